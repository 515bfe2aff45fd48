using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>
/// Keeps a popup body of a fixed design size inside the screen below the top bar: the "Fit" object between the
/// popup's root and its body is scaled down (never up) when the canvas is too short or too narrow, as in landscape
/// windows. The body's own scale stays free for the popup's show and hide animation.
/// </summary>
public class PopupFit : Behaviour
{
    public const string FIT_NAME = "Fit";
    public const float TOP_BAR_HEIGHT = 150f;
    public const float MARGIN = 24f;

    public Vector2 bodySize;

    private RectTransform canvasRect;
    private RectTransform rect;
    private Vector2 lastSize = new(-1f, -1f);

    public float Scale { get; private set; } = 1f;

    /// <summary>Full-screen popup root with a backdrop "Modal" and "Fit/Body" (the body's path is set on the popup).</summary>
    public static SceneObject Frame(SceneObject root, float width, float height, Color? bodyColor = null)
    {
        var rootRect = root.AddComponent<RectTransform>();
        rootRect.AnchorMin = Vector2.Zero;
        rootRect.AnchorMax = Vector2.One;
        rootRect.SizeDelta = Vector2.Zero;
        root.AddComponent<FadeGroup>();
        SceneObject modal = MetaUi.Stretch(root, "Modal");
        MetaUi.Panel(modal, new Color(0f, 0f, 0f, 0f));
        SceneObject fit = MetaUi.Stretch(root, FIT_NAME);
        fit.AddComponent<PopupFit>().bodySize = new Vector2(width, height);
        SceneObject body = MetaUi.Centered(fit, "Body", width, height);
        body.AddComponent<FadeGroup>();
        MetaUi.Panel(body, bodyColor ?? MetaUi.Paper, MetaUi.Art("popup_panel"));
        return body;
    }

    /// <summary>The usual popup settings with the body found under the fit object.</summary>
    public static void Configure(PopupBase popup, bool closeOnModalTouch = false)
    {
        MetaUi.ConfigurePopup(popup, closeOnModalTouch);
        popup.popup = FIT_NAME + "/Body";
    }

    protected override void OnStart()
    {
        rect = GetComponent<RectTransform>();
        canvasRect = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        Apply();
    }

    protected override void OnUpdate() => Apply();

    private void Apply()
    {
        if (rect == null || canvasRect == null || bodySize.X <= 0f || bodySize.Y <= 0f) return;
        Vector2 size = canvasRect.Size;
        if (size == lastSize) return;
        lastSize = size;
        float availableHeight = size.Y - TOP_BAR_HEIGHT - 2f * MARGIN;
        float availableWidth = size.X - 2f * MARGIN;
        Scale = Math.Clamp(Math.Min(availableHeight / bodySize.Y, availableWidth / bodySize.X), 0.1f, 1f);
        Transform.LocalScale = new Vector3(Scale, Scale, 1f);
        // Below the top bar when the body had to shrink: its centre moves down by half the bar.
        rect.AnchoredPosition = Scale < 1f ? new Vector2(0f, -TOP_BAR_HEIGHT / 2f) : Vector2.Zero;
    }
}
