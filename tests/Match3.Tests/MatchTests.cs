/*
 * Checks how groups of one colour are found on a match grid: how a pattern expands into turned and
 * mirrored forms, which shape is reported, where its spawn position lies and which cells are
 * emptied. The helpers lay a few coloured cells over a background that cannot match, then search
 * from one swapped cell or over the whole board. A search writes -1 into the cells it takes, so a
 * later search sees a changed grid unless the whole-board search is told to restore it. A match
 * stores its pattern as a list index, so expected shapes are looked up by name.
 */
using Lumaris.Match3;

namespace Match3.Tests;

public class MatchTests
{
    /// <summary>A match grid with the shipped patterns over a background in which every cell has its own colour.</summary>
    private static MatchCheckerGrid Grid(params (int x, int y, int colour)[] cells)
    {
        Match3Assets.ClearCache();
        var grid = new MatchCheckerGrid(11, 9, Match3Assets.LoadPatterns(), Match3Assets.LoadPreSwapPatterns());
        // The sum is unique because x stays below 11: (0, 0) gives 100 and (10, 8) gives 198. The
        // small colours used by the tests cannot join the background.
        for (int x = 0; x < 11; x++)
            for (int y = 0; y < 9; y++)
                grid.UpdateCell(x, y, 100 + x + 11 * y);
        foreach (var (x, y, colour) in cells) grid.UpdateCell(x, y, colour);
        return grid;
    }

    private static (int x, int y, int colour)[] Row(int y, int fromX, int toX, int colour) =>
        Enumerable.Range(fromX, toX - fromX + 1).Select(x => (x, y, colour)).ToArray();

    private static (int x, int y, int colour)[] Column(int x, int fromY, int toY, int colour) =>
        Enumerable.Range(fromY, toY - fromY + 1).Select(y => (x, y, colour)).ToArray();

    /// <summary>
    /// Gives -1 for a name that is not in the list, so a misspelt name fails the comparison with
    /// the index of a found match.
    /// </summary>
    private static int PatternIndex(string name) =>
        Match3Assets.LoadPatterns().patterns.FindIndex(p => p.name == name);

    [Theory]
    [InlineData(false, false, false, false, 1)]
    [InlineData(false, false, false, true, 2)]
    [InlineData(true, false, false, false, 2)]
    [InlineData(true, true, true, true, 8)]
    public void FormsFollowTheRotationAndMirrorFlags(bool r90, bool r180, bool r270, bool mirror, int forms)
    {
        // The shape has no symmetry, so its eight forms all differ. The count is one plus the
        // allowed turns, doubled by the mirror flag: three turns and a mirror give (1 + 3) * 2 =
        // 8.
        var pattern = new MatchPattern
        {
            grid = MatchPattern.GridFromRows(new[] { "##.", "..#" }),
            shouldRotate90Degrees = r90, shouldRotate180Degrees = r180, shouldRotate270Degrees = r270, shouldMirror = mirror,
        };
        pattern.PrecalculateRotations();
        Assert.Equal(forms, pattern.rotations.Count);
        if (forms == 8)
        {
            // grid, mirror, R90, mirror of R90, ...
            Assert.Equal(MatchPattern.ReflectPattern(pattern.grid).values, pattern.rotations[1].values);
            Assert.Equal(MatchPattern.Rotate90Degrees(pattern.grid).values, pattern.rotations[2].values);
        }
    }

    [Fact]
    public void RotatingALineStandsItUpAndFourTurnsOfAnLGiveItBack()
    {
        var line = MatchPattern.GridFromRows(new[] { "###" });
        var r = MatchPattern.Rotate90Degrees(line);
        Assert.Equal((1, 3), (r.width, r.height));
        Assert.All(r.values, Assert.True);

        var l = MatchPattern.GridFromRows(new[] { "#..", "#..", "###" });
        var turned = l;
        for (int i = 0; i < 4; i++) turned = MatchPattern.Rotate90Degrees(turned);
        Assert.Equal(l.values, turned.values);
        Assert.NotEqual(l.values, MatchPattern.Rotate90Degrees(l).values);
    }

    [Fact]
    public void ShippedShapesHaveATrueCellInTheFirstColumnOfEveryForm()
    {
        Match3Assets.ClearCache();
        foreach (var config in new[] { Match3Assets.LoadPatterns(), Match3Assets.LoadPreSwapPatterns() })
        {
            config.PrecalculateRotations();
            foreach (var pattern in config.patterns)
                foreach (var form in pattern.rotations)
                    Assert.Contains(Enumerable.Range(0, form.height), y => form[0, y]);
        }
        var patterns = Match3Assets.LoadPatterns();
        Assert.Contains(patterns.basicPattern, patterns.patterns);
        // The list runs from shapes of five cells down to three. A search that walks it in order
        // has to meet the longer shapes first, or three would take part of a line of five.
        Assert.Equal(new[] { "five", "L", "T", "four", "three" }, patterns.patterns.Select(p => p.name));
    }

    [Fact]
    public void SwapCompletingFiveInARowGivesOneFiveOnTheSwappedCell()
    {
        var grid = Grid(Row(4, 1, 5, 2));
        var matches = new List<Match>();
        Assert.True(grid.FindMatches(matches, 3, 4, true));
        var match = Assert.Single(matches);
        Assert.Equal(PatternIndex("five"), match.patternId);
        Assert.Equal(new GridPosition(3, 4), match.spawnPosition);
        Assert.Equal(5, match.positions.Count);
        Assert.Equal(2, match.matchableId);
        // Taken cells are emptied in the grid, so a second search cannot report the same line
        // again.
        Assert.All(match.positions, p => Assert.Equal(-1, grid.GetCellValue(p.x, p.y)));
    }

