using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Presentation;
using Lumaris.Services.Analytics;

namespace Lumaris.Town;

/// <summary>
/// The story's progression engine on the town map: assembles the story from the loaded story packages, holds the
/// current day's missions and narratives, unlocks them by their requirements, records paid steps and finished
/// missions and narratives in the player profile, and moves on to the next day and chapter. A component of the map
/// scene: the map's start-up calls <see cref="Setup()"/> once the story packages are loaded, then <see cref="TryPlayIntro"/>.
/// </summary>
public class MissionManager : Behaviour
{
    public const string HAS_STARTED_MATCH3_ONCE_KEY = "HasPlayedMatch3";
    public const string INTRO_WATCHED = "_HasWatchedIntro";
    public const string IS_EMPTY_VARIABLE = "IsEmpty";
    public const string TUTORIAL_MORE_LIVES = "tutorial_more_lives";
    private const string SOURCE = nameof(MissionManager);

    public enum TutorialStatus
    {
        NotPlayed = 0,
        PlayedFirstStep = 1,
        PlayedSecondStep = 2,
    }

    static MissionManager()
    {
        EngineHost.AfterReset += () =>
        {
            Instance = null;
            logAnalytics = true;
            StartFirstLevel = null;
            UnlockHUD = DefaultUnlockHUD;
            IsTutorialSkipped = () => false;
        };
    }

    public static MissionManager Instance { get; private set; }

    public static bool logAnalytics = true;

    /// <summary>Starts the first level straight from the map (the pre-level flow's level start); set by the game's composition.</summary>
    public static Action StartFirstLevel { get; set; }

    /// <summary>Unlocks the map's heads-up display; by default marks it unlocked in the profile for the HUD to read.</summary>
    public static Action UnlockHUD { get; set; } = DefaultUnlockHUD;

    /// <summary>Debug builds only: the tutorial was skipped with the debug tools.</summary>
    public static Func<bool> IsTutorialSkipped { get; set; } = () => false;

    private static void DefaultUnlockHUD() => PlayerStatus.SetIsHUDUnlocked(true);

    private StoryConfig storyConfig;
    private List<MissionConfig> _dayAvailableMissions = new List<MissionConfig>(6);
    private List<NarrativeConfig> _dayAvailableNarratives = new List<NarrativeConfig>(6);
    private List<MissionStatus> _dayActiveMissions;
    private List<int> _dayCompletedMissions = new List<int>(6);
    private List<int> _dayCompletedNarratives = new List<int>(6);
    private bool _warningSignActive;

    public event Action OnCompleteMission;
    public event Action OnCompleteDay;
    public event Action OnCompleteChapter;
    public event Action OnUpdateWarningSign;
    public event Action OnFinishTutorialDialogue;
    public event Action OnStepCompleted;

    public StoryConfig StoryConfig => storyConfig;

    public List<MissionStatus> ActiveMissions => _dayActiveMissions ??= new List<MissionStatus>(6);

    public IReadOnlyList<MissionConfig> AvailableMissions => _dayAvailableMissions;

    public IReadOnlyList<NarrativeConfig> AvailableNarratives => _dayAvailableNarratives;

    public IReadOnlyList<int> CompletedMissions => _dayCompletedMissions;

    public IReadOnlyList<int> CompletedNarratives => _dayCompletedNarratives;

    public bool WarningSignActive
    {
        get => _warningSignActive;
        set
        {
            _warningSignActive = value;
            OnUpdateWarningSign?.Invoke();
        }
    }

    // ---- Set-up and loading ----

    public void Setup() => Setup(StoryDLCManager.Instance.LoadedDLCs);

    /// <summary>Builds the story from the packages (in their order) and loads the saved day.</summary>
    public void Setup(IReadOnlyList<IStoryPackage> packages)
    {
        Instance = this;
        WarningSignActive = false;
        storyConfig = new StoryConfig();
        introTemplate = null;
        foreach (IStoryPackage package in packages ?? Array.Empty<IStoryPackage>())
        {
            introTemplate ??= package.GetIntroTemplate();
            ChapterDLCConfig chapter = package.GetChapterDlcConfig();
            if (chapter == null)
            {
                QZDebug.LogError("MissionManager: package " + package.GetPackageName() + " has no chapter", source: SOURCE);
                continue;
            }

            storyConfig.chapters.Add(new ChapterConfig { days = new List<DayConfig>(chapter.days ?? new List<DayConfig>()) });
            CharacterPool.AddConfig(package.GetCharacterPoolConfig());
        }

        if (storyConfig.chapters.Count == 0)
        {
            QZDebug.Assert(false, "MissionManager: could not load StoryConfig", source: SOURCE);
        }

        ClampSavedPosition();
        if (GetPlayerFinishedStory())
        {
            UpdateChapterIfPossible();
        }

        LoadMissionsAndNarratives(-1, -1);
    }

