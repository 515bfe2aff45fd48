/*
 * Drives the started game through a chain of named steps that Run builds on one Scenario and hands
 * to its Run call at the end. The start-up steps are shared; the phase then adds its own, with
 * OpenTablet and PayFirstRow spliced in through Then. Steps are lambdas, so they read the game's
 * state when they run, not while the chain is being built. Small readers such as Tablet, Stored
 * and Shown fetch that state afresh at each call. Each phase counts on the order of its steps, and
 * "again" also on the data folder that "play" left behind.
 */
using System.Numerics;
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.Input;
using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.Presentation;
using Lumaris.Town;

namespace Window.Tests.Town;

/// <summary>
/// The mission tablet in a window, through the game's own start-up with the game-services stand-in. Three phases,
/// each a start of the game:
/// "play": a first day past its tutorial; the tablet opens from the map's button and pays both steps of the
/// first mission, the second clearing the beach.
/// "again" (started on the data of "play"): the beach is still clear; the first mission is reported done, the
/// second mission is paid, the boardwalk is fixed and the new-day card shows; the next day's tablet.
/// "custom": a saved third day whose lighthouse waits for its look; a long press on it opens the customisation,
/// a look is bought for coins.
/// </summary>
public static class TabletScenario
{
    public const string Name = "tablet";

    private static Vector3 startCamera;
    /// <summary>
    /// One entry for each map change that came while a dialog was loaded, as the element's id plus
    /// " in view" or " OUT OF VIEW". The event handler in "play" fills it and a later check reads
    /// the endings.
    /// </summary>
    private static readonly List<string> stepChanges = new();

