/*
 * Setup builds two independent fixtures: a list of 1,000 notifications, saved once so that its
 * bytes and file can be read back, and two worlds that differ only in the notifications manager
 * with its 100 reminders. The write and read rows use the first, the frame rows the second. Each
 * category has its own in-memory or manager-free baseline, so a ratio shows what the file or the
 * manager adds. Time in both worlds moves only through Step, which keeps the reminders pending
 * however long a run takes.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Halvane.Caddow;
using Halvane.Engine;
using Halvane.Notifications;
using Halvane.Notifications.Android;

namespace Halvane.Bench;

/// <summary>
/// The pending notification file with 1,000 entries: written to its file (beside it, flushed to disk,
/// renamed) and to memory, read from its file and from bytes. And the manager's frame check with 100
/// pending reminders, against a frame of the same world without the manager (goal: 0 B per frame).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class NotificationBench
{
    private readonly AndroidNotificationsPlatform platform = new(new NoOsNotificationService());
    private readonly List<PendingNotification> pending = [];
    private readonly MemoryStream memory = new();
    private string folder = "";
    private DefaultSerializer serializer = null!;
    private byte[] bytes = [];
    private World withManager = null!;
    private World bare = null!;
    private VirtualClock managerClock = null!;
    private VirtualClock bareClock = null!;

    /// <summary>
    /// BenchmarkDotNet calls this before the measured methods, which rely on every field it fills.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        var start = new DateTime(2026, 3, 2, 20, 15, 0);
        for (int i = 0; i < 1000; i++)
        {
            AndroidGameNotification n = platform.CreateNotification();
            n.Id = 100_000 + i;
            // Five titles against four bodies give 20 different pairs before the texts repeat.
            n.Title = Strings.NotificationTitles[i % 5];
            n.Body = Strings.NotificationBodies[i % 4];
            n.Group = NotificationGateway.ChannelId;
            // Entries 0, 3, 6 and so on have no badge, so the data covers both the null and the
            // numbered case.
            n.BadgeNumber = i % 3 == 0 ? null : i;
            n.DeliveryTime = start.AddMinutes(i);
            pending.Add(new PendingNotification(n));
        }
        folder = Directory.CreateTempSubdirectory("caddow-notify-bench-").FullName;
        serializer = new DefaultSerializer(Path.Combine(folder, LocalNotificationsManager.DefaultFilename));
        // The file must exist before its bytes are read on the next line, and DeserializeFromFile
        // reads it too.
        serializer.Serialize(pending);
        bytes = File.ReadAllBytes(Path.Combine(folder, LocalNotificationsManager.DefaultFilename));
        Console.WriteLine($"// file of 1,000 pending notifications: {bytes.Length} bytes");

        (withManager, managerClock) = NewWorld();
        var obj = new SceneObject("Notifications");
        LocalNotificationsManager manager = obj.AddComponent<LocalNotificationsManager>();
        withManager.AddRoot(obj);
        manager.Initialize([new LocalNotificationChannel(NotificationGateway.ChannelId, "Default channel", "Default channel for local notifications")]);
        // Due times count from the world's virtual wall clock, not the machine's, and fall 1 to
        // 100 days ahead.
        DateTime now = withManager.WallClock.GetLocalNow().DateTime;
        for (int i = 0; i < 100; i++)
        {
            IGameNotification n = manager.CreateNotification()!;
            n.Title = "t";
            n.DeliveryTime = now.AddDays(1 + i);
            manager.ScheduleNotification(n);
        }
        (bare, bareClock) = NewWorld();
        // These 120 frames advance the clocks by only 2 seconds, far short of the first reminder a
        // day ahead, so first-frame work is over while all 100 still wait.
        for (int i = 0; i < 120; i++)
        {
            Step(withManager, managerClock);
            Step(bare, bareClock);
        }
        // With fewer reminders left, the frame row would measure a lighter load than its name
        // says, so set-up fails instead.
        if (manager.PendingNotifications!.Count != 100)
        {
            throw new InvalidOperationException("the reminders expired during warm-up");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        withManager.Dispose();
        bare.Dispose();
        platform.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("write")]
    public void WriteToMemory()
    {
        // Rewinding overwrites the same buffer; without it the stream would grow with each call
        // and its reallocations would count as the serializer's.
        memory.Position = 0;
        DefaultSerializer.Write(memory, pending);
    }

    [Benchmark, BenchmarkCategory("write")]
    public void SerializeToFile() => serializer.Serialize(pending);

    /// <summary>
    /// Returning the count keeps the result in use, so the JIT cannot drop the work.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("read")]
    public int ReadFromBytes() => DefaultSerializer.Read(bytes, platform).Count;

    [Benchmark, BenchmarkCategory("read")]
    public int DeserializeFromFile() => serializer.Deserialize(platform)!.Count;

    [Benchmark(Baseline = true), BenchmarkCategory("frame")]
    public void FrameWithoutManager() => Step(bare, bareClock);

    [Benchmark, BenchmarkCategory("frame")]
    public void FrameWith100Pending() => Step(withManager, managerClock);

    private static (World, VirtualClock) NewWorld()
    {
        // The same clock drives frame time and wall time, so one Advance moves both together.
        var clock = new VirtualClock();
        var world = new World(new WorldOptions
        {
            Clock = clock,
            WallClock = new VirtualTimeProvider(clock, new DateTimeOffset(2026, 3, 2, 19, 15, 0, TimeSpan.Zero)),
            Seed = 1,
            ContentRoot = Path.GetTempPath(),
        });
        return (world, clock);
    }

    private static void Step(World world, VirtualClock clock)
    {
        // The clock moves first, so the frame that follows sees 1/60 s gone by.
        clock.Advance(1.0 / 60.0);
        world.Frame();
    }
}
