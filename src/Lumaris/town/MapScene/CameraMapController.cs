using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Tweening;
using Lumaris.Engine.Input;
using Lumaris.Framework;
using Lumaris.Presentation;

namespace Lumaris.Town;

/// <summary>
/// The map camera: one finger pans (with a short glide after release), two fingers or the mouse wheel zoom, the
/// view stays inside the map's bounds, and flows can glide the camera onto an element. Input is off while a
/// popup is shown and while a narrative plays.
/// </summary>
public class CameraMapController : Behaviour
{
    public const string NO_GESTURE = "CameraMapController: ScreenGesture is not assigned!";
    public const float PINCH_FACTOR = 4f;

    public float MaxZoom = 7f;
    public float MinZoom = 3.3f;
    public float InertiaWeight = 0.1f;
    public float InertiaDecay = 2f;
    public float movementDuration = 1f;
    public Ease moveToTargetEase = Ease.InOutQuad;
    public float defaultZoom = 5f;

    public TransformGesture gesture;
    public float aspectRatio = 1f;
    public Vector3 cameraExtents;
    public (Vector2 centre, Vector2 extents) movementBoundBox = (Vector2.Zero, new Vector2(10, 10));
    public float velocity;
    public Vector2 direction;

    private Camera camera;
    private CameraLayerUiFilter fullscreenButUiLayer;
    private Tween inertiaTween;
    private Tween currentMoveTween;
    private Vector3 currentTarget = new Vector3(float.NaN, float.NaN, float.NaN);
    private Tween currentZoomTween;
    private float currentTargetZoom;
    private bool subscribed;
    private bool touchEnabled = true;

    public Camera Camera => camera;

    protected override void OnCreated()
    {
        camera = GetComponent<Camera>();
        if (camera == null) QZDebug.LogError("Camera not found.", source: nameof(CameraMapController));
        gesture ??= GetComponent<TransformGesture>() ?? SceneObject.AddComponent<TransformGesture>();
        if (gesture != null)
        {
            gesture.Transformed += OnTransformed;
            gesture.TransformStarted += OnTransformStarted;
            gesture.TransformCompleted += OnTransformCompleted;
        }
        else
        {
            QZDebug.LogError(NO_GESTURE, source: nameof(CameraMapController));
        }

        fullscreenButUiLayer = GetComponent<CameraLayerUiFilter>() ?? SceneObject.AddComponent<CameraLayerUiFilter>();
    }

    protected override void OnStart()
    {
        if (ScreenManager.Exists)
        {
            ScreenManager.instance.OnActivePopupChanged += OnActivePopupChanged;
            subscribed = true;
        }

        RefreshBounds();
    }

    /// <summary>Takes the aspect and the bounds again (start, a new window size) and clamps the view.</summary>
    public void RefreshBounds()
    {
        aspectRatio = Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 1f;
        if (Map.BgManager != null) movementBoundBox = Map.BgManager.GetBGBounds();
        if (camera == null) return;
        camera.OrthographicSize = FitZoom(camera.OrthographicSize);
        RecalculateCameraBoundBox(camera.OrthographicSize);
        Transform.Position = ClampCameraMovement(Transform.Position);
    }

    protected override void OnUpdate()
    {
        float aspect = Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 1f;
        if (MathF.Abs(aspect - aspectRatio) > 0.0001f) RefreshBounds();
    }

    protected override void OnDestroyed()
    {
        if (gesture != null)
        {
            gesture.Transformed -= OnTransformed;
            gesture.TransformStarted -= OnTransformStarted;
            gesture.TransformCompleted -= OnTransformCompleted;
        }

        if (subscribed && ScreenManager.Exists) ScreenManager.instance.OnActivePopupChanged -= OnActivePopupChanged;
        inertiaTween?.Kill();
        currentMoveTween?.Kill();
        currentZoomTween?.Kill();
    }

    public void SetTouchLayerEnabled(bool enable)
    {
        touchEnabled = enable;
        if (gesture != null) gesture.Enabled = enable;
        if (fullscreenButUiLayer != null) fullscreenButUiLayer.Enabled = enable;
    }

    public void SetDragEnabled(bool enable)
    {
        if (gesture != null) gesture.Enabled = enable;
    }

    public bool IsDragEnabled => gesture != null && gesture.Enabled && touchEnabled;

    public void OnActivePopupChanged(ScreenConfig popup)
    {
        if (gesture != null) gesture.Enabled = popup == null && touchEnabled;
    }

    // ---------------------------------------------------------------- drag, pinch and glide

    /// <summary>The size after a pinch step: size + (1 − scale) × 4, within [min, max].</summary>
    public static float PinchZoom(float size, float scaleChange, float min, float max) =>
        Math.Clamp(size + (1f - scaleChange) * PINCH_FACTOR, min, Math.Max(min, max));

