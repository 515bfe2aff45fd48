using System.Numerics;
using Lumaris.Engine;
using Transform = Lumaris.Engine.Transform;

namespace Lumaris.Framework;

/// <summary>
/// Carried by every pooled instance: the key of its template, whether it is handed out, and the
/// placement it had when it was made, restored each time it is handed out again.
/// </summary>
public class PoolableObject : Behaviour
{
    public int hash;
    public bool activeInstance = true;
    public Vector3 defaultPosition;
    public Quaternion defaultRotation = Quaternion.Identity;
    public Vector3 defaultScale = Vector3.One;

    /// <summary>Raised each time the instance is handed out from the pool.</summary>
    public event Action OnRecycle;

    /// <summary>Raised each time the instance is parked.</summary>
    public event Action OnStore;

    protected override void OnCreated()
    {
        var t = Transform;
        defaultPosition = t.Position;
        defaultRotation = t.Rotation;
        defaultScale = t.LocalScale;
    }

    public void SetParent(Transform parent, bool worldPositionStays) => Transform.SetParent(parent, worldPositionStays);

    public virtual void Recycle() => Recycle(null, true);

    /// <summary>Activates the object under the parent with its captured placement as local placement.</summary>
    public virtual void Recycle(Transform parent, bool worldPositionStays)
    {
        SceneObject.SetActive(true);
        SetParent(parent, worldPositionStays);
        var t = Transform;
        t.LocalPosition = defaultPosition;
        t.LocalRotation = defaultRotation;
        t.LocalScale = defaultScale;
    }

    /// <summary>Detaches the object, keeps it across scene loads and deactivates it.</summary>
    public virtual void Store()
    {
        SetParent(null, true);
        SceneObject.KeepAcrossLoads(SceneObject);
        SceneObject.SetActive(false);
    }

    internal void RaiseRecycle() => OnRecycle?.Invoke();

    internal void RaiseStore() => OnStore?.Invoke();
}
