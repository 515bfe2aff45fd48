using System.Globalization;
using Lumaris.Framework;

namespace Lumaris.Tools.Editor;

/// <summary>
/// The batch screen's state: the chosen stages in the order they were added, the tile whose settings the parameter
/// panel shows, Run and Abort, and the batch itself. Stages run strictly one after another; each stage's attempts
/// play on a background task (with its per-attempt rows, its summary row and the files written there), and
/// <see cref="Update"/>, called on the main thread each frame, moves the tiles' bars and starts the next stage.
/// A stage whose run fails turns its tile red, writes no summary row, and the batch goes on.
/// </summary>
public sealed class BatchAutomaticPlayerManager
{
    public const float MAX_INTELLIGENCE = RunSettings.MAX_INTELLIGENCE;
    public const string PLAYER_PROFILE_LOAD_PATH = AutomaticPlayerProfile.LOAD_PATH;
    public const string CSV_REPORT_SAVE_DIRECTORY = AutomaticPlayerReportHelper.CSV_REPORT_SAVE_DIRECTORY;
    public const string RUN_TEXT = "Run";
    public const string ABORT_TEXT = "Abort";
    public const string STOPPING_TEXT = "Stopping";

    public static readonly Lumaris.Engine.Rendering.Color abortButtonColor = new(1f, 0.4f, 0.38f);
    public static readonly Lumaris.Engine.Rendering.Color runButtonColor = new(0.45f, 0.86f, 0.54f);

    public static BatchAutomaticPlayerManager instance { get; private set; }

    /// <summary>Where the batch and per-stage reports and the saved batches go.</summary>
    public string ReportsRoot { get; }
    public BatchStageList BatchStageList { get; }
    public readonly List<BatchSelectedStage> chosenStages = new();
    /// <summary>The profile names the dropdown lists.</summary>
    public readonly List<string> PlayerProfiles;
    /// <summary>Worker threads of one stage's run.</summary>
    public int Workers = Math.Max(1, Environment.ProcessorCount - 1);
    /// <summary>Seed of every stage's run (a batch is repeatable).</summary>
    public int Seed = 1;
    /// <summary>
    /// The bot cannot foresee the refills (every stage of the batch): with full intelligence the setting that plays
    /// like a person, the one the stage chain is tuned against.
    /// </summary>
    public bool BlindToRefills;
    /// <summary>Called before each try of an attempt of the running stage (tests inject faults here).</summary>
    public Action<int, int> BeforeAttempt;

    public string batchOutputFilePath { get; private set; }
    public bool Running { get; private set; }
    public string RunAndAbortText => Aborting ? STOPPING_TEXT : Running ? ABORT_TEXT : RUN_TEXT;
    public Lumaris.Engine.Rendering.Color RunAndAbortColor => Running ? abortButtonColor : runButtonColor;
    public bool RunAndAbortInteractable { get; private set; }
    /// <summary>The summary rows of the current or last batch, in stage order.</summary>
    public List<BatchAttemptRunOutput> Summaries { get; } = new();
    /// <summary>The errors of the current or last batch's failed stages.</summary>
    public List<string> Errors { get; } = new();

    private BatchSelectedStage _selected;
    private AutomaticPlayerRunner runner;
    private Task<BatchAttemptRunOutput> _stageTask;
    private int _current = -1;
    private int _finished;

    public BatchAutomaticPlayerManager(string reportsRoot, IEnumerable<string> profiles = null, IEnumerable<string> catalogue = null)
    {
        instance = this;
        ReportsRoot = reportsRoot;
        PlayerProfiles = (profiles ?? AutomaticPlayerProfile.ListNames()).ToList();
        BatchStageList = new BatchStageList(this, catalogue);
        UpdateRunButtonState();
    }

    /// <summary>The tile the parameter panel shows, or none; choosing one resets the previous tile.</summary>
    public BatchSelectedStage SelectedStage
    {
        get => _selected;
        set
        {
            _selected?.ResetState();
            _selected = value;
            _selected?.SetSelected();
        }
    }

    public void AddStage(BatchSelectedStage stage)
    {
        chosenStages.Add(stage);
        UpdateRunButtonState();
        ResetSelectedStages();
    }

