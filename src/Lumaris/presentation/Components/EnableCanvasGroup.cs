/*
 * Switches a fade group's alpha, interactivity and raycast blocking together, so that a hidden
 * group takes no input either.
 */
using Lumaris.Engine;
using Lumaris.Engine.UI;

namespace Lumaris.Presentation;

/// <summary>Shows or hides a fade group as a whole.</summary>
public class EnableCanvasGroup : Behaviour
{
    public FadeGroup canvasGroup;

    protected override void OnStart() => canvasGroup ??= GetComponent<FadeGroup>();

    public void EnableRenderer() => Set(1f, true);

    public void DisableRenderer() => Set(0f, false);

    public void SetRenderer(bool active)
    {
        if (active) EnableRenderer();
        else DisableRenderer();
    }

    private void Set(float alpha, bool on)
    {
        // Looked up here too, so that the public methods work before OnStart has run; without a
        // group they change nothing.
        canvasGroup ??= GetComponent<FadeGroup>();
        if (canvasGroup == null) return;
        canvasGroup.Alpha = alpha;
        canvasGroup.Interactable = on;
        canvasGroup.BlocksRaycasts = on;
    }
}
