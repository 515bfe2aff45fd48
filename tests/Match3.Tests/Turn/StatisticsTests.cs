/*
 * Checks what the level statistics record and what they hand to analytics. The first tests drive a
 * Match3Statistics from Record by hand, without playing a level, and read the event records it
 * fills. The drink tests start a real level through DrinkLevel and follow DrinkGoalProgress, which
 * keeps spawned drinks by grid position and adds an expected distance for those still to come.
 * Distances are in rows, so a drink at row 2 with exits at row 8 starts 6 away.
 */
using Lumaris.Match3;

namespace Match3.Tests.Turn;

/// <summary>The level record's texts and sums, and the drink progress.</summary>
public class StatisticsTests
{
    private static Match3Statistics Record(Match3Services services = null)
    {
        Match3Level.ClearCurrent();
        var level = new Match3Level().MakeCurrent();
        // The services go in before Reset, so a record that Reset fills from them sees the
        // caller's configuration.
        level.Statistics.Services = services ?? Match3Services.InMemory();
        level.Statistics.Reset();
        return level.Statistics;
    }

    [Fact]
    public void BalancingDigitsAndShuffleRunsReachTheFinishedRecords()
    {
        var services = Match3Services.InMemory();
        var s = Record(services);
        // Four moves; the easy zone was on for moves 2 and 3 with only missing fruit enabled.
        foreach (bool active in new[] { false, true, true, false })
        {
            // An active move registers missing fruit alone, while an inactive one registers a 0
            // for both kinds. Four moves therefore give four missing-fruit digits but two
            // double-fruit digits.
            if (active) s.RegisterAMissingFruitMove(true);
            else
            {
                s.RegisterADoubleFruitMove(false);
                s.RegisterAMissingFruitMove(false);
            }
        }
        // Three automatic shuffles before the first swap and two before the second.
        for (int i = 0; i < 3; i++) { s.AddShufflesInARow(); s.GameLevelFinishedEvent.autoReshuffleCount++; }
        s.ResetShufflesInARow();
        for (int i = 0; i < 2; i++) { s.AddShufflesInARow(); s.GameLevelFinishedEvent.autoReshuffleCount++; }
        s.ResetShufflesInARow();
        s.SetLevelFinishedStatus(true);
        s.LogGameLevelFinishEvents();

        var f2 = s.GameLevelFinished2Event;
        Assert.Equal("0110", f2.missingFruitMoves);
        Assert.Equal("00", f2.doubleFruitMoves);
        Assert.Equal(2, f2.missingFruitActivations);
        Assert.Equal(0, f2.doubleFruitActivations);
        // The longest run is kept, not the last one: runs of 3 and 2 give 3, while the plain count
        // adds up to 5.
        Assert.Equal(3, s.GameLevelFinishedEvent.autoReshuffleInARow);
        Assert.Equal(5, s.GameLevelFinishedEvent.autoReshuffleCount);
        Assert.Equal("won", f2.FinishStatus);
        var names = ((InMemoryAnalytics)services.Analytics).events.Select(e => e.name);
        // The two finish events must be sent in this order.
        Assert.Equal(new[] { "game_level_finished", "game_level_finished_2" }, names);
    }

    /// <summary>
    /// Outside the event context the id is the text "null", not a null reference, and forcing
    /// events does not change that. Within it, forcing replaces the current event's id.
    /// </summary>
    [Theory]
    [InlineData(GameContext.DEFAULT, false, "null")]
    [InlineData(GameContext.DEFAULT, true, "null")]
    [InlineData(GameContext.EVENT_PARALLEL_PROGRESSION, false, "summer-event")]
    [InlineData(GameContext.EVENT_PARALLEL_PROGRESSION, true, "dummyForcedEvent")]
    public void TheEventIdFollowsTheContext(GameContext context, bool forced, string expected)
    {
        var services = Match3Services.InMemory();
        ((InMemoryGameContext)services.Context).progressionContext = context;
        ((InMemorySpecialEvents)services.SpecialEvents).dummyForceEvents = forced;
        ((InMemorySpecialEvents)services.SpecialEvents).currentEventId = "summer-event";
        var s = Record(services);
        Assert.Equal(expected, s.GetEventId());
        Assert.Equal(expected, s.GameLevelStartedEvent.eventId);
    }

    /// <summary>
    /// The layer does not weigh in: a level 3 pearl adds one, just as a level 1 pearl does. A
    /// disabled helper counts nothing.
    /// </summary>
    [Theory]
    [InlineData(Match3Constants.PEARL_LVL_3_ID, true, 1, 0)]
    [InlineData(Match3Constants.PEARL_LVL_1_ID, true, 1, 0)]
    [InlineData(Match3Constants.TWIG_LVL_2_ID, true, 0, 1)]
    [InlineData(Match3Constants.PEARL_LVL_3_ID, false, 0, 0)]
    public void EachStageOfALayeredCollectableCountsOne(int id, bool enabled, int pearls, int twigs)
    {
        var helper = new MultiLevelStatisticsHelper();
        if (!enabled) helper.Disable();
        helper.CollectPiece(new Piece(1, 1, id));
        Assert.Equal(pearls, helper.PearlCollected);
        Assert.Equal(twigs, helper.TwigCollected);
    }

