using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.GameServices;
using Lumaris.Presentation;
using Lumaris.Town;

namespace Window.Tests.Town;

/// <summary>The home screen as the first scenes of the game reach it, shared by the scenarios that boot the game.</summary>
public static class HomeSteps
{
    public static bool Loading() =>
        QZLoadingScreenManager.Exists && QZLoadingScreenManager.instance.instantiatedScreen != null
        && !QZLoadingScreenManager.instance.instantiatedScreen.IsDestroyed;

    /// <summary>The home screen is up, its start-up done and its Play button shown.</summary>
    public static bool HomeReady() =>
        Scenes.ActiveName == HomeFlowController.SCENE_NAME && HomeFlowController.instance is { AnimationsStarted: true } home
        && home.playButton.IsInteractable && !Loading();

    /// <summary>Starts the game-services stand-in with the story packages (its data under the output folder) and points the game at it.</summary>
    public static GameServicesServer ServeStory(string outputDir)
    {
        GameServicesServer server = GameServicesServer.Start(new GameServicesOptions
        {
            DataDirectory = Path.Combine(outputDir, "server"),
            ContentDirectory = Path.Combine(AppContext.BaseDirectory, "assets", "DLC"),
        });
        Lumaris.Online.GameServicesEndpoints.UseServer(server.Origin);
        return server;
    }

    /// <summary>Waits for the home screen and presses its Play.</summary>
    public static Scenario ThroughHome(this Scenario s) =>
        s.WaitUntil("the home screen is ready", HomeReady, settleFrames: 30)
            .Do("press Play on the home screen", () => HomeFlowController.instance.playButton.Click())
            .Wait(1);
}

/// <summary>
/// A fresh start in a window with the game-services stand-in serving the story: splash, initialisation, loader,
/// home (the chapter 1 package fetched from the server, the bar full, the entry animations), then Play to the map.
/// With "refuse" the server refuses the chapter's package: the retry popup shows, the server is mended, Retry
/// fetches the chapter and the home screen goes on. Screenshots of the home screen and of the popup.
/// </summary>
public static class HomeScenario
{
    public const string Name = "home";

    public static int Run(string outputDir, bool refuse, int width, int height)
    {
        using var host = ScenarioWindow.Open(outputDir, width: width, height: height);
        using var server = HomeSteps.ServeStory(outputDir);
        if (refuse) server.Faults.Set(Routes.DlcDownload, FaultKind.NotFound);
        var startup = new LumarisGameStartup();
        startup.Register();
        var s = new Scenario(outputDir, frameLimit: 6000) { WaitLimit = 2400 };
        var visited = new List<string>();
        Scenes.Loaded += scene => visited.Add(scene.Name);

        s.Do("start the game from a fresh data folder", () => Scenes.Load(startup.FirstScene))
            .Wait(1)
            .WaitUntil("the loader scene", () => Scenes.ActiveName == LumarisGameStartup.LOADER_SCENE || Scenes.ActiveName == HomeFlowController.SCENE_NAME)
            // The player already had the first chapter's package: every start requires it.
            .Do("chapter 1 is required", () => QZPlayerPrefs.Set(StoryDLCManager.LAST_DOWNLOADED_CHAPTER, 1))
            .WaitUntil("the home screen", () => Scenes.ActiveName == HomeFlowController.SCENE_NAME && !HomeSteps.Loading(), settleFrames: 10)
            .Shot("home_filling.png");
        if (refuse)
        {
            s.WaitUntil("the retry popup shows", () => RetryPopup() != null, settleFrames: 30)
                .Check("no chapter 1 yet", () => !StoryDLCManager.Instance.IsLoaded("ch01"))
                .Check("the entry animations wait", () => !HomeFlowController.instance.AnimationsStarted)
                .Check("the back key would quit", () => QZBackKeyManager.Context.IsOnTop(Lumaris.Game.AppManager.QuitApp))
                .Shot("home_retry.png")
                .Do("the server serves the chapter again", () => server.Faults.Clear(Routes.DlcDownload))
                .Press("press Retry", () => RetryPopup()?.Transform.Find(DLCConnectionErrorPopup.RETRY_BUTTON)?.SceneObject.GetComponent<Button>())
                .Wait(1)
                .Check("the retry popup closes", () => RetryPopup() == null || !RetryPopup().IsShowing);
        }

        s.WaitUntil("the home screen is ready", HomeSteps.HomeReady, settleFrames: 40)
            .Check("chapter 1 fetched from the server", () => StoryDLCManager.Instance.IsLoaded("ch01")
                && server.ReceivedOn(Routes.DlcFile).Any())
            .Check("the story packages in chapter order", () => string.Join(",", StoryDLCManager.Instance.LoadedDLCs.Select(p => p.GetPackageName())) == "ch00,ch01")
            .Check("the start-up bar hidden", () => InitializationProgressBarHidden())
            .Check("no retry popup", () => RetryPopup() == null || !RetryPopup().IsShowing)
            .Shot("home.png")
            .Do("press Play on the home screen", () => HomeFlowController.instance.playButton.Click())
            .Wait(1)
            .WaitUntil("the map", () => Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME && !HomeSteps.Loading(), settleFrames: 30)
            .Check("splash, initialisation, loader, home, map", () =>
                string.Join(",", visited.Where(n => n != "HomeBoot").Distinct()) == "Splash,Initialization,Loader,Home,MapScene")
            .Note(() => "scenes " + string.Join(",", visited))
            .Shot("map.png").Wait(2);
        return s.Run(host, "HomeBoot", buildIndex: 50);
    }

    private static DLCConnectionErrorPopup RetryPopup() =>
        ScreenManager.Exists ? ScreenManager.instance.GetShownPopup<DLCConnectionErrorPopup>(HomeInitializationManager.CONNECTION_ERROR_POPUP_NAME) : null;

    private static bool InitializationProgressBarHidden() =>
        !Lumaris.Game.InitializationProgressBar.Exists || Lumaris.Game.InitializationProgressBar.Instance.progressBarUI.canvasGroup.Alpha < 0.01f;
}
