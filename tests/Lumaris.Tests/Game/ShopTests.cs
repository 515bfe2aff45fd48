/*
 * Drives ShopManager through purchases, restores and credit payments, and checks the wallet, the
 * saved data and the analytics events that result. Most tests use a hand-operated store:
 * BuyWithIAP only records the request, and the test then raises success or failure, which makes
 * the shop deliver and call back. The desktop store tests replace the confirmation dialog with a
 * fixed answer, or press the real dialog's buttons. The wallet starts with zero balances, so the
 * expected amounts come straight from the products bought.
 */
using Lumaris.Framework;
using Lumaris.Game;
using Xunit;

namespace Lumaris.Tests.Game;

public class ShopTests : GameTestBase
{
    /// <summary>A store the test answers by hand.</summary>
    private sealed class ManualStore : IInAppPurchaseService
    {
        public bool IsInitialized => true;

        public bool HasTimedOut => false;

        public List<string> Bought { get; } = new();

        public event Action<string, bool, string> PurchaseSucceeded;

        public event Action<string, string> PurchaseFailed;

        public void RegisterProducts(IEnumerable<QZProduct> products)
        {
        }

        /// <summary>
        /// Recording the name without answering leaves the purchase open until the test calls
        /// Succeed or Fail, which lets a test act in between.
        /// </summary>
        public void Buy(string productName) => Bought.Add(productName);

        public void Restore(Action<bool> onFinished) => onFinished(true);

        public string GetLocalizedPrice(string productName) => "$1";

        public bool IsProductAvailable(string productName) => true;

        /// <summary>
        /// Raises the same event for purchases and restores; only the flag differs. A restore needs
        /// no earlier Buy, so tests can call this on its own.
        /// </summary>
        public void Succeed(string name, bool restore = false) => PurchaseSucceeded?.Invoke(name, restore, "record");

        public void Fail(string name) => PurchaseFailed?.Invoke(name, "declined");
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the list of bought names
    /// starts empty each time.
    /// </summary>
    private readonly ManualStore store = new();

    public ShopTests()
    {
        // The remote default credits are marked absent so that the balances come from the
        // configuration passed below, where the three credits start at 0.
        Remote.Absent.Add("DefaultCredits");
        CreateWallet(() => new[]
        {
            new QZCreditConfig { credits = { new QZSerialCredit("playerSC", 0), new QZSerialCredit("playerShells", 0), new QZSerialCredit("preGameBooster_RAINBOW", 0) } },
        });
    }

    /// <summary>
    /// A pack gives 500 coins plus a bonus of 100 in a chosen credit. With the default bonus credit
    /// a purchase is worth 600 coins, while a restore, which skips the bonus, is worth 500. There
    /// is a default and a Google store ID but none for Apple, so the choice of ID can be tested.
    /// </summary>
    private static QZProductConfigEntry Pack(string name, string bonusCredit = "playerSC", QZProductConfigEntry.QZProductType kind = QZProductConfigEntry.QZProductType.QZConsumable) => new()
    {
        Name = name,
        productType = kind,
        isIap = true,
        creditsToReceive = { new QZSerialCredit("playerSC", 500) },
        bonusToReceive = { new QZSerialCredit(bonusCredit, 100) },
        storeInfo = { DefaultStoreID = "default." + name, GoogleStoreID = "google." + name },
    };

    private ShopManager NewShop(params QZProductConfig[] configs)
    {
        // The configurations and the store name are passed as functions, replacing the packaged
        // catalogue and fixing the store to Apple. Products can be looked up once Initialize has
        // run.
        ShopManager shop = ShopManager.Create(store, Wallet, QZObjectSerializer.Instance, ShopAnalytics, () => configs, () => StoreName.Apple);
        shop.Initialize();
        return shop;
    }

