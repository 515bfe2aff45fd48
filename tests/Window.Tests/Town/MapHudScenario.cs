/*
 * Boots the game to the town map, then goes through the map, its popups and the tablet's pages
 * once per language, taking a screenshot of each. Run queues the whole sequence on one Scenario
 * and plays it at the end, so the lambdas look up popups and buttons when their step runs. Popup
 * handles the plain open, shot and close cycle and hands over to PressClose where a real pointer
 * press is wanted; the tablet and the name popup have their own steps because more happens while
 * they are open. The step and shot names built here are what MapHudTests looks for.
 */
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Presentation;
using Lumaris.Town;
using Window.Tests.Game;

namespace Window.Tests.Town;

/// <summary>
/// The town map's HUD and the popups it opens, in every shipped language at the window's size, for a look: the
/// map with every HUD button shown (the tablet's first-day pointer too), settings, the lives refill, the tablet's
/// three pages, the daily reward, the name popup with its title list open, and the address of a page the desktop
/// could not open. Each popup's close button is pressed where it is drawn ("a press on the close button of X
/// reaches it"); each shot is SCREEN-LANGUAGE.png.
/// </summary>
public static class MapHudScenario
{
    public const string Name = "map-hud";
    /// <summary>
    /// MapHudTests loops over this same array, so the scenario and its test cover the same
    /// languages.
    /// </summary>
    public static readonly string[] Languages = GalleryScenario.Languages;

    /// <summary>
    /// The first part of each shot's file name. MapHudTests expects one picture per entry and
    /// language, so a screen added to Run is checked only once it is listed here, and an entry
    /// without a shot fails the test.
    /// </summary>
    public static readonly string[] Screens =
    {
        "map", "settings", "refill", "tablet", "tablet-friends", "tablet-news", "daily", "name", "link",
    };

    /// <summary>
    /// Settle frames for the waits on a popup opening, so that its shot is not taken on the very
    /// frame it first reports itself showing.
    /// </summary>
    private const int Settle = 40;

