/*
 * Defines the game's analytics events, one class per event. A constructor turns its arguments into
 * named parameters through the AddParameter and AddIndexed helpers of QZAnalyticsEvent, and
 * EventName gives the name to send. Creating an event sends nothing: the caller must call Submit,
 * which passes the name and the list to QZAnalytics, and each further Submit sends the event
 * again. Keys and event names are what the back-ends see, so they must stay stable even when a
 * class or argument is renamed.
 */
using Lumaris.Services.Analytics;

namespace Lumaris.Services.GameEvents;

/// <summary>"booster_suggestion_offered": the booster-suggestion popup was set up.</summary>
public class SuggestionBoosterPopupEvent : QZAnalyticsEvent
{
    /// <summary>
    /// The 10 passed to the base is only the list's starting capacity, neither a limit nor a
    /// required count.
    /// </summary>
    public SuggestionBoosterPopupEvent(int gameLevelId, string gameLevelConfigId, string boosterOffered) : base(10)
    {
        // There is no int overload, so the int widens to double: level 12 is stored as the number
        // 12.0 and shown as "12" in the console line.
        AddParameter("game_level_id", gameLevelId);
        AddParameter("game_level_config_id", gameLevelConfigId);
        AddParameter("booster_offered", boosterOffered);
    }

    public override string EventName => "booster_suggestion_offered";
}

/// <summary>"booster_suggestion_accepted": the player accepted the suggested booster.</summary>
public class SuggestionBoosterPopupAcceptedEvent : QZAnalyticsEvent
{
    /// <summary>
    /// Uses the same three keys as SuggestionBoosterPopupEvent, so offers and acceptances can be
    /// compared; change them together.
    /// </summary>
    public SuggestionBoosterPopupAcceptedEvent(int gameLevelId, string gameLevelConfigId, string boosterOffered) : base(10)
    {
        AddParameter("game_level_id", gameLevelId);
        AddParameter("game_level_config_id", gameLevelConfigId);
        AddParameter("booster_offered", boosterOffered);
    }

    public override string EventName => "booster_suggestion_accepted";
}

/// <summary>"booster_with_discount_offered": the discounted extra-moves offer was made.</summary>
public class BoosterWithDiscountOfferedEvent : QZAnalyticsEvent
{
    /// <summary>
    /// The discount is passed on as given, with no scaling or range check, so its unit is the
    /// caller's choice.
    /// </summary>
    public BoosterWithDiscountOfferedEvent(string boosterType, double discountOffered, int gameLevelId, int boosterPrice, string gameLevelConfigId, bool isHardLevel) : base(10)
    {
        AddParameter("booster_type", boosterType);
        AddParameter("discount_offered", discountOffered);
        AddParameter("game_level_id", gameLevelId);
        AddParameter("booster_price", boosterPrice);
        AddParameter("game_level_config_id", gameLevelConfigId);
        // Picks the bool overload, which stores a number: 1 for a hard level, 0 otherwise.
        AddParameter("is_hard_level", isHardLevel);
    }

    public override string EventName => "booster_with_discount_offered";
}

/// <summary>"booster_with_discount_bought": the discounted extra-moves offer was bought.</summary>
public class BoosterWithDiscountBoughtEvent : QZAnalyticsEvent
{
    /// <summary>
    /// Repeats the six keys of BoosterWithDiscountOfferedEvent in the same order; keep both in
    /// step, or purchases can no longer be matched to offers.
    /// </summary>
    public BoosterWithDiscountBoughtEvent(string boosterType, double discountOffered, int gameLevelId, int boosterPrice, string gameLevelConfigId, bool isHardLevel) : base(10)
    {
        AddParameter("booster_type", boosterType);
        AddParameter("discount_offered", discountOffered);
        AddParameter("game_level_id", gameLevelId);
        AddParameter("booster_price", boosterPrice);
        AddParameter("game_level_config_id", gameLevelConfigId);
        AddParameter("is_hard_level", isHardLevel);
    }

    public override string EventName => "booster_with_discount_bought";
}

/// <summary>"double_coins_ads_watched": the rewarded advert doubled the bonus coins.</summary>
public class DoubleCoinAdsWatchedEvent : QZAnalyticsEvent
{
    public DoubleCoinAdsWatchedEvent(int gameLevelId, string gameLevelConfigId, int softCurrencyEarned) : base(10)
    {
        AddParameter("game_level_id", gameLevelId);
        AddParameter("game_level_config_id", gameLevelConfigId);
        AddParameter("soft_currency_earned", softCurrencyEarned);
    }

    public override string EventName => "double_coins_ads_watched";
}

/// <summary>"event_started": a special event started.</summary>
public class ParallelProgressionStartEvent : QZAnalyticsEvent
{
    /// <summary>
    /// The duration is a double, so part hours survive: 90 minutes must be passed as 1.5.
    /// </summary>
    public ParallelProgressionStartEvent(string eventId, double eventDurationHours) : base(10)
    {
        AddParameter("event_id", eventId);
        AddParameter("event_duration_hours", eventDurationHours);
    }

