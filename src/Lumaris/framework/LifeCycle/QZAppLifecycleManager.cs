using System.Collections;
using Lumaris.Engine;

namespace Lumaris.Framework;

/// <summary>
/// Holds the ordered module list, brings the modules up one at a time, forwards the engine's
/// application events to them in a fixed order and raises plain pause, shutdown and update events.
/// It is also the host on which every framework timer runs its routine. One per process, on its own
/// scene object kept across scene loads.
/// </summary>
public class QZAppLifecycleManager : Behaviour, IEngineEventProxy
{
    public const string ObjectName = "QZAppLifecycleManager";

    private static QZAppLifecycleManager current;

    private readonly List<IQZAppComponent> modules = new List<IQZAppComponent>();

    static QZAppLifecycleManager()
    {
        // An engine reset throws away every scene object: forget the one we knew.
        EngineHost.AfterReset += () => current = null;
    }

    public event Action<bool> PauseEvent;

    public event Action ShutdownEvent;

    public event Action UpdateEvent;

    /// <summary>Module-initialisation progress from 0 to 1.</summary>
    public event Action<float> ModuleProgressEvent;

    /// <summary>The live lifecycle component, or null before one was created.</summary>
    public static QZAppLifecycleManager Current => current != null && !current.IsDestroyed ? current : null;

    /// <summary>The live lifecycle component; made on a new scene object kept across scene loads when there is none.</summary>
    public static QZAppLifecycleManager GetOrCreate()
    {
        var live = Current;
        if (live != null)
        {
            return live;
        }

        var host = new SceneObject(ObjectName);
        SceneObject.KeepAcrossLoads(host);
        return host.AddComponent<QZAppLifecycleManager>();
    }

    /// <summary>The registered modules in registration order.</summary>
    public IReadOnlyList<IQZAppComponent> Modules => modules;

    protected override void OnCreated()
    {
        if (Current == null)
        {
            current = this;
        }
    }

    protected override void OnDestroyed()
    {
        if (current == this)
        {
            current = null;
        }
    }

    /// <summary>Appends a module; the same module registered twice gets every call twice.</summary>
    public void RegisterModule(IQZAppComponent module)
    {
        module.ThrowIfNull(nameof(module));
        modules.Add(module);
    }

    /// <summary>
    /// The start-up routine: each module in list order is initialised and waited for (checked at once,
    /// then once a frame) before the next starts; progress is reported after each.
    /// </summary>
    public IEnumerator InitializeModules()
    {
        ModuleProgressEvent?.Invoke(0f);
        int total = modules.Count;
        int done = 0;
        foreach (var module in modules)
        {
            module.Initialize();
            while (!module.Initialized())
            {
                yield return null;
            }

            done++;
            ModuleProgressEvent?.Invoke((float)done / total);
        }
    }

    /// <summary>Shuts every module down, last to first.</summary>
    public void ShutdownModules()
    {
        CallInReverseOrder(m => m.Shutdown());
        QZDebug.Log("QZ library components have been shutdown");
    }

    /// <summary>Asks every module to persist, first to last.</summary>
    public void ForcePersist() => CallInOrder(m => m.ForcePersist());

    public void CallInOrder(Action<IQZAppComponent> action)
    {
        foreach (var module in modules)
        {
            action(module);
        }
    }

    public void CallInReverseOrder(Action<IQZAppComponent> action)
    {
        for (int i = modules.Count - 1; i >= 0; i--)
        {
            if (i < modules.Count)
            {
                action(modules[i]);
            }
        }
    }

    protected override void OnPause(bool paused)
    {
        if (paused)
        {
            CallInReverseOrder(m => m.NotifyAppPause());
        }
        else
        {
            CallInOrder(m => m.NotifyAppResume());
        }

        PauseEvent?.Invoke(paused);
    }

    protected override void OnFocus(bool focused)
    {
        if (focused)
        {
            CallInOrder(m => m.NotifyGotFocus());
        }
        else
        {
            CallInReverseOrder(m => m.NotifyLostFocus());
        }
    }

    protected override void OnQuit()
    {
        ShutdownEvent?.Invoke();
        ShutdownModules();
    }

    protected override void OnUpdate() => UpdateEvent?.Invoke();
}
