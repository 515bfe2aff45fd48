// Writes the game's sound effects and music loops as 16-bit mono WAV files under assets/Audio/.
// Run from the repository root: dotnet run tools/sfxgen/sfxgen.cs [outputFolder]
// Every clip is synthesised from its cue name (tones, noise, envelopes), so the same name always gives
// the same sound.
using System.Text;

// Samples per second, shared by the generators and the WAV header. Some lengths and decays below
// are given directly in samples, such as the 600-sample ticks, so changing the rate would also
// change their duration.
const int Rate = 22050;
string root = args.Length > 0 ? args[0] : Path.Combine("assets", "Audio");
// A name selects the sound, the seed and the output folder, so renaming a cue can change how it
// sounds. The order of the list has no effect on the samples, since each cue gets its own
// generator.
string[] cues =
{
    "sfx_map_amb_waves_loop", "sfx_map_amb_birds_loop", "mus_lagoonmatch3_map_loop", "sfx_task_done",
    "sfx_task_done_map_transform", "sfx_task_start_new", "sfx_interface_popup_bundle_open", "sfx_task_vignettes_day_cha_end",
    "sfx_task_vignettes_day_cha_new", "sfx_task_open_tablet", "sfx_narrative_map_clean_bouncing", "sfx_narrative_map_clean_fade",
    "sfx_narrative_map_clean_grass", "sfx_narrative_map_clean_rock_sticks_wood", "sfx_narrative_map_clean_sweep", "sfx_map_text_character",
    "sfx_interface_dailyrewards_button", "sfx_interface_dailyrewards_flower_pick", "sfx_interface_dailyrewards_goldenflower_loop",
    "sfx_interface_dailyrewards_goldenflower_pick", "sfx_interface_dailyrewards_prize_collect", "sfx_interface_dailyrewards_prize_float",
    "sfx_interface_dailyrewards_streak_lose", "sfx_interface_dailyrewards_streak_ok", "sfx_interface_generic_button", "sfx_interface_popup_in",
    "sfx_interface_popup_out", "sfx_interface_welcome", "loc_intro_1", "loc_intro_2", "loc_intro_3", "loc_intro_4", "loc_intro_5", "loc_intro_6",
    "sfx_intro_1_writing", "sfx_intro_3_beach_loop", "sfx_intro_4_hurricane", "sfx_intro_5_hope", "sfx_intro_6_writing_b", "sfx_intro_7_logo",
    "BGM_Intro", "sfx_lives_refill", "sfx_lives_buy_refill", "sfx_ingame_vignettes_match_finish_endgame",
    "sfx_ingame_vignettes_match_finish_no_more_moves", "sfx_ingame_vignettes_match_finish_lose", "sfx_ingame_vignettes_match_finish_win",
    "sfx_ingame_bonus_collect_coin", "sfx_ingame_bonus_moves_left", "sfx_ingame_boosters_rainbow_activate", "sfx_ingame_boosters_popsicle_use",
    "sfx_ingame_shuffle", "sfx_ingame_objective_completed", "mus_lagoonmatch3_gameplay_loop", "mus_lagoonmatch3_endgame_loop",
    "sfx_ingame_pieces_falling", "sfx_ingame_piece_swap", "sfx_ingame_piece_swap_failed", "sfx_ingame_select_piece", "sfx_ingame_piece_match",
    "sfx_ingame_piece_match_sequence_01", "sfx_ingame_piece_match_sequence_02", "sfx_ingame_piece_match_sequence_03",
    "sfx_ingame_piece_match_sequence_04", "sfx_ingame_piece_match_sequence_05", "sfx_ingame_piece_match_sequence_06",
    "sfx_ingame_special_pieces_stripped_fruit_match", "sfx_ingame_special_pieces_stripped_fruit_create",
    "sfx_ingame_special_pieces_explosive_jam_create", "sfx_ingame_special_pieces_rainbow_create", "sfx_ingame_objective_piece_collect",
    "sfx_ingame_special_pieces_rainbow_lightning", "sfx_ingame_special_pieces_explosive_jam_match", "sfx_ingame_objective_seahorse_collect",
    "sfx_ingame_obstacle_remove_box", "sfx_ingame_obstacle_remove_coconut", "sfx_ingame_obstacle_remove_leaf", "sfx_ingame_obstacle_remove_rope",
    "sfx_ingame_special_pieces_combination_double_explosive_jam", "sfx_ingame_special_pieces_combination_double_rainbow",
    "sfx_ingame_objective_drink_collect", "sfx_ingame_special_pieces_rainbow_explode_piece", "sfx_ingame_obstacle_move_bubble",
    "sfx_ingame_obstacle_remove_bubble", "sfx_ingame_obstacle_remove_twig", "sfx_ingame_objective_pearl_collect",
    "sfx_ingame_obstacle_damage_pearl", "sfx_event_map_stage_back", "sfx_event_map_stage_forward",
};

