/*
 * Turns a Song description into a finished stereo loop. Render walks the sections bar by bar:
 * TuneFor supplies the melody, Harmony, BassBar and Drums add their parts, and each writes through
 * Instruments into a dry buffer, with quieter copies of some notes in a send buffer. Once the bars
 * are done, Reverb mixes the processed send into the dry buffer and Master sets the level. One Rng
 * built from the song's name runs through composing and rendering, so adding, removing or moving a
 * random draw changes what comes after it.
 */
namespace Lumaris.Tools.Sfxgen;

/// <summary>A run of bars with one chord per bar (scale degree 0 = the tonic), an energy level and a tune.</summary>
public sealed record Section(string Name, int[] Degrees, int Energy, char Tune);

/// <summary>What a music loop is made of: key, tempo, instruments and the order of its sections.</summary>
public sealed record Song(
    string Name, int Tonic, int[] Scale, double Bpm, Timbre Lead, Timbre Arp, bool Tropical, Section[] Sections);

/// <summary>
/// Composes and renders a music loop: chord progression, a tune kept to the scale (chord tones on strong
/// beats), a bass line, an arpeggio or offbeat chords, a pad, and drums whose pattern grows with the
/// section's energy and fills into every new section. Everything is written into a wrapping buffer, so the
/// end flows into the start without a step.
/// </summary>
public static class Music
{
    /// <summary>
    /// Semitone offsets of the seven scale steps. StepToSemis counts seven steps to the octave, so
    /// a scale used in a Song needs seven entries.
    /// </summary>
    public static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };

    /// <summary>
    /// Builds the song table anew on each call. Tonic is a MIDI note and each degree is one bar of
    /// four beats, so length follows from bars and tempo: the map loop has 28 bars, 112 beats at 96
    /// a minute, or 70 s. An 'a' section must come after an 'A' section with the same number of
    /// bars to be a variation of it.
    /// </summary>
    public static Song[] Songs() => new[]
    {
        new Song("BGM_Intro", 62, Major, 84, Timbre.Flute, Timbre.Kalimba, false, new[]
        {
            new Section("A", new[] { 0, 2, 3, 0, 5, 3, 1, 4 }, 0, 'A'),
            new Section("B", new[] { 3, 4, 2, 5, 3, 4, 1, 4 }, 1, 'B'),
            new Section("A'", new[] { 0, 2, 3, 0, 5, 3, 4, 4 }, 2, 'a'),
        }),
        new Song("mus_lagoonmatch3_map_loop", 60, Major, 96, Timbre.Steel, Timbre.Marimba, true, new[]
        {
            new Section("A", new[] { 0, 5, 3, 4, 0, 5, 1, 4 }, 1, 'A'),
            new Section("B", new[] { 3, 4, 2, 5, 3, 1, 4, 4 }, 2, 'B'),
            new Section("A'", new[] { 0, 5, 3, 4, 0, 5, 1, 4 }, 2, 'a'),
            new Section("T", new[] { 5, 3, 1, 4 }, 0, 'T'),
        }),
        new Song("mus_lagoonmatch3_gameplay_loop", 67, Major, 112, Timbre.Bell, Timbre.Pluck, false, new[]
        {
            new Section("A", new[] { 0, 4, 5, 3, 0, 4, 5, 3 }, 1, 'A'),
            new Section("B", new[] { 5, 3, 0, 4, 5, 3, 1, 4 }, 2, 'B'),
            new Section("A'", new[] { 0, 4, 5, 3, 0, 4, 3, 4 }, 3, 'a'),
            new Section("C", new[] { 3, 3, 0, 0, 1, 1, 4, 4 }, 0, 'T'),
        }),
        new Song("mus_lagoonmatch3_endgame_loop", 65, Major, 120, Timbre.Brass, Timbre.Marimba, true, new[]
        {
            new Section("A", new[] { 0, 3, 4, 0, 5, 3, 1, 4 }, 2, 'A'),
            new Section("B", new[] { 5, 3, 0, 4, 5, 3, 1, 4 }, 3, 'B'),
            new Section("A'", new[] { 0, 3, 4, 0, 5, 3, 4, 4 }, 3, 'a'),
            new Section("C", new[] { 3, 4, 2, 5, 1, 4, 1, 4 }, 1, 'T'),
        }),
    };

    /// <summary>
    /// Beat and Length are in beats, with Beat counted from the start of the bar. Step is a scale
    /// step from the tonic, so 7 is one octave up; Render adds a further octave when it plays the
    /// note.
    /// </summary>
    private readonly record struct Note(double Beat, double Length, int Step);

    /// <summary>
    /// Composes and mixes the whole song and returns the dry buffer, which by then also holds the
    /// reverb. The rmsDb value is the level Master aims at.
    /// </summary>
    public static LoopBuffer Render(Song song, double rmsDb)
    {
        var rng = new Rng(song.Name);
        // Samples per beat stay fractional, and Pos rounds each absolute beat once, so rounding
        // errors do not build up over the loop.
        double spb = Dsp.Rate * 60.0 / song.Bpm;
        int bars = song.Sections.Sum(s => s.Degrees.Length);
        int total = (int)Math.Round(bars * 4 * spb);
        var dry = new LoopBuffer(total, wrap: true);
        var send = new LoopBuffer(total, wrap: true);
        int Pos(double beat) => (int)Math.Round(beat * spb);
        double beatSec = 60.0 / song.Bpm;

        // Tunes already composed, by letter, so that later sections can repeat or vary them.
        var tunes = new Dictionary<char, List<Note>[]>();
        int bar0 = 0;
        foreach (var sec in song.Sections)
        {
            List<Note>[] tune = TuneFor(sec, tunes, rng);
            for (int b = 0; b < sec.Degrees.Length; b++)
            {
                int bar = bar0 + b;
                int deg = sec.Degrees[b];
                // The bass leads into the next chord, so the last bar of a section looks ahead to
                // the first chord of the following one.
                int nextDeg = b + 1 < sec.Degrees.Length ? sec.Degrees[b + 1] : NextSectionDegree(song, sec);
                double beat0 = bar * 4;
                bool lastBar = b == sec.Degrees.Length - 1;

                // Melody (and in the closing sections a second voice a third below).
                foreach (var n in tune[b])
                {
                    double midi = song.Tonic + 12 + StepToSemis(song.Scale, n.Step);
                    // Notes on beats 0 and 2 are accented, and the whole tune is softer in energy
                    // 0 sections.
                    float vel = (n.Beat % 2 == 0 ? 0.24f : 0.2f) * (sec.Energy == 0 ? 0.85f : 1f);
                    int at = Pos(beat0 + n.Beat);
                    // Sounding 92% of the written length leaves a small gap, so repeated notes are
                    // heard apart.
                    Instruments.Tonal(dry, at, n.Length * beatSec * 0.92, midi, vel, -0.08f, song.Lead, rng);
                    // The reverb feed is a second rendering at 35% level; with a Flute lead it
                    // draws its own breath noise from the Rng.
                    Instruments.Tonal(send, at, n.Length * beatSec * 0.92, midi, vel * 0.35f, -0.08f, song.Lead, rng);
                    if (sec.Tune == 'a')
                    {
                        // Two scale steps down is a third within the key, major or minor as the
                        // scale gives it. This voice goes to the dry mix alone.
                        double low = song.Tonic + 12 + StepToSemis(song.Scale, n.Step - 2);
                        Instruments.Tonal(dry, at, n.Length * beatSec * 0.9, low, vel * 0.5f, 0.3f, Timbre.Flute, rng);
                    }
                }

                // Harmony: pad and arpeggio or offbeat chords.
                double[] chord = Chord(song, deg, 0, sec.Energy >= 2);
                // Tropical songs drop the pad at energy 1, where Harmony plays offbeat stabs in
                // its place.
                if (sec.Energy != 1 || !song.Tropical || song.Name == "BGM_Intro")
                {
                    float padVel = sec.Energy == 0 ? 0.09f : 0.14f;
                    Instruments.Pad(dry, Pos(beat0), 4 * beatSec, chord, padVel, sec.Energy == 0 ? 0.8 : 1.2);
                    Instruments.Pad(send, Pos(beat0), 4 * beatSec, chord, padVel * 0.5f);
                }
                Harmony(song, sec, dry, send, chord, beat0, Pos, beatSec, rng, b);

                // Bass.
                BassBar(song, sec, dry, deg, nextDeg, beat0, Pos, beatSec, rng, b);

                // Drums.
                Drums(song, sec, dry, send, beat0, Pos, rng, b, lastBar, bar == 0 || b == 0);
            }
            bar0 += sec.Degrees.Length;
        }

        // The order matters: Reverb needs the complete send buffer, and Master must measure the
        // mix with the reverb already in it.
        Reverb(send, dry, song.Tropical ? 0.55f : 0.7f);
        Master(dry, rmsDb);
        return dry;
    }

    /// <summary>
    /// Wraps round, so the last section leads to the first chord of the song, as the loop does when
    /// it repeats. The lookup uses record equality, in which arrays compare by reference, so
    /// sections with equal contents are told apart as long as each has its own Degrees array.
    /// </summary>
    private static int NextSectionDegree(Song song, Section sec)
    {
        int i = Array.IndexOf(song.Sections, sec);
        return song.Sections[(i + 1) % song.Sections.Length].Degrees[0];
    }

    /// <summary>Semitones above the tonic of a scale step (7 steps an octave, negative steps go down).</summary>
    public static int StepToSemis(int[] scale, int step)
    {
        // Floor, unlike integer division, rounds negative steps down, so the index stays within 0
        // to 6. Step -1 gives octave -1 and index 6, which is 11 - 12 = -1 in Major; step 9 gives
        // 4 + 12 = 16.
        int oct = (int)Math.Floor(step / 7.0);
        return scale[step - oct * 7] + 12 * oct;
    }

    /// <summary>
    /// Stacks every other scale step on the degree, folds the notes into -2 to 9 semitones around
    /// the tonic and sorts them, so index 0 is the lowest note and not always the root. In Major,
    /// degree 4 gives 7, 11 and 14, which fold to 7, -1 and 2 and come out as -1, 2, 7.
    /// </summary>
    private static double[] Chord(Song song, int degree, int octave, bool seventh)
    {
        var steps = seventh ? new[] { 0, 2, 4, 6 } : new[] { 0, 2, 4 };
        // Keep the voicing inside one octave and a sixth above the tonic so chords move by small steps.
        return steps.Select(s =>
        {
            int st = degree + s;
            int semis = StepToSemis(song.Scale, st);
            while (semis > 9) semis -= 12;
            return (double)(song.Tonic + semis + 12 * octave);
        }).OrderBy(m => m).ToArray();
    }

    private static bool IsChordStep(int step, int degree)
    {
        // Adding 7 before the second remainder keeps the result in 0 to 6 for negative differences
        // too. The values 0, 2 and 4 are root, third and fifth in any octave.
        int d = ((step - degree) % 7 + 7) % 7;
        return d == 0 || d == 2 || d == 4;
    }

    /// <summary>
    /// Looks outwards one step at a time and tries the lower side first, so ties go down. Over
    /// degree 0, step 1 becomes 0 although 2 is as close, and step 6 becomes 7 because 5 is not in
    /// the chord.
    /// </summary>
    private static int NearestChordStep(int step, int degree)
    {
        for (int k = 0; k < 4; k++)
        {
            if (IsChordStep(step - k, degree)) return step - k;
            if (IsChordStep(step + k, degree)) return step + k;
        }
        return step;
    }

    // Rhythms of one bar: (beat, length in beats).
    private static readonly (double, double)[][] Rhythms =
    {
        new[] { (0.0, 1.0), (1.0, 0.5), (1.5, 0.5), (2.0, 1.5), (3.5, 0.5) },
        new[] { (0.0, 1.5), (1.5, 0.5), (2.0, 1.0), (3.0, 1.0) },
        new[] { (0.0, 0.5), (0.5, 0.5), (1.0, 1.0), (2.0, 0.5), (2.5, 0.5), (3.0, 1.0) },
        new[] { (0.0, 2.0), (2.0, 1.0), (3.0, 1.0) },
        new[] { (0.5, 0.5), (1.0, 0.5), (1.5, 0.5), (2.0, 1.0), (3.0, 0.5), (3.5, 0.5) },
        new[] { (0.0, 1.0), (1.0, 1.0), (2.0, 2.0) },
    };

    /// <summary>
    /// Used for closing bars: two single beats, then a two-beat note on which the phrase can rest.
    /// </summary>
    private static readonly (double, double)[] Cadence = { (0.0, 1.0), (1.0, 1.0), (2.0, 2.0) };

    /// <summary>
    /// The tune of a section. A new tune is a two-bar motif, the motif again fitted to the next chords, a
    /// contrasting pair, and the motif with a cadence. 'a' varies tune A (passing notes in its long notes, a
    /// different close); 'T' is a sparse line for a breakdown.
    /// </summary>
    private static List<Note>[] TuneFor(Section sec, Dictionary<char, List<Note>[]> tunes, Rng rng)
    {
        int bars = sec.Degrees.Length;
        // The variation needs a tune A of equal length already composed. Otherwise the code falls
        // through and composes a fresh tune under the letter 'a'.
        if (sec.Tune == 'a' && tunes.TryGetValue('A', out var a) && a.Length == bars)
        {
            var v = new List<Note>[bars];
            for (int b = 0; b < bars; b++)
            {
                v[b] = new List<Note>();
                foreach (var n in a[b])
                {
                    // Notes of 1.5 beats or more give their last half beat to a neighbouring step:
                    // beat 2.0 with length 1.5 becomes 2.0 for 1.0 and 3.0 for 0.5. The last two
                    // bars are left out because they are replaced below.
                    if (n.Length >= 1.5 && b < bars - 2)
                    {
                        v[b].Add(new Note(n.Beat, n.Length - 0.5, n.Step));
                        v[b].Add(new Note(n.Beat + n.Length - 0.5, 0.5, n.Step + (rng.Chance(0.5) ? 1 : -1)));
                    }
                    else v[b].Add(n);
                }
            }
            // A new close: climb to the fifth of the last chord.
            v[bars - 2] = Realise(sec.Degrees[bars - 2], Rhythms[2], new[] { 1, 1, 1, -1, 1, 1 }, 9, out int end);
            // Continues from the step where the climb ended. Realise skips the first contour
            // entry, so the moves are -1 and then 0, with strong beats snapped to the chord:
            // entering at 10 over degree 4 gives 11, 10, 11.
            v[bars - 1] = Realise(sec.Degrees[bars - 1], Cadence, new[] { 1, -1, 0 }, end, out _);
            tunes['a'] = v;
            return v;
        }
        // A repeated letter returns the same notes, still fitted to the chords of the section that
        // composed them.
        if (tunes.TryGetValue(sec.Tune, out var same) && same.Length == bars) return same;

        bool sparse = sec.Tune == 'T';
        // Tune B starts two steps higher than the others, which lifts it above tune A.
        int start = sec.Tune == 'B' ? 9 : 7;
        var rA = Rhythms[rng.Next(Rhythms.Length)];
        var rB = Rhythms[rng.Next(Rhythms.Length)];
        var rC = Rhythms[rng.Next(Rhythms.Length)];
        // Rhythms and contours are all drawn before the bars are built, even for the sparse tune,
        // which uses just motifA; a new tune therefore takes the same number of random values
        // whatever its letter.
        int[] motifA = Contour(rng, 8), motifB = Contour(rng, 8), motifC = Contour(rng, 8);
        var tune = new List<Note>[bars];
        int pos = start;
        for (int b = 0; b < bars; b++)
        {
            int deg = sec.Degrees[b];
            (double, double)[] rhythm;
            int[] contour;
            // The breakdown line alternates bars of two half notes with bars of one whole note.
            if (sparse) { rhythm = b % 2 == 0 ? new[] { (0.0, 2.0), (2.0, 2.0) } : new[] { (0.0, 4.0) }; contour = motifA; }
            else if (b == bars - 1) { rhythm = Cadence; contour = new[] { 1, -1, -1 }; }
            else
            {
                int phrase = b % 4;
                // Bars 4 and 5 form the contrasting pair.
                bool contrast = b >= 4 && b < 6;
                // In an eight-bar tune the rhythms run A B A B C B A and then the cadence, with
                // contours A B A B C C A. The ear hears the motif return because the rhythm is the
                // same while Realise fits the pitches to new chords.
                rhythm = contrast ? (phrase % 2 == 0 ? rC : rB) : (phrase % 2 == 0 ? rA : rB);
                contour = contrast ? motifC : phrase % 2 == 0 ? motifA : motifB;
                // When the motif returns, the pitch is reset near its starting step, one above for
                // bar 2 and one below for bar 6; with start 7 that is 8 and 6. Other bars carry on
                // from the previous bar's last note.
                if (b == 2 || b == 6) pos = start + (b == 6 ? -1 : 1);
            }
            tune[b] = Realise(deg, rhythm, contour, pos, out pos);
        }
        tunes[sec.Tune] = tune;
        return tune;
    }

    /// <summary>
    /// Random melodic moves in scale steps: 35% each for up or down one, 12% up two, 10% down two,
    /// 4% up three and 4% staying put. The average leans slightly upwards, and Realise bends the
    /// line back when it climbs too far.
    /// </summary>
    private static int[] Contour(Rng rng, int n)
    {
        var c = new int[n];
        for (int i = 0; i < n; i++)
        {
            double r = rng.NextDouble();
            c[i] = r < 0.35 ? 1 : r < 0.7 ? -1 : r < 0.82 ? 2 : r < 0.92 ? -2 : r < 0.96 ? 3 : 0;
        }
        return c;
    }

    /// <summary>Places a rhythm's notes: moves by the contour, snaps strong beats to chord tones, keeps the range.</summary>
    private static List<Note> Realise(int degree, (double beat, double len)[] rhythm, int[] contour, int pos, out int endPos)
    {
        var notes = new List<Note>();
        for (int i = 0; i < rhythm.Length; i++)
        {
            // The first note takes the incoming position as it is, so contour entry 0 is used only
            // if the rhythm has more notes than the contour and the index wraps.
            if (i > 0) pos += contour[i % contour.Length];
            // Out-of-range steps are turned back by two and not clamped, so the line keeps moving:
            // a leap of three from 13 reaches 16 and lands on 14. Snapping to the chord afterwards
            // can shift it again.
            if (pos > 13) pos -= 2;
            if (pos < 4) pos += 2;
            // Beats 0 and 2 and long notes must agree with the chord, since a clash is most
            // exposed there. The snapped step also becomes the base for the next move.
            bool strong = rhythm[i].beat % 2 == 0 || rhythm[i].len >= 1.5;
            if (strong) pos = NearestChordStep(pos, degree);
            notes.Add(new Note(rhythm[i].beat, rhythm[i].len, pos));
        }
        endPos = pos;
        return notes;
    }

    /// <summary>
    /// Picks one of three accompaniments by energy and style: a slow broken chord, offbeat stabs,
    /// or a running arpeggio. All play an octave above the chord voicing.
    /// </summary>
    private static void Harmony(Song song, Section sec, LoopBuffer dry, LoopBuffer send, double[] chord, double beat0, Func<double, int> pos, double beatSec, Rng rng, int barInSection)
    {
        // The lowest note is added again an octave up, so a triad offers four notes to the
        // patterns below. With a seventh chord, index 3 is the fourth chord note instead.
        double[] up = chord.Concat(new[] { chord[0] + 12 }).ToArray();
        if (sec.Energy == 0)
        {
            // Breakdown: a slow broken chord.
            for (int i = 0; i < 4; i++)
                Instruments.Tonal(dry, pos(beat0 + i), beatSec * 0.9, up[i % up.Length] + 12, 0.1f, i % 2 == 0 ? -0.55f : 0.55f, song.Arp);
            return;
        }
        if (song.Tropical && sec.Energy == 1)
        {
            // Offbeat chord stabs.
            for (int i = 0; i < 4; i++)
                foreach (double m in chord)
                    Instruments.Tonal(dry, pos(beat0 + i + 0.5), beatSec * 0.3, m + 12, 0.05f, 0.35f, song.Arp);
            return;
        }
        // Two orders alternate by bar so the arpeggio does not repeat itself exactly.
        int[] order = barInSection % 2 == 0 ? new[] { 0, 1, 2, 3, 2, 1, 0, 2 } : new[] { 0, 2, 1, 3, 2, 3, 1, 2 };
        // From energy 3 the arpeggio moves in sixteenths, giving 16 notes a bar instead of 8 and
        // running through the order twice.
        double step = sec.Energy >= 3 ? 0.25 : 0.5;
        int count = (int)(4 / step);
        for (int i = 0; i < count; i++)
        {
            double m = up[order[i % order.Length]] + 12;
            // Sixteenths are turned down to 80% because twice as many notes would otherwise crowd
            // the mix.
            float vel = (i % 2 == 0 ? 0.11f : 0.08f) * (step < 0.5 ? 0.8f : 1f);
            float pan = i % 2 == 0 ? -0.55f : 0.55f;
            // Each note lasts 1.6 steps, so neighbours overlap and ring together while they
            // alternate between left and right.
            Instruments.Tonal(dry, pos(beat0 + i * step), beatSec * step * 1.6, m, vel, pan, song.Arp);
            if (i % 4 == 0) Instruments.Tonal(send, pos(beat0 + i * step), beatSec * step, m, vel * 0.4f, pan, song.Arp);
        }
    }

    /// <summary>
    /// Plays one bar of bass whose pattern grows busier with energy and ends with a note leading to
    /// the next bar's root.
    /// </summary>
    private static void BassBar(Song song, Section sec, LoopBuffer dry, int deg, int nextDeg, double beat0, Func<double, int> pos, double beatSec, Rng rng, int barInSection)
    {
        // The root starts two octaves below the tonic, and the loop after it drops anything more
        // than seven semitones above that, keeping the bass low. With tonic 60, degree 4 stays at
        // 43, while degree 5 would be 45 and drops to 33.
        double root = song.Tonic - 24 + StepToSemis(song.Scale, deg);
        while (root > song.Tonic - 17) root -= 12;
        double fifth = root + 7;
        double nextRoot = song.Tonic - 24 + StepToSemis(song.Scale, nextDeg);
        while (nextRoot > song.Tonic - 17) nextRoot -= 12;
        // Approaches a higher root from one semitone below, a lower one from two above, and a
        // repeated one from its fifth. With root 36, a next root of 41 gives 40, 33 gives 35, and
        // 36 gives 43.
        double approach = nextRoot + (nextRoot > root ? -1 : nextRoot < root ? 2 : 7);
        (double beat, double len, double midi)[] pattern = sec.Energy switch
        {
            0 => new[] { (0.0, 3.5, root), (3.5, 0.5, approach) },
            1 => new[] { (0.0, 1.0, root), (1.5, 0.5, root), (2.0, 1.0, fifth), (3.0, 0.5, root + 12), (3.5, 0.5, approach) },
            2 => new[] { (0.0, 0.75, root), (0.75, 0.75, root), (1.5, 0.5, root + 12), (2.0, 0.75, fifth), (2.75, 0.75, fifth), (3.5, 0.5, approach) },
            _ => Enumerable.Range(0, 8).Select(i => (i * 0.5, 0.45, i == 7 ? approach : i % 4 == 3 ? root + 12 : i == 5 ? fifth : root)).ToArray(),
        };
        // Energy 0 uses the sustained bass at lower volume; higher energies use the plucked one.
        // The 0.9 factor separates repeated notes.
        foreach (var (beat, len, midi) in pattern)
            Instruments.Bass(dry, pos(beat0 + beat), len * beatSec * 0.9, midi, sec.Energy == 0 ? 0.24f : 0.42f, plucked: sec.Energy > 0);
    }

    /// <summary>
    /// Writes one bar of drums, where b counts bars from the section's start. The fill flag
    /// replaces the backbeat in a section's last bar, and sectionStart adds a crash unless the
    /// energy is 0.
    /// </summary>
    private static void Drums(Song song, Section sec, LoopBuffer dry, LoopBuffer send, double beat0, Func<double, int> pos, Rng rng, int b, bool fill, bool sectionStart)
    {
        int e = sec.Energy;
        if (sectionStart && e >= 1) Instruments.Crash(dry, pos(beat0), 0.1f + 0.03f * e, rng);

        // Kick: one and three, with push notes as the energy rises; the fourth bar of a phrase varies.
        var kicks = e switch
        {
            0 => new[] { 0.0 },
            1 => b % 4 == 3 ? new[] { 0.0, 1.5, 2.0 } : new[] { 0.0, 2.0 },
            2 => b % 4 == 3 ? new[] { 0.0, 1.5, 2.0, 3.5 } : new[] { 0.0, 1.5, 2.0 },
            _ => new[] { 0.0, 1.0, 2.0, 3.0 },
        };
        foreach (double k in kicks) Instruments.Kick(dry, pos(beat0 + k), k == 0 ? 0.55f : 0.45f);

        // Backbeat.
        if (fill && e >= 1)
        {
            foreach (double k in new[] { 1.0, 2.5, 3.0, 3.25, 3.5, 3.75 })
            {
                // The fill grows louder, from 0.18 on beat 1 to about 0.32 at 3.75.
                float v = 0.18f + 0.05f * (float)(k - 1);
                // Tropical fills use bongos: 330 Hz on the right before beat 3, then 220, 230, 240
                // and 250 Hz on the left, rising into the next section.
                if (song.Tropical) Instruments.Bongo(dry, pos(beat0 + k), v + 0.05f, k < 3 ? 330 : 220 + 40 * (k - 3), k < 3 ? 0.3f : -0.3f);
                else Instruments.Snare(dry, pos(beat0 + k), v, rng);
            }
        }
        else
        {
            foreach (double k in new[] { 1.0, 3.0 })
            {
                // The quiet rim replaces the backbeat at energy 0; otherwise a clap or snare is
                // played dry and again, softly, into the reverb.
                if (e == 0) Instruments.Rim(dry, pos(beat0 + k), 0.35f);
                else if (song.Tropical) { Instruments.Clap(dry, pos(beat0 + k), 0.3f, rng); Instruments.Clap(send, pos(beat0 + k), 0.1f, rng); }
                else { Instruments.Snare(dry, pos(beat0 + k), 0.32f, rng); Instruments.Snare(send, pos(beat0 + k), 0.1f, rng); }
            }
            if (e >= 2 && rng.Chance(0.4)) Instruments.Snare(dry, pos(beat0 + 3.75), 0.08f, rng); // ghost note
        }

        // Hats and shaker.
        if (e >= 1)
        {
            double step = e >= 3 ? 0.25 : 0.5;
            for (double t = 0; t < 4 - 1e-9; t += step)
            {
                bool off = Math.Abs(t % 1 - 0.5) < 1e-9;
                // Together with the offbeat test this picks beat 3.5 alone, in every second bar.
                bool open = off && t > 3 && b % 2 == 1;
                // Offbeats are louder than beats, and a small random change in level keeps the
                // hats from sounding mechanical.
                float v = (off ? 0.16f : 0.1f) * (float)rng.Range(0.8, 1.1);
                Instruments.Hat(dry, pos(beat0 + t), v, rng, open);
            }
        }
        if (song.Tropical || e == 0)
        {
            for (int i = 0; i < 16; i++)
            {
                // Energy 0 skips the odd sixteenths, leaving eighths. The accent at i % 4 == 2
                // falls halfway between beats.
                if (e == 0 && i % 2 == 1) continue;
                Instruments.Shaker(dry, pos(beat0 + i * 0.25), (i % 4 == 2 ? 0.14f : 0.08f) * (float)rng.Range(0.85, 1.1), rng);
            }
        }
        // Left out of fill bars, where the fill already plays bongos on these beats.
        if (song.Tropical && e >= 2 && !fill)
        {
            // A bongo answer on the last beat of odd bars.
            if (b % 2 == 1)
            {
                Instruments.Bongo(dry, pos(beat0 + 3.0), 0.16f, 330, 0.35f);
                Instruments.Bongo(dry, pos(beat0 + 3.5), 0.13f, 250, 0.35f);
            }
        }
    }

    /// <summary>
    /// A small room: parallel damped combs and two all-passes per side. It runs over the loop twice and keeps
    /// the second pass, so its tail at the end is already in the start.
    /// </summary>
    public static void Reverb(LoopBuffer send, LoopBuffer into, float wet)
    {
        foreach (bool right in new[] { false, true })
        {
            float[] x = right ? send.R : send.L;
            float[] y = right ? into.R : into.L;
            // The right side's delays are 23 samples longer, so the echoes differ between the
            // sides and the room sounds wide.
            int spread = right ? 23 : 0;
            int[] combLen = { 1116 + spread, 1188 + spread, 1277 + spread, 1356 + spread };
            int[] apLen = { 556 + spread, 441 + spread };
            var combs = combLen.Select(l => new float[l]).ToArray();
            var combIdx = new int[4];
            var combLp = new float[4];
            var aps = apLen.Select(l => new float[l]).ToArray();
            var apIdx = new int[2];
            const float feedback = 0.8f, damp = 0.3f;
            // Delay lines, indexes and filter state carry over from the first pass to the second.
            // The first pass only fills them, so the second begins with the loop's own tail; with
            // a single pass the tail would be missing at the start.
            for (int pass = 0; pass < 2; pass++)
            {
                for (int i = 0; i < x.Length; i++)
                {
                    float input = x[i] * 0.25f;
                    float sum = 0;
                    for (int c = 0; c < 4; c++)
                    {
                        // The slot is read before it is overwritten, so the array's length is the
                        // delay in samples.
                        float o = combs[c][combIdx[c]];
                        // A one-pole low-pass inside the feedback path makes high frequencies die
                        // away faster on each round trip, and a feedback below 1 makes the echoes
                        // fade.
                        combLp[c] = o * (1 - damp) + combLp[c] * damp;
                        combs[c][combIdx[c]] = input + combLp[c] * feedback;
                        if (++combIdx[c] == combs[c].Length) combIdx[c] = 0;
                        sum += o;
                    }
                    for (int a = 0; a < 2; a++)
                    {
                        float buf = aps[a][apIdx[a]];
                        // The all-passes run one after the other on the summed combs, smearing
                        // their separate echoes into a denser tail.
                        float o = -sum + buf;
                        aps[a][apIdx[a]] = sum + buf * 0.5f;
                        if (++apIdx[a] == aps[a].Length) apIdx[a] = 0;
                        sum = o;
                    }
                    if (pass == 1) y[i] += sum * wet;
                }
            }
        }
    }

    /// <summary>Brings the mix to a target RMS and keeps peaks under -1 dBFS with a smooth knee.</summary>
    public static void Master(LoopBuffer b, double rmsDb)
    {
        // The limiter takes some level away after each gain step, so measuring and scaling are
        // repeated to come closer to the target.
        for (int iter = 0; iter < 3; iter++)
        {
            double sum = 0;
            for (int i = 0; i < b.Length; i++) sum += b.L[i] * b.L[i] + b.R[i] * b.R[i];
            double rms = Math.Sqrt(sum / (2.0 * b.Length));
            // The floor keeps a silent mix from dividing by zero; its samples stay zero whatever
            // the gain.
            float g = (float)(Dsp.DbToGain(rmsDb) / Math.Max(1e-9, rms));
            for (int i = 0; i < b.Length; i++) { b.L[i] = Loudness.SoftLimit(b.L[i] * g); b.R[i] = Loudness.SoftLimit(b.R[i] * g); }
        }
    }
}
