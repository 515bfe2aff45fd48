using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;

namespace Lumaris.Presentation;

/// <summary>The button colours of the interface; each has a normal and a pressed picture (assets/Art/STYLE.md).</summary>
public enum UiButtonKind { Green, Blue, Red, Orange, Grey }

/// <summary>
/// The interface's visual language in code: the pictures drawn by tools/uiart, the display font and the ink
/// colours, and the few helpers that put them on popups, buttons and labels the same way everywhere.
/// </summary>
public static class UiStyle
{
    /// <summary>Rounded display font for titles, buttons and numbers; body text keeps the default font.</summary>
    public const string DisplayFont = "Quicksand-Bold";

    public const string PopupFrame = "Art/UI/popup_frame";
    public const string Ribbon = "Art/UI/ribbon";
    public const string Card = "Art/UI/card";
    public const string Panel = "Art/UI/panel";
    public const string CounterBack = "Art/UI/counter_back";
    public const string TopBarBack = "Art/UI/topbar_back";
    public const string LoadingBack = "Art/UI/loading_back";
    public const string LevelBackground = "Art/UI/level_background";
    public const string TabOn = "Art/UI/tab_on";
    public const string TabOff = "Art/UI/tab_off";
    public const string ToggleOff = "Art/UI/toggle_off";
    public const string ToggleOn = "Art/UI/toggle_on";
    public const string IconCoin = "Art/UI/icon_coin";
    public const string IconShell = "Art/UI/icon_shell";
    public const string IconHeart = "Art/UI/icon_heart";
    public const string IconPlus = "Art/UI/icon_plus";
    public const string IconClose = "Art/UI/icon_close";
    public const string IconPlay = "Art/UI/icon_play";
    public const string IconLock = "Art/UI/icon_lock";
    public const string ButtonDisabled = "Art/UI/button_disabled";

    /// <summary>Dark warm brown for text on the cream paper.</summary>
    public static readonly Color Ink = Color.FromBytes(92, 58, 34);
    /// <summary>Outline of white display text on buttons, ribbons and the top bar.</summary>
    public static readonly Color TextOutline = Color.FromBytes(60, 34, 20, 220);
    public static readonly Color TextShadow = new Color(0f, 0f, 0f, 0.35f);

    private static readonly (UiButtonKind kind, Color colour)[] Reference =
    {
        (UiButtonKind.Green, new Color(0.26f, 0.62f, 0.42f, 1f)),
        (UiButtonKind.Blue, new Color(0.24f, 0.42f, 0.74f, 1f)),
        (UiButtonKind.Red, new Color(0.82f, 0.3f, 0.3f, 1f)),
        (UiButtonKind.Orange, new Color(0.95f, 0.76f, 0.3f, 1f)),
        (UiButtonKind.Grey, new Color(0.55f, 0.58f, 0.62f, 1f)),
    };

    /// <summary>The sprite, or null when the picture is not shipped (drawing then falls back to flat colour).</summary>
    public static Sprite Get(string name) => Sprites.Has(name) ? Sprites.Get(name) : null;

    /// <summary>The button kind nearest to a flat colour, for builders that still name their buttons by colour.</summary>
    public static UiButtonKind KindOf(Color colour)
    {
        UiButtonKind best = UiButtonKind.Green;
        float bestDistance = float.MaxValue;
        foreach (var (kind, c) in Reference)
        {
            float dr = c.R - colour.R, dg = c.G - colour.G, db = c.B - colour.B;
            float d = dr * dr + dg * dg + db * db;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = kind;
            }
        }

        return best;
    }

    public static string ButtonSprite(UiButtonKind kind) => "Art/UI/button_" + kind.ToString().ToLowerInvariant();

    /// <summary>Gives a button its raised picture, its pressed picture and the disabled one.</summary>
    public static void StyleButton(Button button, Image image, UiButtonKind kind)
    {
        Sprite normal = Get(ButtonSprite(kind));
        if (normal == null || image == null) return;
        image.Sprite = normal;
        image.Type = ImageType.Sliced;
        image.Color = Color.White;
        button.TargetGraphic = image;
        button.NormalColor = Color.White;
        button.PressedColor = new Color(0.92f, 0.92f, 0.92f, 1f);
        button.DisabledColor = Color.White;
        button.PressedSprite = Get(ButtonSprite(kind) + "_pressed");
        button.DisabledSprite = Get(ButtonDisabled);
    }

    /// <summary>The popup's body: the framed paper, stretched by its nine-slice borders.</summary>
    public static void StyleFrame(Image body)
    {
        Sprite frame = Get(PopupFrame);
        if (frame == null || body == null) return;
        body.Sprite = frame;
        body.Type = ImageType.Sliced;
        body.Color = Color.White;
    }

    /// <summary>Display text: the rounded font; white text on colour also gets an outline and a drop shadow.</summary>
    public static void StyleDisplayText(Text text, bool onColour)
    {
        if (text == null) return;
        text.Font = DisplayFont;
        if (!onColour) return;
        text.OutlineColor = TextOutline;
        text.OutlineWidth = 2.5f;
        text.ShadowColor = TextShadow;
        text.ShadowOffset = new System.Numerics.Vector2(0f, -3f);
    }
}
