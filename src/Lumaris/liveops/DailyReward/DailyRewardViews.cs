/*
 * Drives the flowers, streak cells and prize pictures of the daily reward popup, and flies the won
 * items to the map HUD once the popup has hidden. A click on a DailyRewardEntry goes to the
 * popup's handler, which has the DailyRewardPrize in each flower show a pack; for a won pack that
 * prize also creates the DailyRewardFlight objects and schedules the hiding of the popup. Flights
 * do their work from the popup's OnBeginHide and OnHide events, so they must exist before it
 * hides. Popup and flights share one DailyRewardTouchLock, whose HasReleasingFlight flag decides
 * which side gives the screen back.
 */
using System.Globalization;
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.Tweening;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>Where a won item flies to in the map HUD.</summary>
[Flags]
public enum HudDestination
{
    None = 0,
    /// <summary>
    /// The member names matter: for a value that is not in DailyRewardPrize.TopBarChildren,
    /// FindDestination uses ToString() as the HUD element id, so renaming this member or PreGame
    /// changes which element is looked up.
    /// </summary>
    MissionTablet = 1,
    PreGame = 2,
    TopBar = 4,
    LivesButton = 8,
    ShopButton = 16,
    SettingsButton = 32,
}

/// <summary>The icon of a reward type and where it flies.</summary>
public class RewardAnimationInfo
{
    public Sprite sprite;
    public HudDestination animationDestination;
    public RewardType rewardType;
}

/// <summary>Plays the daily reward's interface cues; a loop is stopped by name.</summary>
internal static class LiveOpsSound
{
    public static void Play(string cue) => InterfaceSound.PlayAdditive(cue);

    /// <summary>
    /// With no audio object the call does nothing, so a popup being torn down can call it freely.
    /// </summary>
    public static void Stop(string cue) => QZApp.Audio?.StopAllSounds(cue);
}

/// <summary>
/// The touch lock of one pick: taken when the flower is picked, released once, by the flight that is to release it,
/// when the popup hides with no such flight, or when the popup goes away before it hid.
/// </summary>
public sealed class DailyRewardTouchLock
{
    public bool Held { get; private set; }

    /// <summary>
    /// Turned on when a flight that carries this lock has been created, and cleared when a won pack
    /// starts to animate. While it is on, the hiding popup leaves the lock alone, because the
    /// flight still has to land.
    /// </summary>
    public bool HasReleasingFlight { get; set; }

    /// <summary>
    /// Locks the screen and switches the back key off together. Both stay that way until Release,
    /// so each path that follows a Take has to end in one.
    /// </summary>
    public void Take(Template lockTemplate)
    {
        Held = true;
        QZTouchLocker.LockScreen(lockTemplate);
        QZBackKeyManager.EnableHandleBackKey(false);
    }

    public void Release()
    {
        // Several paths may release the same pick: a landing flight, the hiding popup, or either
        // one being destroyed. Held lets only the first through, so a late call cannot unlock a
        // screen that was locked again for another reason.
        if (!Held) return;
        Held = false;
        if (QZTouchLocker.isLocked) QZTouchLocker.UnlockScreen();
        QZBackKeyManager.EnableHandleBackKey(true);
    }
}

/// <summary>One day of the streak row; its animations are named on the template.</summary>
public class DailyProgressionCell : Behaviour
{
    public string activeAnimation = "active";
    public string activeOutAnimation = "active_out";
    public string completeAnimation = "complete";
    public string idleAnimation = "idle";
    public string idleLostAnimation = "idle_lost";
    public string idleOutAnimation = "idle_out";
    public string lostOutAnimation = "lost_out";
    public string flowerIconPath = "FlowerIcon";

    private UiAnimationTrack track;
    private bool initialized;

    public SceneObject flowerIcon => Transform.Find(flowerIconPath)?.SceneObject;

    public UiAnimationTrack Track => track;

    protected override void OnStart() => Init();

