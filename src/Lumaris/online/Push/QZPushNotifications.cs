/*
 * Registers the device's push token with the game server for the logged-in game account. A token
 * from the provider and a login or logout event all lead to SendCurrentTokenToPushServer, which
 * drops pairs already registered and otherwise starts a chain of callbacks: fetch the account's
 * auth token, post the push token, handle the answer. The fields hold the current token, the one
 * in flight and the last registered pair; a successful answer updates that pair and writes the
 * fields to the preferences, from which Initialize restores them.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Online;

/// <summary>Where device push tokens come from.</summary>
public interface IPushNotificationsProvider
{
    void Initialize();

    event Action<string> TokenReceived;

    event Action<Dictionary<string, string>> MessageReceived;
}

/// <summary>The provider of a build without push messaging: reports the empty token once.</summary>
public class QZPushNotificationsDummy : IPushNotificationsProvider
{
    private Action<string> tokenReceived;

    public event Action<string> TokenReceived
    {
        add => tokenReceived += value;
        remove => tokenReceived -= value;
    }

    /// <summary>
    /// This provider raises no messages, so handlers are accepted and dropped.
    /// </summary>
    public event Action<Dictionary<string, string>> MessageReceived
    {
        add { }
        remove { }
    }

    /// <summary>
    /// The token is raised inside this call, so a handler must be attached beforehand to hear it.
    /// </summary>
    public void Initialize() => tokenReceived?.Invoke(string.Empty);
}

public static class QZPushNotificationsFactory
{
    public static QZPushNotifications Create(IAuthProvider authProvider) => new(new QZPushNotificationsDummy(), authProvider);
}

/// <summary>
/// Tells the game-services server which push token belongs to the current game account, whenever either changes,
/// and remembers the last registered pair so an unchanged one is not sent again. A failed registration clears the
/// token being sent, so the same pair is offered again at the next change of account or token.
/// </summary>
public class QZPushNotifications : IQZAppComponent
{
    public const string CURRENT_TOKEN_KEY = "QZPushNotificationCurrentToken";
    public const string TOKEN_BEING_SENT_KEY = "QZPushNotificationTokenBeingSent";
    public const string LAST_SENT_TOKEN_KEY = "QZPushNotificationLastSentToken";
    public const string LAST_GAME_USER_ID_KEY = "QZPushNotificationLastGameUserId";
    public const string REGISTER_PATH = "/push/v2/user/me/register-token";
    public const int TIMEOUT = 30;

    private readonly IPushNotificationsProvider notificationProvider;
    private readonly IAuthProvider authProvider;
    private string currentToken = string.Empty;
    /// <summary>The token of the registration in flight; null when none is.</summary>
    private string tokenBeingSent;
    /// <summary>
    /// Together with lastGameUserId this forms the last pair the server accepted; both are set only
    /// in the success branch of OnAnswer.
    /// </summary>
    private string lastSentToken = string.Empty;
    private string lastGameUserId = string.Empty;

    public QZPushNotifications(IPushNotificationsProvider notificationProvider, IAuthProvider authProvider)
    {
        notificationProvider.ThrowIfNull(nameof(notificationProvider));
        authProvider.ThrowIfNull(nameof(authProvider));
        this.notificationProvider = notificationProvider;
        this.authProvider = authProvider;
    }

    public string TokenBeingSent => tokenBeingSent;

    /// <summary>
    /// The order matters: the stored values are restored and the token handler attached before the
    /// provider starts, because the provider may raise its token during its own Initialize and that
    /// token is at once compared with the restored pair.
    /// </summary>
    public void Initialize()
    {
        currentToken = Prefs.GetString(CURRENT_TOKEN_KEY, string.Empty);
        string inFlight = Prefs.GetString(TOKEN_BEING_SENT_KEY, string.Empty);
        // Preferences hold "none in flight" as empty text, while the field uses null for it.
        tokenBeingSent = string.IsNullOrEmpty(inFlight) ? null : inFlight;
        lastSentToken = Prefs.GetString(LAST_SENT_TOKEN_KEY, string.Empty);
        lastGameUserId = Prefs.GetString(LAST_GAME_USER_ID_KEY, string.Empty);
        notificationProvider.TokenReceived += OnTokenReceived;
        notificationProvider.Initialize();
        authProvider.LoggedIntoGameAuth += OnGameUserIdChanged;
        authProvider.LoggedOffFromGameAuth += OnGameUserIdChanged;
    }

    public void Shutdown() => notificationProvider.TokenReceived -= OnTokenReceived;

    private void OnTokenReceived(string token)
    {
        currentToken = token ?? string.Empty;
        this.Log("Push token received.");
        SendCurrentTokenToPushServer();
    }

    private void OnGameUserIdChanged(object sender, EventArgs e) => SendCurrentTokenToPushServer();

    private void SendCurrentTokenToPushServer()
    {
        string gameUserId = authProvider.GetGameUserId();
        // Without an account there is nobody to register the token for. The token stays in
        // currentToken, and the next login event tries again.
        if (string.IsNullOrEmpty(gameUserId))
        {
            return;
        }

        // The token is compared only when the account is the last registered one. After A was
        // registered with "t1", another "t1" for A stops here, while "t2" for A, or "t1" for B,
        // goes on to a registration.
        if (gameUserId == lastGameUserId)
        {
            this.Log("Registering notification token.");
            if (currentToken == lastSentToken || (tokenBeingSent != null && currentToken == tokenBeingSent))
            {
                this.Log("FCM token already registered.");
                return;
            }
        }

        // Marked before the request starts, so that the same token arriving again for the last
        // registered account is not sent twice while the answer is pending.
        tokenBeingSent = currentToken;
        RegisterTokenRequest(gameUserId);
    }

    private void RegisterTokenRequest(string gameUserId)
    {
        this.Log("Registering FCM token in Push Server.");
        // The register call must carry the account's auth token as a header, so that token is
        // fetched first and the post is made from its callback. If the fetch fails nothing is
        // posted, and the in-flight mark is cleared to let a later event try again.
        MainThread.Post(() => authProvider.GetGameIdToken(result =>
        {
            if (!result.Success)
            {
                this.LogError("Error to get auth user token: " + result.Message);
                tokenBeingSent = null;
                return;
            }

            var headers = WebRequests.CopyBaseHeader();
            headers[QZAuth.GAME_TOKEN_HEADER] = result.Token;
            string body = new JsonObject { ["firebase_token"] = currentToken }.ToJsonString();
            MainThread.Post(() => WebRequests.PostRequestQZServer(REGISTER_PATH, body, headers, request => OnAnswer(request, gameUserId),
                GameServicesEndpoints.IsDevEnvironment, TIMEOUT));
        }, Providers.Firebase));
    }

    private void OnAnswer(QZWebRequest request, string gameUserId)
    {
        if (!WebRequests.HasError(request))
        {
            this.Log("Register token successful.");
            lastGameUserId = gameUserId;
            lastSentToken = currentToken;
            // Cleared before saving, so the preferences record that nothing is in flight.
            tokenBeingSent = null;
            PersistsFCMTokenValues();
            return;
        }

        string title = string.Empty, detail = string.Empty;
        try
        {
            // The title and detail only enrich the log. An error body that is not valid JSON, or
            // is JSON but not an object, leaves both empty and the failure is still logged with
            // its status code.
            if (JsonNode.Parse(request.text) is JsonObject body)
            {
                title = body["title"]?.ToString() ?? string.Empty;
                detail = body["detail"]?.ToString() ?? string.Empty;
            }
        }
        catch (JsonException)
        {
        }

        this.LogError("Error in request.\nStatus: {0}\nTitle: {1}\nDetail: {2}".Replace("\n", Environment.NewLine), request.responseCode, title, detail);
        // Cleared, so the pair is offered again when the account or the token changes.
        tokenBeingSent = null;
    }

    /// <summary>
    /// Runs only after a successful registration, so a failed one leaves the stored pair as it was.
    /// </summary>
    private void PersistsFCMTokenValues()
    {
        Prefs.SetString(CURRENT_TOKEN_KEY, currentToken);
        Prefs.SetString(TOKEN_BEING_SENT_KEY, tokenBeingSent ?? string.Empty);
        Prefs.SetString(LAST_SENT_TOKEN_KEY, lastSentToken);
        Prefs.SetString(LAST_GAME_USER_ID_KEY, lastGameUserId);
        Prefs.Save();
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

    public void ForcePersist()
    {
    }

    /// <summary>
    /// Start-up does not wait for a registration, which may finish much later or not at all.
    /// </summary>
    public bool Initialized() => true;
}
