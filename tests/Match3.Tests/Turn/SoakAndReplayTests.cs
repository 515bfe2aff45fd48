/*
 * Builds random stages and plays levels on them to check two things: that a seed and a list of
 * moves give the same level again, and that random play keeps the board's invariants and comes to
 * an end. RandomStage draws a stage's content from the stream it is given, and the digest test
 * uses it too. Stages, levels and move choices are seeded separately, so a failing run repeats
 * exactly.
 */
using Lumaris.Engine;
using Lumaris.Match3;

namespace Match3.Tests.Turn;

/// <summary>Whole levels played without pictures: replays from a seed, and a soak over random stages.</summary>
public class SoakAndReplayTests
{
    /// <summary>A random but playable stage: walls, covers, under-layers, a treasure, obstacles, bubbles, drinks, teleports.</summary>
    internal static StageConfig RandomStage(RandomStream r, int index)
    {
        // The order of draws is part of the result: an added, removed or moved Range call changes
        // what follows it. Take's argument is evaluated before the sort runs, so the count of 3 to
        // 6 colours is drawn first and the six sort keys after it.
        var colours = new[] { 2, 3, 4, 5, 6, 7 }.OrderBy(_ => r.Range(0, 1000)).Take(r.Range(3, 7)).ToArray();
        var stage = new StageConfig { name = "random-" + index, numberOfMoves = r.Range(8, 31) };
        foreach (int c in colours) stage.piecesProbability.Add(new PieceProbabilityEntry(c, r.Range(10, 41)));
        var cells = new Dictionary<(int, int), TileEntry>();
        // Creates a cell on first use and returns the same entry later, so the steps below build
        // on shared cells and a later write to a layer replaces the earlier one.
        TileEntry Cell(int x, int y)
        {
            if (!cells.TryGetValue((x, y), out var t)) cells[(x, y)] = t = new TileEntry(x, y);
            return t;
        }
        for (int x = 0; x < 11; x++) Cell(x, 0).isSpawner = true;
        (int, int) Any(int minY = 1) => (r.Range(0, 11), r.Range(minY, 9));
        for (int i = r.Range(0, 8); i > 0; i--) { var (x, y) = Any(2); Cell(x, y).piecesId[1] = Match3Constants.WALL; }
        int[] covers = { 9, 31, 32, 33 };
        for (int i = r.Range(0, 6); i > 0; i--) { var (x, y) = Any(); if (Cell(x, y).piecesId[1] != 1) Cell(x, y).piecesId[0] = covers[r.Range(0, covers.Length)]; }
        int[] unders = { 11, 36, 46, 47 };
        for (int i = r.Range(0, 10); i > 0; i--) { var (x, y) = Any(); Cell(x, y).piecesId[2] = unders[r.Range(0, unders.Length)]; }
        int[] obstacles = { 38, 48, 49, 50 };
        // An obstacle goes in only where both layers still hold -1. On a taken cell its id is not
        // drawn either, so the number of draws depends on what was placed before.
        for (int i = r.Range(0, 4); i > 0; i--) { var (x, y) = Any(2); var t = Cell(x, y); if (t.piecesId[1] == -1 && t.piecesId[0] == -1) t.piecesId[1] = obstacles[r.Range(0, obstacles.Length)]; }
        if (r.Range(0, 2) == 0)
        {
            // x stops at 9 because the treasure covers x + 1 as well, and column 10 is the last.
            var (x, y) = (r.Range(0, 10), r.Range(3, 9));
            Cell(x, y).piecesId[2] = 11;
            Cell(x + 1, y).piecesId[2] = 36;
            stage.collectTreasures.Add(new TreasureEntry
            {
                treasureConfigId = 1,
                positions = { new GridPositionF(x, y), new GridPositionF(x + 1, y) },
            });
        }
        if (r.Range(0, 3) == 0)
        {
            stage.piecesProbability.Add(new PieceProbabilityEntry(37, r.Range(5, 30), 3, 2));
            // Bubbles rise, so they enter in row 8 at columns 0, 3, 6 and 9 and leave through one
            // cell in row 1.
            for (int x = 0; x < 11; x += 3) Cell(x, 8).isBubbleSpawner = true;
            Cell(r.Range(0, 11), 1).isBubbleVanish = true;
            stage.collectGoals.Add(new GoalCollectPieceEntry(37, r.Range(1, 6)));
        }
        if (r.Range(0, 3) == 0)
        {
            stage.piecesProbability.Add(new PieceProbabilityEntry(39, r.Range(5, 40), 2, 2));
            for (int x = 0; x < 11; x++) if (Cell(x, 8).piecesId[1] != 1) Cell(x, 8).isVanish = true;
            stage.collectGoals.Add(new GoalCollectPieceEntry(39, r.Range(1, 4)));
        }
        if (r.Range(0, 3) == 0)
        {
            int x = r.Range(0, 11);
            // Comes after the other placements so that it overrides them: the matchable layer is
            // emptied at the entry in row 4 and the exit in row 6, with a wall between them, so
            // the straight way down this column is the teleport.
            Cell(x, 4).piecesId[1] = -1;
            Cell(x, 4).piecesId[0] = -1;
            Cell(x, 5).piecesId[1] = Match3Constants.WALL;
            Cell(x, 6).piecesId[1] = -1;
            stage.teleportEntries = new List<TeleportEntry> { new(new GridPositionF(x, 4), new GridPositionF(x, 6)) };
        }
        // Added to each stage, so even one without bubbles or drinks has a goal, and colours[0] is
        // among the pieces given a drop probability.
        stage.collectGoals.Add(new GoalCollectPieceEntry(colours[0], r.Range(5, 40)));
        stage.DynamicBalancing = new DynamicBalancingConfig
        {
            MovesThreshold = r.Range(0, 10),
            DelayedMovesThreshold = r.Range(0, 3),
            MissingFruitEnabled = r.Range(0, 2) == 0,
            DoubleFruitEnabled = r.Range(0, 2) == 0,
            MinimumDropProbability = r.Range(0, 60),
        };
        stage.gridTiles = cells.Values.ToList();
        stage.RebuildTiles();
        return stage;
    }

