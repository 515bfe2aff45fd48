using Lumaris.Engine;
using Lumaris.Match3;
using Lumaris.Match3View;

namespace Window.Tests.Match3View;

/// <summary>A rainbow swapped with a line piece: pictures of the combination's strikes, the line bolts and the cascade.</summary>
public static class ComboScenario
{
    public const string Name = "match3-combo";
    public static readonly float[] ShotTimes = { 0.3f, 0.9f, 1.6f, 2.4f, 3.4f };

    public static int Run(string outputDir)
    {
        using var host = ScenarioWindow.Open(outputDir);
        Scenes.Register("ComboScene", 1, _ => new SceneObject("Director").AddComponent(new Director(outputDir)));
        Scenes.Load("ComboScene");
        host.Run();
        return File.Exists(Path.Combine(outputDir, "settled.png")) ? 0 : 1;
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
                tile.piecesId[1] = (x + 2 * y) % 4 + 2;
                stage.gridTiles.Add(tile);
            }
        stage.gridTiles.First(t => t.x == 5 && t.y == 4).piecesId[1] = 30;
        stage.gridTiles.First(t => t.x == 6 && t.y == 4).piecesId[1] = 18;
        return stage;
    }

    private sealed class Director : Behaviour
    {
        private readonly string dir;
        private readonly List<string> report = new List<string>();
        private Match3LevelScene scene;
        private int step, shot, frame;
        private float swapAt;

        public Director(string dir) => this.dir = dir;

        protected override void OnUpdate()
        {
            frame++;
            if (frame > 3000) { report.Add("timeout at step " + step); Finish(); return; }
            switch (step)
            {
                case 0:
                    scene = Match3LevelScene.Build(Stage(), stageNumber: 3, seed: 5);
                    step = 1;
                    break;
                case 1:
                    if (!scene.Driver.IsStateMachineInState(Match3AnimationState.Idle)) break;
                    var b = scene.Controller.Board;
                    scene.Controller.BoardChangedByPlayer(new Piece(5, 4, b.GetPieceIdAtPosition(5, 4, 1)), new Piece(6, 4, b.GetPieceIdAtPosition(6, 4, 1)));
                    swapAt = GameTime.Time;
                    step = 2;
                    break;
                case 2:
                    if (shot < ShotTimes.Length && GameTime.Time - swapAt >= ShotTimes[shot])
                    {
                        ScreenCapture.Capture(Path.Combine(dir, $"combo{shot}.png"));
                        report.Add($"combo{shot}.png state {scene.Driver.StateMachine.CurrentStateName} step {scene.Controller.ComboSequenceCounter}");
                        shot++;
                    }
                    if (shot == ShotTimes.Length && scene.Driver.IsStateMachineInState(Match3AnimationState.Idle) && !scene.Driver.IsAnyAnimationRunning())
                    {
                        ScreenCapture.Capture(Path.Combine(dir, "settled.png"));
                        report.Add("settled after " + (GameTime.Time - swapAt).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s, moves " + scene.Controller.MoveCounter);
                        step = 3;
                    }
                    break;
                case 3:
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
