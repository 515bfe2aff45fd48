#if DEBUG
using System.Globalization;
using System.Numerics;
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3View;
using Lumaris.Presentation;
using Lumaris.Tests.Support;
using Lumaris.Tools.QA;
using Xunit;

namespace Lumaris.Tests.Tools;

/// <summary>A sink that writes nothing and keeps the paths asked for.</summary>
public sealed class FakeScreenshotSink : IScreenshotSink
{
    public List<(string path, int scale)> Captures { get; } = new();

    public void Capture(string fullPath, int scale) => Captures.Add((fullPath, scale));
}

/// <summary>The screenshot walks on the started game, headless, with pictures recorded instead of written.</summary>
public class ScreenshotToolTests : IDisposable
{
    private readonly HeadlessEngine engine;
    private readonly string dataDir;
    private readonly string outputRoot;
    private readonly FakeScreenshotSink sink = new();

    public ScreenshotToolTests()
    {
        engine = HeadlessEngine.CreateWithTempData(out dataDir, new EngineOptions { EchoConsole = false });
        QZPlayerPrefs.Instance = new QZDBPlayerPrefs();
        LogManagement.ResetLogs();
        outputRoot = Path.Combine(dataDir, "qa-output");
    }

    public void Dispose()
    {
        // The level opened by a walk stays the thread's current level until it is cleared.
        Lumaris.Match3.Match3Level.ClearCurrent();
        QZApp.ModuleFactory = null;
        Lumaris.Match3.Match3Services.Default = null;
        LibraryDatabase.Release();
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
    }

    private void BootToMap()
    {
        var startup = new LumarisGameStartup();
        startup.Register();
        Assert.True(Scenes.Load(startup.FirstScene));
        Assert.True(HomeSteps.ThroughHomeToMap(engine, out string stoppedOn), stoppedOn);
        engine.StepSeconds(1f);
    }

    private ScreenshotTool NewTool()
    {
        var tool = new SceneObject("ScreenshotTool").AddComponent<ScreenshotTool>();
        tool.Sink = sink;
        tool.OutputRoot = outputRoot;
        return tool;
    }

    /// <summary>Runs a walk to its end; the shot names without folder and extension.</summary>
    private List<string> RunWalk(ScreenshotTool tool, Func<ScreenshotTool, Routine> trigger, string folder)
    {
        bool ended = false;
        tool.WalkEnded += _ => ended = true;
        trigger(tool);
        Assert.True(engine.StepUntil(() => ended, 60 * 300), "the walk did not end: alive=" + EngineObject.Alive(tool) + " scene=" + Scenes.ActiveName + " missed=" + string.Join(",", tool.Missed) + " " + string.Join("\n", EngineConsole.Recent.Where(r => r.Level != Lumaris.Engine.LogLevel.Info).TakeLast(8).Select(r => r.Message)));
        List<string> shots = tool.Shots.ToList();
        Assert.All(shots, s => Assert.StartsWith(folder, s, StringComparison.Ordinal));
        // Each picture goes under the one output root, at the screen's size.
        Assert.Equal(shots.Select(s => (Path.GetFullPath(Path.Combine(outputRoot, s)), 1)), sink.Captures);
        return shots.Select(s => s.Substring(folder.Length, s.Length - folder.Length - ".png".Length)).ToList();
    }

