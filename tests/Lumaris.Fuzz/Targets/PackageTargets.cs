using System.IO.Compression;
using Lumaris.Engine.Packages;
using Lumaris.Framework;
using Lumaris.LiveOps;
using Lumaris.Online;
using Lumaris.Presentation;
using Lumaris.Town;

namespace Lumaris.Fuzz.Targets;

/// <summary>Reads a loaded package the way the game does: a story chapter through its chapter reader, an event through the event's reader.</summary>
internal static class PackageReading
{
    public static void ReadAsGame(AssetPackage package)
    {
        foreach (string path in package.AssetPaths)
        {
            package.Load<string>(path);
        }

        if (package.Contains(ContentStoryPackage.CHAPTER_CONFIG))
        {
            ReadStory(ContentStoryPackage.Over(package.Name, package));
        }

        if (package.Contains(ParallelProgressionDLC.EVENT_CONFIG))
        {
            ReadEvent(new ParallelProgressionDLC(package));
        }
    }

    /// <summary>Every reader of a chapter package, then its days walked as the mission manager walks them.</summary>
    public static void ReadStory(ContentStoryPackage story)
    {
        ChapterDLCConfig chapter = story.GetChapterDlcConfig();
        CharacterPool.AddConfig(story.GetCharacterPoolConfig());
        story.GetBGDlcConfig();
        story.GetChangleableObjectDlcConfig();
        story.GetRatingDialogTemplate();
        story.GetIntroTemplate();
        foreach (NarrativeTemplate narrative in story.GetNarratives().Values)
        {
            foreach (FlowchartBlock block in narrative.Flowchart.blocks ?? new List<FlowchartBlock>())
            {
                foreach (NarrativeCommand command in block?.commands ?? new List<NarrativeCommand>())
                {
                    command?.GetSummary();
                }
            }
        }

        if (chapter == null)
        {
            return;
        }

        var config = new StoryConfig();
        config.chapters.Add(new ChapterConfig { days = new List<DayConfig>(chapter.days ?? new List<DayConfig>()) });
        for (int day = 0; day < config.GetNumberOfDaysInChapter(0); day++)
        {
            List<MissionConfig> missions = config.GetMissions(0, day);
            config.GetNarratives(0, day);
            config.GetNumberOfMissionInDay(0, day);
            foreach (MissionConfig mission in missions ?? new List<MissionConfig>())
            {
                var copy = new MissionConfig(mission);
                for (int step = 0; step < (copy.steps?.Count ?? 0); step++)
                {
                    copy.GetStepCost(step);
                }

                MissionUtils.GetMissionIndex(missions, mission.id);
            }
        }
    }

    /// <summary>Every reader of an event package, its dates and stage chain, and its translations added as the event's start adds them.</summary>
    public static void ReadEvent(ParallelProgressionDLC dlc)
    {
        dlc.MissingAssets();
        ParallelProgressionEvent config = dlc.GetEventConfig();
        if (config != null)
        {
            config.GetStartDate();
            config.GetEndDate();
            config.GetRemainingTime();
            config.IsEventAvailable();
        }

        var chain = dlc.GetEventProgressionConfig();
        for (int i = 0; i < (chain?.Count ?? 0); i++)
        {
            chain.GetStageAtIndex(i)?.GetGameLevelConfigId(false);
        }

        dlc.GetEventMapButton();
        dlc.GetEventMapLayout();
        dlc.GetEventMapBackground();
        dlc.GetHUDConfigs();
        dlc.GetRewardPopupConfig();
        dlc.GetInfoPopupConfig();
        dlc.GetEndOfEventPopupConfig();
        dlc.GetEventStartPopupConfig();
        dlc.GetSkinConfig();
        dlc.GetAudioConfig();
        // The texts added to a translation configuration as the event's start adds them to the running one.
        ComponentConfig texts = dlc.GetWeblateComponent();
        if (texts != null)
        {
            var translations = new LocalizationConfig();
            translations.AddComponent(texts);
            translations.GetTranslationComponentDictionary();
        }
    }

