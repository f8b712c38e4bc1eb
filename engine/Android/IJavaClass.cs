namespace Pellory.Engine.Android;

/// <summary>A handle to a Java class, for its static members.</summary>
public interface IJavaClass : IDisposable
{
    /// <summary>
    /// Calls a static method. Arguments are strings, numbers, booleans or <see cref="IJavaObject"/>s;
    /// <typeparamref name="T"/> is the expected result: string, a number, bool, or <see cref="IJavaObject"/>.
    /// A Java exception is thrown as an exception carrying its message.
    /// </summary>
    T? CallStatic<T>(string method, params object?[] args);

    /// <summary>Reads a static field; <typeparamref name="T"/> as for <see cref="CallStatic{T}"/>.</summary>
    T? GetStatic<T>(string field);
}
