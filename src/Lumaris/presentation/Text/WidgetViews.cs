/*
 * Adapts the engine's text and image widgets to the view interfaces that translated texts and
 * skins write to. The static constructor of TextViews calls Register, which installs one finder
 * per widget kind and the setter for sizes. A finder wraps the widget in a new adapter on each
 * lookup; the adapter holds only the widget, so writes go straight to it.
 */
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;

namespace Lumaris.Presentation;

/// <summary>The engine's text widget seen as a text view.</summary>
internal sealed class UITextView : ITextView
{
    private readonly Text text;

    public UITextView(Text text) => this.text = text;

    public string Text
    {
        get => text.Value;
        set => text.Value = value;
    }

    public Color Color
    {
        get => text.Color;
        set => text.Color = value;
    }
}

/// <summary>The engine's image widget seen as an image view (pictures by sprite name).</summary>
internal sealed class UIImageView : IImageView
{
    private readonly Image image;

    public UIImageView(Image image) => this.image = image;

    public Color Color
    {
        get => image.Color;
        set => image.Color = value;
    }

    public string Sprite
    {
        get => image.Sprite?.Name;
        set
        {
            // An empty name, or one that yields no sprite, keeps the current picture, so assigning
            // null does not clear it.
            Sprite s = string.IsNullOrEmpty(value) ? null : Sprites.Get(value);
            if (s != null) image.Sprite = s;
        }
    }
}

/// <summary>Connects the translated texts and skins to the engine's widgets.</summary>
internal static class WidgetViews
{
    private static bool registered;

    public static void Register()
    {
        if (registered) return;
        // Set before the calls below because touching TextViews can run its static constructor,
        // which calls Register again; that nested call must return at once.
        registered = true;
        TextViews.RegisterFinder(obj => obj.GetComponent<Text>() is Text t ? new UITextView(t) : null);
        ImageViews.RegisterFinder(obj => obj.GetComponent<Image>() is Image i ? new UIImageView(i) : null);
        SizedViews.Setter = (obj, width, height) =>
        {
            RectTransform rect = obj.GetComponent<RectTransform>();
            if (rect != null) rect.SizeDelta = new System.Numerics.Vector2(width, height);
            else SizedViews.SetStored(obj, width, height);
        };
    }
}
