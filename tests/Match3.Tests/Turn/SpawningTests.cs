/*
 * Checks how refill pieces are drawn, from the bare weighted draw up to a running level. The first
 * tests build a DynamicWeightedRandomPiece directly and compare its totals, shares and walk with
 * worked numbers. The later ones start a level through BalancedLevel or TurnFixtures and reach the
 * analyzer, the spawner manager and the bonus draw through its Controller. Shares are measured by
 * counting hits over thousands of draws from a fixed seed, so each range is a tolerance around an
 * expected count.
 */
using Lumaris.Match3;

namespace Match3.Tests.Turn;

/// <summary>Balanced draws, spawner memory, the balancing decision and the end-game draw.</summary>
public class SpawningTests
{
    /// <summary>
    /// The weights add up to 100, so each one reads as a percentage: 40, 40 and 20.
    /// </summary>
    private static DynamicWeightedRandomPiece Draw(int minDrop) =>
        new(new Dictionary<int, int> { [2] = 40, [3] = 40, [4] = 20 }, minDrop, new Lumaris.Engine.RandomStream(1));

    /// <summary>
    /// S is the weight left after taking out the missing and doubled ids. The doubled id should get
    /// half of the new total and the missing one minDrop percent. With both, S is 40: f = 40 x 50 /
    /// 45 = 44.4, then g = (40 + 44) x 5 / 95 = 4.42, and 40 + 44 + 4 gives 88. The stored values
    /// are the weights before the change, or -1 where no id was named.
    /// </summary>
    [Theory]
    [InlineData(4, -1, 84, 20, -1)]  // missing C: S 80, g 4.21 -> 4
    [InlineData(-1, 2, 120, -1, 40)] // doubled A: S 60, f 60
    [InlineData(4, 2, 88, 20, 40)]   // both: S 40, f 44.4 -> 44, g 4.42 -> 4
    public void TheBalancedDrawAdjustsTheWeights(int missing, int doubled, int total, int storedMissing, int storedDoubled)
    {
        var draw = Draw(5);
        Assert.Equal(total, draw.UpdateItemsProbability(missing, doubled, out int m, out int d));
        Assert.Equal(storedMissing, m);
        Assert.Equal(storedDoubled, d);
    }

    [Fact]
    public void AnAdjustedDrawGivesTheDoubledPieceHalfTheDrawsAndThenRestoresTheWeights()
    {
        var draw = Draw(5);
        draw.Random.Reset(3);
        int doubled = 0;
        // Doubling raises id 2 from 40 to 60 against 60 for the others, so about 2000 of 4000
        // draws hit it.
        for (int i = 0; i < 4000; i++) if (draw.GetItem(-1, 2, -1) == 2) doubled++;
        Assert.InRange(doubled, 1850, 2150);
        draw.Random.Reset(3);
        int plain = 0;
        // Without a doubled id the share must be back at 40 of 100, about 1600 hits. A weight left
        // at its raised value would push the count above the range.
        for (int i = 0; i < 4000; i++) if (draw.GetItem(-1, -1, -1) == 2) plain++;
        Assert.InRange(plain, 1450, 1750);
    }

    [Theory]
    [InlineData(49)]
    [InlineData(50)]
    [InlineData(100)]
    public void AMinimumDropShareOfOneHalfOrMoreIsClampedInsteadOfDividingByZero(int minDrop)
    {
        // With half the total going to the doubled id, a minimum share of 50 leaves nothing for id
        // 3, and the divisor 50 - minDrop becomes 0. At 49 the divisor is still 1, which gives a
        // large but finite total.
        int total = Draw(minDrop).UpdateItemsProbability(4, 2, out _, out _);
        Assert.InRange(total, 1, 1_000_000);
    }