int written = 0;
foreach (string cue in cues)
{
    float[] samples = Synth(cue);
    // Only music goes to "Music"; ambience loops and the loc_intro lines go to "Sfx" with the
    // effects.
    string folder = Path.Combine(root, IsMusic(cue) ? "Music" : "Sfx");
    Directory.CreateDirectory(folder);
    WriteWav(Path.Combine(folder, cue + ".wav"), samples);
    written++;
}
Console.WriteLine($"sfxgen: wrote {written} clips under {root}");

// Synth's first rule repeats this test. Change both together, or a clip's folder and its synthesis
// will disagree.
static bool IsMusic(string cue) => cue.StartsWith("mus_", StringComparison.Ordinal) || cue == "BGM_Intro";

// Picks a generator by the first rule that matches, so the order of the rules is part of the
// result: specific names must stand before the general ones they contain. For example,
// "..._rainbow_explode_piece" becomes a Boom because "explode" is tested before "rainbow".
static float[] Synth(string cue)
{
    // A fresh generator seeded from the name makes each clip independent of the others. Within a
    // clip, adding, removing or reordering random draws changes what follows.
    var rng = new Random(StableHash(cue));
    // Music must be tested first: "mus_lagoonmatch3_endgame_loop" would otherwise reach the
    // "endgame" arpeggio further down.
    if (cue.StartsWith("mus_", StringComparison.Ordinal) || cue == "BGM_Intro") return Music(cue, rng);
    if (cue.Contains("waves") || cue.Contains("beach")) return Waves(6f, rng);
    if (cue.Contains("birds")) return Birds(6f, rng);
    if (cue.Contains("hurricane")) return Wind(2.5f, rng);
    if (cue.Contains("goldenflower_loop")) return Shimmer(3f, rng);
    // The last character is read as a digit, so "loc_intro_3" passes 3. The name has to end in one
    // digit.
    if (cue.StartsWith("loc_intro", StringComparison.Ordinal)) return Voice(cue[^1] - '0', rng);
    if (cue.Contains("writing")) return Scribble(1.2f, rng);
    if (cue.Contains("text_character")) return Blip(1400f + rng.Next(300), 0.04f);
    // Each step of the sequence rises two semitones: "_01" gives 0 and 523.25 Hz, "_06" gives 10
    // semitones and about 932 Hz. Only the last digit is read, so "_10" would give a step below
    // "_01".
    if (cue.Contains("match_sequence")) return Chime(Semitone(523.25f, 2 * (cue[^1] - '1')), 0.35f);
    if (cue.EndsWith("piece_match", StringComparison.Ordinal)) return Chime(523.25f, 0.3f);
    // Has to precede the plain "swap" rule, which would also match this name.
    if (cue.Contains("swap_failed")) return Slide(420f, 260f, 0.25f, 0.35f, square: true);
    if (cue.Contains("swap")) return Whoosh(0.18f, rng);
    if (cue.Contains("select_piece") || cue.Contains("button")) return Blip(cue.Contains("dailyrewards") ? 990f : 880f, 0.07f);
    if (cue.Contains("popup_in") || cue.Contains("bundle_open") || cue.Contains("open_tablet")) return Slide(330f, 880f, 0.22f, 0.3f);
    if (cue.Contains("popup_out")) return Slide(880f, 330f, 0.2f, 0.3f);
    if (cue.Contains("falling")) return Ticks(0.35f, rng);
    if (cue.Contains("lightning")) return Crackle(0.6f, rng);
    // Stands before the "rainbow" rule so that the double rainbow gets an explosion. Combination
    // cues last 0.9 s instead of 0.55 s.
    if (cue.Contains("explosive") || cue.Contains("double_rainbow") || cue.Contains("explode")) return Boom(cue.Contains("combination") ? 0.9f : 0.55f, rng);
    if (cue.Contains("stripped_fruit") || cue.Contains("popsicle")) return Zap(0.4f);
    if (cue.Contains("rainbow")) return Arpeggio(new[] { 0, 4, 7, 12, 16 }, 587.33f, 0.07f);
    // Stands before the "collect" rule because "bonus_collect_coin" and "prize_collect" contain
    // that word too.
    if (cue.Contains("coin") || cue.Contains("prize_collect")) return Arpeggio(new[] { 0, 7 }, 1318.5f, 0.08f);
    // "objective_pearl_collect" stops here; the "pearl" chime below is left for "damage_pearl".
    if (cue.Contains("collect") || cue.Contains("pick")) return Arpeggio(new[] { 0, 4, 7 }, 784f, 0.06f);
    if (cue.Contains("remove_box") || cue.Contains("coconut") || cue.Contains("rock_sticks")) return Knock(0.25f, 180f, rng);
    if (cue.Contains("remove_twig") || cue.Contains("rope")) return Knock(0.18f, 320f, rng);
    if (cue.Contains("leaf") || cue.Contains("grass") || cue.Contains("sweep")) return Rustle(0.4f, rng);
    if (cue.Contains("bubble")) return Slide(300f, 900f, 0.12f, 0.3f);
    if (cue.Contains("pearl")) return Chime(1046.5f, 0.3f);
    if (cue.Contains("bouncing")) return Bounce(0.6f);
    if (cue.Contains("fade")) return Slide(660f, 220f, 0.6f, 0.2f);
    if (cue.Contains("lose") || cue.Contains("no_more_moves")) return Arpeggio(new[] { 7, 3, 0, -5 }, 392f, 0.16f);
    // "sfx_task_done_map_transform" matches "task_done" here and so gets the rising arpeggio, not
    // the slide that "transform" selects below.
    if (cue.Contains("win") || cue.Contains("task_done") || cue.Contains("streak_ok") || cue.Contains("objective_completed") || cue.Contains("logo") || cue.Contains("welcome"))
        return Arpeggio(new[] { 0, 4, 7, 12 }, 523.25f, 0.11f);
    if (cue.Contains("endgame") || cue.Contains("moves_left")) return Arpeggio(new[] { 0, 5, 9 }, 698.46f, 0.09f);
    if (cue.Contains("refill") || cue.Contains("hope") || cue.Contains("day_cha")) return Arpeggio(new[] { 0, 2, 4, 7, 9 }, 440f, 0.1f);
    if (cue.Contains("shuffle")) return Whoosh(0.5f, rng);
    if (cue.Contains("float")) return Shimmer(0.8f, rng);
    if (cue.Contains("start_new") || cue.Contains("transform") || cue.Contains("event_map_stage")) return Slide(440f, cue.Contains("back") ? 330f : 660f, 0.3f, 0.3f);
    // A cue that matches no rule still gets a clip, a short 660 Hz beep.
    return Blip(660f, 0.1f);
}

