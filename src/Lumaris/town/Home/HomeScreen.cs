/*
 * Builds the home scene in code and hands the pieces to the HomeFlowController it creates, which
 * runs the behaviour. Register stores Build under the scene name; when the scene is built, Build
 * registers the popup templates first, then places scenery, logo and buttons, and finally fills
 * the controller's fields. The logo and both buttons start invisible and untouchable, and stay so
 * until the controller's StartHomeAnimations shows the entries collected in initAnimations. The
 * popup builders only describe templates; HomeInitializationManager and the controller open them
 * later, by id or by template.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.Presentation;

namespace Lumaris.Town;

/// <summary>
/// The home screen's scene data, made in code: the sky, the sea and the island town of "Art/Home" (drawn by
/// tools/uiart), the logo, the play and connect buttons with their entry animations, and the popups the home
/// start-up opens by id ("dlcConnectionError", "ConnectionError") or from its own templates (the quit
/// confirmation, the "not connected" notice).
/// </summary>
public static class HomeScreen
{
    public const string ART = "Art/Home/";
    public const string TEMPLATE_ROOT = "Home/";
    public const string NOT_CONNECTED_TEMPLATE = TEMPLATE_ROOT + "notConnectedFacebookPopup";
    /// <summary>
    /// Joins the folder and the popup id, giving "Home/dlcConnectionError"; the manager is still
    /// asked for the popup by the bare id.
    /// </summary>
    public const string CONNECTION_ERROR_TEMPLATE = TEMPLATE_ROOT + HomeInitializationManager.CONNECTION_ERROR_POPUP_NAME;
    public const string EVENT_CONNECTION_ERROR_TEMPLATE = TEMPLATE_ROOT + HomeInitializationManager.EVENT_CONNECTION_ERROR_POPUP_NAME;
    public const string INTERFACE_NAME = "HomeInterface";
    public const string PLAY_BUTTON = "PlayButton";
    public const string CONNECT_BUTTON = "ConnectButton";
    public const string LOGO = "Logo";

    /// <summary>Start delays of the entry animations: the logo, then the play button, then the connect button.</summary>
    public static readonly float[] EntryDelays = { 0f, 0.2f, 0.35f };

    /// <summary>Registers the scene under its name at the given build index.</summary>
    public static void Register(int buildIndex) => Scenes.Register(HomeFlowController.SCENE_NAME, buildIndex, Build);

    /// <summary>The popups' templates (once) and their configurations with the manager (once per manager).</summary>
    public static void RegisterPopups(ScreenManager screens)
    {
        // Build comes through here each time the scene is built, so each template is checked
        // before it is registered.
        if (!Templates.IsRegistered(CONNECTION_ERROR_TEMPLATE)) Templates.Register(CONNECTION_ERROR_TEMPLATE, BuildConnectionError);
        if (!Templates.IsRegistered(EVENT_CONNECTION_ERROR_TEMPLATE))
        {
            Templates.Register(EVENT_CONNECTION_ERROR_TEMPLATE, root => BuildNotice(root, "no_connection_title", "No connection", "no_connection_desc", "Connect to the internet and try again."));
        }

        if (!Templates.IsRegistered(NOT_CONNECTED_TEMPLATE))
        {
            Templates.Register(NOT_CONNECTED_TEMPLATE, root => BuildNotice(root, "facebook_not_connected_title", "Not connected", "facebook_not_connected_desc", "Could not reach the social network. Try again later."));
        }

        // The templates are in place by now, so without a manager Build can still fetch the "not
        // connected" one; only opening popups by id is lost.
        if (screens == null) return;
        GamePopups.Ensure(screens);
        GamePopups.Add(screens, HomeInitializationManager.CONNECTION_ERROR_POPUP_NAME, CONNECTION_ERROR_TEMPLATE, 60);
        GamePopups.Add(screens, HomeInitializationManager.EVENT_CONNECTION_ERROR_POPUP_NAME, EVENT_CONNECTION_ERROR_TEMPLATE, 55);
    }

    /// <summary>Builds the scene: the home controller and its interface on the screen manager's default canvas.</summary>
    public static void Build(Scene scene)
    {
        ScreenManager screens = ScreenManager.instance;
        // Must come before Templates.Get below, which looks up a template registered here.
        RegisterPopups(screens);
        var root = new SceneObject(HomeFlowController.SCENE_NAME);
        HomeFlowController flow = root.AddComponent<HomeFlowController>();

        Transform canvas = screens?.GetCanvas(Lumaris.Presentation.CanvasLayer.DEFAULT);
        SceneObject ui;
        if (canvas == null)
        {
            // With no shared canvas the interface brings its own and hangs under the scene's root,
            // so it goes with that root and interfaceRoot stays unset.
            ui = new SceneObject(INTERFACE_NAME);
            ui.AddComponent<Canvas>();
            ui.AddComponent<RectTransform>().Stretch();
            ui.Transform.SetParent(root.Transform, false);
        }
        else
        {
            ui = GameUi.Stretch(null, INTERFACE_NAME);
            ui.Transform.SetParent(canvas, false);
            // This interface hangs under the manager's canvas, not under the scene's root, so the
            // controller needs the reference to destroy it in OnDestroyed.
            flow.interfaceRoot = ui;
        }

        BuildScenery(ui);
        SceneObject logo = GameUi.At(ui, LOGO, new Vector2(0.5f, 0.83f), 820f, 308f);
        GameUi.Picture(logo, GameUi.Art(ART + "logo")).RaycastTarget = false;
        Button play = GameUi.Button(ui, PLAY_BUTTON, "green", "play_bt", "Play", 520f, 170f, 0f, 0f);
        Place(play.SceneObject, new Vector2(0.5f, 0.18f));
        Button connect = GameUi.Button(ui, CONNECT_BUTTON, "blue", "home_connect_bt", "Connect with friends", 560f, 96f, 0f, 0f);
        Place(connect.SceneObject, new Vector2(0.5f, 0.06f));
        // Only the connect button is wired here. The controller subscribes Play itself in OnStart,
        // and skips it when playButton is null, so that field must be set by then.
        connect.OnClick += flow.ConnectFacebook;

        flow.playButton = play;
        // Without a popup canvas the controller's own popups open inside the interface itself.
        flow.screenCanvas = screens?.GetCanvas(Lumaris.Presentation.CanvasLayer.POPUP) ?? ui.Transform;
        flow.quitGamePopupTemplate = GamePopups.QuitGameTemplate();
        flow.notConnectedFacebookPopupTemplate = Templates.Get(NOT_CONNECTED_TEMPLATE);
        flow.mapLoadingTemplate = StartupArt.RegisterLoadingScreen();
        // The logo grows from 0.6 of its size, so its 820 units of width start at 492.
        flow.initAnimations.Add(Entry(logo, AnimationType.SCALE, new Vector3(0.6f, 0.6f, 1f), EntryDelays[0]));
        flow.initAnimations.Add(Entry(play.SceneObject, AnimationType.SCALE, new Vector3(0.8f, 0.8f, 1f), EntryDelays[1]));
        // With no scale animation the connect button only fades in; its start and end values are
        // both one.
        flow.initAnimations.Add(Entry(connect.SceneObject, AnimationType.NONE, Vector3.One, EntryDelays[2]));
    }

    /// <summary>
    /// Pins the object to one point of its parent: equal minimum and maximum anchors keep its size
    /// from stretching with the parent, and the zero offset puts it right on the point. An anchor
    /// of (0.5, 0.18) is centred, 18% up from the bottom.
    /// </summary>
    private static void Place(SceneObject obj, Vector2 anchor)
    {
        var rect = obj.GetComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Sky over the whole screen, the sea along the bottom, the sun and the island town in the middle.</summary>
    private static void BuildScenery(SceneObject ui)
    {
        SceneObject sky = GameUi.Stretch(ui, "Sky");
        // Missing art leaves a plain sky-blue area; with art the tint is white, which keeps the
        // picture's own colours. The sea below does the same.
        GameUi.Picture(sky, GameUi.Art(ART + "sky"), GameUi.Art(ART + "sky") == null ? new Color(0.55f, 0.78f, 0.92f, 1f) : Color.White);
        SceneObject sea = GameUi.Rect(ui, "Sea", Vector2.Zero, new Vector2(1f, 0.46f), Vector2.Zero);
        GameUi.Picture(sea, GameUi.Art(ART + "sea"), GameUi.Art(ART + "sea") == null ? new Color(0.12f, 0.45f, 0.68f, 1f) : Color.White);
        SceneObject sun = GameUi.At(ui, "Sun", new Vector2(0.5f, 0.5f), 240f, 240f, 300f, 200f);
        GameUi.Picture(sun, GameUi.Art(ART + "sun"), null).RaycastTarget = false;
        SceneObject island = GameUi.At(ui, "Island", new Vector2(0.5f, 0.5f), 960f, 480f);
        GameUi.Picture(island, GameUi.Art(ART + "island"), null).RaycastTarget = false;
        // The scenery is decoration, so it takes no part in touch hits.
        sky.GetComponent<Image>().RaycastTarget = false;
        sea.GetComponent<Image>().RaycastTarget = false;
    }

    /// <summary>An entry animation, hidden (transparent, not touchable) until the home screen plays it.</summary>
    private static SimpleInOutAnimation Entry(SceneObject target, AnimationType type, Vector3 from, float delay)
    {
        var animation = target.AddComponent<SimpleInOutAnimation>();
        animation.selectedAnimation = type;
        animation.animationStart = from;
        animation.animationEnd = Vector3.One;
        animation.animationTime = 0.4f;
        // OutBack runs slightly past the end value before settling, which gives the small bounce.
        animation.easeType = Lumaris.Engine.Tweening.Ease.OutBack;
        animation.awakeDelay = delay;
        animation.shouldFade = true;
        FadeGroups.Ensure(target);
        // Sets the hidden state at build time, because the animations wait for the home
        // initialisation to finish and the elements would otherwise be seen and pressed before it.
        FadeGroups.SetAlpha(target, 0f);
        FadeGroups.Set(target, false, false);
        // Matches the animation's first value, so the element does not jump when it starts.
        if (type == AnimationType.SCALE) target.Transform.LocalScale = from;
        return animation;
    }

    /// <summary>
    /// The retry popup does not close on the back key: polling is stopped while it is up, and
    /// HomeInitializationManager makes that key quit instead. It must carry
    /// DLCConnectionErrorPopup, since the manager casts to that type to attach its retry action.
    /// </summary>
    private static void BuildConnectionError(SceneObject root)
    {
        const float h = 760f;
        GameUi.Popup<DLCConnectionErrorPopup>(root, h, out SceneObject body, closeOnBackKey: false);
        GameUi.Title(body, h, "dlc_connection_error_title", "Download failed");
        GameUi.Label(body, "Message", "dlc_connection_error_desc", "The story could not be downloaded. Check your connection and try again.", 46f, GameUi.Ink,
            GameUi.POPUP_WIDTH - 140f, 240f, 0f, 30f);
        // The vertical offset is -760 / 2 + 140 = -240, so it follows the popup's height if h
        // changes.
        GameUi.Button(body, "RetryButton", "green", "retry_bt", "Retry", 420f, 140f, 0f, -h / 2f + 140f);
    }

    /// <summary>
    /// Shared by the event download error and the "not connected" notice, which differ only in
    /// their texts and need no more than a plain PopupBase.
    /// </summary>
    private static void BuildNotice(SceneObject root, string titleKey, string title, string textKey, string text)
    {
        const float h = 700f;
        GameUi.Popup<PopupBase>(root, h, out SceneObject body);
        GameUi.Title(body, h, titleKey, title);
        GameUi.Label(body, "Message", textKey, text, 46f, GameUi.Ink, GameUi.POPUP_WIDTH - 140f, 220f, 0f, 30f);
        Button ok = GameUi.Button(body, "OkButton", "green", "ok_bt", "OK", 360f, 130f, 0f, -h / 2f + 130f);
        ok.SceneObject.AddComponent<PopupCloseButton>();
    }
}
