/*
 * Decides whether one trigger of a bundle offer, given as an id and a text value, holds for the
 * player at this moment. ValidateTrigger sends booster ids to two lookup tables and the others
 * through a switch that reads the value as a date, an event id or a whole number. The player's
 * state is read through Context, which can be replaced, and times are local times from
 * BundleClock. An unknown id or a value that cannot be parsed makes the trigger false.
 */
using System.Globalization;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Match3View;

namespace Lumaris.LiveOps;

/// <summary>The player's state the bundle triggers read.</summary>
public interface IBundleTriggerContext
{
    /// <summary>
    /// Has to be local time like the results of BundleClock.TryParse. Comparing DateTime values
    /// ignores their kind, so a UTC value would shift the seasonal dates by the zone offset.
    /// </summary>
    DateTime Now { get; }
    int Coins { get; }
    /// <summary>The 1-based stage of the active progression context.</summary>
    int StageIndex { get; }
    int AttemptsOnStage { get; }
    DateTime LastApplicationPause { get; }
    DateTime LastOfferDate { get; }
    /// <summary>The current special event's id; "" when none.</summary>
    string CurrentEventId { get; }
    bool IsBoosterLocked(BoosterInfo.PreGameBoosters booster);
    bool IsBoosterLocked(BoosterInfo.InGameBoosters booster);
    int GetPreGameBoosterAmount(BoosterInfo.PreGameBoosters booster);
    int GetInGameBoosterAmount(BoosterInfo.InGameBoosters booster);
}

/// <summary>
/// The game's state: the profile, the special event's progress record through the level flow's port (the special
/// events fill it) and the last offer date of the bundle offers.
/// </summary>
public sealed class GameBundleTriggerContext : IBundleTriggerContext
{
    /// <summary>
    /// Each member reads the game anew, so a trigger sees the state of the moment and nothing has
    /// to be refreshed between checks.
    /// </summary>
    public DateTime Now => BundleClock.Now();
    public int Coins => PlayerStatus.GetCurrentSC();
    public int StageIndex => PlayerStatus.GetCurrentStageIndex();
    public int AttemptsOnStage => PlayerStatus.GetNumberOfTimesOnActualLevel();
    public DateTime LastApplicationPause => PlayerStatus.GetLastApplicationPauseDate();
    public DateTime LastOfferDate => ModularBundleManager.GetTriggerLastOfferDate();
    /// <summary>
    /// A null id becomes an empty one, which the event trigger treats as no event running.
    /// </summary>
    public string CurrentEventId => LiveOpsServices.SpecialEvent.GetCurrentEventId() ?? "";
    public bool IsBoosterLocked(BoosterInfo.PreGameBoosters booster) => PlayerStatus.IsBoosterLocked(booster);
    public bool IsBoosterLocked(BoosterInfo.InGameBoosters booster) => PlayerStatus.IsBoosterLocked(booster);
    public int GetPreGameBoosterAmount(BoosterInfo.PreGameBoosters booster) => PlayerStatus.GetPreGameBoosterAmount(booster);
    public int GetInGameBoosterAmount(BoosterInfo.InGameBoosters booster) => PlayerStatus.GetInGameBoosterAmount(booster);
}

/// <summary>The local wall clock of the bundle offers; replaced in tests.</summary>
public static class BundleClock
{
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>The culture-independent text form of offer times: month/day/year hour:minute:second (24-hour).</summary>
    public const string DATE_FORMAT = "MM/dd/yyyy HH:mm:ss";

