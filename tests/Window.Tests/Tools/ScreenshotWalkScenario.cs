#if DEBUG
using System.Globalization;
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Match3View;
using Lumaris.Presentation;
using Lumaris.Tools.QA;
using Lumaris.Town;
using Window.Tests.Game;
using Window.Tests.Town;

namespace Window.Tests.Tools;

/// <summary>
/// The screenshot tool's walks as QA runs them, on a fresh profile and data folder: in every shipped language the
/// home walk on the home screen, the map walk on the town map and the level walk in a level, each picture written
/// under the output folder as Screenshots/LANGUAGE/NAME.png. Every text the tool tints red (cut short in its box)
/// is a "FAILED red" line; "walk WALK-LANGUAGE shots N red M missed K" sums up each walk, with a "missed NAME" line
/// per popup that did not open.
/// </summary>
public static class ScreenshotWalkScenario
{
    public const string Name = "screenshot-walks";
    public static readonly string[] Languages = WiringTourScenario.Languages;

    public static int Run(string outputDir)
    {
        using var host = ScenarioWindow.Open(outputDir);
        var startup = new LumarisGameStartup();
        startup.Register();
        var s = new Scenario(outputDir, frameLimit: 60000) { WaitLimit = 3600 };
        var walks = new Walks(s, outputDir);

        s.Do("start the game from a fresh data folder", () => Scenes.Load(startup.FirstScene))
            .WaitUntil("the home screen shows", HomeSteps.HomeReady, settleFrames: 30);

        foreach (string language in Languages)
        {
            string lang = language;
            s.Do("switch to " + lang, () => LocalizationSystem.SelectLanguage(lang, true)).Wait(5);
            walks.Walk("home-" + lang, t => t.TriggerHomeFlow());
            s.ThroughHome()
                .WaitUntil("on the map (" + lang + ")", Walks.OnMap, settleFrames: 60);
            walks.Walk("map-" + lang, t => t.TriggerMapFlow());
            s.WaitUntil("on the map again (" + lang + ")", () => Walks.OnMap() && Walks.Map.PlayButton is { IsInteractable: true }, settleFrames: 30)
                .Do("press Play on the map", () => Walks.Map.PlayButton.Click())
                .WaitUntil("the pre-level popup shows", () => Walks.Shown(Lumaris.LiveOps.PreGameScreenFlow.PREGAME_POPUP_ID) != null, settleFrames: 30)
                .Press("press Play on the pre-level popup", () => Walks.Shown(Lumaris.LiveOps.PreGameScreenFlow.PREGAME_POPUP_ID)
                    ?.Transform.Find(Lumaris.LiveOps.PreLevelPopup.PLAY_BUTTON)?.SceneObject.GetComponent<Button>())
                .WaitUntil("in the level (" + lang + ")", Walks.InLevel, settleFrames: 60)
                .When("a tutorial page opened by itself", () => Walks.Shown(Match3ScreenFlowController.MATCH3_TUTORIAL_POPUP_ID) != null,
                    more => more.Do("press OK on the tutorial", () => ((Match3TutorialPopup)Walks.Shown(Match3ScreenFlowController.MATCH3_TUTORIAL_POPUP_ID))
                            .Body.Transform.Find("OkButton").SceneObject.GetComponent<LevelPopupButton>().Run())
                        .WaitUntil("no popup over the level", () => !ScreenManager.instance.HasActiveScreen(), settleFrames: 30));
            walks.Walk("level-" + lang, t => t.TriggerMatch3Flow());
            s.WaitUntil("in the level again (" + lang + ")", Walks.InLevel, settleFrames: 30)
                .Do("leave the level", () => Match3ScreenFlowController.instance.LoadMapScene())
                .WaitUntil("back on the map (" + lang + ")", Walks.OnMap, settleFrames: 30)
                .Do("back to the home screen", () => Scenes.Load(HomeFlowController.SCENE_NAME))
                .WaitUntil("the home screen shows (" + lang + ")", HomeSteps.HomeReady, settleFrames: 30);
        }

        return s.Run(host, "ScreenshotWalkBoot", buildIndex: 53);
    }

    internal sealed class Walks
    {
        private readonly Scenario s;
        private readonly string outputDir;
        private ScreenshotTool tool;
        private bool ended;

        public Walks(Scenario s, string outputDir)
        {
            this.s = s;
            this.outputDir = outputDir;
        }

        public static MapPlaceholderScene Map => SceneObject.FindFirst<MapPlaceholderScene>();

        public static QZScreenBase Shown(string id)
        {
            QZScreenBase screen = ScreenManager.Exists ? ScreenManager.instance.GetShownPopup(id) : null;
            return screen != null && screen.IsShowing && !HomeSteps.Loading() ? screen : null;
        }

        public static bool OnMap() =>
            Map != null && Map.IsReady && Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME && !HomeSteps.Loading() && !ScreenManager.instance.HasActiveScreen();

        public static bool InLevel() =>
            Scenes.ActiveName == Match3Scene.SCENE_NAME && !HomeSteps.Loading() && Match3ScreenFlowController.instance != null;

        /// <summary>Starts a walk with a tool of its own, waits for its end and reports its pictures and red texts.</summary>
        public void Walk(string where, Action<ScreenshotTool> start)
        {
            s.Do("start the " + where + " walk", () =>
                {
                    ended = false;
                    tool = new SceneObject("ScreenshotTool").AddComponent<ScreenshotTool>();
                    tool.OutputRoot = outputDir;
                    tool.WalkEnded += _ => ended = true;
                    // The missions a tablet picture shows, by id.
                    tool.ShotTaken += shot =>
                    {
                        if (Shown(MapScreenFlowController.MISSION_TABLET_POPUP_ID) is MissionTabletPopup tablet)
                        {
                            s.Log("tablet " + shot + " shows " + string.Join(",", tablet.GetActiveMissionItems().Select(r => r.Status.id.ToString(CultureInfo.InvariantCulture))));
                        }
                        else if (shot.Contains("MissionTabletPopup", StringComparison.Ordinal))
                        {
                            QZScreenBase open = ScreenManager.Exists ? ScreenManager.instance.GetShownPopup(MapScreenFlowController.MISSION_TABLET_POPUP_ID) : null;
                            s.Log("tablet " + shot + " unseen: registered " + (open != null) + ", showing " + (open?.IsShowing ?? false) + ", loading " + HomeSteps.Loading()
                                + ", active " + (ScreenManager.Exists ? ScreenManager.instance.GetActiveScreen()?.id : "-"));
                        }
                    };
                    start(tool);
                })
                .WaitUntil("the " + where + " walk ends", () => ended)
                .Wait(2)
                .Do("look at the " + where + " walk", () =>
                {
                    foreach (string red in tool.RedTexts) s.Failure("red " + where + " " + red);
                    foreach (string missed in tool.Missed) s.Log("missed " + where + " " + missed);
                    foreach (string shot in tool.Shots) s.Log("shot " + where + " " + shot);
                    s.Log(string.Format(CultureInfo.InvariantCulture, "walk {0} shots {1} red {2} missed {3}", where, tool.Shots.Count, tool.RedTexts.Count, tool.Missed.Count));
                });
        }
    }
}
#endif
