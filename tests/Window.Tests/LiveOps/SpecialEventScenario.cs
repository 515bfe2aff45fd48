/*
 * Plays the special event from start-up to its end popup against a local game-services server,
 * with screenshots on the way. Run starts the server, points the game at it, registers the
 * start-up and then queues steps on a Scenario, which are played only when s.Run is called at the
 * end. Player supplies the lookups and conditions the steps poll, and adds whole blocks of steps
 * itself in PlayStage and GiveUpStage. Stage numbers count from 1, while markers and the cursor
 * index count from 0, so stage 10 is index 9. Each step builds on the state left by the one
 * before, so their order matters.
 */
using System.Globalization;
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Match3;
using Lumaris.Match3View;
using Lumaris.Presentation;
using Window.Tests.Town;

namespace Window.Tests.LiveOps;

/// <summary>
/// The special event in a window, from the real start-up: the home screen fetches the event packages named by the
/// packaged remote defaults from the game-services stand-in; the idle map offers the coral event (start popup), its button on the map
/// opens the event map with its info; stage 1 is played and won (hinted swaps), and back on the event map the
/// cursor moves from marker 1 to 2; stage 2 is given up (the event's levels go straight back to the event map),
/// and the cursor goes back to marker 1. Then, as the QA
/// tools would, the player is put just after a win of stage 9; stage 10 is won, the chest opens and its rewards are
/// claimed, and the main map closes the event with its end popup. The levels get twelve more moves (in memory) and a
/// fixed seed, so the scenario's simple player, who swaps the first hinted pair, wins them. [WIDTH HEIGHT] sets the window (540×960 unless given); the
/// landscape run stops after the event map.
/// </summary>
public static class SpecialEventScenario
{
    public const string Name = "special-event";

