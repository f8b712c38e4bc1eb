namespace Pellory.DevServices;

/// <summary>How a devserver is started: where it listens, whom it signs in and how much it keeps.</summary>
public sealed record DevServerOptions
{
    /// <summary>The service token of development runs: the shipped "VantorAuth" asset carries an empty one.</summary>
    public const string DevelopmentServiceToken = "";

    /// <summary>The loopback port; 0 takes a free one.</summary>
    public int Port { get; init; }

    /// <summary>The only service token "/auth" signs in with; a missing token in the request counts as the empty text.</summary>
    public string ServiceToken { get; init; } = DevelopmentServiceToken;

    /// <summary>
    /// Chat channels that every signed-in user may join and speak in without belonging to the guild of that
    /// channel, for a demo channel such as the sample scenes'. Every other channel is its guild's alone.
    /// </summary>
    public IReadOnlyCollection<string> OpenChannels { get; init; } = [];

    /// <summary>The most messages a channel keeps for "enter" replies and "history" pages; older ones are forgotten.</summary>
    public int HistoryWindow { get; init; } = 1000;

    /// <summary>How many UTF-8 bytes may wait to be sent to one chat peer; a peer further behind is closed with 1008.</summary>
    public int MaxQueuedBytesPerPeer { get; init; } = 4 * 1024 * 1024;

    /// <summary>
    /// How many records of each kind the server keeps for tests to read (requests, chat frames, analytics posts, events
    /// and settings requests); older ones are forgotten.
    /// </summary>
    public int MaxReceivedRecords { get; init; } = 10_000;

    /// <summary>
    /// How many bytes of each kind of record the server keeps for tests to read, counted as the records' text in memory
    /// (UTF-16); past it the oldest are forgotten, whatever their count.
    /// </summary>
    public long MaxReceivedRecordBytes { get; init; } = 16 * 1024 * 1024;

    /// <summary>The longest request body the server reads, in bytes; a longer one is answered 413 and not read.</summary>
    public int MaxRequestBodyBytes { get; init; } = 1024 * 1024;

    /// <summary>
    /// Told one line for each request the server refuses (method, path, status and reason; never a token), from the
    /// threads that serve the requests; none tells nobody.
    /// </summary>
    public Action<string>? RefusalLog { get; init; }

    internal void Validate()
    {
        ArgumentOutOfRangeException.ThrowIfNegative(Port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(Port, System.Net.IPEndPoint.MaxPort);
        ArgumentNullException.ThrowIfNull(ServiceToken);
        ArgumentNullException.ThrowIfNull(OpenChannels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(HistoryWindow);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(MaxQueuedBytesPerPeer);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(MaxReceivedRecords);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(MaxReceivedRecordBytes);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(MaxRequestBodyBytes);
    }
}
