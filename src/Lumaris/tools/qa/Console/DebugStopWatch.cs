using System.Globalization;
using Lumaris.Framework;

namespace Lumaris.Tools.QA;

/// <summary>
/// A stopwatch for timing loads in builds with the build settings' debug-stopwatch flag: creating one stores the
/// shared start, <see cref="FinishTimer"/> logs the time since it. The start is shared by every stopwatch, so one
/// measures from the most recent creation of any.
/// </summary>
public sealed class DebugStopWatch
{
    private static TimeSpan startLoadingTime;

    /// <summary>The local time of day; replaced in tests.</summary>
    public static Func<TimeSpan> TimeOfDay = () => DateTime.Now.TimeOfDay;

    public readonly string description;
    public readonly SourceTypes LogType;

    public DebugStopWatch(string description, SourceTypes sourceType)
    {
        if (!Enabled()) return;
        startLoadingTime = TimeOfDay();
        this.description = description;
        LogType = sourceType;
    }

    public void FinishTimer()
    {
        if (!Enabled()) return;
        TimeSpan elapsed = TimeOfDay() - startLoadingTime;
        QZDebug.Log("timer " + description + " total time: " + elapsed.ToString("c", CultureInfo.InvariantCulture), sourceType: LogType);
    }

    private static bool Enabled()
    {
        try { return BuildConfig.Get().debugStopwatch; }
        catch (InvalidOperationException) { return false; }
    }
}
