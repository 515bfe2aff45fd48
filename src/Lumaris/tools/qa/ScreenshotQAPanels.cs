/*
 * Draws QA pages for a console that calls Draw repeatedly: each call lays out the widgets and, in
 * the same pass, acts on whatever click or choice they report. The pages hold little logic
 * themselves. They pass selections to MissionQATool and MissionsQATools, and picture runs to
 * ScreenshotTool or MapElementsQATools. QAShots gives the pages one shared ScreenshotTool, hides
 * the QA window before a run and prints its results. Buttons that use the shared tool are disabled
 * while it is running.
 */
using System.Globalization;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.Town;

namespace Lumaris.Tools.QA;

/// <summary>Shared by the QA pages that take pictures: the tools on the current scene, made when first asked for.</summary>
internal static class QAShots
{
    public static ScreenshotTool Tool() =>
        ScreenshotTool.instance ?? new SceneObject(nameof(ScreenshotTool)).AddComponent<ScreenshotTool>();

    /// <summary>The QA window closes while pictures are taken, so it is not in them.</summary>
    public static void HideQAWindow()
    {
        if (QZDebugConsole.instance != null) QZDebugConsole.instance.IsOpen = false;
    }

    /// <summary>
    /// Reads the instance directly instead of calling Tool(), so merely drawing a page does not
    /// create the tool. Until one exists, the path is built from the default root and the counts
    /// are left out.
    /// </summary>
    public static void Status(IToolPanels ui)
    {
        ScreenshotTool tool = ScreenshotTool.instance;
        string folder = ScreenshotFolders.CurrentLanguageDirectory();
        ui.Text("Pictures go to " + ScreenshotFolders.Resolve(tool?.OutputRoot ?? ScreenshotFolders.DefaultOutputRoot, folder));
        if (tool == null) return;
        ui.Text(string.Format(CultureInfo.InvariantCulture, "{0} pictures, {1} texts cut short (red), {2} popups that did not open{3}",
            tool.Shots.Count, tool.RedTexts.Count, tool.Missed.Count, tool.AreScreenshotsRunning ? ", running" : ""));
    }
}

/// <summary>The screenshot page: the walks of the home screen, the map, the level, the special event and the stages.</summary>
public sealed class ScreenshotQAPanel : IQAPanel
{
    public string Title => "Screenshots";

    public void Draw(IToolPanels ui)
    {
        string scene = Scenes.ActiveName;
        ui.Text("The pictures are of the current language; pick another on the Language page between walks.");
        ui.Text("The walks change lives, stage and story: run the game with --data-dir on a throwaway folder.");
        Walk(ui, "Home screen", scene == HomeFlowController.SCENE_NAME, t => t.TriggerHomeFlow());
        ui.SameLine();
        Walk(ui, "Map", scene == HomeFlowController.MAP_SCENE, t => t.TriggerMapFlow());
        ui.SameLine();
        Walk(ui, "Level", scene == Lumaris.Match3View.LevelScenes.MATCH3_SCENE, t => t.TriggerMatch3Flow());
        // This walk depends on the event existing, not on the active scene, so it can be enabled
        // beside any of the others.
        Walk(ui, "Special event", Lumaris.LiveOps.ParallelProgressionScreenFlow.Exists, t => t.TriggerSpecialEventFlow());
        ui.SameLine();
        Walk(ui, "Stages after the current one", scene == Lumaris.Match3View.LevelScenes.MATCH3_SCENE, t => t.TriggerMatch3Stages());
        QAShots.Status(ui);
    }

    private static void Walk(IToolPanels ui, string label, bool here, Action<ScreenshotTool> start)
    {
        // Comparing with true makes a missing tool count as not running, so the first walk can
        // start before any tool exists. The push needs its matching pop below on every draw,
        // clicked or not.
        ui.PushDisabled(!here || ScreenshotTool.instance?.AreScreenshotsRunning == true);
        if (ui.Button(label))
        {
            QAShots.HideQAWindow();
            start(QAShots.Tool());
        }

        ui.PopDisabled();
    }
}

/// <summary>
/// The missions page: the story jump (a chapter, day and mission, replayed from the story's start) and the chapter,
/// day and dialog lists of the narrative and mission tablet pictures.
/// </summary>
public sealed class MissionQAPanel : IQAPanel
{
    private MissionQATool _jump;
    private MissionsQATools _shots;
    private int _chapter;
    private int _day;
    /// <summary>
    /// A position in the day's mission list, whereas MissionQATool.SelectedMission holds a mission
    /// id.
    /// </summary>
    private int _mission;
    private string _message = "";

    public string Title => "Missions";

