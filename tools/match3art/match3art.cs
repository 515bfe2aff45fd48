#:project ../artkit/ArtKit.csproj
// Draws the level board's art as PNG files under assets/Art/Match3: every piece kind, the cells and sixteen
// border quarters, markers, the selection marker, the effects and the level HUD.
// Run from the repository root:  dotnet run tools/match3art/match3art.cs
// Shapes are signed distance functions (negative inside) sampled 4x4 per pixel, so every edge is smooth.
using Lumaris.Tools.ArtKit;

var root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
var outDir = Path.Combine(root, "assets", "Art", "Match3");
int written = 0;

var colours = new (string name, uint light, uint dark)[]
{
    ("red", 0xFF6B6BFF, 0xB8232EFF),
    ("yellow", 0xFFE463FF, 0xC9950EFF),
    ("green", 0x7BE36BFF, 0x23913BFF),
    ("blue", 0x5AAEFFFF, 0x1D52BDFF),
    ("purple", 0xC98BFFFF, 0x6B2CB3FF),
    ("orange", 0xFFAE57FF, 0xC65A0FFF),
};
// Each colour has its own outline too, so that colour-blind players can tell the pieces apart.
Func<float, float, float> ShapeOf(string c) => c switch
{
    "red" => (x, y) => Circle(x, y, 0.39f),
    "yellow" => (x, y) => Star(x, y, 0.45f, 0.24f, 5),
    "green" => (x, y) => RoundTri(x, y, 0.42f),
    "blue" => (x, y) => RoundBox(x, y, 0.34f, 0.34f, 0.1f),
    "purple" => (x, y) => Diamond(x, y, 0.31f, 0.44f),
    _ => (x, y) => Hexagon(x, y, 0.39f),
};

// ---------------------------------------------------------------- pieces
foreach (var (c, light, dark) in colours)
{
    var shape = ShapeOf(c);
    Save($"Pieces/{c}", 128, 128, (x, y) => Gem(x, y, shape, light, dark));
    Save($"Pieces/{c}_lit", 128, 128, (x, y) => Over(Glow(x, y, 0.5f, WithAlpha(light, 0.8f)), Gem(x, y, shape, Lerp(light, 0xFFFFFFFF, 0.55f), light)));
    Save($"Pieces/{c}_line", 128, 128, (x, y) => Over(Gem(x, y, shape, light, dark), Stripes(x, y, horizontal: true)));
    Save($"Pieces/{c}_column", 128, 128, (x, y) => Over(Gem(x, y, shape, light, dark), Stripes(x, y, horizontal: false)));
    Save($"Pieces/{c}_area", 128, 128, (x, y) => Over(Over(Glow(x, y, 0.5f, WithAlpha(light, 0.55f)), Gem(x, y, shape, light, dark)), Wrap(x, y)));
    Save($"Effects/fragment_{c}", 32, 32, (x, y) => Fill(Diamond(x, y, 0.3f, 0.45f), light, dark, 0.08f));
    Save($"Bubbles/bubble_{c}", 128, 128, (x, y) => Bubble(x, y, light));
    Save($"Hud/hud_piece_{c}", 96, 96, (x, y) => Gem(x, y, shape, light, dark));
}
Save("Pieces/rainbow", 128, 128, Rainbow);
Save("Pieces/rainbow_lit", 128, 128, (x, y) => Over(Glow(x, y, 0.5f, 0xFFFFFFCC), Rainbow(x, y)));
Save("Hud/hud_rainbow", 96, 96, Rainbow);

