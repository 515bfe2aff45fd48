/*
 * Launches the home scenario twice through ScenarioRun, once plain and once with the server
 * refusing the chapter, and judges each run by its text report and screenshots. A run passes when
 * the report has no failure or timeout text and an "ok" line for each expected step. The step
 * names must match those queued in HomeScenario letter for letter.
 */
using Xunit;

namespace Window.Tests.Town;

public class HomeTests
{
    /// <summary>
    /// Red sits in the top byte, then green, then blue; the lowest byte is dropped. 0xF7C85CFF
    /// gives 247, 200, 92.
    /// </summary>
    private static (int r, int g, int b) Rgb(uint pixel) => ((byte)(pixel >> 24), (byte)(pixel >> 16), (byte)(pixel >> 8));

    /// <summary>
    /// Compares each channel on its own, limits included: for an expected 247 and a tolerance of
    /// 30, 217 passes and 216 fails.
    /// </summary>
    private static void AssertNear(PngImage image, int x, int y, int r, int g, int b, string what, int tolerance = 30)
    {
        var (pr, pg, pb) = Rgb(image[x, y]);
        Assert.True(Math.Abs(pr - r) <= tolerance && Math.Abs(pg - g) <= tolerance && Math.Abs(pb - b) <= tolerance,
            $"{what} at ({x},{y}): {pr},{pg},{pb}, expected about {r},{g},{b}");
    }

    [DisplayFact]
    public void AFreshStartGoesThroughTheHomeScreenWhichFetchesChapterOneFromTheServerToTheMap()
    {
        using var run = ScenarioRun.Launch(HomeScenario.Name, timeoutSeconds: 240);
        string text = run.ReportText;
        Assert.DoesNotContain("FAILED", text);
        Assert.DoesNotContain("timeout", text);
        foreach (string check in new[]
        {
            "the home screen is ready", "chapter 1 fetched from the server", "the story packages in chapter order", "the start-up bar hidden",
            "no retry popup", "the map", "splash, initialisation, loader, home, map",
        })
        {
            Assert.Contains("ok " + check, text);
        }

        // Portrait: the golden letters of the game's name near the top, the green Play button near the bottom.
        var home = run.Shot("home.png");
        // The fractions count up from the bottom while image rows count down from the top: 960 -
        // 796 + 17 is row 181 here, and 960 - 172 is row 788 for the button.
        AssertNear(home, 270, 960 - (int)(0.83 * 960) + 17, 247, 200, 92, "logo letters");
        AssertNear(home, 200, 960 - (int)(0.18 * 960), 70, 160, 90, "play button", 60);
    }

    [DisplayFact]
    public void WhenTheServerRefusesTheChapterTheRetryPopupShowsAndARetryFetchesItAndGoesOn()
    {
        using var run = ScenarioRun.Launch(HomeScenario.Name, 240, "refuse", "1000", "700");
        string text = run.ReportText;
        Assert.DoesNotContain("FAILED", text);
        Assert.DoesNotContain("timeout", text);
        foreach (string check in new[]
        {
            "the retry popup shows", "no chapter 1 yet", "the entry animations wait", "the back key would quit", "the retry popup closes",
            "the home screen is ready", "chapter 1 fetched from the server", "the map",
        })
        {
            Assert.Contains("ok " + check, text);
        }

        Assert.Equal((1000, 700), (run.Shot("home.png").Width, run.Shot("home.png").Height));
    }
}
