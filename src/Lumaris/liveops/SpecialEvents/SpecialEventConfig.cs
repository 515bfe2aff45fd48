using System.Globalization;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;

namespace Lumaris.LiveOps;

/// <summary>Where the special events read the current UTC time; tests set their own clock.</summary>
public static class SpecialEventClock
{
    private static Func<DateTime> utcNow = () => DateTime.UtcNow;

    static SpecialEventClock()
    {
        EngineHost.AfterReset += () => utcNow = () => DateTime.UtcNow;
    }

    public static Func<DateTime> UtcNow
    {
        get => utcNow;
        set => utcNow = value ?? (() => DateTime.UtcNow);
    }

    public static DateTime Now => utcNow();
}

/// <summary>
/// What a special event is: its id, priority, UTC dates ("dd/MM/yyyy HH:mm"), rewards and the main-chain stage
/// that unlocks it. The dates are parsed on every question, so availability follows the clock.
/// </summary>
public class SpecialEventConfigBase
{
    public const string DATE_FORMAT_STRING = "dd/MM/yyyy HH:mm";
    public const string ERR_CANT_PARSE_DATE = "[SpecialEventConfigBase] Cant parse date string: ";

    public string id;
    public int priority;
    public string startDateUTC;
    public string endDateUTC;
    public List<SpecialEventReward> rewards = new();
    public int minLevelToUnlock;

    /// <summary>The main-chain stage index availability is measured against (whatever context is active).</summary>
    public static Func<int> MainChainStageIndex { get; set; } = PlayerStatus.GetDefaultContextStageIndex;

    static SpecialEventConfigBase()
    {
        EngineHost.AfterReset += () => MainChainStageIndex = PlayerStatus.GetDefaultContextStageIndex;
    }

    /// <summary>The text as a UTC instant in exactly that pattern; otherwise logged, and the very start of year 1.</summary>
    public static DateTime ParseDate(string text, string pattern)
    {
        TryParseDate(text, pattern, out DateTime value);
        return value;
    }

    /// <summary>As <see cref="ParseDate"/>, telling whether the text could be read.</summary>
    public static bool TryParseDate(string text, string pattern, out DateTime value)
    {
        if (text != null && DateTime.TryParseExact(text, pattern, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out DateTime parsed))
        {
            value = DateTime.SpecifyKind(parsed, DateTimeKind.Utc);
            return true;
        }

        QZDebug.Assert(false, ERR_CANT_PARSE_DATE + text, source: nameof(SpecialEventConfigBase));
        value = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
        return false;
    }

    public DateTime GetStartDate() => ParseDate(startDateUTC, DATE_FORMAT_STRING);

    public DateTime GetEndDate() => ParseDate(endDateUTC, DATE_FORMAT_STRING);

    /// <summary>End date minus now; negative after the end.</summary>
    public TimeSpan GetRemainingTime() => GetEndDate() - SpecialEventClock.Now;

    /// <summary>
    /// The player reached <see cref="minLevelToUnlock"/> on the main chain and now lies strictly between the two
    /// dates. An unreadable date reads as the very start of year 1: a start that cannot be read counts as long
    /// begun, an end that cannot be read as long over.
    /// </summary>
    public virtual bool IsEventAvailable()
    {
        if (MainChainStageIndex() < minLevelToUnlock) return false;
        if (!(SpecialEventClock.Now > GetStartDate())) return false;
        return SpecialEventClock.Now < GetEndDate();
    }
}

/// <summary>The one kind of special event the game runs: a second stage chain on its own map.</summary>
public class ParallelProgressionEvent : SpecialEventConfigBase
{
}

/// <summary>One reward of a special event: a kind, an amount and the icon shown in reward lists.</summary>
public class SpecialEventReward
{
    public const string REWARD_SOURCE = "EventReward";

    public enum EventRewardType
    {
        PRE_GAME_MORE_MOVES = 0,
        PRE_GAME_LINE_AREA = 1,
        PRE_GAME_RAINBOW = 2,
        IN_GAME_POPSICLE = 3,
        IN_GAME_POPSICLE_LINE = 4,
        IN_GAME_RAINBOW = 5,
        SOFT_CURRENCY = 6,
        PRE_GAME_DOUBLE_LINE = 7,
        PRE_GAME_DOUBLE_AREA = 8,
        PRE_GAME_RAINBOW_AREA = 9,
    }

    public EventRewardType reward;
    public float amount;
    /// <summary>Sprite name of the icon.</summary>
    public string icon;

    private static BoosterInfo.PreGameBoosters? PreGame(EventRewardType kind) => kind switch
    {
        EventRewardType.PRE_GAME_MORE_MOVES => BoosterInfo.PreGameBoosters.MORE_MOVES,
        EventRewardType.PRE_GAME_LINE_AREA => BoosterInfo.PreGameBoosters.LINE_AREA,
        EventRewardType.PRE_GAME_RAINBOW => BoosterInfo.PreGameBoosters.RAINBOW,
        EventRewardType.PRE_GAME_DOUBLE_LINE => BoosterInfo.PreGameBoosters.DOUBLE_LINE,
        EventRewardType.PRE_GAME_DOUBLE_AREA => BoosterInfo.PreGameBoosters.DOUBLE_AREA,
        EventRewardType.PRE_GAME_RAINBOW_AREA => BoosterInfo.PreGameBoosters.RAINBOW_AREA,
        _ => null,
    };

    private static BoosterInfo.InGameBoosters? InGame(EventRewardType kind) => kind switch
    {
        EventRewardType.IN_GAME_POPSICLE => BoosterInfo.InGameBoosters.POPSICLE,
        EventRewardType.IN_GAME_POPSICLE_LINE => BoosterInfo.InGameBoosters.POPSICLE_LINE,
        EventRewardType.IN_GAME_RAINBOW => BoosterInfo.InGameBoosters.RAINBOW,
        _ => null,
    };

    /// <summary>The amount truncated toward zero, added to the kind's booster or to the coins, with source "EventReward".</summary>
    public void ClaimReward()
    {
        int whole = (int)Math.Truncate(amount);
        if (PreGame(reward) is { } pre) PlayerStatus.UpdatePreGameBooster(pre, whole, REWARD_SOURCE);
        else if (InGame(reward) is { } inGame) PlayerStatus.UpdateInGameBooster(inGame, whole, REWARD_SOURCE);
        else if (reward == EventRewardType.SOFT_CURRENCY) PlayerStatus.IncrementSC(whole, REWARD_SOURCE);
    }

    /// <summary>The lock state of the kind's booster; coins are never locked.</summary>
    public bool IsLocked()
    {
        if (PreGame(reward) is { } pre) return PlayerStatus.IsBoosterLocked(pre);
        if (InGame(reward) is { } inGame) return PlayerStatus.IsBoosterLocked(inGame);
        return false;
    }

    /// <summary>The amount as the reward rows show it: "x2" for boosters, the bare number for coins.</summary>
    public string AmountText()
    {
        string number = ((decimal)amount).ToString("0.#######", CultureInfo.InvariantCulture);
        return reward == EventRewardType.SOFT_CURRENCY ? number : "x" + number;
    }
}
