/*
 * Checks a match-three board through what callers can see: how it fills cells from a stage and a
 * seed, which swaps it accepts, what a match destroys, and how counters, treasures, obstacles and
 * special positions follow the tiles. A test prepares the stage first, with its cells, weights and
 * treasures, and then builds the board, which reads the stage while loading. The fixture's board
 * also becomes the current level behind the static accessors, so that shared state is cleared
 * after each test. Logged messages count as behaviour, and a capture has to be open before the
 * call it should record.
 */
using Lumaris.Match3;
using static Match3.Tests.Fixtures;

namespace Match3.Tests;

public class LogicalBoardTests : IDisposable
{
    /// <summary>
    /// xUnit makes and disposes one instance per test case, so no board is still the current level
    /// when the next case starts.
    /// </summary>
    public void Dispose() => Match3Level.ClearCurrent();

    [Fact]
    public void RandomCellsUnderACoverOnlyEverGetABasicColour()
    {
        var stage = Stage(new string[0], colours: new[] { Red, Yellow });
        stage.piecesProbability.Add(new PieceProbabilityEntry(RedArea, 200));
        // A limit of 99 equals the 11 by 9 cells, so the limit cannot be what keeps drinks out.
        // The added entries have weights and could turn up if covered cells were drawn from the
        // whole table.
        stage.piecesProbability.Add(new PieceProbabilityEntry(Drink, 200, limitOnBoard: 99));
        stage.piecesProbability.Add(new PieceProbabilityEntry(51, 200));
        for (int x = 0; x < 11; x++) stage.Cell(x, 0).piecesId[0] = Chain;
        var pieces = Pieces();
        for (int seed = 1; seed <= 10; seed++)
        {
            var board = Board(stage, pieces, seed);
            for (int x = 0; x < 11; x++)
                Assert.Contains(board.Id(x, 0), new[] { Red, Yellow });
        }
    }

    [Fact]
    public void SameSeedGivesTheSameBoardAndAnotherSeedAnotherOne()
    {
        var pieces = Pieces();
        // The stage is built anew for each call, so the seed is the only input that differs. Cells
        // are read column by column: i = 10 gives x = 10 / 9 = 1 and y = 10 % 9 = 1.
        int[] Layout(int seed)
        {
            var board = Board(Stage(new string[0]), pieces, seed);
            return Enumerable.Range(0, 99).Select(i => board.Id(i / 9, i % 9)).ToArray();
        }
        Assert.Equal(Layout(42), Layout(42));
        Assert.NotEqual(Layout(42), Layout(43));
    }

    [Fact]
    public void EngineLoaderGivesTheSameCheckedCatalogue()
    {
        // With the cache empty, the engine call does the loading, and the direct call must then
        // return that very object; a second parse would give a distinct one.
        Match3Assets.ClearCache();
        var viaEngine = Lumaris.Engine.Assets.Load<PieceConfig>(Match3Constants.PIECES_CONFIG_PATH);
        Assert.Same(Match3Assets.LoadPieceConfig(), viaEngine);
        var preSwap = Lumaris.Engine.Assets.Load<MatchPatternsConfig>(Match3Constants.PRESWAP_PATTERNS_CONFIG_PATH);
        Assert.Null(preSwap.basicPattern);
        Assert.NotNull(Lumaris.Engine.Assets.Load<MatchPatternsConfig>(Match3Constants.PATTERNS_CONFIG_PATH).basicPattern);
        Assert.Equal(20, Lumaris.Engine.Assets.Load<StageConfig>(Match3Constants.TEST_STAGES + "Test_Basic").numberOfMoves);
    }

    [Fact]
    public void FixedStartingLineIsKeptWithOneWarning()
    {
        using var log = new LogCapture();
        // The fifth string is row 4, so 222 fills x = 0, 1 and 2 with one colour. Cells fixed by
        // the stage are not redrawn as random ones are; the line is only reported.
        var board = Board(Stage(new[] { "", "", "", "", "222" }));
        Assert.Equal(1, log.Count("LogicalBoard: Stage contains an initial match"));
        Assert.Equal(new[] { Red, Red, Red }, new[] { board.Id(0, 4), board.Id(1, 4), board.Id(2, 4) });
        Assert.True(board.GetTileAtPosition(1, 4).hasDefaultPiece);
    }

