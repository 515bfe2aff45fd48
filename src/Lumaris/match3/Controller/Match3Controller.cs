namespace Lumaris.Match3;

/// <summary>
/// Runs one level from its start to its end: loads the stage, builds and wires the rule parts, turns each player
/// action into its complete logical result in one call and hands it to the presentation, which replays it and calls
/// the settle check <see cref="CheckAllBoard"/> after each phase. The settle check decides the next phase: a cascade,
/// a win, a loss, the bubble step, idle with hints, or an automatic shuffle.
/// </summary>
public sealed class Match3Controller
{
    public const string MATCH3_REWARD_SOURCE_KEY = "kMatch3Reward";
    public const string GAMEPLAY_MUSIC_CUE = "mus_lagoonmatch3_gameplay_loop";
    public const string ENDGAME_MUSIC_CUE = "mus_lagoonmatch3_endgame_loop";
    public const float SNAPSHOT_BLEND_SECONDS = 0.2f;
    public const int HINTS_ASKED = 5;
    public const string ERR_NO_OUT_OF_MOVES_LISTENER = "Match3Controller: No one subscribed to the out moves event!";
    public const string ERR_NO_GAME_OVER_LISTENER = "Match3Controller: no one subscribed OnGameOver event!";

    /// <summary>The turn controller of the current level.</summary>
    public static Match3Controller instance => Match3Level.Current?.Controller;

    public Match3Level Level { get; }
    public Match3Services Services { get; }
    public Match3Presentation Presentation { get; }

    /// <summary>When set before <see cref="Init"/>, this stage is played and the other stage sources are skipped.</summary>
    public StageConfig stageConfig;
    /// <summary>Whether the build has in-level QA tools.</summary>
    public bool debugTools;

    private int _moveCounter;
    private int _coinsCounter;
    private int _shuffleCounter;
    private int _comboSequenceCounter;
    private bool _updateBubbleWhenStabilize;
    // The board's write count when the settle check last found nothing to destroy (−1: not since the level began).
    private long _quietBoardWrites = -1;
    public bool isAllGoalsCompleted { get; set; }
    private int _stageId;
    private float _timeScale = 1f;
    public IMatch3AudioHandle bgmLoopHandle { get; private set; }
    public PieceConfig pieceConfig { get; private set; }
    public TreasureConfigList treasureConfig { get; private set; }
    public Match3Statistics statistics { get; private set; }
    public Match3BoardGraph boardToGraph { get; private set; }
    /// <summary>False when no stage source yielded a playable stage.</summary>
    public bool IsLoaded { get; private set; }

    private LogicalBoard _logicalBoard;
    private GravityController _gravityController;
    private GoalsManager _goalsManager;
    private BoosterController _boosterController;
    private BubbleController _bubbleController;
    private SpawnerManager _spawnerManager;
    private BalancingAnalyzer _balancingAnalyzer;

    private List<DestroyedPiece> _destroyedPieces;
    private List<Piece> _instantiatePieces;
    private List<int> _discoveredTreasures;
    private List<MatchHint> _matchHints;
    private List<ShuffleInfo> _shuffleData;
    private readonly List<Piece> _bonusPieces = new(Match3Constants.BONUS_SPECIAL_PIECES_PER_ROUND);
    // The pieces of a bonus round live as long as its list: the presentation plays a round before the next is made.
    private readonly Piece[] _bonusPiecePool = NewPieces(Match3Constants.BONUS_SPECIAL_PIECES_PER_ROUND);

    private readonly Action _runEndGameStep;
    private readonly Func<bool> _noAnimationRunning;
    private readonly Action _triggerEndGame;

    public event Action<int, bool, bool> OnUpdateMoveCounter;
    public event Action OnShuffle;
    public event Action OnGameOverByShuffle;
    public event Action OnOutOfMoves;
    public event Action OnBubbleEscaped;
    public event Action OnPreEndGameWin;
    public event Action OnEndGameWin;
    public event Action OnStabilize;

