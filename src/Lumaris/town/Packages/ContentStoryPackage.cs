/*
 * Turns a loaded content package into the story data the town reads: a chapter record, pools,
 * lists and narrative templates. Control starts in FetchAsync, whose callback wraps the delivered
 * package through Over, and nothing is read from it until a getter asks. GetChapterDlcConfig does
 * the most: it loads the record, cleans out its empty entries, then links steps and narratives to
 * the templates built by GetNarratives. The chapter, rating, intro and narratives are remembered
 * in fields guarded by one lock, while the remaining assets go through the explorer's GetAsset.
 */
using Lumaris.Engine.Packages;
using Lumaris.Framework;

namespace Lumaris.Town;

/// <summary>
/// A story chapter read from its content package: "ChapterDLCConfig", "CharacterPoolConfig", "BGPieceList",
/// "ChangeableObjectList", "RatingDialog" and the narrative flowcharts under "Narratives". Every asset is read once
/// through the package's explorer and kept.
/// </summary>
public sealed class ContentStoryPackage : IStoryPackage
{
    public const string CHAPTER_CONFIG = "ChapterDLCConfig";
    public const string CHARACTER_POOL = "CharacterPoolConfig";
    public const string BG_PIECES = "BGPieceList";
    public const string CHANGEABLE_OBJECTS = "ChangeableObjectList";
    public const string RATING_DIALOG = "RatingDialog";
    public const string NARRATIVES = "Narratives";
    public const string INTRO = "Intro";

    /// <summary>
    /// Guards the remembered chapter, rating, intro and narratives. It is taken twice on one thread
    /// when GetChapterDlcConfig binds and calls GetNarratives, which works because a C# lock is
    /// reentrant; a non-reentrant replacement such as SemaphoreSlim would deadlock there.
    /// </summary>
    private readonly object gate = new object();
    private ChapterDLCConfig chapter;
    /// <summary>
    /// Kept apart from the value because null is a possible outcome: once a load has returned null,
    /// later calls return that null without loading or logging again. The rating and intro flags
    /// work the same way.
    /// </summary>
    private bool chapterRead;
    private NarrativeTemplate rating;
    private bool ratingRead;
    private NarrativeTemplate intro;
    private bool introRead;
    /// <summary>
    /// Null means not built yet. No flag is needed, since a package without narratives still yields
    /// an empty dictionary.
    /// </summary>
    private Dictionary<string, NarrativeTemplate> narratives;

    public ContentStoryPackage(string packageName, DLCExplorer explorer)
    {
        this.packageName = packageName;
        Explorer = explorer ?? throw new ArgumentNullException(nameof(explorer));
    }

    public readonly string packageName;

    public DLCExplorer Explorer { get; }

    /// <summary>The chapter in a loaded package, named as requested.</summary>
    public static ContentStoryPackage Over(string packageName, AssetPackage package) =>
        package == null ? null : new ContentStoryPackage(packageName, new DLCExplorer(package));

    public string GetPackageName() => packageName;

    public ChapterDLCConfig GetChapterDlcConfig()
    {
        lock (gate)
        {
            if (!chapterRead)
            {
                // A copy of the package's own: binding points its steps at the narratives.
                chapter = Explorer.Package.Load<ChapterDLCConfig>(CHAPTER_CONFIG);
                chapterRead = true;
                if (chapter != null)
                {
                    // Must run before binding, which walks days, missions and steps with no null
                    // checks and would throw on a null entry or list.
                    DropEmptyEntries(chapter);
                    BindNarratives(chapter);
                }
                else
                {
                    QZDebug.LogError("ContentStoryPackage: " + packageName + " has no readable chapter record", source: nameof(ContentStoryPackage));
                }
            }

            return chapter;
        }
    }

    public CharacterPoolConfig GetCharacterPoolConfig() => Explorer.GetAsset<CharacterPoolConfig>(CHARACTER_POOL);

    public BGPieceList GetBGDlcConfig() => Explorer.GetAsset<BGPieceList>(BG_PIECES);

    public MapElementConfigsList GetChangleableObjectDlcConfig() => Explorer.GetAsset<MapElementConfigsList>(CHANGEABLE_OBJECTS);

    /// <summary>
    /// Starts the load on a pool thread. The returned task itself is null, not a completed task,
    /// when the explorer reports the list as cached, so a caller has to test it before awaiting and
    /// then use the synchronous getter.
    /// </summary>
    public Task<MapElementConfigsList> GetChangeableObjectDlcConfigAsync()
    {
        if (Explorer.IsAssetAtCache(CHANGEABLE_OBJECTS))
        {
            return null;
        }

        return Task.Run(GetChangleableObjectDlcConfig);
    }

    public NarrativeTemplate GetRatingDialogTemplate()
    {
        lock (gate)
        {
            if (!ratingRead)
            {
                // The rating dialog is optional: a package that doesn't contain it gives null with
                // no load attempted and nothing logged, unlike a chapter record that can't be
                // read.
                Flowchart flowchart = Explorer.Package.Contains(RATING_DIALOG) ? Explorer.Package.Load<Flowchart>(RATING_DIALOG) : null;
                rating = flowchart == null ? null : new NarrativeTemplate(flowchart);
                ratingRead = true;
            }

            return rating;
        }
    }

