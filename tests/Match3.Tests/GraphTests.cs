/*
 * Checks the board graph, whose nodes are cells and whose weighted edges are moves, together with
 * the Floyd-Warshall solver behind its distances and paths. The usual test builds a graph from a
 * small stage, then asks for edge weights, distances or paths; an unreachable pair answers
 * positive infinity, or null for a path. Cell (x, y) is node x * 9 + y. The solved layouts and the
 * preference reader are static, so the tests that depend on them clear or restore them.
 */
using Lumaris.Match3;

namespace Match3.Tests;

public class GraphTests
{
    /// <summary>
    /// The asset cache is emptied first so that weights left over from an earlier test cannot
    /// decide the distances asserted here.
    /// </summary>
    private static Match3BoardGraph Graph(StageConfig stage)
    {
        Match3Assets.ClearCache();
        return new Match3BoardGraph(stage, true, "");
    }

    [Fact]
    public void OpenBoardCornerToCornerCostsTwentyEightWithTheShippedWeights()
    {
        var graph = Graph(new StageConfig());
        Assert.Equal((2f, 1f, 3f, 1f), (graph.horizontalEdgeWeight, graph.verticalEdgeWeight, graph.diagonalEdgeWeight, graph.teleportEdgeWeight));
        // Ten columns at 2 and eight rows at 1 make 28. A diagonal costs 3, the same as one step
        // each way, so slides neither shorten nor lengthen this route.
        Assert.Equal(28.0f, graph.GetDistanceBetweenTiles(0, 0, 10, 8));
        Assert.Equal(99, graph.GetNumberOfNodes());
        var path = graph.GetPathTiles(0, 0, 10, 8);
        Assert.Equal((0, 0), (path[0].x, path[0].y));
        Assert.Equal((10, 8), (path[^1].x, path[^1].y));
    }

    /// <summary>
    /// A column fed by a spawner fills from above, so pieces do not slide into it from the side.
    /// Sliding out of it, from (5,2) to (6,3), stays open at the diagonal weight because column 6
    /// has no spawner.
    /// </summary>
    [Fact]
    public void CellBelowASpawnerColumnIsReachedFromAboveButNotDiagonally()
    {
        var stage = new StageConfig { gridTiles = { new TileEntry(5, 0) { isSpawner = true } } };
        var graph = Graph(stage);
        Assert.False(graph.IsSlipperingPossible(5, 3));
        Assert.Equal(float.PositiveInfinity, graph.GetEdgeWeight(4, 2, 5, 3));
        Assert.Equal(1f, graph.GetEdgeWeight(5, 2, 5, 3));
        Assert.True(graph.IsSlipperingPossible(6, 3));
        Assert.Equal(3f, graph.GetEdgeWeight(5, 2, 6, 3));
        // This edge is closed on two counts: it climbs, and it leads into the spawner's column.
        Assert.Equal(float.PositiveInfinity, graph.GetEdgeWeight(6, 3, 5, 2));
    }

    /// <summary>
    /// The wall at (5,2) cuts the column in two: (5,1) is still fed by the spawner and refuses
    /// slides, while (5,4) gets nothing from above and accepts them.
    /// </summary>
    [Fact]
    public void WallAboveClosesTheColumnSoSlidingBelowIsPossible()
    {
        var stage = new StageConfig
        {
            gridTiles =
            {
                new TileEntry(5, 0) { isSpawner = true },
                new TileEntry(5, 2) { piecesId = new List<int> { -1, Match3Constants.WALL, -1, -1 } },
            },
        };
        var graph = Graph(stage);
        Assert.True(graph.IsSlipperingPossible(5, 4));
        Assert.False(graph.IsSlipperingPossible(5, 1));
    }

    [Fact]
    public void TeleportGivesAOneWayEdge()
    {
        var stage = new StageConfig { teleportEntries = new List<TeleportEntry> { new(new GridPositionF(4, 3), new GridPositionF(4, 7)) } };
        var graph = Graph(stage);
        Assert.Equal(1f, graph.GetEdgeWeight(4, 3, 4, 7));
        Assert.Equal(float.PositiveInfinity, graph.GetEdgeWeight(4, 7, 4, 3));
        Assert.Equal(1f, graph.GetDistanceBetweenTiles(4, 3, 4, 7));
        // The way back cannot use the teleport, so it is four vertical steps from row 7 up to row
        // 3, at 1 each.
        Assert.Equal(4f, graph.GetDistanceBetweenTiles(4, 7, 4, 3));
    }

    /// <summary>
    /// A walk up column 2 that hops from the exit (2,2) back to the entrance (2,6) would climb to
    /// (2,2) again and never end. It has to stop on such a loop; as no spawner is found, sliding
    /// into (2,4) is possible.
    /// </summary>
    [Fact]
    public void TeleportExitAboveItsEntranceDoesNotTrapTheColumnWalk()
    {
        var stage = new StageConfig { teleportEntries = new List<TeleportEntry> { new(new GridPositionF(2, 6), new GridPositionF(2, 2)) } };
        var graph = Graph(stage);
        Assert.True(graph.IsSlipperingPossible(2, 4));
    }

