/*
 * Parses the "autoplay" arguments, plays the bot over the stages they name and reports through the
 * two writers and files under the reports root. Run is the way in: Parse fills an Options, saved
 * batches and named stages become one list of tiles, and the local function Work plays them one
 * after another, wrapped in a progress bar if there is one. Results are gathered during the work
 * and printed only once it has ended. Wrong input ends in UsageError with exit code 2; a stage
 * that fails does not stop those after it, but makes the exit code 1.
 */
using System.Globalization;
using Lumaris.Engine;
using Lumaris.Match3;

namespace Lumaris.Tools.Editor;

/// <summary>How a terminal shows a run's progress (the app draws a progress bar).</summary>
public interface IAutoplayProgress
{
    /// <summary>Runs <paramref name="work"/>, which reports through the given reporter: (stage, attempts) starts a bar, (finished) moves it.</summary>
    void Show(Action<IAutoplayBar> work);
}

/// <summary>
/// Run's work calls Start for a stage before that stage's updates. A stage whose settings are
/// refused gets no Start at all.
/// </summary>
public interface IAutoplayBar
{
    /// <summary>
    /// A second call means the next stage of the batch: the count of finished attempts begins
    /// again, against the new total.
    /// </summary>
    void Start(string stage, int attempts);
    /// <summary>Attempts finished so far; -1 when the stage's run failed. Called from worker threads.</summary>
    void Update(int finished);
}

/// <summary>
/// The automatic player's command: "autoplay run STAGE" balances one stage, "autoplay batch STAGE..." (or a saved
/// batch) several one after another; "autoplay stages" and "autoplay profiles" list the catalogues. Headless: it
/// opens no window. Reports go under one root folder (--reports, else the "AutomaticPlayer" folder of the game's
/// data folder).
/// </summary>
public sealed class AutoplayCommand
{
    /// <summary>
    /// Built when the class is initialised, because parts of it are wrapped from the
    /// IntelligenceScale texts. The defaults quoted here (100 attempts, intelligence 10, every
    /// core) are plain text repeating the initial values in Options, so change both together.
    /// </summary>
    public static readonly string Usage =
        "usage: autoplay run STAGE [options]\n" +
        "       autoplay batch STAGE... [options] | autoplay batch --saved FILE [options]\n" +
        "       autoplay stages | autoplay profiles\n" +
        "STAGE: a catalogue name (Stage_001) or the path of a stage JSON file\n" +
        "options:\n" +
        "  --attempts N         attempts per stage (default 100)\n" +
        "  --moves N            moves to test (default: the stage's own)\n" +
        "  --intelligence X     the bot's intelligence (default 10)\n" +
        Indented(IntelligenceScale.Line) + Indented(IntelligenceScale.Person + " Here: --intelligence 20 --blind.") +
        "  --profile NAME       bot profile (default Generalist)\n" +
        "  --more-moves         allow two extensions of 5 moves\n" +
        "  --double-fruit on|off, --missing-fruit on|off   dynamic balancing (default: the stage's)\n" +
        "  --moves-threshold N, --delayed-moves N, --min-drop N   balancing thresholds (default: the stage's)\n" +
        "  --pre-more-moves, --pre-line-area, --pre-rainbow       pre-game boosters\n" +
        "  --blind              the bot does not foresee the refills (how the good player is measured)\n" +
        "  --looks-only         the bot takes the move that looks best, simulating nothing (the person-like player)\n" +
        "  --seed N             seed of the run (same seed, same games)\n" +
        "  --threads N          worker threads (default: every core)\n" +
        "  --reports DIR        root folder of the reports\n" +
        "  --saved FILE         batch: the stages of a saved batch (a name in SavedBatches, or a path)\n" +
        "  --save-batch [NAME]  batch: also save the chosen stages in SavedBatches as NAME (\".csv\" added when missing);\n" +
        "                       without NAME, or with \"new\", as the next free saved_batch_N.csv\n" +
        "  --no-progress        no progress bar";

    /// <summary>A help text cut to the terminal's usual width under the options' descriptions.</summary>
    private static string Indented(string text) =>
        string.Concat(IntelligenceScale.Wrap(text, 80 - 23).Select(line => new string(' ', 23) + line + "\n"));

    /// <summary>
    /// Takes results, lists, the help that was asked for and report paths; complaints go to the
    /// error writer, so redirecting one keeps them apart.
    /// </summary>
    private readonly TextWriter _out;
    private readonly TextWriter _err;
    /// <summary>
    /// May be null: the work then runs directly, just as with --no-progress.
    /// </summary>
    private readonly IAutoplayProgress _progress;

