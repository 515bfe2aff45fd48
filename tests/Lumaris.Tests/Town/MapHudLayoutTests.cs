using System.Globalization;
using System.Text;
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Presentation;
using Lumaris.Tests.Support;
using Lumaris.Town;
using Xunit;
using Xunit.Abstractions;

namespace Lumaris.Tests.Town;

/// <summary>
/// The started game's map HUD and popups laid out at phone and desktop window sizes: every HUD button and every
/// popup button lies inside the window, none overlaps another, and a press at the middle of each reaches it.
/// </summary>
public class MapHudLayoutTests : BootedGameTest
{
    private readonly ITestOutputHelper output;

    public MapHudLayoutTests(ITestOutputHelper output)
        : base(new EngineOptions { EchoConsole = false, ScreenWidth = 540, ScreenHeight = 960 })
    {
        this.output = output;
    }

    /// <summary>Every element the map HUD can show (the special event's button included).</summary>
    private static readonly string[] HudIds =
    {
        CityBuildingHUDController.TOP_BAR_ELEMENT_ID, CityBuildingHUDController.PRE_GAME_ELEMENT_ID,
        CityBuildingHUDController.MISSION_TABLET_ELEMENT_ID, CityBuildingHUDController.DAILY_REWARD_BUTTON_ELEMENT_ID,
        CityBuildingHUDController.VIDEO_AD_ELEMENT_ID, CityBuildingHUDController.MODULAR_BUNDLE_ELEMENT_ID,
        CityBuildingHUDController.FACEBOOK_CONNECT_ELEMENT_ID, CityBuildingHUDController.FACEBOOK_INBOX_ELEMENT_ID,
        CityBuildingHUDController.EVENT_ACCESS_BUTTON_ID,
    };

    /// <summary>A pressable thing on the screen: its button and what it draws (its pictures and texts).</summary>
    private sealed record Item(string Name, Button Button, Rect Box, Rect Hit);

