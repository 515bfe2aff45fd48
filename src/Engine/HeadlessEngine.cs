namespace Lumaris.Engine;

/// <summary>
/// The backend without a window: frames and time are stepped by hand. Tests and command-line tools
/// create one with <see cref="Create"/>, which resets every engine static first.
/// </summary>
public sealed class HeadlessEngine
{
    /// <summary>The frame length used when none is given: 1/60 s.</summary>
    public const float DefaultDelta = 1f / 60f;

    private HeadlessEngine() { }

    /// <summary>
    /// Resets the engine and returns a fresh headless backend. Console echo is off unless asked for. Without a data
    /// folder (option or "--data-dir") the run gets an empty temporary folder of its own, removed when the process
    /// ends: the preference store writes every change, and a headless run must never write into the player's folder.
    /// </summary>
    public static HeadlessEngine Create(EngineOptions options = null)
    {
        options ??= new EngineOptions { EchoConsole = false };
        if (options.DataDir == null && !(options.Args ?? Array.Empty<string>()).Contains("--data-dir"))
        {
            options.DataDir = NewTemporaryFolder();
        }

        EngineHost.Reset(options);
        return new HeadlessEngine();
    }

    private static readonly List<string> temporaryFolders = new List<string>();

    private static string NewTemporaryFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "lumaris-headless-" + Guid.NewGuid().ToString("N"));
        lock (temporaryFolders)
        {
            if (temporaryFolders.Count == 0) AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveTemporaryFolders();
            temporaryFolders.Add(dir);
        }
        return dir;
    }

    private static void RemoveTemporaryFolders()
    {
        Prefs.Flush();
        lock (temporaryFolders)
        {
            foreach (var dir in temporaryFolders)
            {
                try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            temporaryFolders.Clear();
        }
    }

    /// <summary>Resets the engine to a fresh state with a temporary data folder.</summary>
    public static HeadlessEngine CreateWithTempData(out string dataDir, EngineOptions options = null)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "lumaris-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        options ??= new EngineOptions { EchoConsole = false };
        options.DataDir = dataDir;
        return Create(options);
    }

    /// <summary>Runs one frame of <paramref name="delta"/> seconds.</summary>
    public void Step(float delta = DefaultDelta) => EngineHost.Frame(delta);

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="delta"/> seconds each.</summary>
    public void StepFrames(int frames, float delta = DefaultDelta)
    {
        for (int i = 0; i < frames; i++) EngineHost.Frame(delta);
    }

    /// <summary>Runs frames of <paramref name="delta"/> until at least <paramref name="seconds"/> of real time passed.</summary>
    public void StepSeconds(float seconds, float delta = DefaultDelta)
    {
        double end = GameTime.RealTimeAsDouble + seconds - 1e-6;
        while (GameTime.RealTimeAsDouble < end) EngineHost.Frame(delta);
    }

    /// <summary>
    /// As <see cref="StepUntil"/>, for waits on answers that come from worker threads (the stand-in SDKs post theirs
    /// back to the main thread): each frame is followed by a short sleep, and the wait gives up only once the frames
    /// are used up and <see cref="WorkersAnswerSeconds"/> of real time have passed, so a loaded machine, where the
    /// workers are slow to get a core, cannot use up the frames before the workers have run.
    /// </summary>
    public bool StepUntilWorkersAnswer(Func<bool> condition, int maxFrames = 10000, float delta = DefaultDelta)
    {
        if (condition == null) throw new ArgumentNullException(nameof(condition));
        var wall = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < maxFrames || wall.Elapsed.TotalSeconds < WorkersAnswerSeconds; i++)
        {
            if (condition()) return true;
            EngineHost.Frame(delta);
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>The real time <see cref="StepUntilWorkersAnswer"/> waits at least before it gives up.</summary>
    public const double WorkersAnswerSeconds = 15;

    /// <summary>Runs frames until the condition holds (checked before each frame); false when it still fails after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10000, float delta = DefaultDelta)
    {
        if (condition == null) throw new ArgumentNullException(nameof(condition));
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            EngineHost.Frame(delta);
        }
        return condition();
    }

    public void Pause(bool paused) => EngineHost.Pause(paused);

    public void Focus(bool focused) => EngineHost.Focus(focused);

    public void Quit() => EngineHost.Quit();
}
