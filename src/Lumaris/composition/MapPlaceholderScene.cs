using System.Globalization;
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Presentation;
using CanvasLayer = Lumaris.Presentation.CanvasLayer;

namespace Lumaris.Composition;

/// <summary>
/// Minimal town map until the town map lands: a plain scene with the top bar (lives, coins, shells) and a Play
/// button that starts the current stage's pre-level flow. Levels return here.
/// </summary>
public class MapPlaceholderScene : Behaviour
{
    public const string SCENE_NAME = "MapScene";
    public const string TOP_BAR_ID = "TopBar";
    public const string PRE_GAME_POPUP_ID = "preGame";
    public const string MATCH3_SCENE = "Match3";
    public const float MATCH3_LOADING_SECONDS = 3f;

    private Text _stageLabel;
    private HUDElement _topBar;
    private bool _starting;

    /// <summary>Starts a level; loads "Match3" behind the loading screen by default.</summary>
    public static Action StartMatch3 = DefaultStartMatch3;

    /// <summary>Registers the scene under its name at the given build index.</summary>
    public static void Register(int buildIndex) => Scenes.Register(SCENE_NAME, buildIndex, Build);

    /// <summary>Builds the scene's objects: the map card, the stage label and the Play button.</summary>
    public static void Build(Scene scene)
    {
        var root = new SceneObject(SCENE_NAME);
        root.AddComponent<MapPlaceholderScene>();
    }

    public Button PlayButton { get; private set; }

    public Lumaris.LiveOps.MapLiveOpsHud LiveOpsHud { get; private set; }

    public const string STAGE_BUTTON_BACKGROUND = "StageButtonBackground";
    public const string STAGE_BUTTON_LABEL = "StageButtonLabel";
    public const string STAGE_CAPTION_LOCALE_KEY = "stage_title";

    /// <summary>The stage shown on the map, which switches the hard-level skin.</summary>
    public Lumaris.Town.HUDStageButton StageButton { get; private set; }

    protected override void OnStart()
    {
        GameContextController.instance.SetCurrentContext(Lumaris.Match3.GameContext.DEFAULT, Lumaris.Match3.GameContext.DEFAULT);
        // The screen manager (with its canvases) is made on first use; the top bar is its HUD element.
        ScreenManager screens = ScreenManager.instance;
        InitializationProgressBar.FinishIfShown();
        // The meta popups (pre-level, lives, shop, settings) register with the screen manager.
        Lumaris.LiveOps.MetaScreens.Ensure();
        BuildInterface();
        if (screens != null)
        {
            HUDController.instance.SetDefaultHUDState(TOP_BAR_ID, CanvasLayer.DEFAULT, true);
            _topBar = HUDController.instance.GetInstantiatedElement(TOP_BAR_ID);
            AttachLivesDisplay();
            // The daily reward and bundle offer buttons and the map's offer checks.
            LiveOpsHud = Lumaris.LiveOps.MapLiveOpsHud.Install(SceneObject, TOP_BAR_ID);
        }

        Lumaris.LiveOps.FacebookManager.instance.AddLogInListener(OnSocialChanged);
        Lumaris.LiveOps.FacebookManager.instance.AddLogOutListener(OnSocialChanged);
        UpdateInboxButton();
        PlayerStatus.SCChanged += RefreshTopBar;
        PlayerStatus.currentShellsChanged += RefreshTopBar;
        PlayerStatus.currentLivesChanged += OnLivesChanged;
        LocalizationSystem.LanguageSelected += OnLanguageSelected;
        RefreshTopBar();
    }

    private SceneObject _uiRoot;

    protected override void OnDestroyed()
    {
        // The interface on the kept canvas goes with the scene.
        if (_uiRoot != null && !_uiRoot.IsDestroyed) SceneObject.Destroy(_uiRoot);
        if (Lumaris.LiveOps.FacebookManager.Exists)
        {
            Lumaris.LiveOps.FacebookManager.instance.RemoveLogInListener(OnSocialChanged);
            Lumaris.LiveOps.FacebookManager.instance.RemoveLogOutListener(OnSocialChanged);
        }

        PlayerStatus.SCChanged -= RefreshTopBar;
        PlayerStatus.currentShellsChanged -= RefreshTopBar;
        PlayerStatus.currentLivesChanged -= OnLivesChanged;
        LocalizationSystem.LanguageSelected -= OnLanguageSelected;
    }

