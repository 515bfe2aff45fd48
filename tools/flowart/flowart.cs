/*
 * Renders each picture by handing Save a function from a point to a colour, which the raster
 * helper evaluates over the canvas and Save writes as a PNG. A picture is built in layers: shape
 * functions give a signed distance, Fill turns that into a colour or transparent, and Over stacks
 * the results with its second argument on top. Coordinates are centred on the picture, and the
 * shapes are laid out with y growing upwards. Subtracting from x or y moves a shape right or up,
 * and multiplying them shrinks it.
 */
#:project ../artkit/ArtKit.csproj
// Draws the level flow's art as PNG files under assets/Art/Flow: the concierge in its five moods, the in-game and
// pre-game booster icons, the coin, the padlock, the tick and the spotlight's arrow.
// Run from the repository root:  dotnet run tools/flowart/flowart.cs
// Shapes are signed distance functions (negative inside) sampled 4x4 per pixel, so every edge is smooth.
using Lumaris.Tools.ArtKit;

var root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
var outDir = Path.Combine(root, "assets", "Art", "Flow");
// Save increments this captured variable, so it must be assigned before the first call. It counts
// every picture saved, changed or not.
int written = 0;

// ---------------------------------------------------------------- the concierge, one face per mood
foreach (var mood in new[] { "nomoremoves", "sad", "happy", "thinking" })
{
    Save($"concierge_{mood}", 256, 256, (x, y) => Concierge(x, y, mood));
}

// ---------------------------------------------------------------- booster icons
Save("booster_popsicle", 128, 128, (x, y) => Popsicle(x, y, 0f, 0xFF8FB1FF));
// The left popsicle's tilt of 0.2 leans its top to the right and the other mirrors it, so the tops
// lean towards each other. The second one covers the first where they overlap.
Save("booster_popsicle_line", 128, 128, (x, y) => Over(Popsicle(x + 0.13f, y, 0.2f, 0x7FD3FFFF), Popsicle(x - 0.13f, y, -0.2f, 0xFFC45CFF)));
Save("booster_rainbow", 128, 128, (x, y) => RainbowBall(x, y));
Save("pregame_more_moves", 128, 128, (x, y) => Over(Badge(x, y, 0x46B36BFF), Fill(Plus(x, y), 0xFFFFFFFF, 0xE8FFF0FF, 0.02f)));
Save("pregame_line_area", 128, 128, (x, y) => Over(Badge(x, y, 0xF28C38FF), Fill(MathF.Min(Box0(x, y, 0.3f, 0.06f), Circle(x, y, 0.14f)), 0xFFFFFFFF, 0xFFF0D8FF, 0.02f)));
// Scaling the coordinates by 1.4 shrinks the ball's radius from 0.4 to about 0.29, which fits
// inside the badge's half width of 0.44.
Save("pregame_rainbow", 128, 128, (x, y) => Over(Badge(x, y, 0x8A5CF6FF), RainbowBall(x * 1.4f, y * 1.4f)));
Save("pregame_double_line", 128, 128, (x, y) => Over(Badge(x, y, 0x2F8FD8FF), Fill(MathF.Min(Box0(x, y + 0.1f, 0.3f, 0.05f), Box0(x, y - 0.1f, 0.3f, 0.05f)), 0xFFFFFFFF, 0xE0F0FFFF, 0.02f)));
// The discs overlap by 0.02. Midway between them the distance is 0.12 - 0.13 = -0.01, within the
// 0.02 edge band, so a tinted seam separates them.
Save("pregame_double_area", 128, 128, (x, y) => Over(Badge(x, y, 0xD84A4AFF), Fill(MathF.Min(Circle(x - 0.12f, y, 0.13f), Circle(x + 0.12f, y, 0.13f)), 0xFFFFFFFF, 0xFFE0E0FF, 0.02f)));
Save("pregame_rainbow_area", 128, 128, (x, y) => Over(Over(Badge(x, y, 0x3BB3A6FF), RainbowBall((x + 0.1f) * 1.6f, y * 1.6f)), Fill(Circle(x - 0.16f, y - 0.12f, 0.1f), 0xFFFFFFFF, 0xDDF7F3FF, 0.02f)));

