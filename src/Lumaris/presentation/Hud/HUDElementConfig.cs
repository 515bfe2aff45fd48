namespace Lumaris.Presentation;

/// <summary>Configuration asset of one HUD element (resource folder "HUDConfigs").</summary>
public sealed class HUDElementConfig
{
    /// <summary>Resource path of the element's template; its root carries a <c>HUDElement</c>.</summary>
    public string element;

    /// <summary>The element id.</summary>
    public string id;

    /// <summary>The group the element belongs to.</summary>
    public string hudGroup;
}
