/*
 * Answers the board view's questions by reading the level's turn controller and its rule parts at
 * the moment of each call, so state is looked up rather than cached. Goal events are the
 * exception: they pass through this object's own delegates, which are hooked to the goals manager
 * when a listener is added. Move-counter and shuffle listeners attach to the controller directly.
 * Coin amounts and the goals-completed banner come from replaceable delegates, with a fallback
 * when one is null.
 */
using Lumaris.Match3;

namespace Lumaris.Match3View;

/// <summary>The board view's questions answered by the level's turn controller and its rule parts.</summary>
public sealed class Match3ControllerRules : IMatch3ViewRules
{
    private readonly Match3Controller controller;
    private readonly List<CollectGoalState> pieceGoals = new List<CollectGoalState>();
    private static readonly Dictionary<GridPosition, GravityPath> NoPaths = new Dictionary<GridPosition, GravityPath>();
    /// <summary>
    /// The goals manager whose events are hooked now; null until a listener is added while the
    /// level has goals.
    /// </summary>
    private GoalsManager subscribedGoals;
    private Action<CollectGoalState> pieceGoalUpdated, treasureGoalUpdated;

    public Match3ControllerRules(Match3Controller controller)
    {
        this.controller = controller ?? throw new ArgumentNullException(nameof(controller));
    }

    public Match3Controller Controller => controller;
    private Match3Level Level => controller.Level;
    private GoalsManager Goals => Level.Goals;

    /// <summary>Coins added when a level is won; the packaged remote default until the economy records reach the level.</summary>
    public Func<int> EndGameCoins { get; set; } = () => 30;
    /// <summary>Coins per special piece destroyed in the bonus rounds; the packaged remote default likewise.</summary>
    public Func<int> CoinsPerSpecialPiece { get; set; } = () => 10;
    /// <summary>Shows the goals-completed banner; without one the end game goes on at once.</summary>
    public Action<Action> GoalsCompletedBanner { get; set; }

    public LogicalBoard Board => Level.Board;
    public PieceConfig PieceConfig => controller.pieceConfig ?? Level.Board.piecesConfig;
    public TreasureConfigList TreasureConfig => controller.treasureConfig;
    /// <summary>
    /// Without a gravity part or its paths, the shared empty dictionary stands in, so a lookup by
    /// cell finds nothing instead of meeting null.
    /// </summary>
    public IReadOnlyDictionary<GridPosition, GravityPath> GravityPaths => (IReadOnlyDictionary<GridPosition, GravityPath>)Level.Gravity?.path ?? NoPaths;
    public bool IsTeleportOut(int x, int y) => Level.Gravity != null && Level.Gravity.IsTeleportOut(x, y);

    public int MoveCounter { get => controller.MoveCounter; set => controller.MoveCounter = value; }
    public int CoinsCounter { get => controller.CoinsCounter; set => controller.CoinsCounter = value; }
    public bool GameOver => controller.gameOver;
    public bool IsAllGoalsCompleted => controller.isAllGoalsCompleted;
    public bool UpdateBubbleWhenStabilize => controller.ShouldUpdateBubble();
    /// <summary>
    /// A missing profile or booster record counts as 0, which reads as nothing pending.
    /// </summary>
    public bool PreGameBoostersPending => (controller.Services.Profile?.playerBoosters?.activePreGameBoosters ?? 0) != 0;
    public bool IsHardLevel => controller.stageConfig != null && controller.stageConfig.IsHardLevel();

    public bool IsAGoal(int pieceId) => Goals != null && Goals.IsAGoal(pieceId);

    public IReadOnlyList<CollectGoalState> PieceGoals
    {
        get
        {
            // One list is refilled on every read, so an earlier result changes with it; reading
            // the property again while enumerating that result makes the enumeration throw. Copy
            // the list to keep a snapshot.
            pieceGoals.Clear();
            if (Goals != null) pieceGoals.AddRange(Goals.GetPieceCollectGoalsDictionary().Values);
            return pieceGoals;
        }
    }

    public CollectGoalState TreasureGoal => Goals?.GetTreasureCollectGoalStatus();

    public event Action<CollectGoalState> PieceGoalUpdated
    {
        add { Subscribe(); pieceGoalUpdated += value; }
        remove => pieceGoalUpdated -= value;
    }

    public event Action<CollectGoalState> TreasureGoalUpdated
    {
        add { Subscribe(); treasureGoalUpdated += value; }
        remove => treasureGoalUpdated -= value;
    }

    private void Subscribe()
    {
        // Keeps a single hook per manager: three listeners added across the two goal events still
        // lead to one RaisePiece call per piece update. With no goals yet, the listener is stored
        // but nothing is hooked until a later add.
        if (Goals == null || ReferenceEquals(subscribedGoals, Goals)) return;
        if (subscribedGoals != null)
        {
            // Unhooks the previous manager first, so its updates no longer reach the listeners,
            // which stay attached through the switch.
            subscribedGoals.OnUpdatePieceGoal -= RaisePiece;
            subscribedGoals.OnUpdateTreasureGoal -= RaiseTreasure;
        }
        subscribedGoals = Goals;
        subscribedGoals.OnUpdatePieceGoal += RaisePiece;
        subscribedGoals.OnUpdateTreasureGoal += RaiseTreasure;
    }

    private void RaisePiece(CollectGoalState s) => pieceGoalUpdated?.Invoke(s);
    private void RaiseTreasure(CollectGoalState s) => treasureGoalUpdated?.Invoke(s);

    public event Action<int, bool, bool> MoveCounterUpdated
    {
        add => controller.OnUpdateMoveCounter += value;
        remove => controller.OnUpdateMoveCounter -= value;
    }

    public event Action Shuffled
    {
        add => controller.OnShuffle += value;
        remove => controller.OnShuffle -= value;
    }

    /// <summary>
    /// The initial delegate yields 30; a delegate set to null yields 0.
    /// </summary>
    public int BonusEndGameCoin => EndGameCoins?.Invoke() ?? 0;
    public int BonusCoinAmountBySpecialPiece => CoinsPerSpecialPiece?.Invoke() ?? 0;

    public void CheckAllBoard() => controller.CheckAllBoard();
    public void SetTouchInteraction(bool enabled) => controller.SetTouchInteraction(enabled);
    public void Stabilize() => controller.Stabilize();
    public void BoardChangedByPlayer(Piece moved, Piece other) => controller.BoardChangedByPlayer(moved, other);

    /// <summary>
    /// The number is the enum's own value, so it can be handed back to ActivateInGameBooster, which
    /// casts it the other way.
    /// </summary>
    public int SelectedInGameBooster => (int)(Level.Boosters?.GetSelectedInGameBooster() ?? BoosterInfo.InGameBoosters.NONE);

    public void ActivateInGameBooster(int booster, GridPosition cell) =>
        Level.Boosters?.ActivateInGameBooster((BoosterInfo.InGameBoosters)booster, cell);

    public void ShowGoalsCompletedBanner(Action onFinish)
    {
        // A supplied banner takes over the duty to call onFinish. Without one, onFinish runs
        // before this method returns, so the caller's state must be ready beforehand.
        if (GoalsCompletedBanner != null) GoalsCompletedBanner(onFinish);
        else onFinish?.Invoke();
    }
}
