/*
 * Runs from top to bottom as one script: it paints a whole island scene on a large bitmap and cuts
 * that into map tiles, then draws element states, animation parts and HUD pictures one by one.
 * World positions in the background pass through a local function that turns them into pixels,
 * while the other pictures use plain canvas pixels. Draw makes a clear canvas, runs the given
 * painting action at once and passes the bitmap to Save; Thumb, RoundButton and StageButton wrap
 * Draw with a shared frame. The small static painters below build up objects from back to front,
 * so the order of calls decides what covers what. One seeded random generator feeds the background
 * scatter in sequence, which makes that order matter too.
 */
#:package SkiaSharp
#:package SkiaSharp.NativeAssets.Linux.NoDependencies
// Generates the town map's art as PNG files with SkiaSharp:
//   assets/Story/<chapter>/Map/<chapter>/  background tiles, every element state, every customisable look and its
//                                          thumbnail (the names the story package's lists point at, shipped in the package)
//   assets/Art/Map/                        the parts the state-change animations move, the flying shell's glow, the
//                                          new-day effect, the change sparkle, the map HUD's buttons and badges
// Run from the repository root:  dotnet run tools/townart/townart.cs
// World scale: 100 pixels per world unit; a background tile is 1024 pixels (10.24 units) square.
#pragma warning disable CS0618 // SKPath's drawing calls read plainer than the path builder here
using SkiaSharp;

// The first argument, when given, replaces the working directory as the root that Save builds its
// paths on.
string root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
int written = 0;

// ---------------------------------------------------------------- palette (matches assets/Art/UI)
var sea = C(0x2F9FD0); var seaDeep = C(0x1D6FA8); var foam = C(0xE9F7FB);
// The static helpers below can't capture these locals. They take colours as parameters or spell
// them out, so a change here doesn't reach, for example, the brown of a tree trunk.
var sand = C(0xF2D79A); var sandDark = C(0xD9B774); var grass = C(0x7CC35A); var grassDark = C(0x5AA544);
var path = C(0xE8CD96); var wood = C(0xA8743F); var woodDark = C(0x7A5230); var stone = C(0xB7B2A8); var stoneDark = C(0x8C877E);
var roof = C(0xD9573E); var wall = C(0xFFF1D6); var gold = C(0xF7C948); var leaf = C(0x4E9E3C);

// ---------------------------------------------------------------- background: one island, cut into tiles
const float OX = -17.95867f, OY = -6.451807f, DX = 10.239998f, DY = 10.235903f;
// world box of every tile: columns 1..3, rows 0..1
float wx0 = 1 * DX + OX - DX / 2, wy1 = 1 * DY + OY + DY / 2;
// Three columns by two rows of 1024 pixels cover 30.72 by 20.48 world units. With the constants
// above, the left edge lies near x = -12.84 and the top edge near y = 8.90.
int bigW = 3 * 1024, bigH = 2 * 1024;
using (var big = new SKBitmap(bigW, bigH))
using (var c = new SKCanvas(big))
{
    // Turns world units into pixels of the big bitmap. World y grows upward and canvas y downward,
    // hence the swapped subtraction: world (0, 0) lands near pixel (1284, 890).
    SKPoint W(float x, float y) => new SKPoint((x - wx0) * 100f, (wy1 - y) * 100f);
    // sea: deep at the edges, light in the shallows
    using (var p = new SKPaint { Shader = SKShader.CreateRadialGradient(W(0, -1), 1900, new[] { C(0x4FC0E0), sea, seaDeep }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp) })
        c.DrawRect(0, 0, bigW, bigH, p);
    // The fixed seed repeats the layout from run to run. Waves, grass, trees, rocks and flowers
    // draw from this one generator in turn, so one extra or missing call shifts everything
    // scattered after it.
    var rnd = new Random(7);
    // wave marks
    using (var p = new SKPaint { Color = foam.WithAlpha(70), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, StrokeCap = SKStrokeCap.Round })
        for (int i = 0; i < 260; i++)
        {
            // Positions here are pixels, not world units. Waves are spread over the whole bitmap,
            // and the islands painted later hide those that fall under land.
            float x = rnd.NextSingle() * bigW, y = rnd.NextSingle() * bigH;
            using var wave = new SKPath();
            // Two mirrored curves form a crest and a trough over 88 pixels. A quadratic curve gets
            // halfway to its control point, so the height is about 6 pixels each way.
            wave.MoveTo(x, y); wave.QuadTo(x + 22, y - 12, x + 44, y); wave.QuadTo(x + 66, y + 12, x + 88, y);
            c.DrawPath(wave, p);
        }
    // the main island and the harbour islet
    SKPath Blob(float cx, float cy, float rx, float ry, int seed, float wobble)
    {
        // Each blob has its own generator, so its outline depends on its seed alone and leaves the
        // shared sequence untouched.
        var r = new Random(seed); var pts = new List<SKPoint>(); int n = 28;
        // Each factor lies within half the wobble of 1: a wobble of 0.22 gives radii from 0.89 to
        // 1.11 times the nominal one.
        float[] k = new float[n]; for (int i = 0; i < n; i++) k[i] = 1 + (r.NextSingle() - 0.5f) * wobble;
        for (int i = 0; i < n; i++)
        {
            // Averaging each factor with both neighbours softens spikes. The modulo wraps the
            // ends, so point 0 is averaged with points 27 and 1 and the outline closes without a
            // jump.
            float a = i * MathF.Tau / n; float kk = (k[i] + k[(i + 1) % n] + k[(i + n - 1) % n]) / 3;
            // Centre and radii come in world units, but the points are stored as pixels, so the
            // finished path can be drawn with no further scaling.
            pts.Add(W(cx + MathF.Cos(a) * rx * kk, cy + MathF.Sin(a) * ry * kk));
        }
        // The path starts between the last and first points, which is also where the loop below
        // ends.
        var sp = new SKPath(); sp.MoveTo(Mid(pts[n - 1], pts[0]));
        // The points serve as control points and the curves meet at the midpoints between them.
        // Neighbouring curves share a tangent there, which keeps the coast free of corners.
        for (int i = 0; i < n; i++) sp.QuadTo(pts[i], Mid(pts[i], pts[(i + 1) % n]));
        sp.Close(); return sp;
    }
    // Arguments are centre, radii, seed and wobble. The first blob is the main island, and the
    // second is the islet to its lower right.
    var islands = new[] { Blob(-0.6f, -0.6f, 8.6f, 7.4f, 3, 0.22f), Blob(11.5f, -2.8f, 4.6f, 3.6f, 11, 0.25f) };
    foreach (var isl in islands)
    {
        using (var p = new SKPaint { Color = C(0x9BE3F0).WithAlpha(160), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 38) })
        { c.Save(); c.Scale(1.0f); using var grown = new SKPath(isl); c.DrawPath(grown, new SKPaint { Color = C(0x8FDCEB), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 120, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 30) }); c.Restore(); }
        // The foam stroke is centred on the coast. The sand fill drawn next covers its inner half,
        // leaving a rim of about 11 pixels on the water side.
        using (var p = new SKPaint { Color = foam, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 22 })
            c.DrawPath(isl, p);
        using (var p = new SKPaint { Color = sand, IsAntialias = true }) c.DrawPath(isl, p);
    }
    // grass: the island's inner part
    var grassBlob = Blob(-0.4f, 0.1f, 7.0f, 5.8f, 5, 0.26f);
    var grassIslet = Blob(11.9f, -2.2f, 3.2f, 2.3f, 13, 0.3f);
    foreach (var g in new[] { grassBlob, grassIslet })
    {
        // The same outline shifted 10 pixels down and blurred gives the grass a soft lower edge on
        // the sand.
        using (var p = new SKPaint { Color = sandDark.WithAlpha(150), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10) })
        { c.Save(); c.Translate(0, 10); c.DrawPath(g, p); c.Restore(); }
        // The gradient is fixed to world heights 6 and -6 rather than to each shape, so both grass
        // areas take their tint from one scale.
        using (var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(W(0, 6), W(0, -6), new[] { C(0x8CD066), grass }, SKShaderTileMode.Clamp) })
            c.DrawPath(g, p);
        // The clip keeps the tufts on the grass. It has to be undone by the Restore below, or
        // everything drawn later would be confined to this shape.
        c.Save(); c.ClipPath(g, antialias: true);
        // Tufts are scattered over almost the whole map for each grass area and the clip discards
        // the rest. The discarded ones still use up random numbers.
        using (var p = new SKPaint { Color = grassDark.WithAlpha(90), IsAntialias = true })
            for (int i = 0; i < 900; i++) { var q = W(-12 + rnd.NextSingle() * 30, -11 + rnd.NextSingle() * 20); c.DrawOval(q.X, q.Y, 9, 4, p); }
        c.Restore();
    }
    // dirt paths between the element spots
    using (var p = new SKPaint { Color = path, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 70, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round })
    using (var edge = new SKPaint { Color = sandDark, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 84, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round })
    {
        // World points of each road. Roads join because they repeat a point exactly, such as (0,
        // 0.2) or (-2, -0.3), so moving a junction means changing it in each road that has it.
        var roads = new[]
        {
            new[] { (-1f, -3.2f), (-0.3f, -1.4f), (0f, 0.2f), (2f, 1.6f), (3.6f, 2.3f) },
            new[] { (0f, 0.2f), (1.4f, -0.6f) },
            new[] { (0f, 0.2f), (-2f, -0.3f), (-3.4f, -0.8f) },
            new[] { (-2f, -0.3f), (-3.8f, 1.6f), (-5.3f, 2.7f) },
            new[] { (1.4f, -0.6f), (4.5f, -1.8f), (7.2f, -2.4f) },
        };
        foreach (var road in roads)
        {
            // A road needs at least one point here, and a second one before anything is added to
            // the path.
            using var sp = new SKPath(); sp.MoveTo(W(road[0].Item1, road[0].Item2));
            for (int i = 1; i < road.Length; i++)
            {
                var a = W(road[i - 1].Item1, road[i - 1].Item2); var b = W(road[i].Item1, road[i].Item2);
                // Each inner point becomes the control point of a curve between the midpoints of
                // its neighbouring segments, which rounds the bend. On the first step the start
                // and control points coincide, giving a straight piece. The final LineTo covers
                // the last half segment: the road from (0, 0.2) to (1.4, -0.6) curves to (0.7,
                // -0.2) and then runs straight to its end.
                sp.QuadTo(a, Mid(a, b)); if (i == road.Length - 1) sp.LineTo(b);
            }
            // The wider edge goes first, and the 70 pixel path on top leaves 7 pixels of it
            // showing on each side.
            c.DrawPath(sp, edge); c.DrawPath(sp, p);
        }
    }
    // a stream from the hills to the west bay, under the old bridge
    using (var p = new SKPaint { Color = C(0x5CC3E6), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 64, StrokeCap = SKStrokeCap.Round })
    {
        using var sp = new SKPath(); sp.MoveTo(W(-3.2f, 5.6f)); sp.CubicTo(W(-4.2f, 4.4f), W(-6.8f, 3.4f), W(-9.6f, 2.2f));
        // The bank is the same curve stroked wider and drawn first; 86 under 64 leaves 11 pixels
        // of sand on each side of the water.
        c.DrawPath(sp, new SKPaint { Color = sandDark, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 86, StrokeCap = SKStrokeCap.Round });
        c.DrawPath(sp, p);
    }
    // trees, rocks and flowers, away from the element spots and the paths
    var spots = new[] { (-3f, -4f), (-1f, -3f), (1.5f, -1f), (0f, 0.5f), (4f, 3f), (10f, -2.5f), (12.5f, -4.5f), (-3.5f, -0.5f), (-5.5f, 3f), (2f, 1.6f), (-2f, -0.3f), (4.5f, -1.8f) };
    var trees = new List<(float x, float y, float r)>();
    // Stops at 70 trees or after 400 tries, so the loop ends even when the remaining space is too
    // tight for more.
    for (int i = 0; i < 400 && trees.Count < 70; i++)
    {
        float x = -8f + rnd.NextSingle() * 15f, y = -5f + rnd.NextSingle() * 11f;
        // Keeps trees inside an ellipse slightly smaller than the grass. The sum is a squared
        // distance, so 0.92 means about 96 percent of the radii.
        float dx = (x + 0.4f) / 6.6f, dy = (y - 0.1f) / 5.4f; if (dx * dx + dy * dy > 0.92f) continue;
        // Compares squared distances to avoid a root: 3.2 keeps a tree about 1.8 units from each
        // spot.
        if (spots.Any(s => (s.Item1 - x) * (s.Item1 - x) + (s.Item2 - y) * (s.Item2 - y) < 3.2f)) continue;
        // The limit of 0.6 is squared as well, so trunks stand at least about 0.77 units apart and
        // crowns may still overlap.
        if (trees.Any(t => (t.x - x) * (t.x - x) + (t.y - y) * (t.y - y) < 0.6f)) continue;
        // The size, from 0.42 to 0.67 units, is drawn only for accepted trees, so a changed limit
        // above also changes the random numbers that follow.
        trees.Add((x, y, 0.42f + rnd.NextSingle() * 0.25f));
    }
    // Trees higher on the map are drawn first so that nearer ones overlap them. Tree also takes a
    // random number for its leaf colour, which ties the colours to this order. The factor 100
    // turns world units into pixels.
    foreach (var t in trees.OrderByDescending(t => t.y)) Tree(c, W(t.x, t.y), t.r * 100, rnd);
    for (int i = 0; i < 40; i++)
    {
        float x = -9f + rnd.NextSingle() * 17f, y = -7f + rnd.NextSingle() * 13f;
        // Accepts a ring only, from about 87 to 99 percent of the ellipse's radii, which puts the
        // rocks near the shore. A rejected try isn't repeated, so 40 is an upper limit.
        float dx = (x + 0.6f) / 8.2f, dy = (y + 0.6f) / 7.0f; float d = dx * dx + dy * dy; if (d < 0.75f || d > 0.98f) continue;
        Rock(c, W(x, y), 14 + rnd.NextSingle() * 16);
    }
    using (var p = new SKPaint { IsAntialias = true })
        for (int i = 0; i < 160; i++)
        {
            float x = -7f + rnd.NextSingle() * 13f, y = -4.5f + rnd.NextSingle() * 10f;
            // Holds flowers to the inner part of the same ellipse the trees use, with a tighter
            // limit of 0.85.
            float dx = (x + 0.4f) / 6.6f, dy = (y - 0.1f) / 5.4f; if (dx * dx + dy * dy > 0.85f) continue;
            // The colour follows the try number, not the count of flowers drawn, so rejected tries
            // also move the cycle of three on.
            var q = W(x, y); p.Color = new[] { C(0xFFFFFF), C(0xFFD84A), C(0xFF8FA8) }[i % 3];
            c.DrawCircle(q.X, q.Y, 5, p);
        }
    // palms along the harbour islet
    foreach (var (x, y) in new[] { (9.2f, -0.9f), (13.8f, -1.6f), (14.6f, -3.2f), (8.6f, -4.6f) }) Palm(c, W(x, y), 90);

    // Columns count from 1 and rows from 0, and those numbers go into the file names. The source
    // rectangle has to subtract them accordingly.
    for (int col = 1; col <= 3; col++)
        for (int row = 0; row <= 1; row++)
        {
            // The first two columns belong to one chapter's folder and the third to the next, so
            // the scene is split between two packages.
            string ch = col <= 2 ? "ch00" : "ch01";
            using var tile = new SKBitmap(1024, 1024);
            using var tc = new SKCanvas(tile);
            // Row 0 is the lower row of the world but the lower half of the bitmap, hence 1 - row.
            // Column 3, row 0 copies x from 2048 to 3072 and y from 1024 to 2048, at its own size.
            tc.DrawBitmap(big, new SKRect((col - 1) * 1024, (1 - row) * 1024, col * 1024, (2 - row) * 1024), new SKRect(0, 0, 1024, 1024));
            Save(tile, $"Story/{ch}/Map/{ch}/bg_{col}_{row}");
        }
}

