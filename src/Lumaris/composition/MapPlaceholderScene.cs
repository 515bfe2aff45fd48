using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Presentation;
using Lumaris.Town;
using CanvasLayer = Lumaris.Presentation.CanvasLayer;

namespace Lumaris.Composition;

/// <summary>
/// The "MapScene" registration: the town map (the map camera and the town's <see cref="Map"/> root) with the
/// live operations' popups plugged into the map through the town's ports, and the top bar's lives display.
/// Levels return here.
/// </summary>
public class MapPlaceholderScene : Behaviour
{
    public const string SCENE_NAME = "MapScene";
    public const string TOP_BAR_ID = "TopBar";
    public const string PRE_GAME_POPUP_ID = "preGame";
    public const string MATCH3_SCENE = "Match3";
    public const float MATCH3_LOADING_SECONDS = 3f;
    public const float MAP_START_ZOOM = 5f;

    private HUDElement _topBar;
    private bool _starting;

    /// <summary>Starts a level; loads "Match3" behind the loading screen by default.</summary>
    public static Action StartMatch3 = DefaultStartMatch3;

    /// <summary>
    /// Whether the end of the tutorial narrative starts the first level, as it does for a player. Tools and test
    /// suites that use the map without a player switch it off: the map's HUD opens instead and the map stays.
    /// Process-wide: not reset with the engine.
    /// </summary>
    public static bool TutorialStartsFirstLevel { get; set; } = true;

    /// <summary>The pre-level flow's start of a level, without its popup: the level loads behind its loading screen.</summary>
    private static void StartTutorialLevel()
    {
        Lumaris.LiveOps.PreGameScreenFlow.instance.StartMatch3();
        Lumaris.LiveOps.PreGameScreenFlow.HideMapHud?.Invoke();
    }

    /// <summary>Registers the scene under its name at the given build index.</summary>
    public static void Register(int buildIndex) => Scenes.Register(SCENE_NAME, buildIndex, Build);

