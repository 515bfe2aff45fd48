/*
 * Turns facts that game code keeps in public fields into analytics parameters at the moment of
 * sending. A caller sets the fields of a concrete event and calls Submit, which clears
 * eventParameters, lets that event's AddFieldParameters fill them again and then passes control to
 * QZAnalyticsEvent.Submit. The fields are the lasting state and eventParameters is derived from
 * them, so a field changed after Submit shows up only in the next one. No field is checked on the
 * way: one that was not set goes out with its default value.
 */
using Lumaris.Services.Analytics;

namespace Lumaris.Services.GameEvents;

/// <summary>
/// The base of events whose fields are filled over time. Every submit rebuilds the parameters from
/// the fields, so submitting the same object twice sends the same keys twice, never duplicates.
/// </summary>
public abstract class RecordFilledEvent : QZAnalyticsEvent
{
    /// <summary>
    /// The constructor argument is fixed here, so the events built on this class share it and a
    /// subclass cannot pass its own.
    /// </summary>
    protected RecordFilledEvent() : base(10)
    {
    }

    /// <summary>Adds the parameters from the fields, in the event's fixed order.</summary>
    protected abstract void AddFieldParameters();

    /// <summary>
    /// Hides QZAnalyticsEvent.Submit instead of overriding it, so the declared type of the
    /// reference decides which version runs. Call it through RecordFilledEvent or a subclass; a
    /// call through a QZAnalyticsEvent reference skips the rebuild below.
    /// </summary>
    public new void Submit()
    {
        // Drops the previous submit's parameters and also any that a caller added by hand, so
        // extra data must be a field that AddFieldParameters reads.
        eventParameters.Clear();
        AddFieldParameters();
        base.Submit();
    }
}

/// <summary>"game_level_started": sent by the turn controller at level start.</summary>
public class GameLevelStartedEvent : RecordFilledEvent
{
    public int gameLevelId;
    public bool isRetry;
    /// <summary>
    /// Starts empty rather than null so a caller can add to it at once. Submit leaves it filled, so
    /// reusing the object for another level means clearing it first.
    /// </summary>
    public List<string> objectiveTypes = new List<string>();
    public bool extraMovesPurchased;
    public bool fruitAndJamPurchased;
    public bool rainbowPurchased;
    public bool extraMovesUsed;
    public bool fruitAndJamUsed;
    public bool rainbowUsed;
    public string gameLevelConfigId;
    public bool isHardLevel;
    public string eventId;
    public bool hasTeleport;
    public int StartingMoves;
    public int Attempt;
    public bool DoubleLinePurchased;
    public bool DoubleAreaPurchased;
    public bool RainbowAreaPurchased;
    public bool DoubleLineUsed;
    public bool DoubleAreaUsed;
    public bool RainbowAreaUsed;

    public override string EventName => "game_level_started";

    /// <summary>
    /// The keys are literals, not taken from the field names: renaming a field does not change what
    /// is sent, and a new field is sent only once it has a line here.
    /// </summary>
    protected override void AddFieldParameters()
    {
        AddParameter("game_level_id", gameLevelId);
        AddParameter("is_retry", isRetry);
        AddIndexed("objective_type_{0}", objectiveTypes);
        AddParameter("extra_moves_purchased", extraMovesPurchased);
        AddParameter("fruit_and_jam_purchased", fruitAndJamPurchased);
        AddParameter("rainbow_purchased", rainbowPurchased);
        AddParameter("extra_moves_used", extraMovesUsed);
        AddParameter("fruit_and_jam_used", fruitAndJamUsed);
        AddParameter("rainbow_used", rainbowUsed);
        AddParameter("game_level_config_id", gameLevelConfigId);
        AddParameter("is_hard_level", isHardLevel);
        AddParameter("event_id", eventId);
        AddParameter("has_teleport", hasTeleport);
        AddParameter("starting_moves", StartingMoves);
        AddParameter("attempt", Attempt);
        AddParameter("double_line_purchased", DoubleLinePurchased);
        // Fields named Area are sent under keys that say jam, here and in game_level_finished_2,
        // so search for the key and not the field name when tracing a value.
        AddParameter("double_jam_purchased", DoubleAreaPurchased);
        AddParameter("rainbow_jam_purchased", RainbowAreaPurchased);
        AddParameter("double_line_used", DoubleLineUsed);
        AddParameter("double_jam_used", DoubleAreaUsed);
        AddParameter("rainbow_jam_used", RainbowAreaUsed);
    }
}

