/*
 * Exercises named scenes: registering, loading at once or asynchronously, keeping objects across
 * loads and passing a value to a scene. xUnit builds a new instance for each test, so the engine
 * field creates a headless engine first and the constructor then registers two scenes on it. The
 * scenes are reached through static calls, while frames advance only when a test steps the engine.
 * Recorder components append tagged lines to one shared list, and the tests compare that list to
 * check callback order.
 */
using Lumaris.Engine;
using Xunit;

namespace Engine.Tests;

public class SceneTests
{
    private readonly HeadlessEngine engine = HeadlessEngine.Create();
    private readonly List<string> log = new List<string>();

    /// <summary>
    /// Registration order decides the build index, so MapScene gets 0 and Match3 gets 1. Each
    /// builder makes one object whose Recorder writes to the shared log under its own tag.
    /// </summary>
    public SceneTests()
    {
        Scenes.Register("MapScene", s => new SceneObject("map").AddComponent(new Recorder { Log = log, Tag = "map" }));
        Scenes.Register("Match3", s => new SceneObject("board").AddComponent(new Recorder { Log = log, Tag = "board" }));
    }

    [Fact]
    public void ScenesAreRegisteredByNameAndIndex()
    {
        Assert.Equal(0, Scenes.GetByName("MapScene").BuildIndex);
        Assert.Equal("Match3", Scenes.GetByIndex(1).Name);
        Assert.True(Scenes.Load(1));
        Assert.Equal("Match3", Scenes.ActiveName);
        Assert.False(Scenes.Load("Nowhere"));
        Assert.True(EngineConsole.Contains(LogLevel.Error, "Nowhere"));
        // With two scenes registered, index 7 is out of range and gives null instead of an
        // operation.
        Assert.Null(Scenes.LoadAsync(7));
    }

    [Fact]
    public void ALoadDestroysObjectsNotKeptAndNotifiesBeforeStart()
    {
        var kept = new SceneObject("kept");
        var keptChild = new SceneObject("keptChild");
        keptChild.Transform.SetParent(kept.Transform, false);
        kept.AddComponent(new Recorder { Log = log, Tag = "kept" });
        SceneObject.KeepAcrossLoads(keptChild); // keeps the whole root
        var plain = new SceneObject("plain");
        plain.AddComponent(new Recorder { Log = log, Tag = "plain" });
        // This step lets both recorders get through their start callbacks, so no start line of
        // theirs can appear in the later comparisons.
        engine.Step();

        Scenes.Loaded += s => log.Add("loaded1:" + s.Name);
        Scenes.Loaded += s => log.Add("loaded2:" + s.Name);
        log.Clear();
        Scenes.Load("MapScene");

        Assert.True(plain.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);
        Assert.Same(Scenes.KeptScene, keptChild.Scene);
        // Outside a frame the load is complete when the call returns: the old object is torn down,
        // the new scene is built and enabled, then the handlers run in the order they subscribed.
        // No start line appears yet.
        Assert.Equal(new[] { "plain.disabled", "plain.destroyed", "map.created", "map.enabled", "loaded1:MapScene", "loaded2:MapScene" }, log);
        log.Clear();
        engine.Step();
        // Start comes first, then every update, then every late update. The kept object runs
        // before the new scene's object and does not start a second time.
        Assert.Equal(new[] { "map.start", "kept.update", "map.update", "kept.late", "map.late" }, log);
    }

    [Fact]
    public void LoadDuringAFrameHappensAtItsEnd()
    {
        Scenes.Load("MapScene");
        var trigger = new SceneObject("t").AddComponent<LoadOnUpdate>();
        trigger.Target = "Match3";
        engine.Step();
        Assert.Equal("Match3", Scenes.ActiveName);
        Assert.True(trigger.IsDestroyed);
        Assert.True(trigger.RanLate); // the frame finished before the load
    }

    /// <summary>
    /// Asks for a load in the middle of a frame and notes whether its own late update still ran
    /// afterwards.
    /// </summary>
    public class LoadOnUpdate : Behaviour
    {
        public string Target;
        public bool RanLate;
        protected override void OnUpdate() => Scenes.Load(Target);
        protected override void OnLateUpdate() => RanLate = true;
    }

    [Fact]
    public void AsyncLoadReportsProgressAndHoldsActivation()
    {
        Scenes.Load("MapScene");
        var op = Scenes.LoadAsync("Match3");
        op.AllowActivation = false;
        bool completed = false;
        op.Completed += _ => completed = true;
        Assert.Equal(0f, op.Progress);

        engine.StepFrames(5);
        // While activation is held back, progress stops at 0.9 and the old scene stays active,
        // however many frames pass.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("MapScene", Scenes.ActiveName);

        op.AllowActivation = true;
        engine.Step();
        Assert.True(op.IsDone);
        Assert.True(completed);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Match3", Scenes.ActiveName);
        Assert.Null(SceneObject.Find("map"));
        Assert.NotNull(SceneObject.Find("board"));
    }

    [Fact]
    public void ARoutineOnAKeptObjectCanWaitForAnAsyncLoad()
    {
        var keeper = new SceneObject("keeper");
        // Without this the load would destroy the keeper, and the routine waiting on it could not
        // go on to set Done.
        SceneObject.KeepAcrossLoads(keeper);
        var host = keeper.AddComponent<Waiter>();
        engine.Step();
        Assert.False(host.Done);
        engine.StepFrames(2);
        Assert.True(host.Done);
        Assert.Equal("Match3", Scenes.ActiveName);
    }

    public class Waiter : Behaviour
    {
        public bool Done;
        protected override void OnStart() => StartRoutine(Run());
        private System.Collections.IEnumerator Run()
        {
            yield return Scenes.LoadAsync("Match3");
            Done = true;
        }
    }

    [Fact]
    public void ASceneLoadedWithAValueHandsItToItsComponentsUntilThePlainLoadAfter()
    {
        object seen = null;
        Scenes.Register("Level", s => seen = Scenes.ActiveArgument);
        var stage = new object();
        Assert.True(Scenes.Load("Level", stage));
        // The builder saw the same object, so the argument is already in place while the scene is
        // being built.
        Assert.Same(stage, seen);
        Assert.Same(stage, Scenes.ActiveArgument);
        Assert.True(Scenes.Load("MapScene"));
        Assert.Null(Scenes.ActiveArgument);

        // Asked for during a frame, the value waits with the load for the frame's end.
        var during = new object();
        var asker = new SceneObject("asker");
        // The name check limits the request to frames in which MapScene is still active.
        asker.AddComponent(new Callback { OnUpdateAction = () => { if (Scenes.ActiveName == "MapScene") Scenes.Load("Level", during); } });
        engine.Step();
        engine.Step();
        Assert.Equal("Level", Scenes.ActiveName);
        Assert.Same(during, seen);
    }

    private sealed class Callback : Behaviour
    {
        public Action OnUpdateAction;
        protected override void OnUpdate() => OnUpdateAction?.Invoke();
    }
}
