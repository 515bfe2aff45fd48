using System.Globalization;
using System.Text.Json.Serialization;

namespace Lumaris.Framework;

/// <summary>
/// A local notification record: the id it has on the device, its kind, the texts shown, the seconds from sending
/// until it fires, the fire time set when it is sent and the sound (always empty). A negative id leaves the record
/// empty. The game builds records; the notification service schedules them and keeps them in its saved list, whose
/// members are the JSON names below.
/// </summary>
public class QZLocalNotification
{
    public const string NEGATIVE_ID = "[QZLocalNotification] Cant create a notification with a negative id!";

    /// <summary>An empty record (also the reader's constructor of the saved list).</summary>
    public QZLocalNotification()
    {
    }

    public QZLocalNotification(int id, string title, string message, long secondsToTrigger, string type)
    {
        if (id < 0)
        {
            QZDebug.LogError(NEGATIVE_ID);
            refused = true;
            return;
        }

        Id = id;
        Title = title;
        Message = message;
        SecondsToTrigger = secondsToTrigger;
        Type = type;
    }

    private readonly bool refused;

    /// <summary>False for a record left empty by a refused id.</summary>
    [JsonIgnore]
    public bool IsValid => !refused;

    [JsonPropertyName("id")]
    public int Id { get; set; }

    [JsonPropertyName("type")]
    public string Type { get; set; }

    [JsonPropertyName("title")]
    public string Title { get; set; }

    [JsonPropertyName("message")]
    public string Message { get; set; }

    [JsonPropertyName("secondsToTrigger")]
    public long SecondsToTrigger { get; set; }

    /// <summary>The fire time as whole seconds since 1970-01-01 UTC, clamped to the field's range; 0 until sent.</summary>
    [JsonPropertyName("fireDate")]
    public int FireDate { get; set; }

    [JsonPropertyName("soundName")]
    public string SoundName { get; set; } = string.Empty;

    /// <summary>Encodes a fire time for <see cref="FireDate"/>.</summary>
    public static int EncodeFireDate(DateTime fireTime)
    {
        double seconds = Math.Floor((fireTime.ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds);
        return (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[QZLocalNotification: id={0}, type={1}, title={2}, message={3}, secondsToTrigger={4}, fireDate={5}, soundName={6}]",
        Id, Type, Title, Message, SecondsToTrigger, FireDate, SoundName);
}
