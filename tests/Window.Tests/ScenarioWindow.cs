using Lumaris.Engine.MonoGame;

namespace Window.Tests;

/// <summary>The window every child-process scenario runs in: portrait 540×960 unless given, data kept under the output folder.</summary>
public static class ScenarioWindow
{
    public static WindowHost Open(string outputDir, string title = null, int width = 540, int height = 960)
    {
        Directory.CreateDirectory(outputDir);
        var options = new WindowHostOptions { Width = width, Height = height };
        if (title != null) options.Title = title;
        options.Engine.DataDir = Path.Combine(outputDir, "data");
        var host = new WindowHost(options);
        HostSetups.Apply(host);
        return host;
    }
}