    // Weights as "id:weight,...", in the map's order.
    [Theory]
    [InlineData("2:40,3:40,4:20")]
    [InlineData("2:0,3:7,4:0,5:3,6:0")] // an id without weight is never drawn, wherever it stands
    [InlineData("7:1")]
    [InlineData("2:-5,3:10,4:10")]      // a weight below 0 takes from the next id's share
    public void ADrawWalksItsIdsInTheMapsOrder(string weights)
    {
        var items = new Dictionary<int, int>();
        foreach (var pair in weights.Split(','))
        {
            var parts = pair.Split(':');
            items.Add(int.Parse(parts[0]), int.Parse(parts[1]));
        }
        int sum = items.Values.Sum();
        var draw = new DynamicWeightedRandomPiece(items, 0, new Lumaris.Engine.RandomStream(1));
        // The reference walk has its own stream, so neither draw can advance the other's random
        // state.
        var walk = new Lumaris.Engine.RandomStream(1);
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 500; seed++)
        {
            int id = draw.GetDefaultRandomPieceId(seed);
            Assert.Equal(DynamicWeightedRandomPiece.WeightRandomize(items, sum, seed, walk), id);
            seen.Add(id);
        }
        // The seeds must reach each id with a positive weight and no other. In the negative case
        // the sum is 15 and the running totals are -5, 5 and 15, so id 3 keeps 5 of its 10 and id
        // 4 keeps all 10.
        Assert.Equal(items.Where(p => p.Value > 0).Select(p => p.Key).OrderBy(k => k), seen.OrderBy(k => k));
    }

    [Fact]
    public void ASpawnerRemembersItsLastTwoPieces()
    {
        var spawner = new Spawner();
        Assert.Equal(-1, spawner.LastSpawnedPiece());
        spawner.RegisterSpawnedPiece(2);
        Assert.False(spawner.SpawnedDoubleFruit());
        spawner.RegisterSpawnedPiece(2);
        Assert.True(spawner.SpawnedDoubleFruit());
        spawner.RegisterSpawnedPiece(3);
        // The newest piece comes first, and a third registration pushes out the oldest.
        Assert.Equal(new[] { 3, 2 }, spawner.lastSpawnedPieces);
        Assert.False(spawner.SpawnedDoubleFruit());
    }

    private static HeadlessLevel BalancedLevel(bool doubleFruit, bool missingFruit, int moves = 20, int goal = 16, int threshold = 10, int delayed = 2)
    {
        // A goalAmount of 0 keeps the fixture from adding its own goal, so the one added below is
        // the sole basis of the progress ratio: 16 pieces over 20 moves is 0.8.
        var stage = TurnFixtures.Stage(moves: moves, goalAmount: 0, fill: true, colours: new[] { 2, 3, 4, 5 });
        stage.collectGoals.Add(new GoalCollectPieceEntry(2, goal));
        stage.DynamicBalancing = new DynamicBalancingConfig
        {
            DoubleFruitEnabled = doubleFruit, MissingFruitEnabled = missingFruit,
            MovesThreshold = threshold, DelayedMovesThreshold = delayed, MinimumDropProbability = 5,
        };
        var level = TurnFixtures.Level(stage);
        level.Start();
        return level;
    }

    /// <summary>
    /// The expected progress is the ratio times the moves made, less the delay of 2: with 10 of 20
    /// moves remaining that is 20 - 10 - 2 = 8, so 6.4 pieces. Six lag behind it and seven do not.
    /// With 11 remaining the threshold of 10 keeps the zone shut, even with nothing collected.
    /// </summary>
    [Theory]
    [InlineData(11, 0, false)]
    [InlineData(10, 6, true)]  // 6 < 0.8 x 8
    [InlineData(10, 7, false)]
    [InlineData(5, 10, true)]  // 10 < 0.8 x 13
    public void TheEasyZoneOpensOnlyInTheLastMovesWhileProgressLags(int remaining, int collected, bool open)
    {
        var level = BalancedLevel(doubleFruit: false, missingFruit: true);
        for (int i = 0; i < collected; i++) level.Level.Goals.CollectPiece(2);
        var analyzer = level.Controller.BalancingAnalyzer;
        Assert.Equal(0.8, analyzer.GetProgressionRatio(), 6);
        Assert.Equal(open, analyzer.TryActivateDynamicBalancing(remaining));
        Assert.Equal(open, level.Controller.SpawnerManager.IsInEasyZone());
    }

    [Fact]
    public void WithoutBalancingTheZoneNeverOpensAndEveryMoveRecordsZeros()
    {
        // These thresholds would let the zone open on any move, so the two disabled flags are what
        // keeps it closed.
        var level = BalancedLevel(doubleFruit: false, missingFruit: false, threshold: 100, delayed: -100);
        Assert.False(level.Controller.BalancingAnalyzer.TryActivateDynamicBalancing(1));
        var choices = new Lumaris.Engine.RandomStream(1);
        for (int i = 0; i < 3 && level.Outcome == LevelOutcome.Running; i++)
            level.Swap(level.Presenter.Hints[choices.Range(0, level.Presenter.Hints.Count)]);
        var s = level.Level.Statistics;
        Assert.Equal(Enumerable.Repeat(0, s.missingFruitMoves.Count), s.missingFruitMoves);
        Assert.Equal(s.missingFruitMoves.Count, s.doubleFruitMoves.Count);
        Assert.False(level.Controller.SpawnerManager.IsInEasyZone());
    }

    [Fact]
    public void DoubleFruitRepeatsABasicPieceButNeverAThirdTimeNorASpecial()
    {
        var level = BalancedLevel(doubleFruit: true, missingFruit: false);
        var spawners = level.Controller.SpawnerManager;
        spawners.EnterEasyZone();
        var spawner = spawners.GetSpawner(3, 0);
        level.Level.Seed(21);
        int Repeats(int last, bool twice)
        {
            int hits = 0;
            for (int i = 0; i < 2000; i++)
            {
                // The history is rebuilt before each draw, so a result depends on the staged
                // pieces and not on the previous spawn.
                spawner.lastSpawnedPieces.Clear();
                if (twice) spawner.RegisterSpawnedPiece(last);
                spawner.RegisterSpawnedPiece(last);
                if (spawners.Spawn(3, 0) == (last == Fixtures.RedArea ? 2 : last)) hits++;
            }
            return hits;
        }
        // Four equal colours give each a quarter, 500 of 2000. Doubling lifts the last colour to a
        // half, about 1000.
        Assert.InRange(Repeats(3, twice: false), 900, 1100);  // one half
        Assert.InRange(Repeats(3, twice: true), 400, 600);    // the stage's quarter again
        Assert.InRange(Repeats(Fixtures.RedArea, twice: false), 400, 600); // a special is no candidate
    }

    [Fact]
    public void TheEndGameDrawGivesEveryBasicColourFifty()
    {
        var stage = TurnFixtures.Stage(goalAmount: 5, fill: true, colours: new[] { 2, 3, 4 });
        // One basic colour gets weight 0 and 5, 6 and 7 are absent from the stage, so the draw
        // must both raise and add entries.
        stage.piecesProbability[1].probability = 0;
        stage.piecesProbability.Add(new PieceProbabilityEntry(Fixtures.Coconut, 7));
        var level = TurnFixtures.Level(stage);
        level.Start();
        var bonus = level.Controller.SpawnerManager.bonusWeightedRandomPiece;
        // The order counts because a draw walks its ids in map order: the added colours come
        // first, then the stage's own entries.
        Assert.Equal(new[] { 5, 6, 7, 2, 3, 4, Fixtures.Coconut }, bonus.Keys);
        foreach (int basic in new[] { 2, 3, 4, 5, 6, 7 }) Assert.Equal(50, bonus.GetWeight(basic));
        Assert.Equal(7, bonus.GetWeight(Fixtures.Coconut));
    }

    [Fact]
    public void AStageWhoseRefillsHaveNoWeightIsRefusedAtLoad()
    {
        var stage = TurnFixtures.Stage(goalAmount: 5, fill: true);
        stage.piecesProbability.Clear();
        // The drink carries a weight of 50, yet it does not count towards the refill weights, so
        // the stage is refused.
        stage.piecesProbability.Add(new PieceProbabilityEntry(Fixtures.Drink, 50, 2, 2));
        var errors = new List<string>();
        Match3Log.Observer = (level, message) => errors.Add(message);
        try
        {
            var level = TurnFixtures.Level(stage);
            Assert.Equal(LevelOutcome.NotStarted, level.Start());
            Assert.Contains(errors, e => e.StartsWith("Match3Controller: stage refused: SpawnerManager:", StringComparison.Ordinal));
        }
        finally
        {
            Match3Log.Observer = null;
        }
    }
}