/// <summary>"game_level_finished": sent by the level statistics at level end.</summary>
public class GameLevelFinishedEvent : RecordFilledEvent
{
    /// <summary>
    /// A double here but an int in GameLevelStartedEvent, although both are sent as game_level_id.
    /// </summary>
    public double gameLevelId;
    /// <summary>
    /// These three lists run in parallel: entry i of each describes the same objective. Nothing
    /// here compares their lengths, so whoever fills them must add to all three in the same order.
    /// </summary>
    public List<string> objectiveTypes = new List<string>();
    public List<double> objectiveGoals = new List<double>();
    public List<double> objectiveGoalsReached = new List<double>();
    public double extraMovesRetries;
    /// <summary>
    /// Used, left and purchased moves are separate inputs; none is worked out from the others.
    /// </summary>
    public double movesUsed;
    public double movesLeft;
    public double movesPurchased;
    public bool didQuit;
    public double softCurrencySpent;
    public double softCurrencyEarned;
    public double duration;
    public double autoReshuffleInARow;
    public double autoReshuffleCount;
    public bool autoReshuffleEndGame;
    public string eventId;
    /// <summary>
    /// Set independently of didQuit. Neither is derived from the other, so the filler has to keep
    /// them consistent.
    /// </summary>
    public string FinishStatus;
    public int Attempt;

    public override string EventName => "game_level_finished";

    protected override void AddFieldParameters()
    {
        AddParameter("game_level_id", gameLevelId);
        // The three indexed calls read their lists separately. With types A and B, goals 10 and 20
        // and reached 10 and 5, the second entries together say that B got 5 of 20.
        AddIndexed("objective_type_{0}", objectiveTypes);
        AddIndexed("objective_goal_{0}", objectiveGoals);
        AddIndexed("objective_goal_reached_{0}", objectiveGoalsReached);
        AddParameter("extra_moves_retries", extraMovesRetries);
        AddParameter("moves_used", movesUsed);
        AddParameter("moves_left", movesLeft);
        AddParameter("moves_purchased", movesPurchased);
        AddParameter("did_quit", didQuit);
        AddParameter("soft_currency_spent", softCurrencySpent);
        AddParameter("soft_currency_earned", softCurrencyEarned);
        AddParameter("duration", duration);
        AddParameter("auto_reshuffle_in_a_row", autoReshuffleInARow);
        AddParameter("auto_reshuffle_count", autoReshuffleCount);
        AddParameter("auto_reshuffle_end_game", autoReshuffleEndGame);
        AddParameter("event_id", eventId);
        AddParameter("finish_status", FinishStatus);
        AddParameter("attempt", Attempt);
    }
}

/// <summary>"game_level_finished_2": sent right after "game_level_finished".</summary>
public class GameLevelFinished2Event : RecordFilledEvent
{
    /// <summary>
    /// The level id, event id, finish status and attempt repeat fields of GameLevelFinishedEvent.
    /// No code here copies them across, so both objects must be given the same values for the two
    /// events to match.
    /// </summary>
    public double gameLevelId;
    public double horizontalStripedPieceUsed;
    public double verticalStripedPieceUsed;
    public double jamPieceUsed;
    public double rainbowPieceUsed;
    public bool preExtraMovesUsed;
    public bool preFruitAndJamUsed;
    public bool preRainbowUsed;
    public double popsiclePowerUpUsed;
    public double stripedPopsiclePowerUpUsed;
    public double rainbowPowerUpUsed;
    public string gameLevelConfigId;
    public bool isHardLevel;
    public string eventId;
    /// <summary>
    /// Text, unlike the int activation counts below; it is passed on as it stands, and is null
    /// until set.
    /// </summary>
    public string missingFruitMoves;
    public string doubleFruitMoves;
    public int missingFruitActivations;
    public int doubleFruitActivations;
    public string FinishStatus;
    public int Attempt;
    public bool DoubleLineUsed;
    public bool DoubleAreaUsed;
    public bool RainbowAreaUsed;

    public override string EventName => "game_level_finished_2";

