/*
 * Tests local notifications from the service down to the desktop command that shows them. The
 * service is a singleton built on first use, at which point it reads the saved list, creates the
 * channel and asks for the launch id, so a test prepares storage and the recording device before
 * touching it. Destroying its scene object and asking again imitates the next process. The desktop
 * tests leave the service out and drive the scheduler with engine time, or start a small script in
 * place of notify-send.
 */
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Online;
using Lumaris.Tests.Game;
using Xunit;

namespace Lumaris.Tests.Online;

/// <summary>The notification service over a recording device: sending, cancelling, the saved list, the launch id.</summary>
public class NotificationSystemTests : GameTestBase
{
    private readonly RecordingNotificationPlatform device = new();

    /// <summary>
    /// Both sources must be in place before the first access to the instance, which would otherwise
    /// be built on the real device and analytics.
    /// </summary>
    public NotificationSystemTests()
    {
        QZNotificationSystem.PlatformSource = () => device;
        QZNotificationSystem.AnalyticsSource = () => new NotificationAnalytics(Analytics);
    }

    private static QZLocalNotification Note(int id, long seconds = 3600, string type = "t") => new(id, "Lumaris", "message " + id, seconds, type);

    /// <summary>
    /// The service takes seconds and the device milliseconds: 3600 s becomes 3,600,000. An equal id
    /// does not replace a record, and a lookup by id returns the one sent first.
    /// </summary>
    [Fact]
    public void SendingSchedulesWithTheDelayInMillisecondsAndKeepsEveryRecordEvenWithAnEqualId()
    {
        QZNotificationSystem system = QZNotificationSystem.instance;
        system.isNotificationAllowed = true;
        QZLocalNotification first = Note(7), second = Note(7, 60);

        system.Send(first);
        system.Send(second);

        Assert.Equal((7, 3_600_000L, "Lumaris", "message 7", Device.AppId), device.Set[0]);
        Assert.Equal(new[] { first, second }, system.SavedNotifications);
        Assert.Same(first, system.GetNotification(7));
        // Compares with 3590 s instead of 3600 to leave ten seconds for the time between sending
        // and checking.
        Assert.True(first.FireDate > QZLocalNotification.EncodeFireDate(DateTime.Now.AddSeconds(3590)));

        // Cancelling through another record with the same id cancels the id on the device, and both records stay.
        system.CancelNotification(Note(7));
        Assert.Equal(new[] { 7 }, device.Cancelled);
        Assert.Equal(2, system.SavedNotifications.Count);

        system.CancelNotification(first);
        Assert.Equal(new[] { second }, system.SavedNotifications);
        system.CleanNotifications();
        Assert.Empty(system.SavedNotifications);
        // Three cancellations reach the device: one through the foreign record, one for the first
        // record, and one from cleaning the list, which still held the second.
        Assert.Equal(new[] { 7, 7, 7 }, device.Cancelled);
    }

    /// <summary>
    /// With no stored flag the service starts switched off here, and a dropped send leaves no
    /// record to be scheduled later. This is why the other tests switch it on before they send.
    /// </summary>
    [Fact]
    public void WithoutAStoredFlagTheDesktopIsNotAllowedAndASendIsDropped()
    {
        QZNotificationSystem system = QZNotificationSystem.instance;

        Assert.False(system.isNotificationAllowed);
        system.Send(Note(1));

        Assert.Empty(device.Set);
        Assert.Empty(system.SavedNotifications);
    }

    /// <summary>
    /// The event reports a request, not a change of state: two enables in a row send 1.0 twice.
    /// </summary>
    [Fact]
    public void EnablingReportsTheFlagEvenWhenItWasAlreadyOn()
    {
        QZNotificationSystem system = QZNotificationSystem.instance;
        system.EnableNotifications();
        system.EnableNotifications();
        system.DisableNotifications();

        Assert.Equal(new[] { 1.0, 1.0, 0.0 }, Analytics.Named(NotificationAnalytics.CHANGE_LOCAL_NOTIFICATION)
            .Select(e => (double)Assert.Single(e.parameters, p => p.parameterKey == "tlocal_notification").parameterValue));
    }

