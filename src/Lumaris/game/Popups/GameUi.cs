using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Presentation;

namespace Lumaris.Game;

/// <summary>
/// Builders for the interface objects of the home screen and its popups: rects, panels on the sliced interface
/// art of "Art/UI", translated labels and buttons. Every label takes its text from a translation key and follows
/// a language chosen while it is shown.
/// </summary>
internal static class GameUi
{
    public const string UI_ART = "Art/UI/";
    public const float POPUP_WIDTH = 920f;

    public static readonly Color Ink = UiStyle.Ink;
    public static readonly Color Paper = new Color(0.98f, 0.95f, 0.88f, 1f);

    public static Sprite Art(string path) => Sprites.Has(path) ? Sprites.Get(path) : null;

    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position = default)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.Transform.SetParent(parent.Transform, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return obj;
    }

    /// <summary>A child of a fixed size centred on a point of its parent given as a share of its size.</summary>
    public static SceneObject At(SceneObject parent, string name, Vector2 anchor, float width, float height, float x = 0f, float y = 0f) =>
        Rect(parent, name, anchor, anchor, new Vector2(width, height), new Vector2(x, y));

    public static SceneObject Centered(SceneObject parent, string name, float width, float height, float x = 0f, float y = 0f) =>
        At(parent, name, new Vector2(0.5f, 0.5f), width, height, x, y);

    public static SceneObject Stretch(SceneObject parent, string name) => Rect(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero);

    /// <summary>An image; a sprite with borders is drawn sliced so panels and buttons keep their corners at any size.</summary>
    public static Image Picture(SceneObject obj, Sprite sprite, Color? color = null, bool sliced = false)
    {
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite ?? Sprites.White;
        image.Color = color ?? Color.White;
        if (sliced && sprite != null) image.Type = ImageType.Sliced;
        return image;
    }

    /// <summary>A label showing the translation of <paramref name="key"/> (<paramref name="fallback"/> until translations load).</summary>
    public static Text Label(SceneObject parent, string name, string key, string fallback, float fontSize, Color color, float width, float height, float x = 0f, float y = 0f)
    {
        SceneObject obj = Centered(parent, name, width, height, x, y);
        var text = obj.AddComponent<Text>();
        text.Value = key == null ? fallback : LocalizationSystem.Get(key, fallback);
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Wrap = true;
        // Longer translations shrink to fit rather than being cut.
        text.BestFit = true;
        text.MinFontSize = fontSize * 0.5f;
        text.RaycastTarget = false;
        if (key != null) obj.AddComponent<TextLocalization>().key = key;
        return text;
    }

    /// <summary>A button of the interface's style of the given kind ("green", "blue", "red", "grey", "orange") with a translated label.</summary>
    public static Button Button(SceneObject parent, string name, string colour, string key, string fallback, float width, float height, float x, float y)
    {
        SceneObject obj = Centered(parent, name, width, height, x, y);
        Image image = Picture(obj, Art(UI_ART + "button_" + colour), null, sliced: true);
        var button = obj.AddComponent<Button>();
        UiButtonKind kind = Enum.TryParse(colour, true, out UiButtonKind parsed) ? parsed : UiButtonKind.Green;
        UiStyle.StyleButton(button, image, kind);
        button.RefreshLook();
        if (key != null || fallback != null)
        {
            Text label = Label(obj, "Label", key, fallback, height * 0.4f, Color.White, width - 40f, height - 16f);
            UiStyle.StyleDisplayText(label, true);
        }

        return button;
    }

    /// <summary>
    /// The full-screen popup root: a "Modal" backdrop and a centred "Body" on the popup frame art; returns the body.
    /// </summary>
    public static SceneObject PopupFrame(SceneObject root, float width, float height)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        root.AddComponent<FadeGroup>();
        SceneObject modal = Stretch(root, "Modal");
        Picture(modal, null, new Color(0f, 0f, 0f, 0f));
        SceneObject body = Centered(root, "Body", width, height);
        body.AddComponent<FadeGroup>();
        UiStyle.StyleFrame(Picture(body, null, Paper));
        return body;
    }

    /// <summary>The usual settings of a home popup: dark backdrop, scale-in, the back key closes it unless told otherwise.</summary>
    public static T Popup<T>(SceneObject root, float height, out SceneObject body, bool closeOnBackKey = true) where T : PopupBase, new()
    {
        body = PopupFrame(root, POPUP_WIDTH, height);
        var popup = root.AddComponent<T>();
        popup.haveModal = true;
        popup.closeOnModalTouch = false;
        popup.closeOnBackKey = closeOnBackKey;
        popup.modalColor = new Color(0f, 0f, 0f, 0.6f);
        popup.modalFadeTime = 0.2f;
        popup.inOutAnimation = AnimationType.SCALE;
        popup.animStart = new Vector3(0.7f, 0.7f, 1f);
        popup.animEnd = Vector3.One;
        popup.animTime = 0.25f;
        return popup;
    }

    /// <summary>The popup's title near the top of its body.</summary>
    public static Text Title(SceneObject body, float height, string key, string fallback)
    {
        Text title = Label(body, "Title", key, fallback, 64f, Ink, POPUP_WIDTH - 160f, 110f, 0f, height / 2f - 100f);
        UiStyle.StyleDisplayText(title, false);
        return title;
    }

    /// <summary>The first component of the type on the named descendant, or null.</summary>
    public static T Find<T>(Behaviour owner, string path) where T : Behaviour => owner.Transform.Find(path)?.SceneObject?.GetComponent<T>();
}
