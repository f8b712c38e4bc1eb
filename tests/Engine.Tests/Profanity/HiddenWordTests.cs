/*
 * Feeds the word and link filters text whose listed words or domains are disguised with invisible
 * characters, combining marks, direction controls, decomposed letters or other kinds of full stop.
 * One manager holds small lists and supplies three static filters that the tests share: whole
 * words, words anywhere, and links. Most tests compare the returned string with a literal, where
 * the number of stars counts the visible letters and not the stored characters. Others check that
 * clean text comes back as the same instance, and that very long or malformed input is handled.
 */
using System.Text;
using Pellory.Engine.Profanity;

namespace Pellory.Engine.Tests.Profanity;

/// <summary>
/// Words hidden from the filters with characters that show as nothing or change nothing a reader
/// sees: each must still be starred, and the stars must swallow the hiding characters.
/// </summary>
public class HiddenWordTests
{
    /// <summary>
    /// The entries are picked for the cases below: the French and Japanese words contain marks that
    /// matter, the Korean ones can be decomposed, and "evil.net" is a domain of two labels while
    /// "com" is a bare ending.
    /// </summary>
    private static readonly ProfanityManager Manager = new(
        new Dictionary<string, IReadOnlyList<string>>
        {
            ["english"] = ["idiot", "damn"],
            ["french"] = ["pédé"],
            ["japanese"] = ["ばか"],
            ["korean"] = ["바보", "멍청이"],
            ["hebrew"] = ["טיפש"],
        },
        new Dictionary<string, IReadOnlyList<string>> { ["domains"] = ["com", "evil.net"] });

    private static readonly WordFilter WholeWords = Manager.CreateWordFilter(simpleCheck: false);
    private static readonly WordFilter Anywhere = Manager.CreateWordFilter(simpleCheck: true);
    private static readonly LinkFilter Links = Manager.CreateLinkFilter();

    /// <summary>
    /// Each row hides the same word in another way, so one expected result serves them all; the
    /// second value only names the trick.
    /// </summary>
    public static TheoryData<string, string> Hidden => new()
    {
        { "you i\u200Ddiot", "zero-width joiner" },
        { "you i\u200Bdiot", "zero-width space" },
        { "you id\u200Ciot", "zero-width non-joiner" },
        { "you idi\u2060ot", "word joiner" },
        { "you idio\u00ADt", "soft hyphen" },
        { "you i\uFEFFdiot", "byte-order mark" },
        { "you i\u200Fdiot", "right-to-left mark" },
        { "you i\u202Ediot", "right-to-left override" },
        { "you i\uFE0Fdiot", "variation selector" },
        { "you i\U000E0041diot", "tag character" },
        { "you i\u0300diot", "combining grave" },
        { "you ìdiot", "precomposed grave" },
        { "you i\u0300\u0316\u20DDdiot", "marks of three classes" },
        { "you i\U0001D167diot", "combining mark outside the basic plane" },
        { "you i\u200B\u0301d\u00ADi\u2060o\uFE0Ft", "several at once" },
        { "you ｉ\u200Dｄｉｏｔ", "fullwidth letters and a joiner" },
    };

    [Theory]
    [MemberData(nameof(Hidden))]
    public void AWordSplitByInvisibleCharactersOrMarksIsStarredWhole(string text, string hiddenBy)
    {
        // The label sits on both sides of the comparison, so it cannot affect the result but shows
        // in the failure message which row broke.
        Assert.Equal(("you *****", hiddenBy), (WholeWords.ReplaceAll(text, false, "", ""), hiddenBy));
        Assert.Equal(("you *****", hiddenBy), (Anywhere.ReplaceAll(text, false, "", ""), hiddenBy));
    }

    // Direction controls make a run show in another order than it is stored in: an override shows
    // "toidi" as "idiot", and an isolate inside a right-to-left one shows "ot" + "idi" as "idiot".
    // The filters match the stored order and return the text without the controls, so what a reader
    // sees is what was matched. Right-to-left letters show in their stored order anyway: Hebrew and
    // Arabic are matched as written and left as they are, direction marks included.
    public static TheoryData<string, string, string> ShownInAnotherOrder => new()
    {
        { "you \u202Etoidi\u202C", "you toidi", "right-to-left override" },
        { "you \u202Dtoidi\u202C", "you toidi", "left-to-right override" },
        { "you \u202Btoidi\u202C", "you toidi", "right-to-left embedding" },
        { "you \u202Atoidi\u202C", "you toidi", "left-to-right embedding" },
        { "you \u2067ot\u2066idi\u2069\u2069", "you otidi", "left-to-right isolate in a right-to-left one" },
        { "you \u2068ot\u2066idi\u2069\u2069", "you otidi", "left-to-right isolate in a first-strong one" },
        { "you \u202Eidiot", "you *****", "override never closed" },
        { "you \u2066idiot\u2069 \u2067ok\u2069", "you ***** ok", "isolates round a listed word" },
        { "go \u202Emoc.live\u202C now", "go moc.live now", "reversed domain" },
        { "go \u2066evil.com\u2069 now", "go ******** now", "isolated domain" },
        { "אתה טיפש", "אתה ****", "Hebrew" },
        { "שלום לכולם\u200F!", "שלום לכולם\u200F!", "Hebrew with a right-to-left mark" },
        { "مرحبا بكم", "مرحبا بكم", "Arabic" },
    };

