/*
 * Runs the popups through which a player trades lives with friends and connects to the social
 * network. Each popup finds its controls and adds its listeners, starts a request, and waits
 * behind the locked screen that SocialPopupStates puts up until a callback from the controller or
 * manager frees it. The ask popup and the inbox build one row per friend or request; a row passes
 * its taps to its owner, which keeps the row list. Their failures go through OnErrorFlow, which
 * shows the not-connected notice, closes the popup and reopens it once the notice hides. Listeners
 * are removed again in OnDestroyed.
 */
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>The waiting state and the error flow the social popups share.</summary>
internal static class SocialPopupStates
{
    public const string BUTTON_SOUND = "sfx_interface_generic_button";

    /// <summary>
    /// Not interactable: the body and the backdrop stop taking input, the back key is off and the screen is locked
    /// with the waiting screen; interactable undoes all of it.
    /// </summary>
    public static void SetInteractable(PopupBase popup, bool interactable)
    {
        // Body and backdrop are two separate fade groups, so both are switched; a popup may lack
        // either one.
        if (popup.Body != null) FadeGroups.Set(popup.Body, interactable, interactable);
        if (popup.Modal != null) FadeGroups.Set(popup.Modal, interactable, interactable);
        QZBackKeyManager.EnableHandleBackKey(interactable);
        if (interactable) QZTouchLocker.UnlockScreen();
        else QZTouchLocker.LockScreen(MetaScreens.WaitingScreenTemplate());
        // Comes last because the faces are drawn from the state just set above; refreshed earlier,
        // they would show the previous state.
        RefreshLooks(popup);
    }

    /// <summary>
    /// Draws every button and toggle under the popup as pressable or not by its current state: a row made while
    /// the popup waited would otherwise keep the greyed face after the wait.
    /// </summary>
    public static void RefreshLooks(PopupBase popup)
    {
        foreach (Selectable selectable in popup.SceneObject.GetComponentsInChildren<Selectable>()) selectable.RefreshLook();
    }

    public static void SetButtonInteractable(Button button, bool interactable)
    {
        // Lets callers pass a control that the template did not contain.
        if (button == null) return;
        button.Interactable = interactable;
        // The button's own flag and the fade group on its object are kept equal, since
        // ButtonInteractable wants both to be on.
        FadeGroups.SetInteractable(button.SceneObject, interactable);
    }

    /// <summary>
    /// A missing button counts as not pressable, so callers need no null check of their own.
    /// </summary>
    public static bool ButtonInteractable(Button button) => button != null && button.Interactable && FadeGroups.IsInteractable(button.SceneObject);
}

/// <summary>Asks friends who play for lives: one selectable row per friend not asked today, all selected at first.</summary>
public class FacebookAskLivesPopup : PopupBase
{
    public const string ERROR_PREFIX = "FacebookAskLivesPopup: ";
    public const string NOT_LOGGED_IN = "player is not connected or not logged in";
    public const string ASK_FAILED = "player could not ask lives for friends!";
    public const string INVITE_FAILED = "could not invite friends!";
    public const string ROW_TEMPLATE = MetaScreens.TemplateRoot + "fbFriendRow";

    public Toggle selectAllToggle;
    public SceneObject grid;
    public Template rowTemplate;
    public Button askButton;
    public Text noFriendsText;
    /// <summary>
    /// While true, the ask button needs at least one selected row; false keeps it pressable
    /// whatever the rows say.
    /// </summary>
    public bool shouldBlockAskButton = true;

    private readonly List<FacebookFriendCheckboxComponent> rows = new();
    private FacebookLivesController controller;
    /// <summary>
    /// A one-shot permit for SyncSelectAll: a caller raises it just before the call and
    /// SyncSelectAll lowers it after writing the toggle. While it is up, SelectAllFriendsToggle
    /// ignores changes, so a sync cannot turn into a command to set every row.
    /// </summary>
    private bool syncingSelectAll;
    /// <summary>
    /// Up while SelectAllFriendsToggle walks the rows, so that OnRowToggled neither plays a sound
    /// per row nor writes the select-all toggle halfway through.
    /// </summary>
    private bool settingRows;

    /// <summary>
    /// Tells a close after a failure from an ordinary one; OnErrorFlow is what sets it.
    /// </summary>
    public bool closedWithError { get; private set; }

