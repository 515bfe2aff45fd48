using System.Text;
using Lumaris.Engine;
using Lumaris.Match3;

namespace Match3.Tests.Turn;

/// <summary>
/// Each level draws from its own seeded generator and keeps its state to itself: levels played on many threads at
/// once give exactly what they give one after the other, and draws made elsewhere in the process change nothing.
/// </summary>
public class ParallelLevelsTests : IDisposable
{
    public void Dispose() => Match3Level.ClearCurrent();

    private const int Levels = 200;
    private const int Threads = 8;

    internal static readonly string[] TestStages =
    {
        "Test_Balancing", "Test_Basic", "Test_Boxes", "Test_Bubbles", "Test_Chains", "Test_Coconuts", "Test_Drinks",
        "Test_Grass", "Test_Pearls", "Test_Spawners", "Test_Specials", "Test_Teleports", "Test_Treasures", "Test_Twigs",
        "Test_Walls",
    };

    /// <summary>The test stages and random stages, loaded once and shared by every level (as a batch shares them).</summary>
    private static List<StageConfig> Stages()
    {
        Match3Assets.ClearCache();
        var stages = TestStages.Select(name => Match3Assets.LoadStage(Match3Constants.TEST_STAGES + name)).ToList();
        Assert.All(stages, Assert.NotNull);
        var random = new RandomStream(91);
        for (int i = 0; i < 10; i++)
        {
            var stage = SoakAndReplayTests.RandomStage(random, i);
            stage.RebuildTiles();
            stages.Add(stage);
        }
        return stages;
    }

    /// <summary>
    /// Plays level <paramref name="index"/> by seeded random hints, now and then with a booster, and describes it:
    /// every layer of the board after each turn, the outcome, the goals and the generator's final state.
    /// </summary>
    private static string Play(List<StageConfig> stages, int index, Action betweenTurns = null)
    {
        var stage = stages[index % stages.Count];
        var level = new HeadlessLevel(stage, Match3Services.InMemory(), seed: 7919 * index + 13);
        level.Presenter.Record = false;
        var choices = new RandomStream(index);
        var log = new StringBuilder(stage.name).Append(' ').Append(level.Start());
        while (level.Outcome == LevelOutcome.Running && level.Turns < 40 && level.Presenter.IsIdle && level.Presenter.Hints.Count > 0)
        {
            betweenTurns?.Invoke();
            if (choices.Range(0, 10) == 0)
            {
                var booster = (BoosterInfo.InGameBoosters)(1 << choices.Range(0, 3));
                ((InMemoryPlayerProfile)level.Controller.Services.Profile).inGameBoosters[booster] = 1;
                level.UseBooster(booster, new GridPosition(choices.Range(0, 11), choices.Range(0, 9)));
            }
            var hints = level.Presenter.Hints;
            if (level.Outcome != LevelOutcome.Running || hints.Count == 0) break;
            level.Swap(hints[choices.Range(0, hints.Count)]);
            log.Append('\n');
            for (int x = 0; x < Match3Constants.BOARD_WIDTH; x++)
                for (int y = 0; y < Match3Constants.BOARD_HEIGHT; y++)
                    foreach (int id in level.Board.tiles[x, y].layers) log.Append(id).Append(',');
        }
        log.Append("\nend ").Append(level.Outcome).Append(" turns ").Append(level.Turns).Append(" moves ").Append(level.Controller.MoveCounter)
            .Append(" coins ").Append(level.Controller.CoinsCounter).Append(" rng ").Append(level.Level.Random.State);
        foreach (var goal in level.Level.Goals.CollectGoals) log.Append(" goal ").Append(goal.id).Append(':').Append(goal.collected);
        Match3Level.ClearCurrent();
        return log.ToString();
    }

    [Fact]
    public void TwoHundredSeededLevelsOnEightThreadsMatchTheSequentialRun()
    {
        var stages = Stages();
        var sequential = new string[Levels];
        for (int i = 0; i < Levels; i++) sequential[i] = Play(stages, i);

        var parallel = new string[Levels];
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        int next = -1;
        using var start = new ManualResetEventSlim(false);
        var threads = Enumerable.Range(0, Threads).Select(_ => new Thread(() =>
        {
            start.Wait();
            try
            {
                for (int i; (i = Interlocked.Increment(ref next)) < Levels;) parallel[i] = Play(stages, i);
            }
            catch (Exception e)
            {
                failures.Enqueue(e);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        start.Set();
        threads.ForEach(t => t.Join());

        Assert.Empty(failures);
        int same = Enumerable.Range(0, Levels).Count(i => sequential[i] == parallel[i]);
        Assert.True(same == Levels, $"{same} of {Levels} levels matched; first difference at level {Enumerable.Range(0, Levels).FirstOrDefault(i => sequential[i] != parallel[i])}");
        // The run is not trivial: levels end in different ways and play many turns.
        Assert.True(sequential.Select(s => s[(s.LastIndexOf("\nend ", StringComparison.Ordinal) + 5)..].Split(' ')[0]).Distinct().Count() > 1);
        Assert.True(sequential.Sum(s => s.Count(c => c == '\n')) > Levels * 5);
    }

    [Fact]
    public void DrawsFromTheEngineGeneratorAndOtherLevelsBetweenTurnsChangeNothing()
    {
        var stages = Stages();
        foreach (int index in new[] { 1, 3, 10, 17 })
        {
            string alone = Play(stages, index);
            Rng.Seed(5);
            string disturbed = Play(stages, index, () =>
            {
                Rng.Range(0, 1000);
                Rng.Seed(Rng.Range(0, 1000));
                if (Rng.Range(0, 4) == 0) Play(stages, index + 50);
            });
            Assert.Equal(alone, disturbed);
        }
    }
}
