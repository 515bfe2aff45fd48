/*
 * Turns a sound's name into a synthesized clip by laying tones, noise, bells and notes on a new
 * Canvas. Design covers one-shot effects and also gives their loudness class, Bed renders looping
 * backgrounds, and Voice hums a narrator's line. The class keeps no changing state; variation
 * comes from the generator on the canvas (c.Rng), so adding, removing or reordering draws changes
 * every later draw in that clip. Bed renders BedFade seconds more than BedLength reports, and that
 * extra has to be folded into the start before the clip loops. Design and Bed answer an unknown
 * name with null, while Voice accepts any name that has a last character.
 */
namespace Lumaris.Tools.Sfxgen;

/// <summary>How loud an effect sits against the others of its group: ticks a little under, big moments over.</summary>
public enum Weight { Small = -1, Normal = 0, Big = 1 }

/// <summary>The designed sound of every effect cue, by name.</summary>
public static class Effects
{
    // MIDI numbers used below.
    private const int C5 = 72, D5 = 74, E5 = 76, G5 = 79, A5 = 81, C6 = 84, D6 = 86, E6 = 88, G6 = 91, A6 = 93, C7 = 96;

    /// <summary>
    /// Semitones above C6 for the six match-sequence sounds: the major pentatonic scale closed by
    /// the octave. The clamp to 0..5 in Design relies on there being six entries, so change both
    /// together.
    /// </summary>
    private static readonly int[] MatchSteps = { 0, 2, 4, 7, 9, 12 };