    /// <summary>
    /// The invariant culture is needed because the slash and colon in a format are otherwise
    /// replaced by the device culture's own separators, and TryParse could then fail to read the
    /// text back.
    /// </summary>
    public static string Format(DateTime time) => time.ToString(DATE_FORMAT, CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a date-time written in the fixed form or as ISO-8601, whatever the device's culture. A time with a zone
    /// (an offset or "Z") is turned into local time; one without is taken as local. False for anything else.
    /// </summary>
    public static bool TryParse(string text, out DateTime time)
    {
        time = DateTime.MinValue;
        if (string.IsNullOrWhiteSpace(text)) return false;
        string trimmed = text.Trim();
        // The month comes first, so 3/7 is the seventh of March in every region. The two forms
        // without a time give midnight at the start of the day.
        if (DateTime.TryParseExact(trimmed, new[] { DATE_FORMAT, "M/d/yyyy H:mm:ss", "MM/dd/yyyy", "M/d/yyyy" }, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out time))
        {
            // The exact parse leaves the kind unspecified; marking it local changes no digits.
            time = DateTime.SpecifyKind(time, DateTimeKind.Local);
            return true;
        }

        // DateTimeOffset.TryParse is lenient and would read "10:30" as that time today, so only
        // the year-month-day shape with dashes is let through. The length test comes first because
        // it also guards the two index reads.
        if (DateTimeOffset.TryParse(trimmed, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out DateTimeOffset offset)
            && (trimmed.Length >= 10 && trimmed[4] == '-' && trimmed[7] == '-'))
        {
            // A time of 10:00:00Z becomes 12:00 on a device two hours ahead of UTC; without a zone
            // the time stays as written.
            time = offset.LocalDateTime;
            return true;
        }

        time = DateTime.MinValue;
        return false;
    }
}

/// <summary>Evaluates one trigger of a bundle offer against the player's state.</summary>
public static class ModularBundleTriggers
{
    public const string SC_LESS_THAN = "sclessthan";
    public const string SEASONAL_START = "seasonalbundlestartdate";
    public const string SEASONAL_END = "seasonalbundleenddate";
    public const string IS_EVENT_RUNNING = "iseventrunning";
    public const string CONSECUTIVE_LOSES = "consecutiveloses";
    public const string LEVEL_EQUALS = "levelequals";
    public const string LEVEL_GREATER_THAN = "levelgreaterthan";
    public const string LEVEL_LESS_THAN = "levellessthan";
    public const string DAYS_OUT = "daysout";
    public const string DAYS_WITHOUT_OFFER = "dayswithoutoffer";
    /// <summary>
    /// A value and not a trigger id: with it, the event trigger accepts whichever event is running.
    /// </summary>
    public const string ALL_EVENTS = "all";
    /// <summary>
    /// Followed by the enum member's name in its own spelling, as in boosterslessthan_MORE_MOVES;
    /// the lookup is case-sensitive.
    /// </summary>
    public const string BOOSTER_PREFIX = "boosterslessthan_";

    private static IBundleTriggerContext context;

    static ModularBundleTriggers()
    {
        // A context set from outside does not survive an engine reset; the next read of Context
        // creates the game's own again.
        EngineHost.AfterReset += () => context = null;
    }

    /// <summary>Where the triggers read the player's state; the game's by default.</summary>
    public static IBundleTriggerContext Context
    {
        get => context ??= new GameBundleTriggerContext();
        set => context = value;
    }

    /// <summary>
    /// The ids are built with nameof, so renaming an enum member also changes the trigger id that
    /// offer data has to use.
    /// </summary>
    private static readonly Dictionary<string, BoosterInfo.PreGameBoosters> PreGameTriggers = new()
    {
        [BOOSTER_PREFIX + nameof(BoosterInfo.PreGameBoosters.MORE_MOVES)] = BoosterInfo.PreGameBoosters.MORE_MOVES,
        [BOOSTER_PREFIX + nameof(BoosterInfo.PreGameBoosters.LINE_AREA)] = BoosterInfo.PreGameBoosters.LINE_AREA,
        [BOOSTER_PREFIX + nameof(BoosterInfo.PreGameBoosters.RAINBOW)] = BoosterInfo.PreGameBoosters.RAINBOW,
        [BOOSTER_PREFIX + nameof(BoosterInfo.PreGameBoosters.DOUBLE_LINE)] = BoosterInfo.PreGameBoosters.DOUBLE_LINE,
        [BOOSTER_PREFIX + nameof(BoosterInfo.PreGameBoosters.DOUBLE_AREA)] = BoosterInfo.PreGameBoosters.DOUBLE_AREA,
        [BOOSTER_PREFIX + nameof(BoosterInfo.PreGameBoosters.RAINBOW_AREA)] = BoosterInfo.PreGameBoosters.RAINBOW_AREA,
    };

    private static readonly Dictionary<string, BoosterInfo.InGameBoosters> InGameTriggers = new()
    {
        [BOOSTER_PREFIX + nameof(BoosterInfo.InGameBoosters.POPSICLE)] = BoosterInfo.InGameBoosters.POPSICLE,
        [BOOSTER_PREFIX + nameof(BoosterInfo.InGameBoosters.POPSICLE_LINE)] = BoosterInfo.InGameBoosters.POPSICLE_LINE,
        [BOOSTER_PREFIX + nameof(BoosterInfo.InGameBoosters.RAINBOW)] = BoosterInfo.InGameBoosters.RAINBOW,
    };

