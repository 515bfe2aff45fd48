/*
 * Pins down when timers and condition watchers call back, by stepping a headless engine by hand
 * instead of waiting in real time. A test starts something through QZTimer, advances frames, then
 * checks the call count, IsActive or the error log. Callbacks are expected while a frame is
 * stepped and not inside the starting call, which is why several tests assert zero calls first.
 * Quarter-second frames are exact in binary floating point, so their sums carry no rounding error.
 */
using Lumaris.Engine;
using Lumaris.Framework;
using Xunit;

namespace Framework.Tests;

public class TimerTests : EngineTestBase
{
    private const float Quarter = 0.25f;

    [Fact]
    public void Delay_runs_once_at_the_end_of_a_frame_in_real_time()
    {
        GameTime.TimeScale = 0f; // timers count unscaled time
        int calls = 0;
        double firedAt = -1;
        var watch = QZTimer.RunWithDelay(2f, () => { calls++; firedAt = GameTime.RealTimeAsDouble; }, 1);
        Assert.True(watch.IsActive);
        // Eight frames add up to exactly 2.0 s and must not fire yet. Four more reach 3.0 s, and
        // the time read inside the callback may be at most one frame past the delay.
        Engine.StepFrames(8, Quarter);
        Assert.Equal(0, calls);
        Engine.StepFrames(4, Quarter);
        Assert.Equal(1, calls);
        Assert.InRange(firedAt, 2.0, 2.25);
        Assert.False(watch.IsActive);
    }

    [Theory]
    [InlineData(1.0, 2)] // long frames: the delay is real elapsed time, not frames capped at a third of a second
    [InlineData(0.5, 4)]
    [InlineData(5.0, 1)]
    public void Long_frames_count_their_real_length_while_scaled_time_stays_capped(double frame, int firingFrame)
    {
        int calls = 0, firedOn = -1, frames = 0;
        // Started by game code inside a frame (frame 0); the frames after it are counted from 1.
        MainThread.Post(() => QZTimer.RunWithDelay(2f, () => { calls++; firedOn = frames; }, 1));
        // Runs the posted start while frames is still 0. After it, 1.0 s frames complete the 2 s
        // delay on frame 2, 0.5 s frames on frame 4, and a single 5 s frame covers it on frame 1.
        EngineHost.Frame(frame);
        while (frames < 10)
        {
            frames++;
            EngineHost.Frame(frame);
        }

        Assert.Equal(1, calls);
        Assert.Equal(firingFrame, firedOn);
        // The scaled delta obeys the cap while the real delta reports the whole frame, such as 5
        // s; timers follow the real one.
        Assert.True(GameTime.DeltaTime <= GameTime.MaximumDeltaTime);
        Assert.Equal((float)frame, GameTime.RealDeltaTime);
    }

