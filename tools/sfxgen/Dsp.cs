namespace Lumaris.Tools.Sfxgen;

/// <summary>
/// Small synthesis kit: a table sine (the same numbers on every machine), noise from a seeded generator,
/// envelopes, filters and a buffer that wraps writes past its end to its start (so loops are seamless).
/// </summary>
public static class Dsp
{
    public const int Rate = 44100;
    private const int TableSize = 4096;
    private static readonly float[] SineTable = BuildSine();

    private static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2.0 * Math.PI * i / TableSize);
        return t;
    }

    /// <summary>Sine of a phase in cycles.</summary>
    public static float Sin(double cycles)
    {
        double p = cycles - Math.Floor(cycles);
        double x = p * TableSize;
        int i = (int)x;
        float f = (float)(x - i);
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    public static float Tri(double cycles)
    {
        double p = cycles - Math.Floor(cycles);
        return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
    }

    /// <summary>A saw with its corners rounded (PolyBLEP) so it does not fold over; dt is cycles per sample.</summary>
    public static float Saw(double cycles, double dt)
    {
        double p = cycles - Math.Floor(cycles);
        return (float)((2 * p - 1) - Blep(p, dt)) * 0.5f;
    }

    /// <summary>A square made the same way as <see cref="Saw"/>.</summary>
    public static float Square(double cycles, double dt)
    {
        double p = cycles - Math.Floor(cycles);
        double v = p < 0.5 ? 1 : -1;
        v += Blep(p, dt);
        double q = p + 0.5;
        q -= Math.Floor(q);
        v -= Blep(q, dt);
        return (float)v * 0.5f;
    }

    private static double Blep(double p, double dt)
    {
        dt = Math.Clamp(dt, 1e-6, 0.5);
        if (p < dt) { double t = p / dt; return t + t - t * t - 1; }
        if (p > 1 - dt) { double t = (p - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    public static float Hz(double midi) => (float)(440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0));

    public static double Semis(double hz, double semitones) => hz * Math.Pow(2.0, semitones / 12.0);

    /// <summary>Per-sample factor of an exponential decay that falls by 60 dB in <paramref name="seconds"/>.</summary>
    public static float DecayFactor(double seconds) => (float)Math.Exp(-6.907755 / Math.Max(1e-4, seconds * Rate));

    public static float DbToGain(double db) => (float)Math.Pow(10.0, db / 20.0);

    public static double GainToDb(double g) => 20.0 * Math.Log10(Math.Max(1e-9, g));

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>
    /// Attack-decay-sustain-release level at time t of a note held for <paramref name="hold"/> seconds.
    /// Linear attack, exponential-ish decay to sustain, linear release.
    /// </summary>
    public static float Adsr(double t, double a, double d, double s, double r, double hold)
    {
        if (t < 0) return 0;
        double level;
        if (t < a) level = t / a;
        else if (t < a + d) level = 1 - (1 - s) * Smooth((t - a) / d);
        else level = s;
        if (t > hold)
        {
            double k = (t - hold) / Math.Max(1e-4, r);
            if (k >= 1) return 0;
            double atHold = hold < a ? hold / a : hold < a + d ? 1 - (1 - s) * Smooth((hold - a) / d) : s;
            level = atHold * (1 - k);
        }
        return (float)level;
    }

    private static double Smooth(double x) => 1 - (1 - x) * (1 - x);
}

/// <summary>SplitMix64: a seeded generator whose sequence is fixed by this code, not by the runtime.</summary>
public sealed class Rng
{
    private ulong state;

    public Rng(string seed)
    {
        ulong h = 1469598103934665603UL;
        foreach (char c in seed) h = (h ^ c) * 1099511628211UL;
        state = h;
    }

    public ulong NextULong()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public double NextDouble() => (NextULong() >> 11) * (1.0 / 9007199254740992.0);

    public int Next(int n) => (int)(NextDouble() * n);

    public double Range(double lo, double hi) => lo + (hi - lo) * NextDouble();

    public bool Chance(double p) => NextDouble() < p;

    public float Noise() => (float)(NextDouble() * 2 - 1);

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(items.Count)];
}

/// <summary>One-pole low-pass; cutoff may change per sample.</summary>
public struct OnePole
{
    private float z;

    public float Low(float x, float cutoffHz)
    {
        float a = 1f - (float)Math.Exp(-2.0 * Math.PI * Math.Min(cutoffHz, Dsp.Rate * 0.45) / Dsp.Rate);
        z += a * (x - z);
        return z;
    }

    public float LowK(float x, float a)
    {
        z += a * (x - z);
        return z;
    }

    public static float Coef(double cutoffHz) => 1f - (float)Math.Exp(-2.0 * Math.PI * Math.Min(cutoffHz, Dsp.Rate * 0.45) / Dsp.Rate);
}

/// <summary>Two-pole state-variable filter (low, band and high outputs) with a per-sample cutoff.</summary>
public struct Svf
{
    private float low, band;
    public float High;

    /// <summary>Band-pass output; <see cref="Low"/> and <see cref="High"/> hold the other two.</summary>
    public float Process(float x, float cutoffHz, float q)
    {
        float f = 2f * Dsp.Sin(Math.Min(cutoffHz, Dsp.Rate * 0.16) / Dsp.Rate / 2.0);
        float damp = 1f / Math.Max(0.5f, q);
        low += f * band;
        High = x - low - damp * band;
        band += f * High;
        return band;
    }

    public readonly float Low => low;
}

/// <summary>A stereo float buffer whose writes past the end continue at the start.</summary>
public sealed class LoopBuffer
{
    public readonly float[] L, R;
    public readonly bool Wrap;

    public LoopBuffer(int length, bool wrap)
    {
        L = new float[length];
        R = new float[length];
        Wrap = wrap;
    }

    public int Length => L.Length;

    private float lastPan = float.NaN, gainL, gainR;

    /// <summary>Adds a sample with constant-power pan (-1 left .. 1 right).</summary>
    public void Add(int index, float v, float pan)
    {
        if (index < 0) return;
        if (index >= L.Length)
        {
            if (!Wrap) return;
            index %= L.Length;
        }
        if (pan != lastPan)
        {
            double angle = (Math.Clamp(pan, -1f, 1f) + 1) * 0.125; // 0..0.25 cycles
            gainL = Dsp.Sin(angle + 0.25);
            gainR = Dsp.Sin(angle);
            lastPan = pan;
        }
        L[index] += v * gainL;
        R[index] += v * gainR;
    }

    public void AddStereo(int index, float l, float r)
    {
        if (index < 0) return;
        if (index >= L.Length)
        {
            if (!Wrap) return;
            index %= L.Length;
        }
        L[index] += l;
        R[index] += r;
    }
}
