/*
 * Follows events, user properties, screens and purchases from QZAnalytics to the recorders of the
 * back ends behind it. A typical test sends something through QZAnalytics.Instance and then
 * compares what the social, app services, install attribution and purchase attribution recorders
 * hold. The rest cover the console text, the unique string, the record files and the tracker
 * component. Some steps depend on engine frames or on a restart, so those tests step or start the
 * engine themselves.
 */
using System.Text.RegularExpressions;
using Lumaris.Engine;
using Lumaris.Services.Analytics;
using Lumaris.Services.Platform;
using Services.Tests.Support;

namespace Services.Tests;

public class AnalyticsTests : ServicesFixture
{
    private static List<AnalyticsParameter> Params(params AnalyticsParameter[] p) => p.ToList();

    /// <summary>
    /// With no parameters the brackets close on the same line. From one on, each parameter starts a
    /// new indented line, and a comma stands only between two of them, never after the last.
    /// </summary>
    [Theory]
    [InlineData(0, "[e:]")]
    [InlineData(1, "[e:\n    k0 = 0]")]
    [InlineData(2, "[e:\n    k0 = 0,\n    k1 = 1]")]
    public void Console_line_lists_one_line_per_parameter_with_commas_between(int count, string expected)
    {
        var p = Enumerable.Range(0, count).Select(i => new AnalyticsParameter("k" + i, i)).ToList();

        Assert.Equal(expected, QZAnalytics.CreateEventLogString("e", p));
    }

