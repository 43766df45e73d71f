/*
 * Covers the desktop notifier when no session bus can be reached. The queue has to work without a
 * connection: reminders are kept in time order, leave the queue when due, and are handed to the
 * session scheduler on Dispose. A hand-set clock decides what is due, and SchedulerDouble holds
 * what was handed over.
 */
using Garnish.Client.Notifications;
using Garnish.Client.Tests.Boot;
using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Tests.Notifications;

public sealed class LocalNotifDesktopTests
{
    private readonly ManualClock _clock = new() { Now = new DateTimeOffset(2024, 5, 1, 10, 0, 0, TimeSpan.Zero) };

    // No daemon listens at this address: the connection is refused, which is how a desktop without one looks.
    private static string DeadBus => "unix:path=" + Path.Combine(Path.GetTempPath(), $"garnish-no-bus-{Guid.NewGuid():N}");

    [Fact]
    public async Task A_refused_bus_is_logged_once_and_reminders_still_queue_and_fall_due_without_a_crash()
    {
        using var desktop = new LocalNotifDesktop(DeadBus, _clock, new SchedulerDouble(), (_, _, _) => { });
        // Connected completes even when the connection is refused, so awaiting it doesn't throw;
        // IsConnected gives the outcome.
        await desktop.Connected;
        Assert.False(desktop.IsConnected);
        Assert.True(Log.Contains("LocalNotifDesktop: the session bus refused the connection"));

        // Queued in reverse order of time, to show that Pending sorts by due time and not by
        // insertion.
        desktop.Schedule("Later", "", LocalNotifType.Generic, _clock.Now.UtcDateTime.AddHours(2));
        desktop.Schedule("Soon", "", LocalNotifType.Challenge, _clock.Now.UtcDateTime.AddMinutes(5));
        Assert.Equal(["Soon", "Later"], desktop.Pending.Select(n => n.Title));

        // Six minutes on, Soon (due after 5) has passed and Later (due after 120) hasn't.
        _clock.Now = _clock.Now.AddMinutes(6);
        desktop.DeliverDue();
        Assert.Equal(["Later"], desktop.Pending.Select(n => n.Title));
    }

    [Fact]
    public void Quitting_hands_what_waits_to_the_session_scheduler_and_cancelling_takes_it_back()
    {
        var scheduler = new SchedulerDouble();
        // Has no using, because Dispose is the step under test and is called by hand below.
        var desktop = new LocalNotifDesktop(DeadBus, _clock, scheduler, (_, _, _) => { });
        desktop.Schedule("Tomorrow", "Come back", LocalNotifType.Generic, _clock.Now.UtcDateTime.AddDays(1));
        desktop.Dispose();
        Assert.Equal(["Tomorrow"], scheduler.Handed.Select(n => n.Title));

        // A second notifier on the same scheduler plays the next launch: it never queued the
        // reminder itself, yet cancels it.
        using var next = new LocalNotifDesktop(DeadBus, _clock, scheduler, (_, _, _) => { });
        next.CancelAll();
        Assert.Empty(scheduler.Handed);
    }

    /// <summary>
    /// Keeps the handed notifications in one list, so an empty list after CancelAll means they were
    /// taken back.
    /// </summary>
    private sealed class SchedulerDouble : ISessionScheduler
    {
        public List<ScheduledNotification> Handed { get; } = new();

        public void ScheduleAll(IReadOnlyList<ScheduledNotification> notifications) => Handed.AddRange(notifications);

        public void CancelAll() => Handed.Clear();
    }
}
