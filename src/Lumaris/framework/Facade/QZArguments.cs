namespace Lumaris.Framework;

/// <summary>The player's sound and music switches.</summary>
public interface IPlayerAudioConfigProvider
{
    bool IsMusicEnabled { get; }

    bool IsSoundFXEnabled { get; }
}

/// <summary>The consent step of the privacy module.</summary>
public interface IUserConsentSolver
{
}

/// <summary>Page addresses of the privacy module.</summary>
public interface IPrivacyPolicyCustomUrl
{
}

/// <summary>Retry limits of the cloud file store.</summary>
public interface ICloudStorageCustomParams
{
    int MaxDownloadRetryTime { get; }

    int MaxUploadRetryTime { get; }

    int MaxOperationRetryTime { get; }
}

/// <summary>What the game hands to the framework's start-up.</summary>
public class QZArguments
{
    /// <summary>Scene loaded when start-up ends; empty means the scene at build index 2.</summary>
    public string GameFirstScene { get; set; }

    public IFixturesProvider GameFixturesProvider { get; set; }

    public IGameSaveManager GameSaveManager { get; set; }

    public IPlayerAudioConfigProvider PlayerAudioConfigProvider { get; set; }

    public IUserConsentSolver UserConsentSolver { get; set; }

    public IPrivacyPolicyCustomUrl PrivacyPolicyCustomUrl { get; set; }

    public ICloudStorageCustomParams CloudStorageCustomParams { get; set; }

    public ISaveArchiveEvents SaveArchiveEvents { get; set; }
}

/// <summary>Save-archive handlers given by the game; an absent handler keeps the application's default.</summary>
public class SaveArchiveEvents : ISaveArchiveEvents
{
    public Action ArchiveStarting { get; set; }

    public Action SaveRestoring { get; set; }

    public Action SaveRestored { get; set; }
}
