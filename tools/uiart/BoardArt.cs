// The board's first art set: the six pieces (each colour with its own shape, for colour-blind players), the
// special pieces' overlays, the cells and the 16 border pieces. Names and sizes are the ones the level has always
// loaded; shapes, colours and proportions follow the earlier pictures.
using SkiaSharp;

namespace Lumaris.Tools.UiArt;

public static partial class Program
{
    private const float U = 128f;

    /// <summary>Picture coordinates from centred ones (x right, y up, -0.5..0.5 over 128 pixels).</summary>
    private static SKPoint P(float x, float y) => new(64 + x * U, 64 - y * U);

    private static void BoardArt()
    {
        var pieces = new (string name, uint light, uint dark, Func<SKPath> shape)[]
        {
            ("red", 0xFF5A5A, 0xB3202A, () => { var p = new SKPath(); p.AddCircle(64, 64, 0.40f * U); return p; }),
            ("blue", 0x4FA3FF, 0x1C4FB8, () => { var p = new SKPath(); p.AddRoundRect(new SKRect(64 - 0.34f * U, 64 - 0.34f * U, 64 + 0.34f * U, 64 + 0.34f * U), 0.09f * U, 0.09f * U); return p; }),
            ("green", 0x6EE06E, 0x1E8A3A, () => Polygon(P(0, 0.398f), P(0.44f, -0.364f), P(-0.44f, -0.364f))),
            ("yellow", 0xFFE15A, 0xC79A10, () => StarShape(0.45f, 0.24f, 5, 0f)),
            ("purple", 0xC27BFF, 0x6A2BB0, () => Polygon(P(0, 0.44f), P(0.30f, 0), P(0, -0.44f), P(-0.30f, 0))),
            ("orange", 0xFFA64D, 0xC2580E, () => Polygon(P(0.4f, 0), P(0.2f, 0.346f), P(-0.2f, 0.346f), P(-0.4f, 0), P(-0.2f, -0.346f), P(0.2f, -0.346f))),
        };
        foreach (var piece in pieces)
            Save("Pieces/piece_" + piece.name, 128, 128, c =>
            {
                using SKPath shape = piece.shape();
                Gem(c, shape, piece.light, piece.dark);
            });

        Save("Pieces/special_line", 128, 128, c => Arrows(c, false));
        Save("Pieces/special_column", 128, 128, c => Arrows(c, true));
        Save("Pieces/special_area", 128, 128, Bomb);
        Save("Pieces/special_rainbow", 128, 128, RainbowPiece);

        foreach (var (name, colour) in new[] { ("cell_light", C(0x2B3F6B, 230)), ("cell_dark", C(0x22335A, 230)) })
            Save("Board/" + name, 128, 128, c =>
            {
                using var p = Fill(colour);
                c.DrawRoundRect(new SKRect(5.1f, 5.1f, 122.9f, 122.9f), 7.7f, 7.7f, p);
            });

        // The border pieces: index = bits of the playable cells around a grid corner (1 top-left, 2 top-right,
        // 4 bottom-left, 8 bottom-right); the frame runs outside their outline, light next to the cells.
        for (int mask = 0; mask < 16; mask++)
        {
            int m = mask;
            Save($"Board/border_{mask:00}", 128, 128, c => Border(c, m));
        }
    }

    private static SKPath Polygon(params SKPoint[] points)
    {
        var p = new SKPath();
        p.AddPoly(points, true);
        return p;
    }

    /// <summary>A star with its points at <paramref name="first"/> + k·2π/n from straight up, clockwise.</summary>
    private static SKPath StarShape(float outer, float inner, int n, float first, float cx = 0, float cy = 0)
    {
        var points = new SKPoint[n * 2];
        for (int i = 0; i < n * 2; i++)
        {
            float a = first + i * MathF.PI / n, r = i % 2 == 0 ? outer : inner;
            points[i] = P(cx + r * MathF.Sin(a), cy + r * MathF.Cos(a));
        }

        return Polygon(points);
    }

