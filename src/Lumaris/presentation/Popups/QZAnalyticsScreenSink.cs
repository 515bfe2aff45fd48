/*
 * Passes screen reports straight on to QZAnalytics, reading its Instance at each call and keeping
 * no state of its own.
 */
using Lumaris.Services.Analytics;

namespace Lumaris.Presentation;

/// <summary>The screen tracker's reports, sent through the analytics front door.</summary>
public sealed class QZAnalyticsScreenSink : IScreenAnalytics
{
    public void SetUserProperty(string name, string value) => QZAnalytics.Instance.SetUserProperty(name, value);

    public void SetScreen(string screenName) => QZAnalytics.Instance.SetScreen(screenName);

    /// <summary>
    /// The one name and value pair is wrapped in a fresh single-element list for SendEvent.
    /// </summary>
    public void SendEvent(string eventName, string parameterName, string parameterValue) =>
        QZAnalytics.Instance.SendEvent(eventName, new List<AnalyticsParameter> { new AnalyticsParameter(parameterName, parameterValue) });
}
