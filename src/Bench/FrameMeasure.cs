using System.Diagnostics;
using System.Globalization;
using Lumaris.Engine;
using Lumaris.Engine.MonoGame;
using Microsoft.Xna.Framework.Graphics;

namespace Lumaris.Bench;

/// <summary>Marks the start of the window's frame (before input): time and bytes allocated on the main thread.</summary>
internal sealed class FrameStartProbe : IHostModule
{
    public long FrameStart, AllocStart;
    public void Attach(WindowHost host) { }
    public void Detach() { }
    public void BeforeFrame()
    {
        FrameStart = Stopwatch.GetTimestamp();
        AllocStart = GC.GetAllocatedBytesForCurrentThread();
    }
}

/// <summary>A renderer that only marks the time and bytes allocated when the draw phase reaches it.</summary>
internal sealed class DrawMark : IRenderer
{
    public long At, Alloc;
    private readonly Action<DrawMark> onDraw;
    public DrawMark(Action<DrawMark> onDraw = null) => this.onDraw = onDraw;
    public void Load(GraphicsDevice device) { }
    public void Draw(GraphicsDevice device)
    {
        At = Stopwatch.GetTimestamp();
        Alloc = GC.GetAllocatedBytesForCurrentThread();
        onDraw?.Invoke(this);
    }
}

/// <summary>
/// Per-frame figures of a window benchmark split into phases: engine frame time (frame start to the draw phase),
/// draw time and bytes allocated per frame, and gen-0 collections per phase. The benchmark's last renderer calls
/// <see cref="Record"/> each frame and moves on with <see cref="Enter"/>.
/// </summary>
internal sealed class PhasedFrames<TPhase> where TPhase : struct, Enum
{
    public sealed class Series
    {
        public readonly List<long> Update = new(), Draw = new(), Alloc = new();
        public int Gen0;

        /// <summary>Forgets the frames so far (a phase that measures from a later moment).</summary>
        public void Clear()
        {
            Update.Clear();
            Draw.Clear();
            Alloc.Clear();
        }
    }

    private readonly Dictionary<TPhase, Series> series = new();
    private int gen0Mark;

    public PhasedFrames(TPhase start, params TPhase[] measured)
    {
        Phase = start;
        foreach (var p in measured) series[p] = new Series();
    }

    public TPhase Phase { get; private set; }
    public float PhaseStart { get; private set; }
    public float InPhase => GameTime.Time - PhaseStart;
    public Series this[TPhase phase] => series[phase];

    public void Enter(TPhase next)
    {
        if (series.TryGetValue(Phase, out var old)) old.Gen0 = GC.CollectionCount(0) - gen0Mark;
        Phase = next;
        RestartPhase();
    }

    /// <summary>The current phase starts again from now: clock and collection count.</summary>
    public void RestartPhase()
    {
        PhaseStart = GameTime.Time;
        RestartCollections();
    }

    /// <summary>The current phase's gen-0 collections count from now.</summary>
    public void RestartCollections() => gen0Mark = GC.CollectionCount(0);

    /// <summary>The frame that just reached <paramref name="drawEnd"/>, into the current phase when it is measured.</summary>
    public void Record(FrameStartProbe probe, DrawMark drawStart, DrawMark drawEnd)
    {
        if (!series.TryGetValue(Phase, out var s)) return;
        s.Update.Add(drawStart.At - probe.FrameStart);
        s.Draw.Add(drawEnd.At - drawStart.At);
        s.Alloc.Add(drawEnd.Alloc - probe.AllocStart);
    }

    public void Print(int nameWidth)
    {
        static double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        static double Median(List<long> v) => Ms(v.OrderBy(x => x).ElementAt(v.Count / 2));
        foreach (var (p, s) in series)
        {
            string name = p.ToString().PadRight(nameWidth);
            if (s.Update.Count == 0)
            {
                Console.WriteLine($"  {name} no frames");
                continue;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {name} {s.Update.Count,5} frames: engine frame mean {Ms((long)s.Update.Average()):0.000} ms (median {Median(s.Update):0.000}, max {Ms(s.Update.Max()):0.000}), draw mean {Ms((long)s.Draw.Average()):0.000} ms; "
                + $"allocated mean {s.Alloc.Average():0} bytes/frame (median {s.Alloc.OrderBy(x => x).ElementAt(s.Alloc.Count / 2)}, max {s.Alloc.Max()}), gen-0 collections {s.Gen0}"));
        }
    }
}

internal static class BenchArgs
{
    public static float Float(string[] args, string name, float fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : fallback;
    }

    /// <summary>False (with a line on standard error) on a Linux machine without a display.</summary>
    public static bool HasDisplay(string bench)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        Console.Error.WriteLine(bench + ": no display; run it under xvfb-run");
        return false;
    }
}
