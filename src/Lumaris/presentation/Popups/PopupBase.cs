using System.Collections;
using System.Numerics;
using System.Text.Json.Serialization;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.Tweening;
using Lumaris.Engine.UI;
using Lumaris.Framework;

namespace Lumaris.Presentation;

/// <summary>
/// Base of every popup: a body that fades and moves or scales in and out on one tween sequence, an
/// optional modal backdrop that fades in, blocks touches and may close the popup when touched, in and
/// out sounds, and closing by the back key.
/// </summary>
public class PopupBase : QZScreenBase
{
    public const float BOX_COLLIDER_WIDTH = 2276f;
    public const float BOX_COLLIDER_HEIGHT = 1536f;
    public const float BOX_COLLIDER_DEPTH = 1f;

    /// <summary>Popups created while this is set have no animation (screenshot tools).</summary>
    public static bool screenshotMode;

    /// <summary>Path of the popup body below the popup's object.</summary>
    public string popup = "Body";

    /// <summary>Path of the modal backdrop below the popup's object.</summary>
    public string modal = "Modal";

    public bool closeOnBackKey = true;
    public bool haveModal;
    public bool closeOnModalTouch;
    public Vector3 modalBoxColliderSize = new Vector3(BOX_COLLIDER_WIDTH, BOX_COLLIDER_HEIGHT, BOX_COLLIDER_DEPTH);
    public bool blockGestureTouches = true;
    public Color modalColor = new Color(0f, 0f, 0f, 0f);
    public bool shouldModalFade = true;
    public float modalFadeTime;
    public Ease? modalEaseType;
    public AnimationType inOutAnimation = AnimationType.NONE;
    public Vector3 animStart;
    public Vector3 animEnd;
    public bool shouldAnimateAlpha = true;
    public float targetAlpha = 1f;
    public Ease? animEaseType;
    public float animTime = 0.5f;
    public bool isTimeScaleIndependent;
    public string inSoundFX = "sfx_interface_popup_in";
    public string outSoundFX = "sfx_interface_popup_out";

    /// <summary>Canvas units kept free around a body that has to be scaled down to fit the screen.</summary>
    public float screenFitMargin = 20f;

    /// <summary>
    /// Canvas units the body's drawing stands above its rectangle (a title ribbon across its top edge): fitting
    /// counts them as part of the body, so they too stay on the screen and clear of the top bar.
    /// </summary>
    public float screenFitTopOverhang;

    /// <summary>Run before a back-key close.</summary>
    [JsonIgnore] public Action OnBackKey;

    private Color _initModalColor;
    private SceneObject _popup;
    private SceneObject _modal;
    private Sequence _animationSequence;
    private bool _animationEnabled;
    private bool _shouldAnimate;
    private float _animDelayTimer;
    private bool _animateBackwards;
    private bool _useUnscaledTime;
    private Vector3 _popupInitPos;
    private Vector3 _modalInitPos;
    private Action _backKeyAction;
    private bool _modalClickHooked;
    private bool _backKeyHeldOff;

    [JsonIgnore] public SceneObject Body => _popup;
    [JsonIgnore] public SceneObject Modal => _modal;
    [JsonIgnore] public Sequence AnimationSequence => _animationSequence;

    /// <summary>Creates a popup from its template under a canvas (world placement not kept).</summary>
    public static SceneObject InstantiatePopUp(Template template, Transform canvas)
    {
        SceneObject obj = PresentationObjects.Instantiate(template, canvas, false);
        PopupBase created = obj?.GetComponent<PopupBase>();
        if (created != null && screenshotMode) created.RemoveAnimation();
        return obj;
    }

    protected override void OnCreated()
    {
        _popup = Find(popup);
        PresentationLog.Assert(_popup != null, "PopupBase: missing popup body in " + Name);
        if (_popup != null) FadeGroups.Ensure(_popup);
        ScreenName = Name;
        base.OnCreated();
        if (screenshotMode) RemoveAnimation();
        InitPopup();
    }

