namespace Pellory.Engine.Profanity;

/// <summary>
/// Every state's full row of transitions, one look-up a character: the form of an automaton
/// small enough for it.
/// </summary>
internal readonly struct DenseTransitions(ushort[] delta, int classCount, int[] firstEnding) : ITransitionTable
{
    public int Next(int state, int cls) => delta[state * classCount + cls];

    public int FirstEnding(int state) => firstEnding[state];
}
