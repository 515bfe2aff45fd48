using Lumaris.Framework;

namespace Lumaris.Online;

// Minimal modules until cloud save, privacy and the rest of the online services land.
// They keep the constructor checks that the start-up relies on and do nothing else.

/// <summary>Minimal privacy module until that subsystem lands: it asks for no consent.</summary>
public class PrivacyPolicy : MinimalModule, IPrivacyPolicy
{
    public PrivacyPolicy(IUserConsentSolver userConsentSolver, IQZObjectSerializer serializer, WebRequests webRequests,
        IPrivacyPolicyCustomUrl privacyPolicyCustomUrl)
    {
        serializer.ThrowIfNull(nameof(serializer));
        webRequests.ThrowIfNull(nameof(webRequests));
    }
}

/// <summary>Minimal play-session module until that subsystem lands: a session starts when it initialises.</summary>
public class Session : MinimalModule, ISession
{
    public Session(int inactivityIntervalSeconds)
    {
        InactivityIntervalSeconds = inactivityIntervalSeconds;
    }

    public int InactivityIntervalSeconds { get; }

    public event EventHandler SessionStart;

    public override void Initialize()
    {
        base.Initialize();
        SessionStart?.Invoke(this, EventArgs.Empty);
    }
}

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

/// <summary>Minimal rating prompt until that subsystem lands: it never asks.</summary>
public class Rating : MinimalModule, IRatingProvider
{
}

/// <summary>Minimal application analytics until the analytics services land: events are only logged.</summary>
public class AppAnalytics : IAppAnalytics
{
    public void LogInstall(InternetStatus deviceStatus, bool resumedApp, TimeSpan loadingTime)
    {
        this.Log("qz_install device_status={0} resumed_app={1} load_duration_mili={2}",
            deviceStatus == InternetStatus.Online ? "online" : "offline", resumedApp, (long)Math.Round(loadingTime.TotalMilliseconds));
    }
}
