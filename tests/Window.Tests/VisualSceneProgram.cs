/*
 * Runs the visual scene in a window, takes two screenshots and writes a JSON file that says where
 * things ended up on screen. Run lines up the steps on a Scenario and then plays them against the
 * host; Facts is called from the last step, when the scene exists and the pictures are taken. The
 * test reads the JSON back into VisualSceneFacts and uses its coordinates to choose which pixels
 * to check.
 */
using System.Numerics;
using System.Text.Json;
using Lumaris.Engine;
using Lumaris.Engine.UI;

namespace Window.Tests;

/// <summary>What the visual scene's run reports besides its screenshot (screen pixels, y up).</summary>
public sealed class VisualSceneFacts
{
    /// <summary>
    /// Points are stored as [x, y] and rectangles as [x, y, width, height]. The properties need
    /// public getters and setters for the JSON round trip.
    /// </summary>
    public float[] MoverStart { get; set; }
    public float[] MoverEnd { get; set; }
    /// <summary>
    /// This and MoverEndWorld are in world units, not screen pixels, so the test can compare them
    /// without any projection.
    /// </summary>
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
/// The visual scene's run in a child process (<c>dotnet Window.Tests.dll --scenario EngineVisualScene DIR</c>):
/// writes visual.png (frame 45), visual.2x.png (frame 40, twice the size) and visual.json (facts about the scene)
/// into DIR.
/// </summary>
public static class VisualSceneProgram
{
    /// <summary>
    /// The enlarged picture's name is derived from this one by changing the extension, here and in
    /// the test alike.
    /// </summary>
    public const string Screenshot = "visual.png";
    public const string FactsFile = "visual.json";

    /// <summary>
    /// The test indexes these arrays by number, so the order must stay x, y, width, height.
    /// </summary>
    private static float[] R(Rect r) => new[] { r.X, r.Y, r.Width, r.Height };

    private static float[] V(Vector2 v) => new[] { v.X, v.Y };

    public static int Run(string outputDir)
    {
        using var host = ScenarioWindow.Open(outputDir);
        VisualScene.Register();
        // The steps need about 45 frames, so the limit of 300 leaves ample room.
        var s = new Scenario(outputDir, frameLimit: 300);
        s.Do("open the visual scene", () =>
            {
                // Failing here names the cause; otherwise Facts would run into the unset fields of
                // VisualScene.
                if (!Scenes.Load(VisualScene.Name)) throw new InvalidOperationException("the visual scene did not load");
            })
            .Wait(38)
            .Shot(Path.ChangeExtension(Screenshot, ".2x.png"), scale: 2)
            .Wait(4)
            .Shot(Screenshot)
            .Do("write what the scene shows where", () => File.WriteAllText(Path.Combine(s.OutputDir, FactsFile), JsonSerializer.Serialize(Facts())));
        return s.Run(host, "VisualSceneBoot");
    }

    /// <summary>
    /// Reads the static fields that building the scene fills, so it has to run after the load.
    /// World points go through the scene's camera, while interface rectangles are already in screen
    /// pixels.
    /// </summary>
    private static VisualSceneFacts Facts()
    {
        var cam = VisualScene.Camera;
        return new VisualSceneFacts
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
    }
}
