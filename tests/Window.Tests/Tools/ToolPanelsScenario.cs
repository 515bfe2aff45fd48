using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.MonoGame.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Tools.Editor;

namespace Window.Tests.Tools;

/// <summary>
/// In a window, the stage editor's panels as a person meets them: the editor opened, the "Hard level" box in the
/// stage settings clicked with the display's own pointer, the left column scrolled with the wheel, then the automatic
/// player's batch screen with two stages chosen. Run with the ImGui panels, or ("basic") on a machine where the
/// native ImGui library cannot be loaded, which the scenario stands for by making that load fail: the panels then
/// fall back to the basic renderer and the log says why. The report names the renderer that drew.
/// </summary>
public static class ToolPanelsScenario
{
    public const string Name = "tool-panels";

    /// <summary>The line the window backend logs when it falls back.</summary>
    public const string FallbackWarning = "ToolPanels: the ImGui library cannot be loaded";

    /// <summary>The reason the scenario's failing loader gives (the native loader's kind of message).</summary>
    public const string WithheldReason = "Unable to load shared library 'cimgui' or one of its dependencies (withheld by the scenario)";

    /// <summary>Where the "Hard level" box is, from the stage settings window's top left corner: second row, first control (both renderers).</summary>
    public const int HardLevelX = 15, HardLevelY = 60;

    public static int Run(string outputDir, bool basic, int width, int height)
    {
        if (basic) ToolPanelsHost.LoadImGui = _ => throw new DllNotFoundException(WithheldReason);
        using var host = ScenarioWindow.Open(outputDir, width: width, height: height);
        new LumarisGameStartup().Register();
        var s = new Scenario(outputDir, frameLimit: 3000) { WaitLimit = 900 };
        using var pointer = XPointer.Open(out string noPointer);
        (int x, int y) settings = default, left = default;

        s.Do("open the stage editor", () => Scenes.Load(StageEditorScene.SCENE_NAME))
            .WaitUntil("in the stage editor", () => Scenes.ActiveName == StageEditorScene.SCENE_NAME && StageEditorScene.instance?.Board != null, settleFrames: 20)
            .Do("note the panel renderer", () =>
            {
                s.Value("tool panels", ToolPanels.Current.GetType().Name);
                s.Value("fallback warnings", EngineConsole.Recent.Count(r => r.Level == LogLevel.Warning && r.Message.StartsWith(FallbackWarning, StringComparison.Ordinal)));
                foreach (var r in EngineConsole.Recent.Where(r => r.Message.StartsWith(FallbackWarning, StringComparison.Ordinal))) s.Log("warning " + r.Message);
                s.Verify("the display's pointer can be driven" + (noPointer == null ? "" : ": " + noPointer), pointer != null);
                var editor = StageEditorScene.instance;
                s.Verify("a stage starts easy", !editor.Board.goalManager.isHardLevel);
                var bounds = host.Window.ClientBounds;
                var (leftAt, settingsAt) = editor.PanelCorners();
                settings = (bounds.X + (int)settingsAt.X, bounds.Y + (int)settingsAt.Y);
                left = (bounds.X + (int)leftAt.X, bounds.Y + (int)leftAt.Y);
                s.Value("settings window at", (int)settingsAt.X + " " + (int)settingsAt.Y);
                s.Value("editor window at", (int)leftAt.X + " " + (int)leftAt.Y);
                pointer.MoveTo(settings.x + HardLevelX, settings.y + HardLevelY);
            })
            .Wait(3)
            .Shot("editor.png")
            .Do("press on the Hard level box", () => pointer.Left(true))
            .Wait(3)
            .Do("let go", () => pointer.Left(false))
            .WaitUntil("the stage is a hard one", () => StageEditorScene.instance.Board.goalManager.isHardLevel, settleFrames: 5, limit: 120)
            .Shot("editor-clicked.png")
            .Do("roll the wheel over the editor's column", () =>
            {
                pointer.MoveTo(left.x + 100, left.y + 200);
                for (int i = 0; i < 4; i++) pointer.Wheel(up: false);
            })
            .Wait(10)
            .Shot("editor-scrolled.png")
            .Do("open the batch screen", StageEditorScene.OpenBatchRuns)
            .WaitUntil("on the batch screen", () => Scenes.ActiveName == BatchScene.SCENE_NAME && BatchScene.instance?.Manager != null, settleFrames: 10)
            .Do("choose two stages", () =>
            {
                var batch = BatchScene.instance;
                foreach (string stage in new[] { "Stage_002", "Stage_001" }) batch.Select(batch.Manager.BatchStageList.StageSelected(stage));
                s.Value("chosen stages", batch.Manager.chosenStages.Count);
            })
            .Wait(10)
            .Shot("batch.png");
        return s.Run(host, "ToolPanelsBoot", buildIndex: 52);
    }
}
