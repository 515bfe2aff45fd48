using System.Globalization;
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.Tweening;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3View;
using Lumaris.Presentation;
using CanvasLayer = Lumaris.Presentation.CanvasLayer;

namespace Lumaris.Town;

/// <summary>
/// The town map's heads-up display: which of its elements are unlocked, the map HUD on and off, the bundle button
/// kept current on a timer, the top bar's buttons and the stage button wired to the pre-level flow.
/// </summary>
public class CityBuildingHUDController : Behaviour
{
    public const string TOP_BAR_ELEMENT_ID = "TopBar";
    public const string MAP_BOTTOM_HUD_GROUP = "MapBottomHUD";
    public const string MISSION_TABLET_ELEMENT_ID = "MissionTablet";
    public const string VIDEO_AD_ELEMENT_ID = "VideoAd";
    public const string MODULAR_BUNDLE_ELEMENT_ID = "ModularBundle";
    public const string FACEBOOK_CONNECT_ELEMENT_ID = "FacebookConnect";
    public const string FACEBOOK_INBOX_ELEMENT_ID = "FacebookInbox";
    public const string EVENT_ACCESS_BUTTON_ID = "ParallelProgressionMap";
    public const string DAILY_REWARD_BUTTON_ELEMENT_ID = "DailyReward";
    public const string PRE_GAME_ELEMENT_ID = "PreGame";
    public const float BUNDLE_CHECK_SECONDS = 1000f;

    public static CityBuildingHUDController instance { get; private set; }

    static CityBuildingHUDController()
    {
        EngineHost.AfterReset += () => instance = null;
    }

    private readonly List<string> _defaultHUDState = new List<string> { TOP_BAR_ELEMENT_ID, MAP_BOTTOM_HUD_GROUP };
    private HUDController _hudController;
    private QZStopWatch _qzTimerModularBundle;
    private QZConditionWatcher _startupBarWait;
    private IMapSpecialEvent subscribedEvent;

    public CanvasLayer _defaultCanvasLayer = CanvasLayer.DEFAULT;

    public HUDTopBar TopBar { get; private set; }

    public HUDStageButton StageButton { get; private set; }

    public HUDTabletButton TabletButton { get; private set; }

    /// <summary>The element's button (none when the element is not made).</summary>
    public Button GetButton(string elementId) => _hudController?.GetInstantiatedElement(elementId)?.GetComponent<Button>();

    public void Init()
    {
        instance = this;
        MapHudTemplates.Register();
        foreach (string group in MapPorts.ExtraHudGroups)
            if (!_defaultHUDState.Contains(group)) _defaultHUDState.Add(group);
        _hudController = HUDController.instance;

        LiveOpsServices.BundleOffers?.CheckAvailableOffer();
        IMapSpecialEvent specialEvent = MapPorts.SpecialEvent;
        if (specialEvent != null && specialEvent.IsLoaded)
        {
            specialEvent.OnEventEnd += CheckForParallelEventEnd;
            subscribedEvent = specialEvent;
        }

        MapAdsManager.instance.InitRewardedAd();
        _hudController.OnUpdateHUD += UpdateElementsUnlocks;
        // Every element is made up front, so each button is wired once.
        foreach (string id in MapHudTemplates.ElementIds) _hudController.GetInstantiatedElement(id);
        AttachComponents();
        // Their pictures (hidden marks and pointers included, the slots' own too) go on the GPU while the map
        // loads, not in the frame one first shows.
        foreach (string id in MapHudTemplates.ElementIds) TextureUploads.RequestPictures(_hudController.GetInstantiatedElement(id)?.SceneObject);
        if (PlayerStatus.GetIsHUDUnlocked()) EnableHUD();
        else _hudController.SetDefaultAsNoElements(true);

        // The first offer waits for the start-up bar to leave, so its popup does not cover the bar.
        if (StartupBarGone()) RestartBundleChecks();
        else _startupBarWait = QZTimer.RunWhenCondition(StartupBarGone, RestartBundleChecks);

        // The stage button opens the map's own pre-level flow, in place of what it did before.
        if (StageButton == null) QZDebug.LogError("CityBuildingHUDController: the PreGame element has no stage button", source: nameof(CityBuildingHUDController));
        else StageButton.OnPlay = OnPlayPressed;

        FlyWonShells();
    }

