using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>
/// The privacy choice the settings' privacy link opens ("privacyConsentPopup"): read the policy, agree or decline.
/// The answer goes to the framework's privacy module, which stores and reports it; the current answer is shown.
/// </summary>
public class PrivacyConsentPopup : PopupBase
{
    public const string PRIVACY_CONSENT_POPUP_ID = "privacyConsentPopup";
    public const string STATE_ACCEPTED_KEY = "privacy_consent_state_accepted";
    public const string STATE_DECLINED_KEY = "privacy_consent_state_declined";
    public const string STATE_NONE_KEY = "privacy_consent_state_none";

    public Text stateText;

    protected override void OnCreated()
    {
        base.OnCreated();
        stateText ??= MetaUi.Find<Text>(this, "Body/State");
        Bind("Body/ReadButton", ReadPolicy);
        Bind("Body/AcceptButton", () => Answer(true));
        Bind("Body/DeclineButton", () => Answer(false));
    }

    protected override void OnStart()
    {
        base.OnStart();
        ShowState();
    }

    private void Bind(string path, Action action)
    {
        Button button = MetaUi.Find<Button>(this, path);
        if (button != null) button.OnClick += action;
    }

    /// <summary>Opens the privacy-policy page through the privacy module.</summary>
    public void ReadPolicy() => QZApp.PrivacyPolicy?.OpenPrivacyPolicy();

    /// <summary>Records the player's answer and closes.</summary>
    public void Answer(bool agree)
    {
        QZApp.PrivacyPolicy?.SetConsent(agree);
        ShowState();
        HidePopUp();
    }

    private void ShowState()
    {
        if (stateText == null) return;
        UserConsentState state = QZApp.PrivacyPolicy?.ConsentState ?? UserConsentState.NotAnswered;
        stateText.Value = state switch
        {
            UserConsentState.Accepted => LocalizationSystem.Get(STATE_ACCEPTED_KEY, "You agreed to the privacy policy."),
            UserConsentState.Declined => LocalizationSystem.Get(STATE_DECLINED_KEY, "You did not agree to the privacy policy."),
            _ => LocalizationSystem.Get(STATE_NONE_KEY, "You have not answered yet."),
        };
    }
}
