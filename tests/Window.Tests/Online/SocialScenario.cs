using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.MonoGame;
using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Presentation;
using Lumaris.Town;
using Window.Tests.Town;

namespace Window.Tests.Online;

/// <summary>
/// One profile of the social world in a window, booted through the game's start-up and the home screen to the
/// map, on the game-services server named by --services (the test starts one for every profile) and logged in
/// from the settings as the --social-user. What the run does after connecting is its step:
/// "connect" (the name in the settings, screenshots of the connect reward and the settings),
/// "ask" (ask the friend named FRIEND for a life), "send" (send the life asked for from the inbox),
/// "claim" (with 3 lives, accept the gift from the inbox), "cloud-save" (spend to 4321 coins, save to the cloud),
/// "cloud-load" (load from the cloud on a fresh data folder: the conflict popup, keep the online save).
/// Arguments: STEP DATA_DIR FRIEND WIDTH HEIGHT --services URL --social-user ID.
/// </summary>
public static class SocialScenario
{
    public const string Name = "social";
    public const int CloudCoins = 4321;

    public static int Run(string outputDir, string step, string dataDir, string friend, int width, int height)
    {
        Directory.CreateDirectory(outputDir);
        var options = new WindowHostOptions { Width = width, Height = height };
        options.Engine.DataDir = dataDir;
        // The game reads --services and --social-user from its command line, as the app's own start does.
        options.Engine.Args = Environment.GetCommandLineArgs();
        using var host = new WindowHost(options);
        HostSetups.Apply(host);
        Lumaris.Online.GameServicesEndpoints.UseServer(Device.GetOption("--services"));
        var startup = new LumarisGameStartup();
        startup.Register();
        var s = new Scenario(outputDir, frameLimit: 9000) { WaitLimit = 2400 };
        string size = width + "x" + height;
        var solved = new List<LivesRequestStatusPriority>();
        bool? asked = null;

        s.Do("start the game", () => Scenes.Load(startup.FirstScene)).Wait(1)
            .ThroughHome()
            .WaitUntil("the map", () => Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME && !HomeSteps.Loading(), settleFrames: 30)
            .Do("listen to the lives exchange", () =>
            {
                FacebookLivesController lives = FacebookManager.instance.fbLivesController;
                lives.AddRequestsSolvedListener((status, _) => solved.Add(status));
                lives.AddFriendsAskedListener(ok => asked = ok);
                FacebookManager.instance.AddLogInListener(r => s.Log("login " + r));
            })
            // The map greets with its own popups (the special event's start); the player closes them first.
            .WaitUntil("the map's greeting popups are closed", CloseTopPopup, settleFrames: 30);
        if (step == "connect")
        {
            s.Do("show the connect reward", () => FacebookScreenFlow.instance.ShowFacebookConnectRewardPopup())
                .WaitUntil("the connect reward shows", () => Shown<FacebookConnectRewardPopup>(FacebookScreenFlow.CONNECT_REWARD_POPUP_ID) != null, settleFrames: 30)
                .Do("check the title is clear of the top bar", () => ReportRibbon(s, Shown<FacebookConnectRewardPopup>(FacebookScreenFlow.CONNECT_REWARD_POPUP_ID), "connect reward"))
                .Shot("connect_reward_" + size + ".png")
                .Do("no, thanks", () => Shown<FacebookConnectRewardPopup>(FacebookScreenFlow.CONNECT_REWARD_POPUP_ID).Cancel())
                .WaitUntil("the connect reward closes", () => Shown<FacebookConnectRewardPopup>(FacebookScreenFlow.CONNECT_REWARD_POPUP_ID) == null, settleFrames: 10);
        }

        // The map HUD's buttons answer once the HUD has slid back in after the popup.
        s.WaitUntil("the settings button answers", () => SceneObject.FindFirst<MapPlaceholderScene>()?.SettingsButton?.IsInteractable == true, settleFrames: 2)
            .Do("press the settings button on the map", () => SceneObject.FindFirst<MapPlaceholderScene>().SettingsButton.Click())
            .WaitUntil("the settings show", () => Settings() != null, settleFrames: 30)
            .When("not connected yet", () => !FacebookManager.instance.IsLoggedIn(), c => c
                .Shot("settings_off_" + size + ".png")
                .Press("press Connect", () => Settings()?.facebookButton)
                .WaitUntil("connected", () => FacebookManager.instance.IsLoggedIn() && Settings() is { Interactable: true }, settleFrames: 30))
            .Check("the button says log out", () => Settings().FacebookButtonKey == SettingsPopup.FACEBOOK_CONNECTED_LOCALEKEY)
            .Do("report the name shown", () => s.Value("name", Settings().facebookNameLocalizationLocalizable.Value))
            .Check("the name shown", () => Settings().facebookNameGroup.ActiveInHierarchy)
            .Check("the cloud row shown", () => Settings().cloudGroup.ActiveInHierarchy)
            .Shot("settings_" + size + ".png");

        switch (step)
        {
            case "settings":
                s.ForEach("each shipped language", () => Enumerable.Range(0, LocalizationSystem.AvailableLanguages.Length), (each, i) =>
                {
                    if (i > 0) each.Press("press the next language", () => SettingsButton("Body/Language/Next")).Wait(5);
                    each.Do("report the layout", () => ReportLayout(s, width, height))
                        .Shot(() => "settings_" + LocalizationSystem.CurrentLanguage.code + "_" + size + ".png");
                });
                break;
            case "ask":
                s.Do("close the settings", () => Settings().HidePopUp())
                    .WaitUntil("the settings close", () => Settings() == null, settleFrames: 10)
                    .Do("open the ask popup", () => FacebookScreenFlow.instance.ShowFacebookAskLivesPopup())
                    .WaitUntil("the friend is listed", () => Row(friend) != null, settleFrames: 30)
                    .Shot("ask_" + size + ".png")
                    .Do("select only the friend", () =>
                    {
                        foreach (var row in All<FacebookFriendCheckboxComponent>()) row.SetSelected(false, false);
                        Row(friend).SetSelected(true, false);
                    })
                    .Press("press Ask", () => Ask()?.askButton)
                    .WaitUntil("asked", () => asked.HasValue)
                    .Do("report", () => s.Value("asked", asked.Value));
                break;
            case "send":
            case "claim":
                s.Do("close the settings", () => Settings().HidePopUp())
                    .WaitUntil("the settings close", () => Settings() == null, settleFrames: 10)
                    .Do("keep 3 lives", () => LivesManager.instance.IncreaseLives(3 - LivesManager.instance.CurrentLives, "QA", 0))
                    .Do("report lives before", () => s.Value("lives_before", LivesManager.instance.CurrentLives))
                    .Note(() => "inbox button interactable " + SceneObject.FindFirst<MapPlaceholderScene>().InboxButton.Interactable
                        + ", counter " + SceneObject.FindFirst<MapPlaceholderScene>().InboxButton.CounterValue
                        + ", requests loaded " + FacebookManager.instance.fbLivesController.GetCachedLivesRequests().Count
                        + ", friends " + FacebookManager.instance.GetAllFriends().Count
                        + ", cached " + string.Join(";", (Lumaris.Framework.QZApp.Social?.CachedRequests ?? new()).Select(kv => kv.Key + ":" + string.Join("|", kv.Value.Select(r => r.from?.Id + ">" + r.objectId))))
                        + ", available " + Lumaris.Framework.QZApp.Social?.IsAvailable())
                    .WaitUntil("the inbox button counts a request", () => SceneObject.FindFirst<MapPlaceholderScene>().InboxButton is { Interactable: true, CounterShown: true }, settleFrames: 10, limit: 600)
                    .Do("press the inbox button", () => SceneObject.FindFirst<MapPlaceholderScene>().InboxButton.Transform.Find("Button").SceneObject.GetComponent<Button>().Click())
                    .WaitUntil("the inbox shows", () => Shown<FacebookLivesInboxPopup>(FacebookScreenFlow.LIVES_INBOX_POPUP_ID) != null, settleFrames: 60)
                    .Note(() => "inbox rows " + Shown<FacebookLivesInboxPopup>(FacebookScreenFlow.LIVES_INBOX_POPUP_ID).Rows.Count
                        + ", requests loaded " + FacebookManager.instance.fbLivesController.GetCachedLivesRequests().Count
                        + ", friends " + FacebookManager.instance.GetAllFriends().Count)
                    .WaitUntil("the inbox shows a request", () => Requests().Count > 0, settleFrames: 30)
                    .Shot((step == "send" ? "inbox_" : "inbox_gift_") + size + ".png")
                    .Do("report the request", () =>
                    {
                        s.Value("request", Requests()[0].titleText.Value);
                        s.Value("request_from", Requests()[0].descriptionText.Value);
                    })
                    .Press("press the request's button", () => Requests().FirstOrDefault()?.rowButton)
                    .WaitUntil("solved", () => solved.Count > 0, settleFrames: 30)
                    .Do("report", () =>
                    {
                        s.Value("solved", solved[0]);
                        s.Value("lives_after", LivesManager.instance.CurrentLives);
                    });
                break;
            case "cloud-save":
                s.Do("have 4321 coins", () =>
                    {
                        ICredits wallet = PlayerStatus.Wallet();
                        wallet.AddCredits(PlayerStatus.SC_CREDIT, CloudCoins - wallet.GetCreditValue(PlayerStatus.SC_CREDIT), "QA");
                        wallet.ForcePersist();
                    })
                    .Press("press Save to cloud", () => SettingsButton("Body/Cloud/SaveButton"))
                    .WaitUntil("the cloud notice", () => Shown<QZScreenBase>(SettingsPopup.CLOUD_NOTICE_POPUP_ID) != null, settleFrames: 30)
                    .Do("report", () => s.Value("notice", MetaUi.Find<Text>(Shown<QZScreenBase>(SettingsPopup.CLOUD_NOTICE_POPUP_ID), "Body/Message").Value))
                    .Shot("cloud_notice_" + size + ".png");
                break;
            case "cloud-load":
                s.Do("report coins before", () => s.Value("coins_before", PlayerStatus.GetCurrentSC()))
                    .Press("press Load from cloud", () => SettingsButton("Body/Cloud/LoadButton"))
                    .WaitUntil("the cloud conflict popup", () => Conflict() != null, settleFrames: 30)
                    .Do("check the title is clear of the top bar", () => ReportRibbon(s, Conflict(), "cloud conflict"))
                    .Shot("cloud_conflict_" + size + ".png")
                    .Do("choose the online save", () => Conflict().SelectRemote()).Wait(20)
                    .Shot("cloud_confirm_" + size + ".png")
                    .Press("confirm", () => Conflict()?.ConfirmPopup?.ConfirmButton)
                    .WaitUntil("the cloud coins", () => PlayerStatus.GetCurrentSC() == CloudCoins && !HomeSteps.Loading(), settleFrames: 30)
                    .Do("report", () => s.Value("coins_after", PlayerStatus.GetCurrentSC()))
                    .Note(() => "scene " + Scenes.ActiveName);
                break;
        }

        return s.Run(host, "SocialBoot", buildIndex: 50);
    }

