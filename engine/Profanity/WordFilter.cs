namespace Pellory.Engine.Profanity;

/// <summary>
/// Matches the words of the manager's word lists, ignoring case and width or compatibility forms,
/// and looking through invisible characters and combining marks put inside a word.
/// Without simple check a match must be a whole word ("class" does not hit a shorter word inside
/// it); with simple check it may sit anywhere, for languages written without spaces.
/// </summary>
public sealed class WordFilter : ProfanityFilter
{
    private readonly WordAutomaton _automaton;

    internal WordFilter(SourceSet sources, WordAutomaton automaton, bool simpleCheck) : base(sources)
    {
        _automaton = automaton;
        IsSimpleCheck = simpleCheck;
    }

    public bool IsSimpleCheck { get; }

    /// <summary>The automaton this filter matches with; the filters of one manager share it.</summary>
    internal WordAutomaton Automaton => _automaton;

    /// <summary>
    /// What <paramref name="then"/>'s <see cref="ProfanityFilter.ReplaceAll"/> makes of this
    /// filter's result, with the same arguments: the same text as the two calls in turn give. When
    /// this filter matches whole words and <paramref name="then"/> anywhere, over the same lists
    /// (the two word filters of one manager), a text in which no whole word matches, which is most
    /// chat, is scanned once for both: this filter would leave it as it is.
    /// </summary>
    public string ReplaceAllThen(WordFilter then, string text, bool markOnly, string prefix, string suffix, IReadOnlyList<string>? sourceNames = null)
    {
        ArgumentNullException.ThrowIfNull(then);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentNullException.ThrowIfNull(suffix);
        var oneScan = !IsSimpleCheck && then.IsSimpleCheck && ReferenceEquals(_automaton, then._automaton) && ReferenceEquals(Sources, then.Sources);
        if (oneScan && text.Length > 0)
        {
            var sourceMask = Sources.MaskOf(sourceNames);
            var scan = ScanText.Create(text);
            try
            {
                if (sourceMask == 0 || !_automaton.Scan(ref scan, sourceMask, wholeWord: false, noteWholeWord: true))
                    return scan.Apply(markOnly, prefix, suffix);
            }
            finally
            {
                scan.Dispose();
            }
        }
        return then.ReplaceAll(ReplaceAll(text, markOnly, prefix, suffix, sourceNames), markOnly, prefix, suffix, sourceNames);
    }

    private protected override void Scan(ref ScanText scan, ulong sourceMask)
    {
        if (sourceMask != 0)
            _automaton.Scan(ref scan, sourceMask, wholeWord: !IsSimpleCheck);
    }
}
