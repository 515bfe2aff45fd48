/*
 * Sets a rectangle's height to the grid's child count times its cell height, at start and whenever
 * the count changes.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.UI;

namespace Lumaris.Presentation;

/// <summary>Keeps its rectangle as tall as the rows of its grid.</summary>
public class QZGenericScrollableMenu : Behaviour
{
    public GridLayoutGroup layoutElement;
    public RectTransform rectTransform;
    /// <summary>
    /// No child count equals -1, so the first comparison in OnUpdate triggers a resize if none has
    /// succeeded yet.
    /// </summary>
    public int children = -1;

    protected override void OnStart()
    {
        layoutElement = GetComponent<GridLayoutGroup>();
        rectTransform = GetComponent<RectTransform>();
        Resize();
    }

    protected override void OnUpdate()
    {
        if (layoutElement != null && layoutElement.Transform.ChildCount != children) Resize();
    }

    private void Resize()
    {
        if (layoutElement == null || rectTransform == null) return;
        children = layoutElement.Transform.ChildCount;
        // Each child counts as one row: 5 children with cells 80 high give 400.
        rectTransform.SizeDelta = new Vector2(0, children * layoutElement.CellSize.Y);
    }
}
