using System.Globalization;
using Halvane.Caddow;
using Halvane.Core;
using Halvane.Engine;
using Halvane.Notifications.Android;

namespace Halvane.Notifications;

/// <summary>
/// The platform-neutral notification manager: owns the channels, the platform, the pending list and its
/// file. In <see cref="OperatingMode.Queue"/> mode notifications with a delivery time are held in the
/// pending list; when the app goes to the background (focus lost or minimised) or the run ends, the
/// queue pass orders and badges them and hands them to the OS, and the list is written to its file.
/// Coming back to the foreground cancels what the OS holds (<see cref="OperatingMode.ClearOnForegrounding"/>)
/// and reads the file back (<see cref="OperatingMode.RescheduleAfterClearing"/>) for the next pass.
/// </summary>
/// <remarks>Lifecycle: OnCreate → OnEnable → <see cref="Initialize"/> (by the gateway's OnStart) → OnUpdate
/// (the frame check) → OnAppFocus/OnAppPause → OnDestroy. Delivered notifications arrive on the OS
/// service's thread and are handed to the main thread before they touch the list or raise
/// <see cref="LocalNotificationDelivered"/>.</remarks>
public class LocalNotificationsManager : Behaviour
{
    public const string DefaultFilename = "notifications.bin";

    public static readonly TimeSpan MinimumNotificationTime = new(0, 0, 2);

    [Serialized] private OperatingMode mode = OperatingMode.QueueClearAndReschedule;
    [Serialized] private bool autoBadging = true;

    private List<PendingNotification>? pending;
    private World? world;
    private volatile bool inForeground = true;
    private bool focused = true;
    private bool paused;
    private bool queueDirty;
    private bool writeFailureLogged;

    /// <summary>A notification arrived while the app was in the foreground (raised on the main thread).</summary>
    public event Action<IGameNotification>? LocalNotificationDelivered;

    /// <summary>A held notification's delivery time passed.</summary>
    public event Action<PendingNotification>? LocalNotificationExpired;

    public OperatingMode Mode => mode;

    public bool AutoBadging => autoBadging;

    public bool Initialized { get; private set; }

    public IGameNotificationsPlatform? Platform { get; private set; }

    public IReadOnlyList<PendingNotification>? PendingNotifications => pending;

    /// <summary>Writes and reads the pending list; set before <see cref="Initialize"/> to replace the file in the data folder.</summary>
    public IPendingNotificationsSerializer? Serializer { get; set; }

    /// <summary>Sets up the platform and channels (the first channel is the default one) and runs the foreground handling; once only.</summary>
    public void Initialize(LocalNotificationChannel[] channels)
    {
        if (Initialized)
        {
            return;
        }
        Initialized = true;
        world = World.Current;
        IOsNotificationService service = PlatformServices.Notifications;
        var platform = new AndroidNotificationsPlatform(service);
        Platform = platform;
        LocalNotificationChannel[] all = channels ?? [];
        for (int i = 0; i < all.Length; i++)
        {
            LocalNotificationChannel c = all[i];
            if (i == 0)
            {
                platform.DefaultChannelId = c.Id;
            }
            long[]? pattern = c.VibrationPattern is { } p ? Array.ConvertAll(p, v => (long)v) : null;
            service.RegisterChannel(new OsNotificationChannel(c.Id, c.Name, c.Description, (int)c.Style, c.HighPriority,
                c.ShowsBadge, c.ShowLights, c.Vibrates, pattern, (int)c.Privacy));
        }
        pending = new List<PendingNotification>();
        platform.NotificationReceived += OnNotificationReceived;
        if (Serializer is null && world is { App.DataFolder: { Length: > 0 } folder })
        {
            Serializer = new DefaultSerializer(Path.Combine(folder, DefaultFilename));
        }
        if (world is not null)
        {
            world.App.Quitting += OnQuitting;
        }
        OnForegrounding();
        // The host may have reported the window unfocused or minimised before this ran.
        UpdateForeground();
    }

    public IGameNotification? CreateNotification() => Initialized ? Platform?.CreateNotification() : null;

