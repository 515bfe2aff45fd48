#if DEBUG
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Online;
using Lumaris.Presentation;
using Lumaris.Tests.Game;
using Lumaris.Tests.Online;
using Lumaris.Tools.QA;
using Xunit;

namespace Lumaris.Tests.Tools.QA;

/// <summary>
/// The QA tools' changes to the profile and the wallet: they go through the same services as play, so the wallet
/// records the source and a fresh wallet over the same store reads the changed values.
/// </summary>
public sealed class ProfileQAToolsTests : GameTestBase
{
    public ProfileQAToolsTests()
    {
        CreateWallet();
    }

    private string LastSource() => (string)Analytics.Named(ShopAnalytics.VIRTUAL_TRANSACTION).Last().parameters[4].parameterValue;

    /// <summary>After the frame's end (when play commits the profile and the wallet), a wallet read again from the store.</summary>
    private double Saved(string credit)
    {
        Engine.Step();
        Assert.False(ProfileWalletJournal.HasPending);
        Assert.False(Prefs.HasKey(ProfileWalletJournal.PENDING_WALLET_KEY));
        return CreateWallet().GetCreditValue(credit);
    }

    [Theory]
    [InlineData(300, -1000, 0)]
    [InlineData(300, 25, 325)]
    public void ShellsNeverGoBelowZeroAndAreSaved(int start, int change, int expected)
    {
        Wallet.SetCredits("playerShells", start, "test");

        MapQATools.IncreaseShells(change);

        Assert.Equal(expected, PlayerStatus.GetCurrentShells());
        Assert.Equal("QA", LastSource());
        Assert.Equal(expected, Saved("playerShells"));
    }

    [Fact]
    public void CoinsGoUpDownToZeroAndResetWithTheirSources()
    {
        Wallet.SetCredits("playerSC", 120, "test");

        MapQATools.IncreaseCoins(-5000);
        Assert.Equal(0, PlayerStatus.GetCurrentSC());
        MapQATools.IncreaseCoins(40);
        Assert.Equal(40, PlayerStatus.GetCurrentSC());
        Assert.Equal("QA", LastSource());
        MapQATools.ResetCoins("QA tools");
        Assert.Equal(0, PlayerStatus.GetCurrentSC());
        Assert.Equal("QA tools", LastSource());
        Assert.Equal(0, Saved("playerSC"));
    }

    [Fact]
    public void TenMoreLivesOnThreeLeaveFiveAndStopTheRefillClock()
    {
        Wallet.SetCredits("playerLives", 3, "test");
        Clocks.SetClock(LivesManager.LIVES_CLOCK_KEY, 1800);
        Assert.Equal(3, LivesManager.instance.CurrentLives);

        MapQATools.IncreaseLives(10);

        Assert.Equal(5, LivesManager.instance.CurrentLives);
        Assert.Null(Clocks.GetClock(LivesManager.LIVES_CLOCK_KEY));
        Assert.Equal("QA", LastSource());
        Assert.Equal(5, Saved("playerLives"));
    }

    [Theory]
    [InlineData("12", 12)]
    [InlineData("10", 10)]
    [InlineData("letters", 10)]
    [InlineData("99999", 10)]
    public void ATypedStageMovesTheIndexThereAndAnythingElseChangesNothing(string typed, int expected)
    {
        PlayerStatus.UpdateCurrentStage(10);

        MapQATools.GoToStage(typed);

        Assert.Equal(expected, PlayerStatus.GetCurrentStageIndex());
    }

    [Fact]
    public void AMissingStageFieldIsLoggedAndChangesNothing()
    {
        PlayerStatus.UpdateCurrentStage(4);

        Assert.False(MapQATools.GoToStage((string)null));

        Assert.Equal(4, PlayerStatus.GetCurrentStageIndex());
        Assert.True(Logged(MapQATools.INPUT_NOT_FOUND));
    }

