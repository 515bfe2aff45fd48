/*
 * Runs the choice of a look for a map element, from a request or long press to a kept or reverted
 * result. A long press is matched to an element's press component, which asks the flow to enter
 * the customisable state; the flow then starts a session and fills the popup. The popup reports
 * back through events: selecting previews through the model, accepting pays if needed and applies,
 * cancelling reverts. The session fields (element, starting look, options, context) are shared by
 * these steps, so they must be set before the popup is filled and cleared only after the last step
 * has read them. The popup closes itself; the flow only drops its reference.
 */
using System.Globalization;
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Input;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Presentation;
using Lumaris.Services.Analytics;

namespace Lumaris.Town;

/// <summary>
/// Decides the terms of a session. In NARRATIVE looks count as owned, nothing is charged and the
/// cancel button is hidden; in MAP a look that is not owned must be paid for, and cancel is offered
/// unless the tutorial shows.
/// </summary>
public enum CustomizationFlowContext
{
    NARRATIVE = 0,
    MAP = 1,
}

/// <summary>
/// Lets the player pick one of a customisable element's looks while the map previews each in place. On the map
/// (a long press on the element) looks the player does not own cost coins, owned ones are free, and the choice
/// can be cancelled; a bought look is kept for good. The popup is "customizationPopupWithHud" on the map and
/// "customizationPopup" while its tutorial shows.
/// </summary>
public class CustomizationFlow
{
    public const string POPUP_ID = "customizationPopup";
    public const string POPUP_WITH_HUD_ID = "customizationPopupWithHud";
    public const string CONFIRM_SOUND = "sfx_map_customization_confirm";
    public const string CANCEL_SOUND = "sfx_map_customization_cancel";
    public const string CHOOSE_SOUND = "sfx_map_customization_choose";
    public const string PURCHASE_SOURCE = "Customization";
    public const string INVALID_OBJECT = "CustomizationFlow: Invalid Object Id ({0})!";
    public const string INVALID_STATE = "CustomizationFlow: invalid state id: {0}";
    public const string NO_PRICE = "CustomizationFlow: Could not find customization price! Fallback to default! objId: {0} optionId: {1}";

    private readonly MapElementsModel model;
    private readonly CameraMapController camera;
    /// <summary>
    /// Waits for acceptance. It is kept when a purchase fails, so the session reopened after the
    /// shop can still run it, and a cancel does not run it.
    /// </summary>
    private Action onChangeAccepted;
    private CustomizationFlowContext currentCustomizationContext = CustomizationFlowContext.MAP;
    private bool isOnCustomizationMode;
    private string currentObjId = "";
    /// <summary>
    /// The look the session started from, not the one being previewed: SelectOption leaves it
    /// alone, and the analytics events report it as the current or previous look.
    /// </summary>
    private string currentOptionId = "";
    /// <summary>
    /// Source of the prices for GetOptionPrice. Once ClearCurrentCustomization has emptied it, a
    /// price lookup falls back to the model's general price.
    /// </summary>
    private List<CustomizableOptionState> currentOptions = new List<CustomizableOptionState>();
    private bool isShowingTutorial;
    /// <summary>
    /// Mutes the selection the popup makes by itself when it opens on the map. SelectOption turns
    /// it on after its first run, so the player's later picks are heard.
    /// </summary>
    private bool selectCustomizationAudioEnabled;

    public CustomizationFlow(MapElementsModel model, CameraMapController camera, CustomizationTutorialFlow tutorial)
    {
        this.model = model;
        this.camera = camera;
        CustomizationTutorialFlow = tutorial;
    }

    public event Action OnEnterCustomization;
    public event Action OnLeaveCustomization;

    public CustomizationTutorialFlow CustomizationTutorialFlow { get; }

    public CustomizationPopup Popup { get; private set; }

    /// <summary>Opens the coin shop with what to do once it closes; the map's screen flow by default.</summary>
    public Action<Action> OpenShop { get; set; } = onHide => MapScreenFlowController.Instance?.ShowShopPopup(onHide);

