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

    private protected override void Scan(ref ScanText scan, ulong sourceMask)
    {
        if (sourceMask != 0)
            _automaton.Scan(ref scan, sourceMask, wholeWord: !IsSimpleCheck);
    }
}
