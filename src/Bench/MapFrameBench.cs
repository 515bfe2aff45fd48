using System.Numerics;
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.Input;
using Lumaris.Engine.MonoGame;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Presentation;
using Lumaris.Town;

namespace Lumaris.Bench;

/// <summary>
/// The town map in the window backend (540 × 960): the island of the built-in story package with its element
/// views and HUD. Measures CPU time per frame (engine frame and draw phase) and bytes allocated per frame while
/// the map is idle, then while a finger pans it back and forth. Needs a display: run it under xvfb-run.
/// The idle phase starts while the introduction narrative plays over the map (its first line typing out).
/// Options: --idle-seconds S (3), --pan-seconds S (3), --allocations (the types the idle phase allocated, from the
/// runtime's allocation samples).
/// </summary>
public sealed class MapFrameBench : IBench
{
    public string Name => "map-frame";

    public string Description => "town map frame CPU time and bytes allocated per frame: idle, panning";

    private enum Phase { Starting, Idle, Pan, Done }

    public int Run(string[] args)
    {
        float idleSeconds = BenchArgs.Float(args, "--idle-seconds", 3f);
        float panSeconds = BenchArgs.Float(args, "--pan-seconds", 3f);
        if (!BenchArgs.HasDisplay(Name)) return 3;

        var options = new WindowHostOptions { Width = 540, Height = 960, Title = "map-frame bench" };
        options.Engine.EchoConsole = false;
        options.Engine.DataDir = Path.Combine(Path.GetTempPath(), "lumaris-map-bench-" + Environment.ProcessId);
        using var sampler = args.Contains("--allocations") ? new AllocationSampler() : null;
        var frames = new PhasedFrames<Phase>(Phase.Starting, Phase.Idle, Phase.Pan);
        int settle = 0, panFrame = 0;
        var probe = new FrameStartProbe();
        var drawStart = new DrawMark();
        var drawEnd = new DrawMark(end =>
        {
            frames.Record(probe, drawStart, end);
            switch (frames.Phase)
            {
                case Phase.Starting:
                    if (Map.Instance != null && Map.Instance.IsReady && ++settle > 90)
                    {
                        frames.Enter(Phase.Idle);
                        sampler?.Start();
                    }
                    break;
                case Phase.Idle:
                    if (frames.InPhase > idleSeconds)
                    {
                        sampler?.Stop();
                        Gestures.PointerDown(1, new Vector2(270, 480), GameTime.RealTimeSinceStartup, isMouse: true);
                        frames.Enter(Phase.Pan);
                    }
                    break;
                case Phase.Pan:
                    // A finger sweeping a 200-pixel circle, one step a frame.
                    panFrame++;
                    Gestures.PointerMove(1, new Vector2(270 + 100 * MathF.Cos(panFrame * 0.05f), 480 + 100 * MathF.Sin(panFrame * 0.05f)), GameTime.RealTimeSinceStartup);
                    if (frames.InPhase > panSeconds)
                    {
                        Gestures.PointerUp(1, new Vector2(270, 480), GameTime.RealTimeSinceStartup);
                        frames.Enter(Phase.Done);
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

        if (frames[Phase.Idle].Update.Count == 0)
        {
            Console.Error.WriteLine("map-frame: the map never became ready");
            return 1;
        }

        Console.WriteLine($"map-frame: town map, {Map.MapElementsStateView?.activeInstances.Count ?? 0} elements, {Map.BgManager?.Pieces.Count ?? 0} background tiles, 540x960");
        frames.Print(5);
        if (sampler != null)
        {
            Thread.Sleep(500); // the samples arrive on the runtime's event thread
            Console.WriteLine("  sampled types allocated while idle:");
            foreach (var (type, samples, sampled) in sampler.Report().Take(20))
                Console.WriteLine($"    {samples,6} samples {sampled / 1024.0,10:N0} KB  {type}");
        }

        return 0;
    }
}
