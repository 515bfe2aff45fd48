using System.Collections;
using Lumaris.Engine;
using Lumaris.Match3;

namespace Lumaris.Tools.Editor;

/// <summary>
/// Plays one attempt at a stage on a level's logical board, without pictures, the way a player of a chosen skill
/// would. Each move is a uniform pick among the board's possible moves (Dummy) or, for Smart, the outcome of
/// simulating every candidate from a snapshot, scoring each resulting state with the profile's weights and taking
/// the candidate at the rank the intelligence selects. The level's rule parts are wired by its turn controller,
/// whose services are a throwaway profile and wallet; its own end-of-level sequence is detached, the attempt runs
/// its own settle step. Every draw comes from the level's generator, so an attempt replays from its seed.
/// </summary>
public sealed partial class AIMatch3Controller
{
    public const int MORE_MOVES_EXTENSION = 5;
    public const int MORE_MOVES_EXTENSIONS = 2;
    public const int HINTS_ASKED = 5;
    public const int DUMMY_CANDIDATES = 20;
    public const int SMART_CANDIDATES = 100;
    public const float WIN_SCORE = 2147483648f;
    public const string LOG_INITIALIZED = "Automatic Player Initialized!";
    public const string LOG_GOALS_COMPLETED = "AI: GoalsCompleted!";

    // Bound parts.
    public PieceConfig pieceConfig { get; private set; }
    public TreasureConfigList treasureConfig { get; private set; }
    public StageConfig stage { get; private set; }
    public AutomaticPlayerProfile profile { get; private set; }
    public Match3Level Level { get; private set; }
    public Match3Controller LevelController { get; private set; }
    public LogicalBoard Board { get; private set; }
    public GravityController Gravity { get; private set; }
    public BoosterController Boosters { get; private set; }
    public GoalsManager Goals { get; private set; }
    public BubbleController Bubbles { get; private set; }
    public SpawnerManager Spawners { get; private set; }
    public BalancingAnalyzer Balancing { get; private set; }
    public Match3BoardGraph boardToGraph { get; private set; }

    // Work lists.
    private readonly List<DestroyedPiece> _destroyedPieces = new(16);
    private readonly List<Piece> _instantiatePieces = new(16);
    private readonly List<int> _discoveredTreasures = new(16);
    private readonly List<MatchHint> _hints = new(16);
    private readonly List<ShuffleInfo> _shuffleData = new(99);
    private readonly List<MatchHint> _candidates = new(16);
    private readonly List<(int index, float score)> _scores = new(16);
    private readonly Match3GameState _initial = new();
    private readonly Match3GameState _final = new();
    private readonly List<List<int>> _spawnerMemory = new();
    private readonly List<(VanishableProbability chance, int probability, int defaultProbability, int multiplier)> _drinkChances = new();
    private int _bubbleMultiplier;
    private int[] _vanishCells = Array.Empty<int>();

    public float intelligence;
    public float maxIntelligence;
    /// <summary>Whether the played move draws the refills its simulation drew (see <see cref="RunSettings.RefillsForeseen"/>).</summary>
    public bool refillsForeseen = true;
    /// <summary>Whether the moves are chosen by their look on the board alone (see <see cref="RunSettings.LooksOnly"/>).</summary>
    public bool looksOnly;
    public int moveCounter;
    public int totalUsedMoves;
    public int useMoreMoves;
    public int shuffleCounter;
    public int specialPiecesCreated;
    public bool gameOverByBubble;
    public bool updateBubbleWhenStabilize;
    /// <summary>The moves the attempt starts with: the stage's, plus 5 with the pre-game extra-moves booster.</summary>
    public int startingMoves;
    public AutomaticPlayerOutput Output { get; private set; }

    /// <summary>The generator of the Smart strategy's simulation seeds (one per move), seeded from the attempt's seed.</summary>
    private RandomStream _seeds;
    private Action _countSpecial;
    private Action _logGoals;

