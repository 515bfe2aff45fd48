using System.Globalization;
using Lumaris.Engine;
using Lumaris.Engine.Skeletal;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Presentation;
using Lumaris.Services.GameEvents;

namespace Lumaris.Town;

/// <summary>
/// What shows a playing narrative: the say dialog with its name boxes, the stage with its portraits, the menu
/// dialog, cut scenes, the new-day and chapter cards and the name popup. Every call that takes a callback calls
/// it once when the player (or the animation) is done; the block goes on from there.
/// </summary>
public interface INarrativeView
{
    /// <summary>A narrative starts: the view makes its dialogs ready (nothing shows before the first command).</summary>
    void Begin(NarrativeRun run);

    void Say(SayLine line, Action done);

    void Portrait(PortraitOrder order, Action done);

    /// <summary>Shows the options (labels translated) and calls back with the index taken.</summary>
    void Menu(IReadOnlyList<MenuChoice> options, Action<int> chosen);

    void Wait(float seconds, Action done);

    void CutScene(CutSceneCommand scene, Action done);

    /// <summary>Hides every cut-scene picture at once (the skip).</summary>
    void ClearCutScenes();

    void NewDay(NewDayCommand card, LiveCharacter character, Action done);

    /// <summary>Calls back when the chapter effect's animation has ended.</summary>
    void NewChapter(NewChapterCommand effect, Action animationEnded);

    void EnterName(Action done);

    /// <summary>The narrative ended: dialogs, stage and cut scenes go.</summary>
    void End();
}

/// <summary>One line as the say dialog writes it.</summary>
public sealed class SayLine
{
    public SayCommand Command;
    public LiveCharacter Character;
    /// <summary>The portrait picture given to the say dialog (sprite portraits only), or null.</summary>
    public CharacterPortrait Portrait;
    /// <summary>The text after translation and substitution.</summary>
    public string Text;
    public int LineNumber;
    public string SayDialog;

    /// <summary>The side of the name box: right when the speaker stands at Right or OffscreenRight.</summary>
    public bool NameOnRight => Character != null && Character.OnStage && Character.Position is StagePosition.Right or StagePosition.OffscreenRight;
}

/// <summary>A portrait command with its live character.</summary>
public sealed class PortraitOrder
{
    public PortraitCommand Command;
    public LiveCharacter Character;
    public CharacterPortrait Portrait;

    /// <summary>The rig a skeletal portrait is made from (the character's), or null.</summary>
    public SkeletonData PortraitTemplate;

    public PortraitType PortraitType;

    public string SkeletalAnimation;

    public float FadeDuration = FADE_DURATION;
    public const float FADE_DURATION = 0.5f;
    public const float MOVE_DURATION = 1f;
}

/// <summary>One option of a menu: its label (translated) and where it goes.</summary>
public sealed class MenuChoice
{
    public string Label;
    public string TargetBlock;
}

/// <summary>
/// One playing flowchart: its variables, where it is, and how often each command has run. Commands that show
/// something wait for the view's callback; the others run straight on. Stopping (the skip, the narrative's end)
/// makes every pending callback a no-op.
/// </summary>
public sealed class NarrativeRun
{
    public const string PLAYER_NAME_TAG = "{$PLAYER_NAME}";
    public const string PLAYER_FALLBACK_KEY = "narrative_player_fallback";

    // Stands in for the name while tags and variables are replaced, so a typed "{$…}" is shown as typed.
    private const string NAME_MARK = "\uE000";

    private readonly DialogManager manager;
    private readonly Dictionary<NarrativeCommand, int> executions = new Dictionary<NarrativeCommand, int>(ReferenceEqualityComparer.Instance);
    private FlowchartBlock block;
    private int index;
    private int token;
    private bool pending;
    private bool looping;
    private int executed;
    private NarrativeCommand active;
    private Action activeNext;

    public NarrativeRun(DialogManager manager, Flowchart flowchart)
    {
        this.manager = manager;
        Flowchart = flowchart;
        Variables = NarrativeVariables.Load(flowchart);
    }

    public Flowchart Flowchart { get; }

    public NarrativeVariables Variables { get; }

    public bool IsStopped { get; private set; }

    /// <summary>The block now running, or null.</summary>
    public FlowchartBlock CurrentBlock => IsStopped ? null : block;

    /// <summary>The command the run waits on (a line, a card, a menu, a wait...), or null while none waits.</summary>
    public NarrativeCommand ActiveCommand => !IsStopped && pending ? active : null;

