namespace Window.Tests;

/// <summary>
/// Entry point used when a test runs a window scenario in a child process (the desktop backend allows one
/// game window per process): <c>dotnet Window.Tests.dll --scenario NAME OUTPUT_DIR</c>. The test runner
/// itself never calls it.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 3 && args[0] == "--scenario")
        {
            switch (args[1])
            {
                case Presentation.PopupOverScreenScenario.Name:
                    return Presentation.PopupOverScreenScenario.Run(args[2]);
                case Presentation2.LanguageSwitchScenario.Name:
                    return Presentation2.LanguageSwitchScenario.Run(args[2]);
                case Services.RewardedAdvertScenario.Name:
                    return Services.RewardedAdvertScenario.Run(args[2]);
                case Game.WiringTourScenario.Name:
                    return Game.WiringTourScenario.Run(args[2], args.Length > 4 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 540,
                        args.Length > 4 ? int.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture) : 960);
                case Game.GameLoopScenario.Name:
                    return Game.GameLoopScenario.Run(args[2]);
                case LiveOps.MetaPopupsScenario.Name:
                    return LiveOps.MetaPopupsScenario.Run(args[2]);
                case VisualScene.Name:
                    return VisualSceneProgram.Run(args[2]);
                case Match3Flow.LevelEndScenario.Name:
                    return Match3Flow.LevelEndScenario.Run(args[2]);
                case Match3View.BoardScenario.Name:
                    return Match3View.BoardScenario.Run(args[2]);
                case Match3View.ComboScenario.Name:
                    return Match3View.ComboScenario.Run(args[2]);
                case Match3View.PlayScenario.Name:
                    return Match3View.PlayScenario.Run(args[2], args.Length > 3 ? args[3] : "Test_Basic", args.Length > 4 && int.TryParse(args[4], out int seed) ? seed : 1);
            }
            Console.Error.WriteLine("unknown scenario " + args[1]);
            return 2;
        }
        Console.Error.WriteLine("usage: Window.Tests --scenario NAME OUTPUT_DIR");
        return 2;
    }
}
