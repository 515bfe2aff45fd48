/*
 * Keeps a static list of open popup names and a three-step history of reported screens, and sends
 * analytics every time the current screen is set. Popup names come in through AddPopup and
 * RemovePopup, either of which initializes the tracker if needed, while scene names come from the
 * engine's load event. All of these paths end in SetCurrentScreen, which shifts the history and
 * does the reporting.
 */
using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>Reports the screen the player is looking at (the top popup, or the scene) to analytics.</summary>
public static class ScreenTracker
{
    public const string CloneSuffix = "(Clone)";
    public const string CurrentScreenProperty = "current_screen";
    public const string PreviousScreenProperty = "previous_screen";
    public const string PenultimateScreenProperty = "previous_screen_2";
    public const string ScreenEvent = "screen";
    public const string ScreenNameParameter = "screen_name";

    private static readonly List<string> popups = new List<string>();
    private static bool subscribed;

    private static IScreenAnalytics analytics;

    /// <summary>Where screen changes are reported; the analytics front door unless replaced.</summary>
    public static IScreenAnalytics Analytics
    {
        get => analytics ??= new QZAnalyticsScreenSink();
        set => analytics = value;
    }

    public static bool initialized { get; private set; }
    public static string currentScreen { get; private set; }
    public static string lastScreen { get; private set; }
    public static string penultimateScreen { get; private set; }
    public static string currentScene { get; private set; }
    public static IReadOnlyList<string> Popups => popups;

    /// <summary>
    /// Calling this again does not subscribe twice, but it does report the active scene again and
    /// so shifts the history.
    /// </summary>
    public static void Initialize()
    {
        if (!subscribed)
        {
            Scenes.Loaded += OnSceneLoaded;
            subscribed = true;
        }
        currentScene = Scenes.ActiveName;
        SetCurrentScreen(currentScene);
        initialized = true;
    }

    public static void AddPopup(string name)
    {
        // Initializing first reports the scene, so the first popup gets that scene as its previous
        // screen.
        if (!initialized) Initialize();
        popups.Add(name);
        SetCurrentScreen(name);
    }

    public static void RemovePopup(string name)
    {
        if (!initialized) Initialize();
        // Removes one matching entry at most, so a name added twice needs two removals. An unknown
        // name changes nothing, yet the scene is still reported if the list is empty.
        popups.Remove(name);
        if (popups.Count == 0) SetCurrentScreen(currentScene);
    }

    public static void SetCurrentScreen(string name)
    {
        IScreenAnalytics analytics = Analytics;
        // The oldest slot must be filled before lastScreen is overwritten below. After reports A,
        // B, C the slots hold current C, last B, penultimate A; on the first report both are null
        // and neither property is sent.
        if (lastScreen != null)
        {
            penultimateScreen = lastScreen;
            analytics?.SetUserProperty(PenultimateScreenProperty, penultimateScreen);
        }
        if (currentScreen != null)
        {
            lastScreen = currentScreen;
            analytics?.SetUserProperty(PreviousScreenProperty, lastScreen);
        }
        currentScreen = StripClone(name);
        analytics?.SetUserProperty(CurrentScreenProperty, currentScreen);
        analytics?.SetScreen(currentScreen);
        analytics?.SendEvent(ScreenEvent, ScreenNameParameter, currentScreen);
    }

    /// <summary>Forgets everything (tests and a full engine reset).</summary>
    public static void Reset()
    {
        if (subscribed) Scenes.Loaded -= OnSceneLoaded;
        subscribed = false;
        initialized = false;
        popups.Clear();
        currentScreen = lastScreen = penultimateScreen = currentScene = null;
        // Also drops a replaced sink; the next read of Analytics creates the default one.
        analytics = null;
    }

    private static string StripClone(string name)
    {
        if (name == null) return null;
        // Cuts at the first match, dropping whatever follows: "Shop(Clone)" becomes "Shop".
        int index = name.IndexOf(CloneSuffix, StringComparison.Ordinal);
        return index >= 0 ? name.Substring(0, index) : name;
    }

    private static void OnSceneLoaded(Scene scene)
    {
        popups.Clear();
        currentScene = scene?.Name;
        SetCurrentScreen(currentScene);
    }
}