    public IReadOnlyList<FacebookFriendCheckboxComponent> Rows => rows;

    protected override void OnCreated()
    {
        base.OnCreated();
        // A control assigned beforehand is kept; otherwise it is found by the path that
        // SocialScreens.BuildAskLives gives it. Renaming an object there without changing the path
        // here leaves the field null, and the null checks then skip that control silently.
        selectAllToggle ??= MetaUi.Find<Toggle>(this, "Body/SelectAll/Toggle");
        grid ??= Transform.Find("Body/Grid")?.SceneObject;
        askButton ??= MetaUi.Find<Button>(this, "Body/AskButton");
        noFriendsText ??= MetaUi.Find<Text>(this, "Body/NoFriends");
        // Without a registered row template the popup still opens, but OnFriendsLoaded creates no
        // rows.
        rowTemplate ??= Templates.IsRegistered(ROW_TEMPLATE) ? Templates.Get(ROW_TEMPLATE) : null;
        if (askButton != null) askButton.OnClick += AskForLives;
        if (selectAllToggle != null) selectAllToggle.OnValueChanged += SelectAllFriendsToggle;
        closedWithError = false;
        controller = FacebookManager.instance.fbLivesController;
        // Raises a count on the controller that OnDestroyed lowers again; the two calls must stay
        // paired, one for each popup.
        controller.AddCounterToReloadFriendsRequests();
        // The listeners go in here, before OnStart asks for the friends, so that an answer
        // arriving during the load call itself is still heard.
        controller.AddFriendsLoadedListener(OnFriendsLoaded);
        controller.AddFriendsAskedListener(OnFriendsAsked);
        FacebookManager.instance.AddInviteListener(OnInviteResult);
    }

    protected override void OnStart()
    {
        base.OnStart();
        LoadFriends();
    }

    /// <summary>
    /// Starts or restarts the list: the screen stays locked from here until OnFriendsLoaded frees
    /// it. The ask button is switched back on first because AskForLives and an empty answer both
    /// hide it.
    /// </summary>
    private void LoadFriends()
    {
        askButton?.SceneObject.SetActive(true);
        SocialPopupStates.SetInteractable(this, false);
        controller.LoadAskForLivesAvailableFriends();
    }

    private void OnFriendsLoaded(List<QZSocialUser> friends)
    {
        // The answer may arrive after the popup is gone; touching its controls then would work on
        // destroyed objects.
        if (!Alive(this)) return;
        // A load replaces the whole list, so the rows of the previous one go first. Rows that died
        // on their own are passed over, and the list is cleared after the loop because it cannot
        // change while being walked.
        foreach (FacebookFriendCheckboxComponent row in rows)
        {
            if (!Alive(row)) continue;
            row.SceneObject.SetActive(false);
            QZInstanceManager.Instance.DestroyImmediate(row.SceneObject);
        }

        rows.Clear();
        // A null list is treated like an empty one: the notice shows, and the ask button and
        // select-all line disappear.
        bool any = friends != null && friends.Count > 0;
        noFriendsText?.SceneObject.SetActive(!any);
        askButton?.SceneObject.SetActive(any);
        // Hides the toggle's parent, which also holds the label, so no lone "Select all" text
        // stays behind.
        selectAllToggle?.Transform.Parent?.SceneObject.SetActive(any);
        if (any && rowTemplate != null && grid != null)
        {
            foreach (QZSocialUser friend in friends)
            {
                var row = QZInstanceManager.Instance.InstantiateAs<FacebookFriendCheckboxComponent>(rowTemplate, grid.Transform);
                // A row that could not be made is left out of the list, so later loops meet only
                // rows that once existed.
                if (row == null) continue;
                row.SetFriendData(friend, this);
                rows.Add(row);
            }
        }

        // Sets the toggle from the rows as they are now; each row selects itself later in its
        // OnStart and calls OnRowStarted, which syncs again.
        syncingSelectAll = true;
        SyncSelectAll(true);
        UpdateAskButton();
        // Frees the popup only after the rows exist, so that the refresh of looks inside this call
        // reaches their toggles too.
        SocialPopupStates.SetInteractable(this, true);
    }

