using System.Globalization;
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
    public const float AdvertSeconds = 3f;
    public static readonly Color ScreenColour = new Color(0.2f, 0.45f, 0.75f, 1f);

    public static int Run(string outputDir)
    {
        using var host = ScenarioWindow.Open(outputDir);
        PresentationRuntime.RegisterComponents();
        Scenes.Register("AdvertScene", 1, _ => new SceneObject("Director").AddComponent(new Director(outputDir)));
        Scenes.Load("AdvertScene");
        host.Run();
        return File.Exists(Path.Combine(outputDir, "closed.png")) ? 0 : 1;
    }

    private sealed class Director : Behaviour
    {
        private readonly string dir;
        private readonly List<string> report = new List<string>();
        private readonly string placement = GameLocations.Rewarded.MAP_AD_LOCATION;
        private AdOverlayView overlay;
        private int frame, step, wait, screenClicks, loads, rewards, dismissals, hiddens, focusLosses, focusGains;
        private bool sdkRewarded;

        public Director(string dir) => this.dir = dir;

        private void Shot(string name)
        {
            ScreenCapture.Capture(Path.Combine(dir, name));
            report.Add("shot " + name + " frame " + frame);
        }

        protected override void OnFocus(bool focused)
        {
            if (focused) focusGains++; else focusLosses++;
            report.Add("focus " + (focused ? "gained" : "lost"));
        }

        private static Vector2 Centre(Behaviour b)
        {
            UISystem.LayoutAll(force: true);
            return b.GetComponent<RectTransform>().ScreenRect.Center;
        }

        private static void Press(Vector2 at)
        {
            Gestures.PointerDown(41, at, Gestures.Now);
            Gestures.PointerUp(41, at, Gestures.Now + 0.05f);
        }

        private void Value(string name, object value) =>
            report.Add("value " + name + " " + Convert.ToString(value, CultureInfo.InvariantCulture));

        private void Start()
        {
            RegisterScreen();
            var screen = ScreenManager.instance.ShowPopup(ScreenId);
            screen.GetComponent<Button>().OnClick += () => screenClicks++;

            AdMediationSdk.InitializationDelaySeconds = 0.1f;
            AdMediationSdk.LoadDelaySeconds = 0.2f;
            AdMediationSdk.RewardedSeconds = AdvertSeconds;
            overlay = AdOverlayView.Install();

            var sdk = AdMediationSdk.Rewarded;
            sdk.OnAdDisplayedEvent += _ => report.Add("sdk displayed");
            sdk.OnAdReceivedRewardEvent += (_, label, amount) =>
            {
                sdkRewarded = true;
                report.Add("sdk reward " + label + " " + amount);
            };
            sdk.OnAdHiddenEvent += _ =>
            {
                hiddens++;
                report.Add("sdk hidden");
            };

            AdsManager.CurrentStageIndex = () => 12;
            AdsManager.Initialize();
            AdsManager.OnRewardedLoaded += p => { loads++; report.Add("game loaded " + (p == placement)); };
            AdsManager.OnRewardedReceived += p => { rewards++; report.Add("game received " + (p == placement)); };
            AdsManager.OnRewardedDismissed += _ => { dismissals++; report.Add("game dismissed"); };
            AdsManager.OnRewardedShowFailed += (_, e) => report.Add("game show failed " + e.Message);
            AdsManager.OnRewardedLoadFailed += (_, e) => report.Add("game load failed " + e.Message);
        }

        protected override void OnUpdate()
        {
            frame++;
            if (frame > 1800)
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
                    Start();
                    step = 1;
                    break;
                case 1:
                    if (loads >= 1 && AdsManager.IsRewardedReady(placement))
                    {
                        // The game screen takes presses while no advert shows.
                        Press(new Vector2(Screen.Width / 2f, Screen.Height - 30f));
                        Shot("screen.png");
                        step = 2;
                        wait = 2;
                    }
                    break;
                case 2:
                    Value("screen clicks before", screenClicks);
                    AdsManager.ShowRewarded(placement);
                    step = 3;
                    break;
                case 3:
                    if (AdMediationSdk.Showing?.Displayed == true && overlay.IsOpen)
                    {
                        step = 4;
                        wait = 3;
                    }
                    break;
                case 4:
                    // The overlay takes every press: one on the game screen's spot does not reach it.
                    Press(new Vector2(Screen.Width / 2f, Screen.Height - 30f));
                    Value("countdown", overlay.Countdown.Value);
                    Value("title", overlay.Title.Value.Split('\n')[0]);
                    Value("ready while showing", AdsManager.IsRewardedReady(placement));
                    Shot("overlay.png");
                    step = 5;
                    break;
                case 5:
                    if (sdkRewarded && rewards >= 1)
                    {
                        Value("countdown", overlay.Countdown.Value);
                        Value("open after reward", overlay.IsOpen);
                        Value("screen clicks during", screenClicks);
                        Shot("earned.png");
                        step = 6;
                        wait = 2;
                    }
                    break;
                case 6:
                    // The player closes the advert with its close button.
                    Press(Centre(overlay.CloseButton));
                    step = 7;
                    break;
                case 7:
                    if (hiddens >= 1 && !overlay.IsOpen)
                    {
                        step = 8;
                        wait = 3;
                    }
                    break;
                case 8:
                    Shot("closed.png");
                    step = 9;
                    break;
                case 9:
                    // Wait for the reload the door asks for after a reward; it is ready again afterwards.
                    if (loads >= 2 && AdsManager.IsRewardedReady(placement))
                    {
                        step = 10;
                        wait = 40; // past the adapter's grace time for a late reward: no dismissal must follow
                    }
                    break;
                case 10:
                    Press(new Vector2(Screen.Width / 2f, Screen.Height - 30f));
                    Value("screen clicks after", screenClicks);
                    Value("rewards", rewards);
                    Value("dismissals", dismissals);
                    Value("focus", focusLosses + " " + focusGains);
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

    private static void RegisterScreen()
    {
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
