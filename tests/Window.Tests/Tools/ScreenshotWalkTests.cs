#if DEBUG
using Xunit;

namespace Window.Tests.Tools;

public class ScreenshotWalkTests
{
    /// <summary>The folder of each shipped language: its listed name.</summary>
    private static readonly Dictionary<string, string> Folders = new()
    {
        ["en"] = "English", ["es"] = "Spanish", ["fr"] = "French", ["de"] = "German",
    };

    [DisplayFact]
    public void EveryShippedLanguageGetsItsHomeMapAndLevelPicturesWithNoTextCutShort()
    {
        using var run = ScenarioRun.Launch(ScreenshotWalkScenario.Name, 900);
        string[] report = run.Report;
        Assert.DoesNotContain("FAILED", run.ReportText);
        Assert.Equal(Folders.Keys.OrderBy(k => k), ScreenshotWalkScenario.Languages.OrderBy(k => k));

        foreach ((string code, string folder) in Folders)
        {
            foreach (string walk in new[] { "home", "map", "level" })
            {
                string where = walk + "-" + code;
                string summary = Assert.Single(report, l => l.StartsWith("walk " + where + " ", StringComparison.Ordinal));
                Assert.Contains(" red 0 ", summary);
                string[] shots = report.Where(l => l.StartsWith("shot " + where + " ", StringComparison.Ordinal))
                    .Select(l => l.Substring(("shot " + where + " ").Length)).ToArray();
                Assert.NotEmpty(shots);
                Assert.All(shots, shot => Assert.StartsWith("Screenshots/" + folder + "/", shot, StringComparison.Ordinal));
            }

            string dir = run.PathOf(Path.Combine("Screenshots", folder));
            foreach (string name in new[] { "HomeScreen", "Home_QuitGamePopup", "MapScene", "SettingsPopup", "RefillLivesPopup_0_NoMoreLives",
                         "RefillLivesPopup_2_FullLife", "PreGamePopup_1", "Match3Scene", "Match3_Tutorial_0", "Match3_Tutorial_18", "OutOfMoves_Regular", "OutOfMoves_SpecialOffer", "GameOver" })
            {
                string path = Path.Combine(dir, name + ".png");
                Assert.True(File.Exists(path), path);
                var image = PngImage.Read(path);
                Assert.Equal((540, 960), (image.Width, image.Height));
                Assert.True(image.DistinctColours > 20, path + " is nearly blank");
            }

            // The tutorial's pages and the lives popup's two counts are different pictures.
            Assert.NotEqual(PngImage.Read(Path.Combine(dir, "Match3_Tutorial_0.png")).Pixels, PngImage.Read(Path.Combine(dir, "Match3_Tutorial_18.png")).Pixels);
            Assert.NotEqual(PngImage.Read(Path.Combine(dir, "RefillLivesPopup_0_NoMoreLives.png")).Pixels, PngImage.Read(Path.Combine(dir, "RefillLivesPopup_2_FullLife.png")).Pixels);
        }

        // The language changes the pictures.
        Assert.NotEqual(run.Shot("Screenshots/English/SettingsPopup.png").Pixels, run.Shot("Screenshots/German/SettingsPopup.png").Pixels);
    }
}
#endif
