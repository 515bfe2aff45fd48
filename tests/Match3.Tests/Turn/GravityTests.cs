/*
 * Settles small boards with GravityController and checks both where the pieces land and which
 * route each one is recorded as taking. A typical test builds a filled board through Setup,
 * punches holes with SetPiece and id -1, calls RunGravity, then reads the board and gravity.path.
 * That path collection is keyed by the cell where a move ends and describes the latest run alone,
 * so it has to be read before the next run. The drink tests need goals and spawn chances, so they
 * start a whole level through DrinkLevel instead.
 */
using Lumaris.Match3;

namespace Match3.Tests.Turn;

/// <summary>Falls, diagonal slides, teleports, spawner paths and the drink spawn rule.</summary>
public class GravityTests
{
    private static (LogicalBoard board, GravityController gravity) Setup(string[] rows, Action<StageConfig> edit = null)
    {
        // Order matters here: edit changes the stage's cells and teleports, so it runs before
        // RebuildTiles and before the board is made from the stage. The spawners are then
        // initialised from that board and handed to the gravity.
        var stage = Fixtures.Stage(rows, fill: true);
        edit?.Invoke(stage);
        stage.RebuildTiles();
        var board = Fixtures.Board(stage);
        var spawners = new SpawnerManager();
        spawners.Init(board);
        var gravity = new GravityController(board);
        gravity.Init(spawners);
        return (board, gravity);
    }

    [Theory]
    [InlineData("...#", 2)] // above-left can fall: it slides in first
    [InlineData("..##", 4)] // above-left is a wall: the above-right piece slides in
    public void AnEmptyCellUnderAnUnfallingPieceIsFilledDiagonally(string row3, int fromX)
    {
        var (board, gravity) = Setup(new[] { "", "", "", row3 });
        // The hole lies right under the wall at (3,3), so nothing can drop straight into it. With
        // "...#" the piece at (2,3) is free to slide in; with "..##" that cell is a wall too,
        // which leaves (4,3).
        board.SetPiece(3, 4, 1, -1);
        int moving = board.GetPieceIdAtPosition(fromX, 3, 1);
        gravity.RunGravity();
        Assert.Equal(moving, board.GetPieceIdAtPosition(3, 4, 1));
        var path = gravity.path[new GridPosition(3, 4)];
        Assert.Equal(new[] { new GridPosition(fromX, 3), new GridPosition(3, 4) }, path.positions);
        Assert.Equal(0, path.tick);
    }

    [Fact]
    public void APieceUnderACoverDoesNotFallAndACoveredEmptyCellBlocksTheWalk()
    {
        // The chain goes on layer 0 while the piece it holds stays on layer 1, the layer these
        // tests read and empty.
        var (board, gravity) = Setup(new[] { "" }, stage => stage.Cell(6, 3).piecesId[0] = Fixtures.Chain);
        int covered = board.GetPieceIdAtPosition(6, 3, 1);
        board.SetPiece(6, 4, 1, -1);
        Assert.False(gravity.CanFall(6, 3, covered));
        gravity.RunGravity();
        Assert.Equal(covered, board.GetPieceIdAtPosition(6, 3, 1));
        // The straight route from (6,3) is held by the chain, so the hole takes its upper-left
        // neighbour, (5,3).
        Assert.Equal(new GridPosition(5, 3), gravity.path[new GridPosition(6, 4)].GetStartPosition());

        // With the covered cell itself empty, nothing reaches the cell below it from above.
        board.SetPiece(6, 3, 1, -1);
        // The run above filled this cell from the side, so it must be emptied again before asking
        // what could reach it.
        board.SetPiece(6, 4, 1, -1);
        Assert.False(gravity.HasPieceAbove(6, 4));
    }