    /// <summary>A row's toggle changed (not while the popup sets the rows).</summary>
    internal void OnRowToggled(FacebookFriendCheckboxComponent row, bool value, bool setByPopup)
    {
        // Only a tap by the player gets the sound and the sync. A change made by SetSelected or by
        // the select-all toggle goes straight to the ask button update.
        if (!setByPopup && !settingRows)
        {
            InterfaceSound.PlayAdditive(row.defaultSFX);
            syncingSelectAll = true;
            SyncSelectAll(value);
        }

        UpdateAskButton();
    }

    /// <summary>
    /// Called by each row once it has selected itself. With three rows, the select-all toggle can
    /// stay off while a later row is still unselected and turns on when the last one reports.
    /// </summary>
    internal void OnRowStarted()
    {
        syncingSelectAll = true;
        SyncSelectAll(true);
        UpdateAskButton();
    }

    /// <summary>
    /// Turns select-all on only if the caller passes true and no living row is off. With three
    /// rows, switching one off gives false; switching it back on gives true only if the other two
    /// are on.
    /// </summary>
    private void SyncSelectAll(bool value)
    {
        if (!syncingSelectAll || selectAllToggle == null) return;
        bool anyOff = rows.Any(r => Alive(r) && !r.IsSelected);
        // Written without notification, as this only mirrors the rows and must not run
        // SelectAllFriendsToggle.
        selectAllToggle.SetIsOnWithoutNotify(!anyOff && value);
        syncingSelectAll = false;
    }

    public void SelectAllFriendsToggle(bool value)
    {
        // Ignores changes during a sync, and an empty list has nothing to set, so neither case
        // plays the sound.
        if (syncingSelectAll || rows.Count == 0) return;
        InterfaceSound.PlayAdditive(SocialPopupStates.BUTTON_SOUND);
        settingRows = true;
        foreach (FacebookFriendCheckboxComponent row in rows)
        {
            if (Alive(row)) row.SetSelected(value, true);
        }

        settingRows = false;
        // Needed even though rows report their own changes: this last pass judges the button by
        // the final state of all rows.
        UpdateAskButton();
    }

    /// <summary>
    /// Dead rows do not count as selected. With four rows all switched off, the button is blocked
    /// until one is switched on again.
    /// </summary>
    private void UpdateAskButton() =>
        SocialPopupStates.SetButtonInteractable(askButton, !shouldBlockAskButton || rows.Any(r => Alive(r) && r.IsSelected));

    public bool AskButtonInteractable => SocialPopupStates.ButtonInteractable(askButton);

    /// <summary>
    /// Hides the button and locks the screen before anything else, so one tap sends one request.
    /// The result comes back in OnFriendsAsked, which closes the popup or starts the error flow.
    /// </summary>
    public void AskForLives()
    {
        askButton?.SceneObject.SetActive(false);
        SocialPopupStates.SetInteractable(this, false);
        InterfaceSound.PlayAdditive(SocialPopupStates.BUTTON_SOUND);
        // A missing social service counts as unavailable. No request is sent then and no callback
        // will come, so this branch has to unlock the screen itself.
        if (!(QZApp.Social?.IsAvailable() ?? false))
        {
            SocialPopupStates.SetInteractable(this, true);
            OnErrorFlow(NOT_LOGGED_IN);
            return;
        }

        FacebookManager.instance.SetDidDoneActivityInScreen();
        // ToList fixes the selection at the time of the tap; a lazy query would be evaluated again
        // whenever the receiver walked it.
        controller.AskFriendsForLives(rows.Where(r => Alive(r) && r.IsSelected).Select(r => r.Friend).ToList());
    }

    private void OnFriendsAsked(bool success)
    {
        if (!Alive(this)) return;
        SocialPopupStates.SetInteractable(this, true);
        if (success) HidePopUp();
        else OnErrorFlow(ASK_FAILED);
    }

    private void OnInviteResult(bool success)
    {
        if (!Alive(this)) return;
        SocialPopupStates.SetInteractable(this, true);
        // A successful invitation may change who can be asked, so the list is loaded afresh and
        // the screen locks again.
        if (success) LoadFriends();
        else OnErrorFlow(INVITE_FAILED);
    }

