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

    /// <summary>The play-session source of the shown-advert counters; set by the game before start.</summary>
    public static Func<ISessionStartSource> SessionSource { get; set; } = () => SessionStartHub.Instance;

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
/// Forwards play-session starts to the advert counters. The session module raises
/// <see cref="RaiseSessionStart"/> at every new play session.
/// </summary>
public sealed class SessionStartHub : ISessionStartSource
{
    public static SessionStartHub Instance { get; } = new SessionStartHub();

    public event EventHandler SessionStart;

    public void RaiseSessionStart(object sender) => SessionStart?.Invoke(sender, EventArgs.Empty);
}
