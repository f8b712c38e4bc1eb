using System.Buffers;

namespace Pellory.Engine.Profanity;

/// <summary>
/// An Aho–Corasick automaton over every pattern of every word source, built once and never
/// changed, so any number of threads may scan with it at once. Each pattern ending carries the
/// mask of the sources that list it; a scan reports only endings whose mask meets the requested
/// one. Characters are reduced to classes (every character that folds to the same pattern
/// character shares a class; characters in no pattern share class 0, combining marks in no
/// pattern class 1), which also makes the scan case-insensitive without copying the text.
/// A combining mark that does not continue the pattern being matched is stepped over, so an accent
/// put on a letter does not hide a word; a pattern that spells a mark still needs it. An
/// automaton small enough steps through a dense
/// table, one look-up a character. A larger one keeps each state's own transitions packed into one
/// shared array (a double array: a state's transition on a class sits at its base plus the class,
/// and the slot names its owner), so finding a transition is one look-up, and follows failure links
/// where a state has none; the arrays stay small enough to stay in the processor's caches.
/// </summary>
internal sealed class WordAutomaton
{
    // Above this many table entries (2 bytes each), or 65,536 states, the transitions are packed
    // and followed with failure links.
    private const long DenseTableLimit = 1 << 22;

    // The class of the combining marks that no pattern holds: always stepped over.
    private const ushort SkippedMark = 1;

    private readonly ushort[] _classOf = new ushort[char.MaxValue + 1];
    private readonly int _classCount;
    private readonly bool[] _isMarkClass;
    private readonly bool _isEmpty;

    // Dense transitions: _delta[state * _classCount + class]. Null when the table would be too large.
    private readonly ushort[]? _delta;

