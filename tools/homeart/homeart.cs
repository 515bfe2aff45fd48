#:project ../artkit/ArtKit.csproj
// Generates the home screen's pictures as PNG files under assets/Art/Home: the sky, the sea, the sun, the island
// town and the logo. The palette follows the splash picture (sunset sky, deep blue sea, green island) so the home
// screen continues where the start-up left off; change the colours below to restyle it.
// Run from the repository root:  dotnet run tools/homeart/homeart.cs
// Shapes are signed distance functions sampled 4x4 per pixel, so edges are smooth.
using System.IO.Compression;
using Lumaris.Tools.ArtKit;

var root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
var dir = Path.Combine(root, "assets", "Art", "Home");
Directory.CreateDirectory(dir);
int written = 0;

// Palette (0xRRGGBBAA).
const uint SkyTop = 0xFFA868FF, SkyMiddle = 0xC9BBB0FF, SkyBottom = 0x86C2E8FF;
const uint SeaTop = 0x2A86B8FF, SeaBottom = 0x0E3F73FF, Foam = 0xFFFFFF40;
const uint SunCore = 0xFFEBA6FF, SunGlow = 0xFFE08A00;
const uint Grass = 0x2F7A45FF, GrassDark = 0x235E35FF, Sand = 0xF2D49BFF, SandDark = 0xD9B676FF;
const uint Wall = 0xFFF3DDFF, WallShade = 0xE6D2B4FF, RoofRed = 0xD9534AFF, RoofBlue = 0x3F74B8FF, RoofGold = 0xE8A93AFF;
const uint Trunk = 0x6B4427FF, Leaf = 0x2E8B4AFF, Window = 0x41566EFF;
const uint Ink = 0x1F3550FF, Cream = 0xFFF6E4FF, Banner = 0xF7C85CFF, BannerDark = 0xC98A2EFF;

Save("sky", 64, 512, (x, y) => Gradient3(SkyTop, SkyMiddle, SkyBottom, 0.5f - y));
Save("sea", 512, 256, Sea);
Save("sun", 256, 256, (x, y) =>
{
    float d = Circle(x, y, 0.3f);
    if (d <= 0) return SunCore;
    return d < 0.2f ? Mix(SunCore & 0xFFFFFF00 | 0x90, SunGlow, d / 0.2f) : 0u;
});
Save("island", 960, 480, Island);
Save("logo", 820, 308, Logo);

Console.WriteLine($"homeart: wrote {written} pictures to {dir}");

void Save(string name, int w, int h, Func<float, float, uint> shader)
{
    Png.Save(Path.Combine(dir, name + ".png"), w, h, Raster.RenderCentred(w, h, shader), CompressionLevel.Optimal);
    written++;
}

// The sea: darker with depth, with soft wave lines that thin out towards the horizon.
static uint Sea(float x, float y)
{
    // y runs -0.5 (bottom) .. 0.5 (top) over the height; x -1..1.
    float depth = 0.5f - y;
    uint water = Mix(SeaTop, SeaBottom, Math.Clamp(depth, 0f, 1f));
    float spacing = 0.06f + depth * 0.06f;
    float phase = (y + 0.5f) / spacing;
    float wave = MathF.Sin(x * (9f - depth * 4f) + MathF.Floor(phase) * 1.7f) * 0.012f;
    float line = MathF.Abs(((y + wave + 0.5f) % spacing) - spacing * 0.5f);
    return line < 0.0035f + depth * 0.002f ? Over(water, Foam) : water;
}