// ---------------------------------------------------------------- small parts
Save("coin", 96, 96, (x, y) => Over(Fill(Circle(x, y, 0.44f), 0xF2C14EFF, 0xB8860BFF, 0.06f), Fill(Circle(x, y, 0.26f), 0xFFDB70FF, 0xE0A820FF, 0.04f)));
// Only the ring's part above y = 0 is kept, as the shackle. The body reaches up to 0.07 and is
// drawn later, hiding the cut ends.
Save("padlock", 96, 96, (x, y) => Over(Ring(x, y - 0.06f, 0.2f, 0.07f, 0x8892A0FF, y > 0f), Fill(RoundBox(x, y + 0.15f, 0.3f, 0.22f, 0.06f), 0xC9D1DBFF, 0x6B7685FF, 0.04f)));
Save("tick", 96, 96, (x, y) => Over(Fill(Circle(x, y, 0.44f), 0x3FBF6AFF, 0x23813FFF, 0.05f), Fill(Check(x * 1.3f, y * 1.3f), 0xFFFFFFFF, 0xFFFFFFFF, 0.0f)));
Save("spotlight_arrow", 96, 128, (x, y) => Fill(MathF.Min(Triangle(x, -y + 0.12f, 0.3f), Box0(x, y - 0.18f, 0.08f, 0.18f)), 0xFFE066FF, 0xB8860BFF, 0.03f));
Save("spotlight_hole", 64, 64, (x, y) => Fill(RoundBox(x, y, 0.48f, 0.48f, 0.1f), 0xFFFFFFFF, 0xFFFFFFFF, 0f));

Console.WriteLine($"flowart: {written} pictures in {outDir}");

// ---------------------------------------------------------------- pictures
static uint Concierge(float x, float y, string mood)
{
    uint skin = 0xF2C29BFF, skinDark = 0xC98B62FF, hat = 0x2E6FB5FF, hatDark = 0x1C4A80FF;
    uint c = Fill(Circle(x, y + 0.04f, 0.34f), skin, skinDark, 0.025f);
    // cap with a peak
    c = Over(c, Fill(MathF.Max(Circle(x, y - 0.02f, 0.36f), -(y - 0.16f)), hat, hatDark, 0.025f));
    // The peak is centred at x = 0.12, not 0, so the cap points to one side.
    c = Over(c, Fill(RoundBox(x - 0.12f, y - 0.17f, 0.26f, 0.035f, 0.03f), hatDark, hatDark, 0f));
    // eyes
    float eyeY = mood == "sad" ? 0.02f : 0.04f;
    if (mood == "happy")
    {
        // Taking the absolute value of a circle's distance and subtracting 0.015 leaves an outline
        // 0.03 thick. Keeping only its upper half gives an arched, smiling eye.
        c = Over(c, Fill(MathF.Abs(Circle(x + 0.12f, y - eyeY + 0.03f, 0.05f)) - 0.015f, 0x3A2A20FF, 0x3A2A20FF, 0f, y > eyeY - 0.03f));
        c = Over(c, Fill(MathF.Abs(Circle(x - 0.12f, y - eyeY + 0.03f, 0.05f)) - 0.015f, 0x3A2A20FF, 0x3A2A20FF, 0f, y > eyeY - 0.03f));
    }
    else
    {
        c = Over(c, Fill(Circle(x + 0.12f, y - eyeY, 0.035f), 0x3A2A20FF, 0x3A2A20FF, 0f));
        c = Over(c, Fill(Circle(x - 0.12f, y - eyeY, mood == "thinking" ? 0.025f : 0.035f), 0x3A2A20FF, 0x3A2A20FF, 0f));
    }
    // mouth
    float mouth = mood switch
    {
        "happy" => MathF.Max(Circle(x, y + 0.1f, 0.11f), y + 0.1f),
        "sad" => MathF.Abs(Circle(x, y + 0.24f, 0.1f)) - 0.018f is var d && y > -0.16f ? d : 1f,
        "nomoremoves" => Circle(x, y + 0.13f, 0.045f),
        _ => Box0(x - 0.04f, y + 0.13f, 0.07f, 0.015f),
    };
    // Each mood's mouth is a distance. Happy keeps the lower half of a disc; sad keeps the crest
    // of a ring and returns 1, meaning outside, elsewhere. A mood not named in the switch gets the
    // straight bar.
    c = Over(c, Fill(mouth, 0x8C3B2EFF, 0x8C3B2EFF, 0f));
    if (mood == "thinking") c = Over(c, Fill(Circle(x - 0.36f, y - 0.32f, 0.05f), 0xFFFFFFFF, 0xB0B8C4FF, 0.015f));
    if (mood == "sad") c = Over(c, Fill(Circle(x + 0.18f, y + 0.03f, 0.025f), 0x7FC8FFFF, 0x4A9BE0FF, 0.01f));
    return c;
}