// ---------------------------------------------------------------- element states (100 px per unit, pivot centre)
Draw("Story/ch00/Map/ch00/beach_debris_debris", 300, 220, c => { Shadow(c, 150, 170, 120, 30); Plank(c, 90, 120, 120, -18); Plank(c, 170, 150, 130, 22); Rock(c, new SKPoint(220, 110), 34); Seaweed(c, 80, 170); Rock(c, new SKPoint(120, 80), 22); Plank(c, 200, 80, 90, 70); });
// The states of one element share a canvas size, here 300 by 220, so swapping one picture for
// another about its centre doesn't move it. Keep the sizes equal when changing either.
Draw("Story/ch00/Map/ch00/beach_debris_clean", 300, 220, c => { Shadow(c, 150, 175, 90, 20); Parasol(c, 150, 150, roof); Shell(c, 70, 170, 16); Shell(c, 240, 160, 12); Towel(c, 200, 175); });
// Leaves out planks 2 and 5 for the holes. The modulo gives uneven but repeatable angles: plank 0
// stands at 68 degrees, plank 1 at 81 and plank 4 at 70. Odd planks also sit 10 pixels lower.
Draw("Story/ch00/Map/ch00/boardwalk_broken", 340, 200, c => { for (int i = 0; i < 7; i++) if (i != 2 && i != 5) Plank(c, 40 + i * 43, 100 + (i % 2) * 10, 110, 80 + (i * 13 % 25) - 12); Post(c, 40, 150); Post(c, 300, 150); });
// Uses the same 43 pixel spacing as the broken version, with no plank skipped and each one upright
// at 90 degrees, so the boards line up between the two states.
Draw("Story/ch00/Map/ch00/boardwalk_fixed", 340, 200, c => { Shadow(c, 170, 150, 160, 20); for (int i = 0; i < 7; i++) Plank(c, 40 + i * 43, 100, 110, 90); Rail(c, 20, 50, 320); Post(c, 20, 150); Post(c, 320, 150); });
Draw("Story/ch00/Map/ch00/bakery_ruined", 300, 300, c => { Shadow(c, 150, 260, 130, 28); Ruin(c, 150, 240, wall, roof); });
// The width of 190 matches the wall that Ruin draws at fixed size. The roof's peak reaches y = 30,
// which fits the canvas.
Draw("Story/ch00/Map/ch00/bakery_rebuilt", 300, 300, c => { Shadow(c, 150, 262, 130, 28); House(c, 150, 250, 190, 130, wall, roof, C(0xF29BB0), chimney: true, sign: true); });
Draw("Story/ch00/Map/ch00/square_fountain_dry", 260, 220, c => { Shadow(c, 130, 175, 110, 26); Fountain(c, 130, 150, false); });
// Same picture as the dry one apart from the water flag.
Draw("Story/ch00/Map/ch00/square_fountain_flowing", 260, 220, c => { Shadow(c, 130, 175, 110, 26); Fountain(c, 130, 150, true); });
// Colour a is the tower's body, and b its bands and cap. The name becomes the file name and also
// decides below whether a thumbnail is made.
var towers = new (string name, SKColor a, SKColor b, bool lit, bool festival, bool stripes)[]
{
    ("lighthouse_dark", C(0xC9C3B8), C(0x8C877E), false, false, false),
    ("lighthouse_lit", C(0xFFFFFF), roof, true, false, false),
    ("lighthouse_classic", C(0xFFFFFF), roof, true, false, false),
    ("lighthouse_striped", C(0xFFFFFF), C(0xD9573E), true, false, true),
    ("lighthouse_sunset", C(0xFFB36B), C(0x9B4FC7), true, false, true),
};
foreach (var t in towers)
{
    var tt = t;
    Draw("Story/ch00/Map/ch00/" + t.name, 240, 420, c => Lighthouse(c, 120, 390, tt.a, tt.b, tt.lit, tt.festival, tt.stripes));
    // Only these three looks get a thumbnail. The scale comes first, so the shift is halved too:
    // the foot at (120, 390) lands at (128, 220) and the cap's tip at y = 32, inside the card.
    if (t.name is "lighthouse_classic" or "lighthouse_striped" or "lighthouse_sunset")
        Thumb("Story/ch00/Map/ch00/" + t.name + "_thumb", c => { c.Scale(0.5f); c.Translate(136, 50); Lighthouse(c, 120, 390, tt.a, tt.b, tt.lit, false, tt.stripes); });
}
// Kept out of the table above because it goes into the other chapter's folder; it is the one
// picture drawn with the festival flag set.
Draw("Story/ch01/Map/ch01/lighthouse_festival", 240, 420, c => Lighthouse(c, 120, 390, C(0xFFFFFF), C(0x3A8FD6), true, true, true));
// Posts keep the spacing of the rebuilt pier, 70 pixels, but alternate posts sink by 10, and two
// loose planks replace the deck.
Draw("Story/ch01/Map/ch01/harbour_pier_wrecked", 360, 240, c => { for (int i = 0; i < 5; i++) Post(c, 40 + i * 70, 170 + (i % 2) * 10); Plank(c, 120, 110, 140, 8); Plank(c, 260, 140, 100, -25); Rock(c, new SKPoint(300, 190), 26); });
// The posts come before the planks, so the deck hides their tops and only the feet stick out
// below. Planks 26 pixels thick every 40 pixels leave gaps of 14.
Draw("Story/ch01/Map/ch01/harbour_pier_rebuilt", 360, 240, c => { Shadow(c, 180, 190, 170, 22); for (int i = 0; i < 5; i++) Post(c, 40 + i * 70, 175); for (int i = 0; i < 8; i++) Plank(c, 40 + i * 40, 130, 90, 90); Rail(c, 20, 85, 340); Crate(c, 300, 110); Crate(c, 60, 110); });
// Only tilted masts are drawn, with no hulls. Each ripple comes after the masts and sits 5 pixels
// below a mast's foot, so the water seems to close over it.
Draw("Story/ch01/Map/ch01/boats_sunk", 320, 220, c => { Mast(c, 100, 160, -14); Mast(c, 220, 170, 18); Ripple(c, 100, 165); Ripple(c, 220, 175); });
Draw("Story/ch01/Map/ch01/boats_afloat", 320, 220, c => { Boat(c, 100, 150, roof, C(0xFFFFFF)); Boat(c, 230, 175, C(0x3A8FD6), C(0xFFF1D6)); });
// The id is joined to "market_" for the file name, and the thumbnail adds "_thumb" to that.
var awnings = new (string id, SKColor col)[] { ("awning_red", C(0xD9573E)), ("awning_blue", C(0x3A8FD6)), ("awning_green", C(0x3E9E72)) };
// A null awning makes Stall draw a bare frame with a crooked plank and no goods.
Draw("Story/ch01/Map/ch01/market_empty", 360, 260, c => { Shadow(c, 180, 220, 160, 24); Stall(c, 100, 200, null); Stall(c, 260, 200, null); });
Draw("Story/ch01/Map/ch01/market_stalls", 360, 260, c => { Shadow(c, 180, 220, 160, 24); Stall(c, 100, 200, C(0xF7C948)); Stall(c, 260, 200, C(0xF29BB0)); });
foreach (var a in awnings)
{
    var aa = a;
    Draw("Story/ch01/Map/ch01/market_" + a.id, 360, 260, c => { Shadow(c, 180, 220, 160, 24); Stall(c, 100, 200, aa.col); Stall(c, 260, 200, aa.col); });
    // Here the shift comes before the scale and so counts in full pixels, unlike the lighthouse
    // thumbnails: the stall's base at (180, 230) lands at (110, 171).
    Thumb("Story/ch01/Map/ch01/market_" + a.id + "_thumb", c => { c.Translate(-52, -36); c.Scale(0.9f); Stall(c, 180, 230, aa.col); });
}
Draw("Story/ch01/Map/ch01/old_bridge_broken", 300, 200, c => { Arch(c, 150, 150, stoneDark, broken: true); });
// The arch has the same position and size as in the broken state; only the stone colour and the
// flag differ.
Draw("Story/ch01/Map/ch01/old_bridge_fixed", 300, 200, c => { Arch(c, 150, 150, stone, broken: false); });

