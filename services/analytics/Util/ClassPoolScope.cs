namespace Vantor.Analytics.Util;

/// <summary>
/// Borrows a pooled object for the length of a <c>using</c> block and returns it on dispose, so a
/// report reuses one record per kind instead of allocating one. Main thread only.
/// </summary>
public readonly struct ClassPoolScope<T> : IDisposable where T : class, IPool, new()
{
    private static readonly Stack<T> Stack = new();

    public ClassPoolScope(T value) => Value = value;

    public T Value { get; }

    /// <summary>Objects waiting in the pool.</summary>
    public static int FreeCount => Stack.Count;

    /// <summary>Takes a free object, or makes one when none is free, and refreshes it.</summary>
    public static ClassPoolScope<T> Spawn()
    {
        var value = Stack.TryPop(out var free) ? free : new T();
        value.OnSpawn();
        return new ClassPoolScope<T>(value);
    }

    public void Dispose()
    {
        // A second dispose must not put the object in twice, or two reports would share it.
        if (Value is null || Stack.Contains(Value)) return;
        Stack.Push(Value);
    }
}