    [Fact]
    public void TheSavedListIsWrittenOnPauseAndReadBackByTheNextProcess()
    {
        QZNotificationSystem system = QZNotificationSystem.instance;
        system.isNotificationAllowed = true;
        system.Send(Note(12, 600, "livesRefilledNotification"));
        system.Send(Note(13, 900, null));
        // Nothing is saved explicitly here; pausing the engine is what writes the list.
        Engine.Pause(true);

        string json = QZObjectSerializer.Instance.SerializeToJson(system.SavedNotifications);
        // Pins the key order and spelling of the stored format. The text is checked from both ends
        // because the fire date in the middle changes with each run.
        Assert.StartsWith("[{\"id\":12,\"type\":\"livesRefilledNotification\",\"title\":\"Lumaris\",\"message\":\"message 12\",\"secondsToTrigger\":600,\"fireDate\":", json);
        Assert.EndsWith(",\"soundName\":\"\"}]", json);

        // The old object has to go first, or the instance property would return it with its list
        // still in memory and nothing would be read from storage.
        SceneObject.DestroyImmediate(system.SceneObject);
        QZNotificationSystem again = QZNotificationSystem.instance;
        Assert.NotSame(system, again);
        // The description is cut before the fire date for the same reason; the rest must survive
        // the round trip, as must the null type of the second record.
        Assert.Equal(new[] { "[QZLocalNotification: id=12, type=livesRefilledNotification, title=Lumaris, message=message 12, secondsToTrigger=600" },
            again.SavedNotifications.Take(1).Select(n => n.ToString()[..n.ToString().IndexOf(", fireDate", StringComparison.Ordinal)]));
        Assert.Equal(2, again.SavedNotifications.Count);
        Assert.Null(again.SavedNotifications[1].Type);
    }

    /// <summary>
    /// Three ways to be unusable: text that is not JSON, a valid object where a list is expected,
    /// and a JSON null, which parses without an error but gives no list. None may stop the service
    /// from starting, so the channel is still created.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"id\":1}")]
    [InlineData("null")]
    public void AnUnreadableSavedListIsLoggedAndReplacedByAnEmptyOne(string saved)
    {
        // Must be stored before the instance is first requested, because the list is read while
        // the service is being built.
        LibraryDatabase.Instance.InsertData(new QZObjectToDisk { id = QZNotificationSystem.SAVED_NOTIFICATIONS_KEY, data = saved });

        QZNotificationSystem system = QZNotificationSystem.instance;

        Assert.NotNull(system);
        Assert.Empty(system.SavedNotifications);
        Assert.Equal(1, device.Channels);
    }

    [Theory]
    [InlineData(12, true)]
    [InlineData(99, false)]
    public void AnAppStartedFromANotificationReportsItsSavedRecordOrLogsAnUnknownId(int clicked, bool known)
    {
        QZNotificationSystem system = QZNotificationSystem.instance;
        system.isNotificationAllowed = true;
        system.Send(Note(12, 600, "livesRefilledNotification"));
        system.SerializeAndSave();
        SceneObject.DestroyImmediate(system.SceneObject);
        // Set between the two instances: the first runs with the device's default of -1, meaning
        // no click, and only the second sees the launch.
        device.ClickedId = clicked;

        QZNotificationSystem again = QZNotificationSystem.instance;

        // Holds for the unknown id 99 too, since the launch is judged by the id the device gives
        // and not by whether a record is found.
        Assert.True(again.WasAppLaunchedByNotification());
        var clicks = Analytics.Named(NotificationAnalytics.NOTIFICATIONS_CLICKED);
        if (known)
        {
            var parameters = Assert.Single(clicks).parameters;
            // The notification_id parameter carries the record's whole description, not its
            // number.
            Assert.Equal(new object[] { 1.0, again.GetNotification(12).ToString(), "livesRefilledNotification" }, parameters.Select(p => p.parameterValue));
            Assert.Equal(new[] { "is_local", "notification_id", "notification_type" }, parameters.Select(p => p.parameterKey));
        }
        else
        {
            Assert.Empty(clicks);
            Assert.True(Logged("Could not find the saved notification with id 99"));
        }
    }

