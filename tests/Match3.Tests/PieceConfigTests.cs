/*
 * Checks the piece catalogue: its lookups by id, colour and kind of destruction, its derived id
 * lists, and the validation that refuses bad JSON. Small catalogues are built in memory from plain
 * and special entries and reach the lookups without validation, while altered copies of the
 * shipped text have to be refused by it. Looking up a special that does not exist answers -1, but
 * looking up a piece that the rules depend on throws. Loading through the asset cache turns a
 * refusal into a logged message and null.
 */
using Lumaris.Match3;

namespace Match3.Tests;

public class PieceConfigTests
{
    private static PieceConfigEntry Plain(int id) => new()
    {
        id = id, matchableId = id, layer = 1, matchable = true, swappable = true, destructible = true, isBasic = true,
    };

    /// <summary>
    /// A special takes the colour it belongs to as its matchable id, so it can join lines of that
    /// colour; a rainbow is the exception and is not matchable.
    /// </summary>
    private static PieceConfigEntry Special(int id, int colour, DestroyMethod kind) => new()
    {
        id = id, matchableId = colour, layer = 1, matchable = kind != DestroyMethod.Rainbow, swappable = true,
        destructible = true, special = true, destroyMethod = kind,
    };

    [Fact]
    public void WithTwoRainbowsTheLaterServesEveryColourButTheEarlierIsTheRainbowId()
    {
        var config = new PieceConfig
        {
            entries = { Plain(2), Plain(3), Special(40, 40, DestroyMethod.Rainbow), Special(41, 41, DestroyMethod.Rainbow) },
        };
        // A rainbow is entered under each plain colour and a later entry overwrites an earlier
        // one, so 41 answers for 2 and 3. RainbowId takes the first in the list, 40. Colour 40 is
        // not a plain one, so it has no rainbow.
        Assert.Equal(41, config.GetSpecialPieceId(2, DestroyMethod.Rainbow));
        Assert.Equal(41, config.GetSpecialPieceId(3, DestroyMethod.Rainbow));
        Assert.Equal(-1, config.GetSpecialPieceId(40, DestroyMethod.Rainbow));
        Assert.Equal(40, config.RainbowId);
    }

    [Fact]
    public void SpecialLookupsKeepKindsApartAndRefuseNoColourOrDefault()
    {
        var config = new PieceConfig
        {
            entries = { Plain(3), Special(20, 3, DestroyMethod.Line), Special(21, 3, DestroyMethod.Collumn), Special(22, 3, DestroyMethod.Area) },
        };
        Assert.Equal(20, config.GetSpecialPieceId(3, DestroyMethod.Line));
        Assert.Equal(21, config.GetSpecialPieceId(3, DestroyMethod.Collumn));
        Assert.Equal(-1, config.GetSpecialPieceId(3, DestroyMethod.Default));
        Assert.Equal(-1, config.GetSpecialPieceId(-1, DestroyMethod.Area));
        Assert.Equal(-1, config.GetSpecialPieceId(4, DestroyMethod.Area));
        int drawn = config.GetRandomSpecialId(3, new[] { DestroyMethod.Area, DestroyMethod.Collumn, DestroyMethod.Line }, new Lumaris.Engine.RandomStream(5));
        Assert.Contains(drawn, new[] { 20, 21, 22 });
    }

    /// <summary>The shipped catalogue, and one with colours past the small ones and a special of two kinds at once.</summary>
    public static TheoryData<string> SpecialCatalogues => new() { "shipped", "wide" };

    [Theory]
    [MemberData(nameof(SpecialCatalogues))]
    public void SpecialLookupsAnswerAsTheCatalogueMapForEveryColourAndKind(string which)
    {
        var config = which == "shipped" ? Fixtures.Pieces() : new PieceConfig
        {
            entries =
            {
                Plain(3), Plain(63), Plain(64), Plain(90), Special(20, 3, DestroyMethod.Line), Special(21, 63, DestroyMethod.Area),
                Special(22, 64, DestroyMethod.Collumn), Special(23, 90, DestroyMethod.Area), Special(24, 3, DestroyMethod.Line | DestroyMethod.Collumn),
                Special(25, 25, DestroyMethod.Rainbow),
            },
        };
        var map = config.knownSpecialPieces;
        int found = 0;
        for (int colour = -2; colour <= 100; colour++)
        {
            // Values 0 to 31 cover every mix of five flag bits. A combined kind is a key of its
            // own: Line | Collumn finds 24, while Line alone still finds 20.
            for (int kind = 0; kind < 32; kind++)
            {
                var method = (DestroyMethod)kind;
                int expected = colour == -1 || method == DestroyMethod.Default ? -1
                    : map.TryGetValue((colour, method), out var entry) ? entry.id : -1;
                Assert.Equal(expected, config.GetSpecialPieceId(colour, method));
                if (expected != -1) found++;
            }
        }
        // Keeps the test from passing on -1 answers alone. The wide catalogue has nine keys: five
        // specials under their own colour and the rainbow under each of four plain colours.
        Assert.True(found >= 8, $"only {found} specials found");
    }

