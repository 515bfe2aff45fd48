using Xunit;

namespace Window.Tests.Match3Flow;

public class LevelEndTests
{
    private static void Near(uint pixel, float r, float g, float b, string what, int tolerance = 8)
    {
        byte pr = (byte)(pixel >> 24), pg = (byte)(pixel >> 16), pb = (byte)(pixel >> 8);
        bool ok = Math.Abs(pr - r * 255f) <= tolerance && Math.Abs(pg - g * 255f) <= tolerance && Math.Abs(pb - b * 255f) <= tolerance;
        Assert.True(ok, $"{what}: got ({pr},{pg},{pb}), expected about ({r * 255f:0},{g * 255f:0},{b * 255f:0})");
    }

    [DisplayFact]
    public void LostAbandonedAndWonLevelsEachEndBackOnTheMap()
    {
        using var run = ScenarioRun.Launch(LevelEndScenario.Name, timeoutSeconds: 180);
        string report = run.ReportText;

        Assert.Contains("lose outcome OutOfMoves", report);
        Assert.Contains("lives after loss 4", report);
        Assert.Contains("time scale while giving up 0", report);
        Assert.Contains("time scale on the map 1", report);
        Assert.Contains("win outcome Won", report);
        Assert.Contains("stage 7 shells 1", report);
        foreach (string map in new[] { "map_after_loss.png", "map_after_giveup.png", "map_after_win.png" })
            Assert.Contains(map + " frame", report.Replace("\r", ""));

        // The map: sea around the island, the top bar along the top edge.
        foreach (string name in new[] { "map.png", "map_after_loss.png", "map_after_giveup.png", "map_after_win.png" })
        {
            var map = run.Shot(name);
            Near(map[20, 900], 0.49f, 0.78f, 0.89f, name + " sea");
            Near(map[270, 500], 0.95f, 0.76f, 0.31f, name + " island");
            Near(map[22, 40], 0.89f, 0.2f, 0.3f, name + " heart of the lives counter in the top bar", 16);
        }

        // Each popup: its body in the middle of a darkened level.
        foreach (string name in new[] { "offer.png", "retry.png", "giveup.png", "win.png" })
        {
            var shot = run.Shot(name);
            Near(shot[270, 380], 0.98f, 0.95f, 0.88f, name + " popup body", 12);
            Near(shot[20, 900], LevelEndScenario.LevelColour.R * 0.4f, LevelEndScenario.LevelColour.G * 0.4f, LevelEndScenario.LevelColour.B * 0.4f, name + " darkened level", 12);
        }
    }
}
