/*
 * Measures the shipped audio clips: presence, loudness, peak level and whether loops join without
 * a click. ShippedCues loads them once, and the tests share that read-only list. Channel and Mid
 * turn interleaved samples into floats, RmsDb and ShortTermMaxDb turn them into levels, and Seam
 * compares a loop point with the samples around it. The seam check is itself tested on sine waves
 * with a known result.
 */
using Lumaris.Engine;
using Lumaris.Engine.Audio;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Presentation2;

/// <summary>The clips the build generated, loaded once through the game's own audio module and cue configuration.</summary>
public sealed class ShippedCues
{
    public sealed record Cue(string Name, string Group, bool Loop, float Volume, AudioClip Clip);

    public IReadOnlyList<Cue> All { get; }

    public ShippedCues()
    {
        HeadlessEngine.Create();
        var audio = new QZAudio { Random = new RandomStream(5) };
        audio.Initialize();
        // Copied into a list before Shutdown, which empties the module's cue table. Only the first
        // clip of a cue is kept, and it is null when the cue has none; a test below reports that
        // by name. Ordinal sorting makes the order independent of culture.
        All = audio.Config.Values
            .Select(e => new Cue(e.soundName, e.group, e.isLoop, e.Volume.Max, e.audioClips.FirstOrDefault()))
            .OrderBy(c => c.Name, StringComparer.Ordinal)
            .ToList();
        audio.Shutdown();
    }
}

/// <summary>
/// The class fixture is built once and passed to the constructor of each test instance, so the
/// clips are not reloaded per test.
/// </summary>
public class BuiltClipsTests : IClassFixture<ShippedCues>
{
    // The mix plan: the loudest 100 ms of each effect sits within a few dB of its mixer group's level.
    private static readonly Dictionary<string, double> GroupLevelDb = new()
    {
        ["Ingame"] = -16, ["Interface"] = -18, ["SFX"] = -17, ["Voice"] = -18, ["Ambience"] = -24,
    };

    /// <summary>
    /// Allowed distance either side of the group level: Ingame at -16 dB accepts -18.5 to -13.5.
    /// </summary>
    private const double BandDb = 2.5;

    private readonly ShippedCues cues;

    public BuiltClipsTests(ShippedCues cues) => this.cues = cues;

    private IEnumerable<ShippedCues.Cue> Music => cues.All.Where(c => c.Group == "Music");

    [Fact]
    public void EveryCueHasAGeneratedClipAndEachPlaceHasItsOwnMusic()
    {
        Assert.True(cues.All.Count >= 87);
        Assert.All(cues.All, c => Assert.True(c.Clip != null && c.Clip.Samples.Length > 0, c.Name + " has no clip"));
        // The cues are already in ordinal order, in which upper case sorts before lower case, so
        // BGM_Intro comes first.
        Assert.Equal(
            new[] { "BGM_Intro", "mus_lagoonmatch3_endgame_loop", "mus_lagoonmatch3_gameplay_loop", "mus_lagoonmatch3_map_loop" },
            Music.Select(c => c.Name).ToArray());
        // Different places, different pieces: no two loops share their opening second.
        var openings = Music.Select(c => c.Clip.Samples.Take(44100 * 2).ToArray()).ToList();
        // Samples are interleaved, so 44100 * 2 values are one second of stereo. Each pair is
        // compared once.
        for (int i = 0; i < openings.Count; i++)
            for (int j = i + 1; j < openings.Count; j++)
                Assert.False(openings[i].SequenceEqual(openings[j]));
    }

    [Fact]
    public void MusicLoopsLastAMinuteInStereoAndJoinTheirEndToTheirStartWithoutAClick()
    {
        foreach (var m in Music)
        {
            Assert.True(m.Loop, m.Name + " is not a looping cue");
            Assert.Equal(44100, m.Clip.SampleRate);
            Assert.Equal(2, m.Clip.Channels);
            Assert.True(m.Clip.Length >= 60f, $"{m.Name}: {m.Clip.Length:0.0} s");
            for (int ch = 0; ch < 2; ch++)
            {
                float[] x = Channel(m.Clip, ch);
                var seam = Seam.Measure(x);
                Assert.True(seam.Step < 0.01, $"{m.Name} ch{ch}: the loop point jumps by {seam.Step:0.0000} of full scale");
                // Music gets no tolerance here, whereas the test for all loops allows 1.25 times
                // the surrounding bend.
                Assert.True(seam.Bend <= seam.LocalBend, $"{m.Name} ch{ch}: the slope breaks at the loop point ({seam.Bend:0.0000} vs {seam.LocalBend:0.0000} around it)");
            }
        }
    }

