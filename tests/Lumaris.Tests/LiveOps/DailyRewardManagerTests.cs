/*
 * Exercises the daily reward streak: when a reward is available, which day it is for, what is
 * drawn and claimed, and which reminders are scheduled. The base class replaces the manager's
 * static clock, first-session check and random source with fields that a test can set, and puts
 * real ones back in Dispose. A typical test picks a configuration, saves a streak, moves the clock
 * and only then creates a manager, which works from that saved state. Draws and claims are then
 * checked through the returned packs, the wallet, the log and the recorded events.
 */
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Tests.Game;
using Xunit;

namespace Lumaris.Tests.LiveOps;

/// <summary>Daily reward tests on a hand-moved local clock, the packaged remote record unless a test replaces it.</summary>
public abstract class DailyRewardTestBase : GameTestBase
{
    // A Monday.
    protected static readonly DateTime Monday = new(2026, 3, 2, 0, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Noon on Monday. The three fields here are read through lambdas at each call, so changing one
    /// also affects a manager that already exists.
    /// </summary>
    protected DateTime Clock = Monday.AddHours(12);
    protected bool FirstSession;
    protected double Random = 0.3;

    protected DailyRewardTestBase()
    {
        CreateWallet();
        DailyRewardManager.Now = () => Clock;
        DailyRewardManager.IsFirstSession = () => FirstSession;
        DailyRewardManager.Random01 = () => Random;
        // A static hook, cleared so that a claim doesn't call a handler set elsewhere.
        DailyRewardManager.ForceHudUpdate = null;
    }

    public override void Dispose()
    {
        // These delegates are static and outlive the test, so each is pointed back at its real
        // source.
        DailyRewardManager.Now = () => DateTime.Now;
        DailyRewardManager.IsFirstSession = () => SessionManager.Instance.IsFirstSession();
        DailyRewardManager.Random01 = System.Random.Shared.NextDouble;
        base.Dispose();
    }

    /// <summary>
    /// The default win list holds only c100, so its outcome is certain. The miss list has five
    /// packs of weight 1, just enough, plus one of weight 0; day 5 has its own win list and an
    /// empty miss list. Several tests edit this text with string.Replace, which changes nothing
    /// when its search text isn't found, so keep the spacing and wording in step with them.
    /// </summary>
    protected const string SimpleConfig = """
        { "resetSequenceOnMissedDay": "true", "disabled": "false",
          "rewardPacks": [
            { "rewardPackId": "c100", "itens": [ { "type": "COIN_SMALL", "amount": 100 } ] },
            { "rewardPackId": "c200", "itens": [ { "type": "COIN_MEDIUM", "amount": 200 } ] },
            { "rewardPackId": "c300", "itens": [ { "type": "COIN_BIG", "amount": 300 } ] },
            { "rewardPackId": "c400", "itens": [ { "type": "COIN_BIG", "amount": 400 } ] },
            { "rewardPackId": "c500", "itens": [ { "type": "COIN_BIG", "amount": 500 } ] },
            { "rewardPackId": "c600", "itens": [ { "type": "COIN_BIG", "amount": 600 } ] },
            { "rewardPackId": "rainbow", "itens": [ { "type": "PREGAME_RAINBOW", "amount": 1 } ] },
            { "rewardPackId": "popsicle", "itens": [ { "type": "INGAME_POPSICLE", "amount": 2 } ] } ],
          "defaultConfig": {
            "winList": [ { "option": "c100", "weight": 1 } ],
            "missList": [ { "option": "c200", "weight": 1 }, { "option": "c300", "weight": 1 }, { "option": "c400", "weight": 1 },
                          { "option": "c500", "weight": 1 }, { "option": "c600", "weight": 1 }, { "option": "rainbow", "weight": 0 } ] },
          "customConfigs": [ { "rewardDay": 5, "winList": [ { "option": "c600", "weight": 1 } ], "missList": [] } ] }
        """;

    /// <summary>
    /// Overrides the packaged record. Call it before creating the manager under test.
    /// </summary>
    protected void UseConfig(string json) => Remote.Remote["DailyRewardRemoteConfigNew"] = json;

    protected static void SaveStreak(DateTime lastClaim, int lastDay, bool didLose = false, int lostDay = 0)
    {
        // The claim time is stored as ticks. A lastDay of 0 means that no day has been claimed
        // yet, so the next one is day 1.
        new DailyRewardPersistence { lastClaimedTime = lastClaim.Ticks, lastClaimedRewardDay = lastDay, didLoseRewardDay = didLose, lostRewardDay = lostDay }.Write();
    }

    protected static DailyRewardManager NewManager() => DailyRewardManager.Create();
}

public class DailyRewardManagerTests : DailyRewardTestBase
{
    /// <summary>
    /// Runs after the base constructor, so each test starts on the simple configuration unless it
    /// replaces or removes it.
    /// </summary>
    public DailyRewardManagerTests() => UseConfig(SimpleConfig);