    /// <summary>
    /// Creates the level's turn controller and its rule parts and makes the level current. The level record is reset
    /// for a new level, keeping its level-started retry flag.
    /// </summary>
    public Match3Controller(Match3Level level, Match3Services services, Match3Presentation presentation, StageConfig stage = null)
    {
        Level = level ?? throw new ArgumentNullException(nameof(level));
        Services = services ?? Match3Services.Default;
        Presentation = presentation ?? new Match3Presentation();
        stageConfig = stage;
        level.Controller = this;
        level.Presentation = Presentation;
        level.Gravity = new GravityController(level.Board);
        level.Goals = new GoalsManager();
        level.Boosters = new BoosterController(level);
        level.MakeCurrent();
        statistics = level.Statistics;
        statistics.Services = Services;
        bool isRetry = statistics.GameLevelStartedEvent.isRetry;
        statistics.Reset();
        statistics.GameLevelStartedEvent.isRetry = isRetry;
        debugTools = Services.DebugTools?.Invoke() ?? false;
        Presentation.Host?.SetQAToolsInteractable(debugTools);
        _runEndGameStep = RunEndGameStep;
        _noAnimationRunning = () => Presentation.Animation == null || !Presentation.Animation.IsAnyAnimationRunning();
        _triggerEndGame = () => Presentation.Animation?.TriggerEndGame();
    }

    // ---- Accessors ----

    public int MoveCounter
    {
        get => _moveCounter;
        set
        {
            if (value < 0) return;
            int old = _moveCounter;
            _moveCounter = value;
            OnUpdateMoveCounter?.Invoke(value, value > old || isAllGoalsCompleted, !isAllGoalsCompleted);
        }
    }

    public int CoinsCounter { get => _coinsCounter; set => _coinsCounter = value; }
    public int StageId => _stageId;
    public int ShuffleCounter => _shuffleCounter;
    public int ComboSequenceCounter => _comboSequenceCounter;
    public BalancingAnalyzer BalancingAnalyzer => _balancingAnalyzer;
    public SpawnerManager SpawnerManager => _spawnerManager;
    public BubbleController BubbleController => _bubbleController;
    public LogicalBoard Board => _logicalBoard;

    public void UpdateMoveCounter()
    {
        statistics.GameLevelFinishedEvent.movesUsed++;
        MoveCounter = MoveCounter - 1;
    }

    public bool OutOfMovesCondition() => _moveCounter <= 0 && stageConfig != null && stageConfig.numberOfMoves > 0;

    public bool ShouldUpdateBubble() => _updateBubbleWhenStabilize;

    public bool IsDoubleFruitOn() =>
        _spawnerManager != null && _spawnerManager.IsInEasyZone() && stageConfig?.DynamicBalancing != null && stageConfig.DynamicBalancing.DoubleFruitEnabled;

    public bool IsMissingFruitOn() =>
        _spawnerManager != null && _spawnerManager.IsInEasyZone() && stageConfig?.DynamicBalancing != null && stageConfig.DynamicBalancing.MissingFruitEnabled;

    // ---- Level start ----

