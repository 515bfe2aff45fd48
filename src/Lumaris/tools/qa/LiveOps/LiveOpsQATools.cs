using System.Globalization;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.LiveOps;

namespace Lumaris.Tools.QA;

/// <summary>QA widgets of the social features: logout, connect reward, asked friends and the cached requests.</summary>
public static class QAFBTools
{
    public const string FIRST_LOGIN_KEY = "firstFacebookLoginKey";

    /// <summary>The social network whose cached requests are cleaned; the framework's, replaced in tests.</summary>
    public static Func<ISocialNetwork> Social = () => QZApp.Social;

    public static void FBLogout()
    {
        if (FacebookManager.Exists) FacebookManager.instance.Logout();
    }

    /// <summary>The connect reward can be earned again.</summary>
    public static void FBCleanFirstLogin() => Prefs.DeleteKey(FIRST_LOGIN_KEY);

    public static void FBShowConnectRewardPopup() => FacebookScreenFlow.instance.ShowFacebookConnectRewardFeedbackPopup();

    /// <summary>No friend counts as already asked for lives; the friend list is reloaded.</summary>
    public static void FBCleanAskLivesFriends()
    {
        PlayerStatus.SetFacebookAskedForLivesFriends(string.Empty);
        if (FacebookManager.Exists) FacebookManager.instance.fbLivesController?.ReloadFriendsCachedList();
    }

    /// <summary>Deletes every cached request of friends sending lives.</summary>
    public static void FBCleanSendLivesRequests() => DeleteCachedRequests(RequestType.SEND);

    /// <summary>Deletes every cached request of friends asking for lives.</summary>
    public static void FBCleanAskForLivesRequests() => DeleteCachedRequests(RequestType.ASKFOR);

    public static int FBCleanSendLivesRequestsCount() => DeleteCachedRequests(RequestType.SEND);

    public static int FBCleanAskForLivesRequestsCount() => DeleteCachedRequests(RequestType.ASKFOR);

    public static void FBUpdateFriends()
    {
        if (FacebookManager.Exists) FacebookManager.instance.fbLivesController?.LoadAskForLivesAvailableFriends();
    }

    public static void FBUpdateRequests()
    {
        if (FacebookManager.Exists) FacebookManager.instance.fbLivesController?.LoadLivesRequests();
    }

    /// <summary>Asks the social network to delete each cached request of the type; each answer is logged. Returns how many were asked.</summary>
    public static int DeleteCachedRequests(RequestType type)
    {
        var social = Social();
        var cache = social?.CachedRequests;
        if (cache == null || !cache.TryGetValue(type, out var list) || list == null) return 0;
        var requests = list.ToArray();
        foreach (var request in requests)
        {
            social.DeleteRequest(request, success =>
            {
                if (success) QZDebug.Log("Request " + request + " successfuly deleted!", nameof(QAFBTools));
                else QZDebug.LogError("Error deleting request " + request, source: nameof(QAFBTools));
            });
        }

        return requests.Length;
    }
}

/// <summary>QA widgets of the special events: the registry's "every event available" flag and the events' saved progress.</summary>
public static class SpecialEventQATools
{
    public static void ToogleForceEvent()
    {
        var manager = SpecialEventsManager.Instance;
        manager.dummyForceEvents = !manager.dummyForceEvents;
    }

    public static string ForceEventsLabel() =>
        "Force events: " + (SpecialEventsManager.Exists && SpecialEventsManager.Instance.dummyForceEvents ? "True" : "False");

    public static string ActiveEventsLabel()
    {
        var text = "Active: ";
        if (!SpecialEventsManager.Exists) return text;
        foreach (var config in SpecialEventsManager.Instance.GetAvailableEvents()) text += config.id + ", ";
        return text;
    }

    public static void ClearCurrentEventData() => ParallelProgressionPersistence.ClearEventData();

    public static void ClearAllEventData() => ParallelProgressionPersistence.ClearAllAvailableEventsData();
}

