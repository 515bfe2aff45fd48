using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Reflection;

namespace Lumaris.Engine;

public enum Reachability { NotReachable, ViaLocalArea, ViaCarrier }

public enum Platform { Linux, Windows, MacOS, Other }

/// <summary>
/// Device and application services: data folders, identity of the application and the installation,
/// command line, reachability, links and quitting.
/// </summary>
public static class Device
{
    public const string DefaultAppId = "com.lumaris.game";
    private static string deviceId;
    private static Reachability? reachabilityOverride;

    /// <summary>Per-user writable folder: <c>--data-dir</c>, else <c>$XDG_DATA_HOME/Lumaris</c> (default <c>~/.local/share/Lumaris</c>).</summary>
    public static string PersistentDataPath { get; private set; }

    /// <summary>Read-only data folder: where the binaries are.</summary>
    public static string DataPath => AppContext.BaseDirectory;

    /// <summary>Read-only packaged assets: <c>assets/Packaged</c> next to the binaries.</summary>
    public static string PackagedAssetsPath => Path.Combine(AppContext.BaseDirectory, "assets", "Packaged");

    public static Platform Platform =>
        OperatingSystem.IsLinux() ? Platform.Linux :
        OperatingSystem.IsWindows() ? Platform.Windows :
        OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Other;

    public static string AppId { get; private set; } = DefaultAppId;

    public static string Version { get; private set; } = "0.0.0";

    public static bool IsDevelopmentBuild { get; private set; }

    /// <summary>The command-line arguments the application was started with.</summary>
    public static IReadOnlyList<string> CommandLine { get; private set; } = Array.Empty<string>();

    /// <summary>
    /// An identifier of this installation, made once and kept in the persistent data folder
    /// (file "device-id"); it stays the same across runs until the folder is removed.
    /// </summary>
    public static string DeviceId
    {
        get
        {
            if (deviceId != null) return deviceId;
            var file = Path.Combine(PersistentDataPath, "device-id");
            try
            {
                if (File.Exists(file))
                {
                    var text = File.ReadAllText(file).Trim();
                    if (text.Length == 32 && text.All(Uri.IsHexDigit))
                    {
                        AtomicFile.DiscardLeftover(file);
                        return deviceId = text;
                    }
                }
                var id = Guid.NewGuid().ToString("N");
                AtomicFile.WriteAllText(file, id);
                return deviceId = id;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineConsole.Error($"Device: cannot keep the device id in '{file}': {e.Message}");
                return deviceId = Guid.NewGuid().ToString("N");
            }
        }
    }

    /// <summary>Whether the internet can be reached (from the network interfaces; tests can fix it with <see cref="SetReachability"/>).</summary>
    public static Reachability InternetReachability
    {
        get
        {
            if (reachabilityOverride.HasValue) return reachabilityOverride.Value;
            try { return NetworkInterface.GetIsNetworkAvailable() ? Reachability.ViaLocalArea : Reachability.NotReachable; }
            catch (NetworkInformationException) { return Reachability.NotReachable; }
        }
    }

    /// <summary>Fixes the reported reachability (null: ask the operating system again).</summary>
    public static void SetReachability(Reachability? value) => reachabilityOverride = value;

    /// <summary>Replaces how links are opened (tests); the default starts the desktop's opener without a shell.</summary>
    public static Func<Uri, bool> LinkOpener { get; set; } = DefaultOpen;

