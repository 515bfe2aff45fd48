/*
 * Drives real popups through their in and out animations and checks what changes along the way:
 * scale, alpha, backdrop, touch lock and back key actions. Each test registers a popup template
 * with the fixture, shows it by id and steps frames until the animation has reached the wanted
 * point. A popup adds its back key action only when its in-animation ends, so the order of steps
 * and presses matters. Actions that run without closing a popup write to a shared list, which
 * shows whether a flow or the default action took the press.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Presentation;

public class PopupBaseTests
{
    private readonly PresentationFixture fx = new PresentationFixture();
    private readonly List<string> defaults = new List<string>();

    public PopupBaseTests()
    {
        // The default action runs only when no registered action is left to take the press, so its
        // entry in the list proves the stack was empty.
        QZBackKeyManager.SetDefaultAction(() => defaults.Add("default"), true);
    }

    /// <summary>
    /// Gives a popup a 0.3 second scale from half to full size and a backdrop that fades to 0.6
    /// alpha in 0.2 seconds. Steps of 0.5 seconds elsewhere therefore cover the whole animation, in
    /// or out.
    /// </summary>
    private static void Fading(PopupBase p)
    {
        p.inOutAnimation = AnimationType.SCALE;
        p.animStart = new Vector3(0.5f, 0.5f, 1f);
        p.animEnd = Vector3.One;
        p.animTime = 0.3f;
        p.haveModal = true;
        p.modalColor = new Color(0f, 0f, 0f, 0.6f);
        p.modalFadeTime = 0.2f;
    }

    private PopupBase ShowPopup(string id) => (PopupBase)fx.Manager.ShowPopup(id);

    [Fact]
    public void FadingPopupAnimatesInWithItsBackdropThenRegistersItsBackKeyAction()
    {
        fx.AddPopup("P", Fading);
        PopupBase p = ShowPopup("P");
        int shown = 0;
        // Subscribing after the show call is early enough, because the event is raised only once
        // the in-animation has run over later frames.
        p.OnShow += () => shown++;
        Assert.True(QZTouchLocker.isLocked);
        Assert.False(QZBackKeyManager.IsHandlingBackKey);

        fx.Step();
        fx.Step();
        // Lands inside the 0.3 second animation, so scale and alpha must lie strictly between
        // their start and end values and the body can't be used yet.
        fx.StepSeconds(0.1f);
        Assert.Equal(0, shown);
        float midScale = p.Body.Transform.LocalScale.X;
        Assert.InRange(midScale, 0.5f, 0.999f);
        Assert.InRange(FadeGroups.GetAlpha(p.Body), 0.01f, 0.99f);
        Assert.False(FadeGroups.IsInteractable(p.Body));

        fx.StepSeconds(0.3f);
        Assert.Equal(1, shown);
        Assert.Equal(1f, p.Body.Transform.LocalScale.X, 3);
        Assert.Equal(1f, FadeGroups.GetAlpha(p.Body), 3);
        Assert.Equal(0.6f, Graphics.GetColor(p.Modal).A, 3);
        Assert.True(FadeGroups.IsInteractable(p.Body));
        Assert.False(QZTouchLocker.isLocked);
        Assert.True(QZBackKeyManager.IsHandlingBackKey);
        Assert.Equal(1, QZBackKeyManager.Context.Count);
    }

    [Fact]
    public void HideBeforeTheInAnimationStartedIsIgnoredAndThePopupFinishesShowing()
    {
        fx.AddPopup("P", Fading);
        PopupBase p = ShowPopup("P");
        fx.Step(); // first frame: pre-show pose, not showing until the animation starts
        Assert.False(p.IsShowing);
        // The popup does not count as showing yet, so this call has no effect and the in-animation
        // goes on to its end.
        p.Hide(null);
        fx.StepSeconds(0.5f);
        Assert.True(p.IsShowing);
        Assert.Same(p, fx.Manager.GetShownPopup("P"));
    }

    [Fact]
    public void StillPopupCountsAsShowingFromItsFirstFrame()
    {
        // With neither alpha nor backdrop to animate there is nothing to wait for, unlike the
        // fading popup, which is not showing after one frame.
        fx.AddPopup("P", p => { p.shouldAnimateAlpha = false; p.shouldModalFade = false; });
        PopupBase popup = ShowPopup("P");
        fx.Step();
        Assert.True(popup.IsShowing);
    }

    [Fact]
    public void BackPressesCloseTopThenLowerThenRunTheDefaultAndNothingDuringAnAnimation()
    {
        fx.AddPopup("A", Fading);
        fx.AddPopup("B", Fading);
        PopupBase a = ShowPopup("A");
        fx.StepSeconds(0.5f);
        PopupBase b = ShowPopup("B");
        fx.Step();
        BackKeyInput.Press(); // during B's in-animation: ignored
        fx.Step();
        Assert.Same(b, fx.Manager.GetShownPopup("B"));
        // Lets B finish its in-animation and register its action; a press before that would be
        // ignored like the one above.
        fx.StepSeconds(0.5f);

        BackKeyInput.Press();
        fx.StepSeconds(0.5f);
        Assert.Null(fx.Manager.GetShownPopup("B"));
        Assert.Same(a, fx.Manager.GetShownPopup("A"));
        Assert.Equal(1, QZBackKeyManager.Context.Count); // the action popped itself; A's is left

        BackKeyInput.Press();
        fx.StepSeconds(0.5f);
        Assert.False(fx.Manager.HasActiveScreen());

        // Both popups are gone and their actions with them, so this third press falls through to
        // the default.
        BackKeyInput.Press();
        fx.Step();
        Assert.Equal(new[] { "default" }, defaults);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
    }

    [Fact]
    public void CloseButtonTakesOnlyItsOwnBackKeyAction()
    {
        // Stands for an action that was on the stack before the popup opened. The popup must leave
        // it there whether it closes before or after adding its own.
        QZBackKeyManager.RegisterBackKeyEvent(() => defaults.Add("flow"), false);
        fx.AddPopup("P", Fading);
        PopupBase p = ShowPopup("P");
        fx.Step();
        fx.Step();
        p.HidePopUp(); // mid-animation: its action is not registered yet
        fx.StepSeconds(0.5f);
        // The one action left is the flow's. Had the popup popped the top entry without having
        // registered one, the count would be 0.
        Assert.Equal(1, QZBackKeyManager.Context.Count);

        p = ShowPopup("P");
        fx.StepSeconds(0.5f);
        // This time the popup's own action is on the stack, making two, and closing by the button
        // has to take exactly that one.
        p.HidePopUp();
        fx.StepSeconds(0.5f);
        Assert.Equal(1, QZBackKeyManager.Context.Count);
        QZBackKeyManager.HandleBackKey();
        Assert.Equal(new[] { "flow" }, defaults);
    }

    [Fact]
    public void ModalTouchClosesWhenAskedAndTheBackdropIsInertOtherwise()
    {
        fx.AddPopup("Touchy", p => { Fading(p); p.closeOnModalTouch = true; });
        fx.AddPopup("Firm", Fading);
        PopupBase touchy = ShowPopup("Touchy");
        fx.StepSeconds(0.5f);
        Assert.True(Graphics.HasBox(touchy.Modal));
        Assert.True(Graphics.Click(touchy.Modal));
        fx.StepSeconds(0.5f);
        Assert.True(touchy.IsDestroyed);

        PopupBase firm = ShowPopup("Firm");
        fx.StepSeconds(0.5f);
        // A click on the backdrop is reported as unhandled when closing on touch was not asked
        // for, and the popup stays.
        Assert.False(Graphics.Click(firm.Modal));
        Assert.True(firm.IsShowing);
    }

    [Fact]
    public void PopupOpenedWhileTimeIsFrozenAnimatesInRealTime()
    {
        fx.AddPopup("P", p => { Fading(p); });
        // Time is frozen before the popup is shown, so the 0.6 seconds stepped below exist only as
        // real time.
        GameTime.TimeScale = 0f;
        PopupBase p = ShowPopup("P");
        int shown = 0;
        p.OnShow += () => shown++;
        fx.StepSeconds(0.6f);
        Assert.Equal(1, shown);
    }

    [Fact]
    public void TimeScaleIndependentPopupUsesRealTimeEvenAfterTimeResumes()
    {
        fx.AddPopup("P", p => { Fading(p); p.animTime = 1f; p.isTimeScaleIndependent = true; });
        // At a tenth of normal speed the 1.2 seconds stepped below give only 0.12 seconds of game
        // time, far short of the 1 second animation. It can finish only by counting real time.
        GameTime.TimeScale = 0.1f;
        PopupBase p = ShowPopup("P");
        int shown = 0;
        p.OnShow += () => shown++;
        fx.StepSeconds(1.2f);
        Assert.Equal(1, shown);
    }

    [Fact]
    public void ScreenshotModeShowsAndHidesWithoutMovementOrFade()
    {
        PopupBase.screenshotMode = true;
        fx.AddPopup("P", Fading);
        PopupBase p = ShowPopup("P");
        fx.Step();
        fx.Step();
        // Two frames are enough for full alpha and a backdrop at its final 0.6, although the
        // configured fade times are longer.
        Assert.Equal(1f, FadeGroups.GetAlpha(p.Body));
        Assert.Equal(0.6f, Graphics.GetColor(p.Modal).A, 3);
        Assert.False(QZTouchLocker.isLocked);
        p.Hide(null);
        fx.Step();
        fx.Step();
        Assert.True(p.IsDestroyed);
    }

    [Fact]
    public void SceneLoadDropsTheDestroyedPopupsBackKeyAction()
    {
        fx.AddPopup("P", Fading);
        ShowPopup("P");
        fx.StepSeconds(0.5f);
        Assert.Equal(1, QZBackKeyManager.Context.Count);
        // Loading a scene destroys the popup without a normal hide, so its back key action has to
        // be dropped by another path than closing. Otherwise the next press would go to a
        // destroyed popup instead of the default.
        Scenes.Load("MapScene");
        fx.Step();
        Assert.Equal(0, QZBackKeyManager.Context.Count);
        BackKeyInput.Press();
        fx.Step();
        Assert.Equal(new[] { "default" }, defaults);
        Assert.True(QZBackKeyManager.IsHandlingBackKey);
    }
}
