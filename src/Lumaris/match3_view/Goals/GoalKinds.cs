using Lumaris.Match3;

namespace Lumaris.Match3View;

/// <summary>
/// What a player is asked to collect or find, as every screen shows it: the translation key of its name (without
/// the amount suffix), its icon (a sprite path) and the How to play page that explains it.
/// </summary>
public sealed record GoalKind(string NameKey, string Icon, Match3TutorialPopup.TutorialType Help)
{
    /// <summary>The name's key for an amount: "_singular" for one, "_plural" for more, the bare key for none.</summary>
    public string NameKeyFor(int amount) => amount <= 0 ? NameKey : amount == 1 ? NameKey + "_singular" : NameKey + "_plural";
}

/// <summary>
/// The one source of each goal kind's name, icon and help page: the pre-level and retry popups' goal rows, the level's
/// goals panel and the end-of-level goal lists, and How to play all take them from here. Piece goals come from the piece
/// catalogue (its name key and HUD icon, the same drawing as the piece on the board); the treasure goal from the
/// treasure catalogue (the kind's name and icon, the same drawing as the treasure under the board's grass).
/// </summary>
public static class GoalKinds
{
    /// <summary>Where the HUD icons live.</summary>
    public const string IconRoot = Match3ViewTemplates.ArtRoot + "Hud/";

    /// <summary>The name key of a treasure goal whose treasures are of more than one kind.</summary>
    public const string MixedTreasuresKey = "object_treasure";

    /// <summary>The name key of a treasure kind the catalogue gives no name.</summary>
    public const string DefaultTreasureKey = PreGamePopup.SEAHORSE_BASE_LOCALE_KEY;

    /// <summary>The goal kind of a piece: its catalogue name and HUD icon, explained by the page of its family.</summary>
    public static GoalKind OfPiece(PieceConfigEntry entry)
    {
        if (entry == null) return new GoalKind("", null, Match3TutorialPopup.TutorialType.none);
        string icon = !string.IsNullOrEmpty(entry.hudIcon) ? IconRoot + entry.hudIcon : null;
        return new GoalKind(entry.name ?? "", icon, HelpOf(entry));
    }

    /// <summary>The goal kind of one treasure kind.</summary>
    public static GoalKind OfTreasure(TreasureConfig kind)
    {
        string name = string.IsNullOrEmpty(kind?.name) ? DefaultTreasureKey : kind.name;
        string icon = string.IsNullOrEmpty(kind?.hudIcon) ? null : IconRoot + kind.hudIcon;
        return new GoalKind(name, icon, Match3TutorialPopup.TutorialType.seaHorse);
    }

    /// <summary>
    /// The treasure goal of a stage: the kind of its treasures when they are all of one kind; otherwise named
    /// "treasures" and shown with the first treasure's icon. Null for a stage without treasures.
    /// </summary>
    public static GoalKind OfStageTreasures(StageConfig stage, TreasureConfigList catalogue)
    {
        if (stage?.collectTreasures == null || stage.collectTreasures.Count == 0) return null;
        TreasureConfig first = null;
        bool mixed = false;
        int firstId = int.MinValue;
        foreach (TreasureEntry entry in stage.collectTreasures)
        {
            if (entry == null) continue;
            if (firstId == int.MinValue)
            {
                firstId = entry.treasureConfigId;
                catalogue?.knownTreasures?.TryGetValue(firstId, out first);
            }
            else if (entry.treasureConfigId != firstId) mixed = true;
        }

        GoalKind kind = OfTreasure(first);
        return mixed ? kind with { NameKey = MixedTreasuresKey } : kind;
    }

    /// <summary>The How to play page that explains a piece goal.</summary>
    private static Match3TutorialPopup.TutorialType HelpOf(PieceConfigEntry entry)
    {
        if (entry.isBasic) return Match3TutorialPopup.TutorialType.match3Basic;
        if (entry.isBubble) return Match3TutorialPopup.TutorialType.bubble;
        string prefab = entry.prefab ?? "";
        if (prefab.StartsWith("Covers/Box", StringComparison.Ordinal)) return Match3TutorialPopup.TutorialType.box;
        if (prefab == "Covers/Chain") return Match3TutorialPopup.TutorialType.rope;
        if (prefab.StartsWith("Under/Twig", StringComparison.Ordinal)) return Match3TutorialPopup.TutorialType.twig;
        if (prefab.StartsWith("Obstacles/Pearl", StringComparison.Ordinal)) return Match3TutorialPopup.TutorialType.pearl;
        return prefab switch
        {
            "Obstacles/Coconut" => Match3TutorialPopup.TutorialType.coconut,
            "Obstacles/Drink" => Match3TutorialPopup.TutorialType.drink,
            _ => Match3TutorialPopup.TutorialType.none,
        };
    }

    /// <summary>
    /// The picture of a How to play page that explains a goal kind: the kind's own icon, so the page shows what the
    /// goal rows and the panel show. Null for pages about moves and special pieces (their pictures are the popup's).
    /// </summary>
    public static string HelpPicture(Match3TutorialPopup.TutorialType page, PieceConfig pieces, TreasureConfigList treasures)
    {
        if (page == Match3TutorialPopup.TutorialType.seaHorse)
        {
            TreasureConfig first = null;
            if (treasures?.treasures != null && treasures.treasures.Count > 0) first = treasures.treasures[0];
            return OfTreasure(first).Icon;
        }

        if (page == Match3TutorialPopup.TutorialType.match3Basic || pieces?.knownPieces == null) return null;
        PieceConfigEntry best = null;
        foreach (PieceConfigEntry entry in pieces.knownPieces.Values)
        {
            if (entry == null || string.IsNullOrEmpty(entry.hudIcon) || HelpOf(entry) != page) continue;
            // The family's first level (the lowest id) stands for it.
            if (best == null || entry.id < best.id) best = entry;
        }

        return best == null ? null : IconRoot + best.hudIcon;
    }
}