    [Theory]
    [InlineData("playerSC", 600, 0)]
    [InlineData("playerShells", 500, 100)]
    public void APurchaseDeliversCreditsWithTheBonusAndSavesBeforeTheCallback(string bonusCredit, double coins, double shells)
    {
        ShopManager shop = NewShop(new QZProductConfig { products = new[] { Pack("coinBundle1new", bonusCredit) } });
        // Starts at -1, a value no balance here takes, so a callback that never ran cannot pass
        // the comparison with the saved coins below.
        double savedAtCallback = -1;

        shop.BuyWithIAP(shop.GetProduct("coinBundle1new"), (ok, name, record, reason) =>
        {
            Assert.True(ok);
            // Reads the persisted credits rather than the live wallet: delivery must already be on
            // disk when the callback runs, or a crash inside the callback could lose a paid
            // purchase.
            savedAtCallback = QZObjectSerializer.Instance.LoadAndDeserialize<Dictionary<string, double>>(CreditManager.PERSISTENT_CREDITS_KEY)["playerSC"];
        });
        Assert.Equal(new[] { "coinBundle1new" }, store.Bought);
        // Delivery starts here. A bonus in coins gives 500 + 100 = 600 coins and 0 shells; a bonus
        // in shells gives 500 coins and 100 shells.
        store.Succeed("coinBundle1new");

        Assert.Equal(coins, Wallet.GetCreditValue("playerSC"));
        Assert.Equal(shells, Wallet.GetCreditValue("playerShells"));
        Assert.Equal(coins, savedAtCallback);
        Assert.Equal(1, shop.GetProduct("coinBundle1new").PurchaseCount);
        // The purchase count is saved as well as held on the product, so it can be read back from
        // storage under the product's name.
        Assert.Equal(1, QZObjectSerializer.Instance.LoadAndDeserialize<Dictionary<string, int>>(ShopManager.PERSISTENT_PURCHASE_COUNT)["coinBundle1new"]);
        // The first parameter must be the same in all the transaction events of one purchase,
        // which ties them together. Single also fails when no event was sent.
        Assert.Single(Analytics.Named(ShopAnalytics.VIRTUAL_TRANSACTION).Select(e => e.parameters[0].parameterValue).Distinct());
        // The shop runs as Apple and the pack has no Apple ID, so the default ID is used and not
        // the Google one.
        Assert.Equal("default.coinBundle1new", shop.GetProduct("coinBundle1new").StoreId);
    }

    [Fact]
    public void RestoresDeliverOnlyUnprocessedNonConsumablesAndNoBonus()
    {
        ShopManager shop = NewShop(new QZProductConfig
        {
            products = new[] { Pack("consumable"), Pack("unlock", kind: QZProductConfigEntry.QZProductType.QZNonConsumable) },
        });

        // A consumable is used up when bought, so restoring it must not pay out again.
        store.Succeed("consumable", restore: true);
        Assert.Equal(0, Wallet.GetCreditValue("playerSC"));

        // The first restore of the non-consumable pays 500 and not 600, because the bonus belongs
        // to real purchases. It also counts as processed, which ends the product's availability.
        store.Succeed("unlock", restore: true);
        Assert.Equal(500, Wallet.GetCreditValue("playerSC"));
        Assert.False(shop.GetProduct("unlock").IsPurchasable);

        // Repeating the restore leaves the balance at 500: the purchase count of 1 marks it as
        // processed, as the logged message says.
        store.Succeed("unlock", restore: true);
        Assert.Equal(500, Wallet.GetCreditValue("playerSC"));
        Assert.True(Logged("Ignoring product unlock restoration because it was already processed 1 times"));
    }

    [Fact]
    public void AFailedPurchaseOrAThrowingCallbackLeavesTheShopReadyForTheNextPurchase()
    {
        ShopManager shop = NewShop(new QZProductConfig { products = new[] { Pack("coinBundle1new") } });
        QZProduct product = shop.GetProduct("coinBundle1new");
        var outcomes = new List<(bool, string)>();

        shop.BuyWithIAP(product, (ok, _, _, reason) => outcomes.Add((ok, reason)));
        // One purchase may be open at a time. The second call throws while the store has not
        // answered the first, and Fail then closes that one and frees the shop.
        Assert.Throws<InvalidOperationException>(() => shop.BuyWithIAP(product, null));
        store.Fail("coinBundle1new");

        // The callback throws after delivery, so the 600 coins stay in the wallet. The exception
        // is logged instead of reaching the store that raised the event.
        shop.BuyWithIAP(product, (_, _, _, _) => throw new InvalidOperationException("boom"));
        store.Succeed("coinBundle1new");

        // Accepting this call without an exception is the proof that the shop is free again. The
        // store never answers it, so outcomes still holds only the declined purchase.
        shop.BuyWithIAP(product, (ok, _, _, reason) => outcomes.Add((ok, reason)));
        Assert.Equal(new[] { (false, "declined") }, outcomes);
        Assert.Equal(600, Wallet.GetCreditValue("playerSC"));
        Assert.True(Logged("boom"));
    }

