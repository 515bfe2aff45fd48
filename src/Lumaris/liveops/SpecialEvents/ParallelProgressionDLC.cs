/*
 * Gives typed access to one event package and feeds its pictures and templates into the game's
 * shared registries. The static constructor hooks the stage chain reader into the package system
 * before the first wrapper exists. Making a wrapper then copies the pictures to disk and registers
 * them, followed by the templates. Later calls to the getters go through the explorer by fixed
 * name, and callers have to cope with null for an asset that cannot be read. The translation
 * component is the one result put together and held here, until UnloadAll drops it along with the
 * package's assets.
 */
using System.Text.Json;
using Lumaris.Engine;
using Lumaris.Engine.Packages;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>
/// One downloaded special-event package, read through its explorer by fixed asset names. Besides the fixed assets a
/// package carries its pictures under "Art/" and the templates its screen and HUD configs name under "Templates/";
/// both are registered when the wrapper is made, as "Events/&lt;package&gt;/&lt;name&gt;", so the templates can name
/// the pictures and the configs the templates.
/// </summary>
public sealed class ParallelProgressionDLC
{
    public const string EVENT_CONFIG = "EventConfig.asset";
    public const string PROGRESSION_CONFIG = "ParallelProgressionConfig1.asset";
    public const string EVENT_MAP_BUTTON = "EventAccessHUDButton";
    public const string EVENT_MAP_LAYOUT = "EventMap";
    public const string EVENT_MAP_BACKGROUND = "EventBackground";
    public const string BOTTOM_TIMER_HUD = "BottomTimerHUD.asset";
    public const string EXIT_BUTTON_HUD = "ExitButtonHUD.asset";
    public const string REWARD_POPUP_CONFIG = "RewardPopupConfig.asset";
    public const string INFO_POPUP_CONFIG = "InfoPopupConfig.asset";
    public const string END_OF_EVENT_POPUP_CONFIG = "EndOfEventPopupConfig.asset";
    public const string EVENT_START_POPUP_CONFIG = "EventStartPopupConfig.asset";
    public const string SKIN_CONFIG = "EventSkin.asset";
    public const string AUDIO_CONFIG = "EventAudioConfig.asset";
    public const string WEBLATE_COMPONENT = "WeblateLocalization/ComponentConfig.asset";
    public const string ART_FOLDER = "Art";
    public const string TEMPLATES_FOLDER = "Templates";
    public const string NAME_PREFIX = "Events/";

    /// <summary>Every asset a package must hold to be an event package.</summary>
    public static readonly IReadOnlyList<string> FixedAssets = new[]
    {
        EVENT_CONFIG, PROGRESSION_CONFIG, EVENT_MAP_BUTTON, EVENT_MAP_LAYOUT, EVENT_MAP_BACKGROUND, BOTTOM_TIMER_HUD,
        EXIT_BUTTON_HUD, REWARD_POPUP_CONFIG, INFO_POPUP_CONFIG, END_OF_EVENT_POPUP_CONFIG, EVENT_START_POPUP_CONFIG,
        SKIN_CONFIG, AUDIO_CONFIG, WEBLATE_COMPONENT,
    };

    /// <summary>
    /// Every read of the package goes through this explorer; its package also tells whether it is
    /// already unloaded.
    /// </summary>
    private readonly DLCExplorer explorer;
    /// <summary>
    /// Null until GetWeblateComponent first succeeds and again after UnloadAll, so null does not
    /// prove that the package has no translations.
    /// </summary>
    private ComponentConfig weblate;

    static ParallelProgressionDLC()
    {
        // ReadChain returns EventProgressionConfig, the type GetEventProgressionConfig asks for;
        // without this registration the package would not know this class's way of reading the
        // chain's JSON.
        AssetPackage.RegisterDecoder(ReadChain);
    }

    /// <summary>
    /// Does its disk writes and registrations before it returns, so the names under Prefix can be
    /// looked up as soon as the wrapper exists.
    /// </summary>
    public ParallelProgressionDLC(AssetPackage package)
    {
        explorer = new DLCExplorer(package);
        RegisterContent();
    }

    /// <summary>
    /// Also the folder name for pictures on disk, the middle part of registered names and the name
    /// of the translation component.
    /// </summary>
    public string Name => explorer.PackageName;