    [Fact]
    public void ATeleportHandsItsPieceToAnEmptyExitAndRefillsTheEntryInTheSamePass()
    {
        // Walls at (3,3) to (3,5) cut the column between the entry (3,2) and the exit (3,6), so a
        // piece from the entry can reach the exit only by teleport.
        var rows = new[] { "", "", "", "...#", "...#", "...#" };
        var (board, gravity) = Setup(rows, stage =>
            stage.teleportEntries = new List<TeleportEntry> { new(new GridPositionF(3, 2), new GridPositionF(3, 6)) });

        // The exit is occupied: the entry keeps its piece, nothing moves.
        gravity.RunGravity();
        Assert.Empty(gravity.path);
        Assert.Equal(1, gravity.GetTicks());

        int entryPiece = board.GetPieceIdAtPosition(3, 2, 1);
        int abovePiece = board.GetPieceIdAtPosition(3, 1, 1);
        board.SetPiece(3, 6, 1, -1);
        // The cell directly above the exit is a wall, so a true result shows that the teleport
        // entry counts as the source above.
        Assert.True(gravity.HasPieceAbove(3, 6));
        gravity.RunGravity();
        Assert.Equal(entryPiece, board.GetPieceIdAtPosition(3, 6, 1));
        var path = gravity.path[new GridPosition(3, 6)];
        Assert.Equal(new[] { new GridPosition(3, 2), new GridPosition(3, 6) }, path.positions);
        // The teleport point 1 matches the index of the exit in positions: the piece jumps into
        // (3,6) instead of falling there.
        Assert.Equal(new[] { 1 }, path.teleportPoints);
        Assert.Equal(abovePiece, board.GetPieceIdAtPosition(3, 2, 1));
        // Tick 0 shows that the refill of the entry is not put off until a later tick than the
        // start of the run.
        Assert.Equal(0, gravity.path[new GridPosition(3, 2)].tick);
    }

    [Fact]
    public void TeleportPairsThatLoopAreRefused()
    {
        var errors = new List<string>();
        // The observer is static and has to be set before Setup, because the loop is reported
        // while the gravity is being built. The finally block clears it so that later tests don't
        // keep writing to this list.
        Match3Log.Observer = (level, message) => errors.Add(message);
        try
        {
            var (_, gravity) = Setup(new[] { "" }, stage => stage.teleportEntries = new List<TeleportEntry>
            {
                new(new GridPositionF(2, 2), new GridPositionF(2, 5)),
                new(new GridPositionF(2, 5), new GridPositionF(2, 2)),
            });
            // Of the two opposite pairs, one is kept and the one that would close the loop is
            // dropped.
            Assert.Single(gravity.teleports);
            Assert.Contains(errors, e => e.StartsWith("GravityController:", StringComparison.Ordinal) && e.Contains("loop"));
        }
        finally
        {
            Match3Log.Observer = null;
        }
    }

    [Fact]
    public void SpawnersFillTheirOwnCellWithAPathFromTheCellAbove()
    {
        var (board, gravity) = Setup(new[] { "" }, stage =>
        {
            stage.Cell(0, 0).isSpawner = true;
            stage.Cell(5, 4).isSpawner = true;
        });
        int above = board.GetPieceIdAtPosition(5, 3, 1);
        board.SetPiece(0, 0, 1, -1);
        board.SetPiece(5, 4, 1, -1);
        gravity.RunGravity();
        // Row -1 is off the board: a spawned piece's path begins one cell above its spawner, even
        // at the top edge.
        Assert.Equal(new GridPosition(0, -1), gravity.path[new GridPosition(0, 0)].GetStartPosition());
        Assert.NotEqual(-1, board.GetPieceIdAtPosition(5, 4, 1));
        // The spawner at (5,4) makes a new piece although a piece sits right above it. That piece
        // stays put, so the run records two paths in all, one per spawner.
        Assert.Equal(above, board.GetPieceIdAtPosition(5, 3, 1));
        Assert.Equal(new[] { new GridPosition(5, 3), new GridPosition(5, 4) }, gravity.path[new GridPosition(5, 4)].positions);
        Assert.Equal(2, gravity.path.Count);
    }

