#if DEBUG
using System.Globalization;
using Lumaris.Engine;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Presentation;
using Lumaris.Tests.LiveOps;
using Lumaris.Tools.QA;
using Xunit;

namespace Lumaris.Tests.Tools;

/// <summary>The special-event walk on the event map of a shipped event.</summary>
public class ScreenshotEventWalkTests : SpecialEventTestBase
{
    [Fact]
    public void EventWalkShootsTheEventPopupsAndEveryStageOfTheEventChainAndStaysOnTheEventMap()
    {
        StartAndEnter("ev_coral");
        Scenes.Load(EventMapScene.SCENE_NAME);
        Step(3);
        // The first visit's information popup is closed first, as a player would.
        ScreenManager.instance.DestroyAllPopups();
        ScreenManager.instance.ResetStack();
        Step(2);
        var sink = new FakeScreenshotSink();
        var tool = new SceneObject("ScreenshotTool").AddComponent<ScreenshotTool>();
        tool.Sink = sink;
        tool.OutputRoot = Path.Combine(DataDir, "qa-output");
        bool ended = false;
        tool.WalkEnded += _ => ended = true;
        int stages = ProgressionController.GetTotalNumberOfStages();
        Assert.Equal(10, stages);

        tool.TriggerSpecialEventFlow();
        for (int i = 0; i < 60 * 60 && !ended; i++) Step();

        Assert.True(ended);
        var expected = new List<string> { "ParallelEvent", "LoadingScreen", "SpecialEventRewardPopup" };
        expected.AddRange(Enumerable.Range(1, stages).Select(i => "PreGamePopup_" + i.ToString(CultureInfo.InvariantCulture)));
        expected.AddRange(new[] { "SpecialEventInfoPopup", "SpecialEventStartedPopup", "SpecialEventEndedPopup" });
        Assert.Empty(tool.Missed);
        Assert.Equal(expected.Select(n => tool.DirectoryName + n + ".png"), tool.Shots);
        Assert.Equal(EventMapScene.SCENE_NAME, Scenes.ActiveName);
        Assert.True(EngineObject.Alive(tool));
        Assert.False(tool.AreScreenshotsRunning);
        Assert.False(QZTouchLocker.isLocked);
    }
}
#endif