    private static string Path(Transform t)
    {
        var parts = new List<string>();
        for (; t != null && t.SceneObject.GetComponent<Canvas>() == null; t = t.Parent) parts.Add(t.SceneObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    private static Rect Union(Rect a, Rect b) => Rect.FromMinMax(System.Numerics.Vector2.Min(a.Min, b.Min), System.Numerics.Vector2.Max(a.Max, b.Max));

    private static bool Overlap(Rect a, Rect b, float slack = 0.5f) =>
        Math.Min(a.Max.X, b.Max.X) - Math.Max(a.Min.X, b.Min.X) > slack && Math.Min(a.Max.Y, b.Max.Y) - Math.Max(a.Min.Y, b.Min.Y) > slack;

    /// <summary>What a button draws: its own rectangle and its shown pictures and texts, not those of buttons inside it.</summary>
    private static Rect Drawn(Transform t, Rect box, bool root)
    {
        if (!t.SceneObject.ActiveInHierarchy) return box;
        if (!root && t.SceneObject.GetComponent<Button>() != null) return box;
        Graphic g = t.SceneObject.GetComponent<Graphic>();
        RectTransform rect = t.SceneObject.GetComponent<RectTransform>();
        if (g != null && g.IsActiveAndEnabled && rect != null && g.Color.A > 0.01f && !(g is Text text && string.IsNullOrEmpty(text.Value)))
            box = Union(box, rect.ScreenRect);
        for (int i = 0; i < t.ChildCount; i++) box = Drawn(t.GetChild(i), box, false);
        return box;
    }

    private static List<Item> Buttons(SceneObject root, string prefix)
    {
        var items = new List<Item>();
        foreach (Button button in root.GetComponentsInChildren<Button>(false))
        {
            // A slot that draws nothing (the inbox's before a login) is no button a player meets.
            if (!button.SceneObject.ActiveInHierarchy || !button.SceneObject.GetComponentsInChildren<Graphic>(false).Any(g => g.IsActiveAndEnabled)) continue;
            Rect hit = button.GetComponent<RectTransform>().ScreenRect;
            items.Add(new Item(prefix + Path(button.Transform), button, Drawn(button.Transform, hit, true), hit));
        }
        return items;
    }

    private List<Item> HudItems()
    {
        var items = new List<Item>();
        foreach (string id in HudIds)
        {
            HUDElement element = HUDController.instance.IsInstantiated(id) ? HUDController.instance.GetInstantiatedElement(id) : null;
            if (element == null || !element.SceneObject.ActiveInHierarchy) continue;
            List<Item> buttons = Buttons(element.SceneObject, "hud ");
            // The event's slot holds the running event's own button; without one the slot itself is the button's place.
            if (buttons.Count == 0 && id == CityBuildingHUDController.EVENT_ACCESS_BUTTON_ID)
            {
                Rect slot = element.rectTransform.ScreenRect;
                buttons.Add(new Item("hud " + id, null, slot, slot));
            }
            items.AddRange(buttons);
        }
        return items;
    }

    private string Describe(IEnumerable<Item> items)
    {
        var sb = new StringBuilder();
        foreach (Item i in items)
            sb.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0}: box {1:0},{2:0}..{3:0},{4:0} hit {5:0},{6:0}..{7:0},{8:0}",
                i.Name, i.Box.Min.X, i.Box.Min.Y, i.Box.Max.X, i.Box.Max.Y, i.Hit.Min.X, i.Hit.Min.Y, i.Hit.Max.X, i.Hit.Max.Y));
        return sb.ToString();
    }

    /// <summary>Every box inside the window, no two boxes overlapping, and a press at each button's middle reaching it.</summary>
    private static List<string> Faults(string where, List<Item> items, List<Item> others = null)
    {
        var faults = new List<string>();
        var window = new Rect(0, 0, Screen.Width, Screen.Height);
        foreach (Item i in items)
        {
            if (i.Box.Min.X < -0.5f || i.Box.Min.Y < -0.5f || i.Box.Max.X > window.Width + 0.5f || i.Box.Max.Y > window.Height + 0.5f)
                faults.Add($"{where}: {i.Name} {i.Box} leaves the {Screen.Width}x{Screen.Height} window");
            // A button shown greyed out (the inbox before a login) takes no press anyway.
            if (i.Button == null || !TakesPresses(i.Button)) continue;
            if (!UISystem.HitTest(i.Hit.Center, out SceneObject hit) || !IsUnder(hit, i.Button.SceneObject))
                faults.Add($"{where}: a press on {i.Name} reaches {(hit == null ? "nothing" : Path(hit.Transform))}");
        }
        for (int a = 0; a < items.Count; a++)
        {
            for (int b = a + 1; b < items.Count; b++)
                if (Overlap(items[a].Box, items[b].Box) && !Nested(items[a], items[b]))
                    faults.Add($"{where}: {items[a].Name} {items[a].Box} overlaps {items[b].Name} {items[b].Box}");
            foreach (Item o in others ?? new List<Item>())
                if (Overlap(items[a].Box, o.Box)) faults.Add($"{where}: {items[a].Name} {items[a].Box} overlaps {o.Name} {o.Box}");
        }
        return faults;
    }

    private static bool TakesPresses(Button button)
    {
        if (!button.IsInteractable) return false;
        for (Transform t = button.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<FadeGroup>() is { } group && !group.BlocksRaycasts) return false;
        return true;
    }

    private static bool Nested(Item a, Item b) =>
        a.Button != null && b.Button != null && (IsUnder(a.Button.SceneObject, b.Button.SceneObject) || IsUnder(b.Button.SceneObject, a.Button.SceneObject));

    private static bool IsUnder(SceneObject obj, SceneObject ancestor)
    {
        for (Transform t = obj?.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, ancestor)) return true;
        return false;
    }

    private void BootToMap(int width, int height)
    {
        Screen.SetSize(width, height);
        var startup = new LumarisGameStartup();
        startup.Register();
        Assert.True(Scenes.Load(startup.FirstScene));
        Assert.True(HomeSteps.ThroughHomeToMap(engine, out string stoppedOn), stoppedOn);
        engine.StepSeconds(2f, 1f / 60f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    public void TheNamePopupsTitleListShowsEveryOptionAboveTheNameFieldAndAPressPicksIt(int width, int height)
    {
        BootToMap(width, height);
        var popup = ScreenManager.instance.ShowPopup(GamePopups.ENTER_YOUR_NAME_POPUP_ID) as EnterYourNamePopUp;
        Assert.NotNull(popup);
        engine.StepSeconds(1.5f, 1f / 60f);
        Dropdown titles = popup.treatmentPronounUI;
        Rect field = popup.inputNameFieldUI.GetComponent<RectTransform>().ScreenRect;
        Assert.Equal(GamePopups.PronounKeys.Length, titles.Options.Count);
        for (int option = titles.Options.Count - 1; option >= 0; option--)
        {
            titles.Show();
            UISystem.LayoutAll(true);
            Transform item = titles.ListRoot.Transform.GetChild(option);
            Rect rect = item.SceneObject.GetComponent<RectTransform>().ScreenRect;
            Assert.True(rect.Min.X >= 0 && rect.Min.Y >= 0 && rect.Max.X <= width && rect.Max.Y <= height, $"option {option} {rect} leaves the window");
            Assert.True(UISystem.HitTest(rect.Center, out SceneObject hit) && IsUnder(hit, item.SceneObject),
                $"option {option} {rect} is covered by {(hit == null ? "nothing" : Path(hit.Transform))} (the name field is {field})");
            // A press where the option is drawn picks it and closes the list.
            Lumaris.Engine.Input.Gestures.PointerDown(9, rect.Center, GameTime.RealTimeSinceStartup, isMouse: true);
            engine.StepFrames(2);
            Lumaris.Engine.Input.Gestures.PointerUp(9, rect.Center, GameTime.RealTimeSinceStartup);
            engine.StepFrames(2);
            Assert.Equal(option, titles.Value);
            Assert.False(titles.IsExpanded);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    public void EveryHudButtonAndPopupButtonLiesInsideTheWindowClearOfTheOthers(int width, int height)
    {
        BootToMap(width, height);
        CityBuildingHUDController map = CityBuildingHUDController.instance;
        Assert.NotNull(map);

        // Every element of the HUD at once, the first day's pointer on the tablet included.
        HUDController hud = HUDController.instance;
        hud.OnUpdateHUD -= map.UpdateElementsUnlocks;
        SpecialEventMapHud.Register();
        foreach (string id in HudIds) hud.SetElementUnlock(id, true);
        hud.SetDefaultHUDState(new[] { CityBuildingHUDController.TOP_BAR_ELEMENT_ID, CityBuildingHUDController.MAP_BOTTOM_HUD_GROUP, SpecialEventMapHud.ELEMENT_ID },
            Lumaris.Presentation.CanvasLayer.DEFAULT, true);
        hud.ForceUpdateHUD(SpecialEventMapHud.ELEMENT_ID);
        engine.StepSeconds(1f, 1f / 60f);
        map.TabletButton.tutorialArrow.SetActive(true);
        UISystem.LayoutAll(true);

        List<Item> items = HudItems();
        output.WriteLine(Describe(items));
        // The first day's pointer stands right above the tablet, pointing down at it.
        Rect arrow = map.TabletButton.tutorialArrow.GetComponent<RectTransform>().ScreenRect;
        Rect tablet = map.TabletButton.GetComponent<RectTransform>().ScreenRect;
        Assert.True(arrow.Center.X > tablet.Min.X && arrow.Center.X < tablet.Max.X && arrow.Min.Y >= tablet.Max.Y - 1f && arrow.Min.Y <= tablet.Max.Y + tablet.Height * 0.5f,
            $"the pointer {arrow} does not point at the tablet {tablet}");
        var faults = Faults($"map {width}x{height}", items);
        Assert.True(items.Count >= 10, $"only {items.Count} HUD buttons shown:\n{Describe(items)}");

        // Each popup the map opens: its buttons clear of each other and of the HUD shown with it, and the HUD
        // under it takes no press.
        MetaScreens.Ensure();
        GamePopups.Ensure(ScreenManager.instance);
        foreach (string id in Popups)
        {
            QZScreenBase screen = ScreenManager.instance.ShowPopup(id);
            Assert.True(screen != null, "no popup " + id);
            engine.StepSeconds(1.5f, 1f / 60f);
            UISystem.LayoutAll(true);
            List<Item> buttons = Buttons(screen.SceneObject, id + " ");
            List<Item> hudNow = HudItems();
            output.WriteLine(Describe(buttons));
            Assert.True(buttons.Count > 0, id + " shows no button");
            faults.AddRange(Faults($"{id} {width}x{height}", buttons, hudNow));
            // The HUD draws above the popups of its canvas: what takes a press over an open popup is only what the
            // popup's own state shows with it (the rest has slid away), each clear of the popup's buttons (above).
            foreach (Item over in hudNow)
                if (over.Button != null && UISystem.HitTest(over.Hit.Center, out SceneObject hit) && IsUnder(hit, over.Button.SceneObject)
                    && !ShownWith(over))
                    faults.Add($"{id} {width}x{height}: {over.Name}, which the popup does not show, takes a press over it");
            if (screen is PopupBase popup) popup.Hide(0f, true);
            else screen.Hide(null);
            engine.StepSeconds(1f, 1f / 60f);
        }

        foreach (string f in faults) output.WriteLine(f);
        Assert.Empty(faults);
    }

    /// <summary>Whether the HUD element holding the item stands at its shown place (the open popup's state shows it).</summary>
    private static bool ShownWith(Item item)
    {
        foreach (string id in HudIds)
        {
            HUDElement element = HUDController.instance.IsInstantiated(id) ? HUDController.instance.GetInstantiatedElement(id) : null;
            if (element == null || item.Button == null || !IsUnder(item.Button.SceneObject, element.SceneObject)) continue;
            return element.IsAtShownPosition && element.IsInteractable;
        }
        return false;
    }

    private static readonly string[] Popups =
    {
        ShopScreenFlow.SHOP_POPUP_ID, SettingsScreenFlow.SETTINGS_POPUP_ID, LivesScreenFlow.REFILL_LIVES_POPUP_ID,
        MapScreenFlowController.MISSION_TABLET_POPUP_ID, DailyRewardScreens.POPUP_ID, MetaScreens.NOT_ENOUGH_SHELLS_ID,
        MetaScreens.REWARDED_VIDEO_ID, GamePopups.ENTER_YOUR_NAME_POPUP_ID,
    };
}
