using System.Globalization;
using Lumaris.Engine;

namespace Lumaris.Framework;

// Contracts of the accounts and social network services (their modules live under online/). Records that can
// hold an access or ID token never put it in their text form.

/// <summary>The identity providers.</summary>
public enum Providers
{
    None = 0,
    Facebook = 1,
    Firebase = 2,
    Apple = 3,
}

/// <summary>The result of an ID-token request; its text form never holds the token.</summary>
public class QZAuthResult
{
    public QZAuthResult(bool success, string message, string token, string userId, Providers provider)
    {
        Success = success;
        Message = message ?? string.Empty;
        Token = token ?? string.Empty;
        UserId = userId ?? string.Empty;
        ProviderId = provider;
    }

    public bool Success { get; }

    public string Token { get; }

    public string Message { get; }

    public string UserId { get; }

    public Providers ProviderId { get; }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[{0}: Success={1}, Message={2}, UserId={3}]", nameof(QZAuthResult), Success, Message, UserId);
}

public delegate void IQZAuthResult(QZAuthResult result);

/// <summary>The player's game account and cross-app account.</summary>
public interface IAuthProvider
{
    event EventHandler LoggedIntoGameAuth;

    event EventHandler LoggedOffFromGameAuth;

    void LogoutGameUser();

    void LogoutCrossUser();

    Task LoginWithInstallation();

    bool IsAnonymous();

    Task LoginWithFacebook(string token, string userId);

    Task LoginWithApple(string token, string userId);

    /// <summary>The game account's user id; the empty text when there is none.</summary>
    string GetGameUserId();

    /// <summary>The cross-app account's user id; null when it is not signed in.</summary>
    string GetServerUserId();

    void GetGameIdToken(IQZAuthResult callback, Providers provider);

    void GetCrossAppIdToken(IQZAuthResult callback, Providers provider);
}

/// <summary>One user of the social network.</summary>
public class QZSocialUser
{
    /// <summary>Downloads a picture address into a sprite; set by the social network layer.</summary>
    public static Action<string, Action<Sprite>> PictureLoader { get; set; }

    public QZSocialUser()
    {
    }

    public QZSocialUser(string id, string pictureUrl, string name)
    {
        Id = id;
        PictureUrl = pictureUrl;
        Name = name;
    }

    public string Id { get; set; }

    public string PictureUrl { get; set; }

    public string Name { get; set; }

    /// <summary>Downloads <see cref="PictureUrl"/> and hands the sprite (or null) to the callback.</summary>
    public void FetchPictureTexture(Action<Sprite> callback)
    {
        if (PictureLoader == null)
        {
            callback?.Invoke(null);
            return;
        }

        PictureLoader(PictureUrl, callback);
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[QZSocialUser: Id={0}, PictureUrl={1}, Name={2}]", Id, PictureUrl, Name);
}

/// <summary>The kind of an app request.</summary>
public enum RequestType
{
    ASKFOR = 0,
    SEND = 1,
    INVITE = 2,
    OTHER = 3,
}

public static class RequestTypes
{
    /// <summary>The action text compared exactly; anything else (or none) is OTHER.</summary>
    public static RequestType Parse(string actionText) => actionText switch
    {
        "askfor" => RequestType.ASKFOR,
        "send" => RequestType.SEND,
        "invite" => RequestType.INVITE,
        _ => RequestType.OTHER,
    };

    public static string ToActionText(this RequestType type) => type switch
    {
        RequestType.ASKFOR => "askfor",
        RequestType.SEND => "send",
        RequestType.INVITE => "invite",
        _ => string.Empty,
    };
}

/// <summary>One app request as fetched: a gift, a solicitation, an invitation or anything else.</summary>
public class QZSocialRequest
{
    public QZSocialRequest(string objectId, string requestTitle, string requestMessage, string requestData, string requestId,
        QZSocialUser from, QZSocialUser to, DateTime createdTime, RequestType requestType)
    {
        this.objectId = objectId;
        this.requestTitle = requestTitle;
        this.requestMessage = requestMessage;
        this.requestData = requestData;
        this.requestId = requestId;
        this.from = from;
        this.to = to;
        this.createdTime = createdTime;
        this.requestType = requestType;
    }