    [Fact]
    public void ACellIsAtDistanceZeroFromItselfButHasNoPathToItself()
    {
        var graph = Graph(new StageConfig());
        Assert.Equal(0f, graph.GetDistanceBetweenTiles(3, 3, 3, 3));
        Assert.Null(graph.GetPathTiles(3, 3, 3, 3));
        // Nodes 0, 9 and 18 are (0,0), (1,0) and (2,0), and both ends belong to the path. The pair
        // (3,3) to itself has no first step, hence the null above despite its distance of 0.
        Assert.Equal(new List<int> { 0, 9, 18 }, graph.Paths.Path(0, 18));
        Assert.True(graph.Paths.ComparePaths(0, 18, new List<int> { 0, 9, 18 }, false));
        Assert.False(graph.Paths.ComparePaths(0, 18, new List<int> { 0, 1, 18 }, false));
        Assert.Equal("BEGIN PATH -> 0 -> 9 -> 18 -> END PATH", graph.Paths.GetPathDebugString(0, 18));
    }

    [Fact]
    public void WallCellsAreUnreachable()
    {
        var stage = new StageConfig { gridTiles = { new TileEntry(3, 3) { piecesId = new List<int> { -1, Match3Constants.WALL, -1, -1 } } } };
        var graph = Graph(stage);
        // Both directions are asked because edges are directed: a wall must be closed to leaving
        // as well as to entering.
        for (int x = 0; x < 11; x++)
            for (int y = 0; y < 9; y++)
                if (x != 3 || y != 3)
                {
                    Assert.Equal(float.PositiveInfinity, graph.GetDistanceBetweenTiles(x, y, 3, 3));
                    Assert.Equal(float.PositiveInfinity, graph.GetDistanceBetweenTiles(3, 3, x, y));
                }
        Assert.Null(graph.GetPathTiles(0, 0, 3, 3));
    }

    [Fact]
    public void EachGraphAnswersForItsOwnStage()
    {
        // The open graph is queried only after the walled one has been built, so matrices shared
        // by mistake would show up as infinity instead of 28. The static Current simply follows
        // the latest solver.
        var open = Graph(new StageConfig());
        var walled = Graph(new StageConfig { gridTiles = { new TileEntry(10, 8) { piecesId = new List<int> { -1, Match3Constants.WALL, -1, -1 } } } });
        Assert.Equal(28f, open.GetDistanceBetweenTiles(0, 0, 10, 8));
        Assert.Equal(float.PositiveInfinity, walled.GetDistanceBetweenTiles(0, 0, 10, 8));
        Assert.Same(walled.Paths, FloydWarshall.Current);
    }

    [Fact]
    public void MissingStageIsLoggedAndAnswersMinusOne()
    {
        // The capture must exist before the graph does, since the expected three messages are
        // counted over the constructor and the queries together. A node's weight to itself is 0
        // even without a stage.
        using var log = new LogCapture();
        var graph = new Match3BoardGraph(null, true, "");
        Assert.Equal(-1, graph.GetNumberOfNodes());
        Assert.Equal(-1f, graph.GetEdgeWeight(0, 1));
        Assert.Equal(0f, graph.GetEdgeWeight(4, 4));
        Assert.Equal(3, log.Count("Stage config is null (invalid)!"));
    }

    [Fact]
    public void QaPreferenceWeightsAreReadWhenAsked()
    {
        // The reader is a static delegate, so it is put back in the finally block; otherwise a
        // failed assertion would leave later graphs with a horizontal weight of 5. Keys other than
        // horizontalWeight get their fallback, which keeps the other three weights.
        var previous = Match3BoardGraph.ReadFloatPreference;
        try
        {
            Match3BoardGraph.ReadFloatPreference = (key, fallback) => key == "horizontalWeight" ? 5f : fallback;
            var graph = new Match3BoardGraph(new StageConfig(), true, "usePlayerPrefs");
            Assert.Equal((5f, 1f, 3f, 1f), (graph.horizontalEdgeWeight, graph.verticalEdgeWeight, graph.diagonalEdgeWeight, graph.teleportEdgeWeight));
            // Eight diagonal slides (3 each), then two columns by a slide and a step up (4 each) beat five-cost steps.
            Assert.Equal(32f, graph.GetDistanceBetweenTiles(0, 0, 10, 8));
        }
        finally
        {
            Match3BoardGraph.ReadFloatPreference = previous;
        }
    }

    /// <summary>
    /// With a negative weight, stepping up and down again would get cheaper on each round, and no
    /// shortest path would exist. Keys missing from the JSON keep their defaults, so an empty
    /// object is valid.
    /// </summary>
    [Fact]
    public void NegativeMoveWeightsAreRefused()
    {
        Assert.Throws<InvalidDataException>(() => Match3MoveConfig.FromJson("{\"verticalSwap\": -1}"));
        var config = Match3MoveConfig.FromJson("{}");
        Assert.Equal((1f, 1f, 1.5f, 1f), (config.verticalSwap, config.horizontalSwap, config.diagonalSlipper, config.teleportMove));
    }

