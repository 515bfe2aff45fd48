using System.Globalization;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Presentation;
using Lumaris.Services.GameEvents;

namespace Lumaris.LiveOps;

/// <summary>The saved streak in the engine's key-value preferences.</summary>
public class DailyRewardPersistence
{
    public const string LAST_CLAIMED_TIME_KEY = "DAILYREWARD_LAST_CLAIMED_TIME";
    public const string LAST_CLAIMED_REWARDDAY_KEY = "DAILYREWARD_LAST_CLAIMED_REWARDDAY";
    public const string LOST_REWARDDAY_KEY = "DAILYREWARD_LOST_REWARDDAY";
    public const string DID_LOSE_REWARDDAY_KEY = "DAILYREWARD_DID_LOSE_REWARDDAY";

    /// <summary>Ticks of the local wall clock (not UTC) of the last claim.</summary>
    public long lastClaimedTime = -1;
    public int lastClaimedRewardDay = -1;
    public int lostRewardDay = -1;
    public bool didLoseRewardDay;

    /// <summary>Reads the keys in order, stopping at the first absent one; true only when all four were present.</summary>
    public virtual bool Read()
    {
        string time = Prefs.GetString(LAST_CLAIMED_TIME_KEY, "-1");
        if (!long.TryParse(time, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks) || ticks == -1) return false;
        lastClaimedTime = ticks;
        int day = Prefs.GetInt(LAST_CLAIMED_REWARDDAY_KEY, -1);
        if (day == -1) return false;
        lastClaimedRewardDay = day;
        int didLose = Prefs.GetInt(DID_LOSE_REWARDDAY_KEY, -1);
        if (didLose == -1) return false;
        didLoseRewardDay = didLose == 1;
        int lost = Prefs.GetInt(LOST_REWARDDAY_KEY, -1);
        if (lost == -1) return false;
        lostRewardDay = lost;
        return true;
    }

    public virtual void Write()
    {
        Prefs.SetString(LAST_CLAIMED_TIME_KEY, lastClaimedTime.ToString(CultureInfo.InvariantCulture));
        Prefs.SetInt(LAST_CLAIMED_REWARDDAY_KEY, lastClaimedRewardDay);
        Prefs.SetInt(LOST_REWARDDAY_KEY, lostRewardDay);
        Prefs.SetInt(DID_LOSE_REWARDDAY_KEY, didLoseRewardDay ? 1 : 0);
    }

    /// <summary>Removes the claim time and day; without the time the next read finds no saved state.</summary>
    public virtual void Delete()
    {
        Prefs.DeleteKey(LAST_CLAIMED_TIME_KEY);
        Prefs.DeleteKey(LAST_CLAIMED_REWARDDAY_KEY);
    }
}

/// <summary>The player profile as the daily reward sees it.</summary>
public class DailyRewardPlayerStatus
{
    public virtual int GetCurrentStageIndex() => PlayerStatus.GetCurrentStageIndex();
}

/// <summary>The reward-pack service as the daily reward sees it.</summary>
public class DailyRewardUtils
{
    public virtual bool ClaimRewardPack(RewardPack pack, string source) => RewardPackUtil.ClaimRewardPack(pack, source);

    public virtual bool IsRewardPackUnlocked(RewardPack pack) => RewardPackUtil.IsRewardPackUnlocked(pack);
}

/// <summary>The pack won today and the packs shown as missed.</summary>
public class DailyRewardResult
{
    public RewardPack wonRewardPack;
    public List<RewardPack> missedRewardPacks = new();
}

/// <summary>
/// The five-day daily reward: whether a reward is available today and for which streak day, the broken streak,
/// the weighted draw of the won and missed packs, the claim and the reminders of the coming days.
/// <para>
/// Days are counted on the device's local wall clock, as the player sees the date: a day starts at local midnight.
/// A change of time zone or a daylight-saving shift moves the day boundaries with the clock; a clock (or zone) moved
/// back before the day of the last claim gives a negative day count, which resets the streak to day 1 with a reward
/// available; moving forward can make the next day come early. Nothing is converted to UTC.
/// </para>
/// </summary>
public sealed class DailyRewardManager : IDailyRewardManager
{
    public const int DEFAULT_MISSED_REWARDS_AMOUNT = 5;
    public const int DEFAULT_MAX_DAYS_SEQUENCE = 5;
    public const string REWARD_SOURCE = "DailyReward";
    public const int FALLBACK_REWARD_COINS_BASE = 10;
    public const int FALLBACK_REWARD_COINS_VARIATION = 5;
    public const string DAILYREWARD_TUTORIAL = "DAILYREWARD_TUTORIAL";
    public const string FALLBACK_PACK_ID = "fallbackRewardPack";
    public const string NOTIFICATION_TITLE = "Lumaris";
    public const string NOTIFICATION_TYPE = "dailyrewardNotification";
    public const string NOTIFICATION_KEY_1 = "local_notification_daily_rewards_1";
    public const string NOTIFICATION_KEY_2 = "local_notification_daily_rewards_2";
    public const string WIN_LIST_EMPTY = "DailyRewardManager:DrawWonReward() : no enough gacha options on win list (need 1, found 0)";
    public const string MISS_LIST_SHORT = "DailyRewardManager:DrawMissedRewards() : no enough gacha options on miss list (need {0}, found {1}";
    public const string PACK_NOT_FOUND = "DailyRewardManager: reward pack '{0}' not found";
    public const string FALLBACK_CALLED = "DailyRewardManager: GetFallbackRewardPack called. Please check the configs";

