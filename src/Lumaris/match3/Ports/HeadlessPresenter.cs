namespace Lumaris.Match3;

/// <summary>
/// A presentation without pictures: completes each phase at once (in order, from a queue, so a cascade never
/// nests calls) and calls the turn controller back where the real presentation would. Like the real one it keeps
/// a view of the board's pieces as last shown, turns touch on in its idle state, and spends one move per piece it
/// shows being turned into a special in a bonus round. Tests and the automatic player drive levels with it.
/// </summary>
public sealed class HeadlessPresenter : IBoardAnimationController, IVisualBoard, IGoalsPanel, IMatch3LevelHost, IMatch3Scheduler
{
    private const int W = Match3Constants.BOARD_WIDTH;
    private const int H = Match3Constants.BOARD_HEIGHT;

    // Room for a settle check's calls and waits, so a turn never grows them.
    private readonly Queue<Action> _queue = new(16);
    // A wait asked for again right after itself (the goals panel refresh of each settle check in a cascade) is
    // counted on its entry instead of taking one more: the list stays short however long the cascade.
    private readonly List<(Func<bool> condition, Action action, int times)> _waits = new(16);
    private readonly int[] _shown = new int[W * H];
    private readonly Action _phaseEnded;
    private readonly Action _enterIdle;
    private readonly Action _enterEndGame;
    private Match3Controller _controller;
    private bool _pendingDestroy;
    private Action _endGameCallback;
    private bool _endGameEntered;

    public readonly InMemoryEventSink Events = new();

    /// <summary>Coins the win phase awards per move turned into a special (the level view's end-of-level coin bonus).</summary>
    public int CoinsPerBonusMove = Match3Constants.END_GAME_BONUS_COIN;

    public HeadlessPresenter()
    {
        _phaseEnded = PhaseEnded;
        _enterIdle = EnterIdle;
        _enterEndGame = EnterEndGame;
    }

    /// <summary>The ports of this presenter, for a level.</summary>
    public Match3Presentation Presentation => new()
    {
        Animation = this,
        VisualBoard = this,
        GoalsPanel = this,
        Host = this,
        Scheduler = this,
        Events = Events,
        ScreenFlow = null,
    };

    /// <summary>The controller called back after each phase.</summary>
    public void Attach(Match3Controller controller) => _controller = controller;

    // ---- State a driver reads ----

    /// <summary>The board is idle and waits for the player.</summary>
    public bool IsIdle { get; private set; }
    public List<MatchHint> Hints { get; private set; } = new(32);
    public int Phases { get; private set; }
    public int BonusMovesSpent { get; private set; }
    public int RefusedSwaps { get; private set; }
    public int Shuffles { get; private set; }
    /// <summary>The combo counter of every destruction step configured (a diagnostic, when <see cref="Record"/> is set).</summary>
    public readonly List<int> ComboCounters = new();
    /// <summary>Every bonus round: pieces fired and pieces shown being turned into specials (when <see cref="Record"/> is set).</summary>
    public readonly List<(int pieces, int converted)> BonusRounds = new();
    /// <summary>Keep the diagnostic lists (tests); off for benchmarks.</summary>
    public bool Record = true;

    /// <summary>
    /// Take the view of the pieces after every phase, for a listener that reads <see cref="ShownPiece"/> during play.
    /// Without it the view is taken at level start and, once the goals are reached, after each phase: the win phase's
    /// bonus rounds are what read it, and no phase before the goals are reached can be followed by one.
    /// </summary>
    public bool ShowEveryPhase;

    /// <summary>The id the view shows on a cell's piece layer (see <see cref="ShowEveryPhase"/>).</summary>
    public int ShownPiece(int x, int y) => _shown[x * H + y];

    /// <summary>Plays everything queued, in order; false when it had to stop after <paramref name="maxSteps"/> steps.</summary>
    public bool Run(int maxSteps = 100000)
    {
        for (int step = 0; step < maxSteps; step++)
        {
            if (_queue.Count > 0)
            {
                _queue.Dequeue()();
                continue;
            }
            if (!RunReadyWaits()) return true;
        }
        return false;
    }

    /// <summary>Runs the first wait whose condition holds, once; false when none does.</summary>
    private bool RunReadyWaits()
    {
        for (int i = 0; i < _waits.Count; i++)
        {
            var (condition, action, times) = _waits[i];
            if (!condition()) continue;
            if (times > 1) _waits[i] = (condition, action, times - 1);
            else _waits.RemoveAt(i);
            action();
            return true;
        }
        return false;
    }

    private void PhaseEnded()
    {
        Phases++;
        Snapshot();
        _controller?.CheckAllBoard();
    }

    private void Snapshot()
    {
        if (!ShowEveryPhase && _controller?.Level.Goals is { AllGoalsReached: false }) return;
        TakeSnapshot();
    }

    private void TakeSnapshot()
    {
        var board = _controller?.Board;
        if (board == null || !board.IsInitialized) return;
        var tiles = board.tiles;
        if (tiles.GetLength(0) != W || tiles.GetLength(1) != H)
        {
            for (int x = 0; x < W; x++)
                for (int y = 0; y < H; y++)
                    _shown[x * H + y] = tiles[x, y].layers[Match3Constants.MATCHABLE_LAYER];
            return;
        }
        // The board's tiles lie x then y, as the view does: one walk of both.
        var cells = board.TilesByCell();
        var shown = _shown.AsSpan(0, W * H);
        for (int i = 0; i < cells.Length; i++) shown[i] = cells[i].layers[Match3Constants.MATCHABLE_LAYER];
    }

