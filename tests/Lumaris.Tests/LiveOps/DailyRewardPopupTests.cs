/*
 * Drives the daily reward popup from a chosen remote configuration and a stored claim streak to
 * the prize flights that leave it. The constructor swaps the static hooks of the manager for test
 * ones and Dispose puts working ones back, because that state outlives a single test. A test sets
 * the pack, the streak or its own manager first, since the popup takes them up when it opens, then
 * calls Open, lets the animations run with Settle, and clicks a flower. The outcome is read from
 * the popup's cells and flowers, the collected flights, the touch lock, the sounds and the backend
 * events.
 */
using Lumaris.Engine;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Match3;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.LiveOps;

/// <summary>The daily reward popup on the game's templates, over the screen manager, the top bar and a hand-moved local clock.</summary>
public class DailyRewardPopupTests : MetaTestBase
{
    private static readonly DateTime Monday = new(2026, 3, 2, 0, 0, 0, DateTimeKind.Local);
    /// <summary>
    /// Noon keeps the claim times apart from the day count: a claim at nine the day before is 27
    /// hours old, yet still counts as yesterday and keeps the streak intact.
    /// </summary>
    private DateTime clock = Monday.AddHours(12);
    /// <summary>
    /// Filled through the static FlightCreated event in the order the flights are made, which the
    /// interval and lock checks compare by position.
    /// </summary>
    private readonly List<DailyRewardFlight> flights = new();

    /// <summary>
    /// The quoted WIN is a token that must be replaced by a pack id before use. With a single entry
    /// in winList the win is certain, and with five misses the draft fills the six flowers. The
    /// amounts 301 and 302 occur once each, so a coin label on an opened flower can be traced to
    /// its pack.
    /// </summary>
    private const string Config = """
        { "resetSequenceOnMissedDay": "true", "disabled": "false",
          "rewardPacks": [
            { "rewardPackId": "coins", "itens": [ { "type": "COIN_SMALL", "amount": 100 } ] },
            { "rewardPackId": "boosters", "itens": [ { "type": "PREGAME_MORE_MOVES", "amount": 1 }, { "type": "INGAME_POPSICLE", "amount": 3 } ] },
            { "rewardPackId": "mixed", "itens": [ { "type": "COIN_BIG", "amount": 100 }, { "type": "INGAME_POPSICLE", "amount": 3 } ] },
            { "rewardPackId": "m1", "itens": [ { "type": "COIN_BIG", "amount": 301 } ] },
            { "rewardPackId": "m2", "itens": [ { "type": "COIN_BIG", "amount": 302 } ] },
            { "rewardPackId": "m3", "itens": [ { "type": "LIFE", "amount": 1 } ] },
            { "rewardPackId": "m4", "itens": [ { "type": "PREGAME_RAINBOW", "amount": 2 } ] },
            { "rewardPackId": "m5", "itens": [ { "type": "INFINITE_LIVES_TIME", "amount": 30 } ] } ],
          "defaultConfig": {
            "winList": [ { "option": "WIN", "weight": 1 } ],
            "missList": [ { "option": "m1", "weight": 1 }, { "option": "m2", "weight": 1 }, { "option": "m3", "weight": 1 },
                          { "option": "m4", "weight": 1 }, { "option": "m5", "weight": 1 } ] } }
        """;

    /// <summary>
    /// The clock hook reads the field at each call instead of copying its value. The configuration
    /// and the top bar are in place before a test body starts, so a test that needs another pack
    /// only calls Win again before it opens the popup.
    /// </summary>
    public DailyRewardPopupTests()
    {
        DailyRewardManager.Now = () => clock;
        DailyRewardManager.IsFirstSession = () => false;
        DailyRewardManager.ForceHudUpdate = null;
        DailyRewardPrize.FlightCreated += flights.Add;
        Win("coins");
        HUDController.instance.SetDefaultHUDState(new[] { "TopBar" }, Lumaris.Presentation.CanvasLayer.DEFAULT, true);
        Settle();
    }

