/*
 * Covers the ordinary behaviour of the word and link filters: what matches, which lists count, how
 * matches are starred or wrapped, and what comes back for clean, malformed or null input. A
 * manager built from small lists supplies a whole-word filter, a match-anywhere filter and a link
 * filter, which all tests share as static fields. Many theories run one text through both word
 * filters and give an expected result for each. ReplaceAllThen, which joins two word passes in one
 * call, is checked against the same passes run one after the other.
 */
using Pellory.Engine.Profanity;

namespace Pellory.Engine.Tests.Profanity;

public class ProfanityFilterTests
{
    /// <summary>
    /// The lists also test how entries are read: the fullwidth "ｃｒａｐ" must match plain "crap",
    /// ".co.kr" is written with a leading dot, and "son of a gun" contains spaces.
    /// </summary>
    private static readonly ProfanityManager Manager = new(
        new Dictionary<string, IReadOnlyList<string>>
        {
            ["english"] = ["ass", "damn", "ｃｒａｐ", "son of a gun"],
            ["spanish"] = ["tonto"],
            ["korean"] = ["바보", "멍청이", "ㅅㅂ"],
            ["_emoji"] = ["🖕"],
        },
        new Dictionary<string, IReadOnlyList<string>>
        {
            ["domains"] = ["com", ".co.kr", "org"],
            ["shorteners"] = ["bit.ly"],
        });

    private static readonly WordFilter WholeWords = Manager.CreateWordFilter(simpleCheck: false);
    private static readonly WordFilter Anywhere = Manager.CreateWordFilter(simpleCheck: true);
    private static readonly LinkFilter Links = Manager.CreateLinkFilter();

    [Theory]
    [InlineData("you ass", "you ***", "you ***")]
    [InlineData("first class", "first class", "first cl***")]
    [InlineData("Damn it, DAMN!", "**** it, ****!", "**** it, ****!")]
    [InlineData("damned", "damned", "****ed")]
    [InlineData("ＤａＭｎ it", "**** it", "**** it")]
    [InlineData("ⓓⓐⓜⓝ", "****", "****")]
    [InlineData("what crap", "what ****", "what ****")]
    [InlineData("what ｃｒａｐ", "what ****", "what ****")]
    [InlineData("you SON OF A GUN", "you ************", "you ************")]
    [InlineData("너 바보", "너 **", "너 **")]
    [InlineData("너 바보야", "너 바보야", "너 **야")]
    [InlineData("멍청이바보", "멍청이바보", "*****")]
    [InlineData("ㅅㅂ 진짜", "** 진짜", "** 진짜")]
    [InlineData("hi 🖕🖕 there", "hi ** there", "hi ** there")]
    [InlineData("a🖕b", "a*b", "a*b")]
    [InlineData("assass", "assass", "******")]
    [InlineData("ﷺ damn ﷺ", "ﷺ **** ﷺ", "ﷺ **** ﷺ")]
    [InlineData("e\u0301 damn", "e\u0301 ****", "e\u0301 ****")]
    [InlineData("ㅋㅋ 바보 ㅋㅋ", "ㅋㅋ ** ㅋㅋ", "ㅋㅋ ** ㅋㅋ")]
    [InlineData("오늘 길드 이벤트 같이 해요 여러분 모두 바보 ＤＡＭＮ", "오늘 길드 이벤트 같이 해요 여러분 모두 ** ****", "오늘 길드 이벤트 같이 해요 여러분 모두 ** ****")]
    [InlineData("바보ㅋㅋ damn", "바보ㅋㅋ ****", "**ㅋㅋ ****")]
    [InlineData("a\u0301ss damn", "*** ****", "*** ****")]
    [InlineData("café damn 😀damn", "café **** 😀****", "café **** 😀****")]
    [InlineData("nothing to see", "nothing to see", "nothing to see")]
    [InlineData("", "", "")]
    public void WholeWordAndSimpleCheckMatchAsTheyShould(string text, string wholeWord, string simpleCheck)
    {
        Assert.Equal(wholeWord, WholeWords.ReplaceAll(text, markOnly: false, "", ""));
        Assert.Equal(simpleCheck, Anywhere.ReplaceAll(text, markOnly: false, "", ""));
    }

