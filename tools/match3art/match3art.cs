/*
 * Runs from top to bottom as one list of Save calls, and the functions after the return are what
 * those calls draw with. Save prepares a centred canvas, hands it to a drawing function, passes
 * the finished bitmap through BleedColours and puts the PNG in place under its name. The drawing
 * functions stack layers in a fixed order, mostly shadow, body, clipped details, highlight and
 * rim, so the order of their calls decides what covers what. Shape and paint helpers return new
 * SkiaSharp objects that the caller has to dispose. The output folder and the counter are the
 * state Save shares with the list, so both are set before the first call.
 */
#:package SkiaSharp
#:package SkiaSharp.NativeAssets.Linux.NoDependencies
// Draws the level board's art as PNG files under assets/Art/Match3 with SkiaSharp: every piece kind, the cells
// and sixteen border quarters, markers, the selection marker, the effects and the level HUD's goal icons.
// Run from the repository root:  dotnet run tools/match3art/match3art.cs
// Every picture is drawn in centred coordinates: x and y run -0.5..0.5 over the shorter side (so -1..1 along the
// longer side of a 2:1 picture), y up.
#pragma warning disable CS0618 // SKPath's drawing calls read plainer than the path builder here
using SkiaSharp;

var root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
// The names given to Save are relative to this folder and may contain a subfolder, which Save
// creates.
var outDir = Path.Combine(root, "assets", "Art", "Match3");
// Save raises this once a file is in place, so the closing line counts finished pictures.
int written = 0;

// Colours are 0xRRGGBB without alpha; C adds the alpha. The name serves both as part of the file
// names and as the key for ShapeOf, where a name without its own case, such as orange, gets the
// six-sided shape.
var colours = new (string name, uint light, uint dark)[]
{
    ("red", 0xFF6B6B, 0xB8232E),
    ("yellow", 0xFFE463, 0xC9950E),
    ("green", 0x7BE36B, 0x23913B),
    ("blue", 0x5AAEFF, 0x1D52BD),
    ("purple", 0xC98BFF, 0x6B2CB3),
    ("orange", 0xFFAE57, 0xC65A0F),
};
// Each colour has its own outline too, so that colour-blind players can tell the pieces apart.
Func<SKPath> ShapeOf(string c) => c switch
{
    "red" => () => Circle(0, 0, 0.39f),
    "yellow" => () => Star(0.45f, 0.23f, 5, 0.035f),
    "green" => () => Rounded(Polygon((0, 0.40f), (0.43f, -0.35f), (-0.43f, -0.35f)), 0.07f),
    "blue" => () => RoundBox(0, 0, 0.34f, 0.34f, 0.1f),
    "purple" => () => Rounded(Polygon((0, 0.44f), (0.31f, 0), (0, -0.44f), (-0.31f, 0)), 0.04f),
    _ => () => Rounded(Polygon((0.415f, 0), (0.2075f, 0.359f), (-0.2075f, 0.359f), (-0.415f, 0), (-0.2075f, -0.359f), (0.2075f, -0.359f)), 0.05f),
};

// ---------------------------------------------------------------- pieces
foreach (var (c, light, dark) in colours)
{
    // This is a function that makes the outline, not the outline itself: Gem disposes the path it
    // draws, so each picture needs a fresh one.
    var shape = ShapeOf(c);
    Save($"Pieces/{c}", 128, 128, k => Gem(k, shape, light, dark));
    // The glow comes first so that it lies behind the piece. The lit body runs from a paler light
    // colour down to light, which also takes the place of the dark rim.
    Save($"Pieces/{c}_lit", 128, 128, k => { Glow(k, 0.5f, C(light, 205)); Gem(k, shape, Lift(light, 0.55f), light); });
    Save($"Pieces/{c}_line", 128, 128, k => { Gem(k, shape, light, dark); Stripes(k, horizontal: true); });
    Save($"Pieces/{c}_column", 128, 128, k => { Gem(k, shape, light, dark); Stripes(k, horizontal: false); });
    // The frame from Wrap goes on last, over the piece's own rim and highlight.
    Save($"Pieces/{c}_area", 128, 128, k => { Glow(k, 0.5f, C(light, 140)); Gem(k, shape, light, dark); Wrap(k); });
    Save($"Effects/fragment_{c}", 32, 32, k => Flat(k, Polygon((0, 0.45f), (0.3f, 0), (0, -0.45f), (-0.3f, 0)), light, dark, 0.08f));
    Save($"Bubbles/bubble_{c}", 128, 128, k => Bubble(k, light));
    Save($"Hud/hud_piece_{c}", 96, 96, k => Gem(k, shape, light, dark));
}
Save("Pieces/rainbow", 128, 128, Rainbow);
Save("Pieces/rainbow_lit", 128, 128, k => { Glow(k, 0.5f, new SKColor(255, 255, 255, 204)); Rainbow(k); });
Save("Hud/hud_rainbow", 96, 96, Rainbow);

// ---------------------------------------------------------------- obstacles, covers, under-layers
Save("Covers/chain", 128, 128, Chain);
Save("Hud/hud_chain", 96, 96, Chain);
for (int level = 1; level <= 5; level++)
{
    // A for loop has one variable that lambdas made in it share, so the copy gives each lambda its
    // own level.
    int l = level;
    Save($"Covers/box{l}", 128, 128, k => Box(k, l));
}
Save("Hud/hud_box", 96, 96, k => Box(k, 1));
Save("Under/grass1", 128, 128, k => Grass(k, 0x8FD86B, 0x4E9A3A, 1));
Save("Under/grass2", 128, 128, k => Grass(k, 0x6CC04F, 0x2F7A2A, 2));
// Same colours and level as grass1, and so the same blades, at the smaller size.
Save("Hud/hud_grass", 96, 96, k => Grass(k, 0x8FD86B, 0x4E9A3A, 1));
Save("Under/twig1", 128, 128, k => Twig(k, 1));
Save("Under/twig2", 128, 128, k => Twig(k, 2));
Save("Hud/hud_twig", 96, 96, k => Twig(k, 1));
Save("Obstacles/coconut", 128, 128, Coconut);
Save("Hud/hud_coconut", 96, 96, Coconut);
Save("Obstacles/drink", 128, 128, Drink);
Save("Hud/hud_drink", 96, 96, Drink);
for (int level = 1; level <= 3; level++)
{
    int l = level;
    Save($"Obstacles/pearl{l}", 128, 128, k => Pearl(k, l));
}
Save("Hud/hud_pearl", 96, 96, k => Pearl(k, 1));
Save("Bubbles/bubble", 128, 128, k => Bubble(k, 0xBFE4FF));
Save("Hud/hud_bubble", 96, 96, k => Bubble(k, 0xBFE4FF));

// ---------------------------------------------------------------- treasures (1x1, 2x1, 2x2 cells)
Save("Treasures/seahorse", 128, 128, Seahorse);
// The picture is 2:1 and the unit is its shorter side, so x runs -1..1 and a factor of 2 fills the
// width. The square goal icon below passes 1.
Save("Treasures/starfish", 256, 128, k => Starfish(k, 2f));
// A 2x2 picture is still square, so the chest's coordinates need no stretching; the unit is simply
// 256 pixels.
Save("Treasures/chest", 256, 256, Chest);
Save("Hud/hud_treasure_seahorse", 96, 96, Seahorse);
Save("Hud/hud_treasure_starfish", 96, 96, k => Starfish(k, 1f));
Save("Hud/hud_treasure_chest", 96, 96, Chest);

// ---------------------------------------------------------------- board
// Cells are see-through so that the under-layer (grass, twigs), drawn behind them, shows.
Save("Board/cell", 128, 128, Cell);
for (int n = 1; n <= 16; n++)
{
    // Copied for the lambda, as with the levels above. The number picks the quarter in Border and
    // names the file.
    int q = n;
    Save($"Board/border{q}", 128, 128, k => Border(k, q));
}
// The unit is 64 pixels here, the shorter side, so a width of 0.46 in the drawing comes out at
// about 29 pixels.
Save("Board/marker_drink_exit", 128, 64, DrinkExit);
Save("Board/marker_teleport_in", 128, 64, k => Portal(k, 0x7FE0FF));
Save("Board/marker_teleport_out", 128, 64, k => Portal(k, 0xFFB0F0));
Save("Board/selection", 128, 128, Selection);

