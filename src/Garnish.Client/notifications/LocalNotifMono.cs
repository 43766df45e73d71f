using Garnish.Client.Analytics;
using Garnish.Client.Core;
using Garnish.Client.UI.Settings;
using Garnish.Engine.Services;
using Garnish.Engine.Services.Localising;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Notifications;

/// <summary>
/// Reminders while the game is away: the configured reminders, the new-challenges notice after midnight UTC
/// and the warning about a challenge that ends within the day. Everything is scheduled when the game is paused
/// or quits and cancelled when it comes back, so nothing fires while it is in front of the player.
/// </summary>
public sealed class LocalNotifMono : MonoManager<LocalNotifMono>
{
    /// <summary>The environment variable that names the session bus.</summary>
    public const string SessionBusVariable = "DBUS_SESSION_BUS_ADDRESS";

    public List<ReminderInfo> reminders = new();
    public string locChallengeTitle = "";
    public string locChallengeText = "";
    public string locUnfinishedTitle = "";
    public string locUnfinishedText = "";

    /// <summary>Hours before midnight UTC at which the unfinished-challenge warning fires.</summary>
    public int unfinishedHoursBefore = 12;

    public ILocalNotifPlatform? platform;

    /// <summary>Enterable challenges whose entries close within 24 hours, counted by the challenge list.</summary>
    public int endingToday;

    private DateTimeOffset UtcNow => (World.GetService<TimeProvider>() ?? TimeProvider.System).GetUtcNow();

    private TimeZoneInfo LocalZone => (World.GetService<TimeProvider>() ?? TimeProvider.System).LocalTimeZone;

    protected override void Start()
    {
        base.Start();
        platform ??= ChoosePlatform();
        platform.OnResume();
        platform.CancelAll();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (platform is null) return;
        if (paused)
        {
            ScheduleNotifications();
            return;
        }
        platform.OnResume();
        platform.CancelAll();
    }

    // Scheduling at quit needs this manager after the quit event, so the type is flagged only when destroyed.
    protected override void OnApplicationQuit()
    {
        ScheduleNotifications();
        (platform as IDisposable)?.Dispose();
    }

    public void EndingTodayReset() => endingToday = 0;

    public void EndingTodayInc() => endingToday++;

    /// <summary>Schedules every reminder, unless the player switched notifications off.</summary>
    public void ScheduleNotifications()
    {
        if ((World.GetService<Preferences>()?.GetInt(SettingsController.NotifPreference, 1) ?? 1) == 0) return;
        ScheduleReminders();
        ScheduleChallenges();
        ScheduleUnfinished();
    }

    /// <summary>Each configured reminder, its days after now.</summary>
    public void ScheduleReminders()
    {
        var now = TimeZoneInfo.ConvertTime(UtcNow, LocalZone).DateTime;
        foreach (var reminder in reminders)
            platform?.Schedule(Translate(reminder.locTitle), Translate(reminder.locText), reminder.type, now.AddDays(reminder.daysAfter));
    }

    /// <summary>The new challenges: five past midnight UTC of the next day.</summary>
    public void ScheduleChallenges()
    {
        var day = UtcNow.UtcDateTime.AddDays(1).Date;
        platform?.Schedule(Translate(locChallengeTitle), Translate(locChallengeText), LocalNotifType.Challenge, ToLocal(day.AddMinutes(5)));
    }

    /// <summary>The unfinished challenge: <see cref="unfinishedHoursBefore"/> hours before the next midnight UTC, unless that is past.</summary>
    public void ScheduleUnfinished()
    {
        if (endingToday <= 0) return;
        var at = UtcNow.UtcDateTime.AddDays(1).Date.AddHours(-unfinishedHoursBefore);
        if (at <= UtcNow.UtcDateTime) return;
        platform?.Schedule(Translate(locUnfinishedTitle), Translate(locUnfinishedText), LocalNotifType.Challenge, ToLocal(at));
    }

    private DateTime ToLocal(DateTime utc) => TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), LocalZone);

    private string Translate(string term) => World.GetService<Localisation>()?.Translate(term) ?? term;

    // The desktop's notification service on the session bus; without a bus, one warning and the log only.
    private ILocalNotifPlatform ChoosePlatform()
    {
        var address = Environment.GetEnvironmentVariable(SessionBusVariable);
        if (string.IsNullOrWhiteSpace(address))
        {
            Log.Warning($"LocalNotifMono: no session D-Bus ({SessionBusVariable} is not set); reminders are only logged");
            return new LocalNotifNull();
        }
        return new LocalNotifDesktop(address, World.GetService<TimeProvider>() ?? TimeProvider.System,
            new SystemdUserScheduler(address, SystemdUserScheduler.FindNotifier()), ReportTap);
    }

    private void ReportTap(string title, string text, string id)
    {
        if (!AnalyticsMono.IsBeingDestroyed())
            ManagerCollections.Instance?.Get<AnalyticsConditions>()?.PushOpened("local", id);
    }
}
