using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>
/// Creation and destruction of the interface's scene objects. Minimal form until the framework's
/// instance manager lands: goes straight to the engine.
/// </summary>
internal static class PresentationObjects
{
    public static SceneObject Instantiate(Template template, Transform parent, bool worldPositionStays = false)
    {
        if (template == null) return null;
        return SceneObject.Instantiate(template, parent, worldPositionStays);
    }

    public static void Destroy(SceneObject obj)
    {
        if (EngineObject.Alive(obj)) SceneObject.Destroy(obj);
    }

    public static void KeepAcrossScenes(SceneObject obj) => SceneObject.KeepAcrossLoads(obj);
}
