namespace Lumaris.Match3;

/// <summary>
/// Decides after every move whether the easy zone of the dynamic balancing is on: only in the last moves of a level,
/// and only while the progress on the collect goals lags behind the progress expected for the moves used.
/// </summary>
public sealed class BalancingAnalyzer
{
    public bool IsBalancingEnabled { get; set; }
    public int movesThreshold;
    public int delayedMovesThreshold;
    public List<GoalCollectPieceEntry> collectGoals = new();
    public double piecesCollectedGoal;
    /// <summary>Expected progress per move; 0 for a stage without a move limit (the zone then never opens).</summary>
    public double progressionRatio;
    public DynamicBalancingConfig dynamicBalancingConfig;
    public LogicalBoard logicalBoard;
    public GoalsManager goalsManager;
    public SpawnerManager spawnerManager;
    private StageConfig _stage;

    public BalancingAnalyzer(LogicalBoard logicalBoard, GoalsManager goalsManager, SpawnerManager spawnerManager)
    {
        this.logicalBoard = logicalBoard;
        this.goalsManager = goalsManager;
        this.spawnerManager = spawnerManager;
        Init();
    }

    private Match3Statistics Statistics => logicalBoard?.Level.Statistics ?? Match3Statistics.Instance;

    public void Init()
    {
        _stage = logicalBoard?.GetLoadedStageConfig();
        dynamicBalancingConfig = _stage?.DynamicBalancing;
        if (dynamicBalancingConfig == null)
        {
            IsBalancingEnabled = false;
            return;
        }
        IsBalancingEnabled = dynamicBalancingConfig.DoubleFruitEnabled || dynamicBalancingConfig.MissingFruitEnabled;
        movesThreshold = dynamicBalancingConfig.MovesThreshold;
        delayedMovesThreshold = dynamicBalancingConfig.DelayedMovesThreshold;
        collectGoals = _stage.collectGoals.Where(g => g != null && g.amount > 0).ToList();
        piecesCollectedGoal = Statistics.GetGoals(collectGoals);
        progressionRatio = _stage.numberOfMoves > 0 ? piecesCollectedGoal / _stage.numberOfMoves : 0;
    }

    /// <summary>Opens or closes the easy zone; true when it is open.</summary>
    public bool TryActivateDynamicBalancing(int remainingMoves)
    {
        if (!IsBalancingEnabled) return false;
        if (IsProgressionOnActivationLimits(remainingMoves))
        {
            spawnerManager?.EnterEasyZone();
            return true;
        }
        spawnerManager?.ExitEasyZone();
        return false;
    }

    public bool IsProgressionOnActivationLimits(int remainingMoves)
    {
        if (dynamicBalancingConfig == null || remainingMoves > dynamicBalancingConfig.MovesThreshold) return false;
        int moves = _stage?.numberOfMoves ?? 0;
        return GetCurrentProgression() < progressionRatio * (moves - remainingMoves - dynamicBalancingConfig.DelayedMovesThreshold);
    }

    public double GetProgressionRatio() => progressionRatio;

    public double GetCurrentProgression() => Statistics.CalculateProgression(collectGoals);
}
