using Lumaris.Engine;
using Lumaris.Match3;

namespace Match3.Tests;

/// <summary>
/// The pattern scans that lay forms out, count runs and resume against the plain one-cell-at-a-time scan
/// (<see cref="MatchCheckerGrid.SearchPattern(MultiBoolArray, List{GridPosition}, GridPosition, GridPosition)"/>) and
/// the plain whole-board loop, on random boards with holes and few colours, so placements overlap often.
/// </summary>
public class ScanEquivalenceTests
{
    private static MatchCheckerGrid RandomGrid(RandomStream r, MatchPatternsConfig patterns, MatchPatternsConfig preSwap,
        int width = 11, int height = 9, bool beyondPlanes = false)
    {
        var grid = new MatchCheckerGrid(width, height, patterns, preSwap);
        int colours = r.Range(2, 5);
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                grid.UpdateCell(x, y, r.Range(0, 12) == 0 ? -1 : 1 + r.Range(0, colours));
        // More colours than the searches keep a plane for, one cell each along the top row: they scan plainly.
        if (beyondPlanes)
            for (int x = 0; x < width; x++)
                if (x % 5 != 0)
                {
                    grid.UpdateCell(x, 0, 20 + x);
                    grid.UpdateCell(x, height - 1, 40 + x);
                }
        return grid;
    }

    private static IEnumerable<MatchPattern> AllPatterns(params MatchPatternsConfig[] configs) =>
        configs.SelectMany(c => c.patterns);

