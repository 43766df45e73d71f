/*
 * Stands in for a real notification platform by counting resumes and cancels and keeping the
 * pending reminders in a list, so CancelAll empties that list while the cancel count goes on
 * growing.
 */
using Garnish.Client.Notifications;

namespace Garnish.Client.Tests.Notifications;

/// <summary>A notification platform that writes down what the reminders ask of it.</summary>
internal sealed class RecordingNotifPlatform : ILocalNotifPlatform
{
    public List<ScheduledNotification> Scheduled { get; } = new();
    public int Cancels { get; private set; }
    public int Resumes { get; private set; }

    public void OnResume() => Resumes++;

    public void CancelAll()
    {
        Cancels++;
        Scheduled.Clear();
    }

    public void Schedule(string title, string text, LocalNotifType type, DateTime time) => Scheduled.Add(new ScheduledNotification(title, text, type, time));
}