    [Fact]
    public void HomeWalkStartedWithTheQAWindowOpenTakesItsFirstPictureOnlyAfterAWholeFrameWithoutTheConsole()
    {
        var startup = new LumarisGameStartup();
        startup.Register();
        Assert.True(Scenes.Load(startup.FirstScene));
        Assert.True(engine.StepUntilWorkersAnswer(HomeSteps.HomeReady, 60 * 60), "the home screen did not show");
        QZDebugConsole console = QZDebugConsole.instance;
        Assert.NotNull(console);
        console.IsOpen = true;
        engine.Step();
        engine.Step();
        Assert.Equal(GameTime.FrameCount, console.LastDrawnFrame);

        ScreenshotTool tool = NewTool();
        tool.LoadScene = _ => { };
        var drawnBeforeShot = new Dictionary<string, (int shotFrame, int consoleFrame)>();
        tool.ShotTaken += shot => drawnBeforeShot[Path.GetFileNameWithoutExtension(shot)] = (GameTime.FrameCount, console.LastDrawnFrame);
        List<string> shots = RunWalk(tool, t => t.TriggerHomeFlow(), ScreenshotFolders.CurrentLanguageDirectory());

        Assert.Equal(new[] { "HomeScreen", "Home_QuitGamePopup", "Home_NotConnectedFaceBookPopup" }, shots);
        // The window and its corner button drew neither in the frame of the picture nor in the one before it.
        (int shotFrame, int consoleFrame) = drawnBeforeShot["HomeScreen"];
        Assert.True(consoleFrame < shotFrame - 1, $"console drawn in frame {consoleFrame}, picture in {shotFrame}");
        Assert.False(console.IsOpen);
        Assert.True(console.Enabled);
    }

