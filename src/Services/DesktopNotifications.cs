using System.Text.Json;
using Halvane.Caddow;
using Halvane.Engine;
using Microsoft.Extensions.Logging;

namespace Halvane.Services;

/// <summary>
/// The desktop's OS notification service. It keeps its channels and schedule in the data folder
/// (<see cref="NotificationSchedule"/>), so they outlive the process, and while the game runs — in the
/// background or minimised too — shows each notification that falls due through the desktop's
/// notification server on the D-Bus session bus, with the channel's urgency and the icons from
/// content/Art/Notifications. Each delivery is recorded in logs/notifications.jsonl and reported through
/// <see cref="NotificationDelivered"/> on a worker thread (given the services' scheduler, under a virtual clock
/// the bus work runs on the main thread at the end of a frame instead, so a headless run repeats); a click on a shown notification makes it the
/// one <see cref="GetLastNotification"/> returns. Without a bus it says so once and keeps the schedule.
/// Notifications that fell due while the game was closed are recorded as missed at the next start and dropped.
/// </summary>
/// <remarks>Due times are read from the world's wall clock: every frame, and in a run on the real clock also
/// from a timer, since a minimised window stops its frames. Headless runs thus deliver on the virtual clock.</remarks>
public sealed class DesktopNotifications : IOsNotificationService, IFrameSystem, IDisposable
{
    /// <summary>The app name the notification server shows.</summary>
    public const string AppName = "Caddow";

    /// <summary>Where the icons named by a notification live, under content/: name + ".png".</summary>
    public const string IconFolder = "Art/Notifications";

    private static readonly TimeSpan TimerPeriod = TimeSpan.FromMilliseconds(250);

    private readonly Lock gate = new();
    private readonly string schedulePath;
    private readonly JsonLinesLog log;
    private readonly ILogger logger;
    private readonly Func<string?> busAddress;
    private readonly SerialExecutor executor;
    private readonly NetworkScheduler? scheduler;
    private readonly Dictionary<uint, ScheduledNotification> shown = new();
    private NotificationSchedule? schedule;
    private World? world;
    private TimeProvider clock = TimeProvider.System;
    private string contentRoot = "";
    private Timer? timer;
    private FreedesktopNotifications? bus;
    private volatile BusState busState = BusState.Unknown;
    private long nextDueTicks = long.MaxValue;
    private bool saveFailureLogged;
    private OsReceivedNotification? lastOpened;

    /// <summary>A service over <paramref name="dataFolder"/>, on the session bus named by
    /// <paramref name="busAddress"/> (default: the DBUS_SESSION_BUS_ADDRESS variable); its bus work goes
    /// through <paramref name="scheduler"/> when given, else always to worker threads.</summary>
    public DesktopNotifications(string dataFolder, ILogger logger, Func<string?>? busAddress = null, NetworkScheduler? scheduler = null)
    {
        schedulePath = Path.Combine(dataFolder, NotificationSchedule.FileName);
        log = new JsonLinesLog(Path.Combine(dataFolder, "logs", "notifications.jsonl"), logger);
        this.logger = logger;
        this.busAddress = busAddress ?? (() => Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"));
        this.scheduler = scheduler;
        executor = new SerialExecutor(logger, scheduler);
    }

    private enum BusState
    {
        Unknown,
        Connecting,
        Connected,
        Absent,
    }

    public event Action<OsNotification, int, string>? NotificationDelivered;

    /// <summary>The path of the schedule file.</summary>
    public string SchedulePath => schedulePath;

    /// <summary>Starts serving <paramref name="world"/>: reads the schedule (recording what fell due while the
    /// game was closed as missed), connects to the bus and checks due times on its clock. Attaching to
    /// another world moves over to it.</summary>
    public void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        lock (gate)
        {
            if (ReferenceEquals(this.world, world))
            {
                return;
            }
            this.world?.RemoveSystem(this, FramePhase.EndOfFrame);
            this.world = world;
            clock = world.WallClock;
            contentRoot = world.Resources.ContentRoot;
            if (schedule is null)
            {
                schedule = NotificationSchedule.Load(schedulePath, clock, logger);
                DropMissed(clock.GetUtcNow());
            }
            timer?.Dispose();
            timer = ReferenceEquals(clock, TimeProvider.System)
                ? new Timer(static s => ((DesktopNotifications)s!).Poll(), this, TimerPeriod, TimerPeriod)
                : null;
        }
        world.AddSystem(this, FramePhase.EndOfFrame);
        scheduler?.Attach(world);
        if (busState == BusState.Unknown)
        {
            busState = BusState.Connecting;
            executor.Enqueue(Connect);
        }
    }

