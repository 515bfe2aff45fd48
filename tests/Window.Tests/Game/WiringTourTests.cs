using System.Globalization;
using Xunit;

namespace Window.Tests.Game;

public class WiringTourTests
{
    [DisplayFact]
    public void PortraitFreshGamePlaysStageOneWithItsTutorialAndEveryLanguageShowsItsScreensWithTextsThatFit() => Tour(540, 960);

    [DisplayFact]
    public void LandscapeFreshGamePlaysStageOneWithItsTutorialAndEveryLanguageShowsItsScreensWithTextsThatFit() => Tour(1000, 700);

    private static void Tour(int width, int height)
    {
        using var run = ScenarioRun.Launch(WiringTourScenario.Name, 240,
            width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        string[] report = run.Report;
        Assert.DoesNotContain("FAILED", run.ReportText);
        Assert.DoesNotContain("timeout", run.ReportText);
        Assert.Contains("ok stage 1 tutorial page has its picture", report);
        foreach (string language in WiringTourScenario.Languages)
        {
            foreach (string screen in new[] { "shop", "refillLivesPopup", "preGame" })
            {
                string shot = run.PathOf(screen + "-" + language + ".png");
                Assert.True(File.Exists(shot), shot);
                var image = PngImage.Read(shot);
                Assert.Equal((width, height), (image.Width, image.Height));
                // Something drawn: a screen that came up blank shows one colour only.
                Assert.True(image.DistinctColours > 20, shot + " is nearly blank");
                Assert.Contains(report, l => l.StartsWith("fit " + screen + "-" + language + " texts ", StringComparison.Ordinal) && !l.EndsWith(" texts 0", StringComparison.Ordinal));
            }
        }
    }
}
