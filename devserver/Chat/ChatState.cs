using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pellory.DevServices.Chat;

/// <summary>
/// Chat channels: their recent message history (stamped with strictly rising server times in milliseconds,
/// at most <see cref="DevServerOptions.HistoryWindow"/> messages a channel), the open connections per channel
/// and the latest frames received. The control members let a test seed history, wait for connections and make
/// the server close, drop or garble its connections.
/// </summary>
public sealed class ChatState
{
    public const int DefaultPageSize = 20;

    /// <summary>The longest chat message the server stores and sends, in UTF-16 units: what a client may send.</summary>
    public const int MessageLimitLength = 200;

    /// <summary>
    /// The most UTF-8 bytes one stored message takes as its "received" frame, and the longest frame the chat reads; far
    /// below a client's message limit, so a page of the history that fits in one always holds at least one message.
    /// </summary>
    public const int MaxMessageFrameBytes = 64 * 1024;

    /// <summary>A frame that starts like a message and breaks off, so any JSON reader fails on it.</summary>
    public const string MalformedFrame = "{\"action\":\"received\",\"message\":";

    private readonly Lock _gate = new();
    private readonly StateSignal _changed = new();
    private readonly Dictionary<string, List<ChatMessage>> _history = new(StringComparer.Ordinal);
    private readonly List<ChatConnection> _connections = [];
    private readonly BoundedRecords<ReceivedFrame> _frames;
    private readonly HashSet<string> _openChannels;
    private readonly int _historyWindow;
    private long _lastTimestamp;
    private int _pageSize = DefaultPageSize;

    internal ChatState(DevServerOptions options)
    {
        _frames = new BoundedRecords<ReceivedFrame>(options.MaxReceivedRecords, options.MaxReceivedRecordBytes, f => RecordBytes.Of(f.Channel) + RecordBytes.Of(f.Text));
        _openChannels = new HashSet<string>(options.OpenChannels, StringComparer.Ordinal);
        _historyWindow = options.HistoryWindow;
        MaxQueuedBytesPerPeer = options.MaxQueuedBytesPerPeer;
    }

    /// <summary>How many bytes may wait for one peer before it is closed with 1008.</summary>
    public int MaxQueuedBytesPerPeer { get; }