    public bool IsOnCustomizationMode => isOnCustomizationMode;

    public bool IsOnMapCustomizationMode => isOnCustomizationMode && currentCustomizationContext == CustomizationFlowContext.MAP;

    public string CurrentObjId => currentObjId;

    /// <summary>True when the id names another element than the one being customised.</summary>
    public bool IsTargetElementEquals(string objectId) => !string.Equals(objectId, currentObjId, StringComparison.Ordinal);

    public void ChangeMapElementState(ChangeElementsParameters request, CustomizationFlowContext context) => ChangeMapElementState(request, context, null);

    /// <summary>
    /// Sorts the request into three cases: an unknown element or state logs an error, a static
    /// state is changed and applied at once, and a customisable state opens a session. The callback
    /// runs on errors too, so a caller waiting for it can go on; in a session it waits for
    /// acceptance.
    /// </summary>
    public void ChangeMapElementState(ChangeElementsParameters request, CustomizationFlowContext context, Action onChangeAcceptedCallback)
    {
        onChangeAccepted = onChangeAcceptedCallback;
        MapElementConfig config = model.GetMapElementConfig(request.ObjectId);
        if (config == null)
        {
            QZDebug.LogError(string.Format(CultureInfo.InvariantCulture, INVALID_OBJECT, request.ObjectId), source: nameof(CustomizationFlow));
            onChangeAcceptedCallback?.Invoke();
            return;
        }

        if (config.IsStaticState(request.StateId))
        {
            // A static state has nothing to accept, so the callback is handed to the model with
            // the change instead of waiting in onChangeAccepted for ApplyCustomization.
            request.OnStateChangeCallback = onChangeAcceptedCallback;
            model.ChangeMapElementState(request);
            model.ApplyMapElementChanges(request);
            return;
        }

        if (!config.IsCustomizableState(request.StateId))
        {
            QZDebug.LogError(string.Format(CultureInfo.InvariantCulture, INVALID_STATE, request.StateId), source: nameof(CustomizationFlow));
            onChangeAcceptedCallback?.Invoke();
            return;
        }

        ChangeElementsParameters received = request;
        // The state is set first with no look chosen, and the session starts from the model's
        // callback. StartCustomization gets the received request rather than this new one, so a
        // look named by the caller is still the one selected when the popup opens.
        model.ChangeMapElementState(new ChangeElementsParameters(request.ObjectId, request.StateId, "", request.ShowFx, () => StartCustomization(received, context)));
    }

    /// <summary>
    /// Opens a session, or moves the open one to another element. A second start for the same
    /// element does nothing, so the running preview and popup stay as they are.
    /// </summary>
    public void StartCustomization(ChangeElementsParameters request, CustomizationFlowContext context)
    {
        if (isOnCustomizationMode && string.Equals(request.ObjectId, currentObjId, StringComparison.Ordinal)) return;
        // The player left the previous element without accepting, so its preview is undone before
        // currentObjId is overwritten and the old id is lost.
        if (isOnCustomizationMode && !string.IsNullOrEmpty(currentObjId)) model.RevertMapElementChanges(currentObjId);
        currentObjId = request.ObjectId;
        currentCustomizationContext = context;
        currentOptionId = request.CustomizableOptionId ?? "";
        // Without a look in the request, the session starts from the one saved for the element, or
        // from an empty id when there is no saved row.
        if (string.IsNullOrEmpty(currentOptionId)) currentOptionId = model.Persistence.GetMapElementStateByObjectId(request.ObjectId)?.CurrentOptionId ?? "";
        camera?.MoveCameraToElementPosition(request.ObjectId);
        // Kept in a local so the delayed call still focuses this element even if currentObjId has
        // changed by then. If the popup has gone in the meantime, FocusAbovePopup returns without
        // moving the camera.
        string focused = request.ObjectId;
        // Once the popup is laid out, the element moves into the free part of the screen above it.
        QZTimer.RunWithDelay(0.05f, () => FocusAbovePopup(focused));
        // Read before the flag is set below. The tutorial is decided only here, at the first
        // opening, and a later switch of element keeps that decision. It must be known before
        // ShowPopup, which picks the popup's id by it.
        bool firstOpening = !isOnCustomizationMode;
        if (firstOpening)
        {
            isOnCustomizationMode = true;
            isShowingTutorial = CustomizationTutorialFlow?.CanShowTutorial(context) ?? false;
            if (isShowingTutorial)
            {
                CustomizationTutorialFlow.SetMapTutorialStepDefault();
                CustomizationTutorialFlow.LogCustomizationTutorialStartingAnalytics(context);
            }
        }

        OnEnterCustomization?.Invoke();
        selectCustomizationAudioEnabled = context == CustomizationFlowContext.NARRATIVE;
        // Needs currentCustomizationContext set above, and must come before Popup.Setup: Setup
        // selects a look at once, which leads back to SelectOption and its price lookups in
        // currentOptions.
        currentOptions = GetAvailableCustomizationOptions(request);
        // When the player switches element with the popup still open, the same popup is filled
        // again, so its events are not subscribed a second time.
        if (firstOpening || Popup == null || Popup.IsDestroyed) ShowPopup(context);
        Popup?.Setup(currentOptions, request, context, isShowingTutorial);
    }

