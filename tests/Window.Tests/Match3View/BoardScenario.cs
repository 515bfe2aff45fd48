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
        var s = new Scenario(outputDir, frameLimit: 2400);
        var b = new Board(s);
        s.Describe = () => "state " + b.State;
        MatchHint hint = default;

        s.Do("a level board", () => b.Scene = Match3LevelScene.Build(Match3Assets.LoadStage(Match3Constants.TEST_RESOURCES + StageName), stageNumber: 12, seed: Seed))
            .Wait(1)
            .WaitUntil("the board is idle", () => b.Scene.Driver.IsStateMachineInState(Match3AnimationState.Idle))
            .Do("find the hinted swap", () =>
            {
                hint = b.Scene.Driver.Hint.Hints[0];
                b.Cell("moved", hint.pieceToSwap.x, hint.pieceToSwap.y);
                b.Cell("other", hint.Destination.x, hint.Destination.y);
                b.Cell("centre", 5, 4);
                s.Log("moves " + b.Scene.Moves.CounterText.Value);
            })
            .Shot("idle.png").WaitSeconds(0.2f)
            // A flick with the pointer: press on the piece, drag a cell's width toward its neighbour, release.
            .Do("press on the hinted piece", () => Gestures.PointerDown(7, b.Flick(hint, 0f), GameTime.RealTimeSinceStartup, isMouse: true)).Wait(1)
            .Do("drag toward its neighbour", () => Gestures.PointerMove(7, b.Flick(hint, 0.5f), GameTime.RealTimeSinceStartup)).Wait(1)
            .Do("release", () => Gestures.PointerUp(7, b.Flick(hint, 1f), GameTime.RealTimeSinceStartup)).Wait(1)
            .WaitUntil("the swap plays", () => b.State == "Swap").WaitSeconds(0.22f)
            .Shot("swap.png")
            .WaitUntil("the matched pieces are destroyed", () => b.State == "Destroy").WaitSeconds(0.2f)
            .Shot("destroy.png")
            .WaitUntil("the board settles", () => b.Scene.Driver.IsStateMachineInState(Match3AnimationState.Idle) && !b.Scene.Driver.IsAnyAnimationRunning())
            .WaitSeconds(0.8f)
            .Note(() => "moves " + b.Scene.Moves.CounterText.Value)
            .Shot("settled.png")
            .Do("tap a piece to select it", () =>
            {
                const int sx = 1, sy = 7;
                b.Cell("selected", sx, sy);
                Vector2 p = b.Screen(sx, sy);
                float now = GameTime.RealTimeSinceStartup;
                Gestures.PointerDown(8, p, now, isMouse: true);
                Gestures.PointerUp(8, p, now + 0.05f);
            })
            .WaitSeconds(0.1f)
            .Shot("selected.png")
            .WaitUntil("the hint shows", () => b.State == "Hint")
            .WaitSeconds(0.9f) // still for 0.5 s, then 0.4 s on the way out
            .Do("find the hinted piece", () =>
            {
                var shown = b.Scene.Driver.Hint.Shown.Value.pieceToSwap;
                b.Cell("hinted", shown.x, shown.y);
            })
            .Shot("hint.png").WaitSeconds(0.1f);
        return s.Run(host, "BoardScene");
    }

    private sealed class Board
    {
        private readonly Scenario s;

        public Board(Scenario s) => this.s = s;

        public Match3LevelScene Scene { get; set; }

        public string State => Scene?.Driver.StateMachine.CurrentStateName ?? "-";

        public Vector2 Screen(int x, int y) => Scene.Camera.WorldToScreen(Scene.View.GetPiecePosition(x, y, 1));

        /// <summary>A report line "WHAT X Y PX PY" with the cell's point in the pictures (row 0 at the top; the engine's screen y grows upward).</summary>
        public void Cell(string what, int x, int y)
        {
            var p = Screen(x, y);
            s.Log(string.Format(CultureInfo.InvariantCulture, "{0} {1} {2} {3:0} {4:0}", what, x, y, p.X, Lumaris.Engine.Screen.Height - p.Y));
        }

        /// <summary>A point of the flick: <paramref name="part"/> of a cell's width from the hinted piece toward its neighbour.</summary>
        public Vector2 Flick(MatchHint hint, float part)
        {
            var d = hint.direction switch
            {
                Direction.Left => new Vector2(-1, 0),
                Direction.Right => new Vector2(1, 0),
                Direction.Up => new Vector2(0, 1),
                _ => new Vector2(0, -1),
            };
            return Screen(hint.pieceToSwap.x, hint.pieceToSwap.y) + d * 50f * part;
        }
    }
}