    /// <summary>
    /// Puts board, goals, counters and statistics into one string, so a single comparison covers
    /// them all.
    /// </summary>
    private static string Snapshot(HeadlessLevel level)
    {
        var text = new System.Text.StringBuilder();
        var board = level.Board;
        for (int y = 0; y < 9; y++)
        {
            for (int x = 0; x < 11; x++)
                text.Append(string.Join(".", board.tiles[x, y].layers)).Append(' ');
            text.Append('\n');
        }
        foreach (var goal in level.Level.Goals.CollectGoals) text.Append($"goal {goal.id} {goal.collected}/{goal.goal}\n");
        var s = level.Level.Statistics;
        text.Append($"moves {level.Controller.MoveCounter} coins {level.Controller.CoinsCounter} outcome {level.Outcome}\n");
        text.Append($"specials {s.totalUsedPieceArea} {s.totalUsedPieceLine} {s.totalUsedPieceCollumn} {s.totalUsedPieceRainbow} ");
        text.Append($"shuffles {s.GameLevelFinishedEvent.autoReshuffleCount} used {s.GameLevelFinishedEvent.movesUsed}\n");
        text.Append(string.Join("", s.missingFruitMoves)).Append('/').Append(string.Join("", s.doubleFruitMoves));
        return text.ToString();
    }

