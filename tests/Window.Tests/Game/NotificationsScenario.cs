/*
 * Plays a scripted sequence of steps inside a live window. Run registers two scenes and loads the
 * one that holds a Director, a behaviour that outlives the switch to the map scene and advances a
 * numbered step machine from its update. Step 0 installs the static sources that the game's
 * services read, so it has to come before the app manager is touched. Later steps act on the
 * settings popup and look at the result some frames afterwards. Check and Shot collect lines in
 * memory, and Finish writes them to report.txt just before quitting.
 */
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Online;
using Lumaris.Presentation;
using Lumaris.Services.Analytics;
using Lumaris.Services.RemoteConfig;

namespace Window.Tests.Game;

/// <summary>
/// In a window, with the game's module factory and the desktop's notification scheduler over a stand-in
/// "notify-send" that records its arguments: the settings' notification switch blocks and allows notifications
/// (the game's lock and the service's flag together), then a days-away reminder with a two-second delay, as the
/// debug tools schedule it, fires while the game runs. Screenshots and one report line per check go to the output
/// folder; the stand-in's arguments go to "notify-args.txt".
/// </summary>
public static class NotificationsScenario
{
    public const string Name = "notifications";
    public const string ArgumentsFile = "notify-args.txt";

    /// <summary>
    /// The result is 0 whenever report.txt exists, which includes a run that timed out, so failed
    /// checks have to be read from the report's "FAILED" lines and not from the exit code.
    /// </summary>
    public static int Run(string outputDir)
    {
        using var host = ScenarioWindow.Open(outputDir);
        PresentationRuntime.RegisterComponents();
        Scenes.Register("MapScene", 1, MapPlaceholderScene.Build);
        Scenes.Register("Director", 0, _ => new SceneObject("Director").AddComponent(new Director(outputDir)));
        Scenes.Load("Director");
        host.Run();
        return File.Exists(Path.Combine(outputDir, "report.txt")) ? 0 : 1;
    }

    /// <summary>
    /// One instance serves the shop analytics, the notification analytics and the user properties.
    /// It keeps event names only, in sending order and with repeats, so that step 9 can count them;
    /// parameters and user properties are dropped.
    /// </summary>
    private sealed class Recorder : IAnalytics, IUserPropertyManager
    {
        public readonly List<string> Events = new();
        public void SendEvent(string eventName, List<AnalyticsParameter> parameters) => Events.Add(eventName);
        public void SetUserProperty(string propertyName, string propertyValue) { }
        public void IncrementUserProperty(string propertyName, int increment) { }
    }

    private sealed class Director : Behaviour
    {
        private readonly string dir;
        private readonly List<string> report = new List<string>();
        private readonly Recorder recorder = new Recorder();
        private int frame, step, wait;
        /// <summary>
        /// Null until the PlatformSource delegate set in Setup is called. Steps 4, 7 and 8 read it
        /// without a null test, so the notification system must have been created by then.
        /// </summary>
        private DesktopNotificationScheduler scheduler;
        private readonly List<int> fired = new List<int>();
        private int firedAtFrame = -1, sentAtFrame;
        private float firedAtTime, sentAtTime;
        private QZLocalNotification reminder;

        public Director(string dir) => this.dir = dir;

        /// <summary>
        /// Step 0 loads the map scene, which would otherwise take this object and its step state
        /// away together with the scene it was built in.
        /// </summary>
        protected override void OnCreated() => SceneObject.KeepAcrossLoads(SceneObject);

        private void Shot(string name)
        {
            ScreenCapture.Capture(Path.Combine(dir, name));
            report.Add("shot " + name);
        }

        private void Check(string what, bool ok) => report.Add((ok ? "ok " : "FAILED ") + what);

        /// <summary>
        /// Moves on and delays the next step: with 10, the next ten updates only count down and the
        /// step runs on the eleventh. A step that breaks without calling this runs again on the
        /// following update, which is how steps 8 and 9 poll.
        /// </summary>
        private void Next(int frames = 45)
        {
            step++;
            wait = frames;
        }