/// <summary>Cycles the bundle layout index for the bundle popup previews: 1, 2, ..., back to 0 after the last.</summary>
public sealed class ChangeBundleTypeDebug
{
    public static int CurrentBundle { get; private set; }

    static ChangeBundleTypeDebug() => EngineHost.AfterReset += () => CurrentBundle = 0;

    public int maxBundles = 3;

    private int _index;

    public void OnClick()
    {
        _index = _index + 1 >= maxBundles ? 0 : _index + 1;
        CurrentBundle = _index;
    }
}

/// <summary>QA widgets of the local notifications: the lives and days-away reminders scheduled seconds from now.</summary>
public static class LocalNotificationQATools
{
    public const string INVALID_DAYS_OUT = "LocalNotificationQATools: invalid value for days out trigger in Remote Config (";

    /// <summary>The days-away triggers; the remote record's, replaced in tests.</summary>
    public static Func<List<double>> DaysOutTriggers = () => LocalNotificationsRemoteConfig.GetConfig()?.daysOutTriggers;

    /// <summary>The lives notification for 5 lives 10 s from now, a days-away notification per positive trigger, scheduled after cancelling all.</summary>
    public static List<QZLocalNotification> ScheduleAllNotifications()
    {
        var list = new List<QZLocalNotification>();
        var lives = LivesManager.instance.GetLivesNotification(5);
        if (lives != null)
        {
            lives.SecondsToTrigger = 10;
            list.Add(lives);
        }

        foreach (double days in DaysOutTriggers() ?? new List<double>())
        {
            if (days <= 0)
            {
                QZDebug.LogError(INVALID_DAYS_OUT + days.ToString(CultureInfo.InvariantCulture) + ")", source: nameof(LocalNotificationQATools));
                continue;
            }

            var reminder = AppManager.instance.QAGetDaysOutNotification(days, 10);
            if (reminder != null) list.Add(reminder);
        }

        Schedule(list);
        return list;
    }

    public static List<QZLocalNotification> ScheduleLivesNotification()
    {
        var list = new List<QZLocalNotification>();
        var lives = LivesManager.instance.GetLivesNotification(5);
        if (lives != null)
        {
            lives.SecondsToTrigger = 5;
            list.Add(lives);
        }

        Schedule(list);
        return list;
    }

    public static List<QZLocalNotification> ScheduleDaysOutNotification()
    {
        var list = new List<QZLocalNotification>();
        var triggers = DaysOutTriggers();
        if (triggers == null || triggers.Count == 0) return list;
        var reminder = AppManager.instance.QAGetDaysOutNotification(triggers[0], 5);
        if (reminder != null) list.Add(reminder);
        Schedule(list);
        return list;
    }

    public static void ClearNotifications() => LocalNotificationManager.instance.DestroyNotifications();

    private static void Schedule(List<QZLocalNotification> list)
    {
        LocalNotificationManager.instance.DestroyNotifications();
        LocalNotificationManager.instance.ScheduleNotifications(list);
    }
}

/// <summary>QA widgets that open the game's flows.</summary>
public static class QAFlowTools
{
    public static void StartLivesFlow() => LivesScreenFlow.instance?.ShowLivesPopup(false);

    public static void StartShopFlow() => ShopScreenFlow.instance.ShowShopPopup(null);

    public static void StartSettingsFlow() => SettingsScreenFlow.instance?.ShowSettings();

    public static void StartPreGameFlow() => PreGameScreenFlow.instance.ShowPreGamePopup();
}

/// <summary>
/// The special event's QA operations: its stage moved through the active context's stage rule (the event's own
/// chain while the event map is the context), its last stage marked won, its reward claimed and shown.
/// </summary>
public static class EventMapQATools
{
    public static string Describe()
    {
        string id = ParallelProgressionPersistence.GetCurrentEventId();
        if (string.IsNullOrEmpty(id)) return "No current event.";
        return string.Format(CultureInfo.InvariantCulture, "Event {0}, active {1}, context {2}, stage {3}", id,
            ParallelProgressionPersistence.IsCurrentEventActive(), GameContextController.instance.progressionContext, PlayerStatus.GetCurrentStageIndex());
    }

