/*
 * Runs a windowed scenario that plays one small level three times from the map, ending it by a
 * loss, by giving up and by a win. `Run` sets up player state, registers the map and level scenes,
 * then chains steps that wait for a screen, act on it, and write notes and screenshots which
 * `LevelEndTests` checks. The static `phase` links the two halves: `PlayFromMap` sets it before
 * the map's Play is clicked, and `BuildLevel` reads it when the level scene is built. `BuildLevel`
 * in turn fills `level`, which the later steps play and report on.
 */
using System.Globalization;
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Match3View;
using Lumaris.Presentation;
using PresentationLayer = Lumaris.Presentation.CanvasLayer;

namespace Window.Tests.Match3Flow;

/// <summary>
/// In a window: from the placeholder map into a level three times, the level played on the rules engine with the
/// level flow around it: lost through the continue offer and the retry popup, abandoned through the give-up popup
/// behind the back key, and won through the win popup; each time back on "MapScene". Screenshots at every step.
/// </summary>
public static class LevelEndScenario
{
    public const string Name = "level-end";
    /// <summary>
    /// Shared with `LevelEndTests`, which expects this colour at 0.4 strength behind each popup:
    /// 0.12, 0.18 and 0.32 become about (12, 18, 33) in bytes, within a tolerance of 12.
    /// </summary>
    public static readonly Color LevelColour = new(0.12f, 0.18f, 0.32f);

    /// <summary>
    /// Lose and GiveUp get the same level, one move and goals of 99; they differ only in the steps
    /// that follow. Win gets 30 moves and goals of 1.
    /// </summary>
    private enum Phase { Lose, GiveUp, Win }

    private static Phase phase;
    /// <summary>
    /// Null from the press on the map's Play until `BuildLevel` has run, so a non-null value means
    /// the level of the current round.
    /// </summary>
    private static HeadlessLevel level;
    private static Match3ScreenFlowController flow;

