using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Town;

namespace Lumaris.Tools.QA;

/// <summary>
/// The map customisation aids: play a chosen narrative, forget the bought looks, outline the colliders, and run
/// the customisation tutorials again.
/// </summary>
public sealed class CustomizationQATools
{
    public const string TUTORIAL_STEP_KEY = "map_tutorial_step";
    public const string NARRATIVE_TUTORIAL_KEY = "narrative_tutorial_shown";
    public const string MAP_TUTORIAL_KEY = "map_tutorial_shown";

    /// <summary>The narrative played by <see cref="TriggerNarrativeCustomizationCall"/>; none plays nothing.</summary>
    public NarrativeTemplate Narrative;

    /// <summary>Every narrative of the loaded story packages by name, in package order (the panel's choices).</summary>
    public static List<NarrativeTemplate> LoadedNarratives()
    {
        var list = new List<NarrativeTemplate>();
        foreach (IStoryPackage package in StoryDLCManager.Instance.LoadedDLCs)
        {
            if (package is ContentStoryPackage content) list.AddRange(content.GetNarratives().Values);
        }

        return list;
    }

    /// <summary>Plays <see cref="Narrative"/> through the dialog manager, with no completion callback.</summary>
    public bool TriggerNarrativeCustomizationCall()
    {
        if (Narrative == null) return false;
        DialogManager.LoadDialogAndPlay(Narrative, null);
        return true;
    }

    /// <summary>No customisation look counts as bought.</summary>
    public static void ClearBoughtOptions() =>
        QZObjectSerializer.Instance.SerializeAndSave(MapPersistence.BOUGHT_KEY, new Dictionary<string, List<string>>());

    /// <summary>
    /// The collider outline overlay on the main camera's object: removed when it is there, else added. True when
    /// the overlay is on afterwards; false (nothing done) without a main camera.
    /// </summary>
    public static bool ShowGizmos()
    {
        var camera = Camera.Main;
        if (camera == null) return false;
        var overlay = camera.SceneObject.GetComponent<DebugDrawPhysics2D>();
        if (overlay != null)
        {
            SceneObject.DestroyImmediate(overlay);
            return false;
        }

        camera.SceneObject.AddComponent<DebugDrawPhysics2D>();
        return true;
    }

    /// <summary>The customisation tutorials run again.</summary>
    public static void ClearTutorialTriggers()
    {
        QZPlayerPrefs.DeleteValue(TUTORIAL_STEP_KEY);
        QZPlayerPrefs.DeleteValue(NARRATIVE_TUTORIAL_KEY);
        QZPlayerPrefs.DeleteValue(MAP_TUTORIAL_KEY);
    }
}
