using Lumaris.Game;
using Lumaris.Match3;

namespace Lumaris.Match3View;

/// <summary>The spotlight's darkening layer, cell holes, booster holes and explanation boxes.</summary>
public interface ISpotlightVisual
{
    /// <summary>Holes over the cells lit in this step; false when none is lit.</summary>
    bool AddTileMasks(StageConfig stageConfig, int step);
    void RemoveTileMasks();
    void ShowBoosterSpotlight(BoosterInfo.InGameBoosters booster);
    void ShowTutorialBox(Match3TutorialPopup.TutorialType type, int step);
    void ShowTutorialBox(BoosterInfo.InGameBoosters booster, int step);
    void HideAllTutorialText();
    void ShowMatch3Masks();
}

/// <summary>The spotlight's board touch blockers and HUD hit testing.</summary>
public interface ISpotlightInput
{
    bool LockMatch3Input(StageConfig stageConfig, int step);
    void Clear();
    void FullMatch3Lock();
    void PartialMatch3Unlock();
    void LockHud(BoosterInfo.InGameBoosters booster);
    void LockHud();
    void UnlockHud();
}

/// <summary>
/// The guided mode of the tutorial stages: applies the masks of the current step, moves on after each swap or
/// booster use, ends at the first step without masks, and vetoes swaps and selections outside the lit cells as the
/// logical board's swap extension. It also runs the one-time tutorial of the popsicle and popsicle-line boosters.
/// </summary>
public sealed class Match3Spotlight : ICanSwapExtension
{
    public const string ERR_NO_STAGE_EVENT = "[Match3Spotlight] Match3StageLoadedEvent not found.";

    public readonly ISpotlightVisual spotlightVisual;
    public readonly ISpotlightInput spotlightInput;
    public Match3TutorialRemoteConfig tutorialRemoteConfig;
    public InGameBoosterTutorialPersistence persistence;
    public int currentStep;
    public StageConfig stageConfig;
    public Match3TutorialPopup.TutorialType tutorialType = Match3TutorialPopup.TutorialType.none;

    private LogicalBoard _board;
    private readonly Func<InGameBoosterTutorialPersistence> _persistenceFactory;

    /// <summary>True while the guided mode runs; false once it ended (or never started).</summary>
    public bool IsActive { get; private set; }
    /// <summary>Listening to the booster events of a booster tutorial.</summary>
    public bool ListensToBoosters { get; private set; }
    /// <summary>Listening to the tutorial popup's hide.</summary>
    public bool ListensToPopupHide { get; private set; }

    /// <summary>Raised once when the spotlight ends (its scene object goes).</summary>
    public event Action Destroyed;

    public Match3Spotlight(ISpotlightVisual visual, ISpotlightInput input, Match3TutorialRemoteConfig config = null,
        Func<InGameBoosterTutorialPersistence> persistenceFactory = null)
    {
        spotlightVisual = visual;
        spotlightInput = input;
        _persistenceFactory = persistenceFactory ?? (() => new InGameBoosterTutorialPersistence());
        tutorialRemoteConfig = config ?? Match3TutorialRemoteConfig.GetConfig();
        if (!RemoteFlags.ToBool(tutorialRemoteConfig?.isSpotlightEnabled) || spotlightVisual == null || spotlightInput == null)
        {
            DestroySpotlight();
            return;
        }

        persistence = _persistenceFactory();
        IsActive = true;
    }

    public bool CanSwap(Piece p1, Piece p2) => IsPieceSpotlighted(p1) && IsPieceSpotlighted(p2);

    public bool CanSelect(Piece p1) => IsPieceSpotlighted(p1);

    public bool IsPieceSpotlighted(Piece p)
    {
        if (p == null || stageConfig?.gridTiles == null) return false;
        foreach (TileEntry tile in stageConfig.gridTiles)
        {
            if (tile != null && tile.x == p.x && tile.y == p.y) return tile.IsSpotlightVisual(currentStep);
        }

        return false;
    }

    /// <summary>The stage has loaded: first step's masks, and the board asks this spotlight about every move.</summary>
    public void OnMatch3StageLoaded(Match3StageLoadedEvent evt, LogicalBoard board)
    {
        if (!IsActive) return;
        if (evt == null)
        {
            Lumaris.Framework.Utils.DebugLog(ERR_NO_STAGE_EVENT);
            DestroySpotlight();
            return;
        }

        stageConfig = evt.stageConfig;
        _board = board;
        ApplySpotlight();
        if (IsActive && _board != null) _board.CanSwapExtension = this;
    }

    public void ApplySpotlight()
    {
        if (spotlightVisual.AddTileMasks(stageConfig, currentStep))
        {
            spotlightInput.LockMatch3Input(stageConfig, currentStep);
            return;
        }

        DestroySpotlight();
    }

    public void OnSwapPiece() => NextStep();

    public void OnApplyInGameBooster()
    {
        if (ListensToBoosters) NextStep();
    }

    private void NextStep()
    {
        if (!IsActive) return;
        currentStep++;
        ApplySpotlight();
        if (IsActive) spotlightVisual.ShowTutorialBox(tutorialType, currentStep);
    }

    public void OnShowTutorialPopup(Match3TutorialPopup.TutorialType type)
    {
        if (!IsActive) return;
        ListensToPopupHide = true;
        BoosterInfo.InGameBoosters booster = type switch
        {
            Match3TutorialPopup.TutorialType.popsicle => BoosterInfo.InGameBoosters.POPSICLE,
            Match3TutorialPopup.TutorialType.popsicleLine => BoosterInfo.InGameBoosters.POPSICLE_LINE,
            _ => BoosterInfo.InGameBoosters.NONE,
        };
        if (booster == BoosterInfo.InGameBoosters.NONE) return;
        if (persistence.WasBoosterTutorialShown(booster))
        {
            DestroySpotlight();
            return;
        }

        ListensToBoosters = true;
        spotlightVisual.ShowBoosterSpotlight(booster);
        spotlightInput.LockHud(booster);
        spotlightInput.FullMatch3Lock();
        persistence.SetBoosterTutorialAsShown(booster);
    }

    public void OnMatch3SelectBooster(IInGameBoosterButton button)
    {
        if (!IsActive || !ListensToBoosters || button == null) return;
        spotlightInput.LockHud();
        spotlightInput.PartialMatch3Unlock();
        spotlightVisual.ShowMatch3Masks();
        spotlightVisual.ShowTutorialBox(button.booster, 1);
    }

    public void OnHideTutorialPopup(Match3TutorialPopup.TutorialType type)
    {
        if (!IsActive || !ListensToPopupHide) return;
        tutorialType = type;
        spotlightVisual.ShowTutorialBox(tutorialType, 0);
    }

    /// <summary>Ends the guided mode: no more listening, and the board plays freely again.</summary>
    public void DestroySpotlight()
    {
        bool wasActive = IsActive;
        IsActive = false;
        ListensToBoosters = false;
        ListensToPopupHide = false;
        if (_board != null && ReferenceEquals(_board.CanSwapExtension, this)) _board.CanSwapExtension = null;
        if (wasActive || Destroyed != null) spotlightInput?.UnlockHud();
        Destroyed?.Invoke();
        Destroyed = null;
    }
}
