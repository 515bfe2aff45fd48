using System.Numerics;

namespace Lumaris.Engine.Particles;

/// <summary>One live particle (world units, seconds).</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Rotation;
    public float AngularVelocity;
    public float StartSize;
    public float Seed;
    public float Life01 => Lifetime <= 0f ? 1f : Age / Lifetime;
}

/// <summary>A range drawn uniformly for each particle.</summary>
public struct ValueRange
{
    public float Min, Max;

    public ValueRange(float min, float max) { Min = min; Max = max; }

    public float Draw(RandomStream rnd) => Min == Max ? Min : rnd.Range(Min, Max);
}

/// <summary>
/// A simple particle system: bursts and a steady rate, each particle with a drawn lifetime, speed,
/// direction, size and spin, pulled by gravity; colour and size change over its life. Particles live in a
/// fixed array (<see cref="MaxParticles"/>), so running allocates nothing. The emitter simulates in world
/// space from its object's position; the window backend draws it with <see cref="Texture"/> or as plain
/// colour. Presentation randomness has its own generator.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    private Particle[] particles = new Particle[256];
    private int count;
    private float rateAccumulator;
    private RandomStream rnd = new RandomStream(12345);

    public int MaxParticles
    {
        get => particles.Length;
        set
        {
            int n = Math.Max(1, value);
            if (n == particles.Length) return;
            Array.Resize(ref particles, n);
            count = Math.Min(count, n);
        }
    }

    /// <summary>Particles emitted per second while <see cref="IsEmitting"/>.</summary>
    public float Rate;
    public ValueRange Lifetime = new ValueRange(0.6f, 1f);
    public ValueRange Speed = new ValueRange(1f, 3f);
    /// <summary>Directions in degrees (0 = right, 90 = up).</summary>
    public ValueRange Angle = new ValueRange(0f, 360f);
    public ValueRange Size = new ValueRange(0.1f, 0.2f);
    public ValueRange Spin = new ValueRange(0f, 0f);
    /// <summary>World units per second squared (negative y pulls down).</summary>
    public Vector2 Gravity = new Vector2(0f, -4f);
    /// <summary>Random spread of the spawn point around the object (a disc of this radius).</summary>
    public float SpawnRadius;
    public Color StartColor = Color.White;
    public Color EndColor = new Color(1f, 1f, 1f, 0f);
    public float EndSizeFactor = 0.2f;
    /// <summary>Slowing per second (0 none, 1 stops in about a second).</summary>
    public float Drag;
    /// <summary>Sprite name in the sprite library; none draws a plain colour square.</summary>
    public string Texture;
    public string SortingLayer = "Default";
    public int SortingOrder;
    /// <summary>Follows unscaled time.</summary>
    public bool Unscaled;
    public bool PlayOnEnable;
    /// <summary>Emitted once at each <see cref="Play"/>.</summary>
    public int BurstCount;

    public bool IsEmitting { get; private set; }

    /// <summary>Emitting or still showing particles.</summary>
    public bool IsAlive => IsEmitting || count > 0;

    public int ParticleCount => count;

    /// <summary>The live particles (only the first <see cref="ParticleCount"/> are valid).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public void SetSeed(int seed) => rnd = new RandomStream(seed);

    public void Play()
    {
        IsEmitting = Rate > 0f;
        rateAccumulator = 0f;
        if (BurstCount > 0) Emit(BurstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives (or vanish with <paramref name="clear"/>).</summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear) count = 0;
    }

    public void Emit(int n)
    {
        var origin = Transform != null ? new Vector2(Transform.Position.X, Transform.Position.Y) : Vector2.Zero;
        for (int i = 0; i < n && count < particles.Length; i++)
        {
            float a = Angle.Draw(rnd) * (MathF.PI / 180f);
            float sp = Speed.Draw(rnd);
            var pos = origin;
            if (SpawnRadius > 0f)
            {
                float ra = rnd.Range(0f, MathF.PI * 2f), rr = SpawnRadius * MathF.Sqrt(rnd.Value);
                pos += new Vector2(MathF.Cos(ra), MathF.Sin(ra)) * rr;
            }
            particles[count++] = new Particle
            {
                Position = pos,
                Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * sp,
                Lifetime = Math.Max(0.01f, Lifetime.Draw(rnd)),
                StartSize = Size.Draw(rnd),
                AngularVelocity = Spin.Draw(rnd),
                Rotation = rnd.Range(0f, 360f),
                Seed = rnd.Value,
            };
        }
    }

    /// <summary>Colour of a particle now.</summary>
    public Color ColorOf(in Particle p) => Color.LerpUnclamped(StartColor, EndColor, p.Life01);

    /// <summary>Size of a particle now.</summary>
    public float SizeOf(in Particle p) => p.StartSize * (1f + (EndSizeFactor - 1f) * p.Life01);

    protected override void OnEnabled()
    {
        if (PlayOnEnable) Play();
        ParticleRegistry.Add(this);
    }

    protected override void OnDisabled() => ParticleRegistry.Remove(this);

    protected override void OnUpdate() => Simulate(Unscaled ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (IsEmitting && Rate > 0f)
        {
            rateAccumulator += Rate * dt;
            int n = (int)rateAccumulator;
            rateAccumulator -= n;
            if (n > 0) Emit(n);
        }
        float drag = Math.Clamp(1f - Drag * dt, 0f, 1f);
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + Gravity * dt) * drag;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
    }
}

/// <summary>The enabled emitters and bolts, for the renderer.</summary>
public static class ParticleRegistry
{
    internal static readonly List<ParticleEmitter> Emitters = new List<ParticleEmitter>();
    internal static readonly List<LightningBolt> Bolts = new List<LightningBolt>();

    public static IReadOnlyList<ParticleEmitter> ActiveEmitters => Emitters;

    public static IReadOnlyList<LightningBolt> ActiveBolts => Bolts;

    internal static void Add(ParticleEmitter e) { if (!Emitters.Contains(e)) Emitters.Add(e); }
    internal static void Remove(ParticleEmitter e) => Emitters.Remove(e);
    internal static void Add(LightningBolt b) { if (!Bolts.Contains(b)) Bolts.Add(b); }
    internal static void Remove(LightningBolt b) => Bolts.Remove(b);
}
