namespace Garnish.Client.Notifications;

/// <summary>The desktop session's scheduler, which shows the game's reminders after it has quit.</summary>
public interface ISessionScheduler
{
    /// <summary>Hands over the reminders still waiting when the game quits.</summary>
    void ScheduleAll(IReadOnlyList<ScheduledNotification> notifications);

    /// <summary>Takes back every reminder handed over before.</summary>
    void CancelAll();
}
