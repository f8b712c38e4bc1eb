using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pellory.DevServices.Analytics;

/// <summary>
/// What the analytics endpoints received, the newest of each kind within <see cref="DevServerOptions.MaxReceivedRecords"/>
/// and <see cref="DevServerOptions.MaxReceivedRecordBytes"/>, and the settings reply "/spec.php" gives.
/// </summary>
public sealed class AnalyticsState
{
    /// <summary>The client's own defaults: a post per second or per 10 events, 2 tries, enabled.</summary>
    public const string DefaultSpecReply = "{\"delay\":1,\"buffer\":10,\"try\":2,\"enabled\":1}";

    private readonly Lock _gate = new();
    private readonly StateSignal _changed = new();
    private readonly BoundedRecords<JsonElement> _events;
    private readonly BoundedRecords<string> _posts;
    private readonly BoundedRecords<string> _specRequests;
    private string _specReply = DefaultSpecReply;

    internal AnalyticsState(DevServerOptions options)
    {
        _events = new BoundedRecords<JsonElement>(options.MaxReceivedRecords, options.MaxReceivedRecordBytes, e => RecordBytes.Of(e.GetRawText()));
        _posts = new BoundedRecords<string>(options.MaxReceivedRecords, options.MaxReceivedRecordBytes, RecordBytes.Of);
        _specRequests = new BoundedRecords<string>(options.MaxReceivedRecords, options.MaxReceivedRecordBytes, RecordBytes.Of);
    }

    /// <summary>The event objects accepted by "/index.php", in arrival order (an array post adds each of its events).</summary>
    public IReadOnlyList<JsonElement> Events => _events.ToArray();

    /// <summary>The body of each post "/index.php" accepted, as received.</summary>
    public IReadOnlyList<string> Posts => _posts.ToArray();

    /// <summary>The body of each settings request "/spec.php" answered, as received.</summary>
    public IReadOnlyList<string> SpecRequests => _specRequests.ToArray();

    /// <summary>The exact text "/spec.php" answers; any text, so a test can send one that is not JSON.</summary>
    public string SpecReply
    {
        get { lock (_gate) return _specReply; }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (_gate) _specReply = value;
        }
    }

    /// <summary>Sets the settings reply from values; a none value leaves its key out of the reply.</summary>
    public void SetSpec(double? delay, int? buffer, int? tries, int? enabled)
    {
        var reply = new JsonObject();
        if (delay is { } d) reply["delay"] = JsonValue.Create(d);
        if (buffer is { } b) reply["buffer"] = b;
        if (tries is { } t) reply["try"] = t;
        if (enabled is { } e) reply["enabled"] = e;
        SpecReply = reply.ToText();
    }

    /// <summary>Waits until at least <paramref name="count"/> events have arrived; <see cref="TimeoutException"/> otherwise.</summary>
    public Task WaitForEventsAsync(int count, TimeSpan timeout, CancellationToken cancellationToken = default) =>
        _changed.WaitUntilAsync(() => Events.Count >= count, timeout, $"{count.ToString(CultureInfo.InvariantCulture)} analytics events", cancellationToken);

    /// <summary>Waits until at least <paramref name="count"/> posts have arrived; <see cref="TimeoutException"/> otherwise.</summary>
    public Task WaitForPostsAsync(int count, TimeSpan timeout, CancellationToken cancellationToken = default) =>
        _changed.WaitUntilAsync(() => Posts.Count >= count, timeout, $"{count.ToString(CultureInfo.InvariantCulture)} analytics posts", cancellationToken);

    internal void AddPost(string body, IEnumerable<JsonElement> events)
    {
        lock (_gate)
        {
            _posts.Add(body);
            foreach (var added in events) _events.Add(added);
        }
        _changed.Pulse();
    }

    internal string AnswerSpecRequest(string body)
    {
        lock (_gate)
        {
            _specRequests.Add(body);
            return _specReply;
        }
    }
}
