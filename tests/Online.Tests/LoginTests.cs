using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.GameServices;

namespace Lumaris.Online.Tests;

/// <summary>The login chain as the settings button drives it, with the modules the game's factory makes.</summary>
public class LoginTests : OnlineFixture
{
    private readonly List<(bool ok, string message, Providers provider)> logins = new();
    private readonly List<(bool ok, string message, Providers provider)> logouts = new();
    /// <summary>
    /// Its last entry is the id the chain handed over most recently. Each Boot starts a new
    /// recorder.
    /// </summary>
    private CloudSaveRecorder cloud;
    private IAuthProvider auth;
    private QZLogin login;

    /// <summary>Creates and initialises the online modules through the game's factory, in module order.</summary>
    private void Boot()
    {
        var factory = new LumarisModuleFactory();
        cloud = new CloudSaveRecorder();
        auth = factory.CreateAuth();
        var social = factory.CreateSocial();
        login = (QZLogin)factory.CreateLogin(auth, social, cloud);
        var push = factory.CreatePushNotifications(auth);
        // The factory returns interface types, so the cast to the component interface happens at
        // run time and throws if a module does not implement it. The account module comes first
        // because login and push are built on it.
        foreach (var module in new object[] { auth, social, login, push }.Cast<IQZAppComponent>())
        {
            module.Initialize();
        }

        // Subscribed after Initialize but before the wait, so events raised in the frames up to
        // readiness are recorded and those raised inside Initialize are not.
        login.OnLogin += (ok, message, provider) => logins.Add((ok, message, provider));
        login.OnLogout += (ok, message, provider) => logouts.Add((ok, message, provider));
        StepUntil(() => login.LoggedUserReady);
    }

    /// <summary>
    /// Turns a callback call into a returned value. The nullable tuple tells "no answer yet" from
    /// an answer whose ok is false, and it works whether the callback comes inside the call or some
    /// frames later. Without an answer StepUntil fails the test after its ten seconds.
    /// </summary>
    private (bool ok, string message, Providers provider) Run(Action<IQZLoginResult> call)
    {
        (bool ok, string message, Providers provider)? result = null;
        call((ok, message, provider) => result = (ok, message, provider));
        StepUntil(() => result.HasValue);
        return result.Value;
    }

    /// <summary>
    /// The installation id is the thread through this test: the Firebase login creates it, the
    /// Facebook login and the relaunch must keep it, and the logout must replace it.
    /// </summary>
    [Fact]
    public void InstallationThenSocialLoginThenRelaunchThenLogout()
    {
        Boot();
        Assert.Equal((true, "Login finished successfully. Provider: Firebase", Providers.Firebase), Run(cb => login.Login(cb, Providers.Firebase)));
        string installation = auth.GetGameUserId();
        Assert.Equal(installation, cloud.UserIds.Last());
        // The new game account registers the (empty) push token with its ID token.
        StepUntil(() => Server.World.PushTokenOf(installation) != null);
        Assert.Equal("", Server.World.PushTokenOf(installation));
        // Single also proves that just one registration has been sent so far.
        Assert.NotNull(Server.ReceivedOn(Routes.PushRegister).Single().Header(QZAuth.GAME_TOKEN_HEADER));

        SocialSdk.Shared.ChosenUserId = "100002";
        Assert.Equal((true, "Login finished successfully. Provider: Facebook", Providers.Facebook), Run(cb => login.Login(cb, Providers.Facebook)));
        Assert.True(login.IsLoggedIn);
        Assert.True(login.IsLoggedIntoSocial());
        Assert.Equal(("100002", Providers.Facebook), (login.LoggedUser.UserId, login.LoggedUser.Provider));
        // The social login attaches to the existing game account instead of making a second one;
        // the server's mapping from the social user confirms it from the other side.
        Assert.Equal(installation, auth.GetGameUserId());
        Assert.Equal(installation, Server.World.GameAccountOfSocial("100002"));
        Assert.Contains(logins, l => l.ok && l.provider == Providers.Facebook);
        Assert.Equal("100002", Prefs.GetString(QZLoginUser.USER_ID_KEY));
        string token = login.LoggedUser.AccessTokenString;
        // The access token must appear neither as plain text in the preferences file nor in the
        // log history.
        Assert.DoesNotContain(token, File.ReadAllText(Prefs.FilePath));
        Assert.DoesNotContain(QZDebug.GetLogHistory(2000), line => line.Contains(token, StringComparison.Ordinal));

        // A relaunch finds the saved social session and the game account: no re-login.
        Relaunch();
        // The server outlives the relaunch, so its list still holds the first run's requests. The
        // count is taken before Boot so that anything Boot sends would show as a difference.
        int sentBefore = Server.Received.Count(r => r.Route is Routes.FacebookLogin or Routes.GameLogin or Routes.PushRegister);
        Boot();
        Assert.Equal("100002", login.LoggedUser.UserId);
        Assert.Equal("Tobin Reyes", login.LoggedUser.Name);
        Assert.True(login.IsLoggedIntoSocial());
        Assert.Equal(installation, auth.GetGameUserId());
        Assert.True(Logged("No need to re-log user."));
        // Boot returns once the user is ready, so extra frames give a later request the chance to
        // show up before the counts are compared.
        Engine.StepFrames(10);
        Assert.Equal(sentBefore, Server.Received.Count(r => r.Route is Routes.FacebookLogin or Routes.GameLogin or Routes.PushRegister));

        // The logout leaves a new anonymous game account, which registers its push token again.
        Login_logout(installation);
    }

