namespace Vantor.Analytics.Plugin;

/// <summary>
/// A Java object reached through the platform's Java bridge. A platform host that runs on Android
/// provides the objects; on a desktop there is no Java runtime and so none.
/// </summary>
public interface IJavaObject
{
    /// <summary>Calls a Java method; the result is a Java object, a string, a number, or none.</summary>
    object? Call(string method, params object?[] args);
}