// ---------------------------------------------------------------- effects
Save("Effects/shard", 32, 32, k => Flat(k, Polygon((0, 0.46f), (0.28f, 0), (0, -0.46f), (-0.28f, 0)), 0xFFFFFF, 0xC8D4E8, 0.06f));
// An inner radius of 0.08 against 0.42 makes four thin rays, and a rounding of 0 keeps their tips
// sharp.
Save("Effects/spark", 64, 64, k => { Glow(k, 0.5f, SKColors.White); using var s = Star(0.42f, 0.08f, 4, 0f); using var p = Paint(SKColors.White); k.DrawPath(s, p); });
Save("Effects/glow", 128, 128, k => Glow(k, 0.5f, C(0xFFF4C0)));
Save("Effects/ring", 128, 128, k => Ring(k, 0.42f, 0.05f, 0xFFF0B0));
Save("Effects/transform", 128, 128, k =>
{
    Glow(k, 0.5f, new SKColor(255, 255, 255, 176));
    using var s = Star(0.48f, 0.12f, 8, 0f);
    // The star fades from alpha 230 in its middle to 40 at radius 0.48, where its points end, so
    // it melts into the glow beneath.
    using var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), 0.48f, new[] { new SKColor(255, 255, 255, 230), new SKColor(255, 255, 255, 40) }, null, SKShaderTileMode.Clamp) };
    k.DrawPath(s, p);
});
Save("Effects/swap", 128, 128, SwapTrail);
// The glow ends at 0.35, inside the ring's line at 0.4, so it does not wash over the line although
// it is drawn second.
Save("Effects/spawn", 128, 128, k => { Ring(k, 0.4f, 0.04f, 0xFFE08A); Glow(k, 0.35f, C(0xFFF6D0, 192)); });
Save("Effects/bonus_star", 128, 128, k => { Glow(k, 0.5f, C(0xFFE27A, 192)); using var s = Star(0.36f, 0.16f, 5, 0.03f); Shaded(k, s, 0xFFE463, 0xC9950E, 0.04f); });
Save("Effects/coin", 96, 96, Coin);
Save("Effects/bubble_drop", 32, 32, k => { using var s = Circle(0, 0, 0.4f); Flat(k, s, 0xD8F0FF, 0xFFFFFF, 0.06f, 208); });

// ---------------------------------------------------------------- level HUD
// The HUD's panels and the shuffle label are interface art: tools/uiart draws them.
Save("Hud/check", 96, 96, k =>
{
    using var disc = Circle(0, 0, 0.44f);
    Shaded(k, disc, 0x5FD874, 0x1E7A34, 0.05f);
    using var tick = new SKPath();
    // With y upwards the tick goes down to (-0.05, -0.16) and then up to the right.
    tick.MoveTo(-0.2f, 0f); tick.LineTo(-0.05f, -0.16f); tick.LineTo(0.22f, 0.16f);
    using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 0.11f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = SKColors.White };
    k.DrawPath(tick, p);
});
Save("Hud/coin", 96, 96, Coin);

Console.WriteLine($"match3art: wrote {written} pictures under {outDir}");
// Ends the run with exit code 0. What follows are function declarations, which the statements
// above can call although they come later.
return 0;

// ================================================================ drawing

void Save(string name, int w, int h, Action<SKCanvas> draw)
{
    // The canvas works with premultiplied alpha, and BleedColours makes the straight version that
    // is encoded. The block around the canvas ends the drawing before the pixels are read.
    using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
    using (var canvas = new SKCanvas(bitmap))
    {
        canvas.Clear(SKColors.Transparent);
        float unit = Math.Min(w, h);
        // A point (x, y) lands at (w / 2 + x * unit, h / 2 - y * unit); the minus turns y upwards.
        // In a 256 x 128 picture (1, 0.5) becomes (256, 0), the top right corner. Line widths and
        // blurs are scaled by the same unit.
        canvas.Translate(w / 2f, h / 2f);
        canvas.Scale(unit, -unit);
        draw(canvas);
    }
    using var straight = BleedColours(bitmap);
    string path = Path.Combine(outDir, name + ".png");
    // Names such as Pieces/red contain a folder, and File.Create would fail if it did not exist.
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    using var data = straight.Encode(SKEncodedImageFormat.Png, 100);
    // The picture is written beside its target and then moved over it, so a run that stops while
    // writing leaves the earlier picture whole. The stream is closed before the move.
    string tmp = path + ".tmp";
    using (var f = File.Create(tmp)) data.SaveTo(f);
    File.Move(tmp, path, true);
    written++;
}

// The picture with straight alpha, its see-through pixels next to a shape taking the shape's colour (still fully
// see-through). The game blends straight alpha and filters the pictures as it scales them: a see-through pixel
// left black would darken the edge it is filtered with, a dark fringe wherever two pictures' edges meet.
static SKBitmap BleedColours(SKBitmap premultiplied)
{
    // Returns a new bitmap that the caller disposes; the one passed in is only read.
    int w = premultiplied.Width, h = premultiplied.Height;
    var straight = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
    // Reading into an unpremultiplied target makes Skia divide the colours by their alpha.
    using (var source = premultiplied.PeekPixels()) source.ReadPixels(straight.Info, straight.GetPixels(), straight.RowBytes, 0, 0);
    // Four bytes per pixel in the order red, green, blue, alpha. The copy and the index y * w + x
    // both count on rows of exactly w * 4 bytes without padding.
    var px = new byte[w * h * 4];
    System.Runtime.InteropServices.Marshal.Copy(straight.GetPixels(), px, 0, px.Length);
    var known = new bool[w * h];
    // Any alpha above zero counts as having a colour, so the half-clear pixels of smooth edges act
    // as sources too and are not changed.
    for (int i = 0; i < w * h; i++) known[i] = px[i * 4 + 3] > 0;
    // One pass's finds are collected here and applied after the scan. Writing them at once would
    // let a colour run along the scan direction within a single pass.
    var next = new List<(int i, byte r, byte g, byte b)>();
    // Each pass widens the coloured area by one pixel, diagonals included, so colour reaches at
    // most eight pixels out from a shape.
    for (int pass = 0; pass < 8; pass++)
    {
        next.Clear();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                if (known[i]) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        // Neighbours outside the picture or still without colour are left out. The
                        // pixel itself is not known yet, so the same test skips it at dx = dy = 0.
                        if (nx < 0 || ny < 0 || nx >= w || ny >= h || !known[ny * w + nx]) continue;
                        int o = (ny * w + nx) * 4;
                        r += px[o]; g += px[o + 1]; b += px[o + 2]; n++;
                    }
                // The new colour is the mean of the known neighbours: reds of 200 and 100 give
                // 150. Pixels with no known neighbour wait for a later pass.
                if (n > 0) next.Add((i, (byte)(r / n), (byte)(g / n), (byte)(b / n)));
            }
        // Nothing was found, so either the whole picture has colour or it is entirely empty, and
        // further passes would change nothing.
        if (next.Count == 0) break;
        foreach (var (i, r, g, b) in next)
        {
            // The alpha byte at i * 4 + 3 stays 0, so the pixel remains invisible and only its
            // hidden colour changes.
            px[i * 4] = r; px[i * 4 + 1] = g; px[i * 4 + 2] = b;
            known[i] = true;
        }
    }
    System.Runtime.InteropServices.Marshal.Copy(px, 0, straight.GetPixels(), px.Length);
    return straight;
}

