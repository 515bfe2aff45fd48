using System.Numerics;

namespace Lumaris.Engine.Tweening;

/// <summary>Arithmetic a value tween needs for its value type.</summary>
public interface ITweenMath<T>
{
    /// <summary>a + (b - a) × t, t not clamped (incremental loops and overshooting eases go beyond 1).</summary>
    T Lerp(T a, T b, float t);
    T Add(T a, T b);
}

internal sealed class FloatMath : ITweenMath<float>
{
    public static readonly FloatMath Instance = new FloatMath();
    public float Lerp(float a, float b, float t) => a + (b - a) * t;
    public float Add(float a, float b) => a + b;
}

internal sealed class Vector2Math : ITweenMath<Vector2>
{
    public static readonly Vector2Math Instance = new Vector2Math();
    public Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public Vector2 Add(Vector2 a, Vector2 b) => a + b;
}

internal sealed class Vector3Math : ITweenMath<Vector3>
{
    public static readonly Vector3Math Instance = new Vector3Math();
    public Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public Vector3 Add(Vector3 a, Vector3 b) => a + b;
}

internal sealed class ColorMath : ITweenMath<Color>
{
    public static readonly ColorMath Instance = new ColorMath();
    public Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    public Color Add(Color a, Color b) => a + b;
}

/// <summary>A tween of one value from its value at start (or a given start) to an end value.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly ITweenMath<T> math;
    private T start, end, endSetting;
    private bool relative, hasFrom;
    private T fromValue;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, ITweenMath<T> math)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.math = math;
        endSetting = end;
        Duration = Math.Max(0f, duration);
    }

    public T StartValue => start;

    public T EndValue => end;

    /// <summary>The end value is added to the value at start instead of replacing it.</summary>
    public Tweener<T> SetRelative(bool value = true) { relative = value; return this; }

    /// <summary>Plays from <paramref name="value"/> to the end value; the start is shown at once.</summary>
    public Tweener<T> From(T value)
    {
        hasFrom = true;
        fromValue = value;
        Safe(value);
        return this;
    }

    protected override void BeginValues()
    {
        start = hasFrom ? fromValue : getter();
        end = relative ? math.Add(start, endSetting) : endSetting;
    }

    protected override void Apply(float eased, int loopOffset, bool forward) => Safe(math.Lerp(start, end, eased + loopOffset));

    private void Safe(T value)
    {
        try { setter(value); }
        catch (Exception e) { Tweens.Report(e); }
    }
}

/// <summary>
/// A punch: the value swings around its start value in the punch direction and settles back on it.
/// <c>vibrato</c> is the number of swings, <c>elasticity</c> (0..1) how far each swing goes to the
/// opposite side.
/// </summary>
public sealed class PunchTweener : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3 punch;
    private readonly int vibrato;
    private readonly float elasticity;
    private Vector3 start;

    internal PunchTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.punch = punch;
        this.vibrato = Math.Max(1, vibrato);
        this.elasticity = Math.Clamp(elasticity, 0f, 1f);
        Duration = Math.Max(0f, duration);
        SetEase(Ease.Linear);
    }

    protected override void BeginValues() => start = getter();

    /// <summary>The offset from the start value at normalised time t.</summary>
    public static float Offset(float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f) return 0f;
        float wave = MathF.Sin(t * MathF.PI * vibrato);
        if (wave < 0f) wave *= elasticity;
        return wave * (1f - t);
    }

    protected override void Apply(float eased, int loopOffset, bool forward)
    {
        float k = Offset(eased, vibrato, elasticity);
        try { setter(start + punch * k); }
        catch (Exception e) { Tweens.Report(e); }
    }
}

