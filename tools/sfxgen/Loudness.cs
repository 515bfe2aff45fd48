namespace Lumaris.Tools.Sfxgen;

/// <summary>Loudness as the game's clip check measures it, and the level tools built on it.</summary>
public static class Loudness
{
    /// <summary>
    /// The loudest 100 ms of a clip: RMS over sliding windows (10 ms hop), in dBFS, both channels together.
    /// Clips shorter than a window are measured whole.
    /// </summary>
    public static double ShortTermMaxDb(float[] l, float[] r)
    {
        int n = l.Length;
        int win = Math.Min(n, Dsp.Rate / 10), hop = Dsp.Rate / 100;
        double best = 0;
        for (int s = 0; s + win <= n; s += hop)
        {
            double sum = 0;
            for (int i = s; i < s + win; i++) sum += l[i] * l[i] + (r == null ? l[i] * l[i] : r[i] * r[i]);
            best = Math.Max(best, sum / (2.0 * win));
        }
        return 10 * Math.Log10(Math.Max(1e-12, best));
    }

    public static float Peak(float[] l, float[] r)
    {
        float p = 0;
        foreach (float v in l) p = Math.Max(p, Math.Abs(v));
        if (r != null) foreach (float v in r) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    /// <summary>Linear below 0.6 of the ceiling (-1 dBFS), then bends smoothly towards the ceiling.</summary>
    public static float SoftLimit(float x)
    {
        const float ceiling = 0.891f, knee = 0.6f * ceiling;
        float a = Math.Abs(x);
        if (a <= knee) return x;
        float over = (a - knee) / (ceiling - knee);
        float y = knee + (ceiling - knee) * (float)Math.Tanh(over);
        return x < 0 ? -y : y;
    }

    /// <summary>Scales a clip so its loudest 100 ms sit at <paramref name="targetDb"/>, limiting any peaks.</summary>
    public static void Match(float[] l, float[] r, double targetDb)
    {
        for (int iter = 0; iter < 4; iter++)
        {
            double now = ShortTermMaxDb(l, r);
            if (Math.Abs(now - targetDb) < 0.1) return;
            float g = Dsp.DbToGain(targetDb - now);
            for (int i = 0; i < l.Length; i++) l[i] = SoftLimit(l[i] * g);
            if (r != null) for (int i = 0; i < r.Length; i++) r[i] = SoftLimit(r[i] * g);
        }
    }

    /// <summary>A rough brightness figure: the spectral centroid (Hz) of 2048-sample frames, weighted by energy.</summary>
    public static double CentroidHz(float[] x)
    {
        const int n = 2048;
        if (x.Length < n) return 0;
        double num = 0, den = 0;
        var re = new double[n];
        var im = new double[n];
        int frames = Math.Min(64, x.Length / n);
        int stride = (x.Length - n) / Math.Max(1, frames);
        for (int f = 0; f < frames; f++)
        {
            for (int i = 0; i < n; i++)
            {
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n);
                re[i] = x[f * stride + i] * w;
                im[i] = 0;
            }
            Fft(re, im);
            for (int k = 1; k < n / 2; k++)
            {
                double p = re[k] * re[k] + im[k] * im[k];
                num += p * k * Dsp.Rate / (double)n;
                den += p;
            }
        }
        return den > 0 ? num / den : 0;
    }

    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
            {
                for (int k = 0; k < len / 2; k++)
                {
                    double wr = Math.Cos(ang * k), wi = Math.Sin(ang * k);
                    double ur = re[i + k], ui = im[i + k];
                    double vr = re[i + k + len / 2] * wr - im[i + k + len / 2] * wi;
                    double vi = re[i + k + len / 2] * wi + im[i + k + len / 2] * wr;
                    re[i + k] = ur + vr; im[i + k] = ui + vi;
                    re[i + k + len / 2] = ur - vr; im[i + k + len / 2] = ui - vi;
                }
            }
        }
    }
}
