/*
 * Plays the special event's popups, its own map and the scene changes in the test world and checks
 * what is shown and stored. Each test first brings an event to some state, with the base class's
 * helpers or by writing the progress record, and only then reads the main map flow or loads the
 * event map, since both act on that state as they start. Two kinds of time are in play: Step,
 * Settle and Seconds run frames for animations and queued popups, while Clock is the UTC date that
 * decides whether an event is still running. A test that lets an event expire therefore sets Clock
 * and then runs frames.
 */
using Lumaris.Engine;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Match3View;
using Lumaris.Presentation;
using Lumaris.Tests.Support;
using Xunit;

namespace Lumaris.Tests.LiveOps;

/// <summary>The event's flows on the main map and on its own map, its popups and its map, from the shipped package.</summary>
public class SpecialEventScreenTests : SpecialEventTestBase
{
    /// <summary>
    /// Reading the instance is enough to start the flow: tests discard the result, settle, and then
    /// find the popup it put up.
    /// </summary>
    private static SpecialEventsMainMapScreenFlow MainMap() => SpecialEventsMainMapScreenFlow.instance;

    /// <summary>
    /// Loads the event scene directly, without the main map button, and runs three frames so the
    /// scene is built. Tests read the opening state of the markers and the cursor right after this
    /// call, before the cursor has moved.
    /// </summary>
    private void OpenEventMap()
    {
        Scenes.Load(EventMapScene.SCENE_NAME);
        Step(3);
    }

    /// <summary>
    /// Read anew at each use, because the controller belongs to the event map scene that a test
    /// loads partway through.
    /// </summary>
    private static StageProgressAnimationController Cursor => StageProgressAnimationController.instance;

    /// <summary>
    /// A snapshot in marker order, so index i is stage i + 1. It does not follow later changes;
    /// take it again after running frames.
    /// </summary>
    private static StageState[] States() => Cursor.stageMarkers.Select(m => m.currentState).ToArray();

    /// <summary>
    /// Runs whole frames until the span has passed, so it can overshoot by part of a frame. The
    /// checks that follow keep clear of the exact moment of a change for that reason.
    /// </summary>
    private void Seconds(float seconds)
    {
        double end = GameTime.RealTimeAsDouble + seconds;
        while (GameTime.RealTimeAsDouble < end) Step();
    }

    [Fact]
    public void TheIdleMainMapOffersTheActiveEventOnceAndItsPopupStartsIt()
    {
        // The storm event is loaded first and the coral one is still offered, so load order does
        // not decide here.
        LoadShipped("ev_storm");
        LoadShipped("ev_coral");
        _ = MainMap();
        Settle();
        var start = Shown<ParallelProgressionEventStartPopup>(SpecialEventsMainMapScreenFlow.PARALLEL_PROGRESSION_START_EVENT_POPUP_ID);
        Assert.NotNull(start);
        // The popup is still open at this point: showing it has already started the event, and
        // closing it is not needed for that.
        Assert.Equal("ev_coral", ParallelProgressionPersistence.GetCurrentEventId());
        Assert.True(ParallelProgressionPersistence.GetEventStarted());
        Assert.Contains(Backend.Events, e => e.name == "event_started" && e.parameters.Any(p => p.parameterKey == "event_id" && (string)p.parameterValue == "ev_coral"));
        start.HidePopUp();
        Settle();
        Assert.True(SpecialEventMapHud.ShouldShow());

        // Another visit while the event runs offers nothing.
        SceneObject.Destroy(MainMap().SceneObject);
        Step();
        _ = MainMap();
        Settle();
        Assert.False(Screens.HasActiveScreen());
    }

    [Fact]
    public void AStartedUnvisitedEventThatIsNotActiveEndsSilentlySoTheNextCanStart()
    {
        // Started but never entered, so its record still has PlayerAccessed false. That is what
        // lets it end without a popup.
        ParallelProgressionEventManager storm = LoadShipped("ev_storm");
        storm.StartEvent();
        LoadShipped("ev_coral");
        // A started event stays current even when another loaded event is the active one.
        Assert.Same(storm, Registry.CurrentParallelEventManager);
        _ = MainMap();
        // No frame runs between starting the flow and these checks: the silent end happens at
        // once, which frees the place for the coral event's start popup.
        Assert.True(ParallelProgressionPersistence.GetIsEventOver("ev_storm"));
        Assert.Equal("", ParallelProgressionPersistence.GetCurrentEventId());
        Settle();
        Assert.Null(Shown<ParallelProgressionEndOfEventPopup>(SpecialEventsMainMapScreenFlow.PARALLEL_PROGRESSION_END_OF_EVENT_POPUP_ID));
        Assert.NotNull(Shown<ParallelProgressionEventStartPopup>(SpecialEventsMainMapScreenFlow.PARALLEL_PROGRESSION_START_EVENT_POPUP_ID));
        Assert.Equal("ev_coral", ParallelProgressionPersistence.GetCurrentEventId());
    }