    /// <summary>When set, <see cref="LastChoice"/> keeps the simulated state of each chosen Smart candidate.</summary>
    public bool KeepChosenSimulation;
    /// <summary>The simulated end state of the last chosen candidate (with <see cref="KeepChosenSimulation"/>).</summary>
    public Match3GameState LastChoice { get; private set; }
    /// <summary>The candidates and scores of the last Smart move, in candidate order.</summary>
    public IReadOnlyList<(int index, float score)> LastScores => _scores;
    public IReadOnlyList<MatchHint> LastCandidates => _candidates;

    /// <summary>
    /// Binds and prepares an attempt on <paramref name="level"/> (reused between attempts) with its generator
    /// seeded from <paramref name="seed"/>. <paramref name="services"/> must be throwaway: the level's turn
    /// controller reads the pre-game boosters from its profile and spends them there.
    /// </summary>
    public void Init(Match3Level level, StageConfig stageToPlay, RunSettings settings, Match3Services services, int seed)
    {
        if (stageToPlay == null) throw new ArgumentNullException(nameof(stageToPlay));
        settings ??= new RunSettings();
        Level = level ?? new Match3Level(seed);
        Level.Seed(seed);
        _seeds = new RandomStream(unchecked(seed * 31 + 17));
        stage = stageToPlay;
        maxIntelligence = settings.MaxIntelligence;
        intelligence = settings.Intelligence;
        profile = settings.PlayerProfile;
        refillsForeseen = settings.RefillsForeseen;
        looksOnly = settings.LooksOnly;
        Output = null;

        LevelController = new Match3Controller(Level, services, new Match3Presentation(), stageToPlay);
        LevelController.Init();
        if (!LevelController.IsLoaded) throw new InvalidOperationException($"the stage '{stageToPlay.name}' cannot be played");
        BindLevelParts();
        // The attempt decides the end itself: the level's win sequence (bonus rounds) must never run here.
        Goals.OnAllGoalsCompleted -= LevelController.OnAllGoalsCompleted;
        useMoreMoves = settings.UseMoreMoves ? MORE_MOVES_EXTENSIONS : 0;
    }

    /// <summary>Binds the level controller's parts and prepares the attempt's counters and memories.</summary>
    private void BindLevelParts()
    {
        pieceConfig = LevelController.pieceConfig;
        treasureConfig = LevelController.treasureConfig;
        Board = Level.Board;
        Gravity = Level.Gravity;
        Boosters = Level.Boosters;
        Goals = Level.Goals;
        Bubbles = Level.Bubbles;
        Spawners = Level.Spawners;
        Balancing = Level.Balancing;
        boardToGraph = LevelController.boardToGraph;

        _countSpecial ??= () => specialPiecesCreated++;
        _logGoals ??= () => QZLogVerbose(LOG_GOALS_COMPLETED);
        var destroyer = Board.GetDestroyer();
        destroyer.OnSpecialPieceCreated -= _countSpecial;
        destroyer.OnSpecialPieceCreated += _countSpecial;
        Goals.OnAllGoalsCompleted -= _logGoals;
        Goals.OnAllGoalsCompleted += _logGoals;

        gameOverByBubble = false;
        updateBubbleWhenStabilize = false;
        startingMoves = LevelController.MoveCounter;
        moveCounter = totalUsedMoves = startingMoves;
        useMoreMoves = 0;
        specialPiecesCreated = shuffleCounter = 0;

        var vanish = new List<int>();
        foreach (var cell in Board.vanishPoints) vanish.Add(cell.y + Match3Constants.BOARD_HEIGHT * cell.x);
        _vanishCells = vanish.ToArray();
        _spawnerMemory.Clear();
        foreach (var spawner in Spawners.spawners.Values) _spawnerMemory.Add(new List<int>(spawner.lastSpawnedPieces));
        QZLogVerbose(LOG_INITIALIZED);
    }

