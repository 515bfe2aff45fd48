#:project ../artkit/ArtKit.csproj
// Generates the game's first art as PNG files under assets/Art.
// Run from the repository root:  dotnet run tools/artgen/artgen.cs
// Everything is drawn from signed distance functions with 4x4 supersampling, so edges are smooth.
using Lumaris.Tools.ArtKit;

var root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
var art = Path.Combine(root, "assets", "Art");
int written = 0;

// ---------------------------------------------------------------- pieces
// Every colour has its own shape as well, so colour-blind players can tell them apart.
var pieces = new (string name, uint light, uint dark, Func<float, float, float> shape)[]
{
    ("red",    0xFF5A5AFF, 0xB3202AFF, (x, y) => Circle(x, y, 0.40f)),
    ("blue",   0x4FA3FFFF, 0x1C4FB8FF, (x, y) => RoundBox(x, y, 0.34f, 0.34f, 0.09f)),
    ("green",  0x6EE06EFF, 0x1E8A3AFF, (x, y) => Triangle(x, y, 0.44f)),
    ("yellow", 0xFFE15AFF, 0xC79A10FF, (x, y) => Star(x, y, 0.45f, 0.22f, 5)),
    ("purple", 0xC27BFFFF, 0x6A2BB0FF, (x, y) => Diamond(x, y, 0.30f, 0.44f)),
    ("orange", 0xFFA64DFF, 0xC2580EFF, (x, y) => Hexagon(x, y, 0.40f)),
};
foreach (var p in pieces) Save($"Pieces/piece_{p.name}", 128, 128, (x, y) => Gem(x, y, p.shape, p.light, p.dark));

// Specials: an overlay drawn over a coloured piece, and the rainbow piece itself.
Save("Pieces/special_line", 128, 128, (x, y) => Arrows(x, y, horizontal: true));
Save("Pieces/special_column", 128, 128, (x, y) => Arrows(x, y, horizontal: false));
Save("Pieces/special_area", 128, 128, Bomb);
Save("Pieces/special_rainbow", 128, 128, Rainbow);

// ---------------------------------------------------------------- board
Save("Board/cell_light", 128, 128, (x, y) => Fill(RoundBox(x, y, 0.48f, 0.48f, 0.08f), 0x2B3F6BE6, 0x00000000, 0.02f));
Save("Board/cell_dark", 128, 128, (x, y) => Fill(RoundBox(x, y, 0.48f, 0.48f, 0.08f), 0x22335AE6, 0x00000000, 0.02f));
// The 16 border pieces: index = bits of the playable cells around a grid corner
// (1 top-left, 2 top-right, 4 bottom-left, 8 bottom-right); the frame follows their outline.
for (int mask = 0; mask < 16; mask++)
{
    int m = mask;
    Save($"Board/border_{mask:00}", 128, 128, (x, y) => Border(x, y, m));
}

// The interface pictures, the effects and the nine-slice borders are drawn by tools/uiart (SkiaSharp).
Console.WriteLine($"artgen: wrote {written} pictures under {art}");
return 0;

// ================================================================ drawing

void Save(string name, int w, int h, Func<float, float, uint> shader)
{
    Png.Save(Path.Combine(art, name + ".png"), w, h, Raster.RenderCentred(w, h, shader));
    written++;
}

// ---------------------------------------------------------------- colours
static uint Lerp(uint a, uint b, float t)
{
    t = Math.Clamp(t, 0f, 1f);
    uint Ch(int s) => (uint)Math.Round(((a >> s) & 0xFF) + (((float)((b >> s) & 0xFF) - (float)((a >> s) & 0xFF)) * t));
    return (Ch(24) << 24) | (Ch(16) << 16) | (Ch(8) << 8) | Ch(0);
}

static uint WithAlpha(uint c, float a) => (c & 0xFFFFFF00) | (uint)Math.Round(Math.Clamp(a, 0f, 1f) * (c & 0xFF));

// A filled shape (d < 0 inside) with an outline band of width `edge` in the dark colour.
static uint Fill(float d, uint fill, uint edge, float edgeWidth)
{
    if (d > 0) return 0;
    return d > -edgeWidth ? edge : fill;
}

// A piece: dark rim, body shaded top-to-bottom, a soft highlight.
static uint Gem(float x, float y, Func<float, float, float> shape, uint light, uint dark)
{
    float d = shape(x, y);
    if (d > 0.0f) return d < 0.03f ? WithAlpha(0x00000000 | 0x000000FF, 0.25f * (1 - d / 0.03f)) : 0;
    if (d > -0.035f) return dark;
    uint body = Lerp(light, dark, 0.5f - y * 0.9f);
    float hl = shape(x + 0.07f, y - 0.09f);
    if (hl < -0.12f && y > 0.02f) body = Lerp(body, 0xFFFFFFFF, 0.35f);
    return body;
}

