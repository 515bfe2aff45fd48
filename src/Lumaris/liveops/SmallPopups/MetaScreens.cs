/*
 * Describes the meta popups in code: Register gives the screen manager one configuration per popup
 * id, and each configuration names a template whose builder lays out the scene objects. Flows call
 * Ensure before showing a popup, which registers on first use. The builders create the frame
 * through Popup, then add children by name, and the popup classes look those children up by path,
 * so renaming a child means changing the lookup too. Positions are offsets from the parent's
 * centre. The small price label at the end copies a popup's price into its text.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Match3View;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>
/// The templates and screen configurations of the meta popups, made in code. They are registered with the screen
/// manager the first time a meta flow shows a popup; an id another part of the game registered is left alone.
/// </summary>
public static class MetaScreens
{
    public const string TemplateRoot = "LiveOps/";
    public const string SHOP_ROW_TEMPLATE = TemplateRoot + "ShopRow";
    public const string NOT_ENOUGH_SHELLS_ID = "notEnoughShellsPopup";
    public const string REWARDED_VIDEO_ID = "rewardedVideoPopup";
    public const string WATCH_WHOLE_VIDEO_ID = "watchWholeVideoPopup";
    public const string REWARD_FEEDBACK_ID = "rewardFeedbackPopup";
    public const string WATCH_WHOLE_VIDEO_LEVEL_ID = "watchWholeVideo";

    /// <summary>
    /// Frame width shared by the builders that call Popup. Most child widths and side positions are
    /// derived from it, so a change here moves the layouts together.
    /// </summary>
    private const float W = 920f;

    /// <summary>
    /// Remembers which managers have been served. Registration is tied to the manager, so a new
    /// manager receives the configurations again.
    /// </summary>
    private static readonly OncePerOwner<ScreenManager> registered = new();

    /// <summary>The full-screen waiting template of the application, when it is there.</summary>
    public static Template WaitingScreenTemplate() =>
        Templates.IsRegistered(AppManager.WAITING_SCREEN_TEMPLATE) ? Templates.Get(AppManager.WAITING_SCREEN_TEMPLATE) : null;

    /// <summary>Registers the templates and the configs of every meta popup with the manager (once per manager).</summary>
    public static void Register(ScreenManager manager)
    {
        if (!registered.First(manager)) return;
        // Templates come before the configurations, which refer to them by path, so a popup shown
        // right after Register finds its template.
        RegisterTemplates();
        Add(manager, PreGameScreenFlow.PREGAME_POPUP_ID, 10);
        Add(manager, PreGameScreenFlow.NOT_ENOUGH_BOOSTER_ID, 20);
        Add(manager, LivesScreenFlow.REFILL_LIVES_POPUP_ID, 15);
        Add(manager, LivesScreenFlow.IOS_LOCAL_NOTIFICATION_POPUP_ID, 5);
        // The one popup in this list registered as not stackable.
        Add(manager, ShopScreenFlow.SHOP_POPUP_ID, 30, stackable: false);
        Add(manager, ShopScreenFlow.SHOP_FEEDBACK_POPUP_ID, 40);
        Add(manager, SettingsScreenFlow.SETTINGS_POPUP_ID, 10);
        Add(manager, RatingPopup.RATING_POPUP_ID, 25);
        Add(manager, REWARDED_VIDEO_ID, 5);
        Add(manager, NOT_ENOUGH_SHELLS_ID, 5);
        Add(manager, WATCH_WHOLE_VIDEO_ID, 5);
        Add(manager, REWARD_FEEDBACK_ID, 5);
        // A second id for the same look: "watchWholeVideo" uses the template
        // "LiveOps/watchWholeVideoPopup", so one builder serves both ids.
        Add(manager, WATCH_WHOLE_VIDEO_LEVEL_ID, 5, template: WATCH_WHOLE_VIDEO_ID);
        foreach ((string id, int priority) in SocialScreens.Screens) Add(manager, id, priority);
        Add(manager, CloudSaveConflictPopup.CLOUD_SAVE_CONFLICT_POPUP_ID, 38);
        Add(manager, SettingsPopup.CLOUD_NOTICE_POPUP_ID, 36);
        Add(manager, PrivacyConsentPopup.PRIVACY_CONSENT_POPUP_ID, 12);
        Add(manager, LinkPopup.LINK_POPUP_ID, 42);
    }

    /// <summary>Registers with the current manager; the flows call this before they show anything.</summary>
    public static ScreenManager Ensure()
    {
        ScreenManager manager = ScreenManager.instance;
        Register(manager);
        return manager;
    }

    /// <summary>
    /// Without a template argument the id doubles as the template name: "shop" leads to
    /// "LiveOps/shop". An id added here therefore needs a template registered under TemplateRoot
    /// with the same name, or an explicit one.
    /// </summary>
    private static void Add(ScreenManager manager, string id, int priority, bool stackable = true, string template = null)
    {
        var config = new ScreenConfig
        {
            id = id,
            template = TemplateRoot + (template ?? id),
            priority = priority,
            stackable = stackable,
            canvasLayer = Lumaris.Presentation.CanvasLayer.POPUP,
            hudState = new List<string> { "TopBar" },
        };
        if (!manager.HasConfig(config)) manager.AddConfig(config);
    }

    private static void RegisterTemplates()
    {
        Templates.Register(TemplateRoot + PreGameScreenFlow.PREGAME_POPUP_ID, BuildPreGame);
        Templates.Register(TemplateRoot + PreGameScreenFlow.NOT_ENOUGH_BOOSTER_ID, BuildNotEnoughBooster);
        Templates.Register(TemplateRoot + LivesScreenFlow.REFILL_LIVES_POPUP_ID, BuildRefillLives);
        Templates.Register(TemplateRoot + LivesScreenFlow.IOS_LOCAL_NOTIFICATION_POPUP_ID, BuildOptIn);
        Templates.Register(TemplateRoot + ShopScreenFlow.SHOP_POPUP_ID, BuildShop);
        // Not a screen of its own, so it has no configuration. BuildShop fetches it by this name
        // and ShopPopup makes its rows from it; it must be registered by the time the shop's
        // builder runs.
        Templates.Register(SHOP_ROW_TEMPLATE, BuildShopRow);
        Templates.Register(TemplateRoot + ShopScreenFlow.SHOP_FEEDBACK_POPUP_ID, BuildShopFeedback);
        Templates.Register(TemplateRoot + SettingsScreenFlow.SETTINGS_POPUP_ID, BuildSettings);
        // This template has just the rectangle and the component, without the common frame that
        // the other popups get from Popup.
        Templates.Register(TemplateRoot + RatingPopup.RATING_POPUP_ID, root =>
        {
            root.AddComponent<RectTransform>();
            root.AddComponent<RatingPopup>();
        });
        Templates.Register(TemplateRoot + REWARDED_VIDEO_ID, BuildRewardedVideo);
        Templates.Register(TemplateRoot + NOT_ENOUGH_SHELLS_ID, root => BuildNotice<NotEnoughShellsPopUp>(root, "not_enough_shells_title", "Not enough shells", "not_enough_shells_desc", "Play levels to earn more shells."));
        Templates.Register(TemplateRoot + WATCH_WHOLE_VIDEO_ID, root => BuildNotice<WatchWholeVideoPopup>(root, "watch_whole_video_title", "Almost!", "watch_whole_video_desc", "Watch the whole video to get the reward."));
        Templates.Register(TemplateRoot + REWARD_FEEDBACK_ID, root => BuildNotice<Lumaris.Town.MapRewardPopup>(root, "map_reward_title", "A gift for you", Lumaris.Town.MapRewardPopup.MESSAGE_KEY, Lumaris.Town.MapRewardPopup.MESSAGE_FALLBACK));
        SocialScreens.RegisterTemplates();
        Templates.Register(TemplateRoot + CloudSaveConflictPopup.CLOUD_SAVE_CONFLICT_POPUP_ID, BuildCloudSaveConflict);
        // Uses PopupBase itself, since the notice needs no code of its own. The text given here is
        // the success message, and SettingsPopup.ShowCloudNotice overwrites it for each result.
        Templates.Register(TemplateRoot + SettingsPopup.CLOUD_NOTICE_POPUP_ID, root => BuildNotice<PopupBase>(root, "cloud_save_title", "Cloud save", "cloud_save_done", "Your game is saved in the cloud."));
        // Registered under its own path, without TemplateRoot, and without a configuration in
        // Register, so it is not opened as a popup id from this list.
        Templates.Register(PreGameTutorialScreenFlow.preGameBoosterTutorialPath, BuildTutorialOverlay);
        Templates.Register(TemplateRoot + PrivacyConsentPopup.PRIVACY_CONSENT_POPUP_ID, BuildPrivacyConsent);
        Templates.Register(TemplateRoot + LinkPopup.LINK_POPUP_ID, BuildLink);
    }

    private static void BuildLink(SceneObject root)
    {
        const float h = 760f;
        Popup<LinkPopup>(root, h, out SceneObject body, true);
        Title(body, h, "link_title", "Open this page");
        MetaUi.Label(body, "Message", T("link_desc", "Your computer could not open the page. Open this address in your browser:"), 42f, MetaUi.Ink, W - 140f, 160f, 0f, 170f);
        Text address = MetaUi.Label(body, "Address", "", 40f, MetaUi.Blue, W - 120f, 100f, 0f, 40f);
        // The address can be of any length, so the text shrinks to fit its box, down to size 22.
        // "Address" and "State" start empty.
        address.BestFit = true;
        address.MinFontSize = 22f;
        MetaUi.Label(body, "State", "", 34f, MetaUi.Ink, W - 140f, 60f, 0f, -60f);
        MetaUi.Button(body, "CopyButton", T("link_copy_bt", "Copy"), MetaUi.Green, 360f, 120f, 0f, -h / 2f + 120f);
        MetaUi.CloseButton(body, W, h);
    }

    private static void BuildPrivacyConsent(SceneObject root)
    {
        const float h = 1000f;
        Popup<PrivacyConsentPopup>(root, h, out SceneObject body);
        Title(body, h, "privacy_consent_title", "Your privacy");
        MetaUi.Label(body, "Message", T("privacy_consent_desc", "Read how we use your data and tell us whether you agree."), 44f, MetaUi.Ink, W - 140f, 200f, 0f, 230f);
        MetaUi.Label(body, "State", "", 36f, MetaUi.Ink, W - 140f, 80f, 0f, 90f);
        MetaUi.Button(body, "ReadButton", T("privacy_consent_read", "Read the policy"), MetaUi.Blue, 560f, 110f, 0f, -40f);
        // The two answers sit side by side: each is 380 wide and centred 210 from the middle,
        // which leaves 40 units between them. With h at 1000 they lie at y = -380, above the
        // bottom edge at -500.
        MetaUi.Button(body, "AcceptButton", T("privacy_consent_accept", "I agree"), MetaUi.Green, 380f, 120f, -210f, -h / 2f + 120f);
        MetaUi.Button(body, "DeclineButton", T("privacy_consent_decline", "I don't agree"), MetaUi.Grey, 380f, 120f, 210f, -h / 2f + 120f);
        MetaUi.CloseButton(body, W, h);
    }

    /// <summary>
    /// Looks the text up when the builder runs. Such a text keeps that language afterwards unless
    /// the popup's own code writes it again, which is why BuildSettings leaves its labels empty.
    /// </summary>
    private static string T(string key, string fallback) => LocalizationSystem.Get(key, fallback);

    /// <summary>
    /// Common start of the framed popups: makes the frame on the root, adds the popup component to
    /// the root and hands out the body that the builder fills. The component is on the root, hence
    /// the "Body/..." paths in the popup classes. closeOnModal is passed to ConfigurePopup and is
    /// off unless the builder asks for it.
    /// </summary>
    private static T Popup<T>(SceneObject root, float height, out SceneObject body, bool closeOnModal = false) where T : PopupBase, new()
    {
        body = MetaUi.PopupFrame(root, W, height);
        var popup = root.AddComponent<T>();
        MetaUi.ConfigurePopup(popup, closeOnModal);
        return popup;
    }

    private static void Title(SceneObject body, float height, string key, string fallback) =>
        MetaUi.RibbonTitle(body, "Title", T(key, fallback), W, height);

    // ---------------------------------------------------------------- pre-level popup

    private static void BuildPreGame(SceneObject root)
    {
        const float h = 1200f;
        Popup<PreLevelPopup>(root, h, out SceneObject body);
        Title(body, h, "pregame_title", "Level");
        // The stage number is in the title already; the bare number stays for the popup's code but is not shown.
        MetaUi.Label(body, "Stage", "", 96f, MetaUi.Blue, 400f, 120f, 0f, h / 2f - 200f).SceneObject.SetActive(false);
        SceneObject goals = MetaUi.Centered(body, "Goals", W - 120f, 360f, 0f, 220f);
        Image goalsBack = MetaUi.Panel(goals, Color.White, UiStyle.Get(UiStyle.Panel));
        goalsBack.Type = ImageType.Sliced;
        goalsBack.RaycastTarget = false;
        UiStyle.StyleDisplayText(MetaUi.Label(body, "BoostersTitle", T("pregame_boosters", "Boosters"), 46f, MetaUi.Ink, W - 100f, 60f, 0f, -60f), false);
        // Both booster sets are built on the same spot with the same slots, the legacy one under
        // "LegacyBoosters" and the other under "Boosters". Their names are what tells them apart.
        BoosterSet(body, "LegacyBoosters", BoosterInfo.PreGameBoosters.MORE_MOVES, BoosterInfo.PreGameBoosters.LINE_AREA, BoosterInfo.PreGameBoosters.RAINBOW);
        BoosterSet(body, "Boosters", BoosterInfo.PreGameBoosters.DOUBLE_LINE, BoosterInfo.PreGameBoosters.DOUBLE_AREA, BoosterInfo.PreGameBoosters.RAINBOW_AREA);
        // Takes the play icon from the interface art, or the drawn "icon_play" when that art is
        // missing.
        MetaUi.Button(body, "PlayButton", T("pregame_play", "Play"), MetaUi.Green, 440f, 140f, 0f, -h / 2f + 130f, UiStyle.Get(UiStyle.IconPlay) ?? MetaUi.Art("icon_play"));
        // Lies below the frame: centred at y = -720 with a height of 200, its top is at -620, 20
        // units under the bottom edge at -600.
        MetaUi.Centered(body, "NativeAdSpace", W - 100f, 200f, 0f, -h / 2f - 120f);
        MetaUi.CloseButton(body, W, h);
    }

    /// <summary>
    /// Builds one row of booster slots. Each slot is named after its booster and carries a toggle,
    /// the icon, the lock, the tick and the amount badge, with PreGameBoosterButton added once
    /// these children exist.
    /// </summary>
    private static void BoosterSet(SceneObject body, string name, params BoosterInfo.PreGameBoosters[] boosters)
    {
        SceneObject set = MetaUi.Centered(body, name, W - 100f, 260f, 0f, -230f);
        for (int i = 0; i < boosters.Length; i++)
        {
            BoosterInfo.PreGameBoosters booster = boosters[i];
            // The offset (i - 1) * 260 puts three slots at -260, 0 and 260. It centres the row for
            // exactly three boosters; another count needs a different formula.
            SceneObject obj = MetaUi.Centered(set, booster.ToString(), 200f, 200f, (i - 1) * 260f, 0f);
            // The art name is the booster's name in lower case, so MORE_MOVES looks for
            // "booster_more_moves". Without that picture the slot shows a gold square.
            Sprite icon = MetaUi.Art("booster_" + booster.ToString().ToLowerInvariant());
            Sprite card = UiStyle.Get(UiStyle.Card);
            // With card art the image is white, so the art keeps its own colours; without it a
            // pale blue fills the slot. The same choice between white and a plain colour is made
            // for the icon and the padlock.
            Image back = MetaUi.Panel(obj, card != null ? Color.White : new Color(0.86f, 0.9f, 0.96f, 1f), card);
            back.Type = ImageType.Sliced;
            var toggle = obj.AddComponent<Toggle>();
            toggle.TargetGraphic = back;
            SceneObject pic = MetaUi.Centered(obj, "LayoutIcon", 150f, 150f);
            // The pictures lying over the slot do not take raycasts, so a press reaches the back
            // image, which is the toggle's target graphic.
            MetaUi.Panel(pic, icon != null ? Color.White : MetaUi.Gold, icon).RaycastTarget = false;
            SceneObject locked = MetaUi.Centered(obj, "LockedIcon", 200f, 200f);
            SceneObject padlock = MetaUi.Centered(locked, "Padlock", 110f, 110f, 0f, 22f);
            Sprite lockArt = UiStyle.Get(UiStyle.IconLock);
            MetaUi.Panel(padlock, lockArt != null ? Color.White : MetaUi.Grey, lockArt).RaycastTarget = false;
            // When the slot opens: "Level N" under the padlock.
            Text unlock = MetaUi.Label(locked, "UnlockLabel", "", 30f, MetaUi.Ink, 190f, 44f, 0f, -62f);
            unlock.BestFit = true;
            unlock.MinFontSize = 20f;
            unlock.Wrap = false;
            UiStyle.StyleDisplayText(unlock, false);
            obj.AddComponent<PreGameBoosterUnlockLabel>().booster = booster;
            // Stretched over the slot by its anchors with an inset of 12, and hidden at first, so
            // a new slot does not look selected.
            SceneObject check = MetaUi.Rect(obj, "CheckIcon", Vector2.Zero, Vector2.One, new Vector2(12f, 12f));
            MetaUi.Panel(check, new Color(0.26f, 0.62f, 0.42f, 0.45f)).RaycastTarget = false;
            check.SetActive(false);
            SceneObject badge = MetaUi.Centered(obj, "AvailableStatus", 70f, 70f, 70f, -70f);
            MetaUi.Panel(badge, Color.White).RaycastTarget = false;
            // The amount and the "+" sign are placed on the same badge, and both are active when
            // built, so the slot's code has to choose between them.
            MetaUi.Label(obj, "Amount", "0", 40f, MetaUi.Ink, 70f, 70f, 70f, -70f);
            MetaUi.Label(obj, "LayoutMoreIcon", "+", 48f, MetaUi.Red, 70f, 70f, 70f, -70f);
            var button = obj.AddComponent<PreGameBoosterButton>();
            button.booster = booster;
        }
    }

    private static void BuildNotEnoughBooster(SceneObject root)
    {
        const float h = 760f;
        var popup = Popup<NotEnoughBoosterPopUp>(root, h, out SceneObject body);
        Title(body, h, "not_enough_booster_title", "Get 3 more");
        Text price = MetaUi.Label(body, "Price", "", 64f, MetaUi.Ink, 500f, 90f, 0f, 40f);
        MetaUi.Label(body, "Description", T("not_enough_booster_desc", "Buy this booster for coins"), 40f, MetaUi.Ink, W - 120f, 80f, 0f, 160f);
        Button accept = MetaUi.Button(body, "AcceptButton", T("not_enough_booster_buy", "Buy"), MetaUi.Green, 380f, 120f, 0f, -150f, MetaUi.Art("icon_coin"));
        Button decline = MetaUi.Button(body, "DeclineButton", T("general_no_thanks", "No, thanks"), MetaUi.Grey, 380f, 100f, 0f, -290f);
        // Both buttons are wired to this popup directly, unlike the popups whose own code finds
        // its buttons by path.
        accept.OnClick += popup.OnAccept;
        decline.OnClick += popup.OnDecline;
        // The price is not known while the popup is being built, so the text starts empty and a
        // helper component writes it once the popup has one.
        root.AddComponent<NotEnoughBoosterPriceLabel>().Bind(popup, price);
    }

    // ---------------------------------------------------------------- lives

    private static void BuildRefillLives(SceneObject root)
    {
        const float h = 1000f;
        Popup<RefillLivesPopUp>(root, h, out SceneObject body);
        // The title, the count and the description are left empty, because they depend on the
        // number of lives and not on the layout.
        MetaUi.RibbonTitle(body, "Title", "", W, h);
        SceneObject heart = MetaUi.Centered(body, "Heart", 240f, 240f, 0f, 180f);
        Sprite heartArt = MetaUi.Art("heart_big");
        MetaUi.Panel(heart, heartArt != null ? Color.White : MetaUi.Red, heartArt).RaycastTarget = false;
        MetaUi.Label(heart, "Count", "", 96f, Color.White, 200f, 140f);
        MetaUi.Label(body, "Description", "", 44f, MetaUi.Ink, W - 120f, 100f, 0f, -10f);
        // "Full" and "Refill" cover nearly the same area: y from -400 to -100 and from -430 to
        // -90. They are alternatives, one for full lives and one for buying or asking for lives.
        SceneObject full = MetaUi.Centered(body, "Full", W - 100f, 300f, 0f, -250f);
        // Full lives: a button that closes the popup, so the player goes and plays.
        Button play = MetaUi.Button(full, "PlayButton", T("lives_full_note", "Go and play!"), MetaUi.Green, 460f, 130f, 0f, 0f, UiStyle.Get(UiStyle.IconPlay));
        play.SceneObject.AddComponent<PopupCloseButton>();
        SceneObject refill = MetaUi.Centered(body, "Refill", W - 100f, 340f, 0f, -260f);
        MetaUi.Button(refill, "RefillButton", "", MetaUi.Green, 420f, 130f, 0f, 80f, MetaUi.Art("icon_coin"));
        MetaUi.Button(refill, "AskButton", T("lives_ask_friends", "Ask friends"), MetaUi.Blue, 420f, 110f, 0f, -80f);
        // Hangs at the lower edge of the "Refill" group. It is handed to RefillAskWaiting on the
        // root, which is added after the label exists.
        Text waiting = MetaUi.Label(refill, "AskWaiting", T("lives_ask_waiting", "Waiting for friends..."), 36f, MetaUi.Blue, W - 160f, 56f, 0f, -170f);
        UiStyle.StyleDisplayText(waiting, false);
        root.AddComponent<RefillAskWaiting>().label = waiting;
        MetaUi.CloseButton(body, W, h);
    }

    private static void BuildOptIn(SceneObject root)
    {
        const float h = 700f;
        Popup<IOSLocalNotificationPopUp>(root, h, out SceneObject body);
        Title(body, h, "notification_optin_title", "Stay in the loop");
        MetaUi.Label(body, "Message", T("notification_optin_desc", "Get a note when your lives are full."), 44f, MetaUi.Ink, W - 120f, 160f, 0f, 40f);
        MetaUi.Button(body, "AllowButton", T("notification_optin_allow", "Allow"), MetaUi.Green, 380f, 120f, 0f, -200f);
        MetaUi.CloseButton(body, W, h);
    }

    // ---------------------------------------------------------------- shop

    private static void BuildShop(SceneObject root)
    {
        const float h = 1400f;
        var popup = Popup<ShopPopup>(root, h, out SceneObject body);
        Title(body, h, "shop_title", "Coins");
        // ShopPopup looks this up as "Body/Panel" and centres its rows in it. At 1160 high it
        // holds six rows: five steps of 186 plus one height of 164 make 1094. A seventh would need
        // 1280 and stick out.
        MetaUi.Centered(body, "Panel", W - 80f, h - 240f, 0f, -40f);
        popup.holderTemplate = Templates.Get(SHOP_ROW_TEMPLATE);
        // The number of items sets the number of rows. The pictures run from "coin_pack_1" to
        // "coin_pack_6". The keys given here are provisional, since ShopPopup.BuildRows rewrites
        // them for the economy in use before it asks the shop for a product.
        for (int i = 0; i < 6; i++)
        {
            popup.items.Add(new ShopItem { key = ShopPopup.RowKey(i, false), shopSprite = MetaUi.Art("coin_pack_" + (i + 1)) });
        }

        MetaUi.CloseButton(body, W, h);
    }

    private static void BuildShopRow(SceneObject root)
    {
        // 800 units, so the row runs from -400 to 400. From left to right it holds the picture
        // from -380 to -240, the coin and amount from -230 to 70 and the buy button from 145 to
        // 385.
        const float rowWidth = W - 120f;
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(rowWidth, ShopPopup.RowHeight);
        Sprite card = UiStyle.Get(UiStyle.Card);
        Image back = MetaUi.Panel(root, card != null ? Color.White : new Color(1f, 1f, 1f, 0.85f), card);
        back.Type = ImageType.Sliced;
        SceneObject picture = MetaUi.Centered(root, "Picture", 140f, 140f, -rowWidth / 2f + 90f, 0f);
        Image pack = MetaUi.Panel(picture, Color.White);
        pack.RaycastTarget = false;
        pack.PreserveAspect = true;
        // The amount with its coin, the bonus under it, the price on the buy button at the right.
        SceneObject coin = MetaUi.Centered(root, "AmountIcon", 60f, 60f, -rowWidth / 2f + 200f, 18f);
        MetaUi.Panel(coin, Color.White, UiStyle.Get(UiStyle.IconCoin)).RaycastTarget = false;
        Text amount = MetaUi.Label(root, "Amount", "", 54f, MetaUi.Ink, 230f, 70f, -rowWidth / 2f + 355f, 18f);
        amount.Alignment = TextAnchor.MiddleLeft;
        amount.Wrap = false;
        UiStyle.StyleDisplayText(amount, false);
        // Its left edge is at -230, the same as the coin's above it, so the two lines start
        // together. ShopItemUI hides it when there is no bonus.
        Text bonus = MetaUi.Label(root, "Bonus", "", 34f, new Color(0.2f, 0.55f, 0.18f, 1f), 300f, 48f, -rowWidth / 2f + 320f, -40f);
        bonus.Alignment = TextAnchor.MiddleLeft;
        bonus.Wrap = false;
        UiStyle.StyleDisplayText(bonus, false);
        Button buy = MetaUi.Button(root, "BuyButton", "", MetaUi.Green, 240f, 110f, rowWidth / 2f - 135f, 0f);
        // The label is the child that ShopItemUI finds as "BuyButton/Label" and writes the price
        // into. Wrapping is off so that a price stays on one line.
        buy.Transform.Find("Label").SceneObject.GetComponent<Text>().Wrap = false;
        // The tags sit on the row's top edge, between the picture and the price.
        Tag(root, "BestOffer", T("shop_best_offer", "Best offer"), MetaUi.Red, -rowWidth / 2f + 330f);
        Tag(root, "Popular", T("shop_popular", "Popular"), MetaUi.Blue, -rowWidth / 2f + 330f);
        root.AddComponent<ShopItemUI>();
    }

    /// <summary>
    /// Makes a label that straddles the row's top edge: centred at y = 78 and 46 high, it reaches
    /// 101 while the row ends at 82. The row above begins at 104, so the tag stays in the gap; a
    /// taller tag or a smaller RowPitch would make them overlap.
    /// </summary>
    private static void Tag(SceneObject row, string name, string label, Color colour, float x)
    {
        SceneObject tag = MetaUi.Centered(row, name, 230f, 46f, x, ShopPopup.RowHeight / 2f - 4f);
        // The colour chooses the matching button art. When there is none, the colour itself fills
        // the tag.
        Sprite art = UiStyle.Get(UiStyle.ButtonSprite(UiStyle.KindOf(colour)));
        Image back = MetaUi.Panel(tag, art != null ? Color.White : colour, art);
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        Text text = MetaUi.Label(tag, "Text", label, 28f, Color.White, 214f, 40f, 0f, 2f);
        text.BestFit = true;
        text.MinFontSize = 18f;
        text.Wrap = false;
        UiStyle.StyleDisplayText(text, true);
        // Hidden until ShopItemUI.SetBestOffer or SetPopular turns it on, so a row whose product
        // was not found shows no tag.
        tag.SetActive(false);
    }

    private static void BuildShopFeedback(SceneObject root)
    {
        // The pack's picture (a greyed coin when the purchase failed) under the ribbon, the message, then OK.
        const float h = 760f;
        Popup<ShopFeedbackPopup>(root, h, out SceneObject body, true);
        Title(body, h, "shop_feedback_title", "Shop");
        SceneObject picture = MetaUi.Centered(body, "Picture", 240f, 240f, 0f, 110f);
        // The coin is a starting picture; SetFeedbackType replaces it with the pack's, or greys
        // the coin after a failure.
        Image image = MetaUi.Panel(picture, Color.White, UiStyle.Get(UiStyle.IconCoin));
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        MetaUi.Label(body, "Message", "", 44f, MetaUi.Ink, W - 140f, 130f, 0f, -80f);
        Button ok = MetaUi.Button(body, "OkButton", T("general_ok", "OK"), MetaUi.Green, 320f, 110f, 0f, -h / 2f + 100f);
        ok.SceneObject.AddComponent<PopupCloseButton>();
        MetaUi.CloseButton(body, W, h);
    }

    // ---------------------------------------------------------------- settings

    private static void BuildSettings(SceneObject root)
    {
        // The rows follow each other from under the title ribbon down to the page buttons, without a gap.
        const float h = 1100f;
        // The children's names form the paths that SettingsPopup.OnCreated searches, such as
        // "Body/Music/Toggle". Most labels are built empty because SettingsPopup.LocalizeTexts
        // writes them and must be able to write them again when the language changes.
        MetaUi.KeepRibbonOnScreen(Popup<SettingsPopup>(root, h, out SceneObject body));
        MetaUi.RibbonTitle(body, "Title", "", W, h);
        // The three switches and the language row are 125 units apart and 120 high, which leaves 5
        // between them: 385, 260, 135 and 10. A further row would mean moving everything below it
        // and raising h.
        SwitchRow(body, "Music", 385f);
        SwitchRow(body, "Sound", 260f);
        SwitchRow(body, "Notifications", 135f);
        SceneObject language = MetaUi.Centered(body, "Language", W - 100f, 120f, 0f, 10f);
        MetaUi.Button(language, "Previous", "<", MetaUi.Blue, 110f, 110f, -(W - 100f) / 2f + 70f, 0f);
        Text languageName = MetaUi.Label(language, "Name", "", 48f, MetaUi.Ink, W - 400f, 100f);
        // Language names differ in length, so the name shrinks to as little as size 30 on one line
        // and stays between the two arrows.
        languageName.BestFit = true;
        languageName.MinFontSize = 30f;
        languageName.Wrap = false;
        MetaUi.Button(language, "Next", ">", MetaUi.Blue, 110f, 110f, (W - 100f) / 2f - 70f, 0f);
        // Starts in the logged-out colour without a label. UpdateFacebookButton sets colour, style
        // and text from the real login state when the popup starts.
        MetaUi.Button(body, "FacebookButton", "", SettingsPopup.facebookButtonBlue, 560f, 120f, 0f, -115f);
        SceneObject name = MetaUi.Centered(body, "FacebookName", W - 100f, 70f, 0f, -212f);
        Text nameText = MetaUi.Label(name, "Text", "", 36f, MetaUi.Ink, W - 120f, 64f);
        nameText.BestFit = true;
        nameText.MinFontSize = 24f;
        nameText.Wrap = false;
        // Its own group, so that SettingsPopup can hide both cloud buttons at once when the player
        // is logged out or there is no cloud service.
        SceneObject cloud = MetaUi.Centered(body, "Cloud", W - 100f, 100f, 0f, -305f);
        MetaUi.Button(cloud, "SaveButton", "", MetaUi.Blue, 400f, 96f, -205f, 0f);
        MetaUi.Button(cloud, "LoadButton", "", MetaUi.Blue, 400f, 96f, 205f, 0f);
        MetaUi.Button(body, "TermsButton", "", MetaUi.Grey, 400f, 90f, -205f, -h / 2f + 85f);
        MetaUi.Button(body, "PrivacyButton", "", MetaUi.Grey, 400f, 90f, 205f, -h / 2f + 85f);
        MetaUi.CloseButton(body, W, h);
    }

    private static void BuildCloudSaveConflict(SceneObject root)
    {
        // The question, then the two saves side by side, from under the ribbon to the bottom edge.
        const float h = 700f;
        MetaUi.KeepRibbonOnScreen(Popup<CloudSaveConflictPopup>(root, h, out SceneObject body));
        MetaUi.RibbonTitle(body, "Title", T("cloud_conflict_title", "Choose a save"), W, h);
        // "Conflict" and "Confirm" are two steps in the same area of the body, each with its own
        // component: first the choice between the saves, then the confirmation.
        SceneObject conflict = MetaUi.Centered(body, "Conflict", W - 80f, h - 100f, 0f, 0f);
        conflict.AddComponent<DefaultCloudSaveResolveConflictPopup>();
        Text question = MetaUi.Label(conflict, "Description", T("cloud_conflict_desc", "This device and the cloud hold different games. Which one do you keep?"), 42f, MetaUi.Ink, W - 140f, 140f, 0f, 185f);
        question.BestFit = true;
        question.MinFontSize = 28f;
        // The columns are 390 wide and centred 205 from the middle, so there are 20 units between
        // them. Their top is at y = 105, just under the question, which ends at 115.
        SaveChoice(conflict, "Local", -205f, T("cloud_conflict_current", "Current"));
        SaveChoice(conflict, "Remote", 205f, T("cloud_conflict_online", "Online"));
        SceneObject confirm = MetaUi.Centered(body, "Confirm", W - 80f, h - 100f, 0f, 0f);
        confirm.AddComponent<DefaultCloudSaveConfirmConflictPopup>();
        Text confirmText = MetaUi.Label(confirm, "Description", "", 44f, MetaUi.Ink, W - 140f, 260f, 0f, 110f);
        confirmText.BestFit = true;
        confirmText.MinFontSize = 28f;
        MetaUi.Button(confirm, "ConfirmButton", T("cloud_confirm_bt", "Confirm"), MetaUi.Green, 380f, 120f, 200f, -h / 2f + 130f);
        MetaUi.Button(confirm, "BackButton", T("cloud_back_bt", "Back"), MetaUi.Grey, 380f, 120f, -200f, -h / 2f + 130f);
        MetaUi.CloseButton(body, W, h);
    }

    /// <summary>
    /// One save as a column with its name, an empty "Info" text for the details and the button that
    /// keeps it. Both columns have the same child names, so code must reach them through "Local" or
    /// "Remote".
    /// </summary>
    private static void SaveChoice(SceneObject parent, string name, float x, string label)
    {
        SceneObject column = MetaUi.Centered(parent, name, 390f, 400f, x, -95f);
        MetaUi.Panel(column, new Color(1f, 1f, 1f, 0.55f));
        Text title = MetaUi.Label(column, "Name", label, 46f, MetaUi.Blue, 360f, 80f, 0f, 140f);
        title.BestFit = true;
        title.MinFontSize = 30f;
        title.Wrap = false;
        MetaUi.Label(column, "Info", "", 34f, MetaUi.Ink, 360f, 120f, 0f, 30f);
        MetaUi.Button(column, "Button", T("cloud_choose_bt", "Keep this"), MetaUi.Green, 320f, 110f, 0f, -130f);
    }

    /// <summary>
    /// One labelled toggle, found by SettingsPopup as "Label" and "Toggle" under the given name.
    /// The label spans -400 to 200 and the toggle is centred at 330, so long translations shrink to
    /// size 30 on one line before they reach it.
    /// </summary>
    private static void SwitchRow(SceneObject body, string name, float y)
    {
        SceneObject row = MetaUi.Centered(body, name, W - 100f, 120f, 0f, y);
        Text label = MetaUi.Label(row, "Label", "", 48f, MetaUi.Ink, W - 320f, 100f, -100f, 0f);
        label.Alignment = TextAnchor.MiddleLeft;
        label.BestFit = true;
        label.MinFontSize = 30f;
        label.Wrap = false;
        MetaUi.Toggle(row, "Toggle", 100f, (W - 100f) / 2f - 80f, 0f);
    }

    // ---------------------------------------------------------------- small popups

    private static void BuildRewardedVideo(SceneObject root)
    {
        const float h = 800f;
        // closeOnModal stays off and no close button is added, unlike most popups here, so the
        // layout offers the player the two buttons as the answer.
        Popup<RewardedVideoPopup>(root, h, out SceneObject body);
        Title(body, h, "rewarded_video_title", "Free coins");
        MetaUi.Label(body, "Message", T("rewarded_video_desc", "Watch a video to get a reward."), 44f, MetaUi.Ink, W - 120f, 160f, 0f, 80f);
        MetaUi.Button(body, "AcceptButton", T("rewarded_video_watch", "Watch"), MetaUi.Green, 380f, 120f, 0f, -140f, MetaUi.Art("icon_play"));
        MetaUi.Button(body, "DeclineButton", T("general_no_thanks", "No, thanks"), MetaUi.Grey, 380f, 100f, 0f, -280f);
    }

    /// <summary>
    /// Layout for popups that show one message and an OK button. PopupCloseButton does the closing
    /// and closeOnModal is on, so the popup class needs no button code. "Message" is named so that
    /// a caller can replace the text after the popup is shown.
    /// </summary>
    private static void BuildNotice<TPopup>(SceneObject root, string titleKey, string title, string textKey, string text) where TPopup : PopupBase, new()
    {
        const float h = 640f;
        Popup<TPopup>(root, h, out SceneObject body, true);
        Title(body, h, titleKey, title);
        MetaUi.Label(body, "Message", T(textKey, text), 44f, MetaUi.Ink, W - 120f, 200f, 0f, 20f);
        Button ok = MetaUi.Button(body, "OkButton", T("general_ok", "OK"), MetaUi.Green, 320f, 110f, 0f, -h / 2f + 100f);
        ok.SceneObject.AddComponent<PopupCloseButton>();
    }

    /// <summary>The boosters the pre-level booster tutorial can point at, one text each.</summary>
    public static readonly BoosterInfo.PreGameBoosters[] TutorialBoosters =
        { BoosterInfo.PreGameBoosters.DOUBLE_LINE, BoosterInfo.PreGameBoosters.DOUBLE_AREA, BoosterInfo.PreGameBoosters.RAINBOW_AREA };

    /// <summary>"pregame_tutorial_" and the booster's name in lower case.</summary>
    public static string PreGameTutorialKey(BoosterInfo.PreGameBoosters booster) => "pregame_tutorial_" + booster.ToString().ToLowerInvariant();

    /// <summary>The key of every text of the booster tutorial.</summary>
    public static IEnumerable<string> PreGameTutorialKeys => TutorialBoosters.Select(PreGameTutorialKey);

    private static void BuildTutorialOverlay(SceneObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        // Anchors from zero to one with no extra size make the overlay fill its parent at any
        // screen size.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        root.AddComponent<PreGameBoosterTutorial>();
        // The notes share one position, and each carries its booster in PreGameTutorialText so
        // they can be told apart. DOUBLE_LINE, for example, uses the key
        // "pregame_tutorial_double_line"; the fallback sentence is the same for all of them.
        foreach (BoosterInfo.PreGameBoosters booster in TutorialBoosters)
        {
            string key = PreGameTutorialKey(booster);
            Text note = MetaUi.Label(root, "Text_" + booster, T(key, "New booster unlocked!"), 48f, MetaUi.Red, 700f, 80f, 0f, -20f);
            note.SceneObject.AddComponent<PreGameTutorialText>().boosterType = booster;
        }
        SceneObject arrow = MetaUi.Centered(root, "Arrow", 90f, 90f, 0f, -120f);
        Sprite art = MetaUi.Art("arrow_down");
        MetaUi.Panel(arrow, art != null ? Color.White : MetaUi.Red, art).RaycastTarget = false;
        arrow.AddComponent<PreGameBoosterTutorialArrow>();
    }
}

/// <summary>Writes the booster price into the purchase popup once it is set up.</summary>
public class NotEnoughBoosterPriceLabel : Behaviour
{
    private NotEnoughBoosterPopUp popup;
    private Text label;
    /// <summary>
    /// Starts at a value no real price is expected to have, so the first update writes the price
    /// even when it is 0.
    /// </summary>
    private int shown = int.MinValue;

    public void Bind(NotEnoughBoosterPopUp target, Text text)
    {
        popup = target;
        label = text;
    }

    /// <summary>
    /// Compares on each update because the popup's price can be set after Bind, and touches the
    /// text when the number differs from the one shown. Before Bind has run there is no popup or
    /// label, and nothing happens. The digits are not grouped: 1500 is shown as "1500".
    /// </summary>
    protected override void OnUpdate()
    {
        if (popup == null || label == null || popup.boosterPrice == shown) return;
        shown = popup.boosterPrice;
        label.Value = shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
