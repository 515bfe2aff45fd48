using Lumaris.Engine;
using Lumaris.Engine.UI;

namespace Lumaris.Presentation;

/// <summary>Plays the generic button sound on every click of the button on its object.</summary>
public sealed class DefaultSFXButton : Behaviour
{
    public string defaultSFX = "sfx_interface_generic_button";

    private Button button;

    protected override void OnCreated()
    {
        button = GetComponent<Button>();
        if (button != null) button.OnClick += Play;
    }

    protected override void OnDestroyed()
    {
        if (button != null) button.OnClick -= Play;
    }

    private void Play() => InterfaceSound.PlayAdditive(defaultSFX);
}

/// <summary>Plays the generic button sound on every value change of the toggle on its object.</summary>
public sealed class DefaultSFXToggle : Behaviour
{
    public string defaultSFX = "sfx_interface_generic_button";

    private Toggle toggle;

    protected override void OnCreated()
    {
        toggle = GetComponent<Toggle>();
        if (toggle == null)
        {
            PresentationLog.Error("DefaultSFXToggle: Toggle should not be null!");
            return;
        }
        toggle.OnValueChanged += Play;
    }

    protected override void OnDestroyed()
    {
        if (toggle != null) toggle.OnValueChanged -= Play;
    }

    private void Play(bool value) => InterfaceSound.PlayAdditive(defaultSFX);
}

/// <summary>Lays every canvas out again at once when it starts (after content changed sizes on load).</summary>
public sealed class ForceRebuildUILayout : Behaviour
{
    protected override void OnStart() => UISystem.LayoutAll(force: true);
}