    [Fact]
    public void ThePathsOfARunAreFoundByTheirEndCellAndNoneIsLeftFromTheRunBefore()
    {
        var (board, gravity) = Setup(new[] { "" }, stage =>
        {
            for (int x = 0; x < 11; x++) stage.Cell(x, 0).isSpawner = true;
        });
        // The first set moves columns 2 and 7 (cells 0 to 6 and 0 to 8, 16 paths); the second
        // moves only cells 0 to 3 of column 4. Any entry left over from the first run would
        // therefore stand out.
        foreach (var holes in new[] { new[] { (2, 5), (2, 6), (7, 8) }, new[] { (4, 3) } })
        {
            foreach (var (x, y) in holes) board.SetPiece(x, y, 1, -1);
            gravity.RunGravity();
            // The copy is made by enumerating the paths, and then serves as the reference for
            // count, order and lookups by cell.
            var listed = gravity.path.ToDictionary(p => p.Key, p => p.Value);
            Assert.Equal(listed.Count, gravity.path.Count);
            Assert.Equal(listed.Keys, gravity.path.Keys);
            Assert.Equal(listed.Values, gravity.path.Values);
            // The ranges go one cell past each edge of the 11 by 9 board, so lookups off the board
            // must miss as well. On a miss expected is null, so the Same check also demands that
            // TryGetValue hands back null.
            for (int x = -1; x <= 11; x++)
                for (int y = -1; y <= 9; y++)
                {
                    var cell = new GridPosition(x, y);
                    bool ends = listed.TryGetValue(cell, out var expected);
                    Assert.Equal(ends, gravity.path.ContainsKey(cell));
                    Assert.Equal(ends, gravity.path.TryGetValue(cell, out var found));
                    Assert.Same(expected, found);
                    if (ends) Assert.Same(expected, gravity.path[cell]);
                    else Assert.Throws<KeyNotFoundException>(() => gravity.path[cell]);
                    // Every path ends in the cell it is listed under.
                    if (ends) Assert.Equal(cell, expected.GetEndPosition());
                }
        }
        // The second run moves only the column over the one hole: the first run's paths are gone.
        Assert.All(gravity.path.Keys, cell => Assert.Equal(4, cell.x));
        Assert.Equal(4, gravity.path.Count);
    }

    [Fact]
    public void PathsNobodyReadAreDroppedByTheNextRunAndTheNextRunsAreMadeInFull()
    {
        // Two boards settled the same way; the paths of the first run are read on one only.
        var (read, readGravity) = Setup(new[] { "" }, stage => stage.Cell(4, 0).isSpawner = true);
        var (unread, unreadGravity) = Setup(new[] { "" }, stage => stage.Cell(4, 0).isSpawner = true);
        foreach (var board in new[] { read, unread })
        {
            board.SetPiece(4, 8, 1, -1);
            board.SetPiece(4, 7, 1, -1);
        }
        readGravity.RunGravity();
        unreadGravity.RunGravity();
        // This is the only read of the first run's paths; unreadGravity.path is not touched until
        // after its second run. Two holes at the bottom move the whole column, which gives 9
        // paths.
        Assert.Equal(9, readGravity.path.Count);
        foreach (var board in new[] { read, unread }) board.SetPiece(4, 5, 1, -1);
        readGravity.RunGravity();
        unreadGravity.RunGravity();
        // Piece ids are left out of the text, so the comparison covers routes and ticks, not which
        // pieces were spawned.
        string Describe(GravityController g) => string.Join(" | ", g.path.Select(p =>
            $"{p.Key}: t{p.Value.tick} {string.Join(",", p.Value.positions)} tp[{string.Join(",", p.Value.teleportPoints)}]"));
        // The column above the hole moved down one cell and the spawner refilled its cell: nothing of the first run.
        Assert.Equal(6, unreadGravity.path.Count);
        Assert.Equal(Describe(readGravity), Describe(unreadGravity));
        Assert.All(unreadGravity.path.Values, p => Assert.Equal(2, p.positions.Count));
    }

