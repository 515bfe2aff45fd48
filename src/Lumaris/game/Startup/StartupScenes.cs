using System.Collections;
using System.Text.Json;
using Lumaris.Engine;
using Lumaris.Engine.Input;
using Lumaris.Engine.Tweening;
using Lumaris.Framework;
using Lumaris.Presentation;
using Lumaris.Services.Ads;

namespace Lumaris.Game;

/// <summary>Holds the splash picture for a while (a touch skips it), then loads the next scene directly.</summary>
public class SplashScreenBehaviour : Behaviour
{
    public float timetoHoldOnTheScreen;

    public string sceneName;

    public bool canSkipScene = true;

    private Routine task;
    private bool leaving;

    protected override void OnStart() => task = StartRoutine(Hold());

    private IEnumerator Hold()
    {
        yield return Wait.Seconds(timetoHoldOnTheScreen);
        Leave();
    }

    protected override void OnUpdate()
    {
        if (canSkipScene && !leaving && (InputState.TouchCount > 0 || InputState.GetMouseButton(0)))
        {
            if (task != null)
            {
                StopRoutine(task);
            }

            Leave();
        }
    }

    private void Leave()
    {
        if (leaving)
        {
            return;
        }

        leaving = true;
        Scenes.Load(sceneName);
    }
}

/// <summary>The save-data version the game's upgrade chain must reach.</summary>
public class QZFixtureInfo
{
    public const string PATH = "Fixture/QZFixtureInfo";

    public int targetFixtureVersion;

    public static QZFixtureInfo Load()
    {
        string text = Assets.LoadText(PATH);
        if (text == null)
        {
            return new QZFixtureInfo();
        }

        try
        {
            return JsonSerializer.Deserialize<QZFixtureInfo>(text, QZObjectSerializer.JsonOptions) ?? new QZFixtureInfo();
        }
        catch (JsonException e)
        {
            QZDebug.LogError("QZFixtureInfo: unreadable, no save upgrade runs: " + e.Message, source: nameof(QZFixtureInfo));
            return new QZFixtureInfo();
        }
    }
}

/// <summary>
/// The initialisation scene's component: copies the old fixture version once, fills the start-up arguments and
/// starts the framework with the advert callback and the shop's module hook.
/// </summary>
public class LumarisInitialization : QZSingleton<LumarisInitialization>
{
    private static readonly Action<QZAppLifecycleManager> moduleHook = lifecycle => QZShop.Initialize(lifecycle);

    public IQZLoadingScreen SplashLoadingScreen { get; set; }

    protected override void OnStart()
    {
        if (!ReferenceEquals(instance, this))
        {
            return;
        }

        FixtureVersionCopy.Run();
        var arguments = new QZArguments
        {
            GameFixturesProvider = GetFixturesProvider(),
            GameSaveManager = new LumarisGameSaveContentProvider(),
            PlayerAudioConfigProvider = new LumarisPlayerAudioConfigProvider(),
        };
        QZApp.Initialize(arguments, SplashLoadingScreen, CreateAndRegisterAdsModule, moduleHook);
    }

    /// <summary>
    /// Makes the game's save-data upgrade chain. Its steps reach the town's stores, so the composition sets it;
    /// starting without it is a set-up error (a chain that reached the wrong version would be stored for good).
    /// </summary>
    public static Func<IFixturesProvider> FixturesProviderFactory { get; set; }

    public static IFixturesProvider GetFixturesProvider() =>
        FixturesProviderFactory?.Invoke() ?? throw new InvalidOperationException("LumarisInitialization: no save-data upgrade chain was registered");

    /// <summary>The framework's callback at the end of start-up: the adverts start and levels get the game's services.</summary>
    public static void CreateAndRegisterAdsModule()
    {
        GameMatch3Services.Install();
        // The interstitial gate reads the stage of the active progression (the main chain or an event's own).
        AdsManager.CurrentStageIndex = () => GameContextController.instance != null ? PlayerStatus.GetCurrentStageIndex() : PlayerStatus.GetDefaultContextStageIndex();
        try
        {
            AdsManager.Initialize();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            QZDebug.LogError("LumarisInitialization: adverts did not start: " + e.Message, source: nameof(LumarisInitialization));
        }
    }
}

/// <summary>Loads the main scene behind a loading screen once the start-up bar stands at 0.75.</summary>
public class MainSceneLoader : Behaviour
{
    /// <summary>The scene the game boots into: the home screen, whose Play leads to the town map.</summary>
    public const string DEFAULT_MAIN_SCENE = "Home";
    public const float LOADER_PROGRESS = 0.75f;

    public string mainSceneName = DEFAULT_MAIN_SCENE;

    public float minLoadTime = 4f;

    public Template loadingTemplate;

    protected override void OnStart()
    {
        // The process-wide managers the main scene and the screens after it rely on: the application manager, the
        // profile and the lives (the home screen starts the play session).
        _ = AppManager.instance;
        _ = PlayerStatus.Instance;
        _ = LivesManager.instance;

        InitializationProgressBar.Instance.InitializationProgress = LOADER_PROGRESS;
        QZLoadingScreenManager.instance.LoadScene(mainSceneName, loadingTemplate, minLoadTime);
    }
}

/// <summary>The tweening defaults of the game: tweens are killed when complete and do not start by themselves.</summary>
public class TweenEngineInit : Behaviour
{
    protected override void OnCreated()
    {
        Tweens.DefaultAutoKill = true;
        Tweens.DefaultAutoPlay = false;
    }
}