    /// <summary>
    /// An event not won counts the stages before the furthest one, since that one was reached but
    /// not finished: furthest 7 gives 6 of 12. A won event counts its last stage too: furthest 10
    /// gives 10 of 10.
    /// </summary>
    [Theory]
    [InlineData(12, 7, false, "6", "12", "en", "You completed 6 of 12 stages")]
    [InlineData(10, 10, true, "10", "10", "de", "Du hast 10 von 10 Stufen geschafft")]
    public void TheEndPopupCountsTheStagesDoneAndClosingItEndsTheEvent(int total, int furthest, bool won, string level, string totalText, string language, string shown)
    {
        LocalizationSystem.SelectLanguage(language, false);
        ParallelProgressionEventManager coral = LoadShipped("ev_coral");
        coral.StartEvent();
        // The record exists only after StartEvent, so it is fetched here, changed, and written
        // back under the event's id.
        ParallelProgressionEventData record = ParallelProgressionPersistence.GetCurrentParallelProgressionData();
        record.TotalStages = total;
        record.FurthestStage = furthest;
        record.PlayerWon = won;
        // Without this the event would end silently, and there would be no popup to check.
        record.PlayerAccessed = true;
        ParallelProgressionPersistence.SetParallelProgressionData("ev_coral", record);
        // The event stopped being active: its end date passed.
        Clock = new DateTime(2027, 2, 1, 0, 0, 0, DateTimeKind.Utc);
        _ = MainMap();
        Settle();
        var end = Shown<ParallelProgressionEndOfEventPopup>(SpecialEventsMainMapScreenFlow.PARALLEL_PROGRESSION_END_OF_EVENT_POPUP_ID);
        Assert.NotNull(end);
        Assert.Equal(level, end.levelsLabelParamsLocalizable.GetParameterValue("level"));
        Assert.Equal(totalText, end.levelsLabelParamsLocalizable.GetParameterValue("totallevels"));
        // Checks the text on screen as well as the parameters, so a label that never takes up its
        // parameters or the chosen language fails here.
        Assert.Equal(shown, end.Transform.Find("Body/Levels").SceneObject.GetComponent<Lumaris.Engine.UI.Text>().Value);
        // Showing the popup leaves the event open; only closing it marks the event as over.
        Assert.False(ParallelProgressionPersistence.GetIsEventOver("ev_coral"));
        end.HidePopUp();
        Settle();
        Assert.True(ParallelProgressionPersistence.GetIsEventOver("ev_coral"));
        Assert.Null(Registry.CurrentParallelEventManager);
    }

    [Fact]
    public void AnEndPopupThatWaitedInTheQueueStillEndsTheEventWhenClosed()
    {
        ParallelProgressionEventManager coral = LoadShipped("ev_coral");
        coral.StartEvent();
        ParallelProgressionPersistence.SetPlayerAccessedEvent();
        ParallelProgressionPersistence.SetPlayerWon(true);
        // An unrelated popup holds the screen, so the end popup has to wait its turn.
        TestScreens.AddPopup<PopupBase>("other", priority: 1);
        PopupBase other = Screens.ShowPopup<PopupBase>("other");
        Settle();
        // The event is still within its dates, so the flow is asked for the end directly instead
        // of finding it out by itself.
        MainMap().EndOfEventFlow();
        Settle();
        Assert.Null(Shown<ParallelProgressionEndOfEventPopup>(SpecialEventsMainMapScreenFlow.PARALLEL_PROGRESSION_END_OF_EVENT_POPUP_ID));
        other.HidePopUp();
        Settle();
        var end = Shown<ParallelProgressionEndOfEventPopup>(SpecialEventsMainMapScreenFlow.PARALLEL_PROGRESSION_END_OF_EVENT_POPUP_ID);
        Assert.NotNull(end);
        end.HidePopUp();
        Settle();
        // The end of the event hangs on closing the popup, however long after the request it was
        // shown.
        Assert.True(ParallelProgressionPersistence.GetIsEventOver("ev_coral"));
        Assert.Equal("", ParallelProgressionPersistence.GetCurrentEventId());
    }

