using System.Globalization;
using Lumaris.Match3;

namespace Lumaris.Tools.Editor;

/// <summary>
/// The automatic player's single-stage screen of the stage editor: the run settings as the designer types them,
/// Run and Abort, the progress and the summary of the last run. A run plays on a background task (the runner
/// shares its attempts over worker threads); <see cref="Update"/>, called on the main thread each frame, takes
/// the progress and, once the run is over, the outputs and the summary.
/// </summary>
public sealed class AutomaticPlayerManager
{
    public const float MAX_INTELLIGENCE = RunSettings.MAX_INTELLIGENCE;
    public const string RUN_TEXT = "Run";
    public const string ABORT_TEXT = "Abort";

    public static readonly Lumaris.Engine.Rendering.Color greenPositiveColor = new(0.45f, 0.86f, 0.54f);
    public static readonly Lumaris.Engine.Rendering.Color redNegativeColor = new(1f, 0.4f, 0.38f);

    /// <summary>The screen of the stage editor that was made last.</summary>
    public static AutomaticPlayerManager instance { get; private set; }

    public bool preGameMoreMoves, preGameAreaLine, preGameRainbow;
    public bool doubleFruitEnabled, missingFruitEnabled, tenMoreMoves;
    public readonly SliderControl intelligenceSlider = new(0, MAX_INTELLIGENCE, MAX_INTELLIGENCE);
    public readonly List<string> playerProfiles;
    public int profileIndex;
    public string movesThreshold = "0", delayedMovesThreshold = "0", missingFruitMinimumProbability = "0";
    /// <summary>The number of attempts, as typed.</summary>
    public string attemps = "10";
    /// <summary>Seed of the runs (a run is repeatable).</summary>
    public int seed = 1;
    /// <summary>Worker threads of a run.</summary>
    public int workers = Math.Max(1, Environment.ProcessorCount - 1);

    public bool running { get; private set; }
    public string runText => running ? ABORT_TEXT : RUN_TEXT;
    /// <summary>Run while idle (green), Abort while a run goes (red).</summary>
    public SwitchButton RunAbortSwitchButton { get; } = new() { text = RUN_TEXT, color = greenPositiveColor };
    /// <summary>Attempts finished in the current (or last) run.</summary>
    public int progressCounter { get; private set; }
    public int attemptsOfRun { get; private set; }
    public float progressFill { get; private set; }
    public string ProgressText { get; private set; } = "";
    /// <summary>The summary of the last run, with its rich-text tags.</summary>
    public string outputUI { get; private set; } = "";
    public List<AutomaticPlayerOutput> automaticPlayerOutputs { get; private set; } = new();
    public StageConfig currentStage { get; private set; }

    private AutomaticPlayerRunner _runner;
    private Task _task;
    private int _finished;
    private int _stageMoves;
    private int _drinkId = -1;

    public AutomaticPlayerManager(IEnumerable<string> profiles = null)
    {
        playerProfiles = (profiles ?? AutomaticPlayerProfile.ListNames()).ToList();
        int generalist = playerProfiles.IndexOf(AutomaticPlayerProfile.DEFAULT_PROFILE);
        profileIndex = generalist < 0 ? 0 : generalist;
        instance = this;
    }

    /// <summary>A loaded stage's balancing settings into the controls.</summary>
    public void UpdateUIWithConfig(StageConfig stage)
    {
        if (stage == null) return;
        var b = stage.DynamicBalancing ?? new DynamicBalancingConfig();
        doubleFruitEnabled = b.DoubleFruitEnabled;
        missingFruitEnabled = b.MissingFruitEnabled;
        movesThreshold = b.MovesThreshold.ToString(CultureInfo.InvariantCulture);
        delayedMovesThreshold = b.DelayedMovesThreshold.ToString(CultureInfo.InvariantCulture);
        missingFruitMinimumProbability = b.MinimumDropProbability.ToString(CultureInfo.InvariantCulture);
    }

    private static int Whole(string text) => TileEditorManager.ParseOr(text, 0);