    [Fact]
    public void MapWalkShootsEveryMapPopupInOrderIntoTheLanguageFolderAndLeavesFullLives()
    {
        BootToMap();
        ScreenshotTool tool = NewTool();
        int stages = ProgressionController.GetTotalNumberOfStages();
        Assert.True(stages > 1);
        string[] refill = { "RefillLivesPopup_0_NoMoreLives", "RefillLivesPopup_1_NLives", "RefillLivesPopup_2_FullLife" };
        var expected = new List<string>
        {
            "MapScene", "LoadingScreen", "Map_QuitGamePopup", "EnterYourNamePopup", "SettingsPopup", "FacebookNotConnectedPopup",
            "FacebookConnectRewardPopup", "FacebookConnectRewardFeedbackPopup",
            "ShopPopup", "ShopPopup_Feedback_PurchaseSuccesful", "ShopPopup_Feedback_PurchaseFailure",
        };
        expected.AddRange(refill);
        expected.Add("IOSNotificationPopup");
        List<Lumaris.LiveOps.ModularBundleConfig> bundles = Lumaris.LiveOps.ModularBundleManager.instance.GetAllConfiguredOffers();
        Assert.True(bundles.Count > 1, "the shipped remote configuration offers several bundles");
        expected.AddRange(bundles.Select((b, i) => "BundleOfferPopup_" + b.bundleID + "_" + i.ToString(CultureInfo.InvariantCulture)));
        expected.AddRange(new[] { "MapRewardedVideoPopup", "MapRewardPopup", "MapWatchWholeVideo" });
        expected.AddRange(refill);
        expected.AddRange(new[] { "FacebookAskLivesPopup", "FacebookLivesInboxPopup", "FacebookLivesOverflowBanner" });
        expected.AddRange(new[] { "MORE_MOVES", "LINE_AREA", "ALL_LEGACY", "RAINBOW", "DOUBLE_LINE", "DOUBLE_AREA", "RAINBOW_AREA" }
            .OrderBy(b => (int)Enum.Parse<Lumaris.Match3.BoosterInfo.PreGameBoosters>(b)).Select(b => "NotEnoughPreGameBoosterPopup_" + b));
        expected.AddRange(Enumerable.Range(1, stages).Select(i => "PreGamePopup_" + i.ToString(CultureInfo.InvariantCulture)));
        expected.AddRange(new[] { "NotEnoughShellsPopup", "DailyRewardPopup" });

        // The debug console of this build stays out of the pictures and comes back after the walk.
        Assert.NotNull(QZDebugConsole.instance);
        var consoleDrawn = new List<bool>();
        // A language switched during a walk does not move that walk's pictures.
        // Each bundle's picture shows that bundle's layout alone, not over the running offer's.
        var bundleLayouts = new List<string>();
        string rewardMessage = null;
        int coinsBefore = PlayerStatus.GetCurrentSC();
        tool.ShotTaken += shot =>
        {
            consoleDrawn.Add(QZDebugConsole.instance.Enabled);
            if (shot.EndsWith("/MapRewardPopup.png", StringComparison.Ordinal))
            {
                var reward = ScreenManager.instance.GetShownPopup<Lumaris.Town.MapRewardPopup>(Lumaris.Town.MapScreenFlowController.REWARD_FEEDBACK_POPUP_ID);
                rewardMessage = reward?.Transform.Find("Body/Message")?.SceneObject.GetComponent<Text>()?.Value;
            }

            if (shot.Contains("/BundleOfferPopup_", StringComparison.Ordinal)
                && ScreenManager.instance.GetShownPopup(Lumaris.Town.MapScreenFlowController.MODULAR_BUNDLE_POPUP_ID) is Lumaris.LiveOps.ModularBundlePopupBase bundle)
            {
                bundleLayouts.Add(bundle.modularBundleConfig?.bundleID + " " + bundle.SceneObject.GetComponentsInChildren<Lumaris.LiveOps.ModularBundlePopupLayoutAbstract>().Length);
            }

            if (shot.EndsWith("/Map_QuitGamePopup.png", StringComparison.Ordinal)) LocalizationSystem.SelectLanguage("es", true);
        };
        List<string> shots = RunWalk(tool, t => t.TriggerMapFlow(), "Screenshots/English/");

        // Only a popup the game has no screen for yet may be missing (the daily reward's popup).
        var notInTheGame = new Dictionary<string, string>
        {
            ["DailyRewardPopup"] = Lumaris.Town.MapScreenFlowController.DAILY_REWARD_POPUP_ID,
        };
        Assert.All(tool.Missed, m => Assert.Null(ScreenManager.instance.GetScreenConfig(notInTheGame[m])));
        Assert.Equal(expected.Where(n => !tool.Missed.Contains(n)), shots);
        Assert.Equal(bundles.Select(b => b.bundleID + " 1"), bundleLayouts);
        // The video's reward popup names the most coins a video pays, and its picture paid none.
        int most = LumarisEconomyRemoteConfig.GetMapVideoAdRemoteConfig().mapVideoAdRewardAmountMax;
        Assert.True(most > 0);
        Assert.Equal(LocalizationSystem.Get(Lumaris.Town.MapRewardPopup.MESSAGE_KEY, "").Replace("{[coins]}", most.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal), rewardMessage);
        Assert.Equal(coinsBefore, PlayerStatus.GetCurrentSC());
        Assert.True(Directory.Exists(Path.Combine(outputRoot, "Screenshots", "English")));
        Assert.Equal(PlayerStatus.MAX_LIVES, PlayerStatus.GetCurrentLives());
        Assert.Equal(stages, PlayerStatus.GetCurrentStageIndex());
        Assert.False(PopupBase.screenshotMode);
        Assert.DoesNotContain(true, consoleDrawn);
        Assert.True(QZDebugConsole.instance.Enabled);

        // The next walk takes the new language's folder.
        Assert.True(engine.StepUntilWorkersAnswer(() => Scenes.ActiveName == HomeSteps.MAP_SCENE && Lumaris.Town.Map.Instance is { IsReady: true }));
        engine.StepSeconds(1f);
        sink.Captures.Clear();
        ScreenshotTool next = NewTool();
        // Each tablet picture shows the one mission it is named after.
        var rows = new List<string>();
        next.ShotTaken += _ =>
        {
            var tablet = ScreenManager.instance.GetShownPopup<Lumaris.Town.MissionTabletPopup>(Lumaris.Town.MapScreenFlowController.MISSION_TABLET_POPUP_ID);
            rows.Add(string.Join(",", tablet?.GetActiveMissionItems().Select(r => r.Status.id.ToString(CultureInfo.InvariantCulture)) ?? new[] { "no tablet" }));
        };
        List<string> tablets = RunWalk(next, t => t.TriggerMissionScreenshots(-1, -1), "Screenshots/Spanish/");
        Assert.NotEmpty(tablets);
        Assert.Equal(tablets.Select(t => t.Substring("MissionTabletPopup_".Length)), rows);
        Assert.Equal("Screenshots/Spanish/", next.DirectoryName);
        Assert.True(Directory.Exists(Path.Combine(outputRoot, "Screenshots", "Spanish")));
    }