    /// <summary>
    /// Shows the notice first and then closes this popup. Hiding the notice opens a new ask popup,
    /// which loads its friends from the start, so nothing of this one is reused.
    /// </summary>
    private void OnErrorFlow(string message)
    {
        QZDebug.LogError(ERROR_PREFIX + message, source: nameof(FacebookAskLivesPopup));
        FacebookScreenFlow.instance.ShowFacebookNotConnectedPopup(() => FacebookScreenFlow.instance.ShowFacebookAskLivesPopup());
        // Set before hiding, so that code run by the hide can already read it.
        closedWithError = true;
        HidePopUp();
    }

    protected override void OnPause(bool paused)
    {
        // Coming back from the background refreshes the cached friends; the controller is null
        // until OnCreated has run.
        if (!paused) controller?.ReloadFriendsCachedList();
    }

    protected override void OnDestroyed()
    {
        // Stays null if OnCreated never got as far as fetching it; then there is no count to lower
        // and no listener to remove.
        if (controller != null)
        {
            controller.RemoveCounterToReloadFriendsRequests();
            controller.RemoveFriendsLoadedListener(OnFriendsLoaded);
            controller.RemoveFriendsAskedListener(OnFriendsAsked);
            // The manager may already be gone during teardown, so its existence is checked before
            // the instance is used.
            if (FacebookManager.Exists) FacebookManager.instance.RemoveInviteListener(OnInviteResult);
            // Runs after the listeners are removed, so this dying popup does not receive the
            // result of the reload.
            controller.ReloadFriendsCachedList();
        }

        // The popup can be destroyed in the middle of a wait, when no callback is left to undo the
        // lock; without these two calls the next screen would stay locked with a dead back key.
        QZTouchLocker.UnlockScreen();
        QZBackKeyManager.EnableHandleBackKey(true);
        base.OnDestroyed();
    }
}

/// <summary>One friend row of the ask popup: picture, name and selection toggle.</summary>
public class FacebookFriendCheckboxComponent : Behaviour
{
    public Image pictureImage;
    public Text nameText;
    public Toggle selectToggle;
    public string defaultSFX = SocialPopupStates.BUTTON_SOUND;

    private FacebookAskLivesPopup popup;
    /// <summary>
    /// Holds the origin of a toggle change just for the duration of the assignment in SetSelected;
    /// ToggleSelectFriend hands it on to the popup.
    /// </summary>
    private bool setByPopup;

    public QZSocialUser Friend { get; private set; }

    public bool IsSelected => selectToggle != null && selectToggle.IsOn;

    protected override void OnCreated()
    {
        pictureImage ??= MetaUi.Find<Image>(this, "Picture");
        nameText ??= MetaUi.Find<Text>(this, "Name");
        selectToggle ??= MetaUi.Find<Toggle>(this, "Toggle");
        if (selectToggle != null) selectToggle.OnValueChanged += ToggleSelectFriend;
    }

    /// <summary>Every friend starts selected; the select-all toggle follows, without a sound per row.</summary>
    protected override void OnStart()
    {
        if (selectToggle == null) return;
        // Passed as a change by the popup, so a list of ten friends opens without ten sounds.
        SetSelected(true, true);
        popup?.OnRowStarted();
    }

    /// <summary>
    /// The popup calls this right after creating the row. It stores the owner that later toggles
    /// report to, and starts the picture load, which may end much later.
    /// </summary>
    public void SetFriendData(QZSocialUser user, FacebookAskLivesPopup owner)
    {
        Friend = user;
        popup = owner;
        if (nameText != null) nameText.Value = user?.Name ?? string.Empty;
        user?.FetchPictureTexture(sprite =>
        {
            // A failed load keeps the placeholder, and a picture that arrives after the row was
            // removed is dropped.
            if (sprite == null || !Alive(pictureImage)) return;
            pictureImage.Sprite = sprite;
            // Only the alpha changes: the placeholder from BuildFriendRow is drawn at 0.6, which
            // would leave the photo half transparent.
            pictureImage.Color = new Color(pictureImage.Color.R, pictureImage.Color.G, pictureImage.Color.B, 1f);
        });
    }

    /// <summary>Sets the toggle on behalf of the popup: no row sound, no sync of the select-all toggle.</summary>
    public void SetSelected(bool value, bool byPopup)
    {
        if (selectToggle == null) return;
        // Must be set before the assignment, since the toggle's change handler reads it, and
        // cleared after it, or the player's next tap would count as the popup's.
        setByPopup = byPopup;
        selectToggle.IsOn = value;
        setByPopup = false;
    }

