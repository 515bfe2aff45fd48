/*
 * Pins how a stage lays out its cells, reads and writes JSON, derives its id and reports itself as
 * CSV. The checks hang together through the minimal JSON: the id is cut from the hash of that
 * text, so whatever enters or leaves it changes the id. Most tests start from a stage built by
 * SmallStage, a new object per call, and alter it freely. The id is cached, so a test that edits a
 * stage after asking for it must pass true to see the edit.
 */
using Lumaris.Match3;

namespace Match3.Tests;

public class StageConfigTests
{
    [Fact]
    public void EmptyStageHasNinetyNineEmptyCells()
    {
        // No cell is added here, yet the full list holds 11 columns by 9 rows, 99 entries, so
        // lookups by index work on a blank stage.
        var stage = new StageConfig();
        Assert.Equal(99, stage.fullGridTiles.Count);
        Assert.All(stage.fullGridTiles, t => Assert.True(t.AllLayersEmpty() && !t.ShouldSerialize()));
        Assert.All(stage.fullGridTiles, t => Assert.Equal(new[] { -1, -1, -1, -1 }, t.piecesId));
    }

    /// <summary>
    /// Cells run down each column first: (10, 8) is 8 + 9 × 10 = 98, the last index. The pair (0,
    /// 1) and (1, 0), giving 1 and 9, catches swapped coordinates.
    /// </summary>
    [Theory]
    [InlineData(10, 8, 98)]
    [InlineData(0, 1, 1)]
    [InlineData(1, 0, 9)]
    public void FullListIndexIsYPlusNineX(int x, int y, int index)
    {
        var stage = new StageConfig();
        Assert.Equal(index, StageConfig.GetGridTileIndex(x, y));
        var tile = stage.fullGridTiles[index];
        Assert.Equal((x, y), (tile.x, tile.y));
        Assert.Same(tile, stage.GetGridTile(x, y));
    }

    [Fact]
    public void LaterEntryForACellWinsAndCellsOffTheBoardAreLeftOut()
    {
        var first = new TileEntry(3, 4) { isSpawner = true };
        var second = new TileEntry(3, 4) { isVanish = true };
        // (0, 31) shares its position hash with (1, 0): it must not take that cell's place.
        var stage = new StageConfig { gridTiles = { first, second, new TileEntry(11, 0), new TileEntry(0, 31) { isSpawner = true } } };
        // Compares references, so an equal copy would not pass. It also guards against an
        // unchecked index: (0, 31) gives 31 + 9 × 0 = 31, the same slot as (3, 4) with 4 + 9 × 3,
        // and (11, 0) gives 99, one past the end.
        Assert.Same(second, stage.GetGridTile(3, 4));
        Assert.DoesNotContain(stage.fullGridTiles, t => t.x == 11 || t.y == 31);
        Assert.False(stage.GetGridTile(1, 0).isSpawner);
        Assert.Equal(99, stage.fullGridTiles.Count);
    }

    /// <summary>
    /// Callers depend on details here: the treasure centre lies at (0, 0) and the balancing differs
    /// from a new one only in its minimum drop share, and the minimal JSON leaves out both.
    /// </summary>
    private static StageConfig SmallStage()
    {
        var stage = new StageConfig { numberOfMoves = 20 };
        stage.gridTiles.Add(new TileEntry(1, 0) { isSpawner = true, piecesId = new List<int> { -1, 2, -1, -1 } });
        stage.piecesProbability.Add(new PieceProbabilityEntry(2, 50));
        stage.collectTreasures.Add(new TreasureEntry
        {
            treasureConfigId = 1,
            center = new GridPositionF(0, 0),
            positions = { new GridPositionF(0, 0), new GridPositionF(2.5f, 1) },
            dimension = new GridPositionF(1, 1),
        });
        stage.DynamicBalancing = new DynamicBalancingConfig { MinimumDropProbability = 10 };
        return stage;
    }

