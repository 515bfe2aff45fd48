/*
 * Checks the live offers against the real start-up and the shipped assets instead of hand-made
 * configurations. The start-up tests write the player's stored state first, then register the
 * game, walk from home to the map, and step frames until popups and buttons reach the expected
 * state. They share static services, clocks and a temporary data directory, which Dispose resets
 * and deletes. The content test starts no scene: it reads the shipped offers and looks up what
 * each one refers to in the layouts, themes, items, products, prices and translations.
 */
using System.Text.Json;
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Match3View;
using Lumaris.Presentation;
using Lumaris.Tests.Game;
using Xunit;

namespace Lumaris.Tests.LiveOps;

/// <summary>The daily reward and the bundle offers through the game's own start-up, templates and shipped assets.</summary>
public class LiveOpsStartupTests : IDisposable
{
    private readonly HeadlessEngine engine;
    /// <summary>
    /// Assigned by the engine's out parameter in the constructor and kept so that Dispose can
    /// delete the directory.
    /// </summary>
    private readonly string dataDir;

    /// <summary>
    /// The logs are cleared so that the later search for duplicate registrations sees only lines
    /// written by the running test.
    /// </summary>
    public LiveOpsStartupTests()
    {
        engine = HeadlessEngine.CreateWithTempData(out dataDir, new EngineOptions { EchoConsole = false });
        QZPlayerPrefs.Instance = new QZDBPlayerPrefs();
        LogManagement.ResetLogs();
    }

