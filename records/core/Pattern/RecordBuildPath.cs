namespace GameData;

/// <summary>
/// The keys of the records being built on the current thread, outermost first. Loading a record
/// builds every record it references; a key that is already on the path means a reference cycle.
/// </summary>
internal sealed class RecordBuildPath
{
    [ThreadStatic] private static RecordBuildPath? _current;

    private string?[] _keys = new string?[32];
    private int _count;

    /// <summary>
    /// Puts the key on the current thread's path and gives that path, which the caller leaves
    /// once the record is built: the thread's path is looked up once per record.
    /// </summary>
    /// <exception cref="RecordCycleException">The key is on the path already.</exception>
    public static RecordBuildPath Enter(string key)
    {
        var path = _current ??= new RecordBuildPath();
        path.Push(key);
        return path;
    }

    /// <summary>Takes the innermost key off the path.</summary>
    public void Leave() => _keys[--_count] = null;

    private void Push(string key)
    {
        var keys = _keys;
        var count = _count;
        for (var i = 0; i < count; i++)
        {
            // Keys of one family mostly share their start and differ in the last characters
            // (a level, a number): those settle most comparisons before the full one.
            var other = keys[i]!;
            if (other.Length == key.Length && (key.Length == 0 || other[^1] == key[^1]) && string.Equals(other, key, StringComparison.Ordinal))
                throw new RecordCycleException(Cycle(i, key));
        }
        if (count == keys.Length) Array.Resize(ref _keys, count * 2);
        _keys[count] = key;
        _count = count + 1;
    }

    /// <summary>The keys from the one at <paramref name="start"/> to the innermost, then the key that closes the cycle.</summary>
    private List<string> Cycle(int start, string key)
    {
        var cycle = new List<string>(_count - start + 1);
        for (var i = start; i < _count; i++) cycle.Add(_keys[i]!);
        cycle.Add(key);
        return cycle;
    }
}
