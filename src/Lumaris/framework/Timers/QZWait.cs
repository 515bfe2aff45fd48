using System.Collections;
using Lumaris.Engine;

namespace Lumaris.Framework;

/// <summary>A side-effect-free test, evaluated repeatedly until it holds.</summary>
public delegate bool ConditionCheckCallback();

/// <summary>A running timer: started, reset and stopped by its owner.</summary>
public interface ITimer
{
    bool IsActive { get; }

    void Start();

    void Reset();

    void Stop();
}

/// <summary>Makes timers that are not started yet.</summary>
public interface ITimerFactory
{
    ITimer CreateTimer(float timeInSeconds, Action callback);
}

/// <summary>
/// Base of the framework's waits: a routine that runs across frames on a host component, which can
/// be paused, resumed and stopped. Misuse is logged, never thrown.
/// </summary>
public abstract class QZWait
{
    protected readonly Behaviour host;
    protected readonly Action callback;
    protected Routine routine;

    /// <summary>Changes with every start and stop, so a routine left behind cannot touch a newer run.</summary>
    protected int runId;
    private readonly WaitWhile waitWhilePaused;

    protected QZWait(Behaviour host, Action callback)
    {
        this.host = host;
        this.callback = callback;
        waitWhilePaused = new WaitWhile(() => Paused);
    }

    public bool Paused { get; set; }

    /// <summary>True while the routine runs.</summary>
    protected bool Running => routine != null;

    /// <summary>The one wait instruction of this object: waits while <see cref="Paused"/>.</summary>
    protected object WaitWhilePaused => waitWhilePaused;

    public abstract IEnumerator WaitAndDo();

    public abstract void Start();

    public abstract void Pause();

    public abstract void Resume();

    public abstract void Stop();

    public virtual void Kill() => Stop();

    /// <summary>Starts the routine on the host; false when the host cannot run one.</summary>
    protected bool StartRoutine()
    {
        if (host == null || host.IsDestroyed || host.SceneObject == null || !host.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        runId++;
        var started = host.StartRoutine(WaitAndDo());
        if (started.IsFinished)
        {
            // Ended within its first step: nothing keeps running.
            return true;
        }

        routine = started;
        started.Ended += OnRoutineEnded;
        return true;
    }

    /// <summary>A routine that ended (ran out, stopped, threw, host gone) no longer counts as running.</summary>
    private void OnRoutineEnded(Routine ended)
    {
        if (ReferenceEquals(routine, ended))
        {
            routine = null;
        }
    }

    protected void StopRoutine()
    {
        var r = routine;
        routine = null;
        runId++;
        r?.Stop();
    }

    /// <summary>Marks the run as done (its last step is running), unless a newer run has begun.</summary>
    protected void ClearHandle(int run)
    {
        if (run == runId)
        {
            routine = null;
        }
    }
}
