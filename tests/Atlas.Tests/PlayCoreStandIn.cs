using Pellory.Engine.Android;

namespace Bundle.Tests;

/// <summary>
/// The Java side of a phone for the asset-pack bridge: the player activity, Play Core's
/// AssetPackManagerFactory and a manager that answers with the given asset locations. Every
/// handle counts its releases.
/// </summary>
public sealed class PlayCoreStandIn : IAndroidBridge
{
    /// <summary>How getInstance answers: with the manager, with a handle whose raw reference is null, or with no object.</summary>
    public enum ManagerAnswer { Manager, NullReference, None }

    public PlayCoreStandIn(Func<string, string, JavaHandle?> locations, ManagerAnswer answer = ManagerAnswer.Manager)
    {
        Manager = new JavaHandle(isNull: answer == ManagerAnswer.NullReference)
            .With("getAssetLocation", args => locations((string)args[0]!, (string)args[1]!));
        Factory = new JavaHandle().With("getInstance", args =>
            answer == ManagerAnswer.None || !ReferenceEquals(args[0], Activity) ? null : Manager);
    }

    public JavaHandle Activity { get; } = new();

    public JavaHandle Factory { get; }

    public JavaHandle Manager { get; }

    public bool IsAvailable => true;

    public IJavaObject GetCurrentActivity() => Activity;

    public IJavaClass FindClass(string className) =>
        className == "com.google.android.play.core.assetpacks.AssetPackManagerFactory" ? Factory : throw new InvalidOperationException("ClassNotFoundException: " + className);

    /// <summary>An asset location as Play Core gives it.</summary>
    public static JavaHandle Location(string path, long offset, long size) =>
        new JavaHandle().With("path", _ => path).With("offset", _ => offset).With("size", _ => size);
}

/// <summary>A Java class or object whose methods answer by the given functions.</summary>
public sealed class JavaHandle(bool isNull = false) : IJavaClass, IJavaObject
{
    private readonly Dictionary<string, Func<object?[], object?>> _methods = [];

    public bool IsNull { get; } = isNull;

    public int Releases { get; private set; }

    public List<(string Method, object?[] Args)> Calls { get; } = [];

    public JavaHandle With(string method, Func<object?[], object?> answer)
    {
        _methods[method] = answer;
        return this;
    }

    public T? Call<T>(string method, params object?[] args)
    {
        Calls.Add((method, args));
        return (T?)_methods[method](args);
    }

    public T? CallStatic<T>(string method, params object?[] args) => Call<T>(method, args);

    public T? GetStatic<T>(string field) => Call<T>(field);

    public void Dispose() => Releases++;
}
