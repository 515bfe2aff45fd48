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
