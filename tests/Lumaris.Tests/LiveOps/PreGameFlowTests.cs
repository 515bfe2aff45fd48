/*
 * Drives the pre-level popup through the headless world: opening it, being sent to the lives popup
 * instead, switching boosters on, buying missing ones and starting the level. A test first sets
 * lives, coins, stock or remote values, because the popup picks its booster set and clears the old
 * selection as it opens. It then opens the popup through the flow singleton, acts on its toggles
 * and buttons, and lets frames pass with Settle before looking up the next popup by id. Results
 * are read from shared state: the player's status and pre-game parameters, the recorded analytics
 * and the scenes.
 */
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Match3;
using Lumaris.Match3View;
using Xunit;

namespace Lumaris.Tests.LiveOps;

public class PreGameFlowTests : MetaTestBase
{
    /// <summary>
    /// Part of the legacy set; the new set's three buttons leave it out.
    /// </summary>
    private const BoosterInfo.PreGameBoosters MoreMoves = BoosterInfo.PreGameBoosters.MORE_MOVES;
    /// <summary>
    /// Part of the new set. Tests that set no booster record still use its button, so they rely on
    /// the new set being shown in that case.
    /// </summary>
    private const BoosterInfo.PreGameBoosters DoubleLine = BoosterInfo.PreGameBoosters.DOUBLE_LINE;

    /// <summary>
    /// Gives null when the flow opened something else, as it does with zero lives. The frames run
    /// by Settle have to come before the lookup, because the popup needs them to show.
    /// </summary>
    private PreLevelPopup OpenPreGame()
    {
        PreGameScreenFlow.instance.ShowPreGame();
        Settle();
        return Shown<PreLevelPopup>(PreGameScreenFlow.PREGAME_POPUP_ID);
    }

    /// <summary>With lives and the given coins, switches on a booster the player has none of: its purchase opens.</summary>
    private PreGameBoosterButton SwitchOnWithoutStock(int coins)
    {
        SetLives(5);
        SetCoins(coins);
        PreGameBoosterButton button = OpenPreGame().GetBoosterButton(DoubleLine);
        // With no stock this opens the purchase instead of selecting, so the returned button is
        // off again until the purchase is paid.
        button.boosterUIButton.IsOn = true;
        Settle();
        return button;
    }

    [Fact]
    public void WithNoLifeLeftOnlyTheLivesPopupOpens()
    {
        SetLives(0);

        PreLevelPopup popup = OpenPreGame();

        // A null here shows that the lives popup replaces the pre-level one and is not merely
        // stacked on top of it.
        Assert.Null(popup);
        Assert.NotNull(Shown<RefillLivesPopUp>(LivesScreenFlow.REFILL_LIVES_POPUP_ID));
    }

    /// <summary>
    /// Letter case matters in this record: "false" gives the legacy set, while "False" gives the
    /// new one.
    /// </summary>
    [Theory]
    [InlineData("false", true)]
    [InlineData("true", false)]
    [InlineData("False", false)]
    public void WithLivesThePreLevelPopupOpensWithNothingSelectedAndTheBoosterSetOfTheRecord(string enableNewBoosters, bool legacy)
    {
        SetRemote("BoosterRemoteConfigNew", "{\"enableNewBoosters\":\"" + enableNewBoosters + "\"}");
        SetLives(3);
        // Leaves a selection behind before opening, so that the later check for NONE proves the
        // popup clears it and does not just find it empty.
        PlayerStatus.Instance.playerBoosters.TogglePreGameBooster(MoreMoves, true);

        PreLevelPopup popup = OpenPreGame();

        Assert.NotNull(popup);
        Assert.Equal(legacy, popup.UsesLegacyBoosters);
        Assert.Equal(legacy, popup.legacyBoostersHolder.ActiveSelf);
        Assert.Equal(!legacy, popup.boostersHolder.ActiveSelf);
        BoosterInfo.PreGameBoosters[] expected = legacy
            ? new[] { MoreMoves, BoosterInfo.PreGameBoosters.LINE_AREA, BoosterInfo.PreGameBoosters.RAINBOW }
            : new[] { DoubleLine, BoosterInfo.PreGameBoosters.DOUBLE_AREA, BoosterInfo.PreGameBoosters.RAINBOW_AREA };
        // Compares as a sequence, so the order of the buttons is checked as well as which boosters
        // they stand for.
        Assert.Equal(expected, popup.boosterButtons.Select(b => b.booster));
        Assert.Equal(BoosterInfo.PreGameBoosters.NONE, PlayerStatus.Instance.playerBoosters.activePreGameBoosters);
        Assert.Equal(PlayerStatus.GetCurrentStageStrategy().ToString(), popup.levelStageText.Value);
        Assert.Null(Shown<RefillLivesPopUp>(LivesScreenFlow.REFILL_LIVES_POPUP_ID));
    }