    [Fact]
    public void TheFirstVisitShowsTheInfoAndTheMarkersStartOnStageOne()
    {
        // PlayerAccessed is left false here, which makes this the first visit. The other map tests
        // set it beforehand so the info popup does not come up.
        StartAndEnter("ev_coral");
        OpenEventMap();
        Assert.True(ParallelProgressionPersistence.GetPlayerAccessedEvent());
        Assert.NotNull(Shown<PopupBase>(ParallelProgressionScreenFlow.EVENT_INFO_POPUP_ID));
        Assert.Equal(10, Cursor.stageMarkers.Count);
        Assert.Equal(Enumerable.Range(1, 10), Cursor.stageMarkers.Select(m => m.stageOrder));
        Assert.Equal(StageState.ACTIVE, States()[0]);
        Assert.All(States().Skip(1), s => Assert.Equal(StageState.LOCKED, s));
        Assert.Equal("1", Cursor.stageMarkers[0].stageOrderTxt.Value);
    }

    [Fact]
    public void AfterWinningStageThreeTheCursorMovesFromMarkerThreeToFour()
    {
        StartAndEnter("ev_coral");
        // Counts the event as visited, so the map opens without the info popup and the cursor can
        // move.
        ParallelProgressionPersistence.SetPlayerAccessedEvent();
        for (int i = 0; i < 3; i++) WinLevel();
        OpenEventMap();
        // Three wins put the record on stage 4, yet the map opens as it was before the last win:
        // marker three active and the cursor on index 2.
        Assert.Equal(StageState.ACTIVE, States()[2]);
        Assert.Equal(StageState.LOCKED, States()[3]);
        Assert.Equal(2, Cursor.CursorIndex);
        // The move is sampled at three moments after opening. At 1.1 s nothing has changed, at 1.4
        // s marker three is done while four is still locked, and at 2.6 s marker four is active.
        // The HUD is locked in between and free again at the end.
        Seconds(1.1f);
        Assert.Equal(StageState.ACTIVE, States()[2]);
        Seconds(0.3f);
        Assert.Equal(StageState.DONE, States()[2]);
        Assert.Equal(StageState.LOCKED, States()[3]);
        Assert.True(ParallelProgressionHUDController.instance.Locked);
        Seconds(1.2f);
        Assert.Equal(StageState.ACTIVE, States()[3]);
        Assert.Equal(3, Cursor.CursorIndex);
        Assert.False(ParallelProgressionHUDController.instance.Locked);
        Assert.Contains(StageProgressAnimationController.SFX_FORWARD, Cues);
        // WinLevel set this flag; the map has used it up once the cursor has moved.
        Assert.False(PlayerStatus.wonMatch3Stage);
        var cursor = Cursor.progressionCursor.LocalPosition;
        var marker = Cursor.stageMarkers[3].Transform.LocalPosition;
        // The last argument is a tolerance of one unit, as the cursor need not land on the exact
        // coordinate. In Y it stands off the marker by the controller's own offset.
        Assert.Equal(marker.X, cursor.X, 1f);
        Assert.Equal(marker.Y + Cursor.PROGRESSION_CURSOR_OFFSET_Y, cursor.Y, 1f);
    }

    [Fact]
    public void AfterLosingStageFiveTheCursorGoesBackFromMarkerFiveToOne()
    {
        StartAndEnter("ev_coral");
        ParallelProgressionPersistence.SetPlayerAccessedEvent();
        for (int i = 0; i < 4; i++) WinLevel();
        // The loss puts the record back on stage 1, but the cursor still opens on marker five,
        // index 4, to show the way back.
        LoseLevel();
        OpenEventMap();
        Assert.Equal(4, Cursor.CursorIndex);
        // Marker one already follows the record while the cursor still stands on marker five.
        Assert.Equal(StageState.ACTIVE, States()[0]);
        Seconds(1.4f);
        // On the way back no marker is active; marker one lights up again when the cursor reaches
        // it.
        Assert.All(States(), s => Assert.Equal(StageState.LOCKED, s));
        Seconds(1.2f);
        Assert.Equal(0, Cursor.CursorIndex);
        Assert.Equal(StageState.ACTIVE, States()[0]);
        Assert.Contains(StageProgressAnimationController.SFX_BACK, Cues);
        Seconds(1f);
        Assert.False(ParallelProgressionHUDController.instance.Locked);
        Assert.All(States().Skip(1), s => Assert.Equal(StageState.LOCKED, s));
    }

