using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Presentation;
using CanvasLayer = Lumaris.Engine.UI.CanvasLayer;

namespace Lumaris.Game;

/// <summary>
/// Builds the start-up pictures in code from the art under "Art/Startup" (drawn by tools/uiart): the splash
/// picture with the game's name, the start-up progress bar and the loading screen.
/// </summary>
public static class StartupArt
{
    public const string SPLASH_SPRITE = "Art/Startup/Splash";
    public const string LOADING_SPRITE = "Art/Startup/LoadingScreen";
    public const string LEVEL_BACKGROUND_SPRITE = "Art/Startup/LevelBackground";
    public const string BAR_BACK_SPRITE = "Art/Startup/ProgressBarBack";
    public const string BAR_FILL_SPRITE = "Art/Startup/ProgressBarFill";
    /// <summary>The game's name, drawn over the splash and the start-up loading screen.</summary>
    public const string LOGO_SPRITE = "Art/UI/logo";
    public const string LOADING_TEMPLATE = "LoadingScreens/LumarisLoadingScreen";
    public const string SPLASH_LOADING_TEMPLATE = "LoadingScreens/SplashLoadingScreen";
    public const int LOADING_SORTING_ORDER = 900;
    public const int BAR_SORTING_ORDER = 950;

    private static readonly Vector2 Reference = new(1080, 1920);

    /// <summary>
    /// A full-screen picture on its own canvas; with a logo height, the game's name over it at that height (0..1 up
    /// the screen), kept to its own proportions whatever the window's shape.
    /// </summary>
    public static SceneObject BuildPicture(string name, string sprite, CanvasLayer layer, int sortingOrder, SceneObject parent = null, float logoHeight = -1f)
    {
        var root = new SceneObject(name);
        if (parent != null)
        {
            root.Transform.SetParent(parent.Transform, false);
        }

        Canvas canvas = root.AddComponent<Canvas>();
        canvas.Layer = layer;
        canvas.SortingOrder = sortingOrder;
        canvas.ReferenceResolution = Reference;
        root.AddComponent<RectTransform>().Stretch();

        var picture = new SceneObject("Picture");
        picture.Transform.SetParent(root.Transform, false);
        picture.AddComponent<RectTransform>().Stretch();
        Image image = picture.AddComponent<Image>();
        image.Sprite = Sprites.Get(sprite) ?? Sprites.White;
        image.Color = image.Sprite == Sprites.White ? new Color(0.1f, 0.35f, 0.55f, 1f) : Color.White;
        image.RaycastTarget = true;
        Sprite logo = Sprites.Get(LOGO_SPRITE);
        if (logoHeight >= 0f && logo != null)
        {
            var title = new SceneObject("Logo");
            title.Transform.SetParent(root.Transform, false);
            title.AddComponent<RectTransform>().Place(new Vector2(0.5f, logoHeight), Vector2.Zero, new Vector2(960, 400));
            Image logoImage = title.AddComponent<Image>();
            logoImage.Sprite = logo;
            logoImage.PreserveAspect = true;
            logoImage.RaycastTarget = false;
        }

        return root;
    }

    /// <summary>Where the game's name stands on the splash and on the start-up loading screen.</summary>
    public const float SPLASH_LOGO_HEIGHT = 0.7f;
    public const float LOADING_LOGO_HEIGHT = 0.72f;

    /// <summary>The splash scene's picture.</summary>
    public static SceneObject BuildSplash() => BuildPicture("Splash", SPLASH_SPRITE, CanvasLayer.Default, 0, logoHeight: SPLASH_LOGO_HEIGHT);

    /// <summary>The loading screen template: the picture above everything but the start-up bar.</summary>
    public static Template RegisterLoadingScreen()
    {
        if (Templates.IsRegistered(LOADING_TEMPLATE))
        {
            return Templates.Get(LOADING_TEMPLATE);
        }

        return Templates.Register(LOADING_TEMPLATE, root =>
        {
            SceneObject picture = BuildPicture("LoadingPicture", LOADING_SPRITE, CanvasLayer.Overlay, LOADING_SORTING_ORDER, root, LOADING_LOGO_HEIGHT);
            root.AddComponent<LoadingScreen>();
            picture.SetActive(true);
        });
    }