    private static DailyRewardManager _instance;

    static DailyRewardManager()
    {
        EngineHost.AfterReset += () => _instance = null;
    }

    /// <summary>The local wall clock the streak counts days on; replaced in tests.</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>Whether this is the first play session after install; replaced in tests.</summary>
    public static Func<bool> IsFirstSession { get; set; } = () => SessionManager.Instance.IsFirstSession();

    /// <summary>Uniform random numbers in [0, 1) for the fallback pack and the reminder texts.</summary>
    public static Func<double> Random01 { get; set; } = Random.Shared.NextDouble;

    /// <summary>Asks the HUD to re-apply its elements (QA hooks).</summary>
    public static Action ForceHudUpdate { get; set; } = () =>
    {
        if (HUDController.Exists) HUDController.instance.ForceUpdateHUD(null);
    };

    public static DailyRewardManager instance
    {
        get
        {
            if (_instance == null)
            {
                _instance = new DailyRewardManager();
                _instance.Init(null, null, null, null);
            }

            return _instance;
        }
    }

    /// <summary>A manager with the given collaborators (tests); not the process-wide one.</summary>
    public static DailyRewardManager Create(DailyRewardPersistence persistence = null, DailyRewardPlayerStatus playerStatus = null,
        DailyRewardUtils utils = null, DailyRewardCollectedEvent collectedEvent = null)
    {
        var manager = new DailyRewardManager();
        manager.Init(persistence, playerStatus, utils, collectedEvent);
        return manager;
    }

    private DailyRewardRemoteConfig remoteConfig;
    private DailyRewardPersistence persistence;
    private DailyRewardPlayerStatus playerStatus;
    private DailyRewardUtils utils;
    private DailyRewardCollectedEvent collectedEvent;

    public int currentRewardDay { get; private set; } = 1;

    public bool hasDailyRewardAvailable { get; private set; }

    public bool wasSequenceReset { get; private set; }

    public DailyRewardPersistence Persistence => persistence;

    public DailyRewardPlayerStatus PlayerStatusSeam => playerStatus;

    public DailyRewardRemoteConfig RemoteConfig => remoteConfig;

    public void Init(DailyRewardPersistence persistence, DailyRewardPlayerStatus dailyRewardPlayerStatus, DailyRewardUtils dailyRewardUtils,
        DailyRewardCollectedEvent dailyRewardCollectedEvent)
    {
        this.persistence = persistence ?? new DailyRewardPersistence();
        playerStatus = dailyRewardPlayerStatus ?? new DailyRewardPlayerStatus();
        utils = dailyRewardUtils ?? new DailyRewardUtils();
        collectedEvent = dailyRewardCollectedEvent ?? new DailyRewardCollectedEvent();
        if (Prefs.GetInt(DAILYREWARD_TUTORIAL, -1) == -1) Prefs.SetInt(DAILYREWARD_TUTORIAL, 0);

        remoteConfig = LumarisEconomyRemoteConfig.GetDailyRewardRemoteConfig() ?? new DailyRewardRemoteConfig();
        string problem = remoteConfig.Validate(out bool isValid);
        if (!isValid) QZDebug.LogError(problem, source: nameof(DailyRewardManager));

        if (!this.persistence.Read()) ResetDailyRewardSequenceInfo();
        UpdateTimeReferencesAndPersistence();
    }

    private static bool IsTrue(string text) => !string.IsNullOrEmpty(text) && text.ToLowerInvariant().Contains("true");

    public bool HasDailyRewardAvailable() => hasDailyRewardAvailable;

    public int GetCurrentRewardDay() => currentRewardDay;

    public bool DidLoseRewardDay() => persistence.didLoseRewardDay;

    public int GetLostRewardDay() => persistence.lostRewardDay;

    public bool IsDailyRewardDisabled() => IsTrue(remoteConfig.disabled);

