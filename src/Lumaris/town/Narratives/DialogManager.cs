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
}

/// <summary>
/// Plays narrative templates one at a time and calls the caller back when one ends.
/// This is the headless stand-in: it runs a flowchart's game commands (variables, jumps, menus, map changes,
/// new-day and chapter cards, EndDialog) through <see cref="Host"/> without showing anything and finishes at once.
/// The narrative player with say dialogs, portraits and menus on screen replaces it.
/// </summary>
public sealed class DialogManager
{
    public const string FAILED_TO_LOAD = "DialogManager: Failed to load dialog";
    public const string RAN_OFF = "DialogManager: narrative {0} ran off the end of block {1}";
    public const string RUNAWAY = "DialogManager: narrative {0} did not end after {1} commands";
    public const string MISSING_BLOCK = "DialogManager: narrative {0} goes to the missing block {1}";

    /// <summary>A flowchart that runs this many commands without ending is stopped (a loop in the content).</summary>
    public const int MAX_COMMANDS = 10000;

    private static DialogManager instance;

    static DialogManager()
    {
        EngineHost.AfterReset += () => instance = null;
    }

    public static DialogManager Instance
    {
        get => instance ??= new DialogManager();
        set => instance = value;
    }

    public INarrativeHost Host { get; set; } = new HeadlessNarrativeHost();

    /// <summary>The template now playing, or null.</summary>
    public NarrativeTemplate CurrentlyLoadedDialog { get; private set; }

    /// <summary>Called when the loaded dialog ends; kept until replaced.</summary>
    public Action OnFinishedDialog { get; set; }

    /// <summary>A narrative is about to play (set by the mission tablet before it hides).</summary>
    public bool WillPlay { get; set; }

    /// <summary>Names of the narratives played, in order.</summary>
    public List<string> Played { get; } = new List<string>();

    public static void LoadDialogAndPlay(NarrativeTemplate template, Action finishingCallback) => Instance.Play(template, finishingCallback);

    public void Play(NarrativeTemplate template, Action finishingCallback)
    {
        if (CurrentlyLoadedDialog == null)
        {
            CurrentlyLoadedDialog = template;
        }
        else
        {
            QZDebug.LogError(FAILED_TO_LOAD, source: nameof(DialogManager));
            QZDebug.Log("DialogManager: loaded dialog is " + CurrentlyLoadedDialog.Name, source: nameof(DialogManager));
        }

        if (CurrentlyLoadedDialog == null)
        {
            return;
        }

        OnFinishedDialog = finishingCallback;
        NarrativeTemplate playing = CurrentlyLoadedDialog;
        Host.SetInput(false);
        Played.Add(playing.Name);
        Run(playing.Flowchart);
    }

    /// <summary>Ends the loaded dialog: forgets it, runs the finishing callback, gives input back.</summary>
    public void DestroyCurrentlyLoadedDialog()
    {
        CurrentlyLoadedDialog = null;
        OnFinishedDialog?.Invoke();
        WillPlay = false;
        Host.SetInput(true);
    }

    private void Run(Flowchart flowchart)
    {
        var variables = NarrativeVariables.Load(flowchart);
        FlowchartBlock block = flowchart.blocks.FirstOrDefault();
        int index = 0;
        for (int executed = 0; block != null; executed++)
        {
            if (executed >= MAX_COMMANDS)
            {
                QZDebug.LogError(string.Format(CultureInfo.InvariantCulture, RUNAWAY, flowchart.name, MAX_COMMANDS), source: nameof(DialogManager));
                break;
            }

            if (index >= block.commands.Count)
            {
                QZDebug.LogError(string.Format(CultureInfo.InvariantCulture, RAN_OFF, flowchart.name, block.name), source: nameof(DialogManager));
                break;
            }

            NarrativeCommand command = block.commands[index++];
            string target = null;
            switch (command)
            {
                case EndDialogCommand:
                    DestroyCurrentlyLoadedDialog();
                    return;
                case CallCommand call:
                    target = call.targetBlock;
                    break;
                case JumpIfCommand jump:
                    if (variables.Compare(jump.variable, jump.compare, jump.value))
                    {
                        target = jump.targetBlock;
                    }

                    break;
                case SetVariableCommand set:
                    variables.Apply(set);
                    break;
                case MenuCommand:
                    var options = new List<MenuCommand>();
                    for (int i = index - 1; i < block.commands.Count && block.commands[i] is MenuCommand m; i++)
                    {
                        options.Add(m);
                    }

                    int choice = Math.Clamp(Host.ChooseMenuOption(options), 0, options.Count - 1);
                    target = options[choice].targetBlock;
                    break;
                case ChangeObjectCommand change:
                    Host.ChangeMapObject(new ChangeElementsParameters(change.UniqueId, change.StateId, "", change.PlayFx, null));
                    break;
                case NewDayCommand card:
                    Host.ShowNewDay(card);
                    break;
                case NewChapterCommand effect:
                    Host.ShowNewChapter(effect);
                    break;
                case EnterYourNameCommand:
                    Host.AskPlayerName();
                    break;
            }

            if (target != null)
            {
                block = flowchart.FindBlock(target);
                index = 0;
                if (block == null)
                {
                    QZDebug.LogError(string.Format(CultureInfo.InvariantCulture, MISSING_BLOCK, flowchart.name, target), source: nameof(DialogManager));
                }
            }
        }

        // A broken flowchart still ends, so the story never waits for a callback that cannot come.
        DestroyCurrentlyLoadedDialog();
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