    /// <summary>Delivers what is due (the frame system's step).</summary>
    public void Run(World world) => Poll();

    public void RegisterChannel(OsNotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        EnsureAttached();
        lock (gate)
        {
            NotificationSchedule s = Schedule();
            // Every start registers its channels again: one stored just so (and last, where a new one would go) is
            // left as it is, and the schedule is not written again for nothing on the first frame's time.
            if (s.Channels.Count > 0 && Same(s.Channels[^1], channel) && s.Channels.FindIndex(c => c.Id == channel.Id) == s.Channels.Count - 1)
                return;
            s.Channels.RemoveAll(c => c.Id == channel.Id);
            s.Channels.Add(channel);
            Save();
        }
    }

    // Records compare their list of vibration times by reference; the stored one is read back from the file.
    private static bool Same(OsNotificationChannel a, OsNotificationChannel b) =>
        a with { VibrationPattern = null } == b with { VibrationPattern = null }
        && SameTimes(a.VibrationPattern, b.VibrationPattern);

    // A plain loop: the generic sequence comparison over longs is compiled on first use, on the first frame.
    private static bool SameTimes(IReadOnlyList<long>? a, IReadOnlyList<long>? b)
    {
        int count = a?.Count ?? 0;
        if (count != (b?.Count ?? 0))
            return false;
        for (int i = 0; i < count; i++)
        {
            if (a![i] != b![i])
                return false;
        }
        return true;
    }

    public int Schedule(OsNotification record, string channelId)
    {
        EnsureAttached();
        lock (gate)
        {
            NotificationSchedule s = Schedule();
            int id = s.NextId;
            s.NextId = id == int.MaxValue ? 1 : id + 1;
            Put(record, channelId, id);
            return id;
        }
    }

    public void Schedule(OsNotification record, string channelId, int id)
    {
        EnsureAttached();
        lock (gate)
        {
            Put(record, channelId, id);
        }
    }

    public void Cancel(int id)
    {
        EnsureAttached();
        lock (gate)
        {
            if (Schedule().Scheduled.RemoveAll(n => n.Id == id) > 0)
            {
                Save();
            }
        }
    }

    public void CancelAll()
    {
        EnsureAttached();
        lock (gate)
        {
            NotificationSchedule s = Schedule();
            if (s.Scheduled.Count > 0)
            {
                s.Scheduled.Clear();
                Save();
            }
            Volatile.Write(ref nextDueTicks, long.MaxValue);
        }
    }

    public void Dismiss(int id)
    {
        List<uint> close;
        lock (gate)
        {
            close = shown.Where(p => p.Value.Id == id).Select(p => p.Key).ToList();
            foreach (uint key in close)
            {
                shown.Remove(key);
            }
        }
        CloseOnBus(close);
    }

    public void DismissAll()
    {
        List<uint> close;
        lock (gate)
        {
            close = [.. shown.Keys];
            shown.Clear();
        }
        CloseOnBus(close);
    }

    public OsReceivedNotification? GetLastNotification()
    {
        lock (gate)
        {
            return lastOpened;
        }
    }

    public bool AreNotificationsEnabled(string? channelId)
    {
        if (busState == BusState.Absent)
        {
            return false;
        }
        if (channelId is null)
        {
            return true;
        }
        lock (gate)
        {
            return Schedule().Channels.Find(c => c.Id == channelId) is { Importance: > 0 };
        }
    }

    /// <summary>The notifications the service holds, earliest first (a copy).</summary>
    public IReadOnlyList<ScheduledNotification> Pending()
    {
        lock (gate)
        {
            return [.. Schedule().Scheduled.OrderBy(n => n.DueUtc)];
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            timer?.Dispose();
            timer = null;
            world?.RemoveSystem(this, FramePhase.EndOfFrame);
            world = null;
        }
        Action close = () =>
        {
            bus?.Dispose();
            bus = null;
        };
        // On the main thread no frame may come after this one to run it.
        if (scheduler is { OnMainThread: true })
        {
            executor.RunNow(close);
        }
        else
        {
            executor.Enqueue(close);
        }
    }

