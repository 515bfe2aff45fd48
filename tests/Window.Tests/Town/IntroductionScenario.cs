using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.Presentation;
#if DEBUG
using System.Numerics;
using Lumaris.Tools.QA;
#endif
using Lumaris.Town;

namespace Window.Tests.Town;

/// <summary>
/// A fresh start in a window (540×960 or the size given) with narratives on screen: the map opens on the
/// introduction's cut scenes, two lines are tapped away, the skip goes to the tutorial (the mayor on the stage,
/// her name in the left box), its lines are tapped through, the name popup takes a name that the next line shows,
/// and the tutorial's end starts the first level. Screenshots of a cut scene, the tutorial, the name popup and the level.
/// </summary>
public static class IntroductionScenario
{
    public const string Name = "introduction";
    public const string PLAYER = "Marin";

    private static NarrativeScreen ScreenOf() => Map.Instance?.NarrativeScreen;

    private static bool Waiting() => ScreenOf() is { IsWaitingForTap: true } s && !s.IsWriting;

    private static EnterYourNamePopUp NamePopup() =>
        ScreenManager.Exists ? ScreenManager.instance.GetShownPopup<EnterYourNamePopUp>(GamePopups.ENTER_YOUR_NAME_POPUP_ID) : null;

#if DEBUG
    /// <summary>The debug build's corner button, where it was drawn, and the say dialog in the same top-down pixels do not meet.</summary>
    private static bool QAButtonClearOfSayDialog()
    {
        if (QZDebugConsole.instance is not { IsShown: true } console || ScreenOf()?.ShownSayDialog is not RectTransform dialog) return false;
        Rect r = dialog.ScreenRect;
        float top = Screen.Height - (r.Y + r.Height);
        Vector2 at = console.ButtonPosition, size = QZDebugConsole.ButtonSize;
        bool overlaps = at.X < r.X + r.Width && at.X + size.X > r.X && at.Y < top + r.Height && at.Y + size.Y > top;
        return at != Vector2.Zero && !overlaps;
    }
#endif

    /// <summary>Every picture under the narrative screen and the map HUD's elements, hidden ones included, has its GPU texture.</summary>
    private static bool PicturesUploaded()
    {
        var roots = new List<SceneObject> { ScreenOf().SceneObject };
        foreach (string id in MapHudTemplates.ElementIds)
            if (HUDController.instance.IsInstantiated(id)) roots.Add(HUDController.instance.GetInstantiatedElement(id).SceneObject);
        var pictures = roots.SelectMany(r => r.GetComponentsInChildren<Image>(includeInactive: true)).Where(i => i.Sprite != null).ToList();
        return pictures.Count > 10 && pictures.All(i => i.Sprite.Texture.BackendData != null);
    }

        private static string Playing() => DialogManager.Instance.CurrentlyLoadedDialog?.Name;

    /// <summary>Waits for the line to be written out and taps it away.</summary>
    private static Scenario TapLine(this Scenario s, string what) =>
        s.WaitUntil(what, Waiting, settleFrames: 4).Do("tap " + what, () => ScreenOf().Tap()).Wait(2);

