/*
 * Checks what PlayerStatus stores about the player and how it reads it back: coins, boosters,
 * stages, dates, mute setting and name. The constructor creates a wallet, and the tests then write
 * through PlayerStatus or straight into the preferences and remote values. They compare the result
 * with the getters and, where it matters, with change events, analytics and backend events.
 * Several cases cover missing, negative or unreadable stored values, which must turn into defined
 * results.
 */
using System.Globalization;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Game;

public class ProfileTests : GameTestBase
{
    /// <summary>
    /// Sets the unlock stage of the listed boosters to 1, the stage a new player is on, so that one
    /// call can unlock them without any progress.
    /// </summary>
    private const string ALL_UNLOCK_AT_1 = "{\"unlockPreGameMoreMoves\":1,\"unlockPreGameLineArea\":1,\"unlockPreGameRainbow\":1,\"unlockPreGameDoubleLine\":1," +
        "\"unlockPreGameDoubleArea\":1,\"unlockPreGameRainbowArea\":1,\"unlockInGamePopsicle\":1,\"unlockInGamePopsicleLine\":1,\"unlockInGameRainbow\":1}";

    public ProfileTests()
    {
        Remote.Absent.Add("DefaultCredits");
        CreateWallet();
    }

    [Fact]
    public void AnEmptyStoreReadsAsANewPlayer()
    {
        Assert.Equal(1, PlayerStatus.GetCurrentStageIndex());
        Assert.Equal(0, PlayerStatus.GetCurrentChapter());
        Assert.Equal(0, PlayerStatus.GetCurrentDay());
        Assert.Equal(MuteSettings.Default, PlayerStatus.GetMuteStatus());
        Assert.False(PlayerStatus.GetIsHUDUnlocked());
        Assert.All(BoosterUtils.PreGameBoosters, b => Assert.True(PlayerStatus.IsBoosterLocked(b)));
        Assert.All(BoosterUtils.InGameBoosters, b => Assert.True(PlayerStatus.IsBoosterLocked(b)));
        Assert.Equal(DateTime.MinValue, PlayerStatus.GetLastApplicationPauseDate());
        Assert.Equal(DateTime.MinValue, PlayerStatus.GetFirstFacebookLogin());
        Assert.Equal("", PlayerStatus.GetPlayerName());
    }

