/*
 * Times clean builds by copying the repository to a new temporary folder and running the dotnet
 * command line there. Run parses the options, finds the root, then loops over runs and
 * configurations: CopyTree, Build, TryDelete. Elapsed seconds gather in one list per
 * configuration, which is sorted at the end for the median and spread. The first failed build ends
 * the whole bench with code 1 and no summary; bad options or a missing solution give 2.
 */
using System.Diagnostics;
using System.Globalization;

namespace Lumaris.Bench;

/// <summary>
/// Clean-build time of the solution in the Debug and the Release configuration: the repository's working tree is
/// copied to a temporary folder without its build output (bin, obj, .git, test results), then
/// <c>dotnet build Lumaris.sln -c CONFIGURATION</c> runs there; each run builds a fresh copy and times the build
/// alone (restore included, from the machine's package cache). Several runs, the two configurations in turns so
/// that neither always goes first; the median and the spread per configuration.
/// Options: <c>--runs N</c> (3), <c>--configurations Debug,Release</c>, <c>--root DIR</c> (the repository).
/// </summary>
public sealed class CleanBuildBench : IBench
{
    /// <summary>
    /// Compared with directory names at every depth, case-sensitively; a plain file with one of
    /// these names is still copied.
    /// </summary>
    private static readonly HashSet<string> Skipped = new(StringComparer.Ordinal) { "bin", "obj", ".git", ".vs", "TestResults", "out" };

    public string Name => "clean-build";

    public string Description => "clean-build seconds of the solution, Debug and Release (a copy without bin/obj; --runs N)";

    public int Run(string[] args)
    {
        int runs = 3;
        string[] configurations = { "Debug", "Release" };
        string root = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Null when the option is the last argument. The guards below then fail and the
            // default case reports the option, as it also does for a bad value such as "--runs 0".
            string value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                // NumberStyles.None accepts digits only, so signs and spaces are refused.
                case "--runs" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0:
                    runs = n;
                    i++;
                    break;
                case "--configurations" when !string.IsNullOrWhiteSpace(value):
                    configurations = value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    i++;
                    break;
                case "--root" when value != null:
                    root = Path.GetFullPath(value);
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"clean-build: unknown or incomplete option '{args[i]}' (--runs N, --configurations A,B, --root DIR)");
                    return 2;
            }
        }

        root ??= FindRepository();
        if (root == null || !File.Exists(Path.Combine(root, "Lumaris.sln")))
        {
            Console.Error.WriteLine("clean-build: no Lumaris.sln above " + AppContext.BaseDirectory + " (give --root DIR)");
            return 2;
        }

        Console.WriteLine($"clean build of {root} ({runs} run{(runs == 1 ? "" : "s")} per configuration, {Environment.ProcessorCount} processors)");
        // The names must differ, because ToDictionary throws on a repeated key.
        var seconds = configurations.ToDictionary(c => c, _ => new List<double>(), StringComparer.Ordinal);
        for (int run = 0; run < runs; run++)
        {
            // The configurations in turns: Debug first in even runs, last in odd ones.
            IEnumerable<string> order = run % 2 == 0 ? configurations : configurations.Reverse();
            foreach (string configuration in order)
            {
                // A new name each time, so no build finds output left by an earlier one.
                string copy = Path.Combine(Path.GetTempPath(), "lumaris-clean-build-" + Guid.NewGuid().ToString("N"));
                try
                {
                    long files = CopyTree(root, copy);
                    (bool ok, double elapsed, string log) = Build(copy, configuration);
                    if (!ok)
                    {
                        Console.Error.WriteLine($"clean-build: the {configuration} build failed:\n{log}");
                        return 1;
                    }

                    seconds[configuration].Add(elapsed);
                    Console.WriteLine($"  run {run + 1} {configuration,-8} {elapsed,7:F1} s ({files} files copied)");
                }
                finally
                {
                    // In the finally block so that the copy is also removed when a failed build
                    // returns early.
                    TryDelete(copy);
                }
            }
        }

        foreach (string configuration in configurations)
        {
            List<double> s = seconds[configuration];
            s.Sort();
            // An odd count takes the middle value, an even one the mean of the middle two: 3 runs
            // use index 1, 4 runs use indexes 1 and 2. The list can't be empty here, since runs is
            // at least 1 and a failed build has already returned.
            double median = s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
            Console.WriteLine($"{configuration,-8} clean build: median {median:F1} s, min {s[0]:F1} s, max {s[^1]:F1} s, spread {s[^1] - s[0]:F1} s ({s.Count} runs)");
        }

        return 0;
    }

    private static string FindRepository()
    {
        // Climbs from the folder of the running program; Parent is null above the drive root,
        // which ends the search with null.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Lumaris.sln"))) return dir.FullName;
        }

        return null;
    }

    /// <summary>Copies the tree without build output; the number of files copied.</summary>
    private static long CopyTree(string from, string to)
    {
        long count = 0;
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from))
        {
            // Copy without overwrite throws if the target exists, so the destination has to start
            // out empty.
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
            count++;
        }

        foreach (string dir in Directory.EnumerateDirectories(from))
        {
            string name = Path.GetFileName(dir);
            // Linked directories are left out, since following one could copy files from outside
            // the tree or recurse without end.
            if (Skipped.Contains(name) || new DirectoryInfo(dir).LinkTarget != null) continue;
            count += CopyTree(dir, Path.Combine(to, name));
        }

        return count;
    }

    private static (bool ok, double seconds, string log) Build(string tree, string configuration)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = tree,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Node reuse is turned off here and in the environment below, so that no build process
        // outlives its run, speeds up the next one or holds files in the copy that is about to be
        // deleted.
        foreach (string arg in new[] { "build", "Lumaris.sln", "-c", configuration, "-nologo", "-v", "quiet", "-nodeReuse:false" })
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        // Started before the process, so the time includes the start-up of dotnet but not the
        // copying.
        var clock = Stopwatch.StartNew();
        using var build = Process.Start(start);
        // Both streams are drained while the build runs. If one were left unread, its pipe could
        // fill up, block the child and keep WaitForExit from returning.
        var stdout = build.StandardOutput.ReadToEndAsync();
        var stderr = build.StandardError.ReadToEndAsync();
        build.WaitForExit();
        clock.Stop();
        string log = stdout.Result + stderr.Result;
        return (build.ExitCode == 0, clock.Elapsed.TotalSeconds, log);
    }

    private static void TryDelete(string dir)
    {
        // A folder that can't be removed is only reported. This runs inside a finally block, where
        // an escaping exception would replace the bench's own result.
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("clean-build: could not remove " + dir + ": " + e.Message);
        }
    }
}