    /// <summary>
    /// As the map starts: on a fresh story (chapter 0, day 0, tutorial not played) whose introduction was never
    /// watched, the first package's introduction plays and is remembered as watched when it ends; then the day's
    /// start narrative, which waits behind it.
    /// </summary>
    public void TryPlayIntro()
    {
        if (GetPlayerFinishedStory())
        {
            return;
        }

        ApplyRemoteIntroSkip();
        if (introTemplate != null && !Prefs.HasKey(INTRO_WATCHED) && PlayerStatus.GetCurrentChapter() == 0 && PlayerStatus.GetCurrentDay() == 0
            && GetTutorialStatus() == TutorialStatus.NotPlayed)
        {
            DialogManager.LoadDialogAndPlay(introTemplate, () =>
            {
                Prefs.SetInt(INTRO_WATCHED, 1);
                Prefs.Save();
            });
        }

        PlayInitialNarrative(null);
    }

    /// <summary>The first package's introduction, or null.</summary>
    public NarrativeTemplate IntroTemplate => introTemplate;

    private NarrativeTemplate introTemplate;

    private static void ApplyRemoteIntroSkip()
    {
        NarrativesRemoteConfig remote = NarrativesRemoteConfig.GetConfig();
        if (remote != null && StringUtils.ToBool(remote.SkipIntro) && !Prefs.HasKey(INTRO_WATCHED))
        {
            Prefs.SetInt(INTRO_WATCHED, 1);
        }
    }

    /// <summary>Loads a day (-1: the saved one): its available, completed and active missions and narratives.</summary>
    public void LoadMissionsAndNarratives(int currentDay, int currentChapter)
    {
        if (GetPlayerFinishedStory())
        {
            _dayAvailableMissions = new List<MissionConfig>(6);
            _dayAvailableNarratives = new List<NarrativeConfig>(6);
            _dayActiveMissions = new List<MissionStatus>(6);
            _dayCompletedMissions = new List<int>(6);
            _dayCompletedNarratives = new List<int>(6);
            return;
        }

        int day = currentDay == -1 ? PlayerStatus.GetCurrentDay() : currentDay;
        int chapter = currentChapter == -1 ? PlayerStatus.GetCurrentChapter() : currentChapter;
        _dayAvailableMissions = storyConfig.GetMissions(chapter, day) ?? new List<MissionConfig>(6);
        _dayAvailableNarratives = storyConfig.GetNarratives(chapter, day) ?? new List<NarrativeConfig>(6);

        _dayCompletedMissions = new List<int>(6);
        foreach (int id in ReadIds(PlayerStatus.GetCompletedMissions(), "completed missions"))
        {
            int at = MissionUtils.GetMissionIndex(_dayAvailableMissions, id);
            if (at >= 0)
            {
                _dayCompletedMissions.Add(id);
                _dayAvailableMissions.RemoveAt(at);
            }
        }

        foreach (int id in _dayCompletedMissions)
        {
            RemoveRequirement(id, alsoNarratives: true);
        }

        _dayCompletedNarratives = new List<int>(6);
        foreach (int id in ReadIds(PlayerStatus.GetCompletedNarratives(), "completed narratives"))
        {
            int at = MissionUtils.GetNarrativeIndex(_dayAvailableNarratives, id);
            if (at >= 0)
            {
                _dayCompletedNarratives.Add(id);
                _dayAvailableNarratives.RemoveAt(at);
            }
        }

        foreach (int id in _dayCompletedNarratives)
        {
            RemoveRequirement(id, alsoNarratives: true);
        }

        string savedActive = PlayerStatus.GetActiveMissions();
        if (!string.IsNullOrEmpty(savedActive))
        {
            LoadSavedActiveMissions(savedActive);
            ApplyChapterEndReset();
        }
        else if (_dayCompletedMissions.Count > 0)
        {
            // The day waits for a narrative.
        }
        else
        {
            _dayActiveMissions = new List<MissionStatus>(6);
            NarrativeConfig start = GetStartNarrative();
            if (start?.narrativeAction != null)
            {
                return;
            }

            if (_dayAvailableMissions.Count == 0)
            {
                QZDebug.LogError("MissionManager: day " + day + " of chapter " + chapter + " has no start narrative and no mission", source: SOURCE);
                return;
            }

            WarningSignActive = true;
            AddNewActiveMission(_dayAvailableMissions[0]);
            SaveMissionStatus();
        }
    }

