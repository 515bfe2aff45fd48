using Lumaris.Engine;
using Lumaris.Engine.Animation;
using Lumaris.Framework;
using Lumaris.Match3;

namespace Lumaris.Match3View;

/// <summary>
/// The port between the rules engine and the board's animation state machine. For every phase of a turn that the
/// rules have already resolved it hands the phase's data to the state behaviour that plays it and fires the
/// trigger that takes the machine there; the behaviours' completion callbacks fire the next trigger and, after
/// gravity, the bubble phase and a shuffle, ask the rules for the next step. It also runs the idle hint timer.
/// </summary>
public sealed class BoardAnimationController : Behaviour, IBoardAnimationController
{
    public const string STABILIZE_TRIGGER = "stabilize";
    public const string HINT_TRIGGER = "hint";
    public const string PRE_IDLE_TRIGGER = "preIdle";
    public const string DOUBLE_SWAP_TRIGGER = "doubleSwap";
    public const string SWAP_TRIGGER = "swap";
    public const string DESTROY_TRIGGER = "destroy";
    public const string GRAVITY_TRIGGER = "runGravity";
    public const string CHECK_MATCH_TRIGGER = "checkMatch";
    public const string SHUFFLE_TRIGGER = "shuffle";
    public const string INSTANTIATE_TRIGGER = "instantiate";
    public const string FORCE_CHECK_TRIGGER = "forceCheckMatch";
    public const string FORCE_DESTROY_TRIGGER = "forceDestroy";
    public const string END_GAME_TRIGGER = "endGame";
    public const string BONUS_TRIGGER = "bonus";

    /// <summary>Set when the component is created; never cleared while the process runs (an engine reset clears it).</summary>
    public static BoardAnimationController instance { get; private set; }

    static BoardAnimationController() => EngineHost.AfterReset += () => instance = null;

    /// <summary>Idle seconds before the hint shows.</summary>
    public float hintDelay = 4f;

    private VisualBoard _visualBoard;
    private AnimatorStateMachine _stateMachine;
    private HintState _hintState;
    private ShuffleState _shuffleState;
    private DoubleSwapState _doubleSwap;
    private SwapState _swap;
    private DestroyState _destroy;
    private EndGameState _endGameState;
    private GravityState _gravity;
    private InstantiateState _instantiate;
    private BonusState _bonusState;
    private PreIdleState _preIdleState;
    private IMatch3ViewRules _match3Controller;
    private bool _canShowHints;
    private QZStopWatch _hintTimer;

    private readonly Action _fireDestroy, _fireStabilize, _afterSettle, _forceDestroy, _onHintTimer;
    private List<DestroyedPiece> _destroyedCopy;
    private readonly Action _destroyCompleted;

    public BoardAnimationController()
    {
        _fireDestroy = () => Fire(DESTROY_TRIGGER);
        _fireStabilize = () => Fire(STABILIZE_TRIGGER);
        _afterSettle = () =>
        {
            Fire(CHECK_MATCH_TRIGGER);
            _match3Controller?.CheckAllBoard();
        };
        _forceDestroy = TriggerForceDestroy;
        _onHintTimer = OnHintTimer;
        _destroyCompleted = () =>
        {
            _visualBoard?.DestroyMultiplePieces(_destroyedCopy);
            Fire(INSTANTIATE_TRIGGER);
        };
    }

    protected override void OnCreated() => instance = this;

    public AnimatorStateMachine StateMachine => _stateMachine;
    public SwapState Swap => _swap;
    public DoubleSwapState DoubleSwap => _doubleSwap;
    public DestroyState Destroy => _destroy;
    public GravityState Gravity => _gravity;
    public HintState Hint => _hintState;
    public InstantiateState Instantiate => _instantiate;
    public PreIdleState PreIdle => _preIdleState;
    public ShuffleState Shuffle => _shuffleState;
    public BonusState Bonus => _bonusState;
    public EndGameState EndGame => _endGameState;
    public bool CanShowHints => _canShowHints;
    /// <summary>The running hint timer, or null.</summary>
    public QZStopWatch HintTimer => _hintTimer != null && _hintTimer.IsActive ? _hintTimer : null;

    /// <summary>Binds the board, the rules and the state behaviours, and prewarms the effect pools (once per stage load).</summary>
    public void Init()
    {
        _visualBoard = VisualBoard.Instance;
        _match3Controller = Match3ViewServices.Rules;
        _stateMachine = GetComponent<BoardStateMachine>()?.Machine;
        if (_stateMachine == null)
        {
            QZDebug.LogError("BoardAnimationController: no board state machine on " + Name);
            return;
        }
        _hintState = _stateMachine.GetBehaviour<HintState>();
        _shuffleState = _stateMachine.GetBehaviour<ShuffleState>();
        _doubleSwap = _stateMachine.GetBehaviour<DoubleSwapState>();
        _swap = _stateMachine.GetBehaviour<SwapState>();
        _destroy = _stateMachine.GetBehaviour<DestroyState>();
        _endGameState = _stateMachine.GetBehaviour<EndGameState>();
        _gravity = _stateMachine.GetBehaviour<GravityState>();
        _instantiate = _stateMachine.GetBehaviour<InstantiateState>();
        _bonusState = _stateMachine.GetBehaviour<BonusState>();
        _preIdleState = _stateMachine.GetBehaviour<PreIdleState>();
        var instances = Match3ViewServices.Instances;
        if (_destroy?.bombFx != null) instances.PrewarmPool(_destroy.bombFx, 20);
        if (_destroy?.boltFx != null) instances.PrewarmPool(_destroy.boltFx);
        if (_destroy?.destroyFx != null) instances.PrewarmPool(_destroy.destroyFx);
        QZApp.Audio?.Prewarm(30);
    }