    /// <summary>
    /// The start-up's wait screen: the splash picture above everything but the start-up bar, up from the start of
    /// the framework's start-up until the first scene has loaded.
    /// </summary>
    public static Template RegisterSplashLoadingScreen()
    {
        if (Templates.IsRegistered(SPLASH_LOADING_TEMPLATE))
        {
            return Templates.Get(SPLASH_LOADING_TEMPLATE);
        }

        return Templates.Register(SPLASH_LOADING_TEMPLATE, root =>
        {
            BuildPicture("SplashPicture", SPLASH_SPRITE, CanvasLayer.Overlay, LOADING_SORTING_ORDER, root, SPLASH_LOGO_HEIGHT);
            root.AddComponent<LoadingScreen>();
        });
    }

    /// <summary>
    /// The two full-screen blocking templates: a light veil that takes every touch while popups open, and a darker
    /// one with a waiting text while a network or social answer is awaited.
    /// </summary>
    public static void RegisterBlockingScreens()
    {
        RegisterVeil(AppManager.LOCK_SCREEN_TEMPLATE, new Color(0f, 0f, 0f, 0.01f), null);
        RegisterVeil(AppManager.WAITING_SCREEN_TEMPLATE, new Color(0f, 0.05f, 0.12f, 0.55f), "...");
    }

    private static void RegisterVeil(string name, Color colour, string caption)
    {
        if (Templates.IsRegistered(name))
        {
            return;
        }

        Templates.Register(name, root =>
        {
            Canvas canvas = root.AddComponent<Canvas>();
            canvas.Layer = CanvasLayer.Overlay;
            canvas.SortingOrder = LOADING_SORTING_ORDER - 1;
            canvas.ReferenceResolution = Reference;
            root.AddComponent<RectTransform>().Stretch();
            Image veil = root.AddComponent<Image>();
            veil.Sprite = Sprites.White;
            veil.Color = colour;
            veil.RaycastTarget = true;
            if (caption != null)
            {
                AddText(root, "Caption", new Vector2(0.5f, 0.5f), Vector2.Zero, 72).Value = caption;
            }
        });
    }

    /// <summary>The start-up progress bar's view under the given object: back, fill, percentage and status label.</summary>
    public static ProgressBarUI BuildProgressBar(SceneObject owner)
    {
        var root = new SceneObject("InitializationProgressBarCanvas");
        root.Transform.SetParent(owner.Transform, false);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.Layer = CanvasLayer.Overlay;
        canvas.SortingOrder = BAR_SORTING_ORDER;
        canvas.ReferenceResolution = Reference;
        root.AddComponent<RectTransform>().Stretch();

        var bar = new SceneObject("ProgressBar");
        bar.Transform.SetParent(root.Transform, false);
        bar.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.12f), Vector2.Zero, new Vector2(840, 80));
        Image back = bar.AddComponent<Image>();
        back.Sprite = Sprites.Get(BAR_BACK_SPRITE) ?? Sprites.White;
        back.Type = ImageType.Simple;
        bar.AddComponent<FadeGroup>();

        var fill = new SceneObject("Fill");
        fill.Transform.SetParent(bar.Transform, false);
        RectTransform fillRect = fill.AddComponent<RectTransform>();
        fillRect.Stretch();
        Image fillImage = fill.AddComponent<Image>();
        fillImage.Sprite = Sprites.Get(BAR_FILL_SPRITE) ?? Sprites.White;
        fillImage.Type = fillImage.Sprite == Sprites.White ? ImageType.Simple : ImageType.Sliced;
        fillImage.RaycastTarget = false;

        Text percentage = AddText(bar, "Percentage", new Vector2(0.5f, 0.5f), new Vector2(0, 0), 44);
        Text label = AddText(bar, "Status", new Vector2(0.5f, 1f), new Vector2(0, 56), 40);
        UiStyle.StyleDisplayText(percentage, true);
        UiStyle.StyleDisplayText(label, true);

        Slider slider = bar.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.Interactable = false;
        slider.SetValueWithoutNotify(0f);

        ProgressBarUI view = bar.AddComponent<ProgressBarUI>();
        view.PercentageUIText = percentage;
        view.LoadingProgressLabel = label;
        return view;
    }

    private static Text AddText(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.AddComponent<RectTransform>().Place(anchor, position, new Vector2(800, 60));
        Text text = obj.AddComponent<Text>();
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        text.RaycastTarget = false;
        return text;
    }
}
