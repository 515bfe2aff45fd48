using Lumaris.Engine;

namespace Lumaris.Match3View;

/// <summary>Each frame, gives every board picture the draw order of its depth, so that what moves in front is drawn in front.</summary>
public sealed class BoardDepthSorter : Behaviour
{
    protected override void OnLateUpdate()
    {
        var all = SpriteRenderer.All;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.SortingLayerName != BoardSorting.Board) continue;
            r.SortingOrder = BoardSorting.OrderForDepth(r.Transform.Position.Z);
        }
    }
}
