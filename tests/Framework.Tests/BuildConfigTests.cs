/*
 * Checks that BuildConfig accepts a single config record, caches it, and hides key values when
 * printed. Tests either replace the static loader through ResetForTests and read back through Get,
 * or build a record directly and inspect its properties and text. Loader and cache are static, so
 * a test that calls Get has to call ResetForTests first.
 */
using Lumaris.Framework;
using Xunit;

namespace Framework.Tests;

public class BuildConfigTests : FrameworkTestBase
{
    [Fact]
    public void Loads_once_and_caches()
    {
        int loads = 0;
        var record = new BuildConfig { store = StoreName.Amazon };
        // The lambda replaces the asset lookup and counts its runs; loads staying at 1 after two
        // Get calls proves the second answer came from the cache.
        BuildConfig.ResetForTests(() => { loads++; return new[] { record }; });
        Assert.Same(record, BuildConfig.Get());
        Assert.Same(record, BuildConfig.Get());
        Assert.Equal(1, loads);
        Assert.Equal("amazon", record.StoreString);
    }

    [Theory]
    [InlineData(0, "Could not find any BuildConfig. Create a config asset at the resources folder.")]
    [InlineData(2, "Multiple BuildConfig files found. Please remove exceeding configs.")]
    public void Missing_or_duplicated_asset_throws_every_time(int count, string message)
    {
        int loads = 0;
        // A failed lookup is not cached: both Get calls run the loader, so loads ends at 2.
        BuildConfig.ResetForTests(() => { loads++; return Enumerable.Range(0, count).Select(_ => new BuildConfig()).ToArray(); });
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => BuildConfig.Get()).Message);
        Assert.Throws<InvalidOperationException>(() => BuildConfig.Get());
        Assert.Equal(2, loads);
    }

    [Fact]
    public void Shipped_asset_loads_with_empty_outside_service_keys()
    {
        BuildConfig.ResetForTests(null);
        var config = BuildConfig.Get();
        Assert.Equal(StoreName.Google, config.Store);
        foreach (var key in new[] { config.AppsFlyerKey, config.IosAppId, config.GcmNumber, config.FacebookAppid, config.AmplitudeAPIKey,
                     config.SwrveAppKey, config.SwrveAppId, config.AdmobAppIdAndroid, config.AdmobAppIdIos, config.GameBuildKey, config.SenderId, config.AppStoreId })
        {
            Assert.Equal(string.Empty, key);
        }
    }

    [Fact]
    public void Text_form_masks_every_key_and_debug_build_is_not_stored()
    {
        var config = new BuildConfig { appsFlyerKey = "secret-a", amplitudeAPIKey = "secret-b", iosAppId = "123", buildString = "b7", debugLogs = true };
        string text = config.ToString();
        Assert.DoesNotContain("secret", text);
        Assert.DoesNotContain("123", text);
        Assert.Contains("\"appsFlyerKey\": \"***\"", text);
        Assert.Contains("\"buildString\": \"b7\"", text);
        Assert.DoesNotContain("DebugBuild", text);
        Assert.True(text.IndexOf("isRelease", StringComparison.Ordinal) < text.IndexOf("amplitudeAPIKey", StringComparison.Ordinal));

        // The flag is a static delegate, so it is put back in the finally block even when an
        // assertion fails.
        var saved = BuildConfig.DevelopmentBuildFlag;
        try
        {
            BuildConfig.DevelopmentBuildFlag = () => true;
            Assert.True(new BuildConfig().DebugBuild);
            BuildConfig.DevelopmentBuildFlag = () => false;
            // The delegate alone decides here: isRelease = false and debugTools = true do not turn
            // DebugBuild on.
            Assert.False(new BuildConfig { isRelease = false, debugTools = true }.DebugBuild);
        }
        finally
        {
            BuildConfig.DevelopmentBuildFlag = saved;
        }
    }
}