    private static void QZLogVerbose(string message) => Lumaris.Framework.QZDebug.Log(message, "", Lumaris.Framework.SourceTypes.Game);

    /// <summary>Plays the attempt to its end and returns its output.</summary>
    public AutomaticPlayerOutput PlayToEnd(int stepLimit = 0)
    {
        if (stepLimit <= 0) stepLimit = 20 * (startingMoves + MORE_MOVES_EXTENSION * MORE_MOVES_EXTENSIONS) + 100;
        var routine = Play();
        int steps = 0;
        while (routine.MoveNext())
        {
            if (++steps > stepLimit)
                throw new InvalidOperationException($"the attempt made no progress in {stepLimit} steps ({moveCounter} moves left)");
        }
        return Output;
    }

    /// <summary>The attempt routine: one move per step; when it ends, <see cref="Output"/> is set.</summary>
    public IEnumerator Play()
    {
        moveCounter = startingMoves;
        specialPiecesCreated = shuffleCounter = 0;
        CheckAllBoard();
        while (true)
        {
            if (moveCounter <= 0 || Goals.CheckWinCondition() || GetGameOverStatus() || gameOverByBubble)
            {
                Output = GenerateLog();
                Level.Statistics.Reset();
                yield break;
            }
            PlayOneMove(false);
            updateBubbleWhenStabilize = true;
            CheckAllBoard();
            if (useMoreMoves > 0 && moveCounter == 0)
            {
                useMoreMoves--;
                moveCounter = MORE_MOVES_EXTENSION;
                totalUsedMoves += MORE_MOVES_EXTENSION;
            }
            yield return null;
        }
    }

    /// <summary>The settle step: cascades, the end tests, the bubbles' move, then hints or an automatic shuffle.</summary>
    public void CheckAllBoard()
    {
        while (true)
        {
            if (Board.CheckMatchOnWholeGrid(_destroyedPieces, _instantiatePieces, _discoveredTreasures))
            {
                shuffleCounter = 0;
                Goals.UpdateCollectGoals(_destroyedPieces, _discoveredTreasures);
                Gravity.RunGravity();
                continue;
            }
            if ((moveCounter <= 0 && updateBubbleWhenStabilize) || Goals.CheckWinCondition() || GetGameOverStatus())
            {
                _hints.Clear();
                return;
            }
            if (!updateBubbleWhenStabilize) break;
            if (Goals.CheckGameOverByBubble())
            {
                _hints.Clear();
                gameOverByBubble = true;
                return;
            }
            Bubbles.UpdateBubbles();
            updateBubbleWhenStabilize = false;
        }

        Board.GetMatchHints(_hints, HINTS_ASKED, true);
        if (_hints.Count > 0)
        {
            shuffleCounter = 0;
            return;
        }
        shuffleCounter++;
        Board.AutoShuffle(_shuffleData);
    }

    /// <summary>Out of moves (on a stage with a move limit), or two shuffles in a row that left no move.</summary>
    public bool GetGameOverStatus()
    {
        Board.GetMatchHints(_hints, HINTS_ASKED, true);
        if (moveCounter <= 0 && stage.numberOfMoves > 0) return true;
        return shuffleCounter >= Match3Constants.SHUFFLES_TO_GAMEOVER && _hints.Count == 0;
    }

    public bool CheckGameOver() => GetGameOverStatus();

    public GoalsManager GetGoalsManager() => Goals;

    public void UpdateMoveCounter() => moveCounter--;

    // ---- Moves ----

