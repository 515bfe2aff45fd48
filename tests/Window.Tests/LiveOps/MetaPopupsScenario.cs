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
/// music. Screenshots at each step and one report line per check go to the output folder.
/// </summary>
public static class MetaPopupsScenario
{
    public const string Name = "meta-popups";
    public static readonly Color LevelColour = new Color(0.3f, 0.15f, 0.45f, 1f);

    public static int Run(string outputDir)
    {
        using var host = ScenarioWindow.Open(outputDir);
        PresentationRuntime.RegisterComponents();
        Scenes.Register("MapScene", 1, MapPlaceholderScene.Build);
        Scenes.Register("Match3", 2, _ => BuildLevelStandIn());
        Scenes.Register("Director", 0, _ => new SceneObject("Director").AddComponent(new Director(outputDir)));
        Scenes.Load("Director");
        host.Run();
        return File.Exists(Path.Combine(outputDir, "report.txt")) ? 0 : 1;
    }

    /// <summary>The level scene's stand-in: one coloured card (the level itself is tested elsewhere).</summary>
    private static void BuildLevelStandIn()
    {
        var root = new SceneObject("LevelStandIn");
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>();
        var card = new SceneObject("Card");
        var rect = card.AddComponent<RectTransform>();
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        rect.SizeDelta = System.Numerics.Vector2.Zero;
        card.AddComponent<Image>().Color = LevelColour;
        card.Transform.SetParent(root.Transform, false);
    }

    private sealed class Recorder : IAnalytics, IUserPropertyManager
    {
        public void SendEvent(string eventName, List<AnalyticsParameter> parameters) { }
        public void SetUserProperty(string propertyName, string propertyValue) { }
        public void IncrementUserProperty(string propertyName, int increment) { }
    }

    private sealed class Director : Behaviour
    {
        private readonly string dir;
        private readonly List<string> report = new List<string>();
        private int frame, step, wait, resume;
        private MapPlaceholderScene map;
        private CreditManager wallet;

        public Director(string dir) => this.dir = dir;

        protected override void OnCreated() => SceneObject.KeepAcrossLoads(SceneObject);

        private void Shot(string name)
        {
            ScreenCapture.Capture(Path.Combine(dir, name));
            report.Add("shot " + name);
        }

        private void Check(string what, bool ok) => report.Add((ok ? "ok " : "FAILED ") + what);

        private static T Shown<T>(string id) where T : QZScreenBase => ScreenManager.instance.GetShownPopup<T>(id);

        private void Next(int frames = 45)
        {
            step++;
            wait = frames;
        }

        private void Setup()
        {
            QZPlayerPrefs.Instance = new QZDBPlayerPrefs();
            var recorder = new Recorder();
            var shopAnalytics = new ShopAnalytics(recorder);
            wallet = new CreditManager(QZObjectSerializer.Instance, QZRemoteConfig.Instance, QZTimer.Instance, shopAnalytics, null);
            wallet.Initialize();
            QZShop.Credits = wallet;
            PlayerStatus.Wallet = () => wallet;
            PlayerStatus.UserProperties = () => recorder;
            RefillLivesPopUp.Analytics = () => shopAnalytics;
            var clocks = QZRealWorldClocks.Create(QZObjectSerializer.Instance);
            LivesManager.Clocks = () => clocks;
            new SceneObject("Localization").AddComponent<LocalizationInitializer>();
        }