    public static int Run(string outputDir, string phase, string dataFrom, int width, int height)
    {
        // The saved data has to be in place before the window opens and the game starts reading
        // it. A dataFrom without a data folder under it, such as the "-" the tests pass, copies
        // nothing and the run starts on its own empty data.
        if (!string.IsNullOrEmpty(dataFrom) && Directory.Exists(Path.Combine(dataFrom, "data"))) Copy(Path.Combine(dataFrom, "data"), Path.Combine(outputDir, "data"));
        // The first day's steps play their narratives on the map, as a player sees them, lines tapped away.
        MapNarrativeHost.ShowOnScreen = phase == "play";
        // Both using declarations last until Run returns, and are disposed in reverse order: the
        // story server first, then the window.
        using var host = ScenarioWindow.Open(outputDir, width: width, height: height);
        using var server = HomeSteps.ServeStory(outputDir);
        var startup = new LumarisGameStartup();
        startup.Register();
        var s = new Scenario(outputDir, frameLimit: 9000) { WaitLimit = 2400 };
        // The text is built on demand and may be asked for before the game has its managers, so
        // the map, HUD and screen manager are tested for existence before they are read.
        s.Describe = () => "map ready " + (Map.Instance?.IsReady ?? false) + ", HUD " + (HUDController.Exists && HUDController.instance.IsHUDGroupShown(CityBuildingHUDController.MAP_BOTTOM_HUD_GROUP))
            + ", loading " + HomeSteps.Loading() + ", day " + PlayerStatus.GetCurrentDay() + ", active " + PlayerStatus.GetActiveMissions() + ", popup " + (ScreenManager.Exists ? ScreenManager.instance.GetActiveScreen()?.id : "") + ", tablet " + (ScreenManager.Exists && ScreenManager.instance.GetShownPopup(MapScreenFlowController.MISSION_TABLET_POPUP_ID) is { } tb ? tb.IsShowing + "/" + tb.IsDestroyed : "none") + ", finished " + MissionManager.GetPlayerFinishedStory();
        s.Do("start the game", () => Scenes.Load(startup.FirstScene))
            .Wait(1)
            .WaitUntil("the loader scene", () => Scenes.ActiveName == LumarisGameStartup.LOADER_SCENE || Scenes.ActiveName == HomeFlowController.SCENE_NAME);
        // Progress is written after the loader or home scene is active and before ThroughHome
        // moves on, so the map opens on it. "again" writes nothing here, because its progress
        // comes with the copied data.
        if (phase == "play") s.Do("a first day past its tutorial", () => Position(0, 0, "1", "", "", false));
        if (phase == "custom") s.Do("a third day whose lighthouse waits for its look", () => Position(0, 2, "1", "", "121=2/2", true));
        s.ThroughHome()
            .WaitUntil("the map is ready", () => Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME && !HomeSteps.Loading() && Map.Instance is { IsReady: true }, settleFrames: 60)
            // The popups the map opens at its start (the special event's news) are closed as a player would.
            .WaitUntil("the map's HUD is in", () =>
            {
                // Polled until it finds no popup: a poll that meets one hides it and still returns
                // false, so several in a row are closed one after another. A popup that is active
                // but not showing holds the wait without being hidden a second time.
                QZScreenBase top = ScreenManager.instance.HasActiveScreen() ? ScreenManager.instance.GetShownPopup(ScreenManager.instance.GetActiveScreen().id) : null;
                if (top != null && top.IsShowing) top.Hide(null);
                return top == null && HUDController.instance.IsHUDGroupShown(CityBuildingHUDController.MAP_BOTTOM_HUD_GROUP);
            }, settleFrames: 60);
        // A phase outside these three cases adds no steps, so the run would consist of the shared
        // start-up alone.
        switch (phase)
        {
            case "play":
                // The 40 shells give the later checks their numbers: 39 are left after the first
                // step and 37 after the second, so the steps cost 1 and 2.
                s.Do("shells to spend", () => PlayerStatus.SetCurrentShells(40, "scenario"))
                    .Do("watch where the steps' map changes play", () =>
                    {
                        // Taken before a mission step is paid, as the starting point for the later
                        // check that the camera moved by more than 0.5.
                        startCamera = Map.CameraMapController.Transform.Position;
                        Map.ElementsModel.OnChangeMapElements += p =>
                        {
                            // Changes made while no dialog is loaded are left out, as the check
                            // concerns what the steps' narratives show.
                            if (DialogManager.Instance.CurrentlyLoadedDialog == null) return;
                            // Judged at the moment of the change, with the camera where it is
                            // then. An element whose position can't be found also counts as out of
                            // view, because the && stops at the failed lookup.
                            bool inView = Map.MapElementsStateView.TryGetMapElementPosition(p.ObjectId, out Vector3 at)
                                && Map.CameraMapController.IsInOpenView(at, Map.CameraMapController.Transform.Position);
                            // The check compares the ending " in view" by ordinal, so the capitals
                            // in " OUT OF VIEW" can't match it. It also asks for at least one
                            // entry, since All is true for an empty list.
                            stepChanges.Add(p.ObjectId + (inView ? " in view" : " OUT OF VIEW"));
                        };
                    })
                    .Check("the beach is covered in debris", () => Stored("beach_debris") == "Debris")
                    .Shot("map_day1.png")
                    .Then(OpenTablet, "tablet.png")
                    .Check("one task: clear the beach", () => Tablet().Rows.Count == 1 && Tablet().Rows[0].Status.id == 101)
                    .Check("the first day's title", () => Tablet().DayTitleKey == "chapter_1_day_1_title")
                    .Do("open the friends tab", () => Tablet().FriendsButton.GetComponent<Toggle>().IsOn = true)
                    .WaitUntil("the friends page shows", () => Tablet().FriendsTab.ActiveSelf && !Tablet().MissionTab.ActiveSelf && !QZTouchLocker.isLocked, settleFrames: 10)
                    .Check("the ribbon names the friends page", () => Named(MissionTabletPopup.FRIENDS_TITLE_LOCALE_KEY))
                    .Shot("tablet_friends.png")
                    .Do("open the what's new tab", () => Tablet().WhatsNewButton.GetComponent<Toggle>().IsOn = true)
                    .WaitUntil("the what's new page shows", () => Tablet().WhatsNewTab.ActiveSelf && !Tablet().FriendsTab.ActiveSelf && !QZTouchLocker.isLocked, settleFrames: 10)
                    .Check("the ribbon names the what's new page", () => Named(MissionTabletPopup.WHATS_NEW_TITLE_LOCALE_KEY))
                    .Shot("tablet_news.png")
                    .Do("back to the tasks", () => Tablet().MissionButton.GetComponent<Toggle>().IsOn = true)
                    .WaitUntil("the tasks show again", () => Tablet().MissionTab.ActiveSelf && !Tablet().WhatsNewTab.ActiveSelf && !QZTouchLocker.isLocked, settleFrames: 10)
                    .Check("the ribbon names the tasks again", () => Named(MissionTabletPopup.MISSIONS_TITLE_LOCALE_KEY))
                    .Then(PayFirstRow, "the first step")
                    .Check("the first step is recorded and paid", () => Active(101)?.completedSteps == 1 && PlayerStatus.GetCurrentShells() == 39)
                    .Then(OpenTablet, "tablet_step2.png")
                    .Then(PayFirstRow, "the second step")
                    .Check("the second step is recorded and paid", () => Active(101)?.completedSteps == 2 && PlayerStatus.GetCurrentShells() == 37)
                    .Check("the beach is clear, stored", () => Stored("beach_debris") == "Clean")
                    .Note(() => "beach shows " + Shown("beach_debris"))
                    .WaitUntil("the map shows the clear beach", () => Shown("beach_debris").Contains("clean", StringComparison.OrdinalIgnoreCase), settleFrames: 30, limit: 600)
                    .Note(() => "the steps' changes: " + string.Join("; ", stepChanges) + "; camera " + startCamera + " -> " + Map.CameraMapController.Transform.Position)
                    .Check("every change the steps made played in the open part of the view", () => stepChanges.Count >= 1 && stepChanges.All(c => c.EndsWith(" in view", StringComparison.Ordinal)))
                    .Check("the camera moved to show them", () => Vector3.Distance(startCamera, Map.CameraMapController.Transform.Position) > 0.5f)
                    .Shot("beach_changed.png")
                    .Do("look at the beach", () => Map.CameraMapController.MoveCameraToElementPosition("beach_debris", 0.3f)).Wait(40)
                    .Shot("beach_clean.png");
                break;
            case "again":
                // The tablet button is clicked directly in two places, because there the tablet is
                // not opened to pay a row: the first click reports mission 101 as done and leads
                // to the next narrative, the later one ends the day. OpenTablet would wait for
                // rows and an unlocked tablet, so these clicks wait for the outcome: 101 among the
                // completed missions, then the current day going from 0 to 1.
                s.Check("the beach stayed clear after the restart", () => Stored("beach_debris") == "Clean" && Shown("beach_debris").Contains("clean", StringComparison.OrdinalIgnoreCase))
                    .Shot("restart.png")
                    .WaitUntil("the tablet button answers", () => TabletButton().IsInteractable, settleFrames: 5)
                    .Do("open the tablet", () => TabletButton().Click())
                    .WaitUntil("the finished task is reported and the next narrative plays", () => Tablet() == null && Map.MissionManager.CompletedMissions.Contains(101), settleFrames: 30, limit: 900)
                    .Then(OpenTablet, "tablet_mission2.png")
                    .Check("the boardwalk task", () => Tablet().Rows.Any(r => r.Status.id == 102))
                    .Then(PayFirstRow, "the boardwalk")
                    .Check("the boardwalk is fixed", () => Stored("boardwalk") == "Fixed")
                    .WaitUntil("the new-day card shows", () => Popup(TownScreens.NEW_DAY_POPUP_ID) is { IsShowing: true }, settleFrames: 30)
                    .Shot("new_day.png")
                    .Do("close the card", () => Popup(TownScreens.NEW_DAY_POPUP_ID).Hide(null))
                    .WaitUntil("the card closed", () => Popup(TownScreens.NEW_DAY_POPUP_ID) == null, settleFrames: 10)
                    .WaitUntil("the tablet button answers", () => TabletButton().IsInteractable, settleFrames: 5)
                    .Do("open the tablet", () => TabletButton().Click())
                    .Wait(30)
                    .Shot("day_end_tablet.png")
                    .WaitUntil("the first day ends", () => PlayerStatus.GetCurrentDay() == 1 && Tablet() == null, settleFrames: 30, limit: 900)
                    .Then(OpenTablet, "tablet_day2.png")
                    .Check("the second day's title", () => Tablet().DayTitleKey == "chapter_1_day_2_title")
                    .Do("close the tablet", () => Tablet().HidePopUp())
                    .WaitUntil("the tablet closed", () => Tablet() == null, settleFrames: 10);
                break;
            case "custom":
                // Shared by two steps: the press stores the balance here and the check after the
                // purchase expects that balance less the customisation price. With 1000 coins and
                // a price of 200, say, it expects 800.
                int coins = 0;
                s.Do("coins to spend", () => PlayerStatus.SetCurrentSC(1000, "scenario"))
                    .Check("the lighthouse waits for its look", () => Stored("lighthouse") == "Custom")
                    .Do("look at the lighthouse", () => Map.CameraMapController.MoveCameraToElementPosition("lighthouse", 0.3f)).Wait(40)
                    .Do("press and hold the lighthouse", () =>
                    {
                        coins = PlayerStatus.GetCurrentSC();
                        // Pointer 9 goes down here and comes up in the release step one second
                        // later; that gap makes it a long press. The camera move before it takes
                        // 0.3 seconds and is given 40 frames, so the lighthouse should stand still
                        // under the pointer.
                        Gestures.PointerDown(9, LighthouseOnScreen(), GameTime.RealTimeSinceStartup, isMouse: true);
                    })
                    .WaitSeconds(1f)
                    .Do("release", () => Gestures.PointerUp(9, LighthouseOnScreen(), GameTime.RealTimeSinceStartup))
                    .WaitUntil("the customisation popup shows", () => Customization()?.Popup is { IsShowing: true }, settleFrames: 30)
                    .Check("three looks, the first selected", () => Customization().Popup.Thumbnails.Count == 3 && Customization().Popup.SelectedOption == "classic")
                    .Shot("customise.png")
                    .Do("choose the striped look", () => Customization().Popup.Thumbnails.Single(t => t.OptionId == "striped").GetComponent<Toggle>().IsOn = true)
                    .Wait(20)
                    .Check("the map previews the striped look", () => Shown("lighthouse").Contains("striped", StringComparison.Ordinal))
                    .Shot("customise_striped.png")
                    .Press("confirm", () => Customization()?.Popup?.AcceptButton)
                    .WaitUntil("the popup closed", () => Popup(CustomizationFlow.POPUP_WITH_HUD_ID) == null && Popup(CustomizationFlow.POPUP_ID) == null, settleFrames: 30)
                    .Check("the look cost its price in coins", () => PlayerStatus.GetCurrentSC() == coins - Map.ElementsModel.GetCustomizationPrice())
                    .Check("the striped look is stored", () => Map.ElementsModel.Persistence.GetMapElementStateByObjectId("lighthouse").CurrentOptionId == "striped")
                    .Shot("customised.png");
                break;
        }

        return s.Run(host, "TabletBoot", buildIndex: 50);
    }

