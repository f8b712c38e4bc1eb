namespace Pellory.Engine.Android;

/// <summary>
/// A handle to a Java object. A method that returns an object may give none or a handle whose raw
/// reference is null (<see cref="IsNull"/>); callers treat both as no object.
/// </summary>
public interface IJavaObject : IDisposable
{
    /// <summary>True when the handle's raw Java reference is null.</summary>
    bool IsNull { get; }

    /// <summary>
    /// Calls an instance method. Arguments and <typeparamref name="T"/> as for
    /// <see cref="IJavaClass.CallStatic{T}"/>; a Java exception is thrown as an exception carrying its message.
    /// </summary>
    T? Call<T>(string method, params object?[] args);
}
