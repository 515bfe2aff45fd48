using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Online;

/// <summary>
/// The framework's cloud file store over the storage SDK: uploads and downloads named byte objects for the
/// player's game account, and refuses every operation while there is none. Upload outcomes settle on the main
/// thread; download outcomes settle where the SDK completes (cloud save hands them on itself).
/// </summary>
public class FirebaseCloudStorage : ICloudStorage
{
    public const string NO_USER_LOGGED = "There is no user logged in.";
    public const string DOWNLOAD_SUCCESSFUL = "Download of the file {0} was successful.";

    private readonly IAuthProvider authProvider;
    private readonly ICloudObjectStore root;

    public FirebaseCloudStorage(IAuthProvider authProvider, ICloudObjectStore root)
    {
        authProvider.ThrowIfNull(nameof(authProvider));
        root.ThrowIfNull(nameof(root));
        this.authProvider = authProvider;
        this.root = root;
    }

    public ICloudObjectStore Root => root;

    public Task UploadFile(string filePath, byte[] uploadData, QZCloudStorageMetadataChange customFileMetadata)
    {
        filePath.ThrowIfNull(nameof(filePath));
        uploadData.ThrowIfNull(nameof(uploadData));
        var promise = new TaskCompletionSource();
        if (string.IsNullOrEmpty(authProvider.GetGameUserId()))
        {
            this.LogError(NO_USER_LOGGED);
            promise.Reject(NO_USER_LOGGED);
            return promise.Task;
        }

        MainThread.Post(() =>
        {
            Task put;
            try
            {
                put = root.PutBytesAsync(filePath, uploadData, Convert(customFileMetadata));
            }
            catch (Exception e)
            {
                put = Task.FromException(e);
            }

            put.ToPromise("upload " + filePath).ContinueWith(t => MainThread.Post(() =>
            {
                if (t.IsCompletedSuccessfully)
                {
                    promise.TrySetResult();
                    return;
                }

                string message = "Failed to update the file " + filePath + " through bytes. Error: " + t.Exception?.InnerException?.Message;
                this.LogError(message);
                promise.Reject(message);
            }), TaskScheduler.Default);
        });
        return promise.Task;
    }

    public Task<byte[]> DownloadFile(string fileName, long maxAllowedFileSize)
    {
        fileName.ThrowIfNull(nameof(fileName));
        var promise = new TaskCompletionSource<byte[]>();
        if (string.IsNullOrEmpty(authProvider.GetGameUserId()))
        {
            this.LogError(NO_USER_LOGGED);
            promise.Reject(NO_USER_LOGGED);
            return promise.Task;
        }

        Task<byte[]> get;
        try
        {
            get = root.GetBytesAsync(fileName, maxAllowedFileSize);
        }
        catch (Exception e)
        {
            get = Task.FromException<byte[]>(e);
        }

        get.ToPromise("download " + fileName).ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully)
            {
                this.Log(DOWNLOAD_SUCCESSFUL, fileName);
                promise.TrySetResult(t.Result);
                return;
            }

            Exception error = MapError(t.Exception?.InnerException);
            this.LogError(error.Message);
            promise.TrySetException(error);
        }, TaskScheduler.Default);
        return promise.Task;
    }

    /// <summary>The storage SDK's errors as the framework's status codes; any other error is passed on unchanged.</summary>
    public static Exception MapError(Exception error) => error switch
    {
        CloudStorageSdkException { ErrorCode: CloudStorageSdkException.ERROR_CANCELLED } e => new QZException(e.Message, QZStatusCode.OPERATION_CANCELLED, e),
        CloudStorageSdkException { ErrorCode: CloudStorageSdkException.ERROR_OBJECT_NOT_FOUND } e => new QZException(e.Message, QZStatusCode.FILE_NOT_FOUND, e),
        CloudStorageSdkException e => new QZException(e.Message, QZStatusCode.ERROR_OPERATION, e),
        null => new QZException("The download failed.", QZStatusCode.ERROR_OPERATION),
        _ => error,
    };

    /// <summary>The metadata change field by field; no field of the caller's is shared with the store.</summary>
    private static QZCloudStorageMetadataChange Convert(QZCloudStorageMetadataChange change) => change == null ? null : new QZCloudStorageMetadataChange
    {
        ContentType = change.ContentType,
        CacheControl = change.CacheControl,
        ContentEncoding = change.ContentEncoding,
        ContentLanguage = change.ContentLanguage,
        CustomMetadata = change.CustomMetadata == null ? null : new Dictionary<string, string>(change.CustomMetadata),
    };
}

/// <summary>Creates the cloud file store.</summary>
public static class CloudStorageFactory
{
    /// <summary>The store of the game: the folder behind the game-services server, reached with the game account's ID token.</summary>
    public static FirebaseCloudStorage Create(IAuthProvider authProvider, ICloudStorageCustomParams cloudStorageCustomParams)
    {
        authProvider.ThrowIfNull(nameof(authProvider));
        var store = new ServerCloudObjectStore(() => GameIdToken(authProvider));
        if (cloudStorageCustomParams != null)
        {
            store.TimeoutSeconds = Math.Max(1, Math.Max(cloudStorageCustomParams.MaxUploadRetryTime, Math.Max(cloudStorageCustomParams.MaxDownloadRetryTime, cloudStorageCustomParams.MaxOperationRetryTime)));
        }

        return new FirebaseCloudStorage(authProvider, store);
    }

    public static FirebaseCloudStorage Create(IAuthProvider authProvider, ICloudObjectStore store) => new(authProvider, store);

    /// <summary>Asks the authentication for the game ID token on the main thread and gives it (null on failure).</summary>
    private static Task<string> GameIdToken(IAuthProvider authProvider)
    {
        var token = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        MainThread.Post(() => authProvider.GetGameIdToken(result => token.TrySetResult(result.Success ? result.Token : null), Providers.Firebase));
        return token.Task;
    }
}