// Equal temperament: 12 steps double the frequency, and negative steps go down. Semitone(523.25,
// 12) is 1046.5 Hz.
static float Semitone(float baseHz, int steps) => baseHz * MathF.Pow(2f, steps / 12f);

// The length is cut to whole samples: 0.07 s is 1543.5 samples and gives 1543.
static float[] New(float seconds) => new float[(int)(seconds * Rate)];

// Volume curve for sample i of an n-sample clip: a linear attack times an exponential decay times
// a closing ramp. attack is in seconds, but release is a fraction of the clip length. A 0.3 s
// chime with release 0.3 decays with a time constant of 0.09 s and is down to about 4 % at its
// end.
static float Env(int i, int n, float attack = 0.005f, float release = 0.6f)
{
    float t = i / (float)Rate, total = n / (float)Rate;
    // A zero or negative attack means full volume at once and avoids dividing by zero.
    float a = attack <= 0 ? 1f : Math.Min(1f, t / attack);
    float r = MathF.Exp(-t / Math.Max(0.001f, total * release));
    // Pulls the last 10 ms down to zero, because the exponential alone would stop at an audible
    // level and click.
    float tail = Math.Min(1f, (total - t) / 0.01f);
    return a * r * Math.Max(0f, tail);
}

static float[] Blip(float hz, float seconds)
{
    var s = New(seconds);
    for (int i = 0; i < s.Length; i++) s[i] = 0.5f * MathF.Sin(2 * MathF.PI * hz * i / Rate) * Env(i, s.Length, 0.002f, 0.35f);
    return s;
}

