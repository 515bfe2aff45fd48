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
/// "open", "test" or "shipped", without the whole levels; for a profiler), --allocations (after each case, the types
/// the measured turns allocated, from the runtime's allocation samples).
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
        bool allocations = args.Contains("--allocations");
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
        ((InMemoryPlayerProfile)services.Profile).keepTransactions = false;
        var choices = new RandomStream(seed);

        foreach (var (name, stages) in new[] { ("open board 11x9, 6 colours", open), ("test stages", testStages), ("shipped stages", shipped) })
        {
            if (stages.Count == 0 || (only != null && !name.StartsWith(only, StringComparison.Ordinal))) continue;
            Turns(stages, services, choices, Math.Max(1, seconds / 2));
            var gcBefore = GcFigures();
            var f = Turns(stages, services, choices, seconds);
            Console.WriteLine($"  {name,-28} {f.turns / f.elapsed,10:N0} turns/s  {1e6 * f.elapsed / f.turns,7:0.00} µs/turn  {f.BytesPerTurn,8:0} B/turn  {f.SteadyBytesPerTurn,8:0} B/turn steady   ({GcDelta(gcBefore)})");
            Console.WriteLine($"  {"",-28} level-ending turns {f.endingTurns * 100.0 / f.turns:0.0} %: {f.BytesPerEndingTurn,6:0} B each; other turns after the fifth {f.OtherSteadyBytesPerTurn,6:0} B/turn");
            if (allocations) SampleAllocations(stages, services, choices, seconds);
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

    /// <summary>
    /// What a run of turns measured: all bytes, those of the turns after each level's fifth ("steady"), and apart those
    /// of the turns that ended a level (the win phase, the level's records), which the ordinary turns do not pay.
    /// </summary>
    private struct TurnFigures
    {
        public long turns, bytes, lateTurns, lateBytes, endingTurns, endingBytes;
        public double elapsed;
        public readonly double BytesPerTurn => bytes / (double)Math.Max(1, turns);
        public readonly double SteadyBytesPerTurn => lateBytes / (double)Math.Max(1, lateTurns);
        public readonly double BytesPerEndingTurn => endingBytes / (double)Math.Max(1, endingTurns);
        public readonly double OtherSteadyBytesPerTurn => (lateBytes - endingLateBytes) / (double)Math.Max(1, lateTurns - endingLateTurns);
        public long endingLateTurns, endingLateBytes;
    }

    /// <summary>Times only the swaps (each settles the board and searches hints), not the level starts.</summary>
    private static TurnFigures Turns(List<StageConfig> stages, Match3Services services, RandomStream choices, double seconds)
    {
        var f = new TurnFigures();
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
                bool ended = level.Outcome != LevelOutcome.Running;
                f.bytes += allocated;
                f.turns++;
                if (ended)
                {
                    f.endingBytes += allocated;
                    f.endingTurns++;
                }
                if (level.Turns > 5)
                {
                    f.lateBytes += allocated;
                    f.lateTurns++;
                    if (ended)
                    {
                        f.endingLateBytes += allocated;
                        f.endingLateTurns++;
                    }
                }
            }
        }
        f.elapsed = swapTime.Elapsed.TotalSeconds;
        return f;
    }

    /// <summary>
    /// The types the turns allocate: the same stages made long (many moves, goals out of reach) so that level starts,
    /// which allocate far more than turns, stay out of the samples.
    /// </summary>
    private static void SampleAllocations(List<StageConfig> stages, Match3Services services, RandomStream choices, double seconds)
    {
        var longStages = new List<StageConfig>();
        foreach (var stage in stages)
        {
            var copy = StageConfig.TryFromJson(stage.ToJson(), stage.name);
            if (copy == null) continue;
            copy.numberOfMoves = 3000;
            foreach (var goal in copy.collectGoals) goal.amount *= 1000;
            longStages.Add(copy);
        }
        using var sampler = new AllocationSampler();
        sampler.Start();
        var f = Turns(longStages, services, choices, seconds);
        sampler.Stop();
        Thread.Sleep(500); // the samples arrive on the runtime's event thread
        Console.WriteLine($"    long levels: {f.turns} turns, {f.BytesPerTurn:0} B/turn, {f.SteadyBytesPerTurn:0} B/turn steady; sampled types (level starts included):");
        foreach (var (type, samples, sampled) in sampler.Report().Take(20))
            Console.WriteLine($"      {samples,6} samples {sampled / 1024.0,10:N0} KB  {type}");
    }

    private static (int, int, int, TimeSpan) GcFigures() =>
        (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration());

    private static string GcDelta((int g0, int g1, int g2, TimeSpan pause) before)
    {
        var now = GcFigures();
        return $"gen0 {now.Item1 - before.g0}, gen1 {now.Item2 - before.g1}, gen2 {now.Item3 - before.g2}, paused {(now.Item4 - before.pause).TotalMilliseconds:F0} ms";
    }

    /// <summary>Counts log lines instead of printing them.</summary>
    internal sealed class QuietSink : Lumaris.Framework.IConsoleSink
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