    protected override void OnStart()
    {
        Setup();
        FitToScreen();
    }

    /// <summary>
    /// Keeps a body of fixed size on the screen and clear of the top bar shown over popups: when it does not fit,
    /// the popup's root is scaled down and moved into the free part of the screen, its rectangle grown so that
    /// the backdrop still covers the whole screen. Runs when the popup starts, on every screen-size report and
    /// whenever the heads-up display changes; a body that fits stays as authored.
    /// </summary>
    public void FitToScreen()
    {
        var root = GetComponent<RectTransform>();
        RectTransform body = _popup?.GetComponent<RectTransform>();
        Canvas canvas = Canvas.Of(SceneObject);
        if (root == null || body == null || canvas == null || body.AnchorMin != body.AnchorMax) return;
        if (root.AnchorMin != Vector2.Zero || root.AnchorMax != Vector2.One) return;

        Vector2 size = canvas.Size;
        float inset = HUDController.Exists ? HUDController.instance.TopInsetPixels() / canvas.ScaleFactor : 0f;
        // The body's extents from the centre of the root, which fills the canvas.
        Vector2 anchor = (body.AnchorMin - new Vector2(0.5f, 0.5f)) * size;
        Vector2 at = anchor + body.AnchoredPosition;
        Vector2 extent = body.SizeDelta;
        float left = at.X - body.Pivot.X * extent.X, right = left + extent.X;
        float bottom = at.Y - body.Pivot.Y * extent.Y, top = bottom + extent.Y + Math.Max(0f, screenFitTopOverhang);
        var (scale, offsetY) = ScreenFit.PopupFit(size.X, size.Y, inset, screenFitMargin, left, right, bottom, top);

        Transform.LocalScale = new Vector3(scale, scale, 1f);
        root.AnchoredPosition = new Vector2(0f, offsetY);
        root.SizeDelta = new Vector2(size.X / scale - size.X, (size.Y + 2f * Math.Abs(offsetY)) / scale - size.Y);
    }

    private void FitOnHudChange() => FitToScreen();

    protected override void OnEnabled()
    {
        QZApp.ScreenSizeChangedEvent += FitToScreen;
        if (HUDController.Exists) HUDController.instance.OnHUDStateApplied += FitOnHudChange;
        if (_pendingArm is { } arm)
        {
            _pendingArm = null;
            StartRoutine(ArmAnimation(arm.delay, arm.backwards));
        }
    }

    protected override void OnDisabled()
    {
        QZApp.ScreenSizeChangedEvent -= FitToScreen;
        if (HUDController.Exists) HUDController.instance.OnHUDStateApplied -= FitOnHudChange;
    }

    protected override void OnDestroyed()
    {
        _animationSequence?.Kill();
        if (_popup != null) Tweens.Kill(_popup);
        if (_modal != null) Tweens.Kill(_modal);
        if (_backKeyAction != null) QZBackKeyManager.Context.Remove(_backKeyAction);
        // A popup dropped in the middle of its animation gives the back key back.
        if (_backKeyHeldOff) QZBackKeyManager.EnableHandleBackKey(true);
        base.OnDestroyed();
    }

    private void RemoveAnimation()
    {
        animTime = 0f;
        modalFadeTime = 0f;
        shouldAnimateAlpha = false;
        shouldModalFade = false;
    }