    /// <summary>
    /// Registers the clips once. The popup calls this straight after creating the cell, because it
    /// picks the cell's state at once and the clips must exist by then; the later call from OnStart
    /// then returns early. If the track is missing, initialized stays false and a later call tries
    /// again.
    /// </summary>
    public void Init()
    {
        if (initialized) return;
        track = GetComponent<UiAnimationTrack>();
        if (track == null)
        {
            QZDebug.LogError("DailyProgressionCell: skeletonGraphic is null", source: nameof(DailyProgressionCell));
            return;
        }

        initialized = true;
        Image face = GetComponent<Image>();
        var idle = new Color(0.86f, 0.84f, 0.8f, 1f);
        var gold = new Color(1f, 0.8f, 0.3f, 1f);
        var green = new Color(0.45f, 0.78f, 0.5f, 1f);
        var red = new Color(0.9f, 0.35f, 0.35f, 1f);
        // The clips share this one setter for scale, colour and angle. The angle falls back to 0,
        // so a clip that passes none also straightens a cell left tilted by the loss shake.
        void Pose(float scale, Color colour, float angle = 0f)
        {
            Transform.LocalScale = new Vector3(scale, scale, 1f);
            Transform.LocalAngle = angle;
            if (face != null) face.Color = colour;
        }

        track.AddClip(new UiClip(idleAnimation, 1f, _ => Pose(1f, idle)));
        // The scale follows half a sine wave: 1 at t = 0, 1.1 at t = 0.4 and back to 1 at t = 0.8,
        // so a repeat joins without a jump. The active_out clip below starts from that 1.1 peak
        // and shrinks to 1 while gold blends into green.
        track.AddClip(new UiClip(activeAnimation, 0.8f, t => Pose(1f + 0.1f * MathF.Sin(t / 0.8f * MathF.PI), gold)));
        track.AddClip(new UiClip(activeOutAnimation, 0.4f, t => Pose(1.1f - 0.1f * (t / 0.4f), Color.Lerp(gold, green, t / 0.4f))));
        track.AddClip(new UiClip(completeAnimation, 1f, _ => Pose(1f, green)));
        // A shake that dies away: the swing is up to 8 at the start, at most 4 at t = 0.4, and 0
        // at t = 0.8, so the cell ends upright for lost_out, which starts at angle 0 and in the
        // same red.
        track.AddClip(new UiClip(idleLostAnimation, 0.8f, t => Pose(1f, red, 8f * MathF.Sin(t * 40f) * (1f - t / 0.8f))));
        track.AddClip(new UiClip(lostOutAnimation, 0.6f, t => Pose(1f - 0.15f * MathF.Sin(t / 0.6f * MathF.PI), Color.Lerp(red, idle, t / 0.6f))));
        track.AddClip(new UiClip(idleOutAnimation, 0.4f, t => Pose(1f - 0.1f * (t / 0.4f), idle)));
        track.SetAnimation(idleAnimation, true);
    }

    /// <summary>
    /// The Transition methods call SetAnimation, the AddTransition ones AddAnimation with a delay.
    /// All of them, like the callback methods below, do nothing while Track is null, which is the
    /// case until Init has found it.
    /// </summary>
    public void TransitionToActive() => Track?.SetAnimation(activeAnimation, true);
    public void AddTransitionToActive(float delay) => Track?.AddAnimation(activeAnimation, false, delay);
    public void TransitionToActiveOut() => Track?.SetAnimation(activeOutAnimation, false);
    public void TransitionToComplete() => Track?.SetAnimation(completeAnimation, true);
    public void TransitionToIdle() => Track?.SetAnimation(idleAnimation, true);
    public void AddTransitionToIdle(float delay) => Track?.AddAnimation(idleAnimation, false, delay);
    public void TransitionToIdleLost() => Track?.SetAnimation(idleLostAnimation, false);
    public void AddTransitionToIdleLost(float delay) => Track?.AddAnimation(idleLostAnimation, false, delay);
    public void TransitionToIdleOut() => Track?.SetAnimation(idleOutAnimation, false);
    public void TransitionToLostOut() => Track?.SetAnimation(lostOutAnimation, false);
    public void AddTransitionToLostOut(float delay) => Track?.AddAnimation(lostOutAnimation, false, delay);

    public void SetStateEndCallback(Action<string> listener)
    {
        if (Track != null) Track.AnimationEnded += listener;
    }

    public void RemoveStateEndCallback(Action<string> listener)
    {
        if (Track != null) Track.AnimationEnded -= listener;
    }

    /// <summary>The day label's "value" parameter.</summary>
    public void SetDay(int day)
    {
        foreach (LocalizationParamsLocalizable label in SceneObject.GetComponentsInChildren<LocalizationParamsLocalizable>())
        {
            label.SetParameterValue(DailyRewardsPopup.DAY_PARAM_NAME, day.ToString(CultureInfo.InvariantCulture));
            // Only the first label found gets the day; further labels under the cell keep their
            // text.
            break;
        }
    }
}

/// <summary>One flower of the daily reward popup: picked, it reveals the won pack; the others show the missed packs, dimmed.</summary>
public class DailyRewardEntry : Behaviour
{
    public const float IDLE_DELAY_MIN = 0.4f;
    public const float IDLE_DELAY_MAX = 1.0f;
    public const string LAST_DAY_SKIN_NAME = "golden";
    public const string DEFAULT_SKIN_NAME = "pink_flower";