    public AutoplayCommand(TextWriter output, TextWriter error, IAutoplayProgress progress = null)
    {
        _out = output;
        _err = error;
        _progress = progress;
    }

    /// <summary>The reports root of the last run.</summary>
    public string ReportsRoot { get; private set; }
    /// <summary>The files written by the last run.</summary>
    public List<string> Written { get; } = new();

    /// <summary>
    /// What Parse read from the command line. A nullable field left null means the option was not
    /// given, which lets Run tell "--min-drop 0" (use zero) from no option (keep the stage's own
    /// value).
    /// </summary>
    private sealed class Options
    {
        public List<string> Stages = new();
        public int Attempts = 100;
        /// <summary>
        /// Null keeps each named stage's own numberOfMoves.
        /// </summary>
        public int? Moves;
        public float Intelligence = 10;
        public string Profile = AutomaticPlayerProfile.DEFAULT_PROFILE;
        public bool MoreMoves, PreMoreMoves, PreLineArea, PreRainbow, NoProgress, Blind, LooksOnly;
        public bool? DoubleFruit, MissingFruit;
        public int? MovesThreshold, DelayedMoves, MinDrop;
        /// <summary>
        /// Null makes Run take a seed from the clock.
        /// </summary>
        public int? Seed;
        public int Threads = Environment.ProcessorCount;
        public string Reports;
        public string Saved;
        /// <summary>
        /// Kept apart from the name because the name is optional: true with a null name is a
        /// request to save without a name, or with "new".
        /// </summary>
        public bool SaveBatch;
        public string SaveBatchName;
    }

    /// <summary>
    /// Used when --reports is absent; Run turns either choice into a full path.
    /// </summary>
    public static string DefaultReportsRoot() => Path.Combine(Device.DefaultDataDir(), "AutomaticPlayer");

