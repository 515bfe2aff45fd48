/*
 * Drives the bundle popup and its purchase feedback popup through the screens, from an available
 * offer to a closed popup. The Show helper installs one offer, has the manager find it, starts it
 * and returns the popup that appears; Buy then clicks the layout's button, and the store is told
 * to fail or succeed. Callbacks given to Setup are counted to tell closing, failure and success
 * apart. Screen changes are read after Settle, and a test that shows a second bundle must hide the
 * first popup and purge its offer beforehand.
 */
using Lumaris.Framework;
using Lumaris.LiveOps;
using Lumaris.Match3;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.LiveOps;

public class BundlePopupTests : BundleTestBase
{
    /// <summary>
    /// One coin key and two booster keys. The amounts differ so that each can be traced: 1500 to
    /// the coin label and the wallet, 2 and 3 to the rows "x2" and "x3".
    /// </summary>
    private const string Boosters2 = "{\"sc1\":1500,\"pregame_moremoves\":2,\"ingame_popsicle\":3}";

    public BundlePopupTests()
    {
        // Adds each booster that a reward in these tests names, rainbow in both its pre-game and
        // in-game kinds.
        Context.UnlockedPreGame.UnionWith(new[] { BoosterInfo.PreGameBoosters.MORE_MOVES, BoosterInfo.PreGameBoosters.LINE_AREA, BoosterInfo.PreGameBoosters.RAINBOW });
        Context.UnlockedInGame.UnionWith(new[] { BoosterInfo.InGameBoosters.POPSICLE, BoosterInfo.InGameBoosters.RAINBOW });
    }

    private ModularBundlePopupBase Show(string id, string rewards, Action<ModularBundlePopupBase> setup = null, float duration = 24f)
    {
        // The offer has to be in place before the manager is asked, since CheckAvailableOffer must
        // find it for the rest to run.
        Offers(OfferJson(id, 1, rewards, duration: duration));
        ModularBundleManager manager = ModularBundleManager.instance;
        Assert.NotNull(manager.CheckAvailableOffer());
        ModularBundlePopupBase shown = null;
        Assert.True(manager.ShowAndStartActiveOffer(screen =>
        {
            // The popup is only reachable through this callback, so setup runs here, before Settle
            // lets the showing finish.
            shown = screen as ModularBundlePopupBase;
            setup?.Invoke(shown);
        }));
        Settle();
        Assert.NotNull(shown);
        return shown;
    }

    /// <summary>
    /// Clicking only begins a purchase; its outcome comes later from Store.Fail or Store.Succeed.
    /// The cast throws for a layout that doesn't derive from the base that holds the button.
    /// </summary>
    private static void Buy(ModularBundlePopupBase popup) => ((ModularBundlePopupLayoutBase)popup.Layout).BuyButton.Click();

    [Fact]
    public void TheFirstShowingStartsAndSavesTheOfferAndShowingItAgainDoesNotRestartIt()
    {
        ModularBundlePopupBase popup = Show("starterBundle", Boosters2);
        // Kept from the first showing: the file contains the start time as text, so a restarted
        // offer would no longer match it.
        string saved = File.ReadAllText(OfferFile);
        Assert.True(ModularBundleManager.instance.IsCountingDown);
        Assert.Single(Backend.Events, e => e.name == "bundle_offered");
        popup.HidePopUp();
        Settle();
        Advance(600);

        ModularBundlePopupBase again = (ModularBundlePopupBase)Lumaris.Town.MapScreenFlowController.Instance.ShowModularBundle(true);
        Settle();

        Assert.NotSame(popup, again);
        Assert.Equal(saved, File.ReadAllText(OfferFile));
        Assert.Contains("sfx_interface_popup_bundle_open", Sounds);
        // The event counts showings, not starts: the offer started once but was shown twice.
        Assert.Equal(2, Backend.Events.Count(e => e.name == "bundle_offered"));
        // With the offer already counting down, the call returns false and needs no callback.
        Assert.False(ModularBundleManager.instance.ShowAndStartActiveOffer(null));
    }

