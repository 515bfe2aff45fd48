using System.Globalization;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.Tweening;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Presentation;
using Lumaris.Services.Ads;

namespace Lumaris.Town;

/// <summary>
/// The mission tablet ("missionTabletPopup"): the day's header (day, chapter, title, progress) and one row per
/// active mission, in the mission manager's order. A row pays its step with shells; the tablet then hides, the
/// step's narrative plays and only then is the step recorded, the shells taken and the map changes committed.
/// While a payment runs the tablet is locked: it cannot be hidden and no other row pays.
/// </summary>
public class MissionTabletPopup : PopupBase
{
    public const string DAY_TITLE_FORMAT = "chapter_{0}_day_{1}_title";
    public const string DAY_LABEL_LOCALE_KEY = "day_label";
    public const string CHAPTER_LABEL_LOCALE_KEY = "chapter_label";
    public const string MISSION_TAB_PATH = "Body/MissionTab";
    public const string FRIENDS_TAB_PATH = "Body/FriendsTab";
    public const string WHATS_NEW_TAB_PATH = "Body/WhatsNewTab";
    public const string TABS_PATH = "Body/Tabs";
    public const string ARROW_PATH = "Body/Tabs/Arrow";
    public const string LIST_PATH = MISSION_TAB_PATH + "/List";
    public const string FRIENDS_TEXT_PATH = FRIENDS_TAB_PATH + "/Message";
    public const string FRIENDS_LOCALE_KEY = "tablet_friends_text";
    public const string FRIENDS_CONNECTED_LOCALE_KEY = "tablet_friends_connected";
    public const string TITLE_PATH = "Body/Title";
    public const string MISSIONS_TITLE_LOCALE_KEY = "mission_tablet_title";
    public const string FRIENDS_TITLE_LOCALE_KEY = "tablet_tab_friends";
    public const string WHATS_NEW_TITLE_LOCALE_KEY = "tablet_tab_whats_new";
    public static readonly Color SelectedTabColor = Color.FromBytes(195, 53, 43, 255);
    public const string DAY_TEXT_PATH = "Body/Day";
    public const string CHAPTER_TEXT_PATH = "Body/Chapter";
    public const string DAY_TITLE_PATH = "Body/DayTitle";
    public const string DAY_BAR_PATH = "Body/DayBar/Fill";
    public const string DAY_PERCENT_PATH = "Body/DayPercent";
    public const float ROW_HEIGHT = 250f;
    public const float ROW_GAP = 24f;

    public float transitionTabsTime = 0.5f;
    private bool isLocked;
    private MissionManager manager;
    private readonly List<Tween> tweens = new List<Tween>();

    /// <summary>The marker that slides to the selected tab button.</summary>
    public SceneObject ArrowSelected => Transform.Find(ARROW_PATH)?.SceneObject;

    public TabletButton MissionButton => Transform.Find(TABS_PATH + "/Missions")?.SceneObject.GetComponent<TabletButton>();
    public TabletButton FriendsButton => Transform.Find(TABS_PATH + "/Friends")?.SceneObject.GetComponent<TabletButton>();
    public TabletButton WhatsNewButton => Transform.Find(TABS_PATH + "/WhatsNew")?.SceneObject.GetComponent<TabletButton>();
    public SceneObject MissionTab => Transform.Find(MISSION_TAB_PATH)?.SceneObject;
    public SceneObject FriendsTab => Transform.Find(FRIENDS_TAB_PATH)?.SceneObject;
    public SceneObject WhatsNewTab => Transform.Find(WHATS_NEW_TAB_PATH)?.SceneObject;

    public int dayNumber = 1;
    public int chapterNumber = 1;

    /// <summary>A step payment is in progress: every other pay button is ignored.</summary>
    public bool ClickedOnTryMission { get; set; }

    /// <summary>The day title's translation key shown.</summary>
    public string DayTitleKey { get; private set; }

    /// <summary>The translation key of the ribbon's title: the name of the page shown.</summary>
    public string PageTitleKey { get; private set; }

