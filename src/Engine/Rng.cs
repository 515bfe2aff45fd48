namespace Lumaris.Engine;

/// <summary>
/// The engine-wide pseudo-random generator (xoshiro128**). Everything that draws in play uses it,
/// so seeding it once replays a whole level. Presentation and audio keep a <see cref="RandomStream"/>
/// of their own so that they never disturb it.
/// </summary>
public static class Rng
{
    private static RandomStream stream = new RandomStream(Environment.TickCount);

    /// <summary>Reseeds the global generator.</summary>
    public static void Seed(int seed) => stream.Reset(seed);

    /// <summary>The full generator state, to save and restore it around a draw.</summary>
    public static RandomState State
    {
        get => stream.State;
        set => stream.State = value;
    }

    /// <summary>Uniform integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) => stream.Range(minInclusive, maxExclusive);

    /// <summary>Uniform float in [min, max] (both ends inclusive).</summary>
    public static float Range(float min, float max) => stream.Range(min, max);

    /// <summary>Uniform float in [0, 1] (both ends inclusive).</summary>
    public static float Value => stream.Value;
}

/// <summary>The four words of a xoshiro128** generator.</summary>
public readonly record struct RandomState(uint S0, uint S1, uint S2, uint S3);

/// <summary>An independent xoshiro128** generator.</summary>
public sealed class RandomStream
{
    private uint s0, s1, s2, s3;

    public RandomStream(int seed) => Reset(seed);

    public void Reset(int seed)
    {
        // splitmix32 spreads the seed over the four words; the state is never all zero.
        uint z = unchecked((uint)seed);
        s0 = SplitMix(ref z); s1 = SplitMix(ref z); s2 = SplitMix(ref z); s3 = SplitMix(ref z);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    public RandomState State
    {
        get => new RandomState(s0, s1, s2, s3);
        set
        {
            (s0, s1, s2, s3) = (value.S0, value.S1, value.S2, value.S3);
            if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
        }
    }

    private static uint SplitMix(ref uint z)
    {
        z = unchecked(z + 0x9E3779B9u);
        uint r = z;
        r = unchecked((r ^ (r >> 16)) * 0x85EBCA6Bu);
        r = unchecked((r ^ (r >> 13)) * 0xC2B2AE35u);
        return r ^ (r >> 16);
    }

    public uint NextUInt()
    {
        uint result = unchecked(RotateLeft(s1 * 5, 7) * 9);
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 11);
        return result;
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)((NextUInt() * span) >> 32));
    }

    public float Range(float min, float max) => min + (max - min) * Value;

    public float Value => (NextUInt() >> 8) / (float)((1 << 24) - 1);
}
