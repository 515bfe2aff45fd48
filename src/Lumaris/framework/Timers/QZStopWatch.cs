using System.Collections;
using Lumaris.Engine;

namespace Lumaris.Framework;

/// <summary>
/// Calls a callback after a delay in real elapsed time (not capped per frame), once, several times or endlessly. Time
/// spent paused is not counted; each period starts with the full time after its callback.
/// </summary>
public class QZStopWatch : QZWait, ITimer
{
    private readonly float totalTime;

    /// <summary>A running stopwatch (<see cref="QZTimer.RunWithDelay"/>).</summary>
    public QZStopWatch(Behaviour host, float time, Action callback, int repetitions)
        : this(host, time, callback, repetitions, startNow: true)
    {
    }

    internal QZStopWatch(Behaviour host, float time, Action callback, int repetitions, bool startNow)
        : base(host, callback)
    {
        totalTime = time;
        RepetitionsCount = repetitions;
        if (startNow)
        {
            Paused = false;
            Start();
        }
        else
        {
            Paused = true;
        }
    }

    public float TotalTime => totalTime;

    /// <summary>Time left in the current period, in seconds.</summary>
    public float RemainingTime { get; set; }

    /// <summary>Number of periods; -1 means endless.</summary>
    public int RepetitionsCount { get; }

    /// <summary>Periods completed in this run.</summary>
    public int CurrentRepetition { get; private set; }

    public bool InfiniteRepetitions => RepetitionsCount == -1;

    /// <summary>Share of the current period that has passed (not finite when the period is 0).</summary>
    public float Progression => (totalTime - RemainingTime) / totalTime;

    /// <summary>True while the routine runs (started, not stopped, periods not used up).</summary>
    public virtual bool IsActive => Running;

    public override void Start()
    {
        if (Running)
        {
            this.LogError("Cant start an already running condition watcher...");
            return;
        }

        Paused = false;
        if (!StartRoutine())
        {
            QZDebug.LogError("Started null coroutine.");
        }
    }

    public override void Stop()
    {
        if (!Running)
        {
            this.LogError("Cant stop a null coroutine!");
            return;
        }

        StopRoutine();
    }

    public override void Pause()
    {
        if (!Running)
        {
            this.LogError("Cant pause a null coroutine!");
            return;
        }

        Paused = true;
    }

    public override void Resume()
    {
        if (!Running)
        {
            this.LogError("Cant resume a null coroutine!");
            return;
        }

        Paused = false;
    }

    /// <summary>While running: a full period and a fresh repetition count. Otherwise nothing.</summary>
    public void Reset()
    {
        if (!Running)
        {
            return;
        }

        CurrentRepetition = 0;
        RemainingTime = totalTime;
    }

    public override IEnumerator WaitAndDo()
    {
        int run = runId;
        RemainingTime = totalTime;
        yield return Wait.EndOfFrame;
        CurrentRepetition = 0;
        while (RepetitionsCount == -1 || CurrentRepetition < RepetitionsCount)
        {
            while (RemainingTime > 0f || Paused)
            {
                if (Paused)
                {
                    yield return WaitWhilePaused;
                }

                // Real elapsed time: the per-frame cap only applies to scaled game time.
                RemainingTime -= GameTime.RealDeltaTime;
                yield return Wait.EndOfFrame;
            }

            if (callback != null)
            {
                try
                {
                    callback();
                }
                catch (Exception e)
                {
                    this.LogError("Callback failed: {0}", e);
                    ClearHandle(run);
                    yield break;
                }

                if (run != runId)
                {
                    // Stopped or restarted from inside the callback.
                    yield break;
                }
            }

            RemainingTime = totalTime;
            CurrentRepetition++;

            // An endless timer without delay would otherwise spin forever inside one frame.
            if (RepetitionsCount == -1 && totalTime <= 0f)
            {
                yield return Wait.EndOfFrame;
            }
        }

        ClearHandle(run);
    }
}
