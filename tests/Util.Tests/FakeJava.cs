using Pellory.Engine.Android;

namespace Corvane.Util.Tests;

/// <summary>
/// A scripted Java side: classes and objects answer the methods a test gives them, and every handle
/// counts its releases so a test can see that none is left held.
/// </summary>
public sealed class FakeJavaBridge : IAndroidBridge
{
    public Dictionary<string, FakeJava> Classes { get; } = [];

    public FakeJava Activity { get; } = new();

    public bool IsAvailable => true;

    public IJavaObject GetCurrentActivity() => Activity;

    public IJavaClass FindClass(string className) =>
        Classes.TryGetValue(className, out var found) ? found : throw new InvalidOperationException("ClassNotFoundException: " + className);

    /// <summary>Every handle the bridge gave out, each of which the caller must have released.</summary>
    public IEnumerable<FakeJava> Handles => Classes.Values.Append(Activity);
}

/// <summary>A Java class or object whose methods are functions of their arguments.</summary>
public sealed class FakeJava : IJavaClass, IJavaObject
{
    public Dictionary<string, Func<object?[], object?>> Methods { get; } = [];

    public bool IsNull { get; init; }

    public int Releases { get; private set; }

    public FakeJava With(string method, Func<object?[], object?> answer)
    {
        Methods[method] = answer;
        return this;
    }

    public T? Call<T>(string method, params object?[] args) => (T?)Methods[method](args);

    public T? CallStatic<T>(string method, params object?[] args) => Call<T>(method, args);

    public T? GetStatic<T>(string field) => Call<T>(field);

    public void Dispose() => Releases++;
}
