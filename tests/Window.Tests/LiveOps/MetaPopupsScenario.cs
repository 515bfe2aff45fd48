/*
 * Plays the pre-level, booster purchase, lives refill and settings popups in a window, with a
 * wallet and profile set up in memory by Meta.Setup. Run registers two scenes, queues a chain of
 * steps on a Scenario and then hands it the window host, which is when the steps are played. Meta
 * looks the current map and popups up anew at each use, so the steps keep working when scenes are
 * reloaded. The names of the checks and screenshots are read again by MetaPopupsTests, which also
 * samples pixels at fixed positions.
 */
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Match3;
using Lumaris.Online;
using Lumaris.Presentation;
using Lumaris.Services.Analytics;
using Lumaris.Services.RemoteConfig;

namespace Window.Tests.LiveOps;

/// <summary>
/// In a window: the placeholder map's Play opens "preGame"; a booster without stock is bought for coins and the
/// level scene loads behind the loading screen; back on the map with no life, Play opens the refill popup, a
/// refill for coins fills the lives and Play opens "preGame" again; the settings switch the language and mute the
/// music. Screenshots at each step.
/// </summary>
public static class MetaPopupsScenario
{
    public const string Name = "meta-popups";
    /// <summary>
    /// Public because the test compares a pixel of level.png with it. As bytes it is about 76, 38
    /// and 115, which the test accepts within 12 per channel.
    /// </summary>
    public static readonly Color LevelColour = new Color(0.3f, 0.15f, 0.45f, 1f);

