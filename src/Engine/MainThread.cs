namespace Lumaris.Engine;

/// <summary>
/// Runs callbacks handed in from any thread on the engine's main thread, at the start of the next frame,
/// in the order they were posted. A callback posted while the queue runs waits for the following frame.
/// An exception thrown by a callback is logged and the remaining callbacks still run. Work that answers from a
/// worker posts with <see cref="PostForRun"/>, so that an answer arriving after an engine reset is dropped rather
/// than run in the next run's world.
/// </summary>
public static class MainThread
{
    private static readonly object gate = new object();
    private static List<Action> queued = new List<Action>();
    private static List<Action> running = new List<Action>();
    private static int mainThreadId = Environment.CurrentManagedThreadId;
    private static int run = 1;

    /// <summary>True on the thread that runs the frames.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Queues a callback for the main thread; callable from any thread.</summary>
    public static void Post(Action action)
    {
        if (action == null) throw new ArgumentNullException(nameof(action));
        lock (gate) queued.Add(action);
    }

    /// <summary>The engine run the frames belong to: every engine reset starts a new one.</summary>
    public static int CurrentRun
    {
        get { lock (gate) return run; }
    }

    /// <summary>
    /// Queues a callback for the main thread of the given run (<see cref="CurrentRun"/> read when the work was
    /// started); callable from any thread. Once the engine has been reset since, the callback is dropped: the world
    /// it was meant for is gone.
    /// </summary>
    public static void PostForRun(int forRun, Action action)
    {
        if (action == null) throw new ArgumentNullException(nameof(action));
        lock (gate)
        {
            if (forRun == run) queued.Add(action);
        }
    }

    /// <summary>Number of callbacks waiting for the next frame.</summary>
    public static int Pending
    {
        get { lock (gate) return queued.Count; }
    }

    internal static void Run()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        lock (gate)
        {
            if (queued.Count == 0) return;
            (queued, running) = (running, queued);
        }
        for (int i = 0; i < running.Count; i++)
        {
            try { running[i](); }
            catch (Exception e) { EngineConsole.Exception(e, "MainThread: posted callback"); }
        }
        running.Clear();
    }

    internal static void Reset()
    {
        lock (gate) { queued.Clear(); running.Clear(); run++; }
        mainThreadId = Environment.CurrentManagedThreadId;
    }
}

/// <summary>
/// A synchronisation context that runs continuations through <see cref="MainThread"/>, so that code after
/// an <c>await</c> started on the main thread comes back to it at the next frame. The window backend
/// installs it; tests may install it with <see cref="Install"/>.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object state) => MainThread.Post(() => d(state));

    public override void Send(SendOrPostCallback d, object state)
    {
        if (MainThread.IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception error = null;
        MainThread.Post(() =>
        {
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        });
        done.Wait();
        if (error != null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Makes it the current thread's context.</summary>
    public static void Install() => SetSynchronizationContext(new MainThreadContext());
}