    [Fact]
    public void BuyingWithCreditsPaysOrReportsEachMissingCredit()
    {
        var entry = new QZProductConfigEntry
        {
            Name = "rainbow",
            paymentMethods = { new QZCreditBundle { credits = { new QZSerialCredit("playerSC", 300), new QZSerialCredit("playerShells", 2) } } },
            creditsToReceive = { new QZSerialCredit("preGameBooster_RAINBOW", 1) },
        };
        ShopManager shop = NewShop(new QZProductConfig { products = new[] { entry } });
        QZProduct product = shop.GetProduct("rainbow");

        // With both balances at 0 the purchase returns false and reports both missing credits, not
        // just the first one found.
        Assert.False(shop.BuyWithCredits(product, product.CreditPaymentMethods[0]));
        var missing = Analytics.Named(ShopAnalytics.NO_CURRENCY);
        Assert.Equal(new[] { "playerSC", "playerShells" }, missing.Select(e => (string)e.parameters[1].parameterValue));
        // The two reports share their first parameter, so they can be recognised as one attempt.
        Assert.Single(missing.Select(e => e.parameters[0].parameterValue).Distinct());

        // The shells match the price exactly, which shows that an equal balance is enough. The
        // coins leave change: 400 - 300 = 100.
        Wallet.SetCredits("playerSC", 400, "QA");
        Wallet.SetCredits("playerShells", 2, "QA");
        Assert.True(shop.BuyWithCredits(product, product.CreditPaymentMethods[0]));
        Assert.Equal(100, Wallet.GetCreditValue("playerSC"));
        Assert.Equal(1, Wallet.GetCreditValue("preGameBooster_RAINBOW"));
        Assert.Equal(1, product.PurchaseCount);
        // A price that is not one of the product's own payment methods is rejected with an
        // exception, so a caller cannot make up an empty, free price.
        Assert.Throws<ArgumentException>(() => shop.BuyWithCredits(product, new QZProduct.QZProductPrice(3, new Dictionary<string, double>())));
    }

    [Fact]
    public void RepeatedNamesAreSkippedAndANonConsumableWithoutCreditsIsNeverPurchasable()
    {
        var empty = new QZProductConfigEntry { Name = "nothing", productType = QZProductConfigEntry.QZProductType.QZNonConsumable };
        // The name "a" comes twice in one configuration and once more in the next, so duplicates
        // are tested both within a configuration and across them. One entry is kept, in order of
        // first appearance.
        ShopManager shop = NewShop(new QZProductConfig { products = new[] { Pack("a"), Pack("a") } }, new QZProductConfig { products = new[] { Pack("a"), empty } });

        Assert.Equal(new[] { "a", "nothing" }, shop.Products.Select(p => p.Name));
        Assert.True(Logged("Repeated item name"));
        // A non-consumable that delivers nothing is not for sale even before a first purchase.
        Assert.False(shop.GetProduct("nothing").IsPurchasable);
        Assert.Null(shop.GetProduct("unknown"));
    }

    [Fact]
    public void ThePackagedCatalogueHasTheCoinPacksOfBothEconomiesAndTheBundleProducts()
    {
        // No configurations are passed here, so the shop falls back on its packaged catalogue.
        ShopManager shop = ShopManager.Create(store, Wallet, QZObjectSerializer.Instance, ShopAnalytics, storeName: () => StoreName.Google);
        shop.Initialize();

        // Builds twelve names, from coinBundle1new and coinBundle1 up to coinBundle6new and
        // coinBundle6.
        foreach (string name in Enumerable.Range(1, 6).SelectMany(i => new[] { $"coinBundle{i}new", $"coinBundle{i}" }))
        {
            QZProduct product = shop.GetProduct(name);
            Assert.NotNull(product);
            Assert.True(product.IsIAP && product.IsPurchasable && product.CreditsToReceive["playerSC"] > 0, name);
        }

        // The bundle products carry no credits of their own: the bundle offer grants the rewards of its record, once.
        foreach (string name in new[] { "lumaris.bundle.starter", "lumaris.bundle.comeback", "lumaris.bundle.coins" })
        {
            QZProduct product = shop.GetProduct(name);
            Assert.NotNull(product);
            Assert.True(product.IsIAP && product.IsPurchasable, name);
            Assert.Empty(product.CreditsToReceive);
            Assert.Empty(product.BonusToReceive);
        }
    }

