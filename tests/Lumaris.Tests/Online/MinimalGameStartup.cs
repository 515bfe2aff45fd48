using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Tests.Online;

/// <summary>
/// The smallest start-up that boots the framework with the game's module factory, for the framework's own boot
/// tests: the initialisation scene (build index 0), whose component calls the framework's start-up, the map
/// placeholder as first scene at build index 2 and an empty error scene start-up ends on when it fails.
/// </summary>
public class MinimalGameStartup
{
    public const string INITIALIZATION_SCENE = "Initialization";
    public const string FIRST_SCENE = "MapScene";
    public const string FATAL_ERROR_SCENE = LumarisModuleFactory.FATAL_ERROR_SCENE;

    public string FirstScene => INITIALIZATION_SCENE;

    public void Register()
    {
        QZApp.ModuleFactory = new LumarisModuleFactory();
        Scenes.Register(INITIALIZATION_SCENE, 0, _ => new SceneObject(nameof(MinimalInitialization)).AddComponent<MinimalInitialization>());
        Scenes.Register(FIRST_SCENE, 2, MapPlaceholderScene.Build);
        Scenes.Register(FATAL_ERROR_SCENE, 3, Lumaris.Game.StartupErrorScene.Build);
    }
}

/// <summary>The minimal initialisation component: starts the framework once it starts.</summary>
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

/// <summary>A game fixture chain without steps.</summary>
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

    public Task<CloudSaveConflictResult> ResolveSaveConflict(SaveFile local, SaveFile remote) => throw new NotImplementedException();
}

/// <summary>The player's sound switches from the mute setting: bit 1 mutes music, bit 2 sound effects.</summary>
public class MinimalPlayerAudioConfig : IPlayerAudioConfigProvider
{
    public bool IsMusicEnabled => (Prefs.GetInt("muteSettings", 0) & 1) == 0;

    public bool IsSoundFXEnabled => (Prefs.GetInt("muteSettings", 0) & 2) == 0;
}
