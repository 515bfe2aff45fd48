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

    /// <summary>How many pixels of the picture's middle band (a fifth to four fifths of its height) are near the colour.</summary>
    private static int CountNear(PngImage image, float r, float g, float b, int tolerance = 8)
    {
        int n = 0;
        for (int y = image.Height / 5; y < image.Height * 4 / 5; y += 2)
            for (int x = 0; x < image.Width; x += 2)
            {
                uint p = image[x, y];
                if (Math.Abs((byte)(p >> 24) - r * 255f) <= tolerance && Math.Abs((byte)(p >> 16) - g * 255f) <= tolerance && Math.Abs((byte)(p >> 8) - b * 255f) <= tolerance) n++;
            }
        return n;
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

        // The map: the island's grass and a path, the top bar along the top edge.
        foreach (string name in new[] { "map.png", "map_after_loss.png", "map_after_giveup.png", "map_after_win.png" })
        {
            var map = run.Shot(name);
            // The map opens framed on the town's landmarks: its grass and its paths fill the middle of the picture.
            Assert.True(CountNear(map, 131 / 255f, 200 / 255f, 95 / 255f) > 2000, name + ": no grass in the middle");
            Assert.True(CountNear(map, 232 / 255f, 205 / 255f, 150 / 255f) > 500, name + ": no path in the middle");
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