    /// <summary>
    /// Opens an http or https link in the user's browser. Any other scheme, or a malformed link, is refused
    /// with a warning. The link is passed as one argument to the desktop's opener, never through a shell.
    /// </summary>
    public static bool OpenLink(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            EngineConsole.Warning($"Device: refused to open link '{url}' (only http and https links are opened)");
            return false;
        }
        try { return LinkOpener(uri); }
        catch (Exception e)
        {
            EngineConsole.Error($"Device: cannot open link: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Raised on the main thread with the link when the desktop's opener started but reported a failure (it exited
    /// with an error), after <see cref="OpenLink"/> had already answered true.
    /// </summary>
    public static event Action<string> LinkOpenFailed;

    /// <summary>Puts text on the system clipboard; the window layer sets it (none headless).</summary>
    public static Func<string, bool> ClipboardWriter { get; set; }

    /// <summary>Copies text to the system clipboard; false when there is none or the copy failed.</summary>
    public static bool CopyToClipboard(string text)
    {
        if (ClipboardWriter == null || text == null) return false;
        try { return ClipboardWriter(text); }
        catch (Exception e)
        {
            EngineConsole.Error($"Device: cannot copy to the clipboard: {e.Message}");
            return false;
        }
    }

    /// <summary>Keep running frames at full rate while the window has no focus (default true).</summary>
    public static bool RunInBackground { get; set; } = true;

    /// <summary>The system language's English name (for example "English"), from the user interface culture.</summary>
    public static string SystemLanguage
    {
        get
        {
            var c = System.Globalization.CultureInfo.CurrentUICulture;
            while (!c.IsNeutralCulture && c.Parent != System.Globalization.CultureInfo.InvariantCulture && c.Parent != c) c = c.Parent;
            return string.IsNullOrEmpty(c.EnglishName) || c == System.Globalization.CultureInfo.InvariantCulture ? "English" : c.EnglishName;
        }
    }

    /// <summary>The operating system's description (for example "Linux 6.1 ...").</summary>
    public static string OperatingSystemName => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    public static string DeviceModel => "Desktop";

    /// <summary>Bytes currently allocated on the managed heap.</summary>
    public static long TotalAllocatedMemory => GC.GetTotalMemory(false);

    /// <summary>Asks the application to quit; the backend ends after the current frame and sends the quit callbacks.</summary>
    public static void Quit() => EngineHost.QuitRequested = true;

    /// <summary>The value after <paramref name="option"/> on the command line (e.g. "--data-dir"), or null.</summary>
    public static string GetOption(string option)
    {
        for (int i = 0; i < CommandLine.Count - 1; i++) if (CommandLine[i] == option) return CommandLine[i + 1];
        return null;
    }

    public static bool HasFlag(string flag) => CommandLine.Contains(flag);

    /// <summary>The default persistent folder for an application name, under the XDG data home.</summary>
    public static string DefaultDataDir(string appName = "Lumaris")
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), appName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, appName);
    }

    internal static void Configure(EngineOptions options)
    {
        CommandLine = (options.Args ?? Array.Empty<string>()).ToArray();
        var dir = options.DataDir ?? GetOption("--data-dir") ?? DefaultDataDir();
        PersistentDataPath = Path.GetFullPath(dir);
        // The player's data is theirs alone: the folder is made (or narrowed to) owner-only.
        try { OwnerOnly.CreateFolder(PersistentDataPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.Error($"Device: cannot create the data folder '{PersistentDataPath}': {e.Message}");
        }
        AppId = string.IsNullOrEmpty(options.AppId) ? DefaultAppId : options.AppId;
        Version = options.Version ?? EntryVersion();
        IsDevelopmentBuild = options.DevelopmentBuild;
        reachabilityOverride = options.Reachability;
        deviceId = null;
        LinkOpener = DefaultOpen;
        LinkOpenFailed = null;
        ClipboardWriter = null;
        RunInBackground = true;
    }

    private static string EntryVersion()
    {
        var asm = Assembly.GetEntryAssembly();
        var info = asm?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            int plus = info.IndexOf('+');
            return plus > 0 ? info.Substring(0, plus) : info;
        }
        return asm?.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    private static bool DefaultOpen(Uri uri)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        var p = new Process { StartInfo = psi, EnableRaisingEvents = true };
        string link = uri.AbsoluteUri;
        // The opener's answer comes when it exits; nobody waits for it.
        p.Exited += (_, _) =>
        {
            int code;
            try { code = p.ExitCode; }
            catch (InvalidOperationException) { code = 0; }
            p.Dispose();
            if (code != 0) MainThread.Post(() => LinkOpenFailed?.Invoke(link));
        };
        if (p.Start()) return true;
        p.Dispose();
        return false;
    }
}
