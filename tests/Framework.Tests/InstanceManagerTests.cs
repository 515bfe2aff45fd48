/*
 * Pins down how QZInstanceManager and QZObjectPool create, store, hand out and forget scene
 * objects. Most tests register a template, build a manager through ManagerWith and then follow
 * instances through Instantiate and Destroy. Destroying a pooled object stores it for later use,
 * while a plain one is really destroyed when the engine steps. Marker serials show which instance
 * was handed out, and KeptObjects and the pool counts show where it is held.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Framework;
using Xunit;

namespace Framework.Tests;

public class InstanceManagerTests : EngineTestBase
{
    /// <summary>
    /// Carries the creation number of its object, so tests can tell a stored instance from a new
    /// one.
    /// </summary>
    private sealed class Marker : Behaviour
    {
        public int Serial;
    }

    private int serial;

    /// <summary>
    /// The action given to Add runs for each instance made, not once for the template. Serials
    /// therefore follow the order of creation, starting at 1 in each test.
    /// </summary>
    private Template Register(string name, Vector3 position = default) =>
        Templates.Register(name, new TemplateNode { Name = name, Position = new[] { position.X, position.Y, position.Z } }
            .Add<Marker>(m => m.Serial = ++serial));

    /// <summary>
    /// Replaces the loading of configuration assets with the given objects. Initialize builds the
    /// pools and fills them to their init size at once, so templates must be registered before this
    /// call.
    /// </summary>
    private QZInstanceManager ManagerWith(params QZInstanceManagerConfig[] configs)
    {
        var manager = QZInstanceManager.Instance;
        manager.ConfigLoader = () => configs;
        manager.Initialize();
        return manager;
    }

    private static QZInstanceManagerConfig Config(string name, params (Template Template, int Max, int Init)[] entries) => new()
    {
        name = name,
        entries = entries.Select(e => new QZInstanceManagerConfigEntry { template = e.Template, max = e.Max, init = e.Init }).ToList(),
    };

    [Fact]
    public void Template_without_pool_is_plain()
    {
        var rock = Register("Rock");
        var manager = ManagerWith(Config("Pools"));
        var obj = manager.Instantiate(rock);
        // Without a pool entry the object gets no PoolableObject. Destroy then only marks it, and
        // it is gone after the next frame.
        Assert.Null(obj.GetComponent<PoolableObject>());
        manager.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        Engine.Step();
        Assert.True(obj.IsDestroyed);
        Assert.Empty(manager.KeptObjects);
    }

    [Fact]
    public void Missing_configuration_warns_and_pools_nothing()
    {
        // An empty configuration list counts as missing: the manager warns once and goes on
        // without pools.
        var manager = ManagerWith();
        Assert.Equal(new[] { "Could not find default config! Will not pool anything" }, Warnings());
        Assert.Contains("[QZInstanceManager]: Could not find default config!", HistoryMessages().Last());
        manager.ClearPool(Register("Rock"));
        manager.PrewarmPool(Register("Leaf"));
        // Both calls on an undefined pool log an error and return instead of throwing.
        Assert.Equal(new[] { "Can not clear a pool that is not defined on the config", "Can not prewarm a pool that is not defined on the config" }, Errors());
    }

    [Fact]
    public void Pool_hands_out_stored_instances_oldest_first_then_new_ones()
    {
        var spark = Register("Spark");
        var manager = ManagerWith(Config("Pools", (spark, 5, 3)));
        var pool = manager.GetPool(spark);
        Assert.Equal(3, pool.Count());
        var stored = SceneObject.Roots.Where(r => r.Name == "Spark").ToList();
        Assert.Equal(3, stored.Count);
        // Instances made in advance wait in the scene, but inactive.
        Assert.All(stored, s => Assert.False(s.ActiveSelf));
        // The first seven characters of each console line are cut off before the text is compared.
        Assert.Equal("initializing pool: Pools", Console.Texts("info").Select(t => t.Substring(7)).Single(t => t.StartsWith("initializing")));

        var got = Enumerable.Range(0, 4).Select(_ => manager.Instantiate(spark)).ToList();
        // Serials 1 to 3 come from the store, oldest first. The store is then empty, so the fourth
        // call makes a new instance.
        Assert.Equal(new[] { 1, 2, 3, 4 }, got.Select(o => o.GetComponent<Marker>().Serial));
        Assert.All(got, o => Assert.True(o.ActiveSelf));
        Assert.Equal(0, pool.Count());
        // Four objects are in use, but only the newly made one is counted as active; those taken
        // from the store are not tracked while they are out.
        Assert.Equal(1, pool.ActiveCount);

        foreach (var o in got) manager.Destroy(o);
        // All four return to the store, including the untracked ones, which stays within the
        // maximum of 5.
        Assert.Equal(4, pool.Count());
        Assert.Equal(0, pool.ActiveCount);
        Engine.Step();
        // Stepping a frame first rules out that storing has also marked the objects for
        // destruction.
        Assert.All(got, o => Assert.False(o.IsDestroyed));
    }

    [Fact]
    public void Duplicate_entry_skips_only_that_entry()
    {
        var a = Register("A");
        var b = Register("B");
        var c = Register("C");
        // The repeated entry for A is followed by B and by a second configuration, which shows
        // that neither the rest of the list nor later configurations are dropped.
        var manager = ManagerWith(Config("First", (a, 1, 1), (a, 1, 1), (b, 1, 0)), Config("Second", (c, 1, 0)));
        Assert.True(manager.HasPool(a));
        Assert.True(manager.HasPool(b));
        Assert.True(manager.HasPool(c));
        // One instance, not two: the skipped entry does not add its own init size.
        Assert.Equal(1, manager.GetPool(a).Count());
        Assert.Equal(new[] { "Duplicate pool entry for A in First skipped" }, Warnings());
    }

    [Fact]
    public void Placement_of_stored_and_new_instances()
    {
        var spark = Register("Spark");
        var manager = ManagerWith(Config("Pools", (spark, 2, 1)));
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);

        // The single stored instance is used here, and its position is taken as local to the
        // parent: 10 + 1 gives 11 in the world.
        var stored = manager.Instantiate(spark, new Vector3(1, 2, 0), Quaternion.Identity, parent.Transform);
        Assert.Same(parent.Transform, stored.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 0), stored.Transform.LocalPosition);
        Assert.Equal(new Vector3(11, 2, 0), stored.Transform.Position);

        // The store is now empty, so this instance is newly made. The same arguments are then
        // taken as a world position, and it ends up at 1 instead of 11.
        var made = manager.Instantiate(spark, new Vector3(1, 2, 0), Quaternion.Identity, parent.Transform);
        Assert.Equal(new Vector3(1, 2, 0), made.Transform.Position);
    }

    [Fact]
    public void Recycled_instance_gets_its_captured_world_placement_as_local()
    {
        var spark = Register("Spark", new Vector3(1, 0, 0));
        var manager = ManagerWith(Config("Pools", (spark, 2, 0)));
        var first = new SceneObject("first");
        first.Transform.Position = new Vector3(5, 5, 0);
        var obj = manager.Instantiate(spark, first.Transform, false);
        // With false as the last argument the template's own offset counts from the parent: (1, 0,
        // 0) under (5, 5, 0) gives (6, 5, 0).
        Assert.Equal(new Vector3(6, 5, 0), obj.Transform.Position);
        manager.Destroy(obj);
        // Storing takes the object away from its parent, so destroying the parent would not
        // destroy the stored instance with it.
        Assert.Null(obj.Transform.Parent);

        var second = new SceneObject("second");
        second.Transform.Position = new Vector3(-3, 0, 0);
        var again = manager.Instantiate(spark, second.Transform, false);
        Assert.Same(obj, again);
        // The world placement from the first use, (6, 5, 0), comes back as the local one under the
        // second parent. In the world the object is then at (3, 5, 0), not at the template's
        // offset from its new parent.
        Assert.Equal(new Vector3(6, 5, 0), again.Transform.LocalPosition);
    }

    [Fact]
    public void Parking_twice_lists_the_object_once_and_destroy_all_stores_it_once()
    {
        var spark = Register("Spark");
        var manager = ManagerWith(Config("Pools", (spark, 2, 0)));
        var obj = manager.Instantiate(spark);
        var poolable = obj.GetComponent<PoolableObject>();
        int stores = 0;
        poolable.OnStore += () => stores++;
        manager.Destroy(obj);
        manager.Destroy(obj);
        // OnStore fires for each Destroy call, even if the object is already stored. Only the list
        // of kept objects guards against duplicates, so handlers must bear repeated calls.
        Assert.Equal(2, stores);
        Assert.Single(manager.KeptObjects);

        manager.DestroyAll();
        // DestroyAll stores the kept object once more, which raises the event a third time. The
        // object stays alive with exactly one place in the pool.
        Assert.Equal(3, stores);
        Assert.Empty(manager.KeptObjects);
        Assert.Equal(1, manager.GetPool(spark).Count());
        Assert.False(obj.IsDestroyed);
    }

    [Fact]
    public void Destroy_all_destroys_kept_plain_objects_at_end_of_frame()
    {
        var manager = ManagerWith(Config("Pools"));
        var kept = new SceneObject("kept");
        // This object has no pool behind it, so DestroyAll cannot store it and has to destroy it,
        // which takes effect with the next frame.
        manager.KeepAcrossScenes(kept);
        Scenes.Register("Match3", _ => { });
        Scenes.Load("Match3");
        Assert.False(kept.IsDestroyed);
        manager.DestroyAll();
        Engine.Step();
        Assert.True(kept.IsDestroyed);
    }

    [Fact]
    public void Clear_pool_destroys_stored_and_newly_made_but_not_handed_out_from_queue()
    {
        var spark = Register("Spark");
        var manager = ManagerWith(Config("Pools", (spark, 2, 2)));
        var fromQueue = manager.Instantiate(spark);
        var storedLater = manager.Instantiate(spark);
        var newlyMade = manager.Instantiate(spark);
        // Serials 1 and 2 were made in advance and come from the queue; the third is new because
        // the queue is empty.
        Assert.Equal(new[] { 1, 2, 3 }, new[] { fromQueue, storedLater, newlyMade }.Select(o => o.GetComponent<Marker>().Serial));
        manager.Destroy(storedLater);

        // Clearing reaches the stored instances and the tracked active ones. fromQueue is in
        // neither group while it is handed out, so it survives.
        manager.ClearPool(spark);
        Engine.Step();
        Assert.True(storedLater.IsDestroyed);
        Assert.True(newlyMade.IsDestroyed);
        Assert.False(fromQueue.IsDestroyed);
        // The pool itself stays registered and can be used or filled again.
        Assert.True(manager.HasPool(spark));
        Assert.Equal(0, manager.GetPool(spark).Count());
    }

    [Fact]
    public void Prewarm_fills_to_the_configured_size()
    {
        var spark = Register("Spark");
        var manager = ManagerWith(Config("Pools", (spark, 4, 1)));
        // Without a size the pool is filled to its maximum, from 1 to 4. A given size is a total,
        // not an addition, and may exceed the maximum; a smaller one removes nothing.
        manager.PrewarmPool(spark);
        Assert.Equal(4, manager.GetPool(spark).Count());
        manager.PrewarmPool(spark, 6);
        Assert.Equal(6, manager.GetPool(spark).Count());
        manager.PrewarmPool(spark, 2);
        Assert.Equal(6, manager.GetPool(spark).Count());
    }

    [Fact]
    public void Instance_destroyed_behind_the_pool_is_not_handed_out()
    {
        var spark = Register("Spark");
        var manager = ManagerWith(Config("Pools", (spark, 1, 1)));
        var stored = SceneObject.Roots.Single(r => r.Name == "Spark");
        // Destroys the stored object directly, without telling the pool, which still has it
        // queued.
        SceneObject.DestroyImmediate(stored);
        var obj = manager.Instantiate(spark);
        Assert.NotSame(stored, obj);
        Assert.False(obj.IsDestroyed);
        // The dead entry is reported as an error, and the caller still gets a living new object.
        Assert.Equal(new[] { "Assertion Failed!" }, Errors());
    }

    [Fact]
    public void InstantiateAs_and_recycle_events()
    {
        var spark = Register("Spark");
        var manager = ManagerWith(Config("Pools", (spark, 1, 1)));
        // No template carries LifecycleMarker, so the lookup must fail; the result is null with a
        // logged error, not an exception.
        Assert.Null(manager.InstantiateAs<LifecycleMarker>(spark));
        Assert.Equal(new[] { "Can not get a component from the specified type" }, Errors());
        var obj = manager.Instantiate(spark);
        manager.Destroy(obj);
        int recycles = 0;
        // The handler sits on the instance just stored, so it can only fire if the next call takes
        // that same instance from the pool.
        obj.GetComponent<PoolableObject>().OnRecycle += () => recycles++;
        Assert.NotNull(manager.InstantiateAs<Marker>(spark));
        Assert.Equal(1, recycles);
    }

    private sealed class LifecycleMarker : Behaviour
    {
    }

    [Fact]
    public void Shutdown_forgets_pools_and_initialise_rebuilds_them()
    {
        var spark = Register("Spark");
        var manager = ManagerWith(Config("Pools", (spark, 1, 1)));
        manager.Shutdown();
        Assert.False(manager.HasPool(spark));
        // ManagerWith has set the ConfigLoader, and it outlasts Shutdown, so Reset can rebuild the
        // pool and its one stored instance from the same configuration.
        manager.Reset();
        Assert.True(manager.HasPool(spark));
        Assert.Equal(1, manager.GetPool(spark).Count());
    }

    [Fact]
    public void Pool_configuration_asset_names_templates()
    {
        string root = Path.Combine(Path.GetTempPath(), "lumaris-pools-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "QZInstanceManager"));
        try
        {
            File.WriteAllText(Path.Combine(root, "QZInstanceManager", "Effects.json"),
                "{ \"name\": \"Effects\", \"entries\": [ { \"template\": \"Spark\", \"max\": 4, \"init\": 2 } ] }");
            // The new engine reads its assets from the temporary folder, where the manager finds
            // the pool file in the folder QZInstanceManager.
            HeadlessEngine.Create(new EngineOptions { EchoConsole = false, AssetsRoot = root });
            // A new manager is needed here because this test relies on the default ConfigLoader.
            // The template must be registered before Initialize, since the file refers to it only
            // by name.
            QZInstanceManager.Instance = new QZInstanceManager();
            var spark = Register("Spark");
            QZInstanceManager.Instance.Initialize();
            Assert.Equal(2, QZInstanceManager.Instance.GetPool(spark).Count());
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_pool_forgets_instances_destroyed_with_their_scene_over_many_levels()
    {
        var pool = new QZObjectPool("piece", 8);
        for (int level = 0; level < 1000; level++)
        {
            var made = new List<SceneObject>();
            for (int i = 0; i < 20; i++)
            {
                var obj = new SceneObject("piece");
                // False adds the instance as handed out; true, as used further down, adds it to
                // the store.
                pool.AddInstance(obj.AddComponent<PoolableObject>(), false);
                made.Add(obj);
            }

            // The level ends: its scene takes every handed-out piece with it.
            made.ForEach(SceneObject.Destroy);
            // Destroy takes effect with this frame, so the next level starts with the old pieces
            // gone.
            Engine.Step();
        }

        // 20,000 instances were added and destroyed. The limit of 200 leaves room for up to ten
        // levels of dead entries, so the pool may clean up now and then but must not grow with the
        // number of levels.
        Assert.InRange(pool.ActiveCount, 0, 200);

        // A stored instance destroyed behind the pool's back is skipped, not handed out, and the next one is.
        var gone = new SceneObject("gone").AddComponent<PoolableObject>();
        var kept = new SceneObject("kept").AddComponent<PoolableObject>();
        pool.AddInstance(gone, true);
        pool.AddInstance(kept, true);
        SceneObject.DestroyImmediate(gone.SceneObject);
        Assert.Same(kept, pool.GetInstance(null, false));
        // Taking one living instance empties the store: the destroyed one was removed along the
        // way and no longer counts.
        Assert.Equal(0, pool.Count());
    }
}