    [Fact]
    public void ClosingWithoutBuyingRunsItsCallbackAndAPurchaseAttemptCountsOnce()
    {
        int closed = 0, failed = 0;
        ModularBundlePopupBase popup = Show("starterBundle", Boosters2, p => p.Setup(null, () => failed++, () => closed++));
        popup.HidePopUp();
        Settle();
        Assert.Equal(1, closed);

        ModularBundlePopupBase second = (ModularBundlePopupBase)Lumaris.Town.MapScreenFlowController.Instance.ShowModularBundle(false);
        // A popup opened through the map flow has no setup hook, so its callbacks are attached
        // after the call and before Settle.
        second.Setup(null, () => failed++, () => closed++);
        Settle();
        Buy(second);
        // The second click falls while the first purchase is still undecided, and must not reach
        // the store as another purchase.
        Buy(second);
        Assert.Single(Store.Bought);
        Store.Fail("lumaris.bundle.starter", "UserCancelled");
        Settle();
        ModularBundleFeedbackPopup feedback = Shown<ModularBundleFeedbackPopup>(ModularBundlePopupBase.MODULAR_BUNDLE_FEEDBACK_POPUP_ID);
        Assert.False(feedback.Succeeded);
        feedback.CloseFeedback();
        Settle();

        // Still 1, from the first popup. A failed purchase ends the second popup through the
        // failure callback alone, once its feedback is closed.
        Assert.Equal(1, closed);
        Assert.Equal(1, failed);
        Assert.Null(Shown<ModularBundlePopupBase>(ModularBundleManager.MODULAR_BUNDLE_POPUP_ID));
    }

    [Fact]
    public void CoinsOnlyFillTheCoinsGroupAndBoostersTheBoosterGroupWithOneRowEach()
    {
        // Two coin keys and no booster select the coins group, where the amounts are added: 2000 +
        // 1000 = 3000. The duration is in hours, so 2 gives a two-hour timer.
        ModularBundlePopupBase coins = Show("coinsBundle", "{\"sc1\":2000,\"sc2\":1000}", duration: 2f);
        var coinsLayout = Assert.IsType<ModularBundlePopupLayoutDefault>(coins.Layout);
        Assert.True(coinsLayout.SCOnlyGroup.ActiveSelf);
        Assert.False(coinsLayout.SCBoosterGroup.ActiveSelf);
        Assert.Equal("3000", coinsLayout.SCOnlySoftCurrencyAmountLabel.Value);
        // The expected price is the length of the product id, which ties each label to its own
        // product: 22 characters give $22, and the ".full" id gives $27. Swapped labels would
        // fail.
        Assert.Equal("$" + "lumaris.bundle.starter".Length, coinsLayout.SCOnlyDiscountPriceLabel.Value);
        Assert.Equal("$" + "lumaris.bundle.starter.full".Length, coinsLayout.SCOnlyOriginalPriceLabel.Value);
        Assert.Equal("50", coinsLayout.SCOnlyDiscountLabel.GetParameterValue(ModularBundlePopupLayoutAbstract.DISCOUNT_LOC_PARAM_KEY));
        Assert.Equal(TimerFormater.FormatTimer(TimeSpan.FromHours(2), TimerFormater.DYNAMIC_DELIMITER, 3), coinsLayout.TimerLabel.Value);
        coins.HidePopUp();
        Settle();
        // Hiding a popup leaves its offer running, so the offer is purged before another can be
        // checked and started.
        ModularBundleManager.instance.PurgeCurrentOffer(false);

        ModularBundlePopupBase boosters = Show("starterBundle", Boosters2);
        var layout = Assert.IsType<ModularBundlePopupLayoutDefault>(boosters.Layout);
        Assert.False(layout.SCOnlyGroup.ActiveSelf);
        Assert.True(layout.SCBoosterGroup.ActiveSelf);
        Assert.Equal("1500", layout.SCBoosterSoftCurrencyAmountLabel.Value);
        // Rows follow the order of the rewards, and the coin key gets a label instead of a row.
        Assert.Equal(new[] { "x2", "x3" }, layout.Rows.Select(r => r.AmountText.Value));
        Assert.All(layout.Rows, r => Assert.NotNull(r.Icon.Sprite));
        Assert.Equal(2, layout.SCBoosterAdditionalRewardsTransform.ChildCount);
    }

    [Fact]
    public void TheComebackBundleUsesTheGenericLayoutAndAnUnknownIdTheFirstLayout()
    {
        ModularBundlePopupBase generic = Show("comebackBundle", "{\"sc1\":2500,\"pregame_rainbow\":1,\"ingame_rainbow\":1}");
        var layout = Assert.IsType<ModularBundlePopupLayoutGeneric>(generic.Layout);
        Assert.Equal("2500", layout.SoftCurrencyAmountLabel.Value);
        Assert.Equal(2, layout.Rows.Count);
        generic.HidePopUp();
        Settle();
        ModularBundleManager.instance.PurgeCurrentOffer(false);

        // No layout carries this id, so the popup logs the name and falls back to the default
        // layout instead of failing to open.
        ModularBundlePopupBase unknown = Show("mysteryBundle", "{\"sc1\":10}");

        Assert.True(Logged("Invalid layout name mysteryBundle"));
        Assert.IsType<ModularBundlePopupLayoutDefault>(unknown.Layout);
    }

