/*
 * Tests what happens within one engine frame and across several: the order of update, drawing,
 * screen captures and end-of-frame routines, scene loads during a broadcast, awaits resumed on the
 * main thread, and the clock. Most tests step the headless engine and then look at the shared log
 * or at GameTime. Frame counts are compared as absolute numbers, which works because a new engine
 * starts counting at zero.
 */
using Lumaris.Engine;
using Xunit;

namespace Engine.Tests;

public class FrameTests
{
    private readonly HeadlessEngine engine = HeadlessEngine.Create();
    private readonly List<string> log = new List<string>();

    private sealed class Drawer : IFrameDrawer
    {
        public List<string> Log;
        public void Draw() => Log.Add("draw");
    }

    /// <summary>
    /// Asks for a capture in update, well before drawing, so the log shows whether the request is
    /// held back until the picture exists.
    /// </summary>
    public class Ordered : Behaviour
    {
        public List<string> Log;
        protected override void OnUpdate()
        {
            Log.Add("update");
            ScreenCapture.Capture("shot.png");
        }
        protected override void OnLateUpdate() => Log.Add("late");
    }

    [Fact]
    public void ScreenshotsAreTakenAfterDrawingAndBeforeEndOfFrameRoutines()
    {
        // Stands in for the real picture writer and returns true to report success; only the file
        // name is logged, so the folder does not matter.
        ScreenCapture.Writer = path => { log.Add("capture:" + Path.GetFileName(path)); return true; };
        var host = new SceneObject("o").AddComponent(new Ordered { Log = log });
        // This frame gets the behaviour past its start. The routine is begun afterwards and the
        // log cleared, so that only the next frame is measured.
        engine.Step();
        host.StartRoutine(EndOfFrame());
        log.Clear();
        EngineHost.Frame(0.016, new Drawer { Log = log });
        Assert.Equal(new[] { "update", "late", "draw", "capture:shot.png", "end-of-frame" }, log);
    }

    private System.Collections.IEnumerator EndOfFrame()
    {
        yield return Wait.EndOfFrame;
        log.Add("end-of-frame");
    }

    [Fact]
    public void HeadlessCapturesAreRefusedWithAWarning()
    {
        // Nullable, so that a Captured event that never came (null) fails the assertion instead of
        // passing as false.
        bool? result = null;
        ScreenCapture.Captured += (_, ok) => result = ok;
        ScreenCapture.Capture("x.png");
        engine.Step();
        Assert.False(result);
        Assert.True(EngineConsole.Contains(LogLevel.Warning, "no picture"));
    }

    public class LoadsOnPause : Behaviour
    {
        protected override void OnPause(bool paused)
        {
            if (paused) Scenes.Load("Next");
        }
    }

    [Fact]
    public void ALoadFromAnApplicationEventDoesNotBreakTheBroadcast()
    {
        Scenes.Register("Next", _ => new SceneObject("next"));
        // Three loaders, so that the first load removes behaviours the broadcast has yet to reach.
        // The recorder is added last and must be skipped, not called after its destruction.
        for (int i = 0; i < 3; i++) new SceneObject("p" + i).AddComponent<LoadsOnPause>();
        var last = new SceneObject("last").AddComponent(new Recorder { Log = log, Tag = "L" });
        engine.Step();
        engine.Pause(true); // the first behaviour's load destroys the others mid-broadcast
        Assert.Equal("Next", Scenes.ActiveName);
        Assert.True(last.IsDestroyed);
        Assert.DoesNotContain("L.pause:True", log);
        engine.Step();
        Assert.NotNull(SceneObject.Find("next"));
    }

