namespace Lumaris.Match3;

/// <summary>How a level played without pictures stands.</summary>
public enum LevelOutcome
{
    Running,
    Won,
    OutOfMoves,
    BubbleEscaped,
    NoMoveAfterShuffles,
    /// <summary>The level could not start (no playable stage).</summary>
    NotStarted,
    /// <summary>The presentation queue did not come to rest.</summary>
    Stuck,
}

/// <summary>
/// One level driven by the headless presenter: start it, then play swaps; every call returns once the board has
/// settled. The automatic player, tests and benchmarks use it.
/// </summary>
public sealed class HeadlessLevel
{
    public Match3Level Level { get; }
    public Match3Controller Controller { get; }
    public HeadlessPresenter Presenter { get; }
    public LevelOutcome Outcome { get; private set; } = LevelOutcome.Running;
    public int Turns { get; private set; }

    /// <summary>
    /// A level of <paramref name="stage"/>. With a seed, the level's own generator starts from it, so the level replays
    /// from its seed and its moves (on any thread, beside any other level).
    /// </summary>
    public HeadlessLevel(StageConfig stage, Match3Services services = null, int? seed = null)
    {
        Presenter = new HeadlessPresenter();
        Level = seed.HasValue ? new Match3Level(seed.Value) : new Match3Level();
        Controller = new Match3Controller(Level, services ?? Match3Services.InMemory(), Presenter.Presentation, stage);
        Presenter.Attach(Controller);
        Controller.OnOutOfMoves += () => Outcome = LevelOutcome.OutOfMoves;
        Controller.OnBubbleEscaped += () => Outcome = LevelOutcome.BubbleEscaped;
        Controller.OnGameOverByShuffle += () => Outcome = LevelOutcome.NoMoveAfterShuffles;
        Controller.OnEndGameWin += () => Outcome = LevelOutcome.Won;
    }

    public LogicalBoard Board => Level.Board;

    private readonly Piece _swapFrom = new();
    private readonly Piece _swapTo = new();

    /// <summary>Starts the level and plays its first settle check.</summary>
    public LevelOutcome Start()
    {
        Controller.Init();
        if (!Controller.IsLoaded) return Outcome = LevelOutcome.NotStarted;
        Settle();
        return Outcome;
    }

    /// <summary>The player moves the piece at <paramref name="from"/> in a direction; true when the swap was accepted.</summary>
    public bool Swap(GridPosition from, Direction direction)
    {
        var to = from + direction;
        if (!Controller.IsLoaded || Board.IsOutOfBounds(from) || Board.IsOutOfBounds(to)) return false;
        // The two pieces of a swap are the level's own, described again for each swap: the turn reads them only
        // while it runs, and the headless presentation keeps neither.
        var p1 = _swapFrom;
        var p2 = _swapTo;
        p1.x = from.x;
        p1.y = from.y;
        p1.id = Board.tiles[from.x, from.y].layers[Match3Constants.MATCHABLE_LAYER];
        p2.x = to.x;
        p2.y = to.y;
        p2.id = Board.tiles[to.x, to.y].layers[Match3Constants.MATCHABLE_LAYER];
        int refusedBefore = Presenter.RefusedSwaps;
        Controller.BoardChangedByPlayer(p1, p2);
        Turns++;
        Settle();
        return Presenter.RefusedSwaps == refusedBefore;
    }

    public bool Swap(MatchHint hint) => Swap(hint.pieceToSwap, hint.direction);

    /// <summary>Uses an in-game booster on a cell (the stock is given first).</summary>
    public void UseBooster(BoosterInfo.InGameBoosters booster, GridPosition cell)
    {
        Level.Boosters.ActivateInGameBooster(booster, cell);
        Settle();
    }

    /// <summary>Accepts the out-of-moves offer, as the level flow does: the level is no longer lost and play resumes.</summary>
    public void AcceptOutOfMovesOffer(List<OutOfMovesProgression> offer)
    {
        Outcome = LevelOutcome.Running;
        Controller.SetGameOver(false);
        Level.Boosters.ActivateEndGameBooster(offer);
        Settle();
    }

    private void Settle()
    {
        if (!Presenter.Run()) Outcome = LevelOutcome.Stuck;
    }

    /// <summary>Plays random accepted swaps from the shown hints until the level ends or <paramref name="maxTurns"/> swaps.</summary>
    public LevelOutcome PlayRandom(Lumaris.Engine.RandomStream choices, int maxTurns = 1000)
    {
        while (Outcome == LevelOutcome.Running && Turns < maxTurns)
        {
            var hints = Presenter.Hints;
            if (!Presenter.IsIdle || hints.Count == 0) return Outcome = LevelOutcome.Stuck;
            Swap(hints[choices.Range(0, hints.Count)]);
        }
        return Outcome;
    }
}
