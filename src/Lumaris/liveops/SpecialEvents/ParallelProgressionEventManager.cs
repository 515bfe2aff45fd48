/*
 * Runs one event from start to finish on top of its package wrapper and the stored progress
 * record. StartEvent writes a fresh record and starts a repeating check, while the constructor
 * resumes that check for an event that already has a record. When time runs out the check only
 * raises OnEventTimeout; closing the event takes a call to EndEvent, which ends the record,
 * unloads the content and then raises OnEventEnd. LoadConfigs has to come before EnterEvent for
 * the event's skin to show, since it is what learns the skin group.
 */
using Lumaris.Engine.Packages;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Presentation;
using Lumaris.Services.GameEvents;

namespace Lumaris.LiveOps;

/// <summary>
/// One downloaded special event: starts it, watches its end time, ends it, switches the game into and out of it
/// (context and skin), loads and unloads what its package brings and grants its reward.
/// </summary>
public sealed class ParallelProgressionEventManager
{
    public const string HARD_LEVEL_SKIN_GROUP = "HardLevel";
    public const string LOG_EVENT_OVER = "ParallelProgressionEventManager: event {0} is over";
    public const string ASSERTION_FAILED = "Assertion Failed!";

    /// <summary>
    /// Raised by the timer check when the end date is reached; the record and the loaded content
    /// are still untouched then.
    /// </summary>
    public event Action OnEventTimeout;
    public event Action OnEventEnd;
    public event Action OnEventLost;

    private readonly ParallelProgressionDLC parallelProgressionDLC;
    private ParallelProgressionEvent parallelProgressionConfig;
    private QZStopWatch eventTimer;
    /// <summary>
    /// Seconds between two looks at the end date, so a timeout may be noticed about one second
    /// late.
    /// </summary>
    private readonly float tickSeconds;
    /// <summary>
    /// Set by LoadConfigs when the package has a skin. UnloadConfigs leaves it, so ExitEvent can
    /// still name the group after the package is gone.
    /// </summary>
    private string eventSkinGroup;
    /// <summary>
    /// Stays true after UnloadConfigs, so a manager brings its content in only once in its life.
    /// </summary>
    private bool configsLoaded;

    public ParallelProgressionEventManager(AssetPackage package) : this(new ParallelProgressionDLC(package))
    {
    }

    public ParallelProgressionEventManager(ParallelProgressionDLC dlc)
    {
        tickSeconds = 1f;
        parallelProgressionDLC = dlc ?? throw new ArgumentNullException(nameof(dlc));
        parallelProgressionConfig = dlc.GetEventConfig();
        // Comes before the record lookup below, so the cache exists by then.
        ParallelProgressionPersistence.Init();
        // A record means the event was started before, possibly in an earlier run, so its end must
        // be watched without another StartEvent.
        if (parallelProgressionConfig != null && ParallelProgressionPersistence.GetParallelProgressionData(parallelProgressionConfig.id) != null)
        {
            StartTimer();
        }
    }

    public ParallelProgressionDLC dlc => parallelProgressionDLC;

    public ParallelProgressionEvent eventConfig => parallelProgressionConfig;

    public string eventSkinGroupName => eventSkinGroup;

    public bool ConfigsLoaded => configsLoaded;

    public bool IsTimerRunning => eventTimer != null && eventTimer.IsActive;

    /// <summary>Makes this the player's event with a fresh record and starts watching its end.</summary>
    public void StartEvent()
    {
        // Reads the config again and falls back to the one from the constructor if the package no
        // longer yields it.
        parallelProgressionConfig = parallelProgressionDLC.GetEventConfig() ?? parallelProgressionConfig;
        QZDebug.Assert(parallelProgressionConfig != null, ASSERTION_FAILED, source: nameof(ParallelProgressionEventManager));
        if (parallelProgressionConfig == null) return;
        string id = parallelProgressionConfig.id;
        ParallelProgressionPersistence.SetCurrentEvent(id);
        // Replaces any earlier progress of this event. A chain that cannot be read counts as 0
        // stages and does not block the start.
        ParallelProgressionPersistence.SetEventStarted(id, parallelProgressionDLC.GetEventProgressionConfig()?.Count ?? 0);
        StartTimer();
        SubmitEventStartedAnalytics();
    }

