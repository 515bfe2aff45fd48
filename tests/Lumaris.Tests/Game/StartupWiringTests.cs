/*
 * Boots the game through its own LumarisGameStartup and checks what the player then meets: the
 * goal line before a level, the advert gate, the wallet in the top bar and the audio mix. Tests
 * begin with BootToMap, which walks the start-up to the map; those that need the pre-level popup
 * go on through OpenPreLevel, and some click its play button and step until the level scene is
 * active. Nothing moves between steps of the inherited engine, so clicks are followed by stepped
 * frames before anything is read.
 */
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Presentation;
using Lumaris.Tests.Support;
using Xunit;

namespace Lumaris.Tests.Game;

/// <summary>What the started game shows around the map and the pre-level popup, through its own start-up.</summary>
public class StartupWiringTests : BootedGameTest
{
    /// <summary>
    /// The chosen language sits in static state and may also be stored under a Prefs key, so both
    /// are cleared here; otherwise the last language of the theory could leak into a later test.
    /// </summary>
    public override void Dispose()
    {
        Prefs.DeleteKey(LocalizationSystem.CURRENT_LANGUAGE_KEY);
        LocalizationSystem.ResetStatics();
        base.Dispose();
    }

    /// <summary>
    /// Registers the services before loading the first scene, then walks through the home screen.
    /// If the walk stops early, the assertion's message is the place it stopped on. The start-up
    /// failure is checked as well, because reaching the map does not by itself prove a clean start.
    /// </summary>
    private MapPlaceholderScene BootToMap()
    {
        var startup = new LumarisGameStartup();
        startup.Register();
        Assert.True(Scenes.Load(startup.FirstScene));
        Assert.True(Lumaris.Tests.Support.HomeSteps.ThroughHomeToMap(engine, out string stoppedOn), stoppedOn);
        Assert.Null(QZApp.StartupFailure);
        engine.StepSeconds(1f, 1f / 60f);
        return SceneObject.FindFirst<MapPlaceholderScene>();
    }

    /// <summary>
    /// Needs the map to be active. The popup is looked up by its id only after a simulated second,
    /// 60 frames, has followed the click.
    /// </summary>
    private PreLevelPopup OpenPreLevel(MapPlaceholderScene map)
    {
        map.PlayButton.Click();
        engine.StepSeconds(1f, 1f / 60f);
        var popup = ScreenManager.instance.GetShownPopup<PreLevelPopup>(PreGameScreenFlow.PREGAME_POPUP_ID);
        Assert.NotNull(popup);
        return popup;
    }

    /// <summary>
    /// Reads the goals in child order, one line each. Every child of the holder must have a child
    /// called "Text" with a Text component.
    /// </summary>
    private static List<string> GoalLines(PreLevelPopup popup)
    {
        var lines = new List<string>();
        Transform holder = popup.goalsHolder.Transform;
        for (int i = 0; i < holder.ChildCount; i++)
            lines.Add(holder.GetChild(i).Find("Text").SceneObject.GetComponent<Text>().Value);
        return lines;
    }

    [Theory]
    [InlineData("en", "Collect 149 red balls")]
    [InlineData("es", "Recoge 149 bolas rojas")]
    [InlineData("de", "Sammle 149 rote Kugeln")]
    [InlineData("fr", "Récolte 149 boules rouges")]
    public void PreLevelPopupOfTheFirstStageNamesItsGoalInTheChosenLanguage(string language, string line)
    {
        MapPlaceholderScene map = BootToMap();
        // The language changes after the boot but before the popup opens, so the popup has to take
        // its text from the current language.
        LocalizationSystem.SelectLanguage(language, false);
        PreLevelPopup popup = OpenPreLevel(map);
        // Comparing the whole list also proves that the stage shows exactly one goal.
        Assert.Equal(new[] { line }, GoalLines(popup));
    }
    [Fact]
    public void AdvertGateFollowsThePlayersStage()
    {
        BootToMap();
        Assert.Equal(1, Lumaris.Services.Ads.AdsManager.CurrentStageIndex());
        Assert.False(Lumaris.Services.Ads.AdsManager.HasPassedTutorialStages());
        // No frame is stepped after this change, so the gate must see the new stage at once.
        // Stages 1 and 9 lie on either side of it; the exact stage where it opens is not pinned
        // here.
        PlayerStatus.UpdateCurrentStage(9);
        Assert.Equal(9, Lumaris.Services.Ads.AdsManager.CurrentStageIndex());
        Assert.True(Lumaris.Services.Ads.AdsManager.HasPassedTutorialStages());
    }
    /// <summary>
    /// Looks the bar up afresh on each call, so the value comes from the current element even after
    /// a scene change.
    /// </summary>
    private static string TopBarValue(string path) =>
        HUDController.instance.GetInstantiatedElement(MapPlaceholderScene.TOP_BAR_ID).Transform.Find(path).SceneObject.GetComponent<Text>().Value;