    private void OnLanguageSelected(string _) => RefreshTopBar();

    private void OnLivesChanged(int _) => RefreshTopBar();

    private void BuildInterface()
    {
        Transform parent = ScreenManager.Exists ? ScreenManager.instance.GetCanvas(CanvasLayer.DEFAULT) : null;
        SceneObject canvasRoot;
        if (parent == null)
        {
            canvasRoot = new SceneObject("MapCanvas");
            canvasRoot.AddComponent<Canvas>();
            canvasRoot.AddComponent<RectTransform>();
            canvasRoot.Transform.SetParent(Transform, false);
        }
        else
        {
            canvasRoot = new SceneObject("MapPlaceholder");
            Stretch(canvasRoot.AddComponent<RectTransform>());
            canvasRoot.Transform.SetParent(parent, false);
            _uiRoot = canvasRoot;
        }

        SceneObject sea = Panel("Sea", canvasRoot, new Vector2(0, 0), new Vector2(1, 1), new Color(0.49f, 0.78f, 0.89f));
        Panel("Island", sea, new Vector2(0.15f, 0.35f), new Vector2(0.85f, 0.6f), new Color(0.95f, 0.76f, 0.31f));
        // The stage button: its background and label take the active skin (the hard-level look on a hard stage).
        SceneObject label = Panel("Stage", sea, new Vector2(0.25f, 0.62f), new Vector2(0.75f, 0.7f), new Color(0.2f, 0.6f, 0.95f));
        label.AddComponent<SkinnableImage>().skinnableId = STAGE_BUTTON_BACKGROUND;
        _stageLabel = AddText(label, "", 72, Color.White);
        _stageLabel.SceneObject.AddComponent<SkinnableText>().skinnableId = STAGE_BUTTON_LABEL;
        StageButton = label.AddComponent<Lumaris.Town.HUDStageButton>();
        StageButton.currentStageText = _stageLabel;
        StageButton.captionKey = STAGE_CAPTION_LOCALE_KEY;

        SceneObject play = Panel("PlayButton", sea, new Vector2(0.3f, 0.18f), new Vector2(0.7f, 0.28f), new Color(0.26f, 0.62f, 0.42f));
        PlayButton = play.AddComponent<Button>();
        var green = new Color(0.26f, 0.62f, 0.42f);
        PlayButton.NormalColor = green;
        PlayButton.PressedColor = new Color(0.2f, 0.5f, 0.34f);
        PlayButton.DisabledColor = new Color(0.26f, 0.62f, 0.42f, 0.5f);
        // The button took its look when it was added; it shows the colours set afterwards.
        PlayButton.RefreshLook();
        PlayButton.OnClick += Play;
        BuildSideButtons(sea);
        Text playLabel = AddText(play, LocalizationSystem.Get("play_bt", "Play"), 80, Color.White);
        // The label follows a language chosen while the map is shown (the settings popup).
        playLabel.SceneObject.AddComponent<TextLocalization>().key = "play_bt";

        if (DebugBuild())
        {
            // Builds with debug tools reach the stage editor from the map (a designers' tool, not translated).
            SceneObject editor = Panel("StageEditorButton", sea, new Vector2(0.3f, 0.06f), new Vector2(0.7f, 0.13f), new Color(0.3f, 0.34f, 0.5f));
            StageEditorButton = editor.AddComponent<Button>();
            StageEditorButton.OnClick += () => Scenes.Load(Lumaris.Tools.Editor.StageEditorScene.SCENE_NAME);
            AddText(editor, "Stage editor", 48, Color.White);
        }
    }

    /// <summary>The stage editor's entry on the map; only in builds with debug tools.</summary>
    public Button StageEditorButton { get; private set; }

    private static bool DebugBuild()
    {
        try { return BuildConfig.Get().debugTools; }
        catch (InvalidOperationException) { return false; }
    }

