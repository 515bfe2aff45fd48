using System.Reflection;
using Lumaris.Match3;
using Lumaris.Services.Analytics;

namespace Lumaris.Game;

/// <summary>The rules engine's view of the player profile and wallet: the game's <see cref="PlayerStatus"/>.</summary>
public sealed class PlayerStatusProfile : IMatch3PlayerProfile
{
    public BoosterInfo playerBoosters => PlayerStatus.Instance.playerBoosters;

    public BoosterInfo.PreGameBoosters rewardedBooster
    {
        get => PlayerStatus.Instance.rewardedBooster;
        set => PlayerStatus.Instance.rewardedBooster = value;
    }

    public bool wonMatch3Stage
    {
        set => PlayerStatus.wonMatch3Stage = value;
    }

    public bool lostMatch3Stage
    {
        get => PlayerStatus.Instance.lostMatch3Stage;
        set => PlayerStatus.Instance.lostMatch3Stage = value;
    }

    public int mostRecentLostStage
    {
        set => PlayerStatus.Instance.mostRecentLostStage = value;
    }

    public void ClearMostRecentLostStage() => PlayerStatus.Instance.ClearMostRecentLostStage();

    public int GetCurrentStageIndex() => PlayerStatus.GetCurrentStageIndex();

    public int GetNumberOfTimesOnActualLevel() => PlayerStatus.GetNumberOfTimesOnActualLevel();

    public void IncrementNumberOfTimesOnActualLevel() => PlayerStatus.IncrementNumberOfTimesOnActualLevel();

    public int GetCurrentSC() => PlayerStatus.GetCurrentSC();

    public void SetCurrentSC(int coins, string source) => PlayerStatus.SetCurrentSC(Math.Max(0, coins), source);

    public int GetInGameBoosterAmount(BoosterInfo.InGameBoosters booster) => PlayerStatus.GetInGameBoosterAmount(booster);

    public void UpdateInGameBooster(BoosterInfo.InGameBoosters booster, int amount, string source) => PlayerStatus.UpdateInGameBooster(booster, amount, source);

    public void UpdatePreGameBooster(BoosterInfo.PreGameBoosters booster, int amount, string source) => PlayerStatus.UpdatePreGameBooster(booster, amount, source);
}

/// <summary>The rules engine's view of the stage chains: the game's <see cref="ProgressionController"/>.</summary>
public sealed class GameProgression : IMatch3Progression
{
    public StageConfig GetCurrentStage(out int index) => ProgressionController.GetCurrentStage(out index);
}

/// <summary>The rules engine's view of the economy: the continue-offer unlock stages of the chosen booster record.</summary>
public sealed class GameEconomyTuning : IMatch3EconomyTuning
{
    public Lumaris.Match3.BoosterRemoteConfig GetBoosterRemoteConfig()
    {
        BoosterRemoteConfig record = LumarisEconomyRemoteConfig.GetBoosterRemoteConfig();
        if (record == null)
        {
            return new Lumaris.Match3.BoosterRemoteConfig();
        }

        return new Lumaris.Match3.BoosterRemoteConfig
        {
            unlockEndGameBooster0 = record.unlockEndGameBooster0,
            unlockEndGameBooster1 = record.unlockEndGameBooster1,
            unlockEndGameBooster2 = record.unlockEndGameBooster2,
            unlockEndGameBooster3 = record.unlockEndGameBooster3,
            unlockEndGameBooster4 = record.unlockEndGameBooster4,
            unlockEndGameBooster5 = record.unlockEndGameBooster5,
        };
    }
}

/// <summary>The special events as the level statistics see them: none until the live-operations features land.</summary>
public sealed class NoSpecialEvents : IMatch3SpecialEvents
{
    public bool dummyForceEvents => false;

    public string GetCurrentEventId() => "";
}

/// <summary>Sends the level statistics' records through the analytics front door, one parameter per public field.</summary>
public sealed class GameMatch3Analytics : IMatch3Analytics
{
    private readonly Func<IAnalytics> analytics;

    public GameMatch3Analytics(Func<IAnalytics> analytics = null) => this.analytics = analytics ?? (() => QZAnalytics.Instance);

    public void SubmitEvent(string eventName, object record)
    {
        if (string.IsNullOrEmpty(eventName) || record == null)
        {
            return;
        }

        var parameters = new List<AnalyticsParameter>();
        foreach (FieldInfo field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            object value = field.GetValue(record);
            switch (value)
            {
                case bool b:
                    parameters.Add(new AnalyticsParameter(field.Name, b));
                    break;
                case string s:
                    parameters.Add(new AnalyticsParameter(field.Name, s));
                    break;
                case int or long or float or double:
                    parameters.Add(new AnalyticsParameter(field.Name, Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture)));
                    break;
                case Enum e:
                    parameters.Add(new AnalyticsParameter(field.Name, e.ToString()));
                    break;
            }
        }

        analytics()?.SendEvent(eventName, parameters);
    }
}

/// <summary>The services a level reads from the game: the profile, contexts, stage chains and tuning of this subsystem.</summary>
public static class GameMatch3Services
{
    /// <summary>The special events the level statistics read; none until the live-operations features install theirs.</summary>
    public static Func<IMatch3SpecialEvents> SpecialEventsSource { get; set; }

    static GameMatch3Services()
    {
        Lumaris.Engine.EngineHost.AfterReset += () => SpecialEventsSource = null;
    }

    public static Match3Services Create() => new()
    {
        Profile = new PlayerStatusProfile(),
        Context = new CurrentGameContext(),
        Progression = new GameProgression(),
        Tuning = new GameEconomyTuning(),
        SpecialEvents = SpecialEventsSource?.Invoke() ?? new NoSpecialEvents(),
        Analytics = new GameMatch3Analytics(),
    };

    /// <summary>Makes these the services of every level that is given none.</summary>
    public static void Install() => Match3Services.Default = Create();
}

/// <summary>The rules engine's view of the contexts: always the process's current controller.</summary>
public sealed class CurrentGameContext : IMatch3GameContext
{
    public GameContext progressionContext => GameContextController.instance.progressionContext;

    public bool IsContextActive(GameContext context) => GameContextController.instance.IsContextActive(context);
}
