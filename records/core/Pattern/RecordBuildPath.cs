namespace GameData;

/// <summary>
/// The keys of the records being built on the current thread, outermost first. Loading a record
/// builds every record it references; a key that is already on the path means a reference cycle.
/// </summary>
internal static class RecordBuildPath
{
    [ThreadStatic] private static List<string>? _path;

    public static void Enter(string key)
    {
        var path = _path ??= new List<string>(32);
        for (var i = 0; i < path.Count; i++)
        {
            if (string.Equals(path[i], key, StringComparison.Ordinal))
            {
                var cycle = path.GetRange(i, path.Count - i);
                cycle.Add(key);
                throw new RecordCycleException(cycle);
            }
        }
        path.Add(key);
    }

    public static void Leave()
    {
        var path = _path!;
        path.RemoveAt(path.Count - 1);
    }
}