    /// <summary>In <see cref="OperatingMode.Queue"/> mode, holds a notification that has a delivery time (giving
    /// it an id if it has none) and returns its pending entry; otherwise hands it to the platform and returns none.</summary>
    public PendingNotification? ScheduleNotification(IGameNotification notification)
    {
        if (!Initialized || Platform is null || pending is null || notification is null)
        {
            return null;
        }
        if ((mode & OperatingMode.Queue) != 0 && notification.DeliveryTime.HasValue)
        {
            notification.Id ??= NewId();
            var entry = new PendingNotification(notification);
            pending.Add(entry);
            // Already in the background: nothing else would hand it to the OS before the run ends.
            queueDirty |= !inForeground;
            return entry;
        }
        Platform.ScheduleNotification(notification);
        return null;
    }

    public void CancelNotification(int notificationId)
    {
        if (!Initialized || Platform is null || pending is null)
        {
            return;
        }
        Platform.CancelNotification(notificationId);
        int at = pending.FindIndex(p => p.Notification.Id == notificationId);
        if (at >= 0)
        {
            pending.RemoveAt(at);
        }
    }

    public void CancelAllNotifications()
    {
        if (!Initialized || Platform is null || pending is null)
        {
            return;
        }
        Platform.CancelAllScheduledNotifications();
        pending.Clear();
    }

    public void DismissNotification(int notificationId)
    {
        if (Initialized)
        {
            Platform?.DismissNotification(notificationId);
        }
    }

    public void DismissAllNotifications()
    {
        if (Initialized)
        {
            Platform?.DismissAllDisplayedNotifications();
        }
    }

    public IGameNotification? GetLastNotification() => Initialized ? Platform?.GetLastNotification() : null;

