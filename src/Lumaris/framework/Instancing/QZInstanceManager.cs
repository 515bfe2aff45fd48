/*
 * Turns templates into scene objects and takes them back, reusing parked instances of templates
 * that have a pool. Pools exist only once Initialize has built them from the configuration assets;
 * before that, each request makes a new object. Instantiate asks the template's QZObjectPool
 * first, and Destroy finds the same pool again through the hash on the instance's PoolableObject,
 * which holds the template id. Parking also enters the object among the kept ones, so DestroyAll
 * meets pooled and unpooled objects alike. Shutdown takes everything down in a fixed order, while
 * an engine reset only drops the references.
 */
using System.Numerics;
using Lumaris.Engine;
using Transform = Lumaris.Engine.Transform;

namespace Lumaris.Framework;

/// <summary>
/// Creates and destroys every scene object made from a template. Templates listed in the pool
/// configuration assets get a pool; the manager also remembers what it was asked to keep across
/// scene loads so that a restart can remove it all at once.
/// </summary>
public class QZInstanceManager : IInstanceManager
{
    private static QZInstanceManager instance;

    /// <summary>
    /// Survives Shutdown, so Reset rebuilds the pools from the assets already loaded; Initialize
    /// loads again only when this is null or empty.
    /// </summary>
    private QZInstanceManagerConfig[] configs;
    /// <summary>
    /// Keyed by template id, the value also stamped into PoolableObject.hash. InitPools gives
    /// configMap the same keys, which ClearAllPools relies on to reach each pool.
    /// </summary>
    private readonly Dictionary<int, QZObjectPool> poolIndex = new Dictionary<int, QZObjectPool>();
    private readonly Dictionary<int, QZInstanceManagerConfigEntry> configMap = new Dictionary<int, QZInstanceManagerConfigEntry>();
    /// <summary>
    /// The list gives the order and the set the quick duplicate check. Both must hold the same
    /// objects, so change them together.
    /// </summary>
    private readonly List<SceneObject> keptObjects = new List<SceneObject>();
    private readonly HashSet<SceneObject> keptSet = new HashSet<SceneObject>();

    /// <summary>Loads the pool configuration assets; replaced in tests.</summary>
    internal Func<QZInstanceManagerConfig[]> ConfigLoader = () => FrameworkResources.LoadAll<QZInstanceManagerConfig>(QZInstanceManagerConfig.ResourceFolder);

    /// <summary>
    /// The handler reads the field at each reset, so it clears whichever manager is current and
    /// does not create one just to clear it.
    /// </summary>
    static QZInstanceManager()
    {
        // An engine reset throws away every scene object the manager knew.
        EngineHost.AfterReset += () => instance?.ForgetObjects();
    }

    /// <summary>The process-wide manager (the one the facade hands out).</summary>
    public static QZInstanceManager Instance
    {
        get => instance ??= new QZInstanceManager();
        internal set => instance = value;
    }

    /// <summary>Objects remembered by <see cref="KeepAcrossScenes"/>, oldest first.</summary>
    public IReadOnlyList<SceneObject> KeptObjects => keptObjects;

    public bool HasPool(Template template) => template != null && poolIndex.ContainsKey(template.Id);

    /// <summary>The pool of a template, or null.</summary>
    public QZObjectPool GetPool(Template template) =>
        template != null && poolIndex.TryGetValue(template.Id, out var pool) ? pool : null;

    /// <summary>
    /// Calling this again without Shutdown makes no second pools: entries already indexed are
    /// logged as duplicates and skipped.
    /// </summary>
    public void Initialize()
    {
        if (Utils.IsRunningUnitTests())
        {
            return;
        }

        if (configs == null || configs.Length == 0)
        {
            configs = ConfigLoader() ?? Array.Empty<QZInstanceManagerConfig>();
        }

        if (configs.Length == 0)
        {
            this.LogWarning("Could not find default config! Will not pool anything");
            return;
        }

        foreach (var config in configs)
        {
            this.Log("initializing pool: " + config.name);
            InitPools(config);
        }
    }

