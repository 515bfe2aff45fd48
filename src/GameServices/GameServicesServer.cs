using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Lumaris.GameServices;

public sealed class GameServicesOptions
{
    /// <summary>Where the signing key and the world's state are kept (never the repository).</summary>
    public string DataDirectory { get; set; }

    /// <summary>Loopback port; 0 takes a free one.</summary>
    public int Port { get; set; }

    /// <summary>Folder of downloadable content: "&lt;store&gt;/&lt;package&gt;.json" metadata and the package files.</summary>
    public string ContentDirectory { get; set; }

    /// <summary>The social world's seed; default: the shipped seed next to the binaries.</summary>
    public string SeedPath { get; set; }

    /// <summary>A damaged world is kept aside and a new one begun from the seed, instead of refusing to start.</summary>
    public bool ResetWorld { get; set; }

    /// <summary>Anonymous sign-ups one client address may make per minute; more get 429 with Retry-After.</summary>
    public int SignUpsPerClientPerMinute { get; set; } = GameServicesServer.DEFAULT_SIGN_UPS_PER_MINUTE;

    /// <summary>Where the server reports damage to its world and its imports; default: standard error, warnings and worse.</summary>
    public ILogger Log { get; set; }

    /// <summary>The present the served event windows are laid from; default: the system clock.</summary>
    public Func<DateTime> UtcNow { get; set; }
}

/// <summary>
/// The game-services stand-in: the game-services protocol (lookup, social and Apple login, game login, push-token
/// registration, content download links), the token routes of the authentication service's projects and the social
/// network's graph over a seeded world. It listens on loopback only. Answers never repeat request headers, and
/// nothing the server receives is logged.
/// </summary>
public sealed class GameServicesServer : IAsyncDisposable, IDisposable
{
    public const string GAME_PROJECT = "lumaris-game";
    public const string CROSS_APP_DEV_PROJECT = "hearthkin-gameservices-dev";
    public const string CROSS_APP_PROJECT = "hearthkin-gameservices";
    public const string SOCIAL_AUDIENCE = "social-network";
    public const string APPLE_AUDIENCE = "apple-signin";
    public const string BUNDLE_HEADER = "X-Quazel-Bundle-Id";
    public const string CROSS_TOKEN_HEADER = "X-Quazel-Cross-App-User-Id-Token";
    public const string GAME_TOKEN_HEADER = "X-Quazel-Game-User-Id-Token";
    public const string DEFAULT_SEED = "assets/GameServices/SocialWorld.json";
    public const string CLOUD_FOLDER = "CloudStorage";
    public const string STORAGE_METADATA_HEADER = "X-Storage-Metadata";
    public const int DEFAULT_SIGN_UPS_PER_MINUTE = 30;
    /// <summary>Largest body of a JSON route; the cloud objects have their own limit.</summary>
    public const int MAX_JSON_BYTES = 64 * 1024;
    /// <summary>How much of a body the record of received requests keeps.</summary>
    public const int RECORDED_BODY_BYTES = 256;
    private const int RECEIVED_LIMIT = 500;
    private const string JSON_BODY = "json-body";

    /// <summary>Routes whose POST body is a JSON object, with the error dialect they answer in.</summary>
    private static readonly Dictionary<string, Dialect> JsonRoutes = new(StringComparer.Ordinal)
    {
        [Routes.FacebookLogin] = Dialect.GameServices,
        [Routes.AppleLogin] = Dialect.GameServices,
        [Routes.GameLogin] = Dialect.GameServices,
        [Routes.PushRegister] = Dialect.GameServices,
        [Routes.IdentitySignUp] = Dialect.Identity,
        [Routes.IdentityCustomToken] = Dialect.Identity,
        [Routes.IdentityToken] = Dialect.Identity,
        [Routes.SocialLogin] = Dialect.Social,
        [Routes.Graph] = Dialect.Social,
        [Routes.Graph + "-path"] = Dialect.Social,
    };

    private enum Dialect
    {
        GameServices,
        Identity,
        Social,
    }

    private static readonly string[] CrossProjects = { CROSS_APP_DEV_PROJECT, CROSS_APP_PROJECT };
    private static readonly string[] Stores = { "google", "apple", "amazon" };
    private static readonly Regex SafeName = new("^[A-Za-z0-9_][A-Za-z0-9_.-]{0,127}$", RegexOptions.CultureInvariant);

