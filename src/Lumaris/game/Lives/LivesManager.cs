using System.Collections;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Presentation;

namespace Lumaris.Game;

/// <summary>
/// The lives service: 0 to 5 lives that come back one per refill period in real time, also while the application
/// is closed. A running period is the persistent real-world clock "LifeRefillClock"; it exists only while lives
/// are missing.
/// </summary>
public class LivesManager : Behaviour
{
    public const string LIVES_CLOCK_KEY = "LifeRefillClock";
    public const string LIVES_TIMER_SOURCE_KEY = "kLivesTimer";
    public const string GAME_LOSE_SOURCE = "kGameLose";
    public const string OBJECT_NAME = "LivesManager";
    public const string PRODUCT_NAME = "Lumaris";
    public const string NOTIFICATION_MESSAGE_KEY = "local_notification_lives_refilled";
    public const string NOTIFICATION_TYPE = "livesRefilledNotification";
    public const string NEGATIVE_ELAPSED = "LivesManager: clock has a negative elapsed time!";
    public const string CARRIED_TOO_LONG = "LivesManager: extraRemainingTime > _lifeRefillTime";

    private static LivesManager _instance;

    private QZClockInfo livesClock;
    private bool stopped;
    private bool watcherRunning;

    static LivesManager()
    {
        EngineHost.AfterReset += () => _instance = null;
    }

    /// <summary>The clocks service the refill clock lives in; the framework's unless replaced (tests).</summary>
    public static Func<IQZRealWorldClocks> Clocks { get; set; } = () => QZApp.Clocks;

