using System.Globalization;
using System.Text.Json.Serialization;

namespace Lumaris.Town;

/// <summary>
/// A narrative as data: a named flowchart of blocks, each an ordered list of commands, with typed variables.
/// Playing starts at the first block and runs its commands in order; <see cref="CallCommand"/>, <see cref="JumpIfCommand"/>
/// and <see cref="MenuCommand"/> move to another block, <see cref="EndDialogCommand"/> ends the narrative.
/// As JSON: <c>{"name":"ch00_d0_tutorial","variables":[{"key":"HasPlayedMatch3","type":"Integer","value":"0","saved":true}],
/// "blocks":[{"name":"Start","commands":[{"type":"Say","character":"mayor","text":"..."},{"type":"EndDialog"}]}]}</c>.
/// The "type" member comes first in every command.
/// </summary>
public sealed class Flowchart
{
    /// <summary>Unique across the story: the say keys are built from it.</summary>
    public string name;

    /// <summary>
    /// The save profile of the flowchart's saved variables; empty keeps the current one. Playing a flowchart with a
    /// profile makes it the narrative system's current profile.
    /// </summary>
    public string saveProfile;

    /// <summary>
    /// The block a skip button runs (the introduction's); empty: the narrative cannot be skipped. The skip stops
    /// every running block, clears the cut-scene pictures and executes this block.
    /// </summary>
    public string skipBlock;

    /// <summary>The block whose lines count for the share of a skipped narrative that was watched.</summary>
    public string skipCountBlock;

    public List<FlowchartVariable> variables = new List<FlowchartVariable>();

    public List<FlowchartBlock> blocks = new List<FlowchartBlock>();

    public FlowchartBlock FindBlock(string blockName) => blocks.FirstOrDefault(b => b.name == blockName);

    public FlowchartVariable GetVariable(string key) => variables.FirstOrDefault(v => v.key == key);

    public bool HasVariable(string key) => GetVariable(key) != null;

    /// <summary>The authored value of a boolean variable; false when there is none.</summary>
    public bool GetBooleanVariable(string key)
    {
        FlowchartVariable variable = GetVariable(key);
        return variable != null && variable.type == VariableType.Boolean && variable.TryGetBool(variable.value, out bool v) && v;
    }

    /// <summary>Every command of every block, blocks in order.</summary>
    public IEnumerable<NarrativeCommand> AllCommands() => blocks.SelectMany(b => b.commands ?? Enumerable.Empty<NarrativeCommand>());

    /// <summary>
    /// The line's 1-based number in the flowchart: say commands of earlier blocks, then its place among its block's
    /// say commands. A line in no block gives the total number of say commands.
    /// </summary>
    public int GetSayIndexInFlowchart(SayCommand say)
    {
        int before = 0;
        foreach (FlowchartBlock block in blocks)
        {
            int inBlock = 0;
            foreach (NarrativeCommand command in block.commands)
            {
                if (command is SayCommand s)
                {
                    if (ReferenceEquals(s, say))
                    {
                        return before + inBlock + 1;
                    }

                    inBlock++;
                }
            }

            before += inBlock;
        }

        return before;
    }

    public const string STRING_ID_TEMPLATE = "{0}_SAY{1}_LocaleKey";

    /// <summary>The translation key of a line: the flowchart's name and the line's number.</summary>
    public string GetStringId(SayCommand say) =>
        string.Format(CultureInfo.InvariantCulture, STRING_ID_TEMPLATE, name, GetSayIndexInFlowchart(say));
}

/// <summary>A named list of commands.</summary>
public sealed class FlowchartBlock
{
    public string name;

    public List<NarrativeCommand> commands = new List<NarrativeCommand>();
}

public enum VariableType
{
    Boolean,
    Integer,
    Float,
    String,
}

/// <summary>
/// A typed flowchart variable with its authored value as invariant text. A saved variable is kept in the engine
/// preferences under the narrative save profile, "_" and its key, so it survives the narrative and the session.
/// </summary>
public sealed class FlowchartVariable
{
    public string key;

    public VariableType type;

    public string value = "";

    public bool saved;

    /// <summary>Whether the text is a valid value of this variable's type.</summary>
    public bool IsValidValue(string text) => type switch
    {
        VariableType.Boolean => TryGetBool(text, out _),
        VariableType.Integer => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
        VariableType.Float => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _),
        _ => text != null,
    };

    public bool TryGetBool(string text, out bool result)
    {
        result = false;
        if (text == null)
        {
            return false;
        }

        string trimmed = text.Trim();
        if (trimmed.Equals("true", StringComparison.OrdinalIgnoreCase))
        {
            result = true;
            return true;
        }

        return trimmed.Equals("false", StringComparison.OrdinalIgnoreCase);
    }
}