    /// <summary>
    /// Writes a player's progress straight into the saved state. Chapter and day count from zero,
    /// so chapter 0 with day 2 is the third day of chapter 1. "custom" passes rebuild because it
    /// jumps to that day without playing the earlier ones, yet expects the lighthouse's stored
    /// state to be "Custom".
    /// </summary>
    private static void Position(int chapter, int day, string narratives, string missions, string active, bool rebuild)
    {
        PlayerStatus.SetCurrentChapter(chapter);
        PlayerStatus.SetCurrentDay(day);
        PlayerStatus.SetCompletedNarratives(narratives);
        PlayerStatus.SetCompletedMissions(missions);
        PlayerStatus.SetActiveMissions(active);
        PlayerStatus.SetIsHUDUnlocked(true);
        // Marks the tutorial's second step as played and the intro as watched, so neither gets in
        // the way of the scenario's own steps.
        Prefs.SetInt(MissionManager.TutorialPrefsKey, (int)MissionManager.TutorialStatus.PlayedSecondStep);
        Prefs.SetInt(MissionManager.INTRO_WATCHED, 1);
        if (rebuild) MapPersistenceRebuilder.SetRebuildTrigger();
        // Saved last, so the two values set above are part of what is written.
        Prefs.Save();
    }

    /// <summary>
    /// Returns with the tablet showing, unlocked and holding at least one row, so callers may read
    /// Rows[0] straight away. A tablet without rows would keep the second wait from ending. The
    /// shot is the picture's file name.
    /// </summary>
    private static void OpenTablet(Scenario s, string shot) =>
        s.WaitUntil("the tablet button answers", () => TabletButton().IsInteractable, settleFrames: 5)
            .Do("open the tablet", () => TabletButton().Click())
            .WaitUntil("the tablet shows its rows", () => Tablet() is { IsShowing: true } t && t.Rows.Count > 0 && !t.IsLocked(), settleFrames: 40)
            .Shot(shot);

