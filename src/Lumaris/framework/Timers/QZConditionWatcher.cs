/*
 * Waits in a coroutine until a condition holds, then calls a callback. The constructor starts the
 * wait itself when both delegates are given; otherwise it logs an error and starts nothing. Pause
 * and Resume only flip a flag that the coroutine in WaitAndDo looks at, while Start and Stop begin
 * and end the coroutine through the base class.
 */
using System.Collections;
using Lumaris.Engine;

namespace Lumaris.Framework;

/// <summary>
/// Calls a callback once, the first time a condition holds while the watcher is not paused. The
/// callback never runs inside the call that made the watcher: at the end of that frame at the earliest.
/// </summary>
public class QZConditionWatcher : QZWait
{
    private ConditionCheckCallback conditionCheck;
    private readonly WaitUntil waitForCondition;

    public QZConditionWatcher(Behaviour host, ConditionCheckCallback condition, Action callback)
        : base(host, callback)
    {
        // The lambda reads the field at each poll, so it can be built before conditionCheck is
        // assigned; a null condition counts as met.
        waitForCondition = new WaitUntil(() => conditionCheck == null || conditionCheck());
        Paused = false;
        if (condition != null && callback != null)
        {
            conditionCheck = condition;
            Start();
        }
        else if (condition == null)
        {
            QZDebug.LogError("[QZConditionWatcher] Cant wait a null condition...");
        }
        else
        {
            QZDebug.LogError("[QZConditionWatcher] Cant wait to call a null callback...");
        }
    }

    /// <summary>True while the watcher waits.</summary>
    public bool IsActive => Running;

    public override void Start()
    {
        if (Running)
        {
            QZDebug.LogError("[QZConditionWatcher] Cant start an already running condition watcher...");
            return;
        }

        if (!StartRoutine())
        {
            QZDebug.LogError("Started null coroutine.");
        }
    }

    public override void Stop()
    {
        if (!Running)
        {
            QZDebug.LogError("[QZConditionWatcher] Cant stop a null coroutine!");
            return;
        }

        StopRoutine();
    }

    public override void Pause()
    {
        if (!Running)
        {
            QZDebug.LogError("[QZConditionWatcher] Cant pause a null coroutine!");
            return;
        }

        Paused = true;
    }

    public override void Resume()
    {
        if (!Running)
        {
            QZDebug.LogError("[QZConditionWatcher] Cant resume a null coroutine!");
            return;
        }

        Paused = false;
    }

    public override IEnumerator WaitAndDo()
    {
        // Remembers which run this is, because the callback may stop or restart the watcher before
        // ClearHandle is reached.
        int run = runId;
        yield return Wait.EndOfFrame;
        // Checked again after every wait: the watcher may have been paused while the condition was
        // polled, or the condition may have turned false during a pause. It must therefore hold
        // here too, not only inside waitForCondition.
        while ((conditionCheck != null && !conditionCheck()) || Paused)
        {
            if (Paused)
            {
                yield return WaitWhilePaused;
            }

            yield return waitForCondition;
        }

        // Reachable when the constructor refused a null callback and Start was called later
        // anyway.
        if (callback == null)
        {
            QZDebug.LogError("[QZConditionWatcher] Cant call a null callback action!");
        }
        else
        {
            // An exception is logged rather than passed on, so the handle is still cleared below.
            try
            {
                callback();
            }
            catch (Exception e)
            {
                QZDebug.LogError("[QZConditionWatcher] Callback failed: " + e);
            }
        }

        ClearHandle(run);
    }
}
