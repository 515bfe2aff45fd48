/*
 * Turns two notification happenings into analytics events and passes them straight to the one
 * injected analytics object: QZNotificationSystem reports here when notifications are switched on
 * or off, and at start-up when the app was opened from a notification it still has on record.
 */
using Lumaris.Framework;
using Lumaris.Services.Analytics;

namespace Lumaris.Online;

/// <summary>The notification service's analytics.</summary>
public interface INotificationAnalytics
{
    void LogChangeLocalNotification(bool allowed);

    void LogNotificationClicked(QZLocalNotification notification);
}

/// <summary>The permission change and the opened-from-a-notification events, sent through the analytics front door.</summary>
public class NotificationAnalytics : INotificationAnalytics
{
    public const string CHANGE_LOCAL_NOTIFICATION = "qz_change_local_notification";
    public const string NOTIFICATIONS_CLICKED = "qz_notifications_clicked";

    private readonly IAnalytics analytics;

    public NotificationAnalytics(IAnalytics analytics)
    {
        analytics.ThrowIfNull(nameof(analytics));
        this.analytics = analytics;
    }

    public void LogChangeLocalNotification(bool allowed) =>
        analytics.SendEvent(CHANGE_LOCAL_NOTIFICATION, new List<AnalyticsParameter> { new("tlocal_notification", allowed) });

    /// <summary>
    /// The notification must not be null, because its text form and its type are read here;
    /// QZNotificationSystem calls this only after it has found the clicked id among its saved
    /// records.
    /// </summary>
    public void LogNotificationClicked(QZLocalNotification notification) =>
        analytics.SendEvent(NOTIFICATIONS_CLICKED, new List<AnalyticsParameter>
        {
            new("is_local", true),
            new("notification_id", notification.ToString()),
            new("notification_type", notification.Type),
        });
}