    [Theory]
    // Claimed day 3 on Monday at 20:00: nothing until midnight, day 4 from then on.
    [InlineData(0, 23, 59, false, 3)]
    [InlineData(1, 0, 0, true, 4)]
    [InlineData(1, 23, 59, true, 4)]
    public void AClaimOfDayThreeAtEightInTheEveningMakesDayFourAvailableAtTheNextMidnight(int daysLater, int hour, int minute, bool available, int day)
    {
        // Days change at local midnight, not 24 hours after the claim: day 4 opens only four hours
        // after this one.
        SaveStreak(Monday.AddHours(20), 3);
        Clock = Monday.AddDays(daysLater).AddHours(hour).AddMinutes(minute);

        DailyRewardManager manager = NewManager();

        Assert.Equal(available, manager.HasDailyRewardAvailable());
        Assert.Equal(day, manager.GetCurrentRewardDay());
        Assert.False(manager.DidLoseRewardDay());
    }

    [Fact]
    public void AMissedDayWithTheResetOnLosesDayFourThenRestartsAtDayOneAndTheClaimReportsTheReset()
    {
        SaveStreak(Monday.AddHours(20), 3);
        // Wednesday morning: the whole of Tuesday passed without a claim, so day 4, the one after
        // the last claimed day 3, is lost.
        Clock = Monday.AddDays(2).AddHours(10);

        DailyRewardManager manager = NewManager();

        Assert.True(manager.HasDailyRewardAvailable());
        Assert.True(manager.DidLoseRewardDay());
        Assert.Equal(4, manager.GetLostRewardDay());

        // Until this call the manager reports the lost day; afterwards the streak stands at day 1.
        manager.CleanLostDayFlag();
        Assert.Equal(1, manager.GetCurrentRewardDay());
        Assert.False(manager.DidLoseRewardDay());

        // The argument -1 leaves the choice of day to the manager, which draws for its current
        // reward day.
        Assert.True(manager.ClaimReward(manager.DrawRewards(-1).wonRewardPack));
        var collected = Backend.Events.Single(e => e.name == "daily_reward_collected").parameters;
        Assert.Equal(1.0, collected.Single(p => p.parameterKey == "reward_step").parameterValue);
        // The claim still reports the reset although the lost-day flag was cleaned before it.
        Assert.Equal(1.0, collected.Single(p => p.parameterKey == "was_sequence_reset").parameterValue);
        Assert.Equal("COIN_SMALL", collected.Single(p => p.parameterKey == "reward_prize_0").parameterValue);
        Assert.Equal(100.0, collected.Single(p => p.parameterKey == "reward_prize_amount_0").parameterValue);
        Assert.False(manager.HasDailyRewardAvailable());
        // The wallet starts at 500 and the won pack adds 100.
        Assert.Equal(600, PlayerStatus.GetCurrentSC());
    }

    /// <summary>
    /// Two days later means one missed day, one day later means none. Without the reset, day 3 goes
    /// on to day 4. With it, a miss after day 5 reports day 5 as lost, not 6. With no miss, day 5
    /// is followed by day 1 under either setting.
    /// </summary>
    [Theory]
    [InlineData("false", 3, 2, false, 4)]
    [InlineData("true", 5, 2, true, 5)]
    [InlineData("false", 5, 1, false, 1)]
    [InlineData("true", 5, 1, false, 1)]
    public void WithoutTheResetMissedDaysKeepTheStreakAndTheLostDayNeverPassesFive(string reset, int lastDay, int daysLater, bool lost, int expectedDay)
    {
        UseConfig(SimpleConfig.Replace("\"resetSequenceOnMissedDay\": \"true\"", "\"resetSequenceOnMissedDay\": \"" + reset + "\""));
        SaveStreak(Monday.AddHours(20), lastDay);
        Clock = Monday.AddDays(daysLater).AddHours(10);

        DailyRewardManager manager = NewManager();

        Assert.True(manager.HasDailyRewardAvailable());
        Assert.Equal(lost, manager.DidLoseRewardDay());
        if (lost) Assert.Equal(expectedDay, manager.GetLostRewardDay());
        else Assert.Equal(expectedDay, manager.GetCurrentRewardDay());
    }