    /// <summary>Goes on past the command the run waits on, as if it had called back; false when none waits.</summary>
    public bool ContinueActive()
    {
        if (ActiveCommand == null) return false;
        activeNext?.Invoke();
        return true;
    }

    /// <summary>How many times the command has started in this run.</summary>
    public int GetExecutionCount(NarrativeCommand command) => command != null && executions.TryGetValue(command, out int n) ? n : 0;

    /// <summary>Runs from the named block, or from the first one when none is named.</summary>
    internal void Start(string startBlock = null)
    {
        block = startBlock == null ? Flowchart.blocks.FirstOrDefault() : Flowchart.FindBlock(startBlock);
        index = 0;
        if (block == null)
        {
            QZDebug.LogError(string.Format(CultureInfo.InvariantCulture, DialogManager.RAN_OFF, Flowchart.name, "(none)"), source: nameof(DialogManager));
            End();
            return;
        }

        manager.RaiseBlockStarted(this, block);
        Loop();
    }

    /// <summary>Stops every running block: nothing more runs and pending callbacks are ignored.</summary>
    public void Stop()
    {
        IsStopped = true;
        token++;
    }

    /// <summary>Starts the named block from its first command (after <see cref="Stop"/>, the run goes on there).</summary>
    public bool ExecuteBlock(string blockName)
    {
        FlowchartBlock target = Flowchart.FindBlock(blockName);
        if (target == null)
        {
            QZDebug.LogError(string.Format(CultureInfo.InvariantCulture, DialogManager.MISSING_BLOCK, Flowchart.name, blockName), source: nameof(DialogManager));
            return false;
        }

        token++;
        IsStopped = false;
        pending = false;
        block = target;
        index = 0;
        manager.RaiseBlockStarted(this, block);
        if (!looping) Loop();
        return true;
    }

    private Action Continuation()
    {
        int mine = token;
        bool used = false;
        return () =>
        {
            if (used || mine != token || IsStopped) return;
            used = true;
            pending = false;
            if (!looping) Loop();
        };
    }

    private void JumpTo(string target)
    {
        block = Flowchart.FindBlock(target);
        index = 0;
        if (block == null)
        {
            QZDebug.LogError(string.Format(CultureInfo.InvariantCulture, DialogManager.MISSING_BLOCK, Flowchart.name, target), source: nameof(DialogManager));
            End();
            return;
        }

        manager.RaiseBlockStarted(this, block);
    }

    private void End()
    {
        if (IsStopped) return;
        Stop();
        if (ReferenceEquals(manager.CurrentRun, this)) manager.DestroyCurrentlyLoadedDialog();
    }

    private void Loop()
    {
        looping = true;
        try
        {
            while (!IsStopped && !pending && block != null)
            {
                if (executed++ >= DialogManager.MAX_COMMANDS)
                {
                    QZDebug.LogError(string.Format(CultureInfo.InvariantCulture, DialogManager.RUNAWAY, Flowchart.name, DialogManager.MAX_COMMANDS), source: nameof(DialogManager));
                    End();
                    break;
                }

                if (index >= block.commands.Count)
                {
                    // A broken flowchart still ends, so the story never waits for a callback that cannot come.
                    QZDebug.LogError(string.Format(CultureInfo.InvariantCulture, DialogManager.RAN_OFF, Flowchart.name, block.name), source: nameof(DialogManager));
                    End();
                    break;
                }

                NarrativeCommand command = block.commands[index++];
                executions[command] = GetExecutionCount(command) + 1;
                pending = true;
                active = command;
                activeNext = Continuation();
                Execute(command, activeNext);
            }
        }
        finally
        {
            looping = false;
        }
    }

