/*
 * Launches the portrait scenario in an upright and a wide window, then judges the finished run
 * from its report text and the size of one screenshot.
 */
using System.Globalization;
using Xunit;

namespace Window.Tests.Town;

public class SkeletalPortraitTests
{
    private static readonly string[] Steps =
    {
        "the map is ready", "Teo's first line", "Teo's rig stands on the right in full colour, no picture", "Teo blinks", "the mayor's line",
        "Teo is dimmed while the mayor speaks", "the narrative ends", "the rig is gone",
    };

    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void TeosNarrativeShowsHisRigAndDimsItWhileTheMayorSpeaks(int width, int height)
    {
        using var run = ScenarioRun.Launch(SkeletalPortraitScenario.Name, 300, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        string text = run.ReportText;
        Assert.DoesNotContain("FAILED", text);
        Assert.DoesNotContain("timeout", text);
        // A step counts once the report holds "ok " followed by its name, so these strings must
        // match the scenario's step names letter for letter.
        foreach (string step in Steps) Assert.Contains("ok " + step, text);
        string suffix = width > height ? "_landscape" : "";
        Assert.Equal((width, height), (run.Shot("teo" + suffix + ".png").Width, run.Shot("teo" + suffix + ".png").Height));
    }
}