    /// <summary>
    /// Picks a recipe by name and returns its clip with a weight, which is only reported here and
    /// not applied to the samples. The name must not be null, because the prefix case further down
    /// also matches null and calls StartsWith on it. An unknown name gives a null clip, so callers
    /// have to test for that.
    /// </summary>
    public static (Canvas clip, Weight weight) Design(string name)
    {
        // Declared before New because that local function assigns it; the cast gives var its type.
        var c = (Canvas)null;
        // Stores the new canvas in c and also returns it, so a recipe can chain straight from New
        // and still reach the same canvas through c in later statements. Each case must call New
        // before it touches c or c.Rng.
        Canvas New(double s) => c = new Canvas(s, name);
        // Cases set the weight only when it differs from Normal.
        Weight w = Weight.Normal;
        switch (name)
        {
            // --- the board
            case "sfx_ingame_select_piece":
                New(0.09).Tone(0, 0.06, 1500, 1100, 0.6f).Tone(0, 0.05, 750, 600, 0.3f, Wave.Tri).Noise(0, 0.015, 3500, 3000, 1f, 0.4f, attack: 0.0005);
                w = Weight.Small; break;
            case "sfx_ingame_piece_swap":
                New(0.26).Noise(0, 0.22, 600, 2600, 1.5f, 0.9f, Shape.Swell).Tone(0.02, 0.18, 520, 790, 0.25f, Wave.Tri, Shape.Swell);
                break;
            case "sfx_ingame_piece_swap_failed":
                New(0.36).Tone(0, 0.13, 330, 305, 0.35f, Wave.Square, Shape.Hold, vibHz: 18, vibDepth: 0.03)
                    .Tone(0.12, 0.22, 262, 215, 0.35f, Wave.Square, Shape.Perc, vibHz: 18, vibDepth: 0.03)
                    .Noise(0, 0.1, 300, 200, 1f, 0.5f, mode: Filter.Low);
                break;
            case "sfx_ingame_piece_match":
                // Dsp.Hz turns MIDI numbers into frequencies: C6 is 84, so 440 * 2^(15/12), about
                // 1046.5 Hz, and the quiet C7 tone doubles that to about 2093 Hz.
                New(0.55).Tone(0, 0.05, 400, 900, 0.4f).Bell(0, Dsp.Hz(C6), 0.45f, 0.5).Tone(0, 0.3, Dsp.Hz(C7), Dsp.Hz(C7), 0.12f)
                    .Noise(0, 0.15, 8000, 6000, 2f, 0.15f);
                break;
            // Matches by prefix, so one recipe serves the whole rising series; the plain match
            // name above is shorter than the prefix and cannot land here.
            case var s when s.StartsWith("sfx_ingame_piece_match_sequence_", StringComparison.Ordinal):
            {
                // Only the last character counts: '1' to '6' become 0 to 5. A final 7 stays at 5,
                // and a name ending in 10 is read as '0' and becomes 0.
                int k = Math.Clamp(s[^1] - '1', 0, 5);
                // For a name ending in 3, k is 2 and the root is 84 + 4 = 88, which is E6; k = 5
                // reaches C7.
                double root = C6 + MatchSteps[k];
                // Length and brightness grow with k: the clip goes from 0.5 s to 0.8 s, and the
                // opening sweep from 420-950 Hz to 720-1550 Hz. The second bell sits a fifth (7
                // semitones) above the root.
                New(0.5 + 0.06 * k).Tone(0, 0.05, 420 + 60 * k, 950 + 120 * k, 0.35f).Bell(0, Dsp.Hz(root), 0.45f, 0.45 + 0.05 * k)
                    .Bell(0.06, Dsp.Hz(root + 7), 0.25f, 0.4, pan: 0.2f).Noise(0, 0.12 + 0.03 * k, 7000, 5000, 2f, 0.12f);
                // From the fourth step on, a major chord an octave above the root is added.
                if (k >= 3) c.Arp(0.1, 0.04, root + 12, new[] { 0, 4, 7 }, 0.1f, Timbre.Kalimba, 0.2, 0.4f);
                // The fifth and sixth steps count as big moments.
                w = k >= 4 ? Weight.Big : Weight.Normal; break;
            }
            case "sfx_ingame_pieces_falling":
                New(0.36);
                for (int i = 0; i < 4; i++)
                {
                    // Each of the four drops starts 10% lower than the one before: 950, 855,
                    // 769.5, then about 693 Hz.
                    double f = 950 * Math.Pow(0.9, i);
                    // The level falls along with the pitch, from 0.4 to 0.256. The last drop
                    // starts at 0.225 s and lasts 0.06 s, which fits in the 0.36 s clip.
                    c.Tone(i * 0.075, 0.06, f, f * 0.8, 0.4f * (1 - 0.12f * i), Wave.Tri).Noise(i * 0.075, 0.01, 2500, 2500, 1f, 0.2f, attack: 0.0005);
                }
                w = Weight.Small; break;
            case "sfx_ingame_special_pieces_stripped_fruit_create":
                New(0.75).Tone(0, 0.38, 300, 1400, 0.3f, Wave.Saw, Shape.Hold, 0.02).Noise(0, 0.34, 1000, 6000, 3f, 0.35f, Shape.Swell)
                    .Bell(0.32, Dsp.Hz(G6), 0.35f, 0.4);
                break;
            case "sfx_ingame_special_pieces_stripped_fruit_match":
                New(0.55).Tone(0, 0.42, 2000, 250, 0.4f, Wave.Square).Noise(0, 0.45, 6000, 800, 1.2f, 0.5f).Tone(0, 0.25, 120, 60, 0.5f);
                w = Weight.Big; break;
            case "sfx_ingame_special_pieces_explosive_jam_create":
                New(0.55).Tone(0, 0.3, 180, 520, 0.6f, Wave.Sine, Shape.Swell).Tone(0.05, 0.25, 360, 1040, 0.22f, Wave.Tri, Shape.Swell);
                // Three overlapping rising blips start at 0.22, 0.28 and 0.34 s, each higher than
                // the last; the final one ends at 0.41 s, inside the 0.55 s clip.
                for (int i = 0; i < 3; i++) c.Tone(0.22 + 0.06 * i, 0.07, 600 + 150 * i, 1300 + 200 * i, 0.25f, Wave.Sine, Shape.Swell);
                break;
            case "sfx_ingame_special_pieces_explosive_jam_match":
                New(0.95).Boom(0, 0.8f);
                // Six crackles scattered between 0.05 and 0.45 s. Arguments are evaluated left to
                // right, so each pass draws the time first and then the pan.
                for (int i = 0; i < 6; i++) c.Noise(0.05 + c.Rng.Range(0, 0.4), 0.02, 2500, 2000, 2f, 0.25f, attack: 0.0005, pan: (float)c.Rng.Range(-0.5, 0.5));
                w = Weight.Big; break;
            case "sfx_ingame_special_pieces_combination_double_explosive_jam":
                New(1.3).Boom(0, 0.75f, 0.8).Boom(0.13, 0.7f, 0.9).Noise(0.05, 1.1, 400, 80, 0.7f, 0.5f, Shape.Swell, mode: Filter.Low);
                w = Weight.Big; break;
            case "sfx_ingame_special_pieces_rainbow_create":
                New(0.95).Arp(0, 0.045, C6, new[] { 0, 4, 7, 11, 12, 14 }, 0.2f, Timbre.Bell, 0.3, 0.5f)
                    .Noise(0, 0.8, 4000, 9000, 2f, 0.12f, Shape.Swell).Tone(0, 0.8, Dsp.Hz(C5), Dsp.Hz(C5), 0.12f, Wave.Tri, Shape.Swell);
                break;
            case "sfx_ingame_special_pieces_rainbow_explode_piece":
                New(0.38).Tone(0, 0.18, 1800, 600, 0.35f, Wave.Tri).Bell(0, 2637, 0.3f, 0.3).Noise(0, 0.05, 5000, 3000, 1f, 0.3f);
                break;
            case "sfx_ingame_special_pieces_rainbow_lightning":
                New(0.75).Tone(0, 0.6, 3000, 500, 0.2f, Wave.Saw).Tone(0, 0.65, 80, 70, 0.25f, Wave.Saw, Shape.Hold, vibHz: 30, vibDepth: 0.1);
                // Each crackle takes four draws in this order: start, length, frequency, pan. The
                // latest one ends before 0.57 s, within the 0.75 s clip.
                for (int i = 0; i < 14; i++) c.Noise(c.Rng.Range(0, 0.55), c.Rng.Range(0.005, 0.02), c.Rng.Range(2000, 6000), 2000, 1.5f, 0.5f, attack: 0.0005, pan: (float)c.Rng.Range(-0.6, 0.6));
                w = Weight.Big; break;
            case "sfx_ingame_boosters_rainbow_activate":
                New(1.0).Tone(0, 0.5, 200, 1600, 0.3f, Wave.Saw, Shape.Swell).Arp(0.1, 0.06, C6, new[] { 0, 4, 7, 12, 16 }, 0.16f, Timbre.Bell, 0.35, 0.5f)
                    .Noise(0.45, 0.5, 7000, 4000, 0.8f, 0.25f, mode: Filter.High);
                w = Weight.Big; break;
            case "sfx_ingame_special_pieces_combination_double_rainbow":
                New(1.3).Tone(0, 0.6, 300, 2400, 0.22f, Wave.Saw, Shape.Swell).Arp(0, 0.04, C6, new[] { 0, 4, 7, 11, 12, 16, 19, 24 }, 0.16f, Timbre.Bell, 0.35, 0.6f)
                    .Arp(0.4, 0.05, C6 + 12, new[] { 12, 7, 4, 0 }, 0.12f, Timbre.Kalimba, 0.3, 0.6f).Boom(0.35, 0.4f);
                w = Weight.Big; break;
            case "sfx_ingame_boosters_popsicle_use":
                New(0.55).Noise(0, 0.06, 5000, 3000, 0.8f, 0.6f, attack: 0.0005, mode: Filter.High).Noise(0.05, 0.05, 4000, 2500, 0.8f, 0.45f, attack: 0.0005, mode: Filter.High)
                    .Bell(0, 2600, 0.3f, 0.4, 2.76, 1.5).Tone(0.02, 0.35, 1200, 400, 0.22f, Wave.Tri);
                break;
            case "sfx_ingame_shuffle":
                New(0.75);
                // Even passes sweep up on the left and odd passes sweep down on the right. Sweeps
                // last 0.2 s but start 0.15 s apart, so neighbours overlap by 0.05 s and the
                // motion does not break.
                for (int i = 0; i < 4; i++) c.Noise(i * 0.15, 0.2, i % 2 == 0 ? 600 : 3000, i % 2 == 0 ? 3000 : 600, 1.5f, 0.5f, Shape.Swell, pan: i % 2 == 0 ? -0.4f : 0.4f);
                c.Tone(0, 0.7, 400, 1200, 0.18f, Wave.Tri, Shape.Swell, vibHz: 12, vibDepth: 0.04);
                break;
            case "sfx_ingame_objective_completed":
                New(1.2).Arp(0, 0.07, C6, new[] { 0, 4, 7, 12 }, 0.3f, Timbre.Bell, 0.5, 0.4f)
                    .Tone(0.25, 0.8, Dsp.Hz(C5), Dsp.Hz(C5), 0.1f, Wave.Tri, Shape.Swell).Tone(0.25, 0.8, Dsp.Hz(E5), Dsp.Hz(E5), 0.08f, Wave.Tri, Shape.Swell)
                    .Sparkle(0.2, 0.6, 6, 0.08f);
                w = Weight.Big; break;
            case "sfx_ingame_objective_piece_collect":
                New(0.45).Tone(0, 0.06, 500, 1000, 0.4f).Bell(0.04, Dsp.Hz(G6), 0.3f, 0.35).Bell(0.1, Dsp.Hz(C7), 0.3f, 0.35);
                break;
            case "sfx_ingame_objective_seahorse_collect":
                New(0.5).Tone(0, 0.08, 300, 800, 0.4f, Wave.Sine, Shape.Swell).Tone(0.06, 0.08, 450, 1100, 0.3f, Wave.Sine, Shape.Swell)
                    .Bell(0.1, Dsp.Hz(E6), 0.3f, 0.35).Bell(0.16, Dsp.Hz(A6), 0.25f, 0.35);
                break;
            case "sfx_ingame_objective_drink_collect":
                New(0.5).Noise(0, 0.2, 400, 2400, 2.5f, 0.6f, Shape.Swell).Bell(0.12, Dsp.Hz(E6), 0.3f, 0.35).Bell(0.18, Dsp.Hz(A6), 0.25f, 0.35);
                break;
            case "sfx_ingame_objective_pearl_collect":
                New(0.55).Bell(0, Dsp.Hz(C7), 0.3f, 0.4, 2.0, 1.0).Bell(0.07, Dsp.Hz(G6) * 2, 0.22f, 0.4, 2.0, 1.0).Sparkle(0, 0.3, 4, 0.08f, 4000, 8000);
                break;
            case "sfx_ingame_obstacle_remove_box":
                New(0.32).Noise(0, 0.12, 900, 700, 1.5f, 0.8f, attack: 0.0005).Tone(0, 0.15, 190, 150, 0.55f, Wave.Tri)
                    .Noise(0.05, 0.03, 3000, 2500, 1f, 0.3f, attack: 0.0005).Noise(0.09, 0.03, 2600, 2200, 1f, 0.25f, attack: 0.0005);
                break;
            case "sfx_ingame_obstacle_remove_coconut":
                New(0.32).Tone(0, 0.12, 310, 300, 0.5f).Tone(0, 0.08, 713, 700, 0.25f).Tone(0.08, 0.12, 260, 250, 0.4f)
                    .Noise(0, 0.04, 1800, 1200, 1f, 0.4f, attack: 0.0005);
                break;
            case "sfx_ingame_obstacle_remove_leaf":
            case "sfx_narrative_map_clean_grass":
                // Two names share this recipe; the grass one is longer, and the timings below
                // follow c.Seconds to stretch with it.
                New(name.Contains("grass") ? 0.55 : 0.42);
                // Seven rustles on a grid of eighths leave the last eighth for the tail. At 0.42 s
                // the last starts by 0.335 s and, at up to 0.07 s long, ends by 0.405 s.
                for (int i = 0; i < 7; i++) c.Noise(i * c.Seconds / 8 + c.Rng.Range(0, 0.02), c.Rng.Range(0.03, 0.07), c.Rng.Range(2500, 5000), 2500, 0.9f, 0.5f, Shape.Swell, pan: (float)c.Rng.Range(-0.4, 0.4));
                c.Tone(0, c.Seconds * 0.8, 700, 500, 0.08f, Wave.Sine, Shape.Swell);
                w = Weight.Small; break;
            case "sfx_ingame_obstacle_remove_rope":
                New(0.32).Noise(0, 0.04, 2500, 2000, 0.8f, 0.6f, attack: 0.0005, mode: Filter.High).Tone(0, 0.2, 400, 120, 0.4f, Wave.Tri)
                    .Noise(0.02, 0.12, 3000, 1000, 1.5f, 0.4f, Shape.Swell);
                break;
            case "sfx_ingame_obstacle_remove_twig":
                New(0.22).Tone(0, 0.08, 600, 300, 0.35f, Wave.Tri);
                foreach (double t in new[] { 0.0, 0.02, 0.05 }) c.Noise(t, 0.015, 2500, 2200, 1.5f, 0.6f, attack: 0.0005);
                w = Weight.Small; break;
            case "sfx_ingame_obstacle_move_bubble":
                New(0.2).Tone(0, 0.12, 300, 800, 0.5f, Wave.Sine, Shape.Swell).Tone(0.03, 0.1, 600, 1300, 0.3f, Wave.Sine, Shape.Swell);
                w = Weight.Small; break;
            case "sfx_ingame_obstacle_remove_bubble":
                New(0.28).Tone(0, 0.07, 900, 300, 0.55f).Noise(0, 0.03, 4000, 4000, 1f, 0.35f, attack: 0.0005, mode: Filter.High)
                    .Tone(0.06, 0.05, 1500, 2000, 0.15f, Wave.Sine, Shape.Swell).Tone(0.1, 0.05, 1800, 2300, 0.12f, Wave.Sine, Shape.Swell);
                break;
            case "sfx_ingame_obstacle_damage_pearl":
                New(0.32).Bell(0, 2800, 0.4f, 0.3, 2.4, 1.2).Noise(0, 0.02, 5000, 5000, 1f, 0.3f, attack: 0.0005, mode: Filter.High);
                break;
            case "sfx_ingame_bonus_collect_coin":
                // The two pitches are B6 (1975.5 Hz) and E7 (2637 Hz), a fourth apart. The
                // prize-collect and buy-refill recipes reuse this pair, so change them together to
                // keep one coin sound.
                New(0.5).Tone(0, 0.07, 1975.5, 1975.5, 0.3f, Wave.Square, Shape.Hold, 0.002).Tone(0.07, 0.38, 2637, 2637, 0.3f, Wave.Square).Bell(0.07, 2637, 0.2f, 0.35);
                break;
            case "sfx_ingame_bonus_moves_left":
                New(0.38).Tone(0, 0.18, 800, 1600, 0.35f, Wave.Tri).Bell(0.05, Dsp.Hz(A6), 0.25f, 0.3).Noise(0.05, 0.2, 7000, 9000, 2f, 0.1f, Shape.Swell);
                break;
            case "sfx_ingame_vignettes_match_finish_win":
                New(1.7).Arp(0, 0.12, C5, new[] { 0, 4, 7 }, 0.3f, Timbre.Brass, 0.12).Note(0.36, 0.7, C6, 0.35f, Timbre.Brass)
                    .Note(0.36, 0.7, E5, 0.2f, Timbre.Brass, -0.3f).Note(0.36, 0.7, G5, 0.2f, Timbre.Brass, 0.3f)
                    .Arp(0.36, 0.05, C6 + 12, new[] { 0, 4, 7, 12 }, 0.1f, Timbre.Bell, 0.4, 0.6f).Noise(0.36, 1.0, 7000, 5000, 0.8f, 0.2f, mode: Filter.High)
                    .Tone(0.36, 0.3, 110, 50, 0.4f);
                w = Weight.Big; break;
            case "sfx_ingame_vignettes_match_finish_lose":
                // The line sinks by semitones: 67, 66, 65, and then one long tone sliding from 64
                // to 63.
                New(1.7).Note(0, 0.25, 67, 0.3f, Timbre.Brass).Note(0.28, 0.25, 66, 0.3f, Timbre.Brass).Note(0.56, 0.25, 65, 0.3f, Timbre.Brass)
                    .Tone(0.84, 0.8, Dsp.Hz(64), Dsp.Hz(63), 0.3f, Wave.Saw, Shape.Hold, 0.03, vibHz: 6, vibDepth: 0.015);
                break;
            case "sfx_ingame_vignettes_match_finish_no_more_moves":
                New(1.0).Note(0, 0.25, E5, 0.35f, Timbre.Kalimba).Note(0.25, 0.5, C5, 0.35f, Timbre.Kalimba).Tone(0, 0.9, Dsp.Hz(60 - 12), Dsp.Hz(60 - 12), 0.12f, Wave.Tri, Shape.Swell);
                break;
            case "sfx_ingame_vignettes_match_finish_endgame":
                New(1.3).Arp(0, 0.035, C5, new[] { 0, 2, 4, 7, 9, 12, 14, 16 }, 0.2f, Timbre.Marimba, 0.15, 0.6f)
                    .Arp(0.3, 0.0, C6, new[] { 0 }, 0.25f, Timbre.Bell, 0.6).Note(0.3, 0.6, G5, 0.15f, Timbre.Bell, 0.3f)
                    .Noise(0.3, 0.8, 7000, 5000, 0.8f, 0.2f, mode: Filter.High);
                w = Weight.Big; break;

            // --- the interface
            case "sfx_interface_generic_button":
            case "sfx_interface_dailyrewards_button":
            {
                // Two buttons share one click, with the daily rewards one pitched 20% higher. Both
                // tones are multiples of f, so they move together; the noise tick stays fixed.
                double f = name.Contains("dailyrewards") ? 1200 : 1000;
                New(0.1).Tone(0, 0.06, f, f * 0.8, 0.55f).Tone(0, 0.03, f * 2.4, f * 2.4, 0.12f, Wave.Tri).Noise(0, 0.008, 4000, 4000, 1f, 0.3f, attack: 0.0003);
                w = Weight.Small; break;
            }
            case "sfx_interface_popup_in":
                New(0.38).Noise(0, 0.18, 500, 3000, 1.5f, 0.6f, Shape.Swell).Note(0.06, 0.12, G5, 0.25f, Timbre.Kalimba).Note(0.13, 0.2, D6, 0.25f, Timbre.Kalimba);
                break;
            case "sfx_interface_popup_out":
                // Mirrors the popup_in recipe: the noise sweeps down instead of up, and the notes
                // go D6 to G5 instead of G5 to D6.
                New(0.34).Noise(0, 0.16, 3000, 500, 1.5f, 0.6f, Shape.Swell).Note(0.04, 0.12, D6, 0.22f, Timbre.Kalimba).Note(0.1, 0.18, G5, 0.22f, Timbre.Kalimba);
                break;
            case "sfx_interface_popup_bundle_open":
                New(0.7).Noise(0, 0.2, 500, 3500, 1.5f, 0.5f, Shape.Swell).Arp(0.1, 0.05, G5, new[] { 0, 4, 7, 12 }, 0.2f, Timbre.Bell, 0.35, 0.4f).Sparkle(0.2, 0.4, 4, 0.06f);
                break;
            case "sfx_interface_welcome":
                New(1.4).Arp(0, 0.09, C5, new[] { 0, 4, 7, 12 }, 0.25f, Timbre.Marimba, 0.4, 0.4f).Sparkle(0.3, 0.6, 4, 0.06f);
                // Writes straight into the canvas's buffer, so the start is a sample index (0.1 s
                // is 4410) rather than seconds as in the chained calls. The chord is C, E and G
                // one octave below the constants.
                Instruments.Pad(c.B, Dsp.Samples(0.1), 0.8, new double[] { C5 - 12, E5 - 12, G5 - 12 }, 0.25f);
                w = Weight.Big; break;
            case "sfx_interface_dailyrewards_flower_pick":
                New(0.45).Note(0, 0.15, A5, 0.3f, Timbre.Kalimba).Note(0.07, 0.25, E6, 0.3f, Timbre.Kalimba).Noise(0, 0.08, 3000, 5000, 1f, 0.15f, Shape.Swell);
                break;
            case "sfx_interface_dailyrewards_goldenflower_pick":
                New(0.8).Arp(0, 0.05, A5, new[] { 0, 4, 7, 12 }, 0.25f, Timbre.Kalimba, 0.3, 0.4f).Bell(0.2, Dsp.Hz(A6), 0.2f, 0.5).Sparkle(0.1, 0.5, 5, 0.07f);
                w = Weight.Big; break;
            case "sfx_interface_dailyrewards_prize_collect":
                New(0.65);
                // Three coin sounds 0.09 s apart move from left to right, since (i - 1) * 0.4
                // gives -0.4, 0 and 0.4. The last ends at 0.53 s of 0.65 s.
                for (int i = 0; i < 3; i++) c.Tone(i * 0.09, 0.05, 1975.5, 1975.5, 0.22f, Wave.Square, Shape.Hold, 0.002, (i - 1) * 0.4f).Tone(i * 0.09 + 0.05, 0.3, 2637, 2637, 0.22f, Wave.Square, pan: (i - 1) * 0.4f);
                break;
            case "sfx_interface_dailyrewards_prize_float":
                New(0.95).Noise(0, 0.85, 2000, 6000, 2f, 0.25f, Shape.Swell).Tone(0, 0.85, 880, 1320, 0.15f, Wave.Sine, Shape.Swell).Sparkle(0.2, 0.6, 5, 0.06f);
                break;
            case "sfx_interface_dailyrewards_streak_lose":
                New(1.0).Arp(0, 0.14, E5, new[] { 0, -2, -5, -9 }, 0.3f, Timbre.Kalimba, 0.35).Tone(0.4, 0.55, Dsp.Hz(55), Dsp.Hz(55), 0.15f, Wave.Tri, Shape.Swell);
                break;
            case "sfx_interface_dailyrewards_streak_ok":
                New(1.0).Arp(0, 0.11, G5 - 12, new[] { 0, 4, 7, 12 }, 0.3f, Timbre.Kalimba, 0.35).Bell(0.35, Dsp.Hz(G6), 0.2f, 0.5);
                break;

            // --- town, tasks and story
            case "sfx_task_done":
                New(1.2).Arp(0, 0.06, C6, new[] { 0, 4, 7 }, 0.25f, Timbre.Bell, 0.6, 0.3f).Arp(0.05, 0.06, C5, new[] { 0, 4, 7, 12 }, 0.15f, Timbre.Marimba, 0.3).Sparkle(0.2, 0.6, 5, 0.06f);
                w = Weight.Big; break;
            case "sfx_task_done_map_transform":
                New(1.9).Noise(0, 1.2, 300, 8000, 1.5f, 0.3f, Shape.Swell).Tone(0, 1.1, 220, 880, 0.12f, Wave.Saw, Shape.Swell)
                    .Arp(0.3, 0.08, C5, new[] { 0, 4, 7, 12, 16, 19 }, 0.12f, Timbre.Kalimba, 0.3, 0.5f)
                    .Bell(1.0, Dsp.Hz(C6), 0.25f, 0.8).Bell(1.0, Dsp.Hz(E6), 0.18f, 0.8, pan: -0.3f).Bell(1.0, Dsp.Hz(G6), 0.18f, 0.8, pan: 0.3f);
                w = Weight.Big; break;
            case "sfx_task_start_new":
                New(0.55).Note(0, 0.15, G5, 0.3f, Timbre.Marimba).Note(0.12, 0.3, C6, 0.3f, Timbre.Marimba).Noise(0, 0.15, 800, 2500, 1.5f, 0.2f, Shape.Swell);
                break;
            case "sfx_task_open_tablet":
                New(0.32).Noise(0, 0.12, 1200, 2500, 1.5f, 0.5f, Shape.Swell).Tone(0.1, 0.02, 1800, 1800, 0.3f).Tone(0, 0.2, 300, 500, 0.2f, Wave.Tri, Shape.Swell);
                break;
            case "sfx_task_vignettes_day_cha_end":
                New(1.0).Arp(0, 0.12, C5, new[] { 7, 4, 0 }, 0.3f, Timbre.Marimba, 0.4).Bell(0.36, Dsp.Hz(C6), 0.2f, 0.6);
                break;
            case "sfx_task_vignettes_day_cha_new":
                New(1.0).Arp(0, 0.12, C5, new[] { 0, 4, 7 }, 0.3f, Timbre.Marimba, 0.4).Bell(0.36, Dsp.Hz(G6), 0.2f, 0.6);
                break;
            case "sfx_narrative_map_clean_bouncing":
                New(0.85);
                {
                    // The gaps shrink from 0.22 s to 0.05 s, like a ball settling; the times must
                    // stay inside the 0.85 s clip together with the 0.12 s tone.
                    double[] at = { 0, 0.22, 0.38, 0.5, 0.58, 0.63 };
                    // Each bounce keeps 78% of the previous level (0.5, 0.39, 0.304 and so on) and
                    // sits 15 Hz higher.
                    for (int i = 0; i < at.Length; i++) c.Tone(at[i], 0.12, 300 + 15 * i, 240 + 15 * i, 0.5f * (float)Math.Pow(0.78, i)).Noise(at[i], 0.01, 2000, 2000, 1f, 0.15f, attack: 0.0005);
                }
                break;
            case "sfx_narrative_map_clean_fade":
                New(0.95).Noise(0, 0.8, 6000, 1000, 2f, 0.3f, Shape.Swell).Arp(0, 0.1, C7, new[] { 0, -3, -5, -8, -12 }, 0.12f, Timbre.Bell, 0.3, 0.5f);
                break;
            case "sfx_narrative_map_clean_rock_sticks_wood":
                New(0.55);
                for (int i = 0; i < 4; i++)
                {
                    // The 0.03 s jitter is smaller than the 0.1 s spacing, so hits keep their
                    // order. Start and pitch are drawn here, before the noise frequency and pan
                    // below.
                    double at = i * 0.1 + c.Rng.Range(0, 0.03), f = c.Rng.Range(180, 420);
                    c.Tone(at, 0.1, f, f * 0.85, 0.4f, Wave.Tri).Noise(at, 0.04, c.Rng.Range(900, 2200), 800, 1.5f, 0.5f, attack: 0.0005, pan: (float)c.Rng.Range(-0.4, 0.4));
                }
                break;
            case "sfx_narrative_map_clean_sweep":
                New(0.65).Noise(0, 0.28, 1500, 4000, 1.2f, 0.6f, Shape.Swell, pan: -0.3f).Noise(0.3, 0.3, 4000, 1500, 1.2f, 0.6f, Shape.Swell, pan: 0.3f);
                break;
            case "sfx_map_text_character":
            {
                New(0.05);
                // One draw places the blip between 1300 and 1600 Hz; it needs the canvas from New,
                // whose generator it uses.
                double f = 1300 + c.Rng.Range(0, 300);
                c.Tone(0, 0.04, f, f * 0.92, 0.4f, Wave.Tri).Noise(0, 0.006, 5000, 5000, 1f, 0.2f, attack: 0.0003);
                w = Weight.Small; break;
            }
            case "sfx_intro_1_writing":
            case "sfx_intro_6_writing_b":
                New(1.3);
                // The step is drawn anew after each stroke, so the count varies between 7 and 15.
                // The last stroke starts before 1.15 s and lasts at most 0.12 s, which fits in 1.3
                // s.
                for (double t = 0.02; t < 1.15; t += c.Rng.Range(0.08, 0.17))
                    c.Noise(t, c.Rng.Range(0.05, 0.12), c.Rng.Range(2500, 4500), c.Rng.Range(2000, 5000), 1.2f, 0.4f, Shape.Swell);
                break;
            case "sfx_intro_4_hurricane":
                // The three noise layers pulse at different rates (0.9, 1.7 and 1.3 Hz), so their
                // swells drift against each other instead of beating as one.
                New(2.6).Noise(0, 2.5, 300, 1200, 0.7f, 0.9f, Shape.Swell, mode: Filter.Low, tremHz: 0.9).Noise(0.3, 1.8, 600, 1500, 4f, 0.35f, Shape.Swell, tremHz: 1.7, pan: -0.4f)
                    .Noise(0.8, 1.6, 1400, 700, 4f, 0.3f, Shape.Swell, tremHz: 1.3, pan: 0.4f).Tone(0, 2.5, 50, 42, 0.25f, Wave.Sine, Shape.Swell);
                w = Weight.Big; break;
            case "sfx_intro_5_hope":
                New(1.9).Bell(0.3, Dsp.Hz(D6), 0.15f, 1.0).Bell(0.55, Dsp.Hz(A6), 0.12f, 1.0);
                Instruments.Pad(c.B, 0, 1.4, new double[] { 62, 66, 69, 74 }, 0.5f, 1.2);
                break;
            case "sfx_intro_7_logo":
                New(1.7).Boom(0, 0.3f).Arp(0, 0.05, D5, new[] { 0, 4, 7, 12, 16 }, 0.15f, Timbre.Marimba, 0.3, 0.5f)
                    .Bell(0.25, Dsp.Hz(D6), 0.25f, 1.0).Bell(0.25, Dsp.Hz(A6 - 12), 0.18f, 1.0, pan: -0.3f).Bell(0.25, Dsp.Hz(D6 + 4), 0.15f, 1.0, pan: 0.3f)
                    .Noise(0.25, 1.2, 7000, 5000, 0.8f, 0.15f, mode: Filter.High);
                w = Weight.Big; break;
            case "sfx_lives_refill":
            case "sfx_lives_buy_refill":
                New(0.8).Arp(0, 0.07, C6, new[] { 0, 4, 7 }, 0.25f, Timbre.Marimba, 0.3, 0.3f).Tone(0, 0.5, 500, 900, 0.1f, Wave.Sine, Shape.Swell).Sparkle(0.15, 0.4, 4, 0.06f);
                // Only the buying variant gets the coin sound on top of the shared refill.
                if (name.Contains("buy")) c.Tone(0, 0.05, 1975.5, 1975.5, 0.15f, Wave.Square, Shape.Hold, 0.002).Tone(0.05, 0.25, 2637, 2637, 0.15f, Wave.Square);
                break;
            case "sfx_event_map_stage_forward":
                New(0.5).Noise(0, 0.2, 600, 2500, 1.5f, 0.4f, Shape.Swell).Note(0.05, 0.12, C6, 0.3f, Timbre.Marimba).Note(0.14, 0.25, G6, 0.3f, Timbre.Marimba);
                break;
            case "sfx_event_map_stage_back":
                New(0.5).Noise(0, 0.2, 2500, 600, 1.5f, 0.4f, Shape.Swell).Note(0.05, 0.12, G5, 0.3f, Timbre.Marimba).Note(0.14, 0.25, C5, 0.3f, Timbre.Marimba);
                break;
            default:
                return (null, Weight.Normal);
        }
        return (c, w);
    }

