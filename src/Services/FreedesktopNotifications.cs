using Tmds.DBus.Protocol;

namespace Halvane.Services;

/// <summary>A client of the desktop's notification server, org.freedesktop.Notifications on the D-Bus
/// session bus: shows and closes notifications and reports the actions the player invokes on them.</summary>
public sealed class FreedesktopNotifications : IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string Interface = "org.freedesktop.Notifications";

    /// <summary>The action key a plain click on the notification invokes.</summary>
    public const string DefaultAction = "default";

    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);

    private readonly DBusConnection connection;
    private IDisposable? actionWatch;
    private IDisposable? closedWatch;

    private FreedesktopNotifications(DBusConnection connection) => this.connection = connection;

    /// <summary>Raised, on the bus's thread, with the server's notification id and the action key.</summary>
    public event Action<uint, string>? ActionInvoked;

    /// <summary>Raised, on the bus's thread, with the id of a notification the server no longer shows.</summary>
    public event Action<uint>? Closed;

    /// <summary>Connects to the bus at <paramref name="address"/> (a D-Bus address such as the session's
    /// DBUS_SESSION_BUS_ADDRESS) and listens for actions; null, with the reason, when that fails.</summary>
    public static FreedesktopNotifications? TryConnect(string? address, out string? reason)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            reason = "no session bus address (DBUS_SESSION_BUS_ADDRESS is not set)";
            return null;
        }
        var connection = new DBusConnection(address);
        try
        {
            if (!connection.ConnectAsync().AsTask().Wait(CallTimeout))
            {
                throw new TimeoutException("the bus did not answer in time");
            }
            var client = new FreedesktopNotifications(connection);
            client.actionWatch = connection.WatchSignalAsync(ServiceName, ObjectPath, Interface, "ActionInvoked",
                static (Message m, object? _) =>
                {
                    Reader r = m.GetBodyReader();
                    return (Id: r.ReadUInt32(), Action: r.ReadString());
                },
                (Notification<(uint Id, string Action)> signal) =>
                {
                    if (signal.HasValue)
                    {
                        client.ActionInvoked?.Invoke(signal.Value.Id, signal.Value.Action);
                    }
                },
                ObserverFlags.None, false, null).AsTask().Result;
            client.closedWatch = connection.WatchSignalAsync(ServiceName, ObjectPath, Interface, "NotificationClosed",
                static (Message m, object? _) => m.GetBodyReader().ReadUInt32(),
                (Notification<uint> signal) =>
                {
                    if (signal.HasValue)
                    {
                        client.Closed?.Invoke(signal.Value);
                    }
                },
                ObserverFlags.None, false, null).AsTask().Result;
            reason = null;
            return client;
        }
        catch (Exception e)
        {
            connection.Dispose();
            reason = (e is AggregateException { InnerException: { } inner } ? inner : e).Message;
            return null;
        }
    }

    /// <summary>Shows a notification and returns the server's id for it. <paramref name="urgency"/> is 0 low,
    /// 1 normal, 2 critical; icons are file URIs or empty; a resident one stays after its action.</summary>
    public uint Notify(string appName, string appIcon, string summary, string body, byte urgency, string imagePath,
        bool resident, bool suppressSound)
    {
        MessageBuffer message;
        using (MessageWriter w = connection.GetMessageWriter())
        {
            w.WriteMethodCallHeader(ServiceName, ObjectPath, Interface, "Notify", "susssasa{sv}i", MessageFlags.None);
            w.WriteString(appName);
            w.WriteUInt32(0);
            w.WriteString(appIcon);
            w.WriteString(summary);
            w.WriteString(body);
            w.WriteArray(new[] { DefaultAction, "Open" });
            ArrayStart hints = w.WriteDictionaryStart();
            w.WriteDictionaryEntryStart();
            w.WriteString("urgency");
            w.WriteVariantByte(urgency);
            if (imagePath.Length > 0)
            {
                w.WriteDictionaryEntryStart();
                w.WriteString("image-path");
                w.WriteVariantString(imagePath);
            }
            if (resident)
            {
                w.WriteDictionaryEntryStart();
                w.WriteString("resident");
                w.WriteVariantBool(true);
            }
            if (suppressSound)
            {
                w.WriteDictionaryEntryStart();
                w.WriteString("suppress-sound");
                w.WriteVariantBool(true);
            }
            w.WriteDictionaryEnd(hints);
            w.WriteInt32(-1);
            message = w.CreateMessage();
        }
        Task<uint> call = connection.CallMethodAsync(message, static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null);
        return Wait(call);
    }

    /// <summary>Closes a notification the server shows.</summary>
    public void Close(uint id)
    {
        MessageBuffer message;
        using (MessageWriter w = connection.GetMessageWriter())
        {
            w.WriteMethodCallHeader(ServiceName, ObjectPath, Interface, "CloseNotification", "u", MessageFlags.None);
            w.WriteUInt32(id);
            message = w.CreateMessage();
        }
        Wait(connection.CallMethodAsync(message));
    }

    public void Dispose()
    {
        actionWatch?.Dispose();
        closedWatch?.Dispose();
        connection.Dispose();
    }

    private static T Wait<T>(Task<T> call)
    {
        Wait((Task)call);
        return call.Result;
    }

    private static void Wait(Task call)
    {
        try
        {
            if (!call.Wait(CallTimeout))
            {
                throw new TimeoutException("the notification server did not answer in time");
            }
            call.GetAwaiter().GetResult();
        }
        catch (AggregateException e) when (e.InnerException is { } inner)
        {
            throw inner;
        }
    }
}
