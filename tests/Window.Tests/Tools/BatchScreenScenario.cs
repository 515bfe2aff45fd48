using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Tools.Editor;
using Window.Tests.Town;

namespace Window.Tests.Tools;

/// <summary>
/// The automatic player's batch screen in a window, reached from the started game's stage editor: two catalogue stages chosen and
/// the first selected (its settings beside the intelligence scale's explanation), a long run started and aborted
/// while an attempt plays, and the screen once the attempt has ended. The report gives the slider's range and
/// start value, the button's text while stopping and after, and the rows the stopped batch wrote.
/// </summary>
public static class BatchScreenScenario
{
    public const string Name = "batch-screen";

    public static int Run(string outputDir, int width, int height)
    {
        using var host = ScenarioWindow.Open(outputDir, width: width, height: height);
        var startup = new LumarisGameStartup();
        startup.Register();
        var s = new Scenario(outputDir, frameLimit: 8000) { WaitLimit = 4000 };
        BatchAutomaticPlayerManager Manager() => BatchScene.instance?.Manager;

        // As a designer comes to it: the game started, the map's stage editor button, the editor's "Batch runs".
        s.Do("start the game", () => Scenes.Load(startup.FirstScene))
            .Wait(1)
            .ThroughHome()
            .WaitUntil("booted to the map", () => Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME && SceneObject.FindFirst<MapPlaceholderScene>()?.StageEditorButton != null, settleFrames: 60)
            .Press("press the stage editor button", () => SceneObject.FindFirst<MapPlaceholderScene>()?.StageEditorButton)
            .WaitUntil("in the stage editor", () => Scenes.ActiveName == StageEditorScene.SCENE_NAME && StageEditorScene.instance?.Board != null, settleFrames: 20)
            .Do("open the batch screen", StageEditorScene.OpenBatchRuns)
            .WaitUntil("on the batch screen", () => Scenes.ActiveName == BatchScene.SCENE_NAME && Manager() != null, settleFrames: 10)
            .Do("choose two stages and select the first", () =>
            {
                var batch = BatchScene.instance;
                var slider = batch.Manager.IntelligenceSlider;
                s.Value("intelligence slider", slider.minValue + " " + slider.maxValue + " " + slider.value);
                var first = batch.Manager.BatchStageList.StageSelected("Stage_001");
                batch.Manager.BatchStageList.StageSelected("Stage_002");
                batch.Select(first);
                batch.Manager.SetNumberOfAttempts("400");
                batch.Manager.Workers = 1;
                s.Value("chosen stages", batch.Manager.chosenStages.Count);
            })
            .Wait(10)
            .Wait(60)
            .Shot("batch-chosen.png")
            .Do("run the batch", () => s.Verify("the batch starts", Manager().RunBatch()))
            .WaitUntil("an attempt has finished", () => Manager().chosenStages[0].LoadingBar > 0, settleFrames: 2)
            .Shot("batch-running.png")
            .Do("abort", () =>
            {
                Manager().AbortBatch();
                s.Value("button after abort", Manager().RunAndAbortText);
            })
            .WaitUntil("the batch has stopped", () => !Manager().Running, settleFrames: 10)
            .Do("note the stopped batch", () =>
            {
                var m = Manager();
                s.Value("button once stopped", m.RunAndAbortText);
                s.Value("summary rows", m.Summaries.Count);
                s.Value("second stage bar", m.chosenStages[1].LoadingBar);
            })
            .Shot("batch-aborted.png");
        return s.Run(host, "BatchScreenBoot", buildIndex: 52);
    }
}
