using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Lumaris.Framework;

namespace Lumaris.LiveOps;

/// <summary>
/// The bundle offer that runs (or waits to be shown), saved in activeBundleOffer.json as one compact JSON object
/// with "startTimeString", "bundle" and "duration" in this order. The end time is always recomputed from the start
/// text and the duration.
/// </summary>
public class ActiveBundleOfferConfig
{
    public const string START_NOT_SET = "ActiveBundleOfferConfig: offer has not been started! Start Time Value is not right!";
    public const string END_NOT_SET = "ActiveBundleOfferConfig: offer has not been started! End Time Value is not right!";

    // A remote duration or discount may be out of the float range ("1e39" reads as infinity): written and read back by name.
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true, WriteIndented = false, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals };

    private DateTime startTime = DateTime.MinValue;
    private DateTime endTime = DateTime.MinValue;

    public ActiveBundleOfferConfig()
    {
    }

    public ActiveBundleOfferConfig(ModularBundleConfig bundle, float duration)
    {
        this.bundle = bundle;
        this.duration = duration;
    }

    [JsonPropertyOrder(0)] public string startTimeString { get; set; }

    [JsonPropertyOrder(1)] [JsonInclude] public ModularBundleConfig bundle;

    /// <summary>Running time in hours.</summary>
    [JsonPropertyOrder(2)] [JsonInclude] public float duration;

    [JsonIgnore]
    public DateTime StartTime
    {
        get
        {
            if (startTime == DateTime.MinValue) QZDebug.LogError(START_NOT_SET, source: nameof(ActiveBundleOfferConfig));
            return startTime;
        }
    }

    [JsonIgnore]
    public DateTime EndTime
    {
        get
        {
            if (startTime == DateTime.MinValue) QZDebug.LogError(END_NOT_SET, source: nameof(ActiveBundleOfferConfig));
            return endTime;
        }
    }

    [JsonIgnore] public bool IsStarted => startTime != DateTime.MinValue;

    /// <summary>Starts the offer now.</summary>
    public void StartOffer()
    {
        // Whole seconds, so the saved text gives back exactly the times held in memory.
        DateTime now = BundleClock.Now();
        startTime = new DateTime(now.Ticks - now.Ticks % TimeSpan.TicksPerSecond, now.Kind);
        startTimeString = BundleClock.Format(startTime);
        endTime = AddHours(startTime, duration);
    }

    /// <summary>Restores the times from the saved start text; an unreadable text gives the minimum date (the offer counts as ended).</summary>
    public void ResumeOffer()
    {
        startTime = BundleClock.TryParse(startTimeString, out DateTime parsed) ? parsed : DateTime.MinValue;
        endTime = AddHours(startTime, duration);
    }

    private static DateTime AddHours(DateTime start, float hours)
    {
        try
        {
            return start.AddHours(hours);
        }
        catch (ArgumentOutOfRangeException)
        {
            return hours < 0 ? DateTime.MinValue : DateTime.MaxValue;
        }
    }

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    /// <summary>The record of a saved text, or null when the text gives none.</summary>
    public static ActiveBundleOfferConfig FromJson(string json)
    {
        try
        {
            ActiveBundleOfferConfig config = JsonSerializer.Deserialize<ActiveBundleOfferConfig>(json, Options);
            return config?.bundle == null ? null : config;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public override bool Equals(object obj) =>
        obj is ActiveBundleOfferConfig other && other.GetType() == GetType() && endTime == other.endTime && startTime == other.startTime
        && Equals(bundle, other.bundle) && duration.Equals(other.duration) && string.Equals(startTimeString, other.startTimeString, StringComparison.Ordinal);

    public override int GetHashCode() => HashCode.Combine(startTimeString, duration);

    public override string ToString() =>
        bundle + "\n START TIME:" + startTime.ToString(CultureInfo.InvariantCulture) + " , DURATION: " + duration.ToString(CultureInfo.InvariantCulture) + " hours";
}