    [Fact]
    public void MatrixTextWritesInfinityAsInf()
    {
        // The first index is the row; each number is followed by a space and each row by a
        // newline. In the int overload int.MaxValue stands for infinity.
        Assert.Equal("0 inf \n1.5 0 \n", FloydWarshall.GetMatrixDebugString(new[,] { { 0f, float.PositiveInfinity }, { 1.5f, 0f } }));
        Assert.Equal("-1 inf \n", FloydWarshall.GetMatrixDebugString(new[,] { { -1, int.MaxValue } }));
    }

    /// <summary>The textbook algorithm, one entry at a time, asking the graph for every weight.</summary>
    private static (float[,] dist, int[,] next) PlainFloydWarshall(IGraph graph)
    {
        int n = graph.GetNumberOfNodes();
        var dist = new float[n, n];
        var next = new int[n, n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                float w = i == j ? 0f : graph.GetEdgeWeight(i, j);
                dist[i, j] = w;
                // A next node of -1 means there is no first step, which covers both the diagonal
                // and unreachable pairs.
                next[i, j] = i == j || float.IsPositiveInfinity(w) ? -1 : j;
            }
        // The intermediate node k must be the outermost loop, or paths would be joined from
        // unfinished parts. The strict comparison keeps the first of several equal routes; the
        // next-node matrices are compared exactly, so the solver has to break ties the same way.
        for (int k = 0; k < n; k++)
            for (int i = 0; i < n; i++)
                for (int j = 0; j < n; j++)
                    if (dist[i, j] > dist[i, k] + dist[k, j])
                    {
                        dist[i, j] = dist[i, k] + dist[k, j];
                        next[i, j] = next[i, k];
                    }
        return (dist, next);
    }

    public static TheoryData<int> RandomStageSeeds => new() { 1, 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(RandomStageSeeds))]
    public void ShortestPathsEqualThePlainAlgorithmWhetherSolvedOrSharedByLayout(int seed)
    {
        // Kept solutions outlive a test, so they are dropped first; otherwise the graph below
        // might be handed an old answer instead of solving the layout.
        Match3BoardGraph.ClearSolvedLayouts();
        var stage = Turn.SoakAndReplayTests.RandomStage(new Lumaris.Engine.RandomStream(seed), seed);
        var (dist, next) = PlainFloydWarshall(new Match3BoardGraph(stage, false, 2f, 1f, 3f, 1f));
        var solved = new Match3BoardGraph(stage, true, 2f, 1f, 3f, 1f);
        Assert.Equal(dist, solved.Paths.Distances);
        Assert.Equal(next, solved.Paths.NextNodes);
        // The same layout in another stage object takes the kept solution, shared read only.
        var again = new Match3BoardGraph(Turn.SoakAndReplayTests.RandomStage(new Lumaris.Engine.RandomStream(seed), seed), true, 2f, 1f, 3f, 1f);
        Assert.Same(solved.Paths.Distances, again.Paths.Distances);
        Assert.Equal(dist, again.Paths.Distances);
        Assert.Equal(next, again.Paths.NextNodes);
        Assert.True(again.Paths.hasRun);
        // A new run on a board that shares the solution writes matrices of its own: the kept one is never written.
        var kept = solved.Paths.Distances;
        var keptNext = solved.Paths.NextNodes;
        again.Paths.Run(false, false);
        Assert.NotSame(kept, again.Paths.Distances);
        Assert.NotSame(keptNext, again.Paths.NextNodes);
        Assert.Same(kept, solved.Paths.Distances);
        Assert.Equal(dist, again.Paths.Distances);
        Assert.Equal(dist, kept);
        Assert.Equal(next, keptNext);
        // Other weights, or one more wall, are another layout.
        var heavier = new Match3BoardGraph(stage, true, 2f, 1f, 5f, 1f);
        Assert.Equal(PlainFloydWarshall(heavier).dist, heavier.Paths.Distances);
        // The stage is built again from the same seed, so that adding a wall does not alter the
        // object used by the graphs above.
        var walled = Turn.SoakAndReplayTests.RandomStage(new Lumaris.Engine.RandomStream(seed), seed);
        // Row 4 keeps the chosen cell apart from (x, 0), the start of the last distance; picking
        // row 0 could ask for a cell's distance to itself, which is 0.
        var cell = walled.fullGridTiles.First(t => t.y == 4 && !new Match3BoardGraph().IsWall(t) && !t.isSpawner);
        cell.piecesId[Match3Constants.MATCHABLE_LAYER] = Match3Constants.WALL;
        var walledGraph = new Match3BoardGraph(walled, true, 2f, 1f, 3f, 1f);
        Assert.Equal(PlainFloydWarshall(walledGraph).dist, walledGraph.Paths.Distances);
        Assert.Equal(float.PositiveInfinity, walledGraph.GetDistanceBetweenTiles(cell.x, 0, cell.x, 4));
    }
}