// ---------------------------------------------------------------- obstacles, covers, under-layers
Save("Covers/chain", 128, 128, Chain);
Save("Hud/hud_chain", 96, 96, Chain);
for (int level = 1; level <= 5; level++)
{
    int l = level;
    Save($"Covers/box{l}", 128, 128, (x, y) => Box(x, y, l));
}
Save("Hud/hud_box", 96, 96, (x, y) => Box(x, y, 1));
Save("Under/grass1", 128, 128, (x, y) => Grass(x, y, 0x8FD86BFF, 0x4E9A3AFF, 1));
Save("Under/grass2", 128, 128, (x, y) => Grass(x, y, 0x6CC04FFF, 0x2F7A2AFF, 2));
Save("Hud/hud_grass", 96, 96, (x, y) => Grass(x, y, 0x8FD86BFF, 0x4E9A3AFF, 1));
Save("Under/twig1", 128, 128, (x, y) => Twig(x, y, 1));
Save("Under/twig2", 128, 128, (x, y) => Twig(x, y, 2));
Save("Hud/hud_twig", 96, 96, (x, y) => Twig(x, y, 1));
Save("Obstacles/coconut", 128, 128, Coconut);
Save("Hud/hud_coconut", 96, 96, Coconut);
Save("Obstacles/drink", 128, 128, Drink);
Save("Hud/hud_drink", 96, 96, Drink);
for (int level = 1; level <= 3; level++)
{
    int l = level;
    Save($"Obstacles/pearl{l}", 128, 128, (x, y) => Pearl(x, y, l));
}
Save("Hud/hud_pearl", 96, 96, (x, y) => Pearl(x, y, 1));
Save("Bubbles/bubble", 128, 128, (x, y) => Bubble(x, y, 0xBFE4FFFF));
Save("Hud/hud_bubble", 96, 96, (x, y) => Bubble(x, y, 0xBFE4FFFF));

// ---------------------------------------------------------------- treasures (1x1, 2x1, 2x2 cells)
Save("Treasures/shell", 128, 128, ShellTreasure);
Save("Treasures/starfish", 256, 128, Starfish);
Save("Treasures/chest", 256, 256, Chest);
Save("Hud/hud_treasure_shell", 96, 96, ShellTreasure);
Save("Hud/hud_treasure_starfish", 96, 96, (x, y) => Starfish(x * 2f, y * 2f * 0.5f));
Save("Hud/hud_treasure_chest", 96, 96, Chest);

// ---------------------------------------------------------------- board
// Cells are see-through so that the under-layer (grass, twigs), drawn behind them, shows.
Save("Board/cell", 128, 128, (x, y) => Fill(RoundBox(x, y, 0.485f, 0.485f, 0.07f), ((x + 0.5f) * 2 + (y + 0.5f) * 2) % 2 < 1 ? 0x1F3566A8u : 0x1F3566A8u, 0x14254AC0, 0.015f));
for (int n = 1; n <= 16; n++)
{
    int k = n;
    Save($"Board/border{k}", 128, 128, (x, y) => Border(x, y, k));
}
Save("Board/marker_drink_exit", 128, 64, DrinkExit);
Save("Board/marker_teleport_in", 128, 64, (x, y) => Portal(x, y, 0x7FE0FFFF, down: true));
Save("Board/marker_teleport_out", 128, 64, (x, y) => Portal(x, y, 0xFFB0F0FF, down: true));
Save("Board/selection", 128, 128, Selection);

// ---------------------------------------------------------------- effects
Save("Effects/shard", 32, 32, (x, y) => Fill(Diamond(x, y, 0.28f, 0.46f), 0xFFFFFFFF, 0xC8D4E8FF, 0.06f));
Save("Effects/spark", 64, 64, (x, y) => Over(Glow(x, y, 0.5f, 0xFFFFFFFF), Fill(Star(x, y, 0.42f, 0.08f, 4), 0xFFFFFFFF, 0xFFFFFFFF, 0f)));
Save("Effects/glow", 128, 128, (x, y) => Glow(x, y, 0.5f, 0xFFF4C0FF));
Save("Effects/ring", 128, 128, (x, y) => Ring(x, y, 0.42f, 0.05f, 0xFFF0B0FF));
Save("Effects/transform", 128, 128, (x, y) => Over(Glow(x, y, 0.5f, 0xFFFFFFB0), Fill(Star(x, y, 0.48f, 0.12f, 8), 0xFFFFFFD0, 0xFFFFFF00, 0f)));
Save("Effects/swap", 128, 128, SwapTrail);
Save("Effects/spawn", 128, 128, (x, y) => Over(Ring(x, y, 0.4f, 0.04f, 0xFFE08AFF), Glow(x, y, 0.35f, 0xFFF6D0C0)));
Save("Effects/bonus_star", 128, 128, (x, y) => Over(Glow(x, y, 0.5f, 0xFFE27AC0), Fill(Star(x, y, 0.36f, 0.16f, 5), 0xFFE463FF, 0xC9950EFF, 0.04f)));
Save("Effects/coin", 96, 96, Coin);
Save("Effects/bubble_drop", 32, 32, (x, y) => Fill(Circle(x, y, 0.4f), 0xD8F0FFD0, 0xFFFFFFFF, 0.06f));

