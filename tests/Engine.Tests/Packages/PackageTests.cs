/*
 * Checks how a set of files becomes a zip-based package and is read back: checksum, content id,
 * reproducible bytes, typed loading and the refusal of malformed archives. Good packages come from
 * PackageBuilder, while Zip and Manifest put bad ones together by hand. WithEntryField alters one
 * directory field of a built package. Tests of faults other than the checksum pass a CRC computed
 * over the bad bytes themselves, so that Open gets past that comparison to the fault under test.
 */
using System.IO.Compression;
using System.Text;
using Lumaris.Engine.Packages;
using Xunit;

namespace Lumaris.Engine.Tests.Packages;

public class PackageTests
{
    /// <summary>
    /// Assets are addressed by these names without their extension, so Config.json is loaded as
    /// "Config".
    /// </summary>
    private static readonly Dictionary<string, byte[]> Files = new()
    {
        ["Config.json"] = Encoding.UTF8.GetBytes("{\"Version\": 3, \"days\": [1, 2]}"),
        ["Narratives/intro.json"] = Encoding.UTF8.GetBytes("{\"name\": \"intro\"}"),
        ["Icons/dot.png"] = new byte[] { 0x89, 0x50, 0x4E, 0x47 },
    };

    public sealed class Record
    {
        public int Version;
        public List<int> days;
    }

