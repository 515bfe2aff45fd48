/*
 * Pins down the save archive's byte layout, a JSON header with the file contents directly behind
 * it, and how building, encoding and decoding treat bad input. Valid saves go from files on disk
 * through SaveFileBuilder and SaveFileEncoder, while the decoding cases join bytes by hand with
 * Header and Archive, so header and contents can disagree. Test files mostly sit under DataDir
 * because names in an archive are relative to it, and decoding turns them back into full paths.
 */
using System.Text;
using Lumaris.Framework;
using Xunit;

namespace Framework.Tests.Storage;

public class SaveArchiveFormatTests : StorageTestBase
{
    private readonly SaveFileEncoder encoder = new();

    /// <summary>
    /// Returns the full path, the form the builder takes and the decoder gives back. The parent
    /// folder is created first because File.WriteAllText does not create it.
    /// </summary>
    private string WriteFile(string relative, string content)
    {
        string path = Path.Combine(DataDir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.WriteAllText(path, content);
        return path;
    }

    private static byte[] Archive(string header, string files) => Encoding.UTF8.GetBytes(header + files);

    /// <summary>
    /// The order and sizes arguments are pasted in as raw JSON, so a case can make them disagree,
    /// repeat a name or hold a negative number while the other fields stay the same.
    /// </summary>
    private static string Header(string order, string sizes) =>
        "{\"engine\":\"lumaris\",\"order\":" + order + ",\"sizes\":" + sizes +
        ",\"metadataVersion\":2,\"contentsVersion\":0,\"qzVersion\":1,\"gameInformationText\":\"\",\"cloudSaveID\":\"id\",\"timestamp\":\"2024-03-07T14:05:09Z\"}";

    [Fact]
    public void DatabaseAloneIsItsRelativeNameFollowedByItsBytes()
    {
        QZPlayerPrefs.Set("k", 5);
        byte[] database = File.ReadAllBytes(DatabaseFile);

        SaveFile save = SaveFileBuilder.CreateSaveFile(new[] { DatabaseFile }, 3, 1, "info", "save-1");
        byte[] archive = encoder.Encode(save);

        // Encode has rewritten the header's full path to one relative to the data folder. A save
        // that was refused for its missing id still holds the full path.
        Assert.Equal(new[] { "QZDatabase.db" }, save.Header.FilesOrder);
        Assert.Equal(database.LongLength, save.Header.FileSizes["QZDatabase.db"]);
        // Whatever precedes the database bytes must be header, so its length comes from
        // subtraction. A stray byte between the two would break the check on the header's ending.
        int headerLength = archive.Length - database.Length;
        string header = Encoding.UTF8.GetString(archive, 0, headerLength);
        Assert.StartsWith("{\"engine\":\"lumaris\",\"order\":[\"QZDatabase.db\"],\"sizes\":{\"QZDatabase.db\":" + database.Length + "},\"metadataVersion\":2,", header);
        Assert.EndsWith("Z\"}", header);
        Assert.Equal(database, archive.Skip(headerLength).ToArray());
    }

    [Fact]
    public void DecodingAnEncodedArchiveGivesTheSameFilesAndHeader()
    {
        string first = WriteFile("a.txt", "first file");
        string second = WriteFile(Path.Combine("sub", "b.bin"), "{\"looks\":\"like json\"}");
        SaveFile save = SaveFileBuilder.CreateSaveFile(new[] { first, second }, 14, 1, "Day 3", "id/with:odd chars");
        DateTime stamp = save.Header.UtcTimestamp;

        SaveFile decoded = encoder.Decode(encoder.Encode(save));

        Assert.Equal(new[] { first, second }, decoded.Header.FilesOrder);
        Assert.Equal(File.ReadAllBytes(first), decoded.FilesInSave[first]);
        Assert.Equal(File.ReadAllBytes(second), decoded.FilesInSave[second]);
        Assert.Equal(10, decoded.Header.FileSizes[first]);
        Assert.Equal(2, decoded.Header.ArchiveFixtureVersion);
        Assert.Equal(14, decoded.Header.GameFixtureVersion);
        Assert.Equal(1, decoded.Header.LibraryFixtureVersion);
        Assert.Equal("Day 3", decoded.Header.GameInformationText);
        Assert.Equal("id/with:odd chars", decoded.Header.CloudSaveID);
        Assert.Equal("lumaris", decoded.Header.GameEngine);
        Assert.Equal(stamp, decoded.Header.UtcTimestamp);
        Assert.Equal(DateTimeKind.Utc, decoded.Header.UtcTimestamp.Kind);
    }

    /// <summary>
    /// A row holds a label, the bytes, the exact exception type and the expected message, where
    /// null leaves the message unchecked.
    /// </summary>
    public static IEnumerable<object[]> RefusedArchives()
    {
        // Declares 2 + 3 = 5 content bytes, so "xxyy" is one short and "xxyyyz" is one too long.
        string ok = Header("[\"a\",\"b\"]", "{\"a\":2,\"b\":3}");
        yield return new object[] { "truncated by one byte", Archive(ok, "xxyy"), typeof(EndOfStreamException), "Save file ended unexpectedly" };
        yield return new object[] { "one byte appended", Archive(ok, "xxyyyz"), typeof(FormatException), null };
        yield return new object[] { "leaves the folder", Archive(Header("[\"../x\"]", "{\"../x\":1}"), "x"), typeof(FormatException), null };
        // This reduces to ../x, so looking only at how the name starts would miss it.
        yield return new object[] { "leaves by a deeper path", Archive(Header("[\"sub/../../x\"]", "{\"sub/../../x\":1}"), "x"), typeof(FormatException), null };
        yield return new object[] { "absolute path", Archive(Header("[\"/etc/x\"]", "{\"/etc/x\":1}"), "x"), typeof(FormatException), null };
        yield return new object[] { "the folder itself", Archive(Header("[\".\"]", "{\".\":1}"), "x"), typeof(FormatException), null };
        // The sum -1 + 2 = 1 matches the single content byte, so comparing only the total would
        // let this through.
        yield return new object[] { "negative size", Archive(Header("[\"a\",\"b\"]", "{\"a\":-1,\"b\":2}"), "x"), typeof(FormatException), null };
        // Twice the largest long wraps to -2 in unchecked arithmetic, which would not look larger
        // than the bytes available.
        yield return new object[] { "sizes add past the archive", Archive(Header("[\"a\",\"b\"]", "{\"a\":9223372036854775807,\"b\":9223372036854775807}"), "x"), typeof(EndOfStreamException), null };
        // The first file fits and uses up the only byte, so the second size has to be held against
        // what remains. Adding the two would wrap to a negative total.
        yield return new object[] { "sizes that overflow when added", Archive(Header("[\"a\",\"b\"]", "{\"a\":1,\"b\":9223372036854775807}"), "x"), typeof(EndOfStreamException), null };
        yield return new object[] { "two in order, one in sizes", Archive(Header("[\"a\",\"b\"]", "{\"a\":1}"), "x"), typeof(FormatException), "Inconsistent sizes in file lists" };
        // Both lists have two entries here and in the next row, so equal counts are not enough and
        // the names must match.
        yield return new object[] { "order names a file sizes lacks", Archive(Header("[\"a\",\"c\"]", "{\"a\":1,\"b\":1}"), "xy"), typeof(FormatException), "Inconsistent files in lists" };
        yield return new object[] { "a file listed twice", Archive(Header("[\"a\",\"a\"]", "{\"a\":1,\"b\":1}"), "xy"), typeof(FormatException), "Inconsistent files in lists" };
        yield return new object[] { "one file under two spellings", Archive(Header("[\"a\",\"./a\"]", "{\"a\":1,\"./a\":1}"), "xy"), typeof(FormatException), "Inconsistent files in lists" };
        yield return new object[] { "no files", Archive(Header("[]", "{}"), ""), typeof(FormatException), null };
        yield return new object[] { "not JSON at offset 0", Encoding.UTF8.GetBytes("PK\u0003\u0004 not a header"), typeof(FormatException), "The header is not in a valid json format" };
        yield return new object[] { "a JSON value of another shape", Encoding.UTF8.GetBytes("[1,2,3]"), typeof(FormatException), "The header is not in a valid json format" };
        yield return new object[] { "empty bytes", Array.Empty<byte>(), typeof(FormatException), "The header is not in a valid json format" };
        yield return new object[] { "no order", Archive("{\"sizes\":{\"a\":1}}", "x"), typeof(ArgumentNullException), null };
    }

    [Theory]
    [MemberData(nameof(RefusedArchives))]
    public void MalformedArchivesAreRefused(string why, byte[] archive, Type errorType, string message)
    {
        // Assert.Throws with a Type needs exactly that type; a derived exception fails the test.
        Exception error = Assert.Throws(errorType, () => encoder.Decode(archive));

        Assert.False(string.IsNullOrEmpty(why));
        if (message != null)
        {
            Assert.Equal(message, error.Message);
        }
    }

    [Fact]
    public void WellFormedCraftedArchiveIsTakenApartByTheHeaderOrder()
    {
        // The sizes list sub/a first but the order starts with b, so b takes the first 3 bytes
        // (yyy) and sub/a the next 2 (xx). Cutting by the sequence in sizes would give sub/a yy
        // and b yxx.
        SaveFile save = encoder.Decode(Archive(Header("[\"b\",\"sub/a\"]", "{\"sub/a\":2,\"b\":3}"), "yyyxx"));

        Assert.Equal("yyy", Encoding.UTF8.GetString(save.FilesInSave[Path.Combine(DataDir, "b")]));
        Assert.Equal("xx", Encoding.UTF8.GetString(save.FilesInSave[Path.Combine(DataDir, "sub/a")]));
    }

    [Fact]
    public void EncodeRefusesIncompleteSavesAndWritesNothing()
    {
        string file = WriteFile("a.txt", "abc");
        SaveFile noId = SaveFileBuilder.CreateSaveFile(new[] { file }, 0, 1, "", "");
        Assert.Equal("Save file must have a CloudSaveId", Assert.Throws<ArgumentException>(() => encoder.Encode(noId)).Message);
        // The path is still the full one, so the missing id was noticed before the header was
        // rewritten.
        Assert.Equal(file, Assert.Single(noId.Header.FilesOrder));

        // Lies directly in the temp folder and not under DataDir, so the test deletes it itself,
        // even when an assertion fails.
        string outside = Path.Combine(Path.GetTempPath(), "outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "x");
        try
        {
            SaveFile outsideSave = SaveFileBuilder.CreateSaveFile(new[] { outside }, 0, 1, "", "id");
            var error = Assert.Throws<ArgumentException>(() => encoder.Encode(outsideSave));
            Assert.StartsWith("All file paths must be under application directory: ", error.Message);
        }
        finally
        {
            File.Delete(outside);
        }

        SaveFile inconsistent = SaveFileBuilder.CreateSaveFile(new[] { file }, 0, 1, "", "id");
        inconsistent.Header.FileSizes.Clear();
        Assert.Equal("Inconsistent files lists", Assert.Throws<ArgumentException>(() => encoder.Encode(inconsistent)).Message);
        Assert.Equal("Cannot create a save with no files",
            Assert.Throws<ArgumentException>(() => encoder.Encode(new SaveFile { Header = new SaveFileHeader() })).Message);
        Assert.Equal("saveFile.Header", Assert.Throws<ArgumentNullException>(() => encoder.Encode(new SaveFile())).ParamName);
    }

    [Fact]
    public void BuilderAndEntriesCheckTheirArguments()
    {
        Assert.Equal("filePaths", Assert.Throws<ArgumentNullException>(() => SaveFileBuilder.CreateSaveFile(null, 0, 0, "", "id")).ParamName);
        // StartsWith is used because .NET appends the parameter name to an ArgumentException
        // message when one is given.
        Assert.StartsWith("The list of paths is empty.",
            Assert.Throws<ArgumentException>(() => SaveFileBuilder.CreateSaveFile(Array.Empty<string>(), 0, 0, "", "id")).Message);
        Assert.Equal("gameInformation", Assert.Throws<ArgumentNullException>(() => new SaveFileInfo(null, "p")).ParamName);
        Assert.StartsWith("String null or empty: path", Assert.Throws<ArgumentException>(() => new SaveFileInfo("", "")).Message);
        // Equality depends on the path alone, so differing game information does not make two
        // entries different.
        Assert.Equal(new SaveFileInfo("one", "p"), new SaveFileInfo("two", "p"));
        Assert.NotEqual(new SaveFileInfo("one", "p"), new SaveFileInfo("one", "q"));
    }
}