// ---------------------------------------------------------------- level HUD
// The HUD's panels and the shuffle label are interface art: tools/uiart draws them.
Save("Hud/check", 96, 96, (x, y) => Over(Fill(Circle(x, y, 0.44f), 0x3DBE5AFF, 0x1E7A34FF, 0.05f), Fill(Check(x, y), 0xFFFFFFFF, 0xFFFFFFFF, 0f)));
Save("Hud/coin", 96, 96, Coin);

Console.WriteLine($"match3art: wrote {written} pictures under {outDir}");
return 0;

// ================================================================ drawing

void Save(string name, int w, int h, Func<float, float, uint> shader)
{
    if (h <= 0) h = w;
    Png.Save(Path.Combine(outDir, name + ".png"), w, h, Raster.RenderCentred(w, h, shader));
    written++;
}

// ---------------------------------------------------------------- colour helpers (0xRRGGBBAA)
static uint Lerp(uint a, uint b, float t)
{
    t = Math.Clamp(t, 0f, 1f);
    uint Ch(int s) => (uint)Math.Round(((a >> s) & 0xFF) + ((((b >> s) & 0xFF) - (float)((a >> s) & 0xFF)) * t));
    return (Ch(24) << 24) | (Ch(16) << 16) | (Ch(8) << 8) | Ch(0);
}

static uint WithAlpha(uint c, float a) => (c & 0xFFFFFF00) | (uint)Math.Round(Math.Clamp(a, 0f, 1f) * (c & 0xFF));

static uint Over(uint dst, uint src)
{
    float sa = (src & 0xFF) / 255f, da = (dst & 0xFF) / 255f;
    float oa = sa + da * (1 - sa);
    if (oa <= 0f) return 0;
    uint Ch(int s) => (uint)Math.Round((((src >> s) & 0xFF) * sa + ((dst >> s) & 0xFF) * da * (1 - sa)) / oa);
    return (Ch(24) << 24) | (Ch(16) << 16) | (Ch(8) << 8) | (uint)Math.Round(oa * 255);
}

static uint Fill(float d, uint fill, uint edge, float edgeWidth)
{
    if (d > 0f) return 0;
    return d > -edgeWidth ? edge : fill;
}

static uint Glow(float x, float y, float radius, uint c)
{
    float d = MathF.Sqrt(x * x + y * y) / radius;
    if (d >= 1f) return 0;
    float a = (1f - d) * (1f - d);
    return WithAlpha(c, a);
}

static uint Ring(float x, float y, float r, float w, uint c)
{
    float d = MathF.Abs(MathF.Sqrt(x * x + y * y) - r);
    if (d > w) return 0;
    return WithAlpha(c, 1f - d / w * 0.6f);
}

// A piece: dark rim, body shaded top to bottom, a soft highlight top left.
static uint Gem(float x, float y, Func<float, float, float> shape, uint light, uint dark)
{
    float d = shape(x, y);
    if (d > 0f) return d < 0.025f ? WithAlpha(0x00000000, 0.35f * (1 - d / 0.025f)) : 0;
    if (d > -0.035f) return dark;
    uint body = Lerp(dark, light, Math.Clamp(0.55f + y * 1.2f, 0f, 1f));
    float hx = x + 0.12f, hy = y - 0.14f;
    float h = 1f - MathF.Sqrt(hx * hx * 1.6f + hy * hy * 3.5f) / 0.22f;
    if (h > 0f) body = Over(body, WithAlpha(0xFFFFFFFF, h * 0.75f));
    return body;
}

static uint Stripes(float x, float y, bool horizontal)
{
    float c = horizontal ? y : x;
    float along = horizontal ? x : y;
    if (MathF.Abs(along) > 0.3f) return 0;
    float band = MathF.Abs(MathF.Abs(c) - 0.09f);
    if (band < 0.035f) return 0xFFFFFFE6;
    return 0;
}

