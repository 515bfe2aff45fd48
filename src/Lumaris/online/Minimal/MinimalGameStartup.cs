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

    public string FirstScene => INITIALIZATION_SCENE;

    public void Register()
    {
        QZApp.ModuleFactory = new LumarisModuleFactory();
        Scenes.Register(INITIALIZATION_SCENE, 0, _ => new SceneObject(nameof(MinimalInitialization)).AddComponent<MinimalInitialization>());
        Scenes.Register(FIRST_SCENE, 2, _ => new SceneObject(FIRST_SCENE));
    }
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