    public void RemoveStage(BatchSelectedStage stage)
    {
        if (Running) return;
        chosenStages.Remove(stage);
        SelectedStage = null;
        UpdateRunButtonState();
        ResetSelectedStages();
    }

    public void RemoveAllStages()
    {
        if (Running) return;
        chosenStages.Clear();
        SelectedStage = null;
        UpdateRunButtonState();
        ResetSelectedStages();
    }

    /// <summary>Every tile back to fresh: empty bar, white.</summary>
    public void ResetSelectedStages()
    {
        foreach (var stage in chosenStages) stage.ResetState();
    }

    public void SetSelectedStagesInteractable(bool unlock)
    {
        foreach (var stage in chosenStages) stage.SetInteractable(unlock);
    }

    /// <summary>The run button can be pressed exactly when a stage is chosen (Abort always can while running).</summary>
    public void UpdateRunButtonState() => RunAndAbortInteractable = Running ? !Aborting : chosenStages.Count > 0;

    // ---- Parameter panel: every edit writes into the selected tile; with none it changes nothing ----

    public bool ParametersInteractable => _selected != null && !Running;

    private static int WholeOrZero(string text) =>
        int.TryParse(text?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    public void SetNumberOfMoves(string text) { if (_selected != null) _selected.NumberOfMoves = WholeOrZero(text); }
    public void SetMissingFruit(bool on) { if (_selected != null) _selected.MissingFruit = on; }
    public void SetDoubleFruit(bool on) { if (_selected != null) _selected.DoubleFruit = on; }
    public void SetTenMoreMoves(bool on) { if (_selected != null) _selected.TenMoreMoves = on; }
    public void SetThresholdMoves(string text) { if (_selected != null) _selected.ThresholdMoves = WholeOrZero(text); }
    public void SetDelayMoves(string text) { if (_selected != null) _selected.DelayMoves = WholeOrZero(text); }
    public void SetNumberOfAttempts(string text) { if (_selected != null) _selected.NumberofAttempts = WholeOrZero(text); }
    public void SetMinimumProbability(string text) { if (_selected != null) _selected.MinimumProbability = WholeOrZero(text); }
    public void SetPlayerProfile(string caption) { if (_selected != null) _selected.PlayerProfile = caption; }

    /// <summary>The parameter panel's intelligence slider, 0 to <see cref="MAX_INTELLIGENCE"/>; it shows the selected tile's value.</summary>
    public SliderControl IntelligenceSlider { get; } = new(0, MAX_INTELLIGENCE, 0);

    /// <summary>The slider moved: its value and maximum into the selected tile.</summary>
    public void SetIntelligence(float value)
    {
        IntelligenceSlider.value = Math.Clamp(value, IntelligenceSlider.minValue, IntelligenceSlider.maxValue);
        if (_selected == null) return;
        _selected.IntelligenceSliderValue = IntelligenceSlider.value;
        _selected.MaxIntelligenceSlideValue = IntelligenceSlider.maxValue;
    }

    // ---- The batch ----

    /// <summary>A new batch report file under the reports folder, named after the loaded saved batch.</summary>
    public string GetNewFilePath() => BatchRuns.CreateBatchReport(ReportsRoot, BatchStageList.BatchToLoadFileName);

    /// <summary>Starts the batch over the chosen stages (nothing happens while one runs or none is chosen).</summary>
    public bool RunBatch()
    {
        if (Running || chosenStages.Count == 0) return false;
        batchOutputFilePath = GetNewFilePath();
        Summaries.Clear();
        Errors.Clear();
        ResetSelectedStages();
        Running = true;
        EnableAbortButton();
        BatchStageList.SetPanelLock(true);
        _current = -1;
        StartNextStage();
        return true;
    }

    /// <summary>
    /// Stops the batch: no further attempt or stage starts, and rows already written stay. The attempts being
    /// played finish first (the stopped stage then writes nothing): until they have, the batch counts as running
    /// and the button shows <see cref="STOPPING_TEXT"/>, so a new batch cannot start beside them.
    /// </summary>
    public void AbortBatch()
    {
        if (!Running || Aborting) return;
        Aborting = true;
        runner?.StopAutomaticPlayer();
        UpdateRunButtonState();
        if (_stageTask == null) FinishBatch();
    }

    /// <summary>True from Abort until the attempts that were being played have ended.</summary>
    public bool Aborting { get; private set; }

    private void EnableAbortButton()
    {
        SetSelectedStagesInteractable(false);
        UpdateRunButtonState();
    }

    private void EnableRunButton()
    {
        SetSelectedStagesInteractable(true);
        UpdateRunButtonState();
    }

    private void FinishBatch()
    {
        Running = false;
        Aborting = false;
        _current = -1;
        EnableRunButton();
        BatchStageList.SetPanelLock(false);
    }

    private void StartNextStage()
    {
        _current++;
        if (_current >= chosenStages.Count)
        {
            FinishBatch();
            return;
        }
        var tile = chosenStages[_current];
        _finished = 0;
        var settings = tile.ToRunSettings(AutomaticPlayerProfile.Load(tile.PlayerProfile), Seed);
        settings.RefillsForeseen = !BlindToRefills;
        var stageRunner = new AutomaticPlayerRunner { Workers = Workers, BeforeAttempt = BeforeAttempt };
        runner = stageRunner;
        string root = ReportsRoot, report = batchOutputFilePath;
        _stageTask = Task.Run(() =>
        {
            stageRunner.RunAllAttempts(settings, n =>
            {
                if (n > 0) Volatile.Write(ref _finished, n);
            });
            if (stageRunner.Stopped) return null;
            var output = BatchAggregateOutput(stageRunner, settings);
            AutomaticPlayerReportHelper.GenerateCSVReport(root, settings, stageRunner.Outputs);
            CSVReport(report, output);
            return output;
        });
    }

    /// <summary>The summary of one stage's run.</summary>
    public static BatchAttemptRunOutput BatchAggregateOutput(AutomaticPlayerRunner stageRunner, RunSettings settings) =>
        BatchRuns.BatchAggregateOutput(stageRunner.Outputs, settings);

    public static void CSVReport(string batchReportPath, BatchAttemptRunOutput output) => BatchRuns.CSVReport(batchReportPath, output);

    /// <summary>Main thread, each frame: the running tile's bar, and the next stage once one ends.</summary>
    public void Update()
    {
        if (!Running || _stageTask == null) return;
        var tile = chosenStages[_current];
        tile.UpdateStatus(Volatile.Read(ref _finished));
        if (!_stageTask.IsCompleted) return;
        var task = _stageTask;
        _stageTask = null;
        if (Aborting)
        {
            // The stopped stage has ended: its tile keeps the attempts it showed, and no next stage starts.
            FinishBatch();
            return;
        }
        if (task.IsFaulted)
        {
            string message = task.Exception?.GetBaseException().Message ?? "the run failed";
            Errors.Add(tile.Text + ": " + message);
            QZDebug.LogError(message, source: nameof(BatchAutomaticPlayerManager));
            tile.UpdateStatus(-1);
        }
        else if (task.Result != null)
        {
            Summaries.Add(task.Result);
            tile.UpdateStatus(tile.NumberofAttempts);
        }
        StartNextStage();
    }

    /// <summary>Blocks until the batch ends (tools and tests).</summary>
    public void Wait()
    {
        while (Running)
        {
            try { _stageTask?.Wait(); }
            catch (AggregateException) { }
            Update();
        }
    }
}

/// <summary>
/// The batch screen's catalogue of stages with its filter, and the saved batches: the dropdown ("New" and every
/// saved file), save and load. Only catalogue stages are offered (stages saved by the editor are not).
/// </summary>
public sealed class BatchStageList
{
    public const string SAVED_BATCHES_DIRECTORY = BatchRuns.SAVED_BATCHES_DIRECTORY;
    public const string NEW_OPTION = BatchRuns.NEW_BATCH;

