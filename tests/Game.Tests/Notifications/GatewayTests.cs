/*
 * Checks the gateway that plans reminders after a start, on a recording OS service and a clock the
 * host controls. The first step registers the channel; about a second later the gateway cancels
 * what was planned and queues one reminder for each entry of notificationDays. A test must
 * therefore change the days or the localization before the first step, then advance past that
 * second and read the manager's pending list.
 */
using Halvane.Notifications;
using Xunit;

namespace Halvane.Caddow.Tests.Notifications;

/// <summary>The re-engagement gateway: the reminders of a start, their texts, and dismissing deliveries.</summary>
public sealed class GatewayTests : IDisposable
{
    private readonly NotificationScene scene = NotificationScene.Load("Scenes/Reminders");
    /// <summary>
    /// Localization is a process-wide setting, so the value found before the test is kept here and
    /// put back in Dispose.
    /// </summary>
    private readonly ILocalization localization = PlatformServices.Localization;

    public void Dispose()
    {
        PlatformServices.Localization = localization;
        scene.Dispose();
    }

    private LocalNotificationsManager Manager => scene.Manager("Notifications");

    private NotificationGateway Gateway => scene.Host.Get<NotificationGateway>("Notifications");

    [Fact]
    public void A_Monday_20_15_start_schedules_reminders_on_Tuesday_Thursday_and_the_next_Monday_at_20_15_local()
    {
        scene.Host.Step();
        Assert.Equal([("notification_channel", "Default channel", "Default channel for local notifications", 4, false, true, false, true, 1)],
            scene.Os.Channels.Select(c => (c.Id, c.Name, c.Description, c.Importance, c.CanBypassDnd, c.CanShowBadge, c.EnableLights, c.EnableVibration, c.LockScreenVisibility)));
        // The channel is there after one step, the reminders are not.
        Assert.Empty(Manager.PendingNotifications!);

        scene.Host.Advance(1.1f);

        List<IGameNotification> reminders = Manager.PendingNotifications!.Select(p => p.Notification).ToList();
        // The start falls on Monday the 2nd, so offsets of 1, 3 and 7 days give the 3rd, the 5th
        // and the 9th.
        Assert.Equal(
            [(DayOfWeek.Tuesday, 3), (DayOfWeek.Thursday, 5), (DayOfWeek.Monday, 9)],
            reminders.Select(n => (n.DeliveryTime!.Value.DayOfWeek, n.DeliveryTime.Value.Day)));
        Assert.All(reminders, n =>
        {
            Assert.Equal((20, 15), (n.DeliveryTime!.Value.Hour, n.DeliveryTime.Value.Minute));
            Assert.Equal(("notification_channel", "small_icon", "large_icon"), (n.Group, n.SmallIcon, n.LargeIcon));
            Assert.Contains(n.Title, Strings.NotificationTitles);
            Assert.Contains(n.Body, Strings.NotificationBodies);
        });
        // Pending reminders are held by the manager; none has been handed to the OS at this point.
        Assert.Empty(scene.Os.Scheduled);
    }

    /// <summary>
    /// Half a day is 43200 s, and 0.00005 of 86400 s is 4.32 s, a value that rounding to whole
    /// seconds would lose.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 12 * 3600.0)]
    [InlineData(0.00005f, 4.32)]
    public void A_fractional_day_counts_to_the_millisecond(float days, double seconds)
    {
        Gateway.notificationDays = [days];
        scene.Host.Step();
        scene.Host.Advance(1);
        DateTime scheduledAt = scene.LocalNow;

        DateTime due = Assert.Single(Manager.PendingNotifications!).Notification.DeliveryTime!.Value;

        // The clock was read after the frame that planned the reminder, so the distance may come
        // out up to 0.02 s short; the upper side allows one millisecond.
        Assert.InRange((due - scheduledAt).TotalSeconds, seconds - 0.02, seconds + 0.001);
    }

