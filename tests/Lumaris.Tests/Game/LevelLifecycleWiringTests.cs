/*
 * Checks how a running level is wired to its surroundings: sounds that follow focus and pause, the
 * win popup, the end-of-level banners and the goals overlay. Each test calls OpenLevel, which
 * boots the game and clicks from home through the map and the pre-level popup into the level. The
 * win test then plays through PlayToTheEnd before it watches the popup. The inherited engine moves
 * time only when it is stepped, so an effect has to be given its frames before it is asserted.
 */
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Match3;
using Lumaris.Match3View;
using Lumaris.Presentation;
using Lumaris.Tests.Support;
using Xunit;

namespace Lumaris.Tests.Game;

/// <summary>The level the started game opens follows the window's focus and the application's pause, and closes with its scene.</summary>
public class LevelLifecycleWiringTests : BootedGameTest
{
    /// <summary>
    /// Takes the same route as a player and returns the scene once its controller reports that the
    /// level is loaded. The order matters: a popup or button can be looked up only after enough
    /// frames have been stepped for it to appear. Pass a seed when the outcome depends on the
    /// pieces; it is applied just before the play button is clicked, so nothing earlier in the
    /// route uses up numbers from it.
    /// </summary>
    private Match3Scene OpenLevel(int? seed = null)
    {
        var startup = new LumarisGameStartup();
        startup.Register();
        Assert.True(Scenes.Load(startup.FirstScene));
        Assert.True(Lumaris.Tests.Support.HomeSteps.ThroughHomeToMap(engine, out string stoppedOn), stoppedOn);
        engine.StepSeconds(1f, 1f / 60f);
        SceneObject.FindFirst<MapPlaceholderScene>().PlayButton.Click();
        engine.StepSeconds(1f, 1f / 60f);
        var preGame = ScreenManager.instance.GetShownPopup<Lumaris.LiveOps.PreLevelPopup>(Lumaris.LiveOps.PreGameScreenFlow.PREGAME_POPUP_ID);
        // A seed makes the level's pieces the same on every run (the level takes its generator from the engine's).
        if (seed.HasValue) Rng.Seed(seed.Value);
        preGame.Transform.Find(Lumaris.LiveOps.PreLevelPopup.PLAY_BUTTON).SceneObject.GetComponent<Lumaris.Engine.UI.Button>().Click();
        // Waits at most 600 frames, ten seconds at 60 frames a second, for the level scene to
        // become the active one.
        Assert.True(engine.StepUntil(() => Scenes.ActiveName == Match3Scene.SCENE_NAME, 60 * 10));
        engine.StepFrames(2);
        Match3Scene level = SceneObject.FindFirst<Match3Scene>();
        Assert.True(level.Level.Controller.IsLoaded);
        // Stage 1 opens with its tutorial page; its button lets the level play.
        engine.StepSeconds(1f, 1f / 60f);
        var tutorial = ScreenManager.instance.GetShownPopup<Match3TutorialPopup>(Match3ScreenFlowController.MATCH3_TUTORIAL_POPUP_ID);
        // The null-conditional covers the whole chain, so a level that shows no tutorial page goes
        // on without pressing anything.
        tutorial?.Body.Transform.Find("OkButton").SceneObject.GetComponent<LevelPopupButton>().Run();
        engine.StepSeconds(1f, 1f / 60f);
        return level;
    }

