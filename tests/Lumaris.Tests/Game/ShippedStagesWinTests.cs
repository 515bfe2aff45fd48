using Lumaris.Engine;
using Lumaris.Match3;
using Xunit;

namespace Lumaris.Tests.Game;

/// <summary>
/// Every shipped stage (the chain and the test stages) can be won with its own moves: the rules engine plays it
/// headless with a greedy choice among the shown moves, over a few seeds, and one win is enough. A stage whose
/// goal asks for more obstacles than it has never passes. The board at rest never shows a gap under a piece.
/// </summary>
public class ShippedStagesWinTests : IDisposable
{
    private const int SEEDS = 6;
    private const int MAX_TURNS = 300;

    public ShippedStagesWinTests()
    {
        HeadlessEngine.Create(new EngineOptions { EchoConsole = false });
    }

    public void Dispose() => Match3Level.ClearCurrent();

    public static IEnumerable<object[]> Stages()
    {
        string root = Path.Combine(Lumaris.Tests.Presentation2.TranslationKeySources.RepoRoot(), "assets");
        foreach (string folder in new[] { "Configs/Match3/Stages", "TestResources" })
            foreach (string file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.json").Order(StringComparer.Ordinal))
                yield return new object[] { folder + "/" + Path.GetFileNameWithoutExtension(file) };
    }

    /// <summary>The move that lines up the most cells; among equals the lowest, which moves more of the board.</summary>
    private static MatchHint Greedy(List<MatchHint> hints)
    {
        MatchHint best = hints[0];
        foreach (MatchHint h in hints)
        {
            int a = h.positions.Count, b = best.positions.Count;
            if (a > b || (a == b && h.positions.Max(p => p.y) > best.positions.Max(p => p.y))) best = h;
        }

        return best;
    }

    /// <summary>Cells left empty under a falling piece of the same column (row 0 is the top).</summary>
    private static List<string> GapsUnderPieces(LogicalBoard board)
    {
        var gaps = new List<string>();
        for (int x = 0; x < board.Width; x++)
        {
            for (int y = 1; y < board.Height; y++)
            {
                Tile tile = board.tiles[x, y];
                if (tile.layers[Match3Constants.MATCHABLE_LAYER] != -1 || tile.layers[Match3Constants.CHAIN_LAYER] != -1) continue;
                for (int above = y - 1; above >= 0; above--)
                {
                    int id = board.tiles[x, above].layers[Match3Constants.MATCHABLE_LAYER];
                    if (id == Match3Constants.WALL || board.tiles[x, above].layers[Match3Constants.CHAIN_LAYER] != -1) break;
                    if (id != -1 && board.piecesConfig.TryGetEntry(id, out PieceConfigEntry e) && e.gravity)
                    {
                        gaps.Add($"({x},{y}) under ({x},{above})");
                        break;
                    }
                }
            }
        }

        return gaps;
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void GreedyPlayWinsWithTheStagesOwnMovesForSomeSeed(string path)
    {
        var outcomes = new List<string>();
        for (int seed = 1; seed <= SEEDS; seed++)
        {
            StageConfig stage = Match3Assets.LoadStage(path);
            Assert.NotNull(stage);
            Match3Level.ClearCurrent();
            var level = new HeadlessLevel(stage, Match3Services.InMemory(), seed);
            Assert.Equal(LevelOutcome.Running, level.Start());
            List<string> gaps = GapsUnderPieces(level.Board);
            Assert.True(gaps.Count == 0, path + " starts with empty cells under pieces: " + string.Join(", ", gaps));
            while (level.Outcome == LevelOutcome.Running && level.Turns < MAX_TURNS)
            {
                List<MatchHint> hints = level.Presenter.Hints;
                if (!level.Presenter.IsIdle || hints.Count == 0) break;
                level.Swap(Greedy(hints));
            }

            if (level.Outcome == LevelOutcome.Won) return;
            outcomes.Add(level.Outcome + " after " + level.Turns);
        }

        Assert.Fail($"{path} ({SEEDS} seeds, {Match3Assets.LoadStage(path).numberOfMoves} moves) never won: {string.Join(", ", outcomes)}");
    }
}
