using System.Diagnostics;
using System.Numerics;
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.Input;
using Lumaris.Engine.MonoGame;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Presentation;
using Lumaris.Town;
using Microsoft.Xna.Framework.Graphics;

namespace Lumaris.Bench;

/// <summary>
/// The town map in the window backend (540 × 960): the island of the built-in story package with its element
/// views and HUD. Measures CPU time per frame (engine frame and draw phase) and bytes allocated per frame while
/// the map is idle, then while a finger pans it back and forth. Needs a display: run it under xvfb-run.
/// Options: --idle-seconds S (3), --pan-seconds S (3).
/// </summary>
public sealed class MapFrameBench : IBench
{
    public string Name => "map-frame";

    public string Description => "town map frame CPU time and bytes allocated per frame: idle, panning";

    private enum Phase { Starting, Idle, Pan, Done }

    private sealed class Probe : IHostModule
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

    private sealed class Mark : IRenderer
    {
        public long At, Alloc;
        private readonly Action onDraw;
        public Mark(Action onDraw) => this.onDraw = onDraw;
        public void Load(GraphicsDevice device) { }
        public void Draw(GraphicsDevice device)
        {
            At = Stopwatch.GetTimestamp();
            Alloc = GC.GetAllocatedBytesForCurrentThread();
            onDraw?.Invoke();
        }
    }

    private sealed class Series
    {
        public readonly List<long> Update = new(), Draw = new(), Alloc = new();
        public int Gen0;
    }

    public int Run(string[] args)
    {
        float idleSeconds = Option(args, "--idle-seconds", 3f);
        float panSeconds = Option(args, "--pan-seconds", 3f);
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("map-frame: no display; run it under xvfb-run");
            return 3;
        }

        var options = new WindowHostOptions { Width = 540, Height = 960, Title = "map-frame bench" };
        options.Engine.EchoConsole = false;
        options.Engine.DataDir = Path.Combine(Path.GetTempPath(), "lumaris-map-bench-" + Environment.ProcessId);
        var series = new Dictionary<Phase, Series> { [Phase.Idle] = new(), [Phase.Pan] = new() };
        var phase = Phase.Starting;
        float phaseStart = 0f;
        int settle = 0, gen0Mark = 0, panFrame = 0;
        var probe = new Probe();
        var drawStart = new Mark(null);
        Mark drawEnd = null;

        void Enter(Phase p)
        {
            if (series.TryGetValue(phase, out var old)) old.Gen0 = GC.CollectionCount(0) - gen0Mark;
            phase = p;
            phaseStart = GameTime.Time;
            gen0Mark = GC.CollectionCount(0);
        }

        drawEnd = new Mark(() =>
        {
            if (series.TryGetValue(phase, out var s))
            {
                s.Update.Add(drawStart.At - probe.FrameStart);
                s.Draw.Add(drawEnd.At - drawStart.At);
                s.Alloc.Add(drawEnd.Alloc - probe.AllocStart);
            }

            switch (phase)
            {
                case Phase.Starting:
                    if (Map.Instance != null && Map.Instance.IsReady && ++settle > 90) Enter(Phase.Idle);
                    break;
                case Phase.Idle:
                    if (GameTime.Time - phaseStart > idleSeconds)
                    {
                        Gestures.PointerDown(1, new Vector2(270, 480), GameTime.RealTimeSinceStartup, isMouse: true);
                        Enter(Phase.Pan);
                    }
                    break;
                case Phase.Pan:
                    // A finger sweeping a 200-pixel circle, one step a frame.
                    panFrame++;
                    Gestures.PointerMove(1, new Vector2(270 + 100 * MathF.Cos(panFrame * 0.05f), 480 + 100 * MathF.Sin(panFrame * 0.05f)), GameTime.RealTimeSinceStartup);
                    if (GameTime.Time - phaseStart > panSeconds)
                    {
                        Gestures.PointerUp(1, new Vector2(270, 480), GameTime.RealTimeSinceStartup);
                        Enter(Phase.Done);
                        Device.Quit();
                    }
                    break;
            }
        });

        using (var host = new WindowHost(options))
        {
            GameTime.TargetFrameRate = 0;
            host.AddModule(probe);
            host.AddRenderer(drawStart);
            HostSetups.Apply(host);
            host.AddRenderer(drawEnd);
            PresentationRuntime.RegisterComponents();
            QZPlayerPrefs.Instance = new QZDBPlayerPrefs();
            PlayerStatus.SetIsHUDUnlocked(true);
            Map.PackageSource = () => new PackagedStoryFiles();
            MapPlaceholderScene.Register(0);
            Scenes.Load(MapPlaceholderScene.SCENE_NAME);
            host.Run();
        }

        try { Directory.Delete(options.Engine.DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }

        if (series[Phase.Idle].Update.Count == 0)
        {
            Console.Error.WriteLine("map-frame: the map never became ready");
            return 1;
        }

        double ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        double Median(List<long> v) { var s = v.OrderBy(x => x).ToList(); return ms(s[s.Count / 2]); }
        double Mean(List<long> v) => v.Count == 0 ? 0 : ms((long)v.Average());
        Console.WriteLine($"map-frame: town map, {Map.MapElementsStateView?.activeInstances.Count ?? 0} elements, {Map.BgManager?.Pieces.Count ?? 0} background tiles, 540x960");
        foreach (var (p, s) in series)
        {
            if (s.Update.Count == 0) { Console.WriteLine($"  {p}: no frames"); continue; }
            Console.WriteLine($"  {p,-5} {s.Update.Count,5} frames: engine frame mean {Mean(s.Update):0.000} ms (median {Median(s.Update):0.000}, max {ms(s.Update.Max()):0.000}), draw mean {Mean(s.Draw):0.000} ms; "
                + $"allocated mean {s.Alloc.Average():0} bytes/frame (median {s.Alloc.OrderBy(x => x).ElementAt(s.Alloc.Count / 2)}, max {s.Alloc.Max()}), gen-0 collections {s.Gen0}");
        }

        return 0;
    }

    private static float Option(string[] args, string name, float fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && float.TryParse(args[i + 1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v) ? v : fallback;
    }
}
