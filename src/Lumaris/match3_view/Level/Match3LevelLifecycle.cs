using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Match3;

namespace Lumaris.Match3View;

/// <summary>
/// Ties the level to the application's life: the level music pauses while the window has lost focus or the
/// application is in the background and resumes after; when the level's scene goes away the level closes (its
/// music stops, time runs normally again) and the instance manager's pools are emptied.
/// </summary>
public sealed class Match3LevelLifecycle : Behaviour
{
    public Match3Controller Controller;

    private bool closed;

    protected override void OnFocus(bool focused) => Controller?.SetBGMLoop(focused);

    protected override void OnPause(bool paused) => Controller?.SetBGMLoop(!paused);

    protected override void OnDisabled() => Close();

    protected override void OnDestroyed() => Close();

    private void Close()
    {
        if (closed || Controller == null) return;
        closed = true;
        Controller.OnDisable();
        QZApp.InstanceManager?.ClearAllPools();
    }
}