    private void InitPools(QZInstanceManagerConfig config)
    {
        if (config.entries == null)
        {
            return;
        }

        foreach (var entry in config.entries)
        {
            if (entry?.template == null)
            {
                this.LogWarning("Pool entry without a template in {0} skipped", config.name);
                continue;
            }

            int key = entry.template.Id;
            if (poolIndex.ContainsKey(key))
            {
                // Only this entry is dropped; the pools after it are still made.
                this.LogWarning("Duplicate pool entry for {0} in {1} skipped", entry.template.Name, config.name);
                continue;
            }

            configMap[key] = entry;
            var pool = new QZObjectPool(entry.template.Name, entry.max);
            // An init of zero still yields a pool, which fills as instances are destroyed into it.
            // Instances made here are parked without entering keptObjects, so ClearAllPools
            // removes them, not DestroyAll.
            for (int i = 0; i < entry.init; i++)
            {
                var made = SceneObject.Instantiate(entry.template, Vector3.Zero, Quaternion.Identity);
                pool.AddInstance(TransformIntoPoolableObject(made, key), true);
            }

            poolIndex[key] = pool;
        }
    }

    private static PoolableObject TransformIntoPoolableObject(SceneObject obj, int key)
    {
        // A template may already carry the component, so it is reused. The hash must be set either
        // way, since DestroyObject looks up the pool by it.
        var poolable = obj.GetComponent<PoolableObject>() ?? obj.AddComponent<PoolableObject>();
        poolable.hash = key;
        return poolable;
    }

    public T InstantiateAs<T>(Template template, Transform parent = null, bool worldPositionStays = false) where T : class
    {
        var obj = Instantiate(template, parent, worldPositionStays);
        var component = obj?.GetComponent<T>();
        if (component == null)
        {
            this.LogError("Can not get a component from the specified type");
        }

        return component;
    }

