using Lumaris.Engine;
using Lumaris.Match3;

namespace Match3.Tests.Turn;

/// <summary>
/// The gravity run (on its own copy of the piece layer, visiting only the cells that can change, writing the board
/// once at the end) against the rules as written first: pass after pass over every cell, each move written to the
/// board at once, each path kept in a dictionary as it grows. Both run on twin levels (same stage, same seed) after
/// the same holes are punched, over random stages (teleports, covers, walls, drinks, bubbles), stages shaped for
/// gravity and the test stages.
/// </summary>
public class GravityEquivalenceTests : IDisposable
{
    public void Dispose() => Match3Level.ClearCurrent();

    /// <summary>The pass-by-pass run, written against the board's public surface.</summary>
    private sealed class PlainGravity
    {
        private readonly LogicalBoard _board;
        private readonly GravityController _rules;
        public readonly Dictionary<GridPosition, GravityPath> path = new();
        public int Tick;

        public PlainGravity(LogicalBoard board, GravityController rules)
        {
            _board = board;
            _rules = rules;
        }

        private int Id(int x, int y) => _board.tiles[x, y].layers[Match3Constants.MATCHABLE_LAYER];

        public void Run()
        {
            Tick = 0;
            path.Clear();
            bool moved;
            do
            {
                moved = Pass();
                Tick++;
            } while (moved && Tick < GravityController.MAX_PASSES);
            _rules.UpdateVanishableMultipliers();
        }

        private bool Pass()
        {
            bool moved = false;
            for (int y = _board.Height - 1; y >= 0; y--)
            {
                for (int x = 0; x < _board.Width; x++)
                {
                    int id = Id(x, y);
                    if (id != -1)
                    {
                        if (_rules.IsTeleportIn(x, y, out var exit) && Id(exit.x, exit.y) == -1 && _rules.CanFall(x, y, id))
                        {
                            Move(x, y, exit.x, exit.y, true);
                            moved = true;
                            x--;
                        }
                        continue;
                    }
                    if (_board.tiles[x, y].isSpawner)
                    {
                        int spawned = _rules.GetPieceToInstantiate(x, y);
                        _board.IncrementPieceCounter(spawned);
                        _board.SetPiece(x, y, Match3Constants.MATCHABLE_LAYER, spawned);
                        var p = new GravityPath { tick = Tick };
                        p.positions.Add(new GridPosition(x, y - 1));
                        p.positions.Add(new GridPosition(x, y));
                        path[new GridPosition(x, y)] = p;
                        Drink(new GridPosition(x, y - 1), new GridPosition(x, y));
                        moved = true;
                    }
                    else if (y > 0 && _rules.CanFall(x, y - 1, Id(x, y - 1)))
                    {
                        Move(x, y - 1, x, y, false);
                        moved = true;
                    }
                }
                for (int x = 0; x < _board.Width && y > 0; x++)
                {
                    if (Id(x, y) != -1 || _rules.HasPieceAbove(x, y)) continue;
                    if (x > 0 && _rules.CanFall(x - 1, y - 1, Id(x - 1, y - 1)))
                    {
                        Move(x - 1, y - 1, x, y, false);
                        moved = true;
                    }
                    else if (x < _board.Width - 1 && _rules.CanFall(x + 1, y - 1, Id(x + 1, y - 1)))
                    {
                        Move(x + 1, y - 1, x, y, false);
                        moved = true;
                    }
                }
            }
            return moved;
        }

        private void Move(int fx, int fy, int tx, int ty, bool teleport)
        {
            int id = Id(fx, fy);
            _board.SetPiece(tx, ty, Match3Constants.MATCHABLE_LAYER, id);
            _board.SetPiece(fx, fy, Match3Constants.MATCHABLE_LAYER, -1);
            var from = new GridPosition(fx, fy);
            var to = new GridPosition(tx, ty);
            if (!path.Remove(from, out var p))
            {
                p = new GravityPath { tick = Tick };
                p.positions.Add(from);
            }
            if (teleport) p.teleportPoints.Add(p.positions.Count);
            p.positions.Add(to);
            path[to] = p;
            Drink(from, to);
        }

        private void Drink(GridPosition from, GridPosition to)
        {
            if (Id(to.x, to.y) == _board.piecesConfig.JuiceId) _board.Level.Statistics.DrinkGoalProgress?.UpdateDrinkPosition(to, from);
        }
    }

    private static string Describe(IEnumerable<KeyValuePair<GridPosition, GravityPath>> paths, int ticks) =>
        string.Join(";", paths.Select(p => $"{p.Key} t{p.Value.tick}:{string.Join("", p.Value.positions)} tp{string.Join(",", p.Value.teleportPoints)}")) + " ticks " + ticks;

