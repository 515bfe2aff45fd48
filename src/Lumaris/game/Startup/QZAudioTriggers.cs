/*
 * Holds the fixed strings by which sound cues and mixer snapshots are requested, in two static
 * classes with no methods and no state that changes in normal use. The cue class declares each
 * name as a constant and repeats them all in the All array, in declaration order, so code can
 * either name one cue or walk the whole set. The array is written out by hand: a constant added
 * without an entry there compiles, but a walk over All misses it. The snapshot class has constants
 * only and no such list. Because these are compile-time constants, an assembly that uses one
 * carries its own copy of the text and must be rebuilt when a value changes.
 */
namespace Lumaris.Game;

/// <summary>The game's sound cue names, played by name through the audio service.</summary>
public static class QZAudioTriggers
{
    /// <summary>
    /// First entry of All, at index 0; the table's 87 names run to index 86. The value is the
    /// identifier in lower case, a pattern the cues below keep with one exception, BGM_INTRO.
    /// Renaming the identifier is checked by the compiler, but changing the string is not: it
    /// alters the name asked for at run time.
    /// </summary>
    public const string SFX_MAP_AMB_WAVES_LOOP = "sfx_map_amb_waves_loop";
    public const string SFX_MAP_AMB_BIRDS_LOOP = "sfx_map_amb_birds_loop";
    /// <summary>
    /// The loop ending is only part of the text. No flag here makes a cue repeat, so the choice
    /// between a looping and a one-time play is not stored in this table.
    /// </summary>
    public const string MUS_LAGOONMATCH3_MAP_LOOP = "mus_lagoonmatch3_map_loop";
    /// <summary>
    /// This name is also the beginning of the next one, so cues have to be compared as whole
    /// strings. A test for names starting with "sfx_task_done" would match both.
    /// </summary>
    public const string SFX_TASK_DONE = "sfx_task_done";
    public const string SFX_TASK_DONE_MAP_TRANSFORM = "sfx_task_done_map_transform";
    public const string SFX_TASK_START_NEW = "sfx_task_start_new";
    public const string SFX_INTERFACE_POPUP_BUNDLE_OPEN = "sfx_interface_popup_bundle_open";
    public const string SFX_TASK_VIGNETTES_DAY_CHA_END = "sfx_task_vignettes_day_cha_end";
    public const string SFX_TASK_VIGNETTES_DAY_CHA_NEW = "sfx_task_vignettes_day_cha_new";
    public const string SFX_TASK_OPEN_TABLET = "sfx_task_open_tablet";
    public const string SFX_NARRATIVE_MAP_CLEAN_BOUNCING = "sfx_narrative_map_clean_bouncing";
    public const string SFX_NARRATIVE_MAP_CLEAN_FADE = "sfx_narrative_map_clean_fade";
    public const string SFX_NARRATIVE_MAP_CLEAN_GRASS = "sfx_narrative_map_clean_grass";
    public const string SFX_NARRATIVE_MAP_CLEAN_ROCK_STICKS_WOOD = "sfx_narrative_map_clean_rock_sticks_wood";
    public const string SFX_NARRATIVE_MAP_CLEAN_SWEEP = "sfx_narrative_map_clean_sweep";
    public const string SFX_MAP_TEXT_CHARACTER = "sfx_map_text_character";
    public const string SFX_INTERFACE_DAILYREWARDS_BUTTON = "sfx_interface_dailyrewards_button";
    public const string SFX_INTERFACE_DAILYREWARDS_FLOWER_PICK = "sfx_interface_dailyrewards_flower_pick";
    /// <summary>
    /// The golden flower has a loop and a pick cue, while the plain flower has only a pick. A name
    /// composed from the flower kind would therefore fail for one case:
    /// "sfx_interface_dailyrewards_flower_loop" is not in the table.
    /// </summary>
    public const string SFX_INTERFACE_DAILYREWARDS_GOLDENFLOWER_LOOP = "sfx_interface_dailyrewards_goldenflower_loop";
    public const string SFX_INTERFACE_DAILYREWARDS_GOLDENFLOWER_PICK = "sfx_interface_dailyrewards_goldenflower_pick";
    public const string SFX_INTERFACE_DAILYREWARDS_PRIZE_COLLECT = "sfx_interface_dailyrewards_prize_collect";
    public const string SFX_INTERFACE_DAILYREWARDS_PRIZE_FLOAT = "sfx_interface_dailyrewards_prize_float";
    public const string SFX_INTERFACE_DAILYREWARDS_STREAK_LOSE = "sfx_interface_dailyrewards_streak_lose";
    public const string SFX_INTERFACE_DAILYREWARDS_STREAK_OK = "sfx_interface_dailyrewards_streak_ok";
    public const string SFX_INTERFACE_GENERIC_BUTTON = "sfx_interface_generic_button";
    public const string SFX_INTERFACE_POPUP_IN = "sfx_interface_popup_in";
    public const string SFX_INTERFACE_POPUP_OUT = "sfx_interface_popup_out";
    public const string SFX_INTERFACE_WELCOME = "sfx_interface_welcome";
    /// <summary>
    /// These six names differ only in the final digit, 1 to 6 with no leading zero, so number 4
    /// gives "loc_intro_4". There is no entry for 0 or 7.
    /// </summary>
    public const string LOC_INTRO_1 = "loc_intro_1";
    public const string LOC_INTRO_2 = "loc_intro_2";
    public const string LOC_INTRO_3 = "loc_intro_3";
    public const string LOC_INTRO_4 = "loc_intro_4";
    public const string LOC_INTRO_5 = "loc_intro_5";
    public const string LOC_INTRO_6 = "loc_intro_6";
    /// <summary>
    /// Unlike the loc_intro names, the sfx_intro names end in a descriptive word and their numbers
    /// skip 2, so they can't be composed from a number alone. They also go on to 7, where the
    /// loc_intro series stops at 6.
    /// </summary>
    public const string SFX_INTRO_1_WRITING = "sfx_intro_1_writing";
    public const string SFX_INTRO_3_BEACH_LOOP = "sfx_intro_3_beach_loop";
    public const string SFX_INTRO_4_HURRICANE = "sfx_intro_4_hurricane";
    public const string SFX_INTRO_5_HOPE = "sfx_intro_5_hope";
    public const string SFX_INTRO_6_WRITING_B = "sfx_intro_6_writing_b";
    public const string SFX_INTRO_7_LOGO = "sfx_intro_7_logo";
    /// <summary>
    /// The one cue whose value is not all lower case. Lower-casing the identifier would give
    /// "bgm_intro", which is a different string under C#'s case-sensitive comparison. It also lacks
    /// the mus_ prefix of the map, gameplay and endgame loops, so a filter on that prefix leaves it
    /// out.
    /// </summary>
    public const string BGM_INTRO = "BGM_Intro";
    public const string SFX_LIVES_REFILL = "sfx_lives_refill";
    public const string SFX_LIVES_BUY_REFILL = "sfx_lives_buy_refill";
    /// <summary>
    /// Four separate endings share the prefix up to "match_finish_"; the ending is the part after
    /// it, and the lose case and the no-more-moves case have different cues. The endgame one is
    /// distinct from MUS_LAGOONMATCH3_ENDGAME_LOOP.
    /// </summary>
    public const string SFX_INGAME_VIGNETTES_MATCH_FINISH_ENDGAME = "sfx_ingame_vignettes_match_finish_endgame";
    public const string SFX_INGAME_VIGNETTES_MATCH_FINISH_NO_MORE_MOVES = "sfx_ingame_vignettes_match_finish_no_more_moves";
    public const string SFX_INGAME_VIGNETTES_MATCH_FINISH_LOSE = "sfx_ingame_vignettes_match_finish_lose";
    public const string SFX_INGAME_VIGNETTES_MATCH_FINISH_WIN = "sfx_ingame_vignettes_match_finish_win";
    public const string SFX_INGAME_BONUS_COLLECT_COIN = "sfx_ingame_bonus_collect_coin";
    public const string SFX_INGAME_BONUS_MOVES_LEFT = "sfx_ingame_bonus_moves_left";
    public const string SFX_INGAME_BOOSTERS_RAINBOW_ACTIVATE = "sfx_ingame_boosters_rainbow_activate";
    public const string SFX_INGAME_BOOSTERS_POPSICLE_USE = "sfx_ingame_boosters_popsicle_use";
    public const string SFX_INGAME_SHUFFLE = "sfx_ingame_shuffle";
    public const string SFX_INGAME_OBJECTIVE_COMPLETED = "sfx_ingame_objective_completed";
    public const string MUS_LAGOONMATCH3_GAMEPLAY_LOOP = "mus_lagoonmatch3_gameplay_loop";
    public const string MUS_LAGOONMATCH3_ENDGAME_LOOP = "mus_lagoonmatch3_endgame_loop";
    public const string SFX_INGAME_PIECES_FALLING = "sfx_ingame_pieces_falling";
    public const string SFX_INGAME_PIECE_SWAP = "sfx_ingame_piece_swap";
    public const string SFX_INGAME_PIECE_SWAP_FAILED = "sfx_ingame_piece_swap_failed";
    public const string SFX_INGAME_SELECT_PIECE = "sfx_ingame_select_piece";
    /// <summary>
    /// The name without a number is a cue of its own, not a short form of the numbered ones below.
    /// It is also their common prefix, so a prefix search returns seven names.
    /// </summary>
    public const string SFX_INGAME_PIECE_MATCH = "sfx_ingame_piece_match";
    /// <summary>
    /// The numbered names run from 01 to 06 with two digits. Code that composes one from a counter
    /// has to pad it, so 3 becomes "sfx_ingame_piece_match_sequence_03", and has to keep the
    /// counter within 1 to 6, as 00 and 07 have no entry.
    /// </summary>
    public const string SFX_INGAME_PIECE_MATCH_SEQUENCE_01 = "sfx_ingame_piece_match_sequence_01";
    public const string SFX_INGAME_PIECE_MATCH_SEQUENCE_02 = "sfx_ingame_piece_match_sequence_02";
    public const string SFX_INGAME_PIECE_MATCH_SEQUENCE_03 = "sfx_ingame_piece_match_sequence_03";
    public const string SFX_INGAME_PIECE_MATCH_SEQUENCE_04 = "sfx_ingame_piece_match_sequence_04";
    public const string SFX_INGAME_PIECE_MATCH_SEQUENCE_05 = "sfx_ingame_piece_match_sequence_05";
    public const string SFX_INGAME_PIECE_MATCH_SEQUENCE_06 = "sfx_ingame_piece_match_sequence_06";
    /// <summary>
    /// The spelling "stripped" is part of the cue name here and in the create cue below. Changing
    /// it in the string changes which cue is requested, even though the code still compiles.
    /// </summary>
    public const string SFX_INGAME_SPECIAL_PIECES_STRIPPED_FRUIT_MATCH = "sfx_ingame_special_pieces_stripped_fruit_match";
    public const string SFX_INGAME_SPECIAL_PIECES_STRIPPED_FRUIT_CREATE = "sfx_ingame_special_pieces_stripped_fruit_create";
    public const string SFX_INGAME_SPECIAL_PIECES_EXPLOSIVE_JAM_CREATE = "sfx_ingame_special_pieces_explosive_jam_create";
    public const string SFX_INGAME_SPECIAL_PIECES_RAINBOW_CREATE = "sfx_ingame_special_pieces_rainbow_create";
    /// <summary>
    /// Families are not contiguous from here on. The special-piece cues stand at indexes 66 to 69
    /// of All, this objective cue at 70, and special pieces resume at 71. Pick a family by its name
    /// prefix, not by a range of indexes.
    /// </summary>
    public const string SFX_INGAME_OBJECTIVE_PIECE_COLLECT = "sfx_ingame_objective_piece_collect";
    public const string SFX_INGAME_SPECIAL_PIECES_RAINBOW_LIGHTNING = "sfx_ingame_special_pieces_rainbow_lightning";
    public const string SFX_INGAME_SPECIAL_PIECES_EXPLOSIVE_JAM_MATCH = "sfx_ingame_special_pieces_explosive_jam_match";
    public const string SFX_INGAME_OBJECTIVE_SEAHORSE_COLLECT = "sfx_ingame_objective_seahorse_collect";
    public const string SFX_INGAME_OBSTACLE_REMOVE_BOX = "sfx_ingame_obstacle_remove_box";
    public const string SFX_INGAME_OBSTACLE_REMOVE_COCONUT = "sfx_ingame_obstacle_remove_coconut";
    public const string SFX_INGAME_OBSTACLE_REMOVE_LEAF = "sfx_ingame_obstacle_remove_leaf";
    public const string SFX_INGAME_OBSTACLE_REMOVE_ROPE = "sfx_ingame_obstacle_remove_rope";
    /// <summary>
    /// A pair of equal special pieces has its own combination cue, for explosive jam and for
    /// rainbow. The table has no combination name for a mixed pair or for the stripped fruit.
    /// </summary>
    public const string SFX_INGAME_SPECIAL_PIECES_COMBINATION_DOUBLE_EXPLOSIVE_JAM = "sfx_ingame_special_pieces_combination_double_explosive_jam";
    public const string SFX_INGAME_SPECIAL_PIECES_COMBINATION_DOUBLE_RAINBOW = "sfx_ingame_special_pieces_combination_double_rainbow";
    public const string SFX_INGAME_OBJECTIVE_DRINK_COLLECT = "sfx_ingame_objective_drink_collect";
    public const string SFX_INGAME_SPECIAL_PIECES_RAINBOW_EXPLODE_PIECE = "sfx_ingame_special_pieces_rainbow_explode_piece";
    /// <summary>
    /// The bubble is the only obstacle here with a move cue, and its removal is a separate name on
    /// the next line.
    /// </summary>
    public const string SFX_INGAME_OBSTACLE_MOVE_BUBBLE = "sfx_ingame_obstacle_move_bubble";
    public const string SFX_INGAME_OBSTACLE_REMOVE_BUBBLE = "sfx_ingame_obstacle_remove_bubble";
    public const string SFX_INGAME_OBSTACLE_REMOVE_TWIG = "sfx_ingame_obstacle_remove_twig";
    public const string SFX_INGAME_OBJECTIVE_PEARL_COLLECT = "sfx_ingame_objective_pearl_collect";
    /// <summary>
    /// The pearl breaks the "obstacle_remove_" pattern of box, coconut, leaf, rope, bubble and
    /// twig: it has a damage cue here and a collect cue under the objective names, but no remove
    /// cue. As the last constant it is also the last element of All, so a cue appended after it
    /// belongs after it there too.
    /// </summary>
    public const string SFX_INGAME_OBSTACLE_DAMAGE_PEARL = "sfx_ingame_obstacle_damage_pearl";

