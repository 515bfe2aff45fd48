using System.Globalization;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Framework;

namespace Lumaris.LiveOps;

/// <summary>
/// The map's inbox button: opens the lives inbox and shows how many lives requests wait, while the player is
/// logged in to the social network; otherwise the counter hides and the button does not take input.
/// </summary>
public class FacebookInboxButton : Behaviour
{
    public Button button;
    public SceneObject counterHolder;
    public Text counterText;

    private FacebookLivesController controller;
    private int loadsAsked;

    /// <summary>True when a tap would open the inbox now: the button is not greyed out and the map HUD's slot has
    /// finished sliding in (a HUD element takes no input while it moves).</summary>
    public bool Interactable => SocialPopupStates.ButtonInteractable(button) && button.IsInteractable;

    public bool CounterShown => counterHolder != null && counterHolder.ActiveSelf;

    public string CounterValue => counterText?.Value ?? string.Empty;

    /// <summary>Makes the button from its template under the parent (a map HUD slot).</summary>
    public static FacebookInboxButton Create(Transform parent)
    {
        MetaScreens.Ensure();
        return QZInstanceManager.Instance.InstantiateAs<FacebookInboxButton>(Templates.Get(SocialScreens.INBOX_BUTTON_TEMPLATE), parent);
    }

    protected override void OnCreated()
    {
        MetaScreens.Ensure();
        button ??= MetaUi.Find<Button>(this, "Button");
        counterHolder ??= Transform.Find("Counter")?.SceneObject;
        counterText ??= MetaUi.Find<Text>(this, "Counter/Text");
        FacebookManager manager = FacebookManager.instance;
        controller = manager.fbLivesController;
        manager.AddLogInListener(OnLogin);
        manager.AddLogOutListener(OnLogout);
        controller.AddRequestsLoadedListener(OnRequestsLoaded);
        if (manager.IsLoggedIn())
        {
            LoadRequests();
        }
        else
        {
            counterHolder?.SetActive(false);
            SocialPopupStates.SetButtonInteractable(button, false);
        }
    }

    protected override void OnStart()
    {
        if (button != null) button.OnClick += OpenInbox;
    }

    private void OpenInbox()
    {
        InterfaceSoundCue();
        FacebookScreenFlow.instance.ShowFacebookLivesInboxPopup();
    }

    private static void InterfaceSoundCue() => Presentation.InterfaceSound.PlayAdditive(SocialPopupStates.BUTTON_SOUND);

    private void OnRequestsLoaded(List<QZSocialRequest> requests)
    {
        if (!Alive(this) || !FacebookManager.instance.IsLoggedIn()) return;
        bool any = requests != null && requests.Count > 0;
        counterHolder?.SetActive(any);
        if (any && counterText != null) counterText.Value = requests.Count.ToString(CultureInfo.InvariantCulture);
        SocialPopupStates.SetButtonInteractable(button, any);
    }

    private void OnLogin(FacebookLogInOutResult result)
    {
        if (!result.success || !Alive(this)) return;
        counterHolder?.SetActive(false);
        SocialPopupStates.SetButtonInteractable(button, true);
        LoadRequests();
    }

    private void OnLogout(FacebookLogInOutResult result)
    {
        if (!result.success || !Alive(this)) return;
        counterHolder?.SetActive(false);
        SocialPopupStates.SetButtonInteractable(button, false);
    }

    /// <summary>Loads the requests again when logged in (the counter follows).</summary>
    public void CheckRequests()
    {
        if (FacebookManager.instance.IsLoggedIn()) LoadRequests();
    }

    /// <summary>
    /// Loads the requests; while the connectivity is not known yet (right after a login from the settings, the
    /// first probe has not answered) the load waits for the probe's answer, so the counter is not left empty by a
    /// network the game has not yet looked at. Offline, the load still runs and reports none.
    /// </summary>
    private void LoadRequests()
    {
        if (FacebookManager.instance.IsSocialAvailable())
        {
            controller.LoadLivesRequests();
            return;
        }

        int asked = ++loadsAsked;
        Connectivity.Current.Check(_ =>
        {
            if (asked == loadsAsked && Alive(this) && FacebookManager.Exists && FacebookManager.instance.IsLoggedIn()) controller.LoadLivesRequests();
        });
    }

    protected override void OnDestroyed()
    {
        if (FacebookManager.Exists)
        {
            FacebookManager.instance.RemoveLogInListener(OnLogin);
            FacebookManager.instance.RemoveLogOutListener(OnLogout);
        }

        controller?.RemoveRequestsLoadedListener(OnRequestsLoaded);
    }
}