    /// <summary>
    /// The constructor does not throw on a negative id. It logs and leaves the other values at
    /// their defaults, so callers have to look at IsValid.
    /// </summary>
    [Fact]
    public void ANegativeIdLeavesTheRecordEmpty()
    {
        var record = new QZLocalNotification(-1, "Lumaris", "m", 60, "t");

        Assert.False(record.IsValid);
        Assert.Null(record.Title);
        Assert.Equal(0, record.SecondsToTrigger);
        Assert.True(Logged(QZLocalNotification.NEGATIVE_ID));
    }
}

/// <summary>The desktop's scheduler and its notify-send notifier.</summary>
public class DesktopNotificationTests : GameTestBase
{
    private sealed class RecordingNotifier : IDesktopNotifier
    {
        public readonly List<(int id, string title, string message)> Shown = new();

        public void Show(int id, string title, string message) => Shown.Add((id, title, message));
    }

    /// <summary>
    /// The cancelled notification was due after 1 s and the other after 2 s. At 1.5 s an empty list
    /// proves the cancellation, and at 2.5 s only id 3 has been shown and reported as fired.
    /// </summary>
    [Fact]
    public void ATimerShowsTheNotificationWhenItsDelayEndsAndACancelledOneNeverFires()
    {
        var notifier = new RecordingNotifier();
        var scheduler = new DesktopNotificationScheduler(notifier);
        var fired = new List<int>();
        scheduler.Fired += (id, _, _) => fired.Add(id);
        scheduler.SetNotification(3, 2000, "Lumaris", "Lives are full", "", 1, 1, 1, "", "notification_icon", 0, "app");
        scheduler.SetNotification(4, 1000, "Lumaris", "cancelled", "", 1, 1, 1, "", "notification_icon", 0, "app");
        scheduler.CancelNotification(4);

        Engine.StepSeconds(1.5f, 0.1f);
        Assert.Empty(notifier.Shown);
        Engine.StepSeconds(1f, 0.1f);

        Assert.Equal(new[] { (3, "Lumaris", "Lives are full") }, notifier.Shown);
        Assert.Equal(new[] { 3 }, fired);
        Assert.Empty(scheduler.PendingIds);
    }

    /// <summary>
    /// Only a non-negative number counts as an id. A negative one, a word and a missing argument
    /// all give -1, the value for a normal start.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--notification-id", "1200" }, 1200)]
    [InlineData(new[] { "--notification-id", "-4" }, -1)]
    [InlineData(new[] { "--notification-id", "x" }, -1)]
    [InlineData(new string[0], -1)]
    public void TheLaunchArgumentCarriesTheNotificationId(string[] args, int id)
    {
        // The scheduler gets the id from the engine's arguments, so the engine is created with
        // them before the scheduler is asked.
        HeadlessEngine.Create(new EngineOptions { EchoConsole = false, DataDir = DataDir, Args = args });

        Assert.Equal(id, new DesktopNotificationScheduler(new RecordingNotifier()).GetNotificationClickedId());
    }

    [Fact]
    public void NotifySendGetsTheTextsAsSeparateArgumentsAfterTheEndOfOptions()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        string record = Path.Combine(DataDir, "args.txt");
        string program = Path.Combine(DataDir, "notify-send");
        // The script appends each argument it receives as a line of its own, which makes the
        // argument boundaries visible.
        File.WriteAllText(program, "#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '" + record + "'; done\n");
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The title starts like an option and holds a shell command, and the message holds
        // substitutions and quotes. If a shell read the title, the file "pwned" would appear;
        // passed as plain arguments, both texts arrive unchanged, and the "--" before them keeps
        // the title from being taken as an option.
        string title = "-u critical; touch " + Path.Combine(DataDir, "pwned");
        const string message = "$(id) `id` 'quoted'";

        new NotifySendNotifier(program).Show(1, title, message);

        // The program runs as a separate process, so the test waits for its four lines, giving up
        // after about 100 x 50 ms = 5 s.
        for (int i = 0; i < 100 && (!File.Exists(record) || File.ReadAllLines(record).Length < 4); i++)
        {
            Thread.Sleep(50);
        }

        Assert.Equal(new[] { "--app-name=Lumaris", "--", title, message }, File.ReadAllLines(record));
        Assert.False(File.Exists(Path.Combine(DataDir, "pwned")));
        Assert.Equal(program, NotifySendNotifier.FindOnPathIn(DataDir, "notify-send"));
    }
}
