using System.Globalization;
using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Town;

/// <summary>What a narrative asks of the map and the screens while it plays.</summary>
public interface INarrativeHost
{
    /// <summary>Moves a map element into a state through the customisation flow (narrative context: free, no cancel).</summary>
    void ChangeMapObject(ChangeElementsParameters parameters);

    void ShowNewDay(NewDayCommand card);

    void ShowNewChapter(NewChapterCommand effect);

    void AskPlayerName();

    /// <summary>Which option of a menu the player takes (an index into the options).</summary>
    int ChooseMenuOption(IReadOnlyList<MenuCommand> options);

    /// <summary>Map input on or off while a narrative plays.</summary>
    void SetInput(bool enabled);

    /// <summary>A narrative ended and its finishing callback ran: the map changes it held are committed.</summary>
    void NarrativeEnded()
    {
    }
}

/// <summary>
/// Plays narrative templates one at a time and calls the caller back when one ends. A flowchart runs from its
/// first block through its commands; lines, portraits, menus, cut scenes, cards and the name popup are shown by
/// <see cref="View"/> and the block goes on when the view says so. Without a view (headless: tests, tools) the
/// narrative runs to its end at once through <see cref="Host"/>. A request while a narrative plays waits in a
/// queue and plays when that one ends.
/// </summary>
public sealed class DialogManager
{
    public const string FAILED_TO_LOAD = "DialogManager: Failed to load dialog";
    public const string QUEUED = "DialogManager: {0} waits until {1} has ended";
    public const string ANOTHER_INSTANCE = "DialogManager: Should not create another instance";
    public const string RAN_OFF = "DialogManager: narrative {0} ran off the end of block {1}";
    public const string RUNAWAY = "DialogManager: narrative {0} did not end after {1} commands";
    public const string MISSING_BLOCK = "DialogManager: narrative {0} goes to the missing block {1}";
    public const string NO_LIST = "Make sure a dialog list has been loaded";
    public const string DEFAULT_SAY_DIALOG = "DefaultSayDialog";

    /// <summary>A flowchart that runs this many commands without ending is stopped (a loop in the content).</summary>
    public const int MAX_COMMANDS = 10000;

    private static DialogManager instance;

    private readonly Queue<(NarrativeTemplate template, Action callback, string startBlock)> waiting = new Queue<(NarrativeTemplate, Action, string)>();
    private Dictionary<string, NarrativeTemplate> _dialogs;

    static DialogManager()
    {
        EngineHost.AfterReset += () => instance = null;
    }

    public static DialogManager Instance
    {
        get => instance ??= new DialogManager();
        set
        {
            if (instance != null && value != null && !ReferenceEquals(instance, value))
            {
                EngineConsole.Error(ANOTHER_INSTANCE);
                return;
            }

            instance = value;
        }
    }

    public INarrativeHost Host { get; set; } = new HeadlessNarrativeHost();

    /// <summary>What shows the narrative; null runs it headless, to its end at once.</summary>
    public INarrativeView View { get; set; }

    /// <summary>The clock of the lines' display times (scaled game time, seconds).</summary>
    public Func<double> Clock { get; set; } = () => GameTime.TimeAsDouble;

    /// <summary>The template now playing, or null.</summary>
    public NarrativeTemplate CurrentlyLoadedDialog { get; private set; }

    /// <summary>The run of the template now playing, or null.</summary>
    public NarrativeRun CurrentRun { get; private set; }

    /// <summary>Called when the loaded dialog ends; cleared once it has run, so it never runs for a later narrative.</summary>
    public Action OnFinishedDialog { get; set; }

    /// <summary>A narrative is about to play (set by the mission tablet before it hides).</summary>
    public bool WillPlay { get; set; }

    /// <summary>The say dialog a flowchart's SetDefaultSayDialog makes the active one.</summary>
    public string defaultSayDialog = DEFAULT_SAY_DIALOG;

    /// <summary>The say dialog lines are written in now.</summary>
    public string ActiveSayDialog { get; set; } = DEFAULT_SAY_DIALOG;

    /// <summary>Names of the narratives played, in order.</summary>
    public List<string> Played { get; } = new List<string>();

    /// <summary>Raised whenever a playing flowchart enters a block (its first, a jump, a menu's pick, the skip's).</summary>
    public event Action<NarrativeRun, FlowchartBlock> BlockStarted;

    internal void RaiseBlockStarted(NarrativeRun run, FlowchartBlock block) => BlockStarted?.Invoke(run, block);

    /// <summary>Narratives waiting for the one now playing to end.</summary>
    public int QueuedCount => waiting.Count;

    public static void LoadDialogAndPlay(NarrativeTemplate template, Action finishingCallback) => Instance.Play(template, finishingCallback);

    /// <summary>Switches the map's input for narratives (camera, HUD, back key).</summary>
    public static void SetInput(bool setValue) => Instance.Host.SetInput(setValue);

