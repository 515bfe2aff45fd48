using System.Diagnostics;
using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Bench;

/// <summary>
/// Steady-state cost of the framework timers: many repeating stopwatches and pending condition
/// watchers on the lifecycle component, frames stepped headless. Reports frames per second and
/// bytes allocated per frame.
/// </summary>
public sealed class FrameworkTimersBench : IBench
{
    public string Name => "framework-timers";

    public string Description => "frames/s and bytes/frame with N repeating timers and N pending watchers (default 1000)";

    public int Run(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1000;
        const int frames = 2000;
        var engine = HeadlessEngine.Create();
        int fired = 0;
        for (int i = 0; i < count; i++)
        {
            QZTimer.RunWithDelay(0.05f + (i % 10) * 0.01f, () => fired++, -1);
            QZTimer.RunWhenCondition(() => false, () => { });
        }

        engine.StepFrames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        engine.StepFrames(frames);
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Console.WriteLine($"timers: {count} stopwatches + {count} watchers, {frames} frames");
        Console.WriteLine($"frames per second: {frames / watch.Elapsed.TotalSeconds:F0}");
        Console.WriteLine($"bytes allocated per frame: {allocated / (double)frames:F1}");
        Console.WriteLine($"callbacks fired: {fired}");
        return 0;
    }
}
