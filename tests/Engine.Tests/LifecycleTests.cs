/*
 * Checks which callbacks a behaviour gets, and in what order, as objects are activated or
 * deactivated and as the engine quits. Each test steps a headless engine by hand and compares the
 * entries that Recorder components append to one shared list.
 */
using Lumaris.Engine;
using Xunit;

namespace Engine.Tests;

public class LifecycleTests
{
    private readonly HeadlessEngine engine = HeadlessEngine.Create();
    private readonly List<string> log = new List<string>();

    private Recorder Add(SceneObject obj, string tag)
    {
        var r = new Recorder { Log = log, Tag = tag };
        return obj.AddComponent(r);
    }

    [Fact]
    public void QuitReachesEnabledBehavioursOnceAndStopsTheLoop()
    {
        var obj = new SceneObject("a");
        Add(obj, "A");
        var off = new SceneObject("b");
        // B is disabled before the first frame, so it must add nothing after the log is cleared.
        Add(off, "B").Enabled = false;
        engine.Step();
        log.Clear();
        Device.Quit();
        engine.Step(); // the frame still runs, then quit callbacks
        engine.Step(); // nothing after quit
        engine.Quit();
        Assert.Equal(new[] { "A.update", "A.late", "A.quit" }, log);
        Assert.True(EngineHost.HasQuit);
    }

    [Fact]
    public void InactiveObjectDefersCreationUntilActivated()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        // Linking before the parent is deactivated makes the child inactive in the hierarchy while
        // its own flag stays true, so its callbacks wait for the parent.
        child.Transform.SetParent(parent.Transform, false);
        parent.SetActive(false);
        Add(child, "C");
        Assert.Empty(log);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(new[] { "C.created", "C.enabled" }, log);
        parent.SetActive(false);
        Assert.Equal("C.disabled", log[^1]);
        Assert.Null(SceneObject.FindFirst<Recorder>());
        Assert.NotNull(parent.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Null(parent.GetComponentInChildren<Recorder>());
    }
}
