/*
 * Walks the editor through its whole working cycle: paint, save, play, reopen, run the automatic
 * player and finally run a batch of stages. Run chains the steps and then hands them to the
 * scenario's own Run, which plays them against the window. The stage and id captured at the save
 * step are the thread through the middle part, since the level and the reopened editor are both
 * compared with them. The batch part stands apart and uses two named stages instead of the painted
 * one. Most checks are made here with Verify, and the remaining figures are logged as values.
 */
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Match3;
using Lumaris.Tools.Editor;
using Window.Tests.Town;

namespace Window.Tests.Tools;

/// <summary>
/// In a window, from the game's own start-up: the map's stage-editor entry opens the editor; a stage is painted
/// (spawners along the top, a cover row, pieces, a drink exit, a teleport pair, a treasure), given moves and a goal,
/// saved as a stage file, played through "Play now" in the level, and, back in the editor, run by the automatic
/// player to the end of its attempts with the summary. Screenshots of each step.
/// </summary>
public static class StageEditorScenario
{
    public const string Name = "stage-editor";

    public static int Run(string outputDir, int width, int height)
    {
        using var host = ScenarioWindow.Open(outputDir, width: width, height: height);
        var startup = new LumarisGameStartup();
        startup.Register();
        var s = new Scenario(outputDir, frameLimit: 12000) { WaitLimit = 4000 };
        // Set by the save step and read by later ones, so the steps that compare against them must
        // stay after it.
        StageConfig saved = null;
        string savedId = null;

        s.Do("start the game", () => Scenes.Load(startup.FirstScene))
            .Wait(1)
            .ThroughHome()
            .WaitUntil("booted to the map", () => Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME && SceneObject.FindFirst<MapPlaceholderScene>()?.StageEditorButton != null, settleFrames: 60)
            .Press("press the stage editor button", () => SceneObject.FindFirst<MapPlaceholderScene>()?.StageEditorButton)
            .WaitUntil("in the stage editor", () => Scenes.ActiveName == StageEditorScene.SCENE_NAME && StageEditorScene.instance?.Board != null, settleFrames: 20)
            .Shot("editor-open.png")
            .Do("paint a stage", () =>
            {
                var editor = StageEditorScene.instance;
                var board = editor.Board;
                var pieces = board.tilesetConfig;
                editor.Open(StageSerializerManager.NEW_STAGE);
                // The mode decides what the next stroke lays down, so each change of mode or brush
                // belongs to the stroke right after it.
                board.SelectMode(BrushMode.Spawner);
                board.Stroke(Enumerable.Range(0, 11).Select(x => (x, 0)).ToArray());
                board.SetCurrentTileBrush(pieces.GetEntry(Match3Constants.CHAIN_ID));
                // The second argument is a count: Range(2, 7) covers columns 2 to 8 of row 4.
                board.Stroke(Enumerable.Range(2, 7).Select(x => (x, 4)).ToArray());
                board.SetCurrentTileBrush(pieces.GetEntry(Match3Constants.GRASS_LVL_1_ID));
                board.Stroke(Enumerable.Range(0, 11).Select(x => (x, 8)).ToArray());
                board.SelectMode(BrushMode.Vanish);
                // This cell lies in the under-layer row painted just before, so the stage also
                // holds a cell where the two overlap.
                board.Stroke((5, 8));
                board.SelectMode(BrushMode.Teleport);
                // Two cells in one stroke make one pair, an entry and an exit, which is why the
                // reopened stage is later expected to hold a count of 1.
                board.Stroke((0, 2), (10, 6));
                // Takes the last treasure in the configuration, so the list must not be empty.
                board.SelectTreasure(new TreasureTileButton(board, board.treasureConfig.treasures[^1]));
                board.Stroke((7, 7));
                board.ShuffleGrid();
                board.goalManager.SetStageMoves(25);
                board.goalManager.SetCollectPiece(pieces.BasicPieces[0], 12);
                s.Value("teleport pairs", board.TeleportTiles.Count);
                s.Value("treasures", board.treasuresList.Count);
            })
            .Wait(5)
            .Shot("editor-painted.png")
            .Do("save the stage", () =>
            {
                saved = StageEditorScene.instance.Save();
                // The id is read after the save, so it is the one the stage was stored under; the
                // level and the reopened editor must both give it back.
                savedId = StageEditorScene.instance.Files.stageIdText;
                s.Verify("the stage was saved", saved != null);
                // Builds the path from the saved stage's name, so the check proves there is a file
                // on disk and not just an object in memory.
                string file = Path.Combine(Device.PersistentDataPath, StageSources.STAGES_FOLDER, saved.name + ".json");
                s.Verify("the stage file exists: " + file, File.Exists(file));
                s.Value("saved stage", saved.name);
                s.Value("saved id", savedId);
            })
            .Wait(5)
            .Shot("editor-saved.png")
            .Do("play it now", () => s.Verify("play now started", StageEditorScene.instance.PlayNow()))
            .WaitUntil("in the level on the saved stage", () => Scenes.ActiveName == "Match3" && LevelStage()?.name == saved?.name, settleFrames: 90)
            .Do("check the level's stage", () =>
            {
                var stage = LevelStage();
                s.Value("level stage", stage.name);
                // The wait before this matched the stage by name; this compares the id as well,
                // which is a separate value.
                s.Verify("the level plays the saved stage's id", stage.GetGameLevelConfigId(false) == savedId);
            })
            .Shot("level.png")
            .Do("back to the editor", () => Scenes.Load(StageEditorScene.SCENE_NAME))
            .WaitUntil("in the stage editor again", () => Scenes.ActiveName == StageEditorScene.SCENE_NAME && StageEditorScene.instance?.Board != null, settleFrames: 20)
            .Do("check the saved stage was reopened", () =>
            {
                // The editor scene was loaded anew, so this instance has to be fetched again, and
                // what it shows must come from the stored stage.
                var editor = StageEditorScene.instance;
                s.Value("reopened", editor.Files.selectedName);
                s.Verify("reopened with its id", editor.Files.stageIdText == savedId);
                s.Verify("reopened with its pair", editor.Board.TeleportTiles.Count == 1);
            })
            .Do("run the automatic player", () =>
            {
                var ap = StageEditorScene.instance.AutomaticPlayer;
                // The attempt count is text, like the field it fills. The summary check further
                // down looks for "/6 (", so the two have to change together.
                ap.attemps = "6";
                ap.intelligenceSlider.value = 14;
                s.Verify("the run started", StageEditorScene.instance.RunAutomaticPlayer());
            })
            .Wait(2)
            .Shot("editor-running.png")
            .WaitUntil("the run is over", () => !StageEditorScene.instance.AutomaticPlayer.running, settleFrames: 5)
            .Do("read the summary", () =>
            {
                var ap = StageEditorScene.instance.AutomaticPlayer;
                s.Value("attempts finished", ap.progressCounter);
                // Line breaks are replaced so that the whole summary stays on one line of the
                // report, which is read line by line.
                s.Log("summary " + AutomaticPlayerManager.PlainText(ap.outputUI).Replace("\n", " | "));
                s.Verify("the summary counts every attempt", ap.outputUI.Contains("/6 (", StringComparison.Ordinal));
            })
            .Wait(3)
            .Shot("editor-autoplay.png")
            .Do("open the batch screen", StageEditorScene.OpenBatchRuns)
            .WaitUntil("on the batch screen", () => Scenes.ActiveName == BatchScene.SCENE_NAME && BatchScene.instance?.Manager != null, settleFrames: 10)
            .Do("choose two stages and save the batch", () =>
            {
                var batch = BatchScene.instance;
                var list = batch.Manager.BatchStageList;
                foreach (string stage in new[] { "Stage_002", "Stage_001" })
                {
                    // Attempts and intelligence apply to the selected tile, so each stage is added
                    // and selected before its own values are set. Both tiles end up with 4
                    // attempts at intelligence 10.
                    var tile = list.StageSelected(stage);
                    batch.Select(tile);
                    batch.Manager.SetNumberOfAttempts("4");
                    batch.Manager.SetIntelligence(10);
                }
                s.Value("saved batch", list.SaveCurrentBatch());
                s.Verify("the batch started", batch.Manager.RunBatch());
            })
            .Wait(2)
            .Shot("batch-running.png")
            .WaitUntil("the batch is over", () => !BatchScene.instance.Manager.Running, settleFrames: 5)
            .Do("read the batch report", () =>
            {
                var manager = BatchScene.instance.Manager;
                s.Value("batch report", Path.GetFileName(manager.batchOutputFilePath));
                // One line is left out of the count, so a report file of 9 lines is logged as 8
                // rows.
                s.Value("batch rows", File.ReadAllLines(manager.batchOutputFilePath).Length - 1);
                // A tile's colour is its state marker here: the batch passes when each chosen
                // stage has taken the done colour.
                s.Verify("every tile is done", manager.chosenStages.All(t => t.TileColor.Equals(BatchSelectedStage.DONE_COLOR)));
            })
            .Wait(3)
            .Shot("batch-done.png");
        return s.Run(host, "StageEditorBoot", buildIndex: 50);
    }

    /// <summary>
    /// Gives null while no level exists, so the wait for the level can poll it during scene changes
    /// without throwing.
    /// </summary>
    private static StageConfig LevelStage() => Match3Controller.instance?.stageConfig;
}
