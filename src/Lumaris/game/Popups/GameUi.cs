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
    public static readonly Color Green = new Color(0.26f, 0.62f, 0.42f, 1f);
    public static readonly Color Blue = new Color(0.24f, 0.42f, 0.74f, 1f);
    public static readonly Color Red = new Color(0.82f, 0.3f, 0.3f, 1f);
    public static readonly Color Grey = new Color(0.55f, 0.58f, 0.62f, 1f);
    public static readonly Color Gold = new Color(0.95f, 0.76f, 0.3f, 1f);

    public static Sprite Art(string path) => Sprites.Has(path) ? Sprites.Get(path) : null;

    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.Transform.SetParent(parent.Transform, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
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

    /// <summary>A plain colour panel, or a sprite drawn as it is; <see cref="Picture"/> makes the sliced kind.</summary>
    public static Image Panel(SceneObject obj, Color color, Sprite sprite = null)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A wrapping label of a fixed text that lets touches through; callers choose whether it shrinks to fit.</summary>
    public static Text PlainLabel(SceneObject parent, string name, string value, float fontSize, Color color, float width, float height, float x = 0f, float y = 0f, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        SceneObject obj = Centered(parent, name, width, height, x, y);
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = anchor;
        text.Wrap = true;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A label showing the translation of <paramref name="key"/> (<paramref name="fallback"/> until translations load).</summary>
    public static Text Label(SceneObject parent, string name, string key, string fallback, float fontSize, Color color, float width, float height, float x = 0f, float y = 0f)
    {
        Text text = PlainLabel(parent, name, key == null ? fallback : LocalizationSystem.Get(key, fallback), fontSize, color, width, height, x, y);
        // Longer translations shrink to fit rather than being cut.
        text.BestFit = true;
        text.MinFontSize = fontSize * 0.5f;
        if (key != null) text.SceneObject.AddComponent<TextLocalization>().key = key;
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
    /// A button of a flat colour in the interface's style, darker while pressed and faded while disabled, with an
    /// optional icon at its left end and a display-font label that shrinks to fit.
    /// </summary>
    public static Button ColourButton(SceneObject parent, string name, string label, Color color, float width, float height, float x, float y, bool wrapLabel, Sprite icon = null)
    {
        SceneObject obj = Centered(parent, name, width, height, x, y);
        Image image = Panel(obj, color);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        button.NormalColor = color;
        button.PressedColor = new Color(color.R * 0.75f, color.G * 0.75f, color.B * 0.75f, 1f);
        button.DisabledColor = new Color(color.R, color.G, color.B, 0.5f);
        UiStyle.StyleButton(button, image, UiStyle.KindOf(color));
        if (icon != null)
        {
            // The icon sits in a square at the left end, inside the button's rounded face.
            float side = height * 0.62f;
            SceneObject pic = Centered(obj, "Icon", side, side, -width / 2f + height * 0.5f, height * 0.04f);
            Image picture = Panel(pic, Color.White, icon);
            picture.RaycastTarget = false;
            picture.PreserveAspect = true;
        }

        if (label != null)
        {
            float inset = icon != null ? height * 0.9f : 0f;
            Text text = PlainLabel(obj, "Label", label, height * 0.42f, Color.White, width - 28f - inset, height - 20f, inset / 2f, height * 0.04f);
            text.BestFit = true;
            text.MinFontSize = height * 0.22f;
            text.Wrap = wrapLabel;
            UiStyle.StyleDisplayText(text, true);
        }

        return button;
    }

    /// <summary>A round close button on the body's top right corner; an "X" on red when the close art is missing.</summary>
    public static Button CloseButton(SceneObject body, float width, float height)
    {
        Sprite art = UiStyle.Get(UiStyle.IconClose);
        Button close = ColourButton(body, "CloseButton", art != null ? null : "X", Red, 110f, 110f, width / 2f - 40f, height / 2f - 40f, wrapLabel: false);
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

    /// <summary>
    /// The full-screen popup root: a "Modal" backdrop and a centred "Body" on the popup frame art (or on
    /// <paramref name="panel"/> in <paramref name="bodyColor"/>, when a colour is given); returns the body.
    /// </summary>
    public static SceneObject PopupFrame(SceneObject root, float width, float height, Sprite panel = null, Color? bodyColor = null)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        root.AddComponent<FadeGroup>();
        SceneObject modal = Stretch(root, "Modal");
        Panel(modal, new Color(0f, 0f, 0f, 0f));
        SceneObject body = Centered(root, "Body", width, height);
        body.AddComponent<FadeGroup>();
        Image paper = Panel(body, bodyColor ?? Paper, panel);
        if (bodyColor == null) UiStyle.StyleFrame(paper);
        return body;
    }

    /// <summary>The usual settings of a home popup: dark backdrop, scale-in, the back key closes it unless told otherwise.</summary>
    public static T Popup<T>(SceneObject root, float height, out SceneObject body, bool closeOnBackKey = true) where T : PopupBase, new()
    {
        body = PopupFrame(root, POPUP_WIDTH, height);
        var popup = root.AddComponent<T>();
        ConfigurePopup(popup);
        popup.closeOnBackKey = closeOnBackKey;
        return popup;
    }

    /// <summary>The look every popup shares: a dark backdrop that fades in and a scale-in from 70%.</summary>
    public static void ConfigurePopup(PopupBase popup, bool closeOnModalTouch = false)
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

    /// <summary>The popup's title near the top of its body.</summary>
    public static Text Title(SceneObject body, float height, string key, string fallback)
    {
        Text title = Label(body, "Title", key, fallback, 64f, Ink, POPUP_WIDTH - 160f, 110f, 0f, height / 2f - 100f);
        UiStyle.StyleDisplayText(title, false);
        return title;
    }

    public const float RIBBON_HEIGHT = 150f;

    /// <summary>How far the ribbon's centre sits below the body's top edge.</summary>
    public const float RIBBON_DROP = 10f;

    /// <summary>How far the title ribbon stands above the top edge of its body.</summary>
    public const float RIBBON_OVERHANG = RIBBON_HEIGHT / 2f - RIBBON_DROP;

    /// <summary>
    /// The popup's title on a ribbon across the top edge of the body: the ribbon "TitleRibbon" and over it the
    /// white display-font label (named <paramref name="name"/>); ink on the body when the ribbon art is missing.
    /// </summary>
    public static Text RibbonTitle(SceneObject body, string name, string value, float width, float height)
    {
        Sprite ribbon = UiStyle.Get(UiStyle.Ribbon);
        float ribbonWidth = width - 120f;
        if (ribbon != null)
        {
            SceneObject band = Centered(body, "TitleRibbon", ribbonWidth, RIBBON_HEIGHT, 0f, height / 2f - RIBBON_DROP);
            Image image = Panel(band, Color.White, ribbon);
            image.Type = ImageType.Sliced;
            image.RaycastTarget = false;
        }

        Text title = PlainLabel(body, name, value, 58f, ribbon != null ? Color.White : Ink, ribbonWidth - 170f, 90f, 0f, height / 2f - 2f);
        title.BestFit = true;
        title.MinFontSize = 34f;
        title.Wrap = false;
        UiStyle.StyleDisplayText(title, ribbon != null);
        return title;
    }

    /// <summary>The first component of the type on the named descendant, or null.</summary>
    public static T Find<T>(Behaviour owner, string path) where T : Behaviour => owner.Transform.Find(path)?.SceneObject?.GetComponent<T>();
}
