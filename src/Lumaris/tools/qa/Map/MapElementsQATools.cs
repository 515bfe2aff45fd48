using System.Collections;
using System.Globalization;
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Presentation;
using Lumaris.Town;

namespace Lumaris.Tools.QA;

/// <summary>
/// Pictures of the town map for visual checks of its elements, in debug builds: the options walk shows every
/// customisable element in each of its looks; the story walk replays the story from its start to the last mission
/// of the last day and takes a picture after every element change a mission step or a narrative makes. A third
/// control asks for the map database to be rebuilt at the next start.
/// <para>
/// Pictures go to "Screenshots/&lt;language&gt;/" under the same output root and with the same language folder
/// as the screenshot tool, drawn at twice the screen's size (element details, unlike the translation shots,
/// which are at the player's size). Both walks end by loading the map again, which brings back its canvases and
/// camera control; the story walk leaves the story where the replay ended (missions and narratives are completed
/// for real) with the map database written to match.
/// </para>
/// </summary>
public class MapElementsQATools : Behaviour
{
    public const string SOURCE = "MapElementsQATools";
    public const int CAPTURE_SCALE = 2;
    public const string OPTION_SHOT = "{0} - {1} - {2}";
    public const string STORY_SHOT = "chapter {0} day {1} mission {2}";

    private readonly List<Canvas> disabledCanvases = new List<Canvas>();

    public float MAX_ZOOM = 20f;

    public int currentChapter;
    public int currentDay;
    public string currentMission = "";

    /// <summary>The mission QA tool whose replay the story walk runs.</summary>
    public MissionQATool MissionQaTool { get; set; }

    public IScreenshotSink Sink { get; set; } = new EngineScreenshotSink();

    public string OutputRoot { get; set; } = ScreenshotFolders.DefaultOutputRoot;

    /// <summary>"Screenshots/&lt;language&gt;/" of the language current when the tool started.</summary>
    public string directoryName { get; private set; } = "";

    /// <summary>Shown once the rebuild is asked for: the map database is rebuilt at the next start.</summary>
    public bool RestartAppTextShown { get; private set; }

    /// <summary>Relative paths of the pictures asked for, in order (a later picture of the same name replaces the file).</summary>
    public List<string> Shots { get; } = new List<string>();

    /// <summary>Loads the map again at a walk's end; replaced by tests.</summary>
    public Action ReloadScene { get; set; } = () => QZLoadingScreenManager.instance.LoadScene(HomeFlowController.MAP_SCENE, null, 3f);

    public event Action WalkEnded;

    private MapElementsModel mapElementsModel => Map.ElementsModel;

    protected override void OnCreated()
    {
        directoryName = ScreenshotFolders.CurrentLanguageDirectory();
        MissionQaTool ??= MissionQATool.instance ?? new MissionQATool();
    }

    // ---------------------------------------------------------------- controls

    public void TriggerSaveRebuild()
    {
        MapPersistenceRebuilder.SetRebuildTrigger();
        RestartAppTextShown = true;
    }

    public Routine TakeAllStatesScreenshots() => StartRoutine(Ended(IterateOverCustomizableStatesTakingScreenshots()));

    /// <summary>The story walk up to the last mission of the last day of the story.</summary>
    public Routine TakeAllMissionsScreenshots()
    {
        StoryConfig story = MissionManager.Instance?.StoryConfig;
        int chapter = Math.Max(0, (story?.chapters.Count ?? 1) - 1);
        int days = story == null || story.chapters.Count == 0 ? 1 : story.chapters[chapter].days?.Count ?? 1;
        int day = Math.Max(0, days - 1);
        int mission = Math.Max(0, (story?.GetNumberOfMissionInDay(chapter, day) ?? 1) - 1);
        return StartRoutine(Ended(IterateOverMissionsTakingScreenshots(chapter, day, mission)));
    }

    private IEnumerator Ended(IEnumerator walk)
    {
        yield return walk;
        WalkEnded?.Invoke();
    }

    // ---------------------------------------------------------------- steps

    /// <summary>Touch locked and every canvas switched off until the map is loaded again.</summary>
    public void PrepareScreenForCapture()
    {
        QZTouchLocker.LockScreen();
        var canvases = new List<Canvas>();
        SceneObject.FindAll(canvases);
        foreach (Canvas canvas in canvases)
        {
            if (!canvas.SceneObject.ActiveInHierarchy) continue;
            disabledCanvases.Add(canvas);
            canvas.SceneObject.SetActive(false);
        }
    }

