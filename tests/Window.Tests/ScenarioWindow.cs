using Lumaris.Engine.MonoGame;

namespace Window.Tests;

/// <summary>The window every child-process scenario runs in: portrait 540×960, data kept under the output folder.</summary>
public static class ScenarioWindow
{
    public static WindowHost Open(string outputDir, string title = null)
    {
        Directory.CreateDirectory(outputDir);
        var options = new WindowHostOptions { Width = 540, Height = 960 };
        if (title != null) options.Title = title;
        options.Engine.DataDir = Path.Combine(outputDir, "data");
        var host = new WindowHost(options);
        HostSetups.Apply(host);
        return host;
    }
}