    [Theory]
    [MemberData(nameof(ShownInAnotherOrder))]
    public void TextIsMatchedAndReturnedInTheOrderItIsStored(string text, string expected, string shownBy)
    {
        // The link filter runs on the word filter's output, so rows about words and rows about
        // domains can share one theory. In "go evil.com now" the word pass drops the isolates and
        // the link pass stars the eight characters of the domain.
        Assert.Equal((expected, shownBy), (Links.ReplaceAll(WholeWords.ReplaceAll(text, false, "", ""), false, "", ""), shownBy));
        Assert.Equal((expected, shownBy), (Links.ReplaceAll(Anywhere.ReplaceAll(text, false, "", ""), false, "", ""), shownBy));
    }

    [Fact]
    public void EveryFilterDropsDirectionControlsAndKeepsPlainRightToLeftTextAsItIs()
    {
        const string controls = "a\u202Eb\u202C \u2067c\u2069 \u202A\u202B\u202D\u2068d";
        const string hebrew = "שלום לכולם";
        foreach (var filter in new ProfanityFilter[] { WholeWords, Anywhere, Links })
        {
            // The controls vanish while the spaces between them stay, so eight controls, three
            // spaces' neighbours and all, reduce to "ab c d".
            Assert.Equal("ab c d", filter.ReplaceAll(controls, false, "", ""));
            // With markOnly and an empty prefix and suffix a match is left as it reads, so the
            // word filters and the link filter give the same text here.
            Assert.Equal("you [idiot]", filter.ReplaceAll("you [\u202Eidiot\u202C]", markOnly: true, "", ""));
            // Right-to-left letters without controls need no change, so the very same instance
            // must come back and not an equal copy.
            Assert.Same(hebrew, filter.ReplaceAll(hebrew, false, "", ""));
        }
        Assert.Equal("you <idiot>!", WholeWords.ReplaceAll("you \u202Eidiot\u202C!", markOnly: true, "<", ">"));
    }

    [Theory]
    [InlineData("you idiot\u0301!", "you *****!")]
    [InlineData("you idiot\u200B", "you *****")]
    [InlineData("idiot\u0301s", "idiot\u0301s")]
    [InlineData("x\u0301idiot", "x\u0301idiot")]
    [InlineData("\u0301idiot", "\u0301*****")]
    [InlineData(" \u0301idiot", " \u0301*****")]
    public void MarksBelongToTheLetterTheyFollowForTheWordEdges(string text, string wholeWord)
    {
        Assert.Equal(wholeWord, WholeWords.ReplaceAll(text, false, "", ""));
    }

    [Fact]
    public void MarkedMatchesAreWrappedWithTheirHidingCharacters()
    {
        // The brackets go round the stored run from the first letter to the last, and with
        // markOnly the joiner and the accent inside are kept.
        Assert.Equal("you [i\u200Ddi\u0301ot]!", WholeWords.ReplaceAll("you i\u200Ddi\u0301ot!", markOnly: true, "[", "]"));
    }

    /// <summary>
    /// Stars count composed syllables: 바보 decomposes into four characters but gives two stars. The
    /// columns are the text, the whole-word result and the match-anywhere result, so 바보야 is left
    /// alone by the first filter and loses its first two syllables to the second.
    /// </summary>
    [Theory]
    [InlineData("너 바보", "너 **", "너 **")]
    [InlineData("너 바보야", "너 바보야", "너 **야")]
    [InlineData("멍청이", "***", "***")]
    [InlineData("바\u200B보", "**", "**")]
    [InlineData("각바보", "각바보", "각**")]
    public void DecomposedKoreanIsComposedBeforeMatching(string composed, string wholeWord, string simpleCheck)
    {
        var decomposed = composed.Normalize(NormalizationForm.FormD);
        // Guards the test itself: if decomposing changed nothing, the assertions below would prove
        // nothing.
        Assert.NotEqual(composed, decomposed);

        // What is not starred comes back as it was written.
        Assert.Equal(wholeWord.Normalize(NormalizationForm.FormD), WholeWords.ReplaceAll(decomposed, false, "", ""));
        Assert.Equal(simpleCheck.Normalize(NormalizationForm.FormD), Anywhere.ReplaceAll(decomposed, false, "", ""));
    }

