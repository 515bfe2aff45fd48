/*
 * Checks the way from the editor's board to stage files and back, and then the screens built on
 * top of it. In the first class, StageSerializerManager turns a TileEditorManager board into a
 * StageConfig record, writes it as JSON, and loads such files or catalogue stages onto a board.
 * The folder, the preferences and the error list belong to the test instance, so two editors
 * opened in one test see the same saved state. The second class runs the automatic player on a
 * stage and opens the editor scene in a headless engine, stepping frames by hand. Stage ids serve
 * as the measure of whether two stages have the same content.
 */
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Match3;
using Lumaris.Tools.Editor;
using Xunit;

namespace Lumaris.Tests.Tools;

/// <summary>Saving and loading the editor's board as stage files, over the shipped catalogues, in a scratch stages folder.</summary>
public sealed class StageEditorFilesTests : IDisposable
{
    /// <summary>
    /// The random part keeps test cases and repeated runs out of each other's files, which matters
    /// because new stage names depend on what the folder holds.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lumaris-stage-editor-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Replaces the real preferences and is shared by each editor opened in the test, as stored
    /// preferences would be between sessions.
    /// </summary>
    private readonly Dictionary<string, string> _prefs = new();
    private readonly List<string> _errors = new();
    private readonly PieceConfig _pieces;
    private readonly TreasureConfigList _treasures;