    [Fact]
    public void IdListsAreBuiltOnceInCatalogueOrder()
    {
        // 5 stands before 2 to show that the list keeps the order of the entries and is not sorted
        // by id.
        var config = new PieceConfig { entries = { Plain(5), Special(20, 5, DestroyMethod.Line), Plain(2) } };
        var first = config.BasicPieces;
        Assert.Equal(new[] { 5, 2 }, first);
        Assert.Same(first, config.BasicPieces);
        Assert.False(config.IsBubble(-1));
        Assert.False(config.isSpecial(-1));
        Assert.True(config.isSpecial(20));
    }

    [Fact]
    public void EntryWithoutIdIsLoggedAndStillEntered()
    {
        using var log = new LogCapture();
        // An entry that sets no id keeps -1 and goes into the map under that key; the log line is
        // what tells of it.
        var config = new PieceConfig { entries = { new PieceConfigEntry { name = "nameless" }, Plain(2) } };
        Assert.True(config.knownPieces.ContainsKey(-1));
        Assert.Equal(1, log.Count("Piece id is not defined"));
    }

    [Fact]
    public void LookupOfAMissingRuleIdFailsLoudly()
    {
        var config = new PieceConfig { entries = { Plain(2) } };
        Assert.Throws<InvalidOperationException>(() => config.RainbowId);
        Assert.Throws<KeyNotFoundException>(() => config.GetBubblePieceId(2));
    }

    [Fact]
    public void ShippedCatalogueIsSoundAndItsRuleIdsLandOnTheFixedIds()
    {
        var pieces = Fixtures.Pieces();
        Assert.Empty(pieces.Validate());
        Assert.Equal(30, pieces.RainbowId);
        Assert.Equal(Match3Constants.COCONUT_ID, pieces.CoconutId);
        Assert.Equal(Match3Constants.TWIG_LVL_1_ID, pieces.twig1Id);
        Assert.Equal(Match3Constants.PEARL_LVL_1_ID, pieces.PearlId);
        Assert.Equal(39, pieces.JuiceId);
        Assert.Equal(37, pieces.generalBubbleId);
        Assert.Equal(new[] { 2, 3, 4, 5, 6, 7 }, pieces.BasicPieces);
        Assert.Equal(new[] { 46, 47 }, pieces.TwigPieces);
        Assert.Equal(new[] { 48, 49, 50 }, pieces.PearlPieces);
        Assert.Equal(51, pieces.GetBubblePieceId(2));
        foreach (int colour in pieces.BasicPieces)
            foreach (var kind in new[] { DestroyMethod.Area, DestroyMethod.Line, DestroyMethod.Collumn, DestroyMethod.Rainbow })
                Assert.NotEqual(-1, pieces.GetSpecialPieceId(colour, kind));
        Assert.Equal(new[] { 1, 2, 3 }, Match3Assets.LoadTreasures().knownTreasures.Keys.OrderBy(k => k));
    }

    /// <summary>
    /// Each row holds a label, the text to find and its replacement. The opening quote and the
    /// comma keep the search exact: "id": 3, hits neither id 30 nor a matchableId of 3.
    /// </summary>
    public static TheoryData<string, string, string> BadCatalogues => new()
    {
        { "duplicate id", "\"id\": 3,", "\"id\": 2," },
        { "id 0", "\"id\": 3,", "\"id\": 0," },
        { "missing rainbow", "\"destroyMethod\": \"Rainbow\"", "\"destroyMethod\": \"Default\"" },
        { "missing chain", "\"id\": 9,", "\"id\": 99," },
        { "colour 0", "\"matchableId\": 4,", "\"matchableId\": 0," },
    };

    [Theory]
    [MemberData(nameof(BadCatalogues))]
    public void BadCatalogueIsRefusedWithItsReason(string why, string find, string replace)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "Configs/Match3/General/PiecesConfig.json");
        string text = File.ReadAllText(path);
        // Only the first hit is replaced. If the JSON were laid out differently nothing would be
        // found, and the check below then fails with the label of the row.
        int at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, why);
        string bad = text.Substring(0, at) + replace + text.Substring(at + find.Length);
        var e = Assert.Throws<InvalidDataException>(() => PieceConfig.FromJson(bad));
        Assert.StartsWith("PieceConfig: invalid catalogue: ", e.Message);
        // A new row needs an arm of its own here, because the last arm expects the message for
        // colour 0.
        string expected = why switch
        {
            "duplicate id" => "id 2 is used by both",
            "id 0" => "has id 0",
            "missing rainbow" => "exactly one rainbow, it has 0",
            "missing chain" => "missing chain (id 9)",
            _ => "has matchable id 0",
        };
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void RefusedCatalogueLoadsAsNullWithTheMessageLogged()
    {
        using var log = new LogCapture();
        Match3Assets.ClearCache();
        var previous = Match3Assets.TextSource;
        try
        {
            // This is well-formed JSON with a single plain piece. It parses, but it has no rainbow
            // and no chain, so validation is what refuses it.
            Match3Assets.TextSource = _ => "{ \"entries\": [ { \"id\": 2, \"matchableId\": 2, \"isBasic\": true } ] }";
            Assert.Null(Match3Assets.LoadPieceConfig());
            Assert.True(log.Any("Match3Assets: 'Configs/Match3/General/PiecesConfig' refused: PieceConfig: invalid catalogue: "));
        }
        finally
        {
            // The text source and the cache are static, so both are reset even when a check fails;
            // otherwise later tests could load from this one-piece catalogue.
            Match3Assets.TextSource = previous;
            Match3Assets.ClearCache();
        }
    }
}