    [Fact]
    public void RandomBoardsStartWithoutAMatchAndWithCountsThatAgree()
    {
        var pieces = Pieces();
        for (int seed = 1; seed <= 20; seed++)
        {
            using var log = new LogCapture();
            var board = Board(Stage(new string[0]), pieces, seed);
            Assert.False(board.GetMatchChecker().FindMatches(new List<Match>(), true));
            Assert.Empty(log.Records);
            foreach (int colour in new[] { Red, Yellow, Green, Blue })
            {
                int onBoard = 0;
                // Counts the tiles afresh to check the counter that the board keeps. Comparing the
                // piece id with a colour works because a basic piece has its own id as its
                // matchable id.
                board.ExecuteActionOnNonEmptyTiles((_, id) => { if (id == colour) onBoard++; });
                Assert.Equal(onBoard, board.GetPieceCountByMatchableId(colour));
            }
        }
    }

    [Fact]
    public void RedrawOfStartingMatchesIsCappedAndKeepsTheBoard()
    {
        // One colour only: every random line redraws into another line, for ever.
        using var log = new LogCapture();
        // Loading has to end although no draw can remove the lines, so the redraw gives up at a
        // limit, logs that, and leaves the cells filled.
        var board = Board(Stage(new string[0], colours: new[] { Red }));
        Assert.True(log.Any("LogicalBoard: starting matches still stand after"));
        Assert.Equal(Red, board.Id(5, 5));
    }

    [Fact]
    public void ObstacleSetFollowsCoversAndUnswappablePieces()
    {
        var board = Board(Stage(new[] { "P" }, fill: true));
        var grid = board.GetMatchChecker();
        Assert.True(grid.isObstacle(0, 0));
        board.SetPiece(0, 0, 1, Red);
        Assert.False(grid.isObstacle(0, 0));

        // Two reasons make this cell an obstacle: the pearl cannot be swapped and the chain covers
        // it. Taking the chain away ends only one of them, so clearing the mark whenever a cover
        // goes would fail here.
        board.SetPiece(1, 1, 1, Match3Constants.PEARL_LVL_1_ID);
        board.SetPiece(1, 1, 0, Chain);
        board.SetPiece(1, 1, 0, -1);
        Assert.True(grid.isObstacle(1, 1));

        board.SetPiece(2, 2, 0, Chain);
        Assert.True(grid.isObstacle(2, 2));
        board.SetPiece(2, 2, 0, -1);
        Assert.False(grid.isObstacle(2, 2));
    }

    [Fact]
    public void StagePlacedFlagSurvivesTheSameIdOnlyAndRefusedSwapsKeepIt()
    {
        var board = Board(Stage(new string[0], fill: true));
        var tile = board.GetTileAtPosition(4, 4);
        int own = board.Id(4, 4);
        board.SetPiece(4, 4, 1, own);
        Assert.True(tile.hasDefaultPiece);

        var p1 = board.PieceAt(4, 4);
        var p2 = board.PieceAt(5, 4);
        // Ids are copied into integers before the call, so the checks below cannot end up
        // comparing the piece objects with themselves.
        int other = p2.id;
        var destroyed = new List<DestroyedPiece>();
        Assert.False(board.CheckMatchOnSwap(p1, p2, destroyed, new List<Piece>(), new List<int>()));
        Assert.Equal((own, other), (p1.id, p2.id));
        Assert.Equal((own, other), (board.Id(4, 4), board.Id(5, 4)));
        Assert.True(tile.hasDefaultPiece && board.GetTileAtPosition(5, 4).hasDefaultPiece);

        // The first different id drops the flag, and writing the old id back does not restore it.
        // The flag records that the cell was changed, not whether it now equals the stage.
        board.SetPiece(4, 4, 1, other);
        board.SetPiece(4, 4, 1, own);
        Assert.False(tile.hasDefaultPiece);
    }