    /// <summary>
    /// Subscribes the flow to the popup's events before StartCustomization calls Setup, otherwise
    /// the first automatic selection would go unheard and no look would be previewed.
    /// </summary>
    private void ShowPopup(CustomizationFlowContext context)
    {
        string id = context == CustomizationFlowContext.MAP && !isShowingTutorial ? POPUP_WITH_HUD_ID : POPUP_ID;
        CustomizationTutorialFlow?.HideTutorialPopup();
        // Popup becomes null when there is no screen manager, no configuration for the id, or a
        // screen of another type. The session then goes on without a popup.
        Popup = ScreenManager.Exists && ScreenManager.instance.GetScreenConfig(id) != null ? ScreenManager.instance.ShowPopup(id) as CustomizationPopup : null;
        if (Popup == null) return;
        if (context == CustomizationFlowContext.MAP) Popup.OnShow += () => camera?.SetTouchLayerEnabled(true);
        Popup.OnAcceptCustomization += ApplyCustomization;
        Popup.OnSelectCustomization += SelectOption;
        Popup.OnCancel += CancelCustomization;
    }

    /// <summary>Moves the camera so the element stands in the middle of the screen part the popup leaves free.</summary>
    public void FocusAbovePopup(string objId)
    {
        Camera cam = camera?.Camera;
        var rect = Popup != null && !Popup.IsDestroyed ? Popup.GetComponent<RectTransform>() : null;
        if (cam == null || rect == null || Screen.Height <= 0 || Map.MapElementsStateView == null) return;
        // The share of the screen height the popup covers, held between 0 and 0.8 so a very tall
        // popup cannot push the camera too far from the element.
        float covered = Math.Clamp(rect.ScreenRect.Height / Screen.Height, 0f, 0.8f);
        Vector3 at = Map.MapElementsStateView.GetMapElementTransform(objId);
        // The orthographic size is half the visible height, so the middle of the free part lies
        // covered * size above the camera's centre. With a popup 400 high on a screen of 1000 and
        // a size of 5, the camera goes 0.4 * 5 = 2 units below the element.
        camera.MoveCamera(new Vector3(at.X, at.Y - covered * cam.OrthographicSize, at.Z), camera.movementDuration * 0.5f);
    }

    /// <summary>
    /// Previews a look without keeping it; only ApplyCustomization commits, and a revert undoes it.
    /// </summary>
    public void SelectOption(ChangeElementsParameters request)
    {
        // Compares with the session's starting look, not the last preview. Starting from A and
        // trying B then C reports A to B, then A to C.
        new CustomizationSelectedEvent(request.ObjectId, currentOptionId, GetOptionPrice(currentOptionId), request.CustomizableOptionId, GetOptionPrice(request.CustomizableOptionId)).Submit();
        if (selectCustomizationAudioEnabled) QZApp.Audio?.PlaySound(CHOOSE_SOUND, true, -1);
        selectCustomizationAudioEnabled = true;
        model.ChangeMapElementState(new ChangeElementsParameters(request.ObjectId, request.StateId, request.CustomizableOptionId, false, null));
    }

