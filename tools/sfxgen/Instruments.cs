/*
 * Synthesises notes and drum hits sample by sample and adds them to a LoopBuffer. Tonal turns a
 * MIDI pitch into hertz and hands the note to Partials, Fm, Flute or Brass with settings for the
 * timbre; Pad, Bass and the drums are called directly, and Rim is a fixed use of Partials. Phases,
 * filters and envelopes live in locals, so calls share no state beyond the buffer and the Rng.
 * Noisy voices advance that Rng as they render, so the order of calls decides which random values
 * a note receives.
 */
namespace Lumaris.Tools.Sfxgen;

/// <summary>The timbre of a pitched instrument.</summary>
public enum Timbre { Marimba, Kalimba, Steel, Bell, Flute, Pluck, Brass }

/// <summary>
/// Pitched and percussive voices. Each renders one note into a buffer at an absolute sample index; a
/// wrapping buffer carries the tail of a note near the end round to the start.
/// </summary>
public static class Instruments
{
    /// <summary>
    /// The rng reaches the Flute voice alone, where null simply leaves out the breath noise; the
    /// other timbres ignore it. A timbre without a case writes nothing to the buffer.
    /// </summary>
    public static void Tonal(LoopBuffer b, int start, double seconds, double midi, float vel, float pan, Timbre timbre, Rng rng = null)
    {
        double hz = Dsp.Hz(midi);
        switch (timbre)
        {
            case Timbre.Marimba:
                Partials(b, start, seconds, hz, vel, pan, new[] { (1.0, 1.0f, 0.55), (3.93, 0.22f, 0.12), (9.2, 0.05f, 0.04) }, 0.002);
                break;
            case Timbre.Kalimba:
                Partials(b, start, seconds, hz, vel, pan, new[] { (1.0, 1.0f, 0.9), (5.4, 0.18f, 0.09), (2.0, 0.12f, 0.3) }, 0.0015);
                break;
            case Timbre.Steel:
                Partials(b, start, seconds, hz, vel, pan, new[] { (1.0, 1.0f, 0.7), (2.0, 0.45f, 0.45), (3.01, 0.2f, 0.25), (4.02, 0.08f, 0.15) }, 0.003);
                break;
            case Timbre.Bell:
                Fm(b, start, seconds, hz, vel, pan, 3.5, 2.2, 1.2);
                break;
            case Timbre.Flute:
                Flute(b, start, seconds, hz, vel, pan, rng);
                break;
            case Timbre.Pluck:
                Partials(b, start, seconds, hz, vel, pan, new[] { (1.0, 1.0f, 0.35), (2.0, 0.5f, 0.2), (3.0, 0.25f, 0.12), (4.0, 0.12f, 0.08) }, 0.002);
                break;
            case Timbre.Brass:
                Brass(b, start, seconds, hz, vel, pan);
                break;
        }
    }

