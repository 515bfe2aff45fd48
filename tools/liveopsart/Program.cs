// Draws the daily reward's and the bundle offers' pictures. Every shape is a path filled with gradients and
// outlined, so the pictures stay crisp at the sizes the popups show them.
using SkiaSharp;

// The first argument replaces the current directory as the root, so without one the tool has to be
// started where assets/Art belongs.
string root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
string daily = Path.Combine(root, "assets", "Art", "LiveOps", "Daily");
string bundles = Path.Combine(root, "assets", "Art", "LiveOps", "Bundles");
// File.Create in Save does not make missing folders, so both must exist before the first picture
// is written. CreateDirectory makes missing parents too and leaves a folder that is already there
// as it is.
Directory.CreateDirectory(daily);
Directory.CreateDirectory(bundles);
// Save captures this counter, and the closing message reads it after the last picture.
int written = 0;

// Runs draw on an empty canvas of w by h pixels and writes the result as name.png in dir,
// replacing an earlier one. Coordinates are pixels from the top left with y downwards. The size
// reaches the callback as floats, so w / 2 there does not cut off a half pixel.
void Save(string dir, string name, int w, int h, Action<SKCanvas, float, float> draw)
{
    var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
    using var surface = SKSurface.Create(info);
    SKCanvas c = surface.Canvas;
    // The parts a picture does not paint must stay see-through, so the surface is cleared to
    // transparent before drawing.
    c.Clear(SKColors.Transparent);
    draw(c, w, h);
    using SKImage image = surface.Snapshot();
    using SKData data = image.Encode(SKEncodedImageFormat.Png, 100);
    using FileStream file = File.Create(Path.Combine(dir, name + ".png"));
    data.SaveTo(file);
    // Counted after the data is written, so a picture that throws on the way is not in the total.
    written++;
}

SKPaint Fill(SKColor colour) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = colour };
SKPaint Stroke(SKColor colour, float width) => new() { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = colour, StrokeWidth = width, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };
// The shader supplies the colours. Clamp keeps the outer colour beyond the radius, so a shape
// larger than the gradient is still filled to its edge.
SKPaint Radial(SKPoint centre, float radius, SKColor inner, SKColor outer) => new()
{
    IsAntialias = true,
    Style = SKPaintStyle.Fill,
    Shader = SKShader.CreateRadialGradient(centre, radius, new[] { inner, outer }, null, SKShaderTileMode.Clamp),
};
// The two points are in the canvas coordinates in force when the paint is used, so the gradient
// turns and moves with the shape; Flower relies on this for its petals.
SKPaint Linear(SKPoint a, SKPoint b, SKColor from, SKColor to) => new()
{
    IsAntialias = true,
    Style = SKPaintStyle.Fill,
    Shader = SKShader.CreateLinearGradient(a, b, new[] { from, to }, null, SKShaderTileMode.Clamp),
};

// ---------------------------------------------------------------- flowers

