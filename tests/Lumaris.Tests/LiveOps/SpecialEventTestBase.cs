using System.Text;
using System.Text.Json;
using Lumaris.Engine;
using Lumaris.Engine.Packages;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.LiveOps;

/// <summary>
/// The meta test world with the special events wired as the game wires them (ports, event map scene) and a fixed
/// UTC clock inside the shipped events' dates. Shipped event packages are opened from the built files; small
/// packages made here hold only an event record, for the registry's rules.
/// </summary>
public abstract class SpecialEventTestBase : MetaTestBase
{
    public static readonly DateTime Now = new(2026, 12, 30, 12, 0, 0, DateTimeKind.Utc);

    protected readonly List<string> Cues = new();

    protected SpecialEventTestBase()
    {
        SpecialEventClock.UtcNow = () => Clock;
        SpecialEventPorts.Install();
        Scenes.Register(EventMapScene.SCENE_NAME, 6, EventMapScene.Build);
        EventSounds.Played = Cues.Add;
        LocalizationSystem.ResetStatics();
        LocalizationSystem.Initialize(LocalizationConfig.LoadAsset(LocalizationInitializer.DEFAULT_CONFIG_PATH));
    }

    protected DateTime Clock { get; set; } = Now;

    protected static SpecialEventsManager Registry => SpecialEventsManager.Instance;

    /// <summary>A shipped event package, opened from the server's content folder with its CRC checked.</summary>
    protected static AssetPackage OpenShipped(string name)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "assets", "DLC");
        using JsonDocument record = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "google", name + ".json")));
        uint crc = uint.Parse(record.RootElement.GetProperty("integrity").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
        AssetPackage package = AssetPackage.Open(File.ReadAllBytes(Path.Combine(folder, record.RootElement.GetProperty("url").GetString()!)), crc, name, out string error);
        Assert.True(package != null, error);
        return package;
    }

    /// <summary>Registers the shipped event and gives its manager.</summary>
    protected static ParallelProgressionEventManager LoadShipped(string name)
    {
        Registry.LoadDLCEvent(OpenShipped(name));
        return Registry.GetEventManager(name);
    }

    /// <summary>A package holding only an event record.</summary>
    protected static AssetPackage RecordOnly(string id, int priority, string start = "01/01/2024 00:00", string end = "31/12/2035 23:00", int minLevel = 1)
    {
        string json = JsonSerializer.Serialize(new { id, priority, startDateUTC = start, endDateUTC = end, minLevelToUnlock = minLevel, rewards = Array.Empty<object>() });
        BuiltPackage built = PackageBuilder.FromFiles(id, new Dictionary<string, byte[]> { ["EventConfig.asset.json"] = Encoding.UTF8.GetBytes(json) });
        return AssetPackage.Open(built.Bytes, built.Crc, id, out _);
    }

    /// <summary>Starts the event as its start popup does and enters it as the main map's button does.</summary>
    protected static ParallelProgressionEventManager StartAndEnter(string name)
    {
        ParallelProgressionEventManager manager = LoadShipped(name);
        Assert.Same(manager, Registry.CurrentParallelEventManager);
        manager.StartEvent();
        manager.EnterEvent();
        return manager;
    }

    /// <summary>A won event level as the level flow commits it: stage +1, reset cleared, last stage won.</summary>
    protected static void WinLevel()
    {
        string id = ParallelProgressionPersistence.GetCurrentEventId();
        Lumaris.Match3View.LiveOpsServices.SpecialEvent.RegisterParallelProgressionReset(id);
        PlayerStatus.wonMatch3Stage = true;
        ProgressionController.UpdateCurrentStageIndex(1);
        Lumaris.Match3View.LiveOpsServices.SpecialEvent.UnregisterParallelProgressionReset(id);
        Lumaris.Match3View.LiveOpsServices.SpecialEvent.SetWonLastStage(true, id);
    }

    /// <summary>A lost event level: the reset registered when it started takes the player back to stage 1.</summary>
    protected static void LoseLevel()
    {
        string id = ParallelProgressionPersistence.GetCurrentEventId();
        int stage = PlayerStatus.GetCurrentStageIndex();
        Lumaris.Match3View.LiveOpsServices.SpecialEvent.RegisterParallelProgressionReset(id);
        PlayerStatus.wonMatch3Stage = false;
        PlayerStatus.Instance.mostRecentLostStage = stage;
        Lumaris.Match3View.LiveOpsServices.SpecialEvent.CheckResetParallelProgression(id);
    }

    public override void Dispose()
    {
        EventSounds.Played = null;
        base.Dispose();
    }
}
