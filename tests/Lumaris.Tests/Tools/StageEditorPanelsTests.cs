/*
 * Exercises the stage editor without its window: each test calls Editor for a fresh
 * TileEditorManager over the shipped piece and treasure catalogues, and a StageSerializerManager
 * tied to that same board. Panel tests change a row, brush or setter and then read the state the
 * board keeps, while stage tests go through the serializer and read the board, the preferences or
 * the written file. The constructor starts the headless engine, loads both catalogues and creates
 * the folder, so Editor can be called at once. Files go to a temporary folder that Dispose
 * removes, and preferences stay in a dictionary.
 */
using Lumaris.Engine;
using Lumaris.Match3;
using Lumaris.Tools.Editor;
using Xunit;

namespace Lumaris.Tests.Tools;

/// <summary>The editor's parameter panels, brushes and stage list operations, over the shipped catalogues.</summary>
public sealed class StageEditorPanelsTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test its own folder, since xUnit builds a new instance of the class per
    /// test; saved stage numbers depend on the files already there, so a shared folder would change
    /// them.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lumaris-stage-panels-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Editor hands this to the serializer as its read and write delegates, so a test can look up
    /// what was stored; a key that was not written reads as null.
    /// </summary>
    private readonly Dictionary<string, string> _prefs = new();
    private readonly PieceConfig _pieces;
    private readonly TreasureConfigList _treasures;

    public StageEditorPanelsTests()
    {
        HeadlessEngine.Create(new EngineOptions { EchoConsole = false });
        _pieces = Match3Assets.LoadPieceConfig();
        _treasures = Match3Assets.LoadTreasures();
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        // A file that is still held open must not turn a passed test into a failure, so an
        // IOException is swallowed; other exceptions still surface.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private PieceConfigEntry Plain => _pieces.GetEntry(_pieces.BasicPieces[0]);

    /// <summary>
    /// The catalogue is only a list of names; BatchRuns.CatalogueStage turns a name into a stage
    /// when the serializer asks for it.
    /// </summary>
    private (TileEditorManager board, StageSerializerManager files) Editor(IReadOnlyList<string> catalogue, Func<string, string> translate = null)
    {
        var board = new TileEditorManager(_pieces, _treasures, translate: translate);
        var files = new StageSerializerManager(board, _folder, () => catalogue, BatchRuns.CatalogueStage,
            key => _prefs.TryGetValue(key, out var v) ? v : null, (key, value) => _prefs[key] = value);
        // Errors the serializer logs are dropped, so a test has to notice a failure from the
        // returned value, as the null result for stage 900 does.
        files.LogError = _ => { };
        return (board, files);
    }

    /// <summary>
    /// The amount placeholder may stand before or after the words, and the space it leaves is
    /// trimmed: "boule rouge {[value]}" gives "boule rouge". An empty or null translation falls
    /// back to the piece's name.
    /// </summary>
    [Theory]
    [InlineData("{[value]} red ball", "red ball")]
    [InlineData("boule rouge {[value]}", "boule rouge")]
    [InlineData("", "piece_red")]
    [InlineData(null, "piece_red")]
    public void Rows_show_the_translated_singular_name_without_its_amount_or_the_piece_name(string translation, string label)
    {
        var entry = new PieceConfigEntry { name = "piece_red" };
        // Captures the key the label code asks for, which is the piece's name plus "_singular".
        string asked = null;
        Assert.Equal(label, PieceLabels.Label(entry, key => { asked = key; return translation; }));
        Assert.Equal("piece_red_singular", asked);
    }

    [Fact]
    public void Weight_and_goal_rows_take_their_labels_from_the_translation()
    {
        // Only the plain piece gets a translation and every other key gets an empty string, so one
        // board shows both outcomes: "ball" for the plain piece and the bare name for the juice
        // row.
        var (board, _) = Editor(Array.Empty<string>(), key => key == Plain.name + "_singular" ? "{[value]} ball" : "");
        Assert.Equal("ball", board.probabilityManager.parameters[Plain].label);
        Assert.Equal("ball", board.goalManager.collectTile[Plain.id].label);
        Assert.Equal(_pieces.GetEntry(_pieces.JuiceId).name, board.probabilityManager.rows.Single(r => r.tile.id == _pieces.JuiceId).label);
    }

    [Fact]
    public void The_weight_field_mirrors_the_slider_and_a_typed_number_rebuilds_the_table()
    {
        var (board, _) = Editor(Array.Empty<string>());
        var row = board.probabilityManager.parameters[Plain];
        row.SetSlider(37);
        Assert.Equal(("37", 37), (row.WeightInput, board.pieceProbabilities[Plain]));
        // This is the opposite direction to SetSlider: the text "12" becomes the weight 12 and the
        // table entry follows.
        row.SetWeightText("12");
        Assert.Equal((12f, "12", 12), (row.weight, row.WeightInput, board.pieceProbabilities[Plain]));
        // The flag has to be down again once the typed number is applied, not left raised by the
        // update.
        Assert.False(row.updatingSlider);
        // A loaded weight goes the way of a moved slider: field and table follow.
        board.probabilityManager.SetProbability(Plain.id, 8);
        Assert.Equal(("8", 8), (row.WeightInput, board.pieceProbabilities[Plain]));
    }

    [Fact]
    public void Selecting_a_brush_deselects_every_other_and_a_treasure_drops_the_modes()
    {
        var (board, _) = Editor(Array.Empty<string>());
        board.spawnerBrush.SelectTile();
        Assert.True(board.isSettingSpawn);
        // A selected brush is the one that cannot be pressed, so interactable being false doubles
        // as the selection mark.
        Assert.False(board.spawnerBrush.interactable);
        var piece = board.brushPanel.BrushOf(Plain);
        piece.SelectTile();
        Assert.Equal((false, true, false, Plain), (board.isSettingSpawn, board.spawnerBrush.interactable, piece.interactable, board.currentTileBrush));
        board.teleportBrush.SelectTile();
        // A mode brush carries no piece, so selecting it also empties currentTileBrush and frees
        // the piece brush for another press.
        Assert.Equal((true, null, true), (board.isSettingTeleport, board.currentTileBrush, piece.interactable));
        var treasure = board.treasurePanel.buttons[0];
        treasure.SelectTreasure();
        Assert.Equal((false, true, treasure), (board.isSettingTeleport, treasure.isOn, board.currentTreasure));
        // The exclusion holds in both directions: a treasure ends the teleport mode above, and a
        // mode brush here drops the treasure and switches its button off.
        board.vanishBrush.SelectTile();
        Assert.Equal((null, false, true), (board.currentTreasure, treasure.isOn, board.isSettingVanish));
    }

    [Fact]
    public void Clearing_asks_first_and_the_confirmation_clears()
    {
        var (board, _) = Editor(Array.Empty<string>());
        board.brushPanel.BrushOf(Plain).SelectTile();
        board.Stroke((1, 1));
        // Asking leaves the grid alone, which is why the stroked piece is still in its cell below;
        // ClearGrid is the step that both empties the cell and closes the question.
        board.ActivateAreYouSurePopup(true);
        Assert.True(board.AreUSurePopup);
        Assert.Equal(Plain, board.GetGridTile(1, 1).objects[1]);
        board.ClearGrid();
        Assert.False(board.AreUSurePopup);
        Assert.Null(board.GetGridTile(1, 1).objects[1]);
    }

    [Fact]
    public void Balance_setters_write_the_field_and_log_the_value()
    {
        var (board, _) = Editor(Array.Empty<string>());
        var lines = new List<string>();
        board.balanceManager.Log = lines.Add;
        board.balanceManager.SetDelayMoves(3);
        board.balanceManager.SetMovesThrehold(7);
        board.balanceManager.SetMinimumDropProbability(40);
        // The setters take numbers but the fields hold text, so the expected values are strings.
        Assert.Equal(("3", "7", "40"), (board.balanceManager.DelayMoves, board.balanceManager.MovesThrehold, board.balanceManager.MinimumDropProbability));
        Assert.Equal(new[] { "Number of DelayMoves: 3", "Number of MovesThrehold: 7", "Number of MinimumDropProbability: 40" }, lines);
    }

    [Fact]
    public void Open_stage_selects_it_in_the_list_and_loads_it()
    {
        var (board, files) = Editor(new[] { "Stage_001", "Stage_002" });
        var loaded = files.OpenStage("Stage_002");
        Assert.NotNull(loaded);
        Assert.Equal("Stage_002", files.stageMenu.selectedName);
        Assert.Equal("Stage_002", _prefs[StageSources.CURRENT_STAGE_KEY]);
        // The panel keeps the move count as text; formatting the expected value with the invariant
        // culture keeps the check independent of the machine's settings.
        Assert.Equal(loaded.numberOfMoves.ToString(System.Globalization.CultureInfo.InvariantCulture), board.goalManager.numberOfMoves);
        Assert.Equal("Stage id: " + loaded.GetGameLevelConfigId(false), files.stageIdHolder.text);
    }

    [Fact]
    public void A_stage_by_number_comes_from_the_catalogue_then_from_its_file()
    {
        var (_, files) = Editor(new[] { "Stage_001", "Stage_002" });
        Assert.Equal("Stage_002", files.GetStageConfig(2)?.name);
        Assert.Null(files.GetStageConfig(900));
        // The catalogue name is padded with an underscore, Stage_002, but the file name is plain,
        // Stage900. The file is written after a failed lookup of the same number, so the next call
        // also proves that the miss was not remembered.
        File.WriteAllText(Path.Combine(_folder, "Stage900.json"), "{\"numberOfMoves\": 17}");
        var fromFile = files.GetStageConfig(900);
        Assert.Equal(("Stage900", 17), (fromFile?.name, fromFile?.numberOfMoves));
    }

    [Fact]
    public void Resaving_writes_each_catalogue_stage_as_a_new_numbered_file_one_a_frame()
    {
        var catalogue = new[] { "Stage_001", "Stage_002", "Stage_003" };
        var (_, files) = Editor(catalogue);
        var saved = new List<string>();
        // The routine is advanced by hand; three successful MoveNext calls for three stages show
        // that it pauses once per stage.
        var routine = files.ReSaveAllStages(r => saved.Add(r?.name));
        int frames = 0;
        while (routine.MoveNext()) frames++;
        Assert.Equal(3, frames);
        // 3 catalogue stages and no file: the first is Stage4, and each save adds a file.
        Assert.Equal(new[] { "Stage4", "Stage5", "Stage6" }, saved);
        // Pairs each new file with its source by position: Stage4 with Stage_001, Stage5 with
        // Stage_002, Stage6 with Stage_003.
        foreach (var (name, source) in saved.Zip(catalogue))
        {
            var written = StageConfig.TryFromJson(File.ReadAllText(Path.Combine(_folder, name + ".json")), name);
            var original = BatchRuns.CatalogueStage(source);
            Assert.Equal(original.numberOfMoves, written.numberOfMoves);
            // Goals are sorted by piece id and then amount on both sides, so a different order in
            // the file does not count as a loss.
            Assert.Equal(original.collectGoals.Select(g => (g.pieceId, g.amount)).OrderBy(g => g), written.collectGoals.Select(g => (g.pieceId, g.amount)).OrderBy(g => g));
        }
    }
}