void Flower(SKCanvas c, float w, float h, SKColor petal, SKColor petalDark, SKColor heart, bool open)
{
    // At 250 x 300 the flower's middle is (125, 126). The order of drawing is the stacking order:
    // stem, leaf, petals, then the heart over the petals' roots.
    float cx = w / 2f, cy = h * 0.42f;
    // Stem and leaves.
    c.DrawLine(cx, cy + 30, cx, h - 12, Stroke(new SKColor(0x3E, 0x8E, 0x4A), 14));
    using (var leaf = new SKPath())
    {
        leaf.MoveTo(cx, h - 60);
        leaf.QuadTo(cx + 70, h - 110, cx + 88, h - 70);
        // The second curve ends at the leaf's starting point, so the outline is complete without a
        // Close.
        leaf.QuadTo(cx + 40, h - 40, cx, h - 60);
        c.DrawPath(leaf, Fill(new SKColor(0x5C, 0xB8, 0x5E)));
        c.DrawPath(leaf, Stroke(new SKColor(0x2F, 0x6E, 0x38), 4));
    }

    // Eight petals stand 45 degrees apart when open, six stand 60 degrees apart when closed. At a
    // width of 250 an open petal is 90 long and a closed one 70.
    int petals = open ? 8 : 6;
    float length = open ? w * 0.36f : w * 0.28f;
    float width = open ? w * 0.16f : w * 0.17f;
    for (int i = 0; i < petals; i++)
    {
        // Save and Restore bracket one petal. The angle below is counted from upright, so without
        // the Restore the turns and moves would add up from petal to petal.
        c.Save();
        c.Translate(cx, cy);
        c.RotateDegrees(360f / petals * i + (open ? 0 : 15));
        using var path = new SKPath();
        path.MoveTo(0, 0);
        // A petal is drawn pointing up from the origin to (0, -length); the second curve mirrors
        // the first back to the start, and the rotation then puts it in its place.
        path.CubicTo(width, -length * 0.3f, width * 0.8f, -length, 0, -length);
        path.CubicTo(-width * 0.8f, -length, -width, -length * 0.3f, 0, 0);
        c.DrawPath(path, Linear(new SKPoint(0, 0), new SKPoint(0, -length), petalDark, petal));
        c.DrawPath(path, Stroke(petalDark.WithAlpha(220), 3));
        c.Restore();
    }

    float r = open ? w * 0.15f : w * 0.11f;
    // The gradient's centre lies 0.3 r left of and above the heart's, which gives a lit spot
    // there. The far rim is about 1.42 r away from it, so a radius of 1.4 r reaches the full heart
    // colour just at the lower right.
    c.DrawCircle(cx, cy, r, Radial(new SKPoint(cx - r * 0.3f, cy - r * 0.3f), r * 1.4f, SKColors.White, heart));
    c.DrawCircle(cx, cy, r, Stroke(heart.WithAlpha(255), 3));
}

// The closed and the open picture of a flower take their colours from the same tuple, so the pair
// stays matched when a colour is changed.
var pink = (petal: new SKColor(0xFF, 0x9E, 0xC8), dark: new SKColor(0xD8, 0x4A, 0x8C), heart: new SKColor(0xFF, 0xD2, 0x4A));
var gold = (petal: new SKColor(0xFF, 0xE5, 0x7A), dark: new SKColor(0xD9, 0x9A, 0x10), heart: new SKColor(0xFF, 0x8A, 0x3A));
Save(daily, "flower_pink", 250, 300, (c, w, h) => Flower(c, w, h, pink.petal, pink.dark, pink.heart, false));
Save(daily, "flower_golden", 250, 300, (c, w, h) => Flower(c, w, h, gold.petal, gold.dark, gold.heart, false));
Save(daily, "flower_pink_open", 250, 300, (c, w, h) => Flower(c, w, h, pink.petal, pink.dark, pink.heart, true));
Save(daily, "flower_golden_open", 250, 300, (c, w, h) => Flower(c, w, h, gold.petal, gold.dark, gold.heart, true));
// Inner and outer colour differ in alpha alone, so the glow fades without changing hue. It is
// fully clear at the radius, where the circle touches the picture's edges, so no cut shows.
Save(daily, "glow", 300, 300, (c, w, h) => c.DrawCircle(w / 2, h / 2, w / 2, Radial(new SKPoint(w / 2, h / 2), w / 2, new SKColor(0xFF, 0xF6, 0xC0, 0xE0), new SKColor(0xFF, 0xF6, 0xC0, 0x00))));

// ---------------------------------------------------------------- streak cell and HUD button

Save(daily, "cell", 150, 180, (c, w, h) =>
{
    // The inset of 6 leaves room for the outline: a stroke of 5 is centred on the edge and reaches
    // 2.5 pixels outwards.
    var rect = new SKRoundRect(new SKRect(6, 6, w - 6, h - 6), 28, 28);
    c.DrawRoundRect(rect, Fill(SKColors.White));
    c.DrawRoundRect(rect, Stroke(new SKColor(0x8A, 0x7A, 0x60), 5));
    c.DrawCircle(w / 2, h * 0.38f, 34, Fill(new SKColor(0xFF, 0xFF, 0xFF, 0x90)));
    c.DrawCircle(w / 2, h * 0.38f, 34, Stroke(new SKColor(0x8A, 0x7A, 0x60, 0x90), 4));
});