    public static TheoryData<int> Seeds => new() { 1, 2, 3, 4, 5, 6, 7, 8 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void EveryFormFindsWhatThePlainScanFinds(int seed)
    {
        Match3Assets.ClearCache();
        var patterns = Match3Assets.LoadPatterns();
        var preSwap = Match3Assets.LoadPreSwapPatterns();
        var r = new RandomStream(seed);
        var tiles = new List<GridPosition>();
        var plainTiles = new List<GridPosition>();
        for (int board = 0; board < 40; board++)
        {
            var grid = RandomGrid(r, patterns, preSwap);
            foreach (var pattern in AllPatterns(patterns, preSwap))
            {
                foreach (var form in pattern.rotations)
                {
                    var single = new MatchPattern { grid = form, shouldRotate90Degrees = false, shouldRotate180Degrees = false, shouldRotate270Degrees = false, shouldMirror = false };
                    single.PrecalculateRotations();
                    int colour = grid.SearchPattern(single, tiles, -1, -1);
                    int plain = grid.SearchPattern(form, plainTiles, new GridPosition(0, 0), new GridPosition(11, 9));
                    Assert.Equal(plain, colour);
                    Assert.Equal(plainTiles, tiles);
                    // Around one cell: the window of placements covering it.
                    int x = r.Range(0, 11), y = r.Range(0, 9);
                    colour = grid.SearchPattern(single, tiles, x, y);
                    var start = new GridPosition(Math.Max(0, x - form.width + 1), Math.Max(0, y - form.height + 1));
                    var end = new GridPosition(Math.Min(x + form.width, 11), Math.Min(y + form.height, 9));
                    plain = grid.SearchPattern(form, plainTiles, start, end);
                    Assert.Equal(plain, colour);
                    Assert.Equal(plainTiles, tiles);
                }
            }
        }
    }

    /// <summary>The whole-board loop as written first: search the basic pattern from the top, match around its first cell, again.</summary>
    private static List<Match> PlainWholeBoard(MatchCheckerGrid grid, MatchPattern basic)
    {
        var matches = new List<Match>();
        var tiles = new List<GridPosition>();
        while (grid.SearchPattern(basic, tiles, -1, -1) != -1)
        {
            int before = matches.Count;
            grid.FindMatches(matches, tiles[0].x, tiles[0].y, false);
            if (matches.Count == before) break;
        }
        return matches;
    }

    /// <summary>
    /// Each seed on the usual board, a tall narrow one, one too large for the colour planes (searched without them)
    /// and a wide shallow one (forms whose cells lie 64 and more bits from their first).
    /// </summary>
    public static TheoryData<int, int, int> SeedsAndSizes()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (width, height) in new[] { (11, 9), (5, 20), (13, 12), (40, 3) })
            for (int seed = 1; seed <= 8; seed++) data.Add(seed, width, height);
        return data;
    }

    [Theory]
    [MemberData(nameof(SeedsAndSizes))]
    public void WholeBoardSearchGivesTheMatchesOfThePlainLoopInItsOrder(int seed, int width, int height)
    {
        Match3Assets.ClearCache();
        var patterns = Match3Assets.LoadPatterns();
        var preSwap = Match3Assets.LoadPreSwapPatterns();
        var r = new RandomStream(100 + seed);
        int total = 0;
        for (int board = 0; board < 60; board++)
        {
            var state = new RandomStream(1000 * seed + board);
            var fast = RandomGrid(state, patterns, preSwap, width, height);
            var plainGrid = RandomGrid(new RandomStream(1000 * seed + board), patterns, preSwap, width, height);
            var found = new List<Match>();
            Assert.Equal(fast.FindMatches(found, false), found.Count > 0);
            var expected = PlainWholeBoard(plainGrid, patterns.basicPattern);
            Assert.Equal(expected.Count, found.Count);
            for (int i = 0; i < found.Count; i++)
            {
                Assert.Equal(expected[i].patternId, found[i].patternId);
                Assert.Equal(expected[i].matchableId, found[i].matchableId);
                Assert.Equal(expected[i].spawnPosition, found[i].spawnPosition);
                Assert.Equal(expected[i].positions, found[i].positions);
            }
            Assert.Equal(plainGrid.GetLogicalGrid().values, fast.GetLogicalGrid().values);
            total += found.Count;
        }
        Assert.True(total > 100, $"the boards should hold many matches ({total})");
    }

    /// <summary>The matches around one cell as written first: every form of every pattern with the plain scan, earliest wins.</summary>
    private static List<Match> PlainAroundCell(MatchCheckerGrid grid, MatchPatternsConfig config, int x, int y, bool fromSwap)
    {
        var matches = new List<Match>();
        var tiles = new List<GridPosition>();
        var cells = grid.GetLogicalGrid();
        bool found = true;
        while (found)
        {
            found = false;
            for (int p = 0; p < config.patterns.Count && !found; p++)
            {
                var pattern = config.patterns[p];
                foreach (var form in pattern.rotations)
                {
                    var start = new GridPosition(Math.Max(0, x - form.width + 1), Math.Max(0, y - form.height + 1));
                    var end = new GridPosition(Math.Min(x + form.width, grid.Width), Math.Min(y + form.height, grid.Height));
                    int colour = grid.SearchPattern(form, tiles, start, end);
                    if (colour == -1) continue;
                    foreach (var cell in tiles) cells[cell.x, cell.y] = -1;
                    var spawn = pattern.destroyType == DestroyMethod.Default || fromSwap
                        ? new GridPosition(x, y) : MatchCheckerGrid.GetPatternCenter(tiles, pattern);
                    matches.Add(new Match(p, new List<GridPosition>(tiles), spawn, colour));
                    found = true;
                    break;
                }
            }
        }
        return matches;
    }

    /// <summary>
    /// Each seed on a grid written plainly and on one kept as the board keeps it (its colour planes live), on the
    /// sizes of <see cref="SeedsAndSizes"/>.
    /// </summary>
    public static TheoryData<int, bool, int, int> SeedsPlainAndKept()
    {
        var data = new TheoryData<int, bool, int, int>();
        foreach (var (width, height) in new[] { (11, 9), (5, 20), (13, 12), (40, 3) })
            foreach (bool kept in new[] { false, true })
                for (int seed = 1; seed <= 8; seed++) data.Add(seed, kept, width, height);
        return data;
    }

    [Theory]
    [MemberData(nameof(SeedsPlainAndKept))]
    public void SearchAroundACellGivesTheMatchesOfThePlainScans(int seed, bool kept, int width, int height)
    {
        Match3Assets.ClearCache();
        var patterns = Match3Assets.LoadPatterns();
        var preSwap = Match3Assets.LoadPreSwapPatterns();
        int total = 0;
        for (int board = 0; board < 200; board++)
        {
            var fast = RandomGrid(new RandomStream(7000 * seed + board), patterns, preSwap, width, height);
            fast.TrackChanges = kept;
            var plainGrid = RandomGrid(new RandomStream(7000 * seed + board), patterns, preSwap, width, height);
            var cell = new RandomStream(board);
            int x = cell.Range(0, width), y = cell.Range(0, height);
            bool fromSwap = board % 2 == 0;
            var found = new List<Match>();
            fast.FindMatches(found, x, y, fromSwap);
            var expected = PlainAroundCell(plainGrid, patterns, x, y, fromSwap);
            Assert.Equal(expected.Count, found.Count);
            for (int i = 0; i < found.Count; i++)
            {
                Assert.Equal(expected[i].patternId, found[i].patternId);
                Assert.Equal(expected[i].spawnPosition, found[i].spawnPosition);
                Assert.Equal(expected[i].positions, found[i].positions);
            }
            Assert.Equal(plainGrid.GetLogicalGrid().values, fast.GetLogicalGrid().values);
            total += found.Count;
        }
        Assert.True(total > 50, $"the cells should often be in matches ({total})");
    }

    /// <summary>The quick hint search as written first: every pass scans each pattern over the whole board from the top.</summary>
    private static List<MatchHint> PlainQuickHints(MatchCheckerGrid grid, MatchPatternsConfig preSwap, int nHints)
    {
        var hints = new List<MatchHint>();
        var cells = grid.GetLogicalGrid();
        var saved = (int[])cells.values.Clone();
        var tiles = new List<GridPosition>();
        bool progress = true;
        while (progress && hints.Count < nHints)
        {
            progress = false;
            foreach (var pattern in preSwap.patterns)
            {
                if (grid.SearchPattern(pattern, tiles, -1, -1) == -1) continue;
                foreach (var cell in tiles) cells[cell.x, cell.y] = -1;
                var piece = MatchHint.GetPieceToSwap(tiles, out var direction);
                progress = true;
                if (grid.isObstacle(piece))
                {
                    foreach (var cell in tiles)
                        if (!grid.isObstacle(cell)) cells[cell.x, cell.y] = saved[cell.x + cells.width * cell.y];
                }
                else if (!grid.isObstacle(piece + direction) && !hints.Any(h => h.pieceToSwap == piece && h.direction == direction))
                {
                    hints.Add(new MatchHint(new List<GridPosition>(tiles), piece, direction));
                    foreach (var cell in tiles) cells[cell.x, cell.y] = saved[cell.x + cells.width * cell.y];
                }
            }
        }
        Array.Copy(saved, cells.values, saved.Length);
        return hints;
    }

    /// <summary>
    /// Each seed within and beyond the planes on the board's size; and on a board whose forms' cells lie 64 or more
    /// cells apart (40 × 3) and on another of more than 11 columns, within the planes.
    /// </summary>
    public static TheoryData<int, bool, int, int> SeedsWithinAndBeyondPlanes()
    {
        var data = new TheoryData<int, bool, int, int>();
        foreach (int seed in new[] { 1, 2, 3, 4, 5, 6, 7, 8 })
        {
            data.Add(seed, false, 11, 9);
            data.Add(seed, true, 11, 9);
            data.Add(seed, false, 40, 3);
            data.Add(seed, false, 13, 9);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SeedsWithinAndBeyondPlanes))]
    public void QuickHintSearchGivesTheHintsOfThePlainPassesInTheirOrder(int seed, bool beyondPlanes, int width, int height)
    {
        Match3Assets.ClearCache();
        var patterns = Match3Assets.LoadPatterns();
        var preSwap = Match3Assets.LoadPreSwapPatterns();
        int total = 0;
        for (int board = 0; board < 80; board++)
        {
            var fast = RandomGrid(new RandomStream(3000 * seed + board), patterns, preSwap, width, height, beyondPlanes);
            var plainGrid = RandomGrid(new RandomStream(3000 * seed + board), patterns, preSwap, width, height, beyondPlanes);
            var obstacles = new RandomStream(board);
            for (int i = obstacles.Range(0, 12); i > 0; i--)
            {
                int x = obstacles.Range(0, 11), y = obstacles.Range(0, Math.Min(9, height));
                fast.AddObstacle(x, y);
                plainGrid.AddObstacle(x, y);
            }
            int wanted = board % 3 == 0 ? 40 : 5;
            // Asked twice of the same grid: the second search starts from nothing remembered of the first.
            for (int again = 0; again < 2; again++)
            {
                var found = new List<MatchHint>();
                Assert.Equal(fast.FindMatchHints(found, wanted), found.Count > 0);
                var expected = PlainQuickHints(plainGrid, preSwap, wanted);
                Assert.Equal(expected.Select(h => (h.pieceToSwap, h.direction)), found.Select(h => (h.pieceToSwap, h.direction)));
                for (int i = 0; i < found.Count; i++) Assert.Equal(expected[i].positions, found[i].positions);
                Assert.Equal(plainGrid.GetLogicalGrid().values, fast.GetLogicalGrid().values);
                total += found.Count;
            }
            // A changed cell between two searches is seen by the next one.
            int cx = obstacles.Range(0, width), cy = obstacles.Range(0, height), v = 1 + obstacles.Range(0, 3);
            fast.UpdateCell(cx, cy, v);
            plainGrid.UpdateCell(cx, cy, v);
            var after = new List<MatchHint>();
            fast.FindMatchHints(after, wanted);
            Assert.Equal(PlainQuickHints(plainGrid, preSwap, wanted).Select(h => (h.pieceToSwap, h.direction)), after.Select(h => (h.pieceToSwap, h.direction)));
        }
        Assert.True(total > 500, $"the boards should offer many hints ({total})");
    }

    /// <summary>
    /// The full hint search of a grid that reuses its hints' cell lists, as the board's does, against one that makes
    /// new lists: the same moves with the same cells, search after search (a quick search in between takes lists of
    /// the same pool), no list handed to two hints, and nothing allocated once the pool holds enough lists.
    /// </summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void FullHintSearchWithPooledCellListsGivesTheHintsOfOneWithout(int seed)
    {
        Match3Assets.ClearCache();
        var patterns = Match3Assets.LoadPatterns();
        var preSwap = Match3Assets.LoadPreSwapPatterns();
        int total = 0;
        for (int board = 0; board < 40; board++)
        {
            var pooled = RandomGrid(new RandomStream(9000 * seed + board), patterns, preSwap);
            var fresh = RandomGrid(new RandomStream(9000 * seed + board), patterns, preSwap);
            pooled.PoolHintCells = true;
            var obstacles = new RandomStream(board);
            for (int i = obstacles.Range(0, 12); i > 0; i--)
            {
                int x = obstacles.Range(0, 11), y = obstacles.Range(0, 9);
                pooled.AddObstacle(x, y);
                fresh.AddObstacle(x, y);
            }
            int wanted = board % 2 == 0 ? 100 : 10;
            var found = new List<MatchHint>(128);
            for (int again = 0; again < 3; again++)
            {
                found.Clear();
                long before = GC.GetAllocatedBytesForCurrentThread();
                pooled.FindAllMatchHints(found, wanted);
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                var expected = new List<MatchHint>();
                fresh.FindAllMatchHints(expected, wanted);
                Assert.Equal(expected.Select(h => (h.pieceToSwap, h.direction)), found.Select(h => (h.pieceToSwap, h.direction)));
                for (int i = 0; i < found.Count; i++) Assert.Equal(expected[i].positions, found[i].positions);
                Assert.Equal(found.Count, found.Select(h => h.positions).Distinct(ReferenceEqualityComparer.Instance).Count());
                if (again == 2) Assert.Equal(0, allocated);
                total += found.Count;
                pooled.FindMatchHints(new List<MatchHint>(), 5);
            }
            Assert.Equal(fresh.GetLogicalGrid().values, pooled.GetLogicalGrid().values);
        }
        Assert.True(total > 1000, $"the boards should offer many hints ({total})");
    }

    [Fact]
    public void AFormChangedAfterASearchIsLaidOutAgain()
    {
        var pattern = new MatchPattern { grid = MatchPattern.GridFromRows(new[] { "###" }), shouldRotate90Degrees = false, shouldRotate180Degrees = false, shouldRotate270Degrees = false, shouldMirror = false };
        pattern.PrecalculateRotations();
        var config = new MatchPatternsConfig { patterns = { pattern }, basicPattern = pattern };
        var grid = new MatchCheckerGrid(11, 9, config, config);
        for (int x = 0; x < 11; x++)
            for (int y = 0; y < 9; y++)
                grid.UpdateCell(x, y, 100 + x + 11 * y);
        foreach (var (x, y) in new[] { (2, 4), (3, 4), (5, 4) }) grid.UpdateCell(x, y, 7);
        var tiles = new List<GridPosition>();
        var matches = new List<Match>();
        Assert.Equal(-1, grid.SearchPattern(pattern, tiles, -1, -1));
        Assert.False(grid.FindMatches(matches, 3, 4, false));
        // The same form object now has a gap: "##.#".
        var form = pattern.rotations[0];
        form.width = 4;
        form.values = new[] { true, true, false, true };
        var cells = new[] { new GridPosition(2, 4), new GridPosition(3, 4), new GridPosition(5, 4) };
        Assert.Equal(7, grid.SearchPattern(pattern, tiles, -1, -1));
        Assert.Equal(cells, tiles);
        // The match search around a cell sees the new form too, and so does it after a change made in place.
        Assert.True(grid.FindMatches(matches, 3, 4, false));
        Assert.Equal(cells, Assert.Single(matches).positions);
        foreach (var cell in cells) grid.UpdateCell(cell.x, cell.y, 7);
        form.values[3] = false;
        form.values[2] = true;
        grid.UpdateCell(4, 4, 7);
        grid.UpdateCell(5, 4, 8);
        matches.Clear();
        Assert.True(grid.FindMatches(matches, 3, 4, false));
        Assert.Equal(new[] { new GridPosition(2, 4), new GridPosition(3, 4), new GridPosition(4, 4) }, Assert.Single(matches).positions);
    }

    [Fact]
    public void AMissingPatternIsReportedBySearchesAroundACellThatHoldNoMatch()
    {
        var pattern = new MatchPattern { grid = MatchPattern.GridFromRows(new[] { "###" }), shouldRotate90Degrees = true, shouldRotate180Degrees = false, shouldRotate270Degrees = false, shouldMirror = false };
        pattern.PrecalculateRotations();
        var config = new MatchPatternsConfig { patterns = { pattern, null }, basicPattern = pattern };
        var grid = new MatchCheckerGrid(11, 9, config, config);
        // Kept as the board keeps it, so the search around a cell may take its shortcut.
        grid.TrackChanges = true;
        // A checkerboard of two colours: no cell is in a run of three.
        for (int x = 0; x < 11; x++)
            for (int y = 0; y < 9; y++)
                grid.UpdateCell(x, y, 1 + (x + y) % 2);
        using var log = new LogCapture();
        var matches = new List<Match>();
        Assert.False(grid.FindMatches(matches, 4, 4, false));
        Assert.False(grid.FindMatches(matches, 6, 2, true));
        // The plain search reports the hole in the list on every pass; the search around a cell does too, also where
        // its shortcut tells that no form fits.
        Assert.Equal(2, log.Count("MatchCheckerGrid: Null MatchPattern"));
        Assert.Empty(matches);
    }

    /// <summary>
    /// A grid kept by its owner as the board keeps it (every write through UpdateCell, match cells pooled, patterns
    /// fixed) against a plain one through the same play: whole-board searches that leave their matches cleared,
    /// searches that put the grid back, matches around a swapped cell, quick hint searches, and refills of the cleared
    /// cells and of a few others between them. The whole-board search of the kept grid looks only at the cells changed
    /// since it last left no match, and must find what the plain one finds from the top.
    /// </summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void AGridKeptByItsOwnerSearchesLikeAPlainOne(int seed)
    {
        Match3Assets.ClearCache();
        var patterns = Match3Assets.LoadPatterns();
        var preSwap = Match3Assets.LoadPreSwapPatterns();
        var kept = RandomGrid(new RandomStream(500 + seed), patterns, preSwap);
        var plain = RandomGrid(new RandomStream(500 + seed), patterns, preSwap);
        kept.TrackChanges = true;
        kept.PoolMatchCells = true;
        kept.PoolHintCells = true;
        // As the board's: the forms checked at the first search serve every later one.
        kept.PatternsFixed = true;
        var r = new RandomStream(seed);
        int total = 0, wholeBoardMatches = 0;
        for (int round = 0; round < 300; round++)
        {
            var found = new List<Match>();
            var expected = new List<Match>();
            kept.RecycleMatchCells();
            int step = r.Range(0, 6);
            if (step <= 2)
            {
                bool reset = step == 2;
                Assert.Equal(plain.FindMatches(expected, reset), kept.FindMatches(found, reset));
                if (!reset) wholeBoardMatches += found.Count;
            }
            else if (step == 3)
            {
                // A swap: the matches around one cell, then around its neighbour.
                int x = r.Range(0, 11), y = r.Range(0, 9);
                int nx = x < 10 ? x + 1 : x, ny = x < 10 ? y : y > 0 ? y - 1 : y + 1;
                plain.FindMatches(expected, x, y, true);
                plain.FindMatches(expected, nx, ny, true);
                kept.FindMatchesOnSwap(found, x, y, nx, ny);
            }
            else
            {
                var hints = new List<MatchHint>();
                var plainHints = new List<MatchHint>();
                kept.FindMatchHints(hints, 5);
                plain.FindMatchHints(plainHints, 5);
                Assert.Equal(plainHints.Select(h => (h.pieceToSwap, h.direction)), hints.Select(h => (h.pieceToSwap, h.direction)));
                for (int i = 0; i < hints.Count; i++) Assert.Equal(plainHints[i].positions, hints[i].positions);
            }
            Assert.Equal(expected.Count, found.Count);
            for (int i = 0; i < found.Count; i++)
            {
                Assert.Equal(expected[i].patternId, found[i].patternId);
                Assert.Equal(expected[i].matchableId, found[i].matchableId);
                Assert.Equal(expected[i].spawnPosition, found[i].spawnPosition);
                Assert.Equal(expected[i].positions, found[i].positions);
            }
            Assert.Equal(plain.GetLogicalGrid().values, kept.GetLogicalGrid().values);
            total += found.Count;
            // Refill what the matches cleared (sometimes leaving a hole) and change a few cells anywhere.
            var cells = plain.GetLogicalGrid();
            for (int x = 0; x < 11; x++)
                for (int y = 0; y < 9; y++)
                {
                    if (cells[x, y] != -1 || r.Range(0, 4) == 0) continue;
                    int v = 1 + r.Range(0, 4);
                    plain.UpdateCell(x, y, v);
                    kept.UpdateCell(x, y, v);
                }
            for (int n = r.Range(0, 4); n > 0; n--)
            {
                int x = r.Range(0, 11), y = r.Range(0, 9), v = r.Range(0, 8) == 0 ? -1 : 1 + r.Range(0, 4);
                plain.UpdateCell(x, y, v);
                kept.UpdateCell(x, y, v);
            }
        }
        Assert.True(wholeBoardMatches > 80, $"the whole-board searches should find many matches ({wholeBoardMatches})");
        Assert.True(total > 120, $"the searches should find many matches ({total})");
    }
}
