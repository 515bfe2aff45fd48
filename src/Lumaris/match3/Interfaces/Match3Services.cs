namespace Lumaris.Match3;

/// <summary>The stage chains a level can belong to (flags).</summary>
[Flags]
public enum GameContext
{
    NONE = 0,
    /// <summary>The main map and stage chain.</summary>
    DEFAULT = 1,
    /// <summary>A special event's own stage chain.</summary>
    EVENT_PARALLEL_PROGRESSION = 2,
}

/// <summary>What the rules read and write of the player profile and wallet.</summary>
public interface IMatch3PlayerProfile
{
    /// <summary>The pre-game boosters chosen for the next stage.</summary>
    BoosterInfo playerBoosters { get; }
    /// <summary>A pre-game booster granted by a rewarded video for the next stage; not taken from stock.</summary>
    BoosterInfo.PreGameBoosters rewardedBooster { get; set; }
    bool wonMatch3Stage { set; }
    bool lostMatch3Stage { get; set; }
    int mostRecentLostStage { set; }
    void ClearMostRecentLostStage();
    /// <summary>1-based index of the current stage of the active progression.</summary>
    int GetCurrentStageIndex();
    int GetNumberOfTimesOnActualLevel();
    void IncrementNumberOfTimesOnActualLevel();
    int GetCurrentSC();
    void SetCurrentSC(int coins, string source);
    int GetInGameBoosterAmount(BoosterInfo.InGameBoosters booster);
    /// <summary>Stock + amount; a result below 0 is refused by the profile.</summary>
    void UpdateInGameBooster(BoosterInfo.InGameBoosters booster, int amount, string source);
    void UpdatePreGameBooster(BoosterInfo.PreGameBoosters booster, int amount, string source);
}

/// <summary>The active game context.</summary>
public interface IMatch3GameContext
{
    GameContext progressionContext { get; }
    bool IsContextActive(GameContext context);
}

/// <summary>The stage chain of the active context.</summary>
public interface IMatch3Progression
{
    /// <summary>The current stage, or null when the index lies outside the progression.</summary>
    StageConfig GetCurrentStage(out int index);
}

/// <summary>The booster record of the remote economy tuning.</summary>
public sealed class BoosterRemoteConfig
{
    public int unlockEndGameBooster0;
    public int unlockEndGameBooster1;
    public int unlockEndGameBooster2;
    public int unlockEndGameBooster3;
    public int unlockEndGameBooster4;
    public int unlockEndGameBooster5;
}

/// <summary>Remote economy tuning read by the rules.</summary>
public interface IMatch3EconomyTuning
{
    BoosterRemoteConfig GetBoosterRemoteConfig();
}

/// <summary>What the level statistics read of the special events.</summary>
public interface IMatch3SpecialEvents
{
    /// <summary>A QA switch that forces special events.</summary>
    bool dummyForceEvents { get; }
    /// <summary>The id of the current special event; empty when none.</summary>
    string GetCurrentEventId();
}

/// <summary>Where the level statistics submit their analytics records.</summary>
public interface IMatch3Analytics
{
    void SubmitEvent(string eventName, object record);
}

/// <summary>
/// The services a level reads from the game around it. The game start-up subsystem fills these with the real
/// profile, wallet, contexts, progression and tuning; until then (and in tests, tools and benchmarks) the in-memory
/// stand-ins are used.
/// </summary>
public sealed class Match3Services
{
    public IMatch3PlayerProfile Profile;
    public IMatch3GameContext Context;
    public IMatch3Progression Progression;
    public IMatch3EconomyTuning Tuning;
    public IMatch3SpecialEvents SpecialEvents;
    public IMatch3Analytics Analytics;
    /// <summary>Current game time in seconds.</summary>
    public Func<float> GameTime = () => Lumaris.Engine.GameTime.Time;
    /// <summary>Reads a preference string (the stage to play is named by "currentStage").</summary>
    public Func<string, string> ReadPreference = key => Lumaris.Engine.Prefs.GetString(key, "");
    /// <summary>The persistent data folder (stage files live in its "Stages" folder).</summary>
    public Func<string> PersistentDataPath = () => Lumaris.Engine.Device.PersistentDataPath;
    /// <summary>Whether the build has debug tools (the in-level QA panel).</summary>
    public Func<bool> DebugTools = ReadDebugTools;

    private static bool ReadDebugTools()
    {
        try { return Lumaris.Framework.BuildConfig.Get().debugTools; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>A set of services backed by memory only.</summary>
    public static Match3Services InMemory() => new()
    {
        Profile = new InMemoryPlayerProfile(),
        Context = new InMemoryGameContext(),
        Progression = new InMemoryProgression(),
        Tuning = new InMemoryEconomyTuning(),
        SpecialEvents = new InMemorySpecialEvents(),
        Analytics = new InMemoryAnalytics(),
        GameTime = () => 0f,
        ReadPreference = _ => "",
        PersistentDataPath = () => null,
        DebugTools = () => false,
    };

    private static Match3Services _default;

    /// <summary>The services used when a level is given none.</summary>
    public static Match3Services Default
    {
        get
        {
            var current = Volatile.Read(ref _default);
            return current ?? Interlocked.CompareExchange(ref _default, InMemory(), null) ?? _default;
        }
        set => Volatile.Write(ref _default, value);
    }
}