    private void Poll()
    {
        long next = Volatile.Read(ref nextDueTicks);
        if (next == long.MaxValue || busState != BusState.Connected)
        {
            return;
        }
        DateTimeOffset now;
        lock (gate)
        {
            now = clock.GetUtcNow();
            if (now.UtcTicks < next || schedule is null)
            {
                return;
            }
        }
        DeliverDue(now);
    }

    // Apart from Poll, which runs every frame: the closures over the due time are made only when something is due.
    private void DeliverDue(DateTimeOffset now)
    {
        List<ScheduledNotification> due;
        lock (gate)
        {
            if (schedule is null)
            {
                return;
            }
            due = schedule.Scheduled.FindAll(n => n.DueUtc <= now);
            due.Sort((a, b) => a.DueUtc.CompareTo(b.DueUtc));
            schedule.Scheduled.RemoveAll(n => n.DueUtc <= now);
            UpdateNextDue();
            Save();
        }
        foreach (ScheduledNotification n in due)
        {
            executor.Enqueue(() => Deliver(n, now));
        }
    }

    private void Deliver(ScheduledNotification n, DateTimeOffset now)
    {
        OsNotificationChannel? channel;
        lock (gate)
        {
            channel = schedule?.Channels.Find(c => c.Id == n.Channel);
        }
        int importance = channel?.Importance ?? 3;
        string smallIcon = IconUri(n.SmallIcon);
        string largeIcon = IconUri(n.LargeIcon);
        uint? serverId = null;
        string? failure = null;
        // Importance "none" is a channel the player silenced: delivered, never shown.
        if (importance > 0 && this.bus is { } bus)
        {
            try
            {
                serverId = bus.Notify(AppName, smallIcon, n.Title ?? "", n.Body ?? "", Urgency(importance), largeIcon, !n.AutoCancel, importance <= 2);
                lock (gate)
                {
                    shown[serverId.Value] = n;
                }
            }
            catch (Exception e)
            {
                failure = e.Message;
                logger.LogWarning("The desktop did not show reminder {Id} ({Reason})", n.Id, e.Message);
            }
        }
        log.Append(json =>
        {
            json.WriteString("event", failure is null ? "delivered" : "failed");
            json.WriteNumber("id", n.Id);
            json.WriteString("channel", n.Channel);
            json.WriteString("title", n.Title);
            json.WriteString("body", n.Body);
            if (n.Number >= 0)
            {
                json.WriteNumber("badge", n.Number);
            }
            json.WriteString("due", n.DueUtc.UtcDateTime);
            json.WriteString("at", now.UtcDateTime);
            json.WriteNumber("urgency", Urgency(importance));
            json.WriteString("icon", smallIcon);
            if (serverId is { } sid)
            {
                json.WriteNumber("serverId", sid);
            }
            if (failure is not null)
            {
                json.WriteString("reason", failure);
            }
        });
        if (failure is null)
        {
            NotificationDelivered?.Invoke(ToRecord(n), n.Id, n.Channel);
        }
    }

    private void Connect()
    {
        FreedesktopNotifications? bus = FreedesktopNotifications.TryConnect(busAddress(), out string? reason);
        if (bus is null)
        {
            busState = BusState.Absent;
            logger.LogWarning("No desktop notification bus ({Reason}); reminders stay in {Path} but are not shown", reason, schedulePath);
            return;
        }
        bus.ActionInvoked += OnActionInvoked;
        bus.Closed += id =>
        {
            lock (gate)
            {
                shown.Remove(id);
            }
        };
        this.bus = bus;
        busState = BusState.Connected;
        Poll();
    }

    private void OnActionInvoked(uint serverId, string action)
    {
        ScheduledNotification? n;
        lock (gate)
        {
            if (action != FreedesktopNotifications.DefaultAction || !shown.TryGetValue(serverId, out n))
            {
                return;
            }
            lastOpened = new OsReceivedNotification(ToRecord(n), n.Id, n.Channel);
            if (n.AutoCancel)
            {
                shown.Remove(serverId);
            }
        }
        log.Append(json =>
        {
            json.WriteString("event", "opened");
            json.WriteNumber("id", n.Id);
            json.WriteString("channel", n.Channel);
            json.WriteString("at", clock.GetUtcNow().UtcDateTime);
        });
    }

