using Lumaris.Engine;
using Lumaris.Engine.MonoGame;
using Microsoft.Xna.Framework.Graphics;

namespace Lumaris.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = new WindowHostOptions();
        var error = options.ParseArgs(args);
        if (error != null)
        {
            Console.Error.WriteLine("Lumaris: " + error);
            Console.Error.WriteLine("usage: Lumaris.App [--frames N] [--screenshot FILE] [--data-dir DIR] [--scene NAME]");
            return 2;
        }
#if DEBUG
        options.Engine.DevelopmentBuild = true;
#endif
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("Lumaris: no display (DISPLAY is not set); run it under a desktop session or xvfb-run");
            return 3;
        }
        try
        {
            using var host = new WindowHost(options);
            host.AddRenderer(new SolidBoxRenderer());
            // The game's start-up scenes are registered here once they exist; until then the window
            // opens on the engine's test scene.
            TestPattern.Register();
            var scene = Device.GetOption("--scene") ?? TestPattern.SceneName;
            if (!Scenes.Load(scene)) return 2;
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
