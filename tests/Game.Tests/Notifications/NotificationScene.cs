using Halvane.Engine;
using Halvane.Notifications;
using Halvane.Testing;

namespace Halvane.Caddow.Tests.Notifications;

/// <summary>A notification fixture scene in a headless host, over a <see cref="FakeOsNotifications"/>
/// bound as the OS service, with the local zone an hour east of UTC. Disposing puts the stand-in back.</summary>
internal sealed class NotificationScene : IDisposable
{
    public const string ContentRoot = "tests/Game.Tests/Fixtures/Notifications";

    /// <summary>A Monday, 20:15 local time.</summary>
    public static readonly DateTimeOffset MondayEvening = new(2026, 3, 2, 19, 15, 0, TimeSpan.Zero);

    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test+1", TimeSpan.FromHours(1), "Test+1", "Test+1");

    private NotificationScene(TestHost host, FakeOsNotifications os)
    {
        Host = host;
        Os = os;
    }

    public TestHost Host { get; }

    public FakeOsNotifications Os { get; }

    public string DataFolder => Host.World.App.DataFolder;

    public string PendingFile => Path.Combine(DataFolder, LocalNotificationsManager.DefaultFilename);

    public DateTime LocalNow => Host.WallClock.GetLocalNow().DateTime;

    /// <summary>Loads <paramref name="scene"/> without running a frame.</summary>
    public static NotificationScene Load(string scene, DateTimeOffset? startUtc = null, string? dataFolder = null)
    {
        var os = new FakeOsNotifications();
        PlatformServices.Notifications = os;
        TestHost host = TestHost.Create(contentRoot: ContentRoot, startUtc: startUtc ?? MondayEvening, dataFolder: dataFolder);
        host.WallClock.LocalZone = Zone;
        MainThread.Capture();
        host.LoadScene(scene);
        return new NotificationScene(host, os);
    }

    public LocalNotificationsManager Manager(string path) => Host.Get<LocalNotificationsManager>(path);

    /// <summary>The manager at <paramref name="path"/>, initialized with the game's one channel.</summary>
    public LocalNotificationsManager Initialized(string path)
    {
        LocalNotificationsManager m = Manager(path);
        m.Initialize([new LocalNotificationChannel(NotificationGateway.ChannelId, "Default channel", "Default channel for local notifications")]);
        return m;
    }

    /// <summary>A notification of the manager's platform, due <paramref name="after"/> from now.</summary>
    public IGameNotification Notification(LocalNotificationsManager m, TimeSpan after, string title = "t")
    {
        IGameNotification n = m.CreateNotification()!;
        n.Title = title;
        n.DeliveryTime = LocalNow + after;
        return n;
    }

    public void Background() => Host.World.NotifyFocus(false);

    public void Foreground() => Host.World.NotifyFocus(true);

    public void Dispose()
    {
        foreach (SceneObject root in Host.World.Roots.ToArray())
        {
            Host.World.Destroy(root);
        }
        Host.Step();
        Host.Dispose();
        PlatformServices.Notifications = new NoOsNotificationService();
    }
}
