using Lumaris.Engine.UI;

namespace Lumaris.Tools.QA;

/// <summary>
/// One page of the QA window: a title for the page list and its controls, drawn every frame while the page is shown.
/// Pages are made once, when the console starts, from <see cref="QAPanelList"/>.
/// </summary>
public interface IQAPanel
{
    /// <summary>The page's name in the page list (a development tool: not translated).</summary>
    string Title { get; }

    /// <summary>Draws the page's controls inside the QA window and runs what they ask for.</summary>
    void Draw(IToolPanels ui);
}

/// <summary>
/// A QA page that also draws over the scene every frame while the console is shown, whichever page is open and
/// whether the QA window is open or not (debug lines on the board, outlines).
/// </summary>
public interface IQAOverlay
{
    void DrawOverlay(IToolPanels ui);
}