    /// <summary>Runs the command (the arguments after "autoplay"); the process exit code.</summary>
    public int Run(string[] args)
    {
        // The length test comes first, so args[0] is never read from an empty array. Both cases
        // print the help, but no arguments counts as a usage error (2) while asking for help
        // succeeds (0).
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            _out.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        // The two lists are answered at once, before any option is parsed; only "run" and "batch"
        // go on below.
        switch (args[0])
        {
            case "stages":
                foreach (string name in BatchRuns.CatalogueNames()) _out.WriteLine(name);
                return 0;
            case "profiles":
                foreach (string name in AutomaticPlayerProfile.ListNames()) _out.WriteLine(name);
                return 0;
            case "run":
            case "batch":
                break;
            default:
                return UsageError($"unknown command '{args[0]}'");
        }
        var options = new Options();
        // The command word is skipped, so Parse sees only stages and options.
        string error = Parse(args.Skip(1).ToArray(), options);
        if (error != null) return UsageError(error);
        bool batch = args[0] == "batch";
        // A saved batch may hold several stages, so "run" refuses --saved even beside a single
        // stage name.
        if (!batch && (options.Stages.Count != 1 || options.Saved != null)) return UsageError("run takes exactly one stage");
        if (batch && options.Stages.Count == 0 && options.Saved == null) return UsageError("batch needs stages or --saved FILE");

        var profile = AutomaticPlayerProfile.Load(options.Profile);
        if (profile == null) return UsageError($"no bot profile '{options.Profile}' (see: autoplay profiles)");
        ReportsRoot = Path.GetFullPath(options.Reports ?? DefaultReportsRoot());
        // One seed serves every stage of the command. It is printed in each stage's heading, so a
        // run that took it from the clock can be repeated with --seed.
        int seed = options.Seed ?? Environment.TickCount;

        // Saved stages come first, then the named ones in the order typed; "batch --saved FILE
        // Stage_001" plays both.
        var chosen = new List<BatchSelectedStage>();
        if (options.Saved != null)
        {
            // A file that exists at the given path wins over one of that name in the saved batches
            // folder.
            string file = File.Exists(options.Saved) ? options.Saved : Path.Combine(ReportsRoot, BatchRuns.SAVED_BATCHES_DIRECTORY, options.Saved);
            if (!File.Exists(file)) return UsageError($"no saved batch '{options.Saved}'");
            var errors = new List<string>();
            // Lines that cannot be used are reported and left out; the batch goes on with the
            // others and is refused only if none remain.
            chosen.AddRange(BatchRuns.LoadBatch(File.ReadAllLines(file), BatchRuns.CatalogueStage, errors));
            foreach (string e in errors) _err.WriteLine("autoplay: " + e);
            if (chosen.Count == 0) return UsageError($"the saved batch '{options.Saved}' names no stage that can be played");
        }
        foreach (string name in options.Stages)
        {
            var stage = LoadStage(name, out string why);
            if (stage == null) return UsageError(why);
            // The command line's settings are written only into tiles made here. Tiles from a
            // saved batch keep the attempts, moves, intelligence and profile they were loaded
            // with.
            var tile = BatchSelectedStage.For(stage);
            tile.NumberofAttempts = options.Attempts;
            tile.NumberOfMoves = options.Moves ?? stage.numberOfMoves;
            tile.IntelligenceSliderValue = options.Intelligence;
            tile.MaxIntelligenceSlideValue = RunSettings.MAX_INTELLIGENCE;
            tile.PlayerProfile = profile.name;
            tile.TenMoreMoves = options.MoreMoves;
            // The tile already holds the stage's balancing values, so an option that was not given
            // falls back to itself: "--moves-threshold 0" stores 0, no option leaves the stage's
            // threshold.
            tile.DoubleFruit = options.DoubleFruit ?? tile.DoubleFruit;
            tile.MissingFruit = options.MissingFruit ?? tile.MissingFruit;
            tile.ThresholdMoves = options.MovesThreshold ?? tile.ThresholdMoves;
            tile.DelayMoves = options.DelayedMoves ?? tile.DelayMoves;
            tile.MinimumProbability = options.MinDrop ?? tile.MinimumProbability;
            chosen.Add(tile);
        }

        // The first file is written here, after all arguments, the profile and the stages have
        // been checked, so a usage error leaves no report behind.
        if (batch && options.SaveBatch)
        {
            string saved = BatchRuns.SaveBatch(ReportsRoot, options.SaveBatchName, chosen);
            Written.Add(Path.Combine(ReportsRoot, BatchRuns.SAVED_BATCHES_DIRECTORY, saved));
            _out.WriteLine($"saved batch: {saved}");
        }

        // One report collects a summary row per stage. For "run" it stays null, which also
        // switches off the summary rows below.
        string batchReport = batch ? BatchRuns.CreateBatchReport(ReportsRoot, options.Saved) : null;
        if (batchReport != null) Written.Add(batchReport);
        int failedStages = 0;
        var runs = new List<(BatchSelectedStage tile, RunSettings settings, AutomaticPlayerRunner runner, Exception error)>();

        // Plays the tiles strictly in order. The bar is null when no progress is shown, hence the
        // null-conditional calls.
        void Work(IAutoplayBar bar)
        {
            foreach (var tile in chosen)
            {
                // A saved tile may name a profile that cannot be loaded; it then plays with the
                // command line's.
                var tileProfile = AutomaticPlayerProfile.Load(tile.PlayerProfile) ?? profile;
                var settings = tile.ToRunSettings(tileProfile, seed);
                // These five switches come from the command line for every tile, those of a saved
                // batch included.
                settings.EnablePreGameMoreMoves = options.PreMoreMoves;
                settings.EnablePreGameAreaLine = options.PreLineArea;
                settings.EnablePreGameRainbow = options.PreRainbow;
                settings.RefillsForeseen = !options.Blind;
                settings.LooksOnly = options.LooksOnly;
                var runner = new AutomaticPlayerRunner { Workers = Math.Max(1, options.Threads) };
                Exception failure = null;
                string invalid = settings.Validate();
                // Settings that fail validation are recorded as this stage's failure without
                // starting the runner, and the loop moves on to the next tile.
                if (invalid != null) failure = new ArgumentException(invalid);
                else
                {
                    bar?.Start(tile.StageConfig.name, settings.NumberOfAttempts);
                    // Only the runner's own failure is caught and kept for the printout; another
                    // exception leaves the loop and ends the command.
                    try { runner.RunAllAttempts(settings, n => bar?.Update(n)); }
                    catch (AutomaticPlayerRunException e) { failure = e; }
                }
                runs.Add((tile, settings, runner, failure));
                if (failure != null) failedStages++;
                // A failed stage still gets its file of attempts if some were finished, but the
                // summary row below needs a run without failure.
                if (runner.Outputs.Count > 0)
                    Written.Add(AutomaticPlayerReportHelper.GenerateCSVReport(ReportsRoot, settings, runner.Outputs));
                if (batchReport != null && failure == null)
                    BatchRuns.CSVReport(batchReport, BatchRuns.BatchAggregateOutput(runner.Outputs, settings));
            }
        }

        // Show must not return before the work has ended, since the code below reads the list of
        // runs and the failure count.
        if (_progress != null && !options.NoProgress) _progress.Show(Work);
        else Work(null);

        var pieces = Match3Assets.LoadPieceConfig();
        int drinkId = -1;
        // The id stays -1 when there is no piece configuration or it cannot give a juice id; the
        // summaries are printed either way.
        try { drinkId = pieces?.JuiceId ?? -1; } catch (InvalidOperationException) { }
        foreach (var (tile, settings, runner, failure) in runs)
        {
            // Intelligence below 1 is headed "Dummy", from 1 up "Smart": 0.5 prints as "Dummy
            // 0.5", 10 as "Smart 10". The invariant culture keeps the decimal point on every
            // system.
            _out.WriteLine($"== {tile.StageConfig.name}: {settings.NumberOfAttempts} attempts, {settings.NumberOfMovesToTest} moves, " +
                $"{(settings.Intelligence < 1 ? "Dummy" : "Smart")} {settings.Intelligence.ToString("0.##", CultureInfo.InvariantCulture)}/{settings.MaxIntelligence.ToString("0.##", CultureInfo.InvariantCulture)}, " +
                $"profile {settings.ProfileName}, seed {seed}");
            // Printed for successful stages too, as a runner can hold errors without having
            // failed.
            foreach (string e in runner.Errors) _err.WriteLine("autoplay: " + e);
            if (failure != null)
            {
                // A failed run prints one fixed text, refused settings their own validation
                // message.
                _out.WriteLine(AutomaticPlayerReportHelper.StripTags(failure is AutomaticPlayerRunException ? AutomaticPlayerReportHelper.MAX_FAILED_TEXT : failure.Message));
                continue;
            }
            _out.WriteLine(AutomaticPlayerReportHelper.StripTags(
                AutomaticPlayerReportHelper.Summary(runner.Outputs, tile.StageConfig.numberOfMoves, settings.UseMoreMoves, drinkId)));
        }
        foreach (string file in Written.Distinct()) _out.WriteLine("report: " + file);
        return failedStages > 0 ? 1 : 0;
    }