    /// <summary>Builds the scene's objects: the map camera and the map root.</summary>
    public static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("MapCamera");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = MAP_START_ZOOM;
        camera.BackgroundColor = new Color(0.11f, 0.44f, 0.66f);
        cameraObject.Transform.Position = new Vector3(0f, -0.5f, -10f);
        cameraObject.AddComponent<CameraMapController>();
        var root = new SceneObject(SCENE_NAME);
        root.AddComponent<Map>();
        root.AddComponent<MapPlaceholderScene>();
    }

    /// <summary>The map's stage button (none until the map has started).</summary>
    public Button PlayButton => HUDController.Exists && HUDController.instance.IsInstantiated(CityBuildingHUDController.PRE_GAME_ELEMENT_ID)
        ? HUDController.instance.GetInstantiatedElement(CityBuildingHUDController.PRE_GAME_ELEMENT_ID)?.GetComponent<Button>()
        : MapStageButton();

    private static Button MapStageButton()
    {
        if (!ScreenManager.Exists) return null;
        MapHudTemplates.Register();
        return HUDController.instance.GetInstantiatedElement(CityBuildingHUDController.PRE_GAME_ELEMENT_ID)?.GetComponent<Button>();
    }

    /// <summary>True once the town map has built its element views and HUD.</summary>
    public bool IsReady => Map.Instance != null && Map.Instance.IsReady;

    protected override void OnCreated()
    {
        // The content manager's packages, unless a caller gave its own source (a map opened without the start-up).
        Map.PackageSource ??= () => QZApp.DLC != null ? new ContentStoryPackageSource() : new PackagedStoryFiles();
        MapPorts.Screens = new LiveOpsMapScreens(this);
        MapPorts.Social = new LiveOpsMapSocial();
        MapPorts.SpecialEvent = new LiveOpsMapSpecialEvent();
        // The daily reward and the bundle offers fill the map HUD's two buttons; the map HUD owns the offer checks.
        MapPorts.DailyRewardButton = new Lumaris.LiveOps.MapDailyRewardButtonSlot();
        MapPorts.BundleButton = new Lumaris.LiveOps.MapBundleButtonSlot();
        if (!MapPorts.ExtraHudGroups.Contains(Lumaris.LiveOps.SpecialEventMapHud.ELEMENT_ID)) MapPorts.ExtraHudGroups.Add(Lumaris.LiveOps.SpecialEventMapHud.ELEMENT_ID);
        // The tutorial narrative's end sends a new player straight into the first level.
        MissionManager.StartFirstLevel = TutorialStartsFirstLevel ? StartTutorialLevel : CityBuildingHUDController.UnlockHUD;
    }

    protected override void OnStart()
    {
        GameContextController.instance.SetCurrentContext(Lumaris.Match3.GameContext.DEFAULT, Lumaris.Match3.GameContext.DEFAULT);
        // The screen manager (with its canvases) is made on first use; the top bar is its HUD element.
        ScreenManager screens = ScreenManager.instance;
        InitializationProgressBar.FinishIfShown();
        // The meta popups (pre-level, lives, shop, settings) register with the screen manager.
        Lumaris.LiveOps.MetaScreens.Ensure();
        // The map's buttons open "dailyRewardPopup" and "modularBundlePopup" by id.
        Lumaris.LiveOps.DailyRewardScreens.Ensure();
        Lumaris.LiveOps.BundleScreens.Ensure();
        if (screens != null)
        {
            // The top bar, and the special event's button while an event runs.
            Lumaris.LiveOps.SpecialEventMapHud.Register();
            HUDController.instance.SetDefaultHUDState(new[] { TOP_BAR_ID, Lumaris.LiveOps.SpecialEventMapHud.ELEMENT_ID }, CanvasLayer.DEFAULT, true);
            Lumaris.LiveOps.SpecialEventMapHud.Refresh();
            _topBar = HUDController.instance.GetInstantiatedElement(TOP_BAR_ID);
            AttachLivesDisplay();
            // The special event's flow of the main map: start and end popups (the home start-up fetched the packages).
            _ = Lumaris.LiveOps.SpecialEventsMainMapScreenFlow.instance;
            // The stage button answers from the first frame; the map HUD takes it over once the map has started.
            MapHudTemplates.Register();
            HUDStageButton.DefaultPlay = () => SceneObject.FindFirst<MapPlaceholderScene>()?.Play();
            _ = PlayButton;
            AttachInboxButton();
            AddStageEditorButton(screens);
        }
    }

    /// <summary>The map's stage button (its skin follows the hard stages).</summary>
    public HUDStageButton StageButton => PlayButton?.GetComponent<HUDStageButton>();

    /// <summary>The top bar's settings button on the map.</summary>
    public Button SettingsButton => CityBuildingHUDController.instance?.TopBar?.settingsButton;

    /// <summary>The lives inbox button (its request counter) in the map HUD's inbox slot.</summary>
    public Lumaris.LiveOps.FacebookInboxButton InboxButton { get; private set; }

    private void AttachInboxButton()
    {
        Transform slot = HUDController.instance.GetInstantiatedElement(CityBuildingHUDController.FACEBOOK_INBOX_ELEMENT_ID)?.Transform;
        if (slot == null) return;
        // A button of an earlier map visit goes: the new one is built in the current language.
        Lumaris.LiveOps.FacebookInboxButton old = slot.SceneObject.GetComponentInChildren<Lumaris.LiveOps.FacebookInboxButton>();
        if (old != null) SceneObject.DestroyImmediate(old.SceneObject);
        // The social features' own button (with its counter and caption) fills the slot in place of the plain picture.
        slot.SceneObject.GetComponent<Image>().Enabled = false;
        slot.Find("Label")?.SceneObject.SetActive(false);
        InboxButton = Lumaris.LiveOps.FacebookInboxButton.Create(slot);
        Lumaris.LiveOps.FacebookManager.instance.AddLogInListener(OnSocialChanged);
        Lumaris.LiveOps.FacebookManager.instance.AddLogOutListener(OnSocialChanged);
        UpdateInboxButton();
    }

    private void OnSocialChanged(Lumaris.LiveOps.FacebookLogInOutResult _)
    {
        UpdateInboxButton();
        if (HUDController.Exists) HUDController.instance.ForceUpdateHUD(CityBuildingHUDController.FACEBOOK_INBOX_ELEMENT_ID);
    }

    /// <summary>The inbox button is there only while the player is logged in to the social network.</summary>
    private void UpdateInboxButton()
    {
        if (InboxButton != null && !InboxButton.IsDestroyed) InboxButton.SceneObject.SetActive(Lumaris.LiveOps.FacebookManager.instance.IsLoggedIn());
    }

    /// <summary>The stage editor's entry on the map; only in builds with debug tools.</summary>
    public Button StageEditorButton { get; private set; }

    private SceneObject _editorButton;

    private void AddStageEditorButton(ScreenManager screens)
    {
        if (!DebugBuild()) return;
        // Builds with debug tools reach the stage editor from the map (a designers' tool, not translated).
        _editorButton = MapHudTemplates.IconButton("StageEditorButton", screens.GetCanvas(CanvasLayer.DEFAULT), "Art/UI/button_grey", new Vector2(0.02f, 0.025f), new Vector2(0.26f, 0.07f));
        _editorButton.GetComponent<Image>().PreserveAspect = false;
        StageEditorButton = _editorButton.GetComponent<Button>();
        StageEditorButton.OnClick += () => Scenes.Load(Lumaris.Tools.Editor.StageEditorScene.SCENE_NAME);
        Text label = MapHudTemplates.AddText(_editorButton.Transform, "Label", Vector2.Zero, Vector2.One, 40, TextAnchor.MiddleCenter);
        label.Value = "Stage editor";
    }

    protected override void OnDestroyed()
    {
        if (Lumaris.LiveOps.FacebookManager.Exists)
        {
            Lumaris.LiveOps.FacebookManager.instance.RemoveLogInListener(OnSocialChanged);
            Lumaris.LiveOps.FacebookManager.instance.RemoveLogOutListener(OnSocialChanged);
        }

        if (_editorButton != null && !_editorButton.IsDestroyed) SceneObject.Destroy(_editorButton);
    }

    private static bool DebugBuild()
    {
        try { return BuildConfig.Get().debugTools; }
        catch (InvalidOperationException) { return false; }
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

    /// <summary>Writes lives, coins and shells (their capped forms) on the top bar.</summary>
    public void RefreshTopBar() => _topBar?.GetComponent<Lumaris.LiveOps.TopBarCounters>()?.Refresh();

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

/// <summary>The live operations' popups as the town map opens them.</summary>
internal sealed class LiveOpsMapScreens : IMapScreens
{
    private readonly MapPlaceholderScene scene;

    public LiveOpsMapScreens(MapPlaceholderScene scene) => this.scene = scene;

    public void ShowPreGame() => scene.Play();

    public void ShowLivesPopup(bool force) => Lumaris.LiveOps.LivesScreenFlow.instance?.ShowLivesPopup(force);

    public void ShowShop(Action doOnHide) => Lumaris.LiveOps.ShopScreenFlow.instance.ShowShopPopup(doOnHide);

    public void ShowSettings() => Lumaris.LiveOps.SettingsScreenFlow.instance?.ShowSettings();

    public void ShowRewardedVideoOffer(Action onAccept, Action onDecline)
    {
        var popup = Lumaris.LiveOps.MetaScreens.Ensure()?.ShowPopup<Lumaris.LiveOps.RewardedVideoPopup>(Lumaris.LiveOps.MetaScreens.REWARDED_VIDEO_ID);
        if (popup == null) return;
        popup.OnAccept = () =>
        {
            popup.HidePopUp();
            onAccept?.Invoke();
        };
        popup.OnDecline = onDecline;
    }
}

/// <summary>
/// The built-in chapters read straight from the packaged folder, for a map opened without the framework's content
/// manager (tools and tests that build the map scene alone). Only packages shipped with the game are found here.
/// </summary>
public sealed class PackagedStoryFiles : IStoryPackageSource
{
    public Task<IStoryPackage> FetchAsync(string packageName) => Task.Run(() =>
    {
        if (Lumaris.Engine.Packages.AssetPackage.RefusedName(packageName) != null || !Directory.Exists(Device.PackagedAssetsPath)) return null;
        foreach (string store in Directory.GetDirectories(Device.PackagedAssetsPath).OrderBy(d => d, StringComparer.Ordinal))
        {
            string file = Path.Combine(store, packageName + ".zip");
            if (!File.Exists(file)) continue;
            var package = Lumaris.Engine.Packages.AssetPackage.Open(File.ReadAllBytes(file), null, packageName, out string error);
            if (package == null) QZDebug.LogError("PackagedStoryFiles: " + packageName + ": " + error, source: nameof(PackagedStoryFiles));
            return (IStoryPackage)ContentStoryPackage.Over(packageName, package);
        }

        return null;
    });
}

/// <summary>The social network's state as the map HUD reads it.</summary>
internal sealed class LiveOpsMapSocial : IMapSocial
{
    public bool IsLoggedIn => Lumaris.LiveOps.FacebookManager.instance.IsLoggedIn();

    public bool IsRewardedConnectionAvailable => Lumaris.LiveOps.FacebookManager.instance.IsRewardedConnectionAvailable();

    public void ShowFacebookConnectReward()
    {
        var screens = Lumaris.LiveOps.MetaScreens.Ensure();
        if (screens?.GetShownPopup(Lumaris.LiveOps.FacebookScreenFlow.CONNECT_REWARD_FEEDBACK_POPUP_ID) == null)
            Lumaris.LiveOps.FacebookScreenFlow.instance.ShowFacebookConnectRewardPopup();
    }

    public void ShowInbox() => Lumaris.LiveOps.FacebookScreenFlow.instance.ShowFacebookLivesInboxPopup();
}

/// <summary>The special event as the map HUD reads it (its access button is the special events' own element).</summary>
internal sealed class LiveOpsMapSpecialEvent : IMapSpecialEvent
{
    public bool IsLoaded => Lumaris.LiveOps.SpecialEventsManager.Instance.CurrentParallelEventManager != null;

    public bool GetEventStarted() => Lumaris.LiveOps.ParallelProgressionPersistence.GetEventStarted();

    public bool GetIsEventOver() => Lumaris.LiveOps.ParallelProgressionPersistence.GetIsEventOver();

    public event Action OnEventEnd
    {
        add { if (Lumaris.LiveOps.SpecialEventsManager.Instance.CurrentParallelEventManager is { } e) e.OnEventEnd += value; }
        remove { if (Lumaris.LiveOps.SpecialEventsManager.Instance.CurrentParallelEventManager is { } e) e.OnEventEnd -= value; }
    }

    public void OpenEventMap()
    {
    }
}