    protected override void OnUpdate()
    {
        if (!Initialized || Platform is null || pending is null)
        {
            return;
        }
        if (queueDirty)
        {
            queueDirty = false;
            ProcessQueueAndWrite();
        }
        if ((mode & OperatingMode.Queue) == 0 || pending.Count == 0)
        {
            return;
        }
        DateTime now = LocalNow();
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            // A handler may have cancelled entries meanwhile.
            if (i >= pending.Count)
            {
                continue;
            }
            PendingNotification entry = pending[i];
            if (entry.Notification.DeliveryTime is { } time && time < now)
            {
                pending.RemoveAt(i);
                LocalNotificationExpired?.Invoke(entry);
            }
        }
    }

    protected override void OnAppFocus(bool focused)
    {
        this.focused = focused;
        UpdateForeground();
    }

    protected override void OnAppPause(bool paused)
    {
        this.paused = paused;
        UpdateForeground();
    }

    protected override void OnDestroy()
    {
        if (Platform is not null)
        {
            Platform.NotificationReceived -= OnNotificationReceived;
            (Platform as IDisposable)?.Dispose();
        }
        if (world is not null)
        {
            world.App.Quitting -= OnQuitting;
        }
        inForeground = false;
    }

    private void ProcessQueueMode()
    {
        List<PendingNotification> pending = this.pending!;
        DateTime now = LocalNow();
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            IGameNotification n = pending[i].Notification;
            if (!n.Scheduled && n.DeliveryTime is { } time && time - now < MinimumNotificationTime)
            {
                pending.RemoveAt(i);
            }
        }
        bool unbadged = true;
        for (int i = 0; i < pending.Count && unbadged; i++)
        {
            unbadged = !pending[i].Notification.BadgeNumber.HasValue;
        }
        bool numbering = unbadged && autoBadging;
        if (numbering)
        {
            pending.Sort(CompareDeliveryTime);
            int badge = 1;
            for (int i = 0; i < pending.Count; i++)
            {
                IGameNotification n = pending[i].Notification;
                if (n.DeliveryTime.HasValue && !n.Scheduled)
                {
                    n.BadgeNumber = badge++;
                }
            }
        }
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            if (!pending[i].Notification.Scheduled)
            {
                Platform!.ScheduleNotification(pending[i].Notification);
            }
        }
        if (numbering)
        {
            // The numbers already went to the OS; clearing them lets the next pass number afresh.
            for (int i = 0; i < pending.Count; i++)
            {
                if (pending[i].Notification.DeliveryTime.HasValue)
                {
                    pending[i].Notification.BadgeNumber = null;
                }
            }
        }
    }

    // Earliest first; an entry without a time sorts after one with it. Two without a time are equal,
    // so the comparison stays consistent for the sort.
    private static int CompareDeliveryTime(PendingNotification a, PendingNotification b)
    {
        DateTime? x = a.Notification.DeliveryTime;
        DateTime? y = b.Notification.DeliveryTime;
        if (x is null)
        {
            return y is null ? 0 : 1;
        }
        return y is null ? -1 : x.Value.CompareTo(y.Value);
    }

    private void UpdateForeground()
    {
        if (!Initialized || Platform is null)
        {
            return;
        }
        bool foreground = focused && !paused;
        if (foreground == inForeground)
        {
            return;
        }
        inForeground = foreground;
        if (foreground)
        {
            OnForegrounding();
        }
        else
        {
            Platform.OnBackground();
            ProcessQueueAndWrite();
        }
    }

    private void OnForegrounding()
    {
        pending!.Clear();
        queueDirty = false;
        Platform!.OnForeground();
        if ((mode & OperatingMode.ClearOnForegrounding) == 0)
        {
            return;
        }
        // No reminder while the player is here.
        Platform.CancelAllScheduledNotifications();
        if ((mode & OperatingMode.RescheduleAfterClearing) != 0)
        {
            ReadBack();
        }
    }

    private void OnQuitting()
    {
        if (Initialized && Platform is not null)
        {
            ProcessQueueAndWrite();
        }
    }

    private void ProcessQueueAndWrite()
    {
        if ((mode & OperatingMode.Queue) != 0)
        {
            ProcessQueueMode();
        }
        if (Serializer is null)
        {
            return;
        }
        try
        {
            Serializer.Serialize(pending!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The reminders already went to the OS; only the copy kept for the next foreground pass is missing.
            if (!writeFailureLogged)
            {
                writeFailureLogged = true;
                VexoLogger.LogErrorEvenWhenSwitchedOff("The pending notifications cannot be written (" + e.Message + "); reminders still go out, but are not kept for rescheduling");
            }
        }
    }

    private void ReadBack()
    {
        if (Serializer is null)
        {
            return;
        }
        IList<IGameNotification>? read;
        try
        {
            read = Serializer.Deserialize(Platform!);
        }
        catch (InvalidDataException e)
        {
            string aside = Serializer is DefaultSerializer file ? MoveAside(file.Filename) : "where it is";
            VexoLogger.LogErrorEvenWhenSwitchedOff("The pending notifications could not be read (" + e.Message + "); the file is kept " + aside + " and the list starts empty");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            VexoLogger.LogErrorEvenWhenSwitchedOff("The pending notifications could not be read (" + e.Message + "); the list starts empty");
            return;
        }
        if (read is null)
        {
            return;
        }
        for (int i = 0; i < read.Count; i++)
        {
            pending!.Add(new PendingNotification(read[i]));
        }
    }

    private string MoveAside(string path)
    {
        string stamp = WallClock().GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(target); n++)
        {
            target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        try
        {
            File.Move(path, target);
            return "as " + target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "where it is (it could not be moved: " + e.Message + ")";
        }
    }

    // The hash of the local time to the microsecond; stepped on past an id already pending, so two made in
    // the same instant still differ.
    private int NewId()
    {
        string stamp = LocalNow().ToString("yyMMddHHmmssffffff", CultureInfo.InvariantCulture);
        uint hash = 2166136261;
        foreach (char c in stamp)
        {
            hash = (hash ^ c) * 16777619;
        }
        int id = (int)(hash & 0x7FFFFFFF);
        while (pending!.Exists(p => p.Notification.Id == id))
        {
            id = id == int.MaxValue ? 0 : id + 1;
        }
        return id;
    }

    private void OnNotificationReceived(IGameNotification notification)
    {
        if (!inForeground)
        {
            return;
        }
        World? world = this.world;
        if (world is null)
        {
            HandleDelivered(notification);
            return;
        }
        world.Post(() => HandleDelivered(notification));
    }

    private void HandleDelivered(IGameNotification notification)
    {
        if (IsDestroyed || pending is null)
        {
            return;
        }
        LocalNotificationDelivered?.Invoke(notification);
        if (pending.Count > 0)
        {
            int at = pending.FindIndex(p => p.Notification.Id == notification.Id);
            if (at >= 0)
            {
                pending.RemoveAt(at);
            }
        }
    }

    private TimeProvider WallClock() => world?.WallClock ?? World.Current?.WallClock ?? TimeProvider.System;

    private DateTime LocalNow() => WallClock().GetLocalNow().DateTime;
}