    public readonly string objectId;
    public readonly string requestTitle;
    public readonly string requestMessage;
    public readonly string requestData;
    public readonly string requestId;
    public readonly QZSocialUser from;
    public readonly QZSocialUser to;
    public readonly DateTime createdTime;
    public readonly RequestType requestType;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[QZSocialRequest: objectId={0}, requestTitle={1}, optRequestMessage={2}, optRequestData={3}, requestId={4}, from={5}, to={6}, createdTime={7}]",
        objectId, requestTitle, requestMessage, requestData, requestId, from, to, createdTime);
}

public delegate void SocialLoginCallback(bool success, QZLoginUser loggedUser, string message);

public delegate void SocialLogoutCallback(bool success, string message);

public delegate void FetchAppConnectionStatusCallback(bool stillConnected, string message);

/// <summary>The social network behind one interface: login, profiles, friends who play and app requests.</summary>
public interface ISocialNetwork
{
    /// <summary>The requests of the last successful fetch by type; null before one, after a failed fetch and after logout.</summary>
    Dictionary<RequestType, List<QZSocialRequest>> CachedRequests { get; }

    /// <summary>The friends who play of the last successful fetch; null before one, after a failed fetch and after logout.</summary>
    List<QZSocialUser> CachedFriends { get; }

    bool IsAvailable();

    bool IsLoggedIn();

    bool IsInitialized();

    void Login(SocialLoginCallback callback);

    void Logout(SocialLogoutCallback callback);

    void FetchAppConnectionStatus(FetchAppConnectionStatusCallback callback);

    void FetchUserData(string userId, Action<QZSocialUser> callback);

    void SendGift(string requestMessage, string objectId, string requestData, string requestTitle, Action<bool> callback);

    void SendGiftToUser(string requestMessage, string objectId, string requestData, string requestTitle, List<QZSocialUser> toUsers, Action<bool> callback);

    void AskForGift(string requestMessage, string objectId, string requestData, string requestTitle, Action<bool> callback);

    void AskForGiftToUser(string requestMessage, string objectId, string requestData, string requestTitle, List<QZSocialUser> toUsers, Action<bool> callback);

    void DeleteRequest(QZSocialRequest request, Action<bool> callback);

    void DeleteRequest(List<QZSocialRequest> requests, Action<bool> callback);

    void ClaimGift(QZSocialRequest gift, Action<bool> callback);

    void ClaimGift(List<QZSocialRequest> gifts, Action<bool> callback);

    void AcceptSolicitation(List<QZSocialRequest> solicitations, string message, string objectId, string data, string title, Action<bool> callback);

    void AcceptSolicitation(QZSocialRequest solicitation, string message, string objectId, string data, string title, Action<bool> callback);

    void FetchFriends(Action<List<QZSocialUser>> callback);

    void GetFriends(Action<List<QZSocialUser>> callback);

    void FetchSocialRequests(Action<Dictionary<RequestType, List<QZSocialRequest>>> callback);
}

public enum FacebookLoginAction
{
    LogIn = 0,
    LogOut = 1,
}

public enum FacebookTransaction
{
    Accept = 0,
    Ask = 1,
    Claim = 2,
    Invite = 3,
    Send = 4,
}

/// <summary>Analytics of social logins and app-request transactions.</summary>
public interface ISocialAnalytics
{
    void LogFacebookLogin(FacebookLoginAction action, QZLoginUser loggedUser, List<QZSocialUser> friends);

    void LogFacebookTransaction(FacebookTransaction transactionType, string fbFromID, string fbToID, string productName);
}

/// <summary>
/// The logged user: a social user with its provider, the provider's user id and its token. The token is held in
/// memory only: it is never stored and never part of the text form.
/// </summary>
public class QZLoginUser : QZSocialUser
{
    public const string ID_KEY = "QZLoginUser-Id";
    public const string PICTURE_URL_KEY = "QZLoginUser-PictureUrl";
    public const string NAME_KEY = "QZLoginUser-Name";
    public const string USER_ID_KEY = "QZLoginUser-UserId";
    public const string PROVIDER_KEY = "QZLoginUser-Provider";