static uint Wrap(float x, float y)
{
    // A wrapped piece: a glowing frame across it.
    float d = MathF.Abs(RoundBox(x, y, 0.25f, 0.25f, 0.06f));
    return d < 0.03f ? 0xFFFFFFE0 : 0;
}

static uint Rainbow(float x, float y)
{
    float d = Circle(x, y, 0.41f);
    if (d > 0f) return 0;
    if (d > -0.035f) return 0x3A2A6AFF;
    float a = MathF.Atan2(y, x) / (2 * MathF.PI) + 0.5f;
    uint[] hues = { 0xFF5A5AFF, 0xFFB347FF, 0xFFE463FF, 0x7BE36BFF, 0x5AAEFFFF, 0xC98BFFFF, 0xFF5A5AFF };
    float k = a * 6f;
    int i = (int)k;
    uint c = Lerp(hues[i], hues[Math.Min(6, i + 1)], k - i);
    float r = MathF.Sqrt(x * x + y * y) / 0.41f;
    c = Lerp(0xFFFFFFFF, c, Math.Clamp(r * 1.6f, 0f, 1f));
    float hx = x + 0.12f, hy = y - 0.14f;
    float h = 1f - MathF.Sqrt(hx * hx * 1.6f + hy * hy * 3.5f) / 0.2f;
    if (h > 0f) c = Over(c, WithAlpha(0xFFFFFFFF, h * 0.8f));
    return c;
}

static uint Bubble(float x, float y, uint tint)
{
    float d = Circle(x, y, 0.46f);
    if (d > 0f) return 0;
    float r = MathF.Sqrt(x * x + y * y) / 0.46f;
    uint c = WithAlpha(tint, 0.18f + 0.55f * r * r * r);
    if (d > -0.025f) c = WithAlpha(0xFFFFFFFF, 0.9f);
    float hx = x + 0.17f, hy = y - 0.2f;
    float h = 1f - MathF.Sqrt(hx * hx * 2.2f + hy * hy * 5f) / 0.16f;
    if (h > 0f) c = Over(c, WithAlpha(0xFFFFFFFF, h));
    return c;
}

static uint Chain(float x, float y)
{
    uint c = 0;
    foreach (int dir in new[] { 1, -1 })
    {
        // Two diagonal chains crossing the cell, made of oval links, alternately flat and edge-on.
        float u = (x * dir + y) * 0.7071f, v = (x * dir - y) * 0.7071f;
        for (int i = -3; i <= 3; i++)
        {
            float lu = u - i * 0.17f;
            bool flat = (i & 1) == 0;
            float link = flat ? MathF.Abs(MathF.Sqrt(lu * lu + v * v * 3.2f) - 0.1f) : MathF.Max(MathF.Abs(lu) - 0.1f, MathF.Abs(v) - 0.022f);
            if (link < 0.028f && MathF.Abs(u) < 0.62f)
            {
                uint metal = Lerp(0x6E7890FF, 0xF2F5FAFF, Math.Clamp(0.5f + (y + x * 0.3f), 0f, 1f));
                c = Over(c, link > 0.018f ? 0x3A4256FF : metal);
            }
        }
    }
    return c;
}

static uint Box(float x, float y, int level)
{
    float d = RoundBox(x, y, 0.47f, 0.47f, 0.06f);
    if (d > 0f) return 0;
    uint wood = Lerp(0x9A6234FF, 0xD89A5CFF, 0.5f + y);
    if (d > -0.045f) return 0x5C3618FF;
    // Planks and bands; higher levels get more iron bands.
    float plank = MathF.Abs((y + 0.5f) * 4f % 1f - 0.5f);
    if (plank > 0.46f) wood = Lerp(wood, 0x5C3618FF, 0.6f);
    if (level >= 2 && MathF.Abs(MathF.Abs(x) - 0.28f) < 0.04f) wood = 0x8A92A2FF;
    if (level >= 3 && MathF.Abs(y) < 0.04f) wood = 0x8A92A2FF;
    if (level >= 4 && MathF.Abs(MathF.Abs(x) - MathF.Abs(y)) < 0.035f) wood = 0x6E7686FF;
    if (level >= 5 && Circle(x, y, 0.1f) < 0f) wood = 0xFFD54AFF;
    return wood;
}