    // Packed transitions: the root's full row, and each other state's own transitions at
    // _base[state] + class, valid where _owner holds that state; failure links for the rest.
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
    /// <param name="denseTableLimit">Most table entries for dense transitions; tests lower it to reach the packed form.</param>
    public WordAutomaton(IReadOnlyDictionary<string, ulong> patterns, long denseTableLimit = DenseTableLimit)
    {
        var classIds = new Dictionary<char, ushort>();
        foreach (var pattern in patterns.Keys)
            foreach (char c in pattern)
                if (!classIds.ContainsKey(c))
                    classIds.Add(c, checked((ushort)(classIds.Count + SkippedMark + 1)));
        _classCount = classIds.Count + SkippedMark + 1;
        _isMarkClass = new bool[_classCount];
        _isMarkClass[SkippedMark] = true;
        foreach (var (c, id) in classIds)
            _isMarkClass[id] = Characters.IsCombiningMark(c);
        for (int c = 0; c <= char.MaxValue; c++)
        {
            if (classIds.TryGetValue(Characters.Fold((char)c), out ushort id))
                _classOf[c] = id;
            else if (Characters.IsCombiningMark((char)c))
                _classOf[c] = SkippedMark;
        }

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
            (_base, _owner, _target) = BuildPackedTable(trie);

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
        if (scan.HasMarks)
        {
            ScanSteppingOverMarks(ref scan, sourceMask, wholeWord);
            return;
        }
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
                    MarkEndings(ref scan, text, state, i, [], sourceMask, wholeWord);
            }
            return;
        }

        var rootNext = _rootNext;
        var stateBase = _base;
        var owner = _owner;
        var target = _target;
        var fail = _fail;
        for (int i = 0, state = 0; i < text.Length;)
        {
            int cls = classOf[text[i++]];
            // A character in no pattern leads back to the root from anywhere.
            if (cls == 0)
            {
                state = 0;
                continue;
            }
            while (true)
            {
                // Every base plus every class lies inside the packed arrays, so the slot always exists.
                int slot = stateBase[state] + cls;
                if (owner[slot] == state)
                {
                    state = target[slot];
                    break;
                }
                if (state == 0)
                {
                    state = rootNext[cls];
                    break;
                }
                state = fail[state];
            }
            if (firstEnding[state] >= 0)
                MarkEndings(ref scan, text, state, i, [], sourceMask, wholeWord);
        }
    }

    /// <summary>
    /// The scan of a text that holds combining marks. A mark that does not continue the current
    /// state is stepped over, so a match may hold marks between its characters; where each matched
    /// character sits is kept, to find where a match starts.
    /// </summary>
    private void ScanSteppingOverMarks(ref ScanText scan, ulong sourceMask, bool wholeWord)
    {
        var text = scan.Chars;
        var taken = ArrayPool<int>.Shared.Rent(text.Length);
        try
        {
            int count = 0;
            for (int i = 0, state = 0; i < text.Length; i++)
            {
                int cls = _classOf[text[i]];
                int next = Step(state, cls);
                // A mark class leads back to its own state only when the mark is stepped over.
                if (next == state && _isMarkClass[cls]) continue;
                taken[count++] = i;
                state = next;
                if (_firstEnding[state] >= 0)
                    MarkEndings(ref scan, text, state, i + 1, taken.AsSpan(0, count), sourceMask, wholeWord);
            }
        }
        finally
        {
            ArrayPool<int>.Shared.Return(taken);
        }
    }

    /// <summary>The state after <paramref name="state"/> on a character of class <paramref name="cls"/>.</summary>
    private int Step(int state, int cls)
    {
        if (_delta is { } delta) return delta[state * _classCount + cls];
        if (cls == 0) return 0;
        while (true)
        {
            int slot = _base[state] + cls;
            if (_owner[slot] == state) return _target[slot];
            if (state == 0) return _rootNext[cls];
            // A mark that does not continue this state is stepped over.
            if (_isMarkClass[cls]) return state;
            state = _fail[state];
        }
    }

    /// <summary>
    /// Marks the patterns that end at <paramref name="end"/> in <paramref name="state"/>. Each
    /// pattern starts its length in characters before <paramref name="end"/>, or, when marks were
    /// stepped over, at the character that many places back in <paramref name="taken"/>.
    /// </summary>
    private void MarkEndings(ref ScanText scan, ReadOnlySpan<char> text, int state, int end, ReadOnlySpan<int> taken, ulong sourceMask, bool wholeWord)
    {
        for (int ending = _firstEnding[state]; ending >= 0; ending = _nextEnding[ending])
        {
            if ((_mask[ending] & sourceMask) == 0) continue;
            int start = taken.IsEmpty ? end - _depth[ending] : taken[^_depth[ending]];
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
            // A mark that does not continue this state is stepped over, whatever the failure state does with it.
            for (int cls = SkippedMark; cls < _classCount; cls++)
                if (_isMarkClass[cls]) row[cls] = (ushort)state;
            foreach (var (cls, child) in trie.Children[state])
                row[cls] = (ushort)child;
            row[0] = 0;
        }
        return delta;
    }

    /// <summary>
    /// The packed form of the states' own transitions: placed state by state, the largest rows
    /// first, at the lowest base where all their slots are free. A row of one transition takes the
    /// first free slot at or after its class. A longer row tries the free slots in turn for its
    /// lowest class; a slot that has failed as such a start too often is no longer tried by longer
    /// rows (single ones still fill it), so that holes no row fits are not searched again and again
    /// and the build stays near linear in the number of states.
    /// </summary>
    private (int[] Base, int[] Owner, int[] Target) BuildPackedTable(Trie trie)
    {
        int count = trie.Count;
        // Each state's own transitions, sorted by class; the root's come from its full row.
        var rows = new KeyValuePair<ushort, int>[count][];
        rows[0] = [];
        for (int state = 1; state < count; state++)
        {
            rows[state] = [.. trie.Children[state]];
            Array.Sort(rows[state], static (a, b) => a.Key.CompareTo(b.Key));
        }

        var stateBase = new int[count];
        var slots = new SlotMap();
        var placing = Enumerable.Range(1, count - 1).Where(s => rows[s].Length > 0).ToArray();
        Array.Sort(placing, (a, b) => rows[b].Length.CompareTo(rows[a].Length));
        foreach (int state in placing)
        {
            var row = rows[state];
            int lowest = row[0].Key;
            int start = row.Length == 1 ? slots.NextFree(lowest) : slots.NextStart(lowest);
            while (!slots.AllFree(row, start - lowest))
                start = slots.FailedStart(start);
            int at = start - lowest;
            foreach (var (cls, next) in row)
                slots.Take(at + cls, state, next);
            stateBase[state] = at;
        }
        // Room for every base plus every class, so a scan never leaves the arrays.
        var (owner, target) = slots.ToArrays(stateBase.Max() + _classCount);
        return (stateBase, owner, target);
    }

    /// <summary>
    /// The slots of the packed table while it is built, with a quick way to the next free one and to
    /// the next one still worth trying as the start of a longer row.
    /// </summary>
    private sealed class SlotMap
    {
        // How often a free slot may fail as the start of a longer row before such rows skip it.
        private const int TriesPerStart = 16;

        private readonly List<int> _owner = [];
        private readonly List<int> _target = [];

        // For a slot that is not a free one (or not a start worth trying), a slot at or before the
        // next that is; such a slot points at itself. Paths are shortened as they are walked.
        private readonly List<int> _nextFree = [];
        private readonly List<int> _nextStart = [];
        private readonly List<byte> _failedStarts = [];

        /// <summary>The first free slot at or after <paramref name="slot"/>.</summary>
        public int NextFree(int slot) => Find(_nextFree, slot);

        /// <summary>The first free slot at or after <paramref name="slot"/> that a longer row may start at.</summary>
        public int NextStart(int slot) => Find(_nextStart, slot);

        /// <summary>Notes that a longer row did not fit from <paramref name="slot"/> and gives the next start to try.</summary>
        public int FailedStart(int slot)
        {
            // A start past the end of the table always fits, so only slots inside it fail.
            if (++_failedStarts[slot] >= TriesPerStart) _nextStart[slot] = slot + 1;
            return NextStart(slot + 1);
        }

        public bool AllFree(KeyValuePair<ushort, int>[] row, int at)
        {
            foreach (var (cls, _) in row)
            {
                int slot = at + cls;
                if (slot < _owner.Count && _owner[slot] >= 0) return false;
            }
            return true;
        }

        public void Take(int slot, int state, int target)
        {
            while (_owner.Count <= slot)
            {
                _nextFree.Add(_owner.Count);
                _nextStart.Add(_owner.Count);
                _failedStarts.Add(0);
                _owner.Add(-1);
                _target.Add(0);
            }
            _owner[slot] = state;
            _target[slot] = target;
            _nextFree[slot] = slot + 1;
            _nextStart[slot] = slot + 1;
        }

        public (int[] Owner, int[] Target) ToArrays(int minimumLength)
        {
            var owner = new int[Math.Max(minimumLength, _owner.Count)];
            var target = new int[owner.Length];
            owner.AsSpan().Fill(-1);
            _owner.CopyTo(owner);
            _target.CopyTo(target);
            return (owner, target);
        }

        private static int Find(List<int> next, int slot)
        {
            int found = slot;
            while (found < next.Count && next[found] != found) found = next[found];
            while (slot < next.Count && next[slot] != slot)
            {
                int following = next[slot];
                next[slot] = found;
                slot = following;
            }
            return found;
        }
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
