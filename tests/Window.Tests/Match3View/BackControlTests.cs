using System.Globalization;
using Xunit;

namespace Window.Tests.Match3View;

public class BackControlTests
{
    // Each case is a class of its own, so the cases run side by side (xunit runs one class's tests one after another).
    public class Portrait
    {
        [DisplayFact]
        public void AMousePlayerGivesUpThroughTheBackControlAndIsBackOnTheMapWithOneLifeLessPortrait() => GiveUp(540, 960);
    }

    public class Landscape
    {
        [DisplayFact]
        public void AMousePlayerGivesUpThroughTheBackControlAndIsBackOnTheMapWithOneLifeLessLandscape() => GiveUp(960, 540);
    }

    private static void GiveUp(int width, int height)
    {
        using var run = ScenarioRun.Launch(BackControlScenario.Name, 400,
            width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        Assert.DoesNotContain("FAILED", run.ReportText);
        Assert.Contains("ok the give-up popup shows", run.Report);
        Assert.Contains("ok one life less", run.Report);
        Assert.Contains("ok the back control is clear of the board", run.Report);
        int before = Value(run, "lives-before"), after = Value(run, "lives-after");
        Assert.Equal(before - 1, after);
        // The seahorse stage's goal shows the seahorse, not the currency's shell nor another treasure.
        Assert.Contains("value treasure-goal-icon Art/Match3/Hud/hud_treasure_seahorse", run.Report);

        // The control is drawn where the game says it is: its gold rim at the top of the circle, the white arrow inside.
        float[] c = Numbers(run, "control");
        var hud = run.Shot("level-hud.png");
        Assert.Equal((width, height), (hud.Width, hud.Height));
        int cx = (int)(c[0] + c[2] / 2f), top = height - (int)(c[1] + c[3]);
        (int r, int g, int b) rim = Rgb(hud[cx, top + (int)(c[3] * 0.09f)]);
        Assert.True(rim.r > 200 && rim.g > 140 && rim.r - rim.b > 80, "no gold rim at the top of the back control: " + rim);
        bool white = false, blue = false;
        for (int y = top + (int)(c[3] * 0.25f); y < top + (int)(c[3] * 0.75f); y++)
            for (int x = (int)(c[0] + c[2] * 0.25f); x < (int)(c[0] + c[2] * 0.75f); x++)
            {
                var p = Rgb(hud[x, y]);
                white |= p.r > 235 && p.g > 235 && p.b > 235;
                blue |= p.b > 150 && p.r < 90;
            }

        Assert.True(white && blue, "the back control's face (blue glass, white arrow) is not drawn there");
        // Giving up is a different screen from the level: the popup covers the HUD.
        Assert.NotEqual(hud[cx, top + (int)(c[3] * 0.5f)], run.Shot("give-up.png")[cx, top + (int)(c[3] * 0.5f)]);
    }

    private static (int r, int g, int b) Rgb(uint rgba) => ((int)(rgba >> 24) & 255, (int)(rgba >> 16) & 255, (int)(rgba >> 8) & 255);

    private static int Value(ScenarioRun run, string name) =>
        int.Parse(run.Report.Single(l => l.StartsWith("value " + name + " ", StringComparison.Ordinal)).Split(' ')[2], CultureInfo.InvariantCulture);

    private static float[] Numbers(ScenarioRun run, string name) =>
        run.Report.Single(l => l.StartsWith("value " + name + " ", StringComparison.Ordinal)).Split(' ').Skip(2)
            .Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
}
