using Lumaris.Engine;

namespace Lumaris.Framework;

/// <summary>
/// Entry point of all delayed and conditional work. Every wait runs as a routine on the lifecycle
/// component, which lives for the whole process, so timers keep running across scene loads.
/// </summary>
public sealed class QZTimer : ITimerFactory
{
    private static QZTimer instance;

    private QZTimer()
    {
    }

    /// <summary>The process-wide timer factory.</summary>
    public static ITimerFactory Instance => instance ??= new QZTimer();

    /// <summary>The component the timers run on.</summary>
    internal static Behaviour Host => QZAppLifecycleManager.GetOrCreate();

    /// <summary>A running stopwatch: <paramref name="time"/> seconds per period, <paramref name="repetitions"/> periods (1 once, -1 endless, 0 never).</summary>
    public static QZStopWatch RunWithDelay(float time, Action callback, int repetitions = 1) =>
        new QZStopWatch(Host, time, callback, repetitions);

    /// <summary>Calls <paramref name="callback"/> once, the first time <paramref name="condition"/> holds while not paused.</summary>
    public static QZConditionWatcher RunWhenCondition(ConditionCheckCallback condition, Action callback) =>
        new QZConditionWatcher(Host, condition, callback);

    /// <summary>As <see cref="RunWhenCondition"/>, firing also once <paramref name="timeout"/> seconds of real time have passed.</summary>
    public static QZConditionWatcher RunWhenConditionOrTimeout(ConditionCheckCallback condition, Action callback, float timeout)
    {
        bool timeOver = false;
        RunWithDelay(timeout, () => timeOver = true, 1);
        return RunWhenCondition(() => condition() || timeOver, callback);
    }

    /// <summary>Runs the callback once, at the end of the current frame.</summary>
    public static void RunAsync(Action callback) => RunWithDelay(0f, callback, 1);

    /// <summary>A stopwatch that is not started and repeats endlessly once started.</summary>
    public ITimer CreateTimer(float timeInSeconds, Action callback) =>
        new QZStopWatch(Host, timeInSeconds, callback, -1, startNow: false);
}
