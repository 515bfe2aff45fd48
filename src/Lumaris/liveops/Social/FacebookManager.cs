using System.Globalization;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;

namespace Lumaris.LiveOps;

/// <summary>The outcome of a social login or logout, passed with the manager's events.</summary>
public class FacebookLogInOutResult
{
    public FacebookLogInOutResult(bool success, string message, Providers provider)
    {
        this.success = success;
        this.message = message ?? string.Empty;
        this.provider = provider;
    }

    public readonly bool success;
    public readonly string message;
    public readonly Providers provider;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "FacebookLoginResult: success={0}, message={1}, provider={2}]", success, message, provider);
}

/// <summary>
/// The game's side of the social network: login and logout through the framework login (provider
/// <see cref="Providers.Facebook"/>) with game events, the date of the first social login, the one-time connect
/// reward, the invite cadence and the friend list. One per process, on the kept scene object "FacebookManager"
/// with the <see cref="FacebookLivesController"/> beside it.
/// </summary>
public class FacebookManager : Behaviour
{
    public const string OBJECT_NAME = "FacebookManager";
    public const string CONNECT_REWARD_SOURCE = "Facebook Connect Reward";
    public const string NO_LOGIN = "the social network login is not available";
    public const string PREFETCH_FAILED = "FacebookManager: QZSocial not available! Could not pre-fetch data!";

    private static FacebookManager _instance;

    private Action<FacebookLogInOutResult> onLogin;
    private Action<FacebookLogInOutResult> onLogout;
    private Action<bool> onInvite;
    private IQZLogin subscribedLogin;

    static FacebookManager()
    {
        EngineHost.AfterReset += () => _instance = null;
    }