    [Fact]
    public void MinimalJsonLeavesOutFalseFlagsNullsAndDefaultRecords()
    {
        var stage = SmallStage();
        // The id hashes this exact text, so member order, number format and the zeros that are
        // kept all matter. False flags vanish, but integer zeros such as isSpotlightVisual stay.
        const string expected =
            "{\"id\":0,\"gridTiles\":[{\"piecesId\":[-1,2,-1,-1],\"isSpawner\":true,\"isSpotlightVisual\":0,\"isSpotlightInput\":0,\"x\":1,\"y\":0}]," +
            "\"piecesProbability\":[{\"pieceId\":2,\"probability\":50,\"limitOnBoard\":0,\"randomMultiplier\":0}]," +
            "\"goalPontuation\":0,\"numberOfMoves\":20,\"collectGoals\":[]," +
            "\"collectTreasures\":[{\"treasureConfigId\":1,\"positions\":[{\"x\":0,\"y\":0},{\"x\":2.5,\"y\":1}],\"rotation\":0,\"dimension\":{\"x\":1,\"y\":1}}]}";
        Assert.Equal(expected, stage.GetMinimumJson(false));
        // The digest was computed independently of this code.
        Assert.Equal("6a9ff1fd", stage.GetGameLevelConfigId(false));
    }

    [Fact]
    public void TeleportsAndBalancingAppearOnlyWhenTheyHoldSomething()
    {
        var stage = SmallStage();
        // Null is what keeps the teleports out: an empty list is written as [], as the check below
        // shows.
        stage.teleportEntries = new List<TeleportEntry>();
        // One threshold makes the balancing unequal to the default, so the record appears, and its
        // minimum drop share of 10 comes with it. Its false flags are still left out.
        stage.DynamicBalancing.MovesThreshold = 5;
        string json = stage.GetMinimumJson(true);
        Assert.Contains("\"teleportEntries\":[]", json);
        Assert.Contains("\"DynamicBalancing\":{\"MovesThreshold\":5,\"DelayedMovesThreshold\":0,\"MinimumDropProbability\":10}", json);
        stage.teleportEntries.Add(new TeleportEntry(new GridPositionF(4, 3), new GridPositionF(4, 7)));
        Assert.Contains("\"teleportEntries\":[{\"teleportIn\":{\"x\":4,\"y\":3},\"teleportOut\":{\"x\":4,\"y\":7}}]", stage.GetMinimumJson(true));
    }

    [Fact]
    public void StageIdIsCachedUntilForcedAndAlwaysEightLowerHexDigits()
    {
        var stage = SmallStage();
        string id = stage.GetGameLevelConfigId(false);
        Assert.Matches("^[0-9a-f]{8}$", id);
        Assert.Equal(HashUtils.GetMD5Hash(stage.GetMinimumJson(false)).Substring(0, 8), id);
        // The change comes after the id was computed, so asking with false still returns the old
        // one. Code that edits a stage must ask with true before relying on its id.
        stage.numberOfMoves = 21;
        Assert.Equal(id, stage.GetGameLevelConfigId(false));
        Assert.NotEqual(id, stage.GetGameLevelConfigId(true));
    }

    [Fact]
    public void Md5TextIsLowerHexAndVerifiesIgnoringCase()
    {
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", HashUtils.GetMD5Hash(""));
        using var md5 = System.Security.Cryptography.MD5.Create();
        // GetMD5Hash yields lower-case digits, so an ordinal comparison would reject this
        // upper-case text.
        Assert.True(HashUtils.VerifyMd5Hash(md5, "", "D41D8CD98F00B204E9800998ECF8427E"));
        Assert.False(HashUtils.VerifyMd5Hash(md5, "x", "d41d8cd98f00b204e9800998ecf8427e"));
    }

    [Fact]
    public void StageFileRoundTripsAndReadsWithoutTheCaches()
    {
        var stage = SmallStage();
        // An empty cell, added so that the file has something to drop: two entries go in and one
        // comes back.
        stage.gridTiles.Add(new TileEntry(5, 5));
        stage.SetHardLevel(true);
        string file = stage.ToJson();
        var read = StageConfig.FromJson(file, "small");
        // The hard flag set above does not survive the round trip, and the hash is null until it
        // is asked for.
        Assert.False(read.IsHardLevel());
        Assert.Null(read.GetStageHash());
        Assert.Single(read.gridTiles);
        // The editor lists only cells that hold something: the empty cell is gone, the rest is the same stage.
        stage.gridTiles.RemoveAt(stage.gridTiles.Count - 1);
        Assert.Equal(stage.GetMinimumJson(true), read.GetMinimumJson(false));
        Assert.Equal("small", read.name);
    }