    public void ToggleSelectFriend(bool value) => popup?.OnRowToggled(this, value, setByPopup);
}

/// <summary>The lives inbox: one row per incoming lives request, answered one by one or all at once.</summary>
public class FacebookLivesInboxPopup : PopupBase
{
    public const string ERROR_PREFIX = "FacebookLivesInboxPopup: ";
    public const string SOLVE_FAILED = "solved requests did not work";
    public const string UNEXPECTED_STATUS = "not expected result status - ";
    public const string ROW_TEMPLATE = MetaScreens.TemplateRoot + "fbRequestRow";

    public Template rowTemplate;
    public Button acceptAllButton;
    public SceneObject rowsParent;
    public Text emptyText;

    /// <summary>
    /// Keyed by request id, so a repeated load adds only what is new. Null until the first load has
    /// answered.
    /// </summary>
    private Dictionary<string, FacebookLivesRequestComponent> rows;
    private FacebookLivesController controller;

    public bool triedToInvite { get; private set; }

    public bool closedWithError { get; private set; }

    /// <summary>
    /// Before the first load this gives a new empty dictionary that is not stored, so readers need
    /// no null check.
    /// </summary>
    public IReadOnlyDictionary<string, FacebookLivesRequestComponent> Rows => rows ?? new Dictionary<string, FacebookLivesRequestComponent>();

    public bool AcceptAllInteractable => SocialPopupStates.ButtonInteractable(acceptAllButton);

    protected override void OnCreated()
    {
        base.OnCreated();
        acceptAllButton ??= MetaUi.Find<Button>(this, "Body/AcceptAllButton");
        rowsParent ??= Transform.Find("Body/Rows")?.SceneObject;
        emptyText ??= MetaUi.Find<Text>(this, "Body/Empty");
        rowTemplate ??= Templates.IsRegistered(ROW_TEMPLATE) ? Templates.Get(ROW_TEMPLATE) : null;
        if (acceptAllButton != null) acceptAllButton.OnClick += AcceptAllRequests;
        controller = FacebookManager.instance.fbLivesController;
        controller.AddRequestsLoadedListener(OnRequestsLoaded);
        controller.AddRequestsSolvedListener(OnRequestsSolved);
        FacebookManager.instance.AddInviteListener(OnInviteResult);
    }

    protected override void OnStart()
    {
        base.OnStart();
        LoadRequests();
    }

    /// <summary>
    /// Locks the screen until OnRequestsLoaded frees it; also used to refresh the inbox after
    /// requests were solved.
    /// </summary>
    private void LoadRequests()
    {
        SocialPopupStates.SetInteractable(this, false);
        controller.LoadLivesRequests();
    }

    private void OnRequestsLoaded(List<QZSocialRequest> requests)
    {
        if (!Alive(this)) return;
        rows ??= new Dictionary<string, FacebookLivesRequestComponent>(8);
        foreach (QZSocialRequest request in requests ?? new List<QZSocialRequest>())
        {
            // Skips a request without an id, since it could not be found again when solved, and
            // one that already has a row. If rows A and B exist and the answer holds A, B and C,
            // only C is added.
            if (request?.requestId == null || rows.ContainsKey(request.requestId) || rowTemplate == null || rowsParent == null) continue;
            var row = QZInstanceManager.Instance.InstantiateAs<FacebookLivesRequestComponent>(rowTemplate, rowsParent.Transform);
            if (row == null) continue;
            row.Init(request, this);
            rows[request.requestId] = row;
        }

        if (rows.Count == 0) SocialPopupStates.SetButtonInteractable(acceptAllButton, false);
        // Goes by the rows on display, not by the size of this answer: an empty answer while two
        // rows remain keeps the notice hidden.
        emptyText?.SceneObject.SetActive(rows.Count == 0);
        SocialPopupStates.SetInteractable(this, true);
    }

    public void AcceptAllRequests()
    {
        SocialPopupStates.SetInteractable(this, false);
        FacebookManager.instance.SetDidDoneActivityInScreen();
        if (QZApp.Social?.IsAvailable() ?? false)
        {
            // Sends the controller's cached requests, not the rows on display; ToList makes a
            // separate list, so changes to the cache do not disturb it.
            controller.SolveRequests(controller.GetCachedLivesRequests().ToList());
            return;
        }

        SocialPopupStates.SetInteractable(this, true);
        OnErrorFlow(FacebookAskLivesPopup.NOT_LOGGED_IN);
    }

