/*
 * Checks which rule wins when several could apply to a settled board: a completed goal, bubbles,
 * running out of moves, or shuffles that find no move. It also covers the bonus rounds after a win
 * and the out-of-moves offer. Each test builds a stage through TurnFixtures, wraps it in a
 * headless level and calls Start, then reads the outcome, counters and statistics. Many share
 * RedThreeStage, where one known swap makes a match, and choose its move limit and goal to steer
 * the level to the ending they need.
 */
using Lumaris.Match3;

namespace Match3.Tests.Turn;

/// <summary>The settle check's order of rules and the win phase, on small fixed boards.</summary>
public class SettleOrderTests
{
    // Row 8 "2232": moving (2,8) right makes the red three at (0..2, 8). The rest is the no-move fill.
    private static readonly string[] RedThreeRows = { ".", ".", ".", ".", ".", ".", ".", ".", "2232" };

    /// <summary>
    /// The amount for piece 2 decides how the level can end: the default 3 is met by the one
    /// prepared match, while 50 keeps that match from winning.
    /// </summary>
    private static StageConfig RedThreeStage(int moves, int goal = 3, bool spawners = false)
    {
        var stage = TurnFixtures.Stage(RedThreeRows, moves: moves, colours: new[] { 2, 3, 4, 5 }, goalAmount: 0, spawners: spawners, fill: true);
        stage.collectGoals.Add(new GoalCollectPieceEntry(2, goal));
        return stage;
    }

    /// <summary>
    /// The only move also completes the goal, so winning and running out of moves are both due at
    /// the same settle. The win has to be taken first, and OnOutOfMoves must not fire.
    /// </summary>
    [Fact]
    public void TheMoveThatCompletesTheLastGoalWinsEvenWithNoMoveLeft()
    {
        var level = TurnFixtures.Level(RedThreeStage(moves: 1));
        bool outOfMoves = false;
        level.Controller.OnOutOfMoves += () => outOfMoves = true;
        Assert.Equal(LevelOutcome.Running, level.Start());
        Assert.True(level.Swap(new GridPosition(2, 8), Direction.Right));
        Assert.Equal(LevelOutcome.Won, level.Outcome);
        Assert.False(outOfMoves);
        Assert.Equal(0, level.Controller.MoveCounter);
        // No move and no special left: the coins are paid at once, with no bonus round fired.
        Assert.All(level.Presenter.BonusRounds, round => Assert.Equal(0, round.pieces));
        var profile = (InMemoryPlayerProfile)level.Controller.Services.Profile;
        Assert.Contains(profile.transactions, t => t.source == Match3Controller.MATCH3_REWARD_SOURCE_KEY);
        Assert.Equal(1, level.Level.Statistics.GameLevelFinishedEvent.movesUsed);
    }

    /// <summary>
    /// A limit of 0 means no limit: the counter stays at 0 through all twelve swaps and must still
    /// not count as out of moves. The goal of 1000 keeps a win from ending the level first.
    /// </summary>
    [Fact]
    public void AStageWithNoMoveLimitNeverRunsOutOfMoves()
    {
        var stage = TurnFixtures.Stage(moves: 0, goalAmount: 1000);
        var level = TurnFixtures.Level(stage, seed: 11);
        level.Start();
        var choices = new Lumaris.Engine.RandomStream(3);
        for (int i = 0; i < 12; i++)
        {
            Assert.Equal(LevelOutcome.Running, level.Outcome);
            Assert.True(level.Swap(level.Presenter.Hints[choices.Range(0, level.Presenter.Hints.Count)]));
        }
        Assert.Equal(LevelOutcome.Running, level.Outcome);
        Assert.Equal(0, level.Controller.MoveCounter);
        Assert.False(level.Controller.OutOfMovesCondition());
    }

    [Theory]
    [InlineData("piece")]
    [InlineData("restore")]
    public void ABoardWrittenAfterItSettledIsCheckedAgain(string write)
    {
        // Red three in row 8 made by hand after the board has settled, by a cell write or by a snapshot put back.
        var level = TurnFixtures.Level(RedThreeStage(moves: 5, goal: 50));
        Assert.Equal(LevelOutcome.Running, level.Start());
        var board = level.Board;
        // Either write makes row 8 begin 2, 2, 2, 2, a match with no swap behind it. Writing the
        // layer array directly goes around SetPiece, so that branch calls UpdateMatchChecker
        // itself.
        if (write == "piece")
        {
            board.SetPiece(2, 8, Match3Constants.MATCHABLE_LAYER, 2);
        }
        else
        {
            board.tiles[2, 8].layers[Match3Constants.MATCHABLE_LAYER] = 2;
            board.UpdateMatchChecker();
        }
        // Taken after Start, so the comparison below counts just the phases set off by
        // CheckAllBoard.
        int phases = level.Presenter.Phases;
        level.Controller.CheckAllBoard();
        Assert.True(level.Presenter.Run());
        Assert.True(level.Presenter.Phases > phases, "the new match should be destroyed in a phase");
        Assert.True(level.Level.Goals.GetNumberOfCollectedPieces(2) >= 3, "the three reds count for the red goal");
        Assert.True(level.Presenter.IsIdle);
    }

