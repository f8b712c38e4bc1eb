/*
 * Each exception goes to the engine log before the file is tried, so an I/O or access failure
 * there costs only the file entry and ends as a warning, not a throw.
 */
using System.Globalization;
using Pellory.Engine.Log;

namespace Pellory.Engine.Platform;

/// <summary>Records caught exceptions: to the engine log and, appended, to a report file. Safe from any thread.</summary>
public sealed class CrashReporter(string reportPath)
{
    /// <summary>
    /// Held across the append, so threads sharing this instance write whole entries one after
    /// another.
    /// </summary>
    private readonly object _gate = new();

    public string ReportPath { get; } = reportPath;

    public void RecordException(Exception exception, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        EngineLog.Exception(exception, context is null ? "Recorded exception: " + exception.Message : $"{context}: {exception.Message}");
        // A null context leaves just the timestamp and a space on the heading line.
        var entry = $"{DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture)} {context}{Environment.NewLine}{exception}{Environment.NewLine}{Environment.NewLine}";
        try
        {
            lock (_gate)
            {
                // Resolving the full path first gives a bare name such as "crash.txt" a folder;
                // CreateDirectory would throw on the empty one.
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(ReportPath))!);
                File.AppendAllText(ReportPath, entry);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The crash report could not be written to {ReportPath}: {e.Message}");
        }
    }
}
