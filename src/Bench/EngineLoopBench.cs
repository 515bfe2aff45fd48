/*
 * Measures the cost of the engine's frame loop without a window. Run fills the scene with Mover
 * and Follower components, steps 500 unmeasured frames and clears the heap, then times the
 * requested number of frames. The allocation and collection counters are read before and after
 * that loop, so set-up costs stay out of the figures.
 */
using System.Diagnostics;
using System.Numerics;
using Lumaris.Engine;

namespace Lumaris.Bench;

/// <summary>
/// Headless frame loop with 1,000 objects that each have an update callback (and a late update on every
/// tenth): frames per second and bytes allocated per frame in steady state.
/// Options: --objects N (default 1000), --frames N (default 20000).
/// </summary>
public sealed class EngineLoopBench : IBench
{
    public string Name => "engine-loop";

    public string Description => "headless frames/s and bytes allocated per frame with 1,000 updating objects";

    private sealed class Mover : Behaviour
    {
        public float Speed = 1f;

        protected override void OnUpdate()
        {
            var p = Transform.LocalPosition;
            p.X += Speed * GameTime.DeltaTime;
            if (p.X > 100f) p.X = 0f;
            Transform.LocalPosition = p;
        }
    }

    private sealed class Follower : Behaviour
    {
        public Vector3 Last;

        protected override void OnLateUpdate() => Last = Transform.Position;
    }

    public int Run(string[] args)
    {
        int objects = Option(args, "--objects", 1000);
        int frames = Option(args, "--frames", 20000);
        var engine = HeadlessEngine.Create();
        var parent = new SceneObject("parent");
        for (int i = 0; i < objects; i++)
        {
            var o = new SceneObject("mover" + i);
            // Even-numbered objects get the shared parent. Followers sit on multiples of ten,
            // which are all even, so each one reads the world position of a parented transform.
            // With 1000 objects that makes 500 children and 100 followers.
            if (i % 2 == 0) o.Transform.SetParent(parent.Transform, false);
            o.AddComponent(new Mover { Speed = 1 + i % 7 });
            if (i % 10 == 0) o.AddComponent<Follower>();
        }

        engine.StepFrames(500); // warm up: starts run, lists settle, code is jitted
        // The second collection frees what the finalizers have just released, so set-up garbage
        // doesn't trigger collections during the timed loop.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Counts this thread only, whereas the gen0 count below covers the whole process.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) EngineHost.Frame(1.0 / 60.0);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        double fps = frames / sw.Elapsed.TotalSeconds;
        Console.WriteLine($"objects with an update callback: {objects}");
        Console.WriteLine($"frames: {frames} in {sw.Elapsed.TotalMilliseconds:F0} ms");
        Console.WriteLine($"frames per second: {fps:F0} ({1000.0 / fps:F4} ms per frame)");
        Console.WriteLine($"bytes allocated per frame: {(double)allocated / frames:F2} (total {allocated})");
        Console.WriteLine($"gen0 collections during the run: {GC.CollectionCount(0) - gen0}");
        return 0;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        // Missing, unparsable, zero or negative values give the fallback, which also keeps the
        // divisions by frames valid.
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }
}
