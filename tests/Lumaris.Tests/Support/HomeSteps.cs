using Lumaris.Engine;
using Lumaris.Presentation;
using Lumaris.Town;

namespace Lumaris.Tests.Support;

/// <summary>The game's boot as a player goes through it: to the home screen, ready, then its Play to the map.</summary>
public static class HomeSteps
{
    public const string MAP_SCENE = HomeFlowController.MAP_SCENE;

    private static bool Loading() =>
        QZLoadingScreenManager.Exists && QZLoadingScreenManager.instance.instantiatedScreen != null
        && !QZLoadingScreenManager.instance.instantiatedScreen.IsDestroyed;

    /// <summary>The home screen is up, its start-up done and its Play button shown by its entry animation.</summary>
    public static bool HomeReady() =>
        Scenes.ActiveName == HomeFlowController.SCENE_NAME && HomeFlowController.instance is { AnimationsStarted: true } home && home.playButton.IsInteractable && !Loading();

    /// <summary>
    /// Steps (letting worker threads answer) until the home screen is ready, presses its Play and steps until the
    /// map is active; false, with the scene it stopped on, when either wait runs out.
    /// </summary>
    public static bool ThroughHomeToMap(HeadlessEngine engine, out string stoppedOn, int maxFrames = 60 * 60)
    {
        stoppedOn = null;
        if (!engine.StepUntilWorkersAnswer(() => HomeReady() || Scenes.ActiveName == MAP_SCENE, maxFrames))
        {
            stoppedOn = Scenes.ActiveName + (HomeFlowController.instance == null ? "" : " (home not ready)");
            return false;
        }

        if (Scenes.ActiveName != MAP_SCENE) HomeFlowController.instance.playButton.Click();
        if (!engine.StepUntilWorkersAnswer(() => Scenes.ActiveName == MAP_SCENE, maxFrames))
        {
            stoppedOn = Scenes.ActiveName;
            return false;
        }

        // The town map builds its views from the story packages read on a worker; the player meets it once built.
        if (!engine.StepUntilWorkersAnswer(() => Map.Instance != null && Map.Instance.IsReady, maxFrames))
        {
            stoppedOn = Scenes.ActiveName + " (town map not built)";
            return false;
        }

        return true;
    }
}
