using Lumaris.Framework;
using Lumaris.Online;

namespace Lumaris.Tests.Online;

/// <summary>The device side of notifications as a record of the calls it got.</summary>
public sealed class RecordingNotificationPlatform : ILocalNotificationPlatform
{
    public readonly List<(int id, long delay, string title, string message, string appId)> Set = new();
    public readonly List<int> Cancelled = new();
    public int GroupClears;
    public int Channels;
    public int ClickedId = -1;

    public void SetNotification(int id, long delayMilliseconds, string title, string message, string bigText, int sound, int vibrate, int lights,
        string bigIcon, string smallIcon, int color, string appId) => Set.Add((id, delayMilliseconds, title, message, appId));

    public void CancelNotification(int id) => Cancelled.Add(id);

    public void ClearGroupNotifications() => GroupClears++;

    public void CreateDefaultChannel() => Channels++;

    public int GetNotificationClickedId() => ClickedId;
}

/// <summary>A factory that hands out the process's notification service, as the game's factory does, and nothing else.</summary>
public sealed class NotificationsOnlyFactory : QZNoModulesFactory
{
    public override IQZNotificationSystem GetNotificationSystem() => QZNotificationSystem.instance;
}