    /// <summary>
    /// 200 - 500 is held at 0, while 200 + 50 passes through as 250.
    /// </summary>
    [Theory]
    [InlineData(200, -500, 0)]
    [InlineData(200, 50, 250)]
    public void CoinsNeverGoBelowZero(int start, int delta, int expected)
    {
        PlayerStatus.SetCurrentSC(start, "QA");
        int changes = 0;
        // Subscribed after the starting amount is set, so only the increment is counted. A clamped
        // change still raises the event once.
        PlayerStatus.SCChanged += () => changes++;

        Assert.Equal(expected, PlayerStatus.IncrementSC(delta, "QA"));
        Assert.Equal(expected, PlayerStatus.GetCurrentSC());
        Assert.Equal(1, changes);
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), Analytics.Properties[PlayerStatus.CURRENT_SC_PROPERTY]);
    }

    [Fact]
    public void DecrementTakesTheAbsoluteAmountAndBoosterStocksRefuseNegatives()
    {
        PlayerStatus.SetCurrentSC(200, "QA");
        // The sign is dropped, so -50 takes away 50 and leaves 150 instead of adding coins.
        PlayerStatus.DecrementSC(-50, "QA");
        Assert.Equal(150, PlayerStatus.GetCurrentSC());

        int changes = 0;
        PlayerStatus.preGameBoosterChanged += () => changes++;
        // The stock is 0, so taking one would make it negative. The update is refused as a whole:
        // the amount stays, no event is raised and the refusal is logged.
        PlayerStatus.UpdatePreGameBooster(BoosterInfo.PreGameBoosters.RAINBOW, -1, "kPlayerUsed");
        Assert.Equal(0, PlayerStatus.GetPreGameBoosterAmount(BoosterInfo.PreGameBoosters.RAINBOW));
        Assert.Equal(0, changes);
        Assert.True(Logged("[PlayerStatus] Cant set pre game booster to less than 0!"));
    }

    [Fact]
    public void UnlockingByStageUnlocksEveryBoosterOnceAndGivesThreePreGameBoosters()
    {
        Remote.Remote["BoosterRemoteConfigNew"] = ALL_UNLOCK_AT_1;

        PlayerStatus.UnlockBoosters();
        // The second call must find the boosters already unlocked and give nothing more, so the
        // stock stays at 3 instead of 6. In-game boosters are unlocked without any stock.
        PlayerStatus.UnlockBoosters();

        Assert.All(BoosterUtils.PreGameBoosters, b =>
        {
            Assert.False(PlayerStatus.IsBoosterLocked(b));
            Assert.Equal(3, PlayerStatus.GetPreGameBoosterAmount(b));
        });
        Assert.All(BoosterUtils.InGameBoosters, b =>
        {
            Assert.False(PlayerStatus.IsBoosterLocked(b));
            Assert.Equal(0, PlayerStatus.GetInGameBoosterAmount(b));
        });
    }

    [Fact]
    public void TheMainChainIndexIsStoredUnclampedAndTheEventChainLeavesItAlone()
    {
        // 600 lies beyond the last playable stage of 563, yet it is stored as given; the limit
        // shows only in the finished check.
        PlayerStatus.UpdateCurrentStage(600);
        Assert.Equal(600, Prefs.GetInt("stageIndex"));
        Assert.True(PlayerStatus.GetPlayerFinishedMatch3());

        var eventChain = new EventStages { Stage = 4 };
        ParallelProgression.Current = eventChain;
        // From here the current stage is read from and written to the event chain. The main
        // chain's 600 can still be read through GetDefaultContextStageIndex.
        GameContextController.instance.SetProgressionContext(GameContext.EVENT_PARALLEL_PROGRESSION);
        PlayerStatus.UpdateCurrentStage(7);

        Assert.Equal(7, eventChain.Stage);
        Assert.Equal(7, PlayerStatus.GetCurrentStageIndex());
        Assert.Equal(600, PlayerStatus.GetDefaultContextStageIndex());
    }

    /// <summary>
    /// A missing value, 0 and a negative number fall back to 563, and 1000 is capped there; 100 is
    /// in range and is used as it is.
    /// </summary>
    [Theory]
    [InlineData(null, 563)]
    [InlineData("0", 563)]
    [InlineData("-4", 563)]
    [InlineData("100", 100)]
    [InlineData("1000", 563)]
    public void TheLastPlayableStageIsTheRemoteValueCappedAndMissingValuesReadAsTheLastStage(string remote, int expected)
    {
        Remote.Remote["Match3RemoteConfigNew"] = remote == null ? "{\"bonusEndGameCoin\":1}" : "{\"lastStageOfMatch3\":" + remote + "}";
        // Null stands for a config that is not delivered at all, so it is marked absent and taken
        // out of the remote values.
        if (remote == null)
        {
            Remote.Absent.Add("Match3RemoteConfigNew");
            Remote.Remote.Remove("Match3RemoteConfigNew");
        }

        Assert.Equal(expected, PlayerStatus.lastStageOfMatch3Progression);
    }

    [Fact]
    public void DatesSurviveAChangeOfCultureAndOlderCultureTextsStillRead()
    {
        // The current culture outlives the test body, so it is restored in the finally block even
        // when an assertion fails.
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            // Day 3 and month 11 could each be read as the other, so a mix-up of their order
            // between en-US and de-DE would show up as 11 March.
            var when = new DateTime(2026, 11, 3, 21, 15, 7, DateTimeKind.Local);
            CultureInfo.CurrentCulture = new CultureInfo("en-US");
            PlayerStatus.SetLastFacebookInviteFriendsDate(when);
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(when, PlayerStatus.GetLastFacebookInviteFriendsDate());

            // A date stored as plain text in the current culture must still be readable, while
            // text that is no date reads as DateTime.MinValue and does not throw.
            Prefs.SetString(PlayerStatus.LAST_INVITE_KEY, when.ToString(CultureInfo.CurrentCulture));
            Assert.Equal(when, PlayerStatus.GetLastFacebookInviteFriendsDate());

            Prefs.SetString(PlayerStatus.LAST_INVITE_KEY, "not a date");
            Assert.Equal(DateTime.MinValue, PlayerStatus.GetLastFacebookInviteFriendsDate());
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData(MuteSettings.Default, true, true)]
    [InlineData(MuteSettings.MuteBGM, true, false)]
    [InlineData(MuteSettings.MuteSFX, false, true)]
    [InlineData(MuteSettings.MuteAll, false, false)]
    public void TheAudioSwitchesFollowTheMuteSetting(MuteSettings mute, bool effects, bool music)
    {
        // Created before the setting changes, so the provider must not answer from a value it took
        // at construction.
        var provider = new LumarisPlayerAudioConfigProvider();
        PlayerStatus.SetMuteStatus(mute);

        Assert.Equal(effects, provider.IsSoundFXEnabled);
        Assert.Equal(music, provider.IsMusicEnabled);
    }

    /// <summary>
    /// The third title adds nothing before the name, so "Ana" reads back alone. An unknown title
    /// key or an empty name makes the whole name read back as empty.
    /// </summary>
    [Theory]
    [InlineData("de", "input_name_title_1", "Ana", "Herr Ana")]
    [InlineData("de", "input_name_title_3", "Ana", "Ana")]
    [InlineData("en", "missing_title_key", "Ana", "")]
    [InlineData("en", "input_name_title_1", "", "")]
    public void TheNameGoesToAnalyticsInEnglishAndReadsBackInTheCurrentLanguage(string language, string title, string name, string expected)
    {
        LocalizationSystem.Initialize(LocalizationConfig.LoadAsset(LocalizationInitializer.DEFAULT_CONFIG_PATH));
        LocalizationSystem.SelectLanguage(language, false);

        PlayerStatus.SetPlayerName(title, name);

        // The title is looked up in English for the event, and this shows that the player's chosen
        // language is still selected afterwards.
        Assert.Equal(language, LocalizationSystem.CurrentLanguage.code);
        Assert.Equal(expected, PlayerStatus.GetPlayerName());
        var setup = Backend.Events.Single(e => e.name == "user_setup");
        // The event carries the English title even when the language is German: "Mr." where the
        // player reads "Herr". An unknown key is sent as an empty title.
        Assert.Equal(title == "input_name_title_1" ? "Mr." : title == "input_name_title_3" ? "No title" : "", setup.parameters[0].parameterValue);
        Assert.Equal(name, setup.parameters[1].parameterValue);
    }

    [Fact]
    public void TheHudFlagIsAKeyThatIsRemovedWhenLocked()
    {
        PlayerStatus.SetIsHUDUnlocked(true);
        Assert.True(PlayerStatus.GetIsHUDUnlocked());
        PlayerStatus.SetIsHUDUnlocked(false);
        // Locked is stored as the absence of the key and not as a false value.
        Assert.False(Prefs.HasKey(PlayerStatus.HUD_UNLOCKED_KEY));
    }

    [Fact]
    public void TheOldFixtureVersionIsCopiedOnce()
    {
        Prefs.SetInt(FixtureVersionCopy.OLD_KEY, 7);
        FixtureVersionCopy.Run();
        // The old key changes between the runs, so a second copy would show up as 9 instead of 7.
        Prefs.SetInt(FixtureVersionCopy.OLD_KEY, 9);
        FixtureVersionCopy.Run();

        Assert.Equal(7, QZPlayerPrefs.Get(FixtureVersionCopy.GAME_KEY, 0));
    }

    /// <summary>
    /// Keeps the stage in a public field, so a test can see directly whether PlayerStatus wrote to
    /// the event chain.
    /// </summary>
    private sealed class EventStages : IParallelProgression
    {
        public int Stage;

        public int GetCurrentStage() => Stage;

        public void UpdateCurrentStage(int index) => Stage = index;

        public EventProgressionConfig GetEventProgressionConfig() => new();
    }
}