    /// <summary>
    /// A count of -1 means endless, but 0 and -2 both mean no periods at all. The watch still
    /// reports active until the first frame has run, and the 60 further frames rule out a late
    /// call.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void No_periods_never_calls_and_ends_with_the_frame(int repetitions)
    {
        int calls = 0;
        var watch = QZTimer.RunWithDelay(0.5f, () => calls++, repetitions);
        Assert.True(watch.IsActive);
        Engine.Step();
        Assert.False(watch.IsActive);
        Engine.StepFrames(60);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Zero_delay_periods_run_back_to_back_at_end_of_frame()
    {
        var frames = new List<int>();
        QZTimer.RunWithDelay(0f, () => frames.Add(GameTime.FrameCount), 3);
        Assert.Empty(frames);
        Engine.Step();
        // A finite count with no delay doesn't wait for a new frame between periods, so all three
        // calls land in frame 1.
        Assert.Equal(new[] { 1, 1, 1 }, frames);
    }

    [Fact]
    public void Zero_delay_endless_yields_a_frame_between_periods()
    {
        var frames = new List<int>();
        var watch = QZTimer.RunWithDelay(0f, () => frames.Add(GameTime.FrameCount), -1);
        Engine.StepFrames(3);
        // Endless periods without delay would never leave the frame if they ran back to back, so
        // here they take one frame apiece.
        Assert.Equal(new[] { 1, 2, 3 }, frames);
        watch.Stop();
        Engine.StepFrames(2);
        Assert.Equal(3, frames.Count);
        Assert.False(watch.IsActive);
    }

    [Fact]
    public void RunAsync_runs_at_the_end_of_the_current_frame()
    {
        int calls = 0;
        QZTimer.RunAsync(() => calls++);
        Assert.Equal(0, calls);
        Engine.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Paused_time_is_not_counted()
    {
        int calls = 0;
        var watch = QZTimer.RunWithDelay(10f, () => calls++, 1);
        Engine.StepSeconds(5f, Quarter);
        watch.Pause();
        Engine.StepSeconds(5f, Quarter);
        Assert.Equal(0, calls);
        watch.Resume();
        // The 5 s before the pause and these 4.5 s make 9.5 s, short of 10; had the paused 5 s
        // counted, the call would have come by now. The last second brings the total to 10.5 s.
        Engine.StepSeconds(4.5f, Quarter);
        Assert.Equal(0, calls);
        Engine.StepSeconds(1f, Quarter);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Start_inside_the_last_callback_is_refused()
    {
        // Declared before the assignment so that the lambda can capture it; the callback runs in
        // Step, when the variable is already set.
        QZStopWatch watch = null;
        watch = QZTimer.RunWithDelay(0f, () => watch.Start(), 1);
        Engine.Step();
        Assert.Equal(new[] { "Cant start an already running condition watcher..." }, Errors());
        // The history entry carries the source tag, which the console text checked above lacks.
        Assert.Contains("[QZStopWatch]: Cant start", HistoryMessages().Last());
        Assert.False(watch.IsActive);
    }

    [Fact]
    public void Finished_stopwatch_can_run_again_and_misuse_is_logged()
    {
        int calls = 0;
        var watch = QZTimer.RunWithDelay(0f, () => calls++, 1);
        Engine.Step();
        // The run is over, so these three calls find nothing to act on: they log an error apiece
        // and leave the watch fit for the Start below.
        watch.Stop();
        watch.Pause();
        watch.Resume();
        Assert.Equal(new[] { "Cant stop a null coroutine!", "Cant pause a null coroutine!", "Cant resume a null coroutine!" }, Errors());
        watch.Start();
        Engine.Step();
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Created_timer_is_idle_until_started_and_repeats()
    {
        int calls = 0;
        var timer = QZTimer.Instance.CreateTimer(0.5f, () => calls++);
        // Resetting a timer that never ran must neither start it nor log an error.
        timer.Reset();
        Assert.False(timer.IsActive);
        Engine.StepSeconds(2f, Quarter);
        Assert.Equal(0, calls);
        Assert.Empty(Errors());

        timer.Start();
        Engine.StepSeconds(2.1f, Quarter);
        // Four 0.5 s periods fit into 2.1 s, but a period ends on a frame boundary and can run
        // late, so three calls are accepted too.
        Assert.InRange(calls, 3, 4);
        Assert.True(timer.IsActive);
        timer.Stop();
        Assert.False(timer.IsActive);
    }

    [Fact]
    public void Reset_restarts_the_period()
    {
        int calls = 0;
        var watch = QZTimer.RunWithDelay(1f, () => calls++, 1);
        Engine.StepSeconds(0.75f, Quarter);
        ((Lumaris.Framework.ITimer)watch).Reset();
        // The full second is back. Without the reset, 0.75 + 0.75 = 1.5 s would fire in the next
        // steps; with it, the call waits for 0.75 + 0.5 = 1.25 s.
        Assert.Equal(1f, watch.RemainingTime);
        Engine.StepSeconds(0.75f, Quarter);
        Assert.Equal(0, calls);
        Engine.StepSeconds(0.5f, Quarter);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Progression_of_zero_period_is_not_finite()
    {
        var watch = QZTimer.RunWithDelay(0f, null, 1);
        // A zero-length period yields no finite ratio, so callers must check the value before
        // using it. In the second case two quarter-second frames of a 1 s period give exactly 0.5.
        Assert.False(float.IsFinite(watch.Progression));
        var half = QZTimer.RunWithDelay(1f, null, 1);
        Engine.StepSeconds(0.5f, Quarter);
        Assert.Equal(0.5f, half.Progression);
    }

    [Fact]
    public void Throwing_callback_is_logged_and_the_timer_is_no_longer_active()
    {
        // The count is endless, so only the exception can end this run; the watch can be started
        // again afterwards.
        var watch = QZTimer.RunWithDelay(0f, () => throw new InvalidOperationException("boom"), -1);
        Engine.Step();
        Assert.False(watch.IsActive);
        Assert.Contains(Errors(), e => e.StartsWith("Callback failed: System.InvalidOperationException: boom"));
        watch.Start();
        Assert.True(watch.IsActive);
    }

    [Fact]
    public void Timers_survive_scene_loads()
    {
        Scenes.Register("MapScene", _ => new SceneObject("map"));
        int calls = 0;
        QZTimer.RunWithDelay(0.5f, () => calls++, 1);
        // Loaded after the start but before any frame counts down, so the later call shows that
        // the timer isn't lost with the scene change.
        Scenes.Load("MapScene");
        Engine.StepSeconds(1f, Quarter);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Condition_already_true_fires_at_end_of_frame_not_at_once()
    {
        int calls = 0;
        var watcher = QZTimer.RunWhenCondition(() => true, () => calls++);
        Assert.Equal(0, calls);
        Assert.True(watcher.IsActive);
        Engine.Step();
        Assert.Equal(1, calls);
        Assert.False(watcher.IsActive);
        // The condition stays true during these frames, yet the watcher has already fired and must
        // not do so again.
        Engine.StepFrames(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Paused_watcher_fires_only_after_resume()
    {
        bool ready = false;
        int calls = 0;
        var watcher = QZTimer.RunWhenCondition(() => ready, () => calls++);
        Engine.Step();
        watcher.Pause();
        // Turns true during the pause, so the call after Resume shows that the condition is looked
        // at again then.
        ready = true;
        Engine.StepFrames(5);
        Assert.Equal(0, calls);
        watcher.Resume();
        Engine.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Watcher_misuse_is_logged_without_source()
    {
        var noCondition = QZTimer.RunWhenCondition(null, () => { });
        QZTimer.RunWhenCondition(() => true, null);
        // A refused watcher is still returned as a usable object, so misuse of it ends in a logged
        // error and not in a null reference.
        noCondition.Stop();
        noCondition.Pause();
        noCondition.Resume();
        Assert.Equal(new[]
        {
            "[QZConditionWatcher] Cant wait a null condition...",
            "[QZConditionWatcher] Cant wait to call a null callback...",
            "[QZConditionWatcher] Cant stop a null coroutine!",
            "[QZConditionWatcher] Cant pause a null coroutine!",
            "[QZConditionWatcher] Cant resume a null coroutine!",
        }, Errors());
        // The source tag is empty here, which is why the message text itself names the class.
        Assert.Contains("[]: [QZConditionWatcher]", HistoryMessages().Last());

        var running = QZTimer.RunWhenCondition(() => false, () => { });
        running.Start();
        Assert.Equal("[QZConditionWatcher] Cant start an already running condition watcher...", Errors().Last());
    }

    [Fact]
    public void Condition_or_timeout()
    {
        int calls = 0;
        // This condition never holds, so only the timeout can fire: nothing at 0.75 s, one call by
        // 1.5 s.
        QZTimer.RunWhenConditionOrTimeout(() => false, () => calls++, 1f);
        Engine.StepSeconds(0.75f, Quarter);
        Assert.Equal(0, calls);
        Engine.StepSeconds(0.75f, Quarter);
        Assert.Equal(1, calls);

        int quick = 0;
        // The reverse case: one step is far short of 5 s, so only the condition can explain the
        // call.
        QZTimer.RunWhenConditionOrTimeout(() => true, () => quick++, 5f);
        Engine.Step();
        Assert.Equal(1, quick);
    }

    [Fact]
    public void Stopped_watcher_never_fires()
    {
        bool ready = false;
        int calls = 0;
        var watcher = QZTimer.RunWhenCondition(() => ready, () => calls++);
        Engine.Step();
        watcher.Stop();
        // Set after the stop, so a watcher that still polled would fire in the next three frames.
        ready = true;
        Engine.StepFrames(3);
        Assert.Equal(0, calls);
        Assert.False(watcher.IsActive);
    }
}
