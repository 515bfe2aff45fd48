using Lumaris.Engine;
using Lumaris.Engine.MonoGame;
using Lumaris.Match3;
using Lumaris.Match3View;

namespace Lumaris.Bench;

/// <summary>
/// The level board in the window backend: a rainbow swapped with a line piece on a full four-colour board turns
/// every piece of that colour into a line piece and sets off a long cascade. Measures CPU time per frame (engine
/// frame and draw phase) and bytes allocated per frame while that turn plays, then at idle before the hint shows,
/// then while the hint loops. Needs a display: run it under xvfb-run on a machine without one.
/// Options: --idle-seconds S (3), --hint-seconds S (3), --seed N (5).
/// </summary>
public sealed class BoardFrameBench : IBench
{
    public string Name => "board-frame";

    public string Description => "level board frame CPU time and bytes allocated per frame: rainbow combo cascade, idle, hint";

    private enum Phase { Starting, Cascade, Idle, Hint, Done }

    public int Run(string[] args)
    {
        float idleSeconds = BenchArgs.Float(args, "--idle-seconds", 3f);
        float hintSeconds = BenchArgs.Float(args, "--hint-seconds", 3f);
        int seed = (int)BenchArgs.Float(args, "--seed", 5f);
        if (!BenchArgs.HasDisplay(Name)) return 3;
        var options = new WindowHostOptions { Width = 540, Height = 960, Title = "board-frame bench" };
        options.Engine.EchoConsole = false;
        options.Engine.DataDir = Path.Combine(Path.GetTempPath(), "lumaris-board-bench-" + Environment.ProcessId);
        var frames = new PhasedFrames<Phase>(Phase.Starting, Phase.Cascade, Phase.Idle, Phase.Hint);
        Match3LevelScene scene = null;
        int settleFrames = 0, cascadeSteps = 0;
        var probe = new FrameStartProbe();
        var drawStart = new DrawMark();
        var drawEnd = new DrawMark(end =>
        {
            frames.Record(probe, drawStart, end);
            var driver = scene?.Driver;
            if (driver == null) return;
            bool idle = driver.IsStateMachineInState(Match3AnimationState.Idle) && !driver.IsAnyAnimationRunning();
            switch (frames.Phase)
            {
                case Phase.Starting:
                    if (idle && ++settleFrames > 30)
                    {
                        var b = scene.Controller.Board;
                        scene.Controller.BoardChangedByPlayer(new Piece(5, 4, b.GetPieceIdAtPosition(5, 4, 1)), new Piece(6, 4, b.GetPieceIdAtPosition(6, 4, 1)));
                        frames.Enter(Phase.Cascade);
                    }
                    break;
                case Phase.Cascade:
                    if (driver.StateMachine.CurrentStateName == "Destroy" && frames[Phase.Cascade].Update.Count > 0) cascadeSteps = Math.Max(cascadeSteps, scene.Controller.ComboSequenceCounter);
                    if (idle && frames.InPhase > 1f) frames.Enter(Phase.Idle);
                    break;
                case Phase.Idle:
                    // Measured from half a second after the board settled until just before the hint (4 s).
                    if (frames.InPhase < 0.5f)
                    {
                        frames[Phase.Idle].Clear();
                        frames.RestartCollections();
                    }
                    if (frames.InPhase > Math.Min(idleSeconds, 3.8f)) frames.Enter(Phase.Hint);
                    break;
                case Phase.Hint:
                    if (!driver.IsStateMachineInState(Match3AnimationState.Hint))
                    {
                        frames[Phase.Hint].Clear();
                        frames.RestartPhase();
                    }
                    else if (frames.InPhase > hintSeconds)
                    {
                        frames.Enter(Phase.Done);
                        Device.Quit();
                    }
                    break;
            }
        });

        using (var host = new WindowHost(options))
        {
            GameTime.TargetFrameRate = 0;
            host.AddModule(probe);
            host.AddRenderer(drawStart);
            HostSetups.Apply(host);
            host.AddRenderer(drawEnd);
            Scenes.Register("BoardFrameBench", _ => scene = Match3LevelScene.Build(Stage(), stageNumber: 1, seed: seed));
            Scenes.Load("BoardFrameBench");
            host.Run();
        }
        try { Directory.Delete(options.Engine.DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }

        if (frames[Phase.Cascade].Update.Count == 0)
        {
            Console.Error.WriteLine("board-frame: the turn never started");
            return 1;
        }
        Console.WriteLine($"board-frame: rainbow + line combo on a full board, {cascadeSteps} cascade steps, seed {seed}");
        frames.Print(8);
        return 0;
    }

    /// <summary>A full board of four colours without a match, a rainbow in the middle and a red line piece beside it.</summary>
    private static StageConfig Stage()
    {
        var stage = new StageConfig { numberOfMoves = 30, name = "board-frame bench" };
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
}
