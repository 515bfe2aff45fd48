using System.Numerics;

namespace Lumaris.Engine.UI;

/// <summary>An axis-aligned rectangle (minimum corner and size).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new Vector2(X, Y);
    public Vector2 Max => new Vector2(X + Width, Y + Height);
    public Vector2 Size => new Vector2(Width, Height);
    public Vector2 Center => new Vector2(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public Rect Intersect(Rect o)
    {
        float x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
        float x1 = Math.Min(X + Width, o.X + o.Width), y1 = Math.Min(Y + Height, o.Y + o.Height);
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}

/// <summary>
/// The rectangle of an interface element, laid out against its parent's rectangle: anchors (0..1 of the
/// parent), a pivot (0..1 of itself), the pivot's offset from the anchor point and the size beyond the
/// anchors' span. Offsets are the corners' distances from their anchors. The object's local position is
/// kept in step: tweens that move the transform move the element, and layout re-anchors it when the
/// parent resizes.
/// </summary>
public sealed class RectTransform : Behaviour
{
    private Vector2 anchorMin = new Vector2(0.5f), anchorMax = new Vector2(0.5f), pivot = new Vector2(0.5f);
    private Vector2 anchoredPosition, sizeDelta = new Vector2(100, 100);
    private Vector2 size = new Vector2(100, 100);
    private Vector2 lastLocal;
    private bool laidOut;

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }
    public Vector2 Pivot { get => pivot; set => pivot = value; }

    public Vector2 AnchoredPosition
    {
        get { SyncFromTransform(); return anchoredPosition; }
        set { SyncFromTransform(); anchoredPosition = value; ApplyLocal(); }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { sizeDelta = value; size = parentSize * (anchorMax - anchorMin) + sizeDelta; }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMax = OffsetMax;
            sizeDelta = offsetMax - value;
            AnchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMin = OffsetMin;
            sizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + sizeDelta * pivot;
        }
    }

    /// <summary>Size as of the last layout (canvas units, before scale).</summary>
    public Vector2 Size => size;

    /// <summary>The rectangle in local space (relative to the pivot).</summary>
    public Rect Rect => new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    /// <summary>Stretches over the whole parent with no margins.</summary>
    public RectTransform Stretch(float margin = 0f)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One;
        sizeDelta = new Vector2(-2 * margin);
        anchoredPosition = Vector2.Zero;
        ApplyLocal();
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent, with a size and an offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 sizeValue, Vector2? pivotValue = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotValue ?? anchor;
        sizeDelta = sizeValue;
        size = sizeValue;
        anchoredPosition = position;
        ApplyLocal();
        return this;
    }

    private Vector2 parentSize = Vector2.Zero, anchorRef;

    /// <summary>Lays the element out in a parent of the given size and pivot.</summary>
    internal void Layout(Vector2 parentSizeValue, Vector2 parentPivot)
    {
        SyncFromTransform();
        parentSize = parentSizeValue;
        size = parentSize * (anchorMax - anchorMin) + sizeDelta;
        var parentMin = -parentPivot * parentSize;
        var anchorPoint = anchorMin + (anchorMax - anchorMin) * pivot;
        anchorRef = parentMin + parentSize * anchorPoint;
        laidOut = true;
        ApplyLocal();
    }

    private void SyncFromTransform()
    {
        if (!laidOut || Transform == null) return;
        var lp = Transform.LocalPosition;
        var now = new Vector2(lp.X, lp.Y);
        if (now != lastLocal) anchoredPosition = now - anchorRef;
        lastLocal = now;
    }

    private void ApplyLocal()
    {
        if (Transform == null) return;
        var lp = Transform.LocalPosition;
        var p = anchorRef + anchoredPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y, lp.Z);
        lastLocal = p;
    }

    /// <summary>The element's rectangle in its canvas's space (scale and position applied, rotation ignored).</summary>
    public Rect CanvasRect
    {
        get
        {
            var canvas = Canvas.Of(SceneObject);
            var r = Rect;
            var m = Transform.LocalToWorld;
            var a = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
            var b = Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0), m);
            if (canvas == null) return Rect.FromMinMax(Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
            var ca = canvas.ToCanvasSpace(a);
            var cb = canvas.ToCanvasSpace(b);
            return Rect.FromMinMax(Vector2.Min(ca, cb), Vector2.Max(ca, cb));
        }
    }

    /// <summary>The element's rectangle in screen pixels.</summary>
    public Rect ScreenRect
    {
        get
        {
            var canvas = Canvas.Of(SceneObject);
            var r = CanvasRect;
            float k = canvas?.ScaleFactor ?? 1f;
            return new Rect(r.X * k, r.Y * k, r.Width * k, r.Height * k);
        }
    }
}
