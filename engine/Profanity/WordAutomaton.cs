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
/// put on a letter does not hide a word; a pattern that spells a mark still needs it. An automaton
/// small enough steps through a dense table, one look-up a character. A larger one keeps each
/// state's own transitions packed into one shared array (a double array: a state's transition on a
/// class sits at its base plus the class, and the slot names its owner), so finding a transition is
/// one look-up, and follows failure links where a state has none; beside it, while that fits, each
/// state has a full row over the ASCII classes. The arrays stay small enough to stay in the
/// processor's caches.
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
    // _states[state].Base + class, valid where the slot's owner is that state; failure links for
    // the rest. What a step reads of a state, and of a slot, sits together in one cache line.
    private readonly int[] _rootNext;
    private readonly PackedState[] _states = [];
    private readonly PackedSlot[] _slots = [];
    private readonly int[] _fail;

    // Beside packed transitions: the full rows over the classes of ASCII characters (numbered
    // first) of the first states, which are the shallowest, _asciiRows[state * _asciiClassCount +
    // class], so that Latin text, whose words share many prefixes and so follow long failure
    // chains, mostly steps in one look-up.
    private const int AsciiRowEntries = 1 << 20;
    private readonly int[] _asciiRows = [];
    private readonly int _asciiClassCount;
    private readonly int _asciiRowCount;

    // Pattern endings: the pattern's length, its source mask, and the chain of endings per state.
    private readonly int[] _depth;
    private readonly ulong[] _mask;
    private readonly int[] _firstEnding;
    private readonly int[] _nextEnding;

    /// <param name="patterns">Each pattern in folded scanning form with the mask of its sources.</param>
    /// <param name="denseTableLimit">Most table entries for dense transitions; tests lower it to reach the packed form.</param>
    public WordAutomaton(IReadOnlyDictionary<string, ulong> patterns, long denseTableLimit = DenseTableLimit)
    {
        // Classes are numbered in character order, so that patterns sorted ordinally are sorted by class too.
        var classOfPatternChar = new ushort[char.MaxValue + 1];
        foreach (var pattern in patterns.Keys)
            foreach (char c in pattern)
                classOfPatternChar[c] = 1;
        int classCount = SkippedMark + 1;
        for (int c = 0; c <= char.MaxValue; c++)
            if (classOfPatternChar[c] != 0) classOfPatternChar[c] = checked((ushort)classCount++);
        _classCount = classCount;
        _isMarkClass = new bool[_classCount];
        _isMarkClass[SkippedMark] = true;
        var fold = Characters.FoldTable;
        for (int c = 0; c <= char.MaxValue; c++)
        {
            bool isMark = Characters.IsCombiningMark((char)c);
            if (classOfPatternChar[c] != 0 && isMark) _isMarkClass[classOfPatternChar[c]] = true;
            if (classOfPatternChar[fold[c]] is var id and not 0)
                _classOf[c] = id;
            else if (isMark)
                _classOf[c] = SkippedMark;
        }

        var trie = new Trie(patterns, classOfPatternChar);
        int count = trie.Count;
        _depth = trie.Depth;
        _mask = trie.Mask;
        _rootNext = new int[_classCount];
        for (int i = trie.ChildStart[0]; i < trie.ChildStart[1]; i++)
            _rootNext[trie.EdgeClass[trie.Children[i]]] = trie.Children[i];

        var order = trie.BreadthFirstOrder();
        _fail = new int[count];
        _firstEnding = new int[count];
        _nextEnding = new int[count];
        _firstEnding[0] = -1;
        _nextEnding[0] = -1;
        foreach (int parent in order)
        {
            for (int i = trie.ChildStart[parent]; i < trie.ChildStart[parent + 1]; i++)
            {
                int child = trie.Children[i];
                int fail = parent == 0 ? 0 : FailureTarget(trie, _fail[parent], trie.EdgeClass[child]);
                _fail[child] = fail;
                _nextEnding[child] = _firstEnding[fail];
                _firstEnding[child] = _mask[child] != 0 ? child : _firstEnding[fail];
            }
        }

        if (count <= ushort.MaxValue + 1 && (long)count * _classCount <= denseTableLimit)
            _delta = BuildDenseTable(trie, order, _classCount);
        else
        {
            var (stateBase, slots) = BuildPackedTable(trie);
            _slots = slots;
            _states = new PackedState[count];
            for (int state = 0; state < count; state++)
                _states[state] = new PackedState(stateBase[state], _fail[state], _firstEnding[state]);
            _asciiClassCount = SkippedMark + 1;
            for (int c = 0; c < 0x80; c++)
                if (classOfPatternChar[c] != 0) _asciiClassCount++;
            _asciiRowCount = (int)Math.Min(count, Math.Min(denseTableLimit, AsciiRowEntries) / _asciiClassCount);
            _asciiRows = BuildAsciiRows(trie);
        }

        _isEmpty = patterns.Count == 0;
    }

    public bool UsesDenseTable => _delta is not null;

    public int StateCount => _fail.Length;

    /// <summary>
    /// Marks every match of a pattern from the sources in <paramref name="sourceMask"/>; with
    /// <paramref name="wholeWord"/>, only matches that do not run on into a longer word. Returns
    /// whether a whole-word match was among those marked; without <paramref name="wholeWord"/> that
    /// is asked only when <paramref name="noteWholeWord"/>, and is false otherwise.
    /// </summary>
    public bool Scan(ref ScanText scan, ulong sourceMask, bool wholeWord, bool noteWholeWord = false)
    {
        if (_isEmpty) return false;
        if (scan.HasMarks)
            return ScanSteppingOverMarks(ref scan, sourceMask, wholeWord, noteWholeWord);
        bool sawWholeWord = false;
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
                    sawWholeWord |= MarkEndings(ref scan, text, state, i, [], sourceMask, wholeWord, noteWholeWord && !sawWholeWord);
            }
            return sawWholeWord;
        }

        var rootNext = _rootNext;
        var states = _states;
        var slots = _slots;
        var asciiRows = _asciiRows;
        int asciiClassCount = _asciiClassCount;
        int asciiRowCount = _asciiRowCount;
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
                if (cls < asciiClassCount && state < asciiRowCount)
                {
                    state = asciiRows[state * asciiClassCount + cls];
                    break;
                }
                // Every base plus every class lies inside the packed arrays, so the slot always exists.
                ref readonly var slot = ref slots[states[state].Base + cls];
                if (slot.Owner == state)
                {
                    state = slot.Target;
                    break;
                }
                if (state == 0)
                {
                    state = rootNext[cls];
                    break;
                }
                state = states[state].Fail;
            }
            if (states[state].FirstEnding >= 0)
                sawWholeWord |= MarkEndings(ref scan, text, state, i, [], sourceMask, wholeWord, noteWholeWord && !sawWholeWord);
        }
        return sawWholeWord;
    }

    /// <summary>
    /// The scan of a text that holds combining marks. A mark that does not continue the current
    /// state is stepped over, so a match may hold marks between its characters; where each matched
    /// character sits is kept, to find where a match starts.
    /// </summary>
    private bool ScanSteppingOverMarks(ref ScanText scan, ulong sourceMask, bool wholeWord, bool noteWholeWord)
    {
        bool sawWholeWord = false;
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
                    sawWholeWord |= MarkEndings(ref scan, text, state, i + 1, taken.AsSpan(0, count), sourceMask, wholeWord, noteWholeWord && !sawWholeWord);
            }
            return sawWholeWord;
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
            ref readonly var slot = ref _slots[_states[state].Base + cls];
            if (slot.Owner == state) return slot.Target;
            if (state == 0) return _rootNext[cls];
            // A mark that does not continue this state is stepped over.
            if (_isMarkClass[cls]) return state;
            state = _fail[state];
        }
    }

    /// <summary>
    /// Marks the patterns that end at <paramref name="end"/> in <paramref name="state"/>, and says
    /// whether one of them is a whole word (asked only with <paramref name="wholeWord"/> or
    /// <paramref name="noteWholeWord"/>). Each pattern starts its length in characters before
    /// <paramref name="end"/>, or, when marks were stepped over, at the character that many places
    /// back in <paramref name="taken"/>.
    /// </summary>
    private bool MarkEndings(ref ScanText scan, ReadOnlySpan<char> text, int state, int end, ReadOnlySpan<int> taken, ulong sourceMask, bool wholeWord, bool noteWholeWord)
    {
        bool sawWholeWord = false;
        for (int ending = _firstEnding[state]; ending >= 0; ending = _nextEnding[ending])
        {
            if ((_mask[ending] & sourceMask) == 0) continue;
            int start = taken.IsEmpty ? end - _depth[ending] : taken[^_depth[ending]];
            if (wholeWord || noteWholeWord && !sawWholeWord)
            {
                bool isWholeWord = Characters.IsWordEdge(text, start, end);
                if (wholeWord && !isWholeWord) continue;
                sawWholeWord |= isWholeWord;
            }
            scan.Mark(start, end);
        }
        return sawWholeWord;
    }

    /// <summary>The state reached from <paramref name="state"/>'s failure chain on <paramref name="cls"/>.</summary>
    private int FailureTarget(Trie trie, int state, ushort cls)
    {
        while (true)
        {
            if (state == 0) return _rootNext[cls];
            int next = trie.ChildOn(state, cls);
            if (next > 0) return next;
            state = _fail[state];
        }
    }

    /// <summary>
    /// The rows over the ASCII classes of the first <see cref="_asciiRowCount"/> states. States are
    /// numbered breadth first, so a state's failure state comes before it and has its row already.
    /// </summary>
    private int[] BuildAsciiRows(Trie trie)
    {
        int columns = _asciiClassCount;
        var rows = new int[_asciiRowCount * columns];
        for (int state = 0; state < _asciiRowCount; state++)
        {
            var row = rows.AsSpan(state * columns, columns);
            if (state != 0)
                rows.AsSpan(_fail[state] * columns, columns).CopyTo(row);
            row[SkippedMark] = state;
            for (int i = trie.ChildStart[state]; i < trie.ChildStart[state + 1]; i++)
            {
                int child = trie.Children[i];
                if (trie.EdgeClass[child] < columns) row[trie.EdgeClass[child]] = child;
            }
            row[0] = 0;
        }
        return rows;
    }

    /// <summary>Every state's full row of transitions over the first <paramref name="columns"/> classes.</summary>
    private ushort[] BuildDenseTable(Trie trie, int[] order, int columns)
    {
        var delta = new ushort[trie.Count * columns];
        var markClasses = Enumerable.Range(0, columns).Where(cls => _isMarkClass[cls]).ToArray();
        foreach (int state in order)
        {
            var row = delta.AsSpan(state * columns, columns);
            if (state != 0)
                delta.AsSpan(_fail[state] * columns, columns).CopyTo(row);
            // A mark that does not continue this state is stepped over, whatever the failure state does with it.
            foreach (int cls in markClasses)
                row[cls] = (ushort)state;
            for (int i = trie.ChildStart[state]; i < trie.ChildStart[state + 1]; i++)
            {
                int child = trie.Children[i];
                if (trie.EdgeClass[child] < columns) row[trie.EdgeClass[child]] = (ushort)child;
            }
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
    private (int[] Base, PackedSlot[] Slots) BuildPackedTable(Trie trie)
    {
        int count = trie.Count;
        var childStart = trie.ChildStart;
        var children = trie.Children;
        var edgeClass = trie.EdgeClass;

        // The states with transitions of their own, the longest rows first (a counting sort); the
        // root's come from its full row.
        int longest = 0;
        for (int state = 1; state < count; state++)
            longest = Math.Max(longest, childStart[state + 1] - childStart[state]);
        var startOfLength = new int[longest + 2];
        for (int state = 1; state < count; state++)
            startOfLength[longest - (childStart[state + 1] - childStart[state]) + 1]++;
        for (int i = 1; i < startOfLength.Length; i++)
            startOfLength[i] += startOfLength[i - 1];
        var placing = new int[count - 1];
        for (int state = 1; state < count; state++)
            placing[startOfLength[longest - (childStart[state + 1] - childStart[state])]++] = state;

        var stateBase = new int[count];
        // Rows fill nearly every slot, so this is about the table's final size.
        var slots = new SlotMap(count + count / 8 + _classCount);
        foreach (int state in placing)
        {
            var row = children.AsSpan(childStart[state], childStart[state + 1] - childStart[state]);
            if (row.IsEmpty) break;
            int lowest = edgeClass[row[0]];
            int start = row.Length == 1 ? slots.NextFree(lowest) : slots.NextStart(lowest);
            while (!slots.AllFree(row, edgeClass, start - lowest))
                start = slots.FailedStart(start);
            int at = start - lowest;
            foreach (int child in row)
                slots.Take(at + edgeClass[child], state, child);
            stateBase[state] = at;
        }
        // Room for every base plus every class, so a scan never leaves the arrays.
        return (stateBase, slots.ToArray(stateBase.Max() + _classCount));
    }

    private readonly record struct PackedState(int Base, int Fail, int FirstEnding);

    private readonly record struct PackedSlot(int Owner, int Target);

    /// <summary>
    /// The slots of the packed table while it is built, with a quick way to the next free one and to
    /// the next one still worth trying as the start of a longer row.
    /// </summary>
    private sealed class SlotMap(int capacity)
    {
        // How often a free slot may fail as the start of a longer row before such rows skip it.
        private const int TriesPerStart = 4;

        private int _length;
        private int[] _owner = NewOwners(capacity);
        private int[] _target = new int[capacity];

        // For a slot that is not a free one (or not a start worth trying), a slot at or before the
        // next that is; such a slot points at itself. Paths are shortened as they are walked.
        private int[] _nextFree = Identity(capacity);
        private int[] _nextStart = Identity(capacity);
        private byte[] _failedStarts = new byte[capacity];

        /// <summary>The first free slot at or after <paramref name="slot"/>.</summary>
        public int NextFree(int slot) => Find(_nextFree, slot);

        /// <summary>The first free slot at or after <paramref name="slot"/> that a longer row may start at.</summary>
        public int NextStart(int slot) => Find(_nextStart, slot);

        /// <summary>Notes that a longer row did not fit from <paramref name="slot"/> and gives the next start to try.</summary>
        public int FailedStart(int slot)
        {
            // A start past the table's end always fits, so only slots inside it fail.
            if (++_failedStarts[slot] >= TriesPerStart) _nextStart[slot] = slot + 1;
            return NextStart(slot + 1);
        }

        public bool AllFree(ReadOnlySpan<int> row, ushort[] edgeClass, int at)
        {
            foreach (int child in row)
            {
                int slot = at + edgeClass[child];
                if (slot < _length && _owner[slot] >= 0) return false;
            }
            return true;
        }

        public void Take(int slot, int state, int target)
        {
            if (slot >= _owner.Length) Grow(Math.Max(slot + 1, _owner.Length * 2));
            _length = Math.Max(_length, slot + 1);
            _owner[slot] = state;
            _target[slot] = target;
            _nextFree[slot] = slot + 1;
            _nextStart[slot] = slot + 1;
        }

        public PackedSlot[] ToArray(int minimumLength)
        {
            var slots = new PackedSlot[Math.Max(minimumLength, _length)];
            for (int i = 0; i < slots.Length; i++)
                slots[i] = i < _length ? new PackedSlot(_owner[i], _target[i]) : new PackedSlot(-1, 0);
            return slots;
        }

        private int Find(int[] next, int slot)
        {
            int found = slot;
            while (found < _length && next[found] != found) found = next[found];
            while (slot < _length && next[slot] != slot)
            {
                int following = next[slot];
                next[slot] = found;
                slot = following;
            }
            return found;
        }

        private void Grow(int size)
        {
            int old = _owner.Length;
            Array.Resize(ref _owner, size);
            _owner.AsSpan(old).Fill(-1);
            Array.Resize(ref _target, size);
            Array.Resize(ref _failedStarts, size);
            Array.Resize(ref _nextFree, size);
            Array.Resize(ref _nextStart, size);
            for (int i = old; i < size; i++)
            {
                _nextFree[i] = i;
                _nextStart[i] = i;
            }
        }

        private static int[] NewOwners(int size)
        {
            var owners = new int[size];
            owners.AsSpan().Fill(-1);
            return owners;
        }

        private static int[] Identity(int size)
        {
            var identity = new int[size];
            for (int i = 0; i < size; i++) identity[i] = i;
            return identity;
        }
    }

    /// <summary>
    /// The pattern tree while the automaton is built, made from the patterns in sorted order so
    /// that each new pattern only adds a branch after the prefix it shares with the one before,
    /// and each state's children come out in class order. The children of state s are
    /// <see cref="Children"/>[<see cref="ChildStart"/>[s] .. <see cref="ChildStart"/>[s + 1]].
    /// </summary>
    private sealed class Trie
    {
        public Trie(IReadOnlyDictionary<string, ulong> patterns, ushort[] classOf)
        {
            // The patterns' characters side by side in one buffer, and their order by a key of
            // their first four characters, sorted as numbers; only patterns whose keys tie are
            // compared as text. A large list then sorts without chasing its strings around the heap.
            int n = patterns.Count;
            var offsets = new int[n + 1];
            var masks = new ulong[n];
            int capacity = 1;
            int longest = 0;
            foreach (var pattern in patterns.Keys)
            {
                capacity += pattern.Length;
                longest = Math.Max(longest, pattern.Length);
            }
            var chars = new char[capacity];
            var keys = new ulong[n];
            var sorted = new int[n];
            int next = 0;
            foreach (var (pattern, mask) in patterns)
            {
                pattern.CopyTo(chars.AsSpan(offsets[next]));
                offsets[next + 1] = offsets[next] + pattern.Length;
                masks[next] = mask;
                ulong key = 0;
                for (int i = 0; i < 4; i++)
                    key = key << 16 | (i < pattern.Length ? pattern[i] : 0u);
                keys[next] = key;
                sorted[next] = next;
                next++;
            }
            Array.Sort(keys, sorted);
            var byText = new PatternOrder(chars, offsets);
            for (int run = 0; run < n;)
            {
                int runEnd = run + 1;
                while (runEnd < n && keys[runEnd] == keys[run]) runEnd++;
                if (runEnd - run > 1) Array.Sort(sorted, run, runEnd - run, byText);
                run = runEnd;
            }

            // Each pattern adds a state for each character past the prefix it shares with the one before.
            int count = 1;
            ReadOnlySpan<char> previous = "";
            foreach (int p in sorted)
            {
                var pattern = byText.Text(p);
                count += pattern.Length - pattern.CommonPrefixLength(previous);
                previous = pattern;
            }
            Count = count;
            var parent = new int[count];
            EdgeClass = new ushort[count];
            Depth = new int[count];
            Mask = new ulong[count];
            var path = new int[longest + 1];
            count = 1;
            previous = "";
            foreach (int p in sorted)
            {
                var pattern = byText.Text(p);
                int shared = pattern.CommonPrefixLength(previous);
                int state = path[shared];
                for (int i = shared; i < pattern.Length; i++)
                {
                    parent[count] = state;
                    EdgeClass[count] = classOf[pattern[i]];
                    Depth[count] = i + 1;
                    state = path[i + 1] = count++;
                }
                Mask[state] |= masks[p];
                previous = pattern;
            }

            // States are made in the order of the sorted patterns, so a state's children, listed in
            // the order they were made, are in class order. They are then numbered again breadth
            // first, which keeps that order and puts the shallow states, where a scan spends most
            // of its steps, first.
            (ChildStart, Children) = ChildLists(parent);
            var order = BreadthFirstOrder();
            var number = new int[count];
            for (int i = 0; i < count; i++)
                number[order[i]] = i;
            var renumberedParent = new int[count];
            var edgeClass = new ushort[count];
            var depth = new int[count];
            var stateMask = new ulong[count];
            for (int i = 0; i < count; i++)
            {
                int state = order[i];
                renumberedParent[i] = number[parent[state]];
                edgeClass[i] = EdgeClass[state];
                depth[i] = Depth[state];
                stateMask[i] = Mask[state];
            }
            (EdgeClass, Depth, Mask) = (edgeClass, depth, stateMask);
            (ChildStart, Children) = ChildLists(renumberedParent);
        }

        private static (int[] Start, int[] Children) ChildLists(int[] parent)
        {
            int count = parent.Length;
            var start = new int[count + 1];
            for (int state = 1; state < count; state++)
                start[parent[state] + 1]++;
            for (int state = 0; state < count; state++)
                start[state + 1] += start[state];
            var children = new int[Math.Max(0, count - 1)];
            var filled = start[..count];
            for (int state = 1; state < count; state++)
                children[filled[parent[state]]++] = state;
            return (start, children);
        }

        public int Count { get; }

        public ushort[] EdgeClass { get; private set; }

        /// <summary>Orders patterns, by their index, as their texts sort ordinally.</summary>
        private sealed class PatternOrder(char[] chars, int[] offsets) : IComparer<int>
        {
            public ReadOnlySpan<char> Text(int pattern) => chars.AsSpan(offsets[pattern], offsets[pattern + 1] - offsets[pattern]);

            public int Compare(int x, int y) => Text(x).SequenceCompareTo(Text(y));
        }

        public int[] Depth { get; private set; }

        public ulong[] Mask { get; private set; }

        public int[] ChildStart { get; private set; }

        public int[] Children { get; private set; }

        /// <summary>The child of <paramref name="state"/> on <paramref name="cls"/>, or 0 when it has none.</summary>
        public int ChildOn(int state, ushort cls)
        {
            int low = ChildStart[state], high = ChildStart[state + 1] - 1;
            while (low <= high)
            {
                int middle = (low + high) >>> 1;
                ushort found = EdgeClass[Children[middle]];
                if (found == cls) return Children[middle];
                if (found < cls) low = middle + 1;
                else high = middle - 1;
            }
            return 0;
        }

        public int[] BreadthFirstOrder()
        {
            var order = new int[Count];
            int length = 1;
            for (int i = 0; i < length; i++)
            {
                int state = order[i];
                for (int c = ChildStart[state]; c < ChildStart[state + 1]; c++)
                    order[length++] = Children[c];
            }
            return order;
        }
    }
}
