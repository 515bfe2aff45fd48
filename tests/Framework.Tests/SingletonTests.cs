/*
 * Checks how QZSingleton creates, keeps and replaces its one instance, and how MainThreadQueue
 * hands callbacks to the frame step. The first access to Instance creates a kept scene object, a
 * later copy in a scene is removed, and DestroyAll makes room for a new instance. Queued callbacks
 * wait until Engine.Step runs them on the main thread, so the queue tests add first, step next and
 * then compare what ran.
 */
using Lumaris.Engine;
using Lumaris.Framework;
using Xunit;

namespace Framework.Tests;

public class SingletonTests : EngineTestBase
{
    private sealed class SessionManager : QZSingleton<SessionManager>
    {
        public int Created;

        protected override void OnCreated()
        {
            base.OnCreated();
            Created++;
        }
    }

    [Fact]
    public void First_access_creates_a_kept_object_named_after_the_type()
    {
        var first = SessionManager.Instance;
        Assert.Equal("SessionManager", first.SceneObject.Name);
        Assert.Same(Scenes.KeptScene, first.SceneObject.Scene);
        Assert.Contains(first.SceneObject, QZInstanceManager.Instance.KeptObjects);
        Assert.Same(first, SessionManager.Instance);
        // Init is for use before the first access; once an instance exists it throws.
        var e = Assert.Throws<InvalidOperationException>(() => SessionManager.Init());
        Assert.Equal("A singleton must be initialized only once", e.Message);
    }

    [Fact]
    public void A_scene_copy_loses_its_object_at_end_of_frame_and_the_first_stays()
    {
        var first = SessionManager.Instance;
        Scenes.Register("MapScene", _ =>
        {
            var holder = new SceneObject("holder");
            holder.AddComponent<SessionManager>();
        });
        Scenes.Load("MapScene");
        var copyHolder = SceneObject.Roots.Single(r => r.Name == "holder");
        // Destruction is put off to the end of the frame, so the copy is still alive straight
        // after the load. The whole holder object goes, not just the component.
        Assert.False(copyHolder.IsDestroyed);
        Engine.Step();
        Assert.True(copyHolder.IsDestroyed);
        Assert.Same(first, SessionManager.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Empty(Errors());
    }

    [Fact]
    public void After_destroy_all_the_next_access_makes_a_new_instance()
    {
        var first = SessionManager.Instance;
        QZInstanceManager.Instance.DestroyAll();
        Engine.Step();
        Assert.True(first.IsDestroyed);
        var second = SessionManager.Instance;
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void Worker_callbacks_run_in_order_in_the_next_frame_step()
    {
        // Creates the queue on the test's own thread, so the worker uses an existing one.
        MainThreadQueue.Init();
        var queue = MainThreadQueue.Instance;
        var ran = new List<(int Value, bool MainThread)>();
        var worker = new Thread(() =>
        {
            for (int i = 1; i <= 3; i++)
            {
                // The closures would share the loop variable and, running after the loop, would
                // all read 4. The copy gives each its own number.
                int v = i;
                queue.QueueEvent(() => ran.Add((v, MainThread.IsMainThread)));
            }
        });
        worker.Start();
        // After Join all three callbacks are queued, so the empty list proves that queueing runs
        // nothing on the worker.
        worker.Join();
        Assert.Empty(ran);
        Engine.Step();
        Assert.Equal(new[] { (1, true), (2, true), (3, true) }, ran);
    }

    [Fact]
    public void A_callback_queued_by_a_callback_runs_one_frame_later()
    {
        var queue = MainThreadQueue.Instance;
        var frames = new List<int>();
        queue.QueueEvent(() =>
        {
            frames.Add(GameTime.FrameCount);
            // Callbacks added while the queue is being worked off wait for the next step, so one
            // that queues itself again cannot hold up a frame.
            queue.QueueEvent(() => frames.Add(GameTime.FrameCount));
        });
        Engine.Step();
        Engine.Step();
        Assert.Equal(new[] { 1, 2 }, frames);
    }

    [Fact]
    public void A_throwing_callback_leaves_the_rest_for_the_next_frame()
    {
        var queue = MainThreadQueue.Instance;
        var ran = new List<string>();
        queue.QueueEvent(() => ran.Add("a"));
        queue.QueueEvent(() => throw new InvalidOperationException("bad"));
        queue.QueueEvent(() => ran.Add("c"));
        // The exception ends this frame's run after a. The failed callback is not tried again, and
        // c keeps its place ahead of d, which is queued later.
        Engine.Step();
        Assert.Equal(new[] { "a" }, ran);
        queue.QueueEvent(() => ran.Add("d"));
        Engine.Step();
        Assert.Equal(new[] { "a", "c", "d" }, ran);
    }
}