static uint Arrows(float x, float y, bool horizontal)
{
    if (!horizontal) (x, y) = (y, x);
    float shaft = Box(x, y, 0.30f, 0.05f);
    float headL = Triangle(-(x + 0.30f) * 1f, y, 0.16f);
    float headR = Triangle(x - 0.30f, y, 0.16f);
    float d = MathF.Min(shaft, MathF.Min(Rot90Tri(x + 0.32f, y, -1), Rot90Tri(x - 0.32f, y, 1)));
    _ = headL; _ = headR;
    if (d < -0.02f) return 0xFFFFFFFF;
    if (d < 0.02f) return 0x1A1A2EFF;
    return 0;
}

// A triangle pointing left (-1) or right (1) centred at the origin.
static float Rot90Tri(float x, float y, int dir) => Triangle(-y, x * dir, 0.15f);

static uint Bomb(float x, float y)
{
    float body = Circle(x, y + 0.05f, 0.34f);
    float fuse = Box(x - 0.18f, y - 0.30f, 0.04f, 0.08f);
    float spark = Star(x - 0.24f, y - 0.42f, 0.09f, 0.04f, 6);
    if (spark < 0) return 0xFFD54AFF;
    if (fuse < 0) return 0x7A5A3AFF;
    if (body < -0.03f) return body < -0.2f && x < 0 && y > 0.05f ? 0x4A4F66FFu : 0x22263AFFu;
    if (body < 0) return 0x0C0E18FF;
    return 0;
}

static uint Rainbow(float x, float y)
{
    float d = Circle(x, y, 0.42f);
    if (d > 0) return 0;
    if (d > -0.035f) return 0x2A1F4AFF;
    float a = MathF.Atan2(y, x) / (MathF.PI * 2f) + 0.5f;
    uint[] hues = { 0xFF5A5AFF, 0xFFA64DFF, 0xFFE15AFF, 0x6EE06EFF, 0x4FA3FFFF, 0xC27BFFFF };
    int i = (int)(a * hues.Length) % hues.Length;
    uint c = hues[i];
    float r = MathF.Sqrt(x * x + y * y);
    if (r < 0.14f) return 0xFFFFFFFF;
    return Lerp(c, 0xFFFFFFFF, 0.25f - r * 0.4f);
}

static uint Border(float x, float y, int mask)
{
    // Quadrants of a corner point: the picture covers four half cells around the corner.
    bool tl = (mask & 1) != 0, tr = (mask & 2) != 0, bl = (mask & 4) != 0, br = (mask & 8) != 0;
    bool Filled(float px, float py) => px < 0 ? (py > 0 ? tl : bl) : (py > 0 ? tr : br);
    // Distance from the point to the nearest quadrant of the other kind (approximate, along axes).
    bool inside = Filled(x, y);
    float best = 1f;
    for (int k = 0; k < 24; k++)
    {
        float ang = k * MathF.PI / 12f;
        for (float s = 0.005f; s < 0.2f; s += 0.005f)
        {
            float qx = x + MathF.Cos(ang) * s, qy = y + MathF.Sin(ang) * s;
            if (MathF.Abs(qx) > 0.5f || MathF.Abs(qy) > 0.5f) break;
            if (Filled(qx, qy) != inside) { best = MathF.Min(best, s); break; }
        }
    }
    if (inside) return 0;
    if (best < 0.05f) return 0xE9D8B4FF;
    if (best < 0.09f) return 0x9C7A4AFF;
    return 0;
}

// ---------------------------------------------------------------- shapes (signed distance, < 0 inside)
static float Circle(float x, float y, float r) => MathF.Sqrt(x * x + y * y) - r;

static float Box(float x, float y, float hx, float hy)
{
    float dx = MathF.Abs(x) - hx, dy = MathF.Abs(y) - hy;
    return MathF.Sqrt(MathF.Max(dx, 0) * MathF.Max(dx, 0) + MathF.Max(dy, 0) * MathF.Max(dy, 0)) + MathF.Min(MathF.Max(dx, dy), 0);
}

static float RoundBox(float x, float y, float hx, float hy, float r) => Box(x, y, hx - r, hy - r) - r;

static float Triangle(float x, float y, float r)
{
    // Equilateral, pointing up, circumradius r.
    const float k = 1.7320508f;
    y += r * 0.25f;
    float s = r * 0.866f * 2f / k;
    x = MathF.Abs(x) - s;
    y = y + s / k;
    if (x + k * y > 0) (x, y) = ((x - k * y) / 2f, (-k * x - y) / 2f);
    x -= Math.Clamp(x, -2 * s, 0);
    return -MathF.Sqrt(x * x + y * y) * MathF.Sign(y);
}

static float Star(float x, float y, float outer, float inner, int n)
{
    float a = MathF.Atan2(x, y);
    float r = MathF.Sqrt(x * x + y * y);
    float seg = MathF.PI * 2f / n;
    float t = MathF.Abs(((a % seg) + seg) % seg - seg / 2f) / (seg / 2f);
    float edge = inner + (outer - inner) * (1 - t);
    return (r - edge) * 0.7f;
}

static float Diamond(float x, float y, float hx, float hy) => (MathF.Abs(x) / hx + MathF.Abs(y) / hy - 1f) * MathF.Min(hx, hy) * 0.7f;

static float Hexagon(float x, float y, float r)
{
    x = MathF.Abs(x); y = MathF.Abs(y);
    return MathF.Max(x * 0.866f + y * 0.5f, y) - r * 0.866f;
}
