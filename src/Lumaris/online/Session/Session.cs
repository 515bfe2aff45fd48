using Lumaris.Framework;
using Lumaris.Services.Analytics;

namespace Lumaris.Online;

/// <summary>
/// The play session: one starts when the module initialises and again when the app comes back after being away
/// for more than the inactivity interval, measured on the wall clock from the last pause or focus loss. Each start
/// is sent to analytics, counted in the user property "cumulative_sessions" and announced by <see cref="SessionStart"/>.
/// </summary>
public class Session : ISession, IQZAppComponent
{
    public const string CUMULATIVE_SESSION_USER_PROPERTY = "cumulative_sessions";

    private readonly int sessionIntervalInSeconds;
    private readonly ITimeService timeService;
    private readonly IUserPropertyManager userPropertyManager;
    private readonly IAppAnalytics appAnalytics;
    private DateTime? lastMarkedSessionTime;

    public Session(int sessionIntervalInSeconds, ITimeService timeService, IUserPropertyManager userPropertyManager, IAppAnalytics appAnalytics)
    {
        timeService.ThrowIfNull(nameof(timeService));
        userPropertyManager.ThrowIfNull(nameof(userPropertyManager));
        appAnalytics.ThrowIfNull(nameof(appAnalytics));
        this.sessionIntervalInSeconds = sessionIntervalInSeconds;
        this.timeService = timeService;
        this.userPropertyManager = userPropertyManager;
        this.appAnalytics = appAnalytics;
    }

    /// <summary>The device's network state sent with each session start.</summary>
    public Func<InternetStatus> InternetStatus { get; set; } = WebRequests.GetInternetStatus;

    public int InactivityIntervalSeconds => sessionIntervalInSeconds;

    /// <summary>When the app last paused or lost focus; null after a session start.</summary>
    public DateTime? LastMarkedSessionTime => lastMarkedSessionTime;

    public event EventHandler SessionStart;

    public void Initialize() => OnSessionStart();

    public void NotifyAppPause() => SetInactiveStartTime();

    public void NotifyLostFocus() => SetInactiveStartTime();

    public void NotifyAppResume() => VerifySessionCondition();

    public void NotifyGotFocus() => VerifySessionCondition();

    public void Shutdown()
    {
    }

    public void ForcePersist()
    {
    }

    public bool Initialized() => true;

    private void SetInactiveStartTime() => lastMarkedSessionTime = timeService.UtcNow();

    private void VerifySessionCondition()
    {
        if (lastMarkedSessionTime == null)
        {
            return;
        }

        double away = Math.Ceiling((timeService.UtcNow() - lastMarkedSessionTime.Value).TotalSeconds);
        if (away > sessionIntervalInSeconds)
        {
            OnSessionStart();
        }
    }

    private void OnSessionStart()
    {
        appAnalytics.LogSessionStart(InternetStatus(), true, TimeSpan.Zero);
        userPropertyManager.IncrementUserProperty(CUMULATIVE_SESSION_USER_PROPERTY, 1);
        lastMarkedSessionTime = null;
        SessionStart?.Invoke(this, EventArgs.Empty);
    }
}

public static class SessionFactory
{
    /// <summary>A session over the given clock (the device's when none) that counts through the analytics front door.</summary>
    public static Session Create(int interval, IAppAnalytics appAnalytics, ITimeService timeService = null) =>
        new(interval, timeService ?? NativeTimeService.Instance, QZAnalytics.Instance, appAnalytics);
}
