using System.Globalization;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Services.Analytics;

namespace Lumaris.Online;

/// <summary>
/// The device's local notifications: schedules and cancels them through the platform, keeps the records it
/// scheduled (saved under "_QZNotifications" when the app pauses, loses focus or quits), keeps the player's choice
/// whether notifications are allowed ("_QZ_isNotificationAllowed") and reports the notification the app was
/// started from. One per process, on a kept scene object made by the first read of <see cref="instance"/>.
/// </summary>
public class QZNotificationSystem : Behaviour, IQZNotificationSystem
{
    public const string OBJECT_NAME = "QZNotificationSystem";
    public const string NOTIFICATION_ALLOWED_PREFS_KEY = "_QZ_isNotificationAllowed";
    public const string SAVED_NOTIFICATIONS_KEY = "_QZNotifications";
    public const string NOTHING_SAVED = "No saved notification were found";
    public const string UNKNOWN_LAUNCH_NOTIFICATION = "Could not find the saved notification with id {0}";
    public const string ICON = "notification_icon";

    private static QZNotificationSystem _instance;

    static QZNotificationSystem()
    {
        EngineHost.AfterReset += () =>
        {
            _instance = null;
            PlatformSource = () => new DesktopNotificationScheduler();
            AnalyticsSource = () => new NotificationAnalytics(QZAnalytics.Instance);
            DefaultPermission = () => false;
        };
    }

    /// <summary>Makes the platform side when the instance is made (the desktop's scheduler unless replaced).</summary>
    public static Func<ILocalNotificationPlatform> PlatformSource { get; set; } = () => new DesktopNotificationScheduler();

    public static Func<INotificationAnalytics> AnalyticsSource { get; set; } = () => new NotificationAnalytics(QZAnalytics.Instance);

    /// <summary>Whether notifications are allowed while no choice is stored. The desktop asks no permission, so the game sets it to its own setting.</summary>
    public static Func<bool> DefaultPermission { get; set; } = () => false;

    private ILocalNotificationPlatform platform;
    private int _launchedNotificationId = -1;
    private List<QZLocalNotification> savedNotifications = new();

    public static QZNotificationSystem instance
    {
        get
        {
            if (!Alive(_instance))
            {
                var holder = new SceneObject(OBJECT_NAME);
                QZApp.InstanceManager.KeepAcrossScenes(holder);
                holder.AddComponent<QZNotificationSystem>();
            }

            return _instance;
        }
    }

    public INotificationAnalytics notificationAnalytics { get; private set; }

    public ILocalNotificationPlatform Platform => platform;

    /// <summary>The records scheduled and not cancelled, in scheduling order.</summary>
    public IReadOnlyList<QZLocalNotification> SavedNotifications => savedNotifications;

    protected override void OnCreated()
    {
        if (Alive(_instance) && !ReferenceEquals(_instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        _instance = this;
        notificationAnalytics = AnalyticsSource();
        platform = PlatformSource();
        LoadSaved();
        platform.CreateDefaultChannel();
        platform.ClearGroupNotifications();
        _launchedNotificationId = platform.GetNotificationClickedId();
        if (_launchedNotificationId != -1)
        {
            QZLocalNotification launched = GetNotification(_launchedNotificationId);
            if (launched != null)
            {
                notificationAnalytics.LogNotificationClicked(launched);
            }
            else
            {
                QZDebug.Log(string.Format(CultureInfo.InvariantCulture, UNKNOWN_LAUNCH_NOTIFICATION, _launchedNotificationId), nameof(QZNotificationSystem));
            }
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    /// <summary>
    /// A missing list gives none; an unreadable one is set aside and logged by the object store and replaced by
    /// none, so start-up goes on.
    /// </summary>
    private void LoadSaved()
    {
        List<QZLocalNotification> saved = QZObjectSerializer.Instance.LoadAndDeserialize<List<QZLocalNotification>>(SAVED_NOTIFICATIONS_KEY);
        if (saved == null)
        {
            QZDebug.LogError(NOTHING_SAVED, source: nameof(QZNotificationSystem));
            savedNotifications = new List<QZLocalNotification>();
            return;
        }

        savedNotifications = saved.Where(n => n != null && n.Id >= 0).ToList();
    }

    public bool isNotificationAllowed
    {
        get => Prefs.HasKey(NOTIFICATION_ALLOWED_PREFS_KEY)
            ? Prefs.GetString(NOTIFICATION_ALLOWED_PREFS_KEY, "false") == "true"
            : DefaultPermission();
        set => Prefs.SetString(NOTIFICATION_ALLOWED_PREFS_KEY, value ? "true" : "false");
    }

    public void EnableNotifications()
    {
        isNotificationAllowed = true;
        notificationAnalytics.LogChangeLocalNotification(isNotificationAllowed);
    }

    public void DisableNotifications()
    {
        isNotificationAllowed = false;
        notificationAnalytics.LogChangeLocalNotification(isNotificationAllowed);
    }

    /// <summary>The desktop shows notifications without asking.</summary>
    public void RequestNotificationPermission()
    {
    }

    public void Send(QZLocalNotification notification)
    {
        if (notification == null || !isNotificationAllowed)
        {
            return;
        }

        notification.FireDate = QZLocalNotification.EncodeFireDate(DateTime.Now.AddSeconds(notification.SecondsToTrigger));
        platform.SetNotification(notification.Id, notification.SecondsToTrigger * 1000, notification.Title, notification.Message, notification.Message,
            1, 1, 1, string.Empty, ICON, 0, Device.AppId);
        savedNotifications.Add(notification);
    }

    public void CancelNotification(QZLocalNotification notification)
    {
        if (notification == null)
        {
            return;
        }

        platform.CancelNotification(notification.Id);
        savedNotifications.Remove(notification);
    }

    public void CleanNotifications()
    {
        foreach (QZLocalNotification notification in savedNotifications)
        {
            platform.CancelNotification(notification.Id);
        }

        platform.ClearGroupNotifications();
        savedNotifications.Clear();
    }

    public QZLocalNotification GetNotification(int id) => savedNotifications.FirstOrDefault(n => n.Id == id);

    public bool WasAppLaunchedByNotification() => _launchedNotificationId >= 0;

    public int GetLaunchedNotificationId() => platform.GetNotificationClickedId();

    public void ClearAndroidGroupNotifications() => platform.ClearGroupNotifications();

    /// <summary>Writes the whole list under "_QZNotifications".</summary>
    public void SerializeAndSave() => QZObjectSerializer.Instance.SerializeAndSave(SAVED_NOTIFICATIONS_KEY, savedNotifications);

    protected override void OnPause(bool paused)
    {
        if (paused)
        {
            SerializeAndSave();
        }
    }

    protected override void OnFocus(bool focused)
    {
        if (!focused)
        {
            SerializeAndSave();
        }
    }

    protected override void OnQuit()
    {
        platform.ClearGroupNotifications();
        SerializeAndSave();
    }
}