    private void Execute(NarrativeCommand command, Action next)
    {
        INarrativeView view = manager.View;
        INarrativeHost host = manager.Host;
        switch (command)
        {
            case EndDialogCommand:
                // The characters go before the finishing callback can start the next narrative with its own.
                CharacterPool.DestroyInstances();
                End();
                return;
            case CallCommand call:
                JumpTo(call.targetBlock);
                next();
                return;
            case JumpIfCommand jump:
                if (Variables.Compare(jump.variable, jump.compare, jump.value)) JumpTo(jump.targetBlock);
                next();
                return;
            case SetVariableCommand set:
                Variables.Apply(set);
                next();
                return;
            case SayCommand say:
                Say(say, next);
                return;
            case PortraitCommand portrait:
                Portrait(portrait, next);
                return;
            case MenuCommand:
                Menu(next);
                return;
            case WaitCommand wait:
                if (view == null || wait.duration <= 0) next();
                else view.Wait(wait.duration, next);
                return;
            case CutSceneCommand scene:
                if (view == null) next();
                else if (scene.waitUntilFinished) view.CutScene(scene, next);
                else
                {
                    view.CutScene(scene, null);
                    next();
                }

                return;
            case ChangeObjectCommand change:
                ChangeMapObject(change, change.PlayFx, next);
                return;
            case NewDayCommand card:
                host.ShowNewDay(card);
                if (view == null) next();
                else view.NewDay(card, CharacterPool.GetCharacterInstance(card.character), next);
                return;
            case NewChapterCommand effect:
                host.ShowNewChapter(effect);
                if (view == null) next();
                else if (effect.waitUntilFinished) view.NewChapter(effect, next);
                else
                {
                    view.NewChapter(effect, null);
                    next();
                }

                return;
            case EnterYourNameCommand:
                host.AskPlayerName();
                if (view == null) next();
                else view.EnterName(next);
                return;
            case SetDefaultSayDialogCommand:
                manager.ActiveSayDialog = manager.defaultSayDialog;
                next();
                return;
            default:
                next();
                return;
        }
    }

    /// <summary>Asks the customisation flow to change the element; the block goes on once the change is accepted.</summary>
    public void ChangeMapObject(ChangeObjectCommand change, bool useFX, Action next)
    {
        bool continued = false;
        void Go()
        {
            if (continued) return;
            continued = true;
            next?.Invoke();
        }

        manager.Host.ChangeMapObject(new ChangeElementsParameters(change.UniqueId, change.StateId, "", useFX, Go));
        // A host that rejects the change without calling back must not stall the narrative.
        Go();
    }

    private void Say(SayCommand say, Action next)
    {
        if (!say.showAlways && GetExecutionCount(say) > Math.Max(0, say.showCount))
        {
            next();
            return;
        }

        LiveCharacter character = CharacterPool.GetCharacterInstance(say.character);
        if (character == null && !string.IsNullOrEmpty(say.character))
        {
            QZDebug.LogError("Say: unknown character " + say.character + " in " + Flowchart.name, source: nameof(DialogManager));
        }

        if (character != null)
        {
            character.portraitType = say.portraitType;
        }

        var line = new SayLine
        {
            Command = say,
            Character = character,
            Portrait = say.portraitType == PortraitType.Sprite ? character?.Template.GetPortrait(say.portrait) : null,
            Text = LineText(say),
            LineNumber = Flowchart.GetSayIndexInFlowchart(say),
            SayDialog = manager.ActiveSayDialog,
        };

        double shownAt = manager.Clock();
        if (manager.View == null)
        {
            SendNarrativeStepAnalytics(line.LineNumber, shownAt);
            next();
            return;
        }

        manager.View.Say(line, () =>
        {
            SendNarrativeStepAnalytics(line.LineNumber, shownAt);
            next();
        });
    }

    /// <summary>"narrative_step_clicked": the line's number, how long it was shown and the flowchart.</summary>
    public void SendNarrativeStepAnalytics(int lineNumber, double initialTime)
    {
        double milliseconds = (manager.Clock() - initialTime) * 1000.0;
        new NarrativeStepClickedEvent(lineNumber, milliseconds, Flowchart.name).Submit();
    }

    /// <summary>
    /// The line's text: its translation (by its own key, or by the line's text when that is the key), the tags
    /// and variables replaced, then the player's name put in.
    /// </summary>
    public string LineText(SayCommand say)
    {
        string text;
        if (say.useTextAsLocaleKey)
        {
            text = LocalizationSystem.Get(say.text ?? "", "");
        }
        else
        {
            text = LocalizationSystem.Get(Flowchart.GetStringId(say), "");
            if (string.IsNullOrEmpty(text)) text = say.text ?? "";
        }

        return Substitute(text);
    }

    /// <summary>Replaces "{$Var}" with the flowchart's variables and "{$PLAYER_NAME}" with the player's name, in that order.</summary>
    public string Substitute(string text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        bool hasName = text.Contains(PLAYER_NAME_TAG, StringComparison.Ordinal);
        if (hasName) text = text.Replace(PLAYER_NAME_TAG, NAME_MARK, StringComparison.Ordinal);
        text = Variables.Substitute(text);
        return hasName ? text.Replace(NAME_MARK, ShownPlayerName(), StringComparison.Ordinal) : text;
    }

    private static QZBadWordsDetector badWords;

    static NarrativeRun()
    {
        EngineHost.AfterReset += () => badWords = null;
    }

