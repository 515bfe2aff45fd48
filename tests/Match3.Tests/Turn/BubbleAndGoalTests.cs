/*
 * Tests how bubbles rise and spawn, and how removed pieces are credited to goals. Level builds a
 * full board with a general-bubble entry and lets each test edit the stage before it starts; the
 * bubble tests then call the bubble controller directly, without playing a move. Goals starts a
 * level that has only the goals given and returns its goal manager, which is fed hand-made removal
 * records. Tests that watch the log set a static observer and must clear it again.
 */
using Lumaris.Match3;

namespace Match3.Tests.Turn;

/// <summary>Bubbles rising and being born; goals counted across a step.</summary>
public class BubbleAndGoalTests
{
    private const int GeneralBubble = 37, RedBubble = 51;

    /// <summary>
    /// The edit runs after the default goal and bubble entry are added, so it can extend them. The
    /// entry takes its arguments as id, probability, limit and multiplier.
    /// </summary>
    private static HeadlessLevel Level(Action<StageConfig> edit, bool bubbleEntry = true, int probability = 10, int multiplier = 2, int limit = 5)
    {
        var stage = TurnFixtures.Stage(moves: 20, goalAmount: 0, fill: true);
        // A goal of 100 of piece 2 leaves the level with something open, so it does not count as
        // won.
        stage.collectGoals.Add(new GoalCollectPieceEntry(2, 100));
        if (bubbleEntry) stage.piecesProbability.Add(new PieceProbabilityEntry(GeneralBubble, probability, limit, multiplier));
        edit?.Invoke(stage);
        var level = TurnFixtures.Level(stage);
        level.Start();
        return level;
    }

    [Fact]
    public void BubblesRiseTogetherUnlessTopCoveredOrBlocked()
    {
        // Each column is a separate case. Row 0 is the top, so rising means going from y to y - 1.
        var level = Level(stage =>
        {
            stage.Cell(3, 0).piecesId[1] = GeneralBubble;     // top row: stays
            stage.Cell(5, 5).piecesId[1] = RedBubble;         // under a chained piece: stays
            stage.Cell(5, 4).piecesId[0] = Fixtures.Chain;
            stage.Cell(7, 5).piecesId[1] = RedBubble;         // under a wall: stays
            stage.Cell(7, 4).piecesId[1] = Match3Constants.WALL;
            stage.Cell(1, 5).piecesId[1] = RedBubble;         // a stack of two rises together
            stage.Cell(1, 6).piecesId[1] = RedBubble;
        });
        var moved = new List<SwapPair>();
        level.Controller.BubbleController.MoveBubbles(moved);
        // The upper bubble is moved first, which frees (1,5) for the one below it. In the reverse
        // order the lower bubble would find its way blocked.
        Assert.Equal(new[] { "(1,5)->(1,4)", "(1,6)->(1,5)" }, moved.Select(m => m.ToString()));
        Assert.Equal(RedBubble, level.Board.GetPieceIdAtPosition(1, 4, 1));
        Assert.Equal(RedBubble, level.Board.GetPieceIdAtPosition(1, 5, 1));
        Assert.Equal(GeneralBubble, level.Board.GetPieceIdAtPosition(3, 0, 1));
    }