    [Fact]
    public void ClearingThePreferencesLeavesTheWalletAndTypedPreferencesAndQuitsASecondLater()
    {
        PlayerStatus.SetCurrentSC(77, "test");
        Engine.Step();
        QZPlayerPrefs.Set("typed_key", 5);
        Prefs.SetInt("engine_key", 3);
        bool quit = false;

        MapQATools.ClearPlayerPrefs(() => quit = true);

        Assert.False(Prefs.HasKey("engine_key"));
        Assert.Equal(77, Saved("playerSC"));
        Assert.Equal(5, QZPlayerPrefs.Get("typed_key", 0));
        Engine.StepSeconds(0.5f);
        Assert.False(quit);
        Engine.StepSeconds(0.6f);
        Assert.True(quit);
    }

    [Fact]
    public void LockingAnUnlockedInGameBoosterEmptiesItsStock()
    {
        var button = new QAInGameBoosterButton(BoosterInfo.InGameBoosters.POPSICLE);
        PlayerStatus.UnlockBooster(BoosterInfo.InGameBoosters.POPSICLE);
        int before = PlayerStatus.GetInGameBoosterAmount(BoosterInfo.InGameBoosters.POPSICLE);
        button.Increase();
        button.Increase();
        Assert.Equal(before + 2, PlayerStatus.GetInGameBoosterAmount(BoosterInfo.InGameBoosters.POPSICLE));
        Assert.Equal("QA", LastSource());
        Assert.True(Logged("POPSICLE = " + (before + 2)));

        button.ToggleLock();

        Assert.True(PlayerStatus.IsBoosterLocked(BoosterInfo.InGameBoosters.POPSICLE));
        Assert.Equal(0, PlayerStatus.GetInGameBoosterAmount(BoosterInfo.InGameBoosters.POPSICLE));
        Assert.Equal("locked", button.lockText);
        Assert.Equal("QATools", LastSource());
    }

    [Fact]
    public void UnlockingALockedPreGameBoosterGrantsTheUnlockAmountAndADecreaseBelowZeroIsRefused()
    {
        var button = new QAPreGameBoosterButton(BoosterInfo.PreGameBoosters.LINE_AREA);
        PlayerStatus.LockBooster(BoosterInfo.PreGameBoosters.LINE_AREA);
        PlayerStatus.SetPreGameBoosterAmount(BoosterInfo.PreGameBoosters.LINE_AREA, 0, "test");
        button.OnEnable();
        Assert.Equal("locked", button.lockText);

        button.ToggleLock();

        Assert.Equal("unlocked", button.lockText);
        Assert.Equal(3, PlayerStatus.GetPreGameBoosterAmount(BoosterInfo.PreGameBoosters.LINE_AREA));
        for (int i = 0; i < 4; i++) button.Decrease();
        Assert.Equal(0, PlayerStatus.GetPreGameBoosterAmount(BoosterInfo.PreGameBoosters.LINE_AREA));
        Assert.True(Logged("Cant set pre game booster to less than 0!"));
        Assert.True(BoosterUtils.TryGetPreGameBoosterCreditType(BoosterInfo.PreGameBoosters.LINE_AREA, out string credit));
        Assert.Equal(0, Saved(credit));
    }

    [Fact]
    public void TheProgressionTableHasTheHeaderAndOneRowPerStageWithItsGoals()
    {
        var progression = ProgressionController.Instance.GetProgressionConfig(GameContext.DEFAULT);
        Assert.True(progression.Count > 0);

        string path = StageDebugTools.GenerateCSVFromProgressionStageConfigs();

        Assert.Equal(Path.Combine(Device.PersistentDataPath, "progression_csv_output.csv"), path);
        string[] lines = File.ReadAllLines(path);
        Assert.Equal(StageConfig.FieldsToCSV() + ", 1stGoal, 2ndGoal", lines[0]);
        Assert.Equal(progression.Count + 1, lines.Length);
        var first = progression.GetStageAtIndex(0);
        Assert.StartsWith(first.ValuesToCSV() + ", ", lines[1]);
        Assert.False(string.IsNullOrWhiteSpace(lines[1].Substring(first.ValuesToCSV().Length + 2).Split(", ")[0]), lines[1]);
        Assert.Null(Match3Level.Current);
    }

