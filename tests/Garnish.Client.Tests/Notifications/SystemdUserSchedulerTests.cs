/*
 * Runs the systemd scheduler against a private session bus, once with a fake systemd serving on it
 * and once with nobody there, and checks how calendar times are written. Both bus tests ask
 * IsAvailableAsync before they call ScheduleAll. Where dbus-daemon is missing they fail with a
 * message instead of passing quietly.
 */
using Garnish.Client.Notifications;

namespace Garnish.Client.Tests.Notifications;

public sealed class SystemdUserSchedulerTests
{
    private const string Notifier = "/usr/bin/notify-send";

    [Fact]
    public async Task Reminders_left_at_quit_become_timers_of_the_users_systemd_and_cancelling_stops_them()
    {
        // The using declarations dispose in reverse order, so the scheduler and the fake service
        // go before the bus they were given is killed.
        using var bus = TestSessionBus.TryStart();
        Assert.True(bus is not null, "dbus-daemon is not installed (.ci/run installs it)");
        var systemd = new FakeSystemd();
        using var service = await FakeSystemd.ServeAsync(bus.Address, systemd);
        using var scheduler = new SystemdUserScheduler(bus.Address, Notifier);
        Assert.True(await scheduler.IsAvailableAsync());

        var due = new DateTime(2030, 1, 8, 0, 5, 0, DateTimeKind.Local);
        scheduler.ScheduleAll([new ScheduledNotification("Fresh challenges; rm -rf ~", "New \"dishes\"", LocalNotifType.Challenge, due)]);

        var timer = Assert.Single(systemd.Timers);
        Assert.StartsWith(SystemdUserScheduler.UnitPrefix, timer.Unit);
        Assert.EndsWith(".timer", timer.Unit);
        // The slice drops the ending, so a timer named "a.timer" has to start "a.service".
        Assert.Equal(timer.Unit[..^".timer".Length] + ".service", timer.Service);
        Assert.Equal(SystemdUserScheduler.CalendarTime(due), timer.Calendar);
        // The title and text reach notify-send as arguments of their own, never through a shell.
        Assert.Equal([Notifier, "--app-name=Garnish", "--category=x-garnish.challenge", "--", "Fresh challenges; rm -rf ~", "New \"dishes\""], timer.Command);

        scheduler.CancelAll();
        // CancelAll hands back nothing to await here, so the list is polled for up to 50 x 100 ms,
        // about 5 seconds, and the wait ends early once it is empty.
        for (var i = 0; i < 50 && systemd.Timers.Count > 0; i++) await Task.Delay(100);
        Assert.Empty(systemd.Timers);
    }

    [Fact]
    public async Task A_bus_without_the_users_systemd_turns_reminders_after_quit_off_with_a_warning()
    {
        using var bus = TestSessionBus.TryStart();
        Assert.True(bus is not null, "dbus-daemon is not installed (.ci/run installs it)");
        using var scheduler = new SystemdUserScheduler(bus.Address, Notifier);
        Assert.False(await scheduler.IsAvailableAsync());
        scheduler.ScheduleAll([new ScheduledNotification("Tomorrow", "", LocalNotifType.Generic, DateTime.Now.AddDays(1))]);
        Assert.True(Garnish.Engine.Services.Logging.Log.Contains("no systemd user manager on the session bus; reminders after quit are off"));
    }

    /// <summary>
    /// The input is read as UTC and turned into local time before the call, so the expected text
    /// comes back in any time zone if CalendarTime converts by the kind of the date.
    /// </summary>
    [Theory]
    [InlineData("2030-01-08T00:05:00Z", "2030-01-08 00:05:00 UTC")]
    [InlineData("2030-06-30T23:59:59Z", "2030-06-30 23:59:59 UTC")]
    public void Calendar_times_are_written_in_universal_time(string utc, string calendar) =>
        Assert.Equal(calendar, SystemdUserScheduler.CalendarTime(DateTime.Parse(utc, null, System.Globalization.DateTimeStyles.AdjustToUniversal).ToLocalTime()));
}