    /// <summary>The archive written again without compression, so byte changes land in the entries' text.</summary>
    public static byte[] Stored(byte[] archive)
    {
        using var buffer = new MemoryStream();
        using (var source = new ZipArchive(new MemoryStream(archive), ZipArchiveMode.Read))
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, true))
        {
            foreach (ZipArchiveEntry entry in source.Entries)
            {
                ZipArchiveEntry copy = zip.CreateEntry(entry.FullName, CompressionLevel.NoCompression);
                copy.ExternalAttributes = entry.ExternalAttributes;
                copy.LastWriteTime = entry.LastWriteTime;
                using Stream from = entry.Open();
                using Stream to = copy.Open();
                from.CopyTo(to);
            }
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// A package of the given files, opened as a download whose CRC matches. Written as the package tool writes one
    /// (manifest first, then the files in ordinal order), without compression: the fuzzer builds one per input.
    /// </summary>
    public static AssetPackage Build(string name, IReadOnlyDictionary<string, byte[]> files)
    {
        var manifest = new PackageManifest { name = name };
        foreach (string file in files.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            string ext = Path.GetExtension(file).ToLowerInvariant();
            manifest.assets.Add(new PackageAsset { path = file[..^ext.Length], type = AssetPackage.Kinds[ext], file = file });
        }

        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, true))
        {
            Add(zip, PackageManifest.FILE, System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(manifest, new System.Text.Json.JsonSerializerOptions { IncludeFields = true }));
            foreach (PackageAsset asset in manifest.assets)
            {
                Add(zip, asset.file, files[asset.file]);
            }
        }

        byte[] bytes = buffer.ToArray();
        return AssetPackage.Open(bytes, Crc32.Compute(bytes), name, out _);
    }

    private static void Add(ZipArchive zip, string name, byte[] bytes)
    {
        ZipArchiveEntry entry = zip.CreateEntry(name, CompressionLevel.NoCompression);
        entry.ExternalAttributes = 0x81A4 << 16;
        using Stream s = entry.Open();
        s.Write(bytes);
    }
}

/// <summary>Content package archives as downloaded: opened with the CRC their record states, then read as the game reads a chapter or an event.</summary>
public sealed class PackageArchiveTarget : FuzzTarget
{
    public override string Name => "package-archive";

    public override string Description => "content package archives: AssetPackage.Open, then the chapter and event readers";

    public override bool Json => false;

    public override IReadOnlyList<byte[]> Prepare()
    {
        FuzzWorld.StartGame();
        var seeds = new List<byte[]>();
        foreach (string package in new[] { "Packaged/google/ch00.zip", "DLC/google/ch01.zip", "DLC/google/ev_storm.zip", "DLC/google/ev_coral.zip" })
        {
            // The shipped package with small pictures, packed by the package tool's builder and again without compression.
            byte[] bytes = PackageBuilder.FromFiles(Path.GetFileNameWithoutExtension(package), FuzzWorld.PackageFiles(FuzzWorld.ShippedPackage(package))).Bytes;
            seeds.Add(bytes);
            seeds.Add(PackageReading.Stored(bytes));
        }

        return seeds;
    }

    public override void Run(byte[] input)
    {
        // A record whose CRC matches the archive: the damage is in the archive itself.
        AssetPackage package = AssetPackage.Open(input, Crc32.Compute(input), "fuzz_package", out _);
        if (package == null)
        {
            return;
        }

        try
        {
            PackageReading.ReadAsGame(package);
        }
        finally
        {
            package.Unload();
        }
    }

    public override void Finish() => FuzzWorld.RemoveDataFolders();
}

/// <summary>
/// Story configurations: every text asset of the shipped chapter packages (chapter record with its days,
/// missions and narratives, characters, map pieces, dialogs) in one container input, packed and read as the game
/// reads a chapter.
/// </summary>
public sealed class StoryTarget : FuzzTarget
{
    private readonly string entry;
    private readonly string name;
    private readonly string[] packages;
    private List<SortedDictionary<string, byte[]>> bases;

    public StoryTarget()
        : this("story", null, "Packaged/google/ch00.zip", "DLC/google/ch01.zip")
    {
    }

    private StoryTarget(string name, string entry, params string[] packages)
    {
        this.name = name;
        this.entry = entry;
        this.packages = packages;
    }

    /// <summary>The mission configurations alone: the chapter record of each chapter, its days, missions, steps and narratives.</summary>
    public static StoryTarget Missions() => new("missions", ContentStoryPackage.CHAPTER_CONFIG + ".json", "Packaged/google/ch00.zip", "DLC/google/ch01.zip");

    public override string Name => name;

    public override string Description => entry == null
        ? "story configurations: chapter packages through ContentStoryPackage (chapter, characters, pieces, narratives)"
        : "mission configurations: the chapter record (days, missions, steps, narratives) through ContentStoryPackage";

