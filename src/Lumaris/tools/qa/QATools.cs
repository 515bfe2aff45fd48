using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Tools.QA;

/// <summary>
/// The QA tools' start-up: registers the debug console's template, which the framework instantiates at the end of
/// its start-up when the build settings turn debug tools on. This folder is compiled into debug builds only.
/// </summary>
public static class QATools
{
    public static void Register()
    {
        Templates.Register(QZDebugTools.CANVAS_TEMPLATE, root => root.AddComponent<QZDebugConsole>());
        // The mission manager completes the tutorial narrative at once once the skip button was used.
        Lumaris.Town.MissionManager.IsTutorialSkipped = () => SkipTutorialButton.skippedTutorial;
    }
}
