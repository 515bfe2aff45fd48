using Lumaris.Match3;

namespace Lumaris.Game;

/// <summary>Remote overrides of packaged stages by 1-based position of the main chain.</summary>
public class ProgressionRemoteConfig : GenericRemoteConfig<ProgressionRemoteConfig>
{
    public Dictionary<string, ProgressionStageConfig> progression;

    /// <summary>One override: the stage id it is meant for and the values it changes.</summary>
    public class ProgressionStageConfig
    {
        public string gameLevelConfigId;
        public RemoteStageConfig stageConfig;

        /// <summary>The first problem of this override against the packaged stage, or null when it is valid.</summary>
        public string ValidateStage(StageConfig stage)
        {
            List<GoalCollectPieceEntry> goals = stageConfig?.collectGoals;
            if (goals == null)
            {
                return null;
            }

            List<GoalCollectPieceEntry> packaged = stage?.collectGoals ?? new List<GoalCollectPieceEntry>();
            if (goals.Count > packaged.Count)
            {
                return $"goals amount {goals.Count} ({packaged.Count} expected)";
            }

            var seen = new HashSet<int>();
            foreach (GoalCollectPieceEntry goal in goals)
            {
                if (goal == null)
                {
                    continue;
                }

                if (!packaged.Any(g => g != null && g.pieceId == goal.pieceId))
                {
                    return $"pieceId {goal.pieceId} not an objective";
                }

                if (goal.amount <= 0)
                {
                    return $"pieceId {goal.pieceId} amount = {goal.amount}";
                }

                if (!seen.Add(goal.pieceId))
                {
                    return $"duplicated pieceId {goal.pieceId}";
                }
            }

            return null;
        }
    }
}

/// <summary>The values a remote override may change in a packaged stage.</summary>
public class RemoteStageConfig
{
    public int numberOfMoves;
    public List<GoalCollectPieceEntry> collectGoals;
    public string hardLevel;
    public string MissingFruitEnabled;
    public string DoubleFruitEnabled;
    public string MovesThreshold;
    public string DelayedMovesThreshold;
    public string MinimumDropProbability;
}
