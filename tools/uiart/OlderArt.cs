// The meta popups' pictures (Art/LiveOps) and the level flow's pictures (Art/Flow), drawn in the interface's style.
// Names and sizes are the ones the popups and the level flow have always loaded.
using SkiaSharp;

namespace Lumaris.Tools.UiArt;

public static partial class Program
{
    /// <summary>
    /// x and y are the mark's centre and s the size its parts scale with. DrawMark calls a mark
    /// twice, first with a dark shadow paint, so a mark must take its colour from the paint it is
    /// given, despite the parameter's name.
    /// </summary>
    private delegate void Mark(SKCanvas c, float x, float y, float s, SKPaint white);

    // ------------------------------------------------------------------ Art/LiveOps

    private static void MetaArt()
    {
        // Boosters: one colour and one mark each, so they differ in shape as well as colour.
        var boosters = new (string name, uint light, uint dark, Mark mark)[]
        {
            ("more_moves", 0x7FD6FF, 0x2A7FB8, PlusMark),
            ("line_area", 0xFFB35A, 0xC2641A, LineAreaMark),
            ("rainbow", 0xD68CFF, 0x7A3AB8, (c, x, y, s, p) => { using var ring = Stroke(p.Color, s * 0.12f); c.DrawCircle(x, y, s * 0.22f, ring); }),
            ("double_line", 0x8FE08F, 0x2E8A3E, DoubleLineMark),
            ("double_area", 0xFF8A8A, 0xB83030, DoubleAreaMark),
            ("rainbow_area", 0xFFE07A, 0xC7961A, (c, x, y, s, p) => StarPath(c, x, y, s * 0.3f, s * 0.14f, p)),
        };
        foreach (var b in boosters) Save("LiveOps/booster_" + b.name, 160, 160, c => RoundBadge(c, 80, 80, 70, b.light, b.dark, b.mark));

        // Coin packs: more coins in a taller pile for each row.
        for (int i = 1; i <= 6; i++)
        {
            // A for loop has one variable shared by the lambdas made in it. The copy fixes this
            // picture's count, whenever the callback runs.
            int coins = i;
            Save("LiveOps/coin_pack_" + i, 160, 160, c =>
            {
                // Coins fill three columns 35 pixels apart; each full row rises 32 pixels and each
                // odd coin 8 more. Coin 0 lands at (45, 124.8) and coin 4 at (80, 92.8). With a
                // radius of 26 they overlap, later ones in front.
                for (int k = 0; k < coins; k++)
                    Coin(c, 80 + ((k % 3) - 1) * 35f, 80 + (0.28f - (k / 3) * 0.2f - (k % 2) * 0.05f) * 160f, 26f);
            });
        }

        Save("LiveOps/icon_coin", 96, 96, c => Coin(c, 48, 48, 40));
        Save("LiveOps/icon_play", 96, 96, c => PlayTriangle(c, 96));
        Save("LiveOps/heart_big", 256, 256, c => Heart(c, 128, 136, 104));
        Save("LiveOps/arrow_down", 96, 96, c =>
        {
            using var arrow = new SKPath();
            arrow.MoveTo(38, 10);
            arrow.LineTo(58, 10);
            arrow.LineTo(58, 46);
            arrow.LineTo(80, 46);
            arrow.LineTo(48, 86);
            arrow.LineTo(16, 46);
            arrow.LineTo(38, 46);
            arrow.Close();
            using (var s = Blurred(C(0x000000, 90), 2)) { c.Save(); c.Translate(0, 3); c.DrawPath(arrow, s); c.Restore(); }
            // The gradient's rectangle runs from 10 to 86, the arrow's own top and tip, so the
            // path and these numbers must change together.
            using (var p = Vertical(new SKRect(0, 10, 96, 86), C(0xFF8A9A), C(0xE8354E))) c.DrawPath(arrow, p);
            using var o = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, StrokeJoin = SKStrokeJoin.Round, Color = C(0x7A0E20) };
            c.DrawPath(arrow, o);
        });
        Save("LiveOps/toggle_off", 96, 96, ToggleOff);
        Save("LiveOps/toggle_on", 96, 96, ToggleOn);
    }

    /// <summary>A round badge: light to dark face, dark rim, gloss, and the white mark with a soft shadow.</summary>
    private static void RoundBadge(SKCanvas c, float x, float y, float r, uint light, uint dark, Mark mark)
    {
        var outer = new SKRect(x - r, y - r, x + r, y + r);
        // The shadow comes first so the face covers its middle, and the gloss comes before the
        // mark so the mark stays pure white.
        Shadow(c, outer, r, 4, 3, 100);
        using (var p = Vertical(outer, C(light), C(dark))) c.DrawOval(outer, p);
        // Half of the rim lies outside r. With r = 70 the stroke is 5.6 wide and the badge reaches
        // 72.8 from its centre, inside the 80 available.
        using (var o = Stroke(Darker(dark), r * 0.08f)) c.DrawOval(outer, o);
        Gloss(c, new SKRect(x - r * 0.8f, y - r * 0.95f, x + r * 0.8f, y + r * 0.2f), r * 0.8f, 0.6f, 90);
        // Marks expect a full size rather than a radius, with the badge's diameter counted as 0.92
        // of it. A radius of 70 gives about 152, so the plus reaches about 40 pixels from the
        // centre.
        DrawMark(c, x, y, r * 2f / 0.92f, mark);
    }

    /// <summary>A rounded square badge, the pre-level boosters' look.</summary>
    private static void SquareBadge(SKCanvas c, float size, uint colour, Mark mark)
    {
        // The half side of 0.44 leaves a margin for the rim and the shadow: at 128 the square runs
        // from about 7.7 to 120.3.
        float h = size * 0.44f, m = size / 2f;
        var r = new SKRect(m - h, m - h, m + h, m + h);
        Shadow(c, r, size * 0.14f, 3, 2, 100);
        using (var p = Vertical(r, Lighter(colour), C(colour))) c.DrawRoundRect(r, size * 0.16f, size * 0.16f, p);
        using (var o = Stroke(Darker(colour), size * 0.035f)) c.DrawRoundRect(r, size * 0.16f, size * 0.16f, o);
        Gloss(c, r, size * 0.14f, 0.45f, 90);
        // A null mark leaves the face empty, so that the caller can draw its own picture on top.
        if (mark != null) DrawMark(c, m, m, size, mark);
    }

    private static void DrawMark(SKCanvas c, float x, float y, float s, Mark mark)
    {
        // The shadow pass moves the canvas down 3 pixels, whatever the mark's size. Restore must
        // come before the white pass, or both would land in the same place.
        using (var shade = Blurred(C(0x000000, 70), 2)) { c.Save(); c.Translate(0, 3); mark(c, x, y, s, shade); c.Restore(); }
        using var white = Fill(SKColors.White);
        mark(c, x, y, s, white);
    }

    /// <summary>
    /// Two bars cross at the centre, each 0.52 s long and 0.16 s thick, so a size of 100 gives bars
    /// of 52 by 16.
    /// </summary>
    private static void PlusMark(SKCanvas c, float x, float y, float s, SKPaint p)
    {
        float l = s * 0.26f, t = s * 0.08f;
        c.DrawRoundRect(new SKRect(x - l, y - t, x + l, y + t), t * 0.6f, t * 0.6f, p);
        c.DrawRoundRect(new SKRect(x - t, y - l, x + t, y + l), t * 0.6f, t * 0.6f, p);
    }

    /// <summary>
    /// The disc's radius of 0.13 s is more than twice the bar's half height of 0.06 s, so it bulges
    /// clearly above and below the line.
    /// </summary>
    private static void LineAreaMark(SKCanvas c, float x, float y, float s, SKPaint p)
    {
        c.DrawRoundRect(new SKRect(x - s * 0.28f, y - s * 0.06f, x + s * 0.28f, y + s * 0.06f), s * 0.05f, s * 0.05f, p);
        c.DrawCircle(x, y, s * 0.13f, p);
    }

    private static void DoubleLineMark(SKCanvas c, float x, float y, float s, SKPaint p)
    {
        // The bars are centred 0.1 s above and below the middle and are 0.1 s thick, which leaves
        // a gap of 0.1 s between them.
        foreach (float dy in new[] { -0.1f, 0.1f })
            c.DrawRoundRect(new SKRect(x - s * 0.28f, y + dy * s - s * 0.05f, x + s * 0.28f, y + dy * s + s * 0.05f), s * 0.04f, s * 0.04f, p);
    }

    private static void DoubleAreaMark(SKCanvas c, float x, float y, float s, SKPaint p)
    {
        // The centres are 0.26 s apart and the radii add up to 0.24 s, so the discs stay separate
        // by only 0.02 s. A slightly larger radius would merge them.
        c.DrawCircle(x - s * 0.13f, y, s * 0.12f, p);
        c.DrawCircle(x + s * 0.13f, y, s * 0.12f, p);
    }

    private static void StarPath(SKCanvas c, float x, float y, float outer, float inner, SKPaint p)
    {
        using var path = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            // Starting at -90 degrees puts the first point at the top, since y points down here.
            // The ten corners are 36 degrees apart and alternate between outer and inner radius,
            // making five points.
            float a = -MathF.PI / 2 + i * MathF.PI / 5, rr = i % 2 == 0 ? outer : inner;
            var pt = new SKPoint(x + rr * MathF.Cos(a), y + rr * MathF.Sin(a));
            if (i == 0) path.MoveTo(pt); else path.LineTo(pt);
        }

        path.Close();
        c.DrawPath(path, p);
    }

    private static void PlayTriangle(SKCanvas c, float size)
    {
        // The corners are laid out on a 128 grid and scaled, so a size of 96 gives k = 0.75 and
        // puts the tip at 79.5.
        float k = size / 128f;
        using var tri = new SKPath();
        tri.MoveTo(38 * k, 22 * k);
        tri.LineTo(106 * k, 64 * k);
        tri.LineTo(38 * k, 106 * k);
        tri.Close();
        using (var s = Blurred(C(0x000000, 90), 3 * k)) { c.Save(); c.Translate(0, 4 * k); c.DrawPath(tri, s); c.Restore(); }
        // Filling and stroking with round joins is what rounds the corners. It also makes the
        // triangle larger by 5k on each side.
        using var p = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = 10 * k, StrokeJoin = SKStrokeJoin.Round };
        c.DrawPath(tri, p);
    }

    /// <summary>
    /// Each channel keeps 62 percent of its value and the fraction is dropped: 0xD9534A, or 217,
    /// 83, 74, becomes 134, 51, 45.
    /// </summary>
    private static SKColor Darker(uint rgb) => C(rgb).WithRed((byte)(C(rgb).Red * 0.62f)).WithGreen((byte)(C(rgb).Green * 0.62f)).WithBlue((byte)(C(rgb).Blue * 0.62f));

    private static SKColor Lighter(uint rgb)
    {
        var k = C(rgb);
        // Each channel moves 45 percent of its way to 255, so it cannot overflow the byte. 217,
        // 83, 74 becomes 234, 160, 155.
        return new SKColor((byte)(k.Red + (255 - k.Red) * 0.45f), (byte)(k.Green + (255 - k.Green) * 0.45f), (byte)(k.Blue + (255 - k.Blue) * 0.45f));
    }

    // ------------------------------------------------------------------ Art/Flow

    private static void FlowArt()
    {
        // The mood is both part of the picture's name and the key Concierge compares, so the
        // spellings must match. A mood it does not know gets the mouth and bubbles of "thinking".
        foreach (string mood in new[] { "nomoremoves", "sad", "happy", "thinking" })
            Save("Flow/concierge_" + mood, 256, 256, c => Concierge(c, mood));

        Save("Flow/booster_popsicle", 128, 128, c => Popsicle(c, 64, 64, 0f, 0xFF8FB1));
        Save("Flow/booster_popsicle_line", 128, 128, c =>
        {
            // The two lean away from each other by 12 degrees, which brings the sticks together at
            // the bottom. The second is drawn over the first.
            Popsicle(c, 47, 64, -12f, 0xFFC45C);
            Popsicle(c, 81, 64, 12f, 0x7FD3FF);
        });
        Save("Flow/booster_rainbow", 128, 128, c => RainbowBall(c, 64, 64, 51));
        // The lambda's canvas is called k because c is already taken by the enclosing one; both
        // are the same canvas when the mark is drawn.
        Save("Flow/pregame_more_moves", 128, 128, c => SquareBadge(c, 128, 0x46B36B, (k, x, y, s, p) => PlusMark(k, x, y, s * 0.95f, p)));
        Save("Flow/pregame_line_area", 128, 128, c => SquareBadge(c, 128, 0xF28C38, LineAreaMark));
        Save("Flow/pregame_rainbow", 128, 128, c =>
        {
            SquareBadge(c, 128, 0x8A5CF6, null);
            RainbowBall(c, 64, 64, 36);
        });
        Save("Flow/pregame_double_line", 128, 128, c => SquareBadge(c, 128, 0x2F8FD8, DoubleLineMark));
        Save("Flow/pregame_double_area", 128, 128, c => SquareBadge(c, 128, 0xD84A4A, DoubleAreaMark));
        Save("Flow/pregame_rainbow_area", 128, 128, c =>
        {
            SquareBadge(c, 128, 0x3BB3A6, null);
            // The ball moves 8 pixels right of the centre to make room for the disc. The centres
            // are about 31 apart and the radii total 43, so the disc, drawn last, covers part of
            // the ball's upper left.
            RainbowBall(c, 72, 64, 30);
            using var white = Fill(SKColors.White);
            c.DrawCircle(44, 50, 13, white);
        });

        Save("Flow/coin", 96, 96, c => Coin(c, 48, 48, 42));
        Save("Flow/padlock", 96, 96, c =>
        {
            // The same arc is stroked twice, 11 wide in dark and then 5 wide in light, which
            // leaves a dark edge of 3 on each side of the shackle.
            using (var s = Stroke(C(0x6E7884), 11)) c.DrawArc(new SKRect(28, 12, 68, 58), 180, 180, false, s);
            using (var s = Stroke(C(0xC9D1DB), 5)) c.DrawArc(new SKRect(28, 12, 68, 58), 180, 180, false, s);
            var body = new SKRect(18, 40, 78, 86);
            Shadow(c, body, 12, 3, 2, 90);
            using (var p = Vertical(body, C(0xFFE27A), C(0xF0A020))) c.DrawRoundRect(body, 12, 12, p);
            using (var o = Stroke(C(0x8A5A0A), 3)) c.DrawRoundRect(body, 12, 12, o);
            using var hole = Fill(C(0x6E4A08));
            c.DrawCircle(48, 59, 7, hole);
            // The slot starts at 60, inside the circle that ends at 66, so the two join into one
            // keyhole.
            c.DrawRect(45, 60, 6, 14, hole);
        });
        Save("Flow/tick", 96, 96, c =>
        {
            var r = new SKRect(6, 6, 90, 90);
            Shadow(c, r, 42, 3, 2, 100);
            using (var p = Vertical(r, C(0x9BEA6B), C(0x3FA535))) c.DrawOval(r, p);
            using (var o = Stroke(C(0x1F5A17), 4)) c.DrawOval(r, o);
            Gloss(c, new SKRect(14, 8, 82, 60), 30, 0.6f, 80);
            using var tick = new SKPath();
            tick.MoveTo(28, 50);
            tick.LineTo(42, 64);
            tick.LineTo(68, 34);
            // The tick is an open line of two strokes; round caps and a round join keep its ends
            // and its corner soft at this width.
            using var w = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 11, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = SKColors.White };
            c.DrawPath(tick, w);
        });
        Save("Flow/spotlight_arrow", 96, 128, c =>
        {
            using var arrow = new SKPath();
            arrow.MoveTo(38, 6);
            arrow.LineTo(58, 6);
            arrow.LineTo(58, 58);
            arrow.LineTo(84, 58);
            arrow.LineTo(48, 118);
            arrow.LineTo(12, 58);
            arrow.LineTo(38, 58);
            arrow.Close();
            // The tip at 118 leaves 10 pixels below it for half of the outline and for this
            // shadow, which is moved down 4 and blurred.
            using (var s = Blurred(C(0x000000, 90), 3)) { c.Save(); c.Translate(0, 4); c.DrawPath(arrow, s); c.Restore(); }
            using (var p = Vertical(new SKRect(0, 6, 96, 118), C(0xFFF4A0), C(0xFFD24A), C(0xF6A623))) c.DrawPath(arrow, p);
            using var o = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, StrokeJoin = SKStrokeJoin.Round, Color = C(0x8A5206) };
            c.DrawPath(arrow, o);
        });
        // The spotlight's hole is a mask: plain white, rounded.
        Save("Flow/spotlight_hole", 64, 64, c =>
        {
            using var p = Fill(SKColors.White);
            // The rectangle stops 1 pixel short of each side, so the mask has a clear border
            // around it.
            c.DrawRoundRect(new SKRect(1, 1, 63, 63), 7, 7, p);
        });
    }

    /// <summary>The level's helper: a round face under a blue cap, one expression per mood.</summary>
    private static void Concierge(SKCanvas c, string mood)
    {
        // The face is a circle of radius 87 centred on (128, 138). The other features use fixed
        // positions that match it, so moving it means moving them all.
        var face = new SKRect(41, 51, 215, 225);
        Shadow(c, face, 87, 4, 3, 90);
        using (var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(110, 120), 120, new[] { C(0xFFDCBD), C(0xF2C29B), C(0xD99C72) }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp) })
            c.DrawOval(face, p);
        using (var o = Stroke(C(0x9A5E3A), 5)) c.DrawOval(face, o);
        // cheeks
        using (var blush = Blurred(new SKColor(255, 120, 120, 90), 6))
        {
            c.DrawOval(new SKRect(66, 146, 96, 166), blush);
            // The cheeks mirror each other about x = 128: 66 to 96 on the left, 160 to 190 on the
            // right.
            c.DrawOval(new SKRect(160, 146, 190, 166), blush);
        }

        // the cap: a dome with a peak to the right
        using var cap = new SKPath();
        // The arc runs from (36, 123) over the top to (220, 123). That is lower than the cap
        // should reach, so the clip below keeps only what lies above y = 90.
        cap.AddArc(new SKRect(36, 31, 220, 215), 180, 180);
        cap.LineTo(220, 90);
        cap.LineTo(36, 90);
        cap.Close();
        using (var clip = new SKPath())
        {
            clip.AddRect(new SKRect(0, 0, 256, 90));
            // Op returns null when the path operation fails; the uncut cap is drawn in that case.
            using var dome = cap.Op(clip, SKPathOp.Intersect) ?? cap;
            using (var p = Vertical(new SKRect(0, 31, 256, 90), C(0x5FA0E8), C(0x2E6FB5))) c.DrawPath(dome, p);
            using (var o = Stroke(C(0x1C4A80), 5)) c.DrawPath(dome, o);
        }

        var peak = new SKRect(96, 80, 226, 98);
        // The peak is drawn after the dome so that it covers most of the dome's straight lower
        // edge.
        using (var p = Vertical(peak, C(0x2E6FB5), C(0x1C4A80))) c.DrawRoundRect(peak, 9, 9, p);
        using (var o = Stroke(C(0x14365E), 4)) c.DrawRoundRect(peak, 9, 9, o);
        // Angles run clockwise from the right, so 215 to 275 puts the highlight on the cap's upper
        // left.
        using (var hi = Stroke(new SKColor(255, 255, 255, 110), 4)) c.DrawArc(new SKRect(60, 44, 196, 160), 215, 60, false, hi);

        using var ink = Fill(C(0x3A2A20));
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, StrokeCap = SKStrokeCap.Round, Color = C(0x3A2A20) };
        float eyeY = mood == "sad" ? 123 : 118;
        if (mood == "happy")
        {
            // From 200 to 340 degrees the arc passes over the top of its circle, which gives
            // closed, smiling eyes. These have no pupils, so no glints either.
            c.DrawArc(new SKRect(85, 108, 109, 132), 200, 140, false, line);
            c.DrawArc(new SKRect(147, 108, 171, 132), 200, 140, false, line);
        }
        else
        {
            // One smaller eye gives the thinking look. The glints follow eyeY, so they move down
            // with the eyes when the mood is "sad".
            float left = mood == "thinking" ? 6.5f : 9f;
            c.DrawCircle(97, eyeY, left, ink);
            c.DrawCircle(159, eyeY, 9, ink);
            using var glint = Fill(SKColors.White);
            c.DrawCircle(100, eyeY - 3, 2.5f, glint);
            c.DrawCircle(162, eyeY - 3, 2.5f, glint);
        }

        using var mouth = Fill(C(0x8C3B2E));
        using var mouthLine = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, StrokeCap = SKStrokeCap.Round, Color = C(0x8C3B2E) };
        switch (mood)
        {
            case "happy":
                using (var smile = new SKPath())
                {
                    // A sweep from 0 to 180 is the lower half of the oval, and Close adds the flat
                    // upper edge at y = 160, making a filled open smile.
                    smile.AddArc(new SKRect(100, 134, 156, 186), 0, 180);
                    smile.Close();
                    c.DrawPath(smile, mouth);
                }

                break;
            case "sad":
                // The same angles as the happy eyes, used lower down, bend the mouth into a frown.
                c.DrawArc(new SKRect(104, 168, 152, 204), 200, 140, false, mouthLine);
                using (var tear = Vertical(new SKRect(168, 126, 184, 150), C(0xBFE6FF), C(0x4A9BE0))) c.DrawOval(new SKRect(169, 128, 183, 148), tear);
                break;
            case "nomoremoves":
                c.DrawOval(new SKRect(116, 150, 140, 178), mouth);
                break;
            default:
                c.DrawLine(110, 162, 140, 160, mouthLine);
                using (var bubble = Fill(SKColors.White))
                {
                    // The bubbles come last because the smaller one overlaps the cap's left edge
                    // and must lie in front of it.
                    c.DrawCircle(40, 40, 14, bubble);
                    c.DrawCircle(60, 66, 7, bubble);
                }

                using (var o = Stroke(C(0xB0B8C4), 3)) c.DrawCircle(40, 40, 14, o);
                break;
        }
    }

    private static void Popsicle(SKCanvas c, float x, float y, float degrees, uint colour)
    {
        c.Save();
        // Turning about (x, y) tilts the stick and ice as one piece. Restore at the end is needed
        // where two are drawn on one canvas, or the second would inherit the first one's tilt.
        c.RotateDegrees(degrees, x, y);
        var stick = new SKRect(x - 5, y + 18, x + 5, y + 54);
        using (var p = Vertical(stick, C(0xF0CD96), C(0xC99A55))) c.DrawRoundRect(stick, 4, 4, p);
        using (var o = Stroke(C(0xA57A3C), 2.5f)) c.DrawRoundRect(stick, 4, 4, o);
        // The ice reaches 8 pixels below the stick's top, so drawing it second hides the joint.
        var ice = new SKRect(x - 22, y - 41, x + 22, y + 26);
        Shadow(c, ice, 20, 3, 2, 90);
        using (var p = Vertical(ice, Lighter(colour), C(colour))) c.DrawRoundRect(ice, 20, 20, p);
        using (var o = Stroke(Darker(colour), 4)) c.DrawRoundRect(ice, 20, 20, o);
        using (var hi = Fill(new SKColor(255, 255, 255, 150))) c.DrawRoundRect(new SKRect(x - 15, y - 32, x - 7, y + 4), 4, 4, hi);
        c.Restore();
    }

    private static void RainbowBall(SKCanvas c, float x, float y, float r)
    {
        // The last colour repeats the first, so the sweep closes without a visible seam. With no
        // positions given the seven colours are spaced evenly, 60 degrees apart.
        var bands = new[] { C(0xFF5A5A), C(0xFFB34D), C(0xFFE45C), C(0x6BDB6B), C(0x5AAEFF), C(0xB07CFF), C(0xFF5A5A) };
        var ball = new SKRect(x - r, y - r, x + r, y + r);
        Shadow(c, ball, r, 3, 2, 100);
        using (var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateSweepGradient(new SKPoint(x, y), bands, null) }) c.DrawOval(ball, p);
        // One gradient gives both light and shade: white at the upper left fades out by 0.45 and
        // turns dark towards the far rim.
        using (var shade = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(x - r * 0.3f, y - r * 0.3f), r * 1.4f, new[] { new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 0), new SKColor(0, 0, 0, 70) }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp) })
            c.DrawOval(ball, shade);
        // The outline scales with the ball but never gets thinner than 2.5: a radius of 51 gives
        // about 3.6, while 30 would give 2.1 and is raised.
        using (var o = Stroke(new SKColor(60, 30, 80, 200), Math.Max(2.5f, r * 0.07f))) c.DrawOval(ball, o);
    }
}

