/*
 * Opens the map in a real window with a fixed player state and logs where the play button is
 * drawn, which pixel rows hit-test to it, and how SDL, XNA and the engine each report the mouse.
 * Run sets up the engine's statics first, because the map scene relies on that state, then queues
 * steps on a Scenario and plays them with s.Run. The steps call Probe for the button and Warp
 * followed by Read for the pointer. These helpers only log; they assert nothing, so the findings
 * are in the log lines and the screenshots.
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

namespace Window.Tests.Input;

public static class ProbeScenario
{
    public const string Name = "probe";

    /// <summary>
    /// Balances kept in memory for the run. The single-credit methods work on the dictionary of
    /// values, while the methods taking several credits do nothing or answer false.
    /// </summary>
    private sealed class Wallet : ICredits
    {
        private readonly Dictionary<string, double> values = new()
        {
            { PlayerStatus.SC_CREDIT, 1234 }, { PlayerStatus.SHELLS_CREDIT, 12 }, { PlayerStatus.LIVES_CREDIT, 5 },
        };
        public event Action<string> CreditChangedEvent;
        public void ForcePersist() { }
        public IEnumerable<string> CreditKeys => values.Keys;
        /// <summary>
        /// A name that is not stored reads as 0, so adding to an unknown credit starts it from
        /// zero.
        /// </summary>
        public double GetCreditValue(string name) => values.TryGetValue(name, out double v) ? v : 0;
        public void AddCredits(string name, double value, string placement) => SetCredits(name, GetCreditValue(name) + value, placement);
        public void AddCredits(IReadOnlyDictionary<string, double> credits, string placement) { }
        public void SubtractCredits(string name, double value, string placement) => SetCredits(name, GetCreditValue(name) - value, placement);
        public void SubtractCredits(IReadOnlyDictionary<string, double> credits, string placement) { }
        /// <summary>
        /// Single additions and subtractions both end here: subtracting 34 from 1234 stores 1200.
        /// The value is stored before the event is raised, so a handler that reads the balance gets
        /// the new one.
        /// </summary>
        public void SetCredits(string name, double value, string placement) { values[name] = value; CreditChangedEvent?.Invoke(name); }
        public bool ExchangeCredits(IReadOnlyDictionary<string, double> a, IReadOnlyDictionary<string, double> b, string s) => false;
        public bool PlayerHasCredits(IReadOnlyDictionary<string, double> credits) => false;
    }

    public static int Run(string outputDir, int width, int height)
    {
        using var host = ScenarioWindow.Open(outputDir, width: width, height: height);
        PresentationRuntime.RegisterComponents();
        LevelFlowComponents.Register();
        QZPlayerPrefs.Instance = new QZDBPlayerPrefs();
        // Created outside the lambda so that each call to PlayerStatus.Wallet returns the same
        // instance; creating it inside would reset the balances on every read.
        var wallet = new Wallet();
        PlayerStatus.Wallet = () => wallet;
        // Ignores its argument and yields ten stages, stage1 to stage10, so the stage index of 3
        // set next falls inside the list.
        ProgressionController.Loader = _ => new ProgressionConfig { stages = Enumerable.Range(1, 10).Select(i => new StageConfig { name = "stage" + i }).ToList() };
        Prefs.SetInt(PlayerStatus.STAGE_INDEX_KEY, 3);
        PlayerStatus.SetIsHUDUnlocked(true);
        GameContextController.instance.SetCurrentContext(GameContext.DEFAULT, GameContext.DEFAULT);
        Map.PackageSource = () => new PackagedStoryFiles();
        MapPlaceholderScene.Register(2);

        var s = new Scenario(outputDir, frameLimit: 5000);
        // The resize step acts only when PROBE_RESIZE is set, in the form 960x540, which splits
        // into width 960 and height 540. The waits after the resize and after each warp give the
        // window time to deliver the change before it is read.
        s.Do("open the map", () => Scenes.Load(MapPlaceholderScene.SCENE_NAME)).Wait(10)
            .WaitUntil("the map is ready", () => SceneObject.FindFirst<MapPlaceholderScene>() is { IsReady: true }, settleFrames: 60)
            .Shot("map.png").Wait(2)
            .Do("resize", () => { if (Environment.GetEnvironmentVariable("PROBE_RESIZE") is string r) { var p = r.Split('x'); SDL_SetWindowSize(host.Window.Handle, int.Parse(p[0]), int.Parse(p[1])); } }).Wait(30)
            .Shot("resized.png").Wait(2)
            .Do("probe", () => Probe(s, host, SceneObject.FindFirst<MapPlaceholderScene>()?.PlayButton))
            .Do("warp", () => { Warp(host, 480, 450); }).Wait(3)
            .Do("read", () => Read(s, host))
            .Do("warp2", () => { Warp(host, 100, 100); }).Wait(3)
            .Do("read2", () => Read(s, host));
        return s.Run(host, "ProbeBoot", buildIndex: 1);
    }

    /// <summary>
    /// The library is looked up by its Linux file name when one of these functions is first called,
    /// not when the class loads.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libSDL2-2.0.so.0")] private static extern void SDL_WarpMouseInWindow(IntPtr w, int x, int y);
    [System.Runtime.InteropServices.DllImport("libSDL2-2.0.so.0")] private static extern uint SDL_GetMouseState(out int x, out int y);
    [System.Runtime.InteropServices.DllImport("libSDL2-2.0.so.0")] private static extern uint SDL_GetGlobalMouseState(out int x, out int y);
    [System.Runtime.InteropServices.DllImport("libSDL2-2.0.so.0")] private static extern void SDL_GetWindowPosition(IntPtr w, out int x, out int y);
    [System.Runtime.InteropServices.DllImport("libSDL2-2.0.so.0")] private static extern void SDL_GetWindowSize(IntPtr w, out int x, out int y);
    [System.Runtime.InteropServices.DllImport("libSDL2-2.0.so.0")] private static extern void SDL_SetWindowSize(IntPtr w, int x, int y);
    private static void Warp(Lumaris.Engine.MonoGame.WindowHost host, int x, int y) => SDL_WarpMouseInWindow(host.Window.Handle, x, y);
    /// <summary>
    /// Logs one pointer from several sources for comparison. The global position is in desktop
    /// coordinates, so subtracting the window position should give the window-relative one: global
    /// 680,550 with the window at 200,100 is 480,450.
    /// </summary>
    private static void Read(Scenario s, Lumaris.Engine.MonoGame.WindowHost host)
    {
        var m = Microsoft.Xna.Framework.Input.Mouse.GetState();
        SDL_GetMouseState(out int mx, out int my);
        SDL_GetGlobalMouseState(out int gx, out int gy);
        SDL_GetWindowPosition(host.Window.Handle, out int wx, out int wy);
        SDL_GetWindowSize(host.Window.Handle, out int ww, out int wh);
        s.Log($"xna mouse {m.X},{m.Y} sdl {mx},{my} global {gx},{gy} winpos {wx},{wy} size {ww}x{wh} clientbounds {host.Window.ClientBounds} input {InputState.MousePosition}");
    }

    private static void Probe(Scenario s, Lumaris.Engine.MonoGame.WindowHost host, Button b)
    {
        var pp = host.GraphicsDevice?.PresentationParameters;
        var rt = b.GetComponent<RectTransform>();
        var r = rt.ScreenRect;
        // ScreenRect measures y upwards from the bottom, so the top-down range is flipped: on a
        // 960-high screen, y 100 and height 80 give rows 780..860.
        s.Log(string.Format(CultureInfo.InvariantCulture, "screen {0}x{1} button screenrect x {2} y {3} w {4} h {5} (top-down y {6}..{7})", Screen.Width, Screen.Height, r.X, r.Y, r.Width, r.Height, Screen.Height - r.Y - r.Height, Screen.Height - r.Y));
        float cx = r.X + r.Width / 2;
        int first = -1, last = -1;
        // Walks one pixel column through the button's centre and keeps the first and last row that
        // hit it. Both stay -1 when no row hits, and a gap between them does not show in the log.
        for (int y = 0; y < Screen.Height; y++)
        {
            var hit = Gestures.HitTest(new Vector2(cx, Screen.Height - y), out _);
            // The hit may be a label or icon nested in the button, so ancestry is tested instead
            // of equality.
            bool on = hit != null && hit.Transform.IsChildOf(b.Transform);
            if (on && first < 0) first = y;
            if (on) last = y;
        }
        s.Log("backbuffer " + pp?.BackBufferWidth + "x" + pp?.BackBufferHeight + " viewport " + host.GraphicsDevice?.Viewport);
        s.Log("hit rows (top-down) " + first + ".." + last);
        foreach (var g in b.SceneObject.GetComponentsInChildren<Graphic>())
        {
            var gr = g.RectTransform.ScreenRect;
            s.Log(string.Format(CultureInfo.InvariantCulture, "  {0} {1} raycast {2} top-down y {3}..{4}", g.SceneObject.Name, g.GetType().Name, g.RaycastTarget, Screen.Height - gr.Y - gr.Height, Screen.Height - gr.Y));
        }
    }
}
