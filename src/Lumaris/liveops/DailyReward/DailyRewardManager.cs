using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;

namespace Lumaris.LiveOps;

/// <summary>
/// The daily reward. Stand-in until the daily reward streak lands: no reward is ever available and there are no
/// reminders to schedule; bringing the streak up to date does nothing. The map's HUD button and the game's
/// notifications already reach it here, so the streak replaces this class's body only.
/// </summary>
public sealed class DailyRewardManager : IDailyRewardManager
{
    private static DailyRewardManager _instance;

    static DailyRewardManager()
    {
        EngineHost.AfterReset += () => _instance = null;
    }

    public static DailyRewardManager instance => _instance ??= new DailyRewardManager();

    public bool hasDailyRewardAvailable => false;

    public void UpdateTimeReferencesAndPersistence()
    {
    }

    public List<QZLocalNotification> GetDailyRewardLocalNotifications() => null;
}
