using System.Globalization;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Match3;
using Lumaris.Presentation;

namespace Lumaris.Game;

/// <summary>
/// The game's application-level component: 60 frames per second, the default game contexts, the two full-screen
/// blocking templates, quitting, and the local notifications registered while the game is in the background.
/// </summary>
public class AppManager : Behaviour
{
    public const string OBJECT_NAME = "AppManager";
    public const string WAITING_SCREEN_TEMPLATE = "Templates/LumarisWaitingScreen";
    public const string LOCK_SCREEN_TEMPLATE = "Templates/LumarisLockScreen";
    public const string DUPLICATE = "AppManager: Should not create another instance";
    public const string INVALID_TRIGGER = "AppManager: invalid value for days out trigger in Remote Config (";
    public const string INVALID_DAYS_OUT = "AppManager: requested invalid days out local notification (value = ";
    public const string DAYS_OUT_FALLBACK = "AppManager: invalid value for days out notification - falling back to 2 days";
    public const string DAYS_OUT_TYPE = "daysOutNotification_";
    public const string PLAYER_NAME_TOKEN = "{$PLAYER_NAME}";

    private static AppManager _instance;
    private bool _registeredNotifications;

    static AppManager()
    {
        EngineHost.AfterReset += () =>
        {
            _instance = null;
            // The game's start-up installs the daily reward again after a reset.
            DailyRewardSource = null;
        };
    }

    /// <summary>The daily reward whose reminders are scheduled with the game's notifications; none when null.</summary>
    public static Func<IDailyRewardManager> DailyRewardSource { get; set; }

    /// <summary>The local time the days-away reminders count from (tests fix it).</summary>
    public static Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;