    public DLCExplorer Explorer => explorer;

    /// <summary>The names the package's pictures and templates are registered under.</summary>
    public string Prefix => NAME_PREFIX + Name + "/";

    public ParallelProgressionEvent GetEventConfig() => explorer.GetAsset<ParallelProgressionEvent>(EVENT_CONFIG);

    /// <summary>
    /// Null when ReadChain refuses the asset; StartEvent then records a stage count of 0.
    /// </summary>
    public EventProgressionConfig GetEventProgressionConfig() => explorer.GetAsset<EventProgressionConfig>(PROGRESSION_CONFIG);

    public Template GetEventMapButton() => explorer.GetAsset<Template>(EVENT_MAP_BUTTON);

    public Template GetEventMapLayout() => explorer.GetAsset<Template>(EVENT_MAP_LAYOUT);

    public Template GetEventMapBackground() => explorer.GetAsset<Template>(EVENT_MAP_BACKGROUND);

    /// <summary>The timer button's config, then the exit button's, as a new list.</summary>
    public List<HUDElementConfig> GetHUDConfigs() => new()
    {
        explorer.GetAsset<HUDElementConfig>(BOTTOM_TIMER_HUD),
        explorer.GetAsset<HUDElementConfig>(EXIT_BUTTON_HUD),
    };

    public ScreenConfig GetRewardPopupConfig() => explorer.GetAsset<ScreenConfig>(REWARD_POPUP_CONFIG);

    public ScreenConfig GetInfoPopupConfig() => explorer.GetAsset<ScreenConfig>(INFO_POPUP_CONFIG);

    public ScreenConfig GetEndOfEventPopupConfig() => explorer.GetAsset<ScreenConfig>(END_OF_EVENT_POPUP_CONFIG);

    public ScreenConfig GetEventStartPopupConfig() => explorer.GetAsset<ScreenConfig>(EVENT_START_POPUP_CONFIG);

    public SkinConfig GetSkinConfig() => explorer.GetAsset<SkinConfig>(SKIN_CONFIG);

    public QZAudioConfig GetAudioConfig() => explorer.GetAsset<QZAudioConfig>(AUDIO_CONFIG);

    /// <summary>The translation component: its record names the language files of the package, read as text.</summary>
    public ComponentConfig GetWeblateComponent()
    {
        // After an unload this hands back whatever is held, null once UnloadAll has run, rather
        // than reading from a closed package.
        if (weblate != null || explorer.Package.IsUnloaded) return weblate;
        ComponentConfigAsset record = explorer.GetAsset<ComponentConfigAsset>(WEBLATE_COMPONENT);
        // Nothing is remembered on this path, so the next call tries the asset again.
        if (record == null) return null;
        var component = new ComponentConfig { name = Name, id = record.id };
        foreach (string file in record.files ?? new List<string>())
        {
            // Contains is asked first, so a file that is named but absent takes the same path as
            // one that cannot be read.
            string text = explorer.Package.Contains(file) ? explorer.Package.ReadText(file) : null;
            if (text == null)
            {
                QZDebug.LogError("ParallelProgressionDLC: " + Name + " lacks the translation file " + file, source: nameof(ParallelProgressionDLC));
                // One missing language file costs only that file; the others still reach the
                // component.
                continue;
            }

            component.files.Add(new TextAsset(Path.GetFileName(file), text));
        }

        // Stored only after the loop, so a half-filled component is never handed out. It is kept
        // even if files were skipped, which means their errors are logged once and not at each
        // call.
        weblate = component;
        return weblate;
    }

    /// <summary>Lets go of the package and everything read from it.</summary>
    public void UnloadAll()
    {
        // Cleared before the package goes; otherwise GetWeblateComponent would keep returning the
        // old texts, as it looks at this field first.
        weblate = null;
        explorer.UnloadAll();
    }

    /// <summary>The assets of <see cref="FixedAssets"/> the package lacks.</summary>
    public IReadOnlyList<string> MissingAssets() => FixedAssets.Where(a => !explorer.Package.Contains(a)).ToList();

