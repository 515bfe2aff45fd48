using System.Globalization;

namespace Window.Tests;

/// <summary>
/// Entry point used when a test runs a window scenario in a child process (the desktop backend allows one
/// game window per process): <c>dotnet Window.Tests.dll --scenario NAME OUTPUT_DIR [ARGS…]</c>, started by
/// <see cref="ScenarioRun"/>. The test runner itself never calls it.
/// </summary>
public static class Program
{
    /// <summary>Every window scenario by name: output folder and extra arguments in, exit code out.</summary>
    private static readonly Dictionary<string, Func<string, string[], int>> Scenarios = new()
    {
        [VisualScene.Name] = (dir, _) => VisualSceneProgram.Run(dir),
        [Presentation.PopupOverScreenScenario.Name] = (dir, _) => Presentation.PopupOverScreenScenario.Run(dir),
        [Presentation2.LanguageSwitchScenario.Name] = (dir, _) => Presentation2.LanguageSwitchScenario.Run(dir),
        [Services.RewardedAdvertScenario.Name] = (dir, _) => Services.RewardedAdvertScenario.Run(dir),
        [Game.GameLoopScenario.Name] = (dir, _) => Game.GameLoopScenario.Run(dir),
        [Game.NotificationsScenario.Name] = (dir, _) => Game.NotificationsScenario.Run(dir),
        // [WIDTH HEIGHT]: the window's size (540×960 unless given).
        [Game.WiringTourScenario.Name] = (dir, args) => Game.WiringTourScenario.Run(dir,
            args.Length > 1 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 540, args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 960),
        [Town.TownMapScenario.Name] = (dir, args) => Town.TownMapScenario.Run(dir,
            args.Length > 1 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 540, args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 960),
        // [WIDTH HEIGHT]: the window's size (540×960 unless given); the pictures go to the output folder.
        [Town.MapHudScenario.Name] = (dir, args) => Town.MapHudScenario.Run(dir,
            args.Length > 1 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 540, args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 960),
        // [WIDTH HEIGHT]: the window's size (540×960 unless given); the pictures go to the output folder.
        [Game.GalleryScenario.Name] = (dir, args) => Game.GalleryScenario.Run(dir,
            args.Length > 1 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 540, args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 960),
        // [WIDTH HEIGHT]: the window's size (540×960 unless given).
        [Game.GalleryScenario.GoalKindsName] = (dir, args) => Game.GalleryScenario.RunGoalKinds(dir,
            args.Length > 1 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 540, args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 960),
        // PHASE DATA_FROM WIDTH HEIGHT: the tablet's phase ("play", "again", "custom"), the run whose data it starts on ("-" for none).
        [Town.TabletScenario.Name] = (dir, args) => Town.TabletScenario.Run(dir, args[0], args[1] == "-" ? null : args[1],
            int.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[3], CultureInfo.InvariantCulture)),
        // [refuse] [WIDTH HEIGHT]: the server refuses the chapter's package first; the window's size.
        [Town.HomeScenario.Name] = (dir, args) => Town.HomeScenario.Run(dir, args.Contains("refuse"),
            args.Length > 2 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 540, args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 960),
        // STEP DATA_DIR FRIEND WIDTH HEIGHT (--services URL --social-user ID are read by the game).
        [Online.SocialScenario.Name] = (dir, args) => Online.SocialScenario.Run(dir, args[0], args[1], args[2],
            int.Parse(args[3], CultureInfo.InvariantCulture), int.Parse(args[4], CultureInfo.InvariantCulture)),
        // [WIDTH HEIGHT]: the window's size (540×960 unless given).
        [Town.IntroductionScenario.Name] = (dir, args) => Town.IntroductionScenario.Run(dir,
            args.Length > 1 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 540, args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 960),
        // [WIDTH HEIGHT]: the window's size (540×960 unless given).
        [Town.SkeletalPortraitScenario.Name] = (dir, args) => Town.SkeletalPortraitScenario.Run(dir,
            args.Length > 1 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 540, args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 960),
        [LiveOps.MetaPopupsScenario.Name] = (dir, _) => LiveOps.MetaPopupsScenario.Run(dir),
        // [WIDTH HEIGHT]: the window's size (540×960 unless given).
        [LiveOps.SpecialEventScenario.Name] = (dir, args) => LiveOps.SpecialEventScenario.Run(dir,
            args.Length > 1 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 540, args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 960),
        // [WIDTH HEIGHT]: the window's size (540×960 unless given).
        [LiveOps.DailyAndBundleScenario.Name] = (dir, args) => LiveOps.DailyAndBundleScenario.Run(dir,
            args.Length > 1 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 540, args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 960),
        [Match3Flow.LevelEndScenario.Name] = (dir, _) => Match3Flow.LevelEndScenario.Run(dir),
        // [WIDTH HEIGHT]: the window's size (540×960 unless given).
        [Match3View.BackControlScenario.Name] = (dir, args) => Match3View.BackControlScenario.Run(dir,
            args.Length > 1 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 540, args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 960),
        // [WIDTH HEIGHT]: the window's size (540×960 unless given).
        [Tools.StageEditorScenario.Name] = (dir, args) => Tools.StageEditorScenario.Run(dir,
            args.Length > 1 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 540, args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 960),
        // [WIDTH HEIGHT]: the window's size (540×960 unless given).
        [Tools.BatchScreenScenario.Name] = (dir, args) => Tools.BatchScreenScenario.Run(dir,
            args.Length > 1 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 540, args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 960),
        // [WIDTH HEIGHT]: the window's size (540×960 unless given).
        [Tools.StageEditorCommandLineScenario.Name] = (dir, args) => Tools.StageEditorCommandLineScenario.Run(dir,
            args.Length > 1 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 540, args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 960),
        // [basic] [WIDTH HEIGHT]: the native ImGui library fails to load (the panels fall back); the window's size.
        [Tools.ToolPanelsScenario.Name] = (dir, args) =>
        {
            bool basic = args.Length > 0 && args[0] == "basic";
            var size = basic ? args[1..] : args;
            return Tools.ToolPanelsScenario.Run(dir, basic,
                size.Length > 1 ? int.Parse(size[0], CultureInfo.InvariantCulture) : 540, size.Length > 1 ? int.Parse(size[1], CultureInfo.InvariantCulture) : 960);
        },
#if DEBUG
        [Tools.ScreenshotWalkScenario.Name] = (dir, _) => Tools.ScreenshotWalkScenario.Run(dir),
        // [WIDTH HEIGHT]: the window's size (540×960 unless given).
        [Tools.StoryScreenshotWalkScenario.Name] = (dir, args) => Tools.StoryScreenshotWalkScenario.Run(dir,
            args.Length > 1 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 540, args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 960),
        // [WIDTH HEIGHT]: the window's size (540×960 unless given).
        [Tools.QAToolsScenario.Name] = (dir, args) => Tools.QAToolsScenario.Run(dir,
            args.Length > 1 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 540, args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 960),
#endif
        // WIDTH HEIGHT [RESIZE_WIDTH RESIZE_HEIGHT]: the window's size, and the size it is resized to before the clicks.
        [Input.ClicksAsDrawnScenario.Name] = (dir, args) => Input.ClicksAsDrawnScenario.Run(dir,
            int.Parse(args[0], CultureInfo.InvariantCulture), int.Parse(args[1], CultureInfo.InvariantCulture),
            args.Length > 3 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 0, args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 0),
        // [WIDTH HEIGHT]: the window's size (540×960 unless given).
        [Input.EditorInputScenario.Name] = (dir, args) => Input.EditorInputScenario.Run(dir,
            args.Length > 1 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 540, args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 960),
        [Match3View.BoardScenario.Name] = (dir, _) => Match3View.BoardScenario.Run(dir),
        [Match3View.ComboScenario.Name] = (dir, _) => Match3View.ComboScenario.Run(dir),
        // Not a test: a stage to play by hand until the window is closed ([STAGE] [SEED]).
        [Match3View.PlayScenario.Name] = (dir, args) => Match3View.PlayScenario.Run(
            dir, args.Length > 0 ? args[0] : "Test_Basic", args.Length > 1 && int.TryParse(args[1], out int seed) ? seed : 1),
    };

    public static int Main(string[] args)
    {
        if (args.Length >= 3 && args[0] == "--scenario")
        {
            if (Scenarios.TryGetValue(args[1], out var run)) return run(args[2], args[3..]);
            Console.Error.WriteLine("unknown scenario " + args[1] + "; known: " + string.Join(", ", Scenarios.Keys));
            return 2;
        }
        Console.Error.WriteLine("usage: Window.Tests --scenario NAME OUTPUT_DIR [ARGS…]");
        return 2;
    }
}