    public void Draw(IToolPanels ui)
    {
        if (MissionManager.Instance?.StoryConfig == null)
        {
            ui.Text("The story is loaded on the town map.");
            return;
        }

        // Runs once per page, on the first draw with a story loaded, so later draws keep the
        // user's choice. Position 0 matches ReloadStoryState, which selects the day's first
        // mission.
        if (_jump == null)
        {
            _jump = MissionQATool.instance ?? new MissionQATool();
            _jump.ReloadStoryState();
            _chapter = _jump.SelectedChapter;
            _day = _jump.SelectedDay;
            _mission = 0;
        }

        // The callback acts only on false: it closes the window and ignores a request to show it
        // again.
        _shots ??= new MissionsQATools { SetQAToolsShown = shown => { if (!shown) QAShots.HideQAWindow(); } };
        _shots.Refresh();

        // The stored day is 0-based and shown plus one to agree with the "Day 1" labels: stored
        // day 0 reads as day 1. Chapters are shown as stored.
        ui.Text(string.Format(CultureInfo.InvariantCulture, "Now: chapter {0}, day {1}", PlayerStatus.GetCurrentChapter(), PlayerStatus.GetCurrentDay() + 1));
        if (ui.Combo("Chapter", ref _chapter, _jump.ChapterLabels()))
        {
            // SelectChapter also moves the tool to day 0 and its first mission, so the local
            // positions must be reset with it or the lists would show a choice the tool does not
            // hold.
            _jump.SelectChapter(_chapter);
            _day = 0;
            _mission = 0;
        }

        if (ui.Combo("Day", ref _day, _jump.DayLabels()))
        {
            _jump.SelectDay(_day);
            _mission = 0;
        }

        // Fetched after both lists above, so a chapter or day changed in this draw already gives
        // its own missions.
        List<MissionConfig> missions = _jump.Missions();
        if (missions.Count == 0)
        {
            ui.Text("This day has no mission.");
        }
        else if (ui.Combo("Mission", ref _mission, missions.Select(m => m.id.ToString(CultureInfo.InvariantCulture) + " " + m.name).ToList()))
        {
            _jump.SelectMission(missions[Math.Clamp(_mission, 0, missions.Count - 1)].id);
        }

        if (ui.Button("Replay the story to here"))
        {
            // The whole replay runs inside this call, so the stall flag can be read straight
            // after. It rewrites the profile's chapter and day from 0 onwards, and even a stalled
            // replay commits the map changes made so far.
            _jump.ApplyStoryState();
            _message = _jump.LastReplayStalled ? "The story stopped before the target: see the log." : "Done: reopen the map to see it.";
        }

        ui.SameLine();
        if (ui.Button("Back to my day")) ResetSelection();
        if (_message.Length > 0) ui.Text(_message);

        ui.Separator();
        // A property cannot be passed by ref, so a local copy carries the choice. SelectChapter
        // puts the day and dialog back to "All" and updates DayListShown, which the next check
        // uses.
        int chapter = _shots.ChapterIndex;
        if (ui.Combo("Pictures: chapter", ref chapter, _shots.ChapterOptions)) _shots.SelectChapter(chapter);
        if (_shots.DayListShown)
        {
            // Position 0 is "All", so position 1, labelled "0", is stored day 0, the one the jump
            // list above calls "Day 1".
            int day = _shots.DayIndex;
            if (ui.Combo("Pictures: day", ref day, _shots.DayOptions)) _shots.SelectDay(day);
        }

        if (_shots.DialogListShown)
        {
            int dialog = _shots.DialogIndex;
            if (ui.Combo("Pictures: dialog", ref dialog, _shots.DialogOptions)) _shots.DialogIndex = dialog;
        }

        bool busy = ScreenshotTool.instance?.AreScreenshotsRunning == true;
        ui.PushDisabled(busy);
        if (ui.Button("Narrative pictures")) _shots.TakeNarrativeScreenshots(QAShots.Tool());
        ui.SameLine();
        if (ui.Button("Mission tablet pictures")) _shots.TakeMissionTabletScreenshots(QAShots.Tool());
        ui.PopDisabled();
        QAShots.Status(ui);
    }

    /// <summary>
    /// Takes the selection from the profile as it stands now; after a replay that is where the
    /// replay ended. The story and the map are not changed.
    /// </summary>
    private void ResetSelection()
    {
        _jump.ReloadStoryState();
        _chapter = _jump.SelectedChapter;
        _day = _jump.SelectedDay;
        _mission = 0;
    }
}

/// <summary>The map elements page: every look of every customisable element, the story's element changes, the database rebuild.</summary>
public sealed class MapElementsQAPanel : IQAPanel
{
    public string Title => "Map elements";

    public void Draw(IToolPanels ui)
    {
        if (Map.Instance == null || !Map.Instance.IsReady)
        {
            ui.Text("These tools work on the town map.");
            return;
        }

        // Drawing this page on a ready map is enough to create the component; later draws find the
        // same one, which keeps its picture list and restart notice between draws.
        MapElementsQATools tools = SceneObject.FindFirst<MapElementsQATools>()
            ?? new SceneObject(nameof(MapElementsQATools)).AddComponent<MapElementsQATools>();
        ui.Text("Pictures go to " + ScreenshotFolders.Resolve(tools.OutputRoot, tools.directoryName) + " at twice the screen's size.");
        if (ui.Button("Every look of every element"))
        {
            QAShots.HideQAWindow();
            tools.TakeAllStatesScreenshots();
        }

        ui.SameLine();
        if (ui.Button("Every element change of the story"))
        {
            QAShots.HideQAWindow();
            tools.TakeAllMissionsScreenshots();
        }

        if (ui.Button("Rebuild the map database at the next start")) tools.TriggerSaveRebuild();
        if (tools.RestartAppTextShown) ui.Text("Restart the game: the map database is rebuilt from the story.");
        ui.Text(string.Format(CultureInfo.InvariantCulture, "{0} pictures", tools.Shots.Count));
    }
}
