namespace Lumaris.Engine;

/// <summary>
/// Frame time. <see cref="DeltaTime"/> and <see cref="Time"/> are scaled by <see cref="TimeScale"/>
/// (0 freezes them); the unscaled and real values are not. All values are fixed for the whole frame.
/// </summary>
public static class GameTime
{
    private static double time, unscaledTime, realTime;
    private static float timeScale = 1f;

    /// <summary>Scaled seconds since the previous frame.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Seconds since the previous frame, not scaled.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>
    /// Real seconds since the previous frame, as reported by the backend and never clamped: what wall-clock
    /// timers count, so a long frame does not stretch their delay.
    /// </summary>
    public static float RealDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start (sum of <see cref="DeltaTime"/>).</summary>
    public static float Time => (float)time;

    public static double TimeAsDouble => time;

    /// <summary>Unscaled seconds since start (sum of <see cref="UnscaledDeltaTime"/>).</summary>
    public static float UnscaledTime => (float)unscaledTime;

    /// <summary>Real seconds since start, as reported by the backend (never clamped).</summary>
    public static float RealTimeSinceStartup => (float)realTime;

    public static double RealTimeAsDouble => realTime;

    /// <summary>Number of frames run so far; the first frame is 1.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Multiplier of scaled time; 0 freezes it. Negative and non-finite values are refused.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (float.IsNaN(value) || float.IsInfinity(value) || value < 0f)
            {
                EngineConsole.Warning($"GameTime: refused time scale {value}; keeping {timeScale}");
                return;
            }
            timeScale = value;
        }
    }

    /// <summary>Frames per second the window backend aims for; 0 or less means as fast as possible. Default 60.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>A single frame's unscaled delta is clamped to this (a long stall does not jump the game).</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    internal static void Advance(double realDelta)
    {
        if (double.IsNaN(realDelta) || realDelta < 0) realDelta = 0;
        realTime += realDelta;
        RealDeltaTime = (float)realDelta;
        float unscaled = (float)Math.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * timeScale;
        unscaledTime += unscaled;
        time += DeltaTime;
        FrameCount++;
    }

    internal static void Reset()
    {
        time = unscaledTime = realTime = 0;
        timeScale = 1f;
        DeltaTime = UnscaledDeltaTime = RealDeltaTime = 0;
        FrameCount = 0;
        TargetFrameRate = 60;
        MaximumDeltaTime = 1f / 3f;
    }
}
