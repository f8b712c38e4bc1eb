namespace Pellory.DevServices;

/// <summary>
/// The newest records up to a count and a number of bytes, oldest first; adding past either bound forgets the oldest,
/// and a record larger than the whole byte bound is not kept at all. Safe from any thread.
/// </summary>
internal sealed class BoundedRecords<T>(int capacity, long maxBytes, Func<T, long> bytesOf)
{
    private readonly Lock _gate = new();
    private readonly Queue<(T Record, long Bytes)> _records = new();
    private long _bytes;

    public void Add(T record)
    {
        var bytes = bytesOf(record);
        // Checked first: queued, it would push every other record out before leaving itself.
        if (bytes > maxBytes) return;
        lock (_gate)
        {
            _records.Enqueue((record, bytes));
            _bytes += bytes;
            while (_records.Count > capacity || _bytes > maxBytes) _bytes -= _records.Dequeue().Bytes;
        }
    }

    public T[] ToArray()
    {
        lock (_gate) return [.. _records.Select(r => r.Record)];
    }

    public T[] Where(Func<T, bool> keep)
    {
        lock (_gate) return [.. _records.Select(r => r.Record).Where(keep)];
    }
}

/// <summary>How the records count their size.</summary>
internal static class RecordBytes
{
    /// <summary>What a text takes in memory: two bytes a UTF-16 unit.</summary>
    public static long Of(string text) => 2L * text.Length;
}