    public override IReadOnlyList<byte[]> Prepare()
    {
        FuzzWorld.StartGame();
        bases = packages.Select(p => FuzzWorld.PackageFiles(FuzzWorld.ShippedPackage(p))).ToList();
        return bases.Select(files => entry == null ? FuzzWorld.Container(files) : files[entry]).ToList();
    }

    public override void Run(byte[] input)
    {
        // Which chapter the input changes follows from its length, so one input always goes to one chapter.
        SortedDictionary<string, byte[]> baseFiles = bases[input.Length % bases.Count];
        SortedDictionary<string, byte[]> files;
        if (entry == null)
        {
            files = FuzzWorld.Uncontain(input, baseFiles, ContentStoryPackage.CHAPTER_CONFIG + ".json");
        }
        else
        {
            files = new SortedDictionary<string, byte[]>(baseFiles, StringComparer.Ordinal) { [entry] = input };
        }

        AssetPackage package = PackageReading.Build("ch_fuzz", files);
        if (package == null)
        {
            throw new FuzzFindingException("broken promise: a package built from the files does not open");
        }

        PackageReading.ReadStory(ContentStoryPackage.Over("ch_fuzz", package));
        package.Unload();
    }

    public override void Finish() => FuzzWorld.RemoveDataFolders();
}

/// <summary>Event configurations: every text asset of the shipped event packages in one container input, packed and read through the event's reader.</summary>
public sealed class EventConfigTarget : FuzzTarget
{
    private List<SortedDictionary<string, byte[]>> bases;

    public override string Name => "event-config";

    public override string Description => "event configurations: event packages through ParallelProgressionDLC (event, chain, popups, HUD, skin, audio, texts)";

    public override IReadOnlyList<byte[]> Prepare()
    {
        FuzzWorld.StartGame();
        bases = new[] { "DLC/google/ev_storm.zip", "DLC/google/ev_coral.zip" }.Select(p => FuzzWorld.PackageFiles(FuzzWorld.ShippedPackage(p))).ToList();
        return bases.Select(FuzzWorld.Container).ToList();
    }

    public override void Run(byte[] input)
    {
        SortedDictionary<string, byte[]> baseFiles = bases[input.Length % bases.Count];
        SortedDictionary<string, byte[]> files = FuzzWorld.Uncontain(input, baseFiles, ParallelProgressionDLC.EVENT_CONFIG + ".json");
        AssetPackage package = PackageReading.Build("ev_fuzz", files);
        if (package == null)
        {
            throw new FuzzFindingException("broken promise: a package built from the files does not open");
        }

        PackageReading.ReadEvent(new ParallelProgressionDLC(package));
        package.Unload();
    }

    public override void Finish() => FuzzWorld.RemoveDataFolders();
}

/// <summary>Content package metadata records, as the content manager reads a cached or packaged record (the server's answer goes through the same reader).</summary>
public sealed class PackageMetadataTarget : FuzzTarget
{
    private DLCManager manager;
    private string folder;
    private string file;

    public override string Name => "package-metadata";

    public override string Description => "content package metadata: DLCManager.FetchFromPath (the reader of cached, packaged and served records)";

    public override IReadOnlyList<byte[]> Prepare()
    {
        string dataDir = FuzzWorld.StartEngine();
        manager = new DLCManager(QZObjectSerializer.Instance);
        folder = Path.Combine(dataDir, "records");
        file = Path.Combine(folder, BuildConfig.Get().StoreString, DLCMetadata.FileNameOf("ch01", string.Empty));
        Directory.CreateDirectory(Path.GetDirectoryName(file));
        var seeds = new List<byte[]>();
        foreach (string record in new[] { "Packaged/google/ch00.json", "DLC/google/ch01.json", "DLC/google/ev_storm.json" })
        {
            seeds.Add(FuzzWorld.ShippedPackage(record));
        }

        return seeds;
    }

    public override void Run(byte[] input)
    {
        File.WriteAllBytes(file, input);
        DLCMetadata record = manager.FetchFromPath("ch01", string.Empty, folder);
        if (record == null)
        {
            return;
        }

        if (record.IsInvalid)
        {
            throw new FuzzFindingException("broken promise: an invalid record was answered");
        }

        record.TryGetCrc(out _);
        record.TryGetVersion(out _);
        _ = record.ToString();
    }

    public override void Finish() => FuzzWorld.RemoveDataFolders();
}
