using System.Diagnostics;
using Lumaris.Engine.Input;
using Lumaris.Engine.MonoGame.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaGameTime = Microsoft.Xna.Framework.GameTime;

namespace Lumaris.Engine.MonoGame;

/// <summary>
/// The window backend: a resizable MonoGame DesktopGL window that drives the engine's frame loop.
/// One engine frame runs per drawn frame: modules read input, the engine frame runs, and the renderers
/// draw in its draw phase. Window focus maps to the focus callbacks, minimising to pause, closing to quit.
/// The back buffer and <see cref="Screen"/> follow the window's size, checked before every frame (not only when the
/// window reports a resize), and <see cref="WindowToScreen"/> is the one transform from the window's pixels to the
/// pixels the frame is drawn in: input goes through it, and tests use <see cref="ScreenToWindow"/> to point at what
/// was drawn.
/// </summary>
public sealed class WindowHost : Game, IFrameDrawer
{
    private readonly GraphicsDeviceManager graphics;
    private readonly WindowHostOptions options;
    private readonly List<IRenderer> renderers = new List<IRenderer>();
    private readonly List<IHostModule> modules = new List<IHostModule>();
    private readonly Stopwatch clock = new Stopwatch();
    private double lastFrame;
    private int framesRun;
    private bool minimised;
    private bool loaded;
    private int appliedFrameRate = -1;
    private readonly SynchronizationContext previousContext = SynchronizationContext.Current;
    private readonly IDisposable terminationSignal;

