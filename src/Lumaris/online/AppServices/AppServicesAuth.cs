/*
 * Keeps app instances by name, each with its own authentication object, and signs accounts in over
 * HTTP. A sign-in posts to a route, builds an AppServicesUser from the answer, makes it current
 * and saves it in a file named after the instance. CurrentUser reads that file on first use, so an
 * account outlives the process. ID tokens are held in memory and fetched again with the refresh
 * token. One static lock guards the instance table, and a lock in each authentication object
 * guards its current account.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumaris.Engine;

namespace Lumaris.Online.AppServices;

// Stand-in of the app-services SDK's authentication: named app instances, each with one signed-in account kept in
// the data folder, signed in anonymously or with a custom token through the authentication service's token routes
// (hosted by the game-services stand-in). Like the SDK, every task completes on a worker thread.

/// <summary>The configuration an app instance is created with; the key sets are build settings.</summary>
public sealed class AppServicesOptions
{
    public string ProjectId { get; set; }

    public string AppId { get; set; } = string.Empty;

    public string ApiKey { get; set; } = string.Empty;
}

/// <summary>An error of the authentication service.</summary>
public sealed class AppServicesException : Exception
{
    public AppServicesException(string message) : base(message)
    {
    }
}

/// <summary>Fault switches for tests: the next sign-ins or token requests fail or are cancelled.</summary>
public static class AppServicesFaults
{
    /// <summary>
    /// The flags stay set until Clear or another write, so they affect each later call, not just
    /// one. They are volatile because sign-ins read them on worker threads.
    /// </summary>
    public static volatile bool FailSignIn;
    public static volatile bool CancelSignIn;
    public static volatile bool FailToken;

    public static void Clear()
    {
        FailSignIn = false;
        CancelSignIn = false;
        FailToken = false;
    }
}

/// <summary>One app instance: the game's default one, or a second one created under a name.</summary>
public sealed class AppServicesApp
{
    public const string DEFAULT_NAME = "[DEFAULT]";
    public const string GAME_PROJECT_ID = "lumaris-game";

    private static readonly object gate = new();
    private static readonly Dictionary<string, AppServicesApp> apps = new(StringComparer.Ordinal);

    /// <summary>
    /// Subscribed once per process, before the class is first used, so an engine reset also empties
    /// the instance table.
    /// </summary>
    static AppServicesApp()
    {
        EngineHost.AfterReset += Reset;
    }

    private AppServicesApp(string name, AppServicesOptions options)
    {
        Name = name;
        Options = options;
        Auth = new AppServicesAuth(this);
    }

    public string Name { get; }

    public AppServicesOptions Options { get; }

    public AppServicesAuth Auth { get; }

    public static AppServicesApp DefaultInstance
    {
        get
        {
            lock (gate)
            {
                if (!apps.TryGetValue(DEFAULT_NAME, out var app))
                {
                    // The default instance is made on first access with just a project id; AppId
                    // and ApiKey stay empty.
                    app = new AppServicesApp(DEFAULT_NAME, new AppServicesOptions { ProjectId = GAME_PROJECT_ID });
                    apps[DEFAULT_NAME] = app;
                }

                return app;
            }
        }
    }

    /// <summary>Creates the named instance, or gives the one already created under that name.</summary>
    public static AppServicesApp Create(AppServicesOptions options, string name)
    {
        lock (gate)
        {
            // The first caller's options win: when the name is already taken, the options passed
            // here are ignored.
            if (!apps.TryGetValue(name, out var app))
            {
                app = new AppServicesApp(name, options);
                apps[name] = app;
            }

            return app;
        }
    }

    /// <summary>Forgets the instances (the accounts stay in the data folder).</summary>
    public static void Reset()
    {
        lock (gate)
        {
            // Code that still holds an old instance keeps using it. The next request for the name
            // builds a new one, which reads its account back from the same file.
            apps.Clear();
        }
    }
}

/// <summary>A signed-in account of one instance.</summary>
public sealed class AppServicesUser
{
    private readonly AppServicesAuth auth;

    internal AppServicesUser(AppServicesAuth auth, string userId, bool isAnonymous, string refreshToken)
    {
        this.auth = auth;
        UserId = userId;
        IsAnonymous = isAnonymous;
        RefreshToken = refreshToken;
    }

    public string UserId { get; }

    public bool IsAnonymous { get; }

    internal string RefreshToken { get; }

    /// <summary>
    /// Not written to the data folder, so an account restored from there has null here and its
    /// first TokenAsync goes to the service.
    /// </summary>
    internal string IdToken { get; set; }

    internal DateTime IdTokenExpiry { get; set; }

    /// <summary>The account's ID token, renewed when it is about to expire or when asked.</summary>
    public Task<string> TokenAsync(bool forceRefresh) => auth.TokenAsync(this, forceRefresh);
}

/// <summary>The authentication service of one app instance.</summary>
public sealed class AppServicesAuth
{
    private static readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(30) };
    private readonly AppServicesApp app;
    private readonly object gate = new();
    private AppServicesUser current;
    /// <summary>
    /// Tells "not read yet" from "read, and nobody is signed in", since current is null in both
    /// cases.
    /// </summary>
    private bool loaded;

    internal AppServicesAuth(AppServicesApp app)
    {
        this.app = app;
    }

    /// <summary>The signed-in account (restored from the data folder on first use), or null.</summary>
    public AppServicesUser CurrentUser
    {
        get
        {
            lock (gate)
            {
                if (!loaded)
                {
                    loaded = true;
                    current = LoadState();
                }

                return current;
            }
        }
    }

    /// <summary>
    /// Task.Run moves the whole sign-in, including the file write, off the calling thread.
    /// </summary>
    public Task<AppServicesUser> SignInAnonymouslyAsync() =>
        Task.Run(() => SignInAsync("accounts/sign-up", new JsonObject()));

    public Task<AppServicesUser> SignInWithCustomTokenAsync(string token) =>
        Task.Run(() => SignInAsync("accounts/sign-in-with-custom-token", new JsonObject { ["token"] = token }));

    public void SignOut()
    {
        lock (gate)
        {
            // Marked as loaded so that CurrentUser does not read the file again and bring the
            // account back, even if the delete below fails.
            loaded = true;
            current = null;
            try
            {
                File.Delete(StatePath);
            }
            catch (IOException e)
            {
                EngineConsole.Error("AppServicesAuth: cannot forget the signed-in account: " + e.Message);
            }
        }
    }

    internal async Task<string> TokenAsync(AppServicesUser user, bool forceRefresh)
    {
        // Gives control back to the caller first, so even a cached token is not delivered on the
        // caller's own stack.
        await Task.Yield();
        if (AppServicesFaults.FailToken)
        {
            throw new AppServicesException("The ID token could not be fetched.");
        }

        // A cached token is used strictly before its expiry: one received at 12:00 serves until
        // 12:50, and at 12:50 exactly a new one is requested.
        if (!forceRefresh && user.IdToken != null && DateTime.UtcNow < user.IdTokenExpiry)
        {
            return user.IdToken;
        }

        JsonObject answer = await PostAsync("token", new JsonObject { ["refreshToken"] = user.RefreshToken }).ConfigureAwait(false);
        string token = answer["idToken"]?.GetValue<string>() ?? throw new AppServicesException("The token answer holds no ID token.");
        user.IdToken = token;
        // The 50 minutes count from the arrival of the answer; no lifetime is read from the answer
        // itself.
        user.IdTokenExpiry = DateTime.UtcNow.AddMinutes(50);
        return token;
    }

    private async Task<AppServicesUser> SignInAsync(string route, JsonObject body)
    {
        if (AppServicesFaults.CancelSignIn)
        {
            // Thrown inside an async method, this ends the task as cancelled rather than faulted,
            // so callers must check both states. Cancellation is tested first and wins when both
            // flags are set.
            throw new TaskCanceledException("The sign-in was cancelled.");
        }

        if (AppServicesFaults.FailSignIn)
        {
            throw new AppServicesException("The sign-in failed.");
        }

        JsonObject answer = await PostAsync(route, body).ConfigureAwait(false);
        string userId = answer["localId"]?.GetValue<string>();
        string refresh = answer["refreshToken"]?.GetValue<string>();
        // Both values are required: the user id identifies the account, and without the refresh
        // token no later ID token could be fetched. A missing isAnonymous counts as false, and a
        // missing idToken merely makes the first TokenAsync fetch one.
        if (string.IsNullOrEmpty(userId) || string.IsNullOrEmpty(refresh))
        {
            throw new AppServicesException("The sign-in answer is incomplete.");
        }

        var user = new AppServicesUser(this, userId, answer["isAnonymous"]?.GetValue<bool>() ?? false, refresh)
        {
            IdToken = answer["idToken"]?.GetValue<string>(),
            IdTokenExpiry = DateTime.UtcNow.AddMinutes(50),
        };
        // The account in memory and the file change under the same lock as SignOut and the first
        // load, so these cannot interleave. Setting loaded stops a later CurrentUser from
        // replacing this account with the file's.
        lock (gate)
        {
            loaded = true;
            current = user;
            SaveState(user);
        }

        return user;
    }

    private async Task<JsonObject> PostAsync(string route, JsonObject body)
    {
        string origin = GameServicesEndpoints.Origin(GameServicesEndpoints.IsDevEnvironment);
        string url = origin + "/identity/v1/projects/" + Uri.EscapeDataString(app.Options.ProjectId ?? string.Empty) + "/" + route;
        // Checked before anything is sent; an empty origin or a refused address gives the same
        // error as a failed connection.
        if (string.IsNullOrEmpty(origin) || !WebRequests.IsAllowedAddress(url, out Uri uri))
        {
            throw new AppServicesException("The authentication service cannot be reached.");
        }

        using var content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        HttpResponseMessage response;
        try
        {
            response = await client.PostAsync(uri, content).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // HttpClient reports its 30-second timeout as TaskCanceledException. Converting it
            // here makes a timeout a fault, so callers do not take it for a cancelled sign-in.
            throw new AppServicesException("The authentication service cannot be reached.");
        }

        using (response)
        {
            string text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            JsonObject answer = null;
            try
            {
                answer = JsonNode.Parse(text) as JsonObject;
            }
            catch (JsonException)
            {
            }

            // A success status is not enough: a body that is not a JSON object leaves answer null
            // and is refused too.
            if (!response.IsSuccessStatusCode || answer == null)
            {
                // Prefers the service's own text: {"error":{"message":"X"}} yields "X". Without it
                // the status number is used, so a 503 with an HTML body yields "503".
                string code = (answer?["error"] as JsonObject)?["message"]?.GetValue<string>() ?? ((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture);
                throw new AppServicesException("The authentication service refused the request: " + code);
            }

            return answer;
        }
    }

    private string StatePath => Path.Combine(Device.PersistentDataPath, "AppServices", "auth-" + SafeName(app.Name) + ".json");

    /// <summary>
    /// Replaces everything but letters and digits, so "[DEFAULT]" is stored in auth-_DEFAULT_.json.
    /// </summary>
    private static string SafeName(string name) => new string(name.Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray());

    /// <summary>
    /// Called with the lock held. A missing file, or one without a user id or refresh token, means
    /// signed out; an unreadable one is also logged. InvalidOperationException covers a field of
    /// the wrong JSON type.
    /// </summary>
    private AppServicesUser LoadState()
    {
        try
        {
            if (!File.Exists(StatePath))
            {
                return null;
            }

            var state = JsonNode.Parse(File.ReadAllText(StatePath)) as JsonObject;
            AtomicFile.DiscardLeftover(StatePath);
            string userId = state?["userId"]?.GetValue<string>();
            string refresh = state?["refreshToken"]?.GetValue<string>();
            return string.IsNullOrEmpty(userId) || string.IsNullOrEmpty(refresh)
                ? null
                : new AppServicesUser(this, userId, state["anonymous"]?.GetValue<bool>() ?? false, refresh);
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or UnauthorizedAccessException)
        {
            EngineConsole.Error("AppServicesAuth: the saved account cannot be read; signed out.");
            return null;
        }
    }

    /// <summary>Keeps the account (its refresh token) in the data folder, readable by the user only.</summary>
    private void SaveState(AppServicesUser user)
    {
        string path = StatePath;
        // The folder has to exist before the file is written, and a first sign-in may find none.
        OwnerOnly.CreateFolder(Path.GetDirectoryName(path));
        var state = new JsonObject { ["userId"] = user.UserId, ["anonymous"] = user.IsAnonymous, ["refreshToken"] = user.RefreshToken };
        AtomicFile.WriteAllText(path, state.ToJsonString());
    }
}
