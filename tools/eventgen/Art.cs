/*
 * Paints an event's twelve pictures with SkiaSharp and writes each as a PNG in the Art folder
 * under dir. Draw pairs a file name and size with a painting method; Save gives that method a
 * cleared canvas, then encodes the bitmap. The sizes in Draw and the pixel coordinates in the
 * painting methods belong together, and later shapes cover earlier ones, so the order of calls is
 * part of the picture. Content refers to the pictures by the same file names, so a rename must be
 * made in both.
 */
using SkiaSharp;

namespace Lumaris.Tools.EventGen;

/// <summary>The pictures of one event, in its palette: background, markers, path dots, boat cursor, chest, buttons.</summary>
public static class Art
{
    public static void Draw(string dir, EventSpec spec)
    {
        Palette p = spec.Colours;
        Save(dir, "background", 540, 960, c => Background(c, 540, 960, p));
        Save(dir, "marker_locked", 160, 160, c => Marker(c, 0xA9B4C2FF, 0x6F7D8EFF, false, p));
        Save(dir, "marker_active", 160, 160, c => Marker(c, p.Accent, Darker(p.Accent), true, p));
        Save(dir, "marker_done", 160, 160, c => Marker(c, p.Shallow, Darker(p.Shallow), false, p, check: true));
        Save(dir, "dot", 32, 32, c => Circle(c, 16, 16, 11, 0xFFFFFFCC));
        Save(dir, "cursor", 140, 140, c => Boat(c, p));
        Save(dir, "chest_closed", 260, 230, c => Chest(c, p, open: false));
        Save(dir, "chest_open", 260, 230, c => Chest(c, p, open: true));
        Save(dir, "access_button", 220, 220, c => AccessButton(c, p));
        Save(dir, "pill", 360, 110, c => Pill(c, 360, 110, p.Deep));
        Save(dir, "exit", 120, 120, c => Exit(c, p));
        Save(dir, "header", 840, 150, c => Header(c, 840, 150, p));
    }

