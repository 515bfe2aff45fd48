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

    public static readonly Color Ink = new Color(0.16f, 0.22f, 0.32f, 1f);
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
        if (icon != null)
        {
            SceneObject pic = Centered(obj, "Icon", height * 0.7f, height * 0.7f, -width / 2f + height * 0.5f, 0f);
            Panel(pic, Color.White, icon).RaycastTarget = false;
        }

        if (label != null) Label(obj, "Label", label, height * 0.42f, Color.White, width - 20f, height - 10f, icon != null ? height * 0.3f : 0f);
        return button;
    }

    public static Toggle Toggle(SceneObject parent, string name, float size, float x, float y)
    {
        SceneObject obj = Centered(parent, name, size, size, x, y);
        Image back = Panel(obj, Grey, Art("toggle_off"));
        var toggle = obj.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        SceneObject check = Centered(obj, "Check", size * 0.8f, size * 0.8f);
        Image mark = Panel(check, Green, Art("toggle_on"));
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
        Panel(body, bodyColor ?? Paper, Art("popup_panel"));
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

    /// <summary>A close button in the body's top right corner that hides the popup.</summary>
    public static Button CloseButton(SceneObject body, float width, float height)
    {
        Button close = Button(body, "CloseButton", "X", Red, 90f, 90f, width / 2f - 60f, height / 2f - 60f);
        close.SceneObject.AddComponent<PopupCloseButton>();
        return close;
    }

    /// <summary>The first component of the type on the named descendant, or null.</summary>
    public static T Find<T>(Behaviour owner, string path) where T : Behaviour => owner.Transform.Find(path)?.SceneObject?.GetComponent<T>();
}
