using System.Globalization;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Presentation;
using Lumaris.Services.Analytics;

namespace Lumaris.Town;

public enum MapTutorialSteps
{
    DEFAULT = 0,
    PRE = 1,
    AFTER = 2,
    FINISHED = 3,
}

/// <summary>
/// Teaches the customisation: the first narrative customisation shows tutorial text in the popup; on the map,
/// once enough missions are done, the camera focuses the target building after a mission step and a popup
/// invites the player to long-press it, and the customisation it opens shows the map tutorial until a map
/// customisation is accepted.
/// </summary>
public class CustomizationTutorialFlow
{
    public const string MAP_TUTORIAL_POPUP_ID = "customizationMapTutorialPopup";
    public const string MAP_TUTORIAL_STEP_KEY = "map_tutorial_step";
    public const string COUNTER_KEY = "_PreCustomizationTutorialCompletedMissionsCounter";
    public const string NARRATIVE_TUTORIAL_SHOWN_KEY = "narrative_tutorial_shown";
    public const string MAP_TUTORIAL_SHOWN_KEY = "map_tutorial_shown";
    public const string NARRATIVE_STARTED = "customization_onboarding_started";
    public const string MAP_HIGHLIGHT = "customization_maphighlight";
    public const string NARRATIVE_FINISHED = "customization_onboarding_finished";
    public const string NO_REMOTE = "CustomizationFlow: CustomizationRemoteConfig is null";
    public const string INVALID_TARGET = "CustomizationFlow: Target Building is invalid, name:{0}";

    private readonly CameraMapController cameraMapController;

    public CustomizationTutorialFlow(CameraMapController camera)
    {
        cameraMapController = camera;
    }

    /// <summary>The remote record the tutorial reads (the game's remote configuration by default).</summary>
    public Func<CustomizationRemoteConfig> Remote { get; set; } = CustomizationRemoteConfig.GetConfig;

    public static MapTutorialSteps Step => (MapTutorialSteps)QZPlayerPrefs.Get(MAP_TUTORIAL_STEP_KEY, 0);

    private static void SetStep(MapTutorialSteps step)
    {
        QZPlayerPrefs.Set(MAP_TUTORIAL_STEP_KEY, (int)step);
        Prefs.Save();
    }

    /// <summary>"true" or "false" in any case, blanks around ignored; anything else is false.</summary>
    public static bool ReadBool(string text) => bool.TryParse(text?.Trim(), out bool value) && value;

    public void TryShowMapCustomizationTutorial()
    {
        if (CanShowMapTutorialByMissionTrigger()) ShowMapTutorial();
    }

    public void IncrementPreTutorialCompletedMissions()
    {
        QZPlayerPrefs.Set(COUNTER_KEY, GetMapTutorialCounter() + 1);
        Prefs.Save();
    }

    public int GetMapTutorialCounter()
    {
        if (!QZPlayerPrefs.HasKey(COUNTER_KEY)) QZPlayerPrefs.Set(COUNTER_KEY, 0);
        return QZPlayerPrefs.Get(COUNTER_KEY, 0);
    }

    public bool CanShowMapTutorialByMissionTrigger()
    {
        CustomizationRemoteConfig remote = Remote?.Invoke();
        return remote != null && ReadBool(remote.IsMapTutorialActive) && GetMapTutorialCounter() >= remote.ThresholdToShowMapTutorial;
    }