static uint Grass(float x, float y, uint light, uint dark, int level)
{
    float d = RoundBox(x, y, 0.5f, 0.5f, 0.1f);
    if (d > 0f) return 0;
    uint c = Lerp(dark, light, 0.5f + 0.5f * MathF.Sin(x * 21f) * MathF.Cos(y * 17f));
    float blade = MathF.Abs(MathF.Sin((x + y * 0.3f) * 40f));
    if (blade < 0.12f) c = Lerp(c, light, 0.7f);
    if (level >= 2 && MathF.Abs(MathF.Sin((x - y) * 23f)) < 0.08f) c = Lerp(c, 0x1E5A1EFF, 0.6f);
    return c;
}

static uint Twig(float x, float y, int level)
{
    uint c = 0;
    float[] angles = level == 1 ? new[] { 0.5f, -0.7f } : new[] { 0.5f, -0.7f, 1.6f, -0.1f };
    foreach (float a in angles)
    {
        float ca = MathF.Cos(a), sa = MathF.Sin(a);
        float u = x * ca + y * sa, v = -x * sa + y * ca;
        float d = MathF.Max(MathF.Abs(u) - 0.42f, MathF.Abs(v) - 0.045f);
        if (d < 0f) c = Over(c, d > -0.015f ? 0x4A2C12FF : Lerp(0x7A4E26FF, 0xB07A44FF, 0.5f + v * 8f));
    }
    return c;
}

static uint Coconut(float x, float y)
{
    float d = Circle(x, y * 1.05f, 0.4f);
    if (d > 0f) return 0;
    if (d > -0.035f) return 0x3A2210FF;
    uint c = Lerp(0x5C3818FF, 0x9A6432FF, 0.5f + y);
    float fibre = MathF.Abs(MathF.Sin(x * 60f + y * 20f));
    if (fibre < 0.15f) c = Lerp(c, 0x3A2210FF, 0.5f);
    foreach (var (ex, ey) in new[] { (-0.1f, 0.12f), (0.1f, 0.12f), (0f, -0.02f) })
        if (Circle(x - ex, y - ey, 0.045f) < 0f) c = 0x24140AFF;
    return c;
}

static uint Drink(float x, float y)
{
    uint c = 0;
    float glass = MathF.Max(Box0(x, y + 0.05f, 0.2f + (y + 0.4f) * 0.08f, 0.33f), -1f);
    if (glass < 0f)
    {
        c = y < 0.12f ? Lerp(0xFF6E9AFF, 0xFFB35AFF, 0.5f - y) : 0xE8F6FFA0;
        if (glass > -0.03f) c = 0xFFFFFFE0;
    }
    if (Circle(x - 0.16f, y - 0.3f, 0.1f) < 0f) c = Over(c, 0x7BE36BFF);
    float straw = MathF.Max(MathF.Abs(x - 0.05f - (y - 0.2f) * 0.4f) - 0.025f, MathF.Abs(y - 0.3f) - 0.18f);
    if (straw < 0f) c = Over(c, 0xFF5A5AFF);
    return c;
}

static uint Pearl(float x, float y, int level)
{
    uint c = 0;
    float shell = RoundTri(x, -y - 0.02f, 0.45f);
    if (shell < 0f) c = shell > -0.03f ? 0x8A6AA8FF : Lerp(0xB89ACFFF, 0xE6D6F2FF, 0.5f + y);
    if (level >= 2 && MathF.Abs(MathF.Sin(MathF.Atan2(y + 0.2f, x) * 7f)) < 0.12f && shell < 0f) c = Lerp(c, 0x8A6AA8FF, 0.5f);
    float p = Circle(x, y + 0.02f, 0.17f);
    if (p < 0f)
    {
        c = Lerp(0xE0E6F4FF, 0xFFFFFFFF, 0.5f + y * 3f);
        if (p > -0.02f) c = 0xA8B0C8FF;
        if (level >= 3 && MathF.Abs(x - y * 0.4f) < 0.015f) c = 0x6A6A8AFF;
    }
    return c;
}

