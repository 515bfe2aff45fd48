using System.Diagnostics;
using System.Globalization;
using Lumaris.Engine;
using Lumaris.Tools.Editor;

namespace Lumaris.Bench;

/// <summary>
/// Smart attempts per second of the automatic player at full intelligence on a 30-move stage, on one thread and on
/// every core, and the speed-up; also checks that the seeded run gives the same outputs on both.
/// Options: --stage NAME (default Stage_010), --attempts N (one-thread measure, default 600), --threads N (default: cores),
/// --intelligence X (default 20; below 1 measures the Dummy strategy), --allocations (only the one-thread run, with
/// the types its attempts allocate, from the runtime's allocation samples).
/// </summary>
public sealed class AutoplayBench : IBench
{
    public string Name => "autoplay";
    public string Description => "automatic player: Smart attempts/s (30 moves, intelligence 20/20) on 1 thread and all cores";

    public int Run(string[] args)
    {
        string stageName = "Stage_010";
        int attempts = 600;
        int threads = Environment.ProcessorCount;
        float intelligence = RunSettings.MAX_INTELLIGENCE;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--stage") stageName = args[i + 1];
            if (args[i] == "--attempts") attempts = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--intelligence") intelligence = float.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--threads") threads = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        HeadlessEngine.Create(new EngineOptions { EchoConsole = false });
        Lumaris.Framework.FrameworkConsole.Sink = new SilentSink();
        var stage = BatchRuns.CatalogueStage(stageName);
        if (stage == null)
        {
            Console.Error.WriteLine($"autoplay: no stage '{stageName}'");
            return 1;
        }
        // Goals out of reach: every attempt plays its 30 moves.
        foreach (var goal in stage.collectGoals) goal.amount *= 20;
        RunSettings Settings(int n) => new()
        {
            StageToTest = stage,
            NumberOfMovesToTest = 30,
            NumberOfAttempts = n,
            Intelligence = intelligence,
            MaxIntelligence = intelligence,
            PlayerProfile = AutomaticPlayerProfile.Load(AutomaticPlayerProfile.DEFAULT_PROFILE),
            Seed = 2024,
        };
        Console.WriteLine($"autoplay: {stageName}, 30 moves, {(intelligence < 1 ? "Dummy" : "Smart")} {intelligence:0.##}/20, {Environment.ProcessorCount} cores");

        Measure(Settings(Math.Max(20, attempts / 10)), 1, out _, out _, out _); // warm-up
        if (args.Contains("--allocations"))
        {
            using var sampler = new AllocationSampler();
            sampler.Start();
            Measure(Settings(attempts), 1, out _, out _, out double sampledBytes);
            sampler.Stop();
            Thread.Sleep(500); // the samples arrive on the runtime's event thread
            Console.WriteLine($"  {sampledBytes / 1024:F0} KB allocated per attempt; sampled types:");
            foreach (var (type, samples, sampled) in sampler.Report().Take(20))
                Console.WriteLine($"    {samples,6} samples {sampled / 1024.0,10:N0} KB  {type}");
            return 0;
        }
        var one = Measure(Settings(attempts), 1, out double perSecondOne, out double moves, out double bytesOne);
        var many = Measure(Settings(attempts * threads / 2), threads, out double perSecondMany, out _, out _);
        bool same = one.Zip(many).All(p => p.First.moves == p.Second.moves && p.First.won == p.Second.won && p.First.seed == p.Second.seed);

        Console.WriteLine($"  average moves per attempt: {moves:F1}, won {one.Count(o => o.won) * 100.0 / one.Count:F0} %; outputs digest {Digest(one)}");
        Console.WriteLine($"  check: the first {one.Count} attempts on {threads} threads {(same ? "match" : "DIFFER FROM")} the one-thread run");
        Console.WriteLine($"  1 thread:   {perSecondOne,10:F1} attempts/s, {bytesOne / 1024:F0} KB allocated per attempt");
        Console.WriteLine($"  {threads} threads: {perSecondMany,10:F1} attempts/s");
        Console.WriteLine($"  speed-up:   {perSecondMany / perSecondOne,10:F2}x");
        Lumaris.Framework.FrameworkConsole.Sink = null;
        return same ? 0 : 1;
    }

    private static List<AutomaticPlayerOutput> Measure(RunSettings settings, int threads, out double perSecond, out double averageMoves,
        out double bytesPerAttempt)
    {
        var runner = new AutomaticPlayerRunner { Workers = threads };
        long allocatedBefore = GC.GetTotalAllocatedBytes(true);
        var watch = Stopwatch.StartNew();
        runner.RunAllAttempts(settings);
        watch.Stop();
        bytesPerAttempt = (GC.GetTotalAllocatedBytes(true) - allocatedBefore) / (double)Math.Max(1, runner.Outputs.Count);
        perSecond = runner.Outputs.Count / watch.Elapsed.TotalSeconds;
        averageMoves = runner.Outputs.Average(o => o.moves);
        return runner.Outputs;
    }

    /// <summary>A digest of what the attempts give (moves, goals, specials, shuffles, outcome), to compare two versions of the rules.</summary>
    private static string Digest(List<AutomaticPlayerOutput> outputs)
    {
        var text = new System.Text.StringBuilder();
        foreach (var o in outputs)
        {
            text.Append(o.seed).Append(' ').Append(o.moves).Append(' ').Append(o.movesLeft).Append(' ').Append(o.specialPiecesCreated)
                .Append(' ').Append(o.shuffles).Append(' ').Append(o.won);
            foreach (var g in o.goals) text.Append(' ').Append(g.GoalId).Append(':').Append(g.collected.ToString(System.Globalization.CultureInfo.InvariantCulture));
            text.Append('\n');
        }
        return Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text.ToString())))[..16];
    }

    private sealed class SilentSink : Lumaris.Framework.IConsoleSink
    {
        public void Info(string message) { }
        public void Warning(string message) { }
        public void Error(string message) { }
    }
}