    /// <summary>
    /// Needs an open tablet. It takes the first row whose pay button is active, passing over rows
    /// that can't be paid, and ends when the tablet has closed and the narrative is over. The text
    /// in what also names the picture: "the first step" gives the_first_step_shells.png.
    /// </summary>
    private static void PayFirstRow(Scenario s, string what) =>
        s.Press("pay " + what, () => Tablet()?.Rows.FirstOrDefault(r => r.PayButton.SceneObject.ActiveSelf)?.PayButton)
            .Wait(12)
            .Shot(what.Replace(' ', '_') + "_shells.png")
            .WaitUntil("the tablet closes and " + what + " plays", () => Tablet() == null, settleFrames: 40)
            .WaitUntil(what + "'s narrative is read to its end", () =>
            {
                // One tap at most for each poll, and only when the line is fully written and waits
                // for it, so the narrative is read line by line until no dialog is loaded.
                if (Map.Instance?.NarrativeScreen is { IsWaitingForTap: true, IsWriting: false } screen) screen.Tap();
                return DialogManager.Instance.CurrentlyLoadedDialog == null;
            }, settleFrames: 20);

    private static Button TabletButton() => CityBuildingHUDController.instance.TabletButton.GetComponent<Button>();

    /// <summary>The ribbon shows the page's name in the player's language.</summary>
    private static bool Named(string key) => Tablet().PageTitleKey == key && Tablet().Title.Value == LocalizationSystem.Get(key, "?");

