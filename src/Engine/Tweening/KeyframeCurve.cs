using System.Text.Json.Serialization;

namespace Lumaris.Engine.Tweening;

/// <summary>One key of a <see cref="KeyframeCurve"/>: a value at a time with incoming and outgoing slopes.</summary>
public struct Keyframe
{
    [JsonConstructor]
    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time; Value = value; InTangent = inTangent; OutTangent = outTangent;
    }

    public float Time { get; set; }
    public float Value { get; set; }
    public float InTangent { get; set; }
    public float OutTangent { get; set; }
}

/// <summary>
/// A curve of keys joined by cubic Hermite segments, stored as data (JSON: {"keys":[{"time":0,"value":0,
/// "inTangent":0,"outTangent":2}, ...]}). Used as a custom ease (time and value 0..1) and by animation
/// clips. Before the first key and after the last the curve holds the end values.
/// </summary>
public sealed class KeyframeCurve
{
    private Keyframe[] keys = Array.Empty<Keyframe>();

    public KeyframeCurve() { }

    public KeyframeCurve(params Keyframe[] keys) => Keys = keys;

    /// <summary>The keys, kept sorted by time.</summary>
    public Keyframe[] Keys
    {
        get => keys;
        set
        {
            keys = value == null ? Array.Empty<Keyframe>() : (Keyframe[])value.Clone();
            Array.Sort(keys, static (a, b) => a.Time.CompareTo(b.Time));
        }
    }

    /// <summary>A straight line from (0,0) to (1,1).</summary>
    public static KeyframeCurve Linear() => new KeyframeCurve(new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 1));

    /// <summary>A curve through the given (time, value) pairs with slopes estimated from the neighbours.</summary>
    public static KeyframeCurve Smooth(params (float time, float value)[] points)
    {
        var k = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float slope = 0f;
            if (points.Length > 1)
            {
                int a = Math.Max(0, i - 1), b = Math.Min(points.Length - 1, i + 1);
                float dt = points[b].time - points[a].time;
                slope = dt == 0f ? 0f : (points[b].value - points[a].value) / dt;
            }
            k[i] = new Keyframe(points[i].time, points[i].value, slope, slope);
        }
        return new KeyframeCurve(k);
    }

    public int Length => keys.Length;

    /// <summary>The time of the last key (0 for an empty curve).</summary>
    public float Duration => keys.Length == 0 ? 0f : keys[^1].Time;

    public float Evaluate(float t)
    {
        var k = keys;
        if (k.Length == 0) return 0f;
        if (t <= k[0].Time) return k[0].Value;
        if (t >= k[^1].Time) return k[^1].Value;
        // Binary search for the segment [i, i+1] holding t.
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= t) lo = mid; else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value; // stepped key
        float s = (t - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