    public Text Title => Transform.Find(TITLE_PATH)?.SceneObject.GetComponent<Text>();

    public List<MissionItem> Rows { get; } = new List<MissionItem>();

    /// <summary>
    /// The title key of a day: chapter and day numbered from 1 (chapter index 0, day index 2 →
    /// "chapter_1_day_3_title").
    /// </summary>
    public static string TitleKey(int chapterIndex, int dayIndex) =>
        string.Format(CultureInfo.InvariantCulture, DAY_TITLE_FORMAT, Math.Max(1, chapterIndex + 1), dayIndex + 1);

    public bool IsLocked() => isLocked;

    public void Lock(bool shouldLock)
    {
        isLocked = shouldLock;
        if (Body != null) FadeGroups.SetInteractable(Body, !shouldLock);
    }

    public override void HidePopUp()
    {
        if (isLocked) return;
        base.HidePopUp();
    }

    public override void Hide(float delay, bool deregisterBackKey)
    {
        if (isLocked) return;
        base.Hide(delay, deregisterBackKey);
    }

    protected override void OnStart()
    {
        base.OnStart();
        manager = Map.MissionManager ?? MissionManager.Instance;
        ClickedOnTryMission = false;
        LoadMissionItems();
        // The advert that may follow a paid step is fetched while the player looks at the rows.
        AdsManager.LoadInterstitial(GameLocations.Interstitial.MISSION_COMPLETED);
        SetupDayProgress();
        SetupTabs();
        if (manager != null) manager.OnCompleteMission += UpdateDayProgress;
    }

    protected override void OnDisabled()
    {
        // Running tab tweens end with the tablet (their kill also gives touch back).
        foreach (Tween tween in tweens) tween.Kill();
        tweens.Clear();
        base.OnDisabled();
    }

    protected override void OnDestroyed()
    {
        if (manager != null) manager.OnCompleteMission -= UpdateDayProgress;
        base.OnDestroyed();
    }

    /// <summary>The tab buttons switch the pages and the ribbon's title; the tablet opens on its missions.</summary>
    private void SetupTabs()
    {
        Bind(MissionButton, () => MissionTab, MISSIONS_TITLE_LOCALE_KEY, "Tasks");
        Bind(FriendsButton, () => FriendsTab, FRIENDS_TITLE_LOCALE_KEY, "Friends");
        Bind(WhatsNewButton, () => WhatsNewTab, WHATS_NEW_TITLE_LOCALE_KEY, "What's new");
        ShowPageTitle(MISSIONS_TITLE_LOCALE_KEY, "Tasks");
        Text friends = Transform.Find(FRIENDS_TEXT_PATH)?.SceneObject.GetComponent<Text>();
        if (friends != null)
        {
            bool connected = MapPorts.Social?.IsLoggedIn ?? false;
            friends.Value = connected ? TownUi.T(FRIENDS_CONNECTED_LOCALE_KEY, "Your friends' gifts of lives wait in the inbox on the map.")
                : TownUi.T(FRIENDS_LOCALE_KEY, "Connect with your friends to send each other lives!");
        }

        MissionButton?.ShowSelected(SelectedTabColor);
        if (MissionButton != null && ArrowSelected != null) ArrowSelected.Transform.LocalPosition = ArrowTarget(MissionButton);
    }

    private void Bind(TabletButton button, Func<SceneObject> tab, string titleKey, string titleFallback)
    {
        Toggle toggle = button?.GetComponent<Toggle>();
        if (toggle == null) return;
        toggle.OnValueChanged += on =>
        {
            if (!on) return;
            SetArrowSelectedPosition(button);
            SetNewTabEnabled(tab());
            ShowPageTitle(titleKey, titleFallback);
        };
    }

    /// <summary>Names the page on the ribbon; the title's translation follows a language chosen while it shows.</summary>
    private void ShowPageTitle(string key, string fallback)
    {
        PageTitleKey = key;
        Text title = Title;
        if (title == null) return;
        title.Value = TownUi.T(key, fallback);
        TextLocalization localization = title.GetComponent<TextLocalization>();
        if (localization != null) localization.key = key;
    }

