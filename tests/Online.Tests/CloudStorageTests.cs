/*
 * Tests FirebaseCloudStorage in two settings. Over the fixture's server, with a signed-in QZAuth,
 * it checks where objects land on disk, which paths a player may use and that requests carry the
 * game token. Over an in-memory store, with FixedAccount as the account, it injects failures and
 * checks how they turn into status codes. CloudStorageFactory.Create decides between the two by
 * its second argument. FixedAccount also serves the cloud save tests.
 */
using Lumaris.Framework;
using Lumaris.GameServices;

namespace Lumaris.Online.Tests;

/// <summary>A game account that is there or not; tokens are not asked for.</summary>
internal sealed class FixedAccount : IAuthProvider
{
    /// <summary>
    /// An empty string means that no game account is there, and LogoutGameUser brings about that
    /// state.
    /// </summary>
    public string GameUserId = "game-user";

    /// <summary>
    /// The empty accessors drop the handlers, so a subscriber is never told of a login or logout by
    /// this account.
    /// </summary>
    public event EventHandler LoggedIntoGameAuth { add { } remove { } }

    public event EventHandler LoggedOffFromGameAuth { add { } remove { } }

    public void LogoutGameUser() => GameUserId = string.Empty;

    public void LogoutCrossUser()
    {
    }

    public Task LoginWithInstallation() => Task.CompletedTask;

    public bool IsAnonymous() => true;

    public Task LoginWithFacebook(string token, string userId) => Task.CompletedTask;

    public Task LoginWithApple(string token, string userId) => Task.CompletedTask;

    public string GetGameUserId() => GameUserId;

    public string GetServerUserId() => null;

    /// <summary>
    /// Answers inside the call with a failed result, so a caller that does ask for a token is
    /// refused at once and not left waiting.
    /// </summary>
    public void GetGameIdToken(IQZAuthResult callback, Providers provider) => callback(new QZAuthResult(false, "no tokens here", null, null, provider));

    public void GetCrossAppIdToken(IQZAuthResult callback, Providers provider) => callback(new QZAuthResult(false, "no tokens here", null, null, provider));
}

public class CloudStorageTests : OnlineFixture
{
    /// <summary>
    /// The header value is itself JSON text inside a string. It has to come back character for
    /// character, as the metadata test compares it whole.
    /// </summary>
    private static readonly QZCloudStorageMetadataChange Meta = new()
    {
        ContentType = "application/octet-stream",
        CustomMetadata = new Dictionary<string, string> { ["game-metadata"] = "", ["header"] = "{\"cloudSaveID\":\"abc\"}" },
    };

    /// <summary>The value of a promise that has settled.</summary>
    internal static T ResultOf<T>(Task<T> promise) => promise.Result;

    /// <summary>Starts an upload and drops its promise (the call itself may throw).</summary>
    private static void Upload(ICloudStorage storage, string path, byte[] data) => _ = storage.UploadFile(path, data, null);

    /// <summary>
    /// The login is asserted here, so a broken sign-in shows up as such and not as a refused
    /// storage request later.
    /// </summary>
    private QZAuth SignedInAuth()
    {
        var auth = new QZAuth();
        auth.Initialize();
        Assert.Null(Settle(auth.LoginWithInstallation()));
        return auth;
    }