    public StageEditorFilesTests()
    {
        HeadlessEngine.Create(new EngineOptions { EchoConsole = false });
        _pieces = Match3Assets.LoadPieceConfig();
        _treasures = Match3Assets.LoadTreasures();
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        // A file still in use must not fail a test that has passed, so an IOException is dropped;
        // other exceptions still surface.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Each call gives a fresh board and serializer over the same folder and preferences, so a
    /// second call acts like reopening the editor. Passing names narrows the listed catalogue, with
    /// null meaning the shipped one; the stages themselves are looked up in the shipped catalogue
    /// either way.
    /// </summary>
    private (TileEditorManager board, StageSerializerManager files) Editor(IReadOnlyList<string> catalogue = null)
    {
        var board = new TileEditorManager(_pieces, _treasures);
        var names = catalogue ?? BatchRuns.CatalogueNames();
        var files = new StageSerializerManager(board, _folder, () => names, BatchRuns.CatalogueStage,
            key => _prefs.TryGetValue(key, out var v) ? v : null, (key, value) => _prefs[key] = value);
        files.LogError = _errors.Add;
        // Lists the folder now, so files a test wants found must be written before it calls
        // Editor.
        files.UpdateFiles();
        return (board, files);
    }

    /// <summary>
    /// The default content, with its 9 moves, lets a test recognise a file that was loaded or left
    /// untouched.
    /// </summary>
    private void WriteFile(string relative, string json = "{\"numberOfMoves\": 9}")
    {
        string path = Path.Combine(_folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.WriteAllText(path, json);
    }

    private PieceConfigEntry Plain => _pieces.GetEntry(_pieces.BasicPieces[0]);

    /// <summary>
    /// The number is one more than the catalogue stages and files together: 3 + 2 + 1 = 6.
    /// </summary>
    [Fact]
    public void New_takes_the_number_after_catalogue_and_files_and_is_then_selected()
    {
        WriteFile("Stage4.json");
        WriteFile("Stage5.json");
        var (board, files) = Editor(new[] { "Stage_001", "Stage_002", "Stage_003" });
        files.SelectStage("new");
        board.goalManager.SetStageMoves(14);

        var saved = files.SaveStage();

        Assert.Equal("Stage6", saved.name);
        Assert.True(File.Exists(Path.Combine(_folder, "Stage6.json")));
        // A leftover temporary file would show that the save did not finish by moving it to its
        // final name.
        Assert.False(File.Exists(Path.Combine(_folder, "Stage6.json.tmp")));
        Assert.Equal("Stage6", files.selectedName);
        Assert.Equal("Stage6", _prefs[StageSources.CURRENT_STAGE_KEY]);
        Assert.Equal(14, StageConfig.FromJson(File.ReadAllText(Path.Combine(_folder, "Stage6.json"))).numberOfMoves);
    }

    /// <summary>
    /// Two files and no catalogue suggest number 3, but a subfolder already has a Stage3, so the
    /// name moves on to Stage4. Names must be unique across subfolders, not only within one folder.
    /// </summary>
    [Fact]
    public void New_never_replaces_a_file_whose_number_is_taken_after_deletions_or_in_subfolders()
    {
        WriteFile("Stage2.json");
        WriteFile(Path.Combine("old", "Stage3.json"));
        var (_, files) = Editor(Array.Empty<string>());
        files.SelectStage("new");
        Assert.Equal("Stage4", files.SaveStage().name);
        Assert.Equal("{\"numberOfMoves\": 9}", File.ReadAllText(Path.Combine(_folder, "Stage2.json")));
    }

    [Fact]
    public void A_catalogue_stage_saves_as_a_new_file_and_a_file_stage_is_overwritten_in_place()
    {
        WriteFile(Path.Combine("sub", "Mine.json"));
        var (board, files) = Editor(new[] { "Stage_001" });
        Assert.NotNull(files.LoadStage("Stage_001"));
        // One catalogue stage and one file give 1 + 1 + 1 = 3, although Mine carries no number:
        // files are counted, whatever they are called.
        var fromCatalogue = files.SaveStage();
        Assert.Equal("Stage3", fromCatalogue.name);

        // The bare name finds the file in its subfolder, and the save has to go back to that path
        // instead of making a second Mine at the top.
        Assert.NotNull(files.LoadStage("Mine"));
        Assert.Equal("9", board.goalManager.numberOfMoves);
        board.goalManager.SetStageMoves(31);
        Assert.Equal("Mine", files.SaveStage().name);
        Assert.Equal(31, StageConfig.FromJson(File.ReadAllText(Path.Combine(_folder, "sub", "Mine.json"))).numberOfMoves);
        Assert.False(File.Exists(Path.Combine(_folder, "Mine.json")));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("Nowhere")]
    [InlineData("new")]
    public void A_name_that_is_not_listed_leaves_the_editor_cleared(string name)
    {
        // A real file is put where "../outside" would lead if it were joined to the folder as a
        // path. A null result therefore comes from the name not being listed, not from a missing
        // file.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_folder), "outside.json"), "{\"numberOfMoves\": 3}");
        var (board, files) = Editor(Array.Empty<string>());
        board.SetCurrentTileBrush(Plain);
        board.Stroke((0, 0));
        Assert.Null(files.LoadStage(name));
        // A failed load still clears the board, so the piece painted above must be gone.
        Assert.Null(board.GetGridTile(0, 0).objects[1]);
    }

    [Fact]
    public void Twig_and_pearl_goals_count_the_pieces_on_the_board_whatever_their_fields_say()
    {
        var (board, files) = Editor(Array.Empty<string>());
        var twig = _pieces.GetEntry(_pieces.TwigPieces[0]);
        var pearl = _pieces.GetEntry(_pieces.PearlPieces[0]);
        board.SetCurrentTileBrush(twig);
        board.Stroke((0, 0), (1, 0));
        board.SetCurrentTileBrush(pearl);
        board.Stroke((2, 0));
        // The field asks for 5 twigs but the board holds two, so the record says 2; the pearl gets
        // a goal of 1 without any field being set. The plain piece keeps its typed amount of 12,
        // as it is not counted from the board.
        board.goalManager.SetCollectPiece(_pieces.twig1Id, 5);
        board.goalManager.SetCollectPiece(Plain.id, 12);

        var record = files.BuildRecord("x");

        Assert.Equal(new[] { (Plain.id, 12), (_pieces.twig1Id, 2), (_pieces.PearlId, 1) },
            record.collectGoals.Select(g => (g.pieceId, g.amount)));
    }

    [Fact]
    public void Cells_with_only_flags_are_written_with_empty_layers_and_no_pairs_write_no_teleports()
    {
        var (board, files) = Editor(Array.Empty<string>());
        board.SelectMode(BrushMode.Spawner);
        board.Stroke((3, 0));
        var record = files.BuildRecord("x");
        var cell = Assert.Single(record.gridTiles);
        // Only the flagged cell is written; untouched ones are left out. Its four layers are -1,
        // the mark for no piece, so the spawner is kept even though the cell has no pieces.
        Assert.Equal((3, 0, "-1 -1 -1 -1"), (cell.x, cell.y, string.Join(" ", cell.piecesId)));
        Assert.Null(record.teleportEntries);
    }

    [Fact]
    public void A_board_with_a_bubble_and_a_teleport_pair_is_refused_but_a_bubble_exit_is_no_bubble()
    {
        var (board, files) = Editor(Array.Empty<string>());
        files.SelectStage("new");
        board.SelectMode(BrushMode.Teleport);
        board.Stroke((0, 0), (0, 5));
        // A bubble exit may share the board with a teleport pair, so this first save has to
        // succeed.
        board.SelectMode(BrushMode.BubbleVanish);
        board.Stroke((4, 4));
        Assert.NotNull(files.SaveStage());
        Assert.Equal("Stage1", _prefs[StageSources.CURRENT_STAGE_KEY]);

        // Selecting "new" keeps the board as it is: the teleport pair from above is still there to
        // clash with the bubble painted next.
        files.SelectStage("new");
        board.SetCurrentTileBrush(_pieces.GetEntry(_pieces.generalBubbleId));
        board.Stroke((6, 6));
        // Both are read before the refused save, so the checks can show one more flash and the
        // very same current stage.
        int flashes = board.errorFeedbackCount;
        var before = files.currentStage;

        Assert.Null(files.SaveStage());
        Assert.Equal(new[] { TileEditorManager.ERR_BUBBLE_AND_TELEPORT }, _errors);
        Assert.Equal(flashes + 1, board.errorFeedbackCount);
        Assert.Same(before, files.currentStage);
        // A refusal leaves no trace on disk, and the stored selection stays at "new" instead of
        // naming a stage that does not exist.
        Assert.Equal(new[] { "Stage1.json" }, Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.Equal("new", _prefs[StageSources.CURRENT_STAGE_KEY]);
    }

    [Fact]
    public void A_painted_stage_survives_save_and_load_with_its_id_and_the_hard_level_flag()
    {
        var (board, files) = Editor(Array.Empty<string>());
        files.SelectStage("new");
        // Cell (1, 1) gets a chain and then a plain piece, so the round trip covers a cell with
        // two filled layers as well as cells with one.
        board.SetCurrentTileBrush(_pieces.GetEntry(Match3Constants.CHAIN_ID));
        board.Stroke((1, 1), (2, 1));
        board.SetCurrentTileBrush(Plain);
        board.Stroke((1, 1), (5, 5));
        board.SelectMode(BrushMode.NoDrinkSpawner);
        board.Stroke((0, 0), (1, 0));
        board.SelectMode(BrushMode.Vanish);
        board.Stroke((0, 8));
        board.SelectMode(BrushMode.Empty);
        board.Stroke((10, 8));
        board.SelectMode(BrushMode.SpotlightInput);
        board.Stroke((4, 4));
        board.SelectMode(BrushMode.Teleport);
        board.Stroke((3, 2), (3, 6));
        board.SelectTreasure(new TreasureTileButton(board, _treasures.knownTreasures[3]));
        board.Stroke((7, 1));
        var goals = board.goalManager;
        var weights = board.probabilityManager;
        var p = board.balanceManager;
        goals.SetStageMoves(23);
        goals.SetCollectPiece(Plain.id, 15);
        weights.SetProbability(_pieces.JuiceId, 4);
        weights.SetLimitOnBoard(_pieces.JuiceId, 2);
        weights.SetMultiplier(_pieces.JuiceId, 3);
        p.SetDelayMoves(2);
        p.SetMovesThrehold(5);
        p.SetMinimumDropProbability(30);
        p.DoubleFruitEnabled = true;
        goals.isHardLevel = true;

        var saved = files.SaveStage();
        string id = files.stageIdText;
        Assert.Equal(saved.GetGameLevelConfigId(false), id);
        // The hard-level flag is kept in a file of its own beside the stage, named after it.
        Assert.True(File.Exists(Path.Combine(_folder, "Stage1" + StageSources.HARD_LEVEL_SUFFIX)));

        // A second editor starts with an empty board, so what it shows can only have come from the
        // files.
        var (board2, files2) = Editor(Array.Empty<string>());
        var loaded = files2.LoadStage("Stage1");
        Assert.Equal(id, files2.stageIdText);
        Assert.True(loaded.IsHardLevel());
        Assert.True(board2.goalManager.isHardLevel);
        // Comparing the whole JSON text covers each field the record writes, including ones this
        // test does not name.
        Assert.Equal(saved.ToJson(), files2.BuildRecord("Stage1").ToJson());
        Assert.True(board2.GetGridTile(1, 0).isNoDrinkSpawner);
        Assert.Equal(TeleportType.Out, board2.GetGridTile(3, 6).teleportType);

        // Saving with the flag off must delete the marker file; otherwise the next load would find
        // it and bring the flag back.
        board2.goalManager.isHardLevel = false;
        files2.SaveStage();
        Assert.False(File.Exists(Path.Combine(_folder, "Stage1" + StageSources.HARD_LEVEL_SUFFIX)));
        Assert.False(files2.BuildRecord("Stage1").IsHardLevel());
    }

    [Fact]
    public void The_level_reads_the_hard_level_flag_beside_the_stage_file()
    {
        var (board, files) = Editor(Array.Empty<string>());
        files.SelectStage("new");
        board.goalManager.isHardLevel = true;
        files.SaveStage();
        // The level looks in <persistent data folder>/Stages: copy the saved files there.
        string persistent = _folder + "-persistent";
        string stages = Path.Combine(persistent, StageSources.STAGES_FOLDER);
        Directory.CreateDirectory(stages);
        // Copies each file and not only the JSON, because the hard-level marker has to travel with
        // its stage.
        foreach (var f in Directory.GetFiles(_folder)) File.Copy(f, Path.Combine(stages, Path.GetFileName(f)));
        var services = Match3Services.InMemory();
        services.DebugTools = () => true;
        services.PersistentDataPath = () => persistent;
        try
        {
            var stage = StageSources.LoadNamedStage("Stage1", services);
            Assert.True(stage.IsHardLevel());
            Assert.Equal(files.stageIdText, stage.GetGameLevelConfigId(false));
        }
        finally
        {
            // This folder lies beside the scratch folder, not in it, so Dispose would not remove
            // it.
            Directory.Delete(persistent, recursive: true);
        }
    }

    [Fact]
    public void Loading_a_cell_that_is_spawner_and_no_drink_spawner_shows_no_drink_and_no_drink_alone_is_ordinary()
    {
        // The second cell carries the no-drink flag without the spawner flag, plus piece 999,
        // which is also used as a goal.
        WriteFile("Flags.json", "{\"gridTiles\":[{\"piecesId\":[-1,-1,-1,-1],\"isSpawner\":true,\"isNoDrinkSpawner\":true,\"x\":0,\"y\":0}," +
            "{\"piecesId\":[-1,999,-1,-1],\"isNoDrinkSpawner\":true,\"x\":1,\"y\":0}],\"collectGoals\":[{\"pieceId\":999,\"amount\":3}],\"numberOfMoves\":5}");
        var (board, files) = Editor(Array.Empty<string>());
        Assert.NotNull(files.LoadStage("Flags"));
        Assert.Equal((true, true), (board.GetGridTile(0, 0).isSpawner, board.GetGridTile(0, 0).isNoDrinkSpawner));
        var other = board.GetGridTile(1, 0);
        // Neither the lone flag nor piece 999 is taken over, so nothing is left on the cell and it
        // does not count as painted.
        Assert.Equal((false, false, false), (other.isSpawner, other.isNoDrinkSpawner, other.manuallyPlaced));
        // The goal for 999 matches no row, so it must not raise the amount of another one.
        Assert.All(board.goalManager.rows, r => Assert.Equal("0", r.amount));
    }

    [Fact]
    public void Every_shipped_stage_opened_in_the_editor_gets_the_id_it_ships_with()
    {
        // One editor loads the stages one after another, so anything left over from the previous
        // stage would change the next id.
        var (_, files) = Editor();
        var names = BatchRuns.CatalogueNames();
        // An empty catalogue would let the loop pass without checking a single stage.
        Assert.NotEmpty(names);
        var wrong = new List<string>();
        foreach (string name in names)
        {
            string shipped = BatchRuns.CatalogueStage(name).GetGameLevelConfigId(false);
            Assert.NotNull(files.LoadStage(name));
            Assert.Equal(shipped, files.stageIdText);
            // This id comes from a record rebuilt from the board, so it shows what opening and
            // saving would do to a stage, beyond the text shown on loading.
            string edited = files.BuildRecord(name).GetGameLevelConfigId(true);
            // Differences are collected instead of stopping at the first, so a failure lists each
            // stage concerned.
            if (edited != shipped) wrong.Add($"{name}: ships {shipped}, editor {edited}");
        }
        Assert.Empty(wrong);
    }
}

/// <summary>The automatic player's run screen over a stage saved by the editor, and the editor scene through the game's start-up.</summary>
public sealed class StageEditorScreenTests : IDisposable
{
    private readonly HeadlessEngine _engine;
    private readonly string _data;

    /// <summary>
    /// The engine gets its own temporary data folder, which holds the preferences and stages of one
    /// test and is removed in Dispose.
    /// </summary>
    public StageEditorScreenTests() => _engine = HeadlessEngine.CreateWithTempData(out _data, new EngineOptions { EchoConsole = false });

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_run_of_the_saved_stage_fills_the_progress_and_the_summary_and_refuses_a_bad_attempt_count()
    {
        var stage = BatchRuns.CatalogueStage("Stage_001");
        // Attempts are typed as text: "x" is no number and "0" would play nothing, so Run refuses
        // both and returns false.
        var screen = new AutomaticPlayerManager { attemps = "x", workers = 2, intelligenceSlider = { value = 12 } };
        Assert.False(screen.Run(stage));
        screen.attemps = "0";
        Assert.False(screen.Run(stage));

        screen.attemps = "4";
        screen.UpdateUIWithConfig(stage);
        Assert.True(screen.Run(stage));
        Assert.True(screen.running);
        Assert.Equal(AutomaticPlayerManager.ABORT_TEXT, screen.runText);
        Assert.Equal(("Abort", new Lumaris.Engine.Rendering.Color(1f, 0.4f, 0.38f, 1f)),
            (screen.RunAbortSwitchButton.text, screen.RunAbortSwitchButton.color));
        // A second run is refused while the first is still going.
        Assert.False(screen.Run(stage));
        // Blocks until the run has ended; the finished state checked below is not settled before
        // that.
        screen.Wait();

        Assert.False(screen.running);
        Assert.Equal(("Run", new Lumaris.Engine.Rendering.Color(0.45f, 0.86f, 0.54f, 1f)),
            (screen.RunAbortSwitchButton.text, screen.RunAbortSwitchButton.color));
        // All 4 of 4 attempts are done, so the bar is at 1 and the text at 100 %.
        Assert.Equal((4, 1f, "100 %"), (screen.progressCounter, screen.progressFill, screen.ProgressText));
        Assert.StartsWith("<b>Win: </b>", screen.outputUI);
        // How many games are won is left open; only the total after the slash is fixed.
        Assert.Contains("/4 (", screen.outputUI);
        Assert.Equal(4, screen.automaticPlayerOutputs.Count);
        Assert.DoesNotContain("<b>", AutomaticPlayerManager.PlainText(screen.outputUI));
    }

    [Fact]
    public void The_game_start_up_registers_the_editor_scene_which_opens_headless_on_the_current_stage()
    {
        // Registration has to come first, because the scene is then loaded by name.
        new Lumaris.Composition.LumarisGameStartup().Register();
        // The scene picks its stage from this preference while opening, so it must be set before
        // the load.
        Prefs.SetString(StageSources.CURRENT_STAGE_KEY, "Stage_002");
        Assert.True(Scenes.Load(StageEditorScene.SCENE_NAME));
        _engine.StepFrames(3);
        var editor = StageEditorScene.instance;
        Assert.NotNull(editor);
        Assert.Equal("Stage_002", editor.Files.selectedName);
        Assert.Equal(BatchRuns.CatalogueStage("Stage_002").GetGameLevelConfigId(false), editor.Files.stageIdText);
        // The open scene counts as one user of the tool panels and must give that up when
        // destroyed, or the count would stay at 1.
        Assert.Equal(1, ToolPanels.Users);
        SceneObject.Destroy(editor.SceneObject);
        // The object is gone only after the engine has stepped, so the checks wait for two frames.
        _engine.StepFrames(2);
        Assert.Equal(0, ToolPanels.Users);
        Assert.Null(StageEditorScene.instance);
    }

    [Fact]
    public void Holding_shift_and_s_saves_the_same_file_every_frame_both_keys_are_held()
    {
        new Lumaris.Composition.LumarisGameStartup().Register();
        Prefs.SetString(StageSources.CURRENT_STAGE_KEY, StageSerializerManager.NEW_STAGE);
        Assert.True(Scenes.Load(StageEditorScene.SCENE_NAME));
        _engine.StepFrames(3);
        var editor = StageEditorScene.instance;
        var records = new List<StageConfig>();
        // Steps one frame and notes a current stage not seen before. Each save puts a new
        // StageConfig there, so the number of records is the number of saves.
        void Frame()
        {
            _engine.Step();
            if (editor.Files.currentStage != null && !records.Contains(editor.Files.currentStage)) records.Add(editor.Files.currentStage);
        }

        Lumaris.Engine.Input.InputState.BeginEvents();
        Lumaris.Engine.Input.InputState.AddEvent(Lumaris.Engine.Input.InputEvent.KeyEvent(true, Lumaris.Engine.Input.InputKey.LeftShift));
        Frame();
        // Shift alone must not save.
        Assert.Empty(records);
        Lumaris.Engine.Input.InputState.BeginEvents();
        Lumaris.Engine.Input.InputState.AddEvent(Lumaris.Engine.Input.InputEvent.KeyEvent(true, Lumaris.Engine.Input.InputKey.S));
        Frame();
        // Starting an event batch without events leaves the keys down, so the two frames that
        // follow count as held.
        Lumaris.Engine.Input.InputState.BeginEvents();
        Frame();
        Frame();
        // With S released, the frames from here on must add no record.
        Lumaris.Engine.Input.InputState.AddEvent(Lumaris.Engine.Input.InputEvent.KeyEvent(false, Lumaris.Engine.Input.InputKey.S));
        Frame();
        Lumaris.Engine.Input.InputState.BeginEvents();
        Frame();

        // Three frames with both keys held: three saves, the first a new file, the others over it.
        Assert.Equal(3, records.Count);
        // The first save selects the file it created, so the later ones overwrite it. If "new"
        // stayed selected, there would be three names and three files.
        Assert.Single(records.Select(r => r.name).Distinct());
        string folder = Path.Combine(Device.PersistentDataPath, StageSources.STAGES_FOLDER);
        Assert.Equal(new[] { records[0].name + ".json" }, Directory.GetFiles(folder, "*.json").Select(Path.GetFileName));
    }
}
