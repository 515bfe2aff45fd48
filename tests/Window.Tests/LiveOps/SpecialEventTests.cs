using Xunit;

namespace Window.Tests.LiveOps;

public class SpecialEventTests
{
    /// <summary>How many pixels of two same-sized pictures differ.</summary>
    private static int Changed(PngImage a, PngImage b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int n = 0;
        for (int i = 0; i < a.Pixels.Length; i++) if (a.Pixels[i] != b.Pixels[i]) n++;
        return n;
    }

    [DisplayFact]
    public void TheEventStartsFromTheMapItsCursorMovesOnAfterAWinAndBackAfterALossAndTheChestIsClaimed()
    {
        using var run = ScenarioRun.Launch(SpecialEventScenario.Name, 600);
        string report = run.ReportText;
        Assert.DoesNotContain("FAILED", report);
        foreach (string step in new[]
                 {
                     "ok the event's start popup shows", "ok the coral event (priority 5) started, not the storm one (3)", "ok the event map shows its info on the first visit",
                     "ok marker 1 done, marker 2 active", "ok the cursor went back to marker 1", "ok the event is won and its coins granted",
                     "ok the rewards are in the panel", "ok the end popup counts 10 of 10", "ok the event is over and its button gone",
                     "ok the win popup shows the event's boat", "ok the boat rocks idle after sailing in",
                     "ok the event's countdown shows at most two weeks",
                 })
        {
            Assert.Contains(step, report);
        }

        // The start popup is drawn again in each language: its texts change the picture.
        Assert.True(Changed(run.Shot("start_popup_en.png"), run.Shot("start_popup_de.png")) > 500, "the start popup looks the same in English and German");

        // The cursor is drawn where the report says: the map pictures differ where it moved.
        var opened = run.Shot("after_win_opened.png");
        var moved = run.Shot("after_win.png");
        Assert.True(opened.DistinctColours > 40 && moved.DistinctColours > 40);
        // A boat of 130 units moved by a marker's spacing changes thousands of pixels; the bob alone far fewer.
        Assert.True(Changed(opened, moved) > 3000, "the cursor did not visibly move after the win");
        Assert.True(Changed(moved, run.Shot("after_loss.png")) > 3000, "the cursor did not visibly move back after the loss");
        // Mid-flight the rewards are between the chest and the panel; at the end they sit in the panel.
        Assert.True(Changed(run.Shot("chest_flying.png"), run.Shot("chest_claim.png")) > 3000);
    }

    // A class of its own, so it runs beside the portrait case.
    public class Landscape
    {
        [DisplayFact]
        public void InLandscapeTheEventMapAndItsPopupsFitTheWindow()
        {
            using var run = ScenarioRun.Launch(SpecialEventScenario.Name, 300, "1000", "700");
            Assert.DoesNotContain("FAILED", run.ReportText);
            Assert.Contains("ok the cursor rests on marker 1", run.ReportText);
            Assert.Contains("ok its text is the German one", run.ReportText);
            foreach (string shot in new[] { "start_popup.png", "info.png", "event_map.png", "info_de.png", "chest_info.png" })
            {
                var image = run.Shot(shot);
                Assert.Equal((1000, 700), (image.Width, image.Height));
                Assert.True(image.DistinctColours > 40, shot + " is nearly blank");
            }
        }
    }
}