    /// <summary>The shell flying from the stage button to the shell counter after a level brought shells.</summary>
    public AnimatedPathShell FlyingShell { get; private set; }

    private void FlyWonShells()
    {
        int shells = PlayerStatus.GetCurrentShells();
        int lastShown = Prefs.GetInt(AnimatedPathShell.LAST_SHOWN_SHELLS, shells);
        Prefs.SetInt(AnimatedPathShell.LAST_SHOWN_SHELLS, shells);
        Transform from = _hudController.GetInstantiatedElement(PRE_GAME_ELEMENT_ID)?.Transform;
        Transform to = TopBar?.shellTransformReference;
        if (!AnimatedPathShell.ShouldFly(PlayerStatus.wonMatch3Stage, shells, lastShown) || from == null || to == null || !ScreenManager.Exists) return;
        // Once the HUD has slid in, the shell flies from where the level was started.
        _hudController.RunWhenHUDAnimationIsFinished(() =>
        {
            if (!Alive(this) || !Alive(from.SceneObject) || !Alive(to.SceneObject)) return;
            FlyingShell = AnimatedPathShell.Fly(ScreenManager.instance.GetCanvas(CanvasLayer.OVERLAY), from, to,
                () => { if (Alive(to.SceneObject)) to.TweenScale(1f, 0.01f).Play(); });
        });
    }

    private void OnPlayPressed() => MapScreenFlowController.Instance?.ShowPreGame();

    private void AttachComponents()
    {
        HUDElement top = _hudController.GetInstantiatedElement(TOP_BAR_ELEMENT_ID);
        if (top != null) TopBar = top.GetComponent<HUDTopBar>() ?? top.SceneObject.AddComponent<HUDTopBar>();
        StageButton = _hudController.GetInstantiatedElement(PRE_GAME_ELEMENT_ID)?.GetComponent<HUDStageButton>();
        TabletButton = _hudController.GetInstantiatedElement(MISSION_TABLET_ELEMENT_ID)?.GetComponent<HUDTabletButton>();
        Wire(VIDEO_AD_ELEMENT_ID, () => MapScreenFlowController.Instance?.ShowRewardedVideo());
        Wire(FACEBOOK_CONNECT_ELEMENT_ID, () => MapScreenFlowController.Instance?.ShowFacebookConnectReward());
        Wire(FACEBOOK_INBOX_ELEMENT_ID, () => MapPorts.Social?.ShowInbox());
        Wire(EVENT_ACCESS_BUTTON_ID, () =>
        {
            DisableHUD(null);
            MapPorts.SpecialEvent?.OpenEventMap();
        });
        // The daily reward fills its button: its tap opens the popup (ShowDailyReward), the first-time pointer. The
        // bundle button is filled when an offer is set up (InitializeBundleHUD); its tap reopens the offer.
        HUDElement daily = _hudController.GetInstantiatedElement(DAILY_REWARD_BUTTON_ELEMENT_ID);
        if (daily != null) MapPorts.DailyRewardButton?.Setup(daily.SceneObject);
    }

    private static bool StartupBarGone() =>
        !InitializationProgressBar.Exists || InitializationProgressBar.Instance.progressBarUI?.canvasGroup == null
        || InitializationProgressBar.Instance.progressBarUI.canvasGroup.Alpha <= 0f;

    private void Wire(string id, Action action)
    {
        Button button = GetButton(id);
        if (button == null) return;
        button.OnClick += action;
    }

