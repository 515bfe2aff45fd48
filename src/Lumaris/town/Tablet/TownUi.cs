using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.Presentation;

namespace Lumaris.Town;

/// <summary>Small builders for the town's popups (rect, panel, label, button), in the game's interface look; the colours are <see cref="GameUi"/>'s.</summary>
public static class TownUi
{
    public static string T(string key, string fallback) => LocalizationSystem.Get(key, fallback);

    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position = default) =>
        GameUi.Rect(parent, name, anchorMin, anchorMax, size, position);

    public static SceneObject Centered(SceneObject parent, string name, float width, float height, float x = 0f, float y = 0f) =>
        GameUi.Centered(parent, name, width, height, x, y);

    public static Image Panel(SceneObject obj, Color color, Sprite sprite = null) => GameUi.Panel(obj, color, sprite);

    public static Image Picture(SceneObject parent, string name, string sprite, float size, float x, float y)
    {
        SceneObject obj = Centered(parent, name, size, size, x, y);
        Sprite art = MapArt.Get(sprite) ?? UiStyle.Get(sprite);
        Image image = Panel(obj, art != null ? Color.White : GameUi.Gold, art);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A label that shrinks to fit rather than being cut.</summary>
    public static Text Label(SceneObject parent, string name, string value, float fontSize, Color color, float width, float height, float x = 0f, float y = 0f, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        Text text = GameUi.PlainLabel(parent, name, value, fontSize, color, width, height, x, y, anchor);
        text.BestFit = true;
        text.MinFontSize = fontSize * 0.5f;
        return text;
    }

    /// <summary>A translated label: the text follows the language while the popup is shown.</summary>
    public static Text Localized(SceneObject parent, string name, string key, string fallback, float fontSize, Color color, float width, float height, float x = 0f, float y = 0f)
    {
        Text text = Label(parent, name, T(key, fallback), fontSize, color, width, height, x, y);
        text.SceneObject.AddComponent<TextLocalization>().key = key;
        return text;
    }

    /// <summary>A colour button whose label stays on one line.</summary>
    public static Button Button(SceneObject parent, string name, string label, Color color, float width, float height, float x, float y) =>
        GameUi.ColourButton(parent, name, label, color, width, height, x, y, wrapLabel: false);

    /// <summary>Full-screen popup root with a dark backdrop "Modal" and a centred "Body" panel; returns the body.</summary>
    public static SceneObject PopupFrame(SceneObject root, float width, float height) => GameUi.PopupFrame(root, width, height);

    public static void ConfigurePopup(PopupBase popup, bool closeOnModalTouch) => GameUi.ConfigurePopup(popup, closeOnModalTouch);

    /// <summary>The title on a ribbon across the top edge of the body.</summary>
    public static Text RibbonTitle(SceneObject body, string name, string value, float width, float height) =>
        GameUi.RibbonTitle(body, name, value, width, height);

    /// <summary>A round close button on the body's top right corner.</summary>
    public static Button CloseButton(SceneObject body, float width, float height) => GameUi.CloseButton(body, width, height);

    /// <summary>A horizontal bar: a dark track and its fill, which <see cref="SetFill"/> sizes (0..1).</summary>
    public static Image Bar(SceneObject parent, string name, float width, float height, float x, float y, Color fill)
    {
        SceneObject track = Centered(parent, name, width, height, x, y);
        Panel(track, new Color(0.35f, 0.25f, 0.18f, 0.35f)).RaycastTarget = false;
        SceneObject f = Rect(track, "Fill", Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero);
        f.GetComponent<RectTransform>().Pivot = new Vector2(0f, 0.5f);
        Image image = Panel(f, fill);
        image.RaycastTarget = false;
        return image;
    }

    public static void SetFill(Image fill, float value)
    {
        if (fill == null) return;
        fill.GetComponent<RectTransform>().AnchorMax = new Vector2(Math.Clamp(value, 0f, 1f), 1f);
    }

    public static T Find<T>(Behaviour owner, string path) where T : Behaviour => GameUi.Find<T>(owner, path);
}
