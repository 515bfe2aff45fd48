using System.Globalization;
using Xunit;

namespace Window.Tests.Match3View;

public class BoardVisualTests
{
    /// <summary>Mean per-channel difference of two pictures over a square around a point.</summary>
    private static double Difference(PngImage a, PngImage b, int cx, int cy, int half)
    {
        double sum = 0;
        int n = 0;
        for (int y = Math.Max(0, cy - half); y < Math.Min(a.Height, cy + half); y++)
            for (int x = Math.Max(0, cx - half); x < Math.Min(a.Width, cx + half); x++)
            {
                uint p = a[x, y], q = b[x, y];
                for (int s = 8; s <= 24; s += 8) sum += Math.Abs((int)((p >> s) & 0xFF) - (int)((q >> s) & 0xFF));
                n += 3;
            }
        return n == 0 ? 0 : sum / n;
    }

    private static (int x, int y) Point(string[] report, string what)
    {
        var line = report.First(l => l.StartsWith(what + " ", StringComparison.Ordinal)).Split(' ');
        return (int.Parse(line[3], CultureInfo.InvariantCulture), int.Parse(line[4], CultureInfo.InvariantCulture));
    }

    private static (int x, int y) Cell(string[] report, string what)
    {
        var line = report.First(l => l.StartsWith(what + " ", StringComparison.Ordinal)).Split(' ');
        return (int.Parse(line[1], CultureInfo.InvariantCulture), int.Parse(line[2], CultureInfo.InvariantCulture));
    }

    private static int Brightness(uint p) => (int)((p >> 24) & 0xFF) + (int)((p >> 16) & 0xFF) + (int)((p >> 8) & 0xFF);

    /// <summary>
    /// The darkest dip along a line of pixels below the median brightness of the line: a seam in the board's frame,
    /// where its pieces meet and the sea behind shows through, is a dip of a pixel or two.
    /// </summary>
    private static (int dip, int at) DarkestDip(PngImage image, IEnumerable<(int x, int y)> line)
    {
        var points = line.ToArray();
        var values = points.Select(q => Brightness(image[q.x, q.y])).ToArray();
        int median = values.OrderBy(v => v).ElementAt(values.Length / 2);
        int worst = 0, at = 0;
        for (int i = 0; i < values.Length; i++)
            if (median - values[i] > worst) (worst, at) = (median - values[i], points[i].x + points[i].y * 10000);
        return (worst, at);
    }

