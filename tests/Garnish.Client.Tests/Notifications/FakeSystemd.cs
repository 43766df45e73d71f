/*
 * Answers the three systemd calls that the scheduler under test makes over D-Bus: start a
 * transient timer, list units, stop a unit. ServeAsync connects it to a bus under systemd's name,
 * HandleMethodAsync picks the call by its member name, and Start unpacks a request into the
 * _timers list. Tests read that list through Timers. Message bodies must be read and written field
 * by field in signature order, as nothing in them is looked up by position.
 */
using Garnish.Client.Notifications;
using Tmds.DBus.Protocol;

namespace Garnish.Client.Tests.Notifications;

/// <summary>
/// A stand-in for the user's systemd on a test bus: it takes transient timers, lists them by pattern and stops
/// them, writing down what it was asked.
/// </summary>
internal sealed class FakeSystemd : IPathMethodHandler
{
    /// <summary>
    /// Guards _timers, since bus calls and a test's reads can come from different threads.
    /// </summary>
    private readonly object _gate = new();
    private readonly List<(string Unit, string Calendar, string Service, string[] Command)> _timers = new();

    public string Path => SystemdUserScheduler.ObjectPath;

    public bool HandlesChildPaths => false;

    /// <summary>
    /// Hands out a copy, so a caller can walk it while further calls change the list.
    /// </summary>
    public List<(string Unit, string Calendar, string Service, string[] Command)> Timers
    {
        get
        {
            lock (_gate) return _timers.ToList();
        }
    }

    /// <summary>
    /// The handler is added before the name is requested, so a client that finds the name finds the
    /// object too. The returned connection belongs to the caller, who has to keep it open while the
    /// fake is needed.
    /// </summary>
    public static async Task<DBusConnection> ServeAsync(string address, FakeSystemd systemd)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        connection.AddMethodHandler(systemd);
        await connection.RequestNameAsync(SystemdUserScheduler.ServiceName);
        return connection;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        switch (request.MemberAsString)
        {
            case "StartTransientUnit":
                Start(request);
                ReplyPath(context);
                break;
            case "ListUnitsByPatterns":
            {
                // One struct holds six strings, an object path, a uint, a string and an object
                // path. The unit name and the five fields in the loop make up the six strings.
                // Every timer is listed; the pattern in the request isn't read.
                using var writer = context.CreateReplyWriter("a(ssssssouso)");
                var units = writer.WriteArrayStart(DBusType.Struct);
                foreach (var timer in Timers)
                {
                    writer.WriteStructureStart();
                    writer.WriteString(timer.Unit);
                    foreach (var field in new[] { "", "loaded", "active", "waiting", "" }) writer.WriteString(field);
                    writer.WriteObjectPath("/unit");
                    writer.WriteUInt32(0);
                    writer.WriteString("");
                    writer.WriteObjectPath("/");
                }
                writer.WriteArrayEnd(units);
                context.Reply(writer.CreateMessage());
                break;
            }
            case "StopUnit":
            {
                var unit = request.GetBodyReader().ReadString();
                // Matches the exact unit name. A name that isn't there removes nothing and still
                // gets a normal reply.
                lock (_gate) _timers.RemoveAll(t => t.Unit == unit);
                ReplyPath(context);
                break;
            }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return ValueTask.CompletedTask;
    }

    private void Start(Message request)
    {
        var reader = request.GetBodyReader();
        var unit = reader.ReadString();
        // Read only to move past the second string of the body; the properties follow it.
        reader.ReadString();
        var properties = Properties(ref reader);
        // The value is an array of structs: for [(a, b)] this gives b, the calendar text. A
        // request without the property throws here, before anything is recorded.
        var calendar = properties["TimersCalendar"].GetItem(0).GetItem(1).GetString();
        var end = reader.ReadArrayStart(DBusType.Struct);
        var service = "";
        string[] command = [];
        // Goes through the extra units sent along with the timer. The last one wins, and with none
        // the service and command stay empty.
        while (reader.HasNext(end))
        {
            reader.AlignStruct();
            service = reader.ReadString();
            var exec = Properties(ref reader)["ExecStart"].GetItem(0);
            // Item 1 of the first ExecStart entry is the argument list.
            command = exec.GetItem(1).GetArray<string>();
        }
        lock (_gate) _timers.Add((unit, calendar, service, command));
    }

    /// <summary>
    /// Takes the reader by ref because it is a struct: with a copy, the caller would go on reading
    /// from the old position. A repeated key keeps its last value.
    /// </summary>
    private static Dictionary<string, VariantValue> Properties(ref Reader reader)
    {
        var values = new Dictionary<string, VariantValue>();
        var end = reader.ReadArrayStart(DBusType.Struct);
        while (reader.HasNext(end))
        {
            // D-Bus structs start on an 8-byte boundary, so padding has to be skipped before each
            // one.
            reader.AlignStruct();
            var key = reader.ReadString();
            values[key] = reader.ReadVariantValue();
        }
        return values;
    }

    private static void ReplyPath(MethodContext context)
    {
        using var writer = context.CreateReplyWriter("o");
        writer.WriteObjectPath("/org/freedesktop/systemd1/job/1");
        context.Reply(writer.CreateMessage());
    }
}
