using Lumaris.Engine;
using Lumaris.Match3;
using Lumaris.Match3View;

namespace Window.Tests.Match3View;

/// <summary>
/// A stage to play with the mouse (flick or tap two neighbours) until the window is closed:
/// <c>dotnet Window.Tests.dll --scenario match3-play DIR [STAGE] [SEED]</c>, STAGE a test stage name (Test_Basic).
/// </summary>
public static class PlayScenario
{
    public const string Name = "match3-play";

    public static int Run(string outputDir, string stageName, int seed)
    {
        using var host = ScenarioWindow.Open(outputDir, "Lumaris level");
        Scenes.Register("PlayScene", 1, _ =>
        {
            var stage = Match3Assets.LoadStage(Match3Constants.TEST_RESOURCES + stageName);
            if (stage == null) { Console.Error.WriteLine("no stage " + stageName); Device.Quit(); return; }
            Match3LevelScene.Build(stage, stageNumber: 1, seed: seed);
        });
        Scenes.Load("PlayScene");
        host.Run();
        return 0;
    }
}