    public static int Run(string outputDir, int width, int height)
    {
        // The window and the server stay alive until Run returns, which is after the steps have
        // been played. They are disposed in reverse order, the server first.
        using var host = ScenarioWindow.Open(outputDir, width: width, height: height);
        // The game-services stand-in serving the shipped content, as the app starts it.
        using var services = Lumaris.GameServices.GameServicesServer.Start(new Lumaris.GameServices.GameServicesOptions
        {
            DataDirectory = Path.Combine(outputDir, "GameServices"),
            ContentDirectory = Path.Combine(AppContext.BaseDirectory, "assets", "DLC"),
        });
        // The server's origin is known only after it has started, and the first scene loads later,
        // so the game already has this address when it asks for the event packages.
        Lumaris.Online.GameServicesEndpoints.UseServer(services.Origin);
        var startup = new LumarisGameStartup();
        startup.Register();
        // Waits that name no limit of their own fall under WaitLimit; the two waits for a win
        // popup pass 9000 because the end of a level takes longer.
        var s = new Scenario(outputDir, frameLimit: 40000) { WaitLimit = 4000 };
        var p = new Player(s);
        // Describes where the game stands, for the report. It may be asked for before the event
        // map or the screen manager exists, hence the "-" and the empty list as fallbacks.
        s.Describe = () => "scene " + Scenes.ActiveName + " cursor " + (StageProgressAnimationController.instance?.CursorIndex.ToString(CultureInfo.InvariantCulture) ?? "-")
            + " stage " + ParallelProgressionPersistence.GetCurrentStage() + " screens " + string.Join(",", ScreenManager.Exists ? ScreenManager.instance.StackIds() : new List<string>());
        // A square window does not count as landscape and plays the full run.
        bool landscape = width > height;
        // Shared by two later steps: one stores the balance just before stage 10, and the check
        // after the win wants at least 250 more.
        int coinsBefore = 0;

        // The popup may only be judged once the map is free of the loading screen. Two packages
        // must have arrived before the check on the chosen event means anything, since with one
        // package there would be no choice between priorities.
        s.Do("start the game", () => Scenes.Load(startup.FirstScene))
            .Wait(1)
            .ThroughHome()
            .WaitUntil("booted to the map", p.OnMapScene, settleFrames: 30)
            .WaitUntil("the event's start popup shows", () => p.Shown<ParallelProgressionEventStartPopup>(SpecialEventsMainMapScreenFlow.PARALLEL_PROGRESSION_START_EVENT_POPUP_ID) != null, settleFrames: 40)
            .Check("both event packages arrived", () => SpecialEventsManager.Instance.LoadedEvents.Count == 2)
            .Check("the coral event (priority 5) started, not the storm one (3)", () => ParallelProgressionPersistence.GetCurrentEventId() == "ev_coral")
            .Check("the storm event has no record", () => !ParallelProgressionPersistence.GetEventStarted("ev_storm"))
            .Shot("start_popup.png").Wait(2);
        // The start popup and, below, the map's event button with its countdown in every shipped language.
        foreach (string language in Window.Tests.Game.WiringTourScenario.Languages)
        {
            string lang = language;
            // Each pass adds a switch, a short wait for the texts to be redrawn and a screenshot
            // named after the language, so a new entry in Languages adds its own picture.
            s.Do("the start popup in " + lang, () => LocalizationSystem.SelectLanguage(lang, true)).Wait(20).Shot("start_popup_" + lang + ".png").Wait(2);
        }

        // The loop leaves the last language selected, so English is put back before the next
        // screenshots. The event button is waited for only after the popup is closed, because Busy
        // stays true while a screen is active.
        s.Do("back to English", () => LocalizationSystem.SelectLanguage("en", true)).Wait(5)
            .Press("close the start popup", () => p.CloseButton(SpecialEventsMainMapScreenFlow.PARALLEL_PROGRESSION_START_EVENT_POPUP_ID))
            .WaitUntil("the event button is on the map", () => p.MapButton() != null && !p.Busy(), settleFrames: 40)
            .Shot("map_button.png").Wait(2)
            .Check("the event's countdown shows at most two weeks", () => SpecialEventsManager.Instance.CurrentParallelEventManager.eventConfig.GetRemainingTime() <= TimeSpan.FromDays(14));
        foreach (string language in Window.Tests.Game.WiringTourScenario.Languages)
        {
            string lang = language;
            s.Do("the map in " + lang, () => LocalizationSystem.SelectLanguage(lang, true)).Wait(20).Shot("map_button_" + lang + ".png").Wait(2);
        }

        // The info popup comes up by itself on the first visit and keeps Busy true, so it has to
        // be closed before CursorRestsOn(0) can hold.
        s.Do("back to English again", () => LocalizationSystem.SelectLanguage("en", true)).Wait(5)
            .Press("tap the event button", p.MapButton)
            .WaitUntil("the event map shows its info on the first visit", () => p.OnEventMap() && p.Shown<PopupBase>(ParallelProgressionScreenFlow.EVENT_INFO_POPUP_ID) != null, settleFrames: 40)
            .Shot("info.png").Wait(2)
            .Press("close the info", () => p.CloseButton(ParallelProgressionScreenFlow.EVENT_INFO_POPUP_ID))
            .WaitUntil("the cursor rests on marker 1", () => p.CursorRestsOn(0), settleFrames: 30)
            .Check("ten markers, marker 1 active, the others locked", () => p.States() == "A L L L L L L L L L")
            .Check("the cursor stands above marker 1", () => p.CursorAbove(0))
            .Shot("event_map.png").Wait(2);
        // This branch queues its own last steps and returns, so the steps below it are queued only
        // for windows that are not wider than high.
        if (landscape)
        {
            // The longest texts: German, through the event's own translations.
            s.Do("switch to German", () => LocalizationSystem.SelectLanguage("de", true))
                .Press("tap the timer button", () => SceneObject.FindFirst<HUDBottomTimer>()?.SceneObject.GetComponent<Button>())
                .WaitUntil("the info shows again", () => p.Shown<PopupBase>(ParallelProgressionScreenFlow.EVENT_INFO_POPUP_ID) != null, settleFrames: 40)
                .Check("its text is the German one", () => p.InfoText().StartsWith("Segle", StringComparison.Ordinal))
                .Shot("info_de.png").Wait(2)
                .Press("close the info", () => p.CloseButton(ParallelProgressionScreenFlow.EVENT_INFO_POPUP_ID))
                .WaitUntil("nothing over the map", () => !p.Busy(), settleFrames: 30)
                .Do("open the chest's rewards", () => SceneObject.FindFirst<RewardChestButton>().OnTap())
                .WaitUntil("the reward list shows", () => p.Shown<ParallelProgressionRewardPopup>(ParallelProgressionScreenFlow.EVENT_REWARD_POPUP_ID) != null, settleFrames: 40)
                .Shot("chest_info.png").Wait(2);
            return s.Run(host, "SpecialEventBoot", buildIndex: 50);
        }

        // Waits with settleFrames 1 catch the event map as soon as it is open, while the cursor
        // still stands at its old place: after the win the markers must still begin with "A L".
        // The following wait for CursorRestsOn then covers the move itself. Raising the first
        // number could let the move finish before the check and the "opened" screenshot.
        s.Then(p.PlayStage, 1)
            .WaitUntil("the win popup shows", () => p.Shown<PostBonusPopup>(Match3ScreenFlowController.POST_BONUS_POPUP_ID) != null, settleFrames: 40, limit: 9000)
            .Check("the win popup shows the event's boat", () =>
                p.Shown<PostBonusPopup>(Match3ScreenFlowController.POST_BONUS_POPUP_ID).postBonusIcon is PostBonusEventBoatIcon)
            .WaitUntil("the boat rocks idle after sailing in", () =>
                p.Shown<PostBonusPopup>(Match3ScreenFlowController.POST_BONUS_POPUP_ID)?.postBonusIcon is PostBonusEventBoatIcon boat
                && boat.skeletonGraphic.CurrentName == PostBonusEventBoatIcon.SHIP_IDLE_ANIMATION_NAME, settleFrames: 5)
            .Shot("win_boat.png")
            .Do("tap through the win popup", () => p.TapThroughWin())
            .WaitUntil("back on the event map after the win", () => p.OnEventMap() && StageProgressAnimationController.instance != null, settleFrames: 1)
            .Check("marker 1 still active before the move, marker 2 locked", () => p.States().StartsWith("A L", StringComparison.Ordinal))
            .Shot("after_win_opened.png")
            .WaitUntil("the cursor moved on to marker 2", () => p.CursorRestsOn(1), settleFrames: 30)
            .Check("marker 1 done, marker 2 active", () => p.States() == "D A L L L L L L L L")
            .Check("the cursor stands above marker 2", () => p.CursorAbove(1))
            .Shot("after_win.png").Wait(2)
            .Then(p.GiveUpStage, 2)
            .WaitUntil("back on the event map after the loss", () => p.OnEventMap() && StageProgressAnimationController.instance != null, settleFrames: 1)
            .Check("the cursor stands where the player lost", () => StageProgressAnimationController.instance.CursorIndex == 1)
            .Shot("after_loss_opened.png")
            .WaitUntil("the cursor went back to marker 1", () => p.CursorRestsOn(0), settleFrames: 30)
            .Check("back on stage 1, stage 2 still the furthest", () => PlayerStatus.GetCurrentStageIndex() == 1 && ParallelProgressionPersistence.GetFurthestStage("ev_coral") == 2)
            .Check("marker 1 active, the others locked", () => p.States() == "A L L L L L L L L L")
            .Check("the cursor stands above marker 1", () => p.CursorAbove(0))
            .Shot("after_loss.png").Wait(2)
            .Press("leave through the exit button", p.ExitButton)
            .WaitUntil("back on the main map", () => p.OnMapScene() && p.MapButton() != null && !p.Busy(), settleFrames: 40)
            .Do("QA: the player has just won stage 9", () =>
            {
                // Sets the state that a win of stage 9 would leave: stage 10 is both current and
                // furthest, and both win flags are set. It is done on the main map, before the
                // event button is tapped, so that the event map opens with it and brings the
                // cursor to index 9.
                ParallelProgressionPersistence.UpdateCurrentStage(10);
                ParallelProgressionPersistence.SetFurthestStage(10);
                ParallelProgressionPersistence.SetWonLastStage(true);
                PlayerStatus.wonMatch3Stage = true;
            })
            .Press("tap the event button", p.MapButton)
            .WaitUntil("the cursor rests on marker 10", () => p.OnEventMap() && p.CursorRestsOn(9), settleFrames: 30)
            .Check("marker 10 active", () => p.States().EndsWith("D A", StringComparison.Ordinal))
            .Do("count the coins", () => coinsBefore = PlayerStatus.GetCurrentSC())
            .Then(p.PlayStage, 10)
            .WaitUntil("the win popup shows", () => p.Shown<PostBonusPopup>(Match3ScreenFlowController.POST_BONUS_POPUP_ID) != null, settleFrames: 40, limit: 9000)
            .Check("the event is won and its coins granted", () => ParallelProgressionPersistence.GetPlayerWon() && PlayerStatus.GetCurrentSC() >= coinsBefore + 250)
            .Do("tap through the win popup", () => p.TapThroughWin())
            .WaitUntil("the chest opens on the event map", () => p.OnEventMap() && p.Shown<ParallelProgressionRewardPopup>(ParallelProgressionScreenFlow.EVENT_REWARD_POPUP_ID) != null, settleFrames: 1)
            .Check("every marker done", () => p.States() == "D D D D D D D D D D")
            .WaitSeconds(1.45f)
            .Shot("chest_flying.png")
            .WaitUntil("the rewards are in the panel", () => p.RewardsArrived(), settleFrames: 20)
            .Shot("chest_claim.png").Wait(2)
            .Press("claim", () => p.Shown<ParallelProgressionRewardPopup>(ParallelProgressionScreenFlow.EVENT_REWARD_POPUP_ID)?.claimButton)
            .WaitUntil("the main map shows the end popup", () => p.OnMapScene() && p.Shown<ParallelProgressionEndOfEventPopup>(SpecialEventsMainMapScreenFlow.PARALLEL_PROGRESSION_END_OF_EVENT_POPUP_ID) != null, settleFrames: 40)
            .Check("the end popup counts 10 of 10", () => p.EndPopupText().Contains("10", StringComparison.Ordinal))
            .Shot("end_popup.png").Wait(2)
            .Press("close the end popup", () => p.CloseButton(SpecialEventsMainMapScreenFlow.PARALLEL_PROGRESSION_END_OF_EVENT_POPUP_ID))
            .WaitUntil("the event is over and its button gone", () => ParallelProgressionPersistence.GetIsEventOver("ev_coral") && p.MapButton() == null && !p.Busy(), settleFrames: 40)
            .Check("no event is current any more", () => ParallelProgressionPersistence.GetCurrentEventId() == "")
            .Shot("map_after.png").Wait(2);
        // Plays the queued steps for the portrait run.
        return s.Run(host, "SpecialEventBoot", buildIndex: 50);
    }