public static partial class Program
{
    // ------------------------------------------------------------------ the rest of the first art set

    /// <summary>
    /// The pictures of the first art set that are not popups or pieces: the small bar, the hammer and moves icons
    /// and the level's effect sprites (same names and sizes as ever).
    /// </summary>
    private static void FirstSetExtras()
    {
        Save("UI/bar_back", 64, 32, c =>
        {
            // The inset of 1.5 leaves room for the stroke's outer half, so the line ends half a
            // pixel inside the picture and is not cut.
            var r = new SKRect(1.5f, 1.5f, 62.5f, 30.5f);
            using (var p = Vertical(r, C(0x0F2340), C(0x1A3A66))) c.DrawRoundRect(r, 14, 14, p);
            using (var o = Stroke(new SKColor(255, 255, 255, 190), 2)) c.DrawRoundRect(r, 14, 14, o);
        }, new[] { 16, 12, 16, 12 });
        Save("UI/bar_fill", 64, 32, c =>
        {
            var r = new SKRect(3, 4, 61, 28);
            using (var p = Vertical(r, C(0x9BEA6B), C(0x4DB23A))) c.DrawRoundRect(r, 12, 12, p);
            // The gloss goes on before the outline, which therefore keeps its full colour.
            Gloss(c, r, 12, 0.45f, 110);
            using (var o = Stroke(C(0x1F5A17), 2)) c.DrawRoundRect(r, 12, 12, o);
        }, new[] { 14, 10, 14, 10 });
        Save("UI/icon_hammer", 128, 128, c =>
        {
            c.Save();
            // The hammer is laid out upright and turned about the picture's centre, which swings
            // the head to the upper left.
            c.RotateDegrees(-45, 64, 64);
            var handle = new SKRect(57, 50, 71, 116);
            var head = new SKRect(28, 22, 100, 54);
            // Both shadows come before either part, so the head casts none on the handle. The
            // offset of 4 is turned as well and ends up about 2.8 right and 2.8 down.
            using (var s = Blurred(C(0x000000, 90), 3)) { c.DrawRoundRect(new SKRect(57, 54, 71, 120), 6, 6, s); c.DrawRoundRect(new SKRect(28, 26, 100, 58), 8, 8, s); }
            using (var p = Vertical(handle, C(0xE2B77A), C(0xA57A3C))) c.DrawRoundRect(handle, 6, 6, p);
            using (var o = Stroke(C(0x5C3A1E), 3.5f)) c.DrawRoundRect(handle, 6, 6, o);
            using (var p = Vertical(head, C(0xE6EBF0), C(0x8E959E))) c.DrawRoundRect(head, 8, 8, p);
            Gloss(c, head, 8, 0.45f, 120);
            using (var o = Stroke(C(0x48505A), 4)) c.DrawRoundRect(head, 8, 8, o);
            c.Restore();
        });
        Save("UI/icon_moves", 128, 128, c => RoundBadge(c, 64, 64, 56, 0x7FD2FF, 0x2F8FE6, (k, x, y, s, p) =>
        {
            using var arrow = new SKPath();
            // The tip is 0.3 s above the centre and the foot 0.26 s below. Here s is about 122, so
            // the tip lies about 37 pixels up.
            arrow.MoveTo(x, y - s * 0.3f);
            arrow.LineTo(x + s * 0.2f, y - s * 0.06f);
            arrow.LineTo(x + s * 0.07f, y - s * 0.06f);
            arrow.LineTo(x + s * 0.07f, y + s * 0.26f);
            arrow.LineTo(x - s * 0.07f, y + s * 0.26f);
            arrow.LineTo(x - s * 0.07f, y - s * 0.06f);
            arrow.LineTo(x - s * 0.2f, y - s * 0.06f);
            arrow.Close();
            k.DrawPath(arrow, p);
        }));

        // Effects: soft round glows and a plain round mask.
        Save("Effects/spark", 64, 64, c => Glow(c, 32, 32, 32, SKColors.White));
        Save("Effects/glow", 128, 128, c => Glow(c, 64, 64, 64, C(0xFFF2B0)));
        Save("Effects/hole_round", 128, 128, c =>
        {
            using var p = Fill(SKColors.White);
            c.DrawCircle(64, 64, 59, p);
        });
    }

    private static void Glow(SKCanvas c, float x, float y, float r, SKColor colour)
    {
        // Alpha falls off as (1 - d)^2 from the centre to the rim.
        var stops = new float[9];
        var colours = new SKColor[9];
        // A gradient is straight between its stops, so nine of them trace the curve closely. The
        // divisor 8 is one less than the count, which puts the last stop exactly at 1.
        for (int i = 0; i < 9; i++)
        {
            float d = i / 8f;
            stops[i] = d;
            // This replaces the alpha the colour came with. Halfway out the result is 64, a
            // quarter of the 255 at the centre, and at the rim it is 0.
            colours[i] = colour.WithAlpha((byte)Math.Round(255 * (1 - d) * (1 - d)));
        }

        using var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r, colours, stops, SKShaderTileMode.Clamp) };
        c.DrawCircle(x, y, r, p);
    }
}
