/*
 * Runs one visit to the daily reward: it draws the packs once at the start, shows the streak,
 * accepts a single pick and claims the won pack. OnStart builds flowers and cells and chooses what
 * OnShow will play; the flowers stay blocked until ShowIntactStreak or FinishLoss enables them. A
 * pick takes the TouchLock, claims, then has each flower show its pack and open. The lock is given
 * back by a flight, by the popup as it hides or is destroyed, or at once when the claim fails.
 */
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>
/// The daily reward popup ("dailyRewardPopup"): the five-day streak as a row of cells and six flowers to pick from.
/// A broken streak first plays the loss on the lost day's cell and resets the streak; then a flower can be picked,
/// which claims the day's pack and opens every flower. When the popup has hidden the won items fly to the HUD.
/// </summary>
public class DailyRewardsPopup : PopupBase
{
    public const string DAY_PARAM_NAME = "value";
    public const string NOT_ENOUGH_MISSED = "Not enough missed rewards have been drafted";
    public const string CLAIM_FAILED_KEY = "daily_reward_claim_failed";

    public string buttonContentPath = "Flowers";
    public string progressionContentPath = "Progression";
    public string claimFailedPath = "ClaimFailed";
    public string pickHintPath = "PickHint";
    public string flowerButtonTemplate = DailyRewardScreens.FLOWER_TEMPLATE;
    public int flowerNumber = 6;
    public string progressionCell = DailyRewardScreens.CELL_TEMPLATE;
    public int numberOfDays = 5;

    private DailyRewardManager manager;
    /// <summary>
    /// Drawn once in OnStart and only read afterwards, so the outcome is settled before the player
    /// chooses: whichever flower is picked gets wonRewardPack.
    /// </summary>
    private DailyRewardResult rewardsDraft;
    private readonly List<DailyRewardEntry> flowerButtons = new();
    private readonly List<DailyProgressionCell> progressionCells = new();
    private bool goldenLoopPlaying;
    private bool picked;
    /// <summary>
    /// Tells OnDestroyed whether OnHide has been raised. Flights begin to fly from that event, so
    /// before it none can be counted on to land.
    /// </summary>
    private bool hidden;

    /// <summary>The manager the popup draws and claims with; the process-wide one unless a test sets it.</summary>
    public static Func<DailyRewardManager> Manager { get; set; } = () => DailyRewardManager.instance;

    public DailyRewardResult RewardsDraft => rewardsDraft;

    public IReadOnlyList<DailyRewardEntry> FlowerButtons => flowerButtons;

    public IReadOnlyList<DailyProgressionCell> ProgressionCells => progressionCells;

    public DailyRewardTouchLock TouchLock { get; } = new();

    /// <summary>The claim of the pick: null before the pick.</summary>
    public bool? Claimed { get; private set; }

    public bool GoldenLoopPlaying => goldenLoopPlaying;

    protected override void OnStart()
    {
        base.OnStart();
        manager = Manager();
        rewardsDraft = manager.DrawRewards(-1);
        InitializeFlowerButtons();
        InitializeProgression();
        // The loop depends on numberOfDays, while the golden look of the flowers depends on
        // DEFAULT_MAX_DAYS_SEQUENCE; the two values have to agree for sound and picture to match.
        if (numberOfDays == manager.currentRewardDay)
        {
            goldenLoopPlaying = true;
            LiveOpsSound.Play(QZAudioTriggers.SFX_INTERFACE_DAILYREWARDS_GOLDENFLOWER_LOOP);
            OnHide += StopGoldenLoop;
        }

        // The choice is made here, while the loss flag is still set; FinishLoss clears it later.
        OnShow += manager.DidLoseRewardDay() ? PlayLossSequence : ShowIntactStreak;
        OnHide += () => hidden = true;
        OnHide += ReleaseLockWithoutFlight;
    }

    private void StopGoldenLoop()
    {
        if (!goldenLoopPlaying) return;
        goldenLoopPlaying = false;
        LiveOpsSound.Stop(QZAudioTriggers.SFX_INTERFACE_DAILYREWARDS_GOLDENFLOWER_LOOP);
    }

    private void ReleaseLockWithoutFlight()
    {
        if (!TouchLock.HasReleasingFlight) TouchLock.Release();
    }

    protected override void OnDestroyed()
    {
        StopGoldenLoop();
        // Destroyed before it hid: no flight will land, so the screen is given back here.
        if (!hidden || !TouchLock.HasReleasingFlight) TouchLock.Release();
        base.OnDestroyed();
    }

    protected override void OnFocus(bool focused)
    {
        // Losing focus closes the popup, whether or not a flower has been picked.
        if (!focused && IsShowing) HidePopUp();
    }

