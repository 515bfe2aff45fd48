using System.Globalization;
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Input;
using Lumaris.Match3;
using Lumaris.Match3View;

namespace Window.Tests.Match3View;

/// <summary>
/// A level board in the window: waits for the first idle, flicks the first hinted piece with the pointer, takes
/// pictures while the swap, the destruction and the falls play, then selects a piece with a tap and waits for the
/// hint. Writes the pictures and a report with the cells and screen points it used.
/// </summary>
public static class BoardScenario
{
    public const string Name = "match3-board";
    public const string StageName = "Test_Basic";
    public const int Seed = 3;

    public static int Run(string outputDir)
    {
        using var host = ScenarioWindow.Open(outputDir);
        Scenes.Register("BoardScene", 1, _ => new SceneObject("Director").AddComponent(new Director(outputDir)));
        Scenes.Load("BoardScene");
        host.Run();
        return File.Exists(Path.Combine(outputDir, "hint.png")) ? 0 : 1;
    }

    private sealed class Director : Behaviour
    {
        private readonly string dir;
        private readonly List<string> report = new List<string>();
        private Match3LevelScene scene;
        private int frame, step;
        private float waitUntil = -1f;
        private MatchHint hint;
        private Vector2 start, flick;

        public Director(string dir) => this.dir = dir;

        private string State => scene.Driver.StateMachine.CurrentStateName;

        private void Shot(string name)
        {
            ScreenCapture.Capture(Path.Combine(dir, name));
            report.Add($"{name} frame {frame} state {State}");
        }

        private void Wait(float seconds) => waitUntil = GameTime.Time + seconds;

        private Vector2 Screen(int x, int y) => scene.Camera.WorldToScreen(scene.View.GetPiecePosition(x, y, 1));

        private void Cell(string what, int x, int y)
        {
            var p = Screen(x, y);
            // Pictures have row 0 at the top; the engine's screen y grows upward.
            report.Add(string.Format(CultureInfo.InvariantCulture, "{0} {1} {2} {3:0} {4:0}", what, x, y, p.X, Lumaris.Engine.Screen.Height - p.Y));
        }

        protected override void OnUpdate()
        {
            frame++;
            if (frame > 2400) { report.Add("timeout at step " + step + " in " + State); Finish(); return; }
            if (waitUntil > 0f && GameTime.Time < waitUntil) return;
            waitUntil = -1f;
            float now = GameTime.RealTimeSinceStartup;
            switch (step)
            {
                case 0:
                    var stage = Match3Assets.LoadStage(Match3Constants.TEST_RESOURCES + StageName);
                    scene = Match3LevelScene.Build(stage, stageNumber: 12, seed: Seed);
                    step = 1;
                    break;
                case 1:
                    if (!scene.Driver.IsStateMachineInState(Match3AnimationState.Idle)) break;
                    hint = scene.Driver.Hint.Hints[0];
                    Cell("moved", hint.pieceToSwap.x, hint.pieceToSwap.y);
                    Cell("other", hint.Destination.x, hint.Destination.y);
                    Cell("centre", 5, 4);
                    report.Add("moves " + scene.Moves.CounterText.Value);
                    Shot("idle.png");
                    step = 2;
                    Wait(0.2f);
                    break;
                case 2:
                    // A flick with the pointer: press on the piece, drag a cell's width toward its neighbour, release.
                    start = Screen(hint.pieceToSwap.x, hint.pieceToSwap.y);
                    var d = hint.direction switch
                    {
                        Direction.Left => new Vector2(-1, 0),
                        Direction.Right => new Vector2(1, 0),
                        Direction.Up => new Vector2(0, 1),
                        _ => new Vector2(0, -1),
                    };
                    flick = d * 50f;
                    Gestures.PointerDown(7, start, now, isMouse: true);
                    step = 3;
                    break;
                case 3:
                    Gestures.PointerMove(7, start + flick * 0.5f, now);
                    step = 4;
                    break;
                case 4:
                    Gestures.PointerUp(7, start + flick, now);
                    step = 5;
                    break;
                case 5:
                    if (State != "Swap") break;
                    Wait(0.22f);
                    step = 6;
                    break;
                case 6:
                    Shot("swap.png");
                    step = 7;
                    break;
                case 7:
                    if (State != "Destroy") break;
                    Wait(0.2f);
                    step = 8;
                    break;
                case 8:
                    Shot("destroy.png");
                    step = 9;
                    break;
                case 9:
                    if (!scene.Driver.IsStateMachineInState(Match3AnimationState.Idle) || scene.Driver.IsAnyAnimationRunning()) break;
                    Wait(0.8f);
                    step = 10;
                    break;
                case 10:
                    report.Add("moves " + scene.Moves.CounterText.Value);
                    Shot("settled.png");
                    // A tap on a piece selects it (and shows the marker).
                    int sx = 1, sy = 7;
                    Cell("selected", sx, sy);
                    var p = Screen(sx, sy);
                    Gestures.PointerDown(8, p, now, isMouse: true);
                    Gestures.PointerUp(8, p, now + 0.05f);
                    step = 11;
                    Wait(0.1f);
                    break;
                case 11:
                    Shot("selected.png");
                    step = 12;
                    break;
                case 12:
                    if (State != "Hint") break;
                    Wait(0.9f); // still for 0.5 s, then 0.4 s on the way out
                    step = 13;
                    break;
                case 13:
                    var shown = scene.Driver.Hint.Shown.Value.pieceToSwap;
                    Cell("hinted", shown.x, shown.y);
                    Shot("hint.png");
                    step = 14;
                    Wait(0.1f);
                    break;
                case 14:
                    Finish();
                    break;
            }
        }

        private void Finish()
        {
            File.WriteAllLines(Path.Combine(dir, "report.txt"), report);
            step = 99;
            Device.Quit();
        }
    }
}