    [Fact]
    public void ACursorPlacedBeyondTheMarkersStandsOnTheLastOne()
    {
        StartAndEnter("ev_coral");
        ParallelProgressionPersistence.SetPlayerAccessedEvent();
        // Stage 14 has no marker among the ten, so the cursor is held to the last index, 9. Both
        // the opening position and the one after the move have to be held, hence the check on
        // either side of the wait.
        ParallelProgressionPersistence.UpdateCurrentStage(14);
        ParallelProgressionPersistence.SetWonLastStage(true);
        OpenEventMap();
        Assert.Equal(9, Cursor.CursorIndex);
        Seconds(2.5f);
        Assert.Equal(9, Cursor.CursorIndex);
    }

    [Fact]
    public void AWonEventShowsEveryMarkerDoneAndTheChestFliesTheRewardsOut()
    {
        StartAndEnter("ev_coral");
        ParallelProgressionPersistence.SetPlayerAccessedEvent();
        // The tenth win wins the event, so the map opens with the reward to claim and not with a
        // next stage.
        for (int i = 0; i < 10; i++) WinLevel();
        OpenEventMap();
        Assert.All(States(), s => Assert.Equal(StageState.DONE, s));
        var reward = Shown<ParallelProgressionRewardPopup>(ParallelProgressionScreenFlow.EVENT_REWARD_POPUP_ID);
        Assert.NotNull(reward);
        Assert.Equal(ParallelProgressionRewardPopup.RewardPopupState.CLAIM, reward.currentState);
        // The rows leave the chest 0.15 s apart, starting at 1.2 s. Rounding to two digits hides
        // float noise from the sum.
        Assert.Equal(new[] { 1.2f, 1.35f, 1.5f }, reward.FlightStarts.Select(f => MathF.Round(f, 2)));
        Assert.Equal(new[] { "250", "x2", "x1" }, reward.Rows.Select(r => r.rewardAmountText.Value));
        Assert.All(reward.Rows, r => Assert.Equal(0f, r.Transform.LocalScale.X));
        double opened = GameTime.RealTimeAsDouble;
        // A row starts at scale zero, so any scale above this small threshold means its flight has
        // begun.
        bool[] Grown() => reward.Rows.Select(r => r.Transform.LocalScale.X > 0.01f).ToArray();
        while (GameTime.RealTimeAsDouble - opened < 1.25) Step();
        // The sampling times 1.25, 1.40 and 1.55 each lie 0.05 s after one start, and the first
        // two lie 0.10 s before the next, so exactly one more row has grown each time.
        Assert.Equal(new[] { true, false, false }, Grown());
        while (GameTime.RealTimeAsDouble - opened < 1.40) Step();
        Assert.Equal(new[] { true, true, false }, Grown());
        while (GameTime.RealTimeAsDouble - opened < 1.55) Step();
        Assert.Equal(new[] { true, true, true }, Grown());
        Seconds(1.5f);
        // Once the flights are over, the rows belong to the rewards panel.
        Assert.All(reward.Rows, r => Assert.Same(reward.rewardsPanel, r.Transform.Parent));
        Assert.Equal(ParallelProgressionRewardPopup.CHEST_OPEN_IDLE, reward.chestSkeleton.Current);
        reward.claimButton.Click();
        Settle(4f);
        Assert.Equal("MapScene", Scenes.ActiveName);
    }

    [Fact]
    public void TheChestInfoListsTheRewardsWhileTheEventRuns()
    {
        StartAndEnter("ev_coral");
        ParallelProgressionPersistence.SetPlayerAccessedEvent();
        OpenEventMap();
        // Lets the map finish opening before the chest is tapped.
        Seconds(2.5f);
        SceneObject.FindFirst<RewardChestButton>().OnTap();
        Settle();
        var reward = Shown<ParallelProgressionRewardPopup>(ParallelProgressionScreenFlow.EVENT_REWARD_POPUP_ID);
        Assert.Equal(ParallelProgressionRewardPopup.RewardPopupState.INFO, reward.currentState);
        Assert.Equal(3, reward.Rows.Count);
        // The same popup in its INFO state has no flight: the rows are in the panel from the
        // start, the chest stays in its idle pose and nothing can be claimed.
        Assert.All(reward.Rows, r => Assert.Same(reward.rewardsPanel, r.Transform.Parent));
        Assert.False(reward.claimButton.SceneObject.ActiveSelf);
        Assert.Equal(ParallelProgressionRewardPopup.CHEST_IDLE, reward.chestSkeleton.Current);
    }