static float[] Chime(float hz, float seconds)
{
    var s = New(seconds);
    for (int i = 0; i < s.Length; i++)
    {
        float t = i / (float)Rate;
        // The upper partials sit slightly off 2 and 3 times the base, which gives a bell-like
        // beat. Their weights add up to 1.6, so after the 0.3 factor the peak stays below 0.48 and
        // needs no Normalize.
        float v = MathF.Sin(2 * MathF.PI * hz * t) + 0.4f * MathF.Sin(2 * MathF.PI * hz * 2.01f * t) + 0.2f * MathF.Sin(2 * MathF.PI * hz * 3.02f * t);
        s[i] = 0.3f * v * Env(i, s.Length, 0.003f, 0.3f);
    }
    return s;
}

static float[] Slide(float fromHz, float toHz, float seconds, float volume, bool square = false)
{
    var s = New(seconds);
    double phase = 0;
    for (int i = 0; i < s.Length; i++)
    {
        float k = i / (float)s.Length;
        float hz = fromHz + (toHz - fromHz) * k;
        // The phase is summed sample by sample because the frequency changes; this keeps the wave
        // continuous and makes it follow hz. A slide from 330 to 880 Hz is at 605 Hz halfway.
        phase += 2 * Math.PI * hz / Rate;
        float v = square ? MathF.Sign(MathF.Sin((float)phase)) * 0.6f : MathF.Sin((float)phase);
        s[i] = volume * v * Env(i, s.Length, 0.01f, 0.8f);
    }
    return s;
}

static float[] Arpeggio(int[] steps, float baseHz, float noteSeconds)
{
    int noteLen = (int)(noteSeconds * Rate);
    // Leaves 0.25 s after the last note slot for ringing. Three notes of 0.06 s take 3 * 1323 +
    // 5512 = 9481 samples, about 0.43 s.
    var s = new float[noteLen * steps.Length + (int)(0.25f * Rate)];
    for (int n = 0; n < steps.Length; n++)
    {
        float hz = Semitone(baseHz, steps[n]);
        int start = n * noteLen;
        // Each note rings to the end of the buffer, so notes overlap and are added together. The
        // summed peak depends on the chord, hence the Normalize at the end.
        int len = s.Length - start;
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Rate;
            float v = MathF.Sin(2 * MathF.PI * hz * t) + 0.3f * MathF.Sin(4 * MathF.PI * hz * t);
            s[start + i] += 0.22f * v * MathF.Exp(-t / 0.18f) * Math.Min(1f, t / 0.004f);
        }
    }
    return Normalize(s, 0.7f);
}

static float[] Whoosh(float seconds, Random rng)
{
    var s = New(seconds);
    float lp = 0;
    for (int i = 0; i < s.Length; i++)
    {
        float k = i / (float)s.Length;
        float cutoff = 0.05f + 0.4f * MathF.Sin(MathF.PI * k);
        // One-pole low-pass over white noise: lp moves a fraction of the way towards each new
        // random value. The fraction rises from 0.05 to 0.45 mid-clip and falls back, so the noise
        // brightens and dulls as the volume swells and fades.
        lp += cutoff * ((float)rng.NextDouble() * 2 - 1 - lp);
        s[i] = 0.8f * lp * MathF.Sin(MathF.PI * k);
    }
    return Normalize(s, 0.5f);
}

