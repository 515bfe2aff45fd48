using Lumaris.Engine;
using Lumaris.Engine.Input;
using Lumaris.Engine.UI;

namespace Lumaris.Presentation;

/// <summary>
/// The modal backdrop's button: a completed press over the backdrop raises <see cref="OnClick"/> while it
/// is interactable. Unlike the engine's button it never tints its graphic, so the backdrop keeps the
/// colour its popup fades it to.
/// </summary>
public sealed class BackdropButton : Behaviour, IPointerHandler
{
    private bool pressed;

    public bool Interactable { get; set; } = true;

    public event Action OnClick;

    /// <summary>Own flag and every fade group above.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && FadeGroup.Effective(SceneObject).interactable;

    public void OnPointerDown(Pointer pointer) => pressed = IsInteractable;

    public void OnPointerDrag(Pointer pointer)
    {
    }

    public void OnPointerUp(Pointer pointer, bool over)
    {
        bool was = pressed;
        pressed = false;
        if (was && over) Click();
    }

    /// <summary>Raises the click when interactable; false otherwise.</summary>
    public bool Click()
    {
        if (!IsInteractable) return false;
        try { OnClick?.Invoke(); }
        catch (Exception e) { PresentationLog.Error("BackdropButton: " + e.Message); }
        return true;
    }
}
