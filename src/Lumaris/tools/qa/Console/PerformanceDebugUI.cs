using System.Globalization;

namespace Lumaris.Tools.QA;

/// <summary>
/// The frame-rate and memory overlay: a smoothed frame time shown as frames per second and milliseconds every
/// frame, and the process's allocated memory in decimal megabytes every <see cref="RefreshRateInSeconds"/>. Numbers
/// use the invariant culture. The texts are formatted again only when what they show changes.
/// </summary>
public sealed class PerformanceDebugUI
{
    public const string FPS_FORMAT = "{0:0.} fps ({1:0.0} ms)";
    public const string MEMORY_FORMAT = "{0:0.0} Mb";
    public const double MEMORY_TO_MB = 0.000001;
    public const float SEC_TO_MSEC = 1000f;

    public float RefreshRateInSeconds = 2f;
    public float SmoothFactor = 0.1f;

    /// <summary>The engine's total allocated memory in bytes; replaced in tests.</summary>
    public Func<long> AllocatedBytes = () => GC.GetTotalMemory(false);

    public float smoothDeltaTime { get; private set; }
    public float msec { get; private set; }
    public float fps { get; private set; }
    public float accumulatedTime { get; private set; }

    public string FpsText { get; private set; } = string.Empty;
    public string MemoryText { get; private set; } = string.Empty;

    private long _shownFps = long.MinValue, _shownTenthsMs = long.MinValue;

    /// <summary>Both texts once, with the initial values.</summary>
    public void Start()
    {
        WriteFps();
        WriteMemory();
    }

    /// <summary>One frame of the given unscaled length.</summary>
    public void Tick(float unscaledDeltaTime)
    {
        smoothDeltaTime += (unscaledDeltaTime - smoothDeltaTime) * SmoothFactor;
        msec = smoothDeltaTime * SEC_TO_MSEC;
        fps = smoothDeltaTime > 0 ? 1f / smoothDeltaTime : 0f;
        WriteFps();
        accumulatedTime += unscaledDeltaTime;
        if (accumulatedTime > RefreshRateInSeconds)
        {
            WriteMemory();
            accumulatedTime = 0f;
        }
    }

    private void WriteFps()
    {
        long shownFps = (long)Math.Round(fps, MidpointRounding.AwayFromZero);
        long shownTenths = (long)Math.Round(msec * 10.0, MidpointRounding.AwayFromZero);
        if (shownFps == _shownFps && shownTenths == _shownTenthsMs && FpsText.Length > 0) return;
        _shownFps = shownFps;
        _shownTenthsMs = shownTenths;
        FpsText = string.Format(CultureInfo.InvariantCulture, FPS_FORMAT, fps, msec);
    }

    private void WriteMemory() =>
        MemoryText = string.Format(CultureInfo.InvariantCulture, MEMORY_FORMAT, AllocatedBytes() * MEMORY_TO_MB);
}
