using Lumaris.Match3;
using Lumaris.Match3View;

namespace Lumaris.LiveOps;

/// <summary>One goal row of the pre-level popup: its label, the translation key of the goal's name for its amount, the icon and the amount.</summary>
public readonly record struct PreGameGoalRow(string Text, string NameKey, string Icon, int Amount);

/// <summary>The goal rows of a stage: one per collect goal above 0, in stage order, then one find row for the treasures.</summary>
public static class PreGameGoalRows
{
    public static List<PreGameGoalRow> Build(StageConfig stage, PieceConfig pieces, TreasureConfigList treasures, string collectText, string findText)
    {
        var rows = new List<PreGameGoalRow>();
        if (stage == null) return rows;
        foreach (GoalCollectPieceEntry goal in stage.collectGoals ?? new List<GoalCollectPieceEntry>())
        {
            if (goal == null || goal.amount <= 0) continue;
            PieceConfigEntry entry = null;
            if (pieces == null || !pieces.TryGetEntry(goal.pieceId, out entry) || entry == null)
            {
                Lumaris.Framework.QZDebug.LogWarning("PreGamePopup: no catalogue entry for goal piece " + goal.pieceId, source: nameof(PreGamePopup));
            }

            GoalKind kind = entry != null ? GoalKinds.OfPiece(entry) : new GoalKind(goal.pieceId.ToString(System.Globalization.CultureInfo.InvariantCulture), null, Match3TutorialPopup.TutorialType.none);
            rows.Add(new PreGameGoalRow(collectText, kind.NameKeyFor(goal.amount), kind.Icon ?? "", goal.amount));
        }

        // The treasures are found under the board: the row names and shows the kind the stage hides.
        GoalKind treasure = GoalKinds.OfStageTreasures(stage, treasures);
        if (treasure != null)
        {
            int treasureCount = stage.collectTreasures.Count;
            rows.Add(new PreGameGoalRow(findText, treasure.NameKeyFor(treasureCount), treasure.Icon ?? "", treasureCount));
        }

        return rows;
    }
}
