using Lumaris.Framework;

namespace Lumaris.Game;

/// <summary>
/// The daily reward as the game's notifications and the map see it. The live operations fill it; the application
/// manager reaches it through <see cref="AppManager.DailyRewardSource"/>.
/// </summary>
public interface IDailyRewardManager
{
    /// <summary>A reward can be collected now.</summary>
    bool hasDailyRewardAvailable { get; }

    /// <summary>Brings the streak's day and timers up to date and saves them.</summary>
    void UpdateTimeReferencesAndPersistence();

    /// <summary>The reminders of the streak's coming days (id 0, title "Lumaris", type "dailyrewardNotification"), or null.</summary>
    List<QZLocalNotification> GetDailyRewardLocalNotifications();
}
