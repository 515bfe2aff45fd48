using Lumaris.Framework;

namespace Lumaris.Online;

// Minimal modules until cloud save and cloud storage land.
// They keep the constructor checks that the start-up relies on and do nothing else.

/// <summary>Minimal cloud file store until that subsystem lands; not a module.</summary>
public class CloudStorage : ICloudStorage
{
    public CloudStorage(IAuthProvider authProvider)
    {
        authProvider.ThrowIfNull(nameof(authProvider));
    }
}

/// <summary>Minimal cloud save until that subsystem lands; not a module.</summary>
public class CloudSaveServices : ICloudSaveServices
{
    public CloudSaveServices(IGameSaveManager saveManager, ICloudStorage cloudStorage, ISaveArchive saveArchive, ISaveFileEncoder fileEncoder)
    {
        saveManager.ThrowIfNull(nameof(saveManager));
        cloudStorage.ThrowIfNull(nameof(cloudStorage));
        saveArchive.ThrowIfNull(nameof(saveArchive));
        fileEncoder.ThrowIfNull(nameof(fileEncoder));
    }

    /// <summary>The game account the login keeps it pointed at.</summary>
    public string UserId { get; private set; } = string.Empty;

    public void SetUserId(string userId) => UserId = userId ?? string.Empty;
}
