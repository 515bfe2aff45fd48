/*
 * Checks how typed configuration records are chosen, read and validated. Tests put JSON under a
 * key in Remote and read it back through a record's own GetConfig or through
 * LumarisEconomyRemoteConfig, which picks between a new and a legacy key by a stored preference.
 * Where no remote value is set, the packaged defaults are read. The last two tests build records
 * directly and check the validation messages, where null means valid.
 */
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Xunit;

namespace Lumaris.Tests.Game;

public class RemoteRecordsTests : GameTestBase
{
    /// <summary>
    /// Just the value 2 selects the legacy record with 50 minutes; 0 and 1 both stay on the new key
    /// with 5.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 5)]
    [InlineData(2, 50)]
    public void TheEconomyChooserReadsTheLegacyKeysOnlyOnceTheSessionSwitchedThem(int legacy, float minutes)
    {
        Remote.Remote["LivesRemoteConfigNew"] = "{\"lifeRefillTime\":\"5\"}";
        Remote.Remote["LivesRemoteConfig"] = "{\"lifeRefillTime\":\"50\"}";
        QZPlayerPrefs.Set(EconomyKeys.LEGACY_ECONOMY_KEY, legacy);

        LivesRemoteConfig config = LumarisEconomyRemoteConfig.GetLivesRemoteConfig();

        Assert.Equal(minutes, config.lifeRefillTime);
        // The type is checked too, since callers can tell the two economies apart by it.
        Assert.Equal(legacy == 2, config is LivesRemoteConfigLegacy);
    }

    [Fact]
    public void PricesOfThePreLevelPopupStayOnTheNewKeyWhileUnlockingFollowsTheLegacyOne()
    {
        // Both expected values are 1 but come from different records: the price from the new key,
        // the unlock stage from the legacy one. Reading the wrong record would give 2 or 50.
        Remote.Remote["BoosterRemoteConfigNew"] = "{\"pregameRainbowPrice\":\"1\",\"unlockPreGameRainbow\":\"50\"}";
        Remote.Remote["BoosterRemoteConfig"] = "{\"pregameRainbowPrice\":\"2\",\"unlockPreGameRainbow\":\"1\"}";
        QZPlayerPrefs.Set(EconomyKeys.LEGACY_ECONOMY_KEY, 2);

        Assert.Equal(1, Lumaris.Game.BoosterRemoteConfig.GetConfig().pregameRainbowPrice);
        Assert.Equal(1, LumarisEconomyRemoteConfig.GetBoosterRemoteConfig().unlockPreGameRainbow);
    }

    [Fact]
    public void EveryEconomyRecordAndTheOtherRecordsHavePackagedDefaultsUnderBothKeys()
    {
        // 0 reads the new keys and 2 the legacy ones. No remote values are set, so both rounds
        // exercise the packaged defaults.
        foreach (int legacy in new[] { 0, 2 })
        {
            QZPlayerPrefs.Set(EconomyKeys.LEGACY_ECONOMY_KEY, legacy);
            Assert.True(LumarisEconomyRemoteConfig.GetShopRemoteConfig().shopBestOffer >= 0);
            Assert.True(LumarisEconomyRemoteConfig.GetBoosterRemoteConfig().pregameMoreMovesPrice > 0);
            Assert.NotEmpty(LumarisEconomyRemoteConfig.GetBundleOffersRemoteConfig().bundleOffers);
            Assert.True(LumarisEconomyRemoteConfig.GetLivesRemoteConfig().lifeRefillTime > 0);
            Assert.True(LumarisEconomyRemoteConfig.GetMatch3RemoteConfig().lastStageOfMatch3 > 0);
            Assert.True(LumarisEconomyRemoteConfig.GetMapVideoAdRemoteConfig().mapVideoAdRewardAmountMax > 0);
            DailyRewardRemoteConfig daily = LumarisEconomyRemoteConfig.GetDailyRewardRemoteConfig();
            Assert.Null(daily.Validate(out bool valid));
            Assert.True(valid);
            Assert.True(LumarisEconomyRemoteConfig.GetFacebookConnectRewardRemoteConfig().scReward > 0);
            Assert.NotNull(LumarisEconomyRemoteConfig.GetAdsRemoteConfig().EnableMapAds);
        }

        Assert.True(Match3TutorialRemoteConfig.GetConfig().match3Basic >= 1);
        Assert.NotNull(LocalNotificationsRemoteConfig.GetConfig().daysOutTriggers);
        Assert.NotNull(ProgressionRemoteConfig.GetConfig().progression);
        Assert.NotNull(GenericRemoteConfig<NarrativesRemoteConfig>.GetConfig());
        // Has to stay last, as it covers the log of all the reads above.
        Assert.False(Logged("Default json is invalid"));
    }