    /// <summary>Level start: loads the stage and the board, wires the rule parts, applies the pre-game boosters and runs the first settle check.</summary>
    public void Init()
    {
        SetTouchInteraction(false);
        var profile = Services.Profile;
        if (profile != null)
        {
            profile.wonMatch3Stage = false;
            profile.lostMatch3Stage = false;
            profile.ClearMostRecentLostStage();
            if (Services.Context == null || !Services.Context.IsContextActive(GameContext.EVENT_PARALLEL_PROGRESSION))
                profile.IncrementNumberOfTimesOnActualLevel();
        }

        pieceConfig = Match3Assets.LoadPieceConfig(Match3Constants.PIECES_CONFIG_PATH);
        treasureConfig = Match3Assets.LoadTreasures(Match3Constants.TREASURES_CONFIG_PATH);
        if (pieceConfig == null)
        {
            Match3Log.Error("Match3Controller: the piece catalogue could not be loaded; the level cannot start");
            return;
        }
        stageConfig = ChooseStage();
        if (stageConfig == null)
        {
            Match3Log.Error("Match3Controller: no stage to play (no stage set, no usable \"currentStage\", no current stage in the progression)");
            return;
        }
        Match3Log.Info("Match3Controller: loaded " + stageConfig.name);
        statistics.Stage = stageConfig;

        var host = Presentation.Host;
        bgmLoopHandle = host?.PlayCue(GAMEPLAY_MUSIC_CUE);
        host?.TransitionToDefaultSnapshot(SNAPSHOT_BLEND_SECONDS);

        // Room for the largest step (each cell's layer once, a piece to create per cell), so no turn grows them.
        _destroyedPieces = new List<DestroyedPiece>(Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT * Match3Constants.NUMBER_OF_LAYERS);
        _instantiatePieces = new List<Piece>(Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT);
        _discoveredTreasures = new List<int>(16);
        _matchHints = new List<MatchHint>(16);
        _shuffleData = new List<ShuffleInfo>(99);
        _logicalBoard = Level.Board;
        _bubbleController = new BubbleController();
        Level.Bubbles = _bubbleController;
        _gravityController = Level.Gravity;

        _quietBoardWrites = -1;
        _moveCounter = stageConfig.numberOfMoves;
        MoveCounter = stageConfig.numberOfMoves;
        _coinsCounter = 0;
        isAllGoalsCompleted = false;

        Presentation.Animation?.Init();
        _boosterController = Level.Boosters;
        _spawnerManager = new SpawnerManager();
        Level.Spawners = _spawnerManager;

        _logicalBoard.Init(pieceConfig, stageConfig);
        // Each step's records are played before the next step starts: the destroyer may reuse them.
        var destroyer = _logicalBoard.GetDestroyer();
        if (destroyer != null)
        {
            destroyer.RecycleRecords = true;
            // A step makes a record for each cell it reaches on one or two layers.
            destroyer.PrepareRecords(2 * Match3Constants.BOARD_WIDTH * Match3Constants.BOARD_HEIGHT);
        }
        _logicalBoard.PrepareSearches();
        // The board load resets the level record; it belongs to this controller's services again.
        statistics.Services = Services;
        statistics.Stage = stageConfig;

        _goalsManager = Level.Goals;
        _goalsManager.Init(stageConfig, _logicalBoard);
        _goalsManager.OnAllGoalsCompleted -= OnAllGoalsCompleted;
        _goalsManager.OnAllGoalsCompleted += OnAllGoalsCompleted;
        statistics.GoalsManager = _goalsManager;

        Presentation.GoalsPanel?.Init(_goalsManager);

        _spawnerManager.Init(_logicalBoard);
        _spawnerManager.SetGoalsManager(_goalsManager);
        _gravityController.Init(_spawnerManager);

        Presentation.VisualBoard?.Init();

        _bubbleController.Init(_logicalBoard);
        _balancingAnalyzer = new BalancingAnalyzer(_logicalBoard, _goalsManager, _spawnerManager);
        Level.Balancing = _balancingAnalyzer;

        _boosterController.Init();

        _stageId = stageConfig.id;
        statistics.GameLevelStartedEvent.StartingMoves = stageConfig.numberOfMoves;
        statistics.ReserveMoves(stageConfig.numberOfMoves);
        InitMatch3Statistics();
        IsLoaded = true;

        ForceCheckAllBoard();
        Presentation.Events?.Dispatch(new Match3StageLoadedEvent(stageConfig));
    }

    private StageConfig ChooseStage()
    {
        if (stageConfig != null && Usable(stageConfig)) return stageConfig;
        string name = Services.ReadPreference?.Invoke(StageSources.CURRENT_STAGE_KEY) ?? "";
        var named = StageSources.LoadNamedStage(name, Services);
        if (named != null && Usable(named)) return named;
        var current = Services.Progression?.GetCurrentStage(out _);
        if (current != null && Usable(current)) return current;
        return null;
    }

    private bool Usable(StageConfig stage)
    {
        if (SpawnerManager.ValidateStage(stage, pieceConfig, out string error)) return true;
        Match3Log.Error("Match3Controller: stage refused: " + error);
        return false;
    }

