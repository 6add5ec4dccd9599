using Halvane.Notifications;
using Xunit;

namespace Halvane.Caddow.Tests.Notifications;

/// <summary>The queue manager: holding, ids, cancelling, the frame check, the background pass (drop,
/// order, badges, file) and the foreground pass (clear, read back), deliveries, and its faults.</summary>
public sealed class ManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no scene, clock or recorded OS
    /// call carries over. Load replaces the process-wide PlatformServices.Notifications, which is
    /// why Dispose has to run to put it back.
    /// </summary>
    private readonly NotificationScene scene = NotificationScene.Load("Scenes/Managers");

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Queue_mode_holds_a_timed_notification_with_a_fresh_id_while_NoQueue_hands_it_over()
    {
        LocalNotificationsManager queue = scene.Initialized("Queue");
        PendingNotification first = queue.ScheduleNotification(scene.Notification(queue, TimeSpan.FromDays(1)))!;
        PendingNotification second = queue.ScheduleNotification(scene.Notification(queue, TimeSpan.FromDays(2)))!;

        Assert.True(first.Notification.Id >= 0);
        Assert.NotEqual(first.Notification.Id, second.Notification.Id); // made in the same instant
        Assert.Equal(2, queue.PendingNotifications!.Count);
        // A held entry reaches the OS only with the background pass, so scheduling alone records
        // nothing there.
        Assert.Empty(scene.Os.Scheduled);

        LocalNotificationsManager direct = scene.Initialized("NoQueue");
        // Null means that nothing was kept pending. Both managers share scene.Os, so the single
        // record below can come only from this call: the queueing manager has still handed over
        // nothing.
        Assert.Null(direct.ScheduleNotification(scene.Notification(direct, TimeSpan.FromDays(1))));
        Assert.Single(scene.Os.Scheduled);
        Assert.Empty(direct.PendingNotifications!);
    }

    [Fact]
    public void Before_Initialize_everything_quietly_does_nothing()
    {
        // Fetched with Manager rather than Initialized, so no channel is registered and no
        // platform is set up when the calls below arrive.
        LocalNotificationsManager m = scene.Manager("Queue");
        Assert.Null(m.CreateNotification());
        Assert.Null(m.GetLastNotification());
        m.CancelAllNotifications();
        m.CancelNotification(1);
        m.DismissNotification(1);
        scene.Background();
        // Counts cannot be negative, so a sum of zero proves that none of the four kinds of OS
        // call was made.
        Assert.Equal(0, scene.Os.CancelAllCount + scene.Os.Cancelled.Count + scene.Os.Dismissed.Count + scene.Os.Scheduled.Count);
        Assert.False(File.Exists(scene.PendingFile));
    }

    [Fact]
    public void Cancelling_42_removes_only_the_first_pending_entry_with_that_id()
    {
        LocalNotificationsManager m = scene.Initialized("Queue");
        var entries = new List<PendingNotification>();
        foreach (string title in new[] { "a", "b", "c" })
        {
            IGameNotification n = scene.Notification(m, TimeSpan.FromDays(1), title);
            // Ids are set before scheduling: "a" and "b" share 42, and "c" gets 5 as a bystander
            // that must survive.
            n.Id = title == "c" ? 5 : 42;
            entries.Add(m.ScheduleNotification(n)!);
        }

        m.CancelNotification(42);

        // The OS is told once, although two entries carry the id. In the list only "a" goes, and
        // "b" stays pending under the same 42.
        Assert.Equal([42], scene.Os.Cancelled);
        Assert.Equal(["b", "c"], m.PendingNotifications!.Select(p => p.Notification.Title));
    }

    [Fact]
    public void The_frame_check_expires_an_entry_once_its_time_has_passed()
    {
        LocalNotificationsManager m = scene.Initialized("Queue");
        var expired = new List<PendingNotification>();
        m.LocalNotificationExpired += expired.Add;
        PendingNotification soon = m.ScheduleNotification(scene.Notification(m, TimeSpan.FromSeconds(1)))!;
        m.ScheduleNotification(scene.Notification(m, TimeSpan.FromDays(1)));

        // One frame is much shorter than the one second to the due time, so the check runs here
        // but finds nothing to expire.
        scene.Host.Step();
        Assert.Empty(expired);
        scene.Host.Advance(1.5f);

        Assert.Same(soon, Assert.Single(expired));
        Assert.Single(m.PendingNotifications!);
        // A further second of frames shows that the event is not repeated: expiring the entry also
        // took it out of the list.
        scene.Host.Advance(1);
        Assert.Single(expired);
    }

    [Fact]
    public void Going_to_the_background_drops_the_imminent_orders_badges_hands_over_and_writes_the_file()
    {
        LocalNotificationsManager m = scene.Initialized("Queue");
        // Scheduled out of due order, so that the sorting done by the pass shows in the results.
        foreach (int days in new[] { 3, 1, 7 })
        {
            IGameNotification n = scene.Notification(m, TimeSpan.FromDays(days), days + "d");
            n.BadgeNumber = null; // an Android notification reads 0 until cleared, which counts as badged
            m.ScheduleNotification(n);
        }
        // One second ahead is too close to hand over, so this entry is dropped from the list, the
        // OS calls and the file alike.
        IGameNotification imminent = scene.Notification(m, TimeSpan.FromSeconds(1), "now");
        imminent.BadgeNumber = null;
        m.ScheduleNotification(imminent);

        scene.Background();

        // The list is sorted by due time and then walked from its end, so the latest goes out
        // first. Numbers follow due order: 1d gets 1, 3d gets 2 and 7d gets 3, which reads 3, 2, 1
        // in the order of the calls.
        Assert.Equal(["7d", "3d", "1d"], scene.Os.Scheduled.Select(s => s.Record.Title));
        Assert.Equal([3, 2, 1], scene.Os.Scheduled.Select(s => s.Record.Number));
        Assert.All(scene.Os.Scheduled, s => Assert.Equal(NotificationGateway.ChannelId, s.Channel));
        Assert.Equal(["1d", "3d", "7d"], m.PendingNotifications!.Select(p => p.Notification.Title));
        // The numbers exist only on the records handed over; the entries' badges are null again
        // afterwards. A badge left behind would stop the ordering and numbering of a later pass.
        Assert.All(m.PendingNotifications!, p => Assert.True(p.Notification.Scheduled && p.Notification.BadgeNumber is null));
        Assert.Equal(["1d", "3d", "7d"], new DefaultSerializer(scene.PendingFile).Deserialize(m.Platform!)!.Select(n => n.Title));

        // Already handed over: a second pass (the window closing) schedules nothing twice.
        scene.Host.World.NotifyQuit();
        Assert.Equal(3, scene.Os.Scheduled.Count);
    }

    [Fact]
    public void A_pending_notification_that_has_a_badge_stops_the_ordering_and_numbering()
    {
        LocalNotificationsManager m = scene.Initialized("Queue");
        // A single entry whose badge is not null switches off sorting and numbering for the whole
        // list, including "1d", whose badge is cleared.
        m.ScheduleNotification(scene.Notification(m, TimeSpan.FromDays(3), "3d")); // badge 0, as Android makes it
        IGameNotification one = scene.Notification(m, TimeSpan.FromDays(1), "1d");
        one.BadgeNumber = null;
        m.ScheduleNotification(one);

        scene.Background();

        // The unsorted list is 3d, 1d, and walking it from the end sends 1d first. A cleared badge
        // shows as -1 on the record, while 3d keeps its 0.
        Assert.Equal([("1d", -1), ("3d", 0)], scene.Os.Scheduled.Select(s => (s.Record.Title!, s.Record.Number)));
        Assert.Equal(["3d", "1d"], m.PendingNotifications!.Select(p => p.Notification.Title));
    }

    [Fact]
    public void Coming_back_cancels_what_the_OS_holds_and_reads_the_list_back_for_the_next_pass()
    {
        LocalNotificationsManager m = scene.Initialized("Queue");
        // Taken after initializing, so the check further down counts only the clear made by coming
        // back.
        int clearsAtStart = scene.Os.CancelAllCount;
        PendingNotification later = m.ScheduleNotification(scene.Notification(m, TimeSpan.FromHours(5), "later"))!;
        m.ScheduleNotification(scene.Notification(m, TimeSpan.FromSeconds(30), "soon"));
        scene.Background();
        Assert.Equal(2, scene.Os.Scheduled.Count);

        // With 29 of its 30 seconds gone, "soon" is not yet due and therefore still in the list on
        // return, but it is close enough to be dropped by the next pass.
        scene.Host.Advance(29);
        scene.Foreground();

        Assert.Equal(clearsAtStart + 1, scene.Os.CancelAllCount);
        // "later" stays first although it is due last: both badges read 0, so the first pass did
        // not sort.
        Assert.Equal(["later", "soon"], m.PendingNotifications!.Select(p => p.Notification.Title));
        Assert.All(m.PendingNotifications!, p => Assert.False(p.Notification.Scheduled));

        scene.Background();

        // "soon" is now less than two seconds away and is dropped; "later" goes out again under its id.
        (OsNotification record, string _, int id, bool isExplicit) = scene.Os.Scheduled[^1];
        Assert.Equal(3, scene.Os.Scheduled.Count);
        // The explicit flag shows that the id given at scheduling was sent along, so the OS did
        // not pick a new one.
        Assert.Equal(("later", later.Notification.Id!.Value, true), (record.Title, id, isExplicit));
        Assert.Equal(["later"], m.PendingNotifications!.Select(p => p.Notification.Title));
    }

    [Fact]
    public void A_delivery_in_the_foreground_is_raised_on_the_main_thread_and_one_in_the_background_raises_nothing()
    {
        LocalNotificationsManager m = scene.Initialized("Queue");
        var delivered = new List<(int? Id, bool Main)>();
        m.LocalNotificationDelivered += n => delivered.Add((n.Id, MainThread.IsCurrent));
        IGameNotification n = scene.Notification(m, TimeSpan.FromDays(1));
        n.Id = 9;
        m.ScheduleNotification(n);
        m.ScheduleNotification(scene.Notification(m, TimeSpan.FromDays(2)));

        // The delivery is made from a thread other than the main one. Join makes sure it has
        // finished, so the empty list below means the event was deferred and not merely late.
        var worker = new Thread(() => scene.Os.Deliver(default, 9, NotificationGateway.ChannelId));
        worker.Start();
        worker.Join();
        Assert.Empty(delivered);
        scene.Host.Step();
        Assert.Equal([(9, true)], delivered);
        // The delivery also removed the pending entry with id 9; the one due in two days remains.
        Assert.Single(m.PendingNotifications!);

        scene.Background();
        scene.Os.Deliver(default, 10, NotificationGateway.ChannelId);
        // Two frames give a deferred delivery the chance to be raised, so the unchanged count
        // shows that it was discarded.
        scene.Host.Step(2);
        Assert.Single(delivered);
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_and_the_list_starts_empty()
    {
        // The four bytes after the first are the count, here -1. The file has to exist before
        // Initialized, which is when it is read.
        File.WriteAllBytes(scene.PendingFile, [0, 0xFF, 0xFF, 0xFF, 0xFF]);

        LocalNotificationsManager m = scene.Initialized("Queue");

        Assert.Empty(m.PendingNotifications!);
        Assert.False(File.Exists(scene.PendingFile));
        string aside = Assert.Single(Directory.GetFiles(scene.DataFolder, "notifications.bin.corrupt-*"));
        // The suffix is the host's clock in UTC: the scene starts at 19:15 UTC, which is 20:15 in
        // its local zone.
        Assert.EndsWith(".corrupt-20260302T191500Z", aside, StringComparison.Ordinal);
        Assert.True(scene.Host.Log.Contains("could not be read"));
        m.ScheduleNotification(scene.Notification(m, TimeSpan.FromDays(1)));
        scene.Background();
        Assert.Single(scene.Os.Scheduled);
    }

    [Fact]
    public void An_unwritable_data_folder_is_logged_once_and_the_reminders_still_go_out()
    {
        Directory.CreateDirectory(scene.PendingFile + ".tmp"); // the file written beside cannot be made
        LocalNotificationsManager m = scene.Initialized("Queue");
        m.ScheduleNotification(scene.Notification(m, TimeSpan.FromDays(1)));

        scene.Background();
        scene.Foreground();
        m.ScheduleNotification(scene.Notification(m, TimeSpan.FromDays(1)));
        scene.Background();

        // Both passes reach the OS although neither can write the file, and the second failure
        // adds no log entry.
        Assert.Equal(2, scene.Os.Scheduled.Count);
        Assert.Single(scene.Host.Log.Entries, e => e.Message.Contains("cannot be written", StringComparison.Ordinal));
    }

    [Fact]
    public void Scheduling_while_already_in_the_background_goes_out_on_the_next_frame()
    {
        // Focus is lost before the manager is initialized, so no later focus change will start the
        // pass; a frame has to do it.
        scene.Background(); // the window was never focused
        LocalNotificationsManager m = scene.Initialized("Queue");
        m.ScheduleNotification(scene.Notification(m, TimeSpan.FromDays(1)));
        Assert.Empty(scene.Os.Scheduled);

        scene.Host.Step();

        Assert.Single(scene.Os.Scheduled);
        // The frame ran the whole pass, file included, and not just the hand-over.
        Assert.Single(new DefaultSerializer(scene.PendingFile).Deserialize(m.Platform!)!);
    }

    [Fact]
    public void Without_autoBadging_the_pass_hands_over_in_reverse_list_order_and_numbers_nothing()
    {
        LocalNotificationsManager m = scene.Initialized("Unbadged");
        foreach (int days in new[] { 3, 1 })
        {
            IGameNotification n = scene.Notification(m, TimeSpan.FromDays(days), days + "d");
            n.BadgeNumber = null;
            m.ScheduleNotification(n);
        }

        scene.Background();

        // The list is 3d, 1d and goes out from its end. With badging on, the same entries would be
        // sorted and go out as 3d with 2, then 1d with 1.
        Assert.Equal([("1d", -1), ("3d", -1)], scene.Os.Scheduled.Select(s => (s.Record.Title!, s.Record.Number)));
    }

    [Fact]
    public void Destroying_the_manager_stops_listening_to_the_OS()
    {
        LocalNotificationsManager m = scene.Initialized("Queue");
        Assert.Equal(1, scene.Os.Subscribers);
        scene.Host.World.Destroy(m.SceneObject);
        // The subscription is checked after a frame, once the destruction has been processed.
        scene.Host.Step();
        Assert.Equal(0, scene.Os.Subscribers);
    }
}