    public static int Run(string outputDir)
    {
        using var host = ScenarioWindow.Open(outputDir);
        PresentationRuntime.RegisterComponents();
        Scenes.Register("MapScene", 1, MapPlaceholderScene.Build);
        // The names given here are the keys the steps use with Scenes.Load and Scenes.Active, so a
        // renamed scene has to be changed in the steps too. Play leads to "Match3", which this
        // builder fills in place of the real level.
        Scenes.Register("Match3", 2, _ => BuildLevelStandIn());
        var s = new Scenario(outputDir, frameLimit: 3000);
        var m = new Meta();
        const BoosterInfo.PreGameBoosters booster = BoosterInfo.PreGameBoosters.DOUBLE_LINE;

        // Nothing in this chain is played while it is built; the lambdas run later, inside s.Run.
        // Setup has to stay the first step, because the steps after it use m.Wallet without a null
        // check.
        s.Do("a fresh profile with a wallet and lives", m.Setup)
            .Do("open the map", () => Scenes.Load("MapScene")).Wait(10)
            .Do("give the player coins and lives, and a booster with no stock", () =>
            {
                MetaScreens.Ensure();
                m.Wallet.SetCredits(PlayerStatus.SC_CREDIT, 5000, "QA");
                LivesManager.instance.IncreaseLives(5, "QA", 0);
                PlayerStatus.UnlockBooster(booster);
                // The stock must be zero: selecting the booster is expected to open the purchase
                // popup, and the later check wants exactly 3 in stock after one purchase.
                PlayerStatus.SetPreGameBoosterAmount(booster, 0, "QA");
            })
            .Check("map scene", () => m.Map != null).Wait(10)
            .Shot("map.png").Wait(2)
            .Press("press Play on the map", () => m.Map?.PlayButton).Wait(45)
            .Check("preGame shown", () => m.PreGame != null)
            .Shot("pregame.png").Wait(2)
            .Do("select the booster", () =>
            {
                // The toggle is flipped, not set to true. When the popup or button is missing the
                // step does nothing, and the check for the purchase popup that follows reports the
                // problem.
                var toggle = m.PreGame?.GetBoosterButton(booster)?.boosterUIButton;
                if (toggle != null) toggle.IsOn = !toggle.IsOn;
            })
            .Wait(45)
            .Check("purchase shown", () => m.Purchase != null)
            .Shot("purchase.png")
            .Check("purchase has a buy button", () => m.BuyButton != null)
            .Press("buy the booster", () => m.BuyButton).Wait(45)
            .Note(() => "coins " + PlayerStatus.GetCurrentSC() + " stock " + PlayerStatus.GetPreGameBoosterAmount(booster) + " flag " + PlayerPreGameParameters.DoubleLinePurchased + " purchase open " + (m.Purchase != null))
            .Check("bought 3", () => PlayerStatus.GetPreGameBoosterAmount(booster) == 3)
            .Check("booster selected", () =>
            {
                // Both sides are compared, the toggle on the popup and the booster's bit in the
                // player's active mask, so a toggle that looks on without the selection being
                // stored does not pass.
                var toggle = m.PreGame?.GetBoosterButton(booster)?.boosterUIButton;
                return toggle != null && toggle.IsOn && (PlayerStatus.Instance.playerBoosters.activePreGameBoosters & booster) != 0;
            })
            .Shot("bought.png").Wait(2)
            .Press("press Play on the pre-level popup", () => m.PreGame?.Transform.Find(PreLevelPopup.PLAY_BUTTON)?.SceneObject.GetComponent<Button>())
            .Wait(30)
            .WaitUntil("level loaded", () => Scenes.Active?.Name == "Match3").Wait(30)
            .Shot("level.png")
            .Do("back to the map", () => Scenes.Load("MapScene")).Wait(20)
            // The map's buttons answer once its HUD has slid in.
            .WaitUntil("the map's HUD is in", () => m.Map != null && m.Map.IsReady && HUDController.instance.IsHUDGroupShown(Lumaris.Town.CityBuildingHUDController.MAP_BOTTOM_HUD_GROUP)
                && m.Map.PlayButton is { IsInteractable: true }, settleFrames: 5)
            .Do("spend every life, keep 900 coins, press Play", () =>
            {
                // Takes away the 5 lives given at the start, so Play has to lead to the refill
                // popup. The 900 coins are the exact amount the refill must use up: the check
                // after it wants 5 lives and 0 coins.
                LivesManager.instance.IncreaseLives(-5, "QA", 0);
                m.Wallet.SetCredits(PlayerStatus.SC_CREDIT, 900, "QA");
                m.Map.PlayButton.Click();
            })
            .Wait(45)
            .Check("refill shown with no lives", () => m.Refill != null && m.PreGame == null)
            .Shot("refill.png")
            .Press("refill the lives for coins", () => m.Refill?.Transform.Find("Body/Refill/RefillButton")?.SceneObject.GetComponent<Button>())
            .Wait(45)
            .Check("refilled for coins", () => PlayerStatus.GetCurrentLives() == 5 && PlayerStatus.GetCurrentSC() == 0)
            .Shot("refilled.png")
            .Do("close the refill popup", () => m.Refill?.HidePopUp()).Wait(45)
            .Press("press Play on the map", () => m.Map?.PlayButton).Wait(45)
            .Check("preGame after refill", () => m.PreGame != null)
            .Do("close the pre-level popup", () => m.PreGame?.HidePopUp()).Wait(45)
            .Do("open the settings", () => SettingsScreenFlow.instance.ShowSettings()).Wait(45)
            .Check("settings shown", () => m.Settings != null)
            .Note(() => "language before " + LocalizationSystem.CurrentLanguage?.code + " title " + m.Settings?.titleText?.Value)
            .Shot("settings.png").Wait(2)
            .WaitUntil("the settings' language button answers", () => m.Settings?.Transform.Find("Body/Language/Next")?.SceneObject.GetComponent<Button>() is { IsInteractable: true })
            .Do("switch to the next language and mute the music", () =>
            {
                // The popup is read once and used for both changes. The language button was waited
                // for in the step before, since a click counts only once the button is
                // interactable. The music switch is flipped, and the check afterwards expects it
                // on together with MuteBGM.
                var settings = m.Settings;
                settings?.Transform.Find("Body/Language/Next")?.SceneObject.GetComponent<Button>()?.Click();
                if (settings?.BGMToogle != null) settings.BGMToogle.IsOn = !settings.BGMToogle.IsOn;
            })
            .Wait(45)
            .Note(() => "language after " + LocalizationSystem.CurrentLanguage?.code + " title " + m.Settings?.titleText?.Value)
            .Check("music muted", () => PlayerStatus.GetMuteStatus() == MuteSettings.MuteBGM && m.Settings != null && m.Settings.BGMToogle.IsOn)
            .Shot("settings2.png").Wait(5);
        // Here the queued steps are played against the open window; the result becomes the return
        // value of Run.
        return s.Run(host, "Director", buildIndex: 0);
    }

