/*
 * Covers single tweens: ease functions, data curves, life cycle, delays and loops, the two clocks,
 * targets, and the punch, shake and path variants. A tween reads and writes its value through a
 * getter and a setter, so the tests animate plain locals. It does nothing until Play is called,
 * and Tweens.Update then moves the playing ones by a scaled and an unscaled delta. Tweens keeps
 * static state, which is reset around each test; the test that swaps a static hook also sets it
 * back itself.
 */
using System.Numerics;
using Lumaris.Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public class TweenTests : IDisposable
{
    public TweenTests() => Tweens.Reset();

    public void Dispose() => Tweens.Reset();

    /// <summary>
    /// Steps both clocks; unscaledFactor stretches the unscaled delta against the scaled one, and
    /// at 1 they match.
    /// </summary>
    private static void Run(float seconds, float step = 0.01f, float unscaledFactor = 1f)
    {
        for (float t = 0; t < seconds - 1e-6f; t += step) Tweens.Update(step, step * unscaledFactor);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InOutQuart, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutExpo, 0.1f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397461f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    public void EaseFamiliesAtSampleTimes(Ease ease, float t, float expected)
    {
        // Four decimals for the samples, but exact equality at both ends. OutExpo shows why: 1 -
        // 2^(-10t) gives 0.5 at 0.1 and 0.96875 at 0.5, yet only 0.99902 at 1, so the end needs
        // its own case.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    [Fact]
    public void EveryEaseStartsAtZeroAndEndsAtOne()
    {
        // Going through the enum also covers eases that have no sample row above, including ones
        // added later.
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(e, 1f), 5);
            // Two samples just before the end must nearly agree, which catches a curve that jumps
            // there to reach 1.
            Assert.Equal(Easing.Evaluate(e, 0.999f), Easing.Evaluate(e, 0.9995f), 1);
        }
    }

    [Fact]
    public void CustomCurveFromDataShapesTheTween()
    {
        // A curve that rises to 1.2 at 0.5 and returns to 1: an overshoot written as data.
        var curve = System.Text.Json.JsonSerializer.Deserialize<KeyframeCurve>(
            "{\"Keys\":[{\"time\":0,\"value\":0,\"inTangent\":0,\"outTangent\":0},{\"time\":0.5,\"value\":1.2},{\"time\":1,\"value\":1}]}",
            new System.Text.Json.JsonSerializerOptions { PropertyNameCaseInsensitive = true });
        Assert.Equal(3, curve.Length);
        Assert.Equal(1.2f, curve.Evaluate(0.5f), 4);
        // Outside the key range the curve holds its first or last value instead of extrapolating.
        Assert.Equal(0f, curve.Evaluate(-1f));
        Assert.Equal(1f, curve.Evaluate(2f));

        float v = 0f;
        var tween = Tweens.To(() => v, x => v = x, 10f, 1f);
        tween.SetEase(curve);
        tween.Play();
        Run(0.5f);
        // The curve's value scales the distance and is not clamped to 1: 0 + 10 × 1.2 = 12, past
        // the end value.
        Assert.Equal(12f, v, 1);
        Run(0.6f);
        Assert.Equal(10f, v, 3);
    }

    [Fact]
    public void TweensAreCreatedStoppedAndKilledOnCompletion()
    {
        float v = 2f;
        var t = Tweens.To(() => v, x => v = x, 4f, 1f).SetEase(Ease.Linear);
        Run(0.5f);
        Assert.Equal(2f, v);
        Assert.False(t.IsPlaying);

        v = 0f; // start value is read when the tween starts, not when it was made
        t.Play();
        Run(0.5f);
        // Halfway from 0 to 4. Had the 2 present at creation been the start, this would be 3.
        Assert.Equal(2f, v, 3);
        Run(0.6f);
        // Exact on purpose: the last update overshoots 1 s, and the end value must still be
        // written without remainder.
        Assert.Equal(4f, v);
        Assert.True(t.IsComplete);
        Assert.False(t.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void WithoutAutoKillACompletedTweenPlaysBackwardsAndRaisesRewind()
    {
        float v = 0f;
        int completes = 0, rewinds = 0;
        // A kept tween stays registered after it completes, which PlayBackwards below depends on.
        var t = Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        t.OnComplete += () => completes++;
        t.OnRewind += () => rewinds++;
        t.Play();
        Run(1.2f);
        Assert.Equal(1f, v);
        Assert.True(t.IsActive);
        t.PlayBackwards();
        Run(0.25f);
        // The surplus 0.2 s is dropped at completion, so going back starts from 1: 1 - 0.25.
        Assert.Equal(0.75f, v, 2);
        Run(1f);
        Assert.Equal(0f, v);
        Assert.Equal(1, completes);
        Assert.Equal(1, rewinds);
        // Reaching the start stops playback and raises OnRewind, while OnComplete stays at the one
        // forward finish.
        Assert.False(t.IsPlaying);
    }

    [Fact]
    public void DelayLoopsAndYoyo()
    {
        float v = 0f;
        int steps = 0;
        // Total length is 0.5 + 3 × 1 = 3.5 s: the delay is spent once, before the first loop, not
        // ahead of each.
        var t = Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetLoops(3, LoopType.Yoyo);
        t.OnStepComplete += () => steps++;
        t.Play();
        Run(0.4f);
        // 0.4 s is still inside the delay, so the setter has had no visible effect.
        Assert.Equal(0f, v);
        Run(0.35f);     // 0.25 into loop 0
        Assert.Equal(0.25f, v, 2);
        Run(1f);        // 0.25 into loop 1 (backwards)
        Assert.Equal(0.75f, v, 2);
        Run(2f);
        // The clock is at 3.75 s. An odd number of yoyo loops finishes on a forward pass, hence 1
        // and not 0, and the last loop counts as a step too.
        Assert.Equal(1f, v);
        Assert.Equal(3, steps);
    }

    [Fact]
    public void IncrementalLoopsAddUp()
    {
        float v = 0f;
        var t = Tweens.To(() => v, x => v = x, 2f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        t.Play();
        Run(3.1f);
        // Each loop begins where the one before ended: 2, 4, then 6.
        Assert.Equal(6f, v, 3);
    }

    [Fact]
    public void ScaledAndUnscaledTime()
    {
        float a = 0f, b = 0f;
        Tweens.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear).Play();
        Tweens.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear).SetUnscaled().Play();
        // Time scale 0: the scaled delta is 0, the unscaled one runs.
        for (int i = 0; i < 50; i++) Tweens.Update(0f, 0.01f);
        Assert.Equal(0f, a);
        Assert.Equal(0.5f, b, 2);
    }

    [Fact]
    public void KillByTargetWithAndWithoutCompleting()
    {
        var target = new object();
        float a = 0f, b = 0f, c = 0f;
        Tweens.To(() => a, x => a = x, 1f, 1f).SetTarget(target).Play();
        Tweens.To(() => b, x => b = x, 1f, 1f).SetTarget(target).Play();
        Tweens.To(() => c, x => c = x, 1f, 1f).Play();
        Run(0.1f);
        Assert.True(Tweens.IsTweening(target));
        // Kill returns the number of tweens stopped; complete: true first puts them on their end
        // values, so a and b jump from near the start to 1.
        Assert.Equal(2, Tweens.Kill(target, complete: true));
        Assert.Equal(1f, a);
        Assert.Equal(1f, b);
        Assert.False(Tweens.IsTweening(target));
        float before = c;
        // A target that no tween carries matches nothing, and c, which has no target set, keeps
        // running.
        Assert.Equal(0, Tweens.Kill(new object()));
        Run(0.1f);
        Assert.True(c > before);
    }

    [Fact]
    public void ValidateDropsTweensWhoseTargetIsGone()
    {
        var dead = new object();
        // Validate asks this predicate about targets, so a test can declare a plain object dead.
        // It is static and must be set back below.
        Tweens.IsTargetAlive = o => !ReferenceEquals(o, dead);
        int kills = 0;
        // Constant getter and empty setter: only the registration and the kill callback matter.
        Tweens.To(() => 0f, _ => { }, 1f, 1f).SetTarget(dead).OnKilled(() => kills++).Play();
        Tweens.To(() => 0f, _ => { }, 1f, 1f).SetTarget(new object()).Play();
        Assert.Equal(1, Tweens.Validate());
        Assert.Equal(1, kills);
        Tweens.IsTargetAlive = static _ => true;
    }

    [Fact]
    public void PunchReturnsToStartAndShakeEndsOnStart()
    {
        var p = new Vector3(1, 1, 1);
        var punch = Tweens.Punch(() => p, x => p = x, new Vector3(0.5f, 0, 0), 1f, vibrato: 6, elasticity: 0.5f);
        punch.Play();
        float max = 0f, min = 0f;
        for (int i = 0; i < 100; i++)
        {
            Tweens.Update(0.01f, 0.01f);
            // Offsets are measured from the start value 1, to record the largest swing each way
            // over the full second.
            max = Math.Max(max, p.X - 1f);
            min = Math.Min(min, p.X - 1f);
        }
        // The end must equal the start exactly; a small leftover would pile up when punches are
        // repeated.
        Assert.Equal(new Vector3(1, 1, 1), p);
        Assert.True(max > 0.3f);
        Assert.True(min < 0f && min > -0.25f); // elasticity 0.5 halves the swings to the other side

        var s = Vector3.Zero;
        Tweens.Shake(() => s, x => s = x, new Vector3(1, 1, 0), 0.5f, seed: 3).Play();
        Tweens.Update(0.2f, 0.2f);
        Assert.NotEqual(Vector3.Zero, s);
        // 0.2 + 0.4 s passes the 0.5 s length in one large step, which must still land on the
        // start.
        Tweens.Update(0.4f, 0.4f);
        Assert.Equal(Vector3.Zero, s);
    }

    [Fact]
    public void CatmullRomPathPassesThroughWaypoints()
    {
        var pos = Vector3.Zero;
        var path = Tweens.Path(() => pos, x => pos = x, new[] { new Vector3(1, 1, 0), new Vector3(2, 0, 0) }, 1f);
        path.SetEase(Ease.Linear).Play();
        // One tiny update starts the tween, so that the path takes the current position as its
        // first point before PointAt is asked.
        Tweens.Update(0.001f, 0.001f);
        // With the start at (0,0,0) the three points form a symmetric arch, so the halfway point
        // is the middle waypoint.
        Assert.Equal(1f, path.PointAt(0.5f).Y, 1);
        Assert.Equal(new Vector3(2, 0, 0), path.PointAt(1f));
        Run(1.1f);
        Assert.Equal(new Vector3(2, 0, 0), pos);
    }
}
