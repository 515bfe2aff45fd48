using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Lumaris.Fuzz;

/// <summary>How long a fuzz run goes and what it starts from.</summary>
public sealed class FuzzOptions
{
    /// <summary>Inputs per loader (after the seeds themselves).</summary>
    public int Inputs { get; set; } = 1000;

    /// <summary>The run of one loader stops at this time even with inputs left.</summary>
    public TimeSpan Budget { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>One input running longer than this is a hang.</summary>
    public TimeSpan InputTimeBound { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>The random seed; with the loader's name it fixes every input.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Where crashing inputs are written; a new folder under the temporary folder when null.</summary>
    public string CrashFolder { get; set; }
}

/// <summary>One crashing input.</summary>
public sealed class FuzzCrash
{
    public int Index { get; init; }

    /// <summary>"exception", "hang" or "finding" (a 5xx answer, a broken promise).</summary>
    public string Kind { get; init; }

    /// <summary>The exception's type, message and the first frame of the game's code.</summary>
    public string Summary { get; init; }

    /// <summary>The kind and place, without the message: crashes of one cause share it.</summary>
    public string Signature { get; init; }

    public byte[] Input { get; init; }

    /// <summary>The file the input was written to (null past the number kept per signature).</summary>
    public string File { get; set; }
}

/// <summary>What one loader's run did.</summary>
public sealed class FuzzResult
{
    public string Loader { get; init; }

    public int Tried { get; set; }

    /// <summary>How many of the inputs were the seeds themselves (they go first).</summary>
    public int Seeds { get; set; }

    public double Seconds { get; set; }

    public List<FuzzCrash> Crashes { get; } = new();

    /// <summary>Set when the loader's world could not be set up, so nothing ran.</summary>
    public string SetupError { get; set; }

    public bool Hung { get; set; }

    public string CrashFolder { get; set; }

    public double InputsPerSecond => Seconds > 0 ? Tried / Seconds : 0;

    public IEnumerable<IGrouping<string, FuzzCrash>> Distinct => Crashes.GroupBy(c => c.Signature);

    /// <summary>The crashes, one line per cause with its count and the file of its first input.</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        if (SetupError != null)
        {
            text.AppendLine(Loader + ": could not be set up: " + SetupError);
        }

        foreach (IGrouping<string, FuzzCrash> group in Distinct)
        {
            FuzzCrash first = group.First();
            text.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1} input(s), first #{2}: {3}\n    input: {4}",
                Loader, group.Count(), first.Index, first.Summary, first.File ?? "(not kept)"));
        }

        return text.ToString();
    }
}

/// <summary>
/// Runs a loader over mutated inputs on a thread of its own, watched from the caller's thread: an input past the
/// time bound ends the run as a hang, as does a set-up past two minutes (the thread is left behind, as a background
/// thread). The seeds go first, unchanged; then inputs made from the seeds and from earlier inputs the loader took
/// without complaint, so changes pile up.
/// </summary>
public static class FuzzRunner
{
    private const int KEPT_PER_SIGNATURE = 5;
    private const int POOL_SIZE = 64;
    private const int SETUP_SECONDS = 120;