    [Fact]
    public void ABoosterWithoutStockOpensThePurchaseAndPayingGivesThreeAndSelectsIt()
    {
        SetLives(5);
        SetCoins(5000);
        PreLevelPopup popup = OpenPreGame();
        PreGameBoosterButton button = popup.GetBoosterButton(DoubleLine);
        int selections = 0;
        popup.OnBoosterSelected += () => selections++;

        button.boosterUIButton.IsOn = true;
        Settle();

        var purchase = Shown<NotEnoughBoosterPopUp>(PreGameScreenFlow.NOT_ENOUGH_BOOSTER_ID);
        Assert.NotNull(purchase);
        // While the purchase is open the toggle is back off and cannot be used. Paying turns it on
        // and frees it; declining only frees it.
        Assert.False(button.boosterUIButton.IsOn);
        Assert.False(button.boosterUIButton.Interactable);
        // The attempt itself counts as one selection, even though nothing is in stock and the
        // toggle has gone back.
        Assert.Equal(1, selections);
        int price = purchase.boosterPrice;
        // A price of zero would let the coin check below pass without any coins being taken.
        Assert.True(price > 0);

        purchase.OnAccept();
        Settle();

        Assert.Equal(3, PlayerStatus.GetPreGameBoosterAmount(DoubleLine));
        Assert.Equal(5000 - price, PlayerStatus.GetCurrentSC());
        // The base constructor resets these parameters, so the flag can only come from the
        // purchase made here.
        Assert.True(PlayerPreGameParameters.DoubleLinePurchased);
        Assert.True(button.boosterUIButton.IsOn);
        Assert.True(button.boosterUIButton.Interactable);
        // Tests one bit, as the active boosters are flags that can be combined; the
        // stocked-booster test compares the whole value to show that nothing else is selected.
        Assert.True((PlayerStatus.Instance.playerBoosters.activePreGameBoosters & DoubleLine) != 0);
        // The key is compared first, so the cast to string is reached only for the parameter that
        // holds the transaction source.
        Assert.Contains(Analytics.Named("qz_virtual_transaction"), e => e.parameters.Any(p => p.parameterKey == "transaction_source" && (string)p.parameterValue == "kPlayerBought"));
        Assert.Null(Shown<NotEnoughBoosterPopUp>(PreGameScreenFlow.NOT_ENOUGH_BOOSTER_ID));
    }

    [Fact]
    public void DecliningThePurchaseLeavesTheBoosterOffAndUsable()
    {
        SetLives(5);
        PreLevelPopup popup = OpenPreGame();
        PreGameBoosterButton button = popup.GetBoosterButton(DoubleLine);
        button.boosterUIButton.IsOn = true;
        Settle();

        Shown<NotEnoughBoosterPopUp>(PreGameScreenFlow.NOT_ENOUGH_BOOSTER_ID).OnDecline();
        Settle();

        Assert.False(button.boosterUIButton.IsOn);
        Assert.True(button.boosterUIButton.Interactable);
        Assert.Equal(0, PlayerStatus.GetPreGameBoosterAmount(DoubleLine));
        Assert.Equal(BoosterInfo.PreGameBoosters.NONE, PlayerStatus.Instance.playerBoosters.activePreGameBoosters);
        Assert.False(PlayerPreGameParameters.DoubleLinePurchased);
    }

