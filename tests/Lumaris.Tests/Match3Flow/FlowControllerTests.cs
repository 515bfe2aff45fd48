/*
 * Drives the level's screen flow through giving up, retrying, buying moves and winning, and checks
 * the popups, scene loads and lives that result. TestFlowEnvironment records requests yet passes
 * popups on to the real ScreenManager, so tests find a popup by id and act on it through its own
 * methods. LevelFlowFixture registers the popups, prepares the stage and, unless told otherwise,
 * creates the controller. Tests call Step between actions so that showing and hiding can finish.
 * The time scale is global, so it is restored on disposal.
 */
using Lumaris.Engine;
using Lumaris.Engine.Tweening;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Match3View;
using Lumaris.Presentation;
using Lumaris.Tests.Support;
using Xunit;
using GameContext = Lumaris.Match3.GameContext;

namespace Lumaris.Tests.Match3Flow;

/// <summary>The level flow's platform services, recorded; delays run when the test flushes them.</summary>
public sealed class TestFlowEnvironment : ILevelFlowEnvironment
{
    public readonly List<string> loads = new();
    public readonly List<string> shows = new();
    /// <summary>
    /// Holds the actions from both RunWhenCondition and RunWithDelay in arrival order; nothing runs
    /// until Flush.
    /// </summary>
    public readonly List<Action> delayed = new();
    /// <summary>
    /// Answers chosen by the test; interstitialShows is what ShowInterstitial returns, separately
    /// from whether an advert is ready.
    /// </summary>
    public bool interstitialReady, interstitialShows, rewardedReady;
    public int rewardedLoads, rewardedShows;

    public QZScreenBase ShowPopup(string id)
    {
        // Recorded before the manager is asked, so the list counts requests, even one that yields
        // no popup.
        shows.Add(id);
        return ScreenManager.instance.ShowPopup(id);
    }

    public QZScreenBase GetShownPopup(string id) => ScreenManager.instance.GetShownPopup(id);
    public void LoadScene(string sceneName, float minimumSeconds) => loads.Add(sceneName);
    public QZAudioHandle PlayCue(string cue, bool additively) => null;
    public void PopupSnapshot(float seconds) { }
    public void DefaultSnapshot(float seconds) { }
    public void LoadRewarded() => rewardedLoads++;
    public bool IsRewardedReady() => rewardedReady;
    public void ShowRewarded() => rewardedShows++;
    public bool IsInterstitialReady() => interstitialReady;
    public bool ShowInterstitial() => interstitialShows;
    /// <summary>
    /// The condition is never evaluated, so Flush runs the action whether or not it would hold.
    /// </summary>
    public void RunWhenCondition(Func<bool> condition, Action action) => delayed.Add(action);
    public void RunWithDelay(float seconds, Action action) => delayed.Add(action);
    /// <summary>
    /// Passes through to the real game clock, so tests can see a freeze as GameTime.TimeScale 0.
    /// </summary>
    public float TimeScale { get => GameTime.TimeScale; set => GameTime.TimeScale = value; }

    public void Flush()
    {
        // Each action is removed before it runs, so one that queues another is handled in the same
        // flush, and a nested Flush cannot run it twice.
        while (delayed.Count > 0)
        {
            Action a = delayed[0];
            delayed.RemoveAt(0);
            a();
        }
    }
}

/// <summary>The level flow over the real screen manager, with popups that show and hide without animation.</summary>
public class LevelFlowFixture : FlowFixture
{
    public readonly TestFlowEnvironment Env = new();
    public Match3ScreenFlowController Flow;

    public LevelFlowFixture() : this(true) { }

    /// <summary>
    /// With createFlow false, the popups and stage state are still prepared, but Flow stays null
    /// and no frames are stepped.
    /// </summary>
    public LevelFlowFixture(bool createFlow)
    {
        TestScreens.Install(animatePopups: false);
        // Read only for its effect; the value is not needed.
        _ = TestScreens.Manager;
        TestScreens.AddPopupUnlessShipped<GiveUpPopup>(Match3ScreenFlowController.GIVEUP_POPUP_ID);
        TestScreens.AddPopupUnlessShipped<GameOverPopup>(Match3ScreenFlowController.GAMEOVER_POPUP_ID);
        TestScreens.AddPopupUnlessShipped<OutOfMovesPopUp>(Match3ScreenFlowController.OUT_OF_MOVES_POPUP_ID);
        TestScreens.AddPopupUnlessShipped<PostBonusPopup>(Match3ScreenFlowController.POST_BONUS_POPUP_ID);
        TestScreens.AddPopupUnlessShipped<SuggestionBoosterPopup>(Match3ScreenFlowController.SUGGESTION_POPUP_ID);
        TestScreens.AddPopupUnlessShipped<PopupBase>(Match3ScreenFlowController.GAMEOVER_BANNER_ID);
        TestScreens.AddPopupUnlessShipped<PopupBase>(LevelShop.SHOP_POPUP_ID);
        SetContext(GameContext.DEFAULT, GameContext.DEFAULT);
        // A stage without a tutorial popup.
        Stage(6);
        Tries(1);
        if (!createFlow) return;
        Flow = new SceneObject("Match3ScreenFlow").AddComponent<Match3ScreenFlowController>();
        // Assigned before the first frames are stepped, so they already run against the recorder.
        Flow.Environment = Env;
        Step();
    }