    /// <summary>
    /// Returns the exit code so that callers can report and leave in one statement.
    /// </summary>
    private int UsageError(string message)
    {
        _err.WriteLine("autoplay: " + message);
        _err.WriteLine(Usage);
        return 2;
    }

    /// <summary>A catalogue stage by plain name, or a stage JSON file by path.</summary>
    public static StageConfig LoadStage(string nameOrPath, out string error)
    {
        error = null;
        // Decided by the text alone: "Stage_001" is looked up in the catalogue, while
        // "Stage_001.json" or "mine/Stage_001" must be a file. A path that does not exist is an
        // error and is not tried as a catalogue name.
        bool looksLikePath = nameOrPath.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || nameOrPath.Contains('/') || nameOrPath.Contains('\\');
        if (looksLikePath)
        {
            if (!File.Exists(nameOrPath))
            {
                error = $"no stage file '{nameOrPath}'";
                return null;
            }
            string name = Path.GetFileNameWithoutExtension(nameOrPath);
            var stage = StageConfig.TryFromJson(File.ReadAllText(nameOrPath), name);
            if (stage == null) error = $"'{nameOrPath}' is not a stage JSON file";
            else
            {
                // The stage is named after its file, so reports and headings show the file name
                // without its extension.
                stage.name = name;
                stage.GetGameLevelConfigId(false);
            }
            return stage;
        }
        var catalogue = BatchRuns.CatalogueStage(nameOrPath);
        if (catalogue == null) error = $"no stage '{nameOrPath}' in the catalogue (see: autoplay stages)";
        return catalogue;
    }

