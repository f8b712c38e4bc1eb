/*
 * Tests the notification scene without a window, on a simulated clock that moves when a test
 * advances it. Text goes into the minutes field, the button is clicked, and the engine's list of
 * pending notifications shows the result. The focus test skips the button and switches the
 * application's focus instead. Due times can be compared exactly because they are reckoned from
 * the fixed HeadlessScenes.Start.
 */
using Pellory.Engine.Platform;
using Pellory.Engine.Ui;
using Pellory.Samples.Scenes;

namespace Pellory.Samples.Tests;

[Collection(SamplesCollection.Name)]
public sealed class TestNotificationsTests
{
    /// <summary>
    /// The cases cover zero, a negative number, a letter, an empty field and a fraction: 1.5 is
    /// refused, not rounded.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("x")]
    [InlineData("")]
    [InlineData("1.5")]
    public void AnythingButAPositiveNumberOfMinutesSchedulesNothing(string minutes)
    {
        using var scenes = new HeadlessScenes(SampleScenes.Notifications);
        scenes.Get<UiInputField>("Minutes").Text = minutes;

        scenes.Button("Send notification").Click();

        Assert.Empty(scenes.Engine.Notifications.Pending);
        Assert.Contains(scenes.Log.Messages(Pellory.Engine.Log.LogLevel.Warning), m => m.Contains("No notification scheduled", StringComparison.Ordinal));
    }

    [Fact]
    public void TheTypedMinutesScheduleTheTestNotificationThatThenShows()
    {
        using var scenes = new HeadlessScenes(SampleScenes.Notifications);
        scenes.Get<UiInputField>("Minutes").Text = "5";

        scenes.Button("Send notification").Click();
        var scheduled = Assert.Single(scenes.Engine.Notifications.Pending);
        // Moving the clock makes the notification due, but showing it takes a frame, hence the
        // Tick. The pending entry was fetched before this so that it can be compared with the
        // banner.
        scenes.Clock.Advance(TimeSpan.FromMinutes(5));
        scenes.Engine.Tick();

        Assert.Equal((TestNotifications.Title, TestNotifications.BodyText, TestNotifications.TestData), (scheduled.Title, scheduled.Text, scheduled.CustomData));
        Assert.Equal(HeadlessScenes.Start + TimeSpan.FromMinutes(5), scheduled.DueAt);
        Assert.Equal(scheduled, scenes.Engine.Notifications.Banner);
    }

    [Fact]
    public void LosingTheFocusSchedulesTheMinimizedNotificationAndRegainingItInitialisesAgain()
    {
        using var scenes = new HeadlessScenes(SampleScenes.Notifications, arguments: [LocalNotifications.OpenedFromArgument + "first"]);
        var openText = scenes.Get<UiText>("Opened from");
        Assert.True(scenes.Engine.Notifications.IsInitialized);
        Assert.Equal("first", openText.Text);

        scenes.Engine.Application.SetFocus(false);
        // Fetched while the focus is still away, so the later checks do not depend on what
        // regaining it does to the pending list.
        var minimized = Assert.Single(scenes.Engine.Notifications.Pending);
        scenes.Engine.Application.SetFocus(true);

        Assert.Equal((TestNotifications.Title, TestNotifications.MinimizedText, TestNotifications.MinimizedData), (minimized.Title, minimized.Text, minimized.CustomData));
        Assert.Equal(HeadlessScenes.Start + TimeSpan.FromMinutes(1), minimized.DueAt);
        // One initialization at the start and one when the focus returns make two.
        Assert.Equal(2, scenes.Log.Messages().Count(m => m.StartsWith("Notifications initialized", StringComparison.Ordinal)));
    }
}
