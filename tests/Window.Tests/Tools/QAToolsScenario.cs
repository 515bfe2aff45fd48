#if DEBUG
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Match3View;
using Lumaris.Presentation;
using Lumaris.Tools.QA;
using Lumaris.Engine.UI;
using Window.Tests.Town;

namespace Window.Tests.Tools;

/// <summary>
/// In a window of a debug build, from the game's own start-up: the debug console's corner button on the town map,
/// the console opened with its log lines, the profile page adding coins, the story page with the collider outlines,
/// the live-operations page, then a level whose match-3 page is shown
/// and whose forced win ends the level with the win popup. Screenshots of each step.
/// </summary>
public static class QAToolsScenario
{
    public const string Name = "qa-tools";

    public static int Run(string outputDir, int width, int height)
    {
        using var host = ScenarioWindow.Open(outputDir, width: width, height: height);
        var startup = new LumarisGameStartup();
        startup.Register();
        var s = new Scenario(outputDir, frameLimit: 9000) { WaitLimit = 3000 };
        int coins = 0;

        s.Do("start the game", () => Scenes.Load(startup.FirstScene))
            .Wait(1)
            .ThroughHome()
            .WaitUntil("booted to the map", () => Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME && SceneObject.FindFirst<MapPlaceholderScene>() != null, settleFrames: 90)
            .Check("the console exists", () => QZDebugConsole.instance != null && QZDebugConsole.instance.IsShown)
            .Do("note the panel renderer", () => s.Value("tool panels", ToolPanels.Current.GetType().Name))
            .Shot("map-console-closed.png")
            .Do("open the console", () =>
            {
                QZDebug.LogWarning("QA scenario: a warning for the console");
                QZDebugConsole.instance.IsOpen = true;
                QZDebugConsole.instance.Page = 0;
                QZDebugConsole.instance.OnPressShowLogs();
            })
            .Wait(10)
            .Check("the console shows the warning", () => Enumerable.Range(0, QZDebugConsole.LOG_COUNT)
                .Any(i => QZDebugConsole.instance.LineText(i).EndsWith("QA scenario: a warning for the console", StringComparison.Ordinal)))
            .Shot("console-logs.png")
            .Do("show the log settings with the overlays", () =>
            {
                QZDebugConsole.instance.OnPressConfigLogs();
                QZDebugConsole.instance.ShowPerformance = true;
                QZDebugConsole.instance.ShowBuildLabel = true;
                QZDebugConsole.instance.ShowBuildVersion = true;
            })
            .Wait(10)
            .Shot("console-settings.png")
            .Do("show the profile page and add coins", () =>
            {
                s.Verify("the profile page exists", QZDebugConsole.instance.ShowPage("Profile"));
                coins = PlayerStatus.GetCurrentSC();
                MapQATools.IncreaseCoins(250);
                MapQATools.GoToStage(6);
            })
            .Wait(10)
            .Check("the coins went up by 250", () => PlayerStatus.GetCurrentSC() == coins + 250)
            .Shot("page-profile.png")
            .Do("show the story page with the collider outlines", () =>
            {
                s.Verify("the story page exists", QZDebugConsole.instance.ShowPage("Story"));
                // A box in the middle of the view, so the outline is on the screen (the map's own bound is wider than the view).
                var box = new SceneObject("QA scenario box");
                var centre = Camera.Main.Transform.Position;
                box.Transform.Position = new System.Numerics.Vector3(centre.X, centre.Y - 2f, 0f);
                box.AddComponent<BoxCollider2D>().Size = new System.Numerics.Vector2(3f, 2f);
                s.Verify("the outlines are switched on", CustomizationQATools.ShowGizmos());
            })
            .Wait(10)
            .Check("the outlines include the box", () => Camera.Main.SceneObject.GetComponent<DebugDrawPhysics2D>() is { } overlay
                && overlay.Boxes.Any(b => b.SceneObject.Name == "QA scenario box"))
            .Shot("page-story-outlines.png")
            .Do("close the window over the outlines", () =>
            {
                QZDebugConsole.instance.IsOpen = false;
                var overlay = Camera.Main.SceneObject.GetComponent<DebugDrawPhysics2D>();
                s.Value("outlined boxes", overlay.BoxOutlines.Count);
                var top = overlay.BoxOutlines[overlay.Boxes.ToList().FindIndex(b => b.SceneObject.Name == "QA scenario box")];
                var mid = (top[2] + top[3]) * 0.5f;
                var pixel = DebugDrawPhysics2D.ToScreen(mid, Camera.Main.Transform.Position, Camera.Main.UnitsPerPixel, Screen.Width, Screen.Height);
                s.Value("outline top edge at", ((int)MathF.Round(pixel.X)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " "
                    + ((int)MathF.Round(pixel.Y)).ToString(System.Globalization.CultureInfo.InvariantCulture));
            })
            .Wait(5)
            .Shot("map-outlines.png")
            .Do("switch the outlines off and show the live-ops page", () =>
            {
                QZDebugConsole.instance.IsOpen = true;
                s.Verify("the outlines are switched off", !CustomizationQATools.ShowGizmos());
                SceneObject.Destroy(SceneObject.Find("QA scenario box"));
                s.Verify("the live-ops page exists", QZDebugConsole.instance.ShowPage("Live ops"));
            })
            .Wait(10)
            .Shot("page-liveops.png")
            .Do("close the console", () => QZDebugConsole.instance.IsOpen = false)
            .Press("press Play on the map", () => SceneObject.FindFirst<MapPlaceholderScene>()?.PlayButton)
            .WaitUntil("the pre-level popup shows", () => Shown<Lumaris.LiveOps.PreLevelPopup>(Lumaris.LiveOps.PreGameScreenFlow.PREGAME_POPUP_ID) != null, 45)
            .Press("press Play on the pre-level popup", () =>
                Shown<Lumaris.LiveOps.PreLevelPopup>(Lumaris.LiveOps.PreGameScreenFlow.PREGAME_POPUP_ID)
                    ?.Transform.Find(Lumaris.LiveOps.PreLevelPopup.PLAY_BUTTON)?.SceneObject.GetComponent<Button>())
            .WaitUntil("in the level", () => Scenes.ActiveName == "Match3" && Match3Controller.instance is { IsLoaded: true } && !Loading()
                && !Match3Controller.instance.isTouchLocked(), 60)
            .Check("the console came along to the level", () => QZDebugConsole.instance != null && QZDebugConsole.instance.IsShown)
            .Do("open the match-3 page", () =>
            {
                QZDebugConsole.instance.IsOpen = true;
                s.Verify("the match-3 page exists", QZDebugConsole.instance.ShowPage("Match-3"));
            })
            .Wait(10)
            .Shot("page-match3.png")
            .Do("draw the shortest path across the board", () =>
            {
                var page = (Match3QAPanel)QZDebugConsole.instance.Pages.First(p => p.Title == "Match-3");
                page.Tools.QARunFloydWarshall();
                page.Tools.QAShowShortestPath();
                s.Value("debug lines", page.Tools.Lines.Count);
                QZDebugConsole.instance.IsOpen = false;
            })
            .Wait(5)
            .Check("the path's lines are there", () => ((Match3QAPanel)QZDebugConsole.instance.Pages.First(p => p.Title == "Match-3")).Tools.Lines.Count > 8)
            .Shot("board-path.png")
            .Do("force the win", () =>
            {
                var page = (Match3QAPanel)QZDebugConsole.instance.Pages.First(p => p.Title == "Match-3");
                page.Tools.WinStage();
                QZDebugConsole.instance.IsOpen = false;
                s.Value("moves after the forced win", Match3Controller.instance.MoveCounter);
            })
            .Wait(120)
            .Shot("after-win.png")
            .WaitUntil("the win popup shows", () => Shown<QZScreenBase>(Match3ScreenFlowController.POST_BONUS_POPUP_ID) != null, 45, limit: 1500)
            .Shot("level-won.png");
        return s.Run(host, "QAToolsBoot", buildIndex: 51);
    }

    private static T Shown<T>(string id) where T : QZScreenBase
    {
        var screen = ScreenManager.instance.GetShownPopup<T>(id);
        return screen != null && screen.IsShowing && !Loading() ? screen : null;
    }

    private static bool Loading() =>
        QZLoadingScreenManager.Exists && QZLoadingScreenManager.instance.instantiatedScreen != null
        && !QZLoadingScreenManager.instance.instantiatedScreen.IsDestroyed;
}
#endif
