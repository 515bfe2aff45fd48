using System.Globalization;
using System.Text;
using Lumaris.Framework;
using Lumaris.Match3;

namespace Lumaris.Tools.Editor;

/// <summary>One chosen stage of a batch with the settings it is run with.</summary>
public sealed class BatchSelectedStage
{
    public const string DEFAULT_PLAYER_PROFILE = AutomaticPlayerProfile.DEFAULT_PROFILE;

    public string PlayerProfile = DEFAULT_PLAYER_PROFILE;
    public int NumberofAttempts = 1;
    public int NumberOfMoves;
    public float IntelligenceSliderValue;
    public float MaxIntelligenceSlideValue = 1;
    public bool MissingFruit;
    public bool DoubleFruit;
    public int DelayMoves;
    public int ThresholdMoves;
    public bool TenMoreMoves;
    public int MinimumProbability;
    public StageConfig StageConfig;

    // ---- The tile on the batch screen ----

    public static readonly Lumaris.Engine.Rendering.Color SELECTED_COLOR = new(0.79f, 0.78f, 0.23f);
    public static readonly Lumaris.Engine.Rendering.Color DONE_COLOR = new(0.3f, 0.8f, 0.35f);
    public static readonly Lumaris.Engine.Rendering.Color FAILED_COLOR = new(0.9f, 0.25f, 0.22f);

    /// <summary>The tile's fill bar, 0 to 1.</summary>
    public float LoadingBar { get; private set; }
    public Lumaris.Engine.Rendering.Color TileColor { get; private set; } = Lumaris.Engine.Rendering.Color.White;
    /// <summary>Whether the tile's delete button can be pressed (not while a batch runs).</summary>
    public bool DeleteInteractable { get; private set; } = true;

    /// <summary>
    /// A run's progress: below 0 the run failed (empty bar, red); below the attempts, the share of attempts
    /// finished; otherwise done (empty bar, green).
    /// </summary>
    public void UpdateStatus(int status)
    {
        if (status < 0)
        {
            LoadingBar = 0;
            TileColor = FAILED_COLOR;
        }
        else if (status < NumberofAttempts)
        {
            LoadingBar = status / (float)NumberofAttempts;
        }
        else
        {
            LoadingBar = 0;
            TileColor = DONE_COLOR;
        }
    }

    /// <summary>Back to a fresh tile: empty bar, white.</summary>
    public void ResetState()
    {
        LoadingBar = 0;
        TileColor = Lumaris.Engine.Rendering.Color.White;
    }

    public void SetSelected() => TileColor = SELECTED_COLOR;

    public void SetInteractable(bool interactable) => DeleteInteractable = interactable;

    /// <summary>The tile's caption: the stage's name.</summary>
    public string Text => StageConfig?.name ?? "";

    /// <summary>A chosen stage with the stage's own moves and balancing settings.</summary>
    public static BatchSelectedStage For(StageConfig stage)
    {
        var balancing = stage.DynamicBalancing;
        return new BatchSelectedStage
        {
            StageConfig = stage,
            NumberOfMoves = stage.numberOfMoves,
            DelayMoves = balancing?.DelayedMovesThreshold ?? 0,
            DoubleFruit = balancing?.DoubleFruitEnabled ?? false,
            MissingFruit = balancing?.MissingFruitEnabled ?? false,
            ThresholdMoves = balancing?.MovesThreshold ?? 0,
            MinimumProbability = balancing?.MinimumDropProbability ?? 0,
        };
    }

    /// <summary>The run settings of this stage (no pre-game booster, intelligence out of 20).</summary>
    public RunSettings ToRunSettings(AutomaticPlayerProfile profile, int seed) => new()
    {
        StageToTest = StageConfig,
        NumberOfMovesToTest = NumberOfMoves,
        PlayerProfile = profile,
        NumberOfAttempts = NumberofAttempts,
        EnableDoubleFruit = DoubleFruit,
        EnableMissingFruit = MissingFruit,
        UseMoreMoves = TenMoreMoves,
        DelayedMovesThresold = DelayMoves,
        MovesThreshold = ThresholdMoves,
        MinimumDropProbability = MinimumProbability,
        MaxIntelligence = RunSettings.MAX_INTELLIGENCE,
        Intelligence = IntelligenceSliderValue,
        Seed = seed,
    };
}

/// <summary>The summary of one stage of a batch.</summary>
public sealed class BatchAttemptRunOutput
{
    public string StageName;
    public string StageHash;
    public int StageTargetMoves;
    public int MovesTested;
    public AutomaticPlayerProfile BotProfile;
    public float BotIntelligence;
    public int NumberOfAttempts;
    public bool DoubleFruitEnabled;
    public bool MissingFruitEnabled;
    public bool UseTenMoreMoves;
    public int MovesThreshold;
    public int DelayedMovesThreshold;
    public int MissingFruitMinimumProbability;
    public double WinRate;
    public int MinimumWinMoves;
    public double WinAverageMoves;
    public double FuuFactor;
    public double UsedFiveMoreMovesPercentage;
    public double UsedTenMoreMovesPercentage;
}

