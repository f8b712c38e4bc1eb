namespace Pellory.Engine.Profanity;

/// <summary>
/// The pattern tree while the automaton is built, made from the patterns in sorted order so
/// that each new pattern only adds a branch after the prefix it shares with the one before,
/// and each state's children come out in class order. The children of state s are
/// <see cref="Children"/>[<see cref="ChildStart"/>[s] .. <see cref="ChildStart"/>[s + 1]].
/// </summary>
internal sealed class PatternTrie
{
    /// <summary>How many states the tree has; the root is state 0, and states are numbered breadth first.</summary>
    public int Count { get; }

    /// <summary>The class of the character on the edge into each state.</summary>
    public ushort[] EdgeClass { get; private set; }

    /// <summary>How many characters lead from the root to each state.</summary>
    public int[] Depth { get; private set; }

    /// <summary>For each state, the sources of the pattern that ends there; 0 where none does.</summary>
    public ulong[] Mask { get; private set; }

    public int[] ChildStart { get; private set; }

    public int[] Children { get; private set; }

    public PatternTrie(IReadOnlyDictionary<string, ulong> patterns, ushort[] classOf)
    {
        // The patterns' characters side by side in one buffer, and their order by a key of
        // their first four characters, sorted as numbers; only patterns whose keys tie are
        // compared as text. A large list then sorts without chasing its strings around the heap.
        var n = patterns.Count;
        var offsets = new int[n + 1];
        var masks = new ulong[n];
        var capacity = 1;
        var longest = 0;
        foreach (var pattern in patterns.Keys)
        {
            capacity += pattern.Length;
            longest = Math.Max(longest, pattern.Length);
        }
        var chars = new char[capacity];
        var keys = new ulong[n];
        var sorted = new int[n];
        var next = 0;
        foreach (var (pattern, mask) in patterns)
        {
            pattern.CopyTo(chars.AsSpan(offsets[next]));
            offsets[next + 1] = offsets[next] + pattern.Length;
            masks[next] = mask;
            ulong key = 0;
            for (var i = 0; i < 4; i++)
                key = key << 16 | (i < pattern.Length ? pattern[i] : 0u);
            keys[next] = key;
            sorted[next] = next;
            next++;
        }
        Array.Sort(keys, sorted);
        var byText = new PatternOrder(chars, offsets);
        for (var run = 0; run < n;)
        {
            var runEnd = run + 1;
            while (runEnd < n && keys[runEnd] == keys[run]) runEnd++;
            if (runEnd - run > 1) Array.Sort(sorted, run, runEnd - run, byText);
            run = runEnd;
        }

        // Each pattern adds a state for each character past the prefix it shares with the one before.
        var count = 1;
        ReadOnlySpan<char> previous = "";
        foreach (var p in sorted)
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
        foreach (var p in sorted)
        {
            var pattern = byText.Text(p);
            var shared = pattern.CommonPrefixLength(previous);
            var state = path[shared];
            for (var i = shared; i < pattern.Length; i++)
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
        for (var i = 0; i < count; i++)
            number[order[i]] = i;
        var renumberedParent = new int[count];
        var edgeClass = new ushort[count];
        var depth = new int[count];
        var stateMask = new ulong[count];
        for (var i = 0; i < count; i++)
        {
            var state = order[i];
            renumberedParent[i] = number[parent[state]];
            edgeClass[i] = EdgeClass[state];
            depth[i] = Depth[state];
            stateMask[i] = Mask[state];
        }
        (EdgeClass, Depth, Mask) = (edgeClass, depth, stateMask);
        (ChildStart, Children) = ChildLists(renumberedParent);
    }

    /// <summary>The child of <paramref name="state"/> on <paramref name="cls"/>, or 0 when it has none.</summary>
    public int ChildOn(int state, ushort cls)
    {
        int low = ChildStart[state], high = ChildStart[state + 1] - 1;
        while (low <= high)
        {
            var middle = (low + high) >>> 1;
            var found = EdgeClass[Children[middle]];
            if (found == cls) return Children[middle];
            if (found < cls) low = middle + 1;
            else high = middle - 1;
        }
        return 0;
    }

    private static (int[] Start, int[] Children) ChildLists(int[] parent)
    {
        var count = parent.Length;
        var start = new int[count + 1];
        for (var state = 1; state < count; state++)
            start[parent[state] + 1]++;
        for (var state = 0; state < count; state++)
            start[state + 1] += start[state];
        var children = new int[Math.Max(0, count - 1)];
        var filled = start[..count];
        for (var state = 1; state < count; state++)
            children[filled[parent[state]]++] = state;
        return (start, children);
    }

    private int[] BreadthFirstOrder()
    {
        var order = new int[Count];
        var length = 1;
        for (var i = 0; i < length; i++)
        {
            var state = order[i];
            for (var c = ChildStart[state]; c < ChildStart[state + 1]; c++)
                order[length++] = Children[c];
        }
        return order;
    }

    /// <summary>Orders patterns, by their index, as their texts sort ordinally.</summary>
    private sealed class PatternOrder(char[] chars, int[] offsets) : IComparer<int>
    {
        public ReadOnlySpan<char> Text(int pattern) => chars.AsSpan(offsets[pattern], offsets[pattern + 1] - offsets[pattern]);

        public int Compare(int x, int y) => Text(x).SequenceCompareTo(Text(y));
    }
}