// ---------------------------------------------------------------- parts the state-change animations move, effects
Draw("Art/Map/part_dust", 140, 100, c => { using var p = new SKPaint { Color = C(0xE9DCC0).WithAlpha(220), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) }; c.DrawCircle(45, 55, 30, p); c.DrawCircle(85, 45, 36, p); c.DrawCircle(105, 65, 24, p); });
// The point given is the middle of the tuft's base. Its tallest blade rises 70 pixels, to y = 10.
Draw("Art/Map/part_grass", 110, 90, c => GrassTuft(c, 55, 80));
Draw("Art/Map/part_rock", 90, 80, c => Rock(c, new SKPoint(45, 45), 30));
Draw("Art/Map/part_plank", 150, 80, c => Plank(c, 75, 40, 120, 8));
Draw("Art/Map/part_leaf", 60, 60, c => { using var p = new SKPaint { Color = leaf, IsAntialias = true }; c.DrawOval(30, 30, 22, 12, p); });
Draw("Art/Map/fx_sparkle", 256, 256, c =>
{
    // The gradient reaches full transparency at radius 120, the same as the circle, so the glow
    // ends without a visible rim.
    using var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(128, 128), 120, new[] { C(0xFFF6C8).WithAlpha(230), C(0xFFE27A).WithAlpha(90), SKColors.Transparent }, new[] { 0f, 0.4f, 1f }, SKShaderTileMode.Clamp) };
    c.DrawCircle(128, 128, 120, glow);
    // 0.785 is close to an eighth of a turn in radians, so the eight stars ring the centre evenly,
    // with large and small ones alternating.
    for (int i = 0; i < 8; i++) Star(c, 128 + MathF.Cos(i * 0.785f) * 80, 128 + MathF.Sin(i * 0.785f) * 80, i % 2 == 0 ? 20 : 12, C(0xFFFFFF));
    Star(c, 128, 128, 40, C(0xFFFBE6));
});
Draw("Art/Map/shell_glow", 200, 200, c =>
{
    // Starts fully opaque and fades out by radius 98, just inside the 200 pixel canvas.
    using var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(100, 100), 98, new[] { C(0xFFF2B0).WithAlpha(255), C(0xFFC94A).WithAlpha(120), SKColors.Transparent }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp) };
    c.DrawCircle(100, 100, 98, glow);
});
Draw("Art/Map/shell", 128, 128, c => Shell(c, 64, 70, 52));
Draw("Art/Map/newday_rays", 512, 512, c =>
{
    using var p = new SKPaint { IsAntialias = true };
    for (int i = 0; i < 16; i++)
    {
        // Rays start 22.5 degrees apart and are 9 degrees wide, which leaves gaps of 13.5 degrees
        // between them.
        using var ray = new SKPath(); float a0 = i * MathF.Tau / 16, a1 = a0 + MathF.Tau / 40;
        // The outer corners lie 360 pixels out while the gradient is clear from 256 on, so the
        // ray's straight outer edge doesn't show.
        ray.MoveTo(256, 256); ray.LineTo(256 + MathF.Cos(a0) * 360, 256 + MathF.Sin(a0) * 360); ray.LineTo(256 + MathF.Cos(a1) * 360, 256 + MathF.Sin(a1) * 360); ray.Close();
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(256, 256), 256, new[] { C(0xFFF1B8).WithAlpha(200), SKColors.Transparent }, null, SKShaderTileMode.Clamp);
        c.DrawPath(ray, p);
    }
    // Drawn after the rays to cover the point where they meet. The last colour has zero alpha, so
    // the disc melts into them.
    using var sun = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(256, 256), 110, new[] { C(0xFFFBE6), C(0xFFD45A), C(0xFFB03A).WithAlpha(0) }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp) };
    c.DrawCircle(256, 256, 110, sun);
});
Draw("Art/Map/newday_banner", 720, 200, c =>
{
    Shadow(c, 360, 170, 330, 16);
    // The points at x = 50 and x = 670 fold inward at mid height and form the notched ribbon ends.
    using var rib = new SKPath(); rib.MoveTo(20, 60); rib.LineTo(700, 60); rib.LineTo(670, 110); rib.LineTo(700, 160); rib.LineTo(20, 160); rib.LineTo(50, 110); rib.Close();
    using var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 60), new SKPoint(0, 160), new[] { C(0xF58A5B), C(0xD9573E) }, SKShaderTileMode.Clamp) };
    c.DrawPath(rib, p);
    // The highlight runs from x = 60 to x = 660, clear of both notches, and is laid before the
    // outline so the dark edge stays crisp.
    using var hi = new SKPaint { Color = C(0xFFFFFF).WithAlpha(70), IsAntialias = true }; c.DrawRect(60, 66, 600, 18, hi);
    using var edge = new SKPaint { Color = C(0x9E3A25), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5 }; c.DrawPath(rib, edge);
});

