using Lumaris.Match3;

namespace Lumaris.Tools.Editor;

/// <summary>The settings of one balancing run: which stage, how many attempts, how the bot plays.</summary>
public sealed class RunSettings
{
    public const float MAX_INTELLIGENCE = 20f;

    public StageConfig StageToTest;
    public int NumberOfMovesToTest;
    /// <summary>Weights of the Smart strategy; none means "Generalist".</summary>
    public AutomaticPlayerProfile PlayerProfile;
    public bool EnablePreGameMoreMoves;
    public bool EnablePreGameAreaLine;
    public bool EnablePreGameRainbow;
    public int NumberOfAttempts;
    /// <summary>Allows two extensions of 5 moves each.</summary>
    public bool UseMoreMoves;
    public bool EnableDoubleFruit;
    public bool EnableMissingFruit;
    public int MovesThreshold;
    public int DelayedMovesThresold;
    public int MinimumDropProbability;
    public float MaxIntelligence = MAX_INTELLIGENCE;
    public float Intelligence;
    /// <summary>
    /// Whether the Smart strategy's simulations draw the refills the chosen move will really get (true), or refills of
    /// their own, so the bot judges a move by the board alone, as a person does who cannot see what falls in next.
    /// </summary>
    public bool RefillsForeseen = true;
    /// <summary>
    /// Whether the bot plays as a person does (in place of the intelligence's rule): it looks at the shown moves and
    /// takes the one that looks best on the board, a special first, then the most goal pieces hit, then the longest
    /// match, then the lowest, without simulating any move, its cascades or its refills.
    /// </summary>
    public bool LooksOnly;
    /// <summary>The run's seed: attempt n of a run plays the same game whatever thread plays it.</summary>
    public int Seed;

    /// <summary>The name of the profile the run plays with.</summary>
    public string ProfileName => PlayerProfile?.name is { Length: > 0 } n ? n : AutomaticPlayerProfile.DEFAULT_PROFILE;

    /// <summary>The settings of a stage as the stage itself has them: its moves and its balancing switches.</summary>
    public static RunSettings ForStage(StageConfig stage, int attempts, float intelligence)
    {
        var balancing = stage?.DynamicBalancing;
        return new RunSettings
        {
            StageToTest = stage,
            NumberOfMovesToTest = stage?.numberOfMoves ?? 0,
            NumberOfAttempts = attempts,
            Intelligence = intelligence,
            EnableDoubleFruit = balancing?.DoubleFruitEnabled ?? false,
            EnableMissingFruit = balancing?.MissingFruitEnabled ?? false,
            MovesThreshold = balancing?.MovesThreshold ?? 0,
            DelayedMovesThresold = balancing?.DelayedMovesThreshold ?? 0,
            MinimumDropProbability = balancing?.MinimumDropProbability ?? 0,
        };
    }

    /// <summary>What is wrong with these settings, or null when a run may start.</summary>
    public string Validate()
    {
        if (StageToTest == null) return "no stage to test";
        if (NumberOfAttempts <= 0) return "the number of attempts must be at least 1";
        if (NumberOfMovesToTest < 0) return "the number of moves cannot be negative";
        if (!(MaxIntelligence > 0) || float.IsInfinity(MaxIntelligence)) return "the maximum intelligence must be a positive number";
        if (!(Intelligence >= 0) || Intelligence > MaxIntelligence) return $"the intelligence must be between 0 and {MaxIntelligence:0.##}";
        return null;
    }
}
