/*
 * Checks the order in which a behaviour receives its lifecycle callbacks. Each row of Cases pairs
 * a scenario name with the full expected log. CallbackOrder creates a new engine, attaches a
 * Recorder that writes "tag.event" lines to a shared list, plays the scenario of that name and
 * compares the whole list. An extra, missing or misplaced callback therefore fails the row.
 */
using Lumaris.Engine;
using Xunit;

namespace Engine.Tests;

/// <summary>The callback order for the common ways a behaviour's life goes, as one table.</summary>
public class CallbackTableTests
{
    /// <summary>
    /// A name here must match a case in the switch below. With no match nothing is played, and the
    /// log holds only the creation lines.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new TheoryData<string, string[]>
    {
        // Destroy takes effect at the end of the frame: the behaviour still updates in that frame.
        { "add-step-destroy", new[] { "A.created", "A.enabled", "A.start", "A.update", "A.late", "A.update", "A.late", "A.disabled", "A.destroyed" } },
        { "add-destroy-at-once", new[] { "A.created", "A.enabled", "A.disabled", "A.destroyed" } },
        { "disabled-before-start", new[] { "A.created", "A.enabled", "A.disabled", "A.enabled", "A.start", "A.update", "A.late" } },
        { "object-off-and-on", new[] { "A.created", "A.enabled", "A.start", "A.update", "A.late", "A.disabled", "A.enabled", "A.update", "A.late" } },
        { "pause-focus-quit", new[] { "A.created", "A.enabled", "A.start", "A.update", "A.late", "A.focus:False", "A.pause:True", "A.pause:False", "A.focus:True", "A.quit" } },
        { "disabled-gets-no-app-events", new[] { "A.created", "A.enabled", "A.start", "A.update", "A.late", "A.disabled" } },
        { "parent-and-child-destroyed", new[] { "A.created", "A.enabled", "B.created", "B.enabled", "A.disabled", "B.disabled", "B.destroyed", "A.destroyed" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CallbackOrder(string scenario, string[] expected)
    {
        var engine = HeadlessEngine.Create();
        var log = new List<string>();
        var obj = new SceneObject("a");
        // Created and enabled are logged during this call, before any frame; start waits for the
        // first step.
        var a = obj.AddComponent(new Recorder { Log = log, Tag = "A" });
        switch (scenario)
        {
            case "add-step-destroy":
                engine.Step();
                SceneObject.Destroy(a);
                engine.Step();
                Assert.True(a.IsDestroyed);
                Assert.Null(obj.GetComponent<Recorder>());
                // A further frame shows that nothing more is logged once the behaviour is gone.
                engine.Step();
                break;
            case "add-destroy-at-once":
                // No start appears in this row, because the behaviour is gone before its first
                // frame.
                SceneObject.DestroyImmediate(a);
                engine.Step();
                break;
            case "disabled-before-start":
                a.Enabled = false;
                // This step logs nothing: a disabled behaviour is not started, and its start is
                // held back until the first frame after it is enabled.
                engine.Step();
                a.Enabled = true;
                engine.Step();
                break;
            case "object-off-and-on":
                engine.Step();
                // Switching the object off reaches the behaviour as a disabled callback, although
                // its own Enabled flag is not touched.
                obj.SetActive(false);
                engine.Step();
                obj.SetActive(true);
                engine.Step(); // no second start
                break;
            case "pause-focus-quit":
                engine.Step();
                engine.Focus(false);
                engine.Pause(true);
                engine.Pause(false);
                engine.Focus(true);
                engine.Quit();
                engine.Quit(); // once only
                engine.Step(); // no frames after quit
                break;
            case "disabled-gets-no-app-events":
                engine.Step();
                // The three application events that follow leave no line, not even quit, so the
                // expected log ends with "A.disabled".
                a.Enabled = false;
                engine.Pause(true);
                engine.Focus(false);
                engine.Quit();
                break;
            case "parent-and-child-destroyed":
                var child = new SceneObject("b");
                child.Transform.SetParent(obj.Transform);
                child.AddComponent(new Recorder { Log = log, Tag = "B" });
                // Disabling runs from parent to child and destroying from child to parent, so B
                // can still reach A in its own destroyed callback.
                SceneObject.DestroyImmediate(obj);
                Assert.True(child.IsDestroyed);
                break;
        }
        Assert.Equal(expected, log);
    }
}
