/*
 * Each test attaches a DesktopNotifications to the host's world, schedules records against the
 * host's clock and steps frames until they fall due. Results are then read from the recording
 * server, the memory log, the schedule file and the JSON-lines log in the data folder. Two kinds
 * of time are in play: the host's clock moves with the frames, while work on other threads and on
 * the bus takes real time and is waited for with a limit. Tests of the schedule alone give a null
 * bus address and need no bus.
 */
using System.Text.Json;
using Halvane.Caddow;
using Halvane.Engine;
using Halvane.Testing;
using Xunit;

namespace Halvane.Services.Tests;

/// <summary>The desktop notification service on a real, private session bus with a recording
/// notification server: delivery with the channel's urgency and the icons, the delivered callback on a
/// worker thread, the log, a click as the opening notification, dismissal, misses, and no bus at all.</summary>
public sealed class NotificationServiceTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2026, 3, 2, 20, 15, 0, TimeSpan.Zero);

    private readonly TestHost host = TestHost.Create(startUtc: Start);
    private readonly MemoryLog log = new();

    /// <summary>
    /// The schedule and the logs live here, so a second service on the same folder acts as the next
    /// start of the game.
    /// </summary>
    private string DataFolder => host.World.App.DataFolder;

    /// <summary>
    /// Fire times are given in local time. This reads the clock afresh, so it moves on with each
    /// step.
    /// </summary>
    private DateTime LocalNow => host.WallClock.GetLocalNow().DateTime;

    public void Dispose() => host.Dispose();

    [DBusFact]
    public async Task A_due_notification_is_shown_on_the_bus_logged_and_reported_on_a_worker_thread()
    {
        using var bus = PrivateSessionBus.Start();
        using var server = await RecordingNotificationServer.StartAsync(bus.Address);
        // The bus address is passed as a function; one that returns null stands for a desktop
        // without a bus.
        using var service = new DesktopNotifications(DataFolder, log, () => bus.Address);
        service.Attach(host.World);
        service.RegisterChannel(Channel("notification_channel", importance: 4));
        int testThread = Environment.CurrentManagedThreadId;
        var delivered = new List<(int Id, string Channel, string? Title, int Thread)>();
        service.NotificationDelivered += (record, id, channel) =>
        {
            // The callback comes on a worker thread while the test thread polls the list.
            lock (delivered)
            {
                delivered.Add((id, channel, record.Title, Environment.CurrentManagedThreadId));
            }
        };
        int id = service.Schedule(Record("Mission is possible!", "Let's go!", LocalNow.AddSeconds(5), autoCancel: false), "notification_channel");

        // Three of the five seconds: nothing may be sent early. The next three pass the due time.
        StepFor(3);
        Assert.Empty(server.Calls);

        StepFor(3);
        // The frame that finds the notification due hands it to a worker, so the call reaches the
        // server some real time later.
        Assert.True(server.WaitForCalls(1, TimeSpan.FromSeconds(10)), "no Notify call reached the server");
        RecordingNotificationServer.NotifyCall call = server.Calls[0];
        Assert.Equal(("Caddow", "Mission is possible!", "Let's go!"), (call.AppName, call.Summary, call.Body));
        // Urgency 1 is normal in the desktop notification protocol, 0 is low; importance 4 must
        // map to normal.
        Assert.Equal((byte)1, call.Urgency);
        Assert.Contains("default", call.Actions);
        // The record names the bare small_icon; the service resolves it to an image that must
        // exist on disk.
        Assert.EndsWith("/Art/Notifications/small_icon.png", call.AppIcon, StringComparison.Ordinal);
        Assert.EndsWith("/Art/Notifications/large_icon.png", call.ImagePath, StringComparison.Ordinal);
        Assert.True(File.Exists(new Uri(call.AppIcon).LocalPath));
        // The server can see the call before the callback has run, so this needs a wait of its
        // own.
        Assert.True(SpinWait.SpinUntil(() => { lock (delivered) { return delivered.Count == 1; } }, 5000));
        Assert.Equal(id, delivered[0].Id);
        Assert.NotEqual(testThread, delivered[0].Thread);
        Assert.Empty(service.Pending());

        JsonElement record = Assert.Single(Records(), r => r.GetProperty("event").GetString() == "delivered");
        Assert.Equal(id, record.GetProperty("id").GetInt32());
        Assert.Equal("Mission is possible!", record.GetProperty("title").GetString());

        // A click on it makes it the notification that opened the app; not auto-cancelled, it stays
        // until dismissed, which closes it on the desktop.
        Assert.Null(service.GetLastNotification());
        // The server knows the notification by call.Id and the service by id. The click tests the
        // mapping one way, and Dismiss below tests it the other way.
        server.Click(call.Id);
        Assert.True(SpinWait.SpinUntil(() => service.GetLastNotification() is not null, 5000));
        Assert.Equal((id, "notification_channel", "Mission is possible!"), (service.GetLastNotification()!.Value.Id, service.GetLastNotification()!.Value.Channel, service.GetLastNotification()!.Value.Record.Title));
        service.Dismiss(id);
        Assert.True(SpinWait.SpinUntil(() => server.Closed.Contains(call.Id), 5000));
    }

    [DBusFact]
    public async Task Given_the_services_scheduler_a_virtual_clock_run_connects_and_delivers_on_its_main_thread_in_the_frame_due()
    {
        using var bus = PrivateSessionBus.Start();
        using var server = await RecordingNotificationServer.StartAsync(bus.Address);
        // The scheduler passed here is what moves the work from a worker to the stepping thread.
        using var service = new DesktopNotifications(DataFolder, log, () => bus.Address, new NetworkScheduler());
        service.Attach(host.World);
        service.RegisterChannel(Channel("notification_channel", importance: 4));
        int testThread = Environment.CurrentManagedThreadId;
        var delivered = new List<int>();
        // No lock is needed, as the callback is expected on the test's own thread, which is
        // asserted below.
        service.NotificationDelivered += (_, _, _) => delivered.Add(Environment.CurrentManagedThreadId);
        service.Schedule(Record("Mission is possible!", "Let's go!", LocalNow.AddSeconds(2)), "notification_channel");

        // 114 frames at 60 a second, six short of the two seconds. The 12 frames that follow cross
        // the due time.
        StepFor(1.9);
        Assert.Empty(server.Calls);

        // No waiting on anything but the frames: a worker would leave these to chance.
        StepFor(0.2);
        Assert.Equal("Mission is possible!", Assert.Single(server.Calls).Summary);
        Assert.Equal([testThread], delivered);
        Assert.Single(Records(), r => r.GetProperty("event").GetString() == "delivered");
    }

    [DBusFact]
    public async Task Low_importance_channels_go_out_as_low_urgency_and_a_silenced_channel_shows_nothing()
    {
        using var bus = PrivateSessionBus.Start();
        using var server = await RecordingNotificationServer.StartAsync(bus.Address);
        using var service = new DesktopNotifications(DataFolder, log, () => bus.Address);
        service.Attach(host.World);
        service.RegisterChannel(Channel("quiet", importance: 2));
        // Importance 0 silences the channel: its notification is never sent to the server, but it
        // still gets a record in the log.
        service.RegisterChannel(Channel("off", importance: 0));
        service.Schedule(Record("quiet one", "", LocalNow.AddSeconds(1)), "quiet");
        service.Schedule(Record("silenced", "", LocalNow.AddSeconds(1)), "off");

        StepFor(2);
        Assert.True(server.WaitForCalls(1, TimeSpan.FromSeconds(10)));
        // Both records must be there before the calls are counted; otherwise the silenced one
        // might simply not have been handled yet.
        Assert.True(SpinWait.SpinUntil(() => Records().Count == 2, 5000));
        RecordingNotificationServer.NotifyCall call = Assert.Single(server.Calls);
        Assert.Equal(("quiet one", (byte?)0), (call.Summary, call.Urgency));
        // Once the server says it no longer shows it (it expired), dismissing everything asks nothing of it.
        server.Expire(call.Id);
        // The expiry reaches the service as a signal with no visible effect to poll for, so it
        // gets a fixed time to arrive.
        Thread.Sleep(300);
        service.DismissAll();
        // Gives an unwanted close request time to show up before its absence is asserted.
        Thread.Sleep(300);
        Assert.Empty(server.Closed);
        Assert.False(service.AreNotificationsEnabled("off"));
        Assert.True(service.AreNotificationsEnabled("quiet"));
    }

    [Fact]
    public void The_frame_check_allocates_nothing_while_nothing_is_due()
    {
        using var service = new DesktopNotifications(DataFolder, log, () => null);
        service.Attach(host.World);
        service.Schedule(Record("later", "", LocalNow.AddHours(1)), "notification_channel");
        // Runs the frame check for a second first, so that one-time allocations fall outside the
        // measurement.
        StepFor(1);

        // The counter covers this thread alone, and Run is called directly, so the rest of a
        // frame's work is not measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            service.Run(host.World);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Without_a_bus_it_says_so_once_and_keeps_the_schedule()
    {
        using var service = new DesktopNotifications(DataFolder, log, () => null);
        service.Attach(host.World);
        service.Schedule(Record("kept", "", LocalNow.AddSeconds(1)), "notification_channel");
        // The missing bus is noticed apart from the frames, so the message is waited for in real
        // time.
        Assert.True(SpinWait.SpinUntil(() => log.Entries.Any(e => e.Message.Contains("No desktop notification bus", StringComparison.Ordinal)), 5000));

        // Goes well past the due time, which gives the service many frames in which it could drop
        // the notification or repeat the message.
        StepFor(3);
        Thread.Sleep(100);
        Assert.Single(service.Pending());
        Assert.Single(log.Entries, e => e.Message.Contains("No desktop notification bus", StringComparison.Ordinal));
        Assert.Empty(Records());
        // Kept on disk as well as in memory, so a later start can still find it.
        Assert.Equal("kept", Assert.Single(NotificationSchedule.Read(service.SchedulePath).Scheduled).Title);
    }

    [Fact]
    public void What_fell_due_while_the_game_was_closed_is_logged_as_missed_at_the_next_start_and_dropped()
    {
        // The block disposes the first service, which stands for closing the game with two
        // notifications scheduled.
        using (var first = new DesktopNotifications(DataFolder, log, () => null))
        {
            first.Attach(host.World);
            first.Schedule(Record("soon", "", LocalNow.AddMinutes(5)), "notification_channel");
            first.Schedule(Record("later", "", LocalNow.AddDays(3)), "notification_channel");
        }

        // One hour later on the same folder, "soon" (due after 5 minutes) is 55 minutes late,
        // while "later" (3 days) is still ahead.
        using var later = TestHost.Create(dataFolder: DataFolder, startUtc: Start.AddHours(1));
        using var second = new DesktopNotifications(DataFolder, log, () => null);
        second.Attach(later.World);

        Assert.Equal("later", Assert.Single(second.Pending()).Title);
        JsonElement missed = Assert.Single(Records(), r => r.GetProperty("event").GetString() == "missed");
        Assert.Equal("soon", missed.GetProperty("title").GetString());
        Assert.Contains(log.Entries, e => e.Message.Contains("missed", StringComparison.Ordinal) && e.Message.Contains("soon", StringComparison.Ordinal));
        // The missed one is gone from the file too, so a further start would not report it again.
        Assert.Single(NotificationSchedule.Read(second.SchedulePath).Scheduled);
    }

    [Fact]
    public void A_channel_registered_again_as_stored_leaves_the_file_alone_and_a_changed_one_is_written()
    {
        OsNotificationChannel buzzing = Channel("notification_channel", importance: 3) with { VibrationPattern = [0, 250, 250] };
        using (var first = new DesktopNotifications(DataFolder, log, () => null))
        {
            first.Attach(host.World);
            first.RegisterChannel(buzzing);
        }
        string path = Path.Combine(DataFolder, NotificationSchedule.FileName);
        var old = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // An old stamp makes a write visible: any save would replace it with the present time.
        File.SetLastWriteTimeUtc(path, old);

        // The next start: the same channel, its vibration times in a list of its own.
        using var second = new DesktopNotifications(DataFolder, log, () => null);
        second.Attach(host.World);
        // Equal numbers in another list object, so the channels must be compared by the elements;
        // comparing references would rewrite the file at each start.
        second.RegisterChannel(buzzing with { VibrationPattern = [0, 250, 250] });
        Assert.Equal(old, File.GetLastWriteTimeUtc(path));

        second.RegisterChannel(buzzing with { VibrationPattern = [0, 500] });
        Assert.NotEqual(old, File.GetLastWriteTimeUtc(path));
        Assert.Equal([0L, 500L], Assert.Single(NotificationSchedule.Read(path).Channels).VibrationPattern);
    }

    [Fact]
    public void A_damaged_schedule_is_moved_aside_and_an_empty_one_starts()
    {
        string path = Path.Combine(DataFolder, NotificationSchedule.FileName);
        // JSON cut off in the middle of an entry, as an interrupted write would leave it.
        File.WriteAllText(path, "{\"NextId\": 3, \"Scheduled\": [ {\"Id\": ");
        using var service = new DesktopNotifications(DataFolder, log, () => null);
        service.Attach(host.World);

        Assert.Empty(service.Pending());
        Assert.Single(Directory.GetFiles(DataFolder, NotificationSchedule.FileName + ".corrupt-*"));
        Assert.Contains(log.Entries, e => e.Message.Contains("could not be read", StringComparison.Ordinal));
        // Numbering starts again at 1 although the damaged text said NextId 3: nothing is salvaged
        // from it.
        Assert.Equal(1, service.Schedule(Record("fresh", "", LocalNow.AddDays(1)), "notification_channel"));
    }

    /// <summary>
    /// Steps 60 frames for each second of the host's clock; a fraction of a frame is rounded up to
    /// a whole one.
    /// </summary>
    private void StepFor(double seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            host.Step();
        }
    }

    /// <summary>
    /// Reads the log anew on each call, so it can be polled; it is empty while nothing has been
    /// logged.
    /// </summary>
    private List<JsonElement> Records() => JsonLinesLog.Read(Path.Combine(DataFolder, "logs", "notifications.jsonl"));

    private static OsNotification Record(string title, string body, DateTime due, bool autoCancel = true) => new()
    {
        Title = title,
        Text = body,
        FireTime = due,
        SmallIcon = "small_icon",
        LargeIcon = "large_icon",
        Number = -1,
        ShouldAutoCancel = autoCancel,
    };

    /// <summary>
    /// The id fills the first three parameters; the tests vary just the id and the importance, and
    /// set a vibration pattern using with.
    /// </summary>
    private static OsNotificationChannel Channel(string id, int importance)
        => new(id, id, id, importance, false, true, false, true, null, 1);
}