    public override string EventName => "event_started";
}

/// <summary>"event_reward_collected": the rewards of a finished special event were claimed.</summary>
public class SpecialEventRewardEvent : QZAnalyticsEvent
{
    /// <summary>
    /// The three lists are parallel: position i in each describes the same reward. Their lengths
    /// aren't compared, so the caller has to keep them equal. A null or empty list adds no
    /// parameters.
    /// </summary>
    public SpecialEventRewardEvent(string eventId, IList<string> rewardTypes, IList<float> rewardAmounts, IList<bool> rewardUnlocked) : base(10)
    {
        AddParameter("event_id", eventId);
        // Positions count from 0, and each list is written out in full before the next. Two
        // rewards give reward_type_0, reward_type_1, then reward_amount_0, reward_amount_1, then
        // reward_unlocked_0, reward_unlocked_1: seven parameters with event_id. Four rewards give
        // 13, and the list simply grows past its capacity of 10.
        AddIndexed("reward_type_{0}", rewardTypes);
        // Amounts widen from float to double, so 0.1f is sent as roughly 0.10000000149 while whole
        // amounts such as 50 stay exact.
        AddIndexed("reward_amount_{0}", rewardAmounts);
        AddIndexed("reward_unlocked_{0}", rewardUnlocked);
    }

    public override string EventName => "event_reward_collected";
}

/// <summary>"mission_unlocked_event": a mission became active.</summary>
public class MissionUnlockedEvent : QZAnalyticsEvent
{
    public MissionUnlockedEvent(int missionNumber, int missionStepsAmount, int missionShellsCost) : base(10)
    {
        AddParameter("mission_number", missionNumber);
        AddParameter("mission_steps_amount", missionStepsAmount);
        AddParameter("mission_shells_cost", missionShellsCost);
    }

    public override string EventName => "mission_unlocked_event";
}

/// <summary>"mission_finished_event": a mission was completed.</summary>
public class MissionFinishedEvent : QZAnalyticsEvent
{
    public MissionFinishedEvent(int missionNumber, string missionStepDescription, int missionStepCost) : base(10)
    {
        AddParameter("mission_number", missionNumber);
        // A null description is still sent, as the text "null", so the key is present in every
        // event of this class.
        AddParameter("mission_step_description", missionStepDescription);
        AddParameter("mission_step_cost", missionStepCost);
    }

    public override string EventName => "mission_finished_event";
}

/// <summary>"narrative_step_clicked": the player advanced a narrative step.</summary>
public class NarrativeStepClickedEvent : QZAnalyticsEvent
{
    public NarrativeStepClickedEvent(int stepNumber, double milisecondsDisplayed, string currentNarrativeName) : base(10)
    {
        AddParameter("step_number", stepNumber);
        // The key's spelling is part of what the back-ends receive; correcting it would start a
        // separate parameter.
        AddParameter("miliseconds_displayed", milisecondsDisplayed);
        AddParameter("current_narrative_name", currentNarrativeName);
    }

    public override string EventName => "narrative_step_clicked";
}

/// <summary>"introduction_skipped": the player skipped the introduction.</summary>
public class IntroductionSkippedEvent : QZAnalyticsEvent
{
    public IntroductionSkippedEvent(double introductionWatched) : base(10)
    {
        // Passed on unchanged, so the caller decides what the number measures.
        AddParameter("introduction_watched", introductionWatched);
    }

    public override string EventName => "introduction_skipped";
}

/// <summary>"tutorial_step_finished": a tutorial step was finished.</summary>
public class TutorialStepFinishedEvent : QZAnalyticsEvent
{
    public TutorialStepFinishedEvent(string tutorialStep) : base(10)
    {
        AddParameter("tutorial_step", tutorialStep);
    }

    public override string EventName => "tutorial_step_finished";
}

/// <summary>"user_setup": the player chose a name and pronoun.</summary>
public class UserSetupEvent : QZAnalyticsEvent
{
    // The name is what the player typed: record files on the device never hold it in clear.
    static UserSetupEvent() => Lumaris.Services.Platform.SdkRecorder.MarkPersonal("user_setup", "name");

    /// <summary>
    /// The static constructor above runs before the first instance is created, so the "name"
    /// parameter is marked as personal before any event of this class can be submitted.
    /// </summary>
    public UserSetupEvent(string title, string name) : base(10)
    {
        AddParameter("title", title);
        // This key and the EventName below must match the two texts given to MarkPersonal;
        // renaming either one alone would leave the mark pointing at nothing.
        AddParameter("name", name);
    }

    public override string EventName => "user_setup";
}

/// <summary>"remote_config_issue": a remote stage override failed validation.</summary>
public class RemoteConfigIssueEvent : QZAnalyticsEvent
{
    public RemoteConfigIssueEvent(string issue) : base(10)
    {
        // One free text per event, so several problems need several events or one combined text.
        AddParameter("issue", issue);
    }

    public override string EventName => "remote_config_issue";
}
