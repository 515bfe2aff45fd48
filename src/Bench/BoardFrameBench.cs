using System.Diagnostics;
using Lumaris.Engine;
using Lumaris.Engine.MonoGame;
using Lumaris.Match3;
using Lumaris.Match3View;
using Microsoft.Xna.Framework.Graphics;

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

    private sealed class Probe : IHostModule
    {
        public long FrameStart, AllocStart;
        public void Attach(WindowHost host) { }
        public void Detach() { }
        public void BeforeFrame()
        {
            FrameStart = Stopwatch.GetTimestamp();
            AllocStart = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    private sealed class Mark : IRenderer
    {
        public long At, Alloc;
        private readonly Action onDraw;
        public Mark(Action onDraw) => this.onDraw = onDraw;
        public void Load(GraphicsDevice device) { }
        public void Draw(GraphicsDevice device)
        {
            At = Stopwatch.GetTimestamp();
            Alloc = GC.GetAllocatedBytesForCurrentThread();
            onDraw?.Invoke();
        }
    }

    private sealed class Series
    {
        public readonly List<long> Update = new(), Draw = new(), Alloc = new();
        public int Gen0;
    }

    public int Run(string[] args)
    {
        float idleSeconds = Option(args, "--idle-seconds", 3f);
        float hintSeconds = Option(args, "--hint-seconds", 3f);
        int seed = (int)Option(args, "--seed", 5f);
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("board-frame: no display; run it under xvfb-run");
            return 3;
        }
        var options = new WindowHostOptions { Width = 540, Height = 960, Title = "board-frame bench" };
        options.Engine.EchoConsole = false;
        options.Engine.DataDir = Path.Combine(Path.GetTempPath(), "lumaris-board-bench-" + Environment.ProcessId);
        var series = new Dictionary<Phase, Series> { [Phase.Cascade] = new(), [Phase.Idle] = new(), [Phase.Hint] = new() };
        var phase = Phase.Starting;
        Match3LevelScene scene = null;
        float phaseStart = 0f;
        int settleFrames = 0, gen0Mark = 0, cascadeSteps = 0;
        var probe = new Probe();
        var drawStart = new Mark(null);
        Mark drawEnd = null;

        void Enter(Phase p)
        {
            if (series.TryGetValue(phase, out var old)) old.Gen0 = GC.CollectionCount(0) - gen0Mark;
            phase = p;
            phaseStart = GameTime.Time;
            gen0Mark = GC.CollectionCount(0);
        }

        drawEnd = new Mark(() =>
        {
            if (series.TryGetValue(phase, out var s))
            {
                s.Update.Add(drawStart.At - probe.FrameStart);
                s.Draw.Add(drawEnd.At - drawStart.At);
                s.Alloc.Add(drawEnd.Alloc - probe.AllocStart);
            }
            var driver = scene?.Driver;
            if (driver == null) return;
            bool idle = driver.IsStateMachineInState(Match3AnimationState.Idle) && !driver.IsAnyAnimationRunning();
            switch (phase)
            {
                case Phase.Starting:
                    if (idle && ++settleFrames > 30)
                    {
                        var b = scene.Controller.Board;
                        scene.Controller.BoardChangedByPlayer(new Piece(5, 4, b.GetPieceIdAtPosition(5, 4, 1)), new Piece(6, 4, b.GetPieceIdAtPosition(6, 4, 1)));
                        Enter(Phase.Cascade);
                    }
                    break;
                case Phase.Cascade:
                    if (driver.StateMachine.CurrentStateName == "Destroy" && series[Phase.Cascade].Update.Count > 0) cascadeSteps = Math.Max(cascadeSteps, scene.Controller.ComboSequenceCounter);
                    if (idle && GameTime.Time - phaseStart > 1f) Enter(Phase.Idle);
                    break;
                case Phase.Idle:
                    // Measured from half a second after the board settled until just before the hint (4 s).
                    if (GameTime.Time - phaseStart < 0.5f) series[Phase.Idle].Update.Clear();
                    if (GameTime.Time - phaseStart < 0.5f) { series[Phase.Idle].Draw.Clear(); series[Phase.Idle].Alloc.Clear(); gen0Mark = GC.CollectionCount(0); }
                    if (GameTime.Time - phaseStart > Math.Min(idleSeconds, 3.8f)) Enter(Phase.Hint);
                    break;
                case Phase.Hint:
                    if (!driver.IsStateMachineInState(Match3AnimationState.Hint)) { series[Phase.Hint].Update.Clear(); series[Phase.Hint].Draw.Clear(); series[Phase.Hint].Alloc.Clear(); phaseStart = GameTime.Time; gen0Mark = GC.CollectionCount(0); }
                    else if (GameTime.Time - phaseStart > hintSeconds)
                    {
                        Enter(Phase.Done);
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

        if (series[Phase.Cascade].Update.Count == 0)
        {
            Console.Error.WriteLine("board-frame: the turn never started");
            return 1;
        }
        double ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        double Median(List<long> v) { var s = v.OrderBy(x => x).ToList(); return ms(s[s.Count / 2]); }
        double Mean(List<long> v) => v.Count == 0 ? 0 : ms((long)v.Average());
        Console.WriteLine($"board-frame: rainbow + line combo on a full board, {cascadeSteps} cascade steps, seed {seed}");
        foreach (var (p, s) in series)
        {
            if (s.Update.Count == 0) { Console.WriteLine($"  {p}: no frames"); continue; }
            Console.WriteLine($"  {p,-8} {s.Update.Count,5} frames: engine frame mean {Mean(s.Update):0.000} ms (median {Median(s.Update):0.000}, max {ms(s.Update.Max()):0.000}), draw mean {Mean(s.Draw):0.000} ms; "
                + $"allocated mean {s.Alloc.Average():0} bytes/frame (median {s.Alloc.OrderBy(x => x).ElementAt(s.Alloc.Count / 2)}, max {s.Alloc.Max()}), gen-0 collections {s.Gen0}");
        }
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

    private static float Option(string[] args, string name, float fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && float.TryParse(args[i + 1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v) ? v : fallback;
    }
}
