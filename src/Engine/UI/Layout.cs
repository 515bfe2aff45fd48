/*
 * Computes sizes for interface elements and positions children in rows, columns or grids.
 * Measuring runs bottom-up: a group's Measure asks ChildSize about its children, which may call a
 * child's ContentSizeFitter, which in turn measures the group nested on that child. Arrange then
 * walks the same children in the same order and hands each slot to Put, which writes the child's
 * anchors, size and position. Measure changes nothing, while Arrange and ContentSizeFitter.Apply
 * write to RectTransforms. Both passes filter children through Takes, so the measured size and the
 * placement agree on which children count.
 */
using System.Numerics;

namespace Lumaris.Engine.UI;

/// <summary>Sizes a child asks of a layout group (negative: not set).</summary>
public sealed class LayoutElement : Behaviour
{
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public bool IgnoreLayout { get; set; }
}

public enum LayoutAxis { Horizontal, Vertical }

/// <summary>
/// Places its active children in a row, a column or a grid, from its top-left corner inside the padding
/// (left, right, top, bottom), in sibling order. Children keep their own size unless the group controls it.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public Vector4 Padding { get; set; }
    public float Spacing { get; set; }
    /// <summary>The group sets the children's width / height to its own inner size.</summary>
    public bool ControlChildWidth { get; set; }
    public bool ControlChildHeight { get; set; }

    private float PadLeft => Padding.X;
    private float PadRight => Padding.Y;
    private float PadTop => Padding.Z;
    private float PadBottom => Padding.W;

    /// <summary>
    /// Later sources override earlier ones: the child's SizeDelta, then its fitter's measurement,
    /// then the LayoutElement, axis by axis. A preferred size of 0 counts as set and collapses that
    /// axis; a negative one leaves it alone.
    /// </summary>
    internal static Vector2 ChildSize(RectTransform child)
    {
        var le = child.GetComponent<LayoutElement>();
        var size = child.SizeDelta;
        var fitter = child.GetComponent<ContentSizeFitter>();
        if (fitter != null) size = fitter.Measure(child);
        if (le != null)
        {
            if (le.PreferredWidth >= 0) size.X = le.PreferredWidth;
            if (le.PreferredHeight >= 0) size.Y = le.PreferredHeight;
        }
        return size;
    }

    /// <summary>
    /// Decides whether a child gets a slot. Skipped children use neither size nor spacing, and rt
    /// may be null when the result is false.
    /// </summary>
    internal static bool Takes(Transform t, out RectTransform rt)
    {
        rt = t.SceneObject.GetComponent<RectTransform>();
        if (rt == null || !t.SceneObject.ActiveSelf) return false;
        var le = t.SceneObject.GetComponent<LayoutElement>();
        return le == null || !le.IgnoreLayout;
    }

    /// <summary>The size the children need (padding included).</summary>
    public abstract Vector2 Measure(RectTransform self);

    /// <summary>Places the children inside a rectangle of <paramref name="size"/>.</summary>
    internal abstract void Arrange(RectTransform self, Vector2 size);

    /// <summary>
    /// Takes the distances of the child's top-left corner from the padded corner, with top growing
    /// downwards.
    /// </summary>
    protected void Put(RectTransform child, float left, float top, Vector2 size)
    {
        // Both anchors go to the parent's top-left before the size is set, because the SizeDelta
        // setter adds the anchor span to the size; with equal anchors the span is zero and the
        // child gets exactly this size.
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = size;
        var p = child.Pivot;
        // The position refers to the pivot and y points up, so top distances turn negative.
        // Without padding, a 100 by 40 child with a centred pivot at left 10, top 0 lands at (60,
        // -20).
        child.AnchoredPosition = new Vector2(PadLeft + left + p.X * size.X, -(PadTop + top) - (1f - p.Y) * size.Y);
    }

    protected Vector2 Inner(Vector2 size) => new Vector2(size.X - PadLeft - PadRight, size.Y - PadTop - PadBottom);

    protected Vector2 Pad => new Vector2(PadLeft + PadRight, PadTop + PadBottom);
}

/// <summary>A row or column.</summary>
public class LinearLayoutGroup : LayoutGroup
{
    public LayoutAxis Axis { get; set; }