    /// <summary>
    /// Acts and looks on behalf of the player. Apart from the scenario used for logging and a swap
    /// counter it keeps no state: scenes, popups and boards are looked up at each call, because
    /// they are replaced as the run moves between scenes.
    /// </summary>
    private sealed class Player
    {
        private readonly Scenario s;

        public Player(Scenario s) => this.s = s;

        // Until the loading screen has faded out and removed itself, it covers the scene.
        private static bool Loading() =>
            (QZLoadingScreenManager.Exists && QZLoadingScreenManager.instance.instantiatedScreen != null
             && !QZLoadingScreenManager.instance.instantiatedScreen.IsDestroyed)
            || SceneObject.FindFirst<LoadingScreenBase>() != null;

        /// <summary>
        /// True while loading or while any screen is active, so a step that waits for !Busy() also
        /// waits for unexpected popups to go.
        /// </summary>
        public bool Busy() => Loading() || (ScreenManager.Exists && ScreenManager.instance.HasActiveScreen());

        /// <summary>
        /// Asks for the scene's name as well as its object, and for the loading screen to be gone,
        /// so a map that is still covered does not count.
        /// </summary>
        public bool OnMapScene() => SceneObject.FindFirst<MapPlaceholderScene>() != null && Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME && !Loading();

        public bool OnEventMap() => Scenes.ActiveName == EventMapScene.SCENE_NAME && !Loading();

