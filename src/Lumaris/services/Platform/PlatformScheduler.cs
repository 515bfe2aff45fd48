using Lumaris.Engine;
using Lumaris.Services.Internal;

namespace Lumaris.Services.Platform;

/// <summary>
/// How the stand-in SDKs deliver results: after a delay in real time a worker thread hands the
/// callback to the engine's main-thread dispatcher, which runs it at the start of a later frame,
/// as the real SDKs' callbacks would arrive.
/// </summary>
internal static class PlatformScheduler
{
    private static readonly FrameScheduler scheduler = new FrameScheduler("PlatformSdkPump");

    /// <summary>Delivers the callback through the dispatcher no earlier than the next frame.</summary>
    internal static void Deliver(double delaySeconds, Action callback)
    {
        scheduler.RunWithDelay(delaySeconds, () => MainThread.Post(callback));
    }

    /// <summary>Runs the callback on the main thread after the delay, without going through the dispatcher.</summary>
    internal static void Delay(double delaySeconds, Action callback) => scheduler.RunWithDelay(delaySeconds, callback);

    /// <summary>Delivers the callback from a worker thread at once (it still runs on the main thread).</summary>
    internal static void DeliverFromWorker(Action callback)
    {
        int run = MainThread.CurrentRun;
        Task.Run(() => MainThread.PostForRun(run, callback));
    }
}