// ---------------------------------------------------------------- map HUD buttons and badges
RoundButton("Art/Map/hud_tablet", C(0x3A8FD6), c => { RoundRect(c, 44, 34, 72, 92, 10, C(0xFFF1D6)); RoundRect(c, 52, 44, 56, 66, 6, C(0xFFFFFF)); for (int i = 0; i < 3; i++) { Check(c, 60, 58 + i * 18); RoundRect(c, 72, 53 + i * 18, 30, 6, 3, C(0xB7C7D6)); } RoundRect(c, 64, 28, 32, 14, 5, C(0x8C877E)); });
// Icon actions draw on the whole 160 by 168 button, whose face is centred on (80, 80) with radius
// 62. The play triangle repeats the button's colour so it looks cut out; change both together.
RoundButton("Art/Map/hud_video", C(0x8A5AC8), c => { RoundRect(c, 34, 46, 68, 50, 10, C(0xFFFFFF)); using var tri = new SKPath(); tri.MoveTo(104, 71); tri.LineTo(128, 54); tri.LineTo(128, 88); tri.Close(); c.DrawPath(tri, new SKPaint { Color = C(0xFFFFFF), IsAntialias = true }); using var play = new SKPath(); play.MoveTo(60, 58); play.LineTo(80, 71); play.LineTo(60, 84); play.Close(); c.DrawPath(play, new SKPaint { Color = C(0x8A5AC8), IsAntialias = true }); });
RoundButton("Art/Map/hud_bundle", C(0xD9573E), c => { RoundRect(c, 40, 64, 80, 54, 8, C(0xF7C948)); RoundRect(c, 34, 50, 92, 20, 6, C(0xFFD95A)); RoundRect(c, 74, 50, 12, 68, 3, C(0xD9573E)); using var bow = new SKPaint { Color = C(0xD9573E), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8 }; c.DrawOval(66, 40, 14, 9, bow); c.DrawOval(94, 40, 14, 9, bow); });
RoundButton("Art/Map/hud_social", C(0x3E6FD6), c => { Person(c, 64, 78, 20, C(0xFFFFFF)); Person(c, 98, 82, 16, C(0xDDE6FF)); });
// The flap is a line in the button's own colour, which must be kept in step with the colour passed
// as the second argument.
RoundButton("Art/Map/hud_inbox", C(0x3E9E72), c => { RoundRect(c, 36, 50, 88, 60, 8, C(0xFFFFFF)); using var fl = new SKPath(); fl.MoveTo(38, 54); fl.LineTo(80, 86); fl.LineTo(122, 54); c.DrawPath(fl, new SKPaint { Color = C(0x3E9E72), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, StrokeJoin = SKStrokeJoin.Round }); });
RoundButton("Art/Map/hud_event", C(0xE0A82E), c => { Star(c, 80, 80, 40, C(0xFFFFFF)); Star(c, 80, 80, 24, C(0xFFE9A8)); });
RoundButton("Art/Map/hud_daily", C(0xE8734A), c => { RoundRect(c, 38, 40, 84, 78, 10, C(0xFFFFFF)); RoundRect(c, 38, 40, 84, 22, 10, C(0xD9573E)); RoundRect(c, 56, 30, 8, 20, 3, C(0x7A5230)); RoundRect(c, 96, 30, 8, 20, 3, C(0x7A5230)); Star(c, 80, 92, 18, C(0xF7C948)); });
RoundButton("Art/Map/hud_settings", C(0x5B6B7D), c => Gear(c, 80, 78, 34));
// The arc starts at 180 degrees and sweeps another 180, which traces the upper half of the oval as
// the bag's handle.
RoundButton("Art/Map/hud_shop", C(0x3E9E72), c => { RoundRect(c, 40, 58, 80, 56, 10, C(0xFFFFFF)); using var h = new SKPaint { Color = C(0xFFFFFF), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8 }; c.DrawArc(new SKRect(58, 34, 102, 78), 180, 180, false, h); Coin(c, 80, 86, 16); });
// The stage buttons carry no icon or text; the two differ only in their gradient colours.
StageButton("Art/Map/hud_stage", C(0x5FCB5A), C(0x2F8F3A));
StageButton("Art/Map/hud_stage_hard", C(0xB65BE0), C(0x6A2A9E));
// Eyes and teeth are painted in purple over the white shapes rather than cut out, so they are
// opaque in the picture.
Draw("Art/Map/hud_hard_skull", 96, 96, c => { using var p = new SKPaint { Color = C(0xFFFFFF), IsAntialias = true }; c.DrawCircle(48, 42, 28, p); RoundRect(c, 32, 56, 32, 22, 6, C(0xFFFFFF)); using var e = new SKPaint { Color = C(0x6A2A9E), IsAntialias = true }; c.DrawCircle(38, 42, 8, e); c.DrawCircle(58, 42, 8, e); RoundRect(c, 38, 66, 4, 10, 2, C(0x6A2A9E)); RoundRect(c, 46, 66, 4, 10, 2, C(0x6A2A9E)); RoundRect(c, 54, 66, 4, 10, 2, C(0x6A2A9E)); });
Draw("Art/Map/badge_warning", 64, 64, c => { Shadow(c, 32, 56, 22, 5); Disc(c, 32, 30, 26, C(0xFF5A4A), C(0xC93A2E)); RoundRect(c, 28, 14, 8, 22, 4, C(0xFFFFFF)); using var p = new SKPaint { Color = C(0xFFFFFF), IsAntialias = true }; c.DrawCircle(32, 44, 5, p); });
Draw("Art/Map/badge_plus", 64, 64, c => { Disc(c, 32, 32, 26, C(0x7BD857), C(0x3F9E3A)); RoundRect(c, 28, 16, 8, 32, 4, C(0xFFFFFF)); RoundRect(c, 16, 28, 32, 8, 4, C(0xFFFFFF)); });
// The seven corners make an arrow pointing down, with its tip at (48, 114). The shadow under the
// tip is drawn first, so the arrow covers part of it.
Draw("Art/Map/tutorial_arrow", 96, 120, c => { using var ar = new SKPath(); ar.MoveTo(48, 114); ar.LineTo(8, 64); ar.LineTo(32, 64); ar.LineTo(32, 8); ar.LineTo(64, 8); ar.LineTo(64, 64); ar.LineTo(88, 64); ar.Close(); Shadow(c, 48, 112, 30, 6); c.DrawPath(ar, new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, 114), new[] { C(0xFFE27A), C(0xF7A928) }, SKShaderTileMode.Clamp) }); c.DrawPath(ar, new SKPaint { Color = C(0xB8741E), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5 }); });
// The alpha of 230 in both gradient colours lets a little of the map show through the pill.
Draw("Art/Map/hud_pill", 240, 84, c => { Shadow(c, 120, 76, 110, 6); RoundRectShade(c, 6, 6, 228, 68, 34, C(0x1C3550).WithAlpha(230), C(0x12263D).WithAlpha(230)); using var e = new SKPaint { Color = C(0xFFFFFF).WithAlpha(60), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 }; c.DrawRoundRect(8, 8, 224, 64, 32, 32, e); });
Console.WriteLine($"townart: {written} pictures");

// ================================================================ helpers
void Save(SKBitmap bmp, string rel)
{
    // The name comes without an extension and relative to the assets folder; it may hold forward
    // slashes, as the callers write them.
    string file = Path.Combine(root, "assets", rel + ".png");
    Directory.CreateDirectory(Path.GetDirectoryName(file));
    using var img = SKImage.FromBitmap(bmp); using var data = img.Encode(SKEncodedImageFormat.Png, 100);
    // Replaces a picture that already exists. The counter rises only after the write has
    // succeeded, so the closing line reports files written.
    File.WriteAllBytes(file, data.ToArray()); written++;
}