    public override Vector2 Measure(RectTransform self)
    {
        float along = 0f, across = 0f;
        int n = 0;
        var t = self.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!Takes(t.GetChild(i), out var rt)) continue;
            var s = ChildSize(rt);
            along += Axis == LayoutAxis.Horizontal ? s.X : s.Y;
            across = Math.Max(across, Axis == LayoutAxis.Horizontal ? s.Y : s.X);
            n++;
        }
        // Spacing lies only between children: three 50 wide with spacing 10 need 170. The Max
        // keeps an empty group from getting a negative gap.
        along += Math.Max(0, n - 1) * Spacing;
        return (Axis == LayoutAxis.Horizontal ? new Vector2(along, across) : new Vector2(across, along)) + Pad;
    }

    internal override void Arrange(RectTransform self, Vector2 size)
    {
        var inner = Inner(size);
        float cursor = 0f;
        var t = self.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!Takes(t.GetChild(i), out var rt)) continue;
            var s = ChildSize(rt);
            // Only the axis across the line is stretched; giving each child of a row the full
            // inner width would push the following ones outside.
            if (ControlChildWidth) s.X = Axis == LayoutAxis.Vertical ? inner.X : s.X;
            if (ControlChildHeight) s.Y = Axis == LayoutAxis.Horizontal ? inner.Y : s.Y;
            if (Axis == LayoutAxis.Horizontal) { Put(rt, cursor, 0, s); cursor += s.X + Spacing; }
            else { Put(rt, 0, cursor, s); cursor += s.Y + Spacing; }
        }
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    public HorizontalLayoutGroup() => Axis = LayoutAxis.Horizontal;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    public VerticalLayoutGroup() => Axis = LayoutAxis.Vertical;
}

/// <summary>Cells of <see cref="CellSize"/> in rows of <see cref="Columns"/> (0: as many as fit the width).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new Vector2(100, 100);
    public Vector2 CellSpacing { get; set; }
    public int Columns { get; set; }

    private int ColumnsFor(float innerWidth, int count)
    {
        if (Columns > 0) return Columns;
        // One spacing is added to the width because the last column needs none after it. Cells of
        // 100 with spacing 10 in a width of 320 give 330 / 110 = 3 columns; without it only 2
        // would fit.
        int c = (int)MathF.Floor((innerWidth + CellSpacing.X) / Math.Max(1f, CellSize.X + CellSpacing.X));
        // At least one column is returned even for a narrow or empty grid, since callers divide by
        // the result.
        return Math.Max(1, Math.Min(c, Math.Max(1, count)));
    }

    private static int Count(Transform t)
    {
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++) if (Takes(t.GetChild(i), out _)) n++;
        return n;
    }

    public override Vector2 Measure(RectTransform self)
    {
        int n = Count(self.Transform);
        // An automatic column count depends on the width from the last layout, whereas Arrange
        // uses the size passed to it.
        int cols = ColumnsFor(Inner(self.Size).X, n);
        // Integer division rounded up: 7 children in 3 columns give 9 / 3 = 3 rows, and no
        // children give 0.
        int rows = (n + cols - 1) / cols;
        return new Vector2(cols * CellSize.X + Math.Max(0, cols - 1) * CellSpacing.X, rows * CellSize.Y + Math.Max(0, rows - 1) * CellSpacing.Y) + Pad;
    }

    internal override void Arrange(RectTransform self, Vector2 size)
    {
        var t = self.Transform;
        int cols = ColumnsFor(Inner(size).X, Count(t));
        int k = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!Takes(t.GetChild(i), out var rt)) continue;
            // Fills row by row, with k counting only the placed children so skipped ones leave no
            // empty cell.
            int col = k % cols, row = k / cols;
            Put(rt, col * (CellSize.X + CellSpacing.X), row * (CellSize.Y + CellSpacing.Y), CellSize);
            k++;
        }
    }
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its own rectangle to what its layout group (or its text or image) needs.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; } = FitMode.PreferredSize;

    /// <summary>
    /// A layout group takes precedence over a graphic on the same object; with neither, the current
    /// SizeDelta stands. Unconstrained axes keep their SizeDelta.
    /// </summary>
    internal Vector2 Measure(RectTransform self)
    {
        var size = self.SizeDelta;
        Vector2 want;
        var group = GetComponent<LayoutGroup>();
        if (group != null) want = group.Measure(self);
        else
        {
            var g = GetComponent<Graphic>();
            want = g?.PreferredSize ?? size;
        }
        if (HorizontalFit == FitMode.PreferredSize) size.X = want.X;
        if (VerticalFit == FitMode.PreferredSize) size.Y = want.Y;
        return size;
    }

    internal void Apply(RectTransform self)
    {
        var s = Measure(self);
        // A fitted axis has no anchor span: the size is the whole size.
        var amin = self.AnchorMin; var amax = self.AnchorMax;
        if (HorizontalFit == FitMode.PreferredSize) { amax.X = amin.X; }
        if (VerticalFit == FitMode.PreferredSize) { amax.Y = amin.Y; }
        // The anchors must collapse before SizeDelta is assigned, as its setter computes the final
        // size from the current span.
        self.AnchorMax = amax;
        self.SizeDelta = new Vector2(HorizontalFit == FitMode.PreferredSize ? s.X : self.SizeDelta.X, VerticalFit == FitMode.PreferredSize ? s.Y : self.SizeDelta.Y);
    }
}