// The island town: a green hill on a sand beach, houses with coloured roofs, a lighthouse and a palm.
static uint Island(float x, float y)
{
    // x -1..1, y -0.5..0.5.
    uint c = 0u;
    const float HillX = -0.02f, HillY = -0.2f, HillRx = 0.74f, HillRy = 0.27f;
    float beach = Ellipse(x, y + 0.38f, 0.96f, 0.11f);
    if (beach <= 0) c = y < -0.43f ? SandDark : Sand;
    float hill = Ellipse(x - HillX, y - HillY, HillRx, HillRy);
    if (hill <= 0) c = Ellipse(x - HillX - 0.28f, y - HillY + 0.12f, HillRx * 0.8f, HillRy * 0.8f) <= 0 ? GrassDark : Grass;

    // Houses along the hill: (centre x, half width, height, roof colour), standing a little into its surface.
    var houses = new (float cx, float hw, float h, uint roof)[]
    {
        (-0.46f, 0.085f, 0.12f, RoofRed),
        (-0.24f, 0.095f, 0.14f, RoofBlue),
        (0.0f, 0.105f, 0.16f, RoofGold),
        (0.24f, 0.09f, 0.13f, RoofRed),
        (0.45f, 0.08f, 0.11f, RoofBlue),
    };
    foreach (var house in houses)
    {
        float k = (house.cx - HillX) / HillRx;
        var hs = (house.cx, gy: HillY + HillRy * MathF.Sqrt(MathF.Max(0f, 1f - k * k)) - 0.04f, house.hw, house.h, house.roof);
        float body = Box(x - hs.cx, y - (hs.gy + hs.h * 0.5f), hs.hw, hs.h * 0.5f);
        if (body <= 0)
        {
            c = x > hs.cx + hs.hw * 0.4f ? WallShade : Wall;
            float win = Box(x - hs.cx, y - (hs.gy + hs.h * 0.55f), hs.hw * 0.28f, hs.h * 0.18f);
            if (win <= 0) c = Window;
        }

        float roofBase = hs.gy + hs.h;
        float roof = Roof(x - hs.cx, y - roofBase, hs.hw * 1.25f, hs.h * 0.7f);
        if (roof <= 0) c = hs.roof;
    }

    // Lighthouse on the right point of the beach.
    float tower = Trapezoid(x - 0.78f, y + 0.2f, 0.045f, 0.03f, 0.2f);
    if (tower <= 0) c = MathF.Floor((y + 0.4f) / 0.07f) % 2 == 0 ? RoofRed : Wall;
    if (Box(x - 0.78f, y - 0.025f, 0.04f, 0.025f) <= 0) c = SunCore;
    if (Roof(x - 0.78f, y - 0.05f, 0.055f, 0.05f) <= 0) c = Ink;

    // A palm on the left of the beach.
    float trunk = Segment(x, y, -0.78f, -0.3f, -0.72f, -0.02f) - 0.012f;
    if (trunk <= 0) c = Trunk;
    for (int i = 0; i < 5; i++)
    {
        float a = MathF.PI * (0.15f + i * 0.18f);
        float fx = -0.72f + MathF.Cos(a) * 0.13f, fy = -0.02f + MathF.Sin(a) * 0.06f - 0.02f;
        if (Segment(x, y, -0.72f, -0.02f, fx, fy) - 0.018f <= 0) c = Leaf;
    }

    return c;
}

// The logo: the game's name in rounded block letters on a golden banner, with a shadow under the letters.
static uint Logo(float x, float y)
{
    // x about -1.33..1.33, y -0.5..0.5.
    float banner = RoundBox(x, y, 1.28f, 0.44f, 0.2f);
    if (banner > 0) return 0u;
    uint c = banner > -0.035f ? BannerDark : y > 0.3f ? Mix(Banner, 0xFFFFFFFF, 0.25f) : Banner;
    float cell = 0.057f;
    float letter = Letters(x, y - 0.02f, cell);
    float shadow = Letters(x - 0.016f, y + 0.016f, cell);
    if (shadow <= 0) c = Mix(c, Ink, 0.55f);
    if (letter <= 0) c = letter > -0.012f ? Ink : Cream;
    return c;
}