    /// <summary>
    /// Pays for the look if the session is on the map, then commits it and ends the session. It is
    /// reached from the popup's accept button, and the popup hides itself after this returns.
    /// </summary>
    public void ApplyCustomization(ChangeElementsParameters request)
    {
        // Copied because the continuation below may start other work that changes the field, while
        // the tutorial must be marked as shown for the context that was accepted.
        CustomizationFlowContext context = currentCustomizationContext;
        if (context == CustomizationFlowContext.MAP && !TryBuyCustomizationOption(request))
        {
            // Too few coins: the session is cleared so that StartCustomization, run when the shop
            // closes, does not take the same element for one already open. The preview is not
            // reverted and OnLeaveCustomization is not raised, since the choice resumes after the
            // shop.
            ClearCurrentCustomization();
            Popup = null;
            OpenShop?.Invoke(() => StartCustomization(request, CustomizationFlowContext.MAP));
            return;
        }

        QZApp.Audio?.PlaySound(CONFIRM_SOUND, true, -1);
        model.ApplyMapElementChanges(request);
        // Must come before ClearCurrentCustomization, because the prices are looked up in
        // currentOptions.
        new CustomizationChangedEvent(request.ObjectId, currentOptionId, GetOptionPrice(currentOptionId), request.CustomizableOptionId, GetOptionPrice(request.CustomizableOptionId)).Submit();
        Action continuation = onChangeAccepted;
        // Emptied before the call so the callback runs once, and so that a new callback stored
        // during the call is not wiped afterwards.
        onChangeAccepted = null;
        continuation?.Invoke();
        OnLeaveCustomization?.Invoke();
        CustomizationTutorialFlow?.SetTutorialAsShown(context);
        ClearCurrentCustomization();
        Popup = null;
    }

    /// <summary>
    /// Undoes the preview and ends the session. Without an open session it does nothing, so a late
    /// cancel cannot revert an element or play the sound.
    /// </summary>
    public void CancelCustomization()
    {
        if (!isOnCustomizationMode) return;
        QZApp.Audio?.PlaySound(CANCEL_SOUND, true, -1);
        model.RevertMapElementChanges(currentObjId);
        // Turned off before the event, so listeners of OnLeaveCustomization already see the mode
        // as ended. The revert above comes first because it needs currentObjId.
        isOnCustomizationMode = false;
        OnLeaveCustomization?.Invoke();
        ClearCurrentCustomization();
        Popup = null;
    }

    public void RevertCustomizationChanges(string objId) => model.RevertMapElementChanges(objId);

    /// <summary>The element's looks; in a narrative every one is free.</summary>
    public List<CustomizableOptionState> GetAvailableCustomizationOptions(ChangeElementsParameters request)
    {
        List<CustomizableOptionState> options = model.GetAvailableCustomizationOptions(request.ObjectId);
        // Marks the looks as owned but keeps their real prices, so the popup shows them unlocked
        // while the analytics events still report what they cost.
        if (currentCustomizationContext == CustomizationFlowContext.NARRATIVE)
            options = options.Select(o => new CustomizableOptionState(o.Config, true, o.Price)).ToList();
        return options;
    }

    /// <summary>
    /// A look missing from the list yields false, so it counts as not owned.
    /// </summary>
    public bool IsCustomizationOptionAvailable(ChangeElementsParameters request) =>
        GetAvailableCustomizationOptions(request).Where(o => o.Config.OptionId == request.CustomizableOptionId).Select(o => o.IsBought).FirstOrDefault();

