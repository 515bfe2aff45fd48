/*
 * Drives real mouse clicks from the map through its popups into a level, and checks that each
 * click has its visible effect. Run prepares the game's global state, queues the steps and then
 * hands control to the scenario, which runs them frame by frame. Each click goes through
 * ClickAsDrawn, which measures where the button was drawn before it pushes events; a following
 * wait then proves the result. The helpers share the static host, so Run must set it before any
 * step executes.
 */
using System.Globalization;
using System.Numerics;
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.MonoGame;
using Lumaris.Engine.MonoGame.Input;
using Lumaris.Engine.MonoGame.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Match3View;
using Lumaris.Presentation;
using Lumaris.Town;

namespace Window.Tests.Input;

/// <summary>
/// The town map's buttons and its popups' buttons clicked where they are drawn, through the window's own mouse path:
/// the centre of the rectangle the renderer drew each button in, turned into window pixels, gets a press and a release
/// pushed into SDL's event queue (both before the next frame, as a quick click gives them). The top bar's settings, shop
/// and lives buttons each open their popup, whose close button closes it; Play opens the pre-level popup, whose Play
/// opens the level. Optionally the window is resized first. report.txt has each click's window pixel.
/// </summary>
public static class ClicksAsDrawnScenario
{
    public const string Name = "clicks-as-drawn";

    private static WindowHost host;
    /// <summary>
    /// Set by the load callback of the "Match3" scene and not reset, so a second Run in the same
    /// process would see it already true.
    /// </summary>
    private static bool levelOpened;

    public static int Run(string outputDir, int width, int height, int resizeWidth, int resizeHeight)
    {
        using var window = ScenarioWindow.Open(outputDir, width: width, height: height);
        host = window;
        PresentationRuntime.RegisterComponents();
        LevelFlowComponents.Register();
        QZPlayerPrefs.Instance = new QZDBPlayerPrefs();
        // Created outside the lambda so that every call of PlayerStatus.Wallet gets the same
        // instance and changes to it last.
        var wallet = new ScenarioWallet(1234, 12, 5);
        PlayerStatus.Wallet = () => wallet;
        ProgressionController.Loader = _ => new ProgressionConfig { stages = Enumerable.Range(1, 10).Select(i => new StageConfig { name = "stage" + i }).ToList() };
        Prefs.SetInt(PlayerStatus.STAGE_INDEX_KEY, 3);
        PlayerStatus.SetIsHUDUnlocked(true);
        GameContextController.instance.SetCurrentContext(GameContext.DEFAULT, GameContext.DEFAULT);
        Map.PackageSource = () => new PackagedStoryFiles();
        MapPlaceholderScene.Register(2);
        // The level scene is only a callback that sets the flag, so reaching it proves the click
        // without building a level.
        Scenes.Register("Match3", 3, _ => levelOpened = true);

        var s = new Scenario(outputDir, frameLimit: 6000);
        // These calls only queue steps; the lambdas run later, when their step is reached. The map
        // must stay ready with its HUD shown for 45 frames, and one frame without either restarts
        // that count. A resizeWidth of 0 skips the resize steps.
        s.Do("open the map", () => Scenes.Load(MapPlaceholderScene.SCENE_NAME)).Wait(10)
            .WaitUntil("the map is ready", () => OnMap() && HudShown(), settleFrames: 45)
            .When("the window is to be resized", () => resizeWidth > 0, r => r
                .Do("resize the window", () => host.ResizeWindow(resizeWidth, resizeHeight))
                .WaitUntil("the frame has the new size", () => Screen.Width == resizeWidth && Screen.Height == resizeHeight, settleFrames: 30))
            .Do("note the size", () => s.Value("screen", Screen.Width + "x" + Screen.Height + " window " + host.WindowSize.Width + "x" + host.WindowSize.Height))
            .Shot("map.png").Wait(2)
            .Then(OpenAndClose, ("settings", HUDTopBar.SETTINGS_BUTTON_ID, "settingsPopup"))
            .Then(OpenAndClose, ("shop", HUDTopBar.SHOP_BUTTON_ID, "shop"))
            .Then(OpenAndClose, ("lives", HUDTopBar.LIVES_BUTTON_ID, "refillLivesPopup"))
            .Then(ClickAsDrawn, ("Play on the map", (Func<Button>)(() => SceneObject.FindFirst<MapPlaceholderScene>()?.PlayButton)))
            .WaitUntil("the pre-level popup shows", () => Shown("preGame") != null, 45, limit: 300)
            .Shot("pregame.png")
            .Then(ClickAsDrawn, ("Play on the pre-level popup", (Func<Button>)(() =>
                Shown("preGame")?.Transform.Find(Lumaris.LiveOps.PreLevelPopup.PLAY_BUTTON)?.SceneObject.GetComponent<Button>())))
            .WaitUntil("the level opens", () => levelOpened, limit: 600);
        // Runs the queued steps and returns the exit code, 0 only when all of them passed. The
        // window is disposed after this returns.
        return s.Run(host, "ClicksAsDrawnBoot", buildIndex: 1);
    }

