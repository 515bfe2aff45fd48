using System.Globalization;
using Xunit;

namespace Window.Tests.Game;

public class GalleryTests
{
    // Each case is a class of its own, so the cases run side by side (xunit runs one class's tests one after another).
    public class Portrait
    {
        [DisplayFact]
        public void PortraitGalleryShowsEveryScreenInEveryLanguageWithTextsThatFitAndAnimatedPopups() => Gallery(540, 960);
    }

    public class Landscape
    {
        [DisplayFact]
        public void LandscapeGalleryShowsEveryScreenInEveryLanguageWithTextsThatFitAndAnimatedPopups() => Gallery(1000, 700);
    }

    public class PortraitGoals
    {
        [DisplayFact]
        public void PortraitGoalPageShowsEveryGoalKindInEveryLanguageWithTextsThatFit() => GoalPage(540, 960);
    }

    public class LandscapeGoals
    {
        [DisplayFact]
        public void LandscapeGoalPageShowsEveryGoalKindInEveryLanguageWithTextsThatFit() => GoalPage(960, 540);
    }

    private static void GoalPage(int width, int height)
    {
        using var run = ScenarioRun.Launch(GalleryScenario.GoalKindsName, 300,
            width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        Assert.DoesNotContain("FAILED", run.ReportText);
        var pages = new List<PngImage>();
        foreach (string language in GalleryScenario.Languages)
        {
            var image = run.Shot("goal-kinds-" + language + ".png");
            Assert.Equal((width, height), (image.Width, image.Height));
            Assert.True(image.DistinctColours > 200, language + ": the goal page is nearly blank");
            // Three texts per goal kind at least (the goal line, the count, the help).
            string fit = Assert.Single(run.Report, l => l.StartsWith("fit goal-kinds-" + language + " texts ", StringComparison.Ordinal));
            Assert.True(int.Parse(fit.Split(' ')[^1], CultureInfo.InvariantCulture) >= 3 * 17, fit);
            pages.Add(image);
        }

        // The languages differ in their words: the pages are not the same picture.
        Assert.NotEqual(pages[0].Pixels, pages[1].Pixels);
    }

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
