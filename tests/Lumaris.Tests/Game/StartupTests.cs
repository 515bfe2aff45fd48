/*
 * Runs the start-up sequence from the first scene to the map and into a level, and also its
 * failure and splash paths. Handlers, analytics recorders and replacement factories are attached
 * before the first scene loads, because the events they watch happen during start-up. The tests
 * then step the engine by hand until a scene or condition is reached and inspect the static
 * services left behind. The progress bar tests need no start-up: they step a bare engine and
 * compare the value shown with the time passed.
 */
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Presentation;
using Lumaris.Tests.Support;
using Xunit;

namespace Lumaris.Tests.Game;

public class StartupTests : BootedGameTest
{
    [Fact]
    public void BootGoesThroughTheLoaderToTheMapWhosePlayLeadsThroughThePreLevelPopupToTheLevel()
    {
        var startup = new LumarisGameStartup();
        startup.Register();
        var visited = new List<string>();
        // Subscribed before the first load, so that Splash is recorded too.
        Scenes.Loaded += scene => visited.Add(scene.Name);
        Assert.True(Scenes.Load(startup.FirstScene));

        // A start of -1 lets the failure message tell "no progress was ever reported" from a
        // reported 0.
        float progress = -1f;
        QZApp.InitializationProgressEvent += p => progress = p;
        bool reached = Lumaris.Tests.Support.HomeSteps.ThroughHomeToMap(engine, out string stoppedOn);
        Assert.True(reached, $"start-up stopped on '{stoppedOn}' at progress {progress}: {QZApp.StartupFailure}; "
                             + $"modules not initialised: {string.Join(", ", QZApp.LifecycleManager?.Modules.Where(m => !m.Initialized()).Select(m => m.GetType().Name) ?? [])}");

        Assert.Null(QZApp.StartupFailure);
        // Distinct keeps the first visit of each scene, so this checks the order of first arrival
        // even if a scene reports loading twice.
        Assert.Equal(new[] { "Splash", "Initialization", "Loader", "Home", "MapScene" }, visited.Distinct());
        // The home screen loaded the built-in chapter through the download queue.
        Assert.Equal(new[] { "ch00" }, Lumaris.Town.StoryDLCManager.Instance.LoadedDLCs.Select(p => p.GetPackageName()));
        var modules = QZApp.LifecycleManager.Modules.Select(m => m.GetType()).ToList();
        // The last three modules must be wallet, store and shop in this order, since the shop is
        // built on the other two.
        Assert.Equal(new[] { typeof(CreditManager), typeof(DesktopStoreService), typeof(ShopManager) }, modules.Skip(modules.Count - 3));
        Assert.Equal(500, QZShop.Credits.GetCreditValue("playerSC"));
        Assert.IsType<PlayerStatusProfile>(Match3Services.Default.Profile);
        Assert.Equal(GameContext.DEFAULT, GameContextController.instance.progressionContext);
        Assert.Equal(0, SessionManager.Instance.CurrentSession);

        // The start-up bar fills up and goes once the map is there.
        engine.StepSeconds(3f, 1f / 60f);
        Assert.Equal(1f, InitializationProgressBar.Instance.progressBarUI.ShownValue);
        Assert.Equal(0f, InitializationProgressBar.Instance.progressBarUI.canvasGroup.Alpha);

        MapPlaceholderScene map = SceneObject.FindFirst<MapPlaceholderScene>();
        map.PlayButton.Click();
        engine.StepSeconds(1f, 1f / 60f);
        var preGame = ScreenManager.instance.GetShownPopup<Lumaris.LiveOps.PreLevelPopup>(Lumaris.LiveOps.PreGameScreenFlow.PREGAME_POPUP_ID);
        Assert.NotNull(preGame);
        // Play on the map opens only the pre-level popup; the popup's own button is what starts
        // the level.
        preGame.Transform.Find(Lumaris.LiveOps.PreLevelPopup.PLAY_BUTTON).SceneObject.GetComponent<Lumaris.Engine.UI.Button>().Click();

        // Allows up to 600 frames for the scene change. The two frames after it let the level
        // finish setting up before its controller is read.
        Assert.True(engine.StepUntil(() => Scenes.ActiveName == Match3Scene.SCENE_NAME, 60 * 10));
        engine.StepFrames(2);
        Match3Scene level = SceneObject.FindFirst<Match3Scene>();
        Assert.True(level.Level.Controller.IsLoaded);
        Assert.Equal("Stage_001", level.Level.Controller.stageConfig.name);
        Assert.Same(level.Flow, Lumaris.Match3View.Match3ScreenFlowController.instance);
        Assert.NotNull(level.Spotlight);
    }

