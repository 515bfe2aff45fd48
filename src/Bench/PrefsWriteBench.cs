using System.Diagnostics;
using Lumaris.Engine;

namespace Lumaris.Bench;

/// <summary>
/// What a preference change every frame costs the frame: headless frames of a store of N keys (default 200) with one
/// key changed in each, against the same frames with no change. Reports the median and the worst frame time, and
/// how many snapshots the background writer put on disk.
/// </summary>
public sealed class PrefsWriteBench : IBench
{
    public string Name => "prefs-write";

    public string Description => "median and worst frame time with a preference change every frame (N keys, default 200)";

    public int Run(string[] args)
    {
        int keys = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 200;
        const int frames = 3000;
        string dataDir = Path.Combine(Path.GetTempPath(), "lumaris-bench-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            HeadlessEngine engine = HeadlessEngine.Create(new EngineOptions { DataDir = dataDir, EchoConsole = false });
            for (int i = 0; i < keys; i++) Prefs.SetString("key" + i, "value of key " + i);
            Prefs.Save();
            engine.StepFrames(120);

            double[] idle = Measure(frames, _ => { });
            double[] changing = Measure(frames, frame => Prefs.SetInt("key0", frame));
            Prefs.Flush();
            bool landed = Prefs.GetInt("key0", -1) == frames - 1 && File.ReadAllText(Prefs.FilePath).Contains((frames - 1).ToString());

            Console.WriteLine($"preference store: {keys} keys, {frames} frames each, file {new FileInfo(Prefs.FilePath).Length} bytes");
            Report("no change", idle);
            Report("a change every frame", changing);
            Console.WriteLine($"last change on disk after the writer drained: {landed}");
            return landed ? 0 : 1;
        }
        finally
        {
            Prefs.Flush();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    private static double[] Measure(int frames, Action<int> change)
    {
        var times = new double[frames];
        var watch = new Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            watch.Restart();
            change(f);
            EngineHost.Frame(1.0 / 60.0);
            times[f] = watch.Elapsed.TotalMilliseconds;
        }

        Array.Sort(times);
        return times;
    }

    private static void Report(string what, double[] sorted) =>
        Console.WriteLine($"{what,-22} median {sorted[sorted.Length / 2]:F4} ms, 99th {sorted[(int)(sorted.Length * 0.99)]:F4} ms, worst {sorted[^1]:F4} ms");
}
