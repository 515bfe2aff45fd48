using System.Collections;
using System.Globalization;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Match3;
using Lumaris.Match3View;
using Lumaris.Presentation;
using Lumaris.Town;

namespace Lumaris.Tools.QA;

/// <summary>
/// The translation check of debug builds: walks through the screens, popups, banners and narratives of the game,
/// opens each through the game's own flow operations, tints red every shown text that shows fewer characters than
/// it holds and saves a picture of it under "Screenshots/&lt;language&gt;/" of one output root. One walk takes the
/// pictures of the language that is current when it starts.
/// <para>
/// A walk is a routine of the tool's object. The home, map, level and special-event walks run a fixed list of small
/// walks one after another. While a walk runs the tool is in screenshot mode: popups open without their animation,
/// and the game keeps running when the window loses focus.
/// </para>
/// <para>
/// The walks change the profile as they go (lives, current stage, story day and missions): they are meant for a
/// throwaway profile and data folder, which is how the window scenario runs them.
/// </para>
/// </summary>
public class ScreenshotTool : Behaviour
{
    public const string SOURCE = nameof(ScreenshotTool);
    public const string NOT_OPENED = "ScreenshotTool: {0} did not open; no picture";
    public const string NO_TEMPLATE_STEP = "{0} {1} {2} {3} {4}";
    public const string NO_TEMPLATE_NARRATIVE = "{0} {1} {2} {3}";
    public const float MISSION_TIME_SCALE = 5f;
    public const float DIALOG_TIME_SCALE = 10f;
    public const int TUTORIAL_PAGES = 19;

    public static readonly BoosterInfo.PreGameBoosters[] PreGameBoosters =
        Enum.GetValues<BoosterInfo.PreGameBoosters>().Where(b => b != BoosterInfo.PreGameBoosters.NONE && b != BoosterInfo.PreGameBoosters.ALL).OrderBy(b => (int)b).ToArray();

    public static readonly BoosterInfo.InGameBoosters[] InGameBoosters =
        Enum.GetValues<BoosterInfo.InGameBoosters>().Where(b => b != BoosterInfo.InGameBoosters.NONE).OrderBy(b => (int)b).ToArray();

    public static readonly BoosterHint.BoosterPossible[] SuggestedBoosters =
        { BoosterHint.BoosterPossible.LINEAREABOOSTER, BoosterHint.BoosterPossible.MOREMOVES, BoosterHint.BoosterPossible.RAINBOW };

    private readonly List<Text> texts = new List<Text>();
    private readonly List<OverflowingText> cut = new List<OverflowingText>();
    private string _directoryName = "";
    private bool _currentRunInBackgroundOption;
    private QZDebugConsole _hiddenConsole;

    static ScreenshotTool()
    {
        EngineHost.AfterReset += () => instance = null;
    }

    /// <summary>The last tool created (the QA panels reach it through this).</summary>
    public static ScreenshotTool instance { get; private set; }

    /// <summary>Where pictures are saved; the engine's capture by default.</summary>
    public IScreenshotSink Sink { get; set; } = new EngineScreenshotSink();

    /// <summary>The one folder every relative shot path is under (folders created and pictures written there).</summary>
    public string OutputRoot { get; set; } = ScreenshotFolders.DefaultOutputRoot;

    /// <summary>Relative paths of the pictures asked for, in order ("Screenshots/English/HomeScreen.png").</summary>
    public List<string> Shots { get; } = new List<string>();

    /// <summary>One line per text tinted red: "SHOT PATH "TEXT" shows N of M".</summary>
    public List<string> RedTexts { get; } = new List<string>();

    /// <summary>Steps whose popup did not open (no picture taken), by shot name.</summary>
    public List<string> Missed { get; } = new List<string>();

    /// <summary>Number of shown texts looked at by the last overflow check.</summary>
    public int LastTextsChecked { get; private set; }

    /// <summary>Raised after each picture is asked for, with its relative path.</summary>
    public event Action<string> ShotTaken;

    /// <summary>Raised when a walk started by a trigger has run its last step.</summary>
    public event Action<string> WalkEnded;

    /// <summary>True while a walk is in screenshot mode.</summary>
    public bool AreScreenshotsRunning { get; private set; }

    /// <summary>The folder prefix of the running walk ("Screenshots/English/"); empty before the first walk.</summary>
    public string DirectoryName => _directoryName;