    private readonly WebApplication app;
    private readonly ConcurrentQueue<ReceivedRequest> received = new();
    private readonly string contentDirectory;
    private readonly PartitionedRateLimiter<string> signUps;
    private readonly EventWindows eventWindows;

    private GameServicesServer(GameServicesOptions options)
    {
        string dataDirectory = options.DataDirectory ?? throw new ArgumentException("A data folder is required.", nameof(options));
        OwnerOnlyFiles.CreateFolder(dataDirectory);
        OwnerOnlyFiles.Tighten(dataDirectory);
        Tokens = new TokenService(dataDirectory);
        World = new World(dataDirectory, options.SeedPath ?? Path.Combine(AppContext.BaseDirectory, DEFAULT_SEED), options.ResetWorld, options.Log ?? StandardErrorLogger.Instance);
        Cloud = new CloudFolder(Path.Combine(dataDirectory, CLOUD_FOLDER));
        contentDirectory = options.ContentDirectory;
        int perMinute = Math.Max(1, options.SignUpsPerClientPerMinute);
        signUps = PartitionedRateLimiter.Create<string, string>(client => RateLimitPartition.GetFixedWindowLimiter(client, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = perMinute,
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        }));
        eventWindows = new EventWindows(contentDirectory, options.UtcNow);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = Array.Empty<string>(), ContentRootPath = dataDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, options.Port);
            k.Limits.MaxRequestBodySize = CloudFolder.MAX_OBJECT_BYTES;
        });
        app = builder.Build();
        app.Use(RecordAndSwitch);
        MapGameServices();
        MapIdentity();
        MapSocial();
        MapStorage();
    }

    /// <summary>"http://127.0.0.1:PORT", without a trailing slash.</summary>
    public string Origin { get; private set; }

    public FaultSwitches Faults { get; } = new();

    public World World { get; }

    /// <summary>The cloud file store, one folder per game account.</summary>
    public CloudFolder Cloud { get; }

    public TokenService Tokens { get; }

    /// <summary>The requests received so far, oldest first (the last 500).</summary>
    public IReadOnlyList<ReceivedRequest> Received => received.ToArray();

    public IEnumerable<ReceivedRequest> ReceivedOn(string route) => received.Where(r => r.Route == route);

    public void ClearReceived() => received.Clear();

    public static GameServicesServer Start(GameServicesOptions options) => Task.Run(() => StartAsync(options)).GetAwaiter().GetResult();

    public static async Task<GameServicesServer> StartAsync(GameServicesOptions options)
    {
        var server = new GameServicesServer(options);
        await server.app.StartAsync().ConfigureAwait(false);
        string address = server.app.Services.GetService(typeof(IServer)) is IServer s
            ? s.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            : null;
        server.Origin = (address ?? "http://127.0.0.1:" + options.Port).TrimEnd('/');
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await app.StopAsync(grace.Token).ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        signUps.Dispose();
        World.Dispose();
    }

    /// <summary>Stops the server from any thread, also one whose synchronisation context waits on it (the game's main thread).</summary>
    public void Dispose() => Task.Run(() => DisposeAsync().AsTask()).GetAwaiter().GetResult();

    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    /// <summary>
    /// Before any route: an unknown one is answered 404 without reading its body; every body is bounded (the cloud
    /// objects' by their limit, all others by <see cref="MAX_JSON_BYTES"/>); a JSON route's body is read here, once,
    /// and must be a JSON object (or empty). The request is recorded with at most a short prefix of its body, then a
    /// fault switch of the route answers in its place.
    /// </summary>
    private async Task RecordAndSwitch(HttpContext context, RequestDelegate next)
    {
        Endpoint endpoint = context.GetEndpoint();
        string route = endpoint?.Metadata.GetMetadata<IEndpointNameMetadata>()?.EndpointName;
        var limit = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        long bodyLimit = route == Routes.StorageObject ? CloudFolder.MAX_OBJECT_BYTES : route == null ? 0 : MAX_JSON_BYTES;
        if (limit is { IsReadOnly: false })
        {
            limit.MaxRequestBodySize = bodyLimit;
        }

        var headers = context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        string pathAndQuery = context.Request.Path + context.Request.QueryString;
        if (endpoint == null)
        {
            Record(new ReceivedRequest(null, context.Request.Method, pathAndQuery, headers, Array.Empty<byte>(), context.Request.ContentLength ?? 0), StatusCodes.Status404NotFound);
            await Problem(StatusCodes.Status404NotFound, "Not found", "No such route.").ExecuteAsync(context).ConfigureAwait(false);
            return;
        }

        if (context.Request.ContentLength > bodyLimit)
        {
            Record(new ReceivedRequest(route, context.Request.Method, pathAndQuery, headers, Array.Empty<byte>(), context.Request.ContentLength.Value), StatusCodes.Status413PayloadTooLarge);
            await Problem(StatusCodes.Status413PayloadTooLarge, "Too large", "The body is larger than this route takes.").ExecuteAsync(context).ConfigureAwait(false);
            return;
        }

        bool jsonRoute = route != null && JsonRoutes.ContainsKey(route) && HttpMethods.IsPost(context.Request.Method);
        byte[] body = Array.Empty<byte>();
        if (jsonRoute)
        {
            body = await ReadBounded(context.Request).ConfigureAwait(false);
            if (body == null)
            {
                Record(new ReceivedRequest(route, context.Request.Method, pathAndQuery, headers, Array.Empty<byte>(), MAX_JSON_BYTES + 1), StatusCodes.Status413PayloadTooLarge);
                await Problem(StatusCodes.Status413PayloadTooLarge, "Too large", "The body is larger than this route takes.").ExecuteAsync(context).ConfigureAwait(false);
                return;
            }

            context.Request.Body = new MemoryStream(body, false);
        }

        var received = new ReceivedRequest(route, context.Request.Method, pathAndQuery, headers, body.AsSpan(0, Math.Min(body.Length, RECORDED_BODY_BYTES)).ToArray(), jsonRoute ? body.Length : context.Request.ContentLength ?? 0);
        Record(received, 0);
        try
        {
            await SwitchAndAnswer(context, next, route, jsonRoute, body).ConfigureAwait(false);
        }
        finally
        {
            received.Status = context.Response.StatusCode;
        }
    }

    private void Record(ReceivedRequest request, int status)
    {
        request.Status = status;
        received.Enqueue(request);
        while (received.Count > RECEIVED_LIMIT)
        {
            received.TryDequeue(out _);
        }
    }

    /// <summary>The whole body when it is within <see cref="MAX_JSON_BYTES"/>, else null (a body without a length read up to the limit only).</summary>
    private static async Task<byte[]> ReadBounded(HttpRequest request)
    {
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[8192];
        try
        {
            int read;
            while ((read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > MAX_JSON_BYTES)
                {
                    return null;
                }

                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return null;
        }

        return buffer.ToArray();
    }

    private async Task SwitchAndAnswer(HttpContext context, RequestDelegate next, string route, bool jsonRoute, byte[] body)
    {
        if (Faults.TryGet(route, out Fault fault))
        {
            switch (fault.Kind)
            {
                case FaultKind.NoContent:
                    context.Response.StatusCode = StatusCodes.Status204NoContent;
                    return;
                case FaultKind.EmptyBody:
                    context.Response.StatusCode = StatusCodes.Status200OK;
                    return;
                case FaultKind.BrokenJson:
                    context.Response.StatusCode = StatusCodes.Status200OK;
                    context.Response.ContentType = "application/json";
                    await context.Response.WriteAsync("{\"token\": \"", context.RequestAborted).ConfigureAwait(false);
                    return;
                case FaultKind.NotFound:
                    await Problem(StatusCodes.Status404NotFound, "Not found", "The resource does not exist.").ExecuteAsync(context).ConfigureAwait(false);
                    return;
                case FaultKind.ServerError:
                    await Problem(StatusCodes.Status500InternalServerError, "Internal error", "The server could not answer.").ExecuteAsync(context).ConfigureAwait(false);
                    return;
                case FaultKind.Delay:
                    try
                    {
                        await Task.Delay(fault.DelayMilliseconds, context.RequestAborted).ConfigureAwait(false);
                    }
                    catch (OperationCanceledException)
                    {
                        return;
                    }

                    break;
            }
        }

        if (jsonRoute)
        {
            string problem = ParseObject(body, out JsonObject json);
            if (problem != null)
            {
                await BadBody(JsonRoutes[route], problem).ExecuteAsync(context).ConfigureAwait(false);
                return;
            }

            context.Items[JSON_BODY] = json;
        }

        await next(context).ConfigureAwait(false);
    }

    // A member given twice is refused as the body is read: a node would only throw when the member is looked up.
    private static readonly JsonDocumentOptions BodyOptions = new() { AllowDuplicateProperties = false };

    /// <summary>Null when the body is empty (no members) or a JSON object; else why it is refused.</summary>
    private static string ParseObject(byte[] body, out JsonObject json)
    {
        json = null;
        if (body.AsSpan().Trim(" \t\r\n"u8).IsEmpty)
        {
            return null;
        }

        JsonNode node;
        try
        {
            node = JsonNode.Parse(body, documentOptions: BodyOptions);
        }
        catch (JsonException)
        {
            return "The body is not valid JSON.";
        }

        json = node as JsonObject;
        return json != null ? null : "The body must be a JSON object, not " + (node == null ? "null" : node.GetValueKind().ToString().ToLowerInvariant()) + ".";
    }

    private static IResult BadBody(Dialect dialect, string problem) => dialect switch
    {
        Dialect.Identity => IdentityError(400, "INVALID_JSON_BODY : " + problem),
        Dialect.Social => GraphError(400, problem, 100),
        _ => Problem(400, "Bad request", problem),
    };

    // ---- game-services protocol ----

    private void MapGameServices()
    {
        app.MapGet("/ping", () => Results.Text("pong", "text/plain")).WithName(Routes.Ping);

        app.MapGet("/auth/v3/users", (HttpRequest request) =>
        {
            if (!HasBundle(request))
            {
                return MissingBundle();
            }

            string ids = request.Query["fb_ids"].ToString();
            if (string.IsNullOrEmpty(ids))
            {
                return Problem(400, "Bad request", "The query fb_ids is required.");
            }

            var answer = new JsonObject();
            foreach (string id in ids.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                string game = World.GameAccountOfSocial(id);
                if (game != null)
                {
                    answer[id] = new JsonObject { ["gameId"] = game };
                }
            }

            return Json(answer);
        }).WithName(Routes.Lookup);

        app.MapPost("/auth/v3/users/actions/facebook/login", async (HttpRequest request) =>
        {
            if (!HasBundle(request))
            {
                return MissingBundle();
            }

            string socialId = await Tokens.ValidateAsync(Member(request, "token"), TokenUse.SocialAccess, SOCIAL_AUDIENCE);
            if (socialId == null || World.FindUser(socialId) == null)
            {
                return Problem(401, "Unauthorized", "The social network token is not valid.");
            }

            World.MarkPlaying(socialId);
            string cross = World.CrossAccountOfSocial(socialId, CROSS_APP_DEV_PROJECT);
            return Json(new JsonObject { ["token"] = Tokens.Issue(TokenUse.Custom, CROSS_APP_DEV_PROJECT, cross) });
        }).WithName(Routes.FacebookLogin);

        app.MapPost("/auth/v3/users/actions/apple/login", async (HttpRequest request) =>
        {
            if (!HasBundle(request))
            {
                return MissingBundle();
            }

            string appleId = await Tokens.ValidateAsync(Member(request, "token"), TokenUse.AppleIdentity, APPLE_AUDIENCE);
            if (appleId == null)
            {
                return Problem(401, "Unauthorized", "The Apple identity token is not valid.");
            }

            string cross = World.CrossAccountOfApple(appleId, CROSS_APP_DEV_PROJECT);
            return Json(new JsonObject { ["token"] = Tokens.Issue(TokenUse.Custom, CROSS_APP_DEV_PROJECT, cross) });
        }).WithName(Routes.AppleLogin);

        app.MapPost("/auth/v3/users/{userId}/actions/game-login", async (HttpRequest request, string userId) =>
        {
            if (!HasBundle(request))
            {
                return MissingBundle();
            }

            string cross = await Tokens.ValidateAsync(request.Headers[CROSS_TOKEN_HEADER].ToString(), TokenUse.Id, CrossProjects);
            if (cross == null)
            {
                return Problem(401, "Unauthorized", "A valid cross-app token is required.");
            }

            if (!string.Equals(cross, userId, StringComparison.Ordinal))
            {
                return Problem(403, "Forbidden", "The cross-app token belongs to another user.");
            }

            if (JsonBody(request) is not JsonObject)
            {
                return Problem(400, "Bad request", "The body must be a JSON object.");
            }

            string offered = null;
            string gameHeader = request.Headers[GAME_TOKEN_HEADER].ToString();
            if (!string.IsNullOrEmpty(gameHeader))
            {
                offered = await Tokens.ValidateAsync(gameHeader, TokenUse.Id, GAME_PROJECT);
                if (offered == null)
                {
                    return Problem(401, "Unauthorized", "The game account token is not valid.");
                }
            }

            string game = World.LinkGameAccount(cross, offered, GAME_PROJECT);
            return Json(new JsonObject
            {
                ["save"] = "",
                ["token"] = Tokens.Issue(TokenUse.Custom, GAME_PROJECT, game),
                ["game_user_id"] = game,
            });
        }).WithName(Routes.GameLogin);

        app.MapPost("/push/v2/user/me/register-token", async (HttpRequest request) =>
        {
            if (!HasBundle(request))
            {
                return MissingBundle();
            }

            string game = await Tokens.ValidateAsync(request.Headers[GAME_TOKEN_HEADER].ToString(), TokenUse.Id, GAME_PROJECT);
            if (game == null)
            {
                return Problem(401, "Unauthorized", "A valid game account token is required.");
            }

            if (JsonBody(request) is not JsonObject body || body["firebase_token"] is not JsonValue value || value.GetValueKind() != JsonValueKind.String)
            {
                return Problem(400, "Bad request", "The member firebase_token is required.");
            }

            World.RegisterPushToken(game, value.GetValue<string>());
            return Results.NoContent();
        }).WithName(Routes.PushRegister);

        app.MapGet("/dlc/v1/dlcs/{package}/download", async (HttpRequest request, string package) =>
        {
            if (!HasBundle(request))
            {
                return MissingBundle();
            }

            if (await Tokens.ValidateAsync(request.Headers[GAME_TOKEN_HEADER].ToString(), TokenUse.Id, GAME_PROJECT) == null)
            {
                return Problem(401, "Unauthorized", "A valid game account token is required.");
            }

            string store = request.Query["store"].ToString();
            if (!Stores.Contains(store) || !SafeName.IsMatch(package))
            {
                return Problem(400, "Bad request", "Unknown store or package name.");
            }

            string file = contentDirectory == null ? null : Path.Combine(contentDirectory, store, package + ".json");
            if (file == null || !File.Exists(file))
            {
                return Problem(404, "Not found", "No such content package.");
            }

            if (JsonNode.Parse(await File.ReadAllTextAsync(file)) is not JsonObject record)
            {
                return Problem(500, "Internal error", "The package record is damaged.");
            }

            eventWindows.Restate(store, record);
            string url = record["url"]?.GetValue<string>() ?? "";
            if (!url.StartsWith("http://", StringComparison.Ordinal) && !url.StartsWith("https://", StringComparison.Ordinal))
            {
                record["url"] = Origin + "/dlc/v1/files/" + store + "/" + Uri.EscapeDataString(Path.GetFileName(url));
            }

            return Json(record);
        }).WithName(Routes.DlcDownload);

        app.MapGet("/dlc/v1/files/{store}/{file}", (string store, string file) =>
        {
            if (!Stores.Contains(store) || !SafeName.IsMatch(file) || contentDirectory == null)
            {
                return Problem(404, "Not found", "No such file.");
            }

            if (eventWindows.Find(store, file) is { } served)
            {
                return Results.Bytes(served.Bytes, "application/octet-stream");
            }

            string path = Path.Combine(contentDirectory, store, file);
            return File.Exists(path) ? Results.Bytes(File.ReadAllBytes(path), "application/octet-stream") : Problem(404, "Not found", "No such file.");
        }).WithName(Routes.DlcFile);
    }

    // ---- cloud file storage ----

    private void MapStorage()
    {
        app.MapMethods("/storage/v1/objects/{**path}", new[] { "GET", "HEAD", "PUT" }, async (HttpRequest request, HttpResponse response, string path) =>
        {
            if (!HasBundle(request))
            {
                return MissingBundle();
            }

            string game = await Tokens.ValidateAsync(request.Headers[GAME_TOKEN_HEADER].ToString(), TokenUse.Id, GAME_PROJECT);
            if (game == null)
            {
                return Problem(401, "Unauthorized", "A valid game account token is required.");
            }

            string folder = CloudFolder.OwnFolder(path, game);
            if (folder == null)
            {
                return Problem(403, "Forbidden", "A player can only reach their own save path.");
            }

            if (request.Method == "PUT")
            {
                if (request.ContentLength is long length && length > CloudFolder.MAX_OBJECT_BYTES)
                {
                    return Problem(413, "Too large", "The object is too large.");
                }

                long size;
                try
                {
                    size = await Cloud.PutAsync(game, folder, request.Body, request.ContentType ?? "application/octet-stream",
                        DecodeMetadata(request.Headers[STORAGE_METADATA_HEADER].ToString()), request.HttpContext.RequestAborted).ConfigureAwait(false);
                }
                catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
                {
                    size = -1;
                }

                return size < 0 ? Problem(413, "Too large", "The object is too large.") : Results.NoContent();
            }

            var stored = Cloud.Open(game, folder);
            if (stored == null)
            {
                return Problem(404, "Not found", "No object at this path.");
            }

            if (stored.Value.Metadata.CustomMetadata != null)
            {
                response.Headers[STORAGE_METADATA_HEADER] = Convert.ToBase64String(JsonSerializer.SerializeToUtf8Bytes(stored.Value.Metadata.CustomMetadata));
            }

            if (request.Method == "HEAD")
            {
                response.ContentType = stored.Value.Metadata.ContentType ?? "application/octet-stream";
                response.ContentLength = stored.Value.Data.Length;
                stored.Value.Data.Dispose();
                return Results.Empty;
            }

            return Results.Stream(stored.Value.Data, stored.Value.Metadata.ContentType ?? "application/octet-stream");
        }).WithName(Routes.StorageObject);
    }

    private static Dictionary<string, string> DecodeMetadata(string header)
    {
        if (string.IsNullOrEmpty(header))
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(Convert.FromBase64String(header));
        }
        catch (Exception e) when (e is FormatException or JsonException)
        {
            return null;
        }
    }

    // ---- authentication service projects ----

    private void MapIdentity()
    {
        app.MapPost("/identity/v1/projects/{project}/accounts/sign-up", (HttpContext context, string project) =>
        {
            if (!KnownProject(project))
            {
                return IdentityError(404, "PROJECT_NOT_FOUND");
            }

            using RateLimitLease lease = signUps.AttemptAcquire(context.Connection.RemoteIpAddress?.ToString() ?? "unknown");
            if (!lease.IsAcquired)
            {
                TimeSpan wait = lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan after) ? after : TimeSpan.FromMinutes(1);
                context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                return IdentityError(429, "TOO_MANY_ATTEMPTS_TRY_LATER : Too many sign-ups from this client; try again later.");
            }

            string id = World.CreateAccount(project, true);
            return SignedIn(project, id, true);
        }).WithName(Routes.IdentitySignUp);

        app.MapPost("/identity/v1/projects/{project}/accounts/sign-in-with-custom-token", async (HttpRequest request, string project) =>
        {
            if (!KnownProject(project))
            {
                return IdentityError(404, "PROJECT_NOT_FOUND");
            }

            string[] audiences = project == GAME_PROJECT ? new[] { GAME_PROJECT } : CrossProjects;
            string id = await Tokens.ValidateAsync(Member(request, "token"), TokenUse.Custom, audiences);
            if (id == null)
            {
                return IdentityError(401, "INVALID_CUSTOM_TOKEN");
            }

            World.EnsureAccount(project, id);
            return SignedIn(project, id, false);
        }).WithName(Routes.IdentityCustomToken);

        app.MapPost("/identity/v1/projects/{project}/token", async (HttpRequest request, string project) =>
        {
            if (!KnownProject(project))
            {
                return IdentityError(404, "PROJECT_NOT_FOUND");
            }

            string id = await Tokens.ValidateAsync(Member(request, "refreshToken"), TokenUse.Refresh, project);
            bool? anonymous = id == null ? null : World.IsAnonymous(project, id);
            if (anonymous == null)
            {
                return IdentityError(401, "INVALID_REFRESH_TOKEN");
            }

            return Json(new JsonObject
            {
                ["localId"] = id,
                ["idToken"] = Tokens.Issue(TokenUse.Id, project, id, anonymous.Value),
                ["isAnonymous"] = anonymous.Value,
            });
        }).WithName(Routes.IdentityToken);
    }

    private IResult SignedIn(string project, string id, bool anonymous) => Json(new JsonObject
    {
        ["localId"] = id,
        ["idToken"] = Tokens.Issue(TokenUse.Id, project, id, anonymous),
        ["refreshToken"] = Tokens.Issue(TokenUse.Refresh, project, id),
        ["isAnonymous"] = anonymous,
    });

    private static bool KnownProject(string project) => project == GAME_PROJECT || CrossProjects.Contains(project);

    private static IResult IdentityError(int status, string message) =>
        Results.Json(new JsonObject { ["error"] = new JsonObject { ["code"] = status, ["message"] = message } }, statusCode: status);

    // ---- social network ----

    private void MapSocial()
    {
        app.MapPost("/social/v1/login", async (HttpRequest request) =>
        {
            JsonNode body = JsonBody(request);
            string id = body?["user_id"] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
            if (string.IsNullOrEmpty(id))
            {
                id = World.DefaultUser;
            }

            if (World.FindUser(id) == null)
            {
                return GraphError(404, "Unknown user.", 100);
            }

            var permissions = new JsonArray();
            if (body?["permissions"] is JsonArray asked)
            {
                foreach (var p in asked.OfType<JsonValue>().Where(p => p.GetValueKind() == JsonValueKind.String))
                {
                    permissions.Add(p.GetValue<string>());
                }
            }

            return Json(new JsonObject
            {
                ["access_token"] = Tokens.Issue(TokenUse.SocialAccess, SOCIAL_AUDIENCE, id),
                ["user_id"] = id,
                ["permissions"] = permissions,
            });
        }).WithName(Routes.SocialLogin);

        app.MapGet("/social/v1/pictures/{file}", (string file) =>
        {
            SocialUserRecord user = file.EndsWith(".png", StringComparison.Ordinal) ? World.FindUser(file[..^4]) : null;
            if (user == null)
            {
                return Problem(404, "Not found", "No such picture.");
            }

            uint colour = uint.TryParse(user.Colour, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint c) ? c : 0x808080u;
            return Results.Bytes(Png.Solid(16, colour), "image/png");
        }).WithName(Routes.Picture);

        var methods = new[] { "GET", "POST", "DELETE" };
        app.MapMethods("/graph/v1", methods, (HttpRequest request) => Graph(request, "")).WithName(Routes.Graph);
        app.MapMethods("/graph/v1/{**path}", methods, (HttpRequest request, string path) => Graph(request, path ?? "")).WithName(Routes.Graph + "-path");
    }

    private async Task<IResult> Graph(HttpRequest request, string path)
    {
        string authorization = request.Headers.Authorization.ToString();
        string me = authorization.StartsWith("Bearer ", StringComparison.Ordinal)
            ? await Tokens.ValidateAsync(authorization["Bearer ".Length..], TokenUse.SocialAccess, SOCIAL_AUDIENCE)
            : null;
        if (me == null || World.FindUser(me) == null)
        {
            return GraphError(401, "Invalid OAuth access token.", 190);
        }

        string node = path.Trim('/');
        if (node == "me")
        {
            node = me;
        }
        else if (node.StartsWith("me/", StringComparison.Ordinal))
        {
            node = me + node[2..];
        }

        switch (request.Method)
        {
            case "GET":
                return GraphGet(request, node, me);
            case "POST":
                if (node != me + "/apprequests")
                {
                    return GraphError(400, "Unsupported post request.", 100);
                }

                return await PostAppRequest(request, me);
            default:
                return GraphDelete(request, node, me);
        }
    }

    private IResult GraphGet(HttpRequest request, string node, string me)
    {
        SocialUserRecord user = World.FindUser(node);
        if (user == null)
        {
            return GraphError(404, "Unsupported get request: the object does not exist.", 100);
        }

        string fields = request.Query["fields"].ToString();
        if (fields.StartsWith("friends", StringComparison.Ordinal) || fields.StartsWith("apprequests", StringComparison.Ordinal))
        {
            if (node != me)
            {
                return GraphError(403, "Only the player's own friends and requests can be read.", 200);
            }

            var data = new JsonArray();
            if (fields.StartsWith("friends", StringComparison.Ordinal))
            {
                foreach (var friend in World.FriendsWhoPlay(me))
                {
                    data.Add(UserJson(friend));
                }

                return Json(new JsonObject { ["id"] = me, ["friends"] = new JsonObject { ["data"] = data } });
            }

            foreach (var r in World.RequestsTo(me))
            {
                data.Add(RequestJson(r));
            }

            return Json(new JsonObject { ["id"] = me, ["apprequests"] = new JsonObject { ["data"] = data } });
        }

        var answer = new JsonObject { ["id"] = user.Id };
        if (fields.Length == 0 || fields.Contains("name", StringComparison.Ordinal))
        {
            answer["name"] = user.Name;
        }

        if (fields.Contains("picture", StringComparison.Ordinal))
        {
            answer["picture"] = PictureJson(user.Id);
        }

        return Json(answer);
    }

    private async Task<IResult> PostAppRequest(HttpRequest request, string me)
    {
        if (JsonBody(request) is not JsonObject body)
        {
            return GraphError(400, "The request body must be a JSON object.", 100);
        }

        var recipients = (body["to"] as JsonArray)?.OfType<JsonValue>().Where(v => v.GetValueKind() == JsonValueKind.String).Select(v => v.GetValue<string>()).ToList();
        var friends = World.FriendsWhoPlay(me).Select(f => f.Id).ToHashSet();
        if (recipients == null || recipients.Count == 0 || recipients.Any(r => !friends.Contains(r)))
        {
            return GraphError(400, "Requests can only be sent to friends who play.", 100);
        }

        string actionType = Text(body, "action_type");
        var added = World.AddRequests(me, recipients, actionType, Text(body, "object_id"), Text(body, "title"), Text(body, "message"), Text(body, "data"));
        var to = new JsonArray();
        foreach (var r in added)
        {
            to.Add(r.To);
        }

        return Json(new JsonObject { ["request"] = added[0].Id.Split('_')[0], ["to"] = to });
    }

    private IResult GraphDelete(HttpRequest request, string node, string me)
    {
        List<string> ids;
        if (node.Length > 0)
        {
            ids = new List<string> { node };
        }
        else
        {
            try
            {
                ids = JsonSerializer.Deserialize<List<string>>(request.Query["ids"].ToString());
            }
            catch (JsonException)
            {
                ids = null;
            }

            if (ids == null || ids.Count == 0 || ids.Any(string.IsNullOrEmpty))
            {
                return GraphError(400, "The ids must be a JSON array of request ids.", 100);
            }
        }

        ids = ids.Distinct(StringComparer.Ordinal).ToList();
        if (!World.DeleteRequests(me, ids))
        {
            return GraphError(404, "Some requests do not exist or belong to another user.", 100);
        }

        if (node.Length > 0)
        {
            return Json(new JsonObject { ["success"] = true });
        }

        var answer = new JsonObject();
        foreach (string id in ids)
        {
            answer[id] = true;
        }

        return Json(answer);
    }

    private JsonObject UserJson(SocialUserRecord user) => new()
    {
        ["id"] = user.Id,
        ["name"] = user.Name,
        ["picture"] = PictureJson(user.Id),
    };

    private JsonObject PictureJson(string id) =>
        new() { ["data"] = new JsonObject { ["url"] = Origin + "/social/v1/pictures/" + Uri.EscapeDataString(id) + ".png" } };

    private JsonObject RequestJson(AppRequestRecord r)
    {
        var json = new JsonObject
        {
            ["id"] = r.Id,
            ["action_type"] = r.ActionType,
            ["object"] = new JsonObject { ["id"] = r.ObjectId, ["title"] = r.Title },
            ["message"] = r.Message,
            ["data"] = r.Data,
        };
        SocialUserRecord from = World.FindUser(r.From);
        if (from != null)
        {
            json["from"] = UserJson(from);
        }

        SocialUserRecord to = World.FindUser(r.To);
        if (to != null)
        {
            json["to"] = UserJson(to);
        }

        json["created_time"] = r.CreatedTime.ToString("yyyy-MM-dd'T'HH:mm:ss'+0000'", CultureInfo.InvariantCulture);
        return json;
    }

    private static IResult GraphError(int status, string message, int code) =>
        Results.Json(new JsonObject { ["error"] = new JsonObject { ["message"] = message, ["type"] = "GraphMethodException", ["code"] = code } }, statusCode: status);

    // ---- helpers ----

    private static bool HasBundle(HttpRequest request) => !string.IsNullOrWhiteSpace(request.Headers[BUNDLE_HEADER].ToString());

    private static IResult MissingBundle() => Problem(400, "Bad request", "The application identifier header is required.");

    private static IResult Problem(int status, string title, string detail) =>
        Results.Json(new JsonObject { ["title"] = title, ["detail"] = detail }, statusCode: status);

    private static IResult Json(JsonNode node) => Results.Text(node.ToJsonString(), "application/json", Encoding.UTF8);

    private static string Text(JsonObject body, string name) =>
        body[name] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    /// <summary>The JSON object the request carried (read and checked before the route), or null for an empty body.</summary>
    private static JsonObject JsonBody(HttpRequest request) =>
        request.HttpContext.Items.TryGetValue(JSON_BODY, out object body) ? body as JsonObject : null;

    private static string Member(HttpRequest request, string name) => JsonBody(request) is JsonObject body ? Text(body, name) : null;
}
