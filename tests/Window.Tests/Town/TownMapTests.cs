/*
 * Plays the town map scenario once for each of three window sizes and checks the result in two
 * ways. The scenario's text report has to hold an ok line for every expected step. The screenshots
 * then back that up with pixel counts: grass in the middle, no clear colour at the sampled edges,
 * and enough changed pixels between pairs of pictures taken before and after a step. All limits
 * are fractions of the window size, so the same checks serve portrait and landscape.
 */
using Xunit;

namespace Window.Tests.Town;

public class TownMapTests
{
    /// <summary>The map camera's clear colour (0.11, 0.44, 0.66).</summary>
    private const uint Clear = 0x1C70A8FF;

    /// <summary>
    /// Pixels are packed as RGBA with red in the top byte; each cast keeps the low eight bits and
    /// alpha is dropped. Clear, 0x1C70A8FF, gives (28, 112, 168).
    /// </summary>
    private static (int r, int g, int b) Rgb(uint pixel) => ((byte)(pixel >> 24), (byte)(pixel >> 16), (byte)(pixel >> 8));

    /// <summary>How many pixels of a rectangle differ between two pictures.</summary>
    private static int Differences(PngImage a, PngImage b, int x0, int y0, int x1, int y1)
    {
        // The right and bottom bounds are exclusive, and both pictures must contain the whole
        // rectangle.
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (a[x, y] != b[x, y]) n++;
        return n;
    }

    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(1000, 700)]
    public void TheMapShowsPansZoomsOpensItsPopupsAndAWonLevelSendsAShellToTheCounter(int width, int height)
    {
        using var run = ScenarioRun.Launch(TownMapScenario.Name, 240, width.ToString(System.Globalization.CultureInfo.InvariantCulture), height.ToString(System.Globalization.CultureInfo.InvariantCulture));
        string text = run.ReportText;
        Assert.DoesNotContain("FAILED", text);
        Assert.DoesNotContain("timeout", text);
        // A report that stopped early would hold no FAILED either, so each step must have left its
        // own ok line.
        foreach (string check in new[]
        {
            "the map is ready", "every element has its view", "the background tiles are laid out", "the first view holds at least three landmarks whole", "the drag moved the camera against the finger",
            "the view stays inside the bounds", "the wheel zoomed in down to the limit", "the view stays inside the bounds when zoomed",
            "zoomed out within the limit and the bounds", "settingsPopup shows", "shop shows", "refillLivesPopup shows", "the pre-level popup shows",
            "in the level", "the top bar's buttons are off in the level", "the win popup shows", "back on the map after the win",
            "the shell reached the counter", "the top bar's buttons answer again on the map",
        })
        {
            Assert.Contains("ok " + check, text);
        }

        var map = run.Shot("map.png");
        var panned = run.Shot("panned.png");
        var zoomed = run.Shot("zoomed.png");
        var settings = run.Shot("settings.png");
        Assert.Equal(width, map.Width);
        // The island: mostly grass green in the middle of the map, never the window's clear colour.
        int grass = 0, all = 0;
        // Every fourth pixel each way is sampled. At 540x960 that is 68 by 80, or 5440 samples, of
        // which more than 1813 must be green.
        for (int y = height / 3; y < height * 2 / 3; y += 4)
            for (int x = width / 4; x < width * 3 / 4; x += 4, all++)
            {
                var (r, g, b) = Rgb(map[x, y]);
                if (g > r + 10 && g > b + 10) grass++;
            }

        Assert.True(grass > all / 3, $"the middle of the map is not mostly grass: {grass} of {all}");
        // The edges of the window show the map, never the clear colour beyond its bounds.
        var zoomedOut = run.Shot("zoomed_out.png");
        foreach ((int x, int y) in new[] { (2, height / 2), (width - 3, height / 2), (width / 2, height - 3) })
            Assert.NotEqual(Rgb(Clear), Rgb(zoomedOut[x, y]));
        // At 540x960 the compared band has 259200 pixels and the limit is 64800, so over a quarter
        // of it must change.
        Assert.True(Differences(map, panned, 0, height / 4, width, height * 3 / 4) > width * height / 8, "the drag did not move the picture");
        Assert.True(Differences(panned, zoomed, 0, height / 4, width, height * 3 / 4) > width * height / 8, "the zoom did not change the picture");
        Assert.True(Differences(map, settings, width / 4, height / 3, width * 3 / 4, height * 2 / 3) > width * height / 16, "no settings popup over the map");
    }
}
