namespace Lumaris.Services.Zephro;

/// <summary>
/// The advert library's error codes. First digit: source (0 the back-end, 1 rewarded, 2 interstitial);
/// third digit: kind (0 the SDK reported an error, 1 an exception while making the request);
/// fourth digit: operation (0 load, 1 show).
/// </summary>
public static class ZephroErrors
{
    public const string MediatorInitializationProgrammingError = "0001";
    public const string RewardedLoadError = "1000";
    public const string RewardedShowError = "1001";
    public const string RewardedLoadProgrammingError = "1010";
    public const string RewardedShowProgrammingError = "1011";
    public const string InterstitialLoadError = "2000";
    public const string InterstitialShowError = "2001";
    public const string InterstitialLoadProgrammingError = "2010";
    public const string InterstitialShowProgrammingError = "2011";

    public const string UnexpectedInitializationMessage = "Unexpected initialization error.";
    public const string MaxInitializationMessage = "Unexpected error while initializing MAX Mediator.";
    public const string SdkLoadErrorMessage = "Max SDK returned an error trying to load an AD.";
    public const string SdkShowErrorMessage = "Max SDK returned an error trying to show an AD.";
    public const string LoadRequestExceptionMessage = "Exception while creating the load request.";
    public const string ShowRequestExceptionMessage = "Exception while creating the show request.";
}

/// <summary>The advert library's failure record, carried by every load or show failure event.</summary>
public class ZephroException : Exception
{
    public ZephroException(string code, string message, Exception innerException) : base(message, innerException)
    {
        Code = code;
    }

    public ZephroException(string code, string message, string placementId, Exception innerException) : base(message, innerException)
    {
        Code = code;
        PlacementId = placementId;
    }

    /// <summary>One of the codes of <see cref="ZephroErrors"/>.</summary>
    public string Code { get; }

    /// <summary>The SDK's own error number as decimal text, when the SDK reported the failure.</summary>
    public string InternalCode { get; set; }

    /// <summary>The advert unit the failure concerns; absent for initialisation failures.</summary>
    public string PlacementId { get; }

    /// <summary>Anything that helps diagnosis.</summary>
    public object Context { get; set; }

    public override string ToString() => "ZephroException " + Code + " (" + (InternalCode ?? "-") + ") " + Message + " [" + PlacementId + "]";
}