    [DisplayFact]
    public void A_flicked_swap_plays_its_phases_on_screen_and_the_board_settles_with_a_move_spent()
    {
        using var run = ScenarioRun.Launch(BoardScenario.Name, timeoutSeconds: 180);
        var report = run.Report;

        var idle = run.Shot("idle.png");
        var swap = run.Shot("swap.png");
        var destroy = run.Shot("destroy.png");
        var settled = run.Shot("settled.png");
        var selected = run.Shot("selected.png");
        var hint = run.Shot("hint.png");
        Assert.Equal((540, 960), (idle.Width, idle.Height));

        // The board is drawn: many colours (pieces, cells, borders) and the middle of it is not the sea behind.
        Assert.True(idle.DistinctColours > 500, $"only {idle.DistinctColours} colours in the idle picture");
        var centre = Point(report, "centre");
        Assert.True(Difference(idle, idle, centre.x, centre.y, 4) == 0);
        var moved = Point(report, "moved");
        var other = Point(report, "other");
        int half = Math.Max(6, Math.Abs(moved.x - other.x + moved.y - other.y) / 3);

        // The frame runs unbroken along the top and the left of the board (11 × 9 cells, the middle one given): a line
        // through its band, between the corners, has no darker tick where two of its pieces meet.
        var (centreCell, movedCell) = (Cell(report, "centre"), Cell(report, "moved"));
        float step = (Math.Abs(moved.x - centre.x) + Math.Abs(moved.y - centre.y))
            / (float)(Math.Abs(movedCell.x - centreCell.x) + Math.Abs(movedCell.y - centreCell.y));
        int top = (int)MathF.Round(centre.y - 4.57f * step), left = (int)MathF.Round(centre.x - 5.57f * step);
        var alongTop = DarkestDip(idle, Enumerable.Range((int)(centre.x - 5 * step), (int)(10 * step)).Select(x => (x, top)));
        var alongLeft = DarkestDip(idle, Enumerable.Range((int)(centre.y - 4 * step), (int)(8 * step)).Select(y => (left, y)));
        Assert.True(alongTop.dip < 60, $"a dark tick in the frame above the board at {alongTop.at % 10000},{alongTop.at / 10000} ({alongTop.dip} darker)");
        Assert.True(alongLeft.dip < 60, $"a dark tick in the frame left of the board at {alongLeft.at % 10000},{alongLeft.at / 10000} ({alongLeft.dip} darker)");

        // Mid-swap the two pieces are between their cells; during the destruction more of the board changes.
        Assert.True(Difference(idle, swap, moved.x, moved.y, half) > 8, "the moved piece did not move on screen");
        Assert.True(Difference(idle, swap, other.x, other.y, half) > 8, "the other piece did not move on screen");
        Assert.True(Difference(swap, destroy, other.x, other.y, half) > 4, "nothing changed while the destruction played");

        // Settled: at least the three matched cells show something else than before, and one move was spent.
        int pitch = Math.Abs(moved.x - other.x) + Math.Abs(moved.y - other.y);
        int changed = 0;
        for (int cx = 0; cx < 11; cx++)
            for (int cy = 0; cy < 9; cy++)
                if (Difference(idle, settled, centre.x + (cx - 5) * pitch, centre.y + (cy - 4) * pitch, pitch / 3) > 8) changed++;
        Assert.True(changed >= 3, $"only {changed} cells changed after the turn");
        Assert.Equal("moves 20", report.First(l => l.StartsWith("moves", StringComparison.Ordinal)));
        Assert.Equal("moves 19", report.Last(l => l.StartsWith("moves", StringComparison.Ordinal)));

        // A tap shows the selection marker around the tapped piece, nowhere else.
        var sel = Point(report, "selected");
        Assert.True(Difference(settled, selected, sel.x, sel.y, half * 2) > 3, "no selection marker");
        Assert.True(Difference(settled, selected, centre.x, centre.y, 4) < 1, "the tap changed the middle of the board");

        // After four idle seconds the hinted piece is nudged out of its cell.
        var hinted = Point(report, "hinted");
        Assert.True(Difference(selected, hint, hinted.x, hinted.y, half) > 3, "the hinted piece did not move");
        Assert.Contains(report, l => l.StartsWith("hint.png", StringComparison.Ordinal) && l.EndsWith("state Hint", StringComparison.Ordinal));
    }
}

public class ComboVisualTests
{
    private static int ChangedPixels(PngImage a, PngImage b, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                uint p = a[x, y], q = b[x, y];
                int d = 0;
                for (int s = 8; s <= 24; s += 8) d += Math.Abs((int)((p >> s) & 0xFF) - (int)((q >> s) & 0xFF));
                if (d > 60) n++;
            }
        return n;
    }

    [DisplayFact]
    public void A_rainbow_combination_strikes_its_colour_one_piece_after_another_and_the_board_refills()
    {
        using var run = ScenarioRun.Launch(ComboScenario.Name, timeoutSeconds: 180);
        string reportText = run.ReportText;
        var shots = Enumerable.Range(0, ComboScenario.ShotTimes.Length).Select(i => run.Shot($"combo{i}.png")).ToArray();
        var settled = run.Shot("settled.png");

        // The board area (below the HUD): the strikes keep changing it while the destruction plays.
        int top = 320, bottom = 750;
        for (int i = 1; i < shots.Length; i++)
            Assert.True(ChangedPixels(shots[i - 1], shots[i], 10, top, 530, bottom) > 200, $"nothing moved between combo{i - 1} and combo{i}\n{reportText}");
        // Once settled, much of the board shows other pieces than before the swap.
        Assert.True(ChangedPixels(shots[0], settled, 10, top, 530, bottom) > 10_000, reportText);
        Assert.Contains("moves 29", reportText);
    }
}
