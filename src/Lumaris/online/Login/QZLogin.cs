/*
 * Turns sign-in and sign-out with three identity providers into one game account, by chaining a
 * provider step, an authentication step and a common finish. Initialize readies the social SDK,
 * restores the logged user and, where that user has no game account, logs it in again through the
 * same methods Login uses. Login and Logout pick a route by provider; authentication tasks go
 * through Then, and most routes end in FinishLogin or FinishLogout, which update the state before
 * telling the caller and the event's subscribers. The routes share LoggedUser and IsLoggedIn, and
 * each change of game account is followed by UpdateCloudSaveGameUserId so that saves follow the
 * account.
 */
using System.Globalization;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Services.Analytics;

namespace Lumaris.Online;

/// <summary>
/// The one login entry for every provider: installation, the social network and Apple. Drives the social layer's
/// own login and the authentication's chains, keeps the logged user in the preferences (never its token), keeps the
/// cloud save's user id equal to the game account's and reports the social login to analytics. Results and events
/// reach their receivers on the main thread.
/// </summary>
public class QZLogin : IQZLogin, IQZAppComponent
{
    public const string PROVIDER_NOT_SUPPORTED = "The identity provider is not supported";

    private readonly IAuthProvider authProvider;
    private readonly ISocialNetwork socialNetwork;
    private readonly ICloudSaveServices cloudSaveServices;
    private readonly ISocialAnalytics socialAnalytics;
    private readonly IAppleSignIn appleSignIn;
    private readonly SocialSdk sdk;
    /// <summary>
    /// Held from the moment a connection check is sent until its answer arrives, so overlapping
    /// resume and focus notices send one check.
    /// </summary>
    private bool isRefreshingLoginStatus;

    /// <summary>
    /// The first four services are required and throw when null. The last two may be null: without
    /// appleSignIn, Apple login is reported as unavailable, and without sdk the shared instance is
    /// used.
    /// </summary>
    public QZLogin(IAuthProvider authProvider, ISocialNetwork socialNetwork, ICloudSaveServices cloudSaveServices, ISocialAnalytics socialAnalytics,
        IAppleSignIn appleSignIn, SocialSdk sdk = null)
    {
        authProvider.ThrowIfNull(nameof(authProvider));
        socialNetwork.ThrowIfNull(nameof(socialNetwork));
        cloudSaveServices.ThrowIfNull(nameof(cloudSaveServices));
        socialAnalytics.ThrowIfNull(nameof(socialAnalytics));
        this.authProvider = authProvider;
        this.socialNetwork = socialNetwork;
        this.cloudSaveServices = cloudSaveServices;
        this.socialAnalytics = socialAnalytics;
        this.appleSignIn = appleSignIn;
        this.sdk = sdk;
    }

    /// <summary>
    /// Resolved at each read, so constructing the login does not touch the shared SDK.
    /// </summary>
    private SocialSdk Sdk => sdk ?? SocialSdk.Shared;

    /// <summary>
    /// Null before the start-up set-up and again after a social or Apple logout, so readers must
    /// allow for null. An anonymous login does not create one.
    /// </summary>
    public QZLoginUser LoggedUser { get; private set; }

    public IAppleSignIn AppleSignIn => appleSignIn;

    /// <summary>
    /// Holds the outcome of the latest login that reached FinishLogin. Restoring a user at start-up
    /// does not set it by itself, so LoggedUser can be present while this is false.
    /// </summary>
    public bool IsLoggedIn { get; private set; }

    /// <summary>
    /// Raised for failed logins as well as successful ones, after the caller's own callback;
    /// subscribers must check the success flag.
    /// </summary>
    public event IQZLoginResult OnLogin;

    public event IQZLoginResult OnLogout;

    /// <summary>True once the start-up set-up has made <see cref="LoggedUser"/> (from the social network or the preferences).</summary>
    public bool LoggedUserReady { get; private set; }

    // ---- module ----

    public void Initialize()
    {
        // An SDK that is already initialised is used at once, within this call. Otherwise the same
        // two steps wait for its Init callback, so LoggedUser may still be null when Initialize
        // returns.
        if (Sdk.IsInitialized)
        {
            Sdk.ActivateApp();
            SetUpLoggedUser();
        }
        else
        {
            Sdk.Init(() =>
            {
                Sdk.ActivateApp();
                SetUpLoggedUser();
            });
        }
    }