// Runs paint straight away, on a canvas cleared to transparent. The canvas is disposed before Save
// encodes the bitmap, so painting must be complete when the action returns.
void Draw(string rel, int w, int h, Action<SKCanvas> paint)
{
    using var bmp = new SKBitmap(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
    using (var c = new SKCanvas(bmp)) { c.Clear(SKColors.Transparent); paint(c); }
    Save(bmp, rel);
}

// Puts a painting on a 256 pixel card. The action starts with the card's own coordinates and may
// shift or scale them freely.
void Thumb(string rel, Action<SKCanvas> paint) => Draw(rel, 256, 256, c =>
{
    Shadow(c, 128, 236, 100, 10);
    RoundRectShade(c, 12, 12, 232, 224, 36, C(0xFFF8EA), C(0xF2E3C4));
    using var e = new SKPaint { Color = C(0xC9A66B), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6 }; c.DrawRoundRect(15, 15, 226, 218, 34, 34, e);
    // The clip begins at 18, exactly where the inner side of the 6 pixel rim ends, so the content
    // can't paint over the rim. Restore removes the clip and any transform the action left behind.
    c.Save(); c.ClipRoundRect(new SKRoundRect(new SKRect(18, 18, 238, 230), 30), antialias: true); paint(c); c.Restore();
});

// A light disc of radius 72 under a coloured one of 62 makes a 10 pixel ring. The highlight goes
// on before the icon, so it doesn't wash the icon out.
void RoundButton(string rel, SKColor colour, Action<SKCanvas> icon) => Draw(rel, 160, 168, c =>
{
    Shadow(c, 80, 152, 64, 10);
    Disc(c, 80, 80, 72, C(0xFFFFFF), C(0xE6E0D4));
    Disc(c, 80, 80, 62, Lighter(colour), colour);
    using var hi = new SKPaint { Color = C(0xFFFFFF).WithAlpha(60), IsAntialias = true }; c.DrawOval(80, 50, 44, 20, hi);
    icon(c);
});

// Stacks two shaded plates; the inner one is smaller by 10 pixels at the sides and bottom and by 8
// at the top, which forms the light border.
void StageButton(string rel, SKColor top, SKColor bottom) => Draw(rel, 360, 150, c =>
{
    Shadow(c, 180, 136, 160, 12);
    RoundRectShade(c, 8, 8, 344, 124, 52, C(0xFFFFFF), C(0xE6E0D4));
    RoundRectShade(c, 18, 16, 324, 106, 44, Lighter(top), bottom);
    using var hi = new SKPaint { Color = C(0xFFFFFF).WithAlpha(70), IsAntialias = true }; c.DrawRoundRect(34, 22, 292, 36, 18, 18, hi);
});

// The result is opaque, and bits above the lower 24 are dropped: 0xD9573E gives 217, 87, 62.
static SKColor C(uint rgb) => new SKColor((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
// Adds 50 to each channel, stops at 255 and keeps the alpha. The colour 217, 87, 62 becomes 255,
// 137, 112, so a bright channel gains less and the hue shifts a little.
static SKColor Lighter(SKColor c) => new SKColor((byte)Math.Min(255, c.Red + 50), (byte)Math.Min(255, c.Green + 50), (byte)Math.Min(255, c.Blue + 50), c.Alpha);
// Multiplies each channel by k and drops the fraction: 255 at 0.85 gives 216. Nothing limits the
// result, so k must stay between 0 and 1. The alpha is kept.
static SKColor Darker(SKColor c, float k = 0.7f) => new SKColor((byte)(c.Red * k), (byte)(c.Green * k), (byte)(c.Blue * k), c.Alpha);
// Gives the joints between curves for the island outlines and the roads.
static SKPoint Mid(SKPoint a, SKPoint b) => new SKPoint((a.X + b.X) / 2, (a.Y + b.Y) / 2);

// Takes a centre and two radii, in the current transform. Call it before the object it belongs to,
// or it will darken the object instead of the ground.
static void Shadow(SKCanvas c, float x, float y, float rx, float ry)
{
    // The blur grows with the height but never falls below 2: a radius of 30 gives 12, and a
    // radius of 5 gives 2.
    using var p = new SKPaint { Color = new SKColor(20, 40, 30, 70), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(2, ry * 0.4f)) };
    c.DrawOval(x, y, rx, ry, p);
}

// The gradient spans exactly the circle's height, so the top and bottom colours appear in full at
// its two ends.
static void Disc(SKCanvas c, float x, float y, float r, SKColor top, SKColor bottom)
{
    using var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(x, y - r), new SKPoint(x, y + r), new[] { top, bottom }, SKShaderTileMode.Clamp) };
    c.DrawCircle(x, y, r, p);
}

// Takes a position with a width and height, then the corner radius.
static void RoundRect(SKCanvas c, float x, float y, float w, float h, float r, SKColor col)
{
    using var p = new SKPaint { Color = col, IsAntialias = true }; c.DrawRoundRect(x, y, w, h, r, r, p);
}

// The gradient is tied to the shape's own y range, so the same two colours look alike at whatever
// height it is drawn.
static void RoundRectShade(SKCanvas c, float x, float y, float w, float h, float r, SKColor top, SKColor bottom)
{
    using var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, y), new SKPoint(0, y + h), new[] { top, bottom }, SKShaderTileMode.Clamp) };
    c.DrawRoundRect(x, y, w, h, r, r, p);
}

// The stroke is centred on the path, so half its width falls outside the shape. Draw it after the
// fill, or the fill will cover the inner half.
static void Outline(SKCanvas c, SKPath p, SKColor col, float width = 4)
{
    using var e = new SKPaint { Color = col, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeJoin = SKStrokeJoin.Round };
    c.DrawPath(p, e);
}

static void Fill(SKCanvas c, SKPath p, SKColor col) { using var f = new SKPaint { Color = col, IsAntialias = true }; c.DrawPath(p, f); }

// The point is the top of the trunk, and r scales every part. Takes exactly one number from rnd,
// which the background's random sequence depends on.
static void Tree(SKCanvas c, SKPoint at, float r, Random rnd)
{
    Shadow(c, at.X + r * 0.2f, at.Y + r * 0.55f, r * 0.9f, r * 0.35f);
    RoundRect(c, at.X - r * 0.12f, at.Y, r * 0.24f, r * 0.6f, 4, new SKColor(0x7A, 0x52, 0x30));
    var col = new[] { new SKColor(0x4E, 0x9E, 0x3C), new SKColor(0x3F, 0x8E, 0x38), new SKColor(0x5C, 0xAE, 0x44) }[rnd.Next(3)];
    // One gradient, lit from the upper left, serves all three circles, so the shading runs across
    // the crown as a single mass.
    using var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(at.X - r * 0.3f, at.Y - r * 0.6f), r * 1.3f, new[] { Lighter(col), col, Darker(col) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp) };
    // The crown reaches 0.5 r below the point and the trunk 0.6 r, so only the trunk's foot
    // remains visible.
    c.DrawCircle(at.X, at.Y - r * 0.25f, r * 0.75f, p);
    c.DrawCircle(at.X - r * 0.45f, at.Y - r * 0.05f, r * 0.5f, p);
    c.DrawCircle(at.X + r * 0.45f, at.Y - r * 0.05f, r * 0.5f, p);
}

// The point is the foot of the trunk, and r is its height.
static void Palm(SKCanvas c, SKPoint at, float r)
{
    Shadow(c, at.X + 20, at.Y + 8, r * 0.6f, r * 0.2f);
    using var trunk = new SKPaint { Color = new SKColor(0xA8, 0x74, 0x3F), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r * 0.14f, StrokeCap = SKStrokeCap.Round };
    using var tp = new SKPath(); tp.MoveTo(at); tp.QuadTo(at.X + r * 0.3f, at.Y - r * 0.6f, at.X + r * 0.1f, at.Y - r); c.DrawPath(tp, trunk);
    // Must equal the end of the trunk's curve above, because the leaves grow from here.
    var top = new SKPoint(at.X + r * 0.1f, at.Y - r);
    using var leafP = new SKPaint { Color = new SKColor(0x3F, 0x9E, 0x3A), IsAntialias = true };
    for (int i = 0; i < 6; i++)
    {
        // Fans six leaves evenly about straight up, 0.75 radians or roughly 43 degrees apart. The
        // outermost ones therefore point slightly below the horizontal.
        float a = -MathF.PI / 2 + (i - 2.5f) * 0.75f; using var lp = new SKPath();
        // The added quarter of r pulls each tip down, so the leaves droop. The second curve
        // returns to the crown at another angle and gives the leaf its width.
        lp.MoveTo(top); lp.QuadTo(top.X + MathF.Cos(a - 0.3f) * r * 0.6f, top.Y + MathF.Sin(a - 0.3f) * r * 0.5f, top.X + MathF.Cos(a) * r * 0.75f, top.Y + MathF.Sin(a) * r * 0.55f + r * 0.25f);
        lp.QuadTo(top.X + MathF.Cos(a + 0.3f) * r * 0.5f, top.Y + MathF.Sin(a + 0.3f) * r * 0.35f, top.X, top.Y); c.DrawPath(lp, leafP);
    }
}

// The point is near the middle of the stone: its flat base lies half of r below and its top 0.7 r
// above.
static void Rock(SKCanvas c, SKPoint at, float r)
{
    Shadow(c, at.X, at.Y + r * 0.6f, r, r * 0.3f);
    using var sp = new SKPath(); sp.MoveTo(at.X - r, at.Y + r * 0.5f); sp.QuadTo(at.X - r, at.Y - r * 0.6f, at.X - r * 0.1f, at.Y - r * 0.7f);
    sp.QuadTo(at.X + r, at.Y - r * 0.6f, at.X + r, at.Y + r * 0.5f); sp.Close();
    using var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(at.X - r, at.Y - r), new SKPoint(at.X + r, at.Y + r), new[] { new SKColor(0xCF, 0xCA, 0xC0), new SKColor(0x8C, 0x87, 0x7E) }, SKShaderTileMode.Clamp) };
    c.DrawPath(sp, p); Outline(c, sp, new SKColor(0x6E, 0x6A, 0x62), 3);
}