    public static int Run(string outputDir)
    {
        using var host = ScenarioWindow.Open(outputDir);
        PresentationRuntime.RegisterComponents();
        LevelFlowComponents.Register();
        QZPlayerPrefs.Instance = new QZDBPlayerPrefs();
        var wallet = new ScenarioWallet(0, 0, 5);
        // The lambda hands out the same wallet on each call, so changes carry over between rounds.
        // The test counts from these starting values: 4 lives after the loss, 1 shell after the
        // win.
        PlayerStatus.Wallet = () => wallet;
        // Ten stages leave room to advance from index 6 to the 7 the test expects after the win.
        // The board doesn't come from this list: `BuildLevel` loads the same test stage in each
        // round.
        ProgressionController.Loader = _ => new ProgressionConfig { stages = Enumerable.Range(1, 10).Select(i => new StageConfig { name = "stage" + i }).ToList() };
        Prefs.SetInt(PlayerStatus.STAGE_INDEX_KEY, 6);
        Prefs.SetInt(PlayerStatus.TIMES_ON_LEVEL_KEY, 1);
        // A player past the story's tutorial: the map's mission manager leaves the stage where it is and the map HUD is open.
        PlayerStatus.SetIsHUDUnlocked(true);
        Prefs.SetInt(Lumaris.Town.MissionManager.TutorialPrefsKey, (int)Lumaris.Town.MissionManager.TutorialStatus.PlayedSecondStep);
        GameContextController.instance.SetCurrentContext(GameContext.DEFAULT, GameContext.DEFAULT);

        MapPlaceholderScene.Register(2);
        // `BuildLevel` is passed as the scene's builder, so each round gets a new level made for
        // the `phase` set by then.
        Scenes.Register("Match3", 3, BuildLevel);

        var s = new Scenario(outputDir, frameLimit: 4500);
        // Popups are looked up inside the lambdas, when a step runs, because none of them exists
        // while the chain is being put together.
        s.Do("open the map", () => Scenes.Load(MapPlaceholderScene.SCENE_NAME)).Wait(10)
            .WaitUntil("on the map", OnMap, settleFrames: Settle)
            .Shot("map.png").Wait(2)
            .Then(PlayFromMap, Phase.Lose)
            .Do("play until the moves run out", () => level.PlayRandom(new RandomStream(3), 10))
            .Note(() => "lose outcome " + level.Outcome)
            .WaitUntil("the continue offer shows", () => Shown<OutOfMovesPopUp>(Match3ScreenFlowController.OUT_OF_MOVES_POPUP_ID) != null, Settle)
            .Shot("offer.png").Wait(2)
            .Do("decline the offer", () => Press(Shown<OutOfMovesPopUp>(Match3ScreenFlowController.OUT_OF_MOVES_POPUP_ID), "CloseButton"))
            .WaitUntil("the retry popup shows", () => Shown<GameOverPopup>(Match3ScreenFlowController.GAMEOVER_POPUP_ID) != null, Settle)
            .Shot("retry.png").Wait(2)
            .Do("close the retry popup", () => Press(Shown<GameOverPopup>(Match3ScreenFlowController.GAMEOVER_POPUP_ID), "CloseButton"))
            .WaitUntil("back on the map after the loss", OnMap, Settle).Wait(5)
            .Note(() => "lives after loss " + PlayerStatus.GetCurrentLives())
            .Shot("map_after_loss.png").Wait(2)
            .Then(PlayFromMap, Phase.GiveUp)
            .Wait(5)
            .Do("press the back key", () => QZBackKeyManager.HandleBackKey())
            .Wait(1)
            .WaitUntil("the give-up popup shows", () => Shown<GiveUpPopup>(Match3ScreenFlowController.GIVEUP_POPUP_ID) != null, Settle)
            .Note(() => "time scale while giving up " + GameTime.TimeScale.ToString(CultureInfo.InvariantCulture))
            .Shot("giveup.png").Wait(2)
            .Do("give up", () => Press(Shown<GiveUpPopup>(Match3ScreenFlowController.GIVEUP_POPUP_ID), "GiveUpButton"))
            .WaitUntil("the retry popup shows after giving up", () => Shown<GameOverPopup>(Match3ScreenFlowController.GAMEOVER_POPUP_ID) != null, Settle)
            .Do("close the retry popup", () => Press(Shown<GameOverPopup>(Match3ScreenFlowController.GAMEOVER_POPUP_ID), "CloseButton"))
            .Wait(1)
            .WaitUntil("back on the map after giving up", OnMap, Settle).Wait(5)
            .Note(() => "time scale on the map " + GameTime.TimeScale.ToString(CultureInfo.InvariantCulture))
            .Shot("map_after_giveup.png").Wait(2)
            .Then(PlayFromMap, Phase.Win)
            .Do("play until the goal is collected", () => level.PlayRandom(new RandomStream(5), 30))
            .Note(() => "win outcome " + level.Outcome)
            .WaitUntil("the win popup shows", () => Shown<PostBonusPopup>(Match3ScreenFlowController.POST_BONUS_POPUP_ID) != null, Settle)
            .Shot("win.png").Wait(2)
            .Do("tap through the win popup", () =>
            {
                // Looked up once and kept for both presses, since `Shown` returns null as soon as
                // the popup stops showing or a loading screen appears.
                var win = Shown<PostBonusPopup>(Match3ScreenFlowController.POST_BONUS_POPUP_ID);
                Press(win, "TapButton");
                Press(win, "TapButton");
            })
            .WaitUntil("back on the map after the win", OnMap, Settle).Wait(5)
            .Note(() => "stage " + PlayerStatus.GetCurrentStageIndex() + " shells " + PlayerStatus.GetCurrentShells())
            .Shot("map_after_win.png").Wait(2);
        return s.Run(host, "LevelEndBoot", buildIndex: 1);
    }

    /// <summary>Frames a screen must stay up before the scenario acts on it (its animations are over).</summary>
    private const int Settle = 45;

