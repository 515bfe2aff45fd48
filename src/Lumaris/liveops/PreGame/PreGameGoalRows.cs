using Lumaris.Match3;
using Lumaris.Match3View;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>One goal row of the pre-level popup: its label, the translation key of the goal's name for its amount, the icon and the amount.</summary>
public readonly record struct PreGameGoalRow(string Text, string NameKey, string Icon, int Amount);

/// <summary>The goal rows of a stage: one per collect goal above 0, in stage order, then one find row for the treasures.</summary>
public static class PreGameGoalRows
{
    public const string SEAHORSE_BASE_LOCALE_KEY = "object_seahorse";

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

            string name = entry?.name ?? goal.pieceId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            string icon = !string.IsNullOrEmpty(entry?.hudIcon) ? entry.hudIcon : entry?.prefab ?? "";
            rows.Add(new PreGameGoalRow(collectText, QZLocalizationUtils.GetLocaleKey(name, goal.amount), icon, goal.amount));
        }

        int treasureCount = stage.collectTreasures?.Count ?? 0;
        if (treasureCount > 0)
        {
            TreasureConfig first = null;
            TreasureEntry firstEntry = stage.collectTreasures[0];
            if (firstEntry != null && treasures?.knownTreasures != null) treasures.knownTreasures.TryGetValue(firstEntry.treasureConfigId, out first);
            rows.Add(new PreGameGoalRow(findText, QZLocalizationUtils.GetLocaleKey(SEAHORSE_BASE_LOCALE_KEY, treasureCount), first?.hudIcon ?? "", treasureCount));
        }

        return rows;
    }
}