    /// <summary>Where the marker rests under a tab button: the tab bar runs across the tablet, so it slides along it.</summary>
    private System.Numerics.Vector3 ArrowTarget(TabletButton button)
    {
        System.Numerics.Vector3 own = ArrowSelected.Transform.LocalPosition;
        return new System.Numerics.Vector3(button.Transform.LocalPosition.X, own.Y, 0f);
    }

    /// <summary>Slides the marker to the button; the button shows as selected once it is there. Touch waits for the slide.</summary>
    public void SetArrowSelectedPosition(TabletButton button)
    {
        if (button == null || ArrowSelected == null) return;
        QZTouchLocker.LockScreen();
        foreach (TabletButton b in new[] { MissionButton, FriendsButton, WhatsNewButton }) b?.ChangeButtonSelectedColor();
        bool unlocked = false;
        void Unlock()
        {
            if (unlocked) return;
            unlocked = true;
            QZTouchLocker.UnlockScreen();
        }

        Tween slide = ArrowSelected.Transform.TweenLocalPosition(ArrowTarget(button), transitionTabsTime).SetEase(Ease.OutQuad);
        slide.OnCompleted(() =>
        {
            button.ShowSelected(SelectedTabColor);
            Unlock();
        });
        slide.OnKilled(Unlock);
        Track(slide);
    }

    /// <summary>Fades the shown page out and the given one in; a page already as wanted is left alone.</summary>
    public void SetNewTabEnabled(SceneObject tab)
    {
        foreach (SceneObject page in new[] { MissionTab, FriendsTab, WhatsNewTab })
        {
            FadeGroup fade = page?.GetComponent<FadeGroup>();
            if (fade == null) continue;
            bool show = ReferenceEquals(page, tab);
            if (show ? page.ActiveSelf && fade.Alpha >= 1f : !page.ActiveSelf) continue;
            page.KillTweens();
            Tween t = fade.TweenAlpha(show ? 1f : 0f, transitionTabsTime).SetTarget(page);
            if (show) t.OnStarted(() => page.SetActive(true));
            else t.OnCompleted(() => page.SetActive(false));
            Track(t);
        }
    }

    private void Track(Tween tween)
    {
        tweens.RemoveAll(t => !t.IsActive);
        tweens.Add(tween);
        tween.Play();
    }

    /// <summary>Nothing fills the advert row's slot.</summary>
    public void SetupNativeAd()
    {
    }

    public void LoadMissionItems()
    {
        if (manager == null)
        {
            QZDebug.LogError("MissionTabletPopup: there is no mission manager", source: nameof(MissionTabletPopup));
            return;
        }

        foreach (MissionStatus status in manager.ActiveMissions.ToList()) AddMissionItem(status);
    }

    public void LoadNewMissions(IEnumerable<MissionStatus> statuses)
    {
        foreach (MissionStatus status in statuses ?? Array.Empty<MissionStatus>()) AddMissionItem(status);
    }

    public MissionItem AddMissionItem(MissionStatus status)
    {
        SceneObject list = Transform.Find(LIST_PATH)?.SceneObject;
        if (list == null) return null;
        SceneObject obj = Templates.IsRegistered(TownScreens.MISSION_ITEM_TEMPLATE) ? PresentationObjects.Instantiate(Templates.Get(TownScreens.MISSION_ITEM_TEMPLATE), list.Transform, false) : null;
        MissionItem row = obj?.GetComponent<MissionItem>();
        if (row == null) return null;
        Rows.Add(row);
        row.OnFinishMission += UpdateTabletMissions;
        row.Setup(status, this);
        LayoutRows();
        return row;
    }

    public List<MissionItem> GetActiveMissionItems() => Rows.Where(r => r != null && !r.IsDestroyed).ToList();

