/*
 * Shows the special event's popups, reward rows, countdown and chest, and plays their sounds
 * through EventSounds. The components find their parts by path or on their own scene object, and
 * take event data from the current manager or the saved record. The start popup also starts the
 * event, while the reward popup only presents what was won. For a claim, Init builds a tween
 * sequence that flies one SpecialEventRewardUI per reward into the panel while ChestAnimation
 * opens the chest. ShowPopup has to come before Init, and the chest's Play before its Queue.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Lumaris.Engine;
using Lumaris.Engine.Tweening;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>Plays a skin's sound: the active skin names the cue for the id.</summary>
public static class EventSounds
{
    /// <summary>Cues played, for tests; null plays through the audio service only.</summary>
    public static Action<string> Played { get; set; }

    static EventSounds()
    {
        EngineHost.AfterReset += () => Played = null;
    }

    /// <summary>
    /// A skin id without an audio skin gives a null cue, which Play turns into silence and a null
    /// handle.
    /// </summary>
    public static QZAudioHandle PlaySkin(string skinId) => Play(SkinManager.GetAudioSkin(skinId)?.AudioKey);

    public static QZAudioHandle Play(string cue)
    {
        if (string.IsNullOrEmpty(cue)) return null;
        // Reported before the audio service is asked, so a test sees the cue even when there is no
        // audio service.
        Played?.Invoke(cue);
        return QZApp.Audio?.PlaySound(cue);
    }

    public static void Stop(QZAudioHandle handle)
    {
        // Accepts null, so callers can pass on the result of a sound that never played.
        if (handle != null) QZApp.Audio?.StopSound(handle);
    }
}

/// <summary>One reward row: the amount ("x2", or the bare number of coins) and the reward's icon.</summary>
public sealed class SpecialEventRewardUI : Behaviour
{
    public string amountPath = "Amount";
    public string iconPath = "Icon";

    [JsonIgnore] public Text rewardAmountText { get; private set; }
    [JsonIgnore] public Image rewardIconImage { get; private set; }
    [JsonIgnore] public SpecialEventReward Reward { get; private set; }

    public void Init(SpecialEventReward reward)
    {
        // The parts are looked up once and kept, so calling Init again with another reward only
        // changes the text and icon.
        rewardAmountText ??= Transform.Find(amountPath)?.SceneObject.GetComponent<Text>();
        rewardIconImage ??= Transform.Find(iconPath)?.SceneObject.GetComponent<Image>();
        QZDebug.Assert(rewardAmountText != null && rewardIconImage != null, "Assertion Failed!", source: nameof(SpecialEventRewardUI));
        Reward = reward;
        // A null reward is stored, but the text and icon stay as they were.
        if (reward == null) return;
        if (rewardAmountText != null) rewardAmountText.Value = reward.AmountText();
        if (rewardIconImage != null) rewardIconImage.Sprite = Sprites.Find(reward.icon);
    }
}

/// <summary>A countdown text of the event's templates: the time left, refreshed every few seconds; "!" at the end.</summary>
public sealed class SpecialEventTimer : Behaviour
{
    public const string ZERO_TIME = "!";
    public const string ERR_NULL_EVENT = "Cant create timer for a null special event!";

    public int updateDelayInSeconds = 1;

    private Text text;
    private SpecialEventConfigBase config;
    private QZStopWatch stopWatch;
    private ParallelProgressionEventManager subscribed;

    [JsonIgnore] public string Shown => text?.Value;

    protected override void OnStart()
    {
        ParallelProgressionEventManager manager = SpecialEventsManager.Instance.CurrentParallelEventManager;
        if (manager == null)
        {
            Init(null);
            return;
        }

        Init(manager.eventConfig);
        // Writes the time at once; otherwise the template's own text would stand until the first
        // tick.
        UpdateTimer();
    }

    public void Init(SpecialEventConfigBase eventConfig)
    {
        text = SceneObject.GetComponent<Text>();
        if (eventConfig == null)
        {
            QZDebug.Assert(false, ERR_NULL_EVENT, source: nameof(SpecialEventTimer));
            if (text != null) text.Value = ZERO_TIME;
            return;
        }

        config = eventConfig;
        // Stops a watch from an earlier Init, so that two do not update the same text.
        StopTimer();
        // The delay is raised to at least one second, so a template value of 0 or below still
        // gives a valid interval.
        stopWatch = QZTimer.RunWithDelay(Math.Max(1, updateDelayInSeconds), UpdateTimer, -1);
        subscribed = SpecialEventsManager.Instance.CurrentParallelEventManager;
        if (subscribed != null) subscribed.OnEventTimeout += StopTimer;
    }

    public void UpdateTimer()
    {
        if (text == null || config == null) return;
        TimeSpan remaining = config.GetRemainingTime();
        // Half a second left is still formatted as time; exactly zero or less gives "!". An end
        // date that cannot be read parses as year 1, leaves a large negative remainder and so also
        // shows "!".
        text.Value = remaining.TotalSeconds > 0 ? TimerFormater.FormatTimer(remaining, "dynamicDelimiter", 3) : ZERO_TIME;
    }

    /// <summary>
    /// Can be called repeatedly: on timeout, on a new Init and on destruction. After the first call
    /// there is no watch left to stop.
    /// </summary>
    public void StopTimer()
    {
        if (stopWatch != null && stopWatch.IsActive) stopWatch.Stop();
        stopWatch = null;
    }

    protected override void OnDestroyed()
    {
        StopTimer();
        // The manager can outlive this text, so the handler is taken off the same manager it was
        // added to.
        if (subscribed != null) subscribed.OnEventTimeout -= StopTimer;
        subscribed = null;
    }
}

/// <summary>The start popup: the event starts as soon as it is on screen.</summary>
public class ParallelProgressionEventStartPopup : PopupBase
{
    protected override void OnStart()
    {
        base.OnStart();
        // The event starts here and not when the popup is scheduled, so a popup still waiting in
        // the queue has not started anything.
        SpecialEventsManager.Instance.CurrentParallelEventManager?.StartEvent();
    }
}

/// <summary>The end popup: how many stages of how many the player completed.</summary>
public class ParallelProgressionEndOfEventPopup : PopupBase
{
    public const string LEVELS_PARAMETER_KEY = "level";
    public const string TOTAL_LEVELS_PARAMETER_KEY = "totallevels";

    public string levelsLabelPath = "Body/Levels";

    [JsonIgnore] public LocalizationParamsLocalizable levelsLabelParamsLocalizable { get; private set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        levelsLabelParamsLocalizable = Transform.Find(levelsLabelPath)?.SceneObject.GetComponent<LocalizationParamsLocalizable>();
        // Read on creation, while the event is still the current one; the main map ends it only
        // when this popup hides.
        ParallelProgressionEventData record = ParallelProgressionPersistence.GetCurrentParallelProgressionData();
        QZDebug.Assert(record != null, "Assertion Failed!", source: nameof(ParallelProgressionEndOfEventPopup));
        if (record == null || levelsLabelParamsLocalizable == null) return;
        // FurthestStage counts the stage the player has got to but not finished, hence the minus
        // one: at stage 5 of 20 the label says 4. After a win the total is used, giving 20 of 20.
        int completed = record.PlayerWon ? record.TotalStages : record.FurthestStage - 1;
        levelsLabelParamsLocalizable.SetParameterValue(LEVELS_PARAMETER_KEY, completed.ToString(System.Globalization.CultureInfo.InvariantCulture), false);
        levelsLabelParamsLocalizable.SetParameterValue(TOTAL_LEVELS_PARAMETER_KEY, record.TotalStages.ToString(System.Globalization.CultureInfo.InvariantCulture), true);
    }
}

/// <summary>Plays the chest's states on its image: "idle" closed, "open" and "open_idle" open.</summary>
public sealed class ChestAnimation : Behaviour
{
    public string closedSprite;
    public string openSprite;

    [JsonIgnore] public string Current { get; private set; } = "";
    [JsonIgnore] public string Queued { get; private set; } = "";

    public void Play(string animation, bool loop)
    {
        Current = animation;
        // Starting an animation discards what was queued, so Queue has to be called after Play, as
        // the reward popup does.
        Queued = "";
        Image image = SceneObject.GetComponent<Image>();
        // Every animation name other than "idle" shows the open sprite.
        if (image != null) image.Sprite = Sprites.Find(animation == ParallelProgressionRewardPopup.CHEST_IDLE ? closedSprite : openSprite);
        Transform.KillTweens();
        if (animation == ParallelProgressionRewardPopup.CHEST_OPEN)
        {
            // The opening is a small pop: the chest starts at 85% size and overshoots to full size
            // in 0.4 s. The queued animation then takes over; with nothing queued the chest stays
            // as it is.
            Transform.LocalScale = new Vector3(0.85f, 0.85f, 1f);
            Transform.TweenScale(Vector3.One, 0.4f).SetEase(Ease.OutBack).SetTarget(Transform).OnCompleted(() =>
            {
                if (Queued.Length > 0) Play(Queued, true);
            }).Play();
        }
    }

    /// <summary>
    /// Holds one animation, so a later call replaces an earlier one. It is read only when the
    /// "open" tween completes; queueing during another animation starts nothing.
    /// </summary>
    public void Queue(string animation) => Queued = animation;
}

/// <summary>
/// The reward popup: in its info state it lists the rewards under the closed chest; in its claim state the chest
/// opens and the rewards fly out one after another (0.15 s apart, after 1.2 s) into the panel. The rewards were
/// already granted when the last stage was won: this only shows them.
/// </summary>
public class ParallelProgressionRewardPopup : PopupBase
{
    public const string CHEST_OPEN = "open";
    public const string CHEST_OPEN_IDLE = "open_idle";
    public const string CHEST_IDLE = "idle";
    public const string SOUND_OPEN = "ParallelProgressionRewardOpen";
    public const string SOUND_LOOP = "ParallelProgressionRewardLoop";
    public const string SOUND_OUT = "ParallelProgressionRewardOut";
    public const string SOUND_ARRIVE = "ParallelProgressionRewardArrive";
    public const float SEQUENCE_DELAY = 1.2f;
    public const float REWARD_STAGGER = 0.15f;
    public const float FLIGHT_SECONDS = 1f;

    public enum RewardPopupState
    {
        INFO = 0,
        CLAIM = 1,
    }

    public Ease tweenEase = Ease.InOutSine;
    /// <summary>
    /// The flight path shared by all rewards, in the popup's local space. The first point is where
    /// a row starts; z is ignored.
    /// </summary>
    public List<Vector3> rewardAnimationPoints = new();
    public string claimButtonPath = "Body/ClaimButton";
    public List<string> infoStateObjects = new();
    public List<string> claimStateObjects = new();
    public string chestPath = "Body/Chest";
    public string rewardsPanelPath = "Body/Rewards";
    /// <summary>
    /// Coins use the currency template and all other kinds the booster template; a name with no
    /// registered template means no row.
    /// </summary>
    public string rewardBoosterUITemplate;
    public string rewardCurrencyUITemplate;

    private Sequence claimSequence;
    /// <summary>
    /// Stays null until the last reward has landed.
    /// </summary>
    private QZAudioHandle loopSound;

    [JsonIgnore] public RewardPopupState currentState { get; private set; }
    [JsonIgnore] public Button claimButton { get; private set; }
    [JsonIgnore] public ChestAnimation chestSkeleton { get; private set; }
    [JsonIgnore] public Transform rewardsPanel { get; private set; }
    [JsonIgnore] public Sequence ClaimSequence => claimSequence;
    [JsonIgnore] public List<SpecialEventRewardUI> Rows { get; } = new();
    /// <summary>When each reward's flight starts, seconds after the popup was initialised (for the claim state).</summary>
    [JsonIgnore] public List<float> FlightStarts { get; } = new();

    public void Init(RewardPopupState state)
    {
        ParallelProgressionEvent config = SpecialEventsManager.Instance.CurrentParallelEventManager?.eventConfig;
        currentState = state;
        claimButton = Transform.Find(claimButtonPath)?.SceneObject.GetComponent<Button>();
        chestSkeleton = Transform.Find(chestPath)?.SceneObject.GetComponent<ChestAnimation>();
        rewardsPanel = Transform.Find(rewardsPanelPath);
        if (claimButton != null) claimButton.OnClick += HidePopUp;
        foreach (string path in infoStateObjects) Transform.Find(path)?.SceneObject.SetActive(state == RewardPopupState.INFO);
        foreach (string path in claimStateObjects) Transform.Find(path)?.SceneObject.SetActive(state == RewardPopupState.CLAIM);
        // Without a current event the list is empty, and the popup opens without reward rows.
        List<SpecialEventReward> rewards = config?.rewards ?? new List<SpecialEventReward>();
        if (state == RewardPopupState.INFO)
        {
            // The info state only lists the rewards, so the claim button is hidden even if the
            // template does not name it in infoStateObjects or claimStateObjects.
            claimButton?.SceneObject.SetActive(false);
            foreach (SpecialEventReward reward in rewards) AddRow(reward, rewardsPanel);
            chestSkeleton?.Play(CHEST_IDLE, true);
            return;
        }

        BuildClaimSequence(rewards);
        EventSounds.PlaySkin(SOUND_OPEN);
        chestSkeleton?.Play(CHEST_OPEN, false);
        // Follows Play because Play empties the queue; the chest goes on to its open idle state
        // once the opening tween is done.
        chestSkeleton?.Queue(CHEST_OPEN_IDLE);
    }

    /// <summary>
    /// Gives each reward one flight of 1 s, all inserted at time 0 and spread by their own delays.
    /// With three rewards the flights start 1.2, 1.35 and 1.5 s after Init, and the last one lands
    /// at 2.5 s, when the loop sound begins.
    /// </summary>
    private void BuildClaimSequence(List<SpecialEventReward> rewards)
    {
        claimSequence = Tweens.Sequence();
        float delay = 0f;
        foreach (SpecialEventReward reward in rewards)
        {
            SpecialEventRewardUI row = AddRow(reward, Transform);
            // A reward without a row is passed over before the delay grows, so it leaves no gap
            // between the flights.
            if (row == null) continue;
            Transform t = row.Transform;
            // The template's scale is saved before the row is shrunk to nothing; the row stays
            // invisible until its flight starts and then grows back to that scale.
            Vector3 scale = t.LocalScale;
            t.LocalScale = Vector3.Zero;
            Vector3[] points = rewardAnimationPoints.Select(p => new Vector3(p.X, p.Y, 0f)).ToArray();
            // With no path points the row stays where AddRow put it and only grows and lands
            // there.
            if (points.Length == 0) points = new[] { t.LocalPosition };
            if (points.Length > 0) t.LocalPosition = points[0];
            FlightStarts.Add(SEQUENCE_DELAY + delay);
            Tween flight = t.TweenPath(points, FLIGHT_SECONDS, PathType.Linear).SetEase(tweenEase).SetDelay(delay);
            flight.OnStarted(() =>
            {
                t.TweenScale(scale, 0.6f).SetEase(Ease.OutBack).Play();
                EventSounds.PlaySkin(SOUND_OUT);
            });
            flight.OnCompleted(() =>
            {
                // The row can be gone by the time it would land, and then it must not be scaled or
                // moved.
                if (t.SceneObject.IsDestroyed) return;
                t.PunchScale(new Vector3(0.3f, 0.3f, 0f), 0.3f, 10, 1f).Play();
                // Until now the row belonged to the popup itself, which lets it fly freely; from
                // here the panel holds it like the rows of the info state.
                if (rewardsPanel != null) t.SetParent(rewardsPanel, false);
                EventSounds.PlaySkin(SOUND_ARRIVE);
            });
            claimSequence.Insert(0f, flight);
            delay += REWARD_STAGGER;
        }

        claimSequence.SetDelay(SEQUENCE_DELAY);
        claimSequence.OnCompleted(() => loopSound = EventSounds.PlaySkin(SOUND_LOOP));
        claimSequence.Play();
    }

    /// <summary>
    /// Returns null for a null reward, a missing template or a template without a
    /// SpecialEventRewardUI. The row is placed at the parent's origin and added to Rows once
    /// filled.
    /// </summary>
    private SpecialEventRewardUI AddRow(SpecialEventReward reward, Transform parent)
    {
        if (reward == null) return null;
        string templateName = reward.reward == SpecialEventReward.EventRewardType.SOFT_CURRENCY ? rewardCurrencyUITemplate : rewardBoosterUITemplate;
        Template template = Templates.Get(templateName);
        if (template == null) return null;
        SceneObject obj = QZInstanceManager.Instance.Instantiate(template, parent);
        obj.Transform.LocalPosition = Vector3.Zero;
        SpecialEventRewardUI row = obj.GetComponent<SpecialEventRewardUI>();
        row?.Init(reward);
        if (row != null) Rows.Add(row);
        return row;
    }

    /// <summary>
    /// Closing the popup early is allowed: Stop ignores a loop sound that never began, and the
    /// sequence is killed so that it does not go on driving rows that are being destroyed.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (claimButton != null) claimButton.OnClick -= HidePopUp;
        EventSounds.Stop(loopSound);
        claimSequence?.Kill();
        base.OnDestroyed();
    }
}