    /// <summary>A piece: soft shadow, dark rim, body shaded light to dark from the top, a highlight up and left.</summary>
    private static void Gem(SKCanvas c, SKPath shape, uint light, uint dark)
    {
        using (var s = Blurred(C(0x000000, 64), 2f)) c.DrawPath(shape, s);
        using (var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(64, 0), new SKPoint(64, 128), new[] { C(light), C(dark) }, new[] { 0.05f, 0.95f }, SKShaderTileMode.Clamp) })
            c.DrawPath(shape, p);
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        using (var hi = Blurred(new SKColor(255, 255, 255, 90), 3f)) c.DrawOval(new SKRect(28, 18, 86, 58), hi);
        c.Restore();
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4.5f, StrokeJoin = SKStrokeJoin.Round, Color = C(dark) };
        c.DrawPath(shape, rim);
    }

    private static void Arrows(SKCanvas c, bool column)
    {
        c.Save();
        if (column) c.RotateDegrees(90, 64, 64);
        // The outline of every part first, then every part in white: the parts read as one shape.
        var parts = new List<SKPath>();
        var shaft = new SKPath();
        shaft.AddRect(new SKRect(64 - 0.30f * U, 64 - 0.05f * U, 64 + 0.30f * U, 64 + 0.05f * U));
        parts.Add(shaft);
        foreach (int dir in new[] { -1, 1 })
        {
            float tip = 64 + dir * 0.47f * U, back = 64 + dir * 0.25f * U;
            parts.Add(Polygon(new SKPoint(tip, 64), new SKPoint(back, 64 - 0.15f * U), new SKPoint(back, 64 + 0.15f * U)));
        }

        using (var o = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7f, StrokeJoin = SKStrokeJoin.Round, Color = C(0x1A1A2E) })
            foreach (SKPath part in parts) c.DrawPath(part, o);
        using (var w = Fill(SKColors.White))
            foreach (SKPath part in parts) c.DrawPath(part, w);
        foreach (SKPath part in parts) part.Dispose();
        c.Restore();
    }

    private static void Bomb(SKCanvas c)
    {
        var body = new SKRect(64 - 43.5f, 70.4f - 43.5f, 64 + 43.5f, 70.4f + 43.5f);
        using (var p = Fill(C(0x7A5A3A))) c.DrawRoundRect(new SKRect(36, 14, 46, 38), 3, 3, p);
        using (var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(50, 56), 56, new[] { C(0x4A4F66), C(0x22263A) }, new[] { 0.2f, 0.8f }, SKShaderTileMode.Clamp) })
            c.DrawOval(body, p);
        using (var o = Stroke(C(0x0C0E18), 4)) c.DrawOval(body, o);
        using var spark = StarShape(0.09f, 0.04f, 6, 0, -0.24f, 0.42f);
        using (var g = Blurred(new SKColor(255, 213, 74, 160), 3)) c.DrawPath(spark, g);
        using (var p = Fill(C(0xFFD54A))) c.DrawPath(spark, p);
    }

    private static void RainbowPiece(SKCanvas c)
    {
        float r = 0.42f * U;
        var ball = new SKRect(64 - r, 64 - r, 64 + r, 64 + r);
        var hues = new uint[] { 0xFF5A5A, 0xFFA64D, 0xFFE15A, 0x6EE06E, 0x4FA3FF, 0xC27BFF };
        for (int i = 0; i < hues.Length; i++)
        {
            // Sector i runs from angle 180° + i·60° (counter-clockwise from the right, y up); the canvas turns clockwise.
            float start = -(180f + (i + 1) * 60f);
            using var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(64, 64), r, new[] { Lift(hues[i], 0.2f), C(hues[i]), Lift(hues[i], -0.1f) }, new[] { 0.3f, 0.6f, 1f }, SKShaderTileMode.Clamp) };
            c.DrawArc(ball, start, 60f, true, p);
        }

        using (var o = Stroke(C(0x2A1F4A), 4.5f)) c.DrawOval(ball, o);
        using (var g = Blurred(new SKColor(255, 255, 255, 200), 2)) c.DrawCircle(64, 64, 0.14f * U, g);
        using (var w = Fill(SKColors.White)) c.DrawCircle(64, 64, 0.13f * U, w);
    }

    /// <summary>The colour moved toward white (positive) or toward black (negative).</summary>
    private static SKColor Lift(uint rgb, float t)
    {
        var k = C(rgb);
        byte Ch(byte v) => (byte)Math.Clamp(t >= 0 ? v + (255 - v) * t : v * (1 + t), 0, 255);
        return new SKColor(Ch(k.Red), Ch(k.Green), Ch(k.Blue));
    }

    private static void Border(SKCanvas c, int mask)
    {
        // The playable quadrants, reaching past the picture so that only the inner edges get a frame.
        using var cells = new SKPath();
        if ((mask & 1) != 0) cells.AddRect(new SKRect(-64, -64, 64, 64));
        if ((mask & 2) != 0) cells.AddRect(new SKRect(64, -64, 192, 64));
        if ((mask & 4) != 0) cells.AddRect(new SKRect(-64, 64, 64, 192));
        if ((mask & 8) != 0) cells.AddRect(new SKRect(64, 64, 192, 192));
        if (mask == 0 || mask == 15) return;
        using SKPath union = cells.Simplify() ?? cells;
        c.Save();
        c.ClipPath(union, SKClipOperation.Difference, true);
        using (var dark = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 * 0.09f * U, StrokeJoin = SKStrokeJoin.Round, Color = C(0x9C7A4A) }) c.DrawPath(union, dark);
        using (var light = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 * 0.05f * U, StrokeJoin = SKStrokeJoin.Round, Color = C(0xE9D8B4) }) c.DrawPath(union, light);
        c.Restore();
    }
}
