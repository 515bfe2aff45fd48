using Lumaris.Engine;
using Lumaris.Match3;
using Lumaris.Framework;

namespace Lumaris.Game;

/// <summary>
/// Where the game's local notifications go. The notification service of the online subsystem fills it in; until
/// then they are only logged.
/// </summary>
public interface ILocalNotificationSink
{
    void Schedule(IReadOnlyList<QZLocalNotification> notifications);

    void Clear();
}

/// <summary>Minimal notification hand-off until the notification service lands: it logs what would be scheduled.</summary>
public class LoggingNotificationSink : ILocalNotificationSink
{
    public void Schedule(IReadOnlyList<QZLocalNotification> notifications)
    {
        foreach (QZLocalNotification n in notifications)
        {
            QZDebug.Log($"AppManager: notification {n.Id} {n.Type} in {n.SecondsToTrigger} s", nameof(AppManager));
        }
    }

    public void Clear() => QZDebug.Log("AppManager: notifications cleared", nameof(AppManager));
}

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

    private static AppManager _instance;
    private bool _registeredNotifications;

    static AppManager()
    {
        EngineHost.AfterReset += () =>
        {
            _instance = null;
            NotificationSink = new LoggingNotificationSink();
        };
    }

    public static ILocalNotificationSink NotificationSink { get; set; } = new LoggingNotificationSink();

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

    /// <summary>Hands the game's notifications to the notification service: for now the lives-full notification.</summary>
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

        NotificationSink?.Schedule(list);
        _registeredNotifications = true;
    }

    public void ClearLocalNotifications()
    {
        NotificationSink?.Clear();
        _registeredNotifications = false;
    }
}