    protected override void OnDestroyed()
    {
        if (_hudController != null) _hudController.OnUpdateHUD -= UpdateElementsUnlocks;
        if (subscribedEvent != null) subscribedEvent.OnEventEnd -= CheckForParallelEventEnd;
        _qzTimerModularBundle?.Kill();
        if (_startupBarWait != null && _startupBarWait.IsActive) _startupBarWait.Stop();
        // The elements belong to the map: the level builds its own HUD.
        foreach (string id in MapHudTemplates.ElementIds)
        {
            HUDElement element = HUDController.Exists ? (HUDController.instance.IsInstantiated(id) ? HUDController.instance.GetInstantiatedElement(id) : null) : null;
            if (element != null) SceneObject.Destroy(element.SceneObject);
        }

        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnPause(bool paused)
    {
        if (!paused) RestartBundleChecks();
    }

    protected override void OnFocus(bool focused)
    {
        if (focused) RestartBundleChecks();
    }

    private void RestartBundleChecks()
    {
        // On resume before the start-up bar left, the waiting first check stays the one to run.
        if (_startupBarWait != null && _startupBarWait.IsActive) return;
        CheckForActiveBundles();
        StartModularBundleTimer();
    }

    public void EnableHUD()
    {
        bool noScreen = !ScreenManager.Exists || !ScreenManager.instance.HasActiveScreen();
        _hudController.SetDefaultHUDState(_defaultHUDState, _defaultCanvasLayer, noScreen);
    }

    public void DisableHUD(Action callback)
    {
        _hudController.SetDefaultAsNoElements(true);
        _hudController.RunWhenHUDAnimationIsFinished(callback);
    }

    public static void UnlockHUD()
    {
        PlayerStatus.SetIsHUDUnlocked(true);
        instance?.EnableHUD();
    }

    /// <summary>The unlock rules of the map HUD's elements, evaluated on every HUD update.</summary>
    public static IEnumerable<(string id, bool unlocked)> Unlocks(MapHudFacts facts)
    {
        yield return (MISSION_TABLET_ELEMENT_ID, !facts.StoryFinished);
        yield return (VIDEO_AD_ELEMENT_ID, facts.CanShowVideoAd);
        yield return (MODULAR_BUNDLE_ELEMENT_ID, facts.HasBundleOffer && facts.AlreadyShowedActiveOffer);
        yield return (FACEBOOK_INBOX_ELEMENT_ID, facts.SocialLoggedIn);
        yield return (FACEBOOK_CONNECT_ELEMENT_ID, facts.ConnectRewardAvailable);
        yield return (EVENT_ACCESS_BUTTON_ID, facts.EventLoaded && facts.EventStarted && !facts.EventOver);
        yield return (DAILY_REWARD_BUTTON_ELEMENT_ID, facts.DailyRewardAvailable);
    }

    public static MapHudFacts CurrentFacts()
    {
        IDailyRewardManager daily = AppManager.DailyRewardSource?.Invoke();
        daily?.UpdateTimeReferencesAndPersistence();
        IMapSpecialEvent specialEvent = MapPorts.SpecialEvent;
        IBundleOffers offers = LiveOpsServices.BundleOffers;
        bool hasOffer = offers != null && offers.HasBundleOffer();
        return new MapHudFacts
        {
            StoryFinished = Map.MissionManager != null && MissionManager.GetPlayerFinishedStory(),
            CanShowVideoAd = MapAdsManager.instance.CanShowVideoAd(),
            HasBundleOffer = hasOffer,
            AlreadyShowedActiveOffer = hasOffer && offers.AlreadyShowedActiveOffer(),
            SocialLoggedIn = MapPorts.Social?.IsLoggedIn ?? false,
            ConnectRewardAvailable = MapPorts.Social?.IsRewardedConnectionAvailable ?? false,
            EventLoaded = specialEvent?.IsLoaded ?? false,
            EventStarted = specialEvent?.GetEventStarted() ?? false,
            EventOver = specialEvent?.GetIsEventOver() ?? true,
            DailyRewardAvailable = daily?.hasDailyRewardAvailable ?? false,
        };
    }

    public void UpdateElementsUnlocks()
    {
        foreach ((string id, bool unlocked) in Unlocks(CurrentFacts())) _hudController.SetElementUnlock(id, unlocked);
    }

    public void StartModularBundleTimer()
    {
        _qzTimerModularBundle?.Kill();
        _qzTimerModularBundle = QZTimer.RunWithDelay(BUNDLE_CHECK_SECONDS, CheckForActiveBundles, -1);
    }

    public void CheckForActiveBundles()
    {
        IBundleOffers offers = LiveOpsServices.BundleOffers;
        if (offers == null) return;
        offers.CheckAvailableOffer();
        if (!PlayerStatus.GetIsHUDUnlocked() || !offers.HasBundleOffer()) return;
        if (!offers.AlreadyShowedActiveOffer())
        {
            offers.ShowAndStartActiveOffer(popup =>
            {
                // A failed purchase opens the offer again, as from the button.
                MapScreenFlowController.ReopenOnFailedPurchase(popup);
                InitializeBundleHUD();
            });
            return;
        }

        InitializeBundleHUD();
        if (!ScreenManager.Exists || !ScreenManager.instance.HasActiveScreen()) _hudController.SetDefaultHUDState(_defaultHUDState, _defaultCanvasLayer, true);
    }

    public void InitializeBundleHUD()
    {
        HUDElement element = _hudController.GetInstantiatedElement(MODULAR_BUNDLE_ELEMENT_ID);
        if (element != null) MapPorts.BundleButton?.Setup(element.SceneObject);
        _hudController.SetElementUnlock(MODULAR_BUNDLE_ELEMENT_ID, true);
    }

    public void CheckForParallelEventEnd() => _hudController.SetElementUnlock(EVENT_ACCESS_BUTTON_ID, false);
}

/// <summary>What the map HUD's unlock rules read.</summary>
public struct MapHudFacts
{
    public bool StoryFinished;
    public bool CanShowVideoAd;
    public bool HasBundleOffer;
    public bool AlreadyShowedActiveOffer;
    public bool SocialLoggedIn;
    public bool ConnectRewardAvailable;
    public bool EventLoaded;
    public bool EventStarted;
    public bool EventOver;
    public bool DailyRewardAvailable;
}

/// <summary>The top bar on the map: the lives, shop ("+" on the coins) and settings buttons.</summary>
public class HUDTopBar : Behaviour
{
    public const string LIVES_BUTTON_ID = "LivesButton";
    public const string SHOP_BUTTON_ID = "ShopButton";
    public const string SETTINGS_BUTTON_ID = "SettingsButton";
    public const string SHELLS_ID = "Shells";

