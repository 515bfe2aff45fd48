using System.Diagnostics;
using System.Globalization;
using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Online;

/// <summary>
/// The device side of local notifications, with the calls and arguments of the mobile platforms' notification
/// plug-in: schedule one under an id after a delay, cancel one, clear the app's shown notifications, make the
/// default channel, and the id of the notification the app was started from.
/// </summary>
public interface ILocalNotificationPlatform
{
    /// <summary>Shows <paramref name="title"/> and <paramref name="message"/> under <paramref name="id"/> after <paramref name="delayMilliseconds"/>.</summary>
    void SetNotification(int id, long delayMilliseconds, string title, string message, string bigText, int sound, int vibrate, int lights,
        string bigIcon, string smallIcon, int color, string appId);

    void CancelNotification(int id);

    void ClearGroupNotifications();

    void CreateDefaultChannel();

    /// <summary>The id of the notification the app was opened from; -1 when none.</summary>
    int GetNotificationClickedId();
}

/// <summary>Shows one notification on the desktop.</summary>
public interface IDesktopNotifier
{
    void Show(int id, string title, string message);
}

/// <summary>
/// The desktop's notification scheduler: a timer per scheduled id while the game runs (the desktop keeps nothing
/// once the game has quit). When a timer ends the notifier shows the notification and <see cref="Fired"/> is
/// raised. A notification's id reaches the game as the launch argument "--notification-id ID" when it is started
/// from one.
/// </summary>
public class DesktopNotificationScheduler : ILocalNotificationPlatform
{
    public const string LAUNCH_OPTION = "--notification-id";

    private readonly IDesktopNotifier notifier;
    private readonly Dictionary<int, List<QZStopWatch>> timers = new();

    public DesktopNotificationScheduler(IDesktopNotifier notifier = null)
    {
        this.notifier = notifier ?? new NotifySendNotifier();
    }

    /// <summary>A notification fired: its id, title and message.</summary>
    public event Action<int, string, string> Fired;

    /// <summary>The ids with a timer running.</summary>
    public IReadOnlyCollection<int> PendingIds => timers.Keys;

    public void SetNotification(int id, long delayMilliseconds, string title, string message, string bigText, int sound, int vibrate, int lights,
        string bigIcon, string smallIcon, int color, string appId)
    {
        float seconds = Math.Max(0f, delayMilliseconds / 1000f);
        QZStopWatch timer = null;
        timer = QZTimer.RunWithDelay(seconds, () => Fire(id, timer, title, message));
        if (!timers.TryGetValue(id, out List<QZStopWatch> list))
        {
            timers[id] = list = new List<QZStopWatch>(1);
        }

        list.Add(timer);
    }

    private void Fire(int id, QZStopWatch timer, string title, string message)
    {
        if (timers.TryGetValue(id, out List<QZStopWatch> list))
        {
            list.Remove(timer);
            if (list.Count == 0)
            {
                timers.Remove(id);
            }
        }

        try
        {
            notifier.Show(id, title, message);
        }
        catch (Exception e)
        {
            QZDebug.LogError("DesktopNotificationScheduler: the notification could not be shown: " + e.Message, source: nameof(DesktopNotificationScheduler));
        }

        Fired?.Invoke(id, title, message);
    }

    public void CancelNotification(int id)
    {
        if (!timers.Remove(id, out List<QZStopWatch> list))
        {
            return;
        }

        foreach (QZStopWatch timer in list)
        {
            if (timer.IsActive)
            {
                timer.Stop();
            }
        }
    }

    /// <summary>The desktop keeps no group of shown notifications.</summary>
    public void ClearGroupNotifications()
    {
    }

    public void CreateDefaultChannel()
    {
    }

    public int GetNotificationClickedId()
    {
        string value = Device.GetOption(LAUNCH_OPTION);
        return int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int id) ? id : -1;
    }
}

/// <summary>
/// Shows a notification with the desktop's "notify-send" when it is on the PATH (the texts are passed as separate
/// arguments, never through a shell, after "--" so that no text is read as an option); without it the notification
/// is only logged. The program runs off the main thread.
/// </summary>
public class NotifySendNotifier : IDesktopNotifier
{
    public const string PROGRAM = "notify-send";

    private readonly string program;
    private readonly string appName;

    /// <summary>A notifier over the program at <paramref name="program"/>, found on the PATH when null.</summary>
    public NotifySendNotifier(string program = null, string appName = "Lumaris")
    {
        this.program = program;
        this.appName = appName;
    }

    /// <summary>The arguments for one notification, in order.</summary>
    public IReadOnlyList<string> Arguments(string title, string message) => new[] { "--app-name=" + appName, "--", title ?? string.Empty, message ?? string.Empty };

    public void Show(int id, string title, string message)
    {
        IReadOnlyList<string> arguments = Arguments(title, message);
        Task.Run(() =>
        {
            string path = program ?? FindOnPath(PROGRAM);
            if (path == null)
            {
                MainThread.Post(() => QZDebug.Log(string.Format(CultureInfo.InvariantCulture, "Notification {0}: {1} - {2}", id, title, message), nameof(NotifySendNotifier)));
                return;
            }

            var start = new ProcessStartInfo(path) { UseShellExecute = false, RedirectStandardOutput = false, RedirectStandardError = false };
            foreach (string argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }

            try
            {
                using Process process = Process.Start(start);
                process?.WaitForExit(10_000);
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
            {
                string failure = e.Message;
                MainThread.Post(() => QZDebug.LogWarning("NotifySendNotifier: " + PROGRAM + " failed: " + failure, source: nameof(NotifySendNotifier)));
            }
        });
    }

    /// <summary>The first executable file of the name in the PATH's folders, or null.</summary>
    public static string FindOnPath(string name) => FindOnPathIn(Environment.GetEnvironmentVariable("PATH"), name);

    /// <summary>The first executable file of the name in a list of folders, or null; folders that are not absolute are skipped.</summary>
    public static string FindOnPathIn(string path, string name)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        foreach (string folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(folder))
            {
                continue;
            }

            string candidate = Path.Combine(folder, name);
            try
            {
                if (File.Exists(candidate) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0))
                {
                    return candidate;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }

        return null;
    }
}