    /// <summary>How many messages an "enter" reply or a "history" page holds at most.</summary>
    public int PageSize
    {
        get { lock (_gate) return _pageSize; }
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            lock (_gate) _pageSize = value;
        }
    }

    /// <summary>
    /// The latest text frames received from any connection (within <see cref="DevServerOptions.MaxReceivedRecords"/> and
    /// <see cref="DevServerOptions.MaxReceivedRecordBytes"/>), in arrival order.
    /// </summary>
    public IReadOnlyList<ReceivedFrame> Frames => _frames.ToArray();

    /// <summary>True for a channel that every signed-in user may join (<see cref="DevServerOptions.OpenChannels"/>).</summary>
    public bool IsOpenChannel(string channel) => _openChannels.Contains(channel);

    /// <summary>The channel's history, oldest first.</summary>
    public IReadOnlyList<ChatMessage> History(string channel)
    {
        lock (_gate) return _history.TryGetValue(channel, out var messages) ? [.. messages] : [];
    }

    /// <summary>
    /// Adds a message to the channel's history without sending it to anyone, to seed replays and pages; any length of
    /// message, but no more than <see cref="MaxMessageFrameBytes"/> as a frame.
    /// </summary>
    public ChatMessage AddMessage(string channel, long uid, string name, string message, int messageType = 1, string extraParam = "{}")
    {
        var extra = JsonNode.Parse(extraParam) as JsonObject ?? throw new ArgumentException("extra_param must be a JSON object", nameof(extraParam));
        if (!FitsAFrame(uid, name, messageType, message, extra))
            throw new ArgumentException($"the message takes more than {MaxMessageFrameBytes} bytes as a frame", nameof(message));
        return Append(channel, uid, name, messageType, message, extra);
    }

    /// <summary>How many connections of the channel are open.</summary>
    public int ConnectionCount(string channel)
    {
        lock (_gate) return _connections.Count(c => c.Channel == channel);
    }

    /// <summary>Waits until the channel has at least <paramref name="count"/> open connections; <see cref="TimeoutException"/> otherwise.</summary>
    public Task WaitForConnectionsAsync(string channel, int count, TimeSpan timeout, CancellationToken cancellationToken = default) =>
        _changed.WaitUntilAsync(() => ConnectionCount(channel) >= count, timeout,
            $"{count.ToString(CultureInfo.InvariantCulture)} connections on channel '{channel}'", cancellationToken);

    /// <summary>Closes the connections of <paramref name="channel"/> (all when none) with a close frame carrying <paramref name="code"/>.</summary>
    public Task CloseConnectionsAsync(int code, string? channel = null, string reason = "") =>
        Task.WhenAll(Select(channel).Select(c => c.CloseAsync((WebSocketCloseStatus)code, reason)));

    /// <summary>Cuts the connections of <paramref name="channel"/> (all when none) without a close frame; gives how many.</summary>
    public int DropConnections(string? channel = null)
    {
        var dropped = Select(channel);
        foreach (var connection in dropped) connection.Drop();
        return dropped.Length;
    }

    /// <summary>Sends <paramref name="text"/> as it is, as one text frame, to the connections of <paramref name="channel"/> (all when none).</summary>
    public Task SendRawFrameAsync(string text, string? channel = null) =>
        Task.WhenAll(Select(channel).Select(c => c.SendAsync(text)));

    /// <summary>Sends <see cref="MalformedFrame"/> to the connections of <paramref name="channel"/> (all when none).</summary>
    public Task SendMalformedFrameAsync(string? channel = null) => SendRawFrameAsync(MalformedFrame, channel);

    /// <summary>
    /// Closes the connections of <paramref name="uid"/> to <paramref name="channel"/> with 1008 and <paramref name="reason"/>,
    /// behind what is already queued for them, unless the channel is open to everyone; does not wait.
    /// </summary>
    internal void CloseMember(long uid, string channel, string reason)
    {
        if (IsOpenChannel(channel)) return;
        foreach (var connection in Select(channel).Where(c => c.Uid == uid)) _ = connection.CloseAsync(WebSocketCloseStatus.PolicyViolation, reason);
    }

    internal void Register(ChatConnection connection)
    {
        lock (_gate) _connections.Add(connection);
        _changed.Pulse();
    }

    internal void Unregister(ChatConnection connection)
    {
        lock (_gate) _connections.Remove(connection);
        _changed.Pulse();
    }

    internal void RecordFrame(string channel, string text)
    {
        _frames.Add(new ReceivedFrame(channel, text));
        _changed.Pulse();
    }

    /// <summary>
    /// Reads a message ("message_type", "message", "extra_param"; "uid" and "name" only for their kind), stamps and stores
    /// it as sent by <paramref name="sender"/> under <paramref name="senderName"/>, then queues it as a "received" frame for
    /// every connection of the channel, without waiting for any of them. A member of the wrong kind, a message longer than
    /// <see cref="MessageLimitLength"/> or one whose frame would pass <see cref="MaxMessageFrameBytes"/> is a bad request.
    /// </summary>
    internal void Publish(string channel, long sender, string senderName, JsonElement record)
    {
        record.Long("uid");
        record.Text("name");
        var (messageType, message) = (record.Int("message_type"), record.Text("message"));
        if (message.Length > MessageLimitLength)
            throw new BadRequestException($"the message is longer than {MessageLimitLength} UTF-16 units");
        var extra = record.Object("extra_param") is { } given ? JsonNode.Parse(given.GetRawText())!.AsObject() : [];
        if (!FitsAFrame(sender, senderName, messageType, message, extra))
            throw new BadRequestException($"the message takes more than {MaxMessageFrameBytes} bytes as a frame");
        var stored = Append(channel, sender, senderName, messageType, message, extra);
        var frame = Encoding.UTF8.GetBytes(stored.ToReceivedFrame().ToText());
        foreach (var connection in Select(channel)) connection.Post(frame);
    }

    /// <summary>True when the message, stamped with the longest time there is, is no longer than <see cref="MaxMessageFrameBytes"/> as a frame.</summary>
    private static bool FitsAFrame(long uid, string name, int messageType, string message, JsonObject extraParam) =>
        new ChatMessage(long.MinValue, uid, name, messageType, message, extraParam.ToText()).ReceivedFrameBytes() <= MaxMessageFrameBytes;

    /// <summary>
    /// Up to <see cref="PageSize"/> messages older than <paramref name="before"/> (from the newest when it is 0 or
    /// less), newest first, and whether no older ones remain.
    /// </summary>
    internal (IReadOnlyList<ChatMessage> Items, bool IsLastPage) Page(string channel, long before)
    {
        lock (_gate)
        {
            if (!_history.TryGetValue(channel, out var messages)) return ([], true);
            var end = before <= 0 ? messages.Count : FirstAtOrAfter(messages, before);
            var start = Math.Max(0, end - _pageSize);
            var items = messages.GetRange(start, end - start);
            items.Reverse();
            return (items, start == 0);
        }
    }

    private ChatMessage Append(string channel, long uid, string name, int messageType, string message, JsonObject extraParam)
    {
        lock (_gate)
        {
            _lastTimestamp = Math.Max(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), _lastTimestamp + 1);
            var stored = new ChatMessage(_lastTimestamp, uid, name, messageType, message, extraParam.ToText());
            if (!_history.TryGetValue(channel, out var messages)) _history[channel] = messages = [];
            // The window holds what the pages can serve; older messages are forgotten, so a busy channel cannot fill the memory.
            if (messages.Count == _historyWindow) messages.RemoveAt(0);
            messages.Add(stored);
            return stored;
        }
    }

    /// <summary>The index of the first message stamped at or after <paramref name="time"/>; the count when none is. Stamps rise strictly.</summary>
    private static int FirstAtOrAfter(List<ChatMessage> messages, long time)
    {
        var (low, high) = (0, messages.Count);
        while (low < high)
        {
            var middle = low + ((high - low) / 2);
            if (messages[middle].Timestamp < time) low = middle + 1;
            else high = middle;
        }
        return low;
    }

    private ChatConnection[] Select(string? channel)
    {
        lock (_gate) return [.. _connections.Where(c => channel is null || c.Channel == channel)];
    }
}
