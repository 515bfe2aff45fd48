/*
 * Runs tweens through the engine's own frame loop and on real scene objects, where the frame time,
 * the time scale and object destruction decide what a tween does.
 */
using Lumaris.Engine;
using Lumaris.Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public class SceneTweenTests : IDisposable
{
    private readonly HeadlessEngine engine = HeadlessEngine.Create();

    public void Dispose() => HeadlessEngine.Create();

    [Fact]
    public void FrameLoopDrivesTweensOnScaledAndUnscaledTime()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        // Both cover 10 units in 1 s, so 30 frames of 1/60 s bring them to 5.
        a.Transform.TweenLocalX(10f, 1f).SetEase(Ease.Linear).Play();
        b.Transform.TweenLocalX(10f, 1f).SetEase(Ease.Linear).SetUnscaled().Play();
        engine.StepFrames(30, 1f / 60f);
        Assert.Equal(5f, a.Transform.LocalPosition.X, 1);
        GameTime.TimeScale = 0f;
        engine.StepFrames(15, 1f / 60f);
        Assert.Equal(5f, a.Transform.LocalPosition.X, 1);
        // Another 15 frames add 0.25 s of unscaled time: 5 + 2.5.
        Assert.Equal(7.5f, b.Transform.LocalPosition.X, 1);
    }

    [Fact]
    public void DestroyedTargetsAreDroppedByValidate()
    {
        var a = new SceneObject("a");
        var t = a.Transform.TweenScale(2f, 1f);
        t.Play();
        SceneObject.DestroyImmediate(a);
        // Validate returns how many tweens it dropped.
        Assert.Equal(1, Tweens.Validate());
        Assert.False(t.IsActive);
    }
}
