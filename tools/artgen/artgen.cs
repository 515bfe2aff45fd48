#:project ../artkit/ArtKit.csproj
// Generates the game's first art as PNG files under assets/Art.
// Run from the repository root:  dotnet run tools/artgen/artgen.cs
// slices.json lists the nine-slice borders (left, bottom, right, top in pixels) of the stretchable pictures.
// Everything is drawn from signed distance functions with 4x4 supersampling, so edges are smooth.
using System.Text;
using Lumaris.Tools.ArtKit;

var root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
var art = Path.Combine(root, "assets", "Art");
var slices = new SortedDictionary<string, int[]>(StringComparer.Ordinal);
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

// ---------------------------------------------------------------- interface
foreach (var (name, light, dark) in new[] { ("green", 0x5ED36AFFu, 0x2E8B3EFFu), ("blue", 0x4FA3FFFFu, 0x2263C9FFu), ("red", 0xFF6B5EFFu, 0xC2302BFFu), ("grey", 0xB8C0CCFFu, 0x7A8494FFu) })
{
    Save($"UI/button_{name}", 96, 96, (x, y) => Button(x, y, light, dark));
    slices[$"Art/UI/button_{name}"] = new[] { 32, 32, 32, 32 };
}
Save("UI/panel", 96, 96, (x, y) => Panel(x, y, 0xFFF6E8FF, 0xC9A878FF));
slices["Art/UI/panel"] = new[] { 32, 32, 32, 32 };
Save("UI/popup_frame", 128, 128, PopupFrame);
slices["Art/UI/popup_frame"] = new[] { 40, 40, 40, 56 };
Save("UI/bar_back", 64, 32, (x, y) => Fill(RoundBox(x, y, 0.98f, 0.46f, 0.42f), 0x1D2740FF, 0x0A0F1CFF, 0.05f));
slices["Art/UI/bar_back"] = new[] { 16, 12, 16, 12 };
Save("UI/bar_fill", 64, 32, (x, y) => Fill(RoundBox(x, y, 0.94f, 0.40f, 0.38f), 0x8CE05AFF, 0x3F9A2CFF, 0.05f));
slices["Art/UI/bar_fill"] = new[] { 14, 10, 14, 10 };
Save("UI/toggle_off", 96, 96, (x, y) => Fill(RoundBox(x, y, 0.36f, 0.36f, 0.1f), 0xE8EDF5FF, 0x7A8494FF, 0.04f));
Save("UI/toggle_on", 96, 96, (x, y) => Over(Fill(RoundBox(x, y, 0.36f, 0.36f, 0.1f), 0xE8EDF5FF, 0x7A8494FF, 0.04f), Fill(Check(x, y), 0x2E9B47FF, 0x2E9B47FF, 0f)));

var icons = new (string name, Func<float, float, uint> draw)[]
{
    ("coin", (x, y) => Over(Fill(Circle(x, y, 0.42f), 0xFFD54AFF, 0xB8860BFF, 0.05f), Fill(Circle(x, y, 0.24f), 0xFFE98AFF, 0xD9A520FF, 0.03f))),
    ("shell", (x, y) => Fill(Shell(x, y), 0xFFB7C5FF, 0xC2607AFF, 0.04f)),
    ("heart", (x, y) => Fill(Heart(x, y), 0xFF4D6DFF, 0xA8162FFF, 0.04f)),
    ("star", (x, y) => Fill(Star(x, y, 0.46f, 0.2f, 5), 0xFFE15AFF, 0xC79A10FF, 0.04f)),
    ("close", (x, y) => Over(Fill(Circle(x, y, 0.44f), 0xE8453CFF, 0x8E1B16FF, 0.04f), Fill(Cross(x, y, 0.22f, 0.06f), 0xFFFFFFFF, 0xFFFFFFFF, 0f))),
    ("play", (x, y) => Fill(Triangle(-y, x, 0.40f), 0x5ED36AFF, 0x2E8B3EFF, 0.04f)),
    ("settings", (x, y) => Fill(Gear(x, y), 0xC9D1DEFF, 0x5A6475FF, 0.04f)),
    ("lock", (x, y) => Fill(Lock(x, y), 0xFFC94AFF, 0x9A6A0AFF, 0.04f)),
    ("hammer", (x, y) => Fill(Hammer(x, y), 0xB07A4AFF, 0x5C3A1EFF, 0.04f)),
    ("moves", (x, y) => Over(Fill(Circle(x, y, 0.44f), 0x4FA3FFFF, 0x1C4FB8FF, 0.04f), Fill(Arrow(x, y), 0xFFFFFFFF, 0xFFFFFFFF, 0f))),
};
foreach (var (name, draw) in icons) Save($"UI/icon_{name}", 128, 128, draw);

// ---------------------------------------------------------------- effects
Save("Effects/spark", 64, 64, (x, y) => Glow(x, y, 0.5f, 0xFFFFFFFF));
Save("Effects/glow", 128, 128, (x, y) => Glow(x, y, 0.5f, 0xFFF2B0FF));
Save("Effects/hole_round", 128, 128, (x, y) => Fill(Circle(x, y, 0.46f), 0xFFFFFFFF, 0xFFFFFFFF, 0f));