    /// <summary>The player's name as narratives show it: empty when none is saved, a friendly word when it fails the bad-words check.</summary>
    public static string ShownPlayerName()
    {
        string name = PlayerStatus.GetPlayerName();
        if (string.IsNullOrEmpty(name)) return "";
        try
        {
            badWords ??= new QZBadWordsDetector();
            if (badWords.IsBadWord(name)) return LocalizationSystem.Get(PLAYER_FALLBACK_KEY, "friend");
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Text.Json.JsonException or ArgumentException)
        {
            QZDebug.LogError("NarrativeRun: the bad-words list cannot be read: " + e.Message, source: nameof(DialogManager));
        }

        return name;
    }

    private void Portrait(PortraitCommand command, Action next)
    {
        if (command.display == PortraitDisplay.None)
        {
            next();
            return;
        }

        LiveCharacter character = CharacterPool.GetCharacterInstance(command.character);
        if (character == null)
        {
            QZDebug.LogError("Portrait: unknown character " + command.character + " in " + Flowchart.name, source: nameof(DialogManager));
            next();
            return;
        }

        character.portraitType = command.portraitType;
        CharacterPortrait portrait = character.Template.GetPortrait(command.portrait);
        if (command.display == PortraitDisplay.Show)
        {
            character.OnStage = command.portraitType != PortraitType.None;
            character.Position = command.toPosition;
            character.CurrentPortrait = portrait;
        }
        else
        {
            character.OnStage = false;
            character.CurrentPortrait = null;
        }

        if (manager.View == null)
        {
            next();
            return;
        }

        manager.View.Portrait(new PortraitOrder
        {
            Command = command,
            Character = character,
            Portrait = portrait,
            PortraitTemplate = character.Template.skeleton,
            PortraitType = command.portraitType,
            SkeletalAnimation = command.skeletalAnimation,
        }, next);
    }

    private void Menu(Action next)
    {
        // The menu is the run of menu commands starting at this one (they end their block).
        var commands = new List<MenuCommand>();
        for (int i = index - 1; i < block.commands.Count && block.commands[i] is MenuCommand m; i++)
        {
            commands.Add(m);
        }

        void Take(int choice)
        {
            int taken = Math.Clamp(choice, 0, commands.Count - 1);
            JumpTo(commands[taken].targetBlock);
            next();
        }

        if (manager.View == null)
        {
            Take(manager.Host.ChooseMenuOption(commands));
            return;
        }

        var choices = commands.Select(c => new MenuChoice { Label = MenuLabel(c.text), TargetBlock = c.targetBlock }).ToList();
        int mine = token;
        manager.View.Menu(choices, choice =>
        {
            if (mine == token && !IsStopped) Take(choice);
        });
    }

    /// <summary>An option's text is its translation key; a text with no translation is shown as it is.</summary>
    public static string MenuLabel(string text) => LocalizationSystem.Get(text ?? "", text ?? "");
}

/// <summary>
/// The skip button of a skippable narrative (the introduction): stops it, clears its cut scenes, runs the block
/// that follows the introduction and reports how much of it was seen.
/// </summary>
public sealed class IntroductionSkipPressed
{
    public const string INTRO_BLOCK_NAME = "intro";

    private readonly NarrativeRun run;

    public IntroductionSkipPressed(NarrativeRun run)
    {
        this.run = run ?? throw new ArgumentNullException(nameof(run));
        BlockToExecute = run.Flowchart.skipBlock;
    }

    public string BlockToExecute { get; }

    /// <summary>Lines of the counted block already shown.</summary>
    public float commandPassed { get; private set; }

    /// <summary>The share sent to analytics.</summary>
    public double porcentWatched { get; private set; }

    public void SkipIntroduction()
    {
        run.Stop();
        DialogManager.Instance.View?.ClearCutScenes();
        FlowchartBlock intro = run.Flowchart.FindBlock(string.IsNullOrEmpty(run.Flowchart.skipCountBlock) ? INTRO_BLOCK_NAME : run.Flowchart.skipCountBlock);
        List<SayCommand> lines = intro?.commands.OfType<SayCommand>().ToList() ?? new List<SayCommand>();
        commandPassed = 0;
        foreach (SayCommand say in lines)
        {
            if (run.GetExecutionCount(say) > 0) commandPassed += 1;
        }

        porcentWatched = lines.Count == 0 ? 0 : (double)(commandPassed / lines.Count * 100f);
        new IntroductionSkippedEvent(porcentWatched).Submit();
        run.ExecuteBlock(BlockToExecute);
    }
}