    /// <summary>Ids of a saved list; a piece that is not a decimal integer is skipped with a warning.</summary>
    private static List<int> ReadIds(string text, string what)
    {
        var result = new List<int>();
        if (string.IsNullOrEmpty(text))
        {
            return result;
        }

        foreach (string piece in text.Split(','))
        {
            if (int.TryParse(piece, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int id))
            {
                result.Add(id);
            }
            else
            {
                QZDebug.LogWarning("MissionManager: skipped the unreadable entry '" + piece + "' of the saved " + what, source: SOURCE);
            }
        }

        return result;
    }

    private void LoadSavedActiveMissions(string savedActive)
    {
        _dayActiveMissions = new List<MissionStatus>(6);
        List<MissionStatus> saved = MissionPersistence.ParseActiveMissions(savedActive);
        if (saved.Count == 0)
        {
            QZDebug.LogWarning("MissionManager: this shouldn't happened -> no current missions available!", source: SOURCE);
        }

        foreach (MissionStatus entry in saved)
        {
            MissionConfig record = null;
            int at = MissionUtils.GetMissionIndex(_dayAvailableMissions, entry.id);
            bool alreadyActive = ActiveMissions.Any(s => s.id == entry.id);
            if (at >= 0 && !alreadyActive)
            {
                record = _dayAvailableMissions[at];
                _dayAvailableMissions.RemoveAt(at);
            }

            if (record == null)
            {
                // The tablet cannot show a mission without its record: the entry is dropped with a warning.
                QZDebug.LogWarning("MissionManager: skipped the saved mission " + entry.id + " that this day does not hold", source: SOURCE);
                continue;
            }

            ActiveMissions.Add(new MissionStatus(entry.id, 0, entry.completedSteps, entry.totalSteps, record));
            if (entry.completedSteps == entry.totalSteps)
            {
                WarningSignActive = true;
            }
        }
    }

    /// <summary>
    /// On the last day of a chapter whose next chapter is not loaded, a mission waits at the step holding the
    /// new-day card until the chapter arrives. Steps already paid are kept: the card's step is simply not offered
    /// for payment (see <see cref="NeedsNextChapter"/>).
    /// </summary>
    private void ApplyChapterEndReset()
    {
        if (!IsLastDayOfChapter() || IsNextChapterDownloaded())
        {
            return;
        }

        foreach (MissionStatus status in ActiveMissions)
        {
            if (status.missionConfig != null && NeedsNextChapter(status))
            {
                QZDebug.Log("MissionManager: mission " + status.id + " waits for the next chapter", source: SOURCE);
            }
        }
    }

    /// <summary>
    /// Whether the mission's next step to pay holds the new-day card at the end of the chapter while the next
    /// chapter is not loaded: the tablet offers the chapter download instead of the payment.
    /// </summary>
    public bool NeedsNextChapter(MissionStatus status)
    {
        if (status.missionConfig == null || !IsLastDayOfChapter() || IsNextChapterDownloaded())
        {
            return false;
        }

        int next = status.completedSteps;
        return next >= 0 && next < status.missionConfig.steps.Count && IsNewDay(status.missionConfig.steps[next].narrativeAction);
    }

    private void RemoveRequirement(int id, bool alsoNarratives)
    {
        foreach (MissionConfig mission in _dayAvailableMissions)
        {
            mission.requirements.RemoveAll(r => r == id);
        }

        if (alsoNarratives)
        {
            foreach (NarrativeConfig narrative in _dayAvailableNarratives)
            {
                narrative.requirements.RemoveAll(r => r == id);
            }
        }
    }

    // ---- Activation and saving ----