    [Fact]
    public void TheGamesStartUpSendsTheInstallAndTheFirstSessionAndWiresNotificationsRatingAndPrivacy()
    {
        var backend = new BackendRecorder();
        // The recorder must be added before start-up, or the install and session events would be
        // gone before it listens.
        Lumaris.Services.Analytics.QZAnalytics.Instance.AddSystem("startup-test", backend, true);
        var startup = new LumarisGameStartup();
        startup.Register();
        Assert.True(Scenes.Load(startup.FirstScene));

        Assert.True(Lumaris.Tests.Support.HomeSteps.ThroughHomeToMap(engine, out string stoppedOn), stoppedOn);

        Assert.Null(QZApp.StartupFailure);
        var names = backend.Events.Select(e => e.name).ToList();
        // This form of Single demands exactly one matching name, so an event sent twice fails as
        // well as a missing one.
        Assert.Single(names, Lumaris.Online.AppAnalytics.INSTALL);
        Assert.Single(names, Lumaris.Online.AppAnalytics.SESSION_START);
        Assert.IsType<Lumaris.Online.Session>(QZApp.Session);
        // The privacy policy is initialized but consent is still open: starting the game must not
        // count as agreeing.
        Assert.True(QZApp.PrivacyPolicy is Lumaris.Online.PrivacyPolicy { } privacy && privacy.Initialized() && !privacy.HasConsented);
        Assert.Equal(BuildConfig.Get().storeUrl, Assert.IsType<Lumaris.Online.Rating>(QZApp.Rating).StoreUrl);
        Assert.False(string.IsNullOrEmpty(BuildConfig.Get().storeUrl));

        // The application manager cleared the notifications at its creation; the switch and the service agree.
        Assert.Same(Lumaris.Online.QZNotificationSystem.instance, QZApp.Notifications);
        // The fallback of -1 shows that 0 was really stored for the lock, which matches
        // notifications being allowed.
        Assert.Equal(0, Prefs.GetInt(LocalNotificationManager.NOTIFICATIONS_LOCK, -1));
        Assert.True(QZApp.Notifications.isNotificationAllowed);
        Assert.Same(Lumaris.LiveOps.DailyRewardManager.instance, AppManager.DailyRewardSource());
        // The reward source is wired up, but a new player has no daily reward waiting.
        Assert.False(AppManager.DailyRewardSource().hasDailyRewardAvailable);

        // Going to the background schedules the packaged days-away reminders on the desktop's scheduler.
        engine.Pause(true);
        var scheduler = Assert.IsType<Lumaris.Online.DesktopNotificationScheduler>(Lumaris.Online.QZNotificationSystem.instance.Platform);
        // One pending notification is expected per configured days-out trigger, and coming back
        // must remove them all again.
        Assert.Equal(LocalNotificationsRemoteConfig.GetConfig().daysOutTriggers.Count, scheduler.PendingIds.Count);
        engine.Pause(false);
        Assert.Empty(scheduler.PendingIds);
    }

    [Fact]
    public void TheSplashWaitScreenStaysUpUntilTheLoaderSceneIsLoadedThroughTheLoadingScreenManager()
    {
        var startup = new LumarisGameStartup();
        startup.Register();
        bool splashUpWhenInitializing = false;
        int loadsRunningWhenLoaderLoaded = -1;
        Scenes.Loaded += scene =>
        {
            if (scene.Name == LumarisGameStartup.LOADER_SCENE)
            {
                // Samples the count at the moment the loader scene reports loading; afterwards the
                // load would no longer be counted. The starting value of -1 marks a handler that
                // never ran.
                loadsRunningWhenLoaderLoaded = QZLoadingScreenManager.Exists ? QZLoadingScreenManager.instance.totalLoadSceneOps : 0;
            }
        };
        Assert.True(Scenes.Load(startup.FirstScene));
        Assert.True(engine.StepUntil(() => Scenes.ActiveName == LumarisGameStartup.INITIALIZATION_SCENE, 60 * 10));

        Assert.True(engine.StepUntilWorkersAnswer(() =>
        {
            if (QZApp.IsStarting && QZLoadingScreenManager.Exists)
            {
                LoadingScreenBase up = QZLoadingScreenManager.instance.instantiatedScreen;
                // The screen is up only for part of start-up, so the condition is sampled while
                // stepping and one sighting is remembered. The check for null is needed because no
                // screen may exist at that moment.
                splashUpWhenInitializing |= up != null && up.SceneObject.Transform.Find("SplashPicture") != null;
            }

            return Lumaris.Tests.Support.HomeSteps.HomeReady();
        }, 60 * 60));

        Assert.True(splashUpWhenInitializing);
        // The first scene came through the manager: its load was still counted when the scene became active.
        Assert.Equal(1, loadsRunningWhenLoaderLoaded);
        Assert.Contains(LogManagement.GetLogHistory(1000), l => l.Contains("QZLoadingScreenManager: Started loading " + LumarisGameStartup.LOADER_BUILD_INDEX, StringComparison.Ordinal));
        Assert.True(QZApp.IsInitialized);
    }

