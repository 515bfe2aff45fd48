/*
 * Feeds fuzzed remote-configuration payloads to the game's own readers. Each of the two targets
 * installs a FuzzRemoteConfig as GameRemoteConfig.Source in Prepare. Run then parses the input and
 * swaps the parsed values into that instance, and the readers pull them back through GetValue,
 * merged over the packaged defaults. Prepare must come before Run, and Finish clears the static
 * hooks that Prepare set. The bundle target also pins the clock and the player state, so that
 * neither changes from one run to the next.
 */
using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Text;
using System.Text.Json;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Match3;
using Lumaris.Services.Platform;
using Lumaris.Services.RemoteConfig;

namespace Lumaris.Fuzz.Targets;

/// <summary>
/// Remote values as the game merges them over its packaged defaults and reads them: one fetched payload (a JSON
/// object of key → value), each key's merge, and every record the game reads from them.
/// </summary>
public sealed class FuzzRemoteConfig : IRemoteConfig
{
    private readonly Dictionary<string, object> defaults;

    public FuzzRemoteConfig(Dictionary<string, object> defaults)
    {
        this.defaults = defaults;
    }

    /// <summary>
    /// Run replaces this dictionary whole, so keys from one input do not carry over into the next.
    /// </summary>
    public Dictionary<string, string> Remote { get; set; } = new();

    /// <summary>
    /// Nothing here raises the event, so subscribers are accepted and dropped.
    /// </summary>
    public event EventHandler FinishedInitialization
    {
        add { }
        remove { }
    }

    /// <summary>
    /// Goes through the string overload, so typed readers see the merged text and not the raw
    /// remote one.
    /// </summary>
    public T GetValue<T>(string key) => GameRemoteConfig.Deserialize<T>(GetValue(key), nameof(FuzzRemoteConfig));

    // As the remote-configuration module merges a key: the remote text completed by the packaged default.
    public string GetValue(string key)
    {
        // Null both for an unknown key and for a default stored as null; the final return turns
        // either into an empty string.
        string fallback = defaults.TryGetValue(key, out object d) ? d?.ToString() : null;
        Remote.TryGetValue(key, out string remote);
        // An empty remote text counts as absent: remote "" over default {"a":1} returns the
        // default unchanged, without a merge.
        if (!string.IsNullOrEmpty(remote))
        {
            return RemoteConfigFallbackStrategy.Complement(remote, fallback) ?? string.Empty;
        }

        return fallback ?? string.Empty;
    }

    public string GetRemoteValue(string key) => Remote.TryGetValue(key, out string v) ? v : string.Empty;
}

public sealed class RemoteValuesTarget : FuzzTarget
{
    private FuzzRemoteConfig remote;
    /// <summary>
    /// Static methods without parameters, which is why Run can invoke each with no instance and no
    /// arguments. The GetConfig lookup flattens the hierarchy, since a static method declared on a
    /// base class is otherwise not found through the derived type.
    /// </summary>
    private List<MethodInfo> readers;

    public override string Name => "remote-values";

    public override string Description => "remote values: AppServicesRemoteConfig.ParseValues, RemoteConfigFallbackStrategy.Complement, every record's GetConfig, stage overrides";

    public override IReadOnlyList<byte[]> Prepare()
    {
        FuzzWorld.StartEngine();
        Match3Assets.RegisterEngineLoaders();
        remote = new FuzzRemoteConfig(RemoteConfigSystem.GetDefaultValues());
        // The delegate returns this same instance on each call, so Run only has to change its
        // Remote property.
        GameRemoteConfig.Source = () => remote;
        // Every record class of the game's remote configuration, read as the game reads it.
        readers = typeof(GameRemoteConfig).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && IsRecord(t))
            .Select(t => t.GetMethod("GetConfig", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy, Type.EmptyTypes))
            .Where(m => m != null)
            .ToList();
        // These are taken by signature, whatever their names, so a parameterless public static
        // method added to that class is invoked too.
        readers.AddRange(typeof(LumarisEconomyRemoteConfig).GetMethods(BindingFlags.Public | BindingFlags.Static).Where(m => m.GetParameters().Length == 0));
        // Readers are found by reflection, so a rename would otherwise shrink the target silently.
        // Nine readers stop the run, ten pass.
        if (readers.Count < 10)
        {
            throw new InvalidOperationException("found only " + readers.Count + " remote record readers");
        }

        var seeds = FuzzWorld.AssetFiles("QZRemoteConfig");
        return seeds;
    }

    /// <summary>
    /// Walks up the base classes, so a record deriving indirectly is found too. The open generic
    /// definition is compared because each closed GenericRemoteConfig type is distinct.
    /// </summary>
    private static bool IsRecord(Type type)
    {
        for (Type b = type.BaseType; b != null; b = b.BaseType)
        {
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(GenericRemoteConfig<>))
            {
                return true;
            }
        }

        return false;
    }

    public override void Run(byte[] input)
    {
        Dictionary<string, string> values;
        try
        {
            values = AppServicesRemoteConfig.ParseValues(Encoding.UTF8.GetString(input));
        }
        catch (JsonException)
        {
            // The payload is refused whole; the defaults serve.
            return;
        }

        remote.Remote = values;
        foreach (MethodInfo reader in readers)
        {
            try
            {
                reader.Invoke(null, null);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                // Reflection wraps what a reader throws. Rethrowing the inner exception keeps its
                // type and stack trace, and skips the remaining readers for this input.
                ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }

        // The stage chain with the remote stage overrides.
        ProgressionConfig chain = ProgressionConfig.Load<ProgressionConfig>("Configs/Match3/Progression/ProgressionConfig");
        for (int i = 0; i < (chain?.Count ?? 0); i++)
        {
            chain.GetStageAtIndex(i);
        }
    }

    public override void Finish()
    {
        GameRemoteConfig.Source = null;
        FuzzWorld.RemoveDataFolders();
    }
}

