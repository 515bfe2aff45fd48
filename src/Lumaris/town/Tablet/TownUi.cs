using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Presentation;

namespace Lumaris.Town;

/// <summary>Small builders for the town's popups (rect, panel, label, button), in the game's interface look.</summary>
public static class TownUi
{
    public static readonly Color Paper = new Color(0.98f, 0.95f, 0.88f, 1f);
    public static readonly Color Green = new Color(0.26f, 0.62f, 0.42f, 1f);
    public static readonly Color Blue = new Color(0.24f, 0.42f, 0.74f, 1f);
    public static readonly Color Red = new Color(0.82f, 0.3f, 0.3f, 1f);
    public static readonly Color Grey = new Color(0.55f, 0.58f, 0.62f, 1f);
    public static readonly Color Gold = new Color(0.95f, 0.76f, 0.3f, 1f);

    public static string T(string key, string fallback) => LocalizationSystem.Get(key, fallback);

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

    public static SceneObject Centered(SceneObject parent, string name, float width, float height, float x = 0f, float y = 0f) =>
        Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(width, height), new Vector2(x, y));

    public static Image Panel(SceneObject obj, Color color, Sprite sprite = null)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    public static Image Picture(SceneObject parent, string name, string sprite, float size, float x, float y)
    {
        SceneObject obj = Centered(parent, name, size, size, x, y);
        Sprite art = MapArt.Get(sprite) ?? UiStyle.Get(sprite);
        Image image = Panel(obj, art != null ? Color.White : Gold, art);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(SceneObject parent, string name, string value, float fontSize, Color color, float width, float height, float x = 0f, float y = 0f, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        SceneObject obj = Centered(parent, name, width, height, x, y);
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = anchor;
        text.Wrap = true;
        text.BestFit = true;
        text.MinFontSize = fontSize * 0.5f;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A translated label: the text follows the language while the popup is shown.</summary>
    public static Text Localized(SceneObject parent, string name, string key, string fallback, float fontSize, Color color, float width, float height, float x = 0f, float y = 0f)
    {
        Text text = Label(parent, name, T(key, fallback), fontSize, color, width, height, x, y);
        text.SceneObject.AddComponent<TextLocalization>().key = key;
        return text;
    }

    public static Button Button(SceneObject parent, string name, string label, Color color, float width, float height, float x, float y)
    {
        SceneObject obj = Centered(parent, name, width, height, x, y);
        Image image = Panel(obj, color);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        button.NormalColor = color;
        button.PressedColor = new Color(color.R * 0.75f, color.G * 0.75f, color.B * 0.75f, 1f);
        button.DisabledColor = new Color(color.R, color.G, color.B, 0.5f);
        UiStyle.StyleButton(button, image, UiStyle.KindOf(color));
        if (label != null)
        {
            Text text = Label(obj, "Label", label, height * 0.42f, Color.White, width - 28f, height - 20f, 0f, height * 0.04f);
            text.MinFontSize = height * 0.22f;
            text.Wrap = false;
            UiStyle.StyleDisplayText(text, true);
        }

        return button;
    }

    /// <summary>Full-screen popup root with a dark backdrop "Modal" and a centred "Body" panel; returns the body.</summary>
    public static SceneObject PopupFrame(SceneObject root, float width, float height)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        root.AddComponent<FadeGroup>();
        SceneObject modal = Rect(root, "Modal", Vector2.Zero, Vector2.One, Vector2.Zero);
        Panel(modal, new Color(0f, 0f, 0f, 0f));
        SceneObject body = Centered(root, "Body", width, height);
        body.AddComponent<FadeGroup>();
        Image paper = Panel(body, Paper);
        UiStyle.StyleFrame(paper);
        return body;
    }

    public static void ConfigurePopup(PopupBase popup, bool closeOnModalTouch)
    {
        popup.haveModal = true;
        popup.closeOnModalTouch = closeOnModalTouch;
        popup.modalColor = new Color(0f, 0f, 0f, 0.6f);
        popup.modalFadeTime = 0.2f;
        popup.inOutAnimation = AnimationType.SCALE;
        popup.animStart = new Vector3(0.7f, 0.7f, 1f);
        popup.animEnd = Vector3.One;
        popup.animTime = 0.25f;
    }

    /// <summary>The title on a ribbon across the top edge of the body.</summary>
    public static Text RibbonTitle(SceneObject body, string name, string value, float width, float height)
    {
        Sprite ribbon = UiStyle.Get(UiStyle.Ribbon);
        float ribbonWidth = width - 120f;
        if (ribbon != null)
        {
            SceneObject band = Centered(body, "TitleRibbon", ribbonWidth, 150f, 0f, height / 2f - 10f);
            Image image = Panel(band, Color.White, ribbon);
            image.Type = ImageType.Sliced;
            image.RaycastTarget = false;
        }

        Text title = Label(body, name, value, 58f, ribbon != null ? Color.White : UiStyle.Ink, ribbonWidth - 170f, 90f, 0f, height / 2f - 2f);
        title.MinFontSize = 34f;
        title.Wrap = false;
        UiStyle.StyleDisplayText(title, ribbon != null);
        return title;
    }

    /// <summary>A round close button on the body's top right corner.</summary>
    public static Button CloseButton(SceneObject body, float width, float height)
    {
        Sprite art = UiStyle.Get(UiStyle.IconClose);
        Button close = Button(body, "CloseButton", art != null ? null : "X", Red, 110f, 110f, width / 2f - 40f, height / 2f - 40f);
        if (art != null)
        {
            var image = (Image)close.TargetGraphic;
            image.Sprite = art;
            image.Type = ImageType.Simple;
            close.PressedSprite = null;
            close.DisabledSprite = null;
            close.PressedColor = new Color(0.8f, 0.8f, 0.8f, 1f);
        }

        return close;
    }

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

    public static T Find<T>(Behaviour owner, string path) where T : Behaviour => owner.Transform.Find(path)?.SceneObject?.GetComponent<T>();
}