    private bool ResetSequenceOnMissedDay => IsTrue(remoteConfig.resetSequenceOnMissedDay);

    public static DateTime GetZeroHourForTime(DateTime time) => time.Date;

    private static DateTime TicksToTime(long ticks) => new DateTime(Math.Clamp(ticks, 0, DateTime.MaxValue.Ticks));

    /// <summary>Re-evaluates the streak for the current local date.</summary>
    public void UpdateTimeReferencesAndPersistence()
    {
        if (IsFirstSession())
        {
            hasDailyRewardAvailable = false;
            return;
        }

        DateTime midnight = GetZeroHourForTime(Now());
        double elapsedDays = (midnight - TicksToTime(persistence.lastClaimedTime)).TotalDays;
        int days = (int)Math.Ceiling(elapsedDays);
        if (days < 0)
        {
            ResetDailyRewardSequenceInfo();
            return;
        }

        if (days == 0)
        {
            hasDailyRewardAvailable = false;
            currentRewardDay = persistence.lastClaimedRewardDay;
            return;
        }

        if (days >= 2 && ResetSequenceOnMissedDay)
        {
            persistence.lostRewardDay = Math.Min(persistence.lastClaimedRewardDay + 1, DEFAULT_MAX_DAYS_SEQUENCE);
            persistence.didLoseRewardDay = true;
            hasDailyRewardAvailable = true;
            persistence.Write();
            return;
        }

        currentRewardDay = (persistence.lastClaimedRewardDay % DEFAULT_MAX_DAYS_SEQUENCE) + 1;
        persistence.didLoseRewardDay = false;
        hasDailyRewardAvailable = true;
        wasSequenceReset = false;
        persistence.Write();
    }

    private void ResetDailyRewardSequenceInfo()
    {
        currentRewardDay = 1;
        hasDailyRewardAvailable = true;
        persistence.lastClaimedTime = GetZeroHourForTime(Now()).AddDays(-1).Ticks;
        persistence.lastClaimedRewardDay = 0;
        persistence.didLoseRewardDay = false;
        persistence.lostRewardDay = 0;
        persistence.Write();
    }

    /// <summary>Ends the display of a lost day: the streak starts again at day 1 and the reset is reported with the next claim.</summary>
    public void CleanLostDayFlag()
    {
        ResetDailyRewardSequenceInfo();
        wasSequenceReset = true;
    }

    public DailyRewardResult DrawRewards(int missedRewardsAmount)
    {
        if (missedRewardsAmount < 0) missedRewardsAmount = DEFAULT_MISSED_REWARDS_AMOUNT;
        DailyRewardGachaConfig config = (DailyRewardGachaConfig)remoteConfig.customConfigs?.FirstOrDefault(c => c != null && c.rewardDay == currentRewardDay)
            ?? remoteConfig.defaultConfig ?? new DailyRewardGachaConfig();
        return new DailyRewardResult
        {
            wonRewardPack = DrawWonReward(config.winList ?? new List<GachaOption>()),
            missedRewardPacks = DrawMissedRewards(config.missList ?? new List<GachaOption>(), missedRewardsAmount),
        };
    }

    private RewardPack FindPack(string id) => remoteConfig.rewardPacks?.FirstOrDefault(p => p != null && p.rewardPackId == id);

    private RewardPack DrawWonReward(List<GachaOption> winList)
    {
        if (winList.Count == 0) QZDebug.LogError(WIN_LIST_EMPTY, source: nameof(DailyRewardManager));
        var candidates = new List<GachaOption>();
        foreach (GachaOption option in winList)
        {
            if (option == null || candidates.Contains(option)) continue;
            RewardPack pack = FindPack(option.option);
            if (pack != null && utils.IsRewardPackUnlocked(pack)) candidates.Add(option);
        }

        GachaOption drawn = GachaUtil.DrawItem(candidates);
        if (drawn == null) return GetFallbackRewardPack();
        RewardPack won = FindPack(drawn.option);
        if (won != null) return won;
        QZDebug.LogError(string.Format(PACK_NOT_FOUND, drawn.option), source: nameof(DailyRewardManager));
        return GetFallbackRewardPack();
    }

    private List<RewardPack> DrawMissedRewards(List<GachaOption> missList, int needed)
    {
        if (missList.Count < needed) QZDebug.LogError(string.Format(MISS_LIST_SHORT, needed, missList.Count), source: nameof(DailyRewardManager));
        var copy = new List<GachaOption>(missList);
        var result = new List<RewardPack>();
        while (result.Count < needed)
        {
            GachaOption drawn = GachaUtil.DrawItem(copy);
            if (drawn == null)
            {
                result.Add(GetFallbackRewardPack());
                continue;
            }

            RewardPack pack = FindPack(drawn.option);
            if (pack != null)
            {
                result.Add(pack);
                copy.Remove(drawn);
            }
            else
            {
                QZDebug.LogError(string.Format(PACK_NOT_FOUND, drawn.option), source: nameof(DailyRewardManager));
                result.Add(GetFallbackRewardPack());
            }
        }

        return result;
    }

