using Xunit;

namespace Window.Tests.LiveOps;

public class MetaPopupsTests
{
    private static (int r, int g, int b) Rgb(uint pixel) => ((byte)(pixel >> 24), (byte)(pixel >> 16), (byte)(pixel >> 8));

    private static bool Near(uint pixel, float r, float g, float b, int tolerance = 12)
    {
        var (pr, pg, pb) = Rgb(pixel);
        return Math.Abs(pr - r * 255f) <= tolerance && Math.Abs(pg - g * 255f) <= tolerance && Math.Abs(pb - b * 255f) <= tolerance;
    }

    private static int Differences(PngImage a, PngImage b, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (a[x, y] != b[x, y]) n++;
        return n;
    }

    [DisplayFact]
    public void MapToLevelWithABoughtBoosterRefillForCoinsAndSettings()
    {
        using var run = ScenarioRun.Launch(MetaPopupsScenario.Name, timeoutSeconds: 180);
        string report = run.ReportText;
        Assert.DoesNotContain("FAILED", report);
        Assert.DoesNotContain("timeout", report);
        foreach (string check in new[] { "preGame shown", "purchase shown", "bought 3", "booster selected", "level loaded", "refill shown with no lives", "refilled for coins", "preGame after refill", "settings shown", "music muted" })
        {
            Assert.Contains("ok " + check, report);
        }

        var map = run.Shot("map.png");
        var pregame = run.Shot("pregame.png");
        var purchase = run.Shot("purchase.png");
        var level = run.Shot("level.png");
        var refill = run.Shot("refill.png");
        var settings = run.Shot("settings.png");
        var settings2 = run.Shot("settings2.png");

        // A popup body (paper) fills the centre over a darkened map; the map alone has no paper there.
        Assert.False(Near(map[270, 420], 0.98f, 0.95f, 0.88f), "map centre");
        Assert.True(Near(pregame[60, 480], 0.98f, 0.95f, 0.88f), "pre-level popup body");
        // The purchase popup is narrower: x 60 is on its frame's rim, x 100 on its paper.
        Assert.True(Near(purchase[100, 430], 0.98f, 0.95f, 0.88f), "purchase popup body");
        Assert.True(Near(refill[60, 480], 0.98f, 0.95f, 0.88f), "refill popup body");
        // The level scene replaced the map.
        var c = MetaPopupsScenario.LevelColour;
        Assert.True(Near(level[270, 700], c.R, c.G, c.B), "level scene");
        // Switching the language redraws the title, and the music switch shows its check mark.
        Assert.True(Differences(settings, settings2, 120, 170, 420, 220) > 0, "title redrawn in the new language\n" + report);
        var (_, gBefore, _) = Rgb(settings[435, 300]);
        var (rAfter, gAfter, bAfter) = Rgb(settings2[435, 300]);
        Assert.True(gAfter > rAfter && gAfter > bAfter && Math.Abs(gAfter - gBefore) > 10, $"music switch on: before g {gBefore}, after {rAfter},{gAfter},{bAfter}");
    }
}