// The map button's first-time pointer, standing beside the button and pointing at it.
Save(daily, "pointer_right", 120, 96, (c, w, h) =>
{
    // The points are fixed pixels for a 120 x 96 picture, symmetric about y = 48, so another size
    // in the call would not scale the arrow.
    using var arrow = new SKPath();
    arrow.MoveTo(114, 48);
    arrow.LineTo(64, 8);
    arrow.LineTo(64, 32);
    arrow.LineTo(8, 32);
    arrow.LineTo(8, 64);
    arrow.LineTo(64, 64);
    arrow.LineTo(64, 88);
    arrow.Close();
    c.DrawPath(arrow, Linear(new SKPoint(8, 0), new SKPoint(114, 0), new SKColor(0xFF, 0xE2, 0x7A), new SKColor(0xF7, 0xA9, 0x28)));
    c.DrawPath(arrow, Stroke(new SKColor(0xB8, 0x74, 0x1E), 5));
});

// ---------------------------------------------------------------- prize icons

void Heart(SKCanvas c, float cx, float cy, float s, SKColor colour)
{
    // s sets the heart's scale about (cx, cy): the tip is 0.8 s below, the notch 0.45 s above. The
    // second curve mirrors the first, so a change to one control point needs the same change on
    // the other side.
    using var path = new SKPath();
    path.MoveTo(cx, cy + s * 0.8f);
    path.CubicTo(cx - s * 1.4f, cy - s * 0.1f, cx - s * 0.7f, cy - s * 1.2f, cx, cy - s * 0.45f);
    path.CubicTo(cx + s * 0.7f, cy - s * 1.2f, cx + s * 1.4f, cy - s * 0.1f, cx, cy + s * 0.8f);
    c.DrawPath(path, Radial(new SKPoint(cx - s * 0.3f, cy - s * 0.4f), s * 1.6f, new SKColor(0xFF, 0x9A, 0xA8), colour));
    c.DrawPath(path, Stroke(new SKColor(0x9A, 0x1A, 0x2E), s * 0.08f));
}

Save(daily, "infinite_lives", 160, 160, (c, w, h) =>
{
    Heart(c, w / 2, h * 0.5f, w * 0.42f, new SKColor(0xE2, 0x3A, 0x50));
    using var path = new SKPath();
    // Two ovals of radius 16 at a width of 160 cover x 48..80 and 80..112. They touch in the
    // middle, and their outlines together read as the infinity sign.
    float cy = h * 0.48f, r = w * 0.1f;
    path.AddOval(new SKRect(w / 2 - 2 * r, cy - r, w / 2, cy + r));
    path.AddOval(new SKRect(w / 2, cy - r, w / 2 + 2 * r, cy + r));
    c.DrawPath(path, Stroke(SKColors.White, 7));
});

void Popsicle(SKCanvas c, float w, float h, SKColor top, SKColor bottom, bool striped)
{
    // The stick is drawn first and starts at 0.62 h, while the body ends at 0.7 h, so the body
    // hides its upper end.
    c.DrawRoundRect(new SKRoundRect(new SKRect(w * 0.44f, h * 0.62f, w * 0.56f, h * 0.95f), 8, 8), Fill(new SKColor(0xD9, 0xB0, 0x78)));
    var body = new SKRoundRect(new SKRect(w * 0.26f, h * 0.06f, w * 0.74f, h * 0.7f), w * 0.22f, w * 0.22f);
    c.DrawRoundRect(body, Linear(new SKPoint(0, h * 0.06f), new SKPoint(0, h * 0.7f), top, bottom));
    if (striped)
    {
        // The clip keeps the slanted stripes inside the body. It must be undone before the outline
        // is drawn, or the outer half of that stroke would be cut away.
        c.Save();
        c.ClipRoundRect(body, antialias: true);
        for (int i = -2; i < 6; i++) c.DrawLine(w * 0.1f, h * (0.1f + i * 0.14f), w * 0.9f, h * (0.3f + i * 0.14f), Stroke(new SKColor(0xFF, 0xFF, 0xFF, 0xB0), 10));
        c.Restore();
    }

    c.DrawRoundRect(body, Stroke(bottom.WithAlpha(255), 5));
}