    /// <summary>
    /// Needs a finished Facebook login. The id passed in is the account before the logout, which
    /// the new anonymous one must differ from.
    /// </summary>
    private void Login_logout(string previousGameId)
    {
        Assert.Equal((true, "Logged out successfully", Providers.Facebook), Run(cb => login.Logout(cb, Providers.Facebook)));
        Assert.False(login.IsLoggedIn);
        Assert.False(login.IsLoggedIntoSocial());
        Assert.Null(login.LoggedUser);
        Assert.Null(auth.GetServerUserId());
        // Read before any further frame runs: the new anonymous account soon sets its own id, as
        // the check further down expects.
        Assert.Equal("", cloud.UserIds.Last());
        StepUntil(() => auth.GetGameUserId().Length > 0 && auth.IsAnonymous());
        string fresh = auth.GetGameUserId();
        Assert.NotEqual(previousGameId, fresh);
        StepUntil(() => Server.World.PushTokenOf(fresh) != null);
        Assert.Equal(fresh, cloud.UserIds.Last());
        Assert.Equal("", Prefs.GetString(QZLoginUser.USER_ID_KEY));
    }

    [Fact]
    public void FailuresAreReportedAndLeaveTheStateAsItWas()
    {
        Boot();
        Assert.Equal((false, QZLogin.PROVIDER_NOT_SUPPORTED, Providers.None), Run(cb => login.Login(cb, Providers.None)));
        // An unsupported provider is answered through the callback alone and raises no login
        // event.
        Assert.Empty(logins);

        // A failed logout changes nothing.
        Assert.False(Run(cb => login.Logout(cb, Providers.Facebook)).ok);
        Assert.False(login.IsLoggedIn);
        // Unlike the refused login above, a failed logout does raise its event, exactly once.
        Assert.Single(logouts, l => !l.ok);

        SocialSdk.Shared.NextLoginOutcome = SocialLoginOutcome.Cancel;
        Assert.Equal((false, QZSocial.LOGIN_CANCELLED, Providers.Facebook), Run(cb => login.Login(cb, Providers.Facebook)));

        // A chain that fails at the game login logs the player out of the social network and the cross-app account.
        SocialSdk.Shared.NextLoginOutcome = SocialLoginOutcome.Accept;
        // Only the game login route fails, so the social step before it succeeds and there is a
        // session to undo.
        Server.Faults.Set(Routes.GameLogin, FaultKind.ServerError);
        var failed = Run(cb => login.Login(cb, Providers.Facebook));
        Assert.False(failed.ok);
        Assert.StartsWith("Login with Firebase Game Project on QZ Server failure. Error: 500", failed.message);
        Assert.False(login.IsLoggedIntoSocial());
        Assert.Null(auth.GetServerUserId());
        Assert.False(login.IsLoggedIn);

        // Apple sign-in does not exist here.
        Assert.False(login.CanLoginInto(Providers.Apple));
        Assert.Equal((false, "Apple login error: " + AppleSignInBridge.UNSUPPORTED_ERROR + ".", Providers.Apple), Run(cb => login.Login(cb, Providers.Apple)));
    }

    [Fact]
    public void AFailedPushRegistrationKeepsTheStoredPairAndOffersTheTokenAgainAtTheNextAccount()
    {
        // Set before Boot so that the first registration cannot get through.
        Server.Faults.Set(Routes.PushRegister, FaultKind.ServerError);
        Boot();
        Run(cb => login.Login(cb, Providers.Firebase));
        StepUntil(() => Logged("Error in request."));
        Assert.True(Logged("Title: Internal error"));
        // The stored id stays empty after the failure, so the pair does not count as registered.
        Assert.Equal("", Prefs.GetString(QZPushNotifications.LAST_GAME_USER_ID_KEY));

        Server.Faults.ClearAll();
        // Dropping the game account makes the next login produce another one, which is what
        // triggers the second registration attempt, now without the fault.
        auth.LogoutGameUser();
        Run(cb => login.Login(cb, Providers.Firebase));
        string gameId = auth.GetGameUserId();
        StepUntil(() => Server.World.PushTokenOf(gameId) != null);
        // The server records the token before its answer reaches the game, so the stored id
        // follows later. Relaunching without this second wait could lose it.
        StepUntil(() => Prefs.GetString(QZPushNotifications.LAST_GAME_USER_ID_KEY) == gameId);

        // The next run finds the pair registered and sends nothing.
        Relaunch();
        int sent = Server.ReceivedOn(Routes.PushRegister).Count();
        Boot();
        Engine.StepFrames(10);
        Assert.Equal(sent, Server.ReceivedOn(Routes.PushRegister).Count());
    }
}