    public Action<DailyRewardEntry> OnButtonClicked;

    /// <summary>
    /// OnStart overwrites these three with the pink or golden names, so a value set before then is
    /// lost. ApplyMissedRewardTint later replaces the two open names for a flower that was not
    /// picked.
    /// </summary>
    public string openAnimation;
    public string openIdleAnimation;
    public string idleAnimation;
    public string pinkOpenAnimation = "pink_open";
    public string pinkOpenIdleAnimation = "pink_open_idle";
    public string pinkIdleAnimation = "pink_idle";
    public string goldenOpenAnimation = "golden_open";
    public string goldenOpenIdleAnimation = "golden_open_idle";
    public string goldenIdleAnimation = "golden_idle";
    public string openAnimationNoFx = "open_nofx";
    public string openIdleAnimationNoFx = "open_idle_nofx";
    public Color missedRewardTint = new Color(0.55f, 0.55f, 0.6f, 1f);
    public List<RewardAnimationInfo> rewardAnimationInfo = new();
    public string prizeHolderPath = "Prize";
    public string glowPath = "Glow";
    public Sprite pinkSprite, goldenSprite, pinkOpenSprite, goldenOpenSprite;

    /// <summary>
    /// Filled from rewardAnimationInfo in OnStart, so GetInfo finds nothing before that, and
    /// entries added to the list afterwards are not seen.
    /// </summary>
    private readonly Dictionary<RewardType, RewardAnimationInfo> infoByType = new();
    private FadeGroup fadeGroup;
    private UiAnimationTrack track;
    private Button button;
    private Image face;
    private DailyRewardsPopup popup;
    private bool isGoldenFlower;
    private string skin;

    public DailyRewardPrize rewardPrizeHolder => Transform.Find(prizeHolderPath)?.SceneObject.GetComponent<DailyRewardPrize>();

    public bool IsGoldenFlower => isGoldenFlower;

    public string SkinName => skin;

    public Button Button => button;

    public UiAnimationTrack Track => track;

    public DailyRewardsPopup Popup => popup;

    /// <summary>
    /// Must be called before OnStart, which chooses the animation names, the skin, the face and the
    /// open sprite from this flag. A later change would only affect the sound of the click.
    /// </summary>
    public void SetIsGoldenFlower(bool flag) => isGoldenFlower = flag;

    public void SetPopup(DailyRewardsPopup owner) => popup = owner;

    protected override void OnStart()
    {
        track = GetComponent<UiAnimationTrack>();
        button = GetComponent<Button>();
        face = Transform.Find("Face")?.SceneObject.GetComponent<Image>() ?? GetComponent<Image>();
        fadeGroup = GetComponent<FadeGroup>();
        if (track == null || button == null) QZDebug.LogError("Assertion Failed!", source: nameof(DailyRewardEntry));
        if (isGoldenFlower)
        {
            openAnimation = goldenOpenAnimation;
            openIdleAnimation = goldenOpenIdleAnimation;
            idleAnimation = goldenIdleAnimation;
            skin = LAST_DAY_SKIN_NAME;
        }
        else
        {
            openAnimation = pinkOpenAnimation;
            openIdleAnimation = pinkOpenIdleAnimation;
            idleAnimation = pinkIdleAnimation;
            skin = DEFAULT_SKIN_NAME;
        }

        // A flower with no sprite set for its kind keeps the picture the face already has.
        if (face != null) face.Sprite = isGoldenFlower ? goldenSprite ?? face.Sprite : pinkSprite ?? face.Sprite;
        AddClips();
        if (button != null)
        {
            // Waiting for the streak display, and the picked flower once open, keep their colours.
            button.DisabledColor = Color.White;
            button.OnClick += ButtonClicked;
        }
        // Gives each flower its own start between 0.4 and 1.0 seconds, so a row created together
        // does not sway in step. A random value of 0.5 gives 0.4 + 0.5 * 0.6 = 0.7 seconds.
        float delay = IDLE_DELAY_MIN + (float)Random.Shared.NextDouble() * (IDLE_DELAY_MAX - IDLE_DELAY_MIN);
        Tweens.DelayedCall(delay, () =>
        {
            // The flower may be gone or already opening when the delay ends; the CurrentName test
            // keeps the idle sway from replacing an animation that has begun.
            if (Alive(this) && track != null && track.CurrentName == null) track.SetAnimation(idleAnimation, true);
        }, true);
        DailyRewardPrize prize = rewardPrizeHolder;
        if (prize != null)
        {
            // The prize stays hidden inside the closed flower until SetPrize turns it on. It gets
            // its flower here because it needs GetAnimationInfo to find icons and destinations.
            prize.SceneObject.SetActive(false);
            prize.SetFlowerButton(this);
        }

        infoByType.Clear();
        foreach (RewardAnimationInfo info in rewardAnimationInfo)
        {
            // When two entries have the same reward type, the later one wins.
            if (info != null) infoByType[info.rewardType] = info;
        }

        // Flowers start out blocked. The popup enables them after the streak display, or after the
        // loss sequence when the streak was broken.
        if (fadeGroup != null) fadeGroup.Interactable = false;
    }

