/*
 * Runs story narratives through the real start of the game: startup registration, the first scene,
 * the home screen and then the map, where the map's narrative screen plays them. Most tests begin
 * by setting the player's progress, let StartToMap step the engine until the map is ready, and
 * then load a narrative and tap through its lines. They check the order in which a narrative moves
 * the camera, shows a map change and stores it, and how portraits behave. Since much of the game
 * hangs on static state, the constructor sets it up and Dispose puts it back.
 */
using System.Numerics;
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Presentation;
using Lumaris.Services.Analytics;
using Lumaris.Tests.Game;
using Lumaris.Town;
using Xunit;

namespace Lumaris.Tests.Town;

/// <summary>Narratives on the town map as the game starts them: on its screen, through its element model and views.</summary>
public class MapNarrativeWiringTests : IDisposable
{
    private readonly HeadlessEngine engine;
    private readonly string dataDir;
    // One recorder for the process: the analytics front door keeps the systems it was given.
    private static readonly BackendRecorder analytics = new();

    public MapNarrativeWiringTests()
    {
        // A static switch that outlives the test instance, hence its reset in Dispose. It is set
        // before the map is loaded, so the narratives there get a real screen.
        MapNarrativeHost.ShowOnScreen = true;
        engine = HeadlessEngine.CreateWithTempData(out dataDir, new EngineOptions { EchoConsole = false });
        QZPlayerPrefs.Instance = new QZDBPlayerPrefs();
        LogManagement.ResetLogs();
    }