    public MissionStatus AddNewActiveMission(MissionConfig newMission)
    {
        var status = new MissionStatus(newMission.id, 0, 0, -1, newMission);
        _dayAvailableMissions.Remove(newMission);
        if (ActiveMissions.All(s => s.id != newMission.id))
        {
            ActiveMissions.Add(status);
            if (logAnalytics)
            {
                int cost = 0;
                for (int i = 0; i < newMission.steps.Count; i++)
                {
                    cost += newMission.GetStepCost(i);
                }

                new MissionUnlockedEvent(newMission.id, newMission.steps.Count, cost).Submit();
            }
        }
        else
        {
            QZDebug.LogError("MissionManager: trying to duplicate current mission (" + newMission.id + ")", source: SOURCE);
        }

        return status;
    }

    public List<MissionConfig> GetStartMissions() => _dayAvailableMissions.Where(m => m.requirements.Count == 0).ToList();

    public void LoadInitialActiveMissions()
    {
        foreach (MissionConfig mission in GetStartMissions())
        {
            AddNewActiveMission(mission);
        }
    }

    public bool UpdateTargetMissionStatus(MissionStatus targetStatus)
    {
        int at = MissionUtils.GetMissionIndex(ActiveMissions, targetStatus);
        if (at < 0)
        {
            QZDebug.LogError("Missions Manager: tried to update a mission that is not current (id:" + targetStatus.id + ")", source: SOURCE);
            return false;
        }

        ActiveMissions[at] = targetStatus;
        SaveActiveMissions();
        return true;
    }

    public void SaveMissionStatus()
    {
        SaveCompletedMissions();
        SaveActiveMissions();
    }

    private void SaveCompletedMissions()
    {
        PlayerStatus.SetCompletedMissions(MissionPersistence.FormatIdList(_dayCompletedMissions));
        Prefs.Save();
    }

    private void SaveActiveMissions()
    {
        PlayerStatus.SetActiveMissions(MissionPersistence.FormatActiveMissions(ActiveMissions));
        Prefs.Save();
    }

    private void SaveCompletedNarratives()
    {
        PlayerStatus.SetCompletedNarratives(MissionPersistence.FormatIdList(_dayCompletedNarratives));
        Prefs.Save();
    }

    // ---- Steps, missions and narratives ----

    /// <summary>Records a paid and played step (the status has its counts already raised); the narrative the last step unlocks, or null.</summary>
    public NarrativeConfig StepComplete(MissionStatus newStatus)
    {
        int at = MissionUtils.GetMissionIndex(ActiveMissions, newStatus);
        if (at >= 0 && ActiveMissions[at].completedSteps >= newStatus.completedSteps)
        {
            // A step already recorded (a repeated callback) is not recorded again, nor its narrative freed twice.
            QZDebug.LogWarning("MissionManager: step " + newStatus.completedSteps + " of mission " + newStatus.id + " is already recorded", source: SOURCE);
            return null;
        }

        OnStepCompleted?.Invoke();
        if (!UpdateTargetMissionStatus(newStatus))
        {
            QZDebug.LogError("MissionManager: completed step from mission (id: " + newStatus.id + ") that does not exist?", source: SOURCE);
            return null;
        }

        WarningSignActive = true;
        return newStatus.completedSteps == newStatus.totalSteps ? UpdateNarrativeProgression(newStatus.id) : null;
    }

    /// <summary>Strips a finished mission from the narratives' requirements; a copy of the last narrative it frees, or null.</summary>
    public NarrativeConfig UpdateNarrativeProgression(int id)
    {
        NarrativeConfig freed = null;
        foreach (NarrativeConfig narrative in _dayAvailableNarratives)
        {
            if (!narrative.requirements.Contains(id))
            {
                continue;
            }

            var copy = new NarrativeConfig(narrative);
            narrative.requirements.RemoveAll(r => r == id);
            if (narrative.requirements.Count == 0)
            {
                freed = copy;
            }
        }

        return freed;
    }

