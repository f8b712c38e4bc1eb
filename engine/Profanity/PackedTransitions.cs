namespace Pellory.Engine.Profanity;

/// <summary>
/// The form of a large automaton. Each state's own transitions are packed into one shared array
/// (a double array: a state's transition on a class sits at its base plus the class, and the slot
/// names its owner), so finding a transition is one look-up, and failure links are followed where
/// a state has none. Beside it, the shallowest states, which are numbered first, have full rows
/// over the classes of ASCII characters (numbered first too), so that Latin text, whose words
/// share many prefixes and so follow long failure chains, mostly steps in one look-up. What a step
/// reads of a state, and of a slot, sits together in one cache line.
/// </summary>
internal readonly struct PackedTransitions(
    int[] rootNext, PackedTransitions.State[] states, PackedTransitions.Slot[] slots, int[] asciiRows, int asciiClassCount, int asciiRowCount, bool[] isMarkClass)
    : ITransitionTable
{
    public int Next(int state, int cls)
    {
        // A character in no pattern leads back to the root from anywhere.
        if (cls == 0) return 0;
        while (true)
        {
            if (cls < asciiClassCount && state < asciiRowCount)
                return asciiRows[state * asciiClassCount + cls];
            // Every base plus every class lies inside the packed arrays, so the slot always exists.
            ref readonly var slot = ref slots[states[state].Base + cls];
            if (slot.Owner == state) return slot.Target;
            if (state == 0) return rootNext[cls];
            if (isMarkClass[cls]) return state;
            state = states[state].Fail;
        }
    }

    public int FirstEnding(int state) => states[state].FirstEnding;

    /// <summary>A state: where its own transitions start in the slots, its failure state and its first pattern ending.</summary>
    internal readonly record struct State(int Base, int Fail, int FirstEnding);

    /// <summary>A slot of the packed transitions: the state whose transition it is (-1 for none) and where it leads.</summary>
    internal readonly record struct Slot(int Owner, int Target);
}
