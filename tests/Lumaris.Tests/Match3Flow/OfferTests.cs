/*
 * Checks the coin side of the level end: price and discount of a paid continue, and the extra
 * coins of the double reward. ContinueOfferPricing and DoubleReward are called directly with
 * hand-built records; OutOfMovesPopUp is then run on remote values, preferences and a wallet. In
 * the popup tests Economy must come first, because InsertBonusProgression works out the prices
 * from those values, and BuyBooster comes last, as it compares the wallet with the resulting best
 * price.
 */
using System.Globalization;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Match3View;
using Xunit;
using BoosterRemoteConfig = Lumaris.Game.BoosterRemoteConfig;

namespace Lumaris.Tests.Match3Flow;

public class ContinueOfferTests : FlowFixture
{
    private static BoosterRemoteConfig Prices() => new()
    {
        endGameBooster0Price = 101, endGameBooster1Price = 200, endGameBooster2Price = 300,
        endGameBooster3Price = 400, endGameBooster4Price = 500, endGameBooster5Price = 600,
    };

    /// <summary>
    /// The index stops at steps - 1: 5 continues with 3 steps give index 2 and price 300. The price
    /// has its own limit, since only six prices exist: with 9 steps index 7 is kept, but it costs
    /// 600, the price of step 5.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0, 101)]
    [InlineData(1, 3, 1, 200)]
    [InlineData(5, 3, 2, 300)]
    [InlineData(7, 9, 7, 600)]
    public void StepIsTheContinueCountCappedAtTheLastStep(int bought, int steps, int index, int price)
    {
        int step = ContinueOfferPricing.StepIndex(bought, steps);
        Assert.Equal(index, step);
        Assert.Equal(price, ContinueOfferPricing.GetBoosterPrice(Prices(), step));
    }

    /// <summary>
    /// The discount needs economy 2 and strictly more times on the level than tries. With 3 times,
    /// 3.0 tries give none, while 2.9 do, so the fraction is not rounded away. Economies 0 and 1
    /// get none even at 9 times.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 3.0, false)]
    [InlineData(2, 4, 3.0, true)]
    [InlineData(2, 3, 2.9, true)]
    [InlineData(0, 9, 3.0, false)]
    [InlineData(1, 9, 3.0, false)]
    public void OnlyTheLegacyEconomyPastItsTriesIsDiscounted(int legacy, int timesOnLevel, double tries, bool discounted)
    {
        var offer = new MoreMovesSpecialOfferRemoteConfig { numberOfTries = tries, discountPercentage = 0.5 };
        Assert.Equal(discounted, ContinueOfferPricing.IsSpecialOffer(legacy, timesOnLevel, offer));
    }

    [Fact]
    public void LegacyDiscountOfBase101AtHalfIsFifty()
    {
        // 101 * 0.5 is 50.5, and the half coin is dropped in the player's favour. Rounding halves
        // away from zero would give 51 and fail.
        Assert.Equal(50, ContinueOfferPricing.DiscountedPrice(101, 0.5));
    }

    /// <summary>
    /// Counts the calls the popup makes to its host. loggedSpecialOffer sits on the host and not on
    /// the popup, so a second popup on the same host finds it already set.
    /// </summary>
    private sealed class Host : IContinueOfferHost
    {
        public bool loggedSpecialOffer { get; set; }
        public int reopened;
        public int conciergeHidden;
        public void ShowOutOfMovesPopup() => reopened++;
        public void HideConcierge() => conciergeHidden++;
    }

    /// <summary>
    /// Builds a popup without the screen manager. Three steps of 5, 7 and 9 moves make the chosen
    /// step readable from ExtraMovesText: 0 bought gives +5, 1 gives +7. The default shop never
    /// runs its callback, so it can't reopen the offer.
    /// </summary>
    private OutOfMovesPopUp Popup(Host host, int bought, Action<Action> shop = null)
    {
        var popup = new Lumaris.Engine.SceneObject("outOfMoves").AddComponent<OutOfMovesPopUp>();
        popup.outOfMovesProgression = new List<OutOfMovesProgression>
        {
            new() { moreMovesAmount = 5 }, new() { moreMovesAmount = 7 }, new() { moreMovesAmount = 9 },
        };
        popup.Host = host;
        popup.ContinuesBought = () => bought;
        popup.OpenShop = shop ?? (_ => { });
        return popup;
    }

    private void Economy(int legacy, int tries)
    {
        QZPlayerPrefs.Set(EconomyKeys.LEGACY_ECONOMY_KEY, legacy);
        Tries(tries);
        // Both price records hold the same values, so a test's result can differ by economy only
        // through the discount. Just the prices of steps 0 and 1 are given, which is why the popup
        // tests buy no more than one continue before.
        Remote.values["BoosterRemoteConfigNew"] = "{\"endGameBooster0Price\":101,\"endGameBooster1Price\":250}";
        Remote.values["BoosterRemoteConfig"] = "{\"endGameBooster0Price\":101,\"endGameBooster1Price\":250}";
        Remote.values["MoreMovesSpecialOfferRemoteConfig"] = "{\"numberOfTries\":2,\"discountPercentage\":0.5}";
    }

