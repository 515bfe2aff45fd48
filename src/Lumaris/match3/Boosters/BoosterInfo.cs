namespace Lumaris.Match3;

/// <summary>The booster kinds and the pre-game choice.</summary>
public partial class BoosterInfo
{
    /// <summary>The pre-game boosters chosen for the next level.</summary>
    public PreGameBoosters activePreGameBoosters;

    /// <summary>Sets the booster's flag when <paramref name="status"/> is true, clears it otherwise.</summary>
    public void TogglePreGameBooster(PreGameBoosters booster, bool status)
    {
        if (status) activePreGameBoosters |= booster;
        else activePreGameBoosters &= ~booster;
    }

    [Flags]
    public enum PreGameBoosters
    {
        NONE = 0,
        MORE_MOVES = 1,
        LINE_AREA = 2,
        RAINBOW = 4,
        DOUBLE_LINE = 8,
        DOUBLE_AREA = 16,
        RAINBOW_AREA = 32,
        ALL_LEGACY = 7,
        ALL = 56,
    }

    public enum InGameBoosters
    {
        NONE = 0,
        POPSICLE = 1,
        POPSICLE_LINE = 2,
        RAINBOW = 4,
    }

    public enum EndGameBoosters
    {
        AREA = 0,
        LINE_COLUMN = 1,
        POPSICLE = 2,
        POPSICLE_LINE = 4,
        RAINBOW = 8,
    }
}
