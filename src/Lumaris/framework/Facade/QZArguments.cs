namespace Lumaris.Framework;

/// <summary>The player's sound and music switches.</summary>
public interface IPlayerAudioConfigProvider
{
    bool IsMusicEnabled { get; }

    bool IsSoundFXEnabled { get; }
}

/// <summary>The consent step a game may supply: asks the player and records the answer through the privacy module.</summary>
public interface IUserConsentSolver
{
    /// <summary>Settles once the player answered (or the step gave up).</summary>
    Task SolveConsent();
}

/// <summary>
/// Page addresses of a game with its own pages: link templates whose {0} is the application identifier and {1}
/// the system language's name.
/// </summary>
public interface IPrivacyPolicyCustomUrl
{
    string CHILDREN_PRIVACY_POLICY_URL { get; }

    string PRIVACY_POLICY_URL { get; }

    string TERMS_OF_SERVICE_URL { get; }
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