    /// <summary>
    /// Null means every source, while an empty list means none. A name the manager does not know,
    /// such as "klingon", simply matches nothing.
    /// </summary>
    [Theory]
    [InlineData("tonto damn 바보", null, "***** **** **")]
    [InlineData("tonto damn 바보", "english", "tonto **** 바보")]
    [InlineData("tonto damn 바보", "spanish,korean", "***** damn **")]
    [InlineData("tonto damn 바보", "klingon", "tonto damn 바보")]
    [InlineData("tonto damn 바보", "", "tonto damn 바보")]
    public void OnlyTheRequestedSourcesCount(string text, string? sources, string expected)
    {
        // The null-conditional call keeps null as null, whereas an empty string becomes an empty
        // array; the two cases need different results.
        var names = sources?.Split(',', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(expected, WholeWords.ReplaceAll(text, markOnly: false, "", "", names));
    }

    [Fact]
    public void AListOfSourcesChangedBetweenCallsIsReadAgain()
    {
        string[] names = ["english"];
        Assert.Equal("tonto **** 바보", WholeWords.ReplaceAll("tonto damn 바보", markOnly: false, "", "", names));

        // Changes the same array in place, so a filter that remembered the earlier selection by
        // the array's reference would still answer for English.
        names[0] = "korean";
        Assert.Equal("tonto damn **", WholeWords.ReplaceAll("tonto damn 바보", markOnly: false, "", "", names));
        Assert.Equal("***** damn **", WholeWords.ReplaceAll("tonto damn 바보", markOnly: false, "", "", ["spanish", "korean"]));
    }

    /// <summary>
    /// An address with a scheme needs no listed domain: "example.net" is starred although "net" is
    /// not in the lists. Without a scheme a listed ending is required, with a name before it, so
    /// "hello.world" and a bare ".com" stay. Closing punctuation is left out of the match, as is
    /// "me@" before a mail domain.
    /// </summary>
    [Theory]
    [InlineData("go to naver.com now", "go to ********* now")]
    [InlineData("see https://example.net/a?b=1.", "see *************************.")]
    [InlineData("(http://x.y)", "(**********)")]
    [InlineData("shop.example.co.kr/item now", "*********************** now")]
    [InlineData("ＮＡＶＥＲ．ＣＯＭ", "*********")]
    [InlineData("네이버.com", "*******")]
    [InlineData("mail me@site.org:", "mail me@********:")]
    [InlineData("pi is 3.14, wait...ok", "pi is 3.14, wait...ok")]
    [InlineData("hello.world and .com", "hello.world and .com")]
    [InlineData("ratio 1:2 and a:b", "ratio 1:2 and a:b")]
    [InlineData("bit.ly/abc", "**********")]
    public void LinksAndBareDomainsAreStarred(string text, string expected)
    {
        Assert.Equal(expected, Links.ReplaceAll(text, markOnly: false, "", ""));
    }

    [Fact]
    public void LinkSourcesChooseDomainsButAddressesWithASchemeAlwaysMatch()
    {
        // The last address ends in "b", which neither list has, so only its scheme can make it
        // match. It gives 11 stars under both selections, while the other two take turns.
        const string text = "bit.ly/x naver.com https://a.b";
        Assert.Equal("bit.ly/x ********* ***********", Links.ReplaceAll(text, false, "", "", ["domains"]));
        Assert.Equal("******** naver.com ***********", Links.ReplaceAll(text, false, "", "", ["shorteners"]));
    }

    /// <summary>
    /// The prefix and suffix surround the match whether it is kept or starred. "assign" starts with
    /// a listed word but is not one, so it is not wrapped.
    /// </summary>
    [Theory]
    [InlineData(false, "", "", "oh ****, ***! assign")]
    [InlineData(true, "<", ">", "oh <damn>, <ass>! assign")]
    [InlineData(false, "[", "]", "oh [****], [***]! assign")]
    public void MatchesAreWrappedInPrefixAndSuffix(bool markOnly, string prefix, string suffix, string expected)
    {
        Assert.Equal(expected, WholeWords.ReplaceAll("oh damn, ass! assign", markOnly, prefix, suffix));
    }

    // "{hi}" and "{lo}" stand for a lone high and a lone low surrogate, which theory data cannot carry:
    // the halves an input field leaves when it cuts an emoji or a text is cut at a length in UTF-16 units.
    // "{nc}" is the noncharacter U+FFFE, which the normaliser refuses as well.
    [Theory]
    [InlineData("damn {hi}", "**** {hi}", "**** {hi}")]
    [InlineData("{lo}ｄａｍｎ é", "{lo}**** é", "{lo}**** é")]
    [InlineData("e\u0301 {hi}\u0301 바보야 {lo}", "e\u0301 {hi}\u0301 바보야 {lo}", "e\u0301 {hi}\u0301 **야 {lo}")]
    [InlineData("🖕{hi}🖕{lo}{hi}", "*{hi}*{lo}{hi}", "*{hi}*{lo}{hi}")]
    [InlineData("ｄａｍｎ{nc} 바보{nc}\u0301", "****{nc} **{nc}\u0301", "****{nc} **{nc}\u0301")]
    [InlineData("{hi}\u200B{lo} {hi}\u0301{lo}", "{hi}\u200B{lo} {hi}\u0301{lo}", "{hi}\u200B{lo} {hi}\u0301{lo}")]
    public void TextTheNormaliserRefusesIsKeptAndTheRestFiltered(string text, string wholeWord, string simpleCheck)
    {
        // Applied to the expected text as well as the input, so a kept half is compared exactly.
        // The two halves used here would form the listed 🖕 if joined, so the last row also shows
        // that an invisible character or a mark between them is not skipped to make a match.
        static string Expand(string s) => s.Replace("{hi}", "\ud83d", StringComparison.Ordinal).Replace("{lo}", "\udd95", StringComparison.Ordinal)
            .Replace("{nc}", "\ufffe", StringComparison.Ordinal);

        Assert.Equal(Expand(wholeWord), WholeWords.ReplaceAll(Expand(text), markOnly: false, "", ""));
        Assert.Equal(Expand(simpleCheck), Anywhere.ReplaceAll(Expand(text), markOnly: false, "", ""));
        // None of the rows holds a link, so the link filter must return the whole text, broken
        // halves included.
        Assert.Equal(Expand(text), Links.ReplaceAll(Expand(text), markOnly: false, "", ""));
    }

    [Theory]
    [InlineData("너 바보야 damn", false, "", "")]
    [InlineData("너 바보야 ㅅㅂ진짜", false, "", "")]
    [InlineData("first class", true, "<", ">")]
    [InlineData("damn damned assass", false, "[", "]")]
    [InlineData("damn damned assass", true, "<", ">")]
    [InlineData("e\u0301 바\u200B보야 i\u0301", false, "", "")]
    [InlineData("a clean message", false, "", "")]
    [InlineData("a \u202Eclean\u202C \u2066damn\u2069", true, "<", ">")]
    [InlineData("", false, "", "")]
    public void BothWordPassesFromOneCallGiveWhatTwoCallsInTurnGive(string text, bool markOnly, string prefix, string suffix)
    {
        // Null takes all sources and the empty array none; the two between them select one list
        // and several.
        foreach (var sources in new[] { null, ["english"], ["korean", "spanish"], Array.Empty<string>() })
        {
            // The two separate calls define the right answer, including their side effects on each
            // other. With markOnly and "<", ">", the first pass turns "damn" into "<damn>" and the
            // second finds it again, giving "<<damn>>"; the joined call must do the same. Starred
            // words are not found again, so they are wrapped once.
            var inTurn = Anywhere.ReplaceAll(WholeWords.ReplaceAll(text, markOnly, prefix, suffix, sources), markOnly, prefix, suffix, sources);
            Assert.Equal(inTurn, WholeWords.ReplaceAllThen(Anywhere, text, markOnly, prefix, suffix, sources));
        }
        // Filters of different managers, or in the other order, are simply run in turn.
        var other = new ProfanityManager(new Dictionary<string, IReadOnlyList<string>> { ["english"] = ["ass"] }, new Dictionary<string, IReadOnlyList<string>>());
        var otherAnywhere = other.CreateWordFilter(simpleCheck: true);
        Assert.Equal(otherAnywhere.ReplaceAll(WholeWords.ReplaceAll(text, markOnly, prefix, suffix), markOnly, prefix, suffix),
            WholeWords.ReplaceAllThen(otherAnywhere, text, markOnly, prefix, suffix));
        // Here the match-anywhere pass comes first, so the expected value nests the calls the
        // other way round.
        Assert.Equal(WholeWords.ReplaceAll(Anywhere.ReplaceAll(text, markOnly, prefix, suffix), markOnly, prefix, suffix),
            Anywhere.ReplaceAllThen(WholeWords, text, markOnly, prefix, suffix));
    }

    [Fact]
    public void CleanTextComesBackAsTheSameString()
    {
        // The Korean part makes sure the same instance is returned for text beyond ASCII too.
        const string text = "a perfectly clean message, 깨끗한 메시지";
        Assert.Same(text, WholeWords.ReplaceAll(text, false, "", ""));
        Assert.Same(text, Links.ReplaceAll(text, false, "", ""));
    }

    [Fact]
    public void FiltersReportTheirModeAndSources()
    {
        Assert.False(WholeWords.IsSimpleCheck);
        Assert.True(Anywhere.IsSimpleCheck);
        // Sorted before comparing, so the test does not depend on the order in which sources are
        // reported; ordinal order puts the underscore before lowercase letters.
        Assert.Equal(["_emoji", "english", "korean", "spanish"], WholeWords.SourceNames.Order(StringComparer.Ordinal));
        Assert.Equal(["domains", "shorteners"], Links.SourceNames.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void WorkerThreadsShareOneFilter()
    {
        // The inputs mix clean text, both scripts, a link and a text of over 3,000 characters, so
        // calls of different lengths and outcomes overlap on the same filters.
        string[] inputs = ["damn you", "너 바보야", "ＤＡＭＮ", "fine text", "visit naver.com", new string('x', 3000) + " ass"];
        // Worked out on one thread first, as the reference for the parallel run.
        var expected = inputs.Select(t => Links.ReplaceAll(Anywhere.ReplaceAll(t, false, "", ""), false, "", "")).ToArray();
        var results = new string[2000];

        // Each iteration writes only its own slot, so the results need no lock; only the filters
        // are shared between the workers.
        Parallel.For(0, results.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
            results[i] = Links.ReplaceAll(Anywhere.ReplaceAll(inputs[i % inputs.Length], false, "", ""), false, "", ""));

        for (var i = 0; i < results.Length; i++)
            Assert.Equal(expected[i % inputs.Length], results[i]);
    }

    [Fact]
    public void NullArgumentsAreRefused()
    {
        // The text and the prefix are checked separately, the second with a text that has no
        // match, so a null prefix is refused even when it would not be used.
        Assert.Throws<ArgumentNullException>(() => WholeWords.ReplaceAll(null!, false, "", ""));
        Assert.Throws<ArgumentNullException>(() => WholeWords.ReplaceAll("x", false, null!, ""));
    }
}
