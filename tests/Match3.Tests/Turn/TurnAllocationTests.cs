using Lumaris.Engine;
using Lumaris.Match3;

namespace Match3.Tests.Turn;

/// <summary>
/// The storage a level's turns use is made when the level starts: once a level is under way, an ordinary turn
/// (swap, destruction, cascades, goals, statistics, the next hints) allocates nothing on an open board, and next to
/// nothing on the test stages with their covers, bubbles, drinks, treasures and specials. Each case plays one round
/// first, so first-time work of the runtime stays out of the figures.
/// </summary>
public class TurnAllocationTests : IDisposable
{
    public void Dispose() => Match3Level.ClearCurrent();

    private static readonly string[] TestStageNames =
    {
        "Test_Balancing", "Test_Basic", "Test_Boxes", "Test_Bubbles", "Test_Chains", "Test_Coconuts", "Test_Drinks",
        "Test_Grass", "Test_Pearls", "Test_Spawners", "Test_Specials", "Test_Teleports", "Test_Treasures", "Test_Twigs",
        "Test_Walls",
    };

    /// <summary>Bytes and count of the turns after each level's fifth that did not end the level, on the second round.</summary>
    private static (long bytes, long turns) OrdinaryTurns(IReadOnlyList<StageConfig> stages, int levelsPerStage)
    {
        var services = Match3Services.InMemory();
        ((InMemoryAnalytics)services.Analytics).keep = false;
        var choices = new RandomStream(5);
        long bytes = 0, turns = 0;
        for (int round = 0; round < 2; round++)
        {
            for (int n = 0; n < levelsPerStage; n++)
            {
                foreach (var stage in stages)
                {
                    Match3Level.ClearCurrent();
                    var level = new HeadlessLevel(stage, services, choices.Range(0, int.MaxValue));
                    level.Presenter.Record = false;
                    level.Presenter.Events.keep = false;
                    if (level.Start() != LevelOutcome.Running) continue;
                    while (level.Outcome == LevelOutcome.Running && level.Presenter.IsIdle && level.Presenter.Hints.Count > 0)
                    {
                        var hint = level.Presenter.Hints[choices.Range(0, level.Presenter.Hints.Count)];
                        long before = GC.GetAllocatedBytesForCurrentThread();
                        level.Swap(hint);
                        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                        if (round == 0 || level.Turns <= 5 || level.Outcome != LevelOutcome.Running) continue;
                        bytes += allocated;
                        turns++;
                    }
                }
            }
        }
        return (bytes, turns);
    }

    [Fact]
    public void OrdinaryTurnsOnAnOpenBoardAllocateNothing()
    {
        var stage = TurnFixtures.Stage(moves: 60, colours: new[] { 2, 3, 4, 5, 6, 7 }, goalAmount: 400);
        var (bytes, turns) = OrdinaryTurns(new[] { stage }, 20);
        Assert.True(turns > 500, $"the levels should last ({turns} turns)");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void OrdinaryTurnsOnTheTestStagesAllocateNextToNothing()
    {
        Match3Assets.ClearCache();
        var stages = TestStageNames.Select(name => Match3Assets.LoadStage(Match3Constants.TEST_STAGES + name)).ToList();
        Assert.All(stages, Assert.NotNull);
        var (bytes, turns) = OrdinaryTurns(stages, 6);
        Assert.True(turns > 300, $"the levels should last ({turns} turns)");
        // What is left is the game's own data: a record per drink that enters, a piece per bubble born.
        Assert.True(bytes / (double)turns < 16, $"{bytes / (double)turns:0.0} B per ordinary turn over {turns} turns");
    }
}