    public override void Dispose()
    {
        // Removal works although flights.Add makes a new delegate here, because delegates with the
        // same target and method are equal. Left subscribed, this instance's list would go on
        // collecting the flights of later tests.
        DailyRewardPrize.FlightCreated -= flights.Add;
        DailyRewardManager.Now = () => DateTime.Now;
        DailyRewardManager.IsFirstSession = () => SessionManager.Instance.IsFirstSession();
        DailyRewardManager.ForceHudUpdate = () => { };
        // The popup's manager hook is put back too, as the failed-claim test points it at a
        // manager of its own.
        DailyRewardsPopup.Manager = () => DailyRewardManager.instance;
        DailyRewardHUDButton.Manager = () => DailyRewardManager.instance;
        base.Dispose();
    }

    /// <summary>
    /// The quotes belong to the search text, so only the option value changes: Win("boosters")
    /// turns "option": "WIN" into "option": "boosters" and leaves the key winList alone.
    /// </summary>
    private void Win(string pack) => SetRemote("DailyRewardRemoteConfigNew", Config.Replace("\"WIN\"", "\"" + pack + "\""));

    /// <summary>
    /// Writes the stored claim state directly, as if lastDay had been claimed at lastClaim. It has
    /// to run before Open; a lastDay of 2 claimed yesterday makes today day 3.
    /// </summary>
    private static void Streak(DateTime lastClaim, int lastDay) =>
        new DailyRewardPersistence { lastClaimedTime = lastClaim.Ticks, lastClaimedRewardDay = lastDay, lostRewardDay = 0 }.Write();

    /// <summary>
    /// Goes through the map's own flow after the screens are registered. It advances only two
    /// steps, so the caller still sees the first animation states and must call Settle before the
    /// flowers can be expected to react.
    /// </summary>
    private DailyRewardsPopup Open()
    {
        DailyRewardScreens.Ensure();
        var popup = (DailyRewardsPopup)Lumaris.Town.MapScreenFlowController.Instance.ShowDailyReward();
        Step(2);
        return popup;
    }

    /// <summary>
    /// Gives the running animation of each cell in day order, so index 0 is day one and index 4 is
    /// day five.
    /// </summary>
    private static string[] CellStates(DailyRewardsPopup popup) => popup.ProgressionCells.Select(c => c.Track.CurrentName).ToArray();

    /// <summary>
    /// Day 2 was claimed yesterday, so today is day 3: the cells at index 0 and 1 are complete,
    /// index 2 is active and the rest idle. The states are read before Settle, the flowers'
    /// readiness after it.
    /// </summary>
    [Fact]
    public void AnIntactStreakOnDayThreeShowsTwoCompleteCellsAndLetsAFlowerBePickedOnceShown()
    {
        Streak(Monday.AddDays(-1).AddHours(9), 2);

        DailyRewardsPopup popup = Open();

        Assert.Equal(new[] { "complete", "complete", "active", "idle", "idle" }, CellStates(popup));
        Assert.True(popup.ProgressionCells[4].flowerIcon.ActiveSelf);
        Assert.False(popup.ProgressionCells[0].flowerIcon.ActiveSelf);
        Assert.Equal(6, popup.FlowerButtons.Count);
        Assert.All(popup.FlowerButtons, f => Assert.Equal(DailyRewardEntry.DEFAULT_SKIN_NAME, f.SkinName));
        Settle();
        Assert.All(popup.FlowerButtons, f => Assert.True(f.IsInteractable));
        Assert.Contains(QZAudioTriggers.SFX_INTERFACE_DAILYREWARDS_STREAK_OK, Sounds);
        Assert.False(popup.GoldenLoopPlaying);
        // The label counts from one, so the cell at index 2 must carry the value 3.
        Assert.Equal("3", popup.ProgressionCells[2].SceneObject.GetComponentsInChildren<LocalizationParamsLocalizable>()[0].GetParameterValue("value"));
    }