// ---------------------------------------------------------------- colours and paints
static SKColor C(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

// The colour moved toward white (positive) or toward black (negative).
static uint Lift(uint rgb, float t)
{
    // Works on one channel at a time. With t = 0.2 a channel of 100 becomes 131, a fifth of the
    // way to 255; with t = -0.2 it becomes 80. The clamp keeps the result in a byte, so no channel
    // spills into the next.
    uint Ch(int s)
    {
        float v = (rgb >> s) & 0xFF;
        return (uint)Math.Clamp(MathF.Round(t >= 0 ? v + (255 - v) * t : v * (1 + t)), 0, 255);
    }
    return (Ch(16) << 16) | (Ch(8) << 8) | Ch(0);
}

static SKPaint Paint(SKColor c) => new() { IsAntialias = true, Color = c };

// The width is in picture units: 0.03 is 3.84 pixels at 128. Round caps add half the width beyond
// a line's ends.
static SKPaint Line(SKColor c, float width) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };

static SKPaint Blur(SKColor c, float sigma) => new() { IsAntialias = true, Color = c, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma) };

// Light at the top to dark at the bottom of the band top..bottom.
static SKPaint Vertical(uint light, uint dark, float top, float bottom, byte alpha = 255) => new()
{
    IsAntialias = true,
    Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), new[] { C(light, alpha), C(dark, alpha) }, null, SKShaderTileMode.Clamp),
};

// A soft shadow of the shape, a little below it.
static void DropShadow(SKCanvas k, SKPath shape, byte alpha = 80, float dy = 0.02f, float sigma = 0.015f)
{
    // Goes down because y points up, and has to be called before the body is drawn or it would
    // darken it. Restore puts the caller's position back.
    k.Save();
    k.Translate(0, -dy);
    using var p = Blur(new SKColor(0, 0, 0, alpha), sigma);
    k.DrawPath(shape, p);
    k.Restore();
}

// A shape filled top to bottom light to dark, with a rim of the dark colour inside its outline.
static void Shaded(SKCanvas k, SKPath shape, uint light, uint dark, float rim, bool shadow = true)
{
    if (shadow) DropShadow(k, shape);
    // SKRect calls the larger y Bottom, but here y points up, so Bottom is the shape's upper edge.
    // That is why it is passed as the top of the gradient.
    var b = shape.Bounds;
    using (var body = Vertical(light, dark, b.Bottom, b.Top)) k.DrawPath(shape, body);
    // The rim is a fifth darker than the body's darkest tone, so it still shows at the lower edge.
    Rim(k, shape, C(Lift(dark, -0.2f)), rim);
}

// A line inside the shape's outline.
static void Rim(SKCanvas k, SKPath shape, SKColor colour, float width)
{
    // A width of zero or less means no rim.
    if (width <= 0) return;
    k.Save();
    // A stroke is centred on the outline and the clip removes its outer half, so it is drawn at
    // double width: 0.035 asks for a stroke of 0.07 and keeps 0.035 inside. The rim therefore does
    // not make the shape larger.
    k.ClipPath(shape, SKClipOperation.Intersect, true);
    using var p = Line(colour, width * 2);
    k.DrawPath(shape, p);
    k.Restore();
}

static void Flat(SKCanvas k, SKPath shape, uint fill, uint edge, float rim, byte alpha = 255)
{
    // With an alpha below 255 the rim lies over the fill, so the edge comes out more solid than
    // the middle.
    using (var p = Paint(C(fill, alpha))) k.DrawPath(shape, p);
    Rim(k, shape, C(edge, alpha), rim);
}

// A soft highlight, clipped to the shape.
static void Highlight(SKCanvas k, SKPath shape, float cx, float cy, float rx, float ry, byte alpha)
{
    k.Save();
    k.ClipPath(shape, SKClipOperation.Intersect, true);
    // The blur follows the smaller radius, so small highlights stay proportionally as soft as
    // large ones: for 0.17 x 0.11 the sigma is about 0.05. The clip stops it from spilling past
    // the shape.
    using var p = Blur(new SKColor(255, 255, 255, alpha), Math.Min(rx, ry) * 0.45f);
    k.DrawOval(cx, cy, rx, ry, p);
    k.Restore();
}

static void Glow(SKCanvas k, float radius, SKColor c)
{
    // Four steps of the same colour, falling quickly at first and then slowly. An alpha of 205
    // gives 205, 92, 24 and 0 at 0, 35, 70 and 100 percent of the radius. Ending at zero leaves no
    // visible edge.
    var stops = new[] { c, c.WithAlpha((byte)(c.Alpha * 0.45f)), c.WithAlpha((byte)(c.Alpha * 0.12f)), c.WithAlpha(0) };
    using var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), radius, stops, new[] { 0f, 0.35f, 0.7f, 1f }, SKShaderTileMode.Clamp) };
    k.DrawCircle(0, 0, radius, p);
}

static void Ring(SKCanvas k, float r, float w, uint c)
{
    // A blurred band of twice the width lies under the crisp line, which makes the ring appear to
    // glow on both sides.
    using (var soft = Blur(C(c, 110), w * 0.6f)) { soft.Style = SKPaintStyle.Stroke; soft.StrokeWidth = w * 2; k.DrawCircle(0, 0, r, soft); }
    using var p = Line(C(c), w);
    k.DrawCircle(0, 0, r, p);
}

// ---------------------------------------------------------------- shapes
static SKPath Circle(float x, float y, float r)
{
    // As with the other shape helpers, the path is new and belongs to the caller.
    var p = new SKPath();
    p.AddCircle(x, y, r);
    return p;
}

static SKPath Oval(float x, float y, float rx, float ry)
{
    var p = new SKPath();
    p.AddOval(new SKRect(x - rx, y - ry, x + rx, y + ry));
    return p;
}

static SKPath RoundBox(float x, float y, float hx, float hy, float r)
{
    // The box is given by its centre and half sizes, so hx = 0.34 is 0.68 wide.
    var p = new SKPath();
    p.AddRoundRect(new SKRect(x - hx, y - hy, x + hx, y + hy), r, r);
    return p;
}

static SKPath Polygon(params (float x, float y)[] points)
{
    var p = new SKPath();
    // The final true closes the outline, so the first point is not repeated at the end of the
    // list.
    p.AddPoly(points.Select(q => new SKPoint(q.x, q.y)).ToArray(), true);
    return p;
}

// The polygon with its corners rounded off.
static SKPath Rounded(SKPath polygon, float radius)
{
    // Takes over the polygon and disposes it, which lets callers write Rounded(Polygon(...)); the
    // argument must not be used afterwards.
    using (polygon)
    using (var effect = SKPathEffect.CreateCorner(radius))
    using (var p = new SKPaint { PathEffect = effect })
    {
        var result = new SKPath();
        // GetFillPath bakes the corner effect into a plain path, so the result can be used for
        // clipping, bounds and strokes after the effect is gone.
        p.GetFillPath(polygon, result);
        return result;
    }
}

// A star with its first point straight up; rounding softens its points.
static SKPath Star(float outer, float inner, int n, float rounding)
{
    var points = new (float, float)[n * 2];
    for (int i = 0; i < n * 2; i++)
    {
        // Outer and inner corners alternate, half a step apart. Sine for x and cosine for y put i
        // = 0 at (0, outer); with n = 5 the next corner is an inner one at 36 degrees clockwise.
        float a = i * MathF.PI / n, r = i % 2 == 0 ? outer : inner;
        points[i] = (r * MathF.Sin(a), r * MathF.Cos(a));
    }
    var star = Polygon(points);
    // A rounding of 0 hands back the polygon itself; otherwise Rounded consumes it.
    return rounding > 0 ? Rounded(star, rounding) : star;
}