    [Theory]
    [InlineData("English", "en", "English")]
    [InlineData("Portugu\u00eas/Brasil", "pt-BR", "Portugu\u00easBrasil")]
    [InlineData("..\\up:", "xx", "up")]
    [InlineData("", "de", "de")]
    [InlineData(" / ", "", "Unknown")]
    public void TheLanguageFolderIsItsListedNameWithoutSeparatorsOrItsCode(string name, string code, string folder)
    {
        Assert.Equal(folder, ScreenshotFolders.LanguageFolder(new Language { language = name, code = code }));
    }

    [Fact]
    public void OnlyShownTextsCutShortTurnRedAndTheDialogResetTakesBackEveryPureRed()
    {
        Text.MetricsProvider = _ => new FixedMetrics();
        try
        {
            var canvas = UIFactory.Canvas("c", Lumaris.Engine.UI.CanvasLayer.Default);
            Text Label(string name, string value, float width)
            {
                var obj = UIFactory.Element(name, canvas.Transform);
                obj.GetComponent<RectTransform>().Place(new Vector2(0.5f), Vector2.Zero, new Vector2(width, 20));
                var t = obj.AddComponent<Text>();
                t.Value = value;
                t.Color = Color.White;
                return t;
            }

            Text cut = Label("Cut", "hello world", 60);
            Text fits = Label("Fits", "hello", 200);
            Text empty = Label("Empty", "", 10);
            Text hidden = Label("Hidden", "hello world", 60);
            hidden.SceneObject.SetActive(false);
            Text ownRed = Label("OwnRed", "ok", 200);
            ownRed.Color = new Color(1f, 0f, 0f, 1f);
            UISystem.LayoutAll(force: true);

            ScreenshotTool tool = NewTool();
            Assert.Equal(1, tool.TintOverflowingText("shot"));
            Assert.Equal(new Color(1f, 0f, 0f, 1f), cut.Color);
            Assert.All(new[] { fits, empty, hidden }, t => Assert.Equal(Color.White, t.Color));
            Assert.Equal(3, tool.LastTextsChecked);
            Assert.Equal(new[] { "shot c/Cut \"hello world\" shows 6 of 11" }, tool.RedTexts);

            var magenta = new Color(1f, 0f, 1f, 1f);
            tool.ResetTextsDefaultColor(magenta);
            Assert.Equal(magenta, cut.Color);
            Assert.Equal(magenta, ownRed.Color);
            Assert.Equal(Color.White, fits.Color);
        }
        finally
        {
            Text.MetricsProvider = static _ => ApproximateFontMetrics.Instance;
        }
    }

    private sealed class FixedMetrics : IFontMetrics
    {
        public float Advance(char c, float size, bool bold) => 10f;

        public float LineHeight(float size) => 20f;
    }

    private void OpenLevel()
    {
        BootToMap();
        SceneObject.FindFirst<MapPlaceholderScene>().PlayButton.Click();
        engine.StepSeconds(1f);
        var preGame = ScreenManager.instance.GetShownPopup<Lumaris.LiveOps.PreLevelPopup>(Lumaris.LiveOps.PreGameScreenFlow.PREGAME_POPUP_ID);
        preGame.Transform.Find(Lumaris.LiveOps.PreLevelPopup.PLAY_BUTTON).SceneObject.GetComponent<Button>().Click();
        Assert.True(engine.StepUntil(() => Scenes.ActiveName == Match3Scene.SCENE_NAME, 60 * 10));
        engine.StepSeconds(1f);
        // Stage 1 opens with its tutorial page; its button lets the level play.
        var tutorial = ScreenManager.instance.GetShownPopup<Match3TutorialPopup>(Match3ScreenFlowController.MATCH3_TUTORIAL_POPUP_ID);
        tutorial?.Body.Transform.Find("OkButton").SceneObject.GetComponent<LevelPopupButton>().Run();
        engine.StepSeconds(1f);
    }

