using Lumaris.Services.Analytics;
using Lumaris.Services.Bootstrap;
using Lumaris.Services.Platform;
using Lumaris.Services.RemoteConfig;
using Services.Tests.Support;

namespace Services.Tests;

public class RemoteConfigModuleTests : ServicesFixture
{
    /// <summary>A remote source whose fetch ends only when the test says so.</summary>
    private sealed class ManualSource : IRemoteConfigSystem
    {
        public readonly Dictionary<string, string> values = new Dictionary<string, string>();
        public event EventHandler OnCompleteFetch;
        public void Complete() => OnCompleteFetch?.Invoke(this, EventArgs.Empty);
        public void Initialize() { }
        public void LoadAndSetRemoteConfigDefaultValues() { }
        public void Fetch() { }
        public void ApplyFetchedData() { }
        public void SetDeveloperMode() { }
        public bool HasKeyValue(string key) => values.ContainsKey(key);
        public string GetStringValue(string key) => values[key];
        public bool GetBooleanValue(string key) => bool.Parse(values[key]);
        public double GetDoubleValue(string key) => double.Parse(values[key]);
    }

    private sealed class PropertySink : IUserPropertyManager
    {
        public readonly List<(string, string)> set = new List<(string, string)>();
        public void SetUserProperty(string propertyName, string propertyValue) => set.Add((propertyName, propertyValue));
        public void IncrementUserProperty(string propertyName, int increment) { }
    }

    private readonly PropertySink properties = new PropertySink();