    /// <summary>A struck tone: partials (ratio, level, decay seconds to -60 dB) with a short attack.</summary>
    public static void Partials(LoopBuffer b, int start, double seconds, double hz, float vel, float pan, (double ratio, float level, double decay)[] partials, double attack)
    {
        double longest = 0;
        foreach (var p in partials) longest = Math.Max(longest, p.decay);
        // The ring may outlast the note by the slowest decay, but short notes are capped so they
        // stay short. A marimba note of 0.5 s gets min(1.05, 2.05) + 0.01 = 1.06 s, while one of
        // 0.05 s gets min(0.6, 0.25) + 0.01 = 0.26 s.
        int n = Dsp.Samples(Math.Min(seconds + longest, seconds * 4 + 0.05) + 0.01);
        int hold = Dsp.Samples(seconds);
        var levels = new float[partials.Length];
        var factors = new float[partials.Length];
        for (int k = 0; k < partials.Length; k++) { levels[k] = partials[k].level; factors[k] = Dsp.DecayFactor(partials[k].decay); }
        // With at least one attack sample, sample 0 has zero gain, so a note starts from silence.
        int att = Math.Max(1, Dsp.Samples(attack));
        int rel = Dsp.Samples(0.03);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Dsp.Rate;
            float v = 0;
            for (int k = 0; k < partials.Length; k++)
            {
                double f = hz * partials[k].ratio;
                // Partials close to half the sample rate are left out because they would alias
                // into audible wrong pitches; high notes therefore lose their upper partials
                // first.
                if (f < Dsp.Rate * 0.45) v += levels[k] * Dsp.Sin(f * t);
                levels[k] *= factors[k];
            }
            float env = i < att ? i / (float)att : 1f;
            // Past the nominal length a straight fade to the end of the render is laid over the
            // natural decay, so a long-ringing partial is already quiet when the loop stops.
            if (i > hold) env *= Math.Max(0f, 1f - (i - hold) / (float)(n - hold));
            // The last 30 ms ramp down as well, reaching 1/rel on the final sample, which prevents
            // a click where rendering ends.
            if (i > n - rel) env *= (n - i) / (float)rel;
            b.Add(start + i, v * env * vel, pan);
        }
    }

    /// <summary>Two-operator FM: a bell when the ratio is not whole, the index fading as it rings.</summary>
    public static void Fm(LoopBuffer b, int start, double seconds, double hz, float vel, float pan, double ratio, double index, double decay)
    {
        int n = Dsp.Samples(seconds + decay * 0.6 + 0.01);
        float amp = 1f, ampK = Dsp.DecayFactor(decay);
        // The modulation index dies away in 35% of the amplitude's time, so the bright strike
        // turns into a nearly pure sine. For the Bell timbre that is 0.42 s against 1.2 s.
        float idx = (float)index, idxK = Dsp.DecayFactor(decay * 0.35);
        int att = Dsp.Samples(0.002);
        int rel = Dsp.Samples(0.02);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Dsp.Rate;
            float mod = idx * Dsp.Sin(hz * ratio * t);
            // Dsp.Sin is fed cycles here (hertz times seconds), so the modulation, which is in
            // radians, is divided by 2 pi before it is added.
            float v = Dsp.Sin(hz * t + mod / (2 * Math.PI)) * amp;
            amp *= ampK;
            idx *= idxK;
            float env = i < att ? i / (float)att : 1f;
            if (i > n - rel) env *= (n - i) / (float)rel;
            b.Add(start + i, v * env * vel, pan);
        }
    }

    /// <summary>A soft wind lead: sine and a little triangle, delayed vibrato, breath noise at the start.</summary>
    public static void Flute(LoopBuffer b, int start, double seconds, double hz, float vel, float pan, Rng rng)
    {
        int n = Dsp.Samples(seconds + 0.12);
        double phase = 0;
        var breath = new Svf();
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Dsp.Rate;
            // Vibrato waits 0.18 s, then deepens over the next 0.25 s to 0.4% of the pitch, so
            // short notes stay straight.
            float vib = t > 0.18 ? 0.004f * Dsp.Sin(5.2 * t) * (float)Math.Min(1, (t - 0.18) * 4) : 0f;
            // Phase is summed step by step because the frequency changes; computing it as hz * t
            // would turn each vibrato change into a growing phase jump.
            phase += hz * (1 + vib) / Dsp.Rate;
            float env = Dsp.Adsr(t, 0.035, 0.12, 0.75, 0.1, seconds);
            float v = Dsp.Sin(phase) + 0.18f * Dsp.Tri(phase * 2) + 0.08f * Dsp.Sin(phase * 3);
            // Breath is noise filtered around twice the note's pitch, fading in a straight line to
            // nothing at 80 ms. The time test also stops the Rng draws there.
            if (rng != null && t < 0.08) v += 0.5f * breath.Process(rng.Noise(), (float)(hz * 2), 2f) * (float)(1 - t / 0.08);
            b.Add(start + i, v * env * vel * 0.8f, pan);
        }
    }

    /// <summary>A warm horn-like tone: a filtered saw whose brightness follows the envelope.</summary>
    public static void Brass(LoopBuffer b, int start, double seconds, double hz, float vel, float pan)
    {
        int n = Dsp.Samples(seconds + 0.15);
        var lp = new OnePole();
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Dsp.Rate;
            float env = Dsp.Adsr(t, 0.04, 0.2, 0.7, 0.12, seconds);
            phase += hz * (1 + 0.003 * Dsp.Sin(4.5 * t)) / Dsp.Rate;
            // The cutoff runs from 1.5 times the pitch at zero envelope to 6.5 times at full
            // envelope, so louder moments are brighter. At the 0.7 sustain level it sits at 5
            // times the pitch.
            float v = lp.Low(Dsp.Saw(phase, hz / Dsp.Rate), (float)(hz * (1.5 + 5 * env)));
            b.Add(start + i, v * env * vel, pan);
        }
    }

    /// <summary>A sustained chord pad: two detuned filtered saws per note, spread left and right.</summary>
    public static void Pad(LoopBuffer b, int start, double seconds, double[] midis, float vel, double brightness = 1.0)
    {
        int n = Dsp.Samples(seconds + 0.5);
        foreach (double m in midis)
        {
            double hz = Dsp.Hz(m);
            var lpL = new OnePole();
            var lpR = new OnePole();
            // The cutoff stays fixed for a note, so its coefficient is worked out once and LowK
            // reuses it for both sides.
            float a = OnePole.Coef(hz * 3 * brightness);
            // The right saw starts 0.37 of a cycle ahead, so the two sides are not in step on the
            // first sample; the 0.3% detuning then keeps them drifting apart.
            double pl = 0, pr = 0.37;
            for (int i = 0; i < n; i++)
            {
                double t = i / (double)Dsp.Rate;
                float env = Dsp.Adsr(t, 0.35, 0.5, 0.8, 0.45, seconds);
                pl += hz * 0.9985 / Dsp.Rate;
                pr += hz * 1.0015 / Dsp.Rate;
                float l = lpL.LowK(Dsp.Saw(pl, hz / Dsp.Rate), a);
                float r = lpR.LowK(Dsp.Saw(pr, hz / Dsp.Rate), a);
                // Dividing by the number of notes keeps a four-note chord at about the level of a
                // three-note one.
                float g = env * vel / midis.Length;
                // Each side takes a tenth of the other, which narrows the stereo image a little.
                b.AddStereo(start + i, (0.9f * l + 0.1f * r) * g, (0.1f * l + 0.9f * r) * g);
            }
        }
    }

    /// <summary>A round bass note: sine with a touch of second harmonic and a plucked filter.</summary>
    public static void Bass(LoopBuffer b, int start, double seconds, double midi, float vel, bool plucked)
    {
        double hz = Dsp.Hz(midi);
        int n = Dsp.Samples(seconds + 0.06);
        var lp = new OnePole();
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Dsp.Rate;
            float env = plucked ? Dsp.Adsr(t, 0.004, 0.25, 0.45, 0.05, seconds) : Dsp.Adsr(t, 0.008, 0.1, 0.85, 0.06, seconds);
            phase += hz / Dsp.Rate;
            float raw = Dsp.Sin(phase) + 0.35f * Dsp.Tri(phase) + 0.2f * Dsp.Sin(phase * 2);
            // A plucked note opens at 8 times the pitch and closes towards 2 times, giving a
            // bright attack; a sustained one stays at 3 times.
            float cutoff = (float)(hz * (plucked ? 2 + 6 * Math.Exp(-t * 14) : 3));
            b.Add(start + i, lp.Low(raw, cutoff) * env * vel, 0f);
        }
    }

    /// <summary>
    /// A sine whose pitch drops from 158 Hz towards 48 Hz, both scaled by tone, so the fast fall is
    /// heard as the thump.
    /// </summary>
    public static void Kick(LoopBuffer b, int start, float vel, double tone = 1.0)
    {
        int n = Dsp.Samples(0.35);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Dsp.Rate;
            double hz = (48 + 110 * Math.Exp(-t * 30)) * tone;
            phase += hz / Dsp.Rate;
            float env = (float)Math.Exp(-t * 9) * Math.Min(1f, i / 40f);
            // A short burst at seven times the current phase adds the beater sound, fading out
            // over the first 220 samples.
            float click = i < 220 ? 0.25f * Dsp.Sin(phase * 7) * (1 - i / 220f) : 0;
            b.Add(start + i, (Dsp.Sin(phase) + click) * env * vel, 0f);
        }
    }

    /// <summary>
    /// High-passed noise over a short sine body that falls from 230 to 190 Hz. The body decays at
    /// rate 30 and the noise at 18, so the rattle outlasts the tone. The rng must not be null.
    /// </summary>
    public static void Snare(LoopBuffer b, int start, float vel, Rng rng, float pan = 0.05f)
    {
        int n = Dsp.Samples(0.22);
        var hp = new Svf();
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Dsp.Rate;
            phase += (190 + 40 * Math.Exp(-t * 40)) / Dsp.Rate;
            // Process is called to advance the filter; the high-pass output is then read from
            // High, so this must come first.
            hp.Process(rng.Noise(), 1800, 0.7f);
            float noise = hp.High * (float)Math.Exp(-t * 18);
            float body = 0.6f * Dsp.Sin(phase) * (float)Math.Exp(-t * 30);
            b.Add(start + i, (noise * 0.8f + body) * vel * Math.Min(1f, i / 30f), pan);
        }
    }

    /// <summary>
    /// Band-passed noise around 1300 Hz, shaped into bursts by a raised cosine; needs a non-null
    /// rng.
    /// </summary>
    public static void Clap(LoopBuffer b, int start, float vel, Rng rng, float pan = -0.1f)
    {
        int n = Dsp.Samples(0.25);
        var bp = new Svf();
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Dsp.Rate;
            // three quick bursts then a tail
            double k = t < 0.03 ? 0.5 + 0.5 * Math.Cos(2 * Math.PI * t / 0.01) : 1.0;
            // The cosine has a 10 ms period, so gain peaks at 0, 10 and 20 ms with silence at 5,
            // 15 and 25 ms. From 30 ms it stays at 1 and the slower decay rate of 16 carries the
            // tail.
            float env = (float)(k * Math.Exp(-t * (t < 0.03 ? 30 : 16)));
            float v = bp.Process(rng.Noise(), 1300, 1.6f);
            b.Add(start + i, v * env * vel * 1.6f * Math.Min(1f, i / 20f), pan);
        }
    }

    /// <summary>
    /// Open and closed hats use the same high-passed noise and differ in length and decay: 0.32 s
    /// at rate 8 against 0.06 s at rate 70.
    /// </summary>
    public static void Hat(LoopBuffer b, int start, float vel, Rng rng, bool open, float pan = 0.4f)
    {
        int n = Dsp.Samples(open ? 0.32 : 0.06);
        var f = new Svf();
        double decay = open ? 8 : 70;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Dsp.Rate;
            f.Process(rng.Noise(), 7500, 0.8f);
            float env = (float)Math.Exp(-t * decay) * Math.Min(1f, i / 12f);
            // An open hat is still at about 8% when its time is up, so the last 60 samples fade it
            // out to avoid a click.
            if (i > n - 60) env *= (n - i) / 60f;
            b.Add(start + i, f.High * env * vel * 0.6f, pan);
        }
    }

    /// <summary>
    /// Unlike the struck drums, this swells and dies in a squared half-sine, so the loudest point
    /// comes 40 ms after start and both ends are silent without extra ramps.
    /// </summary>
    public static void Shaker(LoopBuffer b, int start, float vel, Rng rng, float pan = -0.5f)
    {
        int n = Dsp.Samples(0.08);
        var f = new Svf();
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Dsp.Rate;
            float v = f.Process(rng.Noise(), 5200, 1.2f);
            float env = (float)(Math.Sin(Math.PI * t / 0.08));
            env *= env;
            b.Add(start + i, v * env * vel * 0.7f, pan);
        }
    }

    /// <summary>
    /// Two inharmonic partials at 1700 and 2516 Hz with a nominal 0.01 s length; by the length rule
    /// in Partials the click lasts min(0.06, 0.09) + 0.01 = 0.07 s.
    /// </summary>
    public static void Rim(LoopBuffer b, int start, float vel, float pan = 0.2f)
    {
        Partials(b, start, 0.01, 1700, vel * 0.5f, pan, new[] { (1.0, 1.0f, 0.05), (1.48, 0.6f, 0.035) }, 0.0007);
    }

    /// <summary>
    /// The pitch starts 25% sharp and settles quickly, as a struck skin does: 330 Hz begins near
    /// 412 Hz. The overtone at 2.7 times is inharmonic, which keeps it from sounding like a plain
    /// note.
    /// </summary>
    public static void Bongo(LoopBuffer b, int start, float vel, double hz, float pan)
    {
        int n = Dsp.Samples(0.25);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Dsp.Rate;
            phase += hz * (1 + 0.25 * Math.Exp(-t * 45)) / Dsp.Rate;
            float env = (float)Math.Exp(-t * 16) * Math.Min(1f, i / 30f);
            b.Add(start + i, (Dsp.Sin(phase) + 0.2f * Dsp.Sin(phase * 2.7)) * env * vel, pan);
        }
    }

    /// <summary>
    /// Left and right filter separate noise draws at slightly different cutoffs, so the two sides
    /// are unrelated and the crash sounds wide. It takes two random values per sample for 2 s.
    /// </summary>
    public static void Crash(LoopBuffer b, int start, float vel, Rng rng)
    {
        int n = Dsp.Samples(2.0);
        var fl = new Svf();
        var fr = new Svf();
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Dsp.Rate;
            fl.Process(rng.Noise(), 6000, 0.7f);
            fr.Process(rng.Noise(), 6500, 0.7f);
            float env = (float)Math.Exp(-t * 2.6) * Math.Min(1f, i / 60f);
            if (i > n - 400) env *= (n - i) / 400f;
            b.AddStereo(start + i, fl.High * env * vel * 0.5f, fr.High * env * vel * 0.5f);
        }
    }
}
