/*
 * Checks reward packs from the draw to the payout: picking an option by weight, converting locked
 * items, and granting a pack to the wallet and boosters. Each test starts from a wallet with no
 * soft currency, so balances can be compared as exact sums. Draws depend on the replaceable static
 * clock GachaUtil.Now, which a test must put back when done.
 */
using Lumaris.Game;
using Lumaris.Match3;
using Xunit;

namespace Lumaris.Tests.Game;

public class RewardPackTests : GameTestBase
{
    public RewardPackTests()
    {
        Remote.Absent.Add("DefaultCredits");
        CreateWallet();
        // Sets a known balance of 0. The set-up leaves one transaction event behind, which the
        // claim test has to skip.
        Wallet.SetCredits("playerSC", 0, "QA");
    }

    private static RewardPack Pack(params (RewardType type, int amount)[] items) =>
        new() { rewardPackId = "p", itens = items.Select(i => new RewardItem(i.type, i.amount)).ToList() };

    /// <summary>
    /// With the rainbow booster locked, the two coin items must not be paid either, so the balance
    /// stays 0 and not 10 + 5 = 15.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APackIsGrantedWholeOrNotAtAll(bool rainbowUnlocked)
    {
        if (rainbowUnlocked)
        {
            Lumaris.Engine.Prefs.SetInt(PlayerStatus.PRE_GAME_LOCK_PREFIX + "RAINBOW", 1);
        }

        bool claimed = RewardPackUtil.ClaimRewardPack(Pack((RewardType.COIN_SMALL, 10), (RewardType.COIN_SMALL, 5), (RewardType.PREGAME_RAINBOW, 1)), "kDailyReward");

        Assert.Equal(rainbowUnlocked, claimed);
        Assert.Equal(rainbowUnlocked ? 15 : 0, PlayerStatus.GetCurrentSC());
        Assert.Equal(rainbowUnlocked ? 1 : 0, PlayerStatus.GetPreGameBoosterAmount(BoosterInfo.PreGameBoosters.RAINBOW));
        // Skips the set-up transaction and keeps the distinct sources of the rest. A refused claim
        // must leave none.
        var sources = Analytics.Named(ShopAnalytics.VIRTUAL_TRANSACTION).Skip(1).Select(e => e.parameters[4].parameterValue).Distinct();
        Assert.Equal(rainbowUnlocked ? new object[] { "kDailyReward" } : Array.Empty<object>(), sources);
    }

    [Fact]
    public void LockedItemsConvertIntoACoinSmallEntry()
    {
        Assert.False(RewardPackUtil.IsRewardPackUnlocked(Pack((RewardType.LIFE, 1))));
        Assert.False(RewardPackUtil.ClaimRewardPack(Pack((RewardType.LIFE, 1)), "x"));

        RewardPack lives = RewardPackUtil.ConvertToUnlockedRewardPack(Pack((RewardType.LIFE, 1)));
        RewardPack mixed = RewardPackUtil.ConvertToUnlockedRewardPack(Pack((RewardType.COIN_BIG, 100), (RewardType.PREGAME_MORE_MOVES, 2)));

        // A converted pack is a new combination and carries no pack id.
        Assert.Null(lives.rewardPackId);
        Assert.Equal(new[] { (RewardType.COIN_SMALL, 0) }, lives.itens.Select(i => (i.type, i.amount)));
        // The unlocked coins keep their place and the locked booster becomes a COIN_SMALL entry at
        // the end, here with amount 0.
        Assert.Equal(new[] { (RewardType.COIN_BIG, 100), (RewardType.COIN_SMALL, 0) }, mixed.itens.Select(i => (i.type, i.amount)));
        // An empty pack has nothing locked and counts as unlocked, while null does not.
        Assert.True(RewardPackUtil.IsRewardPackUnlocked(Pack()));
        Assert.False(RewardPackUtil.IsRewardPackUnlocked(null));
    }

    [Fact]
    public void DrawsSkipNonPositiveWeightsAndRepeatWithinOneClockTick()
    {
        var tick = new DateTime(2026, 1, 1, 8, 0, 0);
        GachaUtil.Now = () => tick;
        try
        {
            // Neither 0 nor -3 can be drawn, so no option is left and the result is null.
            Assert.Null(GachaUtil.DrawItem(new List<GachaOption> { new("a", 0), new("b", -3) }));
            Assert.Equal("only", GachaUtil.DrawItem(new List<GachaOption> { new("zero", 0), new("only", 5) }).option);

            var options = Enumerable.Range(0, 20).Select(i => new GachaOption("o" + i, 1 + i)).ToList();
            // Two draws at the same instant must agree and leave the shared generator's state
            // untouched, so drawing a reward cannot shift other random sequences.
            Lumaris.Engine.Rng.Seed(7);
            var before = Lumaris.Engine.Rng.State;
            string first = GachaUtil.DrawItem(options).option;
            Assert.Equal(first, GachaUtil.DrawItem(options).option);
            Assert.Equal(before, Lumaris.Engine.Rng.State);

            var drawn = new HashSet<string>();
            for (int i = 0; i < 200; i++)
            {
                // Each round uses a different instant, so the draws vary. More than 10 of the 20
                // options must turn up in 200 draws.
                GachaUtil.Now = () => tick.AddTicks(i * 7919);
                drawn.Add(GachaUtil.DrawItem(options).option);
            }

            Assert.True(drawn.Count > 10);
        }
        finally
        {
            // The clock is static, so without this reset a frozen time would leak into later
            // tests, even after a failed assertion.
            GachaUtil.Now = () => DateTime.Now;
        }
    }

    /// <summary>
    /// ALL stands for no single booster, so it gets no credit name: the call returns false, gives
    /// null and logs the type.
    /// </summary>
    [Theory]
    [InlineData(BoosterInfo.PreGameBoosters.LINE_AREA, "preGameBooster_LINE_AREA")]
    [InlineData(BoosterInfo.PreGameBoosters.RAINBOW_AREA, "preGameBooster_RAINBOW_AREA")]
    [InlineData(BoosterInfo.PreGameBoosters.ALL, null)]
    public void PreGameBoostersNameTheirCredit(BoosterInfo.PreGameBoosters booster, string expected)
    {
        Assert.Equal(expected != null, BoosterUtils.TryGetPreGameBoosterCreditType(booster, out string name));
        Assert.Equal(expected, name);
        if (expected == null)
        {
            Assert.True(Logged("PlayerStatus: Invalid PreGameBooster type ALL"));
        }
    }
}
