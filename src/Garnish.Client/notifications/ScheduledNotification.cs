namespace Garnish.Client.Notifications;

/// <summary>A notification waiting for its local time; <see cref="Id"/> is the service's id once shown.</summary>
public sealed record ScheduledNotification(string Title, string Text, LocalNotifType Type, DateTime Time, string Id = "");
