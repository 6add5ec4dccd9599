/*
 * Plays the desktop's notification service on a test's bus, so a test can check what a client sent
 * and answer as a user would. StartAsync connects, registers the instance as handler and then
 * claims the service name; after that HandleMethodAsync records and answers incoming calls. Tests
 * read Calls and Closed or block in WaitForCalls, and send signals with Click and Expire. The
 * lists and the id counter are shared with the handler, and the lock on calls guards them all.
 */
using Tmds.DBus.Protocol;

namespace Halvane.Testing;

/// <summary>A small desktop notification server on a test's bus: it owns org.freedesktop.Notifications,
/// records every Notify call and can invoke a notification's action as a click would.</summary>
public sealed class RecordingNotificationServer : IPathMethodHandler, IDisposable
{
    private const string Name = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";

    private readonly DBusConnection connection;
    private readonly List<NotifyCall> calls = [];
    private readonly List<uint> closed = [];
    /// <summary>
    /// Last id given out. It is raised before use, so the first notification gets 1, not 0, which
    /// the notification specification does not allow as an id.
    /// </summary>
    private uint nextId;

    private RecordingNotificationServer(DBusConnection connection) => this.connection = connection;

    /// <summary>One Notify call as the server received it.</summary>
    public sealed record NotifyCall(uint Id, string AppName, string AppIcon, string Summary, string Body, string[] Actions,
        byte? Urgency, string? ImagePath, int ExpireTimeout);

    public string Path => ObjectPath;

    public bool HandlesChildPaths => false;

    /// <summary>The Notify calls so far.</summary>
    public IReadOnlyList<NotifyCall> Calls
    {
        get
        {
            lock (calls)
            {
                return [.. calls];
            }
        }
    }

    /// <summary>The ids closed through CloseNotification so far.</summary>
    public IReadOnlyList<uint> Closed
    {
        get
        {
            lock (calls)
            {
                return [.. closed];
            }
        }
    }

    /// <summary>Connects to the bus at <paramref name="address"/> and takes the notification server's name.</summary>
    public static async Task<RecordingNotificationServer> StartAsync(string address)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var server = new RecordingNotificationServer(connection);
        // The handler is in place before the name is claimed, so a client that finds the name
        // owned also finds something to answer it.
        connection.AddMethodHandler(server);
        await connection.RequestNameAsync(Name);
        return server;
    }

    /// <summary>Waits (real time) until <paramref name="count"/> Notify calls have arrived; false on time-out.</summary>
    public bool WaitForCalls(int count, TimeSpan timeout)
    {
        DateTime end = DateTime.UtcNow + timeout;
        // The count is checked before the clock, so calls already there give true even with a zero
        // timeout. More calls than count also pass; a test that needs an exact number has to look
        // at Calls.
        while (Calls.Count < count)
        {
            if (DateTime.UtcNow > end)
            {
                return false;
            }
            Thread.Sleep(20);
        }
        return true;
    }

    /// <summary>Emits ActionInvoked for a notification, as the server does when the player clicks it.</summary>
    public void Click(uint id, string action = "default")
    {
        using MessageWriter w = connection.GetMessageWriter();
        // A null destination makes the signal a broadcast to the clients subscribed to it. The
        // signature "us" must match the two writes: the id, then the action key.
        w.WriteSignalHeader(null, ObjectPath, Name, "ActionInvoked", "us");
        w.WriteUInt32(id);
        w.WriteString(action);
        connection.TrySendMessage(w.CreateMessage());
    }

    /// <summary>Emits NotificationClosed for a notification, as the server does when one expires.</summary>
    public void Expire(uint id) => SendClosed(id, 1);

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        Message request = context.Request;
        switch (request.MemberAsString)
        {
            case "Notify":
                {
                    // A D-Bus body has no field names, so the reads must follow the order of
                    // Notify's signature. The second value, the id to replace, is read only to get
                    // past it: a replacing call still gets a new id and a record of its own.
                    Reader r = request.GetBodyReader();
                    string app = r.ReadString();
                    r.ReadUInt32();
                    string icon = r.ReadString();
                    string summary = r.ReadString();
                    string body = r.ReadString();
                    string[] actions = r.ReadArrayOfString();
                    Dictionary<string, VariantValue> hints = r.ReadDictionaryOfStringToVariantValue();
                    int timeout = r.ReadInt32();
                    uint id;
                    lock (calls)
                    {
                        id = ++nextId;
                        // A hint that was not sent becomes null, so a test can tell a missing
                        // urgency from urgency 0.
                        calls.Add(new NotifyCall(id, app, icon, summary, body, actions,
                            hints.TryGetValue("urgency", out VariantValue u) ? u.GetByte() : null,
                            hints.TryGetValue("image-path", out VariantValue p) ? p.GetString() : null, timeout));
                    }
                    using MessageWriter w = context.CreateReplyWriter("u");
                    w.WriteUInt32(id);
                    context.Reply(w.CreateMessage());
                    break;
                }
            case "CloseNotification":
                {
                    uint id = request.GetBodyReader().ReadUInt32();
                    lock (calls)
                    {
                        closed.Add(id);
                    }
                    // The block closes the reply's writer before SendClosed takes another from the
                    // connection; the empty reply is sent first, then the signal.
                    using (MessageWriter w = context.CreateReplyWriter(null!))
                    {
                        context.Reply(w.CreateMessage());
                    }
                    SendClosed(id, 3); // closed by a call to CloseNotification
                    break;
                }
            case "GetCapabilities":
                {
                    using MessageWriter w = context.CreateReplyWriter("as");
                    w.WriteArray(new[] { "actions", "body", "icon-static" });
                    context.Reply(w.CreateMessage());
                    break;
                }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// Expire passes reason 1, CloseNotification 3. This only sends the signal: ids enter Closed in
    /// the handler, so an expired one does not appear there.
    /// </summary>
    private void SendClosed(uint id, uint reason)
    {
        using MessageWriter w = connection.GetMessageWriter();
        w.WriteSignalHeader(null, ObjectPath, Name, "NotificationClosed", "uu");
        w.WriteUInt32(id);
        w.WriteUInt32(reason);
        connection.TrySendMessage(w.CreateMessage());
    }

    public void Dispose() => connection.Dispose();
}
