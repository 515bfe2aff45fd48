using System.Globalization;

namespace Lumaris.Services.Analytics;

/// <summary>
/// The base of the game's analytics events: a fixed snake-case name and an ordered list of typed
/// parameters, submitted to the default back-ends and the attribution back-end.
/// </summary>
public abstract class QZAnalyticsEvent
{
    protected List<AnalyticsParameter> eventParameters;

    protected QZAnalyticsEvent(int paramCount)
    {
        eventParameters = new List<AnalyticsParameter>(paramCount);
    }

    public abstract string EventName { get; }

    /// <summary>The parameters added so far, in order.</summary>
    public IReadOnlyList<AnalyticsParameter> Parameters => eventParameters;

    public void AddParameter(string key, bool value) => eventParameters.Add(new AnalyticsParameter(key, value));

    public void AddParameter(string key, double value) => eventParameters.Add(new AnalyticsParameter(key, value));

    public void AddParameter(string key, string value) => eventParameters.Add(new AnalyticsParameter(key, value));

    /// <summary>Adds one text parameter per list element, keyed by the template with the element's position.</summary>
    protected void AddIndexed(string keyTemplate, IList<string> values)
    {
        if (values == null) return;
        for (int i = 0; i < values.Count; i++) AddParameter(Key(keyTemplate, i), values[i]);
    }

    protected void AddIndexed(string keyTemplate, IList<double> values)
    {
        if (values == null) return;
        for (int i = 0; i < values.Count; i++) AddParameter(Key(keyTemplate, i), values[i]);
    }

    protected void AddIndexed(string keyTemplate, IList<float> values)
    {
        if (values == null) return;
        for (int i = 0; i < values.Count; i++) AddParameter(Key(keyTemplate, i), (double)values[i]);
    }

    protected void AddIndexed(string keyTemplate, IList<bool> values)
    {
        if (values == null) return;
        for (int i = 0; i < values.Count; i++) AddParameter(Key(keyTemplate, i), values[i]);
    }

    private static string Key(string template, int index) => string.Format(CultureInfo.InvariantCulture, template, index);

    /// <summary>Sends the event to the default back-ends and the attribution back-end.</summary>
    public void Submit()
    {
        var analytics = QZAnalytics.Instance;
        analytics.SendEvent(EventName, eventParameters, analytics.DefaultPlatforms);
    }

    public override string ToString() => QZAnalytics.CreateEventLogString(EventName, eventParameters);
}
