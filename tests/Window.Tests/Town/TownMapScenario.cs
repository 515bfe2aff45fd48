/*
 * Plays a trip from the map into a level and back without the game's own start-up. Run first puts
 * in place by hand what the map needs: components, preferences, wallet, stage list, story package
 * and the two scenes. It then queues the gestures, button presses and checks on a Scenario and
 * runs them. BuildLevel is called for the Match3 scene and leaves the level in a static field,
 * through which the later steps win it. The helpers below read the live map, HUD and popups at
 * each call.
 */
using System.Globalization;
using System.Numerics;
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.Input;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Match3View;
using Lumaris.Presentation;
using Lumaris.Town;

namespace Window.Tests.Town;

/// <summary>
/// The town map in a window (540×960 or the size given): the island drawn from the built-in story package, a pan
/// and a wheel zoom, the top bar's settings, shop and lives buttons each opening their popup, then Play through
/// the pre-level popup into a level that is won; back on the map a shell flies to the shell counter.
/// report.txt has the camera before and after each move.
/// </summary>
public static class TownMapScenario
{
    public const string Name = "town-map";
    /// <summary>
    /// Null until the Match3 scene has been built; the "in the level" wait tests for that before
    /// the next step plays on it.
    /// </summary>
    private static HeadlessLevel level;

