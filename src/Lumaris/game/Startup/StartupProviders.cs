using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Game;

/// <summary>
/// The game adds no files of its own to a save archive and describes saves with an empty text. A cloud save
/// conflict is the player's choice: it goes to the manual solver, whose view (the cloud save conflict popup)
/// shows both saves and answers with the player's pick.
/// </summary>
public class LumarisGameSaveContentProvider : IGameSaveManager
{
    private static CloudSaveConflictManualSolver conflictSolver;

    static LumarisGameSaveContentProvider()
    {
        EngineHost.AfterReset += () => conflictSolver = null;
    }

    /// <summary>The solver the conflict popup listens to.</summary>
    public static CloudSaveConflictManualSolver ConflictSolver => conflictSolver ??= new CloudSaveConflictManualSolver();

    public string GetGameInformation() => "";

    public IEnumerable<string> GetFilesPathsToSave() => Array.Empty<string>();

    public Task<CloudSaveConflictResult> ResolveSaveConflict(SaveFile local, SaveFile remote)
    {
        local.ThrowIfNull(nameof(local));
        remote.ThrowIfNull(nameof(remote));
        return ConflictSolver.RequestSolution(local.Header, remote.Header);
    }
}

/// <summary>The player's sound switches, read from the mute setting on every query.</summary>
public class LumarisPlayerAudioConfigProvider : IPlayerAudioConfigProvider
{
    public bool IsSoundFXEnabled => (PlayerStatus.GetMuteStatus() & MuteSettings.MuteSFX) == 0;

    public bool IsMusicEnabled => (PlayerStatus.GetMuteStatus() & MuteSettings.MuteBGM) == 0;
}

/// <summary>Copies the old engine preference of the save-data version into the framework's preference, once.</summary>
public static class FixtureVersionCopy
{
    public const string OLD_KEY = "FixtureVersion";
    public const string GAME_KEY = "GameFixVersion";

    public static void Run()
    {
        if (!Prefs.HasKey(OLD_KEY) || QZPlayerPrefs.HasKey(GAME_KEY))
        {
            return;
        }

        QZPlayerPrefs.Set(GAME_KEY, Prefs.GetInt(OLD_KEY, 0));
    }
}
