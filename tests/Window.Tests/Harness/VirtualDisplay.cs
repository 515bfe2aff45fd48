using System.Diagnostics;

namespace Window.Tests;

/// <summary>
/// A display of a scenario's own: an Xvfb server on a free display number, which Xvfb picks itself and writes to its
/// standard output (-displayfd), so several scenarios started at once never share a screen, its focus or a display
/// number. Used where Xvfb is installed and the tests run under X; elsewhere (a desktop, Wayland, another OS) the
/// scenario runs on the display it was given.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process server;

    private VirtualDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The value of DISPLAY for the scenario, e.g. ":12".</summary>
    public string Name { get; }

    /// <summary>Starts a display, or returns null where scenarios share the one they were given.</summary>
    public static VirtualDisplay StartIfAvailable()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("LUMARIS_SHARED_DISPLAY") == "1") return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        string xvfb = FindOnPath("Xvfb");
        if (xvfb == null) return null;

        var psi = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-noreset" })
            psi.ArgumentList.Add(a);
        var server = Process.Start(psi);
        if (server == null) return null;
        _ = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result) || !int.TryParse(line.Result.Trim(), out int number))
        {
            try { server.Kill(); } catch (InvalidOperationException) { }
            server.Dispose();
            return null;
        }
        return new VirtualDisplay(server, ":" + number);
    }

    private static string FindOnPath(string file)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string path = Path.Combine(dir, file);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public void Dispose()
    {
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }
}