        protected override void OnUpdate()
        {
            frame++;
            if (frame > 3000)
            {
                report.Add("timeout at step " + step);
                Finish();
                return;
            }

            if (wait > 0)
            {
                wait--;
                return;
            }

            switch (step)
            {
                case 0:
                    Setup();
                    Scenes.Load("MapScene");
                    Next(10);
                    break;
                case 1:
                    map = SceneObject.FindFirst<MapPlaceholderScene>();
                    MetaScreens.Ensure();
                    wallet.SetCredits(PlayerStatus.SC_CREDIT, 5000, "QA");
                    LivesManager.instance.IncreaseLives(5, "QA", 0);
                    PlayerStatus.UnlockBooster(BoosterInfo.PreGameBoosters.DOUBLE_LINE);
                    PlayerStatus.SetPreGameBoosterAmount(BoosterInfo.PreGameBoosters.DOUBLE_LINE, 0, "QA");
                    Check("map scene", map != null);
                    Next(10);
                    break;
                case 2:
                    Shot("map.png");
                    wait = 2;
                    step = 100;
                    break;
                case 100:
                    step = 2;
                    map.PlayButton.Click();
                    Next();
                    break;
                case 3:
                {
                    var popup = Shown<PreLevelPopup>(PreGameScreenFlow.PREGAME_POPUP_ID);
                    Check("preGame shown", popup != null);
                    Shot("pregame.png");
                    Next(2);
                    break;
                }
                case 4:
                {
                    var popup = Shown<PreLevelPopup>(PreGameScreenFlow.PREGAME_POPUP_ID);
                    var toggle = popup?.GetBoosterButton(BoosterInfo.PreGameBoosters.DOUBLE_LINE)?.boosterUIButton;
                    if (toggle != null) toggle.IsOn = !toggle.IsOn;
                    Next();
                    break;
                }
                case 5:
                {
                    var purchase = Shown<Lumaris.Match3View.NotEnoughBoosterPopUp>(PreGameScreenFlow.NOT_ENOUGH_BOOSTER_ID);
                    Check("purchase shown", purchase != null);
                    Shot("purchase.png");
                    Button buy = purchase?.Transform.Find("Body/BuyButton")?.SceneObject.GetComponent<Button>()
                        ?? purchase?.Transform.Find("Body/AcceptButton")?.SceneObject.GetComponent<Button>();
                    Check("purchase has a buy button", buy != null);
                    buy?.Click();
                    Next();
                    break;
                }
                case 6:
                {
                    var popup = Shown<PreLevelPopup>(PreGameScreenFlow.PREGAME_POPUP_ID);
                    var toggle = popup?.GetBoosterButton(BoosterInfo.PreGameBoosters.DOUBLE_LINE)?.boosterUIButton;
                    report.Add("coins " + PlayerStatus.GetCurrentSC() + " stock " + PlayerStatus.GetPreGameBoosterAmount(BoosterInfo.PreGameBoosters.DOUBLE_LINE) + " flag " + PlayerPreGameParameters.DoubleLinePurchased + " purchase open " + (Shown<Lumaris.Match3View.NotEnoughBoosterPopUp>(PreGameScreenFlow.NOT_ENOUGH_BOOSTER_ID) != null));
                    Check("bought 3", PlayerStatus.GetPreGameBoosterAmount(BoosterInfo.PreGameBoosters.DOUBLE_LINE) == 3);
                    Check("booster selected", toggle != null && toggle.IsOn
                        && (PlayerStatus.Instance.playerBoosters.activePreGameBoosters & BoosterInfo.PreGameBoosters.DOUBLE_LINE) != 0);
                    Shot("bought.png");
                    Next(2);
                    break;
                }
                case 7:
                {
                    var popup = Shown<PreLevelPopup>(PreGameScreenFlow.PREGAME_POPUP_ID);
                    popup?.Transform.Find(PreLevelPopup.PLAY_BUTTON)?.SceneObject.GetComponent<Button>()?.Click();
                    Next(30);
                    break;
                }
                case 8:
                    if (Scenes.Active?.Name != "Match3") break;
                    Check("level loaded", true);
                    Next(30);
                    break;
                case 9:
                    Shot("level.png");
                    Scenes.Load("MapScene");
                    Next(20);
                    break;
                case 10:
                    map = SceneObject.FindFirst<MapPlaceholderScene>();
                    LivesManager.instance.IncreaseLives(-5, "QA", 0);
                    wallet.SetCredits(PlayerStatus.SC_CREDIT, 900, "QA");
                    map.PlayButton.Click();
                    Next();
                    break;
                case 11:
                {
                    var refill = Shown<RefillLivesPopUp>(LivesScreenFlow.REFILL_LIVES_POPUP_ID);
                    Check("refill shown with no lives", refill != null && Shown<PreLevelPopup>(PreGameScreenFlow.PREGAME_POPUP_ID) == null);
                    Shot("refill.png");
                    refill?.Transform.Find("Body/Refill/RefillButton")?.SceneObject.GetComponent<Button>()?.Click();
                    Next();
                    break;
                }
                case 12:
                {
                    var refill = Shown<RefillLivesPopUp>(LivesScreenFlow.REFILL_LIVES_POPUP_ID);
                    Check("refilled for coins", PlayerStatus.GetCurrentLives() == 5 && PlayerStatus.GetCurrentSC() == 0);
                    Shot("refilled.png");
                    refill?.HidePopUp();
                    Next();
                    break;
                }
                case 13:
                    map.PlayButton.Click();
                    Next();
                    break;
                case 14:
                {
                    var popup = Shown<PreLevelPopup>(PreGameScreenFlow.PREGAME_POPUP_ID);
                    Check("preGame after refill", popup != null);
                    popup?.HidePopUp();
                    Next();
                    break;
                }
                case 15:
                    SettingsScreenFlow.instance.ShowSettings();
                    Next();
                    break;
                case 16:
                {
                    var settings = Shown<SettingsPopup>(SettingsScreenFlow.SETTINGS_POPUP_ID);
                    Check("settings shown", settings != null);
                    report.Add("language before " + LocalizationSystem.CurrentLanguage?.code + " title " + settings?.titleText?.Value);
                    Shot("settings.png");
                    wait = 2;
                    resume = step;
                    step = 101;
                    break;
                }
                case 101:
                {
                    var settings = Shown<SettingsPopup>(SettingsScreenFlow.SETTINGS_POPUP_ID);
                    settings?.Transform.Find("Body/Language/Next")?.SceneObject.GetComponent<Button>()?.Click();
                    if (settings?.BGMToogle != null) settings.BGMToogle.IsOn = !settings.BGMToogle.IsOn;
                    step = resume;
                    Next();
                    break;
                }
                case 17:
                {
                    var settings = Shown<SettingsPopup>(SettingsScreenFlow.SETTINGS_POPUP_ID);
                    report.Add("language after " + LocalizationSystem.CurrentLanguage?.code + " title " + settings?.titleText?.Value);
                    Check("music muted", PlayerStatus.GetMuteStatus() == MuteSettings.MuteBGM && settings != null && settings.BGMToogle.IsOn);
                    Shot("settings2.png");
                    Next(5);
                    break;
                }
                default:
                    Finish();
                    break;
            }
        }

        private void Finish()
        {
            File.WriteAllLines(Path.Combine(dir, "report.txt"), report);
            Device.Quit();
        }
    }
}
