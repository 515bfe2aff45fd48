/*
 * Walks a table of chapter, name and colour, and writes one PNG for each row. A row's name picks
 * both the file name and the function that builds the mark as a single path. Save makes the bitmap
 * and hands its canvas to Icon, which paints the tile in layers and then fills the mark twice,
 * once as a shadow and once in white. The mark functions join shapes through Union and cut details
 * out with path operations, so holes show the tile beneath. Save also raises the counter that the
 * closing message prints.
 */
#:package SkiaSharp
#:package SkiaSharp.NativeAssets.Linux.NoDependencies
// Generates the story's mission icons as PNG files under assets/Story/<chapter>/Icons with SkiaSharp.
// Run from the repository root:  dotnet run tools/storyart/storyart.cs
// The characters' portraits are drawn by tools/narrativeart.
// Every icon is 128 pixels square: a white mark with a soft shadow on a glossy coloured tile.
#pragma warning disable CS0618 // SKPath's drawing calls read plainer than the path builder here
using SkiaSharp;

// The first argument replaces the working directory as the root; further arguments are ignored.
var root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
int written = 0;

// Holds functions, not finished paths, because Icon disposes the path it gets. "hammer" is used in
// two chapters and needs a new path each time.
var marks = new Dictionary<string, Func<SKPath>>
{
    ["broom"] = Broom,
    ["plank"] = Planks,
    ["hammer"] = Hammer,
    ["drop"] = Drop,
    ["lamp"] = Lamp,
    ["lantern"] = Lantern,
    ["boat"] = Boat,
    ["stall"] = Stall,
};
// The name must be a key of marks, or the lookup throws when that icon is drawn. Two rows with the
// same chapter and name would write the same file, and the later one would win.
var icons = new (string chapter, string name, uint colour)[]
{
    ("ch00", "broom", 0xC79A4E), ("ch00", "plank", 0x9C6B3E), ("ch00", "hammer", 0x7C8794), ("ch00", "drop", 0x3E9ED6),
    ("ch00", "lamp", 0xE0A82E), ("ch00", "lantern", 0xD6543A),
    ("ch01", "plank", 0x9C6B3E), ("ch01", "boat", 0x2F7FB8), ("ch01", "stall", 0xC84A6A), ("ch01", "hammer", 0x7C8794),
    ("ch01", "lantern", 0xD6543A),
};
foreach (var (chapter, name, colour) in icons)
    Save(Path.Combine("Story", chapter, "Icons", name), c => Icon(c, colour, marks[name]));

Console.WriteLine($"storyart: wrote {written} pictures under {Path.Combine(root, "assets", "Story")}");
return 0;

void Save(string relative, Action<SKCanvas> draw)
{
    string path = Path.Combine(root, "assets", relative + ".png");
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    using var bitmap = new SKBitmap(new SKImageInfo(128, 128, SKColorType.Rgba8888, SKAlphaType.Premul));
    // The canvas is disposed before the bitmap is encoded, so the drawing has ended by then.
    using (var canvas = new SKCanvas(bitmap))
    {
        canvas.Clear(SKColors.Transparent);
        draw(canvas);
    }
    using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
    // The PNG goes to a temporary file that is closed and then moved over the target. If writing
    // fails, the icon already in place stays whole.
    string tmp = path + ".tmp";
    using (var f = File.Create(tmp)) data.SaveTo(f);
    File.Move(tmp, path, true);
    written++;
}