    /// <summary>Resets the engine with the options' engine settings and opens the window.</summary>
    public WindowHost(WindowHostOptions options = null)
    {
        this.options = options ?? new WindowHostOptions();
        var engineOptions = this.options.Engine ?? new Lumaris.Engine.EngineOptions();
        engineOptions.ScreenWidth = this.options.Width;
        engineOptions.ScreenHeight = this.options.Height;
        EngineHost.Reset(engineOptions);
        EngineHost.IsHeadless = false;
        MainThreadContext.Install();
        ScreenCapture.Writer = SaveScreenshot;

        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = this.options.Width,
            PreferredBackBufferHeight = this.options.Height,
            SupportedOrientations = DisplayOrientation.Portrait,
            SynchronizeWithVerticalRetrace = true,
        };
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = this.options.Title;
        Window.ClientSizeChanged += OnResized;
        Activated += (_, _) => EngineHost.Focus(true);
        Deactivated += (_, _) => EngineHost.Focus(false);
        Exiting += (_, _) => EngineHost.Quit();
        // SIGTERM ends the game as closing the window does: the quit callbacks run and the stores are saved.
        terminationSignal = EngineHost.HandleTerminationSignal();
    }

    /// <summary>Frames run so far.</summary>
    public int FramesRun => framesRun;

    /// <summary>True once the screenshot asked for was written.</summary>
    public bool ScreenshotSaved { get; private set; }

    public WindowHostOptions Options => options;

    /// <summary>The renderers, in draw order.</summary>
    public IReadOnlyList<IRenderer> Renderers => renderers;

    /// <summary>What is drawn over the game and takes its part of the input first (the tool panels), or null.</summary>
    public IInputCapture InputCapture { get; set; }

    private int windowW, windowH;

    /// <summary>The window's client size in window pixels (what mouse positions are measured in).</summary>
    public (int Width, int Height) WindowSize => (Math.Max(1, windowW), Math.Max(1, windowH));

    /// <summary>A window point (origin top-left, y down) in back-buffer pixels (origin top-left).</summary>
    public System.Numerics.Vector2 WindowToBackBuffer(System.Numerics.Vector2 window)
    {
        var (w, h) = WindowSize;
        return new System.Numerics.Vector2(window.X * Screen.Width / w, window.Y * Screen.Height / h);
    }

    /// <summary>A window point (origin top-left, y down) in screen pixels (origin bottom-left, y up) as the frame is drawn.</summary>
    public System.Numerics.Vector2 WindowToScreen(System.Numerics.Vector2 window)
    {
        var b = WindowToBackBuffer(window);
        return new System.Numerics.Vector2(b.X, Screen.Height - b.Y);
    }

    /// <summary>The inverse of <see cref="WindowToScreen"/>: where a drawn screen point is in the window.</summary>
    public System.Numerics.Vector2 ScreenToWindow(System.Numerics.Vector2 screen)
    {
        var (w, h) = WindowSize;
        return new System.Numerics.Vector2(screen.X * w / Math.Max(1, Screen.Width), (Screen.Height - screen.Y) * h / Math.Max(1, Screen.Height));
    }

    /// <summary>Resizes the window as its user would (the resize reaches the game through the window's own events).</summary>
    public void ResizeWindow(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        if (Sdl.Available && Window.Handle != IntPtr.Zero) Sdl.SDL_SetWindowSize(Window.Handle, width, height);
        else
        {
            graphics.PreferredBackBufferWidth = width;
            graphics.PreferredBackBufferHeight = height;
            graphics.ApplyChanges();
        }
    }

    public void AddRenderer(IRenderer renderer)
    {
        renderers.Add(renderer ?? throw new ArgumentNullException(nameof(renderer)));
        if (loaded) renderer.Load(GraphicsDevice);
    }

    public void AddModule(IHostModule module)
    {
        modules.Add(module ?? throw new ArgumentNullException(nameof(module)));
        if (loaded) module.Attach(this);
    }

    protected override void LoadContent()
    {
        loaded = true;
        SyncSize();
        Device.ClipboardWriter = WriteClipboard;
        foreach (var r in renderers) r.Load(GraphicsDevice);
        foreach (var m in modules) m.Attach(this);
        clock.Start();
    }

    protected override void UnloadContent()
    {
        foreach (var m in modules) m.Detach();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            if (ScreenCapture.Writer == (Func<string, bool>)SaveScreenshot) ScreenCapture.Writer = null;
            if (Device.ClipboardWriter == (Func<string, bool>)WriteClipboard) Device.ClipboardWriter = null;
            SynchronizationContext.SetSynchronizationContext(previousContext);
            terminationSignal?.Dispose();
        }
        base.Dispose(disposing);
    }

    // True from the modules' preparation of an engine frame until that frame has run.
    private bool framePrepared;

    protected override void Update(XnaGameTime gameTime)
    {
        if (EngineHost.TerminationRequested)
        {
            // Also while no frames run (an unfocused window): quit now, then close.
            EngineHost.Quit();
            Exit();
            return;
        }

        ApplyFrameRate();
        PollMinimised();
        SyncSize();
        // The window can update more than once before it draws: the modules prepare the coming engine frame once (its
        // input, the tool panels' frame), and a second update would replace what the first took before the frame used it.
        if (!framePrepared)
        {
            foreach (var m in modules) m.BeforeFrame();
            framePrepared = true;
        }
        base.Update(gameTime);
    }

    protected override void Draw(XnaGameTime gameTime)
    {
        InactiveSleepTime = Device.RunInBackground ? TimeSpan.Zero : TimeSpan.FromMilliseconds(20);
        if (!IsActive && !Device.RunInBackground && options.Frames == 0)
        {
            framePrepared = false;
            base.Draw(gameTime);
            return; // frames wait until the window has focus again
        }
        double now = clock.Elapsed.TotalSeconds;
        double delta = framesRun == 0 ? 1.0 / Math.Max(1, GameTime.TargetFrameRate > 0 ? GameTime.TargetFrameRate : 60) : now - lastFrame;
        lastFrame = now;
        bool last = options.Frames > 0 && framesRun + 1 >= options.Frames;
        if (last && options.ScreenshotPath != null) ScreenCapture.Capture(Path.GetFullPath(options.ScreenshotPath));
        EngineHost.Frame(delta, this);
        framePrepared = false;
        framesRun++;
        if (last)
        {
            Exit();
        }
        else if (EngineHost.QuitRequested)
        {
            Exit();
        }
        base.Draw(gameTime);
    }

    /// <summary>The engine's draw phase: clear, then each renderer.</summary>
    void IFrameDrawer.Draw()
    {
        GraphicsDevice.Clear(options.ClearColour);
        foreach (var r in renderers) r.Draw(GraphicsDevice);
    }

    /// <summary>Saves the current back buffer as a PNG file (written beside it, then renamed into place).</summary>
    public bool SaveScreenshot(string path)
    {
        try
        {
            int w = GraphicsDevice.PresentationParameters.BackBufferWidth;
            int h = GraphicsDevice.PresentationParameters.BackBufferHeight;
            var data = new Color[w * h];
            GraphicsDevice.GetBackBufferData(data);
            using var tex = new Texture2D(GraphicsDevice, w, h);
            tex.SetData(data);
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) OwnerOnly.CreateFolder(dir);
            var temp = full + ".tmp";
            using (var fs = OwnerOnly.Create(temp, FileMode.Create)) tex.SaveAsPng(fs, w, h);
            File.Move(temp, full, true);
            if (options.ScreenshotPath != null && full == Path.GetFullPath(options.ScreenshotPath)) ScreenshotSaved = true;
            EngineConsole.Info($"WindowHost: screenshot saved to {full} ({w}x{h})");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            EngineConsole.Error($"WindowHost: cannot save the screenshot '{path}': {e.Message}");
            return false;
        }
    }

    private void OnResized(object sender, EventArgs e) => SyncSize();

    /// <summary>
    /// The back buffer and the engine's screen size follow the window's client size as SDL knows it now. Run when
    /// the window reports a resize and again before every frame, so a resize whose report came late or was overtaken
    /// (a window manager fitting the window to the desktop) never leaves drawing and input on a stale size.
    /// </summary>
    private void SyncSize()
    {
        int w = 0, h = 0;
        if (!sdlMissing && Window.Handle != IntPtr.Zero && Sdl.Available) Sdl.SDL_GetWindowSize(Window.Handle, out w, out h);
        if (w <= 0 || h <= 0)
        {
            var bounds = Window.ClientBounds;
            (w, h) = (bounds.Width, bounds.Height);
        }
        if (w <= 0 || h <= 0) return; // minimised
        windowW = w;
        windowH = h;
        var pp = GraphicsDevice?.PresentationParameters;
        if (pp != null && (pp.BackBufferWidth != w || pp.BackBufferHeight != h))
        {
            graphics.PreferredBackBufferWidth = w;
            graphics.PreferredBackBufferHeight = h;
            graphics.ApplyChanges();
        }
        if (pp != null) Screen.SetSize(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    private void ApplyFrameRate()
    {
        int rate = GameTime.TargetFrameRate;
        if (rate == appliedFrameRate) return;
        appliedFrameRate = rate;
        if (rate > 0)
        {
            IsFixedTimeStep = true;
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / rate);
        }
        else
        {
            IsFixedTimeStep = false;
        }
    }

    /// <summary>How the host asks whether the window is minimised (tests replace it).</summary>
    internal Func<bool> MinimisedProbe;

    private void PollMinimised()
    {
        bool now = MinimisedProbe != null ? MinimisedProbe() : IsMinimised();
        if (now == minimised) return;
        minimised = now;
        EngineHost.Pause(now);
    }

    private const uint WindowMinimised = 0x40;
    private const uint WindowHidden = 0x08;
    private bool sdlMissing;

    private bool IsMinimised()
    {
        if (sdlMissing || Window.Handle == IntPtr.Zero) return false;
        if (!Sdl.Available)
        {
            sdlMissing = true; // no way to tell: never report a pause
            return false;
        }
        return (Sdl.SDL_GetWindowFlags(Window.Handle) & (WindowMinimised | WindowHidden)) != 0;
    }

    /// <summary>The window's clipboard (the window library's own); false when the library is not there.</summary>
    private static bool WriteClipboard(string text)
    {
        try { return Sdl.SDL_SetClipboardText(text) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
