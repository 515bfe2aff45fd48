/*
 * Runs the game-services server over real HTTP, without a game engine, and checks its answers, its
 * limits, its stored world and the files it leaves. Most tests start it in process with `Start`
 * and talk to it through `Post`; a restart is `Stop` followed by `Start` over the same `DataDir`.
 * `ServerProcess` runs the server command instead where an exit code, error output or memory use
 * matters. Every test works in its own temporary `root`, and servers must be stopped before that
 * folder is deleted or a database file is opened or damaged by hand.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Lumaris.GameServices;
using Microsoft.Extensions.Logging;

namespace Lumaris.Online.Tests;

/// <summary>Keeps what the server logs, to see that damage is reported at error level.</summary>
public sealed class RecordingLogger : ILogger
{
    /// <summary>
    /// `Log` adds to this list under a lock on the list itself.
    /// </summary>
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public IDisposable BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception exception, Func<TState, Exception, string> formatter)
    {
        // Requests may log from several threads at once, and `List` does not support concurrent
        // adds. Only the formatter's text is kept, so an exception shows up only if the formatter
        // includes it.
        lock (Lines)
        {
            Lines.Add((logLevel, formatter(state, exception)));
        }
    }
}

/// <summary>
/// The stand-in server on its own (no game engine): its world kept in a database across restarts, its bounds on
/// bodies and sign-ups, its answers to bodies that are not JSON objects, and the modes of the files it writes.
/// </summary>
public sealed class GameServicesServerTests : IDisposable
{
    private const string GAME = GameServicesServer.GAME_PROJECT;
    /// <summary>
    /// The test framework creates a new instance for each test, so the random name gives each one
    /// an empty world of its own.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "lumaris-services-" + Guid.NewGuid().ToString("N"));
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(60) };
    /// <summary>
    /// Servers that are still running and that `Dispose` has to stop.
    /// </summary>
    private readonly List<GameServicesServer> servers = new();

    private string DataDir => Path.Combine(root, "server");

    private string DatabasePath => Path.Combine(DataDir, World.DATABASE_FILE);

    /// <summary>
    /// Servers go first because they hold files open under `root`. The swallowed `IOException` also
    /// covers a folder that was never created, as when a test returns early on another platform.
    /// </summary>
    public void Dispose()
    {
        foreach (var server in servers)
        {
            server.Dispose();
        }

        http.Dispose();
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Starts a server over this test's `DataDir`, so whatever an earlier server left there is
    /// found again. The default sign-up limit is high enough to stay out of the way of tests that
    /// create many accounts.
    /// </summary>
    private GameServicesServer Start(bool reset = false, int signUpsPerMinute = 100_000, ILogger log = null)
    {
        var server = GameServicesServer.Start(new GameServicesOptions
        {
            DataDirectory = DataDir,
            ResetWorld = reset,
            SignUpsPerClientPerMinute = signUpsPerMinute,
            Log = log ?? new RecordingLogger(),
        });
        // Reached only if the start succeeded; a refused start throws before this and leaves
        // nothing to dispose.
        servers.Add(server);
        return server;
    }

    private void Stop(GameServicesServer server)
    {
        // Taken off the list first so that `Dispose` does not dispose the same server again.
        servers.Remove(server);
        server.Dispose();
    }

    /// <summary>
    /// The JSON is null for an empty body, for text that does not parse and for a literal `null`.
    /// The response is returned undisposed because callers may read its headers.
    /// </summary>
    private async Task<(HttpStatusCode Status, JsonNode Json, HttpResponseMessage Response)> Post(GameServicesServer server, string path, string body)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, server.Origin + path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Add(GameServicesServer.BUNDLE_HEADER, "lumaris");
        var response = await http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        JsonNode json = null;
        try
        {
            json = text.Length > 0 ? JsonNode.Parse(text) : null;
        }
        catch (System.Text.Json.JsonException)
        {
        }

        return (response.StatusCode, json, response);
    }

    /// <summary>The answer's status, or 0 when the server closed the connection before the request was sent.</summary>
    private async Task<int> StatusOrClosed(HttpRequestMessage request)
    {
        // Zero cannot be a real HTTP status, so callers can accept a closed connection explicitly.
        // A time-out raises a different exception and still fails the test.
        try
        {
            using var response = await http.SendAsync(request);
            return (int)response.StatusCode;
        }
        catch (HttpRequestException)
        {
            return 0;
        }
    }

    private Task<(HttpStatusCode Status, JsonNode Json, HttpResponseMessage Response)> SignUp(GameServicesServer server) =>
        Post(server, "/identity/v1/projects/" + GAME + "/accounts/sign-up", "{}");

    // ---- bodies that are not JSON objects ----

    public static IEnumerable<object[]> JsonRoutes() => new[]
    {
        // the route, where its answer says why
        new object[] { "/social/v1/login", "error.message" },
        new object[] { "/graph/v1/me/apprequests", "error.message" },
        new object[] { "/auth/v3/users/actions/facebook/login", "detail" },
        new object[] { "/auth/v3/users/actions/apple/login", "detail" },
        new object[] { "/auth/v3/users/someone/actions/game-login", "detail" },
        new object[] { "/push/v2/user/me/register-token", "detail" },
        new object[] { "/identity/v1/projects/" + GAME + "/accounts/sign-up", "error.message" },
        new object[] { "/identity/v1/projects/" + GAME + "/accounts/sign-in-with-custom-token", "error.message" },
        new object[] { "/identity/v1/projects/" + GAME + "/token", "error.message" },
    };

    /// <summary>
    /// Valid JSON of the wrong kind, a body cut inside a string, and two objects in a row. `null`
    /// matters on its own: it parses without an error but yields no node, so catching parse errors
    /// alone would let it through.
    /// </summary>
    private static readonly string[] NotObjects = { "true", "1e308", "\"x\"", "[1]", "null", "{\"token\": \"", "{} {}" };

    [Theory]
    [MemberData(nameof(JsonRoutes))]
    public async Task EveryJsonRouteAnswersABodyThatIsNotAnObjectWith400AndTheReason(string path, string reasonAt)
    {
        // One server takes all the bad bodies in turn, so a body that upset it would also show in
        // the requests after it.
        var server = Start();
        foreach (string body in NotObjects)
        {
            var (status, json, _) = await Post(server, path, body);
            Assert.True(status == HttpStatusCode.BadRequest, $"{path} with {body}: {status}");
            // Follows the dotted path one member at a time: "error.message" reads `json["error"]`
            // and then its "message", while "detail" takes one step. An absent member gives null,
            // so the assertion below can print the whole answer.
            string reason = reasonAt.Split('.').Aggregate(json, (node, member) => node?[member])?.GetValue<string>();
            Assert.True(reason != null && (reason.Contains("JSON object", StringComparison.Ordinal) || reason.Contains("not valid JSON", StringComparison.Ordinal)), $"{path} with {body}: {json}");
        }

        // The server is still well and an object still gets past the check.
        Assert.Equal(HttpStatusCode.OK, (await Post(server, "/social/v1/login", "{\"user_id\": \"100002\"}")).Status);
    }

    // ---- bounded requests ----

    [Fact]
    public async Task BodiesAreBoundedPerRouteAndTheRecordKeepsOnlyAPrefix()
    {
        var server = Start();

        // An unknown route answers 404 and reads nothing.
        var unknown = await http.PostAsync(server.Origin + "/no/such/route", new ByteArrayContent(new byte[200_000]));
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        ReceivedRequest unknownRecord = server.Received.Single(r => r.PathAndQuery == "/no/such/route");
        Assert.Null(unknownRecord.Route);
        // The unknown request is recorded as well, with its status but with none of its 200,000
        // bytes.
        Assert.Equal((404, 0), (unknownRecord.Status, unknownRecord.Body.Length));

        // A JSON route takes 64 KB: more is refused, with a length or without one.
        string big = "{\"pad\": \"" + new string('a', GameServicesServer.MAX_JSON_BYTES) + "\"}";
        // (The server may close the connection before the client has sent it all: it reads no further than the bound.)
        int answered = 0;
        foreach (bool chunked in new[] { false, true })
        {
            var request = new HttpRequestMessage(HttpMethod.Post, server.Origin + "/social/v1/login") { Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(big))) };
            // With chunked encoding no length is announced, so the server can find the excess only
            // by counting while it reads. Without it, the length header gives the size away at
            // once.
            request.Headers.TransferEncodingChunked = chunked;
            int status = await StatusOrClosed(request);
            Assert.True(status is 413 or 0, (chunked ? "without a length: " : "with a length: ") + status);
            if (status == 413) answered++;
        }

        // Each refusal the client heard is on record as a 413 (a connection closed mid-body may leave none); nothing
        // past the bound was answered otherwise.
        for (int i = 0; i < 100 && server.ReceivedOn(Routes.SocialLogin).Count() < answered; i++) await Task.Delay(50);
        int[] recorded = server.ReceivedOn(Routes.SocialLogin).Select(r => r.Status).ToArray();
        // There can be more records than answers heard, since the client may see only a closed
        // connection where the server had already recorded its refusal.
        Assert.True(recorded.Length >= answered && recorded.All(code => code == 413), "recorded: " + string.Join(",", recorded));

        // Within the bound it is answered, and recorded with its status and only the first bytes of its body.
        string fits = "{\"user_id\": \"100002\", \"pad\": \"" + new string('b', 10_000) + "\"}";
        Assert.Equal(HttpStatusCode.OK, (await Post(server, "/social/v1/login", fits)).Status);
        ReceivedRequest login = server.ReceivedOn(Routes.SocialLogin).Last();
        Assert.Equal(200, login.Status);
        Assert.Equal(GameServicesServer.RECORDED_BODY_BYTES, login.Body.Length);
        // `BodyLength` counts the whole body although `Body` holds only its start, so the true
        // size can still be read from the record.
        Assert.Equal(Encoding.UTF8.GetByteCount(fits), login.BodyLength);
        Assert.StartsWith("{\"user_id\": \"100002\"", login.BodyText);
        Assert.All(server.Received, r => Assert.True(r.Body.Length <= GameServicesServer.RECORDED_BODY_BYTES));
    }

    [Fact]
    public async Task SignUpsPerClientAreBoundedWithRetryAfterAndOtherRoutesStillAnswer()
    {
        var server = Start(signUpsPerMinute: 5);
        var first = await SignUp(server);
        // Starts at 1 because `first` already used one of the five; the request after the loop is
        // the sixth.
        for (int i = 1; i < 5; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await SignUp(server)).Status);
        }

        var (status, json, response) = await SignUp(server);
        Assert.Equal(HttpStatusCode.TooManyRequests, status);
        Assert.StartsWith("TOO_MANY_ATTEMPTS_TRY_LATER", json["error"]!["message"]!.GetValue<string>());
        int retryAfter = int.Parse(response.Headers.GetValues("Retry-After").Single(), System.Globalization.CultureInfo.InvariantCulture);
        // The limit is per minute, so the wait is at least one second and at most 60.
        Assert.InRange(retryAfter, 1, 60);
        // The refused sixth attempt must not have left an account behind.
        Assert.Equal(5, server.World.Count("accounts"));

        // The bound is on sign-ups only: an account renews its token as before.
        string refresh = first.Json["refreshToken"]!.GetValue<string>();
        Assert.Equal(HttpStatusCode.OK, (await Post(server, "/identity/v1/projects/" + GAME + "/token", new JsonObject { ["refreshToken"] = refresh }.ToJsonString())).Status);
    }

    // ---- the world in its database ----

    [Fact]
    public async Task AThousandSignUpsWriteAThousandRowsThatOutliveARestart()
    {
        var server = Start();
        var answers = new List<JsonNode>();
        // 50 batches of 20 make 1000. Within a batch the requests run together, so the database
        // also gets overlapping writes.
        for (int batch = 0; batch < 50; batch++)
        {
            var results = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => SignUp(server)));
            Assert.All(results, r => Assert.Equal(HttpStatusCode.OK, r.Status));
            answers.AddRange(results.Select(r => r.Json));
        }

        // Stopped before the database is opened directly, so the count is taken from what was left
        // on disk.
        Stop(server);
        Assert.False(File.Exists(Path.Combine(DataDir, World.STATE_FILE)));
        using (var db = new SQLite.SQLiteConnection(new SQLite.SQLiteConnectionString(DatabasePath, SQLite.SQLiteOpenFlags.ReadOnly, false)))
        {
            var ids = db.QueryScalars<string>("SELECT id FROM accounts WHERE project = ? AND anonymous = 1", GAME).ToHashSet();
            Assert.Equal(1000, ids.Count);
            // This counts the whole table, while the query above counts distinct anonymous ids of
            // the game project. Both being 1000 rules out duplicates and stray rows.
            Assert.Equal(1000, db.ExecuteScalar<int>("SELECT COUNT(*) FROM accounts"));
            Assert.All(answers, a => Assert.Contains(a["localId"]!.GetValue<string>(), ids));
        }

        // A new run of the server knows every account: their refresh tokens still work.
        server = Start();
        // Samples the indexes 0, 97, and so on to 970, which is 11 accounts spread over the whole
        // run, to keep the check short.
        foreach (var answer in answers.Where((_, i) => i % 97 == 0))
        {
            var renewed = await Post(server, "/identity/v1/projects/" + GAME + "/token", new JsonObject { ["refreshToken"] = answer["refreshToken"]!.GetValue<string>() }.ToJsonString());
            Assert.Equal(HttpStatusCode.OK, renewed.Status);
            Assert.Equal(answer["localId"]!.GetValue<string>(), renewed.Json["localId"]!.GetValue<string>());
        }
    }

    [Fact]
    public async Task AnOldWorldFileIsImportedOnceWithEveryLinkAndThenRenamedAside()
    {
        OwnerOnlyFiles.CreateFolder(DataDir);
        // Issued before the server exists but over the same folder, so the server has to go on
        // using the signing key found there. The account name matches one in the world file below,
        // which lets the token be renewed at the end.
        string refresh = new TokenService(DataDir).Issue(TokenUse.Refresh, GAME, "game-1");
        // The world file as the older server wrote it.
        File.WriteAllText(Path.Combine(DataDir, World.STATE_FILE), """
            {"DefaultUser":"100002",
             "Users":{"100001":{"id":"100001","name":"Mara Quill","plays":true,"colour":"E07A5F"},
                      "100002":{"id":"100002","name":"Tobin Reyes","plays":true,"colour":"3D405B"},
                      "100004":{"id":"100004","name":"Oskar Penn","plays":false,"colour":"F2CC8F"}},
             "Friendships":[["100001","100002"],["100002","100004"]],
             "Accounts":{"lumaris-game":{"game-1":false,"game-2":true},"hearthkin-gameservices-dev":{"cross-1":false}},
             "SocialToCross":{"100001":"cross-1"},"AppleToCross":{"apple-9":"cross-2"},"CrossToGame":{"cross-1":"game-1"},
             "Requests":[{"id":"55_100002","from":"100001","to":"100002","action_type":"send","object_id":"life","title":"Life","message":"m","data":"d","created_time":"2026-03-04T05:06:07Z"}],
             "PushTokens":{"game-1":"push-1"}}
            """);

        var server = Start();
        World world = server.World;
        Assert.Equal("100002", world.DefaultUser);
        // Needs two links from the file: 100001 leads to cross-1, and cross-1 leads to game-1.
        Assert.Equal("game-1", world.GameAccountOfSocial("100001"));
        Assert.Equal("cross-2", world.CrossAccountOfApple("apple-9", GameServicesServer.CROSS_APP_DEV_PROJECT));
        // The booleans in the old file are the anonymous flags: false for game-1 and true for
        // game-2.
        Assert.Equal((false, true), (world.IsAnonymous(GAME, "game-1"), world.IsAnonymous(GAME, "game-2")));
        Assert.Equal("push-1", world.PushTokenOf("game-1"));
        // User 100002 has two friends in the file, but 100004 has `plays` set to false and is left
        // out.
        Assert.Equal(new[] { "100001" }, world.FriendsWhoPlay("100002").Select(f => f.Id));
        AppRequestRecord request = Assert.Single(world.RequestsTo("100002"));
        Assert.Equal(("100001", "life", new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc)), (request.From, request.ObjectId, request.CreatedTime));
        Assert.Null(world.FindUser("100003")); // nothing of the seed is added to an imported world
        Assert.False(File.Exists(Path.Combine(DataDir, World.STATE_FILE)));
        // Renaming the file keeps its data and also stops the next start from finding it under the
        // name that triggers an import.
        Assert.True(File.Exists(Path.Combine(DataDir, World.STATE_FILE + World.IMPORTED_SUFFIX)));
        Assert.Equal(HttpStatusCode.OK, (await Post(server, "/identity/v1/projects/" + GAME + "/token", new JsonObject { ["refreshToken"] = refresh }.ToJsonString())).Status);

        // A second run imports nothing again.
        Stop(server);
        server = Start();
        // The three accounts are game-1, game-2 and cross-1; cross-2 occurs only as a link target
        // and adds no row. A repeated import would show up here as changed counts or a failed
        // start.
        Assert.Equal((3, 1), (server.World.Count("accounts"), server.World.Count("app_requests")));
    }

    /// <summary>
    /// Three kinds of damage. `File.OpenWrite` does not empty an existing file, so the first case
    /// keeps the leading third and the third case keeps everything outside bytes 8192 to 20479.
    /// There the file header survives, so looking at the header alone would not reveal the damage.
    /// </summary>
    public static IEnumerable<object[]> Damages() => new[]
    {
        new object[] { "truncated", new Action<string>(path => { using var f = File.OpenWrite(path); f.SetLength(f.Length / 3); }) },
        new object[] { "not a database", new Action<string>(path => File.WriteAllBytes(path, Encoding.ASCII.GetBytes("no database here, only some text; " + new string('x', 5000)))) },
        new object[] { "pages overwritten", new Action<string>(path => { using var f = File.OpenWrite(path); f.Position = 4096 * 2; f.Write(Enumerable.Repeat((byte)0x5A, 4096 * 3).ToArray()); }) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task ADamagedWorldIsKeptAndReportedAndTheServerStartsOnlyWhenToldToReset(string what, Action<string> damage)
    {
        var server = Start();
        // Forty accounts put real rows in the database, so there is something to damage and to
        // report as lost.
        for (int i = 0; i < 40; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await SignUp(server)).Status);
        }

        // The server must be gone before the file is changed, or it could write its own pages over
        // the damage.
        Stop(server);
        damage(DatabasePath);
        // Kept to prove byte for byte that neither the refusal nor the later reset alters the
        // damaged file.
        byte[] damaged = File.ReadAllBytes(DatabasePath);

        var log = new RecordingLogger();
        var refusal = Assert.Throws<WorldDamagedException>(() => Start(log: log));
        Assert.Equal(DatabasePath, refusal.DamagedPath);
        Assert.Contains("--reset-world", refusal.Message);
        Assert.Equal(damaged, File.ReadAllBytes(DatabasePath)); // left as it was
        // The log line has to name the file and mention accounts, so that an operator learns both
        // where the damage is and what it concerns.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(DatabasePath, StringComparison.Ordinal) && l.Text.Contains("account", StringComparison.Ordinal));
        Assert.Throws<WorldDamagedException>(() => Start()); // and again: no silent new world

        // Told to reset, it keeps the damaged file aside, says what was lost and begins from the seed.
        log = new RecordingLogger();
        server = Start(reset: true, log: log);
        // The pattern also matches the database's `-wal` and `-shm` side files if they were set
        // aside too, so these are filtered out before exactly one is expected.
        string kept = Assert.Single(Directory.GetFiles(DataDir, World.DATABASE_FILE + World.DAMAGED_SUFFIX + "*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(kept, StringComparison.Ordinal));
        // The seed brings users but no accounts, so zero here together with a known user below
        // identifies a fresh seeded world.
        Assert.Equal(0, server.World.Count("accounts"));
        Assert.NotNull(server.World.FindUser("100001"));
        Assert.Equal(HttpStatusCode.OK, (await SignUp(server)).Status);
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void AnUnreadableOldWorldFileIsNotReplacedBySilence()
    {
        OwnerOnlyFiles.CreateFolder(DataDir);
        string json = Path.Combine(DataDir, World.STATE_FILE);
        // Breaks off inside the word `true`, as a write that was interrupted would.
        File.WriteAllText(json, "{\"DefaultUser\":\"100001\",\"Accounts\":{\"lumaris-game\":{\"abc\":tr");

        var refusal = Assert.Throws<WorldDamagedException>(() => Start());
        // The exception names the old JSON file rather than the database, since that is where the
        // data could not be read.
        Assert.Equal(json, refusal.DamagedPath);
        Assert.True(File.Exists(json));

        var server = Start(reset: true);
        Assert.False(File.Exists(json));
        // The unreadable file is moved aside under the damaged suffix, not deleted, so its content
        // can still be examined.
        Assert.Single(Directory.GetFiles(DataDir, World.STATE_FILE + World.DAMAGED_SUFFIX + "*"));
        Assert.NotNull(server.World.FindUser("100001"));
    }

    [Fact]
    public void TheServerCommandRefusesADamagedWorldWithAClearErrorAndStartsWithTheResetFlag()
    {
        // A start and stop leaves a complete data folder, so the only thing wrong afterwards is
        // the database overwritten next.
        Stop(Start());
        File.WriteAllBytes(DatabasePath, Encoding.ASCII.GetBytes(new string('?', 8192)));

        // The block ends this process before the next one is started over the same folder.
        using (var refused = ServerProcess.Start(DataDir))
        {
            Assert.True(refused.Process.WaitForExit(30_000));
            // The exit code is part of the command's contract: scripts can tell a damaged world
            // from other failures by it.
            Assert.Equal(4, refused.Process.ExitCode);
            Assert.Contains("--reset-world", refused.StandardError);
            Assert.Contains("damaged", refused.StandardError);
        }

        using var reset = ServerProcess.Start(DataDir, "--reset-world");
        Assert.NotNull(reset.WaitForOrigin());
    }

    // ---- owner-only files ----

    [Fact]
    public async Task EveryFileTheServerWritesIsTheOwnersOnlyAndAnOlderOpenFolderIsTightened()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // A data folder left open by an older version.
        Directory.CreateDirectory(Path.Combine(DataDir, GameServicesServer.CLOUD_FOLDER, "old"));
        File.WriteAllText(Path.Combine(DataDir, GameServicesServer.CLOUD_FOLDER, "old", "x.object"), "x");
        // The bits spell rw-r--r-- for this file and rwxr-xr-x for the folder below, both readable
        // by everyone. The start has to tighten what already exists, not just create new files
        // correctly.
        File.SetUnixFileMode(Path.Combine(DataDir, GameServicesServer.CLOUD_FOLDER, "old", "x.object"), (UnixFileMode)0b110_100_100);
        File.SetUnixFileMode(DataDir, (UnixFileMode)0b111_101_101);

        var server = Start();
        var (_, account, _) = await SignUp(server);
        string game = account["localId"]!.GetValue<string>();
        // Uploading an object makes the server write cloud files and their metadata, which adds
        // more kinds of file to the check.
        var put = new HttpRequestMessage(HttpMethod.Put, server.Origin + "/storage/v1/objects/cloud-save-lumaris/" + game) { Content = new ByteArrayContent(new byte[] { 1, 2, 3 }) };
        put.Headers.Add(GameServicesServer.BUNDLE_HEADER, "lumaris");
        put.Headers.Add(GameServicesServer.GAME_TOKEN_HEADER, account["idToken"]!.GetValue<string>());
        Assert.Equal(HttpStatusCode.NoContent, (await http.SendAsync(put)).StatusCode);
        var login = await Post(server, "/social/v1/login", "{\"user_id\": \"100001\"}");
        Assert.Equal(HttpStatusCode.OK, login.Status);

        // Checks the data folder separately because the enumeration lists only what is inside it.
        // The three `Contains` checks make sure that the database, the key file and the cloud
        // metadata are really among the entries, so the loop cannot pass on an empty or partial
        // listing.
        void AllOwnerOnly()
        {
            Assert.Equal(OwnerOnlyFiles.FOLDER_MODE, File.GetUnixFileMode(DataDir));
            var entries = Directory.GetFileSystemEntries(DataDir, "*", SearchOption.AllDirectories);
            Assert.Contains(entries, e => e.EndsWith(World.DATABASE_FILE, StringComparison.Ordinal));
            Assert.Contains(entries, e => e.EndsWith(TokenService.KEY_FILE, StringComparison.Ordinal));
            Assert.Contains(entries, e => e.EndsWith(CloudFolder.METADATA_SUFFIX, StringComparison.Ordinal));
            foreach (string entry in entries)
            {
                var expected = Directory.Exists(entry) ? OwnerOnlyFiles.FOLDER_MODE : OwnerOnlyFiles.FILE_MODE;
                Assert.True(expected == File.GetUnixFileMode(entry), entry + ": " + File.GetUnixFileMode(entry));
            }
        }

        // While it runs (the database's journal files too) and after it stopped.
        Assert.Contains(Directory.GetFiles(DataDir), f => f.EndsWith("-wal", StringComparison.Ordinal));
        AllOwnerOnly();
        Stop(server);
        AllOwnerOnly();
    }

    // ---- memory under large bodies ----

    [Fact]
    public async Task EightPostsOf100MegabytesLeaveTheServerBelow400MegabytesResident()
    {
        // Peak memory is read from `/proc`, which exists in this form only on Linux.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // A separate process, so the figure excludes the memory that this test's own client uses
        // to send the bodies.
        using var server = ServerProcess.Start(DataDir);
        string origin = server.WaitForOrigin();
        Assert.NotNull(origin);
        var account = JsonNode.Parse(await (await http.PostAsync(origin + "/identity/v1/projects/" + GAME + "/accounts/sign-up", new StringContent("{}"))).Content.ReadAsStringAsync())!;
        string game = account["localId"]!.GetValue<string>();
        string token = account["idToken"]!.GetValue<string>();
        const long size = 100_000_000;

        // Builds a 100 MB request either with a length header or chunked. The stream is seekable
        // only in the first case, so a chunked body offers no length to derive.
        HttpRequestMessage Big(HttpMethod method, string path, bool chunked)
        {
            var request = new HttpRequestMessage(method, origin + path) { Content = new StreamContent(new ZeroStream(size, !chunked)) };
            if (chunked)
            {
                request.Headers.TransferEncodingChunked = true;
            }
            else
            {
                request.Content.Headers.ContentLength = size;
            }

            request.Headers.Add(GameServicesServer.BUNDLE_HEADER, "lumaris");
            request.Headers.Add(GameServicesServer.GAME_TOKEN_HEADER, token);
            return request;
        }

        // The order matters, as the assertions pick by position: 0 and 1 are unknown routes, 2 to
        // 4 are JSON routes and 5 to 7 are uploads.
        var posts = new[]
        {
            Big(HttpMethod.Post, "/no/such/route", false),
            Big(HttpMethod.Post, "/no/such/route", true),
            Big(HttpMethod.Post, "/social/v1/login", false),
            Big(HttpMethod.Post, "/social/v1/login", true),
            Big(HttpMethod.Post, "/identity/v1/projects/" + GAME + "/accounts/sign-up", true),
            Big(HttpMethod.Put, "/storage/v1/objects/save-a/" + game, false),
            Big(HttpMethod.Put, "/storage/v1/objects/save-b/" + game, true),
            Big(HttpMethod.Put, "/storage/v1/objects/save-c/" + game, false),
        };
        // A refusal may come as the connection closed early: the server reads no further than a route's bound.
        var statuses = await Task.WhenAll(posts.Select(StatusOrClosed));

        Assert.All(statuses.Take(2), s => Assert.True(s is 404 or 0, "unknown route: " + s));
        Assert.All(statuses.Skip(2).Take(3), s => Assert.True(s is 413 or 0, "JSON route: " + s));
        // The uploads are within their route's bound, so a closed connection is not accepted for
        // them.
        Assert.All(statuses.Skip(5), s => Assert.Equal(204, s));
        // This upload was sent without a length, so its size on disk shows that the server stored
        // the stream to its end.
        Assert.Equal(size, new FileInfo(Path.Combine(DataDir, GameServicesServer.CLOUD_FOLDER, game, "save-b" + CloudFolder.OBJECT_SUFFIX)).Length);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(origin + "/ping")).StatusCode);

        long peak = server.PeakResidentBytes();
        Console.WriteLine($"game services: peak resident memory after eight 100 MB bodies: {peak / (1024 * 1024)} MB");
        // The eight bodies sent together come to 800 MB, so a server that held them whole in
        // memory would go past this limit.
        Assert.True(peak < 400L * 1024 * 1024, $"peak resident memory {peak / (1024 * 1024)} MB");
    }

    /// <summary>A stream of zero bytes of a given length, made as it is read.</summary>
    private sealed class ZeroStream(long length, bool seekable) : Stream
    {
        private long position;

        public override bool CanRead => true;

        public override bool CanSeek => seekable;

        public override bool CanWrite => false;

        public override long Length => length;

        public override long Position { get => position; set => position = value; }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // Never returns more than is left: with length 100, position 96 and count 10 it gives
            // 4, and the next call gives 0, which ends the stream.
            int n = (int)Math.Min(count, length - position);
            // The caller's buffer may hold earlier data, so the zeros have to be written
            // explicitly.
            Array.Clear(buffer, offset, n);
            position += n;
            return n;
        }

        public override void Flush()
        {
        }

        /// <summary>
        /// The last case counts from the end, so an offset of -10 lands ten bytes before it.
        /// </summary>
        public override long Seek(long offset, SeekOrigin origin) => position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => position + offset,
            _ => length + offset,
        };

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}

/// <summary>The server command as its own process (<c>dotnet Lumaris.GameServices.dll --port 0 ...</c>).</summary>
internal sealed class ServerProcess : IDisposable
{
    /// <summary>
    /// Filled by the process's output events on other threads, so each builder is accessed under a
    /// lock on itself.
    /// </summary>
    private readonly StringBuilder output = new();
    private readonly StringBuilder errors = new();

    private ServerProcess(Process process)
    {
        Process = process;
    }

    public Process Process { get; }

    public string StandardError
    {
        get
        {
            // Blocks without a time limit, so ask for this only once the process has ended or is
            // about to. Unlike the overload with a time-out, this one also waits until the
            // redirected output has been read completely.
            Process.WaitForExit(); // the output is complete once the process has gone
            lock (errors)
            {
                return errors.ToString();
            }
        }
    }

    public static ServerProcess Start(string dataDir, params string[] extra)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 lets the system choose a free port, so parallel runs do not collide. The actual
        // port is then known only from the output, which is why callers need `WaitForOrigin`.
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "Lumaris.GameServices.dll"), "--port", "0", "--data-dir", dataDir }.Concat(extra))
        {
            start.ArgumentList.Add(a);
        }

        var server = new ServerProcess(Process.Start(start)!);
        // Both handlers are attached before reading begins, so no line is missed. Reading both
        // streams all the time also keeps the child from blocking on a full pipe.
        server.Process.OutputDataReceived += (_, e) => { lock (server.output) server.output.AppendLine(e.Data); };
        server.Process.ErrorDataReceived += (_, e) => { lock (server.errors) server.errors.AppendLine(e.Data); };
        server.Process.BeginOutputReadLine();
        server.Process.BeginErrorReadLine();
        return server;
    }

    /// <summary>The origin the server says it listens on, or null when it did not within 30 seconds.</summary>
    public string WaitForOrigin()
    {
        var wall = Stopwatch.StartNew();
        // Also ends when the process exits, so a server that refuses to start gives null at once
        // instead of after the full 30 seconds.
        while (wall.Elapsed < TimeSpan.FromSeconds(30) && !Process.HasExited)
        {
            string text;
            lock (output)
            {
                text = output.ToString();
            }

            int at = text.IndexOf("http://", StringComparison.Ordinal);
            if (at >= 0)
            {
                // Takes the text up to the next space or line break, and `Trim` removes a carriage
                // return. Output is appended in whole lines, so the address is never seen half
                // written.
                return text[at..].Split(' ', '\n')[0].Trim();
            }

            Thread.Sleep(20);
        }

        return null;
    }

    /// <summary>The most memory the process has had resident (VmHWM).</summary>
    public long PeakResidentBytes()
    {
        // The process must still be running, as its `/proc` entry goes away with it. A line such
        // as "VmHWM: 123456 kB" splits into three parts; the middle one times 1024 gives
        // 126,418,944 bytes.
        string line = File.ReadLines("/proc/" + Process.Id + "/status").First(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) * 1024;
    }

    public void Dispose()
    {
        if (!Process.HasExited)
        {
            // Kills child processes as well, then waits for the exit, so the data folder is no
            // longer in use when the test deletes it.
            Process.Kill(true);
            Process.WaitForExit();
        }

        Process.Dispose();
    }
}