    /// <summary>
    /// The file name "--save-batch NAME" saves to: NAME with ".csv" added when it lacks it, none for "new" (the next
    /// free saved_batch_N.csv). A NAME that is a stage of the catalogue or a path is refused: it was meant as a stage.
    /// </summary>
    public static string SaveBatchName(string text, out string fileName)
    {
        fileName = null;
        if (string.Equals(text, BatchRuns.NEW_BATCH, StringComparison.OrdinalIgnoreCase)) return null;
        bool csv = text.EndsWith(".csv", StringComparison.OrdinalIgnoreCase);
        string name = csv ? text : text + ".csv";
        if (!StageSources.IsSafeStageName(name))
            return $"--save-batch takes a plain file name, not '{text}'";
        // "--save-batch Stage_001" would otherwise swallow the first stage of the batch as a file
        // name. Typing the extension settles it: "Stage_001.csv" is accepted even though Stage_001
        // is a stage.
        if (!csv && (text.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || BatchRuns.CatalogueStage(text) != null))
            return $"--save-batch {text}: '{text}' is a stage; give the batch a name of its own (--save-batch NAME) or write {text}.csv";
        fileName = name;
        return null;
    }

    /// <summary>
    /// Fills the options from left to right and returns null, or the text of the first error. A
    /// repeated option keeps its last value, while stage names add up.
    /// </summary>
    private static string Parse(string[] args, Options o)
    {
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index on, so the value is not read again as an argument. It
            // takes the next argument whatever it looks like, which lets "--seed -5" work.
            string Next()
            {
                if (i + 1 >= args.Length) throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            // Text, a number too large for an int and one below the minimum all end in the same
            // message: "--attempts 0" and "--attempts 3000000000" are both refused.
            int Int(int min)
            {
                string text = Next();
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min)
                    throw new FormatException($"{a} needs a whole number of at least {min}, not '{text}'");
                return v;
            }
            bool OnOff()
            {
                string text = Next();
                return text switch
                {
                    "on" or "true" or "yes" => true,
                    "off" or "false" or "no" => false,
                    _ => throw new FormatException($"{a} takes on or off, not '{text}'"),
                };
            }
            // The local readers above report bad values by throwing, since they return the value
            // itself; the catch turns that into the returned error text.
            try
            {
                switch (a)
                {
                    case "--attempts": o.Attempts = Int(1); break;
                    case "--moves": o.Moves = Int(1); break;
                    case "--intelligence":
                        {
                            string text = Next();
                            // Written as !(v >= 0) because "NaN" parses as a float and every
                            // comparison with it is false; v < 0 would let it through.
                            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !(v >= 0) || v > RunSettings.MAX_INTELLIGENCE)
                                return $"--intelligence takes a number from 0 to {RunSettings.MAX_INTELLIGENCE:0}, not '{text}'";
                            o.Intelligence = v;
                            break;
                        }
                    case "--profile": o.Profile = Next(); break;
                    case "--more-moves": o.MoreMoves = true; break;
                    case "--double-fruit": o.DoubleFruit = OnOff(); break;
                    case "--missing-fruit": o.MissingFruit = OnOff(); break;
                    case "--moves-threshold": o.MovesThreshold = Int(0); break;
                    case "--delayed-moves": o.DelayedMoves = Int(0); break;
                    case "--min-drop": o.MinDrop = Int(0); break;
                    case "--pre-more-moves": o.PreMoreMoves = true; break;
                    case "--pre-line-area": o.PreLineArea = true; break;
                    case "--pre-rainbow": o.PreRainbow = true; break;
                    case "--blind": o.Blind = true; break;
                    case "--looks-only": o.LooksOnly = true; break;
                    case "--seed":
                        {
                            string text = Next();
                            // Read without Int, which demands a minimum: a seed may be any int,
                            // negative ones included.
                            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return $"--seed takes a whole number, not '{text}'";
                            o.Seed = v;
                            break;
                        }
                    case "--threads": o.Threads = Int(1); break;
                    case "--reports": o.Reports = Next(); break;
                    case "--saved": o.Saved = Next(); break;
                    case "--save-batch":
                        {
                            o.SaveBatch = true;
                            // The name is optional, so the next argument is looked at before it is
                            // taken. At the end of the line or before another "--" option there is
                            // no name; in "--save-batch night Stage_001", night is the name and
                            // Stage_001 a stage.
                            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) break;
                            string error = SaveBatchName(args[++i], out o.SaveBatchName);
                            if (error != null) return error;
                            break;
                        }
                    case "--no-progress": o.NoProgress = true; break;
                    default:
                        // Only a double dash marks an option. Anything else is kept as a stage
                        // name and checked later by LoadStage.
                        if (a.StartsWith("--", StringComparison.Ordinal)) return $"unknown option '{a}'";
                        o.Stages.Add(a);
                        break;
                }
            }
            catch (FormatException e)
            {
                return e.Message;
            }
        }
        return null;
    }
}
