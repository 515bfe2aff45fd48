using System.Text;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Match3;
using Lumaris.Presentation;

namespace Lumaris.Fuzz.Targets;

/// <summary>
/// Stage files as the level reads them: the stage record, its id and written form, the check a level makes
/// before it uses a stage and, for a stage that passes it, the board graph the level builds.
/// </summary>
public sealed class StageTarget : FuzzTarget
{
    private PieceConfig pieces;

    public override string Name => "stage";

    public override string Description => "stage files: StageConfig.FromJson, SpawnerManager.ValidateStage, Match3BoardGraph";

    public override IReadOnlyList<byte[]> Prepare()
    {
        FuzzWorld.StartEngine();
        Match3Assets.ClearCache();
        pieces = Match3Assets.LoadPieceConfig();
        var seeds = FuzzWorld.AssetFiles("Configs/Match3/Stages");
        seeds.AddRange(FuzzWorld.AssetFiles("TestResources"));
        return seeds;
    }

    public override void Run(byte[] input)
    {
        StageConfig stage = StageConfig.FromJson(Encoding.UTF8.GetString(input), "fuzz");
        stage.GetGameLevelConfigId(true);
        stage.ToJson();
        if (Lumaris.Match3.SpawnerManager.ValidateStage(stage, pieces, out _))
        {
            _ = new Match3BoardGraph(stage, true, string.Empty);
        }
    }

    public override bool IsDocumented(Exception e) => e is InvalidDataException;

    public override void Finish() => FuzzWorld.RemoveDataFolders();
}

/// <summary>Templates (shipped popups, screens, the HUD, event templates) parsed against the game's allow-list, then built into the scene.</summary>
public sealed class TemplateTarget : FuzzTarget
{
    public override string Name => "template";

    public override string Description => "templates: Templates.Parse with the game's allow-list, then SceneObject.Instantiate";

    public override IReadOnlyList<byte[]> Prepare()
    {
        FuzzWorld.StartGame();
        var seeds = new List<byte[]>();
        foreach (string folder in new[] { "Popups", "HUD", "LoadingScreens" })
        {
            seeds.AddRange(FuzzWorld.AssetFiles(folder));
        }

        foreach (string package in new[] { "DLC/google/ev_storm.zip", "DLC/google/ev_coral.zip" })
        {
            foreach ((string name, byte[] bytes) in FuzzWorld.PackageFiles(FuzzWorld.ShippedPackage(package)))
            {
                if (name.StartsWith("Templates/", StringComparison.Ordinal))
                {
                    seeds.Add(bytes);
                }
            }
        }

        // Only what parses is a template seed.
        return seeds.Where(s =>
        {
            try
            {
                Templates.Parse("seed", Encoding.UTF8.GetString(s));
                return true;
            }
            catch (TemplateException)
            {
                return false;
            }
        }).ToList();
    }

    public override void Run(byte[] input)
    {
        Template template = Templates.Parse("fuzz", Encoding.UTF8.GetString(input));
        // Built as the screens build it, with one frame for the components' start.
        SceneObject built = SceneObject.Instantiate(template);
        FuzzWorld.Engine.Step();
        SceneObject.DestroyImmediate(built);
    }

    public override bool IsDocumented(Exception e) => e is TemplateException;

    public override void Finish() => FuzzWorld.RemoveDataFolders();
}

/// <summary>
/// Translations: the language list and the general and story tables of every language in one container input,
/// read as the translation system's initialisation reads them, then keys looked up and formatted in every language.
/// </summary>
public sealed class TranslationsTarget : FuzzTarget
{
    private const string LANGUAGES = "Languages.json";
    private static readonly string[] Args = { "7", "Ana", "{0}" };
    private SortedDictionary<string, byte[]> baseFiles;

    public override string Name => "translations";

    public override string Description => "translations: LocalizationConfig.LoadLanguages/LoadComponents, GetTranslatedWord, LocalizationSystem.FormatSafe";

    public override IReadOnlyList<byte[]> Prepare()
    {
        FuzzWorld.StartEngine();
        string root = Path.Combine(FuzzWorld.AssetsRoot, "Localization");
        baseFiles = new SortedDictionary<string, byte[]>(StringComparer.Ordinal) { [LANGUAGES] = File.ReadAllBytes(Path.Combine(root, LANGUAGES)) };
        foreach (string component in new[] { "general", "story" })
        {
            foreach (string file in Directory.EnumerateFiles(Path.Combine(root, component), "*.json").OrderBy(f => f, StringComparer.Ordinal))
            {
                baseFiles[component + "/" + Path.GetFileName(file)] = File.ReadAllBytes(file);
            }
        }

        return new[] { FuzzWorld.Container(baseFiles) };
    }

