using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit;
using Xunit.Abstractions;

namespace Lumaris.Tests.Reliability;

/// <summary>
/// Starts the kill child again and again on its own data folder per worker, kills it (SIGKILL, one time in five
/// SIGTERM) at a random moment once it has loaded, and checks what the next start loads against the last step on
/// disk and the one under way: a stage won is paid exactly once, a level set up costs its life, coins spent buy what
/// they were spent on; the refill clock agrees with the lives; no temporary file is left once the preferences are read.
/// </summary>
internal sealed class KillRun
{
    private const int SIGKILL = 9;
    private const int SIGTERM = 15;

    public int Kills;
    public int Terms;
    public int InFlight;
    public int LeftoversBeforeStart;
    public readonly List<string> Failures = new();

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

    private void Fail(string failure)
    {
        lock (Failures) Failures.Add(failure);
    }

    /// <summary>Runs the workers while <paramref name="keepKilling"/> (elapsed, kills, kills mid-step) holds; fails the test on any failure.</summary>
    public static KillRun Go(ITestOutputHelper output, int workers, string[] childArgs, Func<TimeSpan, int, int, bool> keepKilling, int maxSleepMs)
    {
        string child = ChildPath();
        Assert.True(File.Exists(child), "the child is built with the tests: " + child);
        var run = new KillRun();
        var budget = Stopwatch.StartNew();
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, worker =>
            run.Worker(worker, child, childArgs, () => keepKilling(budget.Elapsed, Volatile.Read(ref run.Kills), Volatile.Read(ref run.InFlight)), maxSleepMs));
        output.WriteLine($"{run.Kills} kills ({run.Terms} by SIGTERM), {run.InFlight} in the middle of a step, {run.LeftoversBeforeStart} starts over a "
                         + $"temporary file of the preferences, {budget.Elapsed.TotalSeconds:F0} s, {workers} workers{(childArgs.Length > 0 ? ", " + string.Join(' ', childArgs) : "")}");
        foreach (string failure in run.Failures.Take(10)) output.WriteLine(failure);
        Assert.Empty(run.Failures);
        return run;
    }

    private void Worker(int worker, string child, string[] childArgs, Func<bool> keepKilling, int maxSleepMs)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "lumaris-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var random = new Random(worker * 7919 + 1);
        string[] allowed = null; // states the next start may load; null before the first start
        string lastSeen = null;
        try
        {
            while (keepKilling())
            {
                if (File.Exists(Path.Combine(dataDir, "prefs.json.tmp"))) Interlocked.Increment(ref LeftoversBeforeStart);
                var lines = new List<string>();
                var loaded = new ManualResetEventSlim();
                var arguments = new List<string> { child, dataDir, random.Next().ToString() };
                arguments.AddRange(childArgs);
                using var process = new Process
                {
                    StartInfo = new ProcessStartInfo("dotnet", arguments)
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
                if (!loaded.Wait(TimeSpan.FromSeconds(90)))
                {
                    process.Kill();
                    Fail("the child never loaded");
                    return;
                }

                string first, read;
                lock (lines)
                {
                    first = lines.First(l => l.StartsWith("LOADED") || l.StartsWith("STUCK"));
                    read = lines.FirstOrDefault(l => l.StartsWith("READ"));
                }

                if (!first.StartsWith("LOADED"))
                {
                    Fail(first);
                    process.Kill();
                    return;
                }

                if (read != "READ leftover=0")
                {
                    Fail("once the preferences were read: " + (read ?? "no READ line"));
                }

                int[] state = Parse(first);
                if (allowed != null && !allowed.Any(a => Matches(a, Loaded(state))))
                {
                    Fail($"loaded {Loaded(state)}, expected one of [{string.Join("] [", allowed)}] after {lastSeen}");
                }

                if (state[6] == 1 != state[3] < 5)
                {
                    Fail($"the refill clock disagrees with the lives: {first}");
                }

                Thread.Sleep(random.Next(0, maxSleepMs));
                bool term = random.Next(5) == 0;
                kill(process.Id, term ? SIGTERM : SIGKILL);
                if (!process.WaitForExit(20000))
                {
                    process.Kill();
                    Fail("the child did not end after " + (term ? "SIGTERM" : "SIGKILL"));
                }

                process.WaitForExit();
                if (term) Interlocked.Increment(ref Terms);
                Interlocked.Increment(ref Kills);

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
                    Interlocked.Increment(ref InFlight);
                }

                allowed = next.ToArray();
                lastSeen = lastEnd + " / " + begun;
            }
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
