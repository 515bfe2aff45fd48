namespace Lumaris.Match3View;

/// <summary>Scene names the level leaves for.</summary>
public static class LevelScenes
{
    public const string MAP_SCENE = "MapScene";
    public const string EVENT_MAP_SCENE = "EventMapScene";
    public const string MATCH3_SCENE = "Match3";
}