    private void LayoutRows()
    {
        Rows.RemoveAll(r => r == null || r.IsDestroyed);
        // The island and the hint fill the space below one or two rows.
        Transform.Find(MISSION_TAB_PATH + "/Island")?.SceneObject.SetActive(Rows.Count <= 2);
        Transform.Find(MISSION_TAB_PATH + "/Hint")?.SceneObject.SetActive(Rows.Count <= 2);
        for (int i = 0; i < Rows.Count; i++)
        {
            var rect = Rows[i].GetComponent<RectTransform>();
            if (rect != null) rect.AnchoredPosition = new System.Numerics.Vector2(0f, -ROW_HEIGHT / 2f - i * (ROW_HEIGHT + ROW_GAP));
        }
    }

    public void SetupDayProgress()
    {
        int day = PlayerStatus.GetCurrentDay();
        int chapter = PlayerStatus.GetCurrentChapter();
        dayNumber = day + 1;
        chapterNumber = chapter + 1;
        SetText(DAY_TEXT_PATH, TownUi.T(DAY_LABEL_LOCALE_KEY, "Day {[value]}").Replace("{[value]}", dayNumber.ToString(CultureInfo.InvariantCulture)));
        SetText(CHAPTER_TEXT_PATH, TownUi.T(CHAPTER_LABEL_LOCALE_KEY, "Chapter {[chapterValue]}").Replace("{[chapterValue]}", chapterNumber.ToString(CultureInfo.InvariantCulture)));
        DayTitleKey = TitleKey(chapter, day);
        SetText(DAY_TITLE_PATH, TownUi.T(DayTitleKey, ""));
        UpdateDayProgress();
        // Looking at the tablet answers its warning.
        CityBuildingHUDController.instance?.TabletButton?.warningIcon?.SetActive(false);
    }

    public void UpdateDayProgress()
    {
        float progress = manager?.GetDayProgress() ?? 0f;
        Image fill = Transform.Find(DAY_BAR_PATH)?.SceneObject.GetComponent<Image>();
        TownUi.SetFill(fill, progress / 100f);
        SetText(DAY_PERCENT_PATH, MissionProgressHUD.ProgressText(progress, 100f, false));
    }

    private void SetText(string path, string value)
    {
        Text text = Transform.Find(path)?.SceneObject.GetComponent<Text>();
        if (text != null) text.Value = value;
    }

    /// <summary>A row finished its mission: the manager records it; freed missions get rows; a due narrative plays.</summary>
    public void UpdateTabletMissions(MissionStatus status)
    {
        if (manager == null) return;
        MissionStatus[] freed = manager.MissionComplete(status);
        Lock(false);
        ClickedOnTryMission = false;
        Rows.RemoveAll(r => r == null || r.IsDestroyed || r.Status.id == status.id);
        NarrativeConfig unlocked = manager.GetNarrativeUnlockById(status.id);
        bool startDue = manager.HasNarrativeToPlay();
        if (unlocked != null || startDue)
        {
            if (unlocked == null || !MissionManager.IsEmptyNarrative(unlocked))
            {
                DialogManager.Instance.WillPlay = true;
                OnHide += () => manager.PlayInitialNarrative(unlocked);
                HidePopUp();
                return;
            }

            LoadNewMissions(manager.NarrativeComplete(unlocked));
            return;
        }

        LoadNewMissions(freed);
        LayoutRows();
        if (MissionManager.GetPlayerFinishedStory())
        {
            OnHide += () => MapScreenFlowController.Instance?.ShowEndGamePopup();
            HidePopUp();
        }
    }
}

/// <summary>
/// One active mission on the tablet: icon, the current step's text and shell cost, a progress bar for a mission of
/// several steps and the pay button (or the chapter download button at the end of a chapter not yet fetched).
/// </summary>
public class MissionItem : Behaviour
{
    public const string TOPBAR_ELEMENT_ID = "TopBar";
    public const string MISSION_POPUP_ACTION_TEXT_LOCALE_KEY = "mission_popup_action_text";
    public const string MISSION_COMPLETED_SOURCE = "kMissionCompleted";
    public const string NO_TEMPLATE = "MissionItem: step {0} of mission {1} has no narrative template to play";
    public const string TOP_BAR_SHELLS = "Shells/Value";
    public const string START_SOUND = "sfx_task_start_new";
    public const string DONE_SOUND = "sfx_task_done";

