/*
 * Supplies the map HUD's buttons as builder functions instead of stored layouts. Register files
 * one builder per element under a template path, then gives the HUD controller a config naming the
 * same path, which is the only link between the two. Each builder receives a root object, lets
 * Element give it a rectangle with shown and hidden positions, and adds picture, button and labels
 * on top. The public helpers at the end make the child pictures and texts, placed by anchors as
 * fractions of their parent.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Presentation;

namespace Lumaris.Town;

/// <summary>
/// The map HUD's elements, made in code and registered with the HUD controller in the group "MapBottomHUD": the
/// stage button at the bottom, the tablet, daily reward and video buttons on the right, the bundle, social and
/// buttons on the left (positions on the 1080 × 1920 reference canvas). The special event's access button
/// ("ParallelProgressionMap") is an element of the special events, which add it to the map HUD's groups
/// (<see cref="MapPorts.ExtraHudGroups"/>).
/// </summary>
public static class MapHudTemplates
{
    /// <summary>
    /// Prefix for both the registered builders and the paths in the configs; the two have to agree.
    /// </summary>
    public const string TEMPLATE_ROOT = "Town/HUD/";
    /// <summary>
    /// Width of a side button in canvas units; its height is 1.05 times this, 157.5.
    /// </summary>
    public const float BUTTON = 150f;

    /// <summary>Translation keys of the side buttons' labels.</summary>
    public const string TABLET_LABEL_LOCALE_KEY = "hud_tablet";
    public const string DAILY_LABEL_LOCALE_KEY = "hud_daily";
    public const string VIDEO_LABEL_LOCALE_KEY = "hud_video";
    public const string BUNDLE_LABEL_LOCALE_KEY = "hud_bundle";
    public const string SOCIAL_LABEL_LOCALE_KEY = "hud_social";
    public const string INBOX_LABEL_LOCALE_KEY = "hud_inbox";
    public const string EVENT_LABEL_LOCALE_KEY = "hud_event";

    /// <summary>
    /// The ids Register loads configs for. Each needs a builder too: the stage button has its own,
    /// the rest come from Side, so a new side button has to be entered in both lists.
    /// </summary>
    public static readonly string[] ElementIds =
    {
        CityBuildingHUDController.PRE_GAME_ELEMENT_ID, CityBuildingHUDController.MISSION_TABLET_ELEMENT_ID,
        CityBuildingHUDController.DAILY_REWARD_BUTTON_ELEMENT_ID, CityBuildingHUDController.VIDEO_AD_ELEMENT_ID,
        CityBuildingHUDController.MODULAR_BUNDLE_ELEMENT_ID, CityBuildingHUDController.FACEBOOK_CONNECT_ELEMENT_ID,
        CityBuildingHUDController.FACEBOOK_INBOX_ELEMENT_ID,
    };

    // The columns fill from the bottom corners up: the tablet tops the right one so its first-day pointer, drawn
    // above it, points at it and at nothing else; the special event's button takes the top-left corner under the bar.
    private static readonly (string id, string sprite, bool right, int slot, string label, string english)[] Side =
    {
        (CityBuildingHUDController.MISSION_TABLET_ELEMENT_ID, "Art/Map/hud_tablet", true, 2, TABLET_LABEL_LOCALE_KEY, "Tasks"),
        (CityBuildingHUDController.DAILY_REWARD_BUTTON_ELEMENT_ID, "Art/Map/hud_daily", true, 1, DAILY_LABEL_LOCALE_KEY, "Daily"),
        (CityBuildingHUDController.VIDEO_AD_ELEMENT_ID, "Art/Map/hud_video", true, 0, VIDEO_LABEL_LOCALE_KEY, "Free"),
        (CityBuildingHUDController.MODULAR_BUNDLE_ELEMENT_ID, "Art/Map/hud_bundle", false, 0, BUNDLE_LABEL_LOCALE_KEY, "Offer"),
        (CityBuildingHUDController.FACEBOOK_CONNECT_ELEMENT_ID, "Art/Map/hud_social", false, 1, SOCIAL_LABEL_LOCALE_KEY, "Connect"),
        (CityBuildingHUDController.FACEBOOK_INBOX_ELEMENT_ID, "Art/Map/hud_inbox", false, 2, INBOX_LABEL_LOCALE_KEY, "Inbox"),
    };

    /// <summary>Distance of a column's centre from its side, of its lowest button's centre from the bottom, and between slots.</summary>
    public const float COLUMN_X = 100f;
    public const float COLUMN_BOTTOM = 200f;
    /// <summary>
    /// Buttons are 157.5 high, which leaves 42.5 between neighbours. The label hangs 0.26 of the
    /// height, about 41, below its button and just fits, so a smaller step would push it into the
    /// next one.
    /// </summary>
    public const float SLOT = 200f;

    /// <summary>
    /// Tracks which controllers have their configs. Templates are registered once for all, but a
    /// new controller needs the configs again.
    /// </summary>
    private static readonly OncePerOwner<HUDController> configured = new();

    public static void Register()
    {
        HUDController hud = HUDController.instance;
        // The stage button's path stands for the whole set, because all builders are registered
        // together.
        if (!Templates.IsRegistered(TEMPLATE_ROOT + CityBuildingHUDController.PRE_GAME_ELEMENT_ID))
        {
            Templates.Register(TEMPLATE_ROOT + CityBuildingHUDController.PRE_GAME_ELEMENT_ID, BuildStageButton);
            foreach (var side in Side)
            {
                var s = side;
                // The lambda keeps this entry's values until the template is built.
                Templates.Register(TEMPLATE_ROOT + s.id, root => BuildSideButton(root, s.id, s.sprite, s.right, s.slot, s.label, s.english));
            }
        }

        if (!configured.First(hud)) return;
        foreach (string id in ElementIds)
        {
            hud.LoadConfig(new HUDElementConfig { id = id, hudGroup = CityBuildingHUDController.MAP_BOTTOM_HUD_GROUP, element = TEMPLATE_ROOT + id });
        }
    }

    /// <summary>
    /// Both anchors are the same point, so the size is the real size and the positions are offsets
    /// of the centre from that point. Called first in each builder, since it adds the root's
    /// rectangle.
    /// </summary>
    private static RectTransform Element(SceneObject root, Vector2 anchor, Vector2 size, Vector2 shown, Vector2 hidden)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        root.AddComponent<FadeGroup>();
        var element = root.AddComponent<HUDElement>();
        element.shownPosition = new Vector3(shown, 0);
        element.hiddenPosition = new Vector3(hidden, 0);
        return rect;
    }

    private static void BuildStageButton(SceneObject root)
    {
        // Shown, the button spans 54 to 246 above the bottom edge (150 ± 96). Hidden, its top is
        // at -164, fully below the screen.
        Element(root, new Vector2(0.5f, 0f), new Vector2(460, 192), new Vector2(0, 150), new Vector2(0, -260));
        var image = root.AddComponent<Image>();
        image.Sprite = MapArt.Get("Art/Map/hud_stage");
        var button = root.AddComponent<Button>();
        button.TargetGraphic = image;
        // The picture and the number take the active skin (the hard-level look on a hard stage).
        root.AddComponent<SkinnableImage>().skinnableId = HUDStageButton.BACKGROUND_SKIN_ID;
        var stage = root.AddComponent<HUDStageButton>();
        button.OnClick += stage.Press;
        Text label = AddText(root.Transform, "Label", new Vector2(0.06f, 0.3f), new Vector2(0.7f, 0.92f), 78, TextAnchor.MiddleCenter);
        // The text is filled in right away, with "Play" as the fallback; the component below must
        // get the same key so that both refer to one text.
        label.Value = LocalizationSystem.Get("play_bt", "Play");
        label.SceneObject.AddComponent<TextLocalization>().key = "play_bt";
        label.SceneObject.AddComponent<SkinnableText>().skinnableId = HUDStageButton.LABEL_SKIN_ID;
        SceneObject badge = Picture("Number", root.Transform, UiStyle.Panel, new Vector2(0.68f, 0.24f), new Vector2(0.92f, 0.84f));
        badge.GetComponent<Image>().Color = new Color(1f, 1f, 1f, 0.95f);
        // The stage button gets this reference to show its number; no value is written here.
        stage.currentStageText = AddText(badge.Transform, "Value", Vector2.Zero, Vector2.One, 60, TextAnchor.MiddleCenter);
        stage.currentStageText.Color = new Color(0.18f, 0.32f, 0.2f);
        // Drops the outline AddText gives by default, as this text is dark on a light panel.
        stage.currentStageText.OutlineWidth = 0;
        // Anchors outside 0 to 1 make the mark overhang the button, by about 18 units on the left
        // and 10 at the top.
        stage.hardMark = Picture("HardMark", root.Transform, "Art/Map/hud_hard_skull", new Vector2(-0.04f, 0.55f), new Vector2(0.16f, 1.05f));
        stage.hardMark.SetActive(false);
    }

    private static void BuildSideButton(SceneObject root, string id, string sprite, bool right, int slot, string labelKey, string english)
    {
        // Positions count from the anchored screen edge, so the right column needs a negative
        // offset to lie inside.
        float x = right ? -COLUMN_X : COLUMN_X;
        // Slots count upwards: slot 0 is centred at 200, slot 1 at 400, slot 2 at 600.
        float y = COLUMN_BOTTOM + slot * SLOT;
        // Both positions share the same height, so a button leaves sideways. The tablet goes from
        // (-100, 600) to (260, 600), where its left edge is 185 beyond the screen's right side.
        Element(root, new Vector2(right ? 1f : 0f, 0f), new Vector2(BUTTON, BUTTON * 1.05f), new Vector2(x, y), new Vector2(right ? 260 : -260, y));
        var image = root.AddComponent<Image>();
        image.Sprite = MapArt.Get(sprite);
        image.PreserveAspect = true;
        var button = root.AddComponent<Button>();
        button.TargetGraphic = image;
        // Wider than the button by a tenth on each side and almost wholly below it, which gives
        // longer translations some room.
        Text label = AddText(root.Transform, "Label", new Vector2(-0.1f, -0.26f), new Vector2(1.1f, 0.02f), 34, TextAnchor.MiddleCenter);
        label.Value = LocalizationSystem.Get(labelKey, english);
        label.SceneObject.AddComponent<TextLocalization>().key = labelKey;
        // Only the tablet has state marks of its own; the other side buttons are finished at this
        // point. Both marks start hidden, and the tablet component holds the references to them.
        if (id == CityBuildingHUDController.MISSION_TABLET_ELEMENT_ID)
        {
            var tablet = root.AddComponent<HUDTabletButton>();
            tablet.warningIcon = Badge("Warning", root.Transform, "Art/Map/badge_warning", new Vector2(0.62f, 0.62f), new Vector2(1.02f, 1.02f));
            tablet.warningIcon.SetActive(false);
            // Stands on the button's top edge and reaches 0.7 of its height, about 110 units,
            // above it.
            tablet.tutorialArrow = Picture("TutorialArrow", root.Transform, "Art/Map/tutorial_arrow", new Vector2(0.2f, 1.0f), new Vector2(0.8f, 1.7f));
            tablet.tutorialArrow.SetActive(false);
        }
    }

    /// <summary>
    /// With a size delta of zero the rectangle is exactly the box between the two anchors, so it
    /// follows the parent's size.
    /// </summary>
    public static SceneObject Picture(string name, Transform parent, string sprite, Vector2 min, Vector2 max)
    {
        var obj = new SceneObject(name);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.SizeDelta = Vector2.Zero;
        var image = obj.AddComponent<Image>();
        // Map art is searched first, then the general sprites, so callers can pass names from
        // either.
        image.Sprite = MapArt.Get(sprite) ?? Sprites.Find(sprite);
        image.PreserveAspect = true;
        // Otherwise a decoration lying on a button would catch the taps meant for it.
        image.RaycastTarget = false;
        obj.Transform.SetParent(parent, false);
        return obj;
    }

    public static SceneObject Badge(string name, Transform parent, string sprite, Vector2 min, Vector2 max) => Picture(name, parent, sprite, min, max);

    /// <summary>
    /// Turns raycasting back on after Picture switched it off, since the button is pressed through
    /// its image. The caller attaches the click handler.
    /// </summary>
    public static SceneObject IconButton(string name, Transform parent, string sprite, Vector2 min, Vector2 max)
    {
        SceneObject obj = Picture(name, parent, sprite, min, max);
        Image image = obj.GetComponent<Image>();
        image.RaycastTarget = true;
        obj.AddComponent<Button>().TargetGraphic = image;
        return obj;
    }

    /// <summary>
    /// Returns the text empty for the caller to fill.
    /// </summary>
    public static Text AddText(Transform parent, string name, Vector2 min, Vector2 max, float size, TextAnchor alignment)
    {
        var obj = new SceneObject(name);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.SizeDelta = Vector2.Zero;
        var text = obj.AddComponent<Text>();
        text.Font = UiStyle.DisplayFont;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = Color.White;
        text.OutlineColor = new Color(0.1f, 0.2f, 0.3f, 0.9f);
        text.OutlineWidth = 3f;
        // Long translations may shrink to half the given size, so a label of 34 goes no lower than
        // 17.
        text.BestFit = true;
        text.MinFontSize = size * 0.5f;
        obj.Transform.SetParent(parent, false);
        return text;
    }
}
