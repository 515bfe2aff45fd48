using System.Collections;

namespace Lumaris.Engine;

/// <summary>
/// A custom wait step: a routine that yields it resumes on the first frame (checked at once, then once
/// a frame after the updates) where <see cref="KeepWaiting"/> is false.
/// </summary>
public interface IWaitStep
{
    bool KeepWaiting { get; }
}

/// <summary>
/// Wait steps a routine can yield. Yielding null (or <see cref="NextFrame"/>) resumes in the next frame;
/// yielding another routine or an <see cref="IEnumerator"/> waits for it to finish; yielding a
/// <see cref="Task"/> waits until it completes.
/// </summary>
public static class Wait
{
    /// <summary>Resume in the next frame, after the updates.</summary>
    public static readonly object NextFrame = new NextFrameStep();

    /// <summary>Resume at the end of this frame, after late update and drawing.</summary>
    public static readonly object EndOfFrame = new EndOfFrameStep();

    /// <summary>Resume once this many seconds of scaled game time have passed (never while the time scale is 0).</summary>
    public static WaitSeconds Seconds(float seconds) => new WaitSeconds(seconds);

    /// <summary>Resume once this many seconds of real (unscaled) time have passed.</summary>
    public static WaitRealSeconds RealSeconds(float seconds) => new WaitRealSeconds(seconds);

    /// <summary>Keep waiting while the condition holds; checked at once, then once a frame.</summary>
    public static WaitWhile While(Func<bool> condition) => new WaitWhile(condition);

    /// <summary>Wait until the condition holds; checked at once, then once a frame.</summary>
    public static WaitUntil Until(Func<bool> condition) => new WaitUntil(condition);

    internal sealed class NextFrameStep { }

    internal sealed class EndOfFrameStep { }
}

/// <summary>Waits for seconds of scaled game time. May be cached and yielded again.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Duration = seconds;

    public float Duration { get; }
}

/// <summary>Waits for seconds of real time. May be cached and yielded again.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => Duration = seconds;

    public float Duration { get; }
}

public sealed class WaitWhile : IWaitStep
{
    private readonly Func<bool> condition;

    public WaitWhile(Func<bool> condition) => this.condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public bool KeepWaiting => condition();
}

public sealed class WaitUntil : IWaitStep
{
    private readonly Func<bool> condition;

    public WaitUntil(Func<bool> condition) => this.condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public bool KeepWaiting => !condition();
}

/// <summary>
/// A routine (coroutine) owned by a behaviour. It runs its first step when started and then resumes
/// after the frame's updates (or at the end of the frame for <see cref="Wait.EndOfFrame"/>) until its steps run out.
/// It stops when stopped, when its owner is destroyed, or when its owner's object becomes inactive.
/// An exception thrown by a step is logged and ends that routine only (and any routine waiting on it resumes).
/// </summary>
public sealed class Routine
{
    private static readonly List<Routine> active = new List<Routine>();
    private static readonly List<Routine> endOfFrame = new List<Routine>();
    private static bool anyFinished;

    private readonly Stack<IEnumerator> stack = new Stack<IEnumerator>(2);
    private WaitKind wait;
    private double until;
    private IWaitStep waitStep;
    private Routine waitRoutine;
    private Task waitTask;
    private bool inEndOfFrameList;

    private Routine(Behaviour owner) => Owner = owner;

    public Behaviour Owner { get; }

    /// <summary>True once the routine ended (ran out, stopped, or threw).</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Raised once when the routine ends for any reason.</summary>
    public event Action<Routine> Ended;

    internal static Routine Finished(Behaviour owner) => new Routine(owner) { IsFinished = true };

    internal static Routine Start(Behaviour owner, IEnumerator steps)
    {
        var r = new Routine(owner);
        r.stack.Push(steps);
        active.Add(r);
        r.Step();
        return r;
    }

    /// <summary>Stops the routine; it runs no further step.</summary>
    public void Stop() => Finish();