    private void AddClips()
    {
        if (track == null) return;
        SceneObject glow = Transform.Find(glowPath)?.SceneObject;
        Sprite open = isGoldenFlower ? goldenOpenSprite : pinkOpenSprite;
        // One full sine period per 1.6 second clip, 3 to each side, so the end of the clip meets
        // its start.
        void Sway(float t) => Transform.LocalAngle = 3f * MathF.Sin(t / 1.6f * 2f * MathF.PI);
        // The scale peaks at 1.15 halfway, at t = 0.25, and that is also when the open sprite
        // replaces the closed one, so the swap happens at the height of the pop. The Min holds the
        // scale at 1 if t runs past 0.5. Without an open sprite the closed face stays.
        void Open(float t, bool fx)
        {
            float k = t / 0.5f;
            float s = 1f + 0.15f * MathF.Sin(MathF.Min(1f, k) * MathF.PI);
            Transform.LocalScale = new Vector3(s, s, 1f);
            Transform.LocalAngle = 0f;
            if (face != null && k >= 0.5f && open != null) face.Sprite = open;
            glow?.SetActive(fx && k < 1f);
        }

        void OpenIdle(float t, bool fx)
        {
            float s = 1f + 0.03f * MathF.Sin(t / 1.2f * 2f * MathF.PI);
            Transform.LocalScale = new Vector3(s, s, 1f);
            glow?.SetActive(fx);
        }

        foreach (string name in new[] { pinkIdleAnimation, goldenIdleAnimation }) track.AddClip(new UiClip(name, 1.6f, Sway));
        foreach (string name in new[] { pinkOpenAnimation, goldenOpenAnimation }) track.AddClip(new UiClip(name, 0.5f, t => Open(t, true)));
        track.AddClip(new UiClip(openAnimationNoFx, 0.5f, t => Open(t, false)));
        foreach (string name in new[] { pinkOpenIdleAnimation, goldenOpenIdleAnimation }) track.AddClip(new UiClip(name, 1.2f, t => OpenIdle(t, true)));
        track.AddClip(new UiClip(openIdleAnimationNoFx, 1.2f, t => OpenIdle(t, false)));
    }

    /// <summary>
    /// Sets both the fade group and the button, since IsInteractable needs both. Once disabled, the
    /// button uses its DisabledColor, which is white for the picked flower and the missed tint for
    /// the others.
    /// </summary>
    public void SetButtonInteractable(bool flag)
    {
        if (fadeGroup != null) fadeGroup.Interactable = flag;
        if (button != null) button.Interactable = flag;
    }

    /// <summary>
    /// A missing fade group does not block the flower, but a missing button does.
    /// </summary>
    public bool IsInteractable => (fadeGroup?.Interactable ?? true) && (button?.Interactable ?? false);

    /// <summary>
    /// Has to run before TransitionToOpen, which reads openAnimation and openIdleAnimation: this
    /// swaps in the variants without the glow.
    /// </summary>
    public void ApplyMissedRewardTint()
    {
        if (button != null) button.DisabledColor = missedRewardTint;
        rewardPrizeHolder?.TintPrizes(missedRewardTint);
        openAnimation = openAnimationNoFx;
        openIdleAnimation = openIdleAnimationNoFx;
    }

    public void TransitionToOpen()
    {
        if (track == null) return;
        track.SetAnimation(openAnimation, false);
        // Removing the handler before adding it keeps it registered once, even if the flower is
        // told to open twice.
        track.AnimationEnded -= TransitionToOpenIdle;
        track.AnimationEnded += TransitionToOpenIdle;
        track.AddAnimation(openIdleAnimation, true, 0f);
    }

