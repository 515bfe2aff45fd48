using System.Diagnostics;
using Lumaris.Engine;
using Lumaris.Match3;

namespace Lumaris.Bench;

/// <summary>
/// Rules engine turns without pictures, one core: turns per second (swap through settle, cascades, goals,
/// statistics and the next hint search) and bytes allocated per turn, reported apart for the open 11 × 9 board with
/// 6 colours, the test stages and the game's shipped stages; then whole levels per second on the test stages.
/// Each case is warmed up for at least a second first. "Steady" bytes leave out each level's first five turns.
/// Options: --seconds N (per measure, default 3), --seed N, --only PREFIX (just the case whose name starts so:
/// "open", "test" or "shipped", without the whole levels; for a profiler).
/// </summary>
public sealed class Match3TurnBench : IBench
{
    public string Name => "match3-turns";
    public string Description => "match-3 turns/s and bytes per turn (open board, test stages, shipped stages), levels/s";

    public int Run(string[] args)
    {
        double seconds = 3;
        int seed = 1;
        string only = null;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            if (args[i] == "--only") only = args[i + 1];
            if (args[i] == "--seed") seed = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        }
        var quiet = new QuietSink();
        Lumaris.Framework.FrameworkConsole.Sink = quiet;
        EngineConsole.Echo = false;
        var testStages = Match3BenchStages.TestStages();
        var shipped = Match3BenchStages.ShippedStages();
        var open = new List<StageConfig> { OpenBoard("open-11x9-6-colours", 6, 60) };
        Console.WriteLine($"match3-turns: {seconds:0.##} s per measure after >= 1 s warm-up, one core; {testStages.Count} test stages, {shipped.Count} shipped stages");

        var services = Match3Services.InMemory();
        ((InMemoryAnalytics)services.Analytics).keep = false;
        var choices = new RandomStream(seed);

        foreach (var (name, stages) in new[] { ("open board 11x9, 6 colours", open), ("test stages", testStages), ("shipped stages", shipped) })
        {
            if (stages.Count == 0 || (only != null && !name.StartsWith(only, StringComparison.Ordinal))) continue;
            Turns(stages, services, choices, Math.Max(1, seconds / 2), out _, out _, out _, out _);
            var gcBefore = GcFigures();
            Turns(stages, services, choices, seconds, out long turns, out double elapsed, out double bytes, out double steadyBytes);
            Console.WriteLine($"  {name,-28} {turns / elapsed,10:N0} turns/s  {1e6 * elapsed / turns,7:0.00} µs/turn  {bytes,8:0} B/turn  {steadyBytes,8:0} B/turn steady   ({GcDelta(gcBefore)})");
        }

        if (only != null) return 0;
        PlayLevels(testStages, services, choices, TimeSpan.FromSeconds(Math.Max(1, seconds / 2)), out _, out _, out _, out _);
        PlayLevels(testStages, services, choices, TimeSpan.FromSeconds(seconds), out int levels, out double levelTime, out var outcomes, out long levelTurns);
        Console.WriteLine($"  whole levels, test stages    {levels / levelTime,10:F1} levels/s ({levelTurns / (double)Math.Max(1, levels):F1} turns per level)");
        Console.WriteLine("  outcomes: " + string.Join(", ", outcomes.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}")));
        Console.WriteLine($"  log lines: {quiet.Errors} errors, {quiet.Warnings} warnings" + (quiet.FirstError != null ? $" (first: {quiet.FirstError})" : ""));
        Lumaris.Framework.FrameworkConsole.Sink = null;
        return 0;
    }

    /// <summary>Times only the swaps (each settles the board and searches hints), not the level starts.</summary>
    private static void Turns(List<StageConfig> stages, Match3Services services, RandomStream choices, double seconds,
        out long turns, out double elapsed, out double bytesPerTurn, out double steadyBytesPerTurn)
    {
        turns = 0;
        long bytes = 0, lateBytes = 0, lateTurns = 0;
        var swapTime = new Stopwatch();
        var wall = Stopwatch.StartNew();
        int stageIndex = 0;
        while (wall.Elapsed.TotalSeconds < seconds)
        {
            var level = NewLevel(stages[stageIndex++ % stages.Count], services, choices.Range(0, int.MaxValue));
            if (level.Start() != LevelOutcome.Running) continue;
            while (level.Outcome == LevelOutcome.Running && level.Presenter.IsIdle && level.Presenter.Hints.Count > 0)
            {
                var hint = level.Presenter.Hints[choices.Range(0, level.Presenter.Hints.Count)];
                long before = GC.GetAllocatedBytesForCurrentThread();
                swapTime.Start();
                level.Swap(hint);
                swapTime.Stop();
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                bytes += allocated;
                if (level.Turns > 5)
                {
                    lateBytes += allocated;
                    lateTurns++;
                }
                turns++;
            }
        }
        elapsed = swapTime.Elapsed.TotalSeconds;
        bytesPerTurn = bytes / (double)Math.Max(1, turns);
        steadyBytesPerTurn = lateBytes / (double)Math.Max(1, lateTurns);
    }

    private static (int, int, int, TimeSpan) GcFigures() =>
        (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration());

    private static string GcDelta((int g0, int g1, int g2, TimeSpan pause) before)
    {
        var now = GcFigures();
        return $"gen0 {now.Item1 - before.g0}, gen1 {now.Item2 - before.g1}, gen2 {now.Item3 - before.g2}, paused {(now.Item4 - before.pause).TotalMilliseconds:F0} ms";
    }

    /// <summary>Counts log lines instead of printing them.</summary>
    private sealed class QuietSink : Lumaris.Framework.IConsoleSink
    {
        public int Errors, Warnings;
        public string FirstError;
        public void Info(string message) { }
        public void Warning(string message) => Warnings++;
        public void Error(string message)
        {
            Errors++;
            FirstError ??= message;
        }
    }

    private static HeadlessLevel NewLevel(StageConfig stage, Match3Services services, int seed)
    {
        Match3Level.ClearCurrent();
        var level = new HeadlessLevel(stage, services, seed);
        level.Presenter.Record = false;
        level.Presenter.Events.keep = false;
        return level;
    }

    private static void PlayLevels(List<StageConfig> stages, Match3Services services, RandomStream choices, TimeSpan budget,
        out int levels, out double elapsed, out Dictionary<LevelOutcome, int> outcomes, out long turns)
    {
        levels = 0;
        turns = 0;
        outcomes = new Dictionary<LevelOutcome, int>();
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < budget)
        {
            var level = NewLevel(stages[levels % stages.Count], services, choices.Range(0, int.MaxValue));
            var outcome = level.Start();
            if (outcome == LevelOutcome.Running) outcome = level.PlayRandom(choices, 500);
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
            turns += level.Turns;
            levels++;
        }
        elapsed = watch.Elapsed.TotalSeconds;
    }

    /// <summary>An open board: every cell a random plain piece of <paramref name="colours"/> colours, spawners along the top.</summary>
    internal static StageConfig OpenBoard(string name, int colours, int moves)
    {
        var stage = new StageConfig { name = name, numberOfMoves = moves };
        for (int c = 0; c < colours; c++) stage.piecesProbability.Add(new PieceProbabilityEntry(2 + c, 25));
        for (int x = 0; x < Match3Constants.BOARD_WIDTH; x++) stage.gridTiles.Add(new TileEntry(x, 0) { isSpawner = true });
        // A goal the random play rarely finishes, so the turns measured are ordinary turns, not the win phase.
        stage.collectGoals.Add(new GoalCollectPieceEntry(2, 400));
        stage.RebuildTiles();
        return stage;
    }
}