    /// <summary>Records a finished mission; the missions it frees, or the whole active list of a new day.</summary>
    public MissionStatus[] MissionComplete(MissionStatus completedMission)
    {
        WarningSignActive = false;
        int at = MissionUtils.GetMissionIndex(ActiveMissions, completedMission);
        if (at >= 0)
        {
            ActiveMissions.RemoveAt(at);
        }

        if (_dayCompletedMissions.Contains(completedMission.id))
        {
            QZDebug.LogError("MissionManager: mission " + completedMission.id + " was already completed", source: SOURCE);
            return Array.Empty<MissionStatus>();
        }

        _dayCompletedMissions.Add(completedMission.id);

        if (logAnalytics && completedMission.missionConfig != null)
        {
            int stepIndex = completedMission.completedSteps - 1;
            int steps = completedMission.missionConfig.steps.Count;
            QZDebug.Assert(stepIndex < steps, "Assertion Failed!", source: SOURCE);
            if (stepIndex >= 0 && stepIndex < steps)
            {
                new MissionFinishedEvent(completedMission.id, completedMission.missionConfig.steps[stepIndex].description,
                    completedMission.missionConfig.GetStepCost(stepIndex)).Submit();
            }
        }

        PlayerStatus.SetTotalCompletedMissions(_dayCompletedMissions.Count);
        Prefs.Save();
        OnCompleteMission?.Invoke();

        if (IsDayCompleted())
        {
            bool chapterDone = IsChapterCompleted();
            PlayerStatus.SetCurrentDay(PlayerStatus.GetCurrentDay() + 1);
            if (chapterDone)
            {
                UpdateChapterIfPossible();
                OnCompleteChapter?.Invoke();
            }
            else
            {
                OnCompleteDay?.Invoke();
            }

            ClearDataForNextDay();
            WarningSignActive = true;
            LoadMissionsAndNarratives(-1, -1);
            return ActiveMissions.ToArray();
        }

        var result = new List<MissionStatus>();
        foreach (MissionConfig mission in _dayAvailableMissions.ToList())
        {
            if (mission.requirements.RemoveAll(r => r == completedMission.id) > 0 && mission.requirements.Count == 0)
            {
                result.Add(AddNewActiveMission(mission));
            }
        }

        SaveMissionStatus();
        return result.ToArray();
    }

    /// <summary>Records a finished narrative (the live record) and returns the missions it frees.</summary>
    public MissionStatus[] NarrativeComplete(NarrativeConfig narrative)
    {
        if (narrative == null)
        {
            return Array.Empty<MissionStatus>();
        }

        if (!_dayCompletedNarratives.Contains(narrative.id))
        {
            _dayCompletedNarratives.Add(narrative.id);
        }

        _dayAvailableNarratives.Remove(narrative);
        var result = new List<MissionStatus>();
        foreach (MissionConfig mission in _dayAvailableMissions.ToList())
        {
            if (mission.requirements.RemoveAll(r => r == narrative.id) > 0 && mission.requirements.Count == 0)
            {
                result.Add(AddNewActiveMission(mission));
            }
        }

        SaveCompletedMissions();
        SaveActiveMissions();
        SaveCompletedNarratives();
        return result.ToArray();
    }

    /// <summary>The first available narrative with no requirement left, or whose only one is the id.</summary>
    public NarrativeConfig GetNarrativeUnlockById(int id) =>
        _dayAvailableNarratives.FirstOrDefault(n => n.requirements.Count == 0 || (n.requirements.Count == 1 && n.requirements[0] == id));

    private NarrativeConfig GetStartNarrative() => _dayAvailableNarratives.FirstOrDefault(n => n.requirements.Count == 0);

    public bool HasNarrativeToPlay()
    {
        NarrativeConfig start = GetStartNarrative();
        return start?.narrativeAction != null && ActiveMissions.Count == 0;
    }

    public static bool IsEmptyNarrative(NarrativeConfig narrative) =>
        narrative?.narrativeAction != null && narrative.narrativeAction.Flowchart.GetBooleanVariable(IS_EMPTY_VARIABLE);

    // ---- The start narrative and the tutorial ----

    public void PlayInitialNarrative(NarrativeConfig narrative)
    {
        ApplyRemoteIntroSkip();

        bool startDue = HasNarrativeToPlay();
        if (!startDue && narrative == null)
        {
            return;
        }

        NarrativeConfig toPlay = startDue ? GetStartNarrative() : narrative;
        if (toPlay?.narrativeAction == null)
        {
            return;
        }

        if (toPlay.narrativeAction.Flowchart.HasVariable(HAS_STARTED_MATCH3_ONCE_KEY))
        {
            if (QZDebug.IsDebug && IsTutorialSkipped())
            {
                NarrativeComplete(toPlay);
            }
            else
            {
                HandleTutorial(toPlay);
            }

            return;
        }

        if (IsEmptyNarrative(toPlay))
        {
            NarrativeComplete(toPlay);
            return;
        }

        DialogManager.LoadDialogAndPlay(toPlay.narrativeAction, () => NarrativeComplete(toPlay));
    }