    /// <summary>Answers one row's request.</summary>
    public void AcceptRequest(QZSocialRequest request)
    {
        // Locks the whole popup, not just the row, so a second request cannot be answered while
        // this one is under way. OnRequestsSolved takes it from there.
        SocialPopupStates.SetInteractable(this, false);
        if (QZApp.Social?.IsAvailable() ?? false)
        {
            controller.SolveRequests(new List<QZSocialRequest> { request });
            return;
        }

        SocialPopupStates.SetInteractable(this, true);
        OnErrorFlow(FacebookAskLivesPopup.NOT_LOGGED_IN);
    }

    /// <summary>
    /// First removes the rows of the ids reported as solved, whatever the status, and then lets the
    /// status decide between a reload and the error flow. Ids without a row are passed over.
    /// </summary>
    private void OnRequestsSolved(LivesRequestStatusPriority status, List<string> ids)
    {
        if (!Alive(this)) return;
        foreach (string id in ids ?? new List<string>())
        {
            // The result can name requests before any load has made the dictionary.
            if (rows == null || id == null || !rows.TryGetValue(id, out FacebookLivesRequestComponent row)) continue;
            if (Alive(row))
            {
                row.SceneObject.SetActive(false);
                QZInstanceManager.Instance.DestroyImmediate(row.SceneObject);
            }

            rows.Remove(id);
        }

        switch (status)
        {
            case LivesRequestStatusPriority.REQUEST_SUCCEEDED:
                // The reload brings in requests that came meanwhile, and its answer is what
                // unlocks the screen.
                LoadRequests();
                break;
            case LivesRequestStatusPriority.LIVES_OVERFLOW:
                // Full lives are not treated as an error: the banner tells the player, and the
                // inbox stays open and reloads what is left.
                FacebookScreenFlow.instance.ShowFacebookLivesOverflowBanner();
                LoadRequests();
                break;
            case LivesRequestStatusPriority.CONNECTION_FAILED:
                SocialPopupStates.SetInteractable(this, true);
                OnErrorFlow(SOLVE_FAILED);
                break;
            default:
                OnErrorFlow(UNEXPECTED_STATUS + status);
                break;
        }
    }

    private void OnInviteResult(bool success)
    {
        if (!Alive(this)) return;
        triedToInvite = false;
        SocialPopupStates.SetInteractable(this, true);
        if (!success) OnErrorFlow(FacebookAskLivesPopup.INVITE_FAILED);
    }

    /// <summary>
    /// Works like the error flow of the ask popup, but hiding the notice reopens the inbox, which
    /// then loads its requests anew.
    /// </summary>
    private void OnErrorFlow(string message)
    {
        QZDebug.LogError(ERROR_PREFIX + message, source: nameof(FacebookLivesInboxPopup));
        FacebookScreenFlow.instance.ShowFacebookNotConnectedPopup(() => FacebookScreenFlow.instance.ShowFacebookLivesInboxPopup());
        closedWithError = true;
        HidePopUp();
    }

    protected override void OnDestroyed()
    {
        // The controller is null if OnCreated did not reach it.
        controller?.RemoveRequestsLoadedListener(OnRequestsLoaded);
        controller?.RemoveRequestsSolvedListener(OnRequestsSolved);
        if (FacebookManager.Exists) FacebookManager.instance.RemoveInviteListener(OnInviteResult);
        QZTouchLocker.UnlockScreen();
        QZBackKeyManager.EnableHandleBackKey(true);
        base.OnDestroyed();
    }
}

/// <summary>One request row of the inbox: the sender's picture, what the request is, and its button.</summary>
public class FacebookLivesRequestComponent : Behaviour
{
    public Image senderPicture;
    public Image requestIcon;
    public Text titleText;
    public Text descriptionText;
    public Text buttonText;
    public Sprite sendLivesIcon;
    public Sprite acceptLivesIcon;
    public Button rowButton;

    private FacebookLivesInboxPopup popup;

    public QZSocialRequest requestData { get; private set; }

    /// <summary>The description's translation key of the layout in use.</summary>
    public string DescriptionKey { get; private set; }

