using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Online;

/// <summary>
/// Minimal start-up kept for the framework's own boot test (the game's entry is the game's start-up): registers the initialisation scene (build index 0),
/// whose component calls the framework's start-up, and an empty first scene at build index 2.
/// </summary>
public class MinimalGameStartup
{
    public const string INITIALIZATION_SCENE = "Initialization";
    public const string FIRST_SCENE = "MapScene";
    public const string FATAL_ERROR_SCENE = "StartupError";

    public string FirstScene => INITIALIZATION_SCENE;

    public void Register()
    {
        QZApp.ModuleFactory = new LumarisModuleFactory();
        Scenes.Register(INITIALIZATION_SCENE, 0, _ => new SceneObject(nameof(MinimalInitialization)).AddComponent<MinimalInitialization>());
        Scenes.Register(FIRST_SCENE, 2, Lumaris.Game.MapPlaceholderScene.Build);
        Scenes.Register(FATAL_ERROR_SCENE, 3, Lumaris.Game.StartupErrorScene.Build);
    }

    /// <summary>
    /// The first scene: a plain card of coloured boxes when the window backend offers its solid-box component
    /// (the game's own screens replace it); nothing to draw without a window.
    /// </summary>
    private static void BuildFirstScene(Scene scene)
    {
        var root = new SceneObject(FIRST_SCENE);
        if (!ComponentTypes.IsAllowed(PLACEHOLDER_COMPONENT))
        {
            return;
        }

        float w = Screen.Width, h = Screen.Height;
        string json = string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "{{\"name\":\"Card\",\"children\":[{0},{1},{2}]}}",
            Box("sky", w / 2, h / 2, w, h, 0x7EC8E3FFu),
            Box("sea", w / 2, h * 0.85f, w, h * 0.3f, 0x1F6F8BFFu),
            Box("island", w / 2, h * 0.68f, w * 0.6f, h * 0.08f, 0xF2C14EFFu));
        Template card = Templates.Parse(FIRST_SCENE, json);
        SceneObject.Instantiate(card, root.Transform);
    }

    private const string PLACEHOLDER_COMPONENT = "SolidBox";

    private static string Box(string name, float x, float y, float width, float height, uint colour) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "{{\"name\":\"{0}\",\"position\":[{1},{2},0],\"components\":[{{\"type\":\"{5}\",\"settings\":{{\"Width\":{3},\"Height\":{4},\"Colour\":{6}}}}}]}}",
            name, x, y, width, height, PLACEHOLDER_COMPONENT, colour);
}

/// <summary>Minimal initialisation component until the game's start-up lands: starts the framework once it starts.</summary>
public class MinimalInitialization : Behaviour
{
    protected override void OnStart()
    {
        QZApp.Initialize(new QZArguments
        {
            GameFixturesProvider = new MinimalGameFixtures(),
            GameSaveManager = new MinimalGameSaveContent(),
            PlayerAudioConfigProvider = new MinimalPlayerAudioConfig(),
        }, null, null, null);
    }
}

/// <summary>Minimal game fixture chain until the town's save-data upgrades land: no steps yet.</summary>
public class MinimalGameFixtures : IFixturesProvider
{
    public int TargetVersion => 0;

    public IDictionary<int, Action> GetFixturesByVersion() => new Dictionary<int, Action>();
}

/// <summary>The game adds no files of its own to a save archive and describes saves with an empty text.</summary>
public class MinimalGameSaveContent : IGameSaveManager
{
    public string GetGameInformation() => "";

    public IEnumerable<string> GetFilesPathsToSave() => Array.Empty<string>();

    public Task<SaveConflictResult> ResolveSaveConflict(SaveFile local, SaveFile remote) => throw new NotImplementedException();
}

/// <summary>The player's sound switches from the mute setting: bit 1 mutes music, bit 2 sound effects.</summary>
public class MinimalPlayerAudioConfig : IPlayerAudioConfigProvider
{
    public bool IsMusicEnabled => (Prefs.GetInt("muteSettings", 0) & 1) == 0;

    public bool IsSoundFXEnabled => (Prefs.GetInt("muteSettings", 0) & 2) == 0;
}
