using System.Globalization;
using Lumaris.Fuzz;

namespace Lumaris.Bench;

/// <summary>
/// The long fuzz run: every loader of outside input (or the one --loader names) over --inputs mutated inputs
/// (default 100000) with a fixed --seed (default 1), no time budget, each input bound to --bound seconds (default 5).
/// Prints per loader the inputs tried, inputs per second and the crashes with the files their inputs were kept in.
/// --replay FILE --loader NAME runs one kept input again and prints its whole exception.
/// </summary>
public sealed class FuzzBench : IBench
{
    public string Name => "fuzz";

    public string Description => "mutation fuzzing of every loader of outside input [--inputs N] [--loader NAME] [--seed N] [--bound S] [--replay FILE]";

    public int Run(string[] args)
    {
        int inputs = int.Parse(Option(args, "--inputs") ?? "100000", CultureInfo.InvariantCulture);
        int seed = int.Parse(Option(args, "--seed") ?? "1", CultureInfo.InvariantCulture);
        double bound = double.Parse(Option(args, "--bound") ?? "5", CultureInfo.InvariantCulture);
        string only = Option(args, "--loader");
        string replay = Option(args, "--replay");
        if (replay != null)
        {
            return Replay(only, replay);
        }

        List<FuzzTarget> targets = FuzzTargets.All();
        if (only != null)
        {
            targets = targets.Where(t => t.Name == only).ToList();
            if (targets.Count == 0)
            {
                Console.Error.WriteLine("fuzz: unknown loader '" + only + "'; the loaders are: " + string.Join(", ", FuzzTargets.Names));
                return 2;
            }
        }

        string folder = Path.Combine(Path.GetTempPath(), "lumaris-fuzz-bench-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        var options = new FuzzOptions
        {
            Inputs = inputs,
            Seed = seed,
            Budget = TimeSpan.MaxValue,
            InputTimeBound = TimeSpan.FromSeconds(bound),
            CrashFolder = folder,
        };
        Console.WriteLine($"fuzz: {inputs} inputs per loader, seed {seed}, {bound} s per input; crashing inputs go to {folder}");
        Console.WriteLine($"{"loader",-18} {"inputs",9} {"inputs/s",10} {"crashes",8} {"distinct",9}");
        int crashes = 0;
        foreach (FuzzTarget target in targets)
        {
            FuzzResult result = FuzzRunner.Run(target, options);
            crashes += result.Crashes.Count + (result.SetupError != null ? 1 : 0);
            Console.WriteLine($"{result.Loader,-18} {result.Tried,9} {result.InputsPerSecond,10:F0} {result.Crashes.Count,8} {result.Distinct.Count(),9}");
            string described = result.Describe();
            if (described.Length > 0)
            {
                Console.Write(described);
            }

            if (result.Hung)
            {
                // The hung input's thread is still running and may hold the engine; nothing more can run in this process.
                Console.WriteLine("fuzz: " + result.Loader + " hung; the run stops here");
                return 1;
            }
        }

        return crashes == 0 ? 0 : 1;
    }

    /// <summary>Runs one kept input through its loader again and prints the whole exception.</summary>
    private static int Replay(string loader, string file)
    {
        FuzzTarget target = loader == null ? null : FuzzTargets.Named(loader);
        if (target == null)
        {
            Console.Error.WriteLine("fuzz: --replay needs --loader, one of: " + string.Join(", ", FuzzTargets.Names));
            return 2;
        }

        target.Prepare();
        try
        {
            target.Run(File.ReadAllBytes(file));
            Console.WriteLine("fuzz: the input goes through " + loader + " without a crash");
            return 0;
        }
        catch (Exception e) when (!target.IsDocumented(e))
        {
            Console.WriteLine(e);
            return 1;
        }
        catch (Exception e)
        {
            Console.WriteLine("fuzz: the input is refused with the loader's documented error: " + e.GetType().Name + ": " + e.Message);
            return 0;
        }
        finally
        {
            target.Finish();
        }
    }

    private static string Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