    private void TransitionToOpenIdle(string ended)
    {
        if (track == null) return;
        track.AnimationEnded -= TransitionToOpenIdle;
        // The open idle was already queued by TransitionToOpen; it is started here only if the
        // track has not moved on to it, so a running loop is not restarted.
        if (track.CurrentName != openIdleAnimation) track.SetAnimation(openIdleAnimation, true);
    }

    public RewardAnimationInfo GetInfo(RewardType type) => infoByType.TryGetValue(type, out RewardAnimationInfo info) ? info : null;

    /// <summary>
    /// Null items are skipped, but an item whose type has no entry still adds a null. The list
    /// therefore lines up with the null-free item list in SetPrizePackIcon, where both are read by
    /// the same index.
    /// </summary>
    public void GetAnimationInfo(RewardPack pack, List<RewardAnimationInfo> list)
    {
        foreach (RewardItem item in pack?.itens ?? new List<RewardItem>())
        {
            if (item != null) list.Add(GetInfo(item.type));
        }
    }

    public void ButtonClicked()
    {
        // The day's cell is looked up before the handler runs, because the handler claims the pack
        // and the lookup depends on the manager's current day.
        popup?.GetCurrentDayCell()?.TransitionToActiveOut();
        OnButtonClicked?.Invoke(this);
        LiveOpsSound.Play(isGoldenFlower ? QZAudioTriggers.SFX_INTERFACE_DAILYREWARDS_GOLDENFLOWER_PICK : QZAudioTriggers.SFX_INTERFACE_DAILYREWARDS_FLOWER_PICK);
    }
}

/// <summary>The prize inside a flower (at most two items) and the flights of the won items to the HUD.</summary>
public class DailyRewardPrize : Behaviour
{
    public const int MAX_PACK_ITENS_AMOUNT = 2;
    public const string COIN_STRING = "COIN";
    public const string AMOUNT_TEMPLATE = "x{0}";
    public const string TOP_BAR_ELEMENT_ID = "TopBar";
    public const float TRANSITION_TO_HUD_ANIMATION_TIME = 2.0f;
    public const float SCALE_ANIMATION_TIME = 0.5f;
    public const float POPUP_POSITION_MOVE_TIME = 1f;
    public const float FLIGHT_OFFSET = 90f;

    /// <summary>
    /// Seconds a flight waits after the popup has hidden, and below it the extra wait for each
    /// further copy of the same item.
    /// </summary>
    public float INTERVAL_BEFORE_ANIMATION_TO_HUD = 0.5f;
    public float MULTIPLE_PACK_ITENS_ANIMATION_INTERVAL = 0.4f;

    /// <summary>Names of the top bar's children for the destinations inside it.</summary>
    public static readonly IReadOnlyDictionary<HudDestination, string> TopBarChildren = new Dictionary<HudDestination, string>
    {
        [HudDestination.LivesButton] = "Lives",
        [HudDestination.ShopButton] = "Coins",
        [HudDestination.SettingsButton] = "Settings",
    };

    /// <summary>
    /// These three lists run in parallel: index 0 is Prize1 and index 1 is Prize2. Parts that are
    /// not found are stored as null so that the indexes still match, which is why users check for
    /// null.
    /// </summary>
    private readonly List<Image> sprites = new();
    private readonly List<Text> amountHolders = new();
    private readonly List<Text> coinAmountHolders = new();
    private DailyRewardEntry flower;

    /// <summary>Flights made from this prize (tests).</summary>
    public static event Action<DailyRewardFlight> FlightCreated;

    public SceneObject prize2 => Transform.Find("Prize2")?.SceneObject;
    public SceneObject prize1SpriteObject => Transform.Find("Prize1/Icon")?.SceneObject;
    public SceneObject prize2SpriteObject => Transform.Find("Prize2/Icon")?.SceneObject;
    public SceneObject plusIcon => Transform.Find("Plus")?.SceneObject;

    public void SetFlowerButton(DailyRewardEntry entry) => flower = entry;

    private void BuildLists()
    {
        if (sprites.Count > 0) return;
        foreach (string p in new[] { "Prize1", "Prize2" })
        {
            sprites.Add(Transform.Find(p + "/Icon")?.SceneObject.GetComponent<Image>());
            amountHolders.Add(Transform.Find(p + "/Amount")?.SceneObject.GetComponent<Text>());
            coinAmountHolders.Add(Transform.Find(p + "/CoinAmount")?.SceneObject.GetComponent<Text>());
        }
    }

    public void TintPrizes(Color tint)
    {
        BuildLists();
        foreach (Image image in sprites)
        {
            if (image != null) image.Color = tint;
        }
    }

