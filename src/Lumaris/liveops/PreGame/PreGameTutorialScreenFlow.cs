using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Match3View;
using Lumaris.Presentation;
using BoosterRemoteConfig = Lumaris.Game.BoosterRemoteConfig;

namespace Lumaris.LiveOps;

/// <summary>
/// The one-time tutorial of a newly unlocked pre-game booster: at the booster's unlock stage the popup's other
/// controls are locked, an overlay points at the booster's toggle, and the booster is marked as shown at once.
/// </summary>
public class PreGameTutorialScreenFlow
{
    public const string preGameBoosterTutorialPath = "PreGameBoosterTutorial";
    public const string BAD_ENABLE_VALUE = "PreGameTutorialScreenFlow: EnableTutorial must be \"true\" or \"false\", got '{0}'; the tutorial stays off";

    private readonly PreLevelPopup popup;
    private readonly PreGameTutorialPersistence persistence;
    private SceneObject overlay;
    private UITouchLocker touchLock;
    private bool showing;

    public PreGameTutorialScreenFlow(PreLevelPopup popup, PreGameTutorialPersistence persistence = null)
    {
        this.popup = popup;
        this.persistence = persistence ?? new PreGameTutorialPersistence();
    }

    public bool IsShowing => showing;

    public SceneObject Overlay => overlay;

    /// <summary>The touch lock while the tutorial shows, or null.</summary>
    public UITouchLocker TouchLock => EngineObject.Alive(touchLock) ? touchLock : null;

    /// <summary>"EnableTutorial" read as "true" or "false" in any letter case; another value is a configuration error and reads as false.</summary>
    public static bool IsTutorialEnabled()
    {
        string value = PreGameTutorialRemoteConfig.GetConfig()?.EnableTutorial;
        if (bool.TryParse(value?.Trim(), out bool enabled)) return enabled;
        QZDebug.LogError(string.Format(BAD_ENABLE_VALUE, value), source: nameof(PreGameTutorialScreenFlow));
        return false;
    }

    /// <summary>The booster whose unlock stage the player is on: double area, else double line, else rainbow area.</summary>
    public static BoosterInfo.PreGameBoosters TutorialBoosterForStage(int stageIndex, BoosterRemoteConfig record)
    {
        if (record == null) return BoosterInfo.PreGameBoosters.NONE;
        if (stageIndex == record.unlockPreGameDoubleArea) return BoosterInfo.PreGameBoosters.DOUBLE_AREA;
        if (stageIndex == record.unlockPreGameDoubleLine) return BoosterInfo.PreGameBoosters.DOUBLE_LINE;
        if (stageIndex == record.unlockPreGameRainbowArea) return BoosterInfo.PreGameBoosters.RAINBOW_AREA;
        return BoosterInfo.PreGameBoosters.NONE;
    }

    public bool ShouldShowTutorial(out BoosterInfo.PreGameBoosters booster)
    {
        booster = BoosterInfo.PreGameBoosters.NONE;
        if (!IsTutorialEnabled()) return false;
        booster = TutorialBoosterForStage(PlayerStatus.GetCurrentStageStrategy(), LumarisEconomyRemoteConfig.GetBoosterRemoteConfig());
        return booster != BoosterInfo.PreGameBoosters.NONE && !persistence.WasBoosterTutorialShown(booster);
    }

    public bool TryShowPreGameTutorial()
    {
        if (popup == null || !ShouldShowTutorial(out BoosterInfo.PreGameBoosters booster)) return false;
        PreGameBoosterButton button = popup.GetBoosterButton(booster);
        touchLock = popup.SceneObject.AddComponent<UITouchLocker>();
        touchLock.EnableTouchLock(button?.SceneObject);
        Template template = Templates.Get(preGameBoosterTutorialPath);
        overlay = template != null ? PresentationObjects.Instantiate(template, popup.Transform) : null;
        showing = true;
        popup.OnBeginHide += HideTutorial;
        popup.OnBoosterSelected += OnFirstSelection;
        persistence.SetBoosterTutorialAsShown(booster);
        QZEventManager.DispatchEvent(new EnterPreGameTutorial { BoosterType = booster, BoosterButton = button });
        return true;
    }

    private void OnFirstSelection()
    {
        popup.OnBoosterSelected -= OnFirstSelection;
        popup.OnBeginHide -= HideTutorial;
        HideTutorial();
    }

    public void HideTutorial()
    {
        if (!showing) return;
        showing = false;
        if (EngineObject.Alive(touchLock)) SceneObject.DestroyImmediate(touchLock);
        touchLock = null;
        QZEventManager.DispatchEvent(new HidePreGameBoosterTutorial());
    }
}