    public Button livesButton;
    public Button shopButton;
    public Button settingsButton;
    public Transform shellTransformReference;
    public List<SceneObject> plusIcons = new List<SceneObject>();
    public Color disabledSettingsButtonColor = new Color(0.55f, 0.55f, 0.55f, 1f);
    private Image _settingsImage;

    protected override void OnCreated()
    {
        // The shared top bar gets its map buttons. The counters keep one width from the bar's left end and the
        // settings button sits in the bar's right end, so at every window size nothing hangs below the bar where
        // the map's other buttons and the popups' own buttons go.
        livesButton = Button("Lives", LIVES_BUTTON_ID);
        shopButton = Button("Coins", SHOP_BUTTON_ID);
        string[] counters = { "Lives", "Coins", SHELLS_ID };
        for (int i = 0; i < counters.Length; i++) PlaceCounter(Transform.Find(counters[i])?.SceneObject.GetComponent<RectTransform>(), i);
        SceneObject settings = Transform.Find(SETTINGS_BUTTON_ID)?.SceneObject ?? MapHudTemplates.IconButton(SETTINGS_BUTTON_ID, Transform, "Art/Map/hud_settings",
            new Vector2(1f, 0f), new Vector2(1f, 1f));
        RectTransform cog = settings.GetComponent<RectTransform>();
        cog.Pivot = new Vector2(1f, 0.5f);
        cog.SizeDelta = new Vector2(SETTINGS_SIZE, -24f);
        cog.AnchoredPosition = new Vector2(-COUNTER_GAP, 0f);
        settingsButton = settings.GetComponent<Button>();
        _settingsImage = settings.GetComponent<Image>();
        shellTransformReference = Transform.Find(SHELLS_ID);
        SceneObject coins = Transform.Find("Coins")?.SceneObject;
        if (coins != null && coins.Transform.Find("Plus") == null)
        {
            plusIcons.Add(MapHudTemplates.Badge("Plus", coins.Transform, "Art/Map/badge_plus", new Vector2(0.78f, 0.2f), new Vector2(1.02f, 0.8f)));
        }
        else if (coins != null)
        {
            plusIcons.Add(coins.Transform.Find("Plus").SceneObject);
        }

        livesButton.OnClick += () => MapPorts.Screens?.ShowLivesPopup(true);
        shopButton.OnClick += () => MapPorts.Screens?.ShowShop(null);
        settingsButton.OnClick += () => MapPorts.Screens?.ShowSettings();
    }

    /// <summary>Width of a counter and the gap before it, and the settings button's width (canvas units).</summary>
    public const float COUNTER_WIDTH = 240f;
    public const float COUNTER_GAP = 16f;

    /// <summary>How far a counter's icon reaches out of the counter's left end, kept clear of the one before it.</summary>
    public const float COUNTER_ICON_OVERHANG = 56f;
    public const float SETTINGS_SIZE = 126f;

