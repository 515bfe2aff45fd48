namespace Lumaris.Match3;

/// <summary>One goal's progress.</summary>
public sealed class CollectGoalState
{
    /// <summary>The goal's piece id; −1 for the treasure goal.</summary>
    public int id = -1;
    public int collected;
    public int goal;

    public CollectGoalState() { }

    public CollectGoalState(int id, int collected, int goal)
    {
        this.id = id;
        this.collected = collected;
        this.goal = goal;
    }

    public CollectGoalState Clone() => new(id, collected, goal);

    public void CopyFrom(CollectGoalState other)
    {
        id = other.id;
        collected = other.collected;
        goal = other.goal;
    }
}

/// <summary>
/// The level's goals: collect goals by piece id and the treasure goal. Counts each destruction step, marks the
/// removals that counted, stops drink spawns once the drink goal is reached, decides the win and the bubble escape.
/// </summary>
public sealed class GoalsManager : IGoalsQuery
{
    public const int TWIG_GOAL_ID = 46;
    public const int PEARL_GOAL_ID = 48;
    public const string TREASURE_ANALYTICS_NAME = "collect_seahorses";

    /// <summary>The goals of the current level.</summary>
    public static GoalsManager instance => Match3Level.Current?.Goals;

    // The collect goals in the stage's order, with a lookup by id.
    private readonly List<CollectGoalState> _goalOrder = new();
    private readonly Dictionary<int, CollectGoalState> _pieceCollectGoals = new();
    // The same goals by id for the ids below its length, kept with the map: every removal of a turn asks for them.
    private CollectGoalState[] _goalById = Array.Empty<CollectGoalState>();
    private CollectGoalState _treasureGoalState = new();
    private PieceConfig _pieceConfig;
    private LogicalBoard _logicalBoard;
    private bool _hasNoGoals;
    public bool allGoalsCompleted;
    private int _generalBubbleId = int.MinValue;
    private int _juiceId = int.MinValue;

    public event Action<CollectGoalState> OnUpdatePieceGoal;
    public event Action<CollectGoalState> OnUpdateTreasureGoal;
    public event Action OnAllGoalsCompleted;

    private readonly Action _raiseUpdates;
    private readonly Func<bool> _presentationIdle;
    private Match3Level _level;

    public GoalsManager()
    {
        _raiseUpdates = RaiseUpdates;
        _presentationIdle = () => _level?.Presentation?.Animation == null || !_level.Presentation.Animation.IsAnyAnimationRunning();
    }

    private Match3Statistics Statistics => _logicalBoard?.Level.Statistics ?? Match3Statistics.Instance;

    /// <summary>Builds the goals of a stage on a board; any goal state of an earlier level is dropped.</summary>
    public void Init(StageConfig stage, LogicalBoard logicalBoard)
    {
        _goalOrder.Clear();
        _pieceCollectGoals.Clear();
        allGoalsCompleted = false;
        _logicalBoard = logicalBoard;
        _level = logicalBoard?.Level;
        _pieceConfig = logicalBoard?.piecesConfig;
        _generalBubbleId = SafeId(() => _pieceConfig.generalBubbleId);
        _juiceId = SafeId(() => _pieceConfig.JuiceId);
        foreach (var entry in stage?.collectGoals ?? new List<GoalCollectPieceEntry>())
        {
            if (entry == null || entry.amount <= 0) continue;
            if (_pieceCollectGoals.ContainsKey(entry.pieceId))
            {
                Match3Log.Error($"GoalsManager: piece {entry.pieceId} is named in two collect goals; the first is kept");
                continue;
            }
            var state = new CollectGoalState(entry.pieceId, 0, entry.amount);
            _goalOrder.Add(state);
            _pieceCollectGoals[entry.pieceId] = state;
        }
        IndexGoals();
        int treasures = stage?.collectTreasures?.Count ?? 0;
        _hasNoGoals = _goalOrder.Count == 0 && treasures == 0;
        _treasureGoalState = new CollectGoalState(-1, 0, treasures);
        LogObjetiveTypeAnalytics();
    }

    // Goal ids are piece ids: small, so the table stays small; a larger or negative id stays in the map only.
    private const int MAX_INDEXED_GOAL_ID = 1024;

    private void IndexGoals()
    {
        int length = 0;
        foreach (var id in _pieceCollectGoals.Keys)
            if (id >= 0 && id < MAX_INDEXED_GOAL_ID) length = Math.Max(length, id + 1);
        var table = length == _goalById.Length ? _goalById : new CollectGoalState[length];
        Array.Clear(table);
        foreach (var pair in _pieceCollectGoals)
            if ((uint)pair.Key < (uint)table.Length) table[pair.Key] = pair.Value;
        _goalById = table;
    }

    private CollectGoalState GoalOf(int id)
    {
        var table = _goalById;
        if ((uint)id < (uint)table.Length) return table[id];
        if (id >= 0 && id < MAX_INDEXED_GOAL_ID) return null;
        return _pieceCollectGoals.TryGetValue(id, out var state) ? state : null;
    }

