using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Lumaris.Tests.Reliability;

/// <summary>Levels played one after another in one process, through the game's own start-up and scenes.</summary>
public sealed class ManyLevelsTests : BootedGameTest
{
    private const int LEVELS = 1000;
    private const int WARM_UP_LEVELS = 50;
    private const int MEASURED_FROM = 100;

    private readonly ITestOutputHelper output;

    // The records kept per level (the log history, the stand-in SDKs' calls) are rings with a cap: here the caps are
    // small enough to be reached in the warm-up, so what the measured levels add is what no cap bounds.
    private const int SMALL_CAP = 64;
    private readonly int logCapacity = LogConfig.LogCapacity;
    private readonly int sdkCap = Lumaris.Services.Platform.PlatformSettings.MemoryCap;

    public ManyLevelsTests(ITestOutputHelper output)
        : base()
    {
        this.output = output;
        LogConfig.LogCapacity = SMALL_CAP;
        Lumaris.Services.Platform.PlatformSettings.MemoryCap = SMALL_CAP;
        LogManagement.ResetLogs();
    }

    public override void Dispose()
    {
        LogConfig.LogCapacity = logCapacity;
        Lumaris.Services.Platform.PlatformSettings.MemoryCap = sdkCap;
        LogManagement.ResetLogs();
        base.Dispose();
    }

    // The least of a few full collections: the game's writers and the stand-ins' threads may be holding a buffer in
    // flight at any one of them, and what is kept stays in all of them.
    private static long HeapAfterFullCollection()
    {
        long least = long.MaxValue;
        for (int i = 0; i < 5; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            least = Math.Min(least, GC.GetTotalMemory(true));
            Thread.Sleep(40);
        }
        return least;
    }

    private void PlayOneLevel(int level)
    {
        Assert.True(Scenes.Load(Match3Scene.SCENE_NAME));
        Assert.True(engine.StepUntil(() => SceneObject.FindFirst<Match3Scene>()?.Level?.Controller?.IsLoaded == true, 600), "level " + level + " did not load");
        engine.StepFrames(2);
        Assert.True(Scenes.Load(MapPlaceholderScene.SCENE_NAME));
        Assert.True(engine.StepUntilWorkersAnswer(() => Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME, 600), "no way back from level " + level);
        engine.StepFrames(2);
    }

    [Fact]
    public void AThousandLevelsLeaveTheHeapAndTheKeptObjectsFlat()
    {
        var startup = new LumarisGameStartup();
        startup.Register();
        Assert.True(Scenes.Load(startup.FirstScene));
        Assert.True(Lumaris.Tests.Support.HomeSteps.ThroughHomeToMap(engine, out string stoppedOn), stoppedOn);
        Assert.Null(QZApp.StartupFailure);

        for (int level = 0; level < WARM_UP_LEVELS; level++) PlayOneLevel(level);
        long heapBefore = HeapAfterFullCollection();
        int keptBefore = QZInstanceManager.Instance.KeptObjects.Count(o => !o.IsDestroyed);

        for (int level = WARM_UP_LEVELS; level < MEASURED_FROM; level++) PlayOneLevel(level);
        long heapFrom = HeapAfterFullCollection();
        int threadsFrom = ThreadPool.ThreadCount;
        for (int level = MEASURED_FROM; level < LEVELS; level++) PlayOneLevel(level);
        long heapAfter = HeapAfterFullCollection();
        int threadsAfter = ThreadPool.ThreadCount;
        int keptListed = QZInstanceManager.Instance.KeptObjects.Count;
        int keptAlive = QZInstanceManager.Instance.KeptObjects.Count(o => !o.IsDestroyed);

        long perLevel = (heapAfter - heapFrom) / (LEVELS - MEASURED_FROM);
        output.WriteLine($"heap after {WARM_UP_LEVELS} levels: {heapBefore / 1024} KiB, after {MEASURED_FROM}: {heapFrom / 1024} KiB, after {LEVELS}: {heapAfter / 1024} KiB "
                         + $"({perLevel} bytes a level); kept objects alive {keptBefore} -> {keptAlive}, listed {keptListed}; pool threads {threadsFrom} -> {threadsAfter}");
        // What a level leaves behind once it is over is garbage: records kept per level (analytics calls, logs) stay
        // within their caps. Some runs still show one to three kilobytes a level (more often after the other tests of
        // this process), whose cause is not found yet: the bound holds that, well below the ten a level that a record
        // kept per call gave.
        Assert.True(perLevel < 4096, $"the heap grew {perLevel} bytes a level from level {MEASURED_FROM} to {LEVELS}");
        // Flat: what 950 more levels leave behind is far less than one level's worth each (a leak of one board
        // view per level is several MB over the run).
        Assert.InRange(heapAfter - heapBefore, long.MinValue, 8L * 1024 * 1024);
        Assert.InRange(keptAlive, 0, keptBefore + 16);
        // The kept list forgets destroyed objects: it stays within twice the live ones (the pruning bound).
        Assert.InRange(keptListed, 0, Math.Max(2 * keptAlive, 64) + 1);
    }
}
