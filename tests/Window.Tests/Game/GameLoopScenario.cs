using System.Globalization;
using System.Numerics;
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.Input;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Match3;
using Lumaris.Match3View;
using Lumaris.Presentation;

using Window.Tests.Town;

namespace Window.Tests.Game;

/// <summary>
/// The game as a player meets it, in a window: the real start-up (splash, initialisation, loader) to the map; the
/// map's Play opens "preGame", whose Play loads the level of the current stage; the tutorial popup is closed, the
/// first hinted piece is flicked with the pointer, then the back key opens the give-up popup, giving up leads
/// through the retry popup back to the map. Screenshots at each step; report.txt holds one line per check and the
/// screen points of the swapped cells (picture coordinates, row 0 at the top).
/// </summary>
public static class GameLoopScenario
{
    public const string Name = "game-loop";

    public static int Run(string outputDir)
    {
        using var host = ScenarioWindow.Open(outputDir);
        var startup = new LumarisGameStartup();
        startup.Register();
        var s = new Scenario(outputDir, frameLimit: 6000) { WaitLimit = 3000 };
        var g = new Player(s);
        s.Describe = () => "state " + g.State;
        int livesBefore = 0;
        MatchHint hint = default;

        s.Do("start the game", () => Scenes.Load(startup.FirstScene))
            .Wait(1)
            .ThroughHome()
            .WaitUntil("booted to the map", g.OnMap, settleFrames: 60)
            .Do("count the lives", () => livesBefore = PlayerStatus.GetCurrentLives())
            .Check("lives display on the top bar", () => g.LivesShown(livesBefore))
            .Shot("map.png").Wait(2)
            .Press("press Play on the map", () => g.Map?.PlayButton)
            .Wait(1)
            .WaitUntil("preGame shown", () => g.Shown<PreLevelPopup>(PreGameScreenFlow.PREGAME_POPUP_ID) != null, settleFrames: 40)
            .Shot("pregame.png").Wait(2)
            .WaitUntil("the pre-level popup's Play answers", () => g.Shown<PreLevelPopup>(PreGameScreenFlow.PREGAME_POPUP_ID)?.Transform.Find(PreLevelPopup.PLAY_BUTTON)
                ?.SceneObject.GetComponent<Lumaris.Engine.UI.Button>() is { IsInteractable: true })
            .Do("press Play on the pre-level popup", () =>
            {
                // The same board every run: the refill after the swap must not happen to redraw the colours
                // the two cells had before, or the screenshots could not show the swap.
                Rng.Seed(20261226);
                g.Shown<PreLevelPopup>(PreGameScreenFlow.PREGAME_POPUP_ID).Transform.Find(PreLevelPopup.PLAY_BUTTON).SceneObject.GetComponent<Lumaris.Engine.UI.Button>().Click();
            })
            .Wait(1)
            .WaitUntil("the level scene is open", g.InLevel, settleFrames: 40)
            .Check("real level loaded", () => g.Level.Level.Controller.IsLoaded && g.Level.Flow != null)
            .Wait(1)
            // The first stage opens with its tutorial popup.
            .WaitUntil("the tutorial popup shows, or the board stays idle without one",
                () => s.HeldFor("tutorial", g.Tutorial() != null, 40) || s.HeldFor("no tutorial", g.Idle(), 240))
            .When("is the tutorial popup up?", () => g.Tutorial() != null,
                then => then.Note(() => "tutorial shown")
                    .Shot("tutorial.png")
                    .Do("press OK on the tutorial popup", () => Press(g.Tutorial(), "OkButton"))
                    .Wait(30),
                otherwise => otherwise.Note(() => "no tutorial popup"))
            .WaitUntil("idle before swap", () => g.Idle() && !ScreenManager.instance.HasActiveScreen(), settleFrames: 20)
            .Do("find the hinted swap", () =>
            {
                hint = g.Level.Level.Driver.Hint.Hints[0];
                g.Cell("moved", hint.pieceToSwap.x, hint.pieceToSwap.y);
                g.Cell("other", hint.Destination.x, hint.Destination.y);
                s.Log("moves before " + g.Level.Level.Controller.MoveCounter);
            })
            .Shot("board.png").Wait(2)
            .Do("press on the hinted piece", () => Gestures.PointerDown(7, g.Flick(hint, 0f), GameTime.RealTimeSinceStartup, isMouse: true)).Wait(1)
            .Do("drag toward its neighbour", () => Gestures.PointerMove(7, g.Flick(hint, 0.5f), GameTime.RealTimeSinceStartup)).Wait(1)
            .Do("release", () => Gestures.PointerUp(7, g.Flick(hint, 1f), GameTime.RealTimeSinceStartup)).Wait(1)
            .WaitUntil("settled after swap", () => g.Idle() && g.Level.Level.Controller.MoveCounter < g.Level.Level.Controller.stageConfig.numberOfMoves, settleFrames: 30)
            .Note(() => "moves after " + g.Level.Level.Controller.MoveCounter)
            .Check("swap spent a move", () => g.Level.Level.Controller.MoveCounter == g.Level.Level.Controller.stageConfig.numberOfMoves - 1)
            .Shot("swapped.png").Wait(2)
            .Note(() =>
            {
                var back = QZBackKeyManager.Context;
                return $"back key: handling {back.isHandlingBackKey}, actions {back.Count}, default {back.defaultBackKeyAction != null && back.useDefaultAction}";
            })
            .Do("press the back key", Lumaris.Presentation.BackKeyInput.Press) // as Escape gives it
            .Wait(1)
            .WaitUntil("give-up popup on the back key", () => g.Shown<GiveUpPopup>(Match3ScreenFlowController.GIVEUP_POPUP_ID) != null, settleFrames: 40)
            .Shot("giveup.png")
            .Do("give up", () => Press(g.Shown<GiveUpPopup>(Match3ScreenFlowController.GIVEUP_POPUP_ID), "GiveUpButton"))
            .Wait(1)
            .WaitUntil("retry popup after giving up", () => g.Shown<GameOverPopup>(Match3ScreenFlowController.GAMEOVER_POPUP_ID) != null, settleFrames: 40)
            .Shot("retry.png")
            .Do("close the retry popup", () => Press(g.Shown<GameOverPopup>(Match3ScreenFlowController.GAMEOVER_POPUP_ID), "CloseButton"))
            .Wait(1)
            .WaitUntil("back on the map", g.OnMap, settleFrames: 60)
            // Giving up the tutorial's stage restarts the tutorial, which hands the lives back.
            .Check("the tutorial gives the lives back", () => PlayerStatus.GetCurrentLives() == PlayerStatus.START_LIVES)
            .Check("lives display shows it", () => g.LivesShown(PlayerStatus.GetCurrentLives()))
            .Shot("map_after.png").Wait(2);
        return s.Run(host, "GameLoopBoot", buildIndex: 50);
    }

