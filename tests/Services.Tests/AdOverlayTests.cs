/*
 * Runs adverts through the overlay with simulated pointer presses and engine time, and compares
 * the overlay's state with the events the game receives. A full-screen game button lies beneath
 * the overlay, so its click count tells whether a press got through. The constructor starts the
 * mediator, installs the overlay and builds that button. The tests then load and show an advert
 * through the fixture's helpers, step time forward and press.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Input;
using Lumaris.Engine.UI;
using Lumaris.Services.Platform;
using Services.Tests.Support;

namespace Services.Tests;

/// <summary>The advert overlay as the player meets it: on top of everything, blocking presses, counting down.</summary>
public class AdOverlayTests : AdsFixture
{
    private readonly AdOverlayView view;
    private int gameButtonClicks;
    /// <summary>
    /// Time stamp given to the gestures. It is advanced by Press alone and is separate from the
    /// engine's time.
    /// </summary>
    private float clock;

    /// <summary>
    /// Play is stretched over the whole canvas, so a press anywhere on the screen counts as a click
    /// unless something above it takes the press.
    /// </summary>
    public AdOverlayTests()
    {
        StartMediator();
        view = AdOverlayView.Install();
        var gameCanvas = UIFactory.Canvas("Game", CanvasLayer.Default);
        var play = UIFactory.Element("Play", gameCanvas.Transform);
        play.GetComponent<RectTransform>().Stretch();
        play.AddComponent(new Image { Sprite = Sprites.White });
        play.AddComponent<Button>().OnClick += () => gameButtonClicks++;
        engine.Step();
    }

    /// <summary>
    /// Layout is forced first because a button may have been shown or moved since the last pass,
    /// and its screen rectangle would then be out of date.
    /// </summary>
    private static Vector2 Centre(Behaviour b)
    {
        UISystem.LayoutAll(force: true);
        return b.GetComponent<RectTransform>().ScreenRect.Center;
    }

    /// <summary>
    /// Time stamps keep rising from press to press: the first goes down at 0.1 and up at 0.15, the
    /// second goes down at 0.3.
    /// </summary>
    private void Press(Vector2 at)
    {
        clock += 0.1f;
        Gestures.PointerDown(1, at, clock);
        Gestures.PointerUp(1, at, clock + 0.05f);
        clock += 0.1f;
    }

    private static Vector2 ScreenCentre => new Vector2(Screen.Width / 2f, Screen.Height / 2f);

    [Fact]
    public void A_rewarded_advert_watched_to_its_end_shows_the_countdown_blocks_presses_and_rewards_then_closes()
    {
        // This press proves that the button works without an advert, so an unchanged count of 1
        // later on means the press was blocked.
        Press(ScreenCentre);
        Assert.Equal(1, gameButtonClicks);

        LoadReady(true, "R");
        ShowDisplayed(true, "R");

        Assert.True(view.IsOpen);
        Assert.Equal(CanvasLayer.Overlay, view.Canvas.Layer);
        Assert.StartsWith("Rewarded advert", view.Title.Value);
        Assert.Equal("Reward in 15 s", view.Countdown.Value);
        // The buttons keep the advert's and the close button's own colours (not the button's white).
        engine.Step();
        Assert.Equal(AdOverlayView.AdvertColour, view.AdvertButton.TargetGraphic.Color);
        Assert.Equal(AdOverlayView.CloseColour, view.CloseButton.TargetGraphic.Color);
        // Points near two opposite corners and the centre must all hit something on the overlay's
        // canvas, so the blocking is not limited to the visible buttons.
        foreach (var corner in new[] { new Vector2(2, 2), new Vector2(Screen.Width - 2, Screen.Height - 2), ScreenCentre })
        {
            Assert.True(UISystem.HitTest(corner, out var hit));
            Assert.Same(view.Canvas, Canvas.Of(hit));
        }
        Press(new Vector2(5, 5));
        Assert.Equal(1, gameButtonClicks);

        engine.StepSeconds(5f);
        Assert.Equal("Reward in 10 s", view.Countdown.Value);
        // With the 5 seconds before, this makes 15.2, just past the 15 second countdown.
        engine.StepSeconds(10.2f);
        Assert.Equal("Reward earned", view.Countdown.Value);
        StepUntil(() => gameEvents.Contains("r.rewarded R"));

        Press(Centre(view.CloseButton));
        Assert.False(view.IsOpen);
        // The wait leaves room for a late dismissal, which the exact event list below would then
        // expose.
        engine.StepSeconds(0.7f);

        Assert.Equal(new[] { "r.loaded R", "r.rewarded R" }, gameEvents);
        Press(ScreenCentre);
        Assert.Equal(2, gameButtonClicks);
    }

    [Fact]
    public void An_interstitial_offers_its_close_button_only_after_two_seconds()
    {
        LoadReady(false, "P");
        ShowDisplayed(false, "P");

        Assert.False(view.CloseButton.SceneObject.ActiveSelf);
        // Closing through the SDK is refused as well during the first two seconds, so the rule
        // does not depend on the button being hidden.
        Assert.False(AdMediationSdk.PressClose());
        engine.StepSeconds(2.1f);
        Assert.True(view.CloseButton.SceneObject.ActiveSelf);

        Press(Centre(view.CloseButton));
        StepUntil(() => gameEvents.Contains("i.dismissed P"));
        Assert.False(view.IsOpen);
    }

    /// <summary>
    /// The close press comes well before the 15 seconds are over, so the advert ends in a
    /// dismissal. The click is reported on its own and does not count towards the reward.
    /// </summary>
    [Fact]
    public void Pressing_the_rewarded_advert_itself_is_a_click_and_closing_early_gives_no_reward()
    {
        LoadReady(true, "R");
        ShowDisplayed(true, "R");

        Press(Centre(view.AdvertButton));
        engine.StepSeconds(1f);
        Press(Centre(view.CloseButton));
        engine.StepSeconds(0.7f);

        Assert.Equal(new[] { "r.loaded R", "r.clicked R", "r.dismissed R" }, gameEvents);
        Assert.Single(Events("qz_ads_impression_clicked"));
    }
}