    public float showDelay = 0.15f;
    public float closePopupDelay = 0.2f;

    public event Action<MissionStatus> OnFinishMission;

    private MissionTabletPopup tablet;
    private MissionStatus _missionStatus;
    private int _currentStep;
    private int _animatedShellCount;
    private bool _isNewMission;
    private bool _clicked;
    private bool _stepRecorded;
    private int _displayedShells;
    private float _paymentStart;

    public MissionStatus Status => _missionStatus;

    public int CurrentStep => _currentStep;

    /// <summary>Seconds after the press at which each shell of the payment started flying.</summary>
    public List<float> FlightStarts { get; } = new List<float>();

    /// <summary>The shell count the top bar shows while shells fly (never written to the wallet).</summary>
    public int DisplayedShells => _displayedShells;

    public Button PayButton => Find<Button>("Pay");
    public Button DownloadButton => Find<Button>("Download");
    public Text StepText => Find<Text>("Step");
    public Text CostText => Find<Text>("Cost/Value");
    public SceneObject CostIcon => Transform.Find("Cost")?.SceneObject;
    public SceneObject DoneMark => Transform.Find("Done")?.SceneObject;
    public Image ProgressFill => Find<Image>("Progress/Fill");

    private T Find<T>(string path) where T : Behaviour => Transform.Find(path)?.SceneObject?.GetComponent<T>();

    public void Setup(MissionStatus status, MissionTabletPopup owner)
    {
        _missionStatus = status;
        tablet = owner;
        MissionConfig mission = _missionStatus.missionConfig;
        if (mission == null)
        {
            QZDebug.LogError(string.Format(CultureInfo.InvariantCulture, "MissionItem: missionConfig is null! chapter: {0} day: {1}", PlayerStatus.GetCurrentChapter(), PlayerStatus.GetCurrentDay()), source: nameof(MissionItem));
            PayButton?.SceneObject.SetActive(false);
            return;
        }

        if (owner == null) QZDebug.LogError("MissionItem: does not contain MissionTabletPopup!", source: nameof(MissionItem));
        bool download = IsNewChapterAvailable() && !IsNextChapterDownloaded();
        PayButton?.SceneObject.SetActive(!download);
        DownloadButton?.SceneObject.SetActive(download);
        if (_missionStatus.totalSteps == -1)
        {
            _isNewMission = true;
            _missionStatus.totalSteps = mission.steps.Count;
        }

        if (_missionStatus.totalSteps <= 0) return;
        _currentStep = _missionStatus.completedSteps;
        SetText("Pay/Label", TownUi.T(MISSION_POPUP_ACTION_TEXT_LOCALE_KEY, "Do it!"));
        Image icon = Find<Image>("Icon");
        if (icon != null && MapArt.Get(mission.icon) is Sprite sprite) icon.Sprite = sprite;
        SceneObject progress = Transform.Find("Progress")?.SceneObject;
        progress?.SetActive(_missionStatus.totalSteps > 1);
        int shown = _missionStatus.totalSteps > 1 ? _missionStatus.completedSteps - _missionStatus.increaseSteps : 0;
        if (_missionStatus.totalSteps > 1 && _currentStep >= _missionStatus.totalSteps)
        {
            _currentStep = _missionStatus.totalSteps - 1;
            shown = _missionStatus.completedSteps - 1;
        }
        else if (_missionStatus.totalSteps == 1)
        {
            _currentStep = 0;
        }

        int at = Math.Clamp(_currentStep, 0, mission.steps.Count - 1);
        string key = mission.steps.Count > 0 ? mission.steps[at].description : "";
        SetText("Step", TownUi.T(key, key));
        bool done = _missionStatus.completedSteps >= _missionStatus.totalSteps;
        int cost = mission.GetStepCost(_currentStep);
        SetCost(done ? 0 : cost);
        UpdateProgressionBar(shown);
    }