    /// <summary>Starts the level record: drink tracking, start time, ids, pre-game flags; submits the level-started event.</summary>
    public void InitMatch3Statistics()
    {
        boardToGraph = new Match3BoardGraph(stageConfig, true, "");
        int drinkGoal = 0;
        try { drinkGoal = _goalsManager.GetPieceCollectGoal(pieceConfig.JuiceId); }
        catch (InvalidOperationException) { }
        statistics.DrinkGoalProgress.Init(drinkGoal, boardToGraph, _logicalBoard);
        statistics.SetInitialStageStartTime();
        string configId = stageConfig.GetGameLevelConfigId(false);
        var started = statistics.GameLevelStartedEvent;
        var finished = statistics.GameLevelFinishedEvent;
        var finished2 = statistics.GameLevelFinished2Event;
        started.gameLevelConfigId = configId;
        finished2.gameLevelConfigId = configId;
        started.isHardLevel = finished2.isHardLevel = stageConfig.IsHardLevel();
        int stageIndex = Services.Profile?.GetCurrentStageIndex() ?? 0;
        started.gameLevelId = finished.gameLevelId = finished2.gameLevelId = stageIndex;
        statistics.UpdateHasTeleport();
        started.isRetry = PlayerPreGameParameters.IsRetry;
        started.extraMovesPurchased = PlayerPreGameParameters.ExtraMovesPurchased;
        started.rainbowPurchased = PlayerPreGameParameters.RainbowPurchased;
        started.fruitAndJamPurchased = PlayerPreGameParameters.FruitAndJamPurchased;
        started.DoubleLinePurchased = PlayerPreGameParameters.DoubleLinePurchased;
        started.DoubleAreaPurchased = PlayerPreGameParameters.DoubleAreaPurchased;
        started.RainbowAreaPurchased = PlayerPreGameParameters.RainbowAreaPurchased;
        started.Attempt = Services.Profile?.GetNumberOfTimesOnActualLevel() ?? 0;
        statistics.LogGameLevelStartedEvent();
        PlayerPreGameParameters.ResetPlayerPregameParameters();
    }

    // ---- Player actions ----

    /// <summary>The player asks to move <paramref name="p1"/> onto its neighbour <paramref name="p2"/>.</summary>
    public void BoardChangedByPlayer(Piece p1, Piece p2)
    {
        if (!IsLoaded) return;
        statistics.ResetShufflesInARow();
        SetTouchInteraction(false);
        var animation = Presentation.Animation;
        if (!_logicalBoard.CanSwap(p1, p2)
            || !_logicalBoard.CheckMatchOnSwap(p1, p2, _destroyedPieces, _instantiatePieces, _discoveredTreasures))
        {
            animation?.DoDoubleSwap(p1, p2);
            return;
        }
        _comboSequenceCounter = 1;
        _goalsManager.UpdateCollectGoals(_destroyedPieces, _discoveredTreasures);
        _gravityController.RunGravity();
        animation?.ConfigureDestroy(_destroyedPieces, _instantiatePieces, _discoveredTreasures, true, 1);
        animation?.DoSwap(p1, p2);
        _updateBubbleWhenStabilize = true;
        bool balancing = _balancingAnalyzer.TryActivateDynamicBalancing(_moveCounter);
        UpdateMoveCounter();
        Presentation.Events?.DispatchByType<Match3SwapEvent>();
        if (balancing)
        {
            if (IsDoubleFruitOn()) statistics.RegisterADoubleFruitMove(true);
            if (IsMissingFruitOn()) statistics.RegisterAMissingFruitMove(true);
        }
        else
        {
            statistics.RegisterADoubleFruitMove(false);
            statistics.RegisterAMissingFruitMove(false);
        }
    }

