using Lumaris.Engine;
using Lumaris.Match3;
using Xunit.Abstractions;

namespace Match3.Tests.Turn;

/// <summary>
/// A thousand headless levels one after another in one thread, over the shipped test stages: what a level leaves
/// behind once it is over is garbage, so the heap after a full collection stays flat from level 100 to 1,000.
/// </summary>
public class ManyLevelsHeapTests
{
    private const int LEVELS = 1000;
    private const int MEASURED_FROM = 100;
    /// <summary>Flat: far less than one level's records (a board, its goals, its statistics) per level.</summary>
    private const long BYTES_PER_LEVEL = 1024;

    private readonly ITestOutputHelper output;

    public ManyLevelsHeapTests(ITestOutputHelper output) => this.output = output;

    private static long HeapAfterFullCollection()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    private static void PlayLevel(List<StageConfig> stages, int index)
    {
        var level = new HeadlessLevel(stages[index % stages.Count], Match3Services.InMemory(), 7919 * index + 13);
        level.Presenter.Record = false;
        if (level.Start() == LevelOutcome.Running) level.PlayRandom(new RandomStream(index), 30);
        Match3Level.ClearCurrent();
    }

    [Fact]
    public void AThousandLevelsLeaveTheHeapFlat()
    {
        Match3Assets.ClearCache();
        var stages = ParallelLevelsTests.TestStages.Select(name => Match3Assets.LoadStage(Match3Constants.TEST_STAGES + name)).ToList();
        Assert.All(stages, Assert.NotNull);
        long first = 0, from = 0;
        var samples = new List<string>();
        for (int i = 1; i <= LEVELS; i++)
        {
            PlayLevel(stages, i);
            if (i == 1) first = HeapAfterFullCollection();
            if (i == MEASURED_FROM) from = HeapAfterFullCollection();
            if (i % 100 == 0) samples.Add($"{i}: {HeapAfterFullCollection() / 1024} KiB");
        }

        long last = HeapAfterFullCollection();
        output.WriteLine($"heap after level 1: {first / 1024} KiB, {string.Join(", ", samples)}");
        long perLevel = (last - from) / (LEVELS - MEASURED_FROM);
        Assert.True(perLevel < BYTES_PER_LEVEL, $"the heap grew {perLevel} bytes a level from level {MEASURED_FROM} to {LEVELS}: {string.Join(", ", samples)}");
    }
}
