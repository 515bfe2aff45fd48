using Microsoft.Xna.Framework;

namespace Lumaris.Engine.MonoGame;

/// <summary>How the window host starts.</summary>
public sealed class WindowHostOptions
{
    public string Title { get; set; } = "Lumaris";

    /// <summary>Window client width; portrait 540×960 by default.</summary>
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>Run this many frames, then close (0: run until the window closes).</summary>
    public int Frames { get; set; }

    /// <summary>With <see cref="Frames"/>: save the back buffer of the last frame to this PNG file.</summary>
    public string ScreenshotPath { get; set; }

    public Color ClearColour { get; set; } = new Color(24, 32, 48);

    /// <summary>Options for the engine the host resets at start.</summary>
    public Lumaris.Engine.EngineOptions Engine { get; set; } = new Lumaris.Engine.EngineOptions();

    /// <summary>
    /// Reads <c>--frames N</c> and <c>--screenshot FILE</c> from the command line. Returns an error text
    /// for a bad value, or null.
    /// </summary>
    public string ParseArgs(string[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames":
                    if (i + 1 >= args.Length || !int.TryParse(args[i + 1], out var n) || n < 1)
                        return "--frames needs a whole number of frames of at least 1";
                    Frames = n;
                    i++;
                    break;
                case "--screenshot":
                    if (i + 1 >= args.Length || string.IsNullOrWhiteSpace(args[i + 1]))
                        return "--screenshot needs a file name";
                    ScreenshotPath = args[i + 1];
                    i++;
                    break;
            }
        }
        if (ScreenshotPath != null && Frames == 0) Frames = 1;
        Engine.Args = args;
        return null;
    }
}
