/*
 * Builds one scene that puts the engine's drawing features side by side, for a run that
 * photographs it and a test that reads the pixels. Build makes the camera first, then the world
 * objects, and BuildInterface last, because the spotlight's hole is placed by projecting a world
 * point through that camera. Objects whose place or state is reported later are kept in public
 * static fields, which VisualSceneProgram reads once the scene is loaded. Many colours, sizes and
 * positions here are matched by limits in VisualSceneTests, so a change to one usually needs a
 * look at the other.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Particles;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.Tweening;
using Lumaris.Engine.UI;

namespace Window.Tests;

/// <summary>
/// The drawing side's visual test scene: world sprites (the six pieces and the specials), a running tween,
/// a particle burst and a lightning bolt under an orthographic camera; a canvas with every widget
/// (button, toggle, slider, dropdown, input field, scroll view with a masked list, filled and raw images,
/// a row laid out by a layout group), wrapped and rich text with outline; a popup-layer spotlight cover
/// with a round hole over the tween's end; an overlay label.
/// </summary>
public static class VisualScene
{
    public const string Name = "EngineVisualScene";

    /// <summary>
    /// These fields are filled while the scene is built, so they must not be read before it has
    /// been loaded.
    /// </summary>
    public static Camera Camera;
    public static SpriteRenderer Mover;
    public static ParticleEmitter Burst;
    public static RectTransform ButtonRect, SliderRect, SpotRect, HoleRect, ViewportRect, TitleRect, ParagraphRect;
    public static Text Paragraph;
    public static SpriteRenderer Silhouette;
    public static readonly Vector3 SilhouetteAt = new Vector3(-2.4f, 1.95f, 0);
    /// <summary>
    /// This must equal the blue piece's place in Build's row: index 1 gives x = -2.25 + 0.9 = -1.35
    /// at y 4.1. The two are not linked in code, so move them together.
    /// </summary>
    public static readonly Vector3 FlashAt = new Vector3(-1.35f, 4.1f, 0);
    /// <summary>
    /// Start and end share one height, so the piece travels 2.7 units straight to the right, far
    /// enough for the test to find it gone from its start.
    /// </summary>
    public static readonly Vector3 MoverStart = new Vector3(-1.5f, 0.8f, 0);
    public static readonly Vector3 MoverEnd = new Vector3(1.2f, 0.8f, 0);

    /// <summary>
    /// Hands Build to the scene registry under Name; the caller then loads the scene by that same
    /// name.
    /// </summary>
    public static Scene Register() => Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        Camera = new SceneObject("Main Camera").AddComponent<Camera>();
        Camera.OrthographicSize = 5f;
        // The test compares this colour exactly, both in a corner and through the spotlight's
        // hole.
        Camera.BackgroundColor = Color.FromBytes(30, 42, 70);
        Camera.SceneObject.AddComponent<CameraTouchLayer>();

        string[] colours = { "red", "blue", "green", "yellow", "purple", "orange" };
        // Six pieces 0.9 apart run from x = -2.25 to 2.25; at a size of 0.8 they leave gaps of
        // 0.1.
        for (int i = 0; i < colours.Length; i++)
            Sprite("piece_" + colours[i], "Art/Pieces/piece_" + colours[i], new Vector3(-2.25f + i * 0.9f, 4.1f, 0), 0.8f);
        // Materials: the blue piece flashes fully white, a silhouette draws the red shape flat black.
        var flash = new Material(Materials.FlashShader);
        // The flash amount is set on a new material given to the blue piece alone, so the other
        // pieces keep their look. The piece is found by name, which needs the loop above to have
        // created it.
        flash.SetFloat("_FlashAmount", 1f);
        SceneObject.Find("piece_blue").GetComponent<SpriteRenderer>().SharedMaterial = flash;
        Silhouette = Sprite("silhouette", "Art/Pieces/piece_red", SilhouetteAt, 0.8f);
        Silhouette.SharedMaterial = Materials.Get("Materials/Silhouette");
        Silhouette.Color = Color.Black;
        string[] specials = { "special_line", "special_column", "special_area", "special_rainbow" };
        // Cells alternate light and dark, starting light at index 0. They are 0.9 wide at a
        // spacing of 0.9, so they touch, and sorting order -1 puts them behind the pieces at the
        // same position.
        for (int i = 0; i < specials.Length; i++)
        {
            Sprite("cell" + i, "Art/Board/cell_" + (i % 2 == 0 ? "light" : "dark"), new Vector3(-1.35f + i * 0.9f, 3.2f, 0), 0.9f).SortingOrder = -1;
            Sprite(specials[i], "Art/Pieces/" + specials[i], new Vector3(-1.35f + i * 0.9f, 3.2f, 0), 0.8f);
        }

        Mover = Sprite("mover", "Art/Pieces/piece_green", MoverStart, 0.8f);
        // The tween has to be finished before the facts are written, because the test expects the
        // mover's position to equal MoverEnd exactly. A longer duration needs a longer wait in
        // VisualSceneProgram.
        Mover.Transform.TweenPosition(MoverEnd, 0.3f).SetEase(Ease.InOutQuart).Play();

        Burst = new SceneObject("burst").AddComponent<ParticleEmitter>();
        Burst.Transform.Position = new Vector3(-1.2f, 1.95f, 0);
        Burst.BurstCount = 120;
        // Both bounds are equal, so the lifetime does not vary. With low speeds, no gravity and an
        // end size factor of 1, the burst stays near its origin, where the test counts pixels in
        // an 80 by 80 square.
        Burst.Lifetime = new ValueRange(5f, 5f);
        Burst.Speed = new ValueRange(0.05f, 0.3f);
        Burst.Size = new ValueRange(0.12f, 0.2f);
        Burst.EndSizeFactor = 1f;
        Burst.Gravity = Vector2.Zero;
        // The start colour is about (255, 217, 51) and the end colour about (255, 128, 26). Both
        // meet the test's idea of warm (red over 200, green over 90, blue under 100), so a
        // particle counts at either end of its life.
        Burst.StartColor = new Color(1f, 0.85f, 0.2f, 1f);
        Burst.EndColor = new Color(1f, 0.5f, 0.1f, 1f);
        Burst.SortingOrder = 5;
        Burst.Play();

        var bolt = new SceneObject("bolt").AddComponent<LightningBolt>();
        bolt.Fire(new Vector2(0.3f, 1.8f), new Vector2(2.4f, 2.3f), 100f);

        BuildInterface();
    }

    /// <summary>
    /// Makes a scene object with a square sprite and returns the renderer, so that callers can
    /// still set its material, colour or sorting order.
    /// </summary>
    private static SpriteRenderer Sprite(string name, string sprite, Vector3 pos, float size)
    {
        var r = new SceneObject(name).AddComponent<SpriteRenderer>();
        r.Sprite = Sprites.Get(sprite);
        r.Size = new Vector2(size, size);
        r.Transform.Position = pos;
        return r;
    }

    /// <summary>
    /// Creates an element under the parent and places it in one step. In the panel, most anchors
    /// and pivots name the same corner or edge, so the position is the inset from there: (-40,
    /// -110) at (1, 1) means 40 in from the right and 110 down from the top.
    /// </summary>
    private static RectTransform El(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Vector2? pivot = null) =>
        UIFactory.Element(name, parent).GetComponent<RectTransform>().Place(anchor, pos, size, pivot);

    /// <summary>
    /// A null sprite leaves a plain rectangle in the given colour, and a null colour means white.
    /// The image goes onto the given element itself, not onto a child.
    /// </summary>
    private static Image Img(RectTransform rt, string sprite, Color? color = null, ImageType type = ImageType.Simple)
    {
        var i = rt.SceneObject.AddComponent<Image>();
        i.Sprite = sprite == null ? null : Sprites.Get(sprite);
        i.Color = color ?? Color.White;
        i.Type = type;
        return i;
    }

    /// <summary>
    /// The text goes onto a new child stretched over the parent, inset by the margin, so the
    /// parent's rectangle decides where it wraps and aligns.
    /// </summary>
    private static Text Label(Transform parent, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, float margin = 0)
    {
        var rt = UIFactory.Element("Label", parent).GetComponent<RectTransform>().Stretch(margin);
        var t = rt.SceneObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        return t;
    }

    private static void BuildInterface()
    {
        var canvas = UIFactory.Canvas("Canvas", CanvasLayer.Default);
        var root = canvas.Transform;

        // A panel in the lower half of the screen with the widgets.
        var panel = El("Panel", root, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(1000, 820), new Vector2(0.5f, 0f));
        Img(panel, "Art/UI/panel", null, ImageType.Sliced);

        TitleRect = El("Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(900, 80), new Vector2(0.5f, 1f));
        var title = Label(TitleRect.Transform, "<b>Widgets</b> & text", 60, Color.White);
        // The test looks for near-white glyph pixels and for dark ones below (90, 70, 50). This
        // outline colour, (60, 40, 20), falls within the second limit.
        title.OutlineWidth = 4; title.OutlineColor = Color.FromBytes(60, 40, 20);
        title.ShadowOffset = new Vector2(4, -4);

        ParagraphRect = El("Paragraph", panel.Transform, new Vector2(0f, 1f), new Vector2(40, -110), new Vector2(560, 200), new Vector2(0f, 1f));
        // The test wants at least three lines and no overflow, so text, font size and the 560 by
        // 200 box depend on each other. The tagged word's colour is (208, 48, 43), which passes
        // the test's limits for red.
        Paragraph = Label(ParagraphRect.Transform, "Match <color=#D0302B>three</color> pieces to clear them. Élan, señor, Straße: wrapped text keeps going onto the next lines until the box is full.", 34, Color.FromBytes(60, 50, 40), TextAnchor.UpperLeft);

        ButtonRect = El("Button", panel.Transform, new Vector2(1f, 1f), new Vector2(-40, -110), new Vector2(320, 120), new Vector2(1f, 1f));
        Img(ButtonRect, "Art/UI/button_green", null, ImageType.Sliced);
        ButtonRect.SceneObject.AddComponent<Button>();
        Label(ButtonRect.Transform, "Play", 48, Color.White).OutlineWidth = 3;

        var toggle = El("Toggle", panel.Transform, new Vector2(1f, 1f), new Vector2(-260, -260), new Vector2(100, 100), new Vector2(1f, 1f));
        Img(toggle, "Art/UI/toggle_off");
        // The check is as large as the toggle and centred on it, so the on picture covers the off
        // picture.
        var check = El("Check", toggle.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        var t = toggle.SceneObject.AddComponent<Toggle>();
        t.Graphic = Img(check, "Art/UI/toggle_on");
        t.IsOn = true;

        var radial = El("Radial", panel.Transform, new Vector2(1f, 1f), new Vector2(-40, -260), new Vector2(100, 100), new Vector2(1f, 1f));
        var ri = Img(radial, "Art/UI/icon_coin", null, ImageType.Filled);
        ri.FillMethod = FillMethod.Radial360; ri.FillAmount = 0.65f;

        SliderRect = El("Slider", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0, -400), new Vector2(900, 50), new Vector2(0.5f, 1f));
        Img(SliderRect, "Art/UI/bar_back", null, ImageType.Sliced);
        // The fill starts with no size, because the slider it is handed to below lays it out from
        // its value. At 0.6 the test expects fill at 40% of the width and bare background at 85%.
        var fill = El("Fill", SliderRect.Transform, new Vector2(0f), Vector2.Zero, Vector2.Zero);
        Img(fill, "Art/UI/bar_fill", null, ImageType.Sliced);
        var slider = SliderRect.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Value = 0.6f;

        var dropRect = El("Dropdown", panel.Transform, new Vector2(0f, 1f), new Vector2(40, -480), new Vector2(420, 80), new Vector2(0f, 1f));
        Img(dropRect, null, Color.FromBytes(245, 240, 230));
        var drop = dropRect.SceneObject.AddComponent<Dropdown>();
        drop.CaptionText = Label(dropRect.Transform, "", 36, Color.FromBytes(40, 40, 60), TextAnchor.MiddleLeft, 14);
        drop.Options.AddRange(new[] { "English", "Español", "Français", "Deutsch" });
        // The index counts from zero, so 1 selects "Español". The options and the caption label
        // are in place before the shown value is refreshed.
        drop.Value = 1;
        drop.RefreshShownValue();

        var fieldRect = El("Input", panel.Transform, new Vector2(0f, 1f), new Vector2(40, -580), new Vector2(420, 80), new Vector2(0f, 1f));
        Img(fieldRect, null, Color.White);
        var field = fieldRect.SceneObject.AddComponent<InputField>();
        // The text and the placeholder are two labels over the same area with the same margin, so
        // both start at the same spot.
        field.TextComponent = Label(fieldRect.Transform, "", 36, Color.Black, TextAnchor.MiddleLeft, 14);
        field.Placeholder = Label(fieldRect.Transform, "Your name…", 36, Color.Gray, TextAnchor.MiddleLeft, 14);
        field.Text = "Zoë";

        // A scroll view whose list is longer than its masked viewport.
        ViewportRect = El("Scroll View", panel.Transform, new Vector2(1f, 1f), new Vector2(-40, -480), new Vector2(440, 220), new Vector2(1f, 1f));
        Img(ViewportRect, null, Color.FromBytes(220, 210, 190));
        ViewportRect.SceneObject.AddComponent<Mask>();
        var content = El("Content", ViewportRect.Transform, new Vector2(0f, 1f), Vector2.Zero, new Vector2(440, 100), new Vector2(0f, 1f));
        var vlg = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        vlg.Spacing = 8; vlg.Padding = new Vector4(10, 10, 10, 10); vlg.ControlChildWidth = true;
        content.SceneObject.AddComponent<ContentSizeFitter>();
        // Eight rows of 70, seven gaps of 8 and a padding of 10 above and below make 636, against
        // a viewport of 220. The mask therefore has rows to cut off, and the test checks that none
        // show just below it.
        for (int i = 0; i < 8; i++)
        {
            var row = El("Row " + i, content.Transform, new Vector2(0f, 1f), Vector2.Zero, new Vector2(420, 70));
            Img(row, "Art/UI/button_blue", null, ImageType.Sliced);
            Label(row.Transform, "Mission " + (i + 1), 32, Color.White);
        }
        var scroll = ViewportRect.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;

        // A row of icons laid out by a horizontal group, and a raw image made in code.
        var icons = El("Icons", panel.Transform, new Vector2(0f, 0f), new Vector2(40, 40), new Vector2(560, 100), new Vector2(0f, 0f));
        var hlg = icons.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // Five icons of 96 and four gaps of 12 take 528 of the 560 available.
        hlg.Spacing = 12;
        foreach (var name in new[] { "coin", "shell", "heart", "star", "settings" })
            Img(El(name, icons.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(96, 96)), "Art/UI/icon_" + name);
        var raw = El("Raw", panel.Transform, new Vector2(1f, 0f), new Vector2(-40, 40), new Vector2(300, 60), new Vector2(1f, 0f));
        var px = new uint[64 * 8];
        // Pixels are packed as RGBA. Red rises with x while blue falls, and the constant sets
        // alpha to 255 and one bit of red, so red is never below 64. The left column is (64, 0,
        // 255), the right one (252, 0, 3), and all eight rows are alike.
        for (int y = 0; y < 8; y++) for (int x = 0; x < 64; x++) px[y * 64 + x] = ((uint)(x * 4) << 24) | ((uint)(255 - x * 4) << 8) | 0x40_00_00FFu;
        raw.SceneObject.AddComponent<RawImage>().Texture = Texture.FromPixels("gradient", 64, 8, px);

        // Popup layer: a spotlight over the upper world area with a round hole over the mover's end.
        var popup = UIFactory.Canvas("Popup Canvas", CanvasLayer.Popup);
        SpotRect = El("Spotlight", popup.Transform, new Vector2(0.5f, 1f), new Vector2(0, -760), new Vector2(1080, 300), new Vector2(0.5f, 1f));
        var spot = SpotRect.SceneObject.AddComponent<SpotlightMask>();
        // The hole sits over the mover's end point (world → screen → canvas units).
        var endScreen = Camera.WorldToScreen(MoverEnd);
        var endCanvas = popup.ScreenToCanvas(endScreen);
        HoleRect = El("Hole", popup.Transform, Vector2.Zero, endCanvas, new Vector2(240, 240), new Vector2(0.5f));
        // HoleRect carries no image of its own; it only gives the hole its place and size, while
        // the sprite gives the shape.
        spot.Holes.Add(new SpotlightHole { Target = HoleRect, Shape = Sprites.Get("Art/Effects/hole_round") });

        var overlay = UIFactory.Canvas("Overlay Canvas", CanvasLayer.Overlay);
        var tag = El("Tag", overlay.Transform, new Vector2(1f, 1f), new Vector2(-20, -20), new Vector2(300, 60), new Vector2(1f, 1f));
        Img(tag, null, new Color(0f, 0f, 0f, 0.6f));
        Label(tag.Transform, "overlay", 36, Color.White);
    }
}
