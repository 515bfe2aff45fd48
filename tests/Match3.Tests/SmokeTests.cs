/*
 * Loads the shipped piece, treasure and pattern data and builds a random board, pinning the piece
 * ids by number and checking that a fresh board holds no match yet offers a hint.
 */
using Lumaris.Match3;

namespace Match3.Tests;

public class ShippedAssetTests
{
    [Fact]
    public void ShippedCataloguesLoadAndHoldTheFixedIds()
    {
        var pieces = Fixtures.Pieces();
        Assert.Equal(30, pieces.RainbowId);
        Assert.Equal(38, pieces.CoconutId);
        Assert.Equal(46, pieces.twig1Id);
        Assert.Equal(48, pieces.PearlId);
        Assert.Equal(39, pieces.JuiceId);
        Assert.Equal(37, pieces.generalBubbleId);
        Assert.Equal(new[] { 2, 3, 4, 5, 6, 7 }, pieces.BasicPieces);
        Assert.NotNull(Match3Assets.LoadTreasures());
        Assert.NotNull(Match3Assets.LoadPatterns());
        Assert.NotNull(Match3Assets.LoadPreSwapPatterns());
    }

    [Fact]
    public void RandomBoardLoadsWithoutStartingMatch()
    {
        var board = Fixtures.Board(Fixtures.Stage(new string[0]));
        var matches = new List<Match>();
        // With true the search puts the grid back afterwards, so the hint search below reads an
        // unchanged board.
        Assert.False(board.GetMatchChecker().FindMatches(matches, true));
        var hints = new List<MatchHint>();
        board.GetMatchHints(hints, 5, false);
        Assert.NotEmpty(hints);
    }
}
