namespace Pellory.Engine.Bundles;

internal static class ContainedPath
{
    /// <summary>
    /// The full path of <paramref name="relative"/> under <paramref name="root"/>, or none when it is
    /// rooted or climbs out of the root: names that come from files never reach elsewhere.
    /// </summary>
    public static string? Resolve(string root, string relative)
    {
        if (relative.Length == 0 || Path.IsPathRooted(relative)) return null;
        var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Join(fullRoot, relative));
        return full.StartsWith(fullRoot, StringComparison.Ordinal) ? full : null;
    }
}
