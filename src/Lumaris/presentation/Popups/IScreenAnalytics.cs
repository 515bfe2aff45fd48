namespace Lumaris.Presentation;

/// <summary>
/// What the screen tracker reports to analytics. The game connects it to the analytics front door;
/// until then screen changes are only tracked locally.
/// </summary>
public interface IScreenAnalytics
{
    void SetUserProperty(string name, string value);

    void SetScreen(string screenName);

    /// <summary>Sends the event <paramref name="eventName"/> with one text parameter.</summary>
    void SendEvent(string eventName, string parameterName, string parameterValue);
}