    /// <summary>
    /// Makes LoggedUser from the social network when a session exists there, otherwise from the
    /// preferences. In both branches the user is assigned before CheckLegacyLogin, which reads it.
    /// </summary>
    private void SetUpLoggedUser()
    {
        if (socialNetwork.IsLoggedIn())
        {
            socialNetwork.FetchUserData("me", user =>
            {
                // Removes the stored user of an earlier session. The fetched one is not saved
                // here; that waits for a login that succeeds in FinishLogin.
                QZLoginUser.Clear();
                SocialAccessToken token = Sdk.CurrentAccessToken;
                // Without a current token both values are null, and the user's IsValid check
                // decides later whether it can be logged in again.
                LoggedUser = new QZLoginUser(user, token?.UserId, token?.TokenString);
                this.Log("LoggedUser from Facebook: {0}", LoggedUser);
                LoggedUserReady = true;
                CheckLegacyLogin();
            });
        }
        else
        {
            LoggedUser = new QZLoginUser();
            LoggedUser.Load();
            this.Log("LoggedUser from PlayerPrefs: {0}", LoggedUser);
            LoggedUserReady = true;
            CheckLegacyLogin();
        }

        SubmitUserIdAnalytics();
    }

    /// <summary>Re-logs a player logged into the social network (or held as an Apple user) who has no game account.</summary>
    private void CheckLegacyLogin()
    {
        this.Log("Checking legacy login...");
        string gameUserId = authProvider.GetGameUserId();
        bool apple = LoggedUser?.Provider == Providers.Apple;
        bool social = socialNetwork.IsLoggedIn();
        if (apple || social)
        {
            this.Log("User is currently logged on {0}.", social ? "Facebook" : "Apple");
        }

        // Logging in again needs both an empty game user id and a social or Apple user. With id
        // "u1" and a social session, only the cloud save id is refreshed; with an empty id and the
        // same session, the code goes on to log in.
        if (!string.IsNullOrEmpty(gameUserId) || !(apple || social))
        {
            this.Log("No need to re-log user.");
            this.Log("Legacy login finished.");
            UpdateCloudSaveGameUserId();
            return;
        }

        this.Log("User will be re-logged...");
        if (LoggedUser == null || !LoggedUser.IsValid)
        {
            this.LogError("Persisted User is invalid.");
            this.Log("Legacy login finished.");
            return;
        }

        // The social session wins when both flags are true, for instance when the network is
        // logged in and LoggedUser is held as an Apple user.
        if (social)
        {
            FacebookLogin(LoggedUser, OnCompleteLegacyLogin);
        }
        else
        {
            AppleLogin(LoggedUser, OnCompleteLegacyLogin);
        }
    }

    private void OnCompleteLegacyLogin(bool success, string message, Providers provider)
    {
        this.Log("Login with {0} {1}: {2}. ", provider, success ? "successfully" : "failed", message);
        this.Log("Legacy login finished.");
        if (success)
        {
            UpdateCloudSaveGameUserId();
        }
    }

    public void Shutdown()
    {
    }

    public void NotifyAppPause()
    {
    }

    public void NotifyAppResume() => RefreshLoginStatus();

    public void NotifyGotFocus() => RefreshLoginStatus();

    public void NotifyLostFocus()
    {
    }

    public void ForcePersist()
    {
    }

    /// <summary>
    /// True from construction on; LoggedUserReady is the flag that tells whether the user has been
    /// set up.
    /// </summary>
    public bool Initialized() => true;

    /// <summary>
    /// Asks the network whether the player is still connected to the app, as access can be
    /// withdrawn while the game is in the background. Does nothing without a social session or
    /// while an earlier check is pending.
    /// </summary>
    private void RefreshLoginStatus()
    {
        if (!socialNetwork.IsLoggedIn() || isRefreshingLoginStatus)
        {
            return;
        }

        isRefreshingLoginStatus = true;
        socialNetwork.FetchAppConnectionStatus((stillConnected, _) =>
        {
            isRefreshingLoginStatus = false;
            if (!stillConnected)
            {
                // No caller waits for this logout, so its result reaches OnLogout subscribers
                // alone.
                LogoutCrossApp(null);
            }
        });
    }

    // ---- queries ----

    public bool IsLoggedIntoSocial() => socialNetwork?.IsLoggedIn() ?? false;