    public static void IncreaseStage(int amount) => ProgressionController.UpdateCurrentStageIndex(amount);

    public static void MarkLastStageWon() => ParallelProgressionPersistence.SetWonLastStage(true);

    /// <summary>The stage moved there (amount = stage - current stage index).</summary>
    public static void GoToStage(int stage) => IncreaseStage(stage - PlayerStatus.GetCurrentStageIndex());

    /// <summary>
    /// The event's last stage is marked won, the event map's cursor steps forward to the next marker and the stage
    /// goes one up. False (nothing changed) without the event map's cursor.
    /// </summary>
    public static bool AnimateProgressCursorForward()
    {
        var cursor = StageProgressAnimationController.instance;
        if (cursor == null) return false;
        ParallelProgressionPersistence.SetWonLastStage(true);
        cursor.QAMoveCursorForward();
        IncreaseStage(1);
        return true;
    }

    /// <summary>The cursor goes back to the first marker at once and the stage becomes 1. False without the event map's cursor.</summary>
    public static bool AnimateProgressCursorReset()
    {
        var cursor = StageProgressAnimationController.instance;
        if (cursor == null) return false;
        cursor.ResetCursor(0f, null);
        GoToStage(1);
        return true;
    }

    /// <summary>The current event manager's reward, then its claim popup; false without a current event manager.</summary>
    public static bool ClaimReward()
    {
        if (!SpecialEventsManager.Exists) return false;
        var manager = SpecialEventsManager.Instance.GetCurrentParallelProgressionManager();
        if (manager == null) return false;
        manager.ClaimReward();
        if (ParallelProgressionScreenFlow.Exists) ParallelProgressionScreenFlow.instance.ShowRewardClaim();
        return true;
    }
}

/// <summary>Opens a scene through the screen manager's loading screen; a second press while its load is pending does nothing.</summary>
public sealed class SceneLoaderButton
{
    public float loadingTime = 2f;
    public Template loadingScreen;

    private bool _pending;
    private string _expected;

    public bool IsPending => _pending;

    /// <summary>False (nothing done) while a load it started is pending or without a screen manager.</summary>
    public bool OpenScene(string sceneName)
    {
        if (_pending || !Lumaris.Presentation.ScreenManager.Exists) return false;
        _pending = true;
        _expected = sceneName;
        Scenes.Loaded += OnLoaded;
        Lumaris.Presentation.ScreenManager.instance.LoadScene(sceneName, loadingTime, loadingScreen);
        return true;
    }

    private void OnLoaded(Scene scene)
    {
        _pending = false;
        if (scene?.Name == _expected) QZDebug.Log("SceneLoaderButton: succesfully loaded new scene - " + scene.Name, nameof(SceneLoaderButton));
        else QZDebug.Log("SCeneLoaderButton: loaded unexpected scene - " + scene?.Name, nameof(SceneLoaderButton));
        _expected = null;
        Scenes.Loaded -= OnLoaded;
    }
}

/// <summary>The second frame-rate text: "{0:0.0} ms ({1:0.} fps)" of a smoothed frame time.</summary>
public sealed class FPSDisplay
{
    public const string FORMAT = "{0:0.0} ms ({1:0.} fps)";

    private float _deltaTime;

    public string Text { get; private set; } = string.Empty;

    public void Tick(float frameTime)
    {
        _deltaTime += (frameTime - _deltaTime) * 0.1f;
        float msec = _deltaTime * 1000f, fps = _deltaTime > 0 ? 1f / _deltaTime : 0f;
        Text = string.Format(CultureInfo.InvariantCulture, FORMAT, msec, fps);
    }
}

/// <summary>"Build: " and the application version, taken when it is made.</summary>
public sealed class BuildVersionDisplay
{
    public readonly string version = Device.Version;

    public string Text { get; }

    public BuildVersionDisplay() => Text = "Build: " + version;
}