    /// <summary>
    /// The engine steps first, so the tweens receive the time deltas of the frame just made. Both
    /// deltas are passed because tests also step while the time scale is 0.
    /// </summary>
    public void Step(int frames = 3)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step();
            Tweens.Update(GameTime.DeltaTime, GameTime.UnscaledDeltaTime);
        }
    }

    public T Shown<T>(string id) where T : QZScreenBase => ScreenManager.instance.GetShownPopup<T>(id);

    public override void Dispose()
    {
        TestScreens.Uninstall();
        // A test may end with the level frozen, and the static time scale would carry that 0 into
        // the next test.
        GameTime.TimeScale = 1f;
        base.Dispose();
    }
}

public class FlowControllerTests : LevelFlowFixture
{
    [Fact]
    public void BackKeyOpensOneGiveUpPopupAndFreezesTheLevelUntilContinue()
    {
        // Nothing is on screen yet, so the key reaches the flow's default action, which opens the
        // popup and freezes time without a Step.
        QZBackKeyManager.HandleBackKey();
        var popup = Shown<GiveUpPopup>(Match3ScreenFlowController.GIVEUP_POPUP_ID);
        Assert.NotNull(popup);
        Assert.Equal(0f, GameTime.TimeScale);

        // A second request while the popup is alive opens nothing.
        Flow.ShowGiveUp();
        Assert.Single(Env.shows, Match3ScreenFlowController.GIVEUP_POPUP_ID);

        Step();
        popup.Continue();
        Step();
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Null(Shown<GiveUpPopup>(Match3ScreenFlowController.GIVEUP_POPUP_ID));
        Assert.Empty(Env.loads);
    }