    public static int Run(string outputDir, int width, int height)
    {
        using var host = ScenarioWindow.Open(outputDir, width: width, height: height);
        PresentationRuntime.RegisterComponents();
        LevelFlowComponents.Register();
        QZPlayerPrefs.Instance = new QZDBPlayerPrefs();
        var wallet = new ScenarioWallet(1234, 12, 5);
        // The delegate hands out the same wallet each time, so what one screen spends or earns is
        // seen by the next.
        PlayerStatus.Wallet = () => wallet;
        // Ten stages, stage1 to stage10, whatever is asked for. The stage index 3 set below lies
        // within them.
        ProgressionController.Loader = _ => new ProgressionConfig { stages = Enumerable.Range(1, 10).Select(i => new StageConfig { name = "stage" + i }).ToList() };
        Prefs.SetInt(PlayerStatus.STAGE_INDEX_KEY, 3);
        PlayerStatus.SetIsHUDUnlocked(true);
        GameContextController.instance.SetCurrentContext(GameContext.DEFAULT, GameContext.DEFAULT);
        // Without the framework's start-up there is no content manager: the built-in package is read from its file.
        Map.PackageSource = () => new PackagedStoryFiles();
        // Both scenes must be known before the first step loads the map. BuildLevel is only handed
        // over here; it runs when Play leads to Match3.
        MapPlaceholderScene.Register(2);
        Scenes.Register("Match3", 3, BuildLevel);

        var s = new Scenario(outputDir, frameLimit: 5000);
        // Shared between steps: the drag and wheel steps store the camera's position and size
        // here, and later notes and checks compare with them.
        Vector3 before = default;
        float zoomBefore = 0;
        // Comparing the view count with the element list alone would let an empty map pass as 0 =
        // 0, so the check also asks for more than none.
        s.Do("open the map", () => Scenes.Load(MapPlaceholderScene.SCENE_NAME)).Wait(10)
            .WaitUntil("the map is ready", () => OnMap() && HudShown(), settleFrames: 45)
            .Check("every element has its view", () => Map.MapElementsStateView.activeInstances.Count == Map.ElementsModel.GetElementStatesConfigs().Count && Map.MapElementsStateView.activeInstances.Count > 0)
            .Check("the background tiles are laid out", () => Map.BgManager.Pieces.Count >= 4)
            .Note(() => "landmarks in the first view: " + string.Join(", ", LandmarksInView()))
            .Check("the first view holds at least three landmarks whole", () => LandmarksInView().Count >= 3)
            .Shot("map.png").Wait(2)
            .Do("drag the map", () =>
            {
                // Stored before the pointer goes down. The pointer then moves 160 pixels right in
                // two moves and is released where it last was. The map follows the finger, so the
                // camera has to go left: its X must fall by more than 0.3.
                before = Camera().Transform.Position;
                Vector2 c = new(Screen.Width / 2f, Screen.Height / 2f);
                Gestures.PointerDown(3, c, GameTime.RealTimeSinceStartup, isMouse: true);
            }).Wait(1)
            .Do("move right", () => Gestures.PointerMove(3, new Vector2(Screen.Width / 2f + 60, Screen.Height / 2f + 40), GameTime.RealTimeSinceStartup)).Wait(1)
            .Do("move further", () => Gestures.PointerMove(3, new Vector2(Screen.Width / 2f + 160, Screen.Height / 2f + 90), GameTime.RealTimeSinceStartup)).Wait(1)
            .Do("release", () => Gestures.PointerUp(3, new Vector2(Screen.Width / 2f + 160, Screen.Height / 2f + 90), GameTime.RealTimeSinceStartup)).Wait(60)
            .Note(() => "pan " + V(before) + " -> " + V(Camera().Transform.Position))
            .Check("the drag moved the camera against the finger", () => Camera().Transform.Position.X < before.X - 0.3f)
            .Check("the view stays inside the bounds", Inside)
            .Shot("panned.png").Wait(2)
            .Do("wheel in", () =>
            {
                // Twelve notches are meant to be more than enough to reach the closest zoom, an
                // orthographic size of 3.3, so the check expects the limit itself and not a change
                // per notch. The way out is checked more loosely: 7 at most, and still within the
                // map's bounds.
                zoomBefore = Camera().GetComponent<Camera>().OrthographicSize;
                for (int i = 0; i < 12; i++) Gestures.Wheel(new Vector2(Screen.Width / 2f, Screen.Height / 2f), 1f, GameTime.RealTimeSinceStartup);
            }).Wait(10)
            .Note(() => "zoom " + zoomBefore.ToString(CultureInfo.InvariantCulture) + " -> " + Camera().GetComponent<Camera>().OrthographicSize.ToString(CultureInfo.InvariantCulture))
            .Check("the wheel zoomed in down to the limit", () => Math.Abs(Camera().GetComponent<Camera>().OrthographicSize - 3.3f) < 0.001f)
            .Check("the view stays inside the bounds when zoomed", Inside)
            .Shot("zoomed.png").Wait(2)
            .Do("wheel out", () =>
            {
                for (int i = 0; i < 12; i++) Gestures.Wheel(new Vector2(Screen.Width / 2f, Screen.Height / 2f), -1f, GameTime.RealTimeSinceStartup);
            }).Wait(10)
            .Check("zoomed out within the limit and the bounds", () => Camera().GetComponent<Camera>().OrthographicSize <= 7f && Inside())
            .Shot("zoomed_out.png").Wait(2)
            .Then(PressAndClose, ("settings", HUDTopBar.SETTINGS_BUTTON_ID, "settingsPopup"))
            .Then(PressAndClose, ("shop", HUDTopBar.SHOP_BUTTON_ID, "shop"))
            .Then(PressAndClose, ("lives", HUDTopBar.LIVES_BUTTON_ID, "refillLivesPopup"))
            .Press("press Play on the map", () => SceneObject.FindFirst<MapPlaceholderScene>()?.PlayButton)
            .WaitUntil("the pre-level popup shows", () => Shown("preGame") != null, 45)
            .Press("press Play on the pre-level popup", () =>
                Shown("preGame")?.Transform.Find(Lumaris.LiveOps.PreLevelPopup.PLAY_BUTTON)?.SceneObject.GetComponent<Button>())
            .WaitUntil("in the level", () => Scenes.ActiveName == "Match3" && level != null && !Loading(), 45)
            .Check("the top bar's buttons are off in the level", () => TopBar() == null || !TopBar().settingsButton.IsInteractable)
            .Do("play to the win", () => level.PlayRandom(new RandomStream(5), 30))
            .WaitUntil("the win popup shows", () => Shown(Match3ScreenFlowController.POST_BONUS_POPUP_ID) != null, 45)
            .Do("give the level's shells and tap through the win popup", () =>
            {
                // Reached only after Shown returned this popup, so it is there to cast. Its button
                // is run twice in one step: as the step's name says, once for the shells and once
                // to leave the popup.
                var win = (PopupBase)Shown(Match3ScreenFlowController.POST_BONUS_POPUP_ID);
                win.Body.Transform.Find("TapButton").SceneObject.GetComponent<LevelPopupButton>().Run();
                win.Body.Transform.Find("TapButton").SceneObject.GetComponent<LevelPopupButton>().Run();
            })
            .WaitUntil("back on the map after the win", () => OnMap() && CityBuildingHUDController.instance?.FlyingShell != null, 45, limit: 900)
            .Note(() => "shells " + PlayerStatus.GetCurrentShells())
            .Wait(20)
            .Shot("shell_flying.png")
            .WaitUntil("the shell reached the counter", () => !Alive(CityBuildingHUDController.instance.FlyingShell), 5, limit: 300)
            .Check("the top bar's buttons answer again on the map", () => TopBar().settingsButton.IsInteractable)
            .Shot("map_after_win.png").Wait(2);
        return s.Run(host, "TownMapBoot", buildIndex: 1);
    }

    /// <summary>
    /// False for null and also when either the component or the object that carries it is
    /// destroyed. The flight counts as over in each of these cases.
    /// </summary>
    private static bool Alive(Behaviour b) => b != null && !b.IsDestroyed && !b.SceneObject.IsDestroyed;