    public static TheoryData<string, int, int, bool> SwapCases => new()
    {
        // p1 at (0,0), p2 at (1,0); -1 is an empty cell.
        { "rainbow onto empty", Rainbow, -1, false },
        { "plain onto empty", Red, -1, true },
        { "coconut onto empty", Coconut, -1, false },
        { "rainbow onto coconut", Rainbow, Coconut, true },
        { "coconut onto rainbow", Coconut, Rainbow, true },
        { "plain onto plain", Red, Yellow, true },
        { "drink onto plain", Drink, Red, true },
        { "drink onto drink", Drink, Drink, false },
        { "plain onto pearl", Red, Match3Constants.PEARL_LVL_1_ID, false },
        { "pearl onto plain", Match3Constants.PEARL_LVL_1_ID, Red, false },
    };

    [Theory]
    [MemberData(nameof(SwapCases))]
    public void CanSwapFollowsTheSwapTable(string why, int first, int second, bool expected)
    {
        var board = Board(Stage(new string[0], fill: true));
        board.SetPiece(0, 0, 1, first);
        board.SetPiece(1, 0, 1, second);
        Assert.True(expected == board.CanSwap(board.PieceAt(0, 0), board.PieceAt(1, 0)), why);
        // With both cells filled the answer must not depend on the direction. A reversed swap from
        // an empty cell is not covered by the table, so it is left out.
        if (second != -1)
            Assert.True(expected == board.CanSwap(board.PieceAt(1, 0), board.PieceAt(0, 0)), why + ", reversed");
    }

    [Fact]
    public void CoverOnEitherCellOrAVetoRefusesASwap()
    {
        var board = Board(Stage(new string[0], fill: true));
        Assert.True(board.CanSwap(board.PieceAt(0, 0), board.PieceAt(1, 0)));
        board.SetPiece(1, 0, 0, Chain);
        Assert.False(board.CanSwap(board.PieceAt(0, 0), board.PieceAt(1, 0)));
        Assert.False(board.CanSwap(board.PieceAt(1, 0), board.PieceAt(0, 0)));
        board.CanSwapExtension = new Veto();
        Assert.False(board.CanSwap(board.PieceAt(3, 3), board.PieceAt(3, 4)));
        Assert.False(board.CanSelectPiece(board.PieceAt(3, 3)));
    }

    private sealed class Veto : ICanSwapExtension
    {
        public bool CanSwap(Piece p1, Piece p2) => false;
        public bool CanSelect(Piece p1) => false;
    }

    [Fact]
    public void SwapThatMatchesDestroysTheLineAndCountsTheColours()
    {
        // Row 0 starts 3 3 4; the 3 below the 4 moves up and completes the line.
        var board = Board(Stage(new[] { "334", "..3" }, fill: true));
        int yellowBefore = board.GetPieceCountByMatchableId(Yellow);
        var p1 = board.PieceAt(2, 1);
        var p2 = board.PieceAt(2, 0);
        Assert.True(board.CanSwap(p1, p2));
        var destroyed = new List<DestroyedPiece>();
        // After the exchange row 0 reads 3 3 3 and the 4 lies at (2, 1). The same call empties the
        // three cells and lowers the colour count by 3, while the moved Green stays.
        Assert.True(board.CheckMatchOnSwap(p1, p2, destroyed, new List<Piece>(), new List<int>()));
        Assert.Equal(new[] { (0, 0), (1, 0), (2, 0) }, destroyed.Select(d => (d.piece.x, d.piece.y)).OrderBy(c => c));
        Assert.All(destroyed, d => Assert.Equal(-1, board.Id(d.piece.x, d.piece.y)));
        Assert.Equal(yellowBefore - 3, board.GetPieceCountByMatchableId(Yellow));
        Assert.Equal(Green, board.Id(2, 1));
    }

    [Fact]
    public void CountersOnlyCountDrinksAndStageColours()
    {
        using var log = new LogCapture();
        var stage = Stage(new[] { "D" }, fill: true);
        stage.piecesProbability.Add(new PieceProbabilityEntry(Drink, 0, limitOnBoard: 1));
        var board = Board(stage);
        Assert.Equal(1, board.GetPieceCount(Drink));
        Assert.True(board.IsPieceCounterAtMaxCount(Drink));
        Assert.Equal(-1, board.GetPieceCount(Red));
        Assert.False(board.IsPieceCounterAtMaxCount(Red));
        Assert.Equal(0, board.GetPieceCountByMatchableId(Purple));
        board.DecrementPieceCounter(Drink);
        // The count goes 1, 0, -1: it is not held at zero, and only the step below zero is logged.
        board.DecrementPieceCounter(Drink);
        Assert.Equal(-1, board.GetPieceCount(Drink));
        Assert.Equal(1, log.Count($"LogicalBoard: Piece Counter for piece {Drink} is below 0!"));
    }

