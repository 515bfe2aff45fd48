using System.Diagnostics;
using Lumaris.Engine;
using Lumaris.Match3;

namespace Lumaris.Bench;

/// <summary>
/// Rules engine turns without pictures: turns per second (swap through settle, with the hint search), whole levels
/// per second played by random accepted swaps on the test stages, and bytes allocated per turn. One core.
/// Options: --seconds N (per measure, default 3), --seed N.
/// </summary>
public sealed class Match3TurnBench : IBench
{
    public string Name => "match3-turns";
    public string Description => "match-3 turns/s, levels/s and bytes per turn, headless";

    public int Run(string[] args)
    {
        double seconds = 3;
        int seed = 1;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            if (args[i] == "--seed") seed = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        }
        var quiet = new QuietSink();
        Lumaris.Framework.FrameworkConsole.Sink = quiet;
        EngineConsole.Echo = false;
        var stages = LoadStages();
        Console.WriteLine($"stages: {stages.Count} ({string.Join(", ", stages.Select(s => s.name))})");

        var services = Match3Services.InMemory();
        ((InMemoryAnalytics)services.Analytics).keep = false;
        var choices = new RandomStream(seed);

        // Warm up.
        PlayLevels(stages, services, choices, TimeSpan.FromSeconds(Math.Min(1, seconds)), out _, out _, out _, out _);

        // Turns: time only the swaps (each settles the board and searches hints), not the level starts.
        long turns = 0, bytes = 0, lateBytes = 0, lateTurns = 0;
        var gcBefore = GcFigures();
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
        Console.WriteLine($"turns: {turns} in {swapTime.Elapsed.TotalSeconds:F2} s = {turns / swapTime.Elapsed.TotalSeconds:F0} turns/s, {bytes / Math.Max(1, turns)} bytes/turn");
        Console.WriteLine($"  after the fifth turn of a level: {lateBytes / Math.Max(1, lateTurns)} bytes/turn over {lateTurns} turns");
        Console.WriteLine("  collections while timing turns (with level starts): " + GcDelta(gcBefore));
        gcBefore = GcFigures();

        // Whole levels: start, play to the end.
        PlayLevels(stages, services, choices, TimeSpan.FromSeconds(seconds), out int levels, out double elapsed, out var outcomes, out long levelTurns);
        Console.WriteLine($"levels: {levels} in {elapsed:F2} s = {levels / elapsed:F1} levels/s ({levelTurns / (double)Math.Max(1, levels):F1} turns per level)");
        Console.WriteLine("  collections while playing levels: " + GcDelta(gcBefore));
        Console.WriteLine("outcomes: " + string.Join(", ", outcomes.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}")));
        Console.WriteLine($"log lines: {quiet.Errors} errors, {quiet.Warnings} warnings" + (quiet.FirstError != null ? $" (first: {quiet.FirstError})" : ""));
        Lumaris.Framework.FrameworkConsole.Sink = null;
        return 0;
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

    /// <summary>The test stages shipped in the assets, or built-in open boards when there are none.</summary>
    private static List<StageConfig> LoadStages()
    {
        var result = new List<StageConfig>();
        foreach (string folder in new[] { "TestResources", Path.Combine("Configs", "Match3", "Stages") })
        {
            string dir = Path.Combine(Assets.Root, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (string file in Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            {
                var stage = StageConfig.TryFromJson(File.ReadAllText(file), Path.GetFileNameWithoutExtension(file));
                if (stage != null && stage.numberOfMoves > 0 && stage.gridTiles.Any(t => t.isSpawner)) result.Add(stage);
            }
            if (result.Count > 0) return result;
        }
        result.Add(OpenBoard("open-4-colours", 4, 25));
        result.Add(OpenBoard("open-5-colours", 5, 30));
        return result;
    }

    private static StageConfig OpenBoard(string name, int colours, int moves)
    {
        var stage = new StageConfig { name = name, numberOfMoves = moves };
        for (int c = 0; c < colours; c++) stage.piecesProbability.Add(new PieceProbabilityEntry(2 + c, 25));
        for (int x = 0; x < Match3Constants.BOARD_WIDTH; x++) stage.gridTiles.Add(new TileEntry(x, 0) { isSpawner = true });
        stage.collectGoals.Add(new GoalCollectPieceEntry(2, 40));
        stage.RebuildTiles();
        return stage;
    }
}