    private void CloseOnBus(List<uint> serverIds)
    {
        if (serverIds.Count == 0)
        {
            return;
        }
        executor.Enqueue(() =>
        {
            foreach (uint id in serverIds)
            {
                try
                {
                    bus?.Close(id);
                }
                catch (Exception e)
                {
                    logger.LogWarning("The desktop did not close notification {Id} ({Reason})", id, e.Message);
                }
            }
        });
    }

    // Caller holds the gate.
    private void DropMissed(DateTimeOffset now)
    {
        NotificationSchedule s = schedule!;
        List<ScheduledNotification> missed = s.Scheduled.FindAll(n => n.DueUtc <= now);
        if (missed.Count == 0)
        {
            UpdateNextDue();
            return;
        }
        s.Scheduled.RemoveAll(n => n.DueUtc <= now);
        foreach (ScheduledNotification n in missed)
        {
            logger.LogInformation("Reminder {Id} \"{Title}\" fell due at {Due:yyyy-MM-dd HH:mm:ss} while the game was closed; missed and dropped", n.Id, n.Title, n.DueLocal);
            log.Append(json =>
            {
                json.WriteString("event", "missed");
                json.WriteNumber("id", n.Id);
                json.WriteString("channel", n.Channel);
                json.WriteString("title", n.Title);
                json.WriteString("body", n.Body);
                json.WriteString("due", n.DueUtc.UtcDateTime);
                json.WriteString("at", now.UtcDateTime);
            });
        }
        UpdateNextDue();
        Save();
    }

    // Caller holds the gate.
    private void Put(OsNotification record, string channelId, int id)
    {
        NotificationSchedule s = Schedule();
        s.Scheduled.RemoveAll(n => n.Id == id);
        DateTime local = DateTime.SpecifyKind(record.FireTime, DateTimeKind.Unspecified);
        var due = new DateTimeOffset(local, clock.LocalTimeZone.GetUtcOffset(local));
        s.Scheduled.Add(new ScheduledNotification
        {
            Id = id,
            Channel = channelId,
            DueUtc = due.ToUniversalTime(),
            DueLocal = local,
            Title = record.Title,
            Body = record.Text,
            SmallIcon = record.SmallIcon,
            LargeIcon = record.LargeIcon,
            Number = record.Number,
            AutoCancel = record.ShouldAutoCancel,
            Data = record.IntentData,
            Group = record.Group,
            Style = record.Style,
        });
        UpdateNextDue();
        Save();
    }

    // Caller holds the gate. Works before any world is attached too (the command line, tests).
    private NotificationSchedule Schedule() => schedule ??= NotificationSchedule.Load(schedulePath, clock, logger);

    // Calls come from the game, which runs in a world; the first call in a new one attaches to it.
    private void EnsureAttached()
    {
        if (World.Current is { IsDisposed: false } world && !ReferenceEquals(world, Volatile.Read(ref world)))
        {
            Attach(world);
        }
    }

    // Caller holds the gate.
    private void UpdateNextDue()
    {
        long next = long.MaxValue;
        foreach (ScheduledNotification n in schedule!.Scheduled)
        {
            next = Math.Min(next, n.DueUtc.UtcTicks);
        }
        Volatile.Write(ref nextDueTicks, next);
    }

    // Caller holds the gate.
    private void Save()
    {
        try
        {
            schedule!.Save(schedulePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            if (!saveFailureLogged)
            {
                saveFailureLogged = true;
                logger.LogError("Cannot keep the notification schedule in {Path} ({Reason}); it lasts only as long as this run", schedulePath, e.Message);
            }
        }
    }

    private string IconUri(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..", StringComparison.Ordinal))
        {
            return "";
        }
        string path = Path.GetFullPath(Path.Combine(contentRoot, IconFolder, name + ".png"));
        return File.Exists(path) ? new Uri(path).AbsoluteUri : "";
    }

    // The channel's importance in the server's urgency: a high-importance channel pops up as a normal
    // notification; default and low ones go to the tray as low urgency.
    private static byte Urgency(int importance) => importance >= 4 ? (byte)1 : (byte)0;

    private static OsNotification ToRecord(ScheduledNotification n) => new()
    {
        Title = n.Title,
        Text = n.Body,
        SmallIcon = n.SmallIcon,
        LargeIcon = n.LargeIcon,
        FireTime = n.DueLocal,
        Number = n.Number,
        ShouldAutoCancel = n.AutoCancel,
        IntentData = n.Data,
        Group = n.Group,
        Style = n.Style,
    };
}
