namespace Lumaris.Framework;

/// <summary>
/// A named real-world clock: an id with a start and an end instant (UTC). Every derived quantity is computed from
/// the current UTC time when read; after its end the clock behaves as a repeating cycle of its own length.
/// </summary>
public sealed class QZClockInfo
{
    private readonly ITimeService timeService;

    public QZClockInfo(string id, DateTime startTime, DateTime endTime, ITimeService timeService = null)
    {
        Id = id;
        StartTime = DateTime.SpecifyKind(startTime.Kind == DateTimeKind.Local ? startTime.ToUniversalTime() : startTime, DateTimeKind.Utc);
        EndTime = DateTime.SpecifyKind(endTime.Kind == DateTimeKind.Local ? endTime.ToUniversalTime() : endTime, DateTimeKind.Utc);
        this.timeService = timeService ?? NativeTimeService.Instance;
    }

    public string Id { get; }

    public DateTime StartTime { get; }

    public DateTime EndTime { get; }

    private DateTime Now => timeService.UtcNow();

    /// <summary>End minus now; negative once the end has passed.</summary>
    public TimeSpan RemainingTime => EndTime - Now;

    /// <summary>Now minus start.</summary>
    public TimeSpan ElapsedTime => Now - StartTime;

    internal TimeSpan CycleTime => EndTime - StartTime;

    /// <summary>Elapsed seconds over the cycle's seconds, not clamped (not a finite number when start and end are equal).</summary>
    public double Progress => (Now - StartTime).TotalSeconds / CycleTime.TotalSeconds;

    /// <summary>Seconds into the current cycle.</summary>
    public double ElapsedCycleTimeInSeconds
    {
        get
        {
            TimeSpan elapsed = ElapsedTime;
            TimeSpan cycle = CycleTime;
            return elapsed < cycle ? elapsed.TotalSeconds : elapsed.TotalSeconds % cycle.TotalSeconds;
        }
    }

    /// <summary>Seconds left in the current cycle.</summary>
    public double RemainingCycleTimeInSeconds
    {
        get
        {
            TimeSpan remaining = RemainingTime;
            return remaining > TimeSpan.Zero ? remaining.TotalSeconds : CycleTime.TotalSeconds - ElapsedCycleTimeInSeconds;
        }
    }

    public override string ToString() => $"{Id} [{StartTime:O} .. {EndTime:O}]";
}