    [Fact]
    public void DiscountedOfferIsReportedOncePerAttemptAndPaidAtTheDiscount()
    {
        Economy(2, 3);
        // Exactly the discounted price and less than the base price of 101, so the purchase can
        // only succeed if the discount is what gets charged.
        Wallet.values[PlayerStatus.SC_CREDIT] = 50;
        var host = new Host();
        OutOfMovesPopUp first = Popup(host, 0);
        first.InsertBonusProgression();
        Assert.True(first._isSpecialOffer);
        Assert.Equal(101, first._basePrice);
        Assert.Equal(50, first._bestPrice);
        Assert.Equal("+5", first.ExtraMovesText);
        Assert.True(host.loggedSpecialOffer);

        first.BuyBooster();
        Assert.True(first.accepted);
        Assert.Equal(0, PlayerStatus.GetCurrentSC());
        // The logged value matches the balance left after the purchase, 0, and not the 50 coins
        // paid.
        Assert.Contains(Wallet.log, e => e.source == OutOfMovesPopUp.BUY_MORE_MOVES_KEY && e.value == 0);
        Assert.Equal(50, Match3Statistics.Instance.GameLevelFinishedEvent.softCurrencySpent);

        OutOfMovesPopUp second = Popup(host, 1);
        second.InsertBonusProgression();
        Assert.Equal(250, second._basePrice);
        Assert.Equal(125, second._bestPrice);
        Assert.Equal("+7", second.ExtraMovesText);
    }

    [Fact]
    public void NewEconomyIsNeverDiscounted()
    {
        // 30 tries are far beyond the 2 of the offer record, so only the economy setting can hold
        // the discount back.
        Economy(0, 30);
        OutOfMovesPopUp popup = Popup(new Host(), 0);
        popup.InsertBonusProgression();
        Assert.False(popup._isSpecialOffer);
        Assert.Equal(101, popup._bestPrice);
    }

    [Fact]
    public void ShortOfCoinsOpensTheShopWhichBringsBackAFreshOfferAndTakesNothing()
    {
        Economy(0, 1);
        // One coin short of the price of 101.
        Wallet.values[PlayerStatus.SC_CREDIT] = 100;
        var host = new Host();
        Action onShopClosed = null;
        // Keeps the shop's callback instead of running it, so the test decides when the shop
        // closes and can check the state before that.
        OutOfMovesPopUp popup = Popup(host, 0, a => onShopClosed = a);
        popup.InsertBonusProgression();

        popup.BuyBooster();

        Assert.False(popup.accepted);
        Assert.Equal(100, PlayerStatus.GetCurrentSC());
        Assert.Equal(1, host.conciergeHidden);
        Assert.NotNull(onShopClosed);
        onShopClosed();
        Assert.Equal(1, host.reopened);
    }
}

public class DoubleRewardTests
{
    /// <summary>
    /// Flags and percentages are strings here, so a value can be absent (null) or unreadable. The
    /// defaults describe an enabled reward with no special rule for hard levels.
    /// </summary>
    private static AdsRemoteConfig Record(string percentage, string enabled = "true", string hardEnabled = "false", string hardPercentage = null) => new()
    {
        EnableEngGameDoubleRewardAds = enabled, RewardBonusPercentage = percentage,
        EnableHardLevelIncreaseReward = hardEnabled, HardLevelRewardBonusPercentage = hardPercentage,
    };

    /// <summary>
    /// Halves go to the even number: 5 * 0.5 = 2.5 gives 2, while 7 * 0.5 = 3.5 gives 4. A missing
    /// or unreadable percentage counts as 0 and does not throw.
    /// </summary>
    [Theory]
    [InlineData(40, "1", false, 40)]
    [InlineData(5, "0.5", false, 2)]
    [InlineData(7, "0.5", false, 4)]
    [InlineData(40, "0", false, 0)]
    [InlineData(40, null, false, 0)]
    [InlineData(40, "abc", false, 0)]
    public void ExtraCoinsAreTheRoundedShareOfTheLevelCoins(int coins, string percentage, bool hard, int expected)
    {
        Assert.Equal(expected, DoubleReward.CountIncreasedBonusCoins(Record(percentage), hard, coins));
    }

    [Fact]
    public void PercentageIsReadWithTheInvariantCultureWhateverTheDevice()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            // German writes the decimal sign as a comma and groups digits with a point, so reading
            // "0.5" by the device culture would not give one half.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(2, DoubleReward.CountIncreasedBonusCoins(Record("0.5"), false, 5));
            Assert.True(DoubleReward.IsEnabled(Record("0.5"), false));
        }
        finally
        {
            // Restored even when an assertion throws, or the culture could leak into tests that
            // run later on this thread.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void HardLevelUsesItsOwnPercentageOnlyWhenEnabledAndPresent()
    {
        // The hard percentage of 0.5 turns 40 coins into 20. Without that value, or with its flag
        // off, the ordinary percentage of 1 applies and gives 40.
        Assert.Equal(20, DoubleReward.CountIncreasedBonusCoins(Record("1", "true", "true", "0.5"), true, 40));
        Assert.Equal(40, DoubleReward.CountIncreasedBonusCoins(Record("1", "true", "true", null), true, 40));
        Assert.Equal(40, DoubleReward.CountIncreasedBonusCoins(Record("1", "true", "false", "0.5"), true, 40));
    }

    /// <summary>
    /// In the last row the level is hard and the hard flag keeps its default "false": the switch is
    /// then off, although CountIncreasedBonusCoins would still fall back to the ordinary percentage
    /// for such a level.
    /// </summary>
    [Theory]
    [InlineData("true", "1", false, true)]
    [InlineData("false", "1", false, false)]
    [InlineData("TRUE", "0", false, false)]
    [InlineData("true", null, false, false)]
    [InlineData("true", "1", true, false)]
    public void SwitchNeedsItsFlagAndAPositivePercentage(string enabled, string percentage, bool hard, bool expected)
    {
        Assert.Equal(expected, DoubleReward.IsEnabled(Record(percentage, enabled), hard));
    }

    [Fact]
    public void NoRecordOffersNothing()
    {
        Assert.False(DoubleReward.IsEnabled(null, false));
        Assert.Equal(0, DoubleReward.CountIncreasedBonusCoins(null, false, 40));
    }
}
