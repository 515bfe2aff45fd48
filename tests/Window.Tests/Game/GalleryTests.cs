using System.Globalization;
using Xunit;

namespace Window.Tests.Game;

public class GalleryTests
{
    [DisplayFact]
    public void PortraitGalleryShowsEveryScreenInEveryLanguageWithTextsThatFitAndAnimatedPopups() => Gallery(540, 960);

    [DisplayFact]
    public void LandscapeGalleryShowsEveryScreenInEveryLanguageWithTextsThatFitAndAnimatedPopups() => Gallery(1000, 700);

    private static void Gallery(int width, int height)
    {
        using var run = ScenarioRun.Launch(GalleryScenario.Name, 400,
            width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        string[] report = run.Report;
        Assert.DoesNotContain("FAILED", run.ReportText);
        var shots = new List<string> { "splash", "startup-loading", "home" };
        foreach (string language in GalleryScenario.Languages)
        {
            shots.AddRange(GalleryScenario.Screens.Select(screen => screen + "-" + language));
        }

        foreach (string shot in shots)
        {
            string path = run.PathOf(shot + ".png");
            Assert.True(File.Exists(path), path);
            var image = PngImage.Read(path);
            Assert.Equal((width, height), (image.Width, image.Height));
            // Something drawn: a screen that came up blank shows one colour only.
            Assert.True(image.DistinctColours > 20, path + " is nearly blank");
            // Every screen but the splash pictures says something.
            Assert.Contains(report, l => l.StartsWith("fit " + shot + " texts ", StringComparison.Ordinal)
                && (!l.EndsWith(" texts 0", StringComparison.Ordinal) || shot is "splash" or "startup-loading"));
        }
    }
}