    /// <summary>
    /// Fills one slot and makes the whole prize visible; an index outside the two slots is ignored
    /// and shows nothing. Coins use their own label with the bare number, such as "250", other
    /// rewards the template, such as "x3", and the label not in use is emptied and hidden.
    /// </summary>
    public void SetPrize(Sprite sprite, int amount, RewardType rewardType, int index)
    {
        BuildLists();
        if (index < 0 || index >= sprites.Count) return;
        if (sprites[index] != null) sprites[index].Sprite = sprite;
        // Coins are recognised by the enum member's name, case-sensitively, and AnimatePackItem
        // uses the same test. A reward type with COIN in its name is thus treated as coins in both
        // places.
        bool coin = rewardType.ToString().Contains(COIN_STRING, StringComparison.Ordinal);
        if (coin)
        {
            SetLabel(coinAmountHolders[index], amount.ToString(CultureInfo.InvariantCulture), true);
            SetLabel(amountHolders[index], "", false);
        }
        else
        {
            SetLabel(amountHolders[index], string.Format(CultureInfo.InvariantCulture, AMOUNT_TEMPLATE, amount), true);
            SetLabel(coinAmountHolders[index], "", false);
        }

        SceneObject.SetActive(true);
    }

    private static void SetLabel(Text label, string value, bool shown)
    {
        if (label == null) return;
        label.Value = value;
        label.SceneObject.SetActive(shown);
    }

    /// <summary>Shows the pack's first two items; animated, the won items fly to the HUD after the popup hides, which happens two seconds later.</summary>
    public void SetPrizePackIcon(RewardPack pack, DailyRewardsPopup popup, bool animate)
    {
        BuildLists();
        var infos = new List<RewardAnimationInfo>();
        flower?.GetAnimationInfo(pack, infos);
        // A null pack gives an empty list: no slot is filled, so the prize inside the flower stays
        // hidden.
        List<RewardItem> items = pack?.itens?.Where(i => i != null).ToList() ?? new List<RewardItem>();
        for (int i = 0; i < Math.Min(MAX_PACK_ITENS_AMOUNT, items.Count); i++)
        {
            SetPrize(i < infos.Count ? infos[i]?.sprite : null, items[i].amount, items[i].type, i);
        }

        bool two = items.Count >= 2;
        prize2?.SetActive(two);
        plusIcon?.SetActive(two);
        RectTransform first = Transform.Find("Prize1")?.SceneObject.GetComponent<RectTransform>();
        // A single item sits in the middle; with two, the first moves 62 to the left to make room
        // for the plus sign and the second.
        if (first != null) first.AnchoredPosition = new Vector2(two ? -62f : 0f, 0f);
        if (!animate) return;

        bool hasSecond = items.Count >= 2;
        // The item with the larger amount gets the releasing flight, the first one on a tie. With
        // amounts 1 and 3 of ordinary items, the second item's last copy leaves latest, at 0.5 +
        // 0.4 * 2 = 1.3 seconds, so it holds the lock.
        bool secondLarger = hasSecond && items[0].amount < items[1].amount;
        // Cleared before any flight is made. If none of them ends up carrying the lock, the flag
        // stays off and the popup releases the lock when it hides.
        if (popup?.TouchLock != null) popup.TouchLock.HasReleasingFlight = false;
        if (items.Count > 0) AnimatePackItem(items[0], prize1SpriteObject, infos.ElementAtOrDefault(0), popup, !secondLarger, 0, hasSecond);
        if (hasSecond) AnimatePackItem(items[1], prize2SpriteObject, infos.ElementAtOrDefault(1), popup, secondLarger, 1, true);
        Tweens.DelayedCall(2f, () =>
        {
            if (Alive(this) && popup != null && Alive(popup)) popup.HidePopUp();
        }, true);
    }

    public void AnimatePackItem(RewardItem item, SceneObject obj, RewardAnimationInfo info, DailyRewardsPopup popup, bool unlock, int order, bool hasSecond)
    {
        // Places two items side by side: order 0 gives -1 and order 1 gives +1, which
        // FLIGHT_OFFSET turns into -90 and +90. A single item gets 0.
        float offset = hasSecond ? 2 * order - 1 : 0;
        if (item.type.ToString().Contains(COIN_STRING, StringComparison.Ordinal))
        {
            // Coins make one flight whatever their amount, so that flight is also the last and
            // gets the lock if this item is the one to unlock.
            PlayGoToHudAnimation(obj, info, popup, INTERVAL_BEFORE_ANIMATION_TO_HUD, offset, true);
            return;
        }

        // One flight per unit: an amount of 3 starts at 0.5, 0.9 and 1.3 seconds, and only the
        // last can release the lock. An amount of 0 creates no flight.
        for (int i = 0; i < item.amount; i++)
        {
            bool last = i == item.amount - 1;
            PlayGoToHudAnimation(obj, info, popup, INTERVAL_BEFORE_ANIMATION_TO_HUD + MULTIPLE_PACK_ITENS_ANIMATION_INTERVAL * i, offset, last && unlock);
        }
    }