    private sealed class FailingFinishFactory : LumarisModuleFactory
    {
        /// <summary>
        /// Fails the last step of start-up, after the modules have been set up, to reach the error
        /// path from there.
        /// </summary>
        public override void LoadFirstScene(string sceneName) => throw new InvalidOperationException("no first scene");
    }

    [Fact]
    public void AFailedFinishingStepLeavesTheAppNotInitializedOnTheErrorCardWithNoSplashAboveIt()
    {
        var startup = new LumarisGameStartup();
        startup.Register();
        // Assigned after Register, so nothing set there can replace it, and before the first scene
        // load that starts the sequence.
        QZApp.ModuleFactory = new FailingFinishFactory();
        Assert.True(Scenes.Load(startup.FirstScene));

        Assert.True(engine.StepUntilWorkersAnswer(() => Scenes.ActiveName == StartupErrorScene.SCENE_NAME, 60 * 60));
        engine.StepFrames(3);

        Assert.False(QZApp.IsInitialized);
        // Both flags must be false: a failed start is over, yet it does not count as initialized.
        Assert.False(QZApp.IsStarting);
        Assert.IsType<InvalidOperationException>(QZApp.StartupFailure);
        Assert.Equal(QZApp.FATAL_EXIT_CODE, EngineHost.ExitCode);
        Assert.False(string.IsNullOrEmpty(StartupErrorScene.ShownMessage));
        // Either no loading screen manager exists or it shows nothing; a splash left in place
        // would cover the error message.
        Assert.True(!QZLoadingScreenManager.Exists || QZLoadingScreenManager.instance.instantiatedScreen == null);
    }

    [Fact]
    public void ATouchSkipsTheSplashAndWithoutSkippingTouchesAreIgnored()
    {
        Scenes.Register("Next", 5, _ => { });
        Scenes.Register("Hold", 6, _ =>
        {
            var splash = new SceneObject("splash").AddComponent<SplashScreenBehaviour>();
            // A hold of 30 seconds is far longer than the few frames stepped here, so only the
            // touch can cause the scene change.
            splash.timetoHoldOnTheScreen = 30;
            splash.sceneName = "Next";
        });
        Scenes.Load("Hold");
        engine.Step();
        // Skipping is turned off before the touch is set, so the three frames that follow must
        // leave the scene alone.
        SceneObject.FindFirst<SplashScreenBehaviour>().canSkipScene = false;
        Lumaris.Engine.Input.InputState.SetFrame(System.Numerics.Vector2.Zero, 1, true, 0, false);
        engine.StepFrames(3);
        Assert.Equal("Hold", Scenes.ActiveName);

        // The touch is still held from before; allowing the skip is the only change, and two
        // frames are enough to reach the next scene.
        SceneObject.FindFirst<SplashScreenBehaviour>().canSkipScene = true;
        engine.StepFrames(2);
        // Input state is static, so the touch is taken back before the test ends.
        Lumaris.Engine.Input.InputState.SetFrame(System.Numerics.Vector2.Zero, 0, true, 0, false);
        Assert.Equal("Next", Scenes.ActiveName);
    }
}

/// <summary>The start-up bar's fill rule, step by step.</summary>
public class ProgressBarTests : IDisposable
{
    private readonly HeadlessEngine engine;

    public ProgressBarTests()
    {
        engine = HeadlessEngine.Create(new EngineOptions { EchoConsole = false });
    }

    public void Dispose()
    {
    }

