/*
 * Draws each picture from a shader: a function from a point to an RRGGBBAA colour, with 0 as
 * transparent. The shape functions return a value that is negative inside and positive outside, so
 * Math.Min joins shapes and MathF.Max intersects them. Fill, Badge and Coin turn that sign, and
 * the depth below zero, into colours. Save rasterises a shader, writes the PNG and adds to the
 * count printed at the end. Shapes are centred on 0,0 with y growing downwards.
 */
#:project ../artkit/ArtKit.csproj
// Generates the meta popups' pictures as PNG files under assets/Art/LiveOps.
// Run from the repository root:  dotnet run tools/metaart/metaart.cs
// Shapes are signed distance functions sampled 4x4 per pixel, so edges are smooth.
using System.IO.Compression;
using Lumaris.Tools.ArtKit;

// Without an argument the output lands under the current directory, so a run from elsewhere
// creates a new assets tree there.
var root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
var dir = Path.Combine(root, "assets", "Art", "LiveOps");
Directory.CreateDirectory(dir);
int written = 0;

// Boosters: one colour and one mark each, so they differ in shape as well as colour.
var boosters = new (string name, uint light, uint dark, Func<float, float, float> mark)[]
{
    ("more_moves",   0x7FD6FFFF, 0x2A7FB8FF, (x, y) => Plus(x, y, 0.26f, 0.08f)),
    ("line_area",    0xFFB35AFF, 0xC2641AFF, (x, y) => Math.Min(Box(x, y, 0.28f, 0.06f), Circle(x - 0.0f, y, 0.12f))),
    ("rainbow",      0xD68CFFFF, 0x7A3AB8FF, (x, y) => Ring(x, y, 0.22f, 0.06f)),
    ("double_line",  0x8FE08FFF, 0x2E8A3EFF, (x, y) => Math.Min(Box(x, y - 0.1f, 0.28f, 0.05f), Box(x, y + 0.1f, 0.28f, 0.05f))),
    ("double_area",  0xFF8A8AFF, 0xB83030FF, (x, y) => Math.Min(Circle(x - 0.13f, y, 0.12f), Circle(x + 0.13f, y, 0.12f))),
    ("rainbow_area", 0xFFE07AFF, 0xC7961AFF, (x, y) => Star(x, y, 0.3f, 0.14f, 5)),
};
foreach (var b in boosters) Save("booster_" + b.name, 160, 160, (x, y) => Badge(x, y, b.light, b.dark, b.mark));

// Coin packs: more coins in a taller pile for each row.
for (int i = 1; i <= 6; i++)
{
    // A for loop has a single i shared by its lambdas; the copy ties each shader to its own count.
    int coins = i;
    Save("coin_pack_" + i, 160, 160, (x, y) => CoinPile(x, y, coins));
}

Save("icon_coin", 96, 96, (x, y) => Coin(x, y, 0f, 0f, 0.42f));
Save("icon_play", 96, 96, (x, y) => Fill(Triangle(x - 0.04f, y, 0.36f), 0xFFFFFFFF, 0u));
Save("heart_big", 256, 256, (x, y) => Fill(Heart(x, y), 0xE8455AFF, 0u, 0xA81E33FF, 0.03f));
Save("arrow_down", 96, 96, (x, y) => Fill(Math.Min(Box(x, y + 0.14f, 0.09f, 0.2f), Triangle(x, -(y - 0.12f), 0.3f)), 0xE8455AFF, 0u));
Save("toggle_off", 96, 96, (x, y) => Fill(RoundBox(x, y, 0.44f, 0.44f, 0.12f), 0xC9CED6FF, 0u, 0x8A909AFF, 0.03f));
Save("toggle_on", 96, 96, (x, y) => Fill(Check(x, y), 0x2E9A5AFF, 0u));

Console.WriteLine($"metaart: wrote {written} pictures to {dir}");

void Save(string name, int w, int h, Func<float, float, uint> shader)
{
    Png.Save(Path.Combine(dir, name + ".png"), w, h, Raster.RenderPerAxis(w, h, shader), CompressionLevel.Optimal);
    written++;
}

// The edge band lies within the shape, so a wider edge eats into the fill and leaves the
// silhouette unchanged. A point exactly on the boundary counts as inside.
static uint Fill(float d, uint inside, uint outside, uint edge = 0, float edgeWidth = 0f)
{
    if (d > 0) return outside;
    if (edgeWidth > 0 && d > -edgeWidth) return edge;
    return inside;
}

