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
}
