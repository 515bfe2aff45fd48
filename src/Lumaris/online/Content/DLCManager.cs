/*
 * Resolves a package name and variant to a metadata record, and discards cached versions on
 * request. FetchMetadata looks in the local folder first; a miss goes to the server, and a failed
 * or unusable answer falls back to the cache record. Server fetches pass a gate: while a login
 * runs they wait in authenticatedFetchRequests, and ReleaseWaitingFetches posts them once it ends.
 * The gate's flag and list are plain fields used without a lock, and their release runs on the
 * main thread, so fetches belong there too. Text from each source goes through Parse, so callers
 * only have to test for null.
 */
using System.Diagnostics;
using Lumaris.Engine;
using Lumaris.Engine.Packages;
using Lumaris.Framework;
using Lumaris.Services.Analytics;

namespace Lumaris.Online;

/// <summary>
/// The content package module. A package's metadata is looked for in the packaged folder
/// (<c>&lt;packaged&gt;/&lt;store&gt;/&lt;name&gt;&lt;variant&gt;.json</c>), then asked of the game-services server (after
/// the installation login when there is no game account yet), then read from the cache record that the last
/// successful download left in the data folder. Record files are named from the requested name and variant in a
/// safe character set; nothing the server sends chooses a path.
/// </summary>
public class DLCManager : MinimalModule, IDLCManager
{
    public const string SUCCESS_LOG = "fetched metadata from ({0}) with success: {1}";
    public const string ERROR_LOG = "no valid metadata found for {0} in ({1}).";
    public const string PACKAGED_LABEL = "packaged assets";
    public const string SERVER_LABEL = "server";
    public const int METADATA_TIMEOUT_SECONDS = 20;

    private readonly IQZObjectSerializer serializer;
    private readonly IDLCAnalytics analytics;
    /// <summary>
    /// Server fetches held back until the running login ends, in the order they were asked for.
    /// </summary>
    private List<Action> authenticatedFetchRequests = new();
    /// <summary>
    /// True from the start of a login until ReleaseWaitingFetches runs, so several early fetches
    /// share one login.
    /// </summary>
    private bool isLoggingIn;
    /// <summary>
    /// Empty means no folder is chosen yet; the LocalPath getter then fills in the packaged folder.
    /// </summary>
    private string localPath = string.Empty;

    public DLCManager(IQZObjectSerializer objectSerializer)
        : this(objectSerializer, new DLCAnalytics(QZAnalytics.Instance))
    {
    }

    public DLCManager(IQZObjectSerializer objectSerializer, IDLCAnalytics dlcAnalytics)
    {
        objectSerializer.ThrowIfNull(nameof(objectSerializer));
        dlcAnalytics.ThrowIfNull(nameof(dlcAnalytics));
        serializer = objectSerializer;
        analytics = dlcAnalytics;
    }

    /// <summary>Called after the requester's own callback for every request started through <see cref="Fetch(string, string, Action{AssetPackage})"/>.</summary>
    public Action<AssetPackage> OnFetchPackage { get; set; }

    /// <summary>The versioned package cache downloads go through; the data folder's by default.</summary>
    public PackageCache Cache { get; set; }

    /// <summary>The game accounts; the framework's by default.</summary>
    public IAuthProvider Auth { get; set; }

    /// <summary>The login that makes the installation account; the framework's by default.</summary>
    public IQZLogin Login { get; set; }

    /// <summary>
    /// Resolved at each use, so Cache may be set after construction, and setting it to null goes
    /// back to the shared one.
    /// </summary>
    internal PackageCache PackageCache => Cache ?? PackageCache.Shared;

    /// <summary>
    /// May still be null; the fetch path then sends its request with an empty token.
    /// </summary>
    private IAuthProvider AuthProvider => Auth ?? QZApp.Auth;

    private IQZLogin LoginModule => Login ?? QZApp.Login;

    /// <summary>The local folder of packages: the packaged assets folder unless a development build set another.</summary>
    public string LocalPath
    {
        get
        {
            if (string.IsNullOrEmpty(localPath))
            {
                localPath = Utils.defaultPackagedAssets;
            }

            return localPath;
        }
        set
        {
            if (!BuildConfig.Get().DebugBuild)
            {
                this.LogWarning("Cant set dlc local path on release builds!");
                return;
            }

            // Null or empty resets the choice: the next read gives the packaged folder again.
            localPath = value ?? string.Empty;
        }
    }

    /// <summary>
    /// Full paths are compared, so a relative spelling of the packaged folder still counts as it,
    /// while a difference in letter case does not. The result decides between the packaged-asset
    /// helpers and plain file calls.
    /// </summary>
    private bool LocalIsPackaged => string.Equals(Path.GetFullPath(LocalPath), Path.GetFullPath(Utils.defaultPackagedAssets), StringComparison.Ordinal);

    private static string Store => BuildConfig.Get().StoreString;

    /// <summary>
    /// The same relative path is used under the packaged, local and data folders, so one layout
    /// serves all three.
    /// </summary>
    private static string RecordPath(string dlcName, string variant) => Store + "/" + DLCMetadata.FileNameOf(dlcName, variant);

