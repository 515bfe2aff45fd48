/*
 * Builds the town map's popups as trees of scene objects and tells the screen manager how to open
 * them. Install is the entry point: it registers the template builders, then a screen
 * configuration per popup id for the current screen manager, and last wraps the dialog host. A
 * configuration names its template by string, so the same constants feed both registrations, and
 * the private Build methods run later, when a template is instantiated. Builders use TownUi
 * helpers, place parts by offsets from the body's centre and attach the popup component that
 * drives them. FakeHomeScreenPopup finds its parts by the object names its builder gives them.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.Presentation;

namespace Lumaris.Town;

/// <summary>
/// The town map's own popups, made in code and registered with the screen manager when the map's HUD starts:
/// the mission tablet and its rows, the new-day card, the customisation popup (with and without the HUD) and its
/// map invitation, the chapter download screen and its connection error. The map's narratives get the map host.
/// </summary>
public static class TownScreens
{
    /// <summary>
    /// Prefix put before a popup id to form its template name; Add and RegisterTemplates must both
    /// use it, or a configuration would name a template that was not registered.
    /// </summary>
    public const string TEMPLATE_ROOT = "Town/Popups/";
    public const string MISSION_ITEM_TEMPLATE = TEMPLATE_ROOT + "MissionItem";
    public const string THUMBNAIL_TEMPLATE = TEMPLATE_ROOT + "CustomizationThumbnail";
    /// <summary>
    /// Serves as the popup id and, after TEMPLATE_ROOT, as the template name. TabletNarrativeHost
    /// schedules the card by this same id.
    /// </summary>
    public const string NEW_DAY_POPUP_ID = "newDayPopup";
    public const string SHELL_ICON = "Art/UI/icon_shell";
    public const string COIN_ICON = "Art/UI/icon_coin";

    public const float TABLET_W = 960f;
    /// <summary>
    /// The tab bar adds to the height, giving 1260 + 130 = 1390. BuildTablet derives its offsets
    /// from this total, so changing the tab height moves the header, pages and tab bar together.
    /// </summary>
    public const float TABLET_H = 1260f + TABLET_TABS_H;
    public const float TABLET_TABS_H = 130f;

    /// <summary>Canvas units kept free above the tablet's ribbon and below its tabs when it is fitted to a short window.</summary>
    public const float TABLET_FIT_MARGIN = 40f;
    /// <summary>
    /// Width shared by the mission list, its rows and the news cards; inside the 960 wide tablet it
    /// leaves 40 units on either side.
    /// </summary>
    public const float ROW_W = 880f;
    public const float CUSTOM_W = 1000f;
    public const float CUSTOM_H = 620f;

    /// <summary>
    /// Keyed by screen manager, so repeated Install calls add nothing for a manager already seen,
    /// while a new manager gets its own configurations even though the templates are already
    /// registered.
    /// </summary>
    private static readonly OncePerOwner<ScreenManager> registered = new();

    /// <summary>Templates once, configurations once per screen manager, and the map's narrative host.</summary>
    public static void Install()
    {
        // Templates come first, so that the names used by the configurations below can already be
        // resolved when a popup is opened.
        RegisterTemplates();
        ScreenManager screens = ScreenManager.Exists ? ScreenManager.instance : null;
        // The block calls straight into the manager through Add, so it may only run with an
        // existing one; screens is null when there is none yet.
        if (registered.First(screens))
        {
            Add(screens, MapScreenFlowController.MISSION_TABLET_POPUP_ID, 8, true);
            Add(screens, NEW_DAY_POPUP_ID, 6, false);
            Add(screens, CustomizationFlow.POPUP_ID, 8, false);
            // Two ids share one layout: this entry passes CustomizationFlow.POPUP_ID as its
            // template, so only the top bar setting and the id differ from the entry above.
            Add(screens, CustomizationFlow.POPUP_WITH_HUD_ID, 8, true, CustomizationFlow.POPUP_ID);
            Add(screens, CustomizationTutorialFlow.MAP_TUTORIAL_POPUP_ID, 4, false);
            Add(screens, FakeHomeScreenFlow.FAKE_HOME, 70, false);
            HomeScreen.RegisterPopups(null);
            // Uses the home screen's own error template, which does not live under TEMPLATE_ROOT;
            // the local Add would put that prefix before the name, so the shared helper is called
            // instead.
            GamePopups.Add(screens, FakeHomeScreenFlow.ERROR_POPUP_NAME, HomeScreen.CONNECTION_ERROR_TEMPLATE, 60);
        }

        // Outside the once-only block on purpose of its effect: a repeated Install keeps the same
        // wrapper, but points a headless inner host at the element model of the map that is open
        // now.
        TabletNarrativeHost.Install();
    }

    /// <summary>
    /// Registers one stackable popup configuration. A null template means the id is also the
    /// template name, so "newDayPopup" resolves to "Town/Popups/newDayPopup".
    /// </summary>
    private static void Add(ScreenManager screens, string id, int priority, bool withTopBar, string template = null)
    {
        // An id that is already configured keeps its existing priority, template and HUD state;
        // the values passed here are then ignored.
        if (screens.GetScreenConfig(id) != null) return;
        screens.AddConfig(new ScreenConfig
        {
            id = id,
            template = TEMPLATE_ROOT + (template ?? id),
            priority = priority,
            stackable = true,
            canvasLayer = Lumaris.Presentation.CanvasLayer.POPUP,
            hudState = withTopBar ? new List<string> { CityBuildingHUDController.TOP_BAR_ELEMENT_ID } : new List<string>(),
        });
    }

    /// <summary>
    /// Maps template names to builder methods. Nothing is built here; a builder receives the root
    /// object when its template is used.
    /// </summary>
    private static void RegisterTemplates()
    {
        // One name stands for the whole group. A new template belongs below this check with the
        // others, and registering the mission item separately beforehand would make the rest be
        // skipped.
        if (Templates.IsRegistered(MISSION_ITEM_TEMPLATE)) return;
        Templates.Register(TEMPLATE_ROOT + MapScreenFlowController.MISSION_TABLET_POPUP_ID, BuildTablet);
        Templates.Register(MISSION_ITEM_TEMPLATE, BuildMissionItem);
        Templates.Register(TEMPLATE_ROOT + NEW_DAY_POPUP_ID, BuildNewDay);
        Templates.Register(TEMPLATE_ROOT + CustomizationFlow.POPUP_ID, BuildCustomization);
        Templates.Register(THUMBNAIL_TEMPLATE, BuildThumbnail);
        Templates.Register(TEMPLATE_ROOT + CustomizationTutorialFlow.MAP_TUTORIAL_POPUP_ID, BuildMapTutorial);
        Templates.Register(TEMPLATE_ROOT + FakeHomeScreenFlow.FAKE_HOME, BuildFakeHome);
    }

    /// <summary>
    /// Looks up a style sprite that may be missing. Callers therefore pair it with a colour: white
    /// leaves the art's own colours as they are, and a plain tint fills the panel when there is no
    /// art.
    /// </summary>
    private static Sprite Ui(string name) => UiStyle.Get(name);

    // ---------------------------------------------------------------- tablet

    private static void BuildTablet(SceneObject root)
    {
        // With h = 1390 the body's centre is 0 and its top edge 695. Moved down by half the tab
        // height, that top lands at 695 - 65 = 630, the same as half of the 1260 body without
        // tabs.
        const float w = TABLET_W, h = TABLET_H;
        SceneObject body = TownUi.PopupFrame(root, w, h);
        // The tab bar hangs below the header's usual place: the body grows downwards, its top stays where it was.
        body.GetComponent<RectTransform>().AnchoredPosition = new Vector2(0f, -TABLET_TABS_H / 2f);
        var popup = root.AddComponent<MissionTabletPopup>();
        TownUi.ConfigurePopup(popup, false);
        // Fitted to a short (landscape) window, the ribbon too keeps clear of the top bar, with air between them.
        popup.screenFitTopOverhang = GameUi.RIBBON_OVERHANG;
        popup.screenFitMargin = TABLET_FIT_MARGIN;
        // The text is resolved once for the first display, and the localisation component keeps
        // the key beside it. Both must use the same key, or the title could change to another
        // text.
        Text title = TownUi.RibbonTitle(body, "Title", TownUi.T(MissionTabletPopup.MISSIONS_TITLE_LOCALE_KEY, "Tasks"), w, h);
        title.SceneObject.AddComponent<TextLocalization>().key = MissionTabletPopup.MISSIONS_TITLE_LOCALE_KEY;
        Text chapter = TownUi.Label(body, "Chapter", "", 38f, UiStyle.Ink, w - 200f, 56f, 0f, h / 2f - 130f);
        UiStyle.StyleDisplayText(chapter, false);
        Text dayTitle = TownUi.Label(body, "DayTitle", "", 50f, GameUi.Blue, w - 140f, 70f, 0f, h / 2f - 200f);
        UiStyle.StyleDisplayText(dayTitle, false);
        Text day = TownUi.Label(body, "Day", "", 40f, UiStyle.Ink, 190f, 60f, -w / 2f + 150f, h / 2f - 280f);
        UiStyle.StyleDisplayText(day, false);
        TownUi.Bar(body, "DayBar", 480f, 40f, 40f, h / 2f - 280f, GameUi.Green);
        Text percent = TownUi.Label(body, "DayPercent", "", 36f, UiStyle.Ink, 130f, 56f, w / 2f - 120f, h / 2f - 280f);
        UiStyle.StyleDisplayText(percent, false);

        // The pages share the body's area between the header and the tab bar.
        float pageTop = h / 2f - 340f, pageBottom = -h / 2f + TABLET_TABS_H + 20f;
        // Worked out, pageTop is 695 - 340 = 355 and pageBottom is -695 + 130 + 20 = -545. The tab
        // bar's top edge is at -549, so page content ends 4 units above it.
        SceneObject missions = Page(body, "MissionTab", true);
        // Below the rows, the island and a hint: what the shells are for.
        TownUi.Picture(missions, "Island", "Art/Home/island", 280f, 0f, pageBottom + 215f).Color = new Color(1f, 1f, 1f, 0.9f);
        Text hint = TownUi.Localized(missions, "Hint", "loading_tip_2", "Shells restore the town. Win levels to earn them!", 32f, UiStyle.Ink, w - 400f, 100f, 0f, pageBottom + 60f);
        UiStyle.StyleDisplayText(hint, false);
        // The list takes the full 900 units between pageTop and pageBottom, centred at -95. The
        // island and hint lie inside that same area, so rows reaching far enough down would
        // overlap them.
        SceneObject list = TownUi.Centered(missions, "List", ROW_W, pageTop - pageBottom, 0f, (pageTop + pageBottom) / 2f);
        list.GetComponent<RectTransform>().Pivot = new Vector2(0.5f, 0.5f);

        SceneObject friends = Page(body, "FriendsTab", false);
        TownUi.Picture(friends, "Heart", UiStyle.IconHeart, 220f, 0f, pageTop - 200f);
        Text friendsText = TownUi.Label(friends, "Message", "", 44f, UiStyle.Ink, w - 160f, 220f, 0f, pageTop - 440f);
        UiStyle.StyleDisplayText(friendsText, false);
        TownUi.Picture(friends, "Island", "Art/Home/island", 280f, 0f, pageBottom + 160f).Color = new Color(1f, 1f, 1f, 0.9f);

        SceneObject news = Page(body, "WhatsNewTab", false);
        (string key, string fallback, string icon)[] items =
        {
            ("tablet_news_looks", "Press and hold a restored building to choose its look.", UiStyle.IconCoin),
            ("tablet_news_chapters", "New chapters arrive through the tablet: download them when the story asks.", "Art/UI/icon_hammer"),
            ("tablet_news_daily", "Come back every day: a reward waits on the map.", "Art/UI/icon_star"),
        };
        // Cards are 200 high at a step of 230, leaving gaps of 30: their centres fall at 235, 5
        // and -225. The last one ends at -325, well above pageBottom; a fourth would end at -555
        // and run past it.
        for (int i = 0; i < items.Length; i++)
        {
            float y = pageTop - 120f - i * 230f;
            SceneObject card = TownUi.Centered(news, "Item" + i, ROW_W, 200f, 0f, y);
            Sprite cardArt = Ui(UiStyle.Card);
            Image back = TownUi.Panel(card, cardArt != null ? Color.White : new Color(1f, 0.98f, 0.93f, 1f), cardArt);
            back.Type = ImageType.Sliced;
            back.RaycastTarget = false;
            TownUi.Picture(card, "Icon", items[i].icon, 130f, -ROW_W / 2f + 100f, 0f);
            Text line = TownUi.Localized(card, "Text", items[i].key, items[i].fallback, 38f, UiStyle.Ink, ROW_W - 240f, 170f, 70f, 0f);
            line.Alignment = TextAnchor.MiddleLeft;
        }

        // The tab bar: three tab buttons and the marker under the selected one.
        SceneObject tabs = TownUi.Centered(body, "Tabs", w - 60f, TABLET_TABS_H, 0f, -h / 2f + TABLET_TABS_H / 2f + 16f);
        var group = tabs.AddComponent<ToggleGroup>();
        (string name, string key, string fallback)[] buttons =
        {
            ("Missions", "tablet_tab_missions", "Tasks"),
            ("Friends", "tablet_tab_friends", "Friends"),
            ("WhatsNew", "tablet_tab_whats_new", "What's new"),
        };
        // The bar is 900 wide; three tabs of about 286.7 with two gaps of 10 take 880. The factor
        // i - 1 puts the middle tab at 0, so this layout holds for exactly three buttons.
        float tabW = (w - 100f) / 3f;
        for (int i = 0; i < buttons.Length; i++) TabButton(tabs, buttons[i].name, buttons[i].key, buttons[i].fallback, tabW, (i - 1) * (tabW + 10f), group, i == 0);
        // The marker starts under the first tab. This offset, the i == 0 selection above and the
        // page created as shown have to agree on which tab is open at the start.
        SceneObject arrow = TownUi.Centered(tabs, "Arrow", tabW - 60f, 12f, -(tabW + 10f), -TABLET_TABS_H / 2f + 14f);
        TownUi.Panel(arrow, SelectedMarker).RaycastTarget = false;

        Button close = TownUi.CloseButton(body, w, h);
        // Closing goes through the popup component, which is why it is added to the root before
        // the button is wired.
        close.OnClick += popup.HidePopUp;
    }

    private static readonly Color SelectedMarker = new Color(0.76f, 0.21f, 0.17f, 1f);

    /// <summary>A tab page filling the body, with the fade group that switching tabs fades.</summary>
    private static SceneObject Page(SceneObject body, string name, bool shown)
    {
        // Stretched over the whole body by its anchors, so offsets inside a page are measured from
        // the same centre as the header's. Keeping between pageTop and pageBottom is left to the
        // content.
        SceneObject page = TownUi.Rect(body, name, Vector2.Zero, Vector2.One, Vector2.Zero);
        // A hidden page is both transparent and inactive, so showing it takes two steps: activate
        // it and raise its alpha.
        page.AddComponent<FadeGroup>().Alpha = shown ? 1f : 0f;
        page.SetActive(shown);
        return page;
    }

    private static void TabButton(SceneObject tabs, string name, string key, string fallback, float width, float x, ToggleGroup group, bool selected)
    {
        SceneObject obj = TownUi.Centered(tabs, name, width, TABLET_TABS_H - 20f, x, 4f);
        Sprite art = Ui(selected ? UiStyle.TabOn : UiStyle.TabOff);
        Image back = TownUi.Panel(obj, art != null ? Color.White : GameUi.Paper, art);
        back.Type = ImageType.Sliced;
        var toggle = obj.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        // The starting state is set without raising a change event, and before the toggle joins
        // its group, so building the tab bar does not count as a tab switch.
        toggle.SetIsOnWithoutNotify(selected);
        toggle.Group = group;
        Text label = TownUi.Localized(obj, "Label", key, fallback, 40f, TabletButton.UnselectedColor, width - 30f, TABLET_TABS_H - 40f);
        // Keeps a long translation on one line, with 24 as the lower limit for its size instead of
        // 40.
        label.Wrap = false;
        label.MinFontSize = 24f;
        // Added last, when the background, toggle and label are already in place.
        obj.AddComponent<TabletButton>();
    }

    private static void BuildMissionItem(SceneObject root)
    {
        const float w = ROW_W, h = MissionTabletPopup.ROW_HEIGHT;
        var rect = root.AddComponent<RectTransform>();
        // Anchored to the top centre of its parent, so a row's position is measured down from the
        // list's top edge and does not depend on the list's height.
        rect.AnchorMin = new Vector2(0.5f, 1f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(w, h);
        Sprite card = Ui(UiStyle.Card);
        Image back = TownUi.Panel(root, card != null ? Color.White : new Color(1f, 0.98f, 0.93f, 1f), card);
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        root.AddComponent<MissionItem>();
        SceneObject iconBack = TownUi.Centered(root, "IconBack", 190f, 190f, -w / 2f + 120f, 0f);
        Image circle = TownUi.Panel(iconBack, new Color(0.84f, 0.93f, 0.97f, 1f), Ui(UiStyle.Panel));
        circle.Type = ImageType.Sliced;
        circle.RaycastTarget = false;
        TownUi.Picture(root, "Icon", "", 150f, -w / 2f + 120f, 0f);
        Text step = TownUi.Label(root, "Step", "", 36f, UiStyle.Ink, 330f, 120f, -75f, 38f, TextAnchor.MiddleLeft);
        step.MinFontSize = 24f;
        Image fill = TownUi.Bar(root, "Progress", 300f, 34f, -90f, -62f, GameUi.Gold);
        // Bar returns its fill image, so the label is attached to the fill's parent. That centres
        // the number on the full 300 wide bar rather than on the part that shows progress.
        Text value = TownUi.Label(fill.SceneObject.Transform.Parent.SceneObject, "Value", "", 28f, Color.White, 300f, 40f);
        UiStyle.StyleDisplayText(value, true);
        SceneObject cost = TownUi.Centered(root, "Cost", 64f, 64f, w / 2f - 200f, 62f);
        Sprite shell = Ui(SHELL_ICON);
        TownUi.Panel(cost, shell != null ? Color.White : GameUi.Gold, shell).RaycastTarget = false;
        Text price = TownUi.Label(cost, "Value", "", 46f, UiStyle.Ink, 100f, 64f, 80f, 0f);
        UiStyle.StyleDisplayText(price, false);
        TownUi.Button(root, "Pay", TownUi.T(MissionItem.MISSION_POPUP_ACTION_TEXT_LOCALE_KEY, "Do it!"), GameUi.Green, 240f, 104f, w / 2f - 150f, -50f);
        // Shares its place and size with the Pay button, and the Done tick sits over nearly the
        // same spot. Download and Done start inactive so that only Pay shows; code changing the
        // row's state must keep to one of the three.
        Button download = TownUi.Button(root, "Download", TownUi.T("download_chapter_bt", "Download"), GameUi.Blue, 240f, 104f, w / 2f - 150f, -50f);
        download.SceneObject.SetActive(false);
        SceneObject done = TownUi.Centered(root, "Done", 120f, 120f, w / 2f - 150f, -30f);
        Sprite tick = Ui(UiStyle.ToggleOn);
        TownUi.Panel(done, tick != null ? Color.White : GameUi.Green, tick).RaycastTarget = false;
        done.SetActive(false);
    }

    // ---------------------------------------------------------------- new-day card

    private static void BuildNewDay(SceneObject root)
    {
        const float w = 900f, h = 760f;
        SceneObject body = TownUi.PopupFrame(root, w, h);
        var popup = root.AddComponent<NewDayPopup>();
        TownUi.ConfigurePopup(popup, true);
        Text title = TownUi.RibbonTitle(body, "Title", TownUi.T("day_complete", "Day complete!"), w, h);
        title.SceneObject.AddComponent<TextLocalization>().key = "day_complete";
        TownUi.Picture(body, "Sun", "Art/Home/sun", 220f, 0f, 90f);
        Text message = TownUi.Localized(body, "Message", "new_day", "A new day begins", 56f, GameUi.Blue, w - 140f, 100f, 0f, -90f);
        UiStyle.StyleDisplayText(message, false);
        Button ok = TownUi.Button(body, "OkButton", TownUi.T("continue_bt", "Continue"), GameUi.Green, 420f, 130f, 0f, -h / 2f + 120f);
        // The button only hides the popup; the day itself is turned by the narrative, not by this
        // card.
        ok.OnClick += popup.HidePopUp;
    }

    // ---------------------------------------------------------------- customisation

    private static void BuildCustomization(SceneObject root)
    {
        const float w = CUSTOM_W, h = CUSTOM_H;
        // The popup's own area is a band along the bottom of the screen, so the element it changes stays in view above it.
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(0f, h + 40f);
        // The pivot is in the middle, so the band is raised by half its height: 660 high and
        // placed at 330, its lower edge meets the bottom of the screen. The 620 high body then has
        // 20 units free above and below.
        rect.AnchoredPosition = new Vector2(0f, (h + 40f) / 2f);
        root.AddComponent<FadeGroup>();
        SceneObject modal = TownUi.Rect(root, "Modal", Vector2.Zero, Vector2.One, Vector2.Zero);
        // Fully transparent, so it does not darken the band. Unlike the decorative panels, its
        // RaycastTarget is not switched off.
        TownUi.Panel(modal, new Color(0f, 0f, 0f, 0f));
        SceneObject body = TownUi.Centered(root, "Body", w, h);
        body.AddComponent<FadeGroup>();
        UiStyle.StyleFrame(TownUi.Panel(body, GameUi.Paper));
        var popup = root.AddComponent<CustomizationPopup>();
        popup.haveModal = false;
        popup.blockGestureTouches = false;
        popup.closeOnBackKey = true;
        popup.inOutAnimation = AnimationType.SCALE;
        popup.animStart = new Vector3(0.85f, 0.85f, 1f);
        popup.animEnd = Vector3.One;
        popup.animTime = 0.2f;
        Text title = TownUi.RibbonTitle(body, "Title", TownUi.T("customization_title", "Choose a style"), w, h);
        title.SceneObject.AddComponent<TextLocalization>().key = "customization_title";
        TownUi.Centered(body, "Thumbnails", w - 120f, 240f, 0f, 70f);
        Text name = TownUi.Label(body, "ItemName", "", 42f, UiStyle.Ink, 560f, 60f, -150f, -110f);
        UiStyle.StyleDisplayText(name, false);
        SceneObject balloon = TownUi.Centered(body, "Balloon", 260f, 70f, 250f, -110f);
        Sprite panel = Ui(UiStyle.CounterBack);
        Image balloonBack = TownUi.Panel(balloon, panel != null ? Color.White : GameUi.Gold, panel);
        balloonBack.Type = ImageType.Sliced;
        balloonBack.RaycastTarget = false;
        // This text and the Locked group below occupy the same balloon and are both active as
        // built, so one has to be hidden according to whether the look is owned.
        Text owned = TownUi.Localized(balloon, "Unlocked", "customization_owned", "Owned", 36f, Color.White, 240f, 60f);
        UiStyle.StyleDisplayText(owned, true);
        SceneObject locked = TownUi.Centered(balloon, "Locked", 240f, 60f);
        TownUi.Picture(locked, "Coin", COIN_ICON, 52f, -70f, 0f);
        Text price = TownUi.Label(locked, "Price", "", 38f, Color.White, 140f, 60f, 30f, 0f);
        UiStyle.StyleDisplayText(price, true);
        TownUi.Button(body, "AcceptButton", TownUi.T("customization_confirm_bt", "Confirm"), GameUi.Green, 340f, 120f, 190f, -h / 2f + 95f);
        TownUi.Button(body, "CancelButton", TownUi.T("cancel_bt", "Cancel"), GameUi.Red, 340f, 120f, -190f, -h / 2f + 95f);
        // Centred at 310 + 70 = 380 and 90 high, the tip spans 335 to 425, just above the band's
        // top edge at 330. Its two texts lie on top of each other, so only one should be visible
        // when the box is activated.
        SceneObject tutorial = TownUi.Centered(body, "TutorialBox", w - 80f, 90f, 0f, h / 2f + 70f);
        Image tipBack = TownUi.Panel(tutorial, new Color(0.1f, 0.2f, 0.3f, 0.85f));
        tipBack.RaycastTarget = false;
        Text mapTip = TownUi.Localized(tutorial, "MapTutorialText", "customization_map_tutorial", "Pick a look you like, then confirm.", 38f, Color.White, w - 120f, 80f);
        UiStyle.StyleDisplayText(mapTip, true);
        Text narrativeTip = TownUi.Localized(tutorial, "NarrativeTutorialText", "customization_narrative_tutorial", "Choose how it looks. This one is free!", 38f, Color.White, w - 120f, 80f);
        UiStyle.StyleDisplayText(narrativeTip, true);
        tutorial.SetActive(false);
    }

    private static void BuildThumbnail(SceneObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(220f, 220f);
        Sprite card = Ui(UiStyle.Card);
        Image back = TownUi.Panel(root, card != null ? Color.White : new Color(0.86f, 0.9f, 0.96f, 1f), card);
        back.Type = ImageType.Sliced;
        var toggle = root.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        // Grows 16 units beyond the 220 card, to 236, while Inner shrinks to 208. Created before
        // Inner, the frame is covered in the middle and shows as a ring 14 units wide.
        SceneObject frame = TownUi.Rect(root, "Selected", Vector2.Zero, Vector2.One, new Vector2(16f, 16f));
        Image ring = TownUi.Panel(frame, new Color(0.95f, 0.76f, 0.3f, 0.9f));
        ring.RaycastTarget = false;
        frame.SetActive(false);
        SceneObject inner = TownUi.Rect(root, "Inner", Vector2.Zero, Vector2.One, new Vector2(-12f, -12f));
        TownUi.Panel(inner, back.Color, card).Type = ImageType.Sliced;
        inner.GetComponent<Image>().RaycastTarget = false;
        Image option = TownUi.Picture(root, "Option", "", 180f, 0f, 0f);
        option.Color = Color.White;
        root.AddComponent<CustomizationThumbnail>();
    }

    /// <summary>
    /// A tip with no behaviour of its own, so the plain PopupBase is enough. It has no button and
    /// ignores the back key, so it stays until code closes it.
    /// </summary>
    private static void BuildMapTutorial(SceneObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        root.AddComponent<FadeGroup>();
        SceneObject body = TownUi.Rect(root, "Body", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(900f, 220f), new Vector2(0f, -420f));
        body.AddComponent<FadeGroup>();
        Image back = TownUi.Panel(body, new Color(0.1f, 0.2f, 0.3f, 0.88f));
        // The tip asks for a press and hold on a building, so the panel lets touches through, and
        // the popup below neither adds a modal nor blocks gestures.
        back.RaycastTarget = false;
        Text tip = TownUi.Localized(body, "Message", "customization_tutorial", "Press and hold a building to change its look.", 46f, Color.White, 840f, 180f);
        UiStyle.StyleDisplayText(tip, true);
        var popup = root.AddComponent<PopupBase>();
        popup.haveModal = false;
        popup.blockGestureTouches = false;
        popup.closeOnBackKey = false;
        popup.animTime = 0.25f;
    }

    // ---------------------------------------------------------------- chapter download

    private static void BuildFakeHome(SceneObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        root.AddComponent<FadeGroup>();
        // The names Body, Centre, Status and Bar form the paths that
        // FakeHomeScreenPopup.SetProgress searches; renaming or moving one here means changing it
        // there too.
        SceneObject body = TownUi.Rect(root, "Body", Vector2.Zero, Vector2.One, Vector2.Zero);
        body.AddComponent<FadeGroup>();
        Sprite back = Ui(UiStyle.LoadingBack);
        TownUi.Panel(body, back != null ? Color.White : new Color(0.12f, 0.45f, 0.68f, 1f), back);
        SceneObject centre = TownUi.Centered(body, "Centre", 900f, 600f);
        TownUi.Picture(centre, "Island", "Art/Home/island", 520f, 0f, 150f);
        Text status = TownUi.Localized(centre, "Status", "loading_dlc_text", "Downloading new content...", 50f, Color.White, 860f, 80f, 0f, -160f);
        UiStyle.StyleDisplayText(status, true);
        TownUi.Bar(centre, "Bar", 700f, 48f, 0f, -250f, GameUi.Gold);
        var popup = root.AddComponent<FakeHomeScreenPopup>();
        popup.haveModal = false;
        // With no button and the back key ignored, the player cannot dismiss the screen; it is up
        // to code to hide it when the download ends or fails.
        popup.closeOnBackKey = false;
        popup.animTime = 0.2f;
    }
}

/// <summary>The card between two days ("newDayPopup"), shown when a narrative turns the day.</summary>
public class NewDayPopup : PopupBase
{
}

/// <summary>The full chapter download screen ("fakeHomeScreen"): its bar and status text follow the download.</summary>
public class FakeHomeScreenPopup : PopupBase
{
    /// <summary>
    /// Updates the bar and, if a key is given, the status line. The parts are looked up again on
    /// each call, so no references are kept. With a null or empty key, as in SetProgress(0.5f,
    /// null), only the bar changes.
    /// </summary>
    public void SetProgress(float progress, string statusKey)
    {
        TownUi.SetFill(Transform.Find("Body/Centre/Bar/Fill")?.SceneObject.GetComponent<Image>(), progress);
        Text status = Transform.Find("Body/Centre/Status")?.SceneObject.GetComponent<Text>();
        // The current text is passed as the fallback, so a key without a translation leaves the
        // previous message standing instead of blanking it.
        if (status != null && !string.IsNullOrEmpty(statusKey)) status.Value = TownUi.T(statusKey, status.Value);
    }
}
