namespace Pellory.Engine.Settings;

/// <summary>
/// Replaces a file whole: the new bytes go to a temporary file beside it, are flushed to disk, and
/// the temporary file is then renamed over the old one, so a crash leaves either the old file or
/// the new one, never half of either.
/// </summary>
public static class AtomicFile
{
    /// <summary>Runs between writing the temporary file and the rename; tests use it to stand in for a crash.</summary>
    internal static Action<string>? BeforeReplace { get; set; }

    public static string TemporaryPath(string path) => path + ".tmp";

    public static void Write(string path, ReadOnlySpan<byte> contents)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        var temporary = TemporaryPath(path);
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(contents);
            stream.Flush(flushToDisk: true);
        }
        BeforeReplace?.Invoke(path);
        File.Move(temporary, path, overwrite: true);
    }
}