    [Fact]
    public void CellWithoutLayersReadsAsEmptyWithAWarningAndAbsentBalancingAsDefault()
    {
        // The capture must be open before the stage is read, since the warning is logged during
        // the read.
        using var log = new LogCapture();
        var stage = StageConfig.FromJson("{\"gridTiles\":[{\"x\":2,\"y\":3,\"isSpawner\":true}],\"numberOfMoves\":7}", "s");
        Assert.Equal(new[] { -1, -1, -1, -1 }, stage.GetGridTile(2, 3).piecesId);
        Assert.True(stage.GetGridTile(2, 3).isSpawner);
        Assert.Equal(1, log.Records.Count(r => r.Level == "Warning" && r.Message.StartsWith("StageConfig: cell (2,3)")));
        Assert.NotNull(stage.DynamicBalancing);
        // Unlike the balancing, absent teleports stay null, so code that walks them has to check
        // first.
        Assert.Null(stage.teleportEntries);
    }

    /// <summary>
    /// Two kinds of excess are covered: 3.5e38 and -1e39 lie outside the range of a float (about
    /// ±3.4e38), while 20000 is an ordinary float and is refused only by a tighter limit. Indices
    /// in the message count from zero, so the empty first treasure passes and the second is named
    /// as treasure 1.
    /// </summary>
    [Theory]
    [InlineData("{\"collectTreasures\":[{\"treasureConfigId\":1,\"center\":{\"x\":3.5e38,\"y\":1}}]}", "treasure 0 centre")]
    [InlineData("{\"collectTreasures\":[{\"positions\":[{\"x\":1,\"y\":1},{\"x\":-1e39,\"y\":0}]}]}", "treasure 0 position")]
    [InlineData("{\"collectTreasures\":[{},{\"dimension\":{\"x\":2,\"y\":20000}}]}", "treasure 1 dimension")]
    [InlineData("{\"teleportEntries\":[{\"teleportIn\":{\"x\":1,\"y\":1},\"teleportOut\":{\"x\":1,\"y\":3.5e38}}]}", "teleport 0 out")]
    public void ACoordinateBeyondAnyBoardIsRefusedByName(string text, string what)
    {
        var e = Assert.Throws<InvalidDataException>(() => StageConfig.FromJson(text, "huge"));
        Assert.StartsWith("StageConfig: stage 'huge' has a " + what, e.Message);
        // In range, the same stage reads and writes back.
        string sane = text.Replace("3.5e38", "2").Replace("-1e39", "3").Replace("20000", "2");
        Assert.Contains("\"x\"", StageConfig.FromJson(sane, "sane").ToJson());
    }

    /// <summary>
    /// The cases fail at different points: text that does not parse, a value of the wrong type, and
    /// the literal null, which is valid JSON but gives no stage. FromJson throws for each, while
    /// TryFromJson returns null and logs a message with the same start.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"numberOfMoves\": \"many\"}")]
    [InlineData("null")]
    public void MalformedStageFileIsRefusedWithAClearError(string text)
    {
        var e = Assert.Throws<InvalidDataException>(() => StageConfig.FromJson(text, "broken"));
        Assert.StartsWith("StageConfig: stage 'broken'", e.Message);
        using var log = new LogCapture();
        Assert.Null(StageConfig.TryFromJson(text, "broken"));
        Assert.True(log.Any("StageConfig: stage 'broken'"));
    }