    [Fact]
    public void MusicAndEndOfLevelSoundsPauseWithoutFocusOrInTheBackgroundAndTheLevelClosesWithItsScene()
    {
        Match3Scene level = OpenLevel();
        // The inner handle is kept in a local because the controller's own reference is null once
        // the level has closed, while the test still has to ask whether the music stopped.
        QZAudioHandle music = Assert.IsType<LevelAudioHandle>(level.Level.Controller.bgmLoopHandle).Handle;
        Assert.Equal(Match3Controller.GAMEPLAY_MUSIC_CUE, music.Name);
        Assert.True(music.IsPlaying);
        level.Flow.PlayEndGameSFX();
        QZAudioHandle endGame = level.Flow.EndGameSoundHandle;
        Assert.True(endGame.IsPlaying);

        // The two ways of leaving run through the same checks, one after the other on the same
        // sounds. The second round therefore also relies on the first having resumed them.
        foreach ((Action leave, Action back, string what) in new (Action, Action, string)[]
                 {
                     (() => EngineHost.Focus(false), () => EngineHost.Focus(true), "focus"),
                     (() => EngineHost.Pause(true), () => EngineHost.Pause(false), "pause"),
                 })
        {
            leave();
            // One frame is enough for the change to reach both sounds; the same holds on the way
            // back.
            engine.StepFrames(1);
            Assert.True(music.IsPaused, what + ": music " + music.State);
            Assert.True(endGame.IsPaused, what + ": end-game sound " + endGame.State);
            back();
            engine.StepFrames(1);
            Assert.True(music.IsPlaying, what + " back: music " + music.State);
            Assert.True(endGame.IsPlaying, what + " back: end-game sound " + endGame.State);
        }

        GameTime.TimeScale = 0f; // a popup had frozen the level
        Scenes.Load(MapPlaceholderScene.SCENE_NAME);
        Assert.True(engine.StepUntil(() => Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME, 60 * 10));
        Assert.True(music.IsStopped, "music after the level closed: " + music.State);
        Assert.Null(level.Level.Controller.bgmLoopHandle);
        // The scene was left with a time scale of 0, so reading 1 here shows that closing the
        // level restores normal speed for the map.
        Assert.Equal(1f, GameTime.TimeScale);
    }

    /// <summary>Plays the move that lines up the most cells until the level ends (stage 1 is won that way).</summary>
    private void PlayToTheEnd(Match3Scene level)
    {
        Match3LevelScene scene = level.Level;
        // Thirty turns is the upper limit. Leaving the loop through gameOver alone, or by running
        // out of turns, does not count as a win: the assertion after the loop still demands the
        // EndGame state.
        for (int turn = 0; turn < 30 && scene.Driver.StateMachine.CurrentStateName != "EndGame" && !scene.Controller.gameOver; turn++)
        {
            // Since && binds tighter than ||, the wait ends in one of three ways: the board is in
            // Idle or Hint with no animation running, the state is EndGame, or the game is over. A
            // move is made only in the first case.
            Assert.True(engine.StepUntil(() => (scene.Driver.IsStateMachineInState(Match3AnimationState.Idle) || scene.Driver.IsStateMachineInState(Match3AnimationState.Hint))
                && !scene.Driver.IsAnyAnimationRunning() || scene.Driver.StateMachine.CurrentStateName == "EndGame" || scene.Controller.gameOver, 6000),
                "the board did not settle: " + scene.Driver.StateMachine.CurrentStateName);
            // The wait may have ended because the level did, and then no hint should be asked for.
            if (scene.Controller.gameOver) break;
            if (scene.Driver.StateMachine.CurrentStateName == "EndGame") break;
            IReadOnlyList<MatchHint> hints = scene.Driver.Hint.Hints;
            Assert.NotEmpty(hints);
            // The sort is stable, so among hints with equally many cells the first one listed
            // wins. With a seeded level this keeps the sequence of moves the same on each run.
            MatchHint h = hints.OrderByDescending(x => x.positions.Count).First();
            LogicalBoard board = scene.Controller.Board;
            GridPosition to = h.Destination;
            // Both pieces are passed with the ids they have before the swap: the one to move, and
            // the one now lying at its destination.
            scene.Controller.BoardChangedByPlayer(new Piece(h.pieceToSwap.x, h.pieceToSwap.y, board.GetPieceIdAtPosition(h.pieceToSwap.x, h.pieceToSwap.y, 1)),
                new Piece(to.x, to.y, board.GetPieceIdAtPosition(to.x, to.y, 1)));
            // Lets the driver take up the move, so that the next turn's wait does not judge the
            // board by its state before the swap.
            engine.Step();
        }

        Assert.Equal("EndGame", scene.Driver.StateMachine.CurrentStateName);
    }

    /// <summary>
    /// Gives false both for an object that is not found and for one that is inactive itself or
    /// under an inactive parent.
    /// </summary>
    private static bool Active(string name) => SceneObject.Find(name) is SceneObject o && o.ActiveInHierarchy;