// ---------------------------------------------------------------- pieces
// A piece: soft shadow, dark rim, body shaded top to bottom, a soft highlight top left.
static void Gem(SKCanvas k, Func<SKPath> shapeOf, uint light, uint dark)
{
    // Makes its own path and disposes it, so callers pass the function and can reuse it. The rim
    // is drawn last to cover the edges of the body and the lights.
    using var shape = shapeOf();
    DropShadow(k, shape, 90, 0.025f, 0.018f);
    using (var body = new SKPaint
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0.375f), new SKPoint(0, -0.46f), new[] { C(light), C(Lift(light, -0.12f)), C(dark) }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp),
    })
        k.DrawPath(shape, body);
    // light bouncing up from below
    k.Save();
    // The blurred oval lies low in the piece, and without the clip its light would show outside
    // the outline.
    k.ClipPath(shape, SKClipOperation.Intersect, true);
    using (var bounce = Blur(C(Lift(light, 0.3f), 70), 0.04f)) k.DrawOval(0, -0.36f, 0.26f, 0.08f, bounce);
    k.Restore();
    Highlight(k, shape, -0.12f, 0.15f, 0.17f, 0.11f, 200);
    Rim(k, shape, C(dark), 0.035f);
}

static void Stripes(SKCanvas k, bool horizontal)
{
    k.Save();
    // The bars are laid out across and turned for the column piece. Their shadow is offset in the
    // turned coordinates, so there it falls beside the bars, not below them.
    if (!horizontal) k.RotateDegrees(90);
    // The bars are 0.07 high around -0.09 and 0.09, which leaves a gap of 0.11 between them.
    foreach (float c in new[] { -0.09f, 0.09f })
    {
        using var bar = RoundBox(0, c, 0.3f, 0.035f, 0.035f);
        DropShadow(k, bar, 110, 0.012f, 0.01f);
        using var p = Paint(new SKColor(255, 255, 255, 235));
        k.DrawPath(bar, p);
    }
    k.Restore();
}

// A wrapped piece: a glowing frame across it.
static void Wrap(SKCanvas k)
{
    using var frame = RoundBox(0, 0, 0.25f, 0.25f, 0.06f);
    // The glow's stroke of 0.08 is wider than the 0.055 line drawn over it, so a soft edge shows
    // on both sides.
    using (var glow = Blur(new SKColor(255, 255, 255, 150), 0.025f)) { glow.Style = SKPaintStyle.Stroke; glow.StrokeWidth = 0.08f; k.DrawPath(frame, glow); }
    using var p = Line(new SKColor(255, 255, 255, 230), 0.055f);
    k.DrawPath(frame, p);
}

static void Rainbow(SKCanvas k)
{
    using var ball = Circle(0, 0, 0.41f);
    DropShadow(k, ball, 90, 0.025f, 0.018f);
    // The first hue is repeated at the end, so the sweep closes without a seam. Seven colours
    // evenly spread give steps of 60 degrees.
    var hues = new[] { C(0xFF5A5A), C(0xFFB347), C(0xFFE463), C(0x7BE36B), C(0x5AAEFF), C(0xC98BFF), C(0xFF5A5A) };
    using (var sweep = new SKPaint { IsAntialias = true, Shader = SKShader.CreateSweepGradient(new SKPoint(0, 0), hues, null) })
        k.DrawPath(ball, sweep);
    // white in the middle, fading out towards the rim
    using (var centre = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), 0.41f, new[] { SKColors.White, new SKColor(255, 255, 255, 0) }, new[] { 0f, 0.62f }, SKShaderTileMode.Clamp) })
        k.DrawPath(ball, centre);
    Highlight(k, ball, -0.12f, 0.15f, 0.16f, 0.1f, 210);
    Rim(k, ball, C(0x3A2A6A), 0.035f);
}

static void Bubble(SKCanvas k, uint tint)
{
    using var ball = Circle(0, 0, 0.46f);
    // The tint grows from alpha 46 in the middle to 186 at the rim, so whatever lies behind shows
    // through the centre while the edge reads as a sphere.
    using (var p = new SKPaint
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), 0.46f, new[] { C(tint, 46), C(tint, 70), C(tint, 186) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp),
    })
        k.DrawPath(ball, p);
    Rim(k, ball, new SKColor(255, 255, 255, 230), 0.025f);
    Highlight(k, ball, -0.17f, 0.2f, 0.11f, 0.07f, 255);
    using var spot = Paint(new SKColor(255, 255, 255, 200));
    k.DrawCircle(0.2f, -0.22f, 0.03f, spot);
}

// ---------------------------------------------------------------- obstacles
static void Chain(SKCanvas k)
{
    // Two diagonal chains crossing the cell, made of oval links, alternately flat and edge-on.
    foreach (float angle in new[] { 45f, 135f })
    {
        k.Save();
        // The second chain is drawn over the first. Inside the turn, links are laid out along x,
        // so the same loop serves both diagonals.
        k.RotateDegrees(angle);
        for (int i = -3; i <= 3; i++)
        {
            // Links are 0.2 long and 0.17 apart, so neighbours overlap by 0.03 and look joined.
            float u = i * 0.17f;
            if (MathF.Abs(u) > 0.56f) continue;
            using var link = new SKPath();
            // The test on the lowest bit also works for negative i: -3 & 1 is 1, whereas -3 % 2
            // would be -1.
            if ((i & 1) == 0) link.AddOval(new SKRect(u - 0.1f, -0.056f, u + 0.1f, 0.056f));
            else link.AddRoundRect(new SKRect(u - 0.1f, -0.022f, u + 0.1f, 0.022f), 0.022f, 0.022f);
            using (var shadow = Blur(new SKColor(0, 0, 0, 90), 0.012f)) { shadow.Style = SKPaintStyle.Stroke; shadow.StrokeWidth = 0.06f; k.Save(); k.Translate(0.012f, -0.012f); k.DrawPath(link, shadow); k.Restore(); }
            // The outline is 0.056 wide and the metal over it 0.034, which leaves a dark edge of
            // 0.011 on both sides.
            using (var outline = Line(C(0x3A4256), 0.056f)) k.DrawPath(link, outline);
            using (var metal = new SKPaint
            {
                IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 0.034f,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, -0.06f), new SKPoint(0, 0.06f), new[] { C(0x6E7890), C(0xF2F5FA) }, null, SKShaderTileMode.Clamp),
            })
                k.DrawPath(link, metal);
        }
        k.Restore();
    }
}

static void Box(SKCanvas k, int level)
{
    // The levels build up: 1 is plain wood, 2 adds two upright bands, 3 a band across, 4 the
    // diagonals and 5 the lock plate.
    using var box = RoundBox(0, 0, 0.46f, 0.46f, 0.06f);
    DropShadow(k, box, 70, 0.015f, 0.012f);
    using (var wood = Vertical(0xD89A5C, 0x9A6234, 0.46f, -0.46f)) k.DrawPath(box, wood);
    k.Save();
    k.ClipPath(box, SKClipOperation.Intersect, true);
    // planks
    using (var seam = Line(C(0x6E4220, 200), 0.018f))
        foreach (float y in new[] { -0.23f, 0f, 0.23f }) k.DrawLine(-0.5f, y, 0.5f, y, seam);
    using (var grain = Line(C(0xF0B878, 90), 0.01f))
        foreach (float y in new[] { -0.34f, -0.12f, 0.11f, 0.34f }) k.DrawLine(-0.38f, y, 0.1f, y + 0.01f, grain);
    // iron bands: more of them the more hits the box takes
    if (level >= 4)
        foreach (float a in new[] { 45f, -45f })
        {
            k.Save(); k.RotateDegrees(a);
            // The diagonals are drawn before the other bands and so lie beneath them. Their length
            // of 1.4 reaches past the box's corners, and the clip trims the ends.
            Band(k, new SKRect(-0.7f, -0.035f, 0.7f, 0.035f), 0x6E7686);
            k.Restore();
        }
    if (level >= 2)
        foreach (float x in new[] { -0.28f, 0.28f }) Band(k, new SKRect(x - 0.04f, -0.5f, x + 0.04f, 0.5f), 0x8A92A2);
    if (level >= 3) Band(k, new SKRect(-0.5f, -0.04f, 0.5f, 0.04f), 0x8A92A2);
    k.Restore();
    if (level >= 5)
    {
        using var lockPlate = Circle(0, 0, 0.1f);
        Shaded(k, lockPlate, 0xFFE27A, 0xC9920E, 0.02f);
    }
    // Drawn after the clip is lifted and over the bands' cut ends, so the frame runs unbroken
    // around the box.
    Rim(k, box, C(0x5C3618), 0.045f);
}