    public static AppManager instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed)
            {
                new SceneObject(OBJECT_NAME).AddComponent<AppManager>();
            }

            return _instance;
        }
        private set
        {
            if (_instance != null && !_instance.IsDestroyed && !ReferenceEquals(_instance, value))
            {
                QZDebug.LogError(DUPLICATE, source: nameof(AppManager));
                return;
            }

            _instance = value;
        }
    }

    public Template waitingScreenTemplate { get; private set; }

    public Template lockScreenTemplate { get; private set; }

    public bool RegisteredNotifications => _registeredNotifications;

    protected override void OnCreated()
    {
        if (_instance != null && !_instance.IsDestroyed && !ReferenceEquals(_instance, this))
        {
            QZDebug.LogError(DUPLICATE, source: nameof(AppManager));
            SceneObject.Destroy(SceneObject);
            return;
        }

        SceneObject.KeepAcrossLoads(SceneObject);
        instance = this;
        GameTime.TargetFrameRate = 60;
        GameContextController.instance.SetCurrentContext(GameContext.DEFAULT, true);
        StartupArt.RegisterBlockingScreens();
        waitingScreenTemplate = LoadTemplate(WAITING_SCREEN_TEMPLATE);
        lockScreenTemplate = LoadTemplate(LOCK_SCREEN_TEMPLATE);
        ClearLocalNotifications();
    }

    private static Template LoadTemplate(string path)
    {
        Template template = Templates.IsRegistered(path) || Assets.Load<Template>(path) != null ? Templates.Get(path) : null;
        QZDebug.Assert(template != null, "AppManager: missing template " + path, source: nameof(AppManager));
        return template;
    }

    protected override void OnPause(bool paused)
    {
        if (paused)
        {
            RegisterLocalNotifications();
        }
        else
        {
            ClearLocalNotifications();
        }
    }

    /// <summary>Registers the local notifications, then quits the application.</summary>
    public static void QuitApp()
    {
        instance.RegisterLocalNotifications();
        Device.Quit();
    }

    /// <summary>
    /// Hands the game's notifications to the notification manager once until the next clear: the lives-full
    /// notification, a days-away reminder per positive trigger of the remote record and the daily reward's reminders.
    /// </summary>
    public void RegisterLocalNotifications()
    {
        if (_registeredNotifications)
        {
            return;
        }

        var list = new List<QZLocalNotification>();
        QZLocalNotification lives = LivesManager.instance.GetLivesNotification(PlayerStatus.MAX_LIVES);
        if (lives != null && lives.IsValid)
        {
            list.Add(lives);
        }

        List<double> triggers = LocalNotificationsRemoteConfig.GetConfig()?.daysOutTriggers;
        if (triggers != null)
        {
            foreach (double daysOut in triggers)
            {
                if (daysOut > 0)
                {
                    QZLocalNotification reminder = GetDaysOutNotification(daysOut);
                    // A reminder whose hour has already passed today has a negative delay and was refused.
                    if (reminder != null && reminder.IsValid)
                    {
                        list.Add(reminder);
                    }
                }
                else
                {
                    QZDebug.LogError(INVALID_TRIGGER + daysOut.ToString(CultureInfo.InvariantCulture) + ")", source: nameof(AppManager));
                }
            }
        }

        List<QZLocalNotification> daily = DailyRewardSource?.Invoke()?.GetDailyRewardLocalNotifications();
        if (daily != null)
        {
            list.AddRange(daily);
        }

        LocalNotificationManager.instance.ScheduleNotifications(list);
        _registeredNotifications = true;
    }

    /// <summary>Marks the notifications as not registered and cancels every scheduled one.</summary>
    public void ClearLocalNotifications()
    {
        _registeredNotifications = false;
        LocalNotificationManager.instance.DestroyNotifications();
    }

    /// <summary>The reminder for <paramref name="daysOut"/> days away, at the remote record's hour; null for 0 days or less.</summary>
    public QZLocalNotification GetDaysOutNotification(double daysOut)
    {
        if (daysOut <= 0)
        {
            QZDebug.LogError(INVALID_DAYS_OUT + daysOut.ToString(CultureInfo.InvariantCulture) + ")", source: nameof(AppManager));
            return null;
        }

        int hour = LocalNotificationsRemoteConfig.GetConfig()?.dayScheduleHour ?? 0;
        // An hour of 24 or more wraps around the day; a negative one names no hour and is clamped to midnight.
        hour = hour >= 1 ? hour % 24 : Math.Max(0, hour);
        DateTime now = LocalNow();
        DateTime target = now.AddDays(daysOut).Date.AddHours(hour);
        double delay = (target - now).TotalSeconds;
        string message = LocalizationSystem.Get(DaysOutMessageKey((int)Math.Truncate(daysOut)), "")
            .Replace(PLAYER_NAME_TOKEN, PlayerStatus.GetPlayerName());
        return new QZLocalNotification((int)delay, LivesManager.PRODUCT_NAME, message, (long)delay,
            DAYS_OUT_TYPE + daysOut.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The days-away reminder with its delay replaced by <paramref name="secondsToTrigger"/> when that is 0 or more (debug tools).</summary>
    public QZLocalNotification QAGetDaysOutNotification(double daysOut, double secondsToTrigger)
    {
        QZLocalNotification notification = GetDaysOutNotification(daysOut);
        if (notification == null)
        {
            return null;
        }

        if (secondsToTrigger >= 0)
        {
            notification.SecondsToTrigger = (long)secondsToTrigger;
        }

        QZDebug.Log(notification.Id.ToString(CultureInfo.InvariantCulture) + " " + notification.Message + " " +
            notification.SecondsToTrigger.ToString(CultureInfo.InvariantCulture), nameof(AppManager));
        return notification;
    }

    private static string DaysOutMessageKey(int days)
    {
        switch (days)
        {
            case 2: return "local_notification_away_2days";
            case 5: return "local_notification_away_5days";
            case 10: return "local_notification_away_10days";
            case 21: return "local_notification_away_21days";
            case 30: return "local_notification_away_30days";
            case 60: return "local_notification_away_60days";
            default:
                QZDebug.LogError(DAYS_OUT_FALLBACK, source: nameof(AppManager));
                return "local_notification_away_2days";
        }
    }
}
