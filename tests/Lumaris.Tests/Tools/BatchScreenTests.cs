/*
 * Drives the batch screen's manager without a display: a test picks stages from the list to get
 * tiles, edits the selected tile through the manager's setters, starts the batch and waits for it,
 * then reads the tiles' state and the CSV reports. RunBatch returns while the batch is still
 * going, so Wait has to come before results are read. Reports and saved batches go to a temporary
 * folder of the test instance, which keeps their numbering starting at 0. The last test opens the
 * same screen as a scene and steps engine frames.
 */
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Match3;
using Lumaris.Tools.Editor;
using Xunit;

namespace Lumaris.Tests.Tools;

/// <summary>The automatic player's batch screen over the shipped catalogue stages and profiles.</summary>
public sealed class BatchScreenTests : IDisposable
{
    /// <summary>
    /// Kept for the scene test, which has to step frames; the other tests only need the engine to
    /// have been created.
    /// </summary>
    private readonly HeadlessEngine _engine;
    private readonly string _data;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "batch-screen-" + Guid.NewGuid().ToString("N"));

    public BatchScreenTests() => _engine = HeadlessEngine.CreateWithTempData(out _data, new EngineOptions { EchoConsole = false });

    public void Dispose()
    {
        Match3Level.ClearCurrent();
        // A test may never create the report folder. The exception for a missing directory is an
        // IOException, so it is swallowed, and the try inside the loop lets the second folder be
        // deleted even when the first fails.
        foreach (string dir in new[] { _root, _data })
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private BatchAutomaticPlayerManager Screen() => new(_root) { Workers = 2 };

    /// <summary>
    /// Adds a tile and sets it up for a short run. The tile must be selected before the setters are
    /// called, because they write into the selected tile and do nothing without one. It stays
    /// selected afterwards.
    /// </summary>
    private static BatchSelectedStage Choose(BatchAutomaticPlayerManager m, string stage, int attempts)
    {
        var tile = m.BatchStageList.StageSelected(stage);
        m.SelectedStage = tile;
        m.SetNumberOfAttempts(attempts.ToString(System.Globalization.CultureInfo.InvariantCulture));
        m.SetIntelligence(0.5f);
        return tile;
    }

    private string[] Report(string name) => File.ReadAllLines(Path.Combine(_root, "CSVReport", name));

    [Fact]
    public void ChoosingAStageTakesItsOwnSettingsAndThePanelWritesOnlyIntoTheSelectedTile()
    {
        var m = Screen();
        // With no stage chosen there is nothing to run, so the button starts disabled and is
        // enabled by the first tile.
        Assert.False(m.RunAndAbortInteractable);
        Assert.Contains("Stage_001", m.BatchStageList.stages);

        var tile = m.BatchStageList.StageSelected("Stage_004");
        var stage = BatchRuns.CatalogueStage("Stage_004");
        Assert.True(m.RunAndAbortInteractable);
        // Moves come from the stage's own configuration, while attempts, profile and intelligence
        // start at fixed defaults.
        Assert.Equal((stage.numberOfMoves, 1, "Generalist", 0f), (tile.NumberOfMoves, tile.NumberofAttempts, tile.PlayerProfile, tile.IntelligenceSliderValue));
        Assert.Equal(stage.DynamicBalancing?.MovesThreshold ?? 0, tile.ThresholdMoves);

        // No tile selected: an edit changes nothing.
        m.SetNumberOfMoves("99");
        m.SetDoubleFruit(!tile.DoubleFruit);
        Assert.Equal(stage.numberOfMoves, tile.NumberOfMoves);
        Assert.False(m.ParametersInteractable);

        m.SelectedStage = tile;
        Assert.Equal(BatchSelectedStage.SELECTED_COLOR, tile.TileColor);
        m.SetNumberOfMoves("31");
        // Text that is not a number must not throw; the threshold is expected to be 0 afterwards.
        m.SetThresholdMoves("seven");
        m.SetPlayerProfile("Generalist");
        Assert.Equal((31, 0), (tile.NumberOfMoves, tile.ThresholdMoves));

        // Selecting another tile resets the first one's colour; deleting the selected one clears the selection.
        var other = m.BatchStageList.StageSelected("Stage_005");
        m.SelectedStage = other;
        Assert.Equal(Lumaris.Engine.Rendering.Color.White, tile.TileColor);
        m.RemoveStage(other);
        Assert.Null(m.SelectedStage);
        Assert.Equal(new[] { tile }, m.chosenStages);

        // The filter is ordinal and case-sensitive.
        m.BatchStageList.FilterStages("_00");
        Assert.All(m.BatchStageList.VisibleStages(), n => Assert.Contains("_00", n));
        m.BatchStageList.FilterStages("stage");
        Assert.Empty(m.BatchStageList.VisibleStages());
    }

    /// <summary>
    /// The status is the number of finished attempts, or -1 for a failure. With 4 attempts, 3 gives
    /// a bar of 3 / 4 = 0.75, while 4 means complete: the bar returns to 0 and the colour shows the
    /// result.
    /// </summary>
    [Theory]
    [InlineData(-1, 0f, "failed")]
    [InlineData(0, 0f, "white")]
    [InlineData(3, 0.75f, "white")]
    [InlineData(4, 0f, "done")]
    public void ATilesStatusFillsItsBarOrColoursIt(int status, float bar, string colour)
    {
        var tile = new BatchSelectedStage { NumberofAttempts = 4 };
        tile.UpdateStatus(status);
        var expected = colour switch
        {
            "failed" => BatchSelectedStage.FAILED_COLOR,
            "done" => BatchSelectedStage.DONE_COLOR,
            _ => Lumaris.Engine.Rendering.Color.White,
        };
        Assert.Equal((bar, expected), (tile.LoadingBar, tile.TileColor));
    }

    [Fact]
    public void ABatchRunsTheStagesInOrderAndEachRunWritesANewReport()
    {
        var m = Screen();
        // Chosen against the order of the names, so the report shows that stages run in the order
        // they were picked.
        Choose(m, "Stage_002", 3);
        Choose(m, "Stage_001", 2);
        Assert.True(m.RunBatch());
        Assert.Equal("Abort", m.RunAndAbortText);
        Assert.True(m.BatchStageList.Locked);
        Assert.All(m.chosenStages, t => Assert.False(t.DeleteInteractable));
        // A locked list hands out no tile, so the running batch cannot grow.
        Assert.Null(m.BatchStageList.StageSelected("Stage_003"));
        m.Wait();

        Assert.Equal("Run", m.RunAndAbortText);
        Assert.False(m.BatchStageList.Locked);
        Assert.All(m.chosenStages, t => Assert.Equal(BatchSelectedStage.DONE_COLOR, t.TileColor));
        string[] rows = Report("out_new_0.csv");
        Assert.Equal(BatchRuns.BATCH_HEADER, rows[0]);
        Assert.Equal(new[] { "Stage_002", "Stage_001" }, rows.Skip(1).Select(r => r.Split(',')[0]));
        // Columns 2 to 4 hold the profile, the intelligence and the number of attempts that Choose
        // wrote into the first tile.
        Assert.Equal(new[] { "Generalist", "0.5", "3" }, rows[1].Split(',').Skip(2).Take(3));
        // Each attempt's row goes to the stage's own report too.
        Assert.Equal(4, Report("Stage_002.csv").Length);

        // The same tiles run again without being chosen anew. The report gets the next number, and
        // the first one keeps its 3 lines, a header and two stages, so nothing was appended to it.
        m.RunBatch();
        m.Wait();
        Assert.Equal(3, Report("out_new_1.csv").Length);
        Assert.Equal(3, Report("out_new_0.csv").Length);
    }

    [Fact]
    public void AStageWhoseRunFailsTurnsRedWritesNoRowAndTheBatchGoesOn()
    {
        var m = Screen();
        Choose(m, "Stage_001", 2);
        Choose(m, "Stage_002", 2);
        // Throws only while the first tile is still white and no summary or error is recorded.
        // Once the first stage has failed the condition is false, so the second stage plays
        // normally.
        m.BeforeAttempt = (_, _) =>
        {
            if (m.chosenStages[0].TileColor.Equals(Lumaris.Engine.Rendering.Color.White) && m.Summaries.Count == 0 && m.Errors.Count == 0)
                throw new InvalidOperationException("injected");
        };
        m.RunBatch();
        m.Wait();
        Assert.Equal(BatchSelectedStage.FAILED_COLOR, m.chosenStages[0].TileColor);
        Assert.Equal(BatchSelectedStage.DONE_COLOR, m.chosenStages[1].TileColor);
        // One error is recorded for the stage, although both of its attempts could meet the
        // exception.
        Assert.Single(m.Errors);
        Assert.Equal(new[] { "Stage_002" }, Report("out_new_0.csv").Skip(1).Select(r => r.Split(',')[0]));
    }

    [Fact]
    public void AbortLetsThePlayingAttemptEndBeforeTheBatchStopsAndNoLaterStageStarts()
    {
        var m = Screen();
        // With a single worker, holding one attempt holds the whole stage, and the 200 attempts
        // leave plenty unplayed when the abort arrives.
        m.Workers = 1;
        Choose(m, "Stage_001", 200);
        Choose(m, "Stage_002", 2);
        using var playing = new ManualResetEventSlim(false);
        using var release = new ManualResetEventSlim(false);
        // Attempts count from 0, so 1 is the second. It signals that it has started and then
        // blocks until the test releases it, which fixes the moment of the abort. The time limit
        // keeps a failing test from hanging forever.
        m.BeforeAttempt = (attempt, _) =>
        {
            if (attempt != 1) return;
            playing.Set();
            release.Wait(TimeSpan.FromSeconds(30));
        };
        m.RunBatch();
        Assert.True(playing.Wait(TimeSpan.FromSeconds(30)), "the second attempt did not start");
        m.AbortBatch();

        // The attempt still plays: the batch is stopping, its button cannot be pressed and no new batch starts.
        m.Update();
        // Abort is only a request: the manager counts as running and aborting at once until the
        // held attempt ends.
        Assert.True(m.Running);
        Assert.True(m.Aborting);
        Assert.Equal((BatchAutomaticPlayerManager.STOPPING_TEXT, false), (m.RunAndAbortText, m.RunAndAbortInteractable));
        Assert.False(m.RunBatch());
        Assert.True(m.BatchStageList.Locked);

        release.Set();
        m.Wait();
        Assert.False(m.Running);
        Assert.False(m.Aborting);
        Assert.Equal((BatchAutomaticPlayerManager.RUN_TEXT, true), (m.RunAndAbortText, m.RunAndAbortInteractable));
        Assert.False(m.BatchStageList.Locked);
        Assert.All(m.chosenStages, t => Assert.True(t.DeleteInteractable));
        Assert.Empty(m.Summaries);
        // Only the header is left, because an aborted stage writes no summary row even though some
        // of its attempts were played.
        Assert.Single(Report("out_new_0.csv"));
        // An empty bar shows that the second stage was never started.
        Assert.Equal(0f, m.chosenStages[1].LoadingBar);
    }

    [Fact]
    public void TheIntelligenceSliderStartsAtRandomPlayOnTheScaleOfTwentyAndWritesValueAndMaximumIntoTheTile()
    {
        var m = Screen();
        Assert.Equal((0f, 20f, 0f), (m.IntelligenceSlider.minValue, m.IntelligenceSlider.maxValue, m.IntelligenceSlider.value));
        var tile = m.BatchStageList.StageSelected("Stage_003");
        // A new tile has a maximum of 1, not the slider's 20. The maximum is stored beside the
        // value and changes only when the slider writes both.
        Assert.Equal((0f, 1f), (tile.IntelligenceSliderValue, tile.MaxIntelligenceSlideValue));

        // No tile is selected yet, so this must not reach the tile.
        m.SetIntelligence(7f);
        Assert.Equal((0f, 1f), (tile.IntelligenceSliderValue, tile.MaxIntelligenceSlideValue));
        m.SelectedStage = tile;
        m.SetIntelligence(25f);
        // 25 is above the slider's range and is cut to 20.
        Assert.Equal((20f, 20f), (tile.IntelligenceSliderValue, tile.MaxIntelligenceSlideValue));
        m.SetIntelligence(10f);
        // On the scale of 20 the value reaches the run settings unchanged, 10 staying 10.
        Assert.Equal(10f, tile.ToRunSettings(null, 1).Intelligence);
    }

    [Fact]
    public void TheIntelligenceScaleNamesRandomPlayAndThePersonSettingAndPointsAtTheCurveDocumentThatSaysSo()
    {
        Assert.Contains("0 plays random moves", IntelligenceScale.Line);
        Assert.Contains("--looks-only", IntelligenceScale.Person);
        Assert.Contains("20 blind to the refills is the good player", IntelligenceScale.Person);
        // Read from the repository itself, so moving the document or rewording these sentences
        // breaks the test along with the help text's promise.
        string curve = File.ReadAllText(Path.Combine(Lumaris.Tests.Presentation2.TranslationKeySources.RepoRoot(), IntelligenceScale.CURVE_DOCUMENT));
        Assert.Contains("The curve's targets are the win rates of the person-like player", curve);
        Assert.Contains("--looks-only", curve);
        // Cut to a narrow panel: no line is longer than asked (the path is cut after its slashes) and nothing is lost.
        string both = IntelligenceScale.Line + " " + IntelligenceScale.Person;
        var lines = IntelligenceScale.Wrap(both, 34);
        Assert.All(lines, l => Assert.True(l.Length <= 34, l));
        // Wrapping may turn blanks into line breaks, so blanks are removed from both sides; any
        // other lost or added character makes them differ.
        Assert.Equal(both.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
        Assert.Contains(lines, l => l.EndsWith("Match3/", StringComparison.Ordinal) || l.EndsWith("Progression/", StringComparison.Ordinal));
    }

    [Fact]
    public void SavedBatchesSaveAsNewThenOverTheShownFileAndLoadBackIntoTilesThatReportUnderTheirName()
    {
        var m = Screen();
        var list = m.BatchStageList;
        Assert.Equal(new[] { "New" }, list.SavedBatchesDropdown.options);
        Choose(m, "Stage_003", 4);
        Assert.Equal("saved_batch_0.csv", list.SaveCurrentBatch());
        // Saving also makes the new file the shown one, and that is why the next save overwrites
        // it instead of making saved_batch_1.csv.
        Assert.Equal("saved_batch_0.csv", list.BatchToLoadFileName);
        m.SelectedStage = m.chosenStages[0];
        m.SetNumberOfAttempts("6");
        Assert.Equal("saved_batch_0.csv", list.SaveCurrentBatch());
        Assert.Equal(new[] { "New", "saved_batch_0.csv" }, list.SavedBatchesDropdown.options);
        Assert.StartsWith("Stage_003, 6, ", File.ReadAllLines(Path.Combine(_root, "SavedBatches", "saved_batch_0.csv"))[1]);

        // A hand-written saved batch: a blank before the profile, a bad line and an unknown stage are skipped.
        File.WriteAllText(Path.Combine(_root, "SavedBatches", "saved_batch_3.csv"), BatchRuns.SAVED_BATCH_HEADER + "\n" +
            "Stage_001, 2, 20, 18, 0.5,  Generalist, False, False, True, 0, 0, 0\n" +
            "Stage_002, two, 20, 18, 0.5, Generalist, False, False, True, 0, 0, 0\n" +
            "Stage_999, 2, 20, 18, 0.5, Generalist, False, False, True, 0, 0, 0\n");
        // The file was written behind the list's back, so the dropdown has to be refreshed before
        // its index can be looked up.
        list.LoadSavedBatches();
        list.LoadBatch(list.SavedBatchesDropdown.options.IndexOf("saved_batch_3.csv"));
        var loaded = Assert.Single(m.chosenStages);
        Assert.Equal(("Stage_001", 2, 18, "Generalist", true), (loaded.Text, loaded.NumberofAttempts, loaded.NumberOfMoves, loaded.PlayerProfile, loaded.TenMoreMoves));
        // One error for the attempts given as a word and one for the unknown stage; the good line
        // still loads.
        Assert.Equal(2, list.LoadErrors.Count);
        Assert.Contains("Error parsing stage test in batch! Stage Stage_002 contains error in batch config!", list.LoadErrors);

        m.RunBatch();
        m.Wait();
        m.RunBatch();
        m.Wait();
        // Reports carry the loaded batch's name and count up per run, so two runs give 0 and 1,
        // each with a header and one stage.
        Assert.Equal(2, Report("out_saved_batch_3_0.csv").Length);
        Assert.Equal(2, Report("out_saved_batch_3_1.csv").Length);

        // Back to "New": the tiles go.
        list.LoadBatch(0);
        Assert.Empty(m.chosenStages);
        Assert.False(m.RunAndAbortInteractable);
    }

    [Fact]
    public void TheGameStartUpRegistersTheBatchScreenWhichTheStageEditorOpens()
    {
        // Registration has to come first, since it makes the scenes known that are loaded by name
        // below.
        new Lumaris.Composition.LumarisGameStartup().Register();
        Assert.True(Scenes.Load(StageEditorScene.SCENE_NAME));
        _engine.StepFrames(3);
        StageEditorScene.OpenBatchRuns();
        // The scene change needs frames to take effect, so the active scene is checked only after
        // stepping.
        _engine.StepFrames(3);
        Assert.Equal(BatchScene.SCENE_NAME, Scenes.ActiveName);
        var screen = BatchScene.instance;
        Assert.NotNull(screen);
        Assert.Equal(BatchRuns.CatalogueNames(), screen.Manager.BatchStageList.stages);
        Assert.Contains("Generalist", screen.Manager.PlayerProfiles);
        // Two tool screens were opened one after the other, yet one user is left: the editor must
        // give up its use when its scene goes.
        Assert.Equal(1, ToolPanels.Users);

        var tile = screen.Manager.BatchStageList.StageSelected("Stage_001");
        // Selects through the screen rather than the manager, then gives it a frame before the
        // manager's state is checked.
        screen.Select(tile);
        _engine.StepFrames(1);
        Assert.Same(tile, screen.Manager.SelectedStage);
        Assert.True(screen.Manager.ParametersInteractable);
    }
}
