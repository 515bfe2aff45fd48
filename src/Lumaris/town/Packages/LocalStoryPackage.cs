/*
 * Serves one story package from JSON records under the resources root, reading each on first
 * request and answering later requests from memory. Open is the way in: it matches the name
 * against the folders on disk and gives the instance its base folder. The getters share one lock
 * and one cache keyed by resource path, so a background load and a direct call for the same list
 * read it once. The chapter record takes one more step, in which the names in its steps and
 * narratives are resolved to templates built from the narratives folder.
 */
using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Town;

/// <summary>
/// A story package read from a folder of the packaged story ("Story/&lt;name&gt;"): "ChapterDLCConfig",
/// "CharacterPoolConfig", "BGPieceList", "ChangeableObjectList", "RatingDialog" and the narrative flowcharts under
/// "Narratives". The package name is only ever compared with the folder names found on disk, never put into a path,
/// so a name from the index or a server cannot reach outside the story folder. Every loaded asset is kept.
/// </summary>
public sealed class LocalStoryPackage : IStoryPackage
{
    public const string STORY_ROOT = "Story";
    public const string CHAPTER_CONFIG = "/ChapterDLCConfig";
    public const string CHARACTER_POOL = "/CharacterPoolConfig";
    public const string BG_PIECES = "/BGPieceList";
    public const string CHANGEABLE_OBJECTS = "/ChangeableObjectList";
    public const string RATING_DIALOG = "/RatingDialog";
    public const string NARRATIVES = "/Narratives";

    /// <summary>
    /// Keyed by full resource path, such as "Story/ch00/CharacterPoolConfig". A null value means
    /// the record was asked for and came back null, and it is not read again, so presence is tested
    /// by key and not by value.
    /// </summary>
    private readonly Dictionary<string, object> loadedAssets = new Dictionary<string, object>(StringComparer.Ordinal);
    /// <summary>
    /// Guards loadedAssets and narratives. The same thread takes it twice when GetChapterDlcConfig
    /// reaches GetNarratives, which a C# lock permits; a lock that is not reentrant would deadlock
    /// there.
    /// </summary>
    private readonly object gate = new object();
    private Dictionary<string, NarrativeTemplate> narratives;

    private LocalStoryPackage(string packageName, string baseFolder)
    {
        this.packageName = packageName;
        this.baseFolder = baseFolder;
    }

    public readonly string packageName;

    /// <summary>Resource folder of the package, relative to the resources root.</summary>
    public readonly string baseFolder;

    /// <summary>The package in the story folder of that name, or null (logged) when there is none.</summary>
    public static LocalStoryPackage Open(string packageName)
    {
        string folder = FindFolder(packageName);
        if (folder == null)
        {
            QZDebug.LogError("LocalStoryPackage: no story package named " + packageName, source: nameof(LocalStoryPackage));
            return null;
        }

        return new LocalStoryPackage(packageName, STORY_ROOT + "/" + folder);
    }

    /// <summary>The name of the story folder whose name equals the package name, taken from the folder listing.</summary>
    private static string FindFolder(string packageName)
    {
        if (string.IsNullOrEmpty(packageName))
        {
            return null;
        }

        string root = Path.Combine(Assets.Root, STORY_ROOT);
        if (!Directory.Exists(root))
        {
            return null;
        }

        // The ordinal comparison is case-sensitive even where the file system is not, so "CH00"
        // does not open a folder named "ch00".
        return Directory.EnumerateDirectories(root).Select(Path.GetFileName).FirstOrDefault(name => string.Equals(name, packageName, StringComparison.Ordinal));
    }

    public string GetPackageName() => packageName;

    public ChapterDLCConfig GetChapterDlcConfig()
    {
        lock (gate)
        {
            string path = baseFolder + CHAPTER_CONFIG;
            if (loadedAssets.TryGetValue(path, out object cached))
            {
                return (ChapterDLCConfig)cached;
            }

            ChapterDLCConfig config = ReadRecord<ChapterDLCConfig>(path);
            // Binding happens before the record is cached and inside the lock, so no caller
            // receives a config whose steps have yet to be given their templates.
            if (config != null)
            {
                BindNarratives(config);
            }

            loadedAssets[path] = config;
            return config;
        }
    }

    public CharacterPoolConfig GetCharacterPoolConfig() => Load<CharacterPoolConfig>(baseFolder + CHARACTER_POOL);

    public BGPieceList GetBGDlcConfig() => Load<BGPieceList>(baseFolder + BG_PIECES);

    public MapElementConfigsList GetChangleableObjectDlcConfig() => Load<MapElementConfigsList>(baseFolder + CHANGEABLE_OBJECTS);

    public Task<MapElementConfigsList> GetChangeableObjectDlcConfigAsync()
    {
        string path = baseFolder + CHANGEABLE_OBJECTS;
        // A null task, not a completed one, says the list was already asked for. Test for null
        // before awaiting, then take the list from GetChangleableObjectDlcConfig. A list that came
        // back null counts as cached too.
        if (IsAssetAtCache(path))
        {
            return null;
        }

        // The pool thread holds the lock for the whole read, so the other getters wait until it
        // has finished.
        return Task.Run(() => Load<MapElementConfigsList>(path));
    }

