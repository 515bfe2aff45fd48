using System.Diagnostics;
using Lumaris.Match3;

namespace Lumaris.Bench;

/// <summary>
/// Whole-board match search and hint searches on 11 × 9 boards: operations per second and bytes allocated per
/// operation, each case warmed up for at least a second. The cases: a settled board of 4 colours (no match),
/// a board with three placed matches, random 6-colour boards (most with matches) and settled 6-colour boards for the
/// hint searches. Usage: match3-search [seconds per case, default 1] [seed, default 7].
/// </summary>
public sealed class Match3SearchBench : IBench
{
    public string Name => "match3-search";
    public string Description => "match and hint searches on 11x9 boards (ops/s, bytes per search)";

    private const int RandomBoards = 64;

    public int Run(string[] args)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 1.0;
        int seed = args.Length > 1 && int.TryParse(args[1], out var sd) ? sd : 7;
        Lumaris.Framework.FrameworkConsole.Sink = new SilentSink();
        Lumaris.Engine.EngineConsole.Echo = false;

        var grid = SettledGrid(4, seed);
        if (grid == null)
        {
            Console.Error.WriteLine("match3-search: the board did not load");
            return 1;
        }

        // A board holding three standing matches (a line of four, an L and a line of three).
        var matchGrid = SettledGrid(4, seed + 1);
        foreach (var (x, y) in new[] { (1, 1), (2, 1), (3, 1), (4, 1), (7, 3), (7, 4), (7, 5), (8, 5), (9, 5), (2, 7), (3, 7), (4, 7) })
            matchGrid.UpdateCell(x, y, 6);

        // Random 6-colour boards: every cell drawn at random, so most hold several matches.
        var random = new Lumaris.Engine.RandomStream(seed);
        var randomGrid = SettledGrid(6, seed + 2);
        var randomBoards = new MultiIntArray[RandomBoards];
        for (int b = 0; b < RandomBoards; b++)
        {
            var board = new MultiIntArray(Match3Constants.BOARD_WIDTH, Match3Constants.BOARD_HEIGHT);
            for (int i = 0; i < board.values.Length; i++) board.values[i] = 2 + random.Range(0, 6);
            randomBoards[b] = board;
        }
        // Settled 6-colour boards (refilled without standing matches) for the hint searches.
        var settled = Enumerable.Range(0, 16).Select(i => SettledGrid(6, seed + 100 + i)).ToArray();

        var matches = new List<Match>(16);
        var hints = new List<MatchHint>(32);
        var check = new List<MatchHint>();
        grid.FindMatchHints(check, 5);
        int quickHints = check.Count;
        check.Clear();
        grid.FindAllMatchHints(check, 20);
        int fullHints = check.Count;
        matchGrid.FindMatches(matches, true);
        int standing = matches.Count;
        int randomMatches = 0;
        foreach (var board in randomBoards)
        {
            matches.Clear();
            randomGrid.SetLogicalGrid(board);
            randomGrid.FindMatches(matches, true);
            randomMatches += matches.Count;
        }

        Console.WriteLine($"match3-search: seed {seed}, {seconds:0.##} s per case after >= 1 s warm-up, one core");
        Console.WriteLine($"  4-colour board: {quickHints} quick hints, {fullHints} full hints; placed-match board: {standing} matches; random 6-colour boards: {randomMatches / (double)RandomBoards:0.0} matches each");
        Measure("whole-board match search, no match", seconds, () => { matches.Clear(); grid.FindMatches(matches, true); });
        Measure("whole-board match search, 3 matches", seconds, () => { matches.Clear(); matchGrid.FindMatches(matches, true); });
        int next = 0;
        Measure("whole-board match search, random 6 col.", seconds, () =>
        {
            randomGrid.SetLogicalGrid(randomBoards[next++ & (RandomBoards - 1)]);
            matches.Clear();
            randomGrid.FindMatches(matches, true);
        });
        Measure("quick hint search (5 hints), 4 col.", seconds, () => { hints.Clear(); grid.FindMatchHints(hints, 5); });
        int nextSettled = 0;
        Measure("quick hint search (5 hints), 6 col.", seconds, () => { hints.Clear(); settled[nextSettled++ & 15].FindMatchHints(hints, 5); });
        Measure("full hint search (20 hints), 4 col.", seconds, () => { hints.Clear(); grid.FindAllMatchHints(hints, 20); });
        Match3Level.ClearCurrent();
        Lumaris.Framework.FrameworkConsole.Sink = null;
        return 0;
    }

    /// <summary>The match grid of a freshly loaded open board of <paramref name="colours"/> colours (no standing match).</summary>
    private static MatchCheckerGrid SettledGrid(int colours, int seed)
    {
        var stage = Match3TurnBench.OpenBoard("bench", colours, 20);
        var level = new HeadlessLevel(stage, Match3Services.InMemory(), seed);
        if (level.Start() != LevelOutcome.Running) return null;
        return level.Board.GetMatchChecker();
    }

    private static void Measure(string what, double seconds, Action op)
    {
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1) for (int i = 0; i < 100; i++) op();
        long iterations = 0;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        long limit = (long)(seconds * Stopwatch.Frequency);
        while (watch.ElapsedTicks < limit)
        {
            for (int i = 0; i < 100; i++) op();
            iterations += 100;
        }
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        double perSecond = iterations / watch.Elapsed.TotalSeconds;
        Console.WriteLine($"  {what,-42} {perSecond,12:N0} ops/s  {1e6 / perSecond,8:0.00} µs/op  {(double)allocated / iterations,8:0.0} B/op");
    }

    private sealed class SilentSink : Lumaris.Framework.IConsoleSink
    {
        public void Info(string message) { }
        public void Warning(string message) { }
        public void Error(string message) { }
    }
}