// Here x and y mark the plank's centre, and positive angles turn it clockwise. It is 26 pixels
// thick whatever its length.
static void Plank(SKCanvas c, float x, float y, float len, float degrees)
{
    c.Save(); c.Translate(x, y); c.RotateDegrees(degrees);
    // After the move and turn the plank is drawn lying flat about the origin, so the gradient,
    // grain and nails turn with it.
    var r = new SKRect(-len / 2, -13, len / 2, 13);
    using var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, -13), new SKPoint(0, 13), new[] { new SKColor(0xC8, 0x92, 0x58), new SKColor(0x9A, 0x66, 0x38) }, SKShaderTileMode.Clamp) };
    c.DrawRoundRect(r, 5, 5, p);
    using var e = new SKPaint { Color = new SKColor(0x6E, 0x47, 0x27), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 }; c.DrawRoundRect(r, 5, 5, e);
    using var g = new SKPaint { Color = new SKColor(0x7A, 0x52, 0x30, 120), IsAntialias = true, StrokeWidth = 2 }; c.DrawLine(-len / 2 + 10, -2, len / 2 - 14, 1, g);
    using var n = new SKPaint { Color = new SKColor(0x55, 0x55, 0x55), IsAntialias = true }; c.DrawCircle(-len / 2 + 8, 0, 3, n); c.DrawCircle(len / 2 - 8, 0, 3, n);
    c.Restore();
}

// The y value sits near the foot: the post runs from 60 above it to 6 below. The lighter strip on
// top is painted over the first 10 pixels.
static void Post(SKCanvas c, float x, float y) { RoundRect(c, x - 9, y - 60, 18, 66, 5, new SKColor(0x7A, 0x52, 0x30)); RoundRect(c, x - 9, y - 60, 18, 10, 5, new SKColor(0xA8, 0x74, 0x3F)); }
// Takes the left and right ends rather than a width, and y is the rail's upper edge.
static void Rail(SKCanvas c, float x0, float y, float x1) { RoundRect(c, x0, y, x1 - x0, 10, 5, new SKColor(0x9A, 0x66, 0x38)); }
// Four strands stand 10 pixels apart at the base and 12 at the tips, so the clump opens slightly
// toward the top.
static void Seaweed(SKCanvas c, float x, float y) { using var p = new SKPaint { Color = new SKColor(0x3E, 0x7E, 0x3A), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, StrokeCap = SKStrokeCap.Round }; for (int i = 0; i < 4; i++) { using var sp = new SKPath(); sp.MoveTo(x + i * 10, y); sp.QuadTo(x + i * 10 - 14, y - 20, x + i * 12, y - 40); c.DrawPath(sp, p); } }

static void Shell(SKCanvas c, float x, float y, float r)
{
    using var sp = new SKPath(); sp.MoveTo(x, y + r * 0.8f);
    // The two curves mirror each other about x and meet at the point below, which gives a shape
    // 1.8 r high.
    sp.CubicTo(x - r * 1.4f, y + r * 0.1f, x - r * 0.9f, y - r * 1.1f, x, y - r);
    sp.CubicTo(x + r * 0.9f, y - r * 1.1f, x + r * 1.4f, y + r * 0.1f, x, y + r * 0.8f); sp.Close();
    using var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(x, y - r), new SKPoint(x, y + r), new[] { new SKColor(0xFF, 0xD6, 0xDE), new SKColor(0xF2, 0x8C, 0xA6) }, SKShaderTileMode.Clamp) };
    c.DrawPath(sp, p);
    using var rib = new SKPaint { Color = new SKColor(0xC9, 0x5A, 0x78), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1.5f, r * 0.08f), StrokeCap = SKStrokeCap.Round };
    // Five ribs fan out from one point near the base. The absolute value shortens the outer ones,
    // whose ends sit 0.3 r lower than the middle one's, to follow the rounded top.
    for (int i = -2; i <= 2; i++) c.DrawLine(x, y + r * 0.7f, x + i * r * 0.38f, y - r * 0.75f + Math.Abs(i) * r * 0.15f, rib);
    Outline(c, sp, new SKColor(0xC9, 0x5A, 0x78), Math.Max(1.5f, r * 0.08f));
}

static void Coin(SKCanvas c, float x, float y, float r)
{
    // The ring at 0.65 of the radius is drawn over the disc to suggest a raised rim.
    Disc(c, x, y, r, new SKColor(0xFF, 0xE2, 0x7A), new SKColor(0xE8, 0xA8, 0x2E));
    using var e = new SKPaint { Color = new SKColor(0xB8, 0x74, 0x1E), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 }; c.DrawCircle(x, y, r * 0.65f, e);
}

static void Parasol(SKCanvas c, float x, float y, SKColor col)
{
    // The pole goes in first so that the canopy covers its top. It ends 4 pixels below y, which
    // stands for the ground.
    RoundRect(c, x - 3, y - 100, 6, 104, 3, new SKColor(0xFF, 0xFF, 0xFF));
    for (int i = 0; i < 6; i++)
    {
        // Six slices run from the left side to the right, as the angle goes from pi to two pi.
        using var seg = new SKPath(); float a0 = MathF.PI + i * MathF.PI / 6, a1 = a0 + MathF.PI / 6;
        // Sine is negative over this range, and multiplying by -10 turns it into a drop: the hem
        // hangs 10 pixels lower in the middle than at the sides.
        seg.MoveTo(x, y - 130); seg.LineTo(x + MathF.Cos(a0) * 100, y - 100 + MathF.Sin(a0) * -10); seg.LineTo(x + MathF.Cos(a1) * 100, y - 100 + MathF.Sin(a1) * -10); seg.Close();
        Fill(c, seg, i % 2 == 0 ? col : new SKColor(0xFF, 0xF8, 0xEA));
    }
}

// The stripes are drawn inside the same turned frame as the cloth, at 26 pixel steps, so they stay
// in line with its edges.
static void Towel(SKCanvas c, float x, float y) { c.Save(); c.Translate(x, y); c.RotateDegrees(-12); RoundRect(c, -50, -16, 100, 32, 4, new SKColor(0x3A, 0x8F, 0xD6)); for (int i = 0; i < 4; i++) RoundRect(c, -50 + i * 26, -16, 10, 32, 0, new SKColor(0xFF, 0xFF, 0xFF)); c.Restore(); }

// The x value is the middle of the house and baseY its ground line; the roof rises 90 pixels above
// the wall height h.
static void House(SKCanvas c, float x, float baseY, float w, float h, SKColor wallCol, SKColor roofCol, SKColor door, bool chimney, bool sign)
{
    var body = new SKRect(x - w / 2, baseY - h, x + w / 2, baseY);
    using (var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(body.Left, 0), new SKPoint(body.Right, 0), new[] { wallCol, Darker(wallCol, 0.88f) }, SKShaderTileMode.Clamp) }) c.DrawRect(body, p);
    using (var e = new SKPaint { Color = new SKColor(0x9E, 0x7A, 0x50), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4 }) c.DrawRect(body, e);
    // Comes before the roof, whose slope then hides the chimney's lower end.
    if (chimney) RoundRect(c, x + w * 0.22f, baseY - h - 80, 26, 60, 3, new SKColor(0xA8, 0x5A, 0x3E));
    using var rf = new SKPath(); rf.MoveTo(x - w / 2 - 20, baseY - h + 6); rf.LineTo(x, baseY - h - 90); rf.LineTo(x + w / 2 + 20, baseY - h + 6); rf.Close();
    using (var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, baseY - h - 90), new SKPoint(0, baseY - h), new[] { Lighter(roofCol), roofCol }, SKShaderTileMode.Clamp) }) c.DrawPath(rf, p);
    Outline(c, rf, Darker(roofCol, 0.6f), 4);
    RoundRect(c, x - 20, baseY - 62, 40, 62, 14, door);
    // The windows sit a third of the width to either side, which leaves the middle free for the 40
    // pixel door.
    foreach (float wx in new[] { x - w * 0.33f, x + w * 0.33f }) { RoundRect(c, wx - 20, baseY - h + 24, 40, 34, 5, new SKColor(0x9E, 0xDD, 0xF2)); RoundRect(c, wx - 2, baseY - h + 24, 4, 34, 0, new SKColor(0xFF, 0xFF, 0xFF)); }
    // Six strips of a sixth of the width each fill the front exactly, and the loaf goes in the
    // gable above the wall.
    if (sign) { for (int i = 0; i < 6; i++) RoundRect(c, x - w / 2 + i * w / 6, baseY - h + 64, w / 6, 20, 3, i % 2 == 0 ? roofCol : new SKColor(0xFF, 0xFF, 0xFF)); Bread(c, x, baseY - h - 34); }
}

