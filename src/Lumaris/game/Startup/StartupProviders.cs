using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Game;

/// <summary>The game adds no files of its own to a save archive and describes saves with an empty text.</summary>
public class LumarisGameSaveContentProvider : IGameSaveManager
{
    public string GetGameInformation() => "";

    public IEnumerable<string> GetFilesPathsToSave() => Array.Empty<string>();

    /// <summary>The game starts no cloud synchronisation; should one ever ask, the local save is kept.</summary>
    public Task<SaveConflictResult> ResolveSaveConflict(SaveFile local, SaveFile remote)
    {
        QZDebug.LogWarning("LumarisGameSaveContentProvider: save conflict, keeping the local save", source: nameof(LumarisGameSaveContentProvider));
        return Task.FromResult(SaveConflictResult.KeepLocal);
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
