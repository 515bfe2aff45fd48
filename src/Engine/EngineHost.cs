namespace Lumaris.Engine;

/// <summary>
/// The frame loop every backend drives. One frame, in order:
/// <list type="number">
/// <item>time advances (<see cref="GameTime"/>);</item>
/// <item>callbacks posted to <see cref="MainThread"/> run;</item>
/// <item>behaviours enabled since the last frame start (<c>OnStart</c>);</item>
/// <item><c>OnUpdate</c> of every enabled behaviour, in creation order;</item>
/// <item>routines whose wait is over resume;</item>
/// <item>tweens, gesture timers and the audio mixer advance (<see cref="EngineSystems"/>);</item>
/// <item><c>OnLateUpdate</c>;</item>
/// <item>the backend draws (<see cref="IFrameDrawer"/>) and screenshots asked for are taken (<see cref="ScreenCapture"/>);</item>
/// <item>routines waiting for the end of the frame resume;</item>
/// <item>objects destroyed with <see cref="SceneObject.Destroy"/> go; pending scene loads happen;</item>
/// <item>changed preferences are handed to their background writer (<see cref="Prefs"/>).</item>
/// </list>
/// Application events (pause, focus, quit) are sent between frames.
/// </summary>
public static class EngineHost
{
    private static bool quitSent;

    /// <summary>True when no window backend drives the frames (tests and command-line tools).</summary>
    public static bool IsHeadless { get; set; } = true;

    /// <summary>True while a frame runs.</summary>
    public static bool InFrame { get; private set; }

    /// <summary>True once <see cref="Device.Quit"/> asked the application to end; the backend stops after the frame.</summary>
    public static bool QuitRequested { get; internal set; }

    private static volatile bool terminationRequested;

    /// <summary>
    /// True once the operating system asked the process to end (SIGTERM). The backend answers it as a quit:
    /// the quit callbacks run and the preferences are saved before the process ends.
    /// </summary>
    public static bool TerminationRequested => terminationRequested;

    /// <summary>
    /// Turns SIGTERM into a quit: the signal no longer ends the process at once; the backend quits after the
    /// frame (<see cref="TerminationRequested"/>). Dispose the result to give the signal its default action back.
    /// Null where the platform has no such signal.
    /// </summary>
    public static IDisposable HandleTerminationSignal()
    {
        try
        {
            return System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
            {
                context.Cancel = true;
                terminationRequested = true;
            });
        }
        catch (Exception e) when (e is PlatformNotSupportedException or IOException)
        {
            return null;
        }
    }

    /// <summary>The exit code the process ends with (0 unless a fatal error was reported).</summary>
    public static int ExitCode { get; set; }

    /// <summary>True once the quit callbacks were sent.</summary>
    public static bool HasQuit => quitSent;

    /// <summary>
    /// Raised at the very end of every frame, just before the changed preferences go to their writer: stores that
    /// must reach the disk together with the preferences commit here.
    /// </summary>
    public static event Action FrameEnding;

    /// <summary>Raised after every engine static was reset, so higher layers can reset theirs in the same call.</summary>
    public static event Action AfterReset;

    /// <summary>Resets every engine static to a fresh state and applies the options.</summary>
    public static void Reset(EngineOptions options = null)
    {
        options ??= new EngineOptions();
        InFrame = false;
        QuitRequested = false;
        quitSent = false;
        terminationRequested = false;
        ExitCode = 0;
        EngineConsole.Reset(options.EchoConsole);
        World.Reset();
        Routine.Reset();
        GameTime.Reset();
        MainThread.Reset();
        Scenes.Reset();
        Assets.Reset(options.AssetsRoot);
        Templates.Reset();
        Device.Configure(options);
        Screen.Reset(options.ScreenWidth, options.ScreenHeight);
        Prefs.Reset();
        ScreenCapture.Reset();
        UI.ToolPanels.ResetUsers();
        IsHeadless = true;
        EngineSystems.Reset();
        AfterReset?.Invoke();
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds.</summary>
    public static void Frame(double realDelta, IFrameDrawer drawer = null)
    {
        if (InFrame) throw new InvalidOperationException("EngineHost: a frame is already running");
        if (quitSent) return;
        InFrame = true;
        try
        {
            GameTime.Advance(realDelta);
            MainThread.Run();
            World.RunStarts();
            World.RunUpdates();
            Routine.RunFrameSteps();
            EngineSystems.Update();
            World.RunLateUpdates();
            if (drawer != null)
            {
                try { drawer.Draw(); }
                catch (Exception e) { EngineConsole.Exception(e, "EngineHost: drawing"); }
            }
            ScreenCapture.ServePending();
            Routine.RunEndOfFrame();
            World.FlushDestroys();
            Scenes.EndOfFrame();
        }
        finally
        {
            InFrame = false;
            // Also after a frame that threw: what changed in it still reaches the disk.
            try
            {
                FrameEnding?.Invoke();
            }
            catch (Exception e)
            {
                EngineConsole.Exception(e, "EngineHost: end of frame");
            }

            Prefs.EndOfFrame();
        }
        if ((QuitRequested || terminationRequested) && !quitSent) Quit();
    }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public static void Pause(bool paused)
    {
        World.Broadcast(Behaviour.Callback.Pause, paused);
        if (paused) Prefs.Save();
    }

    /// <summary>The application window gained (true) or lost (false) focus.</summary>
    public static void Focus(bool focused) => World.Broadcast(Behaviour.Callback.Focus, focused);

    /// <summary>
    /// The application quits: every enabled behaviour gets <c>OnQuit</c> once, then the preferences are saved.
    /// Later frames do nothing.
    /// </summary>
    public static void Quit()
    {
        if (quitSent) return;
        quitSent = true;
        QuitRequested = true;
        World.Broadcast(Behaviour.Callback.Quit, false);
        Prefs.Save();
    }
}

/// <summary>What a backend draws each frame, after late update. The window backend's renderers implement it.</summary>
public interface IFrameDrawer
{
    void Draw();
}