    private void RegisterContent()
    {
        // Pictures come before templates because a template may name a picture by its registered
        // name.
        foreach (string path in explorer.AssetPathsUnder(ART_FOLDER))
        {
            byte[] bytes = explorer.Package.ReadBytes(path);
            string file = ArtFile(path);
            // Either the entry gave no bytes or there is no usable place on disk; the picture is
            // left unregistered and the loop goes on.
            if (bytes == null || file == null) continue;
            try
            {
                // Compares the content and not just the presence, so a newer package with the same
                // name replaces an old picture, while an unchanged one causes no write.
                if (!File.Exists(file) || !File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes))
                {
                    AtomicFile.WriteAllBytes(file, bytes);
                }
            }
            catch (IOException e)
            {
                QZDebug.LogError("ParallelProgressionDLC: cannot keep " + path + " of " + Name + ": " + e.Message, source: nameof(ParallelProgressionDLC));
                continue;
            }

            // The size is taken from the file just checked or written; a file whose PNG size
            // cannot be read gets no sprite.
            if (!Texture.TryReadPngSize(file, out int w, out int h)) continue;
            // Cuts the folder and its slash, 3 + 1 characters: "Art/boat" in a package named "Sea"
            // becomes "Events/Sea/boat".
            string name = Prefix + path.Substring(ART_FOLDER.Length + 1);
            Sprites.Register(new Sprite(name, Texture.FromFile(name, file, w, h), Sprites.DefaultPixelsPerUnit));
        }

        foreach (string path in explorer.AssetPathsUnder(TEMPLATES_FOLDER))
        {
            string name = Prefix + path.Substring(TEMPLATES_FOLDER.Length + 1);
            string text = explorer.Package.ReadText(path);
            if (text == null)
            {
                // The package logged why the entry does not unpack.
                continue;
            }

            try
            {
                // A refused template is logged below and does not stop the ones after it.
                Templates.RegisterJson(name, text);
            }
            catch (TemplateException e)
            {
                QZDebug.LogError("ParallelProgressionDLC: " + Name + " template " + path + " is refused: " + e.Message, source: nameof(ParallelProgressionDLC));
            }
        }
    }

    /// <summary>Where a picture of the package is kept for the renderer: under the data folder, by package name.</summary>
    private string ArtFile(string assetPath)
    {
        string root = Device.PersistentDataPath;
        // Without a data folder, or with a package name the package rules refuse, there is no path
        // to build and the caller skips the picture.
        if (string.IsNullOrEmpty(root) || AssetPackage.RefusedName(Name) != null) return null;
        string relative = assetPath.Replace('\\', '/');
        // An empty part covers a leading slash, which would make Path.Combine drop the root, and
        // ".." would climb out of the package's folder.
        if (relative.Split('/').Any(p => p is "" or "." or "..")) return null;
        // The "Art" folder stays in the path, so "Art/boat" of "Sea" ends as
        // EventArt/Sea/Art/boat.png below the data folder.
        return Path.Combine(root, "EventArt", Name, relative + ".png");
    }

    /// <summary>The stage chain asset: {"stages": [{"name": ..., "hard": flag, "stage": {stage record}}, ...]}.</summary>
    private static EventProgressionConfig ReadChain(string path, byte[] bytes)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes);
            var config = new EventProgressionConfig { targetFolder = path };
            // The order in the array is the order of the stages in the config. An empty array is
            // valid and gives a chain with no stages.
            foreach (JsonElement entry in doc.RootElement.GetProperty("stages").EnumerateArray())
            {
                string name = entry.GetProperty("name").GetString();
                StageConfig stage = StageConfig.FromJson(entry.GetProperty("stage").GetRawText(), name);
                // Only the JSON literal true marks a hard level; a missing flag, 1 or the text
                // "true" leaves the stage as it was read.
                if (entry.TryGetProperty("hard", out JsonElement hard) && hard.ValueKind == JsonValueKind.True) stage.SetHardLevel(true);
                config.stages.Add(stage);
            }

            return config;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or InvalidDataException)
        {
            QZDebug.LogError("ParallelProgressionDLC: " + path + " is not a stage chain: " + e.Message, source: nameof(ParallelProgressionDLC));
            // The chain is all or nothing: one entry without a name or stage loses the whole
            // config, so stage numbers cannot shift because of a skipped entry.
            return null;
        }
    }
}
