/*
 * Keeps the player's privacy answer, reports changes to it and opens the two legal pages.
 * Initialize must run first: it loads the stored answer and decides whether start-up has to wait
 * for a consent step, and Initialized tells the caller when that wait is over. Later answers come
 * through SetConsent, which stores the new state and then hands the old and new states to the
 * analytics class. The page methods fill a link template with the app id and language, open it and
 * log the opening.
 */
using System.Globalization;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Services.Analytics;

namespace Lumaris.Online;

/// <summary>The privacy module's analytics.</summary>
public interface IPrivacyPolicyAnalytics
{
    void LogPrivacyConsentChanged(UserConsentState previousStatus, UserConsentState newStatus);

    void LogTermsOfServiceOpened();

    void LogPrivacyPolicyOpened();
}

/// <summary>The consent change and page events, sent through the analytics front door.</summary>
public class PrivacyPolicyAnalytics : IPrivacyPolicyAnalytics
{
    public const string CONSENT_CHANGED = "qz_privacy_consent_changed";
    public const string PREVIOUS_STATUS = "previous_status";
    public const string NEW_STATUS = "new_status";
    public const string OPENED_PRIVACY_POLICY = "qz_opened_pp";
    public const string OPENED_TERMS_OF_SERVICE = "qz_opened_tos";
    public const string NOT_ANSWERED_REFUSED = "newStatus can not be NotAnswered.";

    private readonly IAnalytics analytics;

    public PrivacyPolicyAnalytics(IAnalytics analytics)
    {
        analytics.ThrowIfNull(nameof(analytics));
        this.analytics = analytics;
    }

    /// <summary>
    /// The three states are sent as booleans, true only for Accepted. Going from Accepted to
    /// Declined sends new_status false and previous_status true; a first answer of Accepted sends
    /// new_status true alone. NotAnswered as the new state throws, since it would otherwise be sent
    /// as false and look like a refusal.
    /// </summary>
    public void LogPrivacyConsentChanged(UserConsentState previousStatus, UserConsentState newStatus)
    {
        if (newStatus == UserConsentState.NotAnswered)
        {
            throw new ArgumentException(NOT_ANSWERED_REFUSED, nameof(newStatus));
        }

        var parameters = new List<AnalyticsParameter> { new(NEW_STATUS, newStatus == UserConsentState.Accepted) };
        // Before the first answer there is no earlier yes or no, so the parameter is left out and
        // a first choice can be told from a changed one.
        if (previousStatus != UserConsentState.NotAnswered)
        {
            parameters.Add(new AnalyticsParameter(PREVIOUS_STATUS, previousStatus == UserConsentState.Accepted));
        }

        analytics.SendEvent(CONSENT_CHANGED, parameters);
    }

    public void LogTermsOfServiceOpened() => analytics.SendEvent(OPENED_TERMS_OF_SERVICE, new List<AnalyticsParameter>());

    public void LogPrivacyPolicyOpened() => analytics.SendEvent(OPENED_PRIVACY_POLICY, new List<AnalyticsParameter>());
}

/// <summary>
/// The player's privacy consent (not answered, declined, accepted), kept in the framework's object store under
/// "_QZ_PrivacyPolicyConsentState", and the privacy-policy and terms-of-service pages. Start-up waits for a consent
/// step only when the game supplies one and no answer is stored; this game supplies none, so the module is
/// initialised at once and the player's choice comes from the settings.
/// </summary>
public class PrivacyPolicy : IPrivacyPolicy, IQZAppComponent
{
    public const string PRIVACY_POLICY_CONSENT_STATE_KEY = "_QZ_PrivacyPolicyConsentState";
    public const string CONSENT_CHANGED = "Consent changed. Previous: {0} New: {1}";

    private readonly IUserConsentSolver userConsentSolver;
    private readonly IQZObjectSerializer serializer;
    private readonly IPrivacyPolicyAnalytics analytics;
    private readonly IWebRequests webRequests;
    private readonly IPrivacyPolicyCustomUrl privacyPolicyCustomUrl;
    private readonly string defaultPrivacyPolicyUrl;
    private readonly string defaultTermsOfServiceUrl;
    /// <summary>
    /// Volatile because the continuation in Initialize sets it from a thread-pool thread while
    /// Initialized may be polled on another.
    /// </summary>
    private volatile bool initialized;
    private UserConsentState consentState;

