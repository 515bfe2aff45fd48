using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;

namespace Lumaris.Town;

/// <summary>
/// Keeps the loaded story packages in chapter order: the built-in ones from the package index, then the downloaded
/// ones, the whole list sorted by package name (ordinal) whenever a download is added. Answers which packages the
/// start-up must fetch and which one holds the next chapter.
/// </summary>
public sealed class StoryDLCManager
{
    public const string LAST_DOWNLOADED_CHAPTER = "LAST_DOWNLOADED_CHAPTER";
    public const string SECOND_INSTANCE = "StoryDLCManager: Should not create another instance";

    private static StoryDLCManager instance;

    static StoryDLCManager()
    {
        EngineHost.AfterReset += () => instance = null;
    }

    public StoryDLCManager(StoryDLCConfig config)
    {
        this.config = config ?? new StoryDLCConfig();
    }

    /// <summary>The process-wide manager, created on first use with the packaged index.</summary>
    public static StoryDLCManager Instance
    {
        get => instance ??= new StoryDLCManager(LoadIndex());
        set
        {
            if (instance != null && value != null && !ReferenceEquals(instance, value))
            {
                QZDebug.LogError(SECOND_INSTANCE, source: nameof(StoryDLCManager));
                return;
            }

            instance = value;
        }
    }

    public readonly StoryDLCConfig config;

    /// <summary>The loaded packages; once loading is complete, a package's position is the chapter it holds.</summary>
    public List<IStoryPackage> LoadedDLCs { get; } = new List<IStoryPackage>();

    private static StoryDLCConfig LoadIndex()
    {
        StoryDLCConfig index = Assets.Load<StoryDLCConfig>(StoryDLCConfig.RESOURCE_PATH);
        if (index == null)
        {
            QZDebug.LogError("StoryDLCManager: the story package index is missing", source: nameof(StoryDLCManager));
        }

        return index;
    }

    public static int GetLastDownloadedChapter() => QZPlayerPrefs.Get(LAST_DOWNLOADED_CHAPTER, 0);

    /// <summary>The last chapter the index names, built-in or downloadable (0 for an empty index).</summary>
    public int LastChapter
    {
        get
        {
            int last = 0;
            foreach (ChapterDLCEntry entry in config.LocalPackages.Concat(config.ChapterDLCs))
                if (entry != null && entry.Chapter > last) last = entry.Chapter;
            return last;
        }
    }

