using System.ComponentModel;

namespace GameData;

/// <summary>
/// The keys of the records being built on the current thread, outermost first. Building a record
/// builds every record it references; a key that is already on the path means a reference cycle.
/// Generated record constructors use it.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class RecordBuildPath
{
    [ThreadStatic] private static ReferencePath<string>? _keys;

    /// <summary>Puts the key on the current thread's path until the returned scope is disposed.</summary>
    /// <exception cref="RecordCycleException">The key is on the path already.</exception>
    public static Scope Enter(string key)
    {
        var keys = _keys ??= new ReferencePath<string>(StringComparer.Ordinal, static key => key);
        keys.Enter(key);
        return new Scope(keys);
    }

    /// <summary>Takes the key that <see cref="Enter"/> put on the path off it again.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly ReferencePath<string> _keys;

        internal Scope(ReferencePath<string> keys) => _keys = keys;

        public void Dispose() => _keys.Leave();
    }
}