    /// <summary>
    /// Falls back to the model's general price, with a log entry, when the id is not among the
    /// session's options.
    /// </summary>
    public int GetOptionPrice(string optionId)
    {
        foreach (CustomizableOptionState option in currentOptions)
        {
            if (string.Equals(option.Config.OptionId, optionId, StringComparison.Ordinal)) return option.Price;
        }

        QZDebug.Log(string.Format(CultureInfo.InvariantCulture, NO_PRICE, currentObjId, optionId), source: nameof(CustomizationFlow));
        return model.GetCustomizationPrice();
    }

    /// <summary>An owned look is free; another costs its price in coins when the player has them.</summary>
    public bool TryBuyCustomizationOption(ChangeElementsParameters request)
    {
        if (IsCustomizationOptionAvailable(request)) return true;
        int price = GetOptionPrice(request.CustomizableOptionId);
        // A balance equal to the price is enough: 300 coins buy a look at 300 and leave 0. This
        // only takes the coins; ApplyCustomization commits the look right after.
        if (PlayerStatus.GetCurrentSC() < price) return false;
        PlayerStatus.DecrementSC(price, PURCHASE_SOURCE);
        return true;
    }

    /// <summary>
    /// Ends the session but leaves onChangeAccepted, the context and the starting look untouched.
    /// The path through the shop relies on the callback surviving this.
    /// </summary>
    public void ClearCurrentCustomization()
    {
        currentObjId = "";
        currentOptions = new List<CustomizableOptionState>();
        isOnCustomizationMode = false;
    }

    /// <summary>
    /// Lets every customisable element's view start its customisation on a long press. The press is recognised on
    /// the camera's touch layer (so a drag that starts on an element still moves the map) and goes to the element
    /// under the finger.
    /// </summary>
    public void AttachToViews(MapElementsStateView views)
    {
        if (views == null) return;
        var presses = new List<CustomizableElementPress>();
        foreach (MapElement view in views.activeInstances.Values)
        {
            MapElementConfig config = model.GetMapElementConfig(view.ObjId);
            if (config == null || !config.IsCustomizable) continue;
            // An existing component is reused, so attaching again does not put two on one element.
            CustomizableElementPress press = view.GetComponent<CustomizableElementPress>() ?? view.SceneObject.AddComponent<CustomizableElementPress>();
            press.Setup(this, model, config);
            presses.Add(press);
        }

        SceneObject cameraObject = camera?.SceneObject;
        if (cameraObject == null || presses.Count == 0) return;
        LongPressGesture gesture = cameraObject.GetComponent<LongPressGesture>() ?? cameraObject.AddComponent<LongPressGesture>();
        gesture.TimeToPress = CustomizableElementPress.PRESS_SECONDS;
        // Adds a handler at each call, holding that call's list of elements, so attach once for a
        // set of views. Elements destroyed since then are skipped when a press is matched.
        gesture.LongPressed += g =>
        {
            Camera cam = cameraObject.GetComponent<Camera>() ?? Camera.Main;
            if (cam == null) return;
            Vector3 world = cam.ScreenToWorld(g.ScreenPosition);
            // The areas of neighbours can overlap, so the nearest centre wins. With elements at x
            // = 0 and x = 2 on one line, a press at 0.8 lies in both areas (0.8 and 1.2 away) and
            // goes to the first.
            CustomizableElementPress hit = presses.Where(p => p != null && !p.IsDestroyed && p.Contains(new Vector2(world.X, world.Y)))
                .OrderBy(p => Vector2.Distance(new Vector2(p.Transform.Position.X, p.Transform.Position.Y), new Vector2(world.X, world.Y))).FirstOrDefault();
            hit?.Press();
        };
    }
}

/// <summary>A customisable element's long press, in its customisable state: opens its customisation on the map.</summary>
public class CustomizableElementPress : Behaviour
{
    private CustomizationFlow flow;
    private MapElementsModel model;
    private MapElementConfig config;

    public const float PRESS_SECONDS = 0.6f;

    /// <summary>Half the size, in world units, of the area around the element that takes its long press.</summary>
    public static readonly Vector2 HalfArea = new Vector2(1.2f, 1.5f);

