/*
 * Follows notifications from the managers through the notification service to a recording device.
 * The constructor installs the device, the module factory and a fixed local time in static hooks
 * before a test touches a manager, and Dispose resets hooks that would otherwise reach later
 * tests. Tests set the remote triggers, register or schedule, and then compare what the service
 * saved with what the device was given. The last tests check that the game's stored lock and the
 * service's own flag agree.
 */
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Online;
using Lumaris.Presentation;
using Lumaris.Tests.Online;
using Xunit;

namespace Lumaris.Tests.Game;

/// <summary>
/// The game's notifications through the game's module factory, the notification service and a recording device:
/// the days-away reminders, the ids handed out, the switch and its agreement with the service's flag.
/// </summary>
public class LocalNotificationTests : GameTestBase
{
    // A Monday, 20:00 local time.
    private static readonly DateTime Monday20 = new(2026, 3, 2, 20, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Made anew for each test, so its lists of set and cancelled notifications start empty.
    /// </summary>
    private readonly RecordingNotificationPlatform device = new();

    public LocalNotificationTests()
    {
        QZNotificationSystem.PlatformSource = () => device;
        QZNotificationSystem.AnalyticsSource = () => new NotificationAnalytics(Analytics);
        QZApp.ModuleFactory = new LumarisModuleFactory();
        AppManager.LocalNow = () => Monday20;
        // No daily reward reminders unless a test installs a daily reward.
        AppManager.DailyRewardSource = null;
        new SceneObject("Localization").AddComponent<LocalizationInitializer>();
        CreateWallet();
        // Full lives produce no lives notification, so the tests see just the reminders they ask
        // for unless they spend a life first.
        Wallet.SetCredits("playerLives", 5, "QA");
    }

    /// <summary>
    /// The hooks are static and outlive the test object, so they are put back before the base class
    /// tears down the rest.
    /// </summary>
    public override void Dispose()
    {
        QZApp.ModuleFactory = null;
        AppManager.LocalNow = () => DateTime.Now;
        AppManager.DailyRewardSource = null;
        base.Dispose();
    }

    /// <summary>
    /// The triggers are pasted into the JSON as they stand, so the text must be a valid JSON array,
    /// such as "[2, 5]".
    /// </summary>
    private void Triggers(string triggers, int hour) =>
        Remote.Remote["LocalNotificationsRemoteConfig"] = "{\"dayScheduleHour\":" + hour + ",\"daysOutTriggers\":" + triggers + "}";

    /// <summary>
    /// Counts matching lines among the last 1000 log entries, which lets a test demand that a
    /// message was logged exactly once.
    /// </summary>
    private int Errors(string text) => QZDebug.GetLogHistory(1000).Count(line => line.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void DaysAwayTriggersAtNineteenHoursFireOnWednesdayAndSaturdayEveningAndAZeroIsLoggedOnce()
    {
        // From Monday 20:00, two days on at 19:00 is Wednesday, 47 hours away, and five days on is
        // Saturday, 4 * 24 + 23 = 119 hours away. The 0 gives no reminder, just one log line.
        Triggers("[2, 5, 0]", 19);

        AppManager.instance.RegisterLocalNotifications();

        IReadOnlyList<QZLocalNotification> sent = QZNotificationSystem.instance.SavedNotifications;
        Assert.Equal(new[] { "daysOutNotification_2", "daysOutNotification_5" }, sent.Select(n => n.Type));
        // A record holds only a delay, so the firing time is rebuilt from the same fixed Monday
        // that the manager takes as now.
        DateTime[] fires = sent.Select(n => Monday20.AddSeconds(n.SecondsToTrigger)).ToArray();
        Assert.Equal(new DateTime(2026, 3, 4, 19, 0, 0), fires[0]);
        Assert.Equal(DayOfWeek.Wednesday, fires[0].DayOfWeek);
        Assert.Equal(new DateTime(2026, 3, 7, 19, 0, 0), fires[1]);
        Assert.Equal(DayOfWeek.Saturday, fires[1].DayOfWeek);
        Assert.Equal(1, Errors(AppManager.INVALID_TRIGGER + "0)"));
        // The device is given milliseconds, while the records hold seconds.
        Assert.Equal(new long[] { 47 * 3600 * 1000L, (4 * 24 + 23) * 3600 * 1000L }, device.Set.Select(s => s.delay));
        Assert.All(sent, n => Assert.Equal(LivesManager.PRODUCT_NAME, n.Title));
        Assert.Equal(LocalizationSystem.Get("local_notification_away_5days", "?"), sent[1].Message);
        Assert.False(string.IsNullOrEmpty(sent[1].Message));
    }

    /// <summary>
    /// Hours past the day wrap, so 27 becomes 3 and 24 becomes 0. A negative hour does not wrap to
    /// the evening before but becomes 0.
    /// </summary>
    [Theory]
    [InlineData(27, 3)]
    [InlineData(24, 0)]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    public void TheScheduleHourWrapsAroundTheDayAndANegativeHourIsClamped(int hour, int expected)
    {
        Triggers("[2]", hour);

        QZLocalNotification reminder = AppManager.instance.GetDaysOutNotification(2);

        DateTime fire = Monday20.AddSeconds(reminder.SecondsToTrigger);
        Assert.Equal(new DateTime(2026, 3, 4, expected, 0, 0), fire);
        // The delay doubles as the id: for hour 3 it is 31 hours, or 111600 seconds.
        Assert.Equal((int)reminder.SecondsToTrigger, reminder.Id);
    }

    [Fact]
    public void AnUnknownDayCountUsesTheTwoDayTextAndAReminderWhoseHourHasPassedIsLeftOut()
    {
        // Neither value has a text of its own, but only the 3 gives a reminder that is still
        // ahead; 0.1 lands on Monday 19:00, 3600 seconds in the past.
        Triggers("[3, 0.1]", 19);

        AppManager.instance.RegisterLocalNotifications();

        QZLocalNotification three = Assert.Single(QZNotificationSystem.instance.SavedNotifications);
        Assert.Equal("daysOutNotification_3", three.Type);
        Assert.Equal(LocalizationSystem.Get("local_notification_away_2days", "?"), three.Message);
        // Both 3 and 0.1 (0 whole days) fall back to the two-day text.
        Assert.Equal(2, Errors(AppManager.DAYS_OUT_FALLBACK));
        // A tenth of a day from 20:00 is still Monday, whose 19:00 has passed: the record refuses the negative id.
        Assert.Equal(1, Errors(QZLocalNotification.NEGATIVE_ID));
        Assert.Null(AppManager.instance.GetDaysOutNotification(0));
    }

    [Fact]
    public void ALivesNotificationAndThreeDailyRemindersWithIdZeroAreSentAs1200And1To3()
    {
        LocalNotificationManager manager = LocalNotificationManager.instance;
        // The first record brings its own id, which is kept. The three with id 0 ask the manager
        // to choose, and it counts up from 1.
        var list = new List<QZLocalNotification> { new(1200, "Lumaris", "lives", 1200, "livesRefilledNotification") };
        for (int i = 0; i < 3; i++)
        {
            list.Add(new QZLocalNotification(0, "Lumaris", "daily " + i, 86400 * (i + 1), "dailyrewardNotification"));
        }

        manager.ScheduleNotifications(list);

        Assert.Equal(new[] { 1200, 1, 2, 3 }, device.Set.Select(s => s.id));
        Assert.Equal(new[] { 1200, 1, 2, 3 }, QZNotificationSystem.instance.SavedNotifications.Select(n => n.Id));
        Assert.Equal(4, manager.NextNotificationIdAvailable);

        // Equal ids are never both kept: a second 1200 and an id already handed out take the next free ids.
        manager.ScheduleNotifications(new List<QZLocalNotification> { new(1200, "Lumaris", "again", 60, "x"), new(4, "Lumaris", "four", 60, "x"), new(4, "Lumaris", "four again", 60, "x") });
        Assert.Equal(new[] { 1200, 1, 2, 3, 4, 5, 6 }, device.Set.Select(s => s.id));
    }

    [Fact]
    public void TheDailyRewardsRemindersFollowTheLivesAndDaysAwayReminders()
    {
        Triggers("[2]", 19);
        // Spending a life gives the lives reminder something to announce; with full lives it would
        // be missing from the list.
        LivesManager.instance.IncreaseLives(-1, "QA", 0);
        var daily = new FakeDailyReward();
        AppManager.DailyRewardSource = () => daily;

        AppManager.instance.RegisterLocalNotifications();

        Assert.Equal(new[] { LivesManager.NOTIFICATION_TYPE, "daysOutNotification_2", "dailyrewardNotification", "dailyrewardNotification" },
            QZNotificationSystem.instance.SavedNotifications.Select(n => n.Type));
        // The daily records arrive with id 0 and are numbered from 1, whatever ids the two
        // reminders before them carry.
        Assert.Equal(new[] { 1, 2 }, QZNotificationSystem.instance.SavedNotifications.Skip(2).Select(n => n.Id));
        Assert.True(QZNotificationSystem.instance.SavedNotifications[0].SecondsToTrigger > 0);
    }

    [Fact]
    public void GoingToTheBackgroundTwiceSchedulesOnceAndComingBackCancelsEvenWhenBlocked()
    {
        Triggers("[2, 5]", 19);
        AppManager manager = AppManager.instance;
        // The second pause arrives while the reminders are already registered, so the device still
        // holds two and not four.
        Engine.Pause(true);
        Engine.Pause(true);
        Assert.Equal(2, device.Set.Count);

        Engine.Pause(false);
        Assert.Empty(QZNotificationSystem.instance.SavedNotifications);
        // Coming back must cancel exactly the ids that were set, in the same order.
        Assert.Equal(device.Set.Select(s => s.id), device.Cancelled);

        // While blocked, going away sends nothing new to the device but still marks the reminders
        // as registered. Coming back therefore still clears the group and resets the mark.
        LocalNotificationManager.instance.BlockNotifications();
        Engine.Pause(true);
        Assert.Equal(2, device.Set.Count);
        Assert.True(manager.RegisteredNotifications);
        int clears = device.GroupClears;
        Engine.Pause(false);
        Assert.Equal(clears + 1, device.GroupClears);
        Assert.False(manager.RegisteredNotifications);
    }

    [Fact]
    public void AFreshInstallAllowsWithoutAskingAndTheServicesFlagAlwaysFollowsTheSwitch()
    {
        Assert.False(Prefs.HasKey(LocalNotificationManager.NOTIFICATIONS_LOCK));
        // Before the game's manager starts, the desktop's default already follows the game's switch.
        Assert.True(QZApp.Notifications.isNotificationAllowed);

        LocalNotificationManager manager = LocalNotificationManager.instance;

        // The fallback of -1 shows that the manager wrote the 0 itself; the key did not exist
        // before it started.
        Assert.Equal(0, Prefs.GetInt(LocalNotificationManager.NOTIFICATIONS_LOCK, -1));
        Assert.Equal("true", Prefs.GetString(QZNotificationSystem.NOTIFICATION_ALLOWED_PREFS_KEY, ""));
        var change = Assert.Single(Analytics.Named(NotificationAnalytics.CHANGE_LOCAL_NOTIFICATION));
        Assert.Equal(1.0, change.parameters.Single(p => p.parameterKey == "tlocal_notification").parameterValue);

        manager.BlockNotifications();
        Assert.False(QZApp.Notifications.isNotificationAllowed);
        manager.AllowNotifications();
        Assert.True(QZApp.Notifications.isNotificationAllowed);
    }

    [Fact]
    public void ALockStoredWithoutTheServicesFlagSwitchesTheServiceOffAtStart()
    {
        // The stored lock says off and the service's flag says on. The lock wins at start, and a
        // notification scheduled afterwards never reaches the device.
        Prefs.SetInt(LocalNotificationManager.NOTIFICATIONS_LOCK, 1);
        Prefs.SetString(QZNotificationSystem.NOTIFICATION_ALLOWED_PREFS_KEY, "true");

        LocalNotificationManager manager = LocalNotificationManager.instance;

        Assert.False(manager.IsNotificationAllowed());
        Assert.False(QZApp.Notifications.isNotificationAllowed);
        manager.ScheduleNotifications(new List<QZLocalNotification> { new(5, "Lumaris", "m", 60, "x") });
        Assert.Empty(device.Set);
    }

    /// <summary>
    /// Always has a reward and returns two reminders with id 0, which leaves the numbering to the
    /// manager.
    /// </summary>
    private sealed class FakeDailyReward : IDailyRewardManager
    {
        public bool hasDailyRewardAvailable => true;

        public void UpdateTimeReferencesAndPersistence()
        {
        }

        public List<QZLocalNotification> GetDailyRewardLocalNotifications() => new()
        {
            new QZLocalNotification(0, LivesManager.PRODUCT_NAME, "day 2", 86400, "dailyrewardNotification"),
            new QZLocalNotification(0, LivesManager.PRODUCT_NAME, "day 3", 2 * 86400, "dailyrewardNotification"),
        };
    }
}
