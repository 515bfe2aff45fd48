using System.Numerics;
using Lumaris.Engine.Input;

namespace Lumaris.Engine.UI;

/// <summary>Makes interface objects.</summary>
public static class UIFactory
{
    /// <summary>A new object with a rectangle under <paramref name="parent"/> (local placement kept).</summary>
    public static SceneObject Element(string name, Transform parent)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.Transform.SetParent(parent, false);
        obj.AddComponent<RectTransform>();
        return obj;
    }

    /// <summary>A canvas root on a layer.</summary>
    public static Canvas Canvas(string name, CanvasLayer layer, int sortingOrder = 0)
    {
        var obj = new SceneObject(name);
        var c = obj.AddComponent<Canvas>();
        c.Layer = layer;
        c.SortingOrder = sortingOrder;
        return c;
    }
}

/// <summary>
/// The interface's frame work: lays out every canvas (anchors, layout groups, size fitting) and answers
/// press hit tests top-down (Overlay, Popup, Default canvases; within a canvas the last drawn first),
/// through masks and fade groups that block presses; keeps the focused input field.
/// </summary>
public static class UISystem
{
    private sealed class Layer : ITouchLayer
    {
        public int Order => 1000;
        public bool IsLayerEnabled => Enabled;
        public bool Hit(Vector2 screenPosition, out SceneObject hit) => HitTest(screenPosition, out hit);
    }

    private static readonly Layer layer = new Layer();
    private static readonly List<Canvas> sorted = new List<Canvas>();
    private static int laidOutFrame = -1;
    private static bool layerAdded;

    /// <summary>False lets every press go past the interface (to the world layers).</summary>
    public static bool Enabled { get; set; } = true;

    public static InputField Focused { get; private set; }

    public static void Focus(InputField field)
    {
        if (Focused == field) return;
        Focused = field;
    }

    /// <summary>Typed characters from the backend go to the focused field.</summary>
    public static void TypeText(string chars) => Focused?.Type(chars);

    /// <summary>One typed character for the focused field (the window's text events, one at a time in order).</summary>
    public static void TypeChar(char c) => Focused?.TypeChar(c);

    /// <summary>"Backspace" or "Enter" for the focused field.</summary>
    public static void TypeKey(string key)
    {
        if (Focused == null) return;
        if (key == "Backspace") Focused.Backspace();
        else if (key == "Enter") Focused.EndEdit();
    }

    internal static void EnsureLayer()
    {
        if (layerAdded) return;
        layerAdded = true;
        Gestures.AddLayer(layer);
    }

    internal static void Reset()
    {
        Canvas.Active.Clear();
        sorted.Clear();
        Focused = null;
        laidOutFrame = -1;
        layerAdded = false;
        Enabled = true;
    }

    /// <summary>Lays out every canvas once per frame (again when <paramref name="force"/>).</summary>
    public static void LayoutAll(bool force = false)
    {
        if (!force && laidOutFrame == GameTime.FrameCount) return;
        laidOutFrame = GameTime.FrameCount;
        var all = Canvas.Active;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            var t = c.Transform;
            var size = c.Size;
            for (int k = 0; k < t.ChildCount; k++) LayoutNode(t.GetChild(k), size, new Vector2(0.5f));
        }
    }

    private static void LayoutNode(Transform t, Vector2 parentSize, Vector2 parentPivot)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf) return;
        var size = parentSize;
        var pivot = parentPivot;
        var rt = obj.GetComponent<RectTransform>();
        if (rt != null)
        {
            var fitter = obj.GetComponent<ContentSizeFitter>();
            if (fitter != null && fitter.Enabled) fitter.Apply(rt);
            rt.Layout(parentSize, parentPivot);
            size = rt.Size;
            pivot = rt.Pivot;
            var group = obj.GetComponent<LayoutGroup>();
            if (group != null && group.Enabled) group.Arrange(rt, size);
        }
        for (int k = 0; k < t.ChildCount; k++) LayoutNode(t.GetChild(k), size, pivot);
    }

    private static readonly Comparison<Canvas> topFirst = static (a, b) =>
    {
        int c = ((int)b.Layer).CompareTo((int)a.Layer);
        if (c != 0) return c;
        c = b.SortingOrder.CompareTo(a.SortingOrder);
        return c != 0 ? c : b.enableSerial.CompareTo(a.enableSerial);
    };

    /// <summary>The frontmost interface object under a screen point that takes presses.</summary>
    public static bool HitTest(Vector2 screen, out SceneObject hit)
    {
        hit = null;
        if (!Enabled) return false;
        LayoutAll();
        sorted.Clear();
        sorted.AddRange(Canvas.Active);
        sorted.Sort(topFirst);
        for (int i = 0; i < sorted.Count; i++)
        {
            var c = sorted[i];
            var p = c.ScreenToCanvas(screen);
            var full = new Rect(0, 0, c.Size.X, c.Size.Y);
            var t = c.Transform;
            for (int k = t.ChildCount - 1; k >= 0; k--)
            {
                hit = HitNode(t.GetChild(k), p, full, true);
                if (hit != null) { sorted.Clear(); return true; }
            }
        }
        sorted.Clear();
        return false;
    }

    private static SceneObject HitNode(Transform t, Vector2 p, Rect clip, bool blocks)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return null;
        var group = obj.GetComponent<FadeGroup>();
        if (group != null && group.IsActiveAndEnabled) blocks = (group.IgnoreParentGroups || blocks) && group.BlocksRaycasts;
        var mask = obj.GetComponent<Mask>();
        if (mask != null && mask.IsActiveAndEnabled)
        {
            var rt = obj.GetComponent<RectTransform>();
            if (rt != null) clip = clip.Intersect(rt.CanvasRect);
        }
        for (int k = t.ChildCount - 1; k >= 0; k--)
        {
            var h = HitNode(t.GetChild(k), p, clip, blocks);
            if (h != null) return h;
        }
        if (!blocks || !clip.Contains(p)) return null;
        var g = obj.GetComponent<Graphic>();
        if (g != null && g.IsActiveAndEnabled && g.RaycastTarget && g.HitTest(p)) return obj;
        return null;
    }
}