static float[] Ticks(float seconds, Random rng)
{
    var s = New(seconds);
    for (int tick = 0; tick < 5; tick++)
    {
        // Five ticks at even spacing. At 0.35 s they start 70 ms apart and last 600 samples, about
        // 27 ms, so they do not overlap.
        int start = (int)(tick * seconds / 5 * Rate);
        float hz = 900 + rng.Next(400);
        for (int i = 0; i < 600 && start + i < s.Length; i++) s[start + i] += 0.4f * MathF.Sin(2 * MathF.PI * hz * i / Rate) * MathF.Exp(-i / 120f);
    }
    return s;
}

static float[] Crackle(float seconds, Random rng)
{
    var s = New(seconds);
    for (int i = 0; i < s.Length; i++)
    {
        // About 2 % of samples, some 441 a second, keep full level and stand out as pops over the
        // quiet noise.
        float burst = rng.NextDouble() < 0.02 ? 1f : 0.15f;
        s[i] = burst * ((float)rng.NextDouble() * 2 - 1) * Env(i, s.Length, 0.001f, 0.5f);
    }
    return Normalize(s, 0.6f);
}

static float[] Boom(float seconds, Random rng)
{
    var s = New(seconds);
    float lp = 0;
    for (int i = 0; i < s.Length; i++)
    {
        float t = i / (float)Rate;
        // Strongly smoothed noise forms the rumble. Smoothing takes away most of its level, so it
        // is weighted 2.5 in the mix below.
        lp += 0.08f * ((float)rng.NextDouble() * 2 - 1 - lp);
        float thump = MathF.Sin(2 * MathF.PI * (90f - 50f * Math.Min(1f, t / seconds)) * t);
        s[i] = (0.7f * thump + 2.5f * lp) * MathF.Exp(-t / (seconds * 0.3f)) * Math.Min(1f, t / 0.002f);
    }
    return Normalize(s, 0.8f);
}

static float[] Zap(float seconds)
{
    var s = New(seconds);
    double phase = 0;
    for (int i = 0; i < s.Length; i++)
    {
        float k = i / (float)s.Length;
        phase += 2 * Math.PI * (1800 - 1500 * k) / Rate;
        // Sign turns the sine into a square wave. The level cannot exceed 0.35, so no Normalize is
        // needed.
        s[i] = 0.35f * MathF.Sign(MathF.Sin((float)phase)) * Env(i, s.Length, 0.002f, 0.5f);
    }
    return s;
}

static float[] Knock(float seconds, float hz, Random rng)
{
    var s = New(seconds);
    for (int i = 0; i < s.Length; i++)
    {
        float t = i / (float)Rate;
        // The decay is a fixed 40 ms whatever the clip length, so a longer clip only adds near
        // silence.
        s[i] = (0.6f * MathF.Sin(2 * MathF.PI * hz * t) + 0.4f * ((float)rng.NextDouble() * 2 - 1)) * MathF.Exp(-t / 0.04f);
    }
    return Normalize(s, 0.7f);
}

static float[] Rustle(float seconds, Random rng)
{
    var s = New(seconds);
    float hp = 0, prev = 0;
    for (int i = 0; i < s.Length; i++)
    {
        float n = (float)rng.NextDouble() * 2 - 1;
        // One-pole high-pass: it passes changes between samples and lets steady values die away.
        // prev must be updated after this line, or the difference would be zero.
        hp = 0.9f * (hp + n - prev);
        prev = n;
        float flutter = 0.5f + 0.5f * MathF.Sin(2 * MathF.PI * 14 * i / Rate);
        s[i] = hp * flutter * Env(i, s.Length, 0.03f, 0.7f);
    }
    return Normalize(s, 0.4f);
}