    /// <summary>
    /// A reused instance gets its captured placement back and is activated; other component state
    /// stays as its last use left it, unless an OnRecycle handler resets it.
    /// </summary>
    public SceneObject Instantiate(Template template, Transform parent = null, bool worldPositionStays = false)
    {
        template.ThrowIfNull(nameof(template));
        int key = template.Id;
        if (!poolIndex.TryGetValue(key, out var pool))
        {
            return SceneObject.Instantiate(template, parent, worldPositionStays);
        }

        // A non-empty queue can still yield null: if both of two parked instances were destroyed
        // elsewhere, the pool drops them and a new one is made below.
        var stored = pool.Count() > 0 ? pool.GetInstance(parent, worldPositionStays) : null;
        if (stored != null)
        {
            return stored.SceneObject;
        }

        var made = SceneObject.Instantiate(template, parent, worldPositionStays);
        // Listed as active so that clearing the pool can destroy it while it is still out.
        pool.AddInstance(TransformIntoPoolableObject(made, key), false);
        return made;
    }

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform parent = null)
    {
        template.ThrowIfNull(nameof(template));
        int key = template.Id;
        if (!poolIndex.TryGetValue(key, out var pool))
        {
            return SceneObject.Instantiate(template, position, rotation, parent);
        }

        // For a reused instance the pool applies position and rotation as local values under the
        // parent, replacing the captured ones; the scale stays the captured one.
        var stored = pool.Count() > 0 ? pool.GetInstance(position, rotation, parent) : null;
        if (stored != null)
        {
            return stored.SceneObject;
        }

        var made = SceneObject.Instantiate(template, position, rotation, parent);
        pool.AddInstance(TransformIntoPoolableObject(made, key), false);
        return made;
    }

    public void Destroy(Behaviour component)
    {
        if (component?.SceneObject != null)
        {
            Destroy(component.SceneObject);
        }
    }

    public void Destroy(SceneObject obj) => DestroyObject(obj, immediate: false);

    public void DestroyImmediate(SceneObject obj, bool allowDestroyingAssets = false) => DestroyObject(obj, immediate: true);

    private void DestroyObject(SceneObject obj, bool immediate)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        var poolable = obj.GetComponent<PoolableObject>();
        // An object whose pool is no longer indexed, as after Shutdown, falls through and is
        // really destroyed.
        if (poolable != null && poolIndex.TryGetValue(poolable.hash, out var pool))
        {
            obj.Transform.SetParent(null, true);
            // StoreInstance also keeps the object across loads, but only this call enters it in
            // keptObjects.
            KeepAcrossScenes(obj);
            pool.StoreInstance(poolable);
            return;
        }

        if (immediate)
        {
            SceneObject.DestroyImmediate(obj);
        }
        else
        {
            SceneObject.Destroy(obj);
        }
    }

    /// <summary>Keeps the object across scene loads and remembers it once (parking again does not list it again).</summary>
    public void KeepAcrossScenes(SceneObject obj)
    {
        if (Utils.IsRunningUnitTests() || obj == null || obj.IsDestroyed)
        {
            return;
        }

        SceneObject.KeepAcrossLoads(obj);
        if (keptSet.Add(obj))
        {
            if (keptObjects.Count >= keptPruneThreshold)
            {
                PruneDestroyedKeptObjects();
            }

            keptObjects.Add(obj);
        }
    }

    private const int MinKeptPruneThreshold = 64;
    private int keptPruneThreshold = MinKeptPruneThreshold;

    /// <summary>
    /// Forgets kept objects that were destroyed since (with their scene, or by hand), so the list does not grow
    /// with every level. Runs when the list doubled since the last pass, which keeps the cost per call constant.
    /// </summary>
    private void PruneDestroyedKeptObjects()
    {
        int removed = keptObjects.RemoveAll(o => o == null || o.IsDestroyed);
        // If the list lost nothing, the set has nothing to lose either, as both hold the same
        // objects.
        if (removed > 0)
        {
            keptSet.RemoveWhere(o => o == null || o.IsDestroyed);
        }

        // With 40 survivors the next pass comes at 80 entries; with 20 it comes at the minimum of
        // 64.
        keptPruneThreshold = Math.Max(MinKeptPruneThreshold, keptObjects.Count * 2);
    }

    public void DestroyAll()
    {
        for (int i = keptObjects.Count - 1; i >= 0; i--)
        {
            // Parking runs OnStore handlers, which may shrink the list. If it drops from 10 to 5
            // entries while index 9 is handled, indexes 8 to 5 are skipped and the walk resumes at
            // 4.
            if (i >= keptObjects.Count)
            {
                continue;
            }

            var obj = keptObjects[i];
            if (obj != null && !obj.IsDestroyed)
            {
                // Pooled objects are only parked again here; their pool does not queue an instance
                // twice.
                DestroyObject(obj, immediate: false);
            }
        }

        keptObjects.Clear();
        keptSet.Clear();
    }

    public void PrewarmPool(Template template)
    {
        if (template == null || !configMap.TryGetValue(template.Id, out var entry))
        {
            this.LogError("Can not prewarm a pool that is not defined on the config");
            return;
        }

        PrewarmPool(template, entry.max);
    }

    public void PrewarmPool(Template template, int numberOfInstances)
    {
        if (template == null || !poolIndex.TryGetValue(template.Id, out var pool))
        {
            this.LogError("Can not prewarm a pool that is not defined on the config");
            return;
        }

        // Only parked instances count: with 3 parked and 5 handed out, a request for 10 makes 7
        // more.
        while (pool.Count() < numberOfInstances)
        {
            var made = SceneObject.Instantiate(template, null, false);
            pool.AddInstance(TransformIntoPoolableObject(made, template.Id), true);
        }
    }

    public void ClearPool(Template template)
    {
        if (template == null || !poolIndex.TryGetValue(template.Id, out var pool))
        {
            this.LogError("Can not clear a pool that is not defined on the config");
            return;
        }

        // The pool stays indexed, so the template is still pooled and later instances are parked
        // in it.
        pool.Clear();
    }

    public void ClearAllPools()
    {
        // Walks a copy, so a change to configMap during clearing cannot break the loop.
        foreach (var entry in configMap.Values.ToArray())
        {
            ClearPool(entry.template);
        }
    }

    public void Shutdown()
    {
        // DestroyAll needs the pools still indexed, so that pooled objects go back to their
        // queues, where ClearAllPools then destroys them. The maps are emptied last because
        // ClearPool looks pools up in them.
        DestroyAll();
        ClearAllPools();
        configMap.Clear();
        poolIndex.Clear();
    }

    public void Reset()
    {
        Shutdown();
        Initialize();
    }

    /// <summary>Drops every reference to scene objects without touching them (the engine was reset).</summary>
    private void ForgetObjects()
    {
        keptObjects.Clear();
        keptSet.Clear();
        keptPruneThreshold = MinKeptPruneThreshold;
        poolIndex.Clear();
        configMap.Clear();
        // Makes the next Initialize load the assets again; until it runs, no template is pooled.
        configs = null;
    }
}