    [Fact]
    public void AWonLevelFadesItsBackgroundThenTheWinPopupShowsTheSkinnedIconAndSlidesTheDoubleRewardButtonIn()
    {
        // A seed on which the greedy play below wins the first stage (it can lose it: the stage asks for real play).
        Match3Scene level = OpenLevel(seed: 8);
        Assert.False(Active(Match3Scene.BG_FADE_NAME));
        PlayToTheEnd(level);
        Assert.True(engine.StepUntil(() => Active(Match3Scene.BG_FADE_NAME), 60 * 60), "the background fade never started");
        // Checked in the frame in which the fade was first seen, which proves the order:
        // background first, popup later.
        Assert.Null(ScreenManager.instance.GetShownPopup<PostBonusPopup>(Match3ScreenFlowController.POST_BONUS_POPUP_ID));
        PostBonusPopup popup = null;
        // The condition also stores the popup it finds, so the variable is set as soon as the wait
        // succeeds.
        Assert.True(engine.StepUntil(() => (popup = ScreenManager.instance.GetShownPopup<PostBonusPopup>(Match3ScreenFlowController.POST_BONUS_POPUP_ID)) != null, 60 * 10));
        engine.StepFrames(2);
        var veil = SceneObject.Find(Match3Scene.BG_FADE_NAME).GetComponent<Lumaris.Engine.UI.Image>();
        Assert.True(veil.Color.A > 0.25f, "the background did not fade: alpha " + veil.Color.A);

        // The default skin's icon sits under the icon parent, as a win icon.
        Assert.NotNull(popup.postBonusIcon);
        Assert.Same(popup.Body.Transform.Find("Icon"), popup.postBonusIcon.Transform.Parent);
        Assert.Equal("PostBonusIcon", popup.postBonusIcon.SceneObject.Name);

        // The stand-in advert is ready, so the flow offered the double reward as the popup opened: the button
        // slides to the coins while they move up, fades in from the first second and takes touches after three.
        Assert.True(popup.DoubleRewardOffered);
        Transform coins = popup.Body.Transform.Find("Coins");
        SceneObject button = popup.Body.Transform.Find("DoubleRewardButton").SceneObject;
        var fade = button.GetComponent<Lumaris.Engine.UI.FadeGroup>();
        Assert.True(fade.Alpha < 0.01f, "the button is visible at once: " + fade.Alpha);
        Assert.False(fade.Interactable);
        // Samples the fade at 1.1 seconds, when it must be partly visible but not yet touchable,
        // and again at 1.1 + 2 = 3.1 seconds, when it must be opaque and touchable.
        engine.StepSeconds(1.1f, 1f / 60f);
        Assert.True(fade.Alpha > 0f && fade.Alpha < 1f, "half way the button's alpha is " + fade.Alpha);
        Assert.False(fade.Interactable);
        engine.StepSeconds(2f, 1f / 60f);
        Assert.Equal(1f, fade.Alpha, 3);
        Assert.True(fade.Interactable);
        // Brings the rectangles up to date before their positions and centres are compared.
        Lumaris.Engine.UI.UISystem.LayoutAll(true);
        var coinsRect = coins.SceneObject.GetComponent<Lumaris.Engine.UI.RectTransform>();
        var buttonRect = button.GetComponent<Lumaris.Engine.UI.RectTransform>();
        Assert.Equal(popup.YAnimationOffset, coinsRect.AnchoredPosition.Y, 1);
        // The coins have already moved up by YAnimationOffset, so it is subtracted to get back to
        // where they started. With an offset of 100 and coins now at 140, the home height is 40,
        // plus the centre of their rectangle. The button must have ended there.
        float coinsHomeCentre = coins.LocalPosition.Y - popup.YAnimationOffset + coinsRect.Rect.Center.Y;
        Assert.Equal(coinsHomeCentre, button.Transform.LocalPosition.Y + buttonRect.Rect.Center.Y, 1);
    }