    private static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
    }

    private static SceneObject Panel(string name, SceneObject parent, Vector2 min, Vector2 max, Color colour)
    {
        var obj = new SceneObject(name);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.SizeDelta = Vector2.Zero;
        obj.AddComponent<Image>().Color = colour;
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    private static Text AddText(SceneObject parent, string value, float size, Color colour)
    {
        var obj = new SceneObject("Label");
        Stretch(obj.AddComponent<RectTransform>());
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = colour;
        obj.Transform.SetParent(parent.Transform, false);
        return text;
    }

    /// <summary>The settings button and, while the player is logged in to the social network, the lives inbox.</summary>
    public Button SettingsButton { get; private set; }

    public Lumaris.LiveOps.FacebookInboxButton InboxButton { get; private set; }

    private void BuildSideButtons(SceneObject parent)
    {
        SceneObject side = Panel("SideButtons", parent, new Vector2(0.04f, 0.72f), new Vector2(0.04f, 0.72f), new Color(0, 0, 0, 0));
        var rect = side.GetComponent<RectTransform>();
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(150f, 340f);
        side.GetComponent<Image>().RaycastTarget = false;
        SettingsButton = Lumaris.LiveOps.MetaUi.Button(side, "SettingsButton", null, Lumaris.LiveOps.MetaUi.Grey, 150f, 150f, 0f, 95f, Lumaris.LiveOps.MetaUi.Art("icon_settings"));
        Text gear = AddText(SettingsButton.SceneObject, "\u2699", 90, Color.White);
        gear.RaycastTarget = false;
        SettingsButton.OnClick += () => Lumaris.LiveOps.SettingsScreenFlow.instance.ShowSettings();
        InboxButton = Lumaris.LiveOps.FacebookInboxButton.Create(side.Transform);
        if (InboxButton != null) InboxButton.GetComponent<RectTransform>().AnchoredPosition = new Vector2(0f, -95f);
    }

    private void OnSocialChanged(Lumaris.LiveOps.FacebookLogInOutResult _) => UpdateInboxButton();

    private void UpdateInboxButton()
    {
        if (InboxButton != null && !InboxButton.IsDestroyed) InboxButton.SceneObject.SetActive(Lumaris.LiveOps.FacebookManager.instance.IsLoggedIn());
    }

    public const string LIVES_ELEMENT = "Lives";

    /// <summary>The top bar's lives element shows the count and the time to the next life.</summary>
    public Lumaris.LiveOps.HUDLivesDisplay LivesDisplay { get; private set; }

    private void AttachLivesDisplay()
    {
        SceneObject lives = _topBar?.Transform.Find(LIVES_ELEMENT)?.SceneObject;
        if (lives == null)
        {
            QZDebug.LogWarning("MapPlaceholderScene: the top bar has no lives element", source: nameof(MapPlaceholderScene));
            return;
        }

        // The top bar outlives the scene; the display is attached once.
        LivesDisplay = lives.GetComponent<Lumaris.LiveOps.HUDLivesDisplay>() ?? lives.AddComponent<Lumaris.LiveOps.HUDLivesDisplay>();
    }

    /// <summary>Writes lives, coins, shells and the stage number.</summary>
    public void RefreshTopBar()
    {
        SetValue(LIVES_ELEMENT, PlayerStatus.GetCurrentLives());
        SetValue("Coins", PlayerStatus.GetCurrentSC());
        SetValue("Shells", PlayerStatus.GetCurrentShells());
        if (StageButton != null) StageButton.Refresh();
    }

    private void SetValue(string child, int value)
    {
        var text = _topBar?.Transform.Find(child + "/Value")?.SceneObject.GetComponent<Text>();
        if (text != null) text.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The pre-level flow when the meta popups are installed (the "preGame" popup is configured): the lives popup
    /// without a life, else the pre-level popup whose Play loads the level. Without them: no life, nothing starts;
    /// otherwise the level at once.
    /// </summary>
    public void Play()
    {
        if (_starting) return;
        if (ScreenManager.Exists && ScreenManager.instance.GetScreenConfig(PRE_GAME_POPUP_ID) != null)
        {
            Lumaris.LiveOps.PreGameScreenFlow.instance.ShowPreGame();
            return;
        }

        if (PlayerStatus.GetCurrentLives() <= 0)
        {
            QZDebug.LogWarning("MapPlaceholderScene: no life left, the level does not start");
            return;
        }

        Begin();
    }

    private void Begin()
    {
        if (_starting) return;
        _starting = true;
        StartMatch3?.Invoke();
    }

    private static void DefaultStartMatch3()
    {
        if (ScreenManager.Exists) ScreenManager.instance.LoadScene(MATCH3_SCENE, MATCH3_LOADING_SECONDS);
        else Scenes.Load(MATCH3_SCENE);
    }
}