    /// <summary>The map's Play opens the pre-level popup; its Play starts the level, played as <paramref name="next"/>.</summary>
    private static void PlayFromMap(Scenario s, Phase next) =>
        s.WaitUntil("the map's Play answers", () => SceneObject.FindFirst<MapPlaceholderScene>()?.PlayButton is { IsInteractable: true })
            .Do("press Play on the map", () =>
            {
                // Set inside the step, not while the chain is built: otherwise the three
                // `PlayFromMap` calls would leave Win behind before the first level loads. It must
                // also come before the click that leads to `BuildLevel`.
                phase = next;
                // Forgets the previous round's level, so the wait for "in the level" can't pass on
                // a stale one.
                level = null;
                SceneObject.FindFirst<MapPlaceholderScene>().PlayButton.Click();
            })
            .WaitUntil("the pre-level popup shows", () => Shown<Lumaris.LiveOps.PreLevelPopup>(Lumaris.LiveOps.PreGameScreenFlow.PREGAME_POPUP_ID) != null, Settle)
            .Note(() => "preGame shown frame " + s.Frame)
            .Press("press Play on the pre-level popup", () =>
                Shown<Lumaris.LiveOps.PreLevelPopup>(Lumaris.LiveOps.PreGameScreenFlow.PREGAME_POPUP_ID)
                    ?.Transform.Find(Lumaris.LiveOps.PreLevelPopup.PLAY_BUTTON)?.SceneObject.GetComponent<Button>())
            .Wait(1)
            .WaitUntil("in the level (" + next + ")", () => Scenes.ActiveName == "Match3" && level != null && !Loading(), Settle);

    /// <summary>The popup of that id while it is shown and no loading screen covers it.</summary>
    private static T Shown<T>(string id) where T : QZScreenBase
    {
        var screen = ScreenManager.instance.GetShownPopup<T>(id);
        return screen != null && screen.IsShowing && !Loading() ? screen : null;
    }

    /// <summary>
    /// Runs the button's action directly, without a pointer or a hit test. A null popup or a
    /// missing button throws, so callers first wait until `Shown` finds the popup.
    /// </summary>
    private static void Press(PopupBase popup, string button) =>
        popup.Body.Transform.Find(button).SceneObject.GetComponent<LevelPopupButton>().Run();

    /// <summary>
    /// `Exists` is asked before `instance` is touched. A screen that is still referenced but
    /// already destroyed counts as gone.
    /// </summary>
    private static bool Loading() =>
        QZLoadingScreenManager.Exists && QZLoadingScreenManager.instance.instantiatedScreen != null
        && !QZLoadingScreenManager.instance.instantiatedScreen.IsDestroyed;

    private static bool OnMap() =>
        SceneObject.FindFirst<MapPlaceholderScene>() != null && Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME && !Loading();

    /// <summary>The level scene: a plain backdrop and a level on the rules engine with the flow around it.</summary>
    private static void BuildLevel(Scene scene)
    {
        var root = new SceneObject("Match3Root");
        var backdrop = new SceneObject("LevelBackdrop");
        backdrop.AddComponent<RectTransform>().Stretch();
        backdrop.AddComponent<Image>().Color = LevelColour;
        // The backdrop hangs on the screen manager's canvas, not under `root`, so it wouldn't go
        // away with the scene; the `OwnedObject` on `root` ties the two together.
        backdrop.Transform.SetParent(ScreenManager.instance.GetCanvas(PresentationLayer.DEFAULT), false);
        root.AddComponent(new OwnedObject(backdrop));

        StageConfig stage = Match3Assets.LoadStage("TestResources/Test_Basic");
        // With one move and goals of 99 the loss comes from running out of moves; with 30 moves
        // and goals of 1 the win is within reach. The fixed seeds here and in `PlayRandom` keep
        // the rounds repeatable.
        stage.numberOfMoves = phase == Phase.Win ? 30 : 1;
        foreach (var goal in stage.collectGoals) goal.amount = phase == Phase.Win ? 1 : 99;

        level = new HeadlessLevel(stage, seed: 11);
        // The flow is attached to the controller and given its times before `level.Start()`, so it
        // is in place when play begins.
        flow = LevelFlowInstaller.Install(root, level.Controller, null);
        flow.loadingTime = 0.3f;
        flow.bannerTime = 0.5f;
        level.Start();
    }

    /// <summary>Destroys an object that lives on a kept canvas together with the scene.</summary>
    private sealed class OwnedObject : Behaviour
    {
        private readonly SceneObject owned;
        public OwnedObject(SceneObject owned) => this.owned = owned;
        protected override void OnDestroyed()
        {
            // The backdrop may have been destroyed before its owner, in which case nothing is left
            // to do.
            if (!owned.IsDestroyed) SceneObject.Destroy(owned);
        }
    }
}
