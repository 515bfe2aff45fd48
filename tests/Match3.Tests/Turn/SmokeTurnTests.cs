/*
 * Plays one seeded level with random moves, limited by the 200 passed to PlayRandom, and requires
 * that it does not get stuck and that the invariant check returns null, meaning nothing broken.
 */
using Lumaris.Match3;

namespace Match3.Tests.Turn;

public class SmokeTurnTests
{
    [Fact]
    public void RandomLevelPlaysToItsEnd()
    {
        var stage = TurnFixtures.Stage(moves: 15, goalAmount: 10);
        var level = TurnFixtures.Level(stage, seed: 3);
        Assert.Equal(LevelOutcome.Running, level.Start());
        var rng = new Lumaris.Engine.RandomStream(5);
        var outcome = level.PlayRandom(rng, 200);
        Assert.NotEqual(LevelOutcome.Stuck, outcome);
        Assert.Null(TurnFixtures.CheckInvariants(level));
    }
}