    /// <summary>The invitation: the camera on the target building and the popup asking for a long press.</summary>
    public void ShowMapTutorial()
    {
        if (WasTutorialShown(CustomizationFlowContext.MAP)) return;
        CustomizationRemoteConfig remote = Remote?.Invoke();
        if (remote == null)
        {
            QZDebug.LogError(NO_REMOTE, source: nameof(CustomizationTutorialFlow));
            return;
        }

        MapElementConfig target = Map.ElementsModel?.GetMapElementConfig(remote.TutorialBuildingTarget);
        if (target == null)
        {
            QZDebug.LogError(string.Format(CultureInfo.InvariantCulture, INVALID_TARGET, remote.TutorialBuildingTarget), source: nameof(CustomizationTutorialFlow));
            return;
        }

        // The invitation asks for a long press on the target: it waits until the story has made the target
        // customisable, so the popup (which stops the map's drag) never asks for a press that cannot work.
        if (!IsCustomizableNow(target)) return;

        cameraMapController?.MoveCameraToElementPosition(remote.TutorialBuildingTarget);
        ScreenManager screens = ScreenManager.Exists ? ScreenManager.instance : null;
        // Without the popup's configuration the stored step stays as it was.
        if (screens?.GetScreenConfig(MAP_TUTORIAL_POPUP_ID) != null && screens.GetShownPopup(MAP_TUTORIAL_POPUP_ID) == null)
        {
            QZScreenBase popup = screens.ShowPopup(MAP_TUTORIAL_POPUP_ID);
            SetStep(MapTutorialSteps.PRE);
            if (popup != null) popup.OnShow += () => cameraMapController?.SetDragEnabled(false);
        }

        new TutorialStepEvent(MAP_HIGHLIGHT).Submit();
    }

    /// <summary>Whether the element's stored state is its customisable one.</summary>
    public static bool IsCustomizableNow(MapElementConfig element) =>
        element.IsCustomizableState(Map.ElementsModel?.Persistence.GetMapElementStateByObjectId(element.ObjId)?.CurrentStateId ?? element.InitialState);

    public void HideTutorialPopup()
    {
        QZScreenBase popup = ScreenManager.Exists ? ScreenManager.instance.GetShownPopup(MAP_TUTORIAL_POPUP_ID) : null;
        popup?.Hide(null);
        cameraMapController?.SetDragEnabled(true);
    }

    public bool WasTutorialShown(CustomizationFlowContext context)
    {
        string key = context == CustomizationFlowContext.MAP ? MAP_TUTORIAL_SHOWN_KEY : NARRATIVE_TUTORIAL_SHOWN_KEY;
        return QZPlayerPrefs.HasKey(key) && QZPlayerPrefs.Get(key, 0) != 0;
    }

    public bool WasPreMapTutorialShown() => QZPlayerPrefs.HasKey(MAP_TUTORIAL_STEP_KEY) && Step == MapTutorialSteps.PRE;

    public void EnableShowCustomizationPopup() => SetStep(MapTutorialSteps.AFTER);

    public bool CanShowPopupStep() => QZPlayerPrefs.HasKey(MAP_TUTORIAL_STEP_KEY) && Step == MapTutorialSteps.AFTER;

    public bool CanShowTutorial(CustomizationFlowContext context) => context == CustomizationFlowContext.MAP
        ? !WasTutorialShown(context) && CanShowMapTutorialByMissionTrigger() && CanShowPopupStep()
        : !WasTutorialShown(context);

    public void SetMapTutorialStepDefault()
    {
        if (Step != MapTutorialSteps.FINISHED) SetStep(MapTutorialSteps.DEFAULT);
    }

    public void SetTutorialAsShown(CustomizationFlowContext context)
    {
        if (context == CustomizationFlowContext.MAP)
        {
            SetStep(MapTutorialSteps.FINISHED);
            QZPlayerPrefs.Set(MAP_TUTORIAL_SHOWN_KEY, 1);
        }
        else
        {
            new TutorialStepEvent(NARRATIVE_FINISHED).Submit();
            QZPlayerPrefs.Set(NARRATIVE_TUTORIAL_SHOWN_KEY, 1);
        }

        Prefs.Save();
    }

    public void LogCustomizationTutorialStartingAnalytics(CustomizationFlowContext context) =>
        new TutorialStepEvent(context == CustomizationFlowContext.MAP ? MAP_HIGHLIGHT : NARRATIVE_STARTED).Submit();
}

/// <summary>"tutorial_step_finished" with the step's name.</summary>
public sealed class TutorialStepEvent : QZAnalyticsEvent
{
    public TutorialStepEvent(string step) : base(1)
    {
        AddParameter("tutorial_step", step);
    }

    public override string EventName => "tutorial_step_finished";
}