    /// <summary>The rows of the settings popup, top to bottom; none may cross another or leave the window.</summary>
    private static readonly string[] SettingsRows =
        { "Music", "Sound", "Notifications", "Language", "FacebookButton", "FacebookName", "Cloud", "TermsButton", "PrivacyButton" };

    /// <summary>
    /// Reports, in the current language: "outside" for a part of the settings off the window, "overlap A B" for
    /// two rows that cross, "overflow PATH" for a text that does not fit its box, and the empty band between the
    /// title ribbon and the first row as a share of the popup's height.
    /// </summary>
    private static void ReportLayout(Scenario s, int width, int height)
    {
        SettingsPopup settings = Settings();
        string code = LocalizationSystem.CurrentLanguage.code;
        Rect Screen(string path) => settings.Transform.Find(path).SceneObject.GetComponent<RectTransform>().ScreenRect;
        bool Inside(Rect r) => r.X >= -1f && r.Y >= -1f && r.X + r.Width <= width + 1f && r.Y + r.Height <= height + 1f;
        foreach (string part in new[] { "Body", "Body/TitleRibbon", "Body/CloseButton" })
        {
            if (settings.Transform.Find(part) != null && !Inside(Screen(part))) s.Log("outside " + code + " " + part + " " + Screen(part));
        }

        ReportRibbon(s, settings, "settings " + code);
        var rows = SettingsRows.Where(r => settings.Transform.Find("Body/" + r)?.SceneObject.ActiveInHierarchy == true).ToList();
        for (int a = 0; a < rows.Count; a++)
            for (int b = a + 1; b < rows.Count; b++)
                if (Screen("Body/" + rows[a]).Intersect(Screen("Body/" + rows[b])) is { Width: > 1f, Height: > 1f }) s.Log("overlap " + code + " " + rows[a] + " " + rows[b]);

        var texts = new List<Text>();
        foreach (Text text in settings.SceneObject.GetComponentsInChildren<Text>())
        {
            if (text.SceneObject.ActiveInHierarchy && !string.IsNullOrEmpty(text.Value) && text.IsOverflowing) s.Log("overflow " + code + " " + text.SceneObject.Name + " '" + text.Value + "'");
        }

        Rect body = Screen("Body"), ribbon = Screen("Body/TitleRibbon"), first = Screen("Body/Music");
        // Screen rectangles grow upwards: the band runs from the first row's top to the ribbon's bottom.
        float band = Math.Max(0f, ribbon.Y - (first.Y + first.Height));
        s.Value("name_" + code, settings.facebookNameLocalizationLocalizable.Value);
        s.Value("title_band_" + code, (band / body.Height).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Reports "covered WHAT" when the popup's title ribbon reaches into the top bar (the lives box's bottom).</summary>
    private static void ReportRibbon(Scenario s, QZScreenBase popup, string what)
    {
        Transform ribbon = popup.Transform.Find("Body/TitleRibbon");
        Transform lives = CityBuildingHUDController.instance?.TopBar?.Transform.Find("Lives");
        if (ribbon == null || lives == null) return;
        Rect r = ribbon.SceneObject.GetComponent<RectTransform>().ScreenRect;
        Rect bar = lives.SceneObject.GetComponent<RectTransform>().ScreenRect;
        // Screen rectangles grow upwards.
        if (r.Y + r.Height > bar.Y) s.Log("covered " + what + " ribbon " + r + " top bar " + bar);
    }

    /// <summary>Closes the popup on top, as its close button would; true once none is shown.</summary>
    private static bool CloseTopPopup()
    {
        if (!ScreenManager.Exists) return true;
        ScreenConfig top = ScreenManager.instance.GetActiveScreen();
        if (top == null) return true;
        (ScreenManager.instance.GetShownPopup(top.id) as PopupBase)?.HidePopUp();
        return false;
    }

    private static List<T> All<T>() where T : class
    {
        var found = new List<T>();
        SceneObject.FindAll(found);
        return found;
    }

    private static T Shown<T>(string id) where T : QZScreenBase =>
        ScreenManager.Exists ? ScreenManager.instance.GetShownPopup<T>(id) : null;

    private static SettingsPopup Settings() => Shown<SettingsPopup>(SettingsScreenFlow.SETTINGS_POPUP_ID);

    private static Button SettingsButton(string path) => Settings() is { } settings ? MetaUi.Find<Button>(settings, path) : null;

    private static FacebookAskLivesPopup Ask() => Shown<FacebookAskLivesPopup>(FacebookScreenFlow.ASK_LIVES_POPUP_ID);

    private static CloudSaveConflictPopup Conflict() => Shown<CloudSaveConflictPopup>(CloudSaveConflictPopup.CLOUD_SAVE_CONFLICT_POPUP_ID);

    private static FacebookFriendCheckboxComponent Row(string name) =>
        Ask() == null ? null : All<FacebookFriendCheckboxComponent>().FirstOrDefault(r => MetaUi.Find<Text>(r, "Name")?.Value == name);

    private static List<FacebookLivesRequestComponent> Requests() =>
        Shown<FacebookLivesInboxPopup>(FacebookScreenFlow.LIVES_INBOX_POPUP_ID) == null ? new()
            : All<FacebookLivesRequestComponent>().Where(r => r.SceneObject.ActiveInHierarchy && r.rowButton != null).ToList();
}