    private void UseAssets(params (string file, string json)[] assets)
    {
        string root = Path.Combine(Path.GetTempPath(), "lumaris-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, RemoteConfigSystem.RESOURCE_FOLDER));
        foreach (var (file, json) in assets) File.WriteAllText(Path.Combine(root, RemoteConfigSystem.RESOURCE_FOLDER, file), json);
        StartEngine(assetsRoot: root);
        ResetServices();
        QZRemoteConfig.UserProperties = () => properties;
    }

    private QZRemoteConfig StartModule(ManualSource source)
    {
        QZRemoteConfig.SourceFactory = () => source;
        var module = new QZRemoteConfig();
        module.Initialize();
        return module;
    }

    [Fact]
    public void Without_an_answer_the_module_times_out_after_20_seconds_once()
    {
        UseAssets(("a.json", "{\"k\":1}"));
        var source = new ManualSource();
        var module = StartModule(source);

        engine.StepSeconds(19.9f);
        Assert.False(module.Initialized());

        engine.StepSeconds(0.2f);
        Assert.True(module.Initialized());
        Assert.Contains(QZRemoteConfig.TIMEOUT_WARNING, Lines("warning"));
        Assert.Contains("Fetch Completed. Timeout: True.", Lines("verbose"));

        // A fetch answer after the time-out changes nothing.
        source.values["experiment_1"] = "A";
        source.Complete();
        Assert.Equal(1, Count("verbose", "Initialized: True"));
        Assert.Empty(properties.set);
    }

    [Fact]
    public void First_fetch_result_completes_and_a_later_time_out_is_ignored()
    {
        UseAssets(("a.json", "{\"k\":1}"));
        var source = new ManualSource();
        var module = StartModule(source);
        engine.StepSeconds(1f);

        source.Complete();
        Assert.True(module.Initialized());
        engine.StepSeconds(25f);

        Assert.Equal(1, Count("verbose", "Initialized: True"));
        Assert.Contains("Fetch Completed. Timeout: False.", Lines("verbose"));
        Assert.DoesNotContain(QZRemoteConfig.TIMEOUT_WARNING, Lines("warning"));
    }

    [Fact]
    public void Experiment_properties_skip_empty_markers_and_set_real_values()
    {
        UseAssets(("experiments.json", "{\"experiment_1\":\"empty\",\"experiment_2\":\"empty\",\"experiment_3\":\"empty\",\"experiment_4\":\"control\"}"));
        var source = new ManualSource();
        source.values["experiment_2"] = "empty";
        source.values["experiment_3"] = "B";
        StartModule(source);

        source.Complete();

        // experiment_1 keeps its packaged quoted "empty"; experiment_4 is a packaged value of its own.
        Assert.Equal(new[] { ("experiment_3", "B"), ("experiment_4", "control") }, properties.set);
    }

    [Fact]
    public void Reads_merge_remote_over_default_and_fall_back_with_their_log_lines()
    {
        UseAssets(("lives.json", "{\"Lives\":{\"refillPrice\":900,\"lifeRefillTime\":30}}"));
        var source = new ManualSource();
        source.values["Lives"] = "{\"refillPrice\":500}";
        source.values["OnlyRemote"] = "[1,2]";
        var module = StartModule(source);

        Assert.Equal("{\"refillPrice\":\"500\",\"lifeRefillTime\":\"30\"}", module.GetValue("Lives"));
        Assert.Equal("[1,2]", module.GetValue("OnlyRemote"));

        source.values.Remove("Lives");
        Assert.Equal("{\"refillPrice\":\"900\",\"lifeRefillTime\":\"30\"}", module.GetValue("Lives"));
        Assert.Contains("Lives key not found in remote falling back to default", Lines("verbose"));

        Assert.Equal(string.Empty, module.GetValue("Missing"));
        Assert.Contains("Missing key not found in default values!", Lines("error"));
        Assert.False(module.TryGetDefaultValue("Missing", out var none));
        Assert.Equal(string.Empty, none);
    }

    /// <summary>Filled by the remote-configuration reader under test.</summary>
    public sealed class Record
    {
        public int price;
        public float minutes;
        public bool enabled;
        public string flag;
        public List<int> stages;
    }

    [Fact]
    public void Typed_reads_accept_numbers_and_booleans_written_as_strings()
    {
        UseAssets(("r.json", "{\"R\":{\"price\":900,\"minutes\":30.5,\"enabled\":true,\"flag\":\"true\",\"stages\":[3,5]}}"));
        var module = StartModule(new ManualSource());

        var record = module.GetValue<Record>("R");

        Assert.Equal(900, record.price);
        Assert.Equal(30.5f, record.minutes);
        Assert.True(record.enabled);
        Assert.Equal("true", record.flag);
        Assert.Equal(new[] { 3, 5 }, record.stages);
    }

    [Theory]
    // a member written twice on the remote side, at the top and inside a member, reads as its last value
    [InlineData("{\"price\":1,\"price\":500,\"stages\":[1],\"stages\":[7,8]}", "{\"price\":900,\"minutes\":30,\"stages\":[3]}", 500, 30f, new[] { 7, 8 })]
    // written twice in the packaged default, with a remote value that lacks it
    [InlineData("{\"minutes\":2}", "{\"price\":900,\"price\":950,\"minutes\":30,\"stages\":[3]}", 950, 2f, new[] { 3 })]
    // the remote value is of another kind than its twice-written default: the default, last member wins
    [InlineData("[1]", "{\"price\":900,\"minutes\":30,\"minutes\":31,\"stages\":[3]}", 900, 31f, new[] { 3 })]
    public void A_member_written_twice_reads_as_the_last_one(string remote, string packaged, int price, float minutes, int[] stages)
    {
        UseAssets(("r.json", "{\"R\":" + packaged + "}"));
        var source = new ManualSource();
        source.values["R"] = remote;
        var module = StartModule(source);

        var record = module.GetValue<Record>("R");

        Assert.NotNull(record);
        Assert.Equal(price, record.price);
        Assert.Equal(minutes, record.minutes);
        Assert.Equal(stages, record.stages);
    }

    [Fact]
    public void Typed_read_of_a_missing_key_is_null_with_the_assertion_line()
    {
        UseAssets(("r.json", "{\"R\":{}}"));
        var module = StartModule(new ManualSource());

        Assert.Null(module.GetValue<Record>("Nope"));
        Assert.Contains(Lumaris.Framework.LogManagement.GetLogHistory(50), l => l.Contains("Cant get key Nope on Services.Tests.RemoteConfigModuleTests+Record type!"));
    }

    [Fact]
    public void Duplicate_packaged_keys_log_once_and_keep_the_first_asset()
    {
        UseAssets(("a.json", "{\"k\":\"first\",\"x\":1}"), ("b.json", "{\"k\":\"second\"}"), ("c.json", "[1,2]"));

        var defaults = RemoteConfigSystem.GetDefaultValues();

        Assert.Equal("\"first\"", defaults["k"]);
        Assert.Equal("\"1\"", defaults["x"]);
        Assert.Single(Lines("error"), l => l == "Remote config: key [k] is duplicated in default values!");
        Assert.Single(Lines("error"), l => l.Contains("c is not one JSON object"));
        Assert.Same(defaults, RemoteConfigSystem.GetDefaultValues());
    }

    [Fact]
    public void Without_resolved_app_services_the_packaged_defaults_serve_alone()
    {
        UseAssets(("a.json", "{\"k\":{\"v\":1}}"));
        AppServicesSdk.ConfiguredStatus = DependencyStatus.UnavailableMissing;
        QZFirebase.CheckFirebaseDependencies();
        StepUntil(() => QZFirebase.DependencyCheckFinished);

        var module = new QZRemoteConfig();
        module.Initialize();

        Assert.True(module.Initialized());
        Assert.Empty(module.Sources);
        Assert.Equal("{\"v\":\"1\"}", module.GetValue("k"));
    }
}