static void Bread(SKCanvas c, float x, float y) { using var p = new SKPaint { Color = new SKColor(0xE0, 0xA2, 0x5A), IsAntialias = true }; c.DrawOval(x, y, 24, 14, p); using var l = new SKPaint { Color = new SKColor(0xA8, 0x6A, 0x30), IsAntialias = true, StrokeWidth = 3 }; for (int i = -1; i <= 1; i++) c.DrawLine(x + i * 10 - 4, y - 8, x + i * 10 + 4, y + 8, l); }

// Draws at a fixed size, 190 pixels wide, around x. Both colours are darkened, so the caller
// passes the same ones it uses for the intact house.
static void Ruin(SKCanvas c, float x, float baseY, SKColor wallCol, SKColor roofCol)
{
    using var sp = new SKPath(); sp.MoveTo(x - 95, baseY); sp.LineTo(x - 95, baseY - 120); sp.LineTo(x - 60, baseY - 95); sp.LineTo(x - 30, baseY - 130);
    sp.LineTo(x + 10, baseY - 80); sp.LineTo(x + 50, baseY - 100); sp.LineTo(x + 95, baseY - 60); sp.LineTo(x + 95, baseY); sp.Close();
    Fill(c, sp, Darker(wallCol, 0.82f)); Outline(c, sp, new SKColor(0x8E, 0x70, 0x4A), 4);
    RoundRect(c, x - 20, baseY - 62, 40, 62, 14, new SKColor(0x5A, 0x42, 0x30));
    // The planks and the stone come after the wall and door, so they lie across them as rubble.
    Plank(c, x - 40, baseY - 20, 120, -30); Plank(c, x + 50, baseY - 10, 100, 12);
    using var tiles = new SKPaint { Color = Darker(roofCol, 0.8f), IsAntialias = true };
    // Fallen tiles are spaced 40 pixels apart, with odd ones raised by 6 so they don't form a neat
    // row.
    for (int i = 0; i < 6; i++) c.DrawRect(x - 110 + i * 40, baseY + 4 - (i % 2) * 6, 20, 10, tiles);
    Rock(c, new SKPoint(x + 100, baseY - 10), 20);
}

// Here y is the middle of the basin. The parts go from the back forward: basin, floor or water
// surface, column, upper bowl, then jets.
static void Fountain(SKCanvas c, float x, float y, bool water)
{
    using var basin = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, y - 40), new SKPoint(0, y + 30), new[] { new SKColor(0xE4, 0xDF, 0xD4), new SKColor(0xA8, 0xA2, 0x98) }, SKShaderTileMode.Clamp) };
    c.DrawOval(x, y, 100, 42, basin);
    using var inner = new SKPaint { Color = water ? new SKColor(0x5C, 0xC3, 0xE6) : new SKColor(0xC9, 0xB8, 0x94), IsAntialias = true }; c.DrawOval(x, y - 4, 84, 32, inner);
    // The cracks are drawn before the column, which covers the stretch that passes behind it.
    if (!water) { using var crack = new SKPaint { Color = new SKColor(0x8C, 0x7A, 0x5A), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 }; c.DrawLine(x - 40, y - 10, x - 10, y + 4, crack); c.DrawLine(x - 10, y + 4, x + 30, y - 14, crack); }
    RoundRect(c, x - 12, y - 100, 24, 96, 6, new SKColor(0xCF, 0xCA, 0xC0));
    using var top = new SKPaint { Color = new SKColor(0xDD, 0xD8, 0xCE), IsAntialias = true }; c.DrawOval(x, y - 100, 36, 12, top);
    if (water)
    {
        using var jet = new SKPaint { Color = new SKColor(0xBF, 0xEE, 0xFF, 220), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, StrokeCap = SKStrokeCap.Round };
        // The sign mirrors the jet to the left and right. Each lands 66 pixels from the middle,
        // within the pool's half width of 84.
        foreach (int s in new[] { -1, 1 }) { using var sp = new SKPath(); sp.MoveTo(x, y - 116); sp.QuadTo(x + s * 50, y - 150, x + s * 66, y - 20); c.DrawPath(sp, jet); }
        using var sp2 = new SKPath(); sp2.MoveTo(x, y - 108); sp2.LineTo(x, y - 150); c.DrawPath(sp2, jet);
        using var shine = new SKPaint { Color = new SKColor(0xFF, 0xFF, 0xFF, 150), IsAntialias = true }; c.DrawOval(x - 30, y - 12, 20, 5, shine);
    }
}

// The foot is at baseY and the cap's tip 376 pixels above it, so a canvas needs more than that
// above baseY. Colour a is for the body, b for the bands and cap.
static void Lighthouse(SKCanvas c, float x, float baseY, SKColor a, SKColor b, bool lit, bool festival, bool stripes)
{
    Shadow(c, x + 10, baseY - 6, 90, 20);
    using var rocks = new SKPaint { Color = new SKColor(0x9C, 0x96, 0x8C), IsAntialias = true }; c.DrawOval(x, baseY - 16, 86, 24, rocks);
    using var body = new SKPath(); body.MoveTo(x - 50, baseY - 20); body.LineTo(x - 32, baseY - 270); body.LineTo(x + 32, baseY - 270); body.LineTo(x + 50, baseY - 20); body.Close();
    using (var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(x - 50, 0), new SKPoint(x + 50, 0), new[] { a, Darker(a, 0.85f) }, SKShaderTileMode.Clamp) }) c.DrawPath(body, p);
    // Bands are plain rectangles wider than the tower, and the clip trims them to its taper. The
    // outline is drawn after the Restore, since the clip would cut off its outer half.
    c.Save(); c.ClipPath(body, antialias: true);
    // Four stripes 30 pixels high repeat every 64 from the base up; without stripes a single band
    // is drawn.
    if (stripes) for (int i = 0; i < 4; i++) { using var st = new SKPaint { Color = b, IsAntialias = true }; c.DrawRect(x - 60, baseY - 70 - i * 64, 120, 30, st); }
    else { using var st = new SKPaint { Color = b, IsAntialias = true }; c.DrawRect(x - 60, baseY - 130, 120, 34, st); }
    c.Restore(); Outline(c, body, Darker(a, 0.55f), 4);
    RoundRect(c, x - 14, baseY - 70, 28, 50, 12, new SKColor(0x5A, 0x42, 0x30));
    RoundRect(c, x - 48, baseY - 286, 96, 18, 6, new SKColor(0x4A, 0x4A, 0x52));
    using var lamp = new SKPaint { Color = lit ? new SKColor(0xFF, 0xE2, 0x7A) : new SKColor(0x6A, 0x7A, 0x8A), IsAntialias = true }; c.DrawRect(x - 28, baseY - 338, 56, 52, lamp);
    using var bars = new SKPaint { Color = new SKColor(0x4A, 0x4A, 0x52), IsAntialias = true, StrokeWidth = 4 }; c.DrawLine(x, baseY - 338, x, baseY - 286, bars);
    using var cap = new SKPath(); cap.MoveTo(x - 40, baseY - 336); cap.LineTo(x, baseY - 376); cap.LineTo(x + 40, baseY - 336); cap.Close(); Fill(c, cap, b); Outline(c, cap, Darker(b, 0.6f), 3);
    if (lit)
    {
        // The glow is drawn over the lamp room and cap and fades to clear at its own radius, so it
        // lights them without a hard edge.
        using var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(x, baseY - 312), 110, new[] { new SKColor(0xFF, 0xF2, 0xB0, 200), new SKColor(0xFF, 0xE2, 0x7A, 0) }, null, SKShaderTileMode.Clamp) };
        c.DrawCircle(x, baseY - 312, 110, glow);
    }
    if (festival)
    {
        using var line = new SKPaint { Color = new SKColor(0x7A, 0x52, 0x30), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
        var flags = new[] { new SKColor(0xD9, 0x57, 0x3E), new SKColor(0xF7, 0xC9, 0x48), new SKColor(0x3E, 0x9E, 0x72), new SKColor(0x3A, 0x8F, 0xD6) };
        // The sign gives one string of flags to each side of the lamp gallery.
        foreach (int s in new[] { -1, 1 })
        {
            c.DrawLine(x, baseY - 290, x + s * 110, baseY - 60, line);
            // Places five flags at sixths of the string, leaving both ends bare. For i = 3 on the
            // right, t is 0.5 and the flag hangs at x + 55, baseY - 175. Colours cycle through the
            // four by index.
            for (int i = 1; i < 6; i++) { float t = i / 6f; float fx = x + s * 110 * t, fy = baseY - 290 + 230 * t; using var f = new SKPath(); f.MoveTo(fx - 9, fy); f.LineTo(fx + 9, fy); f.LineTo(fx, fy + 18); f.Close(); Fill(c, f, flags[i % 4]); }
        }
    }
}

// The x and y values mark the centre of a 44 pixel square.
static void Crate(SKCanvas c, float x, float y) { RoundRect(c, x - 22, y - 22, 44, 44, 4, new SKColor(0xC8, 0x92, 0x58)); using var e = new SKPaint { Color = new SKColor(0x7A, 0x52, 0x30), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4 }; c.DrawRect(x - 22, y - 22, 44, 44, e); c.DrawLine(x - 22, y - 22, x + 22, y + 22, e); }
static void Ripple(SKCanvas c, float x, float y) { using var p = new SKPaint { Color = new SKColor(0xFF, 0xFF, 0xFF, 150), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4 }; c.DrawOval(x, y, 50, 12, p); c.DrawOval(x, y, 30, 7, p); }
// The foot of the mast is at x and y, and the turn is about that point, so the tilt leaves the
// foot where it is.
static void Mast(SKCanvas c, float x, float y, float deg) { c.Save(); c.Translate(x, y); c.RotateDegrees(deg); RoundRect(c, -5, -120, 10, 120, 4, new SKColor(0x7A, 0x52, 0x30)); using var sail = new SKPath(); sail.MoveTo(6, -110); sail.LineTo(50, -40); sail.LineTo(6, -36); sail.Close(); Fill(c, sail, new SKColor(0xD8, 0xD0, 0xC0)); c.Restore(); }

