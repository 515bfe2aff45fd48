/*
 * Holds the data sent to analytics when a level starts and ends, plus the flags that pre-level
 * screens leave for the start record. The three event classes carry values only: Match3Statistics
 * makes new ones in Reset, fills many of their fields, and submits them by EVENT_NAME, the two
 * finished records together. The pre-game flags are static and outlive a level, so they last until
 * ResetPlayerPregameParameters runs on the same thread.
 */
namespace Lumaris.Match3;

/// <summary>The "game_level_started" record.</summary>
public sealed class GameLevelStartedEvent
{
    public const string EVENT_NAME = "game_level_started";
    public int gameLevelId;
    public string gameLevelConfigId = "";
    public bool isHardLevel;
    public bool hasTeleport;
    public int StartingMoves;
    public int Attempt;
    public bool isRetry;
    public bool extraMovesPurchased;
    public bool rainbowPurchased;
    public bool fruitAndJamPurchased;
    public bool DoubleLinePurchased;
    public bool DoubleAreaPurchased;
    public bool RainbowAreaPurchased;
    public bool extraMovesUsed;
    public bool fruitAndJamUsed;
    public bool rainbowUsed;
    public bool DoubleLineUsed;
    public bool DoubleAreaUsed;
    public bool RainbowAreaUsed;
    public List<string> objectiveTypes = new();
    /// <summary>
    /// Stored by Match3Statistics.Reset from the context at that moment; the finished records look
    /// the id up again at level end.
    /// </summary>
    public string eventId = "";
}

/// <summary>The "game_level_finished" record.</summary>
public sealed class GameLevelFinishedEvent
{
    public const string EVENT_NAME = "game_level_finished";
    public int gameLevelId;
    public List<string> objectiveTypes = new();
    public List<double> objectiveGoals = new();
    public List<double> objectiveGoalsReached = new();
    public int movesPurchased;
    public int extraMovesRetries;
    public int movesUsed;
    public int movesLeft;
    public int autoReshuffleCount;
    /// <summary>
    /// The longest run, not the last: runs of 2, then 1 give 2. A run still open at level end is
    /// closed first, so it counts.
    /// </summary>
    public int autoReshuffleInARow;
    public bool autoReshuffleEndGame;
    public int softCurrencyEarned;
    public int softCurrencySpent;
    public bool didQuit;
    /// <summary>
    /// "won" or "lost" from SetLevelFinishedStatus, which must run before LogGameLevelFinishEvents,
    /// as that submits without setting it.
    /// </summary>
    public string FinishStatus = "";
    /// <summary>
    /// Game time at logging minus initialStartTime, so it relies on SetInitialStageStartTime having
    /// run after Reset zeroed that.
    /// </summary>
    public float duration;
    public string eventId = "";
    public int Attempt;
}

/// <summary>The "game_level_finished_2" record.</summary>
public sealed class GameLevelFinished2Event
{
    public const string EVENT_NAME = "game_level_finished_2";
    public int gameLevelId;
    public string gameLevelConfigId = "";
    public bool isHardLevel;
    public bool preExtraMovesUsed;
    public bool preFruitAndJamUsed;
    public bool preRainbowUsed;
    public bool DoubleLineUsed;
    public bool DoubleAreaUsed;
    public bool RainbowAreaUsed;
    public int popsiclePowerUpUsed;
    public int stripedPopsiclePowerUpUsed;
    public int rainbowPowerUpUsed;
    public int jamPieceUsed;
    public int horizontalStripedPieceUsed;
    public int verticalStripedPieceUsed;
    public int rainbowPieceUsed;
    /// <summary>
    /// One digit per registered move: false, true, true gives "011", and missingFruitActivations
    /// becomes 2.
    /// </summary>
    public string missingFruitMoves = "";
    public string doubleFruitMoves = "";
    public int missingFruitActivations;
    public int doubleFruitActivations;
    public string FinishStatus = "";
    public string eventId = "";
    public int Attempt;
}

/// <summary>
/// Retry and pre-game purchase flags carried from the pre-level screens into the level-started record. The screens
/// and the level they start run on one thread; each thread has its own flags, so levels played on other threads
/// (the automatic player's batches) neither read nor reset them.
/// </summary>
public static class PlayerPreGameParameters
{
    /// <summary>
    /// No initializer here: it would run on one thread only, while others would still start at
    /// false.
    /// </summary>
    [ThreadStatic] public static bool IsRetry;
    [ThreadStatic] public static bool FruitAndJamPurchased;
    [ThreadStatic] public static bool ExtraMovesPurchased;
    [ThreadStatic] public static bool RainbowPurchased;
    [ThreadStatic] public static bool DoubleLinePurchased;
    [ThreadStatic] public static bool DoubleAreaPurchased;
    [ThreadStatic] public static bool RainbowAreaPurchased;

    /// <summary>
    /// Clears the calling thread's flags only. A flag added above needs a line here, or it carries
    /// into the next level.
    /// </summary>
    public static void ResetPlayerPregameParameters()
    {
        IsRetry = false;
        FruitAndJamPurchased = false;
        ExtraMovesPurchased = false;
        RainbowPurchased = false;
        DoubleLinePurchased = false;
        DoubleAreaPurchased = false;
        RainbowAreaPurchased = false;
    }
}