    public void TakeScreenshot(string name)
    {
        Directory.CreateDirectory(ScreenshotFolders.Resolve(OutputRoot, directoryName));
        string relative = directoryName + ScreenshotFolders.Clean(name) + ".png";
        Shots.Add(relative);
        Sink.Capture(ScreenshotFolders.Resolve(OutputRoot, relative), CAPTURE_SCALE);
    }

    public IEnumerator UpdateMapElementsAndCaptureScreenshot(string objectId, string stateId, string optionId, string screenshotName)
    {
        mapElementsModel?.ChangeMapElementState(new ChangeElementsParameters(objectId, stateId, optionId, false, null));
        yield return Wait.EndOfFrame;
        TakeScreenshot(screenshotName);
        yield return Wait.NextFrame;
    }

    /// <summary>One element change of a story step: applied as the replay applies it, then pictured.</summary>
    public IEnumerator UpdateMapElementsAndCaptureScreenshot(NarrativeCommand command)
    {
        if (command is not ChangeObjectCommand change || mapElementsModel == null) yield break;
        ChangeElementsParameters? shown = MissionQATool.ApplyChange(mapElementsModel, change);
        if (shown == null) yield break;
        string name = string.Format(CultureInfo.InvariantCulture, STORY_SHOT, currentChapter, currentDay, currentMission);
        yield return UpdateMapElementsAndCaptureScreenshot(change.UniqueId, change.StateId, shown.Value.CustomizableOptionId, name);
    }

    public IEnumerator RunChangeObjectsCommand(NarrativeTemplate template, bool commit)
    {
        if (template?.Flowchart == null)
        {
            QZDebug.LogError(MissionQATool.NO_FLOWCHART, source: SOURCE);
            yield break;
        }

        foreach (FlowchartBlock block in template.Flowchart.blocks)
        {
            foreach (NarrativeCommand command in (block.commands ?? new List<NarrativeCommand>()).ToList())
            {
                yield return UpdateMapElementsAndCaptureScreenshot(command);
            }
        }

        if (commit) mapElementsModel?.CommitChanges();
    }

    // ---------------------------------------------------------------- walks

    /// <summary>The options walk over the elements of the loaded story packages: each look of each customisable element.</summary>
    public IEnumerator IterateOverCustomizableStatesTakingScreenshots()
    {
        PrepareScreenForCapture();
        var pool = MapElementsPool.FromPackages(StoryDLCManager.Instance.LoadedDLCs);
        foreach (MapElementConfig config in pool.GetAllMapElementConfigs())
        {
            if (!config.IsCustomizable) continue;
            Map.CameraMapController?.MoveCameraToElementPosition(config.ObjId, 1f);
            mapElementsModel?.ChangeMapElementState(new ChangeElementsParameters(config.ObjId, config.InitialState, "", false, null));
            yield return Wait.Seconds(1f);
            foreach (CustomizableOption option in config.CustomizableState.Options)
            {
                string name = string.Format(CultureInfo.InvariantCulture, OPTION_SHOT, config.ObjId, config.CustomizableState.StateId, option.OptionId);
                yield return UpdateMapElementsAndCaptureScreenshot(config.ObjId, config.CustomizableState.StateId, option.OptionId, name);
            }
        }

        ReloadScene();
    }

    /// <summary>The story walk: the replay from the story's start to the target, a picture after every element change.</summary>
    public IEnumerator IterateOverMissionsTakingScreenshots(int selectedChapter, int selectedDay, int selectedMission)
    {
        CameraMapController cameraMapController = Map.CameraMapController;
        if (cameraMapController != null)
        {
            cameraMapController.Enabled = false;
            cameraMapController.Transform.Position = Vector3.Zero;
            if (cameraMapController.Camera != null) cameraMapController.Camera.OrthographicSize = MAX_ZOOM;
        }

        PrepareScreenForCapture();
        currentChapter = 0;
        currentDay = 0;
        yield return MissionQaTool.Replay(selectedChapter, selectedDay, selectedMission, stickyTarget: true, (template, what) =>
        {
            currentChapter = Lumaris.Game.PlayerStatus.GetCurrentChapter();
            currentDay = Lumaris.Game.PlayerStatus.GetCurrentDay();
            currentMission = what ?? "";
            return RunChangeObjectsCommand(template, false);
        });
        mapElementsModel?.CommitChanges();
        ReloadScene();
    }
}
