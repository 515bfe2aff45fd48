using System.Diagnostics;
using Lumaris.Engine;
using Lumaris.Match3;

namespace Lumaris.Bench;

/// <summary>
/// Gravity runs alone: on each stage a started level has holes punched in it the way a turn leaves them (scattered
/// cells, a run down a column, a run along a row) and only the run that settles it is timed, and apart the run with
/// its paths made (a run makes them only when they are read, as the level view does). Batches of runs are timed
/// apart and the fastest and the median batch reported, so a busy machine disturbs the figures less.
/// Usage: match3-gravity [--only test|shipped|open] [--seconds N] [--seed N].
/// </summary>
public sealed class Match3GravityBench : IBench
{
    public string Name => "match3-gravity";
    public string Description => "gravity and refill runs alone on the test, shipped and open stages (ns per run)";

    private const int RunsPerBatch = 500;

    public int Run(string[] args)
    {
        double seconds = 3;
        string only = null;
        int seed = 3;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            if (args[i] == "--only") only = args[i + 1];
            if (args[i] == "--seed") seed = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        }
        Lumaris.Framework.FrameworkConsole.Sink = new Match3TurnBench.QuietSink();
        EngineConsole.Echo = false;
        var services = Match3Services.InMemory();
        ((InMemoryAnalytics)services.Analytics).keep = false;
        var groups = new[]
        {
            ("test stages", Match3BenchStages.TestStages()),
            ("shipped stages", Match3BenchStages.ShippedStages()),
            ("open board 11x9, 6 colours", new List<StageConfig> { Match3TurnBench.OpenBoard("open-11x9-6-colours", 6, 60) }),
        };
        Console.WriteLine($"match3-gravity: {seconds:0.##} s per group after a warm-up, batches of {RunsPerBatch} runs");
        foreach (var (name, stages) in groups)
        {
            if (stages.Count == 0 || (only != null && !name.StartsWith(only, StringComparison.Ordinal))) continue;
            var levels = Start(stages, services, seed);
            if (levels.Count == 0) continue;
            var holes = new RandomStream(seed);
            Measure(levels, holes, Math.Max(1, seconds / 3), out _, out _, out _, out _);
            Measure(levels, holes, seconds, out double fastest, out double median, out double withPaths, out double moved);
            Console.WriteLine($"  {name,-28} fastest batch {fastest,7:F0} ns/run  median {median,7:F0} ns/run  with the paths made {withPaths,7:F0} ns/run (median)  ({moved:F1} paths per run)");
        }
        Lumaris.Framework.FrameworkConsole.Sink = null;
        return 0;
    }

    private static List<HeadlessLevel> Start(List<StageConfig> stages, Match3Services services, int seed)
    {
        var levels = new List<HeadlessLevel>();
        foreach (var stage in stages)
        {
            Match3Level.ClearCurrent();
            var level = new HeadlessLevel(stage, services, seed++);
            level.Presenter.Record = false;
            level.Presenter.Events.keep = false;
            if (level.Start() == LevelOutcome.Running) levels.Add(level);
        }
        return levels;
    }

    // The runs alone, and (median) the runs with their paths made, as the level view reads them after every run.
    private static void Measure(List<HeadlessLevel> levels, RandomStream holes, double seconds, out double fastest, out double median, out double withPaths, out double moved)
    {
        var batches = new List<double>();
        var withPathBatches = new List<double>();
        var wall = Stopwatch.StartNew();
        long paths = 0, runs = 0;
        int next = 0;
        while (wall.Elapsed.TotalSeconds < seconds)
        {
            long ticks = 0, pathTicks = 0;
            for (int i = 0; i < RunsPerBatch; i++)
            {
                var level = levels[next++ % levels.Count];
                level.Level.MakeCurrent();
                Punch(level.Board, holes);
                var gravity = level.Level.Gravity;
                long start = Stopwatch.GetTimestamp();
                gravity.RunGravity();
                long ran = Stopwatch.GetTimestamp();
                ticks += ran - start;
                paths += gravity.path.Count;
                pathTicks += Stopwatch.GetTimestamp() - ran;
                runs++;
            }
            batches.Add(ticks * 1e9 / Stopwatch.Frequency / RunsPerBatch);
            withPathBatches.Add((ticks + pathTicks) * 1e9 / Stopwatch.Frequency / RunsPerBatch);
        }
        batches.Sort();
        withPathBatches.Sort();
        withPaths = withPathBatches[withPathBatches.Count / 2];
        fastest = batches[0];
        median = batches[batches.Count / 2];
        moved = paths / (double)Math.Max(1, runs);
    }

    // Empties a few cells the way a turn's destruction does: scattered ones, sometimes a run down a column or along a row.
    private static void Punch(LogicalBoard board, RandomStream holes)
    {
        int count = holes.Range(1, 6);
        for (int i = 0; i < count; i++)
        {
            int x = holes.Range(0, board.Width), y = holes.Range(0, board.Height);
            int length = holes.Range(0, 4) == 0 ? holes.Range(3, 6) : 1;
            bool down = holes.Range(0, 2) == 0;
            for (int k = 0; k < length; k++)
            {
                int cx = down ? x : Math.Min(board.Width - 1, x + k), cy = down ? Math.Min(board.Height - 1, y + k) : y;
                var tile = board.tiles[cx, cy];
                int id = tile.layers[Match3Constants.MATCHABLE_LAYER];
                if (id == -1 || id == Match3Constants.WALL || tile.layers[Match3Constants.CHAIN_LAYER] != -1) continue;
                board.DecrementPieceCounter(id);
                board.SetPiece(cx, cy, Match3Constants.MATCHABLE_LAYER, -1);
            }
        }
    }
}
