using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Match3;
using Lumaris.Presentation;
using Lumaris.Tests.Game;
using Lumaris.Tests.Support;

namespace Lumaris.Tests.LiveOps;

/// <summary>
/// The game's headless test world (profile, wallet, lives, remote values, analytics) plus a screen manager with
/// its canvases, an event bus and the two scenes a level trip needs. Popups show without animation.
/// </summary>
public abstract class MetaTestBase : GameTestBase
{
    protected readonly List<string> Sounds = new();

    protected MetaTestBase()
    {
        TestScreens.Install(animatePopups: false);
        TestScreens.RegisterLevelTripScenes();
        PlayerPreGameParameters.ResetPlayerPregameParameters();
        Remote.Absent.Add("DefaultCredits");
        CreateWallet();
        PlayerStatus.UserProperties = () => Analytics;
        RefillLivesPopUp.Analytics = () => ShopAnalytics;
        InterfaceSound.Player = Sounds.Add;
        new SceneObject("Bus").AddComponent<QZEventManager>();
        _ = TestScreens.Manager;
        Step();
    }

    protected ScreenManager Screens => ScreenManager.instance;

    protected void SetCoins(int coins) => Wallet.SetCredits(PlayerStatus.SC_CREDIT, coins, "QA");

    protected void SetLives(int lives) => LivesManager.instance.IncreaseLives(lives - LivesManager.instance.CurrentLives, "QA", 0);

    protected void SetRemote(string key, string json) => Remote.Remote[key] = json;

    protected T Shown<T>(string id) where T : QZScreenBase => Screens.GetShownPopup<T>(id);

    protected void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step(HeadlessEngine.DefaultDelta);
        }
    }

    /// <summary>Enough frames for a popup to show or hide (no animation) and for the queue's 0.1 s delay.</summary>
    protected void Settle(float seconds = 0.5f)
    {
        double end = GameTime.RealTimeAsDouble + seconds;
        while (GameTime.RealTimeAsDouble < end) Step();
    }

    protected static void Click(Behaviour owner, string path)
    {
        Button button = owner.Transform.Find(path)?.SceneObject?.GetComponent<Button>();
        if (button == null) throw new InvalidOperationException("no button at " + path);
        button.Click();
    }

    public override void Dispose()
    {
        InterfaceSound.Player = null;
        TestScreens.Uninstall();
        RefillLivesPopUp.Analytics = null;
        base.Dispose();
    }
}
