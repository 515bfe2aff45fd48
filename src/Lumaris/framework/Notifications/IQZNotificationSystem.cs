namespace Lumaris.Framework;

/// <summary>
/// The device's local notifications: schedules and cancels them, keeps the list it scheduled and the player's
/// choice whether notifications are allowed, and tells which notification started the app. Reached through
/// <see cref="QZApp.Notifications"/>; the online subsystem provides it.
/// </summary>
public interface IQZNotificationSystem
{
    /// <summary>The stored allowed flag; the platform's default when none is stored.</summary>
    bool isNotificationAllowed { get; set; }

    void EnableNotifications();

    void DisableNotifications();

    void RequestNotificationPermission();

    /// <summary>Only while allowed: schedules the record and keeps it in the saved list.</summary>
    void Send(QZLocalNotification notification);

    /// <summary>Cancels the record's id on the device and removes that record from the saved list.</summary>
    void CancelNotification(QZLocalNotification notification);

    /// <summary>Cancels every saved record and empties the list.</summary>
    void CleanNotifications();

    /// <summary>The first saved record with the id, or null.</summary>
    QZLocalNotification GetNotification(int id);

    bool WasAppLaunchedByNotification();

    int GetLaunchedNotificationId();
}