    /// <summary>
    /// The largest size whose view still fits the bounds at this aspect (never above <see cref="MaxZoom"/>), so
    /// no zoom ever shows past the map's edge.
    /// </summary>
    public float FitZoom(float size)
    {
        float fit = MathF.Min(movementBoundBox.extents.Y, movementBoundBox.extents.X / Math.Max(0.01f, aspectRatio));
        float max = MathF.Max(0.01f, MathF.Min(MaxZoom, fit));
        float min = MathF.Min(MinZoom, max);
        return Math.Clamp(float.IsFinite(size) ? size : defaultZoom, min, max);
    }

    private void OnTransformed(TransformGesture g)
    {
        if (camera == null) return;
        if (g.DeltaScale != 1f)
        {
            float pinched = PinchZoom(camera.OrthographicSize, g.DeltaScale, MinZoom, MaxZoom);
            camera.OrthographicSize = FitZoom(pinched);
        }
        else
        {
            Vector2 screen = camera.WorldToScreen(Transform.Position) - g.DeltaPosition;
            Vector3 world = camera.ScreenToWorld(screen);
            Transform.Position = new Vector3(world.X, world.Y, Transform.Position.Z);
        }

        RecalculateCameraBoundBox(camera.OrthographicSize);
        Transform.Position = ClampCameraMovement(Transform.Position);

        float dt = Math.Max(GameTime.UnscaledDeltaTime, 1f / 240f);
        direction = g.NormalizedScreenPosition - g.PreviousNormalizedScreenPosition;
        velocity = direction.Length() / dt;
    }

    private void OnTransformStarted(TransformGesture g)
    {
        inertiaTween?.Kill();
        inertiaTween = null;
        velocity = 0f;
        direction = Vector2.Zero;
    }

    private void OnTransformCompleted(TransformGesture g)
    {
        Vector3 position = Transform.Position;
        // The map follows the finger: the glide carries on the way the view moved.
        Vector3 end = ClampCameraMovement(new Vector3(position.X - direction.X * InertiaWeight * ViewWidth(), position.Y - direction.Y * InertiaWeight * ViewHeight(), position.Z));
        float duration = GlideDuration(Vector3.Distance(position, end), velocity, InertiaDecay);
        if (duration <= 0f) return;
        inertiaTween = Transform.TweenPosition(end, duration).SetEase(Ease.OutQuad).SetTarget(SceneObject).Play();
    }

    private float ViewWidth() => 2f * cameraExtents.X;

    private float ViewHeight() => 2f * cameraExtents.Y;

    /// <summary>Distance / velocity / decay seconds; 0 (no glide) whenever that is not a finite positive number.</summary>
    public static float GlideDuration(float distance, float velocity, float decay)
    {
        float d = distance / velocity / decay;
        return float.IsFinite(d) && d > 0f ? Math.Min(d, 2f) : 0f;
    }

    public void RecalculateCameraBoundBox(float size) => cameraExtents = new Vector3(size * aspectRatio, size, 0f);

    public Vector3 ClampCameraMovement(Vector3 targetPosition) => Clamp(targetPosition, cameraExtents, movementBoundBox);

    /// <summary>Per axis: the view's edge stops on the box's edge; a view larger than the box keeps its minimum side.</summary>
    public static Vector3 Clamp(Vector3 p, Vector3 extents, (Vector2 centre, Vector2 extents) box)
    {
        Vector2 min = box.centre - box.extents, max = box.centre + box.extents;
        float x = p.X, y = p.Y;
        // The far side first, so a view larger than the box always ends on the box's minimum side.
        if (x + extents.X > max.X) x = max.X - extents.X;
        if (x - extents.X < min.X) x = min.X + extents.X;
        if (y + extents.Y > max.Y) y = max.Y - extents.Y;
        if (y - extents.Y < min.Y) y = min.Y + extents.Y;
        return new Vector3(x, y, p.Z);
    }

    // ---------------------------------------------------------------- flow-driven moves

    public void MoveCameraToElementPosition(string objId)
    {
        RecalculateCameraBoundBox(FitZoom(defaultZoom));
        MoveCamera(Map.MapElementsStateView?.GetMapElementTransform(objId) ?? Vector3.Zero, movementDuration);
        ZoomCamera(defaultZoom);
    }

    public void MoveCameraToElementPosition(string objId, float duration) =>
        MoveCamera(Map.MapElementsStateView?.GetMapElementTransform(objId) ?? Vector3.Zero, duration);

    public void MoveCamera(Vector3 target) => MoveCamera(target, movementDuration);