Save(daily, "ingame_popsicle", 160, 160, (c, w, h) => Popsicle(c, w, h, new SKColor(0xFF, 0x9A, 0x6A), new SKColor(0xE0, 0x4A, 0x3A), false));
Save(daily, "ingame_popsicle_line", 160, 160, (c, w, h) => Popsicle(c, w, h, new SKColor(0x8A, 0xD8, 0xFF), new SKColor(0x2A, 0x78, 0xC8), true));
Save(daily, "ingame_rainbow", 160, 160, (c, w, h) =>
{
    SKColor[] bands = { new(0xE8, 0x45, 0x45), new(0xF5, 0x9A, 0x2A), new(0xF5, 0xD8, 0x3A), new(0x4A, 0xB8, 0x5A), new(0x3A, 0x8A, 0xE0), new(0x8A, 0x4A, 0xD0) };
    for (int i = 0; i < bands.Length; i++)
    {
        // The step of 9 equals the stroke width, so neighbouring bands touch without a gap. At a
        // width of 160 the radii run from 70.4 down to 25.4. With y downwards, 180 degrees from
        // angle 180 is the upper half.
        float r = w * 0.44f - i * 9;
        c.DrawArc(new SKRect(w / 2 - r, h * 0.7f - r, w / 2 + r, h * 0.7f + r), 180, 180, false, Stroke(bands[i], 9));
    }
});

// ---------------------------------------------------------------- bundles

void CoinStack(SKCanvas c, float w, float h)
{
    // Counting down draws the upper row (i 3..5) first, so the lower row lies over it and a coin
    // overlaps its right neighbour. i / 3 is a whole division: i = 4 gives column 1, row 1, at
    // (0.5 w, 0.48 h).
    for (int i = 5; i >= 0; i--)
    {
        float cx = w * (0.3f + (i % 3) * 0.2f), cy = h * (0.72f - (i / 3) * 0.24f);
        // The radius follows the width alone, so coins stay round in a box that is not square.
        float r = w * 0.17f;
        c.DrawCircle(cx, cy, r, Radial(new SKPoint(cx - r * 0.3f, cy - r * 0.3f), r * 1.5f, new SKColor(0xFF, 0xF0, 0x8A), new SKColor(0xE0, 0xA0, 0x18)));
        c.DrawCircle(cx, cy, r, Stroke(new SKColor(0x9A, 0x66, 0x08), 4));
        c.DrawCircle(cx, cy, r * 0.6f, Stroke(new SKColor(0xC8, 0x88, 0x10), 3));
    }
}

Save(bundles, "item_coins", 180, 180, (c, w, h) => CoinStack(c, w, h));

void Chest(SKCanvas c, float w, float h, SKColor wood, SKColor trim, bool open)
{
    var box = new SKRect(w * 0.12f, h * 0.45f, w * 0.88f, h * 0.88f);
    // Only the red channel is lowered, so the wood shifts in hue towards the bottom as well as
    // darkening. A red of 0x3A, 58, becomes 40 because the cast drops the fraction.
    c.DrawRoundRect(new SKRoundRect(box, 14, 14), Linear(new SKPoint(0, box.Top), new SKPoint(0, box.Bottom), wood, wood.WithRed((byte)(wood.Red * 0.7f))));
    c.DrawRoundRect(new SKRoundRect(box, 14, 14), Stroke(new SKColor(0x4A, 0x2A, 0x10), 6));
    if (open)
    {
        // Drawn after the box and before the lid and the trim, so the coins lie over the box's
        // front and the trim strip runs over them.
        CoinStackAt(c, w * 0.2f, h * 0.2f, w * 0.6f, h * 0.4f);
    }

    // An open lid ends at 0.3 h and leaves a gap above the box's top at 0.45 h for the coins; a
    // closed one reaches down to 0.5 h and covers that edge.
    var lid = new SKRect(w * 0.1f, open ? h * 0.14f : h * 0.26f, w * 0.9f, open ? h * 0.3f : h * 0.5f);
    c.DrawRoundRect(new SKRoundRect(lid, 30, 30), Fill(wood));
    c.DrawRoundRect(new SKRoundRect(lid, 30, 30), Stroke(new SKColor(0x4A, 0x2A, 0x10), 6));
    c.DrawRect(new SKRect(w * 0.44f, box.Top - 10, w * 0.56f, box.Bottom), Fill(trim));
    c.DrawRect(new SKRect(w * 0.44f, box.Top - 10, w * 0.56f, box.Bottom), Stroke(new SKColor(0x6A, 0x48, 0x08), 3));
    c.DrawCircle(w / 2, box.Top + 22, 14, Fill(trim));
}

