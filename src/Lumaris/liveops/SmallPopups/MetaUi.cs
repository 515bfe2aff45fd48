using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>Small builders for the meta popups' interface objects (rect, panel, label, button, toggle).</summary>
internal static class MetaUi
{
    public const string ArtRoot = "Art/LiveOps/";

    public static readonly Color Ink = UiStyle.Ink;
    public static readonly Color Paper = new Color(0.98f, 0.95f, 0.88f, 1f);
    public static readonly Color Green = new Color(0.26f, 0.62f, 0.42f, 1f);
    public static readonly Color Blue = new Color(0.24f, 0.42f, 0.74f, 1f);
    public static readonly Color Red = new Color(0.82f, 0.3f, 0.3f, 1f);
    public static readonly Color Grey = new Color(0.55f, 0.58f, 0.62f, 1f);
    public static readonly Color Gold = new Color(0.95f, 0.76f, 0.3f, 1f);

    /// <summary>The sprite of a generated picture under the live-operations art folder, or null when it is missing.</summary>
    public static Sprite Art(string name) => string.IsNullOrEmpty(name) ? null : Sprites.Has(ArtRoot + name) ? Sprites.Get(ArtRoot + name) : null;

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

    /// <summary>A child centred on its parent, of a fixed size, at an offset from the centre.</summary>
    public static SceneObject Centered(SceneObject parent, string name, float width, float height, float x = 0f, float y = 0f) =>
        Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(width, height), new Vector2(x, y));

    public static SceneObject Stretch(SceneObject parent, string name) =>
        Rect(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero);

    public static Image Panel(SceneObject obj, Color color, Sprite sprite = null)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    public static Text Label(SceneObject parent, string name, string value, float fontSize, Color color, float width, float height, float x = 0f, float y = 0f)
    {
        SceneObject obj = Centered(parent, name, width, height, x, y);
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Wrap = true;
        text.RaycastTarget = false;
        return text;
    }

    public static Button Button(SceneObject parent, string name, string label, Color color, float width, float height, float x, float y, Sprite icon = null)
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
            Text text = Label(obj, "Label", label, height * 0.42f, Color.White, width - 28f - inset, height - 20f, inset / 2f, height * 0.04f);
            text.BestFit = true;
            text.MinFontSize = height * 0.22f;
            UiStyle.StyleDisplayText(text, true);
        }

        return button;
    }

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
    public static SceneObject PopupFrame(SceneObject root, float width, float height, Color? bodyColor = null)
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
        Image paper = Panel(body, bodyColor ?? Paper, Art("popup_panel"));
        if (bodyColor == null) UiStyle.StyleFrame(paper);
        return body;
    }

    /// <summary>The usual settings of a meta popup: backdrop, scale-in, back key closes.</summary>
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

        close.SceneObject.AddComponent<PopupCloseButton>();
        return close;
    }

    /// <summary>
    /// The popup's title on a ribbon across the top edge of the body: the ribbon "TitleRibbon" and over it the
    /// white display-font label (named <paramref name="name"/>).
    /// </summary>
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

        Text title = Label(body, name, value, 58f, ribbon != null ? Color.White : Ink, ribbonWidth - 170f, 90f, 0f, height / 2f - 2f);
        title.BestFit = true;
        title.MinFontSize = 34f;
        title.Wrap = false;
        UiStyle.StyleDisplayText(title, ribbon != null);
        return title;
    }

    /// <summary>The first component of the type on the named descendant, or null.</summary>
    public static T Find<T>(Behaviour owner, string path) where T : Behaviour => owner.Transform.Find(path)?.SceneObject?.GetComponent<T>();
}