    /// <summary>World units around an element's position its picture takes, kept in view when the map is framed.</summary>
    public const float LANDMARK_MARGIN = 1.2f;

    /// <summary>
    /// The map's first framing: centred on the landmarks, zoomed out from the default as far as needed (up to the
    /// zoom limit and the map's bounds) to hold them all with their pictures.
    /// </summary>
    public void FrameLandmarks(IReadOnlyList<Vector3> points)
    {
        if (camera == null || points == null || points.Count == 0) return;
        Vector2 min = new Vector2(float.MaxValue), max = new Vector2(float.MinValue);
        foreach (Vector3 p in points)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        Vector2 centre = (min + max) / 2f, half = (max - min) / 2f + new Vector2(LANDMARK_MARGIN);
        float needed = MathF.Max(half.Y, half.X / Math.Max(0.01f, aspectRatio));
        camera.OrthographicSize = FitZoom(Math.Clamp(needed, defaultZoom, MaxZoom));
        RecalculateCameraBoundBox(camera.OrthographicSize);
        Transform.Position = ClampCameraMovement(new Vector3(centre.X, centre.Y, Transform.Position.Z));
    }

    /// <summary>Share of the view's height at its bottom that a narrative's say dialog covers.</summary>
    public const float SAY_DIALOG_SHARE = 0.35f;

    /// <summary>Share of the view kept as a margin on the other sides: a point there is not well in view.</summary>
    public const float VIEW_MARGIN = 0.1f;

    /// <summary>Where the camera ends up: the running glide's end, else where it stands.</summary>
    public Vector3 SettledPosition =>
        currentMoveTween != null && currentMoveTween.IsActive && currentMoveTween.IsPlaying ? ClampCameraMovement(currentTarget) : Transform.Position;

    /// <summary>Whether a world point lies in the open part of the view (above the say dialog, inside the margins) with the camera at <paramref name="centre"/>.</summary>
    public bool IsInOpenView(Vector3 point, Vector3 centre)
    {
        float w = ViewWidth(), h = ViewHeight();
        float left = centre.X - cameraExtents.X, bottom = centre.Y - cameraExtents.Y;
        return point.X > left + VIEW_MARGIN * w && point.X < left + (1f - VIEW_MARGIN) * w
            && point.Y > bottom + SAY_DIALOG_SHARE * h && point.Y < bottom + (1f - VIEW_MARGIN) * h;
    }

    /// <summary>
    /// Glides, within the map's bounds, so that the point comes into the open part of the view, a little above the
    /// middle; the glide's length in seconds, 0 when the point is in view already (or will be once the running
    /// glide ends).
    /// </summary>
    public float GlideToShow(Vector3 point)
    {
        if (IsInOpenView(point, SettledPosition)) return 0f;
        Vector3 target = new Vector3(point.X, point.Y - (SAY_DIALOG_SHARE - 0.5f + (1f - SAY_DIALOG_SHARE) / 2f) * ViewHeight(), Transform.Position.Z);
        MoveCamera(target, movementDuration);
        return SafeDuration(movementDuration);
    }

    public void MoveCamera(Vector3 target, float duration)
    {
        if (target == currentTarget && currentMoveTween != null && currentMoveTween.IsActive && currentMoveTween.IsPlaying) return;
        currentTarget = target;
        Vector3 clamped = ClampCameraMovement(target);
        currentMoveTween = Transform.TweenPosition(new Vector3(clamped.X, clamped.Y, Transform.Position.Z), SafeDuration(duration))
            .SetEase(moveToTargetEase).SetTarget(SceneObject).Play();
    }

    public void ZoomCamera(float targetZoom)
    {
        if (camera == null) return;
        if (currentTargetZoom > 0 && (int)currentTargetZoom == (int)targetZoom && currentZoomTween != null && currentZoomTween.IsActive && currentZoomTween.IsPlaying) return;
        currentTargetZoom = targetZoom;
        float end = FitZoom(targetZoom);
        currentZoomTween = Tweens.To(() => camera.OrthographicSize, v =>
        {
            camera.OrthographicSize = v;
            RecalculateCameraBoundBox(v);
            Transform.Position = ClampCameraMovement(Transform.Position);
        }, end, SafeDuration(movementDuration)).SetEase(moveToTargetEase).SetTarget(SceneObject).Play();
    }

    private static float SafeDuration(float duration) => float.IsFinite(duration) && duration > 0f ? duration : 0f;
}

/// <summary>
/// The camera's touch layer. The gesture system asks the interface canvases before any camera layer, so a touch
/// on an interface graphic never reaches it and never hits a map object.
/// </summary>
public class CameraLayerUiFilter : CameraTouchLayer
{
}