    public void Dispose()
    {
        MapNarrativeHost.ShowOnScreen = false;
        QZApp.ModuleFactory = null;
        Match3Services.Default = null;
        // The database has to be released before the folder is deleted, because an open file can
        // block the deletion.
        LibraryDatabase.Release();
        try
        {
            // A folder that cannot be removed because of an IOException is left behind, so
            // cleaning up does not fail a test that passed.
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
    }

    private NarrativeScreen StartToMap()
    {
        var startup = new LumarisGameStartup();
        startup.Register();
        Assert.True(Scenes.Load(startup.FirstScene));
        // On failure the helper tells where it stopped, and that text becomes the assertion's
        // message.
        Assert.True(Lumaris.Tests.Support.HomeSteps.ThroughHomeToMap(engine, out string stoppedOn), stoppedOn);
        // Gives up after 1200 steps. The message then shows the last twelve log lines that look
        // like errors or exceptions, since a map that never gets ready says nothing by itself.
        Assert.True(engine.StepUntilWorkersAnswer(() => Map.Instance != null && Map.Instance.IsReady, 60 * 20), string.Join("\n", QZDebug.GetLogHistory(400).Where(l => l.Contains("ff0000") || l.Contains("xception")).TakeLast(12)));
        // The recorder may have been added by an earlier test in this process, so its key is
        // checked first.
        if (!QZAnalytics.Instance.SystemKeys.Contains("map-narratives")) QZAnalytics.Instance.AddSystem("map-narratives", analytics, true);
        // The recorder is shared between tests, so events from earlier ones and from the way to
        // the map are dropped here. Tests can then count their own events exactly.
        analytics.Events.Clear();
        engine.StepSeconds(0.5f, 1f / 60f);
        NarrativeScreen screen = Map.Instance.NarrativeScreen;
        Assert.NotNull(screen);
        return screen;
    }

    /// <summary>A player past the introduction and the tutorial.</summary>
    private static void PastTheTutorial()
    {
        // Has to run before StartToMap: the map decides from these values whether to play the
        // introduction and the tutorial. Without them a narrative is already loaded when the test
        // wants to play its own.
        Prefs.SetInt(MissionManager.INTRO_WATCHED, 1);
        Prefs.SetInt(MissionManager.TutorialPrefsKey, (int)MissionManager.TutorialStatus.PlayedSecondStep);
        Prefs.Save();
    }

    /// <summary>Taps until the line is written out and taps it away, as a player does.</summary>
    private void TapLine(NarrativeScreen screen)
    {
        Assert.True(engine.StepUntil(() => screen.IsWaitingForTap, 60 * 10), "no line waits for a tap");
        string line = screen.FullText;
        // While a line is still being written, the first tap only completes it and the second one
        // dismisses it. A line already written out needs just the second tap. The text is compared
        // in between, when it must be complete.
        if (screen.IsWriting) screen.Tap();
        Assert.Equal(line, screen.SayText.Value);
        screen.Tap();
        engine.StepFrames(2);
    }

    [Fact]
    public void AFreshStartPlaysTheIntroductionOnTheMapAndItsSkipLeadsToTheTutorial()
    {
        NarrativeScreen screen = StartToMap();

        Assert.Equal("Intro", DialogManager.Instance.CurrentlyLoadedDialog?.Name);
        Assert.True(screen.SceneObject.ActiveSelf);
        Assert.True(screen.IsCutSceneShown);
        Assert.True(screen.SkipButton.SceneObject.ActiveSelf);
        Assert.False(MapNarrativeHost.Current.InputEnabled);
        Assert.True(engine.StepUntil(() => screen.IsWaitingForTap, 60 * 10));
        Assert.Equal(LocalizationSystem.Get("Intro_SAY1_LocaleKey", "?"), screen.FullText);

        // Two lines are tapped away and the skip comes while the third one waits. That point is
        // reported as 25 percent watched, in exactly one event.
        TapLine(screen);
        TapLine(screen);
        Assert.True(engine.StepUntil(() => screen.IsWaitingForTap, 60 * 10));
        screen.SkipButton.Click();

        var skipped = analytics.Events.Where(e => e.name == "introduction_skipped").ToList();
        Assert.Equal(25.0, (double)Assert.Single(skipped).parameters.Single(p => p.parameterKey == "introduction_watched").parameterValue);
        Assert.False(screen.SkipButton.SceneObject.ActiveSelf);
        // The introduction is marked as watched and the tutorial loaded only after some time has
        // passed, so the checks below need these steps.
        engine.StepSeconds(1.5f, 1f / 60f);
        Assert.Equal(1, Prefs.GetInt(MissionManager.INTRO_WATCHED));

        // The tutorial follows: the mayor on the stage's left, her name in the left box.
        Assert.Equal("ch00_d0_tutorial", DialogManager.Instance.CurrentlyLoadedDialog?.Name);
        Assert.True(engine.StepUntil(() => screen.IsWaitingForTap, 60 * 10));
        Assert.False(screen.IsCutSceneShown);
        LiveCharacter mayor = CharacterPool.GetCharacterInstance("mayor");
        Assert.NotNull(screen.PortraitOf(mayor));
        Assert.Equal(StagePosition.Left.ToString(), screen.PortraitOf(mayor).Transform.Parent.SceneObject.Name);
        Assert.Same(screen.nameTextLeft, screen.ShownName);
        Assert.Equal(LocalizationSystem.Get("story_char_mayor", "?"), screen.ShownName.Value);
        Assert.Equal(LocalizationSystem.Get("ch00_d0_tutorial_SAY1_LocaleKey", "?"), screen.FullText);
    }

    [Fact]
    public void TheTutorialsEndStartsTheFirstLevelAndItsSecondPartAfterTheWinOpensTheMapsHud()
    {
        // Narratives headless, the first level's start as a player meets it.
        MapNarrativeHost.ShowOnScreen = false;
        // Another static switch, one that Dispose does not reset; the finally block does it even
        // when an assertion fails.
        MapPlaceholderScene.TutorialStartsFirstLevel = true;
        try
        {
            var startup = new LumarisGameStartup();
            startup.Register();
            Assert.True(Scenes.Load(startup.FirstScene));
            Assert.True(Lumaris.Tests.Support.HomeSteps.ThroughHomeToMap(engine, out string stoppedOn), stoppedOn);

            // The introduction and the tutorial's first part end: the first level loads, the map's HUD stays locked.
            Assert.True(engine.StepUntilWorkersAnswer(() => Scenes.ActiveName == Match3Scene.SCENE_NAME, 60 * 20), "no level after the tutorial: " + Scenes.ActiveName);
            Assert.Equal(1, Prefs.GetInt(MissionManager.INTRO_WATCHED));
            Assert.Equal(MissionManager.TutorialStatus.PlayedFirstStep, MissionManager.GetTutorialStatus());
            Assert.Equal(1, PlayerStatus.GetCurrentStageIndex());
            Assert.False(PlayerStatus.GetIsHUDUnlocked());

            // Back on the map after winning it: the tutorial ends, the HUD opens and the day's first mission is there.
            PlayerStatus.wonMatch3Stage = true;
            Scenes.Load(MapPlaceholderScene.SCENE_NAME);
            Assert.True(engine.StepUntilWorkersAnswer(() => Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME && Map.Instance is { IsReady: true }, 60 * 20));
            engine.StepSeconds(1f, 1f / 60f);
            Assert.Equal(MapPlaceholderScene.SCENE_NAME, Scenes.ActiveName);
            Assert.Equal(MissionManager.TutorialStatus.PlayedSecondStep, MissionManager.GetTutorialStatus());
            Assert.True(PlayerStatus.GetIsHUDUnlocked());
            Assert.Contains(Map.MissionManager.ActiveMissions, m => m.id == 101);
        }
        finally
        {
            MapPlaceholderScene.TutorialStartsFirstLevel = false;
        }
    }

    [Fact]
    public void AStepNarrativesMapChangeShowsOnItsElementAndIsCommittedOnceWhenItEnds()
    {
        PastTheTutorial();
        NarrativeScreen screen = StartToMap();
        Assert.Null(DialogManager.Instance.CurrentlyLoadedDialog);
        MapElementsModel model = Map.ElementsModel;
        Assert.Equal("Debris", model.Persistence.GetMapElementStateByObjectId("beach_debris").CurrentStateId);
        var changes = new List<ChangeElementsParameters>();
        model.OnChangeMapElements += changes.Add;
        // Kept to show later that the change puts a different object on the map.
        SceneObject before = Map.MapElementsStateView.activeInstances["beach_debris"].ShownObject;

        var ch00 = (ContentStoryPackage)StoryDLCManager.Instance.LoadedDLCs[0];
        NarrativeTemplate step = ch00.GetNarratives()["ch00_d0_m101_s2"];
        var stored = new List<string>();
        CameraMapController camera = Map.CameraMapController;
        System.Numerics.Vector3 from = camera.Transform.Position;
        Assert.True(Map.MapElementsStateView.TryGetMapElementPosition("beach_debris", out System.Numerics.Vector3 beach));
        // The glide happens only when the element is out of view. This check guards the test's
        // premise: with the beach already in view, the change would not have to wait.
        Assert.False(camera.IsInOpenView(beach, from));
        // The callback notes what is stored at the very moment the narrative finishes, which
        // reveals whether it runs before or after the commit.
        DialogManager.LoadDialogAndPlay(step, () => stored.Add(model.Persistence.GetMapElementStateByObjectId("beach_debris").CurrentStateId));

        // The beach is out of view: the camera glides to it first, and the change waits for the glide.
        Assert.Empty(changes);
        // The camera's own duration plus 0.2 seconds of margin, so the test follows when that
        // duration is changed.
        engine.StepSeconds(camera.movementDuration + 0.2f, 1f / 60f);
        Assert.NotEqual(from, camera.Transform.Position);
        Assert.True(camera.IsInOpenView(beach, camera.Transform.Position), "the beach is in view after the glide");

        // Then shown, with its animation, while the narrative still plays; not yet stored.
        Assert.Equal(new[] { ("beach_debris", "Clean") }, changes.Select(c => (c.ObjectId, c.StateId)));
        Assert.True(changes[0].ShowFx);
        Assert.Equal("Debris", model.Persistence.GetMapElementStateByObjectId("beach_debris").CurrentStateId);
        engine.StepSeconds(4f, 1f / 60f);
        SceneObject after = Map.MapElementsStateView.activeInstances["beach_debris"].ShownObject;
        Assert.NotSame(before, after);

        while (DialogManager.Instance.CurrentlyLoadedDialog != null) TapLine(screen);

        // The finishing callback ran before the commit (the story records the step first), then the change was written.
        Assert.Equal(new[] { "Debris" }, stored);
        Assert.Equal("Clean", model.Persistence.GetMapElementStateByObjectId("beach_debris").CurrentStateId);
        // Still one event: the commit stores the change without showing it again.
        Assert.Single(changes);
        Assert.True(MapNarrativeHost.Current.InputEnabled);
        Assert.False(screen.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ANarrativeEndedDuringTheGlideStillMakesAndCommitsItsChangeOnce()
    {
        PastTheTutorial();
        StartToMap();
        MapElementsModel model = Map.ElementsModel;
        var changes = new List<ChangeElementsParameters>();
        model.OnChangeMapElements += changes.Add;
        var ch00 = (ContentStoryPackage)StoryDLCManager.Instance.LoadedDLCs[0];
        DialogManager.LoadDialogAndPlay(ch00.GetNarratives()["ch00_d0_m101_s2"], null);
        Assert.Empty(changes);
        // No time has passed since the narrative was loaded, so the glide is still under way.
        // Ending the narrative has to make the waiting change and store it at once, without any
        // further engine step.
        DialogManager.Instance.DestroyCurrentlyLoadedDialog();
        Assert.Single(changes);
        Assert.Equal("Clean", model.Persistence.GetMapElementStateByObjectId("beach_debris").CurrentStateId);
        // Lets the time of the glide run out, to show that its end does not make the change a
        // second time.
        engine.StepSeconds(2f, 1f / 60f);
        Assert.Single(changes);
    }

    [Fact]
    public void TeosSkeletalPortraitBreathesBlinksAndIsDimmedWhileTheMayorSpeaks()
    {
        PastTheTutorial();
        NarrativeScreen screen = StartToMap();
        var ch00 = (ContentStoryPackage)StoryDLCManager.Instance.LoadedDLCs[0];
        DialogManager.LoadDialogAndPlay(ch00.GetNarratives()["ch00_d0_teo"], null);
        Assert.True(engine.StepUntil(() => screen.IsWaitingForTap, 60 * 10));

        // Teo stands on the right as his rig from the story package, playing its idle animation; no picture portrait.
        LiveCharacter teo = CharacterPool.GetCharacterInstance("teo");
        SkeletonGraphic rig = screen.SkeletalPortraitOf(teo);
        Assert.NotNull(rig);
        Assert.Null(screen.PortraitOf(teo));
        Assert.Equal(StagePosition.Right.ToString(), rig.Transform.Parent.SceneObject.Name);
        Assert.Equal("idle", rig.AnimationState.GetCurrent(0)?.Animation.Name);
        Assert.True(rig.SceneObject.ActiveInHierarchy);
        // Part 0 is the bust and part 1 the picture for closed eyes, which is reported as present
        // only while it is shown.
        Assert.True(rig.GetPart(0, out _, out _, out _, out _, out string bust, out _));
        Assert.Equal("Story/ch00/Portraits/teo_neutral", bust);
        // Every part picture is registered for the window backend.
        Assert.Equal(2, rig.SkeletonData.PartNames().Count());
        foreach (string part in rig.SkeletonData.PartNames()) Assert.True(Sprites.Find(part) != null, part + " is not registered");

        // It fades in to full colour, breathes (the bust's height changes) and blinks now and then.
        engine.StepSeconds(1.1f, 1f / 60f);
        Assert.Equal(Color.White, rig.Color);
        // Heights are rounded to one decimal, so tiny differences between frames do not count as
        // breathing. More than five distinct values are needed.
        var heights = new HashSet<float>();
        int blinkFrames = 0, frames = 0;
        for (; frames < 200; frames++)
        {
            engine.Step(1f / 60f);
            rig.GetPart(0, out _, out _, out Vector2 size, out _, out _, out _);
            heights.Add(MathF.Round(size.Y, 1));
            if (rig.GetPart(1, out _, out _, out _, out _, out _, out _)) blinkFrames++;
        }

        Assert.True(heights.Count > 5, "the bust does not breathe");
        // With 200 frames the blink must be seen in 1 to 50 of them: at least once, but never for
        // more than a quarter of the time.
        Assert.InRange(blinkFrames, 1, frames / 4);

        // Teo's two lines, then the mayor comes in and speaks: Teo is dimmed, the mayor is not.
        TapLine(screen);
        TapLine(screen);
        Assert.True(engine.StepUntil(() => screen.IsWaitingForTap, 60 * 10));
        // Dimming is given 0.6 seconds to finish, because the exact dimmed colour is compared
        // next.
        engine.StepSeconds(0.6f, 1f / 60f);
        LiveCharacter mayor = CharacterPool.GetCharacterInstance("mayor");
        Assert.Equal(NarrativeScreen.DimmedColor, rig.Color);
        Assert.True(teo.Dimmed);
        Assert.NotNull(screen.PortraitOf(mayor));
        // The red channel is enough to tell the undimmed portrait from a darkened one.
        Assert.Equal(1f, screen.PortraitOf(mayor).Color.R);

        // The end of the narrative takes the rig away.
        TapLine(screen);
        Assert.Null(DialogManager.Instance.CurrentlyLoadedDialog);
        // Either outcome counts as taken away: the rig may be destroyed or merely hidden. In both
        // cases the screen no longer returns it for Teo.
        Assert.True(rig.IsDestroyed || !rig.SceneObject.ActiveInHierarchy);
        Assert.Null(screen.SkeletalPortraitOf(teo));
    }
}
