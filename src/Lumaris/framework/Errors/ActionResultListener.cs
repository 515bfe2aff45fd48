/*
 * Gives the outcome of an asynchronous operation one interface with a success and a failure path,
 * and adapts a pair of delegates to it so a caller needs no listener class.
 */
namespace Lumaris.Framework;

/// <summary>Receives the result of an asynchronous operation.</summary>
public interface IQZResultListener<T>
{
    void OnSuccess(T result);
    void OnFail(QZStatusCode result, string errorMessage);
}

/// <summary>A result listener made of two callbacks.</summary>
public class ActionResultListener<T> : IQZResultListener<T>
{
    private readonly Action<T> successCallback;
    private readonly Action<QZStatusCode, string> errorCallback;

    public ActionResultListener(Action<T> successCallback, Action<QZStatusCode, string> errorCallback)
    {
        // Both callbacks are checked before they are stored, because OnSuccess and OnFail invoke
        // them without a null test.
        successCallback.ThrowIfNull(nameof(successCallback));
        errorCallback.ThrowIfNull(nameof(errorCallback));
        this.successCallback = successCallback;
        this.errorCallback = errorCallback;
    }

    public void OnSuccess(T result) => successCallback(result);

    public void OnFail(QZStatusCode result, string errorMessage) => errorCallback(result, errorMessage);
}
