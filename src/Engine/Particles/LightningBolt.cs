using System.Numerics;

namespace Lumaris.Engine.Particles;

/// <summary>
/// A lightning bolt between two world points: a jagged main line made by midpoint displacement with a
/// few branches, redrawn <see cref="Flicker"/> times a second, shown after <see cref="StartDelay"/> for
/// <see cref="Duration"/> seconds and fading out over its last third. Points live in a fixed array.
/// </summary>
public sealed class LightningBolt : Behaviour
{
    public const int MaxPoints = 128;

    private readonly Vector2[] points = new Vector2[MaxPoints];
    private readonly int[] segmentStarts = new int[8];
    private int pointCount, lineCount;
    private float age, regenTimer;
    private RandomStream rnd = new RandomStream(777);
    private bool firing;

    public Vector2 Start;
    public Vector2 End;
    public float Duration = 0.4f;
    public float StartDelay;
    /// <summary>Sideways jitter as a share of the bolt's length.</summary>
    public float Jaggedness = 0.15f;
    /// <summary>Times of subdivision (2^n segments on the main line).</summary>
    public int Generations = 5;
    public int Branches = 2;
    public float Flicker = 20f;
    public float Width = 0.06f;
    public Color Tint = new Color(0.75f, 0.9f, 1f, 1f);
    public Color Glow = new Color(0.4f, 0.6f, 1f, 0.5f);
    public string SortingLayer = "Default";
    public int SortingOrder = 10;
    public bool Unscaled;

    public bool IsVisible => firing && age >= StartDelay;

    public bool IsRunning => firing;

    /// <summary>Alpha now (1, fading to 0 over the last third).</summary>
    public float Alpha
    {
        get
        {
            if (!IsVisible) return 0f;
            float t = (age - StartDelay) / Math.Max(0.0001f, Duration);
            return t < 2f / 3f ? 1f : Math.Clamp((1f - t) * 3f, 0f, 1f);
        }
    }

    /// <summary>Polylines: <see cref="LineCount"/> lines; line i is points [LineStart(i), LineStart(i+1)).</summary>
    public int LineCount => lineCount;

    public int LineStart(int line) => line >= lineCount ? pointCount : segmentStarts[line];

    public ReadOnlySpan<Vector2> Points => points.AsSpan(0, pointCount);

    public event Action<LightningBolt> Finished;

    public void SetSeed(int seed) => rnd = new RandomStream(seed);

    /// <summary>Fires a bolt from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Fire(Vector2 from, Vector2 to, float duration, float delay = 0f)
    {
        Start = from; End = to; Duration = duration; StartDelay = delay;
        age = 0f;
        regenTimer = 0f;
        firing = true;
        Generate();
    }

    protected override void OnEnabled() => ParticleRegistry.Add(this);

    protected override void OnDisabled() => ParticleRegistry.Remove(this);

    protected override void OnUpdate() => Advance(Unscaled ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime);

    public void Advance(float dt)
    {
        if (!firing) return;
        age += dt;
        if (age >= StartDelay + Duration)
        {
            firing = false;
            Finished?.Invoke(this);
            return;
        }
        if (Flicker > 0f && age >= StartDelay)
        {
            regenTimer += dt;
            if (regenTimer >= 1f / Flicker) { regenTimer = 0f; Generate(); }
        }
    }

    private void Generate()
    {
        pointCount = 0;
        lineCount = 0;
        int gens = Math.Clamp(Generations, 0, 6);
        float len = Vector2.Distance(Start, End);
        AddLine(Start, End, gens, Jaggedness * len);
        // Branches leave from points of the main line.
        int mainCount = pointCount;
        for (int b = 0; b < Branches && lineCount < segmentStarts.Length; b++)
        {
            if (mainCount < 3) break;
            var from = points[rnd.Range(1, mainCount - 1)];
            var dir = End - Start;
            float ang = rnd.Range(-0.6f, 0.6f);
            var rot = new Vector2(dir.X * MathF.Cos(ang) - dir.Y * MathF.Sin(ang), dir.X * MathF.Sin(ang) + dir.Y * MathF.Cos(ang));
            var to = from + rot * rnd.Range(0.15f, 0.35f);
            int needed = (1 << Math.Max(0, gens - 2)) + 1;
            if (pointCount + needed > MaxPoints) break;
            AddLine(from, to, Math.Max(0, gens - 2), Jaggedness * len * 0.3f);
        }
    }

    private void AddLine(Vector2 a, Vector2 b, int gens, float offset)
    {
        int n = 1 << gens;
        if (pointCount + n + 1 > MaxPoints) return;
        segmentStarts[lineCount++] = pointCount;
        int first = pointCount;
        points[first] = a;
        points[first + n] = b;
        var normal = Vector2.Normalize(new Vector2(-(b.Y - a.Y), b.X - a.X) + new Vector2(1e-6f, 0));
        for (int step = n; step > 1; step /= 2, offset *= 0.5f)
        {
            for (int i = 0; i < n; i += step)
            {
                var p0 = points[first + i];
                var p1 = points[first + i + step];
                points[first + i + step / 2] = (p0 + p1) * 0.5f + normal * rnd.Range(-offset, offset);
            }
        }
        pointCount += n + 1;
    }
}