    [Fact]
    public async Task AwaitOnTheMainThreadContextComesBackAtTheNextFrame()
    {
        var previous = SynchronizationContext.Current;
        // Replaces the context of the test thread, so the old one is put back in the finally block
        // even when an assertion fails.
        MainThreadContext.Install();
        try
        {
            int frameBefore = GameTime.FrameCount;
            // Task.Yield posts the rest of Continue to the installed context, and only a frame
            // runs what was posted there.
            var task = Continue();
            Assert.False(task.IsCompleted); // the continuation waits for a frame
            engine.Step();
            Assert.True(task.IsCompleted);
            // The frame counter has already moved on when the continuation runs, hence the plus
            // one.
            Assert.Equal(frameBefore + 1, await task);
        }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    private static async Task<int> Continue()
    {
        await Task.Yield();
        return GameTime.FrameCount;
    }

    public class AddsDuringUpdate : Behaviour
    {
        public List<string> Log;
        /// <summary>
        /// Without this flag a new Recorder would be added in every frame.
        /// </summary>
        private bool added;
        protected override void OnUpdate()
        {
            if (added) return;
            added = true;
            SceneObject.AddComponent(new Recorder { Log = Log, Tag = "N" });
        }
    }

    [Fact]
    public void AComponentAddedDuringUpdateStartsNextFrame()
    {
        new SceneObject("a").AddComponent(new AddsDuringUpdate { Log = log });
        engine.Step();
        // The new component gets neither start nor late update in the frame that created it,
        // although late update comes after the add.
        Assert.Equal(new[] { "N.created", "N.enabled" }, log);
        engine.Step();
        Assert.Equal(new[] { "N.created", "N.enabled", "N.start", "N.update", "N.late" }, log);
    }

    [Fact]
    public void StepUntilStopsAtTheConditionOrTheLimit()
    {
        // 0.25 is exact in binary, so four frames add up to exactly 1 and the count does not
        // depend on rounding.
        Assert.True(engine.StepUntil(() => GameTime.Time >= 1f, delta: 0.25f));
        Assert.Equal(4, GameTime.FrameCount);
        Assert.False(engine.StepUntil(() => false, maxFrames: 3));
        // The counter runs on from the first call: 4 + 3 = 7.
        Assert.Equal(7, GameTime.FrameCount);
    }

    // A worker that gets its core late answers after the frame budget is spent: the wait still sees the answer.
    [Fact]
    public async Task AWaitOnWorkersOutlastsItsFramesWhenTheAnswerComesLateInRealTime()
    {
        int answered = 0;
        var worker = Task.Run(async () =>
        {
            await Task.Delay(400);
            Volatile.Write(ref answered, 1);
        });
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // Two frames pass in far less than 400 ms, so the wait must go on in real time beyond
        // maxFrames. Volatile makes the worker's write visible to this thread.
        Assert.True(engine.StepUntilWorkersAnswer(() => Volatile.Read(ref answered) == 1, maxFrames: 2));
        // Slightly under the 0.4 s delay, to leave room for timer inaccuracy.
        Assert.True(wall.Elapsed.TotalSeconds >= 0.35);
        Assert.True(GameTime.FrameCount > 2);
        await worker;
    }

    [Fact]
    public void TimeScaleAndTargetFrameRate()
    {
        GameTime.TimeScale = 0.5f;
        engine.Step(0.2f);
        Assert.Equal(0.1f, GameTime.DeltaTime, 5);
        Assert.Equal(0.2f, GameTime.UnscaledDeltaTime, 5);
        // A negative scale leaves the previous value of 0.5 standing instead of being clamped to
        // zero.
        GameTime.TimeScale = -1f; // refused
        Assert.Equal(0.5f, GameTime.TimeScale);
        engine.Step(2f); // a stall is clamped for game time but counted in real time
        // One frame's delta is capped at a third of a second, while the real-time clock takes the
        // full amount: 0.2 + 2 = 2.2.
        Assert.Equal(1f / 3f, GameTime.UnscaledDeltaTime, 5);
        Assert.Equal(2.2f, GameTime.RealTimeSinceStartup, 4);
        Assert.Equal(2, GameTime.FrameCount);
        Assert.Equal(60, GameTime.TargetFrameRate);
    }
}