    private void SetCost(int cost)
    {
        CostIcon?.SetActive(cost > 0);
        if (CostText != null) CostText.Value = cost > 0 ? cost.ToString(CultureInfo.InvariantCulture) : "";
    }

    private void SetText(string path, string value)
    {
        Text text = Find<Text>(path);
        if (text != null) text.Value = value;
    }

    public void UpdateProgressionBar(int completedSteps)
    {
        int total = Math.Max(1, _missionStatus.totalSteps);
        TownUi.SetFill(ProgressFill, completedSteps / (float)total);
        SetText("Progress/Value", MissionProgressHUD.ProgressText(completedSteps, total, true));
    }

    /// <summary>The step to pay holds the new-day card at the end of a chapter whose next chapter is listed but not here.</summary>
    public bool IsNewChapterAvailable()
    {
        MissionManager manager = Map.MissionManager ?? MissionManager.Instance;
        if (manager == null || _missionStatus.missionConfig == null) return false;
        return StoryDLCManager.Instance.IsNextChapterOnDLCList() && manager.NeedsNextChapter(_missionStatus);
    }

    public bool IsNextChapterDownloaded() => (Map.MissionManager ?? MissionManager.Instance)?.IsNextChapterDownloaded() ?? true;

    protected override void OnStart()
    {
        if (_missionStatus.missionConfig == null) return;
        MissionManager manager = Map.MissionManager ?? MissionManager.Instance;
        if (PayButton != null) PayButton.OnClick += TryMission;
        if (DownloadButton != null) DownloadButton.OnClick += TryDownloadChapter;
        if (_isNewMission)
        {
            _isNewMission = false;
            manager?.UpdateTargetMissionStatus(_missionStatus);
            return;
        }

        bool oneStepDone = _missionStatus.totalSteps == 1 && _missionStatus.completedSteps >= 1;
        bool stepsToShow = _missionStatus.increaseSteps > 0 || (_missionStatus.totalSteps > 1 && _missionStatus.completedSteps >= _missionStatus.totalSteps);
        if (oneStepDone)
        {
            LockTablet();
            Lock();
            CheckMissionDone();
        }
        else if (stepsToShow)
        {
            LockTablet();
            Lock();
            UpdateProgressionBar(_missionStatus.completedSteps);
            _missionStatus.increaseSteps = 0;
            manager?.UpdateTargetMissionStatus(_missionStatus);
            QZTimer.RunWithDelay(0.4f, CheckMissionDone);
        }
    }

    /// <summary>Hides the pay button.</summary>
    public void Lock() => PayButton?.SceneObject.SetActive(false);

    public void LockTablet()
    {
        if (tablet == null) return;
        tablet.Lock(true);
        tablet.ClickedOnTryMission = true;
    }

    public void CheckMissionDone()
    {
        if (IsDestroyed) return;
        if (_missionStatus.completedSteps != _missionStatus.totalSteps)
        {
            QZTimer.RunWithDelay(0.2f, () =>
            {
                if (IsDestroyed) return;
                PayButton?.SceneObject.SetActive(true);
                SetCost(_missionStatus.missionConfig.GetStepCost(_missionStatus.completedSteps));
                tablet?.Lock(false);
                if (tablet != null) tablet.ClickedOnTryMission = false;
            });
            return;
        }

        DoneMark?.SetActive(true);
        QZTimer.RunWithDelay(0.5f, () =>
        {
            QZApp.Audio?.PlaySound(DONE_SOUND, false, -1);
            QZTimer.RunWithDelay(0.3f, () =>
            {
                if (IsDestroyed) return;
                MissionStatus status = _missionStatus;
                SceneObject.SetActive(false);
                SceneObject.Destroy(SceneObject);
                OnFinishMission?.Invoke(status);
            });
        });
    }

