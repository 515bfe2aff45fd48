using System.Globalization;
using Lumaris.Engine;
using Lumaris.Engine.Tweening;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Presentation;

namespace Lumaris.Game;

/// <summary>
/// The start-up progress bar view: a slider, a percentage text and a status label in a fade group. A higher target
/// fills the bar with a linear tween; a target that is not higher is shown at once.
/// </summary>
public class ProgressBarUI : Behaviour
{
    public const float VISIBILITY_DURATION = 0.5f;
    public const string PERCENT_FORMAT = "{0:0%}";
    public const string STATUS_COMPONENT = "general";

    private Tween progressTween;
    private Tween actualTween;
    private float progressValue;
    private string labelKey;

    public event Action OnComplete;

    public float ProgressAnimationDuration { get; set; } = 1f;

    public Text PercentageUIText { get; set; }

    public Text LoadingProgressLabel { get; set; }

    public Slider sliderComponent { get; private set; }

    public FadeGroup canvasGroup { get; private set; }

    /// <summary>The value the slider shows now.</summary>
    public float ShownValue => sliderComponent?.Value ?? 0f;

    /// <summary>True while a fill tween runs.</summary>
    public bool IsFilling => progressTween != null && progressTween.IsActive && !progressTween.IsComplete;

    protected override void OnCreated()
    {
        sliderComponent = GetComponent<Slider>();
        canvasGroup = GetComponent<FadeGroup>();
        if (sliderComponent == null)
        {
            QZDebug.LogError("SliderComponent is null", source: nameof(ProgressBarUI));
        }

        if (canvasGroup == null)
        {
            QZDebug.LogError("canvasGroup is null", source: nameof(ProgressBarUI));
        }
    }

    /// <summary>The stored target, 0..1.</summary>
    public float Progress
    {
        get => progressValue;
        set
        {
            float old = progressValue;
            progressValue = value;
            if (sliderComponent == null)
            {
                return;
            }

            if (value > old)
            {
                float start = sliderComponent.Value;
                progressTween?.Kill(false);
                Tween tween = Tweens.Value(start, progressValue, ProgressAnimationDuration, Show).SetEase(Ease.Linear).SetUnscaled();
                tween.OnCompleted(() =>
                {
                    if (progressValue >= 1f)
                    {
                        OnComplete?.Invoke();
                    }
                });
                progressTween = tween.Play();
            }
            else
            {
                progressTween?.Kill(false);
                Show(value);
            }
        }
    }

    /// <summary>Fades the bar in or out over half a second.</summary>
    public bool Visibility
    {
        set
        {
            if (canvasGroup == null)
            {
                return;
            }

            if (actualTween != null && actualTween.IsPlaying)
            {
                actualTween.Kill(false);
            }

            // A bar on its way out takes no press: it lies over the map's lower buttons.
            canvasGroup.BlocksRaycasts = value;
            actualTween = Tweens.To(() => canvasGroup.Alpha, a => canvasGroup.Alpha = a, value ? 1f : 0f, VISIBILITY_DURATION)
                .SetEase(Ease.Linear).SetUnscaled().Play();
        }
    }

    /// <summary>The status label's translation key.</summary>
    public string LabelKey
    {
        get => labelKey;
        set
        {
            labelKey = value;
            if (LoadingProgressLabel != null)
            {
                LoadingProgressLabel.Value = LocalizationSystem.Config == null ? "" : LocalizationSystem.Get(value ?? "", "");
            }
        }
    }

    /// <summary>The slider shows 0; the stored target and the percentage text keep their values.</summary>
    public void ResetProgressBar()
    {
        progressTween?.Kill(false);
        if (sliderComponent != null)
        {
            sliderComponent.SetValueWithoutNotify(0f);
        }
    }

    /// <summary>
    /// Forgets the stored target and shows an empty bar, so that the next fill, to any value, animates and reports
    /// its completion again (a second fill to 1.0 after the bar once reached it).
    /// </summary>
    public void ClearTarget()
    {
        progressTween?.Kill(false);
        progressValue = 0f;
        Show(0f);
    }

    private void Show(float value)
    {
        sliderComponent?.SetValueWithoutNotify(value);
        if (PercentageUIText != null)
        {
            PercentageUIText.Value = string.Format(CultureInfo.InvariantCulture, PERCENT_FORMAT, value);
        }
    }
}

/// <summary>
/// The persistent start-up progress bar, kept from the loader scene until the first content downloads are done. It
/// fills to 0.25 at its first frame and then fills slowly (5 seconds per fill).
/// </summary>
public class InitializationProgressBar : QZSingleton<InitializationProgressBar>
{
    public const float FIRST_FRAME_PROGRESS = 0.25f;
    public const float FOLLOWING_FILL_DURATION = 5f;

