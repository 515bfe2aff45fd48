using System.Numerics;
using System.Text.Json.Serialization;
using Lumaris.Engine;
using Lumaris.Engine.UI;

namespace Lumaris.Presentation;

/// <summary>
/// One heads-up display element: slides between an authored hidden and shown anchored position. Its root
/// is a rectangle with a fade group, which is not interactable while the element moves.
/// </summary>
public sealed class HUDElement : Behaviour
{
    public Vector3 hiddenPosition;
    public Vector3 shownPosition;

    [JsonIgnore] public RectTransform rectTransform { get; private set; }
    [JsonIgnore] public FadeGroup canvasGroup { get; private set; }

    /// <summary>True when the element has the rectangle and fade group it needs.</summary>
    [JsonIgnore] public bool IsUsable => rectTransform != null && canvasGroup != null;

    protected override void OnCreated()
    {
        rectTransform = GetComponent<RectTransform>();
        canvasGroup = GetComponent<FadeGroup>();
        if (rectTransform == null) PresentationLog.Error("HUDElement: null rectTransform!");
        if (canvasGroup == null) PresentationLog.Error("HUDElement: null canvas group!");
    }

    /// <summary>The element's anchored position (3D: the depth is the local one).</summary>
    [JsonIgnore]
    public Vector3 Position
    {
        get
        {
            if (rectTransform == null) return Transform.LocalPosition;
            Vector2 p = rectTransform.AnchoredPosition;
            return new Vector3(p.X, p.Y, Transform.LocalPosition.Z);
        }
        set
        {
            if (rectTransform == null)
            {
                Transform.LocalPosition = value;
                return;
            }
            rectTransform.AnchoredPosition = new Vector2(value.X, value.Y);
            Vector3 local = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(local.X, local.Y, value.Z);
        }
    }

    /// <summary>True when the element sits at its shown position.</summary>
    [JsonIgnore] public bool IsAtShownPosition => Vector3.DistanceSquared(Position, shownPosition) < 0.001f;

    [JsonIgnore] public bool IsInteractable => canvasGroup?.Interactable ?? false;

    internal void SetInteractable(bool value)
    {
        if (canvasGroup != null) canvasGroup.Interactable = value;
    }
}
