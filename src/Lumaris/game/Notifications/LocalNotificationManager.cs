using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Game;

/// <summary>The player's choice about local notifications, as the popups switch it.</summary>
public interface ILocalNotificationManager
{
    bool IsNotificationAllowed();

    void BlockNotifications();

    /// <summary>Asks the platform for permission and stores the answer.</summary>
    void AllowNotifications();
}

/// <summary>
/// The game's side of local notifications: the player's switch (the integer preference "LOCAL_NOTIFICATIONS_LOCK",
/// 1 blocked, written as 0 the first time the manager starts) and the hand-off of notification records to the
/// notification service with ids that are unique in this process. The service's own allowed flag is kept equal to
/// the switch.
/// </summary>
public class LocalNotificationManager : Behaviour, ILocalNotificationManager
{
    public const string OBJECT_NAME = "LocalNotificationManager";
    public const string NOTIFICATIONS_LOCK = "LOCAL_NOTIFICATIONS_LOCK";
    public const string LOCK_KEY = NOTIFICATIONS_LOCK;
    public const string IOS_NOTIFICATION_COUNTER = "IOS_NOTIFICATION_COUNTER";
    public const string DUPLICATE = "LocalNotificationManager: Should not create another instance";

    private static LocalNotificationManager _instance;
    private static IQZNotificationSystem _notificationSystem;
    private static ILocalNotificationManager current;

    private int _nextNotificationIdAvailable = 1;
    private readonly HashSet<int> idsInUse = new();

    static LocalNotificationManager()
    {
        EngineHost.AfterReset += () =>
        {
            _instance = null;
            _notificationSystem = null;
            current = null;
        };
    }

    public static LocalNotificationManager instance
    {
        get
        {
            if (!Alive(_instance))
            {
                _instance = null;
                new SceneObject(OBJECT_NAME).AddComponent<LocalNotificationManager>();
            }

            return _instance;
        }
    }

    /// <summary>Where the popups reach the switch: the manager, unless replaced (tests).</summary>
    public static ILocalNotificationManager Current
    {
        get => current ?? instance;
        set => current = value;
    }

    /// <summary>The switch as stored: true unless "LOCAL_NOTIFICATIONS_LOCK" is 1 (also before the manager first started).</summary>
    public static bool IsAllowedBySwitch() => Prefs.GetInt(NOTIFICATIONS_LOCK, 0) != 1;

    /// <summary>The next id handed to a notification that needs one.</summary>
    public int NextNotificationIdAvailable => _nextNotificationIdAvailable;

    protected override void OnCreated()
    {
        if (Alive(_instance) && !ReferenceEquals(_instance, this))
        {
            QZDebug.LogError(DUPLICATE, source: nameof(LocalNotificationManager));
            SceneObject.Destroy(SceneObject);
            return;
        }

        _instance = this;
        SceneObject.KeepAcrossLoads(SceneObject);
        if (!Prefs.HasKey(NOTIFICATIONS_LOCK))
        {
            Prefs.SetInt(NOTIFICATIONS_LOCK, 0);
        }

        _notificationSystem = QZApp.Notifications;
        if (_notificationSystem == null)
        {
            return;
        }

        if (IsNotificationAllowed())
        {
            _notificationSystem.EnableNotifications();
        }
        else if (_notificationSystem.isNotificationAllowed)
        {
            // The two settings always agree: a lock stored without the service's flag (an older save) wins.
            _notificationSystem.DisableNotifications();
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    public bool IsNotificationAllowed() => Prefs.HasKey(NOTIFICATIONS_LOCK) && Prefs.GetInt(NOTIFICATIONS_LOCK, 0) != 1;

    public void BlockNotifications()
    {
        if (!Prefs.HasKey(NOTIFICATIONS_LOCK))
        {
            return;
        }

        Prefs.SetInt(NOTIFICATIONS_LOCK, 1);
        _notificationSystem?.DisableNotifications();
    }

    public void AllowNotifications()
    {
        _notificationSystem?.RequestNotificationPermission();
        Prefs.SetInt(NOTIFICATIONS_LOCK, 0);
        _notificationSystem?.EnableNotifications();
    }

    /// <summary>
    /// Sends the list while notifications are allowed. An id of 0, below the next free id or already handed out
    /// in this process takes the next free id; any other id is kept.
    /// </summary>
    public void ScheduleNotifications(IReadOnlyList<QZLocalNotification> list)
    {
        if (!IsNotificationAllowed() || list == null || list.Count == 0)
        {
            return;
        }

        foreach (QZLocalNotification notification in list)
        {
            if (notification == null || !notification.IsValid)
            {
                continue;
            }

            if (notification.Id == 0 || notification.Id < _nextNotificationIdAvailable || idsInUse.Contains(notification.Id))
            {
                while (idsInUse.Contains(_nextNotificationIdAvailable))
                {
                    _nextNotificationIdAvailable++;
                }

                notification.Id = _nextNotificationIdAvailable++;
            }
            else if (notification.Id == _nextNotificationIdAvailable)
            {
                _nextNotificationIdAvailable = notification.Id + 1;
            }

            idsInUse.Add(notification.Id);
            _notificationSystem?.Send(notification);
        }
    }

    /// <summary>Cancels every scheduled notification.</summary>
    public void DestroyNotifications()
    {
        _notificationSystem?.CleanNotifications();
        idsInUse.Clear();
    }

    public void DestroyNotification(QZLocalNotification notification)
    {
        if (notification == null)
        {
            return;
        }

        _notificationSystem?.CancelNotification(notification);
        idsInUse.Remove(notification.Id);
    }
}
