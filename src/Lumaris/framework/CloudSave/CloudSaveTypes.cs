using System.Globalization;

namespace Lumaris.Framework;

/// <summary>The metadata sent with an upload; a field left null leaves the stored value unset.</summary>
public class QZCloudStorageMetadataChange
{
    public string ContentType { get; set; }

    public string CacheControl { get; set; }

    public string ContentEncoding { get; set; }

    public string ContentLanguage { get; set; }

    public IDictionary<string, string> CustomMetadata { get; set; }

    public override string ToString() =>
        "[QZCloudStorageMetadataChange: contentType=" + ContentType + ", cacheControl=" + CacheControl + ", contentEncoding=" + ContentEncoding
        + ", contentLanguage=" + ContentLanguage + ", " + string.Format(CultureInfo.InvariantCulture, "customMetadata={0}]", MapText(CustomMetadata));

    internal static string MapText(IDictionary<string, string> map) =>
        map == null ? string.Empty : "{" + string.Join(", ", map.Select(p => p.Key + "=" + p.Value)) + "}";
}

/// <summary>The description of a stored file.</summary>
public class QZCloudStorageMetadata
{
    public QZCloudStorageMetadata(string name, string contentType, string downloadUrl, long sizeBytes, IDictionary<string, string> customMetadata)
    {
        Name = name;
        ContentType = contentType;
        DownloadUrl = downloadUrl;
        SizeBytes = sizeBytes;
        CustomMetadata = customMetadata == null ? null : new Dictionary<string, string>(customMetadata);
    }

    public string Name { get; }

    public string ContentType { get; }

    public string DownloadUrl { get; }

    public long SizeBytes { get; }

    /// <summary>A copy of the stored custom metadata; null when the object has none.</summary>
    public IReadOnlyDictionary<string, string> CustomMetadata { get; }

    public override string ToString() =>
        "[QZCloudStorageMetadata: name=" + Name + ", contentType=" + ContentType + ", downloadUrl=" + DownloadUrl + ", "
        + string.Format(CultureInfo.InvariantCulture, "sizeBytes={0}, customMetadata={1}]", SizeBytes,
            QZCloudStorageMetadataChange.MapText(CustomMetadata?.ToDictionary(p => p.Key, p => p.Value)));
}

/// <summary>Which save wins a synchronisation.</summary>
public enum CloudSaveConflictSolution
{
    Cancel = 0,
    Local = 1,
    Remote = 2,
    Ignore = 3,
}

/// <summary>The answer of the game's save manager to a conflict, and whether the player chose it.</summary>
public readonly record struct CloudSaveConflictResult(CloudSaveConflictSolution Solution, bool SolutionByUser);

/// <summary>The result of a synchronisation: which solution was applied and the save that is now current.</summary>
public class CloudSaveSyncInfo
{
    public CloudSaveSyncInfo(CloudSaveConflictSolution conflictSolution, SaveFile saveFile)
    {
        ConflictSolution = conflictSolution;
        SaveFile = saveFile;
    }

    public CloudSaveConflictSolution ConflictSolution { get; }

    public SaveFile SaveFile { get; }
}
