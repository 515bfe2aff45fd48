#if DEBUG
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Presentation;
using Lumaris.Town;
using Window.Tests.Town;

namespace Window.Tests.Tools;

/// <summary>
/// The story's pictures as translators get them, on a fresh profile and data folder, in every shipped language:
/// the narrative walk over every chapter and day of both chapters (each line and day card played on the map's narrative screen)
/// and the mission tablet walk (the tablet showing each mission in turn). Reports as the screenshot walks do:
/// a "FAILED red" line per text cut short, "walk WALK-LANGUAGE shots N red M missed K" per walk, a "shot" line
/// per picture.
/// </summary>
public static class StoryScreenshotWalkScenario
{
    public const string Name = "story-screenshot-walks";

    public static int Run(string outputDir, int width, int height)
    {
        using var host = ScenarioWindow.Open(outputDir, width: width, height: height);
        // The game-services stand-in serves the second chapter's package, so the walks cover both chapters.
        using var server = HomeSteps.ServeStory(outputDir);
        var startup = new LumarisGameStartup();
        startup.Register();
        var s = new Scenario(outputDir, frameLimit: 60000) { WaitLimit = 3600 };
        var walks = new ScreenshotWalkScenario.Walks(s, outputDir);
        s.Describe = () => "popup " + (ScreenManager.Exists ? ScreenManager.instance.GetActiveScreen()?.id : "") + ", playing " + DialogManager.Instance.CurrentlyLoadedDialog?.Name
            + ", loading " + HomeSteps.Loading() + ", map ready " + (Map.Instance?.IsReady ?? false);

        s.Do("start the game from a fresh data folder", () => Scenes.Load(startup.FirstScene))
            .Wait(1)
            .WaitUntil("the loader scene", () => Scenes.ActiveName == LumarisGameStartup.LOADER_SCENE || Scenes.ActiveName == HomeFlowController.SCENE_NAME)
            .Do("both chapters are required", () => QZPlayerPrefs.Set(StoryDLCManager.LAST_DOWNLOADED_CHAPTER, 1))
            .WaitUntil("the home screen shows", HomeSteps.HomeReady, settleFrames: 30)
            .Check("the second chapter is loaded", () => StoryDLCManager.Instance.IsLoaded("ch01"))
            .ThroughHome()
            .WaitUntil("on the map", () => TapThrough(s), settleFrames: 60)
            // The introduction ran without the screen; from here the map draws its narratives, as in the game.
            .Do("the map draws narratives", () =>
            {
                MapNarrativeHost.ShowOnScreen = true;
                Scenes.Load(MapPlaceholderScene.SCENE_NAME);
            })
            .Wait(5)
            .WaitUntil("on the map with its narrative screen", () => TapThrough(s) && Map.Instance?.NarrativeScreen != null, settleFrames: 60);

        foreach (string language in ScreenshotWalkScenario.Languages)
        {
            string lang = language;
            s.Do("switch to " + lang, () => LocalizationSystem.SelectLanguage(lang, true)).Wait(5);
            walks.Walk("narratives-" + lang, t => t.TriggerDialogScreenshots(-1, -1));
            s.WaitUntil("on the map after the narratives (" + lang + ")", () => TapThrough(s), settleFrames: 60);
            walks.Walk("tablet-" + lang, t => t.TriggerMissionScreenshots(-1, -1));
            s.WaitUntil("on the map after the tablet (" + lang + ")", () => TapThrough(s), settleFrames: 60);
        }

        return s.Run(host, "StoryScreenshotWalkBoot", buildIndex: 54);
    }

    private static int frames;

    /// <summary>
    /// Taps through a narrative the map plays by itself and closes the popups it opens on arrival (the special
    /// event's start, the daily reward), as a player would; true once the map is at rest.
    /// </summary>
    private static bool TapThrough(Scenario s)
    {
        if (++frames % 20 != 0) return OnMapAtRest();
        if (DialogManager.Instance.CurrentlyLoadedDialog is { } playing && Map.Instance?.NarrativeScreen is { } screen)
        {
            s.Log("tapped through " + playing.Name);
            screen.FinishPending();
        }
        else if (ScreenManager.Exists && !HomeSteps.Loading() && ScreenManager.instance.GetActiveScreen() is { } config
                 && ScreenManager.instance.GetShownPopup(config.id) is { IsShowing: true } popup)
        {
            s.Log("closed " + config.id);
            popup.Hide(null);
        }

        return OnMapAtRest();
    }

    /// <summary>The map is up with no popup and no narrative playing.</summary>
    private static bool OnMapAtRest() => ScreenshotWalkScenario.Walks.OnMap() && DialogManager.Instance.CurrentlyLoadedDialog == null;
}
#endif