    /// <summary>
    /// The static factories, clock and services are reset because they would carry over into the
    /// next test. The database is released before its directory is deleted, as an open file can
    /// block the deletion; a directory that still can't be removed does not fail the test.
    /// </summary>
    public void Dispose()
    {
        QZApp.ModuleFactory = null;
        AppManager.DailyRewardSource = null;
        BundleClock.Now = () => DateTime.Now;
        Lumaris.Match3.Match3Services.Default = null;
        LibraryDatabase.Release();
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Uses the real clock, with day 1 claimed at nine yesterday, so today is day 2. The session
    /// count and the claim are stored before start-up, which has to find them as a returning
    /// player's data.
    /// </summary>
    [Fact]
    public void OnALaterSessionTheMapShowsTheDailyRewardButtonWhoseFlowerGrantsThePackAndTheLevelReachesTheOffers()
    {
        // A player in a later session whose last claim was yesterday.
        Prefs.SetInt(SessionManager.SESSION_MANAGER_PLAYERPREFS_KEY, 3);
        PlayerStatus.SetIsHUDUnlocked(true);
        new DailyRewardPersistence { lastClaimedTime = DateTime.Now.Date.AddDays(-1).AddHours(9).Ticks, lastClaimedRewardDay = 1, lostRewardDay = 0 }.Write();
        var startup = new LumarisGameStartup();
        startup.Register();
        Assert.True(Scenes.Load(startup.FirstScene));
        // The helper names the screen it stopped on, and that name becomes the failure message.
        Assert.True(Lumaris.Tests.Support.HomeSteps.ThroughHomeToMap(engine, out string stoppedOn), stoppedOn);
        // The wait is bounded, so a map that never becomes ready fails here instead of hanging the
        // run.
        Assert.True(engine.StepUntilWorkersAnswer(() => SceneObject.FindFirst<MapPlaceholderScene>().IsReady, 60 * 20));
        engine.StepSeconds(2f, 1f / 60f);

        Assert.IsType<BundleOffersPort>(LiveOpsServices.BundleOffers);
        HUDController hud = HUDController.instance;
        // An unlocked element stands for something to offer: the reward is due, while this player
        // has no bundle offer yet.
        Assert.False(hud.IsLocked(DailyRewardScreens.HUD_ELEMENT_ID));
        Assert.True(hud.IsLocked(BundleScreens.HUD_ELEMENT_ID));
        // The town map HUD's own daily reward button, filled by the daily reward with its first-time pointer.
        HUDElement button = hud.GetInstantiatedElement(DailyRewardScreens.HUD_ELEMENT_ID);
        Assert.True(button.IsAtShownPosition);
        DailyRewardHUDButton daily = button.GetComponent<DailyRewardHUDButton>();
        Assert.NotNull(daily);
        Assert.True(daily.tutorialArrow.ActiveSelf);
        Assert.Equal(2, DailyRewardManager.instance.GetCurrentRewardDay());
        // Read before the claim, because the shipped configuration decides which pack is won and
        // only the difference can be predicted.
        int coins = PlayerStatus.GetCurrentSC();

        button.GetComponent<Lumaris.Engine.UI.Button>().Click();
        engine.StepSeconds(1f, 1f / 60f);
        var popup = ScreenManager.instance.GetShownPopup<DailyRewardsPopup>(DailyRewardScreens.POPUP_ID);
        Assert.NotNull(popup);
        Assert.Equal(6, popup.FlowerButtons.Count);
        Assert.All(popup.FlowerButtons, f => Assert.True(f.IsInteractable));
        // The shipped translations fill the day labels.
        Assert.Equal(LocalizationSystem.Get("daily_reward_day", "").Replace("{[value]}", "2"),
            popup.ProgressionCells[1].SceneObject.GetComponentsInChildren<LocalizationParamsLocalizable>()[0].SceneObject.GetComponent<Lumaris.Engine.UI.Text>().Value);

        Assert.False(daily.tutorialArrow.ActiveSelf);
        Assert.Equal(1, DailyRewardManager.instance.GetTutorialSeen());
        popup.FlowerButtons[3].ButtonClicked();
        // The draft tells which pack was won, and the expected balance is the old one plus the
        // amounts of its coin items. A pack without coins gives a sum of 0, so the balance must
        // then stay as it was.
        RewardPack won = popup.RewardsDraft.wonRewardPack;
        Assert.True(popup.Claimed);
        Assert.Equal(coins + won.itens.Where(i => i.type.ToString().Contains("COIN")).Sum(i => i.amount), PlayerStatus.GetCurrentSC());
        // Long enough for the popup to hide and for the flights to land and release the touch
        // lock.
        engine.StepSeconds(6f, 1f / 60f);

        Assert.Null(ScreenManager.instance.GetShownPopup(DailyRewardScreens.POPUP_ID));
        Assert.False(QZTouchLocker.isLocked);
        Assert.True(hud.IsLocked(DailyRewardScreens.HUD_ELEMENT_ID));
        Assert.False(DailyRewardManager.instance.HasDailyRewardAvailable());
        Assert.False(LiveOpsServices.BundleOffers.HasExistentOffer());

        // Back on the map later: the buttons are set up again without registering twice, the claimed day stays claimed.
        Scenes.Load(MapPlaceholderScene.SCENE_NAME);
        engine.StepSeconds(0.5f, 1f / 60f);
        // The null-conditional covers a moment without a map scene: null == true is false, so the
        // wait simply goes on.
        Assert.True(engine.StepUntilWorkersAnswer(() => SceneObject.FindFirst<MapPlaceholderScene>()?.IsReady == true, 60 * 20));
        engine.StepSeconds(2f, 1f / 60f);
        Assert.DoesNotContain(QZDebug.GetLogHistory(5000), l => l.Contains(HudConfigTable.DuplicatedIdError, StringComparison.Ordinal));
        Assert.True(hud.IsLocked(DailyRewardScreens.HUD_ELEMENT_ID));
        Assert.True(hud.IsLocked(BundleScreens.HUD_ELEMENT_ID));
    }

    /// <summary>
    /// Returns null while no offer popup is shown, which the test below uses both to wait for the
    /// offer and to prove that it has closed.
    /// </summary>
    private static ModularBundlePopupBase Offer() => ScreenManager.instance.GetShownPopup<ModularBundlePopupBase>(ModularBundleManager.MODULAR_BUNDLE_POPUP_ID);

    /// <summary>
    /// Follows one offer through its life: shown by itself, closed, not repeated on resume,
    /// reopened from its button, and run out.
    /// </summary>
    [Fact]
    public void AtStageSixteenTheMapOpensTheStarterOfferAfterTheStartupBarItsButtonReopensItAndBothGoWhenItRunsOut()
    {
        // The shipped starter offer holds from stage 16 with its boosters unlocked; the offer clock is the test's.
        DateTime now = DateTime.Now;
        // The lambda captures the local variable and not its value, so assigning now later moves
        // the offer clock. Until then the clock stands still, however many frames are stepped.
        BundleClock.Now = () => now;
        Prefs.SetInt(SessionManager.SESSION_MANAGER_PLAYERPREFS_KEY, 3);
        PlayerStatus.SetIsHUDUnlocked(true);
        Prefs.SetInt(PlayerStatus.STAGE_INDEX_KEY, 16);
        // Sets the lock entries of the three boosters to 1, which the offer's conditions need
        // besides the stage; the prefixes differ between pre-game and in-game boosters.
        foreach (string booster in new[] { PlayerStatus.PRE_GAME_LOCK_PREFIX + "MORE_MOVES", PlayerStatus.PRE_GAME_LOCK_PREFIX + "LINE_AREA", PlayerStatus.IN_GAME_LOCK_PREFIX + "POPSICLE" })
            Prefs.SetInt(booster, 1);
        var startup = new LumarisGameStartup();
        startup.Register();
        Assert.True(Scenes.Load(startup.FirstScene));
        Assert.True(Lumaris.Tests.Support.HomeSteps.ThroughHomeToMap(engine, out string stoppedOn), stoppedOn);

        // The first offer waits until the start-up bar has faded out.
        Assert.True(engine.StepUntilWorkersAnswer(() => Offer() != null, 60 * 20));
        // Checked in the very frame the offer appears, since further steps could let a bar that
        // was still visible fade out unnoticed. A bar that is missing, or has no canvas group,
        // counts as gone.
        Assert.True(!InitializationProgressBar.Exists || InitializationProgressBar.Instance.progressBarUI?.canvasGroup == null
            || InitializationProgressBar.Instance.progressBarUI.canvasGroup.Alpha <= 0f);
        engine.StepSeconds(1f, 1f / 60f);
        Assert.Equal("starterBundle", ModularBundleManager.instance.GetActiveModularBundleConfig().bundleID);
        Assert.True(ModularBundleManager.instance.AlreadyShowedActiveOffer());

        // The town map HUD's bundle button carries the offer's picture and countdown.
        HUDController hud = HUDController.instance;
        HUDElement element = hud.GetInstantiatedElement(BundleScreens.HUD_ELEMENT_ID);
        ModularBundleButton button = element.GetComponent<ModularBundleButton>();
        Assert.NotNull(button);
        Assert.True(button.HasBundleStarted);
        // Same demands the identical sprite object, so the button must take its picture from the
        // theme of this offer.
        Assert.Same(BundleThemesList.Load().themes["starterBundle"].buttonIcon, button.bundleImage.Sprite);
        Assert.StartsWith("23", button.bundleTimer.Value);
        Assert.False(hud.IsLocked(BundleScreens.HUD_ELEMENT_ID));

        Offer().HidePopUp();
        engine.StepSeconds(1.5f, 1f / 60f);
        Assert.Null(Offer());
        Assert.True(element.IsAtShownPosition);
        // Checks on resume run again without showing the offer a second time.
        engine.Focus(false);
        engine.Focus(true);
        engine.StepSeconds(1f, 1f / 60f);
        Assert.Null(Offer());
        element.GetComponent<Lumaris.Engine.UI.Button>().Click();
        engine.StepSeconds(1f, 1f / 60f);
        Assert.NotNull(Offer());
        var popups = new List<ModularBundlePopupBase>();
        // Counts the popup objects themselves, because asking the screen manager for the shown
        // popup returns one and would not reveal a second.
        SceneObject.FindAll(popups);
        Assert.Single(popups);

        // A day later the offer has run out: its popup closes and the button goes.
        now = now.AddHours(25);
        engine.StepSeconds(2f, 1f / 60f);
        Assert.Null(Offer());
        Assert.False(button.HasBundleStarted);
        Assert.True(hud.IsLocked(BundleScreens.HUD_ELEMENT_ID));
        Assert.False(ModularBundleManager.instance.HasExistentOffer());
    }
}

/// <summary>The shipped offers, their layouts, themes, pictures, products and texts fit together.</summary>
public class ShippedBundleContentTests : GameTestBase
{
    /// <summary>
    /// Runs the whole check under two values of the economy setting, because the offers are read
    /// after it is set and may only refer to content that exists in either case.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void EveryShippedOfferHasALayoutAThemeItemPicturesProductsWithPricesAndTranslatedTexts(int legacyEconomy)
    {
        QZPlayerPrefs.Set(EconomyKeys.LEGACY_ECONOMY_KEY, legacyEconomy);
        BundleOffersRemoteConfig record = LumarisEconomyRemoteConfig.GetBundleOffersRemoteConfig();
        List<ModularBundleConfig> bundles = record.bundleOffers.Select(o => o.GetBundle()).ToList();
        // The next checks look for three kinds of offer: one without boosters, one with boosters
        // and a layout of its own, and one on a generic layout. They keep the loop below from
        // passing on a list that lacks a kind.
        Assert.True(bundles.Count >= 3);
        Assert.All(bundles, Assert.NotNull);
        Assert.Contains(bundles, b => b.GetBoosterRewards().Count == 0);
        Assert.Contains(bundles, b => b.GetBoosterRewards().Count > 0 && BundleScreens.Layouts.Any(l => l.bundleId == b.bundleID && !l.generic));
        Assert.Contains(bundles, b => BundleScreens.Layouts.Any(l => l.bundleId == b.bundleID && l.generic));

        BundleItemList items = BundleItemList.Load();
        BundleThemesList themes = BundleThemesList.Load();
        // The file is one object whose "prices" entry maps product names to price texts. The type
        // given here requires any other top-level entry to have the same shape.
        Dictionary<string, string> prices = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(File.ReadAllText(Path.Combine(Assets.Root, "QZShop", "DesktopStorePrices.json")))["prices"];
        // Kept as plain text and searched below, so the match depends on the file writing "Name":
        // with one space after the colon.
        string catalogue = File.ReadAllText(Path.Combine(Assets.Root, "QZShop", "QZProductConfig.json"));
        string[] languages = { "en", "es", "fr", "de" };
        var tables = languages.ToDictionary(l => l, l => JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Assets.Root, "Localization", "general", l + ".json"))));
        foreach (ModularBundleConfig bundle in bundles)
        {
            Assert.Contains(BundleScreens.Layouts, l => l.bundleId == bundle.bundleID);
            // The bundle id is passed as the message, so a failure inside the loop names the offer
            // that lacks its theme.
            Assert.True(themes.themes.TryGetValue(bundle.bundleID, out BundleThemeConfig theme), bundle.bundleID);
            Assert.NotNull(theme.buttonIcon);
            foreach (string reward in bundle.bundleRewards.Keys)
            {
                Assert.True(ModularBundleConstants.TryGetKind(reward, out _), reward);
                Assert.NotNull(items.IconOf(reward));
            }

            // Both product names of an offer are needed, in the catalogue as well as in the price
            // list; an offer with only one of them would fail.
            foreach (string product in new[] { bundle.productID, bundle.productIDRaw })
            {
                Assert.Contains("\"Name\": \"" + product + "\"", catalogue);
                Assert.True(prices.ContainsKey(product), product);
            }

            foreach (string text in new[] { bundle.titleLocaleKey, bundle.offerDescriptionLocaleKey })
            {
                // GetValueOrDefault returns null for a missing key, so missing and empty texts
                // fail alike, with a message such as the language "de" followed by the key.
                Assert.All(languages, l => Assert.False(string.IsNullOrEmpty(tables[l].GetValueOrDefault(text)), l + ": " + text));
            }
        }
    }
}