var json = new StringBuilder("{\n");
int line = 0;
foreach (var (key, b) in slices) json.Append($"  \"{key}\": [{b[0]}, {b[1]}, {b[2]}, {b[3]}]{(++line < slices.Count ? "," : "")}\n");
json.Append("}\n");
File.WriteAllText(Path.Combine(art, "slices.json"), json.ToString());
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

// Source over destination.
static uint Over(uint dst, uint src)
{
    float sa = (src & 0xFF) / 255f, da = (dst & 0xFF) / 255f;
    float oa = sa + da * (1 - sa);
    if (oa <= 0) return 0;
    uint Ch(int s) => (uint)Math.Round((((src >> s) & 0xFF) * sa + ((dst >> s) & 0xFF) * da * (1 - sa)) / oa);
    return (Ch(24) << 24) | (Ch(16) << 16) | (Ch(8) << 8) | (uint)Math.Round(oa * 255);
}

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

static uint Button(float x, float y, uint light, uint dark)
{
    float d = RoundBox(x, y, 0.46f, 0.46f, 0.2f);
    if (d > 0) return 0;
    if (d > -0.04f) return dark;
    uint c = Lerp(light, dark, 0.45f - y * 0.8f);
    if (y > 0.12f && d < -0.08f) c = Lerp(c, 0xFFFFFFFF, 0.25f);
    return c;
}

static uint Panel(float x, float y, uint fill, uint edge)
{
    float d = RoundBox(x, y, 0.46f, 0.46f, 0.2f);
    if (d > 0) return d < 0.03f ? WithAlpha(0x000000FF, 0.3f) : 0;
    return d > -0.04f ? edge : fill;
}

static uint PopupFrame(float x, float y)
{
    float d = RoundBox(x, y, 0.47f, 0.47f, 0.16f);
    if (d > 0) return d < 0.03f ? WithAlpha(0x000000FF, 0.35f) : 0;
    if (d > -0.035f) return 0x7A4E2AFF;
    if (y > 0.22f) return Lerp(0xF2A13CFF, 0xD97A1EFF, (y - 0.22f) * 4f);
    return 0xFFF6E8FF;
}

static uint Glow(float x, float y, float radius, uint c)
{
    float r = MathF.Sqrt(x * x + y * y) / radius;
    if (r >= 1f) return 0;
    return WithAlpha(c, MathF.Pow(1f - r, 2f));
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

static float Heart(float x, float y)
{
    y -= 0.04f;
    float a = Circle(x + 0.15f, y - 0.1f, 0.2f);
    float b = Circle(x - 0.15f, y - 0.1f, 0.2f);
    float tri = Diamond(x, y + 0.06f, 0.34f, 0.34f);
    return MathF.Min(MathF.Min(a, b), MathF.Max(tri, y - 0.12f));
}

static float Shell(float x, float y)
{
    float fan = MathF.Max(Circle(x, y + 0.1f, 0.42f), -y - 0.2f);
    float ridge = MathF.Abs(MathF.Sin(MathF.Atan2(x, y + 0.2f) * 7f)) < 0.18f && y > -0.1f ? 0.02f : 0f;
    return fan + ridge;
}

static float Cross(float x, float y, float len, float w)
{
    float u = (x + y) * 0.7071f, v = (x - y) * 0.7071f;
    return MathF.Min(Box(u, v, len, w), Box(u, v, w, len));
}

static float Gear(float x, float y)
{
    float r = MathF.Sqrt(x * x + y * y);
    float a = MathF.Atan2(y, x);
    float teeth = MathF.Cos(a * 8f) > 0.3f ? 0.42f : 0.34f;
    return MathF.Max(r - teeth, 0.12f - r);
}

static float Lock(float x, float y)
{
    float body = RoundBox(x, y + 0.12f, 0.28f, 0.22f, 0.05f);
    float ring = MathF.Abs(Circle(x, y - 0.1f, 0.17f)) - 0.05f;
    ring = MathF.Max(ring, -(y - 0.1f));
    return MathF.Min(body, ring);
}

static float Hammer(float x, float y)
{
    float u = (x + y) * 0.7071f, v = (y - x) * 0.7071f;
    float head = RoundBox(u, v - 0.2f, 0.26f, 0.1f, 0.03f);
    float handle = RoundBox(u, v + 0.1f, 0.05f, 0.3f, 0.03f);
    return MathF.Min(head, handle);
}

static float Check(float x, float y)
{
    float a = Box((x + 0.1f) * 0.7071f + (y + 0.05f) * 0.7071f, (y + 0.05f) * 0.7071f - (x + 0.1f) * 0.7071f, 0.05f, 0.14f);
    float b = Box((x - 0.08f) * 0.7071f - (y + 0.02f) * 0.7071f, (y + 0.02f) * 0.7071f + (x - 0.08f) * 0.7071f, 0.05f, 0.26f);
    return MathF.Min(a, b);
}

static float Arrow(float x, float y)
{
    float shaft = Box(x, y - 0.05f, 0.05f, 0.18f);
    float head = Triangle(x, y - 0.2f, 0.16f);
    return MathF.Min(shaft, head);
}