// "LUMARIS" on a 5x7 grid per letter, one cell gap, centred; each lit cell a rounded square joined to its neighbours.
static float Letters(float x, float y, float cell)
{
    string[][] font =
    {
        new[] { "10000", "10000", "10000", "10000", "10000", "10000", "11111" },
        new[] { "10001", "10001", "10001", "10001", "10001", "10001", "01110" },
        new[] { "10001", "11011", "10101", "10101", "10001", "10001", "10001" },
        new[] { "01110", "10001", "10001", "11111", "10001", "10001", "10001" },
        new[] { "11110", "10001", "10001", "11110", "10100", "10010", "10001" },
        new[] { "01110", "00100", "00100", "00100", "00100", "00100", "01110" },
        new[] { "01111", "10000", "10000", "01110", "00001", "00001", "11110" },
    };
    int columns = font.Length * 6 - 1;
    float left = -columns * cell / 2f, top = 3.5f * cell;
    int col = (int)MathF.Floor((x - left) / cell);
    int row = (int)MathF.Floor((top - y) / cell);
    float best = 1f;
    for (int dc = -1; dc <= 1; dc++)
        for (int dr = -1; dr <= 1; dr++)
        {
            int cc = col + dc, rr = row + dr;
            if (cc < 0 || cc >= columns || rr < 0 || rr >= 7 || cc % 6 == 5) continue;
            if (font[cc / 6][rr][cc % 6] != '1') continue;
            float cx = left + (cc + 0.5f) * cell, cy = top - (rr + 0.5f) * cell;
            // A little larger than the cell, so lit neighbours join into strokes.
            best = MathF.Min(best, RoundBox(x - cx, y - cy, cell * 0.78f, cell * 0.78f, cell * 0.3f));
        }
    return best;
}

static uint Gradient3(uint a, uint b, uint c, float t) => t < 0.5f ? Mix(a, b, t * 2f) : Mix(b, c, (t - 0.5f) * 2f);

static uint Mix(uint a, uint b, float t)
{
    t = Math.Clamp(t, 0f, 1f);
    uint Ch(int s) => (uint)Math.Round(((a >> s) & 0xFF) * (1 - t) + ((b >> s) & 0xFF) * t);
    return (Ch(24) << 24) | (Ch(16) << 16) | (Ch(8) << 8) | Ch(0);
}

// Paints a translucent colour over an opaque one.
static uint Over(uint under, uint over)
{
    float t = (over & 0xFF) / 255f;
    return Mix(under, over | 0xFF, t) | 0xFF;
}

static float Circle(float x, float y, float r) => MathF.Sqrt(x * x + y * y) - r;

static float Ellipse(float x, float y, float rx, float ry)
{
    float k = MathF.Sqrt(x * x / (rx * rx) + y * y / (ry * ry));
    return (k - 1f) * MathF.Min(rx, ry);
}

static float Box(float x, float y, float hx, float hy) => MathF.Max(MathF.Abs(x) - hx, MathF.Abs(y) - hy);

static float RoundBox(float x, float y, float hx, float hy, float r)
{
    float qx = MathF.Abs(x) - hx + r, qy = MathF.Abs(y) - hy + r;
    return MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
}

// A roof: a triangle standing on y = 0, half width hw, height h.
static float Roof(float x, float y, float hw, float h)
{
    if (y < 0) return -y;
    float edge = MathF.Abs(x) / hw + y / h - 1f;
    return edge * MathF.Min(hw, h) * 0.7f;
}

// A tower narrowing upwards: bottom half width b, top half width t, half height hh, centred on the origin.
static float Trapezoid(float x, float y, float b, float t, float hh)
{
    float k = Math.Clamp((y + hh) / (2f * hh), 0f, 1f);
    float half = b + (t - b) * k;
    return MathF.Max(MathF.Abs(x) - half, MathF.Abs(y) - hh);
}

static float Segment(float px, float py, float ax, float ay, float bx, float by)
{
    float dx = bx - ax, dy = by - ay;
    float t = Math.Clamp(((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
    float ex = px - ax - dx * t, ey = py - ay - dy * t;
    return MathF.Sqrt(ex * ex + ey * ey);
}
