using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Notifications;

/// <summary>Notifications that are only written to the log: where the desktop offers no notification service.</summary>
public sealed class LocalNotifNull : ILocalNotifPlatform
{
    public void OnResume()
    {
    }

    public void CancelAll()
    {
    }

    public void Schedule(string title, string text, LocalNotifType type, DateTime time) =>
        Log.Info($"LocalNotifNull.Schedule: {title}, {text}, {type}, {time}");
}
