/*
 * Maps boosters to the wallet credit names that hold their balances, by putting a prefix before
 * the enum member's name. The pre-game and in-game halves work alike, with a list of accepted
 * boosters and a lookup that consults it.
 */
using Lumaris.Framework;
using Lumaris.Match3;

namespace Lumaris.Game;

/// <summary>The wallet credit name of each booster.</summary>
public static class BoosterUtils
{
    public const string PRE_GAME_PREFIX = "preGameBooster_";
    public const string IN_GAME_PREFIX = "inGameBooster_";

    /// <summary>
    /// A booster missing from this list gets no credit name, so a new enum member must be added
    /// here before its balance can be looked up.
    /// </summary>
    public static readonly BoosterInfo.PreGameBoosters[] PreGameBoosters =
    {
        BoosterInfo.PreGameBoosters.MORE_MOVES, BoosterInfo.PreGameBoosters.LINE_AREA, BoosterInfo.PreGameBoosters.RAINBOW,
        BoosterInfo.PreGameBoosters.DOUBLE_LINE, BoosterInfo.PreGameBoosters.DOUBLE_AREA, BoosterInfo.PreGameBoosters.RAINBOW_AREA,
    };

    public static readonly BoosterInfo.InGameBoosters[] InGameBoosters =
    {
        BoosterInfo.InGameBoosters.POPSICLE, BoosterInfo.InGameBoosters.POPSICLE_LINE, BoosterInfo.InGameBoosters.RAINBOW,
    };

    /// <summary>
    /// RAINBOW gives "preGameBooster_RAINBOW". Renaming an enum member therefore changes the wallet
    /// key. On false the name is null and an error has been logged.
    /// </summary>
    public static bool TryGetPreGameBoosterCreditType(BoosterInfo.PreGameBoosters booster, out string name)
    {
        if (Array.IndexOf(PreGameBoosters, booster) >= 0)
        {
            name = PRE_GAME_PREFIX + booster;
            return true;
        }

        QZDebug.LogError($"PlayerStatus: Invalid PreGameBooster type {booster}", source: nameof(PlayerStatus));
        name = null;
        return false;
    }

    public static bool TryGetInGameBoosterCreditType(BoosterInfo.InGameBoosters booster, out string name)
    {
        if (Array.IndexOf(InGameBoosters, booster) >= 0)
        {
            name = IN_GAME_PREFIX + booster;
            return true;
        }

        QZDebug.LogError($"PlayerStatus: Invalid InGameBooster type {booster}", source: nameof(PlayerStatus));
        name = null;
        return false;
    }
}
