namespace Pellory.Engine.Net;

/// <summary>
/// The limits of the engine's WebSocket connections. A transport takes the values held when it
/// is created; changing them later affects only transports created afterwards.
/// </summary>
public sealed class WebSocketSettings
{
    public static readonly TimeSpan DefaultConnectTimeout = TimeSpan.FromSeconds(30);
    public static readonly TimeSpan DefaultKeepAliveInterval = TimeSpan.FromSeconds(30);
    public static readonly TimeSpan DefaultKeepAliveTimeout = TimeSpan.FromSeconds(30);
    public const int DefaultMaxQueuedBytes = 4 * 1024 * 1024;

    /// <summary>
    /// How long a handshake may take, on the engine's clock. A handshake that has not finished by then
    /// is given up, and the connect fails as any other: an error, then the close with 1006.
    /// </summary>
    public TimeSpan ConnectTimeout
    {
        get;
        set => field = RequirePositiveOrInfinite(value);
    } = DefaultConnectTimeout;

    /// <summary>How often an open socket pings its peer; <see cref="TimeSpan.Zero"/> sends no pings.</summary>
    public TimeSpan KeepAliveInterval
    {
        get;
        set => field = value == TimeSpan.Zero ? value : RequirePositiveOrInfinite(value);
    } = DefaultKeepAliveInterval;

    /// <summary>
    /// How long a ping may go unanswered before the socket is dropped as dead (an error, then the close
    /// with 1006), so that a peer that stalls, even in the middle of a frame, ends the connection.
    /// </summary>
    public TimeSpan KeepAliveTimeout
    {
        get;
        set => field = RequirePositiveOrInfinite(value);
    } = DefaultKeepAliveTimeout;

    /// <summary>
    /// How many bytes of received messages (their UTF-8 size) one connection may have waiting for the
    /// main thread. At the bound the socket stops reading, so TCP holds the sender back, and it reads
    /// on once frames have run the waiting messages: nothing is dropped or reordered, and a peer that
    /// sends faster than frames run cannot fill the memory. A single message larger than the bound
    /// still passes when nothing else waits. The peer's answer to a ping waits behind its messages, so
    /// a main thread that stalls for longer than <see cref="KeepAliveTimeout"/> with the bound reached
    /// loses the connection as any unanswered ping does.
    /// </summary>
    public int MaxQueuedBytes
    {
        get;
        set => field = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(MaxQueuedBytes), value, "The bound must be positive.");
    } = DefaultMaxQueuedBytes;

    private static TimeSpan RequirePositiveOrInfinite(TimeSpan value, [System.Runtime.CompilerServices.CallerMemberName] string name = "") =>
        value > TimeSpan.Zero || value == Timeout.InfiniteTimeSpan
            ? value
            : throw new ArgumentOutOfRangeException(name, value, "The time must be positive or infinite.");
}
