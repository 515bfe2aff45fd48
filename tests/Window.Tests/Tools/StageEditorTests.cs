/*
 * Runs the stage editor scenario at a portrait and a landscape window size and judges each run by
 * the report lines and screenshots it leaves. Both tests share one helper, which reads the report
 * first and then the pictures, so a failed step shows up before any image is compared.
 */
using System.Globalization;
using Xunit;

namespace Window.Tests.Tools;

public class StageEditorTests
{
    [DisplayFact]
    public void PortraitStageIsPaintedSavedPlayedAndRunByTheAutomaticPlayer() => PaintSavePlayRun(540, 960);

    [DisplayFact]
    public void LandscapeStageIsPaintedSavedPlayedAndRunByTheAutomaticPlayer() => PaintSavePlayRun(1280, 800);

    private static void PaintSavePlayRun(int width, int height)
    {
        using var run = ScenarioRun.Launch(StageEditorScenario.Name, 240,
            width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        string[] report = run.Report;
        // These two search the whole report text for a fragment, while the checks against the
        // report array need an entire line to match.
        Assert.DoesNotContain("FAILED", run.ReportText);
        Assert.DoesNotContain("timeout", run.ReportText);
        Assert.Contains("value teleport pairs 1", report);
        Assert.Contains("value treasures 1", report);
        Assert.Contains("ok the level plays the saved stage's id", report);
        Assert.Contains("ok reopened with its pair", report);
        Assert.Contains("value attempts finished 6", report);
        // The wins vary, but the total must agree with the six finished attempts: "summary Win:
        // 4/6 (" passes, "4/5 (" does not.
        Assert.Contains(report, l => l.StartsWith("summary Win: ", StringComparison.Ordinal) && l.Contains("/6 (", StringComparison.Ordinal));
        // The id is known only from the run, so it is cut from its line; Single throws if that
        // line is missing or repeated.
        string saved = report.Single(l => l.StartsWith("value saved stage ", StringComparison.Ordinal)).Substring("value saved stage ".Length);
        Assert.Contains("value level stage " + saved, report);
        Assert.Contains("value saved batch saved_batch_0.csv", report);
        Assert.Contains("value batch report out_saved_batch_0_0.csv", report);
        Assert.Contains("value batch rows 2", report);
        Assert.Contains("ok every tile is done", report);

        foreach (string shot in new[] { "editor-open.png", "editor-painted.png", "editor-saved.png", "level.png", "editor-autoplay.png", "batch-done.png" })
        {
            var image = run.Shot(shot);
            Assert.Equal((width, height), (image.Width, image.Height));
            Assert.True(image.DistinctColours > 20, shot + " is nearly blank");
        }
        // Painting changes the board: the painted shot differs from the empty one.
        Assert.NotEqual(run.Shot("editor-open.png").DistinctColours, run.Shot("editor-painted.png").DistinctColours);
    }
}