    /// <summary>
    /// Each provider is answered from a different source: Apple from LoggedUser, Firebase from the
    /// authentication's anonymous state, Facebook from the social session. More than one can
    /// therefore be true at once.
    /// </summary>
    public bool IsLoggedInto(Providers provider) => provider switch
    {
        Providers.Apple => LoggedUser != null && LoggedUser.Provider == Providers.Apple,
        Providers.Firebase => authProvider.IsAnonymous(),
        Providers.Facebook => IsLoggedIntoSocial(),
        _ => false,
    };

    public bool CanLoginInto(Providers provider) => provider switch
    {
        Providers.Facebook => socialNetwork.IsInitialized(),
        Providers.Firebase => authProvider != null,
        Providers.Apple => appleSignIn?.IsValidIOSVersion() ?? false,
        _ => false,
    };

    // ---- login ----

    public void Login(IQZLoginResult callback, Providers provider)
    {
        switch (provider)
        {
            case Providers.Apple:
                AppleCrossAppLogin(callback);
                break;
            case Providers.Firebase:
                LoginAnonimously(callback);
                break;
            case Providers.Facebook:
                FacebookCrossAppLogin(callback);
                break;
            default:
                this.LogError(PROVIDER_NOT_SUPPORTED, QZStatusCode.ERROR_OPERATION);
                // An unsupported provider skips FinishLogin: IsLoggedIn keeps its value and
                // OnLogin is not raised.
                callback?.Invoke(false, PROVIDER_NOT_SUPPORTED, provider);
                break;
        }
    }

    private void FacebookCrossAppLogin(IQZLoginResult callback)
    {
        if (socialNetwork == null)
        {
            FinishLogin(false, "Social network not ready yet", Providers.Facebook, callback);
            return;
        }

        socialNetwork.Login((success, user, message) =>
        {
            if (!success)
            {
                FinishLogin(false, message, Providers.Facebook, callback);
                return;
            }

            // A successful social login is half the work; the player counts as logged in once the
            // authentication accepts this user too.
            FacebookLogin(user, callback);
        });
    }

    /// <summary>
    /// Exchanges the social token for a game account. Shared by a fresh login and the start-up's
    /// repeat login, so it validates the user itself.
    /// </summary>
    private void FacebookLogin(QZLoginUser user, IQZLoginResult callback)
    {
        if (user == null || !user.IsValid)
        {
            FinishLogin(false, "Invalid user: " + user, Providers.Facebook, callback);
            // Closes the network session that came with the unusable user. It calls the network
            // directly, so LoggedUser and the game account are left as they were.
            socialNetwork.Logout(null);
            return;
        }

        // Set here because the user may come from the network or from the start-up; IsLoggedInto
        // and CheckLegacyLogin later read it to tell providers apart.
        user.Provider = Providers.Facebook;
        Then(authProvider.LoginWithFacebook(user.AccessTokenString, user.UserId), () =>
        {
            UpdateCloudSaveGameUserId();
            // Must precede the next steps: the analytics read LoggedUser, and FinishLogin saves
            // it.
            LoggedUser = user;
            this.Log("Finished syncing with cloud save");
            SubmitCrossAppLoginAnalytics();
            // When the authentication refuses, the social session is closed first and the failure
            // reported once that logout answers. The logout's own result is discarded, so the
            // caller sees the authentication's message.
            FinishLoginWithSuccess(Providers.Facebook, callback);
        }, error => LogoutFromIdentityProvider((_, _) => FinishLogin(false, error.Message, Providers.Facebook, callback)));
    }

    private void AppleCrossAppLogin(IQZLoginResult callback)
    {
        if (appleSignIn == null)
        {
            FinishLogin(false, "Apple login error: Apple sign-in is not available.", Providers.Apple, callback);
            return;
        }

        appleSignIn.Login(args =>
        {
            var info = args?.userInfo ?? new AppleUserInfo();
            // The error text is tested before the credential state, so it takes precedence in the
            // message. The bridge without Apple sign-in sends both an error and NotFound, which
            // gives "Apple login error: You need an iOS device to use AppleLogin."
            if (!string.IsNullOrEmpty(info.error))
            {
                FinishLogin(false, string.Format(CultureInfo.InvariantCulture, "Apple login error: {0}.", info.error), Providers.Apple, callback);
                return;
            }

            if (args.credentialState == UserCredentialState.Authorized)
            {
                var user = new QZLoginUser(info.userId, string.Empty, info.displayName, info.userId, info.idToken, Providers.Apple);
                this.Log("User data received from Apple: {0}", user);
                AppleLogin(user, callback);
                return;
            }

            FinishLogin(false, string.Format(CultureInfo.InvariantCulture, "User #{0} not authorized. Credential Status: {1}.", info.userId, args.credentialState), Providers.Apple, callback);
        });
    }

