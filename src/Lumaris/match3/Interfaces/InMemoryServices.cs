namespace Lumaris.Match3;

/// <summary>
/// A player profile held in memory: stand-in until the profile subsystem lands, and the profile of tests, the
/// automatic player and benchmarks.
/// </summary>
public sealed class InMemoryPlayerProfile : IMatch3PlayerProfile
{
    public BoosterInfo playerBoosters { get; } = new();
    public BoosterInfo.PreGameBoosters rewardedBooster { get; set; }
    public bool won;
    public bool wonMatch3Stage { set => won = value; }
    public bool lostMatch3Stage { get; set; }
    public int lostStage = -1;
    public int mostRecentLostStage { set => lostStage = value; }
    public int stageIndex = 1;
    public int timesOnLevel;
    public int coins;
    public readonly Dictionary<BoosterInfo.InGameBoosters, int> inGameBoosters = new();
    public readonly Dictionary<BoosterInfo.PreGameBoosters, int> preGameBoosters = new();
    /// <summary>Every stock or coin change: (what, new value, source).</summary>
    public readonly List<(string what, int value, string source)> transactions = new();
    /// <summary>Lists no transactions when false (benchmarks, whose levels would grow the list without end).</summary>
    public bool keepTransactions = true;

    public void ClearMostRecentLostStage() => lostStage = -1;
    public int GetCurrentStageIndex() => stageIndex;
    public int GetNumberOfTimesOnActualLevel() => timesOnLevel;
    public void IncrementNumberOfTimesOnActualLevel() => timesOnLevel++;
    public int GetCurrentSC() => coins;

    public void SetCurrentSC(int value, string source)
    {
        coins = value;
        if (keepTransactions) transactions.Add(("playerSC", value, source));
    }

    public int GetInGameBoosterAmount(BoosterInfo.InGameBoosters booster) =>
        inGameBoosters.TryGetValue(booster, out int n) ? n : 0;

    public void UpdateInGameBooster(BoosterInfo.InGameBoosters booster, int amount, string source)
    {
        int value = GetInGameBoosterAmount(booster) + amount;
        if (value < 0)
        {
            Match3Log.Error("[PlayerStatus] Cant set in game booster to less than 0!");
            return;
        }
        inGameBoosters[booster] = value;
        if (keepTransactions) transactions.Add((booster.ToString(), value, source));
    }

    public int GetPreGameBoosterAmount(BoosterInfo.PreGameBoosters booster) =>
        preGameBoosters.TryGetValue(booster, out int n) ? n : 0;

    public void UpdatePreGameBooster(BoosterInfo.PreGameBoosters booster, int amount, string source)
    {
        int value = GetPreGameBoosterAmount(booster) + amount;
        if (value < 0)
        {
            Match3Log.Error("[PlayerStatus] Cant set pre game booster to less than 0!");
            return;
        }
        preGameBoosters[booster] = value;
        if (keepTransactions) transactions.Add((booster.ToString(), value, source));
    }
}

/// <summary>A game context held in memory (the main story unless set).</summary>
public sealed class InMemoryGameContext : IMatch3GameContext
{
    public GameContext progressionContext { get; set; } = GameContext.DEFAULT;
    public bool IsContextActive(GameContext context) => (progressionContext & context) == context;
}

/// <summary>A stage chain held in memory.</summary>
public sealed class InMemoryProgression : IMatch3Progression
{
    public readonly List<StageConfig> stages = new();
    public int currentIndex = 1;

    public StageConfig GetCurrentStage(out int index)
    {
        index = currentIndex;
        return currentIndex >= 1 && currentIndex <= stages.Count ? stages[currentIndex - 1] : null;
    }
}

/// <summary>Economy tuning held in memory; every offer row is open from the first stage unless set.</summary>
public sealed class InMemoryEconomyTuning : IMatch3EconomyTuning
{
    public BoosterRemoteConfig boosters = new();
    public BoosterRemoteConfig GetBoosterRemoteConfig() => boosters;
}

/// <summary>Special events held in memory: none unless set.</summary>
public sealed class InMemorySpecialEvents : IMatch3SpecialEvents
{
    public bool dummyForceEvents { get; set; }
    public string currentEventId = "";
    public string GetCurrentEventId() => currentEventId ?? "";
}

/// <summary>Keeps every submitted analytics record in order.</summary>
public sealed class InMemoryAnalytics : IMatch3Analytics
{
    public readonly List<(string name, object record)> events = new();
    /// <summary>Records nothing when false (benchmarks).</summary>
    public bool keep = true;

    public void SubmitEvent(string eventName, object record)
    {
        if (keep) events.Add((eventName, record));
    }
}