static void Band(SKCanvas k, SKRect r, uint colour)
{
    using (var shadow = Blur(new SKColor(0, 0, 0, 90), 0.01f)) k.DrawRect(new SKRect(r.Left + 0.01f, r.Top - 0.012f, r.Right + 0.01f, r.Bottom - 0.012f), shadow);
    // A band is shaded across its narrow side. For a lying band the gradient starts at r.Bottom,
    // which is its upper edge because y points up.
    bool upright = r.Height > r.Width;
    using var p = new SKPaint
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(upright ? new SKPoint(r.Left, 0) : new SKPoint(0, r.Bottom), upright ? new SKPoint(r.Right, 0) : new SKPoint(0, r.Top),
            new[] { C(Lift(colour, 0.35f)), C(colour), C(Lift(colour, -0.3f)) }, null, SKShaderTileMode.Clamp),
    };
    k.DrawRect(r, p);
    using var rivet = Paint(C(Lift(colour, 0.5f)));
    float cx = r.MidX, cy = r.MidY;
    // Upright bands get rivets at y 0.34 and -0.34, the band across at x -0.4 and 0.4. The
    // diagonals are 1.4 wide, fail the test against 1.2 and get none.
    if (upright) { k.DrawCircle(cx, 0.34f, 0.018f, rivet); k.DrawCircle(cx, -0.34f, 0.018f, rivet); }
    else if (r.Width < 1.2f) { k.DrawCircle(-0.4f, cy, 0.018f, rivet); k.DrawCircle(0.4f, cy, 0.018f, rivet); }
}

static void Grass(SKCanvas k, uint light, uint dark, int level)
{
    // Half sizes of 0.5 fill the whole cell, so patches in neighbouring cells touch except at
    // their rounded corners.
    using var patch = RoundBox(0, 0, 0.5f, 0.5f, 0.1f);
    using (var p = new SKPaint
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(new SKPoint(-0.1f, 0.15f), 0.75f, new[] { C(light), C(Lift(light, -0.15f)), C(dark) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp),
    })
        k.DrawPath(patch, p);
    k.Save();
    k.ClipPath(patch, SKClipOperation.Intersect, true);
    // A fixed seed, 20 for level 1 and 37 for level 2, gives the same blades on repeated runs, so
    // regenerating does not change the picture by chance.
    var rnd = new Random(level * 17 + 3);
    using var blade = Line(C(Lift(light, 0.25f), 200), 0.018f);
    using var shade = Line(C(Lift(dark, -0.2f), 170), 0.018f);
    for (int i = 0; i < 46; i++)
    {
        // The four values are drawn in this order for every blade; one more call to the generator
        // would shift all the blades after it. Heights run from 0.06 to 0.11 and the tip leans at
        // most 0.025 to either side.
        float x = rnd.NextSingle() - 0.5f, y = rnd.NextSingle() - 0.5f, h = 0.06f + rnd.NextSingle() * 0.05f, lean = (rnd.NextSingle() - 0.5f) * 0.05f;
        using var b = new SKPath();
        b.MoveTo(x, y); b.QuadTo(x + lean * 0.3f, y + h * 0.6f, x + lean, y + h);
        // On level 2 every third blade takes the darker paint, 16 of the 46.
        k.DrawPath(b, level >= 2 && i % 3 == 0 ? shade : blade);
    }
    if (level >= 2)
    {
        // thicker, tangled grass: darker tufts across the patch
        using var tuft = Line(C(0x1E5A1E, 150), 0.022f);
        for (int i = 0; i < 7; i++)
        {
            // The seven tufts step evenly from x -0.4 to 0.38 while their rows cycle through
            // -0.35, -0.05 and 0.25.
            float x = -0.4f + i * 0.13f, y = -0.35f + (i % 3) * 0.3f;
            k.DrawLine(x - 0.06f, y - 0.05f, x + 0.06f, y + 0.05f, tuft);
        }
    }
    k.Restore();
    Rim(k, patch, C(dark, 200), 0.02f);
}

static void Twig(SKCanvas k, int level)
{
    // The angles are in radians; 0.5 is about 29 degrees. Level 2 starts with level 1's two
    // angles, so those sticks stay where they are when the two pictures are swapped.
    float[] angles = level == 1 ? new[] { 0.5f, -0.7f } : new[] { 0.5f, -0.7f, 1.6f, -0.1f };
    foreach (float a in angles)
    {
        k.Save();
        k.RotateRadians(a);
        using var stick = RoundBox(0, 0, 0.42f, 0.045f, 0.04f);
        // Each stick's shadow falls on the sticks drawn before it, which separates them where they
        // cross.
        DropShadow(k, stick, 90, 0.018f, 0.012f);
        using (var wood = Vertical(0xB07A44, 0x7A4E26, 0.045f, -0.045f)) k.DrawPath(stick, wood);
        using (var knot = Paint(C(0x5A3614))) { k.DrawCircle(0.16f, 0.005f, 0.014f, knot); k.DrawCircle(-0.22f, -0.008f, 0.011f, knot); }
        using (var leaf = Paint(C(0x6FB44A))) k.DrawOval(0.3f, 0.07f, 0.045f, 0.02f, leaf);
        Rim(k, stick, C(0x4A2C12), 0.015f);
        k.Restore();
    }
}

static void Coconut(SKCanvas k)
{
    using var nut = Oval(0, 0, 0.4f, 0.38f);
    DropShadow(k, nut, 90, 0.025f, 0.018f);
    using (var p = new SKPaint
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(new SKPoint(-0.1f, 0.14f), 0.55f, new[] { C(0xA8703A), C(0x7A4A22), C(0x4A2A12) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp),
    })
        k.DrawPath(nut, p);
    k.Save();
    // The slanted fibres are drawn from y -0.45 to 0.45, beyond the nut, and the clip cuts them to
    // its outline.
    k.ClipPath(nut, SKClipOperation.Intersect, true);
    using (var fibre = Line(C(0x3A2210, 120), 0.012f))
        for (int i = -6; i <= 6; i++) k.DrawLine(i * 0.07f - 0.1f, -0.45f, i * 0.07f + 0.1f, 0.45f, fibre);
    k.Restore();
    Highlight(k, nut, -0.14f, 0.16f, 0.12f, 0.07f, 80);
    using (var eye = Paint(C(0x24140A)))
        foreach (var (ex, ey) in new[] { (-0.1f, 0.12f), (0.1f, 0.12f), (0f, -0.02f) }) k.DrawCircle(ex, ey, 0.045f, eye);
    Rim(k, nut, C(0x3A2210), 0.035f);
}

