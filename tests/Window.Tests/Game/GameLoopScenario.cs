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
        Scenes.Register("GameLoopBoot", 50, _ => new SceneObject("Director").AddComponent(new Director(outputDir, startup.FirstScene)));
        Scenes.Load("GameLoopBoot");
        host.Run();
        return File.Exists(Path.Combine(outputDir, "report.txt")) ? 0 : 1;
    }

    private sealed class Director : Behaviour
    {
        private readonly string dir;
        private readonly string firstScene;
        private readonly List<string> report = new();
        private readonly Dictionary<object, int> firstSeen = new();
        private int frame, step, wait, livesBefore;
        private Match3Scene level;
        private MatchHint hint;
        private Vector2 start, flick;

        public Director(string dir, string firstScene)
        {
            this.dir = dir;
            this.firstScene = firstScene;
        }

        protected override void OnCreated() => SceneObject.KeepAcrossLoads(SceneObject);

        private void Shot(string name)
        {
            ScreenCapture.Capture(Path.Combine(dir, name));
            report.Add("shot " + name + " frame " + frame + " scene " + Scenes.ActiveName);
        }

        private void Check(string what, bool ok) => report.Add((ok ? "ok " : "FAILED ") + what);

        /// <summary>True once the condition has held for some frames (animations over).</summary>
        private bool Held(object key, bool holds, int frames = 40)
        {
            if (key == null || !holds) return false;
            if (!firstSeen.TryGetValue(key, out int seen)) firstSeen[key] = seen = frame;
            return frame - seen >= frames;
        }

        private static bool Loading() =>
            QZLoadingScreenManager.Exists && QZLoadingScreenManager.instance.instantiatedScreen != null
            && !QZLoadingScreenManager.instance.instantiatedScreen.IsDestroyed;

        private T Shown<T>(string id) where T : QZScreenBase
        {
            if (!ScreenManager.Exists) return null;
            var screen = ScreenManager.instance.GetShownPopup<T>(id);
            return Held(screen, screen != null && screen.IsShowing && !Loading()) ? screen : null;
        }

        private MapPlaceholderScene Map()
        {
            var map = SceneObject.FindFirst<MapPlaceholderScene>();
            return Held(map, map != null && Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME && !Loading(), 60) ? map : null;
        }

        private static void Press(PopupBase popup, string button) =>
            popup.Body.Transform.Find(button).SceneObject.GetComponent<LevelPopupButton>().Run();

        private Vector2 Screen(int x, int y) => level.Level.Camera.WorldToScreen(level.Level.View.GetPiecePosition(x, y, 1));

        private void Cell(string what, int x, int y)
        {
            Vector2 p = Screen(x, y);
            report.Add(string.Format(CultureInfo.InvariantCulture, "cell {0} {1:0} {2:0}", what, p.X, Lumaris.Engine.Screen.Height - p.Y));
        }

        private bool Idle() => level.Level.Driver.IsStateMachineInState(Match3AnimationState.Idle) && !level.Level.Driver.IsAnyAnimationRunning();

        private string State => level?.Level?.Driver?.StateMachine.CurrentStateName ?? "-";

        protected override void OnUpdate()
        {
            frame++;
            if (frame > 6000)
            {
                report.Add("timeout at step " + step + " scene " + Scenes.ActiveName + " state " + State);
                Finish();
                return;
            }

            if (wait > 0)
            {
                wait--;
                return;
            }

            float now = GameTime.RealTimeSinceStartup;
            switch (step)
            {
                case 0:
                    Scenes.Load(firstScene);
                    step++;
                    break;
                case 1:
                {
                    MapPlaceholderScene map = Map();
                    if (map == null) break;
                    livesBefore = PlayerStatus.GetCurrentLives();
                    Check("booted to the map", true);
                    Check("lives display on the top bar", map.LivesDisplay != null && map.LivesDisplay.countText.Value == livesBefore.ToString(CultureInfo.InvariantCulture));
                    Shot("map.png");
                    wait = 2;
                    step++;
                    break;
                }
                case 2:
                    SceneObject.FindFirst<MapPlaceholderScene>().PlayButton.Click();
                    step++;
                    break;
                case 3:
                {
                    var popup = Shown<PreLevelPopup>(PreGameScreenFlow.PREGAME_POPUP_ID);
                    if (popup == null) break;
                    Check("preGame shown", true);
                    Shot("pregame.png");
                    wait = 2;
                    step++;
                    break;
                }
                case 4:
                {
                    var popup = ScreenManager.instance.GetShownPopup<PreLevelPopup>(PreGameScreenFlow.PREGAME_POPUP_ID);
                    // The same board every run: the refill after the swap must not happen to redraw the colours
                    // the two cells had before, or the screenshots could not show the swap.
                    Rng.Seed(20261226);
                    popup.Transform.Find(PreLevelPopup.PLAY_BUTTON).SceneObject.GetComponent<Lumaris.Engine.UI.Button>().Click();
                    step++;
                    break;
                }
                case 5:
                    level = SceneObject.FindFirst<Match3Scene>();
                    if (!Held(level, level != null && level.Level != null && Scenes.ActiveName == Match3Scene.SCENE_NAME && !Loading())) break;
                    Check("real level loaded", level.Level.Controller.IsLoaded && level.Flow != null);
                    step++;
                    break;
                case 6:
                {
                    // The first stage opens with its tutorial popup.
                    var tutorial = Shown<Match3TutorialPopup>(Match3ScreenFlowController.MATCH3_TUTORIAL_POPUP_ID);
                    if (tutorial != null)
                    {
                        Check("tutorial shown", true);
                        Shot("tutorial.png");
                        Press(tutorial, "OkButton");
                        wait = 30;
                        step++;
                        break;
                    }

                    if (Held("no tutorial", Idle(), 240))
                    {
                        report.Add("no tutorial popup");
                        step++;
                    }
                    break;
                }
                case 7:
                    if (!Held("idle before swap", Idle() && !ScreenManager.instance.HasActiveScreen(), 20)) break;
                    hint = level.Level.Driver.Hint.Hints[0];
                    Cell("moved", hint.pieceToSwap.x, hint.pieceToSwap.y);
                    Cell("other", hint.Destination.x, hint.Destination.y);
                    report.Add("moves before " + level.Level.Controller.MoveCounter);
                    Shot("board.png");
                    wait = 2;
                    step++;
                    break;
                case 8:
                {
                    // A flick with the pointer: press on the piece, drag toward its neighbour, release.
                    start = Screen(hint.pieceToSwap.x, hint.pieceToSwap.y);
                    Vector2 d = hint.direction switch
                    {
                        Direction.Left => new Vector2(-1, 0),
                        Direction.Right => new Vector2(1, 0),
                        Direction.Up => new Vector2(0, 1),
                        _ => new Vector2(0, -1),
                    };
                    flick = d * 40f;
                    Gestures.PointerDown(7, start, now, isMouse: true);
                    step++;
                    break;
                }
                case 9:
                    Gestures.PointerMove(7, start + flick * 0.5f, now);
                    step++;
                    break;
                case 10:
                    Gestures.PointerUp(7, start + flick, now);
                    step++;
                    break;
                case 11:
                    if (!Held("settled after swap", Idle() && level.Level.Controller.MoveCounter < level.Level.Controller.stageConfig.numberOfMoves, 30)) break;
                    report.Add("moves after " + level.Level.Controller.MoveCounter);
                    Check("swap spent a move", level.Level.Controller.MoveCounter == level.Level.Controller.stageConfig.numberOfMoves - 1);
                    Shot("swapped.png");
                    wait = 2;
                    step++;
                    break;
                case 12:
                    // The back key, as Escape gives it.
                    var back = QZBackKeyManager.Context;
                    report.Add($"back key: handling {back.isHandlingBackKey}, actions {back.Count}, default {back.defaultBackKeyAction != null && back.useDefaultAction}");
                    Lumaris.Presentation.BackKeyInput.Press();
                    step++;
                    break;
                case 13:
                {
                    var giveUp = Shown<GiveUpPopup>(Match3ScreenFlowController.GIVEUP_POPUP_ID);
                    if (giveUp == null) break;
                    Check("give-up popup on the back key", true);
                    Shot("giveup.png");
                    Press(giveUp, "GiveUpButton");
                    step++;
                    break;
                }
                case 14:
                {
                    var retry = Shown<GameOverPopup>(Match3ScreenFlowController.GAMEOVER_POPUP_ID);
                    if (retry == null) break;
                    Check("retry popup after giving up", true);
                    Shot("retry.png");
                    Press(retry, "CloseButton");
                    step++;
                    break;
                }
                case 15:
                {
                    MapPlaceholderScene map = Map();
                    if (map == null) break;
                    int lives = PlayerStatus.GetCurrentLives();
                    Check("back on the map", true);
                    Check("a life spent", lives == livesBefore - 1);
                    Check("lives display shows it", map.LivesDisplay != null && map.LivesDisplay.countText.Value == lives.ToString(CultureInfo.InvariantCulture));
                    Shot("map_after.png");
                    wait = 2;
                    step++;
                    break;
                }
                case 16:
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
