namespace Lumaris.Framework;

/// <summary>The contract of a long-lived framework module.</summary>
public interface IQZAppComponent
{
    /// <summary>Starts the module; may finish asynchronously.</summary>
    void Initialize();

    /// <summary>Stops the module (application quit or facade shutdown).</summary>
    void Shutdown();

    /// <summary>The application went to the background.</summary>
    void NotifyAppPause();

    /// <summary>The application came back.</summary>
    void NotifyAppResume();

    /// <summary>The application window gained focus.</summary>
    void NotifyGotFocus();

    /// <summary>The application window lost focus.</summary>
    void NotifyLostFocus();

    /// <summary>Writes pending state to storage now.</summary>
    void ForcePersist();

    /// <summary>True once the module has finished initialising; polled during start-up.</summary>
    bool Initialized();
}