    /// <summary>The settings of a run of a saved stage.</summary>
    public RunSettings Settings(StageConfig stage) => new()
    {
        StageToTest = stage,
        NumberOfMovesToTest = stage.numberOfMoves,
        PlayerProfile = playerProfiles.Count > 0 ? AutomaticPlayerProfile.Load(playerProfiles[Math.Clamp(profileIndex, 0, playerProfiles.Count - 1)]) : null,
        EnablePreGameMoreMoves = preGameMoreMoves,
        EnablePreGameAreaLine = preGameAreaLine,
        EnablePreGameRainbow = preGameRainbow,
        NumberOfAttempts = Whole(attemps),
        EnableDoubleFruit = doubleFruitEnabled,
        EnableMissingFruit = missingFruitEnabled,
        UseMoreMoves = tenMoreMoves,
        MovesThreshold = Whole(movesThreshold),
        DelayedMovesThresold = Whole(delayedMovesThreshold),
        MinimumDropProbability = Whole(missingFruitMinimumProbability),
        MaxIntelligence = MAX_INTELLIGENCE,
        Intelligence = intelligenceSlider.value,
        Seed = seed,
    };

    /// <summary>
    /// Starts a run of the saved stage (the caller saves the board first). Nothing starts while a run is going,
    /// when the attempts field is not a whole number above 0, or when the settings are refused.
    /// </summary>
    public bool Run(StageConfig stage, int drinkId = -1)
    {
        if (running || stage == null) return false;
        if (!int.TryParse(attemps, NumberStyles.Integer, CultureInfo.InvariantCulture, out int attempts) || attempts <= 0) return false;
        var settings = Settings(stage);
        string invalid = settings.Validate();
        if (invalid != null)
        {
            outputUI = "<b>" + invalid + "</b>";
            return false;
        }
        currentStage = stage;
        _stageMoves = stage.numberOfMoves;
        _drinkId = drinkId;
        attemptsOfRun = attempts;
        progressCounter = 0;
        _finished = 0;
        outputUI = "";
        UpdateProgress();
        running = true;
        UpdateRunAbortSwitchButton();
        var runner = new AutomaticPlayerRunner { Workers = workers };
        _runner = runner;
        _task = Task.Run(() => runner.RunAllAttempts(settings, n =>
        {
            if (n > 0) Volatile.Write(ref _finished, n);
        }));
        return true;
    }

    /// <summary>Stops the run; the attempts already played stay in the summary.</summary>
    public void Abort() => _runner?.StopAutomaticPlayer();

    /// <summary>Main thread, each frame: progress, and at the end of a run its outputs and summary.</summary>
    public void Update()
    {
        if (!running) return;
        int finished = Volatile.Read(ref _finished);
        if (finished != progressCounter)
        {
            progressCounter = finished;
            UpdateProgress();
        }
        if (_task == null || !_task.IsCompleted) return;
        running = false;
        UpdateRunAbortSwitchButton();
        automaticPlayerOutputs = _runner.Outputs;
        progressCounter = automaticPlayerOutputs.Count;
        if (_task.IsFaulted) outputUI = AutomaticPlayerReportHelper.MAX_FAILED_TEXT;
        else UIReportOutput();
        UpdateProgress();
        _task = null;
    }

    /// <summary>The summary of the attempts finished so far into <see cref="outputUI"/> (unchanged before the first).</summary>
    public void UIReportOutput()
    {
        if (automaticPlayerOutputs.Count == 0) return;
        outputUI = AutomaticPlayerReportHelper.Summary(automaticPlayerOutputs, _stageMoves, tenMoreMoves, _drinkId);
    }

    private void UpdateRunAbortSwitchButton()
    {
        RunAbortSwitchButton.text = runText;
        RunAbortSwitchButton.color = running ? redNegativeColor : greenPositiveColor;
    }

    /// <summary>Blocks until the run in progress ends (tools and tests).</summary>
    public void Wait()
    {
        try { _task?.Wait(); }
        catch (AggregateException) { }
        Update();
    }

    private void UpdateProgress()
    {
        int attempts = Math.Max(1, attemptsOfRun);
        progressFill = Math.Clamp(progressCounter / (float)attempts, 0, 1);
        ProgressText = progressFill.ToString("P0", CultureInfo.InvariantCulture);
    }

    /// <summary>A summary without its rich-text tags, for a plain text label.</summary>
    public static string PlainText(string richText) =>
        System.Text.RegularExpressions.Regex.Replace(richText ?? "", "</?b>", "");
}
