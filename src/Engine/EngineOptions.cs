namespace Lumaris.Engine;

/// <summary>Settings a backend starts the engine with. Unset values take the defaults described on each.</summary>
public sealed class EngineOptions
{
    /// <summary>Command-line arguments (also parsed for <c>--data-dir DIR</c>).</summary>
    public string[] Args { get; set; } = Array.Empty<string>();

    /// <summary>Persistent data folder; default: <c>--data-dir</c>, else the per-user folder under the XDG data home.</summary>
    public string DataDir { get; set; }

    /// <summary>Resources root; default: the <c>assets</c> folder next to the binaries.</summary>
    public string AssetsRoot { get; set; }

    /// <summary>Application identifier; default "com.lumaris.game".</summary>
    public string AppId { get; set; }

    /// <summary>Application version; default: the entry assembly's informational version.</summary>
    public string Version { get; set; }

    /// <summary>Development build flag; default false (the app sets it for debug builds).</summary>
    public bool DevelopmentBuild { get; set; }

    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;

    /// <summary>Echo console lines to standard error.</summary>
    public bool EchoConsole { get; set; } = true;

    /// <summary>Internet reachability to report; null: ask the operating system.</summary>
    public Reachability? Reachability { get; set; }
}
