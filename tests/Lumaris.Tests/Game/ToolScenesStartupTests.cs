using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Tests.Support;
using Lumaris.Tools.Editor;
using Xunit;

namespace Lumaris.Tests.Game;

/// <summary>Tool scenes named on the command line open behind the game's own start-up, in place of the home screen.</summary>
public class ToolScenesStartupTests : BootedGameTest
{
    [Theory]
    [InlineData(null, LumarisGameStartup.SPLASH_SCENE, "Home")]
    [InlineData(StageEditorScene.SCENE_NAME, LumarisGameStartup.SPLASH_SCENE, StageEditorScene.SCENE_NAME)]
    [InlineData(BatchScene.SCENE_NAME, LumarisGameStartup.SPLASH_SCENE, BatchScene.SCENE_NAME)]
    [InlineData("Match3", "Match3", "Home")]
    public void The_scene_asked_for_decides_the_first_scene_and_the_loaders_main_scene(string requested, string first, string main)
    {
        var startup = new LumarisGameStartup();
        Assert.Equal(first, startup.SceneToLoad(requested));
        Assert.Equal(main, startup.MainScene);
    }

    [Theory]
    [InlineData(StageEditorScene.SCENE_NAME)]
    [InlineData(BatchScene.SCENE_NAME)]
    public void A_tool_scene_opens_after_the_start_up_with_the_games_services(string scene)
    {
        var startup = new LumarisGameStartup();
        startup.Register();
        var seen = new List<string>();
        Scenes.Loaded += s => seen.Add(s.Name);
        Assert.True(Scenes.Load(startup.SceneToLoad(scene)));
        // The start-up's storage answers from worker threads: the frames wait for them.
        Assert.True(engine.StepUntilWorkersAnswer(() => Scenes.ActiveName == scene, 60 * 60), "stopped on " + Scenes.ActiveName);
        Assert.Null(QZApp.StartupFailure);
        Assert.Equal(new[] { LumarisGameStartup.SPLASH_SCENE, LumarisGameStartup.INITIALIZATION_SCENE, LumarisGameStartup.LOADER_SCENE, scene }, seen);
        // The level's services are the game's, not the in-memory stand-ins a scene opened directly would have.
        var game = Lumaris.Match3.Match3Services.Default.Profile;
        Assert.NotNull(game);
        Assert.NotEqual(Lumaris.Match3.Match3Services.InMemory().Profile?.GetType(), game.GetType());
    }

    [Fact]
    public void Play_now_plays_the_edited_stage_without_debug_tools_and_leaving_returns_to_the_editor()
    {
        var startup = new LumarisGameStartup();
        startup.Register();
        Assert.True(Scenes.Load(startup.SceneToLoad(StageEditorScene.SCENE_NAME)));
        Assert.True(engine.StepUntilWorkersAnswer(() => StageEditorScene.instance?.Board != null, 60 * 60), "stopped on " + Scenes.ActiveName);
        // A build without debug tools never reads stage files by name: the level must be handed the stage itself.
        Lumaris.Match3.Match3Services.Default.DebugTools = () => false;

        var editor = StageEditorScene.instance;
        var board = editor.Board;
        // Open a shipped stage and change it: the level must play the change, not the shipped stage.
        editor.Open("Stage_001");
        board.brushPanel.BrushOf(board.tilesetConfig.GetEntry(Lumaris.Match3.Match3Constants.CHAIN_ID)).SelectTile();
        board.Stroke((0, 0), (1, 0), (2, 0));
        board.goalManager.SetStageMoves(41);
        // The level this test opens, not one an earlier test left as the controller's instance.
        var earlier = Lumaris.Match3.Match3Controller.instance;
        Assert.True(editor.PlayNow());
        string saved = editor.Files.currentStage.name;
        Assert.True(engine.StepUntilWorkersAnswer(() => Lumaris.Match3.Match3Controller.instance is { IsLoaded: true } now && !ReferenceEquals(now, earlier)
            && Scenes.ActiveName == Match3Scene.SCENE_NAME, 60 * 60), "stopped on " + Scenes.ActiveName);

        var level = Lumaris.Match3.Match3Controller.instance;
        Assert.Equal((saved, 41), (level.stageConfig.name, level.MoveCounter));
        Assert.Equal(3, level.stageConfig.gridTiles.Count(t => t.y == 0 && t.x < 3 && t.piecesId[Lumaris.Match3.Match3Constants.CHAIN_LAYER] == Lumaris.Match3.Match3Constants.CHAIN_ID));

        SceneObject.FindFirst<Match3Scene>().Flow.LoadMapScene();
        Assert.True(engine.StepUntilWorkersAnswer(() => Scenes.ActiveName == StageEditorScene.SCENE_NAME && StageEditorScene.instance?.Board != null, 60 * 60), "stopped on " + Scenes.ActiveName);
        Assert.Equal(saved, StageEditorScene.instance.Files.selectedName);
    }
}