    /// <summary>
    /// OnFetchPackage is read when the package arrives, so a handler set after this call still
    /// runs. An exception from the requester's callback would keep it from running.
    /// </summary>
    public IDLCRequest Fetch(string dlcName, string variant, Action<AssetPackage> callback) =>
        new DLCRequest(dlcName, variant, package =>
        {
            callback?.Invoke(package);
            OnFetchPackage?.Invoke(package);
        }, this, analytics);

    public IDLCRequest Fetch(string dlcName, Action<AssetPackage> callback) => Fetch(dlcName, string.Empty, callback);

    /// <summary>
    /// A local file settles the outcome: if it exists but holds no valid record, the callback gets
    /// null and neither the server nor the cache is tried.
    /// </summary>
    public void FetchMetadata(string dlcName, string variant, Action<DLCMetadata> callback)
    {
        variant ??= string.Empty;
        IsDLCOnDisk(dlcName, variant, onDisk =>
        {
            if (!onDisk)
            {
                FetchFromServer(dlcName, variant, callback);
            }
            else if (LocalIsPackaged)
            {
                callback(FetchFromPackagedAssets(dlcName, variant));
            }
            else
            {
                callback(FetchLocal(dlcName, variant));
            }
        });
    }

    /// <summary>Whether the package's metadata file is in the local folder.</summary>
    public void IsDLCOnDisk(string dlcName, string variant, Action<bool> callback)
    {
        if (LocalIsPackaged)
        {
            Utils.isFileInPackagedAssets(RecordPath(dlcName, variant), callback);
            return;
        }

        callback(File.Exists(Path.Combine(LocalPath, RecordPath(dlcName, variant))));
    }

