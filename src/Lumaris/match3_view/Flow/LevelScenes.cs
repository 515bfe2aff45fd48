namespace Lumaris.Match3View;

/// <summary>Scene names the level leaves for.</summary>
public static class LevelScenes
{
    public const string MAP_SCENE = "MapScene";
    public const string EVENT_MAP_SCENE = "EventMapScene";
    public const string MATCH3_SCENE = "Match3";
}

/// <summary>
/// A level opened on a given stage rather than the progression's (the stage editor's "Play now"): the value the
/// "Match3" scene is loaded with. <paramref name="ReturnScene"/> is where leaving the level goes instead of the map;
/// <paramref name="Started"/>, when given, is called with the level's controller and scene root once the level has
/// started (the stage editor's visual mode attaches the automatic player there).
/// </summary>
public sealed record LevelStart(Lumaris.Match3.StageConfig Stage, string ReturnScene,
    Action<Lumaris.Match3.Match3Controller, Lumaris.Engine.SceneObject> Started = null);