        /// <summary>
        /// Gives the popup only when it can really be seen: it must be known to the manager, be
        /// showing and not be under the loading screen. In all other cases the result is null,
        /// which lets the steps poll it from the very start.
        /// </summary>
        public T Shown<T>(string id) where T : QZScreenBase
        {
            if (!ScreenManager.Exists) return null;
            var screen = ScreenManager.instance.GetShownPopup<T>(id);
            return screen != null && screen.IsShowing && !Loading() ? screen : null;
        }

        /// <summary>
        /// Null when the screen is not shown, is not a PopupBase or has no such button, so it can
        /// be polled like Shown.
        /// </summary>
        public Button CloseButton(string id) => (Shown<QZScreenBase>(id) as PopupBase)?.Body?.Transform.Find("CloseButton")?.SceneObject.GetComponent<Button>();

        /// <summary>The main map's event button while its element stands shown.</summary>
        public Button MapButton()
        {
            // The element is fetched only after IsInstantiated has confirmed it. The end of the
            // run relies on the null result to see that the button has gone.
            if (!HUDController.Exists || !HUDController.instance.IsInstantiated(SpecialEventMapHud.ELEMENT_ID)) return null;
            HUDElement element = HUDController.instance.GetInstantiatedElement(SpecialEventMapHud.ELEMENT_ID);
            // A button that is still sliding in or is inactive is treated as absent, so it is not
            // pressed too early.
            if (!element.IsAtShownPosition || !element.SceneObject.ActiveInHierarchy) return null;
            return element.GetComponent<ParallelProgressionMapButton>()?.EventButton;
        }

