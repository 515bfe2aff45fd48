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
    private readonly string dataDir;

    public LiveOpsStartupTests()
    {
        engine = HeadlessEngine.CreateWithTempData(out dataDir, new EngineOptions { EchoConsole = false });
        QZPlayerPrefs.Instance = new QZDBPlayerPrefs();
        LogManagement.ResetLogs();
    }

    public void Dispose()
    {
        QZApp.ModuleFactory = null;
        AppManager.DailyRewardSource = null;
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

    [Fact]
    public void OnALaterSessionTheMapShowsTheDailyRewardButtonWhoseFlowerGrantsThePackAndTheLevelReachesTheOffers()
    {
        // A player in a later session whose last claim was yesterday.
        Prefs.SetInt(SessionManager.SESSION_MANAGER_PLAYERPREFS_KEY, 3);
        new DailyRewardPersistence { lastClaimedTime = DateTime.Now.Date.AddDays(-1).AddHours(9).Ticks, lastClaimedRewardDay = 1, lostRewardDay = 0 }.Write();
        var startup = new LumarisGameStartup();
        startup.Register();
        Assert.True(Scenes.Load(startup.FirstScene));
        Assert.True(Lumaris.Tests.Support.HomeSteps.ThroughHomeToMap(engine, out string stoppedOn), stoppedOn);
        engine.StepSeconds(2f, 1f / 60f);

        Assert.IsType<BundleOffersPort>(LiveOpsServices.BundleOffers);
        MapPlaceholderScene map = SceneObject.FindFirst<MapPlaceholderScene>();
        Assert.NotNull(map.LiveOpsHud);
        HUDController hud = HUDController.instance;
        Assert.False(hud.IsLocked(DailyRewardScreens.HUD_ELEMENT_ID));
        Assert.True(hud.IsLocked(BundleScreens.HUD_ELEMENT_ID));
        HUDElement button = hud.GetInstantiatedElement(DailyRewardScreens.HUD_ELEMENT_ID);
        Assert.True(button.IsAtShownPosition);
        Assert.Equal(2, DailyRewardManager.instance.GetCurrentRewardDay());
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

        popup.FlowerButtons[3].ButtonClicked();
        RewardPack won = popup.RewardsDraft.wonRewardPack;
        Assert.True(popup.Claimed);
        Assert.Equal(coins + won.itens.Where(i => i.type.ToString().Contains("COIN")).Sum(i => i.amount), PlayerStatus.GetCurrentSC());
        engine.StepSeconds(6f, 1f / 60f);

        Assert.Null(ScreenManager.instance.GetShownPopup(DailyRewardScreens.POPUP_ID));
        Assert.False(QZTouchLocker.isLocked);
        Assert.True(hud.IsLocked(DailyRewardScreens.HUD_ELEMENT_ID));
        Assert.False(DailyRewardManager.instance.HasDailyRewardAvailable());
        Assert.False(LiveOpsServices.BundleOffers.HasExistentOffer());

        // Back on the map later: the buttons are set up again without registering twice, the claimed day stays claimed.
        Scenes.Load(MapPlaceholderScene.SCENE_NAME);
        engine.StepSeconds(2f, 1f / 60f);
        Assert.DoesNotContain(QZDebug.GetLogHistory(5000), l => l.Contains(HudConfigTable.DuplicatedIdError, StringComparison.Ordinal));
        Assert.True(hud.IsLocked(DailyRewardScreens.HUD_ELEMENT_ID));
        Assert.True(hud.IsLocked(BundleScreens.HUD_ELEMENT_ID));
    }
}

/// <summary>The shipped offers, their layouts, themes, pictures, products and texts fit together.</summary>
public class ShippedBundleContentTests : GameTestBase
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void EveryShippedOfferHasALayoutAThemeItemPicturesProductsWithPricesAndTranslatedTexts(int legacyEconomy)
    {
        QZPlayerPrefs.Set(EconomyKeys.LEGACY_ECONOMY_KEY, legacyEconomy);
        BundleOffersRemoteConfig record = LumarisEconomyRemoteConfig.GetBundleOffersRemoteConfig();
        List<ModularBundleConfig> bundles = record.bundleOffers.Select(o => o.GetBundle()).ToList();
        Assert.True(bundles.Count >= 3);
        Assert.All(bundles, Assert.NotNull);
        Assert.Contains(bundles, b => b.GetBoosterRewards().Count == 0);
        Assert.Contains(bundles, b => b.GetBoosterRewards().Count > 0 && BundleScreens.Layouts.Any(l => l.bundleId == b.bundleID && !l.generic));
        Assert.Contains(bundles, b => BundleScreens.Layouts.Any(l => l.bundleId == b.bundleID && l.generic));

        BundleItemList items = BundleItemList.Load();
        BundleThemesList themes = BundleThemesList.Load();
        Dictionary<string, string> prices = JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(File.ReadAllText(Path.Combine(Assets.Root, "QZShop", "DesktopStorePrices.json")))["prices"];
        string catalogue = File.ReadAllText(Path.Combine(Assets.Root, "QZShop", "QZProductConfig.json"));
        string[] languages = { "en", "es", "fr", "de" };
        var tables = languages.ToDictionary(l => l, l => JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Assets.Root, "Localization", "general", l + ".json"))));
        foreach (ModularBundleConfig bundle in bundles)
        {
            Assert.Contains(BundleScreens.Layouts, l => l.bundleId == bundle.bundleID);
            Assert.True(themes.themes.TryGetValue(bundle.bundleID, out BundleThemeConfig theme), bundle.bundleID);
            Assert.NotNull(theme.buttonIcon);
            foreach (string reward in bundle.bundleRewards.Keys)
            {
                Assert.True(ModularBundleConstants.TryGetKind(reward, out _), reward);
                Assert.NotNull(items.IconOf(reward));
            }

            foreach (string product in new[] { bundle.productID, bundle.productIDRaw })
            {
                Assert.Contains("\"Name\": \"" + product + "\"", catalogue);
                Assert.True(prices.ContainsKey(product), product);
            }

            foreach (string text in new[] { bundle.titleLocaleKey, bundle.offerDescriptionLocaleKey })
            {
                Assert.All(languages, l => Assert.False(string.IsNullOrEmpty(tables[l].GetValueOrDefault(text)), l + ": " + text));
            }
        }
    }
}