    public void Setup(CustomizationFlow owner, MapElementsModel elements, MapElementConfig element)
    {
        flow = owner;
        model = elements;
        config = element;
    }

    /// <summary>
    /// The area is centred on the element and its edges count as inside. An element at (10, 5)
    /// takes presses from 8.8 to 11.2 across and from 3.5 to 6.5 up.
    /// </summary>
    public bool Contains(Vector2 world)
    {
        Vector3 p = Transform.Position;
        return Math.Abs(world.X - p.X) <= HalfArea.X && Math.Abs(world.Y - p.Y) <= HalfArea.Y;
    }

    /// <summary>Whether the element now stands in its customisable state.</summary>
    public bool IsCustomizable() => config.IsCustomizableState(model.Persistence.GetMapElementStateByObjectId(config.ObjId)?.CurrentStateId);

    public void Press()
    {
        if (flow == null || !IsCustomizable()) return;
        // A narrative's session must end with its own choice, so presses on the map are ignored
        // while it runs.
        if (flow.IsOnCustomizationMode && !flow.IsOnMapCustomizationMode) return;
        // IsTargetElementEquals answers true for a different element, so the negation stops a
        // press on the element already being customised.
        if (flow.IsOnMapCustomizationMode && !flow.IsTargetElementEquals(config.ObjId)) return;
        if (flow.CustomizationTutorialFlow?.WasPreMapTutorialShown() == true) flow.CustomizationTutorialFlow.EnableShowCustomizationPopup();
        MapElementStateRow row = model.Persistence.GetMapElementStateByObjectId(config.ObjId);
        var request = new ChangeElementsParameters(config.ObjId, config.CustomizableState.StateId, row?.CurrentOptionId ?? "", false, null);
        // With a map session open, the element is already in its customisable state, so the
        // session moves straight to it. Otherwise the full path checks and sets the state first,
        // and clears an old callback.
        if (flow.IsOnMapCustomizationMode) flow.StartCustomization(request, CustomizationFlowContext.MAP);
        else flow.ChangeMapElementState(request, CustomizationFlowContext.MAP);
    }
}

/// <summary>
/// The customisation popup: one thumbnail per look, the selected look's name and its price (or "owned"), accept
/// and cancel. Every close that is not an acceptance cancels, once.
/// </summary>
public class CustomizationPopup : PopupBase
{
    public const string THUMBNAILS = "Body/Thumbnails";
    public const float THUMB_STEP = 260f;

    public event Action<ChangeElementsParameters> OnSelectCustomization;
    public event Action<ChangeElementsParameters> OnAcceptCustomization;
    public event Action OnCancel;

    private ChangeElementsParameters chosenParameters;
    private string selectedOption;
    private bool isCustomizationAccepted;
    private bool cancelRaised;
    private bool isOnTutorial;
    private CustomizationFlowContext context;
    private bool wired;

    public string SelectedOption => selectedOption;

    public List<CustomizationThumbnail> Thumbnails { get; } = new List<CustomizationThumbnail>();

    public Button AcceptButton => TownUi.Find<Button>(this, "Body/AcceptButton");
    public Button CancelButton => TownUi.Find<Button>(this, "Body/CancelButton");

