using System.Numerics;

namespace Lumaris.Engine.UI;

/// <summary>
/// A text on a canvas: font by name, size, alignment, wrapping, best fit, simple rich text, outline and
/// shadow. The layout is redone only when the text, the box or a setting changes.
/// <see cref="VisibleCharacterCount"/> tells how much of it fits the box (overflow checks).
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>Supplies font metrics by font name and style; the window backend installs the TTF one.</summary>
    public static Func<string, IFontMetrics> MetricsProvider { get; set; } = static _ => ApproximateFontMetrics.Instance;

    /// <summary>The font used when none is named.</summary>
    public static string DefaultFont { get; set; } = "DejaVuSans";

    private string value = "";
    private string font;
    private readonly TextSettings settings = new TextSettings();
    private readonly TextLayoutResult layout = new TextLayoutResult();
    private bool dirty = true;
    private Vector2 laidOutBox;

    public string Value
    {
        get => value;
        set { var v = value ?? ""; if (v != this.value) { this.value = v; dirty = true; } }
    }

    public string Font { get => font ?? DefaultFont; set { font = value; Invalidate(); } }
    public float FontSize { get => settings.FontSize; set { settings.FontSize = value; dirty = true; } }
    public TextAnchor Alignment { get => settings.Alignment; set { settings.Alignment = value; dirty = true; } }
    public bool Wrap { get => settings.Wrap; set { settings.Wrap = value; dirty = true; } }
    public bool BestFit { get => settings.BestFit; set { settings.BestFit = value; dirty = true; } }
    public float MinFontSize { get => settings.MinFontSize; set { settings.MinFontSize = value; dirty = true; } }
    public bool RichText { get => settings.RichText; set { settings.RichText = value; Invalidate(); } }
    public float LineSpacing { get => settings.LineSpacing; set { settings.LineSpacing = value; Invalidate(); } }
    public bool TruncateVertically { get => settings.TruncateVertically; set { settings.TruncateVertically = value; dirty = true; } }

    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>Outline thickness in canvas units (0: none).</summary>
    public float OutlineWidth { get; set; }
    public Color ShadowColor { get; set; } = new Color(0, 0, 0, 0.5f);
    /// <summary>Shadow offset in canvas units (zero: none).</summary>
    public Vector2 ShadowOffset { get; set; }

    public Text() => RaycastTarget = false;

    /// <summary>The current layout (laid out for the element's box when needed).</summary>
    public TextLayoutResult Layout
    {
        get
        {
            var box = RectTransform?.Size ?? new Vector2(float.MaxValue, float.MaxValue);
            if (dirty || box != laidOutBox)
            {
                TextLayout.Layout(value, settings, box, MetricsProvider(Font), layout);
                laidOutBox = box;
                dirty = false;
            }
            return layout;
        }
    }

    /// <summary>Characters (markup excluded) that fit in the box.</summary>
    public int VisibleCharacterCount => Layout.VisibleCharacters;

    public int CharacterCount => Layout.TotalCharacters;

    public bool IsOverflowing => Layout.Overflows;

    private Vector2 preferred;
    private bool preferredDirty = true;
    private string preferredFor;
    private float preferredSize = -1f;

    /// <summary>The size of the text on one line per line break (no wrapping), measured again only when it changes.</summary>
    public override Vector2 PreferredSize
    {
        get
        {
            if (preferredDirty || !ReferenceEquals(preferredFor, value) || preferredSize != settings.FontSize)
            {
                var probe = new TextLayoutResult();
                var s = new TextSettings { FontSize = settings.FontSize, RichText = settings.RichText, Wrap = false, LineSpacing = settings.LineSpacing, TruncateVertically = false };
                TextLayout.Layout(value, s, new Vector2(float.MaxValue, float.MaxValue), MetricsProvider(Font), probe);
                preferred = probe.PreferredSize;
                preferredFor = value;
                preferredSize = settings.FontSize;
                preferredDirty = false;
            }
            return preferred;
        }
    }

    /// <summary>Forces a new layout (after the font metrics changed).</summary>
    public void Invalidate()
    {
        dirty = true;
        preferredDirty = true;
    }
}
