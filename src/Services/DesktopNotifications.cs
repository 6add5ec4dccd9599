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
/// <see cref="NotificationDelivered"/> on a worker thread; a click on a shown notification makes it the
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

    private readonly Lock _gate = new();
    private readonly string _schedulePath;
    private readonly JsonLinesLog _log;
    private readonly ILogger _logger;
    private readonly Func<string?> _busAddress;
    private readonly SerialExecutor _executor;
    private readonly Dictionary<uint, ScheduledNotification> _shown = new();
    private NotificationSchedule? _schedule;
    private World? _world;
    private TimeProvider _clock = TimeProvider.System;
    private string _contentRoot = "";
    private Timer? _timer;
    private FreedesktopNotifications? _bus;
    private volatile BusState _busState = BusState.Unknown;
    private long _nextDueTicks = long.MaxValue;
    private bool _saveFailureLogged;
    private OsReceivedNotification? _lastOpened;

    /// <summary>A service over <paramref name="dataFolder"/>, on the session bus named by
    /// <paramref name="busAddress"/> (default: the DBUS_SESSION_BUS_ADDRESS variable).</summary>
    public DesktopNotifications(string dataFolder, ILogger logger, Func<string?>? busAddress = null)
    {
        _schedulePath = Path.Combine(dataFolder, NotificationSchedule.FileName);
        _log = new JsonLinesLog(Path.Combine(dataFolder, "logs", "notifications.jsonl"), logger);
        _logger = logger;
        _busAddress = busAddress ?? (() => Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"));
        _executor = new SerialExecutor(logger);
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
    public string SchedulePath => _schedulePath;

    /// <summary>Starts serving <paramref name="world"/>: reads the schedule (recording what fell due while the
    /// game was closed as missed), connects to the bus and checks due times on its clock. Attaching to
    /// another world moves over to it.</summary>
    public void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        lock (_gate)
        {
            if (ReferenceEquals(_world, world))
            {
                return;
            }
            _world?.RemoveSystem(this, FramePhase.EndOfFrame);
            _world = world;
            _clock = world.WallClock;
            _contentRoot = world.Resources.ContentRoot;
            if (_schedule is null)
            {
                _schedule = NotificationSchedule.Load(_schedulePath, _clock, _logger);
                DropMissed(_clock.GetUtcNow());
            }
            _timer?.Dispose();
            _timer = ReferenceEquals(_clock, TimeProvider.System)
                ? new Timer(static s => ((DesktopNotifications)s!).Poll(), this, TimerPeriod, TimerPeriod)
                : null;
        }
        world.AddSystem(this, FramePhase.EndOfFrame);
        if (_busState == BusState.Unknown)
        {
            _busState = BusState.Connecting;
            _executor.Enqueue(Connect);
        }
    }

    /// <summary>Delivers what is due (the frame system's step).</summary>
    public void Run(World world) => Poll();

    public void RegisterChannel(OsNotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        EnsureAttached();
        lock (_gate)
        {
            NotificationSchedule s = Schedule();
            s.Channels.RemoveAll(c => c.Id == channel.Id);
            s.Channels.Add(channel);
            Save();
        }
    }

    public int Schedule(OsNotification record, string channelId)
    {
        EnsureAttached();
        lock (_gate)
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
        lock (_gate)
        {
            Put(record, channelId, id);
        }
    }

    public void Cancel(int id)
    {
        EnsureAttached();
        lock (_gate)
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
        lock (_gate)
        {
            NotificationSchedule s = Schedule();
            if (s.Scheduled.Count > 0)
            {
                s.Scheduled.Clear();
                Save();
            }
            Volatile.Write(ref _nextDueTicks, long.MaxValue);
        }
    }

    public void Dismiss(int id)
    {
        List<uint> close;
        lock (_gate)
        {
            close = _shown.Where(p => p.Value.Id == id).Select(p => p.Key).ToList();
            foreach (uint key in close)
            {
                _shown.Remove(key);
            }
        }
        CloseOnBus(close);
    }

    public void DismissAll()
    {
        List<uint> close;
        lock (_gate)
        {
            close = [.. _shown.Keys];
            _shown.Clear();
        }
        CloseOnBus(close);
    }

    public OsReceivedNotification? GetLastNotification()
    {
        lock (_gate)
        {
            return _lastOpened;
        }
    }

    public bool AreNotificationsEnabled(string? channelId)
    {
        if (_busState == BusState.Absent)
        {
            return false;
        }
        if (channelId is null)
        {
            return true;
        }
        lock (_gate)
        {
            return Schedule().Channels.Find(c => c.Id == channelId) is { Importance: > 0 };
        }
    }

    /// <summary>The notifications the service holds, earliest first (a copy).</summary>
    public IReadOnlyList<ScheduledNotification> Pending()
    {
        lock (_gate)
        {
            return [.. Schedule().Scheduled.OrderBy(n => n.DueUtc)];
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _timer?.Dispose();
            _timer = null;
            _world?.RemoveSystem(this, FramePhase.EndOfFrame);
            _world = null;
        }
        _executor.Enqueue(() =>
        {
            _bus?.Dispose();
            _bus = null;
        });
    }

    private void Poll()
    {
        long next = Volatile.Read(ref _nextDueTicks);
        if (next == long.MaxValue || _busState != BusState.Connected)
        {
            return;
        }
        DateTimeOffset now;
        List<ScheduledNotification> due;
        lock (_gate)
        {
            now = _clock.GetUtcNow();
            if (now.UtcTicks < next || _schedule is null)
            {
                return;
            }
            due = _schedule.Scheduled.FindAll(n => n.DueUtc <= now);
            due.Sort((a, b) => a.DueUtc.CompareTo(b.DueUtc));
            _schedule.Scheduled.RemoveAll(n => n.DueUtc <= now);
            UpdateNextDue();
            Save();
        }
        foreach (ScheduledNotification n in due)
        {
            _executor.Enqueue(() => Deliver(n, now));
        }
    }

    private void Deliver(ScheduledNotification n, DateTimeOffset now)
    {
        OsNotificationChannel? channel;
        lock (_gate)
        {
            channel = _schedule?.Channels.Find(c => c.Id == n.Channel);
        }
        int importance = channel?.Importance ?? 3;
        string smallIcon = IconUri(n.SmallIcon);
        string largeIcon = IconUri(n.LargeIcon);
        uint? serverId = null;
        string? failure = null;
        // Importance "none" is a channel the player silenced: delivered, never shown.
        if (importance > 0 && _bus is { } bus)
        {
            try
            {
                serverId = bus.Notify(AppName, smallIcon, n.Title ?? "", n.Body ?? "", Urgency(importance), largeIcon, !n.AutoCancel, importance <= 2);
                lock (_gate)
                {
                    _shown[serverId.Value] = n;
                }
            }
            catch (Exception e)
            {
                failure = e.Message;
                _logger.LogWarning("The desktop did not show reminder {Id} ({Reason})", n.Id, e.Message);
            }
        }
        _log.Append(json =>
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
        FreedesktopNotifications? bus = FreedesktopNotifications.TryConnect(_busAddress(), out string? reason);
        if (bus is null)
        {
            _busState = BusState.Absent;
            _logger.LogWarning("No desktop notification bus ({Reason}); reminders stay in {Path} but are not shown", reason, _schedulePath);
            return;
        }
        bus.ActionInvoked += OnActionInvoked;
        bus.Closed += id =>
        {
            lock (_gate)
            {
                _shown.Remove(id);
            }
        };
        _bus = bus;
        _busState = BusState.Connected;
        Poll();
    }

    private void OnActionInvoked(uint serverId, string action)
    {
        ScheduledNotification? n;
        lock (_gate)
        {
            if (action != FreedesktopNotifications.DefaultAction || !_shown.TryGetValue(serverId, out n))
            {
                return;
            }
            _lastOpened = new OsReceivedNotification(ToRecord(n), n.Id, n.Channel);
            if (n.AutoCancel)
            {
                _shown.Remove(serverId);
            }
        }
        _log.Append(json =>
        {
            json.WriteString("event", "opened");
            json.WriteNumber("id", n.Id);
            json.WriteString("channel", n.Channel);
            json.WriteString("at", _clock.GetUtcNow().UtcDateTime);
        });
    }

    private void CloseOnBus(List<uint> serverIds)
    {
        if (serverIds.Count == 0)
        {
            return;
        }
        _executor.Enqueue(() =>
        {
            foreach (uint id in serverIds)
            {
                try
                {
                    _bus?.Close(id);
                }
                catch (Exception e)
                {
                    _logger.LogWarning("The desktop did not close notification {Id} ({Reason})", id, e.Message);
                }
            }
        });
    }

    // Caller holds the gate.
    private void DropMissed(DateTimeOffset now)
    {
        NotificationSchedule s = _schedule!;
        List<ScheduledNotification> missed = s.Scheduled.FindAll(n => n.DueUtc <= now);
        if (missed.Count == 0)
        {
            UpdateNextDue();
            return;
        }
        s.Scheduled.RemoveAll(n => n.DueUtc <= now);
        foreach (ScheduledNotification n in missed)
        {
            _logger.LogInformation("Reminder {Id} \"{Title}\" fell due at {Due:yyyy-MM-dd HH:mm:ss} while the game was closed; missed and dropped", n.Id, n.Title, n.DueLocal);
            _log.Append(json =>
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
        var due = new DateTimeOffset(local, _clock.LocalTimeZone.GetUtcOffset(local));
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
    private NotificationSchedule Schedule() => _schedule ??= NotificationSchedule.Load(_schedulePath, _clock, _logger);

    // Calls come from the game, which runs in a world; the first call in a new one attaches to it.
    private void EnsureAttached()
    {
        if (World.Current is { IsDisposed: false } world && !ReferenceEquals(world, Volatile.Read(ref _world)))
        {
            Attach(world);
        }
    }

    // Caller holds the gate.
    private void UpdateNextDue()
    {
        long next = long.MaxValue;
        foreach (ScheduledNotification n in _schedule!.Scheduled)
        {
            next = Math.Min(next, n.DueUtc.UtcTicks);
        }
        Volatile.Write(ref _nextDueTicks, next);
    }

    // Caller holds the gate.
    private void Save()
    {
        try
        {
            _schedule!.Save(_schedulePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            if (!_saveFailureLogged)
            {
                _saveFailureLogged = true;
                _logger.LogError("Cannot keep the notification schedule in {Path} ({Reason}); it lasts only as long as this run", _schedulePath, e.Message);
            }
        }
    }

    private string IconUri(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..", StringComparison.Ordinal))
        {
            return "";
        }
        string path = Path.GetFullPath(Path.Combine(_contentRoot, IconFolder, name + ".png"));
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