/// <summary>
/// Batch runs: the summary of a stage's run, the batch report with one row per stage, and the saved-batch files
/// that keep a list of stages with their settings. Report and saved-batch names are taken with a create-new open,
/// so two batches (threads or processes) never pick the same file.
/// </summary>
public static class BatchRuns
{
    public const string SAVED_BATCHES_DIRECTORY = "SavedBatches";
    public const string NEW_BATCH = "New";
    public const string STAGES_CATALOGUE = "Configs/Match3/Stages/";

    public const string BATCH_HEADER =
        "Stage Name, Stage Original Hash, Bot Profile, Bot Intelligence, Number of Attempts, Target Moves, Tested Moves, " +
        "Double Fruit On, Missing Fruit On, Moves Threshold, Tolerated Delayed Moves, Missing Fruit Minimum Probability, " +
        "Use 10 More Moves, Win Rate, Avg. Win Moves Used, Win Min. Moves, Fuu Factor, Used +5, Used +10";

    public const string SAVED_BATCH_HEADER =
        "Stage name, Number of attempts, Original number of moves, Number of moves to test, Player inteligence, " +
        "Player profile, Double fruit, Missing fruit, 10 more moves, Moves threshold, Delayed moves, Min spawn prob, ";

    public const string ERR_EMPTY_FILE = "BatchStageList: Empty file";

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// The summary of one stage's run. A lost attempt is a near miss when it reached at least 85 % of its own counted
    /// goal total (none when that total is 0); the shares of uses of more moves count only when extensions are allowed.
    /// </summary>
    public static BatchAttemptRunOutput BatchAggregateOutput(IReadOnlyList<AutomaticPlayerOutput> outputs, RunSettings settings)
    {
        int target = settings.StageToTest.numberOfMoves;
        int wins = 0, lost = 0, near = 0, five = 0, ten = 0, leastWin = int.MaxValue;
        long wonMoves = 0;
        foreach (var output in outputs)
        {
            if (output.WonWithMoreMoves)
            {
                if (output.moves - target > 5) ten++;
                else five++;
            }
            double goal = 0, collected = 0;
            foreach (var status in output.goals)
            {
                if (status.goalName == AutomaticPlayerReportHelper.DRINK_COLLECTED_STATUS || status.goalName == AutomaticPlayerReportHelper.TREASURE_STATUS) continue;
                goal += status.goal;
                collected += Math.Min(status.goal, status.collected);
            }
            if (output.won)
            {
                wins++;
                wonMoves += output.moves;
                leastWin = Math.Min(leastWin, output.moves);
            }
            else
            {
                lost++;
                if (goal > 0 && collected / goal >= AutomaticPlayerReportHelper.FUU_FACTOR_THRESHOLD) near++;
            }
        }
        double winRate = settings.NumberOfAttempts > 0 ? wins / (double)settings.NumberOfAttempts : 0;
        return new BatchAttemptRunOutput
        {
            StageName = settings.StageToTest.name,
            StageHash = settings.StageToTest.GetStageHash(),
            StageTargetMoves = target,
            MovesTested = settings.NumberOfMovesToTest,
            NumberOfAttempts = settings.NumberOfAttempts,
            BotProfile = settings.PlayerProfile,
            BotIntelligence = settings.Intelligence,
            DoubleFruitEnabled = settings.EnableDoubleFruit,
            MissingFruitEnabled = settings.EnableMissingFruit,
            UseTenMoreMoves = settings.UseMoreMoves,
            MovesThreshold = settings.MovesThreshold,
            DelayedMovesThreshold = settings.DelayedMovesThresold,
            MissingFruitMinimumProbability = settings.MinimumDropProbability,
            WinRate = winRate,
            WinAverageMoves = winRate > 0 && wins > 0 ? wonMoves / (double)wins : 0,
            MinimumWinMoves = wins > 0 ? leastWin : 0,
            FuuFactor = lost > 0 ? near / (double)lost : 0,
            UsedFiveMoreMovesPercentage = settings.UseMoreMoves && lost > 0 ? five / (double)lost : 0,
            UsedTenMoreMovesPercentage = settings.UseMoreMoves && lost > 0 ? ten / (double)lost : 0,
        };
    }