static void Drink(SKCanvas k)
{
    // The glass is 0.4 wide at the bottom and 0.508 at the top, so it narrows downwards.
    using var glass = Polygon((-0.2f, -0.38f), (0.2f, -0.38f), (0.254f, 0.28f), (-0.254f, 0.28f));
    DropShadow(k, glass, 70, 0.02f, 0.015f);
    using (var air = Paint(C(0xE8F6FF, 160))) k.DrawPath(glass, air);
    k.Save();
    k.ClipPath(glass, SKClipOperation.Intersect, true);
    // The rectangle is wider than the glass and the clip gives it the slanted sides. Its top at
    // 0.12 is the drink's level, where the flat oval below marks the surface.
    using (var juice = Vertical(0xFF6E9A, 0xFFB35A, 0.12f, -0.38f)) k.DrawRect(new SKRect(-0.3f, -0.4f, 0.3f, 0.12f), juice);
    using (var surface = Paint(C(0xFFC2D4, 220))) k.DrawOval(0, 0.12f, 0.3f, 0.02f, surface);
    using (var shine = Paint(new SKColor(255, 255, 255, 120))) k.DrawRect(new SKRect(-0.17f, -0.32f, -0.12f, 0.24f), shine);
    k.Restore();
    Rim(k, glass, new SKColor(255, 255, 255, 230), 0.03f);
    // the straw, then the lime slice on the rim
    using (var straw = Line(C(0xFF5A5A), 0.05f)) { straw.StrokeCap = SKStrokeCap.Butt; k.DrawLine(0.018f, 0.12f, 0.162f, 0.48f, straw); }
    using var lime = Circle(0.16f, 0.3f, 0.1f);
    Shaded(k, lime, 0xA8F07A, 0x4FA83A, 0.02f, shadow: false);
    using (var pulp = Line(C(0xE8FFD0, 200), 0.012f))
        for (int i = 0; i < 3; i++)
        {
            // Three lines through the middle at 0, 60 and 120 degrees divide the slice into six
            // wedges.
            float a = i * MathF.PI / 3;
            k.DrawLine(0.16f - 0.065f * MathF.Cos(a), 0.3f - 0.065f * MathF.Sin(a), 0.16f + 0.065f * MathF.Cos(a), 0.3f + 0.065f * MathF.Sin(a), pulp);
        }
}

static SKPath ClamShell()
{
    // A fan opening upwards from a hinge at the bottom, its rim scalloped.
    var fan = new SKPath();
    // The right side mirrors the left about x = 0, and the two curves meet at (0, 0.44), so a
    // change on one side needs its twin on the other. The caller disposes the path.
    fan.MoveTo(-0.1f, -0.4f);
    fan.LineTo(-0.42f, 0.02f);
    fan.CubicTo(-0.44f, 0.3f, -0.2f, 0.44f, 0f, 0.44f);
    fan.CubicTo(0.2f, 0.44f, 0.44f, 0.3f, 0.42f, 0.02f);
    fan.LineTo(0.1f, -0.4f);
    fan.Close();
    return fan;
}

static void Pearl(SKCanvas k, int level)
{
    using var shell = ClamShell();
    DropShadow(k, shell, 80, 0.02f, 0.015f);
    using (var p = Vertical(0xE6D6F2, 0xB89ACF, 0.44f, -0.4f)) k.DrawPath(shell, p);
    k.Save();
    k.ClipPath(shell, SKClipOperation.Intersect, true);
    // Level 2 and above have stronger ribs, alpha 200 instead of 110 and a wider line; level 3
    // adds the crack further down.
    using (var rib = Line(C(0x8A6AA8, (byte)(level >= 2 ? 200 : 110)), level >= 2 ? 0.022f : 0.014f))
        for (int i = -3; i <= 3; i++)
        {
            // The ribs spread from the hinge at (0, -0.42) in steps of 0.28 radians, to about 48
            // degrees on either side for i = 3. Their ends lie beyond the shell, where the clip
            // cuts them.
            float a = i * 0.28f;
            k.DrawLine(0, -0.42f, 0.9f * MathF.Sin(a), -0.42f + 0.9f * MathF.Cos(a), rib);
        }
    k.Restore();
    Rim(k, shell, C(0x8A6AA8), 0.03f);
    using var pearl = Circle(0, -0.02f, 0.17f);
    DropShadow(k, pearl, 90, 0.02f, 0.014f);
    using (var p = new SKPaint
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(new SKPoint(-0.05f, 0.04f), 0.22f, new[] { C(0xFFFFFF), C(0xE8ECF8), C(0xB8C0DA) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp),
    })
        k.DrawPath(pearl, p);
    Highlight(k, pearl, -0.06f, 0.04f, 0.06f, 0.04f, 230);
    Rim(k, pearl, C(0xA8B0C8), 0.02f);
    // The crack is drawn over the pearl's highlight and rim, and its points all lie within the
    // pearl's radius of 0.17.
    if (level >= 3)
    {
        using var crack = new SKPath();
        crack.MoveTo(-0.04f, 0.13f); crack.LineTo(0.01f, 0.04f); crack.LineTo(-0.02f, -0.02f); crack.LineTo(0.04f, -0.13f);
        using var line = Line(C(0x6A6A8A), 0.014f);
        k.DrawPath(crack, line);
    }
}

// ---------------------------------------------------------------- treasures
// A golden seahorse facing right: head and snout, a belly that bulges forward, a fin on its back and a curled
// tail. Drawn unlike anything the wallet shows, so the goal it stands for is never taken for the currency.
static void Seahorse(SKCanvas k)
{
    // Body, tail and fin are separate paths because they are painted differently: the tail is an
    // open curve that is only stroked, the other two are closed and filled.
    using var body = new SKPath();
    body.MoveTo(0.40f, 0.25f);
    body.LineTo(0.17f, 0.28f);
    body.CubicTo(0.15f, 0.41f, -0.02f, 0.47f, -0.12f, 0.39f);
    body.CubicTo(-0.22f, 0.31f, -0.22f, 0.15f, -0.18f, 0.05f);
    body.CubicTo(-0.14f, -0.07f, -0.17f, -0.15f, -0.11f, -0.24f);
    body.LineTo(0.05f, -0.21f);
    body.CubicTo(0.21f, -0.14f, 0.23f, 0.04f, 0.08f, 0.13f);
    body.CubicTo(0.12f, 0.17f, 0.20f, 0.19f, 0.40f, 0.18f);
    body.Close();
    using var tail = new SKPath();
    tail.MoveTo(-0.03f, -0.2f);
    tail.CubicTo(-0.06f, -0.34f, 0.01f, -0.45f, 0.12f, -0.43f);
    tail.CubicTo(0.21f, -0.41f, 0.22f, -0.3f, 0.13f, -0.29f);
    tail.CubicTo(0.07f, -0.29f, 0.07f, -0.35f, 0.11f, -0.35f);
    using var fin = new SKPath();
    fin.MoveTo(-0.17f, 0.1f);
    fin.CubicTo(-0.34f, 0.08f, -0.35f, -0.1f, -0.15f, -0.13f);
    fin.Close();

    using (var shadow = Blur(new SKColor(20, 40, 70, 90), 0.015f))
    {
        k.Save();
        k.Translate(0, -0.025f);
        k.DrawPath(body, shadow);
        // The tail has no area of its own to fill, so its shadow is a wide stroke along the same
        // curve.
        using (var t = Line(new SKColor(20, 40, 70, 90), 0.09f)) k.DrawPath(tail, t);
        k.Restore();
    }

    // The fin behind the body, see-through with its rays.
    using (var p = Vertical(0xFFF2B0, 0xF2B84A, 0.1f, -0.13f, 230)) k.DrawPath(fin, p);
    k.Save();
    k.ClipPath(fin, SKClipOperation.Intersect, true);
    // The four rays fan out from one point at the body's side, (-0.15, -0.02), and end at heights
    // from 0.08 down to -0.13.
    using (var ray = Line(C(0xC8861F, 170), 0.012f))
        for (int i = 0; i < 4; i++) k.DrawLine(-0.15f, -0.02f + 0.0f * i, -0.34f, 0.08f - 0.07f * i, ray);
    k.Restore();
    Rim(k, fin, C(0xA8641A), 0.022f);

    // The tail: a rim stroke under the fill stroke.
    using (var rim = Line(C(0xA8641A), 0.105f)) k.DrawPath(tail, rim);
    // The fill of 0.07 over the stroke of 0.105 leaves a rim of about 0.018 on both sides. Rim
    // cannot be used here, since it clips to a closed shape.
    using (var fill = Line(C(0xF6B63A), 0.07f)) k.DrawPath(tail, fill);

    // The body comes after the fin and the tail, so it hides where they are attached.
    using (var p = Vertical(0xFFE27A, 0xF29A2E, 0.45f, -0.24f)) k.DrawPath(body, p);
    k.Save();
    k.ClipPath(body, SKClipOperation.Intersect, true);
    // A paler belly with the ridges across it.
    using (var belly = Paint(C(0xFFF0B8, 200))) k.DrawOval(0.13f, -0.04f, 0.1f, 0.17f, belly);
    using (var ridge = Line(C(0xC8761F, 150), 0.016f))
        foreach (float y in new[] { 0.08f, 0.0f, -0.08f, -0.16f }) k.DrawLine(-0.2f, y + 0.04f, 0.24f, y - 0.02f, ridge);
    k.Restore();
    Highlight(k, body, -0.06f, 0.32f, 0.08f, 0.05f, 150);
    Rim(k, body, C(0xA8641A), 0.03f);

    using (var eye = Paint(C(0x3A2210))) k.DrawCircle(0.04f, 0.32f, 0.05f, eye);
    using (var shine = Paint(SKColors.White)) k.DrawCircle(0.055f, 0.335f, 0.018f, shine);
}

