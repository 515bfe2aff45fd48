/*
 * Launches the daily-and-bundle scenario at a portrait and a landscape window size and judges it
 * by what the run leaves behind, a text report and PNG screenshots. Play first rejects a report
 * that holds FAILED or timeout, then requires an "ok" line for each named check, and last compares
 * pictures pixel by pixel. The check names and file names are plain strings, so they must stay
 * equal to the ones the scenario writes.
 */
using System.Globalization;
using Xunit;

namespace Window.Tests.LiveOps;

public class DailyAndBundleTests
{
    [DisplayFact]
    public void PortraitReturningPlayerClaimsTheDailyRewardAndBuysTheOfferFromTheMapButton() => Play(540, 960);

    [DisplayFact]
    public void LandscapeReturningPlayerClaimsTheDailyRewardAndBuysTheOfferFromTheMapButton() => Play(1000, 700);

    private static void Play(int width, int height)
    {
        // The window size goes to the scenario as text, in the invariant culture so that the
        // digits do not depend on the machine's locale.
        using var run = ScenarioRun.Launch(DailyAndBundleScenario.Name, 240,
            width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        string report = run.ReportText;
        Assert.DoesNotContain("FAILED", report);
        Assert.DoesNotContain("timeout", report);
        foreach (string check in new[]
                 {
                     "the starter bundle's layout shows the coins and booster rows", "the title is translated", "the claim granted the coins",
                     "the flight is under the coin counter", "the counter shows the new balance", "nothing was granted", "the bundle's 1500 coins were granted once",
                     "the offer ended", "back on the map without the offer button",
                 })
        {
            Assert.Contains("ok " + check, report);
        }

        var map = run.Shot("map-buttons.png");
        var daily = run.Shot("daily.png");
        var open = run.Shot("daily-open.png");
        var after = run.Shot("map-after-claim.png");
        var end = run.Shot("map-end.png");
        foreach (var shot in new[] { map, daily, open, after, end, run.Shot("offer.png"), run.Shot("feedback-failure.png"), run.Shot("feedback-success.png") })
        {
            Assert.Equal((width, height), (shot.Width, shot.Height));
            Assert.True(shot.DistinctColours > 20, "a nearly blank screenshot");
        }

        // Opening the flowers changes the popup; the map HUD's right column (the daily reward button, which fills up from
        // the bottom corner) changes after the claim and its left column (the offer button) after the purchase.
        Assert.True(Differences(daily, open) > 2000, "the flowers opened");
        // Only the lower right part is compared: at 540 by 960 that is x 360 to 539 and y 480 to
        // 959.
        Assert.True(Differences(map, after, width * 2 / 3, height / 2, width, height) > 500, "the daily reward button left");
        Assert.True(Differences(after, end, 0, height / 2, width / 3, height) > 500, "the offer button left");
    }

    /// <summary>
    /// Counts unequal pixels from x0, y0 up to but not including x1, y1. A negative x1 or y1 stands
    /// for the edge of image a, so b must be at least as large.
    /// </summary>
    private static int Differences(PngImage a, PngImage b, int x0 = 0, int y0 = 0, int x1 = -1, int y1 = -1)
    {
        if (x1 < 0) x1 = a.Width;
        if (y1 < 0) y1 = a.Height;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (a[x, y] != b[x, y]) n++;
        return n;
    }
}
