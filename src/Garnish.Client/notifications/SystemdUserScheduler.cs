using System.Globalization;
using Garnish.Engine.Services.Logging;
using Tmds.DBus.Protocol;

namespace Garnish.Client.Notifications;

/// <summary>
/// The session scheduler of desktops that run systemd for the user ("org.freedesktop.systemd1" on the session
/// bus): each reminder left at quit becomes a transient timer ("garnish-reminder-…timer") whose service shows it
/// with notify-send at its time. Where there is no such manager, or no notify-send, reminders after quit are off.
/// </summary>
public sealed class SystemdUserScheduler : ISessionScheduler, IDisposable
{
    public const string ServiceName = "org.freedesktop.systemd1";
    public const string ObjectPath = "/org/freedesktop/systemd1";
    public const string ManagerInterface = "org.freedesktop.systemd1.Manager";
    public const string UnitPrefix = "garnish-reminder-";

    // Quitting waits this long at most for the timers to be set.
    private static readonly TimeSpan QuitLimit = TimeSpan.FromSeconds(3);

    private readonly Task<DBusConnection?> _connection;
    private readonly string? _notifier;

    /// <param name="address">The session bus.</param>
    /// <param name="notifier">The notify-send program the timers run; null where it is not installed.</param>
    public SystemdUserScheduler(string address, string? notifier)
    {
        _notifier = notifier;
        _connection = Connect(address);
    }