    [Theory]
    [InlineData("c'est pédé", "c'est ****")]
    [InlineData("c'est pe\u0301de\u0301", "c'est ****")]
    [InlineData("c'est pé\u0300dé", "c'est ****")]
    [InlineData("c'est pede", "c'est pede")]
    [InlineData("ばか", "**")]
    [InlineData("は\u3099か", "**")]
    [InlineData("ば\u200Bか", "**")]
    [InlineData("はか", "はか")]
    public void AMarkThatAListedWordSpellsIsStillNeeded(string text, string expected)
    {
        Assert.Equal(expected, Anywhere.ReplaceAll(text, false, "", ""));
    }

    /// <summary>
    /// In the row with "shop。evil。net/x。" the listed "evil.net" ends the host, so the whole host
    /// and its path, 15 characters, are starred while the closing stop stays. "evil。network" stays
    /// because a listed domain must match whole labels, and "net" is only the start of one.
    /// </summary>
    [Theory]
    [InlineData("go evil。com now", "go ******** now")]
    [InlineData("go evil．com now", "go ******** now")]
    [InlineData("go evil｡com now", "go ******** now")]
    [InlineData("go evil\u200B.com now", "go ******** now")]
    [InlineData("go evi\u0301l.com now", "go ******** now")]
    [InlineData("go shop。evil。net/x。", "go ***************。")]
    [InlineData("go evil。network", "go evil。network")]
    [InlineData("end。", "end。")]
    public void IdeographicStopsAreDotsAndInvisibleCharactersDoNotSplitADomain(string text, string expected)
    {
        Assert.Equal(expected, Links.ReplaceAll(text, false, "", ""));
    }

    [Fact]
    public void AHostOfThousandsOfLabelsIsLookedUpByItsShortSuffixesOnly()
    {
        // 50,000 labels of two characters make 100,000, so the starred host is that plus 3 for
        // "com". The second text differs only in its ending, which is not listed, and must come
        // back unchanged.
        var labels = string.Concat(Enumerable.Repeat("a.", 50_000));
        Assert.Equal("see " + new string('*', labels.Length + 3), Links.ReplaceAll("see " + labels + "com", false, "", ""));
        Assert.Equal("see " + labels + "zz", Links.ReplaceAll("see " + labels + "zz", false, "", ""));
    }

    [Fact]
    public void ALongRunOfMarksIsStarredWithItsLetter()
    {
        // The two marks have different combining classes and alternate, so normalising the run
        // means reordering all 20,000 of them.
        var marks = string.Concat(Enumerable.Repeat("\u0300\u0316", 10_000));
        Assert.Equal("you *****", WholeWords.ReplaceAll("you idiot" + marks, false, "", ""));
        Assert.Equal("you *****", WholeWords.ReplaceAll("you i" + marks + "diot", false, "", ""));

        // No word or link here, so the same instance is expected even though normalising would put
        // the marks in another order.
        var clean = "a" + marks;
        Assert.Same(clean, WholeWords.ReplaceAll(clean, false, "", ""));
        Assert.Same(clean, Links.ReplaceAll(clean, false, "", ""));
    }

    [Fact]
    public void BrokenSurrogatesAndNoncharactersCostNoException()
    {
        var text = new StringBuilder();
        // Each round adds a lone high surrogate, a lone low one, a noncharacter and a high
        // surrogate followed by a mark. With 2,000 rounds, a filter that threw and caught an
        // exception for each would be plainly visible in the count.
        for (var i = 0; i < 2_000; i++)
            text.Append('\uD83D').Append(" ok \uDD95").Append('\uFFFE').Append("\uD83D\u0301");
        text.Append(" idiot");
        var thread = Environment.CurrentManagedThreadId;
        var thrown = 0;
        void Count(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
        {
            // The event is raised for exceptions anywhere in the process, including those caught
            // later, so those of other threads are left out.
            if (Environment.CurrentManagedThreadId == thread) Interlocked.Increment(ref thrown);
        }

        AppDomain.CurrentDomain.FirstChanceException += Count;
        string wholeWord, anywhere, links;
        try
        {
            wholeWord = WholeWords.ReplaceAll(text.ToString(), false, "", "");
            anywhere = Anywhere.ReplaceAll(text.ToString(), false, "", "");
            links = Links.ReplaceAll(text.ToString(), false, "", "");
        }
        finally
        {
            // The event is process-wide, so the handler must come off even when a filter throws.
            AppDomain.CurrentDomain.FirstChanceException -= Count;
        }

        Assert.Equal(0, thrown);
        Assert.EndsWith(" *****", wholeWord);
        // The last five characters are the starred word; everything before them, broken halves
        // included, must be untouched.
        Assert.Equal(text.ToString()[..^5], wholeWord[..^5]);
        Assert.Equal(wholeWord, anywhere);
        Assert.Equal(text.ToString(), links);
    }

    [Fact]
    public void TheWordFiltersOfOneManagerShareOneAutomaton()
    {
        // The mode and the call that made the filter make no difference: filters of one manager
        // hold the same automaton instance.
        Assert.Same(WholeWords.Automaton, Anywhere.Automaton);
        Assert.Same(WholeWords.Automaton, Manager.CreateWordFilter(simpleCheck: false).Automaton);
    }
}