    /// <summary>
    /// Loop length of the sea and bird beds, and the extra time rendered after the loop for the
    /// crossfade, both in seconds.
    /// </summary>
    public const double BedSeconds = 16, BedFade = 0.5;

    /// <summary>Loop length of a bed.</summary>
    public static double BedLength(string name) => name.Contains("goldenflower") ? 4 : BedSeconds;

    /// <summary>
    /// The looping beds: sea, beach, birds and the golden flower's shimmer, rendered a little longer than
    /// their loop so <see cref="Canvas.FoldLoop"/> can fade the overrun into the start.
    /// </summary>
    public static Canvas Bed(string name)
    {
        switch (name)
        {
            case "sfx_map_amb_waves_loop":
            case "sfx_intro_3_beach_loop":
            {
                bool beach = name.Contains("beach");
                var c = new Canvas(BedSeconds + BedFade, name, stereo: true);
                // Must be a whole number, so that the swell curve at 16 s is back where it began
                // and the overrun matches the start. Swells last 4 s on the beach and about 5.3 s
                // otherwise.
                int swells = beach ? 4 : 3;
                // The filters are structs that carry their state from sample to sample, so they
                // live outside the loop, one per channel.
                var lpL = new OnePole();
                var lpR = new OnePole();
                var hiss = new Svf();
                for (int i = 0; i < c.B.Length; i++)
                {
                    double t = i / (double)Dsp.Rate;
                    double ph = t * swells / BedSeconds;
                    // Squaring the raised sine makes long troughs and short crests: the result
                    // runs from 0.3 to 1, and the midpoint gives only 0.3 + 0.7 * 0.25 = 0.475.
                    float swell = 0.3f + 0.7f * (float)Math.Pow(0.5 + 0.5 * Dsp.Sin(ph), 2);
                    // The right side runs 0.12 of a cycle ahead, 0.48 s on the beach, so each wave
                    // seems to cross the stereo field.
                    float swellR = 0.3f + 0.7f * (float)Math.Pow(0.5 + 0.5 * Dsp.Sin(ph + 0.12), 2);
                    // The low-pass opens as the wave rises, from 520 Hz in the trough to 1150 Hz
                    // at the crest.
                    float cut = 250 + 900 * swell;
                    float l = lpL.Low(c.Rng.Noise(), cut) * swell * 3f;
                    float r = lpR.Low(c.Rng.Noise(), 250 + 900 * swellR) * swellR * 3f;
                    // The fourth power confines the foam to the crests: at a swell of 0.3 the
                    // factor is 0.0081, at 1 it is 1.
                    float foam = hiss.Process(c.Rng.Noise(), 4000, 0.7f) * (float)Math.Pow(swell, 4) * 0.3f;
                    c.B.AddStereo(i, l + foam * 0.7f, r + foam);
                }
                return c;
            }
            case "sfx_map_amb_birds_loop":
            {
                var c = new Canvas(BedSeconds + BedFade, name, stereo: true);
                c.Noise(0, c.Seconds, 3000, 3000, 0.5f, 0.02f, Shape.Steady, 0, Filter.High);
                double t0 = 0.3;
                // A group may start just before 16 s and run into the overrun. The longest, four
                // chirps of 0.1 s with 0.025 s gaps, takes 0.475 s and so still fits in the 0.5 s
                // of BedFade.
                while (t0 < BedSeconds)
                {
                    double baseHz = c.Rng.Range(2600, 4000);
                    float pan = (float)c.Rng.Range(-0.8, 0.8);
                    // Next(3) gives 0 to 2, so a group has two to four chirps.
                    int chirps = 2 + c.Rng.Next(3);
                    double len = c.Rng.Range(0.05, 0.1);
                    for (int k = 0; k < chirps; k++)
                        c.Tone(t0 + k * (len + 0.025), len, baseHz, baseHz * c.Rng.Range(1.15, 1.4), 0.2f, Wave.Sine, Shape.Swell, pan: pan);
                    // Counted from the start of the group, not its end; the 0.5 s minimum exceeds
                    // the longest group, so groups do not overlap.
                    t0 += c.Rng.Range(0.5, 1.6);
                }
                return c;
            }
            case "sfx_interface_dailyrewards_goldenflower_loop":
            {
                // The 4 has to match what BedLength returns for this name.
                var c = new Canvas(4 + BedFade, name);
                int[] pent = { 0, 2, 4, 7, 9 };
                // Sixteen bells on a 0.25 s grid fill the 4 s loop, each up to 0.05 s late, on a
                // random pentatonic note in one of two octaves from A5.
                for (int i = 0; i < 16; i++)
                    c.Bell(i * 0.25 + c.Rng.Range(0, 0.05), Dsp.Hz(A5 + pent[c.Rng.Next(5)] + 12 * c.Rng.Next(2)), 0.12f, 0.6, 2.0, 1.2, (float)c.Rng.Range(-0.5, 0.5));
                c.Noise(0, c.Seconds, 5000, 5000, 1.2f, 0.03f, Shape.Steady);
                return c;
            }
        }
        return null;
    }

