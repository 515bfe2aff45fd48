/*
 * Drives the stage editor from a command-line style start to a played level and back, and leaves
 * the judging of most numbers to the test that launches it. Run first builds a chain of steps,
 * which share a few captured locals, and only the closing call to Run on the scenario plays them
 * in order against the window. Each step looks up the editor, level or automatic player afresh,
 * because scene changes come between the steps. Results go out as report lines: Value records a
 * figure for the test to compare, while Verify, Check and WaitUntil judge a condition on the spot.
 */
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Match3;
using Lumaris.Tools.Editor;

namespace Window.Tests.Tools;

/// <summary>
/// The stage editor opened the way <c>--scene StageEditor</c> opens it: the game's real start-up (splash,
/// initialisation, loader) and then the editor in place of the home screen. A stage is painted (spawners along the
/// top, a row of covers, a row of under-layer pieces, a drink exit) and played through "Play now": the level shows
/// the painted board; leaving the level comes back to the editor, whose visual mode then opens the level again with
/// the automatic player making the moves on the visible board. The weight and goal panels are opened for the
/// screenshots (the piece names are the translated ones, each weight row has its text field).
/// </summary>
public static class StageEditorCommandLineScenario
{
    /// <summary>
    /// The test passes this name to the launcher, so both sides use the constant.
    /// </summary>
    public const string Name = "stage-editor-command-line";
    /// <summary>
    /// Both column ends are inclusive, so 2 to 8 is 8 - 2 + 1 = 7 covers. The test computes its
    /// expected count from the same constants, so moving the row's ends here keeps the two in step.
    /// </summary>
    public const int CoverRow = 4, CoverFrom = 2, CoverTo = 8;