    /// <summary>Every cue name, in table order.</summary>
    public static readonly string[] All =
    {
        SFX_MAP_AMB_WAVES_LOOP,
        SFX_MAP_AMB_BIRDS_LOOP,
        MUS_LAGOONMATCH3_MAP_LOOP,
        SFX_TASK_DONE,
        SFX_TASK_DONE_MAP_TRANSFORM,
        SFX_TASK_START_NEW,
        SFX_INTERFACE_POPUP_BUNDLE_OPEN,
        SFX_TASK_VIGNETTES_DAY_CHA_END,
        SFX_TASK_VIGNETTES_DAY_CHA_NEW,
        SFX_TASK_OPEN_TABLET,
        SFX_NARRATIVE_MAP_CLEAN_BOUNCING,
        SFX_NARRATIVE_MAP_CLEAN_FADE,
        SFX_NARRATIVE_MAP_CLEAN_GRASS,
        SFX_NARRATIVE_MAP_CLEAN_ROCK_STICKS_WOOD,
        SFX_NARRATIVE_MAP_CLEAN_SWEEP,
        SFX_MAP_TEXT_CHARACTER,
        SFX_INTERFACE_DAILYREWARDS_BUTTON,
        SFX_INTERFACE_DAILYREWARDS_FLOWER_PICK,
        SFX_INTERFACE_DAILYREWARDS_GOLDENFLOWER_LOOP,
        SFX_INTERFACE_DAILYREWARDS_GOLDENFLOWER_PICK,
        SFX_INTERFACE_DAILYREWARDS_PRIZE_COLLECT,
        SFX_INTERFACE_DAILYREWARDS_PRIZE_FLOAT,
        SFX_INTERFACE_DAILYREWARDS_STREAK_LOSE,
        SFX_INTERFACE_DAILYREWARDS_STREAK_OK,
        SFX_INTERFACE_GENERIC_BUTTON,
        SFX_INTERFACE_POPUP_IN,
        SFX_INTERFACE_POPUP_OUT,
        SFX_INTERFACE_WELCOME,
        LOC_INTRO_1,
        LOC_INTRO_2,
        LOC_INTRO_3,
        LOC_INTRO_4,
        LOC_INTRO_5,
        LOC_INTRO_6,
        SFX_INTRO_1_WRITING,
        SFX_INTRO_3_BEACH_LOOP,
        SFX_INTRO_4_HURRICANE,
        SFX_INTRO_5_HOPE,
        SFX_INTRO_6_WRITING_B,
        SFX_INTRO_7_LOGO,
        BGM_INTRO,
        SFX_LIVES_REFILL,
        SFX_LIVES_BUY_REFILL,
        SFX_INGAME_VIGNETTES_MATCH_FINISH_ENDGAME,
        SFX_INGAME_VIGNETTES_MATCH_FINISH_NO_MORE_MOVES,
        SFX_INGAME_VIGNETTES_MATCH_FINISH_LOSE,
        SFX_INGAME_VIGNETTES_MATCH_FINISH_WIN,
        SFX_INGAME_BONUS_COLLECT_COIN,
        SFX_INGAME_BONUS_MOVES_LEFT,
        SFX_INGAME_BOOSTERS_RAINBOW_ACTIVATE,
        SFX_INGAME_BOOSTERS_POPSICLE_USE,
        SFX_INGAME_SHUFFLE,
        SFX_INGAME_OBJECTIVE_COMPLETED,
        MUS_LAGOONMATCH3_GAMEPLAY_LOOP,
        MUS_LAGOONMATCH3_ENDGAME_LOOP,
        SFX_INGAME_PIECES_FALLING,
        SFX_INGAME_PIECE_SWAP,
        SFX_INGAME_PIECE_SWAP_FAILED,
        SFX_INGAME_SELECT_PIECE,
        SFX_INGAME_PIECE_MATCH,
        SFX_INGAME_PIECE_MATCH_SEQUENCE_01,
        SFX_INGAME_PIECE_MATCH_SEQUENCE_02,
        SFX_INGAME_PIECE_MATCH_SEQUENCE_03,
        SFX_INGAME_PIECE_MATCH_SEQUENCE_04,
        SFX_INGAME_PIECE_MATCH_SEQUENCE_05,
        SFX_INGAME_PIECE_MATCH_SEQUENCE_06,
        SFX_INGAME_SPECIAL_PIECES_STRIPPED_FRUIT_MATCH,
        SFX_INGAME_SPECIAL_PIECES_STRIPPED_FRUIT_CREATE,
        SFX_INGAME_SPECIAL_PIECES_EXPLOSIVE_JAM_CREATE,
        SFX_INGAME_SPECIAL_PIECES_RAINBOW_CREATE,
        SFX_INGAME_OBJECTIVE_PIECE_COLLECT,
        SFX_INGAME_SPECIAL_PIECES_RAINBOW_LIGHTNING,
        SFX_INGAME_SPECIAL_PIECES_EXPLOSIVE_JAM_MATCH,
        SFX_INGAME_OBJECTIVE_SEAHORSE_COLLECT,
        SFX_INGAME_OBSTACLE_REMOVE_BOX,
        SFX_INGAME_OBSTACLE_REMOVE_COCONUT,
        SFX_INGAME_OBSTACLE_REMOVE_LEAF,
        SFX_INGAME_OBSTACLE_REMOVE_ROPE,
        SFX_INGAME_SPECIAL_PIECES_COMBINATION_DOUBLE_EXPLOSIVE_JAM,
        SFX_INGAME_SPECIAL_PIECES_COMBINATION_DOUBLE_RAINBOW,
        SFX_INGAME_OBJECTIVE_DRINK_COLLECT,
        SFX_INGAME_SPECIAL_PIECES_RAINBOW_EXPLODE_PIECE,
        SFX_INGAME_OBSTACLE_MOVE_BUBBLE,
        SFX_INGAME_OBSTACLE_REMOVE_BUBBLE,
        SFX_INGAME_OBSTACLE_REMOVE_TWIG,
        SFX_INGAME_OBJECTIVE_PEARL_COLLECT,
        SFX_INGAME_OBSTACLE_DAMAGE_PEARL,
    };
}

/// <summary>The mixer snapshot names.</summary>
public static class QZAudioSnapshotTriggers
{
    /// <summary>
    /// Snapshot names use capitals inside the text, unlike most cue names, so the value can't be
    /// had by lower-casing the identifier.
    /// </summary>
    public const string ON_POPUP_SHOWN = "On_Popup_Shown";
    public const string DEFAULT = "Default";
    public const string MUTE_ALL = "Mute_All";
    /// <summary>
    /// The abbreviation stays in capitals, as in the two SFX names below. Plain title casing would
    /// produce "Mute_Bgm", which is not this string.
    /// </summary>
    public const string MUTE_BGM = "Mute_BGM";
    public const string MUTE_SFX = "Mute_SFX";
    /// <summary>
    /// Two conditions are combined into one name, a shown popup and muted effects, so this is
    /// requested as a single snapshot and not as ON_POPUP_SHOWN followed by MUTE_SFX. No equivalent
    /// combined name exists for MUTE_BGM or MUTE_ALL.
    /// </summary>
    public const string ON_POPUP_SHOWN_MUTE_SFX = "On_Popup_Shown_Mute_SFX";
}
