using Lumaris.Services.GameEvents;
using Services.Tests.Support;

namespace Services.Tests;

public class GameEventTests : ServicesFixture
{
    [Fact]
    public void A_daily_reward_collected_twice_sends_the_same_keys_with_only_its_own_prizes()
    {
        var e = new DailyRewardCollectedEvent { rewardStep = 1, totalSteps = 5 };
        e.rewardPrizeList.Add("COIN_SMALL");
        e.rewardPrizeAmountList.Add(100);
        e.Submit();

        e.rewardStep = 2;
        e.rewardPrizeList.Add("LIFE");
        e.rewardPrizeAmountList.Add(1);
        e.Submit();

        var sent = Events("daily_reward_collected");
        Assert.Equal(2, sent.Count);
        var keys = new[] { "reward_step", "total_steps", "reward_prize_0", "reward_prize_amount_0", "was_sequence_reset", "was_sequence_continued" };
        Assert.Equal(keys, sent[0].Keys);
        Assert.Equal(keys, sent[1].Keys);
        Assert.Equal("COIN_SMALL", sent[0]["reward_prize_0"]);
        Assert.Equal("LIFE", sent[1]["reward_prize_0"]);
        Assert.Equal(2.0, sent[1]["reward_step"]);
        Assert.Empty(e.rewardPrizeList);
    }

    [Fact]
    public void A_level_with_three_collect_goals_and_a_treasure_lists_four_objective_types_and_a_resubmit_has_no_duplicates()
    {
        var e = new GameLevelStartedEvent { gameLevelId = 12, gameLevelConfigId = "a1b2c3d4", StartingMoves = 25, Attempt = 2 };
        e.objectiveTypes.AddRange(new[] { "collect_1", "collect_2", "collect_3", "collect_seahorses" });

        e.Submit();
        e.Submit();

        var sent = Events("game_level_started");
        Assert.Equal(2, sent.Count);
        Assert.Equal(sent[0].Keys, sent[1].Keys);
        Assert.Equal(new[] { "game_level_id", "is_retry", "objective_type_0", "objective_type_1", "objective_type_2", "objective_type_3", "extra_moves_purchased" },
            sent[0].Keys.Take(7));
        Assert.Equal("collect_seahorses", sent[0]["objective_type_3"]);
        Assert.Equal(24, sent[0].Keys.Count());
        Assert.Equal(sent[0].Keys.Count(), sent[0].Keys.Distinct().Count());
    }

    [Fact]
    public void A_bundle_with_500_coins_and_2_in_game_rainbows_sends_zero_for_the_other_counts()
    {
        new BundleOfferedEvent { productId = "p", bundleId = "b", discountOffered = 50f, softCurrencyOffered = 500, ingameRainbowsOffered = 2, DoubleLineOffered = 3 }.Submit();

        var e = Assert.Single(Events("bundle_offered"));
        Assert.Equal(new[] { "product_id", "bundle_id", "discount_offered", "soft_currency_offered", "more_moves_offered", "bombs_and_striped_fruits_offered",
            "pregame_rainbows_offered", "popsicles_offered", "striped_popsciles_offered", "in_rainbows_offered" }, e.Keys);
        Assert.Equal(500.0, e["soft_currency_offered"]);
        Assert.Equal(2.0, e["in_rainbows_offered"]);
        Assert.Equal(0.0, e["more_moves_offered"]);
    }

    [Fact]
    public void Special_event_rewards_add_each_list_in_turn_with_indexed_keys()
    {
        new SpecialEventRewardEvent("ev", new[] { "COIN_BIG", "LIFE", "PREGAME_RAINBOW" }, new[] { 500f, 1f, 2f }, new[] { true, false, true }).Submit();

        var e = Assert.Single(Events("event_reward_collected"));
        Assert.Equal(new[] { "event_id", "reward_type_0", "reward_type_1", "reward_type_2", "reward_amount_0", "reward_amount_1", "reward_amount_2",
            "reward_unlocked_0", "reward_unlocked_1", "reward_unlocked_2" }, e.Keys);
        Assert.Equal(0.0, e["reward_unlocked_1"]);
    }

    [Fact]
    public void Constructor_filled_events_send_their_parameters_in_order_with_null_text_as_null()
    {
        new BoosterWithDiscountOfferedEvent("kBuyIngameMoreMoves", 30, 12, 630, null, true).Submit();
        new MissionFinishedEvent(4, "Fix the pier", 3).Submit();

        var offered = Assert.Single(Events("booster_with_discount_offered"));
        Assert.Equal(new[] { "booster_type", "discount_offered", "game_level_id", "booster_price", "game_level_config_id", "is_hard_level" }, offered.Keys);
        Assert.Equal("null", offered["game_level_config_id"]);
        Assert.Equal(1.0, offered["is_hard_level"]);
        Assert.Equal(new[] { "mission_number", "mission_step_description", "mission_step_cost" }, Assert.Single(Events("mission_finished_event")).Keys);
    }

    [Fact]
    public void An_event_with_25_parameters_sends_all_of_them_in_order()
    {
        var e = new TutorialStepFinishedEvent("t");
        for (int i = 0; i < 24; i++) e.AddParameter("p" + i, i);

        e.Submit();

        var sent = Assert.Single(Events("tutorial_step_finished"));
        Assert.Equal(25, sent.Parameters.Count);
        Assert.Equal("p23", sent.Keys.Last());
    }
}
