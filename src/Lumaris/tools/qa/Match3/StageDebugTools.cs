using System.Globalization;
using System.Text;
using Lumaris.Engine;
using Lumaris.Game;
using Lumaris.Match3;

namespace Lumaris.Tools.QA;

/// <summary>Stage-table checks of the QA tools.</summary>
public static class StageDebugTools
{
    public const string CSV_FILE = "progression_csv_output.csv";
    public const string TREASURE_GOAL = "collect_seahorses";

    /// <summary>
    /// Writes one row per stage of the main progression ("{stage values}, 1stGoal, 2ndGoal" under the stage header)
    /// to "progression_csv_output.csv" in the persistent data folder, replacing the file whole. The current level, if
    /// any, stays current. Returns the file's path, or null without a progression.
    /// </summary>
    public static string GenerateCSVFromProgressionStageConfigs()
    {
        var progression = ProgressionController.Instance.GetProgressionConfig(GameContext.DEFAULT);
        var pieces = Match3Assets.LoadPieceConfig();
        if (progression == null || pieces == null) return null;
        var csv = new StringBuilder();
        csv.Append(string.Format(CultureInfo.InvariantCulture, "{0}, 1stGoal, 2ndGoal", StageConfig.FieldsToCSV())).Append('\n');
        var previous = Match3Level.Current;
        try
        {
            for (int i = 0; i < progression.Count; i++)
            {
                var stage = progression.GetStageAtIndex(i);
                if (stage == null) continue;
                var level = new Match3Level(1).MakeCurrent();
                level.Statistics.Reset();
                level.Board.Init(pieces, stage);
                GetStageGoals(stage, level.Board, out string first, out string second);
                csv.Append(string.Format(CultureInfo.InvariantCulture, "{0}, {1}, {2}", stage.ValuesToCSV(), first, second)).Append('\n');
            }
        }
        finally
        {
            if (previous != null) previous.MakeCurrent();
            else Match3Level.ClearCurrent();
        }

        string path = Path.Combine(Device.PersistentDataPath, CSV_FILE);
        AtomicFile.WriteAllText(path, csv.ToString());
        return path;
    }

    /// <summary>The stage's first and second goal names (collect goals in order, then the treasure goal); empty when missing.</summary>
    public static void GetStageGoals(StageConfig stage, LogicalBoard board, out string first, out string second)
    {
        var goals = new GoalsManager();
        goals.Init(stage, board);
        var statuses = new List<GoalStatus>();
        goals.GetCollectGoalsStatus(statuses);
        var names = statuses.Select(s => s.goalName ?? string.Empty).ToList();
        if (board.GetTreasureGoalStatus()?.goal > 0) names.Add(TREASURE_GOAL);
        first = names.Count > 0 ? names[0] : string.Empty;
        second = names.Count > 1 ? names[1] : string.Empty;
    }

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