    [Fact]
    public void ARecordReadsTheKeyNamedLikeItsClassAndMalformedJsonGivesNothing()
    {
        Remote.Remote["NarrativesRemoteConfig"] = "{\"SkipIntro\":\"TRUE\"}";
        Assert.True(RemoteFlags.ToBool(GenericRemoteConfig<NarrativesRemoteConfig>.GetConfig().SkipIntro));

        // The remote text is cut off and the key is also listed as absent. The logged message
        // shows that the default was tried before null was returned.
        Remote.Remote["CustomizationRemoteConfig"] = "[1,2";
        Remote.Absent.Add("CustomizationRemoteConfig");
        Assert.Null(CustomizationRemoteConfig.GetConfig());
        Assert.True(Logged("CustomizationRemoteConfig: Default json is invalid!"));
    }

    /// <summary>
    /// A null argument is replaced by "a", the one existing pack, so each case breaks at most one
    /// list. The messages are compared exactly, including the different casing of winlist and
    /// missList.
    /// </summary>
    [Theory]
    [InlineData("nope", null, "DailyRewardRemoteConfig: invalid rewardPackId 'nope' on config defaultConfig.winlist")]
    [InlineData(null, "gone", "DailyRewardRemoteConfig: invalid rewardPackId 'gone' on config customConfigs.missList")]
    [InlineData(null, null, null)]
    public void DailyRewardOptionsMustNameAPack(string badDefaultWin, string badCustomMiss, string expected)
    {
        var config = new DailyRewardRemoteConfig
        {
            rewardPacks = new List<RewardPack> { new() { rewardPackId = "a" } },
            defaultConfig = new DailyRewardGachaConfig { winList = new() { new("a", 1), new(badDefaultWin ?? "a", 1) }, missList = new() { new("a", 1) } },
            customConfigs = new() { new DailyRewardCustomGachaConfig { rewardDay = 5, winList = new() { new("a", 2) }, missList = new() { new(badCustomMiss ?? "a", 1) } } },
        };

        Assert.Equal(expected, config.Validate(out bool valid));
        Assert.Equal(expected == null, valid);
    }

    /// <summary>
    /// The packaged stage has goals for pieces 3 and 4. The cases also fix the order of checks:
    /// three goals are rejected for their number before the repeated 3 is noticed, and an amount of
    /// 0 is reported before the duplicate. Fewer goals than packaged are allowed, as the last case
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 3 }, new[] { 5, 4 }, "duplicated pieceId 3")]
    [InlineData(new[] { 3, 3 }, new[] { 0, 4 }, "pieceId 3 amount = 0")]
    [InlineData(new[] { 9 }, new[] { 5 }, "pieceId 9 not an objective")]
    [InlineData(new[] { 3, 4, 3 }, new[] { 1, 1, 1 }, "goals amount 3 (2 expected)")]
    [InlineData(new[] { 4 }, new[] { 7 }, null)]
    public void RemoteStageGoalsAreCheckedAgainstThePackagedStage(int[] pieces, int[] amounts, string expected)
    {
        var stage = new StageConfig { collectGoals = { new GoalCollectPieceEntry(3, 10), new GoalCollectPieceEntry(4, 10) } };
        var entry = new ProgressionRemoteConfig.ProgressionStageConfig
        {
            stageConfig = new RemoteStageConfig { collectGoals = pieces.Select((p, i) => new GoalCollectPieceEntry(p, amounts[i])).ToList() },
        };

        Assert.Equal(expected, entry.ValidateStage(stage));
    }
}