    private static void PlaceCounter(RectTransform rect, int index)
    {
        if (rect == null) return;
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 0.5f);
        rect.SizeDelta = new Vector2(COUNTER_WIDTH, -56f);
        rect.AnchoredPosition = new Vector2(COUNTER_ICON_OVERHANG + index * (COUNTER_WIDTH + COUNTER_ICON_OVERHANG), 6f);
    }

    private Button Button(string child, string name)
    {
        SceneObject obj = Transform.Find(child)?.SceneObject;
        if (obj == null) return new SceneObject(name).AddComponent<Button>();
        Button button = obj.GetComponent<Button>() ?? obj.AddComponent<Button>();
        button.TargetGraphic = obj.GetComponent<Image>();
        return button;
    }

    /// <summary>At level start: no button of the bar answers, the badges go and the settings button greys.</summary>
    public void DisableButtons()
    {
        livesButton.Interactable = false;
        shopButton.Interactable = false;
        settingsButton.Interactable = false;
        foreach (SceneObject plus in plusIcons) plus?.SetActive(false);
        if (_settingsImage != null) _settingsImage.Color = disabledSettingsButtonColor;
    }

    /// <summary>The map again: the buttons answer and the badges show.</summary>
    public void EnableButtons()
    {
        livesButton.Interactable = true;
        shopButton.Interactable = true;
        settingsButton.Interactable = true;
        foreach (SceneObject plus in plusIcons) plus?.SetActive(true);
        if (_settingsImage != null) _settingsImage.Color = Color.White;
    }

    protected override void OnEnabled()
    {
        if (settingsButton != null) EnableButtons();
    }

    public Transform GetElementTransformByName(string name)
    {
        switch (name)
        {
            case LIVES_BUTTON_ID: return livesButton?.Transform;
            case SHOP_BUTTON_ID: return shopButton?.Transform;
            case SETTINGS_BUTTON_ID: return settingsButton?.Transform;
            default:
                QZDebug.LogError("TopBar does not have element " + name, source: nameof(HUDTopBar));
                return null;
        }
    }
}

/// <summary>
/// The map's stage button: shows the player's current stage and follows it. While the current stage is a hard
/// level the skin group "HardLevel" is active, so every skinned part (this button's picture and number, the
/// pre-level popup, the level) takes the hard look and the hard mark shows; otherwise the group is off. Once the
/// main chain is finished the text is empty and the skins stay as they are.
/// </summary>
public class HUDStageButton : Behaviour
{
    public const string HARD_LEVEL_SKINGROUP = "HardLevel";
    public const string BACKGROUND_SKIN_ID = "StageButtonBackground";
    public const string LABEL_SKIN_ID = "StageButtonLabel";

    public Text currentStageText;
    public SceneObject hardMark;

    /// <summary>Translation key of a caption written before the number ("Stage 4"); none shows the number alone.</summary>
    public string captionKey;

    public bool ShowsHardLevel { get; private set; }

    static HUDStageButton()
    {
        EngineHost.AfterReset += () => DefaultPlay = null;
    }

    /// <summary>What a press does before the map HUD wires the button: the pre-level flow the composition gives.</summary>
    public static Action DefaultPlay { get; set; }

    /// <summary>What a press does once the map HUD has started: the map's own pre-level flow.</summary>
    public Action OnPlay;

    public void Press() => (OnPlay ?? DefaultPlay)?.Invoke();

    protected override void OnCreated() => PlayerStatus.currentStageChanged += Show;

    protected override void OnStart() => Refresh();

    protected override void OnDestroyed() => PlayerStatus.currentStageChanged -= Show;

    /// <summary>Shows the current stage again (after a change of language, for one).</summary>
    public void Refresh() => Show(PlayerStatus.GetCurrentStageIndex());

    public void Show(int stage)
    {
        if (PlayerStatus.GetPlayerFinishedMatch3())
        {
            if (currentStageText != null) currentStageText.Value = "";
            return;
        }

        ShowsHardLevel = ProgressionController.GetCurrentStageAt(stage - 1)?.IsHardLevel() ?? false;
        if (ShowsHardLevel) SkinManager.instance.ActivateSkinGroup(HARD_LEVEL_SKINGROUP);
        else SkinManager.instance.DeactivateSkinGroup(HARD_LEVEL_SKINGROUP);
        hardMark?.SetActive(ShowsHardLevel);
        if (currentStageText == null) return;
        string number = stage.ToString(CultureInfo.InvariantCulture);
        currentStageText.Value = string.IsNullOrEmpty(captionKey) ? number : LocalizationSystem.Get(captionKey, captionKey) + " " + number;
    }
}

