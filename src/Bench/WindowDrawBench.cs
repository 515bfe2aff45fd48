/*
 * Measures what a window frame costs by running a generated scene for a fixed number of frames.
 * Run reads its options, brackets the host's own renderers between two draw marks, and lets the
 * closing mark's callback collect one sample per measured frame. Build fills the scene with the
 * sprites and widgets that Run asked for, and Spin keeps the sprites changing while frames are
 * timed. The samples are turned into means, medians and maxima only after the host has been
 * disposed.
 */
using System.Diagnostics;
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.MonoGame;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;

namespace Lumaris.Bench;

/// <summary>
/// The window backend drawing 2,000 sprites (each turned by its own update callback) and 200 interface
/// widgets (images, texts with rich runs, buttons in layout groups, a masked list): CPU time per frame of
/// the engine frame (input, updates, tweens) and of the draw phase (scene and interface renderers), and
/// bytes allocated per frame in steady state. Needs a display: run under xvfb-run on a machine without one.
/// Options: --sprites N (2000), --widgets N (200), --frames N (600), --warmup N (120).
/// </summary>
public sealed class WindowDrawBench : IBench
{
    public string Name => "window-draw";

    public string Description => "window frame CPU time and bytes allocated per frame with 2,000 sprites and 200 widgets";

    /// <summary>
    /// Scaling by the frame's delta time keeps the turn rate the same at any frame rate: at Speed
    /// 90, a 0.01 s frame adds 0.9 to the angle.
    /// </summary>
    private sealed class Spin : Behaviour
    {
        public float Speed;
        protected override void OnUpdate() => Transform.LocalAngle += Speed * GameTime.DeltaTime;
    }

