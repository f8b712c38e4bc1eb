using Pellory.Engine.Log;

namespace Pellory.Engine.Platform;

/// <summary>
/// The local-notification scheduler of a desktop: notifications fall due on the engine's clock,
/// are logged and shown as a banner at the top of the window for <see cref="BannerDuration"/>.
/// The application counts as opened from a notification only when started with
/// <c>--notification-data=TEXT</c>. Main thread only.
/// </summary>
public sealed class LocalNotifications
{
    public const string OpenedFromArgument = "--notification-data=";

    private readonly TimeProvider _time;
    private readonly IReadOnlyList<string> _arguments;
    private readonly List<ScheduledNotification> _pending = [];
    private int _nextId = 1;
    private DateTimeOffset _bannerUntil;

    internal LocalNotifications(TimeProvider time, IReadOnlyList<string> arguments)
    {
        _time = time;
        _arguments = arguments;
    }

    public static TimeSpan BannerDuration { get; } = TimeSpan.FromSeconds(4);

    public bool IsInitialized { get; private set; }

    /// <summary>The custom data of the notification the application was opened from; empty when none.</summary>
    public string OpenedFromCustomData { get; private set; } = "";

    public IReadOnlyList<ScheduledNotification> Pending => _pending;

    /// <summary>The notification whose banner is showing now, or none.</summary>
    public ScheduledNotification? Banner { get; private set; }

    /// <summary>Raised on the main thread when a notification falls due.</summary>
    public event Action<ScheduledNotification>? Delivered;

    /// <summary>Makes the scheduler ready. A desktop needs no permission, so <paramref name="requestPermission"/> only shows in the log.</summary>
    public void Initialize(bool requestPermission)
    {
        IsInitialized = true;
        OpenedFromCustomData = _arguments
            .Where(a => a.StartsWith(OpenedFromArgument, StringComparison.Ordinal))
            .Select(a => a[OpenedFromArgument.Length..])
            .LastOrDefault() ?? "";
        EngineLog.Info($"Notifications initialized (permission requested: {requestPermission}).");
    }

    public ScheduledNotification Schedule(string title, string text, TimeSpan delay, string customData = "")
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(text);
        if (delay < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(delay), "A notification cannot be due in the past.");
        var notification = new ScheduledNotification(_nextId++, title, text, _time.GetUtcNow() + delay, customData ?? "");
        _pending.Add(notification);
        EngineLog.Info($"Notification scheduled: '{title}' in {delay.TotalSeconds:0} s");
        return notification;
    }

    public bool Cancel(int id) => _pending.RemoveAll(n => n.Id == id) > 0;

    internal void DeliverDue()
    {
        var now = _time.GetUtcNow();
        if (Banner is not null && now >= _bannerUntil) Banner = null;
        if (_pending.Count == 0) return;
        foreach (var due in _pending.Where(n => n.DueAt <= now).OrderBy(n => n.DueAt).ToArray())
        {
            _pending.Remove(due);
            Banner = due;
            _bannerUntil = now + BannerDuration;
            EngineLog.Info($"Notification: {due.Title} - {due.Text}");
            Delivered?.Invoke(due);
        }
    }
}
