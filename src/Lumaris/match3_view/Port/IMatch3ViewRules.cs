using Lumaris.Match3;

namespace Lumaris.Match3View;

/// <summary>
/// What the board view, its animation states and the goals panel need of the level's turn controller.
/// The view reads the rules' state and calls back at the settle points; it never changes the logical board.
/// </summary>
public interface IMatch3ViewRules
{
    LogicalBoard Board { get; }
    PieceConfig PieceConfig { get; }
    TreasureConfigList TreasureConfig { get; }

    /// <summary>The paths of the last gravity run, by the cell each piece ended in.</summary>
    IReadOnlyDictionary<GridPosition, GravityPath> GravityPaths { get; }
    bool IsTeleportOut(int x, int y);

    int MoveCounter { get; set; }
    int CoinsCounter { get; set; }
    bool GameOver { get; }
    bool IsAllGoalsCompleted { get; }
    bool UpdateBubbleWhenStabilize { get; }
    /// <summary>Pre-game boosters chosen for this level and not yet applied.</summary>
    bool PreGameBoostersPending { get; }
    bool IsHardLevel { get; }

    bool IsAGoal(int pieceId);
    /// <summary>Piece goals in the goals manager's order.</summary>
    IReadOnlyList<CollectGoalState> PieceGoals { get; }
    CollectGoalState TreasureGoal { get; }
    event Action<CollectGoalState> PieceGoalUpdated;
    event Action<CollectGoalState> TreasureGoalUpdated;
    event Action<int, bool, bool> MoveCounterUpdated;
    event Action Shuffled;

    /// <summary>Coins added at the end of a won level (remote-configured).</summary>
    int BonusEndGameCoin { get; }
    /// <summary>Coins per special piece destroyed in the bonus rounds (remote-configured).</summary>
    int BonusCoinAmountBySpecialPiece { get; }

    void CheckAllBoard();
    void SetTouchInteraction(bool enabled);
    void Stabilize();
    void BoardChangedByPlayer(Piece moved, Piece other);

    /// <summary>The armed in-game booster, 0 when none.</summary>
    int SelectedInGameBooster { get; }
    void ActivateInGameBooster(int booster, GridPosition cell);

    /// <summary>Shows the goals-completed banner and calls back when it has finished.</summary>
    void ShowGoalsCompletedBanner(Action onFinish);
}
