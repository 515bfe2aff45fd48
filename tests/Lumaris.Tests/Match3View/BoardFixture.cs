/*
 * Builds a headless match-3 board that the view tests step by hand. BoardFixture starts an engine,
 * loads a logical board from a stage, puts FakeRules and SoundLog into the static
 * Match3ViewServices, and then builds the visible board, the state machine and the animation
 * driver on a single root object. View and driver call into FakeRules, which records requests in
 * lists and counters but carries out no game logic, so a test plays the rules' part by calling the
 * driver itself. The current level and the view services are static, so a test must dispose its
 * fixture before the next one relies on them.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Match3;
using Lumaris.Match3View;
using Xunit;

namespace Lumaris.Tests.Match3View;

/// <summary>A turn controller that records what the view asks of it and answers from plain fields.</summary>
internal sealed class FakeRules : IMatch3ViewRules
{
    public LogicalBoard Board { get; set; }
    public PieceConfig PieceConfig { get; set; }
    public TreasureConfigList TreasureConfig { get; set; }
    public Dictionary<GridPosition, GravityPath> Paths = new();
    public IReadOnlyDictionary<GridPosition, GravityPath> GravityPaths => Paths;
    public HashSet<GridPosition> TeleportExits = new();
    public bool IsTeleportOut(int x, int y) => TeleportExits.Contains(new GridPosition(x, y));

    /// <summary>
    /// Accepted writes to MoveCounter with the game time of each. The starting 20 sits in the
    /// backing field directly, so it leaves no entry here.
    /// </summary>
    public readonly List<(float time, int value)> MoveSets = new();
    private int moves = 20;
    public int MoveCounter
    {
        get => moves;
        set
        {
            // A negative value is dropped whole: the counter keeps its old value and MoveSets
            // gains no entry. Zero is accepted.
            if (value < 0) return;
            moves = value;
            MoveSets.Add((GameTime.Time, value));
        }
    }
    public int CoinsCounter { get; set; }
    public bool GameOver { get; set; }
    public bool IsAllGoalsCompleted { get; set; }
    public bool UpdateBubbleWhenStabilize { get; set; }
    public bool PreGameBoostersPending { get; set; }
    public bool IsHardLevel { get; set; }
    public HashSet<int> Goals = new();
    public bool IsAGoal(int pieceId) => Goals.Contains(pieceId);
    public List<CollectGoalState> PieceGoalList = new();
    public IReadOnlyList<CollectGoalState> PieceGoals => PieceGoalList;
    public CollectGoalState TreasureGoal { get; set; } = new CollectGoalState(-1, 0, 0);
    public event Action<CollectGoalState> PieceGoalUpdated;
    public event Action<CollectGoalState> TreasureGoalUpdated;
    public event Action<int, bool, bool> MoveCounterUpdated;
    public event Action Shuffled;
    /// <summary>
    /// Setting a property raises none of these events; a test that wants the view to hear of a
    /// change calls the Raise method itself. With no subscriber the call does nothing.
    /// </summary>
    public void RaisePieceGoal(CollectGoalState s) => PieceGoalUpdated?.Invoke(s);
    public void RaiseTreasureGoal(CollectGoalState s) => TreasureGoalUpdated?.Invoke(s);
    public void RaiseMoves(int n, bool animated, bool withDelay) => MoveCounterUpdated?.Invoke(n, animated, withDelay);
    public void RaiseShuffle() => Shuffled?.Invoke();
    public int BonusEndGameCoin { get; set; } = 10;
    public int BonusCoinAmountBySpecialPiece { get; set; } = 3;

    public int CheckAllBoardCalls;
    /// <summary>
    /// Counts the call and configures no next step. A machine that reaches CheckMatch therefore
    /// stays there until the test fires something, which is what lets the flow tests end in that
    /// state.
    /// </summary>
    public void CheckAllBoard() => CheckAllBoardCalls++;

    public readonly List<bool> Touch = new();
    public void SetTouchInteraction(bool enabled) => Touch.Add(enabled);
    public int StabilizeCalls;
    public void Stabilize() => StabilizeCalls++;
    public readonly List<(Piece, Piece)> PlayerSwaps = new();
    public void BoardChangedByPlayer(Piece moved, Piece other) => PlayerSwaps.Add((moved, other));
    public int SelectedInGameBooster { get; set; }
    public readonly List<(int, GridPosition)> Boosters = new();
    public void ActivateInGameBooster(int booster, GridPosition cell) => Boosters.Add((booster, cell));
    public int Banners;
    public void ShowGoalsCompletedBanner(Action onFinish)
    {
        Banners++;
        // The callback runs at once, inside the call, so no banner time passes. The counter is
        // raised first, so code run by the callback already sees this banner counted.
        onFinish();
    }
}

/// <summary>Counts the cues the view plays.</summary>
internal sealed class SoundLog : IBoardSounds
{
    public readonly List<(string cue, bool additively, float time)> Played = new();
    public void Play(string cue, bool additively) => Played.Add((cue, additively, GameTime.Time));
    /// <summary>
    /// Matches the cue name alone; additive and ordinary plays are counted together.
    /// </summary>
    public int Count(string cue) => Played.Count(p => p.cue == cue);
}

/// <summary>
/// A headless level board: a logical board loaded with a stage, the fake turn controller, the visible board and
/// the animation driver with its machine, stepped by hand.
/// </summary>
internal sealed class BoardFixture : IDisposable
{
    /// <summary>
    /// These ids match the range Stage produces: a remainder of 0 to 3 plus 2 gives 2 to 5.
    /// </summary>
    public const int Red = 2, Yellow = 3, Green = 4, Blue = 5;
    public readonly HeadlessEngine Engine;
    public readonly FakeRules Rules;
    public readonly SoundLog Sounds = new();
    public readonly VisualBoard View;
    public readonly BoardAnimationController Driver;
    public readonly SceneObject Root;

    /// <summary>
    /// The two hooks run at different moments. The prepare hook gets the logical board after the
    /// stage is loaded but before any view exists, so the view is built from its changes. The
    /// configure hook gets the visible board after its templates are assigned but before Init, so
    /// it can replace them or add others.
    /// </summary>
    public BoardFixture(StageConfig stage = null, Action<VisualBoard> configure = null, Action<LogicalBoard> prepare = null)
    {
        Engine = HeadlessEngine.Create();
        EngineConsole.Echo = false;
        // Drops assets cached under an earlier engine before the piece configuration is loaded
        // again for this one.
        Match3Assets.ClearCache();
        var pieces = Match3Assets.LoadPieceConfig();
        Match3Level.ClearCurrent();
        var level = new Match3Level(1).MakeCurrent();
        level.Board.Init(pieces, stage ?? Stage());
        prepare?.Invoke(level.Board);
        // Rules.Board is the level's own board object, so a SetPiece through the rules changes the
        // same cells the level holds.
        Rules = new FakeRules { Board = level.Board, PieceConfig = pieces, TreasureConfig = Match3Assets.LoadTreasures() };
        // Rules and sounds are in place before the view and driver are initialised, so both
        // already find the fakes during Init.
        Match3ViewServices.Rules = Rules;
        Match3ViewServices.Sounds = Sounds;
        Root = new SceneObject("Board");
        View = Root.AddComponent<VisualBoard>();
        View.emptyTemplate = Match3ViewTemplates.Empty;
        View.gridTile1 = Match3ViewTemplates.GridTile;
        View.borders = Match3ViewTemplates.Borders();
        View.drinkTile = Match3ViewTemplates.DrinkTile;
        View.teleportInTile = Match3ViewTemplates.TeleportIn;
        View.teleportOutTile = Match3ViewTemplates.TeleportOut;
        configure?.Invoke(View);
        View.Init();
        Root.AddComponent<BoardStateMachine>();
        Driver = Root.AddComponent<BoardAnimationController>();
        Driver.Init();
        Engine.Step();
    }

    /// <summary>A full board with no match: colour (x + 2y) mod 4 + 2 on every cell.</summary>
    public static StageConfig Stage(Func<int, int, int> cell = null, int moves = 20)
    {
        var stage = new StageConfig { numberOfMoves = moves, name = "view test" };
        foreach (int c in new[] { Red, Yellow, Green, Blue }) stage.piecesProbability.Add(new PieceProbabilityEntry(c, 25));
        for (int x = 0; x < 11; x++)
            for (int y = 0; y < 9; y++)
            {
                var tile = new TileEntry(x, y);
                int id = cell?.Invoke(x, y) ?? 0;
                tile.piecesId[1] = id != 0 ? id : (x + 2 * y) % 4 + 2;
                // The line above has already stored -1, since it differs from 0; what this adds is
                // the isEmpty flag.
                if (id == -1) { tile.piecesId[1] = -1; tile.isEmpty = true; }
                stage.gridTiles.Add(tile);
            }
        return stage;
    }

    public string State => Driver.StateMachine.CurrentStateName;

    public void Step(int frames = 1) => Engine.StepFrames(frames);

    /// <summary>
    /// Splits the time into frames of delta length, so half a second at the default is about 30
    /// frames and timers and tweens advance gradually.
    /// </summary>
    public void StepSeconds(float seconds, float delta = 1f / 60f) => Engine.StepSeconds(seconds, delta);

    /// <summary>From the starting state through the settle step to Idle, as at a level start with hints found.</summary>
    public void GoIdle(List<MatchHint> hints = null)
    {
        // What the rules' forced check does at a level start: the trigger, then its own settle step.
        Driver.TriggerForceCheck();
        // The fake rules do not answer the check, so the settle trigger is fired here by hand. It
        // may be set before the machine has reached CheckMatch, because an unused trigger stays
        // set until a state leaves on it.
        Driver.ConfigureStabilize();
        Driver.ConfigureHint(hints ?? new List<MatchHint>());
        // Leaves frames for both moves, Start to CheckMatch and CheckMatch to Idle. The assertion
        // then stops a test here if the machine has not arrived.
        Step(3);
        Assert.Equal("Idle", State);
    }

    public VisualPieceBehaviour ViewAt(int x, int y, int layer = 1) => View.GetVisualPiece(x, y, layer);

    /// <summary>
    /// Takes the id from layer 1 of the logical board, not from the view, so it follows SetPiece
    /// even while the picture still shows the old piece.
    /// </summary>
    public Piece PieceAt(int x, int y) => new Piece(x, y, Rules.Board.GetPieceIdAtPosition(x, y, 1));

    /// <summary>
    /// Takes fractions and coordinates outside the 11 by 9 board too, which the lightning tests use
    /// to find where a bolt should end.
    /// </summary>
    public Vector3 Cell(float x, float y, int layer = 1) => View.GetPiecePosition(x, y, layer);

    /// <summary>
    /// Undoes the static settings the constructor made, so the next test does not meet this level,
    /// these fakes or a silent console.
    /// </summary>
    public void Dispose()
    {
        Match3Level.ClearCurrent();
        Match3ViewServices.Reset();
        EngineConsole.Echo = true;
    }
}
