namespace Lumaris.Presentation;

/// <summary>How a popup body or an in-out animated object moves between its hidden and shown pose.</summary>
public enum AnimationType
{
    NONE = 0,
    TRANSLATE = 1,
    SCALE = 2,
}
