/*
 * Fits a panel to the safe area by converting screen pixels to the parent canvas's units. While
 * enabled it listens to the application's screen-size event, which runs UpdateDimensions, and it
 * forces the resize watcher to raise that event even when the screen has not changed. The parent
 * must exist and carry a Canvas, otherwise creation and enabling throw.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Framework;

namespace Lumaris.Presentation;

/// <summary>Keeps its rectangle inside the screen's safe area (clear of notches and rounded corners). Its parent is a canvas.</summary>
public sealed class QZSafeArea : Behaviour
{
    public RectTransform rectTransform { get; private set; }
    public Canvas parentCanvas { get; private set; }

    protected override void OnCreated()
    {
        rectTransform = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
        LookUpParent();
        QZScreenResizeWatcher.Force();
    }

    protected override void OnEnabled()
    {
        // Looked up again because the object may have been moved to another parent while disabled.
        LookUpParent();
        QZApp.ScreenSizeChangedEvent += UpdateDimensions;
        // Only sets a flag that the watcher reads in its late update, so the panel is already
        // subscribed when the event comes.
        QZScreenResizeWatcher.Force();
    }

    protected override void OnDisabled() => QZApp.ScreenSizeChangedEvent -= UpdateDimensions;

    private void LookUpParent()
    {
        Transform parent = Transform.Parent;
        if (parent == null) throw new ArgumentNullException("parent", "Parent transform is null");
        parentCanvas = parent.SceneObject.GetComponent<Canvas>() ?? throw new ArgumentNullException("parentCanvas", "Must have Parent Canvas");
    }

    /// <summary>Safe-area margins in whole pixels as (left, right, top, bottom).</summary>
    public static (int left, int right, int top, int bottom) GetSafeAreaOffsets()
    {
        ScreenRect safe = Screen.SafeArea;
        // The casts drop fractions: width 1000 with a safe area at x 50.5, 900 wide, gives left 50
        // and right 49.
        return ScreenFit.SafeAreaOffsets(Screen.Width, Screen.Height, safe.X, safe.Y, safe.Width, safe.Height);
    }

    public void UpdateDimensions()
    {
        if (rectTransform == null || parentCanvas == null) return;
        ScreenRect safe = Screen.SafeArea;
        Vector2 parentSize = parentCanvas.Size;
        // With a screen 1000 wide, a parent 500 wide and safe.X of 50, x is 50 / 1000 * 500 = 25.
        var (x, y, w, h) = ScreenFit.SafeAreaInParent(Screen.Width, Screen.Height, safe.X, safe.Y, safe.Width, safe.Height, parentSize.X, parentSize.Y);
        // With pivot and anchors at zero, SizeDelta is the full size and AnchoredPosition is the
        // offset between the lower-left corners.
        rectTransform.Pivot = Vector2.Zero;
        rectTransform.AnchorMin = Vector2.Zero;
        rectTransform.AnchorMax = Vector2.Zero;
        rectTransform.AnchoredPosition = Vector2.Zero;
        rectTransform.SizeDelta = new Vector2(w, h);
        rectTransform.AnchoredPosition = new Vector2(x, y);
    }
}
