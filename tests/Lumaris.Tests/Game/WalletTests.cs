/*
 * Checks CreditManager, the wallet: where its starting balances come from, which changes it
 * refuses, what it reports to analytics and when it saves. Most tests build it with NewWallet over
 * the small Packaged set, change it and read the balances, events or saves back. Saved data goes
 * through the shared QZObjectSerializer, so a second wallet built in the same test reads what the
 * first one stored. The save delay passes only as the test steps Engine.
 */
using Lumaris.Framework;
using Lumaris.Game;
using Xunit;

namespace Lumaris.Tests.Game;

public class WalletTests : GameTestBase
{
    /// <summary>Counts the saves of one key and stores through the framework's object store.</summary>
    private sealed class CountingSerializer : IQZObjectSerializer
    {
        /// <summary>
        /// Raised only by SerializeAndSave, and before the real save, so a save that throws would
        /// count too. Loads and plain conversions leave it alone.
        /// </summary>
        public int Saves;

        public string SerializeToJson(object o) => QZObjectSerializer.Instance.SerializeToJson(o);

        public T DeserializeFromJson<T>(string json) => QZObjectSerializer.Instance.DeserializeFromJson<T>(json);

        public void SerializeAndSave(string key, object o)
        {
            Saves++;
            QZObjectSerializer.Instance.SerializeAndSave(key, o);
        }

        public T LoadAndDeserialize<T>(string key) => QZObjectSerializer.Instance.LoadAndDeserialize<T>(key);
    }

    /// <summary>
    /// The starting balances that the tests calculate with: 100 coins, 5 lives, 20 shells and no
    /// rainbow boosters. They are split over two configurations, so the wallet has to merge them.
    /// Names missing from this list are unknown to the wallet.
    /// </summary>
    private static IEnumerable<QZCreditConfig> Packaged() => new[]
    {
        new QZCreditConfig { credits = { new QZSerialCredit("playerSC", 100), new QZSerialCredit("playerLives", 5) } },
        new QZCreditConfig { credits = { new QZSerialCredit("playerShells", 20), new QZSerialCredit("preGameBooster_RAINBOW", 0) } },
    };

    public WalletTests()
    {
        // Marks the remote defaults as absent, so wallets start from the packaged values. A test
        // that puts its own text in Remote.Remote under this key still gets it through.
        Remote.Absent.Add("DefaultCredits");
    }

    /// <summary>
    /// Remote and saved values must be in place before this call, because the returned wallet is
    /// already initialized.
    /// </summary>
    private CreditManager NewWallet(IQZObjectSerializer serializer)
    {
        var wallet = new CreditManager(serializer, Remote, QZTimer.Instance, ShopAnalytics, Packaged);
        wallet.Initialize();
        return wallet;
    }

    [Fact]
    public void TheSavedWalletWinsOverRemoteAndPackagedDefaultsAndUnlistedNamesAreIgnored()
    {
        // Coins have three candidates, packaged 100, remote 300 and saved 40, and the saved one
        // must win. Lives appear only in the packaged set and keep 5. The names "gems" and
        // "oldCredit" are each known to one source but not packaged, so both are dropped.
        Remote.Remote["DefaultCredits"] = "{\"playerSC\":\"300\",\"gems\":\"7\"}";
        QZObjectSerializer.Instance.SerializeAndSave(CreditManager.PERSISTENT_CREDITS_KEY, new Dictionary<string, double> { ["playerSC"] = 40, ["oldCredit"] = 3 });

        CreditManager wallet = NewWallet(QZObjectSerializer.Instance);

        Assert.Equal(40, wallet.GetCreditValue("playerSC"));
        Assert.Equal(5, wallet.GetCreditValue("playerLives"));
        Assert.DoesNotContain("gems", wallet.CreditKeys);
        Assert.DoesNotContain("oldCredit", wallet.CreditKeys);
    }

    /// <summary>
    /// Remote balances arrive as strings. "300" parses and replaces the packaged 100, while a list,
    /// or a balance that is not a number, leaves 100 in place and logs the message.
    /// </summary>
    [Theory]
    [InlineData("{\"playerSC\":\"300\"}", 300, false)]
    [InlineData("[1,2]", 100, true)]
    [InlineData("{\"playerSC\":\"lots\"}", 100, true)]
    public void RemoteDefaultsApplyWhenNothingIsSavedAndUnreadableOnesLeaveThePackagedValues(string remote, double coins, bool warned)
    {
        Remote.Remote["DefaultCredits"] = remote;

        Assert.Equal(coins, NewWallet(QZObjectSerializer.Instance).GetCreditValue("playerSC"));
        Assert.Equal(warned, Logged("\"DefaultCredits\" is not an object of credit balances"));
    }

