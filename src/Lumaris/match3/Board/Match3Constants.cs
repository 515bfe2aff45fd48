/*
 * Supplies compile-time values to the rules engine, the boosters and the level flow, and has no
 * behaviour of its own. The layer numbers index a tile's inline layer array, and the path and
 * piece-id constants name configuration that is loaded elsewhere. Because const values are copied
 * into the calling code at compile time, an assembly that uses them must be rebuilt after a change
 * here.
 */
namespace Lumaris.Match3;

/// <summary>Fixed numbers and resource paths shared by the rules engine and the level flow.</summary>
public static class Match3Constants
{
    public const int BOARD_WIDTH = 11;
    public const int BOARD_HEIGHT = 9;
    /// <summary>
    /// Also sets the InlineArray length of TileLayers, so it must stay a compile-time constant and
    /// stay above the highest layer index: four layers give indices 0 to 3.
    /// </summary>
    public const int NUMBER_OF_LAYERS = 4;
    public const int CHAIN_LAYER = 0;
    public const int MATCHABLE_LAYER = 1;
    public const int GRASS_LAYER = 2;
    public const int TREASURE_LAYER = 3;
    public const int WALL = 1;
    /// <summary>
    /// BoosterController tests layers against a literal -1, so changing this value alone would not
    /// change those checks.
    /// </summary>
    public const int EMPTY_TILE = -1;
    public const int UNDEFINED_TILE = -2;

    public const float FLICK_GESTURE_THRESHOLD = 0.1f;
    public const float FLICK_GESTURE_FLICK_TIME = 1.0f;
    public const float FLICK_GESTURE_MIN_DISTANCE = 0.1f;

    public const int SHUFFLES_TO_GAMEOVER = 2;
    public const int DELAY_BETWEEN_COMBO_FX = 25;
    public const int BOOSTER_ANIMATION_TIME = 25;
    public const int DELAY_BETWEEN_RAINBOW_BOLTS = 4;
    public const int DELAY_BEFORE_RAINBOW_DESTROY = 40;
    public const int BONUS_SPECIAL_PIECES_PER_ROUND = 7;
    public const int END_GAME_BONUS_COIN = 5;
    public const float HARD_LEVEL_BONUS_MULTIPLIER = 2.0f;
    public const int InitialBoosterPregameAmount = 3;

    /// <summary>Highest stage of the main chain; a remotely configured last stage is capped by it.</summary>
    public static readonly int LAST_STAGE = 563;

    /// <summary>Stages after whose win the rating prompt is offered.</summary>
    public static readonly int[] ratingStages = { 7, 12, 20, 36, 48, 60 };

    public const string RELEASE_PROGRESSION_CONFIG = "ProgressionConfig";
    public const string PROGRESSION_CONFIG_RELATIVE_PATH = "Configs/Match3/Progression";
    public const string STAGES_CONFIG_RELATIVE_PATH = "Configs/Match3/Stages";
    public const string PIECES_CONFIG_PATH = "Configs/Match3/General/PiecesConfig";
    public const string TREASURES_CONFIG_PATH = "Configs/Match3/General/TreasuresConfig";
    public const string PATTERNS_CONFIG_PATH = "Configs/Match3/Patterns/Patterns";
    public const string PRESWAP_PATTERNS_CONFIG_PATH = "Configs/Match3/Patterns/PreSwapPatterns/PreSwapPatterns";
    public const string TEST_RESOURCES = "TestResources/";
    public const string TEST_STAGES = "TestResources/";

    /// <summary>
    /// The levels of one kind need not be neighbours: grass is 11 and then 36, while boxes run from
    /// 31 to 35. Map grass levels by name, not by adding one.
    /// </summary>
    public const int CHAIN_ID = 9;
    public const int GRASS_LVL_1_ID = 11;
    public const int GRASS_LVL_2_ID = 36;
    public const int BOX_LVL_1_ID = 31;
    public const int BOX_LVL_2_ID = 32;
    public const int BOX_LVL_3_ID = 33;
    public const int BOX_LVL_4_ID = 34;
    public const int BOX_LVL_5_ID = 35;
    public const int COCONUT_ID = 38;
    public const int TWIG_LVL_1_ID = 46;
    public const int TWIG_LVL_2_ID = 47;
    public const int PEARL_LVL_1_ID = 48;
    public const int PEARL_LVL_2_ID = 49;
    public const int PEARL_LVL_3_ID = 50;
}