        public Button ExitButton() => SceneObject.FindFirst<HUDExitEventButton>()?.SceneObject.GetComponent<Button>();

        /// <summary>
        /// One letter per marker in list order: with stage 1 done and stage 2 active the text is "D
        /// A L L L L L L L L". Whatever is neither ACTIVE nor DONE reads as L. It needs an existing
        /// controller, so call it only on the event map.
        /// </summary>
        public string States() => string.Join(" ", StageProgressAnimationController.instance.stageMarkers.Select(m => m.currentState switch
        {
            StageState.ACTIVE => "A",
            StageState.DONE => "D",
            _ => "L",
        }));

        /// <summary>
        /// The index alone is not enough, because the cursor may still be moving or a popup may
        /// cover the map; all of that must be over. Marker 1 is index 0.
        /// </summary>
        public bool CursorRestsOn(int index)
        {
            var c = StageProgressAnimationController.instance;
            return OnEventMap() && c != null && !c.IsAnimating && c.CursorIndex == index && !Busy();
        }

        /// <summary>
        /// Checks the drawn position, where CursorRestsOn checks the logical one. The cursor must
        /// be within 2 units of the marker's x, and within 2 units of the marker's y plus
        /// PROGRESSION_CURSOR_OFFSET_Y. Both are local positions, so the comparison needs them to
        /// be measured in the same space.
        /// </summary>
        public bool CursorAbove(int index)
        {
            var c = StageProgressAnimationController.instance;
            var cursor = c.progressionCursor.LocalPosition;
            var marker = c.stageMarkers[index].Transform.LocalPosition;
            return Math.Abs(cursor.X - marker.X) < 2f && Math.Abs(cursor.Y - marker.Y - c.PROGRESSION_CURSOR_OFFSET_Y) < 2f;
        }

        /// <summary>
        /// The rewards have arrived when each row hangs under the panel and the claim sequence has
        /// stopped. The count of 3 also matters because All is true for an empty list, which would
        /// otherwise pass before any row exists.
        /// </summary>
        public bool RewardsArrived()
        {
            var popup = Shown<ParallelProgressionRewardPopup>(ParallelProgressionScreenFlow.EVENT_REWARD_POPUP_ID);
            return popup != null && popup.Rows.Count == 3 && popup.Rows.All(r => r.Transform.Parent == popup.rewardsPanel) && !popup.ClaimSequence.IsActive;
        }

        /// <summary>
        /// Has no null guards, unlike the button lookups: call it only after a wait has seen the
        /// info popup.
        /// </summary>
        public string InfoText() =>
            Shown<PopupBase>(ParallelProgressionScreenFlow.EVENT_INFO_POPUP_ID).Body.Transform.Find("Message").SceneObject.GetComponent<Text>().Value;

