using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.LiveOps;

/// <summary>Asks whether the internet can be reached and answers later on the main thread; the caller never blocks.</summary>
public interface IConnectivityProbe
{
    void Check(Action<bool> answer);
}

/// <summary>
/// The framework's non-blocking probe, polled once a frame: online answers as soon as a probe has seen it; offline
/// answers when no probe has seen the internet within the probe's own time-out and a margin.
/// </summary>
public sealed class FrameworkConnectivityProbe : IConnectivityProbe
{
    public const float WAIT_SECONDS = 6f;

    public void Check(Action<bool> answer)
    {
        if (Utils.CheckInternetConnection())
        {
            answer?.Invoke(true);
            return;
        }

        double deadline = GameTime.RealTimeAsDouble + WAIT_SECONDS;
        bool online = false;
        QZTimer.RunWhenCondition(() => (online = Utils.CheckInternetConnection()) || GameTime.RealTimeAsDouble >= deadline, () => answer?.Invoke(online));
    }
}

public static class Connectivity
{
    private static IConnectivityProbe current;

    static Connectivity()
    {
        EngineHost.AfterReset += () => current = null;
    }

    public static IConnectivityProbe Current
    {
        get => current ??= new FrameworkConnectivityProbe();
        set => current = value;
    }
}
