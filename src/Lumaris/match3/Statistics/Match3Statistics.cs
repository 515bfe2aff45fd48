namespace Lumaris.Match3;

/// <summary>
/// The per-level record of the statistics, owned by the level context.
/// Minimal record until the level statistics land: it holds the two progress trackers that the board fills.
/// </summary>
public partial class Match3Statistics
{
    /// <summary>The record of the current level.</summary>
    public static Match3Statistics Instance => Match3Level.Current?.Statistics;

    public MultiLevelStatisticsHelper MultiLevelStatisticsHelper = new();
    public DrinkGoalProgress DrinkGoalProgress = new();

    /// <summary>Starts a fresh record for a new level.</summary>
    public virtual void Reset()
    {
        MultiLevelStatisticsHelper = new MultiLevelStatisticsHelper();
        DrinkGoalProgress = new DrinkGoalProgress();
    }
}

/// <summary>Counters of the layered collectables (twigs, pearls, grass over treasures).</summary>
public sealed class MultiLevelStatisticsHelper
{
    public GrassAnalyticsHelper GrassAnalyticsHelper = new();
    public int TwigGoals;
    public int TwigCollected;
    public int PearlGoals;
    public int PearlCollected;
    public bool enabled = true;

    /// <summary>True for the pearl (48) and twig (46) goals only.</summary>
    public static bool IsMultilevelPieceCollectableGoal(int pieceId) =>
        pieceId == Match3Constants.PEARL_LVL_1_ID || pieceId == Match3Constants.TWIG_LVL_1_ID;

    public void Enable() => enabled = true;
    public void Disable() => enabled = false;

    public void CollectPiece(Piece piece)
    {
        if (!enabled || piece.id > 50) return;
        switch (piece.id)
        {
            case Match3Constants.PEARL_LVL_1_ID:
            case Match3Constants.PEARL_LVL_2_ID:
            case Match3Constants.PEARL_LVL_3_ID:
                PearlCollected++;
                break;
            case Match3Constants.GRASS_LVL_1_ID:
            case Match3Constants.GRASS_LVL_2_ID:
                GrassAnalyticsHelper.DestroyGrassOverTreasure(piece);
                break;
            case Match3Constants.TWIG_LVL_1_ID:
            case Match3Constants.TWIG_LVL_2_ID:
                TwigCollected++;
                break;
        }
    }

    public double CalculateCurrentProgression() => PearlCollected + TwigCollected + GrassAnalyticsHelper.CollectedGrass;

    public int GetGoal() => PearlGoals + TwigGoals + GrassAnalyticsHelper.GrassGoals;
}

/// <summary>Hits of grass still lying on each treasure cell, and the totals.</summary>
public sealed class GrassAnalyticsHelper
{
    public Dictionary<GridPosition, int> TreasureGrass = new();
    public int GrassGoals;
    public int CollectedGrass;
    public GridPosition lastPosition;

    public void DestroyGrassOverTreasure(Piece piece)
    {
        lastPosition = new GridPosition(piece.x, piece.y);
        if (piece.id != Match3Constants.GRASS_LVL_1_ID && piece.id != Match3Constants.GRASS_LVL_2_ID) return;
        if (!TreasureGrass.TryGetValue(lastPosition, out int hits)) return;
        TreasureGrass[lastPosition] = hits - 1;
        CollectedGrass++;
    }
}