    [Fact]
    public void AnObjectGoesToTheAccountsFolderWithItsMetadataBesideItAndComesBack()
    {
        QZAuth auth = SignedInAuth();
        string user = auth.GetGameUserId();
        // The cast picks the overload that takes parameters; the in-memory tests use the one that
        // takes a store.
        FirebaseCloudStorage storage = CloudStorageFactory.Create(auth, (ICloudStorageCustomParams)null);
        // The cast to byte wraps, so the data runs from 0 to 255 again and again. That covers
        // every byte value, and text handling on the way would damage it.
        byte[] bytes = Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray();
        string path = CloudSaveServices.SAVE_FILE_CLOUD_DIRECTORY_PATH + user;

        Task upload = storage.UploadFile(path, bytes, Meta);
        Assert.Null(Settle(upload));
        Task<byte[]> download = storage.DownloadFile(path, CloudSaveServices.MAX_DOWNLOAD_BYTES);
        Assert.Null(Settle(download));

        Assert.Equal(bytes, ResultOf(download));
        // On disk the path is turned round: "cloud-save-lumaris/<user>" becomes a folder named
        // after the user, holding a file named after the first part. The object and its metadata
        // differ only in their suffix.
        string folder = Path.Combine(Root, "server", GameServicesServer.CLOUD_FOLDER, user);
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(folder, "cloud-save-lumaris" + CloudFolder.OBJECT_SUFFIX)));
        string metadata = File.ReadAllText(Path.Combine(folder, "cloud-save-lumaris" + CloudFolder.METADATA_SUFFIX));
        Assert.Contains("cloudSaveID", metadata);
        Assert.Contains("5000", metadata);
        // Collected before the metadata request further down, so it covers what the upload and the
        // download sent.
        var stored = Server.ReceivedOn(Routes.StorageObject).ToList();
        Assert.All(stored, r => Assert.NotNull(r.Header(QZAuth.GAME_TOKEN_HEADER)));

        // The description read back carries the custom metadata.
        Task<QZCloudStorageMetadata> head = storage.Root.GetMetadataAsync(path);
        Assert.Null(Settle(head));
        Assert.Equal(5000, ResultOf(head).SizeBytes);
        Assert.Equal(Meta.CustomMetadata["header"], ResultOf(head).CustomMetadata["header"]);
    }

    /// <summary>
    /// The text {user} is filled in by the test, because the id is known only after signing in. The
    /// first two rows are refused with HTTP 403 and the third with the store's invalid-path
    /// message. The last path is allowed, so its download fails only because nothing was uploaded.
    /// </summary>
    public static IEnumerable<object[]> Refusals() => new[]
    {
        // what the path is, the path, the status the download rejects with
        new object[] { "another account's save", "cloud-save-lumaris/someone-else", QZStatusCode.ERROR_OPERATION, "HTTP 403" },
        new object[] { "a deeper path", "cloud-save-lumaris/x/{user}", QZStatusCode.ERROR_OPERATION, "HTTP 403" },
        new object[] { "a path leaving the folder", "../{user}", QZStatusCode.ERROR_OPERATION, ServerCloudObjectStore.INVALID_PATH },
        new object[] { "the own save, never uploaded", "cloud-save-lumaris/{user}", QZStatusCode.FILE_NOT_FOUND, CloudObjectStores.NOT_FOUND },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void APlayerReachesOnlyTheirOwnSavePath(string what, string path, QZStatusCode code, string message)
    {
        QZAuth auth = SignedInAuth();
        path = path.Replace("{user}", auth.GetGameUserId());
        FirebaseCloudStorage storage = CloudStorageFactory.Create(auth, (ICloudStorageCustomParams)null);

        var error = Assert.IsType<QZException>(Settle(storage.DownloadFile(path, 1000)));
        Assert.Equal(code, error.ErrorCode);
        Assert.StartsWith(message, error.Message);
        // Uploading to the player's own path is permitted, so that row is left out. For the others
        // the upload must fail too, and no object file may appear anywhere below the server's
        // folder.
        if (code != QZStatusCode.FILE_NOT_FOUND)
        {
            Assert.NotNull(Settle(storage.UploadFile(path, new byte[] { 1 }, Meta)));
            Assert.False(Directory.EnumerateFiles(Path.Combine(Root, "server"), "*" + CloudFolder.OBJECT_SUFFIX, SearchOption.AllDirectories).Any(), what);
        }
    }

    [Fact]
    public void TheServerRefusesAStorageRequestWithoutAValidGameToken()
    {
        using var client = new HttpClient();
        // Built by hand because the storage classes would add a valid token. The bundle header is
        // correct, which leaves the forged token as the reason for the 401.
        var request = new HttpRequestMessage(HttpMethod.Put, Server.Origin + "/storage/v1/objects/cloud-save-lumaris/abc") { Content = new ByteArrayContent(new byte[] { 1 }) };
        request.Headers.Add(GameServicesServer.BUNDLE_HEADER, "lumaris");
        request.Headers.Add(GameServicesServer.GAME_TOKEN_HEADER, "forged");
        // Send blocks this thread, so the server has to answer without the engine being stepped.
        Assert.Equal(401, (int)client.Send(request).StatusCode);
    }

    [Fact]
    public void AnObjectAboveTheLimitIsRefusedWithTheStorageErrorAsAnOperationError()
    {
        QZAuth auth = SignedInAuth();
        FirebaseCloudStorage storage = CloudStorageFactory.Create(auth, (ICloudStorageCustomParams)null);
        string path = CloudSaveServices.SAVE_FILE_CLOUD_DIRECTORY_PATH + auth.GetGameUserId();
        // The object has 101 bytes: a limit of 101 lets it through and a limit of 100 refuses it,
        // so the limit itself is still allowed.
        Assert.Null(Settle(storage.UploadFile(path, new byte[101], Meta)));

        Assert.Null(Settle(storage.DownloadFile(path, 101)));
        var error = Assert.IsType<QZException>(Settle(storage.DownloadFile(path, 100)));
        Assert.Equal(QZStatusCode.ERROR_OPERATION, error.ErrorCode);
        Assert.Equal(CloudObjectStores.TooLarge(100), error.Message);
    }

    /// <summary>
    /// The fault is an action and not a prepared store, because it affects only the next call and
    /// the test needs it twice. The status code in each row applies to the download.
    /// </summary>
    public static IEnumerable<object[]> Failures() => new[]
    {
        new object[] { "cancelled", new Action<InMemoryCloudObjectStore>(s => s.FailNext(CloudStorageSdkException.ERROR_CANCELLED)), QZStatusCode.OPERATION_CANCELLED },
        new object[] { "not found", new Action<InMemoryCloudObjectStore>(s => s.FailNext(CloudStorageSdkException.ERROR_OBJECT_NOT_FOUND)), QZStatusCode.FILE_NOT_FOUND },
        new object[] { "retry limit", new Action<InMemoryCloudObjectStore>(s => s.FailNext(CloudStorageSdkException.ERROR_RETRY_LIMIT_EXCEEDED)), QZStatusCode.ERROR_OPERATION },
        new object[] { "unauthorised", new Action<InMemoryCloudObjectStore>(s => s.FailNext(CloudStorageSdkException.ERROR_NOT_AUTHORIZED)), QZStatusCode.ERROR_OPERATION },
        new object[] { "task cancelled", new Action<InMemoryCloudObjectStore>(s => s.CancelNext()), QZStatusCode.OPERATION_CANCELLED },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void DownloadFailuresAreMappedToStatusCodesAndUploadFailuresAreOperationErrors(string what, Action<InMemoryCloudObjectStore> fault, QZStatusCode code)
    {
        var store = new InMemoryCloudObjectStore();
        store.Put("a/game-user", new byte[] { 7 });
        var storage = CloudStorageFactory.Create(new FixedAccount(), store);

        fault(store);
        var download = Assert.IsType<QZException>(Settle(storage.DownloadFile("a/game-user", 10)));
        Assert.Equal(code, download.ErrorCode);

        // The download used up the first fault, so it is set again for the upload. Whatever the
        // cause, a failed upload is reported as ERROR_OPERATION, even where the download gave
        // OPERATION_CANCELLED or FILE_NOT_FOUND.
        fault(store);
        var upload = Assert.IsType<QZException>(Settle(storage.UploadFile("a/game-user", new byte[] { 8 }, null)));
        Assert.Equal(QZStatusCode.ERROR_OPERATION, upload.ErrorCode);
        Assert.StartsWith("Failed to update the file a/game-user through bytes. Error: ", upload.Message);
        // The store still holds 7 and not 8, so a failed upload leaves the earlier object as it
        // was.
        Assert.Equal(new byte[] { 7 }, store.Get("a/game-user").Value.Data);
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void AnErrorThatIsNotTheStoragesIsPassedOnAndNullArgumentsThrowAtTheCall()
    {
        var store = new InMemoryCloudObjectStore();
        var storage = CloudStorageFactory.Create(new FixedAccount(), store);
        var own = new InvalidDataException("disk on fire");
        store.FailNextWith(own);
        // The very same exception object must come out, neither wrapped nor turned into a
        // QZException.
        Assert.Same(own, Settle(storage.DownloadFile("a/game-user", 10)));

        // Null arguments have to throw from the call itself. An exception kept in the returned
        // task would escape Assert.Throws, because the helper drops that task.
        Assert.Equal("filePath", Assert.Throws<ArgumentNullException>(() => Upload(storage, null, new byte[1])).ParamName);
        Assert.Equal("uploadData", Assert.Throws<ArgumentNullException>(() => Upload(storage, "p", null)).ParamName);
    }

    [Fact]
    public void WithoutAGameAccountBothOperationsFailAtOnceWithoutReachingTheStore()
    {
        var store = new InMemoryCloudObjectStore();
        var storage = CloudStorageFactory.Create(new FixedAccount { GameUserId = "" }, store);

        foreach (Task operation in new Task[] { storage.UploadFile("a/b", new byte[1], null), storage.DownloadFile("a/b", 10) })
        {
            // No engine step has run yet, so the tasks must already be failed when the calls
            // return. The task wraps its error in an AggregateException, hence the InnerException
            // below.
            Assert.True(operation.IsFaulted);
            var error = Assert.IsType<QZException>(operation.Exception?.InnerException);
            Assert.Equal((FirebaseCloudStorage.NO_USER_LOGGED, QZStatusCode.ERROR_OPERATION), (error.Message, error.ErrorCode));
        }

        // Steps a few frames so that work queued for later would still reach the store before its
        // calls are counted.
        Engine.StepFrames(3);
        Assert.Equal(0, store.Calls);
        // Each of the two operations must log the missing user exactly once.
        Assert.Equal(2, QZDebug.GetLogHistory(2000).Count(l => l.Contains(FirebaseCloudStorage.NO_USER_LOGGED, StringComparison.Ordinal)));
    }
}