    /// <summary>The one manager; the first access makes its kept scene object.</summary>
    public static FacebookManager instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed)
            {
                var obj = new SceneObject(OBJECT_NAME);
                SceneObject.KeepAcrossLoads(obj);
                obj.AddComponent<FacebookManager>();
                QZDebug.Assert(_instance != null, "FacebookManager: is null!");
            }

            return _instance;
        }
    }

    /// <summary>True once the manager exists (reading this never creates it).</summary>
    public static bool Exists => _instance != null && !_instance.IsDestroyed;

    public FacebookLivesController fbLivesController { get; private set; }

    /// <summary>The player did something social on the current screen.</summary>
    public bool didActivityInScreen { get; private set; }

    protected override void OnCreated()
    {
        if (_instance != null && !_instance.IsDestroyed && !ReferenceEquals(_instance, this))
        {
            QZDebug.Log("FacebookManager: Should not create another instance", nameof(FacebookManager));
            SceneObject.Destroy(this);
            return;
        }

        _instance = this;
        fbLivesController = SceneObject.AddComponent<FacebookLivesController>();
        QZDebug.Assert(fbLivesController != null, "FacebookManager: lives controller should not be null!");
        AddLogInListener(StoreFirstLogin);
    }

    protected override void OnStart()
    {
        EnsureLogoutRelay();

        if (IsLoggedIn())
        {
            ISocialNetwork social = QZApp.Social;
            if (social != null && social.IsAvailable())
            {
                social.FetchFriends(null);
                social.FetchSocialRequests(null);
            }
            else
            {
                QZDebug.LogError(PREFETCH_FAILED, source: nameof(FacebookManager));
            }
        }
    }

    protected override void OnDestroyed()
    {
        RemoveLogInListener(StoreFirstLogin);
        if (subscribedLogin != null)
        {
            subscribedLogin.OnLogout -= RelayLogout;
        }

        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    private void EnsureLogoutRelay()
    {
        IQZLogin login = QZApp.Login;
        if (ReferenceEquals(login, subscribedLogin))
        {
            return;
        }

        if (subscribedLogin != null)
        {
            subscribedLogin.OnLogout -= RelayLogout;
        }

        subscribedLogin = login;
        if (login != null)
        {
            login.OnLogout += RelayLogout;
        }
    }

    private void RelayLogout(bool success, string message, Providers provider)
    {
        if (provider == Providers.Facebook)
        {
            onLogout?.Invoke(new FacebookLogInOutResult(success, message, provider));
        }
    }

    private void StoreFirstLogin(FacebookLogInOutResult result)
    {
        if (result.success && !HasLoggedInBefore())
        {
            PlayerStatus.SetFirstFacebookLogin();
        }
    }

    public void Login()
    {
        IQZLogin login = QZApp.Login;
        if (login == null)
        {
            QZDebug.Log("FacebookManager: login asked; " + NO_LOGIN, nameof(FacebookManager));
            onLogin?.Invoke(new FacebookLogInOutResult(false, NO_LOGIN, Providers.Facebook));
            return;
        }

        login.Login((success, message, provider) => onLogin?.Invoke(new FacebookLogInOutResult(success, message, provider)), Providers.Facebook);
    }

    /// <summary>
    /// Logs out of the social network. The framework login's logout notification is relayed as the logout event,
    /// so the result is raised once, also for a logout the framework does by itself.
    /// </summary>
    public void Logout()
    {
        IQZLogin login = QZApp.Login;
        if (login == null)
        {
            onLogout?.Invoke(new FacebookLogInOutResult(true, string.Empty, Providers.Facebook));
            return;
        }

        EnsureLogoutRelay();
        login.Logout(null, Providers.Facebook);
    }

    public bool IsLoggedIn() => QZApp.Login?.IsLoggedIntoSocial() ?? false;

    /// <summary>The social module is there and reachable with a logged-in player.</summary>
    public bool IsSocialAvailable() => QZApp.Social?.IsAvailable() ?? false;

    /// <summary>The logged-in player's name; empty when nobody is logged in.</summary>
    public string LoggedUserName => IsLoggedIn() ? QZApp.Login?.LoggedUser?.Name ?? string.Empty : string.Empty;

    public bool HasLoggedInBefore() => PlayerStatus.GetFirstFacebookLogin() != DateTime.MinValue;

    public bool IsRewardedConnectionAvailable()
    {
        if (IsLoggedIn() || HasLoggedInBefore())
        {
            return false;
        }

        FacebookConnectRewardRemoteConfig config = LumarisEconomyRemoteConfig.GetFacebookConnectRewardRemoteConfig();
        return config != null && PlayerStatus.GetCurrentStageIndex() >= config.unlockStageIndex;
    }

    public void RewardPlayerLogin()
    {
        FacebookConnectRewardRemoteConfig config = LumarisEconomyRemoteConfig.GetFacebookConnectRewardRemoteConfig();
        PlayerStatus.IncrementSC(config?.scReward ?? 0, CONNECT_REWARD_SOURCE);
    }

    public void AddLogInListener(Action<FacebookLogInOutResult> listener) => onLogin += listener;

    public void RemoveLogInListener(Action<FacebookLogInOutResult> listener) => onLogin -= listener;

    public void AddLogOutListener(Action<FacebookLogInOutResult> listener) => onLogout += listener;

    public void RemoveLogOutListener(Action<FacebookLogInOutResult> listener) => onLogout -= listener;

    public void AddInviteListener(Action<bool> listener) => onInvite += listener;

    public void RemoveInviteListener(Action<bool> listener) => onInvite -= listener;

    /// <summary>Raises the invite event; the game sends no invitations, so only an invitation flow of its own would call it.</summary>
    public void ReportInviteResult(bool success) => onInvite?.Invoke(success);

    public void SetDidDoneActivityInScreen() => didActivityInScreen = true;

    public void ResetDidActivityInScreen() => didActivityInScreen = false;

    public void SaveOpenedInviteFriends() => PlayerStatus.SetLastFacebookInviteFriendsDate(FacebookLivesController.Now().Date);

    public bool CanOpenInviteFriendsPopup()
    {
        if (!IsSocialAvailable())
        {
            return false;
        }

        List<QZSocialUser> notAsked = fbLivesController?.GetAskForLivesAvailableFriends();
        if (didActivityInScreen && (notAsked == null || notAsked.Count > 0))
        {
            return false;
        }

        ResetDidActivityInScreen();
        return (FacebookLivesController.Now().Date - PlayerStatus.GetLastFacebookInviteFriendsDate()).TotalDays >= 1;
    }

    /// <summary>The cached friend list when the module has one and is available; otherwise null (a fetch starts).</summary>
    public List<QZSocialUser> GetAllFriends()
    {
        ISocialNetwork social = QZApp.Social;
        if (social == null)
        {
            return null;
        }

        List<QZSocialUser> friends = null;
        bool answered = false;
        social.GetFriends(list =>
        {
            if (!answered)
            {
                friends = list;
            }
        });
        answered = true;
        return friends != null && social.IsAvailable() ? friends : null;
    }
}