    /// <summary>notify-send on the PATH, or null.</summary>
    public static string? FindNotifier() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "notify-send"))
            .FirstOrDefault(File.Exists);

    /// <summary>True once the user's service manager answered on the bus.</summary>
    public async Task<bool> IsAvailableAsync() => await _connection.ConfigureAwait(false) is not null;

    public void ScheduleAll(IReadOnlyList<ScheduledNotification> notifications)
    {
        if (_notifier is null)
        {
            Log.Warning("SystemdUserScheduler: notify-send is not installed; reminders after quit are off");
            return;
        }
        var work = Task.Run(async () =>
        {
            if (await _connection.ConfigureAwait(false) is not { } bus)
            {
                Log.Warning("SystemdUserScheduler: no systemd user manager on the session bus; reminders after quit are off");
                return;
            }
            var stamp = DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture);
            for (var i = 0; i < notifications.Count; i++)
                await bus.CallMethodAsync(StartTimer(bus, $"{UnitPrefix}{stamp}-{i}", notifications[i])).ConfigureAwait(false);
            Log.Info($"SystemdUserScheduler: {notifications.Count} reminders handed to the session's timers");
        });
        try
        {
            if (!work.Wait(QuitLimit))
                Log.Warning("SystemdUserScheduler: the session's service manager did not answer in time; some reminders after quit may be missing");
        }
        catch (AggregateException e)
        {
            Log.Warning($"SystemdUserScheduler: the reminders could not be handed over: {e.InnerException?.Message}");
        }
    }

    public void CancelAll() => _ = Task.Run(async () =>
    {
        try
        {
            if (await _connection.ConfigureAwait(false) is not { } bus) return;
            var units = await bus.CallMethodAsync(ListOurTimers(bus), static (Message m, object? _) => ReadUnitNames(m), null).ConfigureAwait(false);
            foreach (var unit in units)
                await bus.CallMethodAsync(StopUnit(bus, unit)).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log.Warning($"SystemdUserScheduler: the reminders handed over before could not be taken back: {e.Message}");
        }
    });

    public void Dispose()
    {
        if (_connection.IsCompletedSuccessfully) _connection.Result?.Dispose();
    }

    /// <summary>When a notification is due, as systemd's calendar reads it: "2026-12-26 00:05:00 UTC".</summary>
    public static string CalendarTime(DateTime localTime) =>
        TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(localTime, DateTimeKind.Unspecified), TimeZoneInfo.Local)
            .ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC";

    private static async Task<DBusConnection?> Connect(string address)
    {
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            // Only a manager that runs: a bus may list systemd as startable where no user instance can start.
            if ((await connection.ListServicesAsync().ConfigureAwait(false)).Contains(ServiceName)) return connection;
        }
        catch (Exception e)
        {
            Log.Warning($"SystemdUserScheduler: the session bus refused the connection ({e.Message})");
        }
        connection.Dispose();
        return null;
    }

    // StartTransientUnit(name, mode, properties a(sv), auxiliary units a(sa(sv))): the timer, and the service it starts.
    private MessageBuffer StartTimer(DBusConnection bus, string unit, ScheduledNotification notification)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(ServiceName, ObjectPath, ManagerInterface, "StartTransientUnit", "ssa(sv)a(sa(sv))");
        writer.WriteString(unit + ".timer");
        writer.WriteString("replace");
        var timer = writer.WriteArrayStart(DBusType.Struct);
        writer.WriteStructureStart();
        writer.WriteString("Description");
        writer.WriteVariantString("Garnish reminder: " + notification.Title);
        writer.WriteStructureStart();
        writer.WriteString("TimersCalendar");
        writer.WriteSignature("a(ss)");
        var calendar = writer.WriteArrayStart(DBusType.Struct);
        writer.WriteStructureStart();
        writer.WriteString("OnCalendar");
        writer.WriteString(CalendarTime(notification.Time));
        writer.WriteArrayEnd(calendar);
        writer.WriteStructureStart();
        writer.WriteString("RemainAfterElapse");
        writer.WriteVariantBool(false);
        writer.WriteArrayEnd(timer);

        var auxiliary = writer.WriteArrayStart(DBusType.Struct);
        writer.WriteStructureStart();
        writer.WriteString(unit + ".service");
        var service = writer.WriteArrayStart(DBusType.Struct);
        writer.WriteStructureStart();
        writer.WriteString("Description");
        writer.WriteVariantString("Garnish reminder: " + notification.Title);
        writer.WriteStructureStart();
        writer.WriteString("ExecStart");
        writer.WriteSignature("a(sasb)");
        var commands = writer.WriteArrayStart(DBusType.Struct);
        writer.WriteStructureStart();
        writer.WriteString(_notifier!);
        // Arguments go to the program as they are: no shell ever reads the title or the text.
        writer.WriteArray(new[] { _notifier!, "--app-name=" + LocalNotifDesktop.AppName, "--category=x-garnish." + notification.Type.ToString().ToLowerInvariant(), "--", notification.Title, notification.Text });
        writer.WriteBool(false);
        writer.WriteArrayEnd(commands);
        writer.WriteArrayEnd(service);
        writer.WriteArrayEnd(auxiliary);
        return writer.CreateMessage();
    }

    private static MessageBuffer ListOurTimers(DBusConnection bus)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(ServiceName, ObjectPath, ManagerInterface, "ListUnitsByPatterns", "asas");
        writer.WriteArray(Array.Empty<string>());
        writer.WriteArray(new[] { UnitPrefix + "*.timer" });
        return writer.CreateMessage();
    }

    // a(ssssssouso): the first field of each unit is its name.
    private static List<string> ReadUnitNames(Message message)
    {
        var reader = message.GetBodyReader();
        var names = new List<string>();
        var end = reader.ReadArrayStart(DBusType.Struct);
        while (reader.HasNext(end))
        {
            reader.AlignStruct();
            names.Add(reader.ReadString());
            for (var i = 0; i < 5; i++) reader.ReadString();
            reader.ReadObjectPathAsString();
            reader.ReadUInt32();
            reader.ReadString();
            reader.ReadObjectPathAsString();
        }
        return names;
    }

    private static MessageBuffer StopUnit(DBusConnection bus, string unit)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(ServiceName, ObjectPath, ManagerInterface, "StopUnit", "ss");
        writer.WriteString(unit);
        writer.WriteString("replace");
        return writer.CreateMessage();
    }
}