static uint Popsicle(float x, float y, float tilt, uint colour)
{
    // Rotates the sample point rather than the shape, so the parts below can be described upright.
    // A positive tilt leans the top to the right.
    float rx = x * MathF.Cos(tilt) - y * MathF.Sin(tilt), ry = x * MathF.Sin(tilt) + y * MathF.Cos(tilt);
    uint stick = Fill(RoundBox(rx, ry + 0.27f, 0.04f, 0.14f, 0.03f), 0xE2B77AFF, 0xA57A3CFF, 0.02f);
    uint ice = Fill(RoundBox(rx, ry - 0.06f, 0.17f, 0.26f, 0.15f), colour, Lerp(colour, 0x000000FF, 0.35f), 0.035f);
    uint shine = Fill(RoundBox(rx - 0.08f, ry - 0.1f, 0.03f, 0.14f, 0.03f), 0xFFFFFFAA, 0xFFFFFFAA, 0f);
    // The stick reaches up to -0.13 and the ice down to -0.2, so the ice must go over the stick to
    // hide the join.
    return Over(Over(stick, ice), shine);
}

static uint RainbowBall(float x, float y)
{
    float r = MathF.Sqrt(x * x + y * y);
    if (r > 0.4f) return 0;
    // Maps the angle from -0.5..0.5 of a turn to 0..1. Straight down is -0.25, becomes 0.75, and
    // picks band (int)(0.75 * 6) = 4.
    float a = (MathF.Atan2(y, x) / (2 * MathF.PI) + 1f) % 1f;
    uint[] bands = { 0xFF5A5AFF, 0xFFB34DFF, 0xFFE45CFF, 0x6BDB6BFF, 0x5AAEFFFF, 0xB07CFFFF };
    uint c = bands[(int)(a * bands.Length) % bands.Length];
    if (r > 0.36f) c = Lerp(c, 0x000000FF, 0.3f);
    return Over(c, Glow(x + 0.12f, y - 0.12f, 0.2f, 0xFFFFFFCC));
}

static uint Badge(float x, float y, uint colour) => Fill(RoundBox(x, y, 0.44f, 0.44f, 0.14f), colour, Lerp(colour, 0x000000FF, 0.3f), 0.04f);

// The width w is centred on radius r, half on each side.
static uint Ring(float x, float y, float r, float w, uint c, bool keep) => keep && MathF.Abs(Circle(x, y, r)) < w * 0.5f ? c : 0;

static float Plus(float x, float y) => MathF.Min(Box0(x, y, 0.24f, 0.07f), Box0(x, y, 0.07f, 0.24f));
void Save(string name, int w, int h, Func<float, float, uint> shader)
{
    // A height of zero or less means a square picture.
    if (h <= 0) h = w;
    Png.Save(Path.Combine(outDir, name + ".png"), w, h, Raster.RenderCentred(w, h, shader));
    written++;
}


// ---------------------------------------------------------------- colour helpers (0xRRGGBBAA)
static uint Lerp(uint a, uint b, float t)
{
    t = Math.Clamp(t, 0f, 1f);
    // The cast to float lets the difference go negative, where uint subtraction would wrap. A
    // channel of 200 moved towards 0 by 0.35 becomes 130.
    uint Ch(int s) => (uint)Math.Round(((a >> s) & 0xFF) + ((((b >> s) & 0xFF) - (float)((a >> s) & 0xFF)) * t));
    return (Ch(24) << 24) | (Ch(16) << 16) | (Ch(8) << 8) | Ch(0);
}