    /// <summary>
    /// Brings a saved story position the index does not hold to the nearest one it does, before the packages are
    /// chosen: a negative chapter to the start of the story, a chapter past the last to the last, a negative day
    /// to the chapter's first. Logged; true when the position changed. The day's upper end is the mission
    /// manager's, once the chapter's days are loaded.
    /// </summary>
    public bool ClampSavedPosition()
    {
        int chapter = PlayerStatus.GetCurrentChapter(), day = PlayerStatus.GetCurrentDay();
        int toChapter = chapter, toDay = day;
        if (chapter < 0)
        {
            toChapter = 0;
            toDay = 0;
        }
        else if (chapter > LastChapter)
        {
            toChapter = LastChapter;
        }

        if (toDay < 0) toDay = 0;
        if (toChapter == chapter && toDay == day) return false;
        QZDebug.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "StoryDLCManager: the saved story position (chapter {0}, day {1}) is outside the story; continuing at chapter {2}, day {3}",
            chapter, day, toChapter, toDay), source: nameof(StoryDLCManager));
        PlayerStatus.SetCurrentChapter(toChapter);
        PlayerStatus.SetCurrentDay(toDay);
        return true;
    }

    /// <summary>Names of the downloadable packages up to the larger of the saved chapter and the last downloaded chapter, in index order.</summary>
    public List<string> GetRequiredDLCs()
    {
        int limit = Math.Max(PlayerStatus.GetCurrentChapter(), GetLastDownloadedChapter());
        return config.ChapterDLCs.Where(e => e.Chapter <= limit).Select(e => e.DLCName).ToList();
    }

    /// <summary>
    /// The package of the chapter after the current one, or null when the index has none or it is already loaded
    /// (a loaded chapter is never offered again).
    /// </summary>
    public string GetNextRequiredDLC()
    {
        ChapterDLCEntry entry = NextChapterEntry();
        if (entry == null || IsLoaded(entry.DLCName))
        {
            return null;
        }

        return entry.DLCName;
    }

    public bool IsNextChapterOnDLCList() => NextChapterEntry() != null;

    private ChapterDLCEntry NextChapterEntry()
    {
        int next = PlayerStatus.GetCurrentChapter() + 1;
        return config.ChapterDLCs.FirstOrDefault(e => e.Chapter == next);
    }

    public bool IsLoaded(string packageName) => LoadedDLCs.Any(p => string.Equals(p.GetPackageName(), packageName, StringComparison.Ordinal));

    /// <summary>Adds a downloaded package and sorts every package by name (ordinal); a package already loaded is not added twice.</summary>
    public void LoadStoryDLC(IStoryPackage package)
    {
        if (package == null)
        {
            return;
        }

        if (IsLoaded(package.GetPackageName()))
        {
            QZDebug.LogWarning("StoryDLCManager: " + package.GetPackageName() + " is already loaded", source: nameof(StoryDLCManager));
            return;
        }

        LoadedDLCs.Add(package);
        LoadedDLCs.Sort((a, b) => string.CompareOrdinal(a.GetPackageName(), b.GetPackageName()));
    }

    /// <summary>
    /// Appends a built-in package as it is, without sorting (the built-in packages arrive in index order ahead of the
    /// downloads); a package already loaded is not added twice.
    /// </summary>
    public void LoadLocalPackage(IStoryPackage package)
    {
        if (package == null || IsLoaded(package.GetPackageName()))
        {
            return;
        }

        LoadedDLCs.Add(package);
    }

    /// <summary>
    /// The start-up's load: the built-in packages (shipped in the packaged folder) in index order, then every
    /// required download. False when one of them failed.
    /// </summary>
    public async Task<bool> LoadRequiredPackagesAsync(IStoryPackageSource source)
    {
        ClampSavedPosition();
        bool allLoaded = true;
        foreach (ChapterDLCEntry entry in config.LocalPackages)
        {
            if (IsLoaded(entry.DLCName))
            {
                continue;
            }

            IStoryPackage package = await source.FetchAsync(entry.DLCName);
            if (package == null)
            {
                allLoaded = false;
                continue;
            }

            LoadedDLCs.Add(package);
        }

        foreach (string name in GetRequiredDLCs())
        {
            if (IsLoaded(name))
            {
                continue;
            }

            IStoryPackage package = await source.FetchAsync(name);
            if (package == null)
            {
                allLoaded = false;
                continue;
            }

            LoadStoryDLC(package);
        }

        return allLoaded;
    }

    /// <summary>
    /// Fetches the next chapter's package during play and records it as the last downloaded chapter, so every
    /// later start requires it. False when there is nothing to fetch or the fetch failed.
    /// </summary>
    public async Task<bool> DownloadNextChapterAsync(IStoryPackageSource source)
    {
        string name = GetNextRequiredDLC();
        if (name == null)
        {
            return false;
        }

        IStoryPackage package = await source.FetchAsync(name);
        if (package == null)
        {
            return false;
        }

        LoadStoryDLC(package);
        QZPlayerPrefs.Set(LAST_DOWNLOADED_CHAPTER, PlayerStatus.GetCurrentChapter() + 1);
        return true;
    }

    /// <summary>Stores the highest chapter of the index as the last downloaded one, so the next start fetches every chapter.</summary>
    public void SetLastDownloadedToLastAvailableDLC()
    {
        int last = config.ChapterDLCs.Count == 0 ? 0 : config.ChapterDLCs.Max(e => e.Chapter);
        QZPlayerPrefs.Set(LAST_DOWNLOADED_CHAPTER, last);
    }

    /// <summary>The rating dialog of the first package that has one.</summary>
    public NarrativeTemplate GetRatingDialogTemplate() =>
        LoadedDLCs.Select(p => p.GetRatingDialogTemplate()).FirstOrDefault(t => t != null);

    /// <summary>The introduction of the first loaded package that has one, or null.</summary>
    public NarrativeTemplate GetIntroTemplate() =>
        LoadedDLCs.Select(p => p.GetIntroTemplate()).FirstOrDefault(t => t != null);
}
