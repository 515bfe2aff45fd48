/*
 * Checks an emitter's bursts, steady emission and capacity, and a lightning bolt's timing and end
 * points. Simulate and Advance are called with explicit time steps instead of running engine
 * frames, so the expected numbers can be worked out by hand. A new engine is created before and
 * after each test.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Particles;
using Xunit;

namespace Engine.Tests.Particles;

public class ParticleTests : IDisposable
{
    public ParticleTests() => HeadlessEngine.Create();

    public void Dispose() => HeadlessEngine.Create();

    [Fact]
    public void BurstLivesItsLifetimeUnderGravityWithColourAndSizeOverLife()
    {
        var e = new SceneObject("fx").AddComponent<ParticleEmitter>();
        e.BurstCount = 50;
        e.Lifetime = new ValueRange(1f, 1f);
        e.Speed = new ValueRange(0f, 0f);
        e.Size = new ValueRange(1f, 1f);
        e.EndSizeFactor = 0f;
        e.Gravity = new Vector2(0, -10);
        e.StartColor = Color.White;
        e.EndColor = new Color(1, 0, 0, 0);
        e.Play();
        Assert.Equal(50, e.ParticleCount);
        e.Simulate(0.5f);
        var p = e.Particles[0];
        Assert.Equal(-2.5f, p.Position.Y, 3);            // v = -5 after the step, x = v·dt (semi-implicit)
        // Half of a one-second life has passed, so size 1 shrinking to factor 0 and alpha 1 fading
        // to 0 both stand at 0.5.
        Assert.Equal(0.5f, e.SizeOf(p), 4);
        Assert.Equal(0.5f, e.ColorOf(p).A, 4);
        e.Simulate(0.6f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void RateEmitsSteadilyUpToTheCapacity()
    {
        var e = new SceneObject("fx").AddComponent<ParticleEmitter>();
        e.Rate = 100f;
        e.Lifetime = new ValueRange(10f, 10f);
        e.MaxParticles = 30;
        e.Play();
        // A rate of 100 per second over 0.01 s adds one particle per step. The later 100 steps
        // would bring 110, and with a 10 s lifetime none expire, so only the capacity holds the
        // count at 30.
        for (int i = 0; i < 10; i++) e.Simulate(0.01f);
        Assert.Equal(10, e.ParticleCount);
        for (int i = 0; i < 100; i++) e.Simulate(0.01f);
        Assert.Equal(30, e.ParticleCount);
        e.Stop(clear: true);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void BoltJoinsItsEndsWaitsForItsDelayAndFinishes()
    {
        var b = new SceneObject("bolt").AddComponent<LightningBolt>();
        int finished = 0;
        b.Finished += _ => finished++;
        b.Fire(new Vector2(0, 0), new Vector2(10, 0), 0.3f, delay: 0.1f);
        Assert.False(b.IsVisible);
        Assert.Equal(new Vector2(0, 0), b.Points[0]);
        Assert.Equal(new Vector2(10, 0), b.Points[b.LineStart(1) - 1]);
        Assert.True(b.LineCount >= 2); // main line and branches
        b.Advance(0.15f);
        Assert.True(b.IsVisible);
        Assert.Equal(1f, b.Alpha);
        // The total of 0.45 s passes the 0.1 s delay plus the 0.3 s duration.
        b.Advance(0.3f);
        Assert.Equal(1, finished);
        Assert.False(b.IsRunning);
    }
}