    public BatchAutomaticPlayerManager BatchManager { get; }
    /// <summary>The catalogue's stage names, in loading order.</summary>
    public readonly List<string> stages = new();
    /// <summary>"New" and every saved batch's file name; the selected one is the batch to load.</summary>
    public DropdownControl SavedBatchesDropdown { get; } = new(NEW_OPTION);
    public string SearchField { get; private set; } = "";
    public bool Locked { get; private set; }
    /// <summary>The messages of the last load (lines skipped, empty file).</summary>
    public List<string> LoadErrors { get; } = new();

    private readonly IEnumerable<string> _catalogue;

    public BatchStageList(BatchAutomaticPlayerManager manager, IEnumerable<string> catalogue = null)
    {
        BatchManager = manager;
        _catalogue = catalogue;
        LoadStages();
        LoadSavedBatches();
    }

    /// <summary>The selected saved batch's file name; the dropdown's caption ("New" for none).</summary>
    public string BatchToLoadFileName => SavedBatchesDropdown.Caption;

    public void LoadStages()
    {
        stages.Clear();
        stages.AddRange(_catalogue ?? BatchRuns.CatalogueNames());
    }

    /// <summary>The catalogue names whose name contains the filter (ordinal, case-sensitive).</summary>
    public IEnumerable<string> VisibleStages()
    {
        foreach (string name in stages)
            if (name.Contains(SearchField ?? "", StringComparison.Ordinal)) yield return name;
    }

