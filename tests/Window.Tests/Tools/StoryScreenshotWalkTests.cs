#if DEBUG
using Xunit;

namespace Window.Tests.Tools;

public class StoryScreenshotWalkTests
{
    private static readonly Dictionary<string, string> Folders = new()
    {
        ["en"] = "English", ["es"] = "Spanish", ["fr"] = "French", ["de"] = "German",
    };

    /// <summary>The pictures of one walk in one language, by name without folder and extension.</summary>
    private static string[] Shots(string[] report, string where, string folder)
    {
        string summary = Assert.Single(report, l => l.StartsWith("walk " + where + " ", StringComparison.Ordinal));
        Assert.Contains(" red 0 missed 0", summary);
        string prefix = "shot " + where + " Screenshots/" + folder + "/";
        string[] all = report.Where(l => l.StartsWith("shot " + where + " ", StringComparison.Ordinal)).ToArray();
        Assert.All(all, l => Assert.StartsWith(prefix, l, StringComparison.Ordinal));
        return all.Select(l => l.Substring(prefix.Length, l.Length - prefix.Length - ".png".Length)).ToArray();
    }

    // Each case is a class of its own, so the cases run side by side (xunit runs one class's tests one after another).
    public class Portrait
    {
        [DisplayFact]
        public void EveryLanguageGetsEachLineDayCardAndTabletMissionOfBothChaptersWithNoTextCutShort() => Walk(540, 960);
    }

    public class Landscape
    {
        [DisplayFact]
        public void EveryLanguageGetsEachLineDayCardAndTabletMissionOfBothChaptersWithNoTextCutShort() => Walk(1280, 720);
    }

    private static void Walk(int width, int height)
    {
        using var run = ScenarioRun.Launch(StoryScreenshotWalkScenario.Name, 900, width.ToString(System.Globalization.CultureInfo.InvariantCulture), height.ToString(System.Globalization.CultureInfo.InvariantCulture));
        string[] report = run.Report;
        Assert.DoesNotContain("FAILED", run.ReportText);
        Assert.Equal(Folders.Keys.OrderBy(k => k), ScreenshotWalkScenario.Languages.OrderBy(k => k));

        string[] englishDialogs = Shots(report, "narratives-en", "English");
        string[] englishTablets = Shots(report, "tablet-en", "English");
        Assert.True(englishDialogs.Length > 20, "a line per picture: " + englishDialogs.Length);
        Assert.All(englishDialogs, n => Assert.Matches("^Dialog_ch\\d\\d_.+_[A-Za-z]+_\\d+$", n));
        // Both chapters of the story, each with its lines.
        Assert.Contains(englishDialogs, n => n.StartsWith("Dialog_ch00_", StringComparison.Ordinal));
        Assert.Contains(englishDialogs, n => n.StartsWith("Dialog_ch01_", StringComparison.Ordinal));
        Assert.NotEmpty(englishTablets);
        foreach ((string code, string folder) in Folders)
        {
            // Every language walks the same lines and missions: the walks leave the story as they found it.
            Assert.Equal(englishDialogs, Shots(report, "narratives-" + code, folder));
            string[] tablets = Shots(report, "tablet-" + code, folder);
            Assert.Equal(englishTablets, tablets);
            foreach (string tablet in tablets)
            {
                // The tablet of each picture lists the one mission it is named after.
                Assert.Contains("tablet Screenshots/" + folder + "/" + tablet + ".png shows " + tablet.Substring("MissionTabletPopup_".Length), report);
            }

            foreach (string name in englishDialogs.Take(3).Concat(tablets.Take(2)))
            {
                var image = PngImage.Read(run.PathOf(Path.Combine("Screenshots", folder, name + ".png")));
                Assert.Equal((width, height), (image.Width, image.Height));
                Assert.True(image.DistinctColours > 20, name + " is nearly blank");
            }
        }

        // Lines and tablets are shown in the language of their folder.
        Assert.NotEqual(run.Shot("Screenshots/English/" + englishDialogs[0] + ".png").Pixels, run.Shot("Screenshots/German/" + englishDialogs[0] + ".png").Pixels);
        Assert.NotEqual(run.Shot("Screenshots/English/" + englishTablets[0] + ".png").Pixels, run.Shot("Screenshots/French/" + englishTablets[0] + ".png").Pixels);
        // Two lines of one narrative are two pictures.
        Assert.NotEqual(run.Shot("Screenshots/English/" + englishDialogs[0] + ".png").Pixels, run.Shot("Screenshots/English/" + englishDialogs[1] + ".png").Pixels);
    }
}
#endif