    [Fact]
    public void TwoShufflesThatLeaveNoMoveLoseTheLevel()
    {
        // Two random cells and walls everywhere else: never a move, whatever the shuffle does.
        var rows = Enumerable.Repeat("###########", 8).Append("..#########").ToArray();
        // The free cells are (0, 8) and (1, 8). Two cells cannot hold a run of three, and the
        // spawners are off.
        var stage = TurnFixtures.Stage(rows, spawners: false, goalAmount: 10);
        var level = TurnFixtures.Level(stage);
        Assert.Equal(LevelOutcome.NoMoveAfterShuffles, level.Start());
        // The presenter's count is compared with the constant but the statistics with a literal 2,
        // so a new SHUFFLES_TO_GAMEOVER would need that number changed as well.
        Assert.Equal(Match3Constants.SHUFFLES_TO_GAMEOVER, level.Presenter.Shuffles);
        Assert.Equal(2, level.Level.Statistics.GameLevelFinishedEvent.autoReshuffleCount);
        Assert.True(level.Controller.gameOver);
        Assert.False(level.Presenter.IsTouchEnabled);
    }

    [Theory]
    [InlineData(true, LevelOutcome.BubbleEscaped)]
    [InlineData(false, LevelOutcome.OutOfMoves)]
    public void AfterTheLastMoveTheBubbleRulesComeBeforeOutOfMoves(bool bubbleOnExit, LevelOutcome expected)
    {
        var stage = RedThreeStage(moves: 1, goal: 50);
        // Both cases mark (10, 0) as the exit and differ just in where the bubble starts. On the
        // exit it escapes after the last move; from row 4 it is still on its way, so the level
        // goes on to out of moves.
        var bubbleCell = bubbleOnExit ? (10, 0) : (10, 4);
        TurnFixtures.Cell(stage, bubbleCell.Item1, bubbleCell.Item2).piecesId[1] = 37;
        TurnFixtures.Cell(stage, 10, 0).isBubbleVanish = true;
        var level = TurnFixtures.Level(stage);
        level.Start();
        level.Swap(new GridPosition(2, 8), Direction.Right);
        Assert.Equal(expected, level.Outcome);
        if (!bubbleOnExit)
        {
            // The bubble step ran first and moved the bubble one row up.
            Assert.Equal(37, level.Board.GetPieceIdAtPosition(10, 3, 1));
        }
    }

    /// <summary>
    /// In the no-move fill this swap makes no match, so it is refused: the counter stays at 5, no
    /// swap event is sent and touch is enabled again.
    /// </summary>
    [Fact]
    public void ARefusedSwapCostsNoMoveAndReturnsToIdle()
    {
        var level = TurnFixtures.Level(RedThreeStage(moves: 5));
        level.Start();
        Assert.False(level.Swap(new GridPosition(5, 4), Direction.Right));
        Assert.Equal(5, level.Controller.MoveCounter);
        Assert.True(level.Presenter.IsIdle);
        Assert.True(level.Presenter.IsTouchEnabled);
        Assert.Equal(0, level.Presenter.Events.Count<Match3SwapEvent>());
    }

    /// <summary>
    /// Row 8 starts with 2, 2, 2, so Start itself finds a match. It counts for the goal and as
    /// combo 1 but costs no move, and the combo counter is back at 0 once the board rests.
    /// </summary>
    [Fact]
    public void AMatchOnTheLoadedBoardCascadesBeforeTheFirstMove()
    {
        var stage = TurnFixtures.Stage(new[] { ".", ".", ".", ".", ".", ".", ".", ".", "222" }, moves: 5, goalAmount: 50, fill: true);
        var level = TurnFixtures.Level(stage);
        level.Start();
        Assert.NotEmpty(level.Presenter.ComboCounters);
        Assert.Equal(1, level.Presenter.ComboCounters[0]);
        Assert.True(level.Level.Goals.GetNumberOfCollectedPieces(2) >= 3, "the three reds count for the red goal");
        Assert.Equal(5, level.Controller.MoveCounter);
        Assert.Equal(0, level.Controller.ComboSequenceCounter);
    }