    /// <summary>Plays a template from its first block, or from <paramref name="startBlock"/> when one is named.</summary>
    public void Play(NarrativeTemplate template, Action finishingCallback, string startBlock = null)
    {
        if (template == null)
        {
            QZDebug.LogError(FAILED_TO_LOAD + ": no template", source: nameof(DialogManager));
            return;
        }

        if (CurrentlyLoadedDialog != null)
        {
            // A second request never replaces the narrative on screen nor drops its callback: it waits its turn.
            QZDebug.Log(string.Format(CultureInfo.InvariantCulture, QUEUED, template.Name, CurrentlyLoadedDialog.Name), source: nameof(DialogManager));
            waiting.Enqueue((template, finishingCallback, startBlock));
            return;
        }

        CurrentlyLoadedDialog = template;
        OnFinishedDialog = finishingCallback;
        Host.SetInput(false);
        Played.Add(template.Name);
        var run = new NarrativeRun(this, template.Flowchart);
        CurrentRun = run;
        View?.Begin(run);
        run.Start(startBlock);
    }

    /// <summary>Ends the loaded dialog: forgets it, runs the finishing callback once, gives input back, plays the next one waiting.</summary>
    public void DestroyCurrentlyLoadedDialog()
    {
        if (CurrentlyLoadedDialog != null)
        {
            CurrentRun?.Stop();
            View?.End();
            CurrentlyLoadedDialog = null;
            CurrentRun = null;
        }

        Action callback = OnFinishedDialog;
        OnFinishedDialog = null;
        callback?.Invoke();
        Host.NarrativeEnded();
        WillPlay = false;
        if (CurrentlyLoadedDialog != null)
        {
            // The callback started the next narrative itself.
            return;
        }

        if (waiting.Count > 0)
        {
            // The next narrative follows at once: the map's input stays off in between.
            var (template, next, startBlock) = waiting.Dequeue();
            Play(template, next, startBlock);
            return;
        }

        Host.SetInput(true);
    }

    /// <summary>
    /// The skip button of a skippable narrative (the introduction): stops every running block, clears the cut
    /// scenes, executes the flowchart's skip block and sends the share of the counted block's lines that were
    /// shown as "introduction_skipped". False when nothing skippable plays.
    /// </summary>
    public bool SkipCurrent()
    {
        NarrativeRun run = CurrentRun;
        if (run == null || string.IsNullOrEmpty(run.Flowchart.skipBlock))
        {
            return false;
        }

        new IntroductionSkipPressed(run).SkipIntroduction();
        return true;
    }

    // ---- Named dialogs: the narratives of the loaded story packages by flowchart name ----

    /// <summary>Loads the named narratives of the loaded story packages (the list name is the package's; empty: all).</summary>
    public void LoadDialogList(string listName)
    {
        _dialogs = new Dictionary<string, NarrativeTemplate>(StringComparer.Ordinal);
        foreach (IStoryPackage package in StoryDLCManager.Instance.LoadedDLCs)
        {
            if (!string.IsNullOrEmpty(listName) && package.GetPackageName() != listName) continue;
            if (package is ContentStoryPackage content)
            {
                foreach (var pair in content.GetNarratives()) _dialogs[pair.Key] = pair.Value;
            }

            if (package.GetRatingDialogTemplate() is NarrativeTemplate rating) _dialogs[rating.Name] = rating;
            if (package.GetIntroTemplate() is NarrativeTemplate intro) _dialogs[intro.Name] = intro;
        }

        if (_dialogs.Count == 0)
        {
            QZDebug.Assert(false, string.Format(CultureInfo.InvariantCulture, "No dialog found with name at {0}", "DialogsList/" + listName), source: nameof(DialogManager));
            _dialogs = null;
        }
    }

    /// <summary>The named narrative of the loaded list, or null (logged).</summary>
    public NarrativeTemplate LoadDialog(string dialogName)
    {
        if (_dialogs == null)
        {
            QZDebug.Assert(false, NO_LIST, source: nameof(DialogManager));
            return null;
        }

        if (dialogName == null || !_dialogs.TryGetValue(dialogName, out NarrativeTemplate template))
        {
            QZDebug.Log("DialogManager: containskey " + dialogName + " False", source: nameof(DialogManager));
            return null;
        }

        return template;
    }

    /// <summary>Plays a named narrative of the loaded list; the finishing callback is left as it is set.</summary>
    public void LoadDialogAndPlay(string dialogName)
    {
        NarrativeTemplate template = LoadDialog(dialogName);
        if (template != null) Play(template, OnFinishedDialog);
    }
}

/// <summary>
/// The variables of one playing flowchart. Saved variables start from the engine preferences (key: the save
/// profile, "_", the variable's key) and are written back on every change.
/// </summary>
public sealed class NarrativeVariables
{
    /// <summary>The narrative save profile; empty unless a flowchart sets one.</summary>
    public static string SaveProfile { get; set; } = "";