// A starfish stretched by the given factor across (two cells side by side for the 2:1 picture).
static void Starfish(SKCanvas k, float stretch)
{
    k.Save();
    // The scale applies to what is drawn as well as to the outline: with a factor of 2 the dots
    // become ovals and the rim is thicker at the sides than at the top.
    k.Scale(stretch, 1);
    using var star = Star(0.46f, 0.21f, 5, 0.05f);
    DropShadow(k, star, 90, 0.02f, 0.015f);
    using (var p = Vertical(0xFFC27A, 0xFF8A4A, 0.46f, -0.4f)) k.DrawPath(star, p);
    // This second Save holds the clip alone; its Restore keeps the stretch in force for the
    // highlight and the rim.
    k.Save();
    k.ClipPath(star, SKClipOperation.Intersect, true);
    using (var dot = Paint(C(0xFFF0D0, 220)))
        for (int arm = 0; arm < 5; arm++)
        {
            // The arms are 72 degrees apart, with sine and cosine used as in Star, so the dots at
            // 0.1, 0.2 and 0.3 run along the star's points.
            float a = arm * 2 * MathF.PI / 5;
            for (int d = 1; d <= 3; d++) k.DrawCircle(d * 0.1f * MathF.Sin(a), d * 0.1f * MathF.Cos(a), 0.022f, dot);
        }
    k.Restore();
    Highlight(k, star, -0.08f, 0.1f, 0.1f, 0.06f, 130);
    Rim(k, star, C(0xB8481E), 0.03f);
    k.Restore();
}

static void Chest(SKCanvas k)
{
    using var body = RoundBox(0, -0.05f, 0.42f, 0.3f, 0.06f);
    DropShadow(k, body, 100, 0.025f, 0.02f);
    using (var p = Vertical(0xC88A4C, 0x8A5428, 0.25f, -0.35f)) k.DrawPath(body, p);
    k.Save();
    k.ClipPath(body, SKClipOperation.Intersect, true);
    // The lid is the part of the body above y 0.05. The rectangle reaches past the body's top at
    // 0.25, and the clip gives it the rounded corners.
    using (var lid = Vertical(0xD89A5C, 0xA86A34, 0.25f, 0.05f)) k.DrawRect(new SKRect(-0.5f, 0.05f, 0.5f, 0.3f), lid);
    using (var seam = Line(C(0x5C3618, 160), 0.012f))
        foreach (float y in new[] { -0.12f, -0.25f, 0.16f }) k.DrawLine(-0.45f, y, 0.45f, y, seam);
    // The gold strip covers y 0.015 to 0.085 and so hides the joint between lid and box at 0.05.
    using (var gold = Vertical(0xFFE08A, 0xC8901E, 0.08f, 0.02f)) k.DrawRect(new SKRect(-0.5f, 0.015f, 0.5f, 0.085f), gold);
    foreach (float x in new[] { -0.3f, 0.3f })
        using (var band = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(x - 0.035f, 0), new SKPoint(x + 0.035f, 0), new[] { C(0xFFE08A), C(0xC8901E) }, null, SKShaderTileMode.Clamp) })
            k.DrawRect(new SKRect(x - 0.035f, -0.4f, x + 0.035f, 0.3f), band);
    k.Restore();
    Rim(k, body, C(0x5C3618), 0.035f);
    // The lock goes on after the clip is lifted and the rim is drawn, so it lies over the strip.
    // The keyhole is a disc with a narrow slot running down from its centre.
    using var lockPlate = RoundBox(0, 0.04f, 0.07f, 0.08f, 0.02f);
    Shaded(k, lockPlate, 0xFFE27A, 0xC9920E, 0.012f);
    using var hole = Paint(C(0x5C3618));
    k.DrawCircle(0, 0.05f, 0.018f, hole);
    k.DrawRect(new SKRect(-0.008f, 0.0f, 0.008f, 0.05f), hole);
}

static void Coin(SKCanvas k)
{
    using var coin = Circle(0, 0, 0.42f);
    DropShadow(k, coin, 90, 0.025f, 0.018f);
    using (var p = Vertical(0xFFE27A, 0xE8A820, 0.42f, -0.42f)) k.DrawPath(coin, p);
    // The inner ring's radius of 0.265 leaves room for the star, whose points reach 0.18.
    using (var inner = Line(C(0xC8920E), 0.03f)) k.DrawCircle(0, 0, 0.265f, inner);
    using var star = Star(0.18f, 0.08f, 5, 0.015f);
    using (var s = Paint(C(0xFFF2B0))) k.DrawPath(star, s);
    Highlight(k, coin, -0.12f, 0.16f, 0.14f, 0.08f, 150);
    Rim(k, coin, C(0xB8860B), 0.05f);
}

// ---------------------------------------------------------------- board
static void Cell(SKCanvas k)
{
    // Half sizes of 0.485 leave 0.015 free on each side, so two neighbouring cells are 0.03 apart,
    // close to 4 pixels at 128.
    using var cell = RoundBox(0, 0, 0.485f, 0.485f, 0.07f);
    using (var p = Vertical(0x24406E, 0x1A2E5C, 0.485f, -0.485f, 0xA8)) k.DrawPath(cell, p);
    Rim(k, cell, C(0x14254A, 0xC0), 0.015f);
}

