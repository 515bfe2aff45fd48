using Lumaris.Engine;
using Lumaris.Game;
using Lumaris.Town;

namespace Lumaris.Tools.QA;

/// <summary>
/// Story position aids on the mission manager and the saved story records: the chapter and day shown, a move to
/// any day of any loaded chapter (the day's saved mission state is cleared, as the game does when a day ends, and
/// the day's starting missions become active), and every chapter package made required from the next start.
/// </summary>
public static class StoryQATools
{
    /// <summary>The loaded chapters' day counts, in chapter order (empty without a mission manager).</summary>
    public static IReadOnlyList<int> DaysPerChapter()
    {
        var story = MissionManager.Instance?.StoryConfig;
        var days = new List<int>();
        if (story == null) return days;
        foreach (var chapter in story.chapters) days.Add(chapter?.days?.Count ?? 0);
        return days;
    }

    /// <summary>
    /// Moves the story to a chapter and day (0-based) of the loaded story: the day's saved missions and narratives are
    /// cleared, the position saved, the day loaded and its starting missions made active. False (nothing changed)
    /// without a mission manager or outside the loaded chapters and days.
    /// </summary>
    public static bool GoToDay(int chapter, int day)
    {
        var manager = MissionManager.Instance;
        var days = DaysPerChapter();
        if (manager == null || chapter < 0 || chapter >= days.Count || day < 0 || day >= days[chapter]) return false;
        manager.ClearDataForNextDay();
        PlayerStatus.SetCurrentChapter(chapter);
        PlayerStatus.SetCurrentDay(day);
        Prefs.Save();
        manager.LoadMissionsAndNarratives(day, chapter);
        manager.LoadInitialActiveMissions();
        manager.SaveMissionStatus();
        return true;
    }

    /// <summary>The next day, or the first day of the next chapter after a chapter's last day.</summary>
    public static bool NextDay()
    {
        int chapter = PlayerStatus.GetCurrentChapter(), day = PlayerStatus.GetCurrentDay();
        var days = DaysPerChapter();
        if (chapter < days.Count && day + 1 < days[chapter]) return GoToDay(chapter, day + 1);
        return GoToDay(chapter + 1, 0);
    }

    /// <summary>The previous day, or the last day of the previous chapter.</summary>
    public static bool PreviousDay()
    {
        int chapter = PlayerStatus.GetCurrentChapter(), day = PlayerStatus.GetCurrentDay();
        if (day > 0) return GoToDay(chapter, day - 1);
        var days = DaysPerChapter();
        return chapter > 0 && chapter - 1 < days.Count && GoToDay(chapter - 1, days[chapter - 1] - 1);
    }

    /// <summary>Every chapter package counts as required from the next start.</summary>
    public static void GetAllDLCs() => StoryDLCManager.Instance.SetLastDownloadedToLastAvailableDLC();
}
