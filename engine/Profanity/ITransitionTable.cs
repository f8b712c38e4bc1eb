namespace Pellory.Engine.Profanity;

/// <summary>
/// The transitions of a <see cref="WordAutomaton"/> in one of its table forms. The forms are
/// structs, so a scan written once over this interface is compiled for each form with its step
/// inlined.
/// </summary>
internal interface ITransitionTable
{
    /// <summary>
    /// The state after <paramref name="state"/> on a character of class <paramref name="cls"/>: the
    /// root for a character in no pattern, <paramref name="state"/> itself for a combining mark that
    /// does not continue it (the mark is stepped over), and otherwise the transition of the state
    /// or of the first state along its failure links that has one.
    /// </summary>
    int Next(int state, int cls);

    /// <summary>The first pattern ending at <paramref name="state"/> or along its failure links, or -1.</summary>
    int FirstEnding(int state);
}
