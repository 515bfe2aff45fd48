using Lumaris.Engine;

namespace Lumaris.Town;

/// <summary>The map's ways into the meta popups the live operations own (pre-level, lives, shop, settings).</summary>
public interface IMapScreens
{
    /// <summary>The pre-level popup of the current stage (the level starts from its Play).</summary>
    void ShowPreGame();

    /// <summary>The lives popup; not forced: queued unless it is already queued or shown.</summary>
    void ShowLivesPopup(bool force);

    void ShowShop(Action doOnHide);

    void ShowSettings();

    /// <summary>The map video offer ("rewardedVideoPopup") with its accept and decline answers.</summary>
    void ShowRewardedVideoOffer(Action onAccept, Action onDecline);
}

/// <summary>The social network as the map HUD sees it. Filled by the social features; until then nobody is logged in.</summary>
public interface IMapSocial
{
    bool IsLoggedIn { get; }

    bool IsRewardedConnectionAvailable { get; }

    void ShowFacebookConnectReward();

    void ShowInbox();
}

/// <summary>The special event as the map HUD sees it. Filled by the special events; until then none is loaded.</summary>
public interface IMapSpecialEvent
{
    bool IsLoaded { get; }

    bool GetEventStarted();

    bool GetIsEventOver();

    /// <summary>Raised when the loaded event ends.</summary>
    event Action OnEventEnd;

    /// <summary>The event access button: opens the event's map.</summary>
    void OpenEventMap();
}

/// <summary>A HUD button that a live-operations feature fills (the bundle button gets the offer it shows).</summary>
public interface IMapHudSlot
{
    void Setup(SceneObject button);
}

/// <summary>Where the town map finds the features above it; the composition fills them, reset with the engine.</summary>
public static class MapPorts
{
    static MapPorts()
    {
        EngineHost.AfterReset += Reset;
    }

    public static IMapScreens Screens { get; set; }

    public static IMapSocial Social { get; set; } = new NoMapSocial();

    public static IMapSpecialEvent SpecialEvent { get; set; } = new NoMapSpecialEvent();

    /// <summary>HUD groups of features above the town shown with the map HUD (the special event's access button).</summary>
    public static List<string> ExtraHudGroups { get; } = new List<string>();

    /// <summary>Fills the bundle button with the active offer (shows its picture and time); none when no bundle offers are installed.</summary>
    public static IMapHudSlot BundleButton { get; set; }

    /// <summary>Fills the daily reward button (its first-time pointer); none until the daily reward is installed.</summary>
    public static IMapHudSlot DailyRewardButton { get; set; }

    private static void Reset()
    {
        Screens = null;
        Social = new NoMapSocial();
        SpecialEvent = new NoMapSpecialEvent();
        BundleButton = null;
        DailyRewardButton = null;
        ExtraHudGroups.Clear();
    }
}

/// <summary>The map's social port while none is installed (a map built without the composition): nobody is logged in and no connect reward is offered.</summary>
public sealed class NoMapSocial : IMapSocial
{
    public bool IsLoggedIn => false;

    public bool IsRewardedConnectionAvailable => false;

    public void ShowFacebookConnectReward()
    {
    }

    public void ShowInbox()
    {
    }
}

/// <summary>The map's special-event port while none is installed: no event is loaded.</summary>
public sealed class NoMapSpecialEvent : IMapSpecialEvent
{
    public bool IsLoaded => false;

    public bool GetEventStarted() => false;

    public bool GetIsEventOver() => true;

    public event Action OnEventEnd
    {
        add { }
        remove { }
    }

    public void OpenEventMap()
    {
    }
}