    /// <summary>
    /// The paths match the names given in SocialScreens.BuildRequestRow; the label lies under the
    /// button, hence the longer path.
    /// </summary>
    protected override void OnCreated()
    {
        senderPicture ??= MetaUi.Find<Image>(this, "Picture");
        requestIcon ??= MetaUi.Find<Image>(this, "Icon");
        titleText ??= MetaUi.Find<Text>(this, "Title");
        descriptionText ??= MetaUi.Find<Text>(this, "Description");
        rowButton ??= MetaUi.Find<Button>(this, "Button");
        buttonText ??= MetaUi.Find<Text>(this, "Button/Label");
        sendLivesIcon ??= MetaUi.Art("heart_big");
        acceptLivesIcon ??= MetaUi.Art("heart_big");
        if (rowButton != null) rowButton.OnClick += AcceptLifeRequest;
    }

    /// <summary>
    /// Called by the inbox right after creation. Both arguments are expected to be set; the asserts
    /// report a null, and the later code still checks for it.
    /// </summary>
    public void Init(QZSocialRequest request, FacebookLivesInboxPopup owner)
    {
        QZDebug.Assert(request != null, "FacebookLivesRequestComponent: invalid (null) request data!", source: nameof(FacebookLivesRequestComponent));
        QZDebug.Assert(owner != null, "FacebookLivesRequestComponent: invalid (null) inbox popup!", source: nameof(FacebookLivesRequestComponent));
        requestData = request;
        popup = owner;
        Layout();
    }

    private void Layout()
    {
        // The picture is filled in whenever it arrives, independently of the texts below, and only
        // if the row's image still exists.
        requestData?.from?.FetchPictureTexture(sprite =>
        {
            if (sprite == null)
            {
                QZDebug.LogError("FacebookLivesRequestComponent: received null sprite when trying to fetch friend image!", source: nameof(FacebookLivesRequestComponent));
                return;
            }

            if (Alive(senderPicture)) senderPicture.Sprite = sprite;
        });
        (string key, string fallback) title, description, label;
        // The type is seen from the sender: SEND is a gift the player accepts, ASKFOR is a plea
        // the player answers by sending. A null request has no type and ends in the default case.
        switch (requestData?.requestType)
        {
            case RequestType.SEND:
                title = ("facebook_inbox_accept_lives_title", "A gift of lives");
                description = ("facebook_inbox_accept_lives_description", "{[player]} sent you a life!");
                label = ("facebook_inbox_accept_lives_bt", "Accept");
                if (requestIcon != null) requestIcon.Sprite = acceptLivesIcon;
                break;
            case RequestType.ASKFOR:
                title = ("facebook_inbox_send_lives_title", "A friend needs lives");
                description = ("facebook_inbox_send_lives_description", "{[player]} is asking for a life.");
                label = ("facebook_inbox_send_lives_bt", "Send");
                if (requestIcon != null)
                {
                    requestIcon.Sprite = sendLivesIcon;
                    requestIcon.Color = MetaUi.Blue;
                }

                break;
            default:
                QZDebug.LogError("FacebookLivesRequestComponent: not expected layout! Type: " + requestData?.requestType, source: nameof(FacebookLivesRequestComponent));
                // Leaves before any text is set, because the three pairs have no value here;
                // DescriptionKey stays null.
                return;
        }

        DescriptionKey = description.key;
        if (titleText != null) titleText.Value = LocalizationSystem.Get(title.key, title.fallback);
        if (buttonText != null) buttonText.Value = LocalizationSystem.Get(label.key, label.fallback);
        if (descriptionText != null)
        {
            // The placeholder is replaced after translation, so each language can put the name
            // where it fits. With the name "Bo", the fallback becomes "Bo sent you a life!"; a
            // missing sender gives an empty name.
            descriptionText.Value = LocalizationSystem.Get(description.key, description.fallback).Replace("{[player]}", requestData.from?.Name ?? string.Empty, StringComparison.Ordinal);
        }
    }

    public void AcceptLifeRequest()
    {
        // Without its data or its owner the row has nothing to pass on, so a tap does nothing.
        if (requestData == null || popup == null) return;
        FacebookManager.instance.SetDidDoneActivityInScreen();
        popup.AcceptRequest(requestData);
    }
}

