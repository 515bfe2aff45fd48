using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Town;

namespace Lumaris.LiveOps;

/// <summary>
/// Fills the town map HUD's bundle button ("ModularBundle") with the active offer: the offer's theme picture over the
/// button and its countdown in place of the caption. The map HUD decides when (it owns the offer checks) and its
/// press opens the offer through the map's screen flow.
/// </summary>
public sealed class MapBundleButtonSlot : IMapHudSlot
{
    public const string ICON = "Icon";
    public const string TIMER = "Timer";

    public void Setup(SceneObject element)
    {
        if (element == null) return;
        BundleScreens.Ensure();
        ModularBundleButton button = element.GetComponent<ModularBundleButton>() ?? Attach(element);
        button.SetupBundle(ModularBundleManager.instance.GetActiveModularBundleConfig());
    }

    private static ModularBundleButton Attach(SceneObject element)
    {
        // The plain picture stays as the clear hit area; the offer's own picture shows in front of it.
        Image face = element.GetComponent<Image>();
        if (face != null) face.Color = new Color(1f, 1f, 1f, 0f);
        SceneObject icon = MapHudTemplates.Picture(ICON, element.Transform, "Art/LiveOps/" + BundleScreens.ART + "theme_defaultBundle", new Vector2(0f, 0.02f), new Vector2(1f, 1f));
        icon.GetComponent<Image>().Sprite = BundleScreens.BundleArt("theme_defaultBundle");
        // The countdown takes the caption's place under the button.
        element.Transform.Find("Label")?.SceneObject.SetActive(false);
        SceneObject timer = MapHudTemplates.Picture(TIMER, element.Transform, "Art/Map/hud_pill", new Vector2(-0.22f, -0.24f), new Vector2(1.22f, 0.1f));
        timer.GetComponent<Image>().PreserveAspect = false;
        Text value = MapHudTemplates.AddText(timer.Transform, "Value", new Vector2(0.06f, 0.05f), new Vector2(0.94f, 0.95f), 34, TextAnchor.MiddleCenter);
        value.Value = "";
        return element.AddComponent<ModularBundleButton>();
    }
}

/// <summary>
/// Fills the town map HUD's daily reward button ("DailyReward") with the daily reward's own behaviour: the
/// first-time pointer, the tap's cue and record, hidden while the daily reward is switched off. The map HUD shows
/// the button while a reward is available and its press opens the popup through the map's screen flow.
/// </summary>
public sealed class MapDailyRewardButtonSlot : IMapHudSlot
{
    public void Setup(SceneObject element)
    {
        if (element == null || element.GetComponent<DailyRewardHUDButton>() != null) return;
        DailyRewardScreens.Ensure();
        // The pointer stands beside the button pointing at it (the button above sits too close for it to stand on top).
        SceneObject arrow = MapHudTemplates.Picture(DailyRewardHUDButton.TUTORIAL_ARROW, element.Transform, "Art/LiveOps/" + DailyRewardScreens.ART + "pointer_right", new Vector2(-0.72f, 0.25f), new Vector2(-0.04f, 0.8f));
        arrow.GetComponent<Image>().Sprite = DailyRewardScreens.DailyArt("pointer_right");
        arrow.SetActive(false);
        element.AddComponent<DailyRewardHUDButton>();
    }
}