void CoinStackAt(SKCanvas c, float x, float y, float w, float h)
{
    c.Save();
    c.Translate(x, y);
    // CoinStack places its coins from the origin, hence the move. The factor 1.4 spreads the two
    // rows without making the coins larger.
    CoinStack(c, w, h * 1.4f);
    c.Restore();
}

// The id goes into three file names, theme_, chest_ and banner_, so a new entry adds three
// pictures and a repeated id would overwrite the earlier ones.
var themes = new (string id, SKColor wood, SKColor trim, SKColor ribbon)[]
{
    ("starterBundle", new SKColor(0x3A, 0x7A, 0xC8), new SKColor(0xF5, 0xD0, 0x4A), new SKColor(0x2E, 0x6E, 0xC0)),
    ("coinsBundle", new SKColor(0xC8, 0x7A, 0x2A), new SKColor(0xFF, 0xE0, 0x6A), new SKColor(0xE8, 0x96, 0x1C)),
    ("comebackBundle", new SKColor(0x8A, 0x4A, 0xB8), new SKColor(0xF5, 0xD0, 0x4A), new SKColor(0x8A, 0x3E, 0xC0)),
    ("defaultBundle", new SKColor(0x8A, 0x5A, 0x2A), new SKColor(0xF0, 0xC8, 0x3A), new SKColor(0x6A, 0x6E, 0x7A)),
};

foreach (var t in themes)
{
    Save(bundles, "theme_" + t.id, 180, 180, (c, w, h) =>
    {
        c.DrawCircle(w / 2, h / 2, w * 0.48f, Radial(new SKPoint(w / 2, h * 0.4f), w * 0.6f, SKColors.White, t.ribbon.WithAlpha(200)));
        Chest(c, w, h, t.wood, t.trim, true);
    });
    Save(bundles, "chest_" + t.id, 320, 320, (c, w, h) => Chest(c, w, h, t.wood, t.trim, true));
    Save(bundles, "banner_" + t.id, 880, 260, (c, w, h) =>
    {
        // Both ends are notched 50 pixels deep at y 130, halfway between 40 and 220. The width
        // follows the picture, but the heights are fixed for 260.
        using var path = new SKPath();
        path.MoveTo(0, 40);
        path.LineTo(w, 40);
        path.LineTo(w - 50, 130);
        path.LineTo(w, 220);
        path.LineTo(0, 220);
        path.LineTo(50, 130);
        path.Close();
        c.DrawPath(path, Linear(new SKPoint(0, 40), new SKPoint(0, 220), t.ribbon.WithAlpha(255), t.ribbon.WithRed((byte)(t.ribbon.Red * 0.7f))));
        c.DrawPath(path, Stroke(new SKColor(0x20, 0x20, 0x30, 0xA0), 5));
    });
}

Save(bundles, "badge", 210, 210, (c, w, h) =>
{
    using var path = new SKPath();
    int points = 14;
    for (int i = 0; i < points * 2; i++)
    {
        // Even corners lie at 0.49 w and odd ones at 0.4 w, 102.9 and 84 pixels here. The
        // outline's outer half of 2 still fits within the picture's half width of 105.
        float r = i % 2 == 0 ? w * 0.49f : w * 0.4f;
        // The 28 corners stand pi / 14 apart, which makes one full turn; Close then joins the last
        // to the first.
        float a = MathF.PI * i / points;
        var p = new SKPoint(w / 2 + r * MathF.Cos(a), h / 2 + r * MathF.Sin(a));
        if (i == 0) path.MoveTo(p);
        else path.LineTo(p);
    }

    path.Close();
    c.DrawPath(path, Fill(SKColors.White));
    c.DrawPath(path, Stroke(new SKColor(0x20, 0x20, 0x30, 0x60), 4));
});

Console.WriteLine($"liveopsart: wrote {written} pictures");
