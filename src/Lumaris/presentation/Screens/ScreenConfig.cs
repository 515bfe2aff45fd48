namespace Lumaris.Presentation;

/// <summary>
/// Configuration asset of one screen or popup (resource folder "ScreenConfigs/"). Flows address screens
/// by <see cref="id"/> only; the template is a resource path the screen manager instantiates.
/// </summary>
public sealed class ScreenConfig
{
    /// <summary>The screen id; key of the screen manager's config table.</summary>
    public string id;

    /// <summary>Resource path of the screen's template (usually a popup).</summary>
    public string template;

    /// <summary>Canvas the screen is created under.</summary>
    public CanvasLayer canvasLayer = CanvasLayer.POPUP;

    /// <summary>When false, every shown screen is hidden before this one is shown.</summary>
    public bool stackable = true;

    /// <summary>Order in the popup queue; higher first.</summary>
    public int priority;

    /// <summary>HUD groups and element ids shown while this screen is on top.</summary>
    public List<string> hudState = new List<string>();
}