    /// <summary>
    /// Applies one move: headless, a swap that makes no match changes nothing and spends no move; on the visual
    /// board the two pieces go to the level controller, which plays the move with its animations.
    /// </summary>
    public void SimulateMove(MatchHint hint, bool onVisualBoard = false)
    {
        var from = hint.pieceToSwap;
        var to = from + hint.direction;
        // The two pieces are described again for each move: the turn reads and updates them only while it runs.
        var p1 = _moveFrom;
        p1.x = from.x;
        p1.y = from.y;
        p1.id = Board.GetPieceIdAtPosition(from.x, from.y, Match3Constants.MATCHABLE_LAYER);
        var p2 = _moveTo;
        p2.x = to.x;
        p2.y = to.y;
        p2.id = Board.GetPieceIdAtPosition(to.x, to.y, Match3Constants.MATCHABLE_LAYER);
        if (onVisualBoard) LevelController?.BoardChangedByPlayer(new Piece { x = p1.x, y = p1.y, id = p1.id }, new Piece { x = p2.x, y = p2.y, id = p2.id });
        else BoardChangedByPlayer(p1, p2);
    }

    private readonly Piece _moveFrom = new();
    private readonly Piece _moveTo = new();

    public void BoardChangedByPlayer(Piece p1, Piece p2)
    {
        if (!Board.CheckMatchOnSwap(p1, p2, _destroyedPieces, _instantiatePieces, _discoveredTreasures)) return;
        Goals.UpdateCollectGoals(_destroyedPieces, _discoveredTreasures);
        Gravity.RunGravity();
        Balancing.TryActivateDynamicBalancing(moveCounter);
        UpdateMoveCounter();
    }

    /// <summary>A uniform pick among the board's moves, drawn from the level's generator.</summary>
    /// <summary>One move of the player the run asks for: person-like, smart, or random at intelligence 0.</summary>
    private void PlayOneMove(bool onVisualBoard)
    {
        if (looksOnly) LooksOnlyPlayer(onVisualBoard);
        else if ((int)intelligence != 0) SmartPlayer(onVisualBoard);
        else DummyPlayer(onVisualBoard);
    }

    public void DummyPlayer(bool onVisualBoard = false)
    {
        Board.GetMatchHints(_candidates, DUMMY_CANDIDATES, true);
        if (_candidates.Count == 0) return;
        SimulateMove(_candidates[Level.Random.Range(0, _candidates.Count)], onVisualBoard);
    }