    /// <summary>Destroys a cell with an in-game booster; no move is spent.</summary>
    public void ForceDestroy(GridPosition position, BoosterInfo.InGameBoosters booster)
    {
        if (!IsLoaded) return;
        SetTouchInteraction(false);
        var animation = Presentation.Animation;
        animation?.TriggerIdleFromHint();
        _logicalBoard.DestroyPosition(position, _destroyedPieces, _instantiatePieces, _discoveredTreasures, booster);
        _gravityController.RunGravity();
        _goalsManager.UpdateCollectGoals(_destroyedPieces, _discoveredTreasures);
        animation?.ConfigureDestroy(_destroyedPieces, _instantiatePieces, _discoveredTreasures, true, 1);
        animation?.TriggerForceDestroy();
        _balancingAnalyzer.TryActivateDynamicBalancing(_moveCounter);
    }

    public void ForceCheckAllBoard()
    {
        Presentation.Animation?.TriggerForceCheck();
        CheckAllBoard();
    }

    /// <summary>The settle check, called by the presentation when a phase has been played; the first rule that applies ends it.</summary>
    public void CheckAllBoard()
    {
        if (!IsLoaded) return;
        var animation = Presentation.Animation;
        _goalsManager.UpdateUI();

        if (BoardHasSomethingToDestroy())
        {
            _shuffleCounter = 0;
            _comboSequenceCounter++;
            _goalsManager.UpdateCollectGoals(_destroyedPieces, _discoveredTreasures);
            _gravityController.RunGravity();
            animation?.ConfigureDestroy(_destroyedPieces, _instantiatePieces, _discoveredTreasures, false, _comboSequenceCounter);
            return;
        }
        _comboSequenceCounter = 0;

        if (_goalsManager.CheckWinCondition())
        {
            SetTouchInteraction(false);
            return;
        }

        if (_moveCounter <= 0 && stageConfig.numberOfMoves >= 1 && !_updateBubbleWhenStabilize)
        {
            SetGameOver(true);
            if (OnOutOfMoves == null) Match3Log.Error(ERR_NO_OUT_OF_MOVES_LISTENER);
            else OnOutOfMoves();
            return;
        }

        if (_updateBubbleWhenStabilize && _goalsManager.CheckGameOverByBubble())
        {
            EndGameLose();
            OnBubbleEscaped?.Invoke();
            return;
        }

        if (CheckGameOverByShuffle())
        {
            EndGameLose();
            if (OnGameOverByShuffle == null) Match3Log.Error(ERR_NO_GAME_OVER_LISTENER);
            else OnGameOverByShuffle();
            return;
        }

        if (_updateBubbleWhenStabilize)
        {
            var data = _bubbleController.UpdateBubbles();
            animation?.ConfigurePreIdle(data);
            _updateBubbleWhenStabilize = false;
            return;
        }

        _logicalBoard.GetMatchHints(_matchHints, HINTS_ASKED, false);
        if (_matchHints.Count > 0)
        {
            _shuffleCounter = 0;
            animation?.ConfigureStabilize();
            animation?.ConfigureHint(_matchHints);
            return;
        }

        statistics.AddShufflesInARow();
        statistics.GameLevelFinishedEvent.autoReshuffleCount++;
        _shuffleCounter++;
        _logicalBoard.AutoShuffle(_shuffleData);
        animation?.ConfigureShuffle(_shuffleData);
        if (_shuffleData.Count > 0) OnShuffle?.Invoke();
    }

    /// <summary>
    /// The whole-board check (drinks on exits, then matches). A board not written since the check last found nothing
    /// and changed nothing (a bubble step that moved no bubble) has nothing again; the step's lists are emptied all
    /// the same.
    /// </summary>
    private bool BoardHasSomethingToDestroy()
    {
        long writes = _logicalBoard.Writes;
        if (writes == _quietBoardWrites)
        {
            _destroyedPieces.Clear();
            _instantiatePieces.Clear();
            _discoveredTreasures.Clear();
            return false;
        }
        if (_logicalBoard.CheckMatchOnWholeGrid(_destroyedPieces, _instantiatePieces, _discoveredTreasures)) return true;
        if (_logicalBoard.Writes == writes) _quietBoardWrites = writes;
        return false;
    }