// Scales the colour's own alpha instead of replacing it: CC (204) at 0.25 becomes 51.
static uint WithAlpha(uint c, float a) => (c & 0xFFFFFF00) | (uint)Math.Round(Math.Clamp(a, 0f, 1f) * (c & 0xFF));

static uint Over(uint dst, uint src)
{
    float sa = (src & 0xFF) / 255f, da = (dst & 0xFF) / 255f;
    float oa = sa + da * (1 - sa);
    // Both layers are transparent here, and going on would divide by zero.
    if (oa <= 0f) return 0;
    // Colours are not premultiplied, so the weighted sum is divided by the resulting alpha. White
    // at alpha AA over an opaque channel of 90 gives 170 + 30 = 200.
    uint Ch(int s) => (uint)Math.Round((((src >> s) & 0xFF) * sa + ((dst >> s) & 0xFF) * da * (1 - sa)) / oa);
    return (Ch(24) << 24) | (Ch(16) << 16) | (Ch(8) << 8) | (uint)Math.Round(oa * 255);
}

static uint Fill(float d, uint fill, uint edge, float edgeWidth, bool keep = true)
{
    if (!keep || d > 0f) return 0;
    // The edge band lies inside the shape, so it never enlarges it. The coin's 0.44 disc with
    // width 0.06 has edge colour from 0.38 outwards; width 0 gives plain fill.
    return d > -edgeWidth ? edge : fill;
}

static uint Glow(float x, float y, float radius, uint c)
{
    float d = MathF.Sqrt(x * x + y * y) / radius;
    if (d >= 1f) return 0;
    // Squaring makes the glow fade quickly: halfway out, a quarter of the alpha is left.
    float a = (1f - d) * (1f - d);
    return WithAlpha(c, a);
}


// ---------------------------------------------------------------- shapes
static float Circle(float x, float y, float r) => MathF.Sqrt(x * x + y * y) - r;

static float Box0(float x, float y, float hx, float hy)
{
    float dx = MathF.Abs(x) - hx, dy = MathF.Abs(y) - hy;
    // hx and hy are half sizes. The root measures the distance outside, corners included; the last
    // term is the negative depth inside.
    return MathF.Sqrt(MathF.Max(dx, 0) * MathF.Max(dx, 0) + MathF.Max(dy, 0) * MathF.Max(dy, 0)) + MathF.Min(MathF.Max(dx, dy), 0f);
}

// Shrinks the box by r and grows it back, so the outer size stays hx by hy. r must not exceed the
// smaller half size.
static float RoundBox(float x, float y, float hx, float hy, float r) => Box0(x, y, hx - r, hy - r) - r;

static float Triangle(float x, float y, float r)
{
    const float k = 1.7320508f;
    // Centres the triangle on its height: for r = 0.3 the tip is at y = 0.225 and the flat side at
    // -0.225.
    y += r * 0.25f;
    x = MathF.Abs(x) - r * 0.866f;
    y = y + r * 0.5f;
    if (x + k * y > 0f) { float nx = (x - k * y) / 2f, ny = (-k * x - y) / 2f; x = nx; y = ny; }
    x -= Math.Clamp(x, -2f * r * 0.866f, 0f);
    return -MathF.Sqrt(x * x + y * y) * MathF.Sign(y);
}


static float Check(float x, float y)
{
    float a = Segment(x, y, -0.2f, 0.0f, -0.05f, -0.16f);
    float b = Segment(x, y, -0.05f, -0.16f, 0.22f, 0.16f);
    // Both strokes share the point (-0.05, -0.16), so they join. Subtracting 0.055 gives the bare
    // lines their half thickness and rounded ends.
    return MathF.Min(a, b) - 0.055f;
}

static float Segment(float x, float y, float ax, float ay, float bx, float by)
{
    float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
    // h is the nearest point's position along the segment, clamped to its ends. The ends must
    // differ, or the divisor is zero.
    float h = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
    float ex = px - dx * h, ey = py - dy * h;
    return MathF.Sqrt(ex * ex + ey * ey);
}