    /// <summary>
    /// Can run several times on one popup, once for each element the session moves to, so it
    /// removes the previous thumbnails and reopens acceptance.
    /// </summary>
    public void Setup(List<CustomizableOptionState> options, ChangeElementsParameters request, CustomizationFlowContext flowContext, bool isShowingTutorial)
    {
        context = flowContext;
        isCustomizationAccepted = false;
        isOnTutorial = isShowingTutorial;
        SceneObject area = Transform.Find(THUMBNAILS)?.SceneObject;
        foreach (CustomizationThumbnail old in Thumbnails) if (!old.IsDestroyed) SceneObject.Destroy(old.SceneObject);
        Thumbnails.Clear();
        string toSelect = string.IsNullOrEmpty(request.CustomizableOptionId) ? options.FirstOrDefault().Config?.OptionId : request.CustomizableOptionId;
        // A look that is not among the options, such as a saved one no longer offered, is replaced
        // by the first option.
        if (!options.Any(o => o.Config.OptionId == toSelect)) toSelect = options.FirstOrDefault().Config?.OptionId;
        var picks = new List<(CustomizationThumbnail thumb, CustomizableOptionState option)>();
        for (int i = 0; i < options.Count && area != null; i++)
        {
            CustomizableOptionState option = options[i];
            SceneObject obj = PresentationObjects.Instantiate(Templates.Get(TownScreens.THUMBNAIL_TEMPLATE), area.Transform, false);
            var thumb = obj.GetComponent<CustomizationThumbnail>();
            // Centres the row on 0. Three looks stand at -260, 0 and 260, four at -390, -130, 130
            // and 390; dividing by 2f keeps the half step an even count needs.
            obj.GetComponent<RectTransform>().AnchoredPosition = new Vector2((i - (options.Count - 1) / 2f) * THUMB_STEP, 0f);
            thumb.OptionId = option.Config.OptionId;
            thumb.SetThumbnailSprite(MapArt.Get(option.Config.OptionThumbnail));
            thumb.OnClick += () => SelectAndPreviewOption(option, request);
            Thumbnails.Add(thumb);
            picks.Add((thumb, option));
        }

        // The buttons outlive a refill, unlike the thumbnails, so their handlers are added only
        // the first time.
        if (!wired)
        {
            wired = true;
            if (AcceptButton != null) AcceptButton.OnClick += AcceptedButtonAction;
            if (CancelButton != null) CancelButton.OnClick += CancelButtonAction;
        }

        CancelButton?.SceneObject.SetActive(context == CustomizationFlowContext.MAP && !isOnTutorial);
        SceneObject tutorial = Transform.Find("Body/TutorialBox")?.SceneObject;
        tutorial?.SetActive(isOnTutorial);
        Transform.Find("Body/TutorialBox/MapTutorialText")?.SceneObject.SetActive(context == CustomizationFlowContext.MAP);
        Transform.Find("Body/TutorialBox/NarrativeTutorialText")?.SceneObject.SetActive(context == CustomizationFlowContext.NARRATIVE);
        // Selection waits until the thumbnails and labels are ready, because it runs the full
        // click path: it updates the highlight on the whole row and raises OnSelectCustomization.
        foreach (var (thumb, option) in picks)
        {
            if (option.Config.OptionId == toSelect) thumb.Select();
        }
    }

    public void SelectAndPreviewOption(CustomizableOptionState option, ChangeElementsParameters request)
    {
        foreach (CustomizationThumbnail thumb in Thumbnails) thumb.SetToogleActive(thumb.OptionId == option.Config.OptionId);
        // Pressing the selected look again only refreshes the highlight; no new preview or
        // analytics event follows.
        if (option.Config.OptionId == selectedOption) return;
        chosenParameters = request;
        string name = LocalizationSystem.Get(option.Config.OptionDescriptionLocale, "");
        Text item = TownUi.Find<Text>(this, "Body/ItemName");
        if (item != null) item.Value = name;
        UpdateBalloonUnlockLabel(option.IsBought, option.Price);
        // The chosen id is written into the parameters before the event, and the same parameters
        // go out again on acceptance, so what is bought is what was last previewed.
        chosenParameters.CustomizableOptionId = option.Config.OptionId;
        selectedOption = option.Config.OptionId;
        OnSelectCustomization?.Invoke(chosenParameters);
    }

    public void UpdateBalloonUnlockLabel(bool bought, int optionPrice)
    {
        Transform.Find("Body/Balloon/Unlocked")?.SceneObject.SetActive(bought);
        Transform.Find("Body/Balloon/Locked")?.SceneObject.SetActive(!bought);
        Text price = TownUi.Find<Text>(this, "Body/Balloon/Locked/Price");
        if (price != null) price.Value = optionPrice.ToString(CultureInfo.InvariantCulture);
    }

