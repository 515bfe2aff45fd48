/*
 * Writes the life count and the time to the next life into two texts. A routine started at
 * creation refreshes the timer once a second from LivesManager, while the count is rewritten only
 * at creation and when OnIncreaseLives is raised, which also brings the refill sound and a punch
 * on the number. Destruction drops the subscription and the running punch.
 */
using System.Collections;
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Tweening;
using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>The lives count of the map's top bar with the time to the next life ("lives_full_title" when full).</summary>
public class HUDLivesDisplay : Behaviour
{
    public const float SCALE_FACTOR_FX = 0.5f;
    public const string LIVES_FULL_KEY = "lives_full_title";
    public const string REFILL_SOUND = "sfx_lives_refill";

    public Text countText;
    public Text timerText;

    /// <summary>Raised after each countdown update while lives are missing.</summary>
    public event Action OnUpdateTimer;

    private readonly LivesCountdown countdown = new LivesCountdown();
    private static readonly WaitSeconds OneSecond = new WaitSeconds(1f);
    private LivesManager lives;
    private Sequence punch;

    protected override void OnCreated()
    {
        countText ??= MetaUi.Find<Text>(this, "Value");
        timerText ??= MetaUi.Find<Text>(this, "Timer");
        // Must be set before the calls below, since both ShowCount and the countdown routine read
        // it without a null check.
        lives = LivesManager.instance;
        ShowCount();
        StartRoutine(Countdown());
        lives.OnIncreaseLives += OnLivesChanged;
    }

    protected override void OnDestroyed()
    {
        if (lives != null) lives.OnIncreaseLives -= OnLivesChanged;
        punch?.Kill();
    }

    private void ShowCount()
    {
        if (countText != null) countText.Value = lives.CurrentLives.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void OnLivesChanged()
    {
        if (countText != null)
        {
            punch?.Kill(true);
            // Puts the size back by hand, so a punch cut off midway does not leave its leftover
            // scale as the base of the next one.
            countText.Transform.LocalScale = Vector3.One;
            punch = Tweens.Sequence();
            punch.SetTarget(countText.SceneObject);
            // The sound starts with the punch; without a count text there is no punch, so the
            // other branch plays it directly.
            punch.OnStarted(() => InterfaceSound.PlayAdditive(REFILL_SOUND));
            punch.Append(countText.Transform.PunchScale(new Vector3(SCALE_FACTOR_FX, SCALE_FACTOR_FX, SCALE_FACTOR_FX), 1f, 1, 1f));
            punch.Play();
        }
        else
        {
            InterfaceSound.PlayAdditive(REFILL_SOUND);
        }

        ShowCount();
    }

    private IEnumerator Countdown()
    {
        while (true)
        {
            UpdateTimer();
            yield return OneSecond;
        }
    }

    public void UpdateTimer()
    {
        // Listeners of OnUpdateTimer are called even when there is no timer text, but not while
        // lives are full.
        if (lives.CurrentLives < PlayerStatus.MAX_LIVES)
        {
            if (timerText != null) timerText.Value = countdown.Text(lives.LivesTimer());
            OnUpdateTimer?.Invoke();
        }
        else if (timerText != null)
        {
            timerText.Value = LocalizationSystem.Get(LIVES_FULL_KEY, "Full").ToUpperInvariant();
        }
    }
}