    public override void Run(byte[] input)
    {
        SortedDictionary<string, byte[]> files = FuzzWorld.Uncontain(input, baseFiles, "general/en.json");
        var config = new LocalizationConfig
        {
            languageFile = files.TryGetValue(LANGUAGES, out byte[] languages) ? new TextAsset("Languages", Encoding.UTF8.GetString(languages)) : null,
        };
        foreach (string component in new[] { "general", "story" })
        {
            var c = new ComponentConfig { name = component, id = component };
            foreach ((string name, byte[] bytes) in files)
            {
                if (name.StartsWith(component + "/", StringComparison.Ordinal))
                {
                    c.files.Add(new TextAsset(Path.GetFileNameWithoutExtension(name), Encoding.UTF8.GetString(bytes)));
                }
            }

            config.components.Add(c);
        }

        // As the translation system's initialisation reads them, then every key in every listed language, looked up
        // and formatted as the screens do (on this configuration: the running game's translations stay as they are).
        config.LoadLanguages();
        config.LoadComponents();
        var keys = config.GetTranslationComponentDictionary().Keys.Take(60).ToList();
        foreach (Language language in config.LanguagesList)
        {
            config.GetLanguageIndex(language.code);
            foreach (string key in keys)
            {
                string text = config.GetTranslatedWord(key, language.code, "default {0}");
                LocalizationSystem.FormatSafe(text, Args);
                config.GetTranslatedWord(key, "story", language.code, "default");
            }
        }
    }

    public override void Finish() => FuzzWorld.RemoveDataFolders();
}

/// <summary>The preference store's file as the engine reads it at start-up, then every key read as each kind and one change saved.</summary>
public sealed class PreferencesTarget : FuzzTarget
{
    private string dataDir;

    public override string Name => "preferences";

    public override string Description => "preferences: the engine's prefs.json read at start-up (Prefs.Get*, Save)";

    public override IReadOnlyList<byte[]> Prepare()
    {
        dataDir = FuzzWorld.StartEngine();
        Prefs.SetString(LocalizationSystem.CURRENT_LANGUAGE_KEY, "de");
        Prefs.SetInt("HasPlayedMatch3", 1);
        Prefs.SetFloat("musicVolume", 0.75f);
        Prefs.SetString("LAST_DOWNLOADED_CHAPTER", "1");
        Prefs.Save();
        Prefs.Flush();
        return new[] { File.ReadAllBytes(Prefs.FilePath), Encoding.UTF8.GetBytes("{\"a\": 1, \"b\": \"x\", \"c\": 2.5}") };
    }

    public override void Run(byte[] input)
    {
        // A folder of its own per input: a damaged store is kept aside beside the file.
        foreach (string stale in Directory.EnumerateFileSystemEntries(dataDir))
        {
            if (Directory.Exists(stale))
            {
                Directory.Delete(stale, true);
            }
            else
            {
                File.Delete(stale);
            }
        }

        File.WriteAllBytes(Path.Combine(dataDir, Prefs.FileName), input);
        HeadlessEngine.Create(new EngineOptions { DataDir = dataDir, EchoConsole = false });
        foreach (string key in new[] { LocalizationSystem.CURRENT_LANGUAGE_KEY, "HasPlayedMatch3", "musicVolume", "LAST_DOWNLOADED_CHAPTER", "a", "b", "c" })
        {
            Prefs.HasKey(key);
            Prefs.GetInt(key, -1);
            Prefs.GetFloat(key, -1f);
            Prefs.GetString(key, "none");
        }

        LocalizationSystem.LoadLanguageCode();
        Prefs.SetInt("fuzz", 1);
        Prefs.Save();
        Prefs.Flush();
    }

    public override void Finish() => FuzzWorld.RemoveDataFolders();
}

/// <summary>
/// Cloud saves and local save archives: the archive decoder the cloud download and the local save list use, and
/// the compatibility check the restore makes on the header.
/// </summary>
public sealed class SaveArchiveTarget : FuzzTarget
{
    private readonly SaveFileEncoder encoder = new();

    public override string Name => "save-archive";

    public override string Description => "save archives (cloud saves): SaveFileEncoder.Decode";

    public override bool Json => false;

    public override IReadOnlyList<byte[]> Prepare()
    {
        FuzzWorld.StartEngine();
        string root = SaveFileEncoder.FILES_ROOT_DIRECTORY;
        var seeds = new List<byte[]>();
        foreach (int count in new[] { 1, 3 })
        {
            var files = new Dictionary<string, byte[]>();
            for (int i = 0; i < count; i++)
            {
                files[Path.Combine(root, i == 0 ? "QZLibrary.db" : "Saves/file" + i + ".json")] = Encoding.UTF8.GetBytes("{\"n\":" + i + ",\"text\":\"" + new string('x', 20 * i) + "\"}");
            }

            var header = new SaveFileHeader
            {
                GameEngine = "Lumaris",
                CloudSaveID = "save-" + count,
                FilesOrder = files.Keys.ToList(),
                FileSizes = files.ToDictionary(p => p.Key, p => p.Value.LongLength),
                GameInformationText = "Chapter 1",
                UtcTimestamp = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc),
            };
            seeds.Add(encoder.Encode(new SaveFile { Header = header, FilesInSave = files }));
        }

        return seeds;
    }

    public override void Run(byte[] input)
    {
        SaveFile save = encoder.Decode(input);
        if (save.Header == null || save.FilesInSave == null)
        {
            throw new FuzzFindingException("broken promise: Decode answered an archive without header or files");
        }

        foreach (string path in save.FilesInSave.Keys)
        {
            if (!SaveFileEncoder.IsUnderApplicationDirectory(path))
            {
                throw new FuzzFindingException("broken promise: Decode let a file outside the data folder through: " + path);
            }
        }
    }

    // The decoder's refusals: FormatException for a malformed archive, EndOfStreamException for one cut short,
    // ArgumentNullException for a header without its lists (the cloud download hands each to its caller as the failure).
    public override bool IsDocumented(Exception e) => e is FormatException or EndOfStreamException or ArgumentNullException;

    public override void Finish() => FuzzWorld.RemoveDataFolders();
}
