using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Town;

namespace Lumaris.Tools.QA;

/// <summary>
/// Skips the opening tutorial narrative while it plays: the narrative is taken off the screen without its ending
/// (which would start the first level), its saved progress becomes "second part played", the map's HUD and input
/// come back and the day's start narrative is asked for, which the mission manager then completes at once because
/// the tutorial was skipped here. Exists only where debug tools are on.
/// </summary>
public sealed class SkipTutorialButton
{
    /// <summary>Read by the mission manager (through its hook) together with the debug-tools flag.</summary>
    public static bool skippedTutorial { get; private set; }

    static SkipTutorialButton() => EngineHost.AfterReset += () => skippedTutorial = false;

    /// <summary>The key of the tutorial progress the last click found.</summary>
    public string tutorialKey { get; private set; }

    /// <summary>The narrative the last click found playing.</summary>
    public NarrativeTemplate dialog { get; private set; }

    /// <summary>Whether debug tools are on; the build settings', replaced in tests.</summary>
    public Func<bool> DebugTools = () =>
    {
        try { return BuildConfig.Get().debugTools; }
        catch (InvalidOperationException) { return false; }
    };

    /// <summary>False when the button must not exist (no debug tools): its page drops it.</summary>
    public bool Start() => DebugTools();

    /// <summary>True when the tutorial was playing and is now skipped.</summary>
    public bool OnClick()
    {
        var manager = DialogManager.Instance;
        dialog = manager.CurrentlyLoadedDialog;
        if (dialog?.Flowchart == null) return false;
        tutorialKey = MissionManager.TutorialPrefsKey;
        int progress = Prefs.GetInt(tutorialKey, 0);
        if (progress != (int)MissionManager.TutorialStatus.NotPlayed && progress != (int)MissionManager.TutorialStatus.PlayedFirstStep) return false;

        skippedTutorial = true;
        // Off the screen without its ending: the ending of the tutorial's first part starts the first level.
        manager.OnFinishedDialog = null;
        manager.DestroyCurrentlyLoadedDialog();
        Prefs.SetInt(tutorialKey, (int)MissionManager.TutorialStatus.PlayedSecondStep);
        Prefs.Save();
        CityBuildingHUDController.UnlockHUD();
        DialogManager.SetInput(true);
        MissionManager.Instance?.PlayInitialNarrative(null);
        return true;
    }
}
