/*
 * Tests asset loading against real files in a temporary folder. The constructor writes the fixture
 * files first and then creates a headless engine whose assets root is that folder, so the static
 * Assets calls in each test resolve there. Tests may add files of their own through Write, which
 * takes paths relative to the root. Dispose deletes the whole folder afterwards.
 */
using Lumaris.Engine;
using Xunit;

namespace Engine.Tests;

/// <summary>
/// Target of the JSON fixtures. Keys match without regard to case ("colour" and "Id" both bind),
/// public fields are filled as well as the property, and Kind is accepted as a name ("Special") or
/// a number (0).
/// </summary>
public class PieceRecord
{
    public int Id;
    public string Colour;
    public Kind Kind;
    public List<int> Weights { get; set; }
}

public enum Kind { Normal, Special }

public class AssetsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random suffix gives each case its own
    /// folder.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "lumaris-assets-" + Guid.NewGuid().ToString("N"));

    public AssetsTests()
    {
        Write("Configs/Pieces/b.json", """{ "id": 2, "colour": "blue", "kind": "Special", "weights": [1, 2] }""");
        Write("Configs/Pieces/B.json", """{ "id": 3 }""");
        Write("Configs/Pieces/a.json", "// comments and trailing commas are fine\n{ \"Id\": 1, \"colour\": \"red\", \"kind\": 0, }");
        Write("Configs/Pieces/Sub/c.json", """{ "id": 4 }""");
        // The object is never closed, so parsing fails and LoadAll has a bad file to step over.
        Write("Configs/Pieces/broken.json", """{ "id": "#" """);
        Write("Configs/Pieces/readme.txt", "not a record");
        Write("Texts/hello.txt", "Hello");
        HeadlessEngine.Create(new EngineOptions { AssetsRoot = root, EchoConsole = false });
    }

    public void Dispose() => Directory.Delete(root, true);

    private void Write(string rel, string text)
    {
        var path = Path.Combine(root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.WriteAllText(path, text);
    }

    [Fact]
    public void LoadReadsATypedRecordByPathWithoutExtension()
    {
        var b = Assets.Load<PieceRecord>("Configs/Pieces/b");
        Assert.Equal(2, b.Id);
        Assert.Equal("blue", b.Colour);
        Assert.Equal(Kind.Special, b.Kind);
        Assert.Equal(new[] { 1, 2 }, b.Weights);
        Assert.Same(b, Assets.Load<PieceRecord>("/Configs/Pieces/b")); // cached per path and type
        Assert.Null(Assets.Load<PieceRecord>("Configs/Pieces/missing"));
    }

    [Fact]
    public void LoadAllIsRecursiveInOrdinalOrderAndSkipsBadFiles()
    {
        // The .txt file is not picked up either, which leaves four records from the six files.
        var all = Assets.LoadAll<PieceRecord>("Configs/Pieces");
        // Ordinal order of paths: "B" < "Sub/c" < "a" < "b"; the broken file is logged and left out.
        Assert.Equal(new[] { 3, 4, 1, 2 }, all.Select(p => p.Id));
        Assert.True(EngineConsole.Contains(LogLevel.Error, "Configs/Pieces/broken"));
        Assert.Empty(Assets.LoadAll<PieceRecord>("Nowhere"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Configs/../../secret")]
    [InlineData("/etc/passwd")]
    public void PathsCannotLeaveTheResourcesFolder(string path)
    {
        // Placed beside the root, exactly where "../secret" would lead, so a null result comes
        // from the path being refused and not from a missing file.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(root), "secret.txt"), "x");
        Assert.Null(Assets.LoadText(path));
    }

    [Fact]
    public void TextAssetsAndCustomLoaders()
    {
        Assert.Equal("Hello", Assets.LoadText("Texts/hello"));
        Assert.Equal("hello", Assets.Load<TextAsset>("Texts/hello").Name);
        // The loader gets the path without an extension and needs no file on disk; when it returns
        // null, as for "Other/gem", Load returns null too.
        Assets.RegisterLoader<FakeSprite>(path => path.StartsWith("Sprites/") ? new FakeSprite { Name = path } : null);
        Assert.Equal("Sprites/gem", Assets.Load<FakeSprite>("Sprites/gem").Name);
        Assert.Null(Assets.Load<FakeSprite>("Other/gem"));
    }

    public class FakeSprite
    {
        public string Name;
    }

    public class Holder
    {
        public FakeSprite Icon;
    }

    private sealed class SpriteByName : System.Text.Json.Serialization.JsonConverter<FakeSprite>
    {
        /// <summary>
        /// The "sprite:" prefix proves the value came through this converter and not through
        /// default deserialisation.
        /// </summary>
        public override FakeSprite Read(ref System.Text.Json.Utf8JsonReader reader, Type t, System.Text.Json.JsonSerializerOptions o) => new FakeSprite { Name = "sprite:" + reader.GetString() };
        public override void Write(System.Text.Json.Utf8JsonWriter writer, FakeSprite value, System.Text.Json.JsonSerializerOptions o) => writer.WriteStringValue(value.Name);
    }

    [Fact]
    public void ConvertersCanBeAddedAfterTheOptionsWereUsed()
    {
        Assert.NotNull(Assets.Load<PieceRecord>("Configs/Pieces/a")); // the options are now frozen
        Write("Configs/holder.json", """{ "icon": "gem" }""");
        // Serializer options cannot be changed once used, so adding a converter now works only if
        // Assets builds new options; otherwise this call would throw.
        Assets.AddJsonConverter(new SpriteByName());
        Assert.Equal("sprite:gem", Assets.Load<Holder>("Configs/holder").Icon.Name);
        // Load hands out the shared cached record, so a caller who wants to change one takes a
        // clone, with its list contents carried over.
        var copy = Assets.Clone(Assets.Load<PieceRecord>("Configs/Pieces/b"));
        Assert.NotSame(Assets.Load<PieceRecord>("Configs/Pieces/b"), copy);
        Assert.Equal(new[] { 1, 2 }, copy.Weights);
    }
}