    private readonly Dictionary<string, (FlowchartVariable variable, string value)> values = new Dictionary<string, (FlowchartVariable, string)>(StringComparer.Ordinal);

    static NarrativeVariables()
    {
        EngineHost.AfterReset += () => SaveProfile = "";
    }

    public static string PrefsKey(string variableKey) => SaveProfile + "_" + variableKey;

    public static NarrativeVariables Load(Flowchart flowchart)
    {
        if (!string.IsNullOrEmpty(flowchart.saveProfile))
        {
            SaveProfile = flowchart.saveProfile;
        }

        var result = new NarrativeVariables();
        foreach (FlowchartVariable variable in flowchart.variables)
        {
            string value = variable.value ?? "";
            string key = PrefsKey(variable.key);
            if (variable.saved && Prefs.HasKey(key))
            {
                value = variable.type switch
                {
                    VariableType.Integer => Prefs.GetInt(key).ToString(CultureInfo.InvariantCulture),
                    VariableType.Boolean => Prefs.GetInt(key) != 0 ? "true" : "false",
                    VariableType.Float => Prefs.GetFloat(key).ToString(CultureInfo.InvariantCulture),
                    _ => Prefs.GetString(key),
                };
            }

            result.values[variable.key] = (variable, value);
        }

        return result;
    }

    public string Get(string key) => values.TryGetValue(key, out var entry) ? entry.value : null;

    /// <summary>Every "{$Key}" of a known variable becomes its value; other braces stay as they are.</summary>
    public string Substitute(string text)
    {
        if (string.IsNullOrEmpty(text) || !text.Contains("{$", StringComparison.Ordinal))
        {
            return text;
        }

        var result = new System.Text.StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf("{$", i, StringComparison.Ordinal);
            int close = open < 0 ? -1 : text.IndexOf('}', open + 2);
            if (open < 0 || close < 0)
            {
                result.Append(text, i, text.Length - i);
                break;
            }

            result.Append(text, i, open - i);
            string key = text.Substring(open + 2, close - open - 2);
            if (values.TryGetValue(key, out var entry))
            {
                result.Append(entry.value);
            }
            else
            {
                result.Append(text, open, close - open + 1);
            }

            i = close + 1;
        }

        return result.ToString();
    }

    public bool Compare(string key, CompareOperator op, string operand)
    {
        if (!values.TryGetValue(key, out var entry))
        {
            QZDebug.LogError("NarrativeVariables: unknown variable " + key, source: nameof(NarrativeVariables));
            return false;
        }

        int order;
        switch (entry.variable.type)
        {
            case VariableType.Integer:
            case VariableType.Float:
                double.TryParse(entry.value, NumberStyles.Float, CultureInfo.InvariantCulture, out double a);
                double.TryParse(operand, NumberStyles.Float, CultureInfo.InvariantCulture, out double b);
                order = a.CompareTo(b);
                break;
            case VariableType.Boolean:
                entry.variable.TryGetBool(entry.value, out bool x);
                entry.variable.TryGetBool(operand, out bool y);
                order = x == y ? 0 : 1;
                break;
            default:
                order = string.CompareOrdinal(entry.value, operand);
                break;
        }

        return op switch
        {
            CompareOperator.Equals => order == 0,
            CompareOperator.NotEquals => order != 0,
            CompareOperator.Less => order < 0,
            _ => order > 0,
        };
    }

    public void Apply(SetVariableCommand set)
    {
        if (!values.TryGetValue(set.variable, out var entry))
        {
            QZDebug.LogError("NarrativeVariables: unknown variable " + set.variable, source: nameof(NarrativeVariables));
            return;
        }

        string value = set.value ?? "";
        if (set.operation == SetOperator.Add)
        {
            double.TryParse(entry.value, NumberStyles.Float, CultureInfo.InvariantCulture, out double a);
            double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double b);
            value = entry.variable.type == VariableType.Integer
                ? ((int)(a + b)).ToString(CultureInfo.InvariantCulture)
                : (a + b).ToString(CultureInfo.InvariantCulture);
        }

        values[set.variable] = (entry.variable, value);
        if (entry.variable.saved)
        {
            Save(entry.variable, value);
        }
    }

    private static void Save(FlowchartVariable variable, string value)
    {
        string key = PrefsKey(variable.key);
        switch (variable.type)
        {
            case VariableType.Integer:
                Prefs.SetInt(key, int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : 0);
                break;
            case VariableType.Boolean:
                variable.TryGetBool(value, out bool b);
                Prefs.SetInt(key, b ? 1 : 0);
                break;
            case VariableType.Float:
                Prefs.SetFloat(key, float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : 0f);
                break;
            default:
                Prefs.SetString(key, value);
                break;
        }

        Prefs.Save();
    }
}