    private static HeadlessLevel DrinkLevel(bool exits, bool spawners, int goal, bool placed)
    {
        var stage = TurnFixtures.Stage(moves: 20, goalAmount: 0, fill: true, spawners: spawners);
        // Fifty pieces in 20 moves, next to the drink goal, so that the level is not won while the
        // drinks are examined.
        stage.collectGoals.Add(new GoalCollectPieceEntry(2, 50));
        stage.piecesProbability.Add(new PieceProbabilityEntry(Fixtures.Drink, 20, 1, 2));
        stage.collectGoals.Add(new GoalCollectPieceEntry(Fixtures.Drink, goal));
        // Exits span columns 0 to 10 of row 8. Without them no drink has a way off the board.
        if (exits) for (int x = 0; x < 11; x++) stage.Cell(x, 8).isVanish = true;
        if (placed) stage.Cell(4, 2).piecesId[1] = Fixtures.Drink;
        var level = TurnFixtures.Level(stage);
        level.Start();
        return level;
    }

    [Fact]
    public void AStagedDrinkIsTrackedFromItsStartingDistance()
    {
        var level = DrinkLevel(exits: true, spawners: true, goal: 3, placed: true);
        var drinks = level.Level.Statistics.DrinkGoalProgress;
        // The goal is 3 and one drink is already on the board, so 2 are still to come.
        Assert.Equal(2, drinks.NotSpawnedDrinks);
        var entry = drinks.SpawnedDrinks[new GridPosition(4, 2)];
        Assert.Equal(6.0, entry.InitialDistance); // six rows down at vertical weight 1
        Assert.Equal(entry.InitialDistance, entry.CurrentDistance);
        // Spawners at row 0 with a drink weight of 20: each expected drink is 8 × 0.2 away on average.
        Assert.Equal(8 * 0.2f, drinks.NotSpawnedDrinkDistance, 5);
    }

    [Fact]
    public void UnreachableExitsReachAnalyticsAsAFiniteValue()
    {
        var level = DrinkLevel(exits: false, spawners: true, goal: 3, placed: true);
        var drinks = level.Level.Statistics.DrinkGoalProgress;
        // Internally an unreachable exit is infinite. The goal status replaces it with a finite
        // constant in both the goal and the collected amount.
        Assert.True(double.IsPositiveInfinity(drinks.GetSumInitialMinDistanceToVanisher()));
        var statuses = new List<GoalStatus>();
        level.Level.Goals.GetCollectGoalsStatus(statuses);
        var drink = Assert.Single(statuses, g => g.GoalId == Fixtures.Drink);
        Assert.Equal(DrinkGoalProgress.UNREACHABLE_DISTANCE, drink.goal);
        Assert.Equal(DrinkGoalProgress.UNREACHABLE_DISTANCE, drink.collected);
    }

    [Fact]
    public void AStageWithoutSpawnersGivesTheExpectedDistanceMinusOne()
    {
        var errors = new List<string>();
        Match3Log.Observer = (lvl, message) => errors.Add(message);
        try
        {
            var level = DrinkLevel(exits: true, spawners: false, goal: 2, placed: false);
            // With no spawner there is no row to measure from, so -1 marks the missing distance
            // and the problem is logged.
            Assert.Equal(-1, level.Level.Statistics.DrinkGoalProgress.NotSpawnedDrinkDistance);
            Assert.Contains("DrinkGoalProgress - there should be at least 1 spawner point!", errors);
        }
        finally
        {
            Match3Log.Observer = null;
        }
    }

    [Fact]
    public void ADrinkMovedBySwapsKeepsItsStartAndIsCollectedAtZero()
    {
        var level = DrinkLevel(exits: true, spawners: true, goal: 3, placed: true);
        var drinks = level.Level.Statistics.DrinkGoalProgress;
        // The drink moves one row down. Its entry must follow to the new position and keep its
        // starting distance.
        level.Board.SwapPieces(new GridPosition(4, 2), new GridPosition(4, 3), 1);
        var moved = drinks.SpawnedDrinks[new GridPosition(4, 3)];
        Assert.Equal(6.0, moved.InitialDistance);
        // The stored current distance is still 6 right after the swap, whereas the sum below
        // already uses the 5 rows that remain.
        Assert.Equal(6.0, moved.CurrentDistance);
        // Two drinks to come at 1.6 each plus 5 rows for the moved one: 8.2.
        Assert.Equal(2 * 1.6 + 5.0, drinks.GetSumMinClosestDistanceToVanisher(), 5);
        drinks.CollectDrink(new GridPosition(4, 3));
        Assert.Equal(0, Assert.Single(drinks.CollectedDrinks).CurrentDistance);
        // The collected drink still counts with its starting 6, so the initial sum stays 9.2 and
        // collecting shows as progress against it.
        Assert.Equal(6.0 + 2 * 1.6, drinks.GetSumInitialMinDistanceToVanisher(), 5);
    }
}
