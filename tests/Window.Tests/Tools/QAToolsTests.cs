#if DEBUG
using System.Globalization;
using Xunit;

namespace Window.Tests.Tools;

public class QAToolsTests
{
    private static (int r, int g, int b) Rgb(uint pixel) => ((byte)(pixel >> 24), (byte)(pixel >> 16), (byte)(pixel >> 8));

    [DisplayFact]
    public void PortraitConsoleAndQAPagesOpenOnTheMapAndInTheLevel() => ConsoleAndPages(540, 960);

    [DisplayFact]
    public void LandscapeConsoleAndQAPagesOpenOnTheMapAndInTheLevel() => ConsoleAndPages(1280, 800);

    private static void ConsoleAndPages(int width, int height)
    {
        using var run = ScenarioRun.Launch(QAToolsScenario.Name, 240,
            width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        string[] report = run.Report;
        Assert.DoesNotContain("FAILED", run.ReportText);
        Assert.Contains("ok the console shows the warning", report);
        Assert.Contains("ok the coins went up by 250", report);
        Assert.Contains("ok the console came along to the level", report);
        Assert.Contains("value moves after the forced win 0", report);
        Assert.Contains("ok the win popup shows", report);

        var closed = run.Shot("map-console-closed.png");
        var logs = run.Shot("console-logs.png");
        Assert.Equal((width, height), (logs.Width, logs.Height));
        // The console button sits in the shipped settings' corner (bottom right, clear of the top bar's counters); its
        // title bar is drawn in the panels' blue.
        var (r, g, b) = Rgb(closed[width - 56, height - 52 + 4]);
        Assert.True(b > r + 40 && b > 100, $"corner button title bar colour {r},{g},{b}");
        // The open window's background (its right margin, beside the log lines) is the panels' dark grey where the map was.
        bool wide = width > height;
        int x = wide ? 8 + 620 - 4 : width - 8 - 4, y = wide ? height / 2 : 52 + 8 + (int)(height * 0.62f) - 12;
        var (wr, wg, wb) = Rgb(logs[x, y]);
        Assert.True(wr < 50 && wg < 50 && wb < 60, $"window background at {x},{y} is {wr},{wg},{wb}");
        Assert.NotEqual(closed.DistinctColours, logs.DistinctColours);
        // The collider outline of the scenario's box: a white line across the map where its top edge is.
        Assert.Contains("ok the outlines include the box", report);
        string[] edge = report.Single(l => l.StartsWith("value outline top edge at ", StringComparison.Ordinal)).Split(' ')[^2..];
        int ex = int.Parse(edge[0], CultureInfo.InvariantCulture), ey = int.Parse(edge[1], CultureInfo.InvariantCulture);
        var outlines = run.Shot("map-outlines.png");
        Assert.Contains(Enumerable.Range(ey - 2, 5), yy => Rgb(outlines[ex, yy]) is var (lr, lg, lb) && lr > 225 && lg > 225 && lb > 225);
        Assert.Contains("ok the path's lines are there", report);
        foreach (string shot in new[] { "console-settings.png", "page-profile.png", "page-story-outlines.png", "page-liveops.png", "page-match3.png", "board-path.png", "level-won.png" })
        {
            var image = run.Shot(shot);
            Assert.True(image.DistinctColours > 20, shot + " is nearly blank");
        }
    }
}
#endif
