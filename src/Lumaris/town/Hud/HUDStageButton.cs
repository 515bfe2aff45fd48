using System.Globalization;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.Presentation;

namespace Lumaris.Town;

/// <summary>
/// The map's stage button: shows the player's current stage and follows it. While the current stage is a hard
/// level the skin group "HardLevel" is active, so every skinned part (this button, the pre-level popup, the
/// level) takes the hard look; otherwise the group is off. Once the main chain is finished the text is empty
/// and the skins stay as they are. The button's press is wired by the map that holds it.
/// </summary>
public sealed class HUDStageButton : Behaviour
{
    public const string HARD_LEVEL_SKINGROUP = "HardLevel";

    /// <summary>The text that shows the stage.</summary>
    public Text currentStageText;

    /// <summary>Translation key of a caption written before the number ("Stage 4"); none shows the number alone.</summary>
    public string captionKey;

    protected override void OnCreated() => PlayerStatus.currentStageChanged += ShowStage;

    protected override void OnStart() => Refresh();

    protected override void OnDestroyed() => PlayerStatus.currentStageChanged -= ShowStage;

    /// <summary>Shows the current stage again (after a change of language, for one).</summary>
    public void Refresh() => ShowStage(PlayerStatus.GetCurrentStageIndex());

    private void ShowStage(int stage)
    {
        if (PlayerStatus.GetPlayerFinishedMatch3())
        {
            if (currentStageText != null) currentStageText.Value = "";
            return;
        }

        bool hard = ProgressionController.GetCurrentStageAt(stage - 1)?.IsHardLevel() ?? false;
        if (hard) SkinManager.instance.ActivateSkinGroup(HARD_LEVEL_SKINGROUP);
        else SkinManager.instance.DeactivateSkinGroup(HARD_LEVEL_SKINGROUP);
        if (currentStageText == null) return;
        string number = stage.ToString(CultureInfo.InvariantCulture);
        currentStageText.Value = string.IsNullOrEmpty(captionKey) ? number : LocalizationSystem.Get(captionKey, captionKey) + " " + number;
    }
}
