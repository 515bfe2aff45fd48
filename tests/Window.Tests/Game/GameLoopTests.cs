using System.Globalization;
using Xunit;

namespace Window.Tests.Game;

public class GameLoopTests
{
    private static (int r, int g, int b) Rgb(uint pixel) => ((byte)(pixel >> 24), (byte)(pixel >> 16), (byte)(pixel >> 8));

    private static void AssertNear(PngImage image, int x, int y, int r, int g, int b, string what, int tolerance = 14)
    {
        var (pr, pg, pb) = Rgb(image[x, y]);
        Assert.True(Math.Abs(pr - r) <= tolerance && Math.Abs(pg - g) <= tolerance && Math.Abs(pb - b) <= tolerance,
            $"{what} at ({x},{y}): {pr},{pg},{pb}, expected about {r},{g},{b}");
    }

    /// <summary>How many pixels of a rectangle differ between two pictures.</summary>
    private static int Differences(PngImage a, PngImage b, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (a[x, y] != b[x, y]) n++;
        return n;
    }

    private static (int x, int y) Cell(string[] report, string what)
    {
        string[] line = report.First(l => l.StartsWith("cell " + what + " ", StringComparison.Ordinal)).Split(' ');
        return (int.Parse(line[2], CultureInfo.InvariantCulture), int.Parse(line[3], CultureInfo.InvariantCulture));
    }

    [DisplayFact]
    public void BootToTheMapPlayThroughThePreLevelPopupSwapOnTheBoardGiveUpWithTheBackKeyAndBackToTheMap()
    {
        using var run = ScenarioRun.Launch(GameLoopScenario.Name, timeoutSeconds: 240);
        string text = run.ReportText;
        Assert.DoesNotContain("FAILED", text);
        Assert.DoesNotContain("timeout", text);
        foreach (string check in new[]
        {
            "booted to the map", "lives display on the top bar", "preGame shown", "real level loaded", "swap spent a move",
            "give-up popup on the back key", "retry popup after giving up", "back on the map", "a life spent", "lives display shows it",
        })
        {
            Assert.Contains("ok " + check, text);
        }

        string[] report = run.Report;
        var map = run.Shot("map.png");
        var pregame = run.Shot("pregame.png");
        var board = run.Shot("board.png");
        var swapped = run.Shot("swapped.png");
        var giveUp = run.Shot("giveup.png");
        var mapAfter = run.Shot("map_after.png");

        // The map: the top bar's heart on the lives counter, the sea and the green Play button.
        foreach (var (picture, name) in new[] { (map, "map"), (mapAfter, "map after the level") })
        {
            AssertNear(picture, 22, 40, 232, 53, 78, name + ": lives heart");
            AssertNear(picture, 270, 200, 125, 199, 227, name + ": sea");
            AssertNear(picture, 180, 700, 66, 158, 107, name + ": Play button");
        }

        // The pre-level popup's paper over the map.
        AssertNear(pregame, 60, 480, 250, 242, 224, "pre-level popup");

        // The real board scene: its backdrop above the board and the sand below, no map.
        AssertNear(board, 270, 250, 86, 184, 229, "level backdrop (sky of the level picture)");
        AssertNear(board, 270, 900, 239, 206, 137, "level sand (beach of the level picture)");
        (int x, int y) moved = Cell(report, "moved"), other = Cell(report, "other");
        Assert.InRange(moved.y, 330, 740);
        Assert.InRange(other.y, 330, 740);

        // The swap changed both cells (and the board settled with the moves counter one lower).
        Assert.True(Differences(board, swapped, moved.x - 18, moved.y - 18, moved.x + 18, moved.y + 18) > 100, "the moved cell did not change");
        Assert.True(Differences(board, swapped, other.x - 18, other.y - 18, other.x + 18, other.y + 18) > 100, "the other cell did not change");
        Assert.True(Differences(board, swapped, 335, 60, 415, 110) > 50, "the moves counter did not change");

        // The give-up popup over the board.
        Assert.True(Differences(swapped, giveUp, 60, 320, 480, 640) > 50_000, "no popup over the board");

        // Back on the map the lives element shows one life less and the countdown.
        Assert.True(Differences(map, mapAfter, 6, 9, 174, 66) > 100, "the lives element did not change");
    }
}
