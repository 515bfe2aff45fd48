/*
 * Boots the whole game through its registered start-up to the home scene, then acts as a player
 * would and checks popups, touch lock, back key and downloads. BootToHome is the common first
 * step, and a test that needs a fresh screen loads the home scene again and waits for a different
 * controller instance. Because parts of the game answer from worker threads, long waits use
 * StepUntilWorkersAnswer, while plain stepping gives popups time to open or close.
 */
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.Presentation;
using Lumaris.Tests.Support;
using Lumaris.Town;
using Xunit;

namespace Lumaris.Tests.Town;

/// <summary>The home screen as the game boots into it: the back key, the quit confirmation, the social login, a second load.</summary>
public sealed class HomeScreenTests : BootedGameTest
{
    private HomeFlowController BootToHome()
    {
        var startup = new LumarisGameStartup();
        startup.Register();
        Assert.True(Scenes.Load(startup.FirstScene));
        // On a timeout the message names the active scene, which tells where the boot got stuck.
        Assert.True(engine.StepUntilWorkersAnswer(HomeSteps.HomeReady, 60 * 60), "stopped on " + Scenes.ActiveName);
        // The extra second lets the screen settle; the first test checks right after this that the
        // entry animations are shown.
        engine.StepSeconds(1f, 1f / 60f);
        return HomeFlowController.instance;
    }

    /// <summary>
    /// FindAll can return destroyed objects, so they are filtered out; a popup that is merely
    /// hidden would still be counted, which makes an empty result mean that it is really gone.
    /// </summary>
    private static List<T> Alive<T>() where T : Behaviour
    {
        var found = new List<T>();
        SceneObject.FindAll(found);
        return found.Where(p => !p.IsDestroyed).ToList();
    }

    [Fact]
    public void TheBackKeyOpensOneQuitConfirmationWhoseNoClosesItAndWhoseQuitEndsTheGame()
    {
        HomeFlowController home = BootToHome();
        Assert.All(home.initAnimations, a => Assert.True(a.IsShown));

        BackKeyInput.Press();
        engine.StepSeconds(1f, 1f / 60f);
        QuitGamePopup quit = Assert.Single(Alive<QuitGamePopup>());
        Assert.True(quit.IsShowing);
        // A second press while it is open opens nothing new.
        home.ShowQuitGame();
        engine.StepSeconds(0.5f, 1f / 60f);
        Assert.Single(Alive<QuitGamePopup>());

        quit.Body.Transform.Find("CancelButton").SceneObject.GetComponent<Button>().Click();
        engine.StepSeconds(1f, 1f / 60f);
        // Declining must destroy the popup, not just hide it, and must leave the quit flag down,
        // so the next back press can open a new one.
        Assert.Empty(Alive<QuitGamePopup>());
        Assert.False(EngineHost.QuitRequested);

        BackKeyInput.Press();
        engine.StepSeconds(1f, 1f / 60f);
        Assert.Single(Alive<QuitGamePopup>()).Body.Transform.Find("ConfirmButton").SceneObject.GetComponent<Button>().Click();
        Assert.True(EngineHost.QuitRequested);
    }

    private sealed class ScriptedLogin : IHomeSocialLogin
    {
        /// <summary>
        /// Receives the login itself so that the script can call Finish on it. It runs inside
        /// Login, so the answer, or the exception, arrives before Login returns.
        /// </summary>
        public Action<ScriptedLogin> Answer;

        public event Action<HomeLoginResult> OnLoginFinished;

        public void Login() => Answer(this);

        public void Finish(bool success, string message) => OnLoginFinished?.Invoke(new HomeLoginResult(success, message));
    }

    /// <summary>
    /// The flag tells whether the notConnected notice is expected. The last case keeps the login
    /// that the composition wired, and the others replace it with a scripted one.
    /// </summary>
    public static TheoryData<string, bool> LoginCases => new()
    {
        { "success", false },
        { "failure", true },
        { "cancel", true },
        { "throws", true },
        { "game stand-in", true },
    };

    [Theory]
    [MemberData(nameof(LoginCases))]
    public void EverySocialLoginEndsTheLockAndOnlyAFailureShowsTheNotConnectedNotice(string outcome, bool notice)
    {
        HomeFlowController home = BootToHome();
        if (outcome != "game stand-in")
        {
            // The composition wired the game's login when the screen was made; a new screen takes the scripted one.
            var login = new ScriptedLogin
            {
                Answer = l =>
                {
                    switch (outcome)
                    {
                        case "success": l.Finish(true, ""); break;
                        case "failure": l.Finish(false, "no network"); break;
                        case "cancel": l.Finish(false, "cancelled"); break;
                        // Throws out of Login without raising OnLoginFinished, so the lock has to
                        // end without any result having been reported.
                        default: throw new InvalidOperationException("the login is broken");
                    }
                },
            };
            HomeServices.SocialLogin = login;
            Assert.True(Scenes.Load(HomeFlowController.SCENE_NAME));
            // The static instance may still be the previous screen while the scene loads, so the
            // wait asks for a different object that is also ready.
            Assert.True(engine.StepUntilWorkersAnswer(() => HomeFlowController.instance != null && !ReferenceEquals(HomeFlowController.instance, home) && HomeSteps.HomeReady(), 60 * 30));
            home = HomeFlowController.instance;
        }

        home.ConnectFacebook();
        // The game's own login answers from worker threads; every outcome must end the lock within a while.
        engine.StepUntilWorkersAnswer(() => !QZTouchLocker.isLocked, 60 * 30);
        // The notice may open after the lock has ended, so it gets a second before the popups are
        // counted.
        engine.StepSeconds(1f, 1f / 60f);

        // The lock, the play button and the back key are checked for each outcome, since any one
        // left disabled would leave the player stuck.
        Assert.False(QZTouchLocker.isLocked, outcome);
        Assert.True(home.playButton.Interactable, outcome);
        Assert.True(QZBackKeyManager.IsHandlingBackKey, outcome);
        Assert.Equal(notice ? 1 : 0, Alive<PopupBase>().Count(p => p.IsShowing && p.Name.Contains("notConnected", StringComparison.Ordinal)));
    }

    [Fact]
    public void ASecondHomeLoadInOneProcessFillsTheBarAgainAndStartsTheDownloadsAndAnimationsAgain()
    {
        HomeFlowController first = BootToHome();
        Assert.True(first.Initializer.Finished);

        Assert.True(Scenes.Load(HomeFlowController.SCENE_NAME));
        // Waits for a controller other than the first whose animations have started, so the checks
        // below cannot read the finished state of the old screen.
        Assert.True(engine.StepUntilWorkersAnswer(() => HomeFlowController.instance is { } h && !ReferenceEquals(h, first) && h.AnimationsStarted, 60 * 30));

        HomeFlowController second = HomeFlowController.instance;
        Assert.True(second.Initializer.Started);
        Assert.True(second.Initializer.Finished);
        // The built-in chapter appears once, so the second load does not add to the packages of
        // the first.
        Assert.Equal(new[] { "ch00" }, StoryDLCManager.Instance.LoadedDLCs.Select(p => p.GetPackageName()));
    }
}
