using System.Diagnostics;
using Lumaris.Match3;

namespace Lumaris.Bench;

/// <summary>
/// Whole-board match search and hint searches on a full 11 × 9 board: operations per second and bytes allocated
/// per operation. Usage: match3-search [seconds per case, default 1] [seed, default 7].
/// </summary>
public sealed class Match3SearchBench : IBench
{
    public string Name => "match3-search";
    public string Description => "match and hint searches on a full board (ops/s, bytes per search)";

    public int Run(string[] args)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 1.0;
        int seed = args.Length > 1 && int.TryParse(args[1], out var sd) ? sd : 7;

        var pieces = Match3Assets.LoadPieceConfig();
        if (pieces == null)
        {
            Console.Error.WriteLine("match3-search: the piece catalogue did not load");
            return 1;
        }
        var stage = new StageConfig { numberOfMoves = 20, name = "bench" };
        foreach (int colour in new[] { 2, 3, 4, 5 }) stage.piecesProbability.Add(new PieceProbabilityEntry(colour, 25));

        var level = new Match3Level(seed).MakeCurrent();
        var board = level.Board;
        board.Init(pieces, stage);
        var grid = board.GetMatchChecker();

        // A second board holding three standing matches (a line of four, an L and a line of three).
        var matchStage = new StageConfig { numberOfMoves = 20, name = "bench-matches" };
        foreach (int colour in new[] { 2, 3, 4, 5 }) matchStage.piecesProbability.Add(new PieceProbabilityEntry(colour, 25));
        var matchLevel = new Match3Level();
        matchLevel.Board.Init(pieces, matchStage);
        foreach (var (x, y) in new[] { (1, 1), (2, 1), (3, 1), (4, 1), (7, 3), (7, 4), (7, 5), (8, 5), (9, 5), (2, 7), (3, 7), (4, 7) })
            matchLevel.Board.SetPiece(x, y, 1, 6);
        var matchGrid = matchLevel.Board.GetMatchChecker();

        var matches = new List<Match>(16);
        var hints = new List<MatchHint>(32);
        var checkHints = new List<MatchHint>();
        grid.FindMatchHints(checkHints, 5);
        int quickHints = checkHints.Count;
        checkHints.Clear();
        grid.FindAllMatchHints(checkHints, 20);
        int fullHints = checkHints.Count;
        matchGrid.FindMatches(matches, true);
        int standing = matches.Count;

        Console.WriteLine($"match3-search: seed {seed}, {seconds:0.##} s per case, one core");
        Console.WriteLine($"  full board: {quickHints} quick hints, {fullHints} full hints; match board: {standing} matches");
        Measure("whole-board match search, no match", seconds, () => { matches.Clear(); grid.FindMatches(matches, true); });
        Measure("whole-board match search, 3 matches", seconds, () => { matches.Clear(); matchGrid.FindMatches(matches, true); });
        Measure("quick hint search (5 hints)", seconds, () => { hints.Clear(); grid.FindMatchHints(hints, 5); });
        Measure("full hint search (20 hints)", seconds, () => { hints.Clear(); grid.FindAllMatchHints(hints, 20); });
        Match3Level.ClearCurrent();
        return 0;
    }

    private static void Measure(string what, double seconds, Action op)
    {
        for (int i = 0; i < 2000; i++) op();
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
        Console.WriteLine($"  {what,-38} {perSecond,12:N0} ops/s  {1e6 / perSecond,8:0.00} µs/op  {(double)allocated / iterations,8:0.0} B/op");
    }
}