    public NarrativeTemplate GetRatingDialogTemplate()
    {
        lock (gate)
        {
            string path = baseFolder + RATING_DIALOG;
            if (!loadedAssets.TryGetValue(path, out object cached))
            {
                // Load cannot be used here because the cached object is the template wrapped
                // around the flowchart, not the record that was read.
                Flowchart flowchart = ReadRecord<Flowchart>(path);
                cached = flowchart == null ? null : new NarrativeTemplate(flowchart);
                loadedAssets[path] = cached;
            }

            return (NarrativeTemplate)cached;
        }
    }

    /// <summary>The package's narratives by flowchart name.</summary>
    public IReadOnlyDictionary<string, NarrativeTemplate> GetNarratives()
    {
        lock (gate)
        {
            // Built once and then handed out as the same dictionary, so two steps naming one
            // flowchart share one template. StoryChecks depends on that identity to tell a reused
            // flowchart from a clash of names.
            if (narratives == null)
            {
                narratives = new Dictionary<string, NarrativeTemplate>(StringComparer.Ordinal);
                string root = Path.Combine(Assets.Root, baseFolder + NARRATIVES);
                if (Directory.Exists(root))
                {
                    // Sorting makes the result independent of the listing order: if a.json and
                    // b.json hold flowcharts of the same name, the one in a.json is kept and the
                    // other is logged.
                    foreach (string file in Directory.EnumerateFiles(root, "*.json").OrderBy(f => f, StringComparer.Ordinal))
                    {
                        // The file name only locates the record; the dictionary key is the name
                        // stored inside the flowchart, and the two may differ.
                        Flowchart flowchart = ReadRecord<Flowchart>(baseFolder + NARRATIVES + "/" + Path.GetFileNameWithoutExtension(file));
                        if (flowchart == null || string.IsNullOrEmpty(flowchart.name))
                        {
                            QZDebug.LogError("LocalStoryPackage: " + packageName + " has an unreadable narrative " + Path.GetFileName(file), source: nameof(LocalStoryPackage));
                            continue;
                        }

                        if (!narratives.TryAdd(flowchart.name, new NarrativeTemplate(flowchart)))
                        {
                            QZDebug.LogError("LocalStoryPackage: " + packageName + " has two narratives named " + flowchart.name, source: nameof(LocalStoryPackage));
                        }
                    }
                }
            }

            return narratives;
        }
    }

    public bool IsAssetAtCache(string path)
    {
        lock (gate)
        {
            return loadedAssets.ContainsKey(path);
        }
    }

    private T Load<T>(string path) where T : class
    {
        lock (gate)
        {
            if (!loadedAssets.TryGetValue(path, out object cached))
            {
                cached = ReadRecord<T>(path);
                loadedAssets[path] = cached;
            }

            // Reports a path requested under two different types with the path and both type
            // names. A cached null passes this test and is returned as null.
            if (cached != null && cached is not T)
            {
                throw new InvalidCastException("LocalStoryPackage: " + path + " is a " + cached.GetType().Name + ", not a " + typeof(T).Name);
            }

            return (T)cached;
        }
    }

    /// <summary>A record of the package's own (not the shared asset cache's, since binding changes it); null when missing.</summary>
    private static T ReadRecord<T>(string path) where T : class
    {
        string text = Assets.LoadText(path);
        return text == null ? null : Assets.FromJson<T>(text, path);
    }

    /// <summary>Points every step and narrative at its flowchart; an unknown name is logged and plays nothing.</summary>
    private void BindNarratives(ChapterDLCConfig config)
    {
        IReadOnlyDictionary<string, NarrativeTemplate> byName = GetNarratives();
        // A missing days list is treated as empty, but each day must have its missions and
        // narratives lists, and each mission its steps.
        foreach (DayConfig day in config.days ?? new List<DayConfig>())
        {
            foreach (MissionStep step in day.missions.SelectMany(m => m.steps))
            {
                step.narrativeAction = Resolve(byName, step.narrativeActionName);
            }

            foreach (NarrativeConfig narrative in day.narratives)
            {
                narrative.narrativeAction = Resolve(byName, narrative.narrativeActionName);
            }
        }
    }

    private NarrativeTemplate Resolve(IReadOnlyDictionary<string, NarrativeTemplate> byName, string name)
    {
        // An empty name stays unbound without a log entry, while a name that matches nothing is
        // logged. StoryChecks reports both as naming no flowchart.
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        if (byName.TryGetValue(name, out NarrativeTemplate template))
        {
            return template;
        }

        QZDebug.LogError("LocalStoryPackage: " + packageName + " names the missing narrative " + name, source: nameof(LocalStoryPackage));
        return null;
    }
}