    public static int Run(string outputDir, int width, int height)
    {
        using var host = ScenarioWindow.Open(outputDir, width: width, height: height);
        var startup = new LumarisGameStartup();
        startup.Register();
        var s = new Scenario(outputDir, frameLimit: 20000) { WaitLimit = 3000 };

        s.Do("start the game", () => Scenes.Load(startup.FirstScene))
            .Wait(1)
            .ThroughHome()
            .WaitUntil("the map is ready", () => Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME && !HomeSteps.Loading() && Map.Instance is { IsReady: true }, settleFrames: 60)
            .WaitUntil("the map's HUD is in", () =>
            {
                // This condition also acts: a popup found on top is told to hide, and the poll
                // still answers false because top is not null. Popups that turn up one after
                // another are thus cleared in turn, and the wait ends only when none is found on
                // top and the bottom HUD group is shown.
                QZScreenBase top = ScreenManager.instance.HasActiveScreen() ? ScreenManager.instance.GetShownPopup(ScreenManager.instance.GetActiveScreen().id) : null;
                if (top != null && top.IsShowing) top.Hide(null);
                return top == null && HUDController.instance.IsHUDGroupShown(CityBuildingHUDController.MAP_BOTTOM_HUD_GROUP);
            }, settleFrames: 60)
            .Do("show every HUD button", () =>
            {
                HUDController hud = HUDController.instance;
                // Detached before the unlocks are set by hand, so that a later OnUpdateHUD does
                // not run this handler over them.
                hud.OnUpdateHUD -= CityBuildingHUDController.instance.UpdateElementsUnlocks;
                foreach (string id in MapHudTemplates.ElementIds) hud.SetElementUnlock(id, true);
                hud.ForceUpdateHUD(null);
            })
            .Wait(60)
            .Do("the tablet's first-day pointer", () => CityBuildingHUDController.instance.TabletButton.tutorialArrow.SetActive(true));

        // Each round has to leave the map as it found it, with no popup open and the lives
        // refilled, because the next one begins by waiting for HudInPlace, which is false while a
        // screen is active.
        foreach (string language in Languages)
        {
            string lang = language;
            s.Do("switch to " + lang, () => LocalizationSystem.SelectLanguage(lang, true))
                .WaitUntil("the HUD is in place (" + lang + ")", HudInPlace, settleFrames: 10)
                .Shot("map-" + lang + ".png");

            Popup(s, "settings", lang, SettingsScreenFlow.SETTINGS_POPUP_ID, () => SettingsScreenFlow.instance.ShowSettingsPopup());
            // Adds the negated count: with 3 lives left it adds -3 and leaves 0, which the next
            // step confirms before the refill popup is opened.
            s.Do("no lives left", () => LivesManager.instance.IncreaseLives(-PlayerStatus.GetCurrentLives(), "QA", 0));
            s.Check("the lives are gone (" + lang + ")", () => PlayerStatus.GetCurrentLives() == 0);
            Popup(s, "refill", lang, LivesScreenFlow.REFILL_LIVES_POPUP_ID, () => ScreenManager.instance.ShowPopup(LivesScreenFlow.REFILL_LIVES_POPUP_ID));
            // Adds only what is missing, so the count returns to MAX_LIVES whether or not it
            // changed while the popup was open.
            s.Do("lives back", () => LivesManager.instance.IncreaseLives(PlayerStatus.MAX_LIVES - PlayerStatus.GetCurrentLives(), "QA", 0));

            // The three pages belong to one popup, so it is opened once, switched through its
            // toggles and closed once at the end. Each wait also needs the touch locker to be off,
            // so that a shot or the closing press does not come while input is locked.
            s.Do("open the tablet (" + lang + ")", () => MapScreenFlowController.Instance.ShowMissionTablet())
                .WaitUntil("tablet-" + lang + " shows", () => Tablet() is { IsShowing: true } && !QZTouchLocker.isLocked, settleFrames: Settle)
                .Shot("tablet-" + lang + ".png")
                .Do("open the friends page", () => Tablet().FriendsButton.GetComponent<Toggle>().IsOn = true)
                .WaitUntil("tablet-friends-" + lang + " shows", () => Tablet().FriendsTab.ActiveSelf && !QZTouchLocker.isLocked, settleFrames: 20)
                .Check("the ribbon names the friends page (" + lang + ")", () => Tablet().PageTitleKey == MissionTabletPopup.FRIENDS_TITLE_LOCALE_KEY)
                .Shot("tablet-friends-" + lang + ".png")
                .Do("open the what's new page", () => Tablet().WhatsNewButton.GetComponent<Toggle>().IsOn = true)
                .WaitUntil("tablet-news-" + lang + " shows", () => Tablet().WhatsNewTab.ActiveSelf && !QZTouchLocker.isLocked, settleFrames: 20)
                .Check("the ribbon names the what's new page (" + lang + ")", () => Tablet().PageTitleKey == MissionTabletPopup.WHATS_NEW_TITLE_LOCALE_KEY)
                .Shot("tablet-news-" + lang + ".png");
            PressClose(s, "tablet-" + lang, MapScreenFlowController.MISSION_TABLET_POPUP_ID);

            // Closed by code instead of a press on its button, so the report has no close-button
            // line for this popup.
            Popup(s, "daily", lang, DailyRewardScreens.POPUP_ID, () =>
            {
                DailyRewardScreens.Ensure();
                ScreenManager.instance.ShowPopup(DailyRewardScreens.POPUP_ID);
            }, pressClose: false);

            // The title list is opened on top of the popup and stays open for the shot; Close then
            // hides the popup without a pointer press.
            s.Do("open the name popup (" + lang + ")", () => GamePopups.Ensure(ScreenManager.instance).ShowPopup(GamePopups.ENTER_YOUR_NAME_POPUP_ID))
                .WaitUntil("name-" + lang + " shows", () => Shown(GamePopups.ENTER_YOUR_NAME_POPUP_ID) != null, settleFrames: Settle)
                .Do("open its title list", () => NamePopup().treatmentPronounUI.Show())
                .Wait(5)
                .Check("every title option takes its press (" + lang + ")", () =>
                {
                    Dropdown titles = NamePopup().treatmentPronounUI;
                    for (int i = 0; i < titles.ListRoot.Transform.ChildCount; i++)
                    {
                        SceneObject item = titles.ListRoot.Transform.GetChild(i).SceneObject;
                        // The centre of each drawn option is hit-tested, and whatever is hit must
                        // belong to that option; anything lying over it makes the check fail.
                        if (!UISystem.HitTest(item.GetComponent<RectTransform>().ScreenRect.Center, out SceneObject hit) || !hit.Transform.IsChildOf(item.Transform)) return false;
                    }
                    // The loop finds nothing wrong in an empty list, so the count is compared too:
                    // a list with no options or too few fails here.
                    return titles.ListRoot.Transform.ChildCount == GamePopups.PronounKeys.Length;
                })
                .Shot("name-" + lang + ".png")
                .Do("close the name popup", () => Close(GamePopups.ENTER_YOUR_NAME_POPUP_ID))
                .WaitUntil("name-" + lang + " is gone", () => ScreenManager.instance.GetShownPopup(GamePopups.ENTER_YOUR_NAME_POPUP_ID) == null, settleFrames: 5);

            Popup(s, "link", lang, LinkPopup.LINK_POPUP_ID, () => LinkPopup.Show(MetaLinks.Current.termsOfUseUrl));
        }

        return s.Run(host, "MapHudBoot", buildIndex: 52);
    }