static uint ShellTreasure(float x, float y)
{
    float d = Shell(x, y);
    if (d > 0f) return 0;
    if (d > -0.03f) return 0xB05A78FF;
    uint c = Lerp(0xFFB7C8FF, 0xFFE2EAFF, 0.5f + y);
    float ribs = MathF.Abs(MathF.Sin(MathF.Atan2(y + 0.3f, x) * 9f));
    if (ribs < 0.15f) c = Lerp(c, 0xD4708EFF, 0.5f);
    return c;
}

static uint Starfish(float x, float y)
{
    // Drawn over two cells side by side: x runs -1..1.
    float d = Star(x * 0.5f, y, 0.46f, 0.2f, 5);
    if (d > 0f) return 0;
    if (d > -0.03f) return 0xB8481EFF;
    uint c = Lerp(0xFF8A4AFF, 0xFFC27AFF, 0.5f + y);
    if (MathF.Abs(MathF.Sin(x * 30f) * MathF.Sin(y * 30f)) > 0.9f) c = 0xFFF0D0FF;
    return c;
}

static uint Chest(float x, float y)
{
    float d = RoundBox(x, y + 0.05f, 0.42f, 0.3f, 0.06f);
    uint c = 0;
    if (d < 0f)
    {
        c = d > -0.035f ? 0x5C3618FF : Lerp(0x8A5428FF, 0xC88A4CFF, 0.5f + y);
        if (MathF.Abs(y - 0.05f) < 0.035f || MathF.Abs(MathF.Abs(x) - 0.3f) < 0.035f) c = 0xE8B23AFF;
    }
    if (RoundBox(x, y - 0.04f, 0.07f, 0.08f, 0.02f) < 0f) c = 0xFFD54AFF;
    return c;
}

static uint Coin(float x, float y)
{
    float d = Circle(x, y, 0.42f);
    if (d > 0f) return 0;
    if (d > -0.05f) return 0xB8860BFF;
    uint c = Lerp(0xE8A820FF, 0xFFE27AFF, 0.5f + y);
    if (Circle(x, y, 0.25f) > -0.03f && Circle(x, y, 0.25f) < 0f) c = 0xC8920EFF;
    if (Star(x, y, 0.18f, 0.08f, 5) < 0f) c = 0xFFF2B0FF;
    return c;
}

static uint DrinkExit(float x, float y)
{
    // An arrow pointing down out of the board, below the exit cell.
    float arrow = MathF.Max(Triangle(x, -y, 0.26f), -1f);
    if (arrow < 0f) return arrow > -0.03f ? 0xA83A5AFF : 0xFF7EA4E8;
    return 0;
}

static uint Portal(float x, float y, uint c, bool down)
{
    float d = MathF.Abs(MathF.Sqrt(x * x / 0.16f + y * y / 0.04f) - 1f);
    if (d < 0.25f) return WithAlpha(c, 1f - d * 3f);
    float inner = MathF.Sqrt(x * x / 0.16f + y * y / 0.04f);
    if (inner < 1f) return WithAlpha(Lerp(0xFFFFFFFF, c, inner), 0.45f);
    return 0;
}

static uint Selection(float x, float y)
{
    float d = MathF.Abs(RoundBox(x, y, 0.46f, 0.46f, 0.12f));
    if (d < 0.03f) return 0xFFF6B0FF;
    if (d < 0.06f) return WithAlpha(0xFFE27AFF, 1f - (d - 0.03f) / 0.03f);
    return 0;
}

static uint SwapTrail(float x, float y)
{
    // A streak pointing right (the template is turned with the swap).
    if (x > 0.1f || x < -0.5f) return 0;
    float w = 0.12f * (x + 0.5f) / 0.6f;
    if (MathF.Abs(y) > w) return 0;
    return WithAlpha(0xFFFFFFFF, 0.7f * (x + 0.5f) / 0.6f * (1f - MathF.Abs(y) / Math.Max(w, 1e-4f)));
}

