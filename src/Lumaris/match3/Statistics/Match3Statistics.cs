using System.Globalization;
using System.Text;

namespace Lumaris.Match3;

/// <summary>
/// The per-level record behind the level analytics events: counters of specials and shuffles, the per-move digits
/// of the dynamic balancing, the start time, the three event records, and the two progress trackers. One record
/// per level context; <see cref="Instance"/> answers the current level's.
/// </summary>
public partial class Match3Statistics
{
    public const string ERR_NULL_CONFIG = "Match3Statistics: invalid (null) stage config!";
    public const string DUMMY_FORCED_EVENT_ID = "dummyForcedEvent";
    public const string NO_EVENT_ID = "null";

    [ThreadStatic] private static Match3Statistics _outsideLevel;

    /// <summary>The record of the current level (a record of the calling thread's own when no level is current).</summary>
    public static Match3Statistics Instance => Match3Level.Current?.Statistics ?? (_outsideLevel ??= new Match3Statistics());

    /// <summary>The services the record reads (context, special events, profile, analytics).</summary>
    public Match3Services Services;
    /// <summary>The stage of the running level, for the teleport test.</summary>
    public StageConfig Stage;

    public GameLevelStartedEvent GameLevelStartedEvent;
    public GameLevelFinishedEvent GameLevelFinishedEvent;
    public GameLevelFinished2Event GameLevelFinished2Event;
    public MultiLevelStatisticsHelper MultiLevelStatisticsHelper = new();
    public DrinkGoalProgress DrinkGoalProgress = new();
    public GoalsManager GoalsManager;

    public float initialStartTime;
    public int totalUsedPieceArea;
    public int totalUsedPieceLine;
    public int totalUsedPieceCollumn;
    public int totalUsedPieceRainbow;
    public int shufflesInARow;
    public int maxShufflesInARow;
    public List<int> doubleFruitMoves = new();
    public List<int> missingFruitMoves = new();

    public Match3Statistics() => Reset();

    private Match3Services S => Services ?? Match3Services.Default;

    /// <summary>Starts a fresh record for a new level.</summary>
    public virtual void Reset()
    {
        GameLevelStartedEvent = new GameLevelStartedEvent();
        GameLevelFinishedEvent = new GameLevelFinishedEvent();
        GameLevelFinished2Event = new GameLevelFinished2Event();
        initialStartTime = 0;
        totalUsedPieceArea = totalUsedPieceLine = totalUsedPieceCollumn = totalUsedPieceRainbow = 0;
        shufflesInARow = maxShufflesInARow = 0;
        GameLevelStartedEvent.eventId = GetEventId();
        doubleFruitMoves = new List<int>();
        missingFruitMoves = new List<int>();
        DrinkGoalProgress = new DrinkGoalProgress();
        MultiLevelStatisticsHelper = new MultiLevelStatisticsHelper();
        GoalsManager = null;
    }

    public void InitDrinkProgress(int totalDrinkGoals, Match3BoardGraph boardGraph) => DrinkGoalProgress.Init(totalDrinkGoals, boardGraph);

    public void SetInitialStageStartTime() => initialStartTime = S.GameTime();

    public void UpdateHasTeleport() => GameLevelStartedEvent.hasTeleport = HasTeleport();

    public bool HasTeleport()
    {
        var stage = Stage ?? Match3Controller.instance?.stageConfig;
        if (stage == null)
        {
            Match3Log.Error(ERR_NULL_CONFIG);
            return false;
        }
        return stage.teleportEntries != null && stage.teleportEntries.Count > 0;
    }

    public void AddToAreaCounter() => totalUsedPieceArea++;
    public void AddToLineCounter() => totalUsedPieceLine++;
    public void AddToCollumnCounter() => totalUsedPieceCollumn++;
    public void AddToRainbowCounter(int totalAdded) => totalUsedPieceRainbow += totalAdded;

    public void AddShufflesInARow() => shufflesInARow++;

    public void ResetShufflesInARow()
    {
        maxShufflesInARow = Math.Max(maxShufflesInARow, shufflesInARow);
        shufflesInARow = 0;
    }

    /// <summary>The moves the per-move records hold room for up front: more than a shipped stage gives.</summary>
    public const int RESERVED_MOVES = 128;

    /// <summary>
    /// Room in the per-move records for a level of <paramref name="moves"/> moves, up to <see cref="RESERVED_MOVES"/>,
    /// so a normal level's turns add without growing them; a longer level grows them as it is played.
    /// </summary>
    public void ReserveMoves(int moves)
    {
        if (moves <= 0) return;
        int room = Math.Min(moves, RESERVED_MOVES);
        doubleFruitMoves.EnsureCapacity(room);
        missingFruitMoves.EnsureCapacity(room);
    }

    public void RegisterADoubleFruitMove(bool isDoubleFruit) => doubleFruitMoves.Add(isDoubleFruit ? 1 : 0);
    public void RegisterAMissingFruitMove(bool isMissingFruit) => missingFruitMoves.Add(isMissingFruit ? 1 : 0);

