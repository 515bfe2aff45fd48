using Lumaris.Framework;

namespace Lumaris.Online;

/// <summary>
/// Base of modules with nothing of their own to do in the app's life cycle: every life-cycle call does nothing
/// and the module reports itself initialised at once (counting how often it was asked).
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