    public NarrativeTemplate GetIntroTemplate()
    {
        lock (gate)
        {
            if (!introRead)
            {
                Flowchart flowchart = Explorer.Package.Contains(INTRO) ? Explorer.Package.Load<Flowchart>(INTRO) : null;
                intro = flowchart == null ? null : new NarrativeTemplate(flowchart);
                introRead = true;
            }

            return intro;
        }
    }

    /// <summary>The package's narratives by flowchart name.</summary>
    public IReadOnlyDictionary<string, NarrativeTemplate> GetNarratives()
    {
        lock (gate)
        {
            if (narratives == null)
            {
                // Ordinal keys make names case-sensitive, so a step naming "dawn" doesn't find a
                // flowchart named "Dawn".
                narratives = new Dictionary<string, NarrativeTemplate>(StringComparer.Ordinal);
                foreach (string path in Explorer.AssetPathsUnder(NARRATIVES))
                {
                    Flowchart flowchart = Explorer.Package.Load<Flowchart>(path);
                    if (flowchart == null || string.IsNullOrEmpty(flowchart.name))
                    {
                        QZDebug.LogError("ContentStoryPackage: " + packageName + " has an unreadable narrative " + path, source: nameof(ContentStoryPackage));
                        continue;
                    }

                    // The key is the flowchart's own name, not its asset path. When two share a
                    // name, the first in path order stays and the later one is only logged.
                    if (!narratives.TryAdd(flowchart.name, new NarrativeTemplate(flowchart)))
                    {
                        QZDebug.LogError("ContentStoryPackage: " + packageName + " has two narratives named " + flowchart.name, source: nameof(ContentStoryPackage));
                    }
                }
            }

            return narratives;
        }
    }

    /// <summary>
    /// A record with empty entries (a day, mission, step or narrative written as null, a list left out) reads as one
    /// without them, logged, so the story's readers walk only whole days, missions and steps.
    /// </summary>
    private void DropEmptyEntries(ChapterDLCConfig config)
    {
        // Counts removed null entries only; a missing list is replaced by an empty one without
        // being counted. For example, one null day plus two null steps in a remaining mission
        // gives 3, reported in a single log line.
        int dropped = 0;
        config.days ??= new List<DayConfig>();
        // Null days go first because the loop below dereferences every remaining day; missions
        // follow the same order before their steps are touched.
        dropped += config.days.RemoveAll(d => d == null);
        foreach (DayConfig day in config.days)
        {
            day.missions ??= new List<MissionConfig>();
            day.narratives ??= new List<NarrativeConfig>();
            dropped += day.missions.RemoveAll(m => m == null) + day.narratives.RemoveAll(n => n == null);
            foreach (MissionConfig mission in day.missions)
            {
                mission.requirements ??= new List<int>();
                mission.steps ??= new List<MissionStep>();
                dropped += mission.steps.RemoveAll(step => step == null);
            }

            foreach (NarrativeConfig narrative in day.narratives)
            {
                narrative.requirements ??= new List<int>();
            }
        }

        if (dropped > 0)
        {
            QZDebug.LogError("ContentStoryPackage: " + packageName + " has " + dropped + " empty day, mission, step or narrative entries; they are left out", source: nameof(ContentStoryPackage));
        }
    }

    /// <summary>Points every step and narrative at its flowchart; an unknown name is logged and plays nothing.</summary>
    private void BindNarratives(ChapterDLCConfig config)
    {
        IReadOnlyDictionary<string, NarrativeTemplate> byName = GetNarratives();
        foreach (DayConfig day in config.days)
        {
            foreach (MissionStep step in day.missions.SelectMany(m => m.steps))
            {
                // Steps that give the same name receive the same template instance, which is also
                // the one GetNarratives hands out, so a change to it shows everywhere.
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
        // An empty name means no narrative was asked for, so it gives null silently; only a name
        // that is given but not found is logged.
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        if (byName.TryGetValue(name, out NarrativeTemplate template))
        {
            return template;
        }

        QZDebug.LogError("ContentStoryPackage: " + packageName + " names the missing narrative " + name, source: nameof(ContentStoryPackage));
        return null;
    }
}

/// <summary>
/// Story chapters through the content manager: a chapter shipped in the packaged folder loads from there, any
/// other one is downloaded from the game-services server (or found in the data folder's cache when offline).
/// </summary>
public sealed class ContentStoryPackageSource : IStoryPackageSource
{
    private readonly IDLCManager dlc;

    /// <summary>Over the framework's content manager.</summary>
    public ContentStoryPackageSource()
        : this(QZApp.DLC)
    {
    }

    public ContentStoryPackageSource(IDLCManager dlc)
    {
        this.dlc = dlc ?? throw new ArgumentNullException(nameof(dlc));
    }

    public Task<IStoryPackage> FetchAsync(string packageName)
    {
        // Bridges the callback to a task that completes when the callback runs. Asynchronous
        // continuations keep the awaiting code from running inside the content manager's callback.
        var done = new TaskCompletionSource<IStoryPackage>(TaskCreationOptions.RunContinuationsAsynchronously);
        // A null package becomes a null result rather than an exception, so callers must check for
        // it. TrySetResult ignores a repeated callback, where SetResult would throw.
        dlc.Fetch(packageName, package => done.TrySetResult(ContentStoryPackage.Over(packageName, package)));
        return done.Task;
    }
}