/// <summary>Where a portrait stands; a speaker's name box follows it (right for Right and OffscreenRight).</summary>
public enum StagePosition
{
    Left = 0,
    Right = 1,
    OffscreenLeft = 2,
    OffscreenRight = 3,
    Middle = 4,
}

public enum PortraitType
{
    Sprite = 0,
    Skeletal = 1,
    None = 2,
}

public enum PortraitDisplay
{
    None,
    Show,
    Hide,
}

/// <summary>One command of a block. The game's own commands sit beside the flowchart's standard ones.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "type", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(SayCommand), "Say")]
[JsonDerivedType(typeof(PortraitCommand), "Portrait")]
[JsonDerivedType(typeof(MenuCommand), "Menu")]
[JsonDerivedType(typeof(CallCommand), "Call")]
[JsonDerivedType(typeof(JumpIfCommand), "JumpIf")]
[JsonDerivedType(typeof(SetVariableCommand), "SetVariable")]
[JsonDerivedType(typeof(ChangeObjectCommand), "ChangeObject")]
[JsonDerivedType(typeof(NewDayCommand), "NewDay")]
[JsonDerivedType(typeof(NewChapterCommand), "NewChapter")]
[JsonDerivedType(typeof(EndDialogCommand), "EndDialog")]
[JsonDerivedType(typeof(EnterYourNameCommand), "EnterYourNameCommand")]
[JsonDerivedType(typeof(SetDefaultSayDialogCommand), "SetDefaultSayDialog")]
[JsonDerivedType(typeof(WaitCommand), "Wait")]
[JsonDerivedType(typeof(CutSceneCommand), "CutScene")]
public abstract class NarrativeCommand
{
    /// <summary>The editor summary of the command.</summary>
    public abstract string GetSummary();
}

/// <summary>A character speaks a line. Its text is translated under the flowchart's say key unless <see cref="useTextAsLocaleKey"/>.</summary>
public sealed class SayCommand : NarrativeCommand
{
    /// <summary>Character key in the story's character pool.</summary>
    public string character;

    /// <summary>Portrait name of the character for this line (empty: none).</summary>
    public string portrait;

    public PortraitType portraitType = PortraitType.Sprite;

    public string skeletalAnimation;

    /// <summary>The authored line (the English text); shown when its translation is missing.</summary>
    public string text;

    public bool useTextAsLocaleKey;

    /// <summary>Shown every time the block runs; otherwise only <see cref="showCount"/> times.</summary>
    public bool showAlways = true;

    public int showCount = 1;

    /// <summary>The say dialog waits for a tap before the block goes on.</summary>
    public bool waitForClick = true;

    /// <summary>Adds the text to the previous line instead of clearing it.</summary>
    public bool extendPrevious;

    public override string GetSummary() => (character ?? "") + ": " + (text ?? "");
}

/// <summary>Shows or hides a character's portrait at a stage position.</summary>
public sealed class PortraitCommand : NarrativeCommand
{
    public string character;

    public string portrait;

    public PortraitType portraitType = PortraitType.Sprite;

    public string skeletalAnimation;

    public PortraitDisplay display = PortraitDisplay.Show;

    public StagePosition toPosition = StagePosition.Left;

    public override string GetSummary() => display + " " + (character ?? "") + " at " + toPosition;
}

/// <summary>A menu option; consecutive menu commands at the end of a block form one menu.</summary>
public sealed class MenuCommand : NarrativeCommand
{
    /// <summary>Translation key of the option's label.</summary>
    public string text;

    public string targetBlock;

    public override string GetSummary() => (text ?? "") + " -> " + (targetBlock ?? "");
}

/// <summary>Continues in another block; the rest of the current block does not run.</summary>
public sealed class CallCommand : NarrativeCommand
{
    public string targetBlock;

    public override string GetSummary() => "Call " + (targetBlock ?? "");
}

public enum CompareOperator
{
    Equals,
    NotEquals,
    Less,
    Greater,
}

/// <summary>Continues in another block when a variable compares true with the value; otherwise goes on.</summary>
public sealed class JumpIfCommand : NarrativeCommand
{
    public string variable;

