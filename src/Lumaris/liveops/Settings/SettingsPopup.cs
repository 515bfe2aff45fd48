/*
 * Lets the player change music, sound, notification and language settings, reach the legal pages,
 * log in or out of the social account, and save to or load from the cloud. OnCreated finds the
 * widgets by path and attaches the handlers, then OnStart fills in the stored state and joins the
 * social listeners. Social and cloud operations share one pattern: SetInteractable(false) locks
 * the popup, the work runs, and its completion unlocks the popup again. OnDestroyed undoes the
 * subscriptions and a lock still held. The object names come from MetaScreens.BuildSettings and
 * must match the paths used here.
 */
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>
/// The settings popup ("settingsPopup"): music, sound effects and notification switches, the language, the
/// terms and privacy pages and the social login button. The switches are stored as they change.
/// </summary>
public class SettingsPopup : PopupBase
{
    public const string FACEBOOK_CONNECTED_LOCALEKEY = "settings_facebook_connected_bt";
    public const string FACEBOOK_DISCONNECTED_LOCALEKEY = "settings_facebook_disconnected_bt";
    public const string FACEBOOK_COMPONENT = "general";
    public const string BUTTON_SOUND = "sfx_interface_generic_button";
    public const float SNAPSHOT_SECONDS = 0.2f;
    public const string LOGIN_FAILED = "SettingsPopup: facebook login failed - ";
    public const string LOGOUT_FAILED = "SettingsPopup: facebook logout failed - ";
    public const string CLOUD_NOTICE_POPUP_ID = "cloudSaveNoticePopup";
    public const string CLOUD_FAILED = "SettingsPopup: cloud save failed - ";

    public static readonly Color facebookButtonBlue = new Color(0.24f, 0.36f, 0.68f, 1f);
    public static readonly Color facebookButtonRed = new Color(0.78f, 0.28f, 0.28f, 1f);

    public Toggle BGMToogle;
    public Toggle SFXToogle;
    public Toggle localNotificationsToogle;
    public Button facebookButton;
    public Text facebookButtonLocalize;
    public Image facebookButtonImage;
    public SceneObject facebookNameGroup;
    public Text facebookNameLocalizationLocalizable;
    public Text languageText;
    public Text titleText;
    public SceneObject cloudGroup;

    /// <summary>The last cloud operation's promise (the save or the synchronisation), for whoever waits on it.</summary>
    public Task CloudOperation { get; private set; }

    /// <summary>Set when the popup closed to show the social failure notice.</summary>
    public bool showFacebookFeedback;

    /// <summary>The translation key the social button shows.</summary>
    public string FacebookButtonKey { get; private set; } = FACEBOOK_DISCONNECTED_LOCALEKEY;

    /// <summary>
    /// False while a social or cloud operation holds the popup locked. OnDestroyed reads it to
    /// decide whether the touch lock must still be released, so it has to change together with the
    /// lock, which SetInteractable does.
    /// </summary>
    public bool Interactable { get; private set; } = true;

    /// <summary>
    /// Null until OnStart. Methods that can run earlier fall back to FacebookManager.instance, and
    /// OnDestroyed takes null to mean that no listener was added.
    /// </summary>
    private FacebookManager social;
    /// <summary>
    /// The texts found by Localize, with the key and fallback needed to write them again. The list
    /// is filled once in OnCreated and walked by LocalizeTexts at the start and after a language
    /// change.
    /// </summary>
    private readonly List<(Text text, string key, string fallback)> localizedTexts = new();

