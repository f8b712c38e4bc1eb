using System.Reflection;

namespace Pellory.Engine.Platform;

/// <summary>
/// The running application: its identifier and version, its focus, and the quitting notification.
/// Main thread only.
/// </summary>
public sealed class Application
{
    private readonly Action<bool> _broadcastFocus;

    internal Application(Action<bool> broadcastFocus, IReadOnlyList<string> arguments)
    {
        _broadcastFocus = broadcastFocus;
        Arguments = arguments;
        // The build stamps the application's identity on every assembly; an entry assembly built
        // elsewhere falls back to its own name and version.
        var entry = Assembly.GetEntryAssembly();
        Identifier = Metadata(entry, "ApplicationId") ?? entry?.GetName().Name ?? "Pellory";
        Version = Metadata(entry, "ApplicationVersion")
            ?? entry?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
            ?? entry?.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    /// <summary>The application identifier (package name); settable by the host.</summary>
    public string Identifier { get; set; }

    /// <summary>The application's version text; settable by the host.</summary>
    public string Version { get; set; }

    /// <summary>The command-line arguments the application was started with.</summary>
    public IReadOnlyList<string> Arguments { get; }

    public bool HasFocus { get; private set; } = true;

    public bool IsQuitting { get; private set; }

    /// <summary>Raised once on the main thread when the application is about to quit.</summary>
    public event Action? Quitting;

    /// <summary>Raised on the main thread when the focus changes, after the components were told.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Records a focus change and tells every component (the window calls this; so may a test).</summary>
    public void SetFocus(bool hasFocus)
    {
        if (hasFocus == HasFocus) return;
        HasFocus = hasFocus;
        _broadcastFocus(hasFocus);
        FocusChanged?.Invoke(hasFocus);
    }

    /// <summary>Asks the loop to stop after the current frame; the quitting notification is raised once.</summary>
    public void Quit() => RaiseQuitting();

    private static string? Metadata(Assembly? assembly, string key)
    {
        var value = assembly?.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value;
        return string.IsNullOrEmpty(value) ? null : value;
    }

    internal void RaiseQuitting()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Quitting?.Invoke();
    }
}