    /// <summary>
    /// Four claimed days make today the fifth and last, which changes the skin of all six flowers
    /// and starts a looping sound. The loop has to end with the popup, or it would go on playing
    /// over the map.
    /// </summary>
    [Fact]
    public void OnDayFiveEveryFlowerIsGoldenAndTheGoldenLoopPlaysUntilThePopupHides()
    {
        Streak(Monday.AddDays(-1).AddHours(9), 4);

        DailyRewardsPopup popup = Open();
        Settle();

        Assert.All(popup.FlowerButtons, f => Assert.Equal(DailyRewardEntry.LAST_DAY_SKIN_NAME, f.SkinName));
        Assert.Contains(QZAudioTriggers.SFX_INTERFACE_DAILYREWARDS_GOLDENFLOWER_LOOP, Sounds);
        Assert.True(popup.GoldenLoopPlaying);

        popup.HidePopUp();
        Settle();
        Assert.False(popup.GoldenLoopPlaying);
    }

    /// <summary>
    /// The last claim lies two calendar days back, so one day was missed. Day 3 had been claimed,
    /// which makes day 4, at index 3, the lost one; with resetSequenceOnMissedDay set, the sequence
    /// then begins again at day 1.
    /// </summary>
    [Fact]
    public void ABrokenStreakPlaysTheLossOnTheLostDayThenRestartsAtDayOneBeforeAFlowerCanBePicked()
    {
        Streak(Monday.AddDays(-2).AddHours(20), 3);
        DailyRewardsPopup popup = Open();
        DailyProgressionCell lost = popup.ProgressionCells[3];
        var ended = new List<string>();
        // Attached right after Open, while the cell is still in its first state, so that the end
        // of "active" is recorded as well.
        lost.SetStateEndCallback(ended.Add);

        Assert.Equal(new[] { "complete", "complete", "complete", "active", "idle" }, CellStates(popup));
        // This short wait reaches the loss sound but not the end of the loss animation, the span
        // in which the flowers must stay locked.
        Settle(0.3f);
        Assert.Contains(QZAudioTriggers.SFX_INTERFACE_DAILYREWARDS_STREAK_LOSE, Sounds);
        Assert.All(popup.FlowerButtons, f => Assert.False(f.IsInteractable));

        Settle(1.5f);
        Assert.Equal(new[] { "active", "idle_lost" }, ended);
        Assert.Equal("lost_out", lost.Track.CurrentName);
        // The manager is already back at day 1 and the flowers are open while the lost cell still
        // plays "lost_out"; the cells themselves show the restart only after the next wait.
        Assert.Equal(1, DailyRewardManager.instance.GetCurrentRewardDay());
        Assert.All(popup.FlowerButtons, f => Assert.True(f.IsInteractable));
        Settle(2.5f);
        Assert.Equal(new[] { "active", "idle", "idle", "idle", "idle" }, CellStates(popup));

        popup.FlowerButtons[0].ButtonClicked();

        Assert.True(popup.Claimed);
        // Single also fails when the event was sent twice. Both parameters are numbers, so the
        // reset flag is compared with 1.0 rather than true.
        var collected = Backend.Events.Single(e => e.name == "daily_reward_collected").parameters;
        Assert.Equal(1.0, collected.Single(p => p.parameterKey == "reward_step").parameterValue);
        Assert.Equal(1.0, collected.Single(p => p.parameterKey == "was_sequence_reset").parameterValue);
    }