    /// <summary>
    /// Returns 0 after printing the report, 1 when no frame got past the warm-up and 3 when there
    /// is no display.
    /// </summary>
    public int Run(string[] args)
    {
        int sprites = Option(args, "--sprites", 2000);
        int widgets = Option(args, "--widgets", 200);
        int frames = Option(args, "--frames", 600);
        int warmup = Option(args, "--warmup", 120);
        if (!BenchArgs.HasDisplay(Name)) return 3;

        var options = new WindowHostOptions { Frames = warmup + frames, Title = "window-draw bench" };
        options.Engine.EchoConsole = false;
        options.Engine.DataDir = Path.Combine(Path.GetTempPath(), "lumaris-bench-" + Environment.ProcessId);
        // The lists are sized for all measured frames up front, so adding samples does not grow
        // them and disturb the allocation figures.
        var updateTicks = new List<long>(frames);
        var drawTicks = new List<long>(frames);
        var allocs = new List<long>(frames);
        var updateAllocs = new List<long>(frames);
        int frame = 0;
        int gen0 = 0;
        var probe = new FrameStartProbe();
        var drawStart = new DrawMark();
        // Runs at the end of each draw phase. With 120 warm-up and 600 measured frames, calls 1 to
        // 120 store nothing, call 120 also takes the collection baseline, and calls 121 to 720
        // each add one entry to all four lists.
        var drawEnd = new DrawMark(m =>
        {
            frame++;
            if (frame == warmup) gen0 = GC.CollectionCount(0);
            if (frame <= warmup) return;
            updateTicks.Add(drawStart.At - probe.FrameStart);
            drawTicks.Add(m.At - drawStart.At);
            allocs.Add(m.Alloc - probe.AllocStart);
            updateAllocs.Add(drawStart.Alloc - probe.AllocStart);
        });

        using (var host = new WindowHost(options))
        {
            GameTime.TargetFrameRate = 0; // as fast as the machine goes
            host.AddModule(probe);
            // Renderers draw in the order they were added, so this mark must come before
            // HostSetups.Apply and drawEnd after it; otherwise some renderers would fall outside
            // the timed span.
            host.AddRenderer(drawStart);
            HostSetups.Apply(host);
            host.AddRenderer(drawEnd);
            Scenes.Register("WindowDrawBench", _ => Build(sprites, widgets));
            Scenes.Load("WindowDrawBench");
            host.Run();
        }
        int gen0After = GC.CollectionCount(0) - gen0;
        // The directory name holds the process id, so this removes only this run's data. Failure
        // to delete it does not affect the result.
        try { Directory.Delete(options.Engine.DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }

        // Average, Max and the median's indexing throw on empty lists, so this check must precede
        // the report.
        if (updateTicks.Count == 0)
        {
            Console.Error.WriteLine("window-draw: no frames measured");
            return 1;
        }
        double ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        // Takes the upper middle value for an even count: with 600 samples, index 300, the 301st
        // smallest.
        double Median(List<long> v) { var s = v.OrderBy(x => x).ToList(); return ms(s[s.Count / 2]); }
        double Mean(List<long> v) => ms((long)v.Average());
        Console.WriteLine($"window-draw: {sprites} sprites, {widgets} widgets, {updateTicks.Count} frames measured after {warmup} warm-up frames");
        Console.WriteLine($"  engine frame (input, updates, tweens): mean {Mean(updateTicks):0.000} ms, median {Median(updateTicks):0.000} ms");
        Console.WriteLine($"  draw phase (scene + interface):       mean {Mean(drawTicks):0.000} ms, median {Median(drawTicks):0.000} ms");
        Console.WriteLine($"  update + draw:                        mean {Mean(updateTicks) + Mean(drawTicks):0.000} ms per frame");
        // The draw share is the difference of two means, which works because both lists gain an
        // entry in the same callback.
        Console.WriteLine($"  allocated: {allocs.Average():0.0} bytes per frame on average (max {allocs.Max()}; engine frame {updateAllocs.Average():0.0}, draw {allocs.Average() - updateAllocs.Average():0.0}), gen-0 collections while measuring: {gen0After}");
        return 0;
    }

    private static void Build(int spriteCount, int widgetCount)
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        string[] names = { "red", "blue", "green", "yellow", "purple", "orange" };
        var rnd = new RandomStream(7);
        for (int i = 0; i < spriteCount; i++)
        {
            var r = new SceneObject("s" + i).AddComponent<SpriteRenderer>();
            r.Sprite = Sprites.Get("Art/Pieces/piece_" + names[i % names.Length]);
            r.Size = new Vector2(0.4f, 0.4f);
            // Seven sorting orders against six pictures makes the pairs repeat only every 42
            // sprites, so each order mixes all the pictures.
            r.SortingOrder = i % 7;
            r.Transform.Position = new Vector3(rnd.Range(-2.7f, 2.7f), rnd.Range(-4.8f, 4.8f), 0);
            r.SceneObject.AddComponent<Spin>().Speed = rnd.Range(-90f, 90f);
        }

        var canvas = UIFactory.Canvas("Canvas", CanvasLayer.Default);
        var list = UIFactory.Element("List", canvas.Transform).GetComponent<RectTransform>().Stretch(40);
        list.SceneObject.AddComponent<Mask>();
        list.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.25f);
        var grid = list.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(240, 110);
        grid.CellSpacing = new Vector2(10, 10);
        grid.Padding = new Vector4(10, 10, 10, 10);
        // Each cell: a sliced button picture with a label (two widgets), every fourth a button widget too.
        int cells = Math.Max(1, widgetCount / 2);
        for (int i = 0; i < cells; i++)
        {
            var cell = UIFactory.Element("Cell" + i, list.Transform);
            var img = cell.AddComponent<Image>();
            img.Sprite = Sprites.Get(i % 2 == 0 ? "Art/UI/button_blue" : "Art/UI/button_green");
            img.Type = ImageType.Sliced;
            if (i % 4 == 0) cell.AddComponent<Button>();
            var label = UIFactory.Element("Label", cell.Transform);
            label.GetComponent<RectTransform>().Stretch(8);
            var t = label.AddComponent<Text>();
            // Both forms carry markup, so every label has a rich run.
            t.Value = i % 3 == 0 ? $"Item <b>{i}</b>" : $"Item <color=#FFE15A>{i}</color>";
            t.FontSize = 36;
            t.Color = Color.White;
            t.Alignment = TextAnchor.MiddleCenter;
        }
    }

    /// <summary>
    /// Uses the first exact match of the name. A missing, unparsable, overflowing, zero or negative
    /// value yields the fallback, so "--warmup 0" still means 120.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }
}