    /// <summary>
    /// Exchanges the Apple identity for a game account. A refusal is only reported: LoggedUser
    /// stays as it was, and no provider session is closed as it is for Facebook.
    /// </summary>
    private void AppleLogin(QZLoginUser user, IQZLoginResult callback)
    {
        if (user == null || !user.IsValid)
        {
            FinishLogin(false, "Invalid user: " + user, Providers.Apple, callback);
            return;
        }

        user.Provider = Providers.Apple;
        Then(authProvider.LoginWithApple(user.AccessTokenString, user.UserId), () =>
        {
            UpdateCloudSaveGameUserId();
            LoggedUser = user;
            this.Log("Finished syncing with cloud save");
            FinishLoginWithSuccess(Providers.Apple, callback);
        }, error => FinishLogin(false, error.Message, Providers.Apple, callback));
    }

    private void LoginAnonimously(IQZLoginResult callback)
    {
        if (authProvider == null)
        {
            FinishLogin(false, "[QZLogin] Cannot login installation because Firebase is not ready yet", Providers.Firebase, callback);
            return;
        }

        Then(authProvider.LoginWithInstallation(), () =>
        {
            // An existing user keeps its details and is only relabelled, after which IsLoggedInto
            // no longer reports Apple. With no user, as after a logout, the login still succeeds.
            if (LoggedUser != null)
            {
                LoggedUser.Provider = Providers.Firebase;
            }

            UpdateCloudSaveGameUserId();
            FinishLoginWithSuccess(Providers.Firebase, callback);
        }, error => FinishLogin(false, error.Message, Providers.Firebase, callback));
    }

    private void FinishLoginWithSuccess(Providers provider, IQZLoginResult callback) =>
        FinishLogin(true, "Login finished successfully. Provider: " + provider, provider, callback);

    /// <summary>
    /// The common end of a login: logs the message, saves the user and updates cloud save on
    /// success, then reports. LoggedUser must already be the new user when success is true.
    /// </summary>
    private void FinishLogin(bool success, string message, Providers provider, IQZLoginResult callback)
    {
        if (!string.IsNullOrEmpty(message))
        {
            if (success)
            {
                this.Log(message);
            }
            else
            {
                this.LogError(message, QZStatusCode.ERROR_OPERATION);
            }
        }

        if (success)
        {
            LoggedUser?.Save();
            UpdateCloudSaveGameUserId();
        }

        // Set before the callback and the event so that receivers read the new value. A failure
        // sets it to false, whatever it was before.
        IsLoggedIn = success;
        callback?.Invoke(success, message, provider);
        OnLogin?.Invoke(success, message, provider);
    }

    // ---- logout ----

    public void Logout(IQZLoginResult callback, Providers provider)
    {
        switch (provider)
        {
            case Providers.Facebook:
                LogoutCrossApp(callback);
                break;
            case Providers.Firebase:
                // Signs the game account out without starting a new anonymous one and keeps
                // LoggedUser, unlike the other two providers.
                authProvider.LogoutGameUser();
                UpdateCloudSaveGameUserId();
                FinishLogout(true, "Logged out successfully", Providers.Firebase, callback);
                break;
            case Providers.Apple:
                this.Log("Logging out of Apple.");
                DropLoggedUser();
                authProvider.LogoutCrossUser();
                ChangeLoggedGameUser();
                callback?.Invoke(true, "Logging out of Apple.", Providers.Apple);
                break;
            default:
                FinishLogout(false, "Error on logout, the identity provider is not supported.", provider, callback);
                break;
        }
    }

    private void LogoutCrossApp(IQZLoginResult callback)
    {
        if (!socialNetwork.IsLoggedIn())
        {
            FinishLogout(false, "Cannot logout from Facebook because it is not logged in", Providers.Facebook, callback);
            return;
        }

        LogoutFromIdentityProvider((success, message) => FinishLogout(success, message, Providers.Facebook, callback));
    }