    [Fact]
    public void Console_line_shows_each_parameters_key_and_value_whatever_the_culture()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        // German formatting would write 2.5 as "2,5", so this culture exposes any number formatted
        // without an invariant culture. The finally block puts the old culture back even when the
        // assertion fails.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var p = Params(new AnalyticsParameter("screen", "MapScene"), new AnalyticsParameter("price", 2.5), new AnalyticsParameter("won", true),
                new AnalyticsParameter("name", (string)null));
            Assert.Equal("[shown:\n    screen = MapScene,\n    price = 2.5,\n    won = 1,\n    name = null]", QZAnalytics.CreateEventLogString("shown", p));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Parameters_store_null_text_as_null_and_flags_as_numbers()
    {
        // The cast picks the text constructor, as a bare null names no type. The stored value is
        // the four-letter word "null", not a null reference.
        Assert.Equal("null", new AnalyticsParameter("k", (string)null).parameterValue);
        Assert.Equal(1.0, new AnalyticsParameter("t", true).parameterValue);
        Assert.Equal(0.0, new AnalyticsParameter("f", false).parameterValue);
        Assert.Equal(ParameterType.DOUBLE, new AnalyticsParameter("f", false).parameterType);
    }

    [Fact]
    public void Events_reach_the_default_back_ends_and_the_attribution_back_end_in_order()
    {
        var p = Params(new AnalyticsParameter("name", "x"), new AnalyticsParameter("count", 3.0), new AnalyticsParameter("on", true));

        QZAnalytics.Instance.SendEvent("my_event", p);

        var social = Assert.Single(SocialSdk.Recorder.OfKind("event"));
        // The flag arrives as 1.0 because it was already turned into a number when the parameter
        // was built.
        Assert.Equal(new object[] { "x", 3.0, 1.0 }, social.Parameters.Select(kv => kv.Value));
        var app = Assert.Single(Events("my_event"));
        Assert.Equal(new[] { "name", "count", "on" }, app.Keys);
        var attribution = Assert.Single(InstallAttributionSdk.Recorder.OfKind("event"));
        Assert.Equal("my_event", attribution.Name);
        // Purchase attribution takes no part in ordinary events.
        Assert.Empty(PurchaseAttributionSdk.Recorder.OfKind("event"));
        Assert.Contains(EngineConsole.Recent, r => r.Message.StartsWith("[my_event:\n", StringComparison.Ordinal));
    }

    [Fact]
    public void The_social_sdk_is_initialised_asynchronously_and_then_told_the_app_was_activated()
    {
        // Reading Instance is enough to create the service and start the set-up. Collection is
        // enabled at once, while the social SDK becomes ready only in later frames, so its flag
        // must still be false here.
        _ = QZAnalytics.Instance;
        Assert.False(SocialSdk.IsInitialized);
        Assert.True(AppServicesAnalytics.CollectionEnabled);

        StepUntil(() => SocialSdk.Recorder.OfKind("activate").Count == 1);
        Assert.True(SocialSdk.IsInitialized);
        Assert.Equal("QZAnalytics", Lumaris.Engine.SceneObject.Find("QZAnalytics")?.Name);
    }

    [Fact]
    public void An_empty_platform_list_reaches_only_the_attribution_back_end_even_without_parameters()
    {
        // An empty list is not the same as leaving the argument out: it switches off the default
        // back ends. Install attribution still gets the event because it does not depend on the
        // list.
        QZAnalytics.Instance.SendEvent("solo", new List<AnalyticsParameter>(), new List<string>());

        Assert.Empty(SocialSdk.Recorder.OfKind("event"));
        Assert.Empty(Events());
        var attribution = Assert.Single(InstallAttributionSdk.Recorder.OfKind("event"));
        Assert.Empty(attribution.Parameters);
    }

    [Fact]
    public void A_repeated_key_keeps_its_last_value_for_attribution_and_everyone_still_gets_the_event()
    {
        // Attribution looks values up by key, so the second "k" replaces the first. The repeat
        // must not throw, or the event would be lost.
        QZAnalytics.Instance.SendEvent("dup", Params(new AnalyticsParameter("k", "first"), new AnalyticsParameter("k", "last")));

        Assert.Single(Events("dup"));
        var attribution = Assert.Single(InstallAttributionSdk.Recorder.OfKind("event"));
        Assert.Equal("last", attribution["k"]);
    }

    [Fact]
    public void An_unknown_platform_is_a_programming_error()
    {
        // A misspelt platform name throws to the caller and is not skipped silently.
        Assert.Throws<KeyNotFoundException>(() => QZAnalytics.Instance.SendEvent("e", Params(), new List<string> { "Nope" }));
    }

    [Fact]
    public void A_social_sdk_failure_is_a_console_warning_and_the_other_back_ends_still_send()
    {
        // Makes the next social event throw. The failure must end as a console warning inside that
        // back end, so the app services still record the event.
        SocialSdk.FailNextEvent = new InvalidOperationException("boom");

        QZAnalytics.Instance.SendEvent("e", Params());

        Assert.Contains(EngineConsole.Recent, r => r.Level == LogLevel.Warning && r.Message.StartsWith("QZAnalyticsFacebook:") && r.Message.Contains("boom"));
        Assert.Single(Events("e"));
    }

    [Fact]
    public void Increments_add_up_across_runs_through_the_engine_preferences()
    {
        QZAnalytics.Instance.IncrementUserProperty("cumulative_sessions", 1);
        Assert.Equal("1", AppServicesAnalytics.UserProperties["cumulative_sessions"]);
        // The total has to be saved before the restart. Starting the engine with keepData and
        // resetting the services leaves only the preferences to carry the 1 over, so the next
        // increment gives 1 + 1 = 2.
        Prefs.Save();

        StartEngine(keepData: true);
        ResetServices();
        QZAnalytics.Instance.IncrementUserProperty("cumulative_sessions", 1);

        Assert.Equal("2", AppServicesAnalytics.UserProperties["cumulative_sessions"]);
        Assert.Contains(EngineConsole.Recent, r => r.Message == "Setting user property cumulative_sessions to 2");
    }

    [Fact]
    public void User_properties_go_to_the_default_platforms_and_only_the_app_services_keep_them()
    {
        QZAnalytics.Instance.SetUserProperty("current_sc", "500");

        Assert.Equal("500", AppServicesAnalytics.UserProperties["current_sc"]);
        // The social back end is also a default platform but records nothing for a user property.
        Assert.Empty(SocialSdk.Recorder.OfKind("user_property"));
    }

    [Fact]
    public void Screen_changes_log_a_screen_view_named_after_the_active_scene()
    {
        Scenes.Register("MapScene", _ => { });
        Scenes.Load("MapScene");

        QZAnalytics.Instance.SetScreen("preGame");

        var view = Assert.Single(Events("screen_view"));
        // The scene name is the parameter's key and the screen name its value, so the event holds
        // MapScene = preGame. A reader expecting a fixed key would find none.
        Assert.Equal(new[] { "MapScene" }, view.Keys);
        Assert.Equal("preGame", view["MapScene"]);
        Assert.Contains(EngineConsole.Recent, r => r.Message == "SetScreen :: preGame");
    }

    /// <summary>
    /// An invalid purchase is not reported even in a release build, and a valid one is not reported
    /// in a development build. Only the last case passes both conditions.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, true, 0)]
    [InlineData(true, false, 1)]
    public void Purchases_are_reported_only_when_valid_and_outside_development_builds(bool isValid, bool developmentBuild, int expected)
    {
        // The build kind is fixed when the engine starts, so the engine is started with the case's
        // flag before the services are reset and used.
        StartEngine(developmentBuild);
        ResetServices();

        QZAnalytics.Instance.LogPurchase("coins_1", 4.99m, "EUR", isValid);

        Assert.Equal(expected, SocialSdk.Recorder.OfKind("purchase").Count);
        Assert.Equal(expected, InstallAttributionSdk.Recorder.OfKind("revenue").Count);
        var af = PurchaseAttributionSdk.Recorder.OfKind("event").Where(e => e.Name == "af_purchase").ToList();
        Assert.Equal(expected, af.Count);
        if (expected == 1)
        {
            Assert.Equal(new[] { "af_revenue", "af_content_type", "af_content_id", "af_currency" }, af[0].Keys);
            // The decimal price reaches this back end as text with a point.
            Assert.Equal("4.99", af[0]["af_revenue"]);
        }
    }

    [Fact]
    public void Unique_string_is_device_id_then_date_and_time_then_ten_letters_or_digits()
    {
        string id = QZAnalytics.GenerateUniqueString();
        string device = Device.DeviceId;

        Assert.StartsWith(device, id);
        string rest = id.Substring(device.Length);
        // After the device id come 19 characters of date and time and then 10 letters or digits,
        // 29 in all.
        Assert.Matches(new Regex(@"^\d{2}/\d{2}/\d{4} \d{2}:\d{2}:\d{2}[a-zA-Z0-9]{10}$"), rest);
        // Two calls can fall within the same second, so the ten trailing characters are what keeps
        // the strings apart.
        Assert.NotEqual(id, QZAnalytics.GenerateUniqueString());
    }

    [Fact]
    public void Records_are_written_as_json_lines_one_file_per_sdk_and_session()
    {
        PlatformSettings.WriteRecords = true;
        QZAnalytics.Instance.SendEvent("filed", Params(new AnalyticsParameter("a", "x"), new AnalyticsParameter("b", 2.5)));
        JsonLinesWriter.Flush();

        string file = AppServicesAnalytics.Recorder.FilePath;
        Assert.StartsWith(Path.Combine(dataDir, "Analytics"), file);
        string line = Assert.Single(File.ReadAllLines(file));
        Assert.Contains("\"name\":\"filed\"", line);
        // Text is written in quotes and a double as a bare number, each with its type beside it,
        // and the parameters keep the order in which they were sent.
        Assert.Contains("{\"key\":\"a\",\"type\":\"string\",\"value\":\"x\"},{\"key\":\"b\",\"type\":\"double\",\"value\":2.5}", line);
    }

    [Fact]
    public void The_app_tracker_starts_the_purchase_attribution_sdk_with_the_build_keys_on_its_first_frame()
    {
        var host = new SceneObject("Tracker");
        host.AddComponent<App.AppTracker>();
        // Adding the component does not start the SDK; that happens in the first engine step, so
        // the check must come before it.
        Assert.False(PurchaseAttributionSdk.Started);

        engine.Step();

        Assert.True(PurchaseAttributionSdk.Started);
        Assert.Equal(Lumaris.Framework.BuildConfig.Get().appsFlyerKey, PurchaseAttributionSdk.DevKey);
        Assert.Equal(Device.AppId, PurchaseAttributionSdk.AppId);
        Assert.True(host.ActiveSelf);
        Assert.NotNull(host.GetComponent<AppsFlyerWrapper.AppTracker>().AppsFlyerKey);
    }
}
