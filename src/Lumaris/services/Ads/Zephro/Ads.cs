/*
 * Holds the process-wide advert back-end and relays its initialisation outcome through static
 * events. Initialize stores the back-end, attaches two handlers and starts it. The adapters can be
 * reached from then on, even while Initialized is still false, because that flag waits for the
 * back-end's own report.
 */
namespace Lumaris.Services.Zephro;

/// <summary>The static front of the advert library: one mediation back-end per process.</summary>
public static class Ads
{
    private static IMediator mediator;
    /// <summary>
    /// The same delegate instances are used to subscribe and unsubscribe, so Reset detaches exactly
    /// what Initialize attached.
    /// </summary>
    private static readonly Action initializedHandler = HandleInitialized;
    private static readonly Action<ZephroException> initializeFailedHandler = HandleInitializeFailed;

    /// <summary>True once the back-end reported that it is initialised; false again after a failure.</summary>
    public static bool Initialized { get; private set; }

    public static event Action OnInitialized;
    public static event Action<ZephroException> OnInitializeFailed;

    public static IInterstitialAdapter Interstitial =>
        (mediator ?? throw new InvalidOperationException("Ads: Initialize was not called.")).Interstitial;

    public static IRewardedAdapter Rewarded =>
        (mediator ?? throw new InvalidOperationException("Ads: Initialize was not called.")).Rewarded;

    /// <summary>The back-end given to <see cref="Initialize"/>, or null.</summary>
    public static IMediator Mediator => mediator;

    public static void Initialize(IMediator newMediator)
    {
        mediator = newMediator;
        // Attached before the back-end starts, so that a result reported during its Initialize
        // call is not missed.
        mediator.OnInitialized += initializedHandler;
        mediator.OnInitializeFailed += initializeFailedHandler;
        try
        {
            mediator.Initialize();
        }
        catch (Exception e)
        {
            // Reached only when the back-end lets an exception escape; MaxMediator catches its own
            // and reports them through OnInitializeFailed.
            var failure = new ZephroException(ZephroErrors.MediatorInitializationProgrammingError, ZephroErrors.UnexpectedInitializationMessage, e)
            {
                Context = mediator,
            };
            OnInitializeFailed?.Invoke(failure);
        }
    }

    private static void HandleInitialized()
    {
        Initialized = true;
        OnInitialized?.Invoke();
    }

    private static void HandleInitializeFailed(ZephroException failure)
    {
        Initialized = false;
        OnInitializeFailed?.Invoke(failure);
    }

    /// <summary>Forgets the back-end and every subscriber (tests).</summary>
    internal static void Reset()
    {
        if (mediator != null)
        {
            // Detached first, so that a late report from the old back-end can't change Initialized
            // after the reset.
            mediator.OnInitialized -= initializedHandler;
            mediator.OnInitializeFailed -= initializeFailedHandler;
        }
        mediator = null;
        Initialized = false;
        OnInitialized = null;
        OnInitializeFailed = null;
    }
}