    public static FuzzResult Run(FuzzTarget target, FuzzOptions options)
    {
        var result = new FuzzResult { Loader = target.Name };
        result.CrashFolder = options.CrashFolder ?? Path.Combine(Path.GetTempPath(), "lumaris-fuzz-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var state = new RunState();
        var clock = Stopwatch.StartNew();
        var worker = new Thread(() =>
        {
            try
            {
                Work(target, options, result, state, clock);
            }
            catch (Exception e)
            {
                result.SetupError = "the fuzzer itself failed: " + e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace;
            }
        }) { IsBackground = true, Name = "fuzz " + target.Name };
        worker.Start();
        long bound = (long)(options.InputTimeBound.TotalSeconds * Stopwatch.Frequency);
        long setupBound = (long)(SETUP_SECONDS * Stopwatch.Frequency);
        long begun = Stopwatch.GetTimestamp();
        while (!worker.Join(20))
        {
            long now = Stopwatch.GetTimestamp();
            long started = Interlocked.Read(ref state.InputStarted);
            if (started != 0 && now - started > bound)
            {
                byte[] input = Volatile.Read(ref state.Input);
                lock (result)
                {
                    Record(result, new FuzzCrash
                    {
                        Index = Volatile.Read(ref state.Index),
                        Kind = "hang",
                        Summary = "no answer within " + options.InputTimeBound.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s",
                        Signature = "hang",
                        Input = input,
                    });
                }

                result.Hung = true;
                state.Abandoned = true;
                break;
            }

            if (!state.Prepared && now - begun > setupBound)
            {
                result.SetupError = "the set-up took more than " + SETUP_SECONDS.ToString(CultureInfo.InvariantCulture) + " s";
                result.Hung = true;
                state.Abandoned = true;
                break;
            }
        }

        result.Seconds = clock.Elapsed.TotalSeconds;
        return result;
    }

    private sealed class RunState
    {
        public long InputStarted;
        public byte[] Input;
        public int Index;
        public volatile bool Prepared;
        public volatile bool Abandoned;
    }

    private static void Work(FuzzTarget target, FuzzOptions options, FuzzResult result, RunState state, Stopwatch clock)
    {
        IReadOnlyList<byte[]> seeds;
        try
        {
            seeds = target.Prepare();
        }
        catch (Exception e)
        {
            result.SetupError = e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace;
            return;
        }

        state.Prepared = true;
        result.Seeds = seeds?.Count ?? 0;
        if (seeds == null || seeds.Count == 0)
        {
            result.SetupError = "no seeds";
            return;
        }

        var random = new Random(options.Seed * 7919 + StableHash(target.Name));
        var pool = new List<byte[]>();
        int total = seeds.Count + options.Inputs;
        try
        {
            for (int i = 0; i < total && !state.Abandoned; i++)
            {
                if (i >= seeds.Count && clock.Elapsed > options.Budget)
                {
                    break;
                }

                byte[] input;
                if (i < seeds.Count)
                {
                    input = seeds[i];
                }
                else
                {
                    byte[] from = pool.Count > 0 && random.Next(10) < 3 ? pool[random.Next(pool.Count)] : seeds[random.Next(seeds.Count)];
                    byte[] other = seeds[random.Next(seeds.Count)];
                    input = Mutator.Mutate(random, from, other, target.Json);
                }

                Volatile.Write(ref state.Input, input);
                Volatile.Write(ref state.Index, i);
                Interlocked.Exchange(ref state.InputStarted, Stopwatch.GetTimestamp());
                Exception crash = null;
                try
                {
                    target.Run(input);
                }
                catch (Exception e) when (!target.IsDocumented(e))
                {
                    crash = e;
                }
                catch (Exception)
                {
                    // The loader's documented refusal.
                }

                Interlocked.Exchange(ref state.InputStarted, 0);
                if (state.Abandoned)
                {
                    return;
                }

                result.Tried = i + 1;
                if (crash != null)
                {
                    lock (result)
                    {
                        Record(result, new FuzzCrash
                        {
                            Index = i,
                            Kind = crash is FuzzFindingException ? "finding" : "exception",
                            Summary = Summarise(crash),
                            Signature = SignatureOf(crash),
                            Input = input,
                        });
                    }
                }
                else if (i >= seeds.Count && input.Length < 1 << 20)
                {
                    if (pool.Count < POOL_SIZE)
                    {
                        pool.Add(input);
                    }
                    else
                    {
                        pool[random.Next(POOL_SIZE)] = input;
                    }
                }
            }
        }
        finally
        {
            if (!state.Abandoned)
            {
                try
                {
                    target.Finish();
                }
                catch (Exception e)
                {
                    result.SetupError = "clean-up failed: " + e.GetType().Name + ": " + e.Message;
                }
            }
        }
    }

    private static void Record(FuzzResult result, FuzzCrash crash)
    {
        result.Crashes.Add(crash);
        if (result.Crashes.Count(c => c.Signature == crash.Signature) > KEPT_PER_SIGNATURE || crash.Input == null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(result.CrashFolder);
            string file = Path.Combine(result.CrashFolder, result.Loader + "-" + crash.Index.ToString(CultureInfo.InvariantCulture) + ".bin");
            File.WriteAllBytes(file, crash.Input);
            File.WriteAllText(file + ".txt", crash.Kind + "\n" + crash.Summary + "\n");
            crash.File = file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            crash.File = null;
        }
    }

    private static string Summarise(Exception e)
    {
        string frame = GameFrame(e);
        string message = e.Message.Length > 300 ? e.Message.Substring(0, 300) + "…" : e.Message;
        return e.GetType().FullName + ": " + message.Replace('\n', ' ') + (frame == null ? string.Empty : " at " + frame);
    }

    private static string SignatureOf(Exception e) => e is FuzzFindingException
        ? "finding " + new string(e.Message.TakeWhile(c => c != ':').ToArray())
        : e.GetType().FullName + " at " + (GameFrame(e) ?? "?");

    /// <summary>The first frame of the game's own code (outside the fuzzer) on the exception's stack.</summary>
    private static string GameFrame(Exception e)
    {
        var trace = new StackTrace(e, false);
        foreach (StackFrame frame in trace.GetFrames())
        {
            var method = frame.GetMethod();
            string type = method?.DeclaringType?.FullName;
            if (type != null && type.StartsWith("Lumaris.", StringComparison.Ordinal) && !type.StartsWith("Lumaris.Fuzz", StringComparison.Ordinal))
            {
                return type + "." + method.Name;
            }
        }

        return null;
    }

    /// <summary>A hash of the text that is the same in every process (string hashes are not).</summary>
    public static int StableHash(string text)
    {
        unchecked
        {
            int hash = (int)2166136261;
            foreach (char c in text)
            {
                hash = (hash ^ c) * 16777619;
            }

            return hash & 0x7fffffff;
        }
    }
}