        /// <summary>
        /// Looked up anew at each use. The steps allow for null, so a popup that is not shown turns
        /// into a failed check instead of an exception.
        /// </summary>
        private SettingsPopup Settings() => ScreenManager.instance.GetShownPopup<SettingsPopup>(SettingsScreenFlow.SETTINGS_POPUP_ID);

        private void Setup()
        {
            QZPlayerPrefs.Instance = new QZDBPlayerPrefs();
            var shopAnalytics = new ShopAnalytics(recorder);
            var wallet = new CreditManager(QZObjectSerializer.Instance, QZRemoteConfig.Instance, QZTimer.Instance, shopAnalytics, null);
            wallet.Initialize();
            QZShop.Credits = wallet;
            PlayerStatus.Wallet = () => wallet;
            PlayerStatus.UserProperties = () => recorder;
            var clocks = QZRealWorldClocks.Create(QZObjectSerializer.Instance);
            LivesManager.Clocks = () => clocks;
            new SceneObject("Localization").AddComponent<LocalizationInitializer>();

            // A stand-in for the desktop's notify-send: it writes each argument on its own line.
            string program = Path.Combine(dir, "notify-send");
            // Arguments are appended one per line, so the line count equals the number of
            // arguments over all calls, as long as none contains a line break. Step 9 relies on
            // that.
            File.WriteAllText(program, "#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '" + Path.Combine(dir, ArgumentsFile) + "'; done\n");
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            QZNotificationSystem.AnalyticsSource = () => new NotificationAnalytics(recorder);
            QZNotificationSystem.PlatformSource = () =>
            {
                scheduler = new DesktopNotificationScheduler(new NotifySendNotifier(program));
                scheduler.Fired += (id, _, _) =>
                {
                    fired.Add(id);
                    firedAtFrame = frame;
                    firedAtTime = GameTime.RealTimeSinceStartup;
                };
                return scheduler;
            };
            QZApp.ModuleFactory = new LumarisModuleFactory();
        }