    /// <summary>The default page templates ({0} app id, {1} language) are the build settings' unless given.</summary>
    public PrivacyPolicy(IUserConsentSolver userConsentSolver, IQZObjectSerializer serializer, IPrivacyPolicyAnalytics analytics,
        IWebRequests webUtils, IPrivacyPolicyCustomUrl privacyPolicyCustomUrl, string defaultPrivacyPolicyUrl = null, string defaultTermsOfServiceUrl = null)
    {
        serializer.ThrowIfNull(nameof(serializer));
        analytics.ThrowIfNull(nameof(analytics));
        webUtils.ThrowIfNull(nameof(webUtils));
        this.userConsentSolver = userConsentSolver;
        this.serializer = serializer;
        this.analytics = analytics;
        webRequests = webUtils;
        this.privacyPolicyCustomUrl = privacyPolicyCustomUrl;
        // The build settings are read only for a template that was not passed in.
        this.defaultPrivacyPolicyUrl = defaultPrivacyPolicyUrl ?? BuildConfig.Get().privacyPolicyUrl;
        this.defaultTermsOfServiceUrl = defaultTermsOfServiceUrl ?? BuildConfig.Get().termsOfServiceUrl;
    }

    public bool HasConsented => consentState == UserConsentState.Accepted;

    public UserConsentState ConsentState => consentState;

    public void Initialize()
    {
        initialized = false;
        consentState = serializer.LoadAndDeserialize<UserConsentState>(PRIVACY_POLICY_CONSENT_STATE_KEY);
        // A stored number that matches no member of the enum counts as no answer, so the later
        // checks only meet known states.
        if (!Enum.IsDefined(consentState))
        {
            consentState = UserConsentState.NotAnswered;
        }

        // A stored answer, or the lack of a solver, ends initialisation within this call;
        // otherwise it ends when the solver's task does.
        if (consentState != UserConsentState.NotAnswered || userConsentSolver == null)
        {
            initialized = true;
            return;
        }

        Task solving;
        try
        {
            // A solver that returns no task is treated as having finished already, so the
            // continuation below can be attached either way.
            solving = userConsentSolver.SolveConsent() ?? Task.CompletedTask;
        }
        catch (Exception e)
        {
            // This catches a solver that throws before handing back its task. The error is logged
            // and start-up goes on with the consent still unanswered.
            QZDebug.LogError(e.Message, source: nameof(PrivacyPolicy));
            initialized = true;
            return;
        }

        // Success, failure and cancellation all end the wait, so a broken consent step cannot hold
        // up start-up. The task itself carries no answer: the state changes only if SetConsent is
        // called.
        solving.ContinueWith(t =>
        {
            if (t.IsFaulted || t.IsCanceled)
            {
                // A cancelled task has a null Exception, which is why a fixed text stands behind
                // it.
                QZDebug.LogError(t.Exception?.GetBaseException().Message ?? "The consent step was cancelled.", source: nameof(PrivacyPolicy));
            }

            initialized = true;
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// The old state is copied before it is overwritten, since both the log and the analytics need
    /// the pair. The new state is saved before it is reported.
    /// </summary>
    public void SetConsent(bool agree)
    {
        UserConsentState previous = consentState;
        consentState = agree ? UserConsentState.Accepted : UserConsentState.Declined;
        serializer.SerializeAndSave(PRIVACY_POLICY_CONSENT_STATE_KEY, consentState);
        QZDebug.Log(string.Format(CultureInfo.InvariantCulture, CONSENT_CHANGED, previous, consentState), nameof(PrivacyPolicy));
        analytics.LogPrivacyConsentChanged(previous, consentState);
    }

    public void OpenPrivacyPolicy()
    {
        // When a custom-URL object was supplied it alone provides the template; the default serves
        // only when there is no such object.
        webRequests.OpenURL(FillLink(privacyPolicyCustomUrl != null ? privacyPolicyCustomUrl.PRIVACY_POLICY_URL : defaultPrivacyPolicyUrl));
        analytics.LogPrivacyPolicyOpened();
    }

    public void OpenTermsOfService()
    {
        webRequests.OpenURL(FillLink(privacyPolicyCustomUrl != null ? privacyPolicyCustomUrl.TERMS_OF_SERVICE_URL : defaultTermsOfServiceUrl));
        analytics.LogTermsOfServiceOpened();
    }

    /// <summary>The template with the application identifier and the system language, both escaped for a query.</summary>
    public static string FillLink(string template) => string.Format(CultureInfo.InvariantCulture, template ?? string.Empty,
        Uri.EscapeDataString(Device.AppId), Uri.EscapeDataString(Device.SystemLanguage));

    public bool Initialized() => initialized;

    /// <summary>
    /// Only the ready flag is dropped; the loaded answer stays readable through ConsentState and
    /// HasConsented.
    /// </summary>
    public void Shutdown() => initialized = false;

    public void NotifyAppPause()
    {
    }

    public void NotifyAppResume()
    {
    }

    public void NotifyGotFocus()
    {
    }

    public void NotifyLostFocus()
    {
    }

    public void ForcePersist()
    {
    }
}