    private int SafeId(Func<int> lookup)
    {
        if (_pieceConfig == null) return int.MinValue;
        try { return lookup(); }
        catch (InvalidOperationException) { return int.MinValue; }
    }

    /// <summary>Counts one destruction step's removals and uncovered treasures.</summary>
    public void UpdateCollectGoals(List<DestroyedPiece> tilesToDestroy, List<int> discoveredGoals)
    {
        var statistics = Statistics;
        foreach (var record in tilesToDestroy)
        {
            statistics.MultiLevelStatisticsHelper.CollectPiece(record.piece);
            int id = record.piece.id;
            if (id == _juiceId && id != -1)
                statistics.DrinkGoalProgress.CollectDrink(new GridPosition(record.piece.x, record.piece.y));
            bool counted = CollectPiece(record.matchableId);
            if (record.matchableId != id)
            {
                int goalId = _pieceConfig != null && id != -1 && _pieceConfig.IsBubble(id) ? _generalBubbleId : id;
                counted |= CollectPiece(goalId);
            }
            if (counted) record.isObjective = true;
        }
        if (discoveredGoals != null) CollectTreasures(discoveredGoals.Count);
    }

    /// <summary>Counts one piece for goal <paramref name="id"/>; true when it is a goal.</summary>
    public bool CollectPiece(int id)
    {
        var state = GoalOf(id);
        if (state == null) return false;
        state.collected++;
        if (state.collected >= state.goal && _pieceConfig != null && _pieceConfig.TryGetEntry(id, out var e) && e.vanish)
            (_level?.Gravity ?? GravityController.instance)?.SetPieceInstantiationProbability(id, 0);
        return true;
    }

    public void CollectTreasures(int amount) => _treasureGoalState.collected += amount;

    /// <summary>Refreshes the goals panel once the presentation is idle.</summary>
    public void UpdateUI()
    {
        var scheduler = _level?.Presentation?.Scheduler;
        if (scheduler == null) RaiseUpdates();
        else scheduler.RunWhenCondition(_presentationIdle, _raiseUpdates);
    }

    private void RaiseUpdates()
    {
        if (OnUpdatePieceGoal != null)
            foreach (var state in _goalOrder) OnUpdatePieceGoal(state);
        OnUpdateTreasureGoal?.Invoke(_treasureGoalState);
    }

    /// <summary>Every goal is reached (the win test's condition), without raising anything.</summary>
    public bool AllGoalsReached
    {
        get
        {
            if (_hasNoGoals) return false;
            foreach (var state in _goalOrder)
                if (state.collected < state.goal) return false;
            return _treasureGoalState.collected >= _treasureGoalState.goal;
        }
    }

    /// <summary>The win test; raises <see cref="OnAllGoalsCompleted"/> on every success.</summary>
    public bool CheckWinCondition()
    {
        if (!AllGoalsReached) return false;
        allGoalsCompleted = true;
        if (OnAllGoalsCompleted == null) Lumaris.Engine.EngineConsole.Error("GoalsManager: No one subscribed to the OnAllGoalsCompleted event!");
        else OnAllGoalsCompleted();
        return true;
    }

    /// <summary>True when a bubble stands on a bubble-exit cell.</summary>
    public bool CheckGameOverByBubble()
    {
        if (_logicalBoard == null) return false;
        foreach (var cell in _logicalBoard.bubbleVanishPoints)
        {
            int id = _logicalBoard.tiles[cell.x, cell.y].layers[Match3Constants.MATCHABLE_LAYER];
            if (id != -1 && _pieceConfig.IsBubble(id)) return true;
        }
        return false;
    }

    /// <summary>Whether the removal of this piece is shown as a collection.</summary>
    public bool IsAGoal(int pieceId)
    {
        var state = GoalOf(pieceId);
        if (state != null)
            return state.collected <= state.goal && !allGoalsCompleted;
        if (pieceId != -1 && _pieceConfig != null && _pieceConfig.TryGetEntry(pieceId, out var e) && e.isBubble)
            return _pieceCollectGoals.ContainsKey(e.matchableId) || _pieceCollectGoals.ContainsKey(_generalBubbleId);
        return false;
    }

    public int GetNumberOfCollectedPieces(int id) => GoalOf(id)?.collected ?? 0;

    public int GetPieceCollectGoal(int id) => GoalOf(id)?.goal ?? 0;

    public Dictionary<int, CollectGoalState> GetPieceCollectGoalsDictionary()
    {
        var copy = new Dictionary<int, CollectGoalState>();
        foreach (var state in _goalOrder) copy[state.id] = state;
        return copy;
    }

    public CollectGoalState GetTreasureCollectGoalStatus() => _treasureGoalState.Clone();

    /// <summary>Replaces the collect goals with copies of the given states (restoring a saved state).</summary>
    public void SetPieceCollectedGoals(Dictionary<int, CollectGoalState> goals)
    {
        if (SameGoalsInOrder(goals))
        {
            // The same goals in the same order (a snapshot of this level): their values are copied in place.
            int i = 0;
            foreach (var pair in goals) _goalOrder[i++].CopyFrom(pair.Value);
            return;
        }
        _goalOrder.Clear();
        _pieceCollectGoals.Clear();
        foreach (var pair in goals)
        {
            var copy = pair.Value.Clone();
            _goalOrder.Add(copy);
            _pieceCollectGoals[pair.Key] = copy;
        }
        IndexGoals();
    }

