using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>
/// The main map's event button slot: the HUD element "ParallelProgressionMap" (template made here, its config
/// registered with the HUD), shown while the current event is started and not over. A map puts the id in its HUD
/// state and calls <see cref="Refresh"/> when it starts and whenever events change.
/// </summary>
public static class SpecialEventMapHud
{
    public const string ELEMENT_ID = SpecialEventsMainMapScreenFlow.MAP_EVENT_ELEMENT;
    public const string TEMPLATE = "LiveOps/ParallelProgressionMap";
    public const float SIZE = 200f;

    private static readonly OncePerOwner<HUDController> registered = new();

    /// <summary>Registers the element's template and config with the HUD (once per HUD).</summary>
    public static void Register()
    {
        HUDController hud = HUDController.instance;
        if (!registered.First(hud)) return;
        if (!Templates.IsRegistered(TEMPLATE)) Templates.Register(TEMPLATE, Build);
        hud.LoadConfig(new HUDElementConfig { id = ELEMENT_ID, hudGroup = ELEMENT_ID, element = TEMPLATE });
    }

    /// <summary>The element's rule: a current event that is started and not over.</summary>
    public static bool ShouldShow() =>
        SpecialEventsManager.Instance.CurrentParallelEventManager != null
        && ParallelProgressionPersistence.GetEventStarted() && !ParallelProgressionPersistence.GetIsEventOver();

    /// <summary>Applies the rule to the element, re-arms its button and updates the HUD.</summary>
    public static void Refresh()
    {
        if (!ScreenManager.Exists) return;
        Register();
        HUDController hud = HUDController.instance;
        bool show = ShouldShow();
        hud.SetElementUnlock(ELEMENT_ID, show);
        if (show && hud.IsInstantiated(ELEMENT_ID)) hud.GetInstantiatedElement(ELEMENT_ID)?.GetComponent<ParallelProgressionMapButton>()?.Rebind();
        hud.ForceUpdateHUD(show ? ELEMENT_ID : null);
    }

    /// <summary>
    /// The element: a round slot in the top-left corner under the top bar (the map's side columns stay below it at
    /// every window size); the package's button goes inside it.
    /// </summary>
    private static void Build(SceneObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(SIZE, SIZE);
        root.AddComponent<FadeGroup>();
        HUDElement element = root.AddComponent<HUDElement>();
        element.shownPosition = new Vector3(24f, -174f, 0f);
        element.hiddenPosition = new Vector3(-SIZE - 60f, -174f, 0f);
        rect.AnchoredPosition = new Vector2(element.hiddenPosition.X, element.hiddenPosition.Y);
        root.AddComponent<ParallelProgressionMapButton>();
    }
}
