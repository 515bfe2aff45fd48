/*
 * Runs the introduction scenario in a portrait and a landscape window and reads the outcome from
 * its report and first screenshot. Both cases go through Introduction, which looks for an "ok"
 * line for each entry of Steps.
 */
using Xunit;

namespace Window.Tests.Town;

public class IntroductionTests
{
    /// <summary>
    /// Each entry repeats a step name from IntroductionScenario.Run exactly; renaming one there
    /// without changing it here fails both cases.
    /// </summary>
    private static readonly string[] Steps =
    {
        "the map plays the introduction", "no popup is shown as the introduction begins", "the cut scene and the skip button show", "the map HUD is off", "the first line is the introduction's",
        "the second panel", "the tutorial follows", "the introduction is remembered as watched", "no cut scene and no skip button",
        "the mayor stands on the left with her name in the left box", "the name popup", "the line shows the name", "this week's event is loaded", "the tutorial ends", "no popup came over the introduction or the tutorial",
        "the tutorial recorded its first part", "the first level starts", "it is the first stage",
    };

    // Each case is a class of its own, so the cases run side by side (xunit runs one class's tests one after another).
    public class Portrait
    {
        [DisplayFact]
        public void AFreshStartPlaysTheIntroductionItsSkipLeadsToTheTutorialAndThenTheFirstLevel() => Introduction(540, 960);
    }

    public class Landscape
    {
        [DisplayFact]
        public void AFreshStartPlaysTheIntroductionItsSkipLeadsToTheTutorialAndThenTheFirstLevel() => Introduction(960, 540);
    }

    private static void Introduction(int width, int height)
    {
        // The size travels as text arguments, written with the invariant culture so the machine's
        // locale cannot change it.
        using var run = ScenarioRun.Launch(IntroductionScenario.Name, 300, width.ToString(System.Globalization.CultureInfo.InvariantCulture), height.ToString(System.Globalization.CultureInfo.InvariantCulture));
        string text = run.ReportText;
        Assert.DoesNotContain("FAILED", text);
        Assert.DoesNotContain("timeout", text);
        foreach (string step in Steps)
        {
            Assert.Contains("ok " + step, text);
        }

        // Follows the scenario's own naming rule: 960 by 540 reads intro_landscape.png, 540 by 960
        // reads intro.png.
        string suffix = width > height ? "_landscape" : "";
        Assert.Equal((width, height), (run.Shot("intro" + suffix + ".png").Width, run.Shot("intro" + suffix + ".png").Height));
    }
}
