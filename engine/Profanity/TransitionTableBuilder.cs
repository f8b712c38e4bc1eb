using System.Numerics;

namespace Pellory.Engine.Profanity;

/// <summary>
/// Builds the transitions of a <see cref="WordAutomaton"/> from its pattern tree: the failure
/// links and pattern endings every form shares, then either the dense table or the packed one.
/// </summary>
internal sealed class TransitionTableBuilder
{
    // Most entries of full rows over the ASCII classes that the packed form keeps beside its slots.
    private const int AsciiRowEntries = 1 << 20;

    private readonly PatternTrie _trie;
    private readonly CharacterClasses _classes;
    private readonly int[] _rootNext;

    public TransitionTableBuilder(PatternTrie trie, CharacterClasses classes)
    {
        _trie = trie;
        _classes = classes;
        _rootNext = new int[classes.Count];
        for (var i = trie.ChildStart[0]; i < trie.ChildStart[1]; i++)
            _rootNext[trie.EdgeClass[trie.Children[i]]] = trie.Children[i];

        // States are numbered breadth first, so a state's parent, and the state its failure link
        // leads to, come before it and have theirs already.
        var count = trie.Count;
        Fail = new int[count];
        FirstEnding = new int[count];
        NextEnding = new int[count];
        FirstEnding[0] = -1;
        NextEnding[0] = -1;
        for (var parent = 0; parent < count; parent++)
        {
            for (var i = trie.ChildStart[parent]; i < trie.ChildStart[parent + 1]; i++)
            {
                var child = trie.Children[i];
                var fail = parent == 0 ? 0 : FailureTarget(Fail[parent], trie.EdgeClass[child]);
                Fail[child] = fail;
                NextEnding[child] = FirstEnding[fail];
                FirstEnding[child] = trie.Mask[child] != 0 ? child : FirstEnding[fail];
            }
        }
    }

    /// <summary>Each state's failure state: the longest proper suffix of its path that is a state too.</summary>
    public int[] Fail { get; }

    /// <summary>The first pattern ending at each state or along its failure links, or -1.</summary>
    public int[] FirstEnding { get; }

    /// <summary>The pattern ending after each one along the failure links, or -1.</summary>
    public int[] NextEnding { get; }

    /// <summary>Whether the dense table fits in <paramref name="tableLimit"/> entries, and its entries in 16 bits.</summary>
    public bool FitsDenseTable(long tableLimit) =>
        _trie.Count <= ushort.MaxValue + 1 && (long)_trie.Count * _classes.Count <= tableLimit;

    public DenseTransitions BuildDense() =>
        new(FullRows<ushort>(_trie.Count, _classes.Count), _classes.Count, FirstEnding);

    /// <param name="tableLimit">Most table entries; the full ASCII rows kept beside the slots stay within it.</param>
    public PackedTransitions BuildPacked(long tableLimit)
    {
        var (stateBase, slots) = PlaceRows();
        var states = new PackedTransitions.State[_trie.Count];
        for (var state = 0; state < states.Length; state++)
            states[state] = new PackedTransitions.State(stateBase[state], Fail[state], FirstEnding[state]);
        var asciiClassCount = _classes.AsciiCount;
        var asciiRowCount = (int)Math.Min(_trie.Count, Math.Min(tableLimit, AsciiRowEntries) / asciiClassCount);
        var asciiRows = FullRows<int>(asciiRowCount, asciiClassCount);
        return new PackedTransitions(_rootNext, states, slots, asciiRows, asciiClassCount, asciiRowCount, _classes.IsMark);
    }

    /// <summary>
    /// The full rows of transitions of the first <paramref name="rowCount"/> states over the first
    /// <paramref name="columns"/> classes. A state's row is its failure state's, which comes before
    /// it, with its own transitions over it.
    /// </summary>
    private T[] FullRows<T>(int rowCount, int columns) where T : unmanaged, IBinaryInteger<T>
    {
        var rows = new T[rowCount * columns];
        var markClasses = Enumerable.Range(0, columns).Where(cls => _classes.IsMark[cls]).ToArray();
        for (var state = 0; state < rowCount; state++)
        {
            var row = rows.AsSpan(state * columns, columns);
            if (state != 0)
                rows.AsSpan(Fail[state] * columns, columns).CopyTo(row);
            // A mark that does not continue this state is stepped over, whatever the failure state does with it.
            foreach (var cls in markClasses)
                row[cls] = T.CreateTruncating(state);
            for (var i = _trie.ChildStart[state]; i < _trie.ChildStart[state + 1]; i++)
            {
                var child = _trie.Children[i];
                if (_trie.EdgeClass[child] < columns) row[_trie.EdgeClass[child]] = T.CreateTruncating(child);
            }
            row[CharacterClasses.None] = T.Zero;
        }
        return rows;
    }

    /// <summary>The state reached from <paramref name="state"/>'s failure chain on <paramref name="cls"/>.</summary>
    private int FailureTarget(int state, ushort cls)
    {
        while (true)
        {
            if (state == 0) return _rootNext[cls];
            var next = _trie.ChildOn(state, cls);
            if (next > 0) return next;
            state = Fail[state];
        }
    }

    /// <summary>
    /// The packed form of the states' own transitions: placed state by state, the largest rows
    /// first, at the lowest base where all their slots are free. A row of one transition takes the
    /// first free slot at or after its class. A longer row tries the free slots in turn for its
    /// lowest class; a slot that has failed as such a start too often is no longer tried by longer
    /// rows (single ones still fill it), so that holes no row fits are not searched again and again
    /// and the build stays near linear in the number of states.
    /// </summary>
    private (int[] Base, PackedTransitions.Slot[] Slots) PlaceRows()
    {
        var count = _trie.Count;
        var childStart = _trie.ChildStart;
        var children = _trie.Children;
        var edgeClass = _trie.EdgeClass;

        // The states with transitions of their own, the longest rows first (a counting sort); the
        // root's come from its full row.
        var longest = 0;
        for (var state = 1; state < count; state++)
            longest = Math.Max(longest, childStart[state + 1] - childStart[state]);
        var startOfLength = new int[longest + 2];
        for (var state = 1; state < count; state++)
            startOfLength[longest - (childStart[state + 1] - childStart[state]) + 1]++;
        for (var i = 1; i < startOfLength.Length; i++)
            startOfLength[i] += startOfLength[i - 1];
        var placing = new int[count - 1];
        for (var state = 1; state < count; state++)
            placing[startOfLength[longest - (childStart[state + 1] - childStart[state])]++] = state;

        var stateBase = new int[count];
        // Rows fill nearly every slot, so this is about the table's final size.
        var slots = new PackedSlotMap(count + count / 8 + _classes.Count);
        foreach (var state in placing)
        {
            var row = children.AsSpan(childStart[state], childStart[state + 1] - childStart[state]);
            if (row.IsEmpty) break;
            int lowest = edgeClass[row[0]];
            var start = row.Length == 1 ? slots.NextFree(lowest) : slots.NextStart(lowest);
            while (!slots.AllFree(row, edgeClass, start - lowest))
                start = slots.FailedStart(start);
            var at = start - lowest;
            foreach (var child in row)
                slots.Take(at + edgeClass[child], state, child);
            stateBase[state] = at;
        }
        // Room for every base plus every class, so a scan never leaves the arrays.
        return (stateBase, slots.ToArray(stateBase.Max() + _classes.Count));
    }
}