    /// <summary>The pay button: checks the shells, flies one shell per shell of the cost, then closes the tablet.</summary>
    public void TryMission()
    {
        if (tablet == null || _missionStatus.missionConfig == null) return;
        if (CityBuildingHUDController.instance == null) QZDebug.LogError("MissionItem: could not find CityBuildingHUDController", source: nameof(MissionItem));
        if (tablet.ClickedOnTryMission || _clicked) return;
        tablet.ClickedOnTryMission = true;
        int cost = _missionStatus.missionConfig.GetStepCost(_currentStep);
        // Affordability is read from the wallet, not from the counter's capped form.
        if (PlayerStatus.GetCurrentShells() - cost < 0)
        {
            tablet.ClickedOnTryMission = false;
            tablet.OnHide += () =>
            {
                QZScreenBase notice = MapScreenFlowController.Instance?.ShowNotEnoughShellsPopup();
                if (notice != null) notice.OnHide += () => { if (!PlayerStatus.GetPlayerFinishedMatch3()) MapScreenFlowController.Instance?.ShowPreGame(); };
            };
            tablet.HidePopUp();
            return;
        }

        CityBuildingHUDController.instance?.TopBar?.DisableButtons();
        tablet.Lock(true);
        _animatedShellCount = cost;
        _displayedShells = HUDShellsManager.Clamp(PlayerStatus.GetCurrentShells());
        _paymentStart = GameTime.Time;
        FlightStarts.Clear();
        if (cost <= 0)
        {
            QZTimer.RunWithDelay(closePopupDelay * 0.5f, Lock);
            CompletedStepFeedback();
            return;
        }

        for (int i = 0; i < cost; i++)
        {
            QZTimer.RunWithDelay(showDelay * i, FlyOneShell);
        }
    }

    private void FlyOneShell()
    {
        if (IsDestroyed) return;
        FlightStarts.Add(GameTime.Time - _paymentStart);
        _displayedShells = Math.Max(0, _displayedShells - 1);
        ShowDisplayedShells();
        QZApp.Audio?.PlaySound(START_SOUND, false, -1);
        Transform from = CityBuildingHUDController.instance?.TopBar?.shellTransformReference;
        Transform to = CostIcon?.Transform;
        if (from != null && to != null && ScreenManager.Exists)
        {
            AnimatedPathShell.Fly(ScreenManager.instance.GetCanvas(Lumaris.Presentation.CanvasLayer.OVERLAY), from, to, ShellLanded);
        }
        else
        {
            ShellLanded();
        }
    }

    private void ShowDisplayedShells()
    {
        Text counter = CityBuildingHUDController.instance?.TopBar?.Transform.Find(TOP_BAR_SHELLS)?.SceneObject.GetComponent<Text>();
        if (counter != null) counter.Value = _displayedShells.ToString(CultureInfo.InvariantCulture);
    }

    private void ShellLanded()
    {
        if (--_animatedShellCount > 0 || IsDestroyed) return;
        Lock();
        CompletedStepFeedback();
    }

    private void CompletedStepFeedback()
    {
        _clicked = true;
        QZApp.Audio?.PlaySound(DONE_SOUND, false, -1);
        tablet.Lock(false);
        int step = _missionStatus.completedSteps;
        NarrativeTemplate template = step < _missionStatus.missionConfig.steps.Count ? _missionStatus.missionConfig.steps[step].narrativeAction : null;
        tablet.OnHide += () =>
        {
            tablet.ClickedOnTryMission = false;
            if (_clicked) ShowAdvertThenNarrative(template);
        };
        DialogManager.Instance.WillPlay = template != null;
        tablet.Hide(closePopupDelay, true);
    }

    /// <summary>The advert shown between the payment and its narrative, or null.</summary>
    private NarrativeTemplate _afterAdvert;

    /// <summary>The tablet has hidden after a payment: the interstitial when one is ready, then the step's narrative.</summary>
    private void ShowAdvertThenNarrative(NarrativeTemplate template)
    {
        string placement = GameLocations.Interstitial.MISSION_COMPLETED;
        if (!AdsManager.IsInterstitialReady(placement))
        {
            PlayStepNarrative(template);
            return;
        }

        _afterAdvert = template;
        AdsManager.OnInterstitialDismissed += OnAdvertDismissed;
        AdsManager.OnInterstitialShowFailed += OnAdvertShowFailed;
        if (!AdsManager.ShowInterstitial(placement))
        {
            // Refused on the spot: the narrative goes on at once and a late failure report is not listened to.
            RemoveAdvertCallbacks();
            PlayStepNarrative(template);
        }
    }

