using Pellory.Bench.Harness;
using Pellory.Engine.Profanity;
using Vantor.Chat.Feature;

namespace Pellory.Bench.Profanity;

/// <summary>
/// Filtering chat messages as a send on a Korean device does: the whole-word pass, the anywhere
/// pass and the link pass over the generated lists, through the chat's own filter. Subclasses give
/// the baseline that searches the same messages for the same words.
/// </summary>
internal abstract class ProfanityCase(int wordCount) : BenchCase
{
    private DeployedWordLists? _deployed;
    private IReadOnlyList<string> _sources = [];
    private bool _simpleCheck;
    private int _changed;

    protected string[] Words { get; private set; } = [];

    protected string[] Messages { get; private set; } = [];

    protected int WordCount => wordCount;

    /// <summary>How many messages the baseline's last run found a word in.</summary>
    protected int BaselineHits { get; set; }

    public override string Unit => "message";

    public override int OperationsPerRun => ChatTextGenerator.MessageCount;

    public override void Setup()
    {
        var lists = ChatTextGenerator.WordLists(wordCount);
        var domains = ChatTextGenerator.Domains();
        Words = [.. lists.Values.SelectMany(words => words)];
        Messages = ChatTextGenerator.Messages(lists, domains);
        _deployed = new DeployedWordLists(lists, domains);
        // Each case (and each scale) starts as a fresh process does, with its own lists.
        StartFresh();
        BadWordFilter.CreateBadWordFilter();
        BadWordFilter.SetSource(DeviceLanguage.Korean);
        _sources = BadWordFilter.SourceNames;
        _simpleCheck = BadWordFilter.IsSimpleCheck(DeviceLanguage.Korean);
        if (_sources.Count != ChatTextGenerator.Sources.Length)
            throw new InvalidOperationException($"A Korean send filters with {string.Join(", ", _sources)}, not the generated sources.");
    }

    public override void RunSystem()
    {
        var changed = 0;
        foreach (var message in Messages)
            if (!ReferenceEquals(BadWordFilter.ReplaceAll(message, _simpleCheck, _sources), message)) changed++;
        _changed = changed;
    }

    /// <summary>Every message the baseline finds a word in is changed by the filter, which also stars links.</summary>
    public override void Verify()
    {
        if (BaselineHits == 0 || _changed < BaselineHits || _changed > Messages.Length * 9 / 10)
            throw new InvalidOperationException($"The filter changed {_changed} messages; the baseline found words in {BaselineHits}.");
    }

    public override void Dispose()
    {
        StartFresh();
        _deployed?.Dispose();
    }

    private static void StartFresh()
    {
        ProfanityManager.ClearInstance();
        BadWordFilter.Reset();
    }
}