    /// <summary>The level scene's stand-in: one coloured card (the level itself is tested elsewhere).</summary>
    private static void BuildLevelStandIn()
    {
        var root = new SceneObject("LevelStandIn");
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>();
        var card = new SceneObject("Card");
        var rect = card.AddComponent<RectTransform>();
        // Anchors from 0 to 1 with no extra size stretch the card over its whole parent, so the
        // test finds the colour at whatever point it samples.
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        rect.SizeDelta = System.Numerics.Vector2.Zero;
        card.AddComponent<Image>().Color = LevelColour;
        card.Transform.SetParent(root.Transform, false);
    }

    /// <summary>
    /// Accepts events and user properties and drops them. It implements both interfaces so that one
    /// object can serve the shop analytics and the player's user properties.
    /// </summary>
    private sealed class Recorder : IAnalytics, IUserPropertyManager
    {
        public void SendEvent(string eventName, List<AnalyticsParameter> parameters) { }
        public void SetUserProperty(string propertyName, string propertyValue) { }
        public void IncrementUserProperty(string propertyName, int increment) { }
    }

    /// <summary>The profile the scenario plays with and the screens it looks at.</summary>
    private sealed class Meta
    {
        /// <summary>
        /// Null until Setup has run.
        /// </summary>
        public CreditManager Wallet { get; private set; }

        /// <summary>
        /// Searched for on each read, so after the map is loaded a second time this gives the new
        /// instance, and null while there is none.
        /// </summary>
        public MapPlaceholderScene Map => SceneObject.FindFirst<MapPlaceholderScene>();

        public PreLevelPopup PreGame => Shown<PreLevelPopup>(PreGameScreenFlow.PREGAME_POPUP_ID);

        public Lumaris.Match3View.NotEnoughBoosterPopUp Purchase => Shown<Lumaris.Match3View.NotEnoughBoosterPopUp>(PreGameScreenFlow.NOT_ENOUGH_BOOSTER_ID);

        /// <summary>
        /// The buy button is looked for under two names, and the second is tried only when the
        /// first gives nothing. With no purchase popup shown the result is null.
        /// </summary>
        public Button BuyButton => Purchase?.Transform.Find("Body/BuyButton")?.SceneObject.GetComponent<Button>()
            ?? Purchase?.Transform.Find("Body/AcceptButton")?.SceneObject.GetComponent<Button>();

        public RefillLivesPopUp Refill => Shown<RefillLivesPopUp>(LivesScreenFlow.REFILL_LIVES_POPUP_ID);

        public SettingsPopup Settings => Shown<SettingsPopup>(SettingsScreenFlow.SETTINGS_POPUP_ID);

        /// <summary>
        /// The checks rely on null meaning that no popup with this id is shown.
        /// </summary>
        private static T Shown<T>(string id) where T : QZScreenBase => ScreenManager.instance.GetShownPopup<T>(id);

        /// <summary>
        /// Fills static hooks of the game, so it replaces whatever was installed there earlier in
        /// the same process. The wallet is built and initialized before QZShop and PlayerStatus get
        /// it.
        /// </summary>
        public void Setup()
        {
            QZPlayerPrefs.Instance = new QZDBPlayerPrefs();
            var recorder = new Recorder();
            var shopAnalytics = new ShopAnalytics(recorder);
            Wallet = new CreditManager(QZObjectSerializer.Instance, QZRemoteConfig.Instance, QZTimer.Instance, shopAnalytics, null);
            Wallet.Initialize();
            QZShop.Credits = Wallet;
            // The hook reads the Wallet property at each call, whereas the hooks below return
            // objects captured once, so all their callers share one recorder, one shop analytics
            // object and one set of clocks.
            PlayerStatus.Wallet = () => Wallet;
            PlayerStatus.UserProperties = () => recorder;
            RefillLivesPopUp.Analytics = () => shopAnalytics;
            var clocks = QZRealWorldClocks.Create(QZObjectSerializer.Instance);
            LivesManager.Clocks = () => clocks;
            new SceneObject("Localization").AddComponent<LocalizationInitializer>();
        }
    }
}
