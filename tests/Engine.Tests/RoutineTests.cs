/*
 * Checks when a routine started on a behaviour resumes and what ends it. Tests start iterators on
 * one Host, step the engine frame by frame, and read the log, the counter or the IsFinished flag
 * of the returned handle. StartRoutine runs an iterator up to its first unmet wait before it
 * returns, so some effects are expected before any Step.
 */
using System.Collections;
using Lumaris.Engine;
using Xunit;

namespace Engine.Tests;

public class RoutineTests
{
    private readonly HeadlessEngine engine = HeadlessEngine.Create();
    private readonly List<string> log = new List<string>();
    private readonly Host host;

    /// <summary>
    /// Field initialisers run first, so the engine already exists when the host object is created.
    /// </summary>
    public RoutineTests()
    {
        host = new SceneObject("host").AddComponent<Host>();
    }

    public class Host : Behaviour
    {
        /// <summary>
        /// Stays null except in the ordering test, so frames of the other tests leave no entries.
        /// </summary>
        public List<string> Log;
        protected override void OnUpdate() => Log?.Add("update");
        protected override void OnLateUpdate() => Log?.Add("late");
    }

    /// <summary>
    /// The wait is yielded as given, with null meaning the next frame. The end entry carries the
    /// frame number, which shows when the routine resumed.
    /// </summary>
    private IEnumerator Steps(object wait, string name)
    {
        log.Add(name + ".begin");
        yield return wait;
        log.Add(name + ".end@" + GameTime.FrameCount);
    }

    [Fact]
    public void NextFrameResumesAfterUpdateAndEndOfFrameAfterLateUpdate()
    {
        host.Log = log;
        host.StartRoutine(Steps(null, "next"));
        host.StartRoutine(Steps(Wait.EndOfFrame, "end"));
        Assert.Equal(new[] { "next.begin", "end.begin" }, log); // first step at once
        engine.Step();
        Assert.Equal(new[] { "next.begin", "end.begin", "update", "next.end@1", "late", "end.end@1" }, log);
    }

    [Theory]
    [InlineData(1f, true)]   // scaled wait: two 0.6 s frames pass 1 s
    [InlineData(0f, false)]  // time scale 0 freezes scaled waits
    public void ScaledSecondsFollowTheTimeScale(float scale, bool expectDone)
    {
        GameTime.TimeScale = scale;
        var r = host.StartRoutine(Steps(Wait.Seconds(1f), "s"));
        // At scale 1, three frames reach 0.9 s and the fourth 1.2 s, past the one-second wait. At
        // scale 0 scaled time stays at 0, so the wait never ends.
        engine.StepFrames(3, 0.3f); // 0.9 s
        Assert.False(r.IsFinished);
        engine.Step(0.3f);
        Assert.Equal(expectDone, r.IsFinished);
    }

    [Fact]
    public void RealSecondsRunUnderTimeScaleZero()
    {
        GameTime.TimeScale = 0f;
        var r = host.StartRoutine(Steps(Wait.RealSeconds(0.5f), "r"));
        // Two frames give 0.4 s of unscaled time, short of 0.5; the third brings 0.6.
        engine.StepFrames(2, 0.2f);
        Assert.False(r.IsFinished);
        engine.Step(0.2f);
        Assert.True(r.IsFinished);
        Assert.Equal(0f, GameTime.Time);
        Assert.Equal(0.6f, GameTime.UnscaledTime, 3);
    }

    [Fact]
    public void WaitUntilIsCheckedAtOnceThenOncePerFrame()
    {
        int checks = 0;
        bool flag = true;
        var r = host.StartRoutine(Steps(Wait.Until(() => { checks++; return flag; }), "u"));
        Assert.True(r.IsFinished); // condition already true: no frame waited
        Assert.Equal(1, checks);

        flag = false; checks = 0;
        // While waits as long as its condition holds, the reverse of Until, so setting the flag to
        // true is what releases it.
        var r2 = host.StartRoutine(Steps(Wait.While(() => { checks++; return !flag; }), "w"));
        engine.StepFrames(3);
        Assert.False(r2.IsFinished);
        Assert.Equal(4, checks); // once at yield, once in each of three frames
        flag = true;
        engine.Step();
        Assert.True(r2.IsFinished);
    }

    private IEnumerator Outer()
    {
        log.Add("outer.begin");
        // A bare iterator and the handle of a started routine are both yielded, and each must
        // finish before the outer routine goes on.
        yield return Inner("a");
        log.Add("outer.after-a");
        yield return host.StartRoutine(Inner("b"));
        log.Add("outer.end");
    }

    private IEnumerator Inner(string name)
    {
        log.Add(name + ".1");
        yield return null;
        log.Add(name + ".2");
    }

    [Fact]
    public void NestedRoutinesRunToTheEndBeforeTheParentGoesOn()
    {
        var r = host.StartRoutine(Outer());
        Assert.Equal(new[] { "outer.begin", "a.1" }, log);
        engine.Step();
        // One frame finishes a, resumes the outer routine and starts b, which runs at once to its
        // own first wait.
        Assert.Equal(new[] { "outer.begin", "a.1", "a.2", "outer.after-a", "b.1" }, log);
        // Two frames are allowed for b and its parent to finish; the exact frame in which the
        // parent resumes is left open.
        engine.StepFrames(2);
        Assert.Equal("outer.end", log[^1]);
        Assert.True(r.IsFinished);
    }

    private IEnumerator Throws()
    {
        log.Add("t.1");
        yield return null;
        // Coming after a yield, the exception is raised while a frame runs, not inside
        // StartRoutine.
        throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AThrowingRoutineIsLoggedAndEndsAlone()
    {
        var bad = host.StartRoutine(Throws());
        var good = host.StartRoutine(Counter());
        engine.StepFrames(3);
        Assert.True(bad.IsFinished);
        Assert.False(good.IsFinished);
        // One count per frame shows that the second routine also ran in the frame where its
        // neighbour threw.
        Assert.Equal(3, counted);
        Assert.True(EngineConsole.Contains(LogLevel.Error, "boom"));
        Assert.True(host.IsActiveAndEnabled);
    }

    /// <summary>
    /// Counts resumptions only: Counter yields before it increments, so starting it adds nothing.
    /// </summary>
    private int counted;

    private IEnumerator Counter()
    {
        // Has no end of its own, so a finished handle means the routine was stopped or refused.
        while (true)
        {
            yield return null;
            counted++;
        }
    }

    [Fact]
    public void StoppingAndDeactivatingEndRoutinesButDisablingDoesNot()
    {
        var a = host.StartRoutine(Counter());
        // Stopped before any frame, this routine never counts, so the count of 1 below comes from
        // b alone.
        host.StopRoutine(a);
        Assert.True(a.IsFinished);

        var b = host.StartRoutine(Counter());
        host.Enabled = false;
        engine.Step();
        Assert.False(b.IsFinished);
        Assert.Equal(1, counted);

        host.SceneObject.SetActive(false);
        Assert.True(b.IsFinished);
        // A refused start still returns a handle, already finished, so callers need no null check.
        var c = host.StartRoutine(Counter()); // refused on an inactive object
        Assert.True(c.IsFinished);
        Assert.True(EngineConsole.Contains(LogLevel.Warning, "inactive"));
    }

    [Fact]
    public void DestroyingTheOwnerEndsItsRoutines()
    {
        var r = host.StartRoutine(Counter());
        SceneObject.DestroyImmediate(host.SceneObject);
        Assert.True(r.IsFinished);
        // A further frame shows that the ended routine is not resumed after its owner is gone.
        engine.Step();
        Assert.Equal(0, counted);
    }
}
