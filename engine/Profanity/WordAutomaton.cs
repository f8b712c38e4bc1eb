namespace Pellory.Engine.Profanity;

/// <summary>
/// An Aho–Corasick automaton over every pattern of every word source, built once and never
/// changed, so any number of threads may scan with it at once. Each pattern ending carries the
/// mask of the sources that list it; a scan reports only endings whose mask meets the requested
/// one. Characters are reduced to classes (every character that folds to the same pattern
/// character shares a class; characters in no pattern share class 0), which also makes the scan
/// case-insensitive without copying the text. Either way a scan takes one transition a character,
/// never walking failure links: an automaton small enough steps through a dense table; a larger
/// one keeps, per state, only the transitions that differ from the root's, packed into one shared
/// array (a double array: a state's transition on a class sits at its base plus the class, and the
/// slot names its owner), and takes the root's transition when the slot belongs to another state.
/// </summary>
internal sealed class WordAutomaton
{
    // Above this many table entries (2 bytes each), or 65,536 states, the transitions stay sparse
    // with failure links.
    private const long DenseTableLimit = 1 << 22;

    private readonly ushort[] _classOf = new ushort[char.MaxValue + 1];
    private readonly int _classCount;
    private readonly bool _isEmpty;

    // Dense transitions: _delta[state * _classCount + class]. Null when the table would be too large.
    private readonly ushort[]? _delta;

    // Packed transitions: the root's full row, and each state's differing transitions at
    // _base[state] + class, valid where _owner holds that state.
    private readonly int[] _rootNext;
    private readonly int[] _base = [];
    private readonly int[] _owner = [];
    private readonly int[] _target = [];
    private readonly int[] _fail;

    // Pattern endings: the pattern's length, its source mask, and the chain of endings per state.
    private readonly int[] _depth;
    private readonly ulong[] _mask;
    private readonly int[] _firstEnding;
    private readonly int[] _nextEnding;

    /// <param name="patterns">Each pattern in folded NFKC form with the mask of its sources.</param>
    /// <param name="denseTableLimit">Most table entries for dense transitions; tests lower it to reach the sparse form.</param>
    public WordAutomaton(IReadOnlyDictionary<string, ulong> patterns, long denseTableLimit = DenseTableLimit)
    {
        var classIds = new Dictionary<char, ushort>();
        foreach (var pattern in patterns.Keys)
            foreach (char c in pattern)
                if (!classIds.ContainsKey(c))
                    classIds.Add(c, checked((ushort)(classIds.Count + 1)));
        _classCount = classIds.Count + 1;
        for (int c = 0; c <= char.MaxValue; c++)
            if (classIds.TryGetValue(Characters.Fold((char)c), out ushort id))
                _classOf[c] = id;

        var trie = new Trie();
        foreach (var (pattern, mask) in patterns)
            trie.Add(pattern, classIds, mask);
        var order = trie.BreadthFirstOrder();
        int count = trie.Count;

        _depth = [.. trie.Depth];
        _mask = [.. trie.Mask];
        _fail = new int[count];
        _firstEnding = new int[count];
        _nextEnding = new int[count];
        _firstEnding[0] = -1;
        _nextEnding[0] = -1;
        foreach (int parent in order)
        {
            foreach (var (cls, child) in trie.Children[parent])
            {
                int fail = parent == 0 ? 0 : FailureTarget(trie, _fail[parent], cls);
                _fail[child] = fail;
                _nextEnding[child] = _firstEnding[fail];
                _firstEnding[child] = _mask[child] != 0 ? child : _firstEnding[fail];
            }
        }

        _rootNext = new int[_classCount];
        foreach (var (cls, child) in trie.Children[0])
            _rootNext[cls] = child;

        if (count <= ushort.MaxValue + 1 && (long)count * _classCount <= denseTableLimit)
            _delta = BuildDenseTable(trie, order);
        else
            (_base, _owner, _target) = BuildPackedTable(trie, order);

        _isEmpty = patterns.Count == 0;
    }

    public bool UsesDenseTable => _delta is not null;

    /// <summary>
    /// Marks every match of a pattern from the sources in <paramref name="sourceMask"/>; with
    /// <paramref name="wholeWord"/>, only matches that do not run on into a longer word.
    /// </summary>
    public void Scan(ref ScanText scan, ulong sourceMask, bool wholeWord)
    {
        if (_isEmpty) return;
        var text = scan.Chars;
        var classOf = _classOf;
        var firstEnding = _firstEnding;
        if (_delta is { } delta)
        {
            int classCount = _classCount;
            for (int i = 0, state = 0; i < text.Length;)
            {
                state = delta[state * classCount + classOf[text[i++]]];
                if (firstEnding[state] >= 0)
                    MarkEndings(ref scan, text, state, i, sourceMask, wholeWord);
            }
            return;
        }

        var rootNext = _rootNext;
        var stateBase = _base;
        var owner = _owner;
        var target = _target;
        for (int i = 0, state = 0; i < text.Length;)
        {
            int cls = classOf[text[i++]];
            // Every base plus every class lies inside the packed arrays, so the slot always exists.
            int slot = stateBase[state] + cls;
            state = owner[slot] == state ? target[slot] : rootNext[cls];
            if (firstEnding[state] >= 0)
                MarkEndings(ref scan, text, state, i, sourceMask, wholeWord);
        }
    }