    public void SetTreasureCollectedGoals(CollectGoalState goal) => _treasureGoalState = goal.Clone();

    /// <summary>
    /// The goals are those of <paramref name="goals"/> under the same keys, listed and kept in its order, so copying
    /// the values leaves what replacing them would.
    /// </summary>
    private bool SameGoalsInOrder(Dictionary<int, CollectGoalState> goals)
    {
        if (goals.Count != _goalOrder.Count || goals.Count != _pieceCollectGoals.Count) return false;
        int i = 0;
        using var kept = _pieceCollectGoals.GetEnumerator();
        foreach (var pair in goals)
        {
            var state = _goalOrder[i++];
            if (!kept.MoveNext() || kept.Current.Key != pair.Key || !ReferenceEquals(kept.Current.Value, state)) return false;
        }
        return true;
    }

    /// <summary>Every goal complete (win) or at 0 (lose); a QA tool.</summary>
    public void SetAllGoalsStatusForWinOrLose(bool winningStatus)
    {
        foreach (var state in _goalOrder) state.collected = winningStatus ? state.goal : 0;
        _treasureGoalState.collected = winningStatus ? _treasureGoalState.goal : 0;
    }

    /// <summary>Collect goals in order, in the goal panel's order.</summary>
    public IReadOnlyList<CollectGoalState> CollectGoals => _goalOrder;

    /// <summary>One status per collect goal; the twig, pearl and drink goals report the trackers' totals.</summary>
    public void GetCollectGoalsStatus(List<GoalStatus> statusList)
    {
        var statistics = Statistics;
        var multi = statistics.MultiLevelStatisticsHelper;
        foreach (var state in _goalOrder)
        {
            string name = _pieceConfig != null && _pieceConfig.TryGetEntry(state.id, out var e) ? e.name : "";
            double goal = state.goal, collected = state.collected;
            if (state.id == TWIG_GOAL_ID)
            {
                goal = multi.TwigGoals;
                collected = multi.TwigCollected;
            }
            else if (state.id == PEARL_GOAL_ID)
            {
                goal = multi.PearlGoals;
                collected = multi.PearlCollected;
            }
            else if (state.id == _juiceId)
            {
                double start = statistics.DrinkGoalProgress.GetSumInitialMinDistanceToVanisher();
                double left = statistics.DrinkGoalProgress.GetSumMinClosestDistanceToVanisher();
                goal = DrinkGoalProgress.Finite(start);
                collected = DrinkGoalProgress.Finite(start - left);
                // A shuffle or a teleport can leave the drinks farther from the exits than they started: no progress,
                // never a negative one. Unreachable exits keep their marker.
                if (goal != DrinkGoalProgress.UNREACHABLE_DISTANCE) collected = Math.Max(0, collected);
            }
            statusList.Add(new GoalStatus(name, goal, collected, state.id));
        }
    }

    /// <summary>Fills the finished record's goals and values reached (the treasure status last, when the stage has treasures).</summary>
    public void LogGoalsAnalytics()
    {
        var statuses = new List<GoalStatus>();
        GetCollectGoalsStatus(statuses);
        var finished = Statistics.GameLevelFinishedEvent;
        finished.objectiveGoals = new List<double>();
        finished.objectiveGoalsReached = new List<double>();
        foreach (var status in statuses)
        {
            finished.objectiveGoals.Add(status.goal);
            finished.objectiveGoalsReached.Add(status.collected);
        }
        if (_treasureGoalState.goal > 0 && _logicalBoard != null)
        {
            var treasure = _logicalBoard.GetTreasureGoalStatus();
            finished.objectiveGoals.Add(treasure.goal);
            finished.objectiveGoalsReached.Add(treasure.collected);
        }
    }

    /// <summary>The goal pieces' analytics names, then "collect_seahorses" for a treasure goal; shared by the started and finished records.</summary>
    public void LogObjetiveTypeAnalytics()
    {
        var types = new List<string>();
        foreach (var state in _goalOrder)
        {
            string name = _pieceConfig != null && _pieceConfig.TryGetEntry(state.id, out var e) ? e.goalAnalyticsName : "";
            if (string.IsNullOrEmpty(name)) Match3Log.Error("GoalsManager: Objetive type name is not defined on config!");
            types.Add(name ?? "");
        }
        if (_treasureGoalState.goal > 0) types.Add(TREASURE_ANALYTICS_NAME);
        var statistics = Statistics;
        statistics.GameLevelStartedEvent.objectiveTypes = types;
        statistics.GameLevelFinishedEvent.objectiveTypes = types;
    }

    public void DebugGoals()
    {
        foreach (var state in _goalOrder)
            Lumaris.Engine.EngineConsole.Info($"{state.id}: {state.collected} / {state.goal}");
    }
}