// Here y lies just below the deck: the hull runs from 10 above it to 24 below.
static void Boat(SKCanvas c, float x, float y, SKColor hull, SKColor sailCol)
{
    Shadow(c, x, y + 22, 70, 12);
    using var h = new SKPath(); h.MoveTo(x - 70, y - 10); h.LineTo(x + 70, y - 10); h.QuadTo(x + 60, y + 22, x + 40, y + 24); h.LineTo(x - 40, y + 24); h.QuadTo(x - 60, y + 22, x - 70, y - 10); h.Close();
    Fill(c, h, hull); Outline(c, h, Darker(hull, 0.6f), 4);
    RoundRect(c, x - 66, y - 10, 132, 8, 3, new SKColor(0xFF, 0xFF, 0xFF));
    RoundRect(c, x - 4, y - 130, 8, 122, 3, new SKColor(0x7A, 0x52, 0x30));
    using var s = new SKPath(); s.MoveTo(x + 6, y - 124); s.QuadTo(x + 60, y - 70, x + 56, y - 18); s.LineTo(x + 6, y - 18); s.Close(); Fill(c, s, sailCol); Outline(c, s, new SKColor(0xB8, 0xA8, 0x90), 3);
    // Comes last so that the rings cross the lower hull and set the boat in the water.
    Ripple(c, x, y + 26);
}

// The x value is the middle and baseY the ground line. A null awning leaves the counter, posts and
// poles, and also leaves out the fruit.
static void Stall(SKCanvas c, float x, float baseY, SKColor? awning)
{
    RoundRect(c, x - 60, baseY - 50, 120, 50, 4, new SKColor(0xC8, 0x92, 0x58));
    using (var e = new SKPaint { Color = new SKColor(0x7A, 0x52, 0x30), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4 }) c.DrawRect(x - 60, baseY - 50, 120, 50, e);
    Post(c, x - 56, baseY - 44); Post(c, x + 56, baseY - 44);
    RoundRect(c, x - 62, baseY - 130, 10, 90, 3, new SKColor(0x7A, 0x52, 0x30)); RoundRect(c, x + 52, baseY - 130, 10, 90, 3, new SKColor(0x7A, 0x52, 0x30));
    if (awning is SKColor col)
    {
        for (int i = 0; i < 5; i++)
        {
            // Five strips of 30 pixels run from x - 75 to x + 75, so the awning overhangs the 120
            // pixel counter by 15 on each side.
            using var sc = new SKPath(); float x0 = x - 75 + i * 30;
            // The arc starts at the strip's right edge and sweeps 180 degrees through the bottom
            // to the left edge. The oval's middle lies at baseY - 118, where the straight side
            // ends, so the scallop joins without a step.
            sc.MoveTo(x0, baseY - 150); sc.LineTo(x0 + 30, baseY - 150); sc.LineTo(x0 + 30, baseY - 118); sc.ArcTo(new SKRect(x0, baseY - 133, x0 + 30, baseY - 103), 0, 180, false); sc.Close();
            Fill(c, sc, i % 2 == 0 ? col : new SKColor(0xFF, 0xF8, 0xEA));
        }
        using var fruit = new SKPaint { IsAntialias = true };
        // Each fruit is centred 8 pixels above the counter's top, so the lower edge of the circle
        // overlaps the board slightly.
        for (int i = 0; i < 5; i++) { fruit.Color = new[] { new SKColor(0xE8, 0x4A, 0x3A), new SKColor(0xF7, 0xC9, 0x48), new SKColor(0x7B, 0xC3, 0x5A) }[i % 3]; c.DrawCircle(x - 40 + i * 20, baseY - 58, 10, fruit); }
    }
    else { Plank(c, x, baseY - 136, 140, 4); }
}

static void Arch(SKCanvas c, float x, float y, SKColor col, bool broken)
{
    Shadow(c, x, y + 30, 130, 16);
    using var sp = new SKPath(); sp.MoveTo(x - 140, y + 20); sp.LineTo(x - 140, y - 30); sp.QuadTo(x, y - 110, x + 140, y - 30); sp.LineTo(x + 140, y + 20); sp.LineTo(x + 90, y + 20); sp.QuadTo(x, y - 50, x - 90, y + 20); sp.Close();
    // Removing a strip 40 pixels wide from the drawing area makes the gap, and fill, outline and
    // joints are all cut alike. The Restore ends this, so the fallen rocks can be drawn inside the
    // gap.
    c.Save(); if (broken) c.ClipRect(new SKRect(x - 20, 0, x + 20, 400), SKClipOperation.Difference, true);
    using var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, y - 110), new SKPoint(0, y + 20), new[] { Lighter(col), Darker(col, 0.85f) }, SKShaderTileMode.Clamp) };
    c.DrawPath(sp, p); Outline(c, sp, Darker(col, 0.6f), 4);
    // Seven joints lean outward with distance from the middle, and the absolute value lowers them
    // along the arch: the middle one starts at y - 70, the outermost at y - 40.
    using var j = new SKPaint { Color = Darker(col, 0.7f), IsAntialias = true, StrokeWidth = 3 }; for (int i = -3; i <= 3; i++) c.DrawLine(x + i * 38, y - 70 + Math.Abs(i) * 10, x + i * 34, y - 40 + Math.Abs(i) * 12, j);
    c.Restore();
    if (broken) { Rock(c, new SKPoint(x - 8, y + 30), 18); Rock(c, new SKPoint(x + 22, y + 40), 12); }
    else { Rail(c, x - 140, y - 60, x + 140); }
}

static void GrassTuft(SKCanvas c, float x, float y)
{
    using var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, y - 70), new SKPoint(0, y), new[] { new SKColor(0x9C, 0xD9, 0x6A), new SKColor(0x4E, 0x9E, 0x3C) }, SKShaderTileMode.Clamp) };
    // Seven blades with roots 8 pixels apart and tips 16 apart make a fan. Each step from the
    // middle shortens a blade by 8, so the outermost rise 46 pixels rather than 70.
    for (int i = -3; i <= 3; i++) { using var b = new SKPath(); b.MoveTo(x + i * 8 - 6, y); b.QuadTo(x + i * 12, y - 40, x + i * 16, y - 70 + Math.Abs(i) * 8); b.QuadTo(x + i * 10 + 2, y - 30, x + i * 8 + 6, y); b.Close(); c.DrawPath(b, p); }
}

static void Star(SKCanvas c, float x, float y, float r, SKColor col)
{
    using var sp = new SKPath();
    // Ten points, 36 degrees apart, alternate between r and 0.45 r. The first points straight up,
    // and the even ones form the five tips.
    for (int i = 0; i < 10; i++) { float rr = i % 2 == 0 ? r : r * 0.45f; float a = -MathF.PI / 2 + i * MathF.PI / 5; var pt = new SKPoint(x + MathF.Cos(a) * rr, y + MathF.Sin(a) * rr); if (i == 0) sp.MoveTo(pt); else sp.LineTo(pt); }
    sp.Close(); Fill(c, sp, col);
}

// The two strokes share the point (x - 1, y + 4), and their round ends hide the joint.
static void Check(SKCanvas c, float x, float y) { using var p = new SKPaint { Color = new SKColor(0x3E, 0x9E, 0x72), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, StrokeCap = SKStrokeCap.Round }; c.DrawLine(x - 5, y, x - 1, y + 4, p); c.DrawLine(x - 1, y + 4, x + 6, y - 4, p); }
// The y value is the shoulder line, with the head centred r above it.
static void Person(SKCanvas c, float x, float y, float r, SKColor col) { using var p = new SKPaint { Color = col, IsAntialias = true }; c.DrawCircle(x, y - r, r * 0.7f, p); c.DrawRoundRect(x - r, y, r * 2, r * 1.4f, r * 0.8f, r * 0.8f, p); }
static void Gear(SKCanvas c, float x, float y, float r)
{
    using var p = new SKPaint { Color = new SKColor(0xFF, 0xFF, 0xFF), IsAntialias = true };
    // Each tooth is drawn at the top and turned in steps of 45 degrees. It reaches 12 pixels
    // inside r, so for r = 34 its inner end at 22 lies under the disc of radius 28.9 and no gap
    // shows.
    for (int i = 0; i < 8; i++) { c.Save(); c.Translate(x, y); c.RotateDegrees(i * 45); c.DrawRoundRect(-7, -r - 6, 14, 18, 3, 3, p); c.Restore(); }
    c.DrawCircle(x, y, r * 0.85f, p);
    // The hole is painted, not cut, in the colour the settings button uses, so the two must be
    // changed together.
    using var h = new SKPaint { Color = new SKColor(0x5B, 0x6B, 0x7D), IsAntialias = true }; c.DrawCircle(x, y, r * 0.38f, h);
}
