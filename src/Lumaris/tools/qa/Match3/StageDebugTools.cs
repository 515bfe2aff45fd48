using Lumaris.Match3;

namespace Lumaris.Tools.QA;

/// <summary>Stage-table checks of the QA tools.</summary>
public static class StageDebugTools
{
    /// <summary>
    /// Which obstacles a stage holds, each "true" or "false": a teleport pair; a bubble spawner or exit cell; a box
    /// (ids 31 to 35), a coconut (38) or a rope (9) in any cell's layers.
    /// </summary>
    public static void VerifyStageObstacles(StageConfig stage, out string teleport, out string box, out string rope, out string coconut, out string bubble)
    {
        bool hasTeleport = stage?.teleportEntries != null && stage.teleportEntries.Count > 0;
        bool hasBubble = false, hasBox = false, hasRope = false, hasCoconut = false;
        foreach (var tile in stage?.gridTiles ?? new List<TileEntry>())
        {
            if (tile == null) continue;
            if (tile.isBubbleSpawner || tile.isBubbleVanish) hasBubble = true;
            if (tile.piecesId == null) continue;
            foreach (int id in tile.piecesId)
            {
                if (id >= Match3Constants.BOX_LVL_1_ID && id <= Match3Constants.BOX_LVL_5_ID) hasBox = true;
                if (id == Match3Constants.COCONUT_ID) hasCoconut = true;
                if (id == Match3Constants.CHAIN_ID) hasRope = true;
            }
        }

        teleport = Text(hasTeleport);
        box = Text(hasBox);
        rope = Text(hasRope);
        coconut = Text(hasCoconut);
        bubble = Text(hasBubble);
    }

    private static string Text(bool value) => value ? "true" : "false";
}