    /// <summary>The HUD object a destination names: inside the top bar for its buttons, else the HUD element of that name.</summary>
    public static Transform FindDestination(HudDestination destination)
    {
        // Returns null when there is no HUD or the element is not instantiated. The dictionary
        // matches whole values, so a combination of flags is not split into its parts.
        if (!HUDController.Exists) return null;
        if (TopBarChildren.TryGetValue(destination, out string child))
        {
            return HUDController.instance.IsInstantiated(TOP_BAR_ELEMENT_ID) ? HUDController.instance.GetInstantiatedElement(TOP_BAR_ELEMENT_ID)?.Transform.Find(child) : null;
        }

        string id = destination.ToString();
        return HUDController.instance.IsInstantiated(id) ? HUDController.instance.GetInstantiatedElement(id)?.Transform : null;
    }

    public void PlayGoToHudAnimation(SceneObject obj, RewardAnimationInfo info, DailyRewardsPopup popup, float interval, float offset, bool unlockScreen)
    {
        if (popup == null)
        {
            QZDebug.LogError("Popup is null", source: nameof(DailyRewardPrize));
            return;
        }

        QZBackKeyManager.EnableHandleBackKey(false);
        LiveOpsSound.Play(QZAudioTriggers.SFX_INTERFACE_DAILYREWARDS_PRIZE_FLOAT);
        plusIcon?.SetActive(false);
        Transform destination = info != null ? FindDestination(info.animationDestination) : null;
        if (destination == null)
        {
            QZDebug.LogError("invalid hud element", source: nameof(DailyRewardPrize));
            // Without a destination no flight will land, so the lock this one would have carried
            // is released now.
            if (unlockScreen) popup.TouchLock?.Release();
            return;
        }

        var flight = DailyRewardFlight.Create(obj, destination, popup, interval, offset * FLIGHT_OFFSET, unlockScreen ? popup.TouchLock : null);
        // Set only once the flight exists, so the popup never waits for one that could not be
        // made.
        if (unlockScreen && popup.TouchLock != null) popup.TouchLock.HasReleasingFlight = true;
        FlightCreated?.Invoke(flight);
    }
}

/// <summary>
/// One won item flying from the popup to its HUD counter: a copy of the prize picture waits over the popup, goes
/// under its destination when the popup begins to hide, and flies there after the popup hid; the last flight
/// releases the touch lock when it lands (or when it is destroyed before).
/// </summary>
public class DailyRewardFlight : Behaviour
{
    /// <summary>
    /// Null for each flight that is not the releasing one; ReleasesLock is read from this.
    /// </summary>
    private DailyRewardTouchLock touchLock;
    private Transform destination;
    private DailyRewardsPopup popup;
    private float interval;
    private float offset;
    private bool landed;

    public float Interval => interval;

    public bool ReleasesLock => touchLock != null;

    public bool Started { get; private set; }

    public bool Landed => landed;

    public Transform Destination => destination;

    /// <summary>When the flight began to fly (real time), once it has.</summary>
    public double StartedAt { get; private set; }

    /// <summary>
    /// Copies the picture and size of the source, or uses 100 by 100 if it has no rect. The copy
    /// lives on the overlay canvas and not in the popup, so it does not vanish with it, and it
    /// takes no raycasts. The popup must not be null, as its events are subscribed to here.
    /// </summary>
    public static DailyRewardFlight Create(SceneObject source, Transform destination, DailyRewardsPopup popup, float interval, float offset, DailyRewardTouchLock touchLock)
    {
        var copy = new SceneObject("PrizeFlight");
        RectTransform rect = copy.AddComponent<RectTransform>();
        RectTransform sourceRect = source?.GetComponent<RectTransform>();
        rect.SizeDelta = sourceRect?.SizeDelta ?? new Vector2(100f, 100f);
        Image image = copy.AddComponent<Image>();
        image.Sprite = source?.GetComponent<Image>()?.Sprite;
        image.RaycastTarget = false;
        Transform canvas = ScreenManager.Exists ? ScreenManager.instance.GetCanvas(Lumaris.Presentation.CanvasLayer.OVERLAY) : null;
        copy.Transform.SetParent(canvas, false);
        // Taking the difference of the two centres puts the copy exactly over the prize it was
        // made from.
        if (sourceRect != null && canvas != null) rect.AnchoredPosition = Center(sourceRect) - Center(canvas.SceneObject.GetComponent<RectTransform>());
        var flight = copy.AddComponent<DailyRewardFlight>();
        flight.destination = destination;
        flight.popup = popup;
        flight.interval = interval;
        flight.offset = offset;
        flight.touchLock = touchLock;
        popup.OnBeginHide += flight.OnPopupBeginHide;
        popup.OnHide += flight.OnPopupHidden;
        return flight;
    }

