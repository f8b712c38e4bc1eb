/*
 * Loads word and link lists from a folder of text files and checks, through the text the filters
 * give back, which lines and files count. The folder tests write into a temporary directory that
 * is deleted after each test; one test reads the real lists instead. The process-wide manager is
 * static state, so its tests sit in a collection of their own and clear the instance before and
 * after each test.
 */
using System.Text;
using Pellory.Engine.Log;
using Pellory.Engine.Profanity;

namespace Pellory.Engine.Tests.Profanity;

public sealed class ProfanityManagerTests : IDisposable
{
    private readonly string _resources = Directory.CreateTempSubdirectory("pellory-profanity-").FullName;

    public void Dispose() => Directory.Delete(_resources, recursive: true);

    [Fact]
    public void ListsLoadFromTheResourcesFolderSkippingCommentsAndBlankLines()
    {
        var folder = Path.Combine(_resources, "profanity");
        Directory.CreateDirectory(Path.Combine(folder, "links"));
        // A byte-order mark, comments, blank lines, padding and a duplicate must all be harmless.
        File.WriteAllText(Path.Combine(folder, "english.txt"), "# words\n\n  damn  \r\ndamn\n#ass\n", new UTF8Encoding(true));
        File.WriteAllText(Path.Combine(folder, "korean.txt"), "바보\n");
        // Only the .txt files become sources: "ass" stands here and in a commented line of
        // english.txt, and must stay unstarred below.
        File.WriteAllText(Path.Combine(folder, "notes.md"), "ass\n");
        File.WriteAllText(Path.Combine(folder, "links", "domains.txt"), "# suffixes\n.com\n");

        var manager = ProfanityManager.Load(_resources);
        var words = manager.CreateWordFilter(simpleCheck: false);

        // A source is named after its file without the extension; sorting keeps the check free of
        // the order in which the files are read.
        Assert.Equal(["english", "korean"], manager.WordSourceNames.Order(StringComparer.Ordinal));
        Assert.Equal(["domains"], manager.LinkSourceNames);
        // A match gives one star per character, so "damn" turns into four and "바보" into two.
        Assert.Equal("**** ass #ass 너 **", words.ReplaceAll("damn ass #ass 너 바보", false, "", ""));
        // The list holds only the suffix, yet the whole name before it is starred too: "abc.com"
        // makes seven stars.
        Assert.Equal("at ******* now", manager.CreateLinkFilter().ReplaceAll("at abc.com now", false, "", ""));
    }

    [Fact]
    public void AMissingFolderIsLoggedAndFiltersNothing()
    {
        // The sink must be open before the load, as the warning is written during it.
        using var log = new MemoryLogSink(currentFlowOnly: true);
        var manager = ProfanityManager.Load(Path.Combine(_resources, "absent"));

        Assert.Empty(manager.WordSourceNames);
        Assert.Equal("damn naver.com", manager.CreateWordFilter(true).ReplaceAll("damn naver.com", false, "", ""));
        Assert.Equal("damn naver.com", manager.CreateLinkFilter().ReplaceAll("damn naver.com", false, "", ""));
        Assert.True(log.Contains("[Profanity] no word lists in", LogLevel.Warning));
    }

    [Fact]
    public void TheShippedListsAreCopiedBesideTheEngine()
    {
        var manager = ProfanityManager.Load(ProfanityManager.DefaultResourcesFolder);

        Assert.Equal(["_emoji", "_global", "english", "korean"], manager.WordSourceNames.Order(StringComparer.Ordinal));
        Assert.NotEmpty(manager.LinkSourceNames);
        Assert.Equal("you ****", manager.CreateWordFilter(false).ReplaceAll("you damn", false, "", ""));
    }

    [Fact]
    public void MoreThanSixtyFourSourcesOfOneKindAreRefused()
    {
        // The automaton takes a pattern's sources as bits of a ulong, so 64 sources fit and the
        // 65th has no bit. The constructor accepts them; the refusal comes when a filter is made.
        var sources = Enumerable.Range(0, 65).ToDictionary(i => $"s{i}", i => (IReadOnlyList<string>)[$"w{i}"]);
        var manager = new ProfanityManager(sources, new Dictionary<string, IReadOnlyList<string>>());
        Assert.Throws<ArgumentException>(() => manager.CreateWordFilter(false));
    }
}

/// <summary>
/// Parallel running is switched off because another test that makes or clears the static instance
/// meanwhile would upset these.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProfanityInstanceCollection
{
    public const string Name = "Profanity manager instance";
}

[Collection(ProfanityInstanceCollection.Name)]
public sealed class ProfanityInstanceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new object per test, so this runs before each one and Dispose after it.
    /// </summary>
    public ProfanityInstanceTests() => ProfanityManager.ClearInstance();

    public void Dispose() => ProfanityManager.ClearInstance();

    [Fact]
    public void TheProcessWideManagerIsMadeOnce()
    {
        Assert.Null(ProfanityManager.Instance);
        var first = ProfanityManager.CreateInstance();

        Assert.Same(first, ProfanityManager.Instance);
        Assert.Throws<InvalidOperationException>(() => ProfanityManager.CreateInstance());
        // The refused second call must leave the first instance in place.
        Assert.Same(first, ProfanityManager.Instance);
    }
}
