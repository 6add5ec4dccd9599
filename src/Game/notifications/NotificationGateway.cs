using System.Globalization;
using Halvane.Caddow;
using Halvane.Engine;

namespace Halvane.Notifications;

/// <summary>
/// Decides the re-engagement reminders: at every start of the game it cancels the earlier ones and
/// schedules one per entry of <see cref="notificationDays"/>, counted from then, with a title and a body
/// drawn at random and translated when a translation exists. Sits on the manager's object.
/// </summary>
/// <remarks>Lifecycle: OnCreate finds the manager → OnEnable subscribes to its deliveries → OnStart
/// initializes it with the one channel and, <see cref="ScheduleDelayTime"/> later, schedules → OnDisable
/// unsubscribes.</remarks>
public class NotificationGateway : Behaviour
{
    public const string ChannelId = "notification_channel";
    public const string LargeIconIdentifier = "large_icon";
    public const string SmallIconIdentifier = "small_icon";
    public const float ScheduleDelayTime = 1.0f;
    public const string TitlePhraseNameFormat = "Title_{0}";
    public const int TitleNum = 5;
    public const string BodyPhraseNameFormat = "Body_{0}";
    public const int BodyNum = 4;

    /// <summary>Day offsets of the reminders from the moment of scheduling (fractions allowed).</summary>
    public List<float> notificationDays = new();

    [NonSerialized]
    public LocalNotificationsManager? notificationsManager;

    private bool subscribed;

    /// <summary>Asks the manager for a notification and schedules it; an empty channel or icon takes the default.</summary>
    public void SendNotification(string title, string body, DateTime deliveryTime, int? badgeNumber, bool reschedule,
        string? channelId, string? smallIcon, string? largeIcon)
    {
        if (notificationsManager?.CreateNotification() is not { } notification)
        {
            return;
        }
        notification.Title = title;
        notification.Body = body;
        notification.Group = string.IsNullOrEmpty(channelId) ? ChannelId : channelId;
        notification.DeliveryTime = deliveryTime;
        notification.SmallIcon = string.IsNullOrEmpty(smallIcon) ? SmallIconIdentifier : smallIcon;
        notification.LargeIcon = string.IsNullOrEmpty(largeIcon) ? LargeIconIdentifier : largeIcon;
        if (badgeNumber.HasValue)
        {
            notification.BadgeNumber = badgeNumber;
        }
        if (notificationsManager.ScheduleNotification(notification) is { } pending)
        {
            pending.Reschedule = reschedule;
        }
    }

    protected override void OnCreate() => notificationsManager = GetComponent<LocalNotificationsManager>();

    protected override void OnEnable()
    {
        if (notificationsManager is not null && !subscribed)
        {
            notificationsManager.LocalNotificationDelivered += OnDelivered;
            subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (notificationsManager is not null && subscribed)
        {
            notificationsManager.LocalNotificationDelivered -= OnDelivered;
            subscribed = false;
        }
    }

    protected override void OnStart()
    {
        if (notificationsManager is null)
        {
            return;
        }
        notificationsManager.Initialize([new LocalNotificationChannel(ChannelId, "Default channel", "Default channel for local notifications")]);
        TaskUtil.Schedule(this, ScheduleNotifications, ScheduleDelayTime);
    }

    private void ScheduleNotifications()
    {
        if (notificationsManager is null)
        {
            return;
        }
        notificationsManager.CancelAllNotifications();
        foreach (float day in notificationDays)
        {
            ScheduleNotification(day);
        }
    }

    private void ScheduleNotification(float day)
    {
        TimeProvider clock = World.Current?.WallClock ?? TimeProvider.System;
        DateTime deliveryTime = clock.GetLocalNow().DateTime.AddMilliseconds(Math.Round((double)day * TimeSpan.MillisecondsPerDay));
        int a = Rng.Range(0, TitleNum);
        int b = Rng.Range(0, BodyNum);
        string title = PlatformServices.Localization.GetTranslation(string.Format(CultureInfo.InvariantCulture, TitlePhraseNameFormat, a), Strings.NotificationTitles[a]);
        string body = PlatformServices.Localization.GetTranslation(string.Format(CultureInfo.InvariantCulture, BodyPhraseNameFormat, b), Strings.NotificationBodies[b]);
        SendNotification(title, body, deliveryTime, null, false, null, null, null);
    }

    private void OnDelivered(IGameNotification notification)
    {
        if (notification.Id is { } id)
        {
            notificationsManager?.DismissNotification(id);
        }
    }
}
