using System.Globalization;
using Xunit;

namespace Window.Tests.Tools;

/// <summary>
/// The stage editor's panels in a window, drawn by ImGui where its native library loads and by the basic renderer
/// where it does not: which renderer drew (read from the report, so a silent fall back fails), the colours only that
/// renderer draws at known places, a click on a panel's box that changes the stage, the wheel scrolling a column.
/// </summary>
public class ToolPanelsTests
{
    // ImGui's dark style: an unfocused window's title bar, a focused one's, the tick in a checked box.
    private static readonly (int r, int g, int b) ImGuiTitle = (10, 10, 10), ImGuiTitleActive = (41, 74, 122), ImGuiTick = (66, 150, 250);
    // The basic renderer: every title bar the same blue, a checked box filled white.
    private static readonly (int r, int g, int b) BasicTitle = (41, 74, 122), BasicTick = (255, 255, 255);

    private static (int r, int g, int b) Rgb(uint pixel) => ((byte)(pixel >> 24), (byte)(pixel >> 16), (byte)(pixel >> 8));

    private static bool Near((int r, int g, int b) a, (int r, int g, int b) b, int tolerance = 6) =>
        Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;

    private static (int x, int y) Corner(string[] report, string name)
    {
        var parts = report.Single(l => l.StartsWith("value " + name + " at ", StringComparison.Ordinal)).Split(' ');
        return (int.Parse(parts[^2], CultureInfo.InvariantCulture), int.Parse(parts[^1], CultureInfo.InvariantCulture));
    }

    /// <summary>Pixels of a colour in the "Hard level" box of the stage settings window.</summary>
    private static int TickPixels(PngImage shot, (int x, int y) settings, (int r, int g, int b) tick)
    {
        int n = 0;
        for (int y = settings.y + 50; y < settings.y + 70; y++)
            for (int x = settings.x + 6; x < settings.x + 28; x++)
                if (Near(Rgb(shot[x, y]), tick, 10)) n++;
        return n;
    }

    // Each case is a class of its own, so the cases run side by side (xunit runs one class's tests one after another).
    public class ImGuiPortrait
    {
        [DisplayFact]
        public void PanelsDrawAndAnswerAClick() => DrawAndClick(false, 540, 960);
    }

    public class ImGuiLandscape
    {
        [DisplayFact]
        public void PanelsDrawAndAnswerAClick() => DrawAndClick(false, 1280, 720);
    }

    public class BasicPortrait
    {
        [DisplayFact]
        public void PanelsDrawAndAnswerAClick() => DrawAndClick(true, 540, 960);
    }

    public class BasicLandscape
    {
        [DisplayFact]
        public void PanelsDrawAndAnswerAClick() => DrawAndClick(true, 1280, 720);
    }

    private static void DrawAndClick(bool basic, int width, int height)
    {
        var args = new List<string>();
        if (basic) args.Add("basic");
        args.Add(width.ToString(CultureInfo.InvariantCulture));
        args.Add(height.ToString(CultureInfo.InvariantCulture));
        using var run = ScenarioRun.Launch(ToolPanelsScenario.Name, 180, args.ToArray());
        string[] report = run.Report;
        Assert.DoesNotContain("FAILED", run.ReportText);
        Assert.Contains("value tool panels " + (basic ? "BasicToolPanels" : "ImGuiPanels"), report);
        // The fall back says why, once, with the loader's own reason; the ImGui run says nothing of it.
        Assert.Contains("value fallback warnings " + (basic ? 1 : 0), report);
        if (basic) Assert.Contains(report, l => l.StartsWith("warning ", StringComparison.Ordinal) && l.Contains(ToolPanelsScenario.WithheldReason, StringComparison.Ordinal));
        Assert.Contains("ok the stage is a hard one", report);
        Assert.Contains("value chosen stages 2", report);

        var editor = Corner(report, "editor window");
        var settings = Corner(report, "settings window");
        var before = run.Shot("editor.png");
        var clicked = run.Shot("editor-clicked.png");
        Assert.Equal((width, height), (clicked.Width, clicked.Height));

        // Title bars, away from their titles' text.
        var editorTitle = Rgb(clicked[editor.x + 200, editor.y + 5]);
        var settingsTitle = Rgb(clicked[settings.x + 200, settings.y + 5]);
        if (basic)
        {
            Assert.True(Near(editorTitle, BasicTitle) && Near(settingsTitle, BasicTitle), $"basic title bars {editorTitle} {settingsTitle}");
        }
        else
        {
            // The window clicked has the focus; the other keeps ImGui's unfocused title bar, which the basic renderer never draws.
            Assert.True(Near(settingsTitle, ImGuiTitleActive), "focused title bar " + settingsTitle);
            Assert.True(Near(editorTitle, ImGuiTitle), "unfocused title bar " + editorTitle);
        }

        // The click shows in the box: the renderer's own tick, absent before it.
        var tick = basic ? BasicTick : ImGuiTick;
        Assert.Equal(0, TickPixels(before, settings, tick));
        Assert.True(TickPixels(clicked, settings, tick) >= 12, "no tick in the clicked box");
        Assert.Equal(0, TickPixels(clicked, settings, basic ? ImGuiTick : BasicTick));

        // In portrait the editor's column holds more than its window shows: the wheel over it moves its content, so
        // its body differs between the two shots. (In landscape it fits as it is.)
        var scrolled = run.Shot("editor-scrolled.png");
        if (height > width) AssertScrolled(clicked, scrolled, editor, height);

        var batch = run.Shot("batch.png");
        Assert.True(batch.DistinctColours > 20, "the batch screen is nearly blank");
    }

    private static void AssertScrolled(PngImage clicked, PngImage scrolled, (int x, int y) editor, int height)
    {
        int changed = 0;
        for (int y = editor.y + 30; y < Math.Min(height, editor.y + 400); y++)
            for (int x = editor.x + 4; x < editor.x + 250; x++)
                if (clicked[x, y] != scrolled[x, y]) changed++;
        Assert.True(changed > 2000, "the editor's column did not scroll (" + changed + " pixels changed)");
    }
}