    [Fact]
    public void BonusRoundsFireTheSpecialsFirstThenConvertOneMoveEach()
    {
        var stage = RedThreeStage(moves: 10, spawners: true);
        // Three specials of their cell's fill colour, far from the match and from each other.
        TurnFixtures.Cell(stage, 8, 1).piecesId[1] = 20; // green line
        TurnFixtures.Cell(stage, 10, 4).piecesId[1] = 14; // green area
        TurnFixtures.Cell(stage, 5, 5).piecesId[1] = 27; // blue column
        var level = TurnFixtures.Level(stage, seed: 5);
        int preWins = 0;
        level.Controller.OnPreEndGameWin += () => preWins++;
        level.Start();
        // Makes sure the start left all three specials unfired, because the first bonus round is
        // expected to fire exactly three.
        Assert.Equal(3, level.Board.GetSpecialPiecesInBoard().Count);
        level.Swap(new GridPosition(2, 8), Direction.Right);
        Assert.Equal(LevelOutcome.Won, level.Outcome);
        var rounds = level.Presenter.BonusRounds;
        // The pair is pieces fired and moves converted, so the first round fires the three
        // specials and converts nothing. The swap spent one of ten moves, which leaves 9 to
        // convert in later rounds and 9 coin bonuses to pay.
        Assert.Equal((3, 0), rounds[0]);
        Assert.All(rounds, r => Assert.InRange(r.pieces, 0, Match3Constants.BONUS_SPECIAL_PIECES_PER_ROUND));
        Assert.Equal(9, rounds.Sum(r => r.converted));
        Assert.Equal(9, level.Level.Statistics.GameLevelFinishedEvent.movesLeft);
        Assert.Equal(0, level.Controller.MoveCounter);
        Assert.True(preWins >= 2);
        var profile = (InMemoryPlayerProfile)level.Controller.Services.Profile;
        Assert.Equal(9 * Match3Constants.END_GAME_BONUS_COIN, profile.coins);
        Assert.Equal(profile.coins, level.Level.Statistics.GameLevelFinishedEvent.softCurrencyEarned);
    }

    /// <summary>
    /// With a goal of 50 the single move ends in out of moves. Accepting the offer raises the
    /// counter from 0 to 5, reports that as an upward change during play, and sets the level
    /// running again.
    /// </summary>
    [Fact]
    public void TheOutOfMovesOfferAddsMovesAndResumesPlay()
    {
        var level = TurnFixtures.Level(RedThreeStage(moves: 1, goal: 50, spawners: true));
        var updates = new List<(int, bool, bool)>();
        level.Controller.OnUpdateMoveCounter += (m, up, playing) => updates.Add((m, up, playing));
        level.Start();
        level.Swap(new GridPosition(2, 8), Direction.Right);
        Assert.Equal(LevelOutcome.OutOfMoves, level.Outcome);
        level.AcceptOutOfMovesOffer(new List<OutOfMovesProgression> { new() { moreMovesAmount = 5 } });
        Assert.Equal(LevelOutcome.Running, level.Outcome);
        Assert.Equal(5, level.Controller.MoveCounter);
        Assert.Equal((5, true, true), updates[^1]);
        Assert.True(level.Presenter.IsIdle);
        Assert.True(level.Presenter.IsTouchEnabled);
        Assert.Equal(5, level.Level.Statistics.GameLevelFinishedEvent.movesPurchased);
        Assert.Equal(1, level.Level.Statistics.GameLevelFinishedEvent.extraMovesRetries);
    }

    [Fact]
    public void LevelStartReportsTheStageAndTheStartingRecord()
    {
        // The stage index is set before the level is built, because the start record has to carry
        // it as its level id.
        var services = Match3Services.InMemory();
        ((InMemoryPlayerProfile)services.Profile).stageIndex = 7;
        var level = TurnFixtures.Level(RedThreeStage(moves: 12), services: services);
        var updates = new List<(int, bool, bool)>();
        level.Controller.OnUpdateMoveCounter += (m, up, playing) => updates.Add((m, up, playing));
        level.Start();
        Assert.Equal(1, level.Presenter.Events.Count<Match3StageLoadedEvent>());
        var started = level.Level.Statistics.GameLevelStartedEvent;
        Assert.Equal(7, started.gameLevelId);
        Assert.Equal(12, started.StartingMoves);
        Assert.Equal(1, started.Attempt);
        Assert.Matches("^[0-9a-f]{8}$", started.gameLevelConfigId);
        var analytics = (InMemoryAnalytics)services.Analytics;
        // Assert.Single requires exactly one event and returns it, so a start reported twice fails
        // here too.
        Assert.Equal(GameLevelStartedEvent.EVENT_NAME, Assert.Single(analytics.events).name);
    }
}
