using FontStashSharp;
using Lumaris.Engine.UI;

namespace Lumaris.Engine.MonoGame.Text;

/// <summary>
/// TTF fonts from assets/Fonts by name ("DejaVuSans"; bold uses "DejaVuSans-Bold" when present), drawn
/// through FontStashSharp. Also the metrics the engine's text layout uses, so measuring and drawing agree.
/// A missing font falls back to the default one, or to approximate metrics when no font file exists.
/// </summary>
public sealed class FontLibrary
{
    private readonly Dictionary<(string name, bool bold), FontSystem> systems = new Dictionary<(string, bool), FontSystem>();
    private readonly Dictionary<string, Metrics> metrics = new Dictionary<string, Metrics>(StringComparer.Ordinal);
    private readonly HashSet<string> missing = new HashSet<string>(StringComparer.Ordinal);

    public static FontLibrary Shared { get; } = new FontLibrary();

    /// <summary>The font system for a font and style, or null when no font file can be found.</summary>
    public FontSystem Get(string name, bool bold)
    {
        name ??= Lumaris.Engine.UI.Text.DefaultFont;
        if (systems.TryGetValue((name, bold), out var fs)) return fs;
        fs = Load(bold ? name + "-Bold" : name) ?? (bold ? Get(name, false) : null) ?? (name != Lumaris.Engine.UI.Text.DefaultFont ? Get(Lumaris.Engine.UI.Text.DefaultFont, bold) : null);
        if (fs != null) systems[(name, bold)] = fs;
        return fs;
    }

    private FontSystem Load(string file)
    {
        if (missing.Contains(file)) return null;
        var path = Assets.FullPath("Fonts/" + file, ".ttf");
        if (path == null || !File.Exists(path))
        {
            missing.Add(file);
            return null;
        }
        try
        {
            var fs = new FontSystem(new FontSystemSettings { PremultiplyAlpha = false });
            fs.AddFont(File.ReadAllBytes(path));
            return fs;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            missing.Add(file);
            EngineConsole.Error($"FontLibrary: cannot read font {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>A font at a pixel size (sizes are rounded to halves so glyph atlases stay small).</summary>
    public SpriteFontBase Font(string name, bool bold, float size)
    {
        var fs = Get(name, bold);
        return fs?.GetFont(Math.Max(1f, MathF.Round(size * 2f) / 2f));
    }

    /// <summary>Metrics for the engine's text layout.</summary>
    public IFontMetrics MetricsFor(string name)
    {
        name ??= Lumaris.Engine.UI.Text.DefaultFont;
        if (metrics.TryGetValue(name, out var m)) return m;
        if (Get(name, false) == null) return ApproximateFontMetrics.Instance;
        m = new Metrics(this, name);
        metrics[name] = m;
        return m;
    }

    private static readonly string[] charStrings = BuildCharStrings();

    private static string[] BuildCharStrings()
    {
        var a = new string[0x250];
        for (int i = 0; i < a.Length; i++) a[i] = ((char)i).ToString();
        return a;
    }

    private sealed class Metrics : IFontMetrics
    {
        private const float ReferenceSize = 64f;
        private readonly FontLibrary lib;
        private readonly string name;
        private readonly Dictionary<int, float> advances = new Dictionary<int, float>();
        private float lineFactor = -1f;

        public Metrics(FontLibrary lib, string name)
        {
            this.lib = lib;
            this.name = name;
        }

        // Advances are measured once at a reference size and scaled.
        public float Advance(char c, float size, bool bold)
        {
            int key = bold ? c | 0x10000 : c;
            if (!advances.TryGetValue(key, out float a))
            {
                var font = lib.Font(name, bold, ReferenceSize);
                string s = c < charStrings.Length ? charStrings[c] : c.ToString();
                a = font == null ? ReferenceSize * 0.55f : c == ' ' ? font.MeasureString("a a").X - font.MeasureString("aa").X : font.MeasureString(s).X;
                advances[key] = a;
            }
            return a * size / ReferenceSize;
        }

        public float LineHeight(float size)
        {
            if (lineFactor < 0f)
            {
                var font = lib.Font(name, false, ReferenceSize);
                lineFactor = font == null ? 1.2f : font.LineHeight / ReferenceSize;
            }
            return lineFactor * size;
        }
    }
}