    internal static void StopAllOf(Behaviour owner)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.Owner == owner && !r.IsFinished) r.Finish();
        }
    }

    internal static void StopAllOf(SceneObject obj)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (!r.IsFinished && r.Owner.SceneObject == obj) r.Finish();
        }
    }

    /// <summary>Resumes every routine whose wait is over (after the updates).</summary>
    internal static void RunFrameSteps()
    {
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = active[i];
            if (!r.IsFinished && r.wait != WaitKind.EndOfFrame && r.Ready()) r.Step();
        }
        Compact();
    }

    internal static void RunEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        int n = endOfFrame.Count;
        for (int i = 0; i < n; i++)
        {
            var r = endOfFrame[i];
            r.inEndOfFrameList = false;
            if (!r.IsFinished && r.wait == WaitKind.EndOfFrame)
            {
                r.wait = WaitKind.None;
                r.Step();
            }
        }
        endOfFrame.RemoveRange(0, n);
        Compact();
    }

    private static void Compact()
    {
        if (!anyFinished) return;
        active.RemoveAll(static r => r.IsFinished);
        anyFinished = false;
    }

    internal static int ActiveCount => active.Count(r => !r.IsFinished);

    internal static void Reset()
    {
        active.Clear();
        endOfFrame.Clear();
        anyFinished = false;
    }

    private bool Ready()
    {
        switch (wait)
        {
            case WaitKind.None: return true;
            case WaitKind.ScaledTime: return GameTime.TimeAsDouble >= until;
            case WaitKind.RealTime: return GameTime.RealTimeAsDouble >= until;
            case WaitKind.Step:
                try { return !waitStep.KeepWaiting; }
                catch (Exception e) { Fail(e); return false; }
            case WaitKind.Routine: return waitRoutine.IsFinished;
            case WaitKind.Task: return waitTask.IsCompleted;
            default: return false;
        }
    }

    private void Step()
    {
        wait = WaitKind.None;
        waitStep = null; waitRoutine = null; waitTask = null;
        while (!IsFinished)
        {
            if (Owner.IsDestroyed) { Finish(); return; }
            var top = stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) { Fail(e); return; }
            if (IsFinished) return; // stopped from inside the step
            if (!more)
            {
                stack.Pop();
                if (stack.Count == 0) { Finish(); return; }
                continue; // the parent goes on at once
            }
            if (Interpret(top.Current)) return;
        }
    }

    /// <summary>Sets up the wait for a yielded value; false when the routine can go on at once.</summary>
    private bool Interpret(object yielded)
    {
        switch (yielded)
        {
            case null:
            case Wait.NextFrameStep:
                wait = WaitKind.None;
                return true;
            case Wait.EndOfFrameStep:
                wait = WaitKind.EndOfFrame;
                if (!inEndOfFrameList) { inEndOfFrameList = true; endOfFrame.Add(this); }
                return true;
            case WaitSeconds s:
                wait = WaitKind.ScaledTime;
                until = GameTime.TimeAsDouble + s.Duration;
                return true;
            case WaitRealSeconds s:
                wait = WaitKind.RealTime;
                until = GameTime.RealTimeAsDouble + s.Duration;
                return true;
            case IWaitStep step:
                bool keep;
                try { keep = step.KeepWaiting; }
                catch (Exception e) { Fail(e); return true; }
                if (!keep) return false;
                wait = WaitKind.Step;
                waitStep = step;
                return true;
            case Routine r:
                if (r.IsFinished) return false;
                wait = WaitKind.Routine;
                waitRoutine = r;
                return true;
            case IEnumerator nested:
                stack.Push(nested);
                return false;
            case Task t:
                if (t.IsCompleted) return false;
                wait = WaitKind.Task;
                waitTask = t;
                return true;
            default:
                wait = WaitKind.None; // any other value waits one frame
                return true;
        }
    }

    private void Fail(Exception e)
    {
        EngineConsole.Exception(e, $"Routine: {Owner.GetType().Name} on '{Owner.Name}' threw");
        Finish();
    }

    private void Finish()
    {
        if (IsFinished) return;
        IsFinished = true;
        anyFinished = true;
        stack.Clear();
        waitStep = null; waitRoutine = null; waitTask = null;
        var handler = Ended;
        Ended = null;
        if (handler != null)
        {
            try { handler(this); }
            catch (Exception e) { EngineConsole.Exception(e, "Routine: finished handler"); }
        }
    }

    private enum WaitKind { None, EndOfFrame, ScaledTime, RealTime, Step, Routine, Task }
}