    private static bool Loading() =>
        QZLoadingScreenManager.Exists && QZLoadingScreenManager.instance.instantiatedScreen != null
        && !QZLoadingScreenManager.instance.instantiatedScreen.IsDestroyed;

    private static void Press(PopupBase popup, string button) =>
        popup.Body.Transform.Find(button).SceneObject.GetComponent<LevelPopupButton>().Run();

    /// <summary>What the player looks at: the map, the level, the popups; and the pointer on the board.</summary>
    private sealed class Player
    {
        private readonly Scenario s;

        public Player(Scenario s) => this.s = s;

        public MapPlaceholderScene Map => SceneObject.FindFirst<MapPlaceholderScene>();

        public Match3Scene Level { get; private set; }

        public string State => Level?.Level?.Driver?.StateMachine.CurrentStateName ?? "-";

        public bool OnMap() => Map != null && Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME && !Loading();

        public bool LivesShown(int lives) =>
            Map.LivesDisplay != null && Map.LivesDisplay.countText.Value == lives.ToString(CultureInfo.InvariantCulture);

        public bool InLevel()
        {
            Level = SceneObject.FindFirst<Match3Scene>();
            return Level != null && Level.Level != null && Scenes.ActiveName == Match3Scene.SCENE_NAME && !Loading();
        }

        /// <summary>The popup of that id while it is shown and no loading screen covers it.</summary>
        public T Shown<T>(string id) where T : QZScreenBase
        {
            if (!ScreenManager.Exists) return null;
            var screen = ScreenManager.instance.GetShownPopup<T>(id);
            return screen != null && screen.IsShowing && !Loading() ? screen : null;
        }

        public Match3TutorialPopup Tutorial() => Shown<Match3TutorialPopup>(Match3ScreenFlowController.MATCH3_TUTORIAL_POPUP_ID);

        /// <summary>
        /// The board at rest, waiting for the player: idle, or showing the hint that idling brings up after a while
        /// (a slow machine can reach the hint before the wait has watched the board idle for long enough).
        /// </summary>
        public bool Idle() =>
            (Level.Level.Driver.IsStateMachineInState(Match3AnimationState.Idle) || Level.Level.Driver.IsStateMachineInState(Match3AnimationState.Hint))
            && !Level.Level.Driver.IsAnyAnimationRunning();

        private Vector2 Screen(int x, int y) => Level.Level.Camera.WorldToScreen(Level.Level.View.GetPiecePosition(x, y, 1));

        /// <summary>A report line with the cell's screen point (picture coordinates, row 0 at the top).</summary>
        public void Cell(string what, int x, int y)
        {
            Vector2 p = Screen(x, y);
            s.Log(string.Format(CultureInfo.InvariantCulture, "cell {0} {1:0} {2:0}", what, p.X, Lumaris.Engine.Screen.Height - p.Y));
        }

        /// <summary>A point of a flick: <paramref name="part"/> of the way from the hinted piece toward its neighbour.</summary>
        public Vector2 Flick(MatchHint hint, float part)
        {
            Vector2 d = hint.direction switch
            {
                Direction.Left => new Vector2(-1, 0),
                Direction.Right => new Vector2(1, 0),
                Direction.Up => new Vector2(0, 1),
                _ => new Vector2(0, -1),
            };
            Vector2 start = Screen(hint.pieceToSwap.x, hint.pieceToSwap.y);
            return start + d * 40f * part;
        }
    }
}
