using System.Numerics;
using Lumaris.Engine;
using Transform = Lumaris.Engine.Transform;

namespace Lumaris.Framework;

/// <summary>The parked instances of one template, handed out oldest first.</summary>
public class QZObjectPool
{
    private Queue<PoolableObject> _pool;
    private readonly HashSet<PoolableObject> _activePool = new HashSet<PoolableObject>();
    private readonly string _poolName;

    public QZObjectPool(string poolName, int capacity)
    {
        _poolName = poolName ?? string.Empty;
        _pool = new Queue<PoolableObject>(Math.Max(0, capacity));
    }

    /// <summary>Number of stored instances.</summary>
    public int Count() => _pool.Count;

    /// <summary>Instances made new while the queue was empty and still handed out.</summary>
    public int ActiveCount => _activePool.Count;

    /// <summary>The oldest stored instance, activated under the parent; null when none can be handed out.</summary>
    public PoolableObject GetInstance(Transform parent, bool worldPositionStays)
    {
        PoolableObject instance = null;
        while (_pool.Count > 0)
        {
            instance = _pool.Dequeue();
            if (!IsGone(instance))
            {
                break;
            }

            // Destroyed behind the pool's back: it must not be handed out, and the pool forgets it.
            QZDebug.LogError("Assertion Failed!");
            instance = null;
        }

        if (instance == null)
        {
            return null;
        }

        if (instance.activeInstance)
        {
            return null;
        }

        instance.activeInstance = true;
        if (parent != null)
        {
            instance.Recycle(parent, worldPositionStays);
        }
        else
        {
            instance.Recycle();
        }

        instance.RaiseRecycle();
        return instance;
    }

    /// <summary>As <see cref="GetInstance(Transform, bool)"/>, placed at the given local position and rotation.</summary>
    public PoolableObject GetInstance(Vector3 position, Quaternion rotation, Transform parent)
    {
        var instance = GetInstance(parent, true);
        if (instance == null)
        {
            return null;
        }

        AdjustTransform(instance, position, rotation);
        return instance;
    }

    private static void AdjustTransform(PoolableObject instance, Vector3 position, Quaternion rotation)
    {
        var t = instance.Transform;
        if (t == null)
        {
            QZDebug.LogError("QZObjectPool: Invalid cached transform");
            return;
        }

        t.LocalPosition = position;
        t.LocalRotation = rotation;
    }

    /// <summary>Stored (parked at once) or active (made new and handed out).</summary>
    public void AddInstance(PoolableObject instance, bool addAndStore)
    {
        if (addAndStore)
        {
            instance.RaiseStore();
            instance.Store();
            instance.activeInstance = false;
            _pool.Enqueue(instance);
        }
        else
        {
            instance.activeInstance = true;
            if (_activePool.Count >= _activePruneThreshold)
            {
                // Instances made new and then destroyed with their scene would otherwise stay listed for ever.
                _activePool.RemoveWhere(IsGone);
                _activePruneThreshold = Math.Max(MinPruneThreshold, _activePool.Count * 2);
            }

            _activePool.Add(instance);
        }
    }

    private const int MinPruneThreshold = 64;
    private int _activePruneThreshold = MinPruneThreshold;

    private static bool IsGone(PoolableObject instance) =>
        instance == null || instance.IsDestroyed || instance.SceneObject == null || instance.SceneObject.IsDestroyed;

    /// <summary>Parks a handed-out instance (a second park of a stored one only raises the event again).</summary>
    public void StoreInstance(PoolableObject instance)
    {
        instance.activeInstance = false;
        instance.RaiseStore();
        instance.Store();
        instance.activeInstance = false;
        if (!_pool.Contains(instance))
        {
            _pool.Enqueue(instance);
        }

        _activePool.Remove(instance);
    }

    /// <summary>Destroys every stored instance and every instance made new that is still out.</summary>
    public void Clear()
    {
        while (_pool.Count > 0)
        {
            var instance = _pool.Dequeue();
            DestroyObject(instance);
        }

        _pool = new Queue<PoolableObject>();
        foreach (var instance in _activePool)
        {
            DestroyObject(instance);
        }

        _activePool.Clear();
    }

    private static void DestroyObject(PoolableObject instance)
    {
        if (instance != null && instance.SceneObject != null && !instance.SceneObject.IsDestroyed)
        {
            SceneObject.Destroy(instance.SceneObject);
        }
    }

    public override string ToString() => _poolName;
}