    private void EnterIdle()
    {
        Snapshot();
        IsIdle = true;
        bool pending = (_controller?.Services.Profile?.playerBoosters?.activePreGameBoosters ?? BoosterInfo.PreGameBoosters.NONE)
                       != BoosterInfo.PreGameBoosters.NONE;
        if (_controller != null && !pending && !_controller.gameOver && !_controller.isAllGoalsCompleted)
            _controller.SetTouchInteraction(true);
        _controller?.Stabilize();
    }

    private void EnterEndGame()
    {
        if (!_endGameEntered)
        {
            _endGameEntered = true;
            if (_controller != null && _controller.ShouldExecuteBonus()) _controller.PlayBonusLoop();
        }
        _endGameCallback?.Invoke();
    }

    private void Busy() => IsIdle = false;

    // ---- Animation driver ----

    public void Init()
    {
        _queue.Clear();
        _waits.Clear();
        _pendingDestroy = false;
        _endGameCallback = null;
        _endGameEntered = false;
        IsIdle = false;
    }

    public void DoSwap(Piece p1, Piece p2)
    {
        Busy();
        StartPendingDestroy();
    }

    public void DoDoubleSwap(Piece p1, Piece p2)
    {
        Busy();
        RefusedSwaps++;
        _queue.Enqueue(_enterIdle);
    }

    public void ConfigureDestroy(List<DestroyedPiece> destroyedPieces, List<Piece> instantiatePieces, List<int> discoveredTreasures,
        bool waitSwapCallback, int comboSequenceCounter)
    {
        Busy();
        if (Record) ComboCounters.Add(comboSequenceCounter);
        if (waitSwapCallback) _pendingDestroy = true;
        else _queue.Enqueue(_phaseEnded);
    }

    private void StartPendingDestroy()
    {
        if (!_pendingDestroy) return;
        _pendingDestroy = false;
        _queue.Enqueue(_phaseEnded);
    }

    public void ConfigurePreIdle(PreIdleData data)
    {
        Busy();
        _queue.Enqueue(_phaseEnded);
    }

    public void ConfigureShuffle(List<ShuffleInfo> shuffleData)
    {
        Busy();
        Shuffles++;
        _queue.Enqueue(_phaseEnded);
    }

    public void ConfigureStabilize()
    {
        Busy();
        _queue.Enqueue(_enterIdle);
    }

    public void ConfigureHint(List<MatchHint> hints)
    {
        Hints.Clear();
        Hints.AddRange(hints);
    }

    public void ConfigureBonus(List<Piece> piecesToDestroy)
    {
        Busy();
        int converted = 0;
        foreach (var piece in piecesToDestroy)
        {
            if (ShownPiece(piece.x, piece.y) == piece.id) continue;
            converted++;
            _shown[piece.x * H + piece.y] = piece.id;
            if (_controller == null) continue;
            _controller.MoveCounter = _controller.MoveCounter - 1;
            _controller.CoinsCounter += CoinsPerBonusMove;
            BonusMovesSpent++;
        }
        if (Record) BonusRounds.Add((piecesToDestroy.Count, converted));
        StartPendingDestroy();
    }

    public void ConfigureEndGame(Action callback) => _endGameCallback = callback;

    public void TriggerForceCheck() { }

    public void TriggerForceDestroy() => StartPendingDestroy();

    public void TriggerIdleFromHint() { }

    public void TriggerEndGame()
    {
        Busy();
        _queue.Enqueue(_enterEndGame);
    }

    public bool IsAnyAnimationRunning() => false;

    // ---- Visual board ----

    void IVisualBoard.Init() => TakeSnapshot();

    public void InstantiatePiece(int x, int y, int pieceId, int layer)
    {
        if (layer == Match3Constants.MATCHABLE_LAYER && (uint)x < W && (uint)y < H) _shown[x * H + y] = pieceId;
    }

    public void RemoveVisualPiece(int x, int y, int layer, bool shouldDestroy)
    {
        if (layer == Match3Constants.MATCHABLE_LAYER && (uint)x < W && (uint)y < H) _shown[x * H + y] = -1;
    }

    public int EffectsPlayed { get; private set; }

    public void PlayEffect(BoardEffect effect, int x, int y) => EffectsPlayed++;

    // ---- Goals panel ----

    void IGoalsPanel.Init(GoalsManager goals) { }

    // ---- Host ----

    public bool IsTouchEnabled { get; private set; }
    public void SetTouchEnabled(bool enabled) => IsTouchEnabled = enabled;
    public void SetHudInteractable(bool interactable) { }
    public void SetQAToolsInteractable(bool interactable) { }
    public IMatch3AudioHandle PlayCue(string cue) => null;
    public void TransitionToDefaultSnapshot(float seconds) { }
    public float TimeScale { get; set; } = 1f;

    // ---- Scheduler ----

    public void RunWhenCondition(Func<bool> condition, Action action)
    {
        int last = _waits.Count - 1;
        if (last >= 0 && ReferenceEquals(_waits[last].condition, condition) && ReferenceEquals(_waits[last].action, action))
        {
            // Running the entry twice in a row is what two entries side by side would do.
            _waits[last] = (condition, action, _waits[last].times + 1);
            return;
        }
        _waits.Add((condition, action, 1));
    }
}
