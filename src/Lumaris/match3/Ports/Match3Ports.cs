namespace Lumaris.Match3;

/// <summary>
/// The animation driver of the level board: replays each logical step through the board's animation states and
/// calls the turn controller back (<see cref="Match3Controller.CheckAllBoard"/>) when a phase has been played.
/// It keeps references to the lists it is given until the step has been played.
/// </summary>
public interface IBoardAnimationController
{
    void Init();
    /// <summary>Plays an accepted swap; when it ends, the destruction configured just before starts.</summary>
    void DoSwap(Piece p1, Piece p2);
    /// <summary>Plays a refused swap (half-way and back); the board then returns to idle.</summary>
    void DoDoubleSwap(Piece p1, Piece p2);
    /// <summary>Queues one destruction step; with <paramref name="waitSwapCallback"/> it waits for the swap or the force-destroy trigger.</summary>
    void ConfigureDestroy(List<DestroyedPiece> destroyedPieces, List<Piece> instantiatePieces, List<int> discoveredTreasures,
        bool waitSwapCallback, int comboSequenceCounter);
    void ConfigurePreIdle(PreIdleData data);
    void ConfigureShuffle(List<ShuffleInfo> shuffleData);
    /// <summary>Returns the board to idle; the idle state turns touch on and calls <see cref="Match3Controller.Stabilize"/>.</summary>
    void ConfigureStabilize();
    void ConfigureHint(List<MatchHint> hints);
    /// <summary>Plays a bonus round; one move is spent per piece shown being turned into a special.</summary>
    void ConfigureBonus(List<Piece> piecesToDestroy);
    /// <summary>The callback the end-game state calls each time it is entered.</summary>
    void ConfigureEndGame(Action callback);
    void TriggerForceCheck();
    void TriggerForceDestroy();
    void TriggerIdleFromHint();
    void TriggerEndGame();
    bool IsAnyAnimationRunning();
}

/// <summary>Effects the rules ask the board view to show outside the animation driver.</summary>
public enum BoardEffect
{
    /// <summary>A special placed by a booster.</summary>
    PlacedSpecial,
    Popsicle,
    PopsicleLine,
}

/// <summary>The visible board.</summary>
public interface IVisualBoard
{
    /// <summary>Builds the visible board from the loaded logical board.</summary>
    void Init();
    void InstantiatePiece(int x, int y, int pieceId, int layer);
    void RemoveVisualPiece(int x, int y, int layer, bool shouldDestroy);
    void PlayEffect(BoardEffect effect, int x, int y);
}

/// <summary>The goals panel of the level screen.</summary>
public interface IGoalsPanel
{
    void Init(GoalsManager goals);
}

/// <summary>The toggle button of one in-game booster.</summary>
public interface IInGameBoosterButton
{
    BoosterInfo.InGameBoosters booster { get; }
    bool isOn { get; }
    bool interactable { get; set; }
    /// <summary>The button's icon, handed to the not-enough-boosters popup.</summary>
    object icon { get; }
    /// <summary>Switches the toggle off and restores its default look.</summary>
    void Deselect();
}

/// <summary>The level's screen flow (popups).</summary>
public interface IMatch3ScreenFlow
{
    /// <summary>Opens the not-enough-boosters popup; <paramref name="onHide"/> runs when it hides.</summary>
    void ShowNotEnoughInGameBoosterPopup(BoosterInfo.InGameBoosters booster, object icon, Action onHide);
}

/// <summary>A playing sound or music loop.</summary>
public interface IMatch3AudioHandle
{
    void Pause();
    void Resume();
    void Stop();
}

/// <summary>The platform services of the level scene: touch input, the HUD's fade groups, music and time scale.</summary>
public interface IMatch3LevelHost
{
    void SetTouchEnabled(bool enabled);
    bool IsTouchEnabled { get; }
    /// <summary>The HUD panel's fade group, when the scene has one.</summary>
    void SetHudInteractable(bool interactable);
    /// <summary>The in-level QA tools' fade group, when the scene has one.</summary>
    void SetQAToolsInteractable(bool interactable);
    /// <summary>Plays a cue additively with variation −1; null when refused.</summary>
    IMatch3AudioHandle PlayCue(string cue);
    void TransitionToDefaultSnapshot(float seconds);
    float TimeScale { get; set; }
}

/// <summary>Deferred work: runs an action once a condition holds.</summary>
public interface IMatch3Scheduler
{
    void RunWhenCondition(Func<bool> condition, Action action);
}

/// <summary>
/// The narrow door to the presentation's event bus. The bus delivers synchronously to the listeners of the event's
/// exact type; the rules engine raises its events here and the presentation fills it in.
/// </summary>
public interface IMatch3EventSink
{
    void Dispatch<T>(T evt) where T : class;
    /// <summary>Dispatches an event by type alone, without an event object.</summary>
    void DispatchByType<T>() where T : class;
    bool HasListener<T>() where T : class;
}

/// <summary>Everything the rules engine talks to in the level presentation.</summary>
public sealed class Match3Presentation
{
    public IBoardAnimationController Animation;
    public IVisualBoard VisualBoard;
    public IGoalsPanel GoalsPanel;
    public IMatch3ScreenFlow ScreenFlow;
    public IMatch3LevelHost Host;
    public IMatch3Scheduler Scheduler;
    public IMatch3EventSink Events;
}

/// <summary>One bonus item of an out-of-moves offer row.</summary>
public sealed class OutOfMovesBonusUI
{
    public BoosterInfo.EndGameBoosters bonusType;

    public OutOfMovesBonusUI() { }
    public OutOfMovesBonusUI(BoosterInfo.EndGameBoosters bonusType) => this.bonusType = bonusType;
}

/// <summary>One row of the out-of-moves offer.</summary>
public sealed class OutOfMovesProgression
{
    public int moreMovesAmount;
    public int levelOfUnlock;
    public List<OutOfMovesBonusUI> bonus = new();
}

/// <summary>The scheduler of a level in the running game: the framework's condition waits.</summary>
public sealed class QZTimerScheduler : IMatch3Scheduler
{
    public void RunWhenCondition(Func<bool> condition, Action action) =>
        Lumaris.Framework.QZTimer.RunWhenCondition(() => condition(), action);
}
