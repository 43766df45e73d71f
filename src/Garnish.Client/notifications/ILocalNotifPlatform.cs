namespace Garnish.Client.Notifications;

/// <summary>The device's notification service as the reminders use it.</summary>
public interface ILocalNotifPlatform
{
    /// <summary>When the game was brought back by a click on one of its notifications, reports it.</summary>
    void OnResume();

    /// <summary>Cancels every pending and shown notification of the game.</summary>
    void CancelAll();

    /// <summary>Schedules one notification at a local date-time.</summary>
    void Schedule(string title, string text, LocalNotifType type, DateTime time);
}
