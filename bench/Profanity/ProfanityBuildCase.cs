using System.Buffers;
using Pellory.Bench.Harness;
using Pellory.Engine.Profanity;

namespace Pellory.Bench.Profanity;

/// <summary>
/// Making the chat's filters from word lists already in memory, as the chat does at start-up once
/// the list files are read: the manager, the link filter and both word filters.
/// </summary>
internal sealed class ProfanityBuildCase(int wordCount) : BenchCase
{
    private Dictionary<string, IReadOnlyList<string>> _wordLists = [];
    private Dictionary<string, IReadOnlyList<string>> _linkLists = [];
    private string[] _words = [];
    private string _sample = "";
    private string _systemResult = "";
    private bool _baselineFound;

    public override string Name => CaseGroup.ScaledName("profanity.build", wordCount);

    public override double Goal => 3;

    public override string Unit => "build";

    public override int OperationsPerRun => 1;

    public override void Setup()
    {
        var lists = ChatTextGenerator.WordLists(wordCount);
        _wordLists = lists.ToDictionary(pair => pair.Key, pair => (IReadOnlyList<string>)pair.Value, StringComparer.Ordinal);
        _linkLists = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal) { ["domains"] = ChatTextGenerator.Domains() };
        _words = [.. lists.Values.SelectMany(words => words)];
        _sample = $"hey {_words[^1]} and {_words[_words.Length / 2].ToUpperInvariant()}";
    }

    public override void RunSystem()
    {
        var manager = new ProfanityManager(_wordLists, _linkLists);
        var links = manager.CreateLinkFilter();
        var anywhere = manager.CreateWordFilter(simpleCheck: true);
        var wholeWords = manager.CreateWordFilter(simpleCheck: false);
        _systemResult = links.ReplaceAll(anywhere.ReplaceAll(wholeWords.ReplaceAll(_sample, false, "", ""), false, "", ""), false, "", "");
    }

    // The runtime's own structure for finding any of many strings, ignoring case, is what a
    // hand-written filter would build over the same words; building it is the least a start-up does.
    public override void RunBaseline() =>
        _baselineFound = SearchValues.Create(_words, StringComparison.OrdinalIgnoreCase) is var words && _sample.AsSpan().ContainsAny(words);

    public override void Verify()
    {
        if (!_baselineFound || _systemResult.Contains(_words[^1], StringComparison.OrdinalIgnoreCase))
            throw new InvalidOperationException($"The built filter left \"{_systemResult}\"; the baseline found a word: {_baselineFound}.");
    }
}