    /// <summary>
    /// The pack is granted at the click itself: the balance is 100 before any further step runs,
    /// and the flight only shows it. The touch lock taken by the pick outlasts the popup and is
    /// given back when the flight lands.
    /// </summary>
    [Fact]
    public void PickingAFlowerClaimsTheWonPackShowsTheMissedOnesDimmedAndFliesTheCoinsToTheirCounter()
    {
        SetCoins(0);
        DailyRewardsPopup popup = Open();
        Settle();
        DailyRewardEntry picked = popup.FlowerButtons[2];

        picked.ButtonClicked();

        Assert.Contains(QZAudioTriggers.SFX_INTERFACE_DAILYREWARDS_FLOWER_PICK, Sounds);
        Assert.True(QZTouchLocker.isLocked);
        Assert.Equal(100, PlayerStatus.GetCurrentSC());
        Assert.All(popup.FlowerButtons, f => Assert.False(f.IsInteractable));
        // Five flowers were missed but only m1 and m2 hold coins, so the inactive coin labels of
        // the other three are filtered out. Sorting makes the check independent of which flower
        // got which pack.
        Assert.Equal(new[] { "301", "302" }, popup.FlowerButtons.Where(f => f != picked).Select(f => f.rewardPrizeHolder.Transform.Find("Prize1/CoinAmount").SceneObject.GetComponent<Lumaris.Engine.UI.Text>())
            .Where(t => t.SceneObject.ActiveSelf).Select(t => t.Value).OrderBy(v => v));
        Assert.All(popup.FlowerButtons.Where(f => f != picked), f => Assert.Equal(f.openAnimationNoFx, f.openAnimation));
        DailyRewardFlight flight = Assert.Single(flights);
        Assert.True(flight.ReleasesLock);
        Assert.Equal("Coins", flight.Destination.Name);
        Assert.False(DailyRewardManager.instance.HasDailyRewardAvailable());

        // The opened flowers stay to be seen; the popup hides two seconds after the pick.
        Settle(1.8f);
        Assert.NotNull(Shown<DailyRewardsPopup>(DailyRewardScreens.POPUP_ID));
        // Together with the wait before it this makes 2.4 seconds since the pick, past the
        // two-second hide, while the coins have yet to land.
        Settle(0.6f);
        Assert.Null(Shown<DailyRewardsPopup>(DailyRewardScreens.POPUP_ID));
        Assert.True(QZTouchLocker.isLocked);
        Settle(2.5f);
        Assert.True(flight.Landed);
        Assert.False(QZTouchLocker.isLocked);
        Assert.Contains(QZAudioTriggers.SFX_INTERFACE_DAILYREWARDS_PRIZE_COLLECT, Sounds);
    }

    /// <summary>
    /// Both packs make four flights: one for the first item and one for each of the three
    /// popsicles, which leave 0.4 seconds apart at 0.5, 0.9 and 1.3. The booster pack frees the
    /// screen with its last flight, the mixed pack with its coin flight, although popsicles leave
    /// after it.
    /// </summary>
    [Theory]
    [InlineData("boosters", new[] { 0.5f, 0.5f, 0.9f, 1.3f }, new[] { false, false, false, true })]
    [InlineData("mixed", new[] { 0.5f, 0.5f, 0.9f, 1.3f }, new[] { true, false, false, false })]
    public void OneFlightPerBoosterLeavesAfterItsIntervalAndOnlyTheChosenFlightReleasesTheScreen(string pack, float[] intervals, bool[] releases)
    {
        PlayerStatus.UnlockBooster(BoosterInfo.PreGameBoosters.MORE_MOVES);
        PlayerStatus.UnlockBooster(BoosterInfo.InGameBoosters.POPSICLE);
        Win(pack);
        DailyRewardsPopup popup = Open();
        Settle();

        popup.FlowerButtons[0].ButtonClicked();
        Assert.Equal(intervals, flights.Select(f => f.Interval));
        Assert.Equal(releases, flights.Select(f => f.ReleasesLock));
        Settle(2.1f);
        Assert.Null(Shown<DailyRewardsPopup>(DailyRewardScreens.POPUP_ID));
        double hidden = GameTime.RealTimeAsDouble;
        Settle(1.5f);

        Assert.All(flights, f => Assert.True(f.Started));
        double first = flights.Min(f => f.StartedAt);
        // Start times are compared relative to the earliest flight, giving 0, 0, 0.4 and 0.8. One
        // decimal of precision absorbs the rounding of start times to whole frames.
        for (int i = 0; i < flights.Count; i++) Assert.Equal(intervals[i] - intervals[0], flights[i].StartedAt - first, 1);
        Assert.True(first - hidden < 0.6);
        Settle(2.5f);
        Assert.All(flights, f => Assert.True(f.Landed));
        Assert.False(QZTouchLocker.isLocked);
    }

    /// <summary>
    /// Refuses the pack without granting anything, which takes the popup down its failure path
    /// while the other helpers keep their normal behaviour.
    /// </summary>
    private sealed class RefusingUtils : DailyRewardUtils
    {
        public override bool ClaimRewardPack(RewardPack pack, string source) => false;
    }

