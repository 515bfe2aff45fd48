using Lumaris.Engine;

namespace Lumaris.LiveOps;

/// <summary>The player's choice about local notifications.</summary>
public interface ILocalNotificationManager
{
    bool IsNotificationAllowed();

    void BlockNotifications();

    /// <summary>Asks the platform for permission and stores the answer.</summary>
    void AllowNotifications();
}

/// <summary>
/// Minimal notification switch until the notification service lands: the lock is the integer preference
/// "LOCAL_NOTIFICATIONS_LOCK" (1 blocked, anything else allowed) and the desktop always grants permission.
/// </summary>
public sealed class PrefsLocalNotificationManager : ILocalNotificationManager
{
    public const string LOCK_KEY = "LOCAL_NOTIFICATIONS_LOCK";

    public bool IsNotificationAllowed() => Prefs.GetInt(LOCK_KEY, 0) != 1;

    public void BlockNotifications() => Prefs.SetInt(LOCK_KEY, 1);

    public void AllowNotifications() => Prefs.SetInt(LOCK_KEY, 0);
}

/// <summary>Where the popups reach the notification switch.</summary>
public static class LocalNotificationManager
{
    public const string LOCK_KEY = PrefsLocalNotificationManager.LOCK_KEY;

    private static ILocalNotificationManager current;

    static LocalNotificationManager()
    {
        EngineHost.AfterReset += () => current = null;
    }

    public static ILocalNotificationManager Current
    {
        get => current ??= new PrefsLocalNotificationManager();
        set => current = value;
    }
}
