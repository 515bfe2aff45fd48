using Lumaris.Match3;

namespace Lumaris.Tools.Editor;

/// <summary>The result of one attempt of the automatic player.</summary>
public sealed class AutomaticPlayerOutput
{
    /// <summary>Moves used, extensions included.</summary>
    public int moves;
    public int movesLeft;
    public List<GoalStatus> goals = new();
    public int specialPiecesCreated;
    public int shuffles;
    public bool won;
    /// <summary>Won, but only after more moves than the stage's own count (set by the runner).</summary>
    public bool WonWithMoreMoves;
    /// <summary>The drink goal's target and collected count; null when the stage has no drink goal.</summary>
    public GoalStatus DrinkGoalStatus;
    /// <summary>The attempt's index in its run and the seed it was played from (to replay it).</summary>
    public int attempt;
    public int seed;
}
