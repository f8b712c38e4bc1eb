using System.Globalization;
using Pellory.Engine.Log;
using Pellory.Engine.Scenes;
using Pellory.Engine.Ui;

namespace Pellory.Samples.Scenes;

/// <summary>
/// Schedules local notifications: one when the application loses the focus, and one after the
/// number of minutes typed into <c>input</c>. <c>openText</c> shows the custom data of the
/// notification the application was opened from.
/// </summary>
public sealed class TestNotifications(UiText openText, UiInputField input) : Component
{
    public const string Title = "Game Title";
    public const string MinimizedText = "App was minimized";
    public const string BodyText = "Notification body";
    public const string MinimizedData = "app_minimized";
    public const string TestData = "test_notification";

    public static readonly TimeSpan MinimizedDelay = TimeSpan.FromMinutes(1);

    protected override void Start()
    {
        Engine.Notifications.Initialize(requestPermission: true);
        openText.Text = Engine.Notifications.OpenedFromCustomData;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) Engine.Notifications.Initialize(requestPermission: true);
        else Engine.Notifications.Schedule(Title, MinimizedText, MinimizedDelay, MinimizedData);
    }

    /// <summary>
    /// Schedules the test notification after the typed number of minutes; anything but a positive
    /// whole number schedules nothing, and the log says so, so that the button is not seen to do nothing.
    /// </summary>
    public void SendNotification()
    {
        if (!int.TryParse(input.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var minutes)) minutes = 0;
        if (minutes > 0) Engine.Notifications.Schedule(Title, BodyText, TimeSpan.FromMinutes(minutes), TestData);
        else EngineLog.Warning($"No notification scheduled: the minutes must be a whole number above 0, not '{input.Text}'.");
    }
}
