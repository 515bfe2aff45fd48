using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.MonoGame;
using Microsoft.Xna.Framework.Graphics;

namespace Lumaris.App;

public static class Program
{
    private const string Usage = "usage: Lumaris.App [--frames N] [--screenshot FILE] [--data-dir DIR] [--scene NAME] [--services URL] [--social-user ID]\n" +
        "       Lumaris.App autoplay run|batch|stages|profiles ... (the automatic player, no window; autoplay --help)";

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "autoplay") return AutoplayCli.Run(args.Skip(1).ToArray());
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(Usage);
            return 0;
        }
        var options = new WindowHostOptions();
        var error = options.ParseArgs(args);
        if (error != null)
        {
            Console.Error.WriteLine("Lumaris: " + error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
#if DEBUG
        options.Engine.DevelopmentBuild = true;
#endif
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("Lumaris: no display (DISPLAY is not set); run it in a desktop session or under xvfb-run");
            return 3;
        }
        try
        {
            using var host = new WindowHost(options);
            using var services = StartGameServices();
            if (services == OnlineServicesError) return 2;
            HostSetups.Apply(host);

            var startup = new LumarisGameStartup();
            startup.Register();
            var scene = startup.SceneToLoad(Device.GetOption("--scene"));
            if (!Scenes.Load(scene))
            {
                Console.Error.WriteLine($"Lumaris: no scene '{scene}'");
                return 2;
            }
            host.Run();
            if (EngineHost.ExitCode != 0) return EngineHost.ExitCode;
            if (options.ScreenshotPath != null && !host.ScreenshotSaved) return 1;
            return 0;
        }
        catch (Exception e) when (e is NoSuitableGraphicsDeviceException or InvalidOperationException or DllNotFoundException)
        {
            Console.Error.WriteLine("Lumaris: cannot open the window: " + e.Message);
            return 3;
        }
    }

    private static readonly IDisposable OnlineServicesError = new GameServicesHandle(null);

    /// <summary>
    /// Points the online modules at the game-services server: the one named by <c>--services URL</c> (started on its
    /// own, e.g. for two local profiles in one world), else the build settings' origins, else the stand-in started
    /// here on a free loopback port with its data in the data folder.
    /// </summary>
    private static IDisposable StartGameServices()
    {
        string named = Device.GetOption("--services");
        if (named != null)
        {
            if (!Lumaris.Online.WebRequests.IsAllowedAddress(named, out _))
            {
                Console.Error.WriteLine("Lumaris: --services needs an https address, or http to a loopback host");
                return OnlineServicesError;
            }
            Lumaris.Online.GameServicesEndpoints.UseServer(named);
            return new GameServicesHandle(null);
        }
        if (Lumaris.Online.GameServicesEndpoints.DevelopmentOrigin.Length > 0 && Lumaris.Online.GameServicesEndpoints.ProductionOrigin.Length > 0)
        {
            Lumaris.Online.GameServicesEndpoints.ApplyProbe();
            return new GameServicesHandle(null);
        }
        Lumaris.GameServices.GameServicesServer server;
        try
        {
            server = Lumaris.GameServices.GameServicesServer.Start(new Lumaris.GameServices.GameServicesOptions
            {
                DataDirectory = Path.Combine(Device.PersistentDataPath, "GameServices"),
                ContentDirectory = Path.Combine(AppContext.BaseDirectory, "assets", "DLC"),
            });
        }
        catch (Exception e) when (e is Lumaris.GameServices.WorldDamagedException or IOException)
        {
            // No server: the online modules have no origin and the game plays offline.
            Lumaris.Framework.QZDebug.LogError("the game services did not start, the game plays offline: " + e.Message);
            return new GameServicesHandle(null);
        }
        Lumaris.Online.GameServicesEndpoints.UseServer(server.Origin);
        return new GameServicesHandle(server);
    }

    private sealed class GameServicesHandle(IDisposable server) : IDisposable
    {
        public void Dispose() => server?.Dispose();
    }

}
