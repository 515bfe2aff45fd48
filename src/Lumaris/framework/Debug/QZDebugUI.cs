namespace Lumaris.Framework;

/// <summary>
/// Hooks of the on-screen debug console. Minimal module until the QA and debug tools land: there
/// is no console yet, so a refresh only clears the "no instance" flag.
/// </summary>
public static class QZDebugUI
{
    /// <summary>True until a refresh has been asked while no console exists.</summary>
    public static bool NoInstance { get; private set; } = true;

    /// <summary>Number of refreshes asked (a console, once present, redraws on its next frame).</summary>
    public static int RefreshRequests { get; private set; }

    public static void RefreshLogs()
    {
        RefreshRequests++;
        NoInstance = false;
    }
}
