namespace Lumaris.Framework;

/// <summary>
/// Entry of the on-screen debug console. Minimal module until the QA and debug tools land: the
/// console template does not exist yet, so nothing is created.
/// </summary>
public static class QZDebugTools
{
    /// <summary>Creates the debug console through the instance manager (not yet: no console exists).</summary>
    public static void InstantiateQZCanvas(IInstanceManager instanceManager)
    {
    }
}