    /// <summary>
    /// Opens one popup from the top bar, takes its picture and closes it. Closing is judged by no
    /// screen being active, because Shown also gives null during loading and would not prove it.
    /// The next press therefore starts from a map without popups.
    /// </summary>
    private static void PressAndClose(Scenario s, (string what, string button, string popup) b) =>
        s.Press("press " + b.what + " on the top bar", () => TopBar()?.GetElementTransformByName(b.button)?.SceneObject.GetComponent<Button>())
            .WaitUntil(b.popup + " shows", () => Shown(b.popup) != null, 30)
            .Shot(b.what + ".png")
            .Do("close " + b.popup, () => Shown(b.popup).Hide(null))
            .WaitUntil(b.popup + " closed", () => !ScreenManager.instance.HasActiveScreen(), 30);

    /// <summary>
    /// Null when there is no HUD controller or it has no top bar; the check inside the level
    /// accepts that as "buttons off".
    /// </summary>
    private static HUDTopBar TopBar() => CityBuildingHUDController.instance?.TopBar;

    private static SceneObject Camera() => Map.CameraMapController.SceneObject;

    /// <summary>The map's elements whose pictures lie wholly inside the camera's view.</summary>
    private static List<string> LandmarksInView()
    {
        var (centre, extents) = Camera().GetComponent<Lumaris.Engine.Camera>().ViewBounds;
        var inView = new List<string>();
        foreach (var (id, view) in Map.MapElementsStateView.activeInstances)
        {
            var sprites = view.SceneObject.GetComponentsInChildren<Lumaris.Engine.SpriteRenderer>().Where(r => r.IsVisible).ToList();
            // Without this an element with no visible picture would count as a landmark, because
            // All is true for an empty list.
            if (sprites.Count == 0) continue;
            bool whole = sprites.All(r =>
            {
                var (c, e) = r.Bounds;
                // Extents are half sizes, so each edge is the centre plus or minus the extent.
                // With a view from -3 to 3, a sprite at 2 with extent 0.8 ends at 2.8 and is
                // whole; with 1.2 it ends at 3.2 and is not.
                return c.X - e.X >= centre.X - extents.X && c.X + e.X <= centre.X + extents.X && c.Y - e.Y >= centre.Y - extents.Y && c.Y + e.Y <= centre.Y + extents.Y;
            });
            if (whole) inView.Add(id);
        }

        return inView;
    }

    private static string V(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "({0:0.00}, {1:0.00})", v.X, v.Y);

    private static bool Inside()
    {
        var cam = Camera().GetComponent<Camera>();
        var (centre, extents) = Map.BgManager.GetBGBounds();
        Vector3 p = cam.Transform.Position;
        Vector2 e = cam.Extents;
        // The camera's visible rectangle must lie within the background's, with 0.01 allowed for
        // rounding. On a background reaching from -10 to 10, a view of half width 3 may be centred
        // at 7.01 at most.
        return p.X - e.X >= centre.X - extents.X - 0.01f && p.X + e.X <= centre.X + extents.X + 0.01f
            && p.Y - e.Y >= centre.Y - extents.Y - 0.01f && p.Y + e.Y <= centre.Y + extents.Y + 0.01f;
    }

    private static bool HudShown() => HUDController.instance.IsHUDGroupShown(CityBuildingHUDController.MAP_BOTTOM_HUD_GROUP);

    /// <summary>
    /// Stricter than asking the screen manager: a popup that isn't showing yet, or one behind a
    /// loading screen, gives null as well. Steps waiting on it therefore go on only when it can be
    /// used.
    /// </summary>
    private static QZScreenBase Shown(string id)
    {
        var screen = ScreenManager.instance.GetShownPopup(id);
        return screen != null && screen.IsShowing && !Loading() ? screen : null;
    }

    /// <summary>
    /// Exists is asked first so that instance is read only when there is a manager. A loading
    /// screen that was created and has since been destroyed counts as gone.
    /// </summary>
    private static bool Loading() =>
        QZLoadingScreenManager.Exists && QZLoadingScreenManager.instance.instantiatedScreen != null
        && !QZLoadingScreenManager.instance.instantiatedScreen.IsDestroyed;

    private static bool OnMap() =>
        SceneObject.FindFirst<MapPlaceholderScene>() is { IsReady: true } && Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME && !Loading();

    /// <summary>A won level: a basic stage with one piece to collect and plenty of moves, on the rules engine.</summary>
    private static void BuildLevel(Scene scene)
    {
        // Fixed seeds, 11 for the board and 5 for the random play, are there to make the moves
        // repeat from run to run. The 30 moves match the 30 passed to PlayRandom, and with each
        // goal cut to one piece the play is expected to win well before they run out.
        var root = new SceneObject("Match3Root");
        StageConfig stage = Match3Assets.LoadStage("TestResources/Test_Basic");
        stage.numberOfMoves = 30;
        foreach (var goal in stage.collectGoals) goal.amount = 1;
        level = new HeadlessLevel(stage, seed: 11);
        // The flow is attached and its times are set before Start, so they already hold when the
        // level begins.
        var flow = LevelFlowInstaller.Install(root, level.Controller, null);
        flow.loadingTime = 0.3f;
        flow.bannerTime = 0.5f;
        level.Start();
    }
}