    [Fact]
    public void EveryLoopingCueJoinsItsEndToItsStartLikeAnyNeighbouringSamples()
    {
        var loops = cues.All.Where(c => c.Loop).ToList();
        Assert.True(loops.Count >= 8);
        foreach (var c in loops)
        {
            for (int ch = 0; ch < c.Clip.Channels; ch++)
            {
                var seam = Seam.Measure(Channel(c.Clip, ch));
                // Judged against the clip's own neighbourhood, so a noisy loop may step further at
                // the seam than a smooth one.
                Assert.True(seam.Step <= seam.LocalStep * 1.25 && seam.Bend <= seam.LocalBend * 1.25,
                    $"{c.Name} ch{ch}: seam step {seam.Step:0.0000} / bend {seam.Bend:0.0000} stand out from {seam.LocalStep:0.0000} / {seam.LocalBend:0.0000} around it");
            }
        }
    }

    [Fact]
    public void MusicDevelopsInSectionsRatherThanRepeatingOneBar()
    {
        foreach (var m in Music)
        {
            float[] mid = Mid(m.Clip);
            // Four-second stretches: the sections differ in how full they are ...
            var levels = Enumerable.Range(0, mid.Length / (44100 * 4)).Select(k => RmsDb(mid, k * 44100 * 4, 44100 * 4)).ToList();
            // Whole stretches only: a 60 s piece gives 15 levels, and a remainder shorter than
            // four seconds is left out.
            Assert.True(levels.Max() - levels.Min() >= 1.5, $"{m.Name}: every stretch is equally loud ({levels.Min():0.0}..{levels.Max():0.0} dB)");
            // ... and the second half is not a copy of the first.
            int half = mid.Length / 2;
            // For identical halves diff is 0. For unrelated halves of equal energy it comes to
            // about twice the energy, so 0.5 leaves a wide margin for partly shared material.
            double diff = 0, energy = 0;
            for (int i = 0; i < half; i++) { double d = mid[i] - mid[i + half]; diff += d * d; energy += mid[i] * mid[i]; }
            Assert.True(diff > energy * 0.5, $"{m.Name}: the second half repeats the first");
        }
    }

    [Fact]
    public void NoClipTouchesFullScale()
    {
        foreach (var c in cues.All)
        {
            // Widened to int first, because -32768 has no positive counterpart in 16 bits.
            int peak = c.Clip.Samples.Max(s => Math.Abs((int)s));
            Assert.True(peak < 32000, $"{c.Name}: peak {peak} reaches full scale");
        }
    }

    [Fact]
    public void EffectsSitInTheirGroupsLoudnessBandAndTheMusicSitsUnderThem()
    {
        // Collected rather than asserted one by one, so a failure lists all cues outside their
        // band together.
        var outside = new List<string>();
        foreach (var c in cues.All.Where(c => c.Group != "Music"))
        {
            Assert.True(GroupLevelDb.ContainsKey(c.Group), $"{c.Name}: no loudness band for group {c.Group}");
            double db = ShortTermMaxDb(c.Clip);
            if (Math.Abs(db - GroupLevelDb[c.Group]) > BandDb) outside.Add($"{c.Name} ({c.Group}) {db:0.0} dB");
        }
        Assert.Empty(outside);

        // The lowest levels besides Ambience are -18 dB, so the quietest band starts at -20.5 dB
        // and music must stay at or below -21.5 dB.
        double quietestEffects = GroupLevelDb.Where(g => g.Key != "Ambience").Min(g => g.Value) - BandDb;
        foreach (var m in Music)
        {
            // The cue volume is added as decibels: 0.5 lowers the level by about 6 dB. Half the
            // sample count is the frame count, which holds because music is stereo.
            double rms = RmsDb(Mid(m.Clip), 0, m.Clip.Samples.Length / 2) + 20 * Math.Log10(m.Volume);
            Assert.True(rms <= quietestEffects - 1, $"{m.Name}: {rms:0.0} dB is not under the effects (quietest band starts at {quietestEffects:0.0} dB)");
        }
    }