    /// <summary>
    /// Null while the tablet is not among the shown popups, which is why the waits use Tablet() ==
    /// null for "closed".
    /// </summary>
    private static MissionTabletPopup Tablet() => Popup(MapScreenFlowController.MISSION_TABLET_POPUP_ID) as MissionTabletPopup;

    private static QZScreenBase Popup(string id) => ScreenManager.instance.GetShownPopup(id);

    private static CustomizationFlow Customization() => MapScreenFlowController.Instance?.Customization;

    /// <summary>
    /// The cast to a nullable makes a mission that isn't active come back as null instead of a
    /// default value. Active(101)?.completedSteps == 1 is then simply false.
    /// </summary>
    private static MissionStatus? Active(int id) => Map.MissionManager.ActiveMissions.Where(m => m.id == id).Select(m => (MissionStatus?)m).FirstOrDefault();

    /// <summary>
    /// The state in the saved data, as opposed to Shown, which reads what the map displays. The two
    /// can differ for a while after a step, so "play" checks the stored "Clean" first and then
    /// waits for the picture to follow.
    /// </summary>
    private static string Stored(string id) => Map.ElementsModel.Persistence.GetMapElementStateByObjectId(id)?.CurrentStateId;

    /// <summary>
    /// Gives the name of the displayed object, or an empty text when none is shown, so Contains can
    /// be called on the result. The id must be one of the map's active instances.
    /// </summary>
    private static string Shown(string id) => Map.MapElementsStateView.activeInstances[id].ShownObject?.Name ?? "";

    /// <summary>
    /// Worked out from the camera at each call, so press and release both aim at the lighthouse's
    /// current place.
    /// </summary>
    private static Vector2 LighthouseOnScreen() =>
        Map.CameraMapController.Camera.WorldToScreen(Map.MapElementsStateView.activeInstances["lighthouse"].Transform.Position);

    /// <summary>
    /// Copies the whole tree, calling itself for each subfolder. Files of the same name in the
    /// target are overwritten and others there stay. The source must exist; Run tests that first.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true);
        foreach (string dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
