/*
 * Builds the look of the social popups, their rows and the inbox button. RegisterTemplates ties
 * each name to a builder, and it must run before the popups look for their row templates. Frame
 * makes the shared body, popup component and title; Notice adds a message and an OK button for the
 * simple ones. The popups and rows find their controls by the object names given here, so a name
 * is a contract with those classes. Positions are offsets from the parent's centre, with y growing
 * upwards.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>
/// The templates and screen configurations of the social popups, their rows and the inbox button, made in code
/// and registered with the meta popups.
/// </summary>
public static class SocialScreens
{
    public const string INBOX_BUTTON_TEMPLATE = MetaScreens.TemplateRoot + "fbInboxButton";

    /// <summary>
    /// Width of all popup frames. Lists and rows use W - 120 = 800, which leaves 60 on each side.
    /// </summary>
    private const float W = 920f;

    /// <summary>(id, priority) of the seven social screens.</summary>
    public static readonly (string Id, int Priority)[] Screens =
    {
        (FacebookScreenFlow.CONNECT_REWARD_POPUP_ID, 20),
        (FacebookScreenFlow.CONNECT_REWARD_FEEDBACK_POPUP_ID, 30),
        (FacebookScreenFlow.NOT_CONNECTED_POPUP_ID, 35),
        (FacebookScreenFlow.INVITE_FRIENDS_POPUP_ID, 15),
        (FacebookScreenFlow.LIVES_INBOX_POPUP_ID, 15),
        (FacebookScreenFlow.ASK_LIVES_POPUP_ID, 16),
        (FacebookScreenFlow.LIVES_OVERFLOW_BANNER_ID, 40),
    };

    public static void RegisterTemplates()
    {
        // Popup templates are named TemplateRoot plus screen id, while the row constants already
        // contain the root. A builder passed here is only stored under its name; its texts are
        // looked up when it runs.
        Templates.Register(MetaScreens.TemplateRoot + FacebookScreenFlow.ASK_LIVES_POPUP_ID, BuildAskLives);
        Templates.Register(FacebookAskLivesPopup.ROW_TEMPLATE, BuildFriendRow);
        Templates.Register(MetaScreens.TemplateRoot + FacebookScreenFlow.LIVES_INBOX_POPUP_ID, BuildInbox);
        Templates.Register(FacebookLivesInboxPopup.ROW_TEMPLATE, BuildRequestRow);
        Templates.Register(MetaScreens.TemplateRoot + FacebookScreenFlow.CONNECT_REWARD_POPUP_ID, BuildConnectReward);
        Templates.Register(MetaScreens.TemplateRoot + FacebookScreenFlow.CONNECT_REWARD_FEEDBACK_POPUP_ID,
            root => Notice<PopupBase>(root, "reward_feedback_title", "Reward", "facebook_connect_reward_feedback", "You got {[coins]} coins!"));
        Templates.Register(MetaScreens.TemplateRoot + FacebookScreenFlow.NOT_CONNECTED_POPUP_ID,
            root => Notice<PopupBase>(root, "facebook_not_connected_title", "Not connected", "facebook_not_connected_desc", "Could not reach the social network. Try again later."));
        Templates.Register(MetaScreens.TemplateRoot + FacebookScreenFlow.INVITE_FRIENDS_POPUP_ID,
            root => Notice<FacebookInviteFriendsPopup>(root, "facebook_invite_title", "Invite friends", "facebook_invite_desc", "Play together and send each other lives!"));
        Templates.Register(MetaScreens.TemplateRoot + FacebookScreenFlow.LIVES_OVERFLOW_BANNER_ID,
            root => Notice<PopupBase>(root, "facebook_inbox_title", "Inbox", "facebook_lives_overflow", "Your lives are full. The rest stay in your inbox."));
        Templates.Register(INBOX_BUTTON_TEMPLATE, BuildInboxButton);
    }

    private static string T(string key, string fallback) => LocalizationSystem.Get(key, fallback);

    /// <summary>
    /// The type parameter decides which popup class drives the frame. With closeOnModal left false,
    /// a tap on the backdrop does not close it, which suits popups that wait for an answer.
    /// </summary>
    private static SceneObject Frame<TPopup>(SceneObject root, float height, string titleKey, string title, bool closeOnModal = false) where TPopup : PopupBase, new()
    {
        SceneObject body = MetaUi.PopupFrame(root, W, height);
        var popup = root.AddComponent<TPopup>();
        MetaUi.ConfigurePopup(popup, closeOnModal);
        MetaUi.KeepRibbonOnScreen(popup);
        MetaUi.RibbonTitle(body, "Title", T(titleKey, title), W, height);
        return body;
    }

    /// <summary>
    /// Closes by the OK button or by the backdrop. The text goes in as it is, so a placeholder such
    /// as {[coins]} stays until the code that shows the popup replaces it.
    /// </summary>
    private static void Notice<TPopup>(SceneObject root, string titleKey, string title, string textKey, string text) where TPopup : PopupBase, new()
    {
        const float h = 640f;
        SceneObject body = Frame<TPopup>(root, h, titleKey, title, true);
        MetaUi.Label(body, "Message", T(textKey, text), 44f, MetaUi.Ink, W - 120f, 240f, 0f, 10f);
        // With h = 640 the button's centre is at -320 + 100 = -220, so it ends 45 above the lower
        // edge.
        Button ok = MetaUi.Button(body, "OkButton", T("general_ok", "OK"), MetaUi.Green, 320f, 110f, 0f, -h / 2f + 100f);
        ok.SceneObject.AddComponent<PopupCloseButton>();
    }

    /// <summary>A vertical list the rows stack in, from its top.</summary>
    private static SceneObject List(SceneObject body, string name, float width, float height, float y)
    {
        SceneObject list = MetaUi.Centered(body, name, width, height, 0f, y);
        var layout = list.AddComponent<VerticalLayoutGroup>();
        // Six friend rows of 120 take 6 * 120 + 5 * 12 = 780 of the ask popup's list height of
        // 820.
        layout.Spacing = 12f;
        layout.ControlChildWidth = true;
        return list;
    }

    private static void BuildAskLives(SceneObject root)
    {
        const float h = 1360f;
        SceneObject body = Frame<FacebookAskLivesPopup>(root, h, "facebook_more_lives", "Ask friends for lives");
        // With h = 1360 this line is centred at 680 - 190 = 490 and reaches down to 435, which
        // leaves 25 above the list, whose top is at 410.
        SceneObject all = MetaUi.Centered(body, "SelectAll", W - 120f, 110f, 0f, h / 2f - 190f);
        // The label spans x from -390 to 210, clear of the toggle, which starts at 295.
        Text label = MetaUi.Label(all, "Label", T("facebook_ask_select_all", "Select all"), 44f, MetaUi.Ink, W - 320f, 100f, -90f, 0f);
        label.Alignment = TextAnchor.MiddleLeft;
        MetaUi.Toggle(all, "Toggle", 90f, (W - 120f) / 2f - 60f, 0f);
        List(body, "Grid", W - 120f, 820f, 0f);
        // Shares the space of the list; OnFriendsLoaded shows it only when there are no friends to
        // list.
        MetaUi.Label(body, "NoFriends", T("facebook_ask_no_friends", "You asked all your friends today. Ask them again tomorrow!"), 44f, MetaUi.Ink, W - 160f, 300f, 0f, 40f);
        MetaUi.Button(body, "AskButton", T("facebook_ask_bt", "Ask for lives"), MetaUi.Green, 480f, 120f, 0f, -h / 2f + 110f);
        MetaUi.CloseButton(body, W, h);
    }

    private static void Row(SceneObject root, float height)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(W - 120f, height);
        // The height is given to the layout group as well as to the rectangle, so the two agree
        // when rows are stacked.
        root.AddComponent<LayoutElement>().PreferredHeight = height;
        MetaUi.Panel(root, new Color(1f, 1f, 1f, 0.55f));
    }

    private static void BuildFriendRow(SceneObject root)
    {
        const float h = 120f;
        Row(root, h);
        // The centre is at -400 + 66 = -334, so the 96 wide picture starts 18 from the row's left
        // edge.
        SceneObject picture = MetaUi.Centered(root, "Picture", 96f, 96f, -(W - 120f) / 2f + 66f, 0f);
        // A grey stand-by surface until the photo loads; the row component then raises its alpha
        // to 1. It takes no taps.
        MetaUi.Panel(picture, new Color(0.8f, 0.8f, 0.8f, 0.6f)).RaycastTarget = false;
        Text name = MetaUi.Label(root, "Name", "", 42f, MetaUi.Ink, W - 420f, 100f, -20f, 0f);
        name.Alignment = TextAnchor.MiddleLeft;
        // A long name stays on one line and shrinks, down to size 28, so it does not break the
        // fixed row height.
        name.Wrap = false;
        name.BestFit = true;
        name.MinFontSize = 28f;
        MetaUi.Toggle(root, "Toggle", 86f, (W - 120f) / 2f - 60f, 0f);
        root.AddComponent<FacebookFriendCheckboxComponent>();
    }

    private static void BuildInbox(SceneObject root)
    {
        const float h = 1360f;
        SceneObject body = Frame<FacebookLivesInboxPopup>(root, h, "facebook_inbox_title", "Inbox");
        // The list covers y from -430 to 510, and the button below it ends at -510, so 80 lie
        // between them.
        List(body, "Rows", W - 120f, 940f, 40f);
        MetaUi.Label(body, "Empty", T("facebook_inbox_empty", "No requests right now. Ask your friends for lives!"), 44f, MetaUi.Ink, W - 160f, 300f, 0f, 40f)
            .SceneObject.SetActive(false);
        MetaUi.Button(body, "AcceptAllButton", T("facebook_inbox_accept_all_bt", "Accept all"), MetaUi.Green, 480f, 120f, 0f, -h / 2f + 110f);
        MetaUi.CloseButton(body, W, h);
    }

    private static void BuildRequestRow(SceneObject root)
    {
        const float h = 170f;
        // The row's left edge, -400 from its centre; the parts on the left are placed from it.
        float left = -(W - 120f) / 2f;
        Row(root, h);
        SceneObject picture = MetaUi.Centered(root, "Picture", 110f, 110f, left + 75f, 0f);
        MetaUi.Panel(picture, Color.White).RaycastTarget = false;
        // Sits over the lower right corner of the picture: it covers x from -308 to -252, while
        // the picture ends at -270. It is made after the picture.
        SceneObject icon = MetaUi.Centered(root, "Icon", 56f, 56f, left + 120f, -40f);
        MetaUi.Panel(icon, Color.White, MetaUi.Art("heart_big")).RaycastTarget = false;
        // 165 is where the text starts and 220 is half its width: the centre is -400 + 165 + 220 =
        // -15, so the text runs from -235 to 205, where the button begins.
        Text title = MetaUi.Label(root, "Title", "", 38f, MetaUi.Ink, 440f, 60f, left + 165f + 220f, 35f);
        title.Alignment = TextAnchor.MiddleLeft;
        title.Wrap = false;
        title.BestFit = true;
        title.MinFontSize = 26f;
        Text description = MetaUi.Label(root, "Description", "", 30f, MetaUi.Ink, 440f, 80f, left + 165f + 220f, -30f);
        description.Alignment = TextAnchor.MiddleLeft;
        description.BestFit = true;
        description.MinFontSize = 22f;
        // The label is left empty because the row's layout writes "Accept" or "Send" by request
        // type.
        MetaUi.Button(root, "Button", "", MetaUi.Green, 180f, 100f, (W - 120f) / 2f - 105f, 0f);
        root.AddComponent<FacebookLivesRequestComponent>();
    }

    private static void BuildConnectReward(SceneObject root)
    {
        // Message, reward and the two buttons follow each other from under the ribbon.
        const float h = 760f;
        // Has neither a close button nor a closing backdrop, so the two buttons below are the
        // controls that answer the offer.
        SceneObject body = Frame<FacebookConnectRewardPopup>(root, h, "facebook_connect_reward_title", "Connect and win");
        Text message = MetaUi.Label(body, "Message", "", 44f, MetaUi.Ink, W - 140f, 170f, 0f, 195f);
        message.BestFit = true;
        message.MinFontSize = 30f;
        int coins = Game.LumarisEconomyRemoteConfig.GetFacebookConnectRewardRemoteConfig()?.scReward ?? 0;
        // Replaced after translation, so the amount can stand anywhere in the sentence; with 50
        // coins the fallback ends in "get 50 coins!".
        message.Value = T("facebook_connect_reward_desc", "Connect with your friends and get {[coins]} coins!")
            .Replace("{[coins]}", coins.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        SceneObject reward = MetaUi.Centered(body, "RewardIcon", 120f, 120f, -120f, 30f);
        // Falls back to the plain art when the style has no coin icon.
        MetaUi.Panel(reward, Color.White, UiStyle.Get(UiStyle.IconCoin) ?? MetaUi.Art("icon_coin")).RaycastTarget = false;
        // The amount in the display face with its outline, readable on the paper.
        Text amount = MetaUi.Label(body, "Reward", "", 72f, MetaUi.Gold, 260f, 120f, 60f, 30f);
        UiStyle.StyleDisplayText(amount, true);
        // Centred at -380 + 215 = -165, so it ends at -225; the cancel button begins at -250,
        // which leaves 25 between them.
        MetaUi.Button(body, "ConfirmButton", T("settings_facebook_disconnected_bt", "Connect with friends"), SettingsPopup.facebookButtonBlue, 560f, 120f, 0f, -h / 2f + 215f);
        MetaUi.Button(body, "CancelButton", T("general_no_thanks", "No, thanks"), MetaUi.Grey, 360f, 90f, 0f, -h / 2f + 85f);
    }

    /// <summary>The map's inbox button: an envelope-like button with a request counter badge.</summary>
    private static void BuildInboxButton(SceneObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(150f, 150f);
        // Made without a text of its own; the caption is a separate label further down, so that it
        // can sit below the heart.
        Button button = MetaUi.Button(root, "Button", null, MetaUi.Blue, 150f, 150f, 0f, 0f);
        SceneObject heart = MetaUi.Centered(button.SceneObject, "Icon", 96f, 96f, 0f, 8f);
        MetaUi.Panel(heart, Color.White, MetaUi.Art("heart_big")).RaycastTarget = false;
        Text caption = MetaUi.Label(button.SceneObject, "Caption", T("facebook_inbox_title", "Inbox"), 30f, Color.White, 140f, 40f, 0f, -52f);
        caption.Wrap = false;
        caption.BestFit = true;
        caption.MinFontSize = 18f;
        // Reaches to 55 + 32 = 87, while the button ends at 75, so the badge hangs 12 over the
        // upper right corner.
        SceneObject counter = MetaUi.Centered(root, "Counter", 64f, 64f, 55f, 55f);
        // Taps on the badge pass through to the button beneath it.
        MetaUi.Panel(counter, MetaUi.Red).RaycastTarget = false;
        MetaUi.Label(counter, "Text", "", 36f, Color.White, 60f, 60f);
        root.AddComponent<FacebookInboxButton>();
    }
}
