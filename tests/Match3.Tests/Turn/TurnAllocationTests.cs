using Lumaris.Engine;
using Lumaris.Match3;

namespace Match3.Tests.Turn;

/// <summary>
/// The storage a level's turns use is made when the level starts: once a level is under way, a turn (swap,
/// destruction, cascades, goals, statistics, the next hints, and the win phase or the loss of a level's last turn)
/// allocates nothing, on an open board and on the test stages with their covers, bubbles, drinks, treasures and
/// specials. Each case plays one round first, so first-time work of the runtime stays out of the figures. A turn in
/// which the rules engine logs (a warning the rules ask for, such as a bubble with no place to spawn) is counted
/// apart: the log keeps a record of it, which is the log's storage, not the turn's.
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

    /// <summary>What the turns after each level's fifth allocated on the second round: apart those that ended the level.</summary>
    private sealed record TurnBytes(long Bytes, long Turns, long EndingBytes, long EndingTurns, long LoggedTurns);

    private static int logged;

    private static (long bytes, long turns) OrdinaryTurns(IReadOnlyList<StageConfig> stages, int levelsPerStage)
    {
        var figures = Turns(stages, levelsPerStage);
        return (figures.Bytes, figures.Turns);
    }

    private static TurnBytes Turns(IReadOnlyList<StageConfig> stages, int levelsPerStage)
    {
        var services = Match3Services.InMemory();
        // The stand-ins' own logs of every record and coin change grow with the levels played, as no real service does.
        ((InMemoryAnalytics)services.Analytics).keep = false;
        ((InMemoryPlayerProfile)services.Profile).keepTransactions = false;
        var choices = new RandomStream(5);
        long bytes = 0, turns = 0, endingBytes = 0, endingTurns = 0, loggedTurns = 0;
        Match3Log.Observer = (_, _) => logged++;
        try
        {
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
                            int loggedBefore = logged;
                            long before = GC.GetAllocatedBytesForCurrentThread();
                            level.Swap(hint);
                            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                            if (round == 0 || level.Turns <= 5) continue;
                            if (logged != loggedBefore)
                            {
                                loggedTurns++;
                                continue;
                            }
                            if (level.Outcome != LevelOutcome.Running)
                            {
                                endingBytes += allocated;
                                endingTurns++;
                                continue;
                            }
                            bytes += allocated;
                            turns++;
                        }
                    }
                }
            }
        }
        finally
        {
            Match3Log.Observer = null;
        }
        return new TurnBytes(bytes, turns, endingBytes, endingTurns, loggedTurns);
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
    public void TurnsOnTheTestStagesAllocateNothing()
    {
        Match3Assets.ClearCache();
        var stages = TestStageNames.Select(name => Match3Assets.LoadStage(Match3Constants.TEST_STAGES + name)).ToList();
        Assert.All(stages, Assert.NotNull);
        var figures = Turns(stages, 6);
        Assert.True(figures.Turns > 300, $"the levels should last ({figures.Turns} turns)");
        Assert.True(figures.EndingTurns > 20, $"levels should end by play ({figures.EndingTurns} ending turns)");
        Assert.Equal(0, figures.Bytes);
        // The last turn runs the win phase's bonus rounds, or the loss.
        Assert.Equal(0, figures.EndingBytes);
    }

    [Fact]
    public void TurnsOnTheShippedStagesAllocateNothing()
    {
        string dir = Path.Combine(Assets.Root, "Configs", "Match3", "Stages");
        var stages = Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal)
            .Select(file => StageConfig.TryFromJson(File.ReadAllText(file), Path.GetFileNameWithoutExtension(file)))
            .Where(stage => stage != null && stage.numberOfMoves > 0 && stage.gridTiles.Any(t => t.isSpawner))
            .ToList();
        Assert.True(stages.Count >= 20, $"only {stages.Count} shipped stages");
        // Three levels a stage: the chain's stages are short (many of eight moves), and the turns past the fifth count.
        var figures = Turns(stages, 3);
        Assert.True(figures.Turns > 300, $"the levels should last ({figures.Turns} turns)");
        Assert.True(figures.EndingTurns > 20, $"levels should end by play ({figures.EndingTurns} ending turns)");
        // Warnings are rare on shipped stages; the turns that give none make up the figures.
        Assert.True(figures.LoggedTurns * 50 < figures.Turns, $"{figures.LoggedTurns} of {figures.Turns} turns logged");
        Assert.Equal(0, figures.Bytes);
        Assert.Equal(0, figures.EndingBytes);
    }
}
