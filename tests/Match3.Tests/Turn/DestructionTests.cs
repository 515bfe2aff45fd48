/*
 * Each test builds an 11 by 9 board from text rows, starts one destruction through a swap, a
 * whole-grid match, a list of positions or a booster, and checks what was recorded. The board
 * calls report through the three lists held as fields, and the tests read both those records and
 * the board left behind. Layer 0 holds covers such as chains and boxes, layer 1 the pieces, and
 * layer 2 under-layers such as grass. Delays are in ticks, and many of the expected ones are
 * worked out from a distance or a number of targets. One test compares the destroyer's answers
 * with the piece catalogue id by id.
 */
using Lumaris.Match3;

namespace Match3.Tests.Turn;

/// <summary>Blast shapes, rainbow delays, combos, covers, under-layers, treasures and obstacles, on the no-move fill.</summary>
public class DestructionTests
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test case, so these lists
    /// start empty every time. A test that triggers several destructions itself has to clear them
    /// in between.
    /// </summary>
    private readonly List<DestroyedPiece> _destroyed = new();
    private readonly List<Piece> _created = new();
    private readonly List<int> _treasures = new();

    /// <summary>
    /// The edit runs on the stage before its tiles are rebuilt and before the board is made, so
    /// covers, under-layers and treasures are there from the start. Cells that the rows leave out
    /// or mark with a dot get a filler piece, which is why tests can count full rows and columns.
    /// </summary>
    private static LogicalBoard Board(string[] rows, Action<StageConfig> edit = null)
    {
        var stage = Fixtures.Stage(rows, fill: true);
        edit?.Invoke(stage);
        stage.RebuildTiles();
        return Fixtures.Board(stage);
    }

    /// <summary>
    /// Builds nine rows with a single chosen piece: Place(5, 4, 'A') gives row 4 as ".....A" and
    /// leaves the rest empty. y must be 0 to 8, since it indexes the array.
    /// </summary>
    private static string[] Place(int x, int y, char piece)
    {
        var rows = Enumerable.Repeat("", 9).ToArray();
        rows[y] = new string('.', x) + piece;
        return rows;
    }

    /// <summary>
    /// Makes a new list from the records at the time of the call, so it must be called after the
    /// destruction.
    /// </summary>
    private List<DestroyedPiece> OnLayer(int layer) => _destroyed.Where(d => d.layer == layer).ToList();

    /// <summary>
    /// The full diamond has 1 + 3 + 5 + 3 + 1 = 13 cells. In a corner only one quadrant is left, 3
    /// + 2 + 1 = 6, and at the middle of the left edge 5 + 3 + 1 = 9.
    /// </summary>
    [Theory]
    [InlineData(5, 4, 13)]
    [InlineData(0, 0, 6)]
    [InlineData(10, 8, 6)]
    [InlineData(0, 4, 9)]
    public void AnAreaSpecialClearsTheDistanceTwoDiamond(int x, int y, int cells)
    {
        var board = Board(Place(x, y, 'A'));
        board.DestroyPositions(new List<Piece> { new(x, y, Fixtures.RedArea) }, _destroyed, _created, _treasures);
        var pieces = OnLayer(1);
        Assert.Equal(cells, pieces.Count);
        // The blast spreads one tick per step of Manhattan distance: the special's own cell goes
        // at 0 and the tips of the diamond at 2.
        Assert.All(pieces, d => Assert.Equal(Math.Abs(d.piece.x - x) + Math.Abs(d.piece.y - y), d.delay));
        Assert.All(pieces, d => Assert.Equal(-1, board.GetPieceIdAtPosition(d.piece.x, d.piece.y, 1)));
        Assert.Equal(1, board.Level.Statistics.totalUsedPieceArea);
    }

    /// <summary>
    /// The second piece's cell is the centre, as that is where the swap ends. The full diamond has
    /// 1 + 3 + 5 + 7 + 5 + 3 + 1 = 25 cells, and a corner keeps 4 + 3 + 2 + 1 = 10.
    /// </summary>
    [Theory]
    [InlineData(6, 4, 5, 4, 25)]
    [InlineData(1, 0, 0, 0, 10)]
    [InlineData(10, 7, 10, 8, 10)]
    public void AreaPlusAreaClearsTheDistanceThreeDiamondClippedAtTheEdges(int x1, int y1, int x2, int y2, int cells)
    {
        var board = Board(Place(x1, y1, 'A'), stage => stage.Cell(x2, y2).piecesId[1] = Fixtures.RedArea);
        var p1 = new Piece(x1, y1, Fixtures.RedArea);
        var p2 = new Piece(x2, y2, Fixtures.RedArea);
        Assert.True(board.CheckMatchOnSwap(p1, p2, _destroyed, _created, _treasures));
        var pieces = OnLayer(1);
        Assert.Equal(cells, pieces.Count);
        Assert.All(pieces, d => Assert.True(Math.Abs(d.piece.x - x2) + Math.Abs(d.piece.y - y2) <= 3));
        Assert.Contains(pieces, d => d.piece.x == x2 && d.piece.y == y2 && d.triggerType == DestroyTriggerType.Combo);
    }

    [Fact]
    public void ARainbowStrikesItsTargetsFourTicksApartAndGoesFortyAfterTheLast()
    {
        var board = Board(Place(5, 4, 'R'));
        int colour = Fixtures.FillColour(6, 4);
        var p1 = new Piece(5, 4, Fixtures.Rainbow);
        var p2 = new Piece(6, 4, colour);
        // The colour has to be counted before the swap, because the swap call already removes the
        // pieces from the board. The count includes the piece at (6,4) that the rainbow is swapped
        // with.
        int targets = 0;
        for (int x = 0; x < 11; x++)
            for (int y = 0; y < 9; y++)
                if (board.GetPieceIdAtPosition(x, y, 1) == colour) targets++;
        Assert.True(board.CheckMatchOnSwap(p1, p2, _destroyed, _created, _treasures));
        var struck = OnLayer(1).Where(d => d.piece.id == colour).Select(d => d.delay).OrderBy(d => d).ToList();
        // The first target goes at 4, the second at 8 and the last at 4 * targets. The delays are
        // sorted first, so the test does not fix which piece is struck when.
        Assert.Equal(Enumerable.Range(1, targets).Select(n => 4 * n), struck);
        var rainbow = Assert.Single(OnLayer(1), d => d.piece.id == Fixtures.Rainbow);
        // The rainbow is recorded where the swap took it, not at (5,4) where it began.
        Assert.Equal((6, 4), (rainbow.piece.x, rainbow.piece.y));
        Assert.Equal(4 * targets + 40, rainbow.delay);
        Assert.Equal(1, board.Level.Statistics.totalUsedPieceRainbow);
    }

    [Fact]
    public void TwoRainbowsClearEveryPieceAndTheLastTargetGoesFourNTicksIn()
    {
        var board = Board(Place(5, 4, 'R'), stage => stage.Cell(6, 4).piecesId[1] = Fixtures.Rainbow);
        // Emptying the piece layer and putting grass below checks that a cell without a piece
        // still has its under-layer hit.
        board.SetPiece(3, 3, 1, -1);
        board.SetPiece(3, 3, 2, Fixtures.Grass);
        Assert.True(board.CheckMatchOnSwap(new Piece(5, 4, Fixtures.Rainbow), new Piece(6, 4, Fixtures.Rainbow), _destroyed, _created, _treasures));
        var pieces = OnLayer(1);
        Assert.Equal(98, pieces.Count); // every cell but the emptied (3,3)
        // 11 * 9 = 99 cells, less the emptied one and the two rainbows, gives 96 targets. The last
        // goes at 4 * 96 = 384 and the rainbow at (5,4) at 424.
        int n = 96; // all but the two rainbows
        Assert.Equal(4 * n, pieces.Where(d => d.piece.id != Fixtures.Rainbow).Max(d => d.delay));
        var trigger = Assert.Single(pieces, d => d.piece.x == 5 && d.piece.y == 4);
        Assert.Equal(4 * n + 40, trigger.delay);
        Assert.Contains(OnLayer(2), d => d.piece.x == 3 && d.piece.y == 3);
        Assert.Equal(2, board.Level.Statistics.totalUsedPieceRainbow);
    }

    [Fact]
    public void RainbowPlusLineTurnsTheUncoveredPiecesOfTheColourIntoStripesThatFire()
    {
        int colour = Fixtures.FillColour(6, 4);
        var board = Board(Place(5, 4, 'R'), stage =>
        {
            stage.Cell(6, 4).piecesId[1] = colour == 4 ? 20 : colour; // the green line
            stage.Cell(2, 6).piecesId[0] = Fixtures.Chain; // a covered piece of that colour stays plain
        });
        // The set-up relies on the filler at (6,4) being green, id 4, since the line put there is
        // the green one. If the fill pattern changes, this fails first and points at the fixture,
        // and the next check does the same for the covered piece at (2,6).
        Assert.Equal(4, colour);
        Assert.Equal(colour, board.GetPieceIdAtPosition(2, 6, 1));
        Assert.True(board.CheckMatchOnSwap(new Piece(5, 4, Fixtures.Rainbow), new Piece(6, 4, 20), _destroyed, _created, _treasures));
        // Keeps the pieces struck by the rainbow itself, leaving out column 2, where the covered
        // piece stands. Each must be recorded with a stripe's id, 20 or 26, and no longer with the
        // plain colour.
        var converted = OnLayer(1).Where(d => d.triggerPiece?.piece.id == Fixtures.Rainbow && d.piece.x != 2).ToList();
        Assert.NotEmpty(converted);
        Assert.All(converted, d => Assert.Contains(d.piece.id, new[] { 20, 26 }));
        Assert.Contains(OnLayer(0), d => d.piece.x == 2 && d.piece.y == 6);
        Assert.Equal(colour, board.GetPieceIdAtPosition(2, 6, 1));
        // A lower bound is enough: each converted piece must count as a used stripe, while stripes
        // the filter left out may raise the total.
        Assert.True(board.Level.Statistics.totalUsedPieceLine + board.Level.Statistics.totalUsedPieceCollumn >= converted.Count);
    }

    [Fact]
    public void ACoveredSpecialInAMatchDoesNotFireAndOnlyItsCoverIsHit()
    {
        // The L is a red line special, so it completes the red run of three at (0,8) to (2,8),
        // with a chain over it. The chain absorbs the hit: the cover goes, the special stays on
        // the board and its use counter stays at 0.
        var board = Board(new[] { "", "", "", "", "", "", "", "", "22L" }, stage => stage.Cell(2, 8).piecesId[0] = Fixtures.Chain);
        Assert.True(board.CheckMatchOnWholeGrid(_destroyed, _created, _treasures));
        Assert.Equal(new[] { (0, 8), (1, 8) }, OnLayer(1).Select(d => (d.piece.x, d.piece.y)).OrderBy(c => c).ToArray());
        Assert.Equal((2, 8), OnLayer(0).Select(d => (d.piece.x, d.piece.y)).Single());
        Assert.Equal(Fixtures.RedLine, board.GetPieceIdAtPosition(2, 8, 1));
        Assert.Equal(-1, board.GetPieceIdAtPosition(2, 8, 0));
        Assert.Equal(0, board.Level.Statistics.totalUsedPieceLine);
    }

    [Fact]
    public void AMatchThatMakesASpecialOnACoveredCellReplacesTheCoveredPiece()
    {
        // Four reds make a line special, and the 5 fixes the next cell to another piece so the run
        // cannot grow to five. The special is made at (2,8), under the chain.
        var board = Board(new[] { "", "", "", "", "", "", "", "", "22225" }, stage => stage.Cell(2, 8).piecesId[0] = Fixtures.Chain);
        Assert.True(board.CheckMatchOnWholeGrid(_destroyed, _created, _treasures));
        // The covered red piece is recorded as destroyed and collapsing into its own column, and
        // the chain goes in the same match. The cell then holds the new special instead of the old
        // piece.
        Assert.Contains(OnLayer(1), d => d.piece.x == 2 && d.piece.y == 8 && d.collapseX == 2);
        Assert.Contains(OnLayer(0), d => d.piece.x == 2 && d.piece.y == 8);
        Assert.Equal(new Piece(2, 8, Fixtures.RedLine), Assert.Single(_created));
        Assert.Equal(Fixtures.RedLine, board.GetPieceIdAtPosition(2, 8, 1));
    }

    [Fact]
    public void MultiHitCoversAndUnderLayersGoOneStageAtATime()
    {
        // One match gives each layer one hit: the level 2 box over (0,8) drops to level 1, and the
        // double grass under (1,8) becomes single grass.
        var board = Board(new[] { "", "", "", "", "", "", "", "", "222" }, stage =>
        {
            stage.Cell(0, 8).piecesId[0] = Match3Constants.BOX_LVL_2_ID;
            stage.Cell(1, 8).piecesId[2] = Fixtures.Grass2;
        });
        Assert.True(board.CheckMatchOnWholeGrid(_destroyed, _created, _treasures));
        Assert.Equal(Match3Constants.BOX_LVL_1_ID, board.GetPieceIdAtPosition(0, 8, 0));
        Assert.Equal(Fixtures.Grass, board.GetPieceIdAtPosition(1, 8, 2));
        Assert.Empty(_treasures);
    }

    [Fact]
    public void TheLastUnderLayerOverATreasureUncoversItAndClearsThePiecesOnItsOtherCells()
    {
        var board = Board(new[] { "", "", "", "", "", "", "", "", "222" }, stage =>
        {
            stage.Cell(0, 8).piecesId[2] = Fixtures.Grass;
            stage.collectTreasures.Add(new TreasureEntry { treasureConfigId = 1, positions = { new(0, 8), new(0, 7) } });
        });
        Assert.True(board.CheckMatchOnWholeGrid(_destroyed, _created, _treasures));
        // The value reported is 0 although treasureConfigId is 1, so it is not the config id; it
        // agrees with the entry's index in collectTreasures.
        Assert.Equal(new[] { 0 }, _treasures);
        var grass = Assert.Single(OnLayer(2));
        // (0,7) is not part of the match. Its piece is cleared only because the treasure also lies
        // under it, one tick after the grass that hid the treasure.
        var onTreasure = Assert.Single(OnLayer(1), d => d.piece.x == 0 && d.piece.y == 7);
        Assert.Equal(DestroyTriggerType.Seahorse, onTreasure.triggerType);
        Assert.Equal(grass.delay + 1, onTreasure.delay);
    }

    [Fact]
    public void ARainbowCaughtInALineSurvivesAndOnlyItsUnderLayerIsHit()
    {
        var board = Board(Place(0, 4, 'L'), stage =>
        {
            stage.Cell(5, 4).piecesId[1] = Fixtures.Rainbow;
            stage.Cell(5, 4).piecesId[2] = Fixtures.Grass;
        });
        board.DestroyPositions(new List<Piece> { new(0, 4, Fixtures.RedLine) }, _destroyed, _created, _treasures);
        // The row has 11 cells and the rainbow is spared, which leaves 10. The grass under it goes
        // at tick 5, its distance from the line's cell at x = 0.
        Assert.Equal(10, OnLayer(1).Count);
        Assert.Equal(Fixtures.Rainbow, board.GetPieceIdAtPosition(5, 4, 1));
        Assert.Equal(5, Assert.Single(OnLayer(2)).delay);
    }

    [Fact]
    public void AnObstacleTouchedByTwoMatchedCellsIsHitOnce()
    {
        // An L of red with its corner at (2,8); the pearl at (1,7) touches (1,8) and (2,7).
        var rows = new[] { "", "", "", "", "", "", "..2", ".P2", "222" };
        // The edit replaces the P from the rows with a level 3 pearl, so the number of hits can be
        // read from the level left: one hit gives level 2, while a hit from each neighbour would
        // have taken it further.
        var board = Board(rows, stage => stage.Cell(1, 7).piecesId[1] = Match3Constants.PEARL_LVL_3_ID);
        Assert.True(board.CheckMatchOnWholeGrid(_destroyed, _created, _treasures));
        Assert.Single(_destroyed, d => d.piece.x == 1 && d.piece.y == 7);
        Assert.Equal(Match3Constants.PEARL_LVL_2_ID, board.GetPieceIdAtPosition(1, 7, 1));
        Assert.Contains(_created, p => p.id == Fixtures.RedArea);
    }

    [Fact]
    public void AMatchHitsExactlyTheNeighboursTheCatalogueMarksAdjacentDestructible()
    {
        // Every piece-layer kind that cannot match, above the middle of a red row: the destroyer answers the
        // adjacency rule from a table of ids, which must agree with every catalogue entry.
        var wrong = new List<string>();
        int tried = 0;
        foreach (var entry in Fixtures.Pieces().entries.Where(e => e.layer == 1 && !e.matchable))
        {
            // The lists are shared by every pass of this loop. Without clearing them, a hit
            // recorded at (1,7) for an earlier kind would count for the next.
            _destroyed.Clear();
            _created.Clear();
            _treasures.Clear();
            var rows = new[] { "", "", "", "", "", "", "", "", "222" };
            var board = Board(rows, stage => stage.Cell(1, 7).piecesId[1] = entry.id);
            Assert.True(board.CheckMatchOnWholeGrid(_destroyed, _created, _treasures));
            bool hit = _destroyed.Any(d => d.piece.x == 1 && d.piece.y == 7 && d.layer == 1);
            if (hit != entry.adjacentDestructible) wrong.Add($"{entry.name}: hit {hit}");
            tried++;
        }
        // Guards against an empty pass: if the filter matched few or no entries, the comparison
        // would succeed without testing much.
        Assert.True(tried >= 8, $"only {tried} kinds tried");
        Assert.Empty(wrong);
    }

    [Fact]
    public void TheDestroyersTableOfIdsAnswersAsTheCatalogueEntries()
    {
        // Every id of the catalogue, the empty id and ids around and past its end.
        var board = Board(new[] { "" });
        var destroyer = board.GetDestroyer();
        var pieces = board.piecesConfig;
        int maxId = pieces.entries.Max(e => e.id);
        var wrong = new List<string>();
        // Ids without an entry leave e null. The expected answers are then false throughout, with
        // -1 as the replacement, so the table must cope with ids below zero and past its end.
        for (int id = -3; id <= maxId + 3; id++)
        {
            pieces.TryGetEntry(id, out var e);
            bool destructible = e is { destructible: true };
            // A piece shields what lies under it when it is not both destructible and swappable,
            // and its destroy method lacks the Rainbow flag.
            bool shields = e != null && !(e.destructible && e.swappable) && (e.destroyMethod & DestroyMethod.Rainbow) == 0;
            int replacement = e?.replaceOnDestroy ?? -1;
            if (destroyer.CanDestroy(id) != destructible) wrong.Add($"{id}: destructible");
            if (destroyer.ShieldsUnderLayer(id) != shields) wrong.Add($"{id}: shields its under-layer");
            if (destroyer.ReplacementOf(id) != replacement) wrong.Add($"{id}: replacement");
            // The pattern test binds tighter than the inequality, so this compares Vanishes(id)
            // with whether the entry vanishes.
            if (destroyer.Vanishes(id) != e is { vanish: true }) wrong.Add($"{id}: vanishes");
            bool targetable = e != null && (e.matchable || e.swappable);
            if (destroyer.MayBeRainbowTarget(id, true, -1) != targetable) wrong.Add($"{id}: target of two rainbows");
            bool plain = e != null && e.swappable && !e.special && !e.isBubble;
            if (destroyer.ClearsAsPlainPiece(id) != plain) wrong.Add($"{id}: cleared as a plain piece");
            bool plainly = e != null && e.destructible && e.replaceOnDestroy == -1 && e.destroyMethod == DestroyMethod.Default;
            if (destroyer.DestroyedPlainly(id) != plainly) wrong.Add($"{id}: destroyed plainly");
            // The range runs one past the known colours at both ends, so a colour that matches
            // nothing is tried as well. With the flag false, the piece must be targetable and also
            // have exactly this colour.
            for (int colour = -1; colour <= Fixtures.Purple + 1; colour++)
                if (destroyer.MayBeRainbowTarget(id, false, colour) != (targetable && e.matchableId == colour))
                    wrong.Add($"{id}: target of colour {colour}");
        }
        Assert.Empty(wrong);
        Assert.Contains(pieces.entries, e => e.replaceOnDestroy != -1);
        // Both kinds of id are on the fixture's catalogue, and so are ids that are neither.
        Assert.Contains(pieces.entries, e => destroyer.ClearsAsPlainPiece(e.id) && destroyer.DestroyedPlainly(e.id));
        Assert.Contains(pieces.entries, e => !destroyer.ClearsAsPlainPiece(e.id));
        Assert.Contains(pieces.entries, e => !destroyer.DestroyedPlainly(e.id));
    }

    [Fact]
    public void ThePopsicleLineOnAnIndestructiblePieceClearsItsRowAndColumnAndThePieceShieldsItsUnderLayer()
    {
        var board = Board(Place(5, 4, 'D'), stage => stage.Cell(5, 4).piecesId[2] = Fixtures.Grass);
        board.DestroyPosition(new GridPosition(5, 4), _destroyed, _created, _treasures, BoosterInfo.InGameBoosters.POPSICLE_LINE);
        // A row of 11 and a column of 9 share one cell, which makes 19. The drink on that shared
        // cell is not destroyed, so 18 remain.
        Assert.Equal(18, OnLayer(1).Count);
        Assert.Equal(Fixtures.Drink, board.GetPieceIdAtPosition(5, 4, 1));
        Assert.Equal(Fixtures.Grass, board.GetPieceIdAtPosition(5, 4, 2));
        Assert.All(OnLayer(1), d => Assert.True(d.delay >= LogicalDestroyer.BOOSTER_DELAY));
    }

    [Fact]
    public void TheRainbowBoosterOnAPlainPieceClearsItsColourAndKeepsItsCounters()
    {
        var board = Board(new[] { "" });
        int colour = board.GetPieceIdAtPosition(4, 4, 1);
        // Taken before the booster is used, and it includes the tapped piece.
        int before = board.GetPieceCountByMatchableId(colour);
        board.DestroyPosition(new GridPosition(4, 4), _destroyed, _created, _treasures, BoosterInfo.InGameBoosters.RAINBOW);
        Assert.Equal(before, OnLayer(1).Count(d => d.piece.id == colour));
        Assert.Equal(0, board.GetPieceCountByMatchableId(colour));
        var tapped = Assert.Single(OnLayer(1), d => d.piece.x == 4 && d.piece.y == 4);
        // The tapped piece takes the rainbow's part: the other before - 1 pieces are its targets,
        // four ticks apart, and it goes 40 ticks after the last.
        Assert.Equal(4 * (before - 1) + 40, tapped.delay);
    }

    [Fact]
    public void TwoStripesSwappedTogetherClearTheWholeRowAndColumn()
    {
        var board = Board(Place(5, 4, 'L'), stage => stage.Cell(5, 5).piecesId[1] = Fixtures.RedColumn);
        Assert.True(board.CheckMatchOnSwap(new Piece(5, 4, Fixtures.RedLine), new Piece(5, 5, Fixtures.RedColumn), _destroyed, _created, _treasures));
        // Row 5 and column 5 through the moved piece's cell (5,5), with (5,4) on the column.
        Assert.Equal(11 + 9 - 1, OnLayer(1).Count);
    }

    [Fact]
    public void AreaPlusStripeClearsThreeColumnsThenThreeRows()
    {
        var board = Board(Place(5, 4, 'A'), stage => stage.Cell(6, 4).piecesId[1] = Fixtures.RedLine);
        Assert.True(board.CheckMatchOnSwap(new Piece(5, 4, Fixtures.RedArea), new Piece(6, 4, Fixtures.RedLine), _destroyed, _created, _treasures));
        var cells = OnLayer(1).Select(d => (d.piece.x, d.piece.y)).ToHashSet();
        // Three columns of 9 and three rows of 11 overlap in a 3 by 3 block, so 27 + 33 - 9 = 51
        // cells. Collecting them in a set keeps a cell from counting twice.
        int expected = 3 * 9 + 3 * 11 - 9;
        Assert.Equal(expected, cells.Count);
        Assert.All(cells, c => Assert.True(Math.Abs(c.x - 6) <= 1 || Math.Abs(c.y - 4) <= 1));
    }

    // The area moved into (6,4). Each column or row starts its distance from that cell after its part of the combo
    // (0 for the columns, 25 for the rows), and its cells follow at their distance from the start: the centre column
    // and row begin on the combo's cell, the side ones one tick later.
    [Theory]
    [InlineData(6, 8, 4)]   // centre column, 4 below
    [InlineData(5, 8, 5)]   // side column: 1 to its start, 4 down it
    [InlineData(7, 0, 5)]   // other side column, 4 up it
    [InlineData(0, 4, 31)]  // centre row: 25, then 6 along it
    [InlineData(0, 3, 32)]  // side row: 25, 1 to its start, 6 along it
    [InlineData(10, 5, 30)] // other side row, 4 along it
    [InlineData(5, 4, 1)]   // the side column's own start, the cell the swap began on
    public void AreaPlusStripeSideColumnsAndRowsStartOneTickAfterTheCentre(int x, int y, int delay)
    {
        var board = Board(Place(5, 4, 'A'), stage => stage.Cell(6, 4).piecesId[1] = Fixtures.RedLine);
        Assert.True(board.CheckMatchOnSwap(new Piece(5, 4, Fixtures.RedArea), new Piece(6, 4, Fixtures.RedLine), _destroyed, _created, _treasures));
        // Also requires one record per cell, even where a column and a row cross. (5,4) lies on
        // both and keeps the column's delay of 1, not the 26 that the row would give.
        var cell = Assert.Single(OnLayer(1), d => d.piece.x == x && d.piece.y == y);
        Assert.Equal(delay, cell.delay);
    }

    [Fact]
    public void ThePopsicleOnTheRainbowFiresItAtARandomColour()
    {
        var board = Board(Place(5, 4, 'R'));
        board.DestroyPosition(new GridPosition(5, 4), _destroyed, _created, _treasures, BoosterInfo.InGameBoosters.POPSICLE);
        var rainbow = Assert.Single(OnLayer(1), d => d.piece.x == 5 && d.piece.y == 4);
        // The colour is drawn at random, so it is read from the rainbow's own record, and the
        // other destroyed pieces are checked against it.
        int colour = rainbow.matchableId;
        Assert.InRange(colour, 2, 7);
        Assert.All(OnLayer(1).Where(d => d != rainbow), d => Assert.Equal(colour, d.matchableId));
        Assert.True(rainbow.delay > LogicalDestroyer.BOOSTER_DELAY);
    }
}
