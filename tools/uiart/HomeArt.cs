// The home screen's pictures (Art/Home): the sky, the sea, the sun, the island town and the game's name. The
// palette continues the splash (dawn sky, blue sea, green island); names and sizes are the ones the home screen
// has always loaded.
using SkiaSharp;

namespace Lumaris.Tools.UiArt;

public static partial class Program
{
    /// <summary>
    /// Each callback repeats in its own numbers the width and height handed to Save, so resizing a
    /// picture means changing both places.
    /// </summary>
    private static void HomeArt(SKTypeface display)
    {
        // The sky fills the screen; the sea covers it from a little above its middle down.
        Save("Home/sky", 64, 512, c =>
        {
            // The stops at 0.5 and 0.56 lie only about 31 pixels apart (256 to 287 of 512), which
            // turns the warm upper sky into blue in a narrow band. The colour varies only with y,
            // so the columns are identical.
            using var p = new SKPaint
            {
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 512),
                    new[] { C(0xFFD59A), C(0xFFB8A0), C(0xF4D8B8), C(0x9FDDF5), C(0x7FD4F5) }, new[] { 0f, 0.3f, 0.5f, 0.56f, 1f }, SKShaderTileMode.Clamp),
            };
            c.DrawRect(new SKRect(0, 0, 64, 512), p);
        });

        Save("Home/sea", 512, 256, c =>
        {
            var r = new SKRect(0, 0, 512, 256);
            using (var p = Vertical(r, C(0x5CC0EE), C(0x2A86C8), C(0x1E6AAE), C(0x143E86))) c.DrawRect(r, p);
            // A stroke 2 wide centred on y = 1 covers rows 0 to 2, so the bright waterline stays
            // whole at the picture's top edge.
            using (var hi = Stroke(new SKColor(255, 255, 255, 150), 2)) c.DrawLine(0, 1, 512, 1, hi);
            using var wave = Stroke(new SKColor(255, 255, 255, 52), 2.5f);
            // The step grows by a tenth after each row, so the waves spread out towards the
            // viewer: y = 14, 29, 45.5, 63.65 and on to about 253, eleven rows. The number handed
            // to Wave grows with y too, from 3.28 to about 8.
            for (float y = 14, step = 15; y < 256; y += step, step *= 1.1f) Wave(c, 512, y, 3 + y * 0.02f, wave);
        });

        Save("Home/sun", 256, 256, c =>
        {
            // The glow is even out to 0.6 of 128, about 77 pixels, and fades to nothing at the
            // picture's edge. The disc drawn next has that same radius of 77, so only the fading
            // part shows around it.
            using (var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(128, 128), 128, new[] { C(0xFFEBA6, 150), C(0xFFE08A, 0) }, new[] { 0.6f, 1f }, SKShaderTileMode.Clamp) })
                c.DrawCircle(128, 128, 128, glow);
            // The gradient's centre sits up and left of the disc's centre, which puts the bright
            // spot there. The far rim lies about 97 pixels from it, past the radius of 84, and
            // Clamp fills that with the last colour.
            using (var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(116, 112), 84, new[] { C(0xFFFBE0), C(0xFFEBA6), C(0xFFD66E) }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp) })
                c.DrawCircle(128, 128, 77, p);
        });

        Save("Home/island", 960, 480, Island);

        // The game's name, as on the splash, in the home screen's logo size.
        Save("Home/logo", 820, 308, c => Wordmark(c, 820, 308, display));
    }

    /// <summary>Island coordinates: x -1..1 over the width, y -0.5..0.5 over the height, y up.</summary>
    private static SKPoint I(float x, float y) => new(480 + x * 480, 240 - y * 480);

    /// <summary>
    /// Takes a centre and half sizes in island coordinates. Since y points up there, the top edge
    /// comes from cy + hy. For the beach, IRect(0, -0.38, 0.96, 0.11) gives x 19.2 to 940.8 and y
    /// 369.6 to 475.2.
    /// </summary>
    private static SKRect IRect(float cx, float cy, float hx, float hy) => new(480 + (cx - hx) * 480, 240 - (cy + hy) * 480, 480 + (cx + hx) * 480, 240 - (cy - hy) * 480);

    private static void Island(SKCanvas c)
    {
        // The houses use these same numbers to find the hill's surface, so moving or resizing the
        // hill carries them along.
        const float HillX = -0.02f, HillY = -0.2f, HillRx = 0.74f, HillRy = 0.27f;

        // The beach and its shadow on the water.
        var beach = IRect(0, -0.38f, 0.96f, 0.11f);
        // The layers go shadow, foam, sand, so the first two show only where they reach past the
        // sand. Both run below the beach's bottom of 475.2 and beyond the picture's 480, where
        // they are cut off.
        using (var s = Blurred(C(0x0E3F73, 110), 10)) c.DrawOval(new SKRect(beach.Left + 10, beach.Top + 20, beach.Right - 10, beach.Bottom + 14), s);
        using (var foam = Blurred(new SKColor(255, 255, 255, 190), 6)) c.DrawOval(new SKRect(beach.Left - 8, beach.Top - 2, beach.Right + 8, beach.Bottom + 8), foam);
        using (var p = Vertical(beach, C(0xFBE3A6), C(0xF2D49B), C(0xD9B676))) c.DrawOval(beach, p);

        // The hill, darker on its lower right.
        var hill = IRect(HillX, HillY, HillRx, HillRy);
        using var hillPath = new SKPath();
        hillPath.AddOval(hill);
        using (var p = Vertical(hill, C(0x5FBF5A), C(0x2F8A45), C(0x236B38))) c.DrawPath(hillPath, p);
        c.Save();
        // The clip keeps the blurred shade and highlight from spilling off the hill. It must be
        // undone by Restore before the outline, or the outer half of that stroke would be cut
        // away.
        c.ClipPath(hillPath, SKClipOperation.Intersect, true);
        using (var shade = Blurred(C(0x1A4D2A, 110), 14)) c.DrawOval(IRect(HillX + 0.28f, HillY - 0.12f, HillRx * 0.8f, HillRy * 0.8f), shade);
        using (var hi = Blurred(new SKColor(255, 255, 255, 60), 18)) c.DrawOval(IRect(HillX - 0.3f, HillY + 0.18f, 0.3f, 0.06f), hi);
        c.Restore();
        using (var o = Stroke(C(0x1E5A30), 4)) c.DrawPath(hillPath, o);

        // Houses along the hill, standing a little into its surface.
        var houses = new (float cx, float hw, float h, uint roof)[]
        {
            (-0.46f, 0.085f, 0.12f, 0xD9534A),
            (-0.24f, 0.095f, 0.14f, 0x3F74B8),
            (0.0f, 0.105f, 0.16f, 0xE8A93A),
            (0.24f, 0.09f, 0.13f, 0xD9534A),
            (0.45f, 0.08f, 0.11f, 0x3F74B8),
        };
        foreach (var (cx, hw, h, roof) in houses)
        {
            // k is the house's distance from the hill's centre as a share of its half width, and
            // the root gives the ellipse's height there. For cx = -0.46, k is about -0.595 and gy
            // about -0.023. Max keeps the root from becoming NaN for a house placed beyond the
            // hill.
            float k = (cx - HillX) / HillRx;
            float gy = HillY + HillRy * MathF.Sqrt(MathF.Max(0f, 1f - k * k)) - 0.04f;
            var body = IRect(cx, gy + h * 0.5f, hw, h * 0.5f);
            Shadow(c, body, 4, 4, 3, 90);
            // The colour runs across the wall, and the close stops at 0.65 and 0.7 make the right
            // part look like a shaded side.
            using (var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(body.Left, 0), new SKPoint(body.Right, 0), new[] { C(0xFFF8EA), C(0xFFF3DD), C(0xE6D2B4) }, new[] { 0f, 0.65f, 0.7f }, SKShaderTileMode.Clamp) })
                c.DrawRoundRect(body, 4, 4, p);
            using (var o = Stroke(C(0x8A6A4A), 3)) c.DrawRoundRect(body, 4, 4, o);
            var window = IRect(cx, gy + h * 0.55f, hw * 0.28f, h * 0.18f);
            using (var p = Vertical(window, C(0x6A8BB0), C(0x41566E))) c.DrawRoundRect(window, 3, 3, p);
            using (var o = Stroke(C(0xFFFFFF, 200), 2)) c.DrawRoundRect(window, 3, 3, o);
            // The eaves reach a quarter of the half width past each wall, and the ridge rises 0.7
            // of the wall's height. The roof comes after the wall's outline, so it covers the
            // upper edge.
            using var top = Polygon(I(cx - hw * 1.25f, gy + h), I(cx, gy + h + h * 0.7f), I(cx + hw * 1.25f, gy + h));
            using (var p = Vertical(top.Bounds, Lighter(roof), C(roof))) c.DrawPath(top, p);
            using (var o = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3.5f, StrokeJoin = SKStrokeJoin.Round, Color = Darker(roof) }) c.DrawPath(top, o);
        }

        // The lighthouse on the right point of the beach: red and white bands, a lit lamp, a dark cap.
        using var tower = Polygon(I(0.78f - 0.045f, -0.4f), I(0.78f + 0.045f, -0.4f), I(0.78f + 0.03f, 0f), I(0.78f - 0.03f, 0f));
        using (var s = Blurred(C(0x000000, 80), 4)) { c.Save(); c.Translate(4, 3); c.DrawPath(tower, s); c.Restore(); }
        c.Save();
        // The bands are plain rectangles with a half width of 0.06, wider than the tower's foot of
        // 0.045. The clip gives them the tower's taper.
        c.ClipPath(tower, SKClipOperation.Intersect, true);
        for (int band = 0; band < 6; band++)
        {
            // Each band is 0.07 high and they stack up from -0.4, red first. The sixth ends at
            // 0.02, a little above the tower's top at 0, so no gap is left and the clip trims the
            // rest.
            var r = IRect(0.78f, -0.4f + band * 0.07f + 0.035f, 0.06f, 0.035f);
            using var p = Fill(band % 2 == 0 ? C(0xE5484E) : C(0xFFF3DD));
            c.DrawRect(r, p);
        }

        c.Restore();
        using (var o = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, StrokeJoin = SKStrokeJoin.Round, Color = C(0x6E1426) }) c.DrawPath(tower, o);
        using (var glow = Blurred(new SKColor(255, 235, 166, 200), 10)) c.DrawCircle(I(0.78f, 0.025f).X, I(0.78f, 0.025f).Y, 26, glow);
        // The parts stack without gaps: the tower ends at 0, the lamp fills 0 to 0.05 and the cap
        // starts at 0.05. Moving one means moving the others.
        var lamp = IRect(0.78f, 0.025f, 0.04f, 0.025f);
        using (var p = Fill(C(0xFFEBA6))) c.DrawRect(lamp, p);
        using (var o = Stroke(C(0x1F3550), 3)) c.DrawRect(lamp, o);
        using var cap = Polygon(I(0.78f - 0.055f, 0.05f), I(0.78f, 0.1f), I(0.78f + 0.055f, 0.05f));
        using (var p = Fill(C(0x1F3550))) c.DrawPath(cap, p);

        // A palm on the left of the beach.
        using (var trunk = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12, StrokeCap = SKStrokeCap.Round, Color = C(0x6B4427) })
        {
            using var path = new SKPath();
            path.MoveTo(I(-0.78f, -0.3f));
            // The trunk ends at (-0.72, -0.02), the same point where the leaves below start, so
            // both must be changed together.
            path.QuadTo(I(-0.77f, -0.14f), I(-0.72f, -0.02f));
            c.DrawPath(path, trunk);
        }

        for (int i = 0; i < 5; i++)
        {
            // The five leaves fan out from 27 to about 157 degrees in steps of 32.4, with the
            // middle one nearly upright. The tips are then lowered by 0.02 to make them droop.
            float a = MathF.PI * (0.15f + i * 0.18f);
            SKPoint from = I(-0.72f, -0.02f), to = I(-0.72f + MathF.Cos(a) * 0.13f, -0.02f + MathF.Sin(a) * 0.06f - 0.02f);
            using var leaf = new SKPath();
            leaf.MoveTo(from);
            // This is in pixels, where y points down, so Min picks the higher end and the 16 lifts
            // the control point above it. That bends each leaf into an arch.
            var mid = new SKPoint((from.X + to.X) / 2, Math.Min(from.Y, to.Y) - 16);
            leaf.QuadTo(mid, to);
            using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 16, StrokeCap = SKStrokeCap.Round, Color = C(0x2E8B4A) };
            c.DrawPath(leaf, p);
            using var vein = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, StrokeCap = SKStrokeCap.Round, Color = C(0x7ED957, 200) };
            c.DrawPath(leaf, vein);
        }
    }

    /// <summary>
    /// The game's name: white-to-gold letters with a dark outline, a warm rim, a drop shadow, a soft glow behind
    /// and a few sparkles, fitted to the picture.
    /// </summary>
    private static void Wordmark(SKCanvas c, int w, int h, SKTypeface display)
    {
        const string name = "Lumaris";
        using var font = new SKFont(display, 200) { Edging = SKFontEdging.Antialias, Subpixel = true };
        // The text is measured at size 200 and then scaled by the tighter of two limits: 0.625 of
        // the height or 0.833 of the width. At 820 by 308 the size can be at most 192.5 and the
        // width about 683.
        font.Size = 200 * Math.Min(h * 0.625f / 200f, w * 0.833f / font.MeasureText(name));
        // The width must be measured again at the final size to centre the word. k scales the
        // strokes, blurs and sparkles along with the letters.
        float width = font.MeasureText(name), k = font.Size / 200f;
        float baseline = h / 2f + font.Size * 0.31f;
        using SKPath letters = font.GetTextPath(name, new SKPoint(w / 2f - width / 2, baseline));
        SKRect b = letters.Bounds;
        using (var glow = Blurred(new SKColor(255, 240, 190, 150), 26 * k)) c.DrawOval(new SKRect(b.Left - 24, b.Top - 20, b.Right + 24, b.Bottom + 20), glow);
        using (var s = Blurred(C(0x1A2A40, 150), 6 * k)) { c.Save(); c.Translate(0, 12 * k); c.DrawPath(letters, s); c.Restore(); }
        // Strokes are centred on the letters' edge, so they go widest first: 15k of the outline
        // lies outside, the rim then covers 8k of that, and the fill hides the inner halves. That
        // leaves a dark ring of 7k.
        using (var o = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 30 * k, StrokeJoin = SKStrokeJoin.Round, Color = C(0x6E2A0E) }) c.DrawPath(letters, o);
        using (var o = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 16 * k, StrokeJoin = SKStrokeJoin.Round, Shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), new[] { C(0xFFC766), C(0xF09A3A), C(0xC8661F) }, null, SKShaderTileMode.Clamp) })
            c.DrawPath(letters, o);
        using (var f = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom), new[] { C(0xFFFFFF), C(0xFFF4C0), C(0xFFD24A) }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp) })
            c.DrawPath(letters, f);
        // The sparkles sit near the corners of the letters' bounds, with their centres held at
        // least r from the picture's edges. Clamp throws if its lower limit exceeds its upper one,
        // so the picture must be at least 48 pixels each way for the largest.
        foreach (var (x, y, r) in new[] { (b.Left - 22, b.Top - 14, 24f), (b.Right + 18, b.Top - 12, 20f), (b.Right + 8, b.Bottom + 16, 14f), (b.Left - 8, b.Bottom + 18, 12f) })
            Sparkle(c, Math.Clamp(x, r, w - r), Math.Clamp(y, r, h - r), r * k);
    }
}
