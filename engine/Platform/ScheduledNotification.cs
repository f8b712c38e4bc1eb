namespace Pellory.Engine.Platform;

/// <summary>A local notification: what it shows, when it is due, and the custom data it carries.</summary>
public sealed record ScheduledNotification(int Id, string Title, string Text, DateTimeOffset DueAt, string CustomData);
