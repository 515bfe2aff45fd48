namespace Lumaris.Engine;

/// <summary>
/// Screenshots. A capture asked for during a frame is taken at the end of that frame, after drawing,
/// of the whole screen at its resolution, as a PNG file. A relative path is resolved against the
/// persistent data folder. Backends without a picture (the headless one) log a warning and write nothing.
/// </summary>
public static class ScreenCapture
{
    private static readonly List<string> pending = new List<string>();

    /// <summary>Set by a backend that can save its back buffer: writes a PNG to the full path, returns success.</summary>
    public static Func<string, bool> Writer { get; set; }

    /// <summary>Raised after a capture was attempted, with the full path and whether it was written.</summary>
    public static event Action<string, bool> Captured;

    /// <summary>Asks for a screenshot of the current frame.</summary>
    public static void Capture(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            EngineConsole.Warning("ScreenCapture: no file name given");
            return;
        }
        pending.Add(Path.IsPathRooted(path) ? path : Path.Combine(Device.PersistentDataPath, path));
    }

    public static int Pending => pending.Count;

    /// <summary>Called by the backend at the end of the frame, after drawing.</summary>
    public static void ServePending()
    {
        if (pending.Count == 0) return;
        var paths = pending.ToArray();
        pending.Clear();
        foreach (var path in paths)
        {
            bool ok = false;
            if (Writer == null) EngineConsole.Warning($"ScreenCapture: this backend has no picture; '{path}' not written");
            else
            {
                try { ok = Writer(path); }
                catch (Exception e) { EngineConsole.Exception(e, "ScreenCapture: writing " + path); }
            }
            try { Captured?.Invoke(path, ok); }
            catch (Exception e) { EngineConsole.Exception(e, "ScreenCapture: captured handler"); }
        }
    }

    internal static void Reset()
    {
        pending.Clear();
        Writer = null;
        Captured = null;
    }
}
