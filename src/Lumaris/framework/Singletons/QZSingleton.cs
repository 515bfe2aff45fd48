using Lumaris.Engine;

namespace Lumaris.Framework;

/// <summary>
/// Base of the process-wide manager components: one live instance of T, made on first access on its
/// own scene object named after T and kept across scene loads through the instance manager. A copy
/// created later (a scene that carries one is loaded again) removes its own scene object.
/// </summary>
public abstract class QZSingleton<T> : Behaviour where T : QZSingleton<T>
{
    protected static T instance;

    static QZSingleton()
    {
        // An engine reset throws away every scene object, the instance's too.
        EngineHost.AfterReset += () => instance = null;
    }

    private static bool HasLiveInstance => instance != null && !instance.IsDestroyed;

    /// <summary>The instance; made first when there is none (never made, or destroyed).</summary>
    public static T Instance
    {
        get
        {
            if (!HasLiveInstance)
            {
                Init();
            }

            return instance;
        }
    }

    /// <summary>True when a live instance exists, without making one.</summary>
    public static bool Exists => HasLiveInstance;

    /// <summary>Makes the instance. Throws when a live one exists.</summary>
    public static void Init()
    {
        if (HasLiveInstance)
        {
            throw new InvalidOperationException("A singleton must be initialized only once");
        }

        var obj = new SceneObject(typeof(T).Name);
        instance = (T)obj.AddComponent(typeof(T));
    }

    /// <summary>The creation hook. Subclasses that add creation work call this first.</summary>
    protected override void OnCreated()
    {
        if (HasLiveInstance && !ReferenceEquals(instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        QZInstanceManager.Instance.KeepAcrossScenes(SceneObject);
        instance = (T)this;
    }
}