    /// <summary>
    /// Step 33 tests bit 33 mod 32 = 1, which 0b10 has set. Step 31 with int.MinValue tests the
    /// sign bit, where the masked result is negative, so the test must be for non-zero and not for
    /// greater than zero.
    /// </summary>
    [Theory]
    [InlineData(33, 0b10, true)]
    [InlineData(1, 0b10, true)]
    [InlineData(0, 0b10, false)]
    [InlineData(31, int.MinValue, true)]
    public void SpotlightMasksTestBitStepModThirtyTwo(int step, int mask, bool lit)
    {
        var tile = new TileEntry(0, 0) { isSpotlightInput = mask, isSpotlightVisual = mask };
        Assert.Equal(lit, tile.IsSpotlightInput(step));
        Assert.Equal(lit, tile.IsSpotlightVisual(step));
    }

    [Fact]
    public void CsvHeaderAndRowFollowTheReportColumns()
    {
        Assert.Equal("gameLevelConfigId, stageName, numberOfMoves, hardLevel, MissingFruitEnabled, DoubleFruitEnabled, MovesThreshold, DelayedMovesThreshold, MinimumDropProbability",
            StageConfig.FieldsToCSV());
        var stage = SmallStage();
        stage.name = "Stage_12";
        stage.SetMissingFruit(true);
        stage.SetMovesThreshold(4);
        // The first column is empty because writing the row does not compute the id; it only shows
        // one already cached, as the second check proves after asking for it.
        Assert.Equal(", Stage_12, 20, False, True, False, 4, 0, 10", stage.ValuesToCSV());
        string id = stage.GetGameLevelConfigId(false);
        Assert.StartsWith(id + ", Stage_12", stage.ValuesToCSV());
    }

    /// <summary>
    /// Because the share is ignored, a stage whose balancing differs from the default only there
    /// counts as having default balancing.
    /// </summary>
    [Fact]
    public void BalancingEqualityIgnoresTheMinimumDropShare()
    {
        Assert.Equal(new DynamicBalancingConfig(), new DynamicBalancingConfig { MinimumDropProbability = 10 });
        Assert.NotEqual(new DynamicBalancingConfig(), new DynamicBalancingConfig { DoubleFruitEnabled = true });
        Assert.False(new DynamicBalancingConfig().Equals("x"));
    }
    /// <summary>A list the file leaves out (or writes as null) stays out of the minimal JSON, so the id is the file's own.</summary>
    [Theory]
    [InlineData("collectGoals")]
    [InlineData("collectTreasures")]
    [InlineData("piecesProbability")]
    public void AListLeftOutOfTheFileStaysOutOfTheMinimalJsonAndTheId(string member)
    {
        const string Body = "\"id\":3,\"gridTiles\":[{\"piecesId\":[-1,2,-1,-1],\"x\":1,\"y\":0}],\"numberOfMoves\":20";
        var lists = new Dictionary<string, string>
        {
            ["piecesProbability"] = "\"piecesProbability\":[]",
            ["collectGoals"] = "\"collectGoals\":[]",
            ["collectTreasures"] = "\"collectTreasures\":[]",
        };
        // Builds a stage text in which member m gets the given value and the other two lists stay
        // []. A null value drops the member altogether: With("collectGoals", null) keeps only
        // piecesProbability and collectTreasures after the body.
        string With(string m, string value) => "{" + Body + "," + string.Join(",", lists.Select(l => l.Key == m ? value : l.Value).Where(v => v != null)) + "}";

        StageConfig absent = StageConfig.FromJson(With(member, null));
        StageConfig asNull = StageConfig.FromJson(With(member, "\"" + member + "\":null"));
        StageConfig empty = StageConfig.FromJson(With(member, lists[member]));
        Assert.DoesNotContain("\"" + member + "\"", absent.GetMinimumJson(true));
        Assert.Contains("\"" + member + "\":[]", empty.GetMinimumJson(true));
        Assert.Equal(absent.GetGameLevelConfigId(true), asNull.GetGameLevelConfigId(true));
        // The absent list and the empty one both read as usable lists, yet their ids differ
        // because [] is part of the hashed text. The stage therefore has to keep the two cases
        // apart after reading.
        Assert.NotEqual(absent.GetGameLevelConfigId(true), empty.GetGameLevelConfigId(true));
        // Read as empty all the same, so play never meets a null list.
        Assert.NotNull(absent.collectGoals);
        Assert.NotNull(absent.collectTreasures);
        Assert.NotNull(absent.piecesProbability);
    }
}