    private DLCMetadata FetchFromPackagedAssets(string dlcName, string variant)
    {
        DLCMetadata record = null;
        try
        {
            // The record is tested right after this call, so the helper has to run the text
            // callback before it returns; a later callback would leave the result null.
            Utils.ReadFileInPackagedAssets(RecordPath(dlcName, variant), text => record = Parse(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            record = null;
        }

        if (record != null)
        {
            this.Log(SUCCESS_LOG, PACKAGED_LABEL, record);
        }
        else
        {
            this.LogError(ERROR_LOG, dlcName + variant, PACKAGED_LABEL);
        }

        return record;
    }

    public DLCMetadata FetchLocal(string dlcName, string variant) => FetchFromPath(dlcName, variant, LocalPath);

    public DLCMetadata FetchFromCache(string dlcName, string variant) => FetchFromPath(dlcName, variant ?? string.Empty, QZStoragePaths.PersistentDataPath);

    /// <summary>The record in <c>&lt;path&gt;/&lt;store&gt;/&lt;name&gt;&lt;variant&gt;.json</c>, or null.</summary>
    public DLCMetadata FetchFromPath(string dlcName, string variant, string path)
    {
        string file = Path.Combine(path, RecordPath(dlcName, variant));
        // A missing file is an ordinary miss and returns null without a log; only a file that
        // exists but can't be used is logged as an error.
        if (!File.Exists(file))
        {
            return null;
        }

        DLCMetadata record;
        try
        {
            record = Parse(File.ReadAllText(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            record = null;
        }

        if (record != null)
        {
            this.Log(SUCCESS_LOG, path, record);
            // Reached only after the record has parsed, so an unusable file never causes the
            // leftover to be dropped.
            AtomicFile.DiscardLeftover(file);
        }
        else
        {
            this.LogError(ERROR_LOG, dlcName + variant, path);
        }

        return record;
    }

    /// <summary>
    /// Blank text, malformed JSON and a record that reports itself invalid all become null, so a
    /// non-null result has passed every check.
    /// </summary>
    private DLCMetadata Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        try
        {
            DLCMetadata record = serializer.DeserializeFromJson<DLCMetadata>(text);
            return record == null || record.IsInvalid ? null : record;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or FormatException or OverflowException or ArgumentException)
        {
            return null;
        }
    }

    // ---- server ----

    private void FetchFromServer(string dlcName, string variant, Action<DLCMetadata> callback)
    {
        Action routine = () => AuthenticatedFetchDLC(dlcName, variant, callback);
        IQZLogin login = LoginModule;
        // A login starts only when none is running, there is no account ID and a login module
        // exists. Without a module the request goes out anyway.
        if (!isLoggingIn && string.IsNullOrEmpty(AuthProvider?.GetGameUserId()) && login != null)
        {
            isLoggingIn = true;
            // Flag and queue are set before Login is called, so a login that finishes at once
            // still finds this fetch waiting.
            authenticatedFetchRequests.Add(routine);
            // The login's result is ignored: a failed login also releases the queue, otherwise the
            // waiting fetches would never call back.
            login.Login((_, _, _) => MainThread.Post(ReleaseWaitingFetches), Providers.Firebase);
            return;
        }

        if (!isLoggingIn)
        {
            MainThread.Post(routine);
            return;
        }

        // While a login runs, a fetch waits even if an account ID has appeared in the meantime.
        authenticatedFetchRequests.Add(routine);
    }

    /// <summary>
    /// The flag is cleared and the list swapped before anything is posted, so a fetch started by a
    /// released routine can't change the list being walked. Three fetches queued during one login
    /// give three posts, in order, and an empty queue.
    /// </summary>
    private void ReleaseWaitingFetches()
    {
        isLoggingIn = false;
        List<Action> waiting = authenticatedFetchRequests;
        authenticatedFetchRequests = new List<Action>();
        foreach (Action routine in waiting)
        {
            MainThread.Post(routine);
        }
    }

    /// <summary>
    /// The token is requested when the fetch runs, not when it is queued, so a fetch that waited
    /// uses the account the login made. The answer is posted back to the main thread before the
    /// request is sent.
    /// </summary>
    private void AuthenticatedFetchDLC(string dlcName, string variant, Action<DLCMetadata> callback)
    {
        IAuthProvider auth = AuthProvider;
        if (auth == null)
        {
            FetchDlcFromServer(dlcName, variant, string.Empty, callback);
            return;
        }

        // A failed token request gives an empty token; the request still goes and the server's refusal leads to the cache.
        auth.GetGameIdToken(result => MainThread.Post(() => FetchDlcFromServer(dlcName, variant, result?.Token ?? string.Empty, callback)), Providers.Firebase);
    }

    /// <summary>The download-link path of a package: its name and variant as one escaped path segment.</summary>
    public static string DownloadPath(string dlcName, string variant, string store) =>
        "/dlc/v1/dlcs/" + Uri.EscapeDataString((dlcName ?? string.Empty) + (variant ?? string.Empty)) + "/download?store=" + Uri.EscapeDataString(store) + "&scale-suffix=default";

    private void FetchDlcFromServer(string dlcName, string variant, string token, Action<DLCMetadata> callback)
    {
        // The name "forest" with the variant "/hd" becomes the single segment "forest%2Fhd", so a
        // slash can't add a path level.
        string pathAndQuery = DownloadPath(dlcName, variant, Store);
        var clock = Stopwatch.StartNew();
        WebRequests.GetRequestQZServer(pathAndQuery, WebRequests.DownloadLinkHeaders(token), request =>
        {
            DLCMetadata record;
            string errorText = string.IsNullOrEmpty(request.error) ? request.text : request.error;
            if (WebRequests.HasError(request))
            {
                this.LogError("Failed fetching metadata of dlc [{0}] with error: {1} {2}\n {3}", dlcName + variant, request.responseCode, errorText, pathAndQuery);
                record = FetchFromCache(dlcName, variant);
            }
            else
            {
                record = Parse(request.text);
                if (record != null)
                {
                    this.Log(SUCCESS_LOG, SERVER_LABEL, record);
                }
                else
                {
                    // Only a 200 without a usable record is logged as an error; other answers that
                    // aren't errors go to the cache with a plain log line.
                    if (request.responseCode == 200)
                    {
                        this.LogError("Server returned success (200 OK) but no valid metadata of dlc [{0}] was found: {1}", dlcName + variant, request.text);
                    }

                    this.Log("Getting metadata from cache.");
                    record = FetchFromCache(dlcName, variant);
                }
            }

            // The record is null here when neither the server nor the cache gave a valid one.
            callback(record);
            // The clock is read after the callback returns, so the logged time covers the request,
            // any cache read and the callback's own work.
            analytics.LogMetadataDownload(dlcName + variant, QZAnalytics.GenerateUniqueString(), clock.Elapsed.TotalSeconds,
                request.responseCode.ToString(System.Globalization.CultureInfo.InvariantCulture), errorText);
        }, GameServicesEndpoints.IsDevEnvironment, METADATA_TIMEOUT_SECONDS);
    }

    // ---- cache ----

    public void DeleteFromCache(string dlcName, string variant, Action callback)
    {
        variant ??= string.Empty;
        // The record has to be read before it is deleted, because its URL and version identify the
        // cached package. Without a record there is nothing to discard, and the callback still
        // runs.
        DLCMetadata record = FetchFromCache(dlcName, variant);
        if (record == null)
        {
            callback?.Invoke();
            return;
        }

        // A record without a readable version skips the discard and leaves the Discards count
        // alone, but its file is still deleted below.
        if (record.TryGetVersion(out ContentHash version))
        {
            PackageCache.Discard(record.Url, version);
            Discards++;
        }

        try
        {
            // A failed delete is only logged; the callback runs either way and carries no result.
            DLCMetadata.DeleteFromDataPath(dlcName, variant);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            this.LogError("Cannot delete the cache record of {0}: {1}", dlcName + variant, e.Message);
        }

        callback?.Invoke();
    }

    public void DeleteFromCache(string dlcName, Action callback) => DeleteFromCache(dlcName, string.Empty, callback);

    /// <summary>How many cached versions were discarded since creation.</summary>
    public int Discards { get; private set; }

    /// <summary>
    /// Writes with the same serializer that Parse reads with, so FetchFromCache can load the record
    /// later.
    /// </summary>
    internal void Persist(DLCMetadata metadata, string dlcName, string variant) => metadata.PersistInDataPath(serializer, dlcName, variant);
}
