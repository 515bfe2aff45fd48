using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Presentation;
using Lumaris.Services.Ads;
using Lumaris.Services.Platform;
using Lumaris.Tests.Support;
using Lumaris.Town;
using Xunit;

namespace Lumaris.Tests.Town;

/// <summary>
/// The mission tablet, the customisation and the chapter download through the game's own start-up and the shipped
/// story: a saved story position, the map, its HUD's tablet button, the rows and their pay buttons.
/// </summary>
public class MissionTabletTests : IDisposable
{
    private HeadlessEngine engine;
    private readonly string dataDir;

    public MissionTabletTests()
    {
        engine = HeadlessEngine.CreateWithTempData(out dataDir, Options());
        QZPlayerPrefs.Instance = new QZDBPlayerPrefs();
        LogManagement.ResetLogs();
    }

    private EngineOptions Options() => new EngineOptions { EchoConsole = false, ScreenWidth = 540, ScreenHeight = 960, DataDir = dataDir };

    public void Dispose()
    {
        QZApp.ModuleFactory = null;
        Match3Services.Default = null;
        LibraryDatabase.Release();
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A saved story position past the first day's tutorial: chapter, day, the day's finished work and its active missions.</summary>
    private static void SavePosition(int chapter, int day, string completedNarratives, string completedMissions, string active, bool rebuildMap)
    {
        PlayerStatus.SetCurrentChapter(chapter);
        PlayerStatus.SetCurrentDay(day);
        PlayerStatus.SetCompletedNarratives(completedNarratives);
        PlayerStatus.SetCompletedMissions(completedMissions);
        PlayerStatus.SetTotalCompletedMissions(completedMissions.Length == 0 ? 0 : completedMissions.Split(',').Length);
        PlayerStatus.SetActiveMissions(active);
        PlayerStatus.SetIsHUDUnlocked(true);
        Prefs.SetInt(MissionManager.TutorialPrefsKey, (int)MissionManager.TutorialStatus.PlayedSecondStep);
        Prefs.SetInt(MissionManager.INTRO_WATCHED, 1);
        if (rebuildMap) MapPersistenceRebuilder.SetRebuildTrigger();
        Prefs.Save();
    }

    private void Boot()
    {
        var startup = new LumarisGameStartup();
        startup.Register();
        Assert.True(Scenes.Load(startup.FirstScene));
        Assert.True(HomeSteps.ThroughHomeToMap(engine, out string stoppedOn), stoppedOn);
        Assert.True(engine.StepUntilWorkersAnswer(() => Map.Instance is { IsReady: true } && CityBuildingHUDController.instance?.TabletButton != null, 3000), "the map did not get ready");
        engine.StepSeconds(1f);
    }

    /// <summary>The game is closed and started again on the same data folder.</summary>
    private void Restart()
    {
        Prefs.Flush();
        LibraryDatabase.Release();
        engine = HeadlessEngine.Create(Options());
        QZPlayerPrefs.Instance = new QZDBPlayerPrefs();
        Boot();
    }

    private static MissionTabletPopup Tablet() =>
        ScreenManager.instance.GetShownPopup(MapScreenFlowController.MISSION_TABLET_POPUP_ID) as MissionTabletPopup;

    private MissionTabletPopup OpenTablet()
    {
        CityBuildingHUDController.instance.TabletButton.GetComponent<Button>().Click();
        Assert.True(engine.StepUntil(() => Tablet() is { IsShowing: true } t && t.Rows.Count > 0, 600), "the tablet did not open with rows");
        engine.StepSeconds(0.6f);
        return Tablet();
    }

    private bool TabletGone() => Tablet() == null;

    private static bool Loading() =>
        QZLoadingScreenManager.Exists && QZLoadingScreenManager.instance.instantiatedScreen != null
        && !QZLoadingScreenManager.instance.instantiatedScreen.IsDestroyed;

    /// <summary>Presses a row's pay button and steps until the tablet has closed and the step's narrative has played.</summary>
    private void Pay(MissionItem row, int presses = 1)
    {
        for (int i = 0; i < presses; i++) row.PayButton.Click();
        Assert.True(engine.StepUntil(TabletGone, 1200), "the tablet did not close after the payment");
        engine.StepSeconds(0.5f);
    }

    private static string StoredState(string objId) => Map.ElementsModel.Persistence.GetMapElementStateByObjectId(objId)?.CurrentStateId;

    private static MissionStatus Active(int id) => Map.MissionManager.ActiveMissions.Single(m => m.id == id);

    [Fact]
    public void AStepIsPaidOnceFliesItsShellsOneAfterAnotherAndItsMapChangeStaysAfterARestart()
    {
        // Chapter index 0, day index 2, the lighthouse mission's first step paid; the map rebuilt for that position.
        SavePosition(0, 2, "1", "", "121=1/2", rebuildMap: true);
        Boot();
        // The wallet holds more shells than the counter shows.
        PlayerStatus.SetCurrentShells(12000, "test");
        Assert.Equal("Lit", StoredState("lighthouse"));
        MissionTabletPopup tablet = OpenTablet();
        Assert.Equal("chapter_1_day_3_title", tablet.DayTitleKey);
        Assert.Equal("The old lighthouse", tablet.Transform.Find(MissionTabletPopup.DAY_TITLE_PATH).SceneObject.GetComponent<Text>().Value);
        MissionItem row = tablet.Rows.Single();
        Assert.Equal("3", row.CostText.Value);
        Assert.Equal(LocalizationSystem.Get("story_ch00_m121_s2", "?"), row.StepText.Value);

        // Two presses: one payment.
        row.PayButton.Click();
        row.PayButton.Click();
        // Millisecond frames, so the flights' start times are read closely.
        engine.StepSeconds(0.4f, 0.001f);
        Assert.Equal(new[] { 0f, 0.15f, 0.3f }, row.FlightStarts.Select(t => MathF.Round(t, 2)));
        Assert.Equal(9999 - 3, row.DisplayedShells);
        Assert.Equal(12000, PlayerStatus.GetCurrentShells());
        Assert.True(engine.StepUntil(TabletGone, 1200), "the tablet did not close after the payment");
        engine.StepSeconds(0.5f);

        // The narrative has ended: the cost leaves the wallet (not the counter's capped value), once.
        Assert.Equal(12000 - 3, PlayerStatus.GetCurrentShells());
        Assert.Equal(2, Active(121).completedSteps);
        Assert.Equal("Custom", StoredState("lighthouse"));
        Assert.Contains("ch00_d2_m121_s2", DialogManager.Instance.Played);
        Assert.Single(DialogManager.Instance.Played, n => n == "ch00_d2_m121_s2");
        Assert.True(Map.MapElementsStateView.activeInstances["lighthouse"].ShownObject.Name.Contains("lighthouse_classic", StringComparison.Ordinal));

        Restart();
        Assert.Equal("Custom", StoredState("lighthouse"));
        Assert.Equal(12000 - 3, PlayerStatus.GetCurrentShells());
        Assert.Equal("121=2/2", PlayerStatus.GetActiveMissions());
    }

    [Fact]
    public void TooFewShellsTakeNothingAndAStepWithoutANarrativeStillCompletes()
    {
        SavePosition(0, 0, "1", "", "", rebuildMap: false);
        Boot();
        PlayerStatus.SetCurrentShells(0, "test");
        MissionItem row = OpenTablet().Rows.Single();
        Assert.Equal(101, row.Status.id);
        Pay(row);
        Assert.Equal(0, Active(101).completedSteps);
        Assert.NotNull(ScreenManager.instance.GetShownPopup(MapScreenFlowController.NOT_ENOUGH_SHELLS_POPUP_ID));
        ScreenManager.instance.GetShownPopup(MapScreenFlowController.NOT_ENOUGH_SHELLS_POPUP_ID).Hide(null);
        engine.StepSeconds(1f);
        foreach (string id in new[] { "preGame" }) ScreenManager.instance.GetShownPopup(id)?.Hide(null);
        engine.StepSeconds(1f);

        // The first step's narrative is missing from the content: the step is recorded all the same.
        PlayerStatus.SetCurrentShells(5, "test");
        Active(101).missionConfig.steps[0].narrativeAction = null;
        row = OpenTablet().Rows.Single();
        Pay(row);
        Assert.Equal(1, Active(101).completedSteps);
        Assert.Equal(4, PlayerStatus.GetCurrentShells());
    }

    [Fact]
    public void TheDaysProgressCountsAFinishedMissionAtOnceWithoutARestart()
    {
        SavePosition(0, 0, "1", "", "", rebuildMap: false);
        Boot();
        PlayerStatus.SetCurrentShells(50, "test");
        static string Percent(MissionTabletPopup t) => t.Transform.Find(MissionTabletPopup.DAY_PERCENT_PATH).SceneObject.GetComponent<Text>().Value;
        string before = null;
        // Both steps of the first mission, each from a tablet opened anew.
        for (int step = 0; step < 2; step++)
        {
            MissionTabletPopup tablet = OpenTablet();
            before ??= Percent(tablet);
            engine.StepSeconds(1f); // the row plays the step paid before
            Pay(tablet.Rows.Single(r => r.Status.id == 101));
            engine.StepSeconds(1f);
            ScreenManager.instance.GetShownPopup("preGame")?.Hide(null);
            engine.StepSeconds(1f);
        }

        Assert.Equal(2, Active(101).completedSteps);
        float progress = Map.MissionManager.GetDayProgress();
        Assert.True(progress > 0f, "the day's progress once the first mission is done: " + progress);
        // The tablet opens on the new figure, before its row plays the finished mission.
        CityBuildingHUDController.instance.TabletButton.GetComponent<Button>().Click();
        Assert.True(engine.StepUntil(() => Tablet() is { IsShowing: true } t && Percent(t).Length > 0, 600), "the tablet did not open with its figure");
        string shown = Percent(Tablet());
        Assert.NotEqual(before, shown);
        Assert.Equal(MissionProgressHUD.ProgressText(progress, 100f, false), shown);
    }

    [Fact]
    public void APaidStepShowsTheInterstitialWhenOneIsReadyAndItsNarrativeFollowsTheAdvertOrItsFailure()
    {
        SavePosition(0, 0, "1", "", "", rebuildMap: false);
        // Past the tutorial stages, where interstitials are shown.
        Prefs.SetInt(PlayerStatus.STAGE_INDEX_KEY, 12);
        Prefs.Save();
        Boot();
        PlayerStatus.SetCurrentShells(5, "test");
        string placement = GameLocations.Interstitial.MISSION_COMPLETED;

        // The tablet fetches the advert while it is open; the paid step's narrative waits behind it.
        MissionItem row = OpenTablet().Rows.Single();
        Assert.True(engine.StepUntilWorkersAnswer(() => AdsManager.IsInterstitialReady(placement), 3000), "the tablet did not fetch an advert");
        row.PayButton.Click();
        Assert.True(engine.StepUntil(TabletGone, 1200), "the tablet did not close after the payment");
        Assert.True(engine.StepUntilWorkersAnswer(() => AdMediationSdk.Showing is { Displayed: true }, 3000), "no advert after the payment");
        Assert.Equal(0, Active(101).completedSteps);
        Assert.Equal(5, PlayerStatus.GetCurrentShells());
        Assert.DoesNotContain("ch00_d0_m101_s1", DialogManager.Instance.Played);
        engine.StepSeconds(2.5f);
        Assert.True(AdMediationSdk.PressClose());
        Assert.True(engine.StepUntilWorkersAnswer(() => Active(101).completedSteps == 1, 3000), "the step did not follow the advert");
        Assert.Equal(4, PlayerStatus.GetCurrentShells());
        Assert.Single(DialogManager.Instance.Played, n => n == "ch00_d0_m101_s1");
        engine.StepSeconds(1f);

        // An advert that fails to show does not hold the story back: the next step's narrative plays all the same.
        row = OpenTablet().Rows.Single();
        Assert.True(engine.StepUntilWorkersAnswer(() => AdsManager.IsInterstitialReady(placement), 3000), "the tablet did not fetch an advert");
        AdMediationSdk.ScriptDisplayError(AdMediationSdk.DisplayFailedError);
        engine.StepSeconds(1f);
        row.PayButton.Click();
        Assert.True(engine.StepUntil(TabletGone, 1200), "the tablet did not close after the payment");
        Assert.True(engine.StepUntilWorkersAnswer(() => Active(101).completedSteps == 2, 3000), "the step did not follow the failed advert");
        Assert.Null(AdMediationSdk.Showing);
        Assert.Single(DialogManager.Instance.Played, n => n == "ch00_d0_m101_s2");
    }

    /// <summary>A tap on a tab button, which only an interactable toggle takes.</summary>
    private static void PressTab(TabletButton button)
    {
        Toggle toggle = button.GetComponent<Toggle>();
        Assert.True(toggle.IsInteractable, button.Name + " does not take a tap");
        toggle.IsOn = true;
    }

    [Fact]
    public void TheTabsSlideTheMarkerFadeTheirPagesAndKeepTouchLockedOnlyWhileTheMarkerMoves()
    {
        SavePosition(0, 0, "1", "", "", rebuildMap: false);
        Boot();
        MissionTabletPopup tablet = OpenTablet();
        Assert.True(tablet.MissionTab.ActiveSelf);
        Assert.False(tablet.FriendsTab.ActiveSelf);
        Assert.False(tablet.WhatsNewTab.ActiveSelf);
        Assert.Equal(MissionTabletPopup.SelectedTabColor, tablet.MissionButton.ButtonText.Color);
        float missionsX = tablet.ArrowSelected.Transform.LocalPosition.X;
        Assert.Equal(tablet.MissionButton.Transform.LocalPosition.X, missionsX);

        // To the friends page: touch waits for the marker, which then rests under the friends button.
        PressTab(tablet.FriendsButton);
        engine.StepFrames(2);
        Assert.True(QZTouchLocker.isLocked);
        Assert.Equal(TabletButton.UnselectedColor, tablet.MissionButton.ButtonText.Color);
        engine.StepSeconds(tablet.transitionTabsTime + 0.2f);
        Assert.False(QZTouchLocker.isLocked);
        Assert.Equal(tablet.FriendsButton.Transform.LocalPosition.X, tablet.ArrowSelected.Transform.LocalPosition.X, 0.01f);
        Assert.Equal(MissionTabletPopup.SelectedTabColor, tablet.FriendsButton.ButtonText.Color);
        Assert.False(tablet.FriendsButton.GetComponent<Toggle>().Interactable);
        Assert.True(tablet.MissionButton.GetComponent<Toggle>().Interactable);
        Assert.False(tablet.MissionTab.ActiveSelf);
        Assert.True(tablet.FriendsTab.ActiveSelf);
        Assert.Equal(1f, tablet.FriendsTab.GetComponent<FadeGroup>().Alpha);
        // Not connected to the social network: the page invites the player to connect, in the player's language.
        Assert.Equal(LocalizationSystem.Get(MissionTabletPopup.FRIENDS_LOCALE_KEY, "?"), tablet.Transform.Find(MissionTabletPopup.FRIENDS_TEXT_PATH).SceneObject.GetComponent<Text>().Value);

        // The tablet closed while the marker slides: the slide is dropped and touch comes back.
        PressTab(tablet.WhatsNewButton);
        engine.StepFrames(2);
        Assert.True(QZTouchLocker.isLocked);
        tablet.HidePopUp();
        Assert.True(engine.StepUntil(() => tablet.IsDestroyed, 600), "the tablet stayed after hiding");
        Assert.False(QZTouchLocker.isLocked);

        // Opened again, the tablet shows its missions.
        engine.StepSeconds(1f);
        tablet = OpenTablet();
        Assert.True(tablet.MissionTab.ActiveSelf);
        Assert.False(tablet.WhatsNewTab.ActiveSelf);
        Assert.Single(tablet.Rows);
    }

    /// <summary>The ribbon's title as shown, checked against the shipped translation of the key in the language chosen.</summary>
    private static void AssertTitle(MissionTabletPopup tablet, string key, string where)
    {
        Assert.Equal(key, tablet.PageTitleKey);
        Assert.Equal(LocalizationSystem.Get(key, "general", LocalizationSystem.CurrentLanguage.code, "?"), tablet.Title.Value);
        Assert.False(string.IsNullOrEmpty(tablet.Title.Value), where + ": no title");
    }

    [Fact]
    public void TheRibbonNamesThePageShownInThePlayersLanguageAndTheTabletReopensOnItsTasks()
    {
        SavePosition(0, 0, "1", "", "", rebuildMap: false);
        Boot();
        MissionTabletPopup tablet = OpenTablet();
        AssertTitle(tablet, MissionTabletPopup.MISSIONS_TITLE_LOCALE_KEY, "opened");
        (Func<TabletButton> button, string key)[] pages =
        {
            (() => tablet.FriendsButton, MissionTabletPopup.FRIENDS_TITLE_LOCALE_KEY),
            (() => tablet.WhatsNewButton, MissionTabletPopup.WHATS_NEW_TITLE_LOCALE_KEY),
            (() => tablet.MissionButton, MissionTabletPopup.MISSIONS_TITLE_LOCALE_KEY),
            (() => tablet.WhatsNewButton, MissionTabletPopup.WHATS_NEW_TITLE_LOCALE_KEY),
            (() => tablet.FriendsButton, MissionTabletPopup.FRIENDS_TITLE_LOCALE_KEY),
        };
        // Each page has a title of its own in every language shipped.
        foreach (Language language in LocalizationSystem.AvailableLanguages)
        {
            string[] titles = pages.Select(p => LocalizationSystem.Get(p.key, "general", language.code, "")).Distinct().ToArray();
            Assert.True(titles.Length == 3 && titles.All(t => t.Length > 0), language.code + ": " + string.Join(" / ", titles));
        }

        foreach ((Func<TabletButton> button, string key) in pages)
        {
            PressTab(button());
            engine.StepSeconds(tablet.transitionTabsTime + 0.2f);
            AssertTitle(tablet, key, button().Name);
        }

        // A language chosen while the friends page shows: the title stays the page's name, in the new language.
        string english = tablet.Title.Value;
        Language other = LocalizationSystem.AvailableLanguages.First(l => l.code != LocalizationSystem.CurrentLanguage.code);
        LocalizationSystem.SelectLanguage(other.code, false);
        engine.StepFrames(2);
        AssertTitle(tablet, MissionTabletPopup.FRIENDS_TITLE_LOCALE_KEY, other.code);
        Assert.NotEqual(english, tablet.Title.Value);

        // Closed on the friends page and opened again: the tasks, under their own title.
        tablet.HidePopUp();
        Assert.True(engine.StepUntil(TabletGone, 600), "the tablet stayed after hiding");
        engine.StepSeconds(1f);
        tablet = OpenTablet();
        Assert.True(tablet.MissionTab.ActiveSelf);
        AssertTitle(tablet, MissionTabletPopup.MISSIONS_TITLE_LOCALE_KEY, "reopened");
    }

    [Fact]
    public void TheFittedTabletKeepsItsRibbonClearOfTheTopBarAndFillsTheHeightBelowIt()
    {
        SavePosition(0, 0, "1", "", "", rebuildMap: false);
        Boot();
        MissionTabletPopup tablet = OpenTablet();
        foreach ((int w, int h) in new[] { (960, 540), (1000, 700), (900, 500), (540, 960) })
        {
            Screen.SetSize(w, h);
            engine.StepFrames(3);
            UISystem.LayoutAll(true);
            string where = w + "x" + h;
            // Screen rectangles from the bottom left, y up.
            Rect bar = HUDController.instance.GetInstantiatedElement(CityBuildingHUDController.TOP_BAR_ELEMENT_ID).rectTransform.ScreenRect;
            Rect ribbon = tablet.Transform.Find("Body/TitleRibbon").SceneObject.GetComponent<RectTransform>().ScreenRect;
            Rect close = tablet.Transform.Find("Body/CloseButton").SceneObject.GetComponent<RectTransform>().ScreenRect;
            Rect body = tablet.Body.GetComponent<RectTransform>().ScreenRect;
            float gap = bar.Y - (ribbon.Y + ribbon.Height);
            Assert.True(gap >= 0.03f * h, $"{where}: the ribbon {ribbon} is {gap} px below the top bar {bar}");
            Assert.True(close.Y + close.Height <= bar.Y, $"{where}: the close button {close} under the top bar {bar}");
            Assert.True(body.X >= 0 && body.X + body.Width <= w && body.Y >= 0, $"{where}: the body {body} leaves the screen");
            // No band left empty: ribbon and tabs span most of the height below the bar.
            float span = ribbon.Y + ribbon.Height - body.Y;
            Assert.True(span >= 0.8f * bar.Y, $"{where}: the tablet spans {span} of the {bar.Y} px below the top bar");
        }
    }

    /// <summary>Pays every step of the day's missions through the tablet until the day index reaches <paramref name="day"/> and its first mission shows.</summary>
    private void PlayUntil(int day, int missionId, int stepsDone)
    {
        for (int guard = 0; guard < 40; guard++)
        {
            if (PlayerStatus.GetCurrentDay() == day && Map.MissionManager.ActiveMissions.Any(m => m.id == missionId && m.completedSteps == stepsDone)) return;
            MissionTabletPopup tablet = OpenTablet();
            // Rows finishing their mission take the tablet's lock first: wait for them.
            engine.StepUntil(() => Tablet() == null || !Tablet().IsLocked(), 600);
            engine.StepSeconds(1.5f);
            if (Tablet() == null)
            {
                engine.StepSeconds(0.5f);
                continue;
            }

            MissionItem row = Tablet().Rows.FirstOrDefault(r => !r.IsDestroyed && r.PayButton.SceneObject.ActiveSelf);
            if (row == null)
            {
                Tablet().HidePopUp();
                engine.StepUntil(TabletGone, 600);
                continue;
            }

            Pay(row);
            ScreenManager.instance.GetShownPopup(TownScreens.NEW_DAY_POPUP_ID)?.Hide(null);
            engine.StepSeconds(0.6f);
        }

        Assert.Fail("did not reach day " + day + " mission " + missionId + " at step " + stepsDone);
    }

    [Fact]
    public void TheMapRebuiltFromAStoryPositionEqualsTheMapReachedByPlayingThere()
    {
        SavePosition(0, 0, "1", "", "", rebuildMap: false);
        Boot();
        PlayerStatus.SetCurrentShells(200, "test");
        PlayUntil(2, 121, 1);
        Assert.True(Map.MapElementsStateView.activeInstances.Count > 0);
        Dictionary<string, string> played = Map.ElementsModel.GetElementStatesConfigs().ToDictionary(e => e.Config.ObjId, e => e.SerializedState?.CurrentStateId ?? e.Config.InitialState);
        Assert.Equal("Lit", played["lighthouse"]);
        Assert.Equal("Flowing", played["square_fountain"]);
        // The first day ended with its new-day card.
        Assert.True(((TabletNarrativeHost)DialogManager.Instance.Host).NewDayCards >= 2);

        // The same position saved on its own, with the map's rows thrown away and rebuilt at start-up.
        string narratives = PlayerStatus.GetCompletedNarratives(), missions = PlayerStatus.GetCompletedMissions(), active = PlayerStatus.GetActiveMissions();
        foreach (ElementState e in Map.ElementsModel.GetElementStatesConfigs()) MapDB.GetDB().UpdateOrCreateMapElement(e.Config.ObjId, e.Config.InitialState, "", true);
        SavePosition(0, 2, narratives, missions, active, rebuildMap: true);
        Restart();
        Dictionary<string, string> rebuilt = Map.ElementsModel.GetElementStatesConfigs().ToDictionary(e => e.Config.ObjId, e => e.SerializedState?.CurrentStateId ?? e.Config.InitialState);
        Assert.Equal(played, rebuilt);
    }

    [Fact]
    public void ALookIsBoughtForCoinsOnceAndKeptAfterARestart()
    {
        SavePosition(0, 2, "1", "", "121=2/2", rebuildMap: true);
        Boot();
        Assert.Equal("Custom", StoredState("lighthouse"));
        CustomizationFlow flow = MapScreenFlowController.Instance.Customization;
        int price = Map.ElementsModel.GetCustomizationPrice();
        Assert.True(price > 0, "the packaged remote configuration prices the looks");
        PlayerStatus.SetCurrentSC(price + 5, "test");
        // A finger held on the lighthouse.
        Map.CameraMapController.MoveCameraToElementPosition("lighthouse", 0.05f);
        engine.StepSeconds(0.5f);
        System.Numerics.Vector2 at = Map.CameraMapController.Camera.WorldToScreen(Map.MapElementsStateView.activeInstances["lighthouse"].Transform.Position);
        Lumaris.Engine.Input.Gestures.PointerDown(7, at, GameTime.RealTimeSinceStartup);
        engine.StepSeconds(1f);
        Lumaris.Engine.Input.Gestures.PointerUp(7, at, GameTime.RealTimeSinceStartup);
        Assert.True(engine.StepUntil(() => flow.Popup is { IsShowing: true }, 600));
        engine.StepSeconds(0.5f);
        CustomizationPopup popup = flow.Popup;
        CustomizationThumbnail striped = popup.Thumbnails.Single(t => t.OptionId == "striped");
        striped.Select();
        Assert.Equal("striped", popup.SelectedOption);
        popup.AcceptButton.Click();
        popup.AcceptButton.Click();
        engine.StepSeconds(1f);
        Assert.Equal(5, PlayerStatus.GetCurrentSC());
        Assert.Equal("striped", Map.ElementsModel.Persistence.GetMapElementStateByObjectId("lighthouse").CurrentOptionId);
        // Accepting a map customisation ends the map tutorial for good.
        Assert.Equal(MapTutorialSteps.FINISHED, CustomizationTutorialFlow.Step);

        Restart();
        Assert.Equal("striped", Map.ElementsModel.Persistence.GetMapElementStateByObjectId("lighthouse").CurrentOptionId);
        Assert.True(Map.MapElementsStateView.activeInstances["lighthouse"].ShownObject.Name.Contains("lighthouse_striped", StringComparison.Ordinal));
        // Owned now: choosing it again is free; a look not owned with too few coins takes nothing and opens the shop.
        PlayerStatus.SetCurrentSC(1, "test");
        flow = MapScreenFlowController.Instance.Customization;
        Map.MapElementsStateView.activeInstances["lighthouse"].GetComponent<CustomizableElementPress>().Press();
        Assert.True(engine.StepUntil(() => flow.Popup is { IsShowing: true }, 600));
        engine.StepSeconds(0.5f);
        Assert.Equal("striped", flow.Popup.SelectedOption);
        flow.Popup.Thumbnails.Single(t => t.OptionId == "sunset").Select();
        flow.Popup.AcceptButton.Click();
        engine.StepSeconds(1f);
        Assert.Equal(1, PlayerStatus.GetCurrentSC());
        Assert.Equal("striped", Map.ElementsModel.Persistence.GetMapElementStateByObjectId("lighthouse").CurrentOptionId);
        Assert.NotNull(ScreenManager.instance.GetShownPopup("shop"));
    }

    /// <summary>A story source that cannot reach the server.</summary>
    private sealed class Offline : IStoryPackageSource
    {
        public int Fetches;

        public Task<IStoryPackage> FetchAsync(string packageName)
        {
            Fetches++;
            return Task.FromResult<IStoryPackage>(null);
        }
    }

    [Fact]
    public void TheLastStepOfAChapterOffersTheNextChapterWhichDownloadsAfterAFailureAndReloadsTheMap()
    {
        // The last mission of the first chapter's last day: its step turns the chapter, which is not on the device.
        SavePosition(0, 2, "1,2", "121", "122=0/1", rebuildMap: true);
        using var server = new StoryContentServer(dataDir);
        Boot();
        PlayerStatus.SetCurrentShells(50, "test");
        MissionItem row = OpenTablet().Rows.Single();
        Assert.True(row.DownloadButton.SceneObject.ActiveSelf);
        Assert.False(row.PayButton.SceneObject.ActiveSelf);

        FakeHomeScreenFlow flow = MapScreenFlowController.Instance.ChapterDownload;
        var offline = new Offline();
        flow.Source = () => offline;
        row.DownloadButton.Click();
        Assert.True(engine.StepUntilWorkersAnswer(() => ScreenManager.instance.GetShownPopup(FakeHomeScreenFlow.ERROR_POPUP_NAME) is { IsShowing: true }, 1200), "no connection error");
        Assert.Equal(1, offline.Fetches);
        Assert.False(ScreenManager.instance.GetShownPopup(FakeHomeScreenFlow.FAKE_HOME) is { IsShowing: true });
        Assert.Equal(0, StoryDLCManager.GetLastDownloadedChapter());

        // Retry with the game's own content source: the chapter arrives, is kept as downloaded and the map reloads.
        flow.Source = () => Map.PackageSource?.Invoke();
        var error = (DLCConnectionErrorPopup)ScreenManager.instance.GetShownPopup(FakeHomeScreenFlow.ERROR_POPUP_NAME);
        error.Retry();
        Assert.True(engine.StepUntilWorkersAnswer(() => StoryDLCManager.GetLastDownloadedChapter() == 1, 3000), "the chapter was not downloaded: failures " + flow.Failures + " " + string.Join(" / ", QZDebug.GetLogHistory(30).Where(l => l.Contains("DLC", StringComparison.OrdinalIgnoreCase) || l.Contains("Fake", StringComparison.Ordinal) || l.Contains("rror", StringComparison.Ordinal))));
        Assert.True(engine.StepUntilWorkersAnswer(() => Map.Instance is { IsReady: true } && Map.MissionManager.IsNextChapterDownloaded() && !Loading(), 3000), "the map did not reload with the chapter");
        engine.StepSeconds(1f);
        row = OpenTablet().Rows.Single();
        Assert.True(row.PayButton.SceneObject.ActiveSelf);
        Assert.False(row.DownloadButton.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 2, "chapter_1_day_3_title")]
    [InlineData(0, 0, "chapter_1_day_1_title")]
    [InlineData(1, 0, "chapter_2_day_1_title")]
    public void TheDayTitleKeyNumbersChapterAndDayFromOne(int chapter, int day, string key)
    {
        Assert.Equal(key, MissionTabletPopup.TitleKey(chapter, day));
    }
}
