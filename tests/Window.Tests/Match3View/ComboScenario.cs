/*
 * Builds a fixed 11 × 9 board, swaps its two special pieces, and photographs the result at set
 * times until the board settles. Run only queues steps on the Scenario; they execute in order
 * inside s.Run, so the lambdas share scene and swapAt, which earlier steps must have filled.
 * ComboVisualTests launches it by Name and reads the pictures and the logged move count.
 */
using System.Globalization;
using Lumaris.Engine;
using Lumaris.Match3;
using Lumaris.Match3View;

namespace Window.Tests.Match3View;

/// <summary>A rainbow swapped with a line piece: pictures of the combination's strikes, the line bolts and the cascade.</summary>
public static class ComboScenario
{
    public const string Name = "match3-combo";
    /// <summary>
    /// Seconds after the swap, in ascending order because the waits run one after another. The test
    /// takes its picture count from this array and expects visible change between neighbouring
    /// shots.
    /// </summary>
    public static readonly float[] ShotTimes = { 0.3f, 0.9f, 1.6f, 2.4f, 3.4f };

    public static int Run(string outputDir)
    {
        using var host = ScenarioWindow.Open(outputDir);
        var s = new Scenario(outputDir, frameLimit: 3000);
        Match3LevelScene scene = null;
        float swapAt = 0f;
        string State() => scene.Driver.StateMachine.CurrentStateName;

        s.Do("a board with a rainbow next to a line piece", () => scene = Match3LevelScene.Build(Stage(), stageNumber: 3, seed: 5))
            .Wait(1)
            .WaitUntil("the board is idle", () => scene.Driver.IsStateMachineInState(Match3AnimationState.Idle))
            .Do("swap the rainbow with the line piece", () =>
            {
                var b = scene.Controller.Board;
                // Calls the controller directly, without a pointer gesture. The cells must match
                // the two that Stage overwrites.
                scene.Controller.BoardChangedByPlayer(new Piece(5, 4, b.GetPieceIdAtPosition(5, 4, 1)), new Piece(6, 4, b.GetPieceIdAtPosition(6, 4, 1)));
                swapAt = GameTime.Time;
            });
        for (int i = 0; i < ShotTimes.Length; i++)
        {
            // Locals of the loop body, because the lambdas run after the loop has ended, when i is
            // already 5.
            float at = ShotTimes[i];
            string file = $"combo{i}.png";
            s.WaitUntil(at.ToString(CultureInfo.InvariantCulture) + " s after the swap", () => GameTime.Time - swapAt >= at)
                .Note(() => $"{file} state {State()} step {scene.Controller.ComboSequenceCounter}")
                .Shot(file);
        }
        s.WaitUntil("the board settles", () => scene.Driver.IsStateMachineInState(Match3AnimationState.Idle) && !scene.Driver.IsAnyAnimationRunning())
            .Note(() => "settled after " + (GameTime.Time - swapAt).ToString("0.0", CultureInfo.InvariantCulture) + " s, moves " + scene.Controller.MoveCounter)
            .Shot("settled.png");
        return s.Run(host, "ComboScene");
    }

    public static StageConfig Stage()
    {
        var stage = new StageConfig { numberOfMoves = 30, name = "combo" };
        foreach (int c in new[] { 2, 3, 4, 5 }) stage.piecesProbability.Add(new PieceProbabilityEntry(c, 25));
        stage.collectGoals.Add(new GoalCollectPieceEntry(2, 200));
        for (int x = 0; x < 11; x++)
            for (int y = 0; y < 9; y++)
            {
                var tile = new TileEntry(x, y) { isSpawner = y == 0 };
                // Yields ids 2 to 5. A step right adds 1 and a step down adds 2 modulo 4, so no
                // neighbours are equal and no line matches at the start: (0,0) gives 2, (1,0)
                // gives 3, (0,1) gives 4.
                tile.piecesId[1] = (x + 2 * y) % 4 + 2;
                stage.gridTiles.Add(tile);
            }
        stage.gridTiles.First(t => t.x == 5 && t.y == 4).piecesId[1] = 30;
        stage.gridTiles.First(t => t.x == 6 && t.y == 4).piecesId[1] = 18;
        return stage;
    }
}