// The sixteen border quarters. Each picture is a whole cell with one quarter drawn; the cell it stands on is
// a wall or the ring around the board, the playable cells are next to that quarter.
// 9..12: both sides playable (inner corner), 13, 5, 14, 6: only the cell below or above, 16, 15, 8, 7: only the
// cell to the right or left, 1..4: only the diagonal cell (outer corner).
// A quarter reaches a little past the cell's middle lines: the quarters beside it draw the same band there, and
// without the overlap the board's background would show through the seam once the picture is scaled down.
static void Border(SKCanvas k, int n)
{
    // (quarter: sign of x and y of its outer corner; kind: 0 both, 1 vertical side, 2 horizontal side, 3 corner)
    (int sx, int sy, int kind) = n switch
    {
        9 => (1, -1, 0), 10 => (-1, -1, 0), 12 => (1, 1, 0), 11 => (-1, 1, 0),
        13 => (1, -1, 1), 5 => (-1, -1, 1), 14 => (1, 1, 1), 6 => (-1, 1, 1),
        16 => (1, -1, 2), 15 => (-1, -1, 2), 8 => (1, 1, 2), 7 => (-1, 1, 2),
        2 => (1, -1, 3), 1 => (-1, -1, 3), 3 => (1, 1, 3), 4 => (-1, 1, 3),
        _ => (0, 0, -1),
    };
    // A number outside 1..16 matches no quarter and leaves the picture empty.
    if (kind < 0) return;
    // The band is 0.13 wide, about 17 pixels at 128, of which 0.025 is the dark line. Shrunk has
    // its own copy of w, and the two must stay equal.
    const float w = 0.13f, line = 0.025f, overlap = 0.15f;
    // Local coordinates: u towards the horizontal neighbour, v towards the vertical one; the quarter is 0..0.5.
    k.Save();
    // The signs mirror the picture, so the code below deals with the quarter at positive x and y
    // alone. For 9, with signs (1, -1), the local corner (0.5, 0.5) ends up at the lower right.
    k.Scale(sx, sy);
    k.ClipRect(new SKRect(-overlap, -overlap, 0.5f, 0.5f));
    // the band: its inner edge (next to the playable cells) light, a dark line on its outer side
    using var band = new SKPath();
    using var inner = new SKPath();
    switch (kind)
    {
        case 0:
            // The bars begin at -1, well outside the clip, so their ends do not show. For kind 0
            // the two overlap in the corner square.
            band.AddRect(new SKRect(-1, 0.5f - w, 0.5f, 0.5f));
            band.AddRect(new SKRect(0.5f - w, -1, 0.5f, 0.5f));
            break;
        case 1:
            band.AddRect(new SKRect(-1, 0.5f - w, 0.5f, 0.5f));
            break;
        case 2:
            band.AddRect(new SKRect(0.5f - w, -1, 0.5f, 0.5f));
            break;
        default:
            // The circle sits on the cell's corner, and the clip leaves the quarter of it that
            // lies inside the cell.
            band.AddCircle(0.5f, 0.5f, w);
            break;
    }
    // Simplify merges the two overlapping bars into one outline. If it yields nothing a copy is
    // taken, so that outline and band remain separate objects to dispose.
    using var outline = band.Simplify() ?? new SKPath(band);
    // The full band is painted dark first and the narrower light band goes over it; the strip of
    // 0.025 left uncovered becomes the dark line.
    using (var dark = Paint(C(0x8A5A18))) k.DrawPath(outline, dark);
    using var light = Shrunk(outline, line, kind);
    // The gradients run from the pale tone at the cell's edge, 0.5, to the deeper one at 0.395,
    // where the dark line begins. Kind 0 has no shader yet because its two arms need different
    // ones, set below.
    SKShader shader = kind switch
    {
        1 => SKShader.CreateLinearGradient(new SKPoint(0, 0.5f), new SKPoint(0, 0.5f - w + line), new[] { C(0xFFE6A0), C(0xD9A441) }, null, SKShaderTileMode.Clamp),
        2 => SKShader.CreateLinearGradient(new SKPoint(0.5f, 0), new SKPoint(0.5f - w + line, 0), new[] { C(0xFFE6A0), C(0xD9A441) }, null, SKShaderTileMode.Clamp),
        3 => SKShader.CreateRadialGradient(new SKPoint(0.5f, 0.5f), w - line, new[] { C(0xFFE6A0), C(0xD9A441) }, null, SKShaderTileMode.Clamp),
        _ => null,
    };
    using (var p = new SKPaint { IsAntialias = true, Shader = shader })
    {
        if (kind == 0)
        {
            // the light side of an inner corner: each arm shaded across, joined along the diagonal
            using var arms = new SKPath();
            // The triangle covers the side of the diagonal where y is greater than x, which holds
            // the upper arm.
            arms.MoveTo(-1, 0.5f); arms.LineTo(0.5f, 0.5f); arms.LineTo(-1, -1); arms.Close();
            k.Save(); k.ClipPath(arms, SKClipOperation.Intersect, true);
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0.5f), new SKPoint(0, 0.5f - w + line), new[] { C(0xFFE6A0), C(0xD9A441) }, null, SKShaderTileMode.Clamp);
            k.DrawPath(light, p);
            k.Restore();
            // The same triangle is now cut out instead, so the other arm is painted with a
            // gradient that runs sideways, and the two meet along the diagonal like a mitred
            // frame.
            k.Save(); k.ClipPath(arms, SKClipOperation.Difference, true);
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0.5f, 0), new SKPoint(0.5f - w + line, 0), new[] { C(0xFFE6A0), C(0xD9A441) }, null, SKShaderTileMode.Clamp);
            k.DrawPath(light, p);
            k.Restore();
        }
        else k.DrawPath(light, p);
    }
    k.Restore();
}

// The band without its outer dark line: the part within w - line of the playable side.
static SKPath Shrunk(SKPath band, float line, int kind)
{
    // Must match w in Border, otherwise the dark line there would get a different width from the
    // one line asks for.
    const float w = 0.13f;
    var p = new SKPath();
    switch (kind)
    {
        case 0:
            p.AddRect(new SKRect(-1, 0.5f - w + line, 0.5f, 0.5f));
            p.AddRect(new SKRect(0.5f - w + line, -1, 0.5f, 0.5f));
            break;
        case 1: p.AddRect(new SKRect(-1, 0.5f - w + line, 0.5f, 0.5f)); break;
        case 2: p.AddRect(new SKRect(0.5f - w + line, -1, 0.5f, 0.5f)); break;
        // A radius of 0.105 against the band's 0.13 leaves the same 0.025 of dark line around the
        // corner as along the straight sides.
        default: p.AddCircle(0.5f, 0.5f, w - line); break;
    }
    // When the path cannot be simplified it is returned as built, with the overlap still in it.
    // The caller disposes the result.
    return p.Simplify() ?? p;
}

static void DrinkExit(SKCanvas k)
{
    // An arrow pointing down out of the board, below the exit cell.
    using var arrow = Rounded(Polygon((-0.23f, 0.13f), (0.23f, 0.13f), (0, -0.26f)), 0.03f);
    DropShadow(k, arrow, 80, 0.015f, 0.012f);
    // The body lets a little of the background through at alpha 0xEA, while the rim is solid and
    // keeps the arrow's outline clear.
    using (var p = Vertical(0xFFA0BC, 0xF0587E, 0.13f, -0.26f, 0xEA)) k.DrawPath(arrow, p);
    Rim(k, arrow, C(0xA83A5A), 0.03f);
}

static void Portal(SKCanvas k, uint c)
{
    // A glowing oval on the cell's edge, lighter in its middle.
    using (var inside = new SKPaint
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), 0.4f, new[] { new SKColor(255, 255, 255, 130), C(c, 110) }, null, SKShaderTileMode.Clamp),
    })
    {
        // Halving y turns the circle and its gradient into an oval 0.8 wide and 0.4 high, about 51
        // x 26 pixels in the 128 x 64 picture.
        k.Save(); k.Scale(1, 0.5f); k.DrawCircle(0, 0, 0.4f, inside); k.Restore();
    }
    k.Save();
    // The strokes are squeezed as well: the ring is 0.04 thick at the left and right but 0.02 at
    // the top and bottom.
    k.Scale(1, 0.5f);
    using (var soft = Blur(C(c, 200), 0.03f)) { soft.Style = SKPaintStyle.Stroke; soft.StrokeWidth = 0.08f; k.DrawCircle(0, 0, 0.4f, soft); }
    using (var ring = Line(C(Lift(c, 0.4f)), 0.04f)) k.DrawCircle(0, 0, 0.4f, ring);
    k.Restore();
}

static void Selection(SKCanvas k)
{
    using var frame = RoundBox(0, 0, 0.46f, 0.46f, 0.12f);
    // The glow's stroke reaches from 0.42 to 0.5, the picture's edge, before it is blurred, so a
    // larger frame or a wider stroke would be cut off there.
    using (var glow = Blur(C(0xFFE27A, 220), 0.02f)) { glow.Style = SKPaintStyle.Stroke; glow.StrokeWidth = 0.08f; k.DrawPath(frame, glow); }
    using var p = Line(C(0xFFF6B0), 0.05f);
    k.DrawPath(frame, p);
}

static void SwapTrail(SKCanvas k)
{
    // A streak pointing right (the template is turned with the swap).
    using var streak = Polygon((-0.5f, 0), (0.1f, 0.12f), (0.1f, -0.12f));
    // The streak fades in from nothing at its tip, x -0.5, to alpha 180 at its wide front, x 0.1.
    // The blur softens the sides that the gradient leaves sharp.
    using var p = new SKPaint
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(-0.5f, 0), new SKPoint(0.1f, 0), new[] { new SKColor(255, 255, 255, 0), new SKColor(255, 255, 255, 180) }, null, SKShaderTileMode.Clamp),
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.015f),
    };
    k.DrawPath(streak, p);
}
