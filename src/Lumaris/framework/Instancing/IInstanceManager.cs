using System.Numerics;
using Lumaris.Engine;
using Transform = Lumaris.Engine.Transform;

namespace Lumaris.Framework;

/// <summary>
/// Creation and destruction of scene objects from templates. Templates named in the pool
/// configuration assets are pooled: their instances are parked instead of destroyed and handed out
/// again on the next request.
/// </summary>
public interface IInstanceManager
{
    /// <summary>The new instance's component T, or null (logged) when it has none.</summary>
    T InstantiateAs<T>(Template template, Transform parent = null, bool worldPositionStays = false) where T : class;

    SceneObject Instantiate(Template template, Transform parent = null, bool worldPositionStays = false);

    SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform parent = null);

    /// <summary>Destroys or parks the component's scene object.</summary>
    void Destroy(Behaviour component);

    /// <summary>Parks a pooled object; destroys any other at the end of the frame.</summary>
    void Destroy(SceneObject obj);

    /// <summary>Parks a pooled object; destroys any other at once.</summary>
    void DestroyImmediate(SceneObject obj, bool allowDestroyingAssets = false);

    /// <summary>Keeps the object across scene loads and remembers it.</summary>
    void KeepAcrossScenes(SceneObject obj);

    /// <summary>Destroys or parks every remembered object.</summary>
    void DestroyAll();

    /// <summary>Fills the template's pool up to its configured size.</summary>
    void PrewarmPool(Template template);

    void PrewarmPool(Template template, int numberOfInstances);

    /// <summary>Destroys every instance the template's pool knows.</summary>
    void ClearPool(Template template);

    void ClearAllPools();

    /// <summary>Destroys everything remembered, forgets all pools and initialises again.</summary>
    void Reset();
}