/// <summary>A player state for the trigger checks, fixed so that every trigger is evaluated the same way each run.</summary>
public sealed class FixedTriggerContext : IBundleTriggerContext
{
    /// <summary>
    /// The same instant as the BundleClock set in BundleTriggersTarget.Prepare; change both
    /// together, or triggers and offers would disagree about the time.
    /// </summary>
    public DateTime Now => new(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);

    public int Coins => 250;

    public int StageIndex => 18;

    public int AttemptsOnStage => 3;

    /// <summary>
    /// Twelve days and three hours before Now.
    /// </summary>
    public DateTime LastApplicationPause => new(2026, 5, 20, 9, 0, 0, DateTimeKind.Local);

    public DateTime LastOfferDate => DateTime.MinValue;

    public string CurrentEventId => "ev_storm";

    /// <summary>
    /// One locked booster lets the pre-game check give both answers.
    /// </summary>
    public bool IsBoosterLocked(BoosterInfo.PreGameBoosters booster) => booster == BoosterInfo.PreGameBoosters.RAINBOW_AREA;

    public bool IsBoosterLocked(BoosterInfo.InGameBoosters booster) => false;

    public int GetPreGameBoosterAmount(BoosterInfo.PreGameBoosters booster) => 1;

    public int GetInGameBoosterAmount(BoosterInfo.InGameBoosters booster) => 0;
}

/// <summary>
/// Bundle offers and their trigger maps, as the offer manager reads the remote record: each offer's bundle,
/// triggers, availability and log, its locked rewards, and the running offer saved and read back.
/// </summary>
public sealed class BundleTriggersTarget : FuzzTarget
{
    private FuzzRemoteConfig remote;

    public override string Name => "bundle-triggers";

    public override string Description => "bundle trigger maps: BundleOffersRemoteConfig, BundleOfferRules.GetBundle/GetTriggers/IsAvailable/DebugOffer, ActiveBundleOfferConfig";

    public override IReadOnlyList<byte[]> Prepare()
    {
        FuzzWorld.StartEngine();
        remote = new FuzzRemoteConfig(RemoteConfigSystem.GetDefaultValues());
        GameRemoteConfig.Source = () => remote;
        ModularBundleTriggers.Context = new FixedTriggerContext();
        BundleClock.Now = () => new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);
        var seeds = new List<byte[]>();
        foreach (string file in new[] { "BundleOffersRemoteConfig.json", "BundleOffersRemoteConfigNew.json" })
        {
            seeds.Add(File.ReadAllBytes(Path.Combine(FuzzWorld.AssetsRoot, "QZRemoteConfig", file)));
        }

        return seeds;
    }

    public override void Run(byte[] input)
    {
        Dictionary<string, string> values;
        try
        {
            values = AppServicesRemoteConfig.ParseValues(Encoding.UTF8.GetString(input));
        }
        catch (JsonException)
        {
            return;
        }

        remote.Remote = values;
        IBundleTriggerContext context = ModularBundleTriggers.Context;
        // Both records are read before the loop starts, so an exception from the legacy reader
        // leaves the offers of the first one unvisited.
        foreach (BundleOffersRemoteConfig record in new[] { BundleOffersRemoteConfig.GetConfig(), BundleOffersRemoteConfigLegacy.GetConfig() })
        {
            foreach (BundleOffer offer in record?.bundleOffers ?? new List<BundleOffer>())
            {
                // A JSON list may hold null entries.
                if (offer == null)
                {
                    continue;
                }

                ModularBundleConfig bundle = offer.GetBundle();
                offer.GetTriggers();
                offer.IsAvailable();
                offer.DebugOffer();
                if (bundle == null)
                {
                    continue;
                }

                ModularBundleConstants.HasLockedReward(bundle, context);
                var running = new ActiveBundleOfferConfig(bundle, offer.duration);
                running.StartOffer();
                // Saved after StartOffer, so the round trip covers the state of a started offer.
                ActiveBundleOfferConfig saved = ActiveBundleOfferConfig.FromJson(running.ToJson());
                saved?.ResumeOffer();
                // The value is discarded; reading it runs the getter on the restored offer.
                _ = saved?.EndTime;
            }
        }
    }

    public override void Finish()
    {
        GameRemoteConfig.Source = null;
        ModularBundleTriggers.Context = null;
        // The clock gets a working delegate back, not null, so later callers can still invoke it.
        BundleClock.Now = () => DateTime.Now;
        FuzzWorld.RemoveDataFolders();
    }
}
