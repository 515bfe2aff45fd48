/*
 * Checks the in-game booster button and the popup that sells a booster once its stock is empty.
 * Tests seed the lock through Prefs and the stock through the in-memory wallet, then build a
 * button or open the popup from an installed level flow, step frames and read the state back. The
 * base fixture is told not to create its own flow, so tests that need one install it and assign
 * the recording environment before any popup opens.
 */
using Lumaris.Engine;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Match3View;
using Lumaris.Presentation;
using Lumaris.Tests.Support;
using Xunit;

namespace Lumaris.Tests.Match3Flow;

public class BoosterButtonTests : LevelFlowFixture
{
    /// <summary>
    /// Passing false makes the base constructor return before it creates a flow controller. The
    /// popup added here is one the base constructor does not register.
    /// </summary>
    public BoosterButtonTests() : base(false) =>
        TestScreens.AddPopupUnlessShipped<NotEnoughBoosterPopUp>(Match3ScreenFlowController.NOT_ENOUGH_BOOSTER_POPUP_ID);

    /// <summary>
    /// Writes straight into the wallet's dictionary, which raises no CreditChangedEvent, so call it
    /// before the button is built. The assert stops the test if the booster has no credit type.
    /// </summary>
    private void Stock(BoosterInfo.InGameBoosters booster, int amount)
    {
        Assert.True(BoosterUtils.TryGetInGameBoosterCreditType(booster, out string credit));
        Wallet.values[credit] = amount;
    }

    /// <summary>
    /// The key is the prefix plus the enum member's name, and the value 1 means unlocked despite
    /// the prefix's wording.
    /// </summary>
    private static void Unlock(BoosterInfo.InGameBoosters booster) => Prefs.SetInt(PlayerStatus.IN_GAME_LOCK_PREFIX + booster, 1);

    private InGameBoosterButton Button(BoosterInfo.InGameBoosters booster)
    {
        var button = new SceneObject("Booster").AddComponent<InGameBoosterButton>();
        button.booster = booster;
        button.Boosters = () => null;
        // Runs three frames so the button has settled before a test reads it.
        Step();
        return button;
    }

    /// <summary>
    /// The icon follows the lock first, then the stock. A locked booster shows the padlock and
    /// cannot be pressed, stock 3 shows the number, and stock 0 shows the buy-more icon but stays
    /// pressable, because pressing it opens the purchase.
    /// </summary>
    [Theory]
    [InlineData(false, 0, true, false, false, false)]
    [InlineData(true, 3, false, true, false, true)]
    [InlineData(true, 0, false, false, true, true)]
    public void LooksFollowTheLockAndTheStock(bool unlocked, int stock, bool padlock, bool number, bool buyMore, bool interactable)
    {
        if (unlocked) Unlock(BoosterInfo.InGameBoosters.POPSICLE);
        Stock(BoosterInfo.InGameBoosters.POPSICLE, stock);
        InGameBoosterButton button = Button(BoosterInfo.InGameBoosters.POPSICLE);

        Assert.Equal(padlock, button.LockedIconShown);
        Assert.Equal(!padlock, button.LayoutIconShown);
        Assert.Equal(number, button.AmountShown);
        Assert.Equal(buyMore, button.MoreIconShown);
        Assert.Equal(interactable, button.interactable);
    }

    [Fact]
    public void WalletChangesUpdateTheButton()
    {
        Unlock(BoosterInfo.InGameBoosters.POPSICLE_LINE);
        Stock(BoosterInfo.InGameBoosters.POPSICLE_LINE, 0);
        InGameBoosterButton button = Button(BoosterInfo.InGameBoosters.POPSICLE_LINE);
        Assert.True(button.MoreIconShown);

        // No Step follows, so the button has to refresh during this call, not on a later frame.
        PlayerStatus.UpdateInGameBooster(BoosterInfo.InGameBoosters.POPSICLE_LINE, 2, "test");
        Assert.True(button.AmountShown);
        Assert.Equal("2", button.AmountText);
    }

