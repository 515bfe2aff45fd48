using System.Numerics;
using System.Text.Json;
using Lumaris.Engine;
using Lumaris.Engine.MonoGame;
using Lumaris.Engine.UI;

namespace Window.Tests;

/// <summary>What the visual scene's run reports besides its screenshot (screen pixels, y up).</summary>
public sealed class VisualSceneFacts
{
    public float[] MoverStart { get; set; }
    public float[] MoverEnd { get; set; }
    public float[] MoverPosition { get; set; }
    public float[] MoverEndWorld { get; set; }
    public float[] Burst { get; set; }
    public float[] Silhouette { get; set; }
    public float[] Flash { get; set; }
    public float[] Spot { get; set; }
    public float[] Hole { get; set; }
    public float[] Button { get; set; }
    public float[] Slider { get; set; }
    public float[] Viewport { get; set; }
    public float[] Title { get; set; }
    public float[] Paragraph { get; set; }
    public int ParagraphLines { get; set; }
    public bool ParagraphOverflows { get; set; }
}

/// <summary>
/// The visual scene's run in a child process (<c>dotnet Window.Tests.dll --scenario EngineVisualScene DIR</c>;
/// MonoGame's desktop backend runs one game per process): writes visual.png, visual.2x.png and visual.json
/// (facts about the scene) into DIR.
/// </summary>
public static class VisualSceneProgram
{
    public const string Screenshot = "visual.png";

    /// <summary>Asks for an enlarged screenshot in one frame of the run.</summary>
    private sealed class CaptureLater : Behaviour
    {
        public string Path;
        public int Frame;
        private int frames;
        protected override void OnUpdate()
        {
            if (++frames == Frame) Screenshots.Capture(Path, 2);
        }
    }

    private static float[] R(Rect r) => new[] { r.X, r.Y, r.Width, r.Height };

    private static float[] V(Vector2 v) => new[] { v.X, v.Y };

    public static int Run(string outputDir)
    {
        Directory.CreateDirectory(outputDir);
        var shot = Path.Combine(Path.GetFullPath(outputDir), Screenshot);
        var options = new WindowHostOptions();
        var error = options.ParseArgs(new[] { "--frames", "45", "--screenshot", shot, "--data-dir", Path.Combine(Path.GetDirectoryName(Path.GetFullPath(shot)), "data") });
        if (error != null) { Console.Error.WriteLine(error); return 2; }
        using (var host = new WindowHost(options))
        {
            HostSetups.Apply(host);
            VisualScene.Register();
            if (!Scenes.Load(VisualScene.Name)) return 3;
            var big = Path.ChangeExtension(shot, ".2x.png");
            var capture = new SceneObject("capture").AddComponent<CaptureLater>();
            capture.Path = Path.GetFullPath(big);
            capture.Frame = 40;
            SceneObject.KeepAcrossLoads(capture.SceneObject);
            host.Run();
            if (!host.ScreenshotSaved) return 1;
        }
        var cam = VisualScene.Camera;
        var facts = new VisualSceneFacts
        {
            MoverStart = V(cam.WorldToScreen(VisualScene.MoverStart)),
            MoverEnd = V(cam.WorldToScreen(VisualScene.MoverEnd)),
            MoverPosition = new[] { VisualScene.Mover.Transform.Position.X, VisualScene.Mover.Transform.Position.Y },
            MoverEndWorld = new[] { VisualScene.MoverEnd.X, VisualScene.MoverEnd.Y },
            Burst = V(cam.WorldToScreen(VisualScene.Burst.Transform.Position)),
            Silhouette = V(cam.WorldToScreen(VisualScene.SilhouetteAt)),
            Flash = V(cam.WorldToScreen(VisualScene.FlashAt)),
            Spot = R(VisualScene.SpotRect.ScreenRect),
            Hole = R(VisualScene.HoleRect.ScreenRect),
            Button = R(VisualScene.ButtonRect.ScreenRect),
            Slider = R(VisualScene.SliderRect.ScreenRect),
            Viewport = R(VisualScene.ViewportRect.ScreenRect),
            Title = R(VisualScene.TitleRect.ScreenRect),
            Paragraph = R(VisualScene.ParagraphRect.ScreenRect),
            ParagraphLines = VisualScene.Paragraph.Layout.LineCount,
            ParagraphOverflows = VisualScene.Paragraph.IsOverflowing,
        };
        File.WriteAllText(Path.ChangeExtension(shot, ".json"), JsonSerializer.Serialize(facts));
        return 0;
    }
}
