namespace Pellory.Engine.Window;

/// <summary>No X display could be opened for the window; <see cref="Reason"/> says why in a few words.</summary>
public sealed class DisplayUnavailableException(string reason, string message) : InvalidOperationException(message)
{
    /// <summary>What is missing, without advice: "DISPLAY is not set", for instance.</summary>
    public string Reason { get; } = reason;
}