    protected override void AddFieldParameters()
    {
        AddParameter("game_level_id", gameLevelId);
        AddParameter("horizontal_striped_piece_used", horizontalStripedPieceUsed);
        AddParameter("vertical_striped_piece_used", verticalStripedPieceUsed);
        AddParameter("jam_piece_used", jamPieceUsed);
        AddParameter("rainbow_piece_used", rainbowPieceUsed);
        AddParameter("pre_extra_moves_used", preExtraMovesUsed);
        AddParameter("pre_fruit_and_jam_used", preFruitAndJamUsed);
        AddParameter("pre_rainbow_used", preRainbowUsed);
        AddParameter("popsicle_power_up_used", popsiclePowerUpUsed);
        AddParameter("striped_popsicle_power_up_used", stripedPopsiclePowerUpUsed);
        AddParameter("rainbow_power_up_used", rainbowPowerUpUsed);
        AddParameter("game_level_config_id", gameLevelConfigId);
        AddParameter("is_hard_level", isHardLevel);
        AddParameter("event_id", eventId);
        AddParameter("missing_fruit_moves", missingFruitMoves);
        AddParameter("double_fruit_moves", doubleFruitMoves);
        AddParameter("missing_fruit_activations", missingFruitActivations);
        AddParameter("double_fruit_activations", doubleFruitActivations);
        AddParameter("finish_status", FinishStatus);
        AddParameter("attempt", Attempt);
        AddParameter("double_line_used", DoubleLineUsed);
        AddParameter("double_jam_used", DoubleAreaUsed);
        AddParameter("rainbow_jam_used", RainbowAreaUsed);
    }
}

/// <summary>The shared fields of the two bundle events.</summary>
public abstract class BundleEventBase : RecordFilledEvent
{
    public string productId;
    public string bundleId;
    /// <summary>
    /// Passed on without scaling or a range check, so the code that fills it decides the unit.
    /// </summary>
    public float discountOffered;
    public int softCurrencyOffered;
    public int moreMovesOffered;
    public int bombsAndStripedFruitOffered;
    public int pregameRainbowsOffered;
    public int popsiclesOffered;
    public int stripedPopsiclesOffered;
    public int ingameRainbowsOffered;
    // Counted by the bundle records but not sent with the bundle events.
    public int DoubleLineOffered;
    public int DoubleAreaOffered;
    public int RainbowAreaOffered;

    /// <summary>
    /// Shared by both bundle events, which differ only in EventName; a parameter added here
    /// therefore appears in both.
    /// </summary>
    protected override void AddFieldParameters()
    {
        AddParameter("product_id", productId);
        AddParameter("bundle_id", bundleId);
        AddParameter("discount_offered", discountOffered);
        AddParameter("soft_currency_offered", softCurrencyOffered);
        AddParameter("more_moves_offered", moreMovesOffered);
        AddParameter("bombs_and_striped_fruits_offered", bombsAndStripedFruitOffered);
        AddParameter("pregame_rainbows_offered", pregameRainbowsOffered);
        AddParameter("popsicles_offered", popsiclesOffered);
        AddParameter("striped_popsciles_offered", stripedPopsiclesOffered);
        AddParameter("in_rainbows_offered", ingameRainbowsOffered);
    }
}

/// <summary>"bundle_offered": a bundle offer popup opened.</summary>
public class BundleOfferedEvent : BundleEventBase
{
    public override string EventName => "bundle_offered";
}

/// <summary>"bundle_bought": a bundle offer was bought.</summary>
public class BundleBoughtEvent : BundleEventBase
{
    public override string EventName => "bundle_bought";
}

/// <summary>
/// "daily_reward_collected": held by the daily reward for the whole run; each submit sends only the
/// current collection's prizes and then empties the prize lists.
/// </summary>
public class DailyRewardCollectedEvent : RecordFilledEvent
{
    public double rewardStep;
    public double totalSteps;
    /// <summary>
    /// Paired by position with rewardPrizeAmountList, so add a prize and its amount together.
    /// </summary>
    public List<string> rewardPrizeList = new List<string>();
    public List<double> rewardPrizeAmountList = new List<double>();
    public bool wasSequenceReset;
    public bool wasSequenceContinued;

    public override string EventName => "daily_reward_collected";

    protected override void AddFieldParameters()
    {
        AddParameter("reward_step", rewardStep);
        AddParameter("total_steps", totalSteps);
        AddIndexed("reward_prize_{0}", rewardPrizeList);
        AddIndexed("reward_prize_amount_{0}", rewardPrizeAmountList);
        AddParameter("was_sequence_reset", wasSequenceReset);
        AddParameter("was_sequence_continued", wasSequenceContinued);
    }

    /// <summary>
    /// Hides the inherited Submit, so the lists are emptied only when the call is made through
    /// DailyRewardCollectedEvent. The step numbers and the two flags keep their values and must be
    /// set again for each collection.
    /// </summary>
    public new void Submit()
    {
        base.Submit();
        // Clearing has to follow the send, because base.Submit reads these lists. If two prizes
        // are sent today and one is added tomorrow, tomorrow's event carries one; without the
        // clearing it would carry three. An exception from base.Submit leaves both lists filled.
        rewardPrizeList.Clear();
        rewardPrizeAmountList.Clear();
    }
}
