using Tmds.DBus.Protocol;

namespace Garnish.Client.Notifications;

/// <summary>
/// The freedesktop notification service ("org.freedesktop.Notifications") on a D-Bus: shows and closes
/// notifications and hears which one the player clicked.
/// </summary>
public sealed class DesktopNotificationBus : IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";

    /// <summary>The action every notification offers: clicking its body.</summary>
    public const string DefaultAction = "default";

    private readonly DBusConnection _connection;

    private DesktopNotificationBus(DBusConnection connection) => _connection = connection;

    /// <summary>
    /// Connects to the bus at <paramref name="address"/> and listens for clicks, which reach
    /// <paramref name="onAction"/> (notification id, action) on a thread of the connection.
    /// </summary>
    public static async Task<DesktopNotificationBus> ConnectAsync(string address, Action<uint, string> onAction)
    {
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            await connection.WatchSignalAsync(ServiceName, ObjectPath, ServiceName, "ActionInvoked",
                static (Message message, object? _) =>
                {
                    var reader = message.GetBodyReader();
                    return (Id: reader.ReadUInt32(), Action: reader.ReadString());
                },
                (Notification<(uint Id, string Action)> clicked) =>
                {
                    if (clicked.HasValue) onAction(clicked.Value.Id, clicked.Value.Action);
                },
                ObserverFlags.None, emitOnCapturedContext: false).ConfigureAwait(false);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        return new DesktopNotificationBus(connection);
    }

    /// <summary>Shows a notification now; the service's id for it comes back.</summary>
    public Task<uint> NotifyAsync(string appName, string icon, string summary, string body, string category, int timeoutMilliseconds)
    {
        return _connection.CallMethodAsync(CreateMessage(), static (Message message, object? _) => message.GetBodyReader().ReadUInt32(), null);

        MessageBuffer CreateMessage()
        {
            using var writer = _connection.GetMessageWriter();
            writer.WriteMethodCallHeader(ServiceName, ObjectPath, ServiceName, "Notify", "susssasa{sv}i");
            writer.WriteString(appName);
            writer.WriteUInt32(0);
            writer.WriteString(icon);
            writer.WriteString(summary);
            writer.WriteString(body);
            writer.WriteArray(new[] { DefaultAction, appName });
            writer.WriteDictionary(new Dictionary<string, VariantValue>
            {
                ["category"] = category,
                ["desktop-entry"] = appName.ToLowerInvariant(),
            });
            writer.WriteInt32(timeoutMilliseconds);
            return writer.CreateMessage();
        }
    }

    /// <summary>Closes a notification the service shows.</summary>
    public Task CloseAsync(uint id)
    {
        return _connection.CallMethodAsync(CreateMessage());

        MessageBuffer CreateMessage()
        {
            using var writer = _connection.GetMessageWriter();
            writer.WriteMethodCallHeader(ServiceName, ObjectPath, ServiceName, "CloseNotification", "u");
            writer.WriteUInt32(id);
            return writer.CreateMessage();
        }
    }

    public void Dispose() => _connection.Dispose();
}