    private static Vector2 Center(RectTransform rect) => rect == null ? Vector2.Zero : rect.CanvasRect.Center;

    private RectTransform Rect => GetComponent<RectTransform>();

    private void OnPopupBeginHide()
    {
        if (!Alive(this) || destination == null || destination.SceneObject.IsDestroyed) return;
        // Measured before the change of parent, so the copy can be put back at the same place.
        // With its centre at (300, 200) and the destination's at (700, 40), its new position is
        // (-400, 160).
        Vector2 from = Center(Rect);
        Transform.SetParent(destination, false);
        RectTransform rect = Rect;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        Vector2 destCentre = Center(destination.SceneObject.GetComponent<RectTransform>());
        rect.AnchoredPosition = from - destCentre;
        Transform.LocalScale = Vector3.One;
        // The middle of the popup, moved sideways by the offset and expressed relative to the
        // destination. Two different items thus gather next to each other before they fly.
        Vector2 popupPoint = Center(popup != null && Alive(popup) ? popup.Body?.GetComponent<RectTransform>() : null) - destCentre + new Vector2(offset, 0f);
        Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, popupPoint, DailyRewardPrize.POPUP_POSITION_MOVE_TIME).SetUnscaled().SetTarget(SceneObject).Play();
    }

    /// <summary>
    /// Builds the flight on unscaled time, all of it shifted by interval: the move runs from 0 to 2
    /// seconds, the shrinking from 1 to 1.5, the sounds change at 1.5 and Land comes at 2. With an
    /// interval of 0.5 the item lands 2.5 seconds after the popup hid.
    /// </summary>
    private void OnPopupHidden()
    {
        if (!Alive(this)) return;
        QZBackKeyManager.EnableHandleBackKey(false);
        RectTransform rect = Rect;
        Sequence sequence = Tweens.Sequence();
        sequence.SetUnscaled();
        sequence.SetTarget(SceneObject);
        sequence.InsertCallback(0f, () =>
        {
            Started = true;
            StartedAt = GameTime.RealTimeAsDouble;
        });
        // Zero is the centre of the destination, since OnPopupBeginHide made the copy its child
        // with centred anchors. OutExpo covers about 97 percent of the way in the first second, so
        // the shrinking that starts then happens almost at the target.
        sequence.Insert(0f, Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, Vector2.Zero, DailyRewardPrize.TRANSITION_TO_HUD_ANIMATION_TIME).SetEase(Ease.OutExpo));
        sequence.InsertCallback(DailyRewardPrize.TRANSITION_TO_HUD_ANIMATION_TIME, Land);
        sequence.Insert(1f, Tweens.To(() => Transform.LocalScale, s => Transform.LocalScale = s, Vector3.Zero, DailyRewardPrize.SCALE_ANIMATION_TIME));
        sequence.InsertCallback(1f + DailyRewardPrize.SCALE_ANIMATION_TIME, () =>
        {
            LiveOpsSound.Stop(QZAudioTriggers.SFX_INTERFACE_DAILYREWARDS_PRIZE_FLOAT);
            LiveOpsSound.Play(QZAudioTriggers.SFX_INTERFACE_DAILYREWARDS_PRIZE_COLLECT);
        });
        sequence.SetDelay(interval);
        sequence.Play();
    }

    private void Land()
    {
        if (landed) return;
        // Set before the object is destroyed, so that OnDestroyed does not treat this as a flight
        // cut short.
        landed = true;
        if (touchLock != null) touchLock.Release();
        SceneObject.Destroy(SceneObject);
    }

    protected override void OnDestroyed()
    {
        if (popup != null)
        {
            // The popup's events would otherwise keep a reference to the destroyed flight and go
            // on calling it.
            popup.OnBeginHide -= OnPopupBeginHide;
            popup.OnHide -= OnPopupHidden;
        }

        // A flight that goes away before it landed still gives the screen back.
        if (!landed) touchLock?.Release();
    }
}
