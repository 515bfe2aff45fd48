namespace Lumaris.Presentation;

/// <summary>The three interface canvases, drawn in this order.</summary>
public enum CanvasLayer
{
    DEFAULT = 0,
    POPUP = 1,
    OVERLAY = 2,
}