// The sixteen border quarters. Each picture is a whole cell with one quarter drawn; the cell it stands on is
// a wall or the ring around the board, the playable cells are next to that quarter.
// 9..12: both sides playable (inner corner), 13, 5, 14, 6: only the cell below or above, 16, 15, 8, 7: only the
// cell to the right or left, 1..4: only the diagonal cell (outer corner).
static uint Border(float x, float y, int n)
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
    if (kind < 0 || x * sx < 0f || y * sy < 0f) return 0;
    // Local coordinates in the quarter: u towards the horizontal neighbour, v towards the vertical one, 0..0.5.
    float u = x * sx, v = y * sy;
    const float w = 0.13f;
    float d = kind switch
    {
        0 => MathF.Min(0.5f - u, 0.5f - v) < w ? -MathF.Min(0.5f - u, 0.5f - v) : 1f,
        1 => 0.5f - v < w ? -(0.5f - v) : 1f,
        2 => 0.5f - u < w ? -(0.5f - u) : 1f,
        _ => MathF.Sqrt((0.5f - u) * (0.5f - u) + (0.5f - v) * (0.5f - v)) < w ? -1f : 1f,
    };
    if (d > 0f) return 0;
    float edge = kind switch
    {
        0 => MathF.Min(0.5f - u, 0.5f - v),
        1 => 0.5f - v,
        2 => 0.5f - u,
        _ => MathF.Sqrt((0.5f - u) * (0.5f - u) + (0.5f - v) * (0.5f - v)),
    };
    // Gold band, lighter towards the board, dark line on its outer side.
    if (edge > w - 0.025f) return 0x8A5A18FF;
    return Lerp(0xFFE6A0FF, 0xD9A441FF, edge / w);
}

// ---------------------------------------------------------------- shapes
static float Circle(float x, float y, float r) => MathF.Sqrt(x * x + y * y) - r;

static float Box0(float x, float y, float hx, float hy)
{
    float dx = MathF.Abs(x) - hx, dy = MathF.Abs(y) - hy;
    return MathF.Sqrt(MathF.Max(dx, 0) * MathF.Max(dx, 0) + MathF.Max(dy, 0) * MathF.Max(dy, 0)) + MathF.Min(MathF.Max(dx, dy), 0f);
}

static float RoundBox(float x, float y, float hx, float hy, float r) => Box0(x, y, hx - r, hy - r) - r;

static float Triangle(float x, float y, float r)
{
    const float k = 1.7320508f;
    y += r * 0.25f;
    x = MathF.Abs(x) - r * 0.866f;
    y = y + r * 0.5f;
    if (x + k * y > 0f) { float nx = (x - k * y) / 2f, ny = (-k * x - y) / 2f; x = nx; y = ny; }
    x -= Math.Clamp(x, -2f * r * 0.866f, 0f);
    return -MathF.Sqrt(x * x + y * y) * MathF.Sign(y);
}

static float RoundTri(float x, float y, float r) => Triangle(x, y, r - 0.06f) - 0.06f;

static float Star(float x, float y, float outer, float inner, int n)
{
    float a = MathF.Atan2(x, y);
    float seg = 2 * MathF.PI / n;
    float t = ((a % seg) + seg) % seg / seg;
    float rad = t < 0.5f ? outer + (inner - outer) * (t * 2f) : inner + (outer - inner) * ((t - 0.5f) * 2f);
    return (MathF.Sqrt(x * x + y * y) - rad) * 0.8f;
}

static float Diamond(float x, float y, float hx, float hy) => (MathF.Abs(x) / hx + MathF.Abs(y) / hy - 1f) * MathF.Min(hx, hy) * 0.7f;

static float Hexagon(float x, float y, float r)
{
    x = MathF.Abs(x); y = MathF.Abs(y);
    return MathF.Max(x * 0.866f + y * 0.5f, y) - r * 0.92f;
}

static float Shell(float x, float y) => MathF.Max(Circle(x, y + 0.1f, 0.4f), -y - 0.28f);

static float Check(float x, float y)
{
    float a = Segment(x, y, -0.2f, 0.0f, -0.05f, -0.16f);
    float b = Segment(x, y, -0.05f, -0.16f, 0.22f, 0.16f);
    return MathF.Min(a, b) - 0.055f;
}

static float Segment(float x, float y, float ax, float ay, float bx, float by)
{
    float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
    float h = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
    float ex = px - dx * h, ey = py - dy * h;
    return MathF.Sqrt(ex * ex + ey * ey);
}
