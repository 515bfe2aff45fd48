/*
 * Turns the command line into GameServicesOptions, starts the server and waits until it shuts
 * down. Options are looked up by name, so their order does not matter and unknown ones are
 * ignored. The exit code is 0 after help or a normal stop, 2 for a number that is refused and 4
 * for a damaged world.
 */
namespace Lumaris.GameServices;

/// <summary>
/// Runs the stand-in server on its own, so that several game instances (two local profiles) share one world:
/// <c>dotnet run --project src/GameServices -- [--port N] [--data-dir DIR] [--content DIR]</c>, then start each game
/// with <c>--services http://127.0.0.1:N</c>.
/// </summary>
public static class Program
{
    private const string Usage = "usage: Lumaris.GameServices [--port N] [--data-dir DIR] [--content DIR] [--seed FILE] [--sign-ups-per-minute N] [--reset-world]\n"
        + "  --reset-world  when the world database is damaged, keep it aside and begin a new world from the seed\n"
        + "                 (without it the server refuses to start on a damaged world)";

    public static async Task<int> Main(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(Usage);
            return 0;
        }

        var options = new GameServicesOptions
        {
            Port = 5080,
            DataDirectory = Option(args, "--data-dir") ?? DefaultDataDirectory(),
            ContentDirectory = Option(args, "--content"),
            SeedPath = Option(args, "--seed"),
            ResetWorld = args.Contains("--reset-world"),
        };
        string port = Option(args, "--port");
        // Without the option, port 5080 set above stands; 0 to 65535 pass, while "70000" or "abc"
        // ends with the usage text before anything is started.
        if (port != null && (!int.TryParse(port, out int number) || number < 0 || number > 65535))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        if (port != null)
        {
            options.Port = int.Parse(port, System.Globalization.CultureInfo.InvariantCulture);
        }

        string signUps = Option(args, "--sign-ups-per-minute");
        // When the option is absent, the property keeps the value GameServicesOptions gave it; 0
        // and negative numbers are refused.
        if (signUps != null)
        {
            if (!int.TryParse(signUps, out int perMinute) || perMinute < 1)
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }

            options.SignUpsPerClientPerMinute = perMinute;
        }

        GameServicesServer started;
        try
        {
            // Only a damaged world becomes an exit code here; other exceptions leave Main.
            started = await GameServicesServer.StartAsync(options);
        }
        catch (WorldDamagedException e)
        {
            // Already reported on standard error by the world itself.
            Console.Error.WriteLine("Game services not started: " + e.DamagedPath + " is damaged.");
            return 4;
        }

        // Declared after the start succeeded, so disposal runs only for a running server, once the
        // wait below ends.
        await using var server = started;
        Console.WriteLine("Game services listening on " + server.Origin + " (data in " + options.DataDirectory + "); Ctrl+C stops.");
        await server.WaitForShutdownAsync();
        return 0;
    }

    private static string Option(string[] args, string name)
    {
        // The first occurrence counts: "--port 6000" gives "6000". A name that is absent or the
        // last argument gives null, so callers treat both as not set.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static string DefaultDataDirectory()
    {
        string home = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored like an unset one, so the data folder does not
        // depend on the working directory.
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
        {
            home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(home, "Lumaris", "GameServices");
    }
}