    private SceneObject Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        return Transform.Find(path)?.SceneObject;
    }

    private void InitPopup()
    {
        if (_popup != null) _popupInitPos = _popup.Transform.LocalPosition;
        _modal = Find(modal);
        if (haveModal)
        {
            PresentationLog.Assert(_modal != null, "Popupbase: could not find modal object");
            if (_modal != null)
            {
                _modal.SetActive(true);
                _modalInitPos = _modal.Transform.LocalPosition;
                Graphics.EnsureButton(_modal);
                Graphics.SetButtonInteractable(_modal, true);
                if (!Graphics.HasGraphic(_modal)) Graphics.EnsureGraphic(_modal);
                if (blockGestureTouches && !Graphics.HasBox(_modal))
                    Graphics.AddBox(_modal, modalBoxColliderSize, new Vector3(1f, 1f, 1f));
            }
            _initModalColor = modalColor;
        }
        else if (_modal != null)
        {
            _modal.SetActive(false);
        }
        FadeGroups.Ensure(SceneObject);
        Transform.LocalScale = Vector3.One;
        BuildSequence();
    }

    private void BuildSequence()
    {
        if (_animationSequence != null) return;
        Sequence seq = Tweens.Sequence();
        seq.SetAutoKill(false).SetUnscaled(isTimeScaleIndependent).SetTarget(SceneObject);
        if (_popup != null)
        {
            Transform body = _popup.Transform;
            if (inOutAnimation == AnimationType.SCALE)
                seq.Insert(0f, Eased(PoseTweens.LocalScale(body, animStart, animEnd, animTime), animEaseType));
            else if (inOutAnimation == AnimationType.TRANSLATE)
                seq.Insert(0f, Eased(PoseTweens.LocalPosition(body, animStart, animEnd, animTime), animEaseType));
            if (shouldAnimateAlpha)
                seq.Insert(0f, Eased(PoseTweens.Alpha(_popup, 0f, targetAlpha, animTime), animEaseType));
        }
        if (haveModal && shouldModalFade && _modal != null)
            seq.Insert(0f, Eased(PoseTweens.GraphicAlpha(_modal, 0f, modalColor.A, modalFadeTime), modalEaseType));
        seq.OnCompleted(ShownStep);
        seq.OnRewound(HiddenStep);
        _animationSequence = seq;
    }

    private static Tween Eased(Tween tween, Ease? ease)
    {
        if (ease.HasValue) tween.SetEase(ease.Value);
        return tween;
    }

    /// <summary>Puts the popup in its pre-show pose (first frame).</summary>
    public void Setup()
    {
        if (haveModal && _modal != null)
        {
            if (shouldModalFade) _initModalColor = _initModalColor.WithAlpha(0f);
            Graphics.SetColor(_modal, _initModalColor);
            _modal.Transform.LocalPosition = _modalInitPos;
        }
        if (shouldAnimateAlpha && _popup != null) FadeGroups.SetAlpha(_popup, 0f);
        IsShowing = !shouldAnimateAlpha && inOutAnimation == AnimationType.NONE;
        _animDelayTimer = 0f;
        _animateBackwards = false;
        if (_popup != null) _popup.Transform.LocalPosition = _popupInitPos;
        _animationEnabled = true;
    }

    public override void Show(Action callback) => Show(0f);

    public virtual void Show(float delay)
    {
        if (IsShowing) return;
        HoldBackKey();
        RaiseBeginShow();
        IsShowing = true;
        StartAnimation(delay, false);
    }

    public override void Hide(Action callback) => Hide(0f, true);

    /// <summary>Target of close buttons.</summary>
    public virtual void HidePopUp() => Hide(0f, true);

    public virtual void Hide(float delay, bool deregisterBackKey)
    {
        if (!IsShowing) return;
        HoldBackKey();
        RaiseBeginHide();
        if (closeOnBackKey && deregisterBackKey && _backKeyAction != null)
        {
            // Only this popup's own action is taken off; one that never got to register takes nothing.
            if (QZBackKeyManager.Context.IsOnTop(_backKeyAction)) QZBackKeyManager.DeRegisterBackKeyEvent();
            else QZBackKeyManager.Context.Remove(_backKeyAction);
            _backKeyAction = null;
        }
        IsShowing = false;
        StartAnimation(delay, true);
    }

    private void HoldBackKey()
    {
        _backKeyHeldOff = true;
        QZBackKeyManager.EnableHandleBackKey(false);
    }

    private void ReleaseBackKey()
    {
        _backKeyHeldOff = false;
        QZBackKeyManager.EnableHandleBackKey(true);
    }

    private void StartAnimation(float delay, bool backwards)
    {
        // A popup opened while the game is frozen animates in real time.
        _useUnscaledTime = isTimeScaleIndependent || GameTime.TimeScale <= 0f;
        if (IsActiveAndEnabled) StartRoutine(ArmAnimation(delay, backwards));
        else _pendingArm = (delay, backwards);
    }

    private (float delay, bool backwards)? _pendingArm;


    private IEnumerator ArmAnimation(float delay, bool backwards)
    {
        while (!_animationEnabled) yield return null;
        _animDelayTimer = delay;
        _animateBackwards = backwards;
        _shouldAnimate = true;
    }

    protected override void OnUpdate()
    {
        if (!_animationEnabled || !_shouldAnimate) return;
        _animDelayTimer -= _useUnscaledTime ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime;
        if (_animDelayTimer > 0f) return;
        _shouldAnimate = false;
        if (_animateBackwards) PlayBackwards();
        else PlayForward();
    }

    private void PlayForward()
    {
        if (_popup != null)
        {
            FadeGroups.SetInteractable(_popup, false);
            SetPose(animStart);
            if (shouldAnimateAlpha) FadeGroups.SetAlpha(_popup, 0f);
            else if (inOutAnimation == AnimationType.NONE) _popup.SetActive(true);
        }
        IsShowing = true;
        InterfaceSound.PlayAdditive(inSoundFX);
        _animationSequence.SetUnscaled(_useUnscaledTime);
        if (_animationSequence.Duration <= 0f)
        {
            // No time to animate (screenshot mode): the popup is shown in its end pose at once.
            if (_popup != null)
            {
                SetPose(animEnd);
                if (shouldAnimateAlpha) FadeGroups.SetAlpha(_popup, targetAlpha);
            }

            ShownStep();
        }
        else _animationSequence.PlayForward();
    }

    private void PlayBackwards()
    {
        if (_popup != null)
        {
            FadeGroups.SetInteractable(_popup, false);
            SetPose(animEnd);
            if (shouldAnimateAlpha) FadeGroups.SetAlpha(_popup, targetAlpha);
            else if (inOutAnimation == AnimationType.NONE) _popup.SetActive(false);
        }
        IsShowing = false;
        InterfaceSound.PlayAdditive(outSoundFX);
        _animationSequence.SetUnscaled(_useUnscaledTime);
        if (_animationSequence.Duration <= 0f || !_animationSequence.HasStarted) HiddenStep();
        else _animationSequence.PlayBackwards();
    }

    private void SetPose(Vector3 pose)
    {
        if (inOutAnimation == AnimationType.TRANSLATE) _popup.Transform.LocalPosition = pose;
        else if (inOutAnimation == AnimationType.SCALE) _popup.Transform.LocalScale = pose;
    }

    private void ShownStep()
    {
        if (_modal != null && haveModal) Graphics.SetButtonInteractable(_modal, closeOnModalTouch);
        else closeOnModalTouch = false;
        FadeGroups.SetBlocksTouches(SceneObject, true);
        if (_popup != null) FadeGroups.Set(_popup, true, true);
        if (closeOnModalTouch && !_modalClickHooked)
        {
            _modalClickHooked = true;
            Graphics.AddClick(_modal, CloseFromModal);
        }
        if (closeOnBackKey)
        {
            _backKeyAction = CloseFromBackKey;
            QZBackKeyManager.RegisterBackKeyEvent(_backKeyAction, true);
        }
        ReleaseBackKey();
        RaiseShow();
    }

    private void HiddenStep()
    {
        if (_modal != null && haveModal) Graphics.SetButtonInteractable(_modal, false);
        ReleaseBackKey();
        RaiseHide();
    }

    private void CloseFromModal() => Hide(null);

    private void CloseFromBackKey()
    {
        // The action popped itself when it ran.
        _backKeyAction = null;
        OnBackKey?.Invoke();
        Hide(0f, false);
    }
}