// Splits 0xRRGGBB into bytes: 0xC79A4E gives red 199, green 154, blue 78.
static SKColor C(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

// The colour moved toward white (positive) or toward black (negative).
static SKColor Lift(uint rgb, float t)
{
    var k = C(rgb);
    // Works on one channel and drops the fraction. For v = 100, t = 0.28 gives 143 and t = -0.35
    // gives 65.
    byte Ch(byte v) => (byte)Math.Clamp(t >= 0 ? v + (255 - v) * t : v * (1 + t), 0, 255);
    return new SKColor(Ch(k.Red), Ch(k.Green), Ch(k.Blue));
}

// Paints from back to front: tile shadow, body, gloss, rim, mark shadow, mark. Takes ownership of
// the path that mark returns.
static void Icon(SKCanvas c, uint colour, Func<SKPath> mark)
{
    var tile = new SKRect(5, 5, 123, 121);
    using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f) })
        c.DrawRoundRect(new SKRect(tile.Left, tile.Top + 3, tile.Right, tile.Bottom + 3), 16, 16, shadow);
    using (var body = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, tile.Top), new SKPoint(0, tile.Bottom), new[] { Lift(colour, 0.28f), C(colour), Lift(colour, -0.18f) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp) })
        c.DrawRoundRect(tile, 16, 16, body);
    // The gloss is inset from the tile and fades to clear at its lower edge, 50 pixels below the
    // tile's top, so no seam shows there.
    var gloss = new SKRect(tile.Left + 6, tile.Top + 4, tile.Right - 6, tile.Top + 50);
    using (var g = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, gloss.Top), new SKPoint(0, gloss.Bottom), new[] { new SKColor(255, 255, 255, 80), new SKColor(255, 255, 255, 0) }, null, SKShaderTileMode.Clamp) })
        c.DrawRoundRect(gloss, 12, 12, g);
    using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = Lift(colour, -0.35f) })
        c.DrawRoundRect(tile, 16, 16, rim);

    using SKPath m = mark();
    // The shift applies to the mark's shadow only; without the Restore the white mark would move
    // down by 3 as well and cover it.
    c.Save();
    c.Translate(0, 3);
    using (var drop = new SKPaint { IsAntialias = true, Color = Lift(colour, -0.55f).WithAlpha(120), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2f) })
        c.DrawPath(m, drop);
    c.Restore();
    using (var white = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 20), new SKPoint(0, 108), new[] { SKColors.White, new SKColor(236, 240, 246) }, null, SKShaderTileMode.Clamp) })
        c.DrawPath(m, white);
}

// Takes left, top, right and bottom edges, not a width and height. The caller owns the path.
static SKPath RoundRect(float l, float t, float r, float b, float radius)
{
    var p = new SKPath();
    p.AddRoundRect(new SKRect(l, t, r, b), radius, radius);
    return p;
}

// Consumes its arguments: each part is disposed once copied, so a caller must not use it
// afterwards or pass a path it still needs.
static SKPath Union(params SKPath[] parts)
{
    var all = new SKPath();
    foreach (var part in parts)
    {
        all.AddPath(part);
        part.Dispose();
    }
    // Simplify turns overlapping parts into one outline. On a null result the joined but
    // unsimplified path is returned, so callers get a path either way.
    var simple = all.Simplify();
    if (simple == null) return all;
    all.Dispose();
    return simple;
}

static SKPath Broom()
{
    var handle = RoundRect(59, 14, 69, 74, 5);
    // The negative angle leans the handle's top to the left, turning about (64, 60) near its lower
    // end.
    handle.Transform(SKMatrix.CreateRotationDegrees(-28, 64, 60));
    var head = new SKPath();
    head.MoveTo(46, 66); head.LineTo(82, 66); head.LineTo(96, 108); head.LineTo(32, 108); head.Close();
    var band = RoundRect(42, 62, 86, 74, 4);
    var all = Union(handle, head, band);
    // the bristles: gaps cut into the head's lower edge
    using var gaps = new SKPath();
    // Five slots, from x = 44 to x = 84.5. They run to y = 110, past the head's edge at 108, so
    // they open at the bottom.
    for (int i = 0; i < 5; i++) gaps.AddRect(new SKRect(44 + i * 9.5f, 90, 46.5f + i * 9.5f, 110));
    // If the path operation fails and gives null, the shape is returned without the cuts.
    return all.Op(gaps, SKPathOp.Difference) ?? all;
}

static SKPath Planks()
{
    var top = RoundRect(20, 36, 108, 58, 5);
    var bottom = RoundRect(20, 70, 108, 92, 5);
    var all = Union(top, bottom);
    using var nails = new SKPath();
    foreach (float y in new[] { 47f, 81f })
        foreach (float x in new[] { 30f, 98f }) nails.AddCircle(x, y, 3.2f);
    using var grain = new SKPath();
    grain.AddRoundRect(new SKRect(42, 45, 76, 48.5f), 1.7f, 1.7f);
    grain.AddRoundRect(new SKRect(54, 79, 86, 82.5f), 1.7f, 1.7f);
    // Nails and grain are merged so that one Difference removes both; if the merge fails, only the
    // nails are cut.
    using var cut = nails.Op(grain, SKPathOp.Union) ?? nails;
    return all.Op(cut, SKPathOp.Difference) ?? all;
}

static SKPath Hammer()
{
    var head = new SKPath();
    head.MoveTo(30, 28); head.LineTo(86, 28); head.QuadTo(100, 28, 100, 40); head.LineTo(100, 48); head.LineTo(30, 48);
    head.QuadTo(24, 38, 30, 28); head.Close();
    // The handle starts at y = 44, inside the head that ends at 48, so the two join without a gap.
    var handle = RoundRect(57, 44, 71, 108, 6);
    return Union(head, handle);
}

