namespace Lumaris.Town;

/// <summary>One chapter's story content package, built into the game or downloaded.</summary>
public interface IStoryPackage
{
    string GetPackageName();

    ChapterDLCConfig GetChapterDlcConfig();

    CharacterPoolConfig GetCharacterPoolConfig();

    BGPieceList GetBGDlcConfig();

    MapElementConfigsList GetChangleableObjectDlcConfig();

    /// <summary>A load of the element list off the main thread, or null when it is already loaded.</summary>
    Task<MapElementConfigsList> GetChangeableObjectDlcConfigAsync();

    /// <summary>The package's rating dialog, or null.</summary>
    NarrativeTemplate GetRatingDialogTemplate();

    /// <summary>The package's introduction (cut scenes played on a fresh start), or null.</summary>
    NarrativeTemplate GetIntroTemplate() => null;
}

/// <summary>The chapter record inside every package: its days.</summary>
public class ChapterDLCConfig
{
    /// <summary>Not read.</summary>
    public int Version;

    public List<DayConfig> days = new List<DayConfig>();
}

/// <summary>An entry of the package index: the chapter a package holds and its name.</summary>
public class ChapterDLCEntry
{
    public int Chapter;

    public string DLCName;
}

/// <summary>
/// The package index built into the game: the built-in packages in load order and the downloadable ones, one per
/// chapter. Package names must sort as plain character codes in chapter order (zero-padded: "ch00", "ch01").
/// </summary>
public class StoryDLCConfig
{
    public const string RESOURCE_PATH = "Configs/CityBuilding/DLC/storyDLCConfig";

    public List<ChapterDLCEntry> LocalPackages = new List<ChapterDLCEntry>();

    public List<ChapterDLCEntry> ChapterDLCs = new List<ChapterDLCEntry>();
}

/// <summary>Where chapter packages come from: the content manager (<see cref="ContentStoryPackageSource"/>) or a test's own.</summary>
public interface IStoryPackageSource
{
    /// <summary>The named package; completes with null when it cannot be had (the caller shows the connection error).</summary>
    Task<IStoryPackage> FetchAsync(string packageName);
}