    /// <summary>A part of the popup's body by its path.</summary>
    public Transform BodyFind(string path) => Body?.Transform.Find(path);

    /// <summary>
    /// Without the content node or a registered template no flowers are made. The golden flag, the
    /// click handler and the popup are handed over right after creation, as the flower reads the
    /// flag in its OnStart.
    /// </summary>
    public void InitializeFlowerButtons()
    {
        Transform content = BodyFind(buttonContentPath);
        Template template = Templates.IsRegistered(flowerButtonTemplate) ? Templates.Get(flowerButtonTemplate) : null;
        if (content == null || template == null) return;
        bool golden = manager.currentRewardDay == DailyRewardManager.DEFAULT_MAX_DAYS_SEQUENCE;
        for (int i = 0; i < flowerNumber; i++)
        {
            SceneObject obj = QZInstanceManager.Instance.Instantiate(template, content);
            DailyRewardEntry flower = obj?.GetComponent<DailyRewardEntry>();
            if (flower == null) continue;
            obj.Name = "Flower" + i;
            PlaceInGrid(obj, i);
            flower.SetIsGoldenFlower(golden);
            flower.OnButtonClicked = OnButtonClicked;
            flower.SetPopup(this);
            flowerButtons.Add(flower);
        }
    }

    private void PlaceInGrid(SceneObject obj, int index)
    {
        RectTransform rect = obj.GetComponent<RectTransform>();
        if (rect == null) return;
        // Rounds up to half the flowers, which gives at most two rows. With 6 flowers there are 3
        // columns, and index 4 lands in row 1, column 1: x is 0 and y is half the row gap below
        // the middle.
        int columns = Math.Max(1, (flowerNumber + 1) / 2);
        int row = index / columns;
        int column = index % columns;
        rect.AnchorMin = rect.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new System.Numerics.Vector2((column - (columns - 1) / 2f) * DailyRewardScreens.FLOWER_SPACING, row == 0 ? DailyRewardScreens.FLOWER_ROW_GAP / 2f : -DailyRewardScreens.FLOWER_ROW_GAP / 2f);
    }

    public void EnableFlowerButtons()
    {
        foreach (DailyRewardEntry flower in flowerButtons) flower.SetButtonInteractable(true);
    }

    public void InitializeProgression()
    {
        CreateProgressionCells();
        InitializeCellsState();
    }

    public void CreateProgressionCells()
    {
        Transform content = BodyFind(progressionContentPath);
        Template template = Templates.IsRegistered(progressionCell) ? Templates.Get(progressionCell) : null;
        if (content == null || template == null) return;
        for (int i = 0; i < numberOfDays; i++)
        {
            SceneObject obj = QZInstanceManager.Instance.Instantiate(template, content);
            DailyProgressionCell cell = obj?.GetComponent<DailyProgressionCell>();
            if (cell == null) continue;
            obj.Name = "Day" + (i + 1);
            RectTransform rect = obj.GetComponent<RectTransform>();
            if (rect != null)
            {
                rect.AnchorMin = rect.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
                // Centres the row around 0: with five days, i = 0 is two spacings to the left, i =
                // 2 is in the middle and i = 4 is two to the right.
                rect.AnchoredPosition = new System.Numerics.Vector2((i - (numberOfDays - 1) / 2f) * DailyRewardScreens.CELL_SPACING, 0f);
            }

            cell.Init();
            // Only the fifth cell shows the flower icon; the index is fixed and does not follow
            // numberOfDays.
            cell.flowerIcon?.SetActive(i == 4);
            progressionCells.Add(cell);
        }
    }

    public void InitializeCellsState()
    {
        // After a broken streak the row first shows the old state, with the lost day as the active
        // cell. Days count from 1 and cells from 0: for reference 3, cells 0 and 1 are complete,
        // cell 2 is active and the rest are idle.
        int reference = manager.DidLoseRewardDay() ? manager.GetLostRewardDay() : manager.currentRewardDay;
        for (int i = 0; i < progressionCells.Count; i++)
        {
            DailyProgressionCell cell = progressionCells[i];
            if (i < reference - 1) cell.TransitionToComplete();
            else if (i == reference - 1) cell.TransitionToActive();
            else cell.TransitionToIdle();
            cell.SetDay(i + 1);
        }
    }

    /// <summary>
    /// Returns null when the current day has no cell, so callers must check.
    /// </summary>
    public DailyProgressionCell GetCurrentDayCell()
    {
        int index = manager.currentRewardDay - 1;
        return index >= 0 && index < progressionCells.Count ? progressionCells[index] : null;
    }

    private void ShowIntactStreak()
    {
        LiveOpsSound.Play(QZAudioTriggers.SFX_INTERFACE_DAILYREWARDS_STREAK_OK);
        EnableFlowerButtons();
    }