    public static int Run(string outputDir, int width, int height)
    {
        MapNarrativeHost.ShowOnScreen = true;
        MapPlaceholderScene.TutorialStartsFirstLevel = true;
        using var host = ScenarioWindow.Open(outputDir, width: width, height: height);
        // The stand-in serves the story and this week's event, whose start popup must not cover the narratives.
        using var server = HomeSteps.ServeStory(outputDir);
        var startup = new LumarisGameStartup();
        startup.Register();
        var s = new Scenario(outputDir, frameLimit: 9000) { WaitLimit = 2400 };
        string suffix = width > height ? "_landscape" : "";
        var covering = new List<string>();
        void Watch(ScreenConfig top)
        {
            s.Log("top " + (top?.id ?? "-") + " playing " + (Playing() ?? "-") + " held " + ScreenManager.instance.IsQueueHeld + " stack " + string.Join(",", ScreenManager.instance.StackIds()));
            if (top != null && Playing() != null && top.id != GamePopups.ENTER_YOUR_NAME_POPUP_ID) covering.Add(top.id + " over " + Playing());
        }

        s.Do("start the game from a fresh data folder", () => Scenes.Load(startup.FirstScene)).Wait(1)
            .ThroughHome()
            .WaitUntil("the map plays the introduction", () => Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME && !HomeSteps.Loading()
                && Map.Instance is { IsReady: true } && Playing() == "Intro")
            .Check("no popup is shown as the introduction begins", () => !ScreenManager.instance.HasActiveScreen())
            .Do("watch every popup that comes on top", () => ScreenManager.instance.OnActivePopupChanged += Watch)
            .Check("the cut scene and the skip button show", () => ScreenOf().IsCutSceneShown && ScreenOf().SkipButton.SceneObject.ActiveSelf)
            .Check("the map HUD is off", () => !MapNarrativeHost.Current.InputEnabled)
            .Check("the narrative screen's and the HUD's pictures are on the GPU before they first show", PicturesUploaded)
            .WaitUntil("the first line", Waiting, settleFrames: 20)
            .Check("the first line is the introduction's", () => ScreenOf().SayText.Value == LocalizationSystem.Get("Intro_SAY1_LocaleKey", "?"))
            .Shot("intro" + suffix + ".png")
            .TapLine("line 1")
            .TapLine("line 2")
            .WaitUntil("the second panel", () => Waiting() && ScreenOf().SayText.Value == LocalizationSystem.Get("Intro_SAY3_LocaleKey", "?"), settleFrames: 30)
            .Shot("intro_panel2" + suffix + ".png")
            .Press("press Skip", () => ScreenOf()?.SkipButton)
            .WaitUntil("the tutorial follows", () => Playing() == "ch00_d0_tutorial" && Waiting(), settleFrames: 30)
            .Check("the introduction is remembered as watched", () => Prefs.GetInt(MissionManager.INTRO_WATCHED) == 1)
            .Check("no cut scene and no skip button", () => !ScreenOf().IsCutSceneShown && !ScreenOf().SkipButton.SceneObject.ActiveSelf)
            .Check("the mayor stands on the left with her name in the left box", () =>
                ScreenOf().PortraitOf(CharacterPool.GetCharacterInstance("mayor")) != null && ReferenceEquals(ScreenOf().ShownName, ScreenOf().nameTextLeft)
                && ScreenOf().ShownName.Value == LocalizationSystem.Get("story_char_mayor", "?"))
#if DEBUG
            .Check("the QA button keeps clear of the say dialog", QAButtonClearOfSayDialog)
#endif
            .Shot("tutorial" + suffix + ".png")
            .TapLine("tutorial line 1")
            .TapLine("tutorial line 2")
            .TapLine("tutorial line 3")
            .WaitUntil("the name popup", () => NamePopup() is { IsShowing: true }, settleFrames: 30)
            .Shot("name" + suffix + ".png")
            .WaitUntil("the name popup's confirm answers", () => NamePopup()?.Transform.Find(EnterYourNamePopUp.CONFIRM_BUTTON)?.SceneObject.GetComponent<Button>() is { IsInteractable: true })
            .Do("type a name and confirm", () =>
            {
                NamePopup().inputNameFieldUI.Text = PLAYER;
                NamePopup().Transform.Find(EnterYourNamePopUp.CONFIRM_BUTTON).SceneObject.GetComponent<Button>().Click();
            })
            .WaitUntil("the line with the name", () => Waiting() && NamePopup() == null, settleFrames: 10)
            .Check("the line shows the name", () => ScreenOf().SayText.Value.Contains(PLAYER, StringComparison.Ordinal))
            .Shot("tutorial_name" + suffix + ".png")
            .TapLine("tutorial line 4")
            .TapLine("tutorial line 5")
            .Check("this week's event is loaded", () => Lumaris.LiveOps.SpecialEventsManager.Instance.CurrentParallelEventManager?.eventConfig.IsEventAvailable() == true)
            .WaitUntil("the tutorial ends", () => Playing() == null && (Map.Instance == null || !ScreenOf().SceneObject.ActiveSelf))
            .Do("report the popups that covered a narrative", () => s.Value("covering", string.Join("; ", covering)))
            .Check("no popup came over the introduction or the tutorial", () => covering.Count == 0)
            .Check("the tutorial recorded its first part", () => MissionManager.GetTutorialStatus() == MissionManager.TutorialStatus.PlayedFirstStep)
            .WaitUntil("the first level starts", () => Scenes.ActiveName == Match3Scene.SCENE_NAME && !HomeSteps.Loading(), settleFrames: 60)
            .Check("it is the first stage", () => PlayerStatus.GetCurrentStageIndex() == 1)
            .Shot("level" + suffix + ".png").Wait(2);
        return s.Run(host, "IntroBoot", buildIndex: 50);
    }
}