    [Fact]
    public void TheFirstSessionOffersNothingAndTheNextSessionOffersDayOne()
    {
        FirstSession = true;
        DailyRewardManager manager = NewManager();
        Assert.False(manager.HasDailyRewardAvailable());

        // The first session left no claim behind, so the next manager begins at day 1.
        FirstSession = false;
        manager = NewManager();
        Assert.True(manager.HasDailyRewardAvailable());
        Assert.Equal(1, manager.GetCurrentRewardDay());
    }

    [Theory]
    [InlineData(-2)]
    [InlineData(-1)]
    public void AClockSetBackBeforeTheClaimResetsTheStreakToDayOne(int days)
    {
        // The claim lies ahead of the clock, which is set to Saturday or Sunday morning. That
        // counts neither as claimed today nor as a missed day: the streak starts over, with a
        // reward available.
        SaveStreak(Monday.AddHours(20), 3);
        Clock = Monday.AddDays(days).AddHours(9);

        DailyRewardManager manager = NewManager();

        Assert.True(manager.HasDailyRewardAvailable());
        Assert.Equal(1, manager.GetCurrentRewardDay());
        // After the reset a complete streak can still be read from the preferences.
        Assert.True(new DailyRewardPersistence().Read());
    }

    [Theory]
    [InlineData(true, true, true, false)]
    [InlineData(true, true, false, false)]
    [InlineData(true, false, false, false)]
    [InlineData(false, false, false, false)]
    public void AnIncompleteSavedStreakResetsToDayOne(bool time, bool day, bool didLose, bool lost)
    {
        // With all four keys present, this three-day-old claim would count as a missed day and
        // report day 3 as lost. Each row removes at least one key, and the streak must then start
        // over with no loss. The saved lost day of 3 makes the final check for 0 meaningful.
        SaveStreak(Monday.AddDays(-3), 2, lostDay: 3);
        if (!time) Prefs.DeleteKey(DailyRewardPersistence.LAST_CLAIMED_TIME_KEY);
        if (!day) Prefs.DeleteKey(DailyRewardPersistence.LAST_CLAIMED_REWARDDAY_KEY);
        if (!didLose) Prefs.DeleteKey(DailyRewardPersistence.DID_LOSE_REWARDDAY_KEY);
        if (!lost) Prefs.DeleteKey(DailyRewardPersistence.LOST_REWARDDAY_KEY);

        DailyRewardManager manager = NewManager();

        Assert.Equal(1, manager.GetCurrentRewardDay());
        Assert.False(manager.DidLoseRewardDay());
        Assert.Equal(0, manager.Persistence.lostRewardDay);
    }

    [Fact]
    public void AClaimWhenNothingIsAvailableOrOfALockedPackChangesNothing()
    {
        DailyRewardManager manager = NewManager();
        var rainbow = new RewardPack { rewardPackId = "rainbow", itens = { new RewardItem(RewardType.PREGAME_RAINBOW, 1) } };

        // The rainbow is still locked here. Refusing its pack must not use up the day: the reward
        // stays available and no claimed day is recorded.
        Assert.False(manager.ClaimReward(rainbow));
        Assert.True(manager.HasDailyRewardAvailable());
        Assert.Equal(0, manager.Persistence.lastClaimedRewardDay);

        Assert.True(manager.ClaimReward(manager.DrawRewards(-1).wonRewardPack));
        // Drawing still works after the claim, but a second claim on the same day is refused: one
        // event, and 500 + 100 coins rather than 700.
        Assert.False(manager.ClaimReward(manager.DrawRewards(-1).wonRewardPack));
        Assert.Single(Backend.Events, e => e.name == "daily_reward_collected");
        Assert.Equal(600, PlayerStatus.GetCurrentSC());
    }

    /// <summary>
    /// The fallback amount spans five values, 10 to 14. A random of 0.0 gives the lowest; 0.999
    /// gives the highest, as 10 plus the whole part of 0.999 × 5, which is 4.
    /// </summary>
    [Theory]
    [InlineData(0.0, 10)]
    [InlineData(0.999, 14)]
    public void AWinListOfLockedPacksWinsTheFallbackOfTenToFourteenCoins(double random, int coins)
    {
        Random = random;
        // Both packs have a positive weight, so only their locked boosters keep them from being
        // won.
        UseConfig(SimpleConfig.Replace("\"winList\": [ { \"option\": \"c100\", \"weight\": 1 } ]", "\"winList\": [ { \"option\": \"rainbow\", \"weight\": 5 }, { \"option\": \"popsicle\", \"weight\": 5 } ]"));

        RewardPack won = NewManager().DrawRewards(-1).wonRewardPack;

        Assert.Equal(DailyRewardManager.FALLBACK_PACK_ID, won.rewardPackId);
        RewardItem item = Assert.Single(won.itens);
        Assert.Equal(RewardType.COIN_SMALL, item.type);
        Assert.Equal(coins, item.amount);
        Assert.True(Logged(DailyRewardManager.FALLBACK_CALLED));
    }

