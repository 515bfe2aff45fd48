using Lumaris.Match3;

namespace Lumaris.Match3View;

/// <summary>The views standing on one cell, by layer (0 cover, 1 piece, 2 under-layer, 3 treasure).</summary>
public sealed class VisualTile
{
    public readonly VisualPieceBehaviour[] layers = new VisualPieceBehaviour[Match3Constants.NUMBER_OF_LAYERS];
}

/// <summary>
/// Sorting of the board's pictures: cell backgrounds, borders and markers at the back, then the pieces of every layer
/// ordered by depth (smaller z in front: covers, pieces, under-layers, treasures), then the effects.
/// </summary>
public static class BoardSorting
{
    public const string Cells = "BoardCells";
    public const string Board = "Board";
    public const string Effects = "BoardEffects";

    /// <summary>Order in layer for a world depth: z 3 (treasures) at the back, flights at z -5 in front.</summary>
    public static int OrderForDepth(float z) => (int)MathF.Round(-z * 100f);

    /// <summary>The sorting layers back to front, as the level scene sets them.</summary>
    public static readonly string[] Layers = { "Default", Cells, Board, Effects };
}
