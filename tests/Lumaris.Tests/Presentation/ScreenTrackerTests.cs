/*
 * Checks how ScreenTracker derives its current, last and penultimate screen from the popup names
 * added to it and removed from it. Two tests call the static tracker directly, and the third goes
 * through a popup shown by the fixture. A recording analytics object turns the tracker's calls
 * into text lines for the assertions.
 */
using Lumaris.Engine;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Presentation;

public class ScreenTrackerTests
{
    /// <summary>
    /// Flattens each call into one string so that a test can match a whole call, e.g.
    /// "screen(screen_name=ratingPopup)".
    /// </summary>
    private sealed class RecordingAnalytics : IScreenAnalytics
    {
        public readonly List<string> lines = new List<string>();
        public void SetUserProperty(string name, string value) => lines.Add(name + "=" + value);
        public void SetScreen(string screenName) => lines.Add("screen:" + screenName);
        public void SendEvent(string eventName, string parameterName, string parameterValue) =>
            lines.Add(eventName + "(" + parameterName + "=" + parameterValue + ")");
    }

    private readonly PresentationFixture fx = new PresentationFixture();

    [Fact]
    public void PopupsShownAndHiddenInTurnReportTheirNamesThenTheScene()
    {
        Scenes.Load("MapScene");
        fx.Engine.Step();
        var analytics = new RecordingAnalytics();
        ScreenTracker.Analytics = analytics;

        var current = new List<string>();
        // The names go in with "(Clone)" and are expected back without it.
        foreach (string name in new[] { "refillLivesPopup(Clone)", "ratingPopup(Clone)" })
        {
            ScreenTracker.AddPopup(name);
            current.Add(ScreenTracker.currentScreen);
            ScreenTracker.RemovePopup(name);
            current.Add(ScreenTracker.currentScreen);
        }

        Assert.Equal(new[] { "refillLivesPopup", "MapScene", "ratingPopup", "MapScene" }, current);
        // The last removal made MapScene current, so ratingPopup is one step back and the MapScene
        // between the two popups is two back.
        Assert.Equal("ratingPopup", ScreenTracker.lastScreen);
        Assert.Equal("MapScene", ScreenTracker.penultimateScreen);
        Assert.Contains("screen(screen_name=ratingPopup)", analytics.lines);
        Assert.Contains("previous_screen_2=MapScene", analytics.lines);
    }

    [Fact]
    public void TheCurrentScreenStaysWhileAnotherPopupIsUp()
    {
        ScreenTracker.AddPopup("a");
        ScreenTracker.AddPopup("b");
        // The older popup goes first, so a fallback to the scene name would show up here.
        ScreenTracker.RemovePopup("a");
        Assert.Equal("b", ScreenTracker.currentScreen);
    }

    [Fact]
    public void ScreenManagerPopupsAreTrackedByName()
    {
        fx.AddScreen("dailyReward");
        ManualScreen s = fx.Show("dailyReward");
        s.FinishShow();
        Assert.Equal("dailyReward", ScreenTracker.currentScreen);
    }
}