    /// <summary>
    /// Each ??= keeps a widget that was assigned beforehand and searches for the others. The
    /// handlers are attached here, while the stored values are set later in OnStart, without
    /// notification. The labels are merely recorded at this point; OnStart writes them.
    /// </summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        BGMToogle ??= MetaUi.Find<Toggle>(this, "Body/Music/Toggle");
        SFXToogle ??= MetaUi.Find<Toggle>(this, "Body/Sound/Toggle");
        localNotificationsToogle ??= MetaUi.Find<Toggle>(this, "Body/Notifications/Toggle");
        facebookButton ??= MetaUi.Find<Button>(this, "Body/FacebookButton");
        facebookButtonLocalize ??= MetaUi.Find<Text>(this, "Body/FacebookButton/Label");
        facebookButtonImage ??= MetaUi.Find<Image>(this, "Body/FacebookButton");
        facebookNameGroup ??= Transform.Find("Body/FacebookName")?.SceneObject;
        facebookNameLocalizationLocalizable ??= MetaUi.Find<Text>(this, "Body/FacebookName/Text");
        languageText ??= MetaUi.Find<Text>(this, "Body/Language/Name");
        titleText ??= MetaUi.Find<Text>(this, "Body/Title");
        // The switches mean "off": a toggle that is on mutes the music. The handlers therefore
        // take the toggle value directly as the mute or block flag, with no negation.
        if (BGMToogle != null) BGMToogle.OnValueChanged += SetBGMMute;
        if (SFXToogle != null) SFXToogle.OnValueChanged += SetSFXMute;
        if (localNotificationsToogle != null) localNotificationsToogle.OnValueChanged += SetNotificationsBlocked;
        if (facebookButton != null) facebookButton.OnClick += FacebookButtonOnClick;
        Bind("Body/Language/Previous", () => ChangeLanguage(true));
        Bind("Body/Language/Next", () => ChangeLanguage(false));
        cloudGroup ??= Transform.Find("Body/Cloud")?.SceneObject;
        Bind("Body/Cloud/SaveButton", SaveToCloud);
        Bind("Body/Cloud/LoadButton", LoadFromCloud);
        Localize("Body/Cloud/SaveButton/Label", "settings_cloud_save_bt", "Save to cloud");
        Localize("Body/Cloud/LoadButton/Label", "settings_cloud_load_bt", "Load from cloud");
        Bind("Body/TermsButton", () => OpenTermsOfUse());
        Bind("Body/PrivacyButton", () => OpenPolicyOfPrivacy());
        Localize("Body/Title", "settings_title", "Settings");
        Localize("Body/Music/Label", "settings_music", "Music off");
        Localize("Body/Sound/Label", "settings_sound", "Sound off");
        Localize("Body/Notifications/Label", "settings_notifications", "Notifications off");
        Localize("Body/TermsButton/Label", "settings_terms_bt", "Terms of service");
        Localize("Body/PrivacyButton/Label", "settings_privacy_bt", "Privacy policy");
        LocalizationSystem.LanguageSelected += OnLanguageSelected;
    }

    /// <summary>
    /// A missing button is skipped, so a layout without, for example, the cloud group still works
    /// with the rest of the popup.
    /// </summary>
    private void Bind(string path, Action action)
    {
        Button button = MetaUi.Find<Button>(this, path);
        if (button != null) button.OnClick += action;
    }

    private void Localize(string path, string key, string fallback)
    {
        Text text = MetaUi.Find<Text>(this, path);
        if (text != null) localizedTexts.Add((text, key, fallback));
    }

    /// <summary>
    /// The stored state is put into the toggles without notification. A normal change would run the
    /// handlers, which play the button sound, store the value again and, for notifications, block
    /// them or ask for permission.
    /// </summary>
    protected override void OnStart()
    {
        base.OnStart();
        MuteSettings mute = PlayerStatus.GetMuteStatus();
        BGMToogle?.SetIsOnWithoutNotify(MuteBits.Has(mute, MuteSettings.MuteBGM));
        SFXToogle?.SetIsOnWithoutNotify(MuteBits.Has(mute, MuteSettings.MuteSFX));
        // Negated because the toggle shows "notifications off" while the manager answers whether
        // they are allowed: allowed gives an unticked toggle.
        localNotificationsToogle?.SetIsOnWithoutNotify(!LocalNotificationManager.Current.IsNotificationAllowed());
        LocalizeTexts();
        UpdateFacebookButton();
        social = FacebookManager.instance;
        social.AddLogInListener(OnLoginFinished);
        social.AddLogOutListener(OnLogoutFinished);
    }

    /// <summary>
    /// The language event is static and the social manager is reached through a static instance, so
    /// both can outlive the popup. A handler left behind would keep the popup referenced and be
    /// called on destroyed texts.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (social != null)
        {
            social.RemoveLogInListener(OnLoginFinished);
            social.RemoveLogOutListener(OnLogoutFinished);
        }

        LocalizationSystem.LanguageSelected -= OnLanguageSelected;
        // The popup can be destroyed while an operation is still running. Completions that check
        // Alive then skip SetInteractable(true), so the screen lock has to be released here or it
        // would stay up.
        if (!Interactable) QZTouchLocker.UnlockScreen();
        base.OnDestroyed();
    }

    private void OnLanguageSelected(string code)
    {
        LocalizeTexts();
        // The logged-in name line is a translated text too.
        UpdateFacebookButton();
    }

    /// <summary>Every text of the popup in the current language.</summary>
    public void LocalizeTexts()
    {
        foreach ((Text text, string key, string fallback) in localizedTexts)
        {
            if (Alive(text)) text.Value = LocalizationSystem.Get(key, fallback);
        }

        // The social label is not in localizedTexts because its key changes with the login state.
        // FacebookButtonKey remembers the key chosen last by UpdateFacebookButton, and the
        // fallback is picked to match it.
        if (facebookButtonLocalize != null)
        {
            facebookButtonLocalize.Value = LocalizationSystem.Get(FacebookButtonKey, FacebookButtonKey == FACEBOOK_CONNECTED_LOCALEKEY ? "Log out" : "Connect");
        }

        if (languageText != null) languageText.Value = LocalizationPresentation.DisplayName(LocalizationSystem.CurrentLanguage);
    }

    public void SetBGMMute(bool mute) => SetMuteBit(MuteSettings.MuteBGM, mute);

    public void SetSFXMute(bool mute) => SetMuteBit(MuteSettings.MuteSFX, mute);

    /// <summary>
    /// Reads the current flags, applies one bit and stores the result, so the music and sound
    /// switches can share one MuteSettings value. With sound already muted, ticking music passes
    /// the sound bit in along with the new one. The snapshot transition is requested after the new
    /// flags are stored.
    /// </summary>
    private static void SetMuteBit(MuteSettings bit, bool mute)
    {
        InterfaceSound.PlayAdditive(BUTTON_SOUND);
        PlayerStatus.SetMuteStatus(MuteBits.Apply(PlayerStatus.GetMuteStatus(), bit, mute));
        AudioManager.TransitionToDefaultSnapshot(SNAPSHOT_SECONDS);
    }

    /// <summary>Blocking stores the lock; unblocking asks for permission and switches back on when it was refused.</summary>
    public void SetNotificationsBlocked(bool block)
    {
        ILocalNotificationManager notifications = LocalNotificationManager.Current;
        if (block)
        {
            notifications.BlockNotifications();
            return;
        }

        notifications.AllowNotifications();
        // Permission is checked again right after the request. If it was refused, the toggle goes
        // back to on without notification, so the correction does not run this method again with
        // block set to true.
        if (!notifications.IsNotificationAllowed()) localNotificationsToogle?.SetIsOnWithoutNotify(true);
    }

    public void ChangeLanguage(bool shiftLeft)
    {
        if (shiftLeft) LocalizationSystem.SelectPreviousLanguage();
        else LocalizationSystem.SelectNextLanguage();
        LocalizeTexts();
    }

    public bool OpenTermsOfUse() => MetaLinks.Open(MetaLinks.Current.termsOfUseUrl);

    /// <summary>
    /// With the privacy module: the privacy choice, from which the player reads the policy and answers. A build
    /// without the module opens the page itself.
    /// </summary>
    public bool OpenPolicyOfPrivacy()
    {
        if (QZApp.PrivacyPolicy == null) return MetaLinks.Open(MetaLinks.Current.privacyPolicyUrl);
        // The result tells whether the consent popup could be shown, not what the player answered.
        // It is false when there is no screen manager or the popup could not be made.
        return MetaScreens.Ensure()?.ShowPopup<PrivacyConsentPopup>(PrivacyConsentPopup.PRIVACY_CONSENT_POPUP_ID) != null;
    }

    /// <summary>
    /// Starts a logout or a login depending on the current state and returns without a result. The
    /// outcome arrives in OnLoginFinished or OnLogoutFinished. Locking comes first, so even a
    /// listener called from within Login or Logout unlocks after the lock, not before it.
    /// </summary>
    public void FacebookButtonOnClick()
    {
        SetInteractable(false);
        InterfaceSound.PlayAdditive(BUTTON_SOUND);
        FacebookManager manager = social ?? FacebookManager.instance;
        if (manager.IsLoggedIn()) manager.Logout();
        else manager.Login();
    }

    /// <summary>
    /// Switches the body, the modal, the back key and the touch lock together, so that no input
    /// path stays open during an operation. False puts up the waiting screen, or passes a null
    /// template when the application has not registered one. Code that calls this with false must
    /// arrange a later call with true.
    /// </summary>
    public void SetInteractable(bool flag)
    {
        Interactable = flag;
        if (Body != null) FadeGroups.Set(Body, flag, flag);
        if (Modal != null) FadeGroups.Set(Modal, flag, flag);
        QZBackKeyManager.EnableHandleBackKey(flag);
        if (flag) QZTouchLocker.UnlockScreen();
        else QZTouchLocker.LockScreen(MetaScreens.WaitingScreenTemplate());
        SocialPopupStates.RefreshLooks(this);
    }

    private void OnLoginFinished(FacebookLogInOutResult result) => OnSocialFinished(result, LOGIN_FAILED);

    private void OnLogoutFinished(FacebookLogInOutResult result) => OnSocialFinished(result, LOGOUT_FAILED);

    /// <summary>
    /// Common end of login and logout. The popup is unlocked before the result is examined, so the
    /// failure path does not close it while the screen is locked. On failure it hides itself and
    /// hands the notice a callback that opens the settings again; the button is refreshed in both
    /// cases.
    /// </summary>
    private void OnSocialFinished(FacebookLogInOutResult result, string failure)
    {
        SetInteractable(true);
        if (!result.success)
        {
            QZDebug.Log(failure + result.message, nameof(SettingsPopup));
            showFacebookFeedback = true;
            HidePopUp();
            FacebookScreenFlow.instance.ShowFacebookNotConnectedPopup(() => SettingsScreenFlow.instance?.ShowSettings());
        }

        UpdateFacebookButton();
    }

    /// <summary>
    /// Brings the button, name line and cloud group in line with the login state. It is called at
    /// the start, after a social result and after a language change, and can be repeated because it
    /// sets each value from the current state.
    /// </summary>
    public void UpdateFacebookButton()
    {
        FacebookManager manager = social ?? FacebookManager.instance;
        bool loggedIn = manager.IsLoggedIn();
        FacebookButtonKey = loggedIn ? FACEBOOK_CONNECTED_LOCALEKEY : FACEBOOK_DISCONNECTED_LOCALEKEY;
        if (facebookButtonImage != null) facebookButtonImage.Color = loggedIn ? facebookButtonRed : facebookButtonBlue;
        if (facebookButton != null) facebookButton.NormalColor = loggedIn ? facebookButtonRed : facebookButtonBlue;
        // With the interface art the picture is the button face of that colour, drawn untinted (a tint over the
        // blue face would darken it).
        if (facebookButton != null) UiStyle.StyleButton(facebookButton, facebookButtonImage, loggedIn ? UiButtonKind.Red : UiButtonKind.Blue);
        if (loggedIn && facebookNameLocalizationLocalizable != null)
        {
            // The translation holds the marker {[name]}, which is replaced by the user's name.
            // With the fallback text the line is just the name.
            facebookNameLocalizationLocalizable.Value = LocalizationSystem.Get("settings_facebook_name", "{[name]}").Replace("{[name]}", manager.LoggedUserName);
        }

        // The label follows the state: "Log out" once connected, "Connect" after a logout.
        if (facebookButtonLocalize != null)
        {
            facebookButtonLocalize.Value = LocalizationSystem.Get(FacebookButtonKey, loggedIn ? "Log out" : "Connect");
        }

        facebookNameGroup?.SetActive(loggedIn);
        // The cloud keeps one save per game account, which a social login carries to another device.
        cloudGroup?.SetActive(loggedIn && QZApp.CloudSave != null);
    }

    /// <summary>Uploads the current save; the result is told in the cloud notice.</summary>
    public void SaveToCloud()
    {
        ICloudSaveServices cloud = QZApp.CloudSave;
        if (cloud == null) return;
        InterfaceSound.PlayAdditive(BUTTON_SOUND);
        SetInteractable(false);
        cloud.EnableServices();
        // Called on the UI side and not awaited; the task is kept in CloudOperation. The
        // continuation runs on the default scheduler, so it posts to the main thread before
        // touching popups or texts.
        Task<SaveFile> upload = cloud.Upload(false);
        CloudOperation = upload;
        upload.ContinueWith(t => MainThread.Post(() =>
        {
            // The popup may have been destroyed during the upload, in which case OnDestroyed has
            // already released the touch lock. The notice below is shown either way, since it is a
            // popup of its own.
            if (Alive(this)) SetInteractable(true);
            // A faulted task wraps its error in an AggregateException, so the useful message is in
            // InnerException. A cancelled task has no Exception, and the log line then ends after
            // the prefix.
            if (!t.IsCompletedSuccessfully) QZDebug.Log(CLOUD_FAILED + t.Exception?.InnerException?.Message, nameof(SettingsPopup));
            ShowCloudNotice(t.IsCompletedSuccessfully ? ("cloud_save_done", "Your game is saved in the cloud.") : ("cloud_save_failed", "The game could not be saved in the cloud. Try again later."));
        }), TaskScheduler.Default);
    }

    /// <summary>
    /// Synchronises with the cloud save: the player chooses between the two saves in the conflict popup; the
    /// chosen cloud save replaces this device's and the game starts again on it.
    /// </summary>
    public void LoadFromCloud()
    {
        ICloudSaveServices cloud = QZApp.CloudSave;
        if (cloud == null) return;
        InterfaceSound.PlayAdditive(BUTTON_SOUND);
        SetInteractable(false);
        CloudSaveConflictManualSolver solver = LumarisGameSaveContentProvider.ConflictSolver;
        // Records whether the player was shown a conflict. Both the continuation and ShowConflict
        // use this variable, which lets the final notice tell "no cloud save" from "you kept this
        // device's game".
        bool asked = false;
        void ShowConflict(ISaveFileHeader local, ISaveFileHeader remote)
        {
            asked = true;
            // The popup was locked for the synchronisation, but now the player must answer.
            // Without unlocking here the waiting screen would cover the conflict popup.
            SetInteractable(true);
            CloudSaveConflictPopup popup = MetaScreens.Ensure()?.ShowPopup<CloudSaveConflictPopup>(CloudSaveConflictPopup.CLOUD_SAVE_CONFLICT_POPUP_ID);
            popup?.ShowInformation(local, remote);
        }

        // Subscribed before Sync starts, so that a conflict raised early in the synchronisation is
        // not missed.
        solver.ShowSaveInformationRequested += ShowConflict;
        cloud.EnableServices();
        Task<CloudSaveSyncInfo> sync = cloud.Sync(false);
        CloudOperation = sync;
        sync.ContinueWith(t => MainThread.Post(() =>
        {
            // Removed first, ahead of the returns below. The solver is reached through a static
            // member, and a handler left on it would open an extra conflict popup at the next
            // load.
            solver.ShowSaveInformationRequested -= ShowConflict;
            if (Alive(this)) SetInteractable(true);
            if (t.IsCompletedSuccessfully)
            {
                // No notice when the cloud save was chosen, as the game starts again on it. For
                // other results the asked flag selects the text.
                if (t.Result.ConflictSolution == CloudSaveConflictSolution.Remote) return;
                ShowCloudNotice(!asked
                    ? ("cloud_load_none", "There is no cloud save yet.")
                    : ("cloud_load_kept", "You kept the game on this device."));
                return;
            }

            Exception error = t.Exception?.InnerException;
            // A cancelled operation, reported as this error code, ends silently: no log entry and
            // no notice. Other failures fall through to both.
            if (error is QZException { ErrorCode: QZStatusCode.OPERATION_CANCELLED }) return;
            QZDebug.Log(CLOUD_FAILED + error?.Message, nameof(SettingsPopup));
            ShowCloudNotice(("cloud_load_failed", "The cloud save could not be loaded. Try again later."));
        }), TaskScheduler.Default);
    }

    /// <summary>
    /// Shows the shared notice popup and then replaces its message, because its template starts
    /// with the "saved" text for every use. If the popup or its message cannot be found, the
    /// remaining steps are skipped.
    /// </summary>
    private static void ShowCloudNotice((string key, string fallback) text)
    {
        QZScreenBase notice = MetaScreens.Ensure()?.ShowPopup(CLOUD_NOTICE_POPUP_ID);
        Text message = notice == null ? null : MetaUi.Find<Text>(notice, "Body/Message");
        if (message != null) message.Value = LocalizationSystem.Get(text.key, text.fallback);
    }
}
