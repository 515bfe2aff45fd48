using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Services.Analytics;

/// <summary>Components the game places in its scenes for analytics.</summary>
public static class App
{
    /// <summary>
    /// Starts the purchase-attribution SDK with the keys of the build configuration: when it first
    /// runs it adds the SDK's tracker to its own (briefly deactivated) object, so the tracker's
    /// creation step already sees the keys.
    /// </summary>
    public sealed class AppTracker : Behaviour
    {
        protected override void OnStart()
        {
            var host = SceneObject;
            host.SetActive(false);
            var config = BuildConfig.Get();
            var tracker = host.AddComponent<AppsFlyerWrapper.AppTracker>();
            tracker.AppsFlyerKey = config.appsFlyerKey;
            tracker.IosAppId = config.iosAppId;
            tracker.GcmNumber = config.gcmNumber;
            host.SetActive(true);
        }
    }
}