    /// <summary>
    /// The numbers follow from a fill that takes about one second whatever its length: from 0.25 to
    /// 0.75, half a second shows 0.5. In the last case 0.6 is above the 0.5 on display but below
    /// the stored target of 1, so it shows at once and the fill to 1 never completes.
    /// </summary>
    public static IEnumerable<object[]> Steps() => new[]
    {
        // start, then (target, seconds to step, shown value after, completes so far)
        new object[] { "0.25 then 0.75 animates; 0.5 afterwards shows at once", new[] { (0.25f, 1.1f, 0.25f, 0), (0.75f, 0.5f, 0.5f, 0), (0.75f, 0.6f, 0.75f, 0), (0.5f, 0f, 0.5f, 0) } },
        new object[] { "a fill to 1.0 completes once", new[] { (1f, 0.5f, 0.5f, 0), (1f, 0.6f, 1f, 1), (1f, 2f, 1f, 1) } },
        new object[] { "an interrupted fill does not complete", new[] { (1f, 0.5f, 0.5f, 0), (0.6f, 0f, 0.6f, 0), (0.6f, 2f, 0.6f, 0) } },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void TargetsAboveTheStoredOneFillAndOthersShowAtOnce(string what, (float target, float seconds, float shown, int completes)[] steps)
    {
        ProgressBarUI bar = StartupArt.BuildProgressBar(new SceneObject("owner"));
        int completes = 0;
        bar.OnComplete += () => completes++;
        // NaN differs from every number, so the first target is always assigned.
        float last = float.NaN;
        foreach ((float target, float seconds, float shown, int expectedCompletes) in steps)
        {
            // A repeated target is not assigned again; the step then just lets the running fill go
            // on for longer.
            if (target != last)
            {
                bar.Progress = target;
                last = target;
            }

            engine.StepSeconds(seconds, 0.05f);
            // The tolerance covers one frame: 0.05 seconds of a one-second fill from 0 to 1 moves
            // the bar by 0.05.
            Assert.True(Math.Abs(shown - bar.ShownValue) < 0.06f, $"{what}: shows {bar.ShownValue}, expected {shown}");
            // Completion is checked after each step, so one that comes too early or twice is
            // caught where it happens.
            Assert.Equal(expectedCompletes, completes);
        }

        Assert.Equal(((int)Math.Round(bar.ShownValue * 100)).ToString() + "%", bar.PercentageUIText.Value);
    }

    [Fact]
    public void AfterAResetAPollShowsAtOnceAndTheNextFillsFromIt()
    {
        ProgressBarUI bar = StartupArt.BuildProgressBar(new SceneObject("owner"));
        bar.ProgressAnimationDuration = 0.25f;
        bar.Progress = 1f;
        engine.StepSeconds(0.5f, 0.05f);

        bar.ResetProgressBar();
        Assert.Equal(0f, bar.ShownValue);
        // 0.3 is above the 0 on display and would normally animate. Straight after a reset it
        // shows without a step.
        bar.Progress = 0.3f;
        Assert.Equal(0.3f, bar.ShownValue, 3);
        bar.Progress = 0.6f;
        engine.StepSeconds(0.1f, 0.05f);
        // After 0.1 of 0.25 seconds the fill is at 0.3 + 0.3 * 0.4 = 0.42; the range leaves room
        // for a frame more or less.
        Assert.InRange(bar.ShownValue, 0.35f, 0.55f);
        // Brings the total to 0.3 seconds, past the 0.25 of the fill, so the exact target is
        // reached.
        engine.StepSeconds(0.2f, 0.05f);
        Assert.Equal(0.6f, bar.ShownValue, 3);
    }

    [Fact]
    public void TheLoaderBarStartsAtAQuarterAndFillsSlowlyAfterwards()
    {
        // Creating the bar already sets it filling to 0.25, without any progress being reported.
        InitializationProgressBar bar = InitializationProgressBar.Instance;
        engine.StepSeconds(1.2f, 0.05f);
        Assert.Equal(0.25f, bar.progressBarUI.ShownValue, 2);

        bar.InitializationProgress = 0.75f;
        engine.StepSeconds(2.5f, 0.05f);
        // After 2.5 seconds the bar is halfway from 0.25 to 0.75, so this fill takes about five
        // seconds, not one. One decimal is compared, to allow for frame steps.
        Assert.Equal(0.5f, bar.progressBarUI.ShownValue, 1);
    }
}
