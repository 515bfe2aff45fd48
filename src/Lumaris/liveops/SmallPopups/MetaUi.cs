using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>Small builders for the meta popups' interface objects (rect, panel, label, button, toggle).</summary>
internal static class MetaUi
{
    public const string ArtRoot = "Art/LiveOps/";

    public static readonly Color Ink = GameUi.Ink;
    public static readonly Color Paper = GameUi.Paper;
    public static readonly Color Green = GameUi.Green;
    public static readonly Color Blue = GameUi.Blue;
    public static readonly Color Red = GameUi.Red;
    public static readonly Color Grey = GameUi.Grey;
    public static readonly Color Gold = GameUi.Gold;

    /// <summary>The sprite of a generated picture under the live-operations art folder, or null when it is missing.</summary>
    public static Sprite Art(string name) => string.IsNullOrEmpty(name) ? null : Sprites.Has(ArtRoot + name) ? Sprites.Get(ArtRoot + name) : null;

    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position = default, Vector2? pivot = null) =>
        GameUi.Rect(parent, name, anchorMin, anchorMax, size, position, pivot);

    /// <summary>A child centred on its parent, of a fixed size, at an offset from the centre.</summary>
    public static SceneObject Centered(SceneObject parent, string name, float width, float height, float x = 0f, float y = 0f) =>
        GameUi.Centered(parent, name, width, height, x, y);

    public static SceneObject Stretch(SceneObject parent, string name) => GameUi.Stretch(parent, name);

    public static Image Panel(SceneObject obj, Color color, Sprite sprite = null) => GameUi.Panel(obj, color, sprite);

    public static Text Label(SceneObject parent, string name, string value, float fontSize, Color color, float width, float height, float x = 0f, float y = 0f) =>
        GameUi.PlainLabel(parent, name, value, fontSize, color, width, height, x, y);

    /// <summary>A colour button whose label may wrap, with an optional icon at its left end.</summary>
    public static Button Button(SceneObject parent, string name, string label, Color color, float width, float height, float x, float y, Sprite icon = null) =>
        GameUi.ColourButton(parent, name, label, color, width, height, x, y, wrapLabel: true, icon);

    public static Toggle Toggle(SceneObject parent, string name, float size, float x, float y)
    {
        SceneObject obj = Centered(parent, name, size, size, x, y);
        Sprite box = UiStyle.Get(UiStyle.ToggleOff);
        Image back = Panel(obj, box != null ? Color.White : Grey, box ?? Art("toggle_off"));
        var toggle = obj.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        SceneObject check = Centered(obj, "Check", size * 0.8f, size * 0.8f);
        Sprite tick = UiStyle.Get(UiStyle.ToggleOn);
        Image mark = Panel(check, tick != null ? Color.White : Green, tick ?? Art("toggle_on"));
        mark.RaycastTarget = false;
        toggle.Graphic = mark;
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }

    /// <summary>Full-screen popup root with a dark backdrop "Modal" and a centred "Body" panel; returns the body.</summary>
    public static SceneObject PopupFrame(SceneObject root, float width, float height, Color? bodyColor = null) =>
        GameUi.PopupFrame(root, width, height, Art("popup_panel"), bodyColor);

    /// <summary>The usual settings of a meta popup: backdrop, scale-in, back key closes.</summary>
    public static void ConfigurePopup(PopupBase popup, bool closeOnModalTouch = false) => GameUi.ConfigurePopup(popup, closeOnModalTouch);

    /// <summary>How far the title ribbon stands above the body, and a little air above it.</summary>
    public const float RibbonFitMargin = 80f;

    /// <summary>
    /// A popup fitted to a small window keeps its title ribbon, which stands above the body, clear of the top bar
    /// and the window's edge.
    /// </summary>
    public static void KeepRibbonOnScreen(PopupBase popup)
    {
        if (popup != null) popup.screenFitMargin = Math.Max(popup.screenFitMargin, RibbonFitMargin);
    }

    /// <summary>A round close button on the body's top right corner that hides the popup.</summary>
    public static Button CloseButton(SceneObject body, float width, float height)
    {
        Button close = GameUi.CloseButton(body, width, height);
        close.SceneObject.AddComponent<PopupCloseButton>();
        return close;
    }

    /// <summary>
    /// The popup's title on a ribbon across the top edge of the body: the ribbon "TitleRibbon" and over it the
    /// white display-font label (named <paramref name="name"/>).
    /// </summary>
    public static Text RibbonTitle(SceneObject body, string name, string value, float width, float height) =>
        GameUi.RibbonTitle(body, name, value, width, height);

    /// <summary>The first component of the type on the named descendant, or null.</summary>
    public static T Find<T>(Behaviour owner, string path) where T : Behaviour => GameUi.Find<T>(owner, path);
}
