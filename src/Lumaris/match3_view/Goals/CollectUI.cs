/*
 * Shows an amount beside an icon and, in the derived widget, progress towards a goal. OnCreated
 * runs AssertComponent, which fills the references that the update methods then use. CollectGoalUI
 * extends that lookup and adds its own UpdateUI overload, which latches _completed on the first
 * state that meets the goal and ignores later states.
 */
using System.Globalization;
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Tweening;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Match3;

namespace Lumaris.Match3View;

/// <summary>A counter widget: an icon and a number, faded in and out as a whole.</summary>
public class CollectUI : Behaviour
{
    public Text text;
    public Image image;
    protected FadeGroup _canvasGroup;

    protected override void OnCreated() => AssertComponent();

    /// <summary>
    /// References assigned beforehand are kept, and a missing text or image is only logged because
    /// UpdateUI checks both before use.
    /// </summary>
    public virtual void AssertComponent()
    {
        text ??= GetComponentInChildren<Text>(true);
        image ??= GetComponentInChildren<Image>(true);
        _canvasGroup ??= GetComponent<FadeGroup>();
        if (text == null) QZDebug.LogError("CollectUI: Could not find text component");
        if (image == null) QZDebug.LogError("CollectUI: Could not find image component");
    }

    public virtual void UpdateUI(int amount, Sprite sprite)
    {
        if (sprite != null && image != null) image.Sprite = sprite;
        if (text != null) text.Value = amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The object must be active while the alpha runs, so it is switched on first even when hiding;
    /// hiding runs 1 to 0 over half a second, then deactivates it.
    /// </summary>
    public void SetVisible(bool enable)
    {
        SceneObject.SetActive(true);
        if (_canvasGroup == null)
        {
            SceneObject.SetActive(enable);
            return;
        }
        _canvasGroup.Alpha = enable ? 0f : 1f;
        _canvasGroup.TweenAlpha(enable ? 1f : 0f, 0.5f).OnCompleted(() => SceneObject.SetActive(enable)).Play();
    }

    public Vector3 GetImagePos() => UiWorld.Of(image?.RectTransform ?? GetComponent<RectTransform>());
}

/// <summary>One goal widget: "collected/goal", then a complete icon once the goal is reached (frozen from then on).</summary>
public sealed class CollectGoalUI : CollectUI
{
    public Image completeIcon;
    private bool _completed;

    public bool Completed => _completed;

    public override void AssertComponent()
    {
        base.AssertComponent();
        if (completeIcon == null)
        {
            // There is no break, so the last image named "Complete" wins.
            foreach (var i in SceneObject.GetComponentsInChildren<Image>(true))
                if (i.Name == "Complete") completeIcon = i;
        }
        if (completeIcon == null) QZDebug.LogError("CollectGoalUI: Could not find complete icon component");
        else completeIcon.SceneObject.SetActive(false);
    }

    /// <summary>
    /// A state of 3 of 5 writes "3/5"; 5 of 5 swaps the text for the icon and plays the sound once,
    /// as _completed blocks further calls. A goal of 0 completes at the first update.
    /// </summary>
    public void UpdateUI(CollectGoalState state, Sprite sprite)
    {
        if (_completed || state == null) return;
        if (sprite != null && image != null) image.Sprite = sprite;
        if (text != null) text.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", state.collected, state.goal);
        if (state.collected >= state.goal)
        {
            completeIcon?.SceneObject.SetActive(true);
            text?.SceneObject.SetActive(false);
            _completed = true;
            Match3ViewServices.PlaySound("sfx_ingame_objective_completed", true);
        }
    }
}
