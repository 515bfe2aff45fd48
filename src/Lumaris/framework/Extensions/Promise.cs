namespace Lumaris.Framework;

/// <summary>
/// Promises are tasks. This class carries the promise library's unhandled-rejection event: it is
/// raised for a promise ended with <see cref="Done(Task)"/> that is rejected, and for any task whose
/// failure nobody observed (reported by the runtime when the task is collected).
/// </summary>
public static class Promise
{
    private static EventHandler<ExceptionEventArgs> unhandledException;
    private static int hooked;

    /// <summary>Raised on the thread that settles the promise (or the finaliser thread).</summary>
    public static event EventHandler<ExceptionEventArgs> UnhandledException
    {
        add
        {
            HookRuntime();
            lock (typeof(Promise))
            {
                unhandledException += value;
            }
        }
        remove
        {
            lock (typeof(Promise))
            {
                unhandledException -= value;
            }
        }
    }

    public static Task Resolved() => Task.CompletedTask;

    public static Task<T> Resolved<T>(T value) => Task.FromResult(value);

    public static Task Rejected(Exception exception) => Task.FromException(exception);

    public static Task<T> Rejected<T>(Exception exception) => Task.FromException<T>(exception);

    /// <summary>Ends a promise chain: a rejection that reaches here is reported as unhandled.</summary>
    public static void Done(this Task promise)
    {
        promise.ThrowIfNull(nameof(promise));
        promise.ContinueWith(t =>
        {
            var exception = t.IsCanceled
                ? new QZException("The promise has been cancelled", QZStatusCode.OPERATION_CANCELLED)
                : (Exception)(t.Exception.InnerExceptions.Count == 1 ? t.Exception.InnerException : t.Exception);
            Raise(exception);
        }, CancellationToken.None, TaskContinuationOptions.NotOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    internal static void Raise(Exception exception)
    {
        EventHandler<ExceptionEventArgs> handler;
        lock (typeof(Promise))
        {
            handler = unhandledException;
        }

        handler?.Invoke(null, new ExceptionEventArgs(exception));
    }

    private static void HookRuntime()
    {
        if (Interlocked.Exchange(ref hooked, 1) == 0)
        {
            TaskScheduler.UnobservedTaskException += (_, e) =>
            {
                e.SetObserved();
                var inner = e.Exception.InnerExceptions.Count == 1 ? e.Exception.InnerException : e.Exception;
                Raise(inner);
            };
        }
    }
}

/// <summary>Arguments of <see cref="Promise.UnhandledException"/>.</summary>
public class ExceptionEventArgs : EventArgs
{
    public ExceptionEventArgs(Exception exception)
    {
        Exception = exception;
    }

    public Exception Exception { get; }
}
