/*
 * Checks the session counter and the application manager against stored preferences and simulated
 * engine events. The session tests seed preferences first, because reading SessionManager.Instance
 * is what counts the session and sets the creation date property. Time away is simulated by losing
 * focus, pausing, stepping the clock and coming back. The quit test swaps in a module factory
 * whose notification service only records calls, so scheduling and clearing can be counted.
 */
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Xunit;

namespace Lumaris.Tests.Game;

public class SessionTests : GameTestBase
{
    [Fact]
    public void AFreshInstallStartsTheFirstSessionWithTodayAsCreationDate()
    {
        SessionManager sessions = SessionManager.Instance;

        // The fallback of -5 tells a stored 0 from a missing key: the manager has written its
        // counter by the time Instance returns.
        Assert.Equal(0, Prefs.GetInt(SessionManager.SESSION_MANAGER_PLAYERPREFS_KEY, -5));
        Assert.True(sessions.IsFirstSession());
        Assert.Equal(DateTime.Now.ToString("yyyyMMdd"), Analytics.Properties[SessionManager.CREATION_DATE]);

        sessions.StartNewSession();
        Assert.False(sessions.IsFirstSession());
    }

    [Fact]
    public void ALegacyPlayerGetsTheLegacyCreationDateOnceAndTheCounterStillGrows()
    {
        // Four stored sessions plus the one counted at creation give 5. The legacy marker goes
        // from 1 to 2 when the fixed date is sent.
        Prefs.SetInt(SessionManager.SESSION_MANAGER_PLAYERPREFS_KEY, 4);
        QZPlayerPrefs.Set(EconomyKeys.LEGACY_ECONOMY_KEY, 1);

        SessionManager sessions = SessionManager.Instance;
        Assert.Equal("20170101", Analytics.Properties[SessionManager.CREATION_DATE]);
        Assert.Equal(2, QZPlayerPrefs.Get(EconomyKeys.LEGACY_ECONOMY_KEY, 0));
        Assert.Equal(5, sessions.CurrentSession);

        // Emptying the recorded properties makes a second sending visible: the next session must
        // raise the counter to 6 and leave them empty.
        Analytics.Properties.Clear();
        sessions.StartNewSession();
        Assert.Empty(Analytics.Properties);
        Assert.Equal(6, Prefs.GetInt(SessionManager.SESSION_MANAGER_PLAYERPREFS_KEY));
    }

    [Theory]
    [InlineData(29, 0)]
    [InlineData(31, 1)]
    public void ReturningAfterMoreThanThirtyMinutesStartsExactlyOneSession(int minutes, int newSessions)
    {
        SessionManager sessions = SessionManager.Instance;
        Engine.Step();
        int before = sessions.CurrentSession;

        Engine.Focus(false);
        Engine.Pause(true);
        // Step takes seconds, so the cases are 1740 and 1860, on either side of 1800. Pause and
        // focus both report the return, yet only one session may be added.
        Engine.Step(minutes * 60f);
        Engine.Pause(false);
        Engine.Focus(true);

        Assert.Equal(before + newSessions, sessions.CurrentSession);
    }

    [Fact]
    public void TheApplicationManagerSetsTheDefaultContextsAndRegistersNotificationsWhenQuitting()
    {
        Remote.Absent.Add("DefaultCredits");
        // With no days-out triggers configured, the lives reminder is the only notification left
        // to schedule at quitting.
        Remote.Remote["LocalNotificationsRemoteConfig"] = "{\"dayScheduleHour\":19,\"daysOutTriggers\":[]}";
        CreateWallet();
        Wallet.SetCredits("playerLives", 3, "QA");
        var sink = new RecordingNotifications();
        // The factory must be in place before AppManager.instance is read, since creating the
        // manager already clears notifications once.
        QZApp.ModuleFactory = new NotificationsFactory(sink);
        Assert.Equal(GameContext.NONE, GameContextController.instance.currentContext);

        AppManager manager = AppManager.instance;
        Assert.Equal(GameContext.DEFAULT, GameContextController.instance.currentContext);
        Assert.Equal(GameContext.DEFAULT, GameContextController.instance.progressionContext);
        Assert.Equal(60, GameTime.TargetFrameRate);
        Assert.Equal(1, sink.Clears);

        AppManager.QuitApp();
        Assert.True(EngineHost.QuitRequested);
        var lives = Assert.Single(sink.Scheduled);
        Assert.Equal("livesRefilledNotification", lives.Type);
        Assert.True(manager.RegisteredNotifications);

        // Resuming clears a second time, so reminders meant for an absent player do not outlast
        // the return.
        Engine.Pause(false);
        Assert.Equal(2, sink.Clears);
        // ModuleFactory is static and would otherwise carry the recording service into later
        // tests.
        QZApp.ModuleFactory = null;
    }

    private sealed class NotificationsFactory(IQZNotificationSystem notifications) : QZNoModulesFactory
    {
        public override IQZNotificationSystem GetNotificationSystem() => notifications;
    }

    /// <summary>The notification service as a record of what it was handed.</summary>
    private sealed class RecordingNotifications : IQZNotificationSystem
    {
        public List<QZLocalNotification> Scheduled { get; } = new();

        public int Clears;

        public bool isNotificationAllowed { get; set; }

        public void EnableNotifications() => isNotificationAllowed = true;

        public void DisableNotifications() => isNotificationAllowed = false;

        public void RequestNotificationPermission()
        {
        }

        public void Send(QZLocalNotification notification) => Scheduled.Add(notification);

        public void CancelNotification(QZLocalNotification notification) => Scheduled.Remove(notification);

        public void CleanNotifications() => Clears++;

        public QZLocalNotification GetNotification(int id) => Scheduled.FirstOrDefault(n => n.Id == id);

        public bool WasAppLaunchedByNotification() => false;

        public int GetLaunchedNotificationId() => -1;
    }
}