    /// <summary>The row of one stage, 19 values, the last followed by a line feed.</summary>
    public static string BatchRow(BatchAttemptRunOutput o)
    {
        var n = new Func<double, string>(AutomaticPlayerReportHelper.Number);
        var values = new[]
        {
            o.StageName, o.StageHash ?? "", o.BotProfile?.name is { Length: > 0 } p ? p : AutomaticPlayerProfile.DEFAULT_PROFILE,
            AutomaticPlayerReportHelper.Number(o.BotIntelligence), AutomaticPlayerReportHelper.Number(o.NumberOfAttempts),
            AutomaticPlayerReportHelper.Number(o.StageTargetMoves), AutomaticPlayerReportHelper.Number(o.MovesTested),
            AutomaticPlayerReportHelper.Flag(o.DoubleFruitEnabled), AutomaticPlayerReportHelper.Flag(o.MissingFruitEnabled),
            AutomaticPlayerReportHelper.Number(o.MovesThreshold), AutomaticPlayerReportHelper.Number(o.DelayedMovesThreshold),
            AutomaticPlayerReportHelper.Number(o.MissingFruitMinimumProbability), AutomaticPlayerReportHelper.Flag(o.UseTenMoreMoves),
            n(o.WinRate), n(o.WinAverageMoves), AutomaticPlayerReportHelper.Number(o.MinimumWinMoves), n(o.FuuFactor),
            n(o.UsedFiveMoreMovesPercentage), n(o.UsedTenMoreMovesPercentage),
        };
        return string.Join(",", values) + "\n";
    }

    /// <summary>
    /// Creates the report file of a new batch under the reports root: "CSVReport/out_" + the saved batch's name
    /// without ".csv" (or "new") + "_" + the first free number + ".csv", with its header. Returns its path.
    /// </summary>
    public static string CreateBatchReport(string reportsRoot, string batchToLoadFileName)
    {
        string name = string.IsNullOrEmpty(batchToLoadFileName) || batchToLoadFileName == NEW_BATCH
            ? "new" : AutomaticPlayerReportHelper.SafeFileName(Path.GetFileName(batchToLoadFileName).Replace(".csv", ""));
        string folder = Path.Combine(reportsRoot, AutomaticPlayerReportHelper.CSV_REPORT_SAVE_DIRECTORY);
        return CreateFirstFree(folder, n => $"out_{name}_{n}.csv", BATCH_HEADER + "\n");
    }

    /// <summary>Appends one stage's row to a batch report.</summary>
    public static void CSVReport(string batchReportPath, BatchAttemptRunOutput output) =>
        AutomaticPlayerReportHelper.AppendRows(batchReportPath, BATCH_HEADER, new[] { BatchRow(output) });

    private static string CreateFirstFree(string folder, Func<int, string> name, string firstText)
    {
        Directory.CreateDirectory(folder);
        for (int n = 0; ; n++)
        {
            string path = Path.Combine(folder, name(n));
            if (File.Exists(path)) continue;
            try
            {
                using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
                var bytes = new UTF8Encoding(false).GetBytes(firstText);
                stream.Write(bytes, 0, bytes.Length);
                return path;
            }
            catch (IOException) when (File.Exists(path))
            {
                // Taken by another batch between the check and the open: try the next number.
            }
        }
    }

    // ---- Saved batches ----

    /// <summary>One saved-batch line of a chosen stage: twelve values separated by ", ".</summary>
    public static string SavedBatchLine(BatchSelectedStage s) => string.Join(", ",
        s.StageConfig.name, AutomaticPlayerReportHelper.Number(s.NumberofAttempts), AutomaticPlayerReportHelper.Number(s.StageConfig.numberOfMoves),
        AutomaticPlayerReportHelper.Number(s.NumberOfMoves), AutomaticPlayerReportHelper.Number(s.IntelligenceSliderValue), s.PlayerProfile,
        AutomaticPlayerReportHelper.Flag(s.DoubleFruit), AutomaticPlayerReportHelper.Flag(s.MissingFruit), AutomaticPlayerReportHelper.Flag(s.TenMoreMoves),
        AutomaticPlayerReportHelper.Number(s.ThresholdMoves), AutomaticPlayerReportHelper.Number(s.DelayMoves),
        AutomaticPlayerReportHelper.Number(s.MinimumProbability)) + "\n";