    /// <summary>The one service, made on first access on its own kept scene object.</summary>
    public static LivesManager instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed)
            {
                var obj = new SceneObject(OBJECT_NAME);
                SceneObject.KeepAcrossLoads(obj);
                _instance = obj.AddComponent<LivesManager>();
            }

            return _instance;
        }
    }

    public event Action OnIncreaseLives;

    public int CurrentLives { get; private set; }

    /// <summary>Seconds of one refill period, read once when the service starts.</summary>
    public float LifeRefillTime { get; private set; }

    /// <summary>The refill clock in hand, or null.</summary>
    public QZClockInfo LivesClock => livesClock;

    protected override void OnCreated()
    {
        _instance ??= this;
        stopped = false;
        livesClock = Clocks()?.GetClock(LIVES_CLOCK_KEY);
        LifeRefillTime = (LumarisEconomyRemoteConfig.GetLivesRemoteConfig()?.lifeRefillTime ?? 0f) * 60f;
        if (LifeRefillTime <= 0)
        {
            QZDebug.LogError("LivesManager: no valid refill time, lives do not refill", source: nameof(LivesManager));
        }

        CurrentLives = PlayerStatus.GetCurrentLives();
        if (CurrentLives >= PlayerStatus.MAX_LIVES && livesClock != null)
        {
            // Full lives saved with a clock still running (the wallet was brought up to the profile after a kill):
            // a full set of lives has no refill period.
            StopRefill();
        }

        PlayerStatus.ConsumeLifeByGameLose();
        CheckTimer();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    /// <summary>Turns the time the refill clock has run into lives.</summary>
    public void CheckTimer()
    {
        if (livesClock == null)
        {
            livesClock = Clocks()?.GetClock(LIVES_CLOCK_KEY);
            if (livesClock == null)
            {
                if (CurrentLives <= PlayerStatus.MAX_LIVES - 1)
                {
                    StartRefill(0);
                }

                return;
            }
        }

        double elapsed = livesClock.ElapsedTime.TotalSeconds;
        if (elapsed < 0)
        {
            QZDebug.LogError(NEGATIVE_ELAPSED, source: nameof(LivesManager));
            elapsed = 0;
        }

        long period = (long)LifeRefillTime;
        long gained = period > 0 ? (long)elapsed / period : 0;
        if (gained > 0)
        {
            double carried = Math.Max(0, elapsed - LifeRefillTime * gained);
            StopRefill();
            IncreaseLives((int)Math.Min(gained, int.MaxValue), LIVES_TIMER_SOURCE_KEY, carried);
        }
        else if (!watcherRunning)
        {
            StartWatcher();
        }
    }

    /// <summary>Adds a signed number of lives; remainingTime is the part of a period already earned, carried into a new clock.</summary>
    public void IncreaseLives(int amount, string source, double remainingTime) =>
        // The lives and the refill clock land in one database transaction, after the profile (see ProfileWalletJournal).
        ProfileWalletJournal.CommitNow(() => ChangeLives(amount, source, remainingTime));

    private void ChangeLives(int amount, string source, double remainingTime)
    {
        CurrentLives += amount;
        if (CurrentLives < PlayerStatus.MAX_LIVES)
        {
            if (CurrentLives < 0)
            {
                CurrentLives = 0;
            }

            if (livesClock == null)
            {
                StartRefill(remainingTime);
            }
        }
        else
        {
            CurrentLives = PlayerStatus.MAX_LIVES;
            StopRefill();
        }

        OnIncreaseLives?.Invoke();
        PlayerStatus.SetCurrentLives(CurrentLives, source);
    }

    /// <summary>Seconds until the next life; -1 with no refill clock in hand.</summary>
    public double LivesTimer() => livesClock == null ? -1 : LifeRefillTime - livesClock.ElapsedTime.TotalSeconds;

    /// <summary>The notification for the moment the count reaches the target, or null when nothing is missing.</summary>
    public QZLocalNotification GetLivesNotification(int targetLives)
    {
        int missing = targetLives - PlayerStatus.GetCurrentLives();
        if (missing <= 0)
        {
            return null;
        }

        // With no clock in hand the first term is -1; the delay is never negative.
        double delay = Math.Max(0, LivesTimer());
        if (missing > 1)
        {
            delay += LifeRefillTime * (missing - 1);
        }

        int seconds = (int)delay;
        return new QZLocalNotification(seconds, PRODUCT_NAME, LocalizationSystem.Get(NOTIFICATION_MESSAGE_KEY, ""), seconds, NOTIFICATION_TYPE);
    }

    private void StartRefill(double carried)
    {
        IQZRealWorldClocks clocks = Clocks();
        if (clocks == null)
        {
            QZDebug.LogError("LivesManager: no clocks service, lives do not refill", source: nameof(LivesManager));
            return;
        }

        if (carried > LifeRefillTime)
        {
            QZDebug.Assert(false, CARRIED_TOO_LONG, source: nameof(LivesManager));
        }

        if (carried > 0)
        {
            // The carried time counts as already elapsed: the clock starts that long before now.
            QZClockInfo started = clocks.SetClock(LIVES_CLOCK_KEY, LifeRefillTime - carried);
            livesClock = clocks.SetClock(LIVES_CLOCK_KEY, started.StartTime.AddSeconds(-carried), started.EndTime);
        }
        else
        {
            livesClock = clocks.SetClock(LIVES_CLOCK_KEY, LifeRefillTime);
        }

        stopped = false;
        StartWatcher();
    }

    private void StopRefill()
    {
        stopped = true;
        if (livesClock != null)
        {
            Clocks()?.RemoveClock(LIVES_CLOCK_KEY);
            livesClock = null;
        }

        watcherRunning = false;
    }

    private void StartWatcher()
    {
        if (LifeRefillTime <= 0)
        {
            return;
        }

        watcherRunning = true;
        StartRoutine(Watch());
    }

    private IEnumerator Watch()
    {
        watcherRunning = true;
        QZClockInfo watched = livesClock;
        while (!stopped && livesClock != null && ReferenceEquals(watched, livesClock) && livesClock.ElapsedTime.TotalSeconds < LifeRefillTime)
        {
            yield return null;
        }

        if (!ReferenceEquals(watched, livesClock) && livesClock != null && !stopped)
        {
            // A newer period started its own watcher.
            yield break;
        }

        watcherRunning = false;
        CheckTimer();
    }
}
