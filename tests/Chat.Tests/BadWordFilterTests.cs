/*
 * Checks the bad-word filter: how a language picks its word lists, how the word and link passes
 * star a text, and which calls must come before a filtering. BadWordFilter and ProfanityManager
 * hold static state, so the constructor and Dispose both clear it around each test. A test then
 * calls CreateBadWordFilter to make the filters and filters through AsyncFilter, which uses the
 * sources set by SetSource, or through ReplaceAll, which is given its sources and mode directly.
 */
using Pellory.Engine.Profanity;
using Vantor.Chat.Feature;

namespace Vantor.Chat.Tests;

/// <summary>
/// Classes that touch the static filter state join this collection by its name, so they run one
/// after another; in parallel, one test's reset could remove the filters another is using.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BadWordFilterCollection
{
    public const string Name = "Bad-word filter state";
}

/// <summary>Runs against the default word lists shipped beside the engine.</summary>
[Collection(BadWordFilterCollection.Name)]
public sealed class BadWordFilterTests : IDisposable
{
    /// <summary>
    /// The order matches the names SetSource(Korean) produces: the three defaults, then the
    /// language's own list.
    /// </summary>
    private static readonly string[] KoreanSources = ["english", "_global", "_emoji", "korean"];

    public BadWordFilterTests() => StartFresh();

    public void Dispose() => StartFresh();

    /// <summary>
    /// Both halves must be cleared. With a manager left over, the next CreateBadWordFilter would
    /// make no filters and AsyncFilter would throw.
    /// </summary>
    private static void StartFresh()
    {
        ProfanityManager.ClearInstance();
        BadWordFilter.Reset();
    }

    [Theory]
    [InlineData(DeviceLanguage.English, "english,_global,_emoji", false)]
    [InlineData(DeviceLanguage.Korean, "english,_global,_emoji,korean", true)]
    [InlineData(DeviceLanguage.Japanese, "english,_global,_emoji,japanese", true)]
    [InlineData(DeviceLanguage.ChineseTraditional, "english,_global,_emoji,chinese", true)]
    [InlineData(DeviceLanguage.Turkish, "english,_global,_emoji,turkish", false)]
    [InlineData(DeviceLanguage.Unknown, "english,_global,_emoji,unknown", false)]
    public void SetSourceAddsTheLanguageToTheDefaults(DeviceLanguage language, string expected, bool simpleCheck)
    {
        // Korean is set first to prove that the second call replaces the language list. If sources
        // piled up, the English row would still hold "korean".
        BadWordFilter.SetSource(DeviceLanguage.Korean);
        BadWordFilter.SetSource(language);

        Assert.Equal(expected.Split(','), BadWordFilter.SourceNames);
        Assert.Equal(["english", "_global", "_emoji"], BadWordFilter.DefaultSourceNames);
        Assert.Equal(simpleCheck, BadWordFilter.IsSimpleCheck(language));
        Assert.Equal(simpleCheck, BadWordFilter._simpleCheck);
    }

    /// <summary>
    /// Switching the language needs no second CreateBadWordFilter. Under Korean, "바보" is starred
    /// inside "바보야" and "야" stays; under English, only "idiot" is.
    /// </summary>
    [Fact]
    public async Task TheLanguageDecidesWhichListsAndPassesAFilteringUses()
    {
        BadWordFilter.CreateBadWordFilter();
        Assert.Equal("너 바보야 *****", await BadWordFilter.AsyncFilter("너 바보야 idiot"));

        BadWordFilter.SetSource(DeviceLanguage.Korean);
        Assert.Equal("너 **야 *****", await BadWordFilter.AsyncFilter("너 바보야 idiot"));

        BadWordFilter.SetSource(DeviceLanguage.English);
        Assert.Equal("너 바보야 *****", await BadWordFilter.AsyncFilter("너 바보야 idiot"));
    }

    [Fact]
    public async Task AFilteringKeepsTheSourcesItStartedWith()
    {
        BadWordFilter.CreateBadWordFilter();
        BadWordFilter.SetSource(DeviceLanguage.Korean);
        // The task is deliberately not awaited before the switch to English. Reading the sources
        // late would leave "바보야" unstarred.
        var started = BadWordFilter.AsyncFilter("바보야");
        BadWordFilter.SetSource(DeviceLanguage.English);

        Assert.Equal("**야", await started);
    }

    /// <summary>
    /// Numbers 6, 40 and 41 share one Chinese list, so these three values must map to the same
    /// name.
    /// </summary>
    [Theory]
    [InlineData(0, "afrikaans")]
    [InlineData(6, "chinese")]
    [InlineData(10, "english")]
    [InlineData(18, "hungarian")]
    [InlineData(23, "korean")]
    [InlineData(31, "serbocroatian")]
    [InlineData(39, "vietnamese")]
    [InlineData(40, "chinese")]
    [InlineData(41, "chinese")]
    [InlineData(42, "unknown")]
    public void GetSourceNameIsTheLowerCaseNameWithOneChinese(int language, string expected)
    {
        Assert.Equal(expected, BadWordFilter.GetSourceName((DeviceLanguage)language));
    }

