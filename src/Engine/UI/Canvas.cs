using System.Numerics;

namespace Lumaris.Engine.UI;

/// <summary>The three screen layers of interface canvases, drawn and hit-tested in this order (Overlay on top).</summary>
public enum CanvasLayer { Default = 0, Popup = 1, Overlay = 2 }

/// <summary>
/// A screen-space interface root. Its rectangle is the screen divided by <see cref="ScaleFactor"/>, which
/// scales the <see cref="ReferenceResolution"/> to the window, blending between matching width (0) and
/// height (1) by <see cref="MatchWidthOrHeight"/> (logarithmically, so both ends keep proportions).
/// Canvas space: canvas units from the bottom-left corner, y up. Canvases draw by layer, then
/// <see cref="SortingOrder"/>, then the order they were enabled.
/// </summary>
public sealed class Canvas : Behaviour
{
    internal static readonly List<Canvas> Active = new List<Canvas>();
    private static int serial;
    internal int enableSerial;

    public CanvasLayer Layer { get; set; } = CanvasLayer.Default;
    public int SortingOrder { get; set; }
    public Vector2 ReferenceResolution { get; set; } = new Vector2(1080, 1920);
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public static IReadOnlyList<Canvas> All => Active;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
            float lw = MathF.Log2(w / Math.Max(1f, ReferenceResolution.X));
            float lh = MathF.Log2(h / Math.Max(1f, ReferenceResolution.Y));
            return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
        }
    }

    /// <summary>The canvas rectangle's size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            float k = ScaleFactor;
            return new Vector2(Screen.Width / k, Screen.Height / k);
        }
    }

    /// <summary>A world position of an object below the canvas, in canvas space.</summary>
    public Vector2 ToCanvasSpace(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        var size = Size;
        return new Vector2(local.X + size.X * 0.5f, local.Y + size.Y * 0.5f);
    }

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    /// <summary>A screen point in the local space of a rectangle below this canvas (relative to its pivot).</summary>
    public bool ScreenPointToLocalPoint(RectTransform rect, Vector2 screen, out Vector2 local)
    {
        local = default;
        if (rect == null) return false;
        var c = ScreenToCanvas(screen);
        var size = Size;
        var world = Transform.TransformPoint(new Vector3(c.X - size.X * 0.5f, c.Y - size.Y * 0.5f, 0));
        var l = rect.Transform.InverseTransformPoint(world);
        local = new Vector2(l.X, l.Y);
        return true;
    }

    protected override void OnEnabled()
    {
        enableSerial = ++serial;
        Active.Add(this);
        UISystem.EnsureLayer();
    }

    protected override void OnDisabled() => Active.Remove(this);

    /// <summary>The canvases in draw order (back to front) written to <paramref name="into"/>.</summary>
    public static void Sorted(List<Canvas> into)
    {
        into.Clear();
        into.AddRange(Active);
        into.Sort(static (a, b) =>
        {
            int c = ((int)a.Layer).CompareTo((int)b.Layer);
            if (c != 0) return c;
            c = a.SortingOrder.CompareTo(b.SortingOrder);
            return c != 0 ? c : a.enableSerial.CompareTo(b.enableSerial);
        });
    }

    /// <summary>The canvas an object is drawn on (the nearest one up its chain), or null.</summary>
    public static Canvas Of(SceneObject obj)
    {
        for (var t = obj?.Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c != null) return c;
        }
        return null;
    }
}
