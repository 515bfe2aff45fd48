/*
 * Drives QZAppLifecycleManager through frames, pauses, focus changes and a quit, and checks what
 * its registered modules are told and in which order. The nested Module writes each call into a
 * journal list shared by the modules of a test, so the order across modules shows up as one
 * sequence. A test registers modules first, then raises engine events or runs InitializeModules as
 * a routine, and compares the journal or the reported progress. xUnit makes a new instance of the
 * class for each test, so the journal starts empty.
 */
using Lumaris.Engine;
using Lumaris.Framework;
using Xunit;

namespace Framework.Tests;

public class LifecycleTests : EngineTestBase
{
    private sealed class Module : IQZAppComponent
    {
        private readonly string name;
        private readonly List<string> journal;
        public int FramesUntilReady;
        public bool Started;

        public Module(string name, List<string> journal, int framesUntilReady = 0)
        {
            this.name = name;
            this.journal = journal;
            FramesUntilReady = framesUntilReady;
        }

        /// <summary>
        /// The frame number in the entry lets a test prove in which frame a module was started, as
        /// in C.init@3.
        /// </summary>
        public void Initialize() { Started = true; journal.Add(name + ".init@" + GameTime.FrameCount); }
        public void Shutdown() => journal.Add(name + ".shutdown");
        public void NotifyAppPause() => journal.Add(name + ".pause");
        public void NotifyAppResume() => journal.Add(name + ".resume");
        public void NotifyGotFocus() => journal.Add(name + ".gotFocus");
        public void NotifyLostFocus() => journal.Add(name + ".lostFocus");
        public void ForcePersist() => journal.Add(name + ".persist");

        /// <summary>
        /// Asking has a side effect: each call after Initialize uses up one of FramesUntilReady.
        /// With 2, the first two calls return false and the third returns true. Before Initialize
        /// it returns false and counts nothing down.
        /// </summary>
        public bool Initialized()
        {
            if (!Started) return false;
            if (FramesUntilReady-- > 0) return false;
            return true;
        }
    }

    private readonly List<string> journal = new();

    /// <summary>
    /// The order of the arguments is the order of registration, on which the expected call orders
    /// rest.
    /// </summary>
    private QZAppLifecycleManager ManagerWith(params Module[] modules)
    {
        var manager = QZAppLifecycleManager.GetOrCreate();
        foreach (var m in modules) manager.RegisterModule(m);
        return manager;
    }

    [Fact]
    public void Created_once_on_a_kept_object()
    {
        var manager = QZAppLifecycleManager.GetOrCreate();
        Assert.Same(manager, QZAppLifecycleManager.GetOrCreate());
        Assert.Equal("QZAppLifecycleManager", manager.SceneObject.Name);
        Assert.Same(Scenes.KeptScene, manager.SceneObject.Scene);
        Assert.Equal("module", Assert.Throws<ArgumentNullException>(() => manager.RegisterModule(null)).ParamName);
    }

    [Fact]
    public void Engine_events_reach_modules_in_the_fixed_orders()
    {
        var manager = ManagerWith(new Module("A", journal), new Module("B", journal), new Module("C", journal));
        manager.PauseEvent += p => journal.Add("PauseEvent(" + p + ")");
        manager.ShutdownEvent += () => journal.Add("ShutdownEvent");
        Engine.Step();

        Engine.Pause(true);
        Engine.Pause(false);
        Engine.Focus(false);
        Engine.Focus(true);
        manager.ForcePersist();
        Engine.Quit();

        // Pause, lost focus and shutdown go through the modules in reverse order of registration;
        // resume, got focus and persist go forwards. PauseEvent is raised after the modules were
        // told, but ShutdownEvent before them.
        Assert.Equal(new[]
        {
            "C.pause", "B.pause", "A.pause", "PauseEvent(True)",
            "A.resume", "B.resume", "C.resume", "PauseEvent(False)",
            "C.lostFocus", "B.lostFocus", "A.lostFocus",
            "A.gotFocus", "B.gotFocus", "C.gotFocus",
            "A.persist", "B.persist", "C.persist",
            "ShutdownEvent", "C.shutdown", "B.shutdown", "A.shutdown",
        }, journal);
        Assert.Equal("QZLogs:QZ library components have been shutdown", Console.Texts().Last());
    }

    [Fact]
    public void Update_event_once_per_frame()
    {
        var manager = ManagerWith();
        int updates = 0;
        manager.UpdateEvent += () => updates++;
        Engine.StepFrames(3);
        Assert.Equal(3, updates);
    }

    [Fact]
    public void Modules_initialise_one_after_another_with_progress()
    {
        var a = new Module("A", journal);
        var b = new Module("B", journal, framesUntilReady: 2);
        var c = new Module("C", journal);
        var manager = ManagerWith(a, b, c);
        var progress = new List<float>();
        manager.ModuleProgressEvent += p => progress.Add(p);
        Engine.Step();

        var routine = manager.StartRoutine(manager.InitializeModules());
        // A is ready at once, so B starts in the same frame; B holds C back for two frames.
        Assert.Equal(new[] { "A.init@1", "B.init@1" }, journal);
        // Progress is finished modules over the total: 0 at the start, 1/3 once A is ready.
        // Waiting for B adds no report, so the list stays at two entries through the next step.
        Assert.Equal(new[] { 0f, 1f / 3f }, progress);
        Engine.Step();
        Assert.False(c.Started);
        Assert.Equal(2, progress.Count);
        Engine.Step();
        Assert.Equal("C.init@3", journal.Last());
        Assert.Equal(new[] { 0f, 1f / 3f, 2f / 3f, 1f }, progress);
        Assert.True(routine.IsFinished);
    }

    [Fact]
    public void No_modules_reports_zero_and_ends()
    {
        var manager = ManagerWith();
        var progress = new List<float>();
        manager.ModuleProgressEvent += p => progress.Add(p);
        // With nothing registered the routine ends inside StartRoutine, and the closing 1 of a
        // normal run is not reported.
        var routine = manager.StartRoutine(manager.InitializeModules());
        Assert.True(routine.IsFinished);
        Assert.Equal(new[] { 0f }, progress);
    }

    [Fact]
    public void Same_module_twice_gets_every_call_twice()
    {
        var a = new Module("A", journal);
        // Registration does not filter out duplicates, so a module must be registered once to be
        // called once.
        var manager = ManagerWith(a, a);
        manager.ForcePersist();
        Assert.Equal(new[] { "A.persist", "A.persist" }, journal);
    }
}
