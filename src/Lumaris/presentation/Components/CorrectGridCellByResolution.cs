/*
 * Sizes the cells of a grid once at start from the size of a viewport, and does nothing when
 * either is missing.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.UI;

namespace Lumaris.Presentation;

/// <summary>Sizes its grid's cells as shares of a viewport.</summary>
public class CorrectGridCellByResolution : Behaviour
{
    public float xViewPortPercentage;
    public float yViewPortPercentage;
    public RectTransform viewport;
    public GridLayoutGroup grid;

    protected override void OnStart()
    {
        grid ??= GetComponent<GridLayoutGroup>();
        if (grid == null || viewport == null) return;
        Vector2 cell = grid.CellSize;
        // The shares are fractions, so 0.5 of a viewport 400 wide gives 200. A share of 0 keeps
        // the grid's own size on that axis.
        if (xViewPortPercentage != 0) cell.X = viewport.Size.X * xViewPortPercentage;
        if (yViewPortPercentage != 0) cell.Y = viewport.Size.Y * yViewPortPercentage;
        grid.CellSize = cell;
    }
}