/// <summary>The mission tablet button: its warning badge and the first day's tutorial arrow.</summary>
public class HUDTabletButton : Behaviour
{
    public SceneObject warningIcon;
    public SceneObject tutorialArrow;
    private MissionManager manager;

    protected override void OnStart()
    {
        manager = Map.MissionManager;
        if (manager == null) return;
        manager.OnUpdateWarningSign += RefreshWarning;
        manager.OnCompleteMission += RefreshArrow;
        manager.OnFinishTutorialDialogue += RefreshArrow;
        RefreshWarning();
        if (PlayerStatus.wonMatch3Stage && ShellsCoverANextStep(manager.ActiveMissions, PlayerStatus.GetCurrentShells())) warningIcon?.SetActive(true);
        RefreshArrow();
        GetComponent<Button>().OnClick += () => MapScreenFlowController.Instance?.ShowMissionTablet();
    }

    protected override void OnDestroyed()
    {
        if (manager == null) return;
        manager.OnUpdateWarningSign -= RefreshWarning;
        manager.OnCompleteMission -= RefreshArrow;
        manager.OnFinishTutorialDialogue -= RefreshArrow;
    }

    private void RefreshWarning() => warningIcon?.SetActive(manager.WarningSignActive);

    private void RefreshArrow() => tutorialArrow?.SetActive(PlayerStatus.GetCurrentChapter() <= 0 && PlayerStatus.GetCurrentDay() <= 0 && manager.GetDayProgress(recordedOnly: true) == 0);

    /// <summary>Some active mission is not complete and the shells pay its next step.</summary>
    public static bool ShellsCoverANextStep(IEnumerable<MissionStatus> active, int shells)
    {
        if (active == null)
        {
            QZDebug.LogError("HUDTabletButton: MissionManager.instance.ActiveMissions is null!", source: nameof(HUDTabletButton));
            return false;
        }

        return active.Any(m => m.missionConfig != null && m.completedSteps != m.totalSteps && shells >= m.missionConfig.GetStepCost(m.completedSteps));
    }
}

/// <summary>The shown shell count (0..9999), shared while shells fly during a mission step.</summary>
public class HUDShellsManager : Behaviour
{
    public const int MAX = 9999;
    private static HUDShellsManager _instance;

    static HUDShellsManager()
    {
        EngineHost.AfterReset += () => _instance = null;
    }

    public static HUDShellsManager instance
    {
        get
        {
            if (!Alive(_instance)) new SceneObject(nameof(HUDShellsManager)).AddComponent<HUDShellsManager>();
            return _instance;
        }
    }

    private int _currentShells;
    public Action OnUpdateShells;

    protected override void OnCreated()
    {
        if (Alive(_instance))
        {
            QZDebug.LogError("HUDShellsManager: Should not create another instance", source: nameof(HUDShellsManager));
            return;
        }

        _instance = this;
        PlayerStatus.currentShellsChanged += UpdateShells;
        _currentShells = Clamp(PlayerStatus.GetCurrentShells());
    }

    protected override void OnDestroyed()
    {
        PlayerStatus.currentShellsChanged -= UpdateShells;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public static int Clamp(int shells) => Math.Clamp(shells, 0, MAX);

    public int CurrentShells { get => _currentShells; set => _currentShells = Clamp(value); }

    public void UpdateShells()
    {
        _currentShells = Clamp(PlayerStatus.GetCurrentShells());
        OnUpdateShells?.Invoke();
    }

    public void IncreaseShells(int amount)
    {
        _currentShells = Clamp(_currentShells + amount);
        OnUpdateShells?.Invoke();
    }

    public void SavePlayerShells(string source) => PlayerStatus.SetCurrentShells(_currentShells, source);
}

/// <summary>The counters' shown forms: shells within 0..9999, coins within 0..999 999 grouped by blanks.</summary>
public static class HUDCounterText
{
    public const int MAX_SC = 999_999;

    public static string Shells(int shells) => HUDShellsManager.Clamp(shells).ToString(CultureInfo.InvariantCulture);

    public static string Coins(int coins, CultureInfo culture = null) =>
        Math.Clamp(coins, 0, MAX_SC).ToString("N0", culture ?? CultureInfo.CurrentCulture).Replace(",", " ");
}