static float[] Bounce(float seconds)
{
    var s = New(seconds);
    // The gaps shrink from 0.22 to 0.16 to 0.11 s, like a ball settling, while each bounce is
    // quieter and 60 Hz higher. A bounce lasts 1800 samples, about 82 ms, so it ends before the
    // next starts.
    int[] starts = { 0, (int)(0.22f * Rate), (int)(0.38f * Rate), (int)(0.49f * Rate) };
    for (int b = 0; b < starts.Length; b++)
    {
        for (int i = 0; i < 1800 && starts[b] + i < s.Length; i++)
            s[starts[b] + i] += (0.5f - 0.1f * b) * MathF.Sin(2 * MathF.PI * (220 + 60 * b) * i / Rate) * MathF.Exp(-i / 400f);
    }
    return s;
}

static float[] Shimmer(float seconds, Random rng)
{
    var s = New(seconds);
    float[] partials = { 1568f, 1975.5f, 2349.3f, 2637f };
    for (int i = 0; i < s.Length; i++)
    {
        float t = i / (float)Rate;
        float v = 0;
        // Each partial pulses at its own rate, 1.5 to 4.5 Hz, so they do not swell together.
        for (int p = 0; p < partials.Length; p++) v += MathF.Sin(2 * MathF.PI * partials[p] * t) * (0.5f + 0.5f * MathF.Sin(2 * MathF.PI * (1.5f + p) * t));
        s[i] = 0.08f * v * LoopFade(i, s.Length);
    }
    return s;
}

static float[] Waves(float seconds, Random rng)
{
    var s = New(seconds);
    float lp = 0;
    for (int i = 0; i < s.Length; i++)
    {
        float t = i / (float)Rate;
        lp += 0.03f * ((float)rng.NextDouble() * 2 - 1 - lp);
        // Two swells per clip, each starting and ending at the 0.35 minimum, so the level matches
        // where the loop restarts. At 6 s the crests fall at 1.5 and 4.5 s; squaring makes them
        // narrower than the troughs.
        float swell = 0.35f + 0.65f * MathF.Pow(0.5f + 0.5f * MathF.Sin(2 * MathF.PI * t / seconds * 2 - MathF.PI / 2), 2);
        s[i] = 4f * lp * swell * LoopFade(i, s.Length);
    }
    return Normalize(s, 0.45f);
}

static float[] Wind(float seconds, Random rng)
{
    var s = New(seconds);
    float lp = 0;
    for (int i = 0; i < s.Length; i++)
    {
        float t = i / (float)Rate;
        // The filter fraction drifts between 0.02 and 0.08 at 0.7 Hz, which makes the gusts.
        float cutoff = 0.02f + 0.06f * (0.5f + 0.5f * MathF.Sin(2 * MathF.PI * 0.7f * t));
        lp += cutoff * ((float)rng.NextDouble() * 2 - 1 - lp);
        s[i] = 5f * lp * Env(i, s.Length, 0.4f, 0.9f);
    }
    return Normalize(s, 0.6f);
}

static float[] Birds(float seconds, Random rng)
{
    var s = New(seconds);
    float t0 = 0.2f;
    // No call starts in the last 0.4 s. A call of four long chirps can last almost 0.5 s, so the
    // inner loop still checks the buffer end.
    while (t0 < seconds - 0.4f)
    {
        int start = (int)(t0 * Rate);
        float baseHz = 2600 + rng.Next(1400);
        int len = (int)((0.06f + 0.05f * rng.NextDouble()) * Rate);
        int chirps = 2 + rng.Next(3);
        for (int c = 0; c < chirps; c++)
        {
            int off = start + c * (len + 400);
            for (int i = 0; i < len && off + i < s.Length; i++)
            {
                float k = i / (float)len;
                float hz = baseHz * (1f + 0.3f * MathF.Sin(MathF.PI * k));
                // The half-sine volume is zero at both ends of a chirp, so chirps start and stop
                // without clicks.
                s[off + i] += 0.2f * MathF.Sin(2 * MathF.PI * hz * i / Rate) * MathF.Sin(MathF.PI * k);
            }
        }
        t0 += 0.6f + 1.2f * (float)rng.NextDouble();
    }
    return s;
}

