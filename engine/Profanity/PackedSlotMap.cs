namespace Pellory.Engine.Profanity;

/// <summary>
/// The slots of the packed table while it is built, with a quick way to the next free one and to
/// the next one still worth trying as the start of a longer row.
/// </summary>
internal sealed class PackedSlotMap(int capacity)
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
        foreach (var child in row)
        {
            var slot = at + edgeClass[child];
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

    public PackedTransitions.Slot[] ToArray(int minimumLength)
    {
        var slots = new PackedTransitions.Slot[Math.Max(minimumLength, _length)];
        for (var i = 0; i < slots.Length; i++)
            slots[i] = i < _length ? new PackedTransitions.Slot(_owner[i], _target[i]) : new PackedTransitions.Slot(-1, 0);
        return slots;
    }

    private int Find(int[] next, int slot)
    {
        var found = slot;
        while (found < _length && next[found] != found) found = next[found];
        while (slot < _length && next[slot] != slot)
        {
            var following = next[slot];
            next[slot] = found;
            slot = following;
        }
        return found;
    }

    private void Grow(int size)
    {
        var old = _owner.Length;
        Array.Resize(ref _owner, size);
        _owner.AsSpan(old).Fill(-1);
        Array.Resize(ref _target, size);
        Array.Resize(ref _failedStarts, size);
        Array.Resize(ref _nextFree, size);
        Array.Resize(ref _nextStart, size);
        for (var i = old; i < size; i++)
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
        for (var i = 0; i < size; i++) identity[i] = i;
        return identity;
    }
}
