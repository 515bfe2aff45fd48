using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>
/// Minimal social popups until the social popups land: the not-connected notice ("facebookNotConnectedPopup")
/// is real; asking friends for lives is unreachable while nobody can log in, so it is only logged.
/// </summary>
public class FacebookScreenFlow
{
    public const string NOT_CONNECTED_POPUP_ID = "facebookNotConnectedPopup";
    public const string ASK_LIVES_POPUP_ID = "facebookAskLivesPopup";

    private static FacebookScreenFlow _instance;

    static FacebookScreenFlow()
    {
        EngineHost.AfterReset += () => _instance = null;
    }

    public static FacebookScreenFlow instance => _instance ??= new FacebookScreenFlow();

    /// <summary>Shows the not-connected notice; <paramref name="onHide"/> runs when it closes (at once when it cannot show).</summary>
    public QZScreenBase ShowFacebookNotConnectedPopup(Action onHide)
    {
        QZScreenBase popup = MetaScreens.Ensure()?.ShowPopup(NOT_CONNECTED_POPUP_ID);
        if (popup == null)
        {
            QZDebug.LogError("FacebookScreenFlow: no not-connected popup", source: nameof(FacebookScreenFlow));
            onHide?.Invoke();
            return null;
        }

        if (onHide != null) popup.OnHide += onHide;
        return popup;
    }

    public QZScreenBase ShowFacebookAskLivesPopup()
    {
        QZScreenBase popup = ScreenManager.instance?.GetScreenConfig(ASK_LIVES_POPUP_ID) != null ? ScreenManager.instance.ShowPopup(ASK_LIVES_POPUP_ID) : null;
        if (popup == null) QZDebug.Log("FacebookScreenFlow: asking friends for lives needs the social network", nameof(FacebookScreenFlow));
        return popup;
    }
}