    [Fact]
    public void TheBubbleLossBannerSendsItsBubbleUpItsPathThenPopsItAndHides()
    {
        Match3Scene level = OpenLevel();
        bool finished = false;
        var banner = Assert.IsType<BubbleGameOverBanner>(level.Flow.ShowGameOverBanner(() => finished = true, Match3ScreenFlowController.EndGameType.BUBBLE_ESCAPED));
        Assert.NotNull(banner.Bubble);
        engine.StepFrames(2);
        Assert.Equal(5, banner.Waypoints.Length);
        // The first waypoint lies one swing to the right of the start, so subtracting the swing
        // gives the start itself.
        System.Numerics.Vector3 start = banner.Waypoints[0] - new System.Numerics.Vector3(banner.swing, 0f, 0f);
        Assert.True(start.Y < 0f);
        // The path climbs from a negative height to 0: with a start at -400, waypoint 2 is at -200
        // and waypoint 4 at 0. Waypoint 1 is back on the start's own X.
        Assert.Equal(0f, banner.Waypoints[4].Y, 3);
        Assert.Equal(start.Y / 2f, banner.Waypoints[2].Y, 3);
        Assert.Equal(start.X, banner.Waypoints[1].X, 3);

        engine.StepSeconds(1f, 1f / 60f);
        float halfWay = banner.Bubble.Transform.LocalPosition.Y;
        Assert.True(halfWay > start.Y && halfWay < 0f, "half way the bubble is at " + halfWay);
        Assert.Equal(BannerBubble.IDLE, banner.Bubble.CurrentAnimation);
        // Now 2.2 seconds in: the bubble has arrived and is popping, but the callback must still
        // wait until the banner hides.
        engine.StepSeconds(1.2f, 1f / 60f);
        Assert.Equal(BannerBubble.POP_OUT, banner.Bubble.CurrentAnimation);
        Assert.Equal(0f, banner.Bubble.Transform.LocalPosition.Y, 1);
        Assert.False(finished);
        Assert.True(engine.StepUntil(() => finished, 60 * 3), "the banner did not hide after the pop");
    }

    [Fact]
    public void EndStateOverlayAndFoldingBannerWorkFromTemplatesInsideTheLevel()
    {
        Match3Scene level = OpenLevel();
        Transform hud = level.Level.HudCanvas.Transform;
        // A small inline template gives the overlay just the components it needs, placed under the
        // level's real HUD so that it can reach the board and the sounds.
        Template overlayTemplate = Templates.Parse("Test/EndState",
            "{\"name\":\"EndState\",\"components\":[{\"type\":\"RectTransform\"},{\"type\":\"FadeGroup\"},{\"type\":\"GoalsCompleteUI\"}]}");
        var overlay = SceneObject.Instantiate(overlayTemplate, hud).GetComponent<GoalsCompleteUI>();
        var group = overlay.GetComponent<Lumaris.Engine.UI.FadeGroup>();
        // The overlay must start invisible and let touches through to the board; Show reverses all
        // three values together.
        Assert.Equal((0f, false, false), (group.Alpha, group.Interactable, group.BlocksRaycasts));
        overlay.Show();
        Assert.Equal((1f, true, true), (group.Alpha, group.Interactable, group.BlocksRaycasts));
        // Showing the overlay also turns off the board's state machine, so the board stops being
        // driven behind it.
        Assert.False(level.Level.BoardObject.GetComponent<BoardStateMachine>().Enabled);
        Assert.True(level.Flow.EndGameSoundHandle.IsPlaying);

        Template bannerTemplate = Templates.Parse("Test/Banner",
            "{\"name\":\"Banner\",\"components\":[{\"type\":\"RectTransform\"},{\"type\":\"EndGameBanner\",\"settings\":{\"tweenDuration\":0.5,\"delayDuration\":1}}]}");
        SceneObject banner = SceneObject.Instantiate(bannerTemplate, hud);
        bool called = false;
        banner.GetComponent<EndGameBanner>().SetCallback(() => called = true);
        // With the template's durations, the banner is still folded flat and the callback still
        // pending after one second; by 2.2 seconds the callback must have run.
        engine.StepSeconds(1f, 1f / 60f);
        Assert.Equal(0f, banner.Transform.LocalScale.Y, 2);
        Assert.False(called);
        engine.StepSeconds(1.2f, 1f / 60f);
        Assert.True(called);
        // Either outcome is accepted: the banner may destroy itself or just become inactive.
        Assert.True(banner.IsDestroyed || !banner.ActiveInHierarchy, "the banner stays after its animation");
    }
}
