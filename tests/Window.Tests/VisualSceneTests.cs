using Xunit;

namespace Window.Tests;

public class VisualSceneTests
{
    private static (int r, int g, int b) Rgb(uint p) => ((int)(p >> 24), (int)((p >> 16) & 0xFF), (int)((p >> 8) & 0xFF));

    private static (int r, int g, int b) At(PngImage png, float x, float yUp) => Rgb(png[(int)x, png.Height - 1 - (int)yUp]);

    private static int Count(PngImage png, float[] rect, Func<int, int, int, bool> test)
    {
        int n = 0;
        for (int y = (int)rect[1]; y < rect[1] + rect[3]; y++)
            for (int x = (int)rect[0]; x < rect[0] + rect[2]; x++)
            {
                var (r, g, b) = At(png, x, y);
                if (test(r, g, b)) n++;
            }
        return n;
    }

    [DisplayFact]
    public void TheVisualSceneDrawsWidgetsTextMaskedHoleTweenAndParticles()
    {
        // LUMARIS_KEEP_SHOTS=1 keeps the screenshots for a look.
        using var run = ScenarioRun.Launch(VisualScene.Name, timeoutSeconds: 120);
        var facts = run.Facts<VisualSceneFacts>(VisualSceneProgram.FactsFile);
        var png = run.Shot(VisualSceneProgram.Screenshot);
        Assert.Equal((540, 960), (png.Width, png.Height));

        // The camera's background in the top-left corner (no interface there).
        Assert.Equal((30, 42, 70), At(png, 3, 956));

        // The enlarged screenshot taken at frame 40 has twice the size and the same picture.
        var big = run.Shot(Path.ChangeExtension(VisualSceneProgram.Screenshot, ".2x.png"));
        Assert.Equal((1080, 1920), (big.Width, big.Height));
        Assert.Equal((30, 42, 70), At(big, 6, 1912));
        var (gr, gg, gb) = At(big, facts.Button[0] * 2 + 24, (facts.Button[1] + facts.Button[3] / 2) * 2);
        Assert.True(gg > gr + 30 && gg > gb + 30, $"button not green in the enlarged shot: {gr},{gg},{gb}");

        // The tween ran to its end: the green piece sits at its end point, seen through the spotlight's hole.
        Assert.Equal(facts.MoverEndWorld, facts.MoverPosition);
        var (er, eg, eb) = At(png, facts.MoverEnd[0], facts.MoverEnd[1]);
        Assert.True(eg > er + 40 && eg > eb + 40, $"no green piece at the tween's end: {er},{eg},{eb}");
        var (sr, sg, sb) = At(png, facts.MoverStart[0], facts.MoverStart[1]);
        Assert.False(sg > sr + 40 && sg > sb + 40, "the piece is still at its start");

        // The spotlight darkens its area but the round hole stays lit.
        var (cr, cg, cb) = At(png, facts.Spot[0] + 10, facts.Spot[1] + facts.Spot[3] - 10);
        Assert.True(cr < 25 && cg < 25 && cb < 35, $"the spotlight cover is not dark: {cr},{cg},{cb}");
        float hcx = facts.Hole[0] + facts.Hole[2] / 2, hcy = facts.Hole[1] + facts.Hole[3] / 2;
        Assert.Equal((30, 42, 70), At(png, hcx - 48, hcy));     // the background through the hole
        Assert.NotEqual((30, 42, 70), At(png, hcx - 48, hcy - 70)); // just outside the round hole: covered

        // Materials: a full flash draws the blue piece white, a silhouette draws the red piece flat black.
        var (wr, wg, wb) = At(png, facts.Flash[0], facts.Flash[1]);
        Assert.True(wr > 245 && wg > 245 && wb > 245, $"the flash is not white: {wr},{wg},{wb}");
        Assert.Equal((0, 0, 0), At(png, facts.Silhouette[0], facts.Silhouette[1]));

        // The particle burst: many warm yellow pixels around its origin.
        int warm = Count(png, new[] { facts.Burst[0] - 40, facts.Burst[1] - 40, 80f, 80f }, (r, g, b) => r > 200 && g > 90 && b < 100);
        Assert.True(warm > 150, $"only {warm} particle pixels");

        // The button: a green nine-sliced picture.
        var (br, bg, bb) = At(png, facts.Button[0] + 12, facts.Button[1] + facts.Button[3] / 2);
        Assert.True(bg > br + 30 && bg > bb + 30, $"button not green: {br},{bg},{bb}");

        // The slider is filled to 60%: the fill at 40% of its width, the dark back at 85%.
        float sy = facts.Slider[1] + facts.Slider[3] / 2;
        var (fr, fg, fb) = At(png, facts.Slider[0] + facts.Slider[2] * 0.4f, sy);
        Assert.True(fg > 150 && fb < 120, $"slider fill missing: {fr},{fg},{fb}");
        var (kr, kg, kb) = At(png, facts.Slider[0] + facts.Slider[2] * 0.85f, sy);
        Assert.True(kr < 60 && kg < 60, $"slider back missing: {kr},{kg},{kb}");

        // The masked list: a blue row inside the viewport's top, nothing below the viewport (the panel's cream).
        float vx = facts.Viewport[0] + facts.Viewport[2] / 2;
        var (vr, vg, vb) = At(png, vx, facts.Viewport[1] + facts.Viewport[3] - 20);
        Assert.True(vb > vr + 40, $"no blue row inside the viewport: {vr},{vg},{vb}");
        var (ur, ug, ub) = At(png, vx, facts.Viewport[1] - 6);
        Assert.True(ur > 200 && ug > 190 && ub > 170, $"the list spills out of its mask: {ur},{ug},{ub}");

        // Text: white title glyphs with a dark outline; the paragraph wraps, fits, and shows its red word.
        int white = Count(png, facts.Title, (r, g, b) => r > 240 && g > 240 && b > 240);
        int outline = Count(png, facts.Title, (r, g, b) => r < 90 && g < 70 && b < 50);
        Assert.True(white > 200 && outline > 100, $"title glyphs missing: {white} white, {outline} outline");
        Assert.True(facts.ParagraphLines >= 3, $"{facts.ParagraphLines} lines");
        Assert.False(facts.ParagraphOverflows);
        int red = Count(png, facts.Paragraph, (r, g, b) => r > 170 && g < 90 && b < 90);
        Assert.True(red > 20, $"the rich-text colour is missing ({red} red pixels)");
    }
}
