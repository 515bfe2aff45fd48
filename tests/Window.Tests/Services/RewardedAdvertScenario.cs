/*
 * Plays one rewarded advert from load to close in a real window, leaving a report and four
 * screenshots that RewardedAdvertTests checks line by line and pixel by pixel. Run queues the
 * steps on a Scenario and then hands it the host, so each lambda reads the state of its own
 * moment. The nested Advert holds the counters: SDK and AdsManager events raise them, the
 * WaitUntil conditions poll them and the value lines print them. Advert.Start has to be the first
 * step, because the later ones need its screen, overlay and event handlers.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Input;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Presentation;
using Lumaris.Services.Ads;
using Lumaris.Services.Platform;
using PresentationLayer = Lumaris.Presentation.CanvasLayer;

namespace Window.Tests.Services;

/// <summary>
/// In a window: a game screen with a button, then a rewarded advert through the game's advert door
/// (<see cref="AdsManager"/>), watched to its end and closed with a press on its close button.
/// Screenshots: the screen alone, the advert overlay counting down, the overlay once the reward is
/// earned, and the screen after the overlay closed. report.txt has one line per step and event:
/// "sdk ..." for the advert SDK's own events, "game ..." for the advert door's, and "value ..." lines.
/// </summary>
public static class RewardedAdvertScenario
{
    public const string Name = "rewarded-advert";
    public const string ScreenId = "advertTestScreen";
    /// <summary>
    /// The test casts this to int for its expected text, so 3 gives "countdown Reward in 3 s"; a
    /// fractional length would lose its fraction there.
    /// </summary>
    public const float AdvertSeconds = 3f;
    public static readonly Color ScreenColour = new Color(0.2f, 0.45f, 0.75f, 1f);

    public static int Run(string outputDir)
    {
        using var host = ScenarioWindow.Open(outputDir);
        PresentationRuntime.RegisterComponents();
        var s = new Scenario(outputDir, frameLimit: 1800);
        var a = new Advert(s);
        s.FocusChanged += a.OnFocus;
        s.Do("a game screen with a button, and the advert door", a.Start)
            .WaitUntil("a rewarded advert is loaded", () => a.Loads >= 1 && AdsManager.IsRewardedReady(a.Placement))
            .Do("press the game screen (it takes presses while no advert shows)", PressScreen)
            .Shot("screen.png").Wait(2)
            .Do("count the presses", () => s.Value("screen clicks before", a.ScreenClicks))
            .Do("watch the rewarded advert", () => AdsManager.ShowRewarded(a.Placement))
            .Wait(1)
            .WaitUntil("the advert shows in its overlay", () => AdMediationSdk.Showing?.Displayed == true && a.Overlay.IsOpen).Wait(3)
            .Do("press where the game screen is (the overlay takes every press)", PressScreen)
            .Do("read the overlay", () =>
            {
                s.Value("countdown", a.Overlay.Countdown.Value);
                // Only the text before the first line break is taken, which keeps the value on one
                // report line.
                s.Value("title", a.Overlay.Title.Value.Split('\n')[0]);
                s.Value("ready while showing", AdsManager.IsRewardedReady(a.Placement));
            })
            .Shot("overlay.png")
            .WaitUntil("the reward is earned", () => a.SdkRewarded && a.Rewards >= 1)
            .Do("read the overlay", () =>
            {
                s.Value("countdown", a.Overlay.Countdown.Value);
                s.Value("open after reward", a.Overlay.IsOpen);
                // Expected to be still 1: the press made while the overlay was up must not have
                // reached the screen's button.
                s.Value("screen clicks during", a.ScreenClicks);
            })
            .Shot("earned.png").Wait(2)
            .Do("close the advert with its close button", () => Press(Centre(a.Overlay.CloseButton)))
            .Wait(1)
            .WaitUntil("the advert is hidden", () => a.Hiddens >= 1 && !a.Overlay.IsOpen).Wait(3)
            .Shot("closed.png")
            .WaitUntil("the door has loaded the next advert", () => a.Loads >= 2 && AdsManager.IsRewardedReady(a.Placement))
            .Wait(40) // past the adapter's grace time for a late reward: no dismissal must follow
            .Do("press the game screen again", PressScreen)
            .Do("count", () =>
            {
                // Expected to be 2, the presses before and after the advert, which shows that the
                // screen takes input again.
                s.Value("screen clicks after", a.ScreenClicks);
                s.Value("rewards", a.Rewards);
                s.Value("dismissals", a.Dismissals);
                s.Value("focus", a.FocusLosses + " " + a.FocusGains);
            });
        return s.Run(host, "AdvertScene");
    }

    /// <summary>
    /// Forces a layout pass before reading the rectangle, so the press aims at where the control is
    /// now and not at an outdated position.
    /// </summary>
    private static Vector2 Centre(Behaviour b)
    {
        UISystem.LayoutAll(force: true);
        return b.GetComponent<RectTransform>().ScreenRect.Center;
    }

    /// <summary>
    /// Press and release share pointer id 41 and the same point, with the release stamped 0.05 s
    /// later, so no frame has to pass between them and there is no movement to read as a drag.
    /// </summary>
    private static void Press(Vector2 at)
    {
        Gestures.PointerDown(41, at, Gestures.Now);
        Gestures.PointerUp(41, at, Gestures.Now + 0.05f);
    }

    /// <summary>
    /// Aims 30 pixels above the bottom edge, (270, 930) in a 540×960 window: inside the stretched
    /// screen button, yet far from the overlay's close button at the top.
    /// </summary>
    private static void PressScreen() => Press(new Vector2(Screen.Width / 2f, Screen.Height - 30f));

    /// <summary>The advert door's and the SDK's events, counted and reported.</summary>
    private sealed class Advert
    {
        private readonly Scenario s;

        public Advert(Scenario s) => this.s = s;

        public readonly string Placement = GameLocations.Rewarded.MAP_AD_LOCATION;
        public AdOverlayView Overlay;
        public int ScreenClicks, Loads, Rewards, Dismissals, Hiddens, FocusLosses, FocusGains;
        public bool SdkRewarded;

        public void OnFocus(bool focused)
        {
            if (focused) FocusGains++; else FocusLosses++;
            s.Log("focus " + (focused ? "gained" : "lost"));
        }

        /// <summary>
        /// The screen must be registered before ShowPopup asks for its id, and the SDK's delays and
        /// the overlay are set up before Initialize, so the first load already runs with them.
        /// </summary>
        public void Start()
        {
            RegisterScreen();
            var screen = ScreenManager.instance.ShowPopup(ScreenId);
            screen.GetComponent<Button>().OnClick += () => ScreenClicks++;

            AdMediationSdk.InitializationDelaySeconds = 0.1f;
            AdMediationSdk.LoadDelaySeconds = 0.2f;
            AdMediationSdk.RewardedSeconds = AdvertSeconds;
            Overlay = AdOverlayView.Install();

            // Handlers of one event run in the order they were added, so these log ahead of any
            // that Initialize adds below; the test wants "sdk reward" before "game received".
            var sdk = AdMediationSdk.Rewarded;
            sdk.OnAdDisplayedEvent += _ => s.Log("sdk displayed");
            sdk.OnAdReceivedRewardEvent += (_, label, amount) =>
            {
                SdkRewarded = true;
                s.Log("sdk reward " + label + " " + amount);
            };
            sdk.OnAdHiddenEvent += _ =>
            {
                Hiddens++;
                s.Log("sdk hidden");
            };

            AdsManager.CurrentStageIndex = () => 12;
            AdsManager.Initialize();
            // Logs whether the event named this scenario's placement; the test wants exactly two
            // "game loaded True" lines, one for the advert shown and one for its successor.
            AdsManager.OnRewardedLoaded += p => { Loads++; s.Log("game loaded " + (p == Placement)); };
            AdsManager.OnRewardedReceived += p => { Rewards++; s.Log("game received " + (p == Placement)); };
            AdsManager.OnRewardedDismissed += _ => { Dismissals++; s.Log("game dismissed"); };
            AdsManager.OnRewardedShowFailed += (_, e) => s.Log("game show failed " + e.Message);
            AdsManager.OnRewardedLoadFailed += (_, e) => s.Log("game load failed " + e.Message);
        }
    }

    private static void RegisterScreen()
    {
        // The template path given to Templates.Register must equal the one in the ScreenConfig,
        // which ties it to ScreenId.
        var node = new TemplateNode { Name = "AdvertTestScreen" };
        node.Add<RectTransform>(r => r.Stretch());
        node.Add<Image>(i => i.Color = ScreenColour);
        node.Add<Button>(b => b.NormalColor = ScreenColour); // a button paints its graphic with its state colour
        node.Add<QZScreenBase>(s => s.ScreenName = "AdvertTestScreen");
        Templates.Register("Test/AdvertTestScreen", node);
        ScreenManager.instance.AddConfig(new ScreenConfig
        {
            id = ScreenId, template = "Test/AdvertTestScreen", canvasLayer = PresentationLayer.DEFAULT, stackable = true,
        });
    }
}
