using System.Text.Json;
using Lumaris.Framework;

namespace Lumaris.Online;

/// <summary>
/// The module of named real-world clocks. The clocks are kept in the framework's object store under
/// "_QZRealWorldClocks" and saved after every change, at shutdown and on persist requests; a clock is rebuilt from
/// its id, start and end when loaded.
/// </summary>
public class QZRealWorldClocks : IQZRealWorldClocks, IQZAppComponent
{
    public const string PERSISTENCE_KEY = "_QZRealWorldClocks";
    public const string UNKNOWN_CLOCK_GET = "Cant get unknown clock: {0}";
    public const string UNKNOWN_CLOCK_REMOVE = "Cant remove unknown clock: {0}";
    public const string UNREADABLE_SAVE = "QZRealWorldClocks: saved clocks could not be read, starting without clocks. ";

    private readonly IQZObjectSerializer serializer;
    private readonly ITimeService timeService;
    private Dictionary<string, QZClockInfo> clocks = new();

    public QZRealWorldClocks(IQZObjectSerializer serializer = null, ITimeService timeService = null)
    {
        this.serializer = serializer ?? QZObjectSerializer.Instance;
        this.timeService = timeService ?? NativeTimeService.Instance;
    }

    /// <summary>Makes the module and loads the saved clocks at once.</summary>
    public static QZRealWorldClocks Create(IQZObjectSerializer serializer = null, ITimeService timeService = null)
    {
        var module = new QZRealWorldClocks(serializer, timeService);
        module.Init();
        return module;
    }

    public IReadOnlyDictionary<string, QZClockInfo> Clocks => clocks;

    public ITimeService TimeService => timeService;

    /// <summary>Loads the saved clocks; a missing or unreadable record gives no clocks.</summary>
    public void Init()
    {
        clocks = new Dictionary<string, QZClockInfo>();
        Dictionary<string, SavedClock> saved;
        try
        {
            saved = serializer.LoadAndDeserialize<Dictionary<string, SavedClock>>(PERSISTENCE_KEY);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            QZDebug.LogError(UNREADABLE_SAVE + e.Message, source: nameof(QZRealWorldClocks));
            return;
        }

        if (saved == null)
        {
            return;
        }

        foreach (KeyValuePair<string, SavedClock> pair in saved)
        {
            if (pair.Value == null)
            {
                continue;
            }

            string id = pair.Value.Id ?? pair.Key;
            clocks[pair.Key] = new QZClockInfo(id, pair.Value.StartTime, pair.Value.EndTime, timeService);
        }
    }

    public QZClockInfo SetClock(string id, DateTime startTime, DateTime endTime)
    {
        var clock = new QZClockInfo(id, startTime, endTime, timeService);
        clocks[id] = clock;
        SerializeAndSave();
        return clock;
    }

    public QZClockInfo SetClock(string id, double offsetInSeconds)
    {
        DateTime start = timeService.UtcNow();
        return SetClock(id, start, start.AddSeconds(offsetInSeconds));
    }

    public QZClockInfo GetClock(string id)
    {
        if (id != null && clocks.TryGetValue(id, out QZClockInfo clock))
        {
            return clock;
        }

        QZDebug.Log(string.Format(UNKNOWN_CLOCK_GET, id), nameof(QZRealWorldClocks));
        return null;
    }

    public void RemoveClock(string id)
    {
        if (id == null || !clocks.Remove(id))
        {
            QZDebug.Log(string.Format(UNKNOWN_CLOCK_REMOVE, id), nameof(QZRealWorldClocks));
            return;
        }

        SerializeAndSave();
    }

    /// <summary>Writes every clock under "_QZRealWorldClocks".</summary>
    public void SerializeAndSave()
    {
        var saved = new Dictionary<string, SavedClock>(clocks.Count);
        foreach (KeyValuePair<string, QZClockInfo> pair in clocks)
        {
            saved[pair.Key] = SavedClock.From(pair.Value);
        }

        serializer.SerializeAndSave(PERSISTENCE_KEY, saved);
    }

    public void Initialize()
    {
    }

    public void Shutdown() => SerializeAndSave();

    public void NotifyAppPause()
    {
    }

    public void NotifyAppResume()
    {
    }

    public void NotifyGotFocus()
    {
    }

    public void NotifyLostFocus()
    {
    }

    public void ForcePersist() => SerializeAndSave();

    public bool Initialized() => true;

    /// <summary>
    /// The saved form of one clock: the members of the clock with their values at the moment of saving. Spans are
    /// 100-nanosecond ticks; a number that is not finite is written as null. Only id, start and end are read back.
    /// </summary>
    public sealed class SavedClock
    {
        public string Id { get; set; }

        public DateTime StartTime { get; set; }

        public DateTime EndTime { get; set; }

        public long RemainingTime { get; set; }

        public long ElapsedTime { get; set; }

        public double? Progress { get; set; }

        public double? RemainingCycleTimeInSeconds { get; set; }

        public double? ElapsedCycleTimeInSeconds { get; set; }

        internal static SavedClock From(QZClockInfo clock) => new()
        {
            Id = clock.Id,
            StartTime = clock.StartTime,
            EndTime = clock.EndTime,
            RemainingTime = clock.RemainingTime.Ticks,
            ElapsedTime = clock.ElapsedTime.Ticks,
            Progress = Finite(clock.Progress),
            RemainingCycleTimeInSeconds = Finite(clock.RemainingCycleTimeInSeconds),
            ElapsedCycleTimeInSeconds = Finite(clock.ElapsedCycleTimeInSeconds),
        };

        private static double? Finite(double value) => double.IsFinite(value) ? value : null;
    }
}
