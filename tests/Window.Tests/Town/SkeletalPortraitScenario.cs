/*
 * Boots the game, sets the saved progress to a first day past the tutorial, and plays one
 * narrative on the map to check how a skeletal portrait is shown. Run queues the steps and plays
 * them at the end; Waiting and TapLine pace them by the narrative screen, and Rig finds the
 * portrait anew for each check. The progress has to be written before Play is pressed on the home
 * screen, so that it is in place when the map loads.
 */
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.Presentation;
using Lumaris.Town;

namespace Window.Tests.Town;

/// <summary>
/// Teo's skeletal portrait in a window (540×960 or the size given): a first day past its tutorial, his narrative
/// plays on the map; his rig stands on the right while he speaks, blinks, and is dimmed when the mayor answers.
/// Screenshots of the three.
/// </summary>
public static class SkeletalPortraitScenario
{
    public const string Name = "skeletal-portrait";

    private static NarrativeScreen ScreenOf() => Map.Instance?.NarrativeScreen;

    /// <summary>
    /// True once the line is fully written and the screen waits for a tap; false while text is
    /// still appearing or when there is no map.
    /// </summary>
    private static bool Waiting() => ScreenOf() is { IsWaitingForTap: true } s && !s.IsWriting;

    /// <summary>
    /// Null when there is no map or the narrative screen holds no skeletal portrait for the
    /// character, which is how the last check sees that the rig is gone.
    /// </summary>
    private static SkeletonGraphic Rig() => ScreenOf()?.SkeletalPortraitOf(CharacterPool.GetCharacterInstance("teo"));

    /// <summary>
    /// Taps only a finished line, then lets two frames pass before the next step looks at the
    /// screen.
    /// </summary>
    private static Scenario TapLine(this Scenario s, string what) =>
        s.WaitUntil(what, Waiting, settleFrames: 4).Do("tap " + what, () => ScreenOf().Tap()).Wait(2);

    public static int Run(string outputDir, int width, int height)
    {
        // A static switch, set before the game starts so that the narrative appears on screen,
        // where the steps read and tap it.
        MapNarrativeHost.ShowOnScreen = true;
        using var host = ScenarioWindow.Open(outputDir, width: width, height: height);
        var startup = new LumarisGameStartup();
        startup.Register();
        var s = new Scenario(outputDir, frameLimit: 9000) { WaitLimit = 2400 };
        // Keeps the pictures of the two orientations apart: 960 by 540 writes teo_landscape.png,
        // while portrait and square sizes write teo.png.
        string suffix = width > height ? "_landscape" : "";
        s.Do("start the game", () => Scenes.Load(startup.FirstScene))
            .Wait(1)
            .WaitUntil("the loader scene", () => Scenes.ActiveName == LumarisGameStartup.LOADER_SCENE || Scenes.ActiveName == HomeFlowController.SCENE_NAME)
            .Do("a first day past its tutorial", () =>
            {
                // Runs once the loader or the home scene is reached and before ThroughHome presses
                // Play. Marking the introduction as watched and the tutorial's second step as
                // played keeps both from taking the map before Teo's narrative.
                PlayerStatus.SetCurrentChapter(0);
                PlayerStatus.SetCurrentDay(0);
                PlayerStatus.SetCompletedNarratives("1");
                PlayerStatus.SetIsHUDUnlocked(true);
                Prefs.SetInt(MissionManager.TutorialPrefsKey, (int)MissionManager.TutorialStatus.PlayedSecondStep);
                Prefs.SetInt(MissionManager.INTRO_WATCHED, 1);
                Prefs.Save();
            })
            .ThroughHome()
            .WaitUntil("the map is ready", () => Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME && !HomeSteps.Loading() && Map.Instance is { IsReady: true }, settleFrames: 60)
            .WaitUntil("the map's HUD is in", () =>
            {
                // Polling this condition also hides a popup found on top, and answers false on
                // that poll; it holds only when none is left and the bottom HUD group is shown.
                QZScreenBase top = ScreenManager.instance.HasActiveScreen() ? ScreenManager.instance.GetShownPopup(ScreenManager.instance.GetActiveScreen().id) : null;
                if (top != null && top.IsShowing) top.Hide(null);
                return top == null && HUDController.instance.IsHUDGroupShown(CityBuildingHUDController.MAP_BOTTOM_HUD_GROUP);
            }, settleFrames: 60)
            .Do("play Teo's narrative", () =>
            {
                // Relies on chapter 0 being the first loaded package, the order HomeScenario
                // checks as "ch00,ch01". The cast throws if that package is of another type.
                var ch00 = (ContentStoryPackage)StoryDLCManager.Instance.LoadedDLCs[0];
                DialogManager.LoadDialogAndPlay(ch00.GetNarratives()["ch00_d0_teo"], null);
            })
            .WaitUntil("Teo's first line", Waiting, settleFrames: 80)
            .Check("Teo's rig stands on the right in full colour, no picture", () => Rig() is { } rig && rig.Transform.Parent.SceneObject.Name == "Right"
                && rig.Color.Equals(Lumaris.Engine.Rendering.Color.White) && ScreenOf().PortraitOf(CharacterPool.GetCharacterInstance("teo")) == null)
            .Shot("teo" + suffix + ".png")
            .WaitUntil("Teo blinks", () => Rig() is { } rig && rig.GetPart(1, out _, out _, out _, out _, out _, out _))
            .Shot("teo_blink" + suffix + ".png")
            .TapLine("Teo's line 1")
            .TapLine("Teo's line 2")
            .WaitUntil("the mayor's line", Waiting, settleFrames: 50)
            .Check("Teo is dimmed while the mayor speaks", () => Rig() is { } rig && rig.Color.Equals(NarrativeScreen.DimmedColor)
                && ScreenOf().PortraitOf(CharacterPool.GetCharacterInstance("mayor")) != null)
            .Shot("teo_dimmed" + suffix + ".png")
            .TapLine("the mayor's line")
            .WaitUntil("the narrative ends", () => DialogManager.Instance.CurrentlyLoadedDialog == null)
            .Check("the rig is gone", () => Rig() == null)
            .Wait(2);
        // Plays the queued steps in the order they were added; the result goes back to the caller
        // unchanged.
        return s.Run(host, "SkeletalPortrait", buildIndex: 50);
    }
}