    /// <summary>Scenes a walk loads at its end; replaced by the window scenario to stay on a scene.</summary>
    public Action<string> LoadScene { get; set; } = name => Scenes.Load(name);

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        if (AreScreenshotsRunning) OnScreenshotsEnd();
    }

    protected override void OnUpdate()
    {
        if (AreScreenshotsRunning) Device.RunInBackground = true;
    }

    // ---------------------------------------------------------------- entry operations

    public Routine TriggerHomeFlow() => Walk("home", StartHomeFlowScreenshot());

    public Routine TriggerMapFlow() => Walk("map", StartMapFlowScreenshot());

    public Routine TriggerMatch3Flow() => Walk("level", StartMatch3FlowScreenshot());

    public void TriggerFullGameFlow()
    {
        TriggerHomeFlow();
        TriggerMapFlow();
        TriggerMatch3Flow();
    }

    public Routine TriggerSpecialEventFlow() => Walk("event", StartSpecialEventFlowScreenshot());

    public Routine TriggerMissionScreenshots(int chapterFilter, int dayFilter)
    {
        OnScreenshotsBegin();
        return Walk("missions", TakeMissionsScreenshot(chapterFilter, dayFilter));
    }

    public Routine TriggerDialogScreenshots(int chapterFilter, int dayFilter)
    {
        OnScreenshotsBegin();
        return Walk("narratives", TakeDialogsScreenshot(chapterFilter, dayFilter));
    }

    public Routine TriggerDialogScreenshot(NarrativeTemplate template)
    {
        OnScreenshotsBegin();
        return Walk("dialog", TakeSingleDialogScreenshot(template));
    }

    /// <summary>The stage walk: every stage after the current one, by reloading the level; keeps the tool across the loads.</summary>
    public Routine TriggerMatch3Stages()
    {
        Directory.CreateDirectory(ScreenshotFolders.Resolve(OutputRoot, ScreenshotFolders.SCREENSHOTS + "/" + ScreenshotFolders.STAGES));
        SceneObject.KeepAcrossLoads(SceneObject);
        Device.RunInBackground = false;
        return Walk("stages", TakeStageScreenShot());
    }

    public void PrepareScreenshotStart() => Device.RunInBackground = true;

    public void PrepareScreenshotEnd() => Device.RunInBackground = false;

    private Routine Walk(string name, IEnumerator steps)
    {
        IEnumerator Run()
        {
            yield return steps;
            WalkEnded?.Invoke(name);
        }

        return StartRoutine(Run());
    }

    // ---------------------------------------------------------------- screenshot mode

    /// <summary>Enters screenshot mode: the folder of the current language (created), popups without animation, the remembered settings.</summary>
    public void OnScreenshotsBegin()
    {
        _directoryName = ScreenshotFolders.CurrentLanguageDirectory();
        Directory.CreateDirectory(ScreenshotFolders.Resolve(OutputRoot, _directoryName));
        PopupBase.screenshotMode = true;
        // The engine's tweens always drop a tween whose target is gone, so there is no safe mode to switch.
        _currentRunInBackgroundOption = Device.RunInBackground;
        // The debug console's corner button stays out of the pictures.
        if (_hiddenConsole == null && QZDebugConsole.instance != null && QZDebugConsole.instance.Enabled)
        {
            _hiddenConsole = QZDebugConsole.instance;
            _hiddenConsole.IsOpen = false;
            _hiddenConsole.Enabled = false;
        }

        AreScreenshotsRunning = true;
    }

    public void OnScreenshotsEnd()
    {
        AreScreenshotsRunning = false;
        PopupBase.screenshotMode = false;
        Device.RunInBackground = _currentRunInBackgroundOption;
        if (Alive(_hiddenConsole)) _hiddenConsole.Enabled = true;
        _hiddenConsole = null;
    }

    /// <summary>
    /// Waits until the debug console has drawn nothing for a whole frame (at most a few frames): a walk started from
    /// the QA window takes its first picture without the window in it.
    /// </summary>
    private static IEnumerator ConsoleOutOfSight()
    {
        for (int i = 0; i < 10; i++)
        {
            QZDebugConsole console = QZDebugConsole.instance;
            if (console == null || (!console.DrawsThisFrame && console.LastDrawnFrame < GameTime.FrameCount - 1)) yield break;
            yield return Wait.NextFrame;
        }
    }

    // ---------------------------------------------------------------- capture

    /// <summary>Tints the texts cut short, then asks for the picture "<see cref="DirectoryName"/> + name + .png".</summary>
    public void CaptureScreenshot(string name) => Capture(_directoryName + name + ".png");

    private void Capture(string relative)
    {
        TintOverflowingText(relative);
        Shots.Add(relative);
        Sink.Capture(ScreenshotFolders.Resolve(OutputRoot, relative), 1);
        ShotTaken?.Invoke(relative);
    }

    /// <summary>Sets every shown text that shows fewer characters than it holds to pure red, and lists it in <see cref="RedTexts"/>.</summary>
    public int TintOverflowingText(string shot = "")
    {
        cut.Clear();
        LastTextsChecked = OverflowingTexts.Find(texts, cut);
        foreach (OverflowingText t in cut)
        {
            t.Text.Color = OverflowingTexts.Tint;
            RedTexts.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1} \"{2}\" shows {3} of {4}", shot, t.Path, t.Text.Value, t.Visible, t.Total));
        }

        return cut.Count;
    }

    public void ResetTextsDefaultColor(Color colour) => OverflowingTexts.ResetTint(texts, colour);

    /// <summary>Removes a step's popup at once (every shown screen when none is given) and forgets the screen stack; queued popups stay queued.</summary>
    public void RemovePopup(QZScreenBase popup)
    {
        if (!ScreenManager.Exists) return;
        if (popup != null)
        {
            if (Alive(popup) && popup.SceneObject != null) QZApp.InstanceManager.Destroy(popup.SceneObject);
        }
        else
        {
            ScreenManager.instance.DestroyAllPopups();
        }

        ScreenManager.instance.ResetStack();
    }

    private static QZScreenBase Shown(string id) =>
        ScreenManager.Exists ? ScreenManager.instance.GetShownPopup(id) : null;

    /// <summary>
    /// open, frame, shot, remove: the common small walk. The picture is taken at the end of the frame that asks for
    /// it, so the popup goes a frame later and the next step opens a frame after that: no picture shows the
    /// popup of the step after it.
    /// </summary>
    private IEnumerator Simple(string shot, Func<QZScreenBase> open, bool removeAll = false, object afterOpen = null, object afterShot = null)
    {
        QZScreenBase popup = open();
        yield return afterOpen ?? Wait.NextFrame;
        if (Opened(popup, shot))
        {
            CaptureScreenshot(shot);
            yield return afterShot ?? Wait.NextFrame;
        }

        yield return Remove(removeAll ? null : popup);
    }

    /// <summary>Removes a step's popup and lets a frame pass before the next step opens anything.</summary>
    private IEnumerator Remove(QZScreenBase popup)
    {
        RemovePopup(popup);
        yield return Wait.NextFrame;
    }

    private bool Opened(QZScreenBase popup, string shot)
    {
        if (Alive(popup)) return true;
        Missed.Add(shot);
        QZDebug.LogWarning(string.Format(CultureInfo.InvariantCulture, NOT_OPENED, shot), source: SOURCE);
        return false;
    }

    // ---------------------------------------------------------------- home walk

    private IEnumerator StartHomeFlowScreenshot()
    {
        OnScreenshotsBegin();
        yield return Wait.NextFrame;
        yield return ConsoleOutOfSight();
        CaptureScreenshot("HomeScreen");
        yield return Wait.NextFrame;
        yield return TakeHomeQuitGameScreenshot();
        yield return TakeHomeNotConnectedPopupScreenshot();
        OnScreenshotsEnd();
        GameTime.TimeScale = 1f;
        LoadScene(HomeFlowController.SCENE_NAME);
    }

    // ---------------------------------------------------------------- map walk

    private static MapScreenFlowController MapFlow => MapScreenFlowController.Instance;

    private IEnumerator StartMapFlowScreenshot()
    {
        OnScreenshotsBegin();
        CaptureScreenshot("MapScene");
        yield return Wait.NextFrame;
        yield return TakeLoadingScreenshot();
        yield return TakeMapQuitGameScreenshot();
        yield return TakeEnterYourNameScreenshot();
        yield return TakeSettingsScreenshot();
        yield return TakeFacebookNotConnectedPopupScreenshot();
        yield return TakeFacebookConnectRewardPopupScreenshot();
        yield return TakeFacebookConnectRewardFeedbackPopupScreenshot();
        yield return TakeShopScreenshot();
        yield return TakeRefillLivesScreenshot();
        yield return TakeIOSNotificationScreenshot();
        yield return TakeBundleOfferScreenshot();
        yield return TakeVideoAdScreenshot();
        yield return TakeRefillLivesScreenshot();
        yield return TakeFacebookAskLivesScreenshot();
        yield return TakeFacebookLivesInboxScreenshot();
        yield return TakePreGameBoostersScreenshot();
        yield return TakePreGameScreenshot();
        yield return TakeNotEnoughShellsScreenshot();
        yield return TakeDailyRewardPopupScreenshot();
        OnScreenshotsEnd();
        LoadScene(HomeFlowController.MAP_SCENE);
    }

    // The small walks of the home and map walks: each opens its popup through the game's own flow and takes its picture.

    private IEnumerator TakeHomeQuitGameScreenshot() =>
        Simple("Home_QuitGamePopup", () => HomeFlowController.instance?.ShowQuitGamePopup());

    private IEnumerator TakeHomeNotConnectedPopupScreenshot() =>
        Simple("Home_NotConnectedFaceBookPopup", () => HomeFlowController.instance?.ShowNotConnectedFacebookPopup());

    private IEnumerator TakeMapQuitGameScreenshot() => Simple("Map_QuitGamePopup", () => MapFlow.ShowQuitGamePopup());

    private IEnumerator TakeEnterYourNameScreenshot() => Simple("EnterYourNamePopup", () => MapFlow.ShowEnterYourNamePopUp());

    private IEnumerator TakeSettingsScreenshot() => Simple("SettingsPopup", () => SettingsScreenFlow.instance.ShowSettingsPopup());

    private IEnumerator TakeFacebookNotConnectedPopupScreenshot() =>
        Simple("FacebookNotConnectedPopup", () => FacebookScreenFlow.instance.ShowFacebookNotConnectedPopup(null),
            afterOpen: Wait.Seconds(1f), afterShot: Wait.Seconds(1f));

    private IEnumerator TakeFacebookConnectRewardPopupScreenshot() =>
        Simple("FacebookConnectRewardPopup", () => FacebookScreenFlow.instance.ShowFacebookConnectRewardPopup());

    private IEnumerator TakeFacebookConnectRewardFeedbackPopupScreenshot() =>
        Simple("FacebookConnectRewardFeedbackPopup", () => FacebookScreenFlow.instance.ShowFacebookConnectRewardFeedbackPopup());

    /// <summary>The notification opt-in queues behind any shown popup: it opens at once on a clear map.</summary>
    private IEnumerator TakeIOSNotificationScreenshot() =>
        Simple("IOSNotificationPopup", () =>
        {
            LivesScreenFlow.instance.ShowIOSLocalNotificationPopUp(null);
            return Shown(LivesScreenFlow.IOS_LOCAL_NOTIFICATION_POPUP_ID);
        }, removeAll: true);

    private IEnumerator TakeFacebookAskLivesScreenshot() =>
        Simple("FacebookAskLivesPopup", () => FacebookScreenFlow.instance.ShowFacebookAskLivesPopup());

    /// <summary>"Not enough" for each pre-game booster in ascending order: "NotEnoughPreGameBoosterPopup_NAME".</summary>
    private IEnumerator TakePreGameBoostersScreenshot()
    {
        foreach (BoosterInfo.PreGameBoosters booster in PreGameBoosters)
        {
            yield return Simple("NotEnoughPreGameBoosterPopup_" + booster,
                () => PreGameScreenFlow.instance.ShowNotEnoughBoosterPopup(booster, null, null, PreGameContext.PreGame, null));
        }
    }

    private IEnumerator TakeNotEnoughShellsScreenshot() => Simple("NotEnoughShellsPopup", () => MapFlow.ShowNotEnoughShellsPopup());

    private IEnumerator TakeDailyRewardPopupScreenshot() => Simple("DailyRewardPopup", () => MapFlow.ShowDailyReward());

    private IEnumerator TakeLoadingScreenshot()
    {
        LoadingScreenBase screen = QZLoadingScreenManager.instance.WaitScreen(0f, null);
        yield return Wait.Seconds(1f);
        if (Alive(screen)) CaptureScreenshot("LoadingScreen");
        else Opened(null, "LoadingScreen");
        yield return Wait.Seconds(1f);
        if (Alive(screen)) screen.SceneObject.SetActive(false);
        QZLoadingScreenManager.ForceFinish(true);
        yield return Wait.Seconds(1f);
    }

    private IEnumerator TakeShopScreenshot()
    {
        QZScreenBase shop = ShopScreenFlow.instance.ShowShopPopup(null);
        yield return Wait.NextFrame;
        if (Opened(shop, "ShopPopup")) CaptureScreenshot("ShopPopup");
        yield return Wait.Seconds(1f);
        foreach ((bool success, string shot) in new[] { (true, "ShopPopup_Feedback_PurchaseSuccesful"), (false, "ShopPopup_Feedback_PurchaseFailure") })
        {
            QZScreenBase feedback = ShopScreenFlow.instance.ShowShopFeedback(success, null);
            yield return Wait.Seconds(1f);
            if (Opened(feedback, shot)) CaptureScreenshot(shot);
            yield return Wait.Seconds(1f);
            RemovePopup(feedback);
        }

        yield return Remove(shop);
    }

    /// <summary>A signed change of lives (the count stays within 0 and the maximum).</summary>
    private static void ChangeLives(int amount) => LivesManager.instance.IncreaseLives(amount, "QA", 0);

    private IEnumerator TakeRefillLivesScreenshot()
    {
        ChangeLives(-PlayerStatus.MAX_LIVES);
        LivesScreenFlow.instance.ShowRefillLivesPopup(false);
        yield return Wait.NextFrame;
        if (Opened(Shown(LivesScreenFlow.REFILL_LIVES_POPUP_ID), "RefillLivesPopup_0_NoMoreLives")) CaptureScreenshot("RefillLivesPopup_0_NoMoreLives");
        yield return Wait.NextFrame;
        yield return Remove(null);

        ChangeLives(2);
        yield return Wait.NextFrame;
        LivesScreenFlow.instance.ShowRefillLivesPopup(false);
        yield return Wait.NextFrame;
        if (Opened(Shown(LivesScreenFlow.REFILL_LIVES_POPUP_ID), "RefillLivesPopup_1_NLives")) CaptureScreenshot("RefillLivesPopup_1_NLives");
        yield return Wait.NextFrame;
        yield return Remove(null);

        ChangeLives(PlayerStatus.MAX_LIVES);
        LivesScreenFlow.instance.ShowRefillLivesPopup(false);
        yield return Wait.NextFrame;
        if (Opened(Shown(LivesScreenFlow.REFILL_LIVES_POPUP_ID), "RefillLivesPopup_2_FullLife")) CaptureScreenshot("RefillLivesPopup_2_FullLife");
        yield return Wait.NextFrame;
        yield return Remove(null);
    }

    /// <summary>Every configured bundle offer, by priority, in the offer popup: "BundleOfferPopup_ID_POSITION".</summary>
    private IEnumerator TakeBundleOfferScreenshot()
    {
        List<ModularBundleConfig> bundles = ModularBundleManager.instance.GetAllConfiguredOffers();
        for (int i = 0; i < bundles.Count; i++)
        {
            string shot = "BundleOfferPopup_" + bundles[i].bundleID + "_" + i.ToString(CultureInfo.InvariantCulture);
            QZScreenBase popup = MapFlow.ShowCurrentModularBundleOffered();
            // The popup lays out the running offer when it starts; the bundle of this step replaces it after.
            yield return Wait.NextFrame;
            (popup as ModularBundlePopupBase)?.DebugForceBundle(bundles[i]);
            yield return Wait.NextFrame;
            if (Opened(popup, shot)) CaptureScreenshot(shot);
            yield return Wait.NextFrame;
            yield return Remove(popup);
        }
    }

    private IEnumerator TakeVideoAdScreenshot()
    {
        yield return Simple("MapRewardedVideoPopup", () =>
        {
            MapFlow.ShowRewardedVidePopup();
            return Shown(MapScreenFlowController.REWARDED_VIDEO_POPUP_ID);
        });
        // The reward popup alone, with the most coins a video can pay: the map's own reward step would pay them first.
        yield return Simple("MapRewardPopup", () => MapFlow.ShowRewardPopup(Math.Max(
            LumarisEconomyRemoteConfig.GetMapVideoAdRemoteConfig()?.mapVideoAdRewardAmountMax ?? 0, LumarisEconomyRemoteConfig.GetMapVideoAdRemoteConfig()?.mapVideoAdRewardAmountMin ?? 0)));
        yield return Simple("MapWatchWholeVideo", () => MapFlow.ShowWatchVideo());
    }

    private IEnumerator TakeFacebookLivesInboxScreenshot()
    {
        yield return Simple("FacebookLivesInboxPopup", () => FacebookScreenFlow.instance.ShowFacebookLivesInboxPopup());
        yield return Simple("FacebookLivesOverflowBanner", () => FacebookScreenFlow.instance.ShowFacebookLivesOverflowBanner(), afterShot: Wait.NextFrame);
    }

    private IEnumerator TakePreGameScreenshot()
    {
        int stages = ProgressionController.GetTotalNumberOfStages();
        for (int i = 1; i <= stages; i++)
        {
            PlayerStatus.UpdateCurrentStage(i);
            yield return Simple("PreGamePopup_" + i.ToString(CultureInfo.InvariantCulture),
                () => MetaScreens.Ensure()?.ShowPopup(PreGameScreenFlow.PREGAME_POPUP_ID));
        }
    }

    // ---------------------------------------------------------------- level walk

    private static Match3ScreenFlowController LevelFlow => Match3ScreenFlowController.instance;

    private IEnumerator StartMatch3FlowScreenshot()
    {
        OnScreenshotsBegin();
        CaptureScreenshot("Match3Scene");
        yield return Wait.NextFrame;
        yield return TakeSuggestionBoosterScreenshot();
        yield return TakeTutorialScreenshots();
        yield return TakeInGameBoostersScreenshot();
        yield return TakeGiveUpScreenshot();
        yield return TakeOutOfMovesPopupScreenshot();
        yield return TakeGoalsCompletedBannerScreenshot();
        yield return TakeOutOfMovesBannerScreenshot();
        yield return TakePostBonusPopupScreenshot();
        yield return TakeGameOverScreenshot();
        yield return TakeWatchWholeVideoPopup();
        OnScreenshotsEnd();
        GameTime.TimeScale = 1f;
        LoadScene(LevelScenes.MATCH3_SCENE);
    }

    // The small walks of the level walk.

    private IEnumerator TakeSuggestionBoosterScreenshot()
    {
        foreach ((BoosterHint.BoosterPossible kind, string shot) in SuggestedBoosters.Zip(new[]
                 { "Home_SuggestionBoosterPopupLineAreaBooster", "Home_SuggestionBoosterPopupMoreMoves", "Home_SuggestionBoosterPopupRainbow" }))
        {
            yield return Simple(shot, () => LevelFlow?.ShowSuggestionBoosterPopup(kind));
        }
    }

    /// <summary>Every tutorial page, 0 to 18: "Match3_Tutorial_N".</summary>
    private IEnumerator TakeTutorialScreenshots()
    {
        for (int type = 0; type < TUTORIAL_PAGES; type++)
        {
            int page = type;
            yield return Simple("Match3_Tutorial_" + page.ToString(CultureInfo.InvariantCulture),
                () => LevelFlow?.ShowTutorialPopup((Match3TutorialPopup.TutorialType)page));
        }
    }

    /// <summary>"Not enough" for each in-game booster in ascending order: "NotEnoughInGameBoosterPopup_NAME".</summary>
    private IEnumerator TakeInGameBoostersScreenshot()
    {
        foreach (BoosterInfo.InGameBoosters booster in InGameBoosters)
        {
            yield return Simple("NotEnoughInGameBoosterPopup_" + booster, () => LevelFlow?.ShowNotEnoughInGameBoosterPopup(booster, null));
        }
    }

    /// <summary>The give-up popup stops the game's time; the walk puts the time scale back after its picture.</summary>
    private IEnumerator TakeGiveUpScreenshot()
    {
        float timeScale = GameTime.TimeScale;
        yield return Simple("GiveUp", () => LevelFlow?.ShowGiveUpPopup(), afterOpen: Wait.RealSeconds(1f), afterShot: Wait.NextFrame);
        GameTime.TimeScale = timeScale;
    }

    private IEnumerator TakeGoalsCompletedBannerScreenshot() =>
        Banner("GoalsCompletedBanner", () => LevelFlow?.ShowGoalsCompletedBanner(null));

    private IEnumerator TakeOutOfMovesBannerScreenshot() =>
        Banner("GameOverBanner", () => LevelFlow?.ShowGameOverBanner(null, Match3ScreenFlowController.EndGameType.OUT_OF_MOVES));

    private IEnumerator TakePostBonusPopupScreenshot() =>
        Banner("PostBonusPopup", () => ScreenManager.instance.ShowPopup(Match3ScreenFlowController.POST_BONUS_POPUP_ID));

    /// <summary>The game-over popup with its rewarded-video button shown.</summary>
    private IEnumerator TakeGameOverScreenshot() =>
        Banner("GameOver", () =>
        {
            GameOverPopup gameOver = LevelFlow?.ShowGameOverPopup();
            gameOver?.EnableRewardVideoOption(true);
            return gameOver;
        });

    private IEnumerator TakeWatchWholeVideoPopup() =>
        Simple("WatchWholeVideoPopup", () => LevelFlow?.ShowWatchVideoPopup(), afterShot: Wait.NextFrame);

    /// <summary>open, 1 real s, shot, frame, hide the level's character, remove.</summary>
    private IEnumerator Banner(string shot, Func<QZScreenBase> open)
    {
        QZScreenBase popup = open();
        yield return Wait.RealSeconds(1f);
        if (Opened(popup, shot))
        {
            CaptureScreenshot(shot);
            yield return Wait.NextFrame;
        }

        LevelFlow?.HideConcierge();
        yield return Remove(popup);
    }

    private IEnumerator TakeOutOfMovesPopupScreenshot()
    {
        int tries = PlayerStatus.GetNumberOfTimesOnActualLevel();
        PlayerStatus.ResetNumberOfTimesOnActualLevel();
        foreach (string shot in new[] { "OutOfMoves_Regular", "OutOfMoves_SpecialOffer" })
        {
            LevelFlow?.ShowOutOfMovesPopup();
            yield return Wait.RealSeconds(1f);
            QZScreenBase popup = Shown(Match3ScreenFlowController.OUT_OF_MOVES_POPUP_ID);
            if (Opened(popup, shot)) CaptureScreenshot(shot);
            yield return Wait.NextFrame;
            LevelFlow?.HideConcierge();
            yield return Remove(popup);
            if (shot != "OutOfMoves_Regular") continue;
            // Ten more tries turn the continue offer into its special-offer form.
            for (int i = 0; i < 10; i++) PlayerStatus.IncrementNumberOfTimesOnActualLevel();
            yield return Wait.RealSeconds(2f);
        }

        PlayerStatus.ResetNumberOfTimesOnActualLevel();
        for (int i = 0; i < tries; i++) PlayerStatus.IncrementNumberOfTimesOnActualLevel();
    }

    // ---------------------------------------------------------------- special-event walk

    private static ParallelProgressionScreenFlow EventFlow => ParallelProgressionScreenFlow.instance;

    private IEnumerator StartSpecialEventFlowScreenshot()
    {
        OnScreenshotsBegin();
        yield return Wait.NextFrame;
        CaptureScreenshot("ParallelEvent");
        yield return Wait.NextFrame;
        yield return TakeLoadingScreenshot();
        yield return TakeSpecialEventRewardScreenshot();
        yield return TakePreGameScreenshot();
        yield return TakeSpecialEventInfoScreenshot();
        yield return TakeSpecialEventStartedScreenshot();
        yield return TakeSpecialEventEndedScreenshot();
        ParallelProgressionHUDController.instance?.EnableHUD();
        OnScreenshotsEnd();
        QZTouchLocker.UnlockScreen();
        GameTime.TimeScale = 1f;
    }

    private IEnumerator TakeSpecialEventRewardScreenshot() => Simple("SpecialEventRewardPopup", () => EventFlow.ShowRewardInfo());

    private IEnumerator TakeSpecialEventInfoScreenshot() => Simple("SpecialEventInfoPopup", () => EventFlow.ShowInfoPopup());

    private static ParallelProgressionDLC EventPackage => SpecialEventsManager.Instance?.CurrentParallelEventManager?.dlc;

    /// <summary>The event package's start popup, its screen registered first when the screens do not know it.</summary>
    private IEnumerator TakeSpecialEventStartedScreenshot() =>
        EventPackagePopup("SpecialEventStartedPopup", EventPackage?.GetEventStartPopupConfig(),
            SpecialEventsMainMapScreenFlow.PARALLEL_PROGRESSION_START_EVENT_POPUP_ID);

    private IEnumerator TakeSpecialEventEndedScreenshot() =>
        EventPackagePopup("SpecialEventEndedPopup", EventPackage?.GetEndOfEventPopupConfig(),
            SpecialEventsMainMapScreenFlow.PARALLEL_PROGRESSION_END_OF_EVENT_POPUP_ID);

    private IEnumerator EventPackagePopup(string shot, ScreenConfig config, string id)
    {
        if (config != null && ScreenManager.instance.GetScreenConfig(config.id) == null) ScreenManager.instance.AddConfig(config);
        yield return Simple(shot, () => ScreenManager.instance.GetScreenConfig(id) != null ? ScreenManager.instance.ShowPopup(id) : null);
    }

    // ---------------------------------------------------------------- missions and narratives

    /// <summary>The (chapter, day) positions a chapter and day filter choose (-1 for every one), in story order.</summary>
    public static IEnumerable<(int chapter, int day)> ChosenDays(StoryConfig story, int chapterFilter, int dayFilter)
    {
        if (story == null) yield break;
        for (int c = 0; c < story.chapters.Count; c++)
        {
            if (chapterFilter != -1 && chapterFilter != c) continue;
            List<DayConfig> days = story.chapters[c].days ?? new List<DayConfig>();
            for (int d = 0; d < days.Count; d++)
            {
                if (dayFilter != -1 && dayFilter != d) continue;
                yield return (c, d);
            }
        }
    }

    private static IEnumerator UntilNoLoadingScreen(float seconds)
    {
        float until = GameTime.RealTimeSinceStartup + seconds;
        while (QZLoadingScreenManager.Exists && QZLoadingScreenManager.instance.instantiatedScreen is { IsDestroyed: false }
               && GameTime.RealTimeSinceStartup < until)
        {
            yield return Wait.NextFrame;
        }
    }

    private IEnumerator TakeMissionsScreenshot(int chapterFilter, int dayFilter)
    {
        MissionManager missions = MissionManager.Instance;
        StoryConfig story = missions?.StoryConfig;
        if (CityBuildingHUDController.instance != null) SceneObject.Destroy(CityBuildingHUDController.instance);
        GameTime.TimeScale = MISSION_TIME_SCALE;
        foreach ((int c, int d) in ChosenDays(story, chapterFilter, dayFilter))
        {
            foreach (MissionConfig mission in story.GetMissions(c, d) ?? new List<MissionConfig>())
            {
                PlayerStatus.SetCurrentDay(d);
                PlayerStatus.SetCurrentChapter(c);
                PlayerStatus.SetActiveMissions(mission.id.ToString(CultureInfo.InvariantCulture) + "=0/1");
                // The tablet reads the mission manager's day: the map's own manager loads the day just written,
                // so the tablet shows this mission (a new manager would not become the one the tablet reads).
                PlayerStatus.SetCompletedMissions("");
                PlayerStatus.SetCompletedNarratives("");
                missions.LoadMissionsAndNarratives(-1, -1);
                QZScreenBase tablet = MapFlow.ShowMissionTabletPopup();
                yield return Wait.Seconds(0.5f);
                // No tablet picture is taken under a loading screen (the map's own, going away): at most 10 s.
                yield return UntilNoLoadingScreen(10f);
                string shot = "MissionTabletPopup_" + mission.id.ToString(CultureInfo.InvariantCulture);
                if (Opened(tablet, shot)) CaptureScreenshot(shot);
                // The picture is taken at the end of this frame: the tablet goes after it, and the next one opens
                // once it has gone, so no picture shows a tablet that has not laid out its missions yet.
                yield return Wait.NextFrame;
                yield return Remove(tablet);
            }
        }

        GameTime.TimeScale = 1f;
        OnScreenshotsEnd();
        LoadScene(HomeFlowController.MAP_SCENE);
    }

    private IEnumerator TakeDialogsScreenshot(int chapterFilter, int dayFilter)
    {
        yield return Wait.Seconds(1f);
        StoryConfig story = MissionManager.Instance?.StoryConfig;
        foreach ((int c, int d) in ChosenDays(story, chapterFilter, dayFilter))
        {
            foreach (MissionConfig mission in story.GetMissions(c, d) ?? new List<MissionConfig>())
            {
                foreach (MissionStep step in mission.steps)
                {
                    if (step.narrativeAction != null) yield return TakeDialogScreenshot(step.narrativeAction);
                    else QZDebug.LogError(string.Format(CultureInfo.InvariantCulture, NO_TEMPLATE_STEP, c, d, mission.id, mission.name, step.description), source: SOURCE);
                }
            }

            foreach (NarrativeConfig narrative in story.GetNarratives(c, d) ?? new List<NarrativeConfig>())
            {
                if (narrative.narrativeAction != null) yield return TakeDialogScreenshot(narrative.narrativeAction);
                else QZDebug.LogError(string.Format(CultureInfo.InvariantCulture, NO_TEMPLATE_NARRATIVE, c, d, narrative.id, narrative.name), source: SOURCE);
            }
        }

        yield return Wait.NextFrame;
        OnScreenshotsEnd();
        LoadScene(HomeFlowController.MAP_SCENE);
    }

    private IEnumerator TakeSingleDialogScreenshot(NarrativeTemplate template)
    {
        yield return Wait.Seconds(1f);
        if (template != null) yield return TakeDialogScreenshot(template);
        OnScreenshotsEnd();
        LoadScene(HomeFlowController.MAP_SCENE);
    }

    /// <summary>"Dialog_TEMPLATE_BLOCK_COUNTER": the name of a dialog walk's picture.</summary>
    public static string DialogShotName(NarrativeTemplate template, string block, int counter) =>
        "Dialog_" + template.Name + "_" + block + "_" + counter.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// One template's dialog walk: each block in turn is played through the dialog manager on the narrative
    /// screen, from that block until the dialog ends. A picture is taken of every line (0.3 real s after it shows,
    /// written out whole) and of every day card (held until its picture is taken); every other command just goes
    /// on. After each step the red tints go back to the say text's colour, so a later line is judged on its own.
    /// </summary>
    private IEnumerator TakeDialogScreenshot(NarrativeTemplate template)
    {
        GameTime.TimeScale = DIALOG_TIME_SCALE;
        DialogManager dialogs = DialogManager.Instance;
        INarrativeView previousView = dialogs.View;
        NarrativeScreen screen = previousView as NarrativeScreen;
        bool ownScreen = false;
        if (screen == null || screen.IsDestroyed)
        {
            // Off the map's narrative screen (a map that runs narratives headless): a screen of the walk's own.
            screen = NarrativeScreen.Create(ScreenManager.Exists ? ScreenManager.instance.GetCanvas(Lumaris.Presentation.CanvasLayer.DEFAULT) : UIFactory.Canvas("QANarrativeCanvas", Lumaris.Engine.UI.CanvasLayer.Default).Transform);
            dialogs.View = screen;
            ownScreen = true;
        }

        bool typeInstantly = screen.TypeInstantly;
        bool holdCards = screen.HoldCards;
        screen.TypeInstantly = true;
        screen.HoldCards = true;
        Color reset = screen.SayText != null && screen.SayText.Color != OverflowingTexts.Tint ? screen.SayText.Color : new Color(1f, 0f, 1f, 1f);
        int counter = 0;
        foreach (FlowchartBlock block in template.Flowchart?.blocks ?? new List<FlowchartBlock>())
        {
            EngineConsole.Info(block.name);
            if (dialogs.CurrentlyLoadedDialog != null)
            {
                Opened(null, DialogShotName(template, block.name, counter) + " (" + dialogs.CurrentlyLoadedDialog.Name + " was playing)");
                continue;
            }

            Action restoreVariables = KeepSavedVariables(template.Flowchart);
            dialogs.Play(template, null, block.name);
            NarrativeRun run = dialogs.CurrentRun;
            int idle = 0;
            while (run != null && ReferenceEquals(dialogs.CurrentRun, run))
            {
                NarrativeCommand command = run.ActiveCommand;
                if (command is SayCommand)
                {
                    yield return Wait.RealSeconds(0.3f);
                    CaptureScreenshot(DialogShotName(template, block.name, counter));
                    counter++;
                    yield return Wait.NextFrame;
                }
                else if (command is NewDayCommand)
                {
                    yield return Wait.RealSeconds(0.3f);
                    CaptureScreenshot(DialogShotName(template, block.name, counter));
                    yield return Wait.RealSeconds(0.3f);
                    // The card's animation is over: the narrative goes on past it.
                    screen.FinishPending();
                    yield return Wait.RealSeconds(0.3f);
                    counter++;
                    yield return Wait.NextFrame;
                }
                else
                {
                    yield return Wait.NextFrame;
                }

                if (!ReferenceEquals(dialogs.CurrentRun, run)) break;
                if (ReferenceEquals(run.ActiveCommand, command) && command != null)
                {
                    screen.FinishPending();
                    if (ReferenceEquals(run.ActiveCommand, command)) run.ContinueActive();
                }

                yield return Wait.NextFrame;
                ResetTextsDefaultColor(reset);
                // A run that waits on nothing for long has lost its way: it is ended rather than waited on.
                idle = run.ActiveCommand == null ? idle + 1 : 0;
                if (idle > 30 && ReferenceEquals(dialogs.CurrentRun, run))
                {
                    QZDebug.LogWarning("ScreenshotTool: " + template.Name + " waits on no command in block " + block.name + "; ended", source: SOURCE);
                    dialogs.DestroyCurrentlyLoadedDialog();
                }
            }

            restoreVariables();
        }

        screen.TypeInstantly = typeInstantly;
        screen.HoldCards = holdCards;
        if (ownScreen)
        {
            if (ReferenceEquals(dialogs.View, screen)) dialogs.View = previousView;
            if (!screen.IsDestroyed) SceneObject.Destroy(screen.SceneObject);
        }

        GameTime.TimeScale = 1f;
    }

    /// <summary>
    /// Remembers the saved variables of a flowchart as the player has them and returns what puts them back: a
    /// narrative played for pictures leaves the player's story where it was, and every block and every language
    /// starts from the same values.
    /// </summary>
    private static Action KeepSavedVariables(Flowchart flowchart)
    {
        string profile = string.IsNullOrEmpty(flowchart?.saveProfile) ? NarrativeVariables.SaveProfile : flowchart.saveProfile;
        var kept = new List<(string key, VariableType type, bool had, string text, int number, float real)>();
        foreach (FlowchartVariable variable in flowchart?.variables ?? new List<FlowchartVariable>())
        {
            if (!variable.saved) continue;
            string key = profile + "_" + variable.key;
            bool had = Prefs.HasKey(key);
            kept.Add((key, variable.type, had,
                had && variable.type is not (VariableType.Integer or VariableType.Boolean or VariableType.Float) ? Prefs.GetString(key) : "",
                had && variable.type is VariableType.Integer or VariableType.Boolean ? Prefs.GetInt(key) : 0,
                had && variable.type == VariableType.Float ? Prefs.GetFloat(key) : 0f));
        }

        string savedProfile = NarrativeVariables.SaveProfile;
        return () =>
        {
            foreach (var k in kept)
            {
                if (!k.had) Prefs.DeleteKey(k.key);
                else if (k.type is VariableType.Integer or VariableType.Boolean) Prefs.SetInt(k.key, k.number);
                else if (k.type == VariableType.Float) Prefs.SetFloat(k.key, k.real);
                else Prefs.SetString(k.key, k.text);
            }

            NarrativeVariables.SaveProfile = savedProfile;
            if (kept.Count > 0) Prefs.Save();
        };
    }

    // ---------------------------------------------------------------- stage walk

    /// <summary>"Screenshots/Stages/Stage_N_NAME.png" of a stage at 1-based number N.</summary>
    public static string StageShotPath(int number, string stageName) =>
        ScreenshotFolders.SCREENSHOTS + "/" + ScreenshotFolders.STAGES + "/Stage_" + number.ToString(CultureInfo.InvariantCulture) + "_" + ScreenshotFolders.Clean(stageName) + ".png";

    private IEnumerator TakeStageScreenShot()
    {
        ProgressionConfig progression = ProgressionConfig.Load<ProgressionConfig>(Utils.MergePath(ProgressionController.PROGRESSION_FOLDER, ProgressionController.PROGRESSION_ASSET));
        List<StageConfig> stages = progression?.stages ?? new List<StageConfig>();
        // The current 1-based index used as a 0-based position: the first picture is of the stage after the current one.
        for (int i = PlayerStatus.GetCurrentStageIndex(); i < stages.Count; i++)
        {
            Prefs.SetString(StageSources.CURRENT_STAGE_KEY, stages[i].name ?? "");
            ProgressionController.SetCurrentStageIndex(i + 1);
            LoadScene(Scenes.ActiveName);
            yield return Wait.RealSeconds(0.1f);
            Capture(StageShotPath(i + 1, stages[i].name));
            yield return Wait.NextFrame;
        }
    }
}