        /// <summary>
        /// Needs the end popup to be shown, which the step before its use waits for.
        /// </summary>
        public string EndPopupText() =>
            Shown<ParallelProgressionEndOfEventPopup>(SpecialEventsMainMapScreenFlow.PARALLEL_PROGRESSION_END_OF_EVENT_POPUP_ID)
                .Body.Transform.Find("Levels").SceneObject.GetComponent<Text>().Value;

        private static Match3Scene Level() => SceneObject.FindFirst<Match3Scene>();

        /// <summary>
        /// The scene object can be there before its Level is, so both are tested. Once this holds,
        /// Idle and AtRest may read Level().Level.
        /// </summary>
        private static bool InLevel()
        {
            Match3Scene level = Level();
            return level?.Level != null && Scenes.ActiveName == Match3Scene.SCENE_NAME && !Loading();
        }

        /// <summary>
        /// Has no null check; Swap calls it only after it has found a level. A state of Idle is not
        /// enough while animations are still running.
        /// </summary>
        private static bool Idle()
        {
            var level = Level().Level;
            return level.Driver.IsStateMachineInState(Match3AnimationState.Idle) && !level.Driver.IsAnyAnimationRunning();
        }

        /// <summary>
        /// The board at rest, waiting for the player: idle, or showing the hint that idling brings up after a while
        /// (a slow machine can reach the hint before the wait has watched the board idle for long enough).
        /// </summary>
        private static bool AtRest()
        {
            var level = Level().Level;
            return (level.Driver.IsStateMachineInState(Match3AnimationState.Idle) || level.Driver.IsStateMachineInState(Match3AnimationState.Hint))
                && !level.Driver.IsAnyAnimationRunning();
        }

        /// <summary>
        /// Null until the popup is shown. The wait on "is { IsInteractable: true }" is false for
        /// null too, so it covers both a missing and a not yet active button.
        /// </summary>
        private Button PlayButton() =>
            Shown<PreLevelPopup>(ParallelProgressionScreenFlow.EVENT_PRE_GAME_POPUP_ID)?.Transform.Find(PreLevelPopup.PLAY_BUTTON)?.SceneObject.GetComponent<Button>();

        /// <summary>Taps the stage's marker, plays through "preGame" into the level of that event stage.</summary>
        public void PlayStage(Scenario then, int stage)
        {
            // Changes the stage's config in memory before the marker is tapped, so the level opens
            // with the higher count. The moves are added, not set: queuing the same stage twice in
            // one run would give it 24 more.
            then.Do("give stage " + stage + " twelve more moves", () => ProgressionController.GetCurrentStageAt(stage - 1).numberOfMoves += 12)
                .Do("tap marker " + stage, () => StageProgressAnimationController.instance.stageMarkers[stage - 1].OnPress())
                .WaitUntil("preGame shown for stage " + stage, () => Shown<PreLevelPopup>(ParallelProgressionScreenFlow.EVENT_PRE_GAME_POPUP_ID) != null, settleFrames: 30)
                .WaitUntil("its Play answers", () => PlayButton() is { IsInteractable: true })
                .Do("press Play", () =>
                {
                    // Seeding right before the click keeps random draws made earlier in the run
                    // from changing the board. Adding the stage number gives each stage its own
                    // fixed sequence.
                    Rng.Seed(20261229 + stage);
                    Shown<PreLevelPopup>(ParallelProgressionScreenFlow.EVENT_PRE_GAME_POPUP_ID).Transform.Find(PreLevelPopup.PLAY_BUTTON).SceneObject.GetComponent<Button>().Click();
                })
                .WaitUntil("the level of event stage " + stage + " is open", InLevel, settleFrames: 40)
                .Check("it is the event's stage " + stage, () => Level().Level.Controller.stageConfig.name == "ev_coral_" + stage.ToString("00", CultureInfo.InvariantCulture))
                .Shot("level_" + stage.ToString(CultureInfo.InvariantCulture) + ".png")
                .WaitUntil("stage " + stage + " won by hinted swaps", () => Swap() == LevelOutcome.Won, settleFrames: 1);
        }