    [Fact]
    public void OutOfStockToggleOpensThePurchaseAndIsUsableAndOffOnceItHides()
    {
        Unlock(BoosterInfo.InGameBoosters.RAINBOW);
        Stock(BoosterInfo.InGameBoosters.RAINBOW, 0);
        var level = new HeadlessLevel(Match3Assets.LoadStage("TestResources/Test_Basic"), seed: 1);
        var flow = LevelFlowInstaller.Install(new SceneObject("Match3Root"), level.Controller, null);
        flow.Environment = Env;
        level.Start();
        InGameBoosterButton button = Button(BoosterInfo.InGameBoosters.RAINBOW);
        // Replaces the null provider set by Button, so the button and the final assert on the
        // selected booster look at the same level state.
        button.Boosters = () => level.Level.Boosters;

        // Turning the toggle on must open the popup within the same call and block the button
        // while it is up.
        button.boosterUIButton.IsOn = true;
        var popup = Shown<NotEnoughBoosterPopUp>(Match3ScreenFlowController.NOT_ENOUGH_BOOSTER_POPUP_ID);
        Assert.NotNull(popup);
        Assert.False(button.interactable);
        Step();
        popup.OnDecline();
        Step();

        Assert.True(button.interactable);
        Assert.False(button.isOn);
        Assert.Equal(BoosterInfo.InGameBoosters.NONE, level.Level.Boosters.GetSelectedInGameBooster());
    }

    [Fact]
    public void BuyingWithExactlyThePriceTakesTheCoinsAndGrantsThree()
    {
        // The price equals the balance, which tests the boundary: 700 - 700 leaves 0 coins, the
        // stock goes from 0 to 3, and the shop must stay closed.
        Remote.values["BoosterRemoteConfigNew"] = "{\"ingamePopsiclePrice\":700}";
        Wallet.values[PlayerStatus.SC_CREDIT] = 700;
        Stock(BoosterInfo.InGameBoosters.POPSICLE, 0);
        var flow = LevelFlowInstaller.Install(new SceneObject("Match3Root"), null, null);
        flow.Environment = Env;
        Step();
        bool hidden = false;
        NotEnoughBoosterPopUp popup = flow.ShowNotEnoughInGameBoosterPopup(BoosterInfo.InGameBoosters.POPSICLE, null, () => hidden = true);
        Assert.Equal("Not_Enough_INGAME_POPSICLE_Description_Localekey", popup.DescriptionKey);
        Step();
        popup.OnAccept();
        Step();

        Assert.Equal(0, PlayerStatus.GetCurrentSC());
        Assert.Equal(3, PlayerStatus.GetInGameBoosterAmount(BoosterInfo.InGameBoosters.POPSICLE));
        Assert.Contains(Wallet.log, e => e.source == "kBuyIngamePopsicle");
        Assert.DoesNotContain(LevelShop.SHOP_POPUP_ID, Env.shows);
        Assert.True(hidden);
    }

    [Fact]
    public void ShortOfCoinsTheShopReopensThePurchaseForTheSameBooster()
    {
        Remote.values["BoosterRemoteConfigNew"] = "{\"ingamePopsicleLinePrice\":900}";
        // With 10 coins against a price of 900, accepting opens the shop and must leave the
        // balance at 10.
        Wallet.values[PlayerStatus.SC_CREDIT] = 10;
        var flow = LevelFlowInstaller.Install(new SceneObject("Match3Root"), null, null);
        flow.Environment = Env;
        Step();
        NotEnoughBoosterPopUp popup = flow.ShowNotEnoughInGameBoosterPopup(BoosterInfo.InGameBoosters.POPSICLE_LINE, null);
        Step();
        popup.OnAccept();
        Step();
        var shop = Shown<PopupBase>(LevelShop.SHOP_POPUP_ID);
        Assert.NotNull(shop);
        Assert.Equal(10, PlayerStatus.GetCurrentSC());
        shop.HidePopUp();
        Step();
        var again = Shown<NotEnoughBoosterPopUp>(Match3ScreenFlowController.NOT_ENOUGH_BOOSTER_POPUP_ID);
        Assert.NotNull(again);
        // The transaction source names the booster, so it proves the reopened popup still sells
        // the same one.
        Assert.Equal("kBuyIngamePopsicleLine", again.boosterTransactionSource);
    }
}