    [Theory]
    [InlineData(110.0, 2.0, true)]   // whole cycles in the loop: the end leads into the start
    [InlineData(113.3, 2.0, false)]  // cut mid-cycle: a step at the loop point
    [InlineData(30.0, 1.0, true)]
    [InlineData(30.5, 1.0, false)]   // ends on a zero crossing but falling into a rising start: the slope breaks
    public void SeamCheckTellsACleanLoopFromAClick(double hz, double seconds, bool clean)
    {
        int n = (int)(seconds * 44100);
        var x = new float[n];
        // Taking the remainder keeps only the fraction of a cycle, so the argument to Sin stays
        // small and precise.
        for (int i = 0; i < n; i++) x[i] = (float)(0.5 * Math.Sin(2 * Math.PI * (hz * i / 44100.0 % 1.0)));
        var seam = Seam.Measure(x);
        // 113.3 Hz over 2 s is 226.6 cycles, so the end sits near -0.29 and steps to 0. 30.5
        // cycles end near 0 with a step of only about 0.002, but the bend of about 0.004 is far
        // above the surrounding one, so the second condition catches it.
        Assert.Equal(clean, seam.Step < 0.01 && seam.Bend <= seam.LocalBend * 1.25);
    }

    /// <summary>What happens where a loop's last sample meets its first, against the samples around it.</summary>
    private readonly record struct Seam(double Step, double Bend, double LocalStep, double LocalBend)
    {
        private const int Around = 256;

        public static Seam Measure(float[] x)
        {
            int n = x.Length;
            // Wraps the index both ways, so At(-1) is the last sample and At(n) the first. The
            // array must not be empty.
            float At(int i) => x[((i % n) + n) % n];
            double step = Math.Abs(At(0) - At(-1));
            // A second difference measures the change of slope. Two of them span the seam, one
            // centred on the last sample and one on the first, and the larger counts.
            double bend = Math.Max(Math.Abs(At(0) - 2 * At(-1) + At(-2)), Math.Abs(At(1) - 2 * At(0) + At(-1)));
            double localStep = 0, localBend = 0;
            // Starts at 2 so that no local value spans the seam; otherwise a click would raise the
            // very limit it is judged by.
            for (int k = 2; k < Around; k++)
            {
                foreach (int i in new[] { k, -k })
                {
                    localStep = Math.Max(localStep, Math.Abs(At(i) - At(i - 1)));
                    localBend = Math.Max(localBend, Math.Abs(At(i + 1) - 2 * At(i) + At(i - 1)));
                }
            }
            // Quantisation alone gives steps of a couple of LSB.
            const double lsb = 4.0 / 32768;
            // The floor keeps a silent neighbourhood from giving a limit of zero, which the
            // smallest rounding step would exceed.
            return new Seam(step, bend, Math.Max(localStep, lsb), Math.Max(localBend, lsb));
        }
    }

    private static float[] Channel(AudioClip clip, int ch)
    {
        // Samples are interleaved by channel, so frame i of channel ch lies at i * Channels + ch;
        // dividing by 32768 maps them to -1..1.
        int frames = clip.Samples.Length / clip.Channels;
        var x = new float[frames];
        for (int i = 0; i < frames; i++) x[i] = clip.Samples[i * clip.Channels + ch] / 32768f;
        return x;
    }

    private static float[] Mid(AudioClip clip)
    {
        if (clip.Channels == 1) return Channel(clip, 0);
        float[] l = Channel(clip, 0), r = Channel(clip, 1);
        // Averages into the left array, which is a fresh copy from Channel, so the clip itself is
        // not changed.
        for (int i = 0; i < l.Length; i++) l[i] = 0.5f * (l[i] + r[i]);
        return l;
    }

    private static double RmsDb(float[] x, int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++) sum += x[i] * x[i];
        // The floor of 1e-12 turns silence into -120 dB instead of minus infinity. The count must
        // be above zero.
        return 10 * Math.Log10(Math.Max(1e-12, sum / count));
    }

    /// <summary>The loudest 100 ms (10 ms hop) of a clip, both channels together; a shorter clip is measured whole.</summary>
    private static double ShortTermMaxDb(AudioClip clip)
    {
        int frames = clip.Samples.Length / clip.Channels;
        // 4410 and 441 frames are 100 ms and 10 ms at 44100 Hz. A one-second clip gives 91
        // windows, starting at frames 0 to 39690.
        int win = Math.Min(frames, 4410), hop = 441;
        double best = 0;
        for (int s = 0; s + win <= frames; s += hop)
        {
            double sum = 0;
            for (int i = s * clip.Channels; i < (s + win) * clip.Channels; i++) { double v = clip.Samples[i] / 32768.0; sum += v * v; }
            // Divided by frames times channels, so a stereo clip with equal channels measures the
            // same as its mono version.
            best = Math.Max(best, sum / (win * clip.Channels));
        }
        return 10 * Math.Log10(Math.Max(1e-12, best));
    }
}
