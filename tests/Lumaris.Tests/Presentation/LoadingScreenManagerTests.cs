/*
 * Checks the loading screen manager by loading scenes and holding wait screens on a stepped
 * headless engine. Each test gets its own fixture, which creates the engine before the constructor
 * registers a screen template built on a counting subclass. Requests go through the manager's
 * static instance, time moves only when a test steps the engine, and results are read from the
 * recorded show and hide counts, the names of loaded scenes and the back key state.
 */
using Lumaris.Engine;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Presentation;

/// <summary>
/// Counts the calls the manager makes, so a test can tell a screen that is still up (hides is 0)
/// from one hidden exactly once. Hide still runs the base behaviour after counting.
/// </summary>
public sealed class RecordingLoadingScreen : LoadingScreenBase
{
    public int shows, hides;

    public override void Show() => shows++;

    public override void Hide()
    {
        hides++;
        base.Hide();
    }
}

public class LoadingScreenManagerTests
{
    private readonly PresentationFixture fx = new PresentationFixture();
    private readonly Template template;
    private readonly List<string> loaded = new List<string>();

    public LoadingScreenManagerTests()
    {
        var node = new TemplateNode { Name = "Loading" };
        node.Add<RecordingLoadingScreen>();
        template = Templates.Register("Test/Loading", node);
        // Records scene names in load order, so a test can prove both that a load happened and
        // that it happened once.
        Scenes.Loaded += s => loaded.Add(s.Name);
    }

    private static QZLoadingScreenManager Manager => QZLoadingScreenManager.instance;

    [Fact]
    public void LoadKeepsTheScreenUpForTheMinimumTimeThenActivatesAndHides()
    {
        var screen = (RecordingLoadingScreen)Manager.LoadScene("Match3", template, 3f);
        Assert.Equal(1, screen.shows);
        Assert.False(QZBackKeyManager.IsHandlingBackKey);

        // Stops at 2.9 of the 3 seconds, so neither the scene nor the hide may have come yet. The
        // next 0.3 seconds cross the limit.
        fx.Engine.StepSeconds(2.9f, 0.1f);
        Assert.Empty(loaded);
        Assert.Equal(0, screen.hides);

        fx.Engine.StepSeconds(0.3f, 0.1f);
        Assert.Equal(new[] { "Match3" }, loaded);
        Assert.Equal(1, screen.hides);
        Assert.True(QZBackKeyManager.IsHandlingBackKey);
        Assert.Equal(0, Manager.totalLoadSceneOps);
    }

    [Fact]
    public void MinimumTimeCountsRealTimeSoAFrozenGameStillLoads()
    {
        // With the scale at zero game time stands still, so only a real-time count can reach the
        // one second minimum.
        GameTime.TimeScale = 0f;
        Manager.LoadScene("Match3", template, 1f);
        fx.Engine.StepSeconds(1.2f, 0.1f);
        Assert.Equal(new[] { "Match3" }, loaded);
    }

    [Fact]
    public void TwoLoadsBackToBackKeepTheScreenAndTheBackKeyOffUntilTheSecondEnds()
    {
        var first = Manager.LoadScene("MapScene", template, 1f);
        var second = Manager.LoadScene("Match3", template, 2f);
        Assert.Same(first, second);
        Assert.Equal(2, Manager.totalLoadSceneOps);

        // At 1.3 seconds the first load (1 s) is over and the second (2 s) is not, so the count
        // drops from 2 to 1 and the shared screen must stay. One more second passes the second
        // limit.
        fx.Engine.StepSeconds(1.3f, 0.1f);
        Assert.Equal(1, Manager.totalLoadSceneOps);
        Assert.False(QZBackKeyManager.IsHandlingBackKey);
        Assert.Equal(0, ((RecordingLoadingScreen)first).hides);

        fx.Engine.StepSeconds(1f, 0.1f);
        Assert.Equal(0, Manager.totalLoadSceneOps);
        Assert.True(QZBackKeyManager.IsHandlingBackKey);
        Assert.Equal(1, ((RecordingLoadingScreen)first).hides);
    }

    [Fact]
    public void WaitScreenOfZeroWaitsForTheForcedFinish()
    {
        var screen = (RecordingLoadingScreen)Manager.WaitScreen(0f, template);
        fx.Engine.StepSeconds(5f, 0.5f);
        Assert.Equal(0, screen.hides);

        QZLoadingScreenManager.ForceFinish(true);
        // The forced finish is acted on while frames run, and the flag is cleared again afterwards
        // so that it can't end a later wait.
        fx.Engine.StepFrames(2);
        Assert.Equal(1, screen.hides);
        Assert.False(Manager.forceFinished);
    }

    [Theory]
    [InlineData(false, 2.1f, 1)]
    [InlineData(false, 1.5f, 0)]
    [InlineData(true, 0.3f, 1)]
    public void WaitScreenOfTwoEndsAfterTwoSecondsOrAtAForcedFinish(bool force, float seconds, int hides)
    {
        var screen = (RecordingLoadingScreen)Manager.WaitScreen(2f, template);
        fx.Engine.StepSeconds(0.2f, 0.1f);
        if (force) QZLoadingScreenManager.ForceFinish(true);
        // The first 0.2 seconds are already spent, so the total equals the seconds argument: 2.1
        // passes the limit of 2, 1.5 does not, and 0.3 ends only through the force.
        fx.Engine.StepSeconds(seconds - 0.2f, 0.1f);
        Assert.Equal(hides, screen.hides);
    }

    [Fact]
    public void WaitScreenEndingWhileALoadIsCountedLeavesTheScreenUp()
    {
        var screen = (RecordingLoadingScreen)Manager.LoadScene("Match3", template, 2f);
        Manager.WaitScreen(0.5f, template);
        // The wait of 0.5 seconds is over by now but the load of 2 seconds still counts, so the
        // wait's end must not hide the screen they share.
        fx.Engine.StepSeconds(1f, 0.1f);
        Assert.Equal(0, screen.hides);
        Assert.False(QZBackKeyManager.IsHandlingBackKey);
        fx.Engine.StepSeconds(1.3f, 0.1f);
        Assert.Equal(1, screen.hides);
    }

    [Fact]
    public void BadRequestsAreRefused()
    {
        Assert.Null(Manager.LoadScene("", template, 1f));
        Assert.Null(Manager.LoadScene(-1, template, 1f));
        QZLoadingScreenManager.ForceFinish(true); // no loading screen up: ignored
        Assert.False(Manager.forceFinished);
    }

    [Fact]
    public void ScreenManagerLoadsThroughTheLoadingManagerAndResetsOnTheLoad()
    {
        fx.AddScreen("A");
        fx.Show("A");
        fx.Manager.LoadScene("MapScene", 0.5f, template);
        fx.Engine.StepSeconds(0.8f, 0.1f);
        Assert.Equal(new[] { "MapScene" }, loaded);
        Assert.False(fx.Manager.HasActiveScreen());
    }
}