    [Fact]
    public void FeedbackShowsTheCoinRowAndThreeBoosterRowsAtMostAndGreysTheRewardsAfterAFailure()
    {
        ScreenManager screens = BundleScreens.Ensure();
        // Two coin keys make 150, and four boosters exceed the three rows. The dictionary order
        // decides which is dropped: ingame_rainbow, the last booster.
        var bundle = new ModularBundleConfig
        {
            bundleID = "starterBundle",
            bundleRewards = new() { ["sc1"] = 100, ["pregame_moremoves"] = 1, ["pregame_linearea"] = 2, ["ingame_popsicle"] = 3, ["ingame_rainbow"] = 4, ["sc2"] = 50 },
        };
        // The popup is opened directly, without a purchase, so SetFeedbackType alone decides what
        // it displays.
        var feedback = (ModularBundleFeedbackPopup)screens.ShowPopup(ModularBundlePopupBase.MODULAR_BUNDLE_FEEDBACK_POPUP_ID);
        Settle();

        feedback.SetFeedbackType(false, bundle);

        Assert.True(feedback.SoftCurrencyItem.ActiveSelf);
        Assert.Equal("150", feedback.SoftCurrencyValue.Value);
        Assert.True(feedback.PlusIcon.ActiveSelf);
        Assert.True(feedback.BonusItemsList.ActiveSelf);
        Assert.Equal(new[] { "x1", "x2", "x3" }, feedback.BonusItems.Where(r => r.SceneObject.ActiveSelf).Select(r => r.AmountText.Value));
        Assert.Single(QZDebug.GetLogHistory(1000), l => l.Contains(ModularBundleFeedbackPopup.OVERFLOW + "3)", StringComparison.Ordinal));
        Assert.All(feedback.BonusItems, r => Assert.Equal(feedback.UnsuccessGrayColor, r.Icon.Color));
        Assert.Equal(("purchase_failure_title", "purchase_failure_text"), (feedback.TitleLocalize.key, feedback.TextLocalize.key));

        // The same popup is filled a second time: the booster list and plus icon left on by the
        // first call must be switched off for a coins-only bundle.
        feedback.SetFeedbackType(true, new ModularBundleConfig { bundleRewards = new() { ["sc1"] = 100 } });
        Assert.False(feedback.BonusItemsList.ActiveSelf);
        Assert.False(feedback.PlusIcon.ActiveSelf);
    }

    [Fact]
    public void ABoughtOfferShowsSuccessFeedbackThenRunsTheSuccessCallbackOnce()
    {
        int succeeded = 0, failed = 0, closed = 0;
        ModularBundlePopupBase popup = Show("starterBundle", Boosters2, p => p.Setup(() => succeeded++, () => failed++, () => closed++));
        // Emptied first, so that the balance of 1500 checked below is exactly the bundle's coins.
        SetCoins(0);

        Buy(popup);
        Store.Succeed("lumaris.bundle.starter");
        Settle();

        // The bundle popup stays open beneath the feedback; it goes, and the success callback
        // runs, once the feedback is closed.
        Assert.NotNull(Shown<ModularBundlePopupBase>(ModularBundleManager.MODULAR_BUNDLE_POPUP_ID));
        ModularBundleFeedbackPopup feedback = Shown<ModularBundleFeedbackPopup>(ModularBundlePopupBase.MODULAR_BUNDLE_FEEDBACK_POPUP_ID);
        Assert.True(feedback.Succeeded);
        Assert.Equal(1500, Lumaris.Game.PlayerStatus.GetCurrentSC());
        feedback.CloseFeedback();
        Settle();

        Assert.Equal((1, 0, 0), (succeeded, failed, closed));
        Assert.Null(Shown<ModularBundlePopupBase>(ModularBundleManager.MODULAR_BUNDLE_POPUP_ID));
        // A bought offer is finished, so its saved record is gone and can't be resumed.
        Assert.False(File.Exists(OfferFile));
    }
}