    /// <summary>
    /// The numbers -1 and 99 show that an odd cast yields false and does not throw.
    /// </summary>
    [Theory]
    [InlineData(6, true)]
    [InlineData(22, true)]
    [InlineData(23, true)]
    [InlineData(36, true)]
    [InlineData(40, true)]
    [InlineData(41, true)]
    [InlineData(10, false)]
    [InlineData(37, false)]
    [InlineData(42, false)]
    [InlineData(-1, false)]
    [InlineData(99, false)]
    public void OnlyLanguagesWrittenWithoutSpacesUseSimpleCheck(int language, bool expected)
    {
        Assert.Equal(expected, BadWordFilter.IsSimpleCheck((DeviceLanguage)language));
    }

    /// <summary>
    /// With simpleCheck a match may sit inside a word, so "class" loses "ass"; without it only
    /// whole words count. Case and full-width letters are folded before matching. An emoji of two
    /// UTF-16 units becomes one star, and null becomes an empty string.
    /// </summary>
    [Theory]
    [InlineData("first class", false, "first class")]
    [InlineData("first class", true, "first cl***")]
    [InlineData("You're an IDIOT!", false, "You're an *****!")]
    [InlineData("ＷＴＦ ｓｔｆｕ", false, "*** ****")]
    [InlineData("너 바보야", false, "너 바보야")]
    [InlineData("너 바보야", true, "너 **야")]
    [InlineData("멍청이", false, "***")]
    [InlineData("ok 🖕", false, "ok *")]
    [InlineData("see https://pellory.example/x now", false, "see ************************* now")]
    [InlineData("join naver.com", false, "join *********")]
    [InlineData("a clean message", true, "a clean message")]
    [InlineData(null, true, "")]
    [InlineData("", false, "")]
    public void ReplaceAllRunsTheWordPassesThenTheLinkPass(string? text, bool simpleCheck, string expected)
    {
        BadWordFilter.CreateBadWordFilter();
        Assert.Equal(expected, BadWordFilter.ReplaceAll(text, simpleCheck, KoreanSources));
    }

    [Fact]
    public void TheLinkPassSeesTheWordPassesResult()
    {
        BadWordFilter.CreateBadWordFilter();
        // Link first would star the whole "damn.com"; after the word pass no domain is left.
        Assert.Equal("****.com", BadWordFilter.ReplaceAll("damn.com", simpleCheck: false, KoreanSources));
        // No word list matches "pel", so the domain survives to the link pass and its 7 characters
        // are all starred.
        Assert.Equal("*******", BadWordFilter.ReplaceAll("pel.com", simpleCheck: false, KoreanSources));
    }

    [Fact]
    public async Task FilteringBeforeTheFiltersExistFails()
    {
        await Assert.ThrowsAsync<InvalidOperationException>(() => BadWordFilter.AsyncFilter("hello"));
    }

    [Fact]
    public async Task AManagerMadeElsewhereLeavesTheFiltersUnmade()
    {
        // An existing manager makes CreateBadWordFilter return without making filters, so creating
        // the manager directly first blocks filtering until both are cleared.
        ProfanityManager.CreateInstance();
        BadWordFilter.CreateBadWordFilter();

        await Assert.ThrowsAsync<InvalidOperationException>(() => BadWordFilter.AsyncFilter("hello"));
    }

    /// <summary>
    /// The two filters differ in their IsSimpleCheck flag but search the same automaton object, so
    /// the word lists are not held twice.
    /// </summary>
    [Fact]
    public void BothWordPassesShareOneAutomaton()
    {
        BadWordFilter.CreateBadWordFilter();
        var (wholeWords, anywhere) = BadWordFilter.WordFilters;

        Assert.False(wholeWords!.IsSimpleCheck);
        Assert.True(anywhere!.IsSimpleCheck);
        Assert.Same(wholeWords.Automaton, anywhere.Automaton);
    }

    [Fact]
    public async Task ASecondCreateKeepsTheFirstFilters()
    {
        BadWordFilter.CreateBadWordFilter();
        var manager = ProfanityManager.Instance;
        // The repeated call must be harmless: the manager stays the same object and filtering
        // still works.
        BadWordFilter.CreateBadWordFilter();

        Assert.Same(manager, ProfanityManager.Instance);
        Assert.Equal("*****", await BadWordFilter.AsyncFilter("idiot"));
    }
}