    [Fact]
    public void SwapCompletingTwoLinesGivesTwoMatchesFirstFromTheFirstCell()
    {
        // The columns touch only at row 3, in (3, 3) and (4, 3), and differ in colour. Each call
        // adds to the list without clearing it, so the match of the first cell stays first.
        var grid = Grid(Column(3, 1, 3, 2).Concat(Column(4, 3, 5, 3)).ToArray());
        var matches = new List<Match>();
        grid.FindMatches(matches, 3, 3, true);
        Assert.True(grid.FindMatches(matches, 4, 3, true));
        Assert.Equal(new[] { 2, 3 }, matches.Select(m => m.matchableId));
        Assert.All(matches, m => Assert.Equal(PatternIndex("three"), m.patternId));
        Assert.Equal(new GridPosition(4, 3), matches[1].spawnPosition);
    }

    [Theory]
    [InlineData("four", 4, 5)]
    [InlineData("L", 3, 3)]
    [InlineData("T", 6, 1)]
    [InlineData("five", 7, 6)]
    public void CascadeMatchesSpawnOnTheMiddleOrTheCorner(string shape, int sx, int sy)
    {
        // No cell was swapped, so the shape sets the spawn cell. Four cells over x = 2 to 5 have
        // no exact middle and use the later one, 4; five over y = 4 to 8 use 6; L and T use the
        // cell where their arms meet.
        var cells = shape switch
        {
            "four" => Row(5, 2, 5, 2),
            "L" => Column(3, 1, 3, 2).Concat(Row(3, 4, 5, 2)).ToArray(),
            "T" => Row(1, 5, 7, 2).Concat(Column(6, 2, 3, 2)).ToArray(),
            _ => Column(7, 5, 8, 2).Concat(new[] { (7, 4, 2) }).ToArray(),
        };
        var grid = Grid(cells);
        var matches = new List<Match>();
        Assert.True(grid.FindMatches(matches, false));
        var match = Assert.Single(matches);
        Assert.Equal(PatternIndex(shape), match.patternId);
        Assert.Equal(new GridPosition(sx, sy), match.spawnPosition);
    }

    [Fact]
    public void EmptyAndColourlessCellsNeverMatch()
    {
        var grid = Grid(Row(0, 0, 4, 0).Concat(Row(2, 0, 4, -1)).ToArray());
        var matches = new List<Match>();
        Assert.False(grid.FindMatches(matches, false));
        Assert.False(grid.FindMatches(matches, 2, 0, true));
        Assert.Empty(matches);
    }

    [Fact]
    public void WholeBoardSearchWithResetFindsTheSameAndLeavesTheGrid()
    {
        var cells = Row(5, 2, 5, 2).Concat(Column(9, 0, 2, 3)).Concat(Row(8, 0, 2, 4)).ToArray();
        var grid = Grid(cells);
        // Cloned so that a search writing into the grid's array cannot change the expected values
        // along with it.
        var before = (int[])grid.GetLogicalGrid().values.Clone();
        var withReset = new List<Match>();
        Assert.True(grid.FindMatches(withReset, true));
        Assert.Equal(before, grid.GetLogicalGrid().values);

        var without = new List<Match>();
        Assert.True(grid.FindMatches(without, false));
        Assert.Equal(withReset.Select(m => (m.patternId, m.spawnPosition, m.matchableId)), without.Select(m => (m.patternId, m.spawnPosition, m.matchableId)));
        Assert.Equal(3, without.Count);
        Assert.NotEqual(before, grid.GetLogicalGrid().values);
    }

    [Fact]
    public void WholeBoardSearchStopsAndRestoresWhenTheBasicPatternIsNotInTheList()
    {
        // A basic shape that the list cannot find again would loop for ever.
        var config = new MatchPatternsConfig
        {
            patterns = { new MatchPattern { name = "four", grid = MatchPattern.GridFromRows(new[] { "####" }), shouldRotate180Degrees = false, shouldRotate270Degrees = false, shouldMirror = false } },
            basicPattern = new MatchPattern { grid = MatchPattern.GridFromRows(new[] { "###" }), shouldRotate180Degrees = false, shouldRotate270Degrees = false, shouldMirror = false },
        };
        var grid = new MatchCheckerGrid(11, 9, config, new MatchPatternsConfig());
        // Three cells satisfy the basic shape but are one short of the only listed pattern. The
        // search has to stop once the list finds nothing, return false and still restore the grid.
        grid.UpdateCell(0, 0, 2);
        grid.UpdateCell(1, 0, 2);
        grid.UpdateCell(2, 0, 2);
        var before = (int[])grid.GetLogicalGrid().values.Clone();
        var matches = new List<Match>();
        Assert.False(grid.FindMatches(matches, true));
        Assert.Equal(before, grid.GetLogicalGrid().values);
    }

    [Fact]
    public void ScanFindsPlacementsCellsColumnByColumn()
    {
        var grid = Grid(Column(3, 1, 3, 2).Concat(Row(3, 4, 5, 2)).ToArray());
        var l = Match3Assets.LoadPatterns().patterns[PatternIndex("L")];
        var tiles = new List<GridPosition>();
        Assert.Equal(2, grid.SearchPattern(l, tiles, -1, -1));
        // Cells come by x and then by y: the whole column at x = 3 before (4, 3) and (5, 3).
        Assert.Equal(new[] { new GridPosition(3, 1), new GridPosition(3, 2), new GridPosition(3, 3), new GridPosition(4, 3), new GridPosition(5, 3) }, tiles);
        // A miss returns -1 and also empties the list, which still held the five cells of the hit
        // before it.
        Assert.Equal(-1, grid.SearchPattern(l, tiles, 8, 8));
        Assert.Empty(tiles);
    }
}
