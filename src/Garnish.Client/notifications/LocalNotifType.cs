namespace Garnish.Client.Notifications;

/// <summary>A reminder's kind: also the name of its channel, and it picks the large icon.</summary>
public enum LocalNotifType
{
    Generic = 0,
    Challenge = 1,
    Judging = 2,
}
