namespace Lumaris.Match3;

/// <summary>
/// Distance of the drinks to their exits, for the drink goal's progress.
/// Minimal tracker until the drink statistics land: it only counts the moves it is told about.
/// </summary>
public partial class DrinkGoalProgress
{
    public int reportedMoves;

    /// <summary>A drink moved from <paramref name="oldPos"/> to <paramref name="newPos"/>.</summary>
    public virtual void UpdateDrinkPosition(GridPosition newPos, GridPosition oldPos) => reportedMoves++;
}
