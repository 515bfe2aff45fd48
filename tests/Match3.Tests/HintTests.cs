/*
 * Covers move hints and the automatic shuffle of a board. Tests draw a stage, load it as the
 * current level, place extra pieces with SetPiece, then search through the board, which caches its
 * answer, or directly through its match checker. The filled layout has no match or move and never
 * uses Purple, so the purple groups a test adds are the moves it expects. The current level is
 * process-wide: building a board replaces it, and Dispose clears it after each test.
 */
using Lumaris.Match3;
using static Match3.Tests.Fixtures;

namespace Match3.Tests;

public class HintTests : IDisposable
{
    public void Dispose() => Match3Level.ClearCurrent();

    /// <summary>
    /// The odd piece out is the one to move, and its direction points at the cell that completes
    /// the line. For (3,0), (3,1), (4,2) that is (4,2) going left to (3,2); for (0,0), (1,0), (3,0)
    /// it is (3,0) going left into the gap.
    /// </summary>
    [Theory]
    [InlineData("0,0 1,0 3,0", 3, 0, Direction.Left)]
    [InlineData("0,0 2,0 3,0", 0, 0, Direction.Right)]
    [InlineData("3,0 3,1 4,2", 4, 2, Direction.Left)]
    [InlineData("0,0 2,0 1,1", 1, 1, Direction.Up)]
    [InlineData("5,0 5,1 5,3", 5, 3, Direction.Up)]
    public void PieceToSwapOfAPreSwapShape(string cells, int x, int y, Direction direction)
    {
        var positions = cells.Split(' ').Select(c => c.Split(',')).Select(p => new GridPosition(int.Parse(p[0]), int.Parse(p[1]))).ToList();
        var hint = new MatchHint(positions);
        Assert.Equal(new GridPosition(x, y), hint.pieceToSwap);
        Assert.Equal(direction, hint.direction);
    }

    /// <summary>
    /// The positions that form the match take no part in equality, so one move found through two
    /// shapes counts once under Distinct.
    /// </summary>
    [Fact]
    public void HintsAreTheSameMoveWhenPieceAndDirectionAgree()
    {
        var a = new MatchHint(new List<GridPosition> { new(0, 0), new(1, 0) }, new GridPosition(0, 0), Direction.Right);
        var b = new MatchHint(new List<GridPosition> { new(5, 5) }, new GridPosition(0, 0), Direction.Right);
        Assert.Equal(a, b);
        Assert.Equal(31, a.GetHashCode());
    }

    /// <summary>
    /// The third number is the sum of both pieces' destroyMethod values. Two rainbows give 32, so
    /// one is 16; that leaves 2 for the red area piece (18 - 16) and 1 for a plain red (17 - 16).
    /// </summary>
    public static TheoryData<int, int, int> SpecialPairs => new()
    {
        { Rainbow, Rainbow, 32 },
        { Rainbow, RedArea, 18 },
        { RedLine, RedColumn, 12 },
        { Rainbow, Red, 17 },
    };

    [Theory]
    [MemberData(nameof(SpecialPairs))]
    public void BestSpecialPairIsTheOnlyHint(int first, int second, int value)
    {
        // A weaker pair elsewhere, and an ordinary move, lose against the best pair.
        var board = Board(Stage(new[] { "", "", "", "", "", "", "", "", "AL...6" }, fill: true));
        board.SetPiece(4, 8, 1, Purple);
        board.SetPiece(3, 7, 1, Purple);
        board.SetPiece(5, 7, 1, Purple);
        board.SetPiece(5, 2, 1, first);
        board.SetPiece(6, 2, 1, second);
        var hints = new List<MatchHint>();
        board.GetMatchHints(hints, 5, false);
        var hint = Assert.Single(hints);
        // The destination is checked through the sum and not by its cell, because a rainbow among
        // plain colours may have several equally good neighbours.
        int sum = (int)board.piecesConfig.GetEntry(board.Id(hint.pieceToSwap.x, hint.pieceToSwap.y)).destroyMethod
                  + (int)board.piecesConfig.GetEntry(board.Id(hint.Destination.x, hint.Destination.y)).destroyMethod;
        Assert.Equal(value, sum);
        Assert.Equal(new GridPosition(5, 2), hint.pieceToSwap);
        Assert.Equal(new[] { hint.pieceToSwap, hint.Destination }, hint.positions);
    }

    [Fact]
    public void RainbowPairsWithACoconutButNotWithAChainedPiece()
    {
        // The wall at (0,1) leaves the corner rainbow a single neighbour, (1,0), so whatever
        // stands there decides the result.
        var board = Board(Stage(new[] { "RC", "#" }, fill: true));
        board.SetPiece(1, 1, 0, Chain);
        var hints = new List<MatchHint>();
        board.GetSpecialMatchHints(hints);
        var hint = Assert.Single(hints);
        Assert.Equal((new GridPosition(0, 0), Direction.Right), (hint.pieceToSwap, hint.direction));

        board.SetPiece(1, 0, 1, Red);
        board.SetPiece(1, 0, 0, Chain);
        // The list is emptied by hand so that the last check sees only what the second search
        // adds.
        hints.Clear();
        board.GetSpecialMatchHints(hints);
        Assert.Empty(hints);
    }

