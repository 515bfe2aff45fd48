using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.MonoGame;
using Microsoft.Xna.Framework.Graphics;

namespace Lumaris.App;

public static class Program
{
    private const string Usage = "usage: Lumaris.App [--frames N] [--screenshot FILE] [--data-dir DIR] [--scene NAME]";

    public static int Main(string[] args)
    {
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
            HostSetups.Apply(host);

            var startup = new LumarisGameStartup();
            startup.Register();
            var scene = Device.GetOption("--scene") ?? startup.FirstScene;
            if (!Scenes.Load(scene))
            {
                Console.Error.WriteLine($"Lumaris: no scene '{scene}'");
                return 2;
            }
            host.Run();
            if (options.ScreenshotPath != null && !host.ScreenshotSaved) return 1;
            return 0;
        }
        catch (Exception e) when (e is NoSuitableGraphicsDeviceException or InvalidOperationException or DllNotFoundException)
        {
            Console.Error.WriteLine("Lumaris: cannot open the window: " + e.Message);
            return 3;
        }
    }
}
