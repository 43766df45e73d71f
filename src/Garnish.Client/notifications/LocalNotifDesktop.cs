using Garnish.Engine.Services.Logging;

namespace Garnish.Client.Notifications;

/// <summary>
/// Reminders on the desktop: the freedesktop notification service shows a notification at once, so this
/// keeps the scheduled ones and hands each to the service when its time comes, while the game runs (also
/// minimised or in the background). At quit the ones still waiting go to the session's scheduler
/// (<see cref="ISessionScheduler"/>), which says in the log when the desktop has none.
/// Scheduling only queues: the bus is spoken to on other threads, never on the game's. The kind of a
/// notification travels as its category ("x-garnish.challenge"), the desktop's counterpart of a channel.
/// </summary>
public sealed class LocalNotifDesktop : ILocalNotifPlatform, IDisposable
{
    public const string AppName = "Garnish";

    // Shown until the player dismisses it, as a phone's notification would be.
    private const int NeverExpires = 0;

    private readonly object _gate = new();
    private readonly List<ScheduledNotification> _pending = new();
    private readonly Dictionary<uint, ScheduledNotification> _shown = new();
    private readonly Task<DesktopNotificationBus?> _bus;
    private readonly TimeProvider _clock;
    private readonly ISessionScheduler _scheduler;
    private readonly ITimer _timer;
    private ScheduledNotification? _clicked;
    private bool _disposed;

    /// <param name="address">The session bus.</param>
    /// <param name="clock">Now, for the times the notifications are due.</param>
    /// <param name="scheduler">Where reminders go at quit.</param>
    /// <param name="onTap">Told (title, text, id) when the game was brought back by a click on a notification.</param>
    public LocalNotifDesktop(string address, TimeProvider clock, ISessionScheduler scheduler,
        Action<string, string, string> onTap)
    {
        _clock = clock;
        _scheduler = scheduler;
        OnTap = onTap;
        _timer = clock.CreateTimer(_ => DeliverDue(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        _bus = Connect(address);
    }

    private Action<string, string, string> OnTap { get; }

    /// <summary>The notifications waiting for their time, earliest first.</summary>
    public IReadOnlyList<ScheduledNotification> Pending
    {
        get
        {
            lock (_gate) return _pending.OrderBy(n => n.Time).ToList();
        }
    }

    /// <summary>True once the notification service answered the connection; false when it refused or has not yet.</summary>
    public bool IsConnected => _bus.IsCompletedSuccessfully && _bus.Result is not null;

    /// <summary>Completes once the connection attempt has ended, either way.</summary>
    public Task Connected => _bus;

    public void OnResume()
    {
        ScheduledNotification? clicked;
        lock (_gate)
        {
            clicked = _clicked;
            _clicked = null;
        }
        if (clicked is null) return;
        Log.Info($"App was opened via notification\n{clicked.Title}\n{clicked.Text}");
        OnTap(clicked.Title, clicked.Text, clicked.Id);
    }

    public void CancelAll()
    {
        List<uint> shown;
        lock (_gate)
        {
            _pending.Clear();
            shown = _shown.Keys.ToList();
            _shown.Clear();
            _timer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        }
        if (shown.Count > 0)
            _ = OnBus(bus => Task.WhenAll(shown.Select(bus.CloseAsync)), "close the shown notifications");
        _scheduler.CancelAll();
    }

    public void Schedule(string title, string text, LocalNotifType type, DateTime time)
    {
        Log.Info($"LocalNotifDesktop.Schedule: {title}, {text}, {type}, {time}");
        lock (_gate)
        {
            _pending.Add(new ScheduledNotification(title, text, type, time));
            ArmTimer();
        }
    }

    /// <summary>Shows every notification whose time has come; the timer calls it, and it may be called at any time.</summary>
    public void DeliverDue()
    {
        List<ScheduledNotification> due;
        lock (_gate)
        {
            var now = _clock.GetLocalNow().DateTime;
            due = _pending.Where(n => n.Time <= now).ToList();
            _pending.RemoveAll(due.Contains);
            ArmTimer();
        }
        foreach (var notification in due)
            _ = OnBus(async bus =>
            {
                var id = await bus.NotifyAsync(AppName, "", notification.Title, notification.Text,
                    "x-garnish." + notification.Type.ToString().ToLowerInvariant(), NeverExpires).ConfigureAwait(false);
                lock (_gate) _shown[id] = notification with { Id = id.ToString(System.Globalization.CultureInfo.InvariantCulture) };
                Log.Info($"LocalNotifDesktop: shown '{notification.Title}' as notification {id}");
            }, $"show '{notification.Title}'");
    }

    /// <summary>The game is ending: what still waits goes to the session's scheduler, or is logged as lost.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _timer.Dispose();
        var left = Pending;
        if (left.Count > 0)
            _scheduler.ScheduleAll(left);
        if (_bus.IsCompletedSuccessfully) _bus.Result?.Dispose();
        (_scheduler as IDisposable)?.Dispose();
    }

    // Under the gate: the timer wakes at the earliest time pending.
    private void ArmTimer()
    {
        if (_disposed) return;
        if (_pending.Count == 0)
        {
            _timer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            return;
        }
        var wait = _pending.Min(n => n.Time) - _clock.GetLocalNow().DateTime;
        _timer.Change(wait < TimeSpan.Zero ? TimeSpan.Zero : wait, Timeout.InfiniteTimeSpan);
    }

    private async Task<DesktopNotificationBus?> Connect(string address)
    {
        try
        {
            return await DesktopNotificationBus.ConnectAsync(address, Clicked).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log.Warning($"LocalNotifDesktop: the session bus refused the connection ({e.Message}); reminders are only logged");
            return null;
        }
    }

    private void Clicked(uint id, string action)
    {
        if (action != DesktopNotificationBus.DefaultAction && action != AppName) return;
        lock (_gate)
            if (_shown.TryGetValue(id, out var notification))
                _clicked = notification;
    }

    // A bus that went away or refuses a call is logged; the game goes on.
    private async Task OnBus(Func<DesktopNotificationBus, Task> call, string what)
    {
        try
        {
            if (await _bus.ConfigureAwait(false) is { } bus)
                await call(bus).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log.Warning($"LocalNotifDesktop: could not {what}: {e.Message}");
        }
    }
}