    [Fact]
    public void LevelWalkShootsTheContinueOfferInBothFormsAndEveryTutorialPageAndPutsTheTriesBack()
    {
        OpenLevel();
        for (int i = 0; i < 2; i++) PlayerStatus.IncrementNumberOfTimesOnActualLevel();
        int tries = PlayerStatus.GetNumberOfTimesOnActualLevel();
        ScreenshotTool tool = NewTool();
        var expected = new List<string> { "Match3Scene", "Home_SuggestionBoosterPopupLineAreaBooster", "Home_SuggestionBoosterPopupMoreMoves", "Home_SuggestionBoosterPopupRainbow" };
        expected.AddRange(Enumerable.Range(0, 19).Select(i => "Match3_Tutorial_" + i.ToString(CultureInfo.InvariantCulture)));
        expected.AddRange(new[] { "POPSICLE", "POPSICLE_LINE", "RAINBOW" }.Select(b => "NotEnoughInGameBoosterPopup_" + b));
        expected.AddRange(new[] { "GiveUp", "OutOfMoves_Regular", "OutOfMoves_SpecialOffer", "GoalsCompletedBanner", "GameOverBanner", "PostBonusPopup", "GameOver", "WatchWholeVideoPopup" });

        // Popups open complete in screenshot mode: in their end pose, not where their in-animation starts.
        var poses = new List<string>();
        tool.ShotTaken += shot =>
        {
            foreach (string id in new[] { Match3ScreenFlowController.OUT_OF_MOVES_POPUP_ID, Match3ScreenFlowController.GAMEOVER_POPUP_ID, Match3ScreenFlowController.GIVEUP_POPUP_ID })
            {
                if (ScreenManager.instance.GetShownPopup(id) is PopupBase popup) poses.Add(id + " " + popup.Body.Transform.LocalScale + " " + popup.IsShowing);
            }
        };
        List<string> shots = RunWalk(tool, t => t.TriggerMatch3Flow(), "Screenshots/English/");

        Assert.Equal(4, poses.Count);
        Assert.All(poses, p => Assert.EndsWith(" " + Vector3.One + " True", p));
        Assert.Empty(tool.Missed);
        Assert.Equal(expected, shots);
        Assert.Equal(tries, PlayerStatus.GetNumberOfTimesOnActualLevel());
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void StageWalkFromTheFourthStageShootsEveryLaterStageByNumberAndNameOutsideTheLanguageFolders()
    {
        OpenLevel();
        ProgressionController.SetCurrentStageIndex(3);
        var stages = ProgressionController.Instance.progressionConfig.stages;
        ScreenshotTool tool = NewTool();

        List<string> shots = RunWalk(tool, t => t.TriggerMatch3Stages(), "Screenshots/Stages/");

        Assert.Equal("Stage_4_" + stages[3].name, shots[0]);
        Assert.Equal(Enumerable.Range(3, stages.Count - 3).Select(i => "Stage_" + (i + 1).ToString(CultureInfo.InvariantCulture) + "_" + stages[i].name), shots);
        Assert.Equal(stages.Count, PlayerStatus.GetCurrentStageIndex());
        Assert.Equal(stages[^1].name, Prefs.GetString(Lumaris.Match3.StageSources.CURRENT_STAGE_KEY, ""));
        Assert.True(Directory.Exists(Path.Combine(outputRoot, "Screenshots", "Stages")));
        // Not in screenshot mode: no language folder was made.
        Assert.False(Directory.Exists(Path.Combine(outputRoot, "Screenshots", "English")));
        Assert.True(EngineObject.Alive(tool));
    }
}
#endif
