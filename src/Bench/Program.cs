/*
 * Main creates the concrete IBench types of this assembly, matches the first argument exactly
 * against their Name and passes the rest to that bench's Run, whose result becomes the exit code.
 */
using System.Reflection;

namespace Lumaris.Bench;

/// <summary>One benchmark command. Each lives in its own file; the runner finds them by reflection.</summary>
public interface IBench
{
    string Name { get; }
    string Description { get; }
    int Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        // Activator needs a public parameterless constructor on each bench; one without it would
        // throw here and stop the listing too.
        var benches = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBench).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBench)Activator.CreateInstance(t))
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || args[0] is "-h" or "--help" or "list")
        {
            Console.WriteLine("usage: Lumaris.Bench NAME [options]");
            foreach (var b in benches) Console.WriteLine($"  {b.Name,-24} {b.Description}");
            // Help that was asked for succeeds; a bare call counts as a usage error.
            return args.Length == 0 ? 1 : 0;
        }
        var bench = benches.FirstOrDefault(b => b.Name == args[0]);
        if (bench == null)
        {
            Console.Error.WriteLine($"unknown benchmark '{args[0]}'");
            return 2;
        }
        return bench.Run(args.Skip(1).ToArray());
    }
}