/// <summary>Invite friends; no flow of the game opens it (the game sends no invitations).</summary>
public class FacebookInviteFriendsPopup : PopupBase
{
    public bool triedToInvite { get; private set; }

    protected override void OnStart()
    {
        base.OnStart();
        FacebookManager.instance.AddInviteListener(OnInviteResult);
        FacebookManager.instance.SaveOpenedInviteFriends();
    }

    private void OnInviteResult(bool success)
    {
        triedToInvite = false;
        SocialPopupStates.SetInteractable(this, true);
        // Closes only on success; after a failure the popup stays open for another try.
        if (success) HidePopUp();
    }

    protected override void OnDestroyed()
    {
        if (FacebookManager.Exists) FacebookManager.instance.RemoveInviteListener(OnInviteResult);
        base.OnDestroyed();
    }
}

/// <summary>The one-time offer of coins for connecting to the social network.</summary>
public class FacebookConnectRewardPopup : PopupBase
{
    public const string LOGIN_FAILED = "FacebookConnectRewardPopup: facebook login failed - ";

    public Text rewardValueText;
    public Action OnConfirm;
    public Action OnCancel;

    /// <summary>
    /// The first answer wins: Confirm and Cancel share this flag, so a double tap or a tap on both
    /// buttons raises one event once.
    /// </summary>
    private bool answered;

    public bool confirmed { get; private set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        rewardValueText ??= MetaUi.Find<Text>(this, "Body/Reward");
        Button confirm = MetaUi.Find<Button>(this, "Body/ConfirmButton");
        Button cancel = MetaUi.Find<Button>(this, "Body/CancelButton");
        if (confirm != null) confirm.OnClick += Confirm;
        if (cancel != null) cancel.OnClick += Cancel;
    }

    protected override void OnStart()
    {
        base.OnStart();
        // A missing configuration counts as 0. A reward of 500 is shown as "+ 500".
        int coins = Game.LumarisEconomyRemoteConfig.GetFacebookConnectRewardRemoteConfig()?.scReward ?? 0;
        if (rewardValueText != null) rewardValueText.Value = "+ " + coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The login is one more handler of OnConfirm, so handlers added before OnStart run ahead
        // of it. The listener is added before Login is called, so that a result given at once is
        // not missed.
        OnConfirm += () =>
        {
            QZTouchLocker.LockScreen(MetaScreens.WaitingScreenTemplate());
            FacebookManager.instance.AddLogInListener(OnLoginResult);
            FacebookManager.instance.Login();
        };
    }

    public void Confirm()
    {
        if (answered) return;
        answered = true;
        confirmed = true;
        OnConfirm?.Invoke();
    }

    public void Cancel()
    {
        if (answered) return;
        answered = true;
        OnCancel?.Invoke();
    }

    /// <summary>
    /// Cleans up the wait in the same way for both outcomes, then either pays the reward and shows
    /// the feedback or shows the notice and offers the reward again.
    /// </summary>
    private void OnLoginResult(FacebookLogInOutResult result)
    {
        // Removed first, so a later login started elsewhere does not pay out through this popup.
        FacebookManager.instance.RemoveLogInListener(OnLoginResult);
        QZTouchLocker.UnlockScreen();
        HidePopUp();
        if (result.success)
        {
            FacebookManager.instance.RewardPlayerLogin();
            FacebookScreenFlow.instance.ShowFacebookConnectRewardFeedbackPopup();
            return;
        }

        QZDebug.Log(LOGIN_FAILED + result.message, nameof(FacebookConnectRewardPopup));
        FacebookScreenFlow.instance.ShowFacebookNotConnectedPopup(() =>
        {
            // The map's own flow offers the reward again once the map is in; until then this flow does it.
            if (ScreenManager.instance?.GetShownPopup(FacebookScreenFlow.CONNECT_REWARD_FEEDBACK_POPUP_ID) == null)
            {
                FacebookScreenFlow.instance.ShowFacebookConnectRewardPopup();
            }
        });
    }

    protected override void OnDestroyed()
    {
        // Covers a popup destroyed before the login answered; OnLoginResult has otherwise removed
        // the listener already.
        if (FacebookManager.Exists) FacebookManager.instance.RemoveLogInListener(OnLoginResult);
        base.OnDestroyed();
    }
}
