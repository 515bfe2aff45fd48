using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Match3;
using Lumaris.Match3View;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Game;

/// <summary>The level the started game opens follows the window's focus and the application's pause, and closes with its scene.</summary>
public class LevelLifecycleWiringTests : IDisposable
{
    private readonly HeadlessEngine engine;
    private readonly string dataDir;

    public LevelLifecycleWiringTests()
    {
        engine = HeadlessEngine.CreateWithTempData(out dataDir, new EngineOptions { EchoConsole = false });
        QZPlayerPrefs.Instance = new QZDBPlayerPrefs();
        LogManagement.ResetLogs();
    }

    public void Dispose()
    {
        QZApp.ModuleFactory = null;
        Match3Services.Default = null;
        LibraryDatabase.Release();
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
    }

    private Match3Scene OpenLevel()
    {
        var startup = new LumarisGameStartup();
        startup.Register();
        Assert.True(Scenes.Load(startup.FirstScene));
        Assert.True(engine.StepUntil(() => Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME, 60 * 60));
        engine.StepSeconds(1f, 1f / 60f);
        SceneObject.FindFirst<MapPlaceholderScene>().PlayButton.Click();
        engine.StepSeconds(1f, 1f / 60f);
        var preGame = ScreenManager.instance.GetShownPopup<Lumaris.LiveOps.PreLevelPopup>(Lumaris.LiveOps.PreGameScreenFlow.PREGAME_POPUP_ID);
        preGame.Transform.Find(Lumaris.LiveOps.PreLevelPopup.PLAY_BUTTON).SceneObject.GetComponent<Lumaris.Engine.UI.Button>().Click();
        Assert.True(engine.StepUntil(() => Scenes.ActiveName == Match3Scene.SCENE_NAME, 60 * 10));
        engine.StepFrames(2);
        Match3Scene level = SceneObject.FindFirst<Match3Scene>();
        Assert.True(level.Level.Controller.IsLoaded);
        return level;
    }

    [Fact]
    public void MusicAndEndOfLevelSoundsPauseWithoutFocusOrInTheBackgroundAndTheLevelClosesWithItsScene()
    {
        Match3Scene level = OpenLevel();
        QZAudioHandle music = Assert.IsType<LevelAudioHandle>(level.Level.Controller.bgmLoopHandle).Handle;
        Assert.Equal(Match3Controller.GAMEPLAY_MUSIC_CUE, music.Name);
        Assert.True(music.IsPlaying);
        level.Flow.PlayEndGameSFX();
        QZAudioHandle endGame = level.Flow.EndGameSoundHandle;
        Assert.True(endGame.IsPlaying);

        foreach ((Action leave, Action back, string what) in new (Action, Action, string)[]
                 {
                     (() => EngineHost.Focus(false), () => EngineHost.Focus(true), "focus"),
                     (() => EngineHost.Pause(true), () => EngineHost.Pause(false), "pause"),
                 })
        {
            leave();
            engine.StepFrames(1);
            Assert.True(music.IsPaused, what + ": music " + music.State);
            Assert.True(endGame.IsPaused, what + ": end-game sound " + endGame.State);
            back();
            engine.StepFrames(1);
            Assert.True(music.IsPlaying, what + " back: music " + music.State);
            Assert.True(endGame.IsPlaying, what + " back: end-game sound " + endGame.State);
        }

        GameTime.TimeScale = 0f; // a popup had frozen the level
        Scenes.Load(MapPlaceholderScene.SCENE_NAME);
        Assert.True(engine.StepUntil(() => Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME, 60 * 10));
        Assert.True(music.IsStopped, "music after the level closed: " + music.State);
        Assert.Null(level.Level.Controller.bgmLoopHandle);
        Assert.Equal(1f, GameTime.TimeScale);
    }
}
