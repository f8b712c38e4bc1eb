using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Pellory.Engine;
using Pellory.Engine.Device;
using Pellory.Engine.Routines;
using Vantor.Analytics.Data;
using Vantor.Coroutine;
using Vantor.Log;

namespace Vantor.Analytics.Feature;

/// <summary>
/// Collects custom events and posts them as one JSON array when <see cref="BufferCount"/> have
/// gathered or when the timer fires, whichever comes first. The array is written as events arrive,
/// into one reused buffer, so adding an event allocates nothing. Main thread only.
/// </summary>
public static class BufferDispatcher
{
    public const float DefaultDelaySecond = 1.0f;
    public const int DefaultBufferCount = 10;
    public const int DefaultMaxTryCount = 2;

    /// <summary>How long the quitting application waits for the last batch's answer.</summary>
    public static readonly TimeSpan QuitFlushWait = TimeSpan.FromMilliseconds(500);

    private static readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private static WaitForRealSeconds _bufferDelay = new(DefaultDelaySecond);
    private static int _bufferCount = DefaultBufferCount;
    private static int _maxTryCount = DefaultMaxTryCount;
    private static int _count;
    private static GameEngine? _engine;

    /// <summary>Events waiting in the buffer.</summary>
    public static int Count => _count;

    public static TimeSpan BufferDelay => _bufferDelay.Duration;

    public static int BufferCount => _bufferCount;

    public static int MaxTryCount => _maxTryCount;

    public static void Add(ReqBase record, Dictionary<string, string> customParams)
    {
        EnsureStarted();
        var json = VntEventJson.WriteBuffered(record, customParams);
        var span = _buffer.GetSpan(json.Length + 1);
        span[0] = _count == 0 ? (byte)'[' : (byte)',';
        json.CopyTo(span[1..]);
        _buffer.Advance(json.Length + 1);
        _count++;
        Update();
    }

    public static void Update()
    {
        if (_count >= _bufferCount) Post();
    }

    public static void Post()
    {
        if (_count == 0) return;
        CoroutineUtils.StartCoroutine(NetDispatcher.RequestPost(AnalyticsService.EventsUrl, TakeBatch(), null, null, _maxTryCount));
    }

    /// <summary>
    /// Applies a settings reply's "delay", "buffer" and "try", each defaulting when missing. A reply
    /// that is not a JSON object, or a value that cannot be converted, changes none of the three.
    /// </summary>
    public static void SetSetting(string json)
    {
        EnsureStarted();
        float delaySecond;
        int bufferCount, maxTryCount;
        try
        {
            using var document = JsonDocument.Parse(json);
            var reply = document.RootElement;
            if (reply.ValueKind != JsonValueKind.Object) return;
            delaySecond = reply.TryGetProperty("delay", out var delay) ? SettingValue.ToSingle(delay) : DefaultDelaySecond;
            bufferCount = reply.TryGetProperty("buffer", out var buffer) ? SettingValue.ToInt32(buffer) : DefaultBufferCount;
            maxTryCount = reply.TryGetProperty("try", out var tries) ? SettingValue.ToInt32(tries) : DefaultMaxTryCount;
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or InvalidOperationException)
        {
            return;
        }
        if (!IsUsableDelay(delaySecond)) return;
        SetSetting(delaySecond, bufferCount, maxTryCount);
    }

    /// <summary>
    /// Takes new settings; a new delay counts from the timer's next round. No range is checked: a
    /// count of 0 or less posts on every event, tries of 0 or less drop every batch.
    /// </summary>
    public static void SetSetting(float delaySecond, int bufferCount, int maxTryCount)
    {
        if (!IsUsableDelay(delaySecond))
            throw new ArgumentOutOfRangeException(nameof(delaySecond), delaySecond, "The delay must be a finite number of seconds.");
        EnsureStarted();
        _bufferDelay = new WaitForRealSeconds(delaySecond);
        _bufferCount = bufferCount;
        _maxTryCount = maxTryCount;
        Update();
    }

    /// <summary>
    /// Whether the timer can wait this long. Any finite delay is taken (0 or less posts every frame),
    /// but one that no time span can hold, such as a reply's "NaN", would stop the frame loop.
    /// </summary>
    private static bool IsUsableDelay(float seconds) =>
        float.IsFinite(seconds) && Math.Abs(seconds) < TimeSpan.MaxValue.TotalSeconds;

    /// <summary>The timer: waits the delay held at the start of each round, then posts what has gathered.</summary>
    public static IEnumerator CoroutineDelayLoop()
    {
        while (true)
        {
            yield return _bufferDelay;
            Post();
        }
    }

    /// <summary>Starts the buffer on its first use in a run (a run being one engine).</summary>
    private static void EnsureStarted()
    {
        var engine = GameEngine.Current;
        if (!ReferenceEquals(engine, _engine)) Start(engine);
    }

    /// <summary>
    /// Empties the buffer, takes the default settings, starts the timer and arranges for the buffer
    /// to be sent when the application quits. Kept apart from <see cref="EnsureStarted"/> so the
    /// closure below is not allocated on every event.
    /// </summary>
    private static void Start(GameEngine engine)
    {
        _engine = engine;
        _buffer.ResetWrittenCount();
        _count = 0;
        _bufferDelay = new WaitForRealSeconds(DefaultDelaySecond);
        _bufferCount = DefaultBufferCount;
        _maxTryCount = DefaultMaxTryCount;
        engine.Application.Quitting += () => FlushOnQuit(engine);
        CoroutineUtils.StartCoroutine(CoroutineDelayLoop());
    }

    /// <summary>
    /// Events still buffered at quit would be lost, so they are posted once, at once. The main thread
    /// waits for the answer only briefly: quitting must never hang on a slow or absent service.
    /// </summary>
    private static void FlushOnQuit(GameEngine engine)
    {
        // The buffer belongs to the run that used it last; an older engine quitting leaves it alone.
        if (!ReferenceEquals(engine, _engine) || _count == 0) return;
        var batch = TakeBatch();
        // Like any buffered post: no tries (the service's "try" 0) or no network drops the batch.
        if (_maxTryCount <= 0 || engine.Device.NetworkReachability == NetworkReachability.NotReachable) return;
        using var request = engine.Http.Create("POST", AnalyticsService.EventsUrl);
        request.SetBody(batch);
        request.SetHeader("Content-Type", "application/json");
        request.Send();
        if (request.Completion.Wait(QuitFlushWait)) NetDispatcher.LogExchange(request, batch);
        else TechDebug.LogWarning("[Analytics] No answer to the last events within " +
                                  QuitFlushWait.TotalMilliseconds.ToString(CultureInfo.InvariantCulture) + " ms of quitting");
    }

    /// <summary>Closes the array, hands out its UTF-8 text (the body the post sends) and empties the buffer.</summary>
    private static byte[] TakeBatch()
    {
        _buffer.GetSpan(1)[0] = (byte)']';
        _buffer.Advance(1);
        var batch = _buffer.WrittenSpan.ToArray();
        _buffer.ResetWrittenCount();
        _count = 0;
        return batch;
    }
}