static float[] Scribble(float seconds, Random rng)
{
    var s = New(seconds);
    float hp = 0, prev = 0;
    for (int i = 0; i < s.Length; i++)
    {
        float n = (float)rng.NextDouble() * 2 - 1;
        hp = 0.7f * (hp + n - prev);
        prev = n;
        // Negative half-waves are cut to silence, leaving pauses between strokes. The inner sine
        // shifts the 6 Hz rhythm so that the strokes are uneven.
        float stroke = MathF.Max(0, MathF.Sin(2 * MathF.PI * 6 * i / Rate + 3 * MathF.Sin(2 * MathF.PI * 0.9f * i / Rate)));
        s[i] = 0.25f * hp * stroke;
    }
    return s;
}

static float[] Voice(int line, Random rng)
{
    // A hummed phrase standing in for the narrator's line: a few vowel-like tones with vibrato.
    float seconds = 2.2f + 0.2f * line;
    var s = New(seconds);
    int notes = 5 + line % 3;
    int noteLen = s.Length / notes;
    int[] scale = { 0, 2, 4, 5, 7, 9 };
    for (int n = 0; n < notes; n++)
    {
        float hz = Semitone(196f, scale[rng.Next(scale.Length)]);
        for (int i = 0; i < noteLen; i++)
        {
            float t = i / (float)Rate;
            float vib = 1f + 0.01f * MathF.Sin(2 * MathF.PI * 5.5f * t);
            float v = MathF.Sin(2 * MathF.PI * hz * vib * t) + 0.5f * MathF.Sin(4 * MathF.PI * hz * vib * t) + 0.25f * MathF.Sin(6 * MathF.PI * hz * vib * t);
            float env = MathF.Sin(MathF.PI * i / noteLen);
            s[n * noteLen + i] = 0.2f * v * env;
        }
    }
    return s;
}

static float[] Music(string cue, Random rng)
{
    // Four bars of a chord progression with a bass line and a plucked melody; the loop point is seamless.
    float bpm = cue.Contains("gameplay") ? 112f : cue.Contains("endgame") ? 128f : cue == "BGM_Intro" ? 84f : 96f;
    // Semitones above root, one inner array per bar. The first entry must be the chord's own root,
    // since the bass and the melody are both built on it.
    int[][] chords = cue.Contains("endgame")
        ? new[] { new[] { 0, 4, 7 }, new[] { 5, 9, 12 }, new[] { 7, 11, 14 }, new[] { 0, 4, 7 } }
        : cue == "BGM_Intro"
            ? new[] { new[] { 9, 12, 16 }, new[] { 5, 9, 12 }, new[] { 0, 4, 7 }, new[] { 7, 11, 14 } }
            : new[] { new[] { 0, 4, 7 }, new[] { 9, 12, 16 }, new[] { 5, 9, 12 }, new[] { 7, 11, 14 } };
    float beat = 60f / bpm;
    // At 96 bpm a beat is 0.625 s and a bar 55125 samples, so four bars last 10 s.
    int barLen = (int)(4 * beat * Rate);
    var s = new float[barLen * chords.Length];
    float root = cue.Contains("map") ? 261.63f : 293.66f;
    int[] melodyScale = { 0, 2, 4, 7, 9, 12 };
    for (int bar = 0; bar < chords.Length; bar++)
    {
        int barStart = bar * barLen;
        foreach (int step in chords[bar])
        {
            // The sustained chord sounds an octave below the written steps, and the bass two
            // octaves below, leaving room for the melody above.
            float hz = Semitone(root, step - 12);
            for (int i = 0; i < barLen; i++)
            {
                float t = i / (float)Rate;
                s[barStart + i] += 0.06f * MathF.Sin(2 * MathF.PI * hz * t) * (0.7f + 0.3f * MathF.Sin(MathF.PI * i / barLen));
            }
        }
        float bassHz = Semitone(root, chords[bar][0] - 24);
        for (int b = 0; b < 4; b++)
        {
            int start = barStart + (int)(b * beat * Rate);
            // Stopping at 0.9 of a beat keeps the fourth bass note inside its bar, so this loop
            // needs no check against the buffer end.
            int len = (int)(beat * Rate * 0.9f);
            for (int i = 0; i < len; i++)
            {
                float t = i / (float)Rate;
                s[start + i] += 0.18f * MathF.Sin(2 * MathF.PI * bassHz * t) * MathF.Exp(-t / 0.3f);
            }
        }
        for (int n = 0; n < 8; n++)
        {
            // Leaves out about a quarter of the eight half-beat slots. A skipped slot draws no
            // pitch, so the threshold also affects the later notes.
            if (rng.NextDouble() < 0.25) continue;
            int start = barStart + (int)(n * beat / 2 * Rate);
            float hz = Semitone(root, chords[bar][0] + melodyScale[rng.Next(melodyScale.Length)]);
            // A note lasts a full beat, twice its slot, so it overlaps the next one and can run
            // into the next bar. The cap matters in the last bar, where it would pass the end of
            // the buffer.
            int len = Math.Min((int)(beat * Rate), s.Length - start);
            for (int i = 0; i < len; i++)
            {
                float t = i / (float)Rate;
                s[start + i] += 0.12f * (MathF.Sin(2 * MathF.PI * hz * t) + 0.3f * MathF.Sin(4 * MathF.PI * hz * t)) * MathF.Exp(-t / 0.15f) * Math.Min(1f, t / 0.003f);
            }
        }
        if (cue.Contains("gameplay") || cue.Contains("endgame"))
        {
            for (int b = 0; b < 8; b++)
            {
                int start = barStart + (int)(b * beat / 2 * Rate);
                // A short noise burst on each half-beat, decaying within about 23 ms, adds a light
                // percussion pulse.
                for (int i = 0; i < 500 && start + i < s.Length; i++) s[start + i] += 0.05f * ((float)rng.NextDouble() * 2 - 1) * MathF.Exp(-i / 90f);
            }
        }
    }
    return Normalize(s, 0.6f);
}