    [Fact]
    public void SameSeedAndMovesReplayTheSameLevel()
    {
        var stage = RandomStage(new RandomStream(42), 0);
        var first = TurnFixtures.Level(stage, seed: 1234);
        first.Start();
        var moves = new List<(GridPosition, Direction)>();
        // Entry 0 is the level after Start and entry i + 1 the level after move i, which is how
        // the replay below looks them up.
        var snapshots = new List<string> { Snapshot(first) };
        var choices = new RandomStream(9);
        while (first.Outcome == LevelOutcome.Running && moves.Count < 40 && first.Presenter.Hints.Count > 0)
        {
            var hint = first.Presenter.Hints[choices.Range(0, first.Presenter.Hints.Count)];
            // The cell and direction are kept, not the hint, so the replay does not rely on the
            // second level's hints.
            moves.Add((hint.pieceToSwap, hint.direction));
            first.Swap(hint);
            snapshots.Add(Snapshot(first));
        }
        Assert.True(moves.Count >= 5, "the level should last a few moves");

        // The stage is drawn again from the same seed, so nothing the first play did to its stage
        // object can reach the second.
        var second = TurnFixtures.Level(RandomStage(new RandomStream(42), 0), seed: 1234);
        second.Start();
        Assert.Equal(snapshots[0], Snapshot(second));
        for (int i = 0; i < moves.Count; i++)
        {
            Assert.True(second.Swap(moves[i].Item1, moves[i].Item2));
            Assert.Equal(snapshots[i + 1], Snapshot(second));
        }
    }

    [Fact]
    public void RandomStagesPlayedByRandomSwapsKeepTheInvariants()
    {
        var stages = new RandomStream(2026);
        var choices = new RandomStream(7);
        var outcomes = new Dictionary<LevelOutcome, int>();
        int turns = 0;
        var errors = new List<string>();
        // The message's level comes first in the text, so the check at the end can pick out errors
        // by their prefix and let other messages pass.
        Match3Log.Observer = (level, message) => errors.Add(level + ": " + message);
        for (int i = 0; i < 200; i++)
        {
            var stage = RandomStage(stages, i);
            var level = TurnFixtures.Level(stage, seed: i);
            level.Start();
            Assert.NotEqual(LevelOutcome.NotStarted, level.Outcome);
            Assert.Null(TurnFixtures.CheckInvariants(level));
            bool offerTaken = false;
            // Out of moves keeps the loop going once, to take the offer. The second time
            // offerTaken is true and the level ends there.
            while (level.Outcome == LevelOutcome.Running || (level.Outcome == LevelOutcome.OutOfMoves && !offerTaken))
            {
                if (level.Outcome == LevelOutcome.OutOfMoves)
                {
                    offerTaken = true;
                    level.AcceptOutOfMovesOffer(new List<OutOfMovesProgression>
                    {
                        new() { moreMovesAmount = 3, bonus = { new OutOfMovesBonusUI(BoosterInfo.EndGameBoosters.AREA) } },
                    });
                    Assert.Null(TurnFixtures.CheckInvariants(level));
                    // Accepting the offer is not counted as a turn, and the outcome has to be read
                    // again before a swap is chosen.
                    continue;
                }
                Assert.True(level.Presenter.IsIdle, $"stage {i}: not idle after a turn");
                var hints = level.Presenter.Hints;
                Assert.NotEmpty(hints);
                if (choices.Range(0, 10) == 0)
                {
                    var booster = (BoosterInfo.InGameBoosters)(1 << choices.Range(0, 3));
                    ((InMemoryPlayerProfile)level.Controller.Services.Profile).inGameBoosters[booster] = 1;
                    level.UseBooster(booster, new GridPosition(choices.Range(0, 11), choices.Range(0, 9)));
                }
                else
                {
                    Assert.True(level.Swap(hints[choices.Range(0, hints.Count)]), $"stage {i}: a hint was refused");
                }
                turns++;
                string broken = TurnFixtures.CheckInvariants(level);
                Assert.True(broken == null, $"stage {i} turn {level.Turns}: {broken}");
                Assert.True(level.Turns < 200, $"stage {i} does not end");
            }
            Assert.NotEqual(LevelOutcome.Stuck, level.Outcome);
            outcomes[level.Outcome] = outcomes.GetValueOrDefault(level.Outcome) + 1;
        }
        Match3Log.Observer = null;
        Assert.DoesNotContain(errors, e => e.StartsWith("Error", StringComparison.Ordinal));
        // Guards against a soak that passes because little was played: 200 stages must give more
        // than 1000 turns, over 5 each on average, and at least one win.
        Assert.True(turns > 1000);
        Assert.True(outcomes.GetValueOrDefault(LevelOutcome.Won) > 0);
    }
}