    public void SubmitEventStartedAnalytics()
    {
        // Reports the event that SpecialEventsManager holds active, not this manager's own config,
        // and sends nothing when there is none.
        ParallelProgressionEvent active = SpecialEventsManager.Instance.GetActiveEvent<ParallelProgressionEvent>();
        if (active == null) return;
        new ParallelProgressionStartEvent(active.id, active.GetRemainingTime().TotalHours).Submit();
    }

    /// <summary>Closes the event: its record is over, the current id goes and what the package brought is unloaded.</summary>
    public void EndEvent()
    {
        QZDebug.Log(string.Format(LOG_EVENT_OVER, parallelProgressionConfig?.id), source: nameof(ParallelProgressionEventManager));
        StopTimer();
        // Takes its id from the preferences, so this manager's event must be the current one when
        // EndEvent is called.
        ParallelProgressionPersistence.EndCurrentEvent();
        UnloadConfigs();
        // Raised last: handlers find the record closed and the package unloaded, so they cannot
        // count on its assets.
        OnEventEnd?.Invoke();
    }

    /// <summary>The player opens the event's map: its context, a reset of an abandoned level, its skin.</summary>
    public void EnterEvent()
    {
        // Must precede the reset check, which reads the progression context to decide whether
        // PlayerStatus or the record alone gets stage 1.
        GameContextController.instance.SetCurrentContext(GameContext.EVENT_PARALLEL_PROGRESSION, true);
        ParallelProgressionPersistence.CheckResetParallelProgression(ParallelProgressionPersistence.GetCurrentEventId());
        // The hard level look is taken off first so that it does not stay active along with the
        // event's skin.
        SkinManager.instance.DeactivateSkinGroup(HARD_LEVEL_SKIN_GROUP);
        if (!string.IsNullOrEmpty(eventSkinGroup)) SkinManager.instance.ActivateSkinGroup(eventSkinGroup);
    }

    /// <summary>
    /// Undoes only the skin; the game context set by EnterEvent is left as it is.
    /// </summary>
    public void ExitEvent()
    {
        // If LoadConfigs never supplied a group, the package is asked, provided it is still
        // loaded.
        string group = eventSkinGroup ?? SafeSkin()?.skinGroup;
        if (!string.IsNullOrEmpty(group)) SkinManager.instance.DeactivateSkinGroup(group);
    }

    /// <summary>
    /// Only tells the subscribers; the progress record is not changed here.
    /// </summary>
    public void LostEvent() => OnEventLost?.Invoke();

    /// <summary>Sound cues, skin, translations and HUD element configs of the package, once per manager.</summary>
    public void LoadConfigs()
    {
        if (configsLoaded) return;
        LoadAudioConfigs();
        SkinConfig skin = SafeSkin();
        if (skin != null)
        {
            SkinManager.instance.LoadSkinConfig(skin);
            eventSkinGroup = skin.skinGroup;
        }

        ComponentConfig texts = parallelProgressionDLC.GetWeblateComponent();
        if (texts != null) LocalizationSystem.AddLocalizationStrings(texts);
        foreach (HUDElementConfig config in parallelProgressionDLC.GetHUDConfigs())
        {
            if (config != null) HUDController.instance.LoadConfig(config);
        }

        // Set at the very end, so a call broken off by an exception can be repeated. Parts the
        // package lacks are skipped and do not hold it back.
        configsLoaded = true;
    }

    /// <summary>
    /// Does not look at configsLoaded, so a direct call hands the sound config over again.
    /// </summary>
    public void LoadAudioConfigs()
    {
        if (parallelProgressionDLC.Explorer.Package.IsUnloaded) return;
        QZAudioConfig audio = parallelProgressionDLC.GetAudioConfig();
        if (audio != null) QZApp.Audio?.AddCustomConfig(audio);
    }