    public event Action OnComplete;

    public ProgressBarUI progressBarUI { get; private set; }

    /// <summary>Builds the bar's view under this object when it has none (the loader scene places the bar this way).</summary>
    public static Func<SceneObject, ProgressBarUI> ViewFactory { get; set; } = StartupArt.BuildProgressBar;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (IsDestroyed || !ReferenceEquals(instance, this))
        {
            return;
        }

        progressBarUI = GetComponentInChildren<ProgressBarUI>(true) ?? ViewFactory?.Invoke(SceneObject);
        if (progressBarUI == null)
        {
            QZDebug.LogError("InitializationProgressBar: missing ProgressBarUI child", source: nameof(InitializationProgressBar));
            return;
        }

        progressBarUI.OnComplete += () => OnComplete?.Invoke();
    }

    protected override void OnStart()
    {
        if (progressBarUI == null)
        {
            return;
        }

        progressBarUI.Progress = FIRST_FRAME_PROGRESS;
        progressBarUI.ProgressAnimationDuration = FOLLOWING_FILL_DURATION;
    }

    public float InitializationProgress
    {
        get => progressBarUI?.Progress ?? 0f;
        set
        {
            if (progressBarUI != null)
            {
                progressBarUI.Progress = value;
            }
        }
    }

    public string InitializationTextLocale
    {
        set
        {
            if (progressBarUI != null)
            {
                progressBarUI.LabelKey = value;
            }
        }
    }

    public bool InitializationBarVisibility
    {
        set
        {
            if (progressBarUI != null)
            {
                progressBarUI.Visibility = value;
            }
        }
    }

    public float InitializationBarDurationAnimation
    {
        set
        {
            if (progressBarUI != null)
            {
                progressBarUI.ProgressAnimationDuration = value;
            }
        }
    }

    public void ResetProgress() => progressBarUI?.ResetProgressBar();

    /// <summary>The stored target back to 0 with an empty bar; see <see cref="ProgressBarUI.ClearTarget"/>.</summary>
    public void ClearProgressTarget() => progressBarUI?.ClearTarget();

    public const float FINISH_FILL_DURATION = 1.5f;

    private bool finishing;

    /// <summary>
    /// The main scene's first frame: the bar, when it is there, fills to the end and then hides. Later calls (the
    /// scene loaded again) leave it alone.
    /// </summary>
    public static void FinishIfShown()
    {
        if (!Exists)
        {
            return;
        }

        InitializationProgressBar bar = Instance;
        if (bar.finishing)
        {
            return;
        }

        bar.finishing = true;
        if (bar.progressBarUI != null && bar.progressBarUI.ShownValue >= 1f)
        {
            bar.InitializationBarVisibility = false;
            return;
        }

        bar.OnComplete += () => bar.InitializationBarVisibility = false;
        bar.InitializationBarDurationAnimation = FINISH_FILL_DURATION;
        bar.InitializationProgress = 1f;
    }
}

/// <summary>Drives the start-up bar from a poll every 0.1 seconds (content downloads).</summary>
public class ProgressBarStatusHandler
{
    public const float DOWNLOAD_UPDATE_PROGRESS_RATE = 0.1f;
    public const float DOWNLOAD_PROGRESS_ANIMATION_DURATION = 0.25f;

    public ProgressBarStatusHandler(InitializationProgressBar bar)
    {
        InitProgressBar = bar ?? throw new ArgumentNullException(nameof(bar));
    }

    public InitializationProgressBar InitProgressBar { get; }

    public Action OnSetProgress;

    public Action OnFinishInitialize;

    public QZStopWatch ProgressBarUpdateTimer { get; private set; }

    public void Reset()
    {
        ResetWithoutTimer(DOWNLOAD_PROGRESS_ANIMATION_DURATION);
        ProgressBarUpdateTimer?.Kill();
        ProgressBarUpdateTimer = QZTimer.RunWithDelay(DOWNLOAD_UPDATE_PROGRESS_RATE, SetProgressBarStatus, -1);
    }

    public void ResetWithoutTimer(float downloadDuration)
    {
        InitProgressBar.InitializationBarVisibility = true;
        InitProgressBar.ResetProgress();
        InitProgressBar.InitializationBarDurationAnimation = downloadDuration;
    }

    public void Stop()
    {
        InitProgressBar.InitializationBarVisibility = false;
        ProgressBarUpdateTimer?.Kill();
        ProgressBarUpdateTimer = null;
    }

    public void SetProgressBarStatus() => OnSetProgress?.Invoke();
}
