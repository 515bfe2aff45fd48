using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit;
using Xunit.Abstractions;

namespace Lumaris.Tests.Reliability;

/// <summary>
/// Kills a child process that plays the game (sets levels up, wins, loses, buys) at random moments, and checks
/// that every restart loads the state before or after the step that was running, never a mix: a stage won is
/// paid exactly once, a level set up costs its life, coins spent buy what they were spent on.
/// </summary>
public class KillTests
{
    private const int SIGKILL = 9;
    private const int SIGTERM = 15;
    private readonly ITestOutputHelper output;
    private static readonly double Budget = double.TryParse(Environment.GetEnvironmentVariable("LUMARIS_KILL_SECONDS"), out double s) ? s : 80;

    public KillTests(ITestOutputHelper output) => this.output = output;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    private static string ChildPath()
    {
        // tests/Lumaris.Tests/bin/<Configuration>/net10.0 → tests/Lumaris.KillChild/bin/<Configuration>/net10.0
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name, configuration = here.Parent.Name;
        string tests = here.Parent.Parent.Parent.Parent.FullName;
        return Path.Combine(tests, "Lumaris.KillChild", "bin", configuration, framework, "Lumaris.KillChild.dll");
    }

    /// <summary>(stage, shells, coins, lives, owed, boosters, clock) as the child prints it.</summary>
    private static int[] Parse(string line) => line[(line.IndexOf(' ') + 1)..].Split(' ').Select(int.Parse).ToArray();

    /// <summary>What a start makes of a saved state: a life owed by a level set up is taken; the clock is left out.</summary>
    private static string AfterStart(int[] s) => string.Join(' ', s[0], s[1], s[2], Math.Max(0, s[3] - s[4]), 0, s[5]);

    /// <summary>Equal value by value; -1 in the expected state stands for any value.</summary>
    private static bool Matches(string expected, string loaded) =>
        expected.Split(' ').Zip(loaded.Split(' ')).All(p => p.First == "-1" || p.First == p.Second);

    private static string Loaded(int[] s) => string.Join(' ', s[0], s[1], s[2], s[3], s[4], s[5]);

    /// <summary>
    /// Kills go on for the budget; a loaded machine that has not reached the 60 kills (or a kill in the middle of a
    /// step) by then gets up to two budgets more, since the children start slowly there.
    /// </summary>
    private static bool KeepKilling(TimeSpan elapsed, int kills, int inFlight)
    {
        if (kills >= 320 || elapsed >= TimeSpan.FromSeconds(3 * Budget)) return false;
        return elapsed < TimeSpan.FromSeconds(Budget) || kills < 60 || inFlight == 0;
    }

    [Fact]
    public void EveryRestartAfterAKillLoadsTheOldOrTheNewStateOfEveryStore()
    {
        string child = ChildPath();
        Assert.True(File.Exists(child), "the child is built with the tests: " + child);
        int workers = Math.Clamp(Environment.ProcessorCount, 2, 6);
        var budget = Stopwatch.StartNew();
        int kills = 0, terms = 0, inFlight = 0;
        var failures = new List<string>();
        Parallel.For(0, workers, worker =>
        {
            string dataDir = Path.Combine(Path.GetTempPath(), "lumaris-kill-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dataDir);
            var random = new Random(worker * 7919 + 1);
            string[] allowed = null; // states the next start may load; null before the first start
            string lastSeen = null;
            try
            {
                while (KeepKilling(budget.Elapsed, Volatile.Read(ref kills), Volatile.Read(ref inFlight)))
                {
                    var lines = new List<string>();
                    var loaded = new ManualResetEventSlim();
                    using var process = new Process
                    {
                        StartInfo = new ProcessStartInfo("dotnet", new[] { child, dataDir, random.Next().ToString() })
                        {
                            RedirectStandardOutput = true,
                            UseShellExecute = false,
                        },
                    };
                    process.OutputDataReceived += (_, e) =>
                    {
                        if (e.Data == null) return;
                        lock (lines) lines.Add(e.Data);
                        if (e.Data.StartsWith("LOADED") || e.Data.StartsWith("STUCK")) loaded.Set();
                    };
                    process.Start();
                    process.BeginOutputReadLine();
                    if (!loaded.Wait(TimeSpan.FromSeconds(60)))
                    {
                        process.Kill();
                        lock (failures) failures.Add("the child never loaded");
                        return;
                    }

                    string first;
                    lock (lines) first = lines[0];
                    if (!first.StartsWith("LOADED"))
                    {
                        lock (failures) failures.Add(first);
                        process.Kill();
                        return;
                    }

                    int[] state = Parse(first);
                    if (allowed != null && !allowed.Any(a => Matches(a, Loaded(state))))
                    {
                        lock (failures) failures.Add($"loaded {Loaded(state)}, expected one of [{string.Join("] [", allowed)}] after {lastSeen}");
                    }

                    if (state[6] == 1 != state[3] < 5)
                    {
                        lock (failures) failures.Add($"the refill clock disagrees with the lives: {first}");
                    }

                    Thread.Sleep(random.Next(0, 250));
                    bool term = random.Next(5) == 0;
                    kill(process.Id, term ? SIGTERM : SIGKILL);
                    if (!process.WaitForExit(20000))
                    {
                        process.Kill();
                        lock (failures) failures.Add("the child did not end after " + (term ? "SIGTERM" : "SIGKILL"));
                    }

                    process.WaitForExit();
                    if (term) Interlocked.Increment(ref terms);
                    Interlocked.Increment(ref kills);

                    // The last step written completely, and the one under way when the kill came (if any).
                    string[] seen;
                    lock (lines) seen = lines.ToArray();
                    string lastEnd = seen.LastOrDefault(l => l.StartsWith("END")) ?? first;
                    int lastEndAt = Array.LastIndexOf(seen, lastEnd);
                    string begun = seen.Skip(lastEndAt + 1).FirstOrDefault(l => l.StartsWith("BEGIN"));
                    var next = new List<string> { AfterStart(Parse(lastEnd)) };
                    if (begun != null)
                    {
                        next.Add(AfterStart(Parse(begun)));
                        Interlocked.Increment(ref inFlight);
                    }

                    allowed = next.ToArray();
                    lastSeen = lastEnd + " / " + begun;
                }
            }
            finally
            {
                try { Directory.Delete(dataDir, true); } catch (IOException) { }
            }
        });

        output.WriteLine($"{kills} kills ({terms} by SIGTERM), {inFlight} in the middle of a step, {budget.Elapsed.TotalSeconds:F0} s, {workers} workers");
        foreach (string failure in failures.Take(10)) output.WriteLine(failure);
        Assert.Empty(failures);
        Assert.True(kills >= 60, $"only {kills} kills in three budgets of {Budget} s");
        Assert.True(inFlight > 0, "no kill came in the middle of a step");
    }
}
