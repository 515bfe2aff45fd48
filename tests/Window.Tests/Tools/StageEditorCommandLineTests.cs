using System.Globalization;
using Xunit;

namespace Window.Tests.Tools;

public class StageEditorCommandLineTests
{
    [DisplayFact]
    public void PortraitEditorFromTheCommandLinePlaysItsStageAndWatchesTheAutomaticPlayer() => Run(540, 960);

    [DisplayFact]
    public void LandscapeEditorFromTheCommandLinePlaysItsStageAndWatchesTheAutomaticPlayer() => Run(1280, 720);

    private static void Run(int width, int height)
    {
        using var run = ScenarioRun.Launch(StageEditorCommandLineScenario.Name, 300,
            width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        string[] report = run.Report;
        Assert.DoesNotContain("FAILED", run.ReportText);
        Assert.Contains("value first scene Splash", report);
        Assert.Contains("ok the home screen was not opened", report);
        // The weight and goal rows name the pieces in the player's language, not by their ids.
        Assert.Contains("value first weight row red ball", report);
        Assert.Contains("value first goal row red ball", report);
        Assert.Contains("value first weight 12", report);
        string saved = report.Single(l => l.StartsWith("value saved stage ", StringComparison.Ordinal)).Substring("value saved stage ".Length);
        Assert.Contains("value level stage " + saved, report);
        int covers = StageEditorCommandLineScenario.CoverTo - StageEditorCommandLineScenario.CoverFrom + 1;
        Assert.Contains("value covers in the level's stage " + covers, report);
        // The level's first settle may break a few covers and under-layer pieces (a match over them); most stay.
        int shown = int.Parse(report.Single(l => l.StartsWith("value painted covers in the level ", StringComparison.Ordinal)).Split(' ')[^1], CultureInfo.InvariantCulture);
        Assert.InRange(shown, covers / 2, covers);
        int grass = int.Parse(report.Single(l => l.StartsWith("value painted under-layer cells in the level ", StringComparison.Ordinal)).Split(' ')[^1], CultureInfo.InvariantCulture);
        Assert.InRange(grass, 5, 11);
        Assert.Contains("value level moves 30", report);
        Assert.Contains("value reopened " + saved, report);
        Assert.Contains("value visual stage " + saved, report);
        Assert.Contains("ok the level has spent them", report);

        var painted = run.Shot("cli-editor-painted.png");
        var level = run.Shot("cli-level.png");
        var visual = run.Shot("cli-visual-mode.png");
        foreach (var shot in new[] { painted, level, visual })
        {
            Assert.Equal((width, height), (shot.Width, shot.Height));
            Assert.True(shot.DistinctColours > 20);
        }
        // The bot's moves change the visible board: the level after three moves is not the level as it opened.
        Assert.NotEqual(level.DistinctColours, visual.DistinctColours);
    }
}
