using System.Numerics;

namespace Lumaris.Engine.UI;

/// <summary>Base of everything drawn on a canvas: a colour and whether presses can hit it.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>False lets presses pass through this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => rect ??= GetComponent<RectTransform>();

    private RectTransform rect;

    /// <summary>The (shared) material; null draws with the default one.</summary>
    public Material Material { get; set; }

    /// <summary>True when a canvas-space point lands on this graphic (its rectangle by default).</summary>
    public virtual bool HitTest(Vector2 canvasPoint) => RectTransform != null && RectTransform.CanvasRect.Contains(canvasPoint);

    /// <summary>Preferred size for layout and content fitting (the rectangle's size by default).</summary>
    public virtual Vector2 PreferredSize => RectTransform?.SizeDelta ?? Vector2.Zero;
}

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite stretched over the rectangle; plain colour without a sprite. Filled images show <see cref="FillAmount"/> of themselves.</summary>
public sealed class Image : Graphic
{
    private float fill = 1f;

    public Sprite Sprite { get; set; }
    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; }
    /// <summary>Fill from the right (horizontal) or the top (vertical) instead.</summary>
    public bool FillFromEnd { get; set; }
    public bool PreserveAspect { get; set; }

    public float FillAmount
    {
        get => fill;
        set => fill = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>A named float effects can read ("Grey" greys the image by its amount).</summary>
    public float Grey { get; set; }

    public override Vector2 PreferredSize => Sprite != null ? new Vector2(Sprite.Width, Sprite.Height) : base.PreferredSize;

    /// <summary>
    /// The part of a rectangle the image covers: with <see cref="PreserveAspect"/> (not sliced) the sprite's shape
    /// fitted inside it and centred, else the whole rectangle. Drawing and presses both use it, so a press lands on
    /// the image exactly where it is seen.
    /// </summary>
    public Rect Covered(Rect r)
    {
        if (!PreserveAspect || Sprite == null || Type == ImageType.Sliced || Sprite.Width <= 0 || Sprite.Height <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float aspect = Sprite.Width / (float)Sprite.Height;
        float w = r.Width, h = r.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    public override bool HitTest(Vector2 canvasPoint) => RectTransform != null && Covered(RectTransform.CanvasRect).Contains(canvasPoint);
}

/// <summary>A texture drawn as is over the rectangle, with a UV rectangle (0..1).</summary>
public sealed class RawImage : Graphic
{
    public Texture Texture { get; set; }
    public Rect UvRect { get; set; } = new Rect(0, 0, 1, 1);
}

/// <summary>One hole of a <see cref="SpotlightMask"/>: a rectangle, optionally shaped by a sprite's alpha.</summary>
public sealed class SpotlightHole
{
    /// <summary>The element whose rectangle is lit; or use <see cref="CanvasRect"/>.</summary>
    public RectTransform Target { get; set; }
    public Rect CanvasRect { get; set; }
    /// <summary>Shape of the hole (its opaque pixels); none makes a rectangular hole.</summary>
    public Sprite Shape { get; set; }

    public Rect Resolve() => Target != null && Target.IsActiveAndEnabled ? Target.CanvasRect : CanvasRect;
}

/// <summary>
/// A dark cover over its rectangle with lit holes (the tutorial spotlight). Presses inside a hole pass
/// through to what is below; elsewhere the cover blocks them.
/// </summary>
public sealed class SpotlightMask : Graphic
{
    internal static readonly List<SpotlightMask> Active = new List<SpotlightMask>();

    /// <summary>The enabled spotlights (the renderer prepares their covers before drawing).</summary>
    public static IReadOnlyList<SpotlightMask> All => Active;

    public List<SpotlightHole> Holes { get; } = new List<SpotlightHole>();

    protected override void OnEnabled() => Active.Add(this);

    protected override void OnDisabled() => Active.Remove(this);

    public SpotlightMask() => Color = new Color(0f, 0f, 0f, 0.7f);

    public override bool HitTest(Vector2 canvasPoint)
    {
        if (!base.HitTest(canvasPoint)) return false;
        for (int i = 0; i < Holes.Count; i++) if (Holes[i].Resolve().Contains(canvasPoint)) return false;
        return true;
    }
}

/// <summary>Clips everything below it to its rectangle (drawing and presses). With <see cref="ShowGraphic"/> false its own image is not drawn.</summary>
public sealed class Mask : Behaviour
{
    public bool ShowGraphic { get; set; } = true;
}
