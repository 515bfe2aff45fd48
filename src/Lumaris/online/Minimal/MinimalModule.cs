using Lumaris.Framework;

namespace Lumaris.Online;

/// <summary>
/// Base of the minimal modules that stand in for services whose subsystems are not built yet: every life-cycle
/// call does nothing and the module reports itself initialised at once. The issue that builds each service
/// replaces its minimal module.
/// </summary>
public abstract class MinimalModule : IQZAppComponent
{
    public int Initializations { get; private set; }

    public virtual void Initialize()
    {
        Initializations++;
    }

    public virtual void Shutdown()
    {
    }

    public virtual void NotifyAppPause()
    {
    }

    public virtual void NotifyAppResume()
    {
    }

    public virtual void NotifyGotFocus()
    {
    }

    public virtual void NotifyLostFocus()
    {
    }

    public virtual void ForcePersist()
    {
    }

    public virtual bool Initialized() => true;
}