    public static int Run(string outputDir, int width, int height)
    {
        using var host = ScenarioWindow.Open(outputDir, width: width, height: height);
        var startup = new LumarisGameStartup();
        startup.Register();
        // This is static state that the editor scene reads, so it has to be set before any step
        // loads that scene.
        StageEditorScene.SectionsOpenAtStart = new[] { "Pieces", "Weights" };
        var s = new Scenario(outputDir, frameLimit: 9000) { WaitLimit = 3000 };
        s.Describe = () =>
        {
            // Everything is looked up at the moment of the call, so the text follows the level
            // that is live then. With no level, or a level without an automatic player, it says so
            // instead of failing on null.
            var level = Match3Controller.instance;
            var autoplay = SceneObject.FindFirst<VisualBoardAutoplay>();
            return level == null ? "no level" : $"level loaded {level.IsLoaded}, touch locked {level.isTouchLocked()}, moves {level.MoveCounter}, "
                + $"automatic player {(autoplay == null ? "none" : $"bound {autoplay.Player.Board != null}, following {autoplay.Player.playingOnVisualBoard}, moves {autoplay.Player.visualMoves}")}";
        };
        // These locals carry values between steps. They are filled in while the steps run, so a
        // step may read them only after the one that sets them.
        StageConfig saved = null;
        int movesAtStart = 0;
        var scenesSeen = new List<string>();

        s.Do("start as the command line asks for the stage editor", () =>
            {
                // Subscribed before the first load so that the first scene is recorded too; the
                // later check that the home screen stayed closed relies on this list.
                Scenes.Loaded += scene => scenesSeen.Add(scene.Name);
                // The editor is what is asked for, but the scene loaded is the one handed back.
                // The test expects Splash here, which shows that the start-up still runs first.
                string first = startup.SceneToLoad(StageEditorScene.SCENE_NAME);
                s.Value("first scene", first);
                Scenes.Load(first);
            })
            .WaitUntil("the start-up ran through the loader", () => Scenes.ActiveName == LumarisGameStartup.LOADER_SCENE || Scenes.ActiveName == StageEditorScene.SCENE_NAME)
            .WaitUntil("in the stage editor", () => Scenes.ActiveName == StageEditorScene.SCENE_NAME && StageEditorScene.instance?.Board != null, settleFrames: 30)
            .Do("list the scenes", () => s.Value("scenes", string.Join(" ", scenesSeen)))
            .Check("the home screen was not opened", () => !scenesSeen.Contains(Lumaris.Town.HomeFlowController.SCENE_NAME))
            .Do("paint a stage", () =>
            {
                var editor = StageEditorScene.instance;
                var board = editor.Board;
                var pieces = board.tilesetConfig;
                editor.Open(StageSerializerManager.NEW_STAGE);
                // A stroke paints with the brush selected last, so each selection has to come
                // directly before its own stroke.
                board.spawnerBrush.SelectTile();
                // Eleven columns, x from 0 to 10, in row 0.
                board.Stroke(Enumerable.Range(0, 11).Select(x => (x, 0)).ToArray());
                board.brushPanel.BrushOf(pieces.GetEntry(Match3Constants.CHAIN_ID)).SelectTile();
                // Range takes a start and a count, not an end: Range(2, 7) gives columns 2 to 8.
                board.Stroke(Enumerable.Range(CoverFrom, CoverTo - CoverFrom + 1).Select(x => (x, CoverRow)).ToArray());
                board.brushPanel.BrushOf(pieces.GetEntry(Match3Constants.GRASS_LVL_1_ID)).SelectTile();
                board.Stroke(Enumerable.Range(0, 11).Select(x => (x, 8)).ToArray());
                board.ShuffleGrid();
                board.goalManager.SetStageMoves(30);
                // A goal the level's opening cascades cannot reach by themselves.
                board.goalManager.SetCollectPiece(pieces.BasicPieces[0], 80);
                // Weight rows are keyed by the piece's tileset entry, not its id, hence the
                // lookup. The weight goes in as text, as a user would type it, and is read back as
                // a number, so the test's expected 12 covers the parsing too.
                var red = board.probabilityManager.parameters[pieces.GetEntry(pieces.BasicPieces[0])];
                red.SetWeightText("12");
                s.Value("first weight row", red.label);
                s.Value("first weight", (int)red.weight);
                s.Value("first goal row", board.goalManager.rows.First(r => r.tile.id == pieces.BasicPieces[0]).label);
            })
            .Wait(10)
            .Shot("cli-editor-painted.png")
            .Do("press Play now", () =>
            {
                s.Verify("play now started", StageEditorScene.instance.PlayNow());
                // Read after play now has started, because this is the stage the level should be
                // showing; the test matches its name against the level, the reopened editor and
                // the visual mode.
                saved = StageEditorScene.instance.Files.currentStage;
                s.Value("saved stage", saved.name);
            })
            .WaitUntil("in the level", () => Scenes.ActiveName == "Match3" && Match3Controller.instance?.IsLoaded == true, settleFrames: 90)
            .Do("read the level's board", () =>
            {
                var level = Match3Controller.instance;
                s.Value("level stage", level.stageConfig.name);
                // Counts covers on the live board, where matches made while the board settles may
                // already have broken some. The test therefore accepts a range, 3 to 7 for seven
                // painted covers.
                int covers = Enumerable.Range(CoverFrom, CoverTo - CoverFrom + 1)
                    .Count(x => level.Board.GetPieceIdAtPosition(x, CoverRow, Match3Constants.CHAIN_LAYER) == Match3Constants.CHAIN_ID);
                s.Value("painted covers in the level", covers);
                // Counts the same row in the stage's own data, which play does not wear down, so
                // here the test demands exactly 7.
                s.Value("covers in the level's stage", level.stageConfig.gridTiles.Count(t => t.y == CoverRow && t.piecesId[Match3Constants.CHAIN_LAYER] == Match3Constants.CHAIN_ID));
                int grass = Enumerable.Range(0, 11)
                    .Count(x => level.Board.GetPieceIdAtPosition(x, 8, Match3Constants.GRASS_LAYER) == Match3Constants.GRASS_LVL_1_ID);
                s.Value("painted under-layer cells in the level", grass);
                s.Value("level moves", level.MoveCounter);
            })
            .Shot("cli-level.png")
            .Do("leave the level", () => SceneObject.FindFirst<Match3Scene>().Flow.LoadMapScene())
            .WaitUntil("back in the stage editor", () => Scenes.ActiveName == StageEditorScene.SCENE_NAME && StageEditorScene.instance?.Board != null, settleFrames: 20)
            .Do("check the stage is still open", () => s.Value("reopened", StageEditorScene.instance.Files.selectedName))
            .Do("watch the automatic player on the board", () =>
            {
                // The intelligence is set before the start so that the visual run begins with it.
                StageEditorScene.instance.AutomaticPlayer.intelligenceSlider.value = 20;
                s.Verify("visual mode started", StageEditorScene.instance.PlayOnVisualBoard());
            })
            .WaitUntil("the level with the automatic player", () => Scenes.ActiveName == "Match3" && SceneObject.FindFirst<VisualBoardAutoplay>() != null && Match3Controller.instance?.IsLoaded == true)
            .Do("note the moves", () => movesAtStart = Match3Controller.instance.MoveCounter)
            .WaitUntil("the automatic player has made three moves", () => SceneObject.FindFirst<VisualBoardAutoplay>()?.Player.visualMoves >= 3, limit: 2400)
            .Shot("cli-visual-mode.png")
            .WaitUntil("the level has spent them", () => Match3Controller.instance.MoveCounter <= movesAtStart - 2, limit: 1200)
            .Do("read the visual mode", () =>
            {
                // The wait before this asks for a drop of two although three moves were made, so a
                // level that started at 30 passes once its counter reaches 28.
                var autoplay = SceneObject.FindFirst<VisualBoardAutoplay>();
                s.Value("visual stage", Match3Controller.instance.stageConfig.name);
                s.Value("moves spent by the automatic player", movesAtStart - Match3Controller.instance.MoveCounter);
                // Either sign is enough: the player is following the board now, or it has already
                // made a move on it.
                s.Verify("the automatic player follows the board", autoplay.Player.playingOnVisualBoard || autoplay.Player.visualMoves > 0);
            });
        return s.Run(host, "StageEditorCommandLineBoot", buildIndex: 51);
    }
}
