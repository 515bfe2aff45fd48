/*
 * Checks that the resize watcher turns screen changes into the app's size event, at most one per
 * frame. Each test creates a fresh fixture, subscribes a counter and touches the watcher's
 * instance so that it exists before the first frame. The watcher compares during a frame, so a
 * change or a forced report shows in the counter only after a step.
 */
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Presentation;

public class ScreenResizeWatcherTests : IDisposable
{
    private readonly PresentationFixture fx = new PresentationFixture();
    private int reports;

    public ScreenResizeWatcherTests()
    {
        QZApp.ScreenSizeChangedEvent += Count;
        _ = QZScreenResizeWatcher.Instance;
    }

    /// <summary>
    /// The event is static and outlives the test object, so a handler left behind would keep
    /// counting in later tests.
    /// </summary>
    public void Dispose() => QZApp.ScreenSizeChangedEvent -= Count;

    private void Count() => reports++;

    [Fact]
    public void FirstFrameReportsThenOnlyRealChangesDo()
    {
        fx.Step();
        Assert.Equal(1, reports);
        fx.Step();
        Assert.Equal(1, reports);

        Screen.SetSize(540, 960, new ScreenRect(0, 40, 540, 880)); // safe area alone
        fx.Step();
        Assert.Equal(2, reports);

        Screen.SetSize(720, 1280, new ScreenRect(0, 40, 720, 1200));
        fx.Step();
        Assert.Equal(3, reports);
    }

    [Fact]
    public void TwoForcedReportsInOneFrameRaiseOneEvent()
    {
        fx.Step();
        // The first frame always reports once, so it is taken out of the count before the forced
        // reports.
        reports = 0;
        QZScreenResizeWatcher.Force();
        QZScreenResizeWatcher.Force();
        fx.Step();
        Assert.Equal(1, reports);
    }

    [Fact]
    public void TheFacadeForcesAReportThroughTheWatcher()
    {
        fx.Step();
        reports = 0;
        QZApp.ForceScreenResizeEvent();
        fx.Step();
        Assert.Equal(1, reports);
        // A forced report is used up by one frame; with nothing changed, the next frame stays
        // silent.
        fx.Step();
        Assert.Equal(1, reports);
    }
}