    [Fact]
    public void AfterTheEndDateTheEventMapGoesBackToTheMainMapWithoutInfo()
    {
        StartAndEnter("ev_coral");
        // The event expires between entering it and opening its map. PlayerAccessed is still
        // false, so the info popup would be due; the end date takes precedence.
        Clock = new DateTime(2027, 2, 1, 0, 0, 0, DateTimeKind.Utc);
        OpenEventMap();
        Assert.Null(Shown<PopupBase>(ParallelProgressionScreenFlow.EVENT_INFO_POPUP_ID));
        Assert.True(ParallelProgressionScreenFlow.instance.ReturningToMap);
        Settle(4f);
        Assert.Equal("MapScene", Scenes.ActiveName);
        // Leaving must also restore the default context, or the player's stage would still be read
        // from the event's chain.
        Assert.True(GameContextController.instance.IsContextActive(Lumaris.Match3.GameContext.DEFAULT));
    }

    [Fact]
    public void TheBackKeyLeavesOnceAndATimeoutTurnsPlayIntoTheWayBack()
    {
        StartAndEnter("ev_coral");
        ParallelProgressionPersistence.SetPlayerAccessedEvent();
        OpenEventMap();
        Seconds(2.5f);
        Cursor.stageMarkers[0].OnPress();
        Settle();
        var pre = Shown<PreGamePopup>(ParallelProgressionScreenFlow.EVENT_PRE_GAME_POPUP_ID);
        Assert.NotNull(pre);
        // The event expires while the pre-game popup is open. The frames that follow give the
        // countdown time to notice.
        Clock = new DateTime(2027, 2, 1, 0, 0, 0, DateTimeKind.Utc);
        Settle(1.5f);
        pre.Play();
        // Play on an expired event starts the way back instead of a level.
        Assert.True(ParallelProgressionScreenFlow.instance.ReturningToMap);
        int loads = 0;
        // Counts loads from here on. The way back is already under way, so the back key must not
        // add a second one.
        Scenes.Loaded += _ => loads++;
        QZBackKeyManager.HandleBackKey();
        Settle(4f);
        Assert.Equal("MapScene", Scenes.ActiveName);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void TheMainMapButtonEntersTheEventOnce()
    {
        LoadShipped("ev_coral");
        _ = MainMap();
        Settle();
        Shown<ParallelProgressionEventStartPopup>(SpecialEventsMainMapScreenFlow.PARALLEL_PROGRESSION_START_EVENT_POPUP_ID).HidePopUp();
        Settle();
        // The HUD element has to be put in place first, because Refresh and the lookup below work
        // on it.
        HUDController.instance.SetDefaultHUDState(new[] { SpecialEventMapHud.ELEMENT_ID }, CanvasLayer.DEFAULT, false);
        SpecialEventMapHud.Refresh();
        Settle(1f);
        var button = HUDController.instance.GetInstantiatedElement(SpecialEventMapHud.ELEMENT_ID).GetComponent<ParallelProgressionMapButton>();
        Assert.NotNull(button.EventButton);
        int loads = 0;
        // Counts only loads of the event map, so another scene's load would not blur the result.
        Scenes.Loaded += s => loads += s.Name == EventMapScene.SCENE_NAME ? 1 : 0;
        // Two clicks with no frame between them: the second arrives before the scene has changed
        // and must be ignored.
        button.EventButton.Click();
        button.EventButton.Click();
        Settle(4f);
        Assert.Equal(1, loads);
        Assert.Equal(EventMapScene.SCENE_NAME, Scenes.ActiveName);
        // Entering through the button also switches the context and the skin, which OpenEventMap
        // alone does not do.
        Assert.True(GameContextController.instance.IsContextActive(Lumaris.Match3.GameContext.EVENT_PARALLEL_PROGRESSION));
        Assert.True(SkinManager.instance.IsActive("ev_coral"));
        Assert.NotNull(Cursor);
    }
}