    /// <summary>The presentation reports the board idle.</summary>
    public void Stabilize() => OnStabilize?.Invoke();

    /// <summary>
    /// No move is left after the shuffles allowed. The hints are searched only then: the search reads nothing but the
    /// board, so the settle check finds the same hints when it next asks for them.
    /// </summary>
    public bool CheckGameOverByShuffle()
    {
        if (_shuffleCounter < Match3Constants.SHUFFLES_TO_GAMEOVER) return false;
        _logicalBoard.GetMatchHints(_matchHints, HINTS_ASKED, false);
        return _matchHints.Count == 0;
    }

    public void EndGameLose()
    {
        SetTouchInteraction(false);
        _matchHints.Clear();
        Presentation.Animation?.ConfigureStabilize();
        Presentation.Animation?.ConfigureHint(_matchHints);
        SetGameOver(true);
    }

    public void SetGameOver(bool value)
    {
        var profile = Services.Profile;
        if (profile == null) return;
        profile.lostMatch3Stage = value;
        if (value) profile.mostRecentLostStage = profile.GetCurrentStageIndex();
    }

    public bool gameOver => Services.Profile?.lostMatch3Stage ?? false;

    // ---- Win phase ----

    /// <summary>The goals are complete: the end-game step runs once the presentation is idle.</summary>
    public void OnAllGoalsCompleted()
    {
        OnPreEndGameWin?.Invoke();
        var animation = Presentation.Animation;
        animation?.ConfigureEndGame(_runEndGameStep);
        var scheduler = Presentation.Scheduler;
        if (scheduler != null) scheduler.RunWhenCondition(_noAnimationRunning, _triggerEndGame);
        else if (animation != null) animation.TriggerEndGame();
        else RunEndGameStep();
    }

    /// <summary>One step of the win phase: another bonus round while moves or specials are left, else the coins are paid.</summary>
    public void RunEndGameStep()
    {
        if (ShouldExecuteBonus())
        {
            if (!isAllGoalsCompleted)
            {
                _gravityController.SetBonusProbabilities();
                statistics.GameLevelFinishedEvent.movesLeft = _moveCounter;
                isAllGoalsCompleted = true;
                StartBonus(true);
            }
            else
            {
                StartBonus(false);
            }
            return;
        }
        var profile = Services.Profile;
        if (profile != null) profile.SetCurrentSC(profile.GetCurrentSC() + _coinsCounter, MATCH3_REWARD_SOURCE_KEY);
        statistics.GameLevelFinishedEvent.softCurrencyEarned = _coinsCounter;
        OnEndGameWin?.Invoke();
    }

    public bool ShouldExecuteBonus() => _moveCounter > 0 || _logicalBoard.GetSpecialPiecesInBoard().Count > 0;

    /// <summary>A bonus round: the specials on the board, then (unless only specials) plain pieces turned into specials, at most 7 in all.</summary>
    public void StartBonus(bool onlySpecialsInBoard)
    {
        const int most = Match3Constants.BONUS_SPECIAL_PIECES_PER_ROUND;
        _bonusPieces.Clear();
        var tiles = _logicalBoard.tiles;
        foreach (var cell in _logicalBoard.GetSpecialPiecesInBoard())
        {
            if (_bonusPieces.Count >= most) break;
            AddBonusPiece(cell.x, cell.y, tiles[cell.x, cell.y].layers[Match3Constants.MATCHABLE_LAYER]);
        }
        if (!onlySpecialsInBoard && _bonusPieces.Count < most)
        {
            _logicalBoard.UpdateShuffablePieces(true);
            var positions = _logicalBoard.shuffablePieces;
            ShuffleInPlace(positions);
            int k = _bonusPieces.Count;
            int taken = 0;
            for (int i = k; i < positions.Count && taken < _moveCounter && _bonusPieces.Count < most; i++)
            {
                var cell = positions[i];
                int id = tiles[cell.x, cell.y].layers[Match3Constants.MATCHABLE_LAYER];
                int special = pieceConfig.GetRandomSpecialId(pieceConfig.GetEntry(id).matchableId, LogicalDestroyer.BonusSpecialKinds, Level.Random);
                if (special == -1) continue;
                _logicalBoard.SetPiece(cell.x, cell.y, Match3Constants.MATCHABLE_LAYER, special);
                AddBonusPiece(cell.x, cell.y, special);
                taken++;
            }
        }
        if (_bonusPieces.Count == 0 && !onlySpecialsInBoard) MoveCounter = 0;
        _logicalBoard.DestroyPositions(_bonusPieces, _destroyedPieces, _instantiatePieces, _discoveredTreasures);
        _gravityController.RunGravity();
        var animation = Presentation.Animation;
        animation?.ConfigureDestroy(_destroyedPieces, _instantiatePieces, _discoveredTreasures, true, 1);
        animation?.ConfigureBonus(_bonusPieces);
    }