    private DailyProgressionCell LostCell
    {
        get
        {
            int index = manager.GetLostRewardDay() - 1;
            return index >= 0 && index < progressionCells.Count ? progressionCells[index] : null;
        }
    }

    /// <summary>
    /// Keeps the cell found at the start of the sequence, so that both callbacks work on the same
    /// one without asking the manager again.
    /// </summary>
    private DailyProgressionCell lostCell;

    private void PlayLossSequence()
    {
        LiveOpsSound.Play(QZAudioTriggers.SFX_INTERFACE_DAILYREWARDS_STREAK_LOSE);
        lostCell = LostCell;
        if (lostCell == null)
        {
            // No cell to play the loss on: the streak is reset at once.
            FinishLoss();
            return;
        }

        // Starts a chain on this cell: idle_lost, then lost_out, then FinishLoss. Each callback
        // removes itself and ignores the name it is given, acting on the next end reported, so
        // another animation added to this cell would move the steps forward too early.
        lostCell.AddTransitionToIdleLost(0f);
        lostCell.SetStateEndCallback(LostOutEndCallback);
    }

    public void LostOutEndCallback(string ended)
    {
        lostCell.AddTransitionToLostOut(0f);
        lostCell.RemoveStateEndCallback(LostOutEndCallback);
        lostCell.SetStateEndCallback(LostOutEndCallback2);
    }

    public void LostOutEndCallback2(string ended)
    {
        lostCell.RemoveStateEndCallback(LostOutEndCallback2);
        FinishLoss();
    }

    /// <summary>
    /// Both ways through the loss end here, and this is where the flowers become clickable. They do
    /// so at once, without waiting for the two second delay of the cells.
    /// </summary>
    private void FinishLoss()
    {
        manager.CleanLostDayFlag();
        UpdateCellsStateOnDayLost(manager.GetLostRewardDay());
        EnableFlowerButtons();
    }

    /// <summary>After the reset: the first cell turns active and the others idle, two seconds on.</summary>
    public void UpdateCellsStateOnDayLost(int referenceDay)
    {
        for (int i = 0; i < progressionCells.Count; i++)
        {
            if (i == 0) progressionCells[i].AddTransitionToActive(2f);
            else progressionCells[i].AddTransitionToIdle(2f);
        }
    }

    public void OnButtonClicked(DailyRewardEntry clickedButton)
    {
        // Only the first click counts; without this a second flower could claim again before the
        // buttons are disabled.
        if (picked) return;
        picked = true;
        Template lockTemplate = Templates.IsRegistered(AppManager.LOCK_SCREEN_TEMPLATE) ? Templates.Get(AppManager.LOCK_SCREEN_TEMPLATE) : null;
        TouchLock.Take(lockTemplate);
        // Each flower that was not picked needs a pack: six flowers need five. With fewer the pick
        // still goes on, and the flowers left over get a null pack and open with no prize.
        if (rewardsDraft.missedRewardPacks.Count < flowerButtons.Count - 1) QZDebug.LogError(NOT_ENOUGH_MISSED, source: nameof(DailyRewardsPopup));

        BodyFind(pickHintPath)?.SceneObject.SetActive(false);
        // Claims before any flower is filled, because the result decides whether the won items
        // fly.
        bool claimed = manager.ClaimReward(rewardsDraft.wonRewardPack);
        Claimed = claimed;
        int missed = 0;
        foreach (DailyRewardEntry flower in flowerButtons)
        {
            DailyRewardPrize prize = flower.rewardPrizeHolder;
            if (flower == clickedButton)
            {
                // A claim that fails shows the pack with no flight and grants nothing.
                prize?.SetPrizePackIcon(rewardsDraft.wonRewardPack, this, claimed);
            }
            else
            {
                RewardPack pack = missed < rewardsDraft.missedRewardPacks.Count ? rewardsDraft.missedRewardPacks[missed] : null;
                missed++;
                prize?.SetPrizePackIcon(pack, this, false);
                // Comes before TransitionToOpen below, which reads the animation names that this
                // call changes.
                flower.ApplyMissedRewardTint();
            }

            flower.SetButtonInteractable(false);
            flower.TransitionToOpen();
        }

        if (!claimed)
        {
            QZDebug.LogError("DailyRewardsPopup: the claim of the won pack failed; nothing was granted", source: nameof(DailyRewardsPopup));
            BodyFind(claimFailedPath)?.SceneObject.SetActive(true);
            // With no animation there is neither a flight nor a timed hiding, so the lock is
            // released here and the popup stays open with its failure message.
            TouchLock.Release();
        }
    }
}
