namespace Pellory.DevServices;

/// <summary>The newest records up to a bound, oldest first; adding past the bound forgets the oldest. Safe from any thread.</summary>
internal sealed class BoundedRecords<T>(int capacity)
{
    private readonly Lock _gate = new();
    private readonly Queue<T> _records = new();

    public void Add(T record)
    {
        lock (_gate)
        {
            if (_records.Count == capacity) _records.Dequeue();
            _records.Enqueue(record);
        }
    }

    public T[] ToArray()
    {
        lock (_gate) return [.. _records];
    }

    public T[] Where(Func<T, bool> keep)
    {
        lock (_gate) return [.. _records.Where(keep)];
    }
}