static SKPath Drop()
{
    var p = new SKPath();
    p.MoveTo(64, 18);
    // The curves mirror each other about x = 64. Control points straight above and below (94, 78)
    // and (34, 78) keep the sides smooth there.
    p.CubicTo(72, 36, 94, 58, 94, 78);
    p.CubicTo(94, 96, 80, 108, 64, 108);
    p.CubicTo(48, 108, 34, 96, 34, 78);
    p.CubicTo(34, 58, 56, 36, 64, 18);
    p.Close();
    using var shine = new SKPath();
    shine.AddOval(new SKRect(44, 72, 54, 92));
    return p.Op(shine, SKPathOp.Difference) ?? p;
}

static SKPath Lamp()
{
    var bulb = new SKPath();
    bulb.AddCircle(64, 52, 30);
    var neck = new SKPath();
    neck.MoveTo(48, 72); neck.LineTo(80, 72); neck.LineTo(76, 88); neck.LineTo(52, 88); neck.Close();
    // The 2 pixel gaps above the cap and above the tip let the tile show through as dark lines.
    var cap = RoundRect(50, 90, 78, 100, 4);
    var tip = RoundRect(56, 102, 72, 110, 4);
    var all = Union(bulb, neck, cap, tip);
    using var filament = new SKPath();
    filament.AddRoundRect(new SKRect(55, 50, 73, 55), 2.5f, 2.5f);
    return all.Op(filament, SKPathOp.Difference) ?? all;
}

static SKPath Lantern()
{
    var ring = new SKPath();
    ring.AddCircle(64, 22, 8);
    var roof = new SKPath();
    roof.MoveTo(40, 40); roof.LineTo(88, 40); roof.LineTo(76, 28); roof.LineTo(52, 28); roof.Close();
    var body = RoundRect(44, 40, 84, 96, 10);
    var foot = RoundRect(38, 96, 90, 106, 4);
    var all = Union(ring, roof, body, foot);
    using var holes = new SKPath();
    holes.AddCircle(64, 22, 3.5f);
    holes.AddRoundRect(new SKRect(52, 50, 76, 86), 6, 6);
    // The holes are cut before the flame is added; in the other order the glass opening would
    // remove the flame too.
    using var inner = all.Op(holes, SKPathOp.Difference) ?? all;
    // the flame inside the glass
    var flame = new SKPath();
    flame.MoveTo(64, 56); flame.CubicTo(72, 66, 72, 80, 64, 80); flame.CubicTo(56, 80, 56, 66, 64, 56); flame.Close();
    // Union disposes its parts while inner is also released by its using, so Union gets a copy.
    return Union(new SKPath(inner), flame);
}

static SKPath Boat()
{
    var hull = new SKPath();
    hull.MoveTo(18, 78); hull.LineTo(110, 78); hull.LineTo(94, 102); hull.LineTo(34, 102); hull.Close();
    // The mast reaches 2 pixels into the hull to join it, while both sails stay 3 pixels clear of
    // it so they read as separate shapes.
    var mast = RoundRect(61, 20, 67, 80, 3);
    var sail = new SKPath();
    sail.MoveTo(70, 24); sail.LineTo(98, 72); sail.LineTo(70, 72); sail.Close();
    var jib = new SKPath();
    jib.MoveTo(58, 34); jib.LineTo(58, 72); jib.LineTo(36, 72); jib.Close();
    return Union(hull, mast, sail, jib);
}

static SKPath Stall()
{
    var awning = new SKPath();
    awning.MoveTo(28, 26); awning.LineTo(100, 26); awning.LineTo(110, 50); awning.LineTo(18, 50); awning.Close();
    var scallops = new SKPath();
    // Circles of radius 9.2 set 18.4 apart just touch, and the five run from x = 18 to x = 110,
    // the width of the awning's lower edge.
    for (int i = 0; i < 5; i++) scallops.AddCircle(27.2f + i * 18.4f, 50, 9.2f);
    var posts = new SKPath();
    posts.AddRect(new SKRect(26, 56, 33, 100));
    posts.AddRect(new SKRect(95, 56, 102, 100));
    var counter = RoundRect(20, 76, 108, 92, 4);
    var all = Union(awning, scallops, posts, counter);
    using var stripes = new SKPath();
    for (int i = 0; i < 4; i++) stripes.AddRect(new SKRect(38 + i * 16, 26, 44 + i * 16, 44));
    return all.Op(stripes, SKPathOp.Difference) ?? all;
}
