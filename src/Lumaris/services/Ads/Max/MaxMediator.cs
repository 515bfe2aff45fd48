using Lumaris.Framework;
using Lumaris.Services.Analytics;
using Lumaris.Services.Platform;
using Lumaris.Services.Zephro.Mediators.Max.Analytics;

namespace Lumaris.Services.Zephro.Mediators.Max;

/// <summary>The mediation back-end over the advert mediation SDK.</summary>
public class MaxMediator : IMediator
{
    private readonly string sdkKey;
    private readonly bool hasUserConsent;
    private readonly bool doNotSell;
    private readonly bool isAgeRestrictedUser;
    private readonly bool verboseLogging;
    private readonly MaxInterstitialAdapter interstitial;
    private readonly MaxRewardedAdapter rewarded;
    private MediatorInfoState sharedMediatorInfoState;

    public MaxMediator(string sdkKey, bool hasUserConsent, bool doNotSell, bool isAgeRestrictedUser, bool verboseLogging)
    {
        this.sdkKey = sdkKey;
        this.hasUserConsent = hasUserConsent;
        this.doNotSell = doNotSell;
        this.isAgeRestrictedUser = isAgeRestrictedUser;
        this.verboseLogging = verboseLogging;
        AdMediationSdk.OnSdkInitializedEvent += _ => OnInitialized?.Invoke();
        interstitial = new MaxInterstitialAdapter(this);
        rewarded = new MaxRewardedAdapter(this);
    }

    /// <summary>The play-session service of the shown-advert counters: the facade's session module.</summary>
    public static Func<ISession> SessionSource { get; set; } = () => QZApp.Session ?? SessionStartHub.Instance;

    /// <summary>The object store of the counters.</summary>
    public static Func<IQZObjectSerializer> ObjectStore { get; set; } = () => QZObjectSerializer.Instance;

    /// <summary>The analytics front door of the funnel.</summary>
    public static Func<IAnalytics> AnalyticsSource { get; set; } = () => QZAnalytics.Instance;

    public IInterstitialAdapter Interstitial => interstitial;
    public IRewardedAdapter Rewarded => rewarded;

    public event Action OnInitialized;
    public event Action<ZephroException> OnInitializeFailed;

    public void Initialize()
    {
        try
        {
            AdMediationSdk.SetSdkKey(sdkKey);
            AdMediationSdk.SetVerboseLogging(verboseLogging);
            AdMediationSdk.InitializeSdk();
            AdMediationSdk.SetHasUserConsent(hasUserConsent);
            AdMediationSdk.SetDoNotSell(doNotSell);
            AdMediationSdk.SetIsAgeRestrictedUser(isAgeRestrictedUser);
            interstitial.Initialize();
            rewarded.Initialize();
        }
        catch (Exception e)
        {
            OnInitializeFailed?.Invoke(new ZephroException(ZephroErrors.MediatorInitializationProgrammingError, ZephroErrors.MaxInitializationMessage, e));
        }
    }

    /// <summary>The one counter store of both adapters, built when the first adapter initialises.</summary>
    internal MediatorInfoState SharedMediatorInfoState =>
        sharedMediatorInfoState ??= new MediatorInfoState(10, NativeTimeService.Instance, ObjectStore(), SessionSource());
}

/// <summary>
/// The play-session notification used when the facade has no session module (tools and tests):
/// whoever starts a play session raises <see cref="RaiseSessionStart"/>.
/// </summary>
public sealed class SessionStartHub : ISession
{
    public static SessionStartHub Instance { get; } = new SessionStartHub();

    public event EventHandler SessionStart;

    public void RaiseSessionStart(object sender) => SessionStart?.Invoke(sender, EventArgs.Empty);
}