    [Fact]
    public void MissedPacksAreFiveDifferentPacksAndAWeightOfZeroIsNeverShown()
    {
        DailyRewardManager manager = NewManager();
        for (int i = 0; i < 20; i++)
        {
            List<string> missed = manager.DrawRewards(-1).missedRewardPacks.Select(p => p.rewardPackId).ToList();
            // Just five packs have a weight above 0, so each must be drawn once; a pack drawn
            // twice would bring the distinct count below five.
            Assert.Equal(5, missed.Distinct().Count());
            Assert.DoesNotContain("rainbow", missed);
        }
    }

    [Fact]
    public void ADayWithACustomListDrawsFromItAndAShortMissListIsFilledWithFallbacks()
    {
        // Day 4 was claimed on Sunday, so Monday is day 5, the one day with a custom entry.
        SaveStreak(Monday.AddDays(-1).AddHours(20), 4);
        Clock = Monday.AddHours(8);

        DailyRewardResult result = NewManager().DrawRewards(-1);

        Assert.Equal("c600", result.wonRewardPack.rewardPackId);
        Assert.Equal(5, result.missedRewardPacks.Count);
        // The custom miss list is empty and isn't topped up from the default list: all five places
        // go to fallback packs, and the log reports 0 found.
        Assert.All(result.missedRewardPacks, p => Assert.Equal(DailyRewardManager.FALLBACK_PACK_ID, p.rewardPackId));
        Assert.True(Logged("no enough gacha options on miss list (need 5, found 0"));
    }

    /// <summary>
    /// One reminder comes for each following day while the streak would be at day 4 or lower, so 4
    /// - day of them: three on day 1, none on day 4, and none on day 5 either.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 2, 3 })]
    [InlineData(2, new[] { 1, 2 })]
    [InlineData(3, new[] { 1 })]
    [InlineData(4, new int[0])]
    [InlineData(5, new int[0])]
    public void RemindersFireAtNineOnEachComingDayUpToDayFour(int day, int[] daysAhead)
    {
        SaveStreak(Monday.AddDays(-1).AddHours(9), day - 1);
        Clock = Monday.AddHours(15).AddMinutes(30);

        List<QZLocalNotification> reminders = NewManager().GetDailyRewardLocalNotifications();

        // Reminders carry a delay, not a date, so it is added to the clock. From Monday 15:30 the
        // first at 9:00 on Tuesday is 17.5 hours away, or 63000 seconds.
        Assert.Equal(daysAhead.Select(k => Monday.AddDays(k).AddHours(9)), reminders.Select(n => Clock.AddSeconds(n.SecondsToTrigger)));
        Assert.All(reminders, n =>
        {
            Assert.Equal(0, n.Id);
            Assert.Equal("Lumaris", n.Title);
            Assert.Equal("dailyrewardNotification", n.Type);
        });
    }

    [Fact]
    public void ADisabledDailyRewardSchedulesNoReminders()
    {
        // The setting is text and is read without regard to case, so "TRUE" disables the reward
        // too.
        UseConfig(SimpleConfig.Replace("\"disabled\": \"false\"", "\"disabled\": \"TRUE\""));

        DailyRewardManager manager = NewManager();

        Assert.True(manager.IsDailyRewardDisabled());
        Assert.Empty(manager.GetDailyRewardLocalNotifications());
    }

    [Fact]
    public void ThePackagedRecordIsValidAndEveryDayDrawsFiveMissedPacksWithoutFallbacks()
    {
        // Without a remote value the manager falls back to the packaged record, which is what this
        // test inspects.
        Remote.Remote.Remove("DailyRewardRemoteConfigNew");
        for (int day = 1; day <= 5; day++)
        {
            // Cleared for each day, so a fallback logged for one day can't be blamed on another.
            LogManagement.ResetLogs();
            // Claiming day - 1 on Sunday makes Monday the day under test; for day 1 the saved day
            // is 0.
            SaveStreak(Monday.AddDays(-1).AddHours(9), day - 1);
            DailyRewardManager manager = NewManager();
            Assert.Equal(day, manager.GetCurrentRewardDay());
            manager.RemoteConfig.Validate(out bool valid);
            Assert.True(valid);

            DailyRewardResult result = manager.DrawRewards(-1);

            Assert.Equal(5, result.missedRewardPacks.Count);
            Assert.DoesNotContain(result.missedRewardPacks.Append(result.wonRewardPack), p => p.rewardPackId == DailyRewardManager.FALLBACK_PACK_ID);
            Assert.False(Logged(DailyRewardManager.FALLBACK_CALLED), "day " + day);
        }
    }
}
