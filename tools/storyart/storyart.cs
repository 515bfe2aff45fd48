#:project ../artkit/ArtKit.csproj
// Generates the story's mission icons as PNG files under assets/Story/<chapter>/Icons.
// Run from the repository root:  dotnet run tools/storyart/storyart.cs
// The characters' portraits are drawn by tools/narrativeart.
using System.IO.Compression;
using Lumaris.Tools.ArtKit;

var root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
int written = 0;

// Mission icons: one white mark on a coloured tile.
var icons = new (string chapter, string name, uint colour, Func<float, float, float> mark)[]
{
    ("ch00", "broom", 0xC79A4EFF, (x, y) => Math.Min(Box(Rot(x, y, 0.5f).x, Rot(x, y, 0.5f).y + 0.08f, 0.035f, 0.28f), Tri(x, y + 0.22f, 0.2f))),
    ("ch00", "plank", 0x9C6B3EFF, (x, y) => Math.Min(Box(x, y - 0.1f, 0.32f, 0.07f), Box(x, y + 0.1f, 0.32f, 0.07f))),
    ("ch00", "hammer", 0x7C8794FF, (x, y) => Math.Min(Box(x, y - 0.18f, 0.2f, 0.08f), Box(x, y + 0.06f, 0.045f, 0.26f))),
    ("ch00", "drop", 0x3E9ED6FF, (x, y) => Math.Min(Circle(x, y + 0.08f, 0.2f), Tri(x, -(y + 0.02f), 0.2f))),
    ("ch00", "lamp", 0xE0A82EFF, (x, y) => Math.Min(Circle(x, y - 0.06f, 0.18f), Box(x, y + 0.2f, 0.1f, 0.06f))),
    ("ch00", "lantern", 0xD6543AFF, (x, y) => Math.Min(RoundBox(x, y + 0.02f, 0.16f, 0.22f, 0.08f), Box(x, y - 0.26f, 0.05f, 0.04f))),
    ("ch01", "plank", 0x9C6B3EFF, (x, y) => Math.Min(Box(x, y - 0.1f, 0.32f, 0.07f), Box(x, y + 0.1f, 0.32f, 0.07f))),
    ("ch01", "boat", 0x2F7FB8FF, (x, y) => Math.Min(Hull(x, y - 0.14f), Tri(x - 0.02f, y + 0.08f, 0.18f))),
    ("ch01", "stall", 0xC84A6AFF, (x, y) => Math.Min(Box(x, y - 0.14f, 0.3f, 0.06f), Box(x, y + 0.12f, 0.26f, 0.12f))),
    ("ch01", "hammer", 0x7C8794FF, (x, y) => Math.Min(Box(x, y - 0.18f, 0.2f, 0.08f), Box(x, y + 0.06f, 0.045f, 0.26f))),
    ("ch01", "lantern", 0xD6543AFF, (x, y) => Math.Min(RoundBox(x, y + 0.02f, 0.16f, 0.22f, 0.08f), Box(x, y - 0.26f, 0.05f, 0.04f))),
};
foreach (var i in icons)
{
    var icon = i;
    Save(Path.Combine("Story", i.chapter, "Icons", i.name), 128, 128, (x, yDown) =>
    {
        float y = -yDown;
        float tile = RoundBox(x, y, 0.46f, 0.46f, 0.12f);
        if (tile > 0) return 0u;
        if (tile > -0.035f) return Darken(icon.colour);
        return icon.mark(x, y) <= 0 ? 0xFFFFFFFF : icon.colour;
    });
}

Console.WriteLine($"storyart: wrote {written} pictures under {Path.Combine(root, "assets", "Story")}");

void Save(string relative, int w, int h, Func<float, float, uint> shader)
{
    string path = Path.Combine(root, "assets", relative + ".png");
    Directory.CreateDirectory(Path.GetDirectoryName(path));
    Png.Save(path, w, h, Raster.RenderPerAxis(w, h, shader), CompressionLevel.Optimal);
    written++;
}

static float Circle(float x, float y, float r) => MathF.Sqrt(x * x + y * y) - r;

static float Box(float x, float y, float hw, float hh)
{
    float dx = Math.Abs(x) - hw, dy = Math.Abs(y) - hh;
    return MathF.Sqrt(MathF.Max(dx, 0) * MathF.Max(dx, 0) + MathF.Max(dy, 0) * MathF.Max(dy, 0)) + MathF.Min(MathF.Max(dx, dy), 0);
}

static float RoundBox(float x, float y, float hw, float hh, float r) => Box(x, y, hw - r, hh - r) - r;

// A triangle pointing up (towards negative y) with its base at y = 0 of the given half width.
static float Tri(float x, float y, float s) => MathF.Max(Math.Abs(x) * 0.9f + y * 0.5f - s * 0.45f, -y - s) ;

static float Hull(float x, float y) => MathF.Max(Box(x, y + 0.2f, 0.3f, 0.09f), Circle(x, y + 0.05f, 0.34f));

static (float x, float y) Rot(float x, float y, float a) => (x * MathF.Cos(a) - y * MathF.Sin(a), x * MathF.Sin(a) + y * MathF.Cos(a));

static uint Darken(uint c)
{
    uint r = (c >> 24) & 0xFF, g = (c >> 16) & 0xFF, b = (c >> 8) & 0xFF;
    return ((r * 7 / 10) << 24) | ((g * 7 / 10) << 16) | ((b * 7 / 10) << 8) | 0xFF;
}