    /// <summary>
    /// The manager with the refusing helper must be in the hook before Open. After the failure the
    /// reward is still available and no collected event was sent, so the day is not used up by a
    /// claim that gave nothing.
    /// </summary>
    [Fact]
    public void AFailedClaimShowsTheFailureGrantsNothingMakesNoFlightAndGivesTheScreenBack()
    {
        SetCoins(0);
        DailyRewardManager manager = DailyRewardManager.Create(utils: new RefusingUtils());
        DailyRewardsPopup.Manager = () => manager;
        DailyRewardsPopup popup = Open();
        Settle();

        popup.FlowerButtons[1].ButtonClicked();

        Assert.False(popup.Claimed);
        Assert.Empty(flights);
        Assert.Equal(0, PlayerStatus.GetCurrentSC());
        Assert.False(QZTouchLocker.isLocked);
        Assert.True(popup.BodyFind("ClaimFailed").SceneObject.ActiveSelf);
        Assert.True(manager.HasDailyRewardAvailable());
        Assert.DoesNotContain(Backend.Events, e => e.name == "daily_reward_collected");
    }

    [Fact]
    public void ThePopupClosesWhenTheGameLosesFocusAndAPopupGoneBeforeItsFlightsGivesTheScreenBack()
    {
        DailyRewardsPopup popup = Open();
        Settle();
        Engine.Focus(false);
        Settle();
        Assert.Null(Shown<DailyRewardsPopup>(DailyRewardScreens.POPUP_ID));

        popup = Open();
        Settle();
        popup.FlowerButtons[0].ButtonClicked();
        Assert.True(QZTouchLocker.isLocked);
        // Destroyed at once and checked without a step in between: the lock must be released by
        // the destruction itself, because the flights that would have released it no longer come.
        SceneObject.DestroyImmediate(popup.SceneObject);
        Assert.False(QZTouchLocker.isLocked);
    }

    /// <summary>
    /// The pointer depends on the stored tutorial flag, where 0 means not yet tapped, and a
    /// disabled reward hides the whole element whatever the flag says.
    /// </summary>
    [Theory]
    [InlineData("false", 0, true, true)]
    [InlineData("false", 1, true, false)]
    [InlineData("true", 0, false, false)]
    public void TheHudButtonShowsItsPointerUntilTappedAndIsGoneWhenTheRewardIsDisabled(string disabled, int seen, bool active, bool arrow)
    {
        // Done by hand because Win changes only the pack. The second search text must match the
        // spacing in Config exactly, since Replace leaves the text as it is when nothing matches.
        SetRemote("DailyRewardRemoteConfigNew", Config.Replace("\"WIN\"", "\"coins\"").Replace("\"disabled\": \"false\"", "\"disabled\": \"" + disabled + "\""));
        Prefs.SetInt(DailyRewardManager.DAILYREWARD_TUTORIAL, seen);
        // The town map HUD's own element, filled the way the map fills it.
        Lumaris.Town.MapHudTemplates.Register();
        HUDElement element = HUDController.instance.GetInstantiatedElement(DailyRewardScreens.HUD_ELEMENT_ID);
        new MapDailyRewardButtonSlot().Setup(element.SceneObject);
        Step(2);
        DailyRewardHUDButton button = element.GetComponent<DailyRewardHUDButton>();

        Assert.Equal(active, element.SceneObject.ActiveSelf);
        Assert.Equal(arrow, button.tutorialArrow.ActiveSelf);
        // With the reward disabled there is no visible button to tap, so the rest applies to the
        // active cases only.
        if (!active) return;

        button.GetComponent<Lumaris.Engine.UI.Button>().Click();
        Step(2);
        Assert.NotNull(Shown<DailyRewardsPopup>(DailyRewardScreens.POPUP_ID));
        Assert.False(button.tutorialArrow.ActiveSelf);
        Assert.Equal(1, DailyRewardManager.instance.GetTutorialSeen());
        Assert.Contains(QZAudioTriggers.SFX_INTERFACE_DAILYREWARDS_BUTTON, Sounds);
    }
}