    [Fact]
    public void InvalidAmountsAndOverdraftsThrowAndChangeNothing()
    {
        CreditManager wallet = NewWallet(QZObjectSerializer.Instance);
        wallet.SetCredits("playerSC", 40, "QA");

        // Taking 50 from 40 would leave -10, so the wallet throws instead of stopping at zero.
        var overdraft = Assert.Throws<InvalidOperationException>(() => wallet.SubtractCredits("playerSC", 50, "QA"));
        Assert.Equal("negative result", overdraft.Message);
        // Zero is refused as an amount to add, just as a negative balance is refused below.
        Assert.Equal("value", Assert.Throws<ArgumentOutOfRangeException>(() => wallet.AddCredits("playerSC", 0, "QA")).ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => wallet.SetCredits("playerSC", -1, "QA"));
        // Reading an unknown name throws too; it does not count as a balance of zero.
        Assert.Throws<KeyNotFoundException>(() => wallet.GetCreditValue("gems"));
        Assert.Equal(40, wallet.GetCreditValue("playerSC"));
    }

    [Fact]
    public void SettingACreditSendsTheOldBalanceAndTheSignedChange()
    {
        CreditManager wallet = NewWallet(QZObjectSerializer.Instance);
        var changed = new List<string>();
        wallet.CreditChangedEvent += changed.Add;

        wallet.SetCredits("playerShells", 12, "kMission");

        var e = Assert.Single(Analytics.Named(ShopAnalytics.VIRTUAL_TRANSACTION));
        // The order of the parameters matters as well as their names: the exchange test below
        // reads them by position.
        Assert.Equal(new[] { "transaction_id", "transaction_credit", "credit_current", "credit_delta", "transaction_source" }, e.parameters.Select(p => p.parameterKey));
        // The balance sent is the one before the change, 20, and the change is 12 - 20 = -8. Both
        // are doubles, so the expected values must be doubles too.
        Assert.Equal(new object[] { "tx1", "playerShells", 20.0, -8.0, "kMission" }, e.parameters.Select(p => p.parameterValue));
        Assert.Equal(new[] { "playerShells" }, changed);
    }

    [Theory]
    [InlineData(150, true)]
    [InlineData(99, false)]
    public void AnExchangeSpendsThenReceivesUnderOneTransactionOrChangesNothing(double coins, bool expected)
    {
        CreditManager wallet = NewWallet(QZObjectSerializer.Instance);
        wallet.SetCredits("playerSC", coins, "QA");
        wallet.SetCredits("playerLives", 2, "QA");
        // Drops the events of the two SetCredits calls above, so that only those of the exchange
        // are counted.
        Analytics.Events.Clear();

        // The price is 100 coins: 150 covers it and leaves 50, while 99 is one short and gives
        // false rather than an exception.
        bool done = wallet.ExchangeCredits(new Dictionary<string, double> { ["playerSC"] = 100 },
            new Dictionary<string, double> { ["preGameBooster_RAINBOW"] = 1, ["playerLives"] = 1 }, "coinBundle1new");

        Assert.Equal(expected, done);
        var events = Analytics.Named(ShopAnalytics.VIRTUAL_TRANSACTION);
        if (expected)
        {
            // The spent credit comes first, then the received ones in the order they were given.
            Assert.Equal(new[] { ("playerSC", -100.0), ("preGameBooster_RAINBOW", 1.0), ("playerLives", 1.0) },
                events.Select(ev => ((string)ev.parameters[1].parameterValue, (double)ev.parameters[3].parameterValue)));
            // One distinct id over all three events shows that they belong to the same
            // transaction.
            Assert.Single(events.Select(ev => ev.parameters[0].parameterValue).Distinct());
            Assert.All(events, ev => Assert.Equal("coinBundle1new", ev.parameters[4].parameterValue));
            Assert.Equal(coins - 100, wallet.GetCreditValue("playerSC"));
            Assert.Equal(3, wallet.GetCreditValue("playerLives"));
        }
        else
        {
            Assert.Empty(events);
            Assert.Equal(coins, wallet.GetCreditValue("playerSC"));
            Assert.Equal(0, wallet.GetCreditValue("preGameBooster_RAINBOW"));
        }
    }

