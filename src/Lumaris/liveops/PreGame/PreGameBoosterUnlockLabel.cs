using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Presentation;
using BoosterRemoteConfig = Lumaris.Game.BoosterRemoteConfig;

namespace Lumaris.LiveOps;

/// <summary>
/// Writes under a locked pre-level booster slot the level it opens at ("Level 6"), from the booster record's
/// unlock stages; empty when the record does not say.
/// </summary>
public sealed class PreGameBoosterUnlockLabel : Behaviour
{
    public const string LABEL = "LockedIcon/UnlockLabel";
    public const string KEY = "pregame_unlocks_at";

    public BoosterInfo.PreGameBoosters booster;

    private Text label;

    protected override void OnEnabled() => Refresh();

    public void Refresh()
    {
        label ??= MetaUi.Find<Text>(this, LABEL);
        if (label == null) return;
        int? stage = UnlockStage(LumarisEconomyRemoteConfig.GetBoosterRemoteConfig(), booster);
        label.Value = stage is > 0
            ? LocalizationSystem.Get("pregame_unlocks_at", "Level {0}").Replace("{0}", stage.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            : "";
    }

    /// <summary>The stage at which the record opens the booster, or null without a record.</summary>
    public static int? UnlockStage(BoosterRemoteConfig config, BoosterInfo.PreGameBoosters booster)
    {
        if (config == null) return null;
        return booster switch
        {
            BoosterInfo.PreGameBoosters.MORE_MOVES => config.unlockPreGameMoreMoves,
            BoosterInfo.PreGameBoosters.LINE_AREA => config.unlockPreGameLineArea,
            BoosterInfo.PreGameBoosters.RAINBOW => config.unlockPreGameRainbow,
            BoosterInfo.PreGameBoosters.DOUBLE_LINE => config.unlockPreGameDoubleLine,
            BoosterInfo.PreGameBoosters.DOUBLE_AREA => config.unlockPreGameDoubleArea,
            BoosterInfo.PreGameBoosters.RAINBOW_AREA => config.unlockPreGameRainbowArea,
            _ => null,
        };
    }
}