    [Fact]
    public void SwitchingAStockedBoosterOnSelectsItAndOffRaisesNoSelection()
    {
        SetLives(5);
        // Stock has to be set before the switch, or the same toggle would lead to the purchase
        // popup.
        PlayerStatus.SetPreGameBoosterAmount(DoubleLine, 2, "QA");
        PreLevelPopup popup = OpenPreGame();
        PreGameBoosterButton button = popup.GetBoosterButton(DoubleLine);
        int selections = 0;
        popup.OnBoosterSelected += () => selections++;

        button.boosterUIButton.IsOn = true;
        // No frames run between the switch and this check: the selection is raised within the
        // toggle's own change.
        Assert.Equal(1, selections);
        Assert.Equal(DoubleLine, PlayerStatus.Instance.playerBoosters.activePreGameBoosters);
        Assert.Null(Shown<NotEnoughBoosterPopUp>(PreGameScreenFlow.NOT_ENOUGH_BOOSTER_ID));

        button.boosterUIButton.IsOn = false;
        Assert.Equal(1, selections);
        Assert.Equal(BoosterInfo.PreGameBoosters.NONE, PlayerStatus.Instance.playerBoosters.activePreGameBoosters);
    }

    [Fact]
    public void PlayLocksThePopupSetsTheStartedLevelAndLoadsTheLevelBehindTheLoadingScreen()
    {
        SetLives(5);
        PreLevelPopup popup = OpenPreGame();
        int stage = PlayerStatus.GetCurrentStageStrategy();
        int hudHidden = 0;
        // Puts a counter in the static hook. It is checked straight after the click, so the HUD
        // must be hidden before any further frame runs.
        PreGameScreenFlow.HideMapHud = () => hudHidden++;

        Click(popup, PreLevelPopup.PLAY_BUTTON);
        Assert.Equal(1, hudHidden);

        Assert.False(popup.Interactable);
        Assert.Equal(stage.ToString(), Analytics.Properties[PreGameScreenFlow.LAST_LEVEL_STARTED]);
        // The level must not be active 1.5 s after the click but must be 3 s later, at 4.5 s in
        // all, which leaves time for the loading screen in between.
        Settle(1.5f);
        Assert.NotEqual("Match3", Scenes.Active?.Name);
        Settle(3f);
        Assert.Equal("Match3", Scenes.Active?.Name);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void ThePlaceholderMapsPlayGoesThroughThePreLevelFlowAndItsPlayLoadsTheLevelOnce(int lives, bool preGame)
    {
        SetLives(lives);
        var map = new SceneObject("MapScene").AddComponent<MapPlaceholderScene>();
        Step();
        var loads = new List<string>();
        // Subscribed once the map stands, so the list holds only the scenes loaded from here on.
        Scenes.Loaded += scene => loads.Add(scene.Name);

        // The map registers the meta popups itself.
        map.PlayButton.Click();
        Settle();

        Assert.Equal(preGame, Shown<PreLevelPopup>(PreGameScreenFlow.PREGAME_POPUP_ID) != null);
        Assert.Equal(!preGame, Shown<RefillLivesPopUp>(LivesScreenFlow.REFILL_LIVES_POPUP_ID) != null);
        // The top bar's lives element counts down to the next life.
        Assert.Equal(lives.ToString(), map.LivesDisplay.countText.Value);
        // Minutes may have any number of digits and seconds exactly two, so "9:05" matches and
        // "9:5" does not.
        Assert.Matches(@"^\d+:\d\d$", map.LivesDisplay.timerText.Value);
        if (preGame)
        {
            PreLevelPopup popup = Shown<PreLevelPopup>(PreGameScreenFlow.PREGAME_POPUP_ID);
            Click(popup, PreLevelPopup.PLAY_BUTTON);
            // The first click locks the popup, so this second one must not load again; the
            // expected list holds "Match3" just once.
            Click(popup, PreLevelPopup.PLAY_BUTTON);
        }

        Settle(4f);
        // Four seconds is enough for a started load to finish, so the empty list with zero lives
        // means that none was started.
        Assert.Equal(preGame ? new[] { "Match3" } : new string[0], loads);
    }

    [Fact]
    public void TooFewCoinsForABoosterGoesThroughTheShopAndBackToThePurchase()
    {
        // Ten coins are below the booster's price, which is what sends the accepted purchase to
        // the shop.
        PreGameBoosterButton button = SwitchOnWithoutStock(10);

        Shown<NotEnoughBoosterPopUp>(PreGameScreenFlow.NOT_ENOUGH_BOOSTER_ID).OnAccept();
        Settle();

        // Coins and stock are both unchanged: a purchase that cannot be paid takes nothing before
        // the shop opens.
        Assert.Equal(10, PlayerStatus.GetCurrentSC());
        Assert.Equal(0, PlayerStatus.GetPreGameBoosterAmount(DoubleLine));
        ShopPopup shop = Shown<ShopPopup>(ShopScreenFlow.SHOP_POPUP_ID);
        Assert.NotNull(shop);

        // Closing the shop without buying leads back to the purchase, where the booster is still
        // unpaid and its toggle still off.
        shop.HidePopUp();
        Settle();

        Assert.NotNull(Shown<NotEnoughBoosterPopUp>(PreGameScreenFlow.NOT_ENOUGH_BOOSTER_ID));
        Assert.False(button.boosterUIButton.IsOn);
    }

    [Fact]
    public void ThePurchaseShowsTheBoostersPictureAndItsPriceBesideACoin()
    {
        PreGameBoosterButton button = SwitchOnWithoutStock(5000);

        var purchase = Shown<NotEnoughBoosterPopUp>(PreGameScreenFlow.NOT_ENOUGH_BOOSTER_ID);
        Image picture = purchase.Body.Transform.Find("Icon").SceneObject.GetComponent<Image>();
        Assert.True(picture.SceneObject.ActiveInHierarchy);
        // Checked first because two null sprites would count as the same and let the next line
        // pass.
        Assert.NotNull(PreLevelPopup.IconOf(button));
        Assert.Same(PreLevelPopup.IconOf(button), picture.Sprite);
        Text amount = purchase.Body.Transform.Find("Price/Amount").SceneObject.GetComponent<Text>();
        Assert.Equal(purchase.boosterPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), amount.Value);
        Assert.NotNull(purchase.Body.Transform.Find("Price/CoinIcon").SceneObject.GetComponent<Image>().Sprite);
    }

    [Fact]
    public void TheGoalRowsSitInTheMiddleOfTheGoalsPanelHoweverManyThereAre()
    {
        SetLives(5);
        PreLevelPopup popup = OpenPreGame();
        Transform goals = popup.goalsHolder.Transform;
        // Reads a row's vertical position in the panel, where 0 is the middle and larger values
        // are higher.
        float Y(int i) => goals.GetChild(i).SceneObject.GetComponent<RectTransform>().AnchoredPosition.Y;

        // Stage 1 has one goal: its row in the middle, no empty band under it.
        Assert.Equal(1, goals.ChildCount);
        Assert.Equal(0f, Y(0));

        popup.InsertGoalLayoutElement("Collect", "object_red", null);
        popup.InsertGoalLayoutElement("Collect", "object_red", null);

        // Each insert lays out all the rows again with no frame in between. With three rows the
        // second sits at 0 and the outer two mirror each other, for example 96, 0 and -96, the
        // closest spacing allowed.
        Assert.Equal(3, goals.ChildCount);
        Assert.Equal(0f, Y(1));
        Assert.Equal(-Y(0), Y(2));
        Assert.True(Y(0) - Y(1) >= 96f, "goal rows overlap");
    }
}