    /// <summary>
    /// Plays the shown move that looks best, as a person judges it from the board without foreseeing anything: a
    /// move making a special (four or more cells) before one that does not, then the most goal
    /// pieces hit, then the most cells, then the lowest (the first shown among equals).
    /// </summary>
    public void LooksOnlyPlayer(bool onVisualBoard = false)
    {
        Board.GetMatchHints(_candidates, SMART_CANDIDATES, true);
        if (_candidates.Count == 0) return;
        int chosen = 0;
        (int special, int goals, int cells, int low) best = (-1, -1, -1, -1);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var look = Look(_candidates[i]);
            if (look.CompareTo(best) > 0) (chosen, best) = (i, look);
        }
        LastLooksOnlyMove = _candidates[chosen];
        SimulateMove(_candidates[chosen], onVisualBoard);
    }

    /// <summary>The move <see cref="LooksOnlyPlayer"/> played last.</summary>
    public MatchHint LastLooksOnlyMove { get; private set; }

    /// <summary>What a shown move looks like: whether it makes a special, the goal pieces it hits, its cells and its lowest row.</summary>
    public (int special, int goals, int cells, int low) Look(MatchHint hint)
    {
        var cells = hint.positions;
        int colour = Board.GetPieceIdAtPosition(hint.pieceToSwap.x, hint.pieceToSwap.y, Match3Constants.MATCHABLE_LAYER);
        if (colour != -1 && pieceConfig.TryGetEntry(colour, out var moved) && moved.matchableId != -1) colour = moved.matchableId;
        int low = 0, goals = 0;
        for (int i = 0; i < cells.Count; i++)
        {
            // The moved piece lands on the hint's destination; the other cells stay.
            GridPosition cell = cells[i] == hint.pieceToSwap ? hint.Destination : cells[i];
            if (cell.y > low) low = cell.y;
            if (OpenGoal(colour)) goals++;
            if (OpenGoal(Board.GetPieceIdAtPosition(cell.x, cell.y, Match3Constants.GRASS_LAYER))) goals++;
            if (OpenGoal(Board.GetPieceIdAtPosition(cell.x, cell.y, Match3Constants.CHAIN_LAYER))) goals++;
            // A drink above the cell comes one row nearer the bottom.
            for (int y = cell.y - 1; y >= 0; y--)
            {
                int above = Board.GetPieceIdAtPosition(cell.x, y, Match3Constants.MATCHABLE_LAYER);
                if (above == Match3Constants.WALL || above == -1) break;
                if (pieceConfig.TryGetEntry(above, out var entry) && entry.vanish && OpenGoal(above)) { goals++; break; }
            }
            foreach (var step in Neighbours)
            {
                int nx = cell.x + step.x, ny = cell.y + step.y;
                if (nx < 0 || ny < 0 || nx >= Match3Constants.BOARD_WIDTH || ny >= Match3Constants.BOARD_HEIGHT) continue;
                int beside = Board.GetPieceIdAtPosition(nx, ny, Match3Constants.MATCHABLE_LAYER);
                if (beside != -1 && pieceConfig.TryGetEntry(beside, out var next) && !next.matchable && OpenGoal(beside)) goals++;
                else if (OpenGoal(Board.GetPieceIdAtPosition(nx, ny, Match3Constants.CHAIN_LAYER))) goals++;
            }
        }
        return (cells.Count >= 4 ? 1 : 0, goals, cells.Count, low);
    }

    private static readonly GridPosition[] Neighbours = { new(1, 0), new(-1, 0), new(0, 1), new(0, -1) };

    /// <summary>Whether the piece is (or wears down into) a goal not yet reached.</summary>
    private bool OpenGoal(int piece)
    {
        for (int depth = 0; piece != -1 && depth < 4; depth++)
        {
            if (Goals.IsAGoal(piece)) return Goals.GetNumberOfCollectedPieces(piece) < Goals.GetPieceCollectGoal(piece);
            if (!pieceConfig.TryGetEntry(piece, out var entry)) return false;
            piece = entry.replaceOnDestroy;
        }
        return false;
    }

    /// <summary>Simulates every candidate, scores it and plays the one at the rank the intelligence selects.</summary>
    public void SmartPlayer(bool onVisualBoard = false)
    {
        int seed = unchecked((int)_seeds.NextUInt());
        var initial = _initial.Capture(Board, Goals, gameOverByBubble);
        SaveSpawnerMemory();
        bool easyZone = Spawners.isInEasyZone;
        Board.GetMatchHints(_candidates, SMART_CANDIDATES, true);
        int specials = specialPiecesCreated, moves = moveCounter, shuffles = shuffleCounter;
        _scores.Clear();
        if (_candidates.Count == 0) return;

        // On the visual board a simulated win must not start the level's win sequence.
        if (onVisualBoard) Goals.OnAllGoalsCompleted -= LevelController.OnAllGoalsCompleted;
        var statistics = Level.Statistics;
        statistics.DrinkGoalProgress.Disable();
        statistics.MultiLevelStatisticsHelper.Disable();
        for (int i = 0; i < _candidates.Count; i++)
        {
            Level.Seed(seed);
            SimulateMove(_candidates[i]);
            updateBubbleWhenStabilize = true;
            CheckAllBoard();
            var final = _final.Capture(Board, Goals, gameOverByBubble);
            _scores.Add((i, GetStateScore(initial, _candidates[i], final)));
            Rewind(initial, easyZone);
            moveCounter = moves;
            shuffleCounter = shuffles;
            specialPiecesCreated = specials;
        }
        statistics.DrinkGoalProgress.Enable();
        statistics.MultiLevelStatisticsHelper.Enable();

        int chosen = ChooseCandidate(_scores, intelligence, maxIntelligence);
        if (KeepChosenSimulation)
        {
            Level.Seed(seed);
            SimulateMove(_candidates[chosen]);
            updateBubbleWhenStabilize = true;
            CheckAllBoard();
            LastChoice = new Match3GameState().Capture(Board, Goals, gameOverByBubble);
            Rewind(initial, easyZone);
            moveCounter = moves;
            shuffleCounter = shuffles;
            specialPiecesCreated = specials;
        }
        // The real move draws the same refills as its simulation, unless the bot is not to foresee them: then it draws
        // refills of its own, from the next seed of the attempt.
        int played = seed;
        if (!refillsForeseen) played = unchecked((int)_seeds.NextUInt());
        Level.Seed(played);
        if (onVisualBoard) Goals.OnAllGoalsCompleted += LevelController.OnAllGoalsCompleted;
        SimulateMove(_candidates[chosen], onVisualBoard);
    }

    private void Rewind(Match3GameState state, bool easyZone)
    {
        state.Restore(Board, Goals);
        gameOverByBubble = state.gameOverByBubble;
        RestoreSpawnerMemory();
        Spawners.isInEasyZone = easyZone;
    }

    /// <summary>
    /// The candidate at rank k = ceiling(intelligence × n / maxIntelligence) of the scores sorted ascending (stable;
    /// a score that is not a number is lower than every number). An intelligence outside the scale fails.
    /// </summary>
    public static int ChooseCandidate(List<(int index, float score)> scores, float intelligence, float maxIntelligence)
    {
        var sorted = new List<(int index, float score)>(scores);
        // A stable insertion sort: equal scores keep candidate order.
        for (int i = 1; i < sorted.Count; i++)
        {
            var item = sorted[i];
            int j = i - 1;
            while (j >= 0 && Lower(item.score, sorted[j].score))
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = item;
        }
        int k = (int)MathF.Ceiling(intelligence * sorted.Count / maxIntelligence);
        if (k - 1 < 0 || k - 1 >= sorted.Count)
            throw new ArgumentOutOfRangeException(nameof(intelligence), $"intelligence {intelligence} of {maxIntelligence} selects rank {k} of {sorted.Count} candidates");
        return sorted[k - 1].index;
    }

    private static bool Lower(float a, float b)
    {
        if (float.IsNaN(a)) return !float.IsNaN(b);
        if (float.IsNaN(b)) return false;
        return a < b;
    }

    /// <summary>
    /// Keeps what a simulation changes outside the snapshot and the next refills depend on: each spawner's memory,
    /// the drinks' spawn chances and the bubbles' spawn chance.
    /// </summary>
    private void SaveSpawnerMemory()
    {
        _drinkChances.Clear();
        foreach (int drink in Board.GetPieceCounters().Keys)
        {
            var chance = Gravity.GetDrinkProbability(drink);
            if (chance != null) _drinkChances.Add((chance, chance.probability, chance.defaultProbability, chance.multiplier));
        }
        _bubbleMultiplier = Bubbles.AccumulatedMultiplier;
        int i = 0;
        foreach (var spawner in Spawners.spawners.Values)
        {
            if (i == _spawnerMemory.Count) _spawnerMemory.Add(new List<int>());
            _spawnerMemory[i].Clear();
            _spawnerMemory[i].AddRange(spawner.lastSpawnedPieces);
            i++;
        }
    }

    private void RestoreSpawnerMemory()
    {
        foreach (var (chance, probability, defaultProbability, multiplier) in _drinkChances)
        {
            chance.probability = probability;
            chance.defaultProbability = defaultProbability;
            chance.multiplier = multiplier;
        }
        Bubbles.AccumulatedMultiplier = _bubbleMultiplier;
        int i = 0;
        foreach (var spawner in Spawners.spawners.Values)
        {
            spawner.lastSpawnedPieces.Clear();
            spawner.lastSpawnedPieces.AddRange(_spawnerMemory[i++]);
        }
    }

    // ---- Snapshot ----

    public Match3GameState SaveCurrentGameState() => new Match3GameState().Capture(Board, Goals, gameOverByBubble);

    public void RestoreGameState(Match3GameState state)
    {
        state.Restore(Board, Goals);
        gameOverByBubble = state.gameOverByBubble;
    }

    // ---- Score ----

    /// <summary>The score of a simulated state (the board's current one); the hint takes no part.</summary>
    public float GetStateScore(Match3GameState initialState, MatchHint hint, Match3GameState finalState)
    {
        if (profile == null) profile = AutomaticPlayerProfile.Load(AutomaticPlayerProfile.DEFAULT_PROFILE) ?? new AutomaticPlayerProfile { name = AutomaticPlayerProfile.DEFAULT_PROFILE };
        if (Goals.CheckWinCondition()) return WIN_SCORE;

        int goalsDone = 0;
        foreach (var pair in finalState.pieceCollectGoals)
        {
            int target = Goals.GetPieceCollectGoal(pair.Key);
            if (target > 0) goalsDone += Math.Min(1, pair.Value.collected / target);
        }
        int treasureCollected = finalState.treasureGoalState.collected;

        float drinkCollected = CalculateDrinkCollectedScore(initialState, finalState);
        float drinkOnboard = CalculateDrinkOnboardScore(initialState, finalState);

        var terms = BoardTerms(finalState, pieceConfig, specialPiecesCreated);
        int weighted = unchecked(profile.specials * terms.specials + profile.grass * terms.grass + profile.chain * terms.chain
            + profile.box * terms.box - profile.treasure * finalState.treasureMap.Count);
        int bubbles = unchecked(profile.bubbleAware * terms.bubble);
        return (drinkCollected + drinkOnboard) * profile.juice + weighted + (goalsDone + treasureCollected) * profile.goal + bubbles;
    }

    /// <summary>The drinks a move brought out, times the goal weight, while drinks are a goal; 0 without the distance graph.</summary>
    public float CalculateDrinkCollectedScore(Match3GameState initialState, Match3GameState finalState)
    {
        int juiceId = pieceConfig.JuiceId;
        if (!Goals.IsAGoal(juiceId) || boardToGraph == null) return 0;
        int before = initialState.pieceCollectGoals.TryGetValue(juiceId, out var b) ? b.collected : 0;
        int after = finalState.pieceCollectGoals.TryGetValue(juiceId, out var a) ? a.collected : 0;
        return (after - before) * profile.goal;
    }

    /// <summary>How much nearer to their exits the move brought the drinks on the board; 0 without the distance graph.</summary>
    public float CalculateDrinkOnboardScore(Match3GameState initialState, Match3GameState finalState) =>
        boardToGraph == null ? 0 : GetTotalVanishingDistance(initialState) - GetTotalVanishingDistance(finalState);

    /// <summary>A box (destructible, not matchable, without gravity) lowers the count by its id.</summary>
    public static void UpdateBoxScore(ref int box, PieceConfigEntry piece)
    {
        if (piece.destructible && !piece.matchable && !piece.gravity) box -= piece.id;
    }

    /// <summary>An under-layer piece lowers the count by 1, and by 1 more when it turns into another when destroyed.</summary>
    public static void UpdateGrassScore(ref int grass, PieceConfig pieces, int underLayerPiece)
    {
        if (underLayerPiece == -1) return;
        grass -= 1;
        if (pieces.TryGetEntry(underLayerPiece, out var u) && u.replaceOnDestroy != -1) grass -= 1;
    }

    /// <summary>A cover piece lowers the count by 1.</summary>
    public static void UpdateChainScore(ref int chain, int coverPiece)
    {
        if (coverPiece != -1) chain -= 1;
    }

    /// <summary>A bubble lowers the count by 9 − (rows to the nearest bubble exit above it in its column); nothing without one.</summary>
    public static void UpdateBubbleScore(ref int bubble, Match3GameState state, int x, int y)
    {
        if (y >= 0) bubble -= BubbleDanger(state, x, y);
    }

    /// <summary>The per-cell counts of a state's score: boxes, grass, chains, bubbles and the specials count.</summary>
    public static (int box, int grass, int chain, int bubble, int specials) BoardTerms(Match3GameState state, PieceConfig pieces, int specialPiecesCreated)
    {
        int box = 0, grass = 0, chain = 0, bubble = 0, specials = 0;
        for (int x = 0; x < Match3Constants.BOARD_WIDTH; x++)
        {
            for (int y = 0; y < Match3Constants.BOARD_HEIGHT; y++)
            {
                ref var layers = ref state.tiles[x, y].layers;
                int piece = layers[Match3Constants.MATCHABLE_LAYER];
                if (piece != -1 && pieces.TryGetEntry(piece, out var entry))
                {
                    UpdateBoxScore(ref box, entry);
                    if (entry.isBubble) UpdateBubbleScore(ref bubble, state, x, y);
                }
                UpdateGrassScore(ref grass, pieces, layers[Match3Constants.GRASS_LAYER]);
                UpdateChainScore(ref chain, layers[Match3Constants.CHAIN_LAYER]);
                specials += specialPiecesCreated;
            }
        }
        return (box, grass, chain, bubble, specials);
    }

    /// <summary>9 − (rows to the nearest bubble exit above, in the same column); 0 when the column has none.</summary>
    private static int BubbleDanger(Match3GameState state, int x, int y)
    {
        for (int r = y; r >= 0; r--)
            if (state.tiles[x, r].isBubbleVanishTile) return 9 - (y - r);
        return 0;
    }

    /// <summary>Over the cells holding a drink: the sum of each one's shortest graph distance to an exit.</summary>
    public float GetTotalVanishingDistance(Match3GameState state)
    {
        float total = 0;
        for (int x = 0; x < Match3Constants.BOARD_WIDTH; x++)
        {
            for (int y = 0; y < Match3Constants.BOARD_HEIGHT; y++)
            {
                int piece = state.tiles[x, y].layers[Match3Constants.MATCHABLE_LAYER];
                if (piece == -1 || !pieceConfig.TryGetEntry(piece, out var entry) || !entry.vanish) continue;
                total += GetShortestVanishingDistance(x, y);
            }
        }
        return total;
    }

    public float GetShortestVanishingDistance(int x, int y)
    {
        float best = float.PositiveInfinity;
        foreach (int cell in _vanishCells)
        {
            float d = boardToGraph.GetDistanceBetweenTiles(x, y, cell / Match3Constants.BOARD_HEIGHT, cell % Match3Constants.BOARD_HEIGHT);
            if (d < best) best = d;
        }
        return best;
    }

    // ---- Output ----

    public AutomaticPlayerOutput GenerateLog()
    {
        var output = new AutomaticPlayerOutput
        {
            moves = totalUsedMoves - moveCounter,
            movesLeft = moveCounter,
            shuffles = shuffleCounter,
            specialPiecesCreated = specialPiecesCreated,
        };
        Goals.GetCollectGoalsStatus(output.goals);
        int juiceId = pieceConfig.JuiceId;
        var drink = output.goals.FirstOrDefault(g => g.GoalId == juiceId);
        if (drink != null)
            output.DrinkGoalStatus = new GoalStatus(drink.goalName, Goals.GetPieceCollectGoal(juiceId), Goals.GetNumberOfCollectedPieces(juiceId), juiceId);
        var treasure = Goals.GetTreasureCollectGoalStatus();
        if (treasure.goal > 0)
        {
            var grass = Level.Statistics.MultiLevelStatisticsHelper.GrassAnalyticsHelper;
            output.goals.Add(new GoalStatus("object_grass", grass.GrassGoals, grass.CollectedGrass));
            output.goals.Add(new GoalStatus("Seahorse", treasure.goal, treasure.collected));
        }
        output.won = Goals.CheckWinCondition();
        return output;
    }
}
