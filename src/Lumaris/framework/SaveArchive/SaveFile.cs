namespace Lumaris.Framework;

public interface ISaveFileHeader
{
    DateTime UtcTimestamp { get; set; }

    string GameInformationText { get; set; }
}

/// <summary>The JSON header of a save archive; members are written in this order.</summary>
public class SaveFileHeader : ISaveFileHeader
{
    [QZSerializeName("engine")]
    public string GameEngine { get; set; }

    [QZSerializeName("order")]
    public List<string> FilesOrder { get; set; }

    [QZSerializeName("sizes")]
    public Dictionary<string, long> FileSizes { get; set; }

    [QZSerializeName("metadataVersion")]
    public int ArchiveFixtureVersion { get; set; }

    [QZSerializeName("contentsVersion")]
    public int GameFixtureVersion { get; set; }

    [QZSerializeName("qzVersion")]
    public int LibraryFixtureVersion { get; set; }

    [QZSerializeName("gameInformationText")]
    public string GameInformationText { get; set; }

    [QZSerializeName("cloudSaveID")]
    public string CloudSaveID { get; set; }

    [QZSerializeName("timestamp")]
    public DateTime UtcTimestamp { get; set; }
}

/// <summary>A save snapshot: its header and the bytes of each saved file, keyed by path.</summary>
public class SaveFile
{
    public SaveFileHeader Header { get; set; }

    public Dictionary<string, byte[]> FilesInSave { get; set; }
}

/// <summary>An entry of a list of local saves; equal by archive path.</summary>
public sealed class SaveFileInfo : IEquatable<SaveFileInfo>
{
    public SaveFileInfo(string gameInformation, string path)
    {
        gameInformation.ThrowIfNull(nameof(gameInformation));
        path.ThrowIfNullOrEmpty(nameof(path));
        GameInformation = gameInformation;
        ArchivePath = path;
    }

    public string GameInformation { get; }

    public string ArchivePath { get; }

    public bool Equals(SaveFileInfo other) => other != null && string.Equals(ArchivePath, other.ArchivePath, StringComparison.Ordinal);

    public override bool Equals(object obj) => Equals(obj as SaveFileInfo);

    public override int GetHashCode() => ArchivePath.GetHashCode();
}

/// <summary>Builds a save snapshot from files on disk.</summary>
public static class SaveFileBuilder
{
    /// <summary>The engine name written when the header has none.</summary>
    public const string DEFAULT_GAME_ENGINE = "lumaris";

    public static SaveFile CreateSaveFile(IEnumerable<string> filePaths, int gameFixture, int qzFixture, string gameInformation, string saveId)
    {
        filePaths.ThrowIfNull(nameof(filePaths));
        List<string> paths = filePaths.ToList();
        if (paths.Count == 0)
        {
            throw new ArgumentException("The list of paths is empty.", nameof(filePaths));
        }

        var header = new SaveFileHeader
        {
            FilesOrder = new List<string>(paths),
            FileSizes = new Dictionary<string, long>(),
            GameFixtureVersion = gameFixture,
            LibraryFixtureVersion = qzFixture,
            GameInformationText = gameInformation,
            CloudSaveID = saveId,
            UtcTimestamp = DateTime.UtcNow,
        };
        var files = new Dictionary<string, byte[]>();
        foreach (string path in paths)
        {
            byte[] bytes = ReadShared(path);
            files.Add(path, bytes);
            header.FileSizes.Add(path, bytes.LongLength);
        }

        ComplementHeaderWithDefaultValues(header);
        return new SaveFile { Header = header, FilesInSave = files };
    }

    public static void ComplementHeaderWithDefaultValues(SaveFileHeader header)
    {
        if (string.IsNullOrEmpty(header.GameEngine))
        {
            header.GameEngine = DEFAULT_GAME_ENGINE;
        }
    }

    // The framework database is open while it is read, so the file is opened for shared reading.
    private static byte[] ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
