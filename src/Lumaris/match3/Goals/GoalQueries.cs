namespace Lumaris.Match3;

/// <summary>What the board asks of the level's goals.</summary>
public interface IGoalsQuery
{
    /// <summary>Whether the removal of this piece is shown as a collection.</summary>
    bool IsAGoal(int pieceId);
}

/// <summary>The analytics view of one goal.</summary>
public sealed class GoalStatus
{
    public string goalName;
    public double goal;
    public double collected;
    public int GoalId;

    public GoalStatus() { }

    public GoalStatus(string goalName, double goal, double collected, int goalId = -1)
    {
        this.goalName = goalName;
        this.goal = goal;
        this.collected = collected;
        GoalId = goalId;
    }
}
