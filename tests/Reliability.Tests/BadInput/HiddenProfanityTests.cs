using System.Runtime.ExceptionServices;
using System.Text;
using Vantor.Chat.Feature;

namespace Pellory.Reliability.Tests.BadInput;

/// <summary>
/// Chat text written to slip a listed word past the chat's filter, or to hold it up: invisible
/// characters and marks inside a word, decomposed Korean, ideographic dots in a domain, direction
/// controls that show a run in another order than it is stored in, and messages of nothing but
/// marks or broken surrogate pairs. Runs on the lists shipped beside the engine.
/// </summary>
public sealed class HiddenProfanityTests
{
    private static readonly string[] KoreanSources = ["english", "_global", "_emoji", "korean"];

    public static TheoryData<string, string> Hidden => new()
    {
        { "you i\u200Ddiot", "you *****" },
        { "you i\u200Bdiot", "you *****" },
        { "you i\u200Cdiot", "you *****" },
        { "you i\u2060diot", "you *****" },
        { "you i\u00ADdiot", "you *****" },
        { "you i\uFEFFdiot", "you *****" },
        { "you i\u200Fdiot", "you *****" },
        { "you i\uFE0Fdiot", "you *****" },
        { "you i\u0300diot", "you *****" },
        { "너 바보".Normalize(NormalizationForm.FormD), "너 **".Normalize(NormalizationForm.FormD) },
        { "go evil。com", "go ********" },
        { "go evil．com", "go ********" },
        { "go evil｡com", "go ********" },
        // Shown as "you idiot": the filtered text holds no direction control, so it shows as stored.
        { "you \u202Etoidi\u202C", "you toidi" },
        { "you \u2067ot\u2066idi\u2069\u2069", "you otidi" },
        { "you \u202Didiot\u202C", "you *****" },
        { "שלום לכולם", "שלום לכולם" },
    };

    [Theory]
    [MemberData(nameof(Hidden))]
    public void AHiddenWordIsStarredWithWhatHidItByBothWordPasses(string text, string expected)
    {
        BadWordFilter.CreateBadWordFilter();

        Assert.Equal(expected, BadWordFilter.ReplaceAll(text, simpleCheck: false, KoreanSources));
        Assert.Equal(expected, BadWordFilter.ReplaceAll(text, simpleCheck: true, KoreanSources));
    }

    [Fact]
    public void DecomposedKoreanInsideAWordIsFoundByTheAnywherePass()
    {
        BadWordFilter.CreateBadWordFilter();
        var text = "너 바보야".Normalize(NormalizationForm.FormD);

        Assert.Equal(text, BadWordFilter.ReplaceAll(text, simpleCheck: false, KoreanSources));
        Assert.Equal("너 **야".Normalize(NormalizationForm.FormD), BadWordFilter.ReplaceAll(text, simpleCheck: true, KoreanSources));
    }

    [Fact]
    public void ALetterUnderAHundredThousandMarksIsFilteredInOnePassOverIt()
    {
        BadWordFilter.CreateBadWordFilter();
        var marks = string.Concat(Enumerable.Repeat("\u0300\u0316", 50_000));

        var clean = "a" + marks;
        Assert.Equal(clean, BadWordFilter.ReplaceAll(clean, simpleCheck: true, KoreanSources));
        Assert.Equal("*****", BadWordFilter.ReplaceAll("idiot" + marks, simpleCheck: true, KoreanSources));
    }

    [Fact]
    public void BrokenSurrogatePairsAreKeptWithoutAnExceptionForEach()
    {
        BadWordFilter.CreateBadWordFilter();
        var text = new StringBuilder();
        for (var i = 0; i < 25_000; i++)
            text.Append('\uD83D').Append(i % 2 == 0 ? " " : "\u0301").Append('\uDD95');
        var message = text.Append(" idiot").ToString();
        var thread = Environment.CurrentManagedThreadId;
        var thrown = 0;
        void Count(object? sender, FirstChanceExceptionEventArgs e)
        {
            if (Environment.CurrentManagedThreadId == thread) thrown++;
        }

        AppDomain.CurrentDomain.FirstChanceException += Count;
        string filtered;
        try
        {
            filtered = BadWordFilter.ReplaceAll(message, simpleCheck: true, KoreanSources);
        }
        finally
        {
            AppDomain.CurrentDomain.FirstChanceException -= Count;
        }

        Assert.Equal(0, thrown);
        Assert.Equal(message[..^5] + "*****", filtered);
    }
}