    [Theory]
    [InlineData(true, PurchaseChoice.Succeed, true, "")]
    [InlineData(true, PurchaseChoice.Fail, false, DesktopStoreService.FAILED_REASON)]
    [InlineData(true, PurchaseChoice.Cancel, false, DesktopStoreService.CANCELLED_REASON)]
    [InlineData(false, PurchaseChoice.Succeed, false, DesktopStoreService.UNAVAILABLE_REASON)]
    public void TheDesktopStoreAnswersAsTheDialogChoosesAndAnUnavailableStoreRefusesEveryPurchase(bool available, PurchaseChoice choice, bool delivered, string reason)
    {
        // The unavailable case is paired with a succeeding answer, which shows that availability
        // decides before the dialog's choice counts.
        var desktop = new DesktopStoreService(available, new Dictionary<string, string> { ["coinBundle1new"] = "$0.99" });
        // Confirmation is static: it is set before the purchase and cleared right after it, so the
        // fixed answer does not reach other tests.
        DesktopStoreService.Confirmation = new Answer(choice);
        desktop.Initialize();
        ShopManager shop = ShopManager.Create(desktop, Wallet, QZObjectSerializer.Instance, ShopAnalytics, () => new[] { new QZProductConfig { products = new[] { Pack("coinBundle1new") } } });
        shop.Initialize();
        (bool ok, string reason) outcome = default;

        // The fixed answer comes back inside the call, so outcome is already filled when
        // BuyWithIAP returns.
        shop.BuyWithIAP(shop.GetProduct("coinBundle1new"), (ok, _, _, why) => outcome = (ok, why));
        DesktopStoreService.Confirmation = null;

        Assert.Equal(delivered, outcome.ok);
        Assert.Equal(delivered ? 600 : 0, Wallet.GetCreditValue("playerSC"));
        if (!delivered)
        {
            Assert.Equal(reason, outcome.reason);
        }

        // An unavailable store does not keep the shop from initializing; its products simply have
        // an empty price and refused purchases.
        Assert.True(shop.Initialized());
        Assert.Equal(available, desktop.IsProductAvailable("coinBundle1new"));
        Assert.Equal(available ? "$0.99" : "", shop.GetProduct("coinBundle1new").IAPPrice);
    }

    [Theory]
    [InlineData(PurchaseChoice.Succeed)]
    [InlineData(PurchaseChoice.Fail)]
    [InlineData(PurchaseChoice.Cancel)]
    public void TheDesktopDialogAnswersWithTheButtonPressedAndRefusesASecondQuestion(PurchaseChoice pressed)
    {
        var dialog = new PurchaseConfirmationDialog();
        var answers = new List<PurchaseChoice>();

        dialog.Ask("coinBundle2new", "$1.99", answers.Add);
        // Asking while a question is open is answered with Cancel at once and leaves the first
        // question on screen, so the text still names coinBundle2new.
        dialog.Ask("coinBundle3new", "$3.99", answers.Add);
        Assert.Equal(new[] { PurchaseChoice.Cancel }, answers);
        Assert.Contains("coinBundle2new for $1.99", dialog.Open.GetComponentsInChildren<Lumaris.Engine.UI.Text>().First().Value);

        dialog.GetButton(pressed).Click();

        Assert.Equal(new[] { PurchaseChoice.Cancel, pressed }, answers);
        // The dialog counts as gone only after a frame has passed, so the check for null needs
        // this step.
        Engine.Step();
        Assert.Null(dialog.Open);
    }

    private sealed class Answer : IPurchaseConfirmation
    {
        private readonly PurchaseChoice choice;

        public Answer(PurchaseChoice choice) => this.choice = choice;

        /// <summary>
        /// Answers synchronously, without a dialog object or a frame step.
        /// </summary>
        public void Ask(string productName, string priceText, Action<PurchaseChoice> answer) => answer(choice);
    }
}