    private static string State(HeadlessLevel level)
    {
        var board = level.Board;
        var grid = board.GetMatchChecker();
        var s = new System.Text.StringBuilder();
        for (int x = 0; x < board.Width; x++)
            for (int y = 0; y < board.Height; y++)
            {
                var tile = board.tiles[x, y];
                s.Append(string.Join(".", tile.layers)).Append(tile.hasDefaultPiece ? "d" : "").Append(grid.isObstacle(x, y) ? "o" : "")
                    .Append(grid.GetCellValue(x, y)).Append(' ');
            }
        s.Append(" specials ").Append(string.Join("", board.GetSpecialPiecesInBoard())).Append(" bubbles ").Append(string.Join("", board.bubbles))
            .Append(" rng ").Append(level.Level.Random.State).Append(" drinks ").Append(level.Level.Statistics.DrinkGoalProgress?.reportedMoves);
        foreach (var pair in board.aggregatedPieceCounter) s.Append(' ').Append(pair.Key).Append('=').Append(pair.Value);
        return s.ToString();
    }

    private static string Hints(LogicalBoard board)
    {
        var hints = new List<MatchHint>();
        board.GetMatchHints(hints, 8, true);
        return string.Join(";", hints.Select(h => h + ":" + string.Join("", h.positions)));
    }

    /// <summary>
    /// A stage shaped for gravity: columns that start lower (walls above a spawner below the top row), teleports
    /// between columns in either direction (some fed only through the teleport, some with a column going on under
    /// the entrance), walls and covers on the way, cells the stage leaves empty (some under a cover), sometimes drinks.
    /// </summary>
    private static StageConfig ShapedStage(RandomStream r, int index)
    {
        const int wall = Match3Constants.WALL;
        var colours = new[] { 2, 3, 4, 5, 6, 7 }.OrderBy(_ => r.Range(0, 1000)).Take(r.Range(3, 7)).ToArray();
        var stage = new StageConfig { name = "shaped-" + index, numberOfMoves = 20 };
        foreach (int c in colours) stage.piecesProbability.Add(new PieceProbabilityEntry(c, r.Range(10, 41)));
        var cells = new Dictionary<(int, int), TileEntry>();
        TileEntry Cell(int x, int y)
        {
            if (!cells.TryGetValue((x, y), out var t)) cells[(x, y)] = t = new TileEntry(x, y);
            return t;
        }
        for (int x = 0; x < 11; x++)
        {
            int top = r.Range(0, 3) == 0 ? r.Range(1, 4) : 0;
            for (int y = 0; y < top; y++) Cell(x, y).piecesId[1] = wall;
            Cell(x, top).isSpawner = true;
        }
        for (int i = r.Range(0, 6); i > 0; i--) Cell(r.Range(0, 11), r.Range(2, 9)).piecesId[1] = wall;
        int[] covers = { 9, 31, 32, 33 };
        for (int i = r.Range(0, 6); i > 0; i--)
        {
            var t = Cell(r.Range(0, 11), r.Range(1, 9));
            if (t.piecesId[1] != wall) t.piecesId[0] = covers[r.Range(0, covers.Length)];
        }
        for (int i = r.Range(0, 6); i > 0; i--)
        {
            var t = Cell(r.Range(0, 11), r.Range(1, 9));
            if (t.piecesId[1] != wall) t.isEmpty = true;
            // An empty cell under a cover: a piece that falls in stays there.
            if (r.Range(0, 2) == 0) t.piecesId[0] = covers[r.Range(0, covers.Length)];
        }
        stage.teleportEntries = new List<TeleportEntry>();
        for (int i = r.Range(1, 4); i > 0; i--)
        {
            int ex = r.Range(0, 11), ey = r.Range(1, 8), xx = r.Range(0, 11), xy = r.Range(1, 9);
            if (r.Range(0, 2) == 0) Cell(ex, ey + 1).piecesId[1] = wall;
            if (r.Range(0, 2) == 0) Cell(xx, xy - 1).piecesId[1] = wall;
            Cell(ex, ey).piecesId[1] = -1;
            Cell(xx, xy).piecesId[1] = -1;
            stage.teleportEntries.Add(new TeleportEntry(new GridPositionF(ex, ey), new GridPositionF(xx, xy)));
        }
        if (r.Range(0, 3) == 0)
        {
            stage.piecesProbability.Add(new PieceProbabilityEntry(39, r.Range(5, 40), 2, 2));
            for (int x = 0; x < 11; x++) if (Cell(x, 8).piecesId[1] != wall) Cell(x, 8).isVanish = true;
            stage.collectGoals.Add(new GoalCollectPieceEntry(39, r.Range(1, 4)));
        }
        stage.collectGoals.Add(new GoalCollectPieceEntry(colours[0], r.Range(5, 40)));
        stage.gridTiles = cells.Values.ToList();
        stage.RebuildTiles();
        return stage;
    }

