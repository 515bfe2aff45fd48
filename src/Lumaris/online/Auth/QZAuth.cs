/*
 * Runs the player's logins across two accounts, the game account and the cross-app account. A
 * social or Apple login trades the provider token for a custom token, signs the cross-app account
 * in, fetches its ID token, asks the server for a game login and signs the game account in with
 * the token returned. One TaskCompletionSource passes through these callbacks, and the step that
 * succeeds last or fails first settles it. Facebook logins first look up the linked game account,
 * whose id is kept in a field and decides whether the current game account is offered for linking.
 * Methods that need the accounts initialise the object on first use.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Online.AppServices;

namespace Lumaris.Online;

/// <summary>The game login's answer.</summary>
public class GameServerLoginResponse
{
    /// <summary>
    /// Filled from the JSON members of the same names. A login requires token alone; the other two
    /// may be null.
    /// </summary>
    public string save;
    public string token;
    public string game_user_id;
}

/// <summary>
/// The player's two accounts in the app-services authentication: the game account (the default instance, anonymous
/// or signed in with a game-services custom token) and the cross-app account (the instance "authServer", signed in
/// with a custom token the game-services server issues for a social network or Apple identity). A social or Apple
/// login runs the whole chain; installation login makes the anonymous game account.
/// Every promise settles, and every token result is reported, on the main thread. A chain that fails signs the
/// cross-app account out again, so no half-linked identity is left behind.
/// </summary>
public class QZAuth : IAuthProvider, IQZAppComponent
{
    public const string SERVER_APP_NAME = "authServer";
    public const string SIGN_IN_IN_ANONYMOUSLY_IS_FAULTED = "Anonymous sign in ecountered an error.\n{0}";
    public const string USER_AREADY_LOGGED_IN = "User is Already logged in.";
    public const string NO_USER_IS_LOGGED_IN = "There is no user logged here.";
    public const string LOOKUP_PATH = "/auth/v3/users?fb_ids=";
    public const string FACEBOOK_LOGIN_PATH = "/auth/v3/users/actions/facebook/login";
    public const string APPLE_LOGIN_PATH = "/auth/v3/users/actions/apple/login";
    public const string CROSS_TOKEN_HEADER = "X-Quazel-Cross-App-User-Id-Token";
    public const string GAME_TOKEN_HEADER = "X-Quazel-Game-User-Id-Token";
    public const int LOOKUP_TIMEOUT = 15;
    public const int LOGIN_TIMEOUT = 30;

    private string className;
    private AppServicesAuth gameAuth;
    private AppServicesAuth serverAuth;
    private AppServicesOptions qzServerOptions;
    private AppServicesApp qzServerApp;
    private bool useDevAuthServer;
    /// <summary>
    /// Null and empty differ here. Null means the server answered and named no game account, which
    /// allows linking; empty means no lookup has answered yet, and matches no signed-in account. A
    /// lookup that fails leaves the earlier value.
    /// </summary>
    private string gameUserIdQZServer = string.Empty;

    /// <summary>
    /// Raised on the main thread, after the login's promise has been completed.
    /// </summary>
    public event EventHandler LoggedIntoGameAuth;

    public event EventHandler LoggedOffFromGameAuth;

    /// <summary>The game account the server links to the social account last looked up: empty before a lookup, null when it knows none.</summary>
    public string GameUserIdQZServer => gameUserIdQZServer;

    public void Initialize()
    {
        className = GetType().Name;
        gameAuth = AppServicesApp.DefaultInstance.Auth;
        // Must be set before GetQZServerOptions runs, because that method picks the project by
        // this flag. The flag is also passed to each server request, so the project and the server
        // stay in the same environment.
        useDevAuthServer = GameServicesEndpoints.IsDevEnvironment;
        qzServerOptions = GetQZServerOptions();
        // If an instance with this name already exists, it is returned with its earlier options
        // and the new ones have no effect.
        qzServerApp = AppServicesApp.Create(qzServerOptions, SERVER_APP_NAME);
        serverAuth = qzServerApp.Auth;
    }

    /// <summary>The cross-app project's configuration for the environment and platform (ids and keys are build settings).</summary>
    public AppServicesOptions GetQZServerOptions()
    {
        BuildConfig settings;
        try
        {
            settings = BuildConfig.Get();
        }
        catch (InvalidOperationException)
        {
            // Without a build configuration the default field values are used, so initialising
            // does not fail here.
            settings = new BuildConfig();
        }

        // Android, or a development build on the desktop (the editor's case), takes the Android configuration.
        bool android = Device.IsDevelopmentBuild;
        // Two choices combine: the environment picks the project, and the build type picks the
        // keys. A development build in the dev environment takes the crossAppDevAndroid settings;
        // a release build in production takes the crossAppProdIos ones.
        return useDevAuthServer
            ? new AppServicesOptions
            {
                ProjectId = "hearthkin-gameservices-dev",
                AppId = android ? settings.crossAppDevAndroidAppId : settings.crossAppDevIosAppId,
                ApiKey = android ? settings.crossAppDevAndroidApiKey : settings.crossAppDevIosApiKey,
            }
            : new AppServicesOptions
            {
                ProjectId = "hearthkin-gameservices",
                AppId = android ? settings.crossAppProdAndroidAppId : settings.crossAppProdIosAppId,
                ApiKey = android ? settings.crossAppProdAndroidApiKey : settings.crossAppProdIosApiKey,
            };
    }

    private void EnsureInitialized()
    {
        // A null gameAuth marks an object that is not initialised yet.
        if (gameAuth == null)
        {
            Initialize();
        }
    }

    // ---- installation ----

    public Task LoginWithInstallation()
    {
        EnsureInitialized();
        var promise = new TaskCompletionSource();
        if (gameAuth.CurrentUser != null)
        {
            // An existing account is not replaced: the returned task has already failed, and no
            // request is made.
            OnLoginError(promise, SIGN_IN_IN_ANONYMOUSLY_IS_FAULTED, USER_AREADY_LOGGED_IN);
            return promise.Task;
        }

        // The task can be dropped because the method catches its own exceptions and reports them
        // through the promise.
        _ = LoginWithInstallationAsync(promise);
        return promise.Task;
    }

    private async Task LoginWithInstallationAsync(TaskCompletionSource promise)
    {
        try
        {
            AppServicesUser user = await gameAuth.SignInAnonymouslyAsync().ConfigureAwait(false);
            // A token failure comes back as an unsuccessful result, not an exception, so it is
            // logged and the login still succeeds.
            await GetUserTokenAsync(user, Providers.Firebase).ConfigureAwait(false);
            // The awaits above may resume on a worker thread, so the promise and the event are
            // moved to the main thread.
            MainThread.Post(() => OnLoginSuccess(promise));
        }
        catch (Exception e)
        {
            OnMain(() => OnLoginError(promise, e));
        }
    }

    private void OnLoginSuccess(TaskCompletionSource promise)
    {
        // The event fires only if this call completed the promise, so one login cannot raise it
        // twice. Code awaiting the promise may run inside TrySetResult, before the event's
        // handlers.
        if (promise.TrySetResult())
        {
            LoggedIntoGameAuth?.Invoke(this, EventArgs.Empty);
        }
    }

    // ---- social network and Apple ----

    public Task LoginWithFacebook(string token, string userId)
    {
        EnsureInitialized();
        var promise = new TaskCompletionSource();
        // The lookup answers before the login goes on, so the game login's link rule sees the server's answer.
        GetCurrentGameUserIdQZServer(userId, () => LoginOnServer(FACEBOOK_LOGIN_PATH, token, Providers.Facebook, "Facebook", promise));
        return promise.Task;
    }

    public Task LoginWithApple(string token, string userId)
    {
        EnsureInitialized();
        var promise = new TaskCompletionSource();
        // No lookup is made on this path; the link rule in LoginToGameServer uses whatever an
        // earlier lookup left in gameUserIdQZServer.
        LoginOnServer(APPLE_LOGIN_PATH, token, Providers.Apple, "Apple", promise);
        return promise.Task;
    }

    private void GetCurrentGameUserIdQZServer(string socialUserId, Action then)
    {
        WebRequests.GetRequestQZServer(LOOKUP_PATH + Uri.EscapeDataString(socialUserId ?? string.Empty), WebRequests.baseHeader, request =>
        {
            if (WebRequests.HasError(request))
            {
                this.LogError("Error in get the game user id trough facebook user id. Error {0}", request.error);
            }
            else
            {
                string gameId = null;
                // The answer is keyed by the social id: for id "123", {"123":{"gameId":"abc"}}
                // gives "abc". An empty object, unreadable text or a gameId that is not a string
                // gives null. The URL takes the escaped id, the key the raw one.
                if (TryParse(request.text, out JsonNode answer) && answer is JsonObject map && map[socialUserId ?? string.Empty] is JsonObject entry
                    && entry["gameId"] is JsonValue value && value.TryGetValue(out string id))
                {
                    gameId = id;
                }

                gameUserIdQZServer = gameId;
            }

            // Runs after a failed lookup as well, so the login goes on without a fresh answer.
            then();
        }, useDevAuthServer, LOOKUP_TIMEOUT);
    }

    private void LoginOnServer(string path, string providerToken, Providers provider, string providerName, TaskCompletionSource promise)
    {
        string body = new JsonObject { ["token"] = providerToken ?? string.Empty }.ToJsonString();
        WebRequests.PostRequestQZServer(path, body, WebRequests.CopyBaseHeader(), request =>
        {
            // The status is checked besides the transport error, so a 304 is rejected here. A 204
            // passes, but fails below because its empty body holds no token.
            if (WebRequests.HasError(request) || request.responseCode < 200 || request.responseCode > 299)
            {
                RejectChain(promise, "Login with " + providerName + " on QZ Server failure. Error: {0} Detail: {1}.", request.responseCode, request.error);
                return;
            }

            string customToken = TryParse(request.text, out JsonNode answer) ? Member(answer, "token") : null;
            if (string.IsNullOrEmpty(customToken))
            {
                RejectChain(promise, "Login with " + providerName + " on QZ Server failure. The response body is empty.");
                return;
            }

            CallbackLoginWithProvider(customToken, promise, provider);
        }, useDevAuthServer, LOGIN_TIMEOUT);
    }

    private void CallbackLoginWithProvider(string customToken, TaskCompletionSource promise, Providers provider)
    {
        // The continuation starts on the thread pool and posts itself to the main thread, where
        // the rest of the chain and its rejections run.
        serverAuth.SignInWithCustomTokenAsync(customToken).ContinueWith(task => MainThread.Post(() =>
        {
            // Cancellation can arrive as a cancelled task or as a fault wrapping
            // OperationCanceledException; both are reported alike.
            if (task.IsCanceled || task.Exception?.InnerException is OperationCanceledException)
            {
                RejectChain(promise, "SignInWithCustomTokenAsync was canceled.");
            }
            else if (task.IsFaulted)
            {
                RejectChain(promise, "SignInWithCustomTokenAsync encountered an error: {0}", task.Exception.InnerException?.Message);
            }
            else if (task.IsCompletedSuccessfully)
            {
                // The cross-app account is signed in by now, so a failure from here on must go
                // through RejectChain to sign it out.
                GetUserToken(task.Result, provider, result => CallbackGetUserToken(result, promise, provider));
            }
            else
            {
                RejectChain(promise, "Login with server custom token on (QZ-Server ou QZ-Server-Firebase-Project) failed. Error: {0}", task.Status);
            }
        }), TaskScheduler.Default);
    }

    private void CallbackGetUserToken(QZAuthResult crossAppToken, TaskCompletionSource promise, Providers provider)
    {
        if (!crossAppToken.Success)
        {
            RejectChain(promise, "Get the user token from (QZ-Server ou QZ-Server-Firebase-Project) failure. Error: {0}", crossAppToken.Message);
            return;
        }

        if (gameAuth.CurrentUser != null)
        {
            // With a game account signed in, its token is needed before the game login can offer
            // it for linking. Failing to get it ends the login rather than continuing without the
            // link.
            GetGameIdToken(gameToken =>
            {
                if (gameToken.Success)
                {
                    LoginToGameServer(crossAppToken.Token, gameToken.Token, provider, promise);
                }
                else
                {
                    RejectChain(promise, "Error in get the game user token. Error: {0}", gameToken.Message);
                }
            }, provider);
            return;
        }

        // The empty token makes LoginToGameServer leave out the game account's header.
        LoginToGameServer(crossAppToken.Token, string.Empty, provider, promise);
    }

    /// <summary>
    /// The game login. The game account is offered for linking only when the server knows no game account for the
    /// social account, or knows this one; when it knows another one only the cross-app identity is sent.
    /// </summary>
    private void LoginToGameServer(string crossAppToken, string gameUserToken, Providers provider, TaskCompletionSource promise)
    {
        var headers = WebRequests.CopyBaseHeader();
        headers[CROSS_TOKEN_HEADER] = crossAppToken;
        // With "g1" signed in, a lookup result of null or "g1" sends its token. A result of "g2"
        // does not, and the token the server returns then decides which account is signed in.
        if (!string.IsNullOrEmpty(gameUserToken) && (gameUserIdQZServer == null || gameUserIdQZServer == GetGameUserId()))
        {
            headers[GAME_TOKEN_HEADER] = gameUserToken;
        }

        // The id in the path belongs to the cross-app account, which is why that sign-in has to
        // come before this request.
        string path = "/auth/v3/users/" + Uri.EscapeDataString(GetServerUserId() ?? string.Empty) + "/actions/game-login";
        WebRequests.PostRequestQZServer(path, "{}", headers, request =>
        {
            if (WebRequests.HasError(request) || request.responseCode < 200 || request.responseCode > 299)
            {
                RejectChain(promise, "Login with Firebase Game Project on QZ Server failure. Error: {0} Detail: {1}.", request.responseCode, request.error);
                return;
            }

            GameServerLoginResponse response = null;
            if (TryParse(request.text, out JsonNode answer) && answer is JsonObject)
            {
                response = new GameServerLoginResponse { save = Member(answer, "save"), token = Member(answer, "token"), game_user_id = Member(answer, "game_user_id") };
            }

            if (string.IsNullOrEmpty(response?.token))
            {
                RejectChain(promise, "Login with Firebase Game Project on QZ Server failure.\nThe response body is empty.");
                return;
            }

            LoginToFirebaseGameProject(response.token, provider, promise);
        }, useDevAuthServer, LOGIN_TIMEOUT);
    }

    private void LoginToFirebaseGameProject(string token, Providers provider, TaskCompletionSource promise)
    {
        // Success replaces the current game account, including an anonymous one. On failure the
        // earlier game account stays current, since SignInAsync sets the new one only after a
        // complete answer.
        gameAuth.SignInWithCustomTokenAsync(token).ContinueWith(task => MainThread.Post(() =>
        {
            if (task.IsCompletedSuccessfully)
            {
                if (provider == Providers.Facebook || provider == Providers.Apple)
                {
                    OnLoginSuccess(promise);
                }

                return;
            }

            // A cancelled task has no Exception, so its text is supplied here.
            string message = task.IsCanceled ? "The sign-in was cancelled." : task.Exception?.InnerException?.Message;
            RejectChain(promise, "Login with Firebase Game Project failed\n Error: {0}", message);
        }), TaskScheduler.Default);
    }

    // ---- accounts and ID tokens ----

    public bool IsAnonymous()
    {
        EnsureInitialized();
        return gameAuth.CurrentUser?.IsAnonymous ?? false;
    }

    /// <summary>
    /// Empty when nobody is signed in, whereas GetServerUserId gives null.
    /// </summary>
    public string GetGameUserId()
    {
        EnsureInitialized();
        return gameAuth.CurrentUser?.UserId ?? string.Empty;
    }

    public string GetServerUserId()
    {
        EnsureInitialized();
        return serverAuth.CurrentUser?.UserId;
    }

    /// <summary>
    /// The provider does not affect which token is fetched; it is only carried into the result.
    /// With no account signed in, the callback gets an unsuccessful result.
    /// </summary>
    public void GetGameIdToken(IQZAuthResult callback, Providers provider)
    {
        EnsureInitialized();
        GetUserToken(gameAuth.CurrentUser, provider, callback);
    }

    public void GetCrossAppIdToken(IQZAuthResult callback, Providers provider)
    {
        EnsureInitialized();
        GetUserToken(serverAuth.CurrentUser, provider, callback);
    }

    /// <summary>The user's ID token (not forcing a refresh), reported once, on the main thread.</summary>
    private void GetUserToken(AppServicesUser user, Providers provider, IQZAuthResult callback)
    {
        if (user == null)
        {
            // On the main thread the callback runs before this method returns; in the other cases
            // it is posted.
            OnMain(() => callback?.Invoke(HandleAuthErrorResult(NO_USER_IS_LOGGED_IN, provider)));
            return;
        }

        // Reading task.Result does not throw here, because GetUserTokenAsync turns a failed fetch
        // into an unsuccessful result.
        GetUserTokenAsync(user, provider).ContinueWith(task => MainThread.Post(() => callback?.Invoke(task.Result)), TaskScheduler.Default);
    }

    private async Task<QZAuthResult> GetUserTokenAsync(AppServicesUser user, Providers provider)
    {
        if (user == null)
        {
            return HandleAuthErrorResult(NO_USER_IS_LOGGED_IN, provider);
        }

        try
        {
            string token = await user.TokenAsync(false).ConfigureAwait(false);
            return new QZAuthResult(true, string.Empty, token, user.UserId, provider);
        }
        catch (Exception e)
        {
            return HandleAuthErrorResult(string.Format(CultureInfo.InvariantCulture, "[{0} User Token] Get User token failed. Error: {1}", className, e.Message), provider);
        }
    }

    /// <summary>
    /// Logs the failure and gives a result with empty token and user id, so callers must test
    /// Success before using either.
    /// </summary>
    private QZAuthResult HandleAuthErrorResult(string message, Providers provider)
    {
        this.LogError(message, QZStatusCode.ERROR_OPERATION, SourceTypes.Logs);
        return new QZAuthResult(false, message, string.Empty, string.Empty, provider);
    }

    public void LogoutGameUser()
    {
        EnsureInitialized();
        if (gameAuth.CurrentUser != null)
        {
            gameAuth.SignOut();
        }
        else
        {
            this.LogWarning("There is no game user logged.");
        }

        // Raised even when no account was signed in, so handlers must not assume that one was.
        LoggedOffFromGameAuth?.Invoke(this, EventArgs.Empty);
    }

    public void LogoutCrossUser()
    {
        EnsureInitialized();
        if (serverAuth.CurrentUser != null)
        {
            serverAuth.SignOut();
        }
        else
        {
            this.LogWarning("There is no server user logged.");
        }
    }

    // ---- rejections ----

    /// <summary>Rejects a social or Apple chain and signs the cross-app account out.</summary>
    private void RejectChain(TaskCompletionSource promise, string message, params object[] values)
    {
        // Signing out comes before the promise fails, so code awaiting it already finds the
        // cross-app account gone. The game account is left as it is.
        if (serverAuth.CurrentUser != null)
        {
            serverAuth.SignOut();
        }

        OnLoginError(promise, message, values);
    }

    private void OnLoginError(TaskCompletionSource promise, string message, params object[] values)
    {
        // Text without values skips formatting, so braces in it are kept as they are; text with
        // values must be a valid format string.
        string text = values.Length == 0 ? message : string.Format(CultureInfo.InvariantCulture, message, values);
        this.LogError(text, QZStatusCode.ERROR_OPERATION, SourceTypes.Logs);
        // Has no effect on a promise that is already settled, though the error is still logged.
        promise.TrySetException(new QZException(text, QZStatusCode.ERROR_OPERATION));
    }

    private void OnLoginError(TaskCompletionSource promise, Exception error)
    {
        this.LogError(error.Message, QZStatusCode.ERROR_OPERATION, SourceTypes.Logs);
        // Keeps the original exception instead of wrapping it in QZException. A cancelled sign-in
        // therefore leaves the promise faulted, not cancelled.
        promise.TrySetException(error);
    }

    private static void OnMain(Action action)
    {
        if (MainThread.IsMainThread)
        {
            action();
        }
        else
        {
            MainThread.Post(action);
        }
    }

    /// <summary>True when the text holds a JSON object or array.</summary>
    internal static bool TryParse(string text, out JsonNode node)
    {
        // The result, not the node, tells success: for a bare value such as 5 the node is set but
        // the method returns false.
        node = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        try
        {
            node = JsonNode.Parse(text);
            return node is JsonObject or JsonArray;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Gives null for an array, a missing member or one that is not a string: {"token":5} yields
    /// null for "token".
    /// </summary>
    private static string Member(JsonNode node, string name) =>
        node is JsonObject map && map[name] is JsonValue value && value.TryGetValue(out string text) ? text : null;

    public void Shutdown()
    {
    }

    public void NotifyAppPause()
    {
    }

    public void NotifyAppResume()
    {
    }

    public void NotifyGotFocus()
    {
    }

    public void NotifyLostFocus()
    {
    }

    /// <summary>
    /// Nothing is waiting to be written: AppServicesAuth saves the account during the sign-in
    /// itself.
    /// </summary>
    public void ForcePersist()
    {
    }

    /// <summary>
    /// True even before Initialize has run, as the login, token and logout methods initialise on
    /// demand.
    /// </summary>
    public bool Initialized() => true;
}
