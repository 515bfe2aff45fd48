using System.Globalization;
using Lumaris.Engine;
using Lumaris.Town;

namespace Lumaris.Tools.QA;

/// <summary>
/// Picks a chapter, day and dialog of the story for the screenshot tool: three lists whose first entry, "All",
/// stands for every chapter, day or dialog, so a selected entry i stands for the chapter, day or dialog i - 1.
/// The day list shows only once a chapter is chosen, the dialog list only once a day is.
/// </summary>
public class MissionsQATools
{
    public const string ALL_TEXT = "All";

    private readonly Func<StoryConfig> story;

    public MissionsQATools()
        : this(() => MissionManager.Instance?.StoryConfig)
    {
    }

    public MissionsQATools(Func<StoryConfig> story)
    {
        this.story = story ?? throw new ArgumentNullException(nameof(story));
        Refresh();
    }

    public List<string> ChapterOptions { get; } = new List<string>();

    public List<string> DayOptions { get; } = new List<string>();

    public List<string> DialogOptions { get; } = new List<string>();

    /// <summary>The flowchart templates of the dialog list, in option order after "All".</summary>
    public List<NarrativeTemplate> Narratives { get; } = new List<NarrativeTemplate>();

    public int ChapterIndex { get; private set; }

    public int DayIndex { get; private set; }

    public int DialogIndex { get; set; }

    public bool DayListShown { get; private set; }

    public bool DialogListShown { get; private set; }

    /// <summary>Hidden while shots are taken (the QA window).</summary>
    public Action<bool> SetQAToolsShown { get; set; } = _ => { };

    public int GetSelectedChapter() => ChapterIndex - 1;

    public int GetSelectedDay() => DayIndex - 1;

    public bool HasSelectedDialogue() => DialogIndex != 0;

    public NarrativeTemplate GetSelectedDialog() =>
        DialogIndex >= 1 && DialogIndex - 1 < Narratives.Count ? Narratives[DialogIndex - 1] : null;

    /// <summary>Fills the chapter list from the story (it may load after the page was made) and keeps the choice when it still exists.</summary>
    public void Refresh()
    {
        StoryConfig config = story();
        int chapters = config?.chapters.Count ?? 0;
        if (ChapterOptions.Count == chapters + 1) return;
        ChapterOptions.Clear();
        ChapterOptions.Add(ALL_TEXT);
        for (int i = 0; i < chapters; i++) ChapterOptions.Add(i.ToString(CultureInfo.InvariantCulture));
        SelectChapter(0);
    }

    public void SelectChapter(int index)
    {
        ChapterIndex = Math.Clamp(index, 0, Math.Max(0, ChapterOptions.Count - 1));
        RebuildDays();
    }

    public void SelectDay(int index)
    {
        DayIndex = Math.Clamp(index, 0, Math.Max(0, DayOptions.Count - 1));
        RebuildDialogs();
    }

    private void RebuildDays()
    {
        DayOptions.Clear();
        DayOptions.Add(ALL_TEXT);
        DayIndex = 0;
        StoryConfig config = story();
        int chapter = GetSelectedChapter();
        DayListShown = chapter >= 0 && config != null && chapter < config.chapters.Count;
        if (DayListShown)
        {
            int days = config.chapters[chapter].days?.Count ?? 0;
            for (int i = 0; i < days; i++) DayOptions.Add(i.ToString(CultureInfo.InvariantCulture));
        }

        RebuildDialogs();
    }

    private void RebuildDialogs()
    {
        Narratives.Clear();
        DialogOptions.Clear();
        DialogOptions.Add(ALL_TEXT);
        DialogIndex = 0;
        StoryConfig config = story();
        int chapter = GetSelectedChapter();
        int day = GetSelectedDay();
        DialogListShown = DayListShown && day >= 0;
        if (!DialogListShown) return;
        foreach (MissionConfig mission in config.GetMissions(chapter, day) ?? new List<MissionConfig>())
        {
            int count = mission.steps.Count;
            for (int i = 0; i < count; i++)
            {
                DialogOptions.Add(count == 1
                    ? mission.name
                    : string.Format(CultureInfo.InvariantCulture, "{0}/{1} {2}", i + 1, count, mission.name));
                Narratives.Add(mission.steps[i].narrativeAction);
            }
        }

        foreach (NarrativeConfig narrative in config.GetNarratives(chapter, day) ?? new List<NarrativeConfig>())
        {
            DialogOptions.Add(narrative.name);
            Narratives.Add(narrative.narrativeAction);
        }
    }

    /// <summary>The narrative shots: every dialog of the chosen chapters and days, or the one chosen dialog.</summary>
    public Routine TakeNarrativeScreenshots(ScreenshotTool tool)
    {
        SetQAToolsShown(false);
        return HasSelectedDialogue()
            ? tool.TriggerDialogScreenshot(GetSelectedDialog())
            : tool.TriggerDialogScreenshots(GetSelectedChapter(), GetSelectedDay());
    }

    public Routine TakeMissionTabletScreenshots(ScreenshotTool tool)
    {
        SetQAToolsShown(false);
        return tool.TriggerMissionScreenshots(GetSelectedChapter(), GetSelectedDay());
    }
}
