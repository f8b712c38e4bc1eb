namespace Pellory.Engine.Settings;

/// <summary>
/// Replaces a file whole: the new bytes go to a temporary file beside it, are flushed to disk, and
/// the temporary file is then renamed over the old one, so a crash leaves either the old file or
/// the new one, never half of either. Each write has a temporary file of its own, so two writers
/// of one file (two threads, two processes) never write into each other's; the last rename wins.
/// A write that fails removes its temporary file, so a full disk is not left fuller by it.
/// </summary>
public static class AtomicFile
{
    private const string TemporarySuffix = ".tmp";

    /// <summary>How old a temporary file must be before <see cref="RemoveLeftovers"/> takes it for a crash's leftover.</summary>
    public static readonly TimeSpan LeftoverAge = TimeSpan.FromMinutes(1);

    /// <summary>Runs between writing the temporary file and the rename; tests use it to stand in for a crash.</summary>
    internal static Action<string>? BeforeReplace { get; set; }

    /// <summary>A new temporary name beside <paramref name="path"/>: its name, a random part and ".tmp".</summary>
    public static string TemporaryPath(string path) => $"{path}.{Guid.NewGuid():N}{TemporarySuffix}";

    public static void Write(string path, ReadOnlySpan<byte> contents)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        var temporary = TemporaryPath(path);
        var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        try
        {
            using (stream)
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(path);
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Removes the temporary files of writes of <paramref name="path"/> that a crash cut short: those
    /// last written more than <see cref="LeftoverAge"/> ago. A younger one may belong to a write
    /// of another process that is under way, and stays.
    /// </summary>
    public static void RemoveLeftovers(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (string.IsNullOrEmpty(directory) || !Directory.Exists(directory)) return;
        try
        {
            // File times are the machine's own clock, whatever clock the application runs on.
            var cutOff = DateTime.UtcNow - LeftoverAge;
            foreach (var leftover in Directory.EnumerateFiles(directory, Path.GetFileName(path) + ".*"))
                if (leftover.EndsWith(TemporarySuffix, StringComparison.Ordinal) && File.GetLastWriteTimeUtc(leftover) < cutOff)
                    TryDelete(leftover);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed keeps its leftovers; the next save reports the folder.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The failure that brought us here is the one to report.
        }
    }
}