    /// <summary>
    /// Closes the social session and, only if the network confirms, drops the user and switches to
    /// a new anonymous account. A refused logout leaves that local state untouched. It reports
    /// through its argument because a failed login uses it too and must end in FinishLogin.
    /// </summary>
    private void LogoutFromIdentityProvider(SocialLogoutCallback report)
    {
        this.Log("Logging out of Facebook.");
        socialNetwork.Logout((success, message) =>
        {
            if (success)
            {
                DropLoggedUser();
                authProvider.LogoutCrossUser();
                ChangeLoggedGameUser();
            }

            report?.Invoke(success, message);
        });
    }

    /// <summary>
    /// Clears memory and preferences together; otherwise the next start would load the logged-out
    /// user again.
    /// </summary>
    private void DropLoggedUser()
    {
        LoggedUser = null;
        QZLoginUser.Clear();
    }

    /// <summary>Signs the game account out and starts a new anonymous one (not awaited).</summary>
    private void ChangeLoggedGameUser()
    {
        authProvider.LogoutGameUser();
        // Cloud save is updated twice: the call below applies the id as it stands after the
        // sign-out, and this continuation applies the new account's id once it exists. A failed
        // login is ignored, leaving the first value in place.
        Then(authProvider.LoginWithInstallation(), UpdateCloudSaveGameUserId, _ => { });
        UpdateCloudSaveGameUserId();
    }

    /// <summary>A failed logout leaves <see cref="IsLoggedIn"/> as it was.</summary>
    private void FinishLogout(bool success, string message, Providers provider, IQZLoginResult callback)
    {
        if (!string.IsNullOrEmpty(message))
        {
            if (success)
            {
                this.Log(message);
            }
            else
            {
                this.LogError(message, QZStatusCode.ERROR_OPERATION);
            }
        }

        // Runs for failed logouts too; it just copies the current game user id again.
        UpdateCloudSaveGameUserId();
        if (success)
        {
            IsLoggedIn = false;
        }

        callback?.Invoke(success, message, provider);
        OnLogout?.Invoke(success, message, provider);
    }

    // ---- helpers ----

    private void UpdateCloudSaveGameUserId() => cloudSaveServices.SetUserId(authProvider.GetGameUserId());

    private void SubmitCrossAppLoginAnalytics()
    {
        if (LoggedUser == null)
        {
            this.LogError("Cant send analytics for a null logged user");
            return;
        }

        // The login event carries the friends list, so it is sent when the list arrives, which may
        // be after the login has been reported to the caller.
        socialNetwork.GetFriends(friends =>
        {
            socialAnalytics.LogFacebookLogin(FacebookLoginAction.LogIn, LoggedUser, friends);
            this.Log("Logged user: {0}", LoggedUser);
            SubmitUserIdAnalytics();
        });
    }

    private void SubmitUserIdAnalytics()
    {
        // Nothing is sent without a user id or an analytics instance, so the start-up can call
        // this before a social user has been fetched.
        if (!string.IsNullOrEmpty(LoggedUser?.Id) && QZAnalytics.Exists)
        {
            QZAnalytics.Instance.SetUserId(LoggedUser.Id);
        }
    }

    /// <summary>Continues on the main thread once the promise settles.</summary>
    private static void Then(Task promise, Action resolved, Action<Exception> rejected)
    {
        promise.ContinueWith(task =>
        {
            void Run()
            {
                if (task.IsCompletedSuccessfully)
                {
                    resolved?.Invoke();
                }
                else
                {
                    // A cancelled task has no exception, so one is made for it. A failed task
                    // wraps its error in an AggregateException; taking the inner one gives callers
                    // the provider's own message.
                    Exception error = task.IsCanceled
                        ? new QZException("The promise has been cancelled", QZStatusCode.OPERATION_CANCELLED)
                        : task.Exception.InnerException ?? task.Exception;
                    rejected?.Invoke(error);
                }
            }

            // The continuation is scheduled on the default scheduler, so it may run on a pool
            // thread; posting brings the handlers, which change shared state and call receivers,
            // to the main thread.
            if (MainThread.IsMainThread)
            {
                Run();
            }
            else
            {
                MainThread.Post(Run);
            }
        }, TaskScheduler.Default);
    }
}
