namespace Garnish.Client.Notifications;

/// <summary>A configured reminder: its title and text terms, its kind, and how many days after leaving it fires.</summary>
public sealed class ReminderInfo
{
    public string locTitle = "";
    public string locText = "";
    public LocalNotifType type;
    public int daysAfter;

    public override string ToString() => $"Reminder: {locTitle}, {locTitle}, {type}, {daysAfter} days after";
}
