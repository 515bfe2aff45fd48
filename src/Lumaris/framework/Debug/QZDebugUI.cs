namespace Lumaris.Framework;

/// <summary>What the framework needs of the on-screen debug console (the console itself lives with the QA tools).</summary>
public interface IQZDebugConsole
{
    /// <summary>True while the console's canvas is shown.</summary>
    bool IsShown { get; }

    /// <summary>Asks the console to redraw its log lines on its next frame.</summary>
    void RequestRedraw();
}

/// <summary>
/// The framework's side of the on-screen debug console: the live console registers itself here, and the log
/// pipeline asks it to redraw. The two advert texts are kept here for the console's advert panels.
/// </summary>
public static class QZDebugUI
{
    static QZDebugUI() => Lumaris.Engine.EngineHost.AfterReset += () => Instance = null;

    private static string adsConfig = string.Empty;
    private static string adsConfigParsed = string.Empty;

    /// <summary>The live console, or null (none in builds without debug tools, or once hidden for the run).</summary>
    public static IQZDebugConsole Instance { get; private set; }

    /// <summary>The advert configuration text shown when the console starts.</summary>
    public static string AdsConfig => adsConfig;

    /// <summary>The parsed advert configuration text shown when the console starts.</summary>
    public static string AdsConfigParsed => adsConfigParsed;

    /// <summary>The console registers itself when it is created.</summary>
    public static void Register(IQZDebugConsole console) => Instance = console;

    /// <summary>The console leaves (hidden for the run, or destroyed); another console's leaving changes nothing.</summary>
    public static void Unregister(IQZDebugConsole console)
    {
        if (ReferenceEquals(Instance, console))
        {
            Instance = null;
        }
    }

    /// <summary>When a console exists and is shown, its lines are redrawn on its next frame; otherwise nothing.</summary>
    public static void RefreshLogs()
    {
        var console = Instance;
        if (console != null && console.IsShown)
        {
            console.RequestRedraw();
        }
    }

    public static void SetAdsConfig(string text) => adsConfig = text ?? string.Empty;

    public static void SetAdsParsedConfig(string text) => adsConfigParsed = text ?? string.Empty;
}