    /// <summary>
    /// Gives the popup only while it reports itself showing, and null when there is no manager or
    /// no such popup. The "is gone" steps ask GetShownPopup instead, because a popup that no longer
    /// shows may still be held by the manager.
    /// </summary>
    private static QZScreenBase Shown(string id)
    {
        QZScreenBase screen = ScreenManager.Exists ? ScreenManager.instance.GetShownPopup(id) : null;
        return screen != null && screen.IsShowing ? screen : null;
    }

    /// <summary>
    /// True when no screen is active and each HUD element that exists rests exactly at its shown
    /// position. Elements not instantiated are passed over; one still sliding in keeps the result
    /// false, so the map shot waits for it.
    /// </summary>
    private static bool HudInPlace()
    {
        if (ScreenManager.instance.HasActiveScreen()) return false;
        foreach (string id in MapHudTemplates.ElementIds)
        {
            HUDElement element = HUDController.instance.IsInstantiated(id) ? HUDController.instance.GetInstantiatedElement(id) : null;
            if (element != null && element.Position != element.shownPosition) return false;
        }
        return true;
    }

    /// <summary>
    /// Null until the tablet is showing, so steps that use the result without a null check must be
    /// queued after the wait for it to show.
    /// </summary>
    private static MissionTabletPopup Tablet() => Shown(MapScreenFlowController.MISSION_TABLET_POPUP_ID) as MissionTabletPopup;

    private static EnterYourNamePopUp NamePopup() => Shown(GamePopups.ENTER_YOUR_NAME_POPUP_ID) as EnterYourNamePopUp;

    private static void Close(string id)
    {
        QZScreenBase screen = ScreenManager.instance.GetShownPopup(id);
        // A PopupBase has its own Hide overload, called here with a zero first argument; other
        // screens take the plain one, and a popup that is already gone is left alone.
        if (screen is PopupBase popup) popup.Hide(0f, true);
        else screen?.Hide(null);
    }

    /// <summary>
    /// Queues one open, shot and close cycle. The name joined from screen and language labels the
    /// steps and the picture, so "settings" and "en" would give "settings-en shows" and
    /// settings-en.png. Both ways of closing end by waiting until the manager no longer has the
    /// popup, so the next one opens on a clear map.
    /// </summary>
    private static void Popup(Scenario s, string screen, string lang, string id, Action open, bool pressClose = true)
    {
        string where = screen + "-" + lang;
        s.Do("open " + where, open)
            .WaitUntil(where + " shows", () => Shown(id) != null, settleFrames: Settle)
            .Shot(where + ".png");
        if (pressClose) PressClose(s, where, id);
        else
        {
            s.Do("close " + where, () => Close(id))
                .WaitUntil(where + " is gone", () => ScreenManager.instance.GetShownPopup(id) == null, settleFrames: 5);
        }
    }

    /// <summary>Checks that a press where the popup's close button is drawn reaches it (no HUD button over it), then presses it.</summary>
    private static void PressClose(Scenario s, string where, string id)
    {
        // Looked up afresh by each step, since the popup does not exist yet when the steps are
        // queued. The button is sought directly under Body first and then under Fit/Body; the
        // result is null if neither path has it or the popup is not showing.
        Button Close() => Shown(id)?.Transform.Find("Body/CloseButton")?.SceneObject.GetComponent<Button>()
            ?? Shown(id)?.Transform.Find("Fit/Body/CloseButton")?.SceneObject.GetComponent<Button>();
        s.Check("a press on the close button of " + where + " reaches it", () =>
            {
                Button close = Close();
                return close != null && UISystem.HitTest(close.GetComponent<RectTransform>().ScreenRect.Center, out SceneObject hit) && hit.Transform.IsChildOf(close.Transform);
            })
            // A player's press, where the button is drawn.
            .WaitUntil("the close button of " + where + " answers", () => Close() is { IsInteractable: true })
            .Do("press the close button of " + where, () =>
                Lumaris.Engine.Input.Gestures.PointerDown(31, Close().GetComponent<RectTransform>().ScreenRect.Center, GameTime.RealTimeSinceStartup, isMouse: true))
            .Wait(2)
            .Do("release it", () => Lumaris.Engine.Input.Gestures.PointerUp(31, Close().GetComponent<RectTransform>().ScreenRect.Center, GameTime.RealTimeSinceStartup))
            .WaitUntil(where + " is gone", () => ScreenManager.instance.GetShownPopup(id) == null, settleFrames: 5)
            .Check("no settings over the map after " + where, () => Shown(SettingsScreenFlow.SETTINGS_POPUP_ID) == null || where.StartsWith("settings", StringComparison.Ordinal));
    }
}
