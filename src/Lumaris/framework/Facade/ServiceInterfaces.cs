namespace Lumaris.Framework;

// The services the facade hands out. Their modules live in the subsystems that build them; the framework owns
// the contracts so that the facade reaches them without referencing those assemblies. Each contract holds what
// the framework itself relies on; the owning subsystem adds its operations here. The accounts and social
// network contracts are in OnlineContracts.cs.

/// <summary>Device network state.</summary>
public enum InternetStatus
{
    Online = 0,
    Offline = 1,
}

/// <summary>A loading screen the start-up can show (the splash).</summary>
public interface IQZLoadingScreen
{
}

/// <summary>Remote configuration: text by key, the remote value merged over the packaged default.</summary>
public interface IRemoteConfig
{
    /// <summary>Declared for subscribers; start-up learns of completion by polling the module.</summary>
    event EventHandler FinishedInitialization;

    /// <summary>The merged value read as a record; nothing when there is no value.</summary>
    T GetValue<T>(string key);

    /// <summary>The remote value merged over the packaged default; the empty text when neither has the key.</summary>
    string GetValue(string key);

    /// <summary>The remote value alone; the empty text when no source has the key.</summary>
    string GetRemoteValue(string key);
}

/// <summary>Named real-world clocks measured against the device's UTC wall clock; they run on while the app is closed.</summary>
public interface IQZRealWorldClocks
{
    /// <summary>Makes (or replaces) the clock of the id with the given UTC instants and saves every clock.</summary>
    QZClockInfo SetClock(string id, DateTime startTime, DateTime endTime);

    /// <summary>Makes (or replaces) the clock of the id starting now and ending the given seconds later, and saves every clock.</summary>
    QZClockInfo SetClock(string id, double offsetInSeconds);

    /// <summary>The clock of the id, or null.</summary>
    QZClockInfo GetClock(string id);

    /// <summary>Removes the clock of the id and saves every clock.</summary>
    void RemoveClock(string id);
}

/// <summary>Cloud save of the save archive: one cloud object per game account, synchronised with the local save.</summary>
public interface ICloudSaveServices
{
    string SaveFileCloudDirectoryPath { get; }

    bool ServicesAreEnabled { get; }

    /// <summary>The services are enabled and an auto-save timer exists.</summary>
    bool IsAutoSaveEnabled { get; }

    void EnableServices();

    void DisableServices();

    /// <summary>The game account whose cloud files the save uses; the empty text when there is none.</summary>
    void SetUserId(string userId);

    void EnableAutoSave(int autoSaveIntervalInSeconds);

    void DisableAutoSave();

    /// <summary>Uploads the current save; resolves with it.</summary>
    Task<SaveFile> Upload(bool autoTrigger);

    /// <summary>Downloads the remote save and lets the game's save manager choose which one wins.</summary>
    Task<CloudSaveSyncInfo> Sync(bool autoTrigger);

    /// <summary>Downloads the save at the folder followed by the user id.</summary>
    Task<SaveFile> DownloadFromFolder(string folderPath);
}

/// <summary>The answers of the rating prompt.</summary>
public enum RatingValue
{
    Rate = 0,
    Later = 1,
    Never = 2,
}

/// <summary>The rating prompt: the player's answer goes to analytics, and once rated or refused it never comes again.</summary>
public interface IRatingProvider
{
    /// <summary>Shows the platform's own rating dialog; false where there is none.</summary>
    bool ShowNativePopUp();

    /// <summary>Loads the prompt's scene on top of the current ones unless the player already rated or refused.</summary>
    void ShowRatingPopUp(string screen);

    /// <summary>Reports "rate", disables the prompt and opens the store page.</summary>
    void RateButton();

    void LaterButton();

    void NeverButton();

    void ClearUserRatingHistory();
}

/// <summary>The player's privacy consent.</summary>
public enum UserConsentState
{
    NotAnswered = 0,
    Declined = 1,
    Accepted = 2,
}

/// <summary>Privacy consent and the privacy-policy and terms-of-service pages.</summary>
public interface IPrivacyPolicy
{
    bool HasConsented { get; }

    /// <summary>The stored consent.</summary>
    UserConsentState ConsentState { get; }

    /// <summary>Stores and reports the player's answer.</summary>
    void SetConsent(bool agree);

    void OpenPrivacyPolicy();

    void OpenTermsOfService();
}

/// <summary>The cloud file store: named byte objects with custom text metadata, per game account.</summary>
public interface ICloudStorage
{
    /// <summary>Stores the bytes at the path with the metadata. A null path or data throws at the call; every other failure rejects.</summary>
    Task UploadFile(string filePath, byte[] uploadData, QZCloudStorageMetadataChange customFileMetadata);

    /// <summary>The bytes at the path, refused above the size limit; a missing object rejects with <see cref="QZStatusCode.FILE_NOT_FOUND"/>.</summary>
    Task<byte[]> DownloadFile(string fileName, long maxAllowedFileSize);
}

/// <summary>The play session.</summary>
public interface ISession
{
    /// <summary>Raised when a play session starts.</summary>
    event EventHandler SessionStart;
}

/// <summary>Application analytics: install, session and rating events.</summary>
public interface IAppAnalytics
{
    void LogInstall(InternetStatus deviceStatus, bool resumedApp, TimeSpan loadingTime);

    void LogRating(RatingValue ratingOption);

    void LogSessionStart(InternetStatus deviceStatus, bool resumedApp, TimeSpan loadingTime);
}
