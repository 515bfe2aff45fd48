namespace Lumaris.Tools.Sfxgen;

public enum Wave { Sine, Tri, Square, Saw }

/// <summary>How a layer's level moves over its length.</summary>
public enum Shape
{
    /// <summary>Fast attack, falls by 60 dB over the length.</summary>
    Perc,
    /// <summary>Rises and falls (a half sine).</summary>
    Swell,
    /// <summary>Attack, level, then a release over the last quarter.</summary>
    Hold,
    /// <summary>Level throughout (beds that are folded into a loop).</summary>
    Steady,
}

public enum Filter { Band, Low, High }

/// <summary>A clip being built from layers: tones with pitch glides, filtered noise, bells and notes.</summary>
public sealed class Canvas
{
    public readonly LoopBuffer B;
    public readonly Rng Rng;
    public readonly bool Stereo;

    public Canvas(double seconds, string seed, bool loop = false, bool stereo = false)
    {
        B = new LoopBuffer(Dsp.Samples(seconds), loop);
        Rng = new Rng(seed);
        Stereo = stereo;
    }

    public double Seconds => B.Length / (double)Dsp.Rate;

    private static float Level(Shape shape, double t, double dur, double attack)
    {
        if (t < 0 || t > dur) return 0;
        float env = shape switch
        {
            Shape.Perc => t < attack ? (float)(t / attack) : (float)Math.Exp(-6.9 * (t - attack) / Math.Max(1e-3, dur - attack)),
            Shape.Swell => (float)Math.Pow(Math.Sin(Math.PI * t / dur), 1.5),
            Shape.Steady => 1f,
            _ => t < attack ? (float)(t / attack) : t > dur * 0.75 ? (float)((dur - t) / (dur * 0.25)) : 1f,
        };
        if (shape == Shape.Steady) return env;
        double tail = dur - t;
        if (tail < 0.003) env *= (float)(tail / 0.003);
        return env;
    }

    private static float Osc(Wave w, double phase, double hz)
    {
        return w switch
        {
            Wave.Sine => Dsp.Sin(phase),
            Wave.Tri => Dsp.Tri(phase),
            Wave.Square => Dsp.Square(phase, hz / Dsp.Rate) * 0.8f,
            _ => Dsp.Saw(phase, hz / Dsp.Rate),
        };
    }

    /// <summary>A tone gliding exponentially from f0 to f1, with optional vibrato.</summary>
    public Canvas Tone(double at, double dur, double f0, double f1, float gain, Wave wave = Wave.Sine, Shape shape = Shape.Perc,
        double attack = 0.004, float pan = 0, double vibHz = 0, double vibDepth = 0)
    {
        int start = Dsp.Samples(at), n = Dsp.Samples(dur);
        double ratio = Math.Pow(f1 / f0, 1.0 / Math.Max(1, n));
        double hz = f0, phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Dsp.Rate;
            double f = vibHz > 0 ? hz * (1 + vibDepth * Dsp.Sin(vibHz * t)) : hz;
            phase += f / Dsp.Rate;
            B.Add(start + i, Osc(wave, phase, f) * Level(shape, t, dur, attack) * gain, pan);
            hz *= ratio;
        }
        return this;
    }

    /// <summary>Filtered noise whose centre moves exponentially from fc0 to fc1.</summary>
    public Canvas Noise(double at, double dur, double fc0, double fc1, float q, float gain, Shape shape = Shape.Perc,
        double attack = 0.003, Filter mode = Filter.Band, float pan = 0, double tremHz = 0)
    {
        int start = Dsp.Samples(at), n = Dsp.Samples(dur);
        double ratio = Math.Pow(fc1 / fc0, 1.0 / Math.Max(1, n));
        double fc = fc0;
        var f = new Svf();
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Dsp.Rate;
            float band = f.Process(Rng.Noise(), (float)fc, q);
            float v = mode switch { Filter.Band => band, Filter.Low => f.Low, _ => f.High };
            float trem = tremHz > 0 ? 0.6f + 0.4f * Dsp.Sin(tremHz * t) : 1f;
            B.Add(start + i, v * trem * Level(shape, t, dur, attack) * gain, pan);
            fc *= ratio;
        }
        return this;
    }

    public Canvas Bell(double at, double hz, float gain, double decay = 0.8, double ratio = 3.5, double index = 2.0, float pan = 0)
    {
        Instruments.Fm(B, Dsp.Samples(at), 0.01, hz, gain, pan, ratio, index, decay);
        return this;
    }

    public Canvas Note(double at, double dur, double midi, float vel, Timbre timbre, float pan = 0)
    {
        Instruments.Tonal(B, Dsp.Samples(at), dur, midi, vel, pan, timbre, Rng);
        return this;
    }

    /// <summary>Notes a fixed step apart, each <paramref name="semis"/> above <paramref name="baseMidi"/>.</summary>
    public Canvas Arp(double at, double step, double baseMidi, int[] semis, float vel, Timbre timbre, double noteDur = 0.3, float spread = 0)
    {
        for (int i = 0; i < semis.Length; i++)
        {
            float pan = spread * (semis.Length == 1 ? 0 : (2f * i / (semis.Length - 1) - 1));
            Note(at + i * step, noteDur, baseMidi + semis[i], vel, timbre, pan);
        }
        return this;
    }

    /// <summary>High glittering bell partials scattered over a stretch of time.</summary>
    public Canvas Sparkle(double at, double dur, int count, float gain, double lowHz = 2500, double highHz = 6000)
    {
        for (int i = 0; i < count; i++)
        {
            double t = at + dur * i / Math.Max(1, count) + Rng.Range(0, dur / Math.Max(1, count));
            Bell(t, Rng.Range(lowHz, highHz), gain * (float)Rng.Range(0.6, 1.0), 0.25, 1.41, 1.0, (float)Rng.Range(-0.6, 0.6));
        }
        return this;
    }

    /// <summary>A deep impact: a falling sine thump and a low-passed noise burst.</summary>
    public Canvas Boom(double at, float gain, double length = 0.7)
    {
        Tone(at, length, 120, 36, gain, Wave.Sine, Shape.Perc, 0.002);
        Noise(at, length * 0.8, 2500, 150, 0.7f, gain * 1.2f, Shape.Perc, 0.001, Filter.Low);
        Noise(at, 0.08, 3000, 1500, 1f, gain * 0.5f, Shape.Perc, 0.0005);
        return this;
    }

    /// <summary>
    /// Makes a loop of <paramref name="loopSeconds"/> from a canvas rendered that long plus a fade: what
    /// runs past the loop's end is crossfaded (equal power) into its start, so the last sample leads straight
    /// into the first.
    /// </summary>
    public (float[] l, float[] r) FoldLoop(double loopSeconds)
    {
        int n = Dsp.Samples(loopSeconds), f = B.Length - n;
        var l = new float[n];
        var r = new float[n];
        for (int i = 0; i < n; i++)
        {
            l[i] = B.L[i];
            r[i] = B.R[i];
            if (i < f)
            {
                float a = Dsp.Sin(0.25 * i / f), b = Dsp.Sin(0.25 + 0.25 * i / f);
                l[i] = B.L[i] * a + B.L[n + i] * b;
                r[i] = B.R[i] * a + B.R[n + i] * b;
            }
        }
        return (l, r);
    }

    /// <summary>The mono samples (mid of the two sides), or the left side of a stereo clip.</summary>
    public float[] Mono()
    {
        var m = new float[B.Length];
        for (int i = 0; i < m.Length; i++) m[i] = (B.L[i] + B.R[i]) * 0.70710677f;
        return m;
    }
}
