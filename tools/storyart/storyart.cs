#:project ../artkit/ArtKit.csproj
// Generates the story's character portraits and mission icons as PNG files under assets/Story/<chapter>/.
// Run from the repository root:  dotnet run tools/storyart/storyart.cs
// Every character gets a neutral and a happy portrait: a round badge in the character's colour with a face,
// hair and an accessory that tell the characters apart at a glance.
using System.IO.Compression;
using Lumaris.Tools.ArtKit;

var root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
int written = 0;

// key, chapter, badge colour, skin, hair colour, hair style, accessory
var characters = new (string key, string chapter, uint badge, uint skin, uint hair, int hairStyle, int accessory)[]
{
    ("mayor", "ch00", 0xE8734AFF, 0xF2C9A0FF, 0xB8B8C0FF, 0, 0), // grey bun, pearl necklace
    ("teo",   "ch00", 0x3A8FD6FF, 0xC98E62FF, 0x3B2A1EFF, 1, 1), // short curls, cap
    ("nana",  "ch00", 0xD6A23AFF, 0xE8B98CFF, 0xF2F2F2FF, 2, 2), // white hair, baker's hat
    ("ilsa",  "ch00", 0x3E9E72FF, 0xDDA77AFF, 0xA0442CFF, 3, 3), // red braid, captain's hat
    ("mateo", "ch01", 0x8A5AC8FF, 0x9E6B4AFF, 0x1E1A18FF, 1, 4), // dark hair, beard
};

foreach (var c in characters)
{
    foreach (bool happy in new[] { false, true })
    {
        var ch = c;
        Save(Path.Combine("Story", c.chapter, "Portraits", c.key + (happy ? "_happy" : "_neutral")), 256, 256,
            (x, y) => Portrait(x, y, ch.badge, ch.skin, ch.hair, ch.hairStyle, ch.accessory, happy));
    }
}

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

// Drawn with y up: the per-axis coordinates run down, so the portrait flips them first.
static uint Portrait(float x, float yDown, uint badge, uint skin, uint hair, int hairStyle, int accessory, bool happy)
{
    float y = -yDown;
    float disc = Circle(x, y, 0.48f);
    if (disc > 0) return 0u;
    if (disc > -0.025f) return Darken(badge);

    // Shoulders in a darker tone of the badge.
    if (Circle(x, y + 0.62f, 0.36f) <= 0) return Darken(badge);

    float head = Circle(x, y - 0.02f, 0.22f);
    bool hairBack = hairStyle switch
    {
        0 => Circle(x, y - 0.27f, 0.11f) <= 0,
        2 => Circle(x, y - 0.04f, 0.26f) <= 0 && y > -0.04f,
        3 => Box(x - 0.21f, y + 0.04f, 0.05f, 0.2f) <= 0 || Circle(x - 0.21f, y + 0.26f, 0.06f) <= 0,
        _ => false,
    };

    // Hats and caps sit over the head.
    if (accessory == 1 && (Box(x + 0.06f, y - 0.17f, 0.24f, 0.035f) <= 0 || (Circle(x, y - 0.16f, 0.19f) <= 0 && y > 0.16f))) return 0xD64A3AFF;
    if (accessory == 2 && RoundBox(x, y - 0.3f, 0.17f, 0.11f, 0.07f) <= 0) return 0xFFFFFFFF;
    if (accessory == 3 && (Box(x, y - 0.22f, 0.25f, 0.035f) <= 0 || RoundBox(x, y - 0.29f, 0.15f, 0.07f, 0.03f) <= 0)) return 0x1E2A3AFF;
    if (accessory == 3 && Circle(x, y - 0.29f, 0.03f) <= 0) return 0xE0B83AFF;

    if (head > 0 && hairBack) return hair;
    if (head <= 0)
    {
        // Hair over the forehead: the part of the head inside a circle above it.
        float hairline = hairStyle switch { 1 => 0.29f, 2 => 0.31f, 3 => 0.3f, _ => 0.32f };
        if (Circle(x + (hairStyle == 3 ? 0.06f : 0f), y - hairline, 0.22f) <= 0) return hair;

        // Beard.
        bool mouth = happy ? Smile(x, y) : Flat(x, y);
        if (accessory == 4 && Circle(x, y + 0.1f, 0.17f) <= 0 && y < -0.05f && !mouth) return hair;

        // Eyes: open dots, or closed arcs when happy.
        foreach (float ex in new[] { -0.08f, 0.08f })
        {
            if (happy)
            {
                if (Math.Abs(Circle(x - ex, y - 0.03f, 0.035f)) < 0.011f && y > 0.035f) return 0x2A2020FF;
            }
            else if (Circle(x - ex, y - 0.04f, 0.026f) <= 0)
            {
                return 0x2A2020FF;
            }
        }

        if (happy && (Circle(x - 0.13f, y + 0.03f, 0.032f) <= 0 || Circle(x + 0.13f, y + 0.03f, 0.032f) <= 0)) return 0xF08A8AFF;
        if (mouth) return 0x8A3A3AFF;
        return skin;
    }

    // Pearl necklace of the mayor.
    if (accessory == 0)
    {
        for (int i = -3; i <= 3; i++)
        {
            if (Circle(x - i * 0.05f, y - (-0.31f + 0.004f * i * i), 0.018f) <= 0) return 0xFFF6E8FF;
        }
    }

    return badge;
}

static bool Smile(float x, float y) => Math.Abs(Circle(x, y + 0.03f, 0.08f)) < 0.014f && y < -0.06f;

static bool Flat(float x, float y) => Box(x, y + 0.1f, 0.06f, 0.012f) <= 0;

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