    private static void Save(string dir, string name, int w, int h, Action<SKCanvas> draw)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            // Whatever the painter leaves untouched stays at alpha 0, which gives the shapes
            // transparent surroundings.
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }

        using SKImage image = SKImage.FromBitmap(bitmap);
        using SKData data = image.Encode(SKEncodedImageFormat.Png, 100);
        Program.WriteBytes(Path.Combine(dir, "Art", name + ".png"), data.ToArray());
    }

    /// <summary>
    /// SKColor's own uint form is ARGB, so the RGBA value is split into bytes here rather than
    /// passed whole.
    /// </summary>
    private static SKColor C(uint rgba) => new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    private static uint Darker(uint rgba)
    {
        // Multiplying before dividing matters in integers, where 7 / 10 alone is 0: 255 becomes
        // 1785 / 10 = 178. Alpha is passed on unchanged.
        uint r = (rgba >> 24) * 7 / 10, g = ((rgba >> 16) & 0xFF) * 7 / 10, b = ((rgba >> 8) & 0xFF) * 7 / 10;
        return (r << 24) | (g << 16) | (b << 8) | (rgba & 0xFF);
    }

    /// <summary>
    /// Fill and Stroke create a new paint at each call, which the caller must dispose.
    /// </summary>
    private static SKPaint Fill(uint rgba) => new() { Color = C(rgba), IsAntialias = true, Style = SKPaintStyle.Fill };

    private static SKPaint Stroke(uint rgba, float width) => new() { Color = C(rgba), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    private static void Circle(SKCanvas c, float x, float y, float r, uint rgba)
    {
        using SKPaint paint = Fill(rgba);
        c.DrawCircle(x, y, r, paint);
    }

    private static void Background(SKCanvas c, int w, int h, Palette p)
    {
        using (var paint = new SKPaint { IsAntialias = true })
        {
            // The deep colour fades into the shallow one down to 72% of the height; the repeated
            // last colour keeps the rest flat.
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), new[] { C(p.Deep), C(p.Shallow), C(p.Shallow) }, new[] { 0f, 0.72f, 1f }, SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, w, h, paint);
        }

        // Soft light rays from the top.
        for (int i = 0; i < 5; i++)
        {
            using var ray = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 18) };
            using var path = new SKPath();
            // Rays start at 10%, 30%, 50%, 70% and 90% of the width. The i * 40 shift turns their
            // lower ends towards the middle: at w = 540 the centre of the first runs from 59 to
            // 144, that of the last from 491 to 416.
            float x = w * (0.1f + i * 0.2f);
            path.MoveTo(x - 20, 0);
            path.LineTo(x + 30, 0);
            path.LineTo(x + 140 - i * 40, h * 0.75f);
            path.LineTo(x + 40 - i * 40, h * 0.75f);
            path.Close();
            c.DrawPath(path, ray);
        }

        // Gentle wave lines.
        for (int i = 0; i < 9; i++)
        {
            using SKPaint wave = Stroke(0xFFFFFF22, 3);
            using var path = new SKPath();
            float y = h * 0.08f + i * h * 0.085f;
            path.MoveTo(0, y);
            // Six curves, each w / 6 long, put their control point 10 px above and below the line
            // in turn. A quadratic curve reaches half that offset, so the wave swings 5 px each
            // way, and the joins stay smooth because neighbouring control points mirror each
            // other.
            for (int k = 0; k < 6; k++) path.QuadTo(w * (k + 0.5f) / 6f, y + (k % 2 == 0 ? -10 : 10), w * (k + 1f) / 6f, y);
            c.DrawPath(path, wave);
        }

        // Sand and coral along the bottom.
        using (SKPaint sand = Fill(p.Sand))
        using (var path = new SKPath())
        {
            path.MoveTo(0, h);
            path.LineTo(0, h * 0.92f);
            path.QuadTo(w * 0.3f, h * 0.88f, w * 0.55f, h * 0.93f);
            path.QuadTo(w * 0.8f, h * 0.97f, w, h * 0.9f);
            path.LineTo(w, h);
            path.Close();
            c.DrawPath(path, sand);
        }

        Coral(c, w * 0.08f, h * 0.93f, 60, p.Accent);
        Coral(c, w * 0.9f, h * 0.91f, 70, p.Accent2);
        Coral(c, w * 0.62f, h * 0.95f, 40, p.Accent);
        for (int i = 0; i < 14; i++)
        {
            // Remainders scatter the bubbles without a random source, so each run draws the same
            // picture. At h = 960, i = 4 gives 692 % 576 = 116 and y = 192 + 116 = 308.
            float x = (i * 97 % w), y = h * 0.2f + (i * 173 % (int)(h * 0.6f));
            using SKPaint bubble = Stroke(0xFFFFFF55, 2);
            c.DrawCircle(x, y, 4 + i % 4 * 2, bubble);
        }
    }

    private static void Coral(SKCanvas c, float x, float y, float size, uint colour)
    {
        using SKPaint paint = Stroke(colour, size * 0.18f);
        void Branch(float bx, float by, float angle, float length, int depth)
        {
            // Angle 0 points straight up; y grows downwards, hence the minus before the cosine.
            float ex = bx + MathF.Sin(angle) * length, ey = by - MathF.Cos(angle) * length;
            // The branches share one paint, so the width is set before each line. For size 60 it
            // falls from 14.4 at the trunk (depth 3) to 3.6 at the tips.
            paint.StrokeWidth = size * 0.06f * (depth + 1);
            c.DrawLine(bx, by, ex, ey, paint);
            // Depth 0 ends the recursion; a start at 3 gives 1 + 2 + 4 + 8 = 15 lines.
            if (depth == 0) return;
            Branch(ex, ey, angle - 0.5f, length * 0.7f, depth - 1);
            Branch(ex, ey, angle + 0.45f, length * 0.65f, depth - 1);
        }

        Branch(x, y, 0f, size * 0.6f, 3);
    }

    private static void Marker(SKCanvas c, uint face, uint rim, bool glow, Palette p, bool check = false)
    {
        if (glow)
        {
            using var halo = new SKPaint { IsAntialias = true };
            // Solid up to 44 px (0.55 × 80), then fading to nothing at 80. The rim disc lies over
            // the inner 58 px, so what shows is the fading ring.
            halo.Shader = SKShader.CreateRadialGradient(new SKPoint(80, 80), 80, new[] { C(p.Accent2), new SKColor(255, 255, 255, 0) }, new[] { 0.55f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(80, 80, 80, halo);
        }

        Circle(c, 80, 86, 58, 0x00000040);
        Circle(c, 80, 80, 58, rim);
        // The face sits 4 px above the rim's centre and its radius is 8 px smaller, leaving 4 px
        // of rim at the top and 12 px at the bottom, which makes the disc look raised.
        Circle(c, 80, 76, 50, face);
        using (SKPaint shine = Fill(0xFFFFFF40)) c.DrawOval(new SKRect(50, 38, 110, 66), shine);
        if (check)
        {
            using SKPaint tick = Stroke(0xFFFFFFFF, 12);
            using var path = new SKPath();
            path.MoveTo(56, 80);
            path.LineTo(74, 98);
            path.LineTo(106, 62);
            c.DrawPath(path, tick);
        }
    }

    private static void Boat(SKCanvas c, Palette p)
    {
        using (SKPaint shadow = Fill(0x00000033)) c.DrawOval(new SKRect(22, 118, 118, 134), shadow);
        using (SKPaint hull = Fill(0x8B5A2BFF))
        using (var path = new SKPath())
        {
            path.MoveTo(14, 92);
            path.LineTo(126, 92);
            path.LineTo(104, 120);
            path.LineTo(36, 120);
            path.Close();
            c.DrawPath(path, hull);
        }

        using (SKPaint stripe = Fill(p.Accent2)) c.DrawRect(26, 98, 88, 6, stripe);
        // Drawn after the hull, so the mast's foot overlaps the hull's top edge at y = 92.
        using (SKPaint mast = Stroke(0x5A3A1CFF, 6)) c.DrawLine(70, 18, 70, 94, mast);
        using (SKPaint sail = Fill(0xFFFFFFFF))
        using (var path = new SKPath())
        {
            path.MoveTo(74, 20);
            path.LineTo(118, 84);
            path.LineTo(74, 84);
            path.Close();
            c.DrawPath(path, sail);
        }

        using (SKPaint sail2 = Fill(p.Accent))
        using (var path = new SKPath())
        {
            path.MoveTo(66, 30);
            path.LineTo(66, 84);
            path.LineTo(28, 84);
            path.Close();
            c.DrawPath(path, sail2);
        }

        using (SKPaint flag = Fill(p.Accent2)) c.DrawRect(70, 10, 22, 12, flag);
    }

    private static void Chest(SKCanvas c, Palette p, bool open)
    {
        const uint wood = 0x9C5B2EFF, woodDark = 0x6E3D1CFF, gold = 0xF2C14EFF;
        if (open)
        {
            using var glow = new SKPaint { IsAntialias = true };
            // The glow comes first so the chest stands in front of it. Its last colour is the same
            // yellow at alpha 0, so the fade keeps its hue.
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(130, 110), 130, new[] { C(0xFFF3B0FF), new SKColor(255, 243, 176, 0) }, new[] { 0.2f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(130, 110, 130, glow);
        }

        using (SKPaint shadow = Fill(0x00000040)) c.DrawOval(new SKRect(30, 206, 230, 226), shadow);
        using (SKPaint body = Fill(wood)) c.DrawRoundRect(new SKRect(30, 110, 230, 212), 14, 14, body);
        using (SKPaint line = Fill(woodDark)) c.DrawRect(30, 150, 200, 8, line);
        if (open)
        {
            using (SKPaint inside = Fill(0x3B200EFF)) c.DrawRoundRect(new SKRect(40, 96, 220, 124), 10, 10, inside);
            using (SKPaint coins = Fill(gold))
            {
                // Seven coins 23 px apart span 49 to 213, inside the dark opening from 40 to 220;
                // every second one sits 8 px higher.
                for (int i = 0; i < 7; i++) c.DrawCircle(62 + i * 23, 102 - (i % 2) * 8, 13, coins);
            }

            using SKPaint lid = Fill(wood);
            using var path = new SKPath();
            path.MoveTo(36, 96);
            path.LineTo(58, 20);
            path.LineTo(202, 20);
            path.LineTo(224, 96);
            path.Close();
            c.DrawPath(path, lid);
            using SKPaint band = Fill(gold);
            c.DrawRect(120, 20, 20, 76, band);
        }
        else
        {
            using (SKPaint lid = Fill(wood)) c.DrawRoundRect(new SKRect(26, 60, 234, 120), 30, 30, lid);
            using SKPaint band = Fill(gold);
            // The band runs over lid and body (60 to 212), so it must follow both; the lock plate
            // and keyhole go on top of it.
            c.DrawRect(120, 60, 20, 152, band);
            c.DrawRoundRect(new SKRect(112, 118, 148, 160), 6, 6, band);
            using SKPaint hole = Fill(woodDark);
            c.DrawCircle(130, 136, 6, hole);
        }

        using (SKPaint rim = Fill(gold))
        {
            // The corner bands belong to both states and lie over the body, so they are drawn
            // last.
            c.DrawRect(30, 110, 14, 102, rim);
            c.DrawRect(216, 110, 14, 102, rim);
        }
    }

    private static void AccessButton(SKCanvas c, Palette p)
    {
        Circle(c, 110, 116, 100, 0x00000040);
        Circle(c, 110, 110, 100, 0xFFFFFFFF);
        using (var face = new SKPaint { IsAntialias = true })
        {
            face.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 20), new SKPoint(0, 200), new[] { C(p.Shallow), C(p.Deep) }, null, SKShaderTileMode.Clamp);
            c.DrawCircle(110, 110, 90, face);
        }

        // Save and Restore confine the shift to the boat. Moving it 40 px centres the 140 px wide
        // drawing in the 220 px button.
        c.Save();
        c.Translate(40, 34);
        c.Scale(1f);
        Boat(c, p);
        c.Restore();
    }

    private static void Pill(SKCanvas c, int w, int h, uint colour)
    {
        // The radius is more than half the shape's height (55 against 50 at h = 110); Skia scales
        // it down to fit, so the ends come out fully round.
        using (SKPaint shadow = Fill(0x00000040)) c.DrawRoundRect(new SKRect(4, 8, w - 4, h - 2), h / 2f, h / 2f, shadow);
        using (SKPaint face = Fill(colour)) c.DrawRoundRect(new SKRect(4, 2, w - 4, h - 8), h / 2f, h / 2f, face);
        using SKPaint rim = Stroke(0xFFFFFFCC, 5);
        c.DrawRoundRect(new SKRect(8, 6, w - 8, h - 12), h / 2f - 4, h / 2f - 4, rim);
    }

    private static void Exit(SKCanvas c, Palette p)
    {
        Circle(c, 60, 64, 54, 0x00000040);
        Circle(c, 60, 60, 54, 0xFFFFFFFF);
        Circle(c, 60, 60, 46, p.Deep);
        using SKPaint arrow = Stroke(0xFFFFFFFF, 10);
        using var path = new SKPath();
        path.MoveTo(70, 36);
        path.LineTo(46, 60);
        path.LineTo(70, 84);
        c.DrawPath(path, arrow);
    }

    private static void Header(SKCanvas c, int w, int h, Palette p)
    {
        using (var paint = new SKPaint { IsAntialias = true })
        {
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), new[] { C(p.Shallow), C(p.Deep) }, null, SKShaderTileMode.Clamp);
            c.DrawRoundRect(new SKRect(0, 0, w, h), 36, 36, paint);
        }

        for (int i = 0; i < 6; i++)
        {
            using SKPaint wave = Stroke(0xFFFFFF30, 4);
            // Each arc is the upper half of an ellipse 150 px wide, the same as the step, so the
            // six meet end to end from -40 to 860 and cross the whole 840 px header.
            c.DrawArc(new SKRect(i * 150 - 40, h - 50, i * 150 + 110, h + 30), 180, 180, false, wave);
        }
    }
}
