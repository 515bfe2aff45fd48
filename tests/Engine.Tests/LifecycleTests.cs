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
    public void CallbacksRunInTheDocumentedOrder()
    {
        var obj = new SceneObject("a");
        Add(obj, "A");
        Assert.Equal(new[] { "A.created", "A.enabled" }, log); // synchronously on add

        engine.Step();
        engine.Pause(true);
        engine.Pause(false);
        engine.Focus(false);
        engine.Focus(true);
        engine.Step();
        SceneObject.Destroy(obj);
        Assert.False(obj.IsDestroyed); // only at the end of the frame
        engine.Step();
        Assert.True(obj.IsDestroyed);

        Assert.Equal(new[]
        {
            "A.created", "A.enabled",
            "A.start", "A.update", "A.late",
            "A.pause:True", "A.pause:False", "A.focus:False", "A.focus:True",
            "A.update", "A.late",
            "A.update", "A.late", "A.disabled", "A.destroyed",
        }, log);
    }

    [Fact]
    public void QuitReachesEnabledBehavioursOnceAndStopsTheLoop()
    {
        var obj = new SceneObject("a");
        Add(obj, "A");
        var off = new SceneObject("b");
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