    /// <summary>
    /// Saves the chosen stages: to a new "saved_batch_N.csv" when <paramref name="fileName"/> is empty or "New",
    /// else over the saved batch of that name (written to a temporary file, then renamed). Returns the file's name.
    /// </summary>
    public static string SaveBatch(string reportsRoot, string fileName, IEnumerable<BatchSelectedStage> stages)
    {
        string folder = Path.Combine(reportsRoot, SAVED_BATCHES_DIRECTORY);
        var text = new StringBuilder(SAVED_BATCH_HEADER + "\n");
        foreach (var stage in stages) text.Append(SavedBatchLine(stage));
        if (string.IsNullOrEmpty(fileName) || fileName == NEW_BATCH)
            return Path.GetFileName(CreateFirstFree(folder, n => $"saved_batch_{n}.csv", text.ToString()));
        string name = Path.GetFileName(fileName);
        if (!StageSources.IsSafeStageName(name)) throw new ArgumentException($"'{fileName}' is not a plain file name", nameof(fileName));
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, name);
        string temporary = path + ".tmp";
        File.WriteAllText(temporary, text.ToString(), new UTF8Encoding(false));
        File.Move(temporary, path, true);
        return name;
    }

    /// <summary>The saved batches' file names, in name order; none when the folder is missing.</summary>
    public static List<string> ListSavedBatches(string reportsRoot)
    {
        string folder = Path.Combine(reportsRoot, SAVED_BATCHES_DIRECTORY);
        if (!Directory.Exists(folder)) return new List<string>();
        return Directory.GetFiles(folder, "*.csv").Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Reads a saved batch. Each line after the header is one chosen stage; a line that does not parse, or names a
    /// stage that is not a plain catalogue name of <paramref name="catalogue"/>, is logged (into
    /// <paramref name="errors"/> too) and skipped.
    /// </summary>
    public static List<BatchSelectedStage> LoadBatch(string[] lines, Func<string, StageConfig> catalogue, List<string> errors = null)
    {
        var result = new List<BatchSelectedStage>();
        void Fail(string message)
        {
            errors?.Add(message);
            QZDebug.LogError(message);
        }
        if (lines == null || lines.Length == 0)
        {
            Fail(ERR_EMPTY_FILE);
            return result;
        }
        foreach (string line in lines.Skip(1))
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            var tile = LoadStageTile(line, catalogue, Fail);
            if (tile != null) result.Add(tile);
        }
        return result;
    }

    private static BatchSelectedStage LoadStageTile(string csvLine, Func<string, StageConfig> catalogue, Action<string> fail)
    {
        string[] f = csvLine.Split(',');
        string stageName = f[0];
        int attempts = 0, moves = 0, threshold = 0, delayed = 0, minimum = 0;
        float intelligence = 0;
        bool doubleFruit = false, missingFruit = false, tenMore = false;
        bool ok = f.Length >= 12
            && Int(f[1], out attempts) && Int(f[3], out moves) && Int(f[9], out threshold) && Int(f[10], out delayed) && Int(f[11], out minimum)
            && float.TryParse(f[4].Trim(), NumberStyles.Float, Invariant, out intelligence)
            && bool.TryParse(f[6].Trim(), out doubleFruit) && bool.TryParse(f[7].Trim(), out missingFruit) && bool.TryParse(f[8].Trim(), out tenMore);
        if (!ok)
        {
            fail("Error parsing stage test in batch! Stage " + stageName + " contains error in batch config!");
            return null;
        }
        // Stages are named by catalogue name only: never a resource or file path.
        var stage = StageSources.IsSafeStageName(stageName) ? catalogue(stageName) : null;
        if (stage == null)
        {
            fail("Error loading stage config in batch! Stage: " + stageName);
            return null;
        }
        return new BatchSelectedStage
        {
            StageConfig = stage,
            NumberofAttempts = attempts,
            NumberOfMoves = moves,
            IntelligenceSliderValue = intelligence,
            MaxIntelligenceSlideValue = RunSettings.MAX_INTELLIGENCE,
            PlayerProfile = f[5].Trim(),
            DoubleFruit = doubleFruit,
            MissingFruit = missingFruit,
            TenMoreMoves = tenMore,
            ThresholdMoves = threshold,
            DelayMoves = delayed,
            MinimumProbability = minimum,
        };
    }

    private static bool Int(string text, out int value) => int.TryParse(text.Trim(), NumberStyles.Integer, Invariant, out value);

    /// <summary>The catalogue stage of a plain name, or null.</summary>
    public static StageConfig CatalogueStage(string name)
    {
        if (!StageSources.IsSafeStageName(name)) return null;
        var stage = Match3Assets.LoadStage(STAGES_CATALOGUE + name);
        if (stage != null)
        {
            stage.name = name;
            stage.GetGameLevelConfigId(false);
        }
        return stage;
    }

    /// <summary>The names of the catalogue's stages, in name order.</summary>
    public static List<string> CatalogueNames()
    {
        string folder = Path.Combine(Lumaris.Engine.Assets.Root, STAGES_CATALOGUE.TrimEnd('/'));
        if (!Directory.Exists(folder)) return new List<string>();
        return Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).OrderBy(n => n, StringComparer.Ordinal).ToList();
    }
}