    /// <summary>
    /// The button and popup are looked up again each time a condition is evaluated, because the
    /// popup does not exist when the steps are queued. Closing counts only when no screen at all is
    /// active for 30 frames.
    /// </summary>
    private static void OpenAndClose(Scenario s, (string what, string button, string popup) b) =>
        s.Then(ClickAsDrawn, (b.what + " on the top bar", (Func<Button>)(() => TopBar()?.GetElementTransformByName(b.button)?.SceneObject.GetComponent<Button>())))
            .WaitUntil(b.popup + " shows", () => Shown(b.popup) != null, 30, limit: 300)
            .Shot(b.what + ".png")
            .Then(ClickAsDrawn, ("close on " + b.popup, (Func<Button>)(() => Shown(b.popup)?.SceneObject.GetComponentsInChildren<PopupCloseButton>().FirstOrDefault()?.GetComponent<Button>())))
            .WaitUntil(b.popup + " closed", () => !ScreenManager.instance.HasActiveScreen(), 30, limit: 300);

    /// <summary>Waits for the button, records where it is drawn, then clicks the drawn rectangle's centre through SDL.</summary>
    private static void ClickAsDrawn(Scenario s, (string what, Func<Button> button) b)
    {
        // Carries the graphic from the watching step to the clicking step; each call of
        // ClickAsDrawn has its own variable.
        Graphic drawn = null;
        s.WaitUntil(b.what + ": the button answers", () => b.button() is { IsInteractable: true }, settleFrames: 10, limit: 600)
            .Do(b.what + ": watch where it is drawn", () =>
            {
                // The watch has to start before the click step, since the rectangle is known only
                // once a frame has been drawn with it; the two-frame wait after this step leaves
                // time for that.
                var button = b.button();
                drawn = button.TargetGraphic ?? button.GetComponent<Graphic>();
                Renderer().Watch(drawn);
            })
            .Wait(2)
            .Do("click " + b.what, () =>
            {
                // Without a drawn rectangle there is nowhere to click, so the run is marked as
                // failed and no events are pushed.
                if (!Renderer().TryGetDrawnRect(drawn, out var r))
                {
                    // The text names the expected fact, so the report reads, for example, "FAILED
                    // Play on the map was drawn".
                    s.Failure(b.what + " was drawn");
                    return;
                }
                // Back-buffer pixels (top-left origin) to the engine's screen pixels, then to the window's pixels.
                var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
                // Y is flipped because the drawn rectangle counts from the top and screen pixels
                // from the bottom. With a screen height of 700, a rectangle at 400,20 sized 60x40
                // has its centre at 430,40, which becomes 430,660 before the conversion to window
                // pixels.
                var w = host.ScreenToWindow(new Vector2(centre.X, Screen.Height - centre.Y));
                int x = (int)MathF.Round(w.X), y = (int)MathF.Round(w.Y);
                // Tests the rounded pixel converted back, not the exact centre, so the log names
                // what lies under the point really clicked. The result is only logged, which helps
                // explain a click that hit something else.
                var under = Lumaris.Engine.Input.Gestures.HitTest(host.WindowToScreen(new Vector2(x, y)), out _);
                s.Log(string.Format(CultureInfo.InvariantCulture, "click {0} at window {1},{2} (drawn {3},{4} {5}x{6}; under it {7})", b.what, x, y, r.X, r.Y, r.Width, r.Height,
                    under == null ? "nothing" : Path(under)));
                var handle = host.Window.Handle;
                // Motion, press and release are pushed in this order, and && stops at the first
                // push that fails.
                s.Verify(b.what + ": the events were pushed", SdlEvents.PushMouseMotion(handle, x, y)
                    && SdlEvents.PushMouseButton(handle, 0, true, x, y) && SdlEvents.PushMouseButton(handle, 0, false, x, y));
                Renderer().ClearWatches();
            });
    }

    private static string Path(SceneObject o)
    {
        // Collects at most four names from the object upwards, then reverses them: for a/b/c/d/e
        // the result is b/c/d/e.
        var names = new List<string>();
        for (var t = o.Transform; t != null && names.Count < 4; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>
    /// First throws when the host has no GameRenderer; inside a step the scenario catches that and
    /// fails the run.
    /// </summary>
    private static GameRenderer Renderer() => host.Renderers.OfType<GameRenderer>().First();

    private static HUDTopBar TopBar() => CityBuildingHUDController.instance?.TopBar;

    private static bool HudShown() => HUDController.instance.IsHUDGroupShown(CityBuildingHUDController.MAP_BOTTOM_HUD_GROUP);

    private static QZScreenBase Shown(string id)
    {
        // A popup still behind a loading screen counts as not shown, so the waits do not settle
        // early. Callers rely on null for "not yet".
        var screen = ScreenManager.instance.GetShownPopup(id);
        return screen != null && screen.IsShowing && !Loading() ? screen : null;
    }

    /// <summary>
    /// Exists is tested before instance is touched, and a loading screen that is still referenced
    /// but already destroyed does not count.
    /// </summary>
    private static bool Loading() =>
        QZLoadingScreenManager.Exists && QZLoadingScreenManager.instance.instantiatedScreen != null
        && !QZLoadingScreenManager.instance.instantiatedScreen.IsDestroyed;

    /// <summary>
    /// Needs the map object to report ready as well as its scene to be the active one.
    /// </summary>
    private static bool OnMap() =>
        SceneObject.FindFirst<MapPlaceholderScene>() is { IsReady: true } && Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME && !Loading();
}
