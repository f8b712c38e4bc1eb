namespace Pellory.DevServices;

/// <summary>One request as it arrived: its endpoint, path, body text and headers (names ignore case).</summary>
public sealed record ReceivedRequest(Endpoint Endpoint, string Path, string Body, IReadOnlyDictionary<string, string> Headers)
{
    /// <summary>The header's value, or none when the request did not carry it.</summary>
    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;
}
