using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Match3View;
using Lumaris.Presentation;

namespace Lumaris.Composition;

/// <summary>
/// The game's entry: the splash scene, the initialisation scene, the loader scene at build index 2 and the main
/// scene the loader names.
/// </summary>
public class LumarisGameStartup : IGameStartup
{
    public const string SPLASH_SCENE = "Splash";
    public const string INITIALIZATION_SCENE = "Initialization";
    public const string LOADER_SCENE = "Loader";
    public const int LOADER_BUILD_INDEX = 2;
    public const float SPLASH_SECONDS = 2f;
    public const int HOME_BUILD_INDEX = 5;
    public const int EVENT_MAP_BUILD_INDEX = 6;
    public const int STAGE_EDITOR_BUILD_INDEX = 20;
    public const int BATCH_RUNS_BUILD_INDEX = 21;

    public string FirstScene => SPLASH_SCENE;

    /// <summary>
    /// Scenes that need the game's start-up behind them (its services, profile and stage sources): named on the
    /// command line, the start-up runs first and its loader opens them in place of the home screen.
    /// </summary>
    public static readonly IReadOnlyList<string> AfterStartupScenes = new[]
    {
        Lumaris.Tools.Editor.StageEditorScene.SCENE_NAME,
        Lumaris.Tools.Editor.BatchScene.SCENE_NAME,
    };

    /// <summary>The scene the loader opens at the end of the start-up.</summary>
    public string MainScene { get; private set; } = MainSceneLoader.DEFAULT_MAIN_SCENE;

    /// <summary>
    /// The scene to load first for a scene asked for on the command line (none: the normal start): a tool scene
    /// becomes the start-up's main scene and the start-up runs; any other scene opens directly.
    /// </summary>
    public string SceneToLoad(string requested)
    {
        if (string.IsNullOrEmpty(requested)) return FirstScene;
        if (!AfterStartupScenes.Contains(requested)) return requested;
        MainScene = requested;
        return FirstScene;
    }

    public void Register()
    {
        QZApp.ModuleFactory = new LumarisModuleFactory();
        // The game's notifications schedule the daily reward's reminders too.
        AppManager.DailyRewardSource = () => Lumaris.LiveOps.DailyRewardManager.instance;
        // The level's continue-offer decline path reaches the bundle offers through its port.
        Lumaris.Match3View.LiveOpsServices.BundleOffers = new Lumaris.LiveOps.BundleOffersPort();
        LumarisInitialization.FixturesProviderFactory = () => new Lumaris.Town.FixtureProvider();
        // The home screen reaches the special events and the social login of the layers above it through its ports.
        Lumaris.Town.HomeServices.SpecialEvents = new Lumaris.LiveOps.SpecialEventsHomePort();
        Lumaris.Town.HomeServices.SocialLogin = new Lumaris.LiveOps.FacebookHomeLogin(() => Lumaris.LiveOps.FacebookManager.instance);
        // The board's templates are made in code; the pool configuration names them, so they must exist before
        // the instance manager reads it during the framework's start-up.
        Match3ViewTemplates.RegisterAll(Match3Assets.LoadPieceConfig());
#if DEBUG
        // Debug builds carry the QA tools: the debug console the framework creates at the end of its start-up.
        Lumaris.Tools.QA.QATools.Register();
#endif
        Template loadingScreen = StartupArt.RegisterLoadingScreen();
        var splashLoadingScreen = new LoadingScreenTemplate(StartupArt.RegisterSplashLoadingScreen());

        Scenes.Register(SPLASH_SCENE, 0, _ =>
        {
            StartupArt.BuildSplash();
            var splash = new SceneObject(nameof(SplashScreenBehaviour)).AddComponent<SplashScreenBehaviour>();
            splash.timetoHoldOnTheScreen = SPLASH_SECONDS;
            splash.sceneName = INITIALIZATION_SCENE;
            splash.canSkipScene = true;
        });

        Scenes.Register(INITIALIZATION_SCENE, 1, _ =>
        {
            StartupArt.BuildSplash();
            new SceneObject(nameof(TweenEngineInit)).AddComponent<TweenEngineInit>();
            new SceneObject(nameof(LocalizationInitializer)).AddComponent<LocalizationInitializer>();
            var initialization = new SceneObject(nameof(LumarisInitialization)).AddComponent<LumarisInitialization>();
            initialization.SplashLoadingScreen = splashLoadingScreen;
        });

        Scenes.Register(LOADER_SCENE, LOADER_BUILD_INDEX, scene =>
        {
            StartupArt.BuildSplash();
            _ = InitializationProgressBar.Instance;
            var loader = new SceneObject(nameof(MainSceneLoader)).AddComponent<MainSceneLoader>();
            loader.loadingTemplate = loadingScreen;
            loader.mainSceneName = MainScene;
        });

        if (Scenes.GetByName(Lumaris.Town.HomeFlowController.SCENE_NAME) == null)
        {
            // The main scene the loader names: the home screen, whose Play leads to the map.
            Lumaris.Town.HomeScreen.Register(HOME_BUILD_INDEX);
        }

        if (Scenes.GetByName(MapPlaceholderScene.SCENE_NAME) == null)
        {
            // Levels return to the town map.
            MapPlaceholderScene.Register(4);
        }

        // The special event: its progress behind the level flow's and the profile's ports, and its own map.
        Lumaris.LiveOps.SpecialEventPorts.Install();
        if (Scenes.GetByName(Lumaris.LiveOps.EventMapScene.SCENE_NAME) == null)
        {
            Scenes.Register(Lumaris.LiveOps.EventMapScene.SCENE_NAME, EVENT_MAP_BUILD_INDEX, Lumaris.LiveOps.EventMapScene.Build);
        }

        if (Scenes.GetByName(Lumaris.Tools.Editor.StageEditorScene.SCENE_NAME) == null)
        {
            Scenes.Register(Lumaris.Tools.Editor.StageEditorScene.SCENE_NAME, STAGE_EDITOR_BUILD_INDEX, Lumaris.Tools.Editor.StageEditorScene.Build);
        }

        if (Scenes.GetByName(Lumaris.Tools.Editor.BatchScene.SCENE_NAME) == null)
        {
            Scenes.Register(Lumaris.Tools.Editor.BatchScene.SCENE_NAME, BATCH_RUNS_BUILD_INDEX, Lumaris.Tools.Editor.BatchScene.Build);
        }

        if (Scenes.GetByName(Match3Scene.SCENE_NAME) == null)
        {
            Scenes.Register(Match3Scene.SCENE_NAME, 3, Match3Scene.Build);
        }
    }
}