    public void AcceptedButtonAction()
    {
        if (isCustomizationAccepted || string.IsNullOrEmpty(selectedOption)) return;
        // Set before the event and Hide, so closing is not taken for a cancel and a second press
        // does nothing. This holds even when the purchase fails: the popup closes and the shop
        // takes over.
        isCustomizationAccepted = true;
        OnAcceptCustomization?.Invoke(chosenParameters);
        Transform.Find("Body/TutorialBox")?.SceneObject.SetActive(false);
        Hide(null);
    }

    public void CancelButtonAction()
    {
        Transform.Find("Body/TutorialBox")?.SceneObject.SetActive(false);
        Hide(null);
    }

    public override void Hide(float delay, bool deregisterBackKey)
    {
        // Read before the base call, which may change it, so hiding a popup that is not showing
        // raises no cancel.
        bool wasShowing = IsShowing;
        base.Hide(delay, deregisterBackKey);
        if (wasShowing && !isCustomizationAccepted && !cancelRaised)
        {
            cancelRaised = true;
            OnCancel?.Invoke();
        }
    }
}

/// <summary>One look's button in the customisation popup.</summary>
public class CustomizationThumbnail : Behaviour
{
    public string OptionId;

    public event Action OnClick;

    public bool IsSelected { get; private set; }

    protected override void OnCreated()
    {
        Toggle toggle = GetComponent<Toggle>();
        // Only switching on counts as a press; a toggle going off because another look was picked
        // must not select its own look again.
        if (toggle != null) toggle.OnValueChanged += on => { if (on) Select(); };
    }

    public void SetThumbnailSprite(Sprite sprite)
    {
        Image image = Transform.Find("Option")?.SceneObject.GetComponent<Image>();
        // Without a sprite, the image that came with the template stays.
        if (image != null && sprite != null) image.Sprite = sprite;
    }

    /// <summary>
    /// Changes the marker only, not the Toggle, so updating the highlight cannot raise OnClick
    /// again.
    /// </summary>
    public void SetToogleActive(bool value)
    {
        IsSelected = value;
        Transform.Find("Selected")?.SceneObject.SetActive(value);
    }

    /// <summary>A press on the thumbnail.</summary>
    public void Select() => OnClick?.Invoke();
}

/// <summary>"customization_selected": a look was previewed.</summary>
public sealed class CustomizationSelectedEvent : QZAnalyticsEvent
{
    /// <summary>
    /// Sent for each preview, including the automatic one when the popup opens. Missing ids are
    /// sent as the text "null", and an empty starting look is treated the same way.
    /// </summary>
    public CustomizationSelectedEvent(string buildingId, string currentId, int currentPrice, string selectedId, int selectedPrice) : base(5)
    {
        AddParameter("building_id", buildingId ?? "null");
        AddParameter("current_asset_id", string.IsNullOrEmpty(currentId) ? "null" : currentId);
        AddParameter("current_asset_sc_price", currentPrice);
        AddParameter("selected_asset_id", selectedId ?? "null");
        AddParameter("selected_asset_sc_price", selectedPrice);
    }

    public override string EventName => "customization_selected";
}

/// <summary>"customization_changed": a look was accepted.</summary>
public sealed class CustomizationChangedEvent : QZAnalyticsEvent
{
    /// <summary>
    /// The previous look is the one the session started from, so looks tried in between do not
    /// appear here.
    /// </summary>
    public CustomizationChangedEvent(string buildingId, string previousId, int previousPrice, string selectedId, int selectedPrice) : base(5)
    {
        AddParameter("building_id", buildingId ?? "null");
        AddParameter("previous_asset_id", string.IsNullOrEmpty(previousId) ? "null" : previousId);
        AddParameter("previous_asset_sc_price", previousPrice);
        AddParameter("selected_asset_id", selectedId ?? "null");
        AddParameter("selected_asset_sc_price", selectedPrice);
    }

    public override string EventName => "customization_changed";
}
