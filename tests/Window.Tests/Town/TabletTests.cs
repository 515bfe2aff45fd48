/*
 * Runs the tablet scenario's three phases in turn for each of two window sizes and asks for an
 * "ok" line in the report for each listed check. Portrait and Landscape only supply the size;
 * PlayAgainAndCustomise does the work. The second launch starts from the first one's folder, so
 * those two can't change places.
 */
using System.Globalization;
using Xunit;

namespace Window.Tests.Town;

public class TabletTests
{
    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);

    // Each case is a class of its own, so the cases run side by side (xunit runs one class's tests one after another).
    public class Portrait
    {
        [DisplayFact]
        public void TheTabletPaysStepsTheMapKeepsTheChangeAcrossARestartTheDayEndsAndALookIsBought() => PlayAgainAndCustomise(540, 960);
    }

    public class Landscape
    {
        [DisplayFact]
        public void TheTabletPaysStepsTheMapKeepsTheChangeAcrossARestartTheDayEndsAndALookIsBought() => PlayAgainAndCustomise(1000, 700);
    }

    private static void PlayAgainAndCustomise(int width, int height)
    {
        // The arguments after 300 arrive in the order of TabletScenario.Run: phase, data source,
        // width, height.
        using var play = ScenarioRun.Launch(TabletScenario.Name, 300, "play", "-", S(width), S(height));
        foreach (string check in new[]
        {
            "the beach is covered in debris", "one task: clear the beach", "the first day's title", "the friends page shows",
            "the what's new page shows", "the tasks show again", "the ribbon names the friends page", "the ribbon names the what's new page",
            "the ribbon names the tasks again", "the first step is recorded and paid",
            "the second step is recorded and paid", "the beach is clear, stored", "the map shows the clear beach",
            "every change the steps made played in the open part of the view", "the camera moved to show them",
        })
        {
            Assert.Contains("ok " + check, play.ReportText);
        }

        // Passing play.Dir lets this start find the first run's saved data. The first run is not
        // disposed before the method ends, so its folder is still held here.
        using var again = ScenarioRun.Launch(TabletScenario.Name, 300, "again", play.Dir, S(width), S(height));
        foreach (string check in new[]
        {
            "the beach stayed clear after the restart", "the finished task is reported and the next narrative plays", "the boardwalk task",
            "the boardwalk is fixed", "the new-day card shows", "the first day ends", "the second day's title",
        })
        {
            Assert.Contains("ok " + check, again.ReportText);
        }

        using var custom = ScenarioRun.Launch(TabletScenario.Name, 300, "custom", "-", S(width), S(height));
        foreach (string check in new[]
        {
            "the lighthouse waits for its look", "the customisation popup shows", "three looks, the first selected", "the map previews the striped look",
            "the look cost its price in coins", "the striped look is stored",
        })
        {
            Assert.Contains("ok " + check, custom.ReportText);
        }

        // Shows that the requested width reached the window; the height is not compared.
        Assert.Equal(width, play.Shot("tablet.png").Width);
    }
}