        protected override void OnUpdate()
        {
            frame++;
            // Caps the run at 2400 updates, so a polling step whose condition does not come true
            // still ends with a report.
            if (frame > 2400)
            {
                report.Add("timeout at step " + step);
                Finish();
                return;
            }

            if (wait > 0)
            {
                wait--;
                return;
            }

            switch (step)
            {
                case 0:
                    Setup();
                    Scenes.Load("MapScene");
                    Next(10);
                    break;
                case 1:
                    _ = AppManager.instance;
                    MetaScreens.Ensure();
                    LivesManager.instance.IncreaseLives(5, "QA", 0);
                    // The default of -1 tells a lock that was never stored from a stored 0, so
                    // this also requires the lock to have been written.
                    Check("allowed on a fresh install", LocalNotificationManager.instance.IsNotificationAllowed() && QZApp.Notifications.isNotificationAllowed
                        && Prefs.GetInt(LocalNotificationManager.NOTIFICATIONS_LOCK, -1) == 0);
                    SettingsScreenFlow.instance.ShowSettings();
                    Next();
                    break;
                case 2:
                {
                    SettingsPopup settings = Settings();
                    Check("settings shown", settings != null);
                    // The switch is inverted: on means blocked, so a fresh install must show it
                    // off.
                    Check("switch off while allowed", settings?.localNotificationsToogle != null && !settings.localNotificationsToogle.IsOn);
                    Shot("settings-allowed.png");
                    Next(5);
                    break;
                }
                case 3:
                {
                    SettingsPopup settings = Settings();
                    if (settings?.localNotificationsToogle != null) settings.localNotificationsToogle.IsOn = true;
                    Next(10);
                    break;
                }
                case 4:
                {
                    Check("switch blocks", Prefs.GetInt(LocalNotificationManager.NOTIFICATIONS_LOCK, -1) == 1 && !QZApp.Notifications.isNotificationAllowed);
                    Shot("settings-blocked.png");
                    int before = QZNotificationSystem.instance.SavedNotifications.Count;
                    LocalNotificationManager.instance.ScheduleNotifications(new List<QZLocalNotification> { AppManager.instance.QAGetDaysOutNotification(2, 1) });
                    Check("blocked sends nothing", QZNotificationSystem.instance.SavedNotifications.Count == before && scheduler.PendingIds.Count == 0);
                    Next(5);
                    break;
                }
                case 5:
                {
                    SettingsPopup settings = Settings();
                    if (settings?.localNotificationsToogle != null) settings.localNotificationsToogle.IsOn = false;
                    Next(10);
                    break;
                }
                case 6:
                {
                    // A missing popup or switch yields null, and null == false is false, so the
                    // check fails instead of passing by absence.
                    Check("switch allows again", Prefs.GetInt(LocalNotificationManager.NOTIFICATIONS_LOCK, -1) == 0 && QZApp.Notifications.isNotificationAllowed
                        && Settings()?.localNotificationsToogle?.IsOn == false);
                    Settings()?.HidePopUp();
                    Next(20);
                    break;
                }
                case 7:
                    reminder = AppManager.instance.QAGetDaysOutNotification(2, 2);
                    LocalNotificationManager.instance.ScheduleNotifications(new List<QZLocalNotification> { reminder });
                    sentAtFrame = frame;
                    sentAtTime = GameTime.RealTimeSinceStartup;
                    Check("reminder scheduled", scheduler.PendingIds.Contains(reminder.Id) && QZNotificationSystem.instance.GetNotification(reminder.Id) == reminder);
                    report.Add("reminder " + reminder);
                    Next(1);
                    break;
                case 8:
                    if (fired.Count == 0) break;
                    report.Add("fired after frames " + (firedAtFrame - sentAtFrame));
                    // The list must hold this id exactly once, so a second firing, or one from the
                    // notification refused in step 4, would fail here too.
                    Check("reminder fired while running", fired.SequenceEqual(new[] { reminder.Id }) && scheduler.PendingIds.Count == 0);
                    // The reminder's 2 s are real time (frames run long on a loaded machine).
                    report.Add("fired after seconds " + (firedAtTime - sentAtTime).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
                    // Leaves a tenth of a second of slack, because the start time is taken after
                    // scheduling has returned and the measured span can come out slightly under 2
                    // s. 1.95 passes and 1.85 fails; there is no upper bound.
                    Check("not before its delay", firedAtTime - sentAtTime >= 1.9f);
                    Next(30);
                    break;
                case 9:
                {
                    string args = Path.Combine(dir, ArgumentsFile);
                    // The script is a separate process and may write after the Fired event, so
                    // this step polls for its file. It gives up at frame 2000, below the 2400 cap,
                    // so that a missing file becomes a failed check and the last steps still run.
                    if (!File.Exists(args) && frame < 2000) break;
                    string[] lines = File.Exists(args) ? File.ReadAllLines(args) : Array.Empty<string>();
                    // The four lines are the app name option, the "--" separator, the title and
                    // the message; only the last two are compared here.
                    Check("notify-send got the reminder", lines.Length == 4 && lines[2] == LivesManager.PRODUCT_NAME && lines[3] == reminder.Message && reminder.Message.Length > 0);
                    Check("change events sent", recorder.Events.Count(e => e == NotificationAnalytics.CHANGE_LOCAL_NOTIFICATION) >= 3);
                    Shot("after-notification.png");
                    Next(5);
                    break;
                }
                case 10:
                    MetaScreens.Ensure().ShowPopup(PrivacyConsentPopup.PRIVACY_CONSENT_POPUP_ID);
                    Next(30);
                    break;
                case 11:
                    Check("privacy choice shown", ScreenManager.instance.GetShownPopup<PrivacyConsentPopup>(PrivacyConsentPopup.PRIVACY_CONSENT_POPUP_ID) != null);
                    Shot("privacy-choice.png");
                    Next(5);
                    break;
                default:
                    Finish();
                    break;
            }
        }

        private void Finish()
        {
            File.WriteAllLines(Path.Combine(dir, "report.txt"), report);
            Device.Quit();
        }
    }
}