    [Fact]
    public void TopBarOverTheShopShowsTheWalletOnTheMapAndInTheLevelAndFollowsAPurchase()
    {
        MapPlaceholderScene map = BootToMap();
        QZShop.Credits.SetCredits(PlayerStatus.SHELLS_CREDIT, 7, "test");
        ShopScreenFlow.instance.ShowShopPopup(null);
        engine.StepSeconds(1f, 1f / 60f);
        Assert.True(HUDController.instance.IsHUDGroupShown(MapPlaceholderScene.TOP_BAR_ID));
        Assert.Equal("500", TopBarValue(TopBarCounters.COINS));
        Assert.Equal("7", TopBarValue(TopBarCounters.SHELLS));
        // A pack bought in the shop goes into the wallet by the store's own path.
        QZShop.Credits.AddCredits(PlayerStatus.SC_CREDIT, 1200, "shop");
        // The bar gets two frames to follow the wallet: 500 + 1200 = 1700.
        engine.StepFrames(2);
        // Coins show grouped in thousands by a blank.
        Assert.Equal("1 700", TopBarValue(TopBarCounters.COINS));
        ScreenManager.instance.GetShownPopup<ShopPopup>(ShopScreenFlow.SHOP_POPUP_ID).Hide(0f, true);
        engine.StepSeconds(1f, 1f / 60f);

        PreLevelPopup popup = OpenPreLevel(map);
        popup.Transform.Find(PreLevelPopup.PLAY_BUTTON).SceneObject.GetComponent<Button>().Click();
        // Loading takes an unknown number of frames, so this waits for the scene by name, and the
        // limit of 600 makes a stuck load fail instead of hanging.
        Assert.True(engine.StepUntil(() => Scenes.ActiveName == Match3Scene.SCENE_NAME, 60 * 10));
        engine.StepFrames(5);
        ShopScreenFlow.instance.ShowShopPopup(null);
        engine.StepSeconds(1f, 1f / 60f);
        Assert.True(HUDController.instance.IsHUDGroupShown(MapPlaceholderScene.TOP_BAR_ID));
        // Coins show grouped in thousands by a blank.
        Assert.Equal("1 700", TopBarValue(TopBarCounters.COINS));
        Assert.Equal("7", TopBarValue(TopBarCounters.SHELLS));
    }
    [Theory]
    [InlineData(0, Lumaris.Presentation.QZAudioSnapshotTriggers.DEFAULT)]
    [InlineData(1, Lumaris.Presentation.QZAudioSnapshotTriggers.MUTE_BGM)]
    [InlineData(3, Lumaris.Presentation.QZAudioSnapshotTriggers.MUTE_ALL)]
    public void LevelStartsOnTheMixOfThePlayersMuteSetting(int muteStatus, string snapshot)
    {
        MapPlaceholderScene map = BootToMap();
        // Written after the boot and before the level opens, so the mix has to follow the setting
        // as it stands when the level starts.
        Prefs.SetInt(AudioManager.MUTE_SETTINGS_KEY, muteStatus);
        PreLevelPopup popup = OpenPreLevel(map);
        popup.Transform.Find(PreLevelPopup.PLAY_BUTTON).SceneObject.GetComponent<Button>().Click();
        Assert.True(engine.StepUntil(() => Scenes.ActiveName == Match3Scene.SCENE_NAME, 60 * 10));
        engine.StepSeconds(2f, 1f / 60f);
        var audio = Assert.IsType<QZAudio>(QZApp.Audio);
        // With no current snapshot the name is null, and the test fails on the comparison rather
        // than with an exception.
        Assert.Equal(snapshot, audio.Mixer.CurrentSnapshot?.Name);
    }
}