    public void FilterStages(string filter) => SearchField = filter ?? "";

    public void SetPanelLock(bool state) => Locked = state;

    /// <summary>Chooses a catalogue stage: a new tile with its moves and balancing settings, added to the batch.</summary>
    public BatchSelectedStage StageSelected(string name)
    {
        if (Locked) return null;
        var stage = BatchRuns.CatalogueStage(name);
        if (stage == null)
        {
            QZDebug.LogError("Error loading stage config in batch! Stage: " + name, source: nameof(BatchStageList));
            return null;
        }
        var tile = BatchSelectedStage.For(stage);
        BatchManager.AddStage(tile);
        return tile;
    }

    /// <summary>The dropdown: "New" and every saved batch; a missing folder leaves it as it is.</summary>
    public void LoadSavedBatches()
    {
        if (!Directory.Exists(Path.Combine(BatchManager.ReportsRoot, SAVED_BATCHES_DIRECTORY))) return;
        string current = BatchToLoadFileName;
        SavedBatchesDropdown.options.Clear();
        SavedBatchesDropdown.options.Add(NEW_OPTION);
        SavedBatchesDropdown.options.AddRange(BatchRuns.ListSavedBatches(BatchManager.ReportsRoot));
        SavedBatchesDropdown.value = Math.Max(0, SavedBatchesDropdown.options.IndexOf(current));
    }

    /// <summary>Selects the first option with that text (nothing when none); a changed selection loads it.</summary>
    public void SelectBatchInDropdown(string batchFilename)
    {
        int index = SavedBatchesDropdown.options.IndexOf(batchFilename);
        if (index < 0 || index == SavedBatchesDropdown.value) return;
        LoadBatch(index);
    }

    /// <summary>Saves the chosen stages: a new file while "New" shows, else over the shown file; then selects it.</summary>
    public string SaveCurrentBatch()
    {
        if (Locked) return null;
        string name;
        try
        {
            name = BatchRuns.SaveBatch(BatchManager.ReportsRoot, BatchToLoadFileName, BatchManager.chosenStages);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            QZDebug.LogError("BatchStageList: the batch could not be saved: " + e.Message, source: nameof(BatchStageList));
            return null;
        }
        LoadSavedBatches();
        int index = SavedBatchesDropdown.options.IndexOf(name);
        if (index >= 0) SavedBatchesDropdown.value = index;
        return name;
    }

    /// <summary>The dropdown's change: the chosen tiles go; a saved batch's lines become tiles again.</summary>
    public void LoadBatch(int value)
    {
        if (Locked) return;
        SavedBatchesDropdown.value = Math.Clamp(value, 0, SavedBatchesDropdown.options.Count - 1);
        BatchManager.RemoveAllStages();
        LoadErrors.Clear();
        if (BatchToLoadFileName == NEW_OPTION) return;
        string path = Path.Combine(BatchManager.ReportsRoot, SAVED_BATCHES_DIRECTORY, BatchToLoadFileName);
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LoadErrors.Add("BatchStageList: " + e.Message);
            QZDebug.LogError(LoadErrors[^1], source: nameof(BatchStageList));
            return;
        }
        foreach (var tile in BatchRuns.LoadBatch(lines, BatchRuns.CatalogueStage, LoadErrors)) BatchManager.AddStage(tile);
    }
}