    public void UnloadConfigs()
    {
        // Makes a second call, such as EndEvent after an earlier unload, do nothing.
        if (parallelProgressionDLC.Explorer.Package.IsUnloaded) return;
        SkinConfig skin = SafeSkin();
        if (skin != null)
        {
            // The group is switched off while its config is still loaded, then the config is
            // removed.
            SkinManager.instance.DeactivateSkinGroup(skin.skinGroup);
            SkinManager.instance.UnloadSkinConfig(skin);
        }

        QZAudioConfig audio = parallelProgressionDLC.GetAudioConfig();
        if (audio != null) QZApp.Audio?.RemoveCustomConfig(audio);
        // Without a screen manager there is nothing to remove the popup configs from, and its
        // instance is not touched.
        if (ScreenManager.Exists)
        {
            foreach (ScreenConfig config in new[]
                     {
                         parallelProgressionDLC.GetEndOfEventPopupConfig(), parallelProgressionDLC.GetEventStartPopupConfig(),
                         parallelProgressionDLC.GetInfoPopupConfig(), parallelProgressionDLC.GetRewardPopupConfig(),
                     })
            {
                if (config != null) ScreenManager.instance.RemoveConfig(config);
            }
        }

        // Has to be last, because the steps above fetch their configs from the package in order to
        // hand them back.
        parallelProgressionDLC.UnloadAll();
    }

    /// <summary>Grants every reward of the config in order and reports them.</summary>
    public void ClaimReward(ParallelProgressionEvent config = null)
    {
        // Called without an argument, it grants this manager's own event.
        config ??= parallelProgressionConfig;
        QZDebug.Assert(config != null, ASSERTION_FAILED, source: nameof(ParallelProgressionEventManager));
        if (config == null) return;
        var types = new List<string>();
        var amounts = new List<float>();
        var unlocked = new List<bool>();
        foreach (SpecialEventReward reward in config.rewards ?? new List<SpecialEventReward>())
        {
            // A null entry adds to none of the three lists, so one index means the same reward in
            // all of them.
            if (reward == null) continue;
            reward.ClaimReward();
            amounts.Add(reward.amount);
            types.Add(reward.reward.ToString());
            // Read after the claim, so it tells the state the reward is in once granted.
            unlocked.Add(!reward.IsLocked());
        }

        // Sent even when there are no rewards, with three empty lists.
        new SpecialEventRewardEvent(config.id, types, amounts, unlocked).Submit();
    }

    public void StartTimer()
    {
        // Stops a running watch first, so a repeated start does not leave two checks ticking.
        StopTimer();
        eventTimer = QZTimer.RunWithDelay(tickSeconds, CheckEventTimeout, -1);
    }

    public void StopTimer()
    {
        // Works with no timer or with one already stopped, so callers need not check.
        if (eventTimer != null && eventTimer.IsActive) eventTimer.Stop();
        eventTimer = null;
    }

    /// <summary>At or after the end date: <see cref="OnEventTimeout"/>, then the watch stops.</summary>
    public void CheckEventTimeout()
    {
        // With half a second left it returns and waits for the next tick; at exactly zero or below
        // it goes on.
        if (parallelProgressionConfig == null || parallelProgressionConfig.GetRemainingTime().TotalSeconds > 0) return;
        OnEventTimeout?.Invoke();
        // Follows the handlers. If one of them called EndEvent the timer is already gone and this
        // does nothing; a watch restarted inside a handler is stopped as well.
        StopTimer();
    }

    /// <summary>
    /// Null once the package is unloaded, which lets ExitEvent run after EndEvent.
    /// </summary>
    private SkinConfig SafeSkin() => parallelProgressionDLC.Explorer.Package.IsUnloaded ? null : parallelProgressionDLC.GetSkinConfig();
}