    public static bool IsBoosterTrigger(string triggerID) => triggerID != null && (PreGameTriggers.ContainsKey(triggerID) || InGameTriggers.ContainsKey(triggerID));

    /// <summary>The booster is unlocked and its stock is below the amount; the pre-game table is searched first.</summary>
    public static bool ValidateBoosterTrigger(string triggerID, int amount)
    {
        IBundleTriggerContext c = Context;
        // The comparison is strict: for an amount of 3 a stock of 2 holds and a stock of 3 does
        // not. A locked booster makes the trigger false whatever its stock. An id found in both
        // tables, such as boosterslessthan_RAINBOW, is settled here with the pre-game stock.
        if (triggerID != null && PreGameTriggers.TryGetValue(triggerID, out var pre)) return !c.IsBoosterLocked(pre) && c.GetPreGameBoosterAmount(pre) < amount;
        if (triggerID != null && InGameTriggers.TryGetValue(triggerID, out var inGame)) return !c.IsBoosterLocked(inGame) && c.GetInGameBoosterAmount(inGame) < amount;
        return false;
    }

    public static bool ValidateTrigger(string triggerID, string value)
    {
        if (triggerID == null) return false;
        // Has to come before the switch, which has no case for booster ids and would answer false
        // for them.
        if (IsBoosterTrigger(triggerID))
        {
            if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount))
            {
                QZDebug.LogError("ModularBundleTriggers: could not parse Int value for Booster Trigger. Value = " + value, source: nameof(ModularBundleTriggers));
                return false;
            }

            return ValidateBoosterTrigger(triggerID, amount);
        }

        IBundleTriggerContext c = Context;
        switch (triggerID)
        {
            case SEASONAL_START:
                if (!BundleClock.TryParse(value, out DateTime start))
                {
                    QZDebug.LogError("ModularBundleTriggers: could not parse seasonal bundle start DateTime value for Event Trigger. Value = " + value, source: nameof(ModularBundleTriggers));
                    return false;
                }

                // Holds from the exact start time onward, that moment included.
                return start <= c.Now;
            case SEASONAL_END:
                // Turns true once the end has passed. A value without a time means midnight, so it
                // holds from just after the start of that day.
                if (!BundleClock.TryParse(value, out DateTime end))
                {
                    QZDebug.LogError("ModularBundleTriggers: could not parse seasonal bundle end DateTime value for Event Trigger. Value = " + value, source: nameof(ModularBundleTriggers));
                    return false;
                }

                // Like the start date, the end date holds once it has been reached (strictly after it).
                return c.Now > end;
            case IS_EVENT_RUNNING:
            {
                string current = c.CurrentEventId;
                // With no event running, even "all" gives false. Otherwise the value has to be
                // "all" or the exact id, case included, and a mismatch is not logged.
                return !string.IsNullOrEmpty(current) && (value == ALL_EVENTS || value == current);
            }
            case SC_LESS_THAN:
            case CONSECUTIVE_LOSES:
            case LEVEL_EQUALS:
            case LEVEL_GREATER_THAN:
            case LEVEL_LESS_THAN:
            case DAYS_OUT:
            case DAYS_WITHOUT_OFFER:
                // These ids share one whole-number parse; a null or a value with decimals fails
                // it, is logged and makes the trigger false.
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
                {
                    QZDebug.LogError("ModularBundleTriggers: could not parse Int value for other trigger(" + triggerID + "). Value = " + value, source: nameof(ModularBundleTriggers));
                    return false;
                }

                // The limits differ, and days are spans of 24 hours, not calendar days. For a
                // number of 2, daysout holds from exactly 48 hours and dayswithoutoffer only
                // beyond 48; at 47 hours, or 1.96 days, neither holds. The last arm means
                // dayswithoutoffer alone, because the case labels above admit no other id; a label
                // added there needs its own arm here, or it would be judged by the last offer
                // date.
                return triggerID switch
                {
                    SC_LESS_THAN => c.Coins < number,
                    CONSECUTIVE_LOSES => c.AttemptsOnStage >= number,
                    LEVEL_EQUALS => c.StageIndex == number,
                    LEVEL_GREATER_THAN => c.StageIndex > number,
                    LEVEL_LESS_THAN => c.StageIndex < number,
                    DAYS_OUT => (c.Now - c.LastApplicationPause).TotalDays >= number,
                    _ => (c.Now - c.LastOfferDate).TotalDays > number,
                };
            default:
                // An unknown id gives false without a log entry, unlike a value that fails to
                // parse.
                return false;
        }
    }
}
