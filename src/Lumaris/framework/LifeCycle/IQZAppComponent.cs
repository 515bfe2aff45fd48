namespace Lumaris.Framework;

/// <summary>The contract of a long-lived framework module.</summary>
public interface IQZAppComponent
{
    /// <summary>Starts the module; may finish asynchronously (see <see cref="Initialized"/>).</summary>
    void Initialize();

    /// <summary>Stops the module (application quit or facade shutdown).</summary>
    void Shutdown();

    void NotifyAppPause();

    void NotifyAppResume();

    void NotifyGotFocus();

    void NotifyLostFocus();

    /// <summary>Writes pending state to storage now.</summary>
    void ForcePersist();

    /// <summary>True once the module has finished initialising; polled during start-up.</summary>
    bool Initialized();
}

/// <summary>Plain application events for anything that is not a module.</summary>
public interface IEngineEventProxy
{
    /// <summary>Raised after the modules were told of a pause (true) or resume (false).</summary>
    event Action<bool> PauseEvent;

    /// <summary>Raised when the application quits, before the modules shut down.</summary>
    event Action ShutdownEvent;

    /// <summary>Raised once per frame.</summary>
    event Action UpdateEvent;
}
