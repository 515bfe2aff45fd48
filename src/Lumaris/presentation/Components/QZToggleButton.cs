/*
 * Shows a toggle's value by swapping the sprite or colour of its target graphic. OnStart remembers
 * the normal sprite, subscribes to the toggle and applies the default value; from then on value
 * changes lead to Refresh, which picks the look by transition.
 */
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Framework;

namespace Lumaris.Presentation;

/// <summary>How a toggle button shows its state.</summary>
public enum ToggleTransition
{
    None = 0,
    ColorTint = 1,
    SpriteSwap = 2,
    Animation = 3,
}

/// <summary>A toggle that swaps its picture or colour with its value.</summary>
public class QZToggleButton : Behaviour
{
    public bool defaulValue;
    public Sprite normalSprite;
    public ToggleTransition transition = ToggleTransition.SpriteSwap;

    private Toggle toggle;

    protected override void OnStart()
    {
        toggle = GetComponent<Toggle>();
        if (toggle == null) return;
        // Must come before the first refresh, which may put the pressed sprite on this image and
        // so lose the normal one.
        if (toggle.TargetGraphic is Image img) normalSprite = img.Sprite;
        toggle.OnValueChanged += OnValueChanged;
        toggle.IsOn = defaulValue;
        // Called directly so that the look is right whether or not setting IsOn raised the event.
        Refresh();
    }

    protected override void OnDestroyed()
    {
        if (toggle != null) toggle.OnValueChanged -= OnValueChanged;
    }

    private void OnValueChanged(bool value) => Refresh();

    public void Refresh()
    {
        if (toggle == null) return;
        switch (transition)
        {
            case ToggleTransition.SpriteSwap:
                if (toggle.TargetGraphic is Image img) img.Sprite = toggle.IsOn ? toggle.PressedSprite : normalSprite;
                break;
            case ToggleTransition.ColorTint:
                if (toggle.TargetGraphic != null) toggle.TargetGraphic.Color = toggle.IsOn ? toggle.PressedColor : toggle.NormalColor;
                break;
            // None and Animation both end here: they log an error at each refresh and leave the
            // graphic as it is.
            default:
                QZDebug.LogError("QZToggleButton: transition " + transition + " is not implemented");
                break;
        }
    }
}
