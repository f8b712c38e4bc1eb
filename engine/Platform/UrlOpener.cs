using System.Diagnostics;
using Pellory.Engine.Log;

namespace Pellory.Engine.Platform;

/// <summary>
/// Opens web links in the user's browser (xdg-open on Linux, the shell elsewhere). Only absolute
/// http and https URLs are opened; they are passed as one argument, never through a shell.
/// </summary>
public sealed class UrlOpener
{
    /// <summary>What actually opens a checked URL; returns false when it could not. Replaceable by tests.</summary>
    public Func<string, bool> Launch { get; set; } = LaunchWithSystem;

    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            EngineLog.Error($"Not opening '{url}': only http and https links are opened.");
            return false;
        }
        EngineLog.Info("Opening URL: " + uri.AbsoluteUri);
        return Launch(uri.AbsoluteUri);
    }

    private static bool LaunchWithSystem(string url)
    {
        try
        {
            ProcessStartInfo start;
            if (OperatingSystem.IsLinux())
            {
                var opener = FindOnPath("xdg-open");
                if (opener is null)
                {
                    EngineLog.Warning("xdg-open was not found; the URL was not opened.");
                    return false;
                }
                start = new ProcessStartInfo(opener) { ArgumentList = { url }, UseShellExecute = false };
            }
            else start = new ProcessStartInfo(url) { UseShellExecute = true };
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            EngineLog.Warning($"The URL could not be opened: {e.Message}");
            return false;
        }
    }

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, program))
            .FirstOrDefault(File.Exists);
}