    /// <summary>A narrator's line hummed: vowel-like tones through two formant filters, with a falling close.</summary>
    public static Canvas Voice(string name)
    {
        // The last digit sets both length and syllable count; a final '0' is raised to 1, and a
        // letter ends up as 9.
        int line = Math.Clamp(name[^1] - '0', 1, 9);
        var c = new Canvas(2.2 + 0.2 * line, name);
        (float f1, float f2)[] vowels = { (700, 1200), (450, 800), (400, 2000), (325, 700), (600, 1700) };
        int[] scale = { 0, 2, 4, 5, 7, 9 };
        int syllables = 5 + line % 3;
        double syl = (c.Seconds - 0.2) / syllables;
        // Summed sample by sample, so the wave stays continuous while the pitch glides;
        // multiplying the current pitch by time would make it jump.
        double phase = 0;
        int n = c.B.Length;
        var fa = new Svf();
        var fb = new Svf();
        // Notes lie 0 to 9 semitones above MIDI 55, and the last is lowered by 3 for the falling
        // close. ToArray makes all the pitch draws now, once, before the vowel draws.
        double[] pitches = Enumerable.Range(0, syllables).Select(i => (double)(55 + scale[c.Rng.Next(scale.Length)] - (i == syllables - 1 ? 3 : 0))).ToArray();
        int[] vowel = Enumerable.Range(0, syllables).Select(_ => c.Rng.Next(vowels.Length)).ToArray();
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Dsp.Rate;
            // The cap holds the last syllable through the silent tail, where t / syl would index
            // past the arrays.
            int s = Math.Min(syllables - 1, (int)(t / syl));
            double local = t - s * syl;
            double next = pitches[Math.Min(syllables - 1, s + 1)];
            // Holds the note for 80% of the syllable, then slides to the next: between 55 and 59,
            // it is at 57 when 90% is done. The last syllable has itself as next, so it stays
            // level.
            double midi = pitches[s] + (local > syl * 0.8 ? (next - pitches[s]) * (local - syl * 0.8) / (syl * 0.2) : 0);
            // Adds a vibrato of 0.8% either way at 5.5 Hz.
            double hz = Dsp.Hz(midi) * (1 + 0.008 * Dsp.Sin(5.5 * t));
            phase += hz / Dsp.Rate;
            float src = Dsp.Saw(phase, hz / Dsp.Rate);
            var (f1, f2) = vowels[vowel[s]];
            // Both filters take the same saw, and their band outputs bring out the vowel's two
            // resonances, the upper one at 0.6 of the level.
            float v = fa.Process(src, f1, 5f) + 0.6f * fb.Process(src, f2, 6f);
            // An arch that is zero at both ends of the syllable hides the abrupt vowel change. The
            // power 0.6 widens it: a tenth of the way in it is already at 0.49 instead of 0.31.
            // The clamp keeps the sine from going negative in the tail, where a fractional power
            // would give NaN.
            float env = (float)Math.Pow(Math.Sin(Math.PI * Math.Clamp(local / syl, 0, 1)), 0.6);
            if (t > c.Seconds - 0.2) env = 0;
            c.B.Add(i, v * env * 0.5f, 0);
        }
        return c;
    }
}
