namespace GameData;

/// <summary>
/// The entries on the current path of a walk that follows references, outermost first. A walk
/// that reaches an entry already on its path would go round for ever: entering it again is the
/// <see cref="RecordCycleException"/> with the keys from that entry to the innermost.
/// </summary>
internal sealed class ReferencePath<T>(IEqualityComparer<T> sameEntry, Func<T, string> keyOf)
{
    private readonly List<T> _entries = new(32);

    /// <exception cref="RecordCycleException">The entry is on the path already.</exception>
    public void Enter(T entry)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            if (sameEntry.Equals(_entries[i], entry)) throw new RecordCycleException(Cycle(i, entry));
        }
        _entries.Add(entry);
    }

    /// <summary>Takes the innermost entry off the path.</summary>
    public void Leave() => _entries.RemoveAt(_entries.Count - 1);

    /// <summary>The keys from the entry at <paramref name="start"/> to the innermost, then the key of the entry that closes the cycle.</summary>
    private List<string> Cycle(int start, T entry)
    {
        var cycle = new List<string>(_entries.Count - start + 1);
        for (var i = start; i < _entries.Count; i++) cycle.Add(keyOf(_entries[i]));
        cycle.Add(keyOf(entry));
        return cycle;
    }
}