    /// <summary>10 to 14 coins, for draws the configuration cannot serve.</summary>
    public RewardPack GetFallbackRewardPack()
    {
        QZDebug.LogError(FALLBACK_CALLED, source: nameof(DailyRewardManager));
        int amount = FALLBACK_REWARD_COINS_BASE + (int)(Random01() * FALLBACK_REWARD_COINS_VARIATION);
        return new RewardPack { rewardPackId = FALLBACK_PACK_ID, itens = new List<RewardItem> { new RewardItem(RewardType.COIN_SMALL, amount) } };
    }

    /// <summary>Grants the pack for today's streak day; false, changing nothing, when nothing is available or the pack is refused.</summary>
    public bool ClaimReward(RewardPack pack)
    {
        if (!hasDailyRewardAvailable || pack == null || !utils.ClaimRewardPack(pack, REWARD_SOURCE)) return false;

        collectedEvent.rewardStep = currentRewardDay;
        collectedEvent.totalSteps = DEFAULT_MAX_DAYS_SEQUENCE;
        foreach (RewardItem item in pack.itens ?? new List<RewardItem>())
        {
            if (item == null) continue;
            collectedEvent.rewardPrizeList.Add(item.type.ToString());
            collectedEvent.rewardPrizeAmountList.Add(item.amount);
        }

        collectedEvent.wasSequenceReset = wasSequenceReset;
        wasSequenceReset = false;
        collectedEvent.wasSequenceContinued = false;
        collectedEvent.Submit();

        persistence.lastClaimedRewardDay = currentRewardDay;
        persistence.lastClaimedTime = Now().Ticks;
        persistence.didLoseRewardDay = false;
        persistence.Write();
        hasDailyRewardAvailable = false;
        UpdateTimeReferencesAndPersistence();
        return true;
    }

    public int GetTutorialSeen() => Prefs.GetInt(DAILYREWARD_TUTORIAL, 0);

    public void SetTutorialSeen() => Prefs.SetInt(DAILYREWARD_TUTORIAL, 1);

    /// <summary>Reminders at 09:00 local time on each coming day of the streak up to day 4; none from day 4 or when disabled.</summary>
    public List<QZLocalNotification> GetDailyRewardLocalNotifications()
    {
        var list = new List<QZLocalNotification>();
        if (IsDailyRewardDisabled()) return list;
        int d = currentRewardDay;
        if (d >= 4) return list;
        DateTime now = Now();
        DateTime today = GetZeroHourForTime(now);
        for (int k = 1; k <= 4 - d; k++)
        {
            DateTime at = today.AddDays(k).AddHours(9);
            long delay = (long)Math.Ceiling((at - now).TotalSeconds);
            string key = Random01() > 0.5 ? NOTIFICATION_KEY_2 : NOTIFICATION_KEY_1;
            list.Add(new QZLocalNotification(0, NOTIFICATION_TITLE, LocalizationSystem.Get(key, ""), delay, NOTIFICATION_TYPE));
        }

        return list;
    }

    /// <summary>Forgets the process-wide manager and deletes the saved streak.</summary>
    public static void ResetManager()
    {
        (_instance?.persistence ?? new DailyRewardPersistence()).Delete();
        _instance = null;
    }

    public void QAToolsSetResetSequenceOnMissedDay(bool flag) => remoteConfig.resetSequenceOnMissedDay = flag ? "true" : "false";

    public void QAToolsIncrementDailyRewardCurrentDay()
    {
        if (persistence.lastClaimedRewardDay > 3) return;
        persistence.lastClaimedRewardDay++;
        persistence.Write();
    }

    public void QAToolsDecrementDailyRewardCurrentDay()
    {
        if (persistence.lastClaimedRewardDay <= 0) return;
        persistence.lastClaimedRewardDay--;
        persistence.Write();
    }

    public void QAToolsSetLastCheckedToYesterday()
    {
        persistence.lastClaimedTime = Math.Max(0, persistence.lastClaimedTime - TimeSpan.TicksPerDay);
        ForceHudUpdate?.Invoke();
    }

    public void QAToolsBreakRewardChain()
    {
        persistence.lastClaimedTime = Math.Max(0, persistence.lastClaimedTime - 3 * TimeSpan.TicksPerDay);
        UpdateTimeReferencesAndPersistence();
        ForceHudUpdate?.Invoke();
    }
}
