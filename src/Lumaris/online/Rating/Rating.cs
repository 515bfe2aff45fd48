using System.Globalization;
using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Online;

/// <summary>
/// The rating prompt: reports the player's answer, remembers in the framework's preferences ("qz_rating_disable")
/// that the prompt must not come again once the player rated or refused, and opens the app's store page. A platform
/// without a rating dialog of its own (the desktop) opens the store link of the build settings.
/// </summary>
public class Rating : IRatingProvider, IQZAppComponent
{
    public const string DISABLE_RATING_KEY = "qz_rating_disable";
    public const string ALREADY_ANSWERED = "User already rated the app or doesn't want to review the app.";

    private readonly string storeUrl;
    private readonly IAppAnalytics appAnalytics;
    private readonly Action<string> showScreen;
    private readonly Func<string, bool> openUrl;

    /// <summary>A prompt that opens its screen over the current ones with <paramref name="showScreen"/> and links with <paramref name="openUrl"/> (the platform's when null).</summary>
    public Rating(string storeUrl, IAppAnalytics appAnalytics, Action<string> showScreen = null, Func<string, bool> openUrl = null)
    {
        appAnalytics.ThrowIfNull(nameof(appAnalytics));
        this.storeUrl = storeUrl ?? string.Empty;
        this.appAnalytics = appAnalytics;
        this.showScreen = showScreen;
        this.openUrl = openUrl ?? Device.OpenLink;
    }

    public string StoreUrl => storeUrl;

    public bool IsRatingDisabled => QZPlayerPrefs.Get(DISABLE_RATING_KEY, false);

    public bool ShowNativePopUp() => false;

    public void ShowRatingPopUp(string screen)
    {
        if (IsRatingDisabled)
        {
            QZDebug.Log(ALREADY_ANSWERED, nameof(Rating));
            return;
        }

        if (showScreen == null)
        {
            QZDebug.LogWarning("Rating: no screen opener for " + screen, source: nameof(Rating));
            return;
        }

        showScreen(screen);
    }

    public void RateButton()
    {
        appAnalytics.LogRating(RatingValue.Rate);
        DisableRating();
        if (!openUrl(storeUrl))
        {
            QZDebug.LogWarning("Rating: the store page could not be opened: " + storeUrl, source: nameof(Rating));
        }
    }

    public void LaterButton() => appAnalytics.LogRating(RatingValue.Later);

    public void NeverButton()
    {
        appAnalytics.LogRating(RatingValue.Never);
        DisableRating();
    }

    public void ClearUserRatingHistory() => QZPlayerPrefs.Set(DISABLE_RATING_KEY, false);

    private static void DisableRating() => QZPlayerPrefs.Set(DISABLE_RATING_KEY, true);

    public void Initialize()
    {
    }

    public void Shutdown()
    {
    }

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

    public bool Initialized() => true;
}

public static class RatingFactory
{
    public const string ANDROID_STORE_LINK = "https://play.google.com/store/apps/details?id={0}";
    public const string IPHONE_STORE_LINK = "itms-apps://itunes.apple.com/app/id{0}";

    /// <summary>A rating prompt with the store link of the running platform: on the desktop the build settings' store page.</summary>
    public static Rating Create(IAppAnalytics appAnalytics, Action<string> showScreen = null) =>
        new(StoreLink(BuildConfig.Get()), appAnalytics, showScreen);

    /// <summary>The store link of the build settings for the desktop, or the mobile stores' links filled with the build's ids.</summary>
    public static string StoreLink(BuildConfig config, string platform = null)
    {
        switch (platform)
        {
            case "android":
                return string.Format(CultureInfo.InvariantCulture, ANDROID_STORE_LINK, Device.AppId);
            case "iphone":
                return string.Format(CultureInfo.InvariantCulture, IPHONE_STORE_LINK, config.iosAppId);
            default:
                return config.storeUrl;
        }
    }
}
