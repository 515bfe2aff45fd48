/*
 * Checks SimpleInOutAnimation by stepping time and comparing pose, alpha and the order of its four
 * events. Make builds an animated object whose handlers append to the shared events list, so an
 * assertion on that list covers the whole test so far. The cases cover interrupting a hide, hiding
 * on awake after a delay, and running while game time is frozen. The last one lets a loading
 * screen's panel animation decide when the screen is destroyed.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Presentation;

public class SimpleInOutAnimationTests
{
    private readonly PresentationFixture fx = new PresentationFixture();
    private readonly List<string> events = new List<string>();

    /// <summary>
    /// Defaults give a 0.5 s slide from y = -100 (hidden) to y = 0 (shown); configure may override
    /// them and may be null. The component is attached last, so settings and handlers are in place
    /// before it starts to run on the object.
    /// </summary>
    private SimpleInOutAnimation Make(Action<SimpleInOutAnimation> configure)
    {
        var obj = new SceneObject("Banner");
        var anim = new SimpleInOutAnimation
        {
            selectedAnimation = AnimationType.TRANSLATE,
            animationStart = new Vector3(0f, -100f, 0f),
            animationEnd = Vector3.Zero,
            animationTime = 0.5f,
        };
        configure?.Invoke(anim);
        anim.OnStartShow += () => events.Add("startShow");
        anim.OnFinishedShow += () => events.Add("finishedShow");
        anim.OnStartHide += () => events.Add("startHide");
        anim.OnFinishedHide += () => events.Add("finishedHide");
        obj.AddComponent(anim);
        return anim;
    }

    [Fact]
    public void ShowDuringAHideIsIgnoredAndAForcedShowRestartsFromTheHiddenPose()
    {
        SimpleInOutAnimation anim = Make(null);
        fx.Step();
        anim.Show();
        fx.StepSeconds(0.6f);
        Assert.Equal(0f, anim.Transform.LocalPosition.Y, 3);

        anim.Hide();
        fx.StepSeconds(0.2f);
        anim.Show();
        Assert.False(anim.IsShown);
        fx.StepSeconds(0.1f);
        float during = anim.Transform.LocalPosition.Y;
        // The hide is 0.3 s into its 0.5 s, so a position strictly between the two poses shows
        // that the plain Show did not disturb it.
        Assert.InRange(during, -99f, -1f);

        anim.Show(0f, true);
        fx.Step();
        // One frame after the forced show the object is still close to -100, which proves a
        // restart from the hidden pose.
        Assert.InRange(anim.Transform.LocalPosition.Y, -100f, -85f);
        fx.StepSeconds(0.6f);
        Assert.Equal(0f, anim.Transform.LocalPosition.Y, 3);
        Assert.True(anim.IsShown);
        // The refused Show adds no entry, and the interrupted hide has a start but no finish.
        Assert.Equal(new[] { "startShow", "finishedShow", "startHide", "startShow", "finishedShow" }, events);
        Assert.True(FadeGroups.IsInteractable(anim.SceneObject));
    }

    [Fact]
    public void HideOnAwakeShowsOnTheFirstFrameThenHidesOneSecondLater()
    {
        SimpleInOutAnimation anim = Make(a => { a.awakeType = AnimationAwakeType.HIDE_ON_AWAKE; a.awakeDelay = 1f; });
        fx.Step();
        fx.Step();
        Assert.Equal(0f, anim.Transform.LocalPosition.Y, 3);
        Assert.Equal(1f, FadeGroups.GetAlpha(anim.SceneObject), 3);
        // The hide is announced at once although the pose waits for the delay, and the initial
        // shown state raises no show events.
        Assert.Equal(new[] { "startHide" }, events);

        // 0.9 s plus the first frames is still inside the 1 s delay. The next 0.7 s passes 1.5 s,
        // the delay plus the 0.5 s animation.
        fx.StepSeconds(0.9f);
        Assert.Equal(0f, anim.Transform.LocalPosition.Y, 3);
        fx.StepSeconds(0.7f);
        Assert.Equal(new[] { "startHide", "finishedHide" }, events);
        Assert.Equal(-100f, anim.Transform.LocalPosition.Y, 3);
        Assert.Equal(0f, FadeGroups.GetAlpha(anim.SceneObject), 3);
        Assert.False(FadeGroups.BlocksTouches(anim.SceneObject));
    }

    [Fact]
    public void TimeScaleIndependentSequenceShowsAndHidesAnyNumberOfTimes()
    {
        SimpleInOutAnimation anim = Make(a => { a.isTimeScaleIndependent = true; a.selectedAnimation = AnimationType.SCALE; a.animationStart = Vector3.Zero; a.animationEnd = Vector3.One; });
        // With game time stopped, only unscaled time can move the animation.
        GameTime.TimeScale = 0f;
        fx.Step();
        for (int i = 0; i < 3; i++)
        {
            anim.Show();
            fx.StepSeconds(0.6f);
            Assert.Equal(1f, anim.Transform.LocalScale.X, 3);
            anim.Hide();
            fx.StepSeconds(0.6f);
            Assert.Equal(0f, anim.Transform.LocalScale.X, 3);
        }
        // Three rounds with one finishedShow and one finishedHide each make six.
        Assert.Equal(6, events.Count(e => e.StartsWith("finished")));
    }

    [Fact]
    public void LoadingScreenRemovesItselfWhenItsOutAnimationEnds()
    {
        var node = new TemplateNode { Name = "Loading" };
        node.Add<LoadingScreen>();
        node.AddChild(new TemplateNode { Name = "Panel" }.Add<SimpleInOutAnimation>(a => { a.isTimeScaleIndependent = true; a.animationTime = 0.3f; }));
        Template template = Templates.Register("Test/FadingLoading", node);
        GameTime.TimeScale = 0f;

        LoadingScreenBase screen = QZLoadingScreenManager.instance.LoadScene("Match3", template, 1f);
        var panel = screen.GetComponentInChildren<SimpleInOutAnimation>();
        fx.StepSeconds(0.5f);
        Assert.True(panel.IsShown);
        Assert.Equal(1f, FadeGroups.GetAlpha(panel.SceneObject), 3);

        // At 1.2 s in total the new scene is active but the screen is still there; 0.5 s more
        // outlasts the panel's 0.3 s out-animation.
        fx.StepSeconds(0.7f);
        Assert.Equal("Match3", Scenes.ActiveName);
        Assert.False(screen.IsDestroyed);
        fx.StepSeconds(0.5f);
        Assert.True(screen.IsDestroyed);
    }
}