    /// <summary>True when making the hinted swap on a fresh board of the same stage matches.</summary>
    private static bool MakesAMatch(StageConfig stage, Action<LogicalBoard> prepare, MatchHint hint, PieceConfig pieces)
    {
        // Loading this board replaces the current level, so callers must have finished collecting
        // hints before they come here. A fresh board per hint also keeps one trial swap from
        // influencing the next.
        var board = Board(stage, pieces);
        prepare(board);
        var p1 = board.PieceAt(hint.pieceToSwap.x, hint.pieceToSwap.y);
        var p2 = board.PieceAt(hint.Destination.x, hint.Destination.y);
        // CanSwap comes first: a pair that may not be exchanged is rejected before the match check
        // runs.
        return board.CanSwap(p1, p2) && board.CheckMatchOnSwap(p1, p2, new List<DestroyedPiece>(), new List<Piece>(), new List<int>());
    }

    private static void Place(LogicalBoard board, int id, params (int x, int y)[] cells)
    {
        foreach (var (x, y) in cells) board.SetPiece(x, y, 1, id);
    }

    /// <summary>
    /// Six separate moves, two of each shape, in a colour the fill does not use. The groups lie in
    /// rows 0, 3 and 6 to 7, far enough apart not to join into further moves.
    /// </summary>
    private static void ManyMoves(LogicalBoard b)
    {
        Place(b, Purple, (0, 0), (1, 0), (3, 0), (6, 0), (7, 0), (9, 0));          // gap on the right, twice
        Place(b, Purple, (0, 3), (2, 3), (3, 3), (6, 3), (8, 3), (9, 3));          // gap on the left, twice
        Place(b, Purple, (0, 6), (1, 6), (2, 7), (7, 6), (8, 6), (9, 7));          // one out of line, twice
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryHintOfBothSearchesIsAMove(bool fullSearch)
    {
        var pieces = Pieces();
        var stage = Stage(new string[0], fill: true);
        var board = Board(stage, pieces);
        ManyMoves(board);
        var hints = new List<MatchHint>();
        board.GetMatchHints(hints, 20, fullSearch);
        // Hints are counted after Distinct, so a search may report a move twice, but it must find
        // all six; the limit of 20 leaves room for that.
        Assert.Equal(6, hints.Distinct().Count());
        foreach (var hint in hints)
            Assert.True(MakesAMatch(stage, ManyMoves, hint, pieces), hint.ToString());
    }

    [Fact]
    public void QuickSearchForFiveCanReturnMoreWhenOnePassAddsSeveral()
    {
        var board = Board(Stage(new string[0], fill: true));
        ManyMoves(board);
        // Moving (4,2) up to (4,1) completes a blue line, a seventh move. The limit of 5 does not
        // cut off what a pass has already added, so a caller must accept a longer list.
        Place(board, Blue, (3, 1), (5, 1), (4, 2));                                // a middle piece out of line
        var hints = new List<MatchHint>();
        Assert.True(board.GetMatchChecker().FindMatchHints(hints, 5));
        Assert.True(hints.Count > 5, $"{hints.Count} hints");
    }

    [Fact]
    public void ChainedPieceToMoveIsNoHintButAnotherPlacementStillIs()
    {
        // Both rows offer the same move, but the chain holds (3,0) in place, so only (3,5) going
        // left remains.
        var board = Board(Stage(new string[0], fill: true));
        Place(board, Purple, (0, 0), (1, 0), (3, 0), (0, 5), (1, 5), (3, 5));
        board.SetPiece(3, 0, 0, Chain);
        foreach (bool full in new[] { false, true })
        {
            var hints = new List<MatchHint>();
            // The checker is called directly here, without GetMatchHints, so the test itself drops
            // the old obstacles and refreshes the checker from the board before each search.
            board.GetMatchChecker().ClearObstacleSet();
            board.UpdateMatchChecker();
            if (full) board.GetMatchChecker().FindAllMatchHints(hints, 5);
            else board.GetMatchChecker().FindMatchHints(hints, 5);
            var hint = Assert.Single(hints);
            Assert.Equal((new GridPosition(3, 5), Direction.Left), (hint.pieceToSwap, hint.direction));
        }
    }

    [Fact]
    public void QuickSearchLooksPastAPlacementWhoseDestinationIsBlocked()
    {
        var board = Board(Stage(new string[0], fill: true));
        Place(board, Purple, (0, 0), (1, 0), (3, 0), (0, 4), (1, 4), (3, 4));
        // The pearl sits at (2,0), where (3,0) would have to go. The first group is therefore no
        // move, and the search must carry on to the one in row 4.
        board.SetPiece(2, 0, 1, Match3Constants.PEARL_LVL_1_ID);
        var hints = new List<MatchHint>();
        Assert.True(board.GetMatchChecker().FindMatchHints(hints, 5));
        var hint = Assert.Single(hints);
        Assert.Equal((new GridPosition(3, 4), Direction.Left), (hint.pieceToSwap, hint.direction));
    }

    [Fact]
    public void HintSearchesLeaveTheColourGridAsFound()
    {
        var board = Board(Stage(new string[0], fill: true));
        ManyMoves(board);
        // The clone is essential: values is the live array, and without a copy it would be
        // compared with itself. A trial swap left in the grid would distort later match checks.
        var before = (int[])board.GetMatchChecker().GetLogicalGrid().values.Clone();
        board.GetMatchChecker().FindMatchHints(new List<MatchHint>(), 5);
        board.GetMatchChecker().FindAllMatchHints(new List<MatchHint>(), 100);
        Assert.Equal(before, board.GetMatchChecker().GetLogicalGrid().values);
    }

    [Fact]
    public void HintsAreCachedUntilAPieceChanges()
    {
        var board = Board(Stage(new string[0], fill: true));
        Place(board, Purple, (0, 0), (1, 0), (3, 0));
        var first = new List<MatchHint>();
        board.GetMatchHints(first, 5, false);
        Assert.Single(first);
        // Behind the board's back the move disappears from the grid: a cached answer does not notice.
        board.GetMatchChecker().UpdateCell(1, 0, -1);
        var second = new List<MatchHint>();
        board.GetMatchHints(second, 5, false);
        Assert.Equal(first, second);
        // SetPiece goes through the board and so discards the cached hints, which the direct
        // UpdateCell above did not. The list still held the old hint, so the empty result also
        // shows that GetMatchHints clears what it is given.
        board.SetPiece(1, 0, 1, -1);
        board.GetMatchHints(second, 5, false);
        Assert.Empty(second);
    }

    /// <summary>
    /// Opened cells are drawn as '.' without fill, so the stage has no entry for them and the board
    /// picks their colours when it loads. Walls elsewhere leave the opened cells as the only
    /// candidates for a shuffle.
    /// </summary>
    private static StageConfig WallsWithRandomCells(params (int x, int y)[] open)
    {
        var rows = Enumerable.Range(0, 9).Select(_ => new string('#', 11).ToCharArray()).ToArray();
        foreach (var (x, y) in open) rows[y][x] = '.';
        return Stage(rows.Select(r => new string(r)).ToArray());
    }

    [Fact]
    public void ShuffleOfOneCellChangesNothingButIsStillAnnounced()
    {
        var board = Board(WallsWithRandomCells((4, 4)));
        int shuffles = 0;
        board.OnShuffle += () => shuffles++;
        int before = board.Id(4, 4);
        // The list starts with a made-up entry to show that AutoShuffle empties it even when
        // nothing moves.
        var data = new List<ShuffleInfo> { new(new GridPosition(0, 0), new GridPosition(1, 1)) };
        board.AutoShuffle(data);
        Assert.Empty(data);
        Assert.Equal(1, shuffles);
        Assert.Equal(before, board.Id(4, 4));
    }

    [Fact]
    public void ShuffleOfThreeCellsAlwaysExchangesTheFirstWithTheThird()
    {
        var pieces = Pieces();
        for (int seed = 1; seed <= 5; seed++)
        {
            var board = Board(WallsWithRandomCells((1, 1), (5, 5), (9, 7)), pieces, seed);
            // The ids are read before the shuffle. Two random colours can be equal, in which case
            // only the recorded pair proves the exchange; the middle cell (5,5) appears in no
            // pair.
            int a = board.Id(1, 1), c = board.Id(9, 7);
            var data = new List<ShuffleInfo>();
            board.AutoShuffle(data);
            var info = Assert.Single(data);
            Assert.Equal((new GridPosition(1, 1), new GridPosition(9, 7)), (info.p1, info.p2));
            Assert.Equal((c, a), (board.Id(1, 1), board.Id(9, 7)));
        }
    }

    /// <summary>
    /// Of the four random cells in row 1, the chained (2,1) and the special piece at (3,1) drop out
    /// in both modes. Passing true also admits plain pieces placed by the stage, here the yellow
    /// that replaces a wall at (5,1).
    /// </summary>
    [Fact]
    public void ShuffleLeavesStagePlacedCoveredAndSpecialPiecesAlone()
    {
        var stage = WallsWithRandomCells((1, 1), (2, 1), (3, 1), (4, 1));
        stage.Cell(2, 1).piecesId[0] = Chain;
        stage.Cell(3, 1).piecesId[1] = RedArea;
        stage.Cell(5, 1).piecesId[1] = Yellow;
        var board = Board(stage);
        board.UpdateShuffablePieces(false);
        Assert.Equal(new[] { new GridPosition(1, 1), new GridPosition(4, 1) }, board.shuffablePieces);
        board.UpdateShuffablePieces(true);
        Assert.Equal(new[] { new GridPosition(1, 1), new GridPosition(4, 1), new GridPosition(5, 1) }, board.shuffablePieces);
    }
}
