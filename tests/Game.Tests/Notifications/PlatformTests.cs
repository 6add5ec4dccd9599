using Halvane.Notifications;
using Halvane.Notifications.Android;
using Xunit;

namespace Halvane.Caddow.Tests.Notifications;

/// <summary>The Android platform over the OS service, and its notification's mapping of the neutral properties.</summary>
public sealed class PlatformTests : IDisposable
{
    private readonly FakeOsNotifications os = new();
    private readonly AndroidNotificationsPlatform platform;

    public PlatformTests() => platform = new AndroidNotificationsPlatform(os) { DefaultChannelId = "default_channel" };

    public void Dispose() => platform.Dispose();

    [Fact]
    public void Scheduling_without_an_id_keeps_the_OS_id_and_scheduling_again_reuses_it_on_the_notifications_channel()
    {
        AndroidGameNotification n = platform.CreateNotification();
        Assert.Equal("default_channel", n.Group);
        // Moved off the default channel, so the calls recorded below show that the notification's
        // own group decides the channel.
        n.Group = "notification_channel";

        platform.ScheduleNotification(n);
        // The cast picks the overload for any platform's notification, which must end in the same
        // call as the typed one.
        platform.ScheduleNotification((IGameNotification)n);

        Assert.True(n.Scheduled);
        Assert.Equal(1, n.Id);
        // The first call had no id, so the OS picked 1; the second sent that 1 explicitly.
        Assert.Equal([("notification_channel", 1, false), ("notification_channel", 1, true)], os.Scheduled.Select(s => (s.Channel, s.Id, s.Explicit)));
    }

    [Fact]
    public void Badge_subtitle_and_delivery_time_map_onto_the_record_as_Android_has_them()
    {
        // Built directly and not by the platform, so these are the record's own defaults with no
        // channel filled in.
        var fresh = new AndroidGameNotification();
        Assert.Equal((0, false, (string?)null), (fresh.BadgeNumber, fresh.ShouldAutoCancel, fresh.Title));
        Assert.Equal(default(DateTime), fresh.DeliveryTime);

        fresh.BadgeNumber = null;
        fresh.Subtitle = "ignored";
        fresh.Data = "level=3";

        Assert.Null(fresh.BadgeNumber);
        // A null badge is stored as -1 and read back as null, while 0 is a real value and what a
        // fresh notification has.
        Assert.Equal(-1, fresh.InternalNotification.Number);
        Assert.Null(fresh.Subtitle);
        Assert.Equal("level=3", fresh.InternalNotification.IntentData);
        Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => fresh.DeliveryTime = null).ParamName);
    }

    [Fact]
    public void The_typed_entry_points_refuse_a_missing_notification_and_one_of_another_platform()
    {
        // The casts choose which overload receives the null; both have to name the same parameter.
        Assert.Equal("gameNotification", Assert.Throws<ArgumentNullException>(() => platform.ScheduleNotification((AndroidGameNotification)null!)).ParamName);
        Assert.Equal("gameNotification", Assert.Throws<ArgumentNullException>(() => platform.ScheduleNotification((IGameNotification)null!)).ParamName);
        var e = Assert.Throws<InvalidOperationException>(() => platform.ScheduleNotification(new TestNotification()));
        Assert.Equal("Notification provided to ScheduleNotification isn't an AndroidGameNotification.", e.Message);
        Assert.Empty(os.Scheduled);
    }

    [Fact]
    public void Deliveries_and_the_opening_notification_come_back_as_Android_notifications_until_disposed()
    {
        var record = new OsNotification { Title = "Hi", Number = 2 };
        os.Deliver(record, 5, "c"); // no subscriber: nothing happens
        var received = new List<IGameNotification>();
        platform.NotificationReceived += received.Add;
        os.Deliver(record, 5, "c");
        os.Last = new OsReceivedNotification(record, 6, "d");

        // Single although two deliveries were made, because the first came before anyone
        // subscribed and was not kept.
        var got = Assert.IsType<AndroidGameNotification>(Assert.Single(received));
        Assert.Equal((5, "c", "Hi", 2, false), (got.Id, got.Group, got.Title, got.BadgeNumber, got.Scheduled));
        Assert.Equal((6, "d"), (platform.GetLastNotification()!.Id, platform.GetLastNotification()!.DeliveredChannel));

        // Dispose runs again when the test ends, so the platform has to accept being disposed
        // twice.
        platform.Dispose();
        os.Deliver(record, 7, "c");
        Assert.Single(received);
        Assert.Equal(0, os.Subscribers);
    }
}