// Tests run from the outside in: the dark rim covers radii 0.42 to 0.46 and wins over the mark, so
// a larger mark would be cut off there. The paler band is at the top, since y is negative there.
static uint Badge(float x, float y, uint light, uint dark, Func<float, float, float> mark)
{
    float body = Circle(x, y, 0.46f);
    if (body > 0) return 0u;
    if (body > -0.04f) return dark;
    if (mark(x, y) <= 0) return 0xFFFFFFFF;
    return y < -0.1f ? Mix(light, 0xFFFFFFFF, 0.25f) : light;
}

static uint CoinPile(float x, float y, int coins)
{
    // The highest index is tested first and the first hit wins, so later coins cover earlier ones.
    // Coin 5, for example, sits at 0.22, 0.03, one row above coin 2 at 0.22, 0.28.
    for (int i = coins - 1; i >= 0; i--)
    {
        float cx = ((i % 3) - 1) * 0.22f;
        float cy = 0.28f - (i / 3) * 0.2f - (i % 2) * 0.05f;
        uint c = Coin(x, y, cx, cy, 0.17f);
        if (c != 0) return c;
    }
    return 0u;
}

static uint Coin(float x, float y, float cx, float cy, float r)
{
    float d = Circle(x - cx, y - cy, r);
    if (d > 0) return 0u;
    if (d > -r * 0.14f) return 0xB8860BFF;
    if (Circle(x - cx, y - cy, r * 0.55f) > 0 && Circle(x - cx, y - cy, r * 0.68f) <= 0) return 0xE0A820FF;
    return 0xF7CF4AFF;
}

static uint Mix(uint a, uint b, float t)
{
    uint C(int shift) => (uint)((((a >> shift) & 0xFF) * (1 - t)) + (((b >> shift) & 0xFF) * t));
    return C(24) << 24 | C(16) << 16 | C(8) << 8 | 0xFF;
}

static float Circle(float x, float y, float r) => MathF.Sqrt(x * x + y * y) - r;
// t is half the band's width: 0.22 and 0.06 cover radii 0.16 to 0.28.
static float Ring(float x, float y, float r, float t) => MathF.Abs(Circle(x, y, r)) - t;
static float Box(float x, float y, float hx, float hy) => MathF.Max(MathF.Abs(x) - hx, MathF.Abs(y) - hy);
static float RoundBox(float x, float y, float hx, float hy, float r)
{
    // Shrinking the box by r and subtracting r at the end rounds the corners while keeping the
    // outer size at hx, hy.
    float qx = MathF.Abs(x) - hx + r, qy = MathF.Abs(y) - hy + r;
    return MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
}
static float Plus(float x, float y, float len, float t) => MathF.Min(Box(x, y, len, t), Box(x, y, t, len));
static float Triangle(float x, float y, float r)
{
    // Pointing right: three half-planes.
    float a = -x - r * 0.5f;
    float b = 0.866f * x + 0.5f * y - r * 0.5f;
    float c = 0.866f * x - 0.5f * y - r * 0.5f;
    return MathF.Max(a, MathF.Max(b, c));
}
static float Star(float x, float y, float outer, float inner, int points)
{
    float ang = MathF.Atan2(y, x) + MathF.PI / 2f;
    float seg = MathF.PI * 2f / points;
    // C# % keeps the sign, hence the second modulo for negative angles. t is 1 at a tip and 0
    // midway between tips; the quarter turn above puts one tip straight up.
    float t = MathF.Abs(((ang % seg) + seg) % seg - seg / 2f) / (seg / 2f);
    float r = inner + (outer - inner) * t;
    return MathF.Sqrt(x * x + y * y) - r;
}
static float Heart(float x, float y)
{
    // Picture coordinates (y grows downwards): two lobes above a point.
    float ax = MathF.Abs(x);
    float lobes = Circle(ax - 0.15f, y + 0.08f, 0.2f);
    // Mirrored by ax, this slanted side meets the centre line near y = 0.40, which is the heart's
    // tip.
    float edge = 0.755f * (ax - 0.33f) + 0.656f * (y - 0.02f);
    float point = MathF.Max(edge, -y - 0.05f);
    return MathF.Min(lobes, point);
}
static float Check(float x, float y)
{
    float a = Segment(x, y, -0.26f, 0.0f, -0.06f, 0.2f) - 0.07f;
    float b = Segment(x, y, -0.06f, 0.2f, 0.28f, -0.2f) - 0.07f;
    return MathF.Min(a, b);
}
static float Segment(float px, float py, float ax, float ay, float bx, float by)
{
    float dx = bx - ax, dy = by - ay;
    // Clamping h to the segment gives round ends. The two ends must differ, or this divides zero
    // by zero.
    float h = Math.Clamp(((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
    float ex = px - ax - dx * h, ey = py - ay - dy * h;
    return MathF.Sqrt(ex * ex + ey * ey);
}
