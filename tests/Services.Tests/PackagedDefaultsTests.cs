using System.Text.Json;
using Lumaris.Services.RemoteConfig;
using Services.Tests.Support;

namespace Services.Tests;

/// <summary>The shipped defaults: every key the game reads, one object per file, and the documented economy.</summary>
public class PackagedDefaultsTests : ServicesFixture
{
    private static readonly string[] EconomyKeys =
    {
        "ShopRemoteConfig", "BoosterRemoteConfig", "BundleOffersRemoteConfig", "LivesRemoteConfig", "Match3RemoteConfig",
        "MapVideoAdRemoteConfig", "DailyRewardRemoteConfig", "FacebookConnectRewardRemoteConfig", "AdsRemoteConfig",
    };

    private static readonly string[] SingleKeys =
    {
        "CustomizationRemoteConfig", "LocalNotificationsRemoteConfig", "Match3TutorialRemoteConfig", "MissionRemoteConfig",
        "MoreMovesSpecialOfferRemoteConfig", "NarrativesRemoteConfig", "PreGameTutorialRemoteConfig", "ProgressionRemoteConfig",
        "DLCRemoteConfig", "DefaultCredits", "remoteStringTeste", "experiment_1", "experiment_2", "experiment_3", "experiment_4",
    };

    private QZRemoteConfig Module()
    {
        QZRemoteConfig.SourceFactory = () => null;
        var module = new QZRemoteConfig();
        module.Initialize();
        return module;
    }

    public static IEnumerable<object[]> AllKeys() =>
        EconomyKeys.SelectMany(k => new[] { k, k + "New" }).Concat(SingleKeys).Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(AllKeys))]
    public void Every_key_the_game_reads_has_a_default_in_a_file_of_its_own_name(string key)
    {
        string file = Path.Combine(AppContext.BaseDirectory, "assets", RemoteConfigSystem.RESOURCE_FOLDER, key + ".json");
        using var document = JsonDocument.Parse(File.ReadAllText(file));

        var member = Assert.Single(document.RootElement.EnumerateObject());
        Assert.Equal(key, member.Name);
        Assert.NotEqual(string.Empty, Module().GetValue(key));
        Assert.Empty(Lines("error"));
    }

    // Filled by the remote-configuration reader under test.
    public sealed class Lives { public int refillPrice; public float lifeRefillTime; }
    public sealed class Credits { public double playerSC; public double playerLives; }
    public sealed class Boosters
    {
        public int pregameMoreMovesPrice, unlockPreGameMoreMoves, unlockInGamePopsicle;
        public int endGameBooster0Price, endGameBooster5Price, unlockEndGameBooster0, unlockEndGameBooster5;
        public string enableNewBoosters;
    }

    [Fact]
    public void The_economy_reads_back_through_the_typed_reader()
    {
        var module = Module();

        var lives = module.GetValue<Lives>("LivesRemoteConfigNew");
        Assert.Equal(900, lives.refillPrice);
        Assert.Equal(30f, lives.lifeRefillTime);
        Assert.Equal(5.0, module.GetValue<Credits>("DefaultCredits").playerLives);

        var boosters = module.GetValue<Boosters>("BoosterRemoteConfigNew");
        Assert.Equal("true", boosters.enableNewBoosters);
        Assert.True(boosters.endGameBooster5Price > boosters.endGameBooster0Price);
        Assert.True(boosters.unlockEndGameBooster5 >= boosters.unlockEndGameBooster0);
        Assert.True(boosters.unlockPreGameMoreMoves > 1);
    }

    [Fact]
    public void The_daily_reward_names_only_packs_it_defines()
    {
        using var document = JsonDocument.Parse(Module().GetValue("DailyRewardRemoteConfigNew"));
        var root = document.RootElement;
        var packs = root.GetProperty("rewardPacks").EnumerateArray().Select(p => p.GetProperty("rewardPackId").GetString()).ToHashSet();
        var lists = new List<JsonElement> { root.GetProperty("defaultConfig") };
        lists.AddRange(root.GetProperty("customConfigs").EnumerateArray());

        foreach (var config in lists)
        {
            foreach (var name in new[] { "winList", "missList" })
            {
                foreach (var option in config.GetProperty(name).EnumerateArray())
                    Assert.Contains(option.GetProperty("option").GetString(), packs);
            }
        }
    }
}