    private void OnAdvertDismissed(string placement) => AfterAdvert();

    private void OnAdvertShowFailed(string placement, Lumaris.Services.Zephro.ZephroException error) => AfterAdvert();

    private void AfterAdvert()
    {
        RemoveAdvertCallbacks();
        if (_clicked) PlayStepNarrative(_afterAdvert);
    }

    private void RemoveAdvertCallbacks()
    {
        AdsManager.OnInterstitialDismissed -= OnAdvertDismissed;
        AdsManager.OnInterstitialShowFailed -= OnAdvertShowFailed;
    }

    private void PlayStepNarrative(NarrativeTemplate template)
    {
        _clicked = false;
        _afterAdvert = null;
        if (template == null)
        {
            // A step without a narrative is still a step: it is recorded at once.
            QZDebug.LogError(string.Format(CultureInfo.InvariantCulture, NO_TEMPLATE, _missionStatus.completedSteps, _missionStatus.id), source: nameof(MissionItem));
            RecordStep();
            return;
        }

        DialogManager.LoadDialogAndPlay(template, RecordStep);
    }

    /// <summary>The narrative ended: the step is recorded, its shells taken and the map changes written, once.</summary>
    public void RecordStep()
    {
        if (_stepRecorded) return;
        _stepRecorded = true;
        int cost = _missionStatus.missionConfig.GetStepCost(_missionStatus.completedSteps);
        _missionStatus.increaseSteps++;
        _missionStatus.completedSteps++;
        (Map.MissionManager ?? MissionManager.Instance)?.StepComplete(_missionStatus);
        // Only the step's cost leaves the wallet; the counter's shown (capped) value is never written back.
        PlayerStatus.SetCurrentShells(Math.Max(0, PlayerStatus.GetCurrentShells() - cost), MISSION_COMPLETED_SOURCE);
        Map.ElementsModel?.CommitChanges();
        CityBuildingHUDController.instance?.TopBar?.EnableButtons();
    }

    public void TryDownloadChapter() => MapScreenFlowController.Instance?.ChapterDownload?.StartFakeHome();
}

/// <summary>
/// A tab button of the tablet: a toggle with its label found below it. Unselected it shows its label in the
/// tablet's blue-grey and can be pressed; selected, in the tab colour and not pressable.
/// </summary>
public class TabletButton : Behaviour
{
    public static readonly Color UnselectedColor = Color.FromBytes(81, 106, 139, 255);

    /// <summary>The label found below the button when it is created.</summary>
    public Text ButtonText { get; private set; }

    protected override void OnCreated() => ButtonText = SceneObject.GetComponentInChildren<Text>();

    /// <summary>The unselected look: label colour and the toggle pressable again.</summary>
    public void ChangeButtonSelectedColor()
    {
        ButtonText ??= SceneObject.GetComponentInChildren<Text>();
        if (ButtonText != null) ButtonText.Color = UnselectedColor;
        Toggle toggle = GetComponent<Toggle>();
        if (toggle != null) toggle.Interactable = true;
        SetBack(UiStyle.TabOff);
    }

    /// <summary>The selected look: the label in the given colour and the toggle no longer pressable.</summary>
    public void ShowSelected(Color color)
    {
        ButtonText ??= SceneObject.GetComponentInChildren<Text>();
        if (ButtonText != null) ButtonText.Color = color;
        Toggle toggle = GetComponent<Toggle>();
        if (toggle != null)
        {
            toggle.SetIsOnWithoutNotify(true);
            toggle.Interactable = false;
        }

        SetBack(UiStyle.TabOn);
    }

    private void SetBack(string sprite)
    {
        Image back = GetComponent<Image>();
        Sprite art = UiStyle.Get(sprite);
        if (back != null && art != null) back.Sprite = art;
    }
}
