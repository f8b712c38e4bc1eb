namespace Pellory.Engine.Android;

/// <summary>
/// The Android platform's Java side: the running activity and Java classes by name. The engine
/// holds one in <see cref="GameEngine.Android"/>; a host that runs on Android installs its own, and
/// everywhere else <see cref="DesktopAndroidBridge"/> stands in. Handles it returns are released by
/// the caller (<see cref="IDisposable.Dispose"/>) once it is done with them.
/// </summary>
public interface IAndroidBridge
{
    /// <summary>True when a Java runtime stands behind the bridge.</summary>
    bool IsAvailable { get; }

    /// <summary>
    /// The "currentActivity" of the engine's player activity class, or none when there is no
    /// activity (always so without a Java runtime).
    /// </summary>
    IJavaObject? GetCurrentActivity();

    /// <summary>
    /// The Java class of that fully qualified name ("java.lang.Class"). Throws when the class cannot
    /// be reached, with a message that names it.
    /// </summary>
    IJavaClass FindClass(string className);
}
