using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Presentation;

namespace Lumaris.Match3View;

/// <summary>Which popup a pre-game booster purchase comes from.</summary>
public enum PreGameContext
{
    PreGame = 0,
    Retry = 1,
}

/// <summary>
/// Base of the pre-level popup and of the level's retry popup: stage number, the stage's goals and the pre-game
/// booster toggles. Play raises <see cref="OnPlay"/>; the flows that open the popup decide what Play leads to.
/// </summary>
public class PreGamePopup : PopupBase
{
    public const string SEAHORSE_BASE_LOCALE_KEY = "object_seahorse";
    public const string OBJECTIVE_1_LOCALE_KEY = "objective01";
    public const string OBJECTIVE_2_LOCALE_KEY = "objective02";
    public const string ERR_NULL_STAGE = "PreGamePopup: stageConfig is null";
    public const string CURRENT_STAGE_PREF = "currentStage";

    public event Action OnPlay;
    public event Action OnBoosterSelected;

    /// <summary>Shown stage number.</summary>
    public string levelStage = "";
    protected string collectText = "";
    protected string findText = "";
    protected StageConfig stageConfig;
    protected bool interactable = true;

    /// <summary>The pre-game boosters switched on in this popup.</summary>
    public readonly HashSet<BoosterInfo.PreGameBoosters> selectedBoosters = new();

    public bool Interactable => interactable;
    public StageConfig Stage => stageConfig;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // Every pre-level popup starts with nothing selected.
        foreach (BoosterInfo.PreGameBoosters booster in BoosterUtils.PreGameBoosters)
        {
            PlayerStatus.Instance.playerBoosters.TogglePreGameBooster(booster, false);
        }

        selectedBoosters.Clear();
    }

    protected override void OnStart()
    {
        base.OnStart();
        SetupPopup();
    }

    /// <summary>Objective texts, current stage, stage number and goal rows.</summary>
    public virtual void SetupPopup()
    {
        collectText = LocalizationSystem.Get(OBJECTIVE_1_LOCALE_KEY, "Collect");
        findText = LocalizationSystem.Get(OBJECTIVE_2_LOCALE_KEY, "Find");
        int index = SetCurrentStage(out stageConfig);
        levelStage = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        InsertGoalLayout();
    }

    /// <summary>Play runs this action only, in place of whatever the opening flow attached.</summary>
    public void ReplacePlayAction(Action action)
    {
        OnPlay = null;
        if (action != null) OnPlay += action;
    }

    public virtual void Play()
    {
        PlayerPreGameParameters.IsRetry = false;
        OnPlay?.Invoke();
    }

    /// <summary>A booster toggle changed (pre-level context).</summary>
    public virtual void SelectBooster(BoosterInfo.PreGameBoosters booster, bool isOn) => SelectBooster(booster, isOn, PreGameContext.PreGame);

    public void SelectBooster(BoosterInfo.PreGameBoosters booster, bool isOn, PreGameContext context)
    {
        if (!isOn)
        {
            selectedBoosters.Remove(booster);
            PlayerStatus.Instance.playerBoosters.TogglePreGameBooster(booster, false);
            return;
        }

        if (PlayerStatus.GetPreGameBoosterAmount(booster) <= 0)
        {
            OnNotEnoughBooster(booster, context);
        }
        else
        {
            selectedBoosters.Add(booster);
            PlayerStatus.Instance.playerBoosters.TogglePreGameBooster(booster, true);
        }

        OnBoosterSelected?.Invoke();
    }

    /// <summary>Switches a booster on from outside (the level's booster suggestion).</summary>
    public void SelectBooster(BoosterInfo.PreGameBoosters booster)
    {
        if (booster == BoosterInfo.PreGameBoosters.NONE) return;
        SelectBooster(booster, true);
    }

    /// <summary>A booster without stock was switched on; the opening flow offers the purchase.</summary>
    public event Action<BoosterInfo.PreGameBoosters, PreGameContext> NotEnoughBooster;

    protected void OnNotEnoughBooster(BoosterInfo.PreGameBoosters booster, PreGameContext context) => NotEnoughBooster?.Invoke(booster, context);

    public virtual void InsertGoalLayout()
    {
        if (stageConfig?.collectGoals == null) return;
        foreach (GoalCollectPieceEntry goal in stageConfig.collectGoals)
        {
            if (goal != null && goal.amount > 0) InsertGoalLayoutElement(collectText, goal.pieceId.ToString(System.Globalization.CultureInfo.InvariantCulture), null);
        }
    }

    /// <summary>One goal row: label, piece name key and icon.</summary>
    public readonly List<(string text, string pieceName, string sprite)> goalRows = new();

    public virtual void InsertGoalLayoutElement(string customText, string pieceName, string goalSprite) =>
        goalRows.Add((customText, pieceName, goalSprite));

    /// <summary>The active progression's current stage and its 1-based index; stores the stage name for the level scene.</summary>
    public virtual int SetCurrentStage(out StageConfig stage)
    {
        stage = ProgressionController.GetCurrentStage(out int index);
        if (stage == null)
        {
            QZDebug.LogError(ERR_NULL_STAGE);
            return index;
        }

        Prefs.SetString(CURRENT_STAGE_PREF, stage.name ?? "");
        return index;
    }

    /// <summary>The body's fade group, the backdrop and the back key follow the flag.</summary>
    public void SetInteractable(bool flag)
    {
        interactable = flag;
        if (Body != null) FadeGroups.Set(Body, flag, flag);
        QZBackKeyManager.EnableHandleBackKey(flag);
    }
}
