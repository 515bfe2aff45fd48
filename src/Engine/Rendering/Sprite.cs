using System.Numerics;

namespace Lumaris.Engine;

/// <summary>
/// A picture the backend can draw: a PNG file under assets or pixels made in code. The backend keeps its
/// texture in <see cref="BackendData"/>. Sizes are known without a window (read from the PNG header).
/// </summary>
public sealed class Texture
{
    private Texture(string name, int width, int height, string file, uint[] pixels)
    {
        Name = name; Width = width; Height = height; FilePath = file; Pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>The PNG file, or null for a texture made in code.</summary>
    public string FilePath { get; }
    /// <summary>RGBA pixels (0xRRGGBBAA, row 0 at the top) of a texture made in code.</summary>
    public uint[] Pixels { get; }
    /// <summary>Bumped when pixels made in code change, so the backend uploads them again.</summary>
    public int Version { get; private set; }
    public object BackendData { get; set; }

    public static Texture FromFile(string name, string path, int width, int height) => new Texture(name, width, height, path, null);

    public static Texture FromPixels(string name, int width, int height, uint[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (rgba == null || rgba.Length != width * height) throw new ArgumentException("pixel count must be width × height", nameof(rgba));
        return new Texture(name, width, height, null, rgba);
    }

    public void MarkChanged() => Version++;

    /// <summary>Reads width and height from a PNG file's header; false when it is not a PNG or the path names no file (a NUL in it).</summary>
    public static bool TryReadPngSize(string path, out int width, out int height)
    {
        width = height = 0;
        try
        {
            using var fs = File.OpenRead(path);
            Span<byte> h = stackalloc byte[24];
            if (fs.Read(h) < 24) return false;
            if (h[0] != 0x89 || h[1] != (byte)'P' || h[2] != (byte)'N' || h[3] != (byte)'G') return false;
            width = (h[16] << 24) | (h[17] << 16) | (h[18] << 8) | h[19];
            height = (h[20] << 24) | (h[21] << 16) | (h[22] << 8) | h[23];
            return width > 0 && height > 0;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
        catch (ArgumentException) { return false; }
    }
}

/// <summary>
/// A region of a texture with a pivot and a scale: <see cref="PixelsPerUnit"/> texture pixels make one
/// world unit. <see cref="Border"/> (left, bottom, right, top in pixels) marks the fixed edges of a
/// nine-sliced sprite.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, float pixelsPerUnit = 100f, Vector2? pivot = null, Vector4 border = default)
    {
        Name = name;
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        X = 0; Y = 0; Width = texture.Width; Height = texture.Height;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border;
    }

    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>Region in texture pixels (origin top-left).</summary>
    public int X { get; init; }
    public int Y { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    public float PixelsPerUnit { get; }
    /// <summary>0..1 from the bottom-left corner.</summary>
    public Vector2 Pivot { get; }
    public Vector4 Border { get; set; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new Vector2(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public override string ToString() => Name;
}

/// <summary>
/// Sprites by name. A name is an asset path without extension ("Art/Pieces/piece_red"); the PNG is found
/// under assets. Code can register sprites too. An unknown name logs once and gives null.
/// </summary>
public static class Sprites
{
    private static readonly Dictionary<string, Sprite> byName = new Dictionary<string, Sprite>(StringComparer.Ordinal);
    private static readonly HashSet<string> missing = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>World pixels per unit given to sprites read from files.</summary>
    public static float DefaultPixelsPerUnit { get; set; } = 100f;

    /// <summary>Nine-slice borders for file sprites by name (set before the first load).</summary>
    public static readonly Dictionary<string, Vector4> Borders = new Dictionary<string, Vector4>(StringComparer.Ordinal);

    public static void Register(Sprite sprite)
    {
        if (sprite?.Name == null) throw new ArgumentNullException(nameof(sprite));
        byName[sprite.Name] = sprite;
        missing.Remove(sprite.Name);
    }

    public static bool Has(string name) => name != null && (byName.ContainsKey(name) || Get(name, quiet: true) != null);

    public static Sprite Get(string name) => Get(name, quiet: false);

    /// <summary>Like <see cref="Get(string)"/> without logging a missing sprite (the asset loader's form).</summary>
    public static Sprite Find(string name) => Get(name, quiet: true);

    private static Sprite Get(string name, bool quiet)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (byName.TryGetValue(name, out var s)) return s;
        if (missing.Contains(name)) return null;
        LoadSliceTable();
        var file = Assets.FullPath(name, ".png");
        if (file != null && Texture.TryReadPngSize(file, out int w, out int h))
        {
            var tex = Texture.FromFile(name, file, w, h);
            Borders.TryGetValue(name, out var border);
            s = new Sprite(name, tex, DefaultPixelsPerUnit, null, border);
            byName[name] = s;
            return s;
        }
        missing.Add(name);
        if (!quiet) EngineConsole.Error($"Sprites: no sprite named {name}");
        return null;
    }

    private static bool slicesRead;

    /// <summary>Reads the nine-slice borders shipped with the art ("Art/slices.json": name → [left, bottom, right, top]).</summary>
    private static void LoadSliceTable()
    {
        if (slicesRead) return;
        slicesRead = true;
        var text = Assets.LoadText("Art/slices");
        if (text == null) return;
        try
        {
            var table = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, int[]>>(text);
            foreach (var (key, b) in table ?? new Dictionary<string, int[]>())
                if (b != null && b.Length == 4 && !Borders.ContainsKey(key)) Borders[key] = new Vector4(b[0], b[1], b[2], b[3]);
        }
        catch (System.Text.Json.JsonException e)
        {
            EngineConsole.Error($"Sprites: Art/slices.json is malformed ({e.Message}); sprites draw without borders");
        }
    }

    /// <summary>A 1×1 white sprite (plain colour quads).</summary>
    public static Sprite White
    {
        get
        {
            if (byName.TryGetValue("__white", out var s)) return s;
            s = new Sprite("__white", Texture.FromPixels("__white", 1, 1, new[] { 0xFFFFFFFFu }), 1f);
            byName["__white"] = s;
            return s;
        }
    }

    internal static void Reset()
    {
        byName.Clear();
        missing.Clear();
        Borders.Clear();
        slicesRead = false;
        DefaultPixelsPerUnit = 100f;
    }
}