    private static byte[] Zip(params (string name, byte[] bytes, int unixMode)[] entries)
    {
        using var buffer = new MemoryStream();
        // The archive leaves the buffer open and is disposed before ToArray, because the zip
        // directory is only written on dispose.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, true))
        {
            foreach (var (name, bytes, mode) in entries)
            {
                var e = zip.CreateEntry(name);
                // The upper 16 bits carry the Unix mode: 0x81A4 is a regular file with permissions
                // 0644, 0xA1FF a symbolic link with 0777.
                e.ExternalAttributes = mode << 16;
                using var s = e.Open();
                s.Write(bytes);
            }
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// File names go into the JSON unescaped, so a caller must escape them: the backslash row
    /// passes two backslash characters to name a file with one.
    /// </summary>
    private static byte[] Manifest(params string[] files) => Encoding.UTF8.GetBytes(
        "{\"name\":\"p\",\"assets\":[" + string.Join(",", files.Select(f => "{\"path\":\"" + Path.ChangeExtension(f, null) + "\",\"type\":\"json\",\"file\":\"" + f + "\"}")) + "]}");

    [Fact]
    public void TheCrcAndTheContentIdAreTheStandardOnesAndABuildIsReproducible()
    {
        // 0xCBF43926 is the well-known CRC-32 check value for "123456789". Appending the same
        // digits in two pieces must reach it too, so the running state has to carry over between
        // calls.
        Assert.Equal(0xCBF43926u, Crc32.Compute(Encoding.ASCII.GetBytes("123456789")));
        var split = new Crc32();
        split.Append(Encoding.ASCII.GetBytes("1234"));
        split.Append(Encoding.ASCII.GetBytes("56789"));
        Assert.Equal(0xCBF43926u, split.Value);

        BuiltPackage a = PackageBuilder.FromFiles("p", Files);
        // The same files in reverse insertion order must give identical bytes, so the build may
        // not depend on how the dictionary enumerates.
        BuiltPackage b = PackageBuilder.FromFiles("p", new Dictionary<string, byte[]>(Files.Reverse()));
        Assert.Equal(a.Bytes, b.Bytes);
        Assert.Equal(32, a.ContentId.ToString().Length);
        Assert.True(ContentHash.TryParse(a.ContentId.ToString().ToUpperInvariant(), out ContentHash parsed));
        Assert.Equal(a.ContentId, parsed);
        // The size in KB rounds up: 1024 bytes count as 1, 1025 as 2.
        Assert.Equal((a.Bytes.Length + 1023) / 1024, a.RawSizeKb);
        // In turn: empty, too short, the right length with a digit that is not hexadecimal, and
        // one character too long.
        foreach (string bad in new[] { "", "abc", new string('g', 32), new string('0', 33) })
        {
            Assert.False(ContentHash.TryParse(bad, out _));
        }

        Assert.Throws<ArgumentException>(() => PackageBuilder.FromFiles("p", new Dictionary<string, byte[]> { ["run.dll"] = new byte[1] }));
    }

    [Fact]
    public void APackageReadsItsAssetsAsTypedRecordsTextAndBytes()
    {
        BuiltPackage built = PackageBuilder.FromFiles("p", Files, new[] { "A/EventMap", "B/Map" });
        AssetPackage package = AssetPackage.Open(built.Bytes, built.Crc, "p", out string error);
        Assert.Null(error);
        // Sorted here because the test does not rely on the order of AssetPaths.
        Assert.Equal(new[] { "Config", "Icons/dot", "Narratives/intro" }, package.AssetPaths.OrderBy(p => p, StringComparer.Ordinal));
        Assert.Equal(new List<int> { 1, 2 }, package.Load<Record>("Config").days);
        Assert.Equal(Files["Icons/dot.png"], package.Load<byte[]>("Icons/dot"));
        Assert.Contains("intro", package.Load<string>("Narratives/intro"));
        // An unknown path gives null, whereas reading after Unload throws.
        Assert.Null(package.Load<Record>("Missing"));
        package.Unload();
        Assert.Throws<ObjectDisposedException>(() => package.ReadBytes("Config"));
    }

    /// <summary>
    /// Each row holds a label, an archive and a piece of the expected error text. In the path, link
    /// and code rows the manifest and the entry name the same file, so the refusal cannot come from
    /// a missing or unlisted one.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "climbs out", Zip(("manifest.json", Manifest("../x.json"), 0x81A4), ("../x.json", new byte[] { 1 }, 0x81A4)), "climbs out" },
        { "climbs out inside", Zip(("manifest.json", Manifest("a/../../x.json"), 0x81A4), ("a/../../x.json", new byte[] { 1 }, 0x81A4)), "climbs out" },
        { "rooted", Zip(("manifest.json", Manifest("/etc/x.json"), 0x81A4), ("/etc/x.json", new byte[] { 1 }, 0x81A4)), "rooted" },
        { "backslash", Zip(("manifest.json", Manifest("a\\\\x.json"), 0x81A4), ("a\\x.json", new byte[] { 1 }, 0x81A4)), "foreign path" },
        { "drive", Zip(("manifest.json", Manifest("C:x.json"), 0x81A4), ("C:x.json", new byte[] { 1 }, 0x81A4)), "foreign path" },
        { "link", Zip(("manifest.json", Manifest("x.json"), 0x81A4), ("x.json", Encoding.ASCII.GetBytes("/etc/passwd"), 0xA1FF)), "a link" },
        { "code", Zip(("manifest.json", Manifest("x.dll"), 0x81A4), ("x.dll", new byte[] { 0x4D, 0x5A }, 0x81A4)), "not a data file" },
        { "unlisted", Zip(("manifest.json", Manifest(), 0x81A4), ("x.json", new byte[] { 1 }, 0x81A4)), "not in the manifest" },
        { "listed but missing", Zip(("manifest.json", Manifest("x.json"), 0x81A4)), "missing file" },
        { "no manifest", Zip(("x.json", new byte[] { 1 }, 0x81A4)), "no manifest" },
        { "not a zip", Encoding.ASCII.GetBytes("just some text, not an archive"), "not a package archive" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ABadEntryRefusesTheWholePackage(string what, byte[] bytes, string reason)
    {
        AssetPackage package = AssetPackage.Open(bytes, Crc32.Compute(bytes), "p", out string error);
        Assert.Null(package);
        Assert.True(error != null && error.Contains(reason, StringComparison.Ordinal), what + ": " + error);
    }

    /// <summary>A built package whose entry for the file has its central-directory record changed at the offset.</summary>
    private static byte[] WithEntryField(string file, int offset, Action<byte[], int> change)
    {
        byte[] bytes = (byte[])PackageBuilder.FromFiles("p", Files).Bytes.Clone();
        byte[] name = Encoding.UTF8.GetBytes(file);
        for (int i = 0; i + 46 + name.Length <= bytes.Length; i++)
        {
            // A central-directory record starts with 50 4B 01 02 and has 46 fixed bytes before its
            // file name, hence the comparison at i + 46. Local headers start with 50 4B 03 04 and
            // are passed over.
            if (bytes[i] == 0x50 && bytes[i + 1] == 0x4B && bytes[i + 2] == 0x01 && bytes[i + 3] == 0x02 && bytes.AsSpan(i + 46, name.Length).SequenceEqual(name))
            {
                change(bytes, i + offset);
                return bytes;
            }
        }

        throw new InvalidOperationException("no central-directory record for " + file);
    }

    /// <summary>
    /// Both changes touch only the directory record, where fields are little-endian. Config.json
    /// has 30 bytes, so adding 40 to the low byte of its size states 70 without a carry.
    /// </summary>
    public static IEnumerable<object[]> Undecodable()
    {
        // The compression method (offset 10) one no reader knows.
        yield return new object[] { "an unknown compression method", WithEntryField("Config.json", 10, (b, at) => b[at] = 99) };
        // The unpacked size (offset 24) larger than the data holds.
        yield return new object[] { "data shorter than its stated size", WithEntryField("Config.json", 24, (b, at) => b[at] += 40) };
    }

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void AnEntryWhoseDataDoesNotUnpackReadsAsMissingAndTheOthersStillRead(string what, byte[] bytes)
    {
        // The console is static, so older messages are cleared to keep them from satisfying the
        // check for the unpack error.
        EngineConsole.ClearRecent();
        AssetPackage package = AssetPackage.Open(bytes, Crc32.Compute(bytes), "p", out string error);
        Assert.True(package != null, what + ": " + error);

        Assert.Null(package.ReadBytes("Config"));
        Assert.Null(package.Load<Record>("Config"));
        Assert.True(EngineConsole.Contains(LogLevel.Error, "AssetPackage: cannot unpack 'Config' of p"), what);
        Assert.Equal("{\"name\": \"intro\"}", package.ReadText("Narratives/intro"));
    }

    [Fact]
    public void ACrcMismatchIsNoPackage()
    {
        BuiltPackage built = PackageBuilder.FromFiles("p", Files);
        // Here the bytes are intact and the expected CRC is off by one bit; below, the CRC is
        // right and one bit of the data is flipped.
        Assert.Null(AssetPackage.Open(built.Bytes, built.Crc ^ 1, "p", out string error));
        Assert.Contains("CRC mismatch", error);
        byte[] flipped = (byte[])built.Bytes.Clone();
        flipped[flipped.Length / 2] ^= 0x40;
        Assert.Null(AssetPackage.Open(flipped, built.Crc, "p", out error));
        Assert.Contains("CRC mismatch", error);
    }
}
