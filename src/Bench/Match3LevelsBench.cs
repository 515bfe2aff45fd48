/*
 * Checks that seeded random play gives the same results on several threads as on one, then times
 * how many levels each setup finishes per second. Run plays 200 levels in sequence and again on
 * threads that draw indices from a shared counter, and compares the fingerprints PlayLevel
 * returns. Measure then repeats PlayLevel for a time budget, with a discarded warm-up before each
 * figure. Both go through RunOnThreads, and the exit code depends on the comparison, not on the
 * speed.
 */
using System.Diagnostics;
using Lumaris.Engine;
using Lumaris.Match3;

namespace Lumaris.Bench;

/// <summary>
/// Whole headless levels per second, played by seeded random accepted swaps on the test stages, on one thread and
/// on several at once (each level owns its generator, so the batches give the same results), and the speed-up.
/// Options: --seconds N (per measure, default 3), --threads N (default 8).
/// </summary>
public sealed class Match3LevelsBench : IBench
{
    public string Name => "match3-levels";
    public string Description => "match-3 whole levels/s on 1 and on N threads (default 8), and the speed-up";

    public int Run(string[] args)
    {
        double seconds = 3;
        int threads = 8;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            if (args[i] == "--threads") threads = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        }
        Lumaris.Framework.FrameworkConsole.Sink = new SilentSink();
        EngineConsole.Echo = false;
        var stages = Match3BenchStages.TestStages();
        if (stages.Count == 0)
        {
            Console.Error.WriteLine("match3-levels: no test stages found");
            return 1;
        }
        Console.WriteLine($"match3-levels: {stages.Count} test stages, {seconds:0.##} s per measure, {Environment.ProcessorCount} cores");

        // The same 200 levels one after the other and on the threads: the results must agree.
        var sequential = new long[200];
        for (int i = 0; i < sequential.Length; i++) sequential[i] = PlayLevel(stages, i);
        var parallel = new long[sequential.Length];
        RunOnThreads(threads, (worker, count) =>
        {
            // Increment returns the new value, so the first claim gives 1 - 1 = index 0. Each
            // index goes to one thread, which lets them write to the array without a lock.
            for (int i; (i = Interlocked.Increment(ref count[0]) - 1) < parallel.Length;) parallel[i] = PlayLevel(stages, i);
        });
        int same = Enumerable.Range(0, sequential.Length).Count(i => sequential[i] == parallel[i]);
        Console.WriteLine($"  check: {same} of {sequential.Length} seeded levels on {threads} threads match the sequential run");

        Measure(stages, 1, Math.Max(1, seconds / 3), out _); // warm-up
        Measure(stages, 1, seconds, out double one);
        Measure(stages, threads, Math.Max(1, seconds / 3), out _);
        Measure(stages, threads, seconds, out double many);
        Console.WriteLine($"  1 thread:  {one,10:F1} levels/s");
        Console.WriteLine($"  {threads} threads: {many,10:F1} levels/s");
        Console.WriteLine($"  speed-up:  {many / one,10:F2}x");
        Lumaris.Framework.FrameworkConsole.Sink = null;
        return same == sequential.Length ? 0 : 1;
    }

    /// <summary>Plays level <paramref name="index"/> (stage, seed and choices follow from it); a fingerprint of how it went.</summary>
    private static long PlayLevel(List<StageConfig> stages, int index)
    {
        var services = Match3Services.InMemory();
        ((InMemoryAnalytics)services.Analytics).keep = false;
        var level = new HeadlessLevel(stages[index % stages.Count], services, 7919 * index + 13);
        level.Presenter.Record = false;
        level.Presenter.Events.keep = false;
        var outcome = level.Start();
        if (outcome == LevelOutcome.Running) outcome = level.PlayRandom(new RandomStream(index), 500);
        var state = level.Level.Random.State;
        // The generator's end state is mixed in so that runs with equal outcome and turns but
        // different draws can still be told apart.
        long fingerprint = ((long)outcome << 56) ^ ((long)level.Turns << 40) ^ ((long)state.S0 << 8) ^ state.S1 ^ level.Controller.CoinsCounter;
        Match3Level.ClearCurrent();
        return fingerprint;
    }

    private static void Measure(List<StageConfig> stages, int threads, double seconds, out double levelsPerSecond)
    {
        long played = 0;
        var budget = TimeSpan.FromSeconds(seconds);
        var watch = Stopwatch.StartNew();
        RunOnThreads(threads, (worker, _) =>
        {
            // Workers start a million indices apart, so worker 2's fourth level is index
            // 2,000,003.
            int levels = 0;
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < budget) PlayLevel(stages, worker * 1_000_000 + levels++);
            Interlocked.Add(ref played, levels);
        });
        // A level begun within the budget is finished and counted, so the divisor is the real
        // elapsed time, not the budget.
        levelsPerSecond = played / watch.Elapsed.TotalSeconds;
    }

    private static void RunOnThreads(int threads, Action<int, int[]> work)
    {
        var counter = new int[1];
        // Holds the workers back until all have been started.
        using var start = new ManualResetEventSlim(false);
        var list = Enumerable.Range(0, threads).Select(w => new Thread(() =>
        {
            start.Wait();
            work(w, counter);
        })).ToList();
        list.ForEach(t => t.Start());
        start.Set();
        // Joining makes the results complete for the caller and keeps the gate from being disposed
        // while a worker still waits on it.
        list.ForEach(t => t.Join());
    }

    private sealed class SilentSink : Lumaris.Framework.IConsoleSink
    {
        public void Info(string message) { }
        public void Warning(string message) { }
        public void Error(string message) { }
    }
}