    [Fact]
    public void EachRunStartsFromTheBoardAsItIsNowWhoeverChangedItSince()
    {
        var (board, gravity) = Setup(new[] { "" }, stage => stage.Cell(4, 0).isSpawner = true);
        var other = new GravityController(board);
        // Both gravities work on the same board and share one spawner manager, so a run by one
        // changes the board behind the other's back.
        other.Init(gravity.SpawnerManager);
        // The same column emptied at the bottom again and again and settled by one gravity or the other: each run
        // shifts the column as the board holds it, whichever gravity settled it last.
        foreach (var runner in new[] { gravity, gravity, other, gravity, other, other, gravity })
        {
            board.SetPiece(4, 8, 1, -1);
            // Taken after the hole is made and before the run: before[8] is -1, and each other
            // entry must turn up one cell lower.
            var before = Enumerable.Range(0, 9).Select(y => board.GetPieceIdAtPosition(4, y, 1)).ToArray();
            runner.RunGravity();
            for (int y = 1; y < 9; y++) Assert.Equal(before[y - 1], board.GetPieceIdAtPosition(4, y, 1));
            Assert.NotEqual(-1, board.GetPieceIdAtPosition(4, 0, 1));
        }
    }

    private static HeadlessLevel DrinkLevel(int probability, int multiplier, int limit, int goal, bool placeDrink)
    {
        var stage = TurnFixtures.Stage(moves: 20, goalAmount: 0, fill: true);
        // The entry takes the limit before the multiplier, the reverse of this method's own
        // parameter order, which is why callers name their arguments.
        stage.piecesProbability.Add(new PieceProbabilityEntry(Fixtures.Drink, probability, limit, multiplier));
        stage.collectGoals.Add(new GoalCollectPieceEntry(Fixtures.Drink, goal));
        if (placeDrink) stage.Cell(4, 4).piecesId[1] = Fixtures.Drink;
        var level = TurnFixtures.Level(stage);
        level.Start();
        return level;
    }

    [Fact]
    public void AMissingDrinkIsDrawnAgainstADoublingChance()
    {
        var level = DrinkLevel(probability: 10, multiplier: 2, limit: 1, goal: 5, placeDrink: false);
        var gravity = level.Level.Gravity;
        // Fetched once and read again after each update, so the updates have to change this same
        // object.
        var chance = gravity.GetDrinkProbability(Fixtures.Drink);
        Assert.Equal(10, chance.probability);
        var against = new List<int>();
        for (int run = 0; run < 3; run++)
        {
            against.Add(chance.probability * chance.multiplier);
            gravity.UpdateVanishableMultipliers();
        }
        Assert.Equal(new[] { 20, 40, 80 }, against);
        // The products so far were 10 x 2 = 20, then 40 and 80. Another doubling would give 160,
        // but the fourth update leaves the probability at the cap.
        gravity.UpdateVanishableMultipliers();
        Assert.Equal(GravityController.MAX_DRINK_CHANCE, chance.probability);
    }

    [Fact]
    public void NoDrinkSpawnsOnceTheBoardAndTheCollectedOnesMeetTheGoal()
    {
        var level = DrinkLevel(probability: 100, multiplier: 1, limit: 5, goal: 3, placeDrink: true);
        var gravity = level.Level.Gravity;
        var goals = level.Level.Goals;
        // One drink on the board and none collected is 1 of 3, and the limit of 5 is not reached,
        // so a drink may still spawn.
        Assert.Equal(Fixtures.Drink, gravity.GetPieceToInstantiate(2, 0));
        goals.CollectPiece(Fixtures.Drink);
        goals.CollectPiece(Fixtures.Drink);
        // One on the board plus two collected makes 3, the goal. The draw is repeated because a
        // single one could miss the drink by chance.
        for (int i = 0; i < 50; i++) Assert.NotEqual(Fixtures.Drink, gravity.GetPieceToInstantiate(2, 0));
        goals.CollectPiece(Fixtures.Drink);
        // With three collected the goal is met without counting the board, and the chance itself
        // drops to 0.
        Assert.Equal(0, gravity.GetDrinkProbability(Fixtures.Drink).probability);
    }
}
