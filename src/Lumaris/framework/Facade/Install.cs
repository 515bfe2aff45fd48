namespace Lumaris.Framework;

/// <summary>Tells whether this run is the first one after installation.</summary>
public static class Install
{
    public const string NOT_FIRST_SESSION_KEY = "notFirstSession";

    private static bool? isInstall;

    static Install()
    {
        // An engine reset starts a fresh process state: the flag is computed again on next use.
        Lumaris.Engine.EngineHost.AfterReset += ResetForTests;
    }

    /// <summary>
    /// Computed once per process, on first use: true when the typed preference "notFirstSession" is absent or
    /// false; the preference is then set to true, so only the first run after installation sees true.
    /// </summary>
    public static bool IS_INSTALL
    {
        get
        {
            if (isInstall == null)
            {
                bool value = !QZPlayerPrefs.Get(NOT_FIRST_SESSION_KEY, false);
                QZPlayerPrefs.Set(NOT_FIRST_SESSION_KEY, true);
                isInstall = value;
                QZDebug.Log("Install initialized. Is New Installation? " + value);
            }

            return isInstall.Value;
        }
    }

    /// <summary>True for the whole of the first run after installation.</summary>
    public static bool IsInstall() => IS_INSTALL;

    /// <summary>Forgets the computed flag so that the next use reads the preference again (tests).</summary>
    internal static void ResetForTests()
    {
        isInstall = null;
    }
}
