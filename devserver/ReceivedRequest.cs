namespace Pellory.DevServices;

/// <summary>One request as it arrived: its endpoint, path, body text and headers (names ignore case).</summary>
public sealed record ReceivedRequest(Endpoint Endpoint, string Path, string Body, IReadOnlyDictionary<string, string> Headers)
{
    /// <summary>The header's value, or none when the request did not carry it.</summary>
    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;

    /// <summary>What the record takes in memory, its texts counted, for the byte bound of the records kept.</summary>
    internal long Bytes() => RecordBytes.Of(Path) + RecordBytes.Of(Body) + Headers.Sum(h => RecordBytes.Of(h.Key) + RecordBytes.Of(h.Value));
}