// Fades 0.1 s (2205 samples) in and out, so a repeated clip meets itself near silence instead of
// jumping.
static float LoopFade(int i, int n)
{
    int fade = Rate / 10;
    return Math.Min(1f, Math.Min(i / (float)fade, (n - i) / (float)fade));
}

// Scales the array in place and returns the same array. A measured peak of 0.35 with a target of
// 0.7 doubles each sample.
static float[] Normalize(float[] s, float peak)
{
    float max = 0;
    foreach (float v in s) max = Math.Max(max, Math.Abs(v));
    // Near silence is returned as it is; dividing by such a small peak would blow up noise or
    // divide by zero.
    if (max < 1e-6f) return s;
    float k = peak / max;
    for (int i = 0; i < s.Length; i++) s[i] *= k;
    return s;
}

// string.GetHashCode differs between runs in .NET, so the seed is computed here. The
// multiplication is meant to wrap, hence unchecked, and the mask clears the sign bit so that the
// seed is not negative.
static int StableHash(string text)
{
    unchecked
    {
        int h = (int)2166136261;
        foreach (char c in text) h = (h ^ c) * 16777619;
        return h & 0x7FFFFFFF;
    }
}

static void WriteWav(string path, float[] samples)
{
    string tmp = path + ".tmp";
    using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write))
    using (var w = new BinaryWriter(fs, Encoding.ASCII))
    {
        int dataBytes = samples.Length * 2;
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // Size of what follows this field: the 36 remaining header bytes plus the samples.
        w.Write(36 + dataBytes);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataBytes);
        // Clamped before the cast, since a larger value would not fit a short. The cast drops the
        // fraction: 0.5 gives 16383.5 and is stored as 16383.
        foreach (float v in samples) w.Write((short)Math.Clamp(v * 32767f, -32768f, 32767f));
    }
    // Runs after the using block has flushed and closed the stream. An interrupted write therefore
    // leaves only a .tmp file and not a partial clip under the real name.
    File.Move(tmp, path, true);
}