    public QZLoginUser()
    {
        Id = string.Empty;
        PictureUrl = string.Empty;
        Name = string.Empty;
        UserId = string.Empty;
        AccessTokenString = string.Empty;
        Provider = Providers.None;
    }

    public QZLoginUser(string id, string pictureUrl, string name, string userId, string accessToken, Providers provider)
        : base(id, pictureUrl, name)
    {
        UserId = userId;
        AccessTokenString = accessToken;
        Provider = provider;
    }

    /// <summary>From a social user and the social network's access token (its user id and text).</summary>
    public QZLoginUser(QZSocialUser user, string tokenUserId, string tokenString)
        : this(user?.Id, user?.PictureUrl, user?.Name, tokenUserId, tokenString, Providers.Facebook)
    {
    }

    public Providers Provider { get; set; }

    public string UserId { get; set; }

    public string AccessTokenString { get; set; }

    public bool IsValid => !string.IsNullOrEmpty(UserId) && !string.IsNullOrEmpty(AccessTokenString);

    public void Save()
    {
        Prefs.SetString(ID_KEY, Id ?? string.Empty);
        Prefs.SetString(PICTURE_URL_KEY, PictureUrl ?? string.Empty);
        Prefs.SetString(NAME_KEY, Name ?? string.Empty);
        Prefs.SetString(USER_ID_KEY, UserId ?? string.Empty);
        Prefs.SetInt(PROVIDER_KEY, (int)Provider);
        Prefs.Save();
    }

    public void Load()
    {
        Id = Prefs.GetString(ID_KEY, string.Empty);
        PictureUrl = Prefs.GetString(PICTURE_URL_KEY, string.Empty);
        Name = Prefs.GetString(NAME_KEY, string.Empty);
        UserId = Prefs.GetString(USER_ID_KEY, string.Empty);
        Provider = (Providers)Prefs.GetInt(PROVIDER_KEY, 0);
        AccessTokenString = string.Empty;
    }

    public static void Clear()
    {
        Prefs.DeleteKey(ID_KEY);
        Prefs.DeleteKey(PICTURE_URL_KEY);
        Prefs.DeleteKey(NAME_KEY);
        Prefs.DeleteKey(USER_ID_KEY);
        Prefs.DeleteKey(PROVIDER_KEY);
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[{0}: UserId={1}, Id={2}, PictureUrl={3}, Name={4}]", nameof(QZLoginUser), UserId, Id, PictureUrl, Name);
}

public delegate void IQZLoginResult(bool success, string message, Providers provider);

public enum UserCredentialState
{
    Revoked = 0,
    Authorized = 1,
    NotFound = 2,
}

public enum UserDetectionStatus
{
    LikelyReal = 0,
    Unknown = 1,
    Unsupported = 2,
}

/// <summary>What the Apple sign-in reports; the identity token is never part of the text form.</summary>
public class AppleUserInfo
{
    public string userId = string.Empty;
    public string email = string.Empty;
    public string displayName = string.Empty;
    public string idToken = string.Empty;
    public string error = string.Empty;
    public UserDetectionStatus userDetectionStatus;
}

public class AppleSignInCallbackArgs
{
    public UserCredentialState credentialState;
    public AppleUserInfo userInfo = new AppleUserInfo();
}

/// <summary>The platform's Apple sign-in.</summary>
public interface IAppleSignIn
{
    void Login(Action<AppleSignInCallbackArgs> callback);

    bool IsValidIOSVersion();
}

/// <summary>The one login entry for every provider, with the logged user.</summary>
public interface IQZLogin
{
    QZLoginUser LoggedUser { get; }

    IAppleSignIn AppleSignIn { get; }

    bool IsLoggedIn { get; }

    event IQZLoginResult OnLogin;

    event IQZLoginResult OnLogout;

    void Login(IQZLoginResult callback, Providers provider);

    void Logout(IQZLoginResult callback, Providers provider);

    bool IsLoggedIntoSocial();

    bool IsLoggedInto(Providers provider);

    bool CanLoginInto(Providers provider);
}
