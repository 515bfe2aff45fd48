/*
 * Launches BatchScreenScenario once per window size, passing the size as text arguments, then
 * checks the report lines and the three screenshots it left.
 */
using System.Globalization;
using Xunit;

namespace Window.Tests.Tools;

/// <summary>The batch screen in a window at a portrait and a landscape size: its slider on the scale of 20 from 0, and Abort in three states.</summary>
public class BatchScreenTests
{
    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TheBatchScreenStartsAtRandomPlayAndStopsOnAbortOnceThePlayingAttemptEnds(int width, int height)
    {
        using var run = ScenarioRun.Launch(BatchScreenScenario.Name, 240,
            width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        string[] report = run.Report;
        Assert.DoesNotContain("FAILED", run.ReportText);
        Assert.Contains("value intelligence slider 0 20 0", report);
        Assert.Contains("value chosen stages 2", report);
        // Both texts are accepted because the playing attempt may already have ended when the
        // button is read.
        Assert.Contains(report, l => l is "value button after abort Stopping" or "value button after abort Run");
        Assert.Contains("value button once stopped Run", report);
        // The abort comes soon after the first of 400 attempts, with one worker, so no stage
        // completes a summary row and the second stage's bar stays at 0.
        Assert.Contains("value summary rows 0", report);
        Assert.Contains("value second stage bar 0", report);
        foreach (string shot in new[] { "batch-chosen.png", "batch-running.png", "batch-aborted.png" })
        {
            var image = run.Shot(shot);
            Assert.Equal((width, height), (image.Width, image.Height));
            Assert.True(image.DistinctColours > 20, shot + " is nearly blank");
        }
    }
}