/// <summary>A shake: random offsets within a strength that fades out, ending on the start value.</summary>
public sealed class ShakeTweener : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3 strength;
    private readonly Vector3[] points;
    private Vector3 start;

    internal ShakeTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato, int seed)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.strength = strength;
        Duration = Math.Max(0f, duration);
        int n = Math.Max(2, (int)MathF.Ceiling(Math.Max(1, vibrato) * Math.Max(Duration, 0.1f)) + 1);
        points = new Vector3[n + 1];
        var rnd = new RandomStream(seed);
        for (int i = 1; i < n; i++)
            points[i] = new Vector3(rnd.Range(-1f, 1f), rnd.Range(-1f, 1f), rnd.Range(-1f, 1f));
        SetEase(Ease.Linear);
    }

    protected override void BeginValues() => start = getter();

    protected override void Apply(float eased, int loopOffset, bool forward)
    {
        float x = Math.Clamp(eased, 0f, 1f) * (points.Length - 1);
        int i = Math.Min((int)x, points.Length - 2);
        var p = Vector3.Lerp(points[i], points[i + 1], x - i);
        try { setter(start + p * strength * (1f - eased)); }
        catch (Exception e) { Tweens.Report(e); }
    }
}

/// <summary>How a path joins its waypoints.</summary>
public enum PathType { Linear, CatmullRom }

/// <summary>
/// Moves a point along waypoints, starting from the value at start. Catmull-Rom paths pass through every
/// waypoint; <c>resolution</c> samples per segment give an even speed along the whole path.
/// </summary>
public sealed class PathTweener : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3[] waypoints;
    private readonly PathType type;
    private readonly int resolution;
    private Vector3[] samples = Array.Empty<Vector3>();
    private float[] lengths = Array.Empty<float>();

    internal PathTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3[] waypoints, float duration, PathType type, int resolution)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.waypoints = (Vector3[])(waypoints ?? throw new ArgumentNullException(nameof(waypoints))).Clone();
        this.type = type;
        this.resolution = Math.Max(1, resolution);
        Duration = Math.Max(0f, duration);
    }

    /// <summary>A point of a Catmull-Rom segment from p1 to p2 (p0 and p3 are the neighbours).</summary>
    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (-p0 + p2) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + 3f * p1 - 3f * p2 + p3) * t3);
    }

    protected override void BeginValues()
    {
        var pts = new Vector3[waypoints.Length + 1];
        pts[0] = getter();
        Array.Copy(waypoints, 0, pts, 1, waypoints.Length);
        int segs = pts.Length - 1;
        if (segs <= 0)
        {
            samples = new[] { pts[0] };
            lengths = new[] { 0f };
            return;
        }
        int per = type == PathType.Linear ? 1 : resolution;
        samples = new Vector3[segs * per + 1];
        int k = 0;
        for (int s = 0; s < segs; s++)
        {
            var p1 = pts[s];
            var p2 = pts[s + 1];
            var p0 = s > 0 ? pts[s - 1] : p1 - (p2 - p1);
            var p3 = s + 2 < pts.Length ? pts[s + 2] : p2 + (p2 - p1);
            for (int i = 0; i < per; i++)
                samples[k++] = type == PathType.Linear ? p1 : CatmullRom(p0, p1, p2, p3, i / (float)per);
        }
        samples[k] = pts[^1];
        lengths = new float[samples.Length];
        for (int i = 1; i < samples.Length; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(samples[i - 1], samples[i]);
    }

    /// <summary>The point at a share (0..1) of the path's length.</summary>
    public Vector3 PointAt(float share)
    {
        if (samples.Length == 1) return samples[0];
        float total = lengths[^1];
        if (total <= 0f) return samples[^1];
        float d = Math.Clamp(share, 0f, 1f) * total;
        int lo = 0, hi = lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (lengths[mid] <= d) lo = mid; else hi = mid;
        }
        float seg = lengths[hi] - lengths[lo];
        return seg <= 0f ? samples[hi] : Vector3.Lerp(samples[lo], samples[hi], (d - lengths[lo]) / seg);
    }

    protected override void Apply(float eased, int loopOffset, bool forward)
    {
        try { setter(PointAt(eased)); }
        catch (Exception e) { Tweens.Report(e); }
    }
}

/// <summary>A tween that changes nothing: a timed wait with callbacks.</summary>
public sealed class DelayTween : Tween
{
    internal DelayTween(float seconds)
    {
        Duration = Math.Max(0f, seconds);
        SetEase(Ease.Linear);
    }

    protected override void Apply(float eased, int loopOffset, bool forward) { }
}