    [Fact]
    public void TheTryCounterGoesUpAndBackToZero()
    {
        MapQATools.QAIncreaseNumberOfTries();
        MapQATools.QAIncreaseNumberOfTries();
        Assert.Equal(2, PlayerStatus.GetNumberOfTimesOnActualLevel());

        MapQATools.QAResetNumberOfTries();

        Assert.Equal(0, PlayerStatus.GetNumberOfTimesOnActualLevel());
    }
}

/// <summary>A social network with cached requests whose deletions are recorded.</summary>
public class CachedRequestsSocial : System.Reflection.DispatchProxy
{
    public Dictionary<RequestType, List<QZSocialRequest>> Cache = new();
    public readonly List<QZSocialRequest> Deleted = new();
    public bool Succeeds = true;

    public static (ISocialNetwork social, CachedRequestsSocial state) Create()
    {
        var social = Create<ISocialNetwork, CachedRequestsSocial>();
        return (social, (CachedRequestsSocial)(object)social);
    }

    protected override object Invoke(System.Reflection.MethodInfo targetMethod, object[] args)
    {
        if (targetMethod.Name == "get_CachedRequests") return Cache;
        if (targetMethod.Name == nameof(ISocialNetwork.DeleteRequest) && args[0] is QZSocialRequest request)
        {
            Deleted.Add(request);
            ((Action<bool>)args[1])(Succeeds);
            return null;
        }

        return targetMethod.ReturnType.IsValueType && targetMethod.ReturnType != typeof(void) ? Activator.CreateInstance(targetMethod.ReturnType) : null;
    }
}

/// <summary>The live-operations widgets: the request clean-ups, the bundle layout cycle and the notification schedules.</summary>
public sealed class LiveOpsQAToolsTests : GameTestBase
{
    private readonly RecordingNotificationPlatform device = new();
    private readonly Func<ISocialNetwork> _savedSocial = QAFBTools.Social;

    public LiveOpsQAToolsTests()
    {
        QZNotificationSystem.PlatformSource = () => device;
        QZNotificationSystem.AnalyticsSource = () => new NotificationAnalytics(Analytics);
        QZApp.ModuleFactory = new LumarisModuleFactory();
        new SceneObject("Localization").AddComponent<LocalizationInitializer>();
        CreateWallet();
        Wallet.SetCredits("playerLives", 2, "test");
    }

    public override void Dispose()
    {
        QAFBTools.Social = _savedSocial;
        QZApp.ModuleFactory = null;
        base.Dispose();
    }

    private static QZSocialRequest Request(string id, RequestType type) =>
        new(id, "title", "message", "data", id, null, null, DateTime.UtcNow, type);

    [Theory]
    [InlineData(true, RequestType.SEND)]
    [InlineData(false, RequestType.ASKFOR)]
    public void EachCleanUpDeletesTheRequestTypeItsNameSays(bool sendLives, RequestType deleted)
    {
        var (social, state) = CachedRequestsSocial.Create();
        state.Cache[RequestType.SEND] = new List<QZSocialRequest> { Request("s1", RequestType.SEND), Request("s2", RequestType.SEND) };
        state.Cache[RequestType.ASKFOR] = new List<QZSocialRequest> { Request("a1", RequestType.ASKFOR) };
        QAFBTools.Social = () => social;

        if (sendLives) QAFBTools.FBCleanSendLivesRequests();
        else QAFBTools.FBCleanAskForLivesRequests();

        Assert.NotEmpty(state.Deleted);
        Assert.All(state.Deleted, r => Assert.Equal(deleted, r.requestType));
        Assert.Equal(state.Cache[deleted].Count, state.Deleted.Count);
        Assert.True(Logged("successfuly deleted!"));
    }