    public static string TutorialPrefsKey => NarrativeVariables.PrefsKey(HAS_STARTED_MATCH3_ONCE_KEY);

    public static TutorialStatus GetTutorialStatus() => (TutorialStatus)Prefs.GetInt(TutorialPrefsKey, 0);

    private void HandleTutorial(NarrativeConfig tutorial)
    {
        int value = Prefs.GetInt(TutorialPrefsKey, 0);
        if (value == (int)TutorialStatus.PlayedFirstStep)
        {
            if (PlayerStatus.wonMatch3Stage)
            {
                DialogManager.LoadDialogAndPlay(tutorial.narrativeAction, () =>
                {
                    NarrativeComplete(tutorial);
                    OnFinishTutorialDialogue?.Invoke();
                    WarningSignActive = true;
                    PlayerStatus.wonMatch3Stage = false;
                    UnlockHUD?.Invoke();
                });
                return;
            }

            PlayerStatus.ResetGame(TUTORIAL_MORE_LIVES);
            Prefs.SetInt(TutorialPrefsKey, 0);
            Prefs.Save();
            value = (int)TutorialStatus.NotPlayed;
        }

        switch (value)
        {
            case (int)TutorialStatus.NotPlayed:
                DialogManager.LoadDialogAndPlay(tutorial.narrativeAction, () => StartFirstLevel?.Invoke());
                break;
            case (int)TutorialStatus.PlayedSecondStep:
                UnlockHUD?.Invoke();
                break;
            default:
                QZDebug.LogError("MissionManager: this should never happen - Handling tutorial felt in default case", source: SOURCE);
                break;
        }
    }

    // ---- Days and chapters ----

