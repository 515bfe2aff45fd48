using Lumaris.Framework;

namespace Lumaris.Game;

/// <summary>
/// A local notification record: id, texts, seconds until it fires and its kind. A negative id leaves the record
/// empty. Scheduling belongs to the notification service, which the online subsystem provides.
/// </summary>
public class QZLocalNotification
{
    public const string NEGATIVE_ID = "[QZLocalNotification] Cant create a notification with a negative id!";

    public QZLocalNotification(int id, string title, string message, long secondsToTrigger, string type)
    {
        if (id < 0)
        {
            QZDebug.LogError(NEGATIVE_ID, source: nameof(QZLocalNotification));
            return;
        }

        Id = id;
        Title = title;
        Message = message;
        SecondsToTrigger = secondsToTrigger;
        Type = type;
        IsValid = true;
    }

    public bool IsValid { get; }

    public int Id { get; }

    public string Title { get; }

    public string Message { get; }

    public long SecondsToTrigger { get; }

    public string Type { get; }
}