    public CompareOperator compare;

    public string value = "";

    public string targetBlock;

    public override string GetSummary() => "If " + variable + " " + compare + " " + value + " -> " + targetBlock;
}

public enum SetOperator
{
    Set,
    Add,
}

/// <summary>Sets a variable, or adds to a number variable.</summary>
public sealed class SetVariableCommand : NarrativeCommand
{
    public string variable;

    public SetOperator operation;

    public string value = "";

    public override string GetSummary() => variable + " " + operation + " " + value;
}

/// <summary>Moves a map element into a state through the customisation flow, in the narrative context.</summary>
public sealed class ChangeObjectCommand : NarrativeCommand
{
    public const string DEFAULT_DESCRIPTION = "Change {0} to state {1}";

    public string UniqueId;

    public string StateId;

    public bool PlayFx = true;

    public override string GetSummary() => string.Format(CultureInfo.InvariantCulture, DEFAULT_DESCRIPTION, UniqueId, StateId);
}

/// <summary>
/// Shows the new-day (or new-chapter) card. It only shows the card: the mission manager advances the story when it
/// sees a step whose flowchart holds one. <see cref="day"/> and <see cref="chapter"/> are the 1-based numbers the card shows.
/// </summary>
public sealed class NewDayCommand : NarrativeCommand
{
    public const string DEFAULT_DESCRIPTION = "Show new day/chapter animation";
    public const string TEMPLATE_ANIMATION_PATH = "DialogsList/Templates/NewDayTemplateAnimation";

    public int day;

    public int chapter;

    public string character;

    public string portrait;

    public PortraitType portraitType = PortraitType.Sprite;

    public string skeletalAnimation;

    /// <summary>The rig of the character's skeletal portrait, taken when the card shows.</summary>
    [JsonIgnore]
    public Lumaris.Engine.Skeletal.SkeletonData skeletonData;

    public bool useOnlyPortraitSilhouete;

    public bool flipInX;

    public override string GetSummary() => DEFAULT_DESCRIPTION;
}

/// <summary>Plays the chapter effect.</summary>
public sealed class NewChapterCommand : NarrativeCommand
{
    public bool waitUntilFinished = true;

    public string defaultDescription = "Show new chapter animation";

    public override string GetSummary() => defaultDescription;
}

/// <summary>Ends the narrative: the loaded dialog is destroyed and its finishing callback runs.</summary>
public sealed class EndDialogCommand : NarrativeCommand
{
    public const string DEFAULT_DESCRIPTION = "Destroy currently loaded dialog object";

    public override string GetSummary() => DEFAULT_DESCRIPTION;
}

/// <summary>Asks the player's name.</summary>
public sealed class EnterYourNameCommand : NarrativeCommand
{
    public const string DEFAULT_DESCRIPTION = "Show 'EnterYourName' pop up";

    public override string GetSummary() => DEFAULT_DESCRIPTION;
}

/// <summary>Makes the dialog manager's default say dialog the active one.</summary>
public sealed class SetDefaultSayDialogCommand : NarrativeCommand
{
    public override string GetSummary() => "Set default say dialog";
}

/// <summary>Waits before the block goes on.</summary>
public sealed class WaitCommand : NarrativeCommand
{
    /// <summary>Seconds of scaled game time.</summary>
    public float duration = 1f;

    public override string GetSummary() => "Wait " + duration.ToString(CultureInfo.InvariantCulture) + " s";
}

/// <summary>
/// Shows a full-screen cut-scene picture behind the say dialog, fading it in over the last one; an empty picture
/// fades the cut scene out. A colour picture (a plain backdrop) is named "#RRGGBB".
/// </summary>
public sealed class CutSceneCommand : NarrativeCommand
{
    public string picture;

    public float fadeDuration = 0.5f;

    /// <summary>Waits for the fade before the block goes on.</summary>
    public bool waitUntilFinished = true;

    public override string GetSummary() => string.IsNullOrEmpty(picture) ? "Hide the cut scene" : "Cut scene " + picture;
}

/// <summary>A narrative template: what a step or a narrative names. The player instantiates one per play.</summary>
public sealed class NarrativeTemplate
{
    public NarrativeTemplate(Flowchart flowchart)
    {
        Flowchart = flowchart ?? throw new ArgumentNullException(nameof(flowchart));
    }

    public string Name => Flowchart.name;

    public Flowchart Flowchart { get; }

    public override string ToString() => Name;
}