    [Fact]
    public void AnExchangeWithABadEntryIsRefusedBeforeAnythingMoves()
    {
        CreditManager wallet = NewWallet(QZObjectSerializer.Instance);

        // The bad amount, 0, stands last, after a valid price and a valid reward. Balances stay
        // untouched only if every entry is checked before the first is applied.
        Assert.Throws<ArgumentOutOfRangeException>(() => wallet.ExchangeCredits(new Dictionary<string, double> { ["playerSC"] = 10 },
            new Dictionary<string, double> { ["playerLives"] = 1, ["preGameBooster_RAINBOW"] = 0 }, "bad"));

        Assert.Equal(100, wallet.GetCreditValue("playerSC"));
        Assert.Equal(5, wallet.GetCreditValue("playerLives"));
    }

    [Fact]
    public void ChangesAreSavedOnceTenSecondsAfterTheFirst()
    {
        var serializer = new CountingSerializer();
        CreditManager wallet = NewWallet(serializer);

        // The changes fall at 0, 2 and 4 seconds. At 9.5 seconds nothing is saved yet, and at 10.5
        // there is one save. A delay that began again with each change would still be waiting
        // then, until 14 seconds.
        wallet.AddCredits("playerSC", 1, "QA");
        Engine.StepSeconds(2);
        wallet.AddCredits("playerSC", 1, "QA");
        Engine.StepSeconds(2);
        wallet.SubtractCredits("playerSC", 1, "QA");
        Engine.StepSeconds(5.5f);
        Assert.Equal(0, serializer.Saves);

        Engine.StepSeconds(1);
        Assert.Equal(1, serializer.Saves);
        Engine.StepSeconds(15);
        Assert.Equal(1, serializer.Saves);
        // A fresh wallet reads the stored balance: 100 + 1 + 1 - 1 = 101, so the single save holds
        // all three changes.
        Assert.Equal(101, NewWallet(QZObjectSerializer.Instance).GetCreditValue("playerSC"));
    }

    [Fact]
    public void APauseSavesAtOnceAndTheTimerDoesNotSaveAgain()
    {
        var serializer = new CountingSerializer();
        CreditManager wallet = NewWallet(serializer);

        wallet.AddCredits("playerSC", 5, "QA");
        Engine.StepSeconds(2);
        // The pause comes 2 seconds into the delay and saves at once. The 20 seconds that follow
        // run past the moment the timer would have saved, and the second pause finds nothing new
        // to write.
        wallet.NotifyAppPause();
        Assert.Equal(1, serializer.Saves);

        Engine.StepSeconds(20);
        wallet.NotifyAppPause();
        Assert.Equal(1, serializer.Saves);
    }

    [Fact]
    public void AnEmptyCreditConfigurationLeavesTheWalletEmpty()
    {
        // With no configuration at all, Initialize logs an error and leaves a wallet without
        // credits instead of throwing.
        var wallet = new CreditManager(QZObjectSerializer.Instance, Remote, QZTimer.Instance, ShopAnalytics, () => Array.Empty<QZCreditConfig>());
        wallet.Initialize();

        Assert.Empty(wallet.CreditKeys);
        Assert.True(Logged(CreditManager.NO_CONFIG_ERROR));
    }

    [Fact]
    public void ThePackagedConfigurationListsEveryCreditOfTheGame()
    {
        CreditManager wallet = CreateWallet();

        // The expected names are built from the booster lists, so a booster added there without a
        // matching credit in the configuration fails this test.
        var expected = new[] { "playerSC", "playerShells", "playerLives" }
            .Concat(BoosterUtils.PreGameBoosters.Select(b => "preGameBooster_" + b))
            .Concat(BoosterUtils.InGameBoosters.Select(b => "inGameBooster_" + b));
        // Both sides are sorted, so order is free, but a missing, extra or repeated name fails.
        Assert.Equal(expected.OrderBy(n => n), wallet.CreditKeys.OrderBy(n => n));
        Assert.Equal(5, wallet.GetCreditValue("playerLives"));
    }
}
