using System.Globalization;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Services.Analytics;

namespace Lumaris.Game;

/// <summary>
/// Counts play sessions: one starts when the manager is first used and again on returning after more than 30
/// minutes away (measured on the engine's frame clock). It also sets the player's creation-date user property.
/// </summary>
public class SessionManager : QZSingleton<SessionManager>
{
    public const int SECONDS_TO_EXPIRE_SESSION = 1800;
    public const string SESSION_MANAGER_PLAYERPREFS_KEY = "CurrentSession";
    public const string CREATION_DATE = "creation_date";
    public const string LEGACY_CREATION_DATE = "20170101";

    private bool initialized;
    private int currentSession = -1;
    private double timeBeforeSuspension;

    /// <summary>Where the creation-date property goes; the analytics front door unless replaced (tests).</summary>
    public static Func<IUserPropertyManager> UserProperties { get; set; } = () => QZAnalytics.Instance;

    static SessionManager()
    {
        EngineHost.AfterReset += () => UserProperties = () => QZAnalytics.Instance;
    }

    public int CurrentSession => currentSession;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (IsDestroyed || !ReferenceEquals(instance, this))
        {
            return;
        }

        ReadCounter();
        StartNewSession();
    }

    private void ReadCounter()
    {
        if (initialized)
        {
            return;
        }

        currentSession = Prefs.GetInt(SESSION_MANAGER_PLAYERPREFS_KEY, -1);
        initialized = true;
    }

    public bool IsFirstSession()
    {
        ReadCounter();
        return currentSession == 0;
    }

    public void StartNewSession()
    {
        ReadCounter();
        if (QZPlayerPrefs.Get(EconomyKeys.LEGACY_ECONOMY_KEY, 0) == EconomyKeys.LEGACY_MARKED)
        {
            UserProperties()?.SetUserProperty(CREATION_DATE, LEGACY_CREATION_DATE);
            QZPlayerPrefs.Set(EconomyKeys.LEGACY_ECONOMY_KEY, EconomyKeys.LEGACY_ACTIVE);
        }
        else if (currentSession < 0)
        {
            UserProperties()?.SetUserProperty(CREATION_DATE, DateTime.Now.ToString("yyyyMMdd", CultureInfo.InvariantCulture));
        }

        currentSession++;
        Prefs.SetInt(SESSION_MANAGER_PLAYERPREFS_KEY, currentSession);
    }

    protected override void OnPause(bool paused)
    {
        if (paused)
        {
            ReadCounter();
            Suspend();
        }
        else
        {
            Return();
        }
    }

    protected override void OnFocus(bool focused)
    {
        if (focused)
        {
            Return();
        }
        else
        {
            Suspend();
        }
    }

    // Real time since start-up: the frame clock advances at most a fraction of a second per frame, so it would not
    // see the time spent in the background.
    private void Suspend() => timeBeforeSuspension = GameTime.RealTimeAsDouble;

    private void Return()
    {
        double now = GameTime.RealTimeAsDouble;
        if (now - timeBeforeSuspension > SECONDS_TO_EXPIRE_SESSION)
        {
            timeBeforeSuspension = now;
            StartNewSession();
        }
    }
}