    /// <summary>
    /// Brings a saved position outside the loaded story to the nearest one inside it: a negative chapter to the
    /// story's start, a negative day to the chapter's first, a day past the chapter's last to its end (the chapter
    /// done). A chapter past the loaded ones stays: that is the end of the content. Logged; true when it changed.
    /// </summary>
    public bool ClampSavedPosition()
    {
        int chapter = PlayerStatus.GetCurrentChapter(), day = PlayerStatus.GetCurrentDay();
        int toChapter = Math.Max(0, chapter);
        int toDay = toChapter != chapter ? 0 : Math.Max(0, day);
        if (toChapter < storyConfig.chapters.Count)
        {
            toDay = Math.Min(toDay, storyConfig.GetNumberOfDaysInChapter(toChapter));
        }

        if (toChapter == chapter && toDay == day)
        {
            return false;
        }

        QZDebug.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "MissionManager: the saved story position (chapter {0}, day {1}) is outside the story; continuing at chapter {2}, day {3}",
            chapter, day, toChapter, toDay), source: SOURCE);
        PlayerStatus.SetCurrentChapter(toChapter);
        PlayerStatus.SetCurrentDay(toDay);
        return true;
    }

    /// <summary>True when the saved chapter is past the story's chapters or the saved day past its chapter's days.</summary>
    public static bool GetPlayerFinishedStory()
    {
        StoryConfig story = Instance?.storyConfig;
        int chapter = PlayerStatus.GetCurrentChapter();
        if (story == null || chapter >= story.chapters.Count)
        {
            return true;
        }

        return PlayerStatus.GetCurrentDay() >= story.GetNumberOfDaysInChapter(chapter);
    }

    /// <summary>
    /// The share of the day's missions done, in percent. A mission whose last step is recorded counts at once, also
    /// before the tablet plays its row and records the mission itself; <paramref name="recordedOnly"/> counts only
    /// the recorded missions.
    /// </summary>
    public float GetDayProgress(bool recordedOnly = false)
    {
        int chapter = PlayerStatus.GetCurrentChapter();
        int day = PlayerStatus.GetCurrentDay();
        if (GetPlayerFinishedStory())
        {
            return 0;
        }

        int missions = storyConfig.GetNumberOfMissionInDay(chapter, day);
        int done = _dayCompletedMissions.Count;
        if (!recordedOnly)
        {
            foreach (MissionStatus active in ActiveMissions)
            {
                if (active.totalSteps > 0 && active.completedSteps >= active.totalSteps && !_dayCompletedMissions.Contains(active.id)) done++;
            }
        }

        return missions == 0 ? 0 : Math.Min(done, missions) / (float)missions * 100f;
    }

    public bool IsLastDayOfChapter()
    {
        int chapter = PlayerStatus.GetCurrentChapter();
        return chapter < storyConfig.chapters.Count && storyConfig.GetNumberOfDaysInChapter(chapter) == PlayerStatus.GetCurrentDay() + 1;
    }

    /// <summary>Whether the chapter after the current one is loaded, however many chapters follow it.</summary>
    public bool IsNextChapterDownloaded() => storyConfig.chapters.Count > PlayerStatus.GetCurrentChapter() + 1;

    public bool IsNextChapterAvaliable(int chapter) => chapter + 1 < storyConfig.chapters.Count;

    /// <summary>Whether the template's flowchart holds a new-day card.</summary>
    public static bool IsNewDay(NarrativeTemplate template) => template != null && NarrativeWalk.Holds<NewDayCommand>(template.Flowchart);

    public bool IsDayCompleted()
    {
        int chapter = PlayerStatus.GetCurrentChapter();
        int day = PlayerStatus.GetCurrentDay();
        if (chapter >= storyConfig.chapters.Count || day >= storyConfig.GetNumberOfDaysInChapter(chapter))
        {
            return true;
        }

        return storyConfig.GetNumberOfMissionInDay(chapter, day) == PlayerStatus.GetTotalCompletedMissions();
    }

    public bool IsChapterCompleted()
    {
        int chapter = PlayerStatus.GetCurrentChapter();
        return chapter < storyConfig.chapters.Count && PlayerStatus.GetCurrentDay() >= storyConfig.GetNumberOfDaysInChapter(chapter) - 1 && IsDayCompleted();
    }

    /// <summary>
    /// Moves to day 0 of the next chapter when it is loaded. Otherwise the day stays past the chapter's end and the
    /// story counts as finished (the end-of-content state) until a later chapter arrives.
    /// </summary>
    public void UpdateChapterIfPossible()
    {
        int chapter = PlayerStatus.GetCurrentChapter();
        if (chapter + 1 < storyConfig.chapters.Count)
        {
            PlayerStatus.SetCurrentDay(0);
            PlayerStatus.SetCurrentChapter(chapter + 1);
            Prefs.Save();
        }
    }

    public void ClearDataForNextDay()
    {
        PlayerStatus.SetTotalCompletedMissions(0);
        PlayerStatus.SetActiveMissions("");
        PlayerStatus.SetCompletedMissions("");
        PlayerStatus.SetCompletedNarratives("");
        Prefs.Save();
        QZDebug.Assert(_dayActiveMissions != null, "MissionManager: _dayActiveMission is null", source: SOURCE);
        QZDebug.Assert(_dayAvailableMissions != null, "MissionManager: _dayAvailableMissions is null", source: SOURCE);
        QZDebug.Assert(_dayAvailableNarratives != null, "MissionManager: _dayAvailableNarratives is null", source: SOURCE);
        QZDebug.Assert(_dayCompletedMissions != null, "MissionManager: _dayCompletedMissions is null", source: SOURCE);
        QZDebug.Assert(_dayCompletedNarratives != null, "MissionManager: _dayCompletedNarratives is null", source: SOURCE);
        _dayActiveMissions?.Clear();
        _dayAvailableMissions?.Clear();
        _dayAvailableNarratives?.Clear();
        _dayCompletedMissions?.Clear();
        _dayCompletedNarratives?.Clear();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}

/// <summary>"mission_unlocked_event": a mission became active.</summary>
public sealed class MissionUnlockedEvent : QZAnalyticsEvent
{
    public MissionUnlockedEvent(int missionNumber, int steps, int shellsCost) : base(3)
    {
        AddParameter("mission_number", missionNumber);
        AddParameter("mission_steps_amount", steps);
        AddParameter("mission_shells_cost", shellsCost);
    }

    public override string EventName => "mission_unlocked_event";
}

/// <summary>"mission_finished_event": a mission's last step was played.</summary>
public sealed class MissionFinishedEvent : QZAnalyticsEvent
{
    public MissionFinishedEvent(int missionNumber, string stepDescription, int stepCost) : base(3)
    {
        AddParameter("mission_number", missionNumber);
        AddParameter("mission_step_description", stepDescription);
        AddParameter("mission_step_cost", stepCost);
    }

    public override string EventName => "mission_finished_event";
}
