/*
 * Holds two bounds as one value that converts implicitly to and from Vector2, X carrying Min and Y
 * carrying Max; nothing checks that Min is the smaller.
 */
using System.Numerics;

namespace Lumaris.Framework;

/// <summary>A pair of floats used as a random range (pitch, volume).</summary>
[Serializable]
public struct FloatRange
{
    public float Min;
    public float Max;

    public FloatRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public static implicit operator FloatRange(Vector2 value) => new FloatRange(value.X, value.Y);

    public static implicit operator Vector2(FloatRange range) => new Vector2(range.Min, range.Max);

    public override string ToString() => Extensions.FormatInvariant("[{0}, {1}]", Min, Max);
}
