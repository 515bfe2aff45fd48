using System.Diagnostics;
using System.Text.Json;
using Xunit;

namespace Window.Tests;

/// <summary>
/// Runs one window scenario in a child process (the desktop backend allows one game window per process):
/// <c>dotnet Window.Tests.dll --scenario NAME DIR [ARGS…]</c> into a fresh temporary folder, waits for it, and
/// fails the test with the report and the tail of the output unless it exited with 0. Then the test reads the
/// report, the screenshots and any facts file. Disposing deletes the folder (LUMARIS_KEEP_SHOTS=1 keeps it).
/// Each run has a virtual display of its own where Xvfb is installed (<see cref="VirtualDisplay"/>), so the
/// scenarios of different test classes run at the same time.
/// </summary>
public sealed class ScenarioRun : IDisposable
{
    private ScenarioRun(string name, string dir)
    {
        Name = name;
        Dir = dir;
    }

    public string Name { get; }

    /// <summary>The scenario's output folder.</summary>
    public string Dir { get; }

    /// <summary>The lines of report.txt.</summary>
    public string[] Report { get; private set; } = Array.Empty<string>();

    public string ReportText => string.Join("\n", Report);

    /// <summary>What the scenario wrote to its console (standard output, then standard error).</summary>
    public string Output { get; private set; } = "";

    /// <summary>Starts the scenario, waits up to <paramref name="timeoutSeconds"/>, and asserts it ended well.</summary>
    public static ScenarioRun Launch(string name, int timeoutSeconds = 180, params string[] args)
    {
        string dir = Path.Combine(Path.GetTempPath(), "lumaris-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var run = new ScenarioRun(name, dir);
        try
        {
            run.Start(timeoutSeconds, args);
        }
        catch
        {
            run.Dispose();
            throw;
        }
        return run;
    }

    private void Start(int timeoutSeconds, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(typeof(ScenarioRun).Assembly.Location);
        psi.ArgumentList.Add("--scenario");
        psi.ArgumentList.Add(Name);
        psi.ArgumentList.Add(Dir);
        foreach (string a in args) psi.ArgumentList.Add(a);

        // Its own screen, so scenarios can run side by side; software rendering kept to a few threads each.
        using var display = VirtualDisplay.StartIfAvailable();
        if (display != null) psi.Environment["DISPLAY"] = display.Name;
        psi.Environment["LP_NUM_THREADS"] = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "2";

        using var child = Process.Start(psi);
        Assert.NotNull(child);
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        bool ended = child.WaitForExit(timeoutSeconds * 1000);
        if (!ended)
        {
            try { child.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            child.WaitForExit();
        }
        string reportPath = PathOf(Scenario.ReportFile);
        Report = File.Exists(reportPath) ? File.ReadAllLines(reportPath) : Array.Empty<string>();
        string report = Report.Length > 0 ? ReportText : "(no report)";
        string output = stdout.Result + stderr.Result;
        Output = output;
        string tail = output[Math.Max(0, output.Length - 4000)..];
        Assert.True(ended, $"the scenario {Name} did not end within {timeoutSeconds} s\n{report}\n{tail}");
        Assert.True(child.ExitCode == 0, $"the scenario {Name} failed (exit {child.ExitCode})\n{report}\n{tail}");
        Assert.DoesNotContain(Report, l => l.StartsWith("timeout", StringComparison.Ordinal) || l.StartsWith("FAILED", StringComparison.Ordinal));
    }

    public string PathOf(string file) => Path.Combine(Dir, file);

    /// <summary>A screenshot the scenario took.</summary>
    public PngImage Shot(string file) => PngImage.Read(PathOf(file));

    /// <summary>A facts file the scenario wrote (JSON).</summary>
    public T Facts<T>(string file) => JsonSerializer.Deserialize<T>(File.ReadAllText(PathOf(file)));

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("LUMARIS_KEEP_SHOTS") == "1")
        {
            Console.WriteLine("scenario output kept in " + Dir);
            return;
        }
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
