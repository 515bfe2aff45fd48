/*
 * Separates the level flow from the engine's global services through an interface and one
 * implementation that forwards to them. The implementation keeps no state of its own: popups and
 * scene loads go to ScreenManager, sounds to QZApp and AudioManager, adverts to AdsManager, waits
 * to QZTimer and the time scale to GameTime. Another implementation can stand in wherever those
 * services are not running.
 */
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Presentation;
using Lumaris.Services.Ads;

namespace Lumaris.Match3View;

/// <summary>The platform services the level flow uses: screens, scene loads, sounds, adverts, timers and time scale.</summary>
public interface ILevelFlowEnvironment
{
    QZScreenBase ShowPopup(string id);
    QZScreenBase GetShownPopup(string id);
    void LoadScene(string sceneName, float minimumSeconds);
    QZAudioHandle PlayCue(string cue, bool additively);
    void PopupSnapshot(float seconds);
    void DefaultSnapshot(float seconds);
    void LoadRewarded();
    bool IsRewardedReady();
    void ShowRewarded();
    bool IsInterstitialReady();
    bool ShowInterstitial();
    void RunWhenCondition(Func<bool> condition, Action action);
    void RunWithDelay(float seconds, Action action);
    float TimeScale { get; set; }
}

/// <summary>The running game's services behind the level flow.</summary>
public sealed class EngineLevelFlowEnvironment : ILevelFlowEnvironment
{
    /// <summary>
    /// Returns null when there is no screen manager, so callers must allow for a missing popup.
    /// </summary>
    public QZScreenBase ShowPopup(string id) => ScreenManager.instance?.ShowPopup(id);

    /// <summary>
    /// Exists is checked before instance is touched; without a manager the answer is simply null.
    /// </summary>
    public QZScreenBase GetShownPopup(string id) => ScreenManager.Exists ? ScreenManager.instance.GetShownPopup(id) : null;

    /// <summary>
    /// Does nothing when there is no screen manager, and the caller gets no signal of it.
    /// </summary>
    public void LoadScene(string sceneName, float minimumSeconds) => ScreenManager.instance?.LoadScene(sceneName, minimumSeconds);

    public QZAudioHandle PlayCue(string cue, bool additively) => QZApp.Audio?.PlaySound(cue, additively, -1);

    public void PopupSnapshot(float seconds) => AudioManager.TransitionToPopupSnapshot(seconds);

    public void DefaultSnapshot(float seconds) => AudioManager.TransitionToDefaultSnapshot(seconds);

    /// <summary>
    /// Loading, the readiness check and showing must name the same location, otherwise the check
    /// would describe a different advert from the one shown.
    /// </summary>
    public void LoadRewarded() => AdsManager.LoadRewarded(GameLocations.Rewarded.ADS_LOCATION_SCREEN);

    public bool IsRewardedReady() => AdsManager.IsRewardedReady(GameLocations.Rewarded.ADS_LOCATION_SCREEN);

    public void ShowRewarded() => AdsManager.ShowRewarded(GameLocations.Rewarded.ADS_LOCATION_SCREEN);

    public bool IsInterstitialReady() => AdsManager.IsInterstitialReady(GameLocations.Interstitial.END_GAME_AFTER_LOSS);

    public bool ShowInterstitial() => AdsManager.ShowInterstitial(GameLocations.Interstitial.END_GAME_AFTER_LOSS);

    /// <summary>
    /// The lambda calls the condition afresh each time the timer evaluates it.
    /// </summary>
    public void RunWhenCondition(Func<bool> condition, Action action) => QZTimer.RunWhenCondition(() => condition(), action);

    public void RunWithDelay(float seconds, Action action) => QZTimer.RunWithDelay(seconds, action, 1);

    public float TimeScale
    {
        // The value is global, so a change made here affects everything that reads GameTime and
        // lasts until it is set back.
        get => GameTime.TimeScale;
        set => GameTime.TimeScale = value;
    }
}
