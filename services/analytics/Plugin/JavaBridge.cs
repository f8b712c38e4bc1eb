namespace Vantor.Analytics.Plugin;

/// <summary>
/// The platform's Java bridge. An Android platform host installs one at start; a desktop has no Java
/// runtime, so there is none and every platform reading falls back to its empty value.
/// </summary>
public static class JavaBridge
{
    public static IJavaBridge? Current { get; set; }
}

public interface IJavaBridge
{
    /// <summary>The "currentActivity" of the engine's player class.</summary>
    IJavaObject? CurrentActivity { get; }

    /// <summary>Calls a static Java method by class name.</summary>
    object? CallStatic(string className, string method, params object?[] args);
}