    [Fact]
    public void TheSpawnChanceDoublesAfterEveryMoveWithoutABubbleAndResetsAfterOne()
    {
        // Find a seed whose first draws (0..98) miss 10, 20 and 40 and then hit 80.
        int seed = Enumerable.Range(0, 10000).First(s =>
        {
            // Each candidate seed gets a fresh stream, so the test sees the draws from their
            // beginning.
            var draws = new Lumaris.Engine.RandomStream(s);
            // The conditions run from left to right and each call takes the next draw, so their
            // order mirrors the four spawn attempts.
            return draws.Range(0, 99) >= 10 && draws.Range(0, 99) >= 20
                && draws.Range(0, 99) >= 40 && draws.Range(0, 99) < 80;
        });
        var level = Level(stage => stage.Cell(4, 8).isBubbleSpawner = true);
        var bubbles = level.Controller.BubbleController;
        Assert.Equal(10, bubbles.AccumulatedMultiplier);
        // Seeded after the start, so the draws used to fill the board do not shift the four that
        // follow.
        level.Level.Seed(seed);
        var chances = new List<int>();
        var spawned = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            // The call itself changes the chance, so the value read on the next line is the one
            // for the next attempt.
            spawned.Add(bubbles.ShouldBubbleSpawn());
            chances.Add(bubbles.AccumulatedMultiplier);
        }
        // Three misses double 10 to 20, 40 and 80; the hit at 80 puts it back to 10.
        Assert.Equal(new[] { 20, 40, 80, 10 }, chances);
        Assert.Equal(new[] { false, false, false, true }, spawned);
    }

    [Theory]
    [InlineData(false, 0, 0, false)] // no general-bubble entry in the stage: never
    [InlineData(true, 5, 3, false)]  // goal 5: 3 collected + 2 on the board
    [InlineData(true, 5, 2, true)]
    public void BubblesAreBornOnlyWhileTheStageAndTheGoalAllowIt(bool entry, int goal, int collected, bool can)
    {
        // With a probability of 100 and draws up to 98 the chance never fails, so only the stage
        // entry and the goal can prevent a spawn.
        var level = Level(stage =>
        {
            stage.Cell(4, 8).isBubbleSpawner = true;
            // A coloured and a general bubble are both on the board, and both count towards the
            // goal. With 3 collected the total is 5 of 5 and no more are born; with 2 it is 4 and
            // one more may come.
            stage.Cell(9, 6).piecesId[1] = RedBubble;
            stage.Cell(9, 7).piecesId[1] = GeneralBubble;
            if (goal > 0) stage.collectGoals.Add(new GoalCollectPieceEntry(GeneralBubble, goal));
        }, bubbleEntry: entry, probability: 100);
        for (int i = 0; i < collected; i++) level.Level.Goals.CollectPiece(GeneralBubble);
        Assert.Equal(can, level.Controller.BubbleController.ShouldBubbleSpawn());
    }

    [Fact]
    public void ABubbleSpawnerHoldingOnlySpecialsGivesAWarningInsteadOfABubble()
    {
        // Neither spawner can be used: one holds a special and the other already has a bubble.
        var level = Level(stage =>
        {
            stage.Cell(4, 8).isBubbleSpawner = true;
            stage.Cell(4, 8).piecesId[1] = Fixtures.FillColour(4, 8) == 2 ? Fixtures.RedLine : 19;
            stage.Cell(6, 8).isBubbleSpawner = true;
            stage.Cell(6, 8).piecesId[1] = RedBubble;
        });
        var warnings = new List<string>();
        Match3Log.Observer = (lvl, message) => { if (lvl == "Warning") warnings.Add(message); };
        try
        {
            var spawned = new List<Piece>();
            level.Controller.BubbleController.SpawnBubbles(spawned);
            Assert.Empty(spawned);
            // One call gives one warning, even though two spawners were unusable.
            Assert.Equal(new[] { BubbleController.WARN_NO_PLACE }, warnings);
        }
        finally
        {
            Match3Log.Observer = null;
        }
    }

    /// <summary>
    /// The id is the piece itself and matchableId the colour it is credited to, which is how one
    /// removal can serve two goals.
    /// </summary>
    private static DestroyedPiece Removal(int id, int matchableId, int x = 0, int y = 0) =>
        new(new Piece(x, y, id), 1, matchableId, 0);

    /// <summary>
    /// The stage's default goal amount is set to zero so that just the listed goals matter.
    /// </summary>
    private static GoalsManager Goals(params (int id, int amount)[] goals)
    {
        var stage = TurnFixtures.Stage(goalAmount: 0, fill: true);
        foreach (var (id, amount) in goals) stage.collectGoals.Add(new GoalCollectPieceEntry(id, amount));
        var level = TurnFixtures.Level(stage);
        level.Start();
        return level.Level.Goals;
    }

    [Theory]
    [InlineData(Fixtures.RedLine, 2, 1, 1)]  // a red line counts for red and for the red line goal
    [InlineData(RedBubble, 2, 1, 0)]         // a red bubble counts for red and the general bubble
    public void ARemovalCountsForItsColourAndItsOwnGoal(int id, int colour, int colourCount, int lineCount)
    {
        // All three goals are open at once, so a removal credited to the wrong one shows up in its
        // count.
        var goals = Goals((2, 10), (Fixtures.RedLine, 5), (GeneralBubble, 5));
        var record = Removal(id, colour);
        goals.UpdateCollectGoals(new List<DestroyedPiece> { record }, new List<int>());
        Assert.True(record.isObjective);
        Assert.Equal(colourCount, goals.GetNumberOfCollectedPieces(2));
        Assert.Equal(lineCount, goals.GetNumberOfCollectedPieces(Fixtures.RedLine));
        // The red bubble is credited to the general bubble's goal, while the red line leaves that
        // goal at zero.
        Assert.Equal(id == RedBubble ? 1 : 0, goals.GetNumberOfCollectedPieces(GeneralBubble));
    }

    [Theory]
    [InlineData(8, 4, false)] // 8 -> 12 of 10: none shows as a collection
    [InlineData(8, 2, true)]  // 8 -> 10: all do
    public void TheCollectionDisplayComparesTheCountAfterTheWholeStep(int before, int step, bool shown)
    {
        var goals = Goals((2, 10));
        for (int i = 0; i < before; i++) goals.CollectPiece(2);
        // The whole step goes in as one call, because the display is decided from the total after
        // it and not piece by piece. Reaching the goal exactly still shows; passing it hides every
        // piece of the step.
        goals.UpdateCollectGoals(Enumerable.Range(0, step).Select(i => Removal(2, 2, i)).ToList(), new List<int>());
        Assert.Equal(shown, goals.IsAGoal(2));
    }

    [Fact]
    public void ZeroAmountGoalsAndEmptyGoalListsNeverWinAndAfterTheWinNothingShows()
    {
        // A goal of zero is not complete from the start: it accepts no pieces and can't win the
        // level.
        var none = Goals((2, 0));
        Assert.Equal(0, none.GetPieceCollectGoal(2));
        Assert.False(none.CollectPiece(2));
        Assert.False(none.CheckWinCondition());

        var goals = Goals((3, 1));
        goals.UpdateCollectGoals(new List<DestroyedPiece> { Removal(3, 3) }, new List<int>());
        int wins = 0;
        goals.OnAllGoalsCompleted += () => wins++;
        Assert.True(goals.CheckWinCondition());
        // Each successful check raises the event again, so two calls give two wins. A caller that
        // must react once has to allow for this.
        Assert.True(goals.CheckWinCondition());
        Assert.Equal(2, wins);
        // One of one would still show as a collection by the count alone; it is the win that
        // switches the display off.
        Assert.False(goals.IsAGoal(3));
    }

    [Fact]
    public void GoalsAreFoundByIdWhateverTheIdAndAfterTheGoalSetIsReplaced()
    {
        var goals = Goals((2, 10), (Fixtures.RedLine, 5));
        // Replaced by a saved state with other ids, small, large and negative.
        goals.SetPieceCollectedGoals(new Dictionary<int, CollectGoalState>
        {
            [4] = new(4, 1, 3), [5000] = new(5000, 0, 2), [-7] = new(-7, 0, 2),
        });
        // The new set replaces the old one completely, so the former ids are refused and report a
        // goal of zero.
        foreach (int gone in new[] { 2, Fixtures.RedLine })
        {
            Assert.False(goals.CollectPiece(gone));
            Assert.Equal(0, goals.GetPieceCollectGoal(gone));
        }
        // The second constructor value is the count already collected and the third the goal, so
        // piece 4 resumes at 1 of 3 and goes to 2.
        foreach (var (id, goal, collectedBefore) in new[] { (4, 3, 1), (5000, 2, 0), (-7, 2, 0) })
        {
            Assert.Equal(goal, goals.GetPieceCollectGoal(id));
            Assert.True(goals.CollectPiece(id));
            Assert.Equal(collectedBefore + 1, goals.GetNumberOfCollectedPieces(id));
            Assert.True(goals.IsAGoal(id));
        }
        // Ids that lie between or next to known ones must not be taken for them.
        Assert.False(goals.CollectPiece(6));
        Assert.False(goals.CollectPiece(4999));
    }

    [Fact]
    public void InitStartsFromAnEmptyGoalMapEveryLevel()
    {
        var goals = Goals((2, 3));
        // Three removals fill the goal of three, so the manager is in its won state before it is
        // set up again.
        goals.UpdateCollectGoals(new List<DestroyedPiece> { Removal(2, 2), Removal(2, 2, 1), Removal(2, 2, 2) }, new List<int> { 0 });
        goals.OnAllGoalsCompleted += () => { };
        Assert.True(goals.CheckWinCondition());
        var other = TurnFixtures.Stage(goalAmount: 0, fill: true);
        other.collectGoals.Add(new GoalCollectPieceEntry(4, 2));
        var board = Fixtures.Board(other);
        // The same manager is reused for another stage, so anything Init failed to reset would
        // show in the checks below.
        goals.Init(other, board);
        Assert.Equal(0, goals.GetPieceCollectGoal(2));
        Assert.Equal(0, goals.GetTreasureCollectGoalStatus().collected);
        // The win flag has to be cleared too, or the new level would count as won before its first
        // move.
        Assert.False(goals.allGoalsCompleted);
        Assert.False(goals.CheckWinCondition());
    }
}
