namespace Lumaris.Engine;

/// <summary>
/// Screenshots at a multiple of the screen size (2 gives twice the width and height), taken at the end
/// of the frame they were asked in by the window backend's renderer, which draws the frame again at that
/// size. Plain screen-size captures go through <see cref="ScreenCapture"/>. The headless backend writes
/// nothing and logs a warning. A relative path is resolved against the persistent data folder.
/// </summary>
public static class Screenshots
{
    private static readonly List<(string path, int factor)> pending = new List<(string, int)>();

    /// <summary>True when a backend that can draw at a larger size is installed.</summary>
    public static bool Supported { get; set; }

    public static IReadOnlyList<(string path, int factor)> Pending => pending;

    /// <summary>Raised after each capture with the full path and whether it was written.</summary>
    public static event Action<string, bool> Captured;

    public static void Capture(string path, int factor)
    {
        if (factor <= 1) { ScreenCapture.Capture(path); return; }
        if (string.IsNullOrWhiteSpace(path))
        {
            EngineConsole.Warning("Screenshots: no file name given");
            return;
        }
        if (!Supported)
        {
            EngineConsole.Warning($"Screenshots: this backend cannot draw at {factor}x; '{path}' not written");
            return;
        }
        pending.Add((Path.IsPathRooted(path) ? path : Path.Combine(Device.PersistentDataPath, path), Math.Min(factor, 4)));
    }

    /// <summary>Backend: takes the pending captures.</summary>
    public static int TakePending(List<(string path, int factor)> into)
    {
        into.AddRange(pending);
        pending.Clear();
        return into.Count;
    }

    public static void ReportCaptured(string path, bool ok)
    {
        try { Captured?.Invoke(path, ok); }
        catch (Exception e) { EngineConsole.Exception(e, "Screenshots: captured handler"); }
    }

    internal static void Reset()
    {
        pending.Clear();
        Captured = null;
        Supported = false;
    }
}
