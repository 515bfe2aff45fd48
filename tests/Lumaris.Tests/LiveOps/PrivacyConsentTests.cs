/*
 * Drives the privacy choice from the settings popup through to storage and analytics. The
 * constructor puts a recorder in place of the device's link opener and installs an initialized
 * PrivacyPolicy in QZApp; Dispose takes the module out again before the base teardown. OpenChoice
 * walks from the settings to the choice popup, and the checks read the module's state, the
 * serializer and the recorded analytics.
 */
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.LiveOps;
using Lumaris.Online;
using Xunit;

namespace Lumaris.Tests.LiveOps;

/// <summary>The settings' privacy link leads to the privacy choice, which the privacy module stores and reports.</summary>
public class PrivacyConsentTests : MetaTestBase
{
    private readonly List<string> opened = new();
    private readonly PrivacyPolicy privacy;

    public PrivacyConsentTests()
    {
        Device.LinkOpener = uri =>
        {
            opened.Add(uri.AbsoluteUri);
            return true;
        };
        privacy = new PrivacyPolicy(null, QZObjectSerializer.Instance, new PrivacyPolicyAnalytics(Analytics), new WebRequests(), null);
        privacy.Initialize();
        // With a module installed here the settings' privacy button leads to the choice popup.
        // SettingsPopupTests installs none, and there the same button opens the page itself.
        QZApp.PrivacyPolicy = privacy;
    }

    public override void Dispose()
    {
        QZApp.PrivacyPolicy = null;
        base.Dispose();
    }

    private PrivacyConsentPopup OpenChoice()
    {
        SettingsScreenFlow.instance.ShowSettings();
        Settle();
        Click(Shown<SettingsPopup>(SettingsScreenFlow.SETTINGS_POPUP_ID), "Body/PrivacyButton");
        Settle();
        return Shown<PrivacyConsentPopup>(PrivacyConsentPopup.PRIVACY_CONSENT_POPUP_ID);
    }

    [Fact]
    public void ReadingOpensThePolicyPageAndAgreeingRecordsTheChoice()
    {
        PrivacyConsentPopup popup = OpenChoice();
        Assert.NotNull(popup);
        Assert.Equal("You have not answered yet.", popup.stateText.Value);

        Click(popup, "Body/ReadButton");
        Assert.Single(opened);
        Assert.StartsWith("https://lumaris.example/privacy?app=", opened[0]);
        Assert.Single(Analytics.Named(PrivacyPolicyAnalytics.OPENED_PRIVACY_POLICY));

        Click(popup, "Body/AcceptButton");
        Settle();

        Assert.True(privacy.HasConsented);
        Assert.Equal(UserConsentState.Accepted, QZObjectSerializer.Instance.LoadAndDeserialize<UserConsentState>(PrivacyPolicy.PRIVACY_POLICY_CONSENT_STATE_KEY));
        // A first answer has no earlier state to report, so the new status is the sole parameter.
        var change = Assert.Single(Analytics.Named(PrivacyPolicyAnalytics.CONSENT_CHANGED));
        Assert.Equal(new[] { PrivacyPolicyAnalytics.NEW_STATUS }, change.parameters.Select(p => p.parameterKey));
        Assert.Null(Shown<PrivacyConsentPopup>(PrivacyConsentPopup.PRIVACY_CONSENT_POPUP_ID));
    }

    [Fact]
    public void DecliningAfterAgreeingSendsBothStatesAndTheChoiceShowsNextTime()
    {
        // Answered on the module before the popup opens, because the state text is checked right
        // after opening.
        privacy.SetConsent(true);
        PrivacyConsentPopup popup = OpenChoice();
        Assert.Equal("You agreed to the privacy policy.", popup.stateText.Value);

        Click(popup, "Body/DeclineButton");
        Settle();

        Assert.Equal(UserConsentState.Declined, privacy.ConsentState);
        // Taking the last change keeps an event from the direct SetConsent call above from being
        // mistaken for the decline.
        var last = Analytics.Named(PrivacyPolicyAnalytics.CONSENT_CHANGED)[^1].parameters;
        Assert.Equal(new object[] { 0.0, 1.0 }, last.Select(p => p.parameterValue));
        Assert.Empty(opened);
    }
}