    [Fact]
    public void AFailedDeletionIsLoggedAsAnErrorAndNoCacheDeletesNothing()
    {
        var (social, state) = CachedRequestsSocial.Create();
        state.Succeeds = false;
        state.Cache[RequestType.SEND] = new List<QZSocialRequest> { Request("s1", RequestType.SEND) };
        QAFBTools.Social = () => social;

        QAFBTools.FBCleanSendLivesRequests();
        Assert.True(Logged("Error deleting request"));

        state.Cache = null;
        Assert.Equal(0, QAFBTools.DeleteCachedRequests(RequestType.SEND));
    }

    [Fact]
    public void ASceneOpenedTwiceBeforeItsLoadEndsLoadsOnce()
    {
        Lumaris.Tests.Support.TestScreens.Install(animatePopups: false);
        _ = Lumaris.Tests.Support.TestScreens.Manager;
        Scenes.Register("QATarget", 40, _ => new SceneObject("TargetRoot"));
        int loads = 0;
        Action<Scene> count = scene => loads += scene.Name == "QATarget" ? 1 : 0;
        Scenes.Loaded += count;
        try
        {
            var button = new SceneLoaderButton { loadingTime = 0.2f };

            Assert.True(button.OpenScene("QATarget"));
            Assert.False(button.OpenScene("QATarget"));
            Assert.True(Engine.StepUntil(() => Scenes.ActiveName == "QATarget" && !button.IsPending, 600));
            Engine.StepFrames(5);

            Assert.Equal(1, loads);
            Assert.True(Logged("SceneLoaderButton: succesfully loaded new scene - QATarget"));
            Assert.True(button.OpenScene("QATarget"));
        }
        finally
        {
            Scenes.Loaded -= count;
            Lumaris.Tests.Support.TestScreens.Uninstall();
        }
    }

    [Fact]
    public void TheSecondFrameRateTextPutsMillisecondsFirst()
    {
        var display = new FPSDisplay();
        for (int i = 0; i < 200; i++) display.Tick(0.025f);
        Assert.Equal("25.0 ms (40 fps)", display.Text);
        Assert.StartsWith("Build: ", new BuildVersionDisplay().Text);
    }

    [Fact]
    public void TheBundleLayoutCyclesThroughItsThreeValues()
    {
        var debug = new ChangeBundleTypeDebug { maxBundles = 3 };
        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            debug.OnClick();
            seen.Add(ChangeBundleTypeDebug.CurrentBundle);
        }

        Assert.Equal(new[] { 1, 2, 0, 1 }, seen);
    }

    [Fact]
    public void AllNotificationsAreTheLivesOneAndAPositiveDaysAwayTriggerEachWithOneErrorForZero()
    {
        Remote.Remote["LocalNotificationsRemoteConfig"] = "{\"dayScheduleHour\":19,\"daysOutTriggers\":[1, 0, 3]}";

        var list = LocalNotificationQATools.ScheduleAllNotifications();

        Assert.Equal(3, list.Count);
        Assert.Equal(LivesManager.NOTIFICATION_TYPE, list[0].Type);
        Assert.All(list, n => Assert.Equal(10, n.SecondsToTrigger));
        Assert.Equal(1, QZDebug.GetLogHistory(1000).Count(l => l.Contains(LocalNotificationQATools.INVALID_DAYS_OUT + "0)", StringComparison.Ordinal)));
        Assert.Equal(3, QZNotificationSystem.instance.SavedNotifications.Count);

        LocalNotificationQATools.ClearNotifications();
        Assert.Empty(QZNotificationSystem.instance.SavedNotifications);
    }
}
#endif