    /// <summary>Marks the patterns that end at <paramref name="end"/> in <paramref name="state"/>.</summary>
    private void MarkEndings(ref ScanText scan, ReadOnlySpan<char> text, int state, int end, ulong sourceMask, bool wholeWord)
    {
        for (int ending = _firstEnding[state]; ending >= 0; ending = _nextEnding[ending])
        {
            if ((_mask[ending] & sourceMask) == 0) continue;
            int start = end - _depth[ending];
            if (wholeWord && !Characters.IsWordEdge(text, start, end)) continue;
            scan.Mark(start, end);
        }
    }

    /// <summary>The state reached from <paramref name="state"/>'s failure chain on <paramref name="cls"/>.</summary>
    private int FailureTarget(Trie trie, int state, ushort cls)
    {
        while (true)
        {
            if (trie.Children[state].TryGetValue(cls, out int next)) return next;
            if (state == 0) return 0;
            state = _fail[state];
        }
    }

    private ushort[] BuildDenseTable(Trie trie, List<int> order)
    {
        var delta = new ushort[trie.Count * _classCount];
        foreach (int state in order)
        {
            var row = delta.AsSpan(state * _classCount, _classCount);
            if (state != 0)
                delta.AsSpan(_fail[state] * _classCount, _classCount).CopyTo(row);
            foreach (var (cls, child) in trie.Children[state])
                row[cls] = (ushort)child;
            row[0] = 0;
        }
        return delta;
    }

    /// <summary>
    /// The packed form of the full transition table. A state's row differs from the root's only
    /// where the state, or a state on its failure chain, has a child; those transitions are placed,
    /// state by state with the largest rows first, at the lowest base where all their slots are free.
    /// </summary>
    private (int[] Base, int[] Owner, int[] Target) BuildPackedTable(Trie trie, List<int> order)
    {
        int count = trie.Count;
        // The differing transitions of each state, sorted by class: its children over those of its
        // failure target, which is met earlier in breadth-first order.
        var rows = new KeyValuePair<ushort, int>[count][];
        rows[0] = [];
        foreach (int state in order)
        {
            if (state == 0) continue;
            var row = new SortedDictionary<ushort, int>();
            if (_fail[state] != 0)
                foreach (var (cls, next) in rows[_fail[state]])
                    row[cls] = next;
            foreach (var (cls, child) in trie.Children[state])
                row[cls] = child;
            rows[state] = [.. row];
        }

        var stateBase = new int[count];
        var owner = new List<int>();
        var target = new List<int>();
        int firstFree = 0;
        foreach (int state in Enumerable.Range(0, count).Where(s => rows[s].Length > 0).OrderByDescending(s => rows[s].Length))
        {
            var row = rows[state];
            int lowest = row[0].Key;
            int at = Math.Max(0, firstFree - lowest);
            while (!Fits(owner, row, at)) at++;
            foreach (var (cls, next) in row)
            {
                int slot = at + cls;
                while (owner.Count <= slot)
                {
                    owner.Add(-1);
                    target.Add(0);
                }
                owner[slot] = state;
                target[slot] = next;
            }
            stateBase[state] = at;
            while (firstFree < owner.Count && owner[firstFree] >= 0) firstFree++;
        }

        // Room for every base plus every class, so a scan never leaves the arrays.
        int length = stateBase.Max() + _classCount;
        var ownerArray = new int[Math.Max(length, owner.Count)];
        var targetArray = new int[ownerArray.Length];
        ownerArray.AsSpan().Fill(-1);
        owner.CopyTo(ownerArray);
        target.CopyTo(targetArray);
        return (stateBase, ownerArray, targetArray);
    }

    private static bool Fits(List<int> owner, KeyValuePair<ushort, int>[] row, int at)
    {
        foreach (var (cls, _) in row)
        {
            int slot = at + cls;
            if (slot < owner.Count && owner[slot] >= 0) return false;
        }
        return true;
    }

    /// <summary>The pattern tree while the automaton is built.</summary>
    private sealed class Trie
    {
        public readonly List<Dictionary<ushort, int>> Children = [[]];
        public readonly List<int> Depth = [0];
        public readonly List<ulong> Mask = [0];

        public int Count => Children.Count;

        public void Add(string pattern, Dictionary<char, ushort> classIds, ulong mask)
        {
            int state = 0;
            foreach (char c in pattern)
            {
                ushort cls = classIds[c];
                if (!Children[state].TryGetValue(cls, out int next))
                {
                    next = Children.Count;
                    Children.Add([]);
                    Depth.Add(Depth[state] + 1);
                    Mask.Add(0);
                    Children[state].Add(cls, next);
                }
                state = next;
            }
            Mask[state] |= mask;
        }

        public List<int> BreadthFirstOrder()
        {
            var order = new List<int>(Count) { 0 };
            for (int i = 0; i < order.Count; i++)
                order.AddRange(Children[order[i]].Values);
            return order;
        }
    }
}