    private static IEnumerable<StageConfig> Stages()
    {
        var r = new RandomStream(5);
        for (int i = 0; i < 40; i++) yield return SoakAndReplayTests.RandomStage(r, i);
        var shaped = new RandomStream(11);
        for (int i = 0; i < 30; i++) yield return ShapedStage(shaped, i);
        foreach (var name in new[] { "Test_Basic", "Test_Teleports", "Test_Drinks", "Test_Bubbles", "Test_Chains", "Test_Walls", "Test_Coconuts" })
        {
            Match3Assets.ClearCache();
            var stage = Match3Assets.LoadStage(Match3Constants.TEST_STAGES + name);
            Assert.NotNull(stage);
            yield return stage;
        }
    }

    /// <summary>
    /// A copy of the stage whose easy zone gives the rarest colour a share of the refills: each refill then reads the
    /// colour counts as the run changes them, and the rarest colour can change within one run.
    /// </summary>
    private static StageConfig WithMissingColour(StageConfig stage)
    {
        var copy = StageConfig.TryFromJson(stage.ToJson(), stage.name);
        Assert.NotNull(copy);
        var balancing = copy.DynamicBalancing ?? new DynamicBalancingConfig();
        balancing.MissingFruitEnabled = true;
        balancing.MinimumDropProbability = 10;
        copy.DynamicBalancing = balancing;
        return copy;
    }

    [Fact]
    public void EachRunGivesThePathsBoardAndDrawsOfThePassByPassRun()
    {
        int stageIndex = 0, moves = 0;
        foreach (var source in Stages())
        {
            var stage = WithMissingColour(source);
            var fast = TurnFixtures.Level(stage, seed: 300 + stageIndex);
            Assert.NotEqual(LevelOutcome.NotStarted, fast.Start());
            var plainLevel = TurnFixtures.Level(stage, seed: 300 + stageIndex);
            Assert.NotEqual(LevelOutcome.NotStarted, plainLevel.Start());
            var plain = new PlainGravity(plainLevel.Board, plainLevel.Level.Gravity);
            var holes = new RandomStream(stageIndex);
            var columns = new RandomStream(1000 + stageIndex);
            void Punch(int cx, int cy)
            {
                foreach (var level in new[] { fast, plainLevel })
                {
                    var board = level.Board;
                    int id = board.tiles[cx, cy].layers[Match3Constants.MATCHABLE_LAYER];
                    if (id == -1 || id == Match3Constants.WALL || board.tiles[cx, cy].layers[Match3Constants.CHAIN_LAYER] != -1) continue;
                    board.DecrementPieceCounter(id);
                    board.SetPiece(cx, cy, Match3Constants.MATCHABLE_LAYER, -1);
                }
            }
            for (int round = 0; round < 6; round++)
            {
                // The same holes in both: a few scattered cells, sometimes a whole column run or a row.
                int count = holes.Range(1, 12);
                for (int i = 0; i < count; i++)
                {
                    int x = holes.Range(0, 11), y = holes.Range(0, 9);
                    int length = holes.Range(0, 4) == 0 ? holes.Range(2, 6) : 1;
                    bool down = holes.Range(0, 2) == 0;
                    for (int k = 0; k < length; k++)
                        Punch(down ? x : Math.Min(10, x + k), down ? Math.Min(8, y + k) : y);
                }
                // An easy-zone run gets three whole columns more, so the refills shift the colour counts they read.
                if (round % 2 == 1)
                    for (int i = 0; i < 3; i++)
                    {
                        int x = columns.Range(0, 11);
                        for (int y = 0; y < 9; y++) Punch(x, y);
                    }
                Assert.Equal(State(plainLevel), State(fast));
                // Every other run in the easy zone, where the refills read the board's colour counts spawn by spawn.
                foreach (var level in new[] { fast, plainLevel })
                {
                    if (round % 2 == 1) level.Level.Spawners.EnterEasyZone();
                    else level.Level.Spawners.ExitEasyZone();
                }
                // Hints asked before the run are cached: a run that moves anything must leave none of them behind.
                Assert.Equal(Hints(plainLevel.Board), Hints(fast.Board));
                fast.Level.Gravity.RunGravity();
                plain.Run();
                Assert.Equal(Describe(plain.path, plain.Tick), Describe(fast.Level.Gravity.path, fast.Level.Gravity.GetTicks()));
                Assert.Equal(State(plainLevel), State(fast));
                Assert.Equal(Hints(plainLevel.Board), Hints(fast.Board));
                moves += plain.path.Count;
            }
            stageIndex++;
        }
        Assert.True(moves > 2000, $"the runs should move many pieces ({moves})");
    }
}