    private void AddBonusPiece(int x, int y, int id)
    {
        var piece = _bonusPiecePool[_bonusPieces.Count];
        piece.x = x;
        piece.y = y;
        piece.id = id;
        _bonusPieces.Add(piece);
    }

    private static Piece[] NewPieces(int count)
    {
        var pieces = new Piece[count];
        for (int i = 0; i < count; i++) pieces[i] = new Piece();
        return pieces;
    }

    /// <summary>Fisher–Yates with the level's generator.</summary>
    private void ShuffleInPlace(List<GridPosition> list)
    {
        var random = Level.Random;
        var cells = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (int i = cells.Length - 1; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (cells[i], cells[j]) = (cells[j], cells[i]);
        }
    }

    /// <summary>The level flow's bonus music, when its goals-completed banner ends.</summary>
    public void PlayBonusLoop()
    {
        bgmLoopHandle?.Stop();
        bgmLoopHandle = Presentation.Host?.PlayCue(ENDGAME_MUSIC_CUE);
        Presentation.Host?.TransitionToDefaultSnapshot(SNAPSHOT_BLEND_SECONDS);
    }

    // ---- Platform ----

    public void SetTouchInteraction(bool enable)
    {
        SetQATools(enable);
        var host = Presentation.Host;
        if (host == null) return;
        host.SetTouchEnabled(enable);
        host.SetHudInteractable(enable);
    }

    public bool isTouchLocked() => Presentation.Host != null && !Presentation.Host.IsTouchEnabled;

    public void SetQATools(bool enable)
    {
        if (debugTools) Presentation.Host?.SetQAToolsInteractable(enable);
    }

    public void Pause()
    {
        if (Presentation.Host != null) Presentation.Host.TimeScale = 0f;
    }

    public void Unpause()
    {
        if (Presentation.Host != null) Presentation.Host.TimeScale = _timeScale;
    }

    public void SetDefaultTimeScale(float scale) => _timeScale = scale;

    public void SetBGMLoop(bool setValue)
    {
        if (bgmLoopHandle == null) return;
        if (setValue) bgmLoopHandle.Resume();
        else bgmLoopHandle.Pause();
    }

    /// <summary>The level scene goes away: the music stops and time runs normally again.</summary>
    public void OnDisable()
    {
        bgmLoopHandle?.Stop();
        bgmLoopHandle = null;
        if (Presentation.Host != null) Presentation.Host.TimeScale = 1f;
    }

    /// <summary>A diagnostic: every layer-1 id on the board must be in the catalogue; returns the cells that are not.</summary>
    public List<GridPosition> AssertConsistency()
    {
        var bad = new List<GridPosition>();
        for (int x = 0; x < Match3Constants.BOARD_WIDTH; x++)
            for (int y = 0; y < Match3Constants.BOARD_HEIGHT; y++)
            {
                int id = _logicalBoard.tiles[x, y].layers[Match3Constants.MATCHABLE_LAYER];
                if (id != -1 && !pieceConfig.TryGetEntry(id, out _))
                {
                    Match3Log.Error($"Match3Controller: unknown piece {id} at ({x},{y})");
                    bad.Add(new GridPosition(x, y));
                }
            }
        return bad;
    }
}