        /// <summary>Enters the stage's level and gives it up through the back key.</summary>
        public void GiveUpStage(Scenario then, int stage)
        {
            // Leaves the moves and the seed alone, since no swap is made here. The back key is
            // pressed only once the board is at rest with no screen over it, so that it reaches
            // the level. AtRest also accepts the hint state, in which a plain wait for Idle could
            // miss its chance.
            then.Do("tap marker " + stage, () => StageProgressAnimationController.instance.stageMarkers[stage - 1].OnPress())
                .WaitUntil("preGame shown for stage " + stage, () => Shown<PreLevelPopup>(ParallelProgressionScreenFlow.EVENT_PRE_GAME_POPUP_ID) != null, settleFrames: 30)
                .Press("press Play", PlayButton)
                .WaitUntil("the level of event stage " + stage + " is open", InLevel, settleFrames: 40)
                .WaitUntil("the board is at rest", () => AtRest() && !ScreenManager.instance.HasActiveScreen(), settleFrames: 20)
                .Do("press the back key", BackKeyInput.Press)
                .WaitUntil("the give-up popup shows", () => Shown<GiveUpPopup>(Match3ScreenFlowController.GIVEUP_POPUP_ID) != null, settleFrames: 30)
                .Shot("give_up.png")
                .Do("give up", () => PressLevel(Shown<GiveUpPopup>(Match3ScreenFlowController.GIVEUP_POPUP_ID), "GiveUpButton"));
        }

        /// <summary>
        /// Runs the button's action directly, without a pointer event. The popup, its body and the
        /// named button must exist, or the step throws.
        /// </summary>
        private static void PressLevel(PopupBase popup, string button) =>
            popup.Body.Transform.Find(button).SceneObject.GetComponent<LevelPopupButton>().Run();

        public void TapThroughWin()
        {
            // Fetched once and kept for both taps, so the second one does not depend on the popup
            // still counting as shown after the first.
            var win = Shown<PostBonusPopup>(Match3ScreenFlowController.POST_BONUS_POPUP_ID);
            PressLevel(win, "TapButton");
            PressLevel(win, "TapButton");
        }

        /// <summary>
        /// Numbers the swaps in the log. It is never reset, so the count in stage 10 goes on from
        /// where stage 1 ended.
        /// </summary>
        private int swaps;

        /// <summary>While the board is idle and nothing covers it, swaps the first hinted pair as a tap would.</summary>
        private LevelOutcome Swap()
        {
            // Polled by the wait in PlayStage. Running means "ask again", whether a swap was just
            // made or none was possible yet; only Won ends the wait, so a level whose goals are
            // not reached runs into the wait's limit.
            Match3LevelScene level = Level()?.Level;
            if (level == null) return LevelOutcome.Running;
            // Tested before the popup and idle checks, so that a win is reported even while the
            // board is still animating or a screen already covers it.
            if (level.Controller.isAllGoalsCompleted) return LevelOutcome.Won;
            // Unlike AtRest this accepts only the idle state, so no swap is made while the hint is
            // being shown.
            if (ScreenManager.instance.HasActiveScreen() || !Idle()) return LevelOutcome.Running;
            var hints = level.Driver.Hint?.Hints;
            if (hints == null || hints.Count == 0) return LevelOutcome.Running;
            MatchHint hint = hints[0];
            // The hint names one piece and a direction; the partner is the neighbouring cell. A
            // piece at (3, 4) with direction (1, 0) is swapped with (4, 4).
            GridPosition from = hint.pieceToSwap, to = hint.pieceToSwap + hint.direction;
            var board = level.Controller.Board;
            // Both pieces are described with what lies in their cells' matchable layer at this
            // moment, so they must be read before the board is changed.
            var p1 = new Piece(from.x, from.y, board.tiles[from.x, from.y].layers[Match3Constants.MATCHABLE_LAYER]);
            var p2 = new Piece(to.x, to.y, board.tiles[to.x, to.y].layers[Match3Constants.MATCHABLE_LAYER]);
            // Hands the pair straight to the controller, past the pointer input. The board is
            // animating afterwards, and the next polls wait in the idle check until it has
            // settled.
            level.Controller.BoardChangedByPlayer(p1, p2);
            swaps++;
            s.Log("swap " + swaps);
            return LevelOutcome.Running;
        }
    }
}