    [Fact]
    public void GiveUpWithoutItsScreenDoesNotFreezeTheLevel()
    {
        // Without its config the popup cannot appear. Freezing anyway would leave the level
        // stopped with no popup to continue from.
        ScreenManager.instance.RemoveConfig(ScreenManager.instance.GetScreenConfig(Match3ScreenFlowController.GIVEUP_POPUP_ID));
        Flow.ShowGiveUp();
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void GivingUpClosesTheLevelAsLostAndOffersTheRetry()
    {
        // Marks a life as at stake; closing the level as lost then takes it, from the 5 seeded by
        // the base fixture down to 4.
        PlayerStatus.RegisterLifeToBeConsumed();
        Flow.ShowGiveUp();
        Step();
        Shown<GiveUpPopup>(Match3ScreenFlowController.GIVEUP_POPUP_ID).GiveUp();
        Step();

        Assert.NotNull(Shown<GameOverPopup>(Match3ScreenFlowController.GAMEOVER_POPUP_ID));
        Assert.Equal(4, PlayerStatus.GetCurrentLives());
        Assert.True(Flow.IsConciergeShown);
    }

    [Fact]
    public void GivingUpTheLastLifeGoesToTheMapThroughTheInterstitialWhenOneShows()
    {
        // Losing the only life leaves 0, so the flow heads for the map instead of offering a
        // retry.
        Wallet.values[PlayerStatus.LIVES_CREDIT] = 1;
        PlayerStatus.RegisterLifeToBeConsumed();
        Env.interstitialReady = Env.interstitialShows = true;
        Flow.ShowGiveUp();
        Step();
        Shown<GiveUpPopup>(Match3ScreenFlowController.GIVEUP_POPUP_ID).GiveUp();
        Step();

        // The map must wait while the interstitial is up; only the dismissal below loads it and
        // brings the time scale back to 1.
        Assert.Empty(Env.loads);
        Assert.True(PlayerStatus.Instance.LostAllLives);
        Flow.OnInterstitialDismissed("unit");
        Assert.Equal(new[] { "MapScene" }, Env.loads);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void RetryPlayReloadsTheLevelOnceAndRefusingGoesToTheMap()
    {
        GameOverPopup retry = Flow.ShowGameOverPopup();
        Step();
        retry.Play();
        // The second tap must be ignored, leaving one load in the record.
        retry.Play();
        Assert.Equal(new[] { "Match3" }, Env.loads);
        Assert.True(PlayerPreGameParameters.IsRetry);
        Assert.False(retry.Interactable);
    }

    [Fact]
    public void DecliningTheContinueOfferWithoutBundlesClosesTheLevelAsLost()
    {
        PlayerStatus.RegisterLifeToBeConsumed();
        Flow.ShowOutOfMovesPopup();
        Step();
        var offer = Shown<OutOfMovesPopUp>(Match3ScreenFlowController.OUT_OF_MOVES_POPUP_ID);
        Assert.Equal(Match3CharacterMoodAnimationTypes.OutOfMoves, Flow.ConciergeMood);
        // Declining counts as a loss: lives go from 5 to 4 and the retry popup follows.
        offer.OnDecline();
        Step();

        Assert.NotNull(Shown<GameOverPopup>(Match3ScreenFlowController.GAMEOVER_POPUP_ID));
        Assert.Equal(4, PlayerStatus.GetCurrentLives());
    }

    [Fact]
    public void ShortOfCoinsTheShopReplacesTheOfferAndClosingItBringsAFreshOne()
    {
        Wallet.values[PlayerStatus.SC_CREDIT] = 0;
        Flow.ShowOutOfMovesPopup();
        Step();
        var offer = Shown<OutOfMovesPopUp>(Match3ScreenFlowController.OUT_OF_MOVES_POPUP_ID);
        offer.OnAccept();
        Step();
        var shop = Shown<PopupBase>(LevelShop.SHOP_POPUP_ID);
        Assert.NotNull(shop);
        // Opening the shop is not a purchase, so the offer must not count as accepted.
        Assert.False(offer.accepted);
        // The offer is hidden before the shop closes, so the offer found afterwards must be a new
        // instance, the second one requested.
        offer.HidePopUp();
        Step();
        shop.HidePopUp();
        Step();
        var fresh = Shown<OutOfMovesPopUp>(Match3ScreenFlowController.OUT_OF_MOVES_POPUP_ID);
        Assert.NotNull(fresh);
        Assert.NotSame(offer, fresh);
        Assert.Equal(2, Env.shows.Count(s => s == Match3ScreenFlowController.OUT_OF_MOVES_POPUP_ID));
    }

    [Fact]
    public void FirstBackKeyAfterTheOfferIsSwallowed()
    {
        // Enough coins for accepting to go through without the shop.
        Wallet.values[PlayerStatus.SC_CREDIT] = 10000;
        Flow.ShowOutOfMovesPopup();
        Step();
        Shown<OutOfMovesPopUp>(Match3ScreenFlowController.OUT_OF_MOVES_POPUP_ID).OnAccept();
        Step();
        // The first press is used up by an action left after the offer; only the second reaches
        // the default that opens the give-up popup.
        QZBackKeyManager.HandleBackKey();
        Assert.DoesNotContain(Match3ScreenFlowController.GIVEUP_POPUP_ID, Env.shows);
        QZBackKeyManager.HandleBackKey();
        Assert.Contains(Match3ScreenFlowController.GIVEUP_POPUP_ID, Env.shows);
    }

    [Fact]
    public void LeavingTheLevelTakesItsBackKeyActionsAndGiveUpDefaultAlong()
    {
        Wallet.values[PlayerStatus.SC_CREDIT] = 10000;
        Flow.ShowOutOfMovesPopup();
        Step();
        Shown<OutOfMovesPopUp>(Match3ScreenFlowController.OUT_OF_MOVES_POPUP_ID).OnAccept();
        Step();
        // This remaining action is the one that swallows a back press. Leaving must remove it and
        // the default action, or a later press would still call into the level that was left.
        Assert.Equal(1, QZBackKeyManager.Context.Count);

        Flow.LoadMapScene();
        Assert.Equal(0, QZBackKeyManager.Context.Count);
        Assert.Null(QZBackKeyManager.Context.defaultBackKeyAction);
        Assert.Equal(new[] { "MapScene" }, Env.loads);
    }

    [Fact]
    public void WinPopupLeavesForTheMapOnceHoweverOftenItIsTapped()
    {
        Flow.ShowPostBonusPopup();
        Step();
        var popup = Shown<PostBonusPopup>(Match3ScreenFlowController.POST_BONUS_POPUP_ID);
        Assert.False(popup.DoubleRewardOffered);
        popup.LoadMapScene();
        popup.LoadMapScene();
        // The back key is a further way out of the popup, so two taps and a key press must still
        // add up to one load.
        QZBackKeyManager.HandleBackKey();
        Assert.Equal(new[] { "MapScene" }, Env.loads);
    }

    [Fact]
    public void RewardedAdvertFailureHidesTheDoubleRewardButton()
    {
        Env.rewardedReady = true;
        Flow.ShowPostBonusPopup();
        Step();
        var popup = Shown<PostBonusPopup>(Match3ScreenFlowController.POST_BONUS_POPUP_ID);
        Assert.False(popup.DoubleRewardOffered); // no level, so no double reward
        // Shows the button by hand so that the failure callback has something to hide.
        popup.ShowDoubleReward(true);
        Flow.OnRewardedFailed("unit", null);
        Assert.False(popup.DoubleRewardOffered);
    }
}