    [Fact]
    public void WritingEmptyNeverComplainsButAnUnknownIdIsLoggedAndLeftEmpty()
    {
        var board = Board(Stage(new string[0], fill: true));
        using var log = new LogCapture();
        board.SetPiece(3, 3, 1, -1);
        board.SetPiece(3, 3, 0, -1);
        Assert.Empty(log.Records);
        // Id 999 is not in the catalogue, so the write leaves the cell empty in the tile and in
        // the match grid alike; otherwise the two would disagree about what can match.
        board.SetPiece(4, 4, 1, 999);
        Assert.Equal(1, log.Count("LogicalBoard: Invalid piece id"));
        Assert.Equal(-1, board.Id(4, 4));
        Assert.Equal(-1, board.GetMatchChecker().GetCellValue(4, 4));
    }

    [Fact]
    public void TreasureWithoutGrassIsDiscoveredAtOnceAndCellsOffTheBoardAreSkipped()
    {
        using var log = new LogCapture();
        var stage = Stage(new string[0], fill: true);
        // Only (2, 2) has grass. The first treasure lies on a bare cell and has nothing left to
        // uncover, while the second waits for (2, 2). Its other cell, x = 12, is past the last
        // column, 10, and is dropped with one log entry.
        stage.Cell(2, 2).piecesId[2] = Grass2;
        stage.collectTreasures.Add(new TreasureEntry { treasureConfigId = 1, positions = { new GridPositionF(0, 0) } });
        stage.collectTreasures.Add(new TreasureEntry { treasureConfigId = 1, positions = { new GridPositionF(2, 2), new GridPositionF(12, 2) } });
        var board = Board(stage);
        Assert.Equal(1, log.Count("LogicalBoard: Invalid x position"));
        Assert.True(board.CheckTreasureDiscovery(0));
        // Removal ends the discovery of treasure 0 without shifting the others: the second
        // treasure keeps index 1 in the calls below.
        board.RemoveTreasure(0);
        Assert.False(board.CheckTreasureDiscovery(0));
        Assert.Equal(new[] { new GridPosition(2, 2) }, board.GetTreasurePositions(1));
        Assert.False(board.CheckTreasureDiscovery(1));
        // Returns the index of the treasure that owned the cell, or -1 once no treasure holds it.
        // Treasure 1 had only this cell left, so it now counts as discovered.
        Assert.Equal(1, board.RemoveTreasurePosition(2, 2));
        Assert.Equal(-1, board.RemoveTreasurePosition(2, 2));
        Assert.True(board.CheckTreasureDiscovery(1));
        Assert.False(board.CheckTreasureDiscovery(5));
        Assert.Equal(1, log.Count("LogicalBoard: Invalid treasure index"));
        var status = board.GetTreasureGoalStatus();
        Assert.Equal(("treasure", 2.0, 0.0), (status.goalName, status.goal, status.collected));
    }

    [Fact]
    public void LayeredCollectablesAreCountedAtLoad()
    {
        var stage = Stage(new[] { "P" }, fill: true);
        // A collectable counts once per level: the P gives 1 and the level 3 pearl 3, together 4,
        // and the twigs give 2 + 1 = 3.
        stage.Cell(1, 0).piecesId[1] = Match3Constants.PEARL_LVL_3_ID;
        stage.Cell(2, 0).piecesId[2] = Match3Constants.TWIG_LVL_2_ID;
        stage.Cell(3, 0).piecesId[2] = Match3Constants.TWIG_LVL_1_ID;
        var board = Board(stage);
        var helper = board.MultiLevelStatisticsHelper;
        Assert.Equal(4, helper.PearlGoals);
        Assert.Equal(3, helper.TwigGoals);
        Assert.Same(helper, Match3Statistics.Instance.MultiLevelStatisticsHelper);
    }

    private sealed class Goals : IGoalsQuery
    {
        public readonly HashSet<int> goals = new();
        public bool IsAGoal(int pieceId) => goals.Contains(pieceId);
    }