    [Fact]
    public void An_empty_list_of_days_cancels_everything_and_schedules_nothing()
    {
        Gateway.notificationDays = [];
        scene.Host.Step();
        // Counted after the first step, so that only the cancel of the planning pass makes the
        // difference of one.
        int before = scene.Os.CancelAllCount;

        scene.Host.Advance(1.1f);

        Assert.Equal(before + 1, scene.Os.CancelAllCount);
        Assert.Empty(Manager.PendingNotifications!);
    }

    [Fact]
    public void Titles_and_bodies_are_looked_up_by_phrase_and_fall_back_to_the_built_in_texts()
    {
        // Only bodies are translated, so one run covers both a hit and the fallback.
        var phrases = new Phrases(new Dictionary<string, string> { ["Body_0"] = "Bitte!", ["Body_1"] = "Komm zurück!", ["Body_2"] = "Los!", ["Body_3"] = "Kämpfe!" });
        PlatformServices.Localization = phrases;
        // Forty equal entries mean forty random draws, enough for the five different titles
        // expected at the end.
        Gateway.notificationDays = [.. Enumerable.Repeat(1f, 40)];
        scene.Host.Step();
        scene.Host.Advance(1.1f);

        // Title_N has no translation: the title is Strings.NotificationTitles[N], whichever N was drawn.
        var titles = phrases.Asked.Where(a => a.Phrase.StartsWith("Title_", StringComparison.Ordinal)).ToList();
        Assert.Equal(40, titles.Count);
        // Cuts off the six characters of "Title_" and uses the rest as index: "Title_2" must come
        // with NotificationTitles[2], "Mission is possible!".
        Assert.All(titles, a => Assert.Equal(Strings.NotificationTitles[int.Parse(a.Phrase[6..], System.Globalization.CultureInfo.InvariantCulture)], a.Fallback));
        Assert.Contains(titles, a => a.Phrase == "Title_2" && a.Fallback == "Mission is possible!");
        // Compares in order, so each reminder carries the title looked up for it.
        Assert.Equal(titles.Select(a => a.Fallback), Manager.PendingNotifications!.Select(p => p.Notification.Title));
        Assert.All(Manager.PendingNotifications!, p => Assert.Contains(p.Notification.Body, phrases.Table.Values));
        Assert.Equal(5, titles.Select(a => a.Phrase).Distinct().Count());
    }

    [Fact]
    public void A_delivered_reminder_is_dismissed_from_the_tray_and_SendNotification_keeps_the_reschedule_flag()
    {
        scene.Host.Step();
        Gateway.SendNotification("t", "b", scene.LocalNow.AddDays(1), 4, true, "", "", "");
        PendingNotification sent = Assert.Single(Manager.PendingNotifications!);
        // The reschedule flag and the badge number arrive as given, while channel and small icon
        // are the gateway's defaults.
        Assert.Equal((true, 4, "notification_channel", "small_icon"), (sent.Reschedule, sent.Notification.BadgeNumber, sent.Notification.Group, sent.Notification.SmallIcon));

        scene.Os.Deliver(default, 12, NotificationGateway.ChannelId);
        // Delivery only notes the notification; the dismissal waits for the next frame, hence the
        // step before the second check.
        Assert.Empty(scene.Os.Dismissed);
        scene.Host.Step();

        Assert.Equal([12], scene.Os.Dismissed);
    }

    /// <summary>
    /// A phrase table that also records each question, so a test can see which phrase was drawn and
    /// which fallback was offered.
    /// </summary>
    private sealed class Phrases(Dictionary<string, string> table) : ILocalization
    {
        public Dictionary<string, string> Table => table;

        public List<(string Phrase, string Fallback)> Asked { get; } = [];

        public string Language => "de";

        public string GetTranslation(string phrase, string fallback)
        {
            // Recorded before the lookup, so phrases without a translation are listed too.
            Asked.Add((phrase, fallback));
            return table.TryGetValue(phrase, out string? text) ? text : fallback;
        }

        public void SetToken(string name, string value)
        {
        }
    }
}