    private void Fire(string trigger) => _stateMachine?.SetTrigger(trigger);

    private void Clear(string trigger) => _stateMachine?.ResetTrigger(trigger);

    public void DoSwap(Piece p1, Piece p2)
    {
        _swap?.SetupPieces(p1, p2, _fireDestroy);
        Fire(SWAP_TRIGGER);
    }

    public void DoDoubleSwap(Piece p1, Piece p2)
    {
        _doubleSwap?.SetupDoubleSwap(p1, p2, _fireStabilize);
        Fire(DOUBLE_SWAP_TRIGGER);
    }

    public void ConfigureDestroy(List<DestroyedPiece> destroyedPieces, List<Piece> instantiatePieces, List<int> discoveredTreasures, bool waitSwapCallback, int comboSequenceCounter)
    {
        _destroyedCopy = destroyedPieces != null ? new List<DestroyedPiece>(destroyedPieces) : new List<DestroyedPiece>();
        _destroy?.SetupDestroy(destroyedPieces, discoveredTreasures, comboSequenceCounter, _destroyCompleted);
        if (instantiatePieces != null && instantiatePieces.Count > 0) _instantiate?.SetupInstantiation(instantiatePieces);
        ConfigureGravity();
        Fire(GRAVITY_TRIGGER);
        if (!waitSwapCallback) Fire(DESTROY_TRIGGER);
    }

    private void ConfigureGravity() => _gravity?.SetupGravity(_afterSettle);

    /// <summary>Hands a list of new pieces to the instantiate state; fires nothing.</summary>
    public void ConfigureInstantiation(List<Piece> pieces) => _instantiate?.SetupInstantiation(pieces);

    public void ConfigurePreIdle(PreIdleData data)
    {
        _preIdleState?.SetupPreIdle(data, _afterSettle);
        Fire(PRE_IDLE_TRIGGER);
    }

    public void ConfigureShuffle(List<ShuffleInfo> shuffleData)
    {
        _shuffleState?.SetupShuffleState(shuffleData, _afterSettle);
        Fire(SHUFFLE_TRIGGER);
    }

    public void ConfigureBonus(List<Piece> piecesToDestroy)
    {
        _bonusState?.SetupBonusState(piecesToDestroy, _forceDestroy);
        Fire(BONUS_TRIGGER);
    }

    public void ConfigureHint(List<MatchHint> hints)
    {
        _canShowHints = hints != null && hints.Count > 0;
        _hintState?.SetupHintState(hints);
    }

    public void ConfigureStabilize() => Fire(STABILIZE_TRIGGER);

    public void ConfigureEndGame(Action callback) => _endGameState?.SetupEndGameState(callback);

    public void TriggerForceCheck() => Fire(FORCE_CHECK_TRIGGER);

    public void TriggerForceDestroy()
    {
        Clear(STABILIZE_TRIGGER);
        Fire(FORCE_DESTROY_TRIGGER);
    }

    public void TriggerEndGame()
    {
        Clear(STABILIZE_TRIGGER);
        Fire(END_GAME_TRIGGER);
    }

    /// <summary>A tap on the board: leaves the hint for idle; nothing in any other state.</summary>
    public void TriggerIdleFromHint()
    {
        if (IsStateMachineInState(Match3AnimationState.Hint)) Fire(STABILIZE_TRIGGER);
    }

    /// <summary>Idle was entered: the previous hint wait ends, and a new one starts when there are hints.</summary>
    public void TriggerMatchHintCheck()
    {
        StopHintTimer();
        if (_canShowHints) _hintTimer = QZTimer.RunWithDelay(hintDelay, _onHintTimer, 1);
    }

    /// <summary>Idle was left: the pending hint wait is stopped (no paused timer is left behind).</summary>
    public void StopHintTimer()
    {
        if (_hintTimer != null && _hintTimer.IsActive) _hintTimer.Stop();
        _hintTimer = null;
    }

    private void OnHintTimer()
    {
        _hintTimer = null;
        if (IsStateMachineInState(Match3AnimationState.Idle)) Fire(HINT_TRIGGER);
    }

    public bool IsStateMachineInState(Match3AnimationState state) =>
        _stateMachine != null && _stateMachine.CurrentStateName == StateName(state);

    /// <summary>True while a goal flight, a coin flight or a treasure animation of the destroy state runs.</summary>
    public bool IsAnyAnimationRunning() => _destroy != null && _destroy.IsAnyAnimationRunning();

    private static string StateName(Match3AnimationState state) => state switch
    {
        Match3AnimationState.Idle => nameof(Match3AnimationState.Idle),
        Match3AnimationState.Hint => nameof(Match3AnimationState.Hint),
        Match3AnimationState.DoubleSwap => nameof(Match3AnimationState.DoubleSwap),
        Match3AnimationState.AutoShuffle => nameof(Match3AnimationState.AutoShuffle),
        Match3AnimationState.CheckMatch => nameof(Match3AnimationState.CheckMatch),
        Match3AnimationState.Gravity => nameof(Match3AnimationState.Gravity),
        Match3AnimationState.Instantiate => nameof(Match3AnimationState.Instantiate),
        Match3AnimationState.Destroy => nameof(Match3AnimationState.Destroy),
        Match3AnimationState.Swap => nameof(Match3AnimationState.Swap),
        _ => null,
    };
}