    [Fact]
    public void LeastFrequentColourSkipsGoalsAndTakesTheFirstOfEqualCounts()
    {
        // Green is listed before Red though its id is higher, so the tie below shows that the
        // order of the stage decides and not the order of ids.
        var stage = Stage(new string[0], fill: true, colours: new[] { Blue, Green, Yellow, Red });
        var board = Board(stage);
        // The filler holds 24 or 25 of each colour; make Green and Red the rarest, with equal counts.
        board.aggregatedPieceCounter[Green] = 3;
        board.aggregatedPieceCounter[Red] = 3;
        var goals = new Goals();
        Assert.Equal(Green, board.GetLessFrequentPieceNonObjective(goals));
        goals.goals.Add(Green);
        Assert.Equal(Red, board.GetLessFrequentPieceNonObjective(goals));
        Assert.Equal(-1, board.GetLessFrequentPieceNonObjective(null));
    }

    [Fact]
    public void DropShareIsComparedAsAFraction()
    {
        var stage = Stage(new string[0], fill: true, colours: new int[0]);
        stage.piecesProbability.Add(new PieceProbabilityEntry(Red, 1));
        stage.piecesProbability.Add(new PieceProbabilityEntry(Yellow, 99));
        stage.DynamicBalancing.MinimumDropProbability = 0;
        var board = Board(stage);
        // Red has 1 of 100, a share of 0.01, which is above the minimum of 0; whole-number
        // division would make it 0 and fail. Purple has no entry, and a share equal to the minimum
        // is not enough.
        Assert.True(board.IsGreaterThanMinimumDropProbability(Red));
        Assert.False(board.IsGreaterThanMinimumDropProbability(Purple));
    }

    [Fact]
    public void EachLevelOwnsItsBoardAndTheStaticAccessorFollowsTheCurrentLevel()
    {
        var pieces = Pieces();
        var a = Board(Stage(new string[0], fill: true), pieces);
        var other = new Match3Level();
        // A level can fill its own board without becoming current. The accessors stay on the first
        // level until MakeCurrent, and then board and statistics move together.
        other.Board.Init(pieces, Stage(new[] { "#" }, fill: true));
        Assert.Same(a, LogicalBoard.Instance);
        Assert.Equal(Match3Constants.WALL, other.Board.Id(0, 0));
        Assert.NotEqual(Match3Constants.WALL, a.Id(0, 0));
        other.MakeCurrent();
        Assert.Same(other.Board, LogicalBoard.Instance);
        Assert.Same(other.Statistics, Match3Statistics.Instance);
    }

    [Fact]
    public void RestoredStateIsRederivedFromTheTiles()
    {
        var board = Board(Stage(new[] { "A" }, fill: true));
        Assert.Contains(new GridPosition(0, 0), board.GetSpecialPiecesInBoard());
        // The derived state is damaged by hand, both the special positions and one match-grid
        // cell, while the tiles stay intact. The update has to rebuild both from the tiles and
        // leave the stage flag alone.
        board.GetSpecialPiecesInBoard().Clear();
        board.GetMatchChecker().UpdateCell(5, 5, -1);
        board.UpdateMatchChecker();
        Assert.Contains(new GridPosition(0, 0), board.GetSpecialPiecesInBoard());
        Assert.Equal(FillColour(5, 5), board.GetMatchChecker().GetCellValue(5, 5));
        Assert.True(board.GetTileAtPosition(5, 5).hasDefaultPiece);
    }

    [Fact]
    public void QueriesOutsideTheBoardAreLoggedAndAnsweredSafely()
    {
        var board = Board(Stage(new string[0], fill: true));
        using var log = new LogCapture();
        // Columns run from 0 to 10 and rows from 0 to 8, so x = 11 and y = 9 are the first values
        // outside.
        Assert.Equal(-1, board.GetPieceIdAtPosition(11, 0, 1));
        Assert.Equal(1, log.Count("LogicalBoard: Invalid position! x: 11 y: 0"));
        Assert.Null(board.GetTileAtPosition(0, 9));
        Assert.True(board.IsWall(-1, 3));
        Assert.True(board.IsSpawner(3, -1));
        Assert.True(board.IsOutOfBounds(new GridPosition(11, 0)));
    }
}
