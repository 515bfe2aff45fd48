namespace Lumaris.Framework;

/// <summary>A source of the current time, so that time-dependent services can be tested.</summary>
public interface ITimeService
{
    DateTime UtcNow();
}

/// <summary>The device clock.</summary>
public sealed class NativeTimeService : ITimeService
{
    public static NativeTimeService Instance { get; } = new NativeTimeService();

    public DateTime UtcNow() => DateTime.UtcNow;
}
