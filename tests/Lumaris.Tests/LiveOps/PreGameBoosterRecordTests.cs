using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Match3;
using Xunit;

namespace Lumaris.Tests.LiveOps;

/// <summary>
/// Around the pre-level popup every read of the booster record takes the record of the player's economy: the
/// new one, or the legacy one once the legacy keys are active. The two records disagree here, so a read of the
/// other one shows.
/// </summary>
public class PreGameBoosterRecordTests : MetaTestBase
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(EconomyKeys.LEGACY_MARKED, false)]
    [InlineData(EconomyKeys.LEGACY_ACTIVE, true)]
    public void BoosterSetButtonsAndTutorialAllFollowTheChosenRecord(int legacyEconomy, bool legacyRecordChosen)
    {
        QZPlayerPrefs.Set(EconomyKeys.LEGACY_ECONOMY_KEY, legacyEconomy);
        int stage = PlayerStatus.GetCurrentStageStrategy();
        // The new record: legacy booster set, double line unlocked here. The legacy record: new set, double area here.
        SetRemote("BoosterRemoteConfigNew", "{\"enableNewBoosters\":\"false\",\"unlockPreGameDoubleArea\":99,\"unlockPreGameDoubleLine\":" + stage + ",\"unlockPreGameRainbowArea\":99}");
        SetRemote("BoosterRemoteConfig", "{\"enableNewBoosters\":\"true\",\"unlockPreGameDoubleArea\":" + stage + ",\"unlockPreGameDoubleLine\":99,\"unlockPreGameRainbowArea\":99}");
        SetRemote("PreGameTutorialRemoteConfig", "{\"EnableTutorial\":\"true\"}");
        SetLives(5);

        PreGameScreenFlow.instance.ShowPreGame();
        Settle();
        PreLevelPopup popup = Shown<PreLevelPopup>(PreGameScreenFlow.PREGAME_POPUP_ID);

        Assert.NotNull(popup);
        Assert.Equal(!legacyRecordChosen, popup.UsesLegacyBoosters);
        Assert.Equal(3, popup.boosterButtons.Count);
        Assert.All(popup.boosterButtons, b => Assert.Equal(legacyRecordChosen, b.enableNewBoosters));
        if (legacyRecordChosen)
        {
            // The new booster set is active, so the flow showed the tutorial of the legacy record's booster.
            Assert.True(PreGameScreenFlow.instance.TutorialFlow.IsShowing);
            var shown = new PreGameTutorialPersistence();
            Assert.True(shown.WasBoosterTutorialShown(BoosterInfo.PreGameBoosters.DOUBLE_AREA));
            Assert.False(shown.WasBoosterTutorialShown(BoosterInfo.PreGameBoosters.DOUBLE_LINE));
        }
        else
        {
            Assert.False(PreGameScreenFlow.instance.TutorialFlow?.IsShowing ?? false);
            Assert.True(new PreGameTutorialScreenFlow(popup).ShouldShowTutorial(out BoosterInfo.PreGameBoosters booster));
            Assert.Equal(BoosterInfo.PreGameBoosters.DOUBLE_LINE, booster);
        }
    }

    [Theory]
    [InlineData(BoosterInfo.PreGameBoosters.DOUBLE_LINE, "Not_Enough_PREGAME_DOUBLE_LINE_Description_Localekey")]
    [InlineData(BoosterInfo.PreGameBoosters.RAINBOW_AREA, "Not_Enough_PREGAME_RAINBOW_AREA_Description_Localekey")]
    public void PurchaseOfABoosterWithoutStockDescribesThatBooster(BoosterInfo.PreGameBoosters booster, string key)
    {
        Lumaris.Presentation.LocalizationSystem.ResetStatics();
        Lumaris.Presentation.LocalizationSystem.Initialize(Lumaris.Presentation.LocalizationConfig.LoadAsset(Lumaris.Presentation.LocalizationInitializer.DEFAULT_CONFIG_PATH));
        SetRemote("BoosterRemoteConfigNew", "{\"enableNewBoosters\":\"true\"}");
        SetLives(5);
        PreGameScreenFlow.instance.ShowPreGame();
        Settle();
        PreLevelPopup popup = Shown<PreLevelPopup>(PreGameScreenFlow.PREGAME_POPUP_ID);

        popup.GetBoosterButton(booster).boosterUIButton.IsOn = true;
        Settle();

        var purchase = Shown<Lumaris.Match3View.NotEnoughBoosterPopUp>(PreGameScreenFlow.NOT_ENOUGH_BOOSTER_ID);
        Assert.NotNull(purchase);
        Assert.Equal(key, purchase.DescriptionKey);
        string shown = purchase.Body.Transform.Find("Description").SceneObject.GetComponent<Lumaris.Engine.UI.Text>().Value;
        Assert.Equal(Lumaris.Presentation.LocalizationSystem.Get(key, "\u0001missing"), shown);
        Assert.DoesNotContain("{[", shown);
    }

    public override void Dispose()
    {
        Lumaris.Presentation.LocalizationSystem.ResetStatics();
        base.Dispose();
    }
}