    public void SetLevelFinishedStatus(bool won)
    {
        string status = won ? "won" : "lost";
        GameLevelFinishedEvent.FinishStatus = status;
        GameLevelFinished2Event.FinishStatus = status;
    }

    /// <summary>"dummyForcedEvent" when special events are forced outside the main story; the event's id in a special event; else "null".</summary>
    public string GetEventId()
    {
        var services = S;
        var context = services.Context?.progressionContext ?? GameContext.DEFAULT;
        if (services.SpecialEvents != null && services.SpecialEvents.dummyForceEvents && context != GameContext.DEFAULT)
            return DUMMY_FORCED_EVENT_ID;
        if (context == GameContext.EVENT_PARALLEL_PROGRESSION)
            return services.SpecialEvents?.GetCurrentEventId() ?? "";
        return NO_EVENT_ID;
    }

    /// <summary>Writes the per-move digit texts and their sums to the second finished record.</summary>
    public void FillDynamicBalancingParameters()
    {
        var missing = new StringBuilder();
        int missingSum = 0;
        foreach (int digit in missingFruitMoves)
        {
            missing.Append(digit.ToString(CultureInfo.InvariantCulture));
            missingSum += digit;
        }
        var doubled = new StringBuilder();
        int doubledSum = 0;
        foreach (int digit in doubleFruitMoves)
        {
            doubled.Append(digit.ToString(CultureInfo.InvariantCulture));
            doubledSum += digit;
        }
        GameLevelFinished2Event.missingFruitMoves = missing.ToString();
        GameLevelFinished2Event.doubleFruitMoves = doubled.ToString();
        GameLevelFinished2Event.missingFruitActivations = missingSum;
        GameLevelFinished2Event.doubleFruitActivations = doubledSum;
    }

    /// <summary>Completes and submits the two finished records.</summary>
    public void LogGameLevelFinishEvents()
    {
        var services = S;
        ResetShufflesInARow();
        GameLevelFinishedEvent.duration = services.GameTime() - initialStartTime;
        GameLevelFinishedEvent.autoReshuffleInARow = maxShufflesInARow;
        GameLevelFinished2Event.jamPieceUsed = totalUsedPieceArea;
        GameLevelFinished2Event.horizontalStripedPieceUsed = totalUsedPieceLine;
        GameLevelFinished2Event.verticalStripedPieceUsed = totalUsedPieceCollumn;
        GameLevelFinished2Event.rainbowPieceUsed = totalUsedPieceRainbow;
        string eventId = GetEventId();
        GameLevelFinished2Event.eventId = eventId;
        GameLevelFinishedEvent.eventId = eventId;
        FillDynamicBalancingParameters();
        int attempt = services.Profile?.GetNumberOfTimesOnActualLevel() ?? 0;
        GameLevelFinishedEvent.Attempt = attempt;
        GameLevelFinished2Event.Attempt = attempt;
        services.Analytics?.SubmitEvent(GameLevelFinishedEvent.EVENT_NAME, GameLevelFinishedEvent);
        services.Analytics?.SubmitEvent(GameLevelFinished2Event.EVENT_NAME, GameLevelFinished2Event);
    }

    /// <summary>Submits the level-started record.</summary>
    public void LogGameLevelStartedEvent() =>
        S.Analytics?.SubmitEvent(GameLevelStartedEvent.EVENT_NAME, GameLevelStartedEvent);

    // ---- Progress sums for the dynamic balancing ----

    public int GetGoals(List<GoalCollectPieceEntry> collectGoals) => GetMultilevelGoal() + GetSingleLevelGoal(collectGoals);

    public double CalculateProgression(List<GoalCollectPieceEntry> collectGoals) =>
        CalculateMultiLevelCurrentProgression() + CalculateSingleLevelCurrentProgression(collectGoals);

    public int GetMultilevelGoal() => MultiLevelStatisticsHelper.GetGoal();

    public double CalculateMultiLevelCurrentProgression() => MultiLevelStatisticsHelper.CalculateCurrentProgression();

    public int GetSingleLevelGoal(List<GoalCollectPieceEntry> collectGoals)
    {
        if (collectGoals == null || GoalsManager == null) return 0;
        int sum = 0;
        foreach (var entry in collectGoals)
            if (entry != null && !MultiLevelStatisticsHelper.IsMultilevelPieceCollectableGoal(entry.pieceId))
                sum += GoalsManager.GetPieceCollectGoal(entry.pieceId);
        return sum;
    }

    public double CalculateSingleLevelCurrentProgression(List<GoalCollectPieceEntry> collectGoals)
    {
        if (collectGoals == null || GoalsManager == null) return 0;
        double sum = 0;
        foreach (var entry in collectGoals)
            if (entry != null && !MultiLevelStatisticsHelper.IsMultilevelPieceCollectableGoal(entry.pieceId))
                sum += GoalsManager.GetNumberOfCollectedPieces(entry.pieceId);
        return sum;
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

    /// <summary>Counts one destroyed piece: each pearl and twig stage counts 1; grass over treasures goes to the grass record.</summary>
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
